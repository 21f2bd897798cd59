#!/usr/bin/python3
"""Prints the figures of every music track and sound effect in content/: sample rate, channels,
length, sample peak (dBFS), loudness (ffmpeg's ebur128 meter: integrated for music, the loudest
400 ms for effects, with silence either side), and for loops the seam's sample step (last sample to first) against the
track's 99th-percentile step; the share of the energy above 10 kHz (the encoder kept the high end);
for the pieces that play once, the middle of their loudest 3 s ("Unryu" must peak under the 雲龍型's
strikes, 5 to 8 s in; the ending swells to its last chords). Exits 1 when a figure is out of bounds.

    python3 tools/assets/audio-figures.py [content-dir]
"""
import os, re, subprocess, sys
import numpy as np

ONCE = {'Unryu', 'ending'}   # pieces that play through one time
CLIMAX = {'Unryu': (5.0, 8.0), 'ending': (40.0, 56.0)}  # where a piece's loudest 3 s must be centred
HIGH_DB = -50.0              # the least share of a track's energy above 10 kHz
MUSIC_LUFS, SE_LUFS, TOLERANCE, PEAK_DB = -18.0, -16.0, 1.0, -1.0


def meter(path, pad):
    # a short effect is measured with 400 ms of silence either side, so the meter sees all of it
    chain = ('adelay=400:all=1,apad=pad_dur=0.4,' if pad else '') + 'ebur128=peak=sample'
    err = subprocess.run(['ffmpeg', '-nostats', '-hide_banner', '-i', path, '-af', chain, '-f', 'null', '-'],
                         capture_output=True, text=True).stderr
    integ = float(re.findall(r'I:\s+(-?[\d.]+) LUFS', err)[-1])
    peak = float(re.findall(r'Peak:\s+(-?[\d.]+|-inf) dBFS', err)[-1].replace('-inf', '-999'))
    mom = [float(m) for m in re.findall(r'M:\s*(-?[\d.]+)', err)]
    # the short-term (3 s) meter, stamped at each window's end
    short = [(float(t), float(v)) for t, v in re.findall(r't:\s*([\d.]+)\s+TARGET.*?S:\s*(-?[\d.]+)', err)]
    loudest = max(short, key=lambda x: x[1])[0] - 1.5 if short else float('nan')
    return integ, peak, max(mom) if mom else -70.0, loudest


def samples(path):
    raw = subprocess.run(['ffmpeg', '-v', 'error', '-i', path, '-f', 's16le', '-acodec', 'pcm_s16le', '-'], capture_output=True).stdout
    return np.frombuffer(raw, '<i2').astype(float) / 32768


def high_share(x, rate):
    """dB of the energy above 10 kHz against the whole (both channels, 8192-point spectra)."""
    m = x.mean(axis=1)
    n = 8192
    seg = m[:len(m) // n * n].reshape(-1, n) * np.hanning(n)
    p = (np.abs(np.fft.rfft(seg, axis=1)) ** 2).sum(axis=0)
    f = np.fft.rfftfreq(n, 1 / rate)
    return 10 * np.log10(p[f >= 10000].sum() / (p.sum() or 1) + 1e-30)


def info(path):
    out = subprocess.run(['ffprobe', '-v', 'error', '-select_streams', 'a:0', '-show_entries', 'stream=sample_rate,channels',
                          '-show_entries', 'format=duration', '-of', 'default=nw=1', path], capture_output=True, text=True).stdout
    d = dict(l.split('=') for l in out.split())
    return int(d['sample_rate']), int(d['channels']), float(d['duration'])


def main():
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', '..', 'content')
    bad = 0
    print(f'{"file":22} {"rate":>6} {"ch":>2} {"len s":>6} {"peak dB":>7} {"LUFS":>6} {"seam":>7} {"p99":>7} {">10k dB":>7} {"top s":>5}  verdict')
    for folder, music in (('BGM', True), ('SE', False)):
        d = os.path.join(content, folder)
        for f in sorted(os.listdir(d), key=str.lower):
            if not f.endswith(('.ogg', '.wav')): continue
            p = os.path.join(d, f); name = f.rsplit('.', 1)[0]
            rate, ch, length = info(p)
            integ, peak, mom, loudest = meter(p, not music)
            loud = integ if music else mom
            target = MUSIC_LUFS if music else SE_LUFS
            seam = p99 = high = top = float('nan')
            problems = []
            if music:
                x = samples(p).reshape(-1, ch)
                high = high_share(x, rate)
                if high < HIGH_DB: problems.append('dull')
            if music and name in ONCE:
                top = loudest
                lo, hi = CLIMAX.get(name, (0, length))
                if not lo <= top <= hi: problems.append('climax')
            if music and name not in ONCE:
                steps = np.abs(np.diff(x, axis=0)).max(axis=1)
                p99 = float(np.percentile(steps, 99))
                seam = float(np.abs(x[0] - x[-1]).max())
                if seam > p99: problems.append('seam')
                if not 60 <= length <= 120: problems.append('length')
            if rate != 44100: problems.append('rate')
            if ch != 2: problems.append('mono')
            if peak > PEAK_DB: problems.append('peak')
            if abs(loud - target) > TOLERANCE: problems.append('loudness')
            bad += bool(problems)
            print(f'{folder + "/" + f:22} {rate:6} {ch:2} {length:6.1f} {peak:7.2f} {loud:6.1f} {seam:7.4f} {p99:7.4f} {high:7.1f} {top:5.1f}  {" ".join(problems) or "ok"}')
    print(f'targets: music {MUSIC_LUFS} LUFS integrated, effects {SE_LUFS} LUFS loudest 400 ms, ±{TOLERANCE} LU; peak ≤ {PEAK_DB} dBFS; '
          f'music above 10 kHz ≥ {HIGH_DB} dB of its energy; loudest 3 s centred: "Unryu" 5–8 s, "ending" after 40 s')
    sys.exit(1 if bad else 0)


if __name__ == '__main__':
    main()
