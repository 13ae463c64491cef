#!/usr/bin/env sh
# Save container throughput against openssl, and peak memory for a 16 and a 256 MiB file.
# Extra arguments go to the benchmark: --mib N, --runs N, --dir DIR.
set -eu
cd "$(dirname "$0")/.."
dotnet build -c Release bench/SaveBench -v quiet -nologo >/dev/null
exec dotnet bench/SaveBench/bin/Release/net10.0/SaveBench.dll "$@"
