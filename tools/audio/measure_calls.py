#!/usr/bin/env python3
"""Measures the animals' and dinosaurs' calls, the way their recipes describe them.

Per call: duration, pitch at the start, middle and end of its voiced part and the glide
between them (autocorrelation on 40 ms frames at 8 kHz), the voiced share of the loud
frames, the harmonicity (mean peak of the normalised autocorrelation: near 1 for a clean
tone, low for a noisy roar), the share of energy below 100 Hz, and the rate of the
strongest loudness pulsing (a bleat's tremolo). With --png DIR it also writes a
spectrogram of each call (sox) to look at.

Usage: measure_calls.py [--png DIR] [name ...]
"""
import array
import math
import pathlib
import subprocess
import sys

HERE = pathlib.Path(__file__).resolve().parent
AUDIO = HERE.parent.parent / "content" / "audio"
RATE = 8000
FRAME = 320  # 40 ms
HOP = 160


def samples(path, rate):
    raw = subprocess.run(["sox", "-D", str(path), "-t", "s16", "-r", str(rate), "-c", "1", "-"],
                         capture_output=True, check=True).stdout
    a = array.array("h")
    a.frombytes(raw[: len(raw) // 2 * 2])
    return [s / 32768 for s in a]


def pitch(frame):
    """(f0 Hz, peak of the normalised autocorrelation) of one frame; lags for 70 Hz to 2 kHz."""
    best, lag_best = 0.0, 0
    e0 = sum(s * s for s in frame)
    if e0 <= 0:
        return 0.0, 0.0
    for lag in range(RATE // 2000, RATE // 70):
        a, b = frame[:-lag], frame[lag:]
        num = sum(x * y for x, y in zip(a, b))
        den = math.sqrt(sum(x * x for x in a) * sum(y * y for y in b)) or 1.0
        r = num / den
        if r > best:
            best, lag_best = r, lag
    return (RATE / lag_best if lag_best else 0.0), best


def low_share(path):
    """Share of the energy below 100 Hz: a 100 Hz low-passed copy's energy over the whole."""
    def energy(extra):
        r = subprocess.run(["sox", "-D", str(path), "-n", *extra, "stats"], capture_output=True, text=True, check=True)
        for line in r.stderr.splitlines():
            if line.startswith("RMS lev dB"):
                return 10 ** (float(line.split()[3]) / 10)
        return 0.0
    whole = energy([])
    return energy(["sinc", "-100"]) / whole if whole else 0.0


def tremolo_rate(x):
    """The strongest rate (3-20 Hz) at which the loudness pulses, from the 5 ms envelope."""
    step = RATE // 200
    env = [math.sqrt(sum(s * s for s in x[i:i + step]) / step) for i in range(0, len(x) - step, step)]
    mean = sum(env) / max(1, len(env))
    env = [e - mean for e in env]
    best, rate = 0.0, 0.0
    for lag in range(200 // 20, 200 // 3):
        r = sum(a * b for a, b in zip(env, env[lag:])) / (sum(e * e for e in env) or 1)
        if r > best:
            best, rate = r, 200 / lag
    return rate, best


def measure(name):
    path = AUDIO / f"{name}.ogg"
    x = samples(path, RATE)
    frames = [x[i:i + FRAME] for i in range(0, len(x) - FRAME, HOP)]
    levels = [math.sqrt(sum(s * s for s in f) / FRAME) for f in frames]
    loud = max(levels) if levels else 0
    tracked = [(k, *pitch(f)) for k, f in enumerate(frames) if levels[k] > loud * 0.1]
    voiced = [(k, f0) for k, f0, r in tracked if r > 0.6]
    harm = sum(r for _, _, r in tracked) / max(1, len(tracked))
    if voiced:
        third = max(1, len(voiced) // 3)
        f0s = [f for _, f in voiced]
        start = sorted(f0s[:third])[third // 2]
        mid = sorted(f0s[third:2 * third] or f0s)[len(f0s[third:2 * third] or f0s) // 2]
        end = sorted(f0s[-third:])[third // 2]
    else:
        start = mid = end = 0.0
    trem, strength = tremolo_rate(x)
    return {"name": name, "dur": len(x) / RATE, "start": start, "mid": mid, "end": end,
            "voiced": len(voiced) / max(1, len(tracked)), "harm": harm, "low": low_share(path),
            "trem": trem, "trem_strength": strength}


def main(argv):
    sys.path.insert(0, str(HERE))
    from make_calls import CALLS
    png = pathlib.Path(argv[argv.index("--png") + 1]) if "--png" in argv else None
    names = [a for a in argv if a in CALLS] or list(CALLS)
    print(f"{'call':24} {'dur s':>5} {'pitch start':>11} {'mid':>5} {'end':>5} {'glide':>6} {'voiced':>6} "
          f"{'harmonic':>8} {'<100Hz':>6} {'pulsing':>12}")
    import concurrent.futures as cf
    with cf.ProcessPoolExecutor() as pool:
        rows = list(pool.map(measure, names))
    for m in rows:
        glide = 1200 * math.log2(m["end"] / m["start"]) if m["start"] and m["end"] else 0
        print(f"{m['name']:24} {m['dur']:5.2f} {m['start']:9.0f}Hz {m['mid']:5.0f} {m['end']:5.0f} {glide:+5.0f}c "
              f"{m['voiced']:6.0%} {m['harm']:8.2f} {m['low']:6.1%} {m['trem']:5.1f}Hz ({m['trem_strength']:.2f})")
        if png:
            png.mkdir(parents=True, exist_ok=True)
            subprocess.run(["sox", str(AUDIO / f"{m['name']}.ogg"), "-n", "rate", "16k", "spectrogram", "-x", "500",
                            "-y", "257", "-z", "80", "-t", m["name"], "-o", str(png / f"{m['name']}.png")], check=True)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
