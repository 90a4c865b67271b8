#!/usr/bin/env bash
# Long headless autoplay run that reports the levels played and the process's resident memory over time.
# Usage: tools/soak.sh [FRAMES]   (default 60000; builds Release first)
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-60000}
dotnet build src/Quorrel.App -c Release --nologo -v q >/dev/null
data=$(mktemp -d)
log=$(mktemp)
src/Quorrel.App/bin/Release/net10.0/Quorrel.App --headless --autoplay --verbose --frames "$frames" --data-dir "$data" >"$log" 2>&1 &
pid=$!
samples=()
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/^VmRSS/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
  [ -n "$rss" ] && samples+=("$rss")
  sleep 1
done
wait "$pid"; rc=$?
n=${#samples[@]}
echo "exit code $rc after $n s"
grep -E '^Ran ' "$log" || true
echo "levels loaded in order: $(grep '^SetGameInfo' "$log" | awk '{print $2}' | tr '\n' ' ')"
echo "analytics events: $(grep -o '"event":"[A-Za-z_]*"' "$data/analytics.jsonl" | sort | uniq -c | awk '{printf "%s %s, ", $2, $1}')"
if [ "$n" -ge 12 ]; then
  echo "RSS (KiB) at 10 s: ${samples[9]}, at the middle: ${samples[$((n / 2))]}, at the end: ${samples[$((n - 1))]}"
fi
grep -E '^\[(Error|Warning)\]' "$log" | sort | uniq -c | head -20 || true
rm -rf "$data" "$log"
