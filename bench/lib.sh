# What the window benchmarks share; source it from the repository's root.

# Runs a window program: as it is where there is a display, else under a virtual screen of its own that the
# largest benchmark window (1080×1024) fits.
runner=()
[[ -z "${DISPLAY:-}" ]] && runner=(xvfb-run -a -s "-screen 0 1280x1024x24 -noreset")

# The app to measure: the build RUPAWIRA_APP names, else the app as scripts/publish installs it (precompiled),
# published into the folder given.
bench_app() {
    if [[ -n "${RUPAWIRA_APP:-}" ]]; then
        echo "$RUPAWIRA_APP"
    else
        scripts/publish "$1/app" >/dev/null
        echo "$1/app/rupawira"
    fi
}

# The automation commands from the start to the question menu: consent accepted, the menu, its start button.
road_to_questions() {
    printf '%s\n' "wait 3" "tap btnSetuju" "wait 3" "tap btnMulai" "wait 3" "tap btnMulai" "wait 2"
}

# The automation commands from the question menu to the result card: question QUESTION, NAME typed and committed,
# the first gender, the test camera's photo and the scan; then WAIT seconds on the card (the scan takes about 20).
road_to_result() {
    local question="$1" name="$2" wait="$3"
    printf '%s\n' "tap btnPertanyaan$question" "wait 8.5" "tap inputNama" "type $name" "wait 1" "key Enter" "tap toggle1" \
        "tap btnKamera" "wait 2.5" "tap btnJepret" "wait 2" "tap btnLanjut" "wait $wait"
}
