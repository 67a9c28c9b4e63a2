#!/usr/bin/env bash
# Frame rate, start-up and memory of the desktop program against a bare Raylib loop, in a window
# under Xvfb (software rendering). Usage: bench/run-desktop.sh [all|bare|game|quality] [--frames N] [--runs N]
# "quality" measures the race on level 15 at graphics HIGH against LOW.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v Xvfb >/dev/null || { echo "Xvfb is needed: apt-get install xvfb" >&2; exit 1; }
dotnet build -c Release src/Wakeline.Desktop/Wakeline.Desktop.csproj -nologo -v q >/dev/null
dotnet build -c Release bench/Bench/Bench.csproj -nologo -v q >/dev/null

exec 3< <(Xvfb -displayfd 1 -screen 0 1280x800x24 -nolisten tcp 2>/dev/null)
xvfb_pid=$!
read -r display <&3
trap 'kill $xvfb_pid 2>/dev/null || true' EXIT
echo "Xvfb on :$display ($(nproc) cores)"
mode=all
case "${1:-}" in all|bare|game|quality) mode=$1; shift ;; esac
DISPLAY=":$display" dotnet bench/Bench/bin/Release/net10.0/Bench.dll desktop "$mode" "$@" 2> >(grep -v '^ALSA\|AUDIO' >&2)
