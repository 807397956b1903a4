#!/usr/bin/env bash
# The speed table of the game on this machine, from one run: every row is a ratio against a yardstick
# run alternately with the game on the same X display (yardstick, game, yardstick, game, ...), so other
# work on a shared machine slows both sides of a pair alike.
#   bench/ratio-table.sh [ROUNDS [BUILD]]     ROUNDS: pairs per row (default 7); BUILD: native (the
#                                             published NativeAOT build players run, default) or jit
#   YARDSTICK=path/to/yardstick/run picks the yardstick (default: ../shared/yardstick/run beside the checkout)
#   ONLY=startup measures the start-up rows alone
#
# Rows (the ratio shown is the median of the rounds' ratios, with their range):
#   - each mode's heaviest levels in "GamePlay" (most enemies: soldiers, heavies and turrets; barrels,
#     crates and mines are not counted; every level tied at the most is measured), the mission started
#     (the briefing's START pressed by a script at once, so the enemies are awake), the training range
#     and every menu screen: the scene's own "Frame time in ...: median" line (30 warm-up frames, median
#     of 120, vsync off through Mesa) against the yardstick's (a bare Raylib-cs program: sky gradient,
#     ground, 500 lit cubes with fog, a 40-panel 40-label HUD) run just before it; a menu's bound is the
#     dearest mission frame of the same round;
#   - start-up to the first presented frame (the game's "Start-up:" line, from the process start) on a
#     cold start against a bare Raylib-cs window (bench/BareWindow) under the JIT, started just before
#     it, and the same bare window compiled ahead of time beside it; and a second start with the same
#     data folder, the splash skipped by a click in the first frame: the game's "Start-up: main menu on
#     screen" line;
#   - peak memory (resident set, from /usr/bin/time) of each mission over the whole mission, its fail
#     dialog and that dialog's ad included, against the yardstick's (the yardstick under the JIT);
#   - the bytes the main thread allocates per frame over the scene's first seconds (frames 30-149: the
#     ad network's start and retries, the first ad loads) and once settled (frames 600-719), from a
#     replay: every scene is recorded once, headless at 1/60 s a frame, and replayed in the window, so
#     the counted frames are the same moments of the same run on any machine. The settled row reports
#     the worst round, since the target of 0 B holds for every round;
#   - the mission's scene build (the game's "Scene 'GamePlay' built in N ms" line) at a cold start and
#     from the weapon shop's Select, pressed 3 s after the shop opened.
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
rounds="${1:-7}"
build="${2:-native}"
[[ "$rounds" =~ ^[1-9][0-9]*$ ]] || { echo "ROUNDS is a whole number of 1 or more, not '$rounds'" >&2; exit 2; }
case "$build" in native | jit) ;; *) echo "BUILD is native or jit, not '$build'" >&2; exit 2 ;; esac
(( rounds >= 7 )) || echo "note: $rounds rounds; the table of record takes 7 or more" >&2

yardstick="${YARDSTICK:-}"
if [ -z "$yardstick" ]; then
    for d in "$root/../shared" "$root/../../shared" "$root/../../../shared"; do
        [ -x "$d/yardstick/run" ] && { yardstick="$d/yardstick/run"; break; }
    done
fi
[ -n "$yardstick" ] && [ -x "$yardstick" ] || { echo "no yardstick found beside the checkout; set YARDSTICK=.../yardstick/run" >&2; exit 1; }
[ -x /usr/bin/time ] || { echo "/usr/bin/time is needed for the peak memory (apt-get install time)" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
if [ "$build" = native ]; then
    dotnet publish src/DustCommando -c Release -r linux-x64 -v quiet -nologo >/dev/null
    game=("$root/src/DustCommando/bin/Release/net10.0/linux-x64/publish/DustCommando")
else
    dotnet build src/DustCommando -c Release -v quiet -nologo >/dev/null
    game=(dotnet "$root/src/DustCommando/bin/Release/net10.0/DustCommando.dll")
fi
dotnet build bench/BareWindow -c Release -v quiet -nologo >/dev/null
dotnet publish bench/BareWindow -c Release -r linux-x64 -o "$work/bare-native" -v quiet -nologo >/dev/null
bare_jit=(dotnet "$root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll")
bare_native=("$work/bare-native/BareWindow")

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "no DISPLAY and no Xvfb: cannot open a window to measure" >&2; exit 1; }
    exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null & echo "pid $!")
    read -r _ xvfb_pid <&3
    read -r number <&3
    export DISPLAY=":$number"
    trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"' EXIT
fi
export vblank_mode=0
# the yardstick builds itself on its first run: that happens here, before anything is timed
"$yardstick" >/dev/null 2>&1 || { echo "the yardstick does not run" >&2; exit 1; }

# START on the briefing panel of a 1280x720 window, clicked twice in case the first frame is slow
start="$work/start.script"
printf '0.2 click 910 552\n0.4 click 910 552\n' >"$start"
# the recorded mission: started, played without a shot until the settled frames are counted, then the
# player dies ("suicide", the play-testing code) and the fail dialog comes with its ad
mission="$work/mission.script"
printf '0.2 click 910 552\n0.4 click 910 552\n12.5 text suicide\n' >"$mission"
mission_frames=1500
scene_frames=760
# SELECT in the weapon shop, once the player has looked for a while, and quit once the mission is up
# (by time, not by a frame count: a quick machine would end a counted run before the load)
select="$work/select.script"
printf '3.0 click 1080 636\n6.0 quit\n' >"$select"
# the first start agrees to the privacy notice (so the second one has a splash to skip) and quits
agree="$work/agree.script"
printf '0.5 click 835 507\n1.5 quit\n' >"$agree"
# a click in the first frame skips the splash of a second start
skip="$work/skip.script"
printf '0 click 640 360\n' >"$skip"

# a mode's heaviest levels: those with the most enemies (soldier, heavy, turret rows), all of a tie
heaviest() {
    awk -F'|' '/^[ ]*[0-9]+ *\|/ { l = $1 + 0; t = $3; gsub(/ /, "", t); if (t ~ /^(soldier|heavy|turret)$/) n[l]++ }
        END { best = 0; for (l in n) if (n[l] > best) best = n[l]; for (l in n) if (n[l] == best) print l + 1 }' \
        "src/Game/Content/Tables/Levels/Mode$1.levels" | sort -n
}
enemies() {
    awk -F'|' -v want="$(($2 - 1))" '/^[ ]*[0-9]+ *\|/ { t = $3; gsub(/ /, "", t); if ($1 + 0 == want && t ~ /^(soldier|heavy|turret)$/) n++ } END { print n + 0 }' \
        "src/Game/Content/Tables/Levels/Mode$1.levels"
}

# one timed run: $1 = output file, the rest the command; the peak resident set goes to $1.peak (kB)
timed() {
    local out="$1"; shift
    /usr/bin/time -f '%M' -o "$out.peak" "$@" >"$out" 2>"$out.err" || { echo "failed: $* (see below)" >&2; tail -5 "$out.err" >&2; tail -5 "$out" >&2; exit 1; }
}
field() { sed -nE "s/$2/\1/p" "$1" | tail -1; }
frame_ms() { field "$1" "^Frame time in $2: median ([0-9.]+) ms.*"; }
ratio() { awk -v g="$1" -v y="$2" 'BEGIN { printf "%.3f", g / y }'; }

rows=()         # "label|scene|mode|level"
missions=0
for mode in 1 2 3; do
    for level in $(heaviest "$mode"); do
        rows+=("mission, mode $mode level $level ($(enemies "$mode" "$level") enemies)|GamePlay|$mode|$level")
        missions=$((missions + 1))
    done
done
rows+=("training range|Training||")
for s in StartScreen MainMenu WeaponSlection "Mission 1"; do rows+=("menu: $s|$s||"); done
if [ "${ONLY:-}" = startup ]; then rows=(); missions=0; fi

# each scene recorded once, headless on the fixed frame time, for the replays that count allocations
for i in "${!rows[@]}"; do
    IFS='|' read -r label scene mode level <<<"${rows[$i]}"
    if [ -n "$mode" ]; then
        "${game[@]}" --headless --scene "$scene" --mode "$mode" --level "$level" --script "$mission" --frames "$mission_frames" \
            --data-dir "$work/rec$i" --record "$work/row$i.rec" >"$work/rec$i.log" 2>&1
    else
        "${game[@]}" --headless --scene "$scene" --frames "$scene_frames" --data-dir "$work/rec$i" --record "$work/row$i.rec" >"$work/rec$i.log" 2>&1
    fi || { echo "recording $label failed" >&2; tail -5 "$work/rec$i.log" >&2; exit 1; }
done

declare -A ratios gms yms peakg peaky peakr built alloc settled cpu fromshop
data="$work/data"
for round in $(seq 1 "$rounds"); do
    for i in "${!rows[@]}"; do
        IFS='|' read -r label scene mode level <<<"${rows[$i]}"
        timed "$work/y" "$yardstick"
        y="$(frame_ms "$work/y" Yardstick)"
        rm -rf "$data"
        if [ -n "$mode" ]; then timed "$work/g" "${game[@]}" --scene "$scene" --mode "$mode" --level "$level" --script "$start" --frames 160 --data-dir "$data"
        else timed "$work/g" "${game[@]}" --scene "$scene" --frames 160 --data-dir "$data"; fi
        g="$(frame_ms "$work/g" "$scene")"
        [ -n "$y" ] && [ -n "$g" ] || { echo "$label: a frame-time line is missing (yardstick '$y', game '$g')" >&2; cat "$work/g" >&2; exit 1; }
        ratios[$i]+="$(ratio "$g" "$y") "
        gms[$i]+="$g "; yms[$i]+="$y "
        b="$(field "$work/g" "^Scene '$scene' built in ([0-9]+) ms.*")"; built[$i]+="${b:--} "
        c="$(field "$work/g" "^Processor time in $scene: ([0-9.]+) ms per frame.*")"; cpu[$i]+="${c:--} "
        # the replay: the same frames on any machine, the whole mission with its fail dialog
        rm -rf "$data"
        timed "$work/r" "${game[@]}" --script "$work/row$i.rec" --data-dir "$data"
        a="$(field "$work/r" "^Allocated in $scene: ([0-9]+) B per frame.*")"; alloc[$i]+="${a:--} "
        a="$(field "$work/r" "^Allocated in $scene once settled: ([0-9]+) B per frame.*")"; settled[$i]+="${a:--} "
        peakg[$i]+="$(cat "$work/r.peak") "; peaky[$i]+="$(cat "$work/y.peak") "
        peakr[$i]+="$(ratio "$(cat "$work/r.peak")" "$(cat "$work/y.peak")") "
        echo "round $round: $label $g ms, yardstick $y ms; replay peak $(($(cat "$work/r.peak") / 1024)) MB, settled ${a:--} B" >&2
    done
    for i in $(seq 0 $((missions - 1))); do
        IFS='|' read -r _ _ mode level <<<"${rows[$i]}"
        rm -rf "$data"
        timed "$work/l" "${game[@]}" --scene WeaponSlection --mode "$mode" --level "$level" --script "$select" --frames 5000 --data-dir "$data"
        b="$(field "$work/l" "^Scene 'GamePlay' built in ([0-9]+) ms.*")"; fromshop[$i]+="${b:--} "
    done
    # start-up: the bare window under the JIT, its native twin, the game cold, then the game again with
    # the data folder of that first start, the splash skipped at once
    timed "$work/b" "${bare_jit[@]}"
    timed "$work/bn" "${bare_native[@]}"
    rm -rf "$data"
    timed "$work/s" "${game[@]}" --script "$agree" --data-dir "$data"
    timed "$work/m" "${game[@]}" --script "$skip" --frames 30 --data-dir "$data"
    bs="$(field "$work/b" '^Start-up: first frame presented ([0-9]+) ms.*')"
    bn="$(field "$work/bn" '^Start-up: first frame presented ([0-9]+) ms.*')"
    gs="$(field "$work/s" '^Start-up: first frame presented ([0-9]+) ms.*')"
    ms="$(field "$work/m" '^Start-up: main menu on screen ([0-9]+) ms.*')"
    [ -n "$ms" ] || { echo "the second start never showed the main menu" >&2; cat "$work/m" >&2; exit 1; }
    ratios[start]+="$(ratio "$gs" "$bs") "; gms[start]+="$gs "; yms[start]+="$bs "
    ratios[bare]+="$(ratio "$bn" "$bs") "; gms[bare]+="$bn "
    ratios[menu]+="$(ratio "$ms" "$bs") "; gms[menu]+="$ms "
    echo "round $round: start-up $gs ms, main menu on a second start $ms ms, bare window $bs ms (native $bn ms)" >&2
done

median() { tr ' ' '\n' | grep -v '^[-]*$' | sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
lowest() { tr ' ' '\n' | grep -v '^[-]*$' | sort -g | head -1; }
highest() { tr ' ' '\n' | grep -v '^[-]*$' | sort -g | tail -1; }
spread() { local l h; l="$(lowest <<<"$1")"; h="$(highest <<<"$1")"; echo "$(median <<<"$1") ($l-$h)"; }
within() { [ "$1" = "-" ] || [ -z "$1" ] && { echo "-"; return; }; awk -v r="$1" -v t="$2" 'BEGIN { print (r <= t + 1e-9) ? "yes" : "NO" }'; }
mb() { awk -v k="$1" 'BEGIN { printf "%d", k / 1024 }'; }

# the dearest mission frame of each round is the menus' bound
mission_max=()
for round in $(seq 1 "$((missions > 0 ? rounds : 0))"); do
    m=0
    for i in $(seq 0 $((missions - 1))); do
        v="$(cut -d' ' -f"$round" <<<"${ratios[$i]}")"
        m="$(awk -v a="$m" -v b="$v" 'BEGIN { print (b > a) ? b : a }')"
    done
    mission_max+=("$m")
done

echo
echo "$build build, $rounds pairs a row; ratio: median of the rounds (lowest-highest)"
echo
echo "| measured | game | yardstick | ratio | target | within | game's processor time per frame, all threads |"
echo "| --- | --- | --- | --- | --- | --- | --- |"
for i in "${!rows[@]}"; do
    IFS='|' read -r label scene _ _ <<<"${rows[$i]}"
    r="$(median <<<"${ratios[$i]}")"
    if [[ "$label" == menu:* ]]; then
        rel=""
        for round in $(seq 1 "$rounds"); do
            v="$(cut -d' ' -f"$round" <<<"${ratios[$i]}")"
            rel+="$(ratio "$v" "${mission_max[$((round - 1))]}") "
        done
        echo "| $label frame | $(median <<<"${gms[$i]}") ms | $(median <<<"${yms[$i]}") ms | $(spread "${ratios[$i]}"); ×dearest mission $(spread "$rel") | ≤ dearest mission | $(within "$(median <<<"$rel")" 1.0) | $(median <<<"${cpu[$i]}") ms |"
    else
        echo "| $label frame | $(median <<<"${gms[$i]}") ms | $(median <<<"${yms[$i]}") ms | $(spread "${ratios[$i]}") | ≤ 1.0 | $(within "$r" 1.0) | $(median <<<"${cpu[$i]}") ms |"
    fi
done
echo "| start-up to first presented frame, cold | $(median <<<"${gms[start]}") ms | $(median <<<"${yms[start]}") ms (bare window, JIT) | $(spread "${ratios[start]}") | ≤ 1.0 | $(within "$(median <<<"${ratios[start]}")" 1.0) | |"
echo "| the bare window compiled ahead of time | $(median <<<"${gms[bare]}") ms | $(median <<<"${yms[start]}") ms (bare window, JIT) | $(spread "${ratios[bare]}") | (for reference) | | |"
echo "| second start, splash skipped: the main menu on screen | $(median <<<"${gms[menu]}") ms | $(median <<<"${yms[start]}") ms (bare window, JIT) | $(spread "${ratios[menu]}") | ≤ 1.2 | $(within "$(median <<<"${ratios[menu]}")" 1.2) | |"
for i in $(seq 0 $((missions - 1))); do
    IFS='|' read -r label _ _ _ <<<"${rows[$i]}"
    echo "| peak memory, $label, to its fail dialog and ad | $(mb "$(median <<<"${peakg[$i]}")") MB | $(mb "$(median <<<"${peaky[$i]}")") MB (JIT) | $(spread "${peakr[$i]}") | ≤ 1.15 | $(within "$(median <<<"${peakr[$i]}")" 1.15) | |"
done
for i in "${!rows[@]}"; do
    IFS='|' read -r label _ _ _ <<<"${rows[$i]}"
    a="$(highest <<<"${settled[$i]}")"
    echo "| allocated per frame once settled (frames 600-719), worst round, $label | ${a:--} B (rounds: $(tr -s ' ' <<<"${settled[$i]}")) | | | 0 B | $(within "${a:--}" 0) | |"
done
for i in "${!rows[@]}"; do
    IFS='|' read -r label _ mode _ <<<"${rows[$i]}"
    a="$(highest <<<"${alloc[$i]}")"
    if [ -n "$mode" ]; then
        echo "| allocated per frame in the first seconds (frames 30-149), worst round, $label | ${a:--} B | | | ≤ 256 B | $(within "${a:--}" 256) | |"
    else
        echo "| allocated per frame in the first seconds (frames 30-149), worst round, $label | ${a:--} B | | | (one-off events) | | |"
    fi
done
for i in $(seq 0 $((missions - 1))); do
    IFS='|' read -r label _ _ _ <<<"${rows[$i]}"
    b="$(median <<<"${built[$i]}")"
    echo "| scene build at a cold start, $label | $b ms | | | ≤ 200 ms | $(within "$b" 200) | |"
    b="$(median <<<"${fromshop[$i]}")"
    echo "| scene build from the shop's Select, $label | $b ms | | | ≤ 200 ms | $(within "$b" 200) | |"
done
echo
echo "$rounds rounds, $build build; load average $(cut -d' ' -f1-3 /proc/loadavg); $(nproc) cores"
