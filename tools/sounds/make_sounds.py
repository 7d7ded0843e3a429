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


def music():
    """A calm loop of 16 beats: soft chords with a gentle pluck melody over them, seamless at the join."""
    bpm = 96
    beat = 60 / bpm
    total = n(16 * beat)
    out = [0.0] * total
    chords = [(261.63, 329.63, 392.0), (220.0, 261.63, 329.63), (174.61, 220.0, 261.63), (196.0, 246.94, 293.66)]
    for c, chord in enumerate(chords):
        start = n(4 * beat * c)
        length = n(4 * beat)
        for f in chord:
            for i in range(length):
                t = i / RATE
                # Swell in and out within the bar so the bars join softly (and the loop end meets its start).
                shape = math.sin(math.pi * i / length) ** 2
                out[start + i] += 0.18 * shape * (math.sin(2 * math.pi * f * t) + 0.3 * math.sin(2 * math.pi * 2 * f * t))
    melody = [784, 659, 587, 659, 523, 587, 659, 0, 659, 523, 440, 523, 392, 440, 523, 0]
    for k, f in enumerate(melody):
        if f == 0:
            continue
        pluck = tone(f, beat * 0.9, 0.22, harmonics=((1, 1.0), (2, 0.35), (3, 0.1)))
        start = n(k * beat)
        for i, s in enumerate(pluck):
            if start + i < total:
                out[start + i] += 0.22 * s
    return out


if __name__ == "__main__":
    main()
