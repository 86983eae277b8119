#!/usr/bin/env bash
# Start-up benchmark: wall time and peak memory from process start to the first drawn frame and exit, for a
# minimal Raylib-cs program and for rupawira (start scene, fresh data folder), several runs each, under Xvfb.
# Usage: bench/startup/run.sh [runs]   (Release builds; needs Xvfb and GNU time)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-10}"

dotnet build bench/startup/MinimalWindow -c Release -nologo -v quiet
dotnet build src/Rupawira.Desktop -c Release -nologo -v quiet
minimal="bench/startup/MinimalWindow/bin/Release/net10.0/MinimalWindow"
app="src/Rupawira.Desktop/bin/Release/net10.0/rupawira"
[[ -x /usr/bin/time ]] || { echo "needs GNU time at /usr/bin/time (Debian: apt-get install time)" >&2; exit 1; }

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
work="$(mktemp -d)"

measure() { # label, command...
    local label="$1"; shift
    local times=() rss=()
    "${@//@DATA@/$work/data}" >/dev/null 2>&1 || true # warm the file cache once
    for i in $(seq "$runs"); do
        rm -rf "$work/data"
        /usr/bin/time -f "%e %M" -o "$work/time" "${@//@DATA@/$work/data}" >/dev/null 2>&1
        read -r t m <"$work/time"
        times+=("$t"); rss+=("$m")
    done
    printf '%s\n' "${times[@]}" | sort -n >"$work/t"; printf '%s\n' "${rss[@]}" | sort -n >"$work/m"
    local mid=$(( (runs + 1) / 2 ))
    printf '%-10s median %s s (min %s, max %s)   peak RSS median %s MiB (max %s MiB)   [%s runs]\n' "$label" \
        "$(sed -n "${mid}p" "$work/t")" "$(head -1 "$work/t")" "$(tail -1 "$work/t")" \
        "$(( $(sed -n "${mid}p" "$work/m") / 1024 ))" "$(( $(tail -1 "$work/m") / 1024 ))" "$runs"
    echo "$label $(sed -n "${mid}p" "$work/t") $(sed -n "${mid}p" "$work/m")" >>"$work/summary"
}

measure minimal "$minimal"
measure rupawira "$app" --data-dir @DATA@ --exit-after-first-frame
read -r _ mt mm < <(sed -n 1p "$work/summary")
read -r _ at am < <(sed -n 2p "$work/summary")
awk -v mt="$mt" -v at="$at" -v mm="$mm" -v am="$am" 'BEGIN { printf "ratio     time %.2fx   memory %.2fx   (target: at most 1.30x each)\n", at / mt, am / mm }'
