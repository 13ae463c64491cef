#!/usr/bin/env bash
# The window's drawing time on a level, this tree's shipped build against another commit's, run in
# turn under one virtual display (Xvfb, Mesa's software OpenGL), uncapped, on the fixed frame step,
# so both draw the same frames under the same load.
#   bench/draw-speed.sh [--against REF] [--level NAME | --scene N] [--frames N] [--runs N]
# REF defaults to main. Prints each run's median drawing milliseconds (the scene's shadow and lit
# passes, particles and UI), the median of the runs, and their ratio.
set -euo pipefail
cd "$(dirname "$0")/.."

against=main level=Meadow scene= frames=600 runs=5
while [ $# -gt 0 ]; do
  case "$1" in
    --against) against=$2; shift 2 ;;
    --level) level=$2; shift 2 ;;
    --scene) scene=$2; level=; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --runs) runs=$2; shift 2 ;;
    --inner) inner=1; shift ;;
    *) echo "usage: $0 [--against REF] [--level NAME | --scene N] [--frames N] [--runs N]" >&2; exit 2 ;;
  esac
done
if [ -z "$scene" ]; then
  source bench/scene-names.sh
  at=$(scene_names | grep -nx "$level" | cut -d: -f1 || true)
  [ -n "$at" ] || { echo "$0: no scene \"$level\" in src/Game/content/build.json" >&2; exit 2; }
  scene=$((at - 1))
fi

if [ -z "${inner:-}" ]; then
  work=$(mktemp -d)
  trap 'rm -rf "$work"' EXIT
  source bench/publish.sh
  publish_tree "$work/now"
  publish_ref "$against" "$work/against"
  # Every frame one fixed step, so the two programs draw the same frames.
  echo '{"frame": 0, "type": "step", "dt": 0.016666668}' > "$work/steps.jsonl"
  export LIBGL_ALWAYS_SOFTWARE=1 HEARTHWOOD_BENCH_WORK="$work"
  echo "scene $scene${level:+ ($level)}, $frames frames per run, $runs runs each, against $against"
  xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inner --scene "$scene" --frames "$frames" --runs "$runs"
  exit
fi

work=$HEARTHWOOD_BENCH_WORK
median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
drawing() {
  local data="$work/data-$RANDOM$RANDOM"
  "$work/$1/Hearthwood" --uncapped --scene "$scene" --frames "$frames" --input "$work/steps.jsonl" --stats --data-dir "$data" --log-level error 2>/dev/null \
    | awk '/^drawing ms:/ { print $4 }' | tr -d ','
  rm -rf "$data"
}

nows=() befores=()
for i in $(seq "$runs"); do
  n=$(drawing now)
  b=$(drawing against)
  nows+=("$n") befores+=("$b")
  echo "run $i: now $n ms, against $b ms"
done
n=$(printf '%s\n' "${nows[@]}" | median)
b=$(printf '%s\n' "${befores[@]}" | median)
echo "median drawing ms: now $n, against $b, ratio $(awk -v n="$n" -v b="$b" 'BEGIN { printf "%.3f", n / b }')"
echo "load average (1 min): $(cut -d' ' -f1 /proc/loadavg)"
