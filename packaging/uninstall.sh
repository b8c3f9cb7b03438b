#!/bin/sh
# Removes what install.sh installed under ~/.local (or PREFIX), by the list it made; the user's data
# (share/spirit-level: settings, calibrations, records) stays.
set -eu
prefix=${PREFIX:-$HOME/.local}
lib=$prefix/lib/spirit-level
manifest=$lib/installed-files
[ -f "$manifest" ] || { echo "Spirit Level is not installed in $prefix" >&2; exit 1; }

dirs=$(sed -n 's/^dir //p' "$manifest" | sort -r)
sed -n 's/^file //p' "$manifest" | while read -r file; do rm -f "$prefix/$file"; done
rm -f "$manifest"
# the folders the install made, deepest first, unless something else was put in them since
for dir in $dirs; do rmdir "$prefix/$dir" 2>/dev/null || true; done
echo "Spirit Level is removed from $prefix; your data in $prefix/share/spirit-level is kept."
