#!/usr/bin/env bash
# Twenty plays made with real key events sent to the game's window (Xvfb + XTest, on the real clock),
# each then re-judged from its replay with --replay FILE --fixed-step. For every play it prints
# whether every hit re-judged identically (level and error, bit for bit) and whether the JSON line is
# the same, then the totals. The plays cover the three demo levels, rates 0.75-1.5 with the pitch kept
# and turntable, section loops (with and without the rate step), mirror, random, sudden and no-fail.
#
# usage: bench/scripts/real-window-replays.sh [OUT_DIR] [PARALLEL]
#   OUT_DIR   where each play's data folder, logs and key logs go (default /tmp/cadenzo-real-replays)
#   PARALLEL  plays run at once, each on its own virtual display (default 4)
# Needs xvfb-run, python3, libX11 and libXtst, and the desktop program built (dotnet build src/Cadenzo.Desktop).
set -euo pipefail
cd "$(dirname "$0")/../.."
OUT=${1:-/tmp/cadenzo-real-replays}
PARALLEL=${2:-4}
KEYS=../shared/tools/xtest-keys
GAME=(dotnet src/Cadenzo.Desktop/bin/Debug/net10.0/cadenzo.dll)
[ -f "${GAME[1]}" ] || { echo "build the desktop program first: dotnet build src/Cadenzo.Desktop" >&2; exit 2; }
mkdir -p "$OUT"

# name level rate keepPitch loop(0 none, 1 loop, 2 loop with the rate step) laneOrder(0 normal, 1 mirror, 2 random) cover(0 off, 1 sudden) noFail
PLAYS=(
  "amber-1.00 0 1.00 1 0 0 0 0"
  "neon-1.00 1 1.00 1 0 0 0 1"
  "overdrive-1.00 2 1.00 1 0 0 0 1"
  "amber-0.75-kept 0 0.75 1 0 0 0 1"
  "neon-1.25-kept 1 1.25 1 0 0 0 1"
  "overdrive-1.50-kept 2 1.50 1 0 0 0 1"
  "amber-1.25-turntable 0 1.25 0 0 0 0 1"
  "neon-0.75-turntable 1 0.75 0 0 0 0 1"
  "amber-mirror 0 1.00 1 0 1 0 1"
  "neon-random 1 1.00 1 0 2 0 0"
  "overdrive-sudden 2 1.00 1 0 0 1 0"
  "amber-1.25-mirror-sudden 0 1.25 1 0 1 1 1"
  "neon-loop 1 1.00 1 1 0 0 1"
  "overdrive-1.25-kept-loop 2 1.25 1 1 0 0 1"
  "amber-loop-rate-step 0 1.00 1 2 0 0 1"
  "overdrive-1.50-random 2 1.50 1 0 2 0 1"
  "neon-1.50-kept-sudden 1 1.50 1 0 0 1 1"
  "amber-0.75-kept-random 0 0.75 1 0 2 0 1"
  "overdrive-nofail-mirror 2 1.00 1 0 1 0 1"
  "neon-1.25-nofail-loop-random 1 1.25 1 1 2 0 1"
)
# Where each level's practice start puts about 50 s of song before its end. Most plays are no-fail, so
# the mechanical presses (which break long notes) play to the end; three may end in a game over.
STARTS=(40 35 55)

play() {
  read -r name level rate keep loop order cover nofail <<<"$1"
  local dir="$OUT/$name"
  rm -rf "$dir"; mkdir -p "$dir/data"
  local step=$([ "$loop" = 2 ] && echo 1 || echo 0)
  printf '{"floats":{"PracticeRate":%s,"PracticeStart":%s},"ints":{"PracticeKeepPitch":%s,"PracticeLoopRateStep":%s,"LaneOrder":%s,"LaneCover":%s,"NoFail":%s}}\n' \
    "$rate" "${STARTS[$level]}" "$keep" "$step" "$order" "$cover" "$nofail" > "$dir/data/settings.json"
  # The game and the key senders share one virtual display; the presses start once the level is up.
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c '
    dir=$1; level=$2; loop=$3; keys=$4; shift 4
    "$@" --data-dir "$dir/data" --no-sound --window 540x960 --level "$level" --seconds 95 >"$dir/play.out" 2>"$dir/play.err" &
    game=$!
    sleep 4
    python3 "$keys" d 450 143 40 now+1.000 "$dir/keys-d.csv" >"$dir/keys.log" 2>&1 &
    python3 "$keys" f 420 151 45 now+1.037 "$dir/keys-f.csv" >>"$dir/keys.log" 2>&1 &
    python3 "$keys" j 380 167 60 now+1.071 "$dir/keys-j.csv" >>"$dir/keys.log" 2>&1 &
    python3 "$keys" k 360 173 35 now+1.109 "$dir/keys-k.csv" >>"$dir/keys.log" 2>&1 &
    if [ "$loop" != 0 ]; then
      python3 "$keys" bracketleft 1 0 50 now+8 "$dir/keys-a.csv" >>"$dir/keys.log" 2>&1 &
      python3 "$keys" bracketright 1 0 50 now+14 "$dir/keys-b.csv" >>"$dir/keys.log" 2>&1 &
      python3 "$keys" backslash 1 0 50 now+36 "$dir/keys-clear.csv" >>"$dir/keys.log" 2>&1 &
    fi
    wait $game
    wait
  ' _ "$dir" "$level" "$loop" "$KEYS" "${GAME[@]}"
  local replay
  replay=$(ls "$dir"/data/replays/*.cdzreplay 2>/dev/null | head -1 || true)
  if [ -z "$replay" ]; then echo "$name: no replay kept (see $dir/play.err)"; return; fi
  xvfb-run -a -s "-screen 0 1280x1024x24" "${GAME[@]}" --data-dir "$dir/data" --no-sound --window 540x960 --fixed-step --replay "$replay" >"$dir/replay.out" 2>"$dir/replay.err" || true
  local played rejudged hits line
  played=$(grep '^{"event":"levelEnd"' "$dir/play.out" | tail -1)
  rejudged=$(grep '^{"event":"levelEnd"' "$dir/replay.out" | tail -1)
  hits=$(grep -o 'Replay re-judged: [^;]*' "$dir/replay.err" | head -1 | sed 's/Replay re-judged: //')
  line=$([ -n "$played" ] && [ "$played" = "$rejudged" ] && echo identical || echo DIFFERENT)
  echo "$name: hits: ${hits:-not re-judged}; JSON line: $line"
}
export -f play
export OUT KEYS
export GAME_STR="${GAME[*]}"

results="$OUT/results.txt"
: >"$results"
for p in "${PLAYS[@]}"; do echo "$p"; done | xargs -P "$PARALLEL" -I{} bash -c 'GAME=($GAME_STR); STARTS=(40 35 55); play "$@"' _ {} | tee -a "$results"
# Only plays whose every hit matched ("all N hits identical"), not "K of N recorded hits identical".
same_hits=$(grep -c 'hits: all [0-9]* hits identical' "$results" || true)
same_lines=$(grep -c 'JSON line: identical' "$results" || true)
echo "plays: ${#PLAYS[@]}; every hit identical: $same_hits; identical JSON lines: $same_lines"
