#!/usr/bin/env python3
"""Reads a --frame-log file (one line per frame: start second since launch, milliseconds, and 1 when it was
drawn or 0 when the last image was kept) and prints the median, 95th percentile and worst frame between
two moments, how many took longer than a limit, and the same for the drawn frames alone.
Usage: frames.py LOG FROM_SECONDS TO_SECONDS [LIMIT_MS]"""
import sys

path, start, end = sys.argv[1], float(sys.argv[2]), float(sys.argv[3])
limit = float(sys.argv[4]) if len(sys.argv) > 4 else 50.0
frames, drawn = [], []
for line in open(path):
    parts = line.split()
    if len(parts) >= 2 and start <= float(parts[0]) < end:
        frames.append(float(parts[1]))
        if len(parts) < 3 or parts[2] == "1":
            drawn.append(float(parts[1]))
if not frames:
    sys.exit("no frames in that span")


def summary(values):
    values = sorted(values)
    at = lambda p: values[min(len(values) - 1, max(0, round(p * (len(values) - 1))))]
    over = sum(1 for f in values if f > limit)
    return f"{len(values)} frames: median {at(0.5):.2f} ms, 95th {at(0.95):.2f} ms, worst {values[-1]:.2f} ms, {over} over {limit:g} ms"


print(summary(frames))
if drawn and len(drawn) < len(frames):
    print("drawn: " + summary(drawn))
