"""Cuts the game's UI font out of WenQuanYi Micro Hei: only the glyphs its texts can show.

Characters kept, in code point order:
  - printable ASCII and the Latin-1 letters and signs (U+0020-U+007E, U+00A0-U+00FF): digits,
    punctuation and what a player may type into a text field;
  - every character of every translation table (game/Resources/I18n and I18nBase, keys and texts);
  - every non-ASCII character outside comments in the C# the game ships (game/, platform/,
    desktop/): literal texts such as the locked talent's label or the keyboard field's bullets.

Run through subset.sh, which names the inputs; the output depends only on them (and on the
fontTools release, which subset.sh checks), so running it again on the same tables writes the same bytes.
"""

import json
import unicodedata
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

BASE_RANGES = [(0x20, 0x7E), (0xA0, 0xFF)]
SOURCE_DIRS = ["game", "platform", "desktop"]
TABLE_DIRS = ["game/Resources/I18n", "game/Resources/I18nBase"]

# Name records 0-6 (copyright, family, style, id, full name, version, PostScript name) stay as the
# original has them; record 10 (description) says this file is a cut of it, as the licence asks of
# a changed file.
DESCRIPTION = (
    "Subset of WenQuanYi Micro Hei 0.2.0-beta (Apache License 2.0) holding only the characters "
    "of Popbot Arena's texts, made by tools/FontSubset/subset.sh; hinting and layout tables removed."
)


def csharp_characters(text):
    """Non-ASCII characters of C# source outside its comments, \\u escapes of regular literals decoded.

    Only literals carry such characters, so what matters is telling literals from comments: "//" in
    a web address is not a comment, a quote in a comment opens no literal, and an interpolated
    literal's holes are code again (with literals of their own).
    """
    found = set()
    n = len(text)

    def code(i, in_hole):
        depth = 0
        while i < n:
            c = text[i]
            if text.startswith("//", i):
                j = text.find("\n", i)
                i = n if j < 0 else j
            elif text.startswith("/*", i):
                j = text.find("*/", i + 2)
                i = n if j < 0 else j + 2
            elif c == "{":
                depth += 1
                i += 1
            elif c == "}":
                if in_hole and depth == 0:
                    return i + 1
                depth -= 1
                i += 1
            elif c == "'":
                i = literal(i + 1, verbatim=False, interpolated=False, raw=0, close="'")
            elif c in '$@"':
                j = i
                while j < n and text[j] in "$@":
                    j += 1
                if j < n and text[j] == '"':
                    prefix = text[i:j]
                    quotes = 0
                    while j + quotes < n and text[j + quotes] == '"':
                        quotes += 1
                    raw = quotes if quotes >= 3 else 0
                    i = literal(j + (raw or 1), "@" in prefix, "$" in prefix, raw, '"')
                else:
                    i = j if j > i else i + 1
            else:
                if ord(c) > 0x7F:
                    found.add(c)
                i += 1
        return i

    def literal(i, verbatim, interpolated, raw, close):
        while i < n:
            c = text[i]
            if raw:
                if text.startswith('"' * raw, i):
                    return i + raw
            elif c == close:
                if verbatim and text.startswith(close * 2, i):
                    i += 2
                    continue
                return i + 1
            elif c == "\\" and not verbatim:
                kind = text[i + 1:i + 2]
                if kind in ("u", "x", "U"):
                    width = 8 if kind == "U" else 4
                    j = i + 2
                    while j < n and j - (i + 2) < width and text[j] in "0123456789abcdefABCDEF":
                        j += 1
                    if j > i + 2 and int(text[i + 2:j], 16) > 0x7F:
                        found.add(chr(int(text[i + 2:j], 16)))
                    i = j
                else:
                    i += 2
                continue
            elif c == "\n" and not verbatim:
                return i
            if interpolated and c == "{":
                if text.startswith("{{", i):
                    i += 2
                else:
                    i = code(i + 1, in_hole=True)
                continue
            if ord(c) > 0x7F:
                found.add(c)
            i += 1
        return i

    code(0, in_hole=False)
    return found


NEVER_DRAWN = ("Cc", "Cf", "Zl", "Zp")


def characters(root):
    cps = set()
    for first, last in BASE_RANGES:
        cps.update(range(first, last + 1))
    for folder in TABLE_DIRS:
        for path in sorted((root / folder).glob("*.json")):
            table = json.loads(path.read_text(encoding="utf-8"))
            for key, value in table.items():
                for text in (key, value if isinstance(value, str) else ""):
                    cps.update(ord(ch) for ch in text)
    for folder in SOURCE_DIRS:
        for path in sorted((root / folder).rglob("*.cs")):
            if "bin" in path.parts or "obj" in path.parts:
                continue
            cps.update(ord(ch) for ch in csharp_characters(path.read_text(encoding="utf-8")))
    # Control and format characters (a table's new lines, the line separators and direction marks the
    # log escapes) are never drawn: they have no glyph to keep.
    return sorted(cp for cp in cps if cp >= 0x20 and unicodedata.category(chr(cp)) not in NEVER_DRAWN)


def main():
    root, source, output = pathlib.Path(sys.argv[1]), sys.argv[2], pathlib.Path(sys.argv[3])
    wanted = characters(root)
    font = TTFont(source, fontNumber=0, recalcTimestamp=False)
    cmap = font.getBestCmap()
    missing = [cp for cp in wanted if cp not in cmap and cp not in (0xA0, 0xAD)]
    if missing:
        sys.exit("the source font lacks " + ", ".join(f"U+{cp:04X} {chr(cp)!r}" for cp in missing))

    options = subset.Options()
    options.font_number = 0
    options.hinting = False
    options.layout_features = []
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "JSTF", "DSIG", "FFTM"]
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6]
    options.notdef_outline = True
    options.recalc_timestamp = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=wanted)
    subsetter.subset(font)
    font["name"].setName(DESCRIPTION, 10, 3, 1, 0x409)
    font["name"].setName(DESCRIPTION, 10, 1, 0, 0)
    font.save(str(output), reorderTables=True)
    size = output.stat().st_size
    print(f"{output}: {len(wanted)} characters ({sum(1 for cp in wanted if cp > 0xFF)} beyond Latin-1), {size} bytes")


if __name__ == "__main__":
    main()
