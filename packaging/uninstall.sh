#!/bin/sh
# Removes an install made by install.sh: exactly the files and folders its record lists, nothing
# else. Folders that hold something else by now are kept. The saved game is not touched.
#
#   uninstall.sh                  the install this script belongs to (or ~/.local)
#   uninstall.sh --user | --prefix DIR
set -eu
prefix=""
while [ $# -gt 0 ]; do
  case "$1" in
    --user) prefix="$HOME/.local"; shift ;;
    --prefix) [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "uninstall.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
  esac
done
if [ -z "$prefix" ]; then
  self=$(cd "$(dirname "$0")" && pwd)
  if [ -f "$self/install-manifest" ]; then
    prefix=$(dirname "$(dirname "$self")")
  else
    prefix="$HOME/.local"
  fi
fi
prefix=${prefix%/}
manifest="$prefix/lib/eggbloom/install-manifest"
[ -f "$manifest" ] || { echo "uninstall.sh: no install of Eggbloom in $prefix" >&2; exit 1; }

# The record is checked line by line: only paths inside the prefix, no climbing out of it.
tab=$(printf '\t')
while IFS="$tab" read -r kind path; do
  case "$kind" in
    f|d) ;;
    *) echo "uninstall.sh: the install record $manifest is damaged; nothing was removed" >&2; exit 1 ;;
  esac
  case "$path" in
    "$prefix"|"$prefix"/*) ;;
    *) echo "uninstall.sh: the install record names $path outside $prefix; nothing was removed" >&2; exit 1 ;;
  esac
  case "$path" in
    */../*|*/..|*/./*) echo "uninstall.sh: the install record names $path; nothing was removed" >&2; exit 1 ;;
  esac
done < "$manifest"

# Files first (the record itself among them), then folders, deepest first, each only if empty.
list=$(cat "$manifest")
echo "$list" | while IFS="$tab" read -r kind path; do
  if [ "$kind" = f ] && { [ -f "$path" ] || [ -L "$path" ]; }; then rm -f "$path"; fi
done
echo "$list" | grep "^d$tab" | sort -r | while IFS="$tab" read -r kind path; do
  if [ -d "$path" ] && ! rmdir "$path" 2>/dev/null; then echo "Kept $path: it holds other files"; fi
done
echo "Removed Eggbloom from $prefix"
