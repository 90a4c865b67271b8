#!/usr/bin/env bash
# Kill test for the save file: runs the game headless with autoplay from a data folder holding K completed
# levels, kills it with SIGKILL at a random moment, then checks that the save file is good and that no
# completed level was lost. Not part of the test run.
#
#   tools/killtest.sh [TRIALS] [PARALLEL]      (defaults: 200 trials, 8 at a time)
#
# Needs the Release build: dotnet build Quorrel.sln -c Release
set -uo pipefail
cd "$(dirname "$0")/.."
trials=${1:-200}
parallel=${2:-8}
app=src/Quorrel.App/bin/Release/net10.0/Quorrel.App.dll
[ -f "$app" ] || { echo "build first: dotnet build Quorrel.sln -c Release"; exit 2; }
work=$(mktemp -d /tmp/quorrel-killtest-XXXXXX)
base=$work/base

completed() { # completed levels in the save of folder $1 (empty when unreadable)
  QUORREL_DATA_DIR=$1 dotnet "$app" save dump 2>/dev/null | sed -n 's/^level_main_completed = //p'
}

# A data folder with at least three completed levels, made by playing: each run plays the next level.
for run in $(seq 1 12); do
  k=$(completed "$base"); k=${k:-0}
  [ "$k" -ge 3 ] && break
  dotnet "$app" --headless --autoplay --frames 4000 --data-dir "$base" >/dev/null 2>&1
done
K=$(completed "$base"); K=${K:-0}
[ "$K" -ge 3 ] || { echo "could not make a data folder with 3 completed levels (got $K)"; exit 2; }
echo "base folder: $base, K = $K completed levels"

trial() {
  local i=$1 dir=$work/t$1
  cp -r "$base" "$dir"
  dotnet "$app" --headless --autoplay --frames 1000000 --data-dir "$dir" >/dev/null 2>&1 &
  local pid=$!
  # A random moment between start-up and well after the next level's result has been saved.
  sleep "$(awk -v s="$RANDOM" 'BEGIN { srand(s); printf "%.3f", rand() * 7 }')"
  kill -KILL "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  local check=ok
  QUORREL_DATA_DIR=$dir dotnet "$app" save check >"$dir.check" 2>&1 || check=failed
  local k; k=$(completed "$dir"); k=${k:-0}
  if [ "$check" != ok ] || [ "$k" -lt "$K" ]; then echo "FAIL trial $i: save check $check, completed $k"; cat "$dir.check"
  else echo "ok trial $i: completed $k"; rm -rf "$dir" "$dir.check"; fi
}
export -f trial completed
export app work base K

seq 1 "$trials" | xargs -P "$parallel" -I{} bash -c 'trial {}' | tee "$work/results.txt"
fails=$(grep -c '^FAIL' "$work/results.txt")
advanced=$(grep '^ok' "$work/results.txt" | awk -v K="$K" '$NF > K' | wc -l)
echo "trials: $trials, failed: $fails, trials that saved a new level before the kill: $advanced"
[ "$fails" -eq 0 ]
