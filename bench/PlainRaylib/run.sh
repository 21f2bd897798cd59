#!/usr/bin/env bash
# Side by side, in one run: the game's window on its test screen ("Gallery") and a plain raylib
# program drawing the same font, picture and texts, each for 300 frames at 30 fps (10 s).
# Prints time to the first drawn frame, CPU seconds and peak RSS of each run, then the medians.
# Needs an X server (DISPLAY) or Xvfb. Usage: bench/PlainRaylib/run.sh [rounds]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-5}
font=$(fc-match -f '%{file}' ':lang=ja')
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  numfile=$(mktemp)
  Xvfb -displayfd 5 -screen 0 1280x2000x24 -nolisten tcp 5>"$numfile" 2>/dev/null &
  xvfb_pid=$!
  for _ in $(seq 1 100); do [ -s "$numfile" ] && break; sleep 0.05; done
  export DISPLAY=:$(head -1 "$numfile")
fi
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null' EXIT

dotnet build src/Nokra.Desktop -c Release -nologo -v q >/dev/null
dotnet build bench/PlainRaylib -c Release -nologo -v q >/dev/null
game=(dotnet src/Nokra.Desktop/bin/Release/net10.0/nokra.dll --scene Gallery --window 540x960 --frames 300 --font "$font" --data-dir "$(mktemp -d)")
plain=(dotnet bench/PlainRaylib/bin/Release/net10.0/PlainRaylib.dll --frames 300 --font "$font" --content content)

measure() { # name cmd...
  local name=$1; shift
  local out
  out=$( { NOKRA_REPORT_FIRST_FRAME=1 /usr/bin/time -f 'TIME %U %S %M' "$@" 2>&1 >/dev/null; } | grep -E 'first frame|^TIME' )
  local first cpu rss
  first=$(echo "$out" | grep -o 'first frame after [0-9]*' | grep -o '[0-9]*$')
  cpu=$(echo "$out" | awk '/^TIME/ {print $2 + $3}')
  rss=$(echo "$out" | awk '/^TIME/ {print $4}')
  echo "$name $first $cpu $rss"
}

results=$(mktemp)
for r in $(seq 1 "$rounds"); do
  measure game "${game[@]}" | tee -a "$results"
  measure plain "${plain[@]}" | tee -a "$results"
done
echo
echo "medians over $rounds rounds (first frame ms, CPU s over the 10 s, peak RSS MiB):"
for name in game plain; do
  med() { grep "^$name " "$results" | awk "{print \$$1}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
  printf '%-6s %6s ms  %5s s  %6.1f MiB\n' "$name" "$(med 2)" "$(med 3)" "$(echo "$(med 4) / 1024" | bc -l)"
done
