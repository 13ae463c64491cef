#!/usr/bin/env bash
# Soak: ten hours of game time (36,000 s) of headless --autoplay on the meadow, sampling the
# game's resident memory (VmRSS) every few seconds of wall time, then printing its growth.
# Arguments: game seconds (default 36000), seconds between samples (default 2).
# Uses bash and dotnet only.
set -euo pipefail
cd "$(dirname "$0")/.."
game_seconds="${1:-36000}"
every="${2:-2}"
data="${TMPDIR:-/tmp}/hearthwood-soak-$$"

dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
program=src/Desktop/bin/Release/net10.0/Hearthwood.dll

rss_kib() {
  local key value unit
  while read -r key value unit; do
    if [[ $key == VmRSS: ]]; then echo "$value"; return; fi
  done < "/proc/$1/status"
  echo 0
}

# A pipe nobody writes to: bash's read times out on it, so the script needs no sleep tool.
exec {idle}<> <(:)

start=$SECONDS
dotnet "$program" --headless --autoplay --seconds "$game_seconds" --log-level warning --data-dir "$data" >/dev/null 2>"$data.err" &
pid=$!
samples=0 first=0 last=0 low=0 high=0
while [[ -r /proc/$pid/status ]]; do
  read -r -t "$every" -u "$idle" || true
  now=$(rss_kib "$pid" 2>/dev/null || echo 0)
  [[ $now -gt 0 ]] || break
  samples=$((samples + 1))
  # The first samples cover the start (JIT, content, first scene); growth counts from the third.
  if [[ $samples -eq 3 ]]; then first=$now low=$now high=$now; fi
  if [[ $samples -ge 3 ]]; then
    last=$now
    ((now < low)) && low=$now
    ((now > high)) && high=$now
  fi
  printf '%6d s  VmRSS %7d KiB\n' $((SECONDS - start)) "$now"
done
status=0
wait "$pid" || status=$?
rm -rf "$data"
if [[ $status -ne 0 ]]; then
  echo "the game exited with status $status:" >&2
  cat "$data.err" >&2
  rm -f "$data.err"
  exit 1
fi
rm -f "$data.err"
if [[ $samples -lt 4 ]]; then echo "run too short to measure growth ($samples samples)"; exit 0; fi
growth=$((last - first))
printf 'game time %s s in %d s of wall time, %d samples\n' "$game_seconds" $((SECONDS - start)) "$samples"
printf 'VmRSS after start %d KiB, at the end %d KiB, range %d..%d KiB\n' "$first" "$last" "$low" "$high"
sign='' magnitude=$growth
((growth < 0)) && sign='-' magnitude=$((-growth))
printf 'growth: %d KiB (%s%d.%d MiB)\n' "$growth" "$sign" $((magnitude / 1024)) $((magnitude % 1024 * 10 / 1024))
