#!/usr/bin/env bash
# Measures every clip in assets/sounds/ and prints one line each: channels, rate, length, peak, RMS and the
# silence before the first sound. Exits non-zero if a clip is missing, silent (RMS below -40 dBFS), clipped
# (peak above -0.1 dBFS), or starts with more than 20 ms of silence (below -48 dBFS).
#
# Debian packages: sox, libsox-fmt-all.
#
# Run from anywhere:  bash tools/check-sounds.sh
set -euo pipefail
cd "$(dirname "$0")/.."
DIR=assets/sounds

names=(Click dart_single_laser dart_double_laser dart_triple_laser dart_impact_2_hi bounceout missed
       takeyourdarts sixty fish Uh_oh freeze go_for_out music_menu music_game)
for n in $(seq 0 180); do names+=("$n"); done

bad=0
printf '%-20s %2s %6s %7s %7s %7s %6s\n' name ch rate seconds peak_dB rms_dB lead_ms
for name in "${names[@]}"; do
  f="$DIR/$name.ogg"
  if [ ! -f "$f" ]; then echo "MISSING $f"; bad=1; continue; fi
  ch=$(soxi -c "$f"); rate=$(soxi -r "$f"); len=$(soxi -D "$f")
  read -r peak rms < <(sox "$f" -n stats 2>&1 | awk '/^Pk lev dB/ {p=$4} /^RMS lev dB/ {r=$4} END {print p, r}')
  rest=$(sox "$f" -n silence 1 0.001 -48d stat 2>&1 | awk '/^Length/ {print $3}')
  lead=$(echo "($len - ${rest:-0}) * 1000" | bc -l)
  printf '%-20s %2s %6s %7.3f %7.2f %7.2f %6.1f\n' "$name" "$ch" "$rate" "$len" "$peak" "$rms" "$lead"
  if (( $(echo "$rms < -40 || $peak > -0.1 || $lead > 20" | bc -l) )); then echo "  ^ out of bounds"; bad=1; fi
done
extra=$(find "$DIR" -name '*.ogg' | wc -l)
echo "${#names[@]} clips expected, $extra present, $(du -sh "$DIR" | cut -f1) in all"
[ "$extra" -eq "${#names[@]}" ] || { echo "unexpected files in $DIR"; bad=1; }
exit $bad
