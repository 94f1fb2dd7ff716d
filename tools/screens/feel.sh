#!/usr/bin/env bash
# Bursts of screenshots of a landing and a crash on level 0, portrait and landscape, to choose the shots of
# docs/screens/ from (landing-TAG-SIZE.png, crash-TAG-SIZE.png).
# Usage: tools/screens/feel.sh [GAME [TAG]] — another build of the game (an older one, for "before" shots) and the
# tag in the file names ("after" by default). Shots go to $SHOTS (default /tmp/upright-feel-shots). The desktop host
# runs on the wall clock of a software renderer, so the moment a time catches moves with the machine's load: look
# at the burst and copy the best one over.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
shots=${SHOTS:-/tmp/upright-feel-shots}
mkdir -p "$shots"
game=${1:-}
tag=${2:-after}
if [[ -z "$game" ]]; then
  dotnet build -c Release "$root/src/Upright" -nologo -v q >/dev/null
  game="$root/src/Upright/bin/Release/net10.0/upright"
fi

source "$root/tools/screens/display.sh" 140

# shoot NAME "TIMES" [--until WORDS] TAPS...: one run per window size, a screenshot at each time. With --until,
# a run whose log lacks WORDS (the wall clock moved a tap to another moment of the flight) is played again, up to
# five times.
shoot() {
  local name=$1 times=$2; shift 2
  local until=""
  if [[ ${1:-} == --until ]]; then until=$2; shift 2; fi
  for size in 540x960 1920x1080; do
    {
      printf '%s\n' "$@"
      for t in $times; do echo "$t screenshot $shots/$name-$tag-$size-$t.png"; done
      echo "$(echo "${times##* } + 0.2" | bc) quit"
    } >"$work/script.txt"
    local try
    for try in 1 2 3 4 5; do
      rm -rf "$work/data"
      "$game" --script "$work/script.txt" --size "$size" --data-dir "$work/data" --seed 1 --no-native-layer >"$work/log.txt" 2>&1 || true
      [[ -z "$until" ]] || grep -q "$until" "$work/log.txt" && break
      echo "feel: $name $size went otherwise (no \"$until\"), again" >&2
    done
  done
}

# The first tap starts the run; one kick lands on the first table, a second one straight after overshoots it.
shoot landing "1.7 1.8 1.9 2.0 2.1" "0.499 tap" "1.065 tap"
shoot crash "2.7 2.9 3.1 3.3 3.5 3.7 3.9 4.1" --until "Bottle died" "1.0 tap" "1.6 tap" "1.85 tap"
ls "$shots"
