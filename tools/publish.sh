#!/usr/bin/env bash
# Builds Oche for players: self-contained (the machine needs no .NET), for each runtime given or for
# linux-x64 and win-x64, with the assets beside the program. The Linux build is compiled ahead of time
# (NativeAOT: less memory, a quicker start); the Windows build, which cannot be compiled ahead of time
# on Linux, carries the runtime and its JIT. Writes into dist/:
#   oche-<version>-linux-x64/ and oche-<version>-linux-x64.tar.gz  (with oche.desktop, oche.png, install.sh)
#   oche-<version>-win-x64/   and oche-<version>-win-x64.zip       (start Oche.Desktop.exe)
# Needs the .NET 10 SDK; the first run downloads the runtime packs and the AOT compiler from NuGet. The
# AOT compiler links with clang and zlib (Debian packages clang, zlib1g-dev). The .zip needs zip.
#
# Run from anywhere:  bash tools/publish.sh [runtime ...]
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Oche.Desktop/Oche.Desktop.csproj)
runtimes=("$@")
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64)
mkdir -p dist

for rid in "${runtimes[@]}"; do
  name="oche-$version-$rid"
  out="dist/$name"
  rm -rf "$out" "dist/$name.tar.gz" "dist/$name.zip"
  aot=false
  case "$rid" in linux-*) aot=true ;; esac
  dotnet publish src/Oche.Desktop -c Release -r "$rid" --self-contained true -p:PublishAot=$aot \
    -p:DebugType=none -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false -o "$out" -v quiet -nologo
  for shipped in assets/i18n/localization_en.json assets/fonts/OcheSans-Regular.otf assets/sounds/Click.ogg assets/clips/splash.gif assets/images/oche.png; do
    [ -f "$out/$shipped" ] || { echo "publish: $out lacks $shipped" >&2; exit 1; }
  done
  case "$rid" in
    win-*)
      [ -f "$out/Oche.Desktop.exe" ] && [ -f "$out/raylib.dll" ] || { echo "publish: $out lacks the program or raylib.dll" >&2; exit 1; }
      (cd dist && zip -qr "$name.zip" "$name")
      echo "publish: dist/$name.zip ($(du -sh "$out" | cut -f1) unpacked)"
      ;;
    *)
      [ -x "$out/Oche.Desktop" ] && [ -f "$out/libraylib.so" ] || { echo "publish: $out lacks the program or libraylib.so" >&2; exit 1; }
      # compiled ahead of time: no runtime or assemblies beside the program
      [ ! -e "$out/Oche.Desktop.dll" ] && [ ! -e "$out/libcoreclr.so" ] || { echo "publish: $out is not compiled ahead of time" >&2; exit 1; }
      cp packaging/oche.desktop packaging/oche.png packaging/install.sh "$out/"
      tar -czf "dist/$name.tar.gz" -C dist "$name"
      echo "publish: dist/$name.tar.gz ($(du -sh "$out" | cut -f1) unpacked)"
      ;;
  esac
done
