#!/usr/bin/env python3
"""Synthesises the sound effects and the objects' own noises.

Most are made here from oscillators, filtered noise and envelopes (see dsp.py);
the ones an instrument does best (wood blocks, castanets, timpani, drums, harp,
bells, applause) are written as MIDI and rendered from the General MIDI sound
font. Every effect gets a soft attack and is levelled without clipping.

Usage: make_fx.py [name ...]   (no names: every effect)
"""
import concurrent.futures as cf
import math
import pathlib
import random
import sys

import dsp
from dsp import (SR, TAU, add, bandpass, concat, env_adsr, env_perc, fade_in, fade_out, highpass, lowpass, mul,
                 noise, osc, scale, silence)
from common import HERE, LUFS, TRUE_PEAK as LUFS_PEAK, encode, loudnorm, render_midi, run, sox, workdir
from make_calls import CALLS
from midi import Song

EFFECTS = {}
OBJECT_MAX_S = 2.4
# Effects and music play through small laptop and tablet speakers, which give out under
# about 100 Hz: what lies below is cut rather than left to eat the loudness budget.
HIGHPASS_HZ = 100


def fx(name, gentle=False, peak=-1.5, reverb=None):
    """Register a maker; it returns a mono signal, or a Song to render. `gentle` effects
    (a wrong drop, a page turn) sit at the quieter loudness target; `peak` is the
    true-peak ceiling in dBFS."""
    def wrap(f):
        EFFECTS[name] = (f, gentle, peak, reverb)
        return f
    return wrap


def target(name, gentle):
    """The loudness (LUFS) a file is brought to: its group's target."""
    if name.endswith("_sound"):
        return LUFS["object"]
    return LUFS["gentle"] if gentle else LUFS["effect"]


# ---------------------------------------------------------------- building blocks

def glide(f0, f1, seconds, curve=1.0):
    """A frequency moving from f0 to f1 over `seconds` (exponential for curve=1)."""
    return lambda t: f0 * (f1 / f0) ** min(1.0, (t / seconds) ** curve)


def tone(freq, seconds, shape="sine", attack=0.01, decay=None, release=0.05):
    x = dsp.bl_osc(freq, seconds, shape) if shape in ("square", "saw") else osc(freq, seconds, shape)
    if decay:
        return mul(x, env_perc(seconds, attack, decay))
    return mul(x, env_adsr(seconds, attack, 0.05, 0.9, release))


def bell(freq, seconds, decay=4.0, ratios=((1, 1.0), (2.0, 0.5), (2.76, 0.35), (5.4, 0.15), (8.93, 0.06))):
    """A struck bell: inharmonic partials, the high ones dying first."""
    out = [0.0] * dsp.n(seconds)
    for ratio, amp in ratios:
        d = decay * (1 + 0.6 * ratio)
        w = TAU * freq * ratio / SR
        for i in range(len(out)):
            out[i] += amp * math.sin(w * i) * math.exp(-d * i / SR)
    return fade_in(fade_out(out, 0.05), 0.002)


def burst(seconds, freq, q=1.0, decay=30.0, seed=1, attack=0.001):
    return mul(bandpass(noise(seconds, seed), freq, q), env_perc(seconds, attack, decay))


def bubble(f0, f1, seconds=0.05, amp=1.0):
    """One bubble: a short sine whose pitch rises as it pops."""
    x = osc(glide(f0, f1, seconds), seconds)
    return scale(mul(x, env_perc(seconds, 0.004, 30.0 / seconds * 0.1 + 20)), amp)


def squeak(f0, f1, seconds, vib=0.0, rate=12.0, shape="tri", bright=2500):
    g = glide(f0, f1, seconds, 0.7)
    f = (lambda t: g(t) * (1 + vib * math.sin(TAU * rate * t)))
    x = lowpass(osc(f, seconds, shape), bright)
    return mul(x, env_adsr(seconds, 0.015, 0.05, 0.8, seconds * 0.35))


def scatter(events, seconds):
    """Mix (time, signal) events into one signal of at least `seconds`."""
    out = [0.0] * dsp.n(seconds)
    for t, x in events:
        o = dsp.n(t)
        if o + len(x) > len(out):
            out.extend([0.0] * (o + len(x) - len(out)))
        for i, s in enumerate(x):
            out[o + i] += s
    return out


def song_notes(program, notes, bpm=120, channel=0, reverb=40, volume=110):
    """A one-instrument Song from (beat, midi pitch, beats, velocity) notes."""
    s = Song(bpm)
    t = s.track(channel=channel, program=program, reverb=reverb, volume=volume)
    for beat, p, length, v in notes:
        t.note(beat, p, length, v)
    return s


# ---------------------------------------------------------------- game effects

@fx("fx_pop1")
def pop1():
    body = osc(glide(950, 260, 0.07), 0.12)
    click = burst(0.02, 2500, 0.8, 200, seed=3)
    return add(mul(body, env_perc(0.12, 0.002, 38)), scale(click, 0.25))


def balloon(seed, freq, ring):
    r = random.Random(seed)
    crack = burst(0.18, freq, 0.7, 34, seed=seed)
    snap = burst(0.03, freq * 1.8, 1.5, 160, seed=seed + 1)
    thump = mul(osc(glide(160, 60, 0.1), 0.12), env_perc(0.12, 0.002, 30))
    squeal = mul(osc(glide(ring, ring * 0.7, 0.12), 0.12, "sine"), env_perc(0.12, 0.003, 28))
    return add(crack, scale(snap, 0.6), scale(thump, 0.5), scale(squeal, 0.08 + r.random() * 0.04))


@fx("fx_balloons1", reverb=15)
def balloons1():
    return balloon(11, 1800, 900)


@fx("fx_balloons2", reverb=15)
def balloons2():
    return balloon(12, 2400, 1200)


@fx("fx_balloons3", reverb=15)
def balloons3():
    return balloon(13, 1400, 750)


@fx("fx_drop2")
def drop2():
    thunk = mul(osc(glide(240, 95, 0.09), 0.22), env_perc(0.22, 0.002, 20))
    knock = burst(0.06, 1100, 2.0, 70, seed=5)
    return add(thunk, scale(knock, 0.35))


@fx("fx_wrong7", gentle=True, peak=-4, reverb=10)
def wrong7():
    # "Uh-oh": two soft falling notes, rounded so it never sounds like an alarm.
    a = lowpass(tone(glide(330, 310, 0.18), 0.2, "tri", attack=0.02, release=0.08), 1500)
    b = lowpass(tone(glide(262, 220, 0.32), 0.34, "tri", attack=0.02, release=0.18), 1200)
    return concat(a, silence(0.04), b)


@fx("fx_parentalfail", gentle=True, peak=-4)
def parentalfail():
    # A short, low buzz: square waves a hair apart, low-passed and faded in.
    f = lambda t: 150 * (1 + 0.01 * math.sin(TAU * 6 * t))
    x = add(dsp.bl_osc(f, 0.45, "square"), scale(dsp.bl_osc(lambda t: f(t) * 1.007, 0.45, "square"), 0.7))
    x = lowpass(lowpass(x, 900), 1400)
    return mul(x, env_adsr(0.45, 0.03, 0.05, 0.85, 0.12))


def sparkle_layer(seconds, seed, density=18, low=2600, high=7000):
    r = random.Random(seed)
    events = []
    for _ in range(int(seconds * density)):
        f = r.uniform(low, high)
        d = r.uniform(0.06, 0.16)
        events.append((r.uniform(0, seconds), scale(mul(osc(f, d), env_perc(d, 0.002, 30)), r.uniform(0.2, 0.6))))
    return scatter(events, seconds)


@fx("fx_sparklesdrag", gentle=True, peak=-6)
def sparklesdrag():
    # Loops while a piece is held: pings wrap around the end so the join is seamless.
    length = 2.4
    x = sparkle_layer(length + 0.3, 41)
    shimmer = scale(highpass(lowpass(noise(length + 0.3, 42), 9000), 5000), 0.12)
    x = add(x, shimmer)
    L = dsp.n(length)
    y = x[:L]
    for i in range(len(x) - L):
        y[i] += x[L + i]
    return y


RUBBER = [
    # (start Hz, end Hz, seconds, vibrato, rate, brightness)
    (620, 880, 0.16, 0.02, 14, 2400),
    (900, 640, 0.18, 0.03, 16, 2200),
    (540, 760, 0.22, 0.05, 11, 2000),
    (760, 1040, 0.14, 0.02, 18, 2800),
    (700, 560, 0.2, 0.04, 13, 2000),
    (480, 700, 0.17, 0.03, 20, 2300),
    (820, 980, 0.24, 0.06, 9, 2600),
]


def rubber(k):
    f0, f1, d, vib, rate, bright = RUBBER[k]
    x = squeak(f0, f1, d, vib, rate, "tri", bright)
    # A little rubbing grit under the squeak.
    grit = mul(bandpass(noise(d, 60 + k), 1800, 1.5), env_adsr(d, 0.01, 0.03, 0.5, d * 0.4))
    return add(x, scale(grit, 0.12))


for _k in range(7):
    fx(f"fx_rubber{_k + 1}")(lambda k=_k: rubber(k))


@fx("fx_swoosh2", gentle=True)
def swoosh2():
    d = 0.42
    L = dsp.n(d)
    centre = lambda i: 500 + 2600 * math.sin(math.pi * i / L) ** 2
    x = lowpass(bandpass(noise(d, 7), centre, 1.2), 7000, poles=2)
    return mul(x, [math.sin(math.pi * i / L) ** 2 for i in range(L)])


def page(seconds, seed, lo, hi, flutter=3):
    """A page turning: rustling noise whose colour sweeps, with a few flutters."""
    L = dsp.n(seconds)
    centre = lambda i: lo + (hi - lo) * (i / L)
    x = bandpass(noise(seconds, seed), centre, 0.9)
    envl = [math.sin(math.pi * min(1, i / L * 1.1)) ** 1.5 * (0.75 + 0.25 * math.sin(TAU * flutter * i / L))
            for i in range(L)]
    flick = burst(0.04, hi * 1.3, 1.0, 90, seed=seed + 1)
    # Rounded top: paper, not hiss.
    return lowpass(add(mul(x, envl), scale(flick, 0.5), at=[0, seconds * 0.78]), 6500, poles=2)


@fx("fx_page11", gentle=True)
def page11():
    return page(0.42, 21, 700, 3000, 3)


@fx("fx_page14", gentle=True)
def page14():
    return page(0.22, 22, 1200, 3600, 2)


@fx("fx_page16", gentle=True)
def page16():
    return page(0.36, 23, 900, 3400, 4)


@fx("fx_page17", gentle=True)
def page17():
    return page(0.26, 24, 2200, 1000, 2)


@fx("fx_cartoonpowerup", reverb=20)
def cartoonpowerup():
    # A quick rising arpeggio, softened square tones.
    notes = [523, 659, 784, 1047, 784, 1047, 1319, 1568]
    parts = [lowpass(tone(f, 0.07, "square", attack=0.004, release=0.02), 3000) for f in notes]
    tail = lowpass(tone(glide(1568, 2093, 0.2), 0.28, "tri", attack=0.01, release=0.2), 4000)
    return scale(concat(*parts, tail), 0.7)


@fx("fx_cartoonblinkone", reverb=25)
def cartoonblinkone():
    a = mul(osc(glide(1200, 2400, 0.05), 0.25), env_perc(0.25, 0.003, 16))
    b = mul(osc(3200, 0.2), env_perc(0.2, 0.002, 20))
    return add(a, scale(b, 0.4), at=[0, 0.06])


@fx("fx_cartoonjump1")
def cartoonjump1():
    x = osc(glide(220, 720, 0.16, 0.8), 0.2, "sine")
    return mul(x, env_adsr(0.2, 0.01, 0.05, 0.8, 0.08))


@fx("fx_leavescrunch", reverb=15)
def leavescrunch():
    r = random.Random(51)
    events = []
    for k in range(70):
        t = r.uniform(0, 0.55) ** 1.3
        d = r.uniform(0.01, 0.04)
        events.append((t, scale(burst(d, r.uniform(1500, 5500), 1.5, 120, seed=100 + k), r.uniform(0.3, 1.0))))
    rustle = mul(bandpass(noise(0.8, 52), 2500, 0.7), env_perc(0.8, 0.01, 5))
    return add(scatter(events, 0.8), scale(rustle, 0.3))


@fx("fx_stand_click")
def stand_click():
    tock = add(mul(osc(880, 0.15), env_perc(0.15, 0.001, 40)), scale(mul(osc(2640, 0.08), env_perc(0.08, 0.001, 70)), 0.3))
    return add(tock, pop1(), at=[0, 0.05])


@fx("fx_dooropen", gentle=True)
def dooropen():
    latch = add(burst(0.03, 2200, 2.0, 150, seed=61), scale(mul(osc(1400, 0.05), env_perc(0.05, 0.001, 90)), 0.4))
    return add(latch, swoosh2(), at=[0, 0.05])


def arpeggio(program, pitches, step=0.25, length=2.0, velocity=100, bpm=120, reverb=50):
    return song_notes(program, [(k * step, p, length, velocity - 4 * k) for k, p in enumerate(pitches)], bpm, reverb=reverb)


@fx("fx_correct9")
def correct9():
    s = Song(120)
    g = s.track(channel=0, program=9, reverb=55, volume=115)
    c = s.track(channel=1, program=8, reverb=55, volume=90)
    for k, p in enumerate([84, 88, 91, 96]):
        g.note(k * 0.22, p, 2, 100)
        c.note(k * 0.22, p, 2, 80)
    return s


@fx("fx_successhigh1")
def successhigh1():
    return arpeggio(46, [60, 64, 67, 72, 76, 79, 84], step=0.1, velocity=105)


@fx("fx_successhigh5")
def successhigh5():
    s = Song(120)
    v = s.track(channel=0, program=11, reverb=60, volume=115)
    g = s.track(channel=1, program=9, reverb=60, volume=100)
    for k, p in enumerate([72, 76, 79]):
        v.note(k * 0.18, p, 1.5, 100)
    v.note(0.6, 84, 2.5, 105)
    g.note(0.6, 96, 2.5, 90)
    return s


@fx("fx_successhigh6")
def successhigh6():
    s = Song(120)
    v = s.track(channel=0, program=11, reverb=55, volume=115)
    v.note(0, 79, 0.5, 100)
    v.note(0.3, 84, 2.0, 110)
    v.note(0.3, 88, 2.0, 90)
    return s


@fx("fx_gameready1")
def gameready1():
    return arpeggio(12, [72, 76, 79, 84, 88], step=0.14, length=1.5, velocity=110)


@fx("fx_gameready18")
def gameready18():
    return arpeggio(13, [79, 76, 79, 84, 91], step=0.14, length=1.2, velocity=110)


@fx("fx_chearing2")
def chearing2():
    # A crowd clapping (several applause voices), a fanfare and a spoken "Hooray!", mixed afterwards.
    s = Song(120)
    for ch, p in enumerate([60, 64, 67, 72]):
        t = s.track(channel=ch, program=126, reverb=50, volume=100, pan=20 + ch * 30)
        t.note(0.1 * ch, p, 6.0, 100)
    f = s.track(channel=5, program=9, reverb=60, volume=100)
    for k, p in enumerate([72, 76, 79, 84, 79, 84, 88, 96]):
        f.note(k * 0.25, p, 1.5, 95)
    s.voice_line = ("Hooray!", 0.45, 0.9)
    return s


# ---------------------------------------------------------------- objects' own sounds

@fx("fx_car_sound")
def car():
    def beep(d):
        x = add(dsp.bl_osc(420, d, "square"), dsp.bl_osc(528, d, "square"))
        return mul(lowpass(lowpass(x, 2200), 3000), env_adsr(d, 0.012, 0.02, 0.9, 0.03))
    return concat(beep(0.16), silence(0.09), beep(0.26))


@fx("fx_bus_sound")
def bus():
    def honk(d):
        x = add(dsp.bl_osc(311, d, "saw"), dsp.bl_osc(392, d, "saw"), scale(dsp.bl_osc(155, d, "square"), 0.4))
        return mul(lowpass(lowpass(x, 1600), 2200), env_adsr(d, 0.02, 0.03, 0.9, 0.05))
    return concat(honk(0.28), silence(0.12), honk(0.42))


@fx("fx_fire_engine_sound", peak=-3)
def fire_engine():
    d = 0.5
    parts = []
    for k in range(4):
        f = 760 if k % 2 == 0 else 575
        parts.append(osc(lambda t, f=f: f * (1 + 0.006 * math.sin(TAU * 7 * t)), d, "tri"))
    x = lowpass(concat(*parts), 2500)
    return fade_out(fade_in(x, 0.05), 0.3)


@fx("fx_train_sound", reverb=30)
def train():
    def toot(d):
        chord = add(osc(554, d), scale(osc(659, d), 0.8), scale(osc(831, d), 0.6), scale(osc(1108, d), 0.25))
        breath = scale(bandpass(noise(d, 71), 700, 3.0), 0.6)
        x = add(chord, breath)
        f = [1 + 0.015 * math.sin(TAU * 5 * i / SR) for i in range(len(x))]
        return mul(mul(x, f), env_adsr(d, 0.06, 0.1, 0.85, 0.12))
    whistle = concat(toot(0.4), silence(0.1), toot(0.75))
    chuffs = []
    for k in range(4):
        chuff = scale(lowpass(noise(0.18, 80 + k), 1400, poles=2), 2.5)
        chuffs.append((1.3 + k * 0.22, scale(mul(chuff, env_perc(0.18, 0.01, 16)), 0.9 - k * 0.12)))
    return add(whistle, scatter(chuffs, 2.2))


@fx("fx_plane_sound")
def plane():
    d = 2.2
    L = dsp.n(d)
    swell = [0.2 + 0.8 * math.sin(math.pi * i / L) ** 2 for i in range(L)]
    centre = lambda i: 500 + 1900 * (swell[i] - 0.2)
    roar = bandpass(noise(d, 91), centre, 0.8)
    hum = osc(lambda t: 200 - 40 * t / d, d, "tri")
    return fade_out(fade_in(mul(add(roar, scale(lowpass(hum, 800), 0.25)), swell), 0.04), 0.5)


@fx("fx_helicopter_sound")
def helicopter():
    d = 2.2
    L = dsp.n(d)
    thump = scale(lowpass(noise(d, 95), 350, poles=3), 4.0)
    chop = [(0.25 + 0.75 * max(0.0, math.sin(TAU * 13 * i / SR)) ** 3) for i in range(L)]
    whine = scale(osc(lambda t: 640 + 30 * t, d), 0.05)
    x = add(mul(thump, chop), whine)
    return fade_out(fade_in(x, 0.4), 0.5)


@fx("fx_elephant_sound")
def elephant():
    # A trumpeting blare: a bright brass note swept up and wobbling, then sliding down.
    s = Song(120)
    for ch, prog, p in ((0, 56, 69), (1, 61, 76)):
        t = s.track(channel=ch, program=prog, reverb=35, volume=110)
        # Bend range: 7 semitones.
        t.cc(0, 101, 0)
        t.cc(0, 100, 0)
        t.cc(0, 6, 7)
        t.bend(0, -0.6)
        t.note(0.05, p, 2.2, 112)
        for k in range(40):
            b = k * 0.05 + 0.05
            if b < 0.5:
                v = -0.6 + 0.8 * b / 0.5
            elif b < 1.6:
                v = 0.2 + 0.06 * math.sin(TAU * 6 * (b - 0.5) / 2)
            else:
                v = 0.2 - 0.9 * (b - 1.6) / 0.6
            t.bend(b, v)
    return s


@fx("fx_teapot_sound", peak=-5)
def teapot():
    d = 1.8
    f = lambda t: (1150 + 250 * min(1.0, t / 0.6)) * (1 + 0.012 * math.sin(TAU * 9 * t))
    whistle = add(osc(f, d), scale(osc(lambda t: 2 * f(t), d), 0.12))
    L = dsp.n(d)
    breath = scale(bandpass(noise(d, 101), lambda i: f(i / SR), 6.0), 0.8)
    steam = scale(highpass(lowpass(noise(d, 102), 6000), 2000), 0.12)
    x = add(mul(whistle, [min(1.0, (i / L) / 0.35) ** 2 for i in range(L)]), breath, steam)
    return fade_out(fade_in(x, 0.05), 0.35)


@fx("fx_cup_sound", reverb=20)
def cup():
    ratios = ((1, 1.0), (1.58, 0.6), (2.32, 0.4), (3.1, 0.2))
    a = bell(2630, 0.35, decay=9, ratios=ratios)
    b = bell(2780, 0.5, decay=8, ratios=ratios)
    return add(a, scale(b, 0.85), at=[0, 0.2])


@fx("fx_saucepan_sound")
def saucepan():
    r = random.Random(111)
    events = []
    for _ in range(38):
        f0 = r.uniform(250, 600)
        events.append((r.uniform(0, 1.7), bubble(f0, f0 * r.uniform(1.8, 2.6), r.uniform(0.03, 0.07), r.uniform(0.3, 1.0))))
    simmer = scale(mul(lowpass(noise(1.9, 112), 700, poles=2), env_adsr(1.9, 0.3, 0.1, 1.0, 0.5)), 0.5)
    return fade_out(fade_in(add(scatter(events, 1.9), simmer), 0.15), 0.3)


@fx("fx_toaster_sound", reverb=20)
def toaster():
    clack = add(burst(0.05, 1800, 2.0, 90, seed=121), scale(mul(osc(glide(300, 120, 0.06), 0.08), env_perc(0.08, 0.002, 40)), 0.6))
    spring = mul(osc(lambda t: 380 * (1 + 0.25 * math.sin(TAU * 22 * t) * math.exp(-6 * t)), 0.35, "tri"), env_perc(0.35, 0.003, 9))
    ding = bell(1568, 1.2, decay=2.2)
    return add(clack, scale(spring, 0.5), scale(ding, 0.7), at=[0, 0.02, 0.35])


@fx("fx_oven_sound", reverb=25)
def oven():
    return add(bell(1319, 1.0, 2.5), bell(1319, 1.6, 2.0), at=[0, 0.55])


@fx("fx_tractor_sound")
def tractor():
    d = 2.2
    L = dsp.n(d)
    rate = 7.5
    pulses = [max(0.0, math.sin(TAU * rate * i / SR)) ** 6 for i in range(L)]
    putt = mul(scale(lowpass(noise(d, 131), 450, poles=3), 4.0), pulses)
    thump = mul(osc(58, d, "tri"), pulses)
    rattle = scale(mul(bandpass(noise(d, 132), 2200, 2.0), pulses), 0.15)
    x = add(scale(putt, 2.0), thump, rattle)
    return fade_out(fade_in(x, 0.2), 0.4)


@fx("fx_fish_sound", reverb=30)
def fish():
    r = random.Random(141)
    events = []
    t = 0.0
    for k in range(7):
        f0 = r.uniform(220, 380)
        events.append((t, bubble(f0, f0 * 2.6, 0.07, 1.0 - k * 0.05)))
        t += r.uniform(0.09, 0.2)
    return scatter(events, t + 0.2)


@fx("fx_crab_sound")
def crab():
    # Claws snapping, two pairs: a sharp click with a short hollow, shell-like ring.
    def snap(seed, pitch):
        click = burst(0.03, 3200, 1.2, 140, seed=seed)
        shell = add(mul(osc(pitch, 0.09), env_perc(0.09, 0.001, 45)),
                    scale(mul(osc(pitch * 1.73, 0.06), env_perc(0.06, 0.001, 70)), 0.5))
        return add(click, scale(shell, 0.8))
    return scatter([(0.0, snap(201, 1500)), (0.12, snap(202, 1650)),
                    (0.5, snap(203, 1450)), (0.62, snap(204, 1600))], 0.8)


@fx("fx_whale_sound", reverb=70)
def whale():
    d = 2.0
    def f(t):
        x = t / d
        base = 260 + 260 * math.sin(math.pi * min(1, x * 1.4)) if x < 0.7 else 400 - 120 * (x - 0.7) / 0.3
        return base * (1 + 0.01 * math.sin(TAU * 5 * t))
    x = add(osc(f, d), scale(osc(lambda t: 2 * f(t), d), 0.25), scale(osc(lambda t: 3 * f(t), d), 0.08))
    return mul(lowpass(x, 1500), env_adsr(d, 0.3, 0.2, 0.85, 0.6))


def twinkle(notes, step, seed):
    r = random.Random(seed)
    return scatter([(k * step, scale(bell(f, 0.7, 5.0), 0.8 + 0.2 * r.random())) for k, f in enumerate(notes)],
                   step * len(notes) + 0.7)


@fx("fx_starfish_sound", reverb=40)
def starfish():
    return add(twinkle([2093, 2637, 3136, 4186, 3136, 4186], 0.08, 151), scale(sparkle_layer(0.8, 152, 25), 0.25))


@fx("fx_ball_sound")
def ball():
    # Boing, boing, boing: a springy twang per bounce, each lower, softer and sooner.
    events = []
    t = 0.0
    for k, (f, d) in enumerate(((392, 0.38), (349, 0.3), (330, 0.24))):
        def freq(tt, f=f):
            return f * (0.8 + 0.45 * math.exp(-18 * tt)) * (1 + 0.12 * math.sin(TAU * 14 * tt) * math.exp(-4 * tt))
        x = lowpass(osc(freq, d, "tri"), 2200)
        events.append((t, scale(mul(x, env_perc(d, 0.003, 6)), 1 - 0.22 * k)))
        t += d * 0.85
    return scatter(events, t + 0.12)


@fx("fx_robot_sound")
def robot():
    seq = [(784, 0.09), (1047, 0.09), (659, 0.12), (0, 0.05), (880, 0.07), (880, 0.07), (523, 0.18)]
    parts = []
    for f, d in seq:
        if f == 0:
            parts.append(silence(d))
            continue
        x = lowpass(dsp.bl_osc(f, d, "square"), 2500)
        ring = osc(f * 1.5, d)
        parts.append(mul(add(x, scale(ring, 0.3)), env_adsr(d, 0.005, 0.01, 0.9, 0.02)))
    return scale(concat(*parts), 0.8)


@fx("fx_drum_sound")
def drum():
    s = Song(120)
    t = s.track(channel=9, volume=115, reverb=35)
    for beat, note, v in ((0, 50, 90), (0.25, 48, 90), (0.5, 45, 95), (0.75, 43, 100), (1.0, 41, 110), (1.0, 49, 70)):
        t.note(beat, note, 0.5, v)
    return s


@fx("fx_spinning_top_sound")
def spinning_top():
    d = 2.0
    f = lambda t: 420 + 60 * math.sin(math.pi * t / d)
    x = add(osc(f, d, "tri"), scale(osc(lambda t: 2 * f(t), d), 0.3))
    wob = [0.7 + 0.3 * math.sin(TAU * (10 - 3 * i / dsp.n(d)) * i / SR) for i in range(dsp.n(d))]
    return fade_out(fade_in(mul(lowpass(x, 1800), wob), 0.25), 0.5)


@fx("fx_rocket_sound")
def rocket():
    d = 2.2
    L = dsp.n(d)
    shape = [min(1.0, i / (0.4 * L)) * (1 - max(0.0, (i - 0.7 * L) / (0.3 * L))) for i in range(L)]
    whoosh = lowpass(noise(d, 161), lambda i: 300 + 3000 * (i / L) ** 1.5, poles=2)
    rumble = scale(lowpass(noise(d, 162), 150, poles=3), 12.0)
    return mul(add(whoosh, rumble), shape)


@fx("fx_saturn_sound", reverb=60)
def saturn():
    d = 2.2
    f = lambda t: (440 + 220 * math.sin(math.pi * t / d)) * (1 + 0.02 * math.sin(TAU * 6 * t))
    x = add(osc(f, d), scale(osc(lambda t: 1.5 * f(t), d), 0.2))
    return mul(x, env_adsr(d, 0.25, 0.2, 0.85, 0.6))


@fx("fx_ufo_sound", reverb=35)
def ufo():
    d = 2.0
    f = lambda t: (700 + 250 * t / d) * (1 + 0.12 * math.sin(TAU * 9 * t))
    x = add(osc(f, d, "sine"), scale(osc(lambda t: 2.01 * f(t), d), 0.15))
    return mul(x, env_adsr(d, 0.2, 0.1, 0.9, 0.4))


@fx("fx_bee_sound")
def bee():
    d = 1.8
    r = random.Random(171)
    wob = [r.uniform(-1, 1) for _ in range(11)]
    def f(t):
        k = t / d * 9
        i = min(int(k), 8)
        a = wob[i] + (wob[i + 1] - wob[i]) * (k - i)
        return 220 * (1 + 0.06 * a)
    x = dsp.bl_osc(f, d, "saw")
    x = add(bandpass(x, 700, 1.2), scale(bandpass(x, 1600, 2.0), 0.5))
    am = [0.8 + 0.2 * math.sin(TAU * 28 * i / SR) for i in range(len(x))]
    L = len(x)
    near = [math.sin(math.pi * i / L) ** 1.2 for i in range(L)]
    return mul(mul(x, am), near)


@fx("fx_bluebell_sound", reverb=40)
def bluebell():
    return twinkle([2637, 2349, 2093, 2349, 2637], 0.13, 181)


@fx("fx_tulip_sound")
def tulip():
    return arpeggio(46, [67, 69, 72, 74, 76, 79, 81, 84, 86, 88], step=0.06, length=1.5, velocity=95, reverb=60)


@fx("fx_water_lily_sound", reverb=40)
def water_lily():
    plop = mul(osc(glide(500, 1500, 0.06), 0.12), env_perc(0.12, 0.003, 28))
    drip1 = scale(bubble(900, 2000, 0.05), 0.4)
    drip2 = scale(bubble(1100, 2400, 0.04), 0.25)
    splash = scale(mul(bandpass(noise(0.2, 191), 3000, 1.0), env_perc(0.2, 0.002, 25)), 0.12)
    return add(plop, splash, drip1, drip2, at=[0, 0, 0.32, 0.55])


# The animals' and dinosaurs' calls (make_calls.py), levelled and encoded like the rest.
for _name, _maker in CALLS.items():
    fx(_name)(_maker)


# ---------------------------------------------------------------- rendering

def make(name, tmp):
    f, gentle, peak, reverb = EFFECTS[name]
    tmp = pathlib.Path(tmp)
    made = f()
    raw = tmp / f"{name}.raw.wav"
    if isinstance(made, Song):
        mid = tmp / f"{name}.mid"
        made.write(mid)
        full = tmp / f"{name}.full.wav"
        render_midi(mid, full)
        sox(full, raw, "remix", "-", "silence", "1", "0.001", "-70d", "reverse", "silence", "1", "0.02", "-62d", "reverse")
        if getattr(made, "voice_line", None):
            raw = mix_voice(name, raw, *made.voice_line, tmp)
    else:
        # Scaled before writing: the sum of several parts may pass full scale, and
        # writing clamps, which would clip before any level is set.
        dsp.write(raw, dsp.normalize(made, 0.7))
    shaped = tmp / f"{name}.shaped.wav"
    chain = ["highpass", HIGHPASS_HZ, "highpass", HIGHPASS_HZ]
    if reverb:
        chain += ["reverb", reverb, "50", "60", "100", "0", "0", "pad", "0", "0.4",
                  "silence", "1", "0.001", "-70d", "reverse", "silence", "1", "0.02", "-62d", "reverse"]
    sox(raw, "-b", "16", shaped, *chain)
    faded = tmp / f"{name}.faded.wav"
    if name.endswith("_sound") and dsp_len(shaped) > OBJECT_MAX_S:
        # The map waits for an object's sound to end before the run starts: a long
        # ring-out would only keep the child waiting.
        sox(shaped, faded, "trim", "0", OBJECT_MAX_S, "fade", "t", "0.002", "-0", "0.4")
    else:
        sox(shaped, faded, "fade", "t", "0.002", "-0", "0.02")
    done = tmp / f"{name}.done.wav"
    loudnorm(faded, done, target(name, gentle), peak=min(peak, LUFS_PEAK))
    encode(done, name)
    return name


def dsp_len(wav):
    return float(run(["soxi", "-D", wav]).stdout.strip())


def mix_voice(name, music, text, at, gain, tmp):
    """Lay a spoken line (same voice as the voice lines) over a rendered effect."""
    from make_voice import voice_wav
    v = voice_wav(f"{name}.voice", text, 1.0, tmp)
    padded = tmp / f"{name}.voice.padded.wav"
    sox(v, padded, "pad", at)
    out = tmp / f"{name}.withvoice.wav"
    sox("-m", "-v", "0.8", music, "-v", gain, padded, out)
    return out


def main(argv):
    names = [n for n in EFFECTS if not argv or n in argv]
    with workdir() as tmp, cf.ProcessPoolExecutor(dsp_jobs()) as pool:
        for f in [pool.submit(make, n, tmp) for n in names]:
            f.result()
    print(f"effects: {len(names)} files")


def dsp_jobs():
    from common import jobs
    return jobs()


if __name__ == "__main__":
    main(sys.argv[1:])
