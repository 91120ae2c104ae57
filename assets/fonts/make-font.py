#!/usr/bin/python3
"""Builds wqy-microhei-subset.ttf and LICENSE beside this script from Debian's fonts-wqy-microhei.

Needs the Debian packages fonts-wqy-microhei and python3-fonttools:
    apt-get install -y fonts-wqy-microhei python3-fonttools
Run it with Debian's interpreter (/usr/bin/python3), which is the one that sees python3-fonttools.

The renderer reads single TrueType files only, so the proportional face is taken out of the package's collection.
It keeps ASCII, CJK punctuation, full-width forms and every character of GB2312 (its ideographs and its
punctuation and symbol rows). Hinting and the OpenType layout tables are dropped: the renderer rasterises
unhinted outlines and places glyphs by their advance widths alone, so they would only add weight.
"""

import pathlib
import shutil
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

SOURCE = pathlib.Path("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")
PACKAGE_COPYRIGHT = pathlib.Path("/usr/share/doc/fonts-wqy-microhei/copyright")
APACHE_LICENSE = pathlib.Path("/usr/share/common-licenses/Apache-2.0")
HERE = pathlib.Path(__file__).resolve().parent
OUTPUT = HERE / "wqy-microhei-subset.ttf"
LICENSE = HERE / "LICENSE"
FACE_NAME = "WenQuanYi Micro Hei"


def gb2312_characters():
    """Every character GB2312 encodes: both bytes run over 0xA1-0xFE; unassigned pairs fail to decode."""
    chars = set()
    for lead in range(0xA1, 0xFF):
        for trail in range(0xA1, 0xFF):
            try:
                chars.add(ord(bytes((lead, trail)).decode("gb2312")))
            except UnicodeDecodeError:
                pass
    return chars


def wanted_code_points():
    points = set(range(0x20, 0x7F))        # ASCII
    points |= set(range(0x3000, 0x3040))   # CJK symbols and punctuation
    points |= set(range(0xFF00, 0xFFF0))   # half-width and full-width forms
    points |= gb2312_characters()
    return points


def proportional_face():
    collection = TTCollection(str(SOURCE))
    for face in collection.fonts:
        if face["name"].getDebugName(4) == FACE_NAME:
            return face
    sys.exit(f"{SOURCE} has no face named {FACE_NAME!r}")


def main():
    for required in (SOURCE, PACKAGE_COPYRIGHT, APACHE_LICENSE):
        if not required.exists():
            sys.exit(f"{required} is missing: apt-get install -y fonts-wqy-microhei python3-fonttools")

    font = proportional_face()
    options = subset.Options()
    options.hinting = False
    options.layout_features = []
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "vhea", "vmtx", "FFTM", "gasp"]
    options.name_IDs = ["*"]        # keep the copyright and licence records
    options.name_languages = ["*"]
    options.notdef_outline = True
    subsetter = subset.Subsetter(options)
    points = wanted_code_points()
    subsetter.populate(unicodes=points)
    subsetter.subset(font)
    font.recalcTimestamp = False  # the same inputs give the same bytes
    font.save(str(OUTPUT))

    covered = set(font.getBestCmap())
    missing = sorted(points - covered)
    print(f"{OUTPUT.name}: {OUTPUT.stat().st_size} bytes, {len(covered)} code points, "
          f"{len(missing)} asked for but not in the source face")

    with LICENSE.open("w", encoding="utf-8") as out:
        out.write(f"{OUTPUT.name} is a subset of WenQuanYi Micro Hei, made by {pathlib.Path(__file__).name}\n")
        out.write("from Debian's fonts-wqy-microhei package. It is used under the Apache License 2.0.\n")
        out.write(f"\nThe package's copyright file ({PACKAGE_COPYRIGHT}):\n\n")
        out.write(PACKAGE_COPYRIGHT.read_text(encoding="utf-8"))
        out.write(f"\n\nThe Apache License, Version 2.0 ({APACHE_LICENSE}):\n\n")
    with LICENSE.open("ab") as out, APACHE_LICENSE.open("rb") as source:
        shutil.copyfileobj(source, out)


if __name__ == "__main__":
    main()
