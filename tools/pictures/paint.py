"""A small procedural painter for the game's figures, enemies and sprites (numpy + Pillow).

Shapes are drawn as masks at a supersampled size, each part is shaded as a soft raised surface lit by
the cold moon from the upper left (light, shadow, a highlight, a pale rim on the lit edge, an optional
warm lamp bounce from the lower right), the parts are laid over a dark outline of their union, and a
few per cent of fractal grain goes over everything. Every random source is seeded by the picture's
name, so a second run writes the same bytes.
"""
import math
import zlib

import numpy as np
from PIL import Image, ImageDraw

# the look's palette
NIGHT0, NIGHT1, NIGHT2 = "#0b1020", "#1a2440", "#2e3a5c"
ASH, BONE = "#5a5f6e", "#e8e0cc"
AMBER, EMBER = "#f2b45a", "#ff8a3d"
BLOOD, MOSS, CURSE = "#b0303a", "#3e5a3a", "#6a3d8a"
INK = "#0b0e18"
MOON = "#c8d4ff"

LIGHT = np.array([-0.55, -0.68, 0.48], dtype=np.float32)
LIGHT /= np.linalg.norm(LIGHT)


def rgb(c):
    """'#rrggbb' or '#rrggbbaa' -> floats 0..1 (r, g, b, a)."""
    c = c.lstrip("#")
    v = [int(c[i:i + 2], 16) / 255 for i in range(0, len(c), 2)]
    if len(v) == 3:
        v.append(1.0)
    return np.array(v, dtype=np.float32)


def mix(a, b, t):
    a, b = rgb(a) if isinstance(a, str) else a, rgb(b) if isinstance(b, str) else b
    return a * (1 - t) + b * t


def seed_of(name):
    return zlib.crc32(name.encode("utf-8")) & 0x7FFFFFFF


# ---------------------------------------------------------------- array helpers
def _box(a, r, axis):
    if r < 1:
        return a
    n = a.shape[axis]
    pad = [(0, 0)] * a.ndim
    pad[axis] = (r + 1, r)
    c = np.cumsum(np.pad(a, pad), axis=axis, dtype=np.float64)
    hi = np.take(c, np.arange(2 * r + 1, 2 * r + 1 + n), axis=axis)
    lo = np.take(c, np.arange(0, n), axis=axis)
    return ((hi - lo) / (2 * r + 1)).astype(np.float32)


def blur(a, sigma):
    """A near-Gaussian blur (three box passes) with a dark (zero) outside."""
    r = max(0, int(round(sigma)))
    for _ in range(3):
        a = _box(_box(a, r, 0), r, 1)
    return a


def shift(a, dx, dy):
    """The array moved by (dx, dy) pixels, zero where it came in."""
    dx, dy = int(round(dx)), int(round(dy))
    out = np.zeros_like(a)
    h, w = a.shape[:2]
    xs, xd = (slice(0, w - dx), slice(dx, w)) if dx >= 0 else (slice(-dx, w), slice(0, w + dx))
    ys, yd = (slice(0, h - dy), slice(dy, h)) if dy >= 0 else (slice(-dy, h), slice(0, h + dy))
    out[yd, xd] = a[ys, xs]
    return out


def dilate(a, r):
    out = a.copy()
    ri = int(math.ceil(r))
    for dy in range(-ri, ri + 1):
        for dx in range(-ri, ri + 1):
            if (dx or dy) and dx * dx + dy * dy <= r * r + 0.5:
                np.maximum(out, shift(a, dx, dy), out=out)
    return out


def erode(a, r):
    return 1 - dilate(1 - a, r)


def fractal(h, w, rng, octaves=5, base=4):
    """Fractal value noise in about -1 .. 1."""
    out = np.zeros((h, w), dtype=np.float32)
    amp, total = 1.0, 0.0
    for o in range(octaves):
        gh, gw = max(2, int(h / base / 2 ** (octaves - 1 - o)) + 2), max(2, int(w / base / 2 ** (octaves - 1 - o)) + 2)
        g = rng.standard_normal((gh, gw)).astype(np.float32)
        img = Image.fromarray(g, mode="F").resize((w, h), Image.BICUBIC)
        out += np.asarray(img, dtype=np.float32) * amp
        total += amp
        amp *= 0.6
    out /= total
    return np.clip(out / (out.std() + 1e-6) / 2.5, -1, 1)


# ---------------------------------------------------------------- shapes (point lists in picture pixels)
def rot(pts, ang, cx=0.0, cy=0.0):
    c, s = math.cos(math.radians(ang)), math.sin(math.radians(ang))
    return [(cx + (x - cx) * c - (y - cy) * s, cy + (x - cx) * s + (y - cy) * c) for x, y in pts]


def move(pts, dx, dy, sx=1.0, sy=None):
    sy = sx if sy is None else sy
    return [(dx + x * sx, dy + y * sy) for x, y in pts]


def flipx(pts, cx):
    return [(2 * cx - x, y) for x, y in pts]


def smooth(pts, closed=True, steps=10):
    """A Catmull-Rom curve through the points."""
    p = list(pts)
    n = len(p)
    out = []
    rng = range(n) if closed else range(n - 1)
    for i in rng:
        p0 = p[(i - 1) % n] if closed else p[max(i - 1, 0)]
        p1, p2 = p[i], p[(i + 1) % n]
        p3 = p[(i + 2) % n] if closed else p[min(i + 2, n - 1)]
        for k in range(steps):
            t = k / steps
            t2, t3 = t * t, t * t * t
            out.append(tuple(0.5 * ((2 * p1[j]) + (-p0[j] + p2[j]) * t + (2 * p0[j] - 5 * p1[j] + 4 * p2[j] - p3[j]) * t2
                                    + (-p0[j] + 3 * p1[j] - 3 * p2[j] + p3[j]) * t3) for j in (0, 1)))
    if not closed:
        out.append(p[-1])
    return out


def ellipse_pts(cx, cy, rx, ry, ang=0, a0=0, a1=360, n=64):
    pts = [(cx + rx * math.cos(math.radians(a0 + (a1 - a0) * i / n)), cy + ry * math.sin(math.radians(a0 + (a1 - a0) * i / n)))
           for i in range(n + (0 if a1 - a0 >= 360 else 1))]
    return rot(pts, ang, cx, cy) if ang else pts


def stroke_pts(path, w0, w1=None, closed=False):
    """A tapering ribbon along a path (list of points), width w0 at the start and w1 at the end."""
    w1 = w0 if w1 is None else w1
    n = len(path)
    left, right = [], []
    for i, (x, y) in enumerate(path):
        a = path[max(i - 1, 0)]
        b = path[min(i + 1, n - 1)]
        dx, dy = b[0] - a[0], b[1] - a[1]
        l = math.hypot(dx, dy) or 1
        nx, ny = -dy / l, dx / l
        w = (w0 + (w1 - w0) * i / max(n - 1, 1)) / 2
        left.append((x + nx * w, y + ny * w))
        right.append((x - nx * w, y - ny * w))
    return left + right[::-1]


# ---------------------------------------------------------------- the canvas
class Canvas:
    def __init__(self, w, h, name, ss=3, zoom=1.0, anchor=None):
        self.w, self.h, self.ss = w, h, ss
        # drawing coordinates are zoomed about an anchor (a figure's feet), so a whole drawing can grow
        self.zoom, self.anchor = zoom, anchor or (w / 2, h / 2)
        self.W, self.H = w * ss, h * ss
        self.rgb = np.zeros((self.H, self.W, 3), dtype=np.float32)
        self.a = np.zeros((self.H, self.W), dtype=np.float32)
        self.rng = np.random.default_rng(seed_of(name))
        self.name = name
        self.union = np.zeros((self.H, self.W), dtype=np.float32)
        self._noise = None

    # masks
    def mask(self):
        return Image.new("L", (self.W, self.H), 0)

    def _p(self, x, y):
        ax, ay = self.anchor
        return ((ax + (x - ax) * self.zoom) * self.ss, (ay + (y - ay) * self.zoom) * self.ss)

    def _arr(self, img):
        return np.asarray(img, dtype=np.float32) / 255

    def poly(self, pts):
        img = self.mask()
        ImageDraw.Draw(img).polygon([self._p(x, y) for x, y in pts], fill=255)
        return self._arr(img)

    def blob(self, pts, steps=10):
        return self.poly(smooth(pts, True, steps))

    def ellipse(self, cx, cy, rx, ry, ang=0):
        if ang:
            return self.poly(ellipse_pts(cx, cy, rx, ry, ang))
        img = self.mask()
        (x0, y0), (x1, y1) = self._p(cx - rx, cy - ry), self._p(cx + rx, cy + ry)
        ImageDraw.Draw(img).ellipse([x0, y0, x1, y1], fill=255)
        return self._arr(img)

    def circle(self, cx, cy, r):
        return self.ellipse(cx, cy, r, r)

    def rect(self, x0, y0, x1, y1, radius=0):
        img = self.mask()
        (a, b), (c, d) = self._p(x0, y0), self._p(x1, y1)
        ImageDraw.Draw(img).rounded_rectangle([a, b, c, d], radius=radius * self.ss * self.zoom, fill=255)
        return self._arr(img)

    def line(self, pts, width, smooth_it=False):
        if smooth_it:
            pts = smooth(pts, False)
        img = self.mask()
        s = self.ss * self.zoom
        ImageDraw.Draw(img).line([self._p(x, y) for x, y in pts], fill=255, width=max(1, int(round(width * s))), joint="curve")
        for x, y in (pts[0], pts[-1]):
            r = width * s / 2
            px, py = self._p(x, y)
            ImageDraw.Draw(img).ellipse([px - r, py - r, px + r, py + r], fill=255)
        return self._arr(img)

    def ribbon(self, path, w0, w1=None, smooth_it=True):
        if smooth_it:
            path = smooth(path, False, 8)
        return self.poly(stroke_pts(path, w0, w1))

    def gradient_y(self, y0, y1):
        y0, y1 = self._p(0, y0)[1] / self.ss, self._p(0, y1)[1] / self.ss
        yy = (np.arange(self.H, dtype=np.float32) / self.ss - y0) / max(1e-3, y1 - y0)
        return np.broadcast_to(np.clip(yy, 0, 1)[:, None], (self.H, self.W)).copy()

    def radial(self, cx, cy, r):
        yy, xx = np.mgrid[0:self.H, 0:self.W].astype(np.float32) / self.ss
        (cx, cy), r = self._p(cx, cy), r * self.zoom
        return np.clip(1 - np.hypot(xx - cx / self.ss, yy - cy / self.ss) / r, 0, 1)

    def noise(self):
        if self._noise is None:
            self._noise = fractal(self.H, self.W, self.rng, octaves=6, base=2)
        return self._noise

    # painting
    def over(self, colour, alpha):
        """Lays a colour (an array H x W x 3 or a colour) with an alpha over the picture."""
        if isinstance(colour, str) or (isinstance(colour, np.ndarray) and colour.ndim == 1):
            c = rgb(colour) if isinstance(colour, str) else colour
            alpha = alpha * (c[3] if len(c) > 3 else 1)
            colour = c[:3]
        alpha = np.clip(alpha, 0, 1)
        a3 = alpha[..., None]
        out_a = alpha + self.a * (1 - alpha)
        safe = np.maximum(out_a, 1e-6)[..., None]
        self.rgb = (colour * a3 + self.rgb * (self.a * (1 - alpha))[..., None]) / safe
        self.a = out_a

    def glow(self, m, colour, radius, strength=1.0):
        """A soft light that spreads beyond its shape: light added over the picture, and a glow in the clear."""
        g = np.clip(blur(m, radius * self.ss * self.zoom) * strength, 0, 1)
        c = rgb(colour)[:3]
        p = self.rgb * self.a[..., None] + c * g[..., None]
        self.a = np.clip(self.a + g * (1 - self.a), 0, 1)
        self.rgb = np.clip(p / np.maximum(self.a, 1e-6)[..., None], 0, 1)

    def flat(self, m, colour, alpha=1.0, hold=True):
        """A plain colour in a shape."""
        self.over(colour, m * alpha)
        if hold:
            self.union = np.maximum(self.union, m * min(1.0, alpha))

    def strokes(self):
        """Brush-stroke noise: fractal noise drawn out along one slant, about -1 .. 1."""
        if getattr(self, "_strokes", None) is None:
            h, w = self.H, self.W
            g = self.rng.standard_normal((max(4, h // 6), max(4, w // 30))).astype(np.float32)
            big = np.asarray(Image.fromarray(g, mode="F").resize((w * 2, h * 2), Image.BICUBIC).rotate(28, Image.BILINEAR), dtype=np.float32)
            st = big[h // 2:h // 2 + h, w // 2:w // 2 + w]
            self._strokes = np.clip(st / (st.std() + 1e-6) / 2.5, -1, 1)
        return self._strokes

    def part(self, m, colour, soft=6.0, round_=1.0, rim=0.55, shine=0.35, warm=0.0, line=0.55, tex=1.0, hold=True,
             shadow=None, light=None, alpha=1.0, cast=0.4, form=0.32):
        """A shaded part: a raised surface over its shape, lit from the upper left, casting a soft shadow
        to the lower right on what lies beneath."""
        s = self.ss * self.zoom
        base = rgb(colour)
        if cast > 0 and self.a.any():
            sh = blur(shift(m, int(3 * s), int(4 * s)), 3 * s) * (1 - m)
            self.rgb = self.rgb * (1 - (sh * cast)[..., None])
        h1 = blur(m, soft * s)
        h2 = blur(m, soft * 3 * s)
        hgt = (0.6 * h1 + 0.4 * h2) * round_
        gy, gx = np.gradient(hgt)
        k = 5.0 * s * soft / 6
        nx, ny, nz = -gx * k, -gy * k, np.ones_like(hgt)
        ln = np.sqrt(nx * nx + ny * ny + nz * nz)
        lam = (nx * LIGHT[0] + ny * LIGHT[1] + nz * LIGHT[2]) / ln          # 0 .. 1, flat = LIGHT[2]
        t = (lam - LIGHT[2]) * 2.4 + 0.5                                    # 0 shadow .. 0.5 flat .. 1 lit
        if form > 0:  # the whole part turns from the moon: lighter to the upper left, darker to the lower right
            ys, xs = np.nonzero(m > 0.5)
            if len(xs):
                x0, x1, y0, y1 = xs.min(), xs.max() + 1, ys.min(), ys.max() + 1
                yy, xx = np.mgrid[0:self.H, 0:self.W].astype(np.float32)
                g = ((xx - x0) / max(1, x1 - x0) * 0.45 + (yy - y0) / max(1, y1 - y0) * 0.55)
                t = t + (0.5 - np.clip(g, 0, 1)) * form * 1.6
        t = np.clip(t, 0, 1)
        dark = rgb(shadow)[:3] if shadow else mix(base * 0.42, rgb(NIGHT1), 0.45)[:3]
        lit = rgb(light)[:3] if light else mix(np.minimum(base * 1.28, 1), rgb(MOON), 0.18)[:3]
        b = base[:3]
        t3 = t[..., None]
        col = np.where(t3 < 0.5, dark + (b - dark) * (t3 * 2), b + (lit - b) * ((t3 - 0.5) * 2))
        # the pale rim on the edge that faces the moon
        d = max(1, int(round(2.2 * s)))
        rim_m = np.clip(m - shift(m, d, d), 0, 1) * m
        rim_m = blur(rim_m, 0.6 * s)
        col = col + (rgb(MOON)[:3] - col) * (rim_m * rim)[..., None]
        # the warm bounce of a lamp on the other side
        if warm > 0:
            wm = blur(np.clip(m - shift(m, -3 * s, -3 * s), 0, 1) * m, 2 * s)
            col = col + (rgb(AMBER)[:3] - col) * (wm * warm)[..., None]
        # a small highlight where the light hits full on
        if shine > 0:
            hi = np.clip((lam - 0.93) / 0.07, 0, 1) * m
            col = col + (1 - col) * (blur(hi, 1.0 * s) * shine)[..., None]
        # paint texture
        if tex > 0:
            n, st = self.noise(), self.strokes()
            col = col * (1 + (n * 0.04 + st * 0.05)[..., None] * tex)
        # a thin darker line at the part's own edge
        if line > 0:
            e = np.clip(m - erode(m, max(1, 1.2 * s)), 0, 1)
            col = col + (col * 0.35 - col) * (e * line)[..., None]
        self.over(np.clip(col, 0, 1), m * alpha)
        if hold:
            self.union = np.maximum(self.union, m * alpha)

    def finish(self, outline=2.0, grain=0.035, edge=24, ground=0):
        """The dark outline round everything held, the grain, and the picture at its own size (RGBA). A glow
        fades out before the picture's edge, so no frame shows round a figure; the figure itself is kept,
        unless `ground` is given: then everything fades out over that many pixels above the lower edge, as a
        figure cut by the frame's bottom would sink into the mist of the ground."""
        s = self.ss
        yy, xx = np.mgrid[0:self.H, 0:self.W].astype(np.float32) / s
        if edge > 0:
            d = np.minimum(np.minimum(xx, self.w - xx), np.minimum(yy, self.h - yy))
            fade = np.clip(d / edge, 0, 1) ** 1.5
            held = np.clip(self.union * 2, 0, 1)
            self.a = self.a * (held + (1 - held) * fade)
        if ground > 0:
            sink = np.clip((self.h - yy) / ground, 0, 1)
            sink = sink * sink * (3 - 2 * sink)
            self.a = self.a * sink
            self.union = self.union * np.clip(sink * 3, 0, 1)
        if outline > 0:
            ring = np.clip(dilate(np.clip(self.union * 2 - 0.4, 0, 1), outline * s), 0, 1)
            ink = rgb(INK)[:3]
            # the outline goes under the picture
            under_a = ring * (1 - self.a)
            out_a = self.a + under_a
            safe = np.maximum(out_a, 1e-6)[..., None]
            self.rgb = (self.rgb * self.a[..., None] + ink * under_a[..., None]) / safe
            self.a = out_a
        if grain > 0:
            g = self.rng.standard_normal((self.h, self.w)).astype(np.float32)
            g = np.asarray(Image.fromarray(g, mode="F").resize((self.W, self.H), Image.NEAREST))
            self.rgb = self.rgb * (1 + g[..., None] * grain * 0.5) + self.noise()[..., None] * grain * 0.4
        return self.image()

    def image(self):
        pm = np.concatenate([np.clip(self.rgb, 0, 1) * self.a[..., None], self.a[..., None]], axis=2)
        img = Image.fromarray((np.clip(pm, 0, 1) * 255 + 0.5).astype(np.uint8), "RGBa")
        if self.ss > 1:
            img = img.resize((self.w, self.h), Image.LANCZOS)
        arr = np.asarray(img.convert("RGBA")).copy()
        clear = arr[..., 3] < 3  # no near-invisible haze: what is clear stays clear
        arr[clear] = 0
        return Image.fromarray(arr, "RGBA")


def save(img, path):
    """Writes a PNG with no time or text chunks, so the same picture gives the same bytes."""
    img.save(path, format="PNG", optimize=True)
