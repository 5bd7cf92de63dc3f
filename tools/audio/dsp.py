"""Small signal helpers for synthesising effects in pure Python (mono float lists at 44.1 kHz).

Everything is seeded, so a rerun makes the same files.
"""
import array
import math
import random
import wave

SR = 44100
TAU = 2 * math.pi


def n(seconds):
    return int(round(seconds * SR))


def silence(seconds):
    return [0.0] * n(seconds)


def osc(freq, seconds, shape="sine", phase=0.0):
    """An oscillator; freq is a number or a function of time in seconds."""
    f = freq if callable(freq) else (lambda t, v=freq: v)
    out = []
    ph = phase
    for i in range(n(seconds)):
        t = i / SR
        if shape == "sine":
            out.append(math.sin(TAU * ph))
        elif shape == "tri":
            x = ph % 1.0
            out.append(4 * x - 1 if x < 0.5 else 3 - 4 * x)
        elif shape == "square":
            out.append(1.0 if ph % 1.0 < 0.5 else -1.0)
        elif shape == "saw":
            out.append(2 * (ph % 1.0) - 1)
        ph += f(t) / SR
    return out


def bl_osc(freq, seconds, shape="square", top=11000.0, fmax=None):
    """Band-limited square or saw, summed from harmonics below `top` Hz, so high
    notes do not fold back into hiss as a naive square does."""
    f = freq if callable(freq) else (lambda t, v=freq: v)
    peak = fmax or max(f(i / 100) for i in range(int(seconds * 100) + 1))
    ks = [k for k in range(1, int(top / peak) + 1) if shape == "saw" or k % 2 == 1]
    out = []
    ph = 0.0
    for i in range(n(seconds)):
        x = TAU * ph
        out.append(sum(math.sin(k * x) / k for k in ks) * (4 / math.pi if shape == "square" else 2 / math.pi) * 0.9)
        ph += f(i / SR) / SR
    return out


def partials(freq, seconds, amps, decays=None):
    """Sum of harmonics (or any ratios): amps is [(ratio, amp)], decays per partial in 1/s."""
    out = [0.0] * n(seconds)
    for k, (ratio, amp) in enumerate(amps):
        d = decays[k] if decays else 0.0
        w = TAU * freq * ratio / SR
        for i in range(len(out)):
            out[i] += amp * math.sin(w * i) * math.exp(-d * i / SR)
    return out


def noise(seconds, seed=1):
    r = random.Random(seed)
    return [r.uniform(-1, 1) for _ in range(n(seconds))]


def lowpass(x, cutoff, poles=1):
    """One-pole low-pass (6 dB per octave per pole); cutoff may be a function of sample index."""
    c = cutoff if callable(cutoff) else (lambda i, v=cutoff: v)
    for _ in range(poles):
        out = []
        y = 0.0
        for i, s in enumerate(x):
            a = 1 - math.exp(-TAU * c(i) / SR)
            y += a * (s - y)
            out.append(y)
        x = out
    return x


def highpass(x, cutoff):
    lp = lowpass(x, cutoff)
    return [a - b for a, b in zip(x, lp)]


def bandpass(x, freq, q=2.0):
    """RBJ band-pass (constant peak gain); freq may be a function of sample index."""
    f = freq if callable(freq) else (lambda i, v=freq: v)
    out = []
    x1 = x2 = y1 = y2 = 0.0
    for i, s in enumerate(x):
        w = TAU * min(f(i), SR * 0.45) / SR
        alpha = math.sin(w) / (2 * q)
        b0, b2 = alpha, -alpha
        a0, a1, a2 = 1 + alpha, -2 * math.cos(w), 1 - alpha
        y = (b0 * s + b2 * x2 - a1 * y1 - a2 * y2) / a0
        x2, x1 = x1, s
        y2, y1 = y1, y
        out.append(y)
    return out


def env_adsr(length, a=0.01, d=0.1, s=0.7, r=0.2):
    """Attack, decay, sustain level, release over a total length in seconds."""
    total = n(length)
    out = []
    for i in range(total):
        t = i / SR
        left = (total - i) / SR
        if t < a:
            v = t / a
        elif t < a + d:
            v = 1 - (1 - s) * (t - a) / d
        else:
            v = s
        if left < r:
            v *= left / r
        out.append(v)
    return out


def env_perc(length, attack=0.005, decay=8.0):
    """Soft attack, exponential decay (decay rate per second)."""
    out = []
    for i in range(n(length)):
        t = i / SR
        v = (t / attack) if t < attack else math.exp(-decay * (t - attack))
        out.append(v)
    return fade_out(out, min(0.03, length / 4))


def mul(x, e):
    return [a * b for a, b in zip(x, e)]


def scale(x, g):
    return [a * g for a in x]


def add(*xs, at=None):
    """Mix signals; at gives each one's start time in seconds."""
    at = at or [0.0] * len(xs)
    length = max(n(t) + len(x) for x, t in zip(xs, at))
    out = [0.0] * length
    for x, t in zip(xs, at):
        o = n(t)
        for i, s in enumerate(x):
            out[o + i] += s
    return out


def concat(*xs):
    out = []
    for x in xs:
        out.extend(x)
    return out


def fade_in(x, seconds):
    k = max(1, n(seconds))
    return [s * min(1.0, i / k) for i, s in enumerate(x)]


def fade_out(x, seconds):
    k = max(1, n(seconds))
    L = len(x)
    return [s * min(1.0, (L - 1 - i) / k) for i, s in enumerate(x)]


def normalize(x, peak=0.8):
    m = max((abs(s) for s in x), default=0.0)
    return scale(x, peak / m) if m > 0 else x


def write(path, x):
    """Write mono 16-bit PCM; values are clamped to -1..1."""
    a = array.array("h", (int(max(-1.0, min(1.0, s)) * 32767) for s in x))
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(SR)
        w.writeframes(a.tobytes())


def read(path):
    with wave.open(str(path), "rb") as w:
        ch = w.getnchannels()
        a = array.array("h", w.readframes(w.getnframes()))
    if ch == 2:
        return [(a[i] + a[i + 1]) / 65536 for i in range(0, len(a), 2)]
    return [s / 32768 for s in a]
