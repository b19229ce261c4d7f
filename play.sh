#!/usr/bin/env bash
# Builds the player and plays the built-in demo game in a window. Without a display it plays a few
# seconds on a virtual one and saves what the window showed to play.png.
# ./play.sh --store [OPTIONS]: starts the development server with its seeded store catalogue (its
# database in a temporary folder) and opens the store against it; the server stops with the store.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
echo "Building..."
log=$(mktemp)
trap 'rm -f "$log"' EXIT
store=0
if [ "${1:-}" = "--store" ]; then
  store=1
  shift
fi
project=src/Tandrel/Tandrel.csproj
# The store needs the development server and the catalogue it serves, which the solution builds.
[ "$store" = 1 ] && project=Tandrel.sln
if ! dotnet build "$project" -c Release -nologo -v quiet -clp:NoSummary >"$log" 2>&1; then
  # Only the compiler's own lines, each once; everything when there are none (a restore or SDK problem).
  grep -E ': (error|warning) [A-Z]+[0-9]+' "$log" | sort -u || cat "$log"
  echo "The build failed; nothing to play." >&2
  exit 1
fi
tandrel=(dotnet src/Tandrel/bin/Release/net10.0/tandrel.dll)
command=(play)
if [ "$store" = 1 ]; then
  # A free port unless one is asked for: another server may hold the usual 9500.
  port="${TANDREL_STORE_PORT:-0}"
  work=$(mktemp -d)
  mkdir -p "$work/content"
  dotnet tools/Tandrel.DevServer/bin/Release/net10.0/Tandrel.DevServer.dll --content "$work/content" --data "$work/data" --port "$port" --seed >"$work/server.log" 2>&1 &
  server=$!
  trap 'kill "$server" 2>/dev/null; wait "$server" 2>/dev/null; rm -rf "$work" "$log"' EXIT
  for _ in $(seq 1 100); do
    grep -q '^Serving ' "$work/server.log" 2>/dev/null && break
    if ! kill -0 "$server" 2>/dev/null; then
      cat "$work/server.log" >&2
      echo "The development server did not start." >&2
      exit 1
    fi
    sleep 0.1
  done
  grep -v '^Serving ' "$work/server.log" || true
  address=$(sed -n 's/^Serving .* at \(http:\/\/127\.0\.0\.1:[0-9]*\), GraphQL.*/\1/p' "$work/server.log")
  if [ -z "$address" ]; then
    cat "$work/server.log" >&2
    echo "The development server did not start." >&2
    exit 1
  fi
  export TANDREL_DEV_URL="$address"
  command=(store --env dev)
  echo "Opening the store against $TANDREL_DEV_URL..."
else
  echo "Playing..."
fi
if [ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  # Not exec: the development server is stopped when the store's window closes.
  "${tandrel[@]}" "${command[@]}" "$@"
  exit
fi
if ! command -v xvfb-run >/dev/null; then
  echo "No display and no xvfb-run: install xvfb (./test.sh does) or run with --headless." >&2
  exit 1
fi
limit=(--seconds 5)
for arg in "$@"; do
  case "$arg" in --frames|--seconds|--until-idle|--headless) limit=() ;; esac
done
xvfb-run -a -s "-screen 0 1920x1080x24" "${tandrel[@]}" "${command[@]}" "${limit[@]}" --screenshot play.png "$@"
echo "No display here: played on a virtual display and saved the last frame to play.png."
