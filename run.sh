#!/usr/bin/env bash
# Builds and runs the game; every argument goes to the game (see README.md).
set -euo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet
ensure_packages "${RUN_PACKAGES[@]}"
dotnet build src/Desktop/Dragstrip.Desktop.csproj -c Release -nologo -v quiet -clp:ErrorsOnly >&2
exec dotnet src/Desktop/bin/Release/net10.0/Dragstrip.dll "$@"
