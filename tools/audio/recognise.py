#!/usr/bin/env python3
"""Runs an independent English recogniser (pocketsphinx, US English model) over every
voice line and compares it with the plain festival voice speaking the same texts.

A voice line a small child must understand (an object's name, praise, a hint, a
welcome) should be at least as intelligible as the synthesiser's own plain voice:
whatever the voice chain adds for warmth must not cost words. Two modes:

- open vocabulary: the recogniser's general language model; the rate is the share
  of the line's words found, in order, in what it heard;
- closed set: the recogniser may only choose one of the sixty object names; the
  rate is the share of name lines heard as the right name.

It prints every line's result beside the plain voice's, then the rates per group.
It fails (exit status 1) when a group of must-understand lines is more than MARGIN
below the plain voice in either mode.

Usage: recognise.py [--quiet] [--jobs N] [--audio DIR]   (DIR: another audio folder, e.g. an older one)
Needs: pocketsphinx, pocketsphinx-en-us, festival, festvox-us-slt-hts, sox (Debian).
"""
import concurrent.futures as cf
import os
import pathlib
import re
import shutil
import subprocess
import sys
import tempfile

HERE = pathlib.Path(__file__).resolve().parent
AUDIO = HERE.parent.parent / "content" / "audio"
MODEL = pathlib.Path("/usr/share/pocketsphinx/model/en-us")
VOICE = "(voice_cmu_us_slt_arctic_hts)"

# A group may score this much (share of words, 0..1) below the plain voice before it
# fails. The recogniser is not a child: on one-word lines a single slip moves a
# small group by several points, so the margin is a little wider than one name of
# sixty (1.7 points) and well under what the old chain lost (41 points).
MARGIN = 0.05
MUST_UNDERSTAND = ("name", "praise", "hint", "welcome")

# Words the recogniser's dictionary lacks (its phone set, not festival's).
EXTRA_WORDS = {
    "brachiosaurus": "B R AE K IY AH S AO R AH S",
    "pterodactyl": "T EH R AH D AE K T AH L",
    "ankylosaurus": "AE NG K IH L OW S AO R AH S",
}
PRAISE = {"fx_tx_good_on", "fx_tx_good_one", "fx_tx_great", "fx_tx_nice", "fx_tx_smart", "fx_tx_wow"}
HINTS = {"fx_tx_canyousolvethis", "fx_tx_somethingsmissing2", "fx_tx_there_is_something", "fx_tx_thereissomethingleft"}


def tools_missing():
    need = ["pocketsphinx_continuous", "text2wave", "sox"]
    missing = [t for t in need if shutil.which(t) is None]
    if not (MODEL / "en-us" / "mdef").exists():
        missing.append("pocketsphinx-en-us")
    return missing


def voice_lines():
    rows = []
    for line in (HERE / "voice_lines.tsv").read_text().splitlines():
        if line.strip() and not line.startswith("#"):
            parts = line.split("\t")
            rows.append((parts[0], parts[1]))
    return rows


def object_ids():
    sys.path.insert(0, str(HERE))
    import names
    return [o for _, objs in names.categories() for o in objs]


def group_of(name, ids):
    if name in PRAISE:
        return "praise"
    if name in HINTS:
        return "hint"
    if name.startswith("fx_tx_map_") or "welcome" in name or "lets" in name:
        return "welcome"
    if name.startswith("fx_tx_") and name[6:] in ids:
        return "name"
    return "other"


def words(text):
    """Lower-case words, punctuation gone, spelt-out letters kept apart ("t. rex": t rex)."""
    text = text.lower().replace(".", " ").replace("-", " ")
    return re.findall(r"[a-z']+", text)


def matched(ref, hyp):
    """Words of `ref` found in `hyp` in the same order (longest common subsequence)."""
    prev = [0] * (len(hyp) + 1)
    for r in ref:
        cur = [0]
        for j, h in enumerate(hyp):
            cur.append(prev[j] + 1 if r == h else max(prev[j + 1], cur[j]))
        prev = cur
    return prev[-1]


def write_dictionary(tmp, texts):
    """The recogniser's dictionary plus the words it lacks."""
    path = tmp / "words.dict"
    base = (MODEL / "cmudict-en-us.dict").read_text()
    known = {line.split(" ", 1)[0] for line in base.splitlines()}
    extra = [f"{w} {p}" for w, p in EXTRA_WORDS.items() if w not in known]
    path.write_text(base + "\n".join(extra) + "\n")
    missing = sorted({w for t in texts for w in words(t)} - known - set(EXTRA_WORDS))
    return path, missing


def write_grammar(tmp, names):
    path = tmp / "names.gram"
    alts = " | ".join(" ".join(words(n)) for n in names)
    path.write_text(f"#JSGF V1.0;\ngrammar names;\npublic <name> = {alts};\n")
    return path


def to_16k(src, dst):
    """16 kHz mono for the recogniser, with half a second of silence either side: it
    sets its noise floor and cepstral mean from the first frames, and a line trimmed
    to its first sample (as the game's are) is otherwise heard worse than the same
    line with the synthesiser's own lead-in. Its features also shift with the level, so
both voices are brought to the same peak. Both get the same treatment."""
    subprocess.run(["sox", "-V1", "-D", str(src), "-r", "16000", "-c", "1", "-b", "16", str(dst),
                    "pad", "0.5", "0.5", "gain", "-n", "-6"], check=True)


def plain_voice(text, dst, tmp):
    """The synthesiser's own voice, no prosody settings, no processing."""
    txt = dst.with_suffix(".txt")
    raw = dst.with_suffix(".raw.wav")
    txt.write_text(text + "\n")
    subprocess.run(["text2wave", "-eval", VOICE, "-eval", str(HERE / "lexicon.scm"), str(txt), "-o", str(raw)],
                   check=True, capture_output=True)
    to_16k(raw, dst)


def recognise(wav, dictionary, grammar=None):
    args = ["pocketsphinx_continuous", "-infile", str(wav), "-hmm", str(MODEL / "en-us"),
            "-dict", str(dictionary), "-logfn", os.devnull]
    args += ["-jsgf", str(grammar)] if grammar else ["-lm", str(MODEL / "en-us.lm.bin")]
    r = subprocess.run(args, capture_output=True, text=True)
    return words(r.stdout)


def main(argv):
    quiet = "--quiet" in argv
    jobs = int(argv[argv.index("--jobs") + 1]) if "--jobs" in argv else max(1, (os.cpu_count() or 2) // 2)
    audio = pathlib.Path(argv[argv.index("--audio") + 1]) if "--audio" in argv else AUDIO
    missing = tools_missing()
    if missing:
        print(f"missing: {' '.join(missing)}", file=sys.stderr)
        print("install: apt-get install pocketsphinx pocketsphinx-en-us festival festvox-us-slt-hts sox libsox-fmt-all",
              file=sys.stderr)
        return 2
    ids = object_ids()
    lines = voice_lines()
    texts = dict(lines)
    name_texts = [texts[f"fx_tx_{o}"].rstrip("!") for o in ids]
    with tempfile.TemporaryDirectory(prefix="pi_recognise_") as t:
        tmp = pathlib.Path(t)
        dictionary, unknown = write_dictionary(tmp, texts.values())
        grammar = write_grammar(tmp, name_texts)

        def one(row):
            name, text = row
            group = group_of(name, ids)
            ours, plain = tmp / f"{name}.ours.wav", tmp / f"{name}.plain.wav"
            to_16k(audio / f"{name}.ogg", ours)
            plain_voice(text, plain, tmp)
            res = {"name": name, "group": group, "ref": words(text)}
            for who, wav in (("ours", ours), ("plain", plain)):
                res[who] = recognise(wav, dictionary)
                if group == "name":
                    res[who + "_closed"] = recognise(wav, dictionary, grammar)
            return res

        with cf.ThreadPoolExecutor(jobs) as pool:
            results = list(pool.map(one, lines))

    if unknown:
        print(f"words the recogniser's dictionary lacks (never heard in open vocabulary): {' '.join(unknown)}")
    totals = {}
    if not quiet:
        print(f"{'name':30} {'group':8} {'open ours':>9} {'plain':>5} {'closed ours':>11} {'plain':>5}  heard (ours | plain)")
    for r in results:
        ref = r["ref"]
        t = totals.setdefault(r["group"], {"words": 0, "ours": 0, "plain": 0, "lines": 0, "ours_closed": 0, "plain_closed": 0})
        mo, mp = matched(ref, r["ours"]), matched(ref, r["plain"])
        t["words"] += len(ref)
        t["ours"] += mo
        t["plain"] += mp
        t["lines"] += 1
        closed = ""
        if "ours_closed" in r:
            co, cp = int(r["ours_closed"] == ref), int(r["plain_closed"] == ref)
            t["ours_closed"] += co
            t["plain_closed"] += cp
            closed = f"{co:>11} {cp:>5}"
        else:
            closed = f"{'':>11} {'':>5}"
        if not quiet:
            print(f"{r['name']:30} {r['group']:8} {mo / len(ref):9.2f} {mp / len(ref):5.2f} {closed}  "
                  f"{' '.join(r['ours']) or '-'} | {' '.join(r['plain']) or '-'}")

    failed = []
    print(f"\n{'group':8} {'lines':>5} {'words':>5}  {'open: ours':>10} {'plain':>6}  {'closed set: ours':>16} {'plain':>6}")
    for g in sorted(totals):
        t = totals[g]
        ours, plain = t["ours"] / t["words"], t["plain"] / t["words"]
        row = f"{g:8} {t['lines']:5} {t['words']:5}  {ours:10.1%} {plain:6.1%}"
        if g == "name":
            co, cp = t["ours_closed"] / t["lines"], t["plain_closed"] / t["lines"]
            row += f"  {co:16.1%} {cp:6.1%}"
            if co < cp - MARGIN:
                failed.append(f"{g} closed set {co:.1%} < plain {cp:.1%} - {MARGIN:.0%}")
        if g in MUST_UNDERSTAND and ours < plain - MARGIN:
            failed.append(f"{g} open vocabulary {ours:.1%} < plain {plain:.1%} - {MARGIN:.0%}")
        print(row)
    print(f"\nmargin: a must-understand group ({', '.join(MUST_UNDERSTAND)}) may score at most {MARGIN:.0%} below the plain voice")
    for f in failed:
        print(f"FAIL {f}")
    print("ok" if not failed else f"{len(failed)} failed")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
