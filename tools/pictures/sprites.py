#!/usr/bin/env python3
"""Draws the game screens' painted sprites (content/Sprites) in the game's look with paint.py: the weapon
pictures of the menus and the gacha (w_hd, w_dg, w_sw, w_ax) and of the battle's attack button (HAND,
DAGGER, SWORD, AXE), the nine skill badges, the attack effects (fx_*), the dice buttons, the gacha's
rarity frames, the film director's film, the chest, the gold, the 魔符 card, the healing buns' buttons,
the battle's back and its flash when hurt. Each picture keeps the name and size the screens ask for.

Run from the repository root:  /usr/bin/python3 tools/pictures/sprites.py [NAME ...]   (no names: all)
The folder can be changed with NOKRA_PICTURES_OUT.
"""
import math
import os
import subprocess
import sys

import numpy as np
from PIL import Image, ImageDraw, ImageFont

sys.path.insert(0, os.path.dirname(__file__))
from paint import (Canvas, save, smooth, ellipse_pts, rot, blur, rgb, mix, INK, BONE, AMBER, EMBER, BLOOD, MOSS, CURSE,  # noqa: E402
                   NIGHT0, NIGHT1, NIGHT2, ASH, MOON)

OUT = os.path.join(os.environ.get("NOKRA_PICTURES_OUT", "content"), "Sprites")
STEEL, STEEL_DARK = "#b8c0d0", "#5a6070"
GOLD, GOLD_DARK = "#e0b050", "#8a6020"
WOOD = "#6a4428"
SKIN = "#e0b08a"


def font(size):
    path = subprocess.run(["fc-match", "-f", "%{file}", ":lang=ja:weight=bold"], capture_output=True, text=True, check=True).stdout.strip()
    return ImageFont.truetype(path, size)


# ---------------------------------------------------------------- the weapons themselves (drawn about 0,0, pointing up)
def sword(c, cx, cy, k, ang):
    T = lambda pts: rot([(cx + x * k, cy + y * k) for x, y in pts], ang, cx, cy)
    c.part(c.poly(T([(-9, 30), (-9, -56), (0, -76), (9, -56), (9, 30)])), STEEL, soft=3 * k, shine=1.0, rim=0.7)
    c.flat(c.poly(T([(-1, 26), (-1, -60), (1, -60), (1, 26)])), STEEL_DARK, 0.7, hold=False)  # fuller
    c.part(c.poly(T([(-30, 26), (30, 26), (34, 34), (-34, 34)])), GOLD, soft=2 * k, shine=1.0)
    c.part(c.poly(T([(-5, 34), (5, 34), (5, 62), (-5, 62)])), "#4a2a3a", soft=2 * k)
    for y in (40, 48, 56):
        c.flat(c.poly(T([(-5, y), (5, y + 3), (5, y + 5), (-5, y + 2)])), "#2a1420", 0.8, hold=False)
    c.part(c.poly(T(ellipse_pts(0, 68, 7, 7, n=16))), GOLD, soft=2 * k, shine=1.0)


def dagger(c, cx, cy, k, ang):
    T = lambda pts: rot([(cx + x * k, cy + y * k) for x, y in pts], ang, cx, cy)
    c.part(c.poly(T([(-11, 12), (-8, -30), (0, -50), (8, -30), (11, 12)])), STEEL, soft=3 * k, shine=1.0, rim=0.7)
    c.flat(c.poly(T([(0, 10), (0, -44), (3, -30), (4, 10)])), "#e8eef8", 0.6, hold=False)
    c.part(c.poly(T(smooth([(-26, 10), (26, 10), (20, 22), (-20, 22)], True, 4))), GOLD, soft=2 * k, shine=1.0)
    c.part(c.poly(T([(-6, 22), (6, 22), (6, 48), (-6, 48)])), CURSE, soft=2 * k)
    c.part(c.poly(T([(0, 48), (9, 57), (0, 66), (-9, 57)])), BLOOD, soft=2 * k, shine=1.0)


def axe(c, cx, cy, k, ang):
    T = lambda pts: rot([(cx + x * k, cy + y * k) for x, y in pts], ang, cx, cy)
    c.part(c.poly(T([(-6, -66), (6, -66), (7, 72), (-7, 72)])), WOOD, soft=2 * k)
    c.part(c.poly(T([(-8, 42), (8, 42), (8, 52), (-8, 52)])), GOLD, soft=1.5 * k, shine=1.0)
    # a crescent blade: the cutting edge an arc on the right, the cheek hollowed toward the haft
    outer = [(-10 + 68 * math.cos(math.radians(a)), -20 + 68 * math.sin(math.radians(a))) for a in range(-58, 59, 6)]
    inner = [(6, 22), (14, 4), (17, -20), (14, -44), (6, -60)]
    c.part(c.poly(T(outer + inner)), "#9aa4b8", soft=4 * k, shine=1.0, rim=0.6)
    edge = [(-10 + 68 * math.cos(math.radians(a)), -20 + 68 * math.sin(math.radians(a))) for a in range(-50, 51, 5)]
    bevel = [(-10 + 56 * math.cos(math.radians(a)), -20 + 56 * math.sin(math.radians(a))) for a in range(50, -51, -5)]
    c.flat(c.poly(T(edge + bevel)), "#e8eef8", 0.75, hold=False)
    c.part(c.poly(T([(-4, -52), (-28, -44), (-30, -32), (-4, -26)])), STEEL_DARK, soft=2 * k, shine=0.8)
    c.part(c.poly(T(ellipse_pts(0, -38, 6, 6, n=16))), GOLD, soft=1.5 * k, shine=1.0)


def fist(c, cx, cy, k, ang):
    T = lambda pts: rot([(cx + x * k, cy + y * k) for x, y in pts], ang, cx, cy)
    c.part(c.poly(T([(-34, 34), (34, 34), (34, 72), (-34, 72)])), CURSE, soft=3 * k)  # the wrist wrap
    for y in (46, 58):
        c.flat(c.poly(T([(-34, y), (34, y), (34, y + 3), (-34, y + 3)])), "#3a2050", 0.8, hold=False)
    c.part(c.poly(T(smooth([(-40, -20), (40, -20), (40, 30), (20, 44), (-20, 44), (-40, 30)], True, 5))), SKIN, soft=6 * k)
    for i, x in enumerate((-30, -10, 10, 30)):
        c.part(c.poly(T(smooth([(x - 11, -52 + (i % 3) * 3), (x + 11, -52 + (i % 3) * 3), (x + 11, -8), (x - 11, -8)], True, 4))), SKIN,
               soft=4 * k, shine=0.4)
    c.part(c.poly(T(smooth([(-46, -14), (12, -18), (16, 6), (-40, 10)], True, 4))), SKIN, soft=4 * k, shine=0.4)  # the thumb


WEAPONS = {"sw": (sword, 45), "dg": (dagger, 45), "ax": (axe, 35), "hd": (fist, -12)}


def plate(c, size):
    """The dark rounded plate of the menus' weapon pictures: a night-blue ground with a soft moonlit glow and
    a gold rim."""
    s = size
    c.part(c.rect(0, 0, s - 1, s - 1, s * 0.12), GOLD_DARK, soft=3, shine=0.6, cast=0, hold=False, line=0.3)
    c.part(c.rect(5, 5, s - 6, s - 6, s * 0.1), NIGHT1, soft=8, rim=0.2, shine=0, cast=0, hold=False)
    c.over("#2e3a5c", c.radial(s * 0.42, s * 0.42, s * 0.5) * 0.9 * c.rect(5, 5, s - 6, s - 6, s * 0.1))
    c.over(CURSE, c.radial(s * 0.5, s * 0.5, s * 0.36) * 0.35)
    ring = np.clip(c.rect(9, 9, s - 10, s - 10, s * 0.085) - c.rect(11, 11, s - 12, s - 12, s * 0.075), 0, 1)
    c.flat(ring, GOLD, 0.9, hold=False)


def weapon_plate(kind):
    def draw():
        c = Canvas(192, 192, "w_" + kind, ss=3)
        plate(c, 192)
        f, ang = WEAPONS[kind]
        c.union[:] = 0
        f(c, 96, 96, 1.0, ang)
        c.glow(c.union.copy(), MOON, 6, 0.15)
        return c.finish(outline=2.0, grain=0.02, edge=0)
    return draw


def weapon_icon(kind, name):
    def draw():
        c = Canvas(128, 128, name, ss=3)
        f, ang = WEAPONS[kind]
        f(c, 64, 64, 0.74, ang)
        return c.finish(outline=2.0, grain=0.02, edge=0)
    return draw


# ---------------------------------------------------------------- the skill badges (128 x 128, shown at 100 x 100)
def medal(c, colour, rim_colour=GOLD):
    c.part(c.circle(64, 64, 60), rim_colour, soft=4, shine=0.8, cast=0)
    c.part(c.circle(64, 64, 52), colour, soft=14, shine=0.2, rim=0.3, cast=0)
    c.over("#ffffff", c.radial(46, 44, 40) * 0.12 * c.circle(64, 64, 52))


def badge(name, colour, icon):
    def draw():
        c = Canvas(128, 128, name, ss=3)
        medal(c, colour)
        icon(c)
        return c.finish(outline=2.0, grain=0.015, edge=0)
    return draw


def icon_shield(c):
    pts = smooth([(64, 22), (98, 34), (94, 70), (64, 104), (34, 70), (30, 34)], True, 6)
    c.part(c.poly(pts), "#c8d0e0", soft=5, shine=1.0)
    c.part(c.poly(smooth([(64, 34), (86, 42), (82, 68), (64, 90), (46, 68), (42, 42)], True, 6)), "#4a6aa8", soft=4, cast=0.3)
    c.part(c.rect(60, 42, 68, 84), "#e8ecf4", soft=1, cast=0.2)
    c.part(c.rect(48, 54, 80, 62), "#e8ecf4", soft=1, cast=0.2)


def icon_note(c):
    c.part(c.ellipse(44, 86, 15, 11, -20), BONE, soft=3, shine=0.8)
    c.part(c.ellipse(86, 78, 15, 11, -20), BONE, soft=3, shine=0.8)
    c.part(c.rect(54, 30, 61, 86), BONE, soft=1)
    c.part(c.rect(96, 22, 103, 78), BONE, soft=1)
    c.part(c.poly([(54, 30), (103, 20), (103, 34), (54, 44)]), BONE, soft=2, shine=0.6)
    for x, y in ((26, 40), (108, 96)):
        c.flat(c.line([(x - 6, y), (x + 6, y)], 2.5), AMBER, hold=False)
        c.flat(c.line([(x, y - 6), (x, y + 6)], 2.5), AMBER, hold=False)


def icon_boomerang(c):
    pts = smooth([(26, 90), (40, 40), (64, 30), (100, 40), (104, 56), (72, 50), (52, 60), (44, 96)], True, 6)
    c.part(c.poly(pts), "#c88a40", soft=5, shine=0.8)
    c.flat(c.line(smooth([(32, 86), (44, 46), (64, 38), (96, 46)], False, 6), 3), "#f0c880", 0.7, hold=False)
    for k in range(3):  # its flight
        c.flat(c.line(smooth([(108 - k * 4, 70 + k * 10), (90, 96 + k * 6), (60, 106 + k * 2)], False, 6), 2.5), "#f4ead0", 0.6 - k * 0.15, hold=False)


def icon_bolt(c):
    pts = [(72, 16), (36, 70), (60, 70), (48, 112), (94, 50), (68, 50), (84, 16)]
    c.part(c.poly(pts), "#ffe070", soft=3, shine=1.0, light="#fffbe0")
    c.glow(c.poly(pts), AMBER, 6, 0.5)
    for k in range(3):  # the march's hurry: speed lines behind the bolt
        c.flat(c.line([(22, 40 + k * 16), (40 - k * 4, 40 + k * 16)], 3), BONE, 0.55, hold=False)


def icon_sleep(c):
    moon = np.clip(c.circle(58, 66, 34) - c.circle(74, 56, 30), 0, 1)
    c.part(moon, "#f4e8b0", soft=5, shine=0.8)
    f = font(26)
    for x, y, s, t in ((82, 30, 24, "Z"), (98, 54, 18, "z")):
        m = text_mask(c, t, x, y, s)
        c.part(m, BONE, soft=1, shine=0.4)


def icon_cross(c):
    pts = [(52, 24), (76, 24), (76, 52), (104, 52), (104, 76), (76, 76), (76, 104), (52, 104), (52, 76), (24, 76), (24, 52), (52, 52)]
    c.part(c.poly(pts), "#f4f4ec", soft=4, shine=0.8)
    c.flat(c.poly([(56, 28), (72, 28), (72, 56), (56, 56)]), "#ffffff", 0.3, hold=False)


def icon_preach(c):
    c.part(c.poly([(22, 48), (64, 40), (106, 48), (106, 96), (64, 88), (22, 96)]), "#5a2a1e", soft=3, cast=0.2)
    c.part(c.poly([(26, 50), (62, 44), (62, 86), (26, 92)]), BONE, soft=3)
    c.part(c.poly([(66, 44), (102, 50), (102, 92), (66, 86)]), BONE, soft=3)
    c.part(c.rect(60, 14, 68, 40), GOLD, soft=1, shine=1.0)
    c.part(c.rect(52, 20, 76, 27), GOLD, soft=1, shine=1.0)
    for x, y in ((38, 106), (90, 108)):  # the offerings
        c.part(c.ellipse(x, y, 11, 7), GOLD, soft=2, shine=1.0)


def icon_meteor(c):
    # a burning rock falling from the upper right toward the lower left, its tail of fire behind it
    tail = c.ribbon([(112, 10), (88, 36), (56, 68)], 4, 34)
    c.glow(tail, EMBER, 8, 0.7)
    c.part(tail, EMBER, soft=4, light="#ffe0a0", shine=0, rim=0.1, line=0.2)
    c.part(c.ribbon([(104, 18), (84, 42), (62, 66)], 2, 18), "#ffe070", soft=3, shine=0, rim=0, line=0, cast=0)
    rock = smooth([(30, 72), (46, 58), (64, 60), (74, 76), (66, 96), (44, 102), (28, 90)], True, 5)
    c.part(c.poly(rock), "#5a4a48", soft=6, shine=0.6, warm=0.8)
    for x, y, r in ((44, 80, 5), (58, 88, 4), (56, 70, 3)):
        c.flat(c.circle(x, y, r), "#2a2228", 0.7, hold=False)
    c.glow(c.poly(rock), EMBER, 5, 0.25)


def icon_unryu(c):
    # 雲龍型: the yokozuna's white rope with its zigzag paper, and the open palm of the 張り手 before it
    rope = c.ribbon([(18, 58), (40, 46), (64, 42), (88, 46), (110, 58)], 16, 16)
    c.part(rope, "#f4f2ea", soft=4, shine=0.6)
    for k in range(9):
        x = 22 + k * 11
        c.flat(c.line([(x, 46 + abs(k - 4) * 2), (x + 8, 60 + abs(k - 4) * 2)], 2), "#a8a49a", 0.8, hold=False)  # the twist
    for x in (40, 88):  # the paper zigzags
        z = [(x - 6, 56), (x + 6, 56), (x + 2, 66), (x + 10, 66), (x + 4, 78), (x + 12, 78), (x, 92), (x + 2, 80), (x - 6, 80), (x, 68), (x - 8, 68)]
        c.part(c.poly(z), "#ffffff", soft=1.5, shine=0.3, cast=0.3)
    palm = smooth([(48, 110), (44, 84), (46, 70), (82, 70), (84, 84), (80, 110)], True, 5)
    c.part(c.poly(palm), "#e8b890", soft=5, warm=0.3)
    for i, (x, top) in enumerate(((50, 50), (58, 44), (66, 43), (74, 46))):
        c.part(c.rect(x - 4, top, x + 4, 76, 4), "#e8b890", soft=2)
    c.part(c.ribbon([(82, 92), (94, 80), (100, 70)], 9, 7), "#e8b890", soft=2)


def text_mask(c, text, x, y, size, anchor="mm"):
    img = Image.new("L", (c.W, c.H), 0)
    ImageDraw.Draw(img).text((x * c.ss, y * c.ss), text, fill=255, font=font(int(size * c.ss)), anchor=anchor)
    return np.asarray(img, dtype=np.float32) / 255


BADGES = {
    "skill0": ("#2e4a7a", icon_shield),        # 守りに入る
    "skill1": ("#8a2a5a", icon_note),          # ポップス
    "skill2": ("#6a5a2a", icon_boomerang),     # ブーメラン
    "skill3": ("#7a1a22", icon_bolt),          # デスマーチ
    "skill4": ("#1a2440", icon_sleep),         # 仮眠
    "skill5": ("#2a6a4a", icon_cross),         # 医術
    "skill6": ("#7a5a1a", icon_preach),        # 布教
    "skill7": ("#2a1430", icon_meteor),        # メテオ
    "skill8": ("#9a1a22", icon_unryu),         # 雲龍型
}


# ---------------------------------------------------------------- the attack effects (256 x 256, bright over the enemy)
def fx_canvas(name):
    return Canvas(256, 256, name, ss=2)


def streak(c, path, w0, w1, colour, core="#ffffff", glow=10, strength=0.8):
    m = c.ribbon(path, w0, w1)
    c.glow(m, colour, glow, strength)
    c.flat(m, colour, 0.9, hold=False)
    c.flat(c.ribbon(path, w0 * 0.4, w1 * 0.4), core, 0.95, hold=False)


def fx_punch():
    c = fx_canvas("fx_punch")
    for k in range(16):  # speed lines out from the blow
        a = 2 * math.pi * k / 16 + 0.1
        r0, r1 = 50 + (k % 3) * 8, 118 - (k % 2) * 14
        streak(c, [(128 + r0 * math.cos(a), 128 + r0 * math.sin(a)), (128 + r1 * math.cos(a), 128 + r1 * math.sin(a))], 8, 1, AMBER, glow=3, strength=0.4)
    star = [(128 + (76 if i % 2 == 0 else 34) * math.cos(math.pi * i / 6), 128 + (76 if i % 2 == 0 else 34) * math.sin(math.pi * i / 6)) for i in range(12)]
    m = c.poly(star)
    c.glow(m, EMBER, 16, 0.8)
    c.flat(m, "#ffd070", hold=False)
    c.flat(c.circle(128, 128, 30), "#fffbe8", hold=False)
    return c.finish(outline=0, grain=0, edge=10)


def fx_knife():
    c = fx_canvas("fx_knife")
    streak(c, [(40, 220), (120, 136), (226, 30)], 2, 14, "#a8d0ff", glow=8)
    for k in range(3):
        c.flat(c.ribbon([(60 + k * 16, 226 - k * 4), (130 + k * 10, 150 - k * 8)], 1, 4), "#d8ecff", 0.5, hold=False)
    return c.finish(outline=0, grain=0, edge=10)


def arc(cx, cy, r, a0, a1, n=24):
    return [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * i / n)), cy + r * math.sin(math.radians(a0 + (a1 - a0) * i / n))) for i in range(n + 1)]


def fx_blade1():
    c = fx_canvas("fx_blade1")
    streak(c, arc(128, 170, 110, 200, 330), 3, 22, "#b8d8ff", glow=10)
    c.flat(c.ribbon(arc(128, 176, 96, 214, 318), 1, 6), "#e8f4ff", 0.6, hold=False)
    return c.finish(outline=0, grain=0, edge=10)


def fx_blade2():
    c = fx_canvas("fx_blade2")
    streak(c, arc(128, 160, 112, 190, 340), 4, 30, "#8ab8ff", glow=14, strength=1.0)
    streak(c, arc(128, 120, 100, 10, 160), 4, 24, "#d0a8ff", glow=12)
    for k in range(10):  # sparks
        a = c.rng.uniform(0, 2 * math.pi)
        r = c.rng.uniform(30, 110)
        x, y = 128 + r * math.cos(a), 140 + r * math.sin(a)
        c.flat(c.circle(x, y, c.rng.uniform(1.5, 3.5)), "#ffffff", hold=False)
    return c.finish(outline=0, grain=0, edge=10)


def fx_axe1():
    c = fx_canvas("fx_axe1")
    streak(c, [(140, 16), (132, 120), (120, 240)], 4, 20, "#ffb070", glow=10)
    return c.finish(outline=0, grain=0, edge=10)


def fx_axe2():
    c = fx_canvas("fx_axe2")
    streak(c, [(110, 16), (104, 120), (92, 240)], 4, 18, "#ffb070", glow=10)
    streak(c, [(160, 16), (156, 120), (148, 240)], 4, 22, "#ff8a3d", glow=10)
    return c.finish(outline=0, grain=0, edge=10)


def fx_axe3():
    c = fx_canvas("fx_axe3")
    streak(c, [(40, 30), (128, 128), (220, 228)], 6, 30, EMBER, glow=14, strength=1.0)
    streak(c, [(220, 30), (128, 128), (36, 228)], 6, 30, "#ffb070", glow=14, strength=1.0)
    m = c.circle(128, 128, 26)
    c.glow(m, "#ffe0a0", 24, 1.0)
    for k in range(14):
        a = c.rng.uniform(0, 2 * math.pi)
        r0 = c.rng.uniform(30, 60)
        r1 = r0 + c.rng.uniform(20, 50)
        c.flat(c.line([(128 + r0 * math.cos(a), 128 + r0 * math.sin(a)), (128 + r1 * math.cos(a), 128 + r1 * math.sin(a))], 2.5), "#fff0c0", hold=False)
    return c.finish(outline=0, grain=0, edge=10)


def fx_meteor():
    c = fx_canvas("fx_meteor")
    # falling from the upper right: a long tail of fire, the burning rock at its head, embers shed behind
    tail = c.ribbon([(250, 6), (190, 62), (118, 134)], 6, 70)
    c.glow(tail, EMBER, 18, 0.8)
    c.flat(tail, "#ff6a2a", 0.85, hold=False)
    c.flat(c.ribbon([(240, 14), (186, 68), (124, 128)], 3, 40), "#ffc050", 0.9, hold=False)
    c.flat(c.ribbon([(226, 28), (180, 74), (130, 122)], 1, 18), "#fff4d0", 0.9, hold=False)
    rock = smooth([(70, 150), (96, 118), (132, 116), (152, 140), (146, 176), (110, 196), (76, 186)], True, 6)
    c.part(c.poly(rock), "#4a3a3a", soft=10, shine=0.5, warm=1.0, cast=0)
    for x, y, r in ((100, 160, 9), (126, 170, 6), (120, 138, 5)):
        c.flat(c.circle(x, y, r), "#ff7a30", 0.7, hold=False)
    c.glow(c.poly(rock), EMBER, 10, 0.5)
    for k in range(12):
        t = c.rng.uniform(0.1, 0.9)
        x, y = 250 - t * 130 + c.rng.uniform(-20, 20), 6 + t * 128 + c.rng.uniform(-20, 20)
        c.flat(c.circle(x, y, c.rng.uniform(1.5, 3)), "#ffe0a0", hold=False)
    return c.finish(outline=2.0, grain=0, edge=10)


# ---------------------------------------------------------------- the dice buttons (200 x 170)
PIPS = {1: [(1, 1)], 2: [(0, 0), (2, 2)], 3: [(0, 0), (1, 1), (2, 2)], 4: [(0, 0), (2, 0), (0, 2), (2, 2)],
        5: [(0, 0), (2, 0), (1, 1), (0, 2), (2, 2)], 6: [(0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2)]}


def dice_button(name, face, pips, tilt, blur_motion):
    # the caption (「ストップ！」, 「もう一度ふる」) is not painted: the game lays its own text over the
    # face's lower band (src/Nokra.Game/DiceButton.cs), fitted with the font it draws with and kept
    # clear of the face's edges
    def draw():
        c = Canvas(200, 170, name, ss=3)
        c.part(c.rect(4, 4, 196, 164, 24), "#7a4a10", soft=3, shine=0.5, cast=0)
        c.part(c.rect(9, 9, 191, 159, 20), face, soft=14, shine=0.2, cast=0)
        for i, (p, cx) in enumerate(((pips[0], 60), (pips[1], 140))):
            r = tilt if i == 0 else -tilt
            cy = 58
            sq = rot([(cx - 31, cy - 31), (cx + 31, cy - 31), (cx + 31, cy + 31), (cx - 31, cy + 31)], r, cx, cy)
            die = c.poly(smooth(sq, True, 3)) if False else c.poly(sq)
            die = np.clip(blur(die, 2 * c.ss) * 1.6, 0, 1) * 0 + die
            c.part(die, "#fbf6ea", soft=8, shine=0.8)
            for gx, gy in PIPS[p]:
                px, py = rot([(cx - 19 + gx * 19, cy - 19 + gy * 19)], r, cx, cy)[0]
                c.flat(c.circle(px, py, 6.5), BLOOD if p == 1 else "#2a1a12", hold=False)
            if blur_motion:  # the roll: a blur of turning edges behind each die
                for k in (1, 2):
                    ghost = c.poly(rot(sq, k * 14, cx, cy))
                    c.over("#fbf6ea", ghost * (1 - c.union) * (0.25 / k))
        return c.finish(outline=2.0, grain=0.015, edge=0)
    return draw


# ---------------------------------------------------------------- the gacha's rarity frames (220 x 220, round the weapon)
def rarity_frame(name, colour, light, gems, rays):
    def draw():
        c = Canvas(220, 220, name, ss=3)
        if rays:
            for k in range(16):
                a = 2 * math.pi * k / 16
                w = c.poly([(110, 110), (110 + 130 * math.cos(a - 0.06), 110 + 130 * math.sin(a - 0.06)),
                            (110 + 130 * math.cos(a + 0.06), 110 + 130 * math.sin(a + 0.06))])
                c.over(light, w * c.radial(110, 110, 110) * 0.35)
        ring = np.clip(c.rect(4, 4, 216, 216, 26) - c.rect(16, 16, 204, 204, 18), 0, 1)
        c.glow(ring, colour, 8, 0.5)
        c.part(ring, colour, soft=4, shine=1.0, light=light)
        inner = np.clip(c.rect(19, 19, 201, 201, 16) - c.rect(22, 22, 198, 198, 14), 0, 1)
        c.flat(inner, light, 0.7, hold=False)
        for x, y in ((14, 14), (206, 14), (14, 206), (206, 206))[:gems]:
            g = c.poly([(x, y - 11), (x + 11, y), (x, y + 11), (x - 11, y)])
            c.part(g, light, soft=2, shine=1.0)
            c.glow(g, light, 6, 0.6)
        for x, y in ((110, 10), (110, 210), (10, 110), (210, 110))[:max(0, gems - 2) * 2]:
            c.part(c.circle(x, y, 7), light, soft=2, shine=1.0)
        return c.finish(outline=2.0, grain=0.01, edge=0)
    return draw


# ---------------------------------------------------------------- the little pictures of the screens
def chest():
    c = Canvas(128, 128, "chest", ss=3)
    c.over(INK, blur(c.ellipse(64, 110, 52, 8), 4 * c.ss) * 0.5)
    c.part(c.rect(14, 56, 114, 108, 6), "#7a4a24", soft=8)
    lid = smooth([(14, 58), (16, 34), (40, 20), (88, 20), (112, 34), (114, 58)], True, 5)
    c.part(c.poly(lid), "#8a5a2c", soft=8, shine=0.4)
    for x in (30, 98):
        c.part(c.rect(x - 6, 22, x + 6, 108, 2), GOLD, soft=2, shine=1.0)
    c.part(c.rect(14, 54, 114, 62, 2), GOLD, soft=2, shine=1.0)
    c.part(c.rect(54, 54, 74, 80, 4), "#c8a048", soft=2, shine=1.0)
    c.flat(c.ellipse(64, 66, 3, 5), INK, hold=False)
    return c.finish(outline=2.0, grain=0.015, edge=0)


def coin(c, x, y, r):
    c.part(c.ellipse(x, y, r, r * 0.55), GOLD_DARK, soft=2, cast=0.3)
    c.part(c.ellipse(x, y - 3, r, r * 0.55), GOLD, soft=4, shine=1.0, light="#fff2c0")
    c.flat(c.ellipse(x, y - 3, r * 0.6, r * 0.3) - c.ellipse(x, y - 3, r * 0.5, r * 0.22), GOLD_DARK, 0.6, hold=False)


def battle_gold():
    c = Canvas(128, 128, "battleGold", ss=3)
    for x, y, r in ((44, 98, 30), (86, 94, 30), (64, 76, 30), (50, 56, 26), (84, 52, 24)):
        coin(c, x, y, r)
    c.glow(c.circle(60, 46, 6), "#fff2c0", 8, 0.6)
    return c.finish(outline=2.0, grain=0.015, edge=0)


def gold():
    c = Canvas(36, 36, "gold", ss=4)
    c.part(c.circle(18, 18, 15), GOLD, soft=3, shine=1.0, light="#fff2c0")
    c.flat(np.clip(c.circle(18, 18, 10) - c.circle(18, 18, 8.5), 0, 1), GOLD_DARK, 0.7, hold=False)
    return c.finish(outline=1.5, grain=0, edge=0)


def culta():
    c = Canvas(128, 128, "culta", ss=3)
    card = rot([(30, 14), (98, 14), (98, 114), (30, 114)], 6, 64, 64)
    c.glow(c.poly(card), CURSE, 10, 0.5)
    c.part(c.poly(card), CURSE, soft=4, shine=0.6)
    c.part(c.poly(rot([(36, 20), (92, 20), (92, 108), (36, 108)], 6, 64, 64)), BONE, soft=6)
    sig = np.clip(c.circle(64, 58, 20) - c.circle(64, 58, 15), 0, 1)
    c.flat(sig, CURSE, hold=False)
    c.flat(c.poly(rot([(60, 76), (68, 76), (76, 98), (52, 98)], 6, 64, 64)), CURSE, hold=False)
    c.flat(c.circle(64, 58, 5), BLOOD, hold=False)
    return c.finish(outline=2.0, grain=0.015, edge=0)


def bun(c, x, y, r, colour, mark):
    c.part(c.ellipse(x, y, r, r * 0.72), colour, soft=r * 0.4, shine=0.6, warm=0.4)
    c.flat(c.ellipse(x, y - r * 0.2, r * 0.45, r * 0.18), mark, 0.8, hold=False)


def potion(n):
    faces = {1: ("#3a2418", "#d8a060"), 2: ("#3a2a18", "#e8b868"), 3: ("#3a2010", "#f2c870")}
    def draw():
        base, bun_colour = faces[n]
        c = Canvas(214, 56, f"potion{n}", ss=3)
        c.part(c.rect(0, 0, 213, 55, 12), "#7a4a18", soft=2, shine=0.4, cast=0, hold=False, line=0)
        c.part(c.rect(3, 3, 210, 52, 10), base, soft=8, cast=0, hold=False, rim=0.2)
        c.union[:] = 0
        for k in range(n):
            bun(c, 188 - k * 9, 32 - k * 5, 15, bun_colour, "#7a3a1a" if n < 3 else BLOOD)
        if n == 3:
            c.glow(c.circle(178, 24, 10), AMBER, 10, 0.5)
        return c.finish(outline=1.5, grain=0.01, edge=0)
    return draw


def battle_back():
    # the battle's ground: a night field under the moon, mist low down, the dark lord's castle far off,
    # the enemy's stage lit from above
    c = Canvas(540, 960, "battleBack", ss=1)
    yy = c.gradient_y(0, 960)
    top, mid, low = rgb(NIGHT0)[:3], rgb(NIGHT1)[:3], rgb(NIGHT2)[:3]
    col = np.where(yy[..., None] < 0.45, top + (mid - top) * (yy[..., None] / 0.45), mid + (low - mid) * np.clip((yy[..., None] - 0.45) / 0.55, 0, 1))
    c.rgb = col.astype(np.float32)
    c.a[:] = 1
    n = c.noise()
    c.over(NIGHT2, np.clip(n * 0.8 + 0.1, 0, 1) * 0.25 * (1 - yy))
    rng = c.rng
    for _ in range(70):
        x, y = rng.uniform(0, 540), rng.uniform(0, 420)
        c.over(BONE, c.circle(x, y, rng.uniform(0.6, 1.4)) * (0.4 + 0.5 * (1 - y / 420)))
    c.over(MOON, c.radial(96, 120, 120) * 0.25)
    c.over("#e8ecf8", c.circle(96, 120, 22))
    c.over("#c8d0e4", c.circle(104, 114, 6) * 0.4)
    hills = [(0, 560), (80, 520), (170, 540), (260, 500), (340, 530), (440, 490), (540, 520), (540, 960), (0, 960)]
    c.over(mix(NIGHT2, "#7d89a8", 0.35), blur(c.poly(smooth(hills, True, 8)), 1.5))
    castle = [(400, 500), (400, 440), (410, 440), (410, 410), (418, 396), (426, 410), (426, 440), (440, 440), (440, 380), (450, 360), (460, 380),
              (460, 440), (474, 440), (474, 420), (482, 406), (490, 420), (490, 500)]
    c.over(mix(NIGHT1, "#7d89a8", 0.25), c.poly(castle))
    c.over(BLOOD, c.radial(450, 400, 40) * 0.5)
    c.over("#ff6a50", c.circle(450, 400, 3))
    near = [(0, 640), (120, 600), (240, 620), (360, 596), (460, 614), (540, 600), (540, 960), (0, 960)]
    c.over(NIGHT1, c.poly(smooth(near, True, 8)))
    c.over("#7d89a8", np.clip(blur(c.rect(-40, 560, 580, 660), 30), 0, 1) * 0.28 * (0.8 + 0.2 * n))
    c.over(MOON, c.radial(270, 420, 230) * 0.10)  # the stage where the enemy stands
    c.over(NIGHT0, c.gradient_y(660, 960) * 0.85)
    c.over(NIGHT0, (1 - c.radial(270, 420, 520)) * 0.45)
    c.rgb = c.rgb * (1 + n[..., None] * 0.03)
    c.union[:] = 0
    img = c.finish(outline=0, grain=0.012, edge=0)
    return img.convert("RGB")


def damage_frame():
    # the flash when hurt: a red that comes in from the screen's edges, ragged, clear in the middle. Drawn at
    # half the screen's size (the battle stretches it over the whole screen; it is all soft edges)
    w, h = 270, 480
    c = Canvas(w, h, "damageFrame", ss=1)
    yy, xx = np.mgrid[0:h, 0:w].astype(np.float32)
    d = np.minimum(np.minimum(xx, w - xx) / (w / 2), np.minimum(yy, h - yy) / (h / 2))
    n = np.asarray(Image.fromarray(c.rng.standard_normal((24, 14)).astype(np.float32), mode="F").resize((w, h), Image.BICUBIC))
    edge = np.clip(1 - (d + n * 0.03) / 0.42, 0, 1) ** 1.6
    c.rgb = np.broadcast_to(rgb(BLOOD)[:3], (h, w, 3)).astype(np.float32).copy()
    c.a = edge * 0.95
    return c.finish(outline=0, grain=0, edge=0)  # one colour, a smooth alpha: a small file


# ---------------------------------------------------------------- the film director's film (three wide frames, 760 x 560)
def film_frame(name, kind):
    def draw():
        c = Canvas(760, 560, name, ss=1)
        rng = c.rng
        n = c.noise()
        yy = c.gradient_y(0, 560)
        if kind == "town":  # 灰の街 at first light: grey roofs and chimneys, lamps going out, a pale band of morning
            sky_top, sky_low = rgb("#2e3a5c")[:3], rgb("#c8a8a0")[:3]
        elif kind == "forest":
            sky_top, sky_low = rgb("#0b1020")[:3], rgb("#3e5a5a")[:3]
        else:
            sky_top, sky_low = rgb("#0b1020")[:3], rgb("#5a2030")[:3]
        c.rgb = (sky_top + (sky_low - sky_top) * np.clip(yy[..., None] / 0.7, 0, 1)).astype(np.float32)
        c.a[:] = 1
        c.over("#ffffff", np.clip(n, 0, 1) * 0.06)
        haze = "#7d89a8" if kind != "town" else "#b8a8b0"
        if kind == "town":
            c.over("#f2d8b0", c.radial(560, 330, 320) * 0.35)
            for layer, (base_y, depth, hmin, hmax) in enumerate(((330, 0.6, 40, 110), (390, 0.35, 50, 140), (460, 0.0, 60, 170))):
                colour = mix("#3a3a48", haze, depth)
                x = -20
                while x < 780:
                    w = rng.uniform(50, 110)
                    h = rng.uniform(hmin, hmax)
                    roof = [(x, base_y - h * 0.7), (x + w / 2, base_y - h), (x + w, base_y - h * 0.7)] if rng.random() < 0.6 else \
                        [(x, base_y - h), (x + w, base_y - h)]
                    c.over(colour, c.poly([(x, 560)] + roof + [(x + w, 560)]))
                    if rng.random() < 0.5:
                        cx = x + w * 0.7
                        c.over(colour, c.rect(cx, base_y - h - 24, cx + 10, base_y - h * 0.7))
                        for k in range(3):
                            c.over("#c8c0c8", blur(c.circle(cx + 6 + k * 10, base_y - h - 36 - k * 20, 8 + k * 4), 4) * (0.25 - k * 0.06))
                    for _ in range(int(w // 30)):
                        if rng.random() < 0.5:
                            wx, wy = x + rng.uniform(8, w - 16), base_y - rng.uniform(10, h * 0.6)
                            lit = c.rect(wx, wy, wx + 8, wy + 12)
                            c.over(AMBER, lit * (0.9 - depth))
                            c.glow(lit * (1 - depth), AMBER, 6, 0.25)
                    x += w + rng.uniform(-6, 10)
                c.over(haze, blur(c.rect(-40, base_y - 30, 800, base_y + 40), 24) * 0.25)
        elif kind == "forest":
            c.over(MOON, c.radial(180, 120, 200) * 0.3)
            c.over("#e8ecf8", c.circle(180, 120, 26))
            for layer, (depth, count, base) in enumerate(((0.65, 16, 380), (0.35, 12, 440), (0.0, 8, 520))):
                colour = mix("#1a2a22", haze, depth)
                for k in range(count):
                    x = rng.uniform(-40, 800)
                    h = rng.uniform(220, 380) * (0.7 + layer * 0.2)
                    w = h * rng.uniform(0.25, 0.35)
                    pts = []
                    for t in range(9):
                        yv = base - h * t / 8
                        ww = w * (1 - t / 8) * (1.1 if t % 2 else 0.8)
                        pts.append((x - ww, yv))
                    pts.append((x, base - h - 20))
                    right = [(2 * x - px_, py_) for px_, py_ in reversed(pts[:-1])]
                    c.over(colour, c.poly(pts + right))
                    c.over(colour, c.rect(x - 6, base - 30, x + 6, 560))
                c.over(colour, c.rect(0, base, 760, 560))
                c.over(haze, blur(c.rect(-40, base - 40, 800, base + 10), 20) * 0.3)
            for k in range(4):  # moonlight through the trees
                x0 = 200 + k * 90
                shaft = c.poly([(x0, 0), (x0 + 40, 0), (x0 + 260, 560), (x0 + 160, 560)])
                c.over(MOON, blur(shaft, 20) * 0.07)
            for _ in range(30):  # fireflies
                x, y = rng.uniform(0, 760), rng.uniform(300, 540)
                c.glow(c.circle(x, y, 1.5), AMBER, 4, 0.8)
        else:  # the castle of 冥魔王 on its crag under a red sky
            c.over(BLOOD, c.radial(520, 200, 360) * 0.35)
            for _ in range(60):
                x, y = rng.uniform(0, 760), rng.uniform(0, 260)
                c.over(BONE, c.circle(x, y, rng.uniform(0.6, 1.4)) * 0.6)
            far = [(0, 430), (120, 400), (260, 420), (400, 380), (560, 410), (760, 390), (760, 560), (0, 560)]
            c.over(mix("#2a1a2a", haze, 0.3), c.poly(smooth(far, True, 8)))
            c.over(haze, blur(c.rect(-40, 380, 800, 440), 24) * 0.15)
            crag = [(300, 560), (340, 470), (380, 430), (420, 360), (520, 340), (620, 350), (660, 400), (700, 470), (740, 560)]
            c.over(mix("#140e16", haze, 0.08), c.poly(crag))
            x0 = 430
            parts = [(0, 0, 160, 120), (10, -110, 40, 0), (120, -110, 150, 0), (60, -180, 100, 0), (-20, -60, 10, 30), (150, -70, 180, 30)]
            for dx, y0, dx1, y1 in parts:
                c.over("#140e18", c.rect(x0 + dx, 360 + y0 - 60, x0 + dx1, 360 + y1))
            for dx, y0, w in ((25, -170, 22), (135, -170, 22), (80, -250, 28), (-5, -90, 18), (165, -100, 18)):
                c.over("#140e18", c.poly([(x0 + dx - w, 360 + y0 + 2), (x0 + dx, 360 + y0 - 60), (x0 + dx + w, 360 + y0 + 2)]))
            for wx, wy in ((x0 + 75, 200), (x0 + 20, 260), (x0 + 130, 256), (x0 + 80, 290)):
                win = c.rect(wx, wy, wx + 10, wy + 16)
                c.over("#ff5a3a", win)
                c.glow(win, BLOOD, 14, 0.6)
            near = [(0, 480), (200, 470), (320, 500), (760, 520), (760, 560), (0, 560)]
            c.over("#0b0e18", c.poly(smooth(near, True, 6)))
            c.over(haze, blur(c.rect(-40, 440, 800, 500), 24) * 0.2)
        c.over(NIGHT0, (1 - c.radial(380, 280, 520)) * 0.5)  # the lens's dark corners
        c.rgb = c.rgb * (1 + n[..., None] * 0.03)
        c.union[:] = 0
        return c.finish(outline=0, grain=0.015, edge=0).convert("RGB")
    return draw


PICTURES = {
    **{f"w_{k}": weapon_plate(k) for k in WEAPONS},
    "HAND": weapon_icon("hd", "HAND"), "DAGGER": weapon_icon("dg", "DAGGER"), "SWORD": weapon_icon("sw", "SWORD"), "AXE": weapon_icon("ax", "AXE"),
    **{name: badge(name, colour, icon) for name, (colour, icon) in BADGES.items()},
    "fx_punch": fx_punch, "fx_knife": fx_knife, "fx_blade1": fx_blade1, "fx_blade2": fx_blade2,
    "fx_axe1": fx_axe1, "fx_axe2": fx_axe2, "fx_axe3": fx_axe3, "fx_meteor": fx_meteor,
    # rolling: the button stops the dice; stopped: it rolls again
    "DICE_1p": dice_button("DICE_1p", "#f2c870", (5, 2), 14, True),
    "DICE_1": dice_button("DICE_1", "#b8c8e8", (6, 3), 0, False),
    "frame_rare": rarity_frame("frame_rare", "#6a8ab8", "#c8dcff", 0, False),
    "frame_epic": rarity_frame("frame_epic", CURSE, "#e0b8ff", 2, False),
    "frame_legendary": rarity_frame("frame_legendary", GOLD, "#fff0b0", 4, True),
    "chest": chest, "battleGold": battle_gold, "gold": gold, "culta": culta,
    "potion1": potion(1), "potion2": potion(2), "potion3": potion(3),
    "battleBack": battle_back, "damageFrame": damage_frame,
    "Film/town": film_frame("Film/town", "town"), "Film/forest": film_frame("Film/forest", "forest"),
    "Film/castle": film_frame("Film/castle", "castle"),
}


def main():
    wanted = set(sys.argv[1:])
    for name, draw in PICTURES.items():
        if wanted and name not in wanted:
            continue
        path = os.path.join(OUT, name + ".png")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        save(draw(), path)
    print(f"sprites in {OUT}: {len(wanted) or len(PICTURES)}")


if __name__ == "__main__":
    main()
