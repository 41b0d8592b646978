#!/usr/bin/env bash
# How much CPU the app takes while the main menu waits for input: user+system time of the app's
# process from /proc over a measured stretch, as a share of one core.
# Needs Xvfb (package xvfb). Usage: bench/idle-cpu.sh [seconds, default 20]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
dotnet build src/Oche.Desktop -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
mkdir -p "$data/Oche"
echo '{"musicON":false}' > "$data/Oche/gamedata.json"
Xvfb :93 -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $app $xvfb 2>/dev/null || true; rm -rf "$data"' EXIT
sleep 1
DISPLAY=:93 XDG_DATA_HOME="$data" dotnet src/Oche.Desktop/bin/Release/net10.0/Oche.Desktop.dll >"$data/out.log" 2>&1 &
app=$!
for _ in $(seq 1 300); do grep -q "Opening screen 1 (MainMenu)" "$data/out.log" 2>/dev/null && break; sleep 0.1; done
sleep 3
ticks() { awk '{print $14 + $15}' "/proc/$app/stat"; }
hz=$(getconf CLK_TCK)
start=$(ticks)
sleep "$seconds"
end=$(ticks)
rss=$(awk '/VmRSS/ {print $2}' "/proc/$app/status")
awk -v t=$((end - start)) -v hz="$hz" -v s="$seconds" -v rss="$rss" \
  'BEGIN { printf "idle main menu: %.2f %% of one core over %d s (%d ticks at %d Hz); resident memory %.0f MB\n", 100 * t / hz / s, s, t, hz, rss / 1024 }'
