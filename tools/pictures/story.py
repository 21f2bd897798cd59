#!/usr/bin/env python3
"""Draws the story's own pictures with ImageMagick's convert, in the flat style of the starter pictures:
backgrounds (content/Back, 540 x 316), people drawn over them (content/Sub, 540 x 316 with transparency)
and enemies (content/Enemy, 256 x 256 with transparency). Seeded, so a second run draws the same.

Run from the repository root:  python3 tools/pictures/story.py [NAME ...]   (no names: all of them)
"""
import math
import os
import random
import subprocess
import sys

C = "content"
W, H = 540, 316


def convert(*args):
    subprocess.run(["convert", *args], check=True)


def sky(top, bottom):
    return ["-size", f"{W}x{H}", f"gradient:{top}-{bottom}"]


def d(colour, what, stroke=None, width=0):
    out = ["-fill", colour]
    out += ["-stroke", stroke, "-strokewidth", str(width)] if stroke else ["-stroke", "none"]
    return out + ["-draw", what]


def poly(points):
    return "polygon " + " ".join(f"{x},{y}" for x, y in points)


def rect(x0, y0, x1, y1):
    return f"rectangle {x0},{y0} {x1},{y1}"


def circle(x, y, r):
    return f"circle {x},{y} {x + r},{y}"


def ellipse(x, y, rx, ry, a0=0, a1=360):
    return f"ellipse {x},{y} {rx},{ry} {a0},{a1}"


def stars(rng, n, h=200, colour="#ffffffaa"):
    out = []
    for _ in range(n):
        x, y = rng.randrange(W), rng.randrange(h)
        out += d(colour, circle(x, y, 1))
    return out


def castle_light(x=450, y=50):
    # the dark lord's castle, burning where the moon should be
    return d("#ff553344", circle(x, y, 26)) + d("#ffaa66", circle(x, y, 9))


def ground(colour, y=250):
    return d(colour, rect(0, y, W, H))


# ---------------------------------------------------------------- backgrounds
def back_crossing(rng):
    a = sky("#05060d", "#1a1626") + stars(rng, 40)
    a += ground("#15131c", 240)
    for x in range(0, W, 36):  # sleepers
        a += d("#3a3030", poly([(x + 10, 250), (x + 30, 250), (x + 40, 316), (x, 316)]))
    a += d("#777777", "line 150,316 250,240") + d("#777777", "line 390,316 290,240")
    a += d("#222222", rect(96, 120, 104, 250)) + d("#dd2222", circle(100, 118, 9)) + d("#661111", circle(100, 140, 9))
    a += d("#eeeeee", poly([(104, 150), (300, 170), (300, 178), (104, 160)]))
    for x in range(120, 300, 40):
        a += d("#dd2222", poly([(x, 152 + (x - 104) // 10), (x + 20, 154 + (x - 104) // 10), (x + 20, 162 + (x - 104) // 10), (x, 160 + (x - 104) // 10)]))
    a += d("#ffdd8833", circle(100, 118, 40))
    return a


def back_alley(rng):
    a = sky("#120d14", "#2a2024")
    a += d("#221a20", poly([(0, 0), (170, 40), (170, 316), (0, 316)])) + d("#1d171c", poly([(540, 0), (370, 40), (370, 316), (540, 316)]))
    a += d("#2f2529", poly([(170, 250), (370, 250), (540, 316), (0, 316)]))
    for y in (80, 150):
        a += d("#ffcc6655", rect(40, y, 70, y + 30)) + d("#ffcc6633", rect(460, y + 20, 490, y + 50))
    a += d("#3a2e2a", rect(200, 200, 240, 250)) + d("#4a3a30", rect(300, 215, 350, 250))  # crates and rubbish
    a += d("#00000066", "line 170,60 370,70") + d("#aa998877", rect(250, 62, 262, 84))  # washing on a line
    return a


def back_shop(rng):
    a = sky("#3a2414", "#6a4424") + ground("#5a3a20", 240)
    a += d("#7a5030", rect(30, 170, 510, 250)) + d("#8a6038", rect(20, 160, 520, 178))
    for i in range(9):
        x = 60 + i * 50
        a += d("#d9a45a", ellipse(x, 150, 16, 11)) + d("#7a4a1a", ellipse(x, 146, 9, 4))
    a += d("#c03a2a", poly([(0, 0), (540, 0), (540, 40), (0, 60)])) + d("#f0e0c0", poly([(0, 60), (540, 40), (540, 52), (0, 72)]))
    a += d("#ffeecc55", circle(270, 95, 30)) + d("#ffeecc", circle(270, 95, 8))
    return a


def back_smithy(rng):
    a = sky("#1a1414", "#3a2a24") + ground("#2a201c", 250)
    a += d("#ff6a2255", circle(430, 210, 70)) + d("#552a18", rect(380, 170, 480, 250)) + d("#ff8a33", rect(400, 200, 460, 240))
    a += d("#555a60", poly([(120, 220), (220, 220), (200, 236), (140, 236)])) + d("#444", rect(155, 236, 185, 270))
    for i in range(5):
        x = 40 + i * 60
        a += d("#9aa0a8", rect(x, 60, x + 6, 150)) + d("#6a5040", rect(x - 4, 140, x + 10, 156))
    a += d("#8a8f96", poly([(330, 60), (360, 60), (370, 120), (320, 120)]))
    return a


def back_inn(rng):
    a = sky("#2a1c12", "#4a3220") + ground("#3a2818", 245)
    a += d("#6a4a2a", rect(60, 200, 260, 215)) + d("#5a3a20", rect(70, 215, 80, 250)) + d("#5a3a20", rect(240, 215, 250, 250))
    a += d("#7a5a3a", rect(330, 150, 520, 250)) + d("#eadcc0", rect(340, 140, 510, 160))
    a += d("#ffd27a44", circle(150, 90, 45)) + d("#ffd27a", circle(150, 90, 10)) + d("#3a2a1a", "line 150,0 150,80")
    a += d("#2a1a10", rect(400, 40, 470, 110)) + d("#0a0a14", rect(408, 48, 462, 102)) + castle_light(445, 70)
    return a


def back_plaza(rng):
    a = sky("#1a1424", "#4a3a4a") + stars(rng, 20, 120) + castle_light()
    a += ground("#3a343a", 230)
    a += d("#55505a", ellipse(270, 250, 150, 30)) + d("#2a2a34", ellipse(270, 246, 130, 22))
    a += d("#66606a", rect(258, 160, 282, 246)) + d("#77707a", ellipse(270, 160, 40, 10))
    a += d("#4a3a2a", rect(440, 140, 520, 210)) + d("#d8cfb8", rect(450, 150, 480, 175)) + d("#c8bfa8", rect(485, 160, 510, 195))
    a += d("#2a2430", poly([(0, 230), (0, 90), (60, 70), (110, 90), (110, 230)]))
    return a


def back_ajito_door(rng):
    a = sky("#1c1616", "#3a2c26") + ground("#2a221e", 250)
    a += d("#4a3a30", rect(180, 60, 360, 250)) + d("#2a201a", rect(220, 110, 320, 250))
    for i in range(6):  # the stairs going up inside
        a += d("#5a4838", rect(230 + i * 8, 240 - i * 20, 310, 250 - i * 20))
    a += d("#8a6a4a", rect(60, 150, 150, 250)) + d("#a08060", rect(70, 160, 140, 170))  # tanning frames
    a += d("#ffcc6644", circle(270, 80, 20))
    return a


def back_graveyard(rng):
    a = sky("#0c0f14", "#2a3036") + stars(rng, 25, 120) + castle_light(90, 45)
    a += ground("#1e2420", 230)
    for i in range(9):
        x, y = 30 + i * 60 + rng.randrange(-10, 10), 200 + rng.randrange(0, 40)
        tilt = rng.randrange(-8, 8)
        a += d("#5a6068", poly([(x, y), (x + 30 + tilt, y), (x + 28 + tilt, y - 50), (x + 2, y - 50)]))
    a += d("#3a3e48", rect(380, 100, 520, 230)) + d("#2a2e38", poly([(370, 100), (450, 50), (530, 100)])) + d("#101216", rect(430, 150, 470, 230))
    return a


def back_catacomb(rng):
    a = sky("#0a0808", "#201a18") + ground("#181412", 250)
    for x in (0, 180, 360):
        a += d("#2a2220", poly([(x, 316), (x, 100), (x + 90, 40), (x + 180, 100), (x + 180, 316), (x + 150, 316), (x + 150, 110), (x + 90, 70), (x + 30, 110), (x + 30, 316)]))
    for i in range(14):
        x, y = rng.randrange(20, 520), rng.randrange(130, 240)
        a += d("#8a8070", circle(x, y, 6)) + d("#201a18", circle(x - 2, y - 1, 1)) + d("#201a18", circle(x + 2, y - 1, 1))
    a += d("#ffaa5533", circle(270, 160, 50)) + d("#ffbb66", circle(270, 160, 5))
    return a


def back_chapel(rng):
    a = sky("#08060c", "#1e1428") + ground("#140e18", 250)
    a += d("#2a2034", poly([(170, 250), (170, 90), (270, 20), (370, 90), (370, 250)]))
    a += d("#5a2a6a", poly([(235, 140), (235, 80), (270, 50), (305, 80), (305, 140)]))
    a += d("#1a1020", rect(262, 90, 278, 180)) + d("#1a1020", rect(245, 108, 295, 120))
    for y in (220, 250, 280):
        a += d("#3a2a2a", rect(60, y, 200, y + 10)) + d("#3a2a2a", rect(340, y, 480, y + 10))
    a += d("#00000088", ellipse(270, 200, 260, 80))
    return a


def back_forest_deep(rng):
    a = sky("#081a10", "#1c3420")
    for i in range(9):
        x = rng.randrange(-20, 540)
        h = rng.randrange(180, 300)
        a += d("#0e2a16", poly([(x, 316 - h), (x - 50, 316), (x + 50, 316)]))
    a += ground("#14241a", 260)
    for i in range(7):
        x = 90 + i * 28
        a += d("#c8b8a0", rect(x, 262, x + 5, 276)) + d("#b04030", ellipse(x + 2, 262, 9, 5, 180, 360))
    return a


def back_shrine(rng):
    a = back_forest_deep(rng)
    a += d("#4a3a2a", rect(210, 170, 330, 250)) + d("#3a5a34", poly([(190, 175), (270, 120), (350, 175)]))
    a += d("#1a1410", rect(240, 195, 300, 250)) + d("#2a4a2a", rect(200, 245, 340, 256))
    return a


def back_marsh(rng):
    a = sky("#101a12", "#2a3424") + d("#3a4a3033", ellipse(270, 120, 300, 60))
    a += d("#2a3a22", rect(0, 200, W, H)) + d("#3a4a2e", ellipse(270, 260, 240, 40)) + d("#22301c", ellipse(270, 262, 200, 28))
    for i in range(10):
        x, y = rng.randrange(100, 440), rng.randrange(240, 290)
        a += d("#4a5a3a", circle(x, y, rng.randrange(3, 8)))
    for x in (20, 480):
        a += d("#1a2414", poly([(x, 200), (x + 10, 90), (x + 20, 200)]))
    return a


def back_gate_open(rng):
    a = sky("#4a5058", "#1c2228")
    a += d("#7a7e86", rect(150, 60, 390, 316)) + d("#5e7a8a", poly([(200, 316), (200, 170), (270, 120), (340, 170), (340, 316)]))
    a += d("#9ab0bc", ellipse(270, 280, 60, 20)) + d("#556", "line 150,120 390,120") + d("#556", "line 150,180 200,180") + d("#556", "line 340,180 390,180")
    return a


def back_shrine_stone(rng):
    a = sky("#1c1e24", "#3a3c44") + ground("#2a2a30", 250)
    a += d("#55565e", rect(170, 110, 370, 250)) + d("#66676f", poly([(150, 115), (270, 50), (390, 115)]))
    a += d("#3a2020", ellipse(270, 180, 30, 36)) + d("#6a3030", ellipse(262, 172, 12, 14))
    a += d("#44454c", rect(400, 130, 470, 250)) + d("#2a2b30", rect(412, 150, 458, 250))
    return a


def back_tower_r(rng):
    a = sky("#2a2018", "#4a3a2a") + ground("#2a241e", 260)
    for i in range(5):
        x, y, r = rng.randrange(40, 500), rng.randrange(40, 220), rng.randrange(25, 60)
        a += d("#6a5a40", circle(x, y, r), "#8a7a5a", 4) + d("#2a2018", circle(x, y, r // 3))
        for k in range(8):
            ang = k * math.pi / 4
            a += d("#6a5a40", circle(int(x + math.cos(ang) * r), int(y + math.sin(ang) * r), 6))
    return a


def back_tower_l(rng):
    a = sky("#1a1a22", "#34343e") + ground("#24242c", 260)
    for i in range(16):
        x0, y0 = rng.randrange(0, W), 0
        x1, y1 = rng.randrange(0, W), rng.randrange(100, 316)
        a += d("none", f"line {x0},{y0} {x1},{y1}", "#d8d8e0aa", 2)
    a += d("none", circle(270, 140, 60), "#e8e8f0aa", 2) + d("none", circle(270, 140, 100), "#e8e8f088", 2)
    return a


def back_tower_top(rng):
    a = sky("#0c0a16", "#3a2a4a") + stars(rng, 60, 180) + castle_light(270, 60)
    a += d("#3a3640", rect(0, 240, W, H))
    for x in range(0, W, 60):
        a += d("#3a3640", rect(x, 220, x + 36, 240))
    return a


def back_crossroads(rng):
    a = sky("#1a2430", "#3a4a54") + castle_light(470, 40)
    a += ground("#2a3430", 210)
    a += d("#4a4a40", poly([(240, 316), (300, 316), (280, 210), (260, 210)]))
    a += d("#4a4a40", poly([(0, 260), (0, 290), (260, 215), (260, 210)])) + d("#4a4a40", poly([(540, 250), (540, 280), (280, 215), (280, 210)]))
    a += d("#5a4a34", rect(266, 170, 274, 230)) + d("#7a6a50", poly([(230, 175), (266, 172), (266, 182), (236, 184)])) + d("#7a6a50", poly([(274, 172), (310, 175), (304, 184), (274, 182)]))
    for i in range(6):
        a += d("none", f"line {rng.randrange(0, 540)},{rng.randrange(210, 316)} {rng.randrange(0, 540)},{rng.randrange(210, 316)}", "#e0e0e899", 1)
    return a


def back_lake(rng):
    a = sky("#0e1a2a", "#2a4a5a") + stars(rng, 30, 110)
    a += d("#1a3040", rect(0, 170, W, H))
    for i in range(12):
        y = 180 + i * 11
        a += d("none", f"line {rng.randrange(0, 200)},{y} {rng.randrange(300, 540)},{y}", "#4a7a8a66", 1)
    a += d("#142430", poly([(0, 170), (90, 120), (170, 170)])) + d("#142430", poly([(380, 170), (460, 110), (540, 170)]))
    return a


def back_lake_shore(rng):
    a = back_lake(rng)
    a += d("#3a3a2e", poly([(0, 316), (0, 240), (200, 260), (540, 290), (540, 316)]))
    a += d("#6a5a3a", rect(90, 220, 96, 262)) + d("#e8e0d0", poly([(96, 222), (130, 232), (96, 242)]))
    return a


def back_hermitage(rng):
    a = sky("#1a1e1a", "#3a443a") + ground("#2a3228", 250)
    a += d("#5a5040", rect(180, 150, 360, 250)) + d("#7a6a4a", poly([(160, 155), (270, 80), (380, 155)]))
    a += d("#ffe8a855", rect(220, 180, 260, 215)) + d("#1a1612", rect(290, 180, 330, 250))
    a += d("#e8e4dc", rect(400, 170, 470, 230)) + d("#cfcac0", "line 400,170 470,230")
    return a


def back_castle_hall(rng):
    a = sky("#140a10", "#2a1620") + ground("#1e1014", 255)
    for x in (60, 170, 370, 480):
        a += d("#3a2430", rect(x - 18, 40, x + 18, 255)) + d("#4a2e3a", rect(x - 24, 40, x + 24, 52))
    a += d("#6a1a1a", poly([(230, 316), (310, 316), (290, 255), (250, 255)]))
    for x in (115, 425):
        a += d("#ff884444", circle(x, 120, 20)) + d("#ffaa55", circle(x, 120, 5))
    return a


def back_throne(rng):
    a = sky("#0a0408", "#2a0a14") + ground("#180810", 250)
    a += d("#3a0e1a", poly([(200, 250), (200, 110), (270, 50), (340, 110), (340, 250)]))
    a += d("#1a0408", poly([(230, 250), (230, 140), (270, 100), (310, 140), (310, 250)]))
    a += d("#ff224422", circle(270, 140, 150)) + d("#6a0a1a", rect(120, 250, 420, 262))
    return a


def back_castle_tower(rng):
    a = sky("#05040c", "#2a2244") + stars(rng, 90, 200)
    a += d("#2a2030", poly([(0, 316), (0, 230), (540, 230), (540, 316)]))
    a += d("#dcd8ff22", circle(270, 110, 70)) + d("#eeeaff", circle(270, 110, 3))
    return a


BACKS = {n[5:]: f for n, f in globals().items() if n.startswith("back_")}


# ---------------------------------------------------------------- people (overlays)
def person(body, skin="#d8b898", hat=None, extra=(), x=270, scale=1.0, bent=False):
    """A standing figure from the waist up, centred at x, in flat colours."""
    s = scale
    a = ["-size", f"{W}x{H}", "xc:none"]
    top = 130 if not bent else 150
    a += d(body, poly([(x - 70 * s, 316), (x - 55 * s, top + 70 * s), (x, top + 50 * s), (x + 55 * s, top + 70 * s), (x + 70 * s, 316)]))
    a += d(skin, circle(x, top + 20 * s, 34 * s))
    a += d("#1a1410", circle(x - 12 * s, top + 18 * s, 3 * s)) + d("#1a1410", circle(x + 12 * s, top + 18 * s, 3 * s))
    if hat:
        a += hat(x, top, s)
    for e in extra:
        a += e(x, top, s)
    return a


def hat_brim(colour):
    return lambda x, t, s: d(colour, rect(x - 50 * s, t - 6 * s, x + 50 * s, t + 2 * s)) + d(colour, rect(x - 30 * s, t - 40 * s, x + 30 * s, t - 4 * s))


def helmet(colour):
    return lambda x, t, s: d(colour, ellipse(x, t + 4 * s, 38 * s, 30 * s, 180, 360)) + d(colour, rect(x - 4 * s, t - 40 * s, x + 4 * s, t - 20 * s))


def hood(colour):
    return lambda x, t, s: d(colour, poly([(x - 44 * s, t + 50 * s), (x - 40 * s, t - 10 * s), (x, t - 30 * s), (x + 40 * s, t - 10 * s), (x + 44 * s, t + 50 * s), (x + 30 * s, t + 50 * s), (x + 30 * s, t), (x - 30 * s, t), (x - 30 * s, t + 50 * s)]))


def hair_bun(colour):
    return lambda x, t, s: d(colour, ellipse(x, t, 36 * s, 20 * s, 180, 360)) + d(colour, circle(x, t - 28 * s, 14 * s))


def headband(colour):
    return lambda x, t, s: d(colour, rect(x - 34 * s, t + 2 * s, x + 34 * s, t + 10 * s))


def pipe(x, t, s):
    return d("#5a3a20", f"line {x + 10 * s},{t + 36 * s} {x + 50 * s},{t + 40 * s}", "#5a3a20", 4) + d("#aaaaaa88", circle(x + 56 * s, t + 26 * s, 6 * s))


def apron(colour):
    return lambda x, t, s: d(colour, rect(x - 36 * s, t + 90 * s, x + 36 * s, 316))


def scarf(colour):
    return lambda x, t, s: d(colour, rect(x - 40 * s, t + 52 * s, x + 40 * s, t + 66 * s))


def cross(x, t, s):
    return d("#c8a040", rect(x - 4 * s, t + 90 * s, x + 4 * s, t + 150 * s)) + d("#c8a040", rect(x - 20 * s, t + 104 * s, x + 20 * s, t + 112 * s))


def no_eyes(x, t, s):
    return d("#b8986c", circle(x - 12 * s, t + 18 * s, 5 * s)) + d("#b8986c", circle(x + 12 * s, t + 18 * s, 5 * s))


def shadow_beast():
    a = ["-size", f"{W}x{H}", "xc:none"]
    a += d("#1a140c99", ellipse(270, 240, 220, 120)) + d("#ff3a2a", circle(200, 200, 8)) + d("#ff3a2a", circle(340, 200, 8))
    a += d("#c8c0a0", poly([(160, 250), (130, 200), (175, 240)])) + d("#c8c0a0", poly([(380, 250), (410, 200), (365, 240)]))
    return a


SUBS = {
    "gatekeeper": lambda: person("#5a5a48", hat=helmet("#8a8a7a"), extra=[scarf("#7a2a2a")]),
    "landlord": lambda: person("#6a4a5a", skin="#d0a888", hat=hair_bun("#c8c8c8"), extra=[pipe]),
    "clerk": lambda: person("#4a4032", hat=hat_brim("#2a2420"), extra=[apron("#8a7a5a")]),
    "baba": lambda: person("#3a2a3a", skin="#c8a080", hat=hood("#5a3a5a"), bent=True),
    "manju": lambda: person("#c8583a", skin="#f0c8a8", hat=headband("#f0f0e8"), extra=[apron("#f0e8d8")], scale=0.85),
    "smith": lambda: person("#3a3a40", skin="#c89070", hat=headband("#aa3322"), extra=[apron("#5a3a22")], scale=1.1),
    "okami": lambda: person("#5a3a4a", skin="#e8c0a0", hat=hair_bun("#2a1a1a"), extra=[apron("#c8b8a0")]),
    "child": lambda: person("#5a5a6a", skin="#e8c8a8", hat=hair_bun("#3a2a20"), extra=[scarf("#c83a3a")], scale=0.7),
    "doll": lambda: person("#8a6a4a", skin="#c8a87c", extra=[no_eyes], scale=0.55),
    "numa_shadow": shadow_beast,
    "knight": lambda: person("#4a4a58", skin="#d8b898", hat=helmet("#9a9aaa"), extra=[scarf("#2a2a6a")]),
    "hermit": lambda: person("#e8e4dc", skin="#e0c0a0", hat=hood("#f4f0ea"), extra=[cross]),
    "mechanic": lambda: person("#6a5a3a", skin="#c8a080", hat=hat_brim("#4a3a2a"), extra=[apron("#3a3022")]),
    "ghost_priest": lambda: person("#1a1424cc", skin="#8a8aa0", hat=hood("#2a2034cc"), extra=[cross]),
    "ferryman": lambda: person("#2a3a4a", skin="#b89878", hat=hat_brim("#1a2430"), bent=True),
    "maou_voice": lambda: ["-size", f"{W}x{H}", "xc:none"] + d("#00000088", ellipse(270, 160, 260, 150)) + d("#ff2222", ellipse(220, 150, 20, 8)) + d("#ff2222", ellipse(320, 150, 20, 8)),
}


# ---------------------------------------------------------------- enemies
def canvas():
    return ["-size", "256x256", "xc:none"]


def eyes(y, gap, colour="#ff3333", r=8, x=128):
    return d(colour, circle(x - gap, y, r)) + d(colour, circle(x + gap, y, r))


def foe_blob(body, edge, ey=150, spots=()):
    a = canvas() + d(body, ellipse(128, 190, 100, 80, 180, 360), edge, 5) + d(body, rect(28, 188, 228, 236), edge, 5)
    for x, y, r in spots:
        a += d("#ffffff55", circle(x, y, r))
    return a + eyes(ey, 30, "#fff", 14) + eyes(ey, 30, "#111", 6)


ENEMIES = {
    "kaeru": lambda: foe_blob("#5a8a2a", "#2a4a12", 130, [(90, 160, 10), (160, 180, 12)]) + d("#c8d848", ellipse(128, 210, 60, 20)),
    "numanushi": lambda: canvas() + d("#5a4a30", ellipse(128, 150, 115, 85), "#2a2010", 5) + d("#3a5a2a", ellipse(100, 90, 50, 20)) + d("#d8d0b0", poly([(40, 190), (20, 120), (60, 180)])) + d("#d8d0b0", poly([(216, 190), (236, 120), (196, 180)])) + d("#7a6a4a", ellipse(128, 185, 40, 28)) + d("#1a1008", circle(114, 185, 6)) + d("#1a1008", circle(142, 185, 6)) + eyes(125, 50, "#ff3a1a", 9) + d("#e8e0c8", rect(60, 100, 76, 120)) + d("#e8e0c8", rect(170, 95, 186, 115)),
    "nezumi": lambda: canvas() + d("#6a6060", ellipse(128, 170, 90, 60), "#2a2424", 4) + d("#6a6060", circle(70, 110, 28), "#2a2424", 4) + d("#6a6060", circle(186, 110, 28), "#2a2424", 4) + eyes(160, 28, "#ff3333", 9) + d("#e8a0a0", circle(128, 190, 8)) + d("none", "line 200,200 250,240", "#2a2424", 5),
    "koumori": lambda: canvas() + d("#3a2a4a", poly([(128, 120), (10, 80), (40, 140), (20, 170), (128, 160), (236, 170), (216, 140), (246, 80)]), "#1a1020", 4) + d("#4a3a5a", circle(128, 135, 30)) + eyes(130, 12, "#ff2222", 6) + d("#fff", poly([(118, 150), (122, 162), (126, 150)])) + d("#fff", poly([(130, 150), (134, 162), (138, 150)])),
    "gaikotsu": lambda: canvas() + d("#e8e0d0", circle(128, 70, 40), "#5a5448", 4) + d("#1a1410", circle(112, 66, 10)) + d("#1a1410", circle(144, 66, 10)) + d("#e8e0d0", rect(122, 110, 134, 200)) + d("none", "line 90,130 166,130", "#e8e0d0", 8) + d("none", "line 95,150 161,150", "#e8e0d0", 8) + d("none", "line 100,170 156,170", "#e8e0d0", 8) + d("none", "line 90,130 50,200", "#e8e0d0", 8) + d("none", "line 166,130 206,90", "#e8e0d0", 8) + d("#9aa0a8", poly([(206, 90), (240, 10), (214, 84)])) + d("none", "line 122,200 100,250", "#e8e0d0", 8) + d("none", "line 134,200 156,250", "#e8e0d0", 8),
    "bourei": lambda: canvas() + d("#a8c8e8aa", poly([(128, 20), (60, 80), (50, 200), (80, 180), (100, 230), (128, 200), (156, 230), (176, 180), (206, 200), (196, 80)]), "#5a7aa0", 3) + eyes(100, 22, "#1a2a4a", 12) + d("#1a2a4a", ellipse(128, 140, 14, 20)) + d("#c8e8ff", circle(200, 60, 10)),
    "haguruma": lambda: canvas() + d("#8a7040", circle(128, 80, 45), "#4a3a20", 5) + d("#4a3a20", circle(128, 80, 12)) + d("#7a6038", rect(88, 125, 168, 220), "#4a3a20", 5) + d("#aa8a50", circle(128, 172, 22), "#4a3a20", 3) + eyes(70, 20, "#33ddff", 7) + d("none", "line 88,140 40,190", "#6a5030", 10) + d("none", "line 168,140 216,190", "#6a5030", 10),
    "hinotama": lambda: canvas() + d("#ff6a1a", poly([(128, 10), (180, 90), (200, 160), (170, 220), (128, 236), (86, 220), (56, 160), (76, 90)])) + d("#ffcc33", ellipse(128, 170, 50, 60)) + d("#fff5c0", ellipse(128, 185, 25, 30)) + eyes(165, 20, "#6a1a00", 7),
    "sekizou": lambda: canvas() + d("#7a7a80", poly([(128, 40), (60, 60), (10, 30), (40, 120), (70, 230), (186, 230), (216, 120), (246, 30), (196, 60)]), "#3a3a40", 5) + d("#8a8a90", circle(128, 90, 36), "#3a3a40", 4) + eyes(86, 14, "#ffaa22", 7) + d("#3a3a40", poly([(110, 110), (146, 110), (128, 124)])) + d("#9a9aa0", poly([(100, 58), (92, 30), (112, 56)])) + d("#9a9aa0", poly([(156, 58), (164, 30), (144, 56)])),
    "kumo": lambda: canvas() + [a for k in range(4) for a in d("none", f"line 128,150 {40 + k * 10},{80 + k * 40}", "#3a2a20", 6) + d("none", f"line 128,150 {216 - k * 10},{80 + k * 40}", "#3a2a20", 6)] + d("#5a3a2a", circle(128, 150, 40), "#2a1a10", 4) + d("#6a4a3a", circle(128, 105, 24)) + eyes(102, 10, "#ffdd22", 5) + eyes(112, 16, "#ffdd22", 4) + d("#e8e8e8", rect(76, 180, 180, 186)),
    "madousho": lambda: canvas() + d("#5a2a2a", poly([(30, 70), (128, 50), (226, 70), (226, 200), (128, 180), (30, 200)]), "#2a1010", 5) + d("#e8dcc0", poly([(40, 78), (124, 60), (124, 172), (40, 190)])) + d("#e8dcc0", poly([(132, 60), (216, 78), (216, 190), (132, 172)])) + eyes(120, 45, "#aa22ff", 10) + d("none", "line 60,150 110,140", "#5a4a3a", 3) + d("none", "line 146,140 196,150", "#5a4a3a", 3) + d("#fff", poly([(90, 170), (100, 190), (110, 172), (120, 190), (130, 172), (140, 190), (150, 172), (160, 190), (166, 170)])),
    "hebi": lambda: canvas() + d("none", "bezier 40,240 20,150 200,200 180,100", "#3a7a5a", 40) + d("#3a7a5a", ellipse(180, 80, 46, 34), "#1a4a30", 4) + eyes(70, 18, "#ffee33", 7, 190) + d("#cc2222", poly([(220, 90), (250, 84), (240, 96), (250, 104), (220, 98)])),
    "kani": lambda: canvas() + d("#c84a2a", ellipse(128, 160, 90, 55), "#6a1a0a", 5) + d("#c84a2a", circle(40, 100, 30), "#6a1a0a", 4) + d("#c84a2a", circle(216, 100, 30), "#6a1a0a", 4) + d("#6a1a0a", poly([(40, 100), (70, 80), (56, 100)])) + d("#6a1a0a", poly([(216, 100), (186, 80), (200, 100)])) + eyes(110, 24, "#111", 8) + d("#d8d8d8", rect(70, 150, 186, 160)),
    "suiyou": lambda: canvas() + d("#4aa0c8aa", poly([(128, 20), (200, 120), (190, 220), (128, 240), (66, 220), (56, 120)]), "#1a5a7a", 4) + d("#aaddff", ellipse(128, 140, 40, 50)) + eyes(110, 22, "#0a2a4a", 9) + d("#0a2a4a", ellipse(128, 170, 16, 8)),
    "kurokishi": lambda: canvas() + d("#2a2a34", rect(70, 90, 186, 230), "#5a5a6a", 5) + d("#3a3a46", ellipse(128, 60, 42, 46), "#6a6a7a", 4) + d("#ff2222", rect(100, 55, 156, 63)) + d("#8a8a9a", poly([(200, 20), (212, 20), (212, 200), (200, 200)])) + d("#6a1a1a", rect(70, 120, 186, 130)),
    "kage": lambda: canvas() + d("#000000cc", poly([(128, 20), (80, 70), (60, 240), (196, 240), (176, 70)])) + d("#000000cc", circle(128, 60, 36)) + eyes(58, 14, "#ffffff", 5) + d("#ffffff", ellipse(128, 90, 20, 4)),
    "banken": lambda: canvas() + d("#2a2424", poly([(40, 230), (50, 120), (90, 80), (70, 30), (110, 70), (146, 70), (186, 30), (166, 80), (206, 120), (216, 230)]), "#5a4a4a", 4) + eyes(120, 34, "#ff5522", 10) + d("#e8e8e8", poly([(90, 170), (100, 200), (110, 172), (146, 172), (156, 200), (166, 170)])) + d("#aa2222", rect(60, 210, 196, 222)),
    "noroi": lambda: canvas() + d("#e8d8c8", circle(128, 80, 44), "#6a5a4a", 4) + d("#1a1010", poly([(84, 70), (60, 230), (100, 120), (128, 40), (156, 120), (196, 230), (172, 70), (128, 30)])) + d("#c84a6a", rect(90, 130, 166, 230), "#5a1a2a", 4) + d("#1a1010", circle(112, 84, 8)) + d("#1a1010", circle(144, 84, 8)) + d("#aa1a2a", ellipse(128, 104, 10, 4)),
}


def main():
    wanted = set(sys.argv[1:])
    for folder in ("Back", "Sub", "Enemy"):
        os.makedirs(os.path.join(C, folder), exist_ok=True)
    for name, f in BACKS.items():
        if wanted and name not in wanted:
            continue
        convert(*f(random.Random(name)), "-depth", "8", os.path.join(C, "Back", name + ".png"))
    for name, f in SUBS.items():
        if wanted and name not in wanted:
            continue
        convert(*f(), "-depth", "8", os.path.join(C, "Sub", name + ".png"))
    for name, f in ENEMIES.items():
        if wanted and name not in wanted:
            continue
        convert(*f(), "-depth", "8", os.path.join(C, "Enemy", name + ".png"))
    print(f"{len(BACKS)} backgrounds, {len(SUBS)} people, {len(ENEMIES)} enemies in {C}")


if __name__ == "__main__":
    main()
