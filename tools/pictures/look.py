"""The game's look as code: the palette of docs/ART.md and the painting tools every picture generator
shares (numpy and Pillow, from Debian: apt-get install python3-numpy python3-pil).

A `Canvas` is a float picture (0 … 1, RGB) that is painted in layers: masks of shapes (drawn three
times larger and scaled down, so every edge is smooth), filled with a colour that is mixed toward the
haze by its distance and given a fractal-noise texture; glows and light shafts are added; fog is laid
between layers; a fine grain goes over the whole. Every random number comes from the canvas's seed, so
the same call draws the same picture, byte for byte.
"""
import math

import numpy as np
from PIL import Image, ImageDraw

PALETTE = {
    "night_deep": "#0b1020",
    "night": "#1a2440",
    "dusk": "#2e3a5c",
    "haze": "#7d89a8",
    "moon": "#d6deef",
    "ash": "#5a5f6e",
    "bone": "#e8e0cc",
    "amber": "#f2b45a",
    "ember": "#ff8a3d",
    "blood": "#b0303a",
    "moss": "#3e5a3a",
    "curse": "#6a3d8a",
    "outline": "#0b0e18",
}

SS = 3  # shapes are drawn this many times larger, then scaled down


def rgb(c):
    """A colour by palette name or #rrggbb, as three floats (three floats pass through)."""
    if not isinstance(c, str):
        return np.asarray(c, dtype=np.float32)
    c = PALETTE.get(c, c)
    c = c.lstrip("#")
    return np.array([int(c[i:i + 2], 16) / 255.0 for i in (0, 2, 4)], dtype=np.float32)


def mix(a, b, t):
    return rgb(a) * (1 - t) + rgb(b) * t if isinstance(a, str) or isinstance(b, str) else a * (1 - t) + b * t


def tone(base, toward, t):
    """A palette colour mixed toward another: tone("night", "haze", 0.4)."""
    return rgb(base) * (1 - t) + rgb(toward) * t


def blur(a, r):
    """A soft blur (three box passes, close to a Gaussian) of a 2-D or 3-D array; r in pixels."""
    r = int(round(r))
    if r <= 0:
        return a
    out = a.astype(np.float32)
    for axis in (0, 1):
        for _ in range(3):
            pad = [(0, 0)] * out.ndim
            pad[axis] = (r + 1, r)
            c = np.cumsum(np.pad(out, pad, mode="edge"), axis=axis, dtype=np.float64)
            hi = np.take(c, np.arange(2 * r + 1, c.shape[axis]), axis=axis)
            lo = np.take(c, np.arange(0, c.shape[axis] - 2 * r - 1), axis=axis)
            out = ((hi - lo) / (2 * r + 1)).astype(np.float32)
    return out


class Canvas:
    def __init__(self, w, h, seed):
        self.w, self.h = w, h
        self.seed = seed
        self.rng = np.random.default_rng(seed)
        self.img = np.zeros((h, w, 3), dtype=np.float32)
        self.alpha = None  # set by transparent pictures
        self.premultiplied = False
        yy, xx = np.mgrid[0:h, 0:w]
        self.xx, self.yy = xx.astype(np.float32), yy.astype(np.float32)

    # ---------------------------------------------------------------- randomness
    def r(self, a=0.0, b=1.0):
        return float(self.rng.uniform(a, b))

    def ri(self, a, b):
        """An integer from a to b inclusive."""
        return int(self.rng.integers(a, b + 1))

    def noise(self, scale=40.0, octaves=4, persistence=0.5, aspect=1.0):
        """Fractal value noise over the canvas, 0 … 1 (mean about 0.5): octaves of smooth random grids,
        each half the size of the last. `aspect` > 1 stretches it sideways (fog, water)."""
        total = np.zeros((self.h, self.w), dtype=np.float32)
        amp, norm, s = 1.0, 0.0, float(scale)
        for _ in range(octaves):
            gw = max(2, int(self.w / (s * aspect)) + 3)
            gh = max(2, int(self.h / s) + 3)
            grid = self.rng.random((gh, gw), dtype=np.float32)
            im = Image.fromarray(grid, mode="F").resize((int(gw * s * aspect), int(gh * s)), Image.BICUBIC)
            a = np.asarray(im)
            ox, oy = self.ri(0, max(0, a.shape[1] - self.w)), self.ri(0, max(0, a.shape[0] - self.h))
            total += amp * a[oy:oy + self.h, ox:ox + self.w]
            norm += amp
            amp *= persistence
            s = max(1.0, s / 2)
        return np.clip(total / norm, 0, 1)

    # ---------------------------------------------------------------- shapes
    def shape(self, *items, soft=0.0):
        """A mask (0 … 1) of shapes: ("poly", [(x, y), …]), ("rect", x0, y0, x1, y1),
        ("ellipse", cx, cy, rx, ry), ("line", [(x, y), …], width), ("cut", item) removes an item."""
        im = Image.new("L", (self.w * SS, self.h * SS), 0)
        dr = ImageDraw.Draw(im)
        for it in items:
            fill = 255
            if it[0] == "cut":
                it, fill = it[1], 0
            kind = it[0]
            if kind == "poly":
                dr.polygon([(x * SS, y * SS) for x, y in it[1]], fill=fill)
            elif kind == "rect":
                x0, y0, x1, y1 = it[1:5]
                dr.rectangle([x0 * SS, y0 * SS, x1 * SS - 1, y1 * SS - 1], fill=fill)
            elif kind == "ellipse":
                cx, cy, rx, ry = it[1:5]
                dr.ellipse([(cx - rx) * SS, (cy - ry) * SS, (cx + rx) * SS, (cy + ry) * SS], fill=fill)
            elif kind == "line":
                pts, width = it[1], it[2]
                dr.line([(x * SS, y * SS) for x, y in pts], fill=fill, width=max(1, int(width * SS)), joint="curve")
                for x, y in (pts[0], pts[-1]):
                    rr = width * SS / 2
                    dr.ellipse([x * SS - rr, y * SS - rr, x * SS + rr, y * SS + rr], fill=fill)
            else:
                raise ValueError(kind)
        m = np.asarray(im.resize((self.w, self.h), Image.BOX), dtype=np.float32) / 255.0
        return blur(m, soft) if soft else m

    def below(self, ys, soft=0.0):
        """The mask under a line given as one y per column."""
        m = (self.yy >= ys[None, :]).astype(np.float32)
        # antialias the edge by the fractional part
        frac = np.clip(self.yy - ys[None, :] + 1.0, 0, 1)
        m = np.maximum(m, frac)
        return blur(m, soft) if soft else m

    def ridge(self, base, amp, scale=80.0, octaves=5, rough=0.55):
        """A fractal skyline: one y per column around `base`, swinging by about `amp`."""
        total = np.zeros(self.w, dtype=np.float32)
        a, norm, s = 1.0, 0.0, scale
        x = np.arange(self.w, dtype=np.float32)
        for _ in range(octaves):
            n = int(self.w / s) + 3
            pts = self.rng.uniform(-1, 1, n).astype(np.float32)
            t = x / s
            i = np.floor(t).astype(int)
            f = t - i
            f = f * f * (3 - 2 * f)
            total += a * (pts[i] * (1 - f) + pts[i + 1] * f)
            norm += a
            a *= rough
            s /= 2
        return base + amp * total / norm

    # ---------------------------------------------------------------- paint
    def paint(self, mask, colour, alpha=1.0, texture=0.05, tex_scale=24.0, depth=0.0, lit=0.0, lit_r=3,
              shade=0.0, vertical=None):
        """Fills a mask with a colour: mixed toward the haze by depth (0 near … 1 lost in the haze), with
        a noise texture of ± texture, moonlit on its upper-left edges (lit) and darker toward its
        lower-right ones (shade). vertical=(top, bottom, t) darkens from top to bottom by t."""
        c = rgb(colour) if isinstance(colour, str) else np.asarray(colour, dtype=np.float32)
        if depth >= 0.4:
            mask = blur(mask, 1)  # far layers are softer
        depth *= 0.7  # the night air: even the farthest layer keeps some of its own colour
        c = c * (1 - depth) + rgb("haze") * depth
        col = np.broadcast_to(c, self.img.shape).copy()
        if texture:
            n = self.noise(tex_scale, 4)
            col *= (1 + texture * 2 * (n - 0.5))[..., None]
        if vertical is not None:
            top, bottom, t = vertical
            k = np.clip((self.yy - top) / max(1, bottom - top), 0, 1)
            col *= (1 - t * k)[..., None]
        if lit or shade:
            b = blur(mask, lit_r)
            gy, gx = np.gradient(b)
            facing = (gx + gy) * lit_r * 1.6
            if lit:
                k = np.clip(facing, 0, 1) * lit
                col = col * (1 - k[..., None]) + rgb("moon") * k[..., None]
            if shade:
                k = np.clip(-facing, 0, 1) * shade
                col = col * (1 - k[..., None]) + rgb("night_deep") * k[..., None]
        a = (mask * alpha)[..., None]
        self.img = self.img * (1 - a) + col * a
        return self

    def gradient(self, *stops, x=False):
        """A vertical (or horizontal) wash through (position 0 … 1, colour) stops."""
        t = (self.xx / (self.w - 1)) if x else (self.yy / (self.h - 1))
        pos = [p for p, _ in stops]
        cols = [rgb(c) if isinstance(c, str) else np.asarray(c, np.float32) for _, c in stops]
        out = np.zeros_like(self.img)
        for ch in range(3):
            out[..., ch] = np.interp(t, pos, [c[ch] for c in cols])
        self.img = out
        return self

    def glow(self, x, y, r, colour, strength=0.6, squash=1.0):
        """A soft light added over the scene: a bright core fading over r pixels."""
        d2 = ((self.xx - x) ** 2 + ((self.yy - y) / squash) ** 2) / (r * r)
        k = np.exp(-d2 * 2.2) * strength + np.exp(-d2 * 18) * strength * 0.6
        c = rgb(colour) if isinstance(colour, str) else colour
        self.img = 1 - (1 - self.img) * (1 - k[..., None] * c)  # screen
        return self

    def light(self, mask, colour, strength=0.3):
        """Adds a light in the shape of a mask (a shaft, a patch of lamplight on a wall)."""
        c = rgb(colour) if isinstance(colour, str) else colour
        self.img = 1 - (1 - self.img) * (1 - (mask * strength)[..., None] * c)
        return self

    def shaft(self, apex, a, b, colour="moon", strength=0.12, soft=6, fade=1.0):
        """A light shaft from the apex widening to the edge a-b, fading along its length."""
        m = self.shape(("poly", [apex, a, b]), soft=soft)
        ax, ay = apex
        mx, my = (a[0] + b[0]) / 2, (a[1] + b[1]) / 2
        length = math.hypot(mx - ax, my - ay)
        along = ((self.xx - ax) * (mx - ax) + (self.yy - ay) * (my - ay)) / (length * length)
        m *= np.clip(1 - along * fade, 0, 1) * (0.75 + 0.5 * self.noise(12, 2, aspect=0.3))
        return self.light(m, colour, strength)

    def fog(self, y0, y1, strength=0.3, colour="haze", scale=60.0):
        """A band of fog, thickest at y1 (the ground of the layer behind it), thinning upward to y0, with
        a drifting noise in it."""
        t = np.clip((self.yy - y0) / max(1, y1 - y0), 0, 1)
        under = np.clip(1 - (self.yy - y1) / max(1, (y1 - y0) * 0.6), 0, 1)
        k = t * t * (3 - 2 * t) * under
        n = self.noise(scale, 4, aspect=3.0)
        k = k * (0.45 + 1.1 * n) * strength * 0.8
        c = rgb(colour) * 0.8 + rgb("dusk") * 0.2
        self.img = self.img * (1 - k[..., None]) + c * k[..., None]
        return self

    def veil(self, colour, strength, mask=None):
        """Mixes the whole picture (or a mask) toward a colour: the air over everything drawn so far."""
        k = strength if mask is None else mask[..., None] * strength
        self.img = self.img * (1 - k) + rgb(colour) * k
        return self

    def stars(self, n, ymax, bright=0.8):
        for _ in range(n):
            x, y = self.r(0, self.w), self.r(0, ymax) ** 1.0
            y = ymax * self.r() ** 1.6
            b = bright * self.r(0.25, 1) * (1 - y / (ymax * 1.3))
            r = self.r(0.5, 1.1)
            self.glow(x, y, r * 2.2, "bone", b)
        return self

    def moon(self, x, y, r, halo=6.0, strength=1.0):
        self.glow(x, y, r * halo, "moon", 0.22 * strength)
        disc = self.shape(("ellipse", x, y, r, r))
        self.paint(disc, "moon", texture=0.06, tex_scale=r / 3)
        crater = self.shape(("ellipse", x + r * 0.3, y + r * 0.2, r * 0.35, r * 0.3), ("ellipse", x - r * 0.35, y - r * 0.25, r * 0.2, r * 0.18))
        self.paint(crater * disc, "haze", alpha=0.25, texture=0)
        return self

    def vignette(self, strength=0.35):
        d = ((self.xx / self.w - 0.5) ** 2 * 1.2 + (self.yy / self.h - 0.45) ** 2 * 1.6)
        k = np.clip(d * 1.8, 0, 1) ** 1.5 * strength
        self.img = self.img * (1 - k[..., None]) + rgb("night_deep") * k[..., None]
        return self

    def grain(self, amount=0.02):
        """The fine grain over the finished picture: a brightness change of about ± amount per pixel."""
        g = self.rng.normal(0, amount, (self.h, self.w)).astype(np.float32)
        self.img *= (1 + g)[..., None]
        return self

    # ---------------------------------------------------------------- out
    def to_image(self, colours=0):
        a = np.clip(self.img, 0, 1)
        if self.alpha is not None and self.premultiplied:
            cover = np.clip(self.alpha, 1e-3, 1)[..., None]
            a = np.where(self.alpha[..., None] > 0.004, np.clip(a / np.maximum(cover, 0.35), 0, 1), 0)
        # ordered dither of a quarter step, so smooth night gradients do not band in 8 bits
        bayer = np.array([[0, 8, 2, 10], [12, 4, 14, 6], [3, 11, 1, 9], [15, 7, 13, 5]], np.float32) / 16 - 0.47
        tile = np.tile(bayer, (self.h // 4 + 1, self.w // 4 + 1))[: self.h, : self.w]
        u8 = np.clip(a * 255 + tile[..., None] * 0.5 + 0.5, 0, 255).astype(np.uint8)
        if self.alpha is not None:
            al = np.clip(self.alpha * 255 + 0.5, 0, 255).astype(np.uint8)
            u8[al == 0] = 0
            return Image.fromarray(np.dstack([u8, al]), "RGBA")
        im = Image.fromarray(u8, "RGB")
        if colours:
            im = im.quantize(colours, method=Image.Quantize.MEDIANCUT, dither=Image.Dither.FLOYDSTEINBERG)
        return im

    def save(self, path, colours=0):
        self.to_image(colours).save(path, optimize=True)
