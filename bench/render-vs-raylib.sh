#!/usr/bin/env bash
# Frame time of the test scene with extra lit objects, drawn by the front end, against a bare
# Raylib-cs loop that draws the same meshes with the same shader and shadow map (DrawMesh per
# object, no engine, no UI); both uncapped, alternating, under one virtual display. Also the time
# from process start to the first drawn frame of a normal start.
#   bench/render-vs-raylib.sh [--objects N] [--frames N] [--runs N]
set -euo pipefail
cd "$(dirname "$0")/.."

objects=500 frames=600 runs=3
while [ $# -gt 0 ]; do
  case "$1" in
    --objects) objects=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --runs) runs=$2; shift 2 ;;
    --inner) inner=1; shift ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done

if [ -z "${inner:-}" ]; then
  dotnet build -c Release src/Desktop -nologo -v q >/dev/null
  # A copy of the program whose build list is only the front end's test scene.
  program=$(mktemp -d)
  trap 'rm -rf "$program"' EXIT
  cp -r src/Desktop/bin/Release/net10.0/. "$program"
  echo '[ "TestScene" ]' > "$program/content/build.json"
  export LIBGL_ALWAYS_SOFTWARE=1 HEARTHWOOD_BENCH_PROGRAM="$program"
  xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" --inner --objects "$objects" --frames "$frames" --runs "$runs"
  exit
fi

dll=$HEARTHWOOD_BENCH_PROGRAM/Hearthwood.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

median_of() { sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
frame_ms() { awk '/^frame ms:/ {print $4}' | tr -d ','; }

full=() bare=() first=()
for ((i = 0; i < runs; i++)); do
  full+=("$(dotnet "$dll" --uncapped --bench-objects "$objects" --frames "$frames" --stats --data-dir "$data" 2>/dev/null | frame_ms)")
  bare+=("$(dotnet "$dll" --uncapped --bench-bare --bench-objects "$objects" --frames "$frames" --stats --data-dir "$data" 2>/dev/null | frame_ms)")
  first+=("$(dotnet "$dll" --frames 5 --stats --data-dir "$data" 2>/dev/null | awk '/^start to first frame:/ {print $5}')")
done

f=$(printf '%s\n' "${full[@]}" | median_of)
b=$(printf '%s\n' "${bare[@]}" | median_of)
s=$(printf '%s\n' "${first[@]}" | median_of)
echo "objects: $objects extra lit objects, $frames frames per run, median of $runs runs"
echo "front end frame ms (median per run): ${full[*]}"
echo "bare Raylib frame ms (median per run): ${bare[*]}"
echo "start to first frame s (per run): ${first[*]}"
awk -v f="$f" -v b="$b" -v s="$s" 'BEGIN { printf "front end %.3f ms, bare Raylib %.3f ms, ratio %.3f; start to first frame %.3f s\n", f, b, f / b, s }'
