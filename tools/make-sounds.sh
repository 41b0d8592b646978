#!/usr/bin/env bash
# Makes every sound the app plays, as OGG Vorbis files in assets/sounds/:
#   effects (Click, the three dart zaps, the dart impact, bounceout, missed),
#   spoken calls (takeyourdarts, sixty, fish, Uh_oh, freeze, go_for_out, 0 ... 180),
#   and the two music loops (music_menu, music_game).
#
# Debian packages: sox, libsox-fmt-all (OGG Vorbis for sox), espeak-ng, python3 (standard library only,
# for the one oscillator sox cannot make: the wobbling spring of "bounceout").
#
# Run from anywhere:  bash tools/make-sounds.sh
# The output is the same on every run (sox runs in repeatable mode), so a rerun leaves git clean
# unless the script itself changed.
set -euo pipefail
cd "$(dirname "$0")/.."

OUT=assets/sounds
TMP=$(mktemp -d)
trap 'rm -rf "$TMP"' EXIT
mkdir -p "$OUT"

for tool in sox espeak-ng python3; do
  command -v "$tool" >/dev/null || { echo "make-sounds: $tool is missing (see the top of this script)" >&2; exit 1; }
done
sox -h | grep -q 'vorbis' || { echo "make-sounds: sox cannot write OGG Vorbis: install libsox-fmt-all" >&2; exit 1; }

SR=44100       # effects and music
SPEECH_SR=22050
SOX=(sox -R -V1)   # repeatable noise and stream serials; warnings only

# ---------------------------------------------------------------------------------------------------------
# Finishing: every clip ends here. Drops DC, normalises the peak to $3 dBFS, cuts any silence at the start
# (threshold -48 dBFS), for speech also the silence after the last word, and encodes mono Vorbis at
# quality 3.
finish() { # in.wav name peak_db [rate [speech]]
  local in=$1 name=$2 peak=$3 rate=${4:-$SR} tail=()
  [ -n "${5:-}" ] && tail=(reverse silence 1 0.002 -54d fade t 0.01 reverse)
  "${SOX[@]}" "$in" -r "$rate" -c 1 "$TMP/fin.wav" highpass 25 norm "$peak" silence 1 0.002 -48d "${tail[@]}"
  "${SOX[@]}" "$TMP/fin.wav" -C 3 "$OUT/$name.ogg"
}

# ---------------------------------------------------------------------------------------------------------
# Effects

# Click: a 40 ms tick, a falling 3 kHz ping over a 5 ms burst of filtered noise.
"${SOX[@]}" -n -r $SR -c 1 "$TMP/ping.wav" synth 0.04 sine 3400/1900 fade l 0 0.04 0.039
"${SOX[@]}" -n -r $SR -c 1 "$TMP/tick.wav" synth 0.005 whitenoise fade l 0 0.005 0.0045 sinc 1500-9000 pad 0 0.035
"${SOX[@]}" -m -v 0.7 "$TMP/ping.wav" -v 0.6 "$TMP/tick.wav" "$TMP/click.wav"
finish "$TMP/click.wav" Click -3

# One laser zap: a square and a sine swept down exponentially together, decaying. $1 length, $2 top Hz,
# $3 bottom Hz, $4 how much square (0..1).
zap() { # out len top bottom square_vol
  local out=$1 len=$2 hi=$3 lo=$4 sq=$5
  "${SOX[@]}" -n -r $SR -c 1 "$TMP/zs.wav" synth "$len" sine "$hi/$lo"
  "${SOX[@]}" -n -r $SR -c 1 "$TMP/zq.wav" synth "$len" square "$hi/$lo" lowpass 5000
  "${SOX[@]}" -m -v 0.8 "$TMP/zs.wav" -v "$sq" "$TMP/zq.wav" "$out" fade q 0.002 "$len" "$(echo "$len * 0.85" | bc -l)"
}
# Lays files over one another, each starting at the offset given after it: out in1 t1 in2 t2 ...
layer() {
  local out=$1; shift
  local args=() i=0
  while [ $# -gt 0 ]; do
    "${SOX[@]}" "$1" "$TMP/layer_$i.wav" pad "$2" 0
    args+=(-v 1 "$TMP/layer_$i.wav"); shift 2; i=$((i + 1))
  done
  if [ $i -eq 1 ]; then cp "$TMP/layer_0.wav" "$out"; else "${SOX[@]}" -m "${args[@]}" "$out"; fi
}

# single: one clean zap.
zap "$TMP/z1.wav" 0.32 1900 260 0.25
finish "$TMP/z1.wav" dart_single_laser -8.5
# double: two brighter zaps in quick succession, with a short slap echo.
zap "$TMP/z2a.wav" 0.26 2500 240 0.45
zap "$TMP/z2b.wav" 0.28 2900 220 0.45
layer "$TMP/z2.wav" "$TMP/z2a.wav" 0 "$TMP/z2b.wav" 0.11
"${SOX[@]}" "$TMP/z2.wav" "$TMP/z2e.wav" echo 0.8 0.7 45 0.3
finish "$TMP/z2e.wav" dart_double_laser -4
# triple: three rising, harsher zaps over a low swell, with a wider echo.
zap "$TMP/z3a.wav" 0.24 2600 240 0.6
zap "$TMP/z3b.wav" 0.24 3100 240 0.6
zap "$TMP/z3c.wav" 0.30 3700 200 0.7
"${SOX[@]}" -n -r $SR -c 1 "$TMP/z3s.wav" synth 0.5 sawtooth 90/300 lowpass 900 fade q 0.05 0.5 0.25 gain -6
layer "$TMP/z3.wav" "$TMP/z3a.wav" 0 "$TMP/z3b.wav" 0.09 "$TMP/z3c.wav" 0.18 "$TMP/z3s.wav" 0
"${SOX[@]}" "$TMP/z3.wav" "$TMP/z3e.wav" echo 0.8 0.7 60 0.35 trim 0 0.52
finish "$TMP/z3e.wav" dart_triple_laser -1

# dart_impact_2_hi: the tip striking the board: a hard tick, a short wooden knock and a low body.
"${SOX[@]}" -n -r $SR -c 1 "$TMP/knock.wav" synth 0.25 sine 900/420 fade l 0 0.25 0.24 fade l 0 0.25 0.24
"${SOX[@]}" -n -r $SR -c 1 "$TMP/body.wav" synth 0.25 sine 190/80 fade l 0 0.25 0.24
"${SOX[@]}" -n -r $SR -c 1 "$TMP/snap.wav" synth 0.012 whitenoise sinc 1200-7000 fade l 0 0.012 0.011 pad 0 0.238
"${SOX[@]}" -m -v 0.5 "$TMP/knock.wav" -v 0.9 "$TMP/body.wav" -v 0.7 "$TMP/snap.wav" "$TMP/impact.wav"
finish "$TMP/impact.wav" dart_impact_2_hi -2

# bounceout: a spring: a tone that jumps up and wobbles, the wobble dying away. sox's synth cannot bend a
# tone's pitch smoothly in time, so this one oscillator is made by python and shaped by sox.
python3 - "$TMP/spring.wav" $SR <<'PY'
import math, struct, sys, wave
out, rate = sys.argv[1], int(sys.argv[2])
n, phase, frames = int(0.62 * rate), 0.0, bytearray()
for i in range(n):
    t = i / rate
    base = 170 * (1 + 0.9 * (1 - math.exp(-t / 0.025)))          # jump from 170 Hz up to ~320 Hz
    wobble = 1 + 0.12 * math.exp(-t / 0.16) * math.sin(2 * math.pi * 13 * t)
    phase += 2 * math.pi * base * wobble / rate
    env = min(1.0, t / 0.003) * math.exp(-t / 0.17)
    v = env * (math.sin(phase) + 0.35 * math.sin(2 * phase) + 0.12 * math.sin(3 * phase))
    frames += struct.pack('<h', int(max(-1, min(1, v / 1.5)) * 32767))
with wave.open(out, 'wb') as w:
    w.setnchannels(1); w.setsampwidth(2); w.setframerate(rate); w.writeframes(bytes(frames))
PY
"${SOX[@]}" "$TMP/spring.wav" "$TMP/boing.wav" lowpass 3000 fade t 0 -0 0.08
finish "$TMP/boing.wav" bounceout -2

# missed: a dull whoosh of filtered noise that swells and falls, ending on a soft low thump.
"${SOX[@]}" -n -r $SR -c 1 "$TMP/air.wav" synth 0.45 pinknoise sinc 150-900 fade h 0.12 0.45 0.3
"${SOX[@]}" -n -r $SR -c 1 "$TMP/thump.wav" synth 0.22 sine 95/42 fade l 0.004 0.22 0.2
layer "$TMP/missed.wav" "$TMP/air.wav" 0 "$TMP/thump.wav" 0.2
"${SOX[@]}" "$TMP/missed.wav" "$TMP/missed2.wav" lowpass 1200
finish "$TMP/missed2.wav" missed -2

# ---------------------------------------------------------------------------------------------------------
# Speech: espeak-ng's British English voice, a touch slower for the numbers. "[[@nd]]" and "[[@n]]" are
# espeak phonemes: the unstressed "and"/"'n'" a caller says, without the pause espeak puts after "hundred".
say() { # name speed text
  espeak-ng -v en-gb -s "$2" -p 45 -w "$TMP/say.wav" "$3"
  finish "$TMP/say.wav" "$1" -1 $SPEECH_SR speech
}
say takeyourdarts 150 "Take your darts"
say sixty         145 "Sixty!"
say fish          150 "Fish [[@n]] chips"
say Uh_oh         140 "Uh oh"
say freeze        145 "Freeze!"
say go_for_out    150 "Go for the out!"

ONES=(zero one two three four five six seven eight nine ten eleven twelve thirteen fourteen fifteen sixteen
      seventeen eighteen nineteen)
TENS=("" "" twenty thirty forty fifty sixty seventy eighty ninety)
words() { # 1 .. 999 in words, British style: "one hundred and forty five"
  local n=$1 s=""
  if [ "$n" -ge 100 ]; then
    s="${ONES[n / 100]} hundred"; n=$((n % 100))
    [ "$n" -gt 0 ] && s="$s [[@nd]] "
  fi
  if [ "$n" -ge 20 ]; then
    s="$s${TENS[n / 10]}"; [ $((n % 10)) -gt 0 ] && s="$s ${ONES[n % 10]}"
  elif [ "$n" -gt 0 ]; then
    s="$s${ONES[n]}"
  fi
  echo "$s"
}
for n in $(seq 0 180); do
  case $n in
    0)   text="No score" ;;
    180) text="One hundred [[@nd]] eighty!" ;;
    *)   text=$(words "$n"); text="${text^}" ;;
  esac
  say "$n" 140 "$text"
done

# ---------------------------------------------------------------------------------------------------------
# Music: two calm loops built from sox synth notes: a soft pad, a sine bass and a plucked arpeggio (the game
# loop adds a quiet kick and hat). Each is rendered a few seconds past its loop length; that tail (the pads'
# release, the echoes and the reverb) is folded back onto the start, so the loop plays seamlessly. The level
# is then set to about -18 dBFS RMS.

# Notes of one voice laid end to end, each exactly one step long ("-" is a rest). With "wide", alternate notes
# lean left and right.
sequence() { # out step "notes" kind gain [wide]
  local out=$1 step=$2 notes=$3 kind=$4 gain=$5 wide=${6:-} i=0 list=() rm_
  for note in $notes; do
    if [ "$note" = "-" ]; then
      "${SOX[@]}" -n -r $SR -c 2 "$TMP/n_$i.wav" trim 0 "$step"
    else
      rm_="1 1"
      if [ -n "$wide" ]; then
        if [ $((i % 2)) -eq 0 ]; then rm_="1v1.0 1v0.6"; else rm_="1v0.6 1v1.0"; fi
      fi
      # shellcheck disable=SC2086
      "${SOX[@]}" -n -r $SR -c 1 "$TMP/n1_$i.wav" synth "$step" $kind "$note" \
        fade q 0.004 "$step" 0.03 gain "$gain"
      # shellcheck disable=SC2086
      "${SOX[@]}" "$TMP/n1_$i.wav" -c 2 "$TMP/n_$i.wav" remix $rm_
    fi
    list+=("$TMP/n_$i.wav"); i=$((i + 1))
  done
  "${SOX[@]}" "${list[@]}" "$out"
}

# A pad: one chord per argument, each held $2 seconds, swelling in and releasing over the next chord.
pads() { # out chord_len "notes of chord 1" "notes of chord 2" ...
  local out=$1 len=$2 i=0 hold args=()
  shift 2
  hold=$(echo "$len + 1.6" | bc -l)
  for chord in "$@"; do
    local cmd=() kind=create
    for note in $chord; do cmd+=(synth "$hold" triangle $kind "$note"); kind=mix; done
    "${SOX[@]}" -n -r $SR -c 1 "$TMP/p_$i.wav" "${cmd[@]}" lowpass 1400 lowpass 1400 \
      fade h 1.2 "$hold" 1.8 gain -9 pad "$(echo "$i * $len" | bc -l)" 0
    args+=(-v 1 "$TMP/p_$i.wav"); i=$((i + 1))
  done
  "${SOX[@]}" -m "${args[@]}" "$out" chorus 0.6 0.8 55 0.4 0.25 2 -t remix 1v1.0 1v0.85
}

# Puts the voices together, adds reverb, folds the tail back and sets the level.
master() { # name loop_seconds tracks...
  local name=$1 len=$2; shift 2
  local total samples args=()
  total=$(echo "$len + 7" | bc -l)
  samples=$(echo "$len * $SR / 1" | bc)
  local i=0
  for t in "$@"; do
    "${SOX[@]}" "$t" -c 2 "$TMP/m_$i.wav" pad 0 "$total" trim 0 "$total"
    args+=(-v 1 "$TMP/m_$i.wav"); i=$((i + 1))
  done
  "${SOX[@]}" -m "${args[@]}" "$TMP/full.wav" reverb 45 50 90 100 15 -3
  "${SOX[@]}" "$TMP/full.wav" "$TMP/head.wav" trim 0 "${samples}s"
  "${SOX[@]}" "$TMP/full.wav" "$TMP/tail.wav" trim "${samples}s"
  "${SOX[@]}" -m -v 1 "$TMP/head.wav" -v 1 "$TMP/tail.wav" "$TMP/loop.wav" trim 0 "${samples}s"
  local rms gain
  rms=$(sox "$TMP/loop.wav" -n stats 2>&1 | awk '/^RMS lev dB/ {print $4}')
  gain=$(echo "-18 - ($rms)" | bc -l)
  "${SOX[@]}" "$TMP/loop.wav" -C 3 "$OUT/$name.ogg" gain "$gain"
}

# Menu: 75 bpm, Fmaj7 - G6 - Em7 - Am7, two bars each (25.6 s).
BEAT=0.8
menu_arp=""
for tones in "F4 A4 C5 E5 G5" "G4 B4 D5 E5 G5" "E4 G4 B4 D5 G5" "E4 A4 C5 E5 G5"; do
  read -r -a t <<<"$tones"
  for k in 0 1 2 3 4 3 2 1  0 2 1 3 2 4 3 -; do
    if [ "$k" = "-" ]; then menu_arp="$menu_arp -"; else menu_arp="$menu_arp ${t[k]}"; fi
  done
done
sequence "$TMP/menu_arp.wav" 0.4 "$menu_arp" pluck -7 wide
"${SOX[@]}" "$TMP/menu_arp.wav" "$TMP/menu_arp_e.wav" echo 0.8 0.7 600 0.3 1200 0.15 lowpass 3500
sequence "$TMP/menu_bass.wav" 3.2 "F2 F2 G2 G2 E2 E2 A2 A2" sine -25
pads "$TMP/menu_pad.wav" 6.4 "F3 A3 C4 E4" "G3 B3 D4 E4" "E3 G3 B3 D4" "A3 C4 E4 G4"
master music_menu 25.6 "$TMP/menu_pad.wav" "$TMP/menu_bass.wav" "$TMP/menu_arp_e.wav"

# Game: 100 bpm, Am7 - Fmaj7 - C - G6 twice, then Dm7 - Fmaj7 - Gsus4 - G, a bar each (28.8 s).
game_arp=""
for tones in "A4 C5 E5 G5" "A4 C5 E5 F5" "G4 C5 E5 G5" "G4 B4 D5 E5" "A4 C5 E5 G5" "A4 C5 E5 F5" \
             "G4 C5 E5 G5" "G4 B4 D5 E5" "A4 D5 F5 A5" "A4 C5 E5 F5" "G4 C5 D5 G5" "G4 B4 D5 G5"; do
  read -r -a t <<<"$tones"
  for k in 0 1 2 3 2 1 2 3  0 1 2 3 2 1 2 -; do
    if [ "$k" = "-" ]; then game_arp="$game_arp -"; else game_arp="$game_arp ${t[k]}"; fi
  done
done
sequence "$TMP/game_arp.wav" 0.15 "$game_arp" pluck -9 wide
"${SOX[@]}" "$TMP/game_arp.wav" "$TMP/game_arp_e.wav" echo 0.8 0.7 450 0.25 lowpass 3500
sequence "$TMP/game_bass.wav" 1.2 "A2 A2 F2 F2 C3 C3 G2 G2 A2 A2 F2 F2 C3 C3 G2 G2 D2 D2 F2 F2 G2 G2 G2 G2" \
  sine -25
pads "$TMP/game_pad.wav" 2.4 "A3 C4 E4 G4" "F3 A3 C4 E4" "G3 C4 E4 G4" "G3 B3 D4 E4" \
  "A3 C4 E4 G4" "F3 A3 C4 E4" "G3 C4 E4 G4" "G3 B3 D4 E4" "A3 C4 D4 F4" "F3 A3 C4 E4" "G3 C4 D4 G4" "G3 B3 D4 G4"
# a bar of soft kick on 1 and 3 and a quiet hat on the off-beats, repeated 12 times
"${SOX[@]}" -n -r $SR -c 1 "$TMP/kick.wav" synth 0.3 sine 110/45 fade l 0.002 0.3 0.28 gain -13 pad 0 0.9
"${SOX[@]}" -n -r $SR -c 1 "$TMP/hat.wav" synth 0.04 whitenoise sinc 6000-12000 fade l 0 0.04 0.038 gain -30 \
  pad 0.3 0.26
"${SOX[@]}" "$TMP/hat.wav" "$TMP/hat.wav" "$TMP/hats.wav"
"${SOX[@]}" -m -v 1 "$TMP/kick.wav" -v 1 "$TMP/hats.wav" "$TMP/beat_half.wav"
"${SOX[@]}" "$TMP/beat_half.wav" "$TMP/beat_bar.wav" repeat 1
"${SOX[@]}" "$TMP/beat_bar.wav" "$TMP/beats.wav" repeat 11
master music_game 28.8 "$TMP/game_pad.wav" "$TMP/game_bass.wav" "$TMP/game_arp_e.wav" "$TMP/beats.wav"

count=$(find "$OUT" -name '*.ogg' | wc -l)
echo "make-sounds: $count files in $OUT, $(du -sh "$OUT" | cut -f1) in all"
