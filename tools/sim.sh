#!/usr/bin/env bash
# The headless game (`Sim`), built and run with every argument passed on. On x64 Linux it runs a
# ReadyToRun publish, as play.sh does for the window: whole sweeps then spend their time playing
# rather than compiling. Elsewhere, or when that publish cannot be made, the plain Release build.
#
#   tools/sim.sh sweep --seeds 1-10
#   tools/sim.sh run --data-dir /tmp/d --map 2
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
project="$root/src/Sim/Stonewalk.Sim.csproj"
binary="$root/src/Sim/bin/Release/net10.0/stonewalk-sim.dll"
if [[ "$(uname -s)-$(uname -m)" == "Linux-x86_64" ]] \
    && dotnet publish "$project" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -nologo -v q >/dev/null 2>&1; then
    binary="$root/src/Sim/bin/Release/net10.0/linux-x64/publish/stonewalk-sim.dll"
elif ! build_log="$(dotnet build "$project" -c Release -nologo -v q 2>&1)"; then
    echo "$build_log" >&2
    echo "sim.sh: the build failed." >&2
    exit 1
fi
exec dotnet "$binary" --root "$root" "$@"
