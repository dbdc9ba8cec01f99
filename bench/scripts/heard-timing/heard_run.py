#!/usr/bin/env python3
"""One heard-timing run of the real program (run it under xvfb-run with PULSE_SERVER set to a server
whose default sink is a null sink). It records the sink's monitor, stamping every chunk read with
CLOCK_MONOTONIC, so each recorded sample has the instant it was played (the earliest chunk arrival
gives the line: a chunk is never read before it was played). From the first click heard it
schedules key presses with xtest-keys at the instants the following clicks are heard, then compares
the game's log (its judged errors) with the presses' sent instants against the heard clicks.
usage: heard_run.py level|calibration GAME_DLL DATA_DIR OUT_DIR
Prints one JSON line: heard (sent - heard click, ms: mean, max |.|), the sender's own lateness,
the game's figures from its log (level: mean, median, spread of judged errors; calibration: median
of the taps = the offset it saves, spread), the latency line the game logged."""
import json, os, re, statistics, subprocess, sys, threading, time

mode, game, data, out = sys.argv[1:5]
os.makedirs(out, exist_ok=True)
rate = 48000
here = os.path.dirname(os.path.abspath(__file__))
xtest = os.path.join(here, "..", "..", "..", "..", "shared", "tools", "xtest-keys")
if not os.path.exists(xtest):
    xtest = "/work/shared/tools/xtest-keys"
if mode == "level":
    interval, taps, key, seconds, args = 0.5, 40, "d", 32, ["--level", "4"]
else:
    interval, taps, key, seconds = 0.6, 20, "space", 20
    script = os.path.join(out, "calibration.script")
    with open(script, "w") as f: f.write("0.5 scene Calibration\n")
    args = ["--script", script]

# The monitor's requested latency also sets the null sink's own (the lowest a client asks for):
# HEARD_MONITOR_LATENCY_MS changes it, to see how the monitor's time relates to the played position.
monitor_latency = os.environ.get("HEARD_MONITOR_LATENCY_MS", "2")
rec = subprocess.Popen(["parec", "-d", "cadenzo.monitor", "--format=s16le", "--rate=48000", "--channels=1",
                        f"--latency-msec={monitor_latency}", "--raw"], stdout=subprocess.PIPE, bufsize=0)
line_offset = [None]     # min(read time - samples read / rate): monotonic time of sample 0 (so far)
arrivals = []            # (samples read, read time) of every chunk
clicks = []              # heard instants (monotonic s)
first_click = threading.Event()
stop = threading.Event()

def record():
    n = 0
    last_loud = -10.0
    while not stop.is_set():
        chunk = rec.stdout.read(192)
        t = time.monotonic()
        if not chunk: break
        samples = memoryview(chunk).cast("h") if len(chunk) % 2 == 0 else memoryview(chunk[:-1]).cast("h")
        for i, v in enumerate(samples):
            if abs(v) > 8000:
                k = n + i
                if (k - last_loud) / rate > 0.1:
                    clicks.append(k)
                    first_click.set()
                last_loud = k
        n += len(samples)
        arrivals.append((n, t))
        o = t - n / rate
        if line_offset[0] is None or o < line_offset[0]: line_offset[0] = o

reader = threading.Thread(target=record, daemon=True); reader.start()
time.sleep(0.3)
log_path = os.path.join(data, "cadenzo.log")
if os.path.exists(log_path): os.remove(log_path)
gameproc = subprocess.Popen(["dotnet", game, "--data-dir", data, "--seconds", str(seconds)] + args,
                            stdout=subprocess.PIPE, stderr=subprocess.DEVNULL)
if not first_click.wait(25):
    print(json.dumps({"error": "no click heard"})); gameproc.kill(); sys.exit(1)
# The line settles within a few hundred ms of reading; presses start at the third click after it.
time.sleep(2 * interval)
first_heard = line_offset[0] + clicks[0] / rate
start = first_heard + 3 * interval
sent_csv = os.path.join(out, "sent.csv")
# The null sink's own latency as the server reports it (the time from the monitor's copy of a block
# to the instant the sink counts it played), sampled while the presses are sent.
sink_latencies = []
def sample_sink():
    while not stop.is_set() and len(sink_latencies) < 20:
        out_ = subprocess.run(["pactl", "list", "sinks"], capture_output=True, text=True).stdout
        m_ = re.search(r"Name: cadenzo.*?Latency: (\d+) usec", out_, re.S)
        if m_: sink_latencies.append(int(m_[1]) / 1000)
        time.sleep(0.5)
threading.Thread(target=sample_sink, daemon=True).start()
sender = subprocess.run([xtest, key, str(taps), str(interval * 1000), "30", f"{start:.6f}", sent_csv], capture_output=True, text=True)
gameproc.wait(timeout=seconds + 30)
stop.set(); rec.kill()
sent = [float(l.split(",")[1]) for l in open(sent_csv).read().splitlines()[1:]]
sched = [float(l.split(",")[0]) for l in open(sent_csv).read().splitlines()[1:]]
# The monitor's real rate: a null sink runs on the server's timer, which may gain or lose against
# CLOCK_MONOTONIC (measured: 60-160 ppm fast on a loaded machine). A line at the nominal rate through
# the earliest arrival would misplace clicks by that drift (ms over a run), so the line is fitted
# through the earliest arrival of each second, then moved down to the earliest of them.
def monitor_line():
    windows = {}
    for n_, t_ in arrivals:
        w = n_ // rate
        o_ = t_ - n_ / rate
        if w not in windows or o_ < windows[w][1]: windows[w] = (n_, o_)
    pts = [windows[w] for w in sorted(windows)][1:-1] or list(windows.values())
    mx = statistics.mean(p_[0] for p_ in pts); my = statistics.mean(p_[1] for p_ in pts)
    sxx = sum((p_[0] - mx) ** 2 for p_ in pts)
    slope = sum((p_[0] - mx) * (p_[1] - my) for p_ in pts) / sxx if sxx > 0 else 0.0
    base = min(p_[1] - slope * (p_[0] - mx) for p_ in pts)
    return (lambda k: base + slope * (k - mx) + k / rate), -slope * rate * 1e6
heard_at, monitor_ppm = monitor_line()
heard = [heard_at(k) for k in clicks]
errs = [(s - min(heard, key=lambda h: abs(h - s))) * 1000 for s in sent]
with open(os.path.join(out, "heard.csv"), "w") as f:
    f.write("sent,heard_click,sent_minus_heard_ms\n")
    for s_, e in zip(sent, errs): f.write(f"{s_:.6f},{s_ - e / 1000:.6f},{e:.3f}\n")
log = open(log_path, encoding="utf-8", errors="replace").read()
result = {"mode": mode, "presses": len(sent), "heard_mean_ms": round(statistics.mean(errs), 3),
          "heard_maxabs_ms": round(max(abs(e) for e in errs), 3),
          "sender_late_mean_ms": round(statistics.mean([(s - a) * 1000 for s, a in zip(sent, sched)]), 3),
          "monitor_rate_ppm": round(monitor_ppm, 1), "monitor_latency_ms": float(monitor_latency), "load": open("/proc/loadavg").read().split()[0]}
lat = re.findall(r"(?:Song \"Click\"|Calibration) starts: output latency ([0-9.]+) ms", log)
if lat: result["latency_ms"] = float(lat[-1])
m = re.search(r"Results timing: (\d+) hits, mean ([-+0-9.]+) ms, median ([-+0-9.]+) ms, spread ([0-9.]+) ms", log)
if m: result.update(hits=int(m[1]), judged_mean_ms=float(m[2]), judged_median_ms=float(m[3]), judged_spread_ms=float(m[4]))
m = re.search(r"Calibration: \d+ taps, median ([-+0-9.]+) ms, spread ([0-9.]+) ms, (\d+) left out", log)
if m: result.update(calibration_median_ms=float(m[1]), calibration_spread_ms=float(m[2]), left_out=int(m[3]))
# Each judged error less its press's own error against the heard click: the game's error alone.
m = re.search(r"(?:Results timing, each hit|Calibration, each tap) in ms: ([-0-9. ]+)", log)
if m:
    judged = [float(v) for v in m[1].split()]
    own = [j - e for j, e in zip(judged, errs)]
    result.update(game_vs_heard_mean_ms=round(statistics.mean(own), 3), game_vs_heard_median_ms=round(statistics.median(own), 3),
                  game_vs_heard_spread_ms=round(statistics.pstdev(own), 3), game_vs_heard_maxabs_ms=round(max(abs(v) for v in own), 3))
    if sink_latencies:
        sink = statistics.median(sink_latencies)
        result.update(sink_latency_ms=round(sink, 3), game_vs_played_mean_ms=round(statistics.mean(own) + sink, 3),
                      sink_latency_series_ms=[round(v, 2) for v in sink_latencies])
    # The game's drift within the song: the slope of its error against the time of the press.
    ts = [x - sent[0] for x in sent[:len(own)]]
    mt, mo = statistics.mean(ts), statistics.mean(own)
    stt = sum((x - mt) ** 2 for x in ts)
    if stt > 0: result["game_vs_heard_drift_ms_per_s"] = round(sum((x - mt) * (y - mo) for x, y in zip(ts, own)) / stt, 4)
    # The game's error early, mid-way and late in the run: a clock that wanders shows here.
    tenth = max(1, len(own) // 4)
    result.update(game_vs_heard_quarters_ms=[round(statistics.median(own[i * tenth:(i + 1) * tenth]), 2) for i in range(4)])
    with open(os.path.join(out, "game_vs_heard.csv"), "w") as f: f.write("\n".join(f"{v:.3f}" for v in own) + "\n")
for l in re.findall(r"^.*(?:Sound:|settled|settling|is held|Input:).*$", log, re.M): result.setdefault("log", []).append(l[-160:])
print(json.dumps(result))
