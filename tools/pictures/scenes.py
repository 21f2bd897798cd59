#!/usr/bin/python3
"""Paints the story's backgrounds (content/Back, 540 x 316, opaque) and the game screen's turning sky
(content/Sprites/sky) in the look of docs/ART.md, with the tools of look.py (numpy and Pillow).

    /usr/bin/python3 tools/pictures/scenes.py [--out CONTENT_DIR] [NAME ...]   (no names: all of them;
                                                                    "turning_sky" names Sprites/sky)

Each picture has its own seed (its name), so a second run paints the same bytes, and naming one picture
repaints only that one.
"""
import math
import os
import sys
import zlib

import numpy as np

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from look import Canvas, rgb, tone, blur  # noqa: E402

W, H = 540, 316


def seed_of(name):
    return zlib.crc32(name.encode("utf-8"))


# ================================================================ shared motifs
def morning(c):
    return getattr(c, "mood", "night") == "morning"


def dawn_sky(c, horizon=0.75, sun=(70, None)):
    """Nokra's first morning: a plain white sky, pale blue above, a low sun in the haze at the left."""
    c.gradient((0, tone("dusk", "haze", 0.55)), (horizon * 0.6, tone("haze", "bone", 0.45)), (horizon, tone("bone", "amber", 0.2)), (1, tone("bone", "amber", 0.2)))
    cloud = c.noise(70, 5, aspect=3.5)
    band = np.clip((cloud - 0.5) * 3.0, 0, 1) * np.clip(1 - c.yy / (c.h * horizon), 0, 1)
    c.veil("bone", 0.35, band)
    c.veil("haze", 0.2, band * np.clip(1 - c.xx / c.w, 0, 1))
    sx, sy = sun[0], sun[1] if sun[1] is not None else c.h * horizon * 0.85
    c.glow(sx, sy, 160, "amber", 0.35, squash=0.6)
    c.glow(sx, sy, 14, "bone", 0.9)


def morning_light(c):
    """The whole scene in the first morning's flat white light: shadows lifted toward the haze, a warm
    wash from the low sun at the left."""
    c.img = c.img * 1.18
    c.veil(tone("haze", "bone", 0.3), 0.22)
    warm = np.clip(1 - c.xx / c.w, 0, 1) ** 1.5 * (0.6 + 0.4 * np.clip(c.yy / c.h, 0, 1))
    c.veil("amber", 0.22, warm)


def night_sky(c, horizon=0.75, moon=(78, 52), moon_r=15, stars=60, low="dusk", top="night_deep"):
    """The night: deep blue at the top, paler toward the horizon, the moon upper left (in the morning,
    the dawn sky instead)."""
    if morning(c):
        return dawn_sky(c, horizon)
    c.gradient((0, top), (0.45, "night"), (horizon, low), (1, low))
    c.paint(np.ones((c.h, c.w), np.float32), "night", alpha=0.25, texture=0.0)
    cloud = c.noise(70, 5, aspect=3.5)
    band = np.clip((cloud - 0.52) * 3.0, 0, 1) * np.clip(1 - c.yy / (c.h * horizon), 0, 1)
    c.veil("dusk", 0.35, band)
    if stars:
        c.stars(stars, c.h * horizon * 0.9)
    if moon:
        c.moon(moon[0], moon[1], moon_r)
        # the moon's light on the undersides of the clouds nearest it
        near = np.exp(-(((c.xx - moon[0]) ** 2 + (c.yy - moon[1]) ** 2) / (2 * (moon_r * 7) ** 2)))
        c.veil("moon", 0.25, band * near)
    return c


def castle_far(c, x, base, s=1.0, depth=0.65, light=True, colour="night", windows=0):
    """冥魔王's castle on the horizon: a keep with spired towers, a red light burning in it."""
    items = [("rect", x - 26 * s, base - 70 * s, x + 26 * s, base)]
    for dx, hh, ww in ((-44, 52, 11), (-30, 96, 9), (0, 118, 12), (30, 90, 9), (46, 58, 10)):
        tx = x + dx * s
        items.append(("rect", tx - ww * s, base - hh * s, tx + ww * s, base))
        items.append(("poly", [(tx - ww * s * 1.3, base - hh * s), (tx, base - (hh + 30) * s), (tx + ww * s * 1.3, base - hh * s)]))
    for k in range(-5, 6):  # battlements on the keep
        items.append(("rect", x + k * 5 * s - 1.5 * s, base - 75 * s, x + k * 5 * s + 1.5 * s, base - 70 * s))
    body = c.shape(*items)
    c.paint(body, colour, depth=depth, texture=0.06, tex_scale=max(2, 6 * s), lit=0.25, lit_r=max(1, 2 * s), shade=0.3)
    if windows:
        wins = []
        for dx, hh, ww in ((-44, 52, 11), (-30, 96, 9), (0, 118, 12), (30, 90, 9), (46, 58, 10)):
            for k in range(windows):
                wy = base - hh * s + (k + 0.6) * hh * s / (windows + 1)
                tx = x + dx * s
                wins.append([(tx - 1.6 * s, wy), (tx + 1.6 * s, wy), (tx + 1.6 * s, wy + 5 * s), (tx - 1.6 * s, wy + 5 * s)])
        window_lights(c, wins, 0.45, glow=0.8, colour="ember")
    if light and not morning(c):
        c.glow(x, base - 70 * s, 60 * s, "blood", 0.35)
        c.glow(x, base - 95 * s, 5 * s, "ember", 0.9)
        for dx, dy in ((-30, -60), (30, -55), (-12, -40), (14, -30)):
            c.glow(x + dx * s, base + dy * s, 2.5 * s, "amber", 0.5)
    return body


def hills(c, base, amp, colour, depth, scale=120.0, lit=0.2, texture=0.05):
    ys = c.ridge(base, amp, scale)
    m = c.below(ys)
    c.paint(m, colour, depth=depth, texture=texture, lit=lit, lit_r=4)
    return ys


def conifer(x, base, h, w, rngc, tiers=4):
    """A fir's outline: tiers of jagged triangles on a thin trunk."""
    pts_l, pts_r = [], []
    top = base - h
    for t in range(tiers):
        y0 = top + h * t / tiers * 0.85
        y1 = top + h * (t + 1) / tiers * 0.95
        ww = w * (0.35 + 0.65 * (t + 1) / tiers)
        pts_l += [(x - ww * 0.35, y0 + (y1 - y0) * 0.3), (x - ww, y1 + rngc.r(-2, 2))]
        pts_r += [(x + ww * 0.35, y0 + (y1 - y0) * 0.3), (x + ww, y1 + rngc.r(-2, 2))]
    poly = [(x, top)] + pts_r + [(x + w * 0.08, base)] + [(x - w * 0.08, base)] + pts_l[::-1]
    return ("poly", poly)


def forest_row(c, base, hmin, hmax, colour, depth, count, spread=(0, W), lit=0.25, soft=0.0):
    items = []
    for _ in range(count):
        x = c.r(*spread)
        h = c.r(hmin, hmax)
        items.append(conifer(x, base + c.r(-4, 4), h, h * c.r(0.22, 0.3), c))
    items.append(("rect", 0, base, W, H))
    m = c.shape(*items, soft=soft)
    c.paint(m, colour, depth=depth, texture=0.06, tex_scale=10, lit=lit, lit_r=2)
    return m


def branch(items, x, y, angle, length, width, depth, c):
    """A bare tree's limb and its forks (angles in degrees, 0 = up)."""
    x2 = x + math.sin(math.radians(angle)) * length
    y2 = y - math.cos(math.radians(angle)) * length
    mid = ((x + x2) / 2 + c.r(-length, length) * 0.12, (y + y2) / 2)
    items.append(("line", [(x, y), mid, (x2, y2)], width))
    if depth > 0 and length > 6:
        for turn in (c.r(-45, -18), c.r(18, 45)) if depth > 1 or c.r() < 0.7 else (c.r(-30, 30),):
            branch(items, x2, y2, angle + turn, length * c.r(0.6, 0.78), width * 0.65, depth - 1, c)


def dead_tree(c, x, base, h, colour="night_deep", depth=0.0, lean=0.0, lit=0.25):
    items = []
    branch(items, x, base, lean, h * 0.42, max(3, h * 0.06), 5, c)
    c.paint(c.shape(*items), colour, depth=depth, texture=0.05, lit=lit, lit_r=1)


def quad(p00, p10, p11, p01):
    """Maps (u, v) in the unit square onto a four-cornered face (for windows on a wall in perspective)."""
    def at(u, v):
        top = (p00[0] + (p10[0] - p00[0]) * u, p00[1] + (p10[1] - p00[1]) * u)
        bot = (p01[0] + (p11[0] - p01[0]) * u, p01[1] + (p11[1] - p01[1]) * u)
        return (top[0] + (bot[0] - top[0]) * v, top[1] + (bot[1] - top[1]) * v)
    return at


def window_lights(c, windows, lit_share=0.5, glow=1.0, depth=0.0, colour="amber"):
    """Windows as four-cornered shapes: some lit amber with a glow, the rest dark panes."""
    lit, dark = [], []
    if morning(c):
        lit_share *= 0.3
        glow *= 0.4
    for pts in windows:
        (lit if c.r() < lit_share else dark).append(("poly", pts))
    if dark:
        c.paint(c.shape(*dark), "night_deep", depth=depth * 0.8, texture=0.02)
    if lit:
        m = c.shape(*lit)
        c.paint(m, tone(colour, "haze", depth * 0.5), texture=0.12, tex_scale=3)
        c.light(blur(m, 6), colour, 0.35 * glow * (1 - depth * 0.6))
        for _, pts in lit:
            cx = sum(p[0] for p in pts) / len(pts)
            cy = sum(p[1] for p in pts) / len(pts)
            size = max(abs(pts[0][0] - pts[2][0]), 2)
            c.glow(cx, cy, size * 2.2, colour, 0.18 * glow * (1 - depth * 0.6))


def house_front(c, x, base, w, h, roof, colour, depth, lit_share=0.45, chimney=True, wall_tone=None):
    """A town house seen from the front: plastered wall, a steep tiled gable and a chimney."""
    body = ("rect", x, base - h, x + w, base)
    over = w * 0.08
    gable = ("poly", [(x - over, base - h), (x + w / 2, base - h - roof), (x + w + over, base - h)])
    items = [body]
    c.paint(c.shape(*items), wall_tone or colour, depth=depth, texture=0.07, tex_scale=8, lit=0.15, lit_r=2, shade=0.2)
    roof_items = [gable]
    if chimney:
        cx = x + w * c.r(0.6, 0.8)
        roof_items.append(("rect", cx, base - h - roof * 0.95, cx + max(3, w * 0.08), base - h - roof * 0.3))
    rm = c.shape(*roof_items)
    c.paint(rm, "night_deep", depth=depth, texture=0.08, tex_scale=4, lit=0.55, lit_r=2)
    # rows of tiles: faint lines across the roof
    lines = [("line", [(x - over, base - h - k), (x + w + over, base - h - k)], 0.8) for k in range(3, int(roof), 4)]
    if lines:
        c.paint(c.shape(*lines) * rm, "night_deep", alpha=0.35, texture=0)
    wins = []
    cols = max(1, int(w // 22))
    rows = max(1, int((h - 8) // 24))
    for i in range(cols):
        for j in range(rows):
            wx = x + (i + 0.5) * w / cols - 4.5
            wy = base - h + 8 + j * 24
            if wy + 12 > base - 2:
                continue
            wins.append([(wx, wy), (wx + 9, wy), (wx + 9, wy + 12), (wx, wy + 12)])
    if w > 30 and c.r() < 0.6:  # a door
        dx = x + w * c.r(0.2, 0.7)
        c.paint(c.shape(("rect", dx, base - 18, dx + 10, base)), "night_deep", depth=depth, texture=0.03)
    window_lights(c, wins, lit_share, depth=depth)
    return rm


def rooftops(c, base, hmin, hmax, colour, depth, lit_share=0.3, x0=-20, x1=W + 20, wmin=34, wmax=70):
    x = x0 + c.r(0, 10)
    while x < x1:
        w = c.r(wmin, wmax)
        house_front(c, x, base + c.r(-3, 3), w, c.r(hmin, hmax), w * c.r(0.35, 0.6), colour, depth, lit_share)
        x += w + c.r(-6, 2)


def street_side(c, side, near_x, far_x, top_near, top_far, bot_near, bot_far, colour, storeys, seed_lit=0.5):
    """One side of a street in perspective: a run of house fronts from the near edge of the picture to
    the vanishing point, each with its own roof line and lit windows."""
    sgn = -1 if side == "left" else 1
    n = 5
    prev = 0.0
    for k in range(n):
        # houses shrink toward the far end
        u0 = prev
        u1 = min(1.0, u0 + (0.34 if k == 0 else 0.24 * (1 - u0) + 0.06))
        prev = u1
        if u0 >= 0.999:
            break
        def at(u, v):
            e = u ** 0.75
            xx = near_x + (far_x - near_x) * e
            top = top_near + (top_far - top_near) * e
            bot = bot_near + (bot_far - bot_near) * e
            return (xx, top + (bot - top) * v)
        lift = c.r(-0.12, 0.1)
        p00, p10 = at(u0, lift), at(u1, lift)
        p01, p11 = at(u0, 1), at(u1, 1)
        face = ("poly", [p00, p10, p11, p01])
        depth = 0.04 + 0.42 * u1
        c.paint(c.shape(face), colour, depth=depth, texture=0.07, tex_scale=6,
                shade=0.1, vertical=(p00[1], p01[1], 0.25))
        # the eaves and the roof over this front, seen from below: a dark wedge above it
        hgt = (p01[1] - p00[1]) * 0.22
        roof = ("poly", [(p00[0], p00[1]), (p10[0], p10[1]), (p10[0] + sgn * 2, p10[1] - hgt * 0.8), (p00[0] + sgn * 4, p00[1] - hgt)])
        c.paint(c.shape(roof), "night_deep", depth=depth * 0.8, texture=0.06, lit=0.5, lit_r=2)
        wins = []
        for i in range(2):
            for j in range(storeys):
                uu = u0 + (u1 - u0) * (0.26 + 0.42 * i)
                uw = (u1 - u0) * 0.14
                vv = 0.14 + j * (0.72 / storeys)
                vh = 0.3 / storeys
                wins.append([at(uu, vv), at(uu + uw, vv), at(uu + uw, vv + vh), at(uu, vv + vh)])
        # timber: a beam under each storey and posts at the corners
        beams = []
        for j in range(1, storeys + 1):
            v = 0.06 + j * (0.72 / storeys) - 0.05
            beams.append(("line", [at(u0, v), at(u1, v)], max(1.0, 3.2 * (1 - u1))))
        for u in (u0 + 0.004, u1 - 0.004):
            beams.append(("line", [at(u, 0), at(u, 1)], max(1.0, 4 * (1 - u1))))
        c.paint(c.shape(*beams), "night_deep", depth=depth * 0.6, alpha=0.8, texture=0.05)
        window_lights(c, wins, seed_lit, depth=depth * 0.5)


def cobbles(c, mask, colour="ash", depth=0.0, scale=5.0, horizon=None):
    """A cobbled or flagged ground: a cell noise of stones under the mask, darker with nearness to the
    picture's lower edge."""
    n = c.noise(scale, 2)
    edges = np.abs(np.gradient(n)[0]) + np.abs(np.gradient(n)[1])
    stones = np.clip(1 - edges * 18, 0, 1)
    col = tone(colour, "haze", depth)
    c.paint(mask, col * 0.55, texture=0.1, tex_scale=6)
    c.paint(mask * stones, col * 0.75, alpha=0.6, texture=0.12, tex_scale=3)


def lantern(c, x, y, size=1.0, colour="amber", strength=1.0, post=None, hang=None):
    """A lamp: a small glass cage with a flame, a glow round it; on a post or hanging from a line."""
    s = size
    items = [("rect", x - 4 * s, y - 6 * s, x + 4 * s, y + 6 * s), ("poly", [(x - 6 * s, y - 6 * s), (x, y - 11 * s), (x + 6 * s, y - 6 * s)])]
    if post:
        items.append(("rect", x - 1.5 * s, y + 6 * s, x + 1.5 * s, post))
    if hang:
        items.append(("line", [(x, y - 10 * s), (x, hang)], 1.0 * s))
    c.paint(c.shape(*items), "night_deep", texture=0.03, lit=0.4, lit_r=1)
    c.paint(c.shape(("rect", x - 2.8 * s, y - 4.5 * s, x + 2.8 * s, y + 4.5 * s)), colour, texture=0.1, tex_scale=2)
    if morning(c):
        return  # put out at daybreak
    c.glow(x, y, 40 * s, colour, 0.42 * strength)
    c.glow(x, y, 8 * s, "bone", 0.45 * strength)


def fire(c, x, y, w=22, h=34):
    """A campfire or forge flame: tongues of ember and amber with a bone core, and their glow."""
    c.glow(x, y - h * 0.3, w * 6, "ember", 0.45)
    tongues = []
    for k in range(7):
        dx = c.r(-w * 0.5, w * 0.5)
        hh = h * c.r(0.5, 1.0) * (1 - abs(dx) / w)
        tongues.append(("poly", [(x + dx - w * 0.22, y), (x + dx + c.r(-4, 4), y - hh), (x + dx + w * 0.22, y)]))
    c.paint(c.shape(*tongues, soft=0.6), "ember", texture=0.15, tex_scale=3)
    core = [("poly", [(x - w * 0.25, y), (x + c.r(-2, 2), y - h * 0.55), (x + w * 0.25, y)])]
    c.paint(c.shape(*core, soft=0.8), "amber", texture=0.1, tex_scale=2)
    c.paint(c.shape(("ellipse", x, y - 3, w * 0.18, h * 0.12), soft=1), "bone", alpha=0.8, texture=0)
    c.glow(x, y - h * 0.25, w * 1.6, "amber", 0.35)


def wall(c, top, bottom, colour, kind="stone", depth=0.0, x0=0, x1=W, row=14, tex=0.08):
    """An inner wall: plaster over stone, or planks, or blocks, with its joints a little darker."""
    m = c.shape(("rect", x0, top, x1, bottom))
    c.paint(m, colour, depth=depth, texture=tex, tex_scale=16)
    joints = []
    if kind == "stone":
        y, r = top, 0
        while y < bottom:
            joints.append(("line", [(x0, y), (x1, y)], 1.0))
            off = (r % 2) * row
            for x in np.arange(x0 - off, x1, row * 2):
                joints.append(("line", [(x, y), (x, min(bottom, y + row))], 1.0))
            y += row
            r += 1
    elif kind == "planks":
        for x in np.arange(x0, x1, row):
            joints.append(("line", [(x, top), (x, bottom)], 1.2))
    if joints:
        c.paint(c.shape(*joints) * m, "night_deep", alpha=0.3, texture=0.0)


def floor(c, top, colour, planks=True, vanish=(270, 120), depth=0.0):
    m = c.shape(("rect", 0, top, W, H))
    c.paint(m, colour, depth=depth, texture=0.08, tex_scale=10, vertical=(top, H, -0.25))
    if planks:
        lines = [("line", [(vanish[0] + (x - vanish[0]) * (top - vanish[1]) / (H - vanish[1]), top), (x, H)], 1.0)
                 for x in range(-400, W + 400, 40)]
        c.paint(c.shape(*lines) * m, "night_deep", alpha=0.35, texture=0)
    return m


def finish(c, vignette=0.3, grain=0.02):
    if morning(c):
        morning_light(c)
        vignette *= 0.5
        grain *= 0.6
    if vignette:
        c.vignette(vignette)
    c.grain(grain)
    return c


# ================================================================ the places
def back_town(c):
    """灰の街 of ノクラ: a street between plastered, timbered houses running to the far end, rows of
    roofs beyond, 冥魔王's castle burning on the horizon at the street's end, the moon over the roofs."""
    night_sky(c, horizon=0.55, moon=(96, 40), moon_r=13, stars=50)
    castle_far(c, 276, 132, 0.7, depth=0.4)
    hills(c, 136, 5, "night", 0.7, lit=0.1)
    c.fog(104, 138, 0.35)
    rooftops(c, 154, 16, 30, "dusk", 0.55, lit_share=0.25, wmin=24, wmax=40)
    c.fog(134, 162, 0.25)
    rooftops(c, 178, 20, 36, "ash", 0.4, lit_share=0.35, x0=150, x1=400, wmin=28, wmax=46)
    c.fog(162, 190, 0.18)
    street = c.shape(("poly", [(-40, H), (W + 40, H), (292, 182), (252, 182)]))
    cobbles(c, street, "ash", depth=0.05, scale=3)
    c.paint(street, "night_deep", alpha=0.3, texture=0, vertical=(182, H, -0.5))
    street_side(c, "left", -10, 244, 64, 156, H + 10, 184, tone("night", "ash", 0.12), 3, 0.5)
    street_side(c, "right", W + 10, 300, 76, 158, H + 10, 184, tone("night", "ash", 0.5), 3, 0.4)
    lantern(c, 168, 178, 1.0, post=238)
    lantern(c, 394, 172, 1.1, post=242)
    lantern(c, 238, 178, 0.5, post=197, strength=0.7)
    if morning(c):
        c.shaft((0, 150), (300, 316), (420, 316), "bone", 0.12, soft=14)
    else:
        c.light(c.shape(("ellipse", 168, 244, 70, 13), soft=8), "amber", 0.3)
        c.light(c.shape(("ellipse", 394, 250, 76, 14), soft=8), "amber", 0.3)
        c.shaft((70, 0), (170, 316), (260, 316), "moon", 0.05, soft=12)
    finish(c)


def back_town_morning(c):
    """灰の街 on the first morning: the same street under a white sky, the lamps out, the castle dark."""
    c.mood = "morning"
    back_town(c)



def room(c, wall_colour, floor_colour, floor_top=212, kind="stone", row=16, planks=True):
    """An inside: the back wall (the far layer) and the floor running toward it."""
    wall(c, 0, floor_top, wall_colour, kind, row=row)
    c.paint(c.shape(("rect", 0, 0, W, floor_top)), "night_deep", alpha=0.45, texture=0, vertical=(0, floor_top, -1.0))
    floor(c, floor_top, floor_colour, planks)
    c.paint(c.shape(("rect", 0, floor_top - 2, W, floor_top + 2), soft=1.5), "night_deep", alpha=0.6, texture=0)


def window_moon(c, x, y, w, h, shaft_to=None, arch=False, colour="moon", bars=True):
    """A window in a dark wall with the night in it, and the moonlight falling through."""
    items = [("rect", x, y, x + w, y + h)]
    if arch:
        items.append(("ellipse", x + w / 2, y, w / 2, w / 2))
    m = c.shape(*items)
    c.paint(m, tone("dusk", "haze", 0.35), texture=0.05, vertical=(y - w / 2, y + h, -0.4))
    if bars:
        b = [("line", [(x + w / 2, y - w / 2), (x + w / 2, y + h)], 2.0), ("line", [(x, y + h * 0.45), (x + w, y + h * 0.45)], 2.0)]
        c.paint(c.shape(*b), "night_deep", texture=0)
    if shaft_to:
        (ax, ay), (bx, by) = shaft_to
        c.shaft((x + w * 0.3, y), (ax, ay), (bx, by), colour, 0.12, soft=8, fade=0.9)
    c.glow(x + w / 2, y + h / 2, max(w, h) * 1.2, colour, 0.08)
    return m


def shelf(c, x0, x1, y, items=10, depth=0.0):
    c.paint(c.shape(("rect", x0, y, x1, y + 5)), "night_deep", depth=depth, texture=0.05, lit=0.4, lit_r=1)
    kinds = {k: [] for k in ("ash", "moss", "blood", "amber", "bone", "curse")}
    x = x0 + 4
    while x < x1 - 10:
        w = c.r(6, 14)
        h = c.r(10, 24)
        colour = list(kinds)[c.ri(0, len(kinds) - 1)]
        if c.r() < 0.5:  # a row of ledgers
            for k in range(c.ri(2, 4)):
                kinds[colour].append(("rect", x + k * 4, y - h + c.r(0, 3), x + k * 4 + 3.4, y))
            w = 16
        else:
            kinds[colour].append(("ellipse", x + w / 2, y - h / 2, w / 2, h / 2))
            kinds[colour].append(("rect", x + w * 0.3, y - h - 3, x + w * 0.7, y - h / 2))
        x += w + c.r(2, 6)
    for colour, items in kinds.items():
        if items:
            c.paint(c.shape(*items), tone(colour, "night_deep", 0.55), depth=depth, texture=0.1, tex_scale=3, lit=0.5, lit_r=1, shade=0.35)


def back_crossing(c):
    """The railway crossing at two in the morning: the barrier down, its red lamps, rails into the dark."""
    night_sky(c, horizon=0.62, moon=(70, 44), moon_r=12, stars=70)
    hills(c, 168, 8, "dusk", 0.6, lit=0.1)
    c.fog(140, 172, 0.35)
    rooftops(c, 190, 14, 26, "night", 0.45, lit_share=0.15, wmin=26, wmax=40)
    c.fog(170, 196, 0.25)
    ground = c.shape(("rect", 0, 194, W, H))
    c.paint(ground, tone("night", "night_deep", 0.3), texture=0.1, tex_scale=6)
    bed = c.shape(("poly", [(90, H), (460, H), (292, 194), (262, 194)]))
    cobbles(c, bed, "ash", depth=0.2, scale=2.5)
    sleepers = []
    y = 196.0
    while y < H:
        t = (y - 194) / (H - 194)
        xl, xr = 262 - 172 * t, 292 + 168 * t
        sleepers.append(("rect", xl - 8 * t, y, xr + 8 * t, y + 1 + 6 * t))
        y += 3 + 16 * t
    c.paint(c.shape(*sleepers), tone("ash", "night", 0.5), texture=0.1, lit=0.3, lit_r=1)
    rails = [("line", [(268, 194), (150, H)], 3), ("line", [(286, 194), (398, H)], 3)]
    c.paint(c.shape(*rails), "ash", texture=0.05, lit=0.7, lit_r=1)
    c.paint(c.shape(*[("line", [(268, 194), (150, H)], 1), ("line", [(286, 194), (398, H)], 1)]), "moon", alpha=0.6, texture=0)
    # the barrier, its post and the twin lamps
    post = [("rect", 96, 120, 106, 262), ("rect", 84, 258, 118, 268), ("poly", [(78, 100), (124, 100), (118, 112), (84, 112)])]
    c.paint(c.shape(*post), "night_deep", texture=0.05, lit=0.5, lit_r=1)
    arm = ("poly", [(104, 178), (470, 200), (470, 207), (104, 186)])
    am = c.shape(arm)
    c.paint(am, "bone", texture=0.06, lit=0.2, shade=0.3)
    stripes = []
    for k in range(6):
        x0 = 140 + k * 56
        y0 = 178 + (x0 - 104) * 22 / 366
        stripes.append(("poly", [(x0, y0), (x0 + 26, y0 + 1.6), (x0 + 26, y0 + 9.6), (x0, y0 + 8)]))
    c.paint(c.shape(*stripes) * am, "blood", texture=0.06)
    for lx in (92, 110):
        c.paint(c.shape(("ellipse", lx, 128, 7, 7)), "night_deep", texture=0)
    c.paint(c.shape(("ellipse", 92, 128, 5, 5)), "blood", texture=0.1)
    c.glow(92, 128, 60, "blood", 0.55)
    c.glow(92, 128, 10, "ember", 0.6)
    c.light(c.shape(("ellipse", 130, 230, 120, 30), soft=10), "blood", 0.2)
    c.paint(c.shape(("ellipse", 92, 140, 3, 12)), "night_deep", alpha=0.3, texture=0)
    # the sign's crossed boards
    xs = [("line", [(80, 104), (122, 124)], 5), ("line", [(122, 104), (80, 124)], 5)]
    c.paint(c.shape(*xs), "bone", texture=0.06, lit=0.2)
    c.fog(230, 300, 0.12)
    finish(c)


def back_camp(c):
    """The keeper's campfire in a clearing: firs round it, the hills behind, no stars (cloud)."""
    night_sky(c, horizon=0.6, moon=(84, 48), moon_r=12, stars=0)
    c.veil("night", 0.3)
    hills(c, 150, 12, "dusk", 0.6, lit=0.15)
    c.fog(120, 156, 0.35)
    forest_row(c, 178, 50, 90, "night", 0.3, 22)
    c.fog(150, 186, 0.15)
    forest_row(c, 220, 90, 160, "night_deep", 0.18, 10, spread=(-40, 140))
    forest_row(c, 222, 90, 170, "night_deep", 0.18, 10, spread=(400, 580))
    ground = c.shape(("poly", [(0, 236), (140, 222), (400, 224), (W, 240), (W, H), (0, H)]))
    c.paint(ground, tone("moss", "night_deep", 0.55), texture=0.12, tex_scale=5)
    # stones round the fire, logs to sit on
    stones = [("ellipse", 270 + math.cos(a) * 34, 262 + math.sin(a) * 9, 7, 4.5) for a in np.linspace(0, 2 * math.pi, 11)[:-1]]
    c.paint(c.shape(*stones), "ash", texture=0.1, lit=0.5, lit_r=1, shade=0.4)
    logs = [("poly", [(150, 282), (212, 270), (216, 280), (154, 292)]), ("poly", [(330, 272), (400, 282), (396, 292), (326, 282)])]
    c.paint(c.shape(*logs), tone("ember", "night_deep", 0.75), texture=0.12, tex_scale=3, lit=0.4, lit_r=1)
    if morning(c):
        # the fire put out: grey ash, a thread of smoke rising
        c.paint(c.shape(("ellipse", 270, 262, 22, 6)), "ash", texture=0.2, tex_scale=2)
        c.paint(c.shape(("ellipse", 268, 261, 6, 2)), "ember", alpha=0.6, texture=0)
        smoke = [("line", [(270, 258), (262, 220), (276, 180), (262, 140), (280, 90)], 7)]
        c.paint(c.shape(*smoke, soft=5), "bone", alpha=0.35, texture=0.2, tex_scale=6)
    else:
        fire(c, 270, 262, 26, 44)
        c.light(c.shape(("ellipse", 270, 270, 190, 40), soft=12), "ember", 0.25)
        # sparks rising
        for _ in range(16):
            c.glow(270 + c.r(-30, 30), 240 - c.r(0, 110), 1.6, "amber", c.r(0.3, 0.8))
    finish(c)


def back_camp_morning(c):
    """The camp on the first morning: the fire put out, a thread of smoke, the firs in a white sky."""
    c.mood = "morning"
    back_camp(c)


def back_office(c):
    """The exchange: a long counter with a brass scale, shelves of ledgers and jars, a lamp over it."""
    room(c, tone("ember", "night_deep", 0.78), tone("ember", "night_deep", 0.7), 206, "planks", 22)
    window_moon(c, 420, 40, 70, 90, shaft_to=((330, 206), (450, 206)))
    for y in (60, 110, 160):
        shelf(c, 30, 380, y, depth=0.1)
    counter = [("rect", 0, 196, W, 270), ("rect", -4, 188, W + 4, 200)]
    cm = c.shape(*counter)
    c.paint(cm, tone("ember", "night_deep", 0.6), texture=0.1, tex_scale=8, lit=0.5, lit_r=2, vertical=(188, 270, 0.5))
    panels = [("rect", x, 210, x + 60, 258) for x in range(20, W, 90)]
    c.paint(c.shape(*panels), "night_deep", alpha=0.35, texture=0.05, lit=0.3)
    # the scale and a stack of coins on the counter
    sc = [("rect", 268, 150, 272, 190), ("line", [(236, 156), (304, 156)], 2.5), ("poly", [(226, 176), (246, 176), (236, 168)]),
          ("poly", [(294, 176), (314, 176), (304, 168)]), ("rect", 256, 186, 284, 190)]
    c.paint(c.shape(*sc), tone("amber", "night", 0.35), texture=0.05, lit=0.7, lit_r=1, shade=0.4)
    c.paint(c.shape(*[("ellipse", 360 + k * 2, 186 - k * 3, 10, 2.5) for k in range(5)]), "amber", texture=0.05, lit=0.6, lit_r=1)
    lantern(c, 150, 70, 1.2, hang=0)
    c.light(c.shape(("ellipse", 150, 196, 170, 30), soft=16), "amber", 0.2)
    finish(c)


def back_alley(c):
    """The alley behind the square: tall crooked walls, washing on a line, crates, a lit window."""
    night_sky(c, horizon=0.5, moon=(250, 30), moon_r=9, stars=25)
    c.paint(c.shape(("poly", [(150, 0), (390, 0), (330, 170), (210, 170)])), "dusk", depth=0.3, alpha=0.2, texture=0)
    rooftops(c, 176, 40, 70, "dusk", 0.5, lit_share=0.3, x0=190, x1=350, wmin=30, wmax=44)
    c.fog(120, 180, 0.3)
    street = c.shape(("poly", [(-20, H + 10), (W + 20, H + 10), (292, 176), (250, 176)]))
    cobbles(c, street, "ash", depth=0.1, scale=3)
    c.paint(street, "night_deep", alpha=0.4, texture=0, vertical=(176, H, -0.5))
    gutter = c.shape(("line", [(270, 178), (262, H)], 3))
    c.paint(gutter, "night_deep", alpha=0.5, texture=0)
    street_side(c, "left", -20, 252, -60, 70, H + 10, 178, tone("night", "ember", 0.1), 4, 0.3)
    street_side(c, "right", W + 20, 290, -50, 76, H + 10, 178, tone("night", "ash", 0.4), 4, 0.25)
    # washing on a line across
    line = [(170, 70), (270, 84), (370, 66)]
    c.paint(c.shape(("line", line, 1.2)), "night_deep", texture=0)
    cloth = []
    for x, w, h in ((196, 16, 26), (226, 20, 18), (292, 14, 30), (320, 20, 20)):
        y = 70 + 14 * (1 - abs(x - 270) / 120)
        cloth.append(("poly", [(x, y), (x + w, y + 1), (x + w + 2, y + h), (x - 1, y + h + 2)]))
    c.paint(c.shape(*cloth), tone("bone", "dusk", 0.35), texture=0.1, lit=0.4, lit_r=1, shade=0.3)
    crates = [("rect", 100, 250, 160, 300), ("rect", 112, 216, 152, 252), ("rect", 390, 262, 450, 306), ("ellipse", 470, 296, 18, 14)]
    c.paint(c.shape(*crates), tone("ember", "night_deep", 0.75), texture=0.12, tex_scale=3, lit=0.5, lit_r=2, shade=0.4)
    lantern(c, 88, 130, 1.1, hang=96)
    c.light(c.shape(("ellipse", 120, 270, 110, 22), soft=12), "amber", 0.25)
    c.fog(220, 310, 0.12)
    finish(c)


def back_shop(c):
    """The manjuu stall: a red awning, trays of white buns steaming under a lamp, the street behind."""
    night_sky(c, horizon=0.5, moon=(70, 30), moon_r=10, stars=20)
    rooftops(c, 130, 30, 50, "dusk", 0.5, lit_share=0.3)
    c.fog(90, 136, 0.3)
    c.paint(c.shape(("rect", 0, 130, W, H)), tone("night", "ash", 0.2), texture=0.1)
    # the stall: posts, counter, awning with stripes
    stall = [("rect", 40, 60, 52, 250), ("rect", 488, 60, 500, 250), ("rect", 30, 176, 510, 256)]
    c.paint(c.shape(*stall), tone("ember", "night_deep", 0.7), texture=0.12, tex_scale=5, lit=0.5, lit_r=2, shade=0.3)
    c.paint(c.shape(("rect", 22, 168, 518, 180)), tone("ember", "night_deep", 0.55), texture=0.1, lit=0.6, lit_r=1)
    awn = ("poly", [(-10, 22), (W + 10, 22), (W + 10, 66), (-10, 76)])
    am = c.shape(awn)
    c.paint(am, "blood", texture=0.1, tex_scale=6, lit=0.3, shade=0.3, vertical=(22, 76, 0.3))
    stripes = [("poly", [(x, 22), (x + 30, 22), (x + 30, 67 + 10 * (1 - x / W)), (x, 68 + 10 * (1 - x / W))]) for x in range(-10, W, 60)]
    c.paint(c.shape(*stripes) * am, "bone", alpha=0.85, texture=0.1)
    scallops = [("ellipse", x + 15, 72 + 9 * (1 - x / W), 15, 8) for x in range(-10, W, 30)]
    c.paint(c.shape(*scallops), "blood", texture=0.1, shade=0.4)
    c.paint(c.shape(("rect", -10, 0, W + 10, 24)), "night_deep", texture=0.05)
    buns = []
    for row, y in enumerate((150, 166)):
        for k in range(10):
            x = 76 + k * 40 + row * 20
            if x < 470:
                buns.append(("ellipse", x, y, 15, 9))
    bm = c.shape(*buns)
    c.paint(bm, "bone", texture=0.06, tex_scale=3, lit=0.4, lit_r=2, shade=0.5)
    c.paint(c.shape(*[("ellipse", b[1] - 3, b[2] - 3, 5, 2.5) for b in buns]), "moon", alpha=0.5, texture=0)
    for k in range(6):  # steam
        x = 110 + k * 62
        c.paint(c.shape(("line", [(x, 140), (x + 6, 120), (x - 4, 100), (x + 3, 84)], 5), soft=3), "bone", alpha=0.18, texture=0)
    lantern(c, 270, 110, 1.3, colour="amber", hang=60)
    if not morning(c):
        c.light(c.shape(("ellipse", 270, 170, 220, 50), soft=16), "amber", 0.22)
    finish(c)


def back_shop_morning(c):
    """The manjuu stall on the first morning: the buns' colour plain to see in the daylight."""
    c.mood = "morning"
    back_shop(c)


def back_smithy(c):
    """The arms shop: blades and axes hung on a dark wall, an anvil, the forge glowing at the right."""
    room(c, tone("ash", "night_deep", 0.55), tone("ash", "night_deep", 0.72), 226, "stone", 18, planks=False)
    # the forge: a brick hearth with fire in its mouth, a hood above
    forge = [("rect", 360, 120, 520, 236), ("poly", [(350, 120), (530, 120), (490, 20), (390, 20)]), ("rect", 410, -10, 470, 22)]
    fm = c.shape(*forge)
    c.paint(fm, tone(tone("ember", "ash", 0.5), "night_deep", 0.72), texture=0.12, tex_scale=4, lit=0.3, lit_r=2, shade=0.3)
    stone_courses(c, fm, 9, 0.45)
    mouth = c.shape(("rect", 392, 160, 488, 214), ("ellipse", 440, 160, 48, 24))
    c.paint(mouth, "night_deep", texture=0)
    fire(c, 440, 212, 40, 44)
    c.light(mouth, "ember", 0.4)
    c.light(c.shape(("ellipse", 420, 236, 200, 40), soft=16), "ember", 0.3)
    # blades on the wall
    hung = []
    for k, x in enumerate(range(40, 320, 48)):
        if k % 3 == 2:  # an axe: a haft and a bearded head curving out to its edge
            hung += [("rect", x - 2, 40, x + 2, 156), ("poly", [(x + 2, 48), (x + 14, 44), (x + 26, 34), (x + 30, 56), (x + 26, 80), (x + 14, 70), (x + 2, 66)])]
        else:
            hung += [("poly", [(x - 4, 130), (x, 36), (x + 4, 130)]), ("rect", x - 12, 130, x + 12, 135), ("rect", x - 2, 135, x + 2, 156)]
    c.paint(c.shape(*hung), tone("moon", "ash", 0.5), texture=0.06, lit=0.8, lit_r=1, shade=0.5)
    c.light(c.shape(*hung), "ember", 0.15)
    anvil = [("poly", [(120, 216), (250, 216), (236, 232), (140, 232)]), ("poly", [(100, 216), (120, 216), (120, 222)]), ("rect", 164, 232, 206, 270), ("rect", 146, 270, 224, 280)]
    c.paint(c.shape(*anvil), "night_deep", texture=0.06, lit=0.6, lit_r=2, shade=0.2)
    c.paint(c.shape(("rect", 124, 214, 246, 217)), "ember", alpha=0.6, texture=0)
    c.fog(150, 236, 0.1, "ember")
    finish(c)


def back_inn(c):
    """まどろみ亭's lobby: plank walls, a bench and a made bed, a hanging lamp, the castle in the window."""
    room(c, tone("ember", "night_deep", 0.72), tone("ember", "night_deep", 0.62), 216, "planks", 24)
    wm = window_moon(c, 396, 40, 90, 80, bars=False)
    sub = Canvas(W, H, c.seed + 1)
    sub.img = c.img.copy()
    sub.mood = getattr(c, "mood", "night")   # the window's sky: the night, or the first morning
    night_sky(sub, horizon=0.38, moon=None, stars=20)
    castle_far(sub, 441, 110, 0.42, depth=0.3)
    c.img = c.img * (1 - wm[..., None]) + sub.img * wm[..., None]
    frame = [("rect", 390, 34, 492, 40), ("rect", 390, 118, 492, 126), ("rect", 390, 34, 396, 126), ("rect", 486, 34, 492, 126), ("rect", 438, 34, 442, 126)]
    c.paint(c.shape(*frame), tone("ember", "night_deep", 0.8), texture=0.05, lit=0.5, lit_r=1)
    bed = [("rect", 250, 170, 262, 262), ("rect", 250, 200, 380, 250), ("rect", 370, 190, 382, 262)]
    c.paint(c.shape(*bed), tone("ember", "night_deep", 0.66), texture=0.1, lit=0.4, lit_r=2, shade=0.3)
    c.paint(c.shape(("rect", 262, 190, 372, 212), ("ellipse", 280, 190, 16, 7)), "bone", texture=0.06, lit=0.3, shade=0.4)
    c.paint(c.shape(("rect", 262, 204, 372, 232)), tone("blood", "night", 0.3), texture=0.08, lit=0.3, shade=0.3)
    rug = c.shape(("ellipse", 250, 284, 170, 24))
    c.paint(rug, tone("blood", "night_deep", 0.45), texture=0.15, tex_scale=3, shade=0.2)
    c.paint(rug - c.shape(("ellipse", 250, 284, 160, 20)), "amber", alpha=0.35, texture=0)
    side = [("rect", 396, 214, 430, 220), ("rect", 410, 220, 416, 262)]
    c.paint(c.shape(*side), tone("ember", "night_deep", 0.66), texture=0.1, lit=0.5, lit_r=1)
    c.paint(c.shape(("rect", 408, 200, 418, 214)), "bone", texture=0.05, lit=0.4)
    c.glow(413, 194, 50, "amber", 0.35)
    c.glow(413, 194, 3, "bone", 0.8)
    shelf(c, 250, 380, 120, depth=0.05)
    keys = [("line", [(60 + k * 14, 120), (60 + k * 14, 140)], 1.2) for k in range(6)] + [("ellipse", 60 + k * 14, 144, 3, 4) for k in range(6)] + [("rect", 50, 116, 140, 120)]
    c.paint(c.shape(*keys), tone("amber", "night", 0.4), texture=0, lit=0.6, lit_r=1)
    bench = [("rect", 40, 220, 210, 232), ("rect", 52, 232, 62, 270), ("rect", 190, 232, 200, 270)]
    c.paint(c.shape(*bench), tone("ember", "night_deep", 0.7), texture=0.1, lit=0.5, lit_r=1, shade=0.3)
    lantern(c, 150, 96, 1.3, hang=0)
    c.light(c.shape(("ellipse", 150, 226, 190, 40), soft=16), "amber", 0.25)
    c.light(c.shape(("ellipse", 150, 100, 160, 110), soft=30), "amber", 0.12)
    finish(c)


def back_inn_morning(c):
    """まどろみ亭's lobby on the first morning: a white sky in the window, the castle in it dark."""
    c.mood = "morning"
    back_inn(c)


def back_bathhouse(c):
    """煤落としの湯, the bathhouse behind the street: a tiled hall, a painted mountain under the moon on
    its back wall, the big wooden bath steaming below it, pails stacked by the indigo curtain of the way
    in, the pipe that brings the castle's heat, one lamp in the steam."""
    room(c, tone("ember", "night_deep", 0.74), tone("ash", "night_deep", 0.6), 226, "planks", 26, planks=False)
    # the tiled lower wall, pale blue-grey, small square tiles
    tiles = c.shape(("rect", 0, 150, W, 226))
    c.paint(tiles, tone("haze", "night", 0.55), texture=0.06, tex_scale=6, vertical=(150, 226, -0.2))
    joints = [("line", [(0, y), (W, y)], 0.8) for y in range(150, 226, 12)] + [("line", [(x, 150), (x, 226)], 0.8) for x in range(0, W, 12)]
    c.paint(c.shape(*joints) * tiles, "night_deep", alpha=0.3, texture=0)
    # the mural: a snow-capped mountain under the moon, painted on a pale panel
    panel = c.shape(("rect", 150, 26, 470, 148))
    c.paint(panel, tone("haze", "dusk", 0.4), texture=0.05, vertical=(26, 148, -0.3))
    sub = Canvas(W, H, c.seed + 1)
    sub.img = c.img.copy()
    sub.moon(400, 52, 10, halo=4, strength=0.7)
    sub.paint(sub.shape(("poly", [(150, 148), (214, 96), (246, 60), (274, 84), (296, 72), (336, 108), (404, 96), (470, 132), (470, 148)])),
              tone("dusk", "haze", 0.2), texture=0.05, lit=0.5, lit_r=2)
    sub.paint(sub.shape(("poly", [(230, 78), (246, 60), (274, 84), (286, 78), (296, 72), (308, 84), (292, 86), (274, 94), (258, 82), (240, 88)])),
              "bone", texture=0.05, lit=0.3)
    sub.paint(sub.shape(("poly", [(150, 148), (200, 122), (260, 136), (330, 118), (420, 134), (470, 126), (470, 148)])), tone("moss", "night", 0.5), texture=0.08)
    c.img = c.img * (1 - panel[..., None]) + sub.img * panel[..., None]
    frame = [("rect", 144, 20, 476, 26), ("rect", 144, 148, 476, 154), ("rect", 144, 20, 150, 154), ("rect", 470, 20, 476, 154)]
    c.paint(c.shape(*frame), tone("ember", "night_deep", 0.8), texture=0.05, lit=0.5, lit_r=1)
    # the pipe from the castle's side along the ceiling and down into the bath
    pipe = [("rect", 480, 8, W, 18), ("rect", 480, 8, 490, 232)]
    c.paint(c.shape(*pipe), tone("ember", "ash", 0.55), texture=0.08, lit=0.6, lit_r=1, shade=0.4)
    for y in (60, 130, 196):
        c.paint(c.shape(("rect", 476, y, 494, y + 5)), "night_deep", alpha=0.6, texture=0)
    # the curtain of the way in, at the left: two indigo panels with a slit, hanging from a rod
    c.paint(c.shape(("rect", 10, 40, 110, 226)), "night_deep", texture=0.03)
    c.paint(c.shape(("rect", 4, 36, 116, 41)), tone("ember", "night_deep", 0.7), texture=0, lit=0.5, lit_r=1)
    noren = [("poly", [(12, 41), (58, 41), (58, 120), (12, 124)]), ("poly", [(62, 41), (108, 41), (108, 124), (62, 120)])]
    c.paint(c.shape(*noren), "dusk", texture=0.1, tex_scale=4, lit=0.4, lit_r=2, shade=0.3)
    c.paint(c.shape(*[("line", [(48 + k * 12, 92), (52 + k * 12, 82), (46 + k * 12, 74), (50 + k * 12, 64)], 2.4) for k in range(3)]),
            "bone", alpha=0.75, texture=0)  # the bath's mark: three threads of steam
    # the bath: a long wooden tub across the front, its water catching the lamp and the moon
    tub = c.shape(("rect", 150, 212, 540, 276))
    c.paint(tub, tone("ember", "night_deep", 0.62), texture=0.12, tex_scale=4, lit=0.5, lit_r=2, shade=0.3)
    staves = [("line", [(x, 214), (x, 276)], 1.0) for x in range(160, 540, 22)]
    c.paint(c.shape(*staves) * tub, "night_deep", alpha=0.35, texture=0)
    c.paint(c.shape(("rect", 146, 204, 540, 214)), tone("ember", "night_deep", 0.5), texture=0.08, lit=0.7, lit_r=1)
    water = c.shape(("rect", 156, 196, 540, 205))
    c.paint(water, tone("haze", "dusk", 0.4), texture=0.08, tex_scale=3)
    c.light(c.shape(("ellipse", 300, 200, 60, 3), soft=2), "amber", 0.4)
    # pails stacked by the way in
    pails = []
    for x, y in ((30, 254), (76, 254), (53, 228)):
        pails += [("poly", [(x - 20, y - 22), (x + 20, y - 22), (x + 16, y + 4), (x - 16, y + 4)])]
    c.paint(c.shape(*pails), tone("ember", "night_deep", 0.55), texture=0.12, tex_scale=3, lit=0.6, lit_r=2, shade=0.5)
    bands = [("line", [(x - 18, y - 14), (x + 18, y - 14)], 1.6) for x, y in ((30, 254), (76, 254), (53, 228))]
    c.paint(c.shape(*bands), "ash", texture=0, lit=0.6, lit_r=1)
    # the floor's wet boards catch the light
    c.light(c.shape(("ellipse", 270, 300, 220, 20), soft=12), "moon", 0.08)
    lantern(c, 130, 70, 1.2, hang=0)
    c.light(c.shape(("ellipse", 140, 180, 170, 110), soft=30), "amber", 0.14)
    # steam over everything, thickest over the water
    c.fog(120, 210, 0.4, "bone", scale=40)
    c.fog(40, 140, 0.18, "bone", scale=50)
    finish(c)


def back_plaza(c):
    """The square: a dry fountain of stone, the notice board, houses round it, the castle's light."""
    night_sky(c, horizon=0.5, moon=(80, 42), moon_r=13, stars=40)
    castle_far(c, 440, 120, 0.55, depth=0.5)
    rooftops(c, 150, 30, 56, "dusk", 0.5, lit_share=0.3, wmin=40, wmax=64)
    c.fog(110, 160, 0.3)
    rooftops(c, 170, 30, 60, tone("night", "ash", 0.25), 0.25, lit_share=0.4, x0=-40, x1=150, wmin=46, wmax=70)
    sq = c.shape(("rect", 0, 166, W, H))
    cobbles(c, sq, "ash", depth=0.1, scale=3.5)
    c.paint(sq, "night_deep", alpha=0.25, texture=0, vertical=(166, H, -0.5))
    # the fountain: a round basin, a column and a dry bowl
    c.paint(c.shape(("ellipse", 280, 262, 150, 30)), "night_deep", alpha=0.5, texture=0, lit=0)
    basin = [("ellipse", 280, 246, 140, 26), ("rect", 140, 222, 420, 248)]
    c.paint(c.shape(*basin), tone("ash", "night", 0.25), texture=0.12, tex_scale=4, lit=0.5, lit_r=2, shade=0.3)
    c.paint(c.shape(("ellipse", 280, 222, 140, 24)), tone("ash", "moon", 0.2), texture=0.1, lit=0.3)
    c.paint(c.shape(("ellipse", 280, 224, 124, 18)), tone("night", "ash", 0.2), texture=0.12)
    col = [("rect", 266, 150, 294, 224), ("ellipse", 280, 150, 44, 10), ("rect", 274, 120, 286, 150), ("ellipse", 280, 118, 14, 8)]
    c.paint(c.shape(*col), tone("ash", "night", 0.15), texture=0.1, tex_scale=4, lit=0.6, lit_r=2, shade=0.4)
    # the notice board with papers
    board = [("rect", 452, 120, 530, 190), ("rect", 460, 190, 466, 250), ("rect", 516, 190, 522, 250), ("poly", [(444, 122), (491, 104), (538, 122)])]
    c.paint(c.shape(*board), tone("ember", "night_deep", 0.72), texture=0.1, lit=0.5, lit_r=1, shade=0.3)
    papers = [("rect", 460, 130, 486, 160), ("rect", 492, 128, 520, 150), ("rect", 490, 156, 516, 184), ("rect", 464, 164, 484, 184)]
    c.paint(c.shape(*papers), "bone", texture=0.1, tex_scale=2, lit=0.3, shade=0.3)
    if morning(c):
        # the dry fountain running again: a thin jet from the bowl, water in the basin
        c.paint(c.shape(("ellipse", 280, 224, 118, 15)), tone("haze", "bone", 0.25), alpha=0.8, texture=0.12, tex_scale=3)
        jet = [("line", [(280, 112), (278, 96), (270, 100), (262, 130), (256, 222)], 1.6), ("line", [(280, 112), (284, 96), (292, 102), (298, 132), (304, 222)], 1.6)]
        c.paint(c.shape(*jet, soft=0.6), "bone", alpha=0.8, texture=0)
        ripples = [("ellipse", 280, 224, 20 + k * 18, 3 + k * 2) for k in range(4)]
        rm = c.shape(*ripples) - c.shape(*[("ellipse", 280, 224, 18 + k * 18, 2 + k * 2) for k in range(4)])
        c.paint(np.clip(rm, 0, 1), "bone", alpha=0.5, texture=0)
    lantern(c, 96, 170, 1.0, post=250)
    if not morning(c):
        c.light(c.shape(("ellipse", 96, 254, 70, 14), soft=8), "amber", 0.3)
    c.fog(200, 300, 0.1)
    finish(c)


def back_plaza_morning(c):
    """The square on the first morning: the fountain running again under a white sky."""
    c.mood = "morning"
    back_plaza(c)


def back_ajito_door(c):
    """The tannery by the hideout: hides stretched on frames, a door open on stairs climbing inside."""
    night_sky(c, horizon=0.5, moon=(70, 36), moon_r=11, stars=20)
    rooftops(c, 120, 30, 50, "dusk", 0.5, lit_share=0.2)
    c.fog(80, 128, 0.3)
    house = [("rect", 150, 40, 400, 250), ("poly", [(130, 44), (275, -20), (420, 44)])]
    c.paint(c.shape(*house), tone("night", "ash", 0.3), texture=0.1, tex_scale=6, lit=0.4, lit_r=3, shade=0.3)
    c.paint(c.shape(("poly", [(130, 44), (275, -20), (420, 44)])), "night_deep", texture=0.08, lit=0.5, lit_r=2)
    door = c.shape(("rect", 220, 110, 320, 250))
    c.paint(door, "night_deep", texture=0)
    steps = [("rect", 226 + i * 9, 236 - i * 18, 316, 250 - i * 18) for i in range(7)]
    c.paint(c.shape(*steps) * door, tone("ember", "night_deep", 0.65), texture=0.1, lit=0.6, lit_r=1)
    c.light(door * np.clip((250 - c.yy) / 140, 0, 1), "amber", 0.25)
    lantern(c, 270, 96, 0.9, hang=80)
    ground = c.shape(("rect", 0, 246, W, H))
    cobbles(c, ground, "ash", depth=0.1, scale=3)
    for x0 in (30, 430):  # frames with hides
        fr = [("rect", x0, 130, x0 + 6, 276), ("rect", x0 + 84, 130, x0 + 90, 276), ("rect", x0, 136, x0 + 90, 142)]
        c.paint(c.shape(*fr), tone("ember", "night_deep", 0.75), texture=0.1, lit=0.5, lit_r=1)
        hide = ("poly", [(x0 + 12, 146), (x0 + 78, 146), (x0 + 72, 200), (x0 + 80, 244), (x0 + 45, 236), (x0 + 10, 246), (x0 + 18, 200)])
        c.paint(c.shape(hide), tone("ember", "ash", 0.5), texture=0.15, tex_scale=4, lit=0.4, lit_r=2, shade=0.4)
    c.light(c.shape(("ellipse", 270, 260, 90, 14), soft=8), "amber", 0.25)
    finish(c)


def back_ajito(c):
    """The hideout's room under the roof: sloping beams, a table with a candle, a bed, a round window."""
    room(c, tone("ember", "night_deep", 0.76), tone("ember", "night_deep", 0.66), 214, "planks", 20)
    window_moon(c, 240, 40, 60, 56, shaft_to=((180, 214), (300, 214)), arch=True)
    beams = [("poly", [(0, 0), (60, 0), (0, 120)]), ("poly", [(W, 0), (W - 60, 0), (W, 120)]), ("rect", 0, 0, W, 14)]
    c.paint(c.shape(*beams), "night_deep", texture=0.08, lit=0.4, lit_r=2)
    table = [("rect", 300, 214, 450, 224), ("rect", 310, 224, 318, 272), ("rect", 432, 224, 440, 272)]
    c.paint(c.shape(*table), tone("ember", "night_deep", 0.66), texture=0.1, lit=0.6, lit_r=1, shade=0.3)
    things = [("rect", 350, 190, 356, 214), ("rect", 380, 204, 414, 214), ("ellipse", 426, 208, 8, 6)]
    c.paint(c.shape(*things), "bone", texture=0.1, lit=0.4, shade=0.4)
    c.glow(353, 184, 70, "amber", 0.4)
    c.glow(353, 184, 4, "bone", 0.8)
    bed = [("rect", 40, 200, 200, 250), ("rect", 36, 180, 48, 262)]
    c.paint(c.shape(*bed), tone("ember", "night_deep", 0.7), texture=0.1, lit=0.4, lit_r=2, shade=0.3)
    c.paint(c.shape(("rect", 48, 196, 200, 218)), tone("moss", "night", 0.3), texture=0.1, lit=0.3, shade=0.3)
    c.light(c.shape(("ellipse", 360, 240, 150, 40), soft=16), "amber", 0.22)
    finish(c)


def back_graveyard(c):
    """The old graveyard: leaning stones and crosses in the mist, a mausoleum, bare trees."""
    night_sky(c, horizon=0.6, moon=(84, 50), moon_r=16, stars=40)
    castle_far(c, 300, 150, 0.45, depth=0.68)
    hills(c, 160, 10, "dusk", 0.6, lit=0.1)
    c.fog(120, 170, 0.4)
    dead_tree(c, 470, 214, 190, "night", depth=0.35)
    ground = c.shape(("poly", [(0, 210), (200, 200), (W, 214), (W, H), (0, H)]))
    c.paint(ground, tone("moss", "night_deep", 0.6), texture=0.12, tex_scale=5)
    # the mausoleum
    mau = [("rect", 330, 120, 450, 226), ("poly", [(318, 124), (390, 84), (462, 124)]), ("rect", 384, 64, 396, 88), ("rect", 376, 72, 404, 78)]
    c.paint(c.shape(*mau), tone("ash", "night", 0.4), depth=0.15, texture=0.12, tex_scale=4, lit=0.6, lit_r=2, shade=0.3)
    c.paint(c.shape(("rect", 370, 150, 410, 226), ("ellipse", 390, 150, 20, 14)), "night_deep", texture=0)
    c.fog(170, 226, 0.3)
    stones = []
    for k in range(11):
        x = 20 + k * 48 + c.r(-8, 8)
        if 320 < x < 460:
            continue
        y = 236 + c.r(0, 50) + (k % 2) * 10
        sh = c.r(26, 46) * (0.6 + (y - 230) / 90)
        sw = sh * 0.55
        lean = c.r(-7, 7)
        if c.r() < 0.3:
            stones += [("poly", [(x - 3, y), (x + 3, y), (x + 3 + lean, y - sh), (x - 3 + lean, y - sh)]),
                       ("rect", x - sw * 0.5 + lean * 0.7, y - sh * 0.75, x + sw * 0.5 + lean * 0.7, y - sh * 0.62)]
        else:
            stones += [("poly", [(x - sw / 2, y), (x + sw / 2, y), (x + sw / 2 + lean, y - sh * 0.8), (x - sw / 2 + lean, y - sh * 0.8)]),
                       ("ellipse", x + lean, y - sh * 0.8, sw / 2, sw * 0.45)]
    c.paint(c.shape(*stones), tone("ash", "night", 0.25), texture=0.14, tex_scale=3, lit=0.7, lit_r=2, shade=0.4)
    c.fog(250, 316, 0.2)
    finish(c)


def stone_courses(c, mask, row, alpha=0.35):
    """The joints of coursed stone within a mask: rows of blocks, every other row shifted."""
    joints = []
    y, r = 0.0, 0
    while y < H:
        joints.append(("line", [(0, y), (W, y)], 1.0))
        off = (r % 2) * row
        for x in np.arange(-off, W, row * 2):
            joints.append(("line", [(x, y), (x, y + row)], 1.0))
        y += row
        r += 1
    c.paint(c.shape(*joints) * mask, "night_deep", alpha=alpha, texture=0)


def back_catacomb(c):
    """The catacombs: rows of arches going back into the dark, skulls in the wall niches, one candle."""
    c.gradient((0, "night_deep"), (1, tone("night_deep", "night", 0.5)))
    for depth, scale in ((0.55, 0.42), (0.32, 0.66), (0.0, 1.0)):
        cx = 270
        aw = 250 * scale
        spring = 316 - 240 * scale  # where the arches begin to curve
        items = [("rect", -40, -10, W + 40, 316)]
        cut = [("cut", ("rect", cx - aw / 2, spring, cx + aw / 2, 316)), ("cut", ("ellipse", cx, spring, aw / 2, aw / 2.2))]
        for side in (-1, 1):
            x = cx + side * aw * 1.15
            cut += [("cut", ("rect", x - aw * 0.38, spring + aw * 0.2, x + aw * 0.38, 316)), ("cut", ("ellipse", x, spring + aw * 0.2, aw * 0.38, aw * 0.34))]
        m = c.shape(*(items + cut))
        col = tone("ash", "night_deep", 0.5)
        c.paint(m, col, depth=depth, texture=0.12, tex_scale=5, lit=0.5, lit_r=3, shade=0.5, vertical=(0, 316, 0.3))
        stone_courses(c, m, 10 + 10 * scale, 0.3)
        niches = []
        for k in range(int(14 * scale) + 4):
            x, y = c.r(0, W), c.r(40, 290)
            niches.append(("ellipse", x, y, 5.5 * scale + 1, 5 * scale + 1))
        sm = c.shape(*niches) * m
        c.paint(sm, tone("bone", "night", 0.45), depth=depth, texture=0.1, lit=0.6, lit_r=1, shade=0.6)
        eyes = [("ellipse", n[1] + d * n[3] * 0.4, n[2] - n[4] * 0.1, n[3] * 0.22, n[4] * 0.25) for n in niches for d in (-1, 1)]
        c.paint(c.shape(*eyes) * m, "night_deep", alpha=0.9, texture=0)
        c.fog(spring - 40, 316, 0.2 * (1 - depth))
    c.paint(c.shape(("rect", 0, 292, W, H), soft=3), "night_deep", alpha=0.6, texture=0.1)
    c.paint(c.shape(("rect", 262, 266, 270, 294)), "bone", texture=0.05, lit=0.4)
    c.paint(c.shape(("ellipse", 266, 260, 2.5, 5.5)), "amber", texture=0)
    c.glow(266, 260, 130, "amber", 0.4)
    c.glow(266, 260, 5, "bone", 0.8)
    finish(c, 0.45)


def back_chapel(c):
    """The cursed chapel: a violet rose window with a cross, rows of pews sunk in a dark mist."""
    room(c, tone("curse", "night_deep", 0.75), tone("night", "night_deep", 0.5), 222, "stone", 18, planks=False)
    nave = [("poly", [(150, 222), (150, 80), (270, 10), (390, 80), (390, 222)])]
    c.paint(c.shape(*nave), tone("curse", "night_deep", 0.6), depth=0.1, texture=0.1, lit=0.3, lit_r=3)
    for x in (60, 480):
        c.paint(c.shape(("rect", x - 18, 0, x + 18, 230)), tone("ash", "night_deep", 0.6), texture=0.1, lit=0.5, lit_r=3, shade=0.4)
    win = c.shape(("rect", 226, 80, 314, 160), ("ellipse", 270, 80, 44, 44))
    c.paint(win, "curse", texture=0.15, tex_scale=4)
    lead = [("line", [(270, 36), (270, 160)], 7), ("line", [(236, 82), (304, 82)], 7),
            ("line", [(226, 120), (314, 120)], 1.5), ("line", [(248, 40), (248, 160)], 1.5), ("line", [(292, 40), (292, 160)], 1.5)]
    c.paint(c.shape(*lead) * win, "night_deep", texture=0)
    c.glow(270, 100, 120, "curse", 0.5)
    c.shaft((270, 110), (140, 316), (400, 316), "curse", 0.18, soft=10)
    pews = []
    for k, y in enumerate((236, 262, 292)):
        for x0, x1 in ((30 - k * 20, 230), (310, 510 + k * 20)):
            pews += [("rect", x0, y, x1, y + 8), ("rect", x0, y + 8, x1, y + 22)]
    c.paint(c.shape(*pews), tone("ember", "night_deep", 0.8), texture=0.1, lit=0.5, lit_r=1, shade=0.3)
    c.fog(200, 300, 0.35, colour="curse")
    c.fog(240, 316, 0.3, colour="night_deep")
    finish(c, 0.45)


def back_forest(c):
    """The forest's edge: rows of firs going back into the fog, moonlight falling between them."""
    night_sky(c, horizon=0.55, moon=(90, 46), moon_r=14, stars=30)
    hills(c, 130, 14, "dusk", 0.65, lit=0.1)
    forest_row(c, 150, 40, 70, "dusk", 0.5, 30)
    c.fog(110, 160, 0.3)
    forest_row(c, 200, 70, 120, "night", 0.22, 20)
    c.fog(160, 206, 0.18)
    c.shaft((90, 20), (150, 316), (260, 316), "moon", 0.1, soft=14)
    forest_row(c, 250, 150, 240, "night_deep", 0.12, 6, spread=(-60, 120))
    forest_row(c, 252, 150, 250, "night_deep", 0.12, 6, spread=(420, 600))
    path = c.shape(("poly", [(180, H), (380, H), (300, 236), (262, 236)]))
    ground = c.shape(("rect", 0, 236, W, H))
    c.paint(ground, tone("moss", "night_deep", 0.55), texture=0.14, tex_scale=4)
    c.paint(path, tone("ash", "night_deep", 0.55), texture=0.14, tex_scale=3, vertical=(200, H, -0.3))
    grass = [("line", [(x, 250 + (x * 7) % 60), (x + c.r(-3, 3), 240 + (x * 7) % 60 - c.r(6, 14))], 1.2) for x in range(0, W, 4) if not 200 < x < 360]
    c.paint(c.shape(*grass), tone("moss", "night_deep", 0.3), texture=0.05, lit=0.3, lit_r=1)
    c.fog(220, 316, 0.12)
    finish(c)


def back_hunter_tree(c):
    """猟師の木: the hunter's great old tree at the forest's edge, a broad trunk with rungs nailed up it to
    a plank platform in its limbs, a rope hanging, pelts stretched on a frame beside it, firs behind in
    the fog, the moon between the branches."""
    night_sky(c, horizon=0.55, moon=(120, 40), moon_r=12, stars=30)
    hills(c, 132, 12, "dusk", 0.65, lit=0.1)
    forest_row(c, 156, 40, 70, "dusk", 0.5, 28)
    c.fog(112, 162, 0.3)
    forest_row(c, 206, 70, 120, "night", 0.24, 16)
    c.fog(164, 210, 0.18)
    ground = c.below(c.ridge(240, 5, 90))
    c.paint(ground, tone("moss", "night_deep", 0.55), texture=0.14, tex_scale=4)
    # the great tree: a trunk widening to its roots, limbs spreading out of the picture's top
    limbs = []
    for x, y, ang, ln, wd in ((420, 120, -58, 150, 16), (436, 80, -20, 100, 12), (452, 110, 30, 110, 14), (430, 60, -70, 170, 10)):
        branch(limbs, x, y, ang, ln, wd, 3, c)
    trunk = [("poly", [(372, H), (392, 200), (402, 60), (408, -10), (470, -10), (466, 70), (478, 200), (520, H)]),
             ("poly", [(350, H), (392, 252), (404, H)]), ("poly", [(500, H), (470, 250), (540, 300), (540, H)])]
    tm = c.shape(*trunk, *limbs)
    c.paint(tm, tone("ember", "night_deep", 0.8), texture=0.16, tex_scale=3, lit=0.6, lit_r=3, shade=0.4)
    bark = [("line", [(x, 40), (x + c.r(-6, 6), 150), (x + c.r(-8, 8), 290)], 1.4) for x in range(408, 470, 9)]
    c.paint(c.shape(*bark) * tm, "night_deep", alpha=0.4, texture=0)
    rungs = [("rect", 396, y, 432, y + 4) for y in range(140, 250, 22)]
    c.paint(c.shape(*rungs), tone("ember", "ash", 0.6), depth=0.02, texture=0.1, lit=0.7, lit_r=1, shade=0.4)
    # the platform in its limbs, and the rope hanging from it
    deck = [("poly", [(300, 92), (470, 86), (474, 98), (302, 104)]), ("line", [(312, 104), (392, 150)], 3), ("line", [(350, 104), (400, 128)], 2.5)]
    c.paint(c.shape(*deck), tone("ember", "ash", 0.55), texture=0.12, tex_scale=3, lit=0.7, lit_r=1, shade=0.5)
    rails = [("line", [(304, 92), (304, 70)], 2), ("line", [(304, 72), (400, 66)], 2), ("line", [(360, 90), (360, 68)], 2)]
    c.paint(c.shape(*rails), tone("ember", "night_deep", 0.6), texture=0, lit=0.5, lit_r=1)
    c.paint(c.shape(("line", [(330, 104), (334, 170), (330, 214)], 1.6)), tone("bone", "ash", 0.5), texture=0)
    lantern(c, 440, 76, 0.9, hang=64, strength=0.8)
    # pelts stretched on a frame of poles at the left
    frame = [("line", [(60, 250), (74, 150)], 3), ("line", [(170, 250), (156, 150)], 3), ("line", [(66, 156), (166, 156)], 3)]
    c.paint(c.shape(*frame), tone("ember", "night_deep", 0.7), texture=0.05, lit=0.5, lit_r=1)
    pelts = [("poly", [(80, 160), (112, 158), (116, 200), (106, 236), (94, 238), (80, 200)]),
             ("poly", [(120, 160), (152, 158), (150, 196), (142, 226), (128, 228), (118, 196)])]
    c.paint(c.shape(*pelts), tone("ash", "ember", 0.25), texture=0.18, tex_scale=2, lit=0.5, lit_r=2, shade=0.4)
    c.paint(c.shape(*[("line", [(x, 162), (x, 162 + 8)], 1) for x in range(82, 152, 6)]), "night_deep", alpha=0.5, texture=0)
    c.shaft((120, 0), (170, 316), (280, 316), "moon", 0.09, soft=14)
    grass = [("line", [(x, 250 + (x * 7) % 60), (x + c.r(-3, 3), 240 + (x * 7) % 60 - c.r(6, 14))], 1.2) for x in range(0, W, 5)]
    c.paint(c.shape(*grass), tone("moss", "night_deep", 0.3), texture=0.05, lit=0.3, lit_r=1)
    c.fog(220, 316, 0.12)
    finish(c)


def back_forest_path(c):
    """The game trail in the forest where the lost pedlar rests: a narrow way winding off between ferns
    and firs into the fog, a cut stump beside it, a fallen log mossed over, a little moonlight."""
    night_sky(c, horizon=0.5, moon=(430, 38), moon_r=11, stars=24)
    forest_row(c, 140, 40, 70, "dusk", 0.52, 32)
    c.fog(100, 150, 0.32)
    forest_row(c, 196, 70, 130, "night", 0.26, 18)
    c.fog(150, 202, 0.2)
    forest_row(c, 240, 150, 230, "night_deep", 0.12, 4, spread=(-40, 90))
    forest_row(c, 244, 150, 240, "night_deep", 0.12, 4, spread=(470, 580))
    ground = c.below(c.ridge(206, 4, 90))
    c.paint(ground, tone("moss", "night_deep", 0.58), texture=0.14, tex_scale=4, vertical=(206, H, 0.3))
    way = [(120, H), (360, H), (318, 282), (296, 262), (306, 240), (330, 222), (312, 210), (290, 204), (280, 205), (296, 216),
           (270, 236), (252, 262), (232, 286)]
    path = c.shape(("poly", smooth_path(way)))
    c.paint(path, tone("ash", "night_deep", 0.55), texture=0.16, tex_scale=3, vertical=(204, H, -0.35), lit=0.3, lit_r=2)
    stones = [("ellipse", c.r(150, 340), c.r(270, 312), c.r(3, 7), c.r(2, 4)) for _ in range(14)]
    c.paint(c.shape(*stones) * path, tone("ash", "moon", 0.15), texture=0.05, lit=0.6, lit_r=1, shade=0.5)
    # the stump beside the path and the fallen log behind it
    log = c.shape(("poly", [(340, 232), (480, 218), (484, 236), (344, 250)]))
    c.paint(log, tone("ember", "night_deep", 0.76), texture=0.14, tex_scale=3, lit=0.5, lit_r=2, shade=0.4)
    c.paint(c.shape(("ellipse", 480, 227, 6, 9)), tone("ember", "ash", 0.5), texture=0.1)
    c.paint(c.shape(("ellipse", 410, 228, 50, 6)) * log, "moss", alpha=0.7, texture=0.2, tex_scale=2)
    stump = c.shape(("poly", [(76, 266), (86, 230), (148, 230), (158, 266)]), ("ellipse", 117, 230, 31, 8))
    c.paint(stump, tone("ember", "night_deep", 0.72), texture=0.14, tex_scale=3, lit=0.6, lit_r=2, shade=0.4)
    c.paint(c.shape(("ellipse", 117, 230, 29, 7)), tone("amber", "ash", 0.55), texture=0.08)
    rings = c.shape(("ellipse", 117, 230, 22, 5)) - c.shape(("ellipse", 117, 230, 18, 3.8))
    c.paint(np.clip(rings, 0, 1), tone("ember", "night_deep", 0.6), alpha=0.6, texture=0)
    ferns = []
    for x0 in list(np.linspace(0, 110, 4)) + list(np.linspace(400, 540, 4)):
        for k in range(7):
            ang = math.radians(-70 + k * 23)
            ferns.append(("line", [(x0, 316), (x0 + math.sin(ang) * 24, 316 - math.cos(ang) * 28 - 6), (x0 + math.sin(ang) * 42, 316 - math.cos(ang) * 36)], 2.2))
    c.paint(c.shape(*ferns), tone("moss", "night_deep", 0.3), texture=0.1, lit=0.5, lit_r=1, shade=0.3)
    c.shaft((420, 0), (250, 316), (360, 316), "moon", 0.08, soft=14)
    c.fog(200, 316, 0.12)
    finish(c)


def smooth_path(pts, steps=6):
    """A closed outline through the points, rounded (Catmull-Rom)."""
    out = []
    n = len(pts)
    for i in range(n):
        p0, p1, p2, p3 = pts[i - 1], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        for k in range(steps):
            t = k / steps
            out.append(tuple(0.5 * (2 * p1[j] + (-p0[j] + p2[j]) * t + (2 * p0[j] - 5 * p1[j] + 4 * p2[j] - p3[j]) * t * t
                                    + (-p0[j] + 3 * p1[j] - 3 * p2[j] + p3[j]) * t ** 3) for j in (0, 1)))
    return out


def mushrooms(c, cx, cy, rx, ry, n):
    caps = []
    stems = []
    for k in range(n):
        a = 2 * math.pi * k / n
        x, y = cx + math.cos(a) * rx, cy + math.sin(a) * ry
        s = 0.8 + 0.5 * (y - cy + ry) / (2 * ry)
        stems.append(("rect", x - 2 * s, y - 8 * s, x + 2 * s, y))
        caps.append(("ellipse", x, y - 8 * s, 8 * s, 5 * s))
    c.paint(c.shape(*stems), "bone", texture=0.05, shade=0.4)
    cm = c.shape(*caps)
    c.paint(cm, "blood", texture=0.1, lit=0.5, lit_r=1, shade=0.4)
    spots = [("ellipse", cp[1] + c.r(-3, 3), cp[2] - 1.5, 1.4, 1.1) for cp in caps]
    c.paint(c.shape(*spots) * cm, "bone", texture=0)
    c.light(c.shape(("ellipse", cx, cy, rx + 20, ry + 8), soft=10), "blood", 0.1)


def deep_forest(c):
    """Tall trunks in rows going back into a green gloom under a closed canopy, moonlight falling
    through its gaps, ferns in front."""
    c.gradient((0, tone("moss", "night_deep", 0.8)), (0.6, tone("moss", "night", 0.55)), (1, "night_deep"))
    for depth, base, n, wmin, wmax in ((0.42, 200, 24, 5, 10), (0.22, 236, 14, 10, 18), (0.06, 290, 7, 20, 34)):
        items = []
        for _ in range(n):
            x = c.r(-20, W + 20)
            w = c.r(wmin, wmax)
            lean = c.r(-4, 4)
            items.append(("poly", [(x - w * 0.8, base + 6), (x - w * 0.5 + lean, -10), (x + w * 0.5 + lean, -10), (x + w * 0.8, base + 6)]))
            for side in (-1, 1):  # roots
                items.append(("poly", [(x + side * w * 0.4, base - w * 0.8), (x + side * w * 1.8, base + 6), (x + side * w * 0.2, base + 6)]))
        ground = c.below(c.ridge(base, 5, 90))
        m = np.maximum(c.shape(*items), ground)
        c.paint(m, tone("moss", "night_deep", 0.62 - depth * 0.3), depth=depth, texture=0.12, tex_scale=4, lit=0.45, lit_r=2, shade=0.35)
        c.fog(base - 60, base + 4, 0.14, colour=tone("moss", "haze", 0.4))
    c.veil(tone("moss", "night_deep", 0.45), 0.3)
    c.shaft((210, -10), (130, 316), (250, 316), "moon", 0.14, soft=10)
    c.shaft((350, -10), (330, 316), (400, 316), "moon", 0.09, soft=8)
    canopy = [("ellipse", c.r(-20, W + 20), c.r(-30, 40), c.r(30, 70), c.r(18, 36)) for _ in range(30)]
    cm = c.shape(*canopy)
    c.paint(cm, tone("moss", "night_deep", 0.72), texture=0.2, tex_scale=4, lit=0.35, lit_r=3, shade=0.3)
    c.paint(c.shape(("rect", 0, 250, W, H)), tone("moss", "night_deep", 0.5), alpha=0.5, texture=0.14, tex_scale=4)
    ferns = []
    for x0 in list(np.linspace(-10, 120, 5)) + list(np.linspace(420, 550, 5)):
        for k in range(7):
            ang = math.radians(-70 + k * 23)
            ferns.append(("line", [(x0, 316), (x0 + math.sin(ang) * 26, 316 - math.cos(ang) * 30 - 6), (x0 + math.sin(ang) * 46, 316 - math.cos(ang) * 40)], 2.4))
    c.paint(c.shape(*ferns), tone("moss", "night_deep", 0.3), texture=0.1, lit=0.5, lit_r=1, shade=0.3)


def back_forest_deep(c):
    """The deep forest: tall trunks in a green gloom, shafts of moonlight, a ring of red mushrooms."""
    deep_forest(c)
    mushrooms(c, 270, 276, 80, 14, 12)
    c.fog(240, 316, 0.15)
    finish(c, 0.45)


def back_shrine(c):
    """The little shrine deep in the forest: a mossy roof on a wooden hall, a red gate in front."""
    deep_forest(c)
    hall = [("rect", 210, 170, 330, 250), ("rect", 196, 246, 344, 258)]
    c.paint(c.shape(*hall), tone("ember", "night_deep", 0.72), texture=0.12, tex_scale=4, lit=0.5, lit_r=2, shade=0.3)
    roof = ("poly", [(180, 178), (200, 140), (340, 140), (360, 178), (340, 172), (200, 172)])
    c.paint(c.shape(roof), "moss", texture=0.18, tex_scale=3, lit=0.6, lit_r=2, shade=0.4)
    c.paint(c.shape(("rect", 250, 190, 290, 246)), "night_deep", texture=0)
    c.glow(270, 218, 30, "amber", 0.3)
    torii = [("rect", 120, 150, 130, 290), ("rect", 410, 150, 420, 290), ("rect", 100, 140, 440, 150), ("rect", 114, 164, 426, 170)]
    c.paint(c.shape(*torii), "blood", texture=0.1, lit=0.5, lit_r=1, shade=0.5)
    c.fog(250, 316, 0.2)
    finish(c, 0.45)


def back_marsh(c):
    """The mud marsh: still black-green water with bubbles, reeds, dead trees leaning at the sides."""
    night_sky(c, horizon=0.55, moon=(90, 40), moon_r=12, stars=15, low=tone("moss", "dusk", 0.6))
    hills(c, 150, 8, tone("moss", "night", 0.5), 0.6, lit=0.1)
    c.fog(110, 160, 0.3)
    water = c.shape(("rect", 0, 170, W, H))
    c.paint(water, tone("moss", "night_deep", 0.6), texture=0.1, tex_scale=8)
    # the moon's path on the water
    c.light(c.shape(("ellipse", 100, 200, 30, 40), soft=12) * water, "moon", 0.15)
    mud = [("ellipse", 270, 250, 220, 26), ("ellipse", 80, 300, 140, 26), ("ellipse", 460, 296, 140, 24)]
    c.paint(c.shape(*mud), tone("moss", "night_deep", 0.72), texture=0.15, tex_scale=4, lit=0.3, lit_r=2)
    bubbles = [("ellipse", c.r(80, 460), c.r(236, 266), r, r * 0.7) for r in [c.r(2, 6) for _ in range(14)]]
    c.paint(c.shape(*bubbles), tone("moss", "haze", 0.3), texture=0.05, lit=0.7, lit_r=1)
    reeds = [("line", [(x, 300), (x + c.r(-6, 6), 300 - c.r(20, 50))], 1.5) for x in list(range(0, 120, 5)) + list(range(420, W, 5))]
    c.paint(c.shape(*reeds), tone("moss", "night_deep", 0.4), texture=0.05, lit=0.5, lit_r=1)
    dead_tree(c, 40, 240, 200, "night_deep", lean=8)
    dead_tree(c, 500, 236, 180, "night_deep", lean=-10)
    c.fog(210, 262, 0.16, colour="haze")
    finish(c)


def gate_wall(c, open_=False):
    night_sky(c, horizon=0.6, moon=(40, 30), moon_r=12, stars=40)
    hills(c, 170, 10, "dusk", 0.6, lit=0.1)
    c.fog(130, 176, 0.35)
    # the wall with the towers at both sides of the gate
    wallm = [("rect", -10, 80, W + 10, 250)]
    for x in (120, 420):
        wallm += [("rect", x - 50, 30, x + 50, 250)]
        wallm += [("rect", x - 54 + k * 18, 18, x - 44 + k * 18, 32) for k in range(6)]
    wallm += [("rect", k * 24, 70, k * 24 + 14, 82) for k in range(24)]
    wallm += [("rect", 176, 34, 364, 250)] + [("rect", 178 + k * 24, 22, 192 + k * 24, 36) for k in range(8)]  # the gatehouse
    arch = [("rect", 190, 110, 350, 250), ("ellipse", 270, 110, 80, 60)]
    wm = c.shape(*wallm, *[("cut", a) for a in arch])
    sky_img = c.img.copy()
    wall(c, 0, 250, tone("ash", "night", 0.6), "stone", row=16)
    c.img = c.img  # the stone courses are under the wall
    keep = c.img.copy()
    night_sky_img = None
    am = c.shape(*arch)
    if open_:
        # through the open gate: a pale way under a paler sky
        c.img = keep * (1 - am[..., None])
        sub = Canvas(W, H, c.seed + 7)
        sub.gradient((0, "dusk"), (0.5, tone("haze", "moon", 0.2)), (1, "haze"))
        hills(sub, 200, 6, "haze", 0.5, lit=0)
        way = sub.shape(("poly", [(200, H), (340, H), (280, 196), (262, 196)]))
        sub.paint(sub.shape(("rect", 0, 200, W, H)), tone("ash", "haze", 0.4), texture=0.1)
        sub.paint(way, "bone", alpha=0.7, texture=0.1)
        c.img = c.img + sub.img * am[..., None]
        c.shaft((270, 130), (150, 316), (390, 316), "moon", 0.18, soft=14)
    else:
        doors = c.shape(*arch)
        c.img = keep
        c.paint(doors, tone("ember", "night_deep", 0.75), texture=0.12, tex_scale=4, lit=0.3, lit_r=2)
        planks = [("line", [(x, 40), (x, 250)], 1.4) for x in range(196, 350, 14)] + [("line", [(190, y), (350, y)], 5) for y in (140, 200)]
        c.paint(c.shape(*planks) * doors, "night_deep", alpha=0.6, texture=0)
        studs = [("ellipse", x, y, 2.5, 2.5) for x in range(204, 350, 28) for y in (140, 200)]
        c.paint(c.shape(*studs), "ash", texture=0, lit=0.8, lit_r=1)
        c.paint(c.shape(("line", [(270, 52), (270, 250)], 2.5)), "night_deep", texture=0)
    # mask the wall back over everything outside the arch
    sky_part = 1 - c.shape(*wallm)
    c.paint(wm, tone("ash", "night", 0.6), alpha=0.55, texture=0.1, tex_scale=5, lit=0.5, lit_r=3, shade=0.3)
    full = c.shape(*wallm)
    c.img = sky_img * (1 - full[..., None]) + c.img * full[..., None]
    for x in (120, 420):
        for wy in (60, 130):
            window_lights(c, [[(x - 5, wy), (x + 5, wy), (x + 5, wy + 16), (x - 5, wy + 16)]], 0.5)
    ground = c.shape(("rect", 0, 246, W, H))
    cobbles(c, ground, "ash", depth=0.1, scale=3.5)
    c.paint(ground, "night_deep", alpha=0.3, texture=0, vertical=(246, H, -0.5))
    lantern(c, 170, 150, 1.0, post=250)
    lantern(c, 370, 150, 1.0, post=250)
    c.fog(220, 316, 0.12)


def back_gate(c):
    """The great gate: a stone wall with two towers and the closed, iron-studded doors."""
    gate_wall(c, False)
    finish(c)


def back_gate_open(c):
    """The great gate standing open: a pale way beyond it, light falling in."""
    gate_wall(c, True)
    finish(c)


def back_shrine_stone(c):
    """The stone shrine by the gate: a heart of red stone in its niche, the stone door beside it."""
    night_sky(c, horizon=0.6, moon=(70, 40), moon_r=12, stars=30)
    hills(c, 160, 10, "dusk", 0.6, lit=0.1)
    c.fog(120, 166, 0.35)
    c.paint(c.shape(("rect", -10, 110, W + 10, 250)), tone("ash", "night", 0.7), depth=0.25, texture=0.1, lit=0.3)
    stone_courses(c, c.shape(("rect", -10, 110, W + 10, 250)), 14, 0.3)
    shrine = [("rect", 160, 110, 370, 250), ("poly", [(140, 116), (265, 50), (390, 116)]), ("rect", 150, 240, 380, 256)]
    c.paint(c.shape(*shrine), tone("ash", "night", 0.45), texture=0.14, tex_scale=4, lit=0.6, lit_r=3, shade=0.4)
    niche = c.shape(("rect", 228, 140, 302, 236), ("ellipse", 265, 140, 37, 30))
    c.paint(niche, "night_deep", texture=0)
    heart = [("ellipse", 254, 178, 14, 14), ("ellipse", 276, 178, 14, 14), ("poly", [(241, 183), (289, 183), (265, 214)])]
    c.paint(c.shape(*heart), "blood", texture=0.1, lit=0.6, lit_r=2, shade=0.4)
    c.glow(265, 186, 60, "blood", 0.35)
    door = [("rect", 410, 120, 500, 250)]
    c.paint(c.shape(*door), tone("ash", "night_deep", 0.65), texture=0.14, tex_scale=4, lit=0.5, lit_r=2, shade=0.3)
    c.paint(c.shape(("line", [(455, 124), (455, 250)], 2)), "night_deep", texture=0)
    runes = [("ellipse", 455, 160, 16, 16), ("line", [(440, 200), (470, 200)], 2)]
    c.paint(c.shape(*runes) - c.shape(("ellipse", 455, 160, 13, 13)), "curse", alpha=0.8, texture=0)
    ground = c.shape(("rect", 0, 250, W, H))
    c.paint(ground, tone("moss", "night_deep", 0.6), texture=0.14, tex_scale=4)
    c.fog(230, 316, 0.15)
    finish(c)


def gear(cx, cy, r, teeth):
    pts = []
    for k in range(teeth * 4):
        a = 2 * math.pi * k / (teeth * 4)
        rr = r if (k % 4) in (0, 1) else r * 0.84
        pts.append((cx + math.cos(a) * rr, cy + math.sin(a) * rr))
    return ("poly", pts)


def back_tower_r(c):
    """Inside the right tower: bronze gears turning on the walls, a shaft of light from a slit."""
    room(c, tone("ember", "night_deep", 0.78), tone("ash", "night_deep", 0.7), 248, "stone", 18, planks=False)
    window_moon(c, 250, 20, 22, 70, shaft_to=((170, 248), (300, 248)), bars=False)
    for depth, gears in ((0.45, [(90, 90, 70, 14), (460, 70, 60, 12), (330, 170, 40, 10)]),
                         (0.15, [(170, 170, 56, 12), (420, 190, 74, 16), (60, 230, 44, 10)])):
        for x, y, r, t in gears:
            g = c.shape(gear(x, y, r, t), ("cut", ("ellipse", x, y, r * 0.5, r * 0.5)), ("ellipse", x, y, r * 0.18, r * 0.18))
            spokes = c.shape(*[("line", [(x, y), (x + math.cos(a) * r * 0.6, y + math.sin(a) * r * 0.6)], r * 0.1) for a in np.linspace(0, 2 * math.pi, 6)[:-1] + c.r(0, 1)])
            c.paint(np.maximum(g, spokes), tone("amber", "night_deep", 0.55), depth=depth, texture=0.12, tex_scale=3, lit=0.8, lit_r=2, shade=0.5)
    chain = [("line", [(520, 0), (520, 260)], 3), ("line", [(30, 0), (30, 120)], 3)]
    c.paint(c.shape(*chain), "ash", texture=0.05, lit=0.6, lit_r=1)
    c.glow(300, 280, 160, "ember", 0.12)
    c.fog(180, 270, 0.12)
    finish(c, 0.4)


def back_tower_l(c):
    """Inside the left tower: white threads spun across the dark, a great web in the middle."""
    room(c, tone("ash", "night_deep", 0.7), tone("ash", "night_deep", 0.75), 250, "stone", 18, planks=False)
    window_moon(c, 120, 30, 24, 70, shaft_to=((60, 250), (200, 250)), bars=False)
    c.fog(140, 260, 0.2)
    threads = []
    for _ in range(18):
        a = (c.r(0, W), c.r(-10, 40)) if c.r() < 0.5 else (c.r(-10, 0), c.r(0, H))
        b = (c.r(0, W), c.r(140, H))
        threads.append(("line", [a, ((a[0] + b[0]) / 2, (a[1] + b[1]) / 2 + c.r(4, 14)), b], 0.8))
    cx, cy = 330, 140
    spokes = 14
    ends = []
    for k in range(spokes):
        ang = 2 * math.pi * k / spokes + c.r(-0.1, 0.1)
        rr = c.r(120, 170)
        e = (cx + math.cos(ang) * rr, cy + math.sin(ang) * rr * 0.9)
        ends.append((ang, rr))
        threads.append(("line", [(cx, cy), e], 1.0))
    for ring in range(1, 9):
        pts = []
        for ang, rr in ends + ends[:1]:
            f = ring / 9
            pts.append((cx + math.cos(ang) * rr * f, cy + math.sin(ang) * rr * 0.9 * f + 3 * f))
        threads.append(("line", pts, 0.8))
    tm = c.shape(*threads)
    c.paint(tm, "bone", alpha=0.85, texture=0.2, tex_scale=3)
    c.light(blur(tm, 2), "moon", 0.25)
    c.paint(c.shape(("ellipse", cx, cy, 8, 6)), "night_deep", texture=0)
    finish(c, 0.45)


def tower_top(c, brazier=True):
    """The top of a tower: the other tower across the gap, the castle's light far off, a wide sky of
    stars, the parapet's battlements in front (with a brazier burning on them); returns the
    battlements' shape."""
    night_sky(c, horizon=0.8, moon=(80, 50), moon_r=16, stars=110)
    hills(c, 214, 12, "dusk", 0.55, lit=0.1)
    castle_far(c, 410, 214, 0.6, depth=0.45)
    c.fog(170, 232, 0.3)
    # the twin tower across the gap, rising from below the parapet
    tw = [("rect", 150, 96, 226, H), ("poly", [(140, 98), (188, 30), (236, 98)])] + [("rect", 146 + k * 16, 88, 156 + k * 16, 100) for k in range(6)]
    tm = c.shape(*tw)
    c.paint(tm, tone("ash", "night", 0.65), depth=0.22, texture=0.12, tex_scale=4, lit=0.5, lit_r=2, shade=0.4)
    stone_courses(c, tm * c.shape(("rect", 150, 100, 226, H)), 10, 0.25)
    window_lights(c, [[(182, 130), (194, 130), (194, 150), (182, 150)], [(182, 180), (194, 180), (194, 200), (182, 200)]], 1.0, depth=0.2)
    c.fog(190, 250, 0.2)
    merlons = [("rect", -10, 236, W + 10, H)] + [("rect", x, 200, x + 44, 240) for x in range(-20, W, 76)]
    mm = c.shape(*merlons)
    c.paint(mm, tone("ash", "night", 0.5), texture=0.14, tex_scale=4, lit=0.6, lit_r=3, shade=0.4)
    stone_courses(c, mm, 12, 0.3)
    c.paint(c.shape(("rect", 0, 290, W, H)), "night_deep", alpha=0.5, texture=0.05)
    if brazier:
        # a brazier on the parapet: an iron bowl on legs, fire in it, its light on the stones
        bz = [("poly", [(452, 186), (496, 186), (486, 200), (462, 200)]), ("line", [(466, 200), (458, 230)], 2.5), ("line", [(482, 200), (490, 230)], 2.5)]
        c.paint(c.shape(*bz), "night_deep", texture=0.05, lit=0.5, lit_r=1)
        fire(c, 474, 188, 22, 30)
        c.light(mm * c.shape(("ellipse", 474, 240, 150, 60), soft=20), "ember", 0.3)
    return mm


def back_tower_top(c):
    """The top of a tower: the other tower across the gap, the castle's light far off, a wide sky of
    stars, the parapet's battlements in front with a brazier burning on them."""
    tower_top(c)
    finish(c)


def back_tower_nest(c):
    """The left tower's top, the spider's nest: the same battlements and sky, but a great web strung
    from merlon to merlon and up into the dark over the whole top, sagging threads, cocoons hung from
    it, and no fire: only the moon on the silk."""
    tower_top(c, brazier=False)
    threads = []
    # the web's hub high in the middle, its spokes anchored on the merlons, the corners and the sky
    cx, cy = 300, 118
    anchors = [(-10, 20), (60, 0), (170, -10), (300, -14), (430, -10), (540, 8), (552, 90), (545, 170),
               (508, 204), (432, 204), (356, 204), (280, 204), (204, 204), (128, 204), (52, 204), (-10, 150), (-14, 80)]
    spokes = []
    for ax, ay in anchors:
        ax, ay = ax + c.r(-6, 6), ay + c.r(-4, 4)
        sag = c.r(2, 8)
        threads.append(("line", [(cx, cy), ((cx + ax) / 2, (cy + ay) / 2 + sag), (ax, ay)], 1.1))
        spokes.append((ax, ay))
    for ring in range(1, 13):
        f = (ring / 13) ** 1.15
        pts = [(cx + (ax - cx) * f, cy + (ay - cy) * f + 3 * f) for ax, ay in spokes + spokes[:1]]
        threads.append(("line", pts, 0.7 if ring % 3 else 0.95))
    # loose strands blowing off the edge of the web, and a few torn ones hanging down over the stones
    for _ in range(10):
        a = (c.r(0, W), c.r(190, 210))
        b = (a[0] + c.r(-40, 40), c.r(240, H))
        threads.append(("line", [a, ((a[0] + b[0]) / 2 + c.r(-8, 8), (a[1] + b[1]) / 2), b], 0.6))
    wm = c.shape(*threads)
    c.paint(wm, "bone", alpha=0.8, texture=0.2, tex_scale=3)
    c.light(blur(wm, 2), "moon", 0.3)
    # cocoons hung in the web, each on its own thread, one of them the size of a man
    cocoons = [(150, 96, 9, 20), (420, 84, 8, 17), (372, 150, 13, 30), (206, 160, 7, 15)]
    for x, y, rx, ry in cocoons:
        c.paint(c.shape(("line", [(x, y - ry - 26), (x, y - ry)], 0.8)), "bone", alpha=0.7, texture=0)
        cm = c.shape(("ellipse", x, y, rx, ry), soft=1.5)
        c.paint(cm, tone("bone", "ash", 0.35), texture=0.25, tex_scale=2, lit=0.5, lit_r=2, shade=0.45)
        for k in range(4):  # the wrapping threads round it
            yy = y - ry * 0.6 + k * ry * 0.4
            c.paint(c.shape(("line", [(x - rx, yy), (x, yy + 3), (x + rx, yy - 1)], 0.6)), "moon", alpha=0.35, texture=0)
    # the hub's knot, where its keeper waits
    c.paint(c.shape(("ellipse", cx, cy, 12, 9)), "bone", alpha=0.6, texture=0.1)
    c.paint(c.shape(("ellipse", cx, cy, 6, 4)), "night_deep", texture=0)
    finish(c, 0.4)


def back_crossroads(c):
    """The crossroads past the gate: three ways meeting at a signpost, white threads strung over them."""
    night_sky(c, horizon=0.55, moon=(80, 40), moon_r=12, stars=30)
    castle_far(c, 470, 140, 0.5, depth=0.55)
    hills(c, 148, 12, "dusk", 0.6, lit=0.1)
    c.fog(110, 156, 0.4)
    hills(c, 176, 8, "night", 0.35, lit=0.2)
    c.fog(150, 186, 0.25)
    ground = c.shape(("rect", 0, 180, W, H))
    c.paint(ground, tone("moss", "night_deep", 0.55), texture=0.14, tex_scale=4)
    ways = [("poly", [(220, H), (330, H), (284, 196), (266, 196)]), ("poly", [(-20, 250), (-20, 290), (270, 206), (270, 198)]),
            ("poly", [(W + 20, 236), (W + 20, 272), (280, 206), (280, 198)])]
    c.paint(c.shape(*ways), tone("ash", "night", 0.35), texture=0.14, tex_scale=3, lit=0.2)
    post = [("rect", 266, 120, 274, 226), ("poly", [(206, 130), (266, 128), (266, 142), (212, 146)]), ("poly", [(274, 142), (338, 146), (332, 160), (274, 156)]),
            ("poly", [(274, 164), (320, 166), (316, 178), (274, 176)])]
    c.paint(c.shape(*post), tone("ember", "night_deep", 0.7), texture=0.12, tex_scale=3, lit=0.6, lit_r=1, shade=0.4)
    threads = []
    for _ in range(8):
        y0, y1 = c.r(60, 180), c.r(60, 200)
        threads.append(("line", [(-10, y0), (270, min(y0, y1) + c.r(20, 60)), (W + 10, y1)], 0.8))
    c.paint(c.shape(*threads), "bone", alpha=0.55, texture=0.2, tex_scale=3)
    c.fog(220, 316, 0.12)
    finish(c)


def lake_scene(c, shore=False):
    night_sky(c, horizon=0.5, moon=(100, 46), moon_r=15, stars=60)
    hills(c, 140, 22, "dusk", 0.5, scale=160, lit=0.1)
    forest_row(c, 158, 14, 30, "night", 0.3, 40)
    c.fog(120, 162, 0.2)
    # the water mirrors the sky, darker, with the moon's broken path
    water = c.shape(("rect", 0, 160, W, H))
    sky_flip = c.img[::-1][H - 160 - (H - 160):H - 160][::-1] if False else None
    c.paint(water, tone("night", "night_deep", 0.4), texture=0.06, tex_scale=30, vertical=(160, H, -0.3))
    ripples = []
    for k in range(60):
        y = 164 + (k / 60) ** 1.6 * 150
        x = c.r(-40, W)
        ripples.append(("line", [(x, y), (x + c.r(30, 120) * (0.5 + y / 300), y)], 0.6 + y / 200))
    c.paint(c.shape(*ripples), "dusk", alpha=0.5, texture=0)
    path = np.exp(-((c.xx - 100) ** 2) / (2 * (8 + (c.yy - 160) * 0.18) ** 2)) * (c.yy > 162)
    n = c.noise(3, 2, aspect=6)
    c.light(path * np.clip((n - 0.45) * 4, 0, 1), "moon", 0.55)
    c.fog(150, 180, 0.25)
    if shore:
        bank = c.shape(("poly", [(0, H), (0, 236), (120, 250), (300, 278), (W, 300), (W, H)]))
        c.paint(bank, tone("ash", "night_deep", 0.5), texture=0.15, tex_scale=3, lit=0.4, lit_r=2)
        pebbles = [("ellipse", c.r(0, W), c.r(270, 316), c.r(2, 5), c.r(1.5, 3)) for _ in range(50)]
        c.paint(c.shape(*pebbles) * bank, tone("ash", "haze", 0.2), texture=0.05, lit=0.6, lit_r=1)
        flag = [("rect", 110, 150, 114, 256)]
        c.paint(c.shape(*flag), tone("ember", "night_deep", 0.7), texture=0.05, lit=0.6, lit_r=1)
        cloth = ("poly", [(114, 152), (160, 158), (152, 170), (162, 182), (114, 180)])
        c.paint(c.shape(cloth), "bone", texture=0.12, tex_scale=3, lit=0.4, lit_r=1, shade=0.4)
        boat = ("poly", [(300, 250), (420, 252), (404, 266), (318, 264)])
        c.paint(c.shape(boat), "night_deep", texture=0.08, lit=0.5, lit_r=1)
        lantern(c, 400, 236, 0.7, post=252)
    else:
        reeds = [("line", [(x, H), (x + c.r(-4, 4), H - c.r(14, 40))], 1.4) for x in list(range(0, 90, 4)) + list(range(470, W, 4))]
        c.paint(c.shape(*reeds), "night_deep", texture=0.05, lit=0.4, lit_r=1)


def back_lake(c):
    """The black lake under the moon: far firs on the hills, the moon's path broken on still water."""
    lake_scene(c)
    finish(c)


def back_lake_shore(c):
    """The lake's shore: a pebble bank, the ferryman's flag on its pole, his boat and small lamp."""
    lake_scene(c, True)
    finish(c)


def back_hermitage(c):
    """The hermit's hut: a thatched roof, a lit window, a white robe drying on a line among the firs."""
    night_sky(c, horizon=0.55, moon=(80, 42), moon_r=13, stars=30)
    hills(c, 140, 12, "dusk", 0.6, lit=0.1)
    forest_row(c, 170, 40, 80, "night", 0.45, 24)
    c.fog(130, 180, 0.35)
    ground = c.shape(("rect", 0, 236, W, H))
    c.paint(ground, tone("moss", "night_deep", 0.55), texture=0.14, tex_scale=4)
    hut = [("rect", 170, 150, 350, 250)]
    c.paint(c.shape(*hut), tone("ember", "night_deep", 0.7), texture=0.14, tex_scale=4, lit=0.5, lit_r=2, shade=0.3)
    wall(c, 150, 250, tone("ember", "night_deep", 0.7), "planks", x0=170, x1=350, row=12)
    roof = ("poly", [(146, 160), (260, 78), (374, 160), (360, 166), (160, 166)])
    c.paint(c.shape(roof), tone(tone("ember", "ash", 0.6), "night_deep", 0.45), depth=0.05, texture=0.2, tex_scale=2, lit=0.6, lit_r=2, shade=0.4)
    window_lights(c, [[(200, 180), (240, 180), (240, 212), (200, 212)]], 1.0, glow=1.6)
    c.paint(c.shape(("rect", 280, 184, 320, 250)), "night_deep", texture=0.02)
    c.paint(c.shape(("line", [(360, 170), (480, 176)], 1.2), ("rect", 478, 166, 482, 250)), tone("ember", "night_deep", 0.6), texture=0)
    robe = ("poly", [(398, 172), (446, 174), (452, 236), (436, 232), (422, 240), (404, 234), (392, 238)])
    c.paint(c.shape(robe), "bone", texture=0.1, tex_scale=3, lit=0.5, lit_r=2, shade=0.4)
    c.paint(c.shape(("line", [(422, 186), (422, 212)], 2.5), ("line", [(412, 196), (432, 196)], 2.5)), "ash", texture=0)
    forest_row(c, 262, 120, 200, "night_deep", 0.12, 5, spread=(-40, 110))
    c.fog(230, 316, 0.12)
    finish(c)


def back_castle(c):
    """The castle from outside: towers and spires high against the sky, red windows, a bridge to it."""
    night_sky(c, horizon=0.7, moon=(80, 44), moon_r=15, stars=40, low=tone("blood", "dusk", 0.7))
    hills(c, 220, 14, "dusk", 0.6, lit=0.1)
    c.fog(180, 230, 0.35)
    castle_far(c, 290, 262, 1.6, depth=0.05, colour="night_deep", windows=3)
    c.fog(230, 290, 0.3)
    cliff = c.shape(("poly", [(0, H), (0, 270), (160, 256), (420, 258), (W, 274), (W, H)]))
    c.paint(cliff, "night_deep", texture=0.12, tex_scale=4, lit=0.4, lit_r=3)
    c.glow(290, 150, 200, "blood", 0.2)
    finish(c)


def back_castle_hall(c):
    """The castle's hall: columns going back in rows, torches on them, a red carpet to the far end."""
    room(c, tone("blood", "night_deep", 0.82), tone("ash", "night_deep", 0.7), 200, "stone", 20, planks=False)
    c.paint(c.shape(("poly", [(230, 200), (310, 200), (380, H), (160, H)])), tone("blood", "night_deep", 0.35), texture=0.1, tex_scale=5, vertical=(200, H, -0.3))
    for k, t in enumerate((0.0, 0.3, 0.55, 0.75)):
        s = 1 - t * 0.75
        depth = t * 0.7
        for side in (-1, 1):
            x = 270 + side * (260 * s - 40 * s)
            top = 200 - 200 * s
            bot = 200 + 116 * s
            col = [("rect", x - 22 * s, top, x + 22 * s, bot), ("rect", x - 30 * s, bot - 10 * s, x + 30 * s, bot), ("rect", x - 30 * s, top, x + 30 * s, top + 12 * s)]
            c.paint(c.shape(*col), tone("ash", "night_deep", 0.55), depth=depth, texture=0.12, tex_scale=4, lit=0.4, lit_r=2, shade=0.5)
            tx = x - side * 24 * s
            ty = top + 110 * s
            c.paint(c.shape(("rect", tx - 2 * s, ty, tx + 2 * s, ty + 16 * s)), "night_deep", texture=0)
            c.paint(c.shape(("ellipse", tx, ty - 4 * s, 3.5 * s, 7 * s)), "ember", texture=0)
            c.glow(tx, ty - 4 * s, 70 * s, "ember", 0.35 * (1 - depth * 0.5))
        c.fog(200 - 40 * s, 200 + 20 * s, 0.12)
    c.paint(c.shape(("rect", 250, 150, 290, 200)), "night_deep", texture=0)
    c.glow(270, 180, 60, "blood", 0.3)
    finish(c, 0.45)


def back_castle_kitchen(c):
    """The castle's kitchen: a stone room, a brick stove with two fires and a pot steaming on it, pans and
    ladles hung from a rail, shelves of jars, a table with buns on a tray, a small high window."""
    room(c, tone("ash", "night_deep", 0.62), tone("ash", "night_deep", 0.74), 220, "stone", 16, planks=False)
    window_moon(c, 60, 36, 44, 56, shaft_to=((120, 316), (210, 316)), arch=True)
    shelf(c, 130, 290, 86, depth=0.05)
    shelf(c, 130, 290, 130, depth=0.05)
    # the stove: a brick block with two fire-mouths, a pot on it, a hood and flue above
    stove = [("rect", 330, 136, 530, 236), ("poly", [(320, 136), (540, 136), (510, 40), (400, 40)]), ("rect", 430, -10, 480, 42)]
    sm = c.shape(*stove)
    c.paint(sm, tone(tone("ember", "ash", 0.5), "night_deep", 0.7), texture=0.12, tex_scale=4, lit=0.3, lit_r=2, shade=0.3)
    stone_courses(c, sm, 9, 0.4)
    for x in (380, 470):
        mouth = c.shape(("rect", x - 26, 196, x + 26, 230), ("ellipse", x, 196, 26, 12))
        c.paint(mouth, "night_deep", texture=0)
        fire(c, x, 228, 26, 28)
        c.light(mouth, "ember", 0.4)
    pot = [("ellipse", 410, 120, 46, 22), ("rect", 364, 104, 456, 124)]
    c.paint(c.shape(*pot), tone("ash", "night_deep", 0.5), texture=0.06, lit=0.6, lit_r=2, shade=0.4)
    c.paint(c.shape(("ellipse", 410, 104, 46, 7)), tone("ash", "night_deep", 0.75), texture=0)
    for k in range(4):  # the pot's steam
        x = 384 + k * 18
        c.paint(c.shape(("line", [(x, 100), (x + 6, 80), (x - 4, 60), (x + 3, 42)], 5), soft=3), "bone", alpha=0.2, texture=0)
    # pans and ladles hanging from a rail
    c.paint(c.shape(("rect", 40, 150, 300, 154)), "night_deep", texture=0, lit=0.4, lit_r=1)
    hung = []
    for k, x in enumerate(range(60, 290, 38)):
        hung.append(("line", [(x, 154), (x, 170 + (k % 2) * 8)], 1.4))
        if k % 2 == 0:
            hung.append(("ellipse", x, 186, 14, 14))
        else:
            hung += [("line", [(x, 170), (x, 200)], 2.0), ("ellipse", x, 204, 6, 4)]
    c.paint(c.shape(*hung), tone("ember", "ash", 0.6), texture=0.06, lit=0.7, lit_r=1, shade=0.5)
    # the table with a tray of buns
    table = [("rect", 40, 250, 300, 262), ("rect", 56, 262, 66, 316), ("rect", 274, 262, 284, 316)]
    c.paint(c.shape(*table), tone("ember", "night_deep", 0.66), texture=0.1, lit=0.5, lit_r=1, shade=0.3)
    c.paint(c.shape(("rect", 80, 242, 220, 250)), tone("ember", "night_deep", 0.5), texture=0.05, lit=0.5, lit_r=1)
    buns = [("ellipse", 96 + k * 20, 238, 9, 6) for k in range(7)]
    c.paint(c.shape(*buns), "bone", texture=0.05, lit=0.4, lit_r=2, shade=0.5)
    c.light(c.shape(("ellipse", 430, 236, 200, 50), soft=16), "ember", 0.3)
    c.light(c.shape(("ellipse", 300, 180, 260, 140), soft=40), "amber", 0.08)
    c.fog(40, 160, 0.12, "bone")
    finish(c)


def back_throne(c):
    """冥魔王's throne: a towering dark seat on red steps, the hall bathed in a red glow."""
    room(c, tone("blood", "night_deep", 0.85), tone("blood", "night_deep", 0.8), 236, "stone", 20, planks=False)
    for x in (80, 460):
        c.paint(c.shape(("rect", x - 20, 0, x + 20, 240)), tone("ash", "night_deep", 0.6), depth=0.2, texture=0.1, lit=0.4, lit_r=3, shade=0.4)
    c.glow(270, 130, 240, "blood", 0.45)
    steps = [("rect", 120 + k * 24, 236 - k * 12, 420 - k * 24, 248 - k * 12) for k in range(4)]
    c.paint(c.shape(*steps), tone("blood", "night_deep", 0.5), texture=0.1, lit=0.6, lit_r=1, shade=0.4)
    throne = [("poly", [(206, 200), (206, 90), (230, 60), (244, 80), (270, 20), (296, 80), (310, 60), (334, 90), (334, 200)]), ("rect", 190, 170, 350, 204)]
    c.paint(c.shape(*throne), "night_deep", texture=0.08, lit=0.5, lit_r=2)
    c.paint(c.shape(("poly", [(226, 170), (226, 100), (270, 56), (314, 100), (314, 170)])), tone("blood", "night_deep", 0.55), texture=0.1, tex_scale=3)
    c.glow(270, 60, 10, "blood", 0.8)
    c.fog(180, 260, 0.25, colour="blood")
    c.paint(c.shape(("rect", 0, 280, W, H)), "night_deep", alpha=0.4, texture=0.05)
    finish(c, 0.5)


def back_castle_tower(c):
    """The castle's high window: a pointed arch open on the night, the pale moon large in it."""
    room(c, tone("ash", "night_deep", 0.7), tone("ash", "night_deep", 0.75), 270, "stone", 16, planks=False)
    arch = c.shape(("rect", 150, 90, 390, 270), ("ellipse", 270, 90, 120, 90))
    sub = Canvas(W, H, c.seed + 3)
    night_sky(sub, horizon=0.9, moon=(300, 120), moon_r=34, stars=90)
    hills(sub, 250, 10, "dusk", 0.5, lit=0.1)
    sub.fog(200, 260, 0.3)
    c.img = c.img * (1 - arch[..., None]) + sub.img * arch[..., None]
    c.paint(c.shape(("line", [(270, 0), (270, 270)], 6), ("line", [(150, 150), (390, 150)], 5)) * arch, "night_deep", texture=0, lit=0.4)
    c.paint(c.shape(("rect", 140, 262, 400, 280)), tone("ash", "night", 0.4), texture=0.1, lit=0.6, lit_r=2)
    c.shaft((300, 120), (200, 316), (460, 316), "moon", 0.12, soft=12)
    finish(c, 0.4)


def back_dark(c):
    """Darkness: the night without a shape, a faint fog moving in it."""
    c.gradient((0, "night_deep"), (1, tone("night_deep", "night", 0.4)))
    c.fog(60, 260, 0.12, colour="dusk", scale=80)
    c.fog(160, 316, 0.08, colour="curse", scale=60)
    finish(c, 0.5, 0.015)


def back_sky(c):
    """The dawn sky: the night fading upward, a band of amber at the horizon, low clouds lit from below."""
    c.gradient((0, "night"), (0.45, "dusk"), (0.72, tone("curse", "haze", 0.35)), (0.9, "ember"), (1, "amber"))
    cloud = c.noise(60, 5, aspect=4)
    k = np.clip((cloud - 0.5) * 3, 0, 1) * np.clip(c.yy / H * 1.4, 0, 1)
    c.veil("curse", 0.35, k)
    c.veil("amber", 0.25, k * np.clip((c.yy - 150) / 160, 0, 1))
    c.stars(25, 110, 0.6)
    hills(c, 290, 10, "night", 0.1, scale=140, lit=0.0)
    c.glow(380, 300, 160, "amber", 0.35, squash=0.4)
    finish(c, 0.2)


BACKS = {n[5:]: f for n, f in list(globals().items()) if n.startswith("back_")}


def turning_sky(path):
    """The sky that turns slowly behind the game screen: a dim nebula of night blue and curse violet,
    scattered stars, round (fading out to the rim) so its turning never shows a corner."""
    c = Canvas(1024, 1024, seed_of("sky"))
    c.gradient((0, "night_deep"), (1, "night_deep"))
    cx = cy = 512
    r = np.hypot(c.xx - cx, c.yy - cy) / 512
    ang = np.arctan2(c.yy - cy, c.xx - cx)
    # a swirl: the noise is read along a turning angle, so the clouds curl round the middle
    n = c.noise(150, 5)
    swirl = np.sin(ang * 2 + r * 5.5 + n * 4)
    cloud = np.clip((n - 0.4) * 2.2 + swirl * 0.25, 0, 1) * np.clip(1.1 - r, 0, 1)
    c.veil("night", 0.9, cloud)
    c.veil("dusk", 0.7, cloud ** 1.5)
    c.veil("curse", 0.45, np.clip((c.noise(90, 4) - 0.5) * 3, 0, 1) * cloud)
    for _ in range(420):
        x, y = c.r(0, 1024), c.r(0, 1024)
        c_r = c.r(0.4, 1.0) if c.r() < 0.93 else c.r(1.2, 2.0)
        b = c.r(0.15, 0.7)
        for_x = int(x)
        sx, sy = int(max(0, x - 8)), int(max(0, y - 8))
        sub = (slice(sy, int(min(1024, y + 9))), slice(sx, int(min(1024, x + 9))))
        d2 = ((c.xx[sub] - x) ** 2 + (c.yy[sub] - y) ** 2) / (c_r * c_r * 4)
        k = np.exp(-d2 * 2.2) * b
        c.img[sub] = 1 - (1 - c.img[sub]) * (1 - k[..., None] * np.array([0.91, 0.88, 0.8], np.float32))
    c.alpha = np.clip((1 - r) / 0.55, 0, 1) ** 1.2
    c.save(path)


def main(argv):
    out = "content"
    if len(argv) >= 2 and argv[0] == "--out":
        out, argv = argv[1], argv[2:]
    wanted = set(argv)
    os.makedirs(os.path.join(out, "Back"), exist_ok=True)
    done = 0
    for name, paint in BACKS.items():
        if wanted and name not in wanted:
            continue
        c = Canvas(W, H, seed_of(name))
        paint(c)
        c.save(os.path.join(out, "Back", name + ".png"))
        done += 1
    if not wanted or "turning_sky" in wanted:
        os.makedirs(os.path.join(out, "Sprites"), exist_ok=True)
        turning_sky(os.path.join(out, "Sprites", "sky.png"))
    print(f"{done} backgrounds in {out}/Back" + ("" if wanted and "turning_sky" not in wanted else f", the turning sky in {out}/Sprites"))


if __name__ == "__main__":
    main(sys.argv[1:])
