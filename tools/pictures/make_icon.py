#!/usr/bin/env python3
"""Draws the game's desktop icon: the spinning gear with a few tiles dropping onto it, on a rounded square.

Standard library only. Edges are smoothed by sampling each pixel on a 3 x 3 grid.

    python3 tools/pictures/make_icon.py OUT.png [SIZE]
"""

import math
import sys
from pathlib import Path

from make_pictures import hexrgb, lighter, darker, write_png

SKY_TOP, SKY_BOTTOM = hexrgb("#7ec8f0"), hexrgb("#3d7fd1")
GEAR, GEAR_HUB = hexrgb("#f5b531"), hexrgb("#8a5a14")
TILES = [  # centre x, centre y, colour, in units of the icon's width; y grows downwards
    (0.30, 0.20, hexrgb("#ef4f5f")),
    (0.42, 0.14, hexrgb("#5fd068")),
    (0.42, 0.26, hexrgb("#ef4f5f")),
    (0.66, 0.22, hexrgb("#b46cf0")),
    (0.74, 0.33, hexrgb("#ffffff")),
]
TILE_HALF = 0.052


def rounded_square(x, y, radius=0.2):
    """Inside a square of side 1 with rounded corners."""
    cx, cy = min(max(x, radius), 1 - radius), min(max(y, radius), 1 - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius * radius and 0 <= x <= 1 and 0 <= y <= 1


def gear(x, y, teeth=10, centre=(0.5, 0.63), outer=0.30, inner=0.235, hole=0.08):
    """0 outside, 1 on the body, 2 on the hub ring around the hole."""
    dx, dy = x - centre[0], y - centre[1]
    r = math.hypot(dx, dy)
    if r < hole:
        return 0
    if r < hole + 0.035:
        return 2
    angle = (math.atan2(dy, dx) / (2 * math.pi) * teeth) % 1.0
    tooth = 0.25 < angle < 0.75
    return 1 if r <= (outer if tooth else inner) else 0


def colour_at(x, y):
    """(r, g, b) at a point of the unit square, or None outside the icon."""
    if not rounded_square(x, y):
        return None
    for tx, ty, c in TILES:
        if abs(x - tx) <= TILE_HALF and abs(y - ty) <= TILE_HALF:
            # A bevel so the tiles read as blocks, as they do in the field.
            edge = min(TILE_HALF - abs(x - tx), TILE_HALF - abs(y - ty))
            if edge < 0.012:
                return lighter(c, 0.35) if (x - tx) < -(y - ty) else darker(c, 0.3)
            return c
    part = gear(x, y)
    if part == 1:
        shade = 0.25 * (y - 0.33) / 0.6
        return darker(GEAR, max(0.0, shade))
    if part == 2:
        return GEAR_HUB
    t = y
    return tuple(round(SKY_TOP[i] + (SKY_BOTTOM[i] - SKY_TOP[i]) * t) for i in range(3))


def icon(size):
    samples = [(i + 0.5) / 3 for i in range(3)]
    rows = []
    for py in range(size):
        row = []
        for px in range(size):
            seen = [colour_at((px + sx) / size, (py + sy) / size) for sy in samples for sx in samples]
            inside = [c for c in seen if c is not None]
            if not inside:
                row.append(None)
                continue
            rgb = tuple(round(sum(c[i] for c in inside) / len(inside)) for i in range(3))
            row.append(rgb + (round(255 * len(inside) / len(seen)),))
        rows.append(row)
    return rows


def main(argv):
    if not argv:
        print(__doc__.strip().splitlines()[-1].strip())
        return 2
    size = int(argv[1]) if len(argv) > 1 else 256
    write_png(Path(argv[0]), icon(size))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
