#!/usr/bin/env bash
# Builds the player and plays the built-in demo game in a window. Without a display it plays a few
# seconds on a virtual one and saves what the window showed to play.png.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
echo "Building..."
log=$(mktemp)
trap 'rm -f "$log"' EXIT
if ! dotnet build src/Tandrel/Tandrel.csproj -c Release -nologo -v quiet -clp:NoSummary >"$log" 2>&1; then
  # Only the compiler's own lines, each once; everything when there are none (a restore or SDK problem).
  grep -E ': (error|warning) [A-Z]+[0-9]+' "$log" | sort -u || cat "$log"
  echo "The build failed; nothing to play." >&2
  exit 1
fi
tandrel=(dotnet src/Tandrel/bin/Release/net10.0/tandrel.dll)
echo "Playing..."
if [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  exec "${tandrel[@]}" play "$@"
fi
if ! command -v xvfb-run >/dev/null; then
  echo "No display and no xvfb-run: install xvfb (./test.sh does) or run with --headless." >&2
  exit 1
fi
limit=(--seconds 5)
for arg in "$@"; do
  case "$arg" in --frames|--seconds|--until-idle|--headless) limit=() ;; esac
done
xvfb-run -a -s "-screen 0 1920x1080x24" "${tandrel[@]}" play "${limit[@]}" --screenshot play.png "$@"
echo "No display here: played on a virtual display and saved the last frame to play.png."
