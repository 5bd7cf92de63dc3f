#!/usr/bin/env python3
"""Writes content/audio/required.txt: every sound name the game can play.

The names the code plays come from game_sounds.txt; each object's name line and
its own sound, and each category's map sounds, follow from the object table in
content/README.md, so a new object there shows up here without editing this file.
"""
import pathlib
import re
import sys

HERE = pathlib.Path(__file__).resolve().parent
ROOT = HERE.parent.parent


def game_sounds():
    names = []
    for line in (HERE / "game_sounds.txt").read_text().splitlines():
        if line and not line.startswith("#"):
            names.append(line.split("\t")[0])
    return names


def categories():
    """(category id, [object ids]) from the table in content/README.md."""
    text = (ROOT / "content" / "README.md").read_text()
    rows = []
    for line in text.splitlines():
        m = re.match(r"^\|\s*([A-Z][a-z]+)\s*\|\s*([a-z_, ]+)\|\s*$", line)
        if m:
            objs = [o.strip() for o in m.group(2).split(",") if o.strip()]
            rows.append((m.group(1), objs))
    return rows


def all_names():
    names = set(game_sounds())
    names.update(["fx_stand_click", "music_travel1", "music_travel2"])
    for cat, objs in categories():
        c = cat.lower()
        names.update([f"music_map_{c}", f"fx_tx_map_{c}"])
        for o in objs:
            names.update([f"fx_tx_{o}", f"fx_{o}_sound"])
    return sorted(names)


if __name__ == "__main__":
    cats = categories()
    if len(cats) != 10 or any(len(o) != 6 for _, o in cats):
        sys.exit(f"unexpected object table in content/README.md: {cats}")
    out = ROOT / "content" / "audio" / "required.txt"
    names = all_names()
    out.write_text("\n".join(names) + "\n")
    print(f"{len(names)} names -> {out.relative_to(ROOT)}")
