#!/usr/bin/env bash
# GALERI's frame benchmark: in the real window under Xvfb, goes to the identity panel, opens GALERI on a folder,
# waits for its thumbnails, leaves it with BATAL and opens it once more, with --frame-stats; then does the same
# road without GALERI. The frames over 16.7 ms after the scene's first second of the two runs, and the slow ones
# whose tick and draw (the app's own work) pass 8 ms, are what opening the picker costs (target: none). The folder is made with the benchmark program ("gallery-folder"):
#   bench/frames/gallery.sh [photos|png8192|progressive15000] [WxH]     (needs Xvfb)
# Like bench/frames/run.sh it measures the app as scripts/publish installs it, or the build RUPAWIRA_APP names;
# GALLERY_BENCH_WORK=DIR keeps the logs and frame reports.
set -euo pipefail
cd "$(dirname "$0")/../.."
kind="${1:-photos}"
size="${2:-540x960}"
work="${GALLERY_BENCH_WORK:-}"   # a folder to keep the logs and frame reports in; else a temporary one
if [[ -z "$work" ]]; then work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT; else mkdir -p "$work"; fi
source bench/lib.sh
app="$(bench_app "$work")"
folder="${GALLERY_FOLDER:-$work/pictures}"
[[ -d "$folder" ]] || dotnet run -c Release --project bench/Rupawira.Bench -- gallery-folder "$folder" "$kind"

# The picture is taken only when asked for: taking it costs its frame 40 ms or more, which is the benchmark's, not
# the picker's.
shot="wait 0"
[[ -n "${GALLERY_SHOT:-}" ]] && shot="shot $work/gallery.png"

road() {
    road_to_questions
    cat <<ROAD
tap btnPertanyaan1
wait 8
ROAD
    if [[ "$1" == gallery ]]; then
        cat <<ROAD
tap btnGaleri
wait 4
$shot
tap btnGaleriBatal
wait 1
tap btnGaleri
wait 3
tap btnGaleriBatal
wait 1
ROAD
    else
        echo "wait 9"
    fi
    echo quit
}

for run in gallery without; do
    road "$run" >"$work/road-$run.txt"
    rm -rf "$work/data-$run"
    /usr/bin/time -f "%M" -o "$work/rss-$run" "${runner[@]}" "$app" --data-dir "$work/data-$run" --windowed "$size" \
        --ads off --gallery "$folder" --automation "$work/road-$run.txt" --frame-stats "$work/frames-$run.json" \
        --quit-after 90 >"$work/log-$run" 2>&1 || { cat "$work/log-$run" >&2; exit 1; }
done
[[ -n "${GALLERY_SHOT:-}" ]] && cp "$work/gallery.png" "$GALLERY_SHOT"

python3 - "$work" <<'PY'
import json, sys, os
work = sys.argv[1]
for run in ("gallery", "without"):
    d = json.load(open(f"{work}/frames-{run}.json"))
    rss = int(open(f"{work}/rss-{run}").read().split()[-1]) / 1024
    for s in d["scenes"]:
        if s["scene"] != "tes rupawira": continue
        t, dr, f = s["tickMs"], s["drawMs"], s["frameMs"]
        print(f"{run:8} {s['frames']:5} frames  tick p99/max {t['p99']:6.2f}/{t['max']:7.2f}  draw p99/max {dr['p99']:6.2f}/{dr['max']:7.2f}  "
              f"frame p99/max {f['p99']:6.2f}/{f['max']:7.2f}  over 16.7 ms after 1 s: {s['framesOverBudgetAfterFirstSecond']}  peak resident {rss:.0f} MB")
    # The app's own work (tick and draw) over 8 ms; the rest of a slow frame is the display's present, which a
    # loaded machine stretches.
    slow = [f"{x['second']:.1f} s: {x['frameMs']:.0f} ms (tick {x['tickMs']:.0f}, draw {x['drawMs']:.0f})" for x in d.get("slowFrames", [])
            if x["scene"] == "tes rupawira" and x["tickMs"] + x["drawMs"] > 8]
    print(f"         frames of the scene with tick + draw over 8 ms: {'; '.join(slow) or 'none'}")
PY
grep -h -E "galeri|automation" "$work/log-gallery" | head -20 || true # a log that names none is no failure
