#!/bin/bash
# Times a watched run of the built desktop program from outside (`--watch`): a copy of content/ is packed into an
# install and the program watches the copy. Each round saves the sample's title script with a new logged text and
# times, from a clock reading taken just before the save, until that text is on the console (the new game's title
# starts in its first frame) and until the watcher's line that the new game's first frame was drawn. The program
# runs with NIMBO_WATCH_TIMES=1, so each reload is followed by the watcher's line of where its time went: the quiet
# period, the pack, the wait for the swap, and the reload's frames from the swap to the new game's first frame. The process's resident memory, open files and threads are read after
# every reload, and a finaliser in every script state marks its state closed. Once the reloads are done, the CPU the
# run takes while it only waits for a save is read from the process's own counters over 5 s.
#   bench/watch-reload.sh [reloads] [window]
# reloads defaults to 100; "window" runs in a window (under xvfb-run without a display) instead of headless. Prints
# one line a reload and then the ranges, the medians, the process's resources at the first and last reload and its
# CPU while idle; run it pinned as the other benchmarks (`taskset -c 0-2 bench/watch-reload.sh 100`).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
reloads=${1:-100}
mode=${2:-headless}
program=$root/src/Nimbo.Desktop/bin/Debug/net10.0
packer=$root/tools/BundlePacker/bin/Debug/net10.0/BundlePacker.dll
[ -f "$program/Nimbo.Desktop.dll" ] || { echo "no program in $program: run make build" >&2; exit 2; }
[ -f "$packer" ] || { echo "no bundle packer: run make build" >&2; exit 2; }

work=$(mktemp -d)
pid=
# The program itself: under xvfb-run, the wrapper then ends its display server and itself.
cleanup() {
  if [ -n "$pid" ]; then
    kill "$(program_pid)" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
  fi
  rm -rf "$work"
}
trap cleanup EXIT
cp -r "$root/content" "$work/content"
mkdir -p "$work/marks" "$work/data"
first=$work/content/lua/the_first_cause.bytes
# Every script state counts itself and leaves a finaliser that only closing the state runs.
{ cat <<'LUA'
do
    local marks = os.getenv("NIMBO_BENCH_MARKS")
    local f = assert(io.open(marks .. "/worlds", "a")); f:write("w\n"); f:close()
    BENCH_SENTINEL = setmetatable({}, { __gc = function()
        local g = io.open(marks .. "/closed", "a"); if g then g:write("c\n"); g:close() end
    end })
end
LUA
cat "$first"; } > "$work/first" && mv "$work/first" "$first"
dotnet "$packer" install "$work/content" "$work/install" > /dev/null
title=$work/content/lua/Game/title.lua
grep -q '"\[sample\] title screen up"' "$title" || { echo "the title script logs no \"[sample] title screen up\"" >&2; exit 2; }

run=(dotnet "$program/Nimbo.Desktop.dll" --install "$work/install" --data "$work/data" --watch "$work/content")
if [ "$mode" = window ]; then
  [ -n "${DISPLAY:-}" ] || run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
else
  run+=(--headless)
fi
# Each console line with the time it came.
NIMBO_WATCH_TIMES=1 NIMBO_BENCH_MARKS=$work/marks "${run[@]}" > >(while IFS= read -r line; do echo "$EPOCHREALTIME $line"; done > "$work/lines") 2>&1 &
pid=$!

ms() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.0f", (b - a) * 1000 }'; }
# The time of the first line matching $1, waiting up to 30 s for it.
line_time() {
  local t=0
  until grep -q -- "$1" "$work/lines" 2>/dev/null; do
    kill -0 "$pid" 2>/dev/null || { echo "the program ended:" >&2; tail -20 "$work/lines" >&2; exit 1; }
    sleep 0.002; t=$((t + 1))
    [ $t -lt 15000 ] || { echo "no line '$1'" >&2; tail -20 "$work/lines" >&2; exit 1; }
  done
  grep -m1 -- "$1" "$work/lines" | cut -d' ' -f1
}
# The program's process (under xvfb-run, its child).
program_pid() { pgrep -f "^dotnet [^ ]*Nimbo.Desktop.dll --install $work/install" || echo "$pid"; }
resources() {
  local p; p=$(program_pid)
  echo "$(awk '/VmRSS/ { print $2 }' "/proc/$p/status") KiB resident, $(ls "/proc/$p/fd" | wc -l) open files," \
    "$(ls "/proc/$p/task" | wc -l) threads"
}

line_time '\[sample\] title screen up"\?$' > /dev/null
sleep 1
texts=() frames=() quiet=() pack=() swap=() reload=() reload_frames=()
for ((i = 1; i <= reloads; i++)); do
  t0=$EPOCHREALTIME
  sed -i "s/\"\[sample\] title screen up[^\"]*\"/\"[sample] title screen up, save $i\"/" "$title"
  t1=$(line_time "\[sample\] title screen up, save $i\$")
  until [ "$(grep -c '\[watch\] reloaded: ' "$work/lines")" -ge "$i" ]; do sleep 0.002; done
  t2=$(grep '\[watch\] reloaded: ' "$work/lines" | sed -n "${i}p" | cut -d' ' -f1)
  texts+=("$(ms "$t0" "$t1")"); frames+=("$(ms "$t0" "$t2")")
  until [ "$(grep -c '\[watch\] times: ' "$work/lines")" -ge "$i" ]; do sleep 0.002; done
  # I [watch] times: quiet Q ms, pack P ms, to the swap S ms, reload R ms over F frames
  read -r q p s r f < <(grep '\[watch\] times: ' "$work/lines" | sed -n "${i}p" |
    sed -E 's/.*quiet ([0-9]+) ms, pack ([0-9]+) ms, to the swap ([0-9]+) ms, reload ([0-9]+) ms over ([0-9]+) frames.*/\1 \2 \3 \4 \5/')
  quiet+=("$q"); pack+=("$p"); swap+=("$s"); reload+=("$r"); reload_frames+=("$f")
  [ "$i" -ne 1 ] || start_resources=$(resources)
  echo "reload $i: text on the console after ${texts[-1]} ms, new frame after ${frames[-1]} ms" \
    "(quiet $q, pack $p, to the swap $s, reload $r ms over $f frames); $(resources)"
  # The next save comes once the state is settled, as an author's would.
  sleep 0.3
done
end_resources=$(resources)
# The process's user and system time in clock ticks (fields 14 and 15 of its stat, after the name in parentheses).
cpu_ticks() { sed 's/.*) //' "/proc/$(program_pid)/stat" | awk '{ print $12 + $13 }'; }
sleep 1
idle_seconds=5
c0=$(cpu_ticks); w0=$EPOCHREALTIME
sleep "$idle_seconds"
c1=$(cpu_ticks); w1=$EPOCHREALTIME
idle=$(awk -v c="$((c1 - c0))" -v hz="$(getconf CLK_TCK)" -v a="$w0" -v b="$w1" 'BEGIN { printf "%.1f", c / hz / (b - a) * 100 }')
summary() {
  local sorted; sorted=$(printf '%s\n' "$@" | sort -n)
  echo "$(head -1 <<<"$sorted")-$(tail -1 <<<"$sorted") ms, median $(sed -n "$((($# + 1) / 2))p" <<<"$sorted") ms"
}
echo "$mode, $reloads watched reloads: text on the console $(summary "${texts[@]}"); new frame $(summary "${frames[@]}")"
echo "where the time went: quiet $(summary "${quiet[@]}"); pack $(summary "${pack[@]}"); to the swap $(summary "${swap[@]}");" \
  "reload $(summary "${reload[@]}") over $(summary "${reload_frames[@]}" | sed 's/ ms//g') frames"
echo "after reload 1: $start_resources"
echo "after reload $reloads: $end_resources"
echo "waiting for a save: ${idle} % of a core over ${idle_seconds} s"
sleep 0.5
echo "script states: $(wc -l < "$work/marks/worlds") started, $(cat "$work/marks/closed" 2>/dev/null | wc -l) closed (the running one stays open)"
echo "console lines of the watcher: $(grep -c '\[watch\] reloaded: ' "$work/lines") reloads, $(grep -c '\[watch\] not reloaded' "$work/lines" || true) refusals"
