#!/usr/bin/env bash
# How much faster than real time the headless game runs while its built-in player plays a real level.
# Options: --seconds S (game time per run, default 600), --runs N (default 5), --level NAME (a scene
# of the build list, default Meadow; may be given more than once), --course (every game level of the
# build list), --scene N (a build index), --seed S (default 1), --against REF (also a git commit or
# branch, such as main, timed in turn with this tree's program, run for run).
# Each program is the shipped build (`dotnet publish -c Release`), started as a player would start it.
# Prints, per run and as the median of the runs, game seconds per wall second for the whole process
# (start, content, the run, exit) and for the frame loop alone (the whole process less a one-frame
# run of the same level, which pays the same start and exit), and the load average while it ran.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=600 runs=5 levels=() scenes=() seed=1 against=
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds=$2; shift 2 ;;
    --runs) runs=$2; shift 2 ;;
    --level) levels+=("$2"); shift 2 ;;
    --course) course=1; shift ;;
    --scene) scenes+=("$2"); shift 2 ;;
    --seed) seed=$2; shift 2 ;;
    --against) against=$2; shift 2 ;;
    *) echo "usage: $0 [--seconds S] [--runs N] [--level NAME]... [--course] [--scene N]... [--seed S] [--against REF]" >&2; exit 2 ;;
  esac
done

source bench/scene-names.sh
names=$(scene_names)
if [ -n "${course:-}" ]; then
  # Build indices 0 and 1 are the logo and loading screens, the last one the kit showcase.
  count=$(echo "$names" | wc -l)
  for ((i = 2; i < count - 1; i++)); do scenes+=("$i"); done
fi
for level in "${levels[@]}"; do
  at=$(echo "$names" | grep -nx "$level" | cut -d: -f1 || true)
  [ -n "$at" ] || { echo "$0: no scene \"$level\" in src/Game/content/build.json" >&2; exit 2; }
  scenes+=("$((at - 1))")
done
[ ${#scenes[@]} -gt 0 ] || scenes=("$(($(echo "$names" | grep -nx Meadow | cut -d: -f1) - 1))")

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "building the program of this tree${against:+ and of $against}..."
source bench/publish.sh
publish_tree "$work/now"
programs=(now)
if [ -n "$against" ]; then
  publish_ref "$against" "$work/against"
  programs+=(against)
fi

# Wall seconds of one headless autoplay run of the given program and scene (frames with --frames).
timed() {
  local program=$1 scene=$2; shift 2
  local data="$work/data-$RANDOM$RANDOM"
  local t0 t1
  t0=$(date +%s.%N)
  "$work/$program/Hearthwood" --headless --autoplay --scene "$scene" --seed "$seed" --data-dir "$data" --log-level error "$@" >/dev/null
  t1=$(date +%s.%N)
  rm -rf "$data"
  echo "$t0 $t1" | awk '{ printf "%.4f", $2 - $1 }'
}

median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
load() { cut -d' ' -f1 /proc/loadavg; }

load_start=$(load)
for scene in "${scenes[@]}"; do
  name=$(echo "$names" | sed -n "$((scene + 1))p")
  echo "${name:+$name, }scene $scene, seed $seed, $seconds s of game time per run"
  declare -A start=() wholes=() loops=()
  for p in "${programs[@]}"; do
    timed "$p" "$scene" --frames 1 >/dev/null   # warm the file cache
    start[$p]=$(for _ in $(seq "$runs"); do timed "$p" "$scene" --frames 1; echo; done | median)
    echo "  $p: a one-frame run takes ${start[$p]} s"
  done
  for i in $(seq "$runs"); do
    for p in "${programs[@]}"; do
      wall=$(timed "$p" "$scene" --seconds "$seconds")
      whole=$(awk -v g="$seconds" -v w="$wall" 'BEGIN { printf "%.0f", g / w }')
      loop=$(awk -v g="$seconds" -v w="$wall" -v s="${start[$p]}" 'BEGIN { printf "%.0f", g / (w - s) }')
      echo "  run $i, $p: $wall s wall, ${whole}x real time (frame loop: ${loop}x)"
      wholes[$p]+="$whole " loops[$p]+="$loop "
    done
  done
  for p in "${programs[@]}"; do
    echo "  median, $p: $(printf '%s\n' ${wholes[$p]} | median)x real time for the whole process, $(printf '%s\n' ${loops[$p]} | median)x for the frame loop"
  done
  unset start wholes loops
done
echo "load average (1 min) at the start: $load_start, at the end: $(load)"
