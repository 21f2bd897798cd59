#!/usr/bin/env bash
# Side by side, in one run, alternating: the game's window and a plain raylib program at the same
# frame rate (the floor), for each screen of the table below. Prints, per row, the game's median, the
# floor's median, min–max and n, and the ratio of the medians:
#   start      wall time from process start to the first drawn title frame (floor: an empty window)
#   title      CPU seconds per second on the title (30 fps), start-up left out (floor: an empty window)
#   story      the same on the first story node (20 fps), with a living character
#   battle     the same in a fight (20 fps) that lasts the whole run
#   rss ...    peak resident memory of those runs, MiB
#   gallery    CPU s/s of the widget gallery against a plain program drawing the same font, picture and texts
#   again      the start once more on a data folder the game has started in before (a returning player)
#   r2r        the start of the published build (ReadyToRun), fresh data folder
# The game picks its font as for a player (NOKRA_FONT names one for every program).
#   10k, 50k   the start and peak memory with story packs of about 10,000 and 50,000 generated nodes
#              (the shipped pack plus generated chapters), beside the shipped pack's
# and, after the rounds, the headless battle minute of bench/BattleBench (stores on disk and in memory).
# The 30-minute memory run is bench/PlainRaylib/long.sh.
# Needs an X server (DISPLAY) or Xvfb. Under machine load the figures are noisy: use several rounds.
# Usage: bench/PlainRaylib/run.sh [rounds] [seconds per run]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-5}
seconds=${2:-10}
# the game picks its own font, as for a player (NOKRA_FONT names one for every program); the plain
# programs draw with the single gothic font the game prefers, else fontconfig's choice
font=${NOKRA_FONT:-$( (fc-list ':lang=ja' file | cut -d: -f1 | grep -v -i -e '\.ttc$' -e '\.otc$' | grep -i -e goth -e sans | sort | head -1) 2>/dev/null)}
font=${font:-$(fc-match -f '%{file}' ':lang=ja')}
game_font=(); [ -n "${NOKRA_FONT:-}" ] && game_font=(--font "$NOKRA_FONT")
work=$(mktemp -d)
. bench/PlainRaylib/display.sh
own_display "$work"
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"' EXIT

dotnet build src/Nokra.Desktop -c Release -nologo -v q >/dev/null
dotnet build bench/PlainRaylib -c Release -nologo -v q >/dev/null
dotnet build bench/BattleBench -c Release -nologo -v q >/dev/null
dotnet build bench/LintBench -c Release -nologo -v q >/dev/null
# the published build, compiled ahead of time (ReadyToRun, as the release archives are)
dotnet publish src/Nokra.Desktop -c Release -r linux-x64 --self-contained false -nologo -v q -o "$work/r2r" >/dev/null
# the shipped pack with about 10,000 and 50,000 generated nodes added
for n in 10000 50000; do dotnet bench/LintBench/bin/Release/net10.0/LintBench.dll --pack content "$work/pack$n" $n; done
# a living character on the first story node, and the same character in a long fight
dotnet bench/BattleBench/bin/Release/net10.0/BattleBench.dll --prepare "$work/prepared"

game=(dotnet src/Nokra.Desktop/bin/Release/net10.0/nokra.dll --window 540x960 "${game_font[@]}")
# NOKRA_BENCH_BASELINE=PATH/nokra.dll: another build (say, main's) measured in the same rounds
base=${NOKRA_BENCH_BASELINE:-}
baseline=(dotnet "$base" --window 540x960 "${game_font[@]}")
plain=(dotnet bench/PlainRaylib/bin/Release/net10.0/PlainRaylib.dll --font "$font" --content content)

# one run: prints "name first_ms cpu_per_s rss_kib"
measure() { # name fps cmd...   (a run that fails is told on stderr and counted, not measured)
  local name=$1 fps=$2; shift 2
  local out
  out=$( { NOKRA_REPORT_FIRST_FRAME=1 /usr/bin/time -f 'TIME %U %S %M %e' "$@" 2>&1 >/dev/null; } | grep -E 'first frame|^TIME|Command' ) || true
  if ! grep -q 'first frame' <<<"$out" || grep -q '^Command' <<<"$out"; then
    echo "$name: the run failed ($(grep '^Command' <<<"$out" | head -1))" >&2
    echo "$name" >>"$work/failed"
    return 0
  fi
  grep -v '^Command' <<<"$out" | awk -v name="$name" '
    /first frame after/ { for (i = 1; i <= NF; i++) { if ($i == "after") first = $(i + 1); if ($i == "CPU") cpu0 = $(i + 1) / 1000 } }
    /^TIME/ { cpu = $2 + $3; rss = $4; wall = $5 }
    END { printf "%s %s %.3f %s\n", name, first, (cpu - cpu0) / (wall - first / 1000), rss }'
}
data() { local d; d=$(mktemp -d -p "$work"); [ -n "${1:-}" ] && cp -r "$work/prepared/$1/." "$d/"; echo "$d"; }
# a data folder the game has started in once before (it keeps what the last start compiled)
"${game[@]}" --scene Title --frames 30 --data-dir "$work/prepared/again" >/dev/null 2>&1 || echo "the first start failed (exit $?)" >&2
[ -n "$base" ] && { "${baseline[@]}" --scene Title --frames 30 --data-dir "$work/prepared/base_again" >/dev/null 2>&1 || echo "the baseline's first start failed (exit $?)" >&2; }
r2r=(dotnet "$work/r2r/nokra.dll" --window 540x960 "${game_font[@]}")

results=$work/results
f30=$((seconds * 30)); f20=$((seconds * 20))
for r in $(seq 1 "$rounds"); do
  # the order alternates each round so a load that comes and goes hits both sides alike
  pair() { # game-name floor-name fps: runs the arrays g and p, in this round's order
    if (( r % 2 )); then measure "$1" "$3" "${g[@]}"; measure "$2" "$3" "${p[@]}"
    else measure "$2" "$3" "${p[@]}"; measure "$1" "$3" "${g[@]}"; fi
  }
  # start-up and memory of the large packs, the published build and a second start: game runs only
  measure again 30 "${game[@]}" --scene Title --frames $f30 --data-dir "$(data again)" | tee -a "$results"
  measure r2r 30 "${r2r[@]}" --scene Title --frames $f30 --data-dir "$(data)" | tee -a "$results"
  for n in 10000 50000; do
    measure "pack$n" 30 "${game[@]}" --content "$work/pack$n" --scene Title --frames $f30 --data-dir "$(data)" | tee -a "$results"
  done
  if [ -n "$base" ]; then
    measure base_again 30 "${baseline[@]}" --scene Title --frames $f30 --data-dir "$(data base_again)" | tee -a "$results"
    for n in 10000 50000; do
      measure "base_pack$n" 30 "${baseline[@]}" --content "$work/pack$n" --scene Title --frames $f30 --data-dir "$(data)" | tee -a "$results"
    done
    g=("${baseline[@]}" --scene Title --frames $f30 --data-dir "$(data)"); p=("${game[@]}" --scene Title --frames $f30 --data-dir "$(data)")
    pair base_title title 30 | tee -a "$results"
    g=("${baseline[@]}" --scene Game --frames $f20 --data-dir "$(data story)"); p=("${game[@]}" --scene Game --frames $f20 --data-dir "$(data story)")
    pair base_story story 20 | tee -a "$results"
    g=("${baseline[@]}" --scene Game --frames $f20 --data-dir "$(data battle)"); p=("${game[@]}" --scene Game --frames $f20 --data-dir "$(data battle)")
    pair base_battle battle 20 | tee -a "$results"
    p=("${plain[@]}" --empty 1 --fps 30 --frames $f30); measure title_floor 30 "${p[@]}" | tee -a "$results"
    p=("${plain[@]}" --empty 1 --fps 20 --frames $f20); measure story_floor 20 "${p[@]}" | tee -a "$results"
    p=("${plain[@]}" --empty 1 --fps 20 --frames $f20); measure battle_floor 20 "${p[@]}" | tee -a "$results"
    continue
  fi
  g=("${game[@]}" --scene Title --frames $f30 --data-dir "$(data)"); p=("${plain[@]}" --empty 1 --fps 30 --frames $f30)
  pair title title_floor 30 | tee -a "$results"
  g=("${game[@]}" --scene Game --frames $f20 --data-dir "$(data story)"); p=("${plain[@]}" --empty 1 --fps 20 --frames $f20)
  pair story story_floor 20 | tee -a "$results"
  g=("${game[@]}" --scene Game --frames $f20 --data-dir "$(data battle)"); p=("${plain[@]}" --empty 1 --fps 20 --frames $f20)
  pair battle battle_floor 20 | tee -a "$results"
  g=("${game[@]}" --scene Gallery --frames $f30 --data-dir "$(data)"); p=("${plain[@]}" --fps 30 --frames $f30)
  pair gallery gallery_plain 30 | tee -a "$results"
done

stat() { # name column -> "median min max n"
  grep "^$1 " "$results" | awk "{print \$$2}" | sort -g | awk '{a[NR]=$1} END {print a[int((NR+1)/2)], a[1], a[NR], NR}'
}
row() { # label game floor column scale unit decimals
  read -r gm gl gh gn < <(stat "$2" "$4"); read -r fm fl fh fn < <(stat "$3" "$4")
  awk -v l="$1" -v gm="$gm" -v gl="$gl" -v gh="$gh" -v gn="$gn" -v fm="$fm" -v fl="$fl" -v fh="$fh" -v s="$5" -v u="$6" -v d="$7" 'BEGIN {
    f = "%." d "f"
    printf "| %s | " f " %s (" f "–" f ", n=%d) | " f " %s (" f "–" f ") | %.2f× |\n", l, gm*s, u, gl*s, gh*s, gn, fm*s, u, fl*s, fh*s, gm/fm }'
}
echo
echo "medians over $rounds alternating rounds of ${seconds} s (min–max, n); the floor is a bare raylib window at the same rate"
echo "| What | Nokra | Floor | Ratio |"
echo "|---|---|---|---|"
row "start to first title frame" title title_floor 2 1 ms 0
row "start, second start of a data folder" again title_floor 2 1 ms 0
row "start, published build (ReadyToRun)" r2r title_floor 2 1 ms 0
row "CPU/s, title (30 fps)" title title_floor 3 1 s 3
row "CPU/s, story node (20 fps)" story story_floor 3 1 s 3
row "CPU/s, battle (20 fps)" battle battle_floor 3 1 s 3
row "peak RSS, title" title title_floor 4 0.0009765625 MiB 1
row "peak RSS, story node" story story_floor 4 0.0009765625 MiB 1
row "peak RSS, battle" battle battle_floor 4 0.0009765625 MiB 1
echo
echo "large story packs against the shipped one (title; the story is read beside the first frames)"
echo "| What | Large pack | Shipped pack | Ratio |"
echo "|---|---|---|---|"
for n in 10000 50000; do
  row "start, $n-node pack" "pack$n" title 2 1 ms 0
  row "peak RSS, $n-node pack" "pack$n" title 4 0.0009765625 MiB 1
done
if [ -n "$base" ]; then
  echo
  echo "this build against $base (ratio: this ÷ that)"
  echo "| What | This build | Baseline | Ratio |"
  echo "|---|---|---|---|"
  row "start to first title frame" title base_title 2 1 ms 0
  row "CPU/s, title (30 fps)" title base_title 3 1 s 3
  row "CPU/s, story node (20 fps)" story base_story 3 1 s 3
  row "CPU/s, battle (20 fps)" battle base_battle 3 1 s 3
  row "peak RSS, title" title base_title 4 0.0009765625 MiB 1
  row "peak RSS, story node" story base_story 4 0.0009765625 MiB 1
  row "peak RSS, battle" battle base_battle 4 0.0009765625 MiB 1
  row "start, second start of a data folder" again base_again 2 1 ms 0
  for n in 10000 50000; do
    row "start, $n-node pack" "pack$n" "base_pack$n" 2 1 ms 0
    row "peak RSS, $n-node pack" "pack$n" "base_pack$n" 4 0.0009765625 MiB 1
  done
else
  row "CPU/s, gallery vs plain" gallery gallery_plain 3 1 s 3
fi
[ -s "$work/failed" ] && echo "runs that failed (left out): $(sort "$work/failed" | uniq -c | tr '\n' ' ')"
echo
echo "headless battle minute (bench/BattleBench, $rounds rounds)"
dotnet bench/BattleBench/bin/Release/net10.0/BattleBench.dll --rounds "$rounds" --table
