#!/usr/bin/env bash
# Kills imports at random moments and counts what they leave: staging folders and half songs, before
# and after the next start of the game.
#
#   bench/scripts/import-kill-test.sh [KILLS] [AUDIO_MB] [SEED]
#   KIND=audio bench/scripts/import-kill-test.sh 50 20 1
#
# Makes one large .osz (a WAV of AUDIO_MB MB, default 450, and an osu!mania chart), times one clean
# import with `cadenzo-tools import`, then runs KILLS (default 50) imports into one data folder and
# sends each `kill -9` after a random delay between 0 and the clean import's time (bash's RANDOM
# seeded with SEED, default 1); a kill that finds the import still running counts as landed. Then it counts, and starts the game once (under xvfb, 2 s of
# stepped time), and counts again. A song folder is whole when it holds a song asset and every
# asset's audio file exists at the full size of the archive's audio; anything else is a half song.
# With KIND=audio the source is the WAV itself (the import analyses it and writes its audio and one
# asset per difficulty loose in my-songs): a song there is whole when its audio and as many assets as
# the clean import wrote are all present.
# Needs python3 and xvfb-run.
set -euo pipefail

kills=${1:-50}
audio_mb=${2:-450}
RANDOM=${3:-1}
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Cadenzo.Tools" -c Release -o "$work/tools" >/dev/null
dotnet build "$root/src/Cadenzo.Desktop" -c Release -o "$work/game" >/dev/null

python3 - "$work/song.osz" "$audio_mb" <<'PY'
import os, struct, sys, zipfile
path, mb = sys.argv[1], int(sys.argv[2])
data = os.urandom(mb * 1024 * 1024) # noise: 16-bit stereo at 44.1 kHz
header = b"RIFF" + struct.pack("<I", 36 + len(data)) + b"WAVEfmt " + struct.pack("<IHHIIHH", 16, 1, 2, 44100, 44100 * 4, 4, 16) + b"data" + struct.pack("<I", len(data))
chart = """osu file format v14

[General]
AudioFilename: audio.wav
AudioLeadIn: 0
Mode: 3

[Metadata]
Title:Kill Test
Artist:Cadenzo
Version:Hard

[Difficulty]
CircleSize:4

[TimingPoints]
1000,500,4,1,0,100,1,0

[HitObjects]
64,192,1000,1,0,0:0:0:0:
192,192,1500,1,0,0:0:0:0:
448,192,3400,1,0,0:0:0:0:
320,192,3000,1,0,0:0:0:0:
"""
with zipfile.ZipFile(path, "w", zipfile.ZIP_STORED) as z:
    z.writestr("audio.wav", header + data)
    z.writestr("Kill Test.osu", chart)
PY
audio_bytes=$(( audio_mb * 1024 * 1024 + 44 ))
source="$work/song.osz"
if [[ ${KIND:-osz} == audio ]]; then
  python3 -c "import zipfile,sys; zipfile.ZipFile(sys.argv[1]).extract('audio.wav', sys.argv[2])" "$work/song.osz" "$work"
  mv "$work/audio.wav" "$work/Kill Test.wav"
  source="$work/Kill Test.wav"
fi

import_once() { dotnet "$work/tools/cadenzo-tools.dll" import "$source" --data-dir "$1"; }

start=$EPOCHREALTIME
assets_per_song=$(import_once "$work/clean" | wc -l)
end=$EPOCHREALTIME
clean_ms=$(python3 -c "print(round(($end - $start) * 1000))")
echo "clean import: ${clean_ms} ms, $assets_per_song song assets"

data="$work/data"
mkdir -p "$data"
landed=0
for ((i = 0; i < kills; i++)); do
  delay_ms=$(( RANDOM * clean_ms / 32768 ))
  # Started directly (not through a function, which would run in a subshell): $! is the import itself.
  dotnet "$work/tools/cadenzo-tools.dll" import "$source" --data-dir "$data" >/dev/null 2>&1 &
  pid=$!
  sleep "$(printf '%d.%03d' $((delay_ms / 1000)) $((delay_ms % 1000)))"
  state=$(ps -o stat= -p "$pid" || true)
  if [[ -n $state && $state != Z* ]]; then landed=$((landed + 1)); fi
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
done

count() {
  python3 - "$data/my-songs" "$audio_bytes" "$1" "$assets_per_song" <<'PY'
import json, os, sys
folder, size, when, per_song = sys.argv[1], int(sys.argv[2]), sys.argv[3], int(sys.argv[4])
staging = [e for e in os.listdir(folder) if e.startswith(".import-") and os.path.isdir(os.path.join(folder, e))] if os.path.isdir(folder) else []
scratch = [e for e in os.listdir(folder) if e.startswith(".import-") and not os.path.isdir(os.path.join(folder, e))] if os.path.isdir(folder) else []
staged_bytes = sum(os.path.getsize(os.path.join(d, f)) for s in staging for d, _, fs in os.walk(os.path.join(folder, s)) for f in fs)
whole = half = 0
for e in (os.listdir(folder) if os.path.isdir(folder) else []):
    song = os.path.join(folder, e)
    if e.startswith(".") or not os.path.isdir(song): continue
    assets = [f for f in os.listdir(song) if f.endswith(".song.json")]
    ok = bool(assets)
    for a in assets:
        try:
            audio = os.path.join(song, json.load(open(os.path.join(song, a)))["audio"])
            ok = ok and os.path.isfile(audio) and os.path.getsize(audio) == size
        except Exception:
            ok = False
    whole, half = (whole + 1, half) if ok else (whole, half + 1)
# Loose songs (an audio import): each top-level audio file with the assets that name it.
loose = {}
for e in (os.listdir(folder) if os.path.isdir(folder) else []):
    path = os.path.join(folder, e)
    if e.startswith(".") or not os.path.isfile(path): continue
    if e.endswith(".wav"): loose.setdefault(e, []).append(None)
    elif e.endswith(".song.json"):
        try: loose.setdefault(json.load(open(path))["audio"], []).append(e)
        except Exception: loose.setdefault("?", []).append(e)
for audio, names in loose.items():
    path = os.path.join(folder, audio)
    ok = None in names and len(names) - 1 == per_song and os.path.isfile(path) and os.path.getsize(path) == size
    whole, half = (whole + 1, half) if ok else (whole, half + 1)
print(f"{when}: {len(staging)} staging folders ({staged_bytes / 1e9:.2f} GB), {len(scratch)} other scratch files, {whole} whole songs, {half} half songs")
PY
}

echo "kills that found the import running: $landed of $kills"
count "after $kills kills"
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$work/game/cadenzo.dll" --data-dir "$data" --seconds 2 --fixed-step --seed 1 >/dev/null 2>&1 || true
count "after the next start"
