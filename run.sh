#!/usr/bin/env bash
# Runs the game: ./run.sh [options]   (./run.sh --help lists them)
# Installs the system libraries the window needs when they are missing (with apt-get as root),
# otherwise says what to install.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
have_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }
have_lib 'libGL.so.1' || missing+=(libgl1)
have_lib 'libX11.so.6' || missing+=(libx11-6)
have_lib 'libXrandr.so.2' || missing+=(libxrandr2)
have_lib 'libXi.so.6' || missing+=(libxi6)
have_lib 'libXcursor.so.1' || missing+=(libxcursor1)
have_lib 'libXinerama.so.1' || missing+=(libxinerama1)
have_lib 'libasound.so.2' || missing+=(libasound2)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || missing+=(fonts-dejavu-core)
# The GL drivers: Mesa's software renderer is enough where no GPU driver is installed.
ls /usr/lib/*/dri/*_dri.so >/dev/null 2>&1 || missing+=(libgl1-mesa-dri)

if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "Installing ${missing[*]}" >&2
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "Missing system packages: ${missing[*]}" >&2
    echo "Install them with: sudo apt-get install ${missing[*]}" >&2
    exit 1
  fi
fi

# Published ahead-of-time compiled (ReadyToRun) so the window shows its first frame sooner; the
# publish is incremental, so later starts only rebuild what changed.
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
out="artifacts/game"
if [ -n "$rid" ] && dotnet publish src/Wakeline.Desktop -c Release -r "$rid" --self-contained false \
      -p:PublishReadyToRun=true -o "$out" -nologo -v q >/dev/null; then
  exec "$out/Wakeline.Desktop" "$@"
fi
echo "run.sh: ahead-of-time publish not available here; running the plain build." >&2
exec dotnet run -c Release --project src/Wakeline.Desktop -- "$@"
