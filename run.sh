#!/usr/bin/env bash
# Runs the client on its embedded default: built-in scripts and scenes, a standalone room, no server.
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
ensure_packages run
exec dotnet run --project app/NorvexVR.App.csproj -c Release -- "$@"
