#!/usr/bin/env bash
# Cold start on the embedded default, each run on a fresh data folder, in a window (under xvfb-run without a
# display): wall time to the main scene (the built-in scripts' guest login) and to the home menu shown, from the
# program's own process start and from the command `./run.sh` (its staleness check and start-up included), and an
# empty .NET program started the same way (`dotnet X.dll`, to its first line) as the anchor, the three interleaved.
# Goals: the program's home menu in 0.4 s or less; `./run.sh` on an unchanged build to the home menu in 2 s or less.
# The load average is printed before and after, as the figures depend on it; the program's main-thread CPU time
# to the home menu is printed too, as it moves less with the load. Usage: bench/cold-start.sh [RUNS]   (default 5)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
# builds when something changed, so the timed runs all find the build current
./run.sh --headless --frames 1 >/dev/null 2>&1
# the anchor: a program that prints one line, built once into obj/ (ignored by git and by the bench project)
empty=bench/obj/empty-program
mkdir -p "$empty"
cat > "$empty/EmptyProgram.csproj" <<'XML'
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <OutputType>Exe</OutputType>
  </PropertyGroup>
</Project>
XML
echo 'System.Console.WriteLine("started");' > "$empty/Program.cs"
dotnet build "$empty/EmptyProgram.csproj" -c Release -nologo -v quiet -o "$empty/out" >/dev/null
wrap=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then wrap=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
"${wrap[@]}" python3 - "$runs" "$empty/out/EmptyProgram.dll" <<'PY'
import os, signal, statistics, subprocess, sys, tempfile, time
markers = {"main scene": "HotFix_Project: guest logged in", "home menu": "HotFix_Project: home menu shown"}
ways = {"program": ["dotnet", "app/bin/Release/net10.0/NorvexVR.App.dll"], "./run.sh": ["./run.sh"]}
times = {(w, k): [] for w in ways for k in markers}
main_cpu = []
anchor = []
def load(): return ", ".join(f"{x:.2f}" for x in os.getloadavg())
def started(command):
    t0 = time.perf_counter()
    p = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    first = p.stdout.readline()
    t = time.perf_counter() - t0
    p.communicate()
    if first.strip() != "started": sys.exit("the empty program did not start: " + first)
    return t
def thread_cpu(pid):
    # user + system time of the process's first (main) thread, from /proc; None when it cannot be read
    try:
        with open(f"/proc/{pid}/task/{pid}/stat") as f:
            fields = f.read().rsplit(")", 1)[1].split()
        return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")
    except (OSError, IndexError, ValueError):
        return None
def once(command):
    data = tempfile.mkdtemp(prefix="nvx-cold-")
    t0 = time.perf_counter()
    p = subprocess.Popen(command + ["--frames", "2000", "--data-dir", data], stdout=subprocess.PIPE,
                         stderr=subprocess.STDOUT, text=True, start_new_session=True)
    seen = {}
    for line in p.stdout:
        for k, m in markers.items():
            if k not in seen and m in line:
                seen[k] = time.perf_counter() - t0
                if k == "home menu": seen["cpu"] = thread_cpu(p.pid)
        if len(seen) == len(markers) + 1:
            break
    os.killpg(p.pid, signal.SIGKILL); p.wait()
    if len(seen) < len(markers): sys.exit("the home menu was not reached by " + " ".join(command))
    return seen
load_before = load()
for _ in range(int(sys.argv[1])):
    anchor.append(started(["dotnet", sys.argv[2]]))
    for w, command in ways.items():
        seen = once(command)
        for k in markers: times[(w, k)].append(seen[k])
        if w == "program" and seen.get("cpu") is not None: main_cpu.append(seen["cpu"])
med = {key: statistics.median(ts) for key, ts in times.items()}
for (w, k), ts in times.items():
    print(f"{w} to the {k}: " + ", ".join(f"{t:.2f}" for t in ts) + f" s; median {med[(w, k)]:.2f} s")
prog, run, empty = med[("program", "home menu")], med[("./run.sh", "home menu")], statistics.median(anchor)
if main_cpu:
    # less moved by a busy machine than the wall times: what the main thread itself spent
    print("program's main thread CPU time to the home menu: " + ", ".join(f"{t:.2f}" for t in main_cpu)
          + f" s; median {statistics.median(main_cpu):.2f} s")
print("empty .NET program to its first line: " + ", ".join(f"{t:.2f}" for t in anchor) + f" s; median {empty:.2f} s")
print(f"load average (1, 5, 15 min): {load_before} before, {load()} after, on {os.cpu_count()} CPUs")
print(f"goal: program to the home menu <= 0.40 s; figure {prog:.2f} s (anchor: the empty program's {empty:.2f} s in the same "
      f"runs, so the client's own start is {prog - empty:.2f} s): {'met' if prog <= 0.4 else 'not met'}")
print(f"goal: ./run.sh to the home menu <= 2.00 s; figure {run:.2f} s (anchor: the program's own {prog:.2f} s, "
      f"so run.sh adds {run - prog:.2f} s): {'met' if run <= 2.0 else 'not met'}")
PY
