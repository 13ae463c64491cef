#!/usr/bin/env bash
# Rewrites the reference course run from the program as it now stands. Only for a change that is
# meant to change how the course plays (a level, a price, a choice of the built-in player): a
# reshape of the code must leave the reference as it is.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
mapfile -t args < "$here/CourseRun.args"
dotnet run --project "$here/../../../src/Desktop" -- "${args[@]}" --data-dir "$data" \
  --record "$here/CourseRun.jsonl" --dump "$here/CourseRun.dump.json"
# The wall-clock time of each event is the one thing two runs do not share.
sed -E 's/"time":"[^"]*",?//' "$data/analytics.jsonl" > "$here/CourseRun.analytics.jsonl"
