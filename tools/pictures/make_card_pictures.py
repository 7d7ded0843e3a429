#!/usr/bin/env python3
"""Draws the pictures of the build flow and the cards (content/Image/Props/NAME.png: the weapons and the spawn-rate
card's art) and the tutorial's pointing hand (content/Image/UI/Hand.png), 32 x 32 RGBA.

Each picture is a few flat shapes, painted in order, then outlined, in the style of the other pictures.

    python3 tools/pictures/make_card_pictures.py [--preview SHEET.png]
"""

import math
import sys
from pathlib import Path

from make_pictures import IMAGE_DIR, blank, edge, hexrgb, opaque, preview, write_png

SIZE = 32
C = (SIZE - 1) / 2


def disc(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) <= r


def ring(cx, cy, inner, outer):
    return lambda x, y: inner <= math.hypot(x - cx, y - cy) <= outer


def box(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def teeth(cx, cy, r_in, r_out, count, width):
    def inside(x, y):
        dx, dy = x - cx, y - cy
        d = math.hypot(dx, dy)
        if not r_in <= d <= r_out:
            return False
        step = 2 * math.pi / count
        rel = math.atan2(dy, dx) - round(math.atan2(dy, dx) / step) * step
        return d * math.sin(abs(rel)) <= width * (r_out - d) / (r_out - r_in)
    return inside


def blade(cx, cy, degrees, length, width):
    a = math.radians(degrees)
    ux, uy = math.cos(a), math.sin(a)

    def inside(x, y):
        dx, dy = x - cx, y - cy
        along = dx * ux + dy * uy
        side = -dx * uy + dy * ux
        return 0 <= along <= length and -width / 2 <= side <= width / 2 * (1.4 - along / length)
    return inside


def polygon(points):
    def inside(x, y):
        hit = False
        for (x0, y0), (x1, y1) in zip(points, points[1:] + points[:1]):
            if (y0 > y) != (y1 > y) and x < x0 + (y - y0) * (x1 - x0) / (y1 - y0):
                hit = not hit
        return hit
    return inside


def paint(layers, outline="#1f2630"):
    """layers: (test, colour) painted in order; every opaque pixel at the edge of the whole drawing is outlined."""
    out = blank(SIZE, SIZE)
    for test, colour in layers:
        rgb = hexrgb(colour)
        for y in range(SIZE):
            for x in range(SIZE):
                if test(x, y):
                    out[y][x] = opaque(rgb)
    mask = [[p is not None for p in row] for row in out]
    dark = opaque(hexrgb(outline))
    for y in range(SIZE):
        for x in range(SIZE):
            if mask[y][x] and edge(mask, x, y):
                out[y][x] = dark
    return out


PICTURES = {
    "Saw": [
        (teeth(C, C, 11, 15.5, 14, 2.6), "#8d99a6"),
        (disc(C, C, 11.5), "#c9d1d9"),
        (ring(C, C, 7, 8.2), "#9aa6b2"),
        (disc(C, C, 4), "#e0534a"),
        (disc(C - 1, C - 1, 1.5), "#ffb0a8"),
    ],
    "Shredder": [
        (blade(C, C, 90, 15, 7), "#d94a3d"),
        (blade(C, C, 210, 15, 7), "#d94a3d"),
        (blade(C, C, 330, 15, 7), "#d94a3d"),
        (disc(C, C, 5.5), "#3a4250"),
        (disc(C, C, 2.2), "#f2f2f2"),
    ],
    "FlameThrower": [
        (polygon([(3, 20), (14, 13), (14, 27)]), "#e8401a"),
        (polygon([(1, 20), (9, 15.5), (14, 17), (14, 23), (9, 24.5)]), "#ff9f43"),
        (polygon([(6, 20), (12, 17.5), (14, 20), (12, 22.5)]), "#ffe27a"),
        (box(14, 16, 22, 24), "#5f6b78"),
        (box(21, 11, 30, 29), "#3a4250"),
        (box(23, 14, 28, 18), "#e0534a"),
    ],
    "Laser": [
        (box(1, 14, 17, 17), "#ff5a5a"),
        (box(3, 15, 17, 16), "#ffd0d0"),
        (disc(3, 15.5, 3.2), "#ffb0b0"),
        (box(15, 12, 23, 19), "#5f6b78"),
        (disc(24, 17, 6.5), "#3a4250"),
        (box(19, 24, 29, 30), "#3a4250"),
        (disc(24, 17, 2.2), "#ff5a5a"),
    ],
    "Lightning": [
        (box(12, 14, 19, 30), "#3a4250"),
        (box(9, 27, 22, 30), "#5f6b78"),
        (disc(8, 8, 3.2), "#7fd6ff"),
        (disc(23, 8, 3.2), "#7fd6ff"),
        (polygon([(10, 7), (14, 3), (15, 8), (19, 5), (21, 9), (16, 11), (15, 7), (12, 11)]), "#fff27a"),
        (box(13, 11, 18, 14), "#5f6b78"),
    ],
    "SpawnRate": [
        (box(3, 3, 12, 12), "#4c8fe0"),
        (box(19, 7, 28, 16), "#e0534a"),
        (box(8, 17, 17, 26), "#4cc27a"),
        (polygon([(20, 19), (29, 19), (24.5, 29)]), "#f2b134"),
        (box(23, 14, 26, 20), "#f2b134"),
    ],
    "Shooter": [
        (polygon([(12, 9), (26, 3), (29, 9), (15, 15)]), "#5f6b78"),
        (disc(13, 18, 8), "#3a4250"),
        (disc(13, 18, 3), "#e0b040"),
        (box(4, 24, 22, 30), "#6a7f96"),
        (disc(28, 23, 3.5), "#ffb347"),
    ],
}


# A hand pointing up with its index finger, thumb out and the other fingers curled; the fingertip is near the top left.
HAND = [
    (box(10, 2, 14, 17), "#ffd9b8"),
    (disc(12, 3, 2.2), "#ffd9b8"),
    (box(8, 14, 25, 27), "#ffd9b8"),
    (disc(16.5, 15, 2.3), "#f2c29b"),
    (disc(20.5, 15.5, 2.3), "#f2c29b"),
    (disc(24, 16.5, 2.0), "#f2c29b"),
    (polygon([(8, 25), (3, 17), (5, 15), (10, 21)]), "#ffd9b8"),
    (box(11, 27, 24, 31), "#4c8fe0"),
    (box(11, 4, 12, 5), "#f5f5f5"),
]


def main(argv):
    outputs = {}
    for name, layers in PICTURES.items():
        pic = paint(layers)
        write_png(IMAGE_DIR / "Props" / f"{name}.png", pic)
        outputs[name] = pic
        print(f"Props/{name}.png: {SIZE}x{SIZE}")
    outputs["Hand"] = paint(HAND)
    write_png(IMAGE_DIR / "UI" / "Hand.png", outputs["Hand"])
    print(f"UI/Hand.png: {SIZE}x{SIZE}")
    if "--preview" in argv:
        preview(list(outputs.values()), Path(argv[argv.index("--preview") + 1]), columns=6)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
