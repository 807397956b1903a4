#!/usr/bin/env bash
# The speed table of the game on this machine, from one run: every row is a ratio against a yardstick
# run alternately with the game on the same X display, so other work on a shared machine slows both.
#   bench/ratio-table.sh [ROUNDS]          (default 3 rounds; YARDSTICK=path/to/yardstick/run to choose)
#
# Rows:
#   - each mode's busiest level in "GamePlay" (most entries in its enemy group) with the mission started
#     (the briefing's START pressed by a script at once, so the enemies are awake), the training range and
#     every menu screen: the scene's own "Frame time in ...: median" line (30 warm-up frames, median of
#     120, vsync off through Mesa) against the yardstick's (a bare Raylib-cs program: sky gradient,
#     ground, 500 lit cubes with fog, a 40-panel 40-label HUD) run just before it; a menu's target is
#     the dearest mission frame of the same round;
#   - start-up to the first presented frame (the game's "Start-up:" line, from the process start)
#     against a bare Raylib-cs window (bench/BareWindow) started just before it;
#   - peak memory (resident set, from /usr/bin/time) of each mission in the window against the
#     yardstick's;
#   - the mission's scene build (the game's "Scene 'GamePlay' built in N ms" line: the work from letting
#     the old scene go to the new one running), both as a player meets it (Select in the weapon shop
#     pressed 3 s after the shop opened) and as the first scene of a cold start, and the bytes the main
#     thread allocated per frame, both over the measured frames, which still hold a scene's first
#     seconds (the ad network's start, the first ad loads), and once the scene has settled, from its
#     600th frame on ("Allocated in ... once settled"), where the target of 0 B applies.
# Each ratio is the median of the per-round ratios; the times shown are the medians of the rounds.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
rounds="${1:-3}"

yardstick="${YARDSTICK:-}"
if [ -z "$yardstick" ]; then
    for d in "$root/../shared" "$root/../../shared" "$root/../../../shared"; do
        [ -x "$d/yardstick/run" ] && { yardstick="$d/yardstick/run"; break; }
    done
fi
[ -n "$yardstick" ] && [ -x "$yardstick" ] || { echo "no yardstick found beside the checkout; set YARDSTICK=.../yardstick/run" >&2; exit 1; }
[ -x /usr/bin/time ] || { echo "/usr/bin/time is needed for the peak memory (apt-get install time)" >&2; exit 1; }

dotnet build src/DustCommando -c Release -v quiet -nologo >/dev/null
dotnet build bench/BareWindow -c Release -v quiet -nologo >/dev/null
game=src/DustCommando/bin/Release/net10.0/DustCommando.dll
bare=bench/BareWindow/bin/Release/net10.0/BareWindow.dll
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb: cannot open a window to measure" >&2; exit 1; }
    exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null & echo "pid $!")
    read -r _ xvfb_pid <&3
    read -r number <&3
    export DISPLAY=":$number"
    trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"' EXIT
fi
export vblank_mode=0
# START on the briefing panel of a 1280x720 window, clicked twice in case the first frame is slow
start="$work/start.script"
printf '0.2 click 910 552\n0.4 click 910 552\n' >"$start"
# SELECT in the weapon shop, once the player has looked for a while, and quit once the mission is up
# (by time, not by a frame count: a quick machine would end a counted run before the load)
select="$work/select.script"
printf '3.0 click 1080 636\n6.0 quit\n' >"$select"

# the busiest level of a mode: the level whose rows (spawn marker aside) are the most
busiest() {
    awk -F'|' '/^[ ]*[0-9]+ *\|/ { l = $1 + 0; if ($3 !~ /spawn/) n[l]++ }
        END { best = 0; for (l in n) if (n[l] > n[best] || (n[l] == n[best] && l < best)) best = l; print best + 1 }' \
        "src/Game/Content/Tables/Levels/Mode$1.levels"
}

# one timed run: $1 = output file, the rest the command; the peak resident set goes to $1.peak (kB)
timed() {
    local out="$1"; shift
    /usr/bin/time -f '%M' -o "$out.peak" "$@" >"$out" 2>"$out.err" || { echo "failed: $* (see below)" >&2; tail -5 "$out.err" >&2; exit 1; }
}
field() { sed -nE "s/$2/\1/p" "$1" | tail -1; }
frame_ms() { field "$1" "^Frame time in $2: median ([0-9.]+) ms.*"; }

rows=()         # "label|scene|options"
for mode in 1 2 3; do
    level="$(busiest "$mode")"
    rows+=("mission, mode $mode level $level|GamePlay|--scene GamePlay --mode $mode --level $level --script $start")
done
rows+=("training range|Training|--scene Training")
for s in StartScreen MainMenu WeaponSlection "Mission 1"; do rows+=("menu: $s|$s|--scene $s"); done

declare -A ratios gms yms peakg peaky built alloc settled cpu fromshop
# long enough for the settled allocation count (frames 600 to 719 of the scene)
frames=760
data="$work/data"
for round in $(seq 1 "$rounds"); do
    for i in "${!rows[@]}"; do
        IFS='|' read -r label scene opts <<<"${rows[$i]}"
        timed "$work/y" "$yardstick"
        y="$(frame_ms "$work/y" Yardstick)"
        rm -rf "$data"
        # (word splitting of the options is wanted; the one scene name with a space is passed whole)
        if [ "$scene" = "Mission 1" ]; then timed "$work/g" dotnet "$game" --scene "Mission 1" --frames "$frames" --data-dir "$data"
        else timed "$work/g" dotnet "$game" $opts --frames "$frames" --data-dir "$data"; fi
        g="$(frame_ms "$work/g" "$scene")"
        [ -n "$y" ] && [ -n "$g" ] || { echo "$label: a frame-time line is missing (yardstick '$y', game '$g')" >&2; cat "$work/g" >&2; exit 1; }
        ratios[$i]+="$(awk -v g="$g" -v y="$y" 'BEGIN { printf "%.3f", g / y }') "
        gms[$i]+="$g "; yms[$i]+="$y "
        peakg[$i]+="$(cat "$work/g.peak") "; peaky[$i]+="$(cat "$work/y.peak") "
        b="$(field "$work/g" "^Scene '$scene' built in ([0-9]+) ms.*")"; built[$i]+="${b:--} "
        a="$(field "$work/g" "^Allocated in $scene: ([0-9]+) B per frame.*")"; alloc[$i]+="${a:--} "
        a="$(field "$work/g" "^Allocated in $scene once settled: ([0-9]+) B per frame.*")"; settled[$i]+="${a:--} "
        c="$(field "$work/g" "^Processor time in $scene: ([0-9.]+) ms per frame.*")"; cpu[$i]+="${c:--} "
        echo "round $round: $label $g ms, yardstick $y ms" >&2
    done
    for i in 0 1 2; do
        IFS='|' read -r _ _ opts <<<"${rows[$i]}"
        read -r _ _ _ mode _ level _ <<<"$opts"
        rm -rf "$data"
        timed "$work/l" dotnet "$game" --scene WeaponSlection --mode "$mode" --level "$level" --script "$select" --frames 5000 --data-dir "$data"
        b="$(field "$work/l" "^Scene 'GamePlay' built in ([0-9]+) ms.*")"; fromshop[$i]+="${b:--} "
    done
    timed "$work/b" dotnet "$bare"
    rm -rf "$data"
    timed "$work/s" dotnet "$game" --frames 1 --data-dir "$data"
    bs="$(field "$work/b" '^Start-up: first frame presented ([0-9]+) ms.*')"
    gs="$(field "$work/s" '^Start-up: first frame presented ([0-9]+) ms.*')"
    ratios[start]+="$(awk -v g="$gs" -v y="$bs" 'BEGIN { printf "%.3f", g / y }') "
    gms[start]+="$gs "; yms[start]+="$bs "
    echo "round $round: start-up $gs ms, bare window $bs ms" >&2
done

median() { tr ' ' '\n' | grep -v '^$' | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
within() { awk -v r="$1" -v t="$2" 'BEGIN { print (r <= t + 1e-9) ? "yes" : "NO" }'; }

# the dearest mission frame of each round is the menus' bound
mission_max=()
for round in $(seq 1 "$rounds"); do
    m=0
    for i in 0 1 2; do
        v="$(cut -d' ' -f"$round" <<<"${ratios[$i]}")"
        m="$(awk -v a="$m" -v b="$v" 'BEGIN { print (b > a) ? b : a }')"
    done
    mission_max+=("$m")
done

echo
echo "| measured | game | bare program | ratio | target | within | game's processor time per frame, all threads |"
echo "| --- | --- | --- | --- | --- | --- | --- |"
for i in "${!rows[@]}"; do
    IFS='|' read -r label scene _ <<<"${rows[$i]}"
    r="$(median <<<"${ratios[$i]}")"
    if [[ "$label" == menu:* ]]; then
        # a menu against the dearest mission frame of the same round
        rel=""
        for round in $(seq 1 "$rounds"); do
            v="$(cut -d' ' -f"$round" <<<"${ratios[$i]}")"
            rel+="$(awk -v a="$v" -v b="${mission_max[$((round - 1))]}" 'BEGIN { printf "%.3f", a / b }') "
        done
        rm_="$(median <<<"$rel")"
        echo "| $label frame | $(median <<<"${gms[$i]}") ms | $(median <<<"${yms[$i]}") ms | $r (×mission $rm_) | ≤ mission frame | $(within "$rm_" 1.0) | $(median <<<"$(tr -d '-' <<<"${cpu[$i]}")") ms |"
    else
        echo "| $label frame | $(median <<<"${gms[$i]}") ms | $(median <<<"${yms[$i]}") ms | $r | ≤ 1.0 | $(within "$r" 1.0) | $(median <<<"$(tr -d '-' <<<"${cpu[$i]}")") ms |"
    fi
done
r="$(median <<<"${ratios[start]}")"
echo "| start-up to first presented frame | $(median <<<"${gms[start]}") ms | $(median <<<"${yms[start]}") ms | $r | ≤ 1.5 | $(within "$r" 1.5) |"
for i in 0 1 2; do
    IFS='|' read -r label _ _ <<<"${rows[$i]}"
    pg="$(median <<<"${peakg[$i]}")"; py="$(median <<<"${peaky[$i]}")"
    r="$(awk -v g="$pg" -v y="$py" 'BEGIN { printf "%.2f", g / y }')"
    echo "| peak memory, $label | $((pg / 1024)) MB | $((py / 1024)) MB | $r | ≤ 1.3 | $(within "$r" 1.3) |"
done
for i in 0 1 2; do
    IFS='|' read -r label _ _ <<<"${rows[$i]}"
    b="$(median <<<"$(tr -d '-' <<<"${built[$i]}")")"
    echo "| scene build at a cold start, $label | $b ms | | | ≤ 200 ms | $( [ "$b" != "-" ] && within "$b" 200 || echo "-") |"
    b="$(median <<<"$(tr -d '-' <<<"${fromshop[$i]}")")"
    echo "| scene build from the shop's Select, $label | $b ms | | | ≤ 200 ms | $( [ "$b" != "-" ] && within "$b" 200 || echo "-") |"
done
for i in "${!rows[@]}"; do
    IFS='|' read -r label _ _ <<<"${rows[$i]}"
    a="$(median <<<"$(tr -d '-' <<<"${settled[$i]}")")"
    echo "| allocated per frame once settled, $label | $a B | | | 0 B | $( [ "$a" != "-" ] && within "$a" 0 || echo "-") |"
done
for i in "${!rows[@]}"; do
    IFS='|' read -r label _ _ <<<"${rows[$i]}"
    a="$(median <<<"$(tr -d '-' <<<"${alloc[$i]}")")"
    echo "| allocated per frame in the first seconds (frames 30-149), $label | $a B | | | (one-off events) | |"
done
echo
echo "$rounds rounds; load average $(cut -d' ' -f1-3 /proc/loadavg); $(nproc) cores"
