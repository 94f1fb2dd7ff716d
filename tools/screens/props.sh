#!/usr/bin/env bash
# Screenshots of a room of each kind of prop, into docs/screens/props-*.png: each level is played with its
# committed winning taps up to the prop, then shot. Needs Xvfb. Run from anywhere: tools/screens/props.sh
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$root/docs/screens"
wins="${WINS:-$root/tests/levels/wins}"
mkdir -p "$out"
dotnet build -c Release "$root/src/Upright" -nologo -v q >/dev/null
game="$root/src/Upright/bin/Release/net10.0/upright"

source "$root/tools/screens/display.sh" "${SCREENS_DISPLAY:-78}"

# shot NAME LEVEL TAPS DELAY [SIZE]: the level's first TAPS taps, then a screenshot DELAY seconds after the last.
shot() {
  local name=$1 level=$2 taps=$3 delay=$4 size=${5:-540x960}
  local file="$out/props-$name-$size.png"
  local script="$wins/level-$(printf %03d "$level").txt"
  grep -v '^#' "$script" | head -n "$taps" >"$work/script.txt"
  local last
  last=$(tail -n 1 "$work/script.txt" | cut -d' ' -f1)
  echo "$(echo "$last + $delay" | bc) screenshot $file" >>"$work/script.txt"
  echo "$(echo "$last + $delay + 0.1" | bc) quit" >>"$work/script.txt"
  rm -rf "$work/data"
  mkdir -p "$work/data"
  printf '{"int":{},"float":{},"string":{"GameData_save_v001":"{\\"CurrentLevel\\":%d}"}}' "$level" >"$work/data/settings.json"
  local try
  for try in 1 2 3; do
    if "$game" --script "$work/script.txt" --size "$size" --data-dir "$work/data" --seed 1 --no-native-layer >"$work/log.txt" 2>&1; then
      echo "$file"
      return
    fi
    sleep 1
  done
  echo "props: $name failed; log:" >&2
  tail -20 "$work/log.txt" >&2
  exit 1
}

shot lamp 1 6 1.4
shot candy 2 6 0.6
shot television 3 6 1.0
shot toaster 4 4 1.2
shot sliding-shelf 5 5 1.0
shot fan 6 4 0.5
shot cleaner 7 4 1.2
shot loudspeaker 8 6 0.3
shot shelves 9 4 1.2
shot chair 10 6 0.1
shot chime 11 4 0.4
shot shelf-group 12 3 1.0
shot skateboard 14 5 1.2
shot skateboard 14 5 1.2 1920x1080
