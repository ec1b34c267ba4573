#!/usr/bin/env bash
# Builds and runs the game; every argument goes to the game (see README.md).
set -euo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet

# ./run.sh --server [options] runs our back-end service instead of the game (bench and load measure it).
if [ "${1:-}" = "--server" ]; then
  shift
  log=$(mktemp)
  if ! dotnet build server/Dragstrip.Server.csproj -c Release -nologo -v quiet >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    exit 1
  fi
  rm -f "$log"
  server=server/bin/Release/net10.0/Dragstrip.Server.dll
  case "${1:-}" in
    bench | load) exec dotnet "$server" "$@" ;;
    *) exec dotnet "$server" serve "$@" ;;
  esac
fi

if ! ensure_packages "${RUN_PACKAGES[@]}"; then
  echo "The packages the game needs could not be installed (the error is above)." >&2
  exit 1
fi

out=src/Desktop/bin/Release/net10.0
stamp=$out/.run-build-stamp
# The build is skipped when nothing it reads changed since this script's last good build (every file
# under src/ and content/, the build settings and the scripts, by content) and its assemblies are
# still the ones that build left (another build since would have replaced them).
build_inputs() {
  find src content scripts run.sh Directory.Build.props -type f \
    -not -path '*/bin/*' -not -path '*/obj/*' -print0 | sort -z | xargs -0 sha1sum | sha1sum
}
build_outputs() {
  find "$out" -maxdepth 1 -name '*.dll' -printf '%f %s %T@\n' 2>/dev/null | sort | sha1sum
}
inputs=$(build_inputs)
if [ ! -f "$out/Dragstrip.dll" ] || [ "$(cat "$stamp" 2>/dev/null)" != "$inputs $(build_outputs)" ]; then
  rm -f "$stamp"
  # The build speaks only when it fails, so the game's own output stays readable.
  log=$(mktemp)
  if ! dotnet build src/Desktop/Dragstrip.Desktop.csproj -c Release -nologo -v quiet >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log"
    exit 1
  fi
  rm -f "$log"
  echo "$inputs $(build_outputs)" >"$stamp"
fi
exec dotnet "$out/Dragstrip.dll" "$@"
