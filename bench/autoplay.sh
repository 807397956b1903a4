#!/usr/bin/env bash
# Plays every mission with the autopilot, headless, and writes a table of the results.
#   bench/autoplay.sh [AIM_SPREAD_DEGREES] [OUTPUT.md]
# Each of the 40 levels (mode 1 levels 1-20, mode 2 levels 1-10, mode 3 levels 1-10, the order a player
# opens them) is played once with the loadout a player would have by then: he starts with the pistol,
# every win pays about 525 (the success dialog pays 400 to 649), and he buys the next weapon of the
# ladder Desert Eagle 1000, M4 4000, AK-47 9000, M416 13000 as soon as he can pay for it. The loadout
# follows the player who won every level before (it does not change when a level of this run is lost),
# so a run with worse aim meets each level with the same weapon.
# The table gives the level, won or lost, the seconds used against the limit and the health left,
# read from the game's own "Autoplay:" line. Default spread 0 (the autopilot aims as well as the look lets it).
set -euo pipefail
cd "$(dirname "$0")/.."
spread="${1:-0}"
out="${2:-}"

dotnet build src/DustCommando -c Release -v quiet -nologo >/dev/null
dll=src/DustCommando/bin/Release/net10.0/DustCommando.dll
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

ladder_prices=(1000 4000 9000 13000)
ladder_slots=(18 6 5 16)
ladder_names=("Desert Eagle" "M4" "AK-47" "M416")
cash=0 next=0 slot=2 weapon="M1911 pistol"
won_count=0

rows=()
for mode in 1 2 3; do
    count=$([ "$mode" = 1 ] && echo 20 || echo 10)
    for level in $(seq 1 "$count"); do
        while [ "$next" -lt "${#ladder_prices[@]}" ] && [ "$cash" -ge "${ladder_prices[$next]}" ]; do
            cash=$((cash - ladder_prices[next])); slot=${ladder_slots[$next]}; weapon=${ladder_names[$next]}; next=$((next + 1))
        done
        line="$(dotnet "$dll" --headless --autoplay --aim-spread "$spread" --mode "$mode" --level "$level" --weapon "$slot" \
            --offline --data-dir "$data/m${mode}l${level}" 2>&1 | grep '^Autoplay:' || true)"
        [ -n "$line" ] || line="Autoplay: lost mode $mode level $level (no result line)"
        echo "$line  [$weapon]" >&2
        if [[ "$line" =~ ^Autoplay:\ (won|lost)\ mode\ [0-9]+\ level\ [0-9]+\ in\ ([0-9]+)\ s\ of\ ([0-9]+)\ s,\ health\ ([0-9]+)\ of\ ([0-9]+),\ shots\ ([0-9]+),\ hits\ ([0-9]+),\ kills\ ([0-9]+) ]]; then
            result=${BASH_REMATCH[1]}; used=${BASH_REMATCH[2]}; limit=${BASH_REMATCH[3]}; hp=${BASH_REMATCH[4]}; max=${BASH_REMATCH[5]}
            shots=${BASH_REMATCH[6]}; hits=${BASH_REMATCH[7]}; kills=${BASH_REMATCH[8]}
        else
            result=lost used=- limit=- hp=- max=- shots=- hits=- kills=-
        fi
        cash=$((cash + 525))
        if [ "$result" = won ]; then won_count=$((won_count + 1)); fi
        rows+=("| $mode | $level | $weapon | $result | $used / $limit | $hp / $max | $shots | $hits | $kills |")
    done
done

table="$(
    echo "Autopilot, aim spread ${spread}°: $won_count of 40 levels won."
    echo
    echo "| mode | level | weapon | result | seconds / limit | health left | shots | hits | kills |"
    echo "|---|---|---|---|---|---|---|---|---|"
    printf '%s\n' "${rows[@]}"
)"
if [ -n "$out" ]; then printf '%s\n' "$table" > "$out"; echo "written to $out" >&2; else printf '%s\n' "$table"; fi
