# Whether the built client is older than its sources; sourced by run.sh and by its shell test.
# Usage (in the checkout's root): source tools/run-staleness.sh; client_sources_changed OUT_DIR STAMP
# True (0) when the stamp or the program is missing, or any file or folder of the program's sources (an added
# or removed file changes its folder) or a build-wide file is newer than the stamp; bin/ and obj/ are skipped.
client_sources_changed() {
  local out=$1 stamp=$2
  [ -f "$stamp" ] && [ -f "$out/NorvexVR.App.dll" ] || return 0
  [ -n "$(find app client engine platform scripts \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)" ] && return 0
  [ -n "$(find Directory.Build.props Directory.Packages.props global.json -newer "$stamp" -print -quit 2>/dev/null)" ]
}
