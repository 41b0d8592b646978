#!/usr/bin/env bash
# Installs this unpacked Oche for the current user: the command "oche" in ~/.local/bin, the menu entry and
# its icon. The files stay where they were unpacked; run this again after moving them.
#   bash install.sh            install
#   bash install.sh --remove   take the command, the menu entry and the icon away again
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
bin="$HOME/.local/bin"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$bin/oche" "$apps/oche.desktop" "$icons/oche.png"
  echo "Oche's command, menu entry and icon removed; its files in $here and the players' data are kept"
  exit 0
fi

[ -x "$here/Oche.Desktop" ] || { echo "install.sh: no Oche.Desktop beside this script" >&2; exit 1; }
mkdir -p "$bin" "$apps" "$icons"
ln -sf "$here/Oche.Desktop" "$bin/oche"
cp "$here/oche.png" "$icons/oche.png"
# the menu starts the program by its full path, so ~/.local/bin need not be on the desktop's PATH
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$here/Oche.Desktop" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/oche.desktop" >"$apps/oche.desktop"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$apps" || true
echo "Oche installed: start it from the menu or with the command oche"
