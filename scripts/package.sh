#!/usr/bin/env bash
# Builds the native program from this checkout and packs it into dist/:
#   spirit-level_<version>_amd64.deb          sudo apt install ./dist/spirit-level_<version>_amd64.deb
#   spirit-level-<version>-linux-x64.tar.gz   tar xzf it, then spirit-level-<version>-linux-x64/install.sh (into ~/.local)
# Both hold the same files: the program with its libraries and assets, the menu entry, the icon at the hicolor
# sizes (drawn by the program itself), the AppStream metainfo, the man page, the bash completion, the changelog
# (made from NEWS.md), the licences and the privacy statement.
# Needs the .NET SDK, clang and zlib1g-dev (Native AOT), binutils and dpkg-deb.
set -euo pipefail
cd "$(dirname "$0")/.."

project=src/SpiritLevel.Desktop
property() { dotnet msbuild "$project" -nologo -getProperty:"$1"; }
version=$(property Version)
id=$(property AppIdentifier)
# the project's licence (an SPDX expression), the packages' maintainer and the project's home: Directory.Build.props
project_license=$(property ProjectLicense)
maintainer=$(property PackageMaintainer)
homepage=$(property ProjectHomepage)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "the build gives no version (got \"$version\")" >&2; exit 1; }
[[ -n $id && -n $project_license && -n $maintainer && -n $homepage ]] ||
  { echo "the build lacks the app identifier, the licence, the maintainer or the homepage" >&2; exit 1; }
[[ $(scripts/release-notes.sh version) == "$version" ]] ||
  { echo "NEWS.md has no notes for $version: its first release is $(scripts/release-notes.sh version)" >&2; exit 1; }
icon_sizes="16 22 24 32 48 64 128 256 512"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
publish=$work/publish
echo "publishing Spirit Level $version (Native AOT, linux-x64)"
dotnet publish "$project" -c Release -r linux-x64 -o "$publish" --nologo -v quiet
program=$publish/SpiritLevel.Desktop
[[ -x $program ]] || { echo "the publish made no native program" >&2; exit 1; }
[[ $("$program" --version | head -1) == "spirit-level $version" ]] || { echo "the program does not say version $version" >&2; exit 1; }
# the libraries come with their symbols; the program is stripped by the publish (its symbols go to a .dbg file).
# raylib keeps its symbol table (only its debugging sections go): the window finds GLFW's callback setters there,
# which raylib links in without exporting them, and without them it would read input only once a frame
for lib in "$publish"/*.so; do
  if [[ $(basename "$lib") == libraylib.so ]]; then strip --strip-debug "$lib"; else strip --strip-unneeded "$lib"; fi
done

# the .NET runtime compiled into the program brings its own third-party notices
packages=$(sed -n 's/^ *"\(\/[^"]*\)": {}.*/\1/p' "$project/obj/project.assets.json" | head -1)
ilc=$(grep -o '"runtime.linux-x64.Microsoft.DotNet.ILCompiler/[^"]*"' "$project/obj/project.assets.json" | head -1 | tr -d '"' | cut -d/ -f2)
dotnet_notices=$packages/runtime.linux-x64.microsoft.dotnet.ilcompiler/$ilc/THIRD-PARTY-NOTICES.TXT
[[ -f $dotnet_notices ]] || { echo "the .NET runtime's notices are missing ($dotnet_notices)" >&2; exit 1; }

scripts/release-notes.sh metainfo >"$work/releases"
scripts/release-notes.sh changelog spirit-level "$maintainer" | gzip -9n >"$work/changelog.gz"

# stage ROOT GPL_TEXT: the installed tree under ROOT (ROOT/lib, ROOT/share), the menu entry starting "spirit-level";
# GPL_TEXT, the copyright file's line on where the licence's full text is
stage() {
  local root=$1 gpl_text=$2 lib=$1/lib/spirit-level share=$1/share
  install -d "$lib" "$share/applications" "$share/metainfo" "$share/doc/spirit-level" "$share/man/man1" \
    "$share/bash-completion/completions"
  install -m 755 "$program" "$lib/spirit-level"
  install -m 644 "$publish"/*.so "$lib/"
  cp -r "$publish/assets" "$lib/assets"
  find "$lib/assets" -type d -exec chmod 755 {} + -o -type f -exec chmod 644 {} +
  sed -e "s|@EXEC@|spirit-level|" -e "s|@ID@|$id|" packaging/spirit-level.desktop.in >"$share/applications/$id.desktop"
  sed -e "s|@ID@|$id|g" -e "s|@PROJECT_LICENSE@|$project_license|" -e "/@RELEASES@/{r $work/releases" -e 'd}' \
    packaging/metainfo.xml.in >"$share/metainfo/$id.metainfo.xml"
  for size in $icon_sizes; do
    install -d "$share/icons/hicolor/${size}x${size}/apps"
    "$program" --write-icon "$size" "$share/icons/hicolor/${size}x${size}/apps/$id.png" >/dev/null
  done
  gzip -9n <packaging/spirit-level.1 >"$share/man/man1/spirit-level.1.gz"
  install -m 644 packaging/spirit-level.bash-completion "$share/bash-completion/completions/spirit-level"
  local doc=$share/doc/spirit-level
  sed -e "s|@MAINTAINER@|$maintainer|" -e "s|^@GPL_TEXT@\$| $gpl_text|" packaging/copyright.in >"$doc/copyright"
  install -m 644 "$work/changelog.gz" "$doc/changelog.gz"
  install -m 644 "$project/assets/fonts/LICENSE-DejaVu.txt" "$doc/DejaVu-fonts.txt"
  install -m 644 "$dotnet_notices" "$doc/dotnet-THIRD-PARTY-NOTICES.txt"
  # the privacy statement ships with the program's assets; a copy beside the licences for readers of the docs
  local privacy
  privacy=$(find "$lib/assets" -maxdepth 2 -iname 'privacy*' -type f | head -1)
  [[ -n $privacy ]] || { echo "no privacy statement among the program's assets" >&2; exit 1; }
  install -m 644 "$privacy" "$doc/"
  chmod -R u=rwX,go=rX "$share"
}

mkdir -p dist

# Debian package
deb=$work/deb
stage "$deb/usr" "On Debian systems, the complete text of the GNU General Public License version 3 is in /usr/share/common-licenses/GPL-3."
install -d "$deb/usr/bin" "$deb/DEBIAN" "$deb/usr/share/lintian/overrides"
ln -s ../lib/spirit-level/spirit-level "$deb/usr/bin/spirit-level"
# the fonts are the system's own (fonts-dejavu-core ships the very same files)
for font in "$deb"/usr/lib/spirit-level/assets/fonts/*.ttf; do
  cmp -s "$font" "/usr/share/fonts/truetype/dejavu/${font##*/}" ||
    echo "note: ${font##*/} differs from this machine's fonts-dejavu-core; the package uses that package's file" >&2
  rm "$font"
  ln -s "../../../../share/fonts/truetype/dejavu/${font##*/}" "$font"
done
install -m 644 packaging/lintian-overrides "$deb/usr/share/lintian/overrides/spirit-level"
# the C library the native code was linked against, as its newest symbol version says
glibc=$(objdump -T "$program" "$publish"/*.so | grep -o 'GLIBC_[0-9.]*' | sed 's/GLIBC_//' | sort -V | tail -1)
cat >"$deb/DEBIAN/control" <<CONTROL
Package: spirit-level
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk "$deb/usr" | cut -f1)
Depends: libc6 (>= $glibc), libgl1, libx11-6, libxrandr2, libxi6, libxcursor1, libxinerama1, zlib1g, fonts-dejavu-core, libicu70 | libicu72 | libicu74 | libicu76
Recommends: libgl1-mesa-dri, libasound2 | libasound2t64, xdg-utils
Section: utils
Priority: optional
Homepage: $homepage
Description: spirit level and inclinometer
 Shows the tilt of a laptop, convertible or game controller as a bubble in a
 3D spirit level and as two numbers in degrees, percent, mm/m or in/ft, with
 calibration, zero references, saved measurements and angle alerts.
CONTROL
(cd "$deb" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) >"$deb/DEBIAN/md5sums"
chmod 644 "$deb/DEBIAN/md5sums"
dpkg-deb --build --root-owner-group "$deb" "dist/spirit-level_${version}_amd64.deb" >/dev/null
echo "dist/spirit-level_${version}_amd64.deb"

# tarball with install.sh and uninstall.sh for one user's ~/.local
name=spirit-level-$version-linux-x64
tree=$work/tar/$name
stage "$tree" "The complete text of the GNU General Public License version 3 is in the file LICENSE beside this one."
install -m 644 LICENSE "$tree/share/doc/spirit-level/LICENSE"
install -m 755 packaging/install.sh packaging/uninstall.sh "$tree/"
echo "$version" >"$tree/VERSION"
tar -C "$work/tar" --owner=0 --group=0 -czf "dist/$name.tar.gz" "$name"
echo "dist/$name.tar.gz"
