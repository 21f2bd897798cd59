#!/usr/bin/python3
"""Figures of a recording of the game's own output (made with record-audio) against the files it
played: which music track sounds, at what gain against its file; every sound effect heard over it,
found by subtracting the music, named by matching the effect files, with its gain against its file
and its loudness over the music's; the recording's peak, clipped samples and whether it is stereo.

    python3 tools/assets/recorded-figures.py RECORDING.wav MUSIC-TRACK [content-dir]
"""
import os, subprocess, sys
import numpy as np
from scipy.signal import fftconvolve

RATE = 44100


def samples(path):
    raw = subprocess.run(['ffmpeg', '-v', 'error', '-i', path, '-ac', '2', '-ar', str(RATE), '-f', 's16le', '-acodec', 'pcm_s16le', '-'],
                         capture_output=True, check=True).stdout
    return np.frombuffer(raw, '<i2').astype(float).reshape(-1, 2) / 32768


def k_weighted(x):
    from scipy.signal import lfilter
    A = 10 ** (4.0 / 40); w = 2 * np.pi * 1681.97 / RATE; al = np.sin(w) / (2 * 0.7072); c = np.cos(w); sA = 2 * np.sqrt(A) * al
    b = [A * ((A + 1) + (A - 1) * c + sA), -2 * A * ((A - 1) + (A + 1) * c), A * ((A + 1) + (A - 1) * c - sA)]
    a = [(A + 1) - (A - 1) * c + sA, 2 * ((A - 1) - (A + 1) * c), (A + 1) - (A - 1) * c - sA]
    y = lfilter(b, a, x, axis=0)
    w = 2 * np.pi * 38.135 / RATE; al = np.sin(w) / (2 * 0.5003); c = np.cos(w)
    return lfilter([(1 + c) / 2, -(1 + c), (1 + c) / 2], [1 + al, -2 * c, 1 - al], y, axis=0)


def loudest_400ms(x):
    """The loudest 400 ms block (LUFS), the effects' measure."""
    y = k_weighted(x) ** 2
    w = int(0.4 * RATE)
    if len(y) < w: y = np.concatenate([y, np.zeros((w - len(y), 2))])
    c = np.concatenate([np.zeros((1, 2)), np.cumsum(y, axis=0)])
    ms = (c[w:] - c[:-w]).sum(axis=1) / w
    return -0.691 + 10 * np.log10(max(ms.max(), 1e-12))


def mean_loudness(x):
    y = k_weighted(x) ** 2
    return -0.691 + 10 * np.log10(max(y.sum(axis=1).mean(), 1e-12))


def find_music(rec, ref):
    """The recording's offset into the track (samples, recording index + offset = track index) and gain."""
    r = ref.mean(axis=1)
    best = None
    for s in range(0, len(rec) - RATE, RATE // 2):
        seg = rec[s:s + RATE].mean(axis=1)
        if np.abs(seg).max() < 1e-4: continue
        c = fftconvolve(r, seg[::-1], mode='valid')
        off = int(np.argmax(c)); rs = r[off:off + RATE]
        g = (seg * rs).sum() / ((rs ** 2).sum() or 1)
        res = 10 * np.log10(((seg - g * rs) ** 2).sum() / ((seg ** 2).sum() or 1) + 1e-12)
        if best is None or res < best[2]: best = (off - s, g, res)
        if res < -50: break
    return best


def main():
    rec_path, track = sys.argv[1], sys.argv[2]
    content = sys.argv[3] if len(sys.argv) > 3 else os.path.join(os.path.dirname(__file__), '..', '..', 'content')
    rec = samples(rec_path)
    ints = np.round(rec * 32768)
    print(f'{rec_path}: {len(rec) / RATE:.1f} s, {"stereo" if np.any(rec[:, 0] != rec[:, 1]) else "mono"}, '
          f'peak {20 * np.log10(np.abs(rec).max() or 1e-9):.2f} dBFS, {int((np.abs(ints) >= 32767).sum())} clipped samples, '
          f'loudness {mean_loudness(rec):.1f} LUFS (mean over the recording)')
    ref = samples(os.path.join(content, 'BGM', track + '.ogg'))
    off, g, res = find_music(rec, ref)
    idx = (np.arange(len(rec)) + off) % len(ref)
    music = g * ref[idx]
    start = max(0, -off)  # before the track began the recording holds no music
    music[:start] = 0
    print(f'music BGM/{track}: gain {20 * np.log10(abs(g)):+.2f} dB against its file (fit residual {res:.1f} dB), '
          f'{mean_loudness(music[start:]):.1f} LUFS while it plays')
    fx = rec - music
    # effects: 50 ms blocks whose residue stands out, grouped into events
    B = RATE // 20
    e = np.array([np.sqrt((fx[i:i + B] ** 2).mean()) for i in range(0, len(fx) - B, B)])
    on = 20 * np.log10(e + 1e-9) > -45
    events, i = [], 0
    while i < len(on):
        if on[i]:
            j = i
            while j < len(on) and (on[j] or any(on[j:j + 6])): j += 1
            events.append((i * B, min(len(fx), j * B + B)))
            i = j
        else: i += 1
    names = sorted(f[:-4] for f in os.listdir(os.path.join(content, 'SE')) if f.endswith('.wav'))
    files = {n: samples(os.path.join(content, 'SE', n + '.wav')) for n in names}
    print(f'{"time s":>7} {"effect":12} {"gain dB":>7} {"fx LUFS":>8} {"music LUFS":>10} {"over music":>10} {"peak dBFS":>9}')
    for a, b in events:
        seg = fx[max(0, a - B):b]
        m = seg.mean(axis=1)
        best = None
        for n, f in files.items():
            fm = f.mean(axis=1)
            if len(fm) > len(m) + RATE: continue
            c = fftconvolve(np.concatenate([m, np.zeros(len(fm))]), fm[::-1], mode='valid')
            k = int(np.argmax(c))
            part = m[k:k + len(fm)]; ff = fm[:len(part)]
            gg = (part * ff).sum() / ((ff ** 2).sum() or 1)
            r = ((part - gg * ff) ** 2).sum() / ((part ** 2).sum() or 1)
            if best is None or r < best[2]: best = (n, gg, r)
        n, gg, r = best
        name = n if r < 0.1 else '?'
        if name == '?':
            # no effect file fits: the music itself changing level (a fade, the quit) leaves a residue
            # that is the music turned over
            ms = music[max(0, a - B):b].mean(axis=1)
            k = (m * ms).sum() / ((ms ** 2).sum() or 1)
            if k < -0.05 and ((m - k * ms) ** 2).sum() < 0.2 * (m ** 2).sum(): name = '(music fade)'
        mus = mean_loudness(music[max(start, a - RATE):b + RATE]) if b + RATE > start else float('-inf')
        lf = loudest_400ms(seg)
        print(f'{a / RATE:7.2f} {name:12} {20 * np.log10(abs(gg) + 1e-9):+7.2f} {lf:8.1f} {mus:10.1f} {lf - mus:+10.1f} '
              f'{20 * np.log10(np.abs(rec[a:b]).max() + 1e-9):9.2f}')


if __name__ == '__main__':
    main()
