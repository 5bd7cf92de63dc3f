"""Shared helpers of the audio tools: paths, running sox, encoding Ogg Vorbis."""
import os
import pathlib
import subprocess
import tempfile
import zlib

HERE = pathlib.Path(__file__).resolve().parent
ROOT = HERE.parent.parent
OUT = ROOT / "content" / "audio"
RATE = 44100
# Vorbis quality 4 keeps mono voice and effects clean at a small size.
OGG_QUALITY = "4"
PEAK_DB = -1.5


def run(args, **kw):
    r = subprocess.run([str(a) for a in args], capture_output=True, text=True, **kw)
    if r.returncode != 0:
        raise RuntimeError(f"{' '.join(map(str, args))} failed:\n{r.stderr}")
    return r


def sox(*args):
    # No dither: reruns then give the same samples. -G guards every step against
    # clipping (reverb and mixing can add gain), at the cost of a little level.
    run(["sox", "-V1", "-D", "-G", *args])


def encode(wav, name):
    """Encode a finished 44.1 kHz mono wav as content/audio/<name>.ogg."""
    OUT.mkdir(parents=True, exist_ok=True)
    # A fixed stream serial per name keeps a rerun byte-identical when the sound is.
    args = ["oggenc", "-Q", "-q", OGG_QUALITY, "-s", str(zlib.crc32(name.encode()) & 0x7FFFFFFF)]
    if _channels(wav) > 1:
        args.append("--downmix")
    run([*args, "-o", OUT / f"{name}.ogg", wav])


def _channels(wav):
    return int(run(["soxi", "-c", wav]).stdout.strip())


def workdir():
    return tempfile.TemporaryDirectory(prefix="pi_audio_")


def jobs():
    return max(1, (os.cpu_count() or 2))

SOUNDFONT = "/usr/share/sounds/sf2/FluidR3_GM.sf2"


def render_midi(mid, wav, gain=0.5):
    """Render a MIDI file with fluidsynth and the General MIDI sound font (stereo wav).
    A render that reaches full scale has clipped inside the synthesiser: it is
    rendered again, quieter."""
    for _ in range(4):
        run(["fluidsynth", "-ni", "-q", "-g", gain, "-F", wav, "-r", RATE, SOUNDFONT, mid])
        if stats(wav)[0] < -0.5:
            return
        gain /= 2
    raise RuntimeError(f"{mid} clips even at gain {gain * 2}")


def stats(wav):
    """(peak dB, RMS dB) of a file, from sox's stats."""
    r = run(["sox", wav, "-n", "stats"])
    vals = {}
    for line in r.stderr.splitlines():
        # "Pk lev dB  -3.10  -3.10  -3.52": the first number is over all channels.
        words = line.split()
        for k, w in enumerate(words):
            try:
                vals[" ".join(words[:k])] = float(w)
                break
            except ValueError:
                continue
    return vals["Pk lev dB"], vals["RMS lev dB"]


def level(src, dst, rms=None, peak=PEAK_DB):
    """Mono, gain so the RMS meets `rms` dB without the peak passing `peak` dB
    (with no `rms`: peak-normalise)."""
    mono = str(dst) + ".mono.wav"
    sox(src, "-b", "16", mono, "remix", "-", "rate", "-v", RATE)
    pk, r = stats(mono)
    if rms is not None and (rms - r) - (peak - pk) > 1.0:
        # Peaky sounds (clicks, plosives) would stay quiet under the peak limit:
        # tame the peaks with a fast, soft limiter first, by at most 6 dB.
        crest = min(6.0, (rms - r) - (peak - pk))
        limited = str(dst) + ".lim.wav"
        sox(mono, limited, "gain", f"{peak - pk:.2f}",
            "compand", "0.001,0.06", f"6:-90,-90,{peak - crest:.1f},{peak - crest:.1f},0,{peak - crest / 2:.1f}", "0", "-90", "0.001")
        mono = limited
        pk, r = stats(mono)
    gain = peak - pk if rms is None else min(rms - r, peak - pk)
    sox(mono, dst, "gain", f"{gain:.2f}")


# Loudness targets (EBU R128 integrated loudness, LUFS) per group of sounds: the
# voice sits on top, effects and the objects' own sounds just under it, music
# well under both so it never hides a word.
LUFS = {"voice": -16.0, "object": -18.0, "effect": -18.0, "gentle": -22.0, "note": -20.0, "music": -24.0}
TRUE_PEAK = -1.5


def _repeated(src, dst, seconds=3.2):
    """`src` back to back until it lasts `seconds`: R128 gates in 400 ms blocks, so a
    short pop would measure as silence; a sound repeated measures as loud as itself."""
    d = float(run(["soxi", "-D", src]).stdout.strip())
    copies = max(1, int(seconds / max(d, 0.01)) + 1)
    if copies == 1:
        return src
    sox(*([src] * copies), dst)
    return dst


def loudness(wav):
    """ffmpeg loudnorm's measurement of a file: dict of input_i, input_tp, input_lra, input_thresh."""
    import json
    probe = str(wav) + ".probe.wav"
    src = _repeated(wav, probe)
    r = run(["ffmpeg", "-hide_banner", "-nostats", "-i", src, "-af",
             f"loudnorm=I=-16:TP={TRUE_PEAK}:LRA=11:print_format=json", "-f", "null", "-"])
    text = r.stderr[r.stderr.rindex("{"):r.stderr.rindex("}") + 1]
    return {k: float(v) for k, v in json.loads(text).items() if k.startswith("input_")}


def loudnorm(src, dst, lufs, peak=TRUE_PEAK):
    """Brings `src` to `lufs` integrated loudness, measured by ffmpeg's loudnorm (EBU R128).

    The measured gain is applied as it is; where that would push a peak over `peak`,
    ffmpeg's look-ahead limiter holds it (a few dB on peaky words and knocks), and a
    second pass makes up what the limiting took. loudnorm's own second pass is not
    used: on files shorter than its 3 s window it falls back to dynamic mode and
    lands 20 dB off. Mono 16-bit 44.1 kHz out."""
    limit = 10 ** ((peak - 0.5) / 20)  # sample peak, half a dB under the true-peak target
    gain = lufs - loudness(src)["input_i"]
    out = str(dst) + ".ln.wav"
    for _ in range(3):
        run(["ffmpeg", "-hide_banner", "-nostats", "-y", "-i", src, "-af",
             f"volume={gain:.2f}dB,alimiter=limit={limit:.4f}:attack=4:release=60:level=disabled:latency=1",
             "-ar", str(RATE), "-ac", "1", "-c:a", "pcm_s16le", "-fflags", "+bitexact", "-flags:a", "+bitexact", out])
        off = lufs - loudness(out)["input_i"]
        if abs(off) < 0.3:
            break
        gain += off
    sox(out, dst)
