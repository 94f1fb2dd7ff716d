#!/usr/bin/env bash
# Sourced by the screenshot scripts: a virtual display of our own (so nothing else's display going away spoils a
# run), a scratch folder in $work, and both gone again when the script exits.
# Usage: source "$root/tools/screens/display.sh" FIRST_DISPLAY — the first free number from there is taken.
display=${1:-140}
while [[ -e /tmp/.X${display}-lock || -e /tmp/.X11-unix/X${display} ]]; do display=$((display + 1)); done
Xvfb ":${display}" -screen 0 2000x2000x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
export DISPLAY=":${display}" LIBGL_ALWAYS_SOFTWARE=1
for _ in $(seq 1 50); do [[ -e /tmp/.X11-unix/X${display} ]] && break; sleep 0.1; done
[[ -e /tmp/.X11-unix/X${display} ]] || { echo "display.sh: Xvfb :${display} did not start" >&2; exit 1; }
work="$(mktemp -d)"
trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"' EXIT
