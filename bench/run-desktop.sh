#!/usr/bin/env bash
# What players get, in a window under Xvfb (software rendering), against bare Raylib windows of the
# same load, in one run: the menu and the races of levels 1 and 15 (frames while racing), start to
# first frame (ReadyToRun against ReadyToRun) and the peak memory of a windowed race.
# Usage: bench/run-desktop.sh [players|1080|demo|quality|all] [--frames N] [--runs N]
#   players  at 1024x576 (default); 1080: the same at 1920x1080; demo: the demo scene against an
#   in-process bare loop; quality: race 15 at graphics HIGH against LOW; all: demo and players.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v Xvfb >/dev/null || { echo "Xvfb is needed: apt-get install xvfb" >&2; exit 1; }
rid=linux-x64
out=artifacts/bench
# Both published the way run.sh publishes the game, so start-up compares like with like.
dotnet publish src/Wakeline.Desktop -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out/game" -nologo -v q >/dev/null
dotnet publish bench/BareWindow -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out/bare" -nologo -v q >/dev/null
dotnet build -c Release bench/Bench/Bench.csproj -nologo -v q >/dev/null

exec 3< <(Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp 2>/dev/null)
xvfb_pid=$!
read -r display <&3
trap 'kill $xvfb_pid 2>/dev/null || true' EXIT
echo "Xvfb on :$display ($(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg))"
mode=players
case "${1:-}" in players|1080|demo|quality|all) mode=$1; shift ;; esac
extra=()
if [ "$mode" = 1080 ]; then mode=players; extra=(--size 1920x1080); fi
[ "$mode" = demo ] && mode=game
DISPLAY=":$display" dotnet bench/Bench/bin/Release/net10.0/Bench.dll desktop "$mode" \
  --exe "$out/game/Wakeline.Desktop" --bare "$out/bare/BareWindow" "${extra[@]}" "$@" 2> >(grep -v '^ALSA\|AUDIO' >&2)
