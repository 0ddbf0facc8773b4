#!/usr/bin/env bash
# Cold start on the embedded default: wall time from process start to the main scene (the built-in scripts'
# guest login) and on to the home menu shown, in a window (under xvfb-run without a display), each run on a
# fresh data folder. Target: the home menu in 1 s or less. Usage: bench/cold-start.sh [RUNS]   (default 5)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build app/NorvexVR.App.csproj -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
wrap=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then wrap=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
"${wrap[@]}" python3 - "$runs" <<'PY'
import os, statistics, subprocess, sys, tempfile, time
markers = {"main scene": "HotFix_Project: guest logged in", "home menu": "HotFix_Project: home menu shown"}
times = {k: [] for k in markers}
for _ in range(int(sys.argv[1])):
    data = tempfile.mkdtemp(prefix="nvx-cold-")
    t0 = time.perf_counter()
    p = subprocess.Popen(["dotnet", "app/bin/Release/net10.0/NorvexVR.App.dll", "--frames", "2000", "--data-dir", data],
                         stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    seen = {}
    for line in p.stdout:
        for k, m in markers.items():
            if k not in seen and m in line:
                seen[k] = time.perf_counter() - t0
        if len(seen) == len(markers):
            break
    p.kill(); p.wait()
    if len(seen) < len(markers): sys.exit("the home menu was not reached")
    for k in markers: times[k].append(seen[k])
for k, ts in times.items():
    print(f"cold start to the {k}: " + ", ".join(f"{t:.2f}" for t in ts) + f" s; median {statistics.median(ts):.2f} s")
print("target: home menu <= 1 s")
PY
