#!/usr/bin/env bash
# Presses F12 in a real window and checks that each press leaves exactly one picture, in the
# pictures folder, and nothing in the folder the game was started from.
#   scripts/screenshot-key-check.sh [path to ShadowErrands.dll]
# Uses DISPLAY when set, else a virtual screen of its own; xdotool is installed when missing.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
dll=${1:-}
if [ -z "$dll" ]; then
    dotnet build "$root/src/app/App.csproj" -v quiet -nologo >/dev/null
    dll="$root/src/app/bin/Debug/net10.0/ShadowErrands.dll"
fi
dll=$(realpath "$dll")

work=$(mktemp -d)
game=""
cleanup() {
    if [ -n "$game" ]; then kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT
. "$root/scripts/lib/virtual-display.sh"
virtual_display_ensure xdotool
mkdir -p "$work/started-here" "$work/pictures" "$work/home" "$work/data"

cd "$work/started-here"
HOME="$work/home" XDG_PICTURES_DIR="$work/pictures" dotnet "$dll" --level 1 --skip-intro --data-dir "$work/data" \
    >"$work/game.log" 2>&1 &
game=$!

wait_for() {   # WHAT PATTERN COUNT SECONDS: until the game has printed COUNT lines matching PATTERN
    local deadline=$((SECONDS + $4))
    until [ "$(grep -c -E "$2" "$work/game.log")" -ge "$3" ]; do
        local why=""
        kill -0 "$game" 2>/dev/null || why="the game ended first"
        [ "$SECONDS" -lt "$deadline" ] || why="not within $4 s"
        if [ -n "$why" ]; then
            echo "screenshot key check failed: $1 (no line matching '$2': $why); the game's last lines:" >&2
            tail -n 20 "$work/game.log" >&2
            exit 1
        fi
        sleep 0.1
    done
}
saved="^screenshot saved to "

wait_for "the level loads" "^scene 2 loaded" 1 90
wait_for "the level runs" "^level 1 playing" 1 30
win=$(xdotool search --sync --onlyvisible --name "Shadow Errands" 2>/dev/null | head -n 1)
[ -n "$win" ] && xdotool windowfocus --sync "$win" 2>/dev/null || true

presses=4
# Each press is held past a frame or two, so a slow frame cannot swallow it.
for n in 1 2 3; do
    xdotool keydown F12; sleep 0.2; xdotool keyup F12
    wait_for "press $n saves a picture" "$saved" "$n" 15
done
xdotool keydown F12; sleep 1.5; xdotool keyup F12   # a held key is one press
wait_for "the held press saves a picture" "$saved" 4 15
# Pausing prints a line only once every frame of the hold has been played, so a second picture from it would be in by then.
xdotool keydown p; sleep 0.2; xdotool keyup p
wait_for "P pauses after the presses" "^screen: PausePanel" 1 15

shots=$(find "$work/pictures" -name 'Screenshot*.png' | wc -l)
strays=$(find "$work/started-here" -type f | wc -l)
echo "pictures folder: $shots picture(s) for $presses presses; folder the game started in: $strays file(s)"
find "$work/started-here" -type f -printf '  stray: %f\n'
[ "$shots" -eq "$presses" ] && [ "$strays" -eq 0 ]
