#!/usr/bin/env python3
"""Tabulates run.sh's output (stdin): one row a run, then the goals across runs: the spread of the
runs' means (largest minus smallest) and the median of the runs' spreads."""
import json, statistics, sys

rows = []
for line in sys.stdin:
    line = line.strip()
    if line.startswith("#"): print(line); continue
    if not line.startswith("{"): continue
    d = json.loads(line)
    if "error" in d: print("run failed:", d["error"]); continue
    rows.append(d)
if not rows: sys.exit("no runs")
level = "judged_mean_ms" in rows[0]
head = ("run  judged mean  median  spread |  game−heard mean  median  spread  worst  drift/s | sink lat.  game−played | monitor ppm  load")
print(head if level else head.replace("judged mean  median  spread", "saved (median) spread   "))
f = lambda v, w=6: " " * w if v is None else f"{v:+{w}.2f}"
for i, d in enumerate(rows, 1):
    a = (d.get("judged_mean_ms"), d.get("judged_median_ms"), d.get("judged_spread_ms")) if level else (d.get("calibration_median_ms"), None, d.get("calibration_spread_ms"))
    print(f"{i:3}  {f(a[0])}      {f(a[1])}  {f(a[2])} |  {f(d.get('game_vs_heard_mean_ms'))}         {f(d.get('game_vs_heard_median_ms'))}  "
          f"{f(d.get('game_vs_heard_spread_ms'))}  {f(d.get('game_vs_heard_maxabs_ms'))}  {f(d.get('game_vs_heard_drift_ms_per_s'), 7)} | "
          f"{f(d.get('sink_latency_ms'))}     {f(d.get('game_vs_played_mean_ms'))}   | {d.get('monitor_rate_ppm', ''):>8}   {d.get('load', '')}")
means = [d["game_vs_heard_mean_ms"] for d in rows if "game_vs_heard_mean_ms" in d]
played = [d["game_vs_played_mean_ms"] for d in rows if "game_vs_played_mean_ms" in d]
spreads = [d["game_vs_heard_spread_ms"] for d in rows if "game_vs_heard_spread_ms" in d]
key = "judged_mean_ms" if level else "calibration_median_ms"
judged = [d[key] for d in rows if key in d]
print(f"runs {len(rows)}: game−heard means {min(means):+.2f} … {max(means):+.2f} ms (range {max(means) - min(means):.2f}), "
      f"median spread {statistics.median(spreads):.2f} ms; {'judged means' if level else 'saved offsets'} {min(judged):+.2f} … {max(judged):+.2f} "
      f"(range {max(judged) - min(judged):.2f}, mean {statistics.mean(judged):+.2f}) ms")
if played: print(f"game−played (heard plus the sink's latency) means {min(played):+.2f} … {max(played):+.2f} ms (range {max(played) - min(played):.2f})")
