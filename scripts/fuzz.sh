#!/usr/bin/env bash
# Fuzzes the module's readers under AFL++ with SharpFuzz: the command reader and dispatcher, the
# catalog reader, the template reader, the native record conversion, the colour parser, the glTF and
# GLB reader, the zip bundle reader and the host link's line and message reader. Every
# target runs for MINUTES (default 10), all at once, one afl-fuzz (one core) each, seeded with real
# inputs from tests/Vestra.Fuzz/Seeds (the glTF target also with the glTF validator's sample files from
# ../shared/testdata/gltf-validator when they lie beside the repository). Not part of the default test run.
#
#   bash scripts/fuzz.sh [MINUTES] [TARGET...]
#
# Installs what it needs: afl++ from Debian's packages (as root) and the SharpFuzz instrumenter as a
# local .NET tool. Work goes to .fuzz/ (VESTRA_FUZZ_DIR): the instrumented build, each target's
# findings and log, and summary.txt with executions, paths and crashes per target. Crash inputs are
# copied to .fuzz/crashes/TARGET/; keep each one as a regression in tests/Vestra.Fuzz/Regressions/TARGET/
# (the default test run replays them) with a test that names the fault.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

minutes=${1:-10}
shift || true
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(command catalog template record colour gltf bundle hostline)
work=${VESTRA_FUZZ_DIR:-.fuzz}
sharpfuzz_version=2.3.0

if ! command -v afl-fuzz >/dev/null 2>&1; then
  if [ "$(id -u)" -ne 0 ]; then echo "afl-fuzz is missing: apt-get install afl++ (as root)" >&2; exit 1; fi
  apt-get update -q && DEBIAN_FRONTEND=noninteractive apt-get install -y -q afl++
fi
mkdir -p "$work/tools"
if [ ! -x "$work/tools/sharpfuzz" ]; then
  dotnet tool install SharpFuzz.CommandLine --version "$sharpfuzz_version" --tool-path "$work/tools"
fi

echo "Building and instrumenting the fuzz targets..."
rm -rf "$work/bin"
dotnet publish tests/Vestra.Fuzz -c Release -o "$work/bin" --verbosity quiet -nologo
for assembly in Vestra.Engine.dll Vestra.TryOn.dll vestra.dll; do "$work/tools/sharpfuzz" "$work/bin/$assembly"; done

# The target is a .NET program, not a binary afl-fuzz instrumented; the machine is shared, so no
# core binding and no core-dump or CPU-governor demands.
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
export DOTNET_TieredPGO=0 DOTNET_gcServer=0
seconds=$((minutes * 60))
pids=()
for t in "${targets[@]}"; do
  rm -rf "$work/findings/$t"
  mkdir -p "$work/findings"
  dict=()
  case "$t" in command|catalog|template|gltf|hostline) dict=(-x tests/Vestra.Fuzz/json.dict) ;; esac
  seeds="tests/Vestra.Fuzz/Seeds/$t"
  validator=../shared/testdata/gltf-validator
  if [ "$t" = gltf ] && [ -d "$validator" ]; then
    seeds="$work/seeds/gltf"
    rm -rf "$seeds" && mkdir -p "$seeds"
    cp tests/Vestra.Fuzz/Seeds/gltf/* "$seeds/"
    find "$validator" -type f \( -name '*.gltf' -o -name '*.glb' \) -size -64k | while read -r f; do
      cp "$f" "$seeds/$(echo "${f#"$validator"/}" | tr '/' '_')"
    done
  fi
  echo "Fuzzing $t for $minutes min (log: $work/$t.log)"
  afl-fuzz -i "$seeds" -o "$work/findings/$t" -t 10000 -m none -V "$seconds" "${dict[@]}" \
    -- dotnet "$work/bin/Vestra.Fuzz.dll" "$t" > "$work/$t.log" 2>&1 &
  pids+=($!)
done
status=0
for pid in "${pids[@]}"; do wait "$pid" || status=1; done

summary="$work/summary.txt"
: > "$summary"
crashes_total=0
for t in "${targets[@]}"; do
  stats="$work/findings/$t/default/fuzzer_stats"
  if [ ! -f "$stats" ]; then
    echo "$t: did not run (see $work/$t.log)" | tee -a "$summary"
    status=1
    continue
  fi
  get() { sed -n "s/^$1 *: *//p" "$stats"; }
  crashes=$(get saved_crashes)
  printf '%-9s executions %s, paths %s, stability %s, crashes %s, hangs %s, run %s s\n' "$t" "$(get execs_done)" "$(get corpus_count)" \
    "$(get stability)" "$crashes" "$(get saved_hangs)" "$(get run_time)" | tee -a "$summary"
  if [ "${crashes:-0}" -gt 0 ]; then
    mkdir -p "$work/crashes/$t"
    find "$work/findings/$t/default/crashes" -type f -name 'id:*' -exec cp {} "$work/crashes/$t/" \;
    crashes_total=$((crashes_total + crashes))
  fi
done
echo "Summary in $summary; $crashes_total crash inputs in $work/crashes/."
[ "$status" -eq 0 ] && [ "$crashes_total" -eq 0 ]
