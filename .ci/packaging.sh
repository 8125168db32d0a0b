#!/usr/bin/env bash
# Package checks: builds the .deb and the tarball (packaging/build.sh), validates the menu entry
# and the metainfo, runs the game from the extracted .deb (--version, and --screenshot under Xvfb),
# and checks that the tarball's user install and uninstall leave ~/.local as it was, in a
# temporary HOME. Non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")/.."

need=()
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
command -v dpkg-deb >/dev/null 2>&1 || need+=(dpkg)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}") >/tmp/ci-apt-packaging.log 2>&1 \
    || { echo "apt-get install failed:"; tail -n 20 /tmp/ci-apt-packaging.log; }
fi

fail=0
failed() { echo "PACKAGING FAIL: $*"; fail=1; }
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
app_id=org.puddlejump.eggbloom

start=$(date +%s)
if ! bash packaging/build.sh --out "$tmp/out" >"$tmp/build.log" 2>&1; then
  echo "PACKAGING FAIL: packaging/build.sh"
  tail -n 30 "$tmp/build.log"
  exit 1
fi
echo "packages built in $(( $(date +%s) - start )) s"
version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
deb="$tmp/out/eggbloom_${version}_amd64.deb"
tarball="$tmp/out/eggbloom-$version-linux-x64.tar.gz"
[ -f "$deb" ] || failed "no $deb"
[ -f "$tarball" ] || failed "no $tarball"

# Reads a PNG's size from its header (standard library only).
png_size() { python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(24); assert d[:8]==b"\x89PNG\r\n\x1a\n"; print("%dx%d" % struct.unpack(">II", d[16:24]))' "$1" 2>/dev/null; }

# --- the .deb: its control data, then the game run from the extracted tree
dpkg-deb -f "$deb" Version | grep -qx "$version" || failed ".deb version is not $version"
dpkg-deb -f "$deb" Depends | grep -q "libgl1" || failed ".deb does not depend on the GL library"
dpkg-deb -f "$deb" Depends | grep -q "libx11-6" || failed ".deb does not depend on the X11 library"
root="$tmp/root"
dpkg -x "$deb" "$root" || failed "dpkg -x"
desktop="$root/usr/share/applications/$app_id.desktop"
metainfo="$root/usr/share/metainfo/$app_id.metainfo.xml"
desktop-file-validate "$desktop" || failed "desktop-file-validate"
appstreamcli validate --no-net "$metainfo" || failed "appstreamcli validate"
grep -q "<release version=\"$version\"" "$metainfo" || failed "the metainfo has no release $version"
for s in 16 32 48 64 128 256 512; do
  icon="$root/usr/share/icons/hicolor/${s}x${s}/apps/$app_id.png"
  [ "$(png_size "$icon")" = "${s}x${s}" ] || failed "icon ${s}x${s} missing or of the wrong size"
done

exe="$root/usr/bin/eggbloom"
said=$("$exe" --version 2>&1) || failed "the installed game's --version failed: $said"
[ "$said" = "Eggbloom $version" ] || failed "--version said \"$said\", expected \"Eggbloom $version\""
# The window class is the window's title, the product name: the menu entry must name it.
grep -qx "StartupWMClass=${said%% *}" "$desktop" || failed "StartupWMClass does not match the window class ${said%% *}"
if xvfb-run -a -s "-screen 0 1280x720x24" "$exe" --data-dir "$tmp/deb-data" --ads off --frames 30 --screenshot "$tmp/deb-shot.png" >"$tmp/deb-run.log" 2>&1; then
  [ "$(png_size "$tmp/deb-shot.png")" = "1280x720" ] || failed "the installed game's screenshot is missing or of the wrong size"
  [ "$(stat -c %s "$tmp/deb-shot.png" 2>/dev/null || echo 0)" -gt 20000 ] || failed "the installed game's screenshot looks empty"
else
  failed "the installed game did not run under Xvfb"; tail -n 10 "$tmp/deb-run.log"
fi
for shot in MainMenu ToyList; do
  [ "$(png_size "$tmp/out/screenshots/$shot.png")" = "1280x720" ] || failed "the $shot screenshot for the metainfo was not taken"
done

# --- the tarball: user install and uninstall in a temporary HOME with a saved game in it
home="$tmp/home"
mkdir -p "$home/.local/share/eggbloom" "$home/.local/bin" "$home/.local/share/applications"
echo "a saved game" > "$home/.local/share/eggbloom/prefs.db"
echo "someone else's entry" > "$home/.local/share/applications/other.desktop"
snapshot() { (cd "$home" && find . \( -type d -printf '%y %m %p\n' \) -o \( -printf '%y %m %s %p\n' \) | sort); }
before=$(snapshot)
mkdir -p "$tmp/unpack" && tar -xzf "$tarball" -C "$tmp/unpack" || failed "tar -x"
pkg="$tmp/unpack/eggbloom-$version-linux-x64"

HOME="$home" sh "$pkg/install.sh" --user >"$tmp/install.log" 2>&1 || { failed "install.sh --user"; cat "$tmp/install.log"; }
user_desktop="$home/.local/share/applications/$app_id.desktop"
said=$(HOME="$home" "$home/.local/bin/eggbloom" --version 2>&1) || true
[ "$said" = "Eggbloom $version" ] || failed "the user install's --version said \"$said\""
desktop-file-validate "$user_desktop" || failed "desktop-file-validate (user install)"
grep -qx "Exec=$home/.local/bin/eggbloom" "$user_desktop" || failed "the user install's menu entry does not start $home/.local/bin/eggbloom"
[ -f "$home/.local/share/icons/hicolor/48x48/apps/$app_id.png" ] || failed "the user install has no 48 px icon"

# Installing again over itself replaces the earlier install.
HOME="$home" sh "$pkg/install.sh" --user >"$tmp/install2.log" 2>&1 || { failed "a second install.sh --user"; cat "$tmp/install2.log"; }
HOME="$home" sh "$home/.local/lib/eggbloom/uninstall.sh" >"$tmp/uninstall.log" 2>&1 || { failed "uninstall.sh"; cat "$tmp/uninstall.log"; }
after=$(snapshot)
if [ "$before" != "$after" ]; then
  failed "install and uninstall changed ~/.local:"
  diff <(echo "$before") <(echo "$after") | head -n 20
fi

# A file of someone else's in the way stops the install and changes nothing.
echo "not ours" > "$home/.local/bin/eggbloom"
blocked=$(snapshot)
if HOME="$home" sh "$pkg/install.sh" --user >"$tmp/install3.log" 2>&1; then
  failed "install.sh overwrote a file that was not its own"
fi
[ "$(snapshot)" = "$blocked" ] || failed "a refused install still changed ~/.local"
grep -q "not ours" "$home/.local/bin/eggbloom" || failed "the file in the way was changed"

if [ $fail -eq 0 ]; then
  echo "packaging checks passed ($(( $(date +%s) - start )) s)"
fi
exit $fail
