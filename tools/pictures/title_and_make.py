#!/usr/bin/env python3
"""Draws the pictures of the title and character-creation screens: the scenery (night, dawn, hills,
cave, tree, floating island) painted in the look of docs/ART.md with look.py (numpy and Pillow), the
logo, buttons, lock and gem with ImageMagick's convert. Seeded: a second run draws the same.

Run from the repository root:  /usr/bin/python3 tools/pictures/title_and_make.py
"""
import math
import os
import subprocess

FONT = subprocess.run(["fc-match", "-f", "%{file}", ":lang=ja"], capture_output=True, text=True, check=True).stdout.strip()
T, M = "content/Sprites/Title", "content/Sprites/Make"
for d in (T, M):
    os.makedirs(d, exist_ok=True)


def convert(*args):
    # no date chunks in the file, so a second run writes the same bytes
    subprocess.run(["convert", *args[:-1], "-define", "png:exclude-chunk=date,time", args[-1]], check=True)


import sys  # noqa: E402
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import numpy as np  # noqa: E402
from look import Canvas, tone  # noqa: E402
import scenes  # noqa: E402


def sprite(w, h, seed):
    """A canvas for a piece of scenery on a transparent ground."""
    c = Canvas(w, h, seed)
    c.alpha = np.zeros((h, w), np.float32)
    c.premultiplied = True  # painted over black: the edges' colours are divided by their cover at the end
    return c


def put(c, mask, colour, **kw):
    """Paints a shape and makes it opaque in the picture's own transparency."""
    c.paint(mask, colour, **kw)
    c.alpha = np.maximum(c.alpha, mask)


def night(path, seed, moon=(96, 110)):
    """The night behind the title and the creation: deep blue, thin clouds, stars, the moon upper left."""
    c = Canvas(540, 960, seed)
    scenes.night_sky(c, horizon=0.7, moon=moon, moon_r=20, stars=130)
    c.save(path)


def dawn(path, w, h, seed, top, bottom, fade=False):
    """The dawn that pulses over the night: a wash from the top colour to the bottom one, with clouds."""
    c = Canvas(w, h, seed)
    c.gradient(*top, *bottom)
    cloud = c.noise(90, 4, aspect=3.5)
    k = np.clip((cloud - 0.5) * 2.5, 0, 1)
    c.veil("curse", 0.25, k * np.clip(c.yy / h, 0, 1))
    if fade:
        c.alpha = np.clip(1.2 - c.yy / h * 1.3, 0, 1)
    c.save(path)


def ridge_layer(path, w, h, seed, base, amp, colour, depth, firs=0, fir_h=(30, 60), castle=None, grass=False, mist=0.0):
    """A layer of land: a fractal ridge, firs on it, maybe the castle far off, moonlit from the upper
    left, on a transparent ground."""
    c = sprite(w, h, seed)
    ys = c.ridge(base, amp, 110)
    items = []
    for _ in range(firs):
        x = c.r(0, w)
        fh = c.r(*fir_h)
        items.append(scenes.conifer(x, ys[int(min(w - 1, max(0, x)))] + 6, fh, fh * 0.26, c))
    land = np.maximum(c.below(ys), c.shape(*items) if items else 0)
    put(c, land, colour, depth=depth, texture=0.06, tex_scale=10, lit=0.35, lit_r=3, shade=0.2)
    if castle:
        cx, cs = castle
        body = scenes.castle_far(c, cx, ys[cx] + 4, cs, depth=depth + 0.1, colour=colour, light=False, windows=2)
        c.alpha = np.maximum(c.alpha, body)
    if grass:
        blades = [("line", [(x, ys[min(w - 1, x)] + 3), (x + c.r(-3, 3), ys[min(w - 1, x)] - c.r(3, 10))], 1.4) for x in range(0, w, 3)]
        gm = c.shape(*blades)
        put(c, gm, colour, depth=depth, texture=0.05, lit=0.6, lit_r=1)
    if mist:
        m = np.clip((c.yy - ys[None, :]) / (h * 0.6), 0, 1) * c.alpha
        c.veil("haze", mist, m)
    c.grain(0.012)
    c.save(path)


def cave(path):
    """The cave: a mound of rock with a dark mouth, a lamp's glow deep inside."""
    c = sprite(210, 180, 31)
    rock = c.shape(("ellipse", 105, 182, 102, 150), ("ellipse", 70, 150, 56, 46), ("ellipse", 150, 140, 40, 36))
    put(c, rock, tone("ash", "night_deep", 0.6), texture=0.14, tex_scale=6, lit=0.6, lit_r=4, shade=0.5)
    cracks = [("line", [(40, 120), (58, 100), (52, 80)], 1.5), ("line", [(160, 110), (150, 130), (170, 150)], 1.5), ("line", [(90, 60), (110, 50)], 1.5)]
    c.paint(c.shape(*cracks) * rock, "night_deep", alpha=0.6, texture=0)
    mouth = c.shape(("ellipse", 105, 182, 42, 66))
    c.paint(mouth, "night_deep", texture=0.02)
    glow = c.shape(("ellipse", 105, 178, 22, 34), soft=8)
    c.light(glow * mouth, "amber", 0.55)
    c.light(c.shape(("ellipse", 105, 176, 6, 10), soft=3) * mouth, "bone", 0.5)
    moss = c.shape(("ellipse", 40, 150, 30, 22), ("ellipse", 176, 156, 24, 18), ("ellipse", 100, 34, 36, 8), soft=3)
    c.paint(moss * rock, tone("moss", "night_deep", 0.4), alpha=0.7, texture=0.2, tex_scale=3)
    c.grain(0.012)
    c.save(path)


def tree(path):
    """The tree on the hill: a gnarled trunk and a crown of leaf clusters, moonlit on its upper left."""
    c = sprite(180, 330, 41)
    limbs = []
    scenes.branch(limbs, 90, 330, 2, 120, 13, 4, c)
    tm = c.shape(*limbs)
    put(c, tm, "night_deep", texture=0.08, tex_scale=4, lit=0.4, lit_r=2)
    clusters = []
    for _ in range(26):
        a = c.r(0, 2 * math.pi)
        rr = c.r(0, 1) ** 0.6
        x, y = 90 + math.cos(a) * 70 * rr, 100 + math.sin(a) * 62 * rr
        size = c.r(16, 28)
        clusters.append(("ellipse", x, y, size, size * 0.85))
    crown = c.shape(*clusters)
    put(c, crown, tone("moss", "night_deep", 0.72), texture=0.12, tex_scale=5, lit=0.45, lit_r=4, shade=0.5)
    # leaves: a faint flicker on the crown
    n = c.noise(4, 2)
    c.paint(crown * np.clip((n - 0.6) * 4, 0, 1), tone("moss", "dusk", 0.4), alpha=0.3, texture=0)
    c.grain(0.012)
    c.save(path)


def island(path):
    """The floating island of the creation: grass on a cone of rock, a small fir on it."""
    c = sprite(170, 120, 51)
    rockm = c.shape(("poly", [(10, 40), (160, 40), (124, 84), (88, 118), (70, 96), (44, 80)]))
    put(c, rockm, tone("ash", "night", 0.45), texture=0.14, tex_scale=4, lit=0.5, lit_r=3, shade=0.5)
    grass = c.shape(("ellipse", 85, 40, 78, 13))
    put(c, grass, tone("moss", "haze", 0.1), texture=0.14, tex_scale=3, lit=0.6, lit_r=2, shade=0.3)
    fir = c.shape(scenes.conifer(116, 38, 36, 10, c))
    put(c, fir, tone("moss", "night_deep", 0.4), texture=0.1, lit=0.6, lit_r=1)
    c.grain(0.012)
    c.save(path)


# ---- title ----
night(f"{T}/night.png", 7)
dawn(f"{T}/sky.png", 800, 1340, 8, [(0, "night_deep"), (0.4, tone("curse", "night", 0.3))], [(0.75, tone("curse", "ember", 0.45)), (1, "ember")])
ridge_layer(f"{T}/ground2.png", 720, 420, 9, 170, 55, "dusk", 0.45, firs=34, fir_h=(18, 40), castle=(560, 0.55), mist=0.35)
cave(f"{T}/cave.png")
ridge_layer(f"{T}/ground1.png", 780, 300, 10, 62, 22, "night_deep", 0.0, firs=6, fir_h=(40, 70), grass=True)
tree(f"{T}/tree.png")
# the logo: the name in the Japanese font, gold with a dark edge, and a line beneath
convert("-size", "480x230", "xc:none", "-font", FONT, "-gravity", "north",
        "-pointsize", "128", "-stroke", "#1a0f24", "-strokewidth", "10", "-fill", "#1a0f24", "-annotate", "+0+8", "ノクラ",
        "-stroke", "none", "-fill", "#ffd27a", "-annotate", "+0+8", "ノクラ",
        "-pointsize", "30", "-fill", "#f3e6ff", "-stroke", "#1a0f24", "-strokewidth", "4", "-annotate", "+0+170", "― 魔界冒険譚 ―",
        "-stroke", "none", "-fill", "#f3e6ff", "-annotate", "+0+170", "― 魔界冒険譚 ―",
        f"{T}/logo.png")

# ---- character creation ----
night(f"{M}/night.png", 11, moon=(70, 150))
dawn(f"{M}/sky.png", 620, 1240, 12, [(0, tone("dusk", "haze", 0.3)), (0.5, "dusk")], [(1, "night")], fade=True)
ridge_layer(f"{M}/land.png", 620, 400, 13, 150, 45, "night", 0.3, firs=26, fir_h=(20, 46), mist=0.25)
island(f"{M}/island.png")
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
