#!/usr/bin/env bash
# Share benchmark: how long saving the 1080×1920 result card takes in the real window, from the end of the frame
# to the complete file, as the app logs it for every press of BAGIKAN: on the frame thread, drawing the canvas
# off-screen at the end of the frame and reading it back as the next begins; in all, up to the renamed file
# (rows turned over, PNG encoding and the write run on workers). Targets: under 5 ms on the frame thread, under
# 60 ms in all.
# Plays one quiz to its result card per window size, then presses BAGIKAN again and again (closing the sheet in
# between), and prints the median and the slowest press. Usage: bench/share/run.sh [presses]   (needs Xvfb)
set -euo pipefail
cd "$(dirname "$0")/../.."
presses="${1:-20}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build src/Rupawira.Desktop -c Release -nologo -v quiet
app=src/Rupawira.Desktop/bin/Release/net10.0/rupawira
runner=()
[[ -z "${DISPLAY:-}" ]] && runner=(xvfb-run -a -s "-screen 0 1280x1024x24 -noreset")

for size in 540x960 360x640 1080x1024; do
    commands="$work/commands-$size.txt"
    {
        printf '%s\n' "wait 3" "tap btnSetuju" "wait 3" "tap btnMulai" "wait 2" "tap btnMulai" "wait 2" "tap btnPertanyaan1" \
            "wait 8.5" "tap inputNama" "type Budi" "key Enter" "tap toggle1" "tap btnKamera" "wait 2.5" "tap btnJepret" \
            "wait 2" "tap btnLanjut" "wait 40"
        for _ in $(seq "$presses"); do printf '%s\n' "tap btnBagikanHasil" "wait 0.6" "tap btnTutupBagikan" "wait 0.6"; done
        echo quit
    } >"$commands"
    rm -rf "$work/data"
    "${runner[@]}" "$app" --data-dir "$work/data" --windowed "$size" --seed 5 --camera test --ads off \
        --automation "$commands" >"$work/log-$size.txt" 2>&1 || true
    # Each press logs its frame-thread times ("canvas captured: D ms drawing ... R ms reading ...") and then its
    # whole time ("screenshot saved to ... (T ms from the end of the frame)"); one line per press: D+R T.
    grep -E 'canvas captured:|screenshot saved to' "$work/log-$size.txt" | sed -nE \
        -e 's/.*canvas captured: ([0-9.]+) ms drawing.* and ([0-9.]+) ms reading.*/F \1 \2/p' \
        -e 's/.*screenshot saved to .*\(([0-9.]+) ms from the end of the frame\)/T \1/p' |
        awk '$1 == "F" { f = $2 + $3 } $1 == "T" { print f, $2 }' >"$work/times-$size.txt" || true
    count=$(wc -l <"$work/times-$size.txt")
    if [[ "$count" -eq 0 ]]; then echo "$size: no card was saved (log: $(tail -3 "$work/log-$size.txt"))"; continue; fi
    median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
    slowest() { sort -n | tail -1; }
    echo "window $size, $count presses: frame thread median $(cut -d' ' -f1 "$work/times-$size.txt" | median) ms," \
        "slowest $(cut -d' ' -f1 "$work/times-$size.txt" | slowest) ms; in all median $(cut -d' ' -f2 "$work/times-$size.txt" | median) ms," \
        "slowest $(cut -d' ' -f2 "$work/times-$size.txt" | slowest) ms"
done
