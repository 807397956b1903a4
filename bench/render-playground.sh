#!/usr/bin/env bash
# Draw time of the playground in the real window at 1280x720, against the yardstick scene of 500
# separately lit cubes with a HUD (RenderBaseline).
#   bench/render-playground.sh [RUNS] [MODE] [LEVEL]
# Builds Release, runs each scene RUNS times (default 3) for 200 frames on the current X display or a
# fresh Xvfb, and reads the scenes' own "Frame time in ...: median" log lines (a median over 120 frames,
# after 30 warm-up frames; vsync is turned off through Mesa so the draw time is measured, not the
# display rate). Prints the median of each run and the median of the runs. Target for the
# playground: under 10 ms. Other work on the machine slows the software renderer; compare the two.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-3}"
mode="${2:-1}"
level="${3:-1}"

dotnet build src/DustCommando -c Release -v quiet -nologo >/dev/null
dll=src/DustCommando/bin/Release/net10.0/DustCommando.dll
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb: cannot open the window to measure" >&2; exit 1; }
    exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null & echo "pid $!")
    read -r _ xvfb_pid <&3
    read -r number <&3
    export DISPLAY=":$number"
    trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$data"' EXIT
fi

for scene in RenderBaseline Playground; do
    medians=()
    for i in $(seq 1 "$runs"); do
        line="$(vblank_mode=0 dotnet "$dll" --scene "$scene" --mode "$mode" --level "$level" --frames 200 --data-dir "$data" 2>/dev/null | grep "^Frame time in $scene" | tail -1 || true)"
        [ -n "$line" ] || { echo "$scene run $i: no frame-time line" >&2; exit 1; }
        ms="$(sed -E 's/.*median ([0-9.]+) ms.*/\1/' <<<"$line")"
        medians+=("$ms")
        echo "$scene run $i: $ms ms"
    done
    sorted=($(printf '%s\n' "${medians[@]}" | sort -g))
    echo "$scene: median of runs ${sorted[$(( ${#sorted[@]} / 2 ))]} ms"
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
