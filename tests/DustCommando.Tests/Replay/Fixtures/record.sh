#!/usr/bin/env bash
# Records the replay fixtures again from their scripts, with the game as it is now. Run it when a change
# of the rules (not of structure) moves where these missions end; a change of structure must leave
# them replaying to the digest they hold.
set -euo pipefail
cd "$(dirname "$0")"
root=../../../..
dotnet build "$root/src/DustCommando" -c Release -v quiet -nologo >/dev/null
dll="$root/src/DustCommando/bin/Release/net10.0/DustCommando.dll"
record() { # NAME MODE LEVEL
    local data; data=$(mktemp -d)
    dotnet "$dll" --headless --scene GamePlay --mode "$2" --level "$3" --seed 5 --data-dir "$data" \
        --script "$1.txt" --record "$1.rec" | grep '^State digest'
    rm -rf "$data"
}
record fight-m1l1 1 1
record fight-m3l7 3 7
record death-m2l4 2 4
