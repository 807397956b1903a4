#!/usr/bin/env bash
# Measures start-up to the first presented frame of the real game window.
#   bench/startup.sh [RUNS] [extra game options...]
# Builds Release, starts the game RUNS times (default 10) with --frames 1 on the current X display or
# a fresh Xvfb, and reads the game's own "Start-up:" log line (measured from the process start).
# Prints each run and the median, fastest and slowest. Target: under 500 ms.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-10}"
shift || true

dotnet build src/DustCommando -c Release -v quiet -nologo >/dev/null
dll=src/DustCommando/bin/Release/net10.0/DustCommando.dll
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb: cannot open the window to measure" >&2; exit 1; }
    exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null & echo "pid $!")
    read -r _ xvfb_pid <&3
    read -r number <&3
    export DISPLAY=":$number"
    trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$data"' EXIT
fi

times=()
for i in $(seq 1 "$runs"); do
    line="$(dotnet "$dll" --scene Sandbox --frames 1 --data-dir "$data" "$@" | grep '^Start-up: first frame presented' || true)"
    [ -n "$line" ] || { echo "run $i: no start-up line" >&2; exit 1; }
    ms="$(sed -E 's/^Start-up: first frame presented ([0-9]+) ms.*/\1/' <<<"$line")"
    times+=("$ms")
    echo "run $i: $line"
done

sorted=($(printf '%s\n' "${times[@]}" | sort -n))
n=${#sorted[@]}
if (( n % 2 )); then median=${sorted[n/2]}; else median=$(( (sorted[n/2-1] + sorted[n/2]) / 2 )); fi
echo "start-up to first presented frame over $n runs: median ${median} ms, fastest ${sorted[0]} ms, slowest ${sorted[n-1]} ms (target < 500 ms)"
