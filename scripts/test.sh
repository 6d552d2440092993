#!/usr/bin/env bash
# Runs every test of the solution: logic tests headless, display tests in a real window on a
# virtual screen. Ends with one line "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
bash scripts/setup-display.sh
bash scripts/models.sh || { echo "0 passed, 1 failed"; exit 1; }

results=TestResults
rm -rf "$results"
dotnet restore Vestra.slnx --verbosity quiet || { echo "0 passed, 1 failed"; exit 1; }
dotnet build Vestra.slnx --no-restore --verbosity quiet -nologo || { echo "0 passed, 1 failed"; exit 1; }

run=(dotnet test Vestra.slnx --no-build --verbosity quiet --logger "trx" --results-directory "$results" --blame-hang-timeout 10m)
if command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
else
  "${run[@]}"
fi
status=$?

passed=0; failed=0; skipped=0; total=0
shopt -s nullglob
for f in "$results"/*.trx; do
  counters=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  get() { echo "$counters" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
  t=$(get total); p=$(get passed); fl=$(get failed); e=$(get executed)
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0})); total=$((total + ${t:-0}))
  skipped=$((skipped + ${t:-0} - ${e:-0}))
done
# A failed test's name, message, stack and output, from the result files: the console run above is quiet.
if [ "$failed" -gt 0 ]; then
  for f in "$results"/*.trx; do
    awk '
      /<UnitTestResult / && /outcome="Failed"/ { on = 1; lines = 0; match($0, /testName="[^"]*"/); print "FAILED " substr($0, RSTART + 10, RLENGTH - 11); next }
      on && /<\/UnitTestResult>/ { on = 0; print ""; next }
      on && lines < 120 { gsub(/<[^>]*>/, ""); if ($0 ~ /[^ \t]/) { print "  " $0; lines++ } }
    ' "$f" | sed -e 's/&quot;/"/g' -e "s/&apos;/'/g" -e 's/&lt;/</g' -e 's/&gt;/>/g' -e 's/&amp;/\&/g'
  done
fi
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
