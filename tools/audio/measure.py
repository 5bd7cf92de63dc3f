#!/usr/bin/env python3
"""Measures every file in content/audio and flags what a child would hear as wrong.

Per file: duration (sox --i), peak and RMS level (sox stats), leading and
trailing silence (below -50 dBFS), and for loops the level of the last and first
50 ms and the sample step across the join. Flags files that are silent, clip,
are too long or short for their group, or sit far from their group's loudness.
Also checks that every name in required.txt has a file.

Usage: measure.py [--quiet] [--audio DIR]   exit status 1 when anything is flagged.
"""
import array
import os
import math
import pathlib
import statistics
import subprocess
import sys

HERE = pathlib.Path(__file__).resolve().parent
AUDIO = HERE.parent.parent / "content" / "audio"
SILENCE_DB = -50.0

# (min s, max s) per group.
LIMITS = {
    "voice": (0.25, 4.0),
    "effect": (0.08, 6.0),
    "note": (0.5, 1.3),
    "loop": (0.5, 6.0),
    "music": (30.0, 60.0),
    "map": (38.0, 70.0),
    "travel": (8.0, 20.0),
}
# How far (dB) a file's RMS may sit from its group's median.
SPREAD_DB = {"voice": 4.0, "effect": 9.0, "note": 3.0, "loop": 8.0, "music": 4.0, "map": 5.0, "travel": 4.0}
LOOPS = {"music", "map", "loop", "travel"}
OBJECT_MAX_S = 2.5
# Music and effects keep their energy where a laptop or tablet speaker plays it: at most this
# share of a file's energy may lie below 100 Hz.
LOW_SHARE_MAX = 0.10
LOW_HZ = 100
# How far (LU) a file's integrated loudness may sit from its group's target.
LUFS_TOLERANCE = 1.0
# Kept as content but not made by these scripts (the engine demo's own beep).
NOT_MADE_HERE = {"demo_beep"}


def voice_names():
    names = set()
    for line in (HERE / "voice_lines.tsv").read_text().splitlines():
        if line.strip() and not line.startswith("#"):
            names.add(line.split("\t")[0])
    return names


def group(name, voices):
    if name in voices:
        return "voice"
    if name == "music_happypiano":
        return "music"
    if name.startswith("music_map_"):
        return "map"
    if name.startswith("music_travel"):
        return "travel"
    if name.startswith("fx_colortune"):
        return "note"
    if name == "fx_sparklesdrag":
        return "loop"
    return "effect"


def lufs_target(name, g):
    from common import LUFS
    if g == "voice":
        return LUFS["voice"]
    if g in ("music", "map", "travel"):
        return LUFS["music"]
    if g == "note":
        return LUFS["note"]
    if name.endswith("_sound"):
        return LUFS["object"]
    from make_fx import EFFECTS
    gentle = name in EFFECTS and EFFECTS[name][1]
    return LUFS["gentle"] if gentle else LUFS["effect"]


def low_share(path):
    """Share of the energy below 100 Hz: a low-passed copy's energy over the whole."""
    def energy(extra):
        r = subprocess.run(["sox", "-D", str(path), "-n", *extra, "stats"], capture_output=True, text=True, check=True)
        for line in r.stderr.splitlines():
            if line.startswith("RMS lev dB"):
                return 10 ** (float(line.split()[3]) / 10)
        return 0.0
    whole = energy([])
    return energy(["sinc", f"-{LOW_HZ}"]) / whole if whole else 0.0


def sox_stats(path):
    r = subprocess.run(["sox", str(path), "-n", "stats"], capture_output=True, text=True, check=True)
    vals = {}
    for line in r.stderr.splitlines():
        parts = line.rsplit(None, 1)
        if len(parts) == 2:
            vals[parts[0].strip()] = parts[1]
    return float(vals["Pk lev dB"]), float(vals["RMS lev dB"])


def duration(path):
    r = subprocess.run(["sox", "--i", "-D", str(path)], capture_output=True, text=True, check=True)
    return float(r.stdout.strip())


def samples(path):
    raw = subprocess.run(["sox", str(path), "-t", "s16", "-c", "1", "-"], capture_output=True, check=True).stdout
    a = array.array("h")
    a.frombytes(raw[: len(raw) // 2 * 2])
    return a


def db(x):
    return 20 * math.log10(x) if x > 0 else -120.0


def edges(a, rate=44100):
    """Leading and trailing silence in seconds, from 5 ms blocks."""
    thr = 32768 * 10 ** (SILENCE_DB / 20)
    block = rate // 200
    n = len(a) // block
    peaks = [max(max(a[i * block:(i + 1) * block]), -min(a[i * block:(i + 1) * block])) for i in range(n)]
    loud = [i for i, p in enumerate(peaks) if p > thr]
    if not loud:
        return len(a) / rate, len(a) / rate
    return loud[0] * block / rate, (n - 1 - loud[-1]) * block / rate


def rms_db(a):
    if not a:
        return -120.0
    return db(math.sqrt(sum(x * x for x in a) / len(a)) / 32768)


def measure(path, voices):
    name = path.stem
    g = group(name, voices)
    pk, rms = sox_stats(path)
    a = samples(path)
    lead, trail = edges(a)
    from common import loudness
    m = {"name": name, "group": g, "dur": duration(path), "peak": pk, "rms": rms,
         "lead": lead, "trail": trail, "size": path.stat().st_size,
         "lufs": loudness(path)["input_i"], "target": lufs_target(name, g), "low": low_share(path)}
    if g in LOOPS:
        w = 2205
        m["head"] = rms_db(a[:w])
        m["tail"] = rms_db(a[-w:])
        m["step"] = abs(a[0] - a[-1]) / 32768
        # The largest sample-to-sample step near the join, for comparison: a click
        # is a step at the join well beyond what the signal does around it.
        near = list(a[-441:]) + list(a[:441])
        m["local"] = max(abs(near[i + 1] - near[i]) for i in range(len(near) - 1) if i != 440) / 32768
    return m


def flags(m, medians):
    out = []
    lo, hi = LIMITS[m["group"]]
    if m["peak"] < -30 or m["rms"] < -45:
        out.append("SILENT")
    if m["peak"] > -0.1:
        out.append("CLIP")
    if not lo <= m["dur"] <= hi:
        out.append(f"DURATION {m['dur']:.2f}s not in {lo}-{hi}")
    if m["name"].endswith("_sound") and m["dur"] > OBJECT_MAX_S:
        out.append(f"LONG {m['dur']:.2f}s for an object's sound (the map waits for it to end)")
    if abs(m["lufs"] - m["target"]) > LUFS_TOLERANCE and m["name"] not in NOT_MADE_HERE:
        out.append(f"LOUDNESS {m['lufs']:.1f} LUFS, target {m['target']:.0f}")
    if m["group"] != "voice" and m["low"] > LOW_SHARE_MAX:
        out.append(f"LOW {m['low']:.0%} of the energy below {LOW_HZ} Hz (at most {LOW_SHARE_MAX:.0%})")
    if m["group"] in LOOPS:
        # A downbeat at the loop start is expected to be louder than the ring-out
        # before it. An end much louder than the start means the sound is cut
        # off at the join; both very quiet means a hole of silence there.
        if m["tail"] - m["head"] > 12 or max(m["tail"], m["head"]) < -60:
            out.append(f"JOIN level {m['tail']:.1f} -> {m['head']:.1f} dB")
        if m["step"] > max(0.01, 1.5 * m["local"]):
            out.append(f"JOIN click: step {m['step']:.3f} vs {m['local']:.3f} nearby")
    else:
        if m["lead"] > 0.06:
            out.append(f"LEAD {m['lead']:.2f}s")
        if m["trail"] > 0.6:
            out.append(f"TRAIL {m['trail']:.2f}s")
    return out


def main():
    global AUDIO
    quiet = "--quiet" in sys.argv
    if "--audio" in sys.argv:
        AUDIO = pathlib.Path(sys.argv[sys.argv.index("--audio") + 1])
    voices = voice_names()
    files = sorted(AUDIO.glob("*.ogg"))
    import concurrent.futures as cf
    with cf.ThreadPoolExecutor(os.cpu_count() or 2) as pool:
        ms = list(pool.map(lambda f: measure(f, voices), files))
    medians = {g: statistics.median([m["rms"] for m in ms if m["group"] == g])
               for g in {m["group"] for m in ms}}
    bad = 0
    print(f"{'name':34} {'group':7} {'dur s':>6} {'peak':>6} {'rms':>6} {'LUFS':>6} {'<100Hz':>6} {'lead':>5} {'trail':>5}  join/flags")
    for m in ms:
        fl = flags(m, medians)
        bad += bool(fl)
        join = (f"join: last 50 ms {m['tail']:.1f} dB, first 50 ms {m['head']:.1f} dB, step {m['step']:.3f}"
                f" (nearby {m['local']:.3f})") if "head" in m else ""
        if fl or not quiet:
            print(f"{m['name']:34} {m['group']:7} {m['dur']:6.2f} {m['peak']:6.1f} {m['rms']:6.1f} {m['lufs']:6.1f} {m['low']:6.1%} "
                  f"{m['lead']:5.2f} {m['trail']:5.2f}  {join} {' '.join(fl)}")
    print("\ngroup    files  duration s      peak dB        RMS dB (median)   LUFS (target)       below 100 Hz (max)")
    for g in sorted(medians):
        sel = [m for m in ms if m["group"] == g]
        d = [m["dur"] for m in sel]
        p = [m["peak"] for m in sel]
        r = [m["rms"] for m in sel]
        lu = [m["lufs"] for m in sel]
        targets = "/".join(f"{t:.0f}" for t in sorted({m["target"] for m in sel}))
        low = [m["low"] for m in sel]
        print(f"{g:8} {len(sel):5}  {min(d):5.2f}-{max(d):5.2f}  {min(p):6.1f}-{max(p):5.1f}  "
              f"{min(r):6.1f}-{max(r):5.1f} ({medians[g]:.1f})  {min(lu):6.1f}-{max(lu):5.1f} ({targets})"
              f"  {min(low):5.1%}-{max(low):5.1%}")
    total = sum(m["size"] for m in ms)
    print(f"\n{len(ms)} files, {total / 1e6:.2f} MB, {bad} flagged")
    req = AUDIO / "required.txt"
    missing = []
    if req.exists():
        have = {m["name"] for m in ms}
        missing = [n for n in req.read_text().split() if n not in have]
        print(f"required names without a file: {len(missing)}" + (": " + " ".join(missing) if missing else ""))
    return 1 if bad or missing else 0


if __name__ == "__main__":
    sys.exit(main())
