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
# What the tests add: a virtual display (xvfb-run needs xauth), the X test extension's client library,
# through which the window tests send their input, and the PostgreSQL server the back-end service's tests
# start in a temporary folder; a private D-Bus session bus with its monitor and gdbus, through which the
# reminders reach a desktop's notification service.
TEST_PACKAGES=(xvfb xauth libxtst6 postgresql dbus-daemon dbus-bin libglib2.0-bin)

# Prints "NAME STATUS" for each of the named packages dpkg knows ("installed", "config-files", ...);
# names it does not know print nothing. One dpkg-query for the lot, read to its end: a pipe into grep -q
# would let grep's early exit fail dpkg under pipefail, and a present package would look missing.
package_states() {
  dpkg-query -W -f='${Package} ${db:Status-Status}\n' "$@" 2>/dev/null || true
}

ensure_packages() {
  local missing=() names=() entry alt found name state
  local -A installed=()
  for entry in "$@"; do
    IFS='|' read -ra alts <<<"$entry"
    names+=("${alts[@]}")
  done
  while read -r name state; do
    if [ "$state" = installed ]; then installed[$name]=1; fi
  done < <(package_states "${names[@]}")
  for entry in "$@"; do
    found=
    IFS='|' read -ra alts <<<"$entry"
    for alt in "${alts[@]}"; do
      if [ -n "${installed[$alt]:-}" ]; then found=1; break; fi
    done
    [ -n "$found" ] || missing+=("$entry")
  done
  ((${#missing[@]})) || return 0

  local sudo=() rc=0
  [ "$(id -u)" -eq 0 ] || sudo=(sudo)
  echo "Installing missing packages: ${missing[*]}" >&2
  "${sudo[@]}" apt-get update -qq >&2 || rc=$?
  if [ "$rc" -ne 0 ]; then
    echo "apt-get update failed (exit $rc); the packages above are still missing." >&2
    return "$rc"
  fi

  names=()
  for entry in "${missing[@]}"; do
    IFS='|' read -ra alts <<<"$entry"
    local pick=${alts[0]}
    for alt in "${alts[@]}"; do
      if apt-cache show "$alt" >/dev/null 2>&1; then pick=$alt; break; fi
    done
    names+=("$pick")
  done
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive \
    apt-get install -y -qq --no-install-recommends "${names[@]}" >&2 || rc=$?
  if [ "$rc" -ne 0 ]; then
    echo "apt-get install failed (exit $rc) for: ${names[*]}" >&2
    return "$rc"
  fi
}

ensure_dotnet() {
  command -v dotnet >/dev/null 2>&1 && return 0
  echo "The .NET 10 SDK is required (dotnet on PATH)." >&2
  exit 1
}
