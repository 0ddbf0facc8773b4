# A virtual screen nobody else holds, for run.sh and test.sh.
# Usage: source tools/private-display.sh; start_private_display WIDTHxHEIGHTxDEPTH || exit 1
# Xvfb picks the display number itself (-displayfd), taking the first whose lock file it can create, so
# screens started at the same moment never share a number. Access needs the cookie in a private XAUTHORITY.
# Exports DISPLAY and XAUTHORITY, says which display it uses on stderr, and stops the screen on exit.
start_private_display() {
  local screen=${1:-1280x720x24} dir fifo number
  command -v Xvfb >/dev/null || { echo "no Xvfb (install xvfb, or run as root)" >&2; return 1; }
  dir=$(mktemp -d "${TMPDIR:-/tmp}/nvx-display.XXXXXX") || return 1
  # a cookie for any display number: the number is known only once the server has started
  python3 - "$dir/Xauthority" <<'PY' || return 1
import os, struct, sys
def field(b): return struct.pack(">H", len(b)) + b
entry = struct.pack(">H", 0xFFFF) + field(b"") + field(b"") + field(b"MIT-MAGIC-COOKIE-1") + field(os.urandom(16))
fd = os.open(sys.argv[1], os.O_WRONLY | os.O_CREAT | os.O_EXCL, 0o600)
os.write(fd, entry); os.close(fd)
PY
  fifo="$dir/number"
  mkfifo "$fifo" || return 1
  # -noreset: a server whose last client leaves resets and drops whoever connects meanwhile
  Xvfb -displayfd 3 -screen 0 "$screen" -nolisten tcp -noreset -auth "$dir/Xauthority" 3>"$fifo" >"$dir/xvfb.log" 2>&1 &
  PRIVATE_DISPLAY_PID=$!
  PRIVATE_DISPLAY_DIR=$dir
  trap stop_private_display EXIT
  if ! read -r -t 30 number <"$fifo" || [ -z "$number" ]; then
    echo "the virtual screen did not start: $(tail -n 3 "$dir/xvfb.log" 2>/dev/null)" >&2
    return 1
  fi
  export DISPLAY=":$number" XAUTHORITY="$dir/Xauthority"
  echo "virtual screen $DISPLAY (Xvfb $screen, pid $PRIVATE_DISPLAY_PID)" >&2
}

stop_private_display() {
  [ -n "${PRIVATE_DISPLAY_PID:-}" ] && kill "$PRIVATE_DISPLAY_PID" 2>/dev/null && wait "$PRIVATE_DISPLAY_PID" 2>/dev/null
  [ -n "${PRIVATE_DISPLAY_DIR:-}" ] && rm -rf "$PRIVATE_DISPLAY_DIR"
  PRIVATE_DISPLAY_PID="" PRIVATE_DISPLAY_DIR=""
}
