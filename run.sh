#!/usr/bin/env bash
# Builds and runs the game; every argument goes to the game (see README.md).
set -euo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet
ensure_packages "${RUN_PACKAGES[@]}"
# The build speaks only when it fails, so the game's own output stays readable.
log=$(mktemp)
if ! dotnet build src/Desktop/Dragstrip.Desktop.csproj -c Release -nologo -v quiet >"$log" 2>&1; then
  cat "$log" >&2
  rm -f "$log"
  exit 1
fi
rm -f "$log"
exec dotnet src/Desktop/bin/Release/net10.0/Dragstrip.dll "$@"
