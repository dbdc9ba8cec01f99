#!/usr/bin/env python3
"""Writes a click song for the heard-timing runs: DIR/click.wav (48 kHz stereo, a 2 ms 2 kHz click
every INTERVAL ms from FIRST s on) and DIR/click.song.json, a four-lane chart with one note on lane 1
(key D) at every click. usage: make_click_song.py DIR [COUNT] [INTERVAL_MS] [FIRST_S]"""
import json, math, os, struct, sys, wave

out = sys.argv[1]
count = int(sys.argv[2]) if len(sys.argv) > 2 else 48
interval = float(sys.argv[3]) / 1000 if len(sys.argv) > 3 else 0.5
first = float(sys.argv[4]) if len(sys.argv) > 4 else 1.0
rate = 48000
length = first + count * interval + 1.0
frames = [0] * int(length * rate)
times = [first + i * interval for i in range(count)]
for t in times:
    start = round(t * rate)
    for k in range(int(0.002 * rate)):
        frames[start + k] = int(26000 * math.sin(2 * math.pi * 2000 * k / rate))
os.makedirs(out, exist_ok=True)
with wave.open(os.path.join(out, "click.wav"), "wb") as w:
    w.setnchannels(2); w.setsampwidth(2); w.setframerate(rate)
    w.writeframes(b"".join(struct.pack("<hh", v, v) for v in frames))
bpm = round(60 / interval)
notes = [{"noteName": 0, "noteOctave": 5, "time": t, "noteLength": 0, "beatIndex": (t - first) / interval, "beatLengthIndex": 0} for t in times]
with open(os.path.join(out, "click.song.json"), "w") as f:
    json.dump({"version": 1, "name": "Click", "audio": "click.wav", "bpm": bpm, "notes": notes,
               "useGenetator": False, "runtimeGenerate": False}, f)
