#!/usr/bin/env bash
# Runs every test. The windowed smoke tests need a display: under a desktop they use it, elsewhere this
# script starts a virtual one (installing xvfb first where it can), and without either they are skipped.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null 2>&1; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        echo "Installing xvfb for the windowed tests..."
        apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1 libgl1-mesa-dri >/dev/null
    else
        echo "No display and no xvfb-run: the windowed tests will be skipped."
    fi
fi

if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Trailbreaker.slnx "$@"
fi
exec dotnet test Trailbreaker.slnx "$@"
