#!/usr/bin/python3
"""Subsets Noto Sans CJK SC into the game's two font files and renames them Quellary Sans."""
import pathlib
import subprocess
import sys
import unicodedata

from fontTools.pens.boundsPen import ControlBoundsPen
from fontTools.ttLib import TTFont

HERE = pathlib.Path(__file__).resolve().parent
ROOT = HERE.parent.parent
OUT = ROOT / "assets" / "fonts"
SOURCES = {
    "Regular": "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    "Bold": "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
}
SC_FACE = 2  # JP, KR, SC, TC, HK, then the Mono faces

RANGES = [
    (0x20, 0x7E),      # printable ASCII
    (0xA0, 0xFF),      # Latin-1 supplement
    (0x2000, 0x206F),  # general punctuation
    (0x2190, 0x21FF),  # arrows
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0xFF00, 0xFFEF),  # fullwidth forms
]


def common_hanzi():
    """The 3755 characters of GB2312 level 1 (rows 0xB0-0xD7)."""
    chars = set()
    for hi in range(0xB0, 0xD8):
        for lo in range(0xA1, 0xFF):
            try:
                chars.add(bytes([hi, lo]).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return chars


def game_text_chars():
    """Every non-ASCII character already in the game's code and data, so a rebuild follows the texts."""
    chars = set()
    files = list((ROOT / "src").rglob("*.cs")) + [
        p for p in (ROOT / "assets").rglob("*.json") if "fonts" not in p.parts
    ]
    for path in files:
        if "bin" in path.parts or "obj" in path.parts:
            continue
        chars.update(c for c in path.read_text(encoding="utf-8", errors="ignore") if ord(c) > 0x7E)
    return chars


def charset():
    chars = set()
    for lo, hi in RANGES:
        chars.update(chr(c) for c in range(lo, hi + 1))
    chars |= common_hanzi()
    extra = HERE / "extra-chars.txt"
    for line in extra.read_text(encoding="utf-8").splitlines():
        if not line.startswith("#"):
            chars.update(c for c in line if not c.isspace())
    chars |= game_text_chars()
    # Controls, surrogates and unassigned codes never draw.
    return sorted(c for c in chars if unicodedata.category(c) not in ("Cc", "Cs", "Cn"))


def blank_letters(path):
    """Characters whose glyph is empty although they are neither spaces nor format marks (fillers)."""
    font = TTFont(path)
    glyphs = font.getGlyphSet()
    blank = set()
    for code, name in font.getBestCmap().items():
        pen = ControlBoundsPen(glyphs)
        glyphs[name].draw(pen)
        if pen.bounds is None and unicodedata.category(chr(code)) not in ("Zs", "Zl", "Zp", "Cf"):
            blank.add(chr(code))
    return blank


def subset(source, target, chars):
    unicodes = ",".join(f"U+{ord(c):04X}" for c in chars)
    subprocess.run(
        [
            "pyftsubset", source,
            f"--font-number={SC_FACE}",
            f"--unicodes={unicodes}",
            f"--output-file={target}",
            # Raylib draws glyph by glyph: no shaping, no hints, no vertical writing.
            "--layout-features=",
            "--no-layout-closure",
            "--no-hinting",
            "--drop-tables+=vhea,vmtx,VORG,BASE,GSUB,GPOS,GDEF,DSIG",
            "--name-IDs=0,1,2,3,4,5,6,13,14",
            "--name-languages=0x409",
            "--notdef-outline",
        ],
        check=True,
    )


def rename(path, style):
    # Modified versions take their own name.
    font = TTFont(path, recalcTimestamp=False)
    # A rebuild from the same sources gives the same bytes, so git sees only real changes.
    font["head"].modified = font["head"].created
    names = {
        1: "Quellary Sans",
        2: style,
        3: f"QuellarySans-{style};subset of Noto Sans CJK SC",
        4: f"Quellary Sans {style}",
        6: f"QuellarySans-{style}",
    }
    table = font["name"]
    for record in list(table.names):
        if record.nameID in (16, 17):
            table.removeNames(nameID=record.nameID)
    for name_id, text in names.items():
        table.setName(text, name_id, 3, 1, 0x409)
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [f"QuellarySans-{style}"]
        top = cff.topDictIndex[0]
        top.FullName = f"Quellary Sans {style}"
        top.FamilyName = "Quellary Sans"
    font.save(path)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    chars = charset()
    for style, source in SOURCES.items():
        target = OUT / f"QuellarySans-{style}.otf"
        subset(source, str(target), chars)
        # Raylib gives an empty glyph no advance, which reads as missing: leave such fillers out.
        blank = blank_letters(str(target))
        if blank:
            subset(source, str(target), [c for c in chars if c not in blank])
        rename(str(target), style)
        cmap = TTFont(str(target)).getBestCmap()
        missing = [c for c in chars if ord(c) not in cmap]
        print(f"{target.name}: {target.stat().st_size // 1024} KiB, {len(cmap)} codepoints"
              f", {len(missing)} requested characters left out (not in the source, or blank)")
    return 0


if __name__ == "__main__":
    sys.exit(main())
