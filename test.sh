#!/usr/bin/env bash
# Builds and tests the whole solution. Installs what the windowed end-to-end tests need (Xvfb,
# xauth, the GL and X libraries, fonts) when it is missing and we are root. No prompts: safe for CI.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xauth >/dev/null || need+=(xauth)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1)
ls /usr/lib/*/dri/*_dri.so >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
for lib in libX11.so.6:libx11-6 libXrandr.so.2:libxrandr2 libXi.so.6:libxi6 libXcursor.so.1:libxcursor1 libXinerama.so.1:libxinerama1 libasound.so.2:libasound2; do
  ldconfig -p 2>/dev/null | grep -q "${lib%%:*}" || need+=("${lib##*:}")
done
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)

if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "test.sh: installing ${need[*]}"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq </dev/null >/dev/null || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" </dev/null >/dev/null
  else
    echo "test.sh: missing ${need[*]}; the windowed tests will be skipped (install them with apt-get)." >&2
  fi
fi

# The PostgreSQL store tests need a server: a private one is started for this run unless
# MEDIATION_TEST_POSTGRES already names one. Without either they are skipped with a line saying so.
if [ -z "${MEDIATION_TEST_POSTGRES:-}" ]; then
  if pg=$(bash .ci/start-postgres.sh); then
    export MEDIATION_TEST_POSTGRES=$(sed -n 1p <<<"$pg")
    pg_dir=$(sed -n 2p <<<"$pg")
    trap 'bash .ci/stop-postgres.sh "$pg_dir"' EXIT
    echo "test.sh: PostgreSQL for the store tests on ${MEDIATION_TEST_POSTGRES}"
  else
    echo "test.sh: no PostgreSQL server could be started; the PostgreSQL store tests will be skipped." >&2
  fi
fi

set +e
log=$(mktemp)
dotnet test Wakeline.sln -c Release --logger "console;verbosity=normal" --nologo </dev/null 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# One plain closing line with the totals of every test project (both summary styles of dotnet test).
awk '
  /^(Passed|Failed)!/ {
    for (i = 1; i <= NF; i++) {
      if ($i == "Failed:")  f += $(i+1) + 0
      if ($i == "Passed:")  p += $(i+1) + 0
      if ($i == "Skipped:") s += $(i+1) + 0
    }
    next
  }
  /^[ \t]+Passed:[ \t]+[0-9]+[ \t]*$/  { p += $2 }
  /^[ \t]+Failed:[ \t]+[0-9]+[ \t]*$/  { f += $2 }
  /^[ \t]+Skipped:[ \t]+[0-9]+[ \t]*$/ { s += $2 }
  END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit "$status"
