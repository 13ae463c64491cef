#!/usr/bin/env bash
# Takes the README's pictures again, held upright (540 x 960) and on its side (1280 x 720), from the
# program as it now stands: the title screen, the tutorial's first second, the meadow beside the
# stall, with a full stack, at the carpenter, the piece choice and the win summary. The meadow ones
# come from one run of the built-in player (seed 1); the choice and the win panel are shown by
# replaying that run's recording up to the tap that would close them. A change to the meadow or to
# the built-in player can move the moments: adjust the frames below and look at every picture.
# Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" tools/pictures/pictures.sh
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
docs="$repo/docs"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Frames of the meadow run (60 a second): beside the stall, a full stack of stones, at the carpenter.
stall=620
full=2100
carpenter=6600

dotnet build "$repo/src/Desktop" -v q -nologo > "$work/build.log"
program=$(ls "$repo"/src/Desktop/bin/Debug/net*/Hearthwood)
export LIBGL_ALWAYS_SOFTWARE=1
echo '// nothing pressed' > "$work/idle.jsonl"

# The frames of the recording's taps: a press let go on the next pointer line, with no drag between.
taps() {
  awk '/"type": "(down|move|up)"/ { match($0, /"frame": [0-9]+/); f = substr($0, RSTART + 9, RLENGTH - 9) + 0
       if ($0 ~ /"down"/) { d = f; pending = 1 } else if ($0 ~ /"up"/) { if (pending) print d; pending = 0 } else pending = 0 }' "$1"
}

# The recording up to (not with) frame $2, ending at frame $3.
upto() {
  awk -v f="$2" '/"frame"/ { match($0, /"frame": [0-9]+/); if (substr($0, RSTART + 9, RLENGTH - 9) + 0 >= f) exit } { print }' "$1"
  echo "{\"frame\": $3, \"type\": \"end\"}"
}

shoot() { # name window frame args...
  local name=$1 window=$2 frame=$3
  shift 3
  rm -rf "$work/data"
  "$program" --window "$window" --data-dir "$work/data" --screenshot "$work/$name.png" --screenshot-at "$frame" "$@" > "$work/$name.log" 2>&1
  mv "$work/$name-$frame.png" "$docs/play/$name.png"
}

for orientation in portrait landscape; do
  window=540x960
  [ "$orientation" = landscape ] && window=1280x720
  shoot "title-$orientation" "$window" 150 --input "$work/idle.jsonl" --frames 151
  shoot "tutorial-start-$orientation" "$window" 60 --scene 2 --input "$work/idle.jsonl" --frames 61

  rm -rf "$work/data"
  "$program" --window "$window" --data-dir "$work/data" --scene 3 --autoplay --seed 1 --until-level 2 --seconds 300 --fresh \
    --record "$work/meadow.jsonl" --screenshot "$work/meadow.png" --screenshot-at "$stall,$full,$carpenter" > "$work/meadow.log" 2>&1
  mv "$work/meadow-$stall.png" "$docs/play/stall-$orientation.png"
  mv "$work/meadow-$full.png" "$docs/play/full-stack-$orientation.png"
  [ "$orientation" = portrait ] && mv "$work/meadow-$carpenter.png" "$docs/screenshot.png"

  # The first tap picks the first piece; the last one presses the win panel's button.
  choice=$(taps "$work/meadow.jsonl" | head -1)
  win=$(taps "$work/meadow.jsonl" | tail -1)
  upto "$work/meadow.jsonl" "$choice" $((choice + 60)) > "$work/choice.jsonl"
  upto "$work/meadow.jsonl" "$win" $((win + 120)) > "$work/win.jsonl"
  shoot "choice-$orientation" "$window" $((choice + 50)) --input "$work/choice.jsonl"
  shoot "win-$orientation" "$window" $((win + 110)) --input "$work/win.jsonl"
done
echo "pictures written to $docs/play and $docs/screenshot.png"
