#!/bin/bash
# Times `make run ARGS="--headless --frames 1"` after a source of the host library was touched, in three builds side
# by side, interleaved round by round (their order turning), pinned to a few cores:
#   - shipped: the tree as it is (the analyzer rules it enforces, unused usings among them; no code-style rule);
#   - style:   every code-style rule run in the build as well (EnforceCodeStyleInBuild, with the unused-usings check
#              as IDE0005, as the build did before it had its own rule);
#   - bare:    neither the code-style rules nor the unused-usings check (the other analyzer rules as shipped).
# Each build lives in a copy of the tree of its own (sources only, built once before the rounds, untimed), since
# switching the analyzers of one tree recompiles every project. Each round gives, per build, the time from the
# command to the end of the program's build (the host library compiled and precompiled), to make handing over to the
# program (the script API reference written too) and to the program's exit; the end gives each build's medians and
# the medians of the per-round ratios to the bare build.
#   bench/make-run-style.sh [rounds] [cores]      (3 rounds, cores 0-2 by default)
# The compiler server and MSBuild's nodes are this run's own (a pipe name and a node handshake of their own), so that
# they run on the given cores and no other build's are used; they are ended when it ends. The copies lie in a
# temporary folder, removed at the end.
set -euo pipefail
rounds=${1:-3}
cores=${2:-0-2}
root=$(cd "$(dirname "$0")/.." && pwd)
if [ -z "${MAKE_RUN_STYLE_PINNED:-}" ]; then
  MAKE_RUN_STYLE_PINNED=1 exec taskset -c "$cores" "$0" "$rounds" "$cores"
fi

id="make-run-style-$$"
export SharedCompilationId=$id MSBUILDNODEHANDSHAKESALT=$id
work=$(mktemp -d)
variants=(shipped style bare)

finish() {
  # This run's compiler server and nodes: the processes that carry its handshake.
  for environ in /proc/[0-9]*/environ; do
    pid=${environ#/proc/}; pid=${pid%/environ}
    [ "$pid" != $$ ] && { tr '\0' '\n' < "$environ"; } 2>/dev/null | grep -qx "MSBUILDNODEHANDSHAKESALT=$id" \
      && kill "$pid" 2>/dev/null || true
  done
  rm -rf "$work"
}
trap finish EXIT

# A copy of the tree's sources (what git would commit, as they are now), set up as the variant builds.
copy() {
  local dir=$work/$1
  mkdir -p "$dir"
  (cd "$root" && git ls-files -z --cached --others --exclude-standard | while IFS= read -r -d '' f; do
    [ -e "$f" ] && printf '%s\0' "$f"; done | xargs -0 cp --parents -p -t "$dir") \
    || { echo "could not copy the tree into $dir" >&2; exit 1; }
  case $1 in
    style) printf '\n[{src,tools}/**.cs]\ndotnet_diagnostic.NA002.severity = none\ndotnet_diagnostic.IDE0005.severity = error\n' \
      >> "$dir/.editorconfig" ;;
    bare) printf '\n[{src,tools}/**.cs]\ndotnet_diagnostic.NA002.severity = none\n' >> "$dir/.editorconfig" ;;
  esac
}

# make run in a variant's copy; prints "<built> <program> <exit>" in milliseconds from the command: to the end of the
# program's build, to make handing over to the program, to the program's exit. Ends the script if it fails. make run
# looks at the reference first (its line, and the writer started beside the build when due), then builds the program
# and checks the content; the content step's line ("content-Debug: up to date": a touched library source leaves
# the content as it was) comes once the program is built. Where the content was installed again instead, the
# build's end is taken as make handing over to the program.
run() {
  local dir=$work/$1 built="" handed="" out=$work/$1.out line style=""
  [ "$1" = style ] && style=true
  local t0=$EPOCHREALTIME
  while IFS= read -r line; do
    echo "$line" >> "$out"
    if [ -z "$built" ] && [[ $line == "content-"*": up to date" ]]; then built=$EPOCHREALTIME; fi
    if [ -z "$handed" ] && [[ $line == *"Nimbo.Desktop.dll --headless"* ]]; then handed=$EPOCHREALTIME; fi
  done < <(cd "$dir" && EnforceCodeStyleInBuild=$style make --no-print-directory run \
    ARGS="--headless --frames 1 --data $work/data-$1" 2>&1; echo "make: exit $?")
  local t1=$EPOCHREALTIME
  grep -q "^make: exit 0$" "$out" || { cat "$out" >&2; echo "$1: make run failed" >&2; exit 1; }
  rm -f "$out"
  handed=${handed:-$t1}
  awk -v a="$t0" -v b="${built:-$handed}" -v c="$handed" -v d="$t1" \
    'BEGIN { printf "%.0f %.0f %.0f\n", (b - a) * 1000, (c - a) * 1000, (d - a) * 1000 }'
}

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "cores $cores of $(nproc --all), load $(cut -d' ' -f1-3 /proc/loadavg), $(date -u '+%d %b %Y %H:%M UTC')"
for v in "${variants[@]}"; do
  copy "$v"
  s=$EPOCHREALTIME
  run "$v" > /dev/null
  echo "$v: copied and built in $(awk -v a="$s" -v b="$EPOCHREALTIME" 'BEGIN { printf "%.0f", b - a }') s (untimed)"
done

library_source=$(cd "$root" && find src/Nimbo -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | sort | sed -n 1p)
for ((r = 0; r < rounds; r++)); do
  line="round $((r + 1)) (ms: built/program/exit):"
  for ((k = 0; k < ${#variants[@]}; k++)); do
    v=${variants[$(((r + k) % ${#variants[@]}))]}
    touch "$work/$v/$library_source"
    run "$v" > "$work/last"
    read -r built program exit < "$work/last"
    echo "$r $v $built $program $exit" >> "$work/times"
    line="$line  $v $built/$program/$exit"
  done
  echo "$line"
done

echo "load $(cut -d' ' -f1-3 /proc/loadavg), $(date -u '+%H:%M UTC')"
echo "medians over $rounds rounds, ms (the program built / make handing over / the program's exit), and the median"
echo "of each round's ratio to the bare build's of the same round:"
for v in "${variants[@]}"; do
  m() { awk -v v="$v" -v c="$1" '$2 == v { print $c }' "$work/times" | median; }
  q() { awk -v v="$v" -v c="$1" '$2 == v { x[$1] = $c } $2 == "bare" { b[$1] = $c }
    END { for (r in x) printf "%.3f\n", x[r] / b[r] }' "$work/times" | median; }
  printf '%-8s %6.0f / %6.0f / %6.0f   ratio %s / %s / %s\n' "$v" "$(m 3)" "$(m 4)" "$(m 5)" "$(q 3)" "$(q 4)" "$(q 5)"
done
