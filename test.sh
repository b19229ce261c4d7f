#!/usr/bin/env bash
# Installs what the tests need, builds, runs every test (window tests under Xvfb) and ends with
# one line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

packages=(xvfb xauth xdotool libgl1 libgl1-mesa-dri libglx-mesa0 fonts-noto-core fonts-noto-cjk ffmpeg graphviz)
missing=()
for p in "${packages[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "Installing: ${missing[*]}"
  sudo=""; [ "$(id -u)" = 0 ] || sudo="sudo"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
    || echo "warning: could not install ${missing[*]}"
fi

passed=0
failed=0
results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT

# Adds the counts of every "Failed: N, Passed: N" summary line that dotnet test printed.
count() {
  local f p
  while read -r f p; do
    failed=$((failed + f)); passed=$((passed + p))
  done < <(grep -aoE 'Failed: +[0-9]+, Passed: +[0-9]+' "$1" | sed -E 's/Failed: +([0-9]+), Passed: +([0-9]+)/\1 \2/')
}

if ! dotnet build Tandrel.sln -c Release 2>&1 | tee "$results/build.log" | grep -E 'error|warn|Build succeeded|Time Elapsed'; then :; fi
if ! grep -q 'Build succeeded' "$results/build.log" || grep -qE '[1-9][0-9]* Warning\(s\)|[1-9][0-9]* Error\(s\)' "$results/build.log"; then
  echo "The build failed or has warnings."
  echo "0 passed, 1 failed"
  exit 1
fi

dotnet test Tandrel.sln -c Release --no-build --filter "Category!=Window" 2>&1 | tee "$results/unit.log" | grep -aE 'Passed!|Failed!|\[FAIL\]|Error Message' 
count "$results/unit.log"
if ! grep -aqE 'Passed!|Failed!' "$results/unit.log"; then
  echo "The unit tests did not run."
  failed=$((failed + 1))
fi

# Every saved fuzzing input (fuzz/corpus, see ./fuzz.sh) is replayed, each target in a process of its
# own with a memory cap (a hard limit of the heap) and a time-out.
for corpus in fuzz/corpus/*/; do
  target=$(basename "$corpus")
  if DOTNET_GCHeapHardLimit=0x40000000 timeout 600 dotnet fuzz/Tandrel.Fuzz/bin/Release/net10.0/tandrel-fuzz.dll replay "$target" "$corpus" >"$results/fuzz-$target.log" 2>&1; then
    passed=$((passed + 1)); echo "fuzz corpus: $target passed ($(tail -n 1 "$results/fuzz-$target.log"))"
  else
    failed=$((failed + 1)); echo "fuzz corpus: $target FAILED"; grep -aE 'FAIL|HANG|slow' "$results/fuzz-$target.log" | head -20 | sed 's/^/    /'; tail -n 3 "$results/fuzz-$target.log" | sed 's/^/    /'
  fi
done

# Window tests: the real executable in a real window on a virtual display.
window_check() {
  local name=$1; shift
  if "$@" >"$results/$name.log" 2>&1; then
    passed=$((passed + 1)); echo "window: $name passed"
  else
    failed=$((failed + 1)); echo "window: $name FAILED"; sed 's/^/    /' "$results/$name.log" | tail -20
  fi
}

smoke() {
  # The real executable plays the built-in demo in a window on the virtual display.
  local shot="$results/smoke.png" trace="$results/smoke.jsonl"
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet src/Tandrel/bin/Release/net10.0/tandrel.dll play --frames 20 --screenshot "$shot" --trace "$trace" --data-dir "$results/data" || return 1
  grep -q '"kind":"scene","uuid":"title"' "$trace" || { echo "the demo's first scene did not start"; cat "$trace"; return 1; }
  tail -n 1 "$trace" | grep -q '"reason":"frames"' || { echo "the trace does not end with the frame limit"; tail -n 3 "$trace"; return 1; }
  [ -s "$shot" ] || { echo "no screenshot"; return 1; }
  local size
  size=$(ffprobe -v error -select_streams v:0 -show_entries stream=width,height -of csv=p=0:s=x "$shot")
  echo "screenshot $size"
  [ "$size" = "1920x1080" ] || { echo "the screenshot is not 1920x1080"; return 1; }
  # What a player sees: the title's background colour (#1b2a41) near the bottom-left corner, and the
  # title's light text inside its box.
  local rgb bright
  rgb=$(ffmpeg -v error -i "$shot" -vf "crop=1:1:40:1000" -f rawvideo -pix_fmt rgb24 - | od -An -tu1 | xargs)
  echo "background at (40, 1000): $rgb"
  echo "$rgb" | awk '{ d = ($1 > 27 ? $1 - 27 : 27 - $1) + ($2 > 42 ? $2 - 42 : 42 - $2) + ($3 > 65 ? $3 - 65 : 65 - $3); exit !(d <= 24) }' \
    || { echo "the title's background is not drawn"; return 1; }
  bright=$(ffmpeg -v error -i "$shot" -vf "crop=1200:160:120:300" -f rawvideo -pix_fmt rgb24 - | od -An -v -tu1 -w3 | awk '$1 > 200 && $2 > 200 && $3 > 170 { n++ } END { print n + 0 }')
  echo "title text pixels: $bright"
  [ "$bright" -gt 2000 ] || { echo "the title's text is not drawn"; return 1; }
}
window_check smoke smoke

# Tests marked [Trait("Category", "Window")] need the virtual display.
xvfb-run -a -s "-screen 0 1920x1080x24" dotnet test Tandrel.sln -c Release --no-build --filter "Category=Window" 2>&1 \
  | tee "$results/window.log" | grep -aE 'Passed!|Failed!|\[FAIL\]|Error Message'
count "$results/window.log"

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
