#!/usr/bin/env bash
# Bytes the main thread allocates per frame once a level has been played for a minute, with the
# built-in player, from the runtime's own count (`--stats`). Options: --level NAME (a scene of the
# build list, default Meadow), --seeds N (seeds 1 to N, default 5), --seconds S (game time per run,
# default 122: the meadow is won at about 130 s, and the next level's load is no steady frame),
# --window (also in the window, under a virtual display with the software renderer; a window frame
# lasts as long as drawing it takes, so it plays the same level with other frame lengths).
# Each program is the shipped build (`dotnet publish -c Release`). Prints each run's line of
# `--stats` (bytes per frame after the first minute, how many frames allocated, the most in one)
# and the load average.
set -euo pipefail
cd "$(dirname "$0")/.."

level=Meadow seeds=5 seconds=122 window=
while [ $# -gt 0 ]; do
  case "$1" in
    --level) level=$2; shift 2 ;;
    --seeds) seeds=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --window) window=1; shift ;;
    *) echo "usage: $0 [--level NAME] [--seeds N] [--seconds S] [--window]" >&2; exit 2 ;;
  esac
done

source bench/scene-names.sh
scene=$(scene_names | grep -n -x "$level" | head -1 | cut -d: -f1)
[ -n "$scene" ] || { echo "no level $level in the build list" >&2; exit 2; }
scene=$((scene - 1))

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet publish -c Release src/Desktop -o "$work/program" -v quiet -nologo >/dev/null

run() {
  local data="$work/data-$RANDOM$RANDOM"
  "$@" --autoplay --scene "$scene" --seconds "$seconds" --stats --data-dir "$data" --log-level error 2>/dev/null \
    | sed -n 's/^allocated per frame: .*, \(.* after 60 s .*\)$/\1/p'
}

echo "$level (build index $scene), $seconds s of game time per run, load average $(cut -d' ' -f1-3 /proc/loadavg)"
for seed in $(seq 1 "$seeds"); do
  echo "headless, seed $seed: $(run "$work/program/Hearthwood" --headless --seed "$seed")"
done
if [ -n "$window" ]; then
  command -v xvfb-run >/dev/null || { echo "the window runs need xvfb-run" >&2; exit 2; }
  for seed in $(seq 1 "$seeds"); do
    echo "window, seed $seed: $(LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "$(declare -f run); work='$work' scene='$scene' seconds='$seconds' run '$work/program/Hearthwood' --uncapped --seed $seed")"
  done
fi
echo "load average $(cut -d' ' -f1-3 /proc/loadavg)"
