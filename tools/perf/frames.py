#!/usr/bin/env python3
"""Reads a --frame-log file (one line per frame: start second since launch, milliseconds) and prints the
median, 95th percentile and worst frame between two moments, and how many frames took longer than a limit.
Usage: frames.py LOG FROM_SECONDS TO_SECONDS [LIMIT_MS]"""
import sys

path, start, end = sys.argv[1], float(sys.argv[2]), float(sys.argv[3])
limit = float(sys.argv[4]) if len(sys.argv) > 4 else 50.0
frames = []
for line in open(path):
    parts = line.split()
    if len(parts) >= 2 and start <= float(parts[0]) < end:
        frames.append(float(parts[1]))
if not frames:
    sys.exit("no frames in that span")
frames.sort()
at = lambda p: frames[min(len(frames) - 1, max(0, round(p * (len(frames) - 1))))]
over = sum(1 for f in frames if f > limit)
print(f"{len(frames)} frames: median {at(0.5):.2f} ms, 95th {at(0.95):.2f} ms, worst {frames[-1]:.2f} ms, {over} over {limit:g} ms")
