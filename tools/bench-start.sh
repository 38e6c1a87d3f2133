#!/usr/bin/env bash
# Times the first frame of the game in the window, three ways in one run: the plain dll (dotnet StripSort.Desktop.dll),
# the release build (packaging/publish linux-x64) and a bare Raylib-cs window (bench/StripSort.BareWindow).
#   tools/bench-start.sh [ROUNDS]         rounds of the three, taken in turn (default 5)
# Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" tools/bench-start.sh
# Each start is a second start on a data folder of its own (on the tutorial's level 1, where the first start left it), its time the one the program
# logs: from the process start to the first frame on screen. Prints each time, then the medians and their ratios.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-5}"
dotnet build -c Release src/StripSort.Desktop --nologo -v quiet >/dev/null
dotnet build -c Release bench/StripSort.BareWindow --nologo -v quiet >/dev/null
packaging/publish linux-x64 >/dev/null
dll=src/StripSort.Desktop/bin/Release/net10.0/StripSort.Desktop.dll
release=artifacts/release/linux-x64/StripSort
bare=bench/StripSort.BareWindow/bin/Release/net10.0/StripSort.BareWindow.dll
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

logged() { grep -o 'first frame drawn [0-9]* ms' "$1" | tail -1 | grep -o '[0-9][0-9]*'; }
game() { # name, command...
    local name="$1"; shift
    local data="$work/$name"
    if [ ! -d "$data" ]; then
        mkdir -p "$data"
        "$@" --data-dir "$data" --quit-after 2 >/dev/null 2>&1 || true
    fi
    rm -f "$data/game.log"
    "$@" --data-dir "$data" --quit-after 1 >/dev/null 2>&1 || true
    logged "$data/game.log"
}
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

: >"$work/dll.txt"; : >"$work/release.txt"; : >"$work/bare.txt"
for ((i = 1; i <= rounds; i++)); do
    d="$(game dll dotnet "$dll")"; echo "$d" >>"$work/dll.txt"
    r="$(game release "$release")"; echo "$r" >>"$work/release.txt"
    b="$(dotnet "$bare" > "$work/bare.out" 2>&1; logged "$work/bare.out")"; echo "$b" >>"$work/bare.txt"
    echo "round $i: dll $d ms, release $r ms, bare window $b ms"
done
d="$(median <"$work/dll.txt")"; r="$(median <"$work/release.txt")"; b="$(median <"$work/bare.txt")"
awk -v d="$d" -v r="$r" -v b="$b" 'BEGIN { printf "median: dll %s ms, release %s ms, bare window %s ms; release/dll %.2f, release/bare %.2f, dll/bare %.2f\n", d, r, b, r / d, r / b, d / b }'
