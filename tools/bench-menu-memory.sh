#!/usr/bin/env bash
# The window's resident memory at the menu with a save of 40 levels and of 100,000, started in turn, in one run.
#   tools/bench-menu-memory.sh [ROUNDS]     (default 3)
# Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" tools/bench-menu-memory.sh
# Each round starts the game (Release build) on a copy of each save, reads its VmRSS 7 s in, at the menu, and lets
# it quit; prints each figure and the ratio of the two.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-3}"
dotnet build -c Release src/StripSort.Desktop --nologo -v quiet >/dev/null
dotnet build -c Release bench/StripSort.Benchmarks --nologo -v quiet >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
for levels in 40 100000; do
    dotnet bench/StripSort.Benchmarks/bin/Release/net10.0/StripSort.Benchmarks.dll --make-save "$levels" "$work/save-$levels"
done
dll=src/StripSort.Desktop/bin/Release/net10.0/StripSort.Desktop.dll
rss() { # levels
    rm -rf "$work/run"; cp -r "$work/save-$1" "$work/run"
    dotnet "$dll" --data-dir "$work/run" --quit-after 9 >/dev/null 2>&1 &
    local pid=$!
    sleep 7
    awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$pid/status"
    wait "$pid" || true
}
for ((i = 1; i <= rounds; i++)); do
    small="$(rss 40)"; deep="$(rss 100000)"
    awk -v s="$small" -v d="$deep" -v i="$i" 'BEGIN { printf "round %d: 40 levels %d MB, 100,000 levels %d MB: %.2f\n", i, s, d, d / s }'
done
