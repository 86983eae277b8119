#!/usr/bin/env bash
# Share benchmark: the whole press of BAGIKAN in the real window, as the app logs it and as its frame report
# (--frame-stats) times the frame thread. Per press:
#   capture   the most frame-thread time one frame spends on taking the card or its square, which are drawn
#             off-screen in strips, a strip a frame, and read back a frame after each is drawn ("canvas captured:
#             D ms drawing ... R ms reading ..." gives each picture's worst frame; the press counts the worse);
#   saved     from the end of the press frame to both files renamed into place (encoding and writing on workers);
#   total     from the end of the press frame to the sheet showing the card (the preview decoded on a worker);
#   frames    frames of the frame report over 16.7 ms from the press frame to the sheet showing the card, with the
#             worst one's tick+draw (the app's work) and whole frame (with the buffer swap, which a loaded machine's
#             X server stretches); beside them, for comparison, how often frames go over 16.7 ms while the
#             result card stands idle before the first press (a loaded machine has such frames anyway).
# Target: no frame over 16.7 ms during a press, the first one included; capture under 5 ms, total under 250 ms.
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
runner=()
[[ -z "${DISPLAY:-}" ]] && runner=(xvfb-run -a -s "-screen 0 1280x1024x24 -noreset")

for size in ${SHARE_BENCH_SIZES:-540x960 360x640 1080x1024}; do
    commands="$work/commands-$size.txt"
    {
        road_to_questions
        printf '%s\n' "tap btnPertanyaan1" \
            "wait 8.5" "tap inputNama" "type Budi" "key Enter" "tap toggle1" "tap btnKamera" "wait 2.5" "tap btnJepret" \
            "wait 2" "tap btnLanjut" "wait 30"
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
presses, press = [], None
for line in open(log_path, errors="replace"):
    stamp = line[:23]
    if m := re.search(r"canvas captured: ([\d.]+) ms drawing.* and ([\d.]+) ms reading", line):
        # A press reads back the card and then its square: the worse of the two counts. Captures
        # more than half a second apart belong to different presses (the first ones to the scene's start).
        capture = float(m[1]) + float(m[2])
        if press is None or "saved" in press or at(stamp) - press["at"] > timedelta(seconds=0.5):
            press = {"capture": capture, "at": at(stamp)}
        else:
            press["capture"] = max(press["capture"], capture)
    elif press is not None and (m := re.search(r"screenshot saved to .*\(([\d.]+) ms from the end of the frame\)", line)) and "saved" not in press:
        press["saved"] = float(m[1])
        press["end"] = at(stamp) - timedelta(milliseconds=float(m[1]))
    elif press is not None and "end" in press and "share sheet: card shown" in line:
        press["ready"] = at(stamp)
        press["total"] = (press["ready"] - press["end"]).total_seconds() * 1000
        presses.append(press)
        press = None
if not presses:
    print(f"window {size}: no press reached the sheet; the log ends:\n" + "".join(open(log_path, errors="replace").readlines()[-5:]))
    sys.exit(0)
report = json.load(open(report_path))
slow = [dict(f, at=at(f["at"])) for f in report.get("slowFrames", [])]
for p in presses:
    # The press frame ends about when its capture is drawn; its report entry is stamped once it is presented.
    inside = [f for f in slow if p["end"] - timedelta(milliseconds=5) <= f["at"] <= p["ready"] + timedelta(milliseconds=20)]
    p["over"] = len(inside)
    p["work"] = max((f["tickMs"] + f["drawMs"] for f in inside), default=0)
    p["frame"] = max((f["frameMs"] for f in inside), default=0)
def median(values): return sorted(values)[(len(values) - 1) // 2]
def row(name, values): return f"{name} median {median(values):.1f} ms, slowest {max(values):.1f} ms"
first = presses[0]
print(f"window {size}, {len(presses)} presses; first press: capture {first['capture']:.1f} ms, saved {first['saved']:.1f} ms, "
      f"total {first['total']:.1f} ms, {first['over']} frames over 16.7 ms (worst tick+draw {first['work']:.1f} ms, frame {first['frame']:.1f} ms)")
print("    " + "; ".join(row(k, [p[k] for p in presses]) for k in ("capture", "saved", "total")))
over = [p for p in presses if p["over"]]
pressing = sum((p["ready"] - p["end"]).total_seconds() for p in presses)
idle_from, idle_to = first["end"] - timedelta(seconds=11), first["end"] - timedelta(seconds=1)
idle = [f for f in slow if idle_from <= f["at"] <= idle_to]
print(f"    frames over 16.7 ms during presses: {sum(p['over'] for p in presses)} in {len(over)} presses, {sum(p['over'] for p in presses) / pressing:.1f} a second"
      + (f" (worst tick+draw {max(p['work'] for p in over):.1f} ms, worst frame {max(p['frame'] for p in over):.1f} ms)" if over else "")
      + f"; the idle card before: {len(idle) / 10:.1f} a second (worst tick+draw {max((f['tickMs'] + f['drawMs'] for f in idle), default=0):.1f} ms)")
PY
done
