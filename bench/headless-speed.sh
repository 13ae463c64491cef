#!/usr/bin/env bash
# How much faster than real time the headless game runs while its built-in player plays a real level.
# Options: --seconds S (game time per run, default 600), --runs N (default 5), --level NAME (a scene
# of the build list, default Meadow) or --scene N (a build index), --seed S (default 1).
# Prints, per run and as the median of the runs, game seconds per wall second for the whole process
# (start, content, the run, exit) and for the frame loop alone (the whole process less a one-frame
# run of the same level, which pays the same start and exit).
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=600 runs=5 level=Meadow scene= seed=1
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds=$2; shift 2 ;;
    --runs) runs=$2; shift 2 ;;
    --level) level=$2; shift 2 ;;
    --scene) scene=$2 level=; shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    *) echo "usage: $0 [--seconds S] [--runs N] [--level NAME | --scene N] [--seed S]" >&2; exit 2 ;;
  esac
done
if [ -z "$scene" ]; then
  at=$(grep -v '^[[:space:]]*//' src/Game/content/build.json | grep -o '"[^"]*"' | tr -d '"' | grep -nx "$level" | cut -d: -f1 || true)
  [ -n "$at" ] || { echo "$0: no scene \"$level\" in src/Game/content/build.json" >&2; exit 2; }
  scene=$((at - 1))
fi

dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
game=src/Desktop/bin/Release/net10.0/Hearthwood.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Wall seconds of one headless autoplay run of the given game seconds (frames with --frames).
timed() {
  local data="$work/data-$RANDOM$RANDOM"
  local t0 t1
  t0=$(date +%s.%N)
  dotnet "$game" --headless --autoplay --scene "$scene" --seed "$seed" --data-dir "$data" --log-level error "$@" >/dev/null
  t1=$(date +%s.%N)
  rm -rf "$data"
  echo "$t0 $t1" | awk '{ printf "%.4f", $2 - $1 }'
}

median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

timed --frames 1 >/dev/null   # warm the file cache
start=$(for _ in $(seq "$runs"); do timed --frames 1; echo; done | median)
echo "${level:+$level, }scene $scene, seed $seed, $seconds s of game time per run; a one-frame run takes $start s"

wholes=() loops=()
for i in $(seq "$runs"); do
  wall=$(timed --seconds "$seconds")
  whole=$(awk -v g="$seconds" -v w="$wall" 'BEGIN { printf "%.0f", g / w }')
  loop=$(awk -v g="$seconds" -v w="$wall" -v s="$start" 'BEGIN { printf "%.0f", g / (w - s) }')
  echo "run $i: $wall s wall, ${whole}x real time (frame loop: ${loop}x)"
  wholes+=("$whole") loops+=("$loop")
done
echo "median: $(printf '%s\n' "${wholes[@]}" | median)x real time for the whole process, $(printf '%s\n' "${loops[@]}" | median)x for the frame loop"
