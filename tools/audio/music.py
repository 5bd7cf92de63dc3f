"""Note names, chords and small pattern helpers for writing the tunes."""
import random

NAMES = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def pitch(name):
    """'C5' -> 72, 'F#4' -> 66, 'Bb3' -> 58 (C4 is middle C, 60)."""
    base = NAMES[name[0]]
    rest = name[1:]
    while rest and rest[0] in "#b":
        base += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + base


def line(track, start, text, velocity=80, legato=0.95, vel_jitter=0, seed=0):
    """Play 'E5:1 G5:0.5 r:1 C5+E5:2' from beat `start`; returns the beat after it."""
    rnd = random.Random(seed)
    beat = start
    for tok in text.split():
        what, dur = tok.split(":")
        dur = float(dur)
        if what != "r":
            for p in what.split("+"):
                v = velocity + (rnd.randint(-vel_jitter, vel_jitter) if vel_jitter else 0)
                track.note(beat, pitch(p), dur * legato, v)
        beat += dur
    return beat


CHORDS = {
    "C": ["C3", "G3", "E4"], "F": ["F2", "C3", "A3"], "G": ["G2", "D3", "B3"],
    "G7": ["G2", "D3", "F3"], "Am": ["A2", "E3", "C4"], "Em": ["E2", "B2", "G3"],
    "Dm": ["D3", "A3", "F4"], "Cmaj7": ["C3", "G3", "B3"], "Fmaj7": ["F2", "C3", "E3"],
}


def broken_chords(track, start, chords, beats_per_bar=4, velocity=50, up=12):
    """An even eighth-note accompaniment: root, fifth, third above, fifth."""
    for bar, name in enumerate(chords):
        r, f, t = (pitch(p) for p in CHORDS[name])
        pattern = [r, f, t + (0 if t - r > 12 else up), f] * (beats_per_bar // 2)
        for k, p in enumerate(pattern[: beats_per_bar * 2]):
            v = velocity + (8 if k == 0 else 0)
            track.note(start + bar * beats_per_bar + k * 0.5, p, 0.9 if k == 0 else 0.5, v)
