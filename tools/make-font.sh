#!/usr/bin/env bash
# Makes the bundled UI fonts in assets/fonts/ by subsetting Noto Sans CJK KR:
#   OcheSans-Regular.otf, OcheSans-Bold.otf, OFL.txt
# Needs these Debian packages (this script installs nothing):
#   fonts-noto-cjk  the source fonts (NotoSansCJK-{Regular,Bold}.ttc) and their licence
#   fonttools       pyftsubset and the fontTools module for the system python3
# Debian's fonttools is a module of the system python3 (which need not be the
# python3 first on PATH); set PYTHON to use another interpreter that has it.
set -euo pipefail
cd "$(dirname "$0")/.."

source_dir=/usr/share/fonts/opentype/noto
copyright_file=/usr/share/doc/fonts-noto-cjk/copyright
python=${PYTHON:-/usr/bin/python3}
family="Noto Sans CJK KR"
out=assets/fonts

# Latin, Latin-1, Latin Extended-A, general punctuation, euro, trade mark,
# arrows, all Hangul syllables and the Hangul compatibility jamo. The KR face
# lacks much of Latin Extended-A and of the punctuation block; what it lacks
# is listed as the script runs.
unicodes="U+0020-007E,U+00A0-00FF,U+0100-017F,U+2010-2027,U+2030-205E,U+20AC,U+2122,U+2190-2193,U+00D7,U+00F7,U+AC00-D7A3,U+3131-318E"

for tool in pyftsubset "$python"; do
    command -v "$tool" >/dev/null || { echo "make-font: $tool not found (apt-get install fonttools)" >&2; exit 1; }
done
for weight in Regular Bold; do
    [[ -f $source_dir/NotoSansCJK-$weight.ttc ]] ||
        { echo "make-font: $source_dir/NotoSansCJK-$weight.ttc missing (apt-get install fonts-noto-cjk)" >&2; exit 1; }
done

# Index of the face whose family name (name ID 1) is exactly $family.
face_index() {
    "$python" - "$1" "$family" <<'EOF'
import sys
from fontTools.ttLib import TTCollection
path, family = sys.argv[1], sys.argv[2]
found = [i for i, face in enumerate(TTCollection(path, lazy=True).fonts)
         if face["name"].getDebugName(1) == family]
if len(found) != 1:
    sys.exit(f"make-font: {len(found)} faces named {family!r} in {path}")
print(found[0])
EOF
}

mkdir -p "$out"
for weight in Regular Bold; do
    collection=$source_dir/NotoSansCJK-$weight.ttc
    index=$(face_index "$collection")
    target=$out/OcheSans-$weight.otf
    echo "make-font: $target from face $index of $collection"
    pyftsubset "$collection" \
        --font-number="$index" \
        --unicodes="$unicodes" \
        --name-IDs='*' \
        --name-languages='*' \
        --no-hinting \
        --notdef-outline \
        --output-file="$target"

    # The result must still be CFF, still carry the Noto family name, and map
    # every asked-for character that the source face has.
    "$python" - "$collection" "$index" "$target" "$unicodes" "$family" <<'EOF'
import sys
from fontTools.ttLib import TTFont
collection, index, target, unicodes, family = sys.argv[1:]
wanted = set()
for part in unicodes.split(","):
    low, _, high = part[2:].partition("-")
    wanted.update(range(int(low, 16), int(high or low, 16) + 1))
source = TTFont(collection, fontNumber=int(index), lazy=True).getBestCmap()
font = TTFont(target)
problems = []
if font.sfntVersion != "OTTO" or "CFF " not in font:
    problems.append("not a CFF OpenType font")
if font["name"].getDebugName(1) != family:
    problems.append(f"family name is {font['name'].getDebugName(1)!r}")
lost = sorted(c for c in wanted if c in source and c not in font.getBestCmap())
if lost:
    problems.append("lost " + " ".join(f"U+{c:04X}" for c in lost))
if problems:
    sys.exit(f"make-font: {target}: " + "; ".join(problems))
absent, runs = sorted(wanted - source.keys()), []
for c in absent:
    if runs and runs[-1][1] == c - 1:
        runs[-1][1] = c
    else:
        runs.append([c, c])
if runs:
    print("make-font: not in the source face, left out: "
          + " ".join(f"U+{a:04X}" + (f"-{b:04X}" if b != a else "") for a, b in runs))
EOF
done

# Licence: the fonts' own copyright notice, then the SIL OFL 1.1 text as
# Debian's copyright file carries it (indented, with "." for blank lines).
{
    "$python" - "$out/OcheSans-Regular.otf" "$out/OcheSans-Bold.otf" <<'EOF'
import sys
from fontTools.ttLib import TTFont
notices = []
for path in sys.argv[1:]:
    notice = TTFont(path, lazy=True)["name"].getDebugName(0)
    if notice not in notices:
        notices.append(notice)
print("\n".join(notices))
EOF
    echo
    awk '
        /^License: SIL-1\.1$/ { body = 1; next }
        body && /^ / { line = substr($0, 2); print (line == "." ? "" : line); found = 1; next }
        found { exit }
        { body = 0 }
    ' "$copyright_file"
} > "$out/OFL.txt"
grep -q "SIL OPEN FONT LICENSE Version 1.1" "$out/OFL.txt" ||
    { echo "make-font: no OFL text found in $copyright_file" >&2; exit 1; }

ls -l "$out"
