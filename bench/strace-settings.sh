#!/usr/bin/env bash
# Shows the file operations of one settings save at the system-call level: the temporary file is written
# and fsynced, renamed over settings.txt in the same folder, and then the folder itself is fsynced.
# Usage: bench/strace-settings.sh        (needs strace; exits 2 when it is missing)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
command -v strace >/dev/null || { echo "strace is not installed (apt-get install strace)" >&2; exit 2; }

dotnet build "$root/tests/SettingsCrashChild/SettingsCrashChild.csproj" -c Release --nologo -v quiet >/dev/null
child="$root/tests/SettingsCrashChild/bin/Release/net10.0/SettingsCrashChild.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
data="$work/data"

strace -f -qq -e trace=open,openat,rename,renameat,renameat2,fsync,fdatasync,close -o "$work/trace" \
    dotnet exec "$child" once "$data" >/dev/null

# Keep only calls on the data folder and on descriptors opened there; drop the process id column.
awk -v data="$data" '
    { sub(/^[0-9]+ +/, "") }
    /^open(at)?\(/ && index($0, "\"" data) {
        n = split($0, parts, "= "); fd = parts[n] + 0; name[fd] = $0; sub(/^[^"]*"/, "", name[fd]); sub(/".*/, "", name[fd])
        print; next
    }
    /^(f(data)?sync|close)\(/ { fd = $0; sub(/^[a-z]+\(/, "", fd); fd += 0; if (fd in name) { print $0 "   # " name[fd]; if ($0 ~ /^close/) delete name[fd] } next }
    /^rename/ && index($0, data) { print }
' "$work/trace" | sed "s#$data#DATA#g" | tee "$work/save"

# The order that makes the save crash-safe, for the main file.
if awk '
    /settings.txt.tmp", O_WRONLY/ { s = 1 }
    s == 1 && /^fsync\(/ && /settings.txt.tmp$/ { s = 2 }
    s == 2 && /^rename\("DATA\/settings.txt.tmp", "DATA\/settings.txt"\)/ { s = 3 }
    s == 3 && /^open(at)?\(.*"DATA", .*O_DIRECTORY/ { s = 4 }
    s == 4 && /^fsync\(/ && /# DATA$/ { s = 5 }
    END { exit s == 5 ? 0 : 1 }' "$work/save"; then
    echo "OK: temp file fsynced, renamed over settings.txt in the same folder, folder fsynced."
else
    echo "FAIL: the save did not fsync the temp file, rename it and fsync the folder in that order." >&2
    exit 1
fi
