#!/usr/bin/env bash
# Time from process start to the end of the first drawn frame: the game's shipped build against a
# bare Raylib-cs window of the same size and settings (bench/BareWindow, published the same way),
# started in alternating pairs under one virtual display, so both see the same load.
#   bench/start-vs-bare.sh [--pairs N] [--scene N]
# The game starts at build index 0 (its logo) unless --scene is given; each start has a fresh data directory.
set -euo pipefail
cd "$(dirname "$0")/.."

pairs=15 scene=0
while [ $# -gt 0 ]; do
  case "$1" in
    --pairs) pairs=$2; shift 2 ;;
    --scene) scene=$2; shift 2 ;;
    --inner) inner=1; shift ;;
    *) echo "usage: $0 [--pairs N] [--scene N]" >&2; exit 2 ;;
  esac
done

if [ -z "${inner:-}" ]; then
  work=$(mktemp -d)
  trap 'rm -rf "$work"' EXIT
  dotnet publish -c Release src/Desktop -o "$work/game" -v quiet -nologo >/dev/null
  dotnet publish -c Release bench/BareWindow -o "$work/bare" -v quiet -nologo >/dev/null
  export LIBGL_ALWAYS_SOFTWARE=1 HEARTHWOOD_BENCH_WORK="$work"
  xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inner --pairs "$pairs" --scene "$scene"
  exit
fi

work=$HEARTHWOOD_BENCH_WORK
median() { sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
first() { awk '/^start to first frame:/ { print $5 }'; }

"$work/bare/BareWindow" >/dev/null   # warm the file cache
"$work/game/Hearthwood" --frames 1 --scene "$scene" --data-dir "$work/warm" >/dev/null 2>&1
games=() bares=() ratios=()
for i in $(seq "$pairs"); do
  data="$work/data-$i"
  g=$("$work/game/Hearthwood" --frames 1 --stats --scene "$scene" --data-dir "$data" --log-level error 2>/dev/null | first)
  b=$("$work/bare/BareWindow" | first)
  rm -rf "$data"
  games+=("$g") bares+=("$b")
  ratios+=("$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }')")
  echo "pair $i: game $g s, bare window $b s, ratio ${ratios[-1]}"
done
g=$(printf '%s\n' "${games[@]}" | median)
b=$(printf '%s\n' "${bares[@]}" | median)
echo "median of $pairs pairs: game $g s, bare Raylib-cs window $b s, ratio $(printf '%s\n' "${ratios[@]}" | median) (of the medians: $(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }'))"
echo "load average (1 min): $(cut -d' ' -f1 /proc/loadavg)"
