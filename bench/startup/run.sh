#!/usr/bin/env bash
# Start-up benchmark: wall time and peak memory from process start to the first drawn frame of the start scene
# and exit (fresh data folder each run), for a minimal Raylib-cs program and for rupawira, under Xvfb.
# rupawira is measured as installed (scripts/publish: ReadyToRun) and as a plain Release build. The programs
# take turns run by run, so a slow spell of the machine hits all of them alike; medians are compared.
# Usage: bench/startup/run.sh [runs]   (needs Xvfb and GNU time)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-15}"
[[ -x /usr/bin/time ]] || { echo "needs GNU time at /usr/bin/time (Debian: apt-get install time)" >&2; exit 1; }

work="$(mktemp -d)"
dotnet build bench/startup/MinimalWindow -c Release -nologo -v quiet
dotnet build src/Rupawira.Desktop -c Release -nologo -v quiet
scripts/publish "$work/installed" >/dev/null

if [[ -z "${DISPLAY:-}" ]]; then
    # One virtual display for all runs, so its own start-up is not counted.
    display=":$((90 + RANDOM % 100))"
    Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    trap 'kill "$xvfb_pid" 2>/dev/null || true; rm -rf "$work"' EXIT
    export DISPLAY="$display"
    sleep 1
else
    trap 'rm -rf "$work"' EXIT
fi

labels=(minimal installed build)
commands=(
    "bench/startup/MinimalWindow/bin/Release/net10.0/MinimalWindow"
    "$work/installed/rupawira --data-dir $work/data --exit-after-first-frame"
    "src/Rupawira.Desktop/bin/Release/net10.0/rupawira --data-dir $work/data --exit-after-first-frame"
)
for c in "${commands[@]}"; do $c >/dev/null 2>&1 || true; done # warm the file cache once
for i in $(seq "$runs"); do
    for k in "${!labels[@]}"; do
        rm -rf "$work/data"
        /usr/bin/time -f "%e %M" -o "$work/time" ${commands[$k]} >/dev/null 2>&1
        echo "${labels[$k]} $(cat "$work/time")" >>"$work/all"
    done
done

mid=$(( (runs + 1) / 2 ))
median() { grep "^$1 " "$work/all" | awk -v f="$2" '{print $f}' | sort -n | sed -n "${mid}p"; }
mt="$(median minimal 2)"; mm="$(median minimal 3)"
for label in "${labels[@]}"; do
    t="$(median "$label" 2)"; m="$(median "$label" 3)"
    awk -v l="$label" -v t="$t" -v m="$m" -v mt="$mt" -v mm="$mm" -v n="$runs" \
        'BEGIN { printf "%-10s median %.2f s  peak RSS %d MiB   ratio time %.2fx  memory %.2fx   [%d runs]\n", l, t, m / 1024, t / mt, m / mm, n }'
done
echo "target: at most 1.15x each"
