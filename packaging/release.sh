#!/usr/bin/env bash
# Builds the player's release into dist/ from this checkout:
#   roverrocket-VERSION-linux-x64.tar.gz   the game and its two native libraries, its desktop entry, icons, a README,
#                                          install.sh and uninstall.sh
#   roverrocket-VERSION-win-x64.zip        RoverRocket.exe (icon embedded), its two native libraries and a README
#   roverrocket-VERSION-symbols.tar.gz     the symbols of both builds, for reading crash reports
#   SHA256SUMS                             of the three
# VERSION must be the one Directory.Build.props sets, so the archives' names and the game's --version agree.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

fail() {
    echo "release.sh: $*" >&2
    exit 1
}

if [ $# -ne 1 ] || [ -z "$1" ]; then
    echo "usage: packaging/release.sh VERSION   (the version Directory.Build.props sets, such as 0.3.0)" >&2
    exit 2
fi
version=$1
set_version=$(dotnet msbuild src/RoverRocket/RoverRocket.csproj -nologo -getProperty:Version)
[ "$version" = "$set_version" ] || fail "VERSION '$version' is not the version this checkout sets ('$set_version'); change <Version> in Directory.Build.props first, or give '$set_version'."
commit=$(git rev-parse --short=7 HEAD 2>/dev/null) || commit=unknown
if [ "$commit" != unknown ] && [ -n "$(git status --porcelain --untracked-files=no 2>/dev/null)" ]; then
    echo "release.sh: note: the checkout has uncommitted changes; the build says commit $commit but holds them too." >&2
fi
version_line="RoverRocket $version ($commit)"

dist=dist
work=$dist/.work-$version
linux_name=roverrocket-$version-linux-x64
windows_name=roverrocket-$version-win-x64
symbols_name=roverrocket-$version-symbols
rm -rf "$work" "$dist/$linux_name.tar.gz" "$dist/$windows_name.zip" "$dist/$symbols_name.tar.gz" "$dist/SHA256SUMS"
mkdir -p "$work/icons"

# The icon the window draws, as PNGs for the Linux desktop and as the .ico the Windows executable embeds.
dotnet build src/RoverRocket.Dev -c Release -nologo -v:q
dev=(dotnet src/RoverRocket.Dev/bin/Release/net10.0/roverrocket-dev.dll)
"${dev[@]}" icon "$work/icons/roverrocket-256.png" --size 256
"${dev[@]}" icon "$work/icons/roverrocket-512.png" --size 512
"${dev[@]}" icon "$work/icons/roverrocket.ico"

for rid in linux-x64 win-x64; do
    args=(-c Release -r "$rid" -p:PublishProfile=Player -nologo -o "$work/$rid")
    [ "$rid" = win-x64 ] && args+=("-p:PlayerIcon=$PWD/$work/icons/roverrocket.ico")
    dotnet publish src/RoverRocket "${args[@]}"
    mkdir -p "$work/symbols/$rid"
    mv "$work/$rid"/*.pdb "$work/symbols/$rid/"
done

# Archives whose entries carry no build machine's owners or times: the commit's time stamps every file.
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
pack_tar() { # FOLDER ARCHIVE: FOLDER's contents under its own name
    tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$(dirname "$1")" -cf - "$(basename "$1")" | gzip -9n > "$2"
}

linux=$work/$linux_name
mkdir -p "$linux/icons"
cp "$work/linux-x64/roverrocket" "$work/linux-x64/"*.so "$linux/"
cp "$work/icons/roverrocket-256.png" "$work/icons/roverrocket-512.png" "$linux/icons/"
cp packaging/linux/roverrocket.desktop packaging/linux/install-paths.sh "$linux/"
install -m 755 packaging/linux/install.sh packaging/linux/uninstall.sh "$linux/"
sed "s/@VERSION_LINE@/$version_line/" packaging/linux/README.txt > "$linux/README.txt"
pack_tar "$linux" "$dist/$linux_name.tar.gz"

windows=$work/$windows_name
mkdir -p "$windows"
cp "$work/win-x64/roverrocket.exe" "$windows/RoverRocket.exe"
cp "$work/win-x64/"*.dll "$windows/"
# Notepad of old shows a file of bare line feeds on one line.
sed -e "s/@VERSION_LINE@/$version_line/" -e 's/$/\r/' packaging/windows/README.txt > "$windows/README.txt"
python3 - "$windows" "$dist/$windows_name.zip" "$stamp" <<'PY'
import os, sys, time, zipfile
folder, archive, stamp = sys.argv[1], sys.argv[2], int(sys.argv[3])
when = time.gmtime(max(stamp, 315532800))[:6]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for name in sorted(os.listdir(folder)):
        entry = zipfile.ZipInfo(f"{os.path.basename(folder)}/{name}", when)
        entry.compress_type = zipfile.ZIP_DEFLATED
        entry.external_attr = 0o644 << 16
        with open(os.path.join(folder, name), "rb") as f:
            z.writestr(entry, f.read())
PY

mv "$work/symbols" "$work/$symbols_name"
pack_tar "$work/$symbols_name" "$dist/$symbols_name.tar.gz"

(cd "$dist" && sha256sum "$linux_name.tar.gz" "$windows_name.zip" "$symbols_name.tar.gz" > SHA256SUMS)
rm -rf "$work"

echo "release: $version_line"
for f in "$linux_name.tar.gz" "$windows_name.zip" "$symbols_name.tar.gz" SHA256SUMS; do
    printf '  %-44s %10d bytes\n' "$dist/$f" "$(stat -c %s "$dist/$f")"
done
