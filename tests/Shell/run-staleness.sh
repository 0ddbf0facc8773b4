#!/usr/bin/env bash
# run.sh's staleness check on a made-up checkout: a build newer than every source starts at once; a changed,
# added or removed source, or a build-wide file, asks for a build; what the build writes (bin/, obj/) does not.
set -uo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
source "$root/tools/run-staleness.sh"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fails=0

fresh() { # a checkout built after its sources
  rm -rf "$work/c"; mkdir -p "$work/c"; cd "$work/c" || exit 1
  mkdir -p app/bin/Release/net10.0 client/core engine platform scripts/HotFix_Project/obj client/obj
  for f in app/Program.cs client/core/A.cs engine/B.cs platform/C.cs scripts/HotFix_Project/D.cs Directory.Build.props Directory.Packages.props global.json; do
    echo x >"$f"
  done
  find . -exec touch -d "2026-01-01 10:00:00" {} +
  touch -d "2026-01-01 10:00:00" app/bin/Release/net10.0/NorvexVR.App.dll
  touch -d "2026-01-01 11:00:00" app/bin/Release/net10.0/.run-built
}

expect() { # NAME WANT(changed|current)
  local got=current
  client_sources_changed app/bin/Release/net10.0 app/bin/Release/net10.0/.run-built && got=changed
  if [ "$got" = "$2" ]; then echo "ok: $1"; else echo "FAIL: $1: $got, want $2"; fails=$((fails + 1)); fi
}

fresh; expect "nothing changed since the build" current
fresh; touch -d "2026-01-01 12:00:00" client/core/A.cs; expect "an edited source" changed
fresh; echo y >engine/New.cs; touch -d "2026-01-01 10:00:00" engine/New.cs; expect "an added source (its folder changed)" changed
fresh; rm platform/C.cs; expect "a removed source (its folder changed)" changed
fresh; touch -d "2026-01-01 12:00:00" Directory.Packages.props; expect "a package version" changed
fresh; touch scripts/HotFix_Project/obj/x.dll client/obj/y; touch -d "2026-01-01 10:00:00" scripts/HotFix_Project client; expect "build output inside the sources" current
fresh; rm app/bin/Release/net10.0/.run-built; expect "no stamp: never built by run.sh" changed
fresh; rm app/bin/Release/net10.0/NorvexVR.App.dll; expect "no program" changed
exit $((fails > 0))
