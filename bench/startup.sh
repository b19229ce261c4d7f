#!/usr/bin/env bash
# Start-up of the published player to its first drawn frame of the built-in demo, in a window on a
# virtual display: the wall time of `tandrel play --frames 1`, with and without saving that frame as a
# screenshot. Prints the median and the best of RUNS runs (default 11).
#   bench/startup.sh                 publishes the player first, into a temporary folder
#   bench/startup.sh PUBLISHED_DIR   times a player published before
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${RUNS:-11}
work=$(mktemp -d)
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

published=${1:-}
if [ -z "$published" ]; then
  published="$work/player"
  echo "Publishing the player..."
  dotnet publish src/Tandrel/Tandrel.csproj -c Release -o "$published" -nologo -v quiet >"$work/publish.log" 2>&1 \
    || { cat "$work/publish.log"; exit 1; }
fi
[ -x "$published/tandrel" ] || { echo "No published player in $published" >&2; exit 1; }

# A display of our own, so the virtual server's own start is not timed.
for n in $(seq 90 140); do
  [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }
done
Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

measure() {
  local label=$1; shift
  local times=()
  DISPLAY=$display "$published/tandrel" play --frames 1 --data-dir "$work/data" "$@" >/dev/null 2>&1 # warm the file cache
  for _ in $(seq "$runs"); do
    local start end
    start=$(date +%s%N)
    DISPLAY=$display "$published/tandrel" play --frames 1 --data-dir "$work/data" "$@" >/dev/null 2>"$work/err.log" \
      || { cat "$work/err.log" >&2; exit 1; }
    end=$(date +%s%N)
    times+=($(( (end - start) / 1000000 )))
  done
  local sorted
  sorted=($(printf '%s\n' "${times[@]}" | sort -n))
  echo "$label: median ${sorted[$(( runs / 2 ))]} ms, best ${sorted[0]} ms (runs: ${times[*]})"
}

echo "First drawn frame of the demo, $runs runs each:"
measure "window, first frame" 
measure "window, first frame saved as a screenshot" --screenshot "$work/first.png"
