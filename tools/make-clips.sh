#!/usr/bin/env bash
# Makes the app's two animated clips in assets/clips/, each a GIF with a JSON beside it that gives its
# frame rate, frame count and size (the app's GIF loader drops per-frame delays, so it plays them at "fps"):
#   splash       640 x 360, 36 frames at 12 fps (3 s): the board rings itself in as the O of OCHE, a dart
#                lands in the bull, then the rest of the word fades up. Plays once; the last frame holds.
#   celebration  480 x 270, 48 frames at 12 fps (4 s): fireworks and confetti in gold, red and green,
#                no text, on the app's dark ground. Loops seamlessly.
# The drawings are in tools/artwork.py.
#
# Debian packages: python3 (standard library only), librsvg2-bin (rsvg-convert), imagemagick (convert,
# montage, identify).
#
# Run from anywhere:  bash tools/make-clips.sh
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=assets/clips
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
for tool in python3 rsvg-convert convert montage identify; do
  command -v "$tool" >/dev/null || { echo "make-clips: $tool is missing (see the top of this script)" >&2; exit 1; }
done
mkdir -p "$OUT"
FPS=12

clip() { # name
  local name=$1 dir="$TMP/$1"
  python3 tools/artwork.py "$name" "$dir"
  for f in "$dir"/frame_*.svg; do rsvg-convert --format png -o "${f%.svg}.png" "$f"; done
  local frames width height
  frames=$(find "$dir" -name 'frame_*.png' | wc -l)
  read -r width height < <(identify -format '%w %h\n' "$dir/frame_000.png")
  # one palette of at most 255 colours for all frames, taken from a sheet of them, and no dithering: flat
  # colours on a dark ground stay clean and compress well. Frames are kept even where two are the same,
  # since the app counts them.
  montage "$dir"/frame_*.png -tile 6x -geometry +0+0 miff:- |
    convert - -dither None -colors 255 -unique-colors "$TMP/palette.png"
  # every frame whole, at full size: raylib's GIF reader crashes on frames that cover only part of the
  # picture, which is what an optimised GIF is made of
  convert -delay "1x$FPS" "$dir"/frame_*.png -dither None -remap "$TMP/palette.png" -layers Coalesce \
    -loop 0 "$OUT/$name.gif"
  [ "$(identify "$OUT/$name.gif" | wc -l)" -eq "$frames" ] || { echo "make-clips: $name lost frames" >&2; exit 1; }
  printf '{"fps": %d, "frames": %d, "width": %d, "height": %d}\n' "$FPS" "$frames" "$width" "$height" \
    > "$OUT/$name.json"
  echo "make-clips: $OUT/$name.gif, $frames frames of $width x $height, $(du -h "$OUT/$name.gif" | cut -f1)"
}
clip splash
clip celebration
