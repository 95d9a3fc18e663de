#!/usr/bin/env python3
"""Cuts the game's UI font (content/boot/fonts) out of Noto Sans CJK SC.

The subset holds every character the sample game, the boot panel, the SDK dialogs and the local
services show (scanned from content/ and src/), the 3,755 hanzi of GB2312 level 1 for what
players type, and Latin with the usual punctuation. Glyphs keep their CFF outlines; hinting and
vertical metrics are dropped, since the engine rasterizes unhinted and lays out horizontally.

Needs fonttools' `pyftsubset` and the source font (Debian: apt-get install fonttools fonts-noto-cjk).
Run `python3 tools/SampleGameContent/make_font.py` after texts change and commit the font.
"""
import argparse
import os
import subprocess
import sys
import tempfile

REPOSITORY = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
OUTPUT = os.path.join(REPOSITORY, "content", "boot", "fonts", "NotoSansCJKsc-Subset.otf")
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
SOURCE_FACE = 2  # the collection's faces: JP, KR, SC, TC, HK, then the monospaced ones

# Folders whose texts reach the screen, and the kinds of file that hold them.
SCANNED = {"content": (".lua", ".json", ".tsv", ".txt"), "src": (".cs", ".json")}

RANGES = [
    (0x0020, 0x007E),  # ASCII
    (0x00A0, 0x00FF),  # Latin-1
    (0x2000, 0x206F),  # general punctuation
    (0x3000, 0x303F),  # CJK symbols and punctuation
    (0xFF00, 0xFFEF),  # half-width and full-width forms
]


def gb2312_level_one():
    """Rows 16 to 55 of GB2312 (lead bytes 0xB0-0xD7): the 3,755 common hanzi."""
    found = set()
    for lead in range(0xB0, 0xD8):
        for trail in range(0xA1, 0xFF):
            try:
                found.add(ord(bytes([lead, trail]).decode("gb2312")))
            except UnicodeDecodeError:
                pass  # the last row ends early
    return found


def shown_texts():
    found = set()
    for folder, extensions in SCANNED.items():
        for root, directories, files in os.walk(os.path.join(REPOSITORY, folder)):
            directories[:] = [d for d in directories if d not in ("bin", "obj")]
            for name in files:
                if name.endswith(extensions):
                    with open(os.path.join(root, name), encoding="utf-8") as f:
                        found.update(ord(c) for c in f.read() if c.isprintable())
    return found


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--source", default=SOURCE, help="the Noto Sans CJK collection or an SC font file")
    parser.add_argument("--face", type=int, default=SOURCE_FACE, help="face index in the collection (0 for a single font)")
    arguments = parser.parse_args()
    if not os.path.exists(arguments.source):
        sys.exit(f"{arguments.source} is missing (Debian: apt-get install fonts-noto-cjk).")

    characters = gb2312_level_one() | shown_texts()
    for first, last in RANGES:
        characters.update(range(first, last + 1))
    with tempfile.NamedTemporaryFile("w", suffix=".txt", delete=False) as listing:
        listing.write("\n".join(f"U+{c:04X}" for c in sorted(characters)))
    os.makedirs(os.path.dirname(OUTPUT), exist_ok=True)
    try:
        subprocess.run([
            "pyftsubset", arguments.source, f"--font-number={arguments.face}", f"--unicodes-file={listing.name}",
            "--layout-features=kern", "--no-hinting", "--desubroutinize", "--notdef-outline",
            "--name-IDs=*", "--drop-tables+=VORG,vhea,vmtx", f"--output-file={OUTPUT}",
        ], check=True)
    except FileNotFoundError:
        sys.exit("pyftsubset is missing (Debian: apt-get install fonttools).")
    finally:
        os.unlink(listing.name)
    print(f"{os.path.relpath(OUTPUT, REPOSITORY)}: {len(characters)} characters asked for, {os.path.getsize(OUTPUT):,} bytes")


if __name__ == "__main__":
    main()
