# Sourced by run.sh and test.sh: makes sure the Debian packages the game needs are there.
#   need_packages run    the window, OpenGL and sound libraries
#   need_packages test   those, plus the virtual display, screenshot and font tools the tests use, afl-fuzz, and
#                        what the Linux package is compiled with
#   need_packages package the native compiler and library the Linux package is compiled ahead of time with
# As root the missing ones are installed; otherwise the apt-get line to run is printed and we stop.

run_packages=(libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6)
# .NET's ahead-of-time compiler links the game with clang against zlib.
package_packages=(clang zlib1g-dev)
test_packages=(xvfb xauth xdotool imagemagick fonts-noto-cjk python3-fonttools afl++ "${package_packages[@]}")

is_installed() {
  dpkg -s "$1" 2>/dev/null | grep -q '^Status: install ok installed'
}

# Debian 13 (and Ubuntu 24.04) renamed the ALSA library for the 64-bit time_t move; libasound2
# there is only a virtual name that apt refuses to pick for us.
asound_package() {
  if is_installed libasound2t64; then echo libasound2t64; return; fi
  if is_installed libasound2; then echo libasound2; return; fi
  if apt-cache policy libasound2t64 2>/dev/null | grep -q 'Candidate: [0-9]'; then echo libasound2t64; return; fi
  if apt-cache policy libasound2 2>/dev/null | grep -q 'Candidate: [0-9]'; then echo libasound2; return; fi
  local id="" version=""
  if [[ -r /etc/os-release ]]; then
    id=$(. /etc/os-release && echo "${ID:-}")
    version=$(. /etc/os-release && echo "${VERSION_ID:-0}")
  fi
  case "$id" in
    debian) [[ "${version%%.*}" -ge 13 ]] 2>/dev/null && { echo libasound2t64; return; } ;;
    ubuntu) [[ "${version%%.*}" -ge 24 ]] 2>/dev/null && { echo libasound2t64; return; } ;;
  esac
  echo libasound2
}

need_packages() {
  local wanted=("${run_packages[@]}")
  [[ "${1:-run}" == test ]] && wanted+=("${test_packages[@]}")
  [[ "${1:-run}" == package ]] && wanted=("${package_packages[@]}")

  if ! command -v dpkg >/dev/null; then
    echo "$(basename "$0"): this is not a Debian system; install the equivalents of: ${wanted[*]} libasound2" >&2
    return 1
  fi

  local missing=() p
  for p in "${wanted[@]}"; do is_installed "$p" || missing+=("$p"); done
  if [[ "${1:-run}" != package ]] && ! is_installed libasound2 && ! is_installed libasound2t64; then
    # Root may refresh the lists first, so that the choice between the two names is informed.
    if [[ $(id -u) -eq 0 ]] && [[ -z "$(ls -A /var/lib/apt/lists 2>/dev/null | grep -v -e '^lock$' -e '^partial$' -e '^auxfiles$')" ]]; then
      apt-get update -qq
    fi
    missing+=("$(asound_package)")
  fi
  ((${#missing[@]} == 0)) && return 0

  if [[ $(id -u) -ne 0 ]]; then
    echo "$(basename "$0"): missing Debian packages: ${missing[*]}" >&2
    echo "Install them as root with:" >&2
    echo "apt-get install -y ${missing[*]}"
    return 1
  fi

  echo "$(basename "$0"): installing ${missing[*]}" >&2
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y --no-install-recommends "${missing[@]}"
}

need_dotnet() {
  if ! command -v dotnet >/dev/null; then
    echo "$(basename "$0"): the .NET 10 SDK (dotnet) is not on PATH" >&2
    return 1
  fi
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}
