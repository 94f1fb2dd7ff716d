#!/usr/bin/env bash
# Rebuild the game's font (src/Game/Resources/fonts/) from Debian's Noto Sans CJK.
# Run it whenever a text of the game changes (content under src/Game/Resources/, strings in
# src/Game/**/*.cs, or tools/font/extra-chars.txt), then commit the changed files.
#   tools/font/build-font.sh [subset.py options...]
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
packages=(fonts-noto-cjk python3-fonttools)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done

if ((${#missing[@]})); then
  if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
    echo "build-font.sh: installing ${missing[*]}" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y "${missing[@]}" >/dev/null 2>&1 || {
      apt-get update -qq && apt-get install -y "${missing[@]}"
    }
  else
    echo "build-font.sh: missing Debian packages: ${missing[*]}" >&2
    echo "Install them with:" >&2
    echo "  apt-get install -y ${missing[*]}" >&2
    exit 1
  fi
fi

# Debian's fontTools lives in the system interpreter, not in a pyenv or venv python.
/usr/bin/python3 "$here/subset.py" --repo "$repo" "$@"
# Then the glyph atlases the game uploads instead of rasterising the fonts at start-up.
dotnet run --project "$here/AtlasGen" -c Release --nologo -v q
