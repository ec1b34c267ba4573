# Sourced by run.sh and test.sh: installs missing Debian packages, once, non-interactively.
# Package lists live here so every script agrees on what the game needs.
# An entry "a|b" is met by either package (names that differ between Debian releases);
# when neither is installed the first one the archive knows is installed.

# What the window, audio and text need at run time. Raylib's native library links only libc and
# libm; GLFW and miniaudio open the rest with dlopen, so ldd does not show them:
# GL through GLVND with Mesa's software renderer, the X11 client libraries, ALSA.
RUN_PACKAGES=(
  libgl1 libglx-mesa0 libgl1-mesa-dri
  libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxinerama1 libxcursor1 libxi6
  "libasound2t64|libasound2"
  fonts-dejavu-core
  # The font sets of content/Fonts: Latin, Greek, Cyrillic, Thai and Arabic; Chinese, Japanese, Korean.
  fonts-noto-core fonts-noto-cjk
)
# What the tests add: a virtual display (xvfb-run needs xauth), input injection.
TEST_PACKAGES=(xvfb xauth xdotool)

package_installed() {
  dpkg -s "$1" 2>/dev/null | grep -q '^Status: install ok installed'
}

ensure_packages() {
  local missing=() entry alt found
  for entry in "$@"; do
    found=
    IFS='|' read -ra alts <<<"$entry"
    for alt in "${alts[@]}"; do
      if package_installed "$alt"; then found=1; break; fi
    done
    [ -n "$found" ] || missing+=("$entry")
  done
  ((${#missing[@]})) || return 0

  local sudo=()
  [ "$(id -u)" -eq 0 ] || sudo=(sudo)
  echo "Installing missing packages: ${missing[*]}" >&2
  "${sudo[@]}" apt-get update -qq >&2 || return 1

  local names=()
  for entry in "${missing[@]}"; do
    IFS='|' read -ra alts <<<"$entry"
    local pick=${alts[0]}
    for alt in "${alts[@]}"; do
      if apt-cache show "$alt" >/dev/null 2>&1; then pick=$alt; break; fi
    done
    names+=("$pick")
  done
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive \
    apt-get install -y -qq --no-install-recommends "${names[@]}" >&2
}

ensure_dotnet() {
  command -v dotnet >/dev/null 2>&1 && return 0
  echo "The .NET 10 SDK is required (dotnet on PATH)." >&2
  exit 1
}
