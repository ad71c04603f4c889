#!/usr/bin/env python3
"""Draws the game's icon (packaging/linux/sortie.png, 256x256): a gun sight over a dusk sky and a dark
ground, as the player sees the world down the barrel. Standard library only; the same bytes on every run."""
import math
import os
import struct
import zlib

SIZE = 256


def pixel(x, y):
    cx = cy = (SIZE - 1) / 2
    dx, dy = x - cx, y - cy
    r = math.hypot(dx, dy)
    # Rounded square: outside it stays clear.
    corner = 40
    qx = max(abs(dx) - (SIZE / 2 - corner), 0)
    qy = max(abs(dy) - (SIZE / 2 - corner), 0)
    edge = math.hypot(qx, qy) - corner
    if edge > 0.5:
        return (0, 0, 0, 0)
    alpha = 255 if edge < -0.5 else int(255 * (0.5 - edge))
    # Sky above the horizon, ground below.
    if y < SIZE * 0.62:
        t = y / (SIZE * 0.62)
        col = (int(40 + 190 * t), int(60 + 90 * t), int(110 - 40 * t))
    else:
        t = (y - SIZE * 0.62) / (SIZE * 0.38)
        col = (int(40 - 20 * t), int(46 - 22 * t), int(38 - 18 * t))
    # The sight: a ring, a cross with a gap and a dot, in bright green.
    green = (80, 240, 120)
    ring = abs(r - 78) < 6
    cross = (abs(dx) < 4 and 22 < abs(dy) < 110) or (abs(dy) < 4 and 22 < abs(dx) < 110)
    dot = r < 7
    if ring or cross or dot:
        col = green
    return col + (alpha,)


def png(path, width, height, rows):
    raw = b"".join(b"\x00" + bytes(v for p in row for v in p) for row in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    out = os.path.join(here, "..", "packaging", "linux", "sortie.png")
    png(out, SIZE, SIZE, [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)])


if __name__ == "__main__":
    main()
