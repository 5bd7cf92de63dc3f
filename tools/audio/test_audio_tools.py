"""Checks of the audio tools' own logic: python3 -m unittest discover tools/audio"""
import math
import pathlib
import struct
import sys
import tempfile
import unittest

sys.path.insert(0, str(pathlib.Path(__file__).resolve().parent))

import dsp  # noqa: E402
import measure  # noqa: E402
import names  # noqa: E402
from midi import Song, _vlq  # noqa: E402
from music import pitch  # noqa: E402


def read_events(data):
    """A minimal reader: [(track, absolute tick, status bytes)] of channel events."""
    assert data[:4] == b"MThd"
    _, fmt, ntracks, division = struct.unpack(">IHHH", data[4:14])
    pos, out = 14, []
    for t in range(ntracks):
        assert data[pos:pos + 4] == b"MTrk"
        size = struct.unpack(">I", data[pos + 4:pos + 8])[0]
        p, end, tick = pos + 8, pos + 8 + size, 0
        while p < end:
            delta = 0
            while True:
                b = data[p]
                p += 1
                delta = (delta << 7) | (b & 0x7F)
                if b < 0x80:
                    break
            tick += delta
            status = data[p]
            if status == 0xFF:
                length = data[p + 2]
                p += 3 + length
            else:
                n = 2 if status & 0xF0 == 0xC0 else 3
                out.append((t, tick, data[p:p + n]))
                p += n
        pos = end
    return fmt, division, out


class MidiWriter(unittest.TestCase):
    def test_variable_length_quantities(self):
        for value, encoded in [(0, b"\x00"), (127, b"\x7f"), (128, b"\x81\x00"), (8192, b"\xc0\x00"),
                               (16383, b"\xff\x7f"), (2097152, b"\x81\x80\x80\x00")]:
            self.assertEqual(_vlq(value), encoded, value)

    def test_notes_come_back_at_their_ticks_and_a_repeated_note_retriggers(self):
        song = Song(120)
        t = song.track(channel=2, program=9)
        t.note(0, 72, 1.0, 90)
        t.note(1.0, 72, 0.5, 80)  # same pitch, starting where the first ends
        with tempfile.TemporaryDirectory() as d:
            path = pathlib.Path(d) / "t.mid"
            song.write(path)
            fmt, division, events = read_events(path.read_bytes())
        self.assertEqual((fmt, division), (1, 480))
        notes = [(tick, e[0] & 0xF0, e[1]) for _, tick, e in events if e[0] & 0xF0 in (0x80, 0x90)]
        self.assertEqual(notes, [(0, 0x90, 72), (480, 0x80, 72), (480, 0x90, 72), (720, 0x80, 72)])
        self.assertIn(bytes([0xC2, 9]), [e for _, _, e in events])

    def test_note_names(self):
        for name, value in [("C4", 60), ("C5", 72), ("F#4", 66), ("Bb3", 58), ("A4", 69)]:
            self.assertEqual(pitch(name), value, name)


class NameList(unittest.TestCase):
    def test_every_object_has_a_name_line_and_a_sound_and_every_map_its_sounds(self):
        cats = names.categories()
        self.assertEqual(len(cats), 10)
        all_names = set(names.all_names())
        for cat, objs in cats:
            self.assertEqual(len(objs), 6, cat)
            self.assertIn(f"music_map_{cat.lower()}", all_names)
            self.assertIn(f"fx_tx_map_{cat.lower()}", all_names)
            for o in objs:
                self.assertIn(f"fx_tx_{o}", all_names)
                self.assertIn(f"fx_{o}_sound", all_names)


class LoopJoinCheck(unittest.TestCase):
    def flags_for(self, signal):
        with tempfile.TemporaryDirectory() as d:
            path = pathlib.Path(d) / "music_map_test.wav"
            dsp.write(path, signal)
            m = measure.measure(path, set())
        return measure.flags(m, {"map": m["rms"]})

    def test_a_seamless_sine_passes_and_a_step_at_the_join_is_a_click(self):
        period = 441  # 100 Hz: 20 s hold a whole number of cycles
        good = [0.5 * math.sin(2 * math.pi * i / period) for i in range(dsp.n(20.0))]
        self.assertEqual([f for f in self.flags_for(good) if "JOIN" in f], [])
        bad = good[: -period // 4]  # ends a quarter cycle early: a jump back to zero
        self.assertTrue(any("JOIN click" in f for f in self.flags_for(bad)))


if __name__ == "__main__":
    unittest.main()
