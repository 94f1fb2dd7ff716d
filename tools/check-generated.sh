#!/usr/bin/env bash
# Fails when a committed generated file differs from what its tool makes now (rooms, levels, the random level
# list, the title picture; the sounds; the drawn shapes, the font atlases). Expects the solution built: ./test.sh runs it beside the tests.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
status=0
dotnet run --no-build --project tools/LevelTool -- all --check || status=1
dotnet run --no-build --project tools/SoundGen -- --check || status=1
dotnet run --no-build --project tools/SpriteGen -- --check || status=1
dotnet run --no-build --project tools/font/AtlasGen -- --check || status=1
exit $status
