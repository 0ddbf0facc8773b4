# The parts of test.sh that decide what a run reports; sourced by test.sh and by its shell test.
# The caller defines run_tests, which runs the tests, writes its console log to "$log", its .trx files to
# "$results" and sets "$code".

# True when the log shows a test host that died under the run.
host_crashed() {
  grep -q "Test Run Aborted\|Test host process crashed" "$1"
}

# The test that was running when the host died, or "unknown" (the line is missing when blame could not tell).
crashed_test() {
  local name
  name=$(grep -A1 "The test running when the crash occurred" "$1" 2>/dev/null | sed -n 2p | sed 's/^ *//') || true
  echo "${name:-unknown}"
}

# Runs the tests; a crashed run is reported with the test that was running and run once more, so one crash
# does not hide every other result. Sets "crashed" to the test that was running, or leaves it empty.
run_with_crash_retry() {
  crashed=""
  run_tests "$@"
  if [ "$code" -ne 0 ] && host_crashed "$log"; then
    crashed=$(crashed_test "$log")
    echo "test.sh: the test host crashed; the test running then: $crashed" >&2
    echo "test.sh: running the tests again" >&2
    run_tests "$@"
    if [ "$code" -ne 0 ] && host_crashed "$log"; then
      echo "test.sh: the test host crashed again; the test running then: $(crashed_test "$log")" >&2
    fi
  fi
}

# Prints the one summary line "N passed, N failed, N skipped" from the .trx files in $1, adding $3 passed and
# $4 failed from other runs. A crash ($crashed set) counts as a failure, and so does a run that failed
# ($2 not 0) without a failing test.
print_summary() {
  python3 - "$1" "$2" "${3:-0}" "${4:-0}" "${crashed:+1}" <<'PY'
import glob, sys, xml.etree.ElementTree as ET
p = f = s = 0
for path in glob.glob(sys.argv[1] + "/*.trx"):
    try:
        c = ET.parse(path).getroot().find(".//{*}ResultSummary/{*}Counters")
    except ET.ParseError:
        f += 1
        continue
    if c is None:
        continue
    p += int(c.get("passed", 0)); f += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0))
    s += int(c.get("notExecuted", 0))
if int(sys.argv[2]) != 0 and f == 0: f = 1
crash = 1 if len(sys.argv) > 5 and sys.argv[5] == "1" else 0
print(f"{p + int(sys.argv[3])} passed, {f + int(sys.argv[4]) + crash} failed, {s} skipped")
PY
}
