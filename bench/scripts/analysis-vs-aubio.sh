#!/usr/bin/env bash
# Whole-process time of onset analysis: the published cadenzo-tools against aubioonset with the same
# block and hop (1024) and the spectral-flux method, on one song as WAV and as OGG Vorbis.
#
#   bench/scripts/analysis-vs-aubio.sh SONG.wav [RUNS] [CPUS]
#
# CPUS (for example 0) pins both commands to those cores with taskset, to compare the cost per core.
# Needs: aubio-tools (aubioonset) and vorbis-tools (oggenc) from Debian, and bash 5 (for its
# microsecond clock, $EPOCHREALTIME).
# The OGG is encoded from the WAV (oggenc -q 5) next to a copy in a temporary folder. Each command
# runs once to warm the file cache, then RUNS times (default 5); the median wall time of each and
# their ratio are printed. A ratio below 1 means cadenzo-tools is faster.
set -euo pipefail

wav=${1:?usage: $0 SONG.wav [RUNS]}
runs=${2:-5}
pin=()
if [[ -n ${3:-} ]]; then pin=(taskset -c "$3"); fi
root=$(cd "$(dirname "$0")/../.." && pwd)
for tool in aubioonset oggenc; do
  command -v "$tool" >/dev/null || { echo "missing $tool (apt-get install aubio-tools vorbis-tools)" >&2; exit 1; }
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp "$wav" "$work/song.wav"
oggenc -Q -q 5 -o "$work/song.ogg" "$work/song.wav"
dotnet publish "$root/src/Cadenzo.Tools" -c Release -r linux-x64 -o "$work/tools" >/dev/null

# Median wall seconds of RUNS runs of a command (after one warm-up run).
median_wall() {
  local times=()
  "$@" >/dev/null 2>&1
  for _ in $(seq "$runs"); do
    rm -f "$work"/song.song.json
    local start=$EPOCHREALTIME
    "$@" >/dev/null 2>&1
    times+=("$(awk -v a="$start" -v b="$EPOCHREALTIME" 'BEGIN { printf "%.4f", b - a }')")
  done
  printf '%s\n' "${times[@]}" | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'
}

for kind in wav ogg; do
  file="$work/song.$kind"
  ours=$(median_wall "${pin[@]}" "$work/tools/cadenzo-tools" analyze "$file" --bpm 120)
  theirs=$(median_wall "${pin[@]}" aubioonset -B 1024 -H 1024 -O specflux -i "$file")
  awk -v k="$kind" -v a="$ours" -v b="$theirs" 'BEGIN { printf "%s: cadenzo-tools %.3f s, aubioonset %.3f s, ratio %.2f\n", k, a, b, a / b }'
done
