"""A small source-filter voice for animal calls, in pure Python (mono float lists at 44.1 kHz).

A call is a glottal source (a band-limited sawtooth whose pitch follows a contour, with jitter,
an optional subharmonic for rough roars and breath noise) shaped by formant resonators whose
frequencies may glide (the vowel of a moo, the "b-aa" of a bleat), under an amplitude contour.
Everything is seeded, so a rerun makes the same samples.
"""
import math
import random

from dsp import SR, TAU, n

BLOCK = 32  # samples between updates of the slowly moving parameters (formants, jitter)


def _fn(v):
    return v if callable(v) else (lambda t, c=v: c)


def smooth_noise(seconds, rate, seed):
    """Random values in -1..1 changing smoothly `rate` times a second (cosine interpolated)."""
    r = random.Random(seed)
    knots = [r.uniform(-1, 1) for _ in range(int(seconds * rate) + 3)]

    def at(t):
        k = t * rate
        i = int(k)
        f = (1 - math.cos(math.pi * (k - i))) / 2
        return knots[i] + (knots[i + 1] - knots[i]) * f
    return at


def _blep(t, dt):
    if t < dt:
        t /= dt
        return t + t - t * t - 1.0
    if t > 1.0 - dt:
        t = (t - 1.0) / dt
        return t * t + t + t + 1.0
    return 0.0


def source(seconds, f0, jitter=0.0, jitter_rate=25.0, sub=0.0, seed=1):
    """A band-limited sawtooth (polyBLEP) following `f0` (Hz or a function of t); `jitter` is
    the share of random pitch wobble, `sub` the level of a subharmonic an octave down (the
    rattle of a roar or growl). Returns (signal, phase list) so breath can follow the pulses."""
    f0 = _fn(f0)
    wob = smooth_noise(seconds, jitter_rate, seed)
    out, phases = [], []
    ph = ph2 = 0.0
    freq = f0(0)
    for i in range(n(seconds)):
        if i % BLOCK == 0:
            t = i / SR
            freq = max(20.0, f0(t) * (1 + jitter * wob(t)))
        dt = freq / SR
        s = (2 * ph - 1) - _blep(ph, dt)
        if sub:
            dt2 = dt / 2
            s += sub * ((2 * ph2 - 1) - _blep(ph2, dt2))
            ph2 += dt2
            if ph2 >= 1:
                ph2 -= 1
        out.append(s)
        phases.append(ph)
        ph += dt
        if ph >= 1:
            ph -= 1
    return out, phases


def tilt(x, cutoff):
    """One-pole low-pass: the natural fall of a voice's harmonics."""
    a = 1 - math.exp(-TAU * cutoff / SR)
    y = 0.0
    out = []
    for s in x:
        y += a * (s - y)
        out.append(y)
    return out


def formants(x, specs):
    """A cascade of two-pole resonators; specs is [(freq, bandwidth)], either may be a function of t."""
    for freq, bw in specs:
        f, b = _fn(freq), _fn(bw)
        out = []
        y1 = y2 = 0.0
        A = B = C = 0.0
        for i, s in enumerate(x):
            if i % BLOCK == 0:
                t = i / SR
                fc = min(f(t), SR * 0.45)
                r = math.exp(-math.pi * b(t) / SR)
                B = 2 * r * math.cos(TAU * fc / SR)
                C = -r * r
                A = 1 - B - C
            y = A * s + B * y1 + C * y2
            y2, y1 = y1, y
            out.append(y)
        x = out
    return x


def call(seconds, f0, vowel, amp, breath=0.1, jitter=0.01, jitter_rate=25.0, sub=0.0, bright=3000.0,
         rough=0.0, rough_rate=30.0, seed=1):
    """One voiced call.

    f0: pitch (Hz or function of t); vowel: [(formant Hz, bandwidth Hz)] (numbers or functions of t);
    amp: loudness contour (function of t, 0..1); breath: share of aspiration noise, gated by the
    glottal pulses; rough: depth of random amplitude flutter (a growl's rattle)."""
    src, phases = source(seconds, f0, jitter, jitter_rate, sub, seed)
    src = tilt(src, bright)
    r = random.Random(seed + 7)
    if breath:
        # Aspiration is loudest while the folds are open, so it pulses with the pitch.
        noise = [r.uniform(-1, 1) * (0.4 + 0.6 * math.sin(math.pi * p) ** 2) for p in phases]
        src = [(1 - breath) * s + breath * 1.6 * z for s, z in zip(src, noise)]
    out = formants(src, vowel)
    a = _fn(amp)
    flutter = smooth_noise(seconds, rough_rate, seed + 3) if rough else None
    res = []
    for i, s in enumerate(out):
        t = i / SR
        g = a(t)
        if flutter:
            g *= 1 - rough * (0.5 + 0.5 * flutter(t))
        res.append(s * g)
    return res


def hiss(seconds, vowel, amp, seed=1):
    """Unvoiced breath through a vocal tract: a snort, a huff, a hiss."""
    r = random.Random(seed)
    x = [r.uniform(-1, 1) for _ in range(n(seconds))]
    x = formants(x, vowel)
    a = _fn(amp)
    return [s * a(i / SR) for i, s in enumerate(x)]


def swell(attack, hold, release, power=1.0):
    """An amplitude contour: rise over `attack` s, stay for `hold`, fall over `release`."""
    def at(t):
        if t < attack:
            v = math.sin(0.5 * math.pi * t / attack)
        elif t < attack + hold:
            v = 1.0
        elif t < attack + hold + release:
            v = math.cos(0.5 * math.pi * (t - attack - hold) / release)
        else:
            v = 0.0
        return v ** power
    return at


def line(*points):
    """A piecewise-linear contour through (t, value) points; flat before and after."""
    def at(t):
        if t <= points[0][0]:
            return points[0][1]
        for (t0, v0), (t1, v1) in zip(points, points[1:]):
            if t <= t1:
                return v0 + (v1 - v0) * (t - t0) / (t1 - t0)
        return points[-1][1]
    return at


def glide_exp(*points):
    """Like `line` but interpolating in log frequency, as a pitch glides."""
    inner = line(*[(t, math.log(v)) for t, v in points])
    return lambda t: math.exp(inner(t))
