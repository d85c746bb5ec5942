#!/usr/bin/env bash
# Builds the packages a player installs: the game with its own .NET runtime (trimmed to what it uses, compiled
# ahead of time), the drawing library's and SQLite's native files for that system, and the icon.
#
#   scripts/package.sh [-o DIR] [RID...]      RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (default: all four)
#
# Into DIR (default dist/):
#   linux-x64   trailbreaker-VERSION-linux-x64/         a folder that runs from wherever it is (AppDir layout:
#                                                       AppRun, the desktop entry and icon, the game in usr/)
#               trailbreaker-VERSION-linux-x64.tar.gz   that folder, to download
#   win-x64     trailbreaker-VERSION-win-x64.zip        a folder with Trailbreaker.exe
#   osx-arm64   trailbreaker-VERSION-osx-arm64.zip      Trailbreaker.app (Apple silicon)
#   osx-x64     trailbreaker-VERSION-osx-x64.zip        Trailbreaker.app (Intel)
# and sizes.txt, the size report that is also printed. The runtimes build side by side; each one's build log
# is kept in DIR/.build/RID/build.log.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd -P)

all=(linux-x64 win-x64 osx-arm64 osx-x64)
out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        -o) [ $# -ge 2 ] || { echo "package.sh: -o needs a folder" >&2; exit 2; }
            out="$2"; shift 2 ;;
        -h|--help) sed -n '2,19p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "package.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
        *) case " ${all[*]} " in
               *" $1 "*) rids+=("$1") ;;
               *) echo "package.sh: no package for \"$1\"; the runtimes are: ${all[*]}" >&2; exit 2 ;;
           esac
           shift ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")
for tool in dotnet tar gzip zip; do
    command -v "$tool" >/dev/null || { echo "package.sh: needs $tool on the PATH" >&2; exit 2; }
done
mkdir -p "$out"
out=$(cd "$out" && pwd -P)

project=src/Game/Game.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -p:Configuration=Release | tr -d '[:space:]')
icons="$root/src/Game/assets/icon"
name=Trailbreaker
id=trailbreaker
declare -A unpacked_dir   # each package's folder as a player unpacks it

# One runtime's build. Its intermediate files stay in DIR/.build/RID/artifacts, so that building again after a
# change is quicker; the published files are made afresh every time.
publish() {
    local rid=$1 work="$out/.build/$1"
    rm -rf "$work/publish"
    mkdir -p "$work"
    dotnet publish "$project" -c Release -r "$rid" -p:GamePackage=true -nodeReuse:false \
        --artifacts-path "$work/artifacts" -o "$work/publish" >"$work/build.log" 2>&1
}

# The files of a runtime's package that must be there, or the game cannot start on that system.
natives() {
    case "$1" in
        linux-*) echo "$name libraylib.so libe_sqlite3.so" ;;
        win-*) echo "$name.exe raylib.dll e_sqlite3.dll" ;;
        osx-*) echo "$name libraylib.dylib libe_sqlite3.dylib" ;;
    esac
}

readme() {
    cat <<EOF
$name $version ($1)

An off-road driving game. Your progress is saved in $2;
start the game with --data-dir FOLDER to keep it elsewhere, and with --help for every option.
EOF
}

package_linux() {
    local rid=$1 dir="$out/$id-$version-$1"
    rm -rf "$dir" "$dir.tar.gz"
    mkdir -p "$dir/usr/lib/$id"
    cp -a "$out/.build/$rid/publish/." "$dir/usr/lib/$id/"
    for size in 32 48 64 128 256; do
        install -D -m 644 "$icons/$id-$size.png" "$dir/usr/share/icons/hicolor/${size}x${size}/apps/$id.png"
    done
    cp "$icons/$id-256.png" "$dir/$id.png"
    ln -s "$id.png" "$dir/.DirIcon"
    cat >"$dir/AppRun" <<'EOF'
#!/bin/sh
# Starts the game from wherever this folder is, also through a link to this file.
here=$(dirname "$(readlink -f "$0")")
exec "$here/usr/lib/trailbreaker/Trailbreaker" "$@"
EOF
    chmod 755 "$dir/AppRun"
    ln -s AppRun "$dir/$id"
    # The folder's own entry, as an AppDir carries it; the menu gets one with this folder's path in it.
    desktop_entry "$id" >"$dir/$id.desktop"
    install -m 755 "$root/scripts/linux/install-menu-entry.sh" "$dir/install-menu-entry.sh"
    install -m 755 "$root/scripts/linux/uninstall-menu-entry.sh" "$dir/uninstall-menu-entry.sh"
    {
        readme "$rid" "\$XDG_DATA_HOME/$id (usually ~/.local/share/$id)"
        cat <<EOF

Run it:                        ./$id   (or ./AppRun; the folder can be anywhere)
Add it to the applications menu:   ./install-menu-entry.sh
Take it out of the menu again:     ./uninstall-menu-entry.sh
EOF
    } >"$dir/README.txt"
    tar --sort=name --owner=0 --group=0 --numeric-owner -C "$out" -cf - "$(basename "$dir")" | gzip -9n >"$dir.tar.gz"
    unpacked_dir[$rid]=$dir
}

# A desktop entry whose Exec is the given command line (already quoted as desktop entries want).
desktop_entry() {
    cat <<EOF
[Desktop Entry]
Type=Application
Version=1.4
Name=$name
GenericName=Off-road driving game
Comment=Drive off-road vehicles through fifteen levels, and tune and dress them up in the garage
Exec=$1
Icon=$id
Terminal=false
Categories=Game;Simulation;
Keywords=driving;off-road;offroad;car;truck;
StartupWMClass=$name
EOF
}

package_windows() {
    local rid=$1 stage="$out/.build/$1/stage" folder="$id-$version-$1"
    rm -rf "$stage" "$out/$folder.zip"
    mkdir -p "$stage/$folder"
    cp -a "$out/.build/$rid/publish/." "$stage/$folder/"
    readme "$rid" "%APPDATA%\\$name" | sed 's/$/\r/' >"$stage/$folder/README.txt"
    (cd "$stage" && zip -q -r -X -9 "$out/$folder.zip" "$folder")
    unpacked_dir[$rid]=$stage/$folder
}

package_mac() {
    local rid=$1 stage="$out/.build/$1/stage" app
    app="$stage/$name.app"
    rm -rf "$stage" "$out/$id-$version-$rid.zip"
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
    cp -a "$out/.build/$rid/publish/." "$app/Contents/MacOS/"
    cp "$icons/$id.icns" "$app/Contents/Resources/$id.icns"
    cat >"$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>$name</string>
    <key>CFBundleDisplayName</key><string>$name</string>
    <key>CFBundleExecutable</key><string>$name</string>
    <key>CFBundleIdentifier</key><string>org.trailbreaker.game</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>CFBundleIconFile</key><string>$id.icns</string>
    <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
    <key>LSApplicationCategoryType</key><string>public.app-category.racing-games</string>
    <key>NSHighResolutionCapable</key><true/>
    <key>NSPrincipalClass</key><string>NSApplication</string>
</dict>
</plist>
EOF
    readme "$rid" "~/Library/Application Support/$name" >"$stage/README.txt"
    (cd "$stage" && zip -q -r -X -9 "$out/$id-$version-$rid.zip" "$name.app" README.txt)
    unpacked_dir[$rid]=$app
}

echo "Building $name $version for ${rids[*]} into $out ..."
pids=()
for rid in "${rids[@]}"; do
    publish "$rid" &
    pids+=($!)
done
failed=0
for i in "${!rids[@]}"; do
    if ! wait "${pids[$i]}"; then
        echo "package.sh: the build for ${rids[$i]} failed; the end of $out/.build/${rids[$i]}/build.log:" >&2
        tail -n 30 "$out/.build/${rids[$i]}/build.log" >&2
        failed=1
    fi
done
[ $failed = 0 ] || exit 1

for rid in "${rids[@]}"; do
    for file in $(natives "$rid"); do
        [ -f "$out/.build/$rid/publish/$file" ] || { echo "package.sh: the $rid build has no $file" >&2; exit 1; }
    done
    case "$rid" in
        linux-*) package_linux "$rid" ;;
        win-*) package_windows "$rid" ;;
        osx-*) package_mac "$rid" ;;
    esac
done

# The report: each package's download and unpacked size, its file count, and its native files.
mb() { awk -v b="$1" 'BEGIN { printf "%.1f MB", b / 1000000 }'; }
{
    echo "$name $version packages (MB = 1,000,000 bytes; unpacked = the sum of the files' sizes)"
    for rid in "${rids[@]}"; do
        case "$rid" in
            linux-*) archive="$id-$version-$rid.tar.gz" ;;
            *) archive="$id-$version-$rid.zip" ;;
        esac
        folder=${unpacked_dir[$rid]}
        unpacked=$(find "$folder" -type f -printf '%s\n' | awk '{ s += $1 } END { print s }')
        count=$(find "$folder" -type f | wc -l)
        echo
        echo "$archive: $(mb "$(stat -c %s "$out/$archive")") to download, $(mb "$unpacked") unpacked in $count files"
        for file in $(natives "$rid"); do
            printf '    %-20s %s\n' "$file" "$(mb "$(stat -c %s "$out/.build/$rid/publish/$file")")"
        done
    done
} | tee "$out/sizes.txt"
