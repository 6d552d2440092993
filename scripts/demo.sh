#!/usr/bin/env bash
# Builds and runs the demo window. Without a display it provides a virtual screen and writes
# screenshots to a folder it prints.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
bash scripts/models.sh || exit 1
dotnet build src/Vestra.App --verbosity quiet -nologo || exit 1
app=(dotnet run --no-build --project src/Vestra.App -- demo "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  bash scripts/setup-display.sh
  if command -v xvfb-run >/dev/null 2>&1; then
    shots="$(pwd)/screenshots"
    echo "demo: no display; running on a virtual screen, screenshots go to $shots"
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "${app[@]}" --screenshots "$shots"
  fi
fi
exec "${app[@]}"
