"""Cuts the game's two fonts out of Debian's Noto Sans CJK collections.

The shipped fonts carry a fixed base set (ASCII, common punctuation, the level-1 GB2312 hanzi)
plus every character the game's texts use, so a new text only needs a re-run, never a hand-picked
list. Same inputs give the same bytes: timestamps are pinned to the source font's own.
"""

import argparse
import hashlib
import json
import os
import re
import sys
import unicodedata

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

NOTO_DIR = "/usr/share/fonts/opentype/noto"
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"

# (collection file, PostScript name of the SC face inside it, shipped file name)
FACES = [
    ("NotoSansCJK-Regular.ttc", "NotoSansCJKsc-Regular", "NotoSansSC-Regular.otf"),
    ("NotoSansCJK-Bold.ttc", "NotoSansCJKsc-Bold", "NotoSansSC-Bold.otf"),
]

# The renderer draws horizontal lines only; vertical metrics and origin tables are dead weight.
DROPPED_TABLES = ["BASE", "VORG", "vhea", "vmtx", "DSIG", "JSTF"]
DROPPED_FEATURES = {"vert", "vrt2", "vkrn", "vpal", "vhal", "valt"}
# The SC face already maps every character to its SC form; locl would add ~3,200 glyphs of the
# Japanese, Korean and traditional forms (nearly doubling the file) that the game never asks for.
DROPPED_FEATURES.add("locl")
# CJK punctuation kerning tables cost little and let a shaping renderer set tight punctuation.
ADDED_FEATURES = {"halt", "palt"}
# Copyright, names, version and the licence pointer stay readable in the shipped files.
KEPT_NAME_IDS = [0, 1, 2, 3, 4, 5, 6, 13, 14]


def base_characters():
    chars = set(range(0x20, 0x7F))
    chars.update(range(0xA1, 0xC0))  # Latin-1 punctuation and signs
    chars.update((0xD7, 0xF7))  # multiplication and division signs
    chars.update(range(0x2010, 0x2028))  # dashes, curly quotes, ellipsis, bullet
    chars.update((0x2030, 0x2032, 0x2033, 0x203B, 0x20AC, 0x2122))
    chars.update(range(0x2190, 0x2194))  # arrows
    chars.update((0x25A0, 0x25A1, 0x25B2, 0x25B3, 0x25BC, 0x25BD, 0x25C6, 0x25C7, 0x25CB, 0x25CF))
    chars.update((0x2605, 0x2606))  # stars
    chars.update(range(0x3000, 0x3040))  # CJK symbols and punctuation
    chars.add(0x30FB)  # katakana middle dot, common in Chinese names
    chars.update(range(0xFF01, 0xFF66))  # full-width forms and half-width CJK punctuation
    chars.update(range(0xFFE0, 0xFFE7))  # full-width currency and signs
    chars.update(gb2312_level1())
    return chars


def gb2312_level1():
    """The 3755 most common hanzi: GB2312 rows 0xB0-0xD7 (the last row ends early)."""
    chars = set()
    for row in range(0xB0, 0xD8):
        for cell in range(0xA1, 0xFF):
            try:
                chars.add(ord(bytes((row, cell)).decode("gb2312")))
            except UnicodeDecodeError:
                pass
    if len(chars) != 3755:
        raise SystemExit(f"gb2312 codec gave {len(chars)} level-1 hanzi, expected 3755")
    return chars


class _Members(list):
    """A JSON object kept as its list of members, so a repeated key keeps both values."""


def json_texts(path):
    """Every key and string value of a JSON document, repeated keys included."""
    texts = []

    def keep_members(members):
        texts.extend(key for key, _ in members)
        return _Members(value for _, value in members)

    def walk(value):
        if isinstance(value, str):
            texts.append(value)
        elif isinstance(value, list):
            for item in value:
                walk(item)

    with open(path, encoding="utf-8-sig") as handle:
        try:
            walk(json.load(handle, object_pairs_hook=keep_members))
        except json.JSONDecodeError as error:
            raise SystemExit(f"{path}: not valid JSON: {error}") from None
    return texts


SIMPLE_ESCAPES = {
    "'": "'", '"': '"', "\\": "\\", "0": "\0", "a": "\a", "b": "\b", "e": "\x1b",
    "f": "\f", "n": "\n", "r": "\r", "t": "\t", "v": "\v",
}


class CSharpLiterals:
    """Collects the text of every string and char literal of one C# file, comments skipped.

    Interpolation holes are lexed as code, so literals nested in them are found too; the
    hole's own code (format specifiers such as {when:yyyy年}) is kept with the outer text.
    """

    def __init__(self, source, path):
        self.src = source
        self.path = path
        self.pos = 0
        self.texts = []

    def run(self):
        self.code(None)
        return self.texts

    def fail(self, what):
        line = self.src.count("\n", 0, self.pos) + 1
        raise SystemExit(f"{self.path}:{line}: {what}")

    def peek(self, offset=0):
        index = self.pos + offset
        return self.src[index] if index < len(self.src) else ""

    def code(self, hole):
        """Lexes code; inside an interpolation hole, returns at its closing brace."""
        depth = 0
        line_start = True
        start = self.pos
        while self.pos < len(self.src):
            c = self.src[self.pos]
            if c == "\n":
                line_start = True
                self.pos += 1
                continue
            if line_start and c == "#":
                self.skip_to("\n")
                continue
            if not c.isspace():
                line_start = False
            if self.src.startswith("//", self.pos):
                self.skip_to("\n")
            elif self.src.startswith("/*", self.pos):
                end = self.src.find("*/", self.pos + 2)
                if end < 0:
                    self.fail("unterminated comment")
                self.pos = end + 2
            elif c == "'":
                self.char_literal()
            elif c == '"' or (c in "$@" and re.match(r"[$@]+\"", self.src[self.pos:self.pos + 12])):
                if hole is not None:
                    hole.append(self.src[start:self.pos])
                self.string_literal()
                start = self.pos
            elif c == "{":
                depth += 1
                self.pos += 1
            elif c == "}":
                if depth == 0 and hole is not None:
                    hole.append(self.src[start:self.pos])
                    return
                depth -= 1
                self.pos += 1
            else:
                self.pos += 1
        if hole is not None:
            self.fail("unterminated interpolation")

    def skip_to(self, text):
        end = self.src.find(text, self.pos)
        self.pos = len(self.src) if end < 0 else end

    def escape(self):
        self.pos += 1  # the backslash
        c = self.peek()
        if c in SIMPLE_ESCAPES:
            self.pos += 1
            return SIMPLE_ESCAPES[c]
        digits = {"u": 4, "U": 8}.get(c)
        if digits:
            value = self.src[self.pos + 1:self.pos + 1 + digits]
            if not re.fullmatch(r"[0-9A-Fa-f]+", value) or len(value) != digits:
                self.fail(f"bad \\{c} escape")
            self.pos += 1 + digits
            return chr(int(value, 16))
        if c == "x":
            match = re.match(r"[0-9A-Fa-f]{1,4}", self.src[self.pos + 1:self.pos + 5])
            if not match:
                self.fail("bad \\x escape")
            self.pos += 1 + len(match.group())
            return chr(int(match.group(), 16))
        self.fail(f"unknown escape \\{c}")
        return ""

    def char_literal(self):
        self.pos += 1
        if self.peek() == "\\":
            text = self.escape()
        else:
            text = self.peek()
            self.pos += 1
        if self.peek() != "'":
            self.fail("unterminated char literal")
        self.pos += 1
        self.texts.append(text)

    def string_literal(self):
        prefix = re.match(r"[$@]*", self.src[self.pos:]).group()
        dollars = prefix.count("$")
        verbatim = "@" in prefix
        self.pos += len(prefix)
        quotes = len(re.match(r'"*', self.src[self.pos:]).group())
        if quotes >= 3 and not verbatim:
            self.raw_string(quotes, dollars)
            return
        self.pos += 1
        out = []
        while True:
            c = self.peek()
            if not c:
                self.fail("unterminated string")
            if c == '"':
                if verbatim and self.peek(1) == '"':
                    out.append('"')
                    self.pos += 2
                    continue
                self.pos += 1
                break
            if c == "\\" and not verbatim:
                out.append(self.escape())
            elif c in "{}" and dollars and self.peek(1) == c:
                out.append(c)
                self.pos += 2
            elif c == "{" and dollars:
                self.pos += 1
                self.code(out)
                self.pos += 1
            elif c == "\n" and not verbatim:
                self.fail("newline in string")
            else:
                out.append(c)
                self.pos += 1
        self.texts.append("".join(out))

    def raw_string(self, quotes, dollars):
        self.pos += quotes
        fence = '"' * quotes
        out = []
        while True:
            if self.pos >= len(self.src):
                self.fail("unterminated raw string")
            if self.src.startswith(fence, self.pos):
                self.pos += quotes
                break
            if dollars and self.src.startswith("{" * dollars, self.pos):
                run = len(re.match(r"\{*", self.src[self.pos:]).group())
                out.append("{" * (run - dollars))
                self.pos += run
                self.code(out)
                self.pos += dollars
                continue
            out.append(self.src[self.pos])
            self.pos += 1
        self.texts.append("".join(out))


def files_under(root, extension):
    found = []
    for folder, subfolders, names in os.walk(root):
        subfolders[:] = sorted(d for d in subfolders if d not in ("bin", "obj"))
        found.extend(os.path.join(folder, n) for n in sorted(names) if n.endswith(extension))
    return found


def text_characters(repo):
    """Maps every character of the game's texts to the first file it appears in."""
    first_seen = {}

    def add(texts, path):
        for text in texts:
            for c in text:
                first_seen.setdefault(ord(c), os.path.relpath(path, repo))

    for path in files_under(os.path.join(repo, "src", "resources"), ".json"):
        add(json_texts(path), path)
    # The test scenes are shown by the game too, when the tests load their support module.
    for path in files_under(os.path.join(repo, "tests", "support", "Quellmarch.TestSupport", "Scenes"), ".json"):
        add(json_texts(path), path)
    for path in files_under(os.path.join(repo, "src", "game"), ".cs"):
        with open(path, encoding="utf-8-sig") as handle:
            add(CSharpLiterals(handle.read(), path).run(), path)
    return first_seen


def sc_face(collection_path, postscript_name):
    collection = TTCollection(collection_path, lazy=True)
    for index, face in enumerate(collection.fonts):
        if face["name"].getDebugName(6) == postscript_name:
            return index
    raise SystemExit(f"{collection_path}: no face named {postscript_name}")


def subset_face(collection_path, postscript_name, unicodes, out_path):
    index = sc_face(collection_path, postscript_name)
    font = TTFont(collection_path, fontNumber=index, recalcTimestamp=False, lazy=False)
    options = subset.Options()
    options.layout_features = sorted((set(options.layout_features) | ADDED_FEATURES) - DROPPED_FEATURES)
    options.drop_tables = sorted(set(options.drop_tables) | set(DROPPED_TABLES))
    options.name_IDs = KEPT_NAME_IDS
    options.name_languages = [0x0409]
    options.notdef_outline = True
    options.hinting = True
    options.recalc_timestamp = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(unicodes))
    subsetter.subset(font)
    font["head"].modified = font["head"].created
    font.save(out_path)
    return font


def licence_text(source_copyright):
    """The OFL as Debian ships it for this package, under the font's own copyright line."""
    with open(DEBIAN_COPYRIGHT, encoding="utf-8") as handle:
        debian = handle.read()
    stanza = re.search(r"^License: SIL-1\.1\n((?: .*\n)+)", debian, re.MULTILINE)
    holders = re.search(r"^Files: \*\nCopyright: (.*)\n", debian, re.MULTILINE)
    if not stanza or not holders:
        raise SystemExit(f"{DEBIAN_COPYRIGHT}: no SIL-1.1 licence stanza or copyright line")
    body = "\n".join("" if line == " ." else line[1:] for line in stanza.group(1).splitlines())
    header = (
        "NotoSansSC-Regular.otf and NotoSansSC-Bold.otf are subsets of Noto Sans CJK SC\n"
        "(Regular and Bold), taken from Debian's fonts-noto-cjk package by\n"
        "tools/fontsubset/subset-fonts.\n\n"
        f"Copyright {source_copyright}\n"
        f"Copyright {holders.group(1).strip()}\n\n"
    )
    return header + body.rstrip() + "\n"


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--repo", required=True)
    parser.add_argument("--fonts", default=NOTO_DIR)
    args = parser.parse_args()

    texts = text_characters(args.repo)
    wanted = base_characters() | {c for c in texts if unicodedata.category(chr(c)) != "Cc"}
    out_dir = os.path.join(args.repo, "src", "resources", "Fonts")
    os.makedirs(out_dir, exist_ok=True)

    missing = {}
    copyright_line = None
    for collection, postscript_name, file_name in FACES:
        out_path = os.path.join(out_dir, file_name)
        font = subset_face(os.path.join(args.fonts, collection), postscript_name, wanted, out_path)
        mapped = set(font.getBestCmap())
        for c in wanted - mapped:
            if c in texts:
                missing.setdefault(c, texts[c])
        copyright_line = copyright_line or font["name"].getDebugName(0)
        with open(out_path, "rb") as handle:
            digest = hashlib.sha256(handle.read()).hexdigest()[:16]
        print(f"{file_name}: {os.path.getsize(out_path)} bytes, {font['maxp'].numGlyphs} glyphs, "
              f"{len(mapped)} characters, sha256 {digest}")

    with open(os.path.join(out_dir, "LICENSE-OFL.txt"), "w", encoding="utf-8", newline="\n") as handle:
        handle.write(licence_text(copyright_line))
    print(f"{len(texts)} distinct characters in the game's texts")

    if missing:
        for c, path in sorted(missing.items()):
            print(f"not in Noto Sans CJK SC: U+{c:04X} {chr(c)!r} (first in {path})", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
