# A virtual screen for the scripts that show the game in a real window. Sourced, not run:
#   . "$root/scripts/lib/virtual-display.sh"
#   virtual_display_start [TOOL...]    a screen of its own, exported as DISPLAY
#   virtual_display_ensure [TOOL...]   the same only when there is no DISPLAY already
# Xvfb and each named TOOL (e.g. xdotool) come from the system's packages when missing. The server picks
# a free display number itself, so runs side by side never race for one, and it stops when the script
# exits; set the script's own EXIT trap first, as this one runs it too.

virtual_display_pid=""

# Installs each named tool that is missing from the system's packages (Xvfb with the drivers it draws with).
virtual_display_tools() {
    local need=() tool
    for tool in "$@"; do
        command -v "$tool" >/dev/null 2>&1 && continue
        if [ "$tool" = Xvfb ]; then need+=(xvfb libgl1-mesa-dri); else need+=("$tool"); fi
    done
    [ ${#need[@]} -gt 0 ] || return 0
    echo "installing ${need[*]}..." >&2
    local sudo_cmd=sudo
    [ "$(id -u)" -ne 0 ] || sudo_cmd=""
    $sudo_cmd apt-get update -qq &&
        DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}" >/dev/null
}

virtual_display_stop() {
    [ -n "$virtual_display_pid" ] || return 0
    kill "$virtual_display_pid" 2>/dev/null || true
    wait "$virtual_display_pid" 2>/dev/null || true
    virtual_display_pid=""
}

virtual_display_start() {
    virtual_display_tools Xvfb "$@" || { echo "virtual display: could not install Xvfb $*" >&2; return 1; }
    local ready number="" previous
    ready=$(mktemp -u)
    mkfifo "$ready" || return 1
    # -displayfd: the server takes the first free number and writes it here once it accepts clients.
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$ready" >/dev/null 2>&1 &
    virtual_display_pid=$!
    read -r -t 30 number <"$ready" || true
    rm -f "$ready"
    if [ -z "$number" ]; then
        virtual_display_stop
        echo "virtual display: Xvfb did not start" >&2
        return 1
    fi
    previous=$(trap -p EXIT)
    previous=${previous#"trap -- "}
    previous=${previous%" EXIT"}
    eval "previous=${previous:-''}"
    # First, as a script's own clean-up may fail under set -e and end the trap.
    # shellcheck disable=SC2064 # that clean-up is read now, as it stands
    trap "virtual_display_stop${previous:+; $previous}" EXIT
    export DISPLAY=":$number"
}

virtual_display_ensure() {
    if [ -n "${DISPLAY:-}" ]; then
        virtual_display_tools "$@" || { echo "virtual display: could not install $*" >&2; return 1; }
    else
        virtual_display_start "$@"
    fi
}
