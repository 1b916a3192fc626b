#!/bin/sh
# Installs Shadow Errands for this user, from the folder this script was unpacked with:
#   the game in ~/.local/lib/shadow-errands, the ShadowErrands command in ~/.local/bin, and its menu entry,
#   icons and software-centre listing under ~/.local/share (or $XDG_DATA_HOME).
#   ./install.sh [--prefix DIR]               install (again: replaces the installed copy)
#   ./install.sh --uninstall [--prefix DIR]   remove all of that again; saves and screenshots are kept
set -eu

id=example.shadowerrands.ShadowErrands
prefix="$HOME/.local"
share=""
action=install
while [ $# -gt 0 ]; do
    case "$1" in
        --uninstall) action=uninstall ;;
        --prefix)
            [ $# -ge 2 ] || { echo "--prefix needs a folder" >&2; exit 2; }
            prefix=$2; share="$2/share"; shift ;;
        -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "unknown argument '$1' (see --help)" >&2; exit 2 ;;
    esac
    shift
done
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix"; share="${share:+$prefix/share}" ;; esac
# The desktop's own place for menus and icons, as long as no prefix was asked for.
[ -n "$share" ] || case "${XDG_DATA_HOME:-}" in /*) share=$XDG_DATA_HOME ;; *) share="$prefix/share" ;; esac
# A menu entry quotes its command; these characters would need escapes that not every desktop reads alike.
case "$prefix" in *[\"\`\$\\]*) echo "the folder $prefix has a character a menu entry cannot hold (\" \` \$ \\)" >&2; exit 2 ;; esac

game="$prefix/lib/shadow-errands"
command="$prefix/bin/ShadowErrands"
sizes="16 22 24 32 48 64 128 256 512"

refresh() {
    # Menus and icon caches pick the change up at once where the desktop has these tools; elsewhere at next login.
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$share/icons/hicolor/index.theme" ] &&
        gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
}

if [ "$action" = uninstall ]; then
    # The command is removed only while it is ours: a link to the installed game.
    if [ -L "$command" ] && [ "$(readlink "$command")" = "$game/ShadowErrands" ]; then rm -f "$command"; fi
    rm -rf "$game"
    rm -f "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml"
    for n in $sizes; do rm -f "$share/icons/hicolor/${n}x${n}/apps/$id.png"; done
    refresh
    case "${XDG_DATA_HOME:-}" in /*) saves=$XDG_DATA_HOME ;; *) saves="$HOME/.local/share" ;; esac
    echo "Shadow Errands is uninstalled. Saves are kept in $saves/ShadowErrands."
    exit 0
fi

here=$(dirname "$(readlink -f "$0")")
[ -x "$here/lib/ShadowErrands" ] || { echo "run this from the unpacked package: $here/lib/ShadowErrands is missing" >&2; exit 1; }
if [ "$(readlink -f "$here")" = "$(readlink -f "$game" 2>/dev/null || true)" ]; then
    echo "this is the installed copy already; run install.sh from the unpacked package" >&2; exit 1
fi

mkdir -p "$prefix/lib" "$prefix/bin" "$share/applications" "$share/metainfo"
# Into a fresh folder beside the old one first, so a failed copy leaves the installed game as it was.
rm -rf "$game.new"
mkdir -p "$game.new"
cp -R "$here/ShadowErrands" "$here/lib" "$here/LICENSES" "$here/README.txt" "$game.new/"
rm -rf "$game"
mv "$game.new" "$game"
ln -sfn "$game/ShadowErrands" "$command"

exec_path=$(printf '%s' "$game/ShadowErrands" | sed 's/[&|]/\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/share/applications/$id.desktop" > "$share/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$share/metainfo/"
for n in $sizes; do
    mkdir -p "$share/icons/hicolor/${n}x${n}/apps"
    cp "$here/share/icons/hicolor/${n}x${n}/apps/$id.png" "$share/icons/hicolor/${n}x${n}/apps/"
done
refresh

echo "Shadow Errands is installed: find it in the desktop's menu under Games, or run $command"
case ":${PATH:-}:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on your PATH, so the command needs its full name)" ;; esac
