#!/usr/bin/env bash
# Records the game's moments in motion as PNG frame sequences, under Xvfb.
#
#   tools/record-motion.sh OUT_DIR [LEVELS] [EVERY_MS]
#
# The built-in player starts from a fresh install and plays LEVELS levels (default 12: the tutorial, ten
# levels, a mystery box and a bonus level), asking for a hint on each. Every frame EVERY_MS game
# milliseconds apart (default 50) goes to OUT_DIR/raw with frames.txt naming what it shows; then the first
# stretch of each moment is copied to its own folder: level-to-level, finish, join, drag, hint, end-panel,
# mystery-box, bonus-end (bonus-finish holds the bonus board's own finish).
set -euo pipefail

if [[ $# -lt 1 || "$1" == -h || "$1" == --help ]]; then
    sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'
    exit 2
fi
out=$1
levels=${2:-12}
every=${3:-50}
root=$(cd "$(dirname "$0")/.." && pwd)

command -v xvfb-run >/dev/null || { echo "record-motion: xvfb-run is needed (apt-get install xvfb)" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
rm -rf "$out/raw"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

dotnet build "$root/src/StripSort.Desktop" -c Release -v quiet -nologo >/dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet run --project "$root/src/StripSort.Desktop" -c Release --no-build -- \
    --data-dir "$data" --window 540x960 --seed 7 --autoplay "$levels" --autoplay-hints \
    --record-frames "$out/raw" --record-every "$every"

# The first stretch of frames carrying each name, with a few frames of lead-in, at most 120 frames.
for moment in level-to-level finish join drag hint end-panel mystery-box bonus-end bonus-finish; do
    rm -rf "${out:?}/$moment"
    mkdir -p "$out/$moment"
    awk -v m="$moment" '
        { file[NR] = $1; n = split($3, tags, ","); has = 0; for (i = 1; i <= n; i++) if (tags[i] == m) has = 1; tagged[NR] = has }
        END {
            first = 0; for (i = 1; i <= NR; i++) if (tagged[i]) { first = i; break }
            if (!first) exit
            last = first; while (last < NR && tagged[last + 1] && last - first < 110) last++
            from = first - 6; if (from < 1) from = 1
            to = last + 4; if (to > NR) to = NR
            for (i = from; i <= to; i++) print file[i]
        }' "$out/raw/frames.txt" | while read -r f; do cp "$out/raw/$f" "$out/$moment/"; done
    count=$(find "$out/$moment" -name '*.png' | wc -l)
    echo "$moment: $count frames in $out/$moment"
done
