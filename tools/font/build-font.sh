#!/usr/bin/env bash
# Rebuilds the game's font: the Simplified Chinese face of the Black weight of Noto Sans CJK, cut
# to the characters in assets/fonts/chars.txt (add the characters of new texts there and rerun).
# Needs Debian's fonts-noto-cjk-extra and fonttools; the result is committed, so a clone does not.
set -euo pipefail
cd "$(dirname "$0")/../.."

src="${NOTO_CJK_BLACK_TTC:-/usr/share/fonts/opentype/noto/NotoSansCJK-Black.ttc}"
face=2   # Simplified Chinese in the collection; it also maps the traditional characters we draw
chars=assets/fonts/chars.txt
out=assets/fonts/NotoSansCJKsc-Black-subset.otf

[ -f "$src" ] || { echo "build-font: $src is missing (apt-get install fonts-noto-cjk-extra)" >&2; exit 1; }
command -v pyftsubset >/dev/null || { echo "build-font: pyftsubset is missing (apt-get install fonttools)" >&2; exit 1; }

tmp="$(mktemp --suffix=.otf)"
trap 'rm -f "$tmp"' EXIT
pyftsubset "$src" --font-number="$face" --text-file="$chars" --unicodes=U+0020-007E \
  --no-hinting --desubroutinize --name-IDs='*' --output-file="$tmp"

# Every character of the chars file must have made it into the subset. fonttools lives in the
# system Python (Debian package), not necessarily in the first python3 on PATH.
"${PYTHON:-/usr/bin/python3}" - "$tmp" "$chars" <<'PY'
import sys
from fontTools.ttLib import TTFont
cmap = TTFont(sys.argv[1]).getBestCmap()
text = open(sys.argv[2], encoding="utf-8").read()
missing = sorted({c for c in text if c not in "\r\n" and ord(c) not in cmap})
if missing:
    sys.exit("build-font: the face has no glyph for: " + " ".join(f"{c} (U+{ord(c):04X})" for c in missing))
print(f"build-font: {len(cmap)} characters")
PY
chmod 644 "$tmp"
mv "$tmp" "$out"
trap - EXIT
echo "build-font: wrote $out ($(stat -c %s "$out") bytes)"
