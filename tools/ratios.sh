#!/usr/bin/env bash
# The performance figures as ratios against the bare Raylib-cs loop, measured in interleaved rounds
# (game, then yardstick, round after round) and reported as medians, so that a noisy machine moves
# both sides alike. Needs a display for the window figures: run it under xvfb-run.
# Usage: tools/ratios.sh [ROUNDS] [GAME_DLL]   (default 5 rounds; the Release build of this tree)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
game=${2:-src/Quorrel.App/bin/Release/net10.0/Quorrel.App.dll}
bench=bench/Quorrel.Bench/bin/Release/net10.0/Quorrel.Bench.dll
if [ "$#" -lt 2 ]; then dotnet build Quorrel.sln -c Release --nologo -v q >/dev/null; fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet "$bench" bare --capture "$work/scene.bin" >/dev/null

field() { sed -n "s/.*$1 \([0-9.]*\).*/\1/p" | head -1; }
peak() { /usr/bin/time -f "%M" -o "$work/rss" "$@" >"$work/out" 2>&1 || true; cat "$work/out"; echo "peak $(cat "$work/rss")"; }
median() { sort -g | awk '{a[NR]=$1} END {if (NR == 0) print "nan"; else if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

for ((r = 1; r <= rounds; r++)); do
  out=$(dotnet "$game" --level 19 --autoplay --seed 5 --frames 600 --uncapped --stats --data-dir "$work/g$r" 2>&1)
  echo "$out" | field "frame ms median" >>"$work/game_frame"
  out=$(dotnet "$bench" bare --frames 600 --stats 2>&1)
  echo "$out" | field "frame ms median" >>"$work/bare_frame"

  out=$(peak dotnet "$game" --level 19 --stats --frames 1 --data-dir "$work/s$r")
  echo "$out" | field "first frame" >>"$work/game_start"
  out=$(dotnet "$bench" bare --start 2>&1)
  echo "$out" | field "first frame" >>"$work/bare_start"

  out=$(peak dotnet "$game" --level 19 --autoplay --seed 5 --frames 600 --data-dir "$work/m$r")
  echo "$out" | field "peak" >>"$work/game_rss"
  out=$(peak dotnet "$bench" bare --scene "$work/scene.bin" --frames 600)
  echo "$out" | field "peak" >>"$work/bare_rss"

  start=$(date +%s.%N)
  out=$(dotnet "$game" --headless --level 19 --autoplay --seed 5 --frames 2400 --stats --data-dir "$work/h$r" 2>&1)
  end=$(date +%s.%N)
  awk -v a="$start" -v b="$end" 'BEGIN {printf "%.2f\n", b - a}' >>"$work/whole_s"
  echo "$out" | field "frame ms median" >>"$work/headless_frame"
  echo "$out" | grep -q "level 19 finished" || echo "round $r: the headless run did not finish level 19" >&2
done

m() { median <"$work/$1"; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
gf=$(m game_frame) bf=$(m bare_frame) gs=$(m game_start) bs=$(m bare_start) gr=$(m game_rss) br=$(m bare_rss)
echo "window busy frame: game $gf ms, bare $bf ms, $(ratio "$gf" "$bf")x"
echo "start to first frame: game $gs ms, bare $bs ms, $(ratio "$gs" "$bs")x"
echo "peak memory: game $((gr / 1024)) MiB, bare $((br / 1024)) MiB, $(ratio "$gr" "$br")x"
echo "headless level 19: frame median $(m headless_frame) ms, whole level $(m whole_s) s for 40 s of play, $(ratio 40 "$(m whole_s)")x real time"
