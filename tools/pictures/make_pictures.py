#!/usr/bin/env python3
"""Draws the game's pixel-art pictures (letters, mascot, sandbox heart, coin, gear) as RGBA PNGs.

Standard library only, so it runs anywhere without installing an imaging package.
Every opaque pixel becomes one tile in the field, so each picture is checked to be a
single 4-connected shape: diagonal-only contact would fall apart as soon as it lands.

    python3 tools/pictures/make_pictures.py [--preview SHEET.png]
"""

import math
import struct
import sys
import zlib
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
IMAGE_DIR = ROOT / "content" / "Image"

# ---------------------------------------------------------------- PNG output


def write_png(path, pixels):
    """pixels: rows of (r, g, b, a) tuples or None for transparent."""
    h = len(pixels)
    w = len(pixels[0])
    raw = bytearray()
    for row in pixels:
        raw.append(0)  # filter type 0; the files are tiny, compression ratio does not matter
        for p in row:
            raw.extend(p if p is not None else (0, 0, 0, 0))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_bytes(png)


# ---------------------------------------------------------------- colour helpers


def hexrgb(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) for i in (0, 2, 4))


def mix(a, b, t):
    return tuple(round(a[i] + (b[i] - a[i]) * t) for i in range(3))


def darker(c, t=0.45):
    return mix(c, (20, 10, 30), t)


def lighter(c, t=0.4):
    return mix(c, (255, 255, 255), t)


def opaque(c):
    return (c[0], c[1], c[2], 255)


# ---------------------------------------------------------------- mask helpers

N4 = ((1, 0), (-1, 0), (0, 1), (0, -1))


def blank(w, h):
    return [[None] * w for _ in range(h)]


def edge(mask, x, y):
    """True when a 4-neighbour is empty or off the picture: that pixel gets the outline."""
    h, w = len(mask), len(mask[0])
    for dx, dy in N4:
        nx, ny = x + dx, y + dy
        if not (0 <= nx < w and 0 <= ny < h) or not mask[ny][nx]:
            return True
    return False


def components(pixels):
    h, w = len(pixels), len(pixels[0])
    seen = set()
    count = 0
    for y in range(h):
        for x in range(w):
            if pixels[y][x] is None or (x, y) in seen:
                continue
            count += 1
            stack = [(x, y)]
            seen.add((x, y))
            while stack:
                cx, cy = stack.pop()
                for dx, dy in N4:
                    nx, ny = cx + dx, cy + dy
                    if 0 <= nx < w and 0 <= ny < h and pixels[ny][nx] is not None and (nx, ny) not in seen:
                        seen.add((nx, ny))
                        stack.append((nx, ny))
    return count


def shade_mask(mask, base):
    """Dark 1-px rim inside the shape, a light line under the top rim, base fill elsewhere."""
    h, w = len(mask), len(mask[0])
    rim = [[mask[y][x] and edge(mask, x, y) for x in range(w)] for y in range(h)]
    out = blank(w, h)
    dark, light = darker(base), lighter(base, 0.45)
    for y in range(h):
        for x in range(w):
            if not mask[y][x]:
                continue
            if rim[y][x]:
                out[y][x] = opaque(dark)
            elif y > 0 and rim[y - 1][x] and not (y + 1 < h and rim[y + 1][x]):
                # Skipped in a 1-px fill gap, where it would swallow the base colour.
                out[y][x] = opaque(light)
            else:
                out[y][x] = opaque(base)
    return out


# ---------------------------------------------------------------- letters
# Each glyph is drawn on a coarse grid with 2-cell strokes and doubled, giving 4-px strokes
# (rim, two fill pixels, rim) and counters at least 2 px wide so the holes stay open.

GLYPHS = {
    "A": [
        "..XXXX..",
        ".XXXXXX.",
        "XXX..XXX",
        "XX....XX",
        "XX....XX",
        "XXXXXXXX",
        "XXXXXXXX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
    ],
    "B": [
        "XXXXXX..",
        "XXXXXXX.",
        "XX...XX.",
        "XX...XX.",
        "XXXXXXX.",
        "XXXXXXXX",
        "XX....XX",
        "XX....XX",
        "XXXXXXXX",
        "XXXXXXX.",
    ],
    "C": [
        "..XXXXX.",
        ".XXXXXXX",
        "XXX...XX",
        "XX......",
        "XX......",
        "XX......",
        "XX......",
        "XXX...XX",
        ".XXXXXXX",
        "..XXXXX.",
    ],
    "D": [
        "XXXXX...",
        "XXXXXXX.",
        "XX...XXX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX...XXX",
        "XXXXXXX.",
        "XXXXX...",
    ],
    "E": [
        "XXXXXXXX",
        "XXXXXXXX",
        "XX......",
        "XX......",
        "XXXXXX..",
        "XXXXXX..",
        "XX......",
        "XX......",
        "XXXXXXXX",
        "XXXXXXXX",
    ],
    "F": [
        "XXXXXXXX",
        "XXXXXXXX",
        "XX......",
        "XX......",
        "XXXXXX..",
        "XXXXXX..",
        "XX......",
        "XX......",
        "XX......",
        "XX......",
    ],
    "G": [
        "..XXXXX.",
        ".XXXXXXX",
        "XXX.....",
        "XX......",
        "XX..XXXX",
        "XX..XXXX",
        "XX....XX",
        "XXX...XX",
        ".XXXXXXX",
        "..XXXXX.",
    ],
    "H": [
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XXXXXXXX",
        "XXXXXXXX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
    ],
    "I": [
        "XXXXXX",
        "XXXXXX",
        "..XX..",
        "..XX..",
        "..XX..",
        "..XX..",
        "..XX..",
        "..XX..",
        "XXXXXX",
        "XXXXXX",
    ],
    "J": [
        "...XXXXX",
        "...XXXXX",
        "......XX",
        "......XX",
        "......XX",
        "......XX",
        "XX....XX",
        "XXX..XXX",
        ".XXXXXX.",
        "..XXXX..",
    ],
    "K": [
        "XX....XX",
        "XX...XXX",
        "XX..XXX.",
        "XX.XXX..",
        "XXXXX...",
        "XXXXX...",
        "XX.XXX..",
        "XX..XXX.",
        "XX...XXX",
        "XX....XX",
    ],
    "L": [
        "XX......",
        "XX......",
        "XX......",
        "XX......",
        "XX......",
        "XX......",
        "XX......",
        "XX......",
        "XXXXXXXX",
        "XXXXXXXX",
    ],
    "M": [
        "XX......XX",
        "XXX....XXX",
        "XXXX..XXXX",
        "XXXXXXXXXX",
        "XX.XXXX.XX",
        "XX..XX..XX",
        "XX......XX",
        "XX......XX",
        "XX......XX",
        "XX......XX",
    ],
    "N": [
        "XX.....XX",
        "XXX....XX",
        "XXXX...XX",
        "XXXXX..XX",
        "XX.XXX.XX",
        "XX.XXX.XX",
        "XX..XXXXX",
        "XX...XXXX",
        "XX....XXX",
        "XX.....XX",
    ],
    "O": [
        "..XXXX..",
        ".XXXXXX.",
        "XXX..XXX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XXX..XXX",
        ".XXXXXX.",
        "..XXXX..",
    ],
    "P": [
        "XXXXXX..",
        "XXXXXXX.",
        "XX...XXX",
        "XX....XX",
        "XX...XXX",
        "XXXXXXX.",
        "XXXXXX..",
        "XX......",
        "XX......",
        "XX......",
    ],
    "Q": [
        "..XXXX....",
        ".XXXXXX...",
        "XXX..XXX..",
        "XX....XX..",
        "XX....XX..",
        "XX....XX..",
        "XX..XXXX..",
        "XXX..XXXX.",
        ".XXXXXXXXX",
        "..XXXX..XX",
    ],
    "R": [
        "XXXXXX..",
        "XXXXXXX.",
        "XX...XXX",
        "XX....XX",
        "XX...XXX",
        "XXXXXXX.",
        "XXXXXX..",
        "XX..XXX.",
        "XX...XXX",
        "XX....XX",
    ],
    "S": [
        "..XXXXXX",
        ".XXXXXXX",
        "XXX.....",
        "XX......",
        "XXXXXXX.",
        ".XXXXXXX",
        "......XX",
        ".....XXX",
        "XXXXXXX.",
        "XXXXXX..",
    ],
    "T": [
        "XXXXXXXX",
        "XXXXXXXX",
        "...XX...",
        "...XX...",
        "...XX...",
        "...XX...",
        "...XX...",
        "...XX...",
        "...XX...",
        "...XX...",
    ],
    "U": [
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XX....XX",
        "XXX..XXX",
        ".XXXXXX.",
        "..XXXX..",
    ],
    "V": [
        "XX......XX",
        "XX......XX",
        "XXX....XXX",
        "XXX....XXX",
        ".XXX..XXX.",
        ".XXX..XXX.",
        "..XXXXXX..",
        "..XXXXXX..",
        "...XXXX...",
        "...XXXX...",
    ],
    "W": [
        "XX......XX",
        "XX......XX",
        "XX......XX",
        "XX......XX",
        "XX..XX..XX",
        "XX.XXXX.XX",
        "XXXXXXXXXX",
        "XXXX..XXXX",
        "XXX....XXX",
        "XX......XX",
    ],
    "X": [
        "XX......XX",
        "XXX....XXX",
        ".XXX..XXX.",
        "..XXXXXX..",
        "...XXXX...",
        "...XXXX...",
        "..XXXXXX..",
        ".XXX..XXX.",
        "XXX....XXX",
        "XX......XX",
    ],
    "Y": [
        "XX......XX",
        "XXX....XXX",
        ".XXX..XXX.",
        "..XXXXXX..",
        "...XXXX...",
        "....XX....",
        "....XX....",
        "....XX....",
        "....XX....",
        "....XX....",
    ],
    "Z": [
        "XXXXXXXX",
        "XXXXXXXX",
        ".....XXX",
        "....XXX.",
        "...XXX..",
        "..XXX...",
        ".XXX....",
        "XXX.....",
        "XXXXXXXX",
        "XXXXXXXX",
    ],
}

# Hand-ordered so neighbouring letters never share a hue.
LETTER_COLOURS = [
    "#ff4d4d", "#ffa62b", "#ffd93b", "#6ee05a", "#2ec4b6", "#3fa7ff", "#8a6cff",
    "#ff5fb8", "#ff7a3d", "#b8e639", "#27d3a0", "#4f7bff", "#c95cff", "#ff4f7e",
    "#ffc233", "#3ddc84", "#33c6e8", "#7067ff", "#ff6ad5", "#ff9440", "#9be34b",
    "#1fbfa9", "#5aa0ff", "#a066ff", "#ff5a5a", "#ffb800",
]

SCALE = 2


def letter_picture(ch, colour):
    grid = GLYPHS[ch]
    w = len(grid[0]) * SCALE
    h = len(grid) * SCALE
    mask = [[grid[y // SCALE][x // SCALE] == "X" for x in range(w)] for y in range(h)]
    return shade_mask(mask, hexrgb(colour))


# ---------------------------------------------------------------- mascot
# Drawn as a palette grid so every pixel is chosen by hand.

WOBBIN = [
    ".........oooo.........",
    "........oYYYYo........",
    "........oYwYyo........",
    "........oYYyyo........",
    ".........oooo.........",
    "..........oo..........",
    "..........oo..........",
    ".......oooooooo.......",
    ".....ooLLLLLLLLoo.....",
    "....oLLLbbbbbbbbbo....",
    "...oLLbbbbbbbbbbbbo...",
    "..oLLbbbbbbbbbbbbbbo..",
    "..oLbbwwwbbbbwwwbbbo..",
    ".oLbbwwkkwbbwwkkwbbbo.",
    ".oLbbwwkkwbbwwkkwbbbo.",
    ".oLbbwwwkwbbwwwkwbbbo.",
    ".obbbbwwwbbbbwwwbbbbo.",
    ".obbppbbbbbbbbbbppbdo.",
    ".obbppbbkbbbbkbbppbdo.",
    ".obbbbbbbkkkkbbbbbbdo.",
    "..obbbbbbbbbbbbbbbdo..",
    "..odbbbbbbbbbbbbbddo..",
    "...oddbbbbbbbbbdddo...",
    "....oodddddddddoo.....",
    "....oDDoooooooDDo.....",
    "....ooooo...ooooo.....",
]

WOBBIN_PALETTE = {
    "o": "#3a2466",  # outline
    "L": "#c9b8ff",  # rim light
    "b": "#9d7bff",  # body
    "d": "#7656e0",  # body shadow
    "D": "#5a3fbf",  # feet
    "w": "#ffffff",  # eye white
    "k": "#2a1840",  # pupils, mouth
    "p": "#ff8fc7",  # cheeks
    "Y": "#ffe066",  # antenna bulb
    "y": "#f5a623",  # antenna bulb shade
}


def palette_picture(rows, palette):
    width = max(len(r) for r in rows)
    out = blank(width, len(rows))
    for y, row in enumerate(rows):
        for x, c in enumerate(row):
            if c != ".":
                out[y][x] = opaque(hexrgb(palette[c]))
    return out


# ---------------------------------------------------------------- sandbox heart


def heart_picture(size=32):
    out = blank(size, size)
    base = hexrgb("#ff3d6e")
    shadow = hexrgb("#d6245a")
    rim = hexrgb("#7a0f33")
    shine = hexrgb("#ffd6e0")

    # The implicit heart spans about x in [-1.14, 1.14], y in [-1, 1.24]; fit that box to the picture.
    sx = (size - 1) / 2.28
    sy = (size - 1) / 2.24

    def inside(px, py):
        x = (px + 0.5 - size / 2) / sx
        y = 1.24 - (py + 0.5 - 0.5) / sy
        return (x * x + y * y - 1) ** 3 - x * x * y ** 3 <= 0

    mask = [[inside(x, y) for x in range(size)] for y in range(size)]

    def filled(x, y):
        return 0 <= x < size and 0 <= y < size and mask[y][x]

    for y in range(size):
        for x in range(size):
            if not mask[y][x]:
                continue
            if edge(mask, x, y):
                c = rim
            elif not filled(x + 3, y + 3):
                c = shadow  # crescent along the lower-right edge gives the heart volume
            else:
                c = base
            out[y][x] = opaque(c)
    # Glossy highlight on the upper-left lobe.
    for (x, y) in [(8, 5), (9, 5), (10, 5), (6, 6), (7, 6), (5, 7), (6, 7), (5, 8), (5, 9)]:
        if mask[y][x] and not edge(mask, x, y):
            out[y][x] = opaque(shine)
    return out


# ---------------------------------------------------------------- coin


def coin_picture(size=16):
    rim = hexrgb("#8a5200")
    gold = hexrgb("#ffc629")
    deep = hexrgb("#e09a00")
    shine = hexrgb("#fff3b0")
    c = (size - 1) / 2
    # Radius 7.95 on a 16 grid gives the round 6-10-12-14 pixel circle without single-pixel nubs.
    mask = [[math.hypot(x - c, y - c) <= 7.95 for x in range(size)] for y in range(size)]
    ring = [[math.hypot(x - c, y - c) <= 5.0 for x in range(size)] for y in range(size)]
    out = blank(size, size)
    for y in range(size):
        for x in range(size):
            if not mask[y][x]:
                continue
            if edge(mask, x, y):
                col = rim
            elif ring[y][x] and edge(ring, x, y):
                col = deep  # embossed inner ring
            else:
                col = gold
            out[y][x] = opaque(col)
    # Upright slot and a glint so it reads as a coin, not a ball.
    for y in range(5, 11):
        out[y][7] = opaque(deep)
        out[y][8] = opaque(deep)
    for (x, y) in [(4, 2), (3, 3), (2, 4), (5, 2)]:
        out[y][x] = opaque(shine)
    return out


DIGITS = {
    "1": ["010", "110", "010", "010", "111"],
    "2": ["110", "001", "010", "100", "111"],
    "3": ["110", "001", "010", "001", "110"],
    "4": ["101", "101", "111", "001", "001"],
    "5": ["111", "100", "110", "001", "110"],
}


def coin_value_picture(value, colour, face, size=32):
    """A round coin in its own colours showing its face value: rim and embossed ring in the coin's colour, a light face,
    the numeral in the dark rim colour, a glint."""
    base = hexrgb(colour)
    light = hexrgb(face)
    rim = darker(base, 0.45)
    c = (size - 1) / 2
    mask = [[math.hypot(x - c, y - c) <= 15.9 for x in range(size)] for y in range(size)]
    ring = [[math.hypot(x - c, y - c) <= 11.5 for x in range(size)] for y in range(size)]
    rim_band = [[math.hypot(x - c, y - c) <= 14.6 for x in range(size)] for y in range(size)]
    out = blank(size, size)
    for y in range(size):
        for x in range(size):
            if not mask[y][x]:
                continue
            if not rim_band[y][x]:
                col = rim
            elif not ring[y][x]:
                col = base
            elif edge(ring, x, y):
                col = darker(base, 0.2)
            else:
                col = light
            out[y][x] = opaque(col)
    glyph = DIGITS[str(value)]
    # The 3 x 5 numeral drawn with 2 x 2 pixels, centred on the face.
    left, top = size // 2 - 3, size // 2 - 5
    for gy, row in enumerate(glyph):
        for gx, bit in enumerate(row):
            if bit == "1":
                for dy in (0, 1):
                    for dx in (0, 1):
                        out[top + gy * 2 + dy][left + gx * 2 + dx] = opaque(rim)
    for (x, y) in [(8, 5), (7, 6), (6, 7), (5, 8), (9, 5), (5, 9)]:
        out[y][x] = opaque(lighter(light, 0.6))
    return out


COIN_COLOURS = [("#C98A3E", "#E7B877"), ("#B9BFC7", "#E6EAEE"), ("#E8B33A", "#FFE08A"), ("#4FB3A0", "#A8E6D8"), ("#D9534F", "#FFB3A8")]


# ---------------------------------------------------------------- gear


def gear_picture(size=32, teeth=8):
    out = blank(size, size)
    rim = hexrgb("#2b3440")
    steel = hexrgb("#9fb3c8")
    light = hexrgb("#d6e2ee")
    shade = hexrgb("#6f8399")
    c = (size - 1) / 2
    body_r, tip_r, hole_r = 11.0, 15.6, 4.2

    def inside(x, y):
        dx, dy = x - c, y - c
        d = math.hypot(dx, dy)
        if d < hole_r:
            return False
        if d <= body_r:
            return True
        if d > tip_r:
            return False
        # Tooth: a band of constant width around each spoke angle, so teeth have straight sides.
        a = math.atan2(dy, dx)
        step = 2 * math.pi / teeth
        k = round(a / step)
        rel = a - k * step
        side = d * math.sin(abs(rel))
        return side <= 3.3 and abs(rel) < step / 2

    mask = [[inside(x, y) for x in range(size)] for y in range(size)]
    for y in range(size):
        for x in range(size):
            if not mask[y][x]:
                continue
            if edge(mask, x, y):
                col = rim
            else:
                d = math.hypot(x - c, y - c)
                if hole_r + 1 <= d <= hole_r + 2.2:
                    col = shade  # hub collar
                elif (x - c) + (y - c) < -6:
                    col = light
                elif (x - c) + (y - c) > 6:
                    col = shade
                else:
                    col = steel
            out[y][x] = opaque(col)
    return out


# ---------------------------------------------------------------- preview sheet


def preview(pictures, path, zoom=8, columns=9):
    cell = 34 * zoom
    rows = (len(pictures) + columns - 1) // columns
    w, h = columns * cell, rows * cell
    sheet = [[None] * w for _ in range(h)]
    for y in range(h):
        for x in range(w):
            checker = ((x // 16) + (y // 16)) % 2
            sheet[y][x] = (70, 70, 80, 255) if checker else (55, 55, 64, 255)
    for i, pic in enumerate(pictures):
        ox = (i % columns) * cell + zoom
        oy = (i // columns) * cell + zoom
        for y, row in enumerate(pic):
            for x, p in enumerate(row):
                if p is None:
                    continue
                for yy in range(zoom):
                    line = sheet[oy + y * zoom + yy]
                    for xx in range(zoom):
                        line[ox + x * zoom + xx] = p
    write_png(path, sheet)


# ---------------------------------------------------------------- main


def main(argv):
    outputs = {}
    for i, ch in enumerate(sorted(GLYPHS)):
        outputs[Path("Item/Alphabet") / f"{ch}.png"] = letter_picture(ch, LETTER_COLOURS[i])
    outputs[Path("Item/Wobbin.png")] = palette_picture(WOBBIN, WOBBIN_PALETTE)
    outputs[Path("Item/Sandbox.png")] = heart_picture()
    outputs[Path("UI/Coin.png")] = coin_picture()
    for value, (colour, face) in enumerate(COIN_COLOURS, start=1):
        outputs[Path("UI/Coins") / f"Coin{value}.png"] = coin_value_picture(value, colour, face)
    outputs[Path("UI/Gear.png")] = gear_picture()

    failed = False
    for rel, pic in outputs.items():
        h, w = len(pic), len(pic[0])
        if any(len(r) != w for r in pic):
            print(f"{rel}: ragged rows")
            failed = True
            continue
        n = components(pic)
        if n != 1:
            print(f"{rel}: {n} separate pieces, expected one")
            failed = True
        write_png(IMAGE_DIR / rel, pic)
        print(f"{rel}: {w}x{h}")

    if "--preview" in argv:
        preview(list(outputs.values()), Path(argv[argv.index("--preview") + 1]))
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
