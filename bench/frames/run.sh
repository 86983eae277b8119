#!/usr/bin/env bash
# Frame benchmark: plays one quiz through the scan in the real window under Xvfb (consent, menu, question,
# name, gender, the test camera's photo, the scan and the result, then back to the questions) with
# --frame-stats, and prints the frame thread's figures per scene and for the whole run against the targets:
# the run's tick plus draw submission p99 at most 1.5 ms, and no frame over 16.7 ms after a scene's first second.
# The anchor, in the same run and taking turns with the app (6 s of each kind before its road and after): a bare
# Raylib-cs loop (bench/frames/BareLoop: a background, ten rounded panels and twenty lines of text on the 1080×1920
# canvas, in a window of the same size), drawn into a 1080×1920 render texture scaled into the window, and drawn
# straight into the window at its scale, as the app draws; the app's draw median is printed as a ratio of each
# (target: at most 1.3). Then the frames that cost the most tick+draw, each with the garbage collector's
# generation when it collected during the frame.
# It measures the app as scripts/publish installs it (precompiled); RUPAWIRA_APP=path/to/rupawira measures
# another build, e.g. src/Rupawira.Desktop/bin/Release/net10.0/rupawira (compiled as it runs, so slower at
# every first use of a piece of code).
# Usage: bench/frames/run.sh [WxH] [report.json]   (needs Xvfb)
set -euo pipefail
cd "$(dirname "$0")/../.."
size="${1:-540x960}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
report="${2:-$work/frames.json}"
source bench/lib.sh
app="$(bench_app "$work")"

{
road_to_questions
road_to_result 1 budi 22
printf '%s\n' "tap btnKeluarHasil" "wait 4" quit
} >"$work/road.txt"

dotnet build bench/frames/BareLoop -c Release -nologo -v quiet >/dev/null
bare=bench/frames/BareLoop/bin/Release/net10.0/BareLoop
for kind in texture direct; do "${runner[@]}" "$bare" "$size" 6 "$kind" >"$work/bare-$kind-before.txt"; done
"${runner[@]}" "$app" --data-dir "$work/data" --windowed "$size" --camera test \
    --ads off --automation "$work/road.txt" --frame-stats "$report" --quit-after 120 >"$work/log" 2>&1 \
    || { cat "$work/log" >&2; exit 1; }
for kind in direct texture; do "${runner[@]}" "$bare" "$size" 6 "$kind" >"$work/bare-$kind-after.txt"; done

python3 - "$report" "$work" <<'PY'
import json, re, sys
d = json.load(open(sys.argv[1]))
def bare(kind): return [float(re.search(r"draw p50 ([\d.]+) ms", open(f"{sys.argv[2]}/bare-{kind}-{when}.txt").read())[1]) for when in ("before", "after")]
print(f"{d['frames']} frames")
print(f"{'scene':14} {'frames':>6}  {'tick p50/p99':>13}  {'draw p50/p99':>13}  {'tick+draw p99/max':>18}  {'frame p50/p99/max':>20}  over 16.7 ms (after 1 s)")
ok = True
for s in d["scenes"] + [dict(d["allScenes"], scene="all scenes")]:
    t, dr, td, f = s["tickMs"], s["drawMs"], s["tickPlusDrawMs"], s["frameMs"]
    print(f"{s['scene']:14} {s['frames']:6}  {t['p50']:5.2f} /{t['p99']:6.2f}  {dr['p50']:5.2f} /{dr['p99']:6.2f}  {td['p99']:7.2f} /{td['max']:8.2f}  "
          f"{f['p50']:5.2f} /{f['p99']:6.2f} /{f['max']:6.1f}  {s['framesOverBudget']} ({s['framesOverBudgetAfterFirstSecond']})")
    ok &= s["framesOverBudgetAfterFirstSecond"] == 0
all_p99 = d["allScenes"]["tickPlusDrawMs"]["p99"]
ok &= all_p99 <= 1.5
draw = d["allScenes"]["drawMs"]["p50"]
for kind in ("texture", "direct"):
    medians = bare(kind)
    ratio = draw / (sum(medians) / len(medians))
    ok &= ratio <= 1.3
    print(f"bare loop ({kind}) draw median {medians[0]:.2f} ms before the app's road, {medians[1]:.2f} ms after; the app's draw median {draw:.2f} ms = {ratio:.2f}x")
if "recentFrames" in d:
    print("the costliest frames (second in the run, tick, draw, whole frame, garbage collection):")
    for f in sorted(sorted(d["recentFrames"], key=lambda f: -(f[1] + f[2]))[:12]):
        print(f"    {f[0]:7.2f} s  tick {f[1]:6.2f}  draw {f[2]:6.2f}  frame {f[3]:6.2f} ms" + (f"  gen{f[4]} collected" if len(f) > 4 and f[4] >= 0 else ""))
print("targets met" if ok else "targets missed: the run's tick+draw p99 at most 1.5 ms, no frame over 16.7 ms after a scene's first second, the draw median at most 1.3x the bare loop's")
PY
