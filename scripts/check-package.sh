#!/usr/bin/env bash
# Checks the packages in dist/ (made by scripts/package.sh) as a user's install would meet them, on a machine
# where it may install software (CI, run as root):
#   the .deb: dpkg -i; spirit-level --version; a headless run with a script and a dump; a window started under
#   Xvfb to its first drawn frame; desktop-file-validate and appstreamcli validate on the installed files;
#   dpkg -r leaves none of its files behind;
#   the tarball: install.sh into a fresh home, the same version, uninstall.sh leaves only the user's data.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(dotnet msbuild src/SpiritLevel.Desktop -nologo -getProperty:Version)
deb=dist/spirit-level_${version}_amd64.deb
tarball=dist/spirit-level-$version-linux-x64.tar.gz
[[ -f $deb && -f $tarball ]] || { echo "package check: run scripts/package.sh first ($deb, $tarball)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
fail() { echo "package check: $*" >&2; exit 1; }

# a data folder of this check's own, so nothing of the machine's user is touched
export XDG_DATA_HOME=$work/data

dpkg -i "$deb" >/dev/null
id=$(dpkg-deb -f "$deb" Package)
[[ $(command -v spirit-level) == /usr/bin/spirit-level ]] || fail "spirit-level is not on the PATH"
[[ $(spirit-level --version) == "spirit-level $version" ]] || fail "spirit-level --version says \"$(spirit-level --version)\""

printf '10 press OptionCanvas/SettingsButtonPanel\n20 dump %s\n' "$work/settings.json" >"$work/run.script"
spirit-level --headless --frames 30 --sensor const:0,-1,0 --lang en --script "$work/run.script" --dump "$work/last.json" 2>/dev/null ||
  fail "the headless run failed"
grep -q '"frame": *29' "$work/last.json" || fail "the dump is not of the last frame"
grep -q "\"text\": *\"Spirit Level $version\"" "$work/settings.json" || fail "the settings' About section does not show the version"

printf '0 shot %s\n0 quit\n' "$work/first.png" >"$work/window.script"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x800x24" spirit-level --sensor sim --script "$work/window.script" 2>"$work/window.log" ||
  { cat "$work/window.log" >&2; fail "the window did not start"; }
[[ -s $work/first.png ]] || fail "the window drew no first frame"

desktop-file-validate /usr/share/applications/*spiritlevel*.desktop || fail "desktop-file-validate"
appstreamcli validate --no-net /usr/share/metainfo/*spiritlevel*.metainfo.xml || fail "appstreamcli validate"
[[ -f /usr/share/icons/hicolor/256x256/apps/$(basename /usr/share/applications/*spiritlevel*.desktop .desktop).png ]] ||
  fail "no icon in the hicolor theme"

dpkg -L "$id" >"$work/files"
dpkg -r "$id" >/dev/null
while read -r path; do
  [[ $path != /. ]] && [[ -e $path || -L $path ]] || continue
  # a folder another package owns too (/usr/share/icons/hicolor/...) stays
  [[ -d $path ]] && dpkg -S "$path" >/dev/null 2>&1 && continue
  fail "dpkg -r left $path"
done <"$work/files"
echo "package check: the .deb installs, runs, validates and leaves nothing behind"

home=$work/home
mkdir -p "$home"
tar -C "$work" -xzf "$tarball"
HOME=$home XDG_DATA_HOME= "$work/spirit-level-$version-linux-x64/install.sh" >/dev/null
[[ $(HOME=$home "$home/.local/bin/spirit-level" --version) == "spirit-level $version" ]] || fail "the tarball's program does not say $version"
HOME=$home XDG_DATA_HOME= "$home/.local/bin/spirit-level" --headless --frames 3 --sensor const:0,-1,0 >/dev/null 2>&1 || fail "the tarball's program did not run"
desktop-file-validate "$home"/.local/share/applications/*.desktop || fail "desktop-file-validate (tarball)"
HOME=$home "$home/.local/lib/spirit-level/uninstall.sh" >/dev/null
left=$(cd "$home" && find . -mindepth 1 -not -path './.local' -not -path './.local/share' -not -path './.local/share/spirit-level*')
[[ -z $left ]] || fail "uninstall.sh left: $left"
[[ -f $home/.local/share/spirit-level/orvx10.gd ]] || fail "uninstall.sh took the user's data"
echo "package check: the tarball installs into ~/.local, runs and uninstalls to the user's data"
