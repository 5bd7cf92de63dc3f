"""A small Standard MIDI File writer: format 1, one track per part, raw bytes.

Times are in beats (quarter notes) and converted to ticks on writing, so parts
can be written as plain lists of (beat, pitch, length, velocity).
"""
import struct

TICKS = 480


def _vlq(n):
    """Variable-length quantity, as the file format stores delta times."""
    out = [n & 0x7F]
    n >>= 7
    while n:
        out.append(0x80 | (n & 0x7F))
        n >>= 7
    return bytes(reversed(out))


class Track:
    def __init__(self, channel=0, program=0, volume=100, pan=64, reverb=40, chorus=0, bank=0, name=""):
        self.channel = channel
        self.events = []  # (tick, order, bytes)
        if name:
            data = name.encode()
            self.events.append((0, 0, b"\xff\x03" + _vlq(len(data)) + data))
        self.cc(0, 0, bank)
        self.cc(0, 7, volume)
        self.cc(0, 10, pan)
        self.cc(0, 91, reverb)
        self.cc(0, 93, chorus)
        if channel != 9:
            self.events.append((0, 1, bytes([0xC0 | channel, program])))

    def cc(self, beat, controller, value):
        self.events.append((round(beat * TICKS), 1, bytes([0xB0 | self.channel, controller, max(0, min(127, value))])))

    def note(self, beat, pitch, length, velocity=80):
        on = round(beat * TICKS)
        off = max(on + 1, round((beat + length) * TICKS))
        self.events.append((on, 3, bytes([0x90 | self.channel, pitch, max(1, min(127, velocity))])))
        # Note-offs sort before note-ons at the same tick so repeated notes retrigger.
        self.events.append((off, 2, bytes([0x80 | self.channel, pitch, 0])))

    def bend(self, beat, value):
        """Pitch bend, value -1..1 of the bend range (two semitones by default)."""
        v = max(0, min(16383, int(8192 + value * 8191)))
        self.events.append((round(beat * TICKS), 1, bytes([0xE0 | self.channel, v & 0x7F, v >> 7])))

    def chunk(self):
        body = b""
        last = 0
        for tick, _, data in sorted(self.events, key=lambda e: (e[0], e[1])):
            body += _vlq(tick - last) + data
            last = tick
        body += b"\x00\xff\x2f\x00"
        return b"MTrk" + struct.pack(">I", len(body)) + body


class Song:
    def __init__(self, bpm=100, beats_per_bar=4):
        self.bpm = bpm
        self.beats_per_bar = beats_per_bar
        self.tracks = []
        # Which part of a long loop a composition is writing (0 for the first).
        self.variant = 0

    def track(self, **kw):
        t = Track(**kw)
        self.tracks.append(t)
        return t

    def seconds(self, beats):
        return beats * 60.0 / self.bpm

    def write(self, path):
        tempo = Track(channel=15)
        tempo.events = [(0, 0, b"\xff\x51\x03" + struct.pack(">I", round(60_000_000 / self.bpm))[1:]),
                        (0, 0, b"\xff\x58\x04" + bytes([self.beats_per_bar, 2, 24, 8]))]
        tracks = [tempo] + self.tracks
        head = b"MThd" + struct.pack(">IHHH", 6, 1, len(tracks), TICKS)
        with open(path, "wb") as f:
            f.write(head + b"".join(t.chunk() for t in tracks))
