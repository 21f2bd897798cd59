#!/usr/bin/env python3
"""Draws the pictures of the title and character-creation screens with ImageMagick's convert.

Run from the repository root:  python3 tools/pictures/title_and_make.py
"""
import os
import random
import subprocess

FONT = subprocess.run(["fc-match", "-f", "%{file}", ":lang=ja"], capture_output=True, text=True, check=True).stdout.strip()
T, M, S = "content/Sprites/Title", "content/Sprites/Make", "content/Sprites"
for d in (T, M):
    os.makedirs(d, exist_ok=True)


def convert(*args):
    subprocess.run(["convert", *args], check=True)


def stars(rng, w, h, n, colour="#ffffffcc"):
    draws = []
    for _ in range(n):
        x, y = rng.randrange(w), rng.randrange(h)
        r = rng.choice((1, 1, 1, 2))
        draws += ["-fill", colour, "-draw", f"circle {x},{y} {x + r},{y}"]
    return draws


def night(path, seed):
    rng = random.Random(seed)
    convert("-size", "540x960", "gradient:#060919-#2b1a3a", *stars(rng, 540, 640, 110), path)


def hills(path, w, h, colour, points, edge=None):
    poly = " ".join(f"{x},{y}" for x, y in points)
    args = ["-size", f"{w}x{h}", "xc:none", "-fill", colour, "-draw", f"polygon {poly}"]
    if edge:
        ridge = " ".join(f"{x},{y}" for x, y in points[1:-1])
        args += ["-fill", "none", "-stroke", edge, "-strokewidth", "3", "-draw", f"polyline {ridge}"]
    convert(*args, path)


def wave(w, h, base, amp, period, phase=0.0, step=20):
    import math
    pts = [(0, h)]
    for x in range(0, w + step, step):
        pts.append((min(x, w), int(base + amp * math.sin(x / period + phase) + amp * 0.4 * math.sin(x / (period * 0.37) + phase * 2))))
    pts.append((w, h))
    return pts


# ---- title ----
night(f"{T}/night.png", 7)
# the dawn that pulses over the night: warm at the bottom, violet above, clear at the top
convert("-size", "800x700", "gradient:#141032-#6a3a78", "-size", "800x640", "gradient:#6a3a78-#ff9a5a", "-append", f"{T}/sky.png")
hills(f"{T}/ground2.png", 720, 420, "#241a3c", wave(720, 420, 170, 55, 70.0, 0.5))
hills(f"{T}/ground1.png", 780, 300, "#120c1c", wave(780, 300, 60, 22, 45.0, 2.0), edge="#3b2c55")
# the cave: a rock mound with a dark mouth and a faint glow inside
convert("-size", "210x180", "xc:none",
        "-fill", "#2e2440", "-draw", "ellipse 105,180 100,150 180,360",
        "-fill", "#3c3054", "-draw", "ellipse 80,150 50,40 180,360",
        "-fill", "#07040c", "-draw", "ellipse 105,180 42,64 180,360",
        "-fill", "#ffb06a40", "-draw", "ellipse 105,180 16,26 180,360",
        f"{T}/cave.png")
# the tree: a dark trunk with branches and a crown of overlapping leaf clusters
convert("-size", "180x330", "xc:none",
        "-fill", "#120b16", "-draw", "polygon 80,330 102,330 97,190 124,130 116,126 93,168 88,120 80,122 84,190 58,140 52,146 80,200",
        "-fill", "#1b1230", "-draw", "circle 90,86 90,30", "-draw", "circle 50,112 50,72", "-draw", "circle 132,108 132,66",
        "-fill", "#22183a", "-draw", "circle 70,70 70,34", "-draw", "circle 116,70 116,36", "-draw", "circle 30,140 30,112",
        "-draw", "circle 150,140 150,114", "-draw", "circle 92,130 92,100",
        f"{T}/tree.png")
# the logo: the name in the Japanese font, gold with a dark edge, and a line beneath
convert("-size", "480x230", "xc:none", "-font", FONT, "-gravity", "north",
        "-pointsize", "128", "-stroke", "#1a0f24", "-strokewidth", "10", "-fill", "#1a0f24", "-annotate", "+0+8", "ノクラ",
        "-stroke", "none", "-fill", "#ffd27a", "-annotate", "+0+8", "ノクラ",
        "-pointsize", "30", "-fill", "#f3e6ff", "-stroke", "#1a0f24", "-strokewidth", "4", "-annotate", "+0+170", "― 魔界冒険譚 ―",
        "-stroke", "none", "-fill", "#f3e6ff", "-annotate", "+0+170", "― 魔界冒険譚 ―",
        f"{T}/logo.png")

# ---- character creation ----
night(f"{M}/night.png", 11)
convert("-size", "620x1240", "gradient:#3d6fb0-#00000000", f"{M}/sky.png")
hills(f"{M}/land.png", 620, 400, "#1f2a44", wave(620, 400, 150, 45, 60.0, 1.2))
# the floating island: grassy top, rocky cone below
convert("-size", "170x120", "xc:none",
        "-fill", "#3b2f45", "-draw", "polygon 10,40 160,40 110,100 85,118 60,100",
        "-fill", "#3f7a4a", "-draw", "ellipse 85,40 78,14 0,360",
        "-fill", "#5fae64", "-draw", "ellipse 85,36 70,9 0,360",
        "-fill", "#1d1430", "-draw", "rectangle 112,10 116,36",
        "-fill", "#2a6a3a", "-draw", "circle 114,10 114,0",
        f"{M}/island.png")
# a Culta gem
convert("-size", "40x40", "xc:none", "-fill", "#ffd27a", "-stroke", "#7a4a10", "-strokewidth", "2",
        "-draw", "polygon 20,3 36,16 20,37 4,16", "-stroke", "none", "-fill", "#fff2c8", "-draw", "polygon 20,7 28,16 20,16",
        f"{M}/culta.png")
# job faces: open (warm, raised) and locked (cold, sunken)
convert("-size", "160x78", "xc:none", "-fill", "#7a4a10", "-draw", "roundrectangle 0,0 159,77 14,14",
        "-fill", "#3a2a5c", "-draw", "roundrectangle 3,3 156,74 12,12",
        "-fill", "#ffffff18", "-draw", "roundrectangle 6,5 153,36 10,10",
        f"{M}/job_open.png")
convert("-size", "160x78", "xc:none", "-fill", "#3a3a48", "-draw", "roundrectangle 0,0 159,77 14,14",
        "-fill", "#16161f", "-draw", "roundrectangle 3,3 156,74 12,12",
        f"{M}/job_locked.png")
convert("-size", "26x28", "xc:none", "-fill", "none", "-stroke", "#c8c8d8", "-strokewidth", "3", "-draw", "arc 6,2 20,18 180,360",
        "-stroke", "none", "-fill", "#c8c8d8", "-draw", "roundrectangle 2,11 23,27 3,3",
        "-fill", "#16161f", "-draw", "rectangle 12,16 14,22", f"{M}/lock.png")


# the dice buttons (Sprites/DICE_1, DICE_1p) are painted by tools/pictures/sprites.py
print("pictures written")
