#!/usr/bin/env bash
# Publishes the game for the desktops: one self-contained program file per system (the .NET
# runtime, the engine, the game and Raylib's native library inside it) with its content/ folder
# beside it, in OUT/<rid>/. Nothing needs to be installed where it runs.
#
#   tools/publish/publish.sh [--out DIR] [RID...]      RIDs: linux-x64 win-x64 osx-arm64 (default: all three)
#
# Every system is built from this one machine: the code is precompiled (ReadyToRun) for each
# target rather than compiled to native code ahead of time, which only works for the system that
# builds it.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$root/dist"
rids=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "publish.sh: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-arm64; --out DIR)" >&2; exit 2 ;;
  esac
done
[[ ${#rids[@]} -eq 0 ]] && rids=(linux-x64 win-x64 osx-arm64)

for rid in "${rids[@]}"; do
  # Each system builds in its own folders: they would otherwise share one program host.
  dest="$out/$rid"
  echo "Publishing $rid into $dest"
  rm -rf "$dest"
  dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r "$rid" -o "$dest" --nologo \
    -p:PublishAot=false -p:SelfContained=true -p:PublishSingleFile=true \
    -p:IncludeNativeLibrariesForSelfExtract=true -p:PublishReadyToRun=true \
    -p:AppendRuntimeIdentifierToOutputPath=true -p:DebugType=none -p:GenerateDocumentationFile=false
  # Only the program and its content ship; the build's satellite leftovers do not.
  find "$dest" -maxdepth 1 -type f ! -name 'Hearthwood' ! -name 'Hearthwood.exe' -delete
  find "$dest" -mindepth 1 -maxdepth 1 -type d ! -name content -exec rm -rf {} +
  [[ -d "$dest/content" ]] || { echo "publish.sh: $rid has no content folder beside the program" >&2; exit 1; }
  echo "  $(ls "$dest" | tr '\n' ' ')"
done
