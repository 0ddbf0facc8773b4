#!/usr/bin/env bash
# Runs a test project N times while busy loops load every core, and counts runs whose test host crashed.
# Usage: tools/stress-tests.sh N [PROJECT] [extra dotnet test arguments]   (PROJECT default tests/Engine.Tests)
# Builds once first; logs of crashed runs are kept and named at the end.
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:?usage: tools/stress-tests.sh N [PROJECT] [dotnet test arguments]}
project=${2:-tests/Engine.Tests}
shift $(( $# >= 2 ? 2 : 1 ))
dotnet build "$project" -c Release -nologo -v quiet -clp:ErrorsOnly || exit 2
load=()
for _ in $(seq "$(nproc)"); do
  ( while :; do :; done ) &
  load+=($!)
done
trap 'kill "${load[@]}" 2>/dev/null' EXIT
ulimit -c "${STRESS_CORES:-0}" 2>/dev/null || true
logs=$(mktemp -d)
crashes=0 failures=0
for i in $(seq "$runs"); do
  log="$logs/run-$i.log"
  # a private display per run: the test support starts its own Xvfb when DISPLAY is empty
  env -u DISPLAY dotnet test "$project" -c Release --no-build -nologo "$@" >"$log" 2>&1
  code=$?
  if grep -q "Test Run Aborted\|test host process crashed\|exited with error" "$log"; then
    crashes=$((crashes + 1)); echo "run $i: test host crashed (log $log)"
  elif [ "$code" -ne 0 ]; then
    failures=$((failures + 1)); echo "run $i: tests failed (log $log)"
  else
    rm -f "$log"; echo "run $i: passed"
  fi
done
echo "stress: $runs runs under load on $(nproc) cores: $crashes crashed, $failures failed"
[ "$crashes" -eq 0 ]
