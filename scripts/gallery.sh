#!/usr/bin/env bash
# Pictures of every level mid-play for docs/levels/ (1280x720), each taken while the level's bot
# plays its winning route. Runs on a virtual display when there is none.
#   scripts/gallery.sh [OUT_DIR] [LEVEL...]     (default: docs/levels, every level)
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/docs/levels}
shift || true
mkdir -p "$out"

# A moment of each route where the level is in full swing (after any opening cut scene).
declare -A at=( [1]=25 [2]=30 [3]=35 [4]=30 [5]=35 [6]=12 [7]=30 [8]=30 [9]=20 [10]=15 [11]=25 [12]=60 )

cleanup() {
    [ -n "${data:-}" ] && rm -rf "$data"
}
trap cleanup EXIT

. "$root/scripts/lib/virtual-display.sh"
virtual_display_ensure

dotnet build "$root/src/app" -c Release -v quiet -nologo >/dev/null
game="$root/src/app/bin/Release/net10.0/ShadowErrands.dll"
levels=("$@")
if [ ${#levels[@]} -eq 0 ]; then mapfile -t levels < <(dotnet "$game" --list-levels); fi

data=$(mktemp -d)
status=0
for n in "${levels[@]}"; do
    s=${at[$n]:-20}
    file="$out/level$(printf %02d "$n").png"
    echo "level $n at ${s}s -> $file"
    # Each level starts from fresh saves, on High.
    if ! dotnet "$game" --level "$n" --autoplay --screenshot "$file" --at "$s" --data-dir "$data/level$n" >"$data/level$n.log" 2>&1 \
        || [ ! -s "$file" ]; then
        echo "level $n: no picture (see below)" >&2
        tail -5 "$data/level$n.log" >&2
        status=1
    fi
done
exit $status
