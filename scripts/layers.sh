#!/usr/bin/env bash
# scripts/layers.sh [--check] — draws the layer picture of docs/ARCHITECTURE.md from the code.
#
# Builds platform/, game/ and desktop/ (Release) and reads which namespace uses which from the
# compiled assemblies' metadata and IL (tools/Layers), then rewrites the part of
# docs/ARCHITECTURE.md between the layer markers: a Mermaid picture and a table of every direct
# use. With --check it changes nothing and exits 1 if that part is not what the code gives.
set -uo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

mode=--write
case "${1:-}" in
  "") ;;
  --check) mode=--check ;;
  *) echo "usage: scripts/layers.sh [--check]" >&2; exit 2 ;;
esac

log=$(mktemp)
trap 'rm -f "$log"' EXIT
if ! dotnet build "$here/desktop/Popbot.Desktop.csproj" -c Release -nologo -v q >"$log" 2>&1 ||
   ! dotnet build "$here/tools/Layers/Layers.csproj" -c Release -nologo -v q >>"$log" 2>&1; then
  grep -E 'error' "$log" | sort -u | head -40 >&2
  echo "layers: build failed" >&2
  exit 1
fi

dotnet "$here/tools/Layers/bin/Release/net10.0/Layers.dll" "$mode" "$here/docs/ARCHITECTURE.md" \
  "$here/platform/bin/Release/net10.0/Popbot.Platform.dll" \
  "$here/game/bin/Release/net10.0/Popbot.Game.dll" \
  "$here/desktop/bin/Release/net10.0/Popbot.Desktop.dll"
