#!/usr/bin/env bash
# Sourced by props.sh and pool.sh: builds the game, opens a display of our own and defines `shot`, which plays a
# level's committed winning taps up to a point and takes one screenshot. The profile is a returning player's (the
# consent banner answered, the slow-motion hint seen), so the interface stands where it does in most play and
# nothing but the HUD covers the room. The desktop host runs on the wall clock, so shoot where the bottle rests
# or the prop holds still for a while rather than in mid-flight: a busy machine moves the moment a time catches.
# Usage: source "$root/tools/screens/levelshot.sh" PREFIX FIRST_DISPLAY — shots go to docs/screens/PREFIX-*.png.
prefix=$1
out="$root/docs/screens"
wins="${WINS:-$root/tests/levels/wins}"
mkdir -p "$out"
dotnet build -c Release "$root/src/Upright" -nologo -v q >/dev/null
game="$root/src/Upright/bin/Release/net10.0/upright"

source "$root/tools/screens/display.sh" "${SCREENS_DISPLAY:-$2}"

# shot NAME LEVEL TAPS DELAY [SIZE]: the level's first TAPS taps, then a screenshot DELAY seconds after the last.
shot() {
  local name=$1 level=$2 taps=$3 delay=$4 size=${5:-540x960}
  local file="$out/$prefix-$name-$size.png"
  local script="$wins/level-$(printf %03d "$level").txt"
  grep -v '^#' "$script" | head -n "$taps" >"$work/script.txt"
  local last
  last=$(tail -n 1 "$work/script.txt" | cut -d' ' -f1)
  echo "$(echo "$last + $delay" | bc) screenshot $file" >>"$work/script.txt"
  echo "$(echo "$last + $delay + 0.1" | bc) quit" >>"$work/script.txt"
  rm -rf "$work/data"
  mkdir -p "$work/data"
  printf '{"int":{"SlowHintShown":1},"float":{},"string":{"GameData_save_v001":"{\\"CurrentLevel\\":%d,\\"ConsentDialogShown\\":true}"}}' \
    "$level" >"$work/data/settings.json"
  local try
  for try in 1 2 3; do
    if "$game" --script "$work/script.txt" --size "$size" --data-dir "$work/data" --seed 1 --no-native-layer >"$work/log.txt" 2>&1; then
      echo "$file"
      return
    fi
    sleep 1
  done
  echo "$prefix: $name failed; log:" >&2
  tail -20 "$work/log.txt" >&2
  exit 1
}
