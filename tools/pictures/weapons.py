#!/usr/bin/env python3
"""Draws the weapon pictures of the equipment and storage screens (and the gacha) with ImageMagick's convert:
bare hands, dagger, sword and axe, each on the dark plate with the gold rim that the game's windows wear.

Run from the repository root:  python3 tools/pictures/weapons.py [OUT_DIR]   (default: content/Sprites)
"""
import os
import subprocess
import sys

OUT = sys.argv[1] if len(sys.argv) > 1 else "content/Sprites"
os.makedirs(OUT, exist_ok=True)
SIZE = 192
INK = "#140c1e"        # outline of every shape
STEEL, STEEL_LIGHT, STEEL_DARK = "#c9cfe0", "#f4f6ff", "#7d8499"
GOLD, GOLD_DARK = "#ffd27a", "#9a6a1c"
WOOD, WOOD_DARK = "#7a4a2a", "#4a2a18"
SKIN, SKIN_DARK = "#e8b890", "#b07a58"


def convert(*args):
    subprocess.run(["convert", *args], check=True)


def plate():
    """The dark rounded plate with a violet glow in the middle and a gold rim."""
    c = SIZE // 2
    return ["-size", f"{SIZE}x{SIZE}", "xc:none",
            "-fill", GOLD_DARK, "-draw", f"roundrectangle 0,0 {SIZE - 1},{SIZE - 1} 22,22",
            "-fill", "#1b1530", "-draw", f"roundrectangle 4,4 {SIZE - 5},{SIZE - 5} 19,19",
            "-fill", "#2c2250", "-draw", f"circle {c},{c} {c},{c - 70}",
            "-fill", "#3a2c66", "-draw", f"circle {c},{c} {c},{c - 46}",
            "-fill", "none", "-stroke", GOLD, "-strokewidth", "2",
            "-draw", f"roundrectangle 8,8 {SIZE - 9},{SIZE - 9} 16,16", "-stroke", "none"]


def turned(angle, *shapes):
    """Shapes drawn about the plate's centre, turned by angle degrees (0 = pointing up)."""
    c = SIZE // 2
    out = []
    for fill, stroke, shape in shapes:
        out += ["-fill", fill, "-stroke", stroke or "none", "-strokewidth", "3" if stroke else "0",
                "-draw", f"translate {c},{c} rotate {angle} {shape}"]
    return out + ["-stroke", "none"]


def poly(*pts):
    return "polygon " + " ".join(f"{x},{y}" for x, y in pts)


def sword():
    return turned(45,
        (STEEL, INK, poly((-9, 28), (-9, -56), (0, -72), (9, -56), (9, 28))),       # blade
        (STEEL_LIGHT, None, poly((-5, 26), (-5, -54), (0, -64), (0, 26))),          # lit edge
        (STEEL_DARK, None, "line 0,-58 0,26"),                                       # fuller
        (GOLD, INK, "roundrectangle -30,26 30,36 4,4"),                              # cross-guard
        (WOOD, INK, "rectangle -5,36 5,62"),                                         # grip
        (WOOD_DARK, None, "line -5,44 5,48 line -5,52 5,56"),
        (GOLD, INK, "circle 0,68 0,61"))                                             # pommel


def dagger():
    return turned(45,
        (STEEL, INK, poly((-11, 12), (-8, -30), (0, -48), (8, -30), (11, 12))),
        (STEEL_LIGHT, None, poly((-6, 10), (-4, -28), (0, -40), (0, 10))),
        (GOLD, INK, poly((-24, 12), (24, 12), (18, 22), (-18, 22))),                # curved guard
        ("#5a2a6a", INK, "roundrectangle -6,22 6,50 4,4"),                           # wrapped grip
        ("#8a4a9a", None, "line -6,30 6,34 line -6,40 6,44"),
        (GOLD, INK, poly((0, 50), (8, 58), (0, 66), (-8, 58))))                      # gem pommel


def axe():
    return turned(35,
        (WOOD, INK, "roundrectangle -6,-66 6,70 5,5"),                               # haft
        (WOOD_DARK, None, "line -2,-60 -2,66"),
        (GOLD, INK, "roundrectangle -8,40 8,50 3,3"),                                # grip band
        (STEEL, INK, "path 'M 4,-56 C 34,-64 58,-46 58,-16 C 58,10 34,26 4,18 C 14,0 14,-38 4,-56 Z'"),  # crescent blade
        (STEEL_LIGHT, None, "path 'M 50,-40 C 58,-26 58,-6 50,8 L 44,4 C 50,-8 50,-26 44,-36 Z'"),     # honed edge
        (STEEL_DARK, INK, poly((-4, -50), (-26, -42), (-26, -30), (-4, -24))),       # back spike
        (GOLD, INK, "circle 0,-37 0,-31"))                                           # rivet


def fist():
    # a fist seen from the front: four finger rolls over a palm, the thumb across them, a cuff below
    shapes = [("#5a2a6a", INK, "roundrectangle -34,34 34,70 8,8"),                   # cloth wrap at the wrist
              ("#8a4a9a", None, "line -34,46 34,46 line -34,58 34,58"),
              (SKIN, INK, "roundrectangle -40,-30 40,44 20,20")]                     # palm and back of the hand
    for i, x in enumerate((-30, -10, 10, 30)):
        shapes.append((SKIN, INK, f"roundrectangle {x - 11},{-52 + (i % 3) * 2} {x + 11},{-10} 10,10"))
        shapes.append((SKIN_DARK, None, f"line {x - 6},{-22} {x + 6},{-22}"))
    shapes.append((SKIN, INK, "roundrectangle -44,-14 14,8 11,11"))                  # thumb across the fingers
    shapes.append(("#f6d2b0", None, "roundrectangle -30,-34 -22,-26 3,3"))          # knuckle light
    return turned(-12, *shapes)


for name, draw in (("w_sw", sword), ("w_dg", dagger), ("w_ax", axe), ("w_hd", fist)):
    convert(*plate(), *draw(), os.path.join(OUT, f"{name}.png"))
print("weapon pictures written")
