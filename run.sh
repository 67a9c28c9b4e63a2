#!/usr/bin/env bash
# Runs the game: ./run.sh [options]   (./run.sh --help lists them)
# Installs the system libraries the window needs when they are missing (with apt-get as root),
# otherwise says what to install.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
# A look in the usual library folders first (no process to start); ldconfig only for what is not there.
libs=""
have_lib() {
  compgen -G "/usr/lib/*/$1" >/dev/null || compgen -G "/lib/*/$1" >/dev/null || [ -e "/usr/lib64/$1" ] || [ -e "/usr/lib/$1" ] && return 0
  [ -n "$libs" ] || libs=$(ldconfig -p 2>/dev/null || echo none)
  [[ $libs == *"$1"* ]]
}
have_lib 'libGL.so.1' || missing+=(libgl1)
have_lib 'libX11.so.6' || missing+=(libx11-6)
have_lib 'libXrandr.so.2' || missing+=(libxrandr2)
have_lib 'libXi.so.6' || missing+=(libxi6)
have_lib 'libXcursor.so.1' || missing+=(libxcursor1)
have_lib 'libXinerama.so.1' || missing+=(libxinerama1)
have_lib 'libasound.so.2' || missing+=(libasound2)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || missing+=(fonts-dejavu-core)
# The GL drivers: Mesa's software renderer is enough where no GPU driver is installed.
compgen -G '/usr/lib/*/dri/*_dri.so' >/dev/null || missing+=(libgl1-mesa-dri)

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

# Published ahead-of-time compiled (ReadyToRun) so the window shows its first frame sooner. A stamp
# written after each publish lets later starts skip it while no source, asset or build file is newer.
case "${HOSTTYPE:-$(uname -m)}" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
out="artifacts/game"
stamp="$out/.published"
up_to_date() {
  local built=""
  [ -x "$out/Wakeline.Desktop" ] && [ -f "$stamp" ] && read -r built <"$stamp" && [ "$built" = "$rid" ] || return 1
  [ -z "$(find src assets Directory.Build.props Directory.Packages.props Wakeline.sln run.sh \
      \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null)" ]
}
if [ -n "$rid" ]; then
  if up_to_date; then exec "$out/Wakeline.Desktop" "$@"; fi
  # The stamp takes the time the publish began, so a file saved during the publish is not missed.
  rm -f "$stamp"
  mkdir -p "$out"
  echo "$rid" > "$stamp.new"
  if dotnet publish src/Wakeline.Desktop -c Release -r "$rid" --self-contained false \
        -p:PublishReadyToRun=true -o "$out" -nologo -v q >/dev/null; then
    mv "$stamp.new" "$stamp"
    exec "$out/Wakeline.Desktop" "$@"
  fi
  rm -f "$stamp.new"
fi
echo "run.sh: ahead-of-time publish not available here; running the plain build." >&2
exec dotnet run -c Release --project src/Wakeline.Desktop -- "$@"
