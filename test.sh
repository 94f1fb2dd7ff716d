#!/usr/bin/env bash
# Installs what the tests need (as root), then restores, builds and runs every test, on a virtual
# display when there is no real one; without arguments it also checks the generated files, fuzzes for a
# bounded time and runs the crash trials. Arguments go to dotnet test (and skip those):  ./test.sh --filter Hosting
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
source tools/setup-debian.sh

need_packages test
need_dotnet

xvfb_pid=""
stop_xvfb() {
  if [[ -n "$xvfb_pid" ]]; then
    kill "$xvfb_pid" 2>/dev/null || true
    wait "$xvfb_pid" 2>/dev/null || true
  fi
}
trap stop_xvfb EXIT

if [[ -z "${DISPLAY:-}" ]]; then
  display=99
  # Another virtual display may already hold :99.
  while [[ -e /tmp/.X${display}-lock || -e /tmp/.X11-unix/X${display} ]]; do display=$((display + 1)); done
  Xvfb ":${display}" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 100); do
    [[ -e /tmp/.X11-unix/X${display} ]] && break
    kill -0 "$xvfb_pid" 2>/dev/null || { echo "test.sh: Xvfb :${display} did not start" >&2; exit 1; }
    sleep 0.1
  done
  export DISPLAY=":${display}"
  # No GPU behind a virtual display: Mesa draws on the processor.
  export LIBGL_ALWAYS_SOFTWARE=1
fi
# Mesa's software rasteriser starts a thread per core in every window the tests open; several windows at once
# then starve each other. Two apiece is plenty for the small frames the tests draw.
export LP_NUM_THREADS="${LP_NUM_THREADS:-2}"

if [[ $# -gt 0 ]]; then
  dotnet test Upright.sln --nologo "$@"
  exit
fi

# The whole run, as CI makes it: build once, then the tests, and beside them the check that the generated
# files are what their tools make now.
dotnet build Upright.sln --nologo -v q
checks_log="$(mktemp)"
tools/check-generated.sh >"$checks_log" 2>&1 &
checks_pid=$!
status=0
dotnet test Upright.sln --nologo --no-build || status=$?
if wait "$checks_pid"; then
  cat "$checks_log"
else
  cat "$checks_log" >&2
  echo "test.sh: a generated file is not what its tool makes (tools/check-generated.sh)" >&2
  status=1
fi
rm -f "$checks_log"
(( status == 0 )) || exit "$status"

# It also fuzzes what the game reads from outside and kills the game while it saves.
tools/Fuzz/run.sh --seconds "${FUZZ_SECONDS:-30}"
dotnet run --project bench/CrashTrials -c Release --nologo -v q -- --kills 30 --terms 30

# And it builds the Linux package and plays it for a moment from the unpacked archive, so a broken package fails here.
package_out="$(mktemp -d)"
timeout 900 tools/package.sh --out "$package_out" --smoke linux-x64
rm -rf "$package_out"
