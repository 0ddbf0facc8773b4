#!/usr/bin/env bash
# Cold start to "SceneMain" on the embedded default: wall time from process start to the built-in scripts'
# guest login in the main scene, in a window (under xvfb-run without a display), each run on a fresh data
# folder. Target: 2 s or less. Usage: bench/cold-start.sh [RUNS]   (default 5)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build app/NorvexVR.App.csproj -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
wrap=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then wrap=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
"${wrap[@]}" python3 - "$runs" <<'PY'
import os, statistics, subprocess, sys, tempfile, time
marker = "HotFix_Project: guest logged in"
times = []
for _ in range(int(sys.argv[1])):
    data = tempfile.mkdtemp(prefix="nvx-cold-")
    t0 = time.perf_counter()
    p = subprocess.Popen(["dotnet", "app/bin/Release/net10.0/NorvexVR.App.dll", "--frames", "2000", "--data-dir", data],
                         stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    seen = None
    for line in p.stdout:
        if marker in line:
            seen = time.perf_counter() - t0
            break
    p.kill(); p.wait()
    if seen is None: sys.exit("the main scene was not reached")
    times.append(seen)
print("cold start to SceneMain: " + ", ".join(f"{t:.2f}" for t in times) + f" s; median {statistics.median(times):.2f} s (target <= 2 s)")
PY
