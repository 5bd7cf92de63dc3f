#!/usr/bin/env bash
# Regenerates every file in content/audio from the scripts and lists beside this one,
# then measures them. See README.md for what it needs.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
for tool in text2wave fluidsynth sox oggenc python3; do
  command -v "$tool" >/dev/null || missing+=("$tool")
done
[ -f /usr/share/sounds/sf2/FluidR3_GM.sf2 ] || missing+=("FluidR3_GM.sf2")
[ -d /usr/share/festival/voices/us/cmu_us_slt_arctic_hts ] || missing+=("cmu_us_slt_arctic_hts")
sox -h 2>/dev/null | grep -q vorbis || missing+=("sox vorbis format")
if [ ${#missing[@]} -gt 0 ]; then
  echo "missing: ${missing[*]}" >&2
  echo "install: apt-get install festival festvox-us-slt-hts fluidsynth fluid-soundfont-gm sox libsox-fmt-all vorbis-tools" >&2
  exit 2
fi

start=$(date +%s)
python3 names.py
python3 make_voice.py
python3 make_music.py
python3 make_fx.py

# Files that no name asks for any more are removed, so nothing stale is shipped.
out=../../content/audio
for f in "$out"/*.ogg; do
  name=$(basename "$f" .ogg)
  grep -qx "$name" "$out/required.txt" || { echo "removing unused $name.ogg"; rm -f "$f"; }
done

echo "generated in $(( $(date +%s) - start )) s"
python3 measure.py --quiet
