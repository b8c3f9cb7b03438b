#!/usr/bin/env bash
# Makes the release notes of NEWS.md into another format, on standard output:
#   release-notes.sh version                   the newest release's version
#   release-notes.sh metainfo                  AppStream <release> elements, newest first
#   release-notes.sh changelog PACKAGE WHO     a Debian changelog ("WHO" the maintainer, as in Maintainer:)
# The dates are those of NEWS.md, so the same notes always make the same files.
set -euo pipefail
cd "$(dirname "$0")/.."

# RELEASE lines (VERSION TAB DATE) and ITEM lines (the text), in the order of the file; a malformed heading fails
parse() {
  awk '
    /^## / {
      if (!match($0, /^## [0-9]+\.[0-9]+\.[0-9]+ \([0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]\)$/)) { print "NEWS.md:" NR ": a release heading is \"## VERSION (YYYY-MM-DD)\"" > "/dev/stderr"; exit 1 }
      split($0, f, /[ ()]+/); print "RELEASE\t" f[2] "\t" f[3]; releases++; next
    }
    /^- / && releases { print "ITEM\t" substr($0, 3) }
    END { if (!releases) { print "NEWS.md holds no release" > "/dev/stderr"; exit 1 } }
  ' NEWS.md
}

xml() { sed -e 's/&/\&amp;/g' -e 's/</\&lt;/g' -e 's/>/\&gt;/g'; }

case ${1-} in
  version)
    parse | awk -F'\t' '$1 == "RELEASE" { print $2; exit }'
    ;;
  metainfo)
    parse | while IFS=$'\t' read -r kind a b; do
      if [[ $kind == RELEASE ]]; then
        [[ ${open-} ]] && printf '        </ul>\n      </description>\n    </release>\n'
        printf '    <release version="%s" date="%s">\n      <description>\n        <ul>\n' "$a" "$b"
        open=1
      else
        printf '          <li>%s</li>\n' "$(xml <<<"$a")"
      fi
    done
    printf '        </ul>\n      </description>\n    </release>\n'
    ;;
  changelog)
    package=${2:?package name}
    who=${3:?maintainer}
    while IFS=$'\t' read -r kind a b; do
      if [[ $kind == RELEASE ]]; then
        [[ ${date-} ]] && printf '\n -- %s  %s\n\n' "$who" "$(date -u -R -d "$date")"
        printf '%s (%s) unstable; urgency=medium\n\n' "$package" "$a"
        date=$b
      else
        fold -s -w 74 <<<"$a" | sed -e 's/ *$//' -e '1s/^/  * /' -e '1!s/^/    /'
      fi
    done < <(parse)
    printf '\n -- %s  %s\n' "$who" "$(date -u -R -d "$date")"
    ;;
  *)
    echo "usage: $0 version | metainfo | changelog PACKAGE MAINTAINER" >&2
    exit 2
    ;;
esac
