#!/usr/bin/env bash
# Fuzzes one parser for a number of minutes with AFL++ and SharpFuzz:
#   ./fuzz.sh TARGET MINUTES      targets: document archive formula template script sysfile
# Inputs that crash or hang are copied into fuzz/corpus/TARGET/ as found-*; commit them, and
# ./test.sh replays them from then on.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

targets="document archive formula template script sysfile"
target=${1:-}
minutes=${2:-}
if [ -z "$target" ] || [ -z "$minutes" ] || ! [[ " $targets " == *" $target "* ]] || ! [[ "$minutes" =~ ^[0-9]+$ ]]; then
  echo "Usage: ./fuzz.sh TARGET MINUTES   (TARGET: ${targets// /, })" >&2
  exit 2
fi

if ! command -v afl-fuzz >/dev/null; then
  echo "Installing AFL++..."
  sudo=""; [ "$(id -u)" = 0 ] || sudo="sudo"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends afl++ >/dev/null
fi
tools=.tools
if [ ! -x "$tools/sharpfuzz" ]; then
  echo "Installing the SharpFuzz instrumenter..."
  dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null
fi

out=fuzz/out/$target
echo "Building the harness..."
dotnet build fuzz/Tandrel.Fuzz -c Release -o "$out" -v quiet -nologo >/dev/null
# Only the player's own code and the JSON reader it parses with are instrumented (once per build).
for dll in Tandrel.Engine.dll Tandrel.Render.dll tandrel.dll Newtonsoft.Json.dll; do
  "$tools/sharpfuzz" "$out/$dll" >/dev/null 2>&1 || true
done

findings=fuzz/findings/$target
mkdir -p "$findings"
echo "Fuzzing $target for $minutes minutes (findings in $findings)..."
export AFL_SKIP_BIN_CHECK=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
[ -t 1 ] || export AFL_NO_UI=1
afl-fuzz -i "fuzz/corpus/$target" -o "$findings" -t 20000 -m none -V $((minutes * 60)) -- \
  dotnet "$out/tandrel-fuzz.dll" "$target" || true

found=0
for f in "$findings"/default/crashes/id:* "$findings"/default/hangs/id:*; do
  [ -f "$f" ] || continue
  kind=$(basename "$(dirname "$f")")
  name="found-$kind-$(sha1sum "$f" | cut -c1-12)"
  cp "$f" "fuzz/corpus/$target/$name"
  found=$((found + 1))
done
echo "$found new crash or hang inputs copied into fuzz/corpus/$target."
