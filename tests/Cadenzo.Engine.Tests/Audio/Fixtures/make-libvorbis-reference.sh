#!/bin/bash
# Writes libvorbis-reference.json: what libvorbis (through oggdec, which clips to 16 bits) decodes from
# every .ogg file here, kept small: the length in frames, the SHA-256 of the whole 16-bit output (to
# check the reference itself: the script run again gives the same), the sum of the absolute sample
# values of every block of 2048 frames (all channels) and 32-frame excerpts at the start, the middle
# and the end. The Ogg decoder's tests compare against it.
#
# Made on Debian 12 with vorbis-tools 1.4.2 (libvorbis 1.3.7) and sox 14.4.2:
#   apt-get install -y vorbis-tools sox python3
#   bash make-libvorbis-reference.sh            # the reference for the fixtures as they are
#   bash make-libvorbis-reference.sh --encode   # first encodes the two synthetic fixtures again
#
# The synthetic fixtures: square-loud-stereo-48000.ogg, two square waves near full scale, whose decoded
# output overshoots ±1 (libvorbis keeps it, oggdec clips it); blip-mono-8000.ogg, 50 ms of noise,
# shorter than one long block, so the last page's granule position cuts the output.
set -euo pipefail
cd "$(dirname "$0")"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if [ "${1:-}" = "--encode" ]; then
  sox -n -r 48000 -c 2 -b 16 "$work/square.wav" synth 1.5 square 220 square 330 vol 0.98
  oggenc -Q -q 1 --serial 7 -o square-loud-stereo-48000.ogg "$work/square.wav"
  sox -n -r 8000 -c 1 -b 16 "$work/blip.wav" synth 0.05 whitenoise vol 0.5
  oggenc -Q -q 3 --serial 8 -o blip-mono-8000.ogg "$work/blip.wav"
fi

for file in *.ogg; do
  oggdec -Q -R -b 16 -e 0 -s 1 -o "$work/$file.raw" "$file"
done

python3 - "$work" > libvorbis-reference.json <<'PY'
import hashlib, json, os, re, subprocess, sys
work = sys.argv[1]
excerpt = 32
block = 2048
files = []
for name in sorted(f for f in os.listdir(".") if f.endswith(".ogg")):
    info = subprocess.run(["ogginfo", name], capture_output=True, text=True).stdout
    channels = int(re.search(r"^Channels: (\d+)", info, re.M).group(1))
    rate = int(re.search(r"^Rate: (\d+)", info, re.M).group(1))
    raw = open(os.path.join(work, name + ".raw"), "rb").read()
    samples = [int.from_bytes(raw[i:i + 2], "little", signed=True) for i in range(0, len(raw), 2)]
    frames = len(samples) // channels
    starts = sorted({0, max(0, frames // 2 - excerpt // 2), max(0, frames - excerpt)})
    files.append({
        "file": name,
        "channels": channels,
        "sampleRate": rate,
        "frames": frames,
        "sha256": hashlib.sha256(raw).hexdigest(),
        "blockFrames": block,
        "blockSums": [sum(abs(v) for v in samples[b * channels:(b + block) * channels]) for b in range(0, frames, block)],
        "excerpts": [{"frame": s, "samples": samples[s * channels:(s + min(excerpt, frames - s)) * channels]} for s in starts],
    })
text = json.dumps({"decoder": "libvorbis 1.3.7 through oggdec 1.4.2, 16-bit signed little-endian", "files": files}, indent=1)
# One line for each excerpt's samples.
print(re.sub(r"\[\s*(-?\d+(?:,\s*-?\d+)*)\s*\]", lambda m: "[" + ", ".join(m.group(1).split()).replace(",,", ",") + "]", text))
PY
