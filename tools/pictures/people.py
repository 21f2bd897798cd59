#!/usr/bin/env python3
"""Draws the people the story speaks with (content/Sub, 540 x 316, a clear ground): each one waist up in
the middle of the picture area, painted in the game's look with paint.py (moon light from the upper
left, a dark outline, a little grain), and "toumei", the picture area wholly clear.

Run from the repository root:  /usr/bin/python3 tools/pictures/people.py [NAME ...]   (no names: all)
The folder can be changed with NOKRA_PICTURES_OUT.
"""
import math
import os
import sys

from PIL import Image

sys.path.insert(0, os.path.dirname(__file__))
from paint import (Canvas, save, smooth, ellipse_pts, rot, flipx, INK, BONE, AMBER, EMBER, BLOOD, MOSS, CURSE, NIGHT1,
                   NIGHT2, ASH, MOON)  # noqa: E402

W, H = 540, 316
OUT = os.path.join(os.environ.get("NOKRA_PICTURES_OUT", "content"), "Sub")
CX = 270


# ---------------------------------------------------------------- body pieces
def torso(c, colour, top=196, sw=78, flare=16, x=CX, neck=20, warm=0.0, slope=26, soft=9):
    """Shoulders and chest down past the bottom edge."""
    pts = [(x - neck, top - 8), (x - sw + 12, top + slope - 10), (x - sw, top + slope + 14), (x - sw - flare * 0.5, 260),
           (x - sw - flare, H + 20), (x + sw + flare, H + 20), (x + sw + flare * 0.5, 260), (x + sw, top + slope + 14),
           (x + sw - 12, top + slope - 10), (x + neck, top - 8)]
    m = c.poly(smooth(pts, True, 8))
    c.part(m, colour, soft=soft, warm=warm)
    return m


def neck(c, skin, x=CX, y=180, w=15, h=26):
    c.part(c.rect(x - w, y - 4, x + w, y + h, 6), skin, soft=4, shine=0)


def head(c, skin, x=CX, y=140, r=38, jaw=1.0, warm=0.0):
    pts = ellipse_pts(x, y, r * 0.9, r, n=24)
    pts = [(px, py + (max(0, py - y) * 0.18 * jaw)) for px, py in pts]
    m = c.poly(smooth(pts, True, 4))
    c.part(m, skin, soft=8, shine=0.25, warm=warm)
    return m


def ear(c, skin, x, y, side):
    c.part(c.ellipse(x + side * 1, y, 7, 11), skin, soft=3, shine=0)


def eyes(c, x, y, gap=15, kind="open", colour="#1a1410", size=1.0):
    for sx in (-1, 1):
        ex = x + sx * gap
        if kind == "open":
            c.flat(c.ellipse(ex, y, 4.6 * size, 3.4 * size), BONE, hold=False)
            c.flat(c.ellipse(ex + 0.5, y + 0.3, 2.8 * size, 3.0 * size), colour, hold=False)
            c.flat(c.circle(ex - 0.8, y - 1.0, 1.0 * size), "#ffffff", hold=False)
        elif kind == "narrow":
            c.flat(c.ellipse(ex, y, 5 * size, 1.8 * size), colour, hold=False)
        elif kind == "closed":
            c.flat(c.line([(ex - 5, y), (ex, y + 1.8), (ex + 5, y)], 1.8), colour, hold=False)
        elif kind == "glow":
            m = c.ellipse(ex, y, 5 * size, 2.6 * size)
            c.flat(m, colour, hold=False)
            c.glow(m, colour, 5, 1.4)
        # the brow
    return None


def brows(c, x, y, gap=15, colour="#3a2a20", tilt=0.0, w=2.4):
    """Both brows; a positive tilt lowers their inner ends (a frown), a negative one raises them."""
    for sx in (-1, 1):
        ex = x + sx * gap
        c.flat(c.line([(ex - sx * 7, y + tilt), (ex + sx * 7, y - tilt)], w), colour, hold=False)


def mouth(c, x, y, w=9, colour="#5a2a24", smile=0.0):
    c.flat(c.line([(x - w, y - smile), (x, y + smile * 0.6), (x + w, y - smile)], 2.0, True), colour, 0.85, hold=False)


def nose(c, x, y, skin_dark="#8a5a44"):
    c.flat(c.line([(x + 1, y - 8), (x + 3, y + 2), (x - 2, y + 3)], 1.6), skin_dark, 0.55, hold=False)


def blush(c, x, y, gap=22, colour="#e07a6a"):
    for sx in (-1, 1):
        c.flat(c.ellipse(x + sx * gap, y, 7, 4), colour, 0.3, hold=False)


def arm(c, colour, pts, w0=30, w1=24, warm=0.0):
    m = c.ribbon(pts, w0, w1)
    c.part(m, colour, soft=5, warm=warm)
    return m


def hand(c, skin, x, y, r=11, ang=0):
    c.part(c.ellipse(x, y, r, r * 0.8, ang), skin, soft=3, shine=0.1)


def face(c, skin, x=CX, y=140, r=38, eye="open", eye_colour="#1a1410", brow="#3a2a20", smile=0.0, dark="#8a5a44",
         tilt=0.0, blush_=False, mouth_w=9):
    ey = y - r * 0.05
    eyes(c, x, ey, gap=r * 0.38, kind=eye, colour=eye_colour, size=r / 38)
    if brow:
        brows(c, x, ey - r * 0.25, gap=r * 0.38, colour=brow, tilt=tilt)
    nose(c, x, y + r * 0.25, dark)
    mouth(c, x, y + r * 0.55, mouth_w * r / 38, smile=smile)
    if blush_:
        blush(c, x, y + r * 0.3, r * 0.55)


def cast_shadow(c, m, x=CX):
    """The soft dark under the figure's chin and over the chest: where the head keeps the moon off."""
    c.flat(c.ellipse(x + 6, 196, 40, 14), "#0b0e18", 0.25, hold=False)


# ---------------------------------------------------------------- the people
def keeper(c):
    # the camp's keeper: an old man in a patched brown coat and a knitted cap, white beard, lit by his fire
    torso(c, "#5a4230", top=192, sw=84, warm=0.6)
    c.part(c.poly(smooth([(CX - 44, 190), (CX + 44, 190), (CX + 34, 250), (CX - 34, 250)], True, 6)), "#7a5a3a", soft=5, warm=0.5)  # scarf
    arm(c, "#4a3424", [(CX - 82, 230), (CX - 70, 290), (CX - 20, 300)], 34, 28, warm=0.5)
    hand(c, "#d8a47a", CX - 14, 298, 14)
    c.part(c.rect(CX + 56, 150, CX + 64, 320), "#6a4a2a", soft=2)  # a walking stick
    neck(c, "#c8946a", y=176)
    head(c, "#d8a47a", y=138, r=37, warm=0.55)
    ear(c, "#c8946a", CX - 34, 140, -1)
    ear(c, "#c8946a", CX + 34, 140, 1)
    face(c, "#d8a47a", y=138, r=37, eye="narrow", brow="#e8e0cc", smile=1.5)
    beard = smooth([(CX - 30, 150), (CX - 22, 178), (CX - 8, 200), (CX, 206), (CX + 8, 200), (CX + 22, 178), (CX + 30, 150),
                    (CX + 14, 162), (CX, 160), (CX - 14, 162)], True, 6)
    c.part(c.poly(beard), "#e0dccc", soft=5, warm=0.35)
    c.part(c.line([(CX - 10, 160), (CX, 157), (CX + 10, 160)], 5), "#f0ece0", soft=2)  # moustache
    cap = [(CX - 38, 128), (CX - 34, 104), (CX - 14, 92), (CX + 14, 92), (CX + 34, 104), (CX + 38, 128)]
    c.part(c.poly(smooth(cap + [(CX, 122)], True, 6)), "#8a3a2a", soft=6, warm=0.4)
    c.part(c.rect(CX - 40, 118, CX + 40, 130, 5), "#6a2a20", soft=3)
    c.glow(c.ellipse(CX - 120, 330, 90, 40), EMBER, 30, 0.35)  # the fire's light rising from below


def director(c):
    # the legendary film director: beret, round dark glasses, a long scarf, a megaphone in hand
    torso(c, "#2a2430", top=194, sw=80, flare=10)
    c.part(c.poly(smooth([(CX - 30, 186), (CX + 30, 186), (CX + 18, 320), (CX - 18, 320)], True, 4)), "#e8e0cc", soft=4)  # shirt
    c.part(c.ribbon([(CX - 30, 196), (CX - 46, 250), (CX - 40, 316)], 22, 18), "#b0303a", soft=4)  # scarf ends
    c.part(c.ribbon([(CX + 30, 196), (CX + 20, 240), (CX + 30, 300)], 20, 16), "#b0303a", soft=4)
    arm(c, "#2a2430", [(CX + 80, 230), (CX + 100, 270), (CX + 132, 250)], 32, 26)
    mega = [(CX + 130, 236), (CX + 196, 200), (CX + 210, 246), (CX + 138, 262)]
    c.part(c.poly(mega), "#c8ccd8", soft=5)
    c.part(c.ellipse(CX + 203, 223, 10, 24, 20), "#8a8f9a", soft=3)
    hand(c, "#d8aa84", CX + 134, 250, 12)
    neck(c, "#c49472", y=176)
    head(c, "#d8aa84", y=138, r=37)
    ear(c, "#c49472", CX - 34, 140, -1)
    face(c, "#d8aa84", y=138, r=37, eye="narrow", brow=None, smile=-1.0)
    for sx in (-1, 1):  # round dark glasses
        c.part(c.circle(CX + sx * 15, 136, 11), "#141018", soft=2, shine=0.8, rim=0.3)
    c.flat(c.line([(CX - 4, 135), (CX + 4, 135)], 2.5), "#141018")
    c.part(c.line([(CX - 16, 160), (CX - 6, 157), (CX + 6, 157), (CX + 16, 160)], 4.5), "#cfcabb", soft=2)  # moustache
    beret = smooth([(CX - 46, 118), (CX - 36, 96), (CX, 86), (CX + 40, 92), (CX + 52, 110), (CX + 30, 120), (CX - 20, 122)], True, 6)
    c.part(c.poly(beret), "#3a2a44", soft=7)
    c.part(c.line([(CX + 4, 88), (CX + 6, 78)], 4), "#3a2a44", soft=1)


def gatekeeper(c):
    # the old soldier at the town gate: a dented iron helmet, a red scarf, a mail shirt, a spear
    c.part(c.rect(CX - 122, 60, CX - 112, 320), "#6a4a2a", soft=2)  # spear shaft
    c.part(c.poly([(CX - 117, 22), (CX - 128, 64), (CX - 117, 72), (CX - 106, 64)]), "#b8bcc8", soft=2, shine=0.8)
    torso(c, "#5a5e58", top=196, sw=86)
    for y in range(226, 316, 12):  # mail rings
        c.flat(c.line([(CX - 80, y), (CX + 80, y + 4)], 1.4), "#3a3e3a", 0.45, hold=False)
    c.part(c.poly(smooth([(CX - 70, 196), (CX + 70, 196), (CX + 50, 232), (CX, 240), (CX - 50, 232)], True, 6)), "#b0303a", soft=5)
    c.part(c.ribbon([(CX + 30, 226), (CX + 44, 270), (CX + 36, 300)], 22, 14), "#9a2832", soft=4)
    arm(c, "#5a5e58", [(CX - 84, 226), (CX - 104, 268), (CX - 116, 250)], 32, 26)
    hand(c, "#c8926a", CX - 117, 244, 13)
    neck(c, "#b88a62", y=176)
    head(c, "#c8926a", y=142, r=36)
    face(c, "#c8926a", y=142, r=36, eye="narrow", brow="#d8d4c8", tilt=1.5)
    c.part(c.line([(CX - 18, 168), (CX - 8, 164), (CX + 8, 164), (CX + 18, 168)], 5), "#d8d4c8", soft=2)  # grey moustache
    c.flat(c.line([(CX + 14, 124), (CX + 22, 150)], 1.6), "#8a5a44", 0.6, hold=False)  # an old scar
    helm = smooth([(CX - 44, 134), (CX - 40, 100), (CX - 20, 84), (CX + 20, 84), (CX + 40, 100), (CX + 44, 134), (CX + 30, 126),
                   (CX - 30, 126)], True, 6)
    c.part(c.poly(helm), "#7a7e86", soft=7, shine=0.7)
    c.part(c.rect(CX - 48, 124, CX + 48, 134, 4), "#5a5e66", soft=2, shine=0.5)
    c.part(c.rect(CX - 3, 96, CX + 3, 140), "#9a9ea6", soft=1)  # nose guard
    c.flat(c.ellipse(CX + 22, 100, 6, 3), "#3a3e46", 0.7, hold=False)  # a dent


def landlord(c):
    # the hideout's landlady: grey hair in a high bun, a long pipe, a shawl over a plum kimono
    torso(c, "#5a3450", top=198, sw=78)
    c.part(c.poly([(CX - 20, 190), (CX + 20, 190), (CX + 4, 260), (CX - 4, 260)]), "#e0d4c0", soft=3)  # collar
    c.part(c.poly(smooth([(CX - 84, 232), (CX - 30, 200), (CX, 250), (CX + 30, 200), (CX + 84, 232), (CX + 90, 300), (CX - 90, 300)], True, 6)),
           "#6a6a5a", soft=7)  # shawl
    for i in range(8):
        c.flat(c.line([(CX - 80 + i * 22, 300), (CX - 76 + i * 22, 314)], 2), "#4a4a3e", 0.7, hold=False)  # fringe
    arm(c, "#5a3450", [(CX + 76, 236), (CX + 92, 204), (CX + 62, 176)], 30, 24)
    neck(c, "#c8987a", y=178)
    head(c, "#d8aa88", y=142, r=35)
    face(c, "#d8aa88", y=142, r=35, eye="narrow", brow="#b8b8b0", smile=1.0, tilt=-1)
    c.part(c.line([(CX + 8, 162), (CX + 60, 150)], 3.5), "#4a2a18", soft=1)
    c.part(c.rect(CX + 56, 138, CX + 70, 152, 3), "#8a6a3a", soft=2, shine=0.6)
    c.glow(c.circle(CX + 63, 140, 4), EMBER, 4, 1.0)
    hand(c, "#d8aa88", CX + 54, 166, 11)
    for k in range(4):  # smoke
        c.flat(c.ellipse(CX + 70 + k * 9, 120 - k * 18, 9 + k * 3, 6 + k * 2), "#c8ccd8", 0.22 - k * 0.04, hold=False)
    hair = smooth([(CX - 38, 146), (CX - 40, 116), (CX - 20, 100), (CX + 20, 100), (CX + 40, 116), (CX + 38, 146), (CX + 30, 122),
                   (CX, 112), (CX - 30, 122)], True, 6)
    c.part(c.poly(hair), "#b8b8b4", soft=6)
    c.part(c.circle(CX, 88, 20), "#c8c8c0", soft=5)
    c.part(c.line([(CX - 30, 80), (CX + 34, 96)], 3), "#b0303a", soft=1)  # hairpin


def clerk(c):
    # the exchange's owner: a tall top hat, round spectacles, a waistcoat under a cream apron, a ledger
    torso(c, "#3a3428", top=196, sw=76)
    c.part(c.poly([(CX - 30, 190), (CX + 30, 190), (CX + 50, 320), (CX - 50, 320)]), "#7a2a2a", soft=5)  # waistcoat
    c.part(c.poly([(CX - 14, 190), (CX + 14, 190), (CX, 226)]), "#e8e0cc", soft=2)
    c.part(c.rect(CX - 58, 240, CX + 58, 330, 10), "#d8ccb0", soft=6)  # apron
    for y in (204, 222):
        c.flat(c.circle(CX, y, 3), AMBER, hold=False)
    arm(c, "#3a3428", [(CX - 74, 228), (CX - 78, 274), (CX - 30, 286)], 30, 24)
    c.part(c.poly(rot([(CX - 90, 260), (CX - 10, 260), (CX - 10, 296), (CX - 90, 296)], -8, CX - 50, 278)), "#5a3a2a", soft=3)  # ledger
    c.part(c.poly(rot([(CX - 86, 263), (CX - 14, 263), (CX - 14, 268), (CX - 86, 268)], -8, CX - 50, 278)), "#e8e0cc", soft=1, line=0)
    hand(c, "#dcb08a", CX - 24, 284, 11)
    neck(c, "#c89c78", y=176)
    head(c, "#dcb08a", y=140, r=35)
    face(c, "#dcb08a", y=140, r=35, eye="open", brow="#2a2018", smile=2.5)
    for sx in (-1, 1):
        c.flat(c.circle(CX + sx * 13, 139, 9), "#000000", 0) if False else None
        ring = c.circle(CX + sx * 13, 139, 9) - c.circle(CX + sx * 13, 139, 7.2)
        c.flat(ring.clip(0, 1), "#c8a050", hold=False)
    c.part(c.line([(CX - 20, 160), (CX - 8, 156), (CX + 8, 156), (CX + 20, 160)], 3.5), "#2a2018", soft=1)
    hat = [(CX - 32, 116), (CX - 30, 62), (CX + 30, 62), (CX + 32, 116)]
    c.part(c.poly(hat), "#1e1a1e", soft=6, shine=0.5)
    c.part(c.rect(CX - 32, 98, CX + 32, 110), "#7a2a2a", soft=2)
    c.part(c.ellipse(CX, 116, 54, 8), "#1e1a1e", soft=3)


def baba(c):
    # the junk seller of the alley: bent under a patched violet hood, a long nose, a string of trinkets
    body = smooth([(CX - 20, 190), (CX - 90, 236), (CX - 110, 320), (CX + 100, 320), (CX + 80, 236), (CX + 30, 196)], True, 6)
    c.part(c.poly(body), "#3a2a3e", soft=10)
    for i, (x, y) in enumerate([(CX - 60, 250), (CX - 30, 262), (CX, 268), (CX + 30, 262), (CX + 58, 250)]):
        col = [AMBER, "#8ab0c8", BLOOD, BONE, MOSS][i]
        c.part(c.circle(x, y, 7), col, soft=2, shine=0.9)
    c.flat(c.line([(CX - 66, 244), (CX - 30, 258), (CX, 264), (CX + 30, 258), (CX + 64, 244)], 1.5, True), "#2a2018", hold=False)
    arm(c, "#3a2a3e", [(CX + 70, 240), (CX + 60, 282), (CX + 20, 292)], 30, 22)
    hand(c, "#b8926e", CX + 16, 290, 11)
    c.part(c.poly([(CX + 8, 278), (CX + 30, 270), (CX + 36, 298), (CX + 12, 304)]), "#6a8a7a", soft=2, shine=0.9)  # a little bottle
    head(c, "#c09a74", x=CX - 4, y=168, r=31)
    face(c, "#c09a74", x=CX - 4, y=168, r=31, eye="narrow", brow="#7a6a5a", smile=1.8)
    c.part(c.poly(smooth([(CX - 6, 164), (CX + 4, 186), (CX - 8, 188)], True, 4)), "#b08664", soft=2)  # the long nose
    c.flat(c.circle(CX + 12, 180, 2.2), "#5a3a2a", hold=False)  # a mole
    hood = smooth([(CX - 56, 210), (CX - 52, 150), (CX - 30, 118), (CX + 6, 110), (CX + 40, 124), (CX + 56, 160), (CX + 52, 210),
                   (CX + 30, 196), (CX + 28, 160), (CX - 4, 140), (CX - 32, 160), (CX - 34, 200)], True, 6)
    c.part(c.poly(hood), "#5a3a62", soft=8)
    c.part(c.rect(CX + 26, 150, CX + 44, 166, 3), "#7a5a3a", soft=2, line=0.3)  # a patch


def manju(c):
    # the manjuu girl: a white headband, short black hair, a red work coat with a cream apron, a steaming bun
    torso(c, "#b0403a", top=204, sw=66, flare=6)
    c.part(c.rect(CX - 46, 236, CX + 46, 330, 12), "#efe4cc", soft=6)
    c.part(c.ribbon([(CX - 40, 238), (CX - 30, 204)], 7, 6), "#efe4cc", soft=1)
    c.part(c.ribbon([(CX + 40, 238), (CX + 30, 204)], 7, 6), "#efe4cc", soft=1)
    arm(c, "#b0403a", [(CX + 62, 236), (CX + 66, 270), (CX + 30, 268)], 26, 20)
    c.part(c.ellipse(CX + 14, 258, 26, 18), "#f2d8a6", soft=5, warm=0.4)  # the bun, steaming
    c.flat(c.ellipse(CX + 14, 252, 8, 3), "#b07a3a", 0.8, hold=False)
    for k in range(3):
        c.flat(c.line([(CX + 4 + k * 10, 236), (CX + k * 10, 220), (CX + 6 + k * 10, 204)], 2.2, True), "#e8ecf4", 0.4, hold=False)
    hand(c, "#f0c8a4", CX + 34, 266, 10)
    neck(c, "#e0b48e", y=184, w=12)
    hair_back = smooth([(CX - 38, 170), (CX - 42, 126), (CX, 104), (CX + 42, 126), (CX + 38, 170), (CX + 30, 184), (CX - 30, 184)], True, 6)
    c.part(c.poly(hair_back), "#1e1a22", soft=6)
    head(c, "#f0c8a4", y=150, r=32)
    face(c, "#f0c8a4", y=150, r=32, eye="open", brow="#1e1a22", smile=3.0, blush_=True)
    fringe = smooth([(CX - 34, 146), (CX - 34, 120), (CX, 110), (CX + 34, 120), (CX + 34, 146), (CX + 18, 130), (CX, 136), (CX - 18, 130)], True, 6)
    c.part(c.poly(fringe), "#1e1a22", soft=4)
    c.part(c.rect(CX - 38, 122, CX + 38, 132, 4), "#f4f0e6", soft=2)  # headband
    c.part(c.ribbon([(CX + 36, 126), (CX + 54, 118), (CX + 62, 130)], 8, 5), "#f4f0e6", soft=1)


def smith(c):
    # the arms dealer: broad and bald with a red headband, bare strong arms, a leather apron, a hammer
    torso(c, "#4a4048", top=200, sw=100, flare=4, slope=20)
    c.part(c.rect(CX - 64, 218, CX + 64, 330, 10), "#6a4224", soft=7, warm=0.5)  # apron
    c.part(c.ribbon([(CX - 60, 220), (CX - 40, 196)], 6, 6), "#4a2a14", soft=1)
    c.part(c.ribbon([(CX + 60, 220), (CX + 40, 196)], 6, 6), "#4a2a14", soft=1)
    arm(c, "#a86a4e", [(CX - 96, 226), (CX - 112, 276), (CX - 100, 320)], 40, 32, warm=0.6)  # bare arms
    arm(c, "#a86a4e", [(CX + 96, 226), (CX + 118, 268), (CX + 130, 240)], 40, 30, warm=0.6)
    c.part(c.rect(CX + 124, 150, CX + 134, 250), "#5a3a22", soft=2)  # hammer
    c.part(c.rect(CX + 104, 134, CX + 156, 162, 4), "#6a6e78", soft=4, shine=0.8)
    hand(c, "#a86a4e", CX + 130, 238, 15)
    neck(c, "#b0704e", y=178, w=22)
    head(c, "#c88868", y=144, r=38, jaw=1.4, warm=0.5)
    ear(c, "#b0704e", CX - 36, 146, -1)
    ear(c, "#b0704e", CX + 36, 146, 1)
    face(c, "#c88868", y=144, r=38, eye="narrow", brow="#2a1a14", tilt=-2.5, smile=0.5)
    c.part(c.poly(smooth([(CX - 30, 160), (CX - 26, 188), (CX, 196), (CX + 26, 188), (CX + 30, 160), (CX + 14, 176), (CX - 14, 176)], True, 5)),
           "#2a1a14", soft=3)  # beard
    c.part(c.rect(CX - 40, 116, CX + 40, 128, 5), "#b0303a", soft=2)
    c.part(c.ribbon([(CX - 38, 122), (CX - 58, 132), (CX - 62, 150)], 8, 5), "#b0303a", soft=1)


def okami_head(c, warm):
    """まどろみ亭's okami from the neck up: eyes closed in a smile, her hair up with a gold comb (she keeps
    the bathhouse's counter too, so both pictures draw her the same)."""
    neck(c, "#d8ac8a", y=178, w=13)
    head(c, "#e8c0a0", y=144, r=34, warm=warm)
    face(c, "#e8c0a0", y=144, r=34, eye="closed", brow="#1a1418", smile=2.5)
    hair = smooth([(CX - 38, 150), (CX - 40, 116), (CX - 16, 102), (CX + 16, 102), (CX + 40, 116), (CX + 38, 150), (CX + 26, 124),
                   (CX, 116), (CX - 26, 124)], True, 6)
    c.part(c.poly(hair), "#1a1418", soft=6)
    c.part(c.ellipse(CX + 4, 90, 26, 17), "#1a1418", soft=5)
    c.part(c.ellipse(CX + 22, 92, 12, 5, -20), "#c8a050", soft=1, shine=0.9)  # comb


def okami(c):
    # the innkeeper of まどろみ亭: black hair in a bun with a comb, an indigo kimono, a lantern in hand
    torso(c, "#2e3a5c", top=198, sw=74)
    c.part(c.poly([(CX - 26, 190), (CX, 244), (CX + 26, 190), (CX + 12, 190), (CX, 220), (CX - 12, 190)]), "#e8e0cc", soft=2)
    c.part(c.rect(CX - 76, 262, CX + 76, 290, 3), "#b0803a", soft=4)  # obi
    arm(c, "#2e3a5c", [(CX - 72, 236), (CX - 96, 262), (CX - 110, 246)], 32, 30)
    c.part(c.line([(CX - 114, 200), (CX - 114, 240)], 2), "#2a2018", soft=1)
    lamp = c.ellipse(CX - 114, 190, 20, 26)
    c.part(lamp, "#f2b45a", soft=4, rim=0.1)
    c.glow(lamp, AMBER, 22, 0.6)
    c.part(c.rect(CX - 122, 160, CX - 106, 166, 2), "#2a2018", soft=1)
    c.part(c.rect(CX - 122, 214, CX - 106, 220, 2), "#2a2018", soft=1)
    hand(c, "#e8c0a0", CX - 112, 244, 11)
    okami_head(c, warm=0.6)


def child(c):
    # ミオ, the thin child at the fountain: messy hair, a too-big grey jumper, a red scarf, big eyes
    c.part(c.poly(smooth([(CX - 22, 220), (CX - 64, 250), (CX - 72, 320), (CX + 72, 320), (CX + 64, 250), (CX + 22, 220)], True, 6)),
           "#6a6e7a", soft=9)
    for y in range(262, 316, 16):
        c.flat(c.line([(CX - 66, y), (CX + 66, y)], 1.5), "#4a4e5a", 0.5, hold=False)
    c.part(c.poly(smooth([(CX - 40, 214), (CX + 40, 214), (CX + 30, 238), (CX - 30, 238)], True, 4)), "#b0303a", soft=4)
    c.part(c.ribbon([(CX - 22, 232), (CX - 30, 268), (CX - 24, 296)], 14, 10), "#9a2832", soft=3)
    neck(c, "#dcb696", y=200, w=9, h=20)
    hair_back = smooth([(CX - 36, 196), (CX - 40, 150), (CX, 126), (CX + 40, 150), (CX + 36, 200)], True, 6)
    c.part(c.poly(hair_back), "#3a2a22", soft=5)
    head(c, "#e6c4a4", y=172, r=29)
    face(c, "#e6c4a4", y=172, r=29, eye="open", brow="#3a2a22", tilt=1.5, smile=-0.8, blush_=False, mouth_w=6)
    c.flat(c.ellipse(CX + 14, 180, 5, 2), "#8a6a5a", 0.35, hold=False)  # a smudge
    tufts = [(CX - 34, 168), (CX - 40, 148), (CX - 26, 150), (CX - 26, 130), (CX - 10, 140), (CX, 122), (CX + 10, 138), (CX + 26, 128),
             (CX + 26, 148), (CX + 42, 146), (CX + 34, 168), (CX + 22, 152), (CX, 150), (CX - 20, 154)]
    c.part(c.poly(tufts), "#3a2a22", soft=4)


def doll(c):
    # the wooden doll whose eyes were carved away: a round wooden head with two hollows, a faded dress
    c.part(c.poly(smooth([(CX - 16, 214), (CX - 50, 240), (CX - 66, 320), (CX + 66, 320), (CX + 50, 240), (CX + 16, 214)], True, 6)),
           "#8a5a6a", soft=8)
    c.part(c.poly([(CX - 30, 216), (CX + 30, 216), (CX + 16, 240), (CX - 16, 240)]), "#d8ccb0", soft=3)  # lace collar
    for x in (-52, 52):  # jointed wooden arms
        c.part(c.ribbon([(CX + x * 0.8, 232), (CX + x * 1.1, 270)], 14, 12), "#b08858", soft=3)
        c.part(c.circle(CX + x * 1.12, 272, 7), "#a07848", soft=2)
        c.part(c.ribbon([(CX + x * 1.12, 274), (CX + x * 1.0, 304)], 12, 10), "#b08858", soft=3)
    c.part(c.rect(CX - 7, 196, CX + 7, 218, 3), "#a07848", soft=2)
    m = c.circle(CX, 170, 32)
    c.part(m, "#c09868", soft=7, shine=0.4)
    for k in range(5):  # wood grain
        c.flat(c.line([(CX - 26, 150 + k * 9), (CX, 152 + k * 9 + (k % 2) * 3), (CX + 26, 150 + k * 9)], 1.2, True), "#8a6a44", 0.35, hold=False)
    for sx in (-1, 1):  # the carved hollows, dark, rough-edged
        c.flat(c.ellipse(CX + sx * 12, 166, 7, 6), "#1a100a", hold=False)
        c.flat(c.ellipse(CX + sx * 12 + 1, 168, 4, 3), "#0b0e18", hold=False)
        c.flat(c.line([(CX + sx * 12 - 6, 160), (CX + sx * 12 + 6, 161)], 1.3), "#6a4a2a", 0.8, hold=False)
    c.flat(c.line([(CX - 6, 188), (CX + 6, 188)], 1.8), "#6a3a2a", hold=False)
    c.part(c.poly(smooth([(CX - 34, 160), (CX - 30, 140), (CX, 132), (CX + 30, 140), (CX + 34, 160), (CX + 20, 148), (CX - 20, 148)], True, 5)),
           "#7a5a3a", soft=3)  # carved hair


def numa_shadow(c):
    # the mud lord's shadow rising out of the marsh: a heaving hump of mud, moss on its back, tusks, red eyes
    body = smooth([(30, 330), (40, 250), (110, 170), (200, 126), (300, 118), (400, 150), (480, 230), (510, 330)], True, 8)
    m = c.poly(body)
    c.part(m, "#3a3024", soft=24, rim=0.35, alpha=0.92)
    for x, y, r in [(220, 140, 36), (300, 134, 30), (370, 160, 26), (170, 170, 22)]:
        c.part(c.ellipse(x, y, r, r * 0.5), "#3e5a3a", soft=6, alpha=0.9)
    for sx, x in ((-1, 190), (1, 350)):
        tusk = [(x, 240), (x + sx * 40, 180), (x + sx * 30, 226)]
        c.part(c.poly(smooth(tusk, True, 4)), "#d8d0b4", soft=3, shine=0.6)
        e = c.ellipse(x + sx * 14, 206, 11, 6)
        c.flat(e, "#ff3a2a", hold=False)
        c.glow(e, "#ff5a3a", 8, 0.9)
    for k in range(9):  # mud running down its flanks
        x = 70 + k * 46
        y = 210 + abs(k - 4) * 14
        c.part(c.ribbon([(x, y), (x + 3, y + 26 + (k * 17) % 18)], 12, 5), "#2a2218", soft=3, alpha=0.9, rim=0.2)


def mechanic(c):
    # the old mechanic of the right tower: brass goggles pushed up, grey whiskers, an oily jacket, a spanner
    torso(c, "#5a4a30", top=198, sw=82)
    c.part(c.rect(CX - 40, 250, CX + 40, 330, 6), "#3a3022", soft=5)
    for x, y in ((CX - 56, 236), (CX + 50, 280), (CX - 20, 300)):
        c.flat(c.ellipse(x, y, 12, 6), "#1a1410", 0.35, hold=False)  # oil stains
    arm(c, "#5a4a30", [(CX + 80, 232), (CX + 96, 276), (CX + 66, 290)], 32, 26)
    sp = rot([(CX + 40, 290), (CX + 120, 290), (CX + 120, 300), (CX + 40, 300)], -35, CX + 60, 292)
    c.part(c.poly(sp), "#9aa0aa", soft=2, shine=0.9)
    c.part(c.circle(CX + 104, 252, 12) - c.circle(CX + 108, 246, 6), "#9aa0aa", soft=2, shine=0.9)
    hand(c, "#c8966e", CX + 62, 290, 12)
    neck(c, "#b8865e", y=178)
    head(c, "#c8966e", y=144, r=35)
    face(c, "#c8966e", y=144, r=35, eye="narrow", brow="#d8d4cc", smile=0.6)
    for sx in (-1, 1):  # whiskers
        c.part(c.poly(smooth([(CX + sx * 8, 164), (CX + sx * 44, 156), (CX + sx * 30, 172)], True, 4)), "#d8d4cc", soft=2)
    c.part(c.poly(smooth([(CX - 36, 128), (CX - 30, 108), (CX, 100), (CX + 30, 108), (CX + 36, 128)], True, 5)), "#a8a49c", soft=4)
    c.part(c.rect(CX - 40, 112, CX + 40, 120, 3), "#3a2a1a", soft=1)
    for sx in (-1, 1):
        c.part(c.circle(CX + sx * 16, 112, 12), "#b8903a", soft=3, shine=0.9)
        lens = c.circle(CX + sx * 16, 112, 8)
        c.part(lens, "#5a8aa0", soft=2, shine=1.0)


def ghost_priest(c):
    # the dark priest before the fight: a tall black hood with a violet lining, a pale grey face, glowing eyes
    c.glow(c.ellipse(CX, 200, 130, 120), CURSE, 30, 0.35)
    robe = smooth([(CX - 30, 150), (CX - 100, 230), (CX - 120, 330), (CX + 120, 330), (CX + 100, 230), (CX + 30, 150)], True, 6)
    c.part(c.poly(robe), "#1a1424", soft=12, rim=0.7)
    c.part(c.poly([(CX - 10, 200), (CX + 10, 200), (CX + 22, 320), (CX - 22, 320)]), "#6a3d8a", soft=3)  # stole
    c.part(c.rect(CX - 4, 236, CX + 4, 290), "#c8a050", soft=1, shine=0.9)
    c.part(c.rect(CX - 16, 250, CX + 16, 258), "#c8a050", soft=1, shine=0.9)
    head(c, "#8a8ca0", y=150, r=30)
    eyes(c, CX, 148, gap=12, kind="glow", colour="#d04aff", size=0.9)
    c.flat(c.line([(CX - 8, 170), (CX + 8, 170)], 1.6), "#3a3448", hold=False)
    hood = smooth([(CX - 56, 210), (CX - 50, 130), (CX - 24, 92), (CX, 70), (CX + 24, 92), (CX + 50, 130), (CX + 56, 210),
                   (CX + 32, 200), (CX + 34, 146), (CX, 116), (CX - 34, 146), (CX - 32, 200)], True, 6)
    c.part(c.poly(hood), "#241a30", soft=8, rim=0.8)


def ferryman(c):
    # the lake's ferryman: bent, in a wide straw hat and a grey-blue rain cape, a lantern on his pole
    c.part(c.rect(CX + 94, 40, CX + 102, 320), "#5a4a34", soft=2)  # the pole
    c.part(c.line([(CX + 98, 52), (CX + 150, 60), (CX + 150, 84)], 2.5), "#2a2018", soft=1)
    lamp = c.rect(CX + 138, 84, CX + 162, 116, 5)
    c.part(lamp, AMBER, soft=3, rim=0.1)
    c.glow(lamp, AMBER, 20, 0.6)
    cape = smooth([(CX - 20, 196), (CX - 100, 250), (CX - 110, 330), (CX + 110, 330), (CX + 96, 250), (CX + 20, 196)], True, 6)
    c.part(c.poly(cape), "#3a4a58", soft=10, warm=0.3)
    for i in range(9):  # straw of the cape
        x = CX - 96 + i * 24
        c.flat(c.line([(x, 262), (x + 4, 318)], 1.5), "#2a3440", 0.5, hold=False)
    arm(c, "#3a4a58", [(CX + 70, 246), (CX + 92, 236)], 28, 24)
    hand(c, "#b8926e", CX + 98, 232, 12)
    head(c, "#b8926e", x=CX - 4, y=176, r=31, warm=0.4)
    face(c, "#b8926e", x=CX - 4, y=176, r=31, eye="narrow", brow="#8a8478", smile=-0.5)
    c.part(c.poly(smooth([(CX - 26, 190), (CX - 20, 218), (CX - 4, 230), (CX + 12, 218), (CX + 18, 190), (CX - 4, 198)], True, 5)),
           "#b8b4a8", soft=3)  # thin grey beard
    hat = [(CX - 100, 164), (CX - 40, 128), (CX - 4, 112), (CX + 32, 128), (CX + 92, 164), (CX - 4, 156)]
    c.part(c.poly(smooth(hat, True, 6)), "#b09a5a", soft=8, warm=0.3)
    for k in range(-4, 5):
        c.flat(c.line([(CX - 4, 116), (CX - 4 + k * 22, 160 - abs(k) * 2)], 1.2), "#7a6a3a", 0.5, hold=False)


def hermit(c):
    # the nun of the hermitage: a white veil over a grey wimple, a white robe, a wooden cross, a calm face
    robe = smooth([(CX - 24, 190), (CX - 90, 232), (CX - 104, 330), (CX + 104, 330), (CX + 90, 232), (CX + 24, 190)], True, 6)
    c.part(c.poly(robe), "#e4e0d6", soft=10, shadow="#6a7088")
    c.part(c.line([(CX - 20, 214), (CX, 250), (CX + 20, 214)], 1.8), "#3a2a1a", soft=0, line=0)
    c.part(c.rect(CX - 4, 244, CX + 4, 296, 2), "#8a5a34", soft=1)
    c.part(c.rect(CX - 16, 258, CX + 16, 265, 2), "#8a5a34", soft=1)
    arm(c, "#e4e0d6", [(CX - 84, 240), (CX - 60, 290), (CX - 10, 298)], 30, 26)
    arm(c, "#e4e0d6", [(CX + 84, 240), (CX + 60, 290), (CX + 12, 298)], 30, 26)
    hand(c, "#e4c2a2", CX - 4, 296, 12)
    wimple = smooth([(CX - 42, 196), (CX - 40, 140), (CX, 116), (CX + 40, 140), (CX + 42, 196), (CX, 206)], True, 6)
    c.part(c.poly(wimple), "#c8c8cc", soft=6, shadow="#5a6078")
    head(c, "#e8c8a8", y=152, r=29)
    face(c, "#e8c8a8", y=152, r=29, eye="closed", brow="#8a7a6a", smile=1.6)
    veil = smooth([(CX - 66, 250), (CX - 56, 150), (CX - 36, 114), (CX, 100), (CX + 36, 114), (CX + 56, 150), (CX + 66, 250),
                   (CX + 44, 220), (CX + 40, 146), (CX, 124), (CX - 40, 146), (CX - 44, 220)], True, 6)
    c.part(c.poly(veil), "#f4f2ec", soft=8, shadow="#6a7088")


def knight(c):
    # the castle's old knight: rusted plate, a visor raised over a lined face and a white beard, a spear as a staff
    c.part(c.rect(CX + 112, 30, CX + 122, 320), "#5a4030", soft=2)
    c.part(c.poly([(CX + 117, 4), (CX + 104, 38), (CX + 117, 48), (CX + 130, 38)]), "#a8a8b0", soft=2, shine=0.9)
    torso(c, "#6a6a70", top=200, sw=90, flare=6, slope=18)
    c.part(c.poly(smooth([(CX - 60, 230), (CX + 60, 230), (CX + 56, 320), (CX - 56, 320)], True, 4)), "#7a7a82", soft=7, shine=0.8)  # breastplate
    for sx in (-1, 1):  # pauldrons
        c.part(c.ellipse(CX + sx * 82, 226, 34, 24), "#7a7478", soft=6, shine=0.8)
    for x, y, r in ((CX - 30, 260, 16), (CX + 40, 290, 12), (CX - 84, 214, 10), (CX + 20, 250, 8)):
        c.flat(c.ellipse(x, y, r, r * 0.7), "#8a4a2a", 0.45, hold=False)  # rust
    c.part(c.rect(CX - 60, 236, CX + 60, 244), "#2e3a5c", soft=2)  # an old blue sash
    arm(c, "#6a6a70", [(CX + 90, 236), (CX + 110, 250)], 30, 26)
    hand(c, "#8a8a90", CX + 116, 252, 13)
    head(c, "#d0a888", y=150, r=33)
    face(c, "#d0a888", y=150, r=33, eye="narrow", brow="#e8e4dc", tilt=1)
    c.part(c.poly(smooth([(CX - 28, 160), (CX - 24, 194), (CX, 204), (CX + 24, 194), (CX + 28, 160), (CX + 12, 174), (CX - 12, 174)], True, 5)),
           "#e8e4dc", soft=4)
    helm = smooth([(CX - 46, 190), (CX - 48, 120), (CX - 30, 96), (CX, 88), (CX + 30, 96), (CX + 48, 120), (CX + 46, 190), (CX + 38, 186),
                   (CX + 38, 132), (CX, 120), (CX - 38, 132), (CX - 38, 186)], True, 6)
    c.part(c.poly(helm), "#7a7478", soft=6, shine=0.8)
    c.part(c.poly(smooth([(CX - 44, 124), (CX - 30, 100), (CX + 30, 100), (CX + 44, 124), (CX, 116)], True, 5)), "#8a8488", soft=4, shine=0.8)
    c.part(c.ribbon([(CX, 88), (CX - 10, 60), (CX - 36, 50)], 10, 4), "#b0303a", soft=2)  # a faded plume


def maou_voice(c):
    # the dark lord's eyes in the dark: a thick smoke with two burning eyes and the faint line of a crown
    smoke = c.ellipse(270, 160, 250, 140)
    c.over("#0b0e18", smoke * 0.0)
    for k, (x, y, rx, ry, a) in enumerate([(270, 160, 250, 140, 0.55), (200, 140, 140, 90, 0.35), (350, 180, 150, 90, 0.35),
                                           (270, 120, 120, 60, 0.3)]):
        m = c.ellipse(x, y, rx, ry)
        from paint import blur
        c.over("#0b0e18", blur(m, 24 * c.ss) * a)
    crown = [(190, 110), (210, 70), (230, 100), (270, 56), (310, 100), (330, 70), (350, 110)]
    c.flat(c.line(crown, 2.5), "#6a3d8a", 0.55, hold=False)
    for x in (225, 315):
        e = c.poly([(x - 26, 150), (x + 24, 142), (x + 14, 158), (x - 18, 160)] if x < 270 else [(x - 24, 142), (x + 26, 150), (x + 18, 160), (x - 14, 158)])
        c.flat(e, "#ff3030", hold=False)
        c.glow(e, "#ff2020", 14, 1.2)
        c.flat(c.ellipse(x, 152, 3, 5), "#ffe0a0", hold=False)


def fog(c):
    # drifting mist in bands, thicker low down, clear in the middle so a figure or a place shows through
    from paint import blur
    for k in range(9):
        y = 40 + k * 34 + c.rng.integers(-10, 10)
        x = c.rng.integers(-80, 400)
        m = c.ellipse(x + 150, y, 200 + c.rng.integers(0, 120), 16 + c.rng.integers(0, 14))
        c.over("#b8c0d4", blur(m, 14 * c.ss) * (0.25 + 0.04 * k))
    n = c.noise()
    c.a = c.a * (0.75 + 0.25 * (n + 1) / 2)


def hunter(c):
    # the forest's hunter: a woman with a wolf-pelt hood pushed back, ears and all, a fur mantle, a bow and
    # a quiver of red-fletched arrows on her back, the strap across a moss-green jerkin
    bow = [(CX - 150, 300), (CX - 60, 170), (CX + 40, 80), (CX + 150, 26)]
    c.part(c.line([(CX - 162, 316), (CX + 150, 26)], 1.6), "#d8d4c8", soft=0, line=0, cast=0)  # the string
    c.part(c.ribbon([(CX - 162, 316), (CX - 96, 196), (CX - 6, 100), (CX + 150, 26)], 14, 8), "#6a4424", soft=3, shine=0.5)
    c.part(c.ribbon([(CX - 80, 200), (CX - 62, 178)], 16, 16, smooth_it=False), "#3a2414", soft=1)  # the grip's binding
    quiver = rot([(CX + 50, 120), (CX + 84, 120), (CX + 84, 250), (CX + 50, 250)], 24, CX + 67, 185)
    for k, (dx, col) in enumerate(((0, BLOOD), (12, "#e8e0cc"), (24, BLOOD))):
        tip = rot([(CX + 52 + dx, 96), (CX + 60 + dx, 80), (CX + 68 + dx, 96), (CX + 66 + dx, 126), (CX + 54 + dx, 126)], 24, CX + 67, 185)
        c.part(c.poly(tip), col, soft=2, shine=0.2)
    c.part(c.poly(quiver), "#5a3a22", soft=4)
    torso(c, "#44583a", top=200, sw=74, flare=8)
    mantle = [(CX - 40, 190), (CX - 92, 214), (CX - 104, 246)]
    for k in range(11):  # the mantle's shaggy hem, tuft by tuft
        x = CX - 104 + k * 20.8
        mantle.append((x + 6, 262 + (k % 2) * 10 + (k % 3) * 3))
        mantle.append((x + 14, 250 + (k % 2) * 4))
    mantle += [(CX + 104, 246), (CX + 92, 214), (CX + 40, 190)]
    c.part(c.poly(smooth(mantle, True, 3)), "#7a6a58", soft=8, rim=0.7)
    for k in range(14):  # fur tips
        x = CX - 90 + k * 13
        c.flat(c.line([(x, 222 + (k % 3) * 6), (x + 4, 240 + (k % 2) * 8)], 1.6), "#b0a48e", 0.5, hold=False)
    c.part(c.ribbon([(CX - 56, 212), (CX - 10, 262), (CX + 50, 320)], 14, 14), "#3a2a1a", soft=2)  # the strap
    c.part(c.rect(CX - 16, 254, CX + 2, 268, 2), "#b8a070", soft=1, shine=0.9)  # its buckle
    arm(c, "#44583a", [(CX + 78, 240), (CX + 70, 284), (CX + 28, 270)], 28, 22)
    hand(c, "#c89470", CX + 22, 268, 11)
    neck(c, "#b88660", y=178, w=13)
    tail = smooth([(CX + 26, 128), (CX + 52, 150), (CX + 60, 190), (CX + 52, 226), (CX + 44, 196), (CX + 36, 160)], True, 6)
    c.part(c.poly(tail), "#5a2e20", soft=4)  # her braid of dark red hair, over the shoulder
    for y in (170, 192, 212):
        c.flat(c.line([(CX + 42, y), (CX + 58, y + 4)], 1.4), "#3a1a12", 0.6, hold=False)
    head(c, "#d0a07a", y=146, r=32)
    face(c, "#d0a07a", y=146, r=32, eye="open", eye_colour="#2a3a20", brow="#3a1a12", tilt=1.2, smile=1.4)
    for k in range(2):  # two stripes of soot on the cheek
        c.flat(c.line([(CX - 26, 150 + k * 7), (CX - 14, 152 + k * 7)], 2.0), "#2a2020", 0.55, hold=False)
    fringe = smooth([(CX - 32, 144), (CX - 30, 120), (CX, 112), (CX + 30, 120), (CX + 32, 144), (CX + 16, 126), (CX - 10, 130)], True, 6)
    c.part(c.poly(fringe), "#5a2e20", soft=4)
    hood = smooth([(CX - 44, 150), (CX - 42, 112), (CX - 20, 92), (CX + 20, 92), (CX + 42, 112), (CX + 44, 150), (CX + 32, 124),
                   (CX, 114), (CX - 32, 124)], True, 6)
    c.part(c.poly(hood), "#6a6a6e", soft=6, rim=0.7)
    for sx in (-1, 1):  # the wolf's ears
        c.part(c.poly([(CX + sx * 14, 98), (CX + sx * 32, 62), (CX + sx * 40, 104)]), "#6a6a6e", soft=3, rim=0.7)
        c.flat(c.poly([(CX + sx * 21, 98), (CX + sx * 31, 74), (CX + sx * 35, 100)]), "#3a3034", 0.8, hold=False)
    c.part(c.rect(CX - 4, 100, CX + 4, 104), "#6a6a6e", soft=1, line=0)
    c.part(c.poly(rot([(CX - 40, 114), (CX - 36, 86), (CX - 32, 114)], -18, CX - 36, 112)), "#e8e0cc", soft=1)  # a feather in the hood


def pedlar(c):
    # the forest's pedlar, lost these ten years: a towering pack of wares on a frame (a furoshiki bundle, a
    # rolled mat, a pot, a lantern, dried persimmons), a travel-worn coat, a kind stubbled face, a leaf-wrapped bun
    pack = smooth([(CX - 118, 250), (CX - 124, 96), (CX - 100, 70), (CX + 100, 70), (CX + 124, 96), (CX + 118, 250)], True, 4)
    c.part(c.poly(pack), "#2e3a5c", soft=10)
    for k in range(7):  # the cloth's pattern of pale dots
        for j in range(5):
            x, y = CX - 100 + k * 33 + (j % 2) * 16, 94 + j * 31
            c.flat(c.circle(x, y, 3), "#8a96b8", 0.5, hold=False)
    for y in (104, 160):  # ropes round the bundle
        c.part(c.ribbon([(CX - 122, y), (CX, y + 8), (CX + 122, y)], 6, 6), "#a08a5a", soft=1)
    c.part(c.rect(CX - 150, 54, CX + 150, 76, 11), "#8a7a4a", soft=4)  # a rolled straw mat across the top
    for k in range(12):
        c.flat(c.line([(CX - 140 + k * 25, 56), (CX - 136 + k * 25, 74)], 1.2), "#5a4a2a", 0.6, hold=False)
    c.part(c.poly(smooth([(CX - 26, 78), (CX - 36, 48), (CX - 8, 62), (CX + 8, 62), (CX + 36, 48), (CX + 26, 78)], True, 4)), "#2e3a5c", soft=4)  # the knot
    c.part(c.line([(CX - 124, 110), (CX - 150, 118)], 2), "#2a2018", soft=1)
    c.part(c.ellipse(CX - 154, 140, 26, 22), "#4a4e58", soft=5, shine=0.8)  # a pot hanging at the left
    c.part(c.rect(CX - 176, 118, CX - 132, 124, 2), "#3a3e48", soft=1)
    c.part(c.line([(CX + 124, 110), (CX + 150, 102)], 2), "#2a2018", soft=1)
    lamp = c.rect(CX + 140, 104, CX + 162, 132, 5)
    c.part(lamp, AMBER, soft=3, rim=0.1)  # a small lantern at the right
    c.glow(lamp, AMBER, 16, 0.5)
    c.part(c.rect(CX + 138, 100, CX + 164, 106, 2), "#2a2018", soft=1)
    for k in range(4):  # a string of dried persimmons down the right side
        c.part(c.ellipse(CX + 128, 168 + k * 18, 8, 9), "#c86a2a", soft=2, shine=0.4)
    c.part(c.line([(CX + 128, 150), (CX + 128, 160)], 1.5), "#2a2018", soft=0)
    torso(c, "#6a5a3a", top=200, sw=80, flare=10)
    c.part(c.poly([(CX - 22, 192), (CX, 236), (CX + 22, 192)]), "#c8b896", soft=2)
    for sx in (-1, 1):  # the pack's shoulder straps
        c.part(c.ribbon([(CX + sx * 44, 196), (CX + sx * 54, 250), (CX + sx * 48, 320)], 14, 14), "#a08a5a", soft=2)
    c.flat(c.ellipse(CX + 40, 290, 14, 8), "#4a3a22", 0.4, hold=False)  # a patch of mud
    arm(c, "#6a5a3a", [(CX - 78, 238), (CX - 70, 280), (CX - 20, 276)], 30, 24)
    leaf = c.ellipse(CX - 4, 268, 26, 15, -10)
    c.part(leaf, "#4a6a3a", soft=4)  # the bun wrapped in a leaf
    c.flat(c.line([(CX - 26, 272), (CX + 20, 262)], 1.2), "#2a3a20", 0.7, hold=False)
    c.part(c.ellipse(CX + 2, 258, 14, 8), "#f2d8a6", soft=3, warm=0.3)
    hand(c, "#d0a07a", CX - 24, 276, 12)
    neck(c, "#b88a64", y=178)
    head(c, "#d0a07a", y=142, r=35)
    ear(c, "#b88a64", CX - 32, 144, -1)
    ear(c, "#b88a64", CX + 32, 144, 1)
    face(c, "#d0a07a", y=142, r=35, eye="open", brow="#4a3a2a", tilt=-1.5, smile=2.8)
    c.flat(c.poly(smooth([(CX - 30, 156), (CX - 22, 180), (CX, 186), (CX + 22, 180), (CX + 30, 156), (CX + 14, 170), (CX - 14, 170)], True, 5)),
           "#5a4a3a", 0.45, hold=False)  # ten years of stubble
    hair = smooth([(CX - 36, 140), (CX - 38, 118), (CX - 22, 104), (CX, 100), (CX + 22, 104), (CX + 38, 118), (CX + 36, 140),
                   (CX + 26, 122), (CX + 6, 116), (CX - 14, 120), (CX - 28, 126)], True, 5)
    c.part(c.poly(hair), "#4a3a2a", soft=4)
    c.part(c.rect(CX - 40, 110, CX + 40, 120, 4), "#8a3a2a", soft=2)  # a faded headcloth
    c.part(c.ribbon([(CX + 38, 114), (CX + 56, 124), (CX + 58, 142)], 8, 5), "#8a3a2a", soft=1)


def bandai(c):
    # the bathhouse's counter, kept on the side by まどろみ亭's innkeeper: the same bun and comb, her sleeves
    # tied back with a red cord, a towel over her shoulder, a pail and a tray of coins on the high counter
    torso(c, "#3a4a6a", top=198, sw=74)
    c.part(c.poly([(CX - 26, 190), (CX, 244), (CX + 26, 190), (CX + 12, 190), (CX, 220), (CX - 12, 190)]), "#e8e0cc", soft=2)
    for sx in (-1, 1):  # the tasuki cord that ties her sleeves back, over each shoulder and under the arm
        c.part(c.ribbon([(CX + sx * 34, 198), (CX + sx * 58, 214), (CX + sx * 70, 244)], 7, 7), BLOOD, soft=1)
    arm(c, "#3a4a6a", [(CX + 72, 236), (CX + 70, 254), (CX + 48, 262)], 28, 22)
    towel = smooth([(CX + 30, 196), (CX + 76, 204), (CX + 86, 236), (CX + 78, 262), (CX + 62, 258), (CX + 60, 226), (CX + 36, 212)], True, 5)
    c.part(c.poly(towel), "#eeeae0", soft=4)
    for y in (226, 240):
        c.flat(c.line([(CX + 60, y), (CX + 84, y + 4)], 2.2), "#4a5a8a", 0.7, hold=False)
    arm(c, "#3a4a6a", [(CX - 72, 236), (CX - 88, 262), (CX - 64, 268)], 28, 24)
    okami_head(c, warm=0.4)
    # the counter: a high box of planks she sits behind, its top rail under her hands
    front = c.rect(CX - 170, 262, CX + 170, 330, 3)
    c.part(front, "#7a5434", soft=6, warm=0.3)
    for x in range(CX - 150, CX + 170, 34):
        c.flat(c.line([(x, 276), (x, 320)], 1.4), "#4a3020", 0.6, hold=False)
    c.part(c.rect(CX - 180, 252, CX + 180, 266, 3), "#8a6440", soft=3, shine=0.6)
    hand(c, "#e8c0a0", CX - 62, 258, 11)
    hand(c, "#e8c0a0", CX + 44, 258, 11)
    pail = c.poly([(CX - 150, 206), (CX - 96, 206), (CX - 102, 254), (CX - 144, 254)])
    c.part(pail, "#b08a5a", soft=4, warm=0.3)  # a wooden pail
    for y in (218, 242):
        c.part(c.line([(CX - 150 + (y - 206) * 0.12, y), (CX - 96 - (y - 206) * 0.12, y)], 3), "#5a5e66", soft=1, shine=0.6)
    c.part(c.ellipse(CX - 123, 206, 27, 6), "#8a6440", soft=2)
    tray = c.rect(CX + 76, 240, CX + 146, 254, 3)
    c.part(tray, "#5a3a2a", soft=2)
    for k, x in enumerate((CX + 90, CX + 106, CX + 120, CX + 132)):  # coins
        c.part(c.ellipse(x, 240 - (k % 2) * 2, 8, 4), "#c8a050", soft=1, shine=0.9)
    for k in range(3):  # steam from the baths beyond
        x = CX - 140 + k * 26
        c.flat(c.line([(x, 196), (x + 8, 170), (x - 4, 140), (x + 6, 110)], 5, True), "#e8ecf4", 0.16, hold=False)


def preacher(c):
    # the preacher of the square: a threadbare black cassock with a white collar band, one finger raised
    # to heaven, a tin cup for the offering, hair combed flat, an earnest open mouth
    torso(c, "#1e1e26", top=198, sw=76)
    c.part(c.rect(CX - 16, 186, CX + 16, 198, 3), "#e8e0cc", soft=2)  # the collar band
    for y in range(214, 320, 16):  # the cassock's buttons
        c.flat(c.circle(CX, y, 2.6), "#5a5a66", hold=False)
    c.flat(c.ellipse(CX - 44, 292, 14, 8), "#3a3a46", 0.6, hold=False)  # a shiny patch at the elbow's rest
    arm(c, "#1e1e26", [(CX + 74, 232), (CX + 110, 188), (CX + 116, 120)], 30, 24)
    hand(c, "#d8aa88", CX + 116, 112, 12)
    c.part(c.ribbon([(CX + 114, 104), (CX + 114, 74)], 7, 5), "#d8aa88", soft=2)  # the raised finger
    arm(c, "#1e1e26", [(CX - 74, 236), (CX - 86, 276), (CX - 56, 290)], 30, 24)
    cup = c.poly([(CX - 74, 262), (CX - 34, 262), (CX - 38, 296), (CX - 70, 296)])
    c.part(cup, "#9aa0aa", soft=3, shine=0.9)
    hand(c, "#d8aa88", CX - 52, 292, 11)
    neck(c, "#c89a78", y=178)
    head(c, "#d8aa88", y=142, r=34)
    ear(c, "#c89a78", CX - 32, 144, -1)
    ear(c, "#c89a78", CX + 32, 144, 1)
    face(c, "#d8aa88", y=142, r=34, eye="open", brow="#1a1418", tilt=-2.5, smile=0.0, mouth_w=1)
    c.part(c.ellipse(CX, 164, 7, 6), "#4a1a18", soft=1, line=0)  # mid-sermon
    c.part(c.line([(CX - 12, 156), (CX - 4, 154), (CX + 4, 154), (CX + 12, 156)], 2.2), "#1a1418", soft=0)  # a thin moustache
    hair = smooth([(CX - 36, 140), (CX - 36, 114), (CX - 16, 102), (CX + 18, 102), (CX + 36, 114), (CX + 36, 136), (CX + 24, 120),
                   (CX - 8, 114), (CX - 28, 124)], True, 6)
    c.part(c.poly(hair), "#1a1418", soft=4, shine=0.8)
    c.flat(c.line([(CX - 14, 106), (CX - 4, 118)], 1.2), "#4a4450", 0.6, hold=False)  # the parting


def beggar(c):
    # the beggar at the great gate: hunched in patched rags and a sackcloth hood, a crooked grin with a
    # tooth gone, a bandaged hand holding out a wooden bowl with one coin in it
    body = smooth([(CX - 26, 206), (CX - 100, 240), (CX - 120, 330), (CX + 120, 330), (CX + 96, 240), (CX + 26, 206)], True, 6)
    c.part(c.poly(body), "#5a4e3e", soft=10)
    for x, y, w, h, col in ((CX - 70, 260, 34, 26, "#6a5a3e"), (CX + 36, 282, 30, 24, "#4a4a52"), (CX - 20, 300, 26, 18, "#7a5a3a")):
        c.part(c.rect(x, y, x + w, y + h, 2), col, soft=2, line=0.4)  # patches
        c.flat(c.line([(x + 2, y + 2), (x + w - 2, y + 2)], 1), "#2a2018", 0.5, hold=False)
    for k in range(10):  # torn hem of the hood's cape
        x = CX - 90 + k * 19
        c.flat(c.line([(x, 236 + (k % 3) * 4), (x + 6, 250 + (k % 2) * 6)], 1.5), "#3a3024", 0.6, hold=False)
    arm(c, "#5a4e3e", [(CX + 84, 250), (CX + 86, 284), (CX + 40, 286)], 28, 22)
    bowl = c.poly(smooth([(CX - 6, 266), (CX + 60, 266), (CX + 52, 290), (CX + 26, 298), (CX + 2, 290)], True, 4))
    c.part(bowl, "#7a5434", soft=4, warm=0.2)
    c.part(c.ellipse(CX + 27, 267, 33, 6), "#3a2818", soft=1)
    c.part(c.ellipse(CX + 32, 266, 6, 3), "#c8a050", soft=1, shine=0.9)  # the one coin
    hand(c, "#d8ccb0", CX + 44, 286, 11)  # the bandaged hand
    c.flat(c.line([(CX + 36, 282), (CX + 52, 288)], 1.2), "#8a8070", 0.7, hold=False)
    head(c, "#b88a64", x=CX - 6, y=170, r=31)
    face(c, "#b88a64", x=CX - 6, y=170, r=31, eye="narrow", brow="#5a4a3a", tilt=-1.5, smile=2.6, mouth_w=11)
    c.flat(c.rect(CX - 3, 185, CX + 2, 190), "#2a1410", hold=False)  # the missing tooth
    for k in range(22):  # stubble
        x, y = CX - 26 + (k * 37) % 42, 182 + (k * 13) % 16
        c.flat(c.circle(x, y, 0.9), "#3a2a20", 0.6, hold=False)
    hood = smooth([(CX - 58, 222), (CX - 52, 158), (CX - 34, 128), (CX - 4, 118), (CX + 30, 128), (CX + 48, 158), (CX + 50, 222),
                   (CX + 28, 206), (CX + 26, 164), (CX - 6, 146), (CX - 36, 164), (CX - 38, 206)], True, 6)
    c.part(c.poly(hood), "#8a7a5a", soft=8)
    for k in range(6):  # the sackcloth's weave
        c.flat(c.line([(CX - 48 + k * 3, 150 + k * 10), (CX - 40 + k * 3, 152 + k * 10)], 1), "#5a4e3a", 0.5, hold=False)


def lamplighter(c):
    # the lamplighter of the town: a long pole over his shoulder with a live ember at its tip, a flat cap,
    # a long bottle-green coat buttoned high, a tinderbox at his belt, a calm, tired face
    c.part(c.ribbon([(CX - 150, 330), (CX + 136, 86)], 8, 6, smooth_it=False), "#6a4a2a", soft=2)  # the pole
    c.part(c.poly(rot([(CX + 126, 70), (CX + 146, 70), (CX + 146, 90), (CX + 126, 90)], -40, CX + 136, 80)), "#3a3e48", soft=2, shine=0.7)
    tip = c.circle(CX + 142, 68, 6)
    c.flat(tip, EMBER, hold=False)
    c.glow(tip, EMBER, 20, 1.0)
    c.glow(c.circle(CX + 142, 68, 3), AMBER, 6, 1.0)
    torso(c, "#2e4a3e", top=198, sw=80)
    c.part(c.poly([(CX - 30, 190), (CX + 30, 190), (CX + 14, 236), (CX - 14, 236)]), "#264034", soft=3)  # the high collar
    for y in range(230, 320, 18):
        c.flat(c.circle(CX + 8, y, 3), "#b8a070", hold=False)
    c.part(c.rect(CX - 80, 294, CX + 80, 306), "#2a2018", soft=1)  # belt
    c.part(c.rect(CX + 30, 286, CX + 56, 312, 3), "#8a6a3a", soft=2, shine=0.6)  # the tinderbox
    arm(c, "#2e4a3e", [(CX - 78, 236), (CX - 92, 270), (CX - 66, 266)], 30, 24)
    hand(c, "#d0a07a", CX - 64, 262, 12)
    neck(c, "#b88a64", y=178)
    head(c, "#d0a07a", y=144, r=34)
    ear(c, "#b88a64", CX - 32, 146, -1)
    ear(c, "#b88a64", CX + 32, 146, 1)
    face(c, "#d0a07a", y=144, r=34, eye="narrow", brow="#3a2a20", smile=1.0)
    for sx in (-1, 1):  # sideburns
        c.part(c.poly([(CX + sx * 30, 128), (CX + sx * 34, 166), (CX + sx * 24, 160)]), "#5a4a3a", soft=2)
    c.flat(c.line([(CX - 22, 160), (CX - 12, 170)], 1.4), "#2a2020", 0.3, hold=False)  # soot on the cheek
    cap = smooth([(CX - 42, 130), (CX - 36, 104), (CX, 96), (CX + 40, 102), (CX + 48, 118), (CX + 40, 130)], True, 6)
    c.part(c.poly(cap), "#4a4a52", soft=5)
    c.part(c.poly(smooth([(CX - 40, 126), (CX + 10, 122), (CX + 60, 130), (CX + 10, 136)], True, 4)), "#3a3a42", soft=2)  # its peak
    c.glow(c.ellipse(CX + 110, 110, 80, 60), AMBER, 30, 0.12)  # the ember's light on him


def cook(c):
    # the castle's cook: a girl in a red-brown kerchief, sleeves rolled up, a white apron over a plum dress,
    # a wooden ladle in hand, the kitchen's fire warming her from below
    torso(c, "#6a3450", top=204, sw=66, flare=6)
    c.part(c.poly(smooth([(CX - 50, 232), (CX + 50, 232), (CX + 60, 330), (CX - 60, 330)], True, 4)), "#efe8d8", soft=6, warm=0.3)
    c.part(c.rect(CX - 50, 226, CX + 50, 236, 3), "#efe8d8", soft=2)
    c.flat(c.ellipse(CX - 16, 280, 10, 6), "#8a6a4a", 0.35, hold=False)  # a smear of miso
    arm(c, "#e8bc98", [(CX - 62, 238), (CX - 74, 276), (CX - 46, 268)], 22, 18, warm=0.4)  # bare forearm
    c.part(c.ribbon([(CX - 64, 232), (CX - 70, 252)], 26, 24), "#6a3450", soft=3)  # the rolled sleeve
    c.part(c.ribbon([(CX - 44, 262), (CX - 20, 150)], 7, 6), "#8a6440", soft=2)  # the ladle's handle
    c.part(c.ellipse(CX - 18, 140, 14, 10), "#8a6440", soft=3, shine=0.3)
    hand(c, "#e8bc98", CX - 42, 262, 11)
    neck(c, "#dcae8a", y=184, w=12)
    braid = smooth([(CX + 24, 168), (CX + 44, 188), (CX + 48, 230), (CX + 40, 262), (CX + 32, 230), (CX + 30, 190)], True, 6)
    c.part(c.poly(braid), "#3a2420", soft=4)
    head(c, "#eec4a0", y=152, r=31, warm=0.4)
    face(c, "#eec4a0", y=152, r=31, eye="open", brow="#3a2420", smile=2.4, blush_=True)
    fringe = smooth([(CX - 32, 150), (CX - 30, 128), (CX, 120), (CX + 30, 128), (CX + 32, 150), (CX + 16, 134), (CX - 14, 136)], True, 6)
    c.part(c.poly(fringe), "#3a2420", soft=4)
    kerchief = smooth([(CX - 38, 136), (CX - 34, 112), (CX, 100), (CX + 34, 112), (CX + 38, 136), (CX + 24, 126), (CX - 24, 126)], True, 6)
    c.part(c.poly(kerchief), "#9a4a30", soft=4)
    c.part(c.poly([(CX + 30, 118), (CX + 58, 110), (CX + 50, 132)]), "#9a4a30", soft=2)  # its knot
    for k in range(5):
        c.flat(c.circle(CX - 24 + k * 12, 114 + (k % 2) * 4, 2), "#efe8d8", 0.7, hold=False)
    c.glow(c.ellipse(CX + 140, 330, 100, 40), EMBER, 30, 0.3)  # the stove's light from below


def fortune(c):
    # the fortune-teller of the alley, the junk seller's elder twin: the same bent back and long nose, a hood
    # of midnight blue sewn with small moons, both hands round a crystal ball that glows pale
    body = smooth([(CX - 20, 190), (CX - 90, 236), (CX - 110, 320), (CX + 100, 320), (CX + 80, 236), (CX + 30, 196)], True, 6)
    c.part(c.poly(body), "#1e2440", soft=10)
    for x, y in ((CX - 70, 262), (CX + 60, 250), (CX - 40, 300), (CX + 40, 304), (CX + 76, 292)):
        c.flat(c.ellipse(x, y, 4, 4) - c.ellipse(x + 2, y - 1, 3.5, 3.5), "#c8a050", 0.8, hold=False)  # little moons
    arm(c, "#1e2440", [(CX - 76, 244), (CX - 70, 284), (CX - 30, 294)], 30, 22)
    arm(c, "#1e2440", [(CX + 70, 240), (CX + 64, 284), (CX + 30, 294)], 30, 22)
    ball = c.circle(CX, 266, 30)
    c.part(ball, "#8ab0d8", soft=10, shine=1.0, rim=0.8, alpha=0.92)
    c.flat(c.ellipse(CX - 8, 256, 10, 6), "#e8ecf4", 0.5, hold=False)
    c.glow(ball, "#a8c8f0", 26, 0.45)
    c.flat(c.line([(CX - 12, 270), (CX, 262), (CX + 10, 276)], 1.4, True), "#e8ecf4", 0.35, hold=False)  # a thread in the glass
    hand(c, "#c09a74", CX - 30, 292, 11)
    hand(c, "#c09a74", CX + 30, 292, 11)
    head(c, "#c09a74", x=CX - 4, y=168, r=31)
    face(c, "#c09a74", x=CX - 4, y=168, r=31, eye="narrow", brow="#7a6a5a", smile=1.2)
    c.part(c.poly(smooth([(CX - 6, 164), (CX + 4, 186), (CX - 8, 188)], True, 4)), "#b08664", soft=2)  # the family nose
    c.flat(c.circle(CX - 20, 180, 2.2), "#5a3a2a", hold=False)  # her mole sits on the other cheek
    hood = smooth([(CX - 56, 210), (CX - 52, 150), (CX - 30, 118), (CX + 6, 110), (CX + 40, 124), (CX + 56, 160), (CX + 52, 210),
                   (CX + 30, 196), (CX + 28, 160), (CX - 4, 140), (CX - 32, 160), (CX - 34, 200)], True, 6)
    c.part(c.poly(hood), "#2a3060", soft=8)
    c.flat(c.ellipse(CX + 34, 150, 5, 5) - c.ellipse(CX + 36, 149, 4.4, 4.4), "#c8a050", 0.9, hold=False)
    c.glow(c.ellipse(CX, 230, 60, 40), "#a8c8f0", 30, 0.15)  # the ball's light on her face


def survivor(c):
    # the last man of the forty-seventh expedition, just out of the cocoon: gaunt, a bandage round his head,
    # a torn red tabard over dented mail, white threads still clinging to him, a purse held up in thanks
    torso(c, "#5a5e62", top=200, sw=72, flare=4)
    for y in range(230, 316, 12):
        c.flat(c.line([(CX - 66, y), (CX + 66, y + 3)], 1.3), "#3a3e42", 0.45, hold=False)
    tabard = [(CX - 44, 204), (CX + 44, 204), (CX + 50, 330), (CX + 20, 318), (CX + 8, 330), (CX - 16, 316), (CX - 50, 330)]
    c.part(c.poly(tabard), "#8a2a30", soft=5)
    c.part(c.poly([(CX, 236), (CX + 14, 256), (CX, 276), (CX - 14, 256)]), "#c8a050", soft=2, shine=0.5)  # the expedition's badge
    c.flat(c.line([(CX + 30, 240), (CX + 18, 290)], 2), "#3a1a1e", 0.6, hold=False)  # a rent in it
    arm(c, "#5a5e62", [(CX + 68, 234), (CX + 84, 260), (CX + 70, 236), (CX + 62, 206)], 24, 20)
    pouch = c.poly(smooth([(CX + 46, 206), (CX + 80, 206), (CX + 86, 236), (CX + 62, 246), (CX + 42, 234)], True, 4))
    c.part(pouch, "#7a5434", soft=4)
    c.part(c.rect(CX + 52, 198, CX + 74, 206, 2), "#5a3a22", soft=1)
    hand(c, "#c8a07e", CX + 64, 214, 11)
    neck(c, "#b89070", y=180, w=12)
    head(c, "#c8a07e", y=148, r=31, jaw=0.6)
    face(c, "#c8a07e", y=148, r=31, eye="open", brow="#4a3a2a", tilt=-2.0, smile=0.8, mouth_w=7)
    for sx in (-1, 1):  # hollow cheeks
        c.flat(c.ellipse(CX + sx * 18, 160, 6, 9), "#8a6a50", 0.35, hold=False)
    hair = smooth([(CX - 30, 146), (CX - 34, 124), (CX - 14, 112), (CX + 14, 112), (CX + 34, 124), (CX + 30, 146), (CX + 20, 128), (CX - 20, 128)], True, 5)
    c.part(c.poly(hair), "#4a3a2a", soft=3)
    c.part(c.rect(CX - 34, 122, CX + 34, 134, 5), "#e4dccc", soft=3)  # the bandage
    c.flat(c.ellipse(CX + 18, 128, 6, 4), "#9a3a3a", 0.55, hold=False)
    threads = [[(CX - 120, 150), (CX - 40, 200), (CX + 30, 260), (CX + 110, 300)], [(CX - 90, 320), (CX - 30, 240), (CX + 10, 170), (CX + 50, 110)],
               [(CX - 140, 250), (CX - 60, 230), (CX + 40, 232), (CX + 130, 200)], [(CX - 40, 100), (CX - 20, 140), (CX - 36, 190)]]
    for pts in threads:  # the cocoon's threads, still stuck to him
        c.flat(c.line(pts, 1.3, True), "#e8ecf4", 0.65, hold=False)
    c.part(c.poly(smooth([(CX - 60, 214), (CX - 30, 206), (CX - 20, 226), (CX - 50, 236)], True, 4)), "#e4e6ec", soft=3, alpha=0.8)  # a shred of cocoon


def bather(c):
    # the man in the bathhouse's tub, fallen asleep on the last train home and woken here: a folded towel on
    # his head, round cheeks red from the heat, eyes shut, mouth open in a song, the water up to his chest
    torso(c, "#d0a07a", top=204, sw=86, flare=4, warm=0.4)  # bare shoulders
    c.flat(c.ellipse(CX - 30, 236, 18, 8), "#e07a6a", 0.2, hold=False)
    neck(c, "#c08a64", y=182, w=18)
    head(c, "#d8a882", y=150, r=36, jaw=1.3, warm=0.4)
    ear(c, "#c08a64", CX - 34, 152, -1)
    ear(c, "#c08a64", CX + 34, 152, 1)
    face(c, "#d8a882", y=150, r=36, eye="closed", brow="#2a2018", tilt=-1.5, smile=0.0, mouth_w=1, blush_=True)
    c.part(c.ellipse(CX, 172, 8, 7), "#5a2420", soft=1, line=0)  # singing
    c.part(c.poly(smooth([(CX - 28, 168), (CX - 22, 190), (CX, 196), (CX + 22, 190), (CX + 28, 168), (CX + 12, 182), (CX - 12, 182)], True, 5)),
           "#3a2a20", soft=3, alpha=0.85)  # a short beard round the song
    towel = smooth([(CX - 34, 122), (CX - 30, 106), (CX, 100), (CX + 30, 106), (CX + 34, 122), (CX, 126)], True, 5)
    c.part(c.poly(towel), "#f2eee4", soft=4)
    for y in (110, 118):
        c.flat(c.line([(CX - 26, y), (CX + 26, y)], 1.6), "#4a5a8a", 0.6, hold=False)
    # the water, up to his chest, catching the lamp; it runs past the figure's sides
    water = c.ellipse(CX, 300, 230, 56)
    c.part(water, "#4a5a78", soft=10, rim=0.2, shine=0.0, alpha=0.85, cast=0, line=0, hold=False)
    for k in range(5):
        y = 252 + k * 12
        c.flat(c.line([(CX - 170 + k * 16, y), (CX - 60 + k * 10, y + 2), (CX + 40, y), (CX + 160 - k * 14, y + 2)], 1.4, True), "#a8b8d8", 0.35, hold=False)
    c.flat(c.ellipse(CX, 248, 100, 5), "#e8ecf4", 0.35, hold=False)  # the ring of ripples round him
    for k in range(4):  # steam
        x = CX - 150 + k * 96
        c.flat(c.line([(x, 240), (x + 8, 214), (x - 4, 186), (x + 6, 160)], 5, True), "#e8ecf4", 0.16, hold=False)


PEOPLE = {f.__name__: f for f in (keeper, director, gatekeeper, landlord, clerk, baba, manju, smith, okami, child, doll,
                                  numa_shadow, mechanic, ghost_priest, ferryman, hermit, knight, maou_voice, fog,
                                  hunter, pedlar, bandai, preacher, beggar, lamplighter, cook, fortune, survivor,
                                  bather)}
NO_OUTLINE = {"maou_voice", "fog"}


def main():
    wanted = set(sys.argv[1:])
    os.makedirs(OUT, exist_ok=True)
    for name, draw in PEOPLE.items():
        if wanted and name not in wanted:
            continue
        c = Canvas(W, H, "sub/" + name, ss=2, zoom=1.0 if name in NO_OUTLINE else 1.16, anchor=(CX, H))
        draw(c)
        img = c.finish(outline=0 if name in NO_OUTLINE else 2.0, grain=0 if name == "fog" else 0.03)
        save(img, os.path.join(OUT, name + ".png"))
    if not wanted or "toumei" in wanted:
        # "toumei" takes the person away: the picture area's size, wholly clear
        save(Image.new("RGBA", (W, H), (0, 0, 0, 0)), os.path.join(OUT, "toumei.png"))
    print(f"people in {OUT}: {len(wanted) or len(PEOPLE) + 1}")


if __name__ == "__main__":
    main()
