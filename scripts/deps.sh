# Sourced by run.sh and test.sh: installs missing Debian packages, once, non-interactively.
# Package lists live here so every script agrees on what the game needs.

# What the window, audio and text need at run time.
RUN_PACKAGES=(libgl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 fonts-dejavu-core)
# What the tests add: a virtual display, input injection, screenshots read back.
TEST_PACKAGES=(xvfb xauth xdotool)

ensure_packages() {
  local missing=()
  local p
  for p in "$@"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
  ((${#missing[@]})) || return 0
  echo "Installing missing packages: ${missing[*]}"
  local sudo=()
  [ "$(id -u)" -eq 0 ] || sudo=(sudo)
  "${sudo[@]}" apt-get update -qq
  DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}"
}

ensure_dotnet() {
  command -v dotnet >/dev/null 2>&1 && return 0
  echo "The .NET 10 SDK is required (dotnet on PATH)." >&2
  exit 1
}
