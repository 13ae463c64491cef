#!/usr/bin/env bash
# Time from process start to the end of the first drawn frame: the game's shipped build against a
# bare Raylib-cs window of the same size and settings (bench/BareWindow, published the same way),
# started in alternating pairs under one virtual display, so both see the same load. Each pair also
# gives the first frame's own length with its showing (the game's work in it besides): what the
# platform alone costs a first frame, against what the game's costs.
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
# "start-seconds first-frame-ms-shown [first-frame-ms-work]" from a run's lines.
starts() { awk '/^start to first frame:/ { s = $5 } /^first frame:/ { f = $3; w = $0 ~ /of work/ ? $3 : ""; if (w != "") f = $7 }
                END { print s, f, w }'; }

"$work/bare/BareWindow" >/dev/null   # warm the file cache
"$work/game/Hearthwood" --frames 1 --scene "$scene" --data-dir "$work/warm" >/dev/null 2>&1
games=() bares=() ratios=() gameShown=() gameWork=() bareShown=()
for i in $(seq "$pairs"); do
  data="$work/data-$i"
  # Two frames, so the first one's length (up to the second's start) is known.
  read -r g gs gw <<< "$("$work/game/Hearthwood" --frames 2 --stats --scene "$scene" --data-dir "$data" --log-level error 2>/dev/null | starts)"
  read -r b bs _ <<< "$("$work/bare/BareWindow" | starts)"
  rm -rf "$data"
  games+=("$g") bares+=("$b") gameShown+=("$gs") gameWork+=("$gw") bareShown+=("$bs")
  ratios+=("$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }')")
  echo "pair $i: game $g s, bare window $b s, ratio ${ratios[-1]}; first frame: game $gs ms shown ($gw ms of work), bare window $bs ms shown"
done
g=$(printf '%s\n' "${games[@]}" | median)
b=$(printf '%s\n' "${bares[@]}" | median)
echo "median of $pairs pairs: game $g s, bare Raylib-cs window $b s, ratio $(printf '%s\n' "${ratios[@]}" | median) (of the medians: $(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }'))"
echo "first frame, median: game $(printf '%s\n' "${gameShown[@]}" | median) ms shown ($(printf '%s\n' "${gameWork[@]}" | median) ms of work), bare Raylib-cs window $(printf '%s\n' "${bareShown[@]}" | median) ms shown"
echo "load average (1 min): $(cut -d' ' -f1 /proc/loadavg)"
