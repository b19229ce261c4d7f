#!/usr/bin/env bash
# Builds the player and plays the built-in demo game in a window. Without a display it plays a few
# seconds on a virtual one and saves what the window showed to play.png.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Tandrel/Tandrel.csproj -c Release -v quiet -nologo >/dev/null
tandrel=(dotnet src/Tandrel/bin/Release/net10.0/tandrel.dll)
if [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  exec "${tandrel[@]}" play "$@"
fi
if ! command -v xvfb-run >/dev/null; then
  echo "No display and no xvfb-run: install xvfb (./test.sh does) or run with --headless." >&2
  exit 1
fi
xvfb-run -a -s "-screen 0 1920x1080x24" "${tandrel[@]}" play --seconds 5 --screenshot play.png "$@"
echo "No display here: played 5 seconds on a virtual display and saved the last frame to play.png."
