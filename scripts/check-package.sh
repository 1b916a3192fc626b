#!/usr/bin/env bash
# Checks a release package as a player meets it. The Linux one is unpacked into an empty folder, its desktop files
# pass their validators, the game starts and wins level 1 with no .NET anywhere it can see, and install.sh puts the
# game in the desktop's menu and takes it out again. The Windows one cannot be run here: its files are checked.
#   scripts/check-package.sh dist/ShadowErrands-VERSION-linux-x64.tar.gz | dist/ShadowErrands-VERSION-win-x64.zip
set -euo pipefail
package=$(readlink -f "${1:?usage: $0 PACKAGE.tar.gz|PACKAGE.zip}")
id=example.shadowerrands.ShadowErrands
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# Its tools come from the system's packages when missing, as package.sh brings its own.
need=()
if [[ "$package" == *.zip ]]; then
    command -v unzip >/dev/null 2>&1 || need+=(unzip)
else
    command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
    command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
fi
if [ ${#need[@]} -gt 0 ]; then
    echo "installing ${need[*]}..." >&2
    if [ "$(id -u)" -eq 0 ]; then sudo_cmd=""; else sudo_cmd="sudo"; fi
    $sudo_cmd apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}" >/dev/null
fi

if [[ "$package" == *.zip ]]; then
    unzip -q "$package" -d "$tmp"
    game=$(echo "$tmp"/ShadowErrands-*-win-x64)
    for f in ShadowErrands.exe ShadowErrands.dll coreclr.dll raylib.dll Jitter2.dll content/fonts/DejaVuSans.ttf \
             content/shaders/lit.fs README.txt LICENSES/DejaVu-fonts.txt LICENSES/Jitter2.txt LICENSES/raylib.txt \
             LICENSES/dotnet-runtime.txt; do
        [ -s "$game/$f" ] || { echo "the Windows package lacks $f" >&2; exit 1; }
    done
    ls "$game"/content/grids/grid-*.bin >/dev/null 2>&1 || { echo "the Windows package carries no grids" >&2; exit 1; }
    # The PE header's subsystem field: 2 is a windowed program, 3 one that opens a console.
    pe=$(od -An -tu4 -j 60 -N 4 "$game/ShadowErrands.exe" | tr -d ' ')
    subsystem=$(od -An -tu2 -j $((pe + 92)) -N 2 "$game/ShadowErrands.exe" | tr -d ' ')
    [ "$subsystem" = 2 ] || { echo "ShadowErrands.exe would open a console (subsystem $subsystem)" >&2; exit 1; }
    grep -q $'\r$' "$game/README.txt" || { echo "README.txt has no Windows line ends" >&2; exit 1; }
    echo "package check passed: $(basename "$package") ($(ls "$game"/content/grids | wc -l) grids, windowed)"
    exit 0
fi
mkdir -p "$tmp/unpacked" "$tmp/home" "$tmp/bin"
tar -xzf "$package" -C "$tmp/unpacked"
game=$(echo "$tmp"/unpacked/ShadowErrands-*-linux-x64)
[ -d "$game" ] || { echo "the package holds no ShadowErrands-*-linux-x64 folder" >&2; exit 1; }

desktop-file-validate "$game/share/applications/$id.desktop"
appstreamcli validate --no-net "$game/share/metainfo/$id.metainfo.xml"

# The launcher needs only these; with them alone on the path, no dotnet can be found by name.
for tool in readlink dirname; do ln -s "$(command -v "$tool")" "$tmp/bin/$tool"; done
bare=(env -i "PATH=$tmp/bin" "HOME=$tmp/home")
run_bare() { "${bare[@]}" "$game/ShadowErrands" "$@"; }
# Where the machine allows it, the .NET installation itself is hidden from the game as well, and so are the ICU
# libraries (which .NET programs usually need and a minimal system may lack).
dotnet_home=$(dirname "$(readlink -f "$(command -v dotnet 2>/dev/null || echo /nonexistent)")")
if [ -d "$dotnet_home" ] && unshare -m true 2>/dev/null; then
    mkdir -p "$tmp/empty"
    hidden=("$dotnet_home")
    for lib in $(readlink -f /usr/lib/*/libicu*.so* /usr/lib/libicu*.so* /lib/*/libicu*.so* 2>/dev/null | sort -u); do
        [ -f "$lib" ] && hidden+=("$lib")
    done
    run_bare() {
        # shellcheck disable=SC2016
        unshare -m sh -c '
            empty=$1; shift; n=$1; shift
            while [ "$n" -gt 0 ]; do
                if [ -d "$1" ]; then mount --bind "$empty" "$1"; else mount --bind /dev/null "$1"; fi || exit 1
                shift; n=$((n - 1))
            done
            exec "$@"' sh "$tmp/empty" "${#hidden[@]}" "${hidden[@]}" "${bare[@]}" "$game/ShadowErrands" "$@"
    }
    echo "the game runs with $dotnet_home and $((${#hidden[@]} - 1)) ICU libraries hidden, and only readlink and dirname on its path"
else
    echo "the game runs with only readlink and dirname on its path"
fi

version=$(run_bare --version)
echo "$version"
commit=$(git -C "$(dirname "$0")" rev-parse --short HEAD 2>/dev/null || true)
if [ -n "$commit" ] && [[ "$version" != *"(commit $commit)" ]]; then
    echo "the package names another build than this checkout ($commit)" >&2; exit 1
fi
# From another folder, as a menu starts it: the game finds its content beside itself, and keeps its saves where
# the system keeps an application's data.
(cd "$tmp" && run_bare --headless --level 1 --autoplay) | tail -n 1
saves="$tmp/home/.local/share/ShadowErrands"
[ -f "$saves/prefs.json" ] || { echo "level 1 saved nothing in $saves" >&2; exit 1; }
[ -f "$saves/cache/startup.jitprofile" ] || { echo "the shipped start-up record did not reach $saves/cache" >&2; exit 1; }
if ls "$saves/cache"/grid-*.bin >/dev/null 2>&1; then
    echo "level 1 baked its grid although the package carries it" >&2; exit 1
fi

# Installed for a user whose home is empty, then removed again.
HOME="$tmp/home" XDG_DATA_HOME="" sh "$game/install.sh"
installed="$tmp/home/.local/share/applications/$id.desktop"
desktop-file-validate "$installed"
grep -q "^Exec=\"$tmp/home/.local/lib/shadow-errands/ShadowErrands\"$" "$installed"
[ "$(env -i "PATH=$tmp/bin" "HOME=$tmp/home" "$tmp/home/.local/bin/ShadowErrands" --version)" = "$version" ]
for n in 16 22 24 32 48 64 128 256 512; do [ -f "$tmp/home/.local/share/icons/hicolor/${n}x${n}/apps/$id.png" ]; done
HOME="$tmp/home" XDG_DATA_HOME="" sh "$game/install.sh" --uninstall
# Only the saves stay, and the desktop's own caches of every user's menu entries and icons.
left=$(find "$tmp/home/.local" -type f ! -path "$saves/*" ! -name mimeinfo.cache ! -name icon-theme.cache)
[ -z "$left" ] || { echo "uninstalling left: $left" >&2; exit 1; }
[ -f "$saves/prefs.json" ] || { echo "uninstalling removed the saves" >&2; exit 1; }
echo "package check passed: $(basename "$package")"
