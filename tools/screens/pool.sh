#!/usr/bin/env bash
# Screenshots of the props as they stand in the random pool rooms, into docs/screens/pool-*.png: each is taken in
# a random level (seed 1) whose first room holds the prop, played with the level's committed winning taps up to
# it. The room is named beside each shot (tools/LevelTool/Content/PoolRooms.cs). Needs Xvfb.
# Run from anywhere: tools/screens/pool.sh
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
source "$root/tools/screens/levelshot.sh" pool 79

# A shot that stops before the second tap of a double kick lets the first kick come down on the prop it passes.
shot lamp 31 4 1.8                # room 5, Bedroom: the lamp table lit
shot candy 24 2 1.8               # room 9, Library: sweets pouring
shot television 28 1 1.6          # room 2, LivingRoom: the bottle starts in front of the noise
shot toaster 26 3 0.9             # room 3, Kitchen: toasts and bottle thrown from the slot
shot microwave 98 2 2.0           # room 8, Pantry
shot sliding-shelf 41 2 1.8       # room 14, Attic
shot rising-shelf 113 4 1.8       # room 17, GuestRoom
shot tilting-shelf 102 2 3.0      # room 23, Balcony: tilted under the bottle
shot shelf-group 136 3 1.8        # room 19, Gallery
shot fan 55 3 1.8                 # room 11, Workshop
shot cleaner 21 3 2.0             # room 6, Storage: riding the robot cleaner
shot loudspeaker 35 4 2.0         # room 4, Study
shot skateboard 82 5 1.8          # room 22, Garage: rolling along the bench
shot chair 67 2 1.8               # room 20, Nursery: on the pouf, the wobbly chair ahead
shot pouf 23 2 1.0                # room 7, Lounge: the pouf squashed under the bottle
shot fan 55 3 1.8 1920x1080
shot skateboard 82 5 1.8 1920x1080
shot toaster 26 3 0.9 1920x1080
shot lamp 31 4 1.8 1920x1080
shot cleaner 21 3 2.0 1920x1080
