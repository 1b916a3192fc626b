#!/usr/bin/env bash
# Presses F12 in a real window and checks that each press leaves exactly one picture, in the
# pictures folder, and nothing in the folder the game was started from.
#   DISPLAY=:N scripts/screenshot-key-check.sh [path to ShadowErrands.dll]
# Needs a display (a virtual one will do) and xdotool.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
dll=${1:-}
if [ -z "$dll" ]; then
    dotnet build "$root/src/app/App.csproj" -v quiet -nologo >/dev/null
    dll="$root/src/app/bin/Debug/net10.0/ShadowErrands.dll"
fi
dll=$(realpath "$dll")
[ -n "${DISPLAY:-}" ] || { echo "needs DISPLAY (e.g. a virtual one: Xvfb :N &)" >&2; exit 2; }
command -v xdotool >/dev/null || { echo "needs xdotool" >&2; exit 2; }

work=$(mktemp -d)
game=""
cleanup() {
    if [ -n "$game" ]; then kill "$game" 2>/dev/null || true; wait "$game" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT
mkdir -p "$work/started-here" "$work/pictures" "$work/home" "$work/data"

cd "$work/started-here"
HOME="$work/home" XDG_PICTURES_DIR="$work/pictures" dotnet "$dll" --level 1 --skip-intro --data-dir "$work/data" \
    >"$work/game.log" 2>&1 &
game=$!
for _ in $(seq 1 120); do grep -q "scene 2 loaded" "$work/game.log" && break; sleep 0.5; done
sleep 3   # the level's first frames

presses=4
# Each press is held past a frame or two, so a slow frame cannot swallow it.
for _ in 1 2 3; do xdotool keydown F12; sleep 0.2; xdotool keyup F12; sleep 1.5; done
xdotool keydown F12; sleep 1.5; xdotool keyup F12; sleep 1.5   # a held key is one press

shots=$(find "$work/pictures" -name 'Screenshot*.png' | wc -l)
strays=$(find "$work/started-here" -type f | wc -l)
echo "pictures folder: $shots picture(s) for $presses presses; folder the game started in: $strays file(s)"
find "$work/started-here" -type f -printf '  stray: %f\n'
[ "$shots" -eq "$presses" ] && [ "$strays" -eq 0 ]
