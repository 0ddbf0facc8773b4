#!/usr/bin/env bash
# Starts the client N times through run.sh, P at the same moment, each drawing a few frames into its own
# private virtual screen, and counts the exits: 0, a clear exit 1 ("Could not open a window: …"), anything else.
# Usage: tools/stress-starts.sh N [P]   (P default 10)
set -uo pipefail
cd "$(dirname "$0")/.."
total=${1:?usage: tools/stress-starts.sh N [P]}
parallel=${2:-10}
dotnet build app/NorvexVR.App.csproj -c Release -nologo -v quiet -clp:ErrorsOnly || exit 2
logs=$(mktemp -d)
start_one() {
  env -u DISPLAY ./run.sh --frames 30 --width 320 --height 240 --data-dir "$logs/data-$1" >"$logs/start-$1.log" 2>&1
  echo $? >"$logs/start-$1.code"
}
i=0
while [ "$i" -lt "$total" ]; do
  for _ in $(seq "$parallel"); do
    [ "$i" -ge "$total" ] && break
    i=$((i + 1)); start_one "$i" &
  done
  wait
done
ok=0 clear=0 other=0
for n in $(seq "$total"); do
  code=$(cat "$logs/start-$n.code")
  if [ "$code" -eq 0 ]; then ok=$((ok + 1))
  elif [ "$code" -eq 1 ] && grep -q "^Could not open a window: " "$logs/start-$n.log"; then clear=$((clear + 1))
  else other=$((other + 1)); echo "start $n: exit $code (log $logs/start-$n.log)"; fi
done
echo "starts: $total, $parallel at a time: $ok exit 0, $clear clear exit 1, $other other"
[ "$other" -eq 0 ]
