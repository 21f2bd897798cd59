#!/usr/bin/env python3
"""Draws every enemy of the battles (content/Enemy, 360 x 360 with a clear ground: the size the battle
screen shows them at) in the game's look with paint.py: light from the upper left, shadow to the lower
right, a highlight, a dark outline. The bosses fill their frame and carry more detail; "boss4" is the
second form of 冥魔王 ("maou"): the same crown and eyes, the armour burst open.

Run from the repository root:  /usr/bin/python3 tools/pictures/enemies.py [NAME ...]   (no names: all)
The folder can be changed with NOKRA_PICTURES_OUT (tests of the generator write elsewhere).
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from paint import (Canvas, save, smooth, ellipse_pts, rot, flipx, blur, INK, BONE, AMBER, EMBER, BLOOD, MOSS, CURSE,  # noqa: E402
                   NIGHT1, NIGHT2, ASH, MOON)

S = 360
OUT = os.path.join(os.environ.get("NOKRA_PICTURES_OUT", "content"), "Enemy")
C = 180


def pair(c, x, y, gap, rx, ry, colour, glow=0.0, pupil=None, ang=0):
    for sx in (-1, 1):
        m = c.ellipse(x + sx * gap, y, rx, ry, ang * sx)
        c.flat(m, colour, hold=False)
        if glow:
            c.glow(m, colour, max(rx, ry) * 0.9, glow)
        if pupil:
            c.flat(c.ellipse(x + sx * gap + rx * 0.15, y + ry * 0.1, rx * 0.45, ry * 0.6), pupil, hold=False)
            c.flat(c.circle(x + sx * gap - rx * 0.3, y - ry * 0.35, max(1.2, rx * 0.22)), "#ffffff", hold=False)


def teeth(c, x0, x1, y, n, h, colour=BONE, down=True):
    w = (x1 - x0) / n
    for i in range(n):
        xa = x0 + i * w
        pts = [(xa, y), (xa + w, y), (xa + w / 2, y + (h if down else -h))]
        c.part(c.poly(pts), colour, soft=1.5, rim=0.3, shine=0.3, line=0.3, cast=0)


def ground_shadow(c, x=C, y=338, rx=120, ry=14):
    c.over("#0b0e18", blur(c.ellipse(x, y, rx, ry), 6 * c.ss) * 0.5)


def aura(c, m, colour, r=26, s=0.5):
    c.glow(m, colour, r, s)


# ---------------------------------------------------------------- the plain foes
def slime(c):
    ground_shadow(c, rx=110)
    body = smooth([(60, 330), (70, 250), (120, 170), (180, 120), (240, 170), (290, 250), (300, 330)], True, 8)
    c.part(c.poly(body), "#3fae5a", soft=18, shine=0.9, rim=0.7, light="#b8f0a8")
    c.flat(c.ellipse(130, 200, 18, 34, 25), "#e8fff0", 0.55, hold=False)
    c.flat(c.circle(150, 170, 7), "#ffffff", 0.8, hold=False)
    pair(c, 180, 250, 36, 16, 20, "#f4f8f0", pupil="#10201a")
    c.flat(c.line([(160, 292), (180, 302), (200, 292)], 4, True), "#1a3a22", hold=False)


def ookami(c):
    ground_shadow(c)
    chest = smooth([(80, 340), (96, 250), (130, 210), (230, 210), (264, 250), (280, 340)], True, 6)
    c.part(c.poly(chest), "#5a5f6e", soft=14)
    for k in range(7):
        c.part(c.poly([(110 + k * 22, 250), (122 + k * 22, 300), (132 + k * 22, 250)]), "#8a8f9e", soft=3, cast=0.2)
    head = smooth([(90, 150), (100, 70), (130, 110), (180, 100), (230, 110), (260, 70), (270, 150), (250, 210), (210, 252),
                   (180, 262), (150, 252), (110, 210)], True, 6)
    c.part(c.poly(head), "#6a6f80", soft=14, shine=0.4)
    for sx in (-1, 1):
        c.part(c.poly([(C + sx * 56, 128), (C + sx * 74, 80), (C + sx * 78, 132)]), "#3a2a34", soft=3, cast=0)
    c.part(c.poly(smooth([(150, 190), (210, 190), (200, 240), (180, 252), (160, 240)], True, 5)), "#c8ccd8", soft=6)
    c.part(c.ellipse(C, 236, 14, 9), "#1a1418", soft=2, shine=1.0)
    pair(c, 180, 168, 38, 13, 7, "#ffb43a", glow=0.6, pupil="#1a0a00", ang=-18)
    teeth(c, 156, 204, 252, 4, 14)


def kinoko(c):
    ground_shadow(c, rx=90)
    stem = smooth([(130, 330), (136, 240), (150, 200), (210, 200), (224, 240), (230, 330)], True, 6)
    c.part(c.poly(stem), "#e8dcc0", soft=12)
    cap = smooth([(40, 210), (60, 130), (120, 70), (180, 56), (240, 70), (300, 130), (320, 210), (260, 226), (180, 232), (100, 226)], True, 8)
    c.part(c.poly(cap), BLOOD, soft=18, shine=0.7)
    for x, y, r in [(110, 140, 20), (180, 100, 24), (250, 140, 20), (70, 190, 12), (290, 190, 12), (150, 190, 14), (216, 186, 13)]:
        c.part(c.ellipse(x, y, r, r * 0.8), BONE, soft=4, cast=0)
    pair(c, 180, 270, 24, 9, 12, "#1a1410")
    c.flat(c.line([(166, 300), (180, 308), (194, 300)], 3.5, True), "#5a2a24", hold=False)


def kaeru(c):
    ground_shadow(c, rx=130)
    body = smooth([(40, 330), (60, 250), (110, 200), (180, 190), (250, 200), (300, 250), (320, 330)], True, 8)
    c.part(c.poly(body), "#4a7a32", soft=18, shine=0.7)
    c.part(c.ellipse(180, 300, 90, 36), "#c8c060", soft=10)
    for x, y, r in [(100, 260, 14), (260, 250, 16), (150, 226, 10), (230, 226, 9), (80, 300, 9), (290, 300, 10)]:
        c.part(c.circle(x, y, r), "#e0a020", soft=3, shine=0.8, cast=0)
        c.flat(c.circle(x, y, r * 0.4), CURSE, 0.8, hold=False)
    for sx in (-1, 1):
        c.part(c.circle(C + sx * 62, 196, 34), "#5a8a3a", soft=10)
    pair(c, 180, 190, 62, 22, 22, "#f2e070", pupil="#101008")
    c.flat(c.line([(96, 262), (180, 274), (264, 262)], 4, True), "#1a2a12", hold=False)
    for sx in (-1, 1):  # front feet
        c.part(c.ellipse(C + sx * 118, 330, 36, 14), "#4a7a32", soft=6)


def nezumi(c):
    ground_shadow(c)
    c.part(c.ribbon([(260, 300), (320, 280), (340, 220), (320, 170)], 14, 4), "#c88a8a", soft=4)
    body = smooth([(60, 330), (70, 260), (120, 206), (200, 196), (270, 230), (290, 330)], True, 8)
    c.part(c.poly(body), "#6a6468", soft=16)
    for k in range(10):
        c.flat(c.line([(90 + k * 18, 226 + (k % 3) * 6), (100 + k * 18, 250 + (k % 3) * 6)], 2), "#4a444a", 0.6, hold=False)
    for sx in (-1, 1):
        c.part(c.circle(C + sx * 70, 110, 38), "#6a6468", soft=10)
        c.part(c.circle(C + sx * 70, 112, 24), "#c88a8a", soft=6, cast=0)
    head = smooth([(110, 160), (140, 110), (180, 100), (220, 110), (250, 160), (230, 220), (180, 250), (130, 220)], True, 6)
    c.part(c.poly(head), "#7a7478", soft=14, shine=0.4)
    c.part(c.circle(C, 232, 11), "#e08a9a", soft=3, shine=1.0)
    for sx in (-1, 1):
        for k in range(3):
            c.flat(c.line([(C + sx * 14, 232 + k * 5), (C + sx * 64, 220 + k * 12)], 1.4), "#d8d4cc", 0.7, hold=False)
    pair(c, 180, 172, 30, 11, 12, "#ff3a3a", glow=0.6, pupil="#3a0000")
    teeth(c, 170, 190, 244, 2, 14)


def koumori(c):
    for sx in (-1, 1):
        wing = [(C, 150), (C + sx * 60, 90), (C + sx * 120, 60), (C + sx * 170, 90), (C + sx * 160, 150), (C + sx * 130, 140),
                (C + sx * 120, 200), (C + sx * 90, 176), (C + sx * 70, 230), (C + sx * 40, 200)]
        m = c.poly(wing)
        c.part(m, "#3a2a4e", soft=8, rim=0.6)
        for k in range(3):
            c.flat(c.line([(C + sx * 40, 150), (C + sx * (110 + k * 25), 70 + k * 28)], 2.5), "#1a1424", 0.7, hold=False)
    c.part(c.ellipse(C, 180, 46, 56), "#4a3a5e", soft=12, shine=0.4)
    for sx in (-1, 1):
        c.part(c.poly([(C + sx * 14, 136), (C + sx * 34, 96), (C + sx * 38, 146)]), "#4a3a5e", soft=3)
    pair(c, 180, 170, 18, 9, 7, "#ff2a2a", glow=0.7)
    teeth(c, 166, 194, 198, 2, 14)


def gaikotsu(c):
    ground_shadow(c, rx=100)
    bone = BONE
    c.part(c.ribbon([(110, 230), (80, 280), (70, 330)], 14, 12), bone, soft=4)
    c.part(c.ribbon([(150, 250), (140, 300), (146, 340)], 14, 12), bone, soft=4)
    c.part(c.ribbon([(210, 250), (220, 300), (214, 340)], 14, 12), bone, soft=4)
    c.part(c.ellipse(C, 244, 44, 18), bone, soft=6)  # pelvis
    c.part(c.rect(C - 7, 140, C + 7, 240, 4), bone, soft=3)  # spine
    for k in range(4):
        c.part(c.ribbon([(C - 6, 150 + k * 20), (C - 48 + k * 4, 160 + k * 22), (C - 40 + k * 4, 176 + k * 20)], 9, 7), bone, soft=3, cast=0.2)
        c.part(c.ribbon([(C + 6, 150 + k * 20), (C + 48 - k * 4, 160 + k * 22), (C + 40 - k * 4, 176 + k * 20)], 9, 7), bone, soft=3, cast=0.2)
    c.part(c.ribbon([(C - 50, 140), (C - 80, 190), (C - 90, 240)], 13, 11), bone, soft=4)
    c.part(c.ribbon([(C + 50, 140), (C + 90, 120), (C + 120, 80)], 13, 11), bone, soft=4)
    blade = rot([(C + 120, 90), (C + 130, 90), (C + 134, -40), (C + 118, -40)], 28, C + 124, 84)
    c.part(c.poly([(x, y) for x, y in blade]), "#b8c0cc", soft=3, shine=1.0)
    c.part(c.rect(C + 104, 78, C + 146, 88, 3), "#7a5a2a", soft=2)
    c.part(c.ellipse(C, 140, 60, 12), bone, soft=4)  # shoulders
    skull = smooth([(140, 80), (150, 40), (180, 28), (210, 40), (220, 80), (210, 112), (150, 112)], True, 6)
    c.part(c.poly(skull), bone, soft=10, shine=0.6)
    pair(c, 180, 76, 18, 13, 14, "#0b0e18")
    pair(c, 180, 78, 18, 4, 4, "#ff5a3a", glow=0.6)
    c.flat(c.poly([(176, 96), (184, 96), (180, 88)]), "#0b0e18", hold=False)
    for k in range(5):
        c.flat(c.rect(160 + k * 8, 104, 165 + k * 8, 116), "#3a3428", hold=False)


def bourei(c):
    body = smooth([(180, 30), (110, 80), (90, 170), (80, 270), (110, 250), (130, 320), (160, 280), (190, 330), (220, 280), (250, 320),
                   (270, 250), (290, 270), (276, 170), (252, 80)], True, 8)
    m = c.poly(body)
    aura(c, m, "#8ab0e8", 22, 0.35)
    c.part(m, "#a8c4e8", soft=18, shine=0.6, alpha=0.82, shadow="#3a4a7a")
    for sx in (-1, 1):
        c.part(c.ribbon([(C + sx * 80, 150), (C + sx * 130, 200), (C + sx * 120, 240)], 26, 8), "#a8c4e8", soft=6, alpha=0.8)
    pair(c, 180, 130, 28, 16, 22, "#10183a")
    c.part(c.ellipse(C, 190, 20, 30), "#10183a", soft=4, rim=0)
    c.glow(c.circle(250, 90, 12), "#d8f0ff", 14, 0.8)
    c.flat(c.circle(250, 90, 10), "#eef8ff", hold=False)


def haguruma(c):
    ground_shadow(c)

    def gear(cx, cy, r, teeth_n, colour):
        pts = []
        for i in range(teeth_n * 4):
            a = 2 * math.pi * i / (teeth_n * 4)
            rr = r if (i % 4) in (0, 1) else r * 0.8
            pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
        m = c.poly(pts) - c.circle(cx, cy, r * 0.28)
        c.part(m.clip(0, 1), colour, soft=6, shine=0.9)

    gear(250, 220, 70, 10, "#8a6a30")
    c.part(c.rect(110, 170, 250, 320, 16), "#7a5a34", soft=14, shine=0.5)  # the cabinet body
    for y in (200, 250, 300):
        c.part(c.rect(112, y, 248, y + 6), "#b8903a", soft=2, shine=0.9, cast=0.1)
    gear(180, 250, 34, 8, "#c8a048")
    c.part(c.ribbon([(110, 190), (70, 240), (60, 290)], 20, 16), "#6a4a2a", soft=4)
    c.part(c.ribbon([(250, 190), (300, 160), (320, 110)], 20, 16), "#6a4a2a", soft=4)
    c.part(c.circle(320, 104, 16), "#8a6a30", soft=4, shine=0.9)
    head = c.circle(180, 120, 54)
    c.part(head, "#a8804a", soft=12, shine=0.8)
    for k in range(12):
        a = 2 * math.pi * k / 12
        c.flat(c.line([(180 + 40 * math.cos(a), 120 + 40 * math.sin(a)), (180 + 48 * math.cos(a), 120 + 48 * math.sin(a))], 3), "#5a4020", hold=False)
    pair(c, 180, 112, 20, 10, 10, "#3ad8ff", glow=0.8)
    c.part(c.rect(176, 40, 184, 70), "#5a4020", soft=2)
    c.part(c.circle(180, 36, 9), "#c8a048", soft=2, shine=1.0)


def hinotama(c):
    flame = smooth([(180, 30), (220, 100), (270, 170), (280, 250), (250, 310), (180, 336), (110, 310), (80, 250), (90, 170), (140, 100)], True, 8)
    m = c.poly(flame)
    aura(c, m, EMBER, 36, 0.6)
    c.part(m, "#ff6a2a", soft=20, light="#ffd080", shadow="#a02a10", shine=0, rim=0.2)
    inner = smooth([(180, 120), (220, 200), (230, 270), (180, 306), (130, 270), (140, 200)], True, 8)
    c.part(c.poly(inner), "#ffc040", soft=16, light="#fff4c0", shine=0, rim=0, line=0, cast=0)
    c.flat(c.ellipse(180, 270, 30, 26), "#fff8d8", 0.9, hold=False)
    for sx in (-1, 1):
        c.part(c.poly(smooth([(C + sx * 80, 180), (C + sx * 110, 120), (C + sx * 96, 200)], True, 4)), "#ff8a3a", soft=4, shine=0, line=0.3)
    pair(c, 180, 250, 24, 8, 11, "#5a1400")
    c.flat(c.line([(166, 284), (180, 290), (194, 284)], 3, True), "#5a1400", hold=False)


def sekizou(c):
    ground_shadow(c, rx=140)
    for sx in (-1, 1):
        wing = [(C + sx * 30, 140), (C + sx * 100, 60), (C + sx * 170, 40), (C + sx * 150, 110), (C + sx * 160, 170), (C + sx * 120, 170),
                (C + sx * 110, 230), (C + sx * 60, 220)]
        c.part(c.poly(wing), "#6a6e76", soft=8)
    body = smooth([(110, 340), (100, 250), (130, 170), (230, 170), (260, 250), (250, 340)], True, 6)
    c.part(c.poly(body), "#7a7e86", soft=14, shine=0.3)
    for sx in (-1, 1):
        c.part(c.ribbon([(C + sx * 60, 200), (C + sx * 90, 270), (C + sx * 70, 330)], 34, 26), "#6a6e76", soft=6)
        for k in range(3):
            c.part(c.poly([(C + sx * (60 + k * 10), 330), (C + sx * (66 + k * 10), 348), (C + sx * (72 + k * 10), 330)]), "#4a4e56", soft=1, cast=0)
    head = smooth([(130, 150), (140, 100), (180, 84), (220, 100), (230, 150), (214, 190), (180, 200), (146, 190)], True, 6)
    c.part(c.poly(head), "#8a8e96", soft=12, shine=0.5)
    for sx in (-1, 1):
        c.part(c.ribbon([(C + sx * 34, 100), (C + sx * 54, 60), (C + sx * 44, 30)], 16, 4), "#9a9ea6", soft=3)
    pair(c, 180, 138, 22, 10, 7, "#ffaa22", glow=0.8, ang=-14)
    teeth(c, 160, 200, 176, 4, 10)
    for x, y in ((150, 260), (210, 220), (120, 120)):
        c.flat(c.line([(x, y), (x + 14, y + 10), (x + 8, y + 26)], 1.6), "#3a3e46", 0.8, hold=False)  # cracks
    c.flat(c.ellipse(200, 300, 20, 10), MOSS, 0.6, hold=False)


def kumo(c):
    ground_shadow(c)
    for sx in (-1, 1):
        for k in range(4):
            knee = (C + sx * (80 + k * 14), 150 + k * 30)
            foot = (C + sx * (130 + k * 10), 250 + k * 24)
            c.part(c.ribbon([(C + sx * 20, 200), knee, foot], 14, 6, smooth_it=False), "#4a3428", soft=3, cast=0.2)
    c.part(c.ellipse(C, 240, 70, 60), "#5a3a2a", soft=16, shine=0.6)
    c.part(c.ellipse(C, 244, 30, 20), "#d8c040", soft=5, cast=0, shine=0.4)
    c.flat(c.ellipse(C, 244, 12, 8), "#4a3428", hold=False)
    c.part(c.ellipse(C, 170, 40, 34), "#6a4a36", soft=10, shine=0.5)
    pair(c, 180, 164, 14, 7, 7, "#ffdd22", glow=0.5)
    pair(c, 180, 150, 26, 5, 5, "#ffdd22", glow=0.4)
    for sx in (-1, 1):
        c.part(c.ribbon([(C + sx * 8, 190), (C + sx * 14, 214)], 8, 3), "#2a1a14", soft=2)


def madousho(c):
    ground_shadow(c, rx=130)
    cover = [(40, 110), (180, 80), (320, 110), (320, 290), (180, 262), (40, 290)]
    c.part(c.poly(cover), "#5a2030", soft=10)
    for x in (60, 300):
        c.part(c.rect(x - 10, 120, x + 10, 280, 4), "#c8a048", soft=3, shine=0.9, cast=0.1)
    lp = [(56, 118), (176, 96), (176, 246), (56, 268)]
    rp = [(184, 96), (304, 118), (304, 268), (184, 246)]
    c.part(c.poly(lp), BONE, soft=8, cast=0.3)
    c.part(c.poly(rp), BONE, soft=8, cast=0.3)
    for k in range(6):
        c.flat(c.line([(70, 200 + k * 10), (164, 184 + k * 10)], 1.5), "#5a4a3a", 0.5, hold=False)
        c.flat(c.line([(196, 184 + k * 10), (290, 200 + k * 10)], 1.5), "#5a4a3a", 0.5, hold=False)
    for x in (116, 244):
        c.flat(c.circle(x, 150, 26), "#2a0a1a", hold=False)
        e = c.ellipse(x, 150, 16, 10)
        c.flat(e, "#c040ff", hold=False)
        c.glow(e, "#b030ff", 12, 0.9)
        c.flat(c.ellipse(x, 150, 4, 9), "#1a0010", hold=False)
    teeth(c, 70, 170, 262, 6, 22)
    teeth(c, 190, 290, 262, 6, 22)
    c.part(c.ribbon([(180, 250), (186, 300), (176, 340)], 22, 8), BLOOD, soft=4)  # the tongue, a bookmark


def hebi(c):
    ground_shadow(c, rx=150)
    body = [(40, 330), (90, 300), (160, 320), (240, 300), (270, 240), (230, 190), (200, 150), (210, 110)]
    c.part(c.ribbon(body, 56, 38), "#2e6a58", soft=12, shine=0.6)
    for k in range(12):
        t = k / 11
        x, y = 60 + t * 200, 326 - math.sin(t * 3) * 20
        c.flat(c.ellipse(x, y - 10, 12, 6), "#4a9a7a", 0.5, hold=False)
    head = smooth([(170, 110), (190, 66), (240, 50), (300, 70), (320, 100), (290, 130), (230, 140)], True, 6)
    c.part(c.poly(head), "#3a7a62", soft=12, shine=0.8)
    c.part(c.ribbon([(180, 130), (150, 170), (160, 230)], 24, 6), "#c8c890", soft=4, cast=0)  # the pale throat
    pair(c, 260, 84, 0.1, 9, 7, "#ffe030", glow=0.5)
    c.flat(c.ellipse(260, 84, 2.5, 6), "#1a1000", hold=False)
    c.part(c.ribbon([(316, 106), (340, 112), (352, 100)], 5, 2, smooth_it=False), BLOOD, soft=1)
    c.part(c.ribbon([(340, 112), (354, 124)], 4, 2, smooth_it=False), BLOOD, soft=1)
    for sx in (0, 1):  # fins
        c.part(c.poly([(200 + sx * 30, 62), (220 + sx * 30, 20), (236 + sx * 30, 60)]), "#5aa0c8", soft=3, alpha=0.85)


def kani(c):
    ground_shadow(c, rx=150)
    for sx in (-1, 1):
        for k in range(3):
            c.part(c.ribbon([(C + sx * 60, 250 + k * 12), (C + sx * (110 + k * 16), 270 + k * 6), (C + sx * (130 + k * 18), 330)], 12, 6, smooth_it=False),
                   "#a83a24", soft=3)
        c.part(c.ribbon([(C + sx * 70, 210), (C + sx * 110, 160), (C + sx * 120, 130)], 22, 16), "#b84a2a", soft=5)
        claw = smooth([(C + sx * 100, 140), (C + sx * 110, 70), (C + sx * 150, 50), (C + sx * 170, 80), (C + sx * 150, 100), (C + sx * 166, 130),
                       (C + sx * 140, 150)], True, 6)
        c.part(c.poly(claw), "#c8502e", soft=10, shine=0.8)
    shell = smooth([(60, 260), (90, 200), (180, 176), (270, 200), (300, 260), (260, 300), (180, 310), (100, 300)], True, 8)
    c.part(c.poly(shell), "#c8502e", soft=16, shine=0.8)
    for k in range(5):
        c.part(c.ellipse(120 + k * 30, 230 + abs(k - 2) * 6, 8, 6), "#e8a070", soft=2, cast=0)
    for sx in (-1, 1):
        c.part(c.ribbon([(C + sx * 24, 200), (C + sx * 30, 160)], 6, 6), "#a83a24", soft=1)
        c.part(c.circle(C + sx * 30, 156, 10), "#1a1418", soft=2, shine=1.0)
    c.flat(c.line([(150, 280), (180, 286), (210, 280)], 3, True), "#5a1a10", hold=False)


def suiyou(c):
    body = smooth([(180, 30), (240, 120), (270, 210), (250, 300), (180, 336), (110, 300), (90, 210), (120, 120)], True, 8)
    m = c.poly(body)
    aura(c, m, "#5ac8ff", 22, 0.35)
    c.part(m, "#3a90c8", soft=20, shine=0.9, alpha=0.85, light="#b8ecff", shadow="#1a3a6a")
    c.part(c.ellipse(C, 190, 56, 66), "#a8e0ff", soft=14, alpha=0.7, rim=0, cast=0)
    for sx in (-1, 1):
        c.part(c.ribbon([(C + sx * 70, 170), (C + sx * 120, 150), (C + sx * 140, 100)], 22, 6), "#3a90c8", soft=5, alpha=0.85)
    pair(c, 180, 176, 24, 10, 14, "#0a2a4a")
    pair(c, 180, 172, 24, 3, 4, "#d8f4ff")
    c.flat(c.ellipse(C, 222, 14, 6), "#0a2a4a", hold=False)
    for x, y, r in ((120, 90, 6), (250, 60, 8), (90, 160, 4), (276, 130, 5)):
        c.part(c.circle(x, y, r), "#b8ecff", soft=2, shine=1.0, alpha=0.8)


def kurokishi(c):
    ground_shadow(c, rx=120)
    cape = smooth([(90, 340), (100, 200), (130, 130), (230, 130), (260, 200), (270, 340)], True, 6)
    c.part(c.poly(cape), "#3a1420", soft=12)
    c.part(c.rect(118, 150, 242, 330, 20), "#262a36", soft=14, shine=0.9)  # breastplate
    c.part(c.rect(118, 210, 242, 224, 3), "#5a1a24", soft=2)
    for sx in (-1, 1):
        c.part(c.ellipse(C + sx * 70, 156, 40, 28), "#30343f", soft=8, shine=0.9)
        for k in range(3):
            c.part(c.poly([(C + sx * (50 + k * 16), 136), (C + sx * (58 + k * 16), 104), (C + sx * (66 + k * 16), 136)]), "#30343f", soft=2)
    c.part(c.ribbon([(250, 170), (280, 230), (290, 260)], 30, 26), "#262a36", soft=6)
    c.part(c.rect(286, 20, 300, 270, 2), "#8a90a0", soft=2, shine=1.0)  # greatsword
    c.part(c.rect(262, 262, 324, 274, 3), "#5a1a24", soft=2)
    c.part(c.rect(286, 274, 300, 320, 2), "#2a1a14", soft=1)
    helm = smooth([(140, 120), (140, 60), (180, 36), (220, 60), (220, 120), (200, 140), (160, 140)], True, 6)
    c.part(c.poly(helm), "#30343f", soft=10, shine=0.9)
    c.flat(c.rect(150, 84, 210, 94, 2), "#0b0e18", hold=False)
    e = c.rect(154, 86, 206, 92, 2)
    c.flat(e, "#ff3030", hold=False)
    c.glow(e, "#ff2020", 10, 0.9)
    c.part(c.ribbon([(180, 40), (186, 14), (206, 4)], 8, 3), BLOOD, soft=2)


def kage(c):
    body = smooth([(180, 30), (130, 80), (110, 170), (90, 340), (270, 340), (250, 170), (230, 80)], True, 8)
    m = c.poly(body)
    c.over("#0b0e18", blur(m, 14 * c.ss) * 0.6)
    c.part(m, "#12141e", soft=16, rim=0.9, shine=0, alpha=0.95)
    c.part(c.circle(180, 90, 46), "#16182a", soft=10, rim=0.9, shine=0)
    for sx in (-1, 1):
        c.part(c.ribbon([(C + sx * 60, 150), (C + sx * 120, 220), (C + sx * 150, 300)], 24, 4), "#12141e", soft=5, rim=0.7)
    pair(c, 180, 86, 18, 7, 4, "#f4f0ff", glow=0.6)
    c.flat(c.ellipse(180, 122, 24, 4), "#f4f0ff", 0.9, hold=False)


def banken(c):
    ground_shadow(c, rx=140)
    body = smooth([(60, 340), (70, 240), (110, 190), (250, 190), (290, 240), (300, 340)], True, 6)
    c.part(c.poly(body), "#2e2a30", soft=14)
    c.part(c.rect(96, 236, 264, 256, 6), BLOOD, soft=3)  # spiked collar
    for k in range(7):
        c.part(c.poly([(108 + k * 24, 238), (118 + k * 24, 218), (128 + k * 24, 238)]), "#a8acb8", soft=1, shine=1.0, cast=0)
    head = smooth([(90, 190), (80, 110), (110, 40), (140, 100), (220, 100), (250, 40), (280, 110), (270, 190), (230, 230), (180, 240),
                   (130, 230)], True, 6)
    c.part(c.poly(head), "#3a363e", soft=14, shine=0.4)
    c.part(c.poly(smooth([(140, 180), (220, 180), (214, 226), (180, 236), (146, 226)], True, 5)), "#4a4650", soft=6)
    c.part(c.ellipse(C, 196, 16, 10), "#0b0e18", soft=2, shine=1.0)
    pair(c, 180, 150, 44, 14, 8, "#ff5a20", glow=0.9, ang=-16)
    teeth(c, 144, 216, 226, 6, 16)
    c.flat(c.line([(126, 124), (150, 170)], 2), "#1a161e", hold=False)


def noroi(c):
    ground_shadow(c, rx=100)
    hair = smooth([(110, 110), (130, 40), (180, 24), (230, 40), (250, 110), (262, 330), (230, 260), (210, 340), (150, 340), (130, 260),
                   (98, 330)], True, 8)
    c.part(c.poly(hair), "#141018", soft=10, rim=0.6)
    kimono = smooth([(130, 340), (130, 200), (150, 170), (210, 170), (230, 200), (230, 340)], True, 6)
    c.part(c.poly(kimono), "#b0304a", soft=12)
    c.part(c.poly([(160, 170), (180, 230), (200, 170)]), BONE, soft=2)
    c.part(c.rect(130, 250, 230, 272, 3), "#2e3a5c", soft=3)
    for x, y in ((150, 300), (210, 210), (200, 320)):
        c.part(c.circle(x, y, 7), "#e8c0d0", soft=2, cast=0)
    face = c.ellipse(180, 110, 40, 46)
    c.part(face, "#ece4dc", soft=10, shine=0.6)
    c.part(c.poly(smooth([(138, 110), (150, 60), (180, 54), (210, 60), (222, 110), (200, 84), (160, 84)], True, 6)), "#141018", soft=4)
    pair(c, 180, 112, 15, 7, 8, "#0b0e18")
    pair(c, 180, 113, 15, 2.5, 2.5, "#ff4040", glow=0.5)
    c.flat(c.ellipse(180, 140, 6, 3), "#8a1a2a", hold=False)
    c.flat(c.line([(165, 122), (163, 150)], 2), "#6a1a2a", 0.7, hold=False)  # a red tear
    c.part(c.rect(120, 60, 128, 140), "#c8a078", soft=1)  # a nail through the hair
    c.part(c.circle(124, 58, 6), "#9a9aa0", soft=1, shine=1.0)


# ---------------------------------------------------------------- the bosses
def numanushi(c):
    # boss 0, the mud lord: a vast mossy boar of the marsh with broken tusks and the name tags of the lost
    c.glow(c.ellipse(180, 330, 180, 40), "#3e5a3a", 20, 0.5)
    body = smooth([(0, 350), (10, 230), (60, 130), (140, 70), (220, 66), (300, 110), (350, 210), (360, 350)], True, 8)
    c.part(c.poly(body), "#4a3a26", soft=30, shine=0.3)
    for x, y, rx, ry in [(110, 100, 60, 22), (200, 76, 54, 18), (280, 110, 50, 20), (60, 170, 30, 14), (320, 180, 26, 12), (170, 118, 30, 10)]:
        c.part(c.ellipse(x, y, rx, ry), MOSS, soft=8, cast=0.3)
        c.flat(c.ellipse(x - rx * 0.3, y - ry * 0.3, rx * 0.5, ry * 0.4), "#6a8a4a", 0.5, hold=False)
    for k, (x, y) in enumerate([(80, 150), (130, 136), (250, 140), (300, 160), (190, 150)]):  # the tags on strings
        c.flat(c.line([(x, y - 20), (x + 4, y)], 1.5), "#2a1e10", hold=False)
        tag = rot([(x - 12, y), (x + 12, y), (x + 12, y + 22), (x - 12, y + 22)], (k - 2) * 9, x, y)
        c.part(c.poly(tag), BONE, soft=2, cast=0.3)
        c.flat(c.line([(x - 6, y + 8), (x + 6, y + 8)], 1.4), "#3a3020", 0.8, hold=False)
        c.flat(c.line([(x - 6, y + 14), (x + 3, y + 14)], 1.4), "#3a3020", 0.8, hold=False)
    snout = c.ellipse(180, 248, 70, 50)
    c.part(snout, "#6a5236", soft=14, shine=0.5)
    for sx in (-1, 1):
        c.part(c.ellipse(C + sx * 26, 252, 13, 18), "#1a1008", soft=3, rim=0.2)
    for sx in (-1, 1):
        tusk = smooth([(C + sx * 66, 268), (C + sx * 120, 220), (C + sx * 140, 140), (C + sx * 118, 210), (C + sx * 80, 250)], True, 6)
        c.part(c.poly(tusk), "#e0d4b0", soft=6, shine=0.8)
        c.flat(c.line([(C + sx * 128, 180), (C + sx * 138, 168)], 2), "#8a7a5a", hold=False)
    pair(c, 180, 180, 62, 14, 10, "#ff4a1a", glow=1.0, pupil="#3a0800", ang=-12)
    for sx in (-1, 1):
        c.flat(c.line([(C + sx * 40, 160), (C + sx * 86, 170)], 5), "#2a1e10", hold=False)
    for k in range(12):
        x = 20 + k * 30
        c.part(c.ribbon([(x, 300 + (k * 7) % 20), (x + 4, 344)], 14, 6), "#2e2418", soft=3, rim=0.2)
    teeth(c, 150, 210, 292, 4, -16, down=False)


def priest(c):
    # boss 1, ダークプリースト: a towering priest in black and violet, a cross-staff, a mask of pale bone
    c.glow(c.ellipse(180, 200, 170, 170), CURSE, 40, 0.55)
    robe = smooth([(40, 360), (60, 240), (110, 140), (180, 110), (250, 140), (300, 240), (320, 360)], True, 8)
    c.part(c.poly(robe), "#1e1628", soft=22, rim=0.8)
    for sx in (-1, 1):
        c.part(c.ribbon([(C + sx * 16, 170), (C + sx * 30, 250), (C + sx * 40, 360)], 26, 34), CURSE, soft=6)
        for k in range(4):
            c.flat(c.line([(C + sx * (24 + k * 4), 210 + k * 36), (C + sx * (40 + k * 4), 214 + k * 36)], 2.4), "#c8a048", hold=False)
    c.part(c.ribbon([(90, 220), (60, 260), (54, 300)], 44, 34), "#1e1628", soft=8, rim=0.6)
    c.part(c.rect(34, 40, 46, 350, 3), "#3a2a1a", soft=2)  # the cross staff
    c.part(c.rect(20, 60, 60, 72, 2), "#c8a048", soft=2, shine=1.0)
    c.part(c.rect(34, 20, 46, 100, 2), "#c8a048", soft=2, shine=1.0)
    c.glow(c.circle(40, 66, 8), "#d070ff", 12, 0.8)
    c.part(c.ellipse(56, 304, 20, 16), "#8a8ca0", soft=4)
    hood = smooth([(110, 200), (116, 110), (150, 50), (180, 30), (210, 50), (244, 110), (250, 200), (220, 180), (220, 120), (180, 86),
                   (140, 120), (140, 180)], True, 8)
    c.part(c.poly(hood), "#2a2036", soft=12, rim=0.9)
    c.part(c.ellipse(180, 140, 36, 46), "#0b0e18", soft=6, rim=0, cast=0)
    mask = smooth([(152, 120), (180, 104), (208, 120), (204, 160), (180, 180), (156, 160)], True, 6)
    c.part(c.poly(mask), "#d8d4e4", soft=6, shine=0.8)
    pair(c, 180, 134, 13, 8, 5, "#e060ff", glow=1.0, ang=-10)
    c.flat(c.line([(172, 162), (180, 166), (188, 162)], 1.8), "#3a3448", hold=False)
    c.flat(c.line([(180, 106), (180, 122)], 1.6), "#9a98b0", hold=False)
    for k in range(3):  # floating sigils
        x, y = 280 + k * 18, 100 + k * 50
        s = c.circle(x, y, 10) - c.circle(x, y, 7)
        c.flat(s.clip(0, 1), "#d070ff", hold=False)
        c.glow(s.clip(0, 1), "#d070ff", 8, 0.7)


def spider(c):
    # boss 2, ジルバドラン: a huge spider in its web, a crown of eyes, a red hourglass, silk hanging
    for k in range(7):  # the web behind
        a = math.pi * (0.1 + k * 0.8 / 6)
        c.flat(c.line([(180, 150), (180 + 260 * math.cos(math.pi + a), 150 + 260 * math.sin(math.pi + a))], 1.6), "#d8dcec", 0.5, hold=False)
    for r in (60, 100, 140, 180):
        pts = [(180 + r * math.cos(math.pi + math.pi * (0.1 + k * 0.8 / 6)), 150 + r * math.sin(math.pi + math.pi * (0.1 + k * 0.8 / 6))) for k in range(7)]
        c.flat(c.line(pts, 1.4), "#d8dcec", 0.4, hold=False)
    c.flat(c.line([(180, 0), (180, 120)], 3), "#e8ecf8", 0.8, hold=False)
    for sx in (-1, 1):
        for k in range(4):
            knee = (C + sx * (100 + k * 22), 90 + k * 44)
            foot = (C + sx * (170 - k * 6), 200 + k * 44)
            c.part(c.ribbon([(C + sx * 30, 190), knee, foot], 22, 8, smooth_it=False), "#3a2a3a", soft=4, shine=0.6)
            c.flat(c.circle(*knee, 6), "#b0303a", 0.8, hold=False)
    abdomen = c.ellipse(180, 262, 96, 80)
    c.part(abdomen, "#44304a", soft=24, shine=0.7)
    c.part(c.poly([(160, 226), (200, 226), (184, 262), (200, 298), (160, 298), (176, 262)]), BLOOD, soft=4, shine=0.6, cast=0)
    for k in range(6):
        c.flat(c.line([(110 + k * 28, 214), (120 + k * 28, 320)], 1.6), "#2a1a2e", 0.5, hold=False)
    head = c.ellipse(180, 170, 56, 44)
    c.part(head, "#54405a", soft=14, shine=0.7)
    for i, (x, y, r) in enumerate([(160, 160, 9), (200, 160, 9), (140, 146, 6), (220, 146, 6), (170, 140, 5), (190, 140, 5), (126, 166, 4), (234, 166, 4)]):
        e = c.circle(x, y, r)
        c.flat(e, "#ffd030", hold=False)
        c.glow(e, "#ffb020", r, 0.5)
        c.flat(c.circle(x - r * 0.3, y - r * 0.3, r * 0.3), "#ffffff", hold=False)
    for sx in (-1, 1):
        fang = smooth([(C + sx * 12, 196), (C + sx * 30, 200), (C + sx * 22, 240), (C + sx * 10, 214)], True, 4)
        c.part(c.poly(fang), "#e0d8c8", soft=2, shine=0.8)


def dragon(c):
    # boss 3, 水竜フキュワーレ: a water dragon risen from the black lake, fins raised, scales bristling, spray
    c.glow(c.ellipse(180, 340, 200, 40), "#5ac8ff", 24, 0.5)
    neck = [(60, 360), (90, 290), (140, 230), (180, 170), (210, 120)]
    c.part(c.ribbon(neck, 130, 70), "#1e5a78", soft=22, shine=0.6, light="#8ad0f0")
    c.part(c.ribbon([(90, 360), (120, 290), (160, 230), (190, 170)], 50, 24), "#c8d8c0", soft=8, cast=0.2)  # the pale belly
    for k in range(8):
        t = k / 7
        x, y = 110 + t * 80, 300 - t * 150
        c.flat(c.line([(x - 20, y), (x + 20, y + 4)], 2), "#8a9a88", 0.6, hold=False)
    for k in range(6):  # the fin crest
        t = k / 5
        x, y = 60 + t * 150, 300 - t * 200
        c.part(c.poly([(x - 30, y + 20), (x - 60 + t * 20, y - 30), (x - 10, y + 6)]), "#3aa0c8", soft=4, alpha=0.9)
    for k in range(22):  # scales
        t = (k * 0.37) % 1
        x, y = 80 + t * 140 + (k % 3) * 10, 320 - t * 190
        c.flat(c.ellipse(x + 30, y, 10, 6, -30), "#3a8aa8", 0.6, hold=False)
    head = smooth([(150, 140), (170, 80), (230, 50), (300, 60), (350, 96), (340, 130), (290, 150), (230, 170), (180, 170)], True, 6)
    c.part(c.poly(head), "#2a7090", soft=16, shine=0.9, light="#9ae0ff")
    jaw = smooth([(200, 160), (270, 150), (340, 136), (330, 170), (270, 196), (210, 190)], True, 6)
    c.part(c.poly(jaw), "#1e5a78", soft=10, shine=0.5)
    teeth(c, 250, 336, 142, 6, 12)
    for sx, (x0, y0, x1, y1) in ((0, (210, 70, 180, 10)), (1, (240, 60, 226, 0))):  # horns
        c.part(c.ribbon([(x0, y0), ((x0 + x1) / 2 - 10, (y0 + y1) / 2), (x1, y1)], 18, 4), "#d8e4e0", soft=4, shine=0.8)
    for k in range(3):
        c.part(c.ribbon([(200, 150 + k * 10), (140, 160 + k * 16), (110, 180 + k * 20)], 10, 2), "#3aa0c8", soft=2, alpha=0.9)  # whiskers
    e = c.ellipse(258, 92, 14, 8, -14)
    c.flat(e, "#ffe860", hold=False)
    c.glow(e, "#fff080", 12, 0.8)
    c.flat(c.ellipse(260, 92, 3, 7), "#1a1000", hold=False)
    c.flat(c.circle(330, 96, 4), "#0b0e18", hold=False)
    for x, y, r in ((40, 330, 10), (320, 320, 14), (290, 250, 6), (30, 270, 6), (340, 230, 5), (70, 220, 4)):
        c.part(c.circle(x, y, r), "#c8f0ff", soft=2, shine=1.0, alpha=0.8)


def maou(c):
    # boss 4, 冥魔王 in the first form: a dark lord enthroned in his armour, a crown of black iron, burning eyes
    c.glow(c.ellipse(180, 200, 180, 170), BLOOD, 40, 0.5)
    cape = smooth([(10, 360), (30, 220), (90, 120), (180, 96), (270, 120), (330, 220), (350, 360)], True, 8)
    c.part(c.poly(cape), "#3a0e1a", soft=24, rim=0.6)
    c.part(c.poly(smooth([(40, 360), (80, 250), (180, 230), (280, 250), (320, 360)], True, 6)), "#5a1420", soft=12, cast=0.2)  # the lining
    armour = smooth([(100, 360), (104, 220), (130, 150), (230, 150), (256, 220), (260, 360)], True, 6)
    c.part(c.poly(armour), "#262030", soft=16, shine=0.9)
    c.part(c.poly(smooth([(150, 180), (210, 180), (220, 260), (180, 290), (140, 260)], True, 5)), "#342a40", soft=8, shine=0.9)
    gem = c.ellipse(180, 226, 16, 20)
    c.part(gem, "#c02030", soft=4, shine=1.0)
    c.glow(gem, "#ff3040", 12, 0.7)
    for sx in (-1, 1):
        c.part(c.poly(smooth([(C + sx * 40, 150), (C + sx * 130, 130), (C + sx * 150, 190), (C + sx * 80, 200)], True, 5)), "#2e2838", soft=10, shine=0.9)
        for k in range(3):
            c.part(c.poly([(C + sx * (90 + k * 20), 140), (C + sx * (96 + k * 20), 100 - k * 6), (C + sx * (106 + k * 20), 140)]), "#1e1a26", soft=2, shine=0.8)
        c.part(c.ribbon([(C + sx * 110, 190), (C + sx * 130, 260), (C + sx * 110, 310)], 40, 34), "#262030", soft=8, shine=0.8)
        c.part(c.ellipse(C + sx * 104, 318, 24, 18), "#2e2838", soft=5, shine=0.9)
    head = smooth([(150, 130), (146, 84), (180, 66), (214, 84), (210, 130), (180, 150)], True, 6)
    c.part(c.poly(head), "#1a1420", soft=10, rim=0.7)
    pair(c, 180, 110, 16, 10, 5, "#ff3030", glow=1.0, ang=-14)
    crown = [(138, 84), (140, 40), (156, 66), (168, 24), (180, 58), (192, 24), (204, 66), (220, 40), (222, 84)]
    c.part(c.poly(crown), "#2a2430", soft=4, shine=1.0, light="#c8b890")
    for x in (168, 192):
        c.flat(c.circle(x, 40, 4), "#ff3040", hold=False)
    c.part(c.rect(136, 80, 224, 92, 3), "#8a6a3a", soft=2, shine=1.0)


def boss4(c):
    # 冥魔王's second form: the same crown and eyes, grown huge; the armour burst open on a burning core,
    # horns through the crown, four arms of shadow and wings of torn cape, violet fire round him
    c.glow(c.ellipse(180, 190, 190, 190), CURSE, 46, 0.7)
    c.glow(c.ellipse(180, 230, 120, 110), BLOOD, 30, 0.6)
    for sx in (-1, 1):  # wings of torn cape
        wing = [(C + sx * 40, 170), (C + sx * 116, 64), (C + sx * 168, 28), (C + sx * 164, 120), (C + sx * 142, 112), (C + sx * 160, 200),
                (C + sx * 124, 182), (C + sx * 142, 280), (C + sx * 98, 240), (C + sx * 70, 300)]
        c.part(c.poly(wing), "#2a0a18", soft=12, rim=0.7)
        for k in range(3):
            c.flat(c.line([(C + sx * 50, 180), (C + sx * (140 + k * 14), 60 + k * 70)], 3), "#5a1420", 0.8, hold=False)
    body = smooth([(70, 360), (80, 230), (120, 150), (240, 150), (280, 230), (290, 360)], True, 6)
    c.part(c.poly(body), "#1e1826", soft=18, shine=0.9, rim=0.8)
    # the breastplate burst open: a jagged hole of fire, its torn edges bent outward, his red gem bare in it
    core = [(150, 186), (164, 200), (176, 182), (188, 204), (206, 184), (214, 214), (232, 226), (216, 248), (228, 276), (204, 280),
            (196, 312), (180, 292), (164, 314), (156, 282), (130, 282), (144, 254), (126, 230), (148, 216)]
    mc = c.poly(core)
    c.part(mc, "#ff5030", soft=10, light="#ffe0a0", shadow="#8a1010", shine=0, rim=0)
    c.glow(mc, "#ff4020", 24, 1.0)
    for (x0, y0), (x1, y1) in zip(core[::3], core[1::3]):
        shard = [(x0, y0), (x1, y1), ((x0 + x1) / 2 + (x0 + x1 - 2 * C) * 0.18, (y0 + y1) / 2 + (y0 + y1 - 2 * 248) * 0.18)]
        c.part(c.poly(shard), "#342a40", soft=2, shine=1.0, cast=0.2)
    gem = c.ellipse(180, 246, 16, 20)
    c.part(gem, "#c02030", soft=4, shine=1.0)
    c.glow(gem, "#ffe0a0", 10, 0.8)
    for k, (x0, y0, x1, y1) in enumerate([(150, 190, 110, 240), (210, 190, 252, 232), (180, 320, 170, 360), (140, 250, 96, 300),
                                          (220, 260, 270, 310)]):
        m = c.line([(x0, y0), ((x0 + x1) / 2 + (6 if k % 2 else -6), (y0 + y1) / 2), (x1, y1)], 4)
        c.flat(m, "#ff7040", hold=False)  # cracks of fire through the armour
        c.glow(m, "#ff4020", 8, 0.8)
    for sx in (-1, 1):
        for k, (ang, ln) in enumerate(((-20, 130), (20, 120))):  # four arms of shadow with claws
            x0, y0 = C + sx * 90, 180 + k * 60
            pts = [(x0, y0), (x0 + sx * ln * 0.6, y0 - 30 + k * 50), (x0 + sx * ln, y0 + 20 + k * 30)]
            c.part(c.ribbon(pts, 34, 18), "#241a2e", soft=7, shine=0.7, rim=0.8)
            hx, hy = pts[-1]
            for f in range(3):
                c.part(c.ribbon([(hx, hy), (hx + sx * (18 + f * 4), hy + 10 + f * 12), (hx + sx * (24 + f * 4), hy + 26 + f * 12)], 8, 1),
                       BONE, soft=2, shine=0.8, cast=0)
    head = smooth([(140, 140), (136, 86), (180, 60), (224, 86), (220, 140), (180, 166)], True, 6)
    c.part(c.poly(head), "#14101a", soft=10, rim=0.9)
    for sx in (-1, 1):  # horns through the crown
        horn = [(C + sx * 30, 80), (C + sx * 70, 40), (C + sx * 110, 30), (C + sx * 150, 4), (C + sx * 120, 46), (C + sx * 80, 70), (C + sx * 44, 100)]
        c.part(c.poly(smooth(horn, True, 5)), "#d8ccb0", soft=6, shine=0.9)
    crown = [(134, 84), (136, 40), (154, 66), (168, 22), (180, 56), (192, 22), (206, 66), (224, 40), (226, 84)]
    c.part(c.poly(crown), "#2a2430", soft=4, shine=1.0, light="#c8b890")
    c.part(c.rect(132, 80, 228, 92, 3), "#8a6a3a", soft=2, shine=1.0)
    for x in (168, 192):
        c.flat(c.circle(x, 38, 4), "#ff3040", hold=False)
    c.flat(c.line([(150, 84), (160, 100), (156, 120)], 2), "#ff5030", hold=False)  # the crown cracked
    pair(c, 180, 112, 18, 12, 6, "#ff3030", glow=1.4, ang=-16)
    pair(c, 180, 134, 30, 6, 3, "#ff6040", glow=0.8, ang=-10)  # a second pair of eyes opened
    c.flat(c.poly([(154, 146), (206, 146), (196, 160), (164, 160)]), "#0b0e18", hold=False)
    teeth(c, 158, 202, 146, 5, 10)


BOSSES = {"numanushi", "priest", "spider", "dragon", "maou", "boss4"}
ENEMIES = {f.__name__: f for f in (slime, ookami, kinoko, kaeru, nezumi, koumori, gaikotsu, bourei, haguruma, hinotama, sekizou, kumo,
                                   madousho, hebi, kani, suiyou, kurokishi, kage, banken, noroi, numanushi, priest, spider, dragon, maou, boss4)}


def main():
    wanted = set(sys.argv[1:])
    os.makedirs(OUT, exist_ok=True)
    for name, draw in ENEMIES.items():
        if wanted and name not in wanted:
            continue
        # a plain foe stands a little back in its frame; a boss fills it
        zoom = 1.0 if name in BOSSES else 0.84
        c = Canvas(S, S, "enemy/" + name, ss=2, zoom=zoom, anchor=(C, 345))
        draw(c)
        # the glows fade well before the frame; what the frame's bottom would cut sinks into the ground's mist
        save(c.finish(outline=2.0, grain=0.03, edge=70, ground=48), os.path.join(OUT, name + ".png"))
    print(f"enemies in {OUT}: {len(wanted) or len(ENEMIES)}")


if __name__ == "__main__":
    main()
