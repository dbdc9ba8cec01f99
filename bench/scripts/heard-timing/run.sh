#!/usr/bin/env bash
# Heard-timing runs of the real program: presses sent at the instants the clicks are heard on a
# PulseAudio null sink's monitor, against the judged errors the game logs. See README.md here.
# usage: run.sh level|calibration RUNS [busy]     (busy: one busy loop per core while measuring)
set -euo pipefail
mode=$1; runs=$2; busy=${3:-}
here=$(cd "$(dirname "$0")" && pwd); repo=$(cd "$here/../../.." && pwd)
work=${HEARD_WORK:-/tmp/cadenzo-heard}; mkdir -p "$work"
export PULSE_RUNTIME_PATH=$work/pulse PULSE_SERVER=unix:$work/pulse/native
if ! pactl info >/dev/null 2>&1; then
  mkdir -p "$PULSE_RUNTIME_PATH"
  pulseaudio -D --exit-idle-time=-1 -n --load="module-native-protocol-unix socket=$work/pulse/native" \
    --load="module-null-sink sink_name=cadenzo" --log-target=file:$work/pulse.log
  sleep 1; pactl set-default-sink cadenzo
fi
# GAME_REPO: measure another checkout's build (e.g. the commit before a change), same scripts.
build=${GAME_REPO:-$repo}
dotnet build -c Release "$build/src/Cadenzo.Desktop" -v q -nologo >/dev/null
game=$build/src/Cadenzo.Desktop/bin/Release/net10.0/cadenzo.dll
loads=()
if [ "$busy" = busy ]; then for _ in $(seq "$(nproc)"); do (while :; do :; done) & loads+=($!); done; fi
trap '[ ${#loads[@]} -gt 0 ] && kill "${loads[@]}" 2>/dev/null || true' EXIT
echo "# $(date -u +%FT%TZ) $build: $mode ×$runs ${busy:-idle}; load: $(cut -d' ' -f1-3 /proc/loadavg)"
for i in $(seq "$runs"); do
  data=$work/data-$mode-$i; rm -rf "$data"; mkdir -p "$data/my-songs"
  python3 "$here/make_click_song.py" "$data/my-songs"
  xvfb-run -a -s "-screen 0 1280x1024x24" python3 "$here/heard_run.py" "$mode" "$game" "$data" "$work/out-$mode-$i"
done
