#!/usr/bin/env bash
# GALERI's memory benchmark: in the real window under Xvfb, goes to the identity panel and opens one 7000×7000 PNG
# on the crop screen and leaves it (Batal on the crop screen, Batal on the list), once, then 18 times in another
# run; prints each run's peak resident memory and the difference (target: 18 opens within 100 MB of one).
#   bench/frames/gallery-memory.sh [opens]     (needs Xvfb and GNU time; default 18)
# Like bench/frames/run.sh it measures the app as scripts/publish installs it, or the build RUPAWIRA_APP names.
set -euo pipefail
cd "$(dirname "$0")/../.."
opens="${1:-18}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
source bench/lib.sh
app="$(bench_app "$work")"
dotnet run -c Release --project bench/Rupawira.Bench -- gallery-folder "$work/pictures" png7000

road() {
    road_to_questions
    printf '%s\n' "tap btnPertanyaan1" "wait 8"
    for ((i = 0; i < $1; i++)); do
        printf '%s\n' "tap btnGaleri" "wait 1.5" "tap tileGaleri0" "wait 4" "tap btnBatalPotong" "wait 0.5" "tap btnGaleriBatal" "wait 0.5"
    done
    echo quit
}

for n in 1 "$opens"; do
    road "$n" >"$work/road-$n.txt"
    /usr/bin/time -f "%M" -o "$work/rss-$n" "${runner[@]}" "$app" --data-dir "$work/data-$n" --windowed 540x960 \
        --ads off --gallery "$work/pictures" --automation "$work/road-$n.txt" --quit-after 300 >"$work/log-$n" 2>&1 \
        || { cat "$work/log-$n" >&2; exit 1; }
    if grep -q "no active object" "$work/log-$n"; then grep "no active object" "$work/log-$n" >&2; exit 1; fi
    echo "$n open(s): peak resident $(( $(tail -1 "$work/rss-$n") / 1024 )) MB"
done
one=$(( $(tail -1 "$work/rss-1") / 1024 )) many=$(( $(tail -1 "$work/rss-$opens") / 1024 ))
echo "$opens opens cost $(( many - one )) MB more than one (target: at most 100)"
