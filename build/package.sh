#!/usr/bin/env bash
# Builds every installable package of the game into dist/, from a clean clone, on Linux, with tools from Debian's
# packages (dpkg-deb, nsis, zip, python3, binutils) and NuGet only:
#   dist/murvellon_<version>_amd64.deb            Debian and Ubuntu (the game under /opt/murvellon)
#   dist/Murvellon-<version>-win-x64-setup.exe    Windows, installed per user
#   dist/Murvellon-<version>-macos-arm64.zip      macOS on Apple silicon (Murvellon.app, not signed)
#   dist/Murvellon-<version>-macos-x64.zip        macOS on Intel
#   dist/SHA256SUMS
# Every package is the self-contained ReadyToRun build of src/Murvellon.Desktop: the same kind of build on each system
# (Native AOT cannot be built for Windows or macOS from Linux), carrying the .NET runtime, Raylib, SQLite and assets/.
# The version is the one in Directory.Build.props. build/check-packages.sh checks the result.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

for tool in dotnet dpkg-deb makensis zip python3 objdump gzip; do
  command -v "$tool" >/dev/null || { echo "package.sh needs $tool (see the README's Publishing section)" >&2; exit 1; }
done

version=$(dotnet msbuild src/Murvellon.Desktop/Murvellon.Desktop.csproj -getProperty:Version)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "unexpected version '$version'" >&2; exit 1; }
# The release date: the last commit's day, so that two builds of one commit are alike.
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
id=org.example.murvellon
work=$root/build/work
dist=$root/dist
rm -rf "$work" "$dist"
mkdir -p "$work" "$dist"
started=$(date +%s)

publish() {
  echo "== publish $1"
  dotnet publish src/Murvellon.Desktop -c Release -r "$1" --self-contained -o "$work/publish/$1" \
    -p:ContinuousIntegrationBuild=true -v:q -nologo
}

for rid in linux-x64 win-x64 osx-arm64 osx-x64; do
  publish "$rid"
  # The repository's own settings file for git travels with assets/ but is nothing the game reads.
  rm -f "$work/publish/$rid/assets/.gitattributes"
done

# ---------------------------------------------------------------- Debian package
echo "== deb"
deb=$work/deb
opt=$deb/opt/murvellon
mkdir -p "$opt" "$deb/usr/bin" "$deb/DEBIAN" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
  "$deb/usr/share/doc/murvellon" "$deb/usr/share/man/man6" "$deb/usr/share/lintian/overrides"
cp -a "$work/publish/linux-x64/." "$opt/"
# The runtime's tracing provider needs LTTng, which the game does not use; without it the runtime simply traces nothing.
rm -f "$opt/libcoreclrtraceptprovider.so"
# Andika comes from Debian's fonts-sil-andika (a dependency) rather than as a second copy of the same font.
rm "$opt/assets/Fonts/Andika-Regular.ttf"
ln -s /usr/share/fonts/truetype/andika/Andika-Regular.ttf "$opt/assets/Fonts/Andika-Regular.ttf"
strip --strip-unneeded "$opt"/*.so "$opt/Murvellon" "$opt/createdump"
find "$deb" -type d -exec chmod 0755 {} +
find "$deb" -type f -exec chmod 0644 {} +
chmod 0755 "$opt/Murvellon" "$opt/createdump"

cat > "$deb/usr/bin/murvellon" <<'LAUNCHER'
#!/bin/sh
# Starts Murvellon. The program is found relative to this launcher (/usr/bin/../../opt/murvellon), so an unpacked copy
# of the package (dpkg -x) starts its own program too.
here=$(dirname "$(readlink -f "$0")")
exec "$here/../../opt/murvellon/Murvellon" "$@"
LAUNCHER
chmod 0755 "$deb/usr/bin/murvellon"

cp build/linux/$id.desktop "$deb/usr/share/applications/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" build/linux/$id.metainfo.xml > "$deb/usr/share/metainfo/$id.metainfo.xml"
for size in 16 22 24 32 48 64 128 256 512; do
  mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
  cp "assets/AppIcon/murvellon-$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/$id.png"
done
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" build/linux/murvellon.6 | gzip -9n > "$deb/usr/share/man/man6/murvellon.6.gz"
cp build/linux/copyright "$deb/usr/share/doc/murvellon/copyright"
{
  echo "murvellon ($version) unstable; urgency=medium"
  echo
  echo "  * Murvellon $version."
  echo
  echo " -- The Murvellon maintainers <maintainers@murvellon.example.org>  $(date -u -R -d "$date")"
} | gzip -9n > "$deb/usr/share/doc/murvellon/changelog.gz"
cp build/linux/lintian-overrides "$deb/usr/share/lintian/overrides/murvellon"
find "$deb/usr" -type f -exec chmod 0644 {} +
chmod 0755 "$deb/usr/bin/murvellon"

# The lowest C library the shipped programs ask for.
glibc=$(objdump -T "$opt"/*.so "$opt/Murvellon" 2>/dev/null | grep -o 'GLIBC_[0-9.]*' | sed 's/GLIBC_//' | sort -V | tail -1)
cat > "$deb/DEBIAN/control" <<CONTROL
Package: murvellon
Version: $version
Section: education
Priority: optional
Architecture: amd64
Maintainer: The Murvellon maintainers <maintainers@murvellon.example.org>
Installed-Size: $(du -sk --exclude=DEBIAN "$deb" | cut -f1)
Depends: libc6 (>= $glibc), libgcc-s1, libstdc++6, libgl1, libgl1-mesa-dri | libgl1-amber-dri, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libasound2 | libasound2t64, fonts-sil-andika
Recommends: fontconfig, fonts-dejavu-core, libpulse0, libssl3 | libssl3t64
Homepage: https://murvellon.example.org/
Description: programming with blocks, a learning game for children
 Murvellon teaches children of 6 to 10 to program with blocks. An exercise
 shows a small pixel picture as a board of tiles with a rabbit on it; the
 child arranges blocks (moves, drawing, variables, loops, conditions), plays
 the program step by step and tries to make the goal picture. Ten lessons
 climb from first moves to loops, variables and conditions; the game speaks
 Polish and English.
CONTROL
dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/murvellon_${version}_amd64.deb" >/dev/null

# ---------------------------------------------------------------- Windows installer
echo "== windows installer"
win=$work/publish/win-x64
nsis=$work/nsis
mkdir -p "$nsis"
# The lists of files to install and to remove, so that the uninstaller removes exactly what was installed.
python3 - "$win" "$nsis/files.nsh" "$nsis/unfiles.nsh" <<'LISTS'
import os, sys
source, files, unfiles = sys.argv[1:]
folders, names = [], []
for folder, subfolders, entries in os.walk(source):
    subfolders.sort()
    relative = os.path.relpath(folder, source)
    if relative != ".":
        folders.append(relative.replace("/", "\\"))
    names += [os.path.join(relative, entry).replace("/", "\\").removeprefix(".\\") for entry in sorted(entries)]
with open(files, "w") as out:
    for folder in [""] + folders:
        out.write(f'SetOutPath "$INSTDIR{chr(92) + folder if folder else ""}"\n')
        for name in names:
            if os.path.dirname(name.replace("\\", "/")).replace("/", "\\") == folder:
                out.write(f'File "{os.path.join(source, name.replace(chr(92), "/"))}"\n')
    out.write('SetOutPath "$INSTDIR"\n')
with open(unfiles, "w") as out:
    for name in names:
        out.write(f'Delete "$INSTDIR\\{name}"\n')
    for folder in sorted(folders, key=lambda f: -f.count("\\")):
        out.write(f'RMDir "$INSTDIR\\{folder}"\n')
LISTS
makensis -V2 -NOCD \
  -DVERSION="$version" -DICON="$root/assets/AppIcon/murvellon.ico" -DFILES="$nsis/files.nsh" -DUNFILES="$nsis/unfiles.nsh" \
  -DSIZE_KB="$(du -sk "$win" | cut -f1)" -DOUTFILE="$dist/Murvellon-$version-win-x64-setup.exe" build/windows/installer.nsi

# ---------------------------------------------------------------- macOS apps
for arch in arm64 x64; do
  echo "== macos $arch"
  app=$work/macos-$arch/Murvellon.app
  mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
  cp -a "$work/publish/osx-$arch/." "$app/Contents/MacOS/"
  cp assets/AppIcon/murvellon.icns "$app/Contents/Resources/Murvellon.icns"
  # The lowest macOS every shipped library runs on (Raylib's is the highest), read from the files themselves.
  minimum=$(python3 build/macho_minimum.py --max "$app/Contents/MacOS")
  python3 - "$app/Contents/Info.plist" "$version" "$minimum" "$id" <<'PLIST'
import plistlib, sys
path, version, minimum, identifier = sys.argv[1:]
info = {
    "CFBundleDevelopmentRegion": "en",
    "CFBundleDisplayName": "Murvellon",
    "CFBundleExecutable": "Murvellon",
    "CFBundleIconFile": "Murvellon.icns",
    "CFBundleIdentifier": identifier,
    "CFBundleInfoDictionaryVersion": "6.0",
    "CFBundleLocalizations": ["en", "pl"],
    "CFBundleName": "Murvellon",
    "CFBundlePackageType": "APPL",
    "CFBundleShortVersionString": version,
    "CFBundleVersion": version,
    "LSApplicationCategoryType": "public.app-category.educational-games",
    "LSMinimumSystemVersion": minimum,
    "NSHighResolutionCapable": True,
    "NSHumanReadableCopyright": "The Murvellon maintainers",
}
with open(path, "wb") as out:
    plistlib.dump(info, out)
PLIST
  printf 'APPL????' > "$app/Contents/PkgInfo"
  (cd "$work/macos-$arch" && zip -qry -X "$dist/Murvellon-$version-macos-$arch.zip" Murvellon.app)
done

(cd "$dist" && sha256sum -- *.deb *.exe *.zip > SHA256SUMS)
echo "== done in $(( $(date +%s) - started )) s"
ls -l "$dist"
