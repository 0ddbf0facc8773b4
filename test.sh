#!/usr/bin/env bash
# Builds everything and runs every test; ends with one line "N passed, N failed, N skipped" whatever happens.
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
source tools/test-run.sh
ensure_packages test

results=$(mktemp -d)
log="$results/console.log"
code=0
echo "test.sh: building everything (Release)…"
if ! dotnet build NorvexVR.sln -c Release -nologo -v quiet -clp:ErrorsOnly; then
  echo "test.sh: the build failed"
  print_summary "$results" 1
  exit 1
fi
# Rendering tests draw in a real window: without a display they get a private virtual one.
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null; then
  source tools/private-display.sh
  start_private_display 1280x720x24 || { print_summary "$results" 1; exit 1; }
fi
run_tests() {
  rm -rf "$results"/*
  set +e
  dotnet test NorvexVR.sln -c Release --no-build -nologo --blame -m:1 \
    --logger "trx;LogFilePrefix=run" --results-directory "$results" "$@" 2>&1 | tee "$log"
  code=${PIPESTATUS[0]}
  set -e
}
run_with_crash_retry "$@"

# the shell tests of the scripts themselves
shell_passed=0 shell_failed=0
for t in tests/Shell/*.sh; do
  if bash "$t"; then shell_passed=$((shell_passed + 1)); else shell_failed=$((shell_failed + 1)); echo "test.sh: $t failed"; fi
done

if [ -n "$crashed" ]; then
  echo "test.sh: a test host crashed during this run (running: $crashed); it counts as one failure beside the repeated run's counts"
fi
print_summary "$results" "$code" "$shell_passed" "$shell_failed"
[ "$code" -eq 0 ] && [ -z "$crashed" ] && [ "$shell_failed" -eq 0 ]
