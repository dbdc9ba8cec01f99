#!/bin/sh
# Makes the click-train MP3 fixtures of the gapless decoding tests (Debian: apt-get install -y lame sox libsox-fmt-mp3).
# The source: 0.6 s of 44,100 Hz mono, a 3 ms 2 kHz click at 0.1 s and at 0.4 s (26,460 frames).
# click-lame-44100.mp3 is encoded by the lame program at 64 kbit/s (with its Info header: encoder delay and
# padding; at lower bit rates its frames are too small for the header and lame leaves it out);
# click-sox-44100.mp3 by sox through libmp3lame (no header: the stream's frames only).
set -e
cd "$(dirname "$0")"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
sox -n -r 44100 -c 1 -b 16 "$tmp/click.wav" synth 0.003 sine 2000 pad 0.1 0.197 repeat 1
lame --quiet -b 64 -m m --resample 44.1 "$tmp/click.wav" click-lame-44100.mp3
sox "$tmp/click.wav" -C 48 click-sox-44100.mp3
