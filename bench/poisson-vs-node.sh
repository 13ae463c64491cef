#!/usr/bin/env sh
# Poisson-disc placement of a 1000 x 1000 region at radius 1, against poisson-disk-sampling 2.3.1
# on Node doing the same region. Prints both times and how many times faster ours is.
# Extra argument: the number of timed runs of each (default 3).
set -eu
cd "$(dirname "$0")"
runs="${1:-3}"
if [ ! -d poisson-node/node_modules/poisson-disk-sampling ]; then
  (cd poisson-node && npm install --no-audit --no-fund --no-package-lock --silent)
fi
dotnet build -c Release PoissonBench -v quiet -nologo >/dev/null
ours=$(dotnet PoissonBench/bin/Release/net10.0/PoissonBench.dll "$runs")
theirs=$(node poisson-node/bench.js "$runs")
echo "$ours"
echo "$theirs"
ours_ms=${ours##*best_ms=}
theirs_ms=${theirs##*best_ms=}
awk -v a="$ours_ms" -v b="$theirs_ms" 'BEGIN { printf "ratio (node / dotnet) = %.2f\n", b / a }'
