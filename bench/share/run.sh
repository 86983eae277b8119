#!/usr/bin/env bash
# Share benchmark: the whole press of BAGIKAN in the real window, as the app logs it and as its frame report
# (--frame-stats, whose recentFrames hold every frame) times the frame thread. Per press:
#   capture   the most frame-thread time one frame spends on taking the card or its square, which are drawn
#             off-screen while the press frame waits and read back once it is presented
#             ("canvas captured: D ms drawing ... R ms reading ..." gives each picture's worst frame);
#   shown     from the end of the press frame to the sheet showing the card (from its pixels, scaled on a worker),
#             in ms and in frames;
#   saved     from the end of the press frame to the card's file renamed into place, and the square's;
#   done      the latest of those: the sheet showing the card and both files saved;
#   frames    the frames from the press frame to done, from the frame report: the worst tick+draw (the app's work)
#             and whole frame (with the buffer swap, which a loaded machine's X server stretches), and how many went
#             over 16.7 ms; beside them, for comparison, how often frames go over 16.7 ms while the result card
#             stands idle before the first press (a loaded machine has such frames anyway).
# Targets: done in a median of at most 60 ms, the card shown within 5 frames of the press, no frame over 16.7 ms
# during a press.
# Plays one quiz to its result card per window size, then presses BAGIKAN again and again (closing the sheet in
# between), and prints the first press and the median and slowest of all presses.
# It measures the app as scripts/publish installs it (precompiled); RUPAWIRA_APP=path/to/rupawira measures another
# build; SHARE_BENCH_SIZES="540x960" picks the window sizes, SHARE_BENCH_WORK=DIR keeps the logs and reports.
# Usage: bench/share/run.sh [presses]   (needs Xvfb)
set -euo pipefail
cd "$(dirname "$0")/../.."
presses="${1:-20}"
work="${SHARE_BENCH_WORK:-}"   # a folder to keep the logs and frame reports in; else a temporary one
if [[ -z "$work" ]]; then work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT; else mkdir -p "$work"; fi
source bench/lib.sh
app="$(bench_app "$work")"

for size in ${SHARE_BENCH_SIZES:-540x960 360x640 1080x1024}; do
    commands="$work/commands-$size.txt"
    {
        road_to_questions
        road_to_result 1 Budi 30
        for _ in $(seq "$presses"); do printf '%s\n' "tap btnBagikanHasil" "wait 1" "tap btnTutupBagikan" "wait 1"; done
        echo quit
    } >"$commands"
    rm -rf "$work/data"
    "${runner[@]}" "$app" --data-dir "$work/data" --windowed "$size" --seed 5 --camera test --ads off \
        --automation "$commands" --frame-stats "$work/frames-$size.json" >"$work/terminal-$size.txt" 2>&1 || true
    # The terminal gets only warnings; every line is in the log file.
    cp "$work/data/data/rupawira.log" "$work/log-$size.txt" 2>/dev/null || cp "$work/terminal-$size.txt" "$work/log-$size.txt"
    python3 - "$size" "$work/log-$size.txt" "$work/frames-$size.json" <<'PY'
import json, re, sys
from datetime import datetime, timedelta
size, log_path, report_path = sys.argv[1:]
def at(text): return datetime.strptime(text, "%Y-%m-%d %H:%M:%S.%f")
def ms(delta): return delta.total_seconds() * 1000
presses, press = [], {"captures": []}
for line in open(log_path, errors="replace"):
    stamp = line[:23]
    if m := re.search(r"canvas captured: ([\d.]+) ms drawing.* and ([\d.]+) ms reading", line):
        # Captures more than half a second after the last one belong to another press (the first ones to the
        # scene's start, which draws both shapes once).
        if press["captures"] and at(stamp) - press["last"] > timedelta(seconds=0.5) and not any(k in press for k in ("shown", "saved", "square")):
            press = {"captures": []}
        press["captures"].append(float(m[1]) + float(m[2]))
        press["last"] = at(stamp)
    elif m := re.search(r"share sheet: card shown (\d+) frames and ([\d.]+) ms after the press", line):
        press["shownFrames"], press["shown"] = int(m[1]), float(m[2])
    elif m := re.search(r"screenshot saved to .*\(([\d.]+) ms from the end of the frame\)", line):
        press["saved"] = float(m[1])
        press["end"] = at(stamp) - timedelta(milliseconds=float(m[1]))
    elif (m := re.search(r"share sheet: card shown ([\d.]+) ms after the sheet opened", line)) and "end" in press:
        # A build that opens the sheet from the saved file once both files are saved (and logs no square line).
        press["shown"] = ms(at(stamp) - press["end"])
        press["shownFrames"] = None
        press["square"] = press["saved"]
    if (m := re.search(r"square card saved to .*\(([\d.]+) ms from the end of the frame\)", line)) and "end" in press:
        press["square"] = float(m[1])
    # The sheet may show the card before its files are saved or after: a press is whole once all three are in.
    if all(k in press for k in ("shown", "saved", "square")):
        press["capture"] = max(press["captures"])
        press["done"] = max(press["shown"], press["saved"], press["square"])
        presses.append(press)
        press = {"captures": []}
if not presses:
    print(f"window {size}: no press reached the sheet; the log ends:\n" + "".join(open(log_path, errors="replace").readlines()[-5:]))
    sys.exit(0)
report = json.load(open(report_path))
if "recentFrames" in report:
    start = at(report["runStartAt"])
    frames = [(start + timedelta(seconds=f[0]), f[1] + f[2], f[3]) for f in report["recentFrames"]]
else:
    # A build whose report holds only the slow frames (stamped as they end): the others count as 0 ms.
    frames = [(at(f["at"]) - timedelta(milliseconds=f["frameMs"]), f["tickMs"] + f["drawMs"], f["frameMs"]) for f in report.get("slowFrames", [])]
for p in presses:
    # From the press frame (the last to start before the press's end of frame) to the last one started by done.
    first = max((i for i, f in enumerate(frames) if p["end"] - timedelta(milliseconds=50) <= f[0] <= p["end"]), default=None)
    inside = [f for i, f in enumerate(frames) if (first is not None and i == first) or p["end"] < f[0] <= p["end"] + timedelta(milliseconds=p["done"])]
    p["over"] = sum(f[2] > 16.7 for f in inside)
    p["work"] = max((f[1] for f in inside), default=0)
    p["frame"] = max((f[2] for f in inside), default=0)
def median(values): return sorted(values)[(len(values) - 1) // 2]
def row(name, values, unit=" ms"): return f"{name} median {median(values):.1f}{unit}, slowest {max(values):.1f}{unit}"
first = presses[0]
print(f"window {size}, {len(presses)} presses; first press: capture {first['capture']:.1f} ms, shown {first['shown']:.1f} ms "
      f"({first['shownFrames'] if first['shownFrames'] is not None else '?'} frames), saved {first['saved']:.1f} / {first['square']:.1f} ms, done {first['done']:.1f} ms, "
      f"{first['over']} frames over 16.7 ms (worst tick+draw {first['work']:.1f} ms, frame {first['frame']:.1f} ms)")
print("    " + "; ".join(row(k, [p[k] for p in presses]) for k in ("capture", "shown", "saved", "square", "done")))
counted = [p["shownFrames"] for p in presses if p["shownFrames"] is not None]
print("    " + (row("shown after", counted, " frames") if counted else "shown after ? frames (not logged)")
      + "; " + row("worst tick+draw", [p["work"] for p in presses]) + "; " + row("worst frame", [p["frame"] for p in presses]))
over = [p for p in presses if p["over"]]
idle_from, idle_to = first["end"] - timedelta(seconds=11), first["end"] - timedelta(seconds=1)
idle = [f for f in frames if idle_from <= f[0] <= idle_to]
print(f"    frames over 16.7 ms during presses: {sum(p['over'] for p in presses)} in {len(over)} presses"
      + f"; the idle card before: {sum(f[2] > 16.7 for f in idle)} of {len(idle)} frames (worst tick+draw {max((f[1] for f in idle), default=0):.1f} ms)")
met = median([p["done"] for p in presses]) <= 60 and counted and all(n <= 5 for n in counted) and not over
print("    targets met" if met else "    targets missed: done in a median of at most 60 ms, shown within 5 frames, no frame over 16.7 ms")
PY
done
