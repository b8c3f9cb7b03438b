#!/usr/bin/env bash
# Checks the packages in dist/ (made by scripts/package.sh) as a user's install would meet them, on a machine
# where it may install software (CI, run as root):
#   the .deb: lintian --pedantic finds no error or warning that has no override; it upgrades a package of the old app
#   id (made here from this one) without leaving an old file; spirit-level --version; a headless run with a script
#   and a dump; a window started under Xvfb to its first drawn frame; desktop-file-validate and
#   appstreamcli validate --pedantic on the installed files; the man page and the bash completion where man and
#   bash-completion look; dpkg -r leaves none of its files behind;
#   the tarball: install.sh over an install of the old app id into a fresh home leaves no old file, the same
#   version, uninstall.sh leaves only the user's data.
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
export XDG_DATA_HOME=$work/data XDG_STATE_HOME=$work/state

# lintian prints the tags that have no override; an E: or W: among them fails
lintian --pedantic --allow-root "$deb" >"$work/lintian" 2>&1 || true
cat "$work/lintian"
! grep -q '^[EW]: ' "$work/lintian" || fail "lintian reports an error or a warning"

app_id=$(dotnet msbuild src/SpiritLevel.Desktop -nologo -getProperty:AppIdentifier)
old_id=org.spiritlevel.desktop
# old_id_tree DIR: renames the files that carry the app id in the tree DIR to the old id's names, as 1.0.0 had them
old_id_tree() {
  local file
  find "$1" -depth -name "$app_id.*" -print0 | while IFS= read -r -d '' file; do
    mv "$file" "$(dirname "$file")/$old_id.${file##*/"$app_id".}"
  done
}
# files of the old id left anywhere the packages install to
old_id_files() { find "$@" -name "$old_id.*" 2>/dev/null; }

# the same package as it was under the old id, at a lower version, then the upgrade to this one
old=$work/old-deb
dpkg-deb -R "$deb" "$old"
old_id_tree "$old/usr"
sed -i "s/^Version: .*/Version: 0.9.0/" "$old/DEBIAN/control"
(cd "$old" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) >"$old/DEBIAN/md5sums"
dpkg-deb --build --root-owner-group "$old" "$work/old.deb" >/dev/null
dpkg -i "$work/old.deb" >/dev/null
[[ -n $(old_id_files /usr/share/applications) ]] || fail "the old-id package installed no old menu entry"
dpkg -i "$deb" >/dev/null
left=$(old_id_files /usr/share/applications /usr/share/metainfo /usr/share/icons/hicolor)
[[ -z $left ]] || fail "the upgrade from the old app id left: $left"
[[ -f /usr/share/applications/$app_id.desktop ]] || fail "the upgrade installed no menu entry $app_id.desktop"

id=$(dpkg-deb -f "$deb" Package)
[[ $(command -v spirit-level) == /usr/bin/spirit-level ]] || fail "spirit-level is not on the PATH"
[[ $(spirit-level --version | head -1) == "spirit-level $version" ]] || fail "spirit-level --version says \"$(spirit-level --version)\""

printf '10 press OptionCanvas/SettingsButtonPanel\n20 dump %s\n' "$work/settings.json" >"$work/run.script"
spirit-level --headless --frames 30 --sensor const:0,-1,0 --lang en --script "$work/run.script" --dump "$work/last.json" 2>/dev/null ||
  fail "the headless run failed"
grep -q '"frame": *29' "$work/last.json" || fail "the dump is not of the last frame"
grep -q "\"text\": *\"Spirit Level $version\"" "$work/settings.json" || fail "the settings' About section does not show the version"

printf '0 shot %s\n0 quit\n' "$work/first.png" >"$work/window.script"
LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x800x24" spirit-level --sensor sim --script "$work/window.script" 2>"$work/window.log" ||
  { cat "$work/window.log" >&2; fail "the window did not start"; }
[[ -s $work/first.png ]] || fail "the window drew no first frame"
# the installed window hears every click, as the one built from the source does
if grep -q "input read once a frame" "$work/window.log"; then cat "$work/window.log" >&2; fail "the installed window reads input only once a frame"; fi

desktop-file-validate "/usr/share/applications/$app_id.desktop" || fail "desktop-file-validate"
# an error, a warning or a pedantic remark fails, an info does not; the one remark allowed is on the capitals of the
# app id, which the id has on purpose (reverse-DNS with the app's name, as the stores name apps)
appstreamcli validate --pedantic --no-net "/usr/share/metainfo/$app_id.metainfo.xml" >"$work/appstream" 2>&1 || true
cat "$work/appstream"
! grep '^[EWP]: ' "$work/appstream" | grep -qv "^P: $app_id:[0-9]*: cid-contains-uppercase-letter" ||
  fail "appstreamcli validate --pedantic"
grep -q '^✔ Validation was successful' "$work/appstream" || fail "appstreamcli validate"
[[ -f /usr/share/icons/hicolor/256x256/apps/$app_id.png ]] || fail "no icon in the hicolor theme"
# (a machine whose dpkg leaves out the manuals, as slim container images do, has none to find)
if ! grep -qs '^path-exclude=/usr/share/man' /etc/dpkg/dpkg.cfg.d/*; then
  [[ $(man -w spirit-level 2>/dev/null) == /usr/share/man/man1/spirit-level.1.gz ]] || fail "man finds no page for spirit-level"
fi
# bash-completion's own loader finds the completion by the command's name
[[ $(bash -c '. /usr/share/bash-completion/bash_completion; _completion_loader spirit-level; complete -p spirit-level' 2>&1) == \
  "complete -F _spirit_level spirit-level" ]] || fail "bash-completion does not load the completion for spirit-level"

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
mkdir -p "$home" "$work/old-tar"
tar -C "$work" -xzf "$tarball"
# first the same tarball under the old app id, as a user who installed that one has it
tar -C "$work/old-tar" -xzf "$tarball"
old_id_tree "$work/old-tar/spirit-level-$version-linux-x64/share"
HOME=$home XDG_DATA_HOME= "$work/old-tar/spirit-level-$version-linux-x64/install.sh" >/dev/null
[[ -n $(old_id_files "$home/.local/share") ]] || fail "the old-id tarball installed no old file"
HOME=$home XDG_DATA_HOME= "$work/spirit-level-$version-linux-x64/install.sh" >/dev/null
left=$(old_id_files "$home")
[[ -z $left ]] || fail "install.sh over the old app id left: $left"
[[ -f $home/.local/share/bash-completion/completions/spirit-level ]] || fail "the tarball puts no completion where bash-completion looks"
[[ -f $home/.local/share/man/man1/spirit-level.1.gz ]] || fail "the tarball installs no man page"
[[ $(HOME=$home XDG_DATA_HOME= XDG_STATE_HOME= "$home/.local/bin/spirit-level" --version | head -1) == "spirit-level $version" ]] || fail "the tarball's program does not say $version"
HOME=$home XDG_DATA_HOME= XDG_STATE_HOME= "$home/.local/bin/spirit-level" --headless --frames 3 --sensor const:0,-1,0 >/dev/null 2>&1 || fail "the tarball's program did not run"
desktop-file-validate "$home"/.local/share/applications/*.desktop || fail "desktop-file-validate (tarball)"
HOME=$home "$home/.local/lib/spirit-level/uninstall.sh" >/dev/null
left=$(cd "$home" && find . -mindepth 1 -not -path './.local' -not -path './.local/share' -not -path './.local/share/spirit-level*')
[[ -z $left ]] || fail "uninstall.sh left: $left"
[[ -f $home/.local/share/spirit-level/orvx10.gd ]] || fail "uninstall.sh took the user's data"
echo "package check: the tarball installs into ~/.local, runs and uninstalls to the user's data"
