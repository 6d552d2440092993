#!/usr/bin/env bash
# Runs every benchmark row of bench/README.md and prints the rows as a markdown table (ratios are each
# against a baseline measured in the same run). Window rows need a display; without one they run on a
# virtual screen large enough for 1080 x 1920 windows.
#   bash bench/table.sh [--kinds "eyewear earring ring watch"] [--quick]
set -uo pipefail
cd "$(dirname "$0")/.."
kinds="eyewear earring ring watch"; rounds=10
while [ $# -gt 0 ]; do
  case "$1" in
    --kinds) kinds="$2"; shift ;;
    --quick) rounds=3 ;;
    *) echo "table: unknown option $1" >&2; exit 2 ;;
  esac
  shift
done
dotnet build bench/Vestra.Bench -c Release --verbosity quiet -nologo >/dev/null || exit 1
bench=(dotnet bench/Vestra.Bench/bin/Release/net10.0/Vestra.Bench.dll)
window=("${bench[@]}")
if [ -z "${DISPLAY:-}" ]; then window=(xvfb-run -a -s "-screen 0 1200x2000x24" "${bench[@]}"); fi
row() { echo "table: $*" >&2; "$@" 2>&1 | grep '^ROW' | sed 's/^ROW //'; }

echo "| What | Baseline in the same run | Vestra | Ratio (spread over rounds) |"
echo "|---|---|---|---|"
for kind in $kinds; do
  for size in 540x960 1080x1920; do
    for scale in 2 1; do
      row "${window[@]}" frame --kind "$kind" --size "$size" --render-scale "$scale" --rounds "$rounds"
      row "${window[@]}" frame --kind "$kind" --size "$size" --render-scale "$scale" --rounds "$rounds" --frozen
    done
  done
done
# A video of a real face through the real camera path (needs a face photo: see `frame --real-camera`).
row "${window[@]}" frame --kind eyewear --size 1080x1920 --render-scale 1 --rounds "$rounds" --real-camera
row "${window[@]}" capture --rounds "$rounds"
for kind in $kinds; do row "${bench[@]}" module-cpu --kind "$kind"; done
row "${bench[@]}" frame-loop --rounds "$rounds"
for kind in $kinds; do row "${bench[@]}" commands --kind "$kind"; done
for kind in $kinds; do row "${bench[@]}" load-cycles --kind "$kind"; done
row "${window[@]}" cold-start --rounds "$rounds"
