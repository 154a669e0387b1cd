# Shared by ./play, ./test and ./bench: the Debian packages the game and its tests need.
# Installs what is missing when running as root with apt-get; otherwise names it.

# The game brings its own UI font (desktop/Fonts); the system's copy of the face is only its fallback
# when that file is damaged, which a window test plays through.
PLAY_PACKAGES=(libgl1-mesa-dri xvfb xauth)
TEST_PACKAGES=("${PLAY_PACKAGES[@]}" fonts-wqy-microhei xdotool imagemagick sox pv x11-utils cstream)

missing_packages() {
  local p out=()
  for p in "$@"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || out+=("$p")
  done
  echo "${out[@]:-}"
}

# ensure_packages play|test
ensure_packages() {
  local list
  if [ "$1" = test ]; then list=("${TEST_PACKAGES[@]}"); else list=("${PLAY_PACKAGES[@]}"); fi
  command -v dpkg-query >/dev/null 2>&1 || return 0
  local missing
  missing=$(missing_packages "${list[@]}")
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing system packages: $missing" >&2
    export DEBIAN_FRONTEND=noninteractive
    if ! apt-get install -y -qq $missing >/dev/null 2>&1; then
      apt-get update -qq >/dev/null 2>&1
      apt-get install -y -qq $missing >/dev/null 2>&1 || echo "could not install: $missing" >&2
    fi
  else
    echo "missing system packages: $missing (install them with: sudo apt-get install $missing)" >&2
  fi
}
