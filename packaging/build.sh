#!/usr/bin/env bash
# Builds the Linux packages: a self-contained linux-x64 publish laid out under /usr, a .deb built
# with dpkg-deb, and a .tar.gz whose install.sh installs into ~/.local (--user) or a prefix.
#
#   packaging/build.sh [--out DIR] [--no-ready-to-run] [--no-screenshots]
#
# The version comes from Directory.Build.props. Screenshots for the metainfo are taken by the game
# itself (--script ... shot) under xvfb-run when it is there. Prints the paths of what it built.
#
# ReadyToRun is on: measured with packaging/measure-startup.sh (process start to the first frame
# written, under Xvfb, on a busy 8-core machine, 10 runs of each), it takes the median start-up
# from 0.76 s to 0.57 s of wall time and from 4.6 s to 1.7 s of CPU (the art is built on worker
# threads, and without it each of them compiles the same code first), for 3 MB more (89 MB in all)
# and about 20 s more publish time. The runtime's own assemblies come precompiled either way.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/.." && pwd)
out="$root/packaging/out"
ready_to_run=true
screenshots=true
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    --no-ready-to-run) ready_to_run=false; shift ;;
    --no-screenshots) screenshots=false; shift ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "build.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
app_id=org.puddlejump.eggbloom
version=$(dotnet msbuild "$root/src/Desktop/Desktop.csproj" -getProperty:Version)
case "$version" in
  [0-9]*.[0-9]*) ;;
  *) echo "build.sh: could not read the version (got \"$version\")" >&2; exit 1 ;;
esac
date=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "== publish $version (ReadyToRun: $ready_to_run)"
dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=$ready_to_run -p:DebugType=none -p:GenerateDocumentationFile=false \
  -o "$work/publish" -v quiet -nologo
# The bundled window library ships copies for other systems; only linux-x64 runs here.
find "$work/publish" -name '*.pdb' -delete

echo "== icons"
dotnet run --project "$here/IconExport/IconExport.csproj" -c Release -v quiet -- "$work/icons" >/dev/null

# One tree under a prefix; the .deb uses it under /usr, the tarball under any prefix.
stage() {
  local dest=$1
  mkdir -p "$dest/bin" "$dest/lib/eggbloom" "$dest/share/applications" "$dest/share/metainfo" "$dest/share/doc/eggbloom"
  cp -a "$work/publish/." "$dest/lib/eggbloom/"
  ln -s ../lib/eggbloom/eggbloom "$dest/bin/eggbloom"
  mkdir -p "$dest/share/icons"
  cp -a "$work/icons/." "$dest/share/icons/"
  sed -e "s/@VERSION@/$version/g" "$here/$app_id.desktop" > "$dest/share/applications/$app_id.desktop"
  sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$here/$app_id.metainfo.xml" > "$dest/share/metainfo/$app_id.metainfo.xml"
  cp "$here/copyright" "$dest/share/doc/eggbloom/copyright"
  chmod -R u+rwX,go+rX,go-w "$dest"
}

echo "== .deb"
deb_root="$work/deb"
stage "$deb_root/usr"
mkdir -p "$deb_root/DEBIAN"
installed_kb=$(du -sk --apparent-size "$deb_root/usr" | cut -f1)
sed -e "s/@VERSION@/$version/g" -e "s/@INSTALLED_SIZE@/$installed_kb/g" "$here/deb-control" > "$deb_root/DEBIAN/control"
deb="$out/eggbloom_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$deb_root" "$deb" >/dev/null

echo "== .tar.gz"
name="eggbloom-$version-linux-x64"
tar_root="$work/tar/$name"
stage "$tar_root/files"
cp "$here/install.sh" "$here/uninstall.sh" "$tar_root/"
chmod 755 "$tar_root/install.sh" "$tar_root/uninstall.sh"
tarball="$out/$name.tar.gz"
tar -C "$work/tar" --owner=0 --group=0 -czf "$tarball" "$name"

if $screenshots && command -v xvfb-run >/dev/null 2>&1; then
  # The store page's pictures, taken by the game itself: past the consent, the menu, then the toys.
  echo "== screenshots"
  mkdir -p "$out/screenshots"
  cat > "$work/shots.txt" <<SCRIPT
5 tap @Canvas/GDPR/Card/Accept
20 tap @Canvas/GDPR/Card/Ok
240 shot $out/screenshots/MainMenu.png
250 tap @Canvas/BottomBanner/PlayHolder/Play
480 shot $out/screenshots/ToyList.png
SCRIPT
  xvfb-run -a -s "-screen 0 1280x720x24" "$work/publish/eggbloom" --data-dir "$work/shot-data" --ads off \
    --script "$work/shots.txt" >"$work/shots.log" 2>&1 \
    || { echo "build.sh: the screenshots failed:" >&2; tail -n 5 "$work/shots.log" >&2; }
fi

echo "$deb"
echo "$tarball"
