#!/usr/bin/env bash
# The crash branch of test.sh: a crashed run is reported (with or without the blame line naming the running
# test), run once more, and the summary line still comes, with the crash counted as a failure.
set -euo pipefail
cd "$(dirname "$0")/../.."
source tools/test-run.sh
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fails=0

trx() { # passed failed
  cat >"$results/run_$RANDOM.trx" <<XML
<TestRun xmlns="http://microsoft.com/schemas/VisualStudio/TeamTest/2010"><ResultSummary outcome="x">
<Counters total="0" passed="$1" failed="$2" notExecuted="0" /></ResultSummary></TestRun>
XML
}

# case NAME FIRST_LOG EXPECTED...: the first run writes FIRST_LOG and fails; the second passes
case_() {
  local name=$1 first=$2; shift 2
  results="$work/$name"; mkdir -p "$results"; log="$results/console.log"; calls=0
  run_tests() {
    calls=$((calls + 1)); rm -f "$results"/*.trx
    if [ "$calls" -eq 1 ] && [ -n "$first" ]; then printf '%b' "$first" >"$log"; trx 5 0; code=1
    else echo "Passed!" >"$log"; trx 3 0; code=0; fi
  }
  local out rc
  # as test.sh runs it; outside any || or if, where errexit would be off
  set +e
  out=$(set -euo pipefail; { run_with_crash_retry; print_summary "$results" "$code"; } 2>&1)
  rc=$?
  set -e
  [ "$rc" -eq 0 ] || { echo "FAIL $name: the branch ended the script (exit $rc): $out"; fails=$((fails + 1)); return; }
  for want in "$@"; do
    if ! grep -qF -- "$want" <<<"$out"; then echo "FAIL $name: no line with '$want' in:"; echo "$out"; fails=$((fails + 1)); fi
  done
  [ "$(tail -n 1 <<<"$out")" = "$(grep -E '^[0-9]+ passed, [0-9]+ failed, [0-9]+ skipped$' <<<"$out" | tail -n 1)" ] \
    || { echo "FAIL $name: the summary is not the last line"; fails=$((fails + 1)); }
}

case_ crash-without-blame "The active test run was aborted. Reason: Test host process crashed\nTest Run Aborted.\n" \
  "the test running then: unknown" "running the tests again" "3 passed, 1 failed, 0 skipped"
case_ crash-with-blame "Test Run Aborted.\nThe test running when the crash occurred:\n  Ns.Class.A_test\n" \
  "the test running then: Ns.Class.A_test" "running the tests again" "3 passed, 1 failed, 0 skipped"
# a run that failed with no failing test counted (an aborted host without the crash line) still fails
case_ failed-without-counts "Failed!\n" "5 passed, 1 failed, 0 skipped"
case_ passing "" "3 passed, 0 failed, 0 skipped"
# a failing run is not repeated: its own counts stand
results="$work/fail-once"; mkdir -p "$results"; log="$results/console.log"
run_tests() { rm -f "$results"/*.trx; echo "Failed!" >"$log"; trx 4 2; code=1; }
out=$( (run_with_crash_retry; print_summary "$results" "$code") 2>&1 )
[ "$(tail -n 1 <<<"$out")" = "4 passed, 2 failed, 0 skipped" ] || { echo "FAIL fail-once: $out"; fails=$((fails + 1)); }

[ "$fails" -eq 0 ] && echo "crash-branch: all cases passed"
