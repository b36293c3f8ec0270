#!/usr/bin/env python3
"""Writes a planner room file (rooms/current.json) of the default room with N chairs set out in a grid
over its floor, for measuring the planner with a furnished room. Usage: room.py N FILE"""
import json, sys

count, path = int(sys.argv[1]), sys.argv[2]
corners = [{"x": -2.2, "y": 0, "z": -1.9}, {"x": 2.2, "y": 0, "z": -1.9},
           {"x": 2.2, "y": 0, "z": 1.9}, {"x": -2.2, "y": 0, "z": 1.9}]
columns = 10
rows = (count + columns - 1) // columns
pieces = []
for i in range(count):
    col, row = i % columns, i // columns
    x = -1.8 + 3.6 * col / max(1, columns - 1)
    z = -1.5 + 3.0 * row / max(1, rows - 1)
    items = ["Chair01_Brown", "Chair03_Green", "Chair04_White", "Chair05_Brown", "Chair02_Blue"]
    pieces.append({"ItemID": items[i % len(items)], "position": {"x": round(x, 3), "y": 0, "z": round(z, 3)},
                   "yaw": (i * 37) % 360, "hidden": False})
json.dump({"version": 1, "corners": corners, "pieces": pieces}, open(path, "w"))
