#!/usr/bin/env bash
# Plays every mission with the autopilot, headless, several times each, and writes a table of the results.
#   bench/autoplay.sh [AIM_SPREAD_DEGREES] [OUTPUT.md] [SEEDS] [JOBS]
# Each of the 40 levels (mode 1 levels 1-20, mode 2 levels 1-10, mode 3 levels 1-10, the order a player
# opens them) is played SEEDS times (default 5), each run on its own random seed (--seed 1..SEEDS), with
# the loadout a player would have by then: he starts with the pistol, every win pays about 525 (the
# success dialog pays 400 to 649), and he buys the next weapon of the ladder Desert Eagle 1000, M4 4000,
# AK-47 9000, M416 13000 as soon as he can pay for it. The loadout follows the player who won every
# level before (it does not change when a level of this run is lost), so a run with worse aim meets each
# level with the same weapon.
# The table gives per level the runs won of those played, the seconds used against the limit and the
# health left (the mean and, after ±, the standard deviation over the runs), the rounds fired (the mean
# and the most of any run) against the rounds the weapon is carried in with (its magazine and reserve),
# and the grenades thrown (the mean), read from the game's own "Autoplay:" lines; then, per mode, how health left (as a share of the level's hit points) and time
# used move from level to level. Default spread 0 (the autopilot aims as well as its hand lets it).
# JOBS runs play side by side (default 4); they do not share anything but the build.
set -euo pipefail
cd "$(dirname "$0")/.."
spread="${1:-0}"
out="${2:-}"
seeds="${3:-5}"
jobs="${4:-4}"

dotnet build src/DustCommando -c Release -v quiet -nologo >/dev/null
dll=src/DustCommando/bin/Release/net10.0/DustCommando.dll
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

ladder_prices=(1000 4000 9000 13000)
ladder_slots=(18 6 5 16)
ladder_names=("Desert Eagle" "M4" "AK-47" "M416")
# magazine and reserve of each (the weapon table's): what a player carries into the mission
ladder_rounds=(49 210 210 240)
cash=0 next=0 slot=2 weapon="M1911 pistol" rounds=64

# the plan: one line per run, "mode level seed slot"; the weapon's name per level beside it
: > "$work/plan"
for mode in 1 2 3; do
    count=$([ "$mode" = 1 ] && echo 20 || echo 10)
    for level in $(seq 1 "$count"); do
        while [ "$next" -lt "${#ladder_prices[@]}" ] && [ "$cash" -ge "${ladder_prices[$next]}" ]; do
            cash=$((cash - ladder_prices[next])); slot=${ladder_slots[$next]}; weapon=${ladder_names[$next]}; rounds=${ladder_rounds[$next]}; next=$((next + 1))
        done
        echo "$weapon" > "$work/weapon-$mode-$level"
        echo "$rounds" > "$work/rounds-$mode-$level"
        for seed in $(seq 1 "$seeds"); do echo "$mode $level $seed $slot" >> "$work/plan"; done
        cash=$((cash + 525))
    done
done

# one run: its result line (or a lost one saying why there was none) into its own file
play() {
    local mode=$1 level=$2 seed=$3 slot=$4 line
    line="$(dotnet "$dll" --headless --autoplay --aim-spread "$spread" --mode "$mode" --level "$level" --weapon "$slot" \
        --seed "$seed" --offline --data-dir "$work/data-$mode-$level-$seed" 2>&1 | grep '^Autoplay:' || true)"
    [ -n "$line" ] || line="Autoplay: lost mode $mode level $level (no result line)"
    echo "$line" > "$work/run-$mode-$level-$seed"
    echo "$line  [seed $seed]" >&2
    rm -rf "$work/data-$mode-$level-$seed"
}
export -f play
export dll spread work
xargs -P "$jobs" -L 1 bash -c 'play "$@"' _ < "$work/plan"

# per level: won k of n, mean and deviation of seconds used and of health left
rows="$work/rows"
: > "$rows"
for mode in 1 2 3; do
    count=$([ "$mode" = 1 ] && echo 20 || echo 10)
    for level in $(seq 1 "$count"); do
        cat "$work"/run-"$mode"-"$level"-* | awk -v mode="$mode" -v level="$level" -v weapon="$(cat "$work/weapon-$mode-$level")" -v rounds="$(cat "$work/rounds-$mode-$level")" '
            function sd(s, q, n) { return n > 1 ? sqrt((q - s * s / n) / (n - 1)) : 0 }
            {
                n++
                if (match($0, /^Autoplay: (won|lost) mode [0-9]+ level [0-9]+ in [0-9]+ s of [0-9]+ s, health [0-9]+ of [0-9]+/)) {
                    split($0, w, /[ ,]+/)
                    # w: Autoplay: result mode M level L in S s of T s health H of X shots N enemy hits N kills N
                    if (w[2] == "won") won++
                    t = w[8]; limit = w[11]; hp = w[14]; max = w[16]
                    st += t; qt += t * t; sh += hp; qh += hp * hp; ok++
                    if (match($0, /shots [0-9]+/)) { f = substr($0, RSTART + 6, RLENGTH - 6) + 0; sf += f; if (f > mf) mf = f }
                    if (match($0, /grenades [0-9]+/)) sg += substr($0, RSTART + 9, RLENGTH - 9) + 0
                }
            }
            END {
                mt = ok ? st / ok : 0; mh = ok ? sh / ok : 0
                printf "%d|%d|%s|%d|%d|%.0f|%.0f|%s|%.0f|%.0f|%s|%.0f|%d|%d|%.1f\n", mode, level, weapon, won, n, mt, sd(st, qt, ok), limit, mh, sd(sh, qh, ok), max, ok ? sf / ok : 0, mf, rounds, ok ? sg / ok : 0
            }' >> "$rows"
    done
done

total_won=$(awk -F'|' '{ k += $4; n += $5 } END { printf "%d of %d", k, n }' "$rows")
levels_won=$(awk -F'|' '$4 == $5 { k++ } END { printf "%d", k }' "$rows")
table="$(
    echo "Autopilot, aim spread ${spread}°, $seeds seeds a level: $levels_won of 40 levels won in every run; $total_won runs won."
    echo
    echo "| mode | level | weapon | won | seconds used / limit | health left / hit points | health left share | rounds fired (most) / carried | grenades |"
    echo "|---|---|---|---|---|---|---|---|---|"
    awk -F'|' '{ printf "| %d | %d | %s | %d of %d | %s ± %s / %s | %s ± %s / %s | %.0f%% | %s (%s) / %s | %s |\n", $1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $11 ? 100 * $9 / $11 : 0, $12, $13, $14, $15 }' "$rows"
    echo
    # the trend per mode: the least-squares slope over the levels (health share in points of 100 per
    # level, seconds per level) and the means of the first and the last third of the mode's levels
    echo "| mode | health share: slope per level, first third → last third | seconds used: slope per level, first third → last third |"
    echo "|---|---|---|"
    for mode in 1 2 3; do
        awk -F'|' -v mode="$mode" '
            $1 == mode { n++; x[n] = $2; h[n] = $11 ? 100 * $9 / $11 : 0; t[n] = $6 }
            function slope(y,   i, mx, my, sxy, sxx) {
                for (i = 1; i <= n; i++) { mx += x[i]; my += y[i] } mx /= n; my /= n
                for (i = 1; i <= n; i++) { sxy += (x[i] - mx) * (y[i] - my); sxx += (x[i] - mx) ^ 2 }
                return sxy / sxx
            }
            function third(y, last,   i, k, s, m) {
                k = int(n / 3)
                for (i = 1; i <= k; i++) s += last ? y[n - k + i] : y[i]
                return s / k
            }
            END { printf "| %d | %+.1f, %.0f%% → %.0f%% | %+.1f s, %.0f s → %.0f s |\n", mode, slope(h), third(h, 0), third(h, 1), slope(t), third(t, 0), third(t, 1) }' "$rows"
    done
)"
if [ -n "$out" ]; then printf '%s\n' "$table" > "$out"; echo "written to $out" >&2; else printf '%s\n' "$table"; fi
