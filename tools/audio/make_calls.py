"""The animals' and dinosaurs' own calls, made with the source-filter voice in voicebox.py.

Each maker returns a mono signal; make_fx.py registers them beside the other objects' sounds
(so they share its levelling and encoding). What each imitates and how is in README.md.
The recipes follow what the real calls measure like: a cow's moo is long, low and voiced with
a falling pitch and the vowel opening from "m" to "oo"; a sheep's bleat is a tremolo on a
bright "aa"; a lion's roar is rough and noisy; a hen's clucks are short and high.
"""
import math
import random

from dsp import add, bandpass, concat, env_perc, lowpass, mul, noise, scale, silence
from voicebox import call, glide_exp, hiss, line, swell

CALLS = {}


def creature(name):
    def wrap(f):
        CALLS[name] = f
        return f
    return wrap


def tremolo(rate, depth, base=None):
    """An amplitude contour pulsing `rate` times a second, multiplied onto `base`."""
    b = base or (lambda t: 1.0)
    return lambda t: b(t) * (1 - depth * (0.5 + 0.5 * math.cos(2 * math.pi * rate * t)))


def wobble(f, rate, depth):
    """A pitch contour with a vibrato of `depth` (a share, or a function of t) at `rate` Hz."""
    dp = depth if callable(depth) else (lambda t: depth)
    return lambda t: f(t) * (1 + dp(t) * math.sin(2 * math.pi * rate * t))


# ---------------------------------------------------------------- farm

@creature("fx_cow_sound")
def cow():
    # "Mmmoooo": low and long, pitch falling 150 -> 105 Hz; the lips open from a hummed m
    # (low F1, weak) into an "oo-aw" that closes again at the end.
    d = 1.9
    f0 = glide_exp((0, 135), (0.25, 152), (1.2, 122), (d, 100))
    vowel = [(line((0, 280), (0.3, 520), (1.3, 480), (d, 380)), 110),
             (line((0, 900), (0.3, 950), (1.4, 820), (d, 700)), 140),
             (2450, 220), (3300, 300)]
    amp = lambda t: swell(0.35, 0.9, 0.65)(t) * (0.35 + 0.65 * min(1, t / 0.3))
    return call(d, f0, vowel, amp, breath=0.12, jitter=0.012, bright=1800, seed=11)


@creature("fx_sheep_sound")
def sheep():
    # "B-aa-aa-aa": a bright, nasal "aa" at about 400 Hz with the sheep's quick tremolo
    # (pitch and loudness pulsing 7 times a second), opened by a short "b".
    d = 1.15
    f0 = wobble(glide_exp((0, 360), (0.1, 420), (d, 350)), 7.0, 0.05)
    vowel = [(line((0, 350), (0.06, 820)), 130), (line((0, 1100), (0.06, 1750)), 160), (2700, 250), (3600, 300)]
    amp = tremolo(7.0, 0.65, swell(0.04, 0.7, 0.4))
    return call(d, f0, vowel, amp, breath=0.18, jitter=0.02, bright=3500, seed=12)


@creature("fx_pig_sound")
def pig():
    # Two snorting oinks: short, nasal, noisy grunts with a quick rise and fall in pitch.
    def oink(seed):
        d = 0.3
        f0 = glide_exp((0, 170), (0.08, 230), (d, 150))
        vowel = [(320, 120), (1200, 180), (2300, 300)]
        v = call(d, f0, vowel, swell(0.03, 0.12, 0.15), breath=0.4, jitter=0.08, sub=0.4, rough=0.5,
                 rough_rate=60, bright=2200, seed=seed)
        snort = hiss(d, [(700, 400), (1500, 500)], swell(0.01, 0.05, 0.1), seed=seed + 1)
        return add(v, scale(snort, 0.35))
    return concat(oink(21), silence(0.12), oink(22))


@creature("fx_horse_sound")
def horse():
    # A whinny: a high, shaking "eee" sliding down from 1 kHz with a fast vibrato, then a
    # short snort of breath.
    d = 1.25
    f0 = wobble(glide_exp((0, 700), (0.12, 1050), (0.7, 760), (d, 420)), 11.0, line((0, 0.02), (0.4, 0.07), (d, 0.09)))
    vowel = [(line((0, 500), (0.6, 620), (d, 700)), 120), (line((0, 2300), (d, 1500)), 200), (3000, 300)]
    neigh = call(d, f0, vowel, tremolo(11, 0.35, swell(0.06, 0.7, 0.5)), breath=0.2, jitter=0.02,
                 bright=3200, seed=31)
    snort = hiss(0.32, [(600, 350), (1400, 400)], swell(0.02, 0.08, 0.2), seed=32)
    return concat(neigh, silence(0.1), scale(snort, 0.7))


@creature("fx_chicken_sound")
def chicken():
    # Cluck, cluck, cluck, ba-gawk: short, high, hard-edged clucks, then a longer rising squawk.
    parts = []
    for k, f in enumerate((520, 560, 540)):
        v = call(0.09, glide_exp((0, f * 1.2), (0.09, f)), [(900, 160), (1900, 200), (3000, 300)],
                 swell(0.005, 0.03, 0.05), breath=0.3, jitter=0.03, bright=4000, seed=40 + k)
        parts += [v, silence(0.11)]
    bawk = call(0.32, glide_exp((0, 600), (0.12, 900), (0.32, 780)), [(line((0, 700), (0.1, 1000)), 150), (1800, 200), (3100, 300)],
                swell(0.02, 0.18, 0.12), breath=0.3, jitter=0.03, bright=4500, seed=44)
    return concat(*parts, bawk)


# ---------------------------------------------------------------- wild animals

@creature("fx_lion_sound")
def lion():
    # A roar: a rough, noisy "aaaough" swelling over a third of a second and dying slowly, its
    # pitch falling 210 -> 110 Hz with jitter, a subharmonic rattle and plenty of breath.
    d = 1.9
    f0 = glide_exp((0, 150), (0.3, 210), (1.0, 160), (d, 105))
    vowel = [(line((0, 550), (0.4, 750), (d, 500)), 200), (line((0, 1000), (0.5, 1250), (d, 850)), 260),
             (2500, 400), (3400, 500)]
    roar = call(d, f0, vowel, swell(0.35, 0.35, 1.2, 1.3), breath=0.45, jitter=0.12, jitter_rate=35,
                sub=0.6, rough=0.45, rough_rate=38, bright=2500, seed=51)
    return roar


@creature("fx_bear_sound")
def bear():
    # Two deep growls: a low, rattling "grrrr" (130 Hz with heavy jitter and flutter).
    def growl(d, f, seed):
        f0 = glide_exp((0, f * 0.9), (0.2, f * 1.1), (d, f * 0.85))
        vowel = [(520, 160), (1000, 220), (2400, 350)]
        return call(d, f0, vowel, swell(0.12, d - 0.45, 0.33), breath=0.35, jitter=0.15, jitter_rate=40,
                    sub=0.7, rough=0.6, rough_rate=28, bright=1800, seed=seed)
    return concat(growl(0.7, 135, 61), silence(0.12), growl(0.95, 125, 62))


@creature("fx_monkey_sound")
def monkey():
    # "Ooh ooh ooh, ah ah ah!": hoots climbing in pitch and getting quicker, the last ones
    # opening into bright "ah" screams.
    parts = []
    r = random.Random(70)
    for k in range(7):
        open_ = k >= 4
        d = 0.2 if not open_ else 0.16
        f = 380 * 1.13 ** k
        vowel = [(850 if open_ else 380, 120), (1350 if open_ else 850, 160), (2800, 300)]
        v = call(d, glide_exp((0, f * 0.85), (d * 0.6, f * 1.1), (d, f)), vowel, swell(0.02, d * 0.5, d * 0.4),
                 breath=0.2, jitter=0.03, bright=3500, seed=71 + k)
        parts += [v, silence(0.09 - 0.008 * k + r.uniform(0, 0.02))]
    return concat(*parts)


@creature("fx_zebra_sound")
def zebra():
    # A zebra's barking bray, "kwa-ha, kwa-ha": a hoarse high bark and a breathy in-drawn
    # "ha" answer, three times.
    parts = []
    for k in range(3):
        bark = call(0.2, glide_exp((0, 620), (0.06, 760), (0.2, 560)), [(800, 180), (1500, 220), (2700, 320)],
                    swell(0.015, 0.1, 0.08), breath=0.35, jitter=0.08, sub=0.3, rough=0.3, bright=3000, seed=80 + k)
        ha = hiss(0.16, [(900, 300), (1800, 400)], swell(0.03, 0.05, 0.08), seed=90 + k)
        parts += [bark, silence(0.04), scale(ha, 0.6), silence(0.12)]
    return concat(*parts)


@creature("fx_giraffe_sound")
def giraffe():
    # Giraffes are quiet: a soft, low hum through the nose, then a friendly snort.
    d = 1.0
    hum = call(d, glide_exp((0, 150), (0.5, 165), (d, 140)), [(260, 90), (1000, 200), (2300, 300)],
               swell(0.15, 0.5, 0.35), breath=0.15, jitter=0.01, bright=1500, seed=100)
    snort = hiss(0.35, [(650, 300), (1500, 400)], swell(0.02, 0.1, 0.2), seed=101)
    return concat(hum, silence(0.12), scale(snort, 0.8))


# ---------------------------------------------------------------- dinosaurs

@creature("fx_t_rex_sound")
def t_rex():
    # A huge roar: lower and longer than the lion's, with a deep rattle and a wide-open throat.
    d = 2.2
    f0 = glide_exp((0, 120), (0.4, 175), (1.2, 130), (d, 85))
    vowel = [(line((0, 420), (0.5, 620), (d, 380)), 220), (line((0, 800), (0.6, 1050), (d, 700)), 280),
             (2100, 450), (3000, 500)]
    return call(d, f0, vowel, swell(0.45, 0.5, 1.25, 1.2), breath=0.5, jitter=0.14, jitter_rate=30,
                sub=0.8, rough=0.5, rough_rate=24, bright=2000, seed=111)


@creature("fx_triceratops_sound")
def triceratops():
    # A deep, honking bellow through a big nose: "hoo-onk", then a puff of breath.
    d = 1.2
    f0 = glide_exp((0, 150), (0.2, 185), (d, 125))
    vowel = [(line((0, 380), (0.3, 560), (d, 480)), 120), (line((0, 800), (0.3, 1000)), 160), (2300, 300)]
    honk = call(d, f0, vowel, swell(0.1, 0.65, 0.45), breath=0.2, jitter=0.04, sub=0.25, rough=0.2, bright=2200, seed=121)
    puff = hiss(0.3, [(500, 300), (1200, 400)], swell(0.02, 0.06, 0.2), seed=122)
    return concat(honk, silence(0.08), scale(puff, 0.6))


@creature("fx_stegosaurus_sound")
def stegosaurus():
    # Three low, rumbling grunts, each a little lower.
    parts = []
    for k in range(3):
        d = 0.42
        f = 140 - 10 * k
        v = call(d, glide_exp((0, f * 1.1), (0.1, f * 1.2), (d, f * 0.9)), [(480, 150), (900, 200), (2200, 350)],
                 swell(0.05, 0.17, 0.2), breath=0.35, jitter=0.12, sub=0.6, rough=0.4, rough_rate=30, bright=1800,
                 seed=131 + k)
        parts += [v, silence(0.13)]
    return concat(*parts)


@creature("fx_brachiosaurus_sound")
def brachiosaurus():
    # A long, gentle, mournful call from far up a long neck: "hoooo-om", low and smooth,
    # sliding down and back up a little, with a soft breath at its start.
    d = 2.1
    f0 = wobble(glide_exp((0, 125), (0.5, 150), (1.4, 118), (d, 128)), 4.5, 0.01)
    vowel = [(line((0, 320), (0.6, 420), (1.6, 380), (d, 300)), 100), (line((0, 700), (0.6, 820), (d, 650)), 130),
             (2300, 250), (3100, 300)]
    return call(d, f0, vowel, swell(0.4, 1.0, 0.7), breath=0.18, jitter=0.01, bright=1600, seed=141)


@creature("fx_pterodactyl_sound")
def pterodactyl():
    # Two harsh screeches: high (1.2 -> 1.8 -> 0.9 kHz), noisy and bright, the second shorter.
    def screech(d, seed):
        f0 = glide_exp((0, 1200), (d * 0.3, 1800), (d, 900))
        vowel = [(1100, 300), (2600, 400), (3700, 500)]
        return call(d, f0, vowel, swell(0.03, d * 0.5, d * 0.45), breath=0.45, jitter=0.06, sub=0.35, rough=0.35,
                    rough_rate=45, bright=5000, seed=seed)
    return concat(screech(0.55, 151), silence(0.1), screech(0.35, 152))


@creature("fx_ankylosaurus_sound")
def ankylosaurus():
    # A grumpy snorting grunt and two knocks of its club tail on the ground.
    grunt = call(0.45, glide_exp((0, 130), (0.1, 160), (0.45, 115)), [(450, 150), (950, 220), (2200, 350)],
                 swell(0.04, 0.2, 0.2), breath=0.4, jitter=0.12, sub=0.6, rough=0.4, bright=1800, seed=161)
    def knock(seed):
        body = mul(bandpass(noise(0.3, seed), 220, 3.0), env_perc(0.3, 0.002, 18))
        crack = mul(bandpass(noise(0.3, seed + 1), 900, 1.5), env_perc(0.3, 0.001, 45))
        return add(scale(body, 3.0), scale(crack, 0.8))
    return concat(grunt, silence(0.15), knock(163), silence(0.05), scale(knock(165), 0.8))


# ---------------------------------------------------------------- sea

@creature("fx_octopus_sound")
def octopus():
    # Octopuses make no call: wet, squishy squelches of its arms and a few bubbles.
    parts = []
    for k, (f0, f1) in enumerate(((400, 1200), (500, 1500), (350, 1000))):
        d = 0.22
        sq = hiss(d, [(line((0, f0), (d, f1)), 120), (line((0, f0 * 2.2), (d, f1 * 1.8)), 200)], swell(0.02, 0.08, 0.12),
                  seed=171 + k)
        parts += [sq, silence(0.08)]
    blub = []
    for k, f in enumerate((600, 800, 700)):
        d = 0.06
        blub.append(call(d, glide_exp((0, f), (d, f * 2)), [(f * 1.5, 200)], swell(0.005, 0.02, 0.035), breath=0.0,
                         jitter=0.0, bright=3000, seed=180 + k))
        blub.append(silence(0.05))
    return concat(*parts, *blub)


@creature("fx_turtle_sound")
def turtle():
    # A turtle slipping into the water: a soft splash, then drips.
    splash = mul(lowpass(bandpass(noise(0.5, 191), 1800, 0.8), 5000), env_perc(0.5, 0.01, 7))
    plop = call(0.1, glide_exp((0, 300), (0.1, 900)), [(600, 200)], swell(0.005, 0.03, 0.06), breath=0.0, seed=192)
    drips = []
    for k, f in enumerate((1100, 1400, 1250)):
        drips.append(call(0.05, glide_exp((0, f), (0.05, f * 2)), [(f * 1.5, 250)], swell(0.003, 0.015, 0.03),
                          breath=0.0, seed=193 + k))
    return add(scale(plop, 0.8), splash, drips[0], drips[1], drips[2], at=[0, 0.03, 0.55, 0.75, 0.9])


# ---------------------------------------------------------------- bugs

@creature("fx_ladybug_sound")
def ladybug():
    # A ladybird opening its wing cases and whirring off: a tiny, high buzz that fades away.
    d = 1.0
    f0 = wobble(glide_exp((0, 170), (d, 210)), 9, 0.03)
    return call(d, f0, [(2500, 600), (4200, 800)], swell(0.1, 0.45, 0.45), breath=0.25, jitter=0.02, bright=8000, seed=201)


@creature("fx_butterfly_sound")
def butterfly():
    # Soft wing beats: breathy swishes ten times a second, rising and falling as it flutters past.
    d = 1.2
    whoosh = hiss(d, [(line((0, 1500), (d / 2, 2600), (d, 1600)), 900)], tremolo(9, 0.85, swell(0.2, 0.5, 0.5)),
                  seed=211)
    return whoosh


@creature("fx_snail_sound")
def snail():
    # A slow, wet slide: a soft squelchy sweep, twice, unhurried.
    def slide(seed):
        d = 0.7
        return hiss(d, [(line((0, 500), (d, 900)), 90), (line((0, 1300), (d, 2000)), 200)], swell(0.2, 0.2, 0.3),
                    seed=seed)
    return concat(slide(221), silence(0.15), slide(222))


@creature("fx_caterpillar_sound")
def caterpillar():
    # Munching a leaf: crisp little crunches in a chewing rhythm.
    parts = []
    for k in range(6):
        d = 0.08
        crunch = mul(bandpass(noise(d, 231 + k), 2400 + 300 * (k % 3), 1.2), env_perc(d, 0.002, 40))
        parts += [crunch, silence(0.07 if k % 2 == 0 else 0.14)]
    return concat(*parts)


@creature("fx_ant_sound")
def ant():
    # Tiny marching feet: quick, high ticks in pairs, left-right, left-right.
    parts = []
    for k in range(8):
        tick = mul(bandpass(noise(0.05, 241 + k), 3500 if k % 2 == 0 else 3000, 2.0), env_perc(0.05, 0.002, 60))
        parts += [tick, silence(0.07 if k % 2 == 0 else 0.11)]
    return concat(*parts)
