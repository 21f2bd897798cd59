#!/usr/bin/python3
"""Prints the figures of every music track and sound effect in content/: sample rate, channels,
length, sample peak (dBFS), loudness (ffmpeg's ebur128 meter: integrated for music, the loudest
400 ms for effects, with silence either side), and for loops the seam's sample step (last sample to first) against the
track's 99th-percentile step. Exits 1 when a figure is out of bounds.

    python3 tools/assets/audio-figures.py [content-dir]
"""
import os, re, subprocess, sys
import numpy as np

ONCE = {'Unryu', 'ending'}   # pieces that play through one time
MUSIC_LUFS, SE_LUFS, TOLERANCE, PEAK_DB = -18.0, -16.0, 1.0, -1.0


def meter(path, pad):
    # a short effect is measured with 400 ms of silence either side, so the meter sees all of it
    chain = ('adelay=400:all=1,apad=pad_dur=0.4,' if pad else '') + 'ebur128=peak=sample'
    err = subprocess.run(['ffmpeg', '-nostats', '-hide_banner', '-i', path, '-af', chain, '-f', 'null', '-'],
                         capture_output=True, text=True).stderr
    integ = float(re.findall(r'I:\s+(-?[\d.]+) LUFS', err)[-1])
    peak = float(re.findall(r'Peak:\s+(-?[\d.]+|-inf) dBFS', err)[-1].replace('-inf', '-999'))
    mom = [float(m) for m in re.findall(r'M:\s*(-?[\d.]+)', err)]
    return integ, peak, max(mom) if mom else -70.0


def samples(path):
    raw = subprocess.run(['ffmpeg', '-v', 'error', '-i', path, '-f', 's16le', '-acodec', 'pcm_s16le', '-'], capture_output=True).stdout
    return np.frombuffer(raw, '<i2').astype(float) / 32768


def info(path):
    out = subprocess.run(['ffprobe', '-v', 'error', '-select_streams', 'a:0', '-show_entries', 'stream=sample_rate,channels',
                          '-show_entries', 'format=duration', '-of', 'default=nw=1', path], capture_output=True, text=True).stdout
    d = dict(l.split('=') for l in out.split())
    return int(d['sample_rate']), int(d['channels']), float(d['duration'])


def main():
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), '..', '..', 'content')
    bad = 0
    print(f'{"file":22} {"rate":>6} {"ch":>2} {"len s":>6} {"peak dB":>7} {"LUFS":>6} {"seam":>7} {"p99":>7}  verdict')
    for folder, music in (('BGM', True), ('SE', False)):
        d = os.path.join(content, folder)
        for f in sorted(os.listdir(d), key=str.lower):
            if not f.endswith(('.ogg', '.wav')): continue
            p = os.path.join(d, f); name = f.rsplit('.', 1)[0]
            rate, ch, length = info(p)
            integ, peak, mom = meter(p, not music)
            loud = integ if music else mom
            target = MUSIC_LUFS if music else SE_LUFS
            seam = p99 = float('nan')
            problems = []
            if music and name not in ONCE:
                x = samples(p).reshape(-1, ch)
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
            print(f'{folder + "/" + f:22} {rate:6} {ch:2} {length:6.1f} {peak:7.2f} {loud:6.1f} {seam:7.4f} {p99:7.4f}  {" ".join(problems) or "ok"}')
    print(f'targets: music {MUSIC_LUFS} LUFS integrated, effects {SE_LUFS} LUFS loudest 400 ms, ±{TOLERANCE} LU; peak ≤ {PEAK_DB} dBFS')
    sys.exit(1 if bad else 0)


if __name__ == '__main__':
    main()
