#!/usr/bin/env python3
"""Writes the music, map ambiences, travel tunes and tune notes as MIDI with our
own writer, renders them with fluidsynth and the General MIDI sound font, and
encodes content/audio/<name>.ogg.

Loops are rendered as two passes of the same bars and cut from the start of the
second pass to its end: the cut's first samples already carry the reverb and
ringing of the bars before it, exactly as its end leads into them. A 50 ms seam
at the end takes up what little the passes differ.

Usage: make_music.py [name ...]   (no names: everything)
"""
import concurrent.futures as cf
import math
import pathlib
import random
import sys

import dsp
from common import LUFS, RATE, encode, jobs, loudnorm, render_midi, sox, stats, workdir
from midi import Song
from music import broken_chords, line, pitch

HIGHPASS_HZ = 100


# ---------------------------------------------------------------- compositions

def happy_piano(song, at):
    """Sixteen bars in C major: a sing-along right hand over broken chords."""
    if at == 0:
        song.rh = song.track(channel=0, program=0, volume=100, reverb=45, name="melody")
        song.lh = song.track(channel=1, program=0, volume=82, reverb=45, name="chords")
    melody = """
        E5:1 G5:1 C6:1.5 B5:0.5   D6:1 B5:1 G5:2        C6:1 A5:1 E5:1 A5:1    G5:1.5 F5:0.5 A5:2
        G5:1 E5:1 G5:1 C6:1       A5:1 C6:1 F5:2        G5:1 A5:0.5 B5:0.5 D6:1 B5:1   C6:3 r:1
        A5:1 F5:1 A5:1 C6:1       B5:1 G5:1 D5:2        E5:1 G5:1 B5:1 G5:1    A5:1.5 G5:0.5 E5:2
        F5:1 A5:1 D6:1 C6:1       B5:1 D6:0.5 C6:0.5 B5:1 G5:1   E5:1 G5:1 C6:1 E6:1   D6:2 B5:1 G5:1"""
    line(song.rh, at, melody, velocity=72, legato=0.9, vel_jitter=6, seed=1)
    chords = ["C", "G", "Am", "F", "C", "F", "G", "C", "F", "G", "Em", "Am", "Dm", "G", "C", "G7"]
    broken_chords(song.lh, at, chords, velocity=44)
    # Sustain pedal through each bar (one chord per bar), lifted just before the next.
    for bar in range(len(chords)):
        for tr in (song.rh, song.lh):
            tr.cc(at + bar * 4 + 0.05, 64, 100)
            tr.cc(at + bar * 4 + 3.9, 64, 0)


def map_animals(song, at):
    """Jungle: marimba ostinato, soft bongos and birds calling."""
    if at == 0:
        song.mar = song.track(channel=0, program=12, volume=95, reverb=50)
        song.bird = song.track(channel=1, program=123, volume=70, reverb=70, pan=30)
        song.bird2 = song.track(channel=2, program=123, volume=62, reverb=70, pan=100)
        song.perc = song.track(channel=9, volume=70, reverb=40)
    bars = ["C", "C", "F", "G"] * 2
    roots = {"C": ["C4", "E4", "G4", "C5"], "F": ["F4", "A4", "C5", "F5"], "G": ["G4", "B4", "D5", "G5"]}
    for b, c in enumerate(bars):
        r = roots[c]
        pat = [r[0], r[2], r[1], r[2], r[3], r[2], r[1], r[2]]
        for k, p in enumerate(pat):
            song.mar.note(at + b * 4 + k * 0.5, pitch(p), 0.45, 62 if k % 2 else 74)
        for k, (beat, drum) in enumerate([(0, 61), (1.5, 60), (2, 61), (3, 60), (3.5, 60)]):
            song.perc.note(at + b * 4 + beat, drum, 0.2, 45 if k else 55)
    rnd = random.Random(7 + 101 * song.variant)
    for k in range(14):
        t = rnd.uniform(0, 31)
        tr = song.bird if k % 2 else song.bird2
        tr.note(at + t, rnd.choice([84, 88, 91, 96]), rnd.uniform(0.4, 1.2), rnd.randint(40, 70))


def map_vehicles(song, at):
    """Off we go: a bouncy bass, guitar on the beat and a xylophone tune."""
    if at == 0:
        song.bass = song.track(channel=0, program=32, volume=90, reverb=25)
        song.gtr = song.track(channel=1, program=25, volume=70, reverb=35, pan=40)
        song.xyl = song.track(channel=2, program=13, volume=85, reverb=40, pan=80)
        song.perc = song.track(channel=9, volume=55)
    prog = ["C", "F", "G", "C", "C", "F", "G", "C"]
    chord_notes = {"C": "C4+E4+G4", "F": "F3+A3+C4", "G": "G3+B3+D4"}
    bass = {"C": "C2", "F": "F2", "G": "G2"}
    for b, c in enumerate(prog):
        s = at + b * 4
        line(song.bass, s, f"{bass[c]}:1 r:1 {bass[c][0]}3:1 r:1", velocity=72, legato=0.6)
        for beat in (1, 3):
            line(song.gtr, s + beat, f"{chord_notes[c]}:0.5", velocity=50, legato=0.8)
        for beat in range(8):
            song.perc.note(s + beat * 0.5, 70, 0.1, 30 if beat % 2 else 40)
    tune = """C5:0.5 E5:0.5 G5:1 E5:0.5 G5:0.5 C6:1   A5:0.5 G5:0.5 F5:0.5 A5:0.5 C6:2
              B5:0.5 A5:0.5 G5:0.5 F5:0.5 D5:1 B4:1   C5:1 E5:1 C5:2
              E5:0.5 G5:0.5 C6:1 G5:0.5 E5:0.5 G5:1   F5:0.5 A5:0.5 C6:0.5 A5:0.5 F5:2
              D5:0.5 F5:0.5 B5:0.5 A5:0.5 G5:1 D5:1   C5:3 r:1"""
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.xyl, at, tune, velocity=66, legato=0.8, vel_jitter=5, seed=2)


def map_dinos(song, at):
    """Long ago: slow low drums, a timpani bass and a pan flute in A minor."""
    if at == 0:
        song.tim = song.track(channel=0, program=47, volume=88, reverb=55)
        song.flute = song.track(channel=1, program=75, volume=78, reverb=70)
        song.mar = song.track(channel=2, program=12, volume=70, reverb=50)
        song.drum = song.track(channel=9, volume=70, reverb=50)
        song.bird = song.track(channel=3, program=123, volume=55, reverb=80)
    prog = ["A2", "A2", "F2", "G2"] * 2
    for b, r in enumerate(prog):
        s = at + b * 4
        song.tim.note(s, pitch(r), 1.5, 70)
        song.tim.note(s + 2.5, pitch(r), 1.0, 50)
        song.drum.note(s, 41, 0.5, 60)
        song.drum.note(s + 2, 43, 0.5, 45)
        song.drum.note(s + 3, 43, 0.5, 38)
        base = {"A2": ["A3", "C4", "E4"], "F2": ["F3", "A3", "C4"], "G2": ["G3", "B3", "D4"]}[r]
        for k, p in enumerate(base + [base[1]]):
            song.mar.note(s + k, pitch(p), 0.9, 48)
    tune = """E5:2 D5:1 C5:1   A4:3 r:1   C5:1 D5:1 E5:1 G5:1   E5:3 r:1
              A5:2 G5:1 E5:1   D5:2 C5:2  B4:1 C5:1 D5:1 E5:1  A4:4"""
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.flute, at, tune, velocity=64, legato=0.95)
    rnd = random.Random(11 + 101 * song.variant)
    for _ in range(5):
        song.bird.note(at + rnd.uniform(0, 30), rnd.choice([70, 74, 77]), 1.0, rnd.randint(35, 55))


def map_kitchen(song, at):
    """Busy and playful: pizzicato strings, a glockenspiel and a ticking clock."""
    if at == 0:
        song.piz = song.track(channel=0, program=45, volume=90, reverb=35)
        song.glk = song.track(channel=1, program=9, volume=72, reverb=50, pan=80)
        song.perc = song.track(channel=9, volume=55, reverb=30)
    prog = ["C", "G", "C", "G", "F", "C", "G", "C"]
    arp = {"C": ["C3", "G3", "E4", "G3"], "G": ["G2", "D3", "B3", "D3"], "F": ["F2", "C3", "A3", "C3"]}
    for b, c in enumerate(prog):
        s = at + b * 4
        for k, p in enumerate(arp[c] * 2):
            song.piz.note(s + k * 0.5, pitch(p), 0.3, 70 if k % 2 == 0 else 56)
        for beat in range(4):
            song.perc.note(s + beat, 76 if beat % 2 == 0 else 77, 0.1, 38)
    tune = """E5:0.5 G5:0.5 C6:1 r:2   D5:0.5 G5:0.5 B5:1 r:2   E5:0.5 G5:0.5 C6:0.5 E6:0.5 D6:1 r:1
              B5:0.5 G5:0.5 D5:1 r:2   A5:0.5 C6:0.5 F6:1 r:2   G5:0.5 E5:0.5 C5:1 r:2
              D5:0.5 F5:0.5 B5:0.5 D6:0.5 C6:1 r:1   C6:1 G5:1 C5:1 r:1"""
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.glk, at, tune, velocity=60, legato=0.9)


def map_farm(song, at):
    """Sunny fields: a finger-picked guitar, a whistled tune and birds."""
    if at == 0:
        song.gtr = song.track(channel=0, program=24, volume=95, reverb=40)
        song.wh = song.track(channel=1, program=78, volume=70, reverb=55, pan=75)
        song.bass = song.track(channel=2, program=32, volume=70, reverb=25)
        song.bird = song.track(channel=3, program=123, volume=55, reverb=70, pan=30)
    prog = ["G", "C", "G", "D", "G", "C", "D", "G"]
    pick = {"G": ["G3", "D4", "G4", "B4"], "C": ["C3", "G3", "C4", "E4"], "D": ["D3", "A3", "D4", "F#4"]}
    for b, c in enumerate(prog):
        s = at + b * 4
        p = pick[c]
        for k, q in enumerate([p[0], p[2], p[1], p[3], p[0], p[2], p[1], p[2]]):
            song.gtr.note(s + k * 0.5, pitch(q), 0.9, 60 if k % 2 else 70)
        song.bass.note(s, pitch(p[0]) - 12, 1.8, 62)
        song.bass.note(s + 2, pitch(p[1]) - 12, 1.8, 52)
    tune = """B4:1 D5:1 G5:1.5 F#5:0.5   E5:1 G5:1 C5:2   B4:1 D5:1 G5:1 B5:1   A5:3 r:1
              G5:1 E5:1 C5:1 E5:1   D5:1 B4:1 C5:1 E5:1   D5:1 F#5:1 A5:1 F#5:1   G5:3 r:1"""
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.wh, at, tune, velocity=58, legato=0.92)
    rnd = random.Random(5 + 101 * song.variant)
    for _ in range(7):
        song.bird.note(at + rnd.uniform(0, 30), rnd.choice([88, 91, 93]), rnd.uniform(0.3, 0.8), rnd.randint(35, 55))


def map_sea(song, at):
    """By the shore: soft chimes over a warm pad (the waves are added afterwards)."""
    if at == 0:
        song.pad = song.track(channel=0, program=89, volume=60, reverb=80)
        song.vib = song.track(channel=1, program=11, volume=75, reverb=85, pan=45)
        song.cel = song.track(channel=2, program=8, volume=60, reverb=90, pan=85)
    chords = ["C4+E4+G4+B4", "A3+C4+E4+G4", "F3+A3+C4+E4", "G3+B3+D4+A4"]
    for b, c in enumerate(chords):
        line(song.pad, at + b * 6, f"{c}:6", velocity=40, legato=0.98)
    vib = "E5:1.5 G5:1.5 B5:3   C6:1.5 A5:1.5 E5:3   A5:1.5 F5:1.5 C6:3   B5:1.5 G5:1.5 D5:3"
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.vib, at, vib, velocity=50, legato=1.0)
    rnd = random.Random(3 + 101 * song.variant)
    for _ in range(8):
        song.cel.note(at + rnd.uniform(0, 23), pitch(rnd.choice(["C6", "E6", "G6", "A6", "D7"])), 1.0, rnd.randint(30, 48))


def map_toys(song, at):
    """The toy box: a music-box waltz."""
    if at == 0:
        song.box = song.track(channel=0, program=10, volume=95, reverb=60)
        song.low = song.track(channel=1, program=10, volume=75, reverb=60)
    tune = """G5:1 E5:1 G5:1   C6:2 G5:1   A5:1 G5:1 F5:1   E5:3   F5:1 D5:1 F5:1   B5:2 A5:1   G5:1 F5:1 D5:1   C5:3
              E5:1 G5:1 C6:1   E6:2 D6:1   C6:1 A5:1 C6:1   G5:3   F5:1 A5:1 D6:1   C6:1 B5:1 A5:1   G5:1 B5:1 D6:1   C6:3"""
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.box, at, tune, velocity=70, legato=0.95, vel_jitter=5, seed=4)
    bass = ["C4", "C4", "F3", "C4", "G3", "G3", "G3", "C4", "C4", "C4", "F3", "C4", "D4", "F3", "G3", "C4"]
    third = {"C4": "E4", "F3": "A3", "G3": "B3", "D4": "F4"}
    for b, r in enumerate(bass):
        s = at + b * 3
        song.low.note(s, pitch(r), 1, 55)
        song.low.note(s + 1, pitch(third[r]), 0.8, 40)
        song.low.note(s + 2, pitch(third[r]), 0.8, 40)


def map_universe(song, at):
    """Floating in space: slow pads and twinkling celesta."""
    if at == 0:
        song.pad = song.track(channel=0, program=89, volume=85, reverb=100)
        song.sweep = song.track(channel=1, program=95, volume=55, reverb=100)
        song.cel = song.track(channel=2, program=8, volume=70, reverb=110, pan=90)
        song.cel2 = song.track(channel=3, program=8, volume=65, reverb=110, pan=35)
    chords = ["C4+G4+B4+E5", "A3+E4+G4+C5", "F3+C4+E4+A4", "G3+D4+A4+B4"]
    for b, c in enumerate(chords):
        line(song.pad, at + b * 8, f"{c}:8", velocity=52, legato=0.99)
        line(song.sweep, at + b * 8, f"{c.split('+')[0]}:8", velocity=45, legato=0.99)
    rnd = random.Random(9 + 101 * song.variant)
    notes = ["C6", "D6", "E6", "G6", "A6", "C7", "E7"]
    for k in range(18):
        tr = song.cel if k % 2 else song.cel2
        tr.note(at + rnd.uniform(0, 31), pitch(rnd.choice(notes)), 1.5, rnd.randint(55, 80))


def map_bugs(song, at):
    """Under the leaves: kalimba, plucked bass, a clarinet and a few birds (crickets added afterwards)."""
    if at == 0:
        song.kal = song.track(channel=0, program=108, volume=95, reverb=45)
        song.bass = song.track(channel=1, program=45, volume=80, reverb=30)
        song.cla = song.track(channel=2, program=71, volume=62, reverb=55, pan=80)
        song.bird = song.track(channel=3, program=123, volume=50, reverb=70, pan=25)
    prog = ["F", "C", "F", "C", "G", "C", "G", "C"]
    arp = {"F": ["F4", "A4", "C5", "A4"], "C": ["E4", "G4", "C5", "G4"], "G": ["D4", "G4", "B4", "G4"]}
    low = {"F": "F2", "C": "C3", "G": "G2"}
    for b, c in enumerate(prog):
        s = at + b * 4
        for k, p in enumerate(arp[c] * 2):
            song.kal.note(s + k * 0.5, pitch(p), 0.5, 64 if k % 2 else 72)
        line(song.bass, s, f"{low[c]}:1.5 {low[c]}:0.5 r:2", velocity=66, legato=0.5)
    tune = "r:4 C5:1 A4:1 F4:2 r:4 G4:1 E4:1 C4:2 r:4 D5:1 B4:1 G4:2 r:4 E4:1 G4:1 C5:2"
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.cla, at, tune, velocity=55, legato=0.9)
    rnd = random.Random(13 + 101 * song.variant)
    for _ in range(5):
        song.bird.note(at + rnd.uniform(0, 30), rnd.choice([91, 94, 96]), 0.4, rnd.randint(30, 45))


def map_flowers(song, at):
    """A flower garden: harp arpeggios, a flute tune and birds."""
    if at == 0:
        song.harp = song.track(channel=0, program=46, volume=95, reverb=60)
        song.fl = song.track(channel=1, program=73, volume=70, reverb=65, pan=75)
        song.bird = song.track(channel=2, program=123, volume=55, reverb=75, pan=35)
    prog = ["F", "C", "Dm", "C", "F", "G", "C", "C"]
    arp = {"F": ["F3", "C4", "F4", "A4", "C5", "A4"], "C": ["C3", "G3", "C4", "E4", "G4", "E4"],
           "Dm": ["D3", "A3", "D4", "F4", "A4", "F4"], "G": ["G2", "D3", "G3", "B3", "D4", "B3"]}
    for b, c in enumerate(prog):
        s = at + b * 4
        for k, p in enumerate(arp[c] + arp[c][2:4]):
            song.harp.note(s + k * 0.5, pitch(p), 1.5, 58 if k else 68)
    tune = """A5:2 G5:1 F5:1   E5:2 C5:2   F5:1 A5:1 D6:1 C6:1   G5:4
              A5:1 C6:1 F6:1 E6:1   D6:2 B5:2   C6:2 G5:1 E5:1   C5:4"""
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.fl, at, tune, velocity=56, legato=0.92)
    rnd = random.Random(17 + 101 * song.variant)
    for _ in range(7):
        song.bird.note(at + rnd.uniform(0, 30), rnd.choice([86, 89, 93]), rnd.uniform(0.3, 0.8), rnd.randint(35, 55))


def travel1(song, at):
    """On the way: a skipping xylophone tune with pizzicato."""
    if at == 0:
        song.xyl = song.track(channel=0, program=13, volume=95, reverb=35)
        song.piz = song.track(channel=1, program=45, volume=85, reverb=30)
        song.perc = song.track(channel=9, volume=60, reverb=25)
    tune = """C5:0.5 E5:0.5 G5:0.5 C6:0.5 G5:0.5 E5:0.5 G5:1   F5:0.5 A5:0.5 C6:0.5 A5:0.5 G5:2
              E5:0.5 G5:0.5 C6:0.5 E6:0.5 D6:0.5 C6:0.5 B5:1   A5:0.5 B5:0.5 C6:0.5 D6:0.5 G5:2
              C5:0.5 E5:0.5 G5:0.5 C6:0.5 G5:0.5 E5:0.5 G5:1   A5:0.5 C6:0.5 F6:0.5 E6:0.5 D6:2
              B5:0.5 D6:0.5 G6:0.5 F6:0.5 E6:0.5 D6:0.5 B5:1   C6:2 G5:1 r:1"""
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.xyl, at, tune, velocity=70, legato=0.8, vel_jitter=6, seed=8)
    prog = ["C", "F", "C", "G", "C", "F", "G", "C"]
    bass = {"C": ("C3", "G3"), "F": ("F2", "C3"), "G": ("G2", "D3")}
    for b, c in enumerate(prog):
        s = at + b * 4
        r, f = bass[c]
        line(song.piz, s, f"{r}:1 {f}:1 {r}:1 {f}:1", velocity=70, legato=0.4)
        for k in range(8):
            song.perc.note(s + k * 0.5, 69, 0.1, 32 if k % 2 else 42)
        song.perc.note(s + 1, 37, 0.1, 36)
        song.perc.note(s + 3, 37, 0.1, 36)


def travel2(song, at):
    """Riding along: strummed nylon guitar, a glockenspiel tune and a shaker."""
    if at == 0:
        song.gtr = song.track(channel=0, program=24, volume=90, reverb=40)
        song.glk = song.track(channel=1, program=9, volume=78, reverb=50, pan=75)
        song.perc = song.track(channel=9, volume=55)
    prog = ["G", "C", "D", "G", "G", "C", "D", "G"]
    strum = {"G": ["G3", "B3", "D4", "G4"], "C": ["C3", "E3", "G3", "C4"], "D": ["D3", "F#3", "A3", "D4"]}
    for b, c in enumerate(prog):
        s = at + b * 4
        for beat, v in ((0, 60), (1, 44), (1.5, 40), (2, 56), (3, 44), (3.5, 40)):
            for k, p in enumerate(strum[c]):
                song.gtr.note(s + beat + k * 0.02, pitch(p), 0.45, v)
        for k in range(8):
            song.perc.note(s + k * 0.5, 82, 0.1, 30 if k % 2 else 40)
    tune = """D5:1 G5:1 B5:1 G5:1   E5:1 G5:1 C6:2   A5:1 F#5:1 D5:1 F#5:1   G5:3 r:1
              B5:1 D6:1 B5:1 G5:1   C6:1 E6:1 C6:1 G5:1   A5:1 D6:1 C6:1 A5:1   G5:3 r:1"""
    if song.variant != 1:  # the middle part of a long loop: the accompaniment alone
        line(song.glk, at, tune, velocity=62, legato=0.9)


# ---------------------------------------------------------------- extra layers made from noise

def waves(seconds, extra, swell=6.0, seed=21):
    """Sea waves: low-passed noise in swells whose period divides the loop length."""
    count = max(1, round(seconds / swell))
    period = seconds / count
    body = dsp.lowpass(dsp.lowpass(dsp.noise(seconds + extra, seed), 600), 900)
    foam = dsp.highpass(dsp.lowpass(dsp.noise(seconds + extra, seed + 1), 4000), 1500)
    out = []
    for i, (b, f) in enumerate(zip(body, foam)):
        ph = (i / dsp.SR % period) / period
        # Quick rise as the wave breaks, long wash back.
        low = math.exp(-3.2 * 0.75)
        e = low + (1 - low) * (ph / 0.25) ** 2 if ph < 0.25 else math.exp(-3.2 * (ph - 0.25))
        out.append((0.25 + 0.75 * e) * b * 3.0 + (0.1 + 0.9 * e) * e * f * 0.25)
    return out


def crickets(seconds, extra, seed=31):
    """Soft cricket chirps, none of them across the loop's join."""
    rnd = random.Random(seed)
    out = [0.0] * dsp.n(seconds + extra)
    t = extra + 0.1
    while t < seconds - 0.5:
        freq = rnd.choice([4300, 4600, 4900])
        for k in range(rnd.choice([3, 4])):
            start = dsp.n(t + k * 0.045)
            for j in range(dsp.n(0.03)):
                x = j / dsp.n(0.03)
                out[start + j] += math.sin(dsp.TAU * freq * j / dsp.SR) * math.sin(math.pi * x) * 0.5
        t += rnd.uniform(0.6, 1.6)
    return out


def circular(make, seconds, overlap=0.5):
    """Make a layer a little longer than the loop and fold the overflow onto its
    start, so its last sample runs straight on into its first."""
    x = make(seconds, overlap)
    L = dsp.n(seconds)
    F = len(x) - L
    y = x[:L]
    for i in range(F):
        w = i / F
        y[i] = x[i] * w + x[L + i] * (1 - w)
    return y


# ---------------------------------------------------------------- rendering

LOOPS = {
    # name: (composition, bpm, beats per bar, bars, extra layer, layer level in dB against the music)
    "music_happypiano": (happy_piano, 100, 4, 16, None, 0),
    "music_map_animals": (map_animals, 96, 4, 8, None, 0),
    "music_map_vehicles": (map_vehicles, 112, 4, 8, None, 0),
    "music_map_dinos": (map_dinos, 80, 4, 8, None, 0),
    "music_map_kitchen": (map_kitchen, 108, 4, 8, None, 0),
    "music_map_farm": (map_farm, 100, 4, 8, None, 0),
    "music_map_sea": (map_sea, 60, 4, 6, waves, -3.0),
    "music_map_toys": (map_toys, 120, 3, 16, None, 0),
    "music_map_universe": (map_universe, 60, 4, 8, None, 0),
    "music_map_bugs": (map_bugs, 104, 4, 8, crickets, -16.0),
    "music_map_flowers": (map_flowers, 84, 4, 8, None, 0),
    "music_travel1": (travel1, 132, 4, 8, None, 0),
    "music_travel2": (travel2, 120, 4, 8, None, 0),
}


SEAM_S = 0.05


def seam(full, out, length, work):
    """Cut the second pass [length, 2 * length) out of a two-pass render. Its last
    50 ms are faded into the 50 ms before the cut, which run straight on into the
    cut's first sample: what small difference the passes have (the chorus does not
    repeat with the bars) cannot show as a step at the join."""
    f = round(SEAM_S * RATE)
    sox(full, work, "remix", "-", "trim", f"{length - f}s", f"{length + f}s")
    x = dsp.read(work)
    before, loop = x[:f], x[f:]
    for i in range(f):
        w = (i + 0.5) / f
        loop[length - f + i] = loop[length - f + i] * (1 - w) + before[i] * w
    dsp.write(out, loop)


def parts(name, seconds):
    """How many parts of its bars a loop plays: a map's ambience plays through a whole map
    visit, so it lasts at least as long as the lobby's loop before it repeats."""
    if not name.startswith("music_map_"):
        return 1
    lobby = LOOPS["music_happypiano"]
    lobby_s = lobby[3] * lobby[2] * 60 / lobby[1]
    return math.ceil(lobby_s / seconds - 1e-9)


def render_loop(name, tmp):
    compose, bpm, bpb, bars, layer, layer_gain = LOOPS[name]
    tmp = pathlib.Path(tmp)
    song = Song(bpm, bpb)
    part = bars * bpb
    count = parts(name, bars * bpb * 60 / bpm)
    beats = part * count
    # Parts differ: the scattered birds and chimes fall anew, and the middle part of three
    # (or the second of two) leaves the tune out. Rendered twice over for the seamless cut.
    for k in range(2):
        for v in range(count):
            song.variant = v
            compose(song, k * beats + v * part)
    mid = tmp / f"{name}.mid"
    song.write(mid)
    full = tmp / f"{name}.full.wav"
    render_midi(mid, full)
    # Small speakers give out under about 100 Hz: the pads' and waves' lowest octave is cut
    # rather than left to take the loudness (it was most of the sea's and the universe's).
    # Filtered before the cut, so the loop's first samples carry the filter's history too.
    hp = tmp / f"{name}.hp.wav"
    sox(full, hp, "highpass", HIGHPASS_HZ, "highpass", HIGHPASS_HZ)
    length = round(song.seconds(beats) * RATE)
    cut = tmp / f"{name}.cut.wav"
    seam(hp, cut, length, tmp / f"{name}.seam.wav")
    if layer:
        extra = tmp / f"{name}.layer.wav"
        def filtered(seconds, over, make=layer):
            x = make(seconds, over)
            for _ in range(3):
                x = dsp.highpass(x, HIGHPASS_HZ)
            return x
        dsp.write(extra, dsp.normalize(circular(filtered, length / RATE), 0.9))
        # The layer sits a set number of dB under (or over) the music's own level.
        gain = 10 ** ((stats(cut)[1] + layer_gain - stats(extra)[1]) / 20)
        mixed = tmp / f"{name}.mix.wav"
        sox("-m", "-v", "1", cut, "-v", f"{gain:.4f}", extra, mixed, "trim", "0s", f"{length}s")
        cut = mixed
    done = tmp / f"{name}.done.wav"
    loudnorm(cut, done, LUFS["music"], peak=-3.0)
    encode(done, name)
    return name


TUNE = ["C5", "D5", "E5", "F5", "G5", "A5", "B5", "C6"]


def render_note(index, tmp):
    """fx_colortune<index+1>: one glockenspiel note, doubled softly by a celesta, left to ring out."""
    name = f"fx_colortune{index + 1}"
    tmp = pathlib.Path(tmp)
    song = Song(120)
    glk = song.track(channel=0, program=9, volume=110, reverb=30)
    cel = song.track(channel=1, program=8, volume=70, reverb=30)
    glk.note(0, pitch(TUNE[index]), 1.2, 96)
    cel.note(0, pitch(TUNE[index]), 1.2, 70)
    mid = tmp / f"{name}.mid"
    song.write(mid)
    full = tmp / f"{name}.full.wav"
    render_midi(mid, full)
    cut = tmp / f"{name}.cut.wav"
    sox(full, cut, "remix", "-", "silence", "1", "0.001", "-60d", "trim", "0", "0.9", "fade", "t", "0.003", "0.9", "0.3")
    done = tmp / f"{name}.done.wav"
    loudnorm(cut, done, LUFS["note"], peak=-2.0)
    encode(done, name)
    return name


def main(argv):
    todo = [("loop", n) for n in LOOPS] + [("note", i) for i in range(len(TUNE))]
    if argv:
        todo = [t for t in todo if (t[1] if t[0] == "loop" else f"fx_colortune{t[1] + 1}") in argv]
    with workdir() as tmp, cf.ThreadPoolExecutor(jobs()) as pool:
        futs = [pool.submit(render_loop if kind == "loop" else render_note, what, tmp) for kind, what in todo]
        for f in futs:
            f.result()
    print(f"music: {len(todo)} files")


if __name__ == "__main__":
    main(sys.argv[1:])
