#!/usr/bin/env python3
"""Nokra's sound workshop: every sound effect and music loop of the game, synthesised from
scratch (no samples). Writes 22 kHz mono files: sound effects as WAV under content/SE, music as
OGG loops under content/BGM (WAV if oggenc is missing), and the ending's piece, which plays once.

    python3 tools/assets/synth.py [content-dir]
"""
import math, os, random, shutil, struct, subprocess, sys, wave, array

RATE = 22050
TAU = 2 * math.pi

def buf(seconds):
    return [0.0] * int(seconds * RATE)

def table(harmonics, size=2048):
    t = [0.0] * size
    for k, amp in harmonics:
        for i in range(size):
            t[i] += amp * math.sin(TAU * k * i / size)
    peak = max(abs(x) for x in t) or 1
    return [x / peak for x in t]

SINE = table([(1, 1)])
SOFTSQ = table([(1, 1), (3, 0.33), (5, 0.2), (7, 0.14)])
SAW = table([(k, 1 / k) for k in range(1, 12)])
TRI = table([(1, 1), (3, -1 / 9), (5, 1 / 25), (7, -1 / 49)])
BELL = table([(1, 1), (2.0, 0.5), (3, 0.25), (4.2, 0.18)])
ORGAN = table([(1, 1), (2, 0.6), (3, 0.35), (4, 0.2), (6, 0.1)])
VOICE = table([(1, 0.6), (2, 0.9), (3, 1.0), (4, 0.5), (5, 0.3), (8, 0.15), (9, 0.12)])

def midi(n):
    return 440.0 * 2 ** ((n - 69) / 12)

def add_tone(out, start, dur, freq, amp=0.3, wav=SINE, attack=0.005, release=0.1, decay=None,
             sweep_to=None, vibrato=0.0, loop=False):
    """Adds a tone with an attack/release envelope (or an exponential decay) into out at start s."""
    n = int(dur * RATE)
    s0 = int(start * RATE)
    size = len(wav)
    phase = 0.0
    L = len(out)
    a_n = max(1, int(attack * RATE)); r_n = max(1, int(release * RATE))
    for i in range(n):
        t = i / RATE
        if sweep_to is not None:
            f = freq * (sweep_to / freq) ** (i / n)
        else:
            f = freq
        if vibrato:
            f *= 1 + vibrato * math.sin(TAU * 5.2 * t)
        phase += f * size / RATE
        if decay is not None:
            env = math.exp(-t / decay) * min(1.0, i / a_n)
        else:
            env = min(1.0, i / a_n, (n - i) / r_n)
        j = s0 + i
        if loop: j %= L
        elif j >= L: break
        out[j] += amp * env * wav[int(phase) % size]

def add_noise(out, start, dur, amp=0.3, rng=None, attack=0.002, decay=None, color=0.0, release=0.05, loop=False,
              swell=False):
    """Noise burst; color 0 = white, towards 1 = darker (one-pole low-pass), negative = brighter."""
    rng = rng or random.Random(1)
    n = int(dur * RATE); s0 = int(start * RATE); L = len(out)
    prev = 0.0; lp = 0.0
    a_n = max(1, int(attack * RATE)); r_n = max(1, int(release * RATE))
    for i in range(n):
        t = i / RATE
        w = rng.uniform(-1, 1)
        if color >= 0:
            lp = lp + (1 - color) * (w - lp); v = lp
        else:
            v = (w - prev) * 0.5; prev = w
        if decay is not None: env = math.exp(-t / decay) * min(1.0, i / a_n)
        elif swell: env = math.sin(math.pi * i / n) ** 2
        else: env = min(1.0, i / a_n, (n - i) / r_n)
        j = s0 + i
        if loop: j %= L
        elif j >= L: break
        out[j] += amp * env * v

def add_pluck(out, start, dur, freq, amp=0.3, damp=0.996, rng=None, loop=False):
    """A plucked string (Karplus-Strong)."""
    rng = rng or random.Random(int(freq * 10))
    period = max(2, int(RATE / freq))
    line = [rng.uniform(-1, 1) for _ in range(period)]
    n = int(dur * RATE); s0 = int(start * RATE); L = len(out)
    idx = 0
    for i in range(n):
        v = line[idx]
        nxt = line[(idx + 1) % period]
        line[idx] = damp * 0.5 * (v + nxt)
        idx = (idx + 1) % period
        fade = min(1.0, (n - i) / (0.02 * RATE))
        j = s0 + i
        if loop: j %= L
        elif j >= L: break
        out[j] += amp * v * fade

def kick(out, t, amp=0.7, loop=True):
    add_tone(out, t, 0.35, 130, amp, SINE, attack=0.001, decay=0.09, sweep_to=42, loop=loop)

def snare(out, t, amp=0.35, rng=None, loop=True):
    add_noise(out, t, 0.22, amp, rng, decay=0.06, color=-1, loop=loop)
    add_tone(out, t, 0.15, 190, amp * 0.5, SINE, decay=0.05, loop=loop)

def hat(out, t, amp=0.12, rng=None, loop=True):
    add_noise(out, t, 0.06, amp, rng, decay=0.015, color=-1, loop=loop)

def taiko(out, t, amp=0.8, loop=True):
    add_tone(out, t, 0.8, 95, amp, SINE, attack=0.002, decay=0.22, sweep_to=55, loop=loop)
    add_noise(out, t, 0.05, amp * 0.3, decay=0.02, color=0.6, loop=loop)

def echo(out, delay, feedback, loop=False):
    d = int(delay * RATE); L = len(out)
    if loop:
        for _ in range(2):
            for i in range(L):
                out[i] += feedback * out[(i - d) % L]
    else:
        for i in range(d, L):
            out[i] += feedback * out[i - d]

def lowpass(out, amount):
    lp = 0.0
    for i in range(len(out)):
        lp += (1 - amount) * (out[i] - lp)
        out[i] = lp

def normalise(out, peak=0.85):
    m = max(abs(x) for x in out) or 1
    k = peak / m
    for i in range(len(out)): out[i] *= k

def fade_edges(out, fin=0.003, fout=0.02):
    a = int(fin * RATE); b = int(fout * RATE); L = len(out)
    for i in range(min(a, L)): out[i] *= i / a
    for i in range(min(b, L)): out[L - 1 - i] *= i / b

def write_wav(path, out):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    data = array.array('h', (int(max(-1, min(1, x)) * 32000) for x in out))
    with wave.open(path, 'wb') as w:
        w.setnchannels(1); w.setsampwidth(2); w.setframerate(RATE)
        w.writeframes(data.tobytes())

# ---------------------------------------------------------------- sound effects

def se(name, seconds, build, peak=0.8):
    out = buf(seconds)
    build(out)
    normalise(out, peak)
    fade_edges(out)
    SE[name] = out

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

ONLY = set()  # when not empty, only these loops are made


def song(name, bpm, bars, chords, scale_root, style, seed, lead_notes=None, once=False):
    """A loop of `bars` bars of 4/4, each bar on a chord (a list of MIDI notes). With `once`, a piece
    that plays through one time: nothing wraps round to the start, and its last chord rings out."""
    if ONLY and name not in ONLY:
        return
    beat = 60.0 / bpm
    seconds = bars * 4 * beat
    tail = style.get('tail', 4.0) if once else 0.0
    out = buf(seconds + tail)
    loop = not once
    rng = random.Random(seed)
    for b in range(bars):
        ch = chords[b % len(chords)]
        t0 = b * 4 * beat
        root = ch[0]
        # pad
        if style.get('pad', True):
            for n in ch:
                add_tone(out, t0, 4 * beat + 0.3, midi(n), style.get('pad_amp', 0.06), style.get('pad_wave', SAW), attack=0.4, release=0.6, loop=loop)
        # bass
        bass_pattern = style.get('bass', [0, 2])
        for k in bass_pattern:
            add_tone(out, t0 + k * beat, beat * style.get('bass_len', 1.6), midi(root - 12), style.get('bass_amp', 0.22), TRI, attack=0.005, decay=style.get('bass_decay', 0.5), loop=loop)
        # arpeggio
        arp = style.get('arp')
        if arp:
            steps, amp = arp
            notes = sorted(ch) + [ch[0] + 12]
            for s in range(steps):
                n = notes[(s * 2 + (s // 4)) % len(notes)] + style.get('arp_oct', 12)
                add_pluck(out, t0 + s * 4 * beat / steps, 4 * beat / steps * 2.5, midi(n), amp, style.get('damp', 0.995), rng, loop=loop)
        # drums
        dr = style.get('drums')
        if dr == 'rock':
            for k in range(4):
                kick(out, t0 + k * beat) if k in (0, 2) else snare(out, t0 + k * beat, 0.3, rng)
                hat(out, t0 + k * beat + beat / 2, 0.1, rng)
                hat(out, t0 + k * beat, 0.07, rng)
            if b % 4 == 3: kick(out, t0 + 3.5 * beat, 0.5)
        elif dr == 'drive':
            for k in range(8):
                hat(out, t0 + k * beat / 2, 0.09, rng)
            for k in (0, 1.5, 2, 3.5):
                kick(out, t0 + k * beat, 0.6)
            for k in (1, 3):
                snare(out, t0 + k * beat, 0.32, rng)
        elif dr == 'taiko':
            for k in (0, 1.5, 2, 3, 3.5):
                taiko(out, t0 + k * beat, 0.7 if k in (0, 2) else 0.45)
        elif dr == 'soft':
            kick(out, t0, 0.35)
            hat(out, t0 + 2 * beat, 0.05, rng)
        elif dr == 'town':
            for k in range(4):
                if k % 2 == 0: kick(out, t0 + k * beat, 0.35)
                else: add_noise(out, t0 + k * beat, 0.08, 0.12, rng, decay=0.03, color=-1, loop=loop)
    # melody: a phrase over the chords, a note on most beats, from the chord and the scale
    mel = style.get('melody')
    if mel:
        wav, amp, density, octave = mel
        scale = style.get('scale', [0, 2, 3, 5, 7, 8, 10])
        pitches = [scale_root + octave + s + 12 * o for o in (0, 1) for s in scale]
        idx = len(pitches) // 3
        t = 0.0
        phrase_len = 2
        for b in range(bars):
            ch = chords[b % len(chords)]
            for k in range(8):
                tt = b * 4 * beat + k * beat / 2
                if rng.random() > density: continue
                if k % 2 == 0:
                    # strong beats land on chord tones
                    cands = [i for i, p in enumerate(pitches) if p % 12 in [c % 12 for c in ch]]
                    idx = min(cands, key=lambda i: abs(i - idx))
                else:
                    idx = max(0, min(len(pitches) - 1, idx + rng.choice([-1, 1, 1, -2, 2])))
                dur = beat / 2 * rng.choice([1, 2, 2, 3])
                add_tone(out, tt, dur, midi(pitches[idx]), amp, wav, attack=0.02, release=min(0.2, dur / 2), vibrato=0.004, loop=loop)
    if once:
        # the last chord, held and let go
        last = chords[(bars - 1) % len(chords)]
        for n in last + [last[0] + 12]:
            add_tone(out, seconds, tail, midi(n), style.get('pad_amp', 0.06) * 1.6, style.get('pad_wave', SAW), attack=0.05, release=tail * 0.8)
        add_tone(out, seconds, tail, midi(last[0] - 12), style.get('bass_amp', 0.22), TRI, attack=0.005, decay=tail / 3)
    echo(out, 60.0 / bpm * 0.75, style.get("echo", 0.25), loop=loop)
    lowpass(out, 0.3)
    normalise(out, 0.8)
    MUSIC[name] = out

def make_music():
    Am = [57, 60, 64]; F = [53, 57, 60]; C = [48, 52, 55]; G = [55, 59, 62]; Dm = [50, 53, 57]; E = [52, 56, 59]
    Em = [52, 55, 59]; D = [50, 54, 57]; Bm = [47, 50, 54]; Cm = [48, 51, 55]; Ab = [44, 48, 51]; Bb = [46, 50, 53]
    Gm = [55, 58, 62]; Eb = [51, 55, 58]; Fm = [53, 56, 60]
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
    song('Unryu', 110, 12, [Dm, Dm, Eb, Dm], 50,
         dict(arp=None, melody=(VOICE, 0.1, 0.6, 12), scale=[0, 1, 5, 7, 8], drums='taiko', bass=[0], bass_len=3.5, bass_decay=1.0, bass_amp=0.25, pad_amp=0.05, pad_wave=VOICE, echo=0.3), 7)
    song('bgm_city', 112, 12, [G, Em, C, D], 55,
         dict(arp=(8, 0.16), melody=(SOFTSQ, 0.08, 0.7, 12), scale=[0, 2, 4, 7, 9], drums='town', bass=[0, 2], bass_len=0.9, bass_decay=0.3, pad_amp=0.035), 8)
    # the ending: played once, slow and warm, from the story's minor home into its major
    song('ending', 76, 16, [Am, F, C, G, Am, F, G, G, C, G, Am, F, C, G, F, C], 60,
         dict(arp=(8, 0.13), melody=(BELL, 0.09, 0.5, 12), scale=[0, 2, 4, 5, 7, 9, 11], drums=None, echo=0.4, bass=[0, 2], bass_len=1.8,
              bass_decay=0.9, pad_amp=0.05, pad_wave=ORGAN, tail=5.0), 9, once=True)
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
    song('castle', 88, 12, [Cm, Fm, [43, 47, 50], Cm, Ab, Eb, Fm, [43, 47, 50]], 48,
         dict(arp=(8, 0.1), melody=(ORGAN, 0.07, 0.55, 12), scale=[0, 2, 3, 5, 7, 8, 11], drums='taiko', pad_amp=0.05, pad_wave=ORGAN, echo=0.3), 21)

def main():
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', '..', 'content')
    ONLY.update(sys.argv[2:])  # names after the folder: make only those music loops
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
            subprocess.run(['oggenc', '-Q', '-q', '1', '-o', wav_path[:-4] + '.ogg', wav_path], check=True)
            os.remove(wav_path)
    print(f'{len(SE)} sound effects, {len(MUSIC)} music loops ({"ogg" if have_ogg else "wav"}) in {content}')

if __name__ == '__main__':
    main()
