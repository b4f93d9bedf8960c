#!/usr/bin/env bash
# Checks what build/package.sh left in dist/, as a parent's machine would meet it:
#   - the checksums; lintian (no error, no warning), desktop-file-validate and appstreamcli on the .deb;
#   - the .deb installed with dpkg into a throw-away root, its launcher started under Xvfb as an ordinary user with a
#     fresh home: the first start stores its data in that home, the second reaches the lesson menu (screenshot), a
#     missing Raylib is told in the log; then the package is removed again and the child's data stays;
#   - the Windows installer's file list (7z l), the exe a windowed program with the game's icon; under Wine the silent
#     per-user install, the installed game reaching the lesson menu in Polish (screenshot) with its data under
#     %LOCALAPPDATA%, and the uninstaller removing the program and leaving the data;
#   - both macOS zips: the .app layout, Info.plist (plistlib), the .icns, the minimum system against the libraries.
# Screenshots and logs go to build/work/check/. Set MURVELLON_CHECK_SKIP_WINE=1 to leave Wine out.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
dist=$root/dist
out=$root/build/work/check
rm -rf "$out"
mkdir -p "$out"

version=$(dotnet msbuild src/Murvellon.Desktop/Murvellon.Desktop.csproj -getProperty:Version)
deb=$dist/murvellon_${version}_amd64.deb
setup=$dist/Murvellon-$version-win-x64-setup.exe
id=org.example.murvellon

step() { echo "== $*"; }
fail() { echo "FAILED: $*" >&2; exit 1; }

# Everything started here is stopped by its process id when the script ends, however it ends.
started_pids=()
scratch=$(mktemp -d /tmp/murvellon-check.XXXXXX)
chmod 0755 "$scratch"
wine_prefix=$scratch/wine
cleanup() {
  for pid in "${started_pids[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
  if [ -d "$wine_prefix" ] && command -v wineserver >/dev/null; then
    WINEPREFIX=$wine_prefix wineserver -k 2>/dev/null || true
  fi
  [ -n "${MURVELLON_CHECK_KEEP:-}" ] || rm -rf "$scratch"
}
trap cleanup EXIT

# Waits until a command succeeds, checking every half second, for at most $1 seconds.
wait_for() {
  local limit=$1
  shift
  local until=$(( $(date +%s) + limit ))
  until "$@"; do
    [ "$(date +%s)" -lt "$until" ] || return 1
    sleep 0.5
  done
}

# A virtual screen of our own on a free display number, which it tells through a pipe; sets $display.
start_xvfb() {
  local fifo=$scratch/display-fifo
  mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 800x1300x24 -nolisten tcp 3>"$fifo" >/dev/null 2>&1 &
  started_pids+=("$!")
  read -r display <"$fifo"
}

step "checksums"
(cd "$dist" && sha256sum -c --quiet SHA256SUMS) || fail "SHA256SUMS does not match dist/"
for file in "$deb" "$setup" "$dist/Murvellon-$version-macos-arm64.zip" "$dist/Murvellon-$version-macos-x64.zip"; do
  [ -s "$file" ] || fail "missing $file"
done

# ---------------------------------------------------------------- Debian package
step "lintian"
# Overridden (build/linux/lintian-overrides): dir-or-file-in-opt and the runtime's own zlib.
lintian --fail-on error,warning "$deb" | tee "$out/lintian.txt" | grep -E '^(E|W):' || true
lintian --fail-on error,warning "$deb" >/dev/null || fail "lintian reports errors or warnings (see $out/lintian.txt)"

unpacked=$scratch/unpacked
dpkg-deb -x "$deb" "$unpacked"
step "desktop-file-validate and appstreamcli"
desktop-file-validate "$unpacked/usr/share/applications/$id.desktop"
grep -q '^Categories=Education;Game;' "$unpacked/usr/share/applications/$id.desktop" || fail "the desktop entry is not in Education and Game"
appstreamcli validate --no-net "$unpacked/usr/share/metainfo/$id.metainfo.xml"
for size in 16 22 24 32 48 64 128 256 512; do
  icon=$unpacked/usr/share/icons/hicolor/${size}x${size}/apps/$id.png
  [ "$(identify -format '%wx%h' "$icon")" = "${size}x${size}" ] || fail "icon $icon is not ${size}x${size}"
done
dpkg-deb -f "$deb" Depends | grep -q 'fonts-sil-andika' || fail "the package does not depend on the font it links to"
dpkg-deb -c "$deb" >"$out/deb-contents.txt"
if grep -qE '\.pdb$|/Murvellon[^/]*\.xml$' "$out/deb-contents.txt"; then fail "the .deb holds debugging symbols or XML documentation"; fi

step "dpkg install into a throw-away root"
target=$scratch/root
mkdir -p "$target/var/lib/dpkg/info" "$target/var/lib/dpkg/updates"
touch "$target/var/lib/dpkg/status"
# As root (CI) dpkg runs as it is; as anyone else under fakeroot, which lets it give the files to root.
fake=()
[ "$(id -u)" = 0 ] || fake=(fakeroot)
dpkg_root() { "${fake[@]}" dpkg --root="$target" --force-not-root --force-depends --log=/dev/null "$@"; }
# The root holds no other package, so dpkg is told to go on without the dependencies; they are checked against this
# machine instead, where the game runs.
dpkg_root -i "$deb" >"$out/dpkg-install.txt" 2>&1
dpkg-deb -f "$deb" Depends | tr ',' '\n' | while read -r group; do
  found=no
  for alternative in $(echo "$group" | tr '|' ' ' | sed 's/([^)]*)//g'); do
    dpkg -s "$alternative" >/dev/null 2>&1 && found=yes
  done
  [ "$found" = yes ] || fail "the dependency '$group' is not installed here"
done
dpkg_root -s murvellon | grep -q '^Status: install ok installed' || fail "dpkg does not list murvellon as installed"
[ -x "$target/usr/bin/murvellon" ] && [ -x "$target/opt/murvellon/Murvellon" ] || fail "launcher or program missing"
chmod -R go+rX "$target"
[ "$("$target/usr/bin/murvellon" --version)" = "Murvellon $version" ] || fail "--version does not print Murvellon $version"

# An ordinary user (nobody, when this runs as root) with a fresh, empty home and no XDG variables.
home=$scratch/home
mkdir -p "$home"
as_user=()
if [ "$(id -u)" = 0 ]; then
  chown 65534:65534 "$home"
  as_user=(setpriv --reuid=65534 --regid=65534 --clear-groups)
fi
start_xvfb
touch "$scratch/before-start"
run_game() {
  "${as_user[@]}" env -i HOME="$home" DISPLAY=":$display" PATH=/usr/bin:/bin LANG=pl_PL.UTF-8 "$@" >>"$out/deb-game.txt" 2>&1 &
  game_pid=$!
  started_pids+=("$game_pid")
}
stop_game() {
  kill "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
}
log=$home/.local/share/murvellon/murvellon.log
has_line() { [ -f "$2" ] && grep -q "$1" "$2"; }

# The first start opens the tutorial and keeps that it did in the home's store.
run_game "$target/usr/bin/murvellon"
wait_for 120 has_line "Scene 'Tutorial' is active" "$log" || fail "a first start with a fresh home did not open the tutorial (see $out/deb-game.txt)"
stop_game
[ -s "$home/.local/share/murvellon/store.db" ] || fail "no store in \$XDG_DATA_HOME's default, ~/.local/share/murvellon"
# The second start, the same way, reaches the lesson menu: the store in the home said the tutorial was seen.
run_game "$target/usr/bin/murvellon" --lang pl --ui-map "$home/ui-map.json"
wait_for 120 has_line "Lesson menu first drawn" "$log" || fail "the second start did not reach the lesson menu (see $log)"
wait_for 30 has_line 'Lekcja 1 |' "$home/ui-map.json" || fail "the lesson menu shows no Polish lesson names"
import -display ":$display" -window root "$out/deb-lesson-menu.png"
stop_game
grep -q "built-in font" "$log" && fail "the installed game fell back to the built-in font"
[ -d "$home/.cache/murvellon" ] || fail "no cache folder in ~/.cache/murvellon"
written=$(find "$target/opt" -newer "$scratch/before-start" | head -5)
[ -z "$written" ] || fail "the game wrote into its program folder: $written"
cp "$log" "$out/deb-murvellon.log"

step "a missing Raylib is told in the log"
broken=$scratch/broken
cp -a "$target/opt/murvellon" "$broken"
rm "$broken/libraylib.so"
set +e
"${as_user[@]}" env -i HOME="$home" DISPLAY=":$display" PATH=/usr/bin:/bin "$broken/Murvellon" >"$out/missing-raylib.txt" 2>&1
code=$?
set -e
[ "$code" = 3 ] || fail "a missing Raylib ended with $code, not 3"
grep -q 'the library "raylib" that came with it is missing' "$log" || fail "the log does not say that Raylib is missing"

step "dpkg remove"
dpkg_root -r murvellon >"$out/dpkg-remove.txt"
[ ! -e "$target/opt/murvellon" ] && [ ! -e "$target/usr/bin/murvellon" ] || fail "dpkg -r left the program behind"
[ -s "$home/.local/share/murvellon/store.db" ] || fail "removing the package touched the child's data"

# ---------------------------------------------------------------- Windows installer
step "NSIS installer: 7z l"
7z l "$setup" >"$out/setup-list.txt"
for entry in Murvellon.exe raylib.dll e_sqlite3.dll 'assets/Fonts/Andika-Regular.ttf' 'assets/Fonts/OFL.txt'; do
  grep -q "$entry" "$out/setup-list.txt" || fail "the installer does not hold $entry"
done
if grep -qE '\.pdb$|Murvellon[^/]*\.xml$' "$out/setup-list.txt"; then fail "the installer holds debugging symbols or XML documentation"; fi
7z l -slt "$setup" >"$out/setup-technical.txt"
grep -q '^Type = Nsis' "$out/setup-technical.txt" || fail "7z does not read $setup as an NSIS installer"
7z e -so "$setup" Murvellon.exe >"$scratch/Murvellon.exe"
python3 - "$scratch/Murvellon.exe" <<'PE'
import struct, sys
data = open(sys.argv[1], "rb").read()
pe = struct.unpack_from("<I", data, 0x3C)[0]
assert data[pe:pe + 4] == b"PE\0\0", "not a PE file"
subsystem = struct.unpack_from("<H", data, pe + 24 + 68)[0]
assert subsystem == 2, f"Murvellon.exe is not a windowed program (subsystem {subsystem})"
PE
7z l "$scratch/Murvellon.exe" >"$out/exe-resources.txt"
grep -q 'GROUP_ICON' "$out/exe-resources.txt" || fail "Murvellon.exe carries no icon"

if [ "${MURVELLON_CHECK_SKIP_WINE:-0}" = 1 ] || ! command -v wine >/dev/null; then
  echo "Wine left out"
else
  step "Wine: install, start, uninstall"
  export WINEPREFIX=$wine_prefix WINEDEBUG=-all WINEDLLOVERRIDES="mshtml=;winedbg.exe=d" DISPLAY=":$display"
  # Wine 8.0 mishandles the .NET runtime's double-mapped code memory (write-xor-execute): starts take seconds, and
  # freeing a dynamic method's code can end the process ("Internal CLR error" in DynamicResolver's finalizer). Windows
  # itself is not affected, so the shipped game keeps it on; only these runs under Wine turn it off.
  export DOTNET_EnableWriteXorExecute=0
  wineboot --init >"$out/wine-boot.txt" 2>&1
  user_dir=$(ls -d "$wine_prefix/drive_c/users"/* | grep -v Public | head -1)
  local_app_data=$user_dir/AppData/Local
  wine "$setup" /S >"$out/wine-install.txt" 2>&1
  installed=$local_app_data/Programs/Murvellon
  [ -f "$installed/Murvellon.exe" ] || fail "the silent install left no $installed/Murvellon.exe"
  [ "$(wine "$installed/Murvellon.exe" --version 2>/dev/null | tr -d '\r')" = "Murvellon $version" ] || fail "the Windows build does not print its version"
  start_menu=$(find "$user_dir" -name 'Murvellon.lnk' -path '*Start Menu*' | head -1)
  [ -n "$start_menu" ] || fail "no Start-menu shortcut"
  [ -f "$user_dir/Desktop/Murvellon.lnk" ] || fail "no desktop shortcut (chosen by default)"
  wine reg query 'HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\Murvellon' >"$out/wine-registry.txt" 2>&1
  grep -q "$version" "$out/wine-registry.txt" || fail "the uninstaller is not registered with the version"
  touch "$scratch/before-wine-start"
  wine "$installed/Murvellon.exe" --scene Main --lang pl --ui-map "$(winepath -w "$scratch/wine-ui-map.json")" >"$out/wine-game.txt" 2>&1 &
  wine_pid=$!
  started_pids+=("$wine_pid")
  wine_log=$local_app_data/murvellon/murvellon.log
  wait_for 180 has_line "Lesson menu first drawn" "$wine_log" || fail "the game under Wine did not reach the lesson menu (see $out/wine-game.txt)"
  wait_for 30 has_line 'Lekcja 1 |' "$scratch/wine-ui-map.json" || fail "the lesson menu under Wine shows no Polish lesson names"
  import -display ":$display" -window root "$out/wine-lesson-menu.png"
  wineserver -k || true
  wait "$wine_pid" 2>/dev/null || true
  grep -q "Data folder C:\\\\users\\\\[^\\\\]*\\\\AppData\\\\Local\\\\murvellon" "$wine_log" || fail "the data folder under Wine is not in %LOCALAPPDATA%"
  grep -q "built-in font" "$wine_log" && fail "the game under Wine fell back to the built-in font"
  [ -s "$local_app_data/murvellon/store.db" ] || fail "no store under %LOCALAPPDATA%\\murvellon"
  written=$(find "$installed" -newer "$scratch/before-wine-start" | head -5)
  [ -z "$written" ] || fail "the game under Wine wrote into its program folder: $written"
  cp "$wine_log" "$out/wine-murvellon.log"
  # Without Raylib the game says so in a message box (and the log), and ends when it is closed.
  cp -a "$installed" "$scratch/broken-windows"
  rm "$scratch/broken-windows/raylib.dll"
  wine "$scratch/broken-windows/Murvellon.exe" >"$out/wine-missing-raylib.txt" 2>&1 &
  broken_pid=$!
  started_pids+=("$broken_pid")
  message_box() { box=$(xdotool search --name '^Murvellon$' 2>/dev/null | head -1); [ -n "$box" ]; }
  wait_for 120 message_box || fail "no message box about the missing Raylib under Wine"
  import -display ":$display" -window root "$out/wine-missing-raylib.png"
  xdotool key --window "$box" Return
  set +e
  wait "$broken_pid"
  code=$?
  set -e
  [ "$code" = 3 ] || fail "the game without Raylib ended under Wine with $code, not 3"
  grep -q 'the library "raylib" that came with it is missing' "$wine_log" || fail "the Wine log does not say that Raylib is missing"
  # The uninstaller, run where it is (_?=) so that Wine waits for it.
  wine "$installed/Uninstall.exe" /S "_?=$(winepath -w "$installed")" >"$out/wine-uninstall.txt" 2>&1
  left=$(find "$installed" -type f ! -name Uninstall.exe | head -5)
  [ -z "$left" ] || fail "the uninstaller left program files: $left"
  [ -z "$(find "$user_dir" -name 'Murvellon.lnk')" ] || fail "the uninstaller left a shortcut"
  [ -s "$local_app_data/murvellon/store.db" ] || fail "the uninstaller removed the child's data"
  unset WINEPREFIX DOTNET_EnableWriteXorExecute
fi

# ---------------------------------------------------------------- macOS apps
for arch in arm64 x64; do
  step "macOS $arch"
  unzipped=$scratch/macos-$arch
  mkdir -p "$unzipped"
  (cd "$unzipped" && unzip -q "$dist/Murvellon-$version-macos-$arch.zip")
  python3 - "$unzipped/Murvellon.app" "$version" "$arch" "$root/build" <<'APP'
import os, plistlib, stat, sys
app, version, arch, build = sys.argv[1:]
sys.path.insert(0, build)
import macho_minimum as macho

contents = os.path.join(app, "Contents")
with open(os.path.join(contents, "Info.plist"), "rb") as f:
    info = plistlib.load(f)
expected = {
    "CFBundleIdentifier": "org.example.murvellon",
    "CFBundleExecutable": "Murvellon",
    "CFBundlePackageType": "APPL",
    "CFBundleShortVersionString": version,
    "CFBundleVersion": version,
    "CFBundleIconFile": "Murvellon.icns",
}
for key, value in expected.items():
    assert info.get(key) == value, f"Info.plist {key} is {info.get(key)!r}, not {value!r}"
program = os.path.join(contents, "MacOS", info["CFBundleExecutable"])
assert os.stat(program).st_mode & stat.S_IXUSR, "the program is not executable"
assert os.path.isdir(os.path.join(contents, "MacOS", "assets", "Lessons")), "assets/ is missing"
assert os.path.isfile(os.path.join(contents, "MacOS", "assets", "Fonts", "Andika-Regular.ttf")), "the font is missing"
leftovers = [n for d, _, names in os.walk(contents) for n in names if n.endswith(".pdb") or (n.endswith(".xml") and n.startswith(("Murvellon", "Raylib", "SQLite")))]
assert not leftovers, f"debugging symbols or XML documentation: {leftovers}"

# The minimum system is what the libraries themselves require: Raylib's, the highest of them.
raylib, signed = macho.examine(os.path.join(contents, "MacOS", "libraylib.dylib"))
files = [os.path.join(d, n) for d, _, names in os.walk(contents) for n in names]
highest = max(macho.examine(f)[0] for f in files if macho.is_macho(f))
assert info["LSMinimumSystemVersion"] == macho.text(highest) == macho.text(raylib), \
    f"LSMinimumSystemVersion {info['LSMinimumSystemVersion']}, libraries need {macho.text(highest)}, Raylib {macho.text(raylib)}"
if arch == "arm64":
    unsigned = [f for f in files if macho.is_macho(f) and not macho.examine(f)[1]]
    assert not unsigned, f"Apple silicon runs only signed code (ad hoc is enough); unsigned: {unsigned}"

with open(os.path.join(contents, "Resources", "Murvellon.icns"), "rb") as f:
    icns = f.read()
assert icns[:4] == b"icns" and int.from_bytes(icns[4:8], "big") == len(icns), "Murvellon.icns is not an icon file"
types, at = [], 8
while at < len(icns):
    types.append(icns[at:at + 4].decode())
    assert icns[at + 8:at + 16] == b"\x89PNG\r\n\x1a\n", f"icns entry {types[-1]} is not a PNG"
    at += int.from_bytes(icns[at + 4:at + 8], "big")
assert {"icp4", "ic07", "ic09", "ic10"} <= set(types), f"icns entries {types}"
print(f"Murvellon.app ({arch}): {info['CFBundleIdentifier']} {version}, macOS {info['LSMinimumSystemVersion']} or later")
APP
done

step "all packages checked; screenshots in $out"
