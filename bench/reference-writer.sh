#!/bin/bash
# Times the script API reference's writer (tools/ScriptApiDocs, as `make build` leaves it) from outside, each case
# as many times as asked (3 by default), one after another:
#   - kept: the reference current, every part of the analysis kept from the run before (artifacts/script-api);
#   - program: the reference current, a source of the desktop program changed (that part analysed again);
#   - cold: the reference current, nothing kept (the whole analysis, as on a fresh clone's first run);
#   - whole: the pages deleted and nothing kept (every page written from nothing).
# Each line gives the wall time and the processor time (user and system) of the run; every run must say the reference
# is current (after "whole", that the nine pages were written anew) and leave the pages as checked in, or the script fails.
#   bench/reference-writer.sh [runs]
# Run it under taskset to pin it to some cores. It edits src/Nimbo.Desktop/Program.cs and puts it back byte for byte,
# and puts back docs/script-api/ and what was kept, when it ends, however it ends.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
runs=${1:-3}
writer=tools/ScriptApiDocs/bin/Debug/net10.0/ScriptApiDocs.dll
program=src/Nimbo.Desktop/Program.cs
[ -f "$writer" ] || { echo "no writer at $writer: run make build first" >&2; exit 1; }

work=$(mktemp -d)
cp -p "$program" "$work/program"
cp -rp docs/script-api "$work/pages"
[ -d artifacts/script-api ] && cp -rp artifacts/script-api "$work/kept"
restore() {
  cp "$work/program" "$program"
  rm -rf docs/script-api && cp -rp "$work/pages" docs/script-api
  rm -rf artifacts/script-api
  [ -d "$work/kept" ] && cp -rp "$work/kept" artifacts/script-api
  rm -rf "$work"
}
trap restore EXIT

# One run of the writer: prints "<case>: N ms, user U s, system S s"; fails unless its line holds $2.
timed() {
  local label=$1 expect=$2
  /usr/bin/time -f "%e %U %S" -o "$work/time" dotnet "$writer" . > "$work/out" 2>&1 || { cat "$work/out" >&2; exit 1; }
  grep -qF "$expect" "$work/out" || { cat "$work/out" >&2; echo "$label: expected \"$expect\"" >&2; exit 1; }
  diff -r -q "$work/pages" docs/script-api > /dev/null || { echo "$label: the pages differ from those checked in" >&2; exit 1; }
  read -r wall user system < "$work/time"
  echo "$label: $(awk -v w="$wall" 'BEGIN { printf "%.0f", w * 1000 }') ms, user $user s, system $system s"
}

# The kept results as a run over the checked-in sources leaves them.
dotnet "$writer" . > /dev/null
for _ in $(seq "$runs"); do timed kept "all current"; done
for i in $(seq "$runs"); do
  # A changed source of the desktop program: its part of the analysis is made again.
  printf '\n// reference-writer bench %s %s\n' "$i" "$EPOCHREALTIME" >> "$program"
  timed program "all current"
  cp "$work/program" "$program"
  dotnet "$writer" . > /dev/null
done
for _ in $(seq "$runs"); do
  rm -rf artifacts/script-api
  timed cold "all current"
done
for _ in $(seq "$runs"); do
  rm -rf artifacts/script-api docs/script-api
  timed whole "9 updated"
done
