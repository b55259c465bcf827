#!/usr/bin/env bash
# Cuts the Simplified Chinese face out of Debian's Noto Sans CJK collection and
# subsets it to GB2312 + ASCII + CJK/full-width punctuation + a few UI symbols.
# FontStashSharp (stb_truetype) cannot open .ttc collections, and the full face
# is ~16 MB, so the game ships these single-font subsets instead.
#
# Usage: tools/font/make-subset.sh            (run from anywhere, as root or with sudo)
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/assets/fonts"
noto=/usr/share/fonts/opentype/noto
# Debian's python, not whatever python3 is first on PATH: python3-fonttools lives there.
py=/usr/bin/python3

need=()
[[ -f "$noto/NotoSansCJK-Regular.ttc" ]] || need+=(fonts-noto-cjk)
"$py" -c 'import fontTools.subset' 2>/dev/null || need+=(python3-fonttools)
if ((${#need[@]})); then
    sudo_cmd=()
    [[ $(id -u) -eq 0 ]] || sudo_cmd=(sudo)
    "${sudo_cmd[@]}" apt-get update -q
    DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -q "${need[@]}"
fi

mkdir -p "$out"

"$py" - "$noto" "$out" <<'PY'
import os
import sys
from fontTools.ttLib import TTCollection
from fontTools import subset

noto, out = sys.argv[1], sys.argv[2]

def charset():
    cps = set()
    # Every valid two-byte GB2312 code: lead and trail bytes are both 0xA1..0xFE.
    for hi in range(0xA1, 0xFF):
        for lo in range(0xA1, 0xFF):
            try:
                ch = bytes((hi, lo)).decode("gb2312")
            except UnicodeDecodeError:
                continue
            cps.update(ord(c) for c in ch)
    cps.update(range(0x20, 0x7F))          # printable ASCII
    cps.update(range(0x3000, 0x3040))      # CJK symbols and punctuation
    cps.update(range(0xFF00, 0xFFF0))      # half-width and full-width forms
    cps.update(ord(c) for c in "•·—…←→↑↓×÷±℃★☆♥✓")
    return cps

def sc_face(path):
    coll = TTCollection(path)
    for font in coll.fonts:
        family = font["name"].getDebugName(1) or ""
        if family.startswith("Noto Sans CJK SC"):
            return font
    return None

cps = charset()
jobs = [("NotoSansCJK-Regular.ttc", "NotoSansSC-Regular.otf"),
        ("NotoSansCJK-Bold.ttc", "NotoSansSC-Bold.otf")]
for src, dst in jobs:
    path = os.path.join(noto, src)
    if not os.path.exists(path):
        print(f"skip {dst}: {path} not installed")
        continue
    font = sc_face(path)
    if font is None:
        print(f"skip {dst}: no SC face in {src}")
        continue
    opts = subset.Options()
    opts.name_IDs = ["*"]
    opts.name_languages = ["*"]
    opts.notdef_outline = True
    opts.recalc_bounds = True
    # stb_truetype reads CFF outlines and GPOS pair kerning, but does no shaping
    # and no vertical layout: substitutions (which pull in thousands of JP/KR/TC
    # variant glyphs via 'locl') and vertical metrics would only add weight.
    opts.layout_features = ["kern"]
    opts.drop_tables += ["GSUB", "VORG", "vhea", "vmtx", "BASE"]
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=cps)
    sub.subset(font)
    dst_path = os.path.join(out, dst)
    font.save(dst_path)
    cmap = font.getBestCmap()
    missing = sorted(c for c in cps if c not in cmap)
    print(f"{dst}: {os.path.getsize(dst_path)} bytes, {len(cmap)} code points mapped,"
          f" {len(missing)} requested but not in the face")
    if missing:
        print("  missing:", " ".join(f"U+{c:04X}" for c in missing[:40]))
PY

# The licence travels with the font files: the face's own notices, then the
# OFL text as Debian ships it.
"$py" - "$noto/NotoSansCJK-Regular.ttc" > "$out/OFL.txt" <<'PY'
import sys
from fontTools.ttLib import TTCollection
for font in TTCollection(sys.argv[1]).fonts:
    name = font["name"]
    if (name.getDebugName(1) or "").startswith("Noto Sans CJK SC"):
        print("Noto Sans CJK SC, subset here as NotoSansSC-Regular.otf and NotoSansSC-Bold.otf.")
        print()
        for nid in (0, 7, 13, 14):
            text = name.getDebugName(nid)
            if text:
                print(text)
        print()
        break
PY
# The stand-alone 'License: SIL-1.1' paragraph (the one after a blank line) holds the text.
awk 'prev == "" && /^License: SIL-1.1$/ {on=1; next} on && /^$/ {exit} on {sub(/^ /, ""); if ($0 == ".") $0 = ""; print} {prev=$0}' \
    /usr/share/doc/fonts-noto-cjk/copyright >> "$out/OFL.txt"
ls -l "$out"
