#!/usr/bin/env bash
# Builds everything and runs every test; ends with one line "N passed, N failed, N skipped".
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
ensure_packages test

dotnet build NorvexVR.sln -c Release -nologo -v quiet -clp:ErrorsOnly
results=$(mktemp -d)
set +e
# Rendering tests draw in a real window: without a display they get a virtual one.
wrap=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  wrap=(xvfb-run -a -s "-screen 0 1280x720x24")
fi
"${wrap[@]}" dotnet test NorvexVR.sln -c Release --no-build -nologo \
  --logger "trx;LogFilePrefix=run" --results-directory "$results" "$@"
code=$?
set -e
python3 - "$results" <<'PY' || exit 1
import glob, sys, xml.etree.ElementTree as ET
p = f = s = 0
for path in glob.glob(sys.argv[1] + "/*.trx"):
    c = ET.parse(path).getroot().find(".//{*}ResultSummary/{*}Counters")
    p += int(c.get("passed", 0)); f += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0))
    s += int(c.get("notExecuted", 0))
print(f"{p} passed, {f} failed, {s} skipped")
PY
exit $code
