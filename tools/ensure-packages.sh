# Installs the Debian packages a command needs, when running as root and they are missing.
# Usage: source tools/ensure-packages.sh; ensure_packages run|test
ensure_packages() {
  local want=()
  case "$1" in
    run)  want=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 fonts-droid-fallback fonts-dejavu-core ffmpeg) ;;
    test) want=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 fonts-droid-fallback fonts-dejavu-core mosquitto ffmpeg sox espeak-ng gifsicle rtsp-server-perl) ;;
  esac
  command -v python3 >/dev/null || want+=(python3)
  local missing=()
  for p in "${want[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" -eq 0 ]; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "missing Debian packages: ${missing[*]} (install them, or run as root)" >&2
  fi
}
