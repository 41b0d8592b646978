#!/usr/bin/env bash
# Makes the Latin fallback fonts in assets/fonts/ by subsetting Noto Sans:
#   OcheLatin-Regular.ttf, OcheLatin-Bold.ttf, OFL-NotoSans.txt
# The main font (Noto Sans CJK KR, tools/make-font.sh) lacks most of Latin Extended-A and B; the app
# draws those letters (Ł, Š, Ž, ő, ğ, ı, ...) from these files, so every player's name draws whole.
# Needs these Debian packages (this script installs nothing):
#   fonts-noto-core  the source fonts (NotoSans-{Regular,Bold}.ttf) and their licence
#   fonttools        pyftsubset
set -euo pipefail
cd "$(dirname "$0")/.."

source_dir=/usr/share/fonts/truetype/noto
copyright_file=/usr/share/doc/fonts-noto-core/copyright
out=assets/fonts
# Latin, Latin-1, Latin Extended-A and B, the spacing modifiers, Latin Extended Additional, punctuation
unicodes="U+0020-007E,U+00A0-024F,U+02B0-02FF,U+1E00-1EFF,U+2010-2027,U+2030-205E,U+20AC,U+2122"

command -v pyftsubset >/dev/null || { echo "make-latin-font: pyftsubset not found (apt-get install fonttools)" >&2; exit 1; }
for weight in Regular Bold; do
    source=$source_dir/NotoSans-$weight.ttf
    [[ -f $source ]] || { echo "make-latin-font: $source missing (apt-get install fonts-noto-core)" >&2; exit 1; }
    pyftsubset "$source" --unicodes="$unicodes" --name-IDs='*' --name-languages='*' --no-hinting \
        --notdef-outline --output-file="$out/OcheLatin-$weight.ttf"
    echo "make-latin-font: $out/OcheLatin-$weight.ttf, $(du -h "$out/OcheLatin-$weight.ttf" | cut -f1)"
done
# the licence: the fonts' copyright and the SIL OFL 1.1 text (the same licence as the main font's)
{
    echo "Copyright 2010, 2012-2020 Google Inc.; 2015-2020 Google LLC. (Noto Sans, the Latin fallback fonts"
    echo "OcheLatin-Regular.ttf and OcheLatin-Bold.ttf are subsets of it.)"
    echo
    sed -n '/^-----/,$p' "$out/OFL.txt"
} > "$out/OFL-NotoSans.txt"
