#!/usr/bin/env python3
"""Speaks every line of voice_lines.tsv with festival's HTS voice.

Each line is spoken a little slower than the voice's own pace (the synthesiser's
speech rate), warmed slightly in the low mids, trimmed of silence at both ends,
brought to the voice loudness target with ffmpeg's loudnorm and encoded as
content/audio/<name>.ogg. Nothing is resampled or companded afterwards: both
cost the recogniser (and so a child) words.

Usage: make_voice.py [name ...]   (no names: every line)
"""
import concurrent.futures as cf
import pathlib
import sys

from common import HERE, LUFS, RATE, encode, jobs, loudnorm, run, sox, workdir

VOICE = "(voice_cmu_us_slt_arctic_hts)"
# The voice's own pace, set in the synthesiser (its speech rate), so the words keep
# their natural pitch and formants; the old chain's resampled pitch lift and
# companding cost the recogniser 40 points. A slower rate (0.9, 0.95) measured worse
# on the short praise lines ("great" heard as "grade"); a line that should be slower
# says so in its third column. This festival build's HTS engine honours only the
# rate among its prosody settings (-fm, -a, -jf give byte-identical output), so the
# pitch is the voice's own.
PACE = 1.0
VOICE_LUFS = LUFS["voice"]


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
         "-eval", f"(set! hts_engine_params (append hts_engine_params '((\"-r\" {PACE / stretch:.3f}))))",
         txt, "-o", raw])
    sox(raw, "-b", "16", wav,
        "highpass", "80",
        "rate", "-v", RATE,
        # A touch of body around 220 Hz makes the voice warmer without dulling the
        # consonants that carry the words.
        "equalizer", "220", "1.2q", "+1.5",
        # Trim silence at both ends, low enough not to cut a quiet final consonant
        # (the f of "giraffe" lies under -48 dB and was lost at that threshold).
        "silence", "1", "0.005", "-60d", "reverse", "silence", "1", "0.005", "-70d", "reverse")
    done = tmp / f"{name}.done.wav"
    faded = tmp / f"{name}.faded.wav"
    # A few ms before the attack and a short tail, so nothing is cut.
    sox(wav, faded, "pad", "0.02", "0.06", "fade", "t", "0.01", "-0", "0.04")
    loudnorm(faded, done, VOICE_LUFS)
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
