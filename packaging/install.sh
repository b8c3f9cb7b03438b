#!/bin/sh
# Installs Spirit Level for this user under ~/.local (or PREFIX): the files of this folder's lib/ and share/ trees
# (the program in lib/spirit-level, the menu entry, the icons, the metainfo, the docs) and the command
# bin/spirit-level. A file to install is added by putting it in one of those trees; nothing here names them.
#
# It never replaces or writes through what is already there: if anything (a file, a folder, a symbolic link) is in
# the way of a file it would make, it changes nothing, names each, and stops. It lists what it made, with a
# SHA-256 of each file, in lib/spirit-level/installed-files as each goes in, so that uninstall.sh takes away
# exactly that, and only what is still as installed, even after an install that stopped half-way. The user's data
# (share/spirit-level) is never touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix=${PREFIX:-$HOME/.local}
lib=$prefix/lib/spirit-level
manifest=$lib/installed-files
newline='
'
case $prefix in
  /*) ;;
  *) echo "install.sh: PREFIX must be an absolute path, not \"$prefix\"" >&2; exit 2 ;;
esac
case $prefix in
  *"$newline"*) echo "install.sh: PREFIX holds a line break; a menu entry cannot name such a path" >&2; exit 2 ;;
esac

# the files to install, as paths below the prefix
files() { (cd "$here" && find lib share -type f | LC_ALL=C sort); }

# in_the_way PATH: something is at PATH (a dangling symbolic link counts)
in_the_way() { [ -e "$1" ] || [ -L "$1" ]; }

# ours RELATIVE: what is there is what an earlier install of ours put there, unchanged
ours() {
  [ -f "$manifest" ] && [ ! -L "$manifest" ] || return 1
  case $1 in
    lib/spirit-level/installed-files) return 0 ;;
    bin/spirit-level) [ -L "$prefix/$1" ] && [ "$(readlink "$prefix/$1")" = "$lib/spirit-level" ] ;;
    *) [ -f "$prefix/$1" ] && [ ! -L "$prefix/$1" ] &&
      grep -qxF "file $(sha256sum <"$prefix/$1" | cut -d' ' -f1) $1" "$manifest" ;;
  esac
}

# dir_blocked DIR: a folder on the way to DIR is something other than a folder
dir_blocked() {
  d=$1
  while [ "$d" != "$prefix" ] && [ "$d" != / ]; do
    if in_the_way "$d" && [ ! -d "$d" ]; then return 0; fi
    d=$(dirname "$d")
  done
  return 1
}

# a list of an earlier version holds no checksums: that install is taken away by its own uninstall.sh
if [ -f "$manifest" ] && grep -Eq '^file (lib|share|bin)/' "$manifest"; then
  echo "install.sh: nothing was installed; an earlier Spirit Level is in $prefix: remove it first with $lib/uninstall.sh" >&2
  exit 1
fi

conflicts=$(mktemp)
trap 'rm -f "$conflicts"' EXIT
files | while IFS= read -r file; do
  if in_the_way "$prefix/$file" && ! ours "$file"; then echo "  $prefix/$file" >>"$conflicts"
  elif dir_blocked "$(dirname "$prefix/$file")"; then echo "  $(dirname "$prefix/$file") (not a folder)" >>"$conflicts"; fi
done
for file in bin/spirit-level lib/spirit-level/uninstall.sh lib/spirit-level/installed-files; do
  if in_the_way "$prefix/$file" && ! ours "$file"; then echo "  $prefix/$file" >>"$conflicts"; fi
done
if dir_blocked "$prefix/bin"; then echo "  $prefix/bin (not a folder)" >>"$conflicts"; fi
if [ -s "$conflicts" ]; then
  echo "install.sh: nothing was installed; these are in the way (move them, or remove them if they are an old copy):" >&2
  LC_ALL=C sort -u "$conflicts" >&2
  exit 1
fi
# an earlier install of ours goes, by its own list, before this one goes in
if [ -f "$manifest" ] && [ ! -L "$manifest" ]; then PREFIX=$prefix "$here/uninstall.sh" --keep-cache >/dev/null; fi

# make_dir DIR: makes DIR and the folders above it that are missing, up to the prefix, and lists each one it made
make_dir() {
  [ -d "$1" ] || [ "$1" = "$prefix" ] && return 0
  make_dir "$(dirname "$1")"
  mkdir "$1"
  echo "dir ${1#"$prefix"/}" >>"$list"
}

# the list starts before any file goes in, so that even an install that stops half-way can be taken away; the
# folders made for the list itself join it once it exists
mkdir -p "$prefix"
made=$(mktemp)
trap 'rm -f "$conflicts" "$made"' EXIT
list=$made
make_dir "$lib"
cp "$list" "$manifest"
list=$manifest

# listed RELATIVE: records an installed file with its checksum
listed() { echo "file $(sha256sum <"$prefix/$1" | cut -d' ' -f1) $1" >>"$list"; }

# exec_value PATH: PATH as the one argument of a desktop entry's Exec key: in double quotes with \ " ` $ escaped,
# then the key's own escape of \, and % doubled (it starts a field code)
exec_value() { printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/^/"/' -e 's/$/"/' -e 's/\\/\\\\/g' -e 's/%/%%/g'; }

cp "$here/uninstall.sh" "$lib/uninstall.sh"
chmod 755 "$lib/uninstall.sh"
listed lib/spirit-level/uninstall.sh
files | while IFS= read -r file; do
  make_dir "$(dirname "$prefix/$file")"
  case $file in
    share/applications/*.desktop)
      # our own menu entry starts the program by its full path: ~/.local/bin is not always on the desktop's PATH
      EXEC_LINE="Exec=$(exec_value "$lib/spirit-level")" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' \
        "$here/$file" >"$prefix/$file"
      chmod 644 "$prefix/$file" ;;
    *) cp -p "$here/$file" "$prefix/$file" ;;
  esac
  listed "$file"
done
make_dir "$prefix/bin"
ln -s "$lib/spirit-level" "$prefix/bin/spirit-level"
echo "link bin/spirit-level" >>"$manifest"
echo "Spirit Level $(cat "$here/VERSION") is installed in $prefix: run $prefix/bin/spirit-level, or start it from the menu."
