#!/bin/bash
# Runs the watch tests (tests/Nimbo.EndToEnd.Tests, WatchTests) several times in a row on a loaded machine: three
# busy loops per core and four writers each writing and syncing a large file to the disk over and over, beside them.
# The watch tests must pass however busy the machine is; this shows it. Build first (make compile).
#   bench/watch-stress.sh [rounds] [filter]
# rounds defaults to 3; filter to the watch tests. Prints each round's test summary and ends with how many passed.
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
rounds=${1:-3}
filter=${2:-FullyQualifiedName~WatchTests}
work=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
for _ in $(seq $(( $(nproc) * 3 ))); do (while :; do :; done) & pids+=($!); done
for i in 1 2 3 4; do
  (while :; do dd if=/dev/zero of="$work/big$i" bs=1M count=200 conv=fsync status=none; done) & pids+=($!)
done
passed=0
for r in $(seq "$rounds"); do
  start=$(date +%s)
  if dotnet test "$root/tests/Nimbo.EndToEnd.Tests" -c Debug --no-build -nologo --filter "$filter" \
       --results-directory "$work/results-$r" --logger "trx;LogFileName=watch.trx" > "$work/round-$r.log" 2>&1; then
    passed=$((passed + 1)); outcome=passed
  else
    outcome=FAILED
  fi
  echo "round $r: $outcome in $(( $(date +%s) - start )) s: $(grep -E '^(Passed|Failed)!' "$work/round-$r.log" | tail -1)"
  [ "$outcome" = passed ] || grep -E '^\s+Failed ' "$work/round-$r.log" | head -20
done
echo "$passed of $rounds rounds passed"
[ "$passed" -eq "$rounds" ]
