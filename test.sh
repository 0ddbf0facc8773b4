#!/usr/bin/env bash
# Builds everything and runs every test; ends with one line "N passed, N failed, N skipped".
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
ensure_packages test

dotnet build NorvexVR.sln -c Release -nologo -v quiet -clp:ErrorsOnly
# Rendering tests draw in a real window: without a display they get a virtual one.
wrap=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  wrap=(xvfb-run -a -s "-screen 0 1280x720x24")
fi
run_tests() {
  results=$(mktemp -d)
  log="$results/console.log"
  set +e
  "${wrap[@]}" dotnet test NorvexVR.sln -c Release --no-build -nologo --blame -m:1 \
    --logger "trx;LogFilePrefix=run" --results-directory "$results" "$@" 2>&1 | tee "$log"
  code=${PIPESTATUS[0]}
  set -e
}
run_tests "$@"
# A crash of the test host (a native fault in the GL stack) aborts the whole run; it is reported with
# the test that was running, and the run is repeated once so one crash does not hide every other result.
crashed=""
if [ "$code" -ne 0 ] && grep -q "Test Run Aborted" "$log"; then
  crashed=$(grep -A1 "The test running when the crash occurred" "$log" | tail -n 1 | sed 's/^ *//')
  echo "test.sh: the test host crashed; the test running then: ${crashed:-unknown}" >&2
  echo "test.sh: running the tests again" >&2
  run_tests "$@"
fi
# A crash stays visible beside the summary even when the repeated run passed.
if [ -n "$crashed" ] || grep -q "Test Run Aborted" "$log"; then
  echo "test.sh: a test host crashed during this run (running: ${crashed:-unknown}); the counts below are from the repeated run"
fi
python3 - "$results" "$code" <<'PY' || exit 1
import glob, sys, xml.etree.ElementTree as ET
p = f = s = 0
for path in glob.glob(sys.argv[1] + "/*.trx"):
    c = ET.parse(path).getroot().find(".//{*}ResultSummary/{*}Counters")
    p += int(c.get("passed", 0)); f += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0))
    s += int(c.get("notExecuted", 0))
# a run that failed without a failing test (a crashed or aborted host) still counts as a failure
if int(sys.argv[2]) != 0 and f == 0: f = 1
print(f"{p} passed, {f} failed, {s} skipped")
PY
exit $code
