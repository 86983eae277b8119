#!/usr/bin/env bash
# Long-session memory in the real window: whole quizzes as a user plays them (a test-camera photo, the card
# shared, the house ads filling, the interstitial closed), with the app's resident memory read after every
# quiz. A flat session ends within 10% of quiz 10. The frame report of the whole session (--frame-stats) is kept
# as soak-frames.json in the current folder. Usage: bench/soak/run.sh [quizzes]   (needs Xvfb; a quiz takes about
# a minute of real time)
set -euo pipefail
caller="$PWD"
cd "$(dirname "$0")/../.."
quizzes="${1:-30}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
# RUPAWIRA_APP=path/to/rupawira measures another build.
app="${RUPAWIRA_APP:-}"
if [[ -z "$app" ]]; then
    dotnet build src/Rupawira.Desktop -c Release -nologo -v quiet
    app=src/Rupawira.Desktop/bin/Release/net10.0/rupawira
fi
source bench/lib.sh
leave=(btnKeluarHasil btnKeluarHasilJodoh btnKeluarHasilPemeran btnKeluarHasilPemeran btnKeluarHasilProfesi btnKeluarHasilFtv)

commands="$work/commands.txt"
{
    road_to_questions
    for i in $(seq "$quizzes"); do
        q=$(( (i - 1) % 6 + 1 )); out="${leave[$((q - 1))]}"; share="${out/btnKeluar/btnBagikan}"
        road_to_result "$q" Budi 36
        printf '%s\n' "tap $share" "wait 1.5" "tap btnTutupBagikan" "wait 1" "tap $out" "wait 3.5" "tap btnTutupIklan" "wait 4" \
            "dump $work/after-$i.json"
    done
    printf "%s\n" "wait 5" quit
} >"$commands"
"${runner[@]}" "$app" --data-dir "$work/data" --seed 5 --camera test --ads fill --automation "$commands" --frame-stats "$caller/soak-frames.json" >"$work/log.txt" 2>&1 &
launcher=$!
pid=""
for _ in $(seq 100); do
    pid="$(pgrep -n -f "^$app --data-dir $work/data" || true)"
    [[ -n "$pid" ]] && break
    sleep 0.2
done
[[ -z "$pid" ]] && { echo "the app did not start: $(tail -3 "$work/log.txt")"; exit 1; }
at10=0; last=0
for i in $(seq "$quizzes"); do
    while [[ ! -f "$work/after-$i.json" ]]; do
        kill -0 "$pid" 2>/dev/null || { echo "the app left before quiz $i: $(tail -3 "$work/log.txt")"; exit 1; }
        sleep 1
    done
    rss=$(awk '/VmRSS/ { print $2 }' "/proc/$pid/status")
    last=$rss
    [[ "$i" -eq 10 ]] && at10=$rss
    if (( i % 5 == 0 || i == 1 )); then echo "quiz $i: resident $((rss / 1024)) MB"; fi
done
wait "$launcher" || true
if (( at10 > 0 )); then
    drift=$(( (last - at10) * 1000 / at10 ))
    verdict=$([[ ${drift#-} -le 100 ]] && echo flat || echo "NOT FLAT")
    echo "$quizzes quizzes: resident $((at10 / 1024)) MB at quiz 10, $((last / 1024)) MB at the end ($((drift / 10)).$(( ${drift#-} % 10 ))%: $verdict)"
    [[ "$verdict" == flat ]]
fi
