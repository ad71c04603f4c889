#!/usr/bin/env python3
"""Writes the pictures and sounds of the objective and mission levels into content/.

Everything is drawn and synthesised here from plain numbers, so the files are ours and can be made again:

    python3 tools/make_objective_assets.py

Standard library only: PNGs through zlib and struct, WAVs through the wave module. The output is the same on
every run (the noise is seeded), so re-running it leaves git with nothing to commit.
"""

import math
import random
import struct
import wave
import zlib
from pathlib import Path

CONTENT = Path(__file__).resolve().parent.parent / "content"
RATE = 22050


# --- pictures -------------------------------------------------------------------------------------------

def write_png(path, width, height, pixel):
    """pixel(x, y) -> (r, g, b, a) with channels 0..255; written as 8-bit RGBA."""
    rows = bytearray()
    for y in range(height):
        rows.append(0)  # filter: none
        for x in range(width):
            rows.extend(pixel(x, y))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
    png += chunk(b"IEND", b"")
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_bytes(png)


def inside_rounded(x, y, left, top, right, bottom, radius):
    cx = min(max(x, left + radius), right - radius)
    cy = min(max(y, top + radius), bottom - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def keycard_icon(x, y):
    """The HUD icon: a blue access card seen from the front, white rim, dark stripe, gold chip."""
    px, py = x + 0.5, y + 0.5
    if not inside_rounded(px, py, 3, 12, 61, 52, 6):
        return (0, 0, 0, 0)
    if not inside_rounded(px, py, 5, 14, 59, 50, 4.5):
        return (236, 242, 250, 255)
    if 20 <= py < 28:
        return (24, 28, 36, 255)
    if 10 <= px < 22 and 33 <= py < 43:
        shade = 210 if (int(px) + int(py)) % 4 else 170
        return (shade, 170, 60, 255)
    if 28 <= px < 54 and 35 <= py < 37 or 28 <= px < 46 and 40 <= py < 42:
        return (190, 214, 245, 255)
    light = int(40 * (1 - py / 64))
    return (43 + light, 111 + light, 214, 255)


# --- sounds ---------------------------------------------------------------------------------------------

def write_wav(path, samples):
    path.parent.mkdir(parents=True, exist_ok=True)
    with wave.open(str(path), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32000)) for s in samples))


def tone(freq, seconds, volume=0.5, shape="sine", attack=0.005, decay=None):
    n = int(RATE * seconds)
    out = []
    for i in range(n):
        t = i / RATE
        phase = (freq * t) % 1.0
        if shape == "sine":
            v = math.sin(2 * math.pi * phase)
        elif shape == "triangle":
            v = 4 * abs(phase - 0.5) - 1
        else:  # square, softened
            v = math.tanh(6 * math.sin(2 * math.pi * phase))
        env = min(1.0, t / attack) if attack > 0 else 1.0
        env *= math.exp(-t / decay) if decay else min(1.0, (seconds - t) / 0.01)
        out.append(v * env * volume)
    return out


def noise(seconds, volume, decay, rng):
    n = int(RATE * seconds)
    return [(rng.random() * 2 - 1) * volume * math.exp(-(i / RATE) / decay) for i in range(n)]


def silence(seconds):
    return [0.0] * int(RATE * seconds)


def mix(*tracks):
    n = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(n)]


def keycard_pickup():
    return tone(880, 0.07, 0.45) + silence(0.015) + tone(1320, 0.11, 0.45, decay=0.06)


def civilian_rescue():
    notes = [523.25, 659.25, 783.99, 1046.5]
    out = []
    for i, f in enumerate(notes):
        out += tone(f, 0.09 if i < 3 else 0.3, 0.4, "triangle", decay=None if i < 3 else 0.12)
    return out


def bomb_defuse(rng):
    out = []
    for f in (1200, 1000, 800):
        out += tone(f, 0.06, 0.35, "square") + silence(0.05)
    click = mix(noise(0.03, 0.6, 0.006, rng), tone(160, 0.12, 0.5, decay=0.03))
    return out + click + silence(0.05) + tone(600, 0.25, 0.3, decay=0.1)


def briefcase_pickup(rng):
    thump = mix(tone(90, 0.18, 0.7, decay=0.05), noise(0.05, 0.25, 0.01, rng))
    latch = noise(0.02, 0.5, 0.004, rng)
    return thump + silence(0.06) + latch + silence(0.05) + latch


def main():
    rng = random.Random(1603)
    write_png(CONTENT / "textures" / "keycard-icon.png", 64, 64, keycard_icon)
    write_wav(CONTENT / "sounds" / "keycard-pickup.wav", keycard_pickup())
    write_wav(CONTENT / "sounds" / "civilian-rescue.wav", civilian_rescue())
    write_wav(CONTENT / "sounds" / "bomb-defuse.wav", bomb_defuse(rng))
    write_wav(CONTENT / "sounds" / "briefcase-pickup.wav", briefcase_pickup(rng))


if __name__ == "__main__":
    main()
