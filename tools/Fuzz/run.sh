#!/usr/bin/env bash
# Builds the fuzz targets, instruments the game's assemblies for afl-fuzz and runs every target (or the ones
# named) for a bounded time, side by side. Fails when any target found a crash or a hang.
#   tools/Fuzz/run.sh                      every target for 30 s
#   tools/Fuzz/run.sh --seconds 3600 script
# Findings stay in the output folder (printed at the end): replay one with
#   dotnet OUT/replay/Upright.Fuzz.dll TARGET OUT/TARGET/default/crashes/id:…
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../.."

seconds=30
targets=()
while (($#)); do
  case "$1" in
    --seconds) seconds="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    *) targets+=("$1"); shift ;;
  esac
done
((${#targets[@]})) || targets=(profile settings script native-reply switching-answer)
keep="${out:-}"
out="${out:-$(mktemp -d "${TMPDIR:-/tmp}/upright-fuzz.XXXXXX")}"
mkdir -p "$out"

if ! command -v afl-fuzz >/dev/null; then
  echo "fuzz: afl-fuzz is missing; as root: apt-get install -y afl++" >&2
  exit 1
fi

dotnet tool restore >/dev/null
dotnet build tools/Fuzz/Upright.Fuzz.csproj -c Release -o "$out/bin" --nologo -v q >"$out/build.log" 2>&1 ||
  { cat "$out/build.log" >&2; exit 1; }
# The inputs committed beside the targets must pass before anything is mutated from them (and before the
# probes go in: instrumented code runs only under afl-fuzz).
for t in "${targets[@]}"; do
  dotnet "$out/bin/Upright.Fuzz.dll" "$t" "tools/Fuzz/corpus/$t" >/dev/null
done
cp -r "$out/bin" "$out/replay"

# Only our own assemblies get the coverage probes; the runtime's and the libraries' stay as they are.
for dll in Upright.Engine.dll Upright.Game.dll upright.dll; do
  dotnet sharpfuzz "$out/bin/$dll" >/dev/null
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1 \
       AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_FORKSRV_INIT_TMOUT=60000 AFL_QUIET=1
pids=()
for t in "${targets[@]}"; do
  # -t: an input that takes longer than 5 s is a hang; -m none: the runtime reserves far more than it uses.
  afl-fuzz -i "tools/Fuzz/corpus/$t" -o "$out/$t" -V "$seconds" -t 5000 -m none \
    -- dotnet "$out/bin/Upright.Fuzz.dll" "$t" >"$out/$t.log" 2>&1 &
  pids+=($!)
done
status=0
for i in "${!targets[@]}"; do
  wait "${pids[$i]}" || { echo "fuzz: afl-fuzz for ${targets[$i]} failed:" >&2; tail -20 "$out/${targets[$i]}.log" >&2; status=1; }
done

for t in "${targets[@]}"; do
  stats="$out/$t/default/fuzzer_stats"
  [[ -f "$stats" ]] || { status=1; continue; }
  execs=$(awk -F' *: *' '$1=="execs_done"{print $2}' "$stats")
  paths=$(awk -F' *: *' '$1=="corpus_count"{print $2}' "$stats")
  crashes=$(find "$out/$t/default/crashes" -name 'id:*' 2>/dev/null | wc -l)
  hangs=$(find "$out/$t/default/hangs" -name 'id:*' 2>/dev/null | wc -l)
  echo "fuzz: $t: $execs executions, $paths inputs in the queue, $crashes crashes, $hangs hangs"
  ((crashes + hangs == 0)) || status=1
done
# A clean run in a folder of our own leaves nothing behind; findings are always kept.
if ((status == 0)) && [[ -z "$keep" ]]; then
  rm -rf "$out"
else
  echo "fuzz: findings and logs in $out"
fi
exit $status
