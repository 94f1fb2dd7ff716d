#!/usr/bin/env bash
# Builds self-contained, single-folder releases of the game, one archive per platform, under dist/:
#   tools/package.sh                       linux-x64 and win-x64
#   tools/package.sh linux-x64 osx-arm64   the platforms named (linux-x64 win-x64 osx-arm64 osx-x64)
#   tools/package.sh --smoke linux-x64     also unpack the Linux archive and run it headless for a few frames
# Options: --out DIR (default dist), --smoke. Needs the .NET SDK and network access to NuGet (the runtime packs and
# the ahead-of-time compiler); the Linux package also needs clang and zlib1g-dev (installed as root when missing).
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"

out="$root/dist"
smoke=0
rids=()
while (($#)); do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
    --smoke) smoke=1; shift ;;
    linux-x64 | win-x64 | osx-arm64 | osx-x64) rids+=("$1"); shift ;;
    -h | --help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package.sh: unknown argument '$1' (platforms: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
done
((${#rids[@]})) || rids=(linux-x64 win-x64)

version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Upright/Upright.csproj | head -1)"
version="${version:-1.0.0}"
work="$(mktemp -d "${TMPDIR:-/tmp}/upright-package.XXXXXX")"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# Linux: compiled ahead of time to one native program (Upright.csproj's publish settings), so it starts without a
# JIT and plays at full speed from the first frame. The other platforms cannot be compiled that way from here: they
# get ReadyToRun code with only the framework trimmed (our assemblies and the libraries' are kept whole).
common_flags=(-c Release --self-contained true --nologo -v q -p:DebugType=none -p:GenerateDocumentationFile=false
  --artifacts-path "$work/artifacts")
native_flags=(-p:StripSymbols=true)
jit_flags=(
  -p:UprightAot=false
  -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true
)

for rid in "${rids[@]}"; do
  name="upright-$version-$rid"
  stage="$work/$name"
  echo "package.sh: $rid"
  if [[ "$rid" == linux-x64 ]]; then
    if [[ -f tools/setup-debian.sh ]]; then source tools/setup-debian.sh && need_packages package; fi
    dotnet publish src/Upright/Upright.csproj -r "$rid" "${common_flags[@]}" "${native_flags[@]}" -o "$stage"
    # The stripped symbols are not shipped.
    rm -f "$stage"/*.dbg
  else
    dotnet publish src/Upright/Upright.csproj -r "$rid" "${common_flags[@]}" "${jit_flags[@]}" -o "$stage"
  fi
  cp src/Game/Resources/fonts/LICENSE-OFL.txt "$stage/FONT-LICENSE.txt"
  cp tools/package/LICENSE "$stage/LICENSE"
  exe=upright
  [[ "$rid" == win-* ]] && exe=upright.exe
  sed -e "s/@VERSION@/$version/g" -e "s/@PLATFORM@/$rid/g" -e "s/@EXE@/$exe/g" tools/package/README.txt > "$stage/README.txt"
  case "$rid" in
    linux-*)
      dotnet run --project tools/IconGen -c Release -v q -- "$stage/icons" > /dev/null
      cp tools/package/upright.desktop "$stage/upright.desktop"
      cp tools/package/install.sh "$stage/install.sh"
      chmod +x "$stage/install.sh" "$stage/upright"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "package.sh: $out/$name.tar.gz ($(du -k "$out/$name.tar.gz" | cut -f1) KiB packed, $(du -sk "$stage" | cut -f1) KiB unpacked)"
      ;;
    win-*)
      rm -f "$out/$name.zip"
      (cd "$work" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$out/$name" "$name")
      echo "package.sh: $out/$name.zip ($(du -k "$out/$name.zip" | cut -f1) KiB packed, $(du -sk "$stage" | cut -f1) KiB unpacked)"
      ;;
    osx-*)
      chmod +x "$stage/upright"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      echo "package.sh: $out/$name.tar.gz ($(du -k "$out/$name.tar.gz" | cut -f1) KiB packed, $(du -sk "$stage" | cut -f1) KiB unpacked)"
      ;;
  esac
done

if ((smoke)); then
  archive="$out/upright-$version-linux-x64.tar.gz"
  [[ -f "$archive" ]] || { echo "package.sh: --smoke needs the linux-x64 package" >&2; exit 2; }
  try="$work/smoke"
  mkdir -p "$try"
  start=$(date +%s.%N)
  tar -C "$try" -xzf "$archive"
  printf '0.5 tap\n1.0 key Escape\n1.2 key Escape\n1.5 pad A\n2.0 quit\n' > "$try/script.txt"
  # From the unpacked folder, with nothing of the build around it: a broken package fails here.
  (cd "$try" && timeout 120 "./upright-$version-linux-x64/upright" --headless --script script.txt --data-dir "$try/data" --seed 1 > "$try/run.log" 2>&1) || {
    echo "package.sh: the unpacked game did not run:" >&2
    tail -20 "$try/run.log" >&2
    exit 1
  }
  grep -q "OnChange: GamePlay" "$try/run.log" || { echo "package.sh: the unpacked game did not start a run" >&2; tail -20 "$try/run.log" >&2; exit 1; }
  end=$(date +%s.%N)
  # The packaged build plays as the tests' build does: the first level's committed winning script still wins.
  (cd "$try" && timeout 120 "./upright-$version-linux-x64/upright" --headless --no-native-layer --seed 1 \
     --script "$root/tests/levels/wins/level-000.txt" --seconds 8 --data-dir "$try/data-win" > "$try/win.log" 2>&1) || {
    echo "package.sh: the unpacked game did not play level 0:" >&2
    tail -20 "$try/win.log" >&2
    exit 1
  }
  grep -q "Bottle was reached the finish point" "$try/win.log" || { echo "package.sh: level 0's winning script does not win in the package" >&2; tail -20 "$try/win.log" >&2; exit 1; }
  # Installed for a user and taken away again, it leaves nothing of itself behind.
  prefix="$try/prefix"
  (cd "$try/upright-$version-linux-x64" && PREFIX="$prefix" ./install.sh > /dev/null)
  "$prefix/bin/upright" --version > /dev/null || { echo "package.sh: the installed command does not run" >&2; exit 1; }
  grep -q "^Exec=$prefix/lib/upright/upright$" "$prefix/share/applications/upright.desktop" || { echo "package.sh: the menu entry does not point at the game" >&2; exit 1; }
  [[ -f "$prefix/share/icons/hicolor/512x512/apps/upright.png" ]] || { echo "package.sh: the icons were not installed" >&2; exit 1; }
  (cd "$try/upright-$version-linux-x64" && PREFIX="$prefix" ./install.sh --uninstall > /dev/null)
  left="$(find "$prefix" -type f ! -name icon-theme.cache)"
  [[ -z "$left" ]] || { echo "package.sh: the uninstall left files behind: $left" >&2; exit 1; }
  echo "package.sh: the unpacked Linux package plays, wins level 0, installs and uninstalls (unpack and 2 s of play in $(python3 -c "print(f'{$end-$start:.1f}')") s)"
fi
