#!/usr/bin/env bash
# Makes the app's pictures as PNG in assets/images/: the icons (256 x 256) and the logo (512 x 256), white
# line art on a transparent ground so the app can tint them, and the two game effect pictures "bullseye" and
# "busted" (512 x 512, in colour). The drawings are in tools/artwork.py.
#
# Fully transparent pixels are stored as white too, so a filtered, tinted icon gets no dark fringe.
#
# Debian packages: python3 (standard library only), librsvg2-bin (rsvg-convert), imagemagick (convert).
#
# Run from anywhere:  bash tools/make-images.sh
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=assets/images
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
for tool in python3 rsvg-convert convert; do
  command -v "$tool" >/dev/null || { echo "make-images: $tool is missing (see the top of this script)" >&2; exit 1; }
done
mkdir -p "$OUT"

python3 tools/artwork.py icons "$TMP"
for f in "$TMP"/*.svg; do
  name=$(basename "$f" .svg)
  rsvg-convert --format png -o "$TMP/$name.png" "$f"
  convert "$TMP/$name.png" -background white -alpha background -depth 8 -define png:color-type=6 -strip \
    -define png:exclude-chunks=date,time \
    "$OUT/$name.png"
done
echo "make-images: $(find "$OUT" -name '*.png' | wc -l) pictures in $OUT, $(du -sh "$OUT" | cut -f1) in all"
