#!/usr/bin/python3
"""Build the game's font: a subset of Noto Sans CJK SC renamed "Upright Sans".

Reads the Simplified Chinese face out of Debian's Noto Sans CJK collection (.ttc; raylib
cannot read collections), keeps only the characters the game can show, and writes

    src/Game/Resources/fonts/UprightSans.otf        (Regular)
    src/Game/Resources/fonts/UprightSans-Bold.otf   (Bold, when the Bold collection is there)
    src/Game/Resources/fonts/charset.txt            (the characters kept, one UTF-8 line)
    src/Game/Resources/fonts/LICENSE-OFL.txt        (SIL Open Font License 1.1 + copyright)

The characters kept are: printable ASCII, Latin-1 (U+00A0-U+00FF), general punctuation,
CJK symbols and punctuation, the full-width forms, every non-ASCII character found in the
game's content (any text file under src/Game/Resources/, except our own fonts/ output) and
in the game's C# sources (src/Game/**/*.cs, which covers the word table in
localisation/LangMgr.cs), plus the seed list tools/font/extra-chars.txt.

The outlines stay CFF (an OpenType "OTTO" font); raylib 5.5 loads .otf through
stb_truetype, which reads CFF and CID-keyed CFF outlines.

Output is deterministic: the same inputs give the same bytes.

Usage: subset.py [--repo ROOT] [--regular TTC] [--bold TTC] [--out DIR]
Needs Debian's python3-fonttools (run with /usr/bin/python3).
"""

from __future__ import annotations

import argparse
import os
import sys
import unicodedata
from pathlib import Path

try:
    from fontTools import subset
    from fontTools.ttLib import TTCollection, TTFont
except ImportError:  # pragma: no cover - reported to the user
    sys.stderr.write(
        "subset.py: fontTools is missing. Install it with:\n"
        "  apt-get install -y python3-fonttools\n"
        "and run this script with /usr/bin/python3.\n")
    sys.exit(2)

FAMILY = "Upright Sans"
PS_FAMILY = "UprightSans"
SOURCE_FAMILY = "Noto Sans CJK SC"
FULL_DESC = "Subset for the game Upright of"
DEFAULT_REGULAR = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
DEFAULT_BOLD = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"

# Fixed ranges, always kept (inclusive).
FIXED_RANGES = [
    (0x0020, 0x007E),  # printable ASCII
    (0x00A0, 0x00FF),  # Latin-1 supplement
    (0x2010, 0x2027),  # general punctuation: dashes, quotes, bullet, ellipsis
    (0x2030, 0x203A),  # per mille, primes, single guillemets
    (0x20AC, 0x20AC),  # euro sign
    (0x2122, 0x2122),  # trade mark
    (0x2190, 0x2195),  # arrows
    (0x2212, 0x2212),  # minus sign
    (0x3000, 0x3011),  # CJK symbols: ideographic space, 、。 《》「」『』【】 ...
    (0x3014, 0x301F),  # more CJK brackets and quotes
    (0xFF01, 0xFF5E),  # full-width forms (！ ％ ： ？ full-width digits and letters)
    (0xFFE5, 0xFFE5),  # full-width yen / yuan sign
]

# Files never scanned for characters (binary content, or our own output).
SKIP_SUFFIXES = {
    ".otf", ".ttf", ".ttc", ".woff", ".woff2", ".wav", ".ogg", ".mp3", ".flac",
    ".png", ".jpg", ".jpeg", ".bmp", ".gif", ".tga", ".qoi", ".dds", ".ktx",
    ".obj", ".glb", ".gltf", ".bin", ".zip", ".gz",
}


def eprint(*args: object) -> None:
    print(*args, file=sys.stderr)


def read_text(path: Path) -> str | None:
    """The file's text when it is a UTF-8 text file, else None."""
    data = path.read_bytes()
    if b"\x00" in data:
        return None
    try:
        return data.decode("utf-8-sig")
    except UnicodeDecodeError:
        eprint(f"subset.py: warning: {path} is not UTF-8, skipped")
        return None


def wanted_char(ch: str) -> bool:
    """A character worth a glyph: not a control, format or line break character."""
    cat = unicodedata.category(ch)
    return cat not in ("Cc", "Cf", "Cs", "Co", "Cn", "Zl", "Zp")


def content_files(repo: Path, out_dir: Path) -> list[Path]:
    game = repo / "src" / "Game"
    files: list[Path] = []
    resources = game / "Resources"
    if resources.is_dir():
        for p in sorted(resources.rglob("*")):
            if not p.is_file() or p.suffix.lower() in SKIP_SUFFIXES:
                continue
            if out_dir in p.parents:
                continue  # our own charset.txt / licence must not feed back
            files.append(p)
    if game.is_dir():
        for p in sorted(game.rglob("*.cs")):
            parts = set(p.relative_to(game).parts)
            if "bin" in parts or "obj" in parts:
                continue
            files.append(p)
    return files


def collect_codepoints(repo: Path, out_dir: Path, extra: Path) -> tuple[set[int], dict[int, str]]:
    """All code points to keep, and for each content character the first file it came from."""
    cps: set[int] = set()
    for lo, hi in FIXED_RANGES:
        cps.update(cp for cp in range(lo, hi + 1) if wanted_char(chr(cp)))
    origin: dict[int, str] = {}
    sources = content_files(repo, out_dir)
    if extra.is_file():
        sources.append(extra)
    for path in sources:
        text = read_text(path)
        if text is None:
            continue
        rel = os.path.relpath(path, repo)
        for ch in text:
            cp = ord(ch)
            if cp < 0x80 or not wanted_char(ch):
                continue
            if cp not in cps:
                cps.add(cp)
                origin.setdefault(cp, rel)
    return cps, origin


def find_face_index(ttc_path: str, family: str) -> int:
    """Index of the face whose family name (name ID 16, else 1) is exactly `family`."""
    coll = TTCollection(ttc_path, lazy=True)
    try:
        for i, font in enumerate(coll.fonts):
            name = font["name"]
            fam = name.getDebugName(16) or name.getDebugName(1)
            if fam == family:
                return i
    finally:
        coll.close()
    raise SystemExit(f"subset.py: no face named {family!r} in {ttc_path}")


def rename(font: TTFont, style: str, weight_suffix: str) -> None:
    """Rename the subset (a Modified Version under the OFL; "Noto" is a trademark)."""
    full = f"{FAMILY} {style}" if style != "Regular" else FAMILY
    ps = f"{PS_FAMILY}-{weight_suffix}"
    name = font["name"]
    copyright_ = name.getDebugName(0) or ""
    version = name.getDebugName(5) or ""
    keep = {0, 5, 7, 8, 9, 10, 11, 12, 13, 14}
    name.names = [n for n in name.names if n.nameID in keep and n.platformID == 3 and n.langID == 0x409]
    for nid, value in (
        (1, FAMILY), (2, style), (3, f"{ps};subset of {SOURCE_FAMILY} {version}"),
        (4, full), (6, ps), (16, FAMILY), (17, style),
    ):
        name.setName(value, nid, 3, 1, 0x409)
    name.setName(
        f"{FULL_DESC} {SOURCE_FAMILY} {style}, {copyright_}", 10, 3, 1, 0x409)
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [ps]
        top = cff.topDictIndex[0]
        for attr, value in (("FullName", full), ("FamilyName", FAMILY)):
            if hasattr(top, attr) or attr in getattr(top, "rawDict", {}):
                setattr(top, attr, value)
        if hasattr(top, "FDArray"):
            for fd in top.FDArray:
                if hasattr(fd, "FontName"):
                    fd.FontName = f"{ps}-{fd.FontName.split('-')[-1]}"



def build_one(ttc: str, style: str, suffix: str, cps: set[int], out_path: Path) -> set[int]:
    index = find_face_index(ttc, SOURCE_FAMILY)
    font = TTFont(ttc, fontNumber=index, recalcTimestamp=False, recalcBBoxes=True)
    cmap = font.getBestCmap()
    present = {cp for cp in cps if cp in cmap}

    opts = subset.Options()
    # raylib draws glyph by glyph from the cmap (no shaping): keep only pair kerning, which
    # stb_truetype can read from GPOS; alternates (vertical, locl, full-width) would be dead weight.
    opts.layout_features = ["kern"]
    opts.name_IDs = ["*"]
    opts.name_languages = [0x409]
    opts.notdef_outline = True       # a visible box for characters we do not carry
    opts.hinting = False             # stb_truetype ignores hints
    opts.glyph_names = False
    opts.recalc_timestamp = False
    opts.drop_tables += ["VORG", "vhea", "vmtx", "BASE"]  # vertical layout: unused by raylib
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=sorted(present))
    sub.subset(font)
    rename(font, style, suffix)
    out_path.parent.mkdir(parents=True, exist_ok=True)
    tmp = out_path.with_suffix(out_path.suffix + ".tmp")
    font.save(str(tmp))
    font.close()
    os.replace(tmp, out_path)

    # Check what we wrote: it must reopen and map every kept character.
    check = TTFont(str(out_path))
    got = set(check.getBestCmap())
    if check.sfntVersion != "OTTO" or "CFF " not in check:
        raise SystemExit(f"subset.py: {out_path} is not a CFF OpenType font")
    missing = present - got
    if missing:
        raise SystemExit(f"subset.py: {out_path} lost {len(missing)} characters: "
                         + "".join(map(chr, sorted(missing))))
    check.close()
    return present


def license_text(copyright_line: str) -> str:
    header = (
        "Upright Sans (UprightSans.otf, UprightSans-Bold.otf) is a subset of Noto Sans CJK SC,\n"
        "taken from Debian's fonts-noto-cjk package and renamed, built by tools/font/subset.py.\n"
        "It is a Modified Version of the Font Software under the SIL Open Font License 1.1 below.\n"
        "\n"
        f"Copyright: {copyright_line}\n"
        "Noto is a trademark of Google Inc.\n"
        "Original Font Software: Noto Sans CJK (https://github.com/googlefonts/noto-cjk),\n"
        "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.\n"
        "\n"
    )
    body = None
    try:
        lines = Path(DEBIAN_COPYRIGHT).read_text(encoding="utf-8").splitlines()
        start = next(i for i, l in enumerate(lines) if l.startswith("License: SIL-1.1") and
                     i + 1 < len(lines) and lines[i + 1].startswith(" "))
        out = []
        for l in lines[start + 1:]:
            if not l.startswith(" "):
                break
            l = l[1:]
            out.append("" if l == "." else l)
        body = "\n".join(out).strip("\n") + "\n"
    except (OSError, StopIteration):
        pass
    if not body or "SIL OPEN FONT LICENSE" not in body:
        raise SystemExit(f"subset.py: cannot read the OFL text from {DEBIAN_COPYRIGHT}")
    return header + body


def main() -> int:
    here = Path(__file__).resolve().parent
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--repo", type=Path, default=here.parent.parent, help="repository root")
    ap.add_argument("--regular", default=DEFAULT_REGULAR, help="Noto Sans CJK Regular .ttc")
    ap.add_argument("--bold", default=DEFAULT_BOLD, help="Noto Sans CJK Bold .ttc ('' to skip)")
    ap.add_argument("--out", type=Path, default=None, help="output folder (default src/Game/Resources/fonts)")
    ap.add_argument("--extra", type=Path, default=here / "extra-chars.txt", help="seed character list")
    args = ap.parse_args()

    repo = args.repo.resolve()
    out_dir = (args.out or repo / "src" / "Game" / "Resources" / "fonts").resolve()

    cps, origin = collect_codepoints(repo, out_dir, args.extra)
    present = build_one(args.regular, "Regular", "Regular", cps, out_dir / "UprightSans.otf")
    if args.bold and Path(args.bold).is_file():
        present_bold = build_one(args.bold, "Bold", "Bold", cps, out_dir / "UprightSans-Bold.otf")
        present &= present_bold
    else:
        eprint("subset.py: no Bold collection, UprightSans-Bold.otf not written")

    absent = sorted(cps - present)
    content_absent = [cp for cp in absent if cp in origin]
    for cp in content_absent:
        eprint(f"subset.py: warning: U+{cp:04X} {chr(cp)!r} ({origin[cp]}) is not in {SOURCE_FAMILY}")

    # charset.txt: every character the fonts carry, sorted by code point, on one line
    # (it starts with the space U+0020 and contains U+00A0 and U+3000: do not trim it).
    charset = "".join(chr(cp) for cp in sorted(present) if wanted_char(chr(cp)))
    (out_dir / "charset.txt").write_text(charset + "\n", encoding="utf-8", newline="\n")

    regular = TTFont(str(out_dir / "UprightSans.otf"))
    copyright_line = regular["name"].getDebugName(0) or "(c) 2014-2021 Adobe"
    regular.close()
    (out_dir / "LICENSE-OFL.txt").write_text(license_text(copyright_line), encoding="utf-8", newline="\n")

    for f in sorted(out_dir.glob("UprightSans*.otf")):
        print(f"{os.path.relpath(f, repo)}: {f.stat().st_size} bytes")
    print(f"{len(charset)} characters ({sum(1 for c in charset if ord(c) >= 0x2E80)} CJK and full-width), "
          f"{len(origin)} added by content and the seed list, {len(content_absent)} not in the face")
    return 0


if __name__ == "__main__":
    sys.exit(main())
