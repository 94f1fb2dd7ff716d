#!/usr/bin/env bash
# Screenshots of a room of each kind of prop in the regular levels, into docs/screens/props-*.png: each level is
# played with its committed winning taps up to the prop, then shot (tools/screens/pool.sh does the random rooms).
# Needs Xvfb. Run from anywhere: tools/screens/props.sh
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
source "$root/tools/screens/levelshot.sh" props 78

shot lamp 1 6 1.4
shot candy 2 5 1.4
shot television 3 6 1.0
shot toaster 4 4 1.2
shot sliding-shelf 5 4 2.0
shot fan 6 3 1.8
shot cleaner 7 4 1.2
shot loudspeaker 8 5 2.0
shot shelves 9 4 1.2
shot chair 10 4 1.8
shot chime 11 4 0.4
shot shelf-group 12 3 1.0
shot skateboard 14 5 1.2
shot skateboard 14 5 1.2 1920x1080
