#!/usr/bin/env bash
# Runs the client on its embedded default: built-in scripts and scenes, a standalone room, no server.
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
ensure_packages run
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  source tools/private-display.sh
  echo "run.sh: no DISPLAY; drawing into a private virtual screen. Use --screenshot FILE to see a frame." >&2
  start_private_display 1280x720x24 || exit 1
  # not exec: the screen is stopped when the client ends
  dotnet run --project app/NorvexVR.App.csproj -c Release -- "$@"
  exit $?
fi
exec dotnet run --project app/NorvexVR.App.csproj -c Release -- "$@"
