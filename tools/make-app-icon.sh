#!/usr/bin/env bash
# Makes packaging/oche.png, the 256 x 256 icon the Linux desktop shows for the app (the bullseye picture on a
# rounded tile of the app's dark ground). The drawing is in tools/artwork.py.
#
# Debian packages: python3 (standard library only), librsvg2-bin (rsvg-convert), imagemagick (convert).
#
# Run from anywhere:  bash tools/make-app-icon.sh
set -euo pipefail
cd "$(dirname "$0")/.."

TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
for tool in python3 rsvg-convert convert; do
  command -v "$tool" >/dev/null || { echo "make-app-icon: $tool is missing (see the top of this script)" >&2; exit 1; }
done
python3 tools/artwork.py app-icon "$TMP"
rsvg-convert --format png -o "$TMP/oche.png" "$TMP/oche.svg"
convert "$TMP/oche.png" -depth 8 -define png:color-type=6 -strip -define png:exclude-chunks=date,time packaging/oche.png
echo "make-app-icon: packaging/oche.png"
