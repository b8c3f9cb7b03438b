#!/bin/sh
# Installs Spirit Level for this user under ~/.local (or PREFIX): the program in lib/spirit-level, the command
# bin/spirit-level, the menu entry, the icons and the metainfo in share. It lists what it made in
# lib/spirit-level/installed-files, so that uninstall.sh takes exactly that away again and leaves the user's
# data (share/spirit-level) alone.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
lib=$prefix/lib/spirit-level
manifest=$lib/installed-files

if [ -f "$manifest" ]; then PREFIX=$prefix "$lib/uninstall.sh" >/dev/null; fi
list=$(mktemp)
trap 'rm -f "$list"' EXIT

# make_dir DIR: makes DIR and the folders above it that are missing, and lists each one it made
make_dir() {
  [ -d "$1" ] && return 0
  make_dir "$(dirname "$1")"
  mkdir "$1"
  echo "dir ${1#"$prefix"/}" >>"$list"
}

make_dir "$prefix/bin"
for file in $(cd "$here" && find lib share -type f | sort); do
  make_dir "$(dirname "$prefix/$file")"
  cp -p "$here/$file" "$prefix/$file"
  echo "file $file" >>"$list"
done
cp -p "$here/uninstall.sh" "$lib/uninstall.sh"
echo "file lib/spirit-level/uninstall.sh" >>"$list"
ln -sf "$lib/spirit-level" "$prefix/bin/spirit-level"
echo "file bin/spirit-level" >>"$list"
# the menu starts the program by its full path: ~/.local/bin is not always on the desktop session's PATH
for entry in "$prefix"/share/applications/*.desktop; do
  sed -i "s|^Exec=spirit-level|Exec=$lib/spirit-level|" "$entry"
done
cp "$list" "$manifest"
echo "Spirit Level $(cat "$here/VERSION") is installed in $prefix: run $prefix/bin/spirit-level, or start it from the menu."
