#!/usr/bin/env bash
# Runs the client on its embedded default: built-in scripts and scenes, a standalone room, no server.
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
ensure_packages run
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]] && command -v xvfb-run >/dev/null; then
  echo "run.sh: no DISPLAY; drawing into a virtual screen (xvfb-run). Use --screenshot FILE to see a frame." >&2
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project app/NorvexVR.App.csproj -c Release -- "$@"
fi
exec dotnet run --project app/NorvexVR.App.csproj -c Release -- "$@"
