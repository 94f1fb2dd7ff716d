#!/usr/bin/env bash
# Installs what the game needs (as root), builds it and starts it. Arguments go to the game:
#   ./run.sh --lang en --size 720x1280
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
source tools/setup-debian.sh

need_packages run
need_dotnet

headless=0
for a in "$@"; do [[ "$a" == --headless || "$a" == --help || "$a" == -h || "$a" == --version ]] && headless=1; done
if ((headless == 0)) && [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]]; then
  echo "run.sh: there is no display (DISPLAY is unset) to open the game's window in." >&2
  echo "Run it from a desktop session, or try: ./run.sh --headless --seconds 10" >&2
  exit 1
fi

dotnet build -c Release --nologo -v quiet -clp:NoSummary src/Upright/Upright.csproj
exec dotnet src/Upright/bin/Release/net10.0/upright.dll "$@"
