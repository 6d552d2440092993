#!/usr/bin/env bash
# The full soak, outside the default test run: for every product kind, 1,000 load and unload cycles,
# 1,000 product switches and 200 start and stop cycles in one process, checking that what the try-on
# makes comes back and that managed memory grows less than 1 MB per 100 cycles. Prints the figures.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 VESTRA_SOAK=1
dotnet test tests/Vestra.TryOn.Tests --filter "FullyQualifiedName~robustness.SoakTests.Full" --logger "console;verbosity=detailed" 2>&1 \
  | grep -E "^\s*(Passed|Failed|Skipped) |cycles, managed memory| s; log records|: [0-9.]+ s$|Assert|Expected|Actual|Total tests|Passed!|Failed!"
