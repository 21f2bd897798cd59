#!/usr/bin/env bash
# The long session's memory: the game's window in a fight that lasts the whole run (damage numbers,
# gauges, the log, at 20 fps) for MINUTES minutes, its resident memory sampled every 10 s, beside a
# bare raylib window at the same rate for the same time. Prints the peak of each, the ratio, and the
# game's memory at each tenth of the run (flat once warm, if nothing grows).
# Needs an X server (DISPLAY) or Xvfb. NOKRA_BENCH_BASELINE=PATH/nokra.dll runs another build beside it.
# Usage: bench/PlainRaylib/long.sh [minutes]        (30 by default; run it in the background)
set -euo pipefail
cd "$(dirname "$0")/../.."
minutes=${1:-30}
font=${NOKRA_FONT:-$(fc-match -f '%{file}' ':lang=ja')}
work=$(mktemp -d)
. bench/PlainRaylib/display.sh
own_display "$work"
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"' EXIT

dotnet build src/Nokra.Desktop -c Release -nologo -v q >/dev/null
dotnet build bench/PlainRaylib -c Release -nologo -v q >/dev/null
dotnet build bench/BattleBench -c Release -nologo -v q >/dev/null
dotnet bench/BattleBench/bin/Release/net10.0/BattleBench.dll --prepare "$work/prepared"

frames=$((minutes * 60 * 20))
# sample NAME PID: the resident memory (KiB) every 10 s into $work/NAME until the process ends
sample() { while kill -0 "$2" 2>/dev/null; do awk '/^VmRSS/ {print $2}' "/proc/$2/status" 2>/dev/null >>"$work/$1" || true; sleep 10; done; }
start() { # name cmd...
  local name=$1; shift
  "$@" >/dev/null 2>"$work/$name.err" &
  local pid=$!
  pids+=("$pid")
  sample "$name" "$pid" &
}
cp -r "$work/prepared/battle" "$work/game-data"
start game dotnet src/Nokra.Desktop/bin/Release/net10.0/nokra.dll --window 540x960 --font "$font" --scene Game --frames "$frames" --data-dir "$work/game-data"
if [ -n "${NOKRA_BENCH_BASELINE:-}" ]; then
  cp -r "$work/prepared/battle" "$work/base-data"
  start baseline dotnet "$NOKRA_BENCH_BASELINE" --window 540x960 --font "$font" --scene Game --frames "$frames" --data-dir "$work/base-data"
fi
start floor dotnet bench/PlainRaylib/bin/Release/net10.0/PlainRaylib.dll --empty 1 --fps 20 --frames "$frames"
wait "${pids[@]}" || true
sleep 11

peak() { sort -n "$work/$1" | tail -1; }
echo "resident memory over ${minutes} minutes at 20 fps, sampled every 10 s (MiB)"
echo "| What | Peak | Floor peak | Ratio |"
echo "|---|---|---|---|"
for name in game baseline; do
  [ -s "$work/$name" ] || continue
  awk -v n="$name" -v g="$(peak "$name")" -v f="$(peak floor)" 'BEGIN { printf "| %s, %d-minute fight | %.1f | %.1f | %.2f× |\n", n, '"$minutes"', g/1024, f/1024, g/f }'
done
for name in game baseline; do
  [ -s "$work/$name" ] || continue
  echo "$name at each tenth of the run (MiB):" $(awk '{a[NR]=$1} END {for (i = 1; i <= 10; i++) printf "%.0f ", a[int(NR*i/10)]/1024}' "$work/$name")
done
