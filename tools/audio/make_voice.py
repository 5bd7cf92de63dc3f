#!/usr/bin/env python3
"""Speaks every line of voice_lines.tsv with festival's HTS voice.

Each line is spoken, lifted a little in pitch (a brighter, friendlier voice for
small children), warmed slightly in the low mids, trimmed of silence at both
ends, peak-normalised and encoded as content/audio/<name>.ogg.

Usage: make_voice.py [name ...]   (no names: every line)
"""
import concurrent.futures as cf
import pathlib
import sys

from common import HERE, PEAK_DB, RATE, encode, jobs, level, run, sox, workdir

VOICE = "(voice_cmu_us_slt_arctic_hts)"
PITCH_CENTS = 150
SPEED = 2 ** (PITCH_CENTS / 1200)
# Every line at about the same loudness: a child should never strain for one.
VOICE_RMS = -14.5
# A little slower than the voice's own pace: the listeners are two to six.
PACE = 0.93


def read_lines():
    rows = []
    for line in (HERE / "voice_lines.tsv").read_text().splitlines():
        if not line.strip() or line.startswith("#"):
            continue
        parts = line.split("\t")
        stretch = float(parts[2]) if len(parts) > 2 and parts[2] else 1.0
        rows.append((parts[0], parts[1], stretch))
    return rows


def voice_wav(name, text, stretch, tmp):
    """Speak `text` into a finished, levelled wav in `tmp`; returns its path."""
    tmp = pathlib.Path(tmp)
    txt = tmp / f"{name}.txt"
    raw = tmp / f"{name}.raw.wav"
    wav = tmp / f"{name}.wav"
    txt.write_text(text + "\n")
    run(["text2wave", "-eval", VOICE,
         "-eval", str(HERE / "lexicon.scm"),
         # The engine's own rate keeps the voice natural where a time-stretch would not.
         "-eval", f"(set! hts_engine_params (append hts_engine_params '((\"-r\" {PACE / stretch / SPEED:.3f}))))",
         txt, "-o", raw])
    sox(raw, "-b", "16", wav,
        "highpass", "70",
        # Played back faster, so pitch and formants rise together: a brighter,
        # younger voice without the smearing of a time-stretching pitch shift.
        "speed", f"{SPEED:.4f}",
        "rate", "-v", RATE,
        # A touch of body around 200 Hz and a softer top make the voice warmer.
        "equalizer", "220", "1.2q", "+2",
        "treble", "-1.5", "6000",
        # Gentle levelling so short words and long sentences sound equally loud.
        "compand", "0.005,0.15", "6:-60,-60,-36,-28,-18,-14,0,-8", "0", "-60", "0.01",
        # Trim silence at both ends, then keep a few ms so the attack is not cut.
        "silence", "1", "0.01", "-48d", "reverse", "silence", "1", "0.01", "-48d", "reverse")
    done = tmp / f"{name}.done.wav"
    faded = tmp / f"{name}.faded.wav"
    sox(wav, faded, "pad", "0.02", "0.06", "fade", "t", "0.01", "-0", "0.04")
    level(faded, done, rms=VOICE_RMS, peak=PEAK_DB)
    return done


def speak(name, text, stretch, tmp):
    encode(voice_wav(name, text, stretch, tmp), name)
    return name


def main(argv):
    rows = read_lines()
    if argv:
        rows = [r for r in rows if r[0] in argv]
    with workdir() as tmp, cf.ThreadPoolExecutor(jobs()) as pool:
        for name in pool.map(lambda r: speak(*r, tmp), rows):
            pass
    print(f"voice: {len(rows)} lines")


if __name__ == "__main__":
    main(sys.argv[1:])
