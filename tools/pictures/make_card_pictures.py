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


def bar(x0, y0, x1, y1, width):
    """A straight bar of a width between two points, as a weapon's barrel or blade seen from above."""
    def inside(x, y):
        dx, dy = x1 - x0, y1 - y0
        t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy)))
        return math.hypot(x - x0 - t * dx, y - y0 - t * dy) <= width / 2
    return inside


def zigzag(points, width):
    """A jagged line through points, as a bolt."""
    legs = [bar(x0, y0, x1, y1, width) for (x0, y0), (x1, y1) in zip(points, points[1:])]
    return lambda x, y: any(leg(x, y) for leg in legs)


def diamond(cx, cy, half):
    """A cube turned half a right angle, as the weapons' hubs are."""
    return lambda x, y: abs(x - cx) + abs(y - cy) <= half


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
    # The other weapons as the field shows them from above, in their colours (content/weapons/weapons.json): a ring of
    # cubes for a base, a turned cube for a hub, and the kind's barrel, blade or crown.
    "Shredder": [
        (bar(7, 25, 28, 4, 6), "#d94a3d"),
        (lambda x, y: bar(7, 25, 28, 4, 6)(x, y) and (x + y) % 4 == 0 and x - y > 0, "#f2f2f2"),
        (box(3, 21, 11, 29), "#3a4250"),
        (box(5, 23, 8, 26), "#5f6b78"),
    ],
    "FlameThrower": [
        (disc(6, 6, 5.5), "#e8401a"),
        (disc(8, 8, 4.2), "#ff9f43"),
        (disc(9.5, 9.5, 2.6), "#ffe066"),
        (bar(11, 11, 21, 21, 3.4), "#7d8894"),
        (disc(11.5, 11.5, 2.2), "#d9a441"),
        (ring(21, 21, 4.5, 8), "#3a4250"),
        (box(19, 19, 23, 23), "#ff7a2e"),
    ],
    "Laser": [
        (bar(0, 0, 8, 8, 2.4), "#ff2a2a"),
        (bar(9, 9, 18, 18, 3.6), "#c9d1d9"),
        (disc(8.5, 8.5, 2.2), "#ff5a5a"),
        (ring(19, 19, 6.5, 9.5), "#3a4250"),
        (diamond(19, 19, 5), "#8d99a6"),
        (diamond(18, 18, 2), "#c9d1d9"),
    ],
    "Lightning": [
        (zigzag([(5, 7), (10, 2.5), (15, 6), (20, 2), (24, 5), (27, 7)], 2.6), "#9c94ff"),
        (box(14, 8, 18, 21), "#c98a3c"),
        (box(14, 11, 18, 12), "#a8702c"),
        (box(14, 15, 18, 16), "#a8702c"),
        (box(6, 7, 26, 10), "#7d8894"),
        (disc(5, 8.5, 3.2), "#c7c2ff"),
        (disc(27, 8.5, 3.2), "#c7c2ff"),
        (disc(5, 8.5, 1.4), "#ffffff"),
        (disc(27, 8.5, 1.4), "#ffffff"),
        (ring(16, 24, 4, 7.5), "#5a6573"),
        (diamond(16, 24, 4), "#3e4650"),
    ],
    "SpawnRate": [
        (box(3, 3, 12, 12), "#4c8fe0"),
        (box(19, 7, 28, 16), "#e0534a"),
        (box(8, 17, 17, 26), "#4cc27a"),
        (polygon([(20, 19), (29, 19), (24.5, 29)]), "#f2b134"),
        (box(23, 14, 26, 20), "#f2b134"),
    ],
    "Shooter": [
        (bar(8, 20, 20, 20, 4.5), "#2d3440"),
        (box(6, 17, 9, 23), "#f2b134"),
        (ring(21, 20, 5, 8.5), "#4a5568"),
        (diamond(21, 20, 4.5), "#6a7f96"),
        (diamond(6, 7, 4.5), "#1f2329"),
        (diamond(6, 7, 2), "#ff8a3d"),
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
