#!/usr/bin/env bash
# Builds everything and runs every test project; the last line sums them up.
set -uo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet
if ! ensure_packages "${RUN_PACKAGES[@]}" "${TEST_PACKAGES[@]}"; then
  echo "The packages the tests need could not be installed (the error is above)." >&2
  echo "0 passed, 1 failed"
  exit 1
fi

if ! dotnet build Dragstrip.slnx -c Release -nologo -v quiet -clp:ErrorsOnly; then
  echo "0 passed, 1 failed"
  exit 1
fi

passed=0; failed=0

# The code keeps the style .editorconfig gives; `dotnet format Dragstrip.slnx` mends what this finds.
if dotnet format whitespace Dragstrip.slnx --verify-no-changes -v q &&
  dotnet format style Dragstrip.slnx --verify-no-changes --severity warn -v q; then
  passed=$((passed + 1))
else
  echo "The code is not formatted as .editorconfig says: run dotnet format Dragstrip.slnx"
  failed=$((failed + 1))
fi
run_tests() {
  local project=$1; shift
  local log
  log=$(mktemp)
  "$@" dotnet test "$project" -c Release --no-build -nologo 2>&1 | tee "$log"
  local rc=${PIPESTATUS[0]}
  local line
  line=$(grep -E '(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+' "$log" | tail -1)
  if [ -z "$line" ]; then
    echo "No test summary from $project"
    failed=$((failed + 1))
  else
    local f p
    f=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
    p=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
    # A run that fails without failing a test (a crashed test host) still counts as a failure.
    [ "$rc" -ne 0 ] && [ "$f" -eq 0 ] && f=1
    passed=$((passed + p)); failed=$((failed + f))
  fi
  rm -f "$log"
}

run_tests tests/Dragstrip.Tests/Dragstrip.Tests.csproj
# The smoke tests open the real window, so they get a virtual display of their own.
run_tests tests/Dragstrip.Smoke/Dragstrip.Smoke.csproj xvfb-run -a -s "-screen 0 1600x900x24"

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
