#!/usr/bin/env bash
# The window's median and longest frame on a course run with the built-in player: this tree's
# shipped build against another commit's, run in turn under one virtual display (Xvfb, Mesa's
# software OpenGL), uncapped, so both see the same load.
#   bench/window-frames.sh [--against REF] [--scene N] [--until-level N | --seconds S] [--runs N]
# REF defaults to main; the run starts at build index 3 (the meadow) and plays into level 3 (the
# pasture's load). A frame's work is its simulation and drawing (the wait for it to be shown
# aside); each run prints the median frame's work, its longest frame, how many times the median
# that is and where it fell (which frame, where its drawing went).
set -euo pipefail
cd "$(dirname "$0")/.."

against=main scene=3 until=(--until-level 3) runs=3
while [ $# -gt 0 ]; do
  case "$1" in
    --against) against=$2; shift 2 ;;
    --scene) scene=$2; shift 2 ;;
    --until-level) until=(--until-level "$2"); shift 2 ;;
    --seconds) until=(--seconds "$2"); shift 2 ;;
    --runs) runs=$2; shift 2 ;;
    --inner) inner=1; shift ;;
    *) echo "usage: $0 [--against REF] [--scene N] [--until-level N | --seconds S] [--runs N]" >&2; exit 2 ;;
  esac
done

if [ -z "${inner:-}" ]; then
  work=$(mktemp -d)
  trap 'rm -rf "$work"' EXIT
  source bench/publish.sh
  publish_tree "$work/now"
  publish_ref "$against" "$work/against"
  export LIBGL_ALWAYS_SOFTWARE=1 HEARTHWOOD_BENCH_WORK="$work"
  echo "scene $scene, ${until[*]}, $runs runs each, against $against"
  xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inner --scene "$scene" "${until[@]}" --runs "$runs"
  exit
fi

work=$HEARTHWOOD_BENCH_WORK
# One run: "median-work-ms longest-ms ratio", then the longest frame's line.
frames() {
  local data="$work/data-$RANDOM$RANDOM"
  "$work/$1/Hearthwood" --uncapped --autoplay --scene "$scene" "${until[@]}" --stats --data-dir "$data" --log-level error 2>/dev/null \
    | awk '/^simulation ms:/ { sim = $4 + 0 } /^drawing ms:/ { draw = $4 + 0 }
           /^longest frame:/ { longest = $3; ratio = substr($5, 2); where = $0 }
           END { printf "%.2f %.2f %s\n%s\n", sim + draw, longest, ratio, where }'
  rm -rf "$data"
}

for i in $(seq "$runs"); do
  for build in against now; do
    out=$(frames "$build")
    read -r median longest ratio <<< "$(head -1 <<< "$out")"
    echo "run $i, $build: median frame's work $median ms, longest $longest ms (${ratio} the median)"
    echo "    $(tail -1 <<< "$out")"
  done
  echo "    load average (1 min): $(cut -d' ' -f1 /proc/loadavg)"
done
