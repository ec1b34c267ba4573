#!/usr/bin/env bash
# Builds everything and runs every test project, side by side; the last line sums them up.
#
# Each test project's classes are split into groups by the time they took (tests/timings.tsv), and the
# groups run as separate test processes, as many at once as the machine has cores: every process has its
# own statics, so classes that touch the game's state run one after another inside a group and never meet
# another group's. Classes that touch no state at all (trait "Statics" = "none") run in one process of
# their own, in parallel inside it. A window test starts its own virtual display.
#
# ./test.sh --timings runs the same way and rewrites tests/timings.tsv from what each class took; ./test.sh NAME...
# runs only the test projects whose names hold one of the NAMEs (./test.sh Dragstrip.Tests: the unit tests).
set -uo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet
if ! ensure_packages "${RUN_PACKAGES[@]}" "${TEST_PACKAGES[@]}"; then
  echo "The packages the tests need could not be installed (the error is above)." >&2
  echo "0 passed, 1 failed"
  exit 1
fi

timings=
only=()
for arg in "$@"; do
  if [ "$arg" = --timings ]; then timings=1; else only+=("$arg"); fi
done

if ! dotnet build Dragstrip.slnx -c Release -nologo -v quiet -clp:ErrorsOnly; then
  echo "0 passed, 1 failed"
  exit 1
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# As many test processes at once as there are cores the machine is not already busy with (at least two): the
# share of idle time over one second, not the load average, which still counts our own build for a minute after it.
idle_cores() {
  local a b
  a=$(awk '/^cpu /{ print $5 + $6, $2 + $3 + $4 + $5 + $6 + $7 + $8 }' /proc/stat)
  sleep 1
  b=$(awk '/^cpu /{ print $5 + $6, $2 + $3 + $4 + $5 + $6 + $7 + $8 }' /proc/stat)
  awk -v a="$a" -v b="$b" -v cores="$(nproc)" 'BEGIN {
    split(a, x, " "); split(b, y, " "); total = y[2] - x[2]
    n = total > 0 ? int(cores * (y[1] - x[1]) / total + 0.5) : cores
    print (n < 2 ? 2 : n) }'
}
jobs=${TEST_JOBS:-$(idle_cores)}
echo "Running the tests in $jobs processes at once"
# The window tests draw with the software renderer, which would start a thread per core in every game: one game
# per test process keeps to two, so that the processes side by side share the cores instead of fighting for them.
export LP_NUM_THREADS=${LP_NUM_THREADS:-2}

# The style check runs beside the tests, at a lower priority: it has minutes to spare while the longest test groups
# run, and the groups should not wait for cores it holds. The code keeps the style .editorconfig gives;
# `dotnet format Dragstrip.slnx` mends what this finds.
(
  renice -n 10 -p "$BASHPID" >/dev/null 2>&1
  dotnet format whitespace Dragstrip.slnx --verify-no-changes -v q &&
    dotnet format style Dragstrip.slnx --verify-no-changes --severity warn -v q
) >"$work/format.log" 2>&1 &
format_pid=$!

# The test projects, each with its test classes listed by the test host.
projects=(tests/Dragstrip.Tests/Dragstrip.Tests.csproj tests/Dragstrip.Smoke/Dragstrip.Smoke.csproj)
for p in tests/*/*.csproj; do
  case " ${projects[*]} " in *" $p "*) ;; *) projects+=("$p") ;; esac
done
if ((${#only[@]})); then
  chosen=()
  for p in "${projects[@]}"; do
    for name in "${only[@]}"; do
      if [[ "$(basename "$p" .csproj)" == *"$name"* ]]; then chosen+=("$p"); break; fi
    done
  done
  projects=("${chosen[@]}")
fi
listing=()
for i in "${!projects[@]}"; do
  (dotnet test "${projects[$i]}" -c Release --no-build -nologo --list-tests 2>/dev/null |
    sed -n 's/^    //p' | sed -E 's/\(.*//; s/\.[^.]*$//' | sort -u >"$work/classes.$i") &
  listing+=($!)
done
wait "${listing[@]}"

# Groups: the longest classes first, each into the group with the least time so far. A project gets at most as many groups as there are cores, and no more than a group's start is worth.
: >"$work/jobs"
for i in "${!projects[@]}"; do
  awk -v proj="$i" -v jobs="$jobs" -F'\t' '
    FNR == NR { t[$1] = $2 + 0; next }
    { cls[++n] = $1 }
    END {
      if (n == 0) exit
      # A class not timed yet counts as the median of the timed classes of its project, or as slow where none is timed.
      m = 0; for (k = 1; k <= n; k++) if (cls[k] in t) known[++m] = t[cls[k]]
      for (a = 2; a <= m; a++) { x = known[a]; b = a - 1; while (b >= 1 && known[b] > x) { known[b + 1] = known[b]; b-- } known[b + 1] = x }
      median = m ? known[int((m + 1) / 2)] : 30
      total = 0
      for (k = 1; k <= n; k++) { d[k] = (cls[k] in t) ? t[cls[k]] : median; total += d[k] }
      # A test process costs about 3 s to start: a group of less than 10 s of tests is not worth one.
      g = int(total / 10); if (g > jobs) g = jobs; if (g < 1) g = 1
      # Sort by time, longest first (a simple insertion sort: a few hundred classes).
      for (k = 1; k <= n; k++) order[k] = k
      for (a = 2; a <= n; a++) { x = order[a]; b = a - 1; while (b >= 1 && d[order[b]] < d[x]) { order[b + 1] = order[b]; b-- } order[b + 1] = x }
      for (k = 1; k <= g; k++) load[k] = 0
      for (a = 1; a <= n; a++) {
        k = order[a]; best = 1
        for (j = 2; j <= g; j++) if (load[j] < load[best]) best = j
        load[best] += d[k]; members[best] = members[best] (members[best] == "" ? "" : "|") "FullyQualifiedName~" cls[k] "."
      }
      for (j = 1; j <= g; j++) printf "%09.2f\t%s\t%d\t%s\n", load[j], proj, j, members[j]
    }' tests/timings.tsv "$work/classes.$i" >>"$work/jobs"
done
sort -r "$work/jobs" -o "$work/jobs"

# One group: a test process of its own, its classes one after another (the statics' owner resets them between);
# the group "pure" runs the unit tests' stateless classes in parallel inside its process.
n=0
write_job() {
  local proj=$1 id=$2 filter=$3 settings=xUnit.ParallelizeTestCollections=false
  if [ "$id" = pure ]; then settings=xUnit.ParallelizeTestCollections=true; else filter="($filter)&Statics!=none"; fi
  local log="$work/log.$proj.$id" loggers=()
  [ -n "$timings" ] && loggers=(--logger "trx;LogFileName=$work/trx.$proj.$id.trx")
  n=$((n + 1))
  printf '%q ' dotnet test "${projects[$proj]}" -c Release --no-build -nologo --filter "$filter" "${loggers[@]}" -- "$settings" \
    >"$work/job.$(printf %04d $n)"
  printf '>%q 2>&1; echo $? >%q\n' "$log" "$log.rc" >>"$work/job.$(printf %04d $n)"
}
# The stateless group is short: it goes first and keeps one core busy while the long groups start.
for i in "${!projects[@]}"; do
  [[ "${projects[$i]}" == */Dragstrip.Tests.csproj ]] && write_job "$i" pure "Statics=none"
done
while IFS=$'\t' read -r _ proj id filter; do write_job "$proj" "$id" "$filter"; done <"$work/jobs"
printf '%s\n' "$work"/job.* | xargs -P "$jobs" -n 1 bash

passed=0; failed=0
if wait "$format_pid"; then
  passed=$((passed + 1))
else
  cat "$work/format.log"
  echo "The code is not formatted as .editorconfig says: run dotnet format Dragstrip.slnx"
  failed=$((failed + 1))
fi

for log in "$work"/log.*; do
  case "$log" in *.rc) continue ;; esac
  rc=$(cat "$log.rc" 2>/dev/null || echo 1)
  line=$(grep -E '(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+' "$log" | tail -1)
  if [ -z "$line" ]; then
    # A group whose classes all run elsewhere (stateless ones) matches no test; any other silence is a crash.
    if grep -q 'No test matches the given testcase filter' "$log" && [ "$rc" -eq 0 ]; then continue; fi
    cat "$log"
    echo "No test summary from the test process $(basename "$log") (exit $rc): it crashed or hung"
    failed=$((failed + 1))
    continue
  fi
  f=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
  p=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
  # A run that fails without failing a test (a crashed test host) still counts as a failure.
  [ "$rc" -ne 0 ] && [ "$f" -eq 0 ] && f=1
  [ "$f" -ne 0 ] && cat "$log"
  passed=$((passed + p)); failed=$((failed + f))
done

if [ -n "$timings" ]; then
  cat "$work"/trx.*.trx 2>/dev/null | grep -oE '<UnitTestResult [^>]*>' |
    sed -nE 's/.*testName="([^"]+)".*duration="([0-9]+):([0-9]+):([0-9.]+)".*/\1\t\2\t\3\t\4/p' |
    awk -F'\t' '{ n = $1; sub(/\(.*/, "", n); sub(/\.[^.]*$/, "", n); t[n] += $2 * 3600 + $3 * 60 + $4 }
      END { for (c in t) printf "%s\t%.2f\n", c, t[c] }' >"$work/timed"
  # Classes this run did not time (other projects) keep their figures.
  awk -F'\t' 'FNR == NR { seen[$1] = 1; print; next } !($1 in seen)' "$work/timed" tests/timings.tsv | sort >"$work/timings"
  mv "$work/timings" tests/timings.tsv
  echo "tests/timings.tsv rewritten"
fi

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
