#!/usr/bin/env bash
# Screenshots of every screen of a run, in Chinese and English, portrait and landscape, into docs/screens/.
# Needs Xvfb (the test set-up installs it). Run from anywhere: tools/screens/capture.sh
# ONLY="menu second-chance" tools/screens/capture.sh takes only the shots of those names.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$root/docs/screens"
mkdir -p "$out"
dotnet build -c Release "$root/src/Upright" -nologo -v q >/dev/null
game="$root/src/Upright/bin/Release/net10.0/upright"

source "$root/tools/screens/display.sh" 77

# shoot NAME SCRIPT [--until WORDS] [options...]: one fresh player per shot, so every run starts from a new profile.
# With --until, a run whose log lacks WORDS (the wall clock moved a tap to another moment of the flight) is played
# again.
shoot() {
  local name=$1 script=$2; shift 2
  local until=""
  if [[ ${1:-} == --until ]]; then until=$2; shift 2; fi
  [[ -z "${ONLY:-}" || " $ONLY " == *" $name "* ]] || return 0
  for lang in cn en; do
    for size in 540x960 1920x1080; do
      local file="$out/$name-$lang-$size.png"
      sed "s|@SHOT@|$file|g" "$script" >"$work/script.txt"
      local try ok=""
      # A busy machine sometimes refuses the window on the first go; try again before giving up.
      for try in 1 2 3 4 5 6; do
        rm -rf "$work/data"
        if "$game" --script "$work/script.txt" --lang "$lang" --size "$size" --data-dir "$work/data" --seed 1 "$@" \
          >"$work/log.txt" 2>&1; then
          if [[ -z "$until" ]] || grep -q "$until" "$work/log.txt"; then ok=1; break; fi
        fi
        sleep 1
      done
      [[ -n "$ok" ]] || { echo "capture: $name $lang $size failed${until:+ (no \"$until\" in the log)}; log:" >&2; tail -20 "$work/log.txt" >&2; exit 1; }
      echo "$file"
    done
  done
}

# script NAME < text: the input script of a shot, in the work folder.
script() { cat >"$work/$1.txt"; }

script menu <<'S'
1.0 screenshot @SHOT@
1.1 quit
S
shoot menu "$work/menu.txt" --no-native-layer

script hud <<'S'
1.0 tap
1.9 screenshot @SHOT@
2.0 quit
S
shoot hud "$work/hud.txt" --no-native-layer

# The first tap starts the run; a kick and a late second one send the bottle into the lamp and down: a crash.
script second-chance <<'S'
1.0 tap
1.6 tap
1.85 tap
4.0 screenshot @SHOT@
4.1 quit
S
shoot second-chance "$work/second-chance.txt" --until "Bottle died" --no-native-layer

script game-over-lost <<'S'
1.0 tap
1.6 tap
1.85 tap
8.0 screenshot @SHOT@
8.1 quit
S
shoot game-over-lost "$work/game-over-lost.txt" --until "Bottle died" --no-native-layer

script consent <<'S'
1.0 click Game/Canvas/GdprBanner/Banner
2.0 screenshot @SHOT@
2.1 quit
S
shoot consent "$work/consent.txt" --no-native-layer

# The shop, every page: opened from the menu's button, then a page further with the right arrow each time.
for page in 0 1 2 3 4; do
  {
    echo "1.0 click **/ShopButton"
    for ((i = 1; i <= page; i++)); do echo "$(echo "1.2 + $i * 0.5" | bc) key Right"; done
    echo "$(echo "1.8 + $page * 0.5" | bc) screenshot @SHOT@"
    echo "$(echo "1.9 + $page * 0.5" | bc) quit"
  } >"$work/shop-$page.txt"
  shoot "shop-page$page" "$work/shop-$page.txt" --no-native-layer
done

# The tuning aids of a --debug run: the options at the top, scrolled down to the actions, and the kick sliders.
script debug-options <<'S'
1.0 key F1
1.2 key Down
1.3 key Right
1.6 screenshot @SHOT@
1.7 quit
S
shoot debug-options "$work/debug-options.txt" --no-native-layer --debug

script debug-actions <<'S'
1.0 key F1
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.2 key Down
1.9 screenshot @SHOT@
2.0 quit
S
shoot debug-actions "$work/debug-actions.txt" --no-native-layer --debug

script debug-tuning <<'S'
1.0 key F2
1.5 screenshot @SHOT@
1.6 quit
S
shoot debug-tuning "$work/debug-tuning.txt" --no-native-layer --debug

win="$root/tests/levels/wins/level-000.txt"
if [[ -f "$win" ]]; then
  last=$(grep -v '^\s*#' "$win" | awk 'NF {t=$1} END {print t}')
  { grep -v 'quit' "$win"; echo "$(echo "$last + 2.5" | bc) screenshot @SHOT@"; echo "$(echo "$last + 2.6" | bc) quit"; } >"$work/box.txt"
  shoot box-reward "$work/box.txt" --no-native-layer
fi

script ad-interstitial <<'S'
1.0 tap
1.8 screenshot @SHOT@
1.9 quit
S
shoot ad-interstitial "$work/ad-interstitial.txt" --ad-interval 0
