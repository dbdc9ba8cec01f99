#!/usr/bin/env bash
# Stamp delay of key presses in a real window drawing a dense frame: xtest-keys sends Space presses at
# known CLOCK_MONOTONIC instants (and logs when each was really sent), the timing probe stamps them
# as the game does; the delay is stamp − sent.
# usage: stamp-delay.sh [ITEMS] [reader|noreader] [PRESSES] [best|realtime|raised|normal] [xrt]
# (the reader thread's priority; xrt: run the X server and the sender at a real-time priority too,
# where allowed, to tell the game's share of the delay from theirs on a busy machine: the sender
# takes its time just before it sends, so a sender preempted there would count against the game)
set -euo pipefail
items=${1:-3000}; mode=${2:-reader}; presses=${3:-200}; priority=${4:-best}; xrt=${5:-}; rt=""; [ "$xrt" = xrt ] && rt="chrt -f 10" 
repo=$(cd "$(dirname "$0")/../.." && pwd); work=$(mktemp -d)
dotnet build -c Release "$repo/bench/Cadenzo.TimingProbe" -v q -nologo >/dev/null
probe=$(ls "$repo"/bench/Cadenzo.TimingProbe/bin/Release/net10.0/Cadenzo.TimingProbe.dll)
seconds=$(python3 -c "print(3 + $presses * 0.0373 + 2)")
cat > "$work/run.sh" <<RUN
if [ "$xrt" = xrt ]; then for x in \$(ps --ppid \$PPID -o pid=,comm= | awk '\$2=="Xvfb"{print \$1}'); do chrt -f -p 10 \$x >&2 || true; done; fi
dotnet "$probe" stamps $seconds $items "$work/stamps.csv" $mode $priority &
sleep 2.5
$rt python3 "$repo/../shared/tools/xtest-keys" space $presses 37.3 8 now+0.5 "$work/sent.csv" >&2 || $rt python3 /work/shared/tools/xtest-keys space $presses 37.3 8 now+0.5 "$work/sent.csv" >&2
wait
RUN
echo "# $(date -u +%FT%TZ) items $items, $mode, $priority ${xrt:+(X server real-time)}; load: $(cut -d' ' -f1-3 /proc/loadavg)"
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/run.sh"
python3 - "$work" <<'PY'
import statistics, sys
w = sys.argv[1]
sent = [float(l.split(",")[1]) for l in open(f"{w}/sent.csv").read().split("\n")[1:] if l]
stamps = [float(l) for l in open(f"{w}/stamps.csv").read().split() if l]
delays = []
for s in sent:
    after = [t for t in stamps if t >= s - 0.0005]
    if after and after[0] - s < 0.5: delays.append((after[0] - s) * 1000)
delays.sort()
print(f"presses {len(sent)}, stamped {len(delays)}; stamp − sent: median {statistics.median(delays):.3f} ms, "
      f"p95 {delays[int(0.95 * (len(delays) - 1))]:.3f} ms, worst {delays[-1]:.3f} ms, mean {statistics.mean(delays):.3f} ms")
PY
rm -rf "$work"
