#!/usr/bin/env bash
# Runs the client on its embedded default: built-in scripts and scenes, a standalone room, no server.
# Starts the built program at once when no source or project file changed since the last build; builds first otherwise.
set -euo pipefail
cd "$(dirname "$0")"
source tools/ensure-packages.sh
ensure_packages run

source tools/run-staleness.sh

out=app/bin/Release/net10.0
stamp=$out/.run-built
mkdir -p app/obj
# one build at a time: clients started together wait for it, then start the same build
exec 9>app/obj/.run-build.lock
flock 9
if client_sources_changed "$out" "$stamp"; then
  echo "Building the client (about a minute the first time)…" >&2
  # stamped with the build's start: a file changed while it builds counts as changed next time
  mark=$(mktemp app/obj/.run-built.XXXXXX)
  if ! built=$(dotnet build app/NorvexVR.App.csproj -c Release -nologo -v quiet -clp:ErrorsOnly 2>&1); then
    rm -f "$mark"
    echo "$built" >&2
    echo "run.sh: the build failed" >&2
    exit 1
  fi
  mv -f "$mark" "$stamp"
fi
flock -u 9
exec 9>&-

# through the dotnet found on PATH, wherever the SDK is installed
program=(dotnet "$out/NorvexVR.App.dll")
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]]; then
  source tools/private-display.sh
  echo "run.sh: no DISPLAY; drawing into a private virtual screen. Use --screenshot FILE to see a frame." >&2
  start_private_display 1280x720x24 || exit 1
  # not exec: the screen is stopped when the client ends
  "${program[@]}" "$@"
  exit $?
fi
exec "${program[@]}" "$@"
