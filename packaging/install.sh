#!/bin/sh
# Installs Eggbloom from this unpacked folder and records every file and folder it creates, so that
# uninstalling removes exactly those and nothing else (the saved game stays where it is).
#
#   ./install.sh --user            install into ~/.local (no root needed)
#   ./install.sh --prefix DIR      install into DIR, for example /usr/local (as root)
#   ./install.sh --uninstall [--user | --prefix DIR]
#
# An earlier install in the same place is uninstalled first. A file in the way that this installer
# did not put there stops the install, untouched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=""
uninstall=false
while [ $# -gt 0 ]; do
  case "$1" in
    --user) prefix="$HOME/.local"; shift ;;
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    --uninstall) uninstall=true; shift ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
done
[ -n "$prefix" ] || { echo "install.sh: say where: --user or --prefix DIR (try --help)" >&2; exit 2; }
case "$prefix" in
  /*) ;;
  *) prefix="$(pwd)/$prefix" ;;
esac
prefix=${prefix%/}
case "$prefix" in
  *"
"*|*/../*|*/..|*/./*) echo "install.sh: refusing the prefix \"$prefix\"" >&2; exit 2 ;;
esac

if $uninstall; then
  exec sh "$here/uninstall.sh" --prefix "$prefix"
fi

manifest="$prefix/lib/eggbloom/install-manifest"
if [ -f "$manifest" ]; then
  echo "Removing the earlier install in $prefix first"
  sh "$here/uninstall.sh" --prefix "$prefix"
fi

cd "$here/files"
# Nothing of anyone else's may be overwritten.
conflicts=$(find . -mindepth 1 ! -type d | while read -r rel; do
  target="$prefix/${rel#./}"
  if [ -e "$target" ] || [ -L "$target" ]; then echo "  $target"; fi
done)
if [ -n "$conflicts" ]; then
  echo "install.sh: these files are in the way (not from an install of this game); nothing was changed:" >&2
  echo "$conflicts" >&2
  exit 1
fi

record=$(mktemp)
done=false
rollback() {
  # A failed install takes back what it had put in place so far.
  if ! $done && [ -s "$record" ]; then
    echo "install.sh: the install failed; removing what it had copied" >&2
    grep "^f$(printf '\t')" "$record" | cut -f2- | while read -r path; do rm -f "$path"; done
    grep "^d$(printf '\t')" "$record" | cut -f2- | sort -r | while read -r path; do rmdir "$path" 2>/dev/null || true; done
  fi
  rm -f "$record"
}
trap rollback EXIT
mkdir_recorded() {
  # Creates a folder and each missing parent, recording only the ones it made.
  [ -d "$1" ] && return 0
  mkdir_recorded "$(dirname "$1")"
  mkdir "$1"
  printf 'd\t%s\n' "$1" >> "$record"
}

mkdir_recorded "$prefix"
find . -mindepth 1 -type d | sort | while read -r rel; do
  mkdir_recorded "$prefix/${rel#./}"
done
find . -mindepth 1 ! -type d | sort | while read -r rel; do
  rel=${rel#./}
  cp -P "$rel" "$prefix/$rel"
  printf 'f\t%s\n' "$prefix/$rel" >> "$record"
done

# The menu entry starts the game by its full path: ~/.local/bin is not on every PATH.
desktop="$prefix/share/applications/org.puddlejump.eggbloom.desktop"
exe="$prefix/bin/eggbloom"
case "$exe" in
  *" "*) quoted="\"$exe\"" ;;
  *) quoted=$exe ;;
esac
sed -i -e "s|^Exec=eggbloom\$|Exec=$quoted|" -e "s|^TryExec=eggbloom\$|TryExec=$exe|" "$desktop"

cp "$here/uninstall.sh" "$prefix/lib/eggbloom/uninstall.sh"
chmod 755 "$prefix/lib/eggbloom/uninstall.sh"
printf 'f\t%s\n' "$prefix/lib/eggbloom/uninstall.sh" >> "$record"
printf 'f\t%s\n' "$manifest" >> "$record"
cp "$record" "$manifest"
done=true

echo "Installed Eggbloom in $prefix"
echo "Start it from the application menu or with $exe"
echo "Uninstall with $prefix/lib/eggbloom/uninstall.sh"
