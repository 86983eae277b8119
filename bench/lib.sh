# What the window benchmarks share; source it from the repository's root.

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
