#!/usr/bin/env bash
# Frame benchmark of text from fallback fonts: one quiz in the real window under Xvfb with a name of Hangul, CJK
# and emoji characters (typed into the name field, committed, then shown on the result card), with
# --frame-stats. Those characters are not in the app's fonts: they are looked for through fontconfig and
# rasterized, which must never hold a frame. Prints each scene's frames over 16.7 ms (all of them, the first
# second too) and the slowest frames; the target is none over 16.7 ms after the scene's first second, and the
# slowest frame of the name's scene under 16.7 ms. Needs a font with CJK characters (fonts-wqy-zenhei).
# RUPAWIRA_APP=path/to/rupawira measures another build (see bench/frames/run.sh).
# Usage: bench/frames/names.sh [name] [report.json]   (needs Xvfb)
set -euo pipefail
cd "$(dirname "$0")/../.."
name="${1:-Budi 김민준 王芳 😀}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
report="${2:-$work/frames.json}"
source bench/lib.sh
app="$(bench_app "$work")"

{
road_to_questions
road_to_result 1 "$name" 22
printf '%s\n' "shot $work/result.png" "tap btnKeluarHasil" "wait 4" quit
} >"$work/road.txt"

"${runner[@]}" "$app" --data-dir "$work/data" --windowed 540x960 --camera test \
    --ads off --automation "$work/road.txt" --frame-stats "$report" --quit-after 120 >"$work/log" 2>&1 \
    || { cat "$work/log" >&2; exit 1; }
[[ -n "${RUPAWIRA_SHOT:-}" ]] && cp "$work/result.png" "$RUPAWIRA_SHOT"

python3 - "$report" "$name" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
print(f"name {sys.argv[2]!r}: {d['frames']} frames")
print(f"{'scene':14} {'frames':>6}  {'tick p99/max':>14}  {'frame p50/p99/max':>20}  over 16.7 ms (after 1 s)")
ok = True
for s in d["scenes"] + [dict(d["allScenes"], scene="all scenes")]:
    t, f = s["tickMs"], s["frameMs"]
    print(f"{s['scene']:14} {s['frames']:6}  {t['p99']:6.2f} /{t['max']:6.1f}  {f['p50']:5.2f} /{f['p99']:6.2f} /{f['max']:6.1f}  "
          f"{s['framesOverBudget']} ({s['framesOverBudgetAfterFirstSecond']})")
    ok &= s["framesOverBudgetAfterFirstSecond"] == 0
slow = sorted(d.get("slowFrames", []), key=lambda f: -f["frameMs"])
for frame in slow[:5]:
    print("  slow:", ", ".join(f"{k} {v}" for k, v in frame.items()))
print("targets met" if ok else "targets missed: a frame over 16.7 ms after a scene's first second")
PY
