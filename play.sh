#!/usr/bin/env bash
# Builds the desktop game (Release) and runs it; every argument goes to the game.
# Without a display it runs on a virtual screen (xvfb), installing that first when it can.
#
#   ./play.sh                                  play in a window
#   ./play.sh --screenshot shot.png --frames 120
#   ./play.sh --bench
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
project="$root/src/Desktop/Stonewalk.Desktop.csproj"
binary="$root/src/Desktop/bin/Release/net10.0/Stonewalk.dll"

# On x64 Linux the game is published ahead-of-time compiled (ReadyToRun): it starts a good deal
# faster because little is left for the JIT. Where that cannot be done, the plain build runs.
if [[ "$(uname -s)-$(uname -m)" == "Linux-x86_64" ]] \
    && dotnet publish "$project" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -nologo -v q >/dev/null 2>&1; then
    binary="$root/src/Desktop/bin/Release/net10.0/linux-x64/publish/Stonewalk.dll"
elif ! build_log="$(dotnet build "$project" -c Release -nologo -v q 2>&1)"; then
    echo "$build_log" >&2
    echo "play.sh: the build failed." >&2
    exit 1
fi

if [[ -n "${DISPLAY:-}" || -n "${WAYLAND_DISPLAY:-}" ]]; then
    exec dotnet "$binary" "$@"
fi

echo "No display found: running on a virtual screen (xvfb)" >&2

# xvfb-run, xauth and Mesa's software GL (llvmpipe) for the virtual screen.
missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb)
command -v xauth >/dev/null 2>&1 || missing+=(xauth)
for pkg in libgl1-mesa-dri libgl1 libglx-mesa0; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || missing+=("$pkg")
done

if ((${#missing[@]})); then
    if [[ $(id -u) -eq 0 ]]; then
        sudo_cmd=()
    elif command -v sudo >/dev/null 2>&1; then
        sudo_cmd=(sudo)
    else
        echo "play.sh: to run without a display, install: ${missing[*]} (apt-get install ${missing[*]})" >&2
        exit 1
    fi
    echo "Installing ${missing[*]} ..." >&2
    "${sudo_cmd[@]}" apt-get update -q >&2
    DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -q "${missing[@]}" >&2
fi

exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$binary" "$@"
