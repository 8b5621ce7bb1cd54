#!/bin/bash
# Times `make run` as a script author meets it, in a window, each run ending by itself after its first frame
# (`--frames 1`):
#   - with nothing changed since the last run (as many runs as asked, 5 by default);
#   - after a script of content/ changed, and after a source of the desktop program changed: a line printed by the
#     changed file must show in that very run, and be gone in the run after the file is put back, or the script
#     fails (a shortcut that ran stale code);
#   - after a source of the host library was touched (its build and the script API reference are redone).
# Each line gives the time from the command to the moment make hands over to the program (every build step done or
# skipped) and to the program's exit after one frame, which bounds the window's opening; where the program was built,
# the time its build step took (from its command to the next step's line), and whether the script API reference was
# written or checked (its writer runs beside the build).
#   bench/make-run.sh [runs]
# Without a display it runs itself under xvfb-run. It edits content/lua/the_first_cause.bytes and
# src/Nimbo.Desktop/Program.cs and puts them back byte for byte (with a new modification time, so that no build takes
# the put-back file for the one it built before the edit) when it ends, however it ends.
set -euo pipefail
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
runs=${1:-5}
script=content/lua/the_first_cause.bytes
program=src/Nimbo.Desktop/Program.cs

work=$(mktemp -d)
cp -p "$script" "$work/script"
cp -p "$program" "$work/program"
restore() {
  cp "$work/script" "$script"
  cp "$work/program" "$program"
  rm -rf "$work"
}
trap restore EXIT

ms() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.0f", (b - a) * 1000 }'; }

# One `make run`: prints "<case>: program after N ms, exit after M ms"; fails unless the output holds $2 (when given)
# and lacks $3 (when given).
timed_run() {
  local label=$1 expect=${2:-} gone=${3:-} handed="" built="" built_end="" reference=""
  rm -rf "$work/data"
  local t0=$EPOCHREALTIME
  while IFS= read -r line; do
    echo "$line" >> "$work/out"
    if [ -n "$built" ] && [ -z "$built_end" ] && [[ $line == content-* || $line == *"-t:InstallSampleContent"* ]]; then
      built_end=$EPOCHREALTIME
    fi
    if [ -z "$built" ] && [[ $line == *"build src/Nimbo.Desktop"* ]]; then built=$EPOCHREALTIME; fi
    if [ -z "$reference" ] && [[ $line == *"(beside the build)"* ]]; then reference=$EPOCHREALTIME; fi
    if [ -z "$handed" ] && [[ $line == *"Nimbo.Desktop.dll --frames"* ]]; then handed=$EPOCHREALTIME; fi
  done < <(make --no-print-directory run ARGS="--frames 1 --data $work/data" 2>&1; echo "make: exit $?")
  local t1=$EPOCHREALTIME
  grep -q "^make: exit 0$" "$work/out" || { cat "$work/out" >&2; echo "$label: make run failed" >&2; exit 1; }
  if [ -n "$expect" ] && ! grep -qF "$expect" "$work/out"; then
    cat "$work/out" >&2; echo "$label: the run did not show \"$expect\": it ran stale code" >&2; exit 1
  fi
  if [ -n "$gone" ] && grep -qF "$gone" "$work/out"; then
    cat "$work/out" >&2; echo "$label: the run still showed \"$gone\": it ran stale code" >&2; exit 1
  fi
  local steps=""
  if [ -n "$built" ] && [ -n "$built_end" ]; then steps+=", program build $(ms "$built" "$built_end") ms"; fi
  if [ -n "$reference" ]; then steps+=", the reference checked beside the build"; fi
  echo "$label: program after $(ms "$t0" "${handed:-$t1}") ms, exit after $(ms "$t0" "$t1") ms$steps"
  rm -f "$work/out"
}

echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
make --no-print-directory run ARGS="--frames 1 --data $work/data" > "$work/out" 2>&1 \
  || { cat "$work/out" >&2; echo "the first make run failed" >&2; exit 1; }
rm -f "$work/out"
for ((i = 1; i <= runs; i++)); do
  timed_run "nothing changed, run $i"
done

nonce="make-run probe $$-$RANDOM"
{ echo "print(\"$nonce: script\")"; cat "$work/script"; } > "$script"
timed_run "a content script changed" "$nonce: script"
# Put back with its old modification time, older than the bundles packed with the edit.
cp -p "$work/script" "$script"
timed_run "the content script put back as it was" "" "$nonce"

awk -v line="        System.Console.WriteLine(\"$nonce: program\");" \
  '{ print } /static int Main\(/ { main = 1 } main && /^ *\{ *$/ { print line; main = 0 }' "$work/program" > "$program"
grep -qF "$nonce" "$program" || { echo "found no Main in $program to print from" >&2; exit 1; }
timed_run "a program source changed" "$nonce: program"
cp "$work/program" "$program"
timed_run "the program source put back" "" "$nonce"

touch "$(find src/Nimbo -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | sort | head -1)"
timed_run "a source of the host library touched"
timed_run "nothing changed, after all that"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
