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
. "$root/scripts/lib/virtual-display.sh"
virtual_display_ensure

dotnet run --project "$root/src/app" -- --screenshot "$file" --at "$at" "$@"
