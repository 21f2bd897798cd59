#!/usr/bin/env python3
"""Draws the game's icon with ImageMagick's convert: the night plate with the gold rim that the game's
windows wear, a pale moon with the campfire's glow under it, and the game's first letter ノ in gold.
Writes a 256 px PNG (the window's icon and the Linux desktop entry's) and a Windows .ico of 16–256 px.

Run from the repository root:  python3 tools/release/icon.py [OUT_DIR]   (default: src/Nokra.Desktop/Assets)
"""
import os
import subprocess
import sys

OUT = sys.argv[1] if len(sys.argv) > 1 else "src/Nokra.Desktop/Assets"
os.makedirs(OUT, exist_ok=True)
S = 256
GOLD, GOLD_DARK = "#ffd27a", "#9a6a1c"
FONT = next((f for f in ("/usr/share/fonts/opentype/ipaexfont-gothic/ipaexg.ttf",
                         "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf") if os.path.exists(f)), None)
if FONT is None:
    sys.exit("icon.py needs a Japanese font (apt-get install fonts-ipaexfont-gothic)")

png = os.path.join(OUT, "nokra.png")
stars = []
for x, y, r in ((52, 60, 2), (190, 48, 2), (208, 110, 1.5), (70, 140, 1.5), (40, 196, 1), (160, 70, 1)):
    stars += ["-draw", f"circle {x},{y} {x + r},{y}"]
subprocess.run([
    "convert", "-size", f"{S}x{S}", "xc:none",
    # the plate: gold rim, night inside, a violet glow in the middle
    "-fill", GOLD_DARK, "-draw", f"roundrectangle 0,0 {S - 1},{S - 1} 40,40",
    "(", "-size", f"{S - 12}x{S - 12}", "gradient:#2c2250-#0b0914", ")",
    "-geometry", "+6+6", "-compose", "over", "-composite",
    "-fill", "none", "-stroke", GOLD_DARK, "-strokewidth", "6",
    "-draw", f"roundrectangle 3,3 {S - 4},{S - 4} 38,38", "-stroke", "none",
    # the campfire's warm glow along the bottom
    "-fill", "#ff8a3a30", "-draw", f"ellipse {S // 2},{S - 20} 110,46 0,360",
    "-fill", "#ffb46040", "-draw", f"ellipse {S // 2},{S - 16} 70,26 0,360",
    # the stars and the moon
    "-fill", "#fff6dd", *stars,
    "-fill", "#f4ecd0", "-draw", "circle 186,74 186,50",
    "-fill", "#1d1733", "-draw", "circle 198,66 198,46",
    # ノ in gold with a dark edge
    "-font", FONT, "-pointsize", "168", "-gravity", "center",
    "-fill", "#140c1e", "-annotate", "-16+22", "ノ",
    "-fill", GOLD, "-stroke", "#6a4a14", "-strokewidth", "2", "-annotate", "-20+18", "ノ",
    "-stroke", "none", "-gravity", "northwest",
    # rounded corners cut clean
    "(", "-size", f"{S}x{S}", "xc:black", "-fill", "white", "-draw", f"roundrectangle 0,0 {S - 1},{S - 1} 40,40", ")",
    "-alpha", "off", "-compose", "copy_opacity", "-composite",
    "-strip", "PNG32:" + png], check=True)
subprocess.run(["convert", png, "-define", "icon:auto-resize=256,128,64,48,32,16", os.path.join(OUT, "nokra.ico")], check=True)
print("wrote", png, "and", os.path.join(OUT, "nokra.ico"))
