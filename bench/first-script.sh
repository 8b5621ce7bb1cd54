#!/bin/bash
# Times the built desktop program, headless, from outside the process: from a clock reading taken just before the
# process is started to the moment its first script opens a named pipe (a hand-over in front of the shipped first
# script does that, then runs the real one), and to the process's exit after one frame.
#   bench/first-script.sh [runs] [program folder ...]
# The program folder defaults to what `make build` ships (src/Nimbo.Desktop/bin/Debug/net10.0); several folders are
# run in turn, one run of each per round, so that they see the same load. Prints one line a run and each folder's
# range and median; run it pinned as the other benchmarks (`taskset -c 0-2 bench/first-script.sh 10`).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=${1:-10}
programs=("${@:2}")
[ ${#programs[@]} -gt 0 ] || programs=("$root/src/Nimbo.Desktop/bin/Debug/net10.0")
packer=$root/tools/BundlePacker/bin/Debug/net10.0/BundlePacker.dll
for program in "${programs[@]}"; do
  [ -f "$program/Nimbo.Desktop.dll" ] || { echo "no program in $program: run make build" >&2; exit 2; }
done
[ -f "$packer" ] || { echo "no bundle packer: run make build" >&2; exit 2; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp -r "$root/content" "$work/content"
lua=$work/content/lua
mkdir -p "$lua/E2E"
mv "$lua/the_first_cause.bytes" "$lua/E2E/real_first_cause.lua"
cat > "$lua/the_first_cause.bytes" <<'LUA'
local startup, read_entry = ...
local pipe = io.open(os.getenv("NIMBO_FIRST_SCRIPT_PIPE"), "w")
pipe:write("first script\n")
pipe:close()
local real = assert(read_entry("lua/E2E/real_first_cause.lua"))
return real(startup, read_entry)
LUA
dotnet "$packer" install "$work/content" "$work/install" > /dev/null
mkfifo "$work/pipe"

ms() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.1f", (b - a) * 1000 }'; }
declare -A firsts
for ((i = 1; i <= runs; i++)); do
  for ((p = 0; p < ${#programs[@]}; p++)); do
    rm -rf "$work/data"; mkdir "$work/data"
    t0=$EPOCHREALTIME
    env -u DISPLAY -u WAYLAND_DISPLAY NIMBO_FIRST_SCRIPT_PIPE="$work/pipe" \
      dotnet "${programs[p]}/Nimbo.Desktop.dll" --headless --install "$work/install" --data "$work/data" --frames 1 \
      > "$work/out" 2>&1 &
    pid=$!
    read -r _ < "$work/pipe"
    t1=$EPOCHREALTIME
    wait "$pid" || { echo "run $i of ${programs[p]}: the program failed" >&2; cat "$work/out" >&2; exit 1; }
    t2=$EPOCHREALTIME
    first=$(ms "$t0" "$t1")
    firsts[$p]+="$first "
    echo "run $i, ${programs[p]}: first script $first ms, exit after one frame $(ms "$t0" "$t2") ms"
  done
done
for ((p = 0; p < ${#programs[@]}; p++)); do
  sorted=$(tr ' ' '\n' <<<"${firsts[$p]}" | sed '/^$/d' | sort -n)
  echo "${programs[p]}: first script $(head -1 <<<"$sorted")-$(tail -1 <<<"$sorted") ms," \
    "median $(sed -n "$(((runs + 1) / 2))p" <<<"$sorted") ms over $runs runs"
done
