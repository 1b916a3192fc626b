#!/usr/bin/env bash
# Builds the release packages a player downloads, into dist/:
#   ShadowErrands-VERSION-linux-x64.tar.gz   unpack, run ./ShadowErrands (./install.sh adds it to the desktop's menu)
#   ShadowErrands-VERSION-win-x64.zip        unpack, run ShadowErrands.exe
# Each carries its own .NET runtime (self-contained) and is compiled ahead of time (ReadyToRun), with the level grids
# and start-up record baked while publishing, the content, and the licences of the font and libraries it ships.
#   scripts/package.sh [linux-x64] [win-x64]     (both when none is named)
# The grids and icons are made by running the published Linux game, so this runs on a 64-bit Linux PC.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64)
want_linux=false want_windows=false
for t in "${targets[@]}"; do
    case "$t" in
        linux-x64) want_linux=true ;;
        win-x64) want_windows=true ;;
        *) echo "usage: $0 [linux-x64] [win-x64]" >&2; exit 2 ;;
    esac
done
if [ "$(uname -s) $(uname -m)" != "Linux x86_64" ]; then
    echo "packaging runs the published Linux game (to bake the grids and draw the icons): run it on 64-bit Linux" >&2
    exit 1
fi

# The checks of the desktop files, and zip, come from the system's packages when missing.
need=()
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
$want_windows && ! command -v zip >/dev/null 2>&1 && need+=(zip)
if [ ${#need[@]} -gt 0 ]; then
    echo "installing ${need[*]}..." >&2
    if [ "$(id -u)" -eq 0 ]; then sudo_cmd=""; else sudo_cmd="sudo"; fi
    $sudo_cmd apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}" >/dev/null
fi

id=example.shadowerrands.ShadowErrands
version=$(dotnet msbuild src/app/App.csproj -nologo -getProperty:Version)
if $want_linux && ! grep -q "<release version=\"$version\"" "packaging/linux/$id.metainfo.xml"; then
    echo "packaging/linux/$id.metainfo.xml has no <release> entry for $version: write its release notes there" >&2
    exit 1
fi
# Files in the packages carry the commit's time, not the moment they were packed.
stamp=$(git log -1 --format=%ct 2>/dev/null || date -u +%s)
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
dist="$root/dist"
work="$dist/work"
rm -rf "$work"
mkdir -p "$work"

built=()
publish() {
    local rid=$1
    shift
    echo "publishing $rid..." >&2
    dotnet publish src/app/App.csproj -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
        -o "$work/$rid" -nologo -v quiet "$@" >&2
}

# The Linux build comes first whichever is asked for: it bakes the grids and draws the icons both packages use.
publish linux-x64
levels=$("$work/linux-x64/ShadowErrands" --list-levels | wc -l)
grids=$(find "$work/linux-x64/content/grids" -name 'grid-*.bin' 2>/dev/null | wc -l)
if [ "$grids" -lt "$levels" ] || [ ! -f "$work/linux-x64/content/startup.jitprofile" ]; then
    echo "the published game carries $grids grids for $levels levels and no start-up record: the bake did not run" >&2
    exit 1
fi
"$work/linux-x64/ShadowErrands" --write-icons "$work/icons" >/dev/null

# ---------- licences ----------
licences="$work/LICENSES"
mkdir -p "$licences"
cp src/platform/assets/fonts/LICENSE-DejaVu.txt "$licences/DejaVu-fonts.txt"
package_version() { grep -o "\"$1/[^\"]*\"" "$work/linux-x64/ShadowErrands.deps.json" | head -n 1 | sed 's|.*/||; s|"||g'; }
nuspec_field() { sed -n "s|.*<$2[^>]*>\(.*\)</$2>.*|\1|p" "$1" | head -n 1; }
jitter=$(package_version Jitter2)
jitter_dir="$packages/jitter2/$jitter"
{
    echo "Jitter2 $jitter ($(nuspec_field "$jitter_dir/jitter2.nuspec" projectUrl))"
    echo
    cat "$jitter_dir/LICENSE"
    if [ -f "$jitter_dir/THIRD-PARTY-NOTICES.txt" ]; then echo; echo; cat "$jitter_dir/THIRD-PARTY-NOTICES.txt"; fi
} > "$licences/Jitter2.txt"
raylib_cs=$(package_version Raylib-cs)
raylib_dir="$packages/raylib-cs/$raylib_cs"
raylib_native=$(grep -o 'official [0-9.]* release' "$raylib_dir/README.md" | head -n 1 | sed 's/official \(.*\) release/raylib \1/')
sed -e "s|@RAYLIB_CS_VERSION@|$raylib_cs|" -e "s|@RAYLIB_NATIVE@|${raylib_native:-the build Raylib-cs $raylib_cs ships}|" \
    -e "s|@RAYLIB_CS_PROJECT@|$(nuspec_field "$raylib_dir/raylib-cs.nuspec" projectUrl)|" \
    -e "s|@RAYLIB_CS_REPOSITORY@|$(sed -n 's|.*<repository[^>]*url="\([^"]*\)".*|\1|p' "$raylib_dir/raylib-cs.nuspec")|" \
    -e "s|@RAYLIB_CS_LICENSE@|$(nuspec_field "$raylib_dir/raylib-cs.nuspec" license)|" \
    packaging/licences/raylib.txt > "$licences/raylib.txt"
runtime_licences() {
    local rid=$1 runtime
    runtime=$(sed -n 's/.*"version": "\([^"]*\)".*/\1/p' "$work/$rid/ShadowErrands.runtimeconfig.json" | head -n 1)
    local pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
    { echo ".NET runtime $runtime ($rid)"; echo; cat "$pack/LICENSE.TXT"; echo; echo; cat "$pack/THIRD-PARTY-NOTICES.TXT"; } > "$2/dotnet-runtime.txt"
}
for f in "$licences"/*.txt; do [ -s "$f" ] || { echo "licence $f came out empty" >&2; exit 1; }; done

# ---------- Linux ----------
if $want_linux; then
    name="ShadowErrands-$version-linux-x64"
    stage="$work/stage/$name"
    mkdir -p "$stage/share/applications" "$stage/share/metainfo" "$stage/share/icons"
    cp -a "$work/linux-x64" "$stage/lib"
    cp packaging/linux/ShadowErrands packaging/linux/install.sh "$stage/"
    sed "s/@VERSION@/$version/g" packaging/README-linux.txt > "$stage/README.txt"
    cp -R "$licences" "$stage/LICENSES"
    runtime_licences linux-x64 "$stage/LICENSES"
    cp -R "$work/icons/hicolor" "$stage/share/icons/"
    cp "packaging/linux/$id.desktop" "$stage/share/applications/"
    # The listing's pictures: the main screenshot, then the level gallery as far as it exists, by their place in the repository.
    shots="    <screenshot type=\"default\"><caption>Kit on a street of Brindle Bay</caption><image>https://shadowerrands.example/docs/screenshot.png</image></screenshot>"
    while read -r png; do
        [ -f "$png" ] || continue
        level=$(basename "$png" .png | grep -o '[0-9]\+' | head -n 1 | sed 's/^0*//')
        shots+=$'\n'"    <screenshot><caption>Level ${level:-$(basename "$png" .png)}</caption><image>https://shadowerrands.example/$png</image></screenshot>"
    done < <(ls docs/levels/*.png 2>/dev/null | sort -V)
    awk -v shots="$shots" '{ if ($0 ~ /^@SCREENSHOTS@$/) print shots; else print }' \
        "packaging/linux/$id.metainfo.xml" > "$stage/share/metainfo/$id.metainfo.xml"
    desktop-file-validate "$stage/share/applications/$id.desktop"
    appstreamcli validate --no-net "$stage/share/metainfo/$id.metainfo.xml" >/dev/null ||
        { appstreamcli validate --no-net "$stage/share/metainfo/$id.metainfo.xml" >&2 || true; exit 1; }
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -czf "$dist/$name.tar.gz" -C "$work/stage" "$name"
    built+=("$name.tar.gz")
    echo "$dist/$name.tar.gz"
fi

# ---------- Windows ----------
if $want_windows; then
    publish win-x64 -p:WindowsRelease=true -p:WindowsReleaseIcon="$work/icons/ShadowErrands.ico"
    # The grids are the same on either system: little-endian files, each used only when the layout stored in it equals
    # the level's number for number, so a level laid out differently there is baked as it starts, as without them.
    # The start-up record stays behind: it names the Linux runtime's own libraries, and Windows records its own.
    rm -rf "$work/win-x64/content/grids"
    cp -R "$work/linux-x64/content/grids" "$work/win-x64/content/grids"
    name="ShadowErrands-$version-win-x64"
    stage="$work/stage/$name"
    mkdir -p "$stage"
    cp -a "$work/win-x64/." "$stage/"
    sed "s/@VERSION@/$version/g; s/\$/\r/" packaging/README-windows.txt > "$stage/README.txt"
    cp -R "$licences" "$stage/LICENSES"
    runtime_licences win-x64 "$stage/LICENSES"
    rm -f "$dist/$name.zip"
    find "$work/stage/$name" -exec touch -h -d "@$stamp" {} +
    (cd "$work/stage" && find "$name" -print | LC_ALL=C sort | zip -q -X -@ "$dist/$name.zip")
    built+=("$name.zip")
    echo "$dist/$name.zip"
fi
rm -rf "$work"
# For the download page: a player can check what arrived.
(cd "$dist" && sha256sum "${built[@]}" > SHA256SUMS)
