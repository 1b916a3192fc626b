#!/usr/bin/env bash
# Saves a picture of the game at a moment of simulated time, on a virtual display when there is none.
#   scripts/screenshot.sh FILE SECONDS [more game arguments, e.g. --level 1]
set -euo pipefail

if [ $# -lt 2 ]; then
    echo "usage: $0 FILE SECONDS [game arguments...]" >&2
    exit 2
fi
file=$1
at=$2
shift 2

root=$(cd "$(dirname "$0")/.." && pwd)
started_display=""

if [ -z "${DISPLAY:-}" ]; then
    if ! command -v Xvfb >/dev/null 2>&1; then
        echo "installing the virtual display (xvfb)..." >&2
        if [ "$(id -u)" -eq 0 ]; then sudo_cmd=""; else sudo_cmd="sudo"; fi
        $sudo_cmd apt-get update -qq
        DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq xvfb libgl1-mesa-dri >/dev/null
    fi
    display=:99
    # A socket left by a virtual display that has gone (its lock names no live process) is stale.
    if [ -e /tmp/.X11-unix/X99 ]; then
        pid=$(tr -d ' ' < /tmp/.X99-lock 2>/dev/null || true)
        if [ -z "$pid" ] || ! kill -0 "$pid" 2>/dev/null; then rm -f /tmp/.X11-unix/X99 /tmp/.X99-lock; fi
    fi
    if [ ! -e /tmp/.X11-unix/X99 ]; then
        Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
        started_display=$!
        for _ in $(seq 1 50); do
            [ -e /tmp/.X11-unix/X99 ] && break
            sleep 0.1
        done
    fi
    export DISPLAY=$display
fi

cleanup() {
    if [ -n "$started_display" ]; then
        kill "$started_display" 2>/dev/null || true
        wait "$started_display" 2>/dev/null || true
    fi
}
trap cleanup EXIT

dotnet run --project "$root/src/app" -- --screenshot "$file" --at "$at" "$@"
