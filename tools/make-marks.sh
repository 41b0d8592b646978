#!/usr/bin/env bash
# Makes the Cricket mark pictures as PNG in assets/images/ (256 x 256, white line art on a transparent
# ground, in the stroke style of tools/artwork.py): mark_0 (no mark, a faint dot), mark_1 (one slash),
# mark_2 (an X), mark_3 (a circled X: closed) and mark_closed (a greyed, filled circled X: closed by every
# player), each with an "_inactive" copy at 45 % opacity for the columns of the players not throwing.
#
# Fully transparent pixels are stored as white too, so a filtered, tinted picture gets no dark fringe.
#
# Debian packages: python3 (standard library only), librsvg2-bin (rsvg-convert), imagemagick (convert).
#
# Run from anywhere:  bash tools/make-marks.sh
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=assets/images
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
for tool in python3 rsvg-convert convert; do
  command -v "$tool" >/dev/null || { echo "make-marks: $tool is missing (see the top of this script)" >&2; exit 1; }
done
mkdir -p "$OUT"

PYTHONDONTWRITEBYTECODE=1 python3 - "$TMP" <<'EOF'
import os
import sys

sys.path.insert(0, "tools")
from artwork import WHITE, lines, svg  # noqa: E402  the house drawing helpers

out = sys.argv[1]
W = 24  # marks are read from the throwing line: a heavier line than the icons' 14


def slash():
    return '<path d="M 76 180 L 180 76"/>'


def cross():
    return '<path d="M 76 180 L 180 76 M 76 76 L 180 180"/>'


def ring():
    return '<circle cx="128" cy="128" r="104"/>'


MARKS = {
    "mark_0": lambda: f'<circle cx="128" cy="128" r="14" fill="{WHITE}" opacity="0.3"/>',
    "mark_1": lambda: lines(W) + slash() + "</g>",
    "mark_2": lambda: lines(W) + cross() + "</g>",
    "mark_3": lambda: lines(W) + cross() + ring() + "</g>",
    # closed by everyone: the same closed mark on a grey disc, quieter, so the open targets stand out
    "mark_closed": lambda: (f'<circle cx="128" cy="128" r="104" fill="{WHITE}" opacity="0.28"/>'
                            + lines(W, extra=' opacity="0.7"') + cross() + ring() + "</g>"),
}

for name, draw in MARKS.items():
    with open(os.path.join(out, name + ".svg"), "w") as f:
        f.write(svg(256, 256, draw()))
    with open(os.path.join(out, name + "_inactive.svg"), "w") as f:
        f.write(svg(256, 256, f'<g opacity="0.45">{draw()}</g>'))
EOF

for f in "$TMP"/*.svg; do
  name=$(basename "$f" .svg)
  rsvg-convert --format png -o "$TMP/$name.png" "$f"
  convert "$TMP/$name.png" -background white -alpha background -depth 8 -define png:color-type=6 -strip \
    -define png:exclude-chunks=date,time \
    "$OUT/$name.png"
done
echo "make-marks: $(find "$OUT" -name 'mark_*.png' | wc -l) mark pictures in $OUT"
