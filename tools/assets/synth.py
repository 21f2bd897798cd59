#!/usr/bin/python3
"""Nokra's sound workshop: every sound effect and music track of the game, synthesised from
scratch (no samples), in 44.1 kHz stereo. Sound effects go to content/SE as WAV, music to
content/BGM as OGG (WAV if oggenc is missing): loops that wrap round without a seam, and the
two pieces that play once (the ending's swell and the 雲龍型's "Unryu").

Every random choice comes from a fixed seed, so a second run writes the same files.
Needs numpy and scipy (Debian: python3-numpy python3-scipy).

    python3 tools/assets/synth.py [content-dir] [track ...]
"""
import math, os, random, shutil, subprocess, sys, wave
import numpy as np
from scipy.signal import lfilter, butter

RATE = 44100
TAU = 2 * math.pi
MUSIC_LUFS = -18.0      # integrated loudness of every music track
SE_LUFS = -16.0         # loudest 400 ms of every effect: a little above the music, so it carries
PEAK = 10 ** (-1.5 / 20)  # sample peak before encoding; the encoder's overshoot stays under -1 dBFS


def buf(seconds):
    return np.zeros(int(seconds * RATE))


def table(harmonics, size=4096):
    i = np.arange(size)
    t = np.zeros(size)
    for k, amp in harmonics:
        t += amp * np.sin(TAU * k * i / size)
    return t / (np.abs(t).max() or 1)


SINE = table([(1, 1)])
SOFTSQ = table([(1, 1), (3, 0.33), (5, 0.2), (7, 0.14)])
SAW = table([(k, 1 / k) for k in range(1, 12)])
TRI = table([(1, 1), (3, -1 / 9), (5, 1 / 25), (7, -1 / 49)])
BELL = table([(1, 1), (2.0, 0.5), (3, 0.25), (4.2, 0.18)])
ORGAN = table([(1, 1), (2, 0.6), (3, 0.35), (4, 0.2), (6, 0.1)])
VOICE = table([(1, 0.6), (2, 0.9), (3, 1.0), (4, 0.5), (5, 0.3), (8, 0.15), (9, 0.12)])


def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12)


def np_rng(rng):
    """A numpy generator drawn from a seeded random.Random (or a fixed one)."""
    return np.random.default_rng((rng or random.Random(1)).getrandbits(32))


def place(out, s0, val, loop):
    """Adds val into out from sample s0; with loop, what runs past the end wraps round to the start."""
    L = len(out)
    if loop:
        s0 %= L
        while len(val):
            k = min(len(val), L - s0)
            out[s0:s0 + k] += val[:k]
            val = val[k:]; s0 = 0
    else:
        if s0 >= L: return
        k = min(len(val), L - s0)
        out[s0:s0 + k] += val[:k]


def envelope(n, attack, release, decay):
    i = np.arange(n)
    a_n = max(1, int(attack * RATE)); r_n = max(1, int(release * RATE))
    if decay is not None:
        return np.exp(-i / RATE / decay) * np.minimum(1.0, i / a_n)
    return np.minimum(np.minimum(1.0, i / a_n), (n - i) / r_n)


def osc(wav, freq, n, sweep_to=None, vibrato=0.0, phase0=0.0, vib_delay=0.0):
    i = np.arange(n)
    f = freq * (sweep_to / freq) ** (i / n) if sweep_to is not None else np.full(n, float(freq))
    if vibrato:
        depth = vibrato * (np.minimum(1.0, i / (vib_delay * RATE)) if vib_delay else 1.0)
        f = f * (1 + depth * np.sin(TAU * 5.2 * i / RATE))
    size = len(wav)
    ph = (phase0 * size + np.cumsum(f) * size / RATE) % size
    j = ph.astype(int); fr = ph - j
    return wav[j] * (1 - fr) + wav[(j + 1) % size] * fr


def add_tone(out, start, dur, freq, amp=0.3, wav=SINE, attack=0.005, release=0.1, decay=None,
             sweep_to=None, vibrato=0.0, loop=False):
    """A tone with an attack/release envelope (or an exponential decay) added into out at start s."""
    n = int(dur * RATE)
    if n <= 0: return
    place(out, int(start * RATE), amp * envelope(n, attack, release, decay) * osc(wav, freq, n, sweep_to, vibrato), loop)


def coloured(n, color, g):
    """Noise; color 0 = white, towards 1 = darker (one-pole low-pass), negative = brighter."""
    w = g.uniform(-1, 1, n)
    if color >= 0:
        c = color ** 0.5  # the same time constant as at the workshop's old 22 kHz rate
        return lfilter([1 - c], [1, -c], w)
    if color <= -2:
        return np.diff(w, n=2, prepend=[0.0, 0.0]) * 0.25
    return np.diff(w, prepend=0.0) * 0.5


def add_noise(out, start, dur, amp=0.3, rng=None, attack=0.002, decay=None, color=0.0, release=0.05, loop=False,
              swell=False):
    n = int(dur * RATE)
    if n <= 0: return
    v = coloured(n, color, np_rng(rng))
    env = np.sin(np.pi * np.arange(n) / n) ** 2 if swell and decay is None else envelope(n, attack, release, decay)
    place(out, int(start * RATE), amp * env * v, loop)


def add_pluck(out, start, dur, freq, amp=0.3, damp=0.996, rng=None, loop=False):
    """A plucked string: harmonics that die away, the high ones first."""
    g = np_rng(rng)
    n = int(dur * RATE)
    i = np.arange(n) / RATE
    t0 = min(2.5, 1.0 / (freq * (1 - damp) * 2.2))
    v = np.zeros(n)
    k = 1
    while k * freq < 14000 and k <= 24:
        v += (1.0 / k) * np.exp(-i * (1 + 0.6 * (k - 1) ** 1.3) / t0) * np.sin(TAU * k * freq * i + g.uniform(0, TAU))
        k += 1
    v *= np.minimum(1.0, np.arange(n) / 40) * np.minimum(1.0, (n - np.arange(n)) / (0.02 * RATE))
    place(out, int(start * RATE), amp * 0.8 * v, loop)


def kick(out, t, amp=0.7, loop=True):
    add_tone(out, t, 0.35, 130, amp, SINE, attack=0.001, decay=0.09, sweep_to=42, loop=loop)
    add_noise(out, t, 0.01, amp * 0.25, random.Random(31), decay=0.002, color=0.2, loop=loop)


def snare(out, t, amp=0.35, rng=None, loop=True):
    """The wires' rattle (noise from 1.2 to 11 kHz) over the shell's knock, two tones that drop a little."""
    n = int(0.25 * RATE)
    i = np.arange(n)
    env = np.exp(-i / (0.065 * RATE)) * np.minimum(1.0, i / 20)
    place(out, int(t * RATE), amp * 0.9 * env * metal_noise(n, np_rng(rng), 1200, 11000), loop)
    add_tone(out, t, 0.15, 190, amp * 0.5, SINE, decay=0.05, sweep_to=170, loop=loop)
    add_tone(out, t, 0.1, 330, amp * 0.25, TRI, decay=0.03, loop=loop)


def hat(out, t, amp=0.12, rng=None, loop=True):
    n = int(0.06 * RATE)
    i = np.arange(n)
    env = np.exp(-i / (0.015 * RATE)) * np.minimum(1.0, i / 20)
    place(out, int(t * RATE), amp * 0.9 * env * metal_noise(n, np_rng(rng), 6000, 16000), loop)


def taiko(out, t, amp=0.8, loop=True):
    add_tone(out, t, 0.8, 95, amp, SINE, attack=0.002, decay=0.22, sweep_to=55, loop=loop)
    add_noise(out, t, 0.05, amp * 0.3, decay=0.02, color=0.6, loop=loop)


def metal_noise(n, g, lo, hi):
    """White noise band-passed to a cymbal's or a shaker's band."""
    b, a = butter(2, [lo, hi], btype='bandpass', fs=RATE)
    return lfilter(b, a, g.uniform(-1, 1, n)) * 1.2


def crash(out, t, amp=0.12, rng=None, decay=1.1, loop=True):
    """A cymbal: a bright wash that dies slowly, over a few inharmonic metal partials."""
    g = np_rng(rng)
    n = int(decay * 3 * RATE)
    i = np.arange(n)
    env = np.exp(-i / RATE / decay) * np.minimum(1.0, i / 40)
    place(out, int(t * RATE), amp * env * metal_noise(n, g, 3500, 13000), loop)
    for f in (3150, 4720, 6310, 8870, 11400):
        f *= g.uniform(0.97, 1.03)
        add_tone(out, t, decay * 2, f, amp * 0.06, SINE, attack=0.001, decay=decay * 0.6, loop=loop)


def shaker(out, t, amp=0.05, rng=None, loop=True):
    n = int(0.08 * RATE)
    i = np.arange(n)
    env = np.minimum(1.0, i / (0.012 * RATE)) * np.exp(-i / (0.02 * RATE))
    place(out, int(t * RATE), amp * env * metal_noise(n, np_rng(rng), 5000, 14000), loop)


def echo(out, delay, feedback, loop=False):
    d = int(delay * RATE)
    if loop:
        out += sum(feedback ** k * np.roll(out, k * d) for k in range(1, 5)) if d else 0
    else:
        y = out.copy()
        for k in range(1, 5):
            if k * d < len(out): y[k * d:] += feedback ** k * out[:len(out) - k * d]
        out[:] = y


def lowpass(out, amount):
    c = amount ** 0.5
    out[:] = lfilter([1 - c], [1, -c], out)


def normalise(out, peak=0.85):
    m = np.abs(out).max() or 1
    out *= peak / m


def fade_edges(out, fin=0.003, fout=0.02):
    a = int(fin * RATE); b = int(fout * RATE)
    out[:a] *= np.arange(a) / a
    out[len(out) - b:] *= (np.arange(b) / b)[::-1]


# ---------------------------------------------------------------- the mix: stereo, rooms, loudness

def filt(b, a, x, loop):
    """An IIR filter; on a loop it runs over two turns and keeps the second, so the ends meet."""
    if not loop: return lfilter(b, a, x, axis=0)
    return lfilter(b, a, np.concatenate([x, x]), axis=0)[len(x):]


def room_ir(seconds, seed, bright=0.5):
    """A room's answer: two decorrelated tails of filtered noise, dying away exponentially."""
    g = np.random.default_rng(seed)
    n = int(seconds * RATE)
    i = np.arange(n) / RATE
    ir = np.zeros((n, 2))
    for ch in range(2):
        w = g.standard_normal(n) * np.exp(-i * 6.9 / seconds)
        b, a = butter(1, 2000 + 6000 * bright, fs=RATE)
        ir[:, ch] = lfilter(b, a, w)
    ir[: int(0.012 * RATE)] = 0  # a short gap before the room answers
    return ir / np.sqrt((ir ** 2).sum(axis=0).mean())


def convolve(x, ir, loop):
    """x (n,2) through ir (m,2); on a loop the tail wraps round to the start."""
    n = len(x)
    N = n if loop else n + len(ir) - 1
    size = 1 << (N - 1).bit_length() if not loop else n
    X = np.fft.rfft(x, size, axis=0); H = np.fft.rfft(ir, size, axis=0)
    y = np.fft.irfft(X * H, size, axis=0)
    return y[:n] if loop else y[:n]


def chorus(x, loop, depth=0.004, rate=0.35, mix=0.5):
    """Two slowly wandering delayed copies, one per side."""
    n = len(x)
    i = np.arange(n)
    y = x.copy()
    for ch, ph in ((0, 0.0), (1, math.pi / 2)):
        # a whole number of sweeps per loop, so the chorus meets itself at the seam
        r = max(1, round(rate * n / RATE)) / (n / RATE) if loop else rate
        d = (0.012 + depth * (1 + np.sin(TAU * r * i / RATE + ph))) * RATE
        pos = i - d
        j = np.floor(pos).astype(int); fr = pos - j
        src = x[:, ch]
        if loop: a, b = src[j % n], src[(j + 1) % n]
        else: a, b = src[np.clip(j, 0, n - 1)], src[np.clip(j + 1, 0, n - 1)]
        y[:, ch] = (1 - mix) * src + mix * (a * (1 - fr) + b * fr)
    return y


def pan(mono, p):
    """Mono to stereo, p from -1 (left) to 1 (right), equal power."""
    a = (p + 1) * math.pi / 4
    return np.stack([mono * math.cos(a), mono * math.sin(a)], axis=1)


def _biquad(kind, f0, q, gain_db=0.0):
    A = 10 ** (gain_db / 40); w = TAU * f0 / RATE; al = math.sin(w) / (2 * q); c = math.cos(w)
    if kind == 'shelf':
        sA = 2 * math.sqrt(A) * al
        b = [A * ((A + 1) + (A - 1) * c + sA), -2 * A * ((A - 1) + (A + 1) * c), A * ((A + 1) + (A - 1) * c - sA)]
        a = [(A + 1) - (A - 1) * c + sA, 2 * ((A - 1) - (A + 1) * c), (A + 1) - (A - 1) * c - sA]
    else:
        b = [(1 + c) / 2, -(1 + c), (1 + c) / 2]
        a = [1 + al, -2 * c, 1 - al]
    return np.array(b) / a[0], np.array(a) / a[0]


K_SHELF = _biquad('shelf', 1681.97, 0.7072, 4.0)
K_HIGH = _biquad('high', 38.135, 0.5003)


def k_weighted(x):
    y = lfilter(*K_SHELF, x, axis=0)
    return lfilter(*K_HIGH, y, axis=0)


def block_loudness(x):
    """Loudness of each 400 ms block, stepping 100 ms (the broadcast loudness meter's blocks)."""
    y = k_weighted(x) ** 2
    w, s = int(0.4 * RATE), int(0.1 * RATE)
    c = np.concatenate([np.zeros((1, 2)), np.cumsum(y, axis=0)])
    starts = np.arange(0, max(1, len(y) - w + 1), s)
    ms = (c[np.minimum(starts + w, len(y))] - c[starts]).sum(axis=1) / w
    return -0.691 + 10 * np.log10(np.maximum(ms, 1e-12))


def integrated(x):
    z = block_loudness(x)
    z = z[z > -70]
    if not len(z): return -70.0
    lin = lambda v: 10 ** ((v + 0.691) / 10)
    rel = -0.691 + 10 * math.log10(lin(z).mean()) - 10
    z = z[z > rel]
    return -0.691 + 10 * math.log10(lin(z).mean())


def momentary_max(x):
    pad = np.zeros((int(0.4 * RATE), 2))
    return float(block_loudness(np.concatenate([pad, x, pad])).max())


def limit(x, ceiling=PEAK):
    """A soft knee above 80 % of the ceiling; nothing passes the ceiling."""
    k = 0.8 * ceiling
    ax = np.abs(x)
    over = ax > k
    y = x.copy()
    y[over] = np.sign(x[over]) * (k + (ceiling - k) * np.tanh((ax[over] - k) / (ceiling - k)))
    return y


def master(x, measure, target):
    """Brings x to the target loudness under the peak ceiling (a few turns: the limiter takes a little)."""
    for _ in range(4):
        g = 10 ** ((target - measure(x)) / 20)
        x = limit(x * g)
        if abs(measure(x) - target) < 0.2: break
    return x


def write_wav(path, out):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if out.ndim == 1: out = np.stack([out, out], axis=1)
    data = (np.clip(out, -1, 1) * 32767).round().astype('<i2')
    with wave.open(path, 'wb') as w:
        w.setnchannels(2); w.setsampwidth(2); w.setframerate(RATE)
        w.writeframes(data.tobytes())


# ---------------------------------------------------------------- sound effects

SMALL_ROOM = None


def se(name, seconds, build, peak=0.8):
    """An effect: built mono, set in a small room (stereo), brought to the effects' loudness."""
    global SMALL_ROOM
    if SMALL_ROOM is None: SMALL_ROOM = room_ir(0.35, 77, bright=0.7)
    out = buf(seconds + 0.15)
    build(out)
    fade_edges(out)
    st = pan(out, 0.0) * math.sqrt(2)
    wet = convolve(st, SMALL_ROOM, loop=False)
    mix = st + 0.12 * wet * (np.abs(st).max() / (np.abs(wet).max() or 1))
    tail = int(0.15 * RATE)
    mix[-tail:] *= np.linspace(1, 0, tail)[:, None]
    SE[name] = master(mix, momentary_max, SE_LUFS)

SE = {}

def make_effects():
    R = random.Random
    se('block', 0.35, lambda o: [add_tone(o, 0, 0.35, f, a, SINE, decay=d) for f, a, d in
        [(820, 0.5, 0.08), (1310, 0.35, 0.06), (1975, 0.25, 0.05), (2630, 0.15, 0.03)]] + [add_noise(o, 0, 0.03, 0.4, R(2), decay=0.01, color=-1)])
    se('boo', 0.45, lambda o: (add_tone(o, 0, 0.18, 233, 0.4, SOFTSQ, release=0.03), add_tone(o, 0.2, 0.25, 175, 0.4, SOFTSQ, release=0.08)), 0.6)
    se('boome', 0.7, lambda o: (add_noise(o, 0, 0.7, 0.5, R(3), color=0.7, swell=True), add_tone(o, 0, 0.7, 320, 0.2, TRI, sweep_to=640, attack=0.2, release=0.3)))
    for k, note in enumerate([76, 78, 81, 83]):
        se(f'button{k}', 0.22, lambda o, note=note: (add_pluck(o, 0, 0.22, midi(note), 0.5, 0.99), add_noise(o, 0, 0.01, 0.15, R(4), decay=0.003, color=-1)), 0.55)
    se('chest', 0.6, lambda o: (add_tone(o, 0, 0.25, 60, 0.25, SAW, sweep_to=95, attack=0.05, release=0.05), add_tone(o, 0.28, 0.3, 85, 0.8, SINE, decay=0.08), add_noise(o, 0.28, 0.2, 0.4, R(5), decay=0.05, color=0.5)))
    se('crit', 0.35, lambda o: (add_noise(o, 0, 0.12, 0.6, R(6), decay=0.04, color=-1), add_tone(o, 0, 0.3, 600, 0.35, SAW, sweep_to=1600, release=0.12), add_tone(o, 0.02, 0.3, 90, 0.6, SINE, decay=0.07)))
    se('cultadrop', 1.1, lambda o: ([add_tone(o, i * 0.09, 0.7, midi(n), 0.3, BELL, decay=0.25) for i, n in enumerate([84, 88, 91, 96, 100])], echo(o, 0.11, 0.3)))
    se('damage', 0.35, lambda o: (add_tone(o, 0, 0.3, 140, 0.8, SINE, decay=0.07, sweep_to=60), add_noise(o, 0, 0.15, 0.5, R(7), decay=0.04, color=0.3)))
    se('defeat', 1.0, lambda o: (add_noise(o, 0, 1.0, 0.5, R(8), decay=0.35, color=0.85), add_tone(o, 0, 0.9, 220, 0.35, SAW, sweep_to=45, release=0.3)))
    def dice(o, rng, n, span, land):
        for i in range(n):
            t = rng.uniform(0, span)
            add_tone(o, t, 0.04, rng.uniform(1800, 3200), 0.25, SINE, decay=0.008)
            add_noise(o, t, 0.02, 0.2, rng, decay=0.004, color=-1)
        if land: add_tone(o, span + 0.03, 0.15, 420, 0.5, TRI, decay=0.04)
    se('dice', 0.55, lambda o: dice(o, R(9), 14, 0.48, False))
    se('dice2', 0.5, lambda o: dice(o, R(10), 7, 0.25, True))
    def roar(o):
        rng = R(11)
        add_tone(o, 0, 1.3, 75, 0.5, SAW, attack=0.15, release=0.5, vibrato=0.06)
        add_tone(o, 0, 1.3, 112, 0.3, SAW, attack=0.2, release=0.5, vibrato=0.08)
        add_noise(o, 0, 1.3, 0.4, rng, color=0.9, swell=True)
        lowpass(o, 0.6)
    se('dragon', 1.3, roar)
    se('Encount', 0.9, lambda o: ([add_tone(o, i * 0.05, 0.3, midi(n), 0.25, SOFTSQ, decay=0.1) for i, n in enumerate([57, 60, 64, 69, 72])], add_tone(o, 0.3, 0.6, midi(45), 0.5, SAW, decay=0.2), add_noise(o, 0.3, 0.4, 0.4, R(12), decay=0.1, color=0.4)))
    se('equip', 0.45, lambda o: (add_tone(o, 0, 0.4, 1480, 0.4, BELL, decay=0.09), add_tone(o, 0.06, 0.4, 2220, 0.3, BELL, decay=0.08), add_noise(o, 0, 0.02, 0.3, R(13), decay=0.005, color=-1)))
    def fanfare(o):
        for t, n, d in [(0, 60, 0.14), (0.15, 64, 0.14), (0.3, 67, 0.14), (0.45, 72, 0.9)]:
            add_tone(o, t, d + 0.1, midi(n), 0.3, SOFTSQ, attack=0.01, release=0.08)
            add_tone(o, t, d + 0.1, midi(n) * 1.003, 0.2, SAW, attack=0.01, release=0.08)
        for n in (48, 55, 64, 67):
            add_tone(o, 0.45, 1.2, midi(n), 0.18, ORGAN, attack=0.03, release=0.5)
        echo(o, 0.13, 0.25)
    se('fanSE', 1.9, fanfare)
    se('Fukyou', 1.2, lambda o: [add_tone(o, 0, 1.2, midi(n), 0.25, VOICE, attack=0.15, release=0.4, vibrato=0.01) for n in (50, 57, 62)])
    se('gunbutton', 0.08, lambda o: add_tone(o, 0, 0.08, 1250, 0.5, TRI, decay=0.02), 0.5)
    se('gus', 1.1, lambda o: add_noise(o, 0, 1.1, 0.8, R(14), color=0.8, swell=True))
    def make_go(o):
        add_tone(o, 0, 1.3, 180, 0.5, SAW, sweep_to=40, release=0.5)
        add_noise(o, 0, 1.3, 0.4, R(15), decay=0.4, color=0.7)
        for i, n in enumerate([79, 83, 86, 91]):
            add_tone(o, 0.1 + i * 0.07, 0.8, midi(n), 0.12, BELL, decay=0.25)
    se('make_go', 1.3, make_go)
    se('menu_open', 0.7, lambda o: ([add_tone(o, i * 0.04, 0.4, midi(n), 0.25, BELL, decay=0.12) for i, n in enumerate(range(72, 96, 3))], add_tone(o, 0, 0.2, 110, 0.4, SINE, decay=0.06)))
    se('menubutton', 0.12, lambda o: add_tone(o, 0, 0.12, 520, 0.5, SINE, sweep_to=760, decay=0.035), 0.55)
    se('money', 0.1, lambda o: add_tone(o, 0, 0.1, 2093, 0.4, BELL, decay=0.025), 0.45)
    se('money2', 0.45, lambda o: (add_tone(o, 0, 0.2, 1568, 0.4, BELL, decay=0.05), add_tone(o, 0.08, 0.37, 2349, 0.4, BELL, decay=0.12)), 0.6)
    def coins(o):
        rng = R(16)
        for i in range(10):
            add_tone(o, i * 0.05 + rng.uniform(0, 0.03), 0.12, rng.uniform(1900, 2900), 0.3, BELL, decay=0.03)
    se('moneyDrop', 0.7, coins)
    se('pad', 0.35, lambda o: (add_tone(o, 0, 0.35, 150, 0.7, SINE, decay=0.09, sweep_to=100), add_noise(o, 0, 0.05, 0.2, R(17), decay=0.02, color=0.5)))
    def rustle(o, rng, n, span):
        for i in range(n):
            add_noise(o, rng.uniform(0, span), 0.05, rng.uniform(0.2, 0.5), rng, decay=0.015, color=-1)
    se('paper', 0.35, lambda o: rustle(o, R(18), 12, 0.28), 0.5)
    se('paper2', 0.25, lambda o: rustle(o, R(19), 7, 0.18), 0.5)
    def pour(o):
        rng = R(20)
        add_noise(o, 0, 1.1, 0.25, rng, color=0.5, swell=True)
        for i in range(16):
            f = rng.uniform(500, 1100)
            add_tone(o, rng.uniform(0, 1.0), 0.08, f, 0.2, SINE, sweep_to=f * 1.6, decay=0.02)
    se('pouring', 1.1, pour)
    se('singasong', 1.4, lambda o: ([add_tone(o, t, 0.22, midi(n), 0.35, SOFTSQ, attack=0.01, release=0.06, vibrato=0.006) for t, n in
        [(0, 72), (0.2, 74), (0.4, 76), (0.6, 79), (0.8, 76), (1.0, 79)]], echo(o, 0.15, 0.3)))
    se('sit', 0.6, lambda o: (add_tone(o, 0, 0.3, 90, 0.6, SINE, decay=0.06), add_noise(o, 0.12, 0.45, 0.25, R(21), color=0.85, swell=True)))
    se('stsup', 0.5, lambda o: [add_tone(o, i * 0.08, 0.35, midi(n), 0.3, BELL, decay=0.1) for i, n in enumerate([72, 76, 79, 84])])
    se('swallow', 0.35, lambda o: (add_tone(o, 0, 0.2, 420, 0.5, SINE, sweep_to=150, release=0.05), add_tone(o, 0.18, 0.1, 260, 0.3, SINE, decay=0.03)), 0.6)
    se('tap', 0.06, lambda o: (add_tone(o, 0, 0.06, 900, 0.4, TRI, decay=0.012), add_noise(o, 0, 0.01, 0.2, R(22), decay=0.003, color=-1)), 0.5)
    def title_voice(o):
        # two sung syllables, "no" then "kra", with a breath of air under them
        add_tone(o, 0, 0.55, midi(62), 0.35, VOICE, attack=0.06, release=0.15, vibrato=0.012)
        add_noise(o, 0.55, 0.05, 0.3, R(23), decay=0.01, color=-1)
        add_tone(o, 0.6, 0.9, midi(69), 0.35, VOICE, attack=0.04, release=0.4, vibrato=0.015)
        add_tone(o, 0.6, 0.9, midi(57), 0.2, VOICE, attack=0.04, release=0.4)
        add_noise(o, 0, 1.5, 0.08, R(24), color=0.9, swell=True)
        echo(o, 0.17, 0.35)
    se('titleVoice', 1.6, title_voice)
    se('unlock', 0.7, lambda o: (add_tone(o, 0, 0.05, 1500, 0.5, TRI, decay=0.01), add_tone(o, 0.08, 0.05, 1100, 0.5, TRI, decay=0.01),
        [add_tone(o, 0.16 + i * 0.06, 0.5, midi(n), 0.25, BELL, decay=0.15) for i, n in enumerate([79, 84, 88])]))
    se('unryuEXP', 1.4, lambda o: (add_noise(o, 0, 1.4, 0.8, R(25), decay=0.35, color=0.6), add_tone(o, 0, 1.0, 110, 0.8, SINE, sweep_to=35, decay=0.3)))
    def sizzle(o):
        rng = R(26)
        add_noise(o, 0, 0.45, 0.15, rng, color=-1, swell=True)
        for i in range(30):
            add_noise(o, rng.uniform(0, 0.42), 0.01, rng.uniform(0.2, 0.5), rng, decay=0.002, color=-1)
    se('yakiman', 0.45, sizzle, 0.6)

# ---------------------------------------------------------------- music

MUSIC = {}

ONLY = set()  # when not empty, only these tracks are made
MIN_LOOP = 62.0  # seconds: a loop plays its progression as often as it takes to pass this


def lead_line(rng, pitches, chords, bars, beat, density, start_idx):
    """A melody in four-bar phrases, each built of a two-bar motif (a rhythm on the eighths and a
    contour of scale steps) stated and then answered on the next chords, the answer's second half
    turned over. The phrases follow a song's form: A, A' (the same a third higher), B (a motif of its
    own, in another part of the range), A' again. Every beat's note is a tone of its bar's chord, and
    each phrase breathes out on a long chord tone. Returns (time, length, pitch)."""
    top = len(pitches) - 1
    def motif():
        slots = [0] + [k for k in range(1, 14) if rng.random() < density * (0.95 if k % 2 == 0 else 0.45)]
        return slots, [0] + [rng.choice([-2, -1, -1, 1, 1, 2, 3, -3]) for _ in slots[1:]]
    motifs = {'A': motif(), 'B': motif()}
    phrases = max(1, (bars + 3) // 4)
    form = {1: ['A'], 2: ['A', 'B'], 3: ['A', "A'", 'B']}.get(phrases, ['A', "A'", 'B', "A'"])
    lift = {'A': 0, "A'": 2, 'B': -2}
    def tones(b):
        return [i for i, p in enumerate(pitches) if p % 12 in [c % 12 for c in chords[b % len(chords)]]]
    notes = []
    idx = start_idx
    for b0 in range(0, bars, 2):
        part = form[min(len(form) - 1, b0 // 4) if b0 // 4 < len(form) else (b0 // 4) % len(form)]
        slots, steps = motifs[part[0]]
        target = (start_idx + lift[part]) if b0 % 4 == 0 else idx
        idx = min(tones(b0), key=lambda i: abs(i - target))
        answer = (b0 // 2) % 2 == 1
        breath = b0 + 2 >= bars or (b0 + 2) % 4 == 0
        group = []
        for k, (slot, st) in enumerate(zip(slots, steps)):
            if breath and slot > 9: break
            if answer and k >= len(slots) // 2: st = -st
            i = idx + st
            if i < 0 or i > top: i = idx - st   # turn back at the ends of the range
            i = max(0, min(top, i))
            if slot % 2 == 0:
                # on the beat: the nearest tone of the bar's chord, moving on rather than standing still
                i = min(tones(b0 + slot // 8), key=lambda j: (abs(j - i) + (0.6 if j == idx and k else 0), j))
            group.append((slot, i)); idx = i
        if breath:
            # the phrase's last note: a chord tone of its last bar, held
            idx = min(tones(b0 + 1), key=lambda j: (j == idx, abs(j - idx)))
            group.append((12 if group[-1][0] < 12 else group[-1][0] + 1, idx))
        t_group = b0 * 4 * beat
        for k, (slot, i) in enumerate(group):
            nxt = group[k + 1][0] if k + 1 < len(group) else 16
            dur = min(6, nxt - slot) * beat / 2 * (0.92 if k + 1 < len(group) else 0.85)
            notes.append((t_group + slot * beat / 2, dur, pitches[i]))
    return notes


BREATH = np.random.default_rng(4242).uniform(-1, 1, RATE * 4)


def voice_lead(chords):
    """The pad's voicing of each chord: the inversion (within an octave either way) that moves least
    from the one before, so the pad's voices glide from chord to chord instead of jumping in step."""
    def shapes(ch):
        for r in range(len(ch)):
            inv = sorted(ch[r:] + [x + 12 for x in ch[:r]])
            for shift in (-12, 0):
                yield [x + shift for x in inv]
    out = [sorted(chords[0])]
    for ch in chords[1:]:
        prev = out[-1]
        centre = sum(chords[0]) / len(chords[0])
        out.append(min(shapes(ch), key=lambda v: (sum(abs(a - b) for a, b in zip(v, prev))
                                                  + 0.5 * abs(sum(v) / len(v) - centre), v)))
    return out


def voice(dur, freq, wav, amp, attack, release, decay=None, vibrato=0.0, cutoff=None, detune=0.0, sweep_to=None,
          bloom=0.0, breath=0.0, vib_delay=0.0):
    """One note of an instrument: oscillators (detuned in pairs for width), envelope, low-pass.
    bloom: the low-pass opens this many times wider at the attack and closes over 0.2 s (a plucked or
    blown note's bright start); breath: that much air (band-passed noise) under the tone."""
    n = int(dur * RATE)
    env = envelope(n, attack, release, decay)
    v = osc(wav, freq, n, sweep_to, vibrato, vib_delay=vib_delay)
    if detune:
        v = 0.5 * (v + osc(wav, freq * (1 + detune), n, sweep_to, vibrato, 0.3, vib_delay=vib_delay))
    if cutoff:
        b, a = butter(2, min(cutoff, RATE * 0.45), fs=RATE)
        lo = lfilter(b, a, v)
        if bloom:
            b, a = butter(2, min(cutoff * bloom, RATE * 0.45), fs=RATE)
            w = np.exp(-np.arange(n) / (0.2 * RATE))
            v = w * lfilter(b, a, v) + (1 - w) * lo
        else:
            v = lo
    if breath:
        k = int(freq * 997) % (len(BREATH) - 1)
        air = np.resize(np.roll(BREATH, -k), n)
        b, a = butter(2, [3000, 9000], btype='bandpass', fs=RATE)
        v = v + breath * lfilter(b, a, air)
    return amp * env * v


def wind(n, seed, amount):
    """Wind over open ground, stereo, for a loop of n samples: two bands of noise (a low rush and a thin
    whistle), each swelling in gusts of its own and drifting from side to side. The noise is shaped in
    the frequency domain and every gust is a whole number of cycles long, so the wind wraps round the
    loop's seam without a step."""
    g = np.random.default_rng(seed)
    f = np.fft.rfftfreq(n, 1 / RATE)
    t = np.arange(n) / n
    out = np.zeros((n, 2))
    for centre, width, level, cycles in ((420.0, 0.9, 1.0, (3, 7, 11)), (1500.0, 0.25, 0.35, (5, 9, 13))):
        spectrum = g.standard_normal(len(f)) + 1j * g.standard_normal(len(f))
        spectrum *= np.exp(-0.5 * (np.log2(np.maximum(f, 1.0) / centre) / width) ** 2)
        band = np.fft.irfft(spectrum, n)
        band /= np.sqrt((band ** 2).mean()) or 1
        gust = sum(np.sin(TAU * (k * t + g.uniform())) / (i + 1) for i, k in enumerate(cycles))
        gust = np.clip(0.55 + 0.45 * gust / 1.4, 0.05, 1.0) ** 2
        side = 0.6 * np.sin(TAU * (cycles[0] * t + g.uniform()))
        out[:, 0] += band * gust * level * np.sqrt(0.5 * (1 - side))
        out[:, 1] += band * gust * level * np.sqrt(0.5 * (1 + side))
    return out * amount


def song(name, bpm, bars, chords, scale_root, style, seed, lead_notes=None, once=False):
    """A track of `bars` bars of 4/4, each bar on a chord (a list of MIDI notes), arranged for pad,
    bass, arpeggio, lead with a harmony voice, and drums, in a stereo room. A loop repeats its
    progression (the lead alternating two melodies turn by turn, an odd last turn a third one) until it
    lasts MIN_LOOP seconds and wraps round without a seam. With `once`, a piece that plays through one time and lets its last chord ring out;
    style 'climax' = (from, to) seconds gives it a swell that peaks there."""
    if ONLY and name not in ONLY:
        return
    beat = 60.0 / bpm
    bar = 4 * beat
    turns = 1 if once else max(1, math.ceil(MIN_LOOP / (bars * bar)))
    total = bars * turns
    seconds = total * bar
    tail = style.get('tail', 4.0) if once else 0.0
    n = int((seconds + tail) * RATE)
    loop = not once
    rng = random.Random(seed)
    buses = {k: np.zeros(n) for k in ('pad', 'bass', 'arpL', 'arpR', 'lead', 'harm', 'drums', 'hats')}

    def put(bus, t, v):
        place(buses[bus], int(t * RATE), v, loop)

    pad_wave = style.get('pad_wave', SAW)
    pad_amp = style.get('pad_amp', 0.06)
    voiced = voice_lead(chords)
    for b in range(total):
        ch = chords[b % len(chords)]
        t0 = b * bar
        turn = b // bars
        root = ch[0]
        if style.get('pad', True):
            # a pad note held into the next chord is tied over, not struck again
            now = voiced[b % len(chords)]
            before = voiced[(b - 1) % len(chords)] if b > 0 else []
            for nn in now:
                if nn in before: continue
                run = 1
                while b + run < total and nn in voiced[(b + run) % len(chords)]: run += 1
                put('pad', t0, voice(run * bar + 0.5, midi(nn), pad_wave, pad_amp, 0.35, 0.6, cutoff=2400 if pad_wave is SAW else 3500, detune=0.006,
                                     breath=0.12 if pad_wave is VOICE else 0.0))
        pattern = style.get('bass', [0, 2])
        for k in pattern:
            d = beat * style.get('bass_len', 1.6)
            # a two-note bar walks root to fifth; a driven bar jumps the octave on its last off-beat
            bn = root - 12
            if len(pattern) == 2 and k == pattern[1]: bn = ch[2] - 12 if ch[2] - ch[0] == 7 else root - 12
            elif len(pattern) >= 6 and k == pattern[-1]: bn = root
            put('bass', t0 + k * beat, voice(d, midi(bn), TRI, style.get('bass_amp', 0.22), 0.004, 0.05, decay=style.get('bass_decay', 0.5), cutoff=1400, bloom=1.8)
                + voice(d, midi(bn - 12), SINE, style.get('bass_amp', 0.22) * 0.5, 0.004, 0.05, decay=style.get('bass_decay', 0.5)))
        arp = style.get('arp')
        if arp:
            steps, amp = arp
            notes = sorted(ch) + [ch[0] + 12]
            for s in range(steps):
                nn = notes[(s * 2 + (s // 4)) % len(notes)] + style.get('arp_oct', 12)
                one = buf(4 * beat / steps * 2.5)
                add_pluck(one, 0, len(one) / RATE, midi(nn), amp, style.get('damp', 0.995), rng)
                put('arpL' if s % 2 == 0 else 'arpR', t0 + s * bar / steps, one)
        dr = style.get('drums') if b >= style.get('drums_from', 0) else None
        d, h = buses['drums'], buses['hats']
        # a cymbal marks the start of every turn and every eighth bar of the driven tracks
        if dr in ('rock', 'drive', 'taiko') and b % 8 == 0:
            crash(h, t0, 0.11 if b % bars == 0 else 0.07, rng, loop=loop)
        if dr == 'rock':
            for k in range(4):
                kick(d, t0 + k * beat, loop=loop) if k in (0, 2) else snare(d, t0 + k * beat, 0.3, rng, loop=loop)
                hat(h, t0 + k * beat + beat / 2, 0.1, rng, loop=loop)
                hat(h, t0 + k * beat, 0.07, rng, loop=loop)
            if b % 4 == 3: kick(d, t0 + 3.5 * beat, 0.5, loop=loop)
        elif dr == 'drive':
            for k in range(8):
                hat(h, t0 + k * beat / 2, 0.09 if k % 2 else 0.06, rng, loop=loop)
            for k in (0, 1.5, 2, 3.5):
                kick(d, t0 + k * beat, 0.6, loop=loop)
            for k in (1, 3):
                snare(d, t0 + k * beat, 0.32, rng, loop=loop)
        elif dr == 'taiko':
            for k in (0, 1.5, 2, 3, 3.5):
                taiko(d, t0 + k * beat, 0.7 if k in (0, 2) else 0.45, loop=loop)
            if b % 2 == 1: hat(h, t0 + 3.75 * beat, 0.08, rng, loop=loop)
            for k in range(8):
                shaker(h, t0 + k * beat / 2, 0.05 if k % 2 else 0.03, rng, loop=loop)
        elif dr == 'soft':
            kick(d, t0, 0.35, loop=loop)
            hat(h, t0 + 2 * beat, 0.05, rng, loop=loop)
            if turn % 2 == 1: hat(h, t0 + 3 * beat, 0.035, rng, loop=loop)
            for k in range(1, 8, 2):
                shaker(h, t0 + k * beat / 2, 0.03, rng, loop=loop)
        elif dr is None and turn >= 1 or dr == 'brush':
            # the quiet tracks: a brushed pulse, only after the first turn
            add_noise(h, t0 + beat, 0.12, 0.03, rng, decay=0.04, color=-1, loop=loop)
            add_noise(h, t0 + 3 * beat, 0.12, 0.035, rng, decay=0.05, color=-1, loop=loop)
            add_tone(d, t0, 0.5, 70, 0.12, SINE, attack=0.01, decay=0.18, loop=loop)
            for k in (1, 3, 5, 7):
                shaker(h, t0 + k * beat / 2, 0.018, rng, loop=loop)
        elif dr == 'town':
            for k in range(4):
                if k % 2 == 0: kick(d, t0 + k * beat, 0.35, loop=loop)
                else: add_noise(h, t0 + k * beat, 0.08, 0.12, rng, decay=0.03, color=-1, loop=loop)
            for k in range(8):
                shaker(h, t0 + k * beat / 2, 0.035 if k % 2 else 0.02, rng, loop=loop)
    mel = style.get('melody')
    if mel:
        wav, amp, density, octave = mel
        scale = style.get('scale', [0, 2, 3, 5, 7, 8, 10])
        pitches = [scale_root + octave + s + 12 * o for o in (0, 1) for s in scale]
        theme = lead_line(random.Random(seed * 7 + 1), pitches, chords, bars, beat, density, len(pitches) // 3)
        answer = lead_line(random.Random(seed * 7 + 2), pitches, chords, bars, beat, min(1.0, density + 0.1), len(pitches) // 2)
        # an odd number of turns ends on a third melody, so the loop never plays one melody twice
        # running across its seam
        third = lead_line(random.Random(seed * 7 + 3), pitches, chords, bars, beat, density, len(pitches) // 2 - 1)
        bright = wav is SAW or wav is SOFTSQ
        for turn in range(turns):
            last_odd = turns > 1 and turns % 2 == 1 and turn == turns - 1
            line = third if last_odd else theme if turn % 2 == 0 else answer
            for t, dur, p in line:
                tt = turn * bars * bar + t
                # notes on the beat a little stronger than those between
                acc = 1.0 if abs(t / beat - round(t / beat)) < 1e-6 else 0.8
                put('lead', tt, voice(dur, midi(p), wav, amp * acc, 0.02, min(0.2, dur / 2), vibrato=0.005, vib_delay=0.25,
                                      cutoff=4500 if bright else 9000, bloom=2.0 if bright else 1.6, detune=0.003,
                                      breath=0.1 if wav is VOICE else 0.0))
                # the harmony voice: a third (or sixth) below, from the second turn on
                if turn % 2 == 1 or once or last_odd:
                    i = pitches.index(p)
                    hp = pitches[i - 2] if i >= 2 else p - 12
                    put('harm', tt, voice(dur, midi(hp), wav, amp * 0.45 * acc, 0.03, min(0.2, dur / 2), vibrato=0.004, vib_delay=0.3, cutoff=3500,
                                          breath=0.1 if wav is VOICE else 0.0))
    climax = style.get('climax')
    if climax:
        # the climax opens on a cymbal
        crash(buses['hats'], round(climax[0] / beat) * beat, 0.16, rng, decay=1.6, loop=False)
    if once:
        # a cymbal swells into the last chord and rings over it
        k = int(2 * beat * RATE)
        place(buses['hats'], int(seconds * RATE) - k, 0.06 * (np.arange(k) / k) ** 2 * metal_noise(k, np_rng(rng), 3500, 13000), False)
        crash(buses['hats'], seconds, 0.1, rng, decay=1.8, loop=False)
        last = chords[(total - 1) % len(chords)]
        for nn in last + [last[0] + 12]:
            place(buses['pad'], int(seconds * RATE), voice(tail, midi(nn), pad_wave, pad_amp * 1.6, 0.05, tail * 0.8, cutoff=3000, detune=0.006), False)
        place(buses['bass'], int(seconds * RATE), voice(tail, midi(last[0] - 12), TRI, style.get('bass_amp', 0.22), 0.005, 0.1, decay=tail / 3), False)
    # the stage: pad wide through the chorus, arpeggio left and right, lead a little right, harmony left
    mix = chorus(pan(buses['pad'], 0.0), loop, mix=0.5)
    mix += pan(buses['bass'], 0.0) * 1.1
    mix += pan(buses['arpL'], -0.45) + pan(buses['arpR'], 0.45)
    lead = pan(buses['lead'], 0.15) + pan(buses['harm'], -0.3)
    mix += lead
    mix += pan(buses['drums'], 0.0) + pan(buses['hats'], 0.35)
    if style.get('wind') and loop:
        # wind over the whole track, held at a share of the music's own level
        w = wind(n, seed + 2000, 1.0)
        mix += w * style['wind'] * np.sqrt((mix ** 2).mean() / ((w ** 2).mean() or 1))
    # the lead's echo, dotted eighth, on the other side
    dl = int(beat * 0.75 * RATE)
    fb = style.get('echo', 0.25)
    if loop:
        ech = sum(fb ** k * np.roll(lead[:, ::-1] if k % 2 else lead, k * dl, axis=0) for k in range(1, 5))
    else:
        ech = np.zeros_like(lead)
        for k in range(1, 5):
            if k * dl < n: ech[k * dl:] += fb ** k * (lead[:, ::-1] if k % 2 else lead)[:n - k * dl]
    mix += 0.8 * ech
    room = room_ir(1.2 + 2.0 * fb, seed + 1000, bright=0.7)
    dry_drums = pan(buses['drums'], 0.0)
    wet = convolve(mix - 0.5 * dry_drums, room, loop)
    mix = mix + (0.18 + 0.5 * fb) * wet * (np.sqrt((mix ** 2).mean()) / (np.sqrt((wet ** 2).mean()) or 1))
    b, a = butter(2, 28, btype='highpass', fs=RATE)
    mix = filt(b, a, mix, loop)
    if climax:
        c0, c1 = climax
        tt = np.arange(n) / RATE
        swell = np.interp(tt, [0, c0 - 2.0, c0, c1, c1 + 2.0, seconds + tail], [0.35, 0.55, 1.0, 1.0, 0.5, 0.45])
        mix *= swell[:, None]
    grow = style.get('swell')
    if grow:
        # a piece that grows: from `db` below its full level at the start to full at `until` seconds
        db, until = grow
        tt = np.arange(n) / RATE
        mix *= (10 ** (db * (1 - np.minimum(1.0, tt / until)) ** 1.5 / 20))[:, None]
    if once:
        r = int(0.02 * RATE)
        mix[-r:] *= np.linspace(1, 0, r)[:, None]
    MUSIC[name] = master(mix, integrated, MUSIC_LUFS)

def make_music():
    Am = [57, 60, 64]; F = [53, 57, 60]; C = [48, 52, 55]; G = [55, 59, 62]; Dm = [50, 53, 57]; E = [52, 56, 59]
    Em = [52, 55, 59]; D = [50, 54, 57]; Bm = [47, 50, 54]; Cm = [48, 51, 55]; Ab = [44, 48, 51]; Bb = [46, 50, 53]
    Gm = [55, 58, 62]; Eb = [51, 55, 58]; Fm = [53, 56, 60]; A = [57, 61, 64]
    song('title', 72, 8, [Am, F, C, G, Am, F, Dm, E], 57,
         dict(arp=(8, 0.16), melody=(BELL, 0.1, 0.55, 12), drums=None, echo=0.35, bass=[0], bass_len=3.5, bass_decay=1.2), 1)
    song('make', 96, 12, [C, G, Am, F], 60,
         dict(arp=(8, 0.14), melody=(SOFTSQ, 0.07, 0.6, 12), scale=[0, 2, 4, 5, 7, 9, 11], drums='soft', pad_amp=0.04), 2)
    song('0', 84, 12, [Dm, Bb, F, C, Dm, Bb, Gm, Am], 62,
         dict(arp=(8, 0.15), melody=(ORGAN, 0.06, 0.5, 12), drums='soft', echo=0.3), 3)
    song('battle0', 140, 16, [Am, Am, F, G], 57,
         dict(arp=(16, 0.09), arp_oct=0, melody=(SOFTSQ, 0.08, 0.8, 12), drums='rock', bass=[0, 0.5, 1.5, 2, 2.5, 3.5], bass_len=0.5, bass_decay=0.12, bass_amp=0.25, pad_amp=0.035, echo=0.15), 4)
    song('battle1', 152, 16, [Em, C, D, Bm], 52,
         dict(arp=(16, 0.09), arp_oct=12, melody=(SAW, 0.06, 0.85, 12), drums='drive', bass=[0, 0.5, 1, 1.5, 2, 2.5, 3, 3.5], bass_len=0.45, bass_decay=0.1, bass_amp=0.22, pad_amp=0.03, echo=0.12), 5)
    song('battle2', 128, 16, [Cm, Ab, Fm, [43, 47, 50]], 48,
         dict(arp=(16, 0.1), arp_oct=0, melody=(SAW, 0.07, 0.75, 12), scale=[0, 2, 3, 5, 7, 8, 11], drums='drive', bass=[0, 0.75, 1.5, 2, 2.75, 3.5], bass_len=0.6, bass_decay=0.15, bass_amp=0.3, pad_amp=0.05, pad_wave=ORGAN, echo=0.2), 6)
    # the 雲龍型: one pass of about 25 s, its climax under the fifteen strikes (5 to 8 s)
    song('Unryu', 110, 11, [Dm, Dm, Eb, Dm], 50,
         dict(arp=None, melody=(VOICE, 0.1, 0.6, 12), scale=[0, 1, 5, 7, 8], drums='taiko', bass=[0], bass_len=3.5, bass_decay=1.0, bass_amp=0.25, pad_amp=0.05, pad_wave=VOICE, echo=0.3,
              tail=1.5, climax=(5.0, 8.0)), 7, once=True)
    song('bgm_city', 112, 12, [G, Em, C, D], 55,
         dict(arp=(8, 0.16), melody=(SOFTSQ, 0.08, 0.7, 12), scale=[0, 2, 4, 7, 9], drums='town', bass=[0, 2], bass_len=0.9, bass_decay=0.3, pad_amp=0.035), 8)
    # the ending: played once, slow and warm, from the story's minor home into its major, growing as
    # it goes: a soft pulse joins when it turns major, and it reaches its full level on the last chords
    song('ending', 76, 16, [Am, F, C, G, Am, F, G, G, C, G, Am, F, C, G, F, C], 60,
         dict(arp=(8, 0.13), melody=(BELL, 0.09, 0.5, 12), scale=[0, 2, 4, 5, 7, 9, 11], drums='soft', echo=0.4, bass=[0, 2], bass_len=1.8,
              bass_decay=0.9, pad_amp=0.05, pad_wave=ORGAN, tail=5.0, drums_from=8, swell=(-8.0, 44.0)), 9, once=True)
    # the story's places, each with its own loop
    song('camp', 66, 8, [Am, Em, F, C, Am, Em, Dm, E], 57,
         dict(arp=(4, 0.12), melody=(BELL, 0.07, 0.4, 12), drums=None, echo=0.4, bass=[0], bass_len=3.5, bass_decay=1.4, pad_amp=0.05), 11)
    song('forest', 92, 12, [Em, D, C, D, Em, Bm, C, D], 52,
         dict(arp=(8, 0.13), melody=(SOFTSQ, 0.06, 0.55, 12), scale=[0, 2, 3, 5, 7, 8, 10], drums='soft', pad_amp=0.045, echo=0.35), 12)
    song('alley', 100, 8, [Dm, Gm, Dm, [57, 61, 64]], 50,
         dict(arp=(8, 0.1), melody=(ORGAN, 0.06, 0.5, 12), scale=[0, 1, 4, 5, 7, 8, 10], drums='town', pad_amp=0.03, bass=[0, 1.5, 2], bass_len=0.6), 13)
    song('inn', 84, 8, [F, C, Dm, Bb], 53,
         dict(arp=(8, 0.15), melody=(BELL, 0.07, 0.5, 12), scale=[0, 2, 4, 5, 7, 9, 11], drums='soft', pad_amp=0.04), 14)
    song('ajito', 76, 8, [C, Am, F, G], 48,
         dict(arp=(8, 0.12), melody=(SOFTSQ, 0.05, 0.45, 12), scale=[0, 2, 4, 7, 9], drums=None, pad_amp=0.05, echo=0.3), 15)
    song('catacomb', 60, 8, [Cm, Ab, Cm, [43, 47, 50]], 48,
         dict(arp=None, melody=(VOICE, 0.07, 0.35, 12), scale=[0, 1, 3, 5, 7, 8, 11], drums=None, pad_amp=0.07, pad_wave=ORGAN, bass=[0], bass_len=3.8, bass_decay=1.5, echo=0.5), 16)
    song('gate', 80, 8, [Dm, Bb, C, Am], 50,
         dict(arp=(8, 0.1), melody=(ORGAN, 0.06, 0.45, 12), drums='soft', pad_amp=0.05, echo=0.35), 17)
    song('tower', 118, 16, [Am, G, F, E], 57,
         dict(arp=(16, 0.08), arp_oct=0, melody=(SOFTSQ, 0.06, 0.7, 12), scale=[0, 2, 3, 5, 7, 8, 11], drums='drive', bass=[0, 1, 2, 3], bass_len=0.5, bass_decay=0.15, pad_amp=0.03, echo=0.2), 18)
    song('chapel', 56, 8, [Fm, Cm, Eb, [49, 53, 56]], 53,
         dict(arp=None, melody=(VOICE, 0.08, 0.3, 12), scale=[0, 1, 3, 5, 7, 8, 10], drums=None, pad_amp=0.08, pad_wave=ORGAN, bass=[0], bass_len=3.8, bass_decay=2.0, echo=0.55), 19)
    song('lake', 72, 8, [Em, C, G, D], 52,
         dict(arp=(8, 0.14), melody=(BELL, 0.06, 0.45, 12), scale=[0, 2, 4, 7, 9], drums=None, pad_amp=0.05, echo=0.5), 20)
    # the crossroads beyond the gate: open ground and wind, E phrygian's lowered second under a thin
    # whistled tune, a far-off choir from the chapel's way, a slow heartbeat of a drum
    song('crossroads', 76, 8, [Em, F, Em, Dm, C, F, Am, [47, 51, 54]], 52,
         dict(arp=(4, 0.08), melody=(SINE, 0.07, 0.35, 24), scale=[0, 1, 3, 5, 7, 8, 10], drums='soft', pad_amp=0.04, pad_wave=VOICE,
              bass=[0], bass_len=3.5, bass_decay=1.2, echo=0.45, wind=0.4), 22)
    # the hermitage: a still, white retreat; slow D major on high bells over a soft choir, no drums at all,
    # only a breath of wind at the window
    song('hermitage', 58, 8, [D, Bm, G, [45, 50, 52], D, [54, 57, 61], G, A], 62,
         dict(arp=(4, 0.06), arp_oct=24, melody=(BELL, 0.07, 0.3, 12), scale=[0, 2, 4, 7, 9], drums='still', pad_amp=0.05, pad_wave=VOICE,
              bass=[0], bass_len=3.8, bass_decay=1.8, damp=0.998, echo=0.5, wind=0.2), 23)
    # the old graveyard: cold bells in G harmonic minor over the night wind among the stones, a brushed pulse
    song('graveyard', 66, 8, [Gm, Eb, Cm, D, Gm, Eb, [45, 48, 51], D], 55,
         dict(arp=(4, 0.08), melody=(BELL, 0.07, 0.35, 12), scale=[0, 2, 3, 5, 7, 8, 11], drums=None, pad_amp=0.04,
              bass=[0], bass_len=3.6, bass_decay=1.4, echo=0.45, wind=0.3), 24)
    # the left tower, sewn shut with threads: a tight web of short plucks in B minor with its lowered second,
    # a thin high tune, a soft pulse like something waiting
    song('threads', 96, 8, [Bm, C, Bm, [47, 50, 53], Bm, G, C, [54, 58, 61]], 59,
         dict(arp=(16, 0.07), arp_oct=12, damp=0.99, melody=(SINE, 0.06, 0.4, 12), scale=[0, 1, 3, 5, 7, 8, 11], drums='soft', pad_amp=0.03,
              pad_wave=ORGAN, bass=[0, 2], bass_len=1.2, bass_decay=0.4, echo=0.3), 25)
    # the mud marsh: a slow, heavy loop in F minor, low plucks that fall like drops, an organ drone, a deep
    # soft drum like something breathing under the mud
    song('marsh', 70, 8, [Fm, [49, 53, 56], Fm, Cm, Fm, [49, 53, 56], Bb, Cm], 53,
         dict(arp=(8, 0.1), arp_oct=0, damp=0.992, melody=(VOICE, 0.06, 0.35, 12), scale=[0, 2, 3, 5, 7, 8, 10], drums='soft', pad_amp=0.05,
              pad_wave=ORGAN, bass=[0], bass_len=3.6, bass_decay=1.0, bass_amp=0.26, echo=0.4), 26)
    # the deep forest: a green gloom under a closed canopy; D dorian, plucks echoing between the trunks, a
    # wordless voice from somewhere among them, a brushed pulse from the second turn
    song('forest_deep', 80, 8, [Dm, C, Dm, G, Dm, Am, Bb, C], 50,
         dict(arp=(8, 0.11), damp=0.996, melody=(VOICE, 0.06, 0.35, 12), scale=[0, 2, 3, 5, 7, 9, 10], drums=None, pad_amp=0.04,
              bass=[0, 2], bass_len=1.8, bass_decay=0.8, echo=0.5), 27)
    song('castle', 88, 12, [Cm, Fm, [43, 47, 50], Cm, Ab, Eb, Fm, [43, 47, 50]], 48,
         dict(arp=(8, 0.1), melody=(ORGAN, 0.07, 0.55, 12), scale=[0, 2, 3, 5, 7, 8, 11], drums='taiko', pad_amp=0.05, pad_wave=ORGAN, echo=0.3), 21)

def main():
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', '..', 'content')
    ONLY.update(sys.argv[2:])  # names after the folder: make only those music tracks
    if not ONLY:
        make_effects()
    for name, out in SE.items():
        write_wav(os.path.join(content, 'SE', name + '.wav'), out)
    make_music()
    have_ogg = shutil.which('oggenc') is not None
    for name, out in MUSIC.items():
        wav_path = os.path.join(content, 'BGM', name + '.wav')
        write_wav(wav_path, out)
        if have_ogg:
            # quality 4 keeps the band up to about 18 kHz; a fixed serial number keeps the file the same run to run
            subprocess.run(['oggenc', '-Q', '-q', '4', '-s', str(sum(map(ord, name)) + 1), '-o', wav_path[:-4] + '.ogg', wav_path], check=True)
            os.remove(wav_path)
    print(f'{len(SE)} sound effects, {len(MUSIC)} music tracks ({"ogg" if have_ogg else "wav"}) in {content}')


if __name__ == '__main__':
    main()
