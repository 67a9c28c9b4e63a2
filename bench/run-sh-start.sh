#!/usr/bin/env bash
# How long ./run.sh --help takes on an up-to-date build against the published program's own --help:
# median of N alternating runs of each (default 40). Usage: bench/run-sh-start.sh [N]
set -euo pipefail
cd "$(dirname "$0")/.."
n=${1:-40}
./run.sh --help >/dev/null   # publishes first when anything changed
exe=artifacts/game/Wakeline.Desktop
[ -x "$exe" ] || { echo "no published program at $exe (run.sh could not publish here)" >&2; exit 1; }
one() { local t0; t0=$(date +%s%N); "$@" >/dev/null; echo $(( ($(date +%s%N) - t0) / 1000 )); }
a=(); b=()
for ((i = 0; i < n; i++)); do a+=("$(one ./run.sh --help)"); b+=("$(one "$exe" --help)"); done
median() { printf '%s\n' "$@" | sort -n | awk '{v[NR]=$1} END {print v[int((NR+1)/2)]}'; }
ma=$(median "${a[@]}"); mb=$(median "${b[@]}")
awk -v a="$ma" -v b="$mb" -v n="$n" 'BEGIN {
  printf "run.sh --help: median %.1f ms; published program --help: median %.1f ms; ratio %.2f (%d runs each; goal under 1.5)\n", a/1000, b/1000, a/b, n }'
