#!/usr/bin/env python3
"""Synthesises the game's sound effects and its music loop as 16-bit mono WAV files in content/Sounds.

Standard library only. Every sound is made here from sine waves, filtered noise and envelopes, with a fixed
random seed, so running the script again writes the same files.

    python3 tools/sounds/make_sounds.py
"""

import math
import random
import struct
import wave
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
OUT = ROOT / "content" / "Sounds"
RATE = 22050


def write(name, samples, peak=0.9):
    top = max(1e-9, max(abs(s) for s in samples))
    scale = peak / top
    OUT.mkdir(parents=True, exist_ok=True)
    with wave.open(str(OUT / f"{name}.wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * scale)) * 32767)) for s in samples))


def n(seconds):
    return int(seconds * RATE)


def env(i, total, attack=0.005, decay=None):
    """Fast attack, exponential fall to silence at the end."""
    t = i / RATE
    a = min(1.0, t / attack) if attack > 0 else 1.0
    d = math.exp(-t / decay) if decay else 1.0
    tail = min(1.0, (total - i) / (0.004 * RATE))
    return a * d * tail


def tone(freq, seconds, decay, glide=0.0, harmonics=((1, 1.0),)):
    total = n(seconds)
    out, phase = [], 0.0
    for i in range(total):
        f = freq * (1 + glide * i / total)
        phase += 2 * math.pi * f / RATE
        s = sum(a * math.sin(phase * k) for k, a in harmonics)
        out.append(s * env(i, total, decay=decay))
    return out


def noise(seconds, decay, smooth, rng):
    """Noise through a one-pole low-pass: smooth near 1 is dull, near 0 is bright."""
    total = n(seconds)
    out, y = [], 0.0
    for i in range(total):
        y = smooth * y + (1 - smooth) * rng.uniform(-1, 1)
        out.append(y * env(i, total, attack=0.001, decay=decay))
    return out


def mix(*parts):
    length = max(len(p) for _, p in parts)
    out = [0.0] * length
    for gain, p in parts:
        for i, s in enumerate(p):
            out[i] += gain * s
    return out


def delayed(seconds, samples):
    return [0.0] * n(seconds) + samples


def main():
    rng = random.Random(12)
    # A soft wooden knock under the finger.
    write("tap", mix((1.0, tone(520, 0.09, 0.025, glide=-0.35, harmonics=((1, 1.0), (2, 0.3)))), (0.5, noise(0.05, 0.012, 0.5, rng))), 0.8)
    # Tiles coming free: a short bright clatter.
    write("loose", mix((0.8, noise(0.12, 0.03, 0.2, rng)), (0.6, tone(900, 0.08, 0.02, glide=0.2)), (0.4, delayed(0.03, tone(1250, 0.06, 0.015)))), 0.7)
    # A shape breaking in two: a dull crack with a falling body.
    write("split", mix((1.0, noise(0.25, 0.05, 0.6, rng)), (0.8, tone(180, 0.25, 0.07, glide=-0.4, harmonics=((1, 1.0), (3, 0.25))))), 0.85)
    # The gear grinding one tile: a quick gritty buzz (the game varies its pitch and keeps it quiet).
    grit = noise(0.09, 0.03, 0.35, rng)
    write("grind", [s * (0.6 + 0.4 * math.sin(2 * math.pi * 140 * i / RATE)) for i, s in enumerate(grit)], 0.6)
    # A coin: two bright chimes a fifth apart (the game raises its pitch along the coin streak).
    bell = ((1, 1.0), (2.76, 0.25), (5.4, 0.08))
    write("coin", mix((0.8, tone(1320, 0.3, 0.09, harmonics=bell)), (0.7, delayed(0.055, tone(1980, 0.3, 0.1, harmonics=bell)))), 0.7)
    # A button: a round click.
    write("button", mix((1.0, tone(700, 0.07, 0.018, glide=0.3)), (0.3, noise(0.02, 0.006, 0.3, rng))), 0.75)
    # A dialog opening: a soft rising swish.
    total = n(0.28)
    swish = noise(0.28, 10, 0.75, rng)
    swish = [s * math.sin(math.pi * i / total) for i, s in enumerate(swish)]
    write("dialog", mix((0.7, swish), (0.6, tone(440, 0.28, 0.2, glide=0.5))), 0.6)
    # The win: a bright major arpeggio ending on a held chord.
    notes = [523.25, 659.25, 783.99, 1046.5]
    parts = [(0.7, delayed(0.09 * k, tone(f, 1.1 - 0.09 * k, 0.35, harmonics=((1, 1.0), (2, 0.2))))) for k, f in enumerate(notes)]
    write("win", mix(*parts), 0.8)
    write("music", music(), 0.5)


def midi(m):
    return 440.0 * 2 ** ((m - 69) / 12)


# The music: 28 bars of 4 beats at 96 per minute (70 s) in C major, soft chords with a bass and a pluck melody.
# Chords are the bar's three notes (MIDI numbers); a melody note is (beat in the bar, MIDI number, beats).
BPM = 96
C, AM, F, G, EM, DM = (60, 64, 67), (57, 60, 64), (53, 57, 60), (55, 59, 62), (52, 55, 59), (50, 53, 57)
THEME = [
    [(0, 79, 1), (1, 76, 1), (2, 74, 1), (3, 76, 1)],
    [(0, 72, 1), (1, 74, 1), (2, 76, 2)],
    [(0, 76, 1), (1, 72, 1), (2, 69, 1), (3, 72, 1)],
    [(0, 67, 1), (1, 69, 1), (2, 72, 2)],
]
ANSWER = [
    [(0, 79, 1), (1, 81, 1), (2, 79, 1), (3, 76, 1)],
    [(0, 74, 1), (1, 76, 1), (2, 72, 2)],
    [(0, 72, 1), (1, 69, 1), (2, 72, 1), (3, 74, 1)],
    [(0, 71, 1), (1, 74, 1), (2, 67, 2)],
]
BRIDGE = [
    [(0, 72, 2), (2, 69, 2)],
    [(0, 71, 2), (2, 74, 2)],
    [(0, 76, 3), (3, 74, 1)],
    [(0, 72, 2), (2, 76, 2)],
    [(0, 77, 2), (2, 76, 1), (3, 74, 1)],
    [(0, 74, 2), (2, 71, 2)],
    [(0, 72, 4)],
    [(0, 76, 1), (1, 79, 1), (2, 76, 1), (3, 74, 1)],
]
RETURN = [
    [(0, 79, 1), (1, 76, 0.5), (1.5, 74, 0.5), (2, 76, 1), (3, 79, 1)],
    [(0, 72, 1), (1, 74, 0.5), (1.5, 76, 0.5), (2, 76, 2)],
    [(0, 76, 1), (1, 72, 1), (2, 69, 0.5), (2.5, 72, 0.5), (3, 74, 1)],
    [(0, 71, 1), (1, 74, 1), (2, 79, 2)],
    [(0, 79, 1), (1, 81, 1), (2, 79, 1), (3, 76, 1)],
    [(0, 74, 1), (1, 76, 1), (2, 72, 2)],
    [(0, 72, 1), (1, 69, 1), (2, 72, 1), (3, 74, 1)],
    [(0, 71, 2), (2, 67, 2)],
]
TURN = [
    [(0, 69, 2), (2, 72, 2)],
    [(0, 69, 4)],
    [(0, 71, 2), (2, 74, 2)],
    [(0, 74, 1), (1, 71, 1), (2, 67, 2)],
]
SONG = (
    list(zip([C, AM, F, G] * 2, THEME + ANSWER))
    + list(zip([F, G, EM, AM, F, G, C, C], BRIDGE))
    + list(zip([C, AM, F, G] * 2, RETURN))
    + list(zip([AM, F, DM, G], TURN))
)


def music():
    """The song above as one seamless loop: every note rings on past its bar, and what rings past the end of the loop
    is heard at its start, so the join sounds like any other bar line and no bar falls silent."""
    beat = 60 / BPM
    bar = n(4 * beat)
    total = bar * len(SONG)
    out = [0.0] * total

    def add(start, samples, gain):
        for i, s in enumerate(samples):
            out[(start + i) % total] += gain * s

    for b, (chord, melody) in enumerate(SONG):
        start = b * bar
        for m in chord:
            add(start, pad(midi(m), bar), 0.12)
        add(start, pad(midi(chord[0] - 12), bar, bright=0.1), 0.14)
        for at, m, beats in melody:
            add(start + n(at * beat), tone(midi(m), beat * (beats + 0.4), 0.22 * min(beats, 2), harmonics=((1, 1.0), (2, 0.35), (3, 0.1))), 0.22)
    return out


def pad(freq, length, bright=0.3):
    """A held chord note: a slow swell, held through the bar, fading out over the next bar's first beats."""
    attack, release = n(0.35), n(1.2)
    out = []
    for i in range(length + release):
        t = i / RATE
        level = min(1.0, i / attack) if i < length else 1.0 - (i - length) / release
        level = level * level * (3 - 2 * level)
        out.append(level * (math.sin(2 * math.pi * freq * t) + bright * math.sin(4 * math.pi * freq * t)))
    return out


if __name__ == "__main__":
    main()
