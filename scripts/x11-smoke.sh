#!/usr/bin/env bash
# Plays the real game in a window on a virtual screen, as a person would: real X11 key presses and
# quick clicks sent with xdotool, nothing injected into the game. Each step waits (with a timeout) for
# the plain line the game prints when its screen, focus or level changes.
#   scripts/x11-smoke.sh            (builds the game first)
#   SMOKE_NO_BUILD=1 scripts/x11-smoke.sh
#   SMOKE_TIMEOUT_SCALE=N stretches every wait N times (3 by default) for a slow machine
set -uo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
game_dll="$root/src/app/bin/Release/net10.0/ShadowErrands.dll"

if [ -z "${SMOKE_NO_BUILD:-}" ]; then
    dotnet build "$root/src/app/App.csproj" -c Release -v quiet -nologo >/dev/null || { echo "x11 smoke: build failed" >&2; exit 1; }
fi

work=$(mktemp -d)
log="$work/game.log"
game_pid=""
cleanup() {
    [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null && wait "$game_pid" 2>/dev/null
    rm -rf "$work"
}
trap cleanup EXIT

. "$root/scripts/lib/virtual-display.sh"
virtual_display_start xdotool || { echo "x11 smoke: no virtual display" >&2; exit 1; }

steps=0
fail() {
    echo "x11 smoke: step $((steps + 1)) failed: $1" >&2
    echo "--- the game's last lines:" >&2
    tail -n 25 "$log" >&2
    exit 1
}

# Lines are counted so each wait looks only at what came after the last step.
seen=0
line=""
wait_line() {   # PATTERN TIMEOUT_SECONDS; the matching line is left in $line
    local pattern=$1 timeout=$2 deadline found
    # A waited line comes as soon as it is printed; the scale only stretches how long a slow machine may take.
    deadline=$(( $(date +%s%N) + timeout * ${SMOKE_TIMEOUT_SCALE:-3} * 1000000000 ))
    line=""
    while [ "$(date +%s%N)" -lt "$deadline" ]; do
        found=$(tail -n +"$((seen + 1))" "$log" | grep -n -m1 -E "$pattern" || true)
        if [ -n "$found" ]; then
            seen=$((seen + ${found%%:*}))
            line=${found#*:}
            return 0
        fi
        kill -0 "$game_pid" 2>/dev/null || return 1
        sleep 0.05
    done
    return 1
}

pass() { steps=$((steps + 1)); echo "  ok $steps: $1"; }

# A key as a person presses it: down, a tenth of a second, up.
press() { xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; }

expect() {   # DESCRIPTION PATTERN TIMEOUT
    wait_line "$2" "$3" || fail "$1 (no line matching '$2' within $3 s)"
}

dotnet "$game_dll" --data-dir "$work/data" >"$log" 2>&1 &
game_pid=$!

expect "the splash opens" "^scene 0 loaded" 60
win=$(xdotool search --sync --onlyvisible --name "Shadow Errands" 2>/dev/null | head -n 1)
[ -n "$win" ] || fail "the game's window is shown"
xdotool windowfocus --sync "$win" 2>/dev/null || true
pass "the game's window is up"

# Consent: a quick click (press and release at once) on the answer the game has focused.
wait_line "^focus: Yes [0-9]+,[0-9]+" 30 || fail "the consent question is asked"
at=${line##* }
xdotool mousemove --window "$win" "${at%,*}" "${at#*,}"
sleep 0.2
xdotool click 1
expect "the consent is answered by a quick click" "^Consent: Yes pressed" 10
expect "the menu scene loads" "^scene 1 loaded" 30
pass "consent by a quick click"

# The first run's daily reward comes up over the main menu; Escape puts it away.
expect "the daily reward shows" "^screen: RewardWindow" 20
press Escape
expect "the daily reward goes" "^screen: MMPanel" 10
wait_line "^focus: PlayButton" 10  || fail "PLAY has the focus"
press Return
expect "character selection" "^screen: CSPanel" 20
wait_line "^focus: Select " 10 || fail "SELECT has the focus"
press Return
expect "level selection" "^screen: LSPanel" 20
wait_line "^focus: Level1 " 10  || fail "the first errand has the focus"
press Return
expect "the level loads" "^scene 2 loaded" 30
expect "the intro card" "^screen: Tutorial_Intro_Panel" 30
press Return
expect "the level runs" "^level 1 playing" 10
pass "menu to level 1 by keys alone"

press p
expect "P pauses" "^screen: PausePanel" 5
press p
expect "P again resumes" "^screen: none" 5
press p
expect "P a third time pauses" "^screen: PausePanel" 5
pass "P P P leaves the game paused"

press Escape
expect "Escape on the pause card asks whether to quit" "^screen: ExitCard" 5
wait_line "^focus: ExitNo" 5  || fail "No has the focus"
press Escape
expect "Escape answers No" "^screen: PausePanel" 5
sleep 1.2   # the question takes its second to leave, in real time
kill -0 "$game_pid" 2>/dev/null || fail "the game is still running after No"
press p
expect "P resumes from the pause card" "^screen: none" 5
pass "Escape on the exit panel answered No"

press j
expect "J punches with nobody in reach" "^punch$" 5
pass "a punch"

press p
expect "the pause card again" "^screen: PausePanel" 5
for _ in 1 2 3 4 5 6; do
    wait_line "^focus: " 2 || true
    [[ "$line" == "focus: MainMenuButton "* ]] && break
    press Down
done
[[ "${line:-}" == "focus: MainMenuButton "* ]] || fail "the arrows reach MAIN MENU"
press Return
expect "the menu scene loads again" "^scene 1 loaded" 30
expect "the main menu" "^screen: MMPanel" 30
pass "back to the menu"

echo "x11 smoke: $steps steps passed"
