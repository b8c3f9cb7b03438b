#!/bin/sh
# Removes what install.sh installed under ~/.local (or PREFIX), by the list it made: each file only while it is
# still as installed (its SHA-256 the same; a file the user has replaced or changed since is kept, and named), the
# command only while it still points at the program, the folders the install made once they are empty. The rasterised
# fonts in the user's cache folder go too (they are made again when needed). The user's data (share/spirit-level:
# settings, calibrations, records) stays. --keep-cache leaves the fonts (install.sh gives it when it replaces an install).
set -eu
keep_cache=false
[ "${1:-}" = --keep-cache ] && keep_cache=true
prefix=${PREFIX:-$HOME/.local}
lib=$prefix/lib/spirit-level
manifest=$lib/installed-files
[ -f "$manifest" ] && [ ! -L "$manifest" ] || { echo "Spirit Level is not installed in $prefix" >&2; exit 1; }

kept=0
while IFS= read -r line; do
  case $line in
    "file "*)
      rest=${line#file }
      sum=${rest%% *}
      file=${rest#* }
      path=$prefix/$file
      if [ -f "$path" ] && [ ! -L "$path" ] && [ "$(sha256sum <"$path" | cut -d' ' -f1)" = "$sum" ]; then rm -f "$path"
      elif [ -e "$path" ] || [ -L "$path" ]; then echo "kept $path: it has changed since it was installed"; kept=$((kept + 1)); fi ;;
    "link "*)
      path=$prefix/${line#link }
      if [ -L "$path" ] && [ "$(readlink "$path")" = "$lib/spirit-level" ]; then rm -f "$path"
      elif [ -e "$path" ] || [ -L "$path" ]; then echo "kept $path: it is no longer the link to the program"; kept=$((kept + 1)); fi ;;
  esac
done <"$manifest"
# the folders the install made, deepest first, unless something else was put in them since
dirs=$(mktemp)
trap 'rm -f "$dirs"' EXIT
sed -n 's/^dir //p' "$manifest" | LC_ALL=C sort -r >"$dirs"
rm -f "$manifest"
while IFS= read -r dir; do rmdir "$prefix/$dir" 2>/dev/null || true; done <"$dirs"

# the fonts the program rasterised for its window (about 20 MB), a cache of its own
case ${XDG_CACHE_HOME:-} in
  /*) cache=$XDG_CACHE_HOME/spirit-level ;;
  *) cache=$HOME/.cache/spirit-level ;;
esac
if ! $keep_cache && [ -d "$cache" ] && [ ! -L "$cache" ]; then
  rm -rf -- "$cache"
  echo "Removed the font cache $cache."
fi
echo "Spirit Level is removed from $prefix; your data in $prefix/share/spirit-level is kept."
if [ "$kept" -gt 0 ]; then echo "$kept file(s) changed since the install were kept, as listed above."; fi
