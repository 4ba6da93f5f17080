#!/usr/bin/env bash
# Adds to assets/fonts/chars.txt every character the UI packages, the translation files and the
# tables show, keeping what the file already lists. Run it, then build-font.sh, after adding texts.
set -euo pipefail
cd "$(dirname "$0")/../.."
python3 - <<'PY'
import glob, html, re
path = "assets/fonts/chars.txt"
have = open(path, encoding="utf-8").read()
chars = set(have) - {"\r", "\n"}
files = glob.glob("content/UI/**/*.xml", recursive=True) + glob.glob("content/*.csv")
for f in files:
    text = html.unescape(open(f, encoding="utf-8").read())
    chars.update(c for c in text if c >= " " and not c.isspace())
added = sorted(chars - set(have))
open(path, "w", encoding="utf-8").write("".join(sorted(chars)) + "\n")
print(f"collect-chars: {len(chars)} characters ({len(added)} new)")
PY
