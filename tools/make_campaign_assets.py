#!/usr/bin/env python3
"""Writes the campaign's pictures, sounds and music into content/.

Surfaces (walls, floors, crates), the item icons, the lock picture, the story slides with their text,
the controls and loading pictures, the fade, the sounds of doors, shots, pickups and subtitles, and the
two music loops (menus, levels). Everything is drawn and synthesised here from plain numbers:

    python3 tools/make_campaign_assets.py

Standard library only. The output is the same on every run (noise is seeded), so re-running it leaves git
with nothing to commit. The slides' text is set in the small block font below, drawn for this game.
"""

import math
import random
import struct
import zlib
from pathlib import Path

from make_objective_assets import CONTENT, RATE, mix, noise, silence, tone, write_wav

# --- canvas ---------------------------------------------------------------------------------------------


class Canvas:
    """An RGBA picture in a bytearray; shapes are filled with plain arithmetic, alpha-blended."""

    def __init__(self, width, height, fill=(0, 0, 0, 0)):
        self.w, self.h = width, height
        self.px = bytearray(bytes(fill) * (width * height))

    def blend(self, x, y, color):
        if not (0 <= x < self.w and 0 <= y < self.h):
            return
        r, g, b, a = color
        i = (y * self.w + x) * 4
        if a >= 255:
            self.px[i:i + 4] = bytes((r, g, b, 255))
            return
        da = self.px[i + 3]
        k = a / 255
        self.px[i] = int(self.px[i] * (1 - k) + r * k)
        self.px[i + 1] = int(self.px[i + 1] * (1 - k) + g * k)
        self.px[i + 2] = int(self.px[i + 2] * (1 - k) + b * k)
        self.px[i + 3] = min(255, int(da + a * (1 - da / 255)))

    def rect(self, x0, y0, x1, y1, color):
        x0, y0 = max(0, int(x0)), max(0, int(y0))
        x1, y1 = min(self.w, int(x1)), min(self.h, int(y1))
        if x1 <= x0 or y1 <= y0:
            return
        if color[3] >= 255:
            row = bytes(color[:3]) + b"\xff"
            for y in range(y0, y1):
                i = (y * self.w + x0) * 4
                self.px[i:i + (x1 - x0) * 4] = row * (x1 - x0)
            return
        for y in range(y0, y1):
            for x in range(x0, x1):
                self.blend(x, y, color)

    def vgradient(self, x0, y0, x1, y1, top, bottom):
        for y in range(int(y0), int(y1)):
            t = (y - y0) / max(1, (y1 - y0 - 1))
            c = tuple(int(top[k] + (bottom[k] - top[k]) * t) for k in range(3)) + (255,)
            self.rect(x0, y, x1, y + 1, c)

    def circle(self, cx, cy, radius, color):
        for y in range(int(cy - radius), int(cy + radius) + 1):
            dy = y + 0.5 - cy
            if dy * dy > radius * radius:
                continue
            half = math.sqrt(radius * radius - dy * dy)
            self.rect(round(cx - half), y, round(cx + half), y + 1, color)

    def polygon(self, points, color):
        ys = [p[1] for p in points]
        for y in range(int(min(ys)), int(max(ys)) + 1):
            yc = y + 0.5
            xs = []
            for (xa, ya), (xb, yb) in zip(points, points[1:] + points[:1]):
                if (ya <= yc < yb) or (yb <= yc < ya):
                    xs.append(xa + (yc - ya) * (xb - xa) / (yb - ya))
            xs.sort()
            for a, b in zip(xs[0::2], xs[1::2]):
                self.rect(round(a), y, round(b), y + 1, color)

    def save(self, path):
        rows = bytearray()
        stride = self.w * 4
        for y in range(self.h):
            rows.append(0)
            rows.extend(self.px[y * stride:(y + 1) * stride])

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

        png = b"\x89PNG\r\n\x1a\n"
        png += chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(rows), 9))
        png += chunk(b"IEND", b"")
        path.parent.mkdir(parents=True, exist_ok=True)
        path.write_bytes(png)


# --- block font: 5 x 7 cells, capitals only (lower case is set in capitals) ----------------------------

GLYPHS = {
    "A": ".###.|#...#|#...#|#####|#...#|#...#|#...#", "B": "####.|#...#|#...#|####.|#...#|#...#|####.",
    "C": ".###.|#...#|#....|#....|#....|#...#|.###.", "D": "####.|#...#|#...#|#...#|#...#|#...#|####.",
    "E": "#####|#....|#....|####.|#....|#....|#####", "F": "#####|#....|#....|####.|#....|#....|#....",
    "G": ".###.|#...#|#....|#.###|#...#|#...#|.####", "H": "#...#|#...#|#...#|#####|#...#|#...#|#...#",
    "I": ".###.|..#..|..#..|..#..|..#..|..#..|.###.", "J": "..###|...#.|...#.|...#.|...#.|#..#.|.##..",
    "K": "#...#|#..#.|#.#..|##...|#.#..|#..#.|#...#", "L": "#....|#....|#....|#....|#....|#....|#####",
    "M": "#...#|##.##|#.#.#|#.#.#|#...#|#...#|#...#", "N": "#...#|##..#|#.#.#|#..##|#...#|#...#|#...#",
    "O": ".###.|#...#|#...#|#...#|#...#|#...#|.###.", "P": "####.|#...#|#...#|####.|#....|#....|#....",
    "Q": ".###.|#...#|#...#|#...#|#.#.#|#..#.|.##.#", "R": "####.|#...#|#...#|####.|#.#..|#..#.|#...#",
    "S": ".####|#....|#....|.###.|....#|....#|####.", "T": "#####|..#..|..#..|..#..|..#..|..#..|..#..",
    "U": "#...#|#...#|#...#|#...#|#...#|#...#|.###.", "V": "#...#|#...#|#...#|#...#|#...#|.#.#.|..#..",
    "W": "#...#|#...#|#...#|#.#.#|#.#.#|#.#.#|.#.#.", "X": "#...#|#...#|.#.#.|..#..|.#.#.|#...#|#...#",
    "Y": "#...#|#...#|.#.#.|..#..|..#..|..#..|..#..", "Z": "#####|....#|...#.|..#..|.#...|#....|#####",
    "0": ".###.|#...#|#..##|#.#.#|##..#|#...#|.###.", "1": "..#..|.##..|..#..|..#..|..#..|..#..|.###.",
    "2": ".###.|#...#|....#|...#.|..#..|.#...|#####", "3": "####.|....#|....#|.###.|....#|....#|####.",
    "4": "...#.|..##.|.#.#.|#..#.|#####|...#.|...#.", "5": "#####|#....|####.|....#|....#|#...#|.###.",
    "6": ".###.|#....|#....|####.|#...#|#...#|.###.", "7": "#####|....#|...#.|..#..|.#...|.#...|.#...",
    "8": ".###.|#...#|#...#|.###.|#...#|#...#|.###.", "9": ".###.|#...#|#...#|.####|....#|....#|.###.",
    ".": ".....|.....|.....|.....|.....|.##..|.##..", ",": ".....|.....|.....|.....|.##..|..#..|.#...",
    "!": "..#..|..#..|..#..|..#..|..#..|.....|..#..", "?": ".###.|#...#|....#|...#.|..#..|.....|..#..",
    "'": "..#..|..#..|.#...|.....|.....|.....|.....", "-": ".....|.....|.....|.###.|.....|.....|.....",
    ":": ".....|.##..|.##..|.....|.##..|.##..|.....", "/": "....#|....#|...#.|..#..|.#...|#....|#....",
    "(": "...#.|..#..|.#...|.#...|.#...|..#..|...#.", ")": ".#...|..#..|...#.|...#.|...#.|..#..|.#...",
    "+": ".....|..#..|..#..|#####|..#..|..#..|.....", " ": ".....|.....|.....|.....|.....|.....|.....",
}


def text_width(text, scale):
    return len(text) * 6 * scale - scale


def draw_text(canvas, x, y, text, scale, color, shadow=True):
    """Draws one line with its top-left corner at (x, y); each font pixel is scale x scale."""
    for pass_color, off in (((0, 0, 0, 170), scale // 2 or 1), (color, 0)) if shadow else ((color, 0),):
        cx = x
        for ch in text.upper():
            rows = GLYPHS.get(ch, GLYPHS["?"]).split("|")
            for gy, row in enumerate(rows):
                for gx, bit in enumerate(row):
                    if bit == "#":
                        canvas.rect(cx + gx * scale + off, y + gy * scale + off,
                                    cx + (gx + 1) * scale + off, y + (gy + 1) * scale + off, pass_color)
            cx += 6 * scale


def draw_centred(canvas, y, text, scale, color):
    draw_text(canvas, (canvas.w - text_width(text, scale)) // 2, y, text, scale, color)


# --- surfaces (light and neutral: a scene's colour tints them) -----------------------------------------

def surface(name, size, painter, rng):
    c = Canvas(size, size, (255, 255, 255, 255))
    painter(c, rng)
    c.save(CONTENT / "textures" / f"{name}.png")


def speckle(c, rng, amount, low, high):
    for _ in range(amount):
        x, y = rng.randrange(c.w), rng.randrange(c.h)
        v = rng.randrange(low, high)
        c.rect(x, y, x + 1, y + 1, (v, v, v, 255))


def concrete(c, rng):
    c.rect(0, 0, c.w, c.h, (214, 214, 210, 255))
    speckle(c, rng, 1400, 170, 240)
    for y in (0, 63):  # panel seams every 2 m at tiling 0.5
        c.rect(0, y, c.w, y + 1, (150, 150, 148, 255))
    c.rect(0, 0, 1, c.h, (150, 150, 148, 255))
    for hx, hy in ((8, 8), (55, 8), (8, 55), (55, 55)):
        c.circle(hx, hy, 1.6, (160, 160, 156, 255))


def brick(c, rng):
    c.rect(0, 0, c.w, c.h, (196, 190, 182, 255))  # mortar
    for row in range(8):
        off = 0 if row % 2 == 0 else 8
        for col in range(-1, 4):
            x0 = col * 16 + off
            v = rng.randrange(200, 250)
            c.rect(x0 + 1, row * 8 + 1, x0 + 15, row * 8 + 7, (v, int(v * 0.78), int(v * 0.66), 255))
    speckle(c, rng, 300, 150, 200)


def floor_tiles(c, rng):
    for ty in range(4):
        for tx in range(4):
            v = 236 if (tx + ty) % 2 == 0 else 214
            c.rect(tx * 16, ty * 16, tx * 16 + 16, ty * 16 + 16, (v, v, v, 255))
    for k in range(0, 64, 16):
        c.rect(k, 0, k + 1, 64, (160, 160, 160, 255))
        c.rect(0, k, 64, k + 1, (160, 160, 160, 255))
    speckle(c, rng, 200, 190, 240)


def planks(c, rng):
    for p in range(4):
        v = rng.randrange(205, 245)
        c.rect(0, p * 16, 64, p * 16 + 16, (v, int(v * 0.86), int(v * 0.7), 255))
        c.rect(0, p * 16, 64, p * 16 + 1, (120, 95, 70, 255))
        joint = rng.randrange(8, 56)
        c.rect(joint, p * 16, joint + 1, p * 16 + 16, (120, 95, 70, 255))
        for _ in range(6):
            y = p * 16 + rng.randrange(2, 15)
            x = rng.randrange(0, 40)
            c.rect(x, y, x + rng.randrange(8, 24), y + 1, (int(v * 0.8), int(v * 0.68), int(v * 0.55), 255))


def crate(c, rng):
    c.rect(0, 0, 64, 64, (226, 196, 150, 255))
    for p in range(1, 4):
        c.rect(0, p * 16, 64, p * 16 + 1, (150, 118, 80, 255))
    edge = (170, 136, 92, 255)
    c.rect(0, 0, 64, 6, edge)
    c.rect(0, 58, 64, 64, edge)
    c.rect(0, 0, 6, 64, edge)
    c.rect(58, 0, 64, 64, edge)
    for i in range(52):  # the diagonal brace
        c.rect(6 + i, 6 + i, 12 + i, 7 + i, edge)
    speckle(c, rng, 150, 160, 220)


def metal(c, rng):
    c.vgradient(0, 0, 64, 64, (232, 236, 240), (196, 202, 210))
    c.rect(0, 31, 64, 33, (150, 156, 166, 255))
    c.rect(31, 0, 33, 64, (150, 156, 166, 255))
    for x, y in ((5, 5), (58, 5), (5, 58), (58, 58), (26, 26), (37, 37), (26, 37), (37, 26)):
        c.circle(x, y, 1.8, (140, 146, 156, 255))
    for _ in range(40):
        y = rng.randrange(64)
        c.rect(0, y, 64, y + 1, (222, 226, 232, 120))


def hazard(c, rng):
    for y in range(64):
        for x in range(64):
            band = ((x + y) // 16) % 2
            c.px[(y * 64 + x) * 4:(y * 64 + x) * 4 + 4] = bytes((250, 200, 40, 255) if band else (40, 40, 40, 255))


# --- item icons and the lock (64 x 64, transparent around the figure) ---------------------------------

def icon_pda():
    c = Canvas(64, 64)
    c.rect(16, 4, 48, 60, (40, 44, 52, 255))
    c.rect(18, 6, 46, 58, (78, 86, 98, 255))
    c.rect(21, 10, 43, 36, (120, 220, 170, 255))
    for y in (15, 20, 25, 30):
        c.rect(24, y, 24 + (18 if y != 25 else 11), y + 2, (30, 90, 60, 255))
    for i, x in enumerate((22, 30, 38)):
        c.rect(x, 41, x + 5, 46, (200, 206, 214, 255))
        c.rect(x, 49, x + 5, 54, (200, 206, 214, 255) if i != 1 else (240, 90, 70, 255))
    return c


def icon_teddy():
    c = Canvas(64, 64)
    fur, dark, snout = (170, 112, 60, 255), (110, 70, 36, 255), (222, 186, 140, 255)
    c.circle(18, 14, 7, fur)
    c.circle(46, 14, 7, fur)
    c.circle(18, 14, 3.5, dark)
    c.circle(46, 14, 3.5, dark)
    c.circle(32, 42, 17, fur)   # body
    c.circle(32, 22, 14, fur)   # head
    c.circle(32, 27, 6, snout)
    c.circle(32, 25, 2.2, (30, 20, 14, 255))
    c.circle(26, 19, 2, (30, 20, 14, 255))
    c.circle(38, 19, 2, (30, 20, 14, 255))
    c.circle(32, 46, 8, snout)
    c.circle(15, 52, 6, fur)
    c.circle(49, 52, 6, fur)
    c.rect(24, 35, 40, 38, (200, 40, 50, 255))  # ribbon
    return c


def icon_bomb():
    c = Canvas(64, 64)
    c.rect(8, 22, 56, 52, (59, 64, 48, 255))
    c.rect(10, 24, 54, 50, (78, 84, 62, 255))
    c.rect(20, 28, 44, 40, (18, 20, 22, 255))
    draw_text(c, 22, 30, "0:3", 1, (255, 60, 40, 255), shadow=False)
    c.rect(12, 18, 14, 24, (180, 40, 30, 255))
    c.rect(50, 18, 52, 24, (40, 80, 180, 255))
    c.circle(32, 46, 2.5, (255, 50, 30, 255))
    return c


def icon_briefcase():
    c = Canvas(64, 64)
    c.rect(22, 12, 42, 16, (46, 28, 16, 255))
    c.rect(22, 12, 26, 22, (46, 28, 16, 255))
    c.rect(38, 12, 42, 22, (46, 28, 16, 255))
    c.rect(6, 20, 58, 54, (107, 68, 36, 255))
    c.rect(6, 34, 58, 36, (70, 44, 24, 255))
    c.rect(14, 30, 20, 36, (201, 164, 74, 255))
    c.rect(44, 30, 50, 36, (201, 164, 74, 255))
    return c


def icon_civilian():
    c = Canvas(64, 64)
    c.circle(32, 16, 10, (233, 195, 155, 255))
    c.polygon([(14, 60), (18, 32), (46, 32), (50, 60)], (217, 139, 43, 255))
    c.circle(32, 34, 14, (217, 139, 43, 255))
    return c


def lock_picture():
    """Drawn over the end of a locked level's button: a padlock on a dark badge."""
    c = Canvas(64, 64)
    c.circle(32, 32, 31, (10, 12, 16, 220))
    shackle = (200, 206, 214, 255)
    c.circle(32, 24, 12, shackle)
    c.circle(32, 24, 7.5, (10, 12, 16, 255))
    c.rect(24, 24, 40, 30, (10, 12, 16, 255))
    c.rect(18, 27, 46, 52, (236, 188, 64, 255))
    c.rect(18, 27, 46, 30, (255, 218, 110, 255))
    c.circle(32, 37, 3.5, (60, 44, 10, 255))
    c.rect(31, 37, 34, 46, (60, 44, 10, 255))
    return c


def button_picture():
    """The face of a level button: a steel plate with a lighter top edge."""
    c = Canvas(128, 64)
    c.vgradient(0, 0, 128, 64, (66, 92, 120), (36, 50, 68))
    c.rect(0, 0, 128, 3, (140, 180, 220, 255))
    c.rect(0, 61, 128, 64, (18, 24, 32, 255))
    c.rect(0, 0, 2, 64, (90, 120, 150, 255))
    c.rect(126, 0, 128, 64, (18, 24, 32, 255))
    return c


# --- full-screen pictures (640 x 360, drawn stretched) ------------------------------------------------

W, H = 640, 360
INK = (255, 244, 214, 255)
ACCENT = (255, 196, 60, 255)


def backdrop(kind, rng):
    c = Canvas(W, H, (0, 0, 0, 255))
    if kind == "city-night":
        c.vgradient(0, 0, W, H, (12, 18, 40), (52, 40, 70))
        for _ in range(90):
            c.rect(*(lambda x, y: (x, y, x + 1, y + 1))(rng.randrange(W), rng.randrange(150)), (220, 220, 255, 255))
        # Low behind the towers, clear of the band where the slides' text sits.
        c.circle(596, 168, 16, (240, 236, 210, 255))
        x = 0
        while x < W:
            bw, bh = rng.randrange(30, 70), rng.randrange(80, 200)
            c.rect(x, H - 90 - bh, x + bw, H - 90, (18, 20, 30, 255))
            for wy in range(H - 85 - bh, H - 100, 14):
                for wx in range(x + 5, x + bw - 6, 11):
                    if rng.random() < 0.35:
                        c.rect(wx, wy, wx + 5, wy + 7, (255, 214, 120, 255))
            x += bw + rng.randrange(2, 10)
    elif kind == "lab":
        c.vgradient(0, 0, W, H, (30, 44, 52), (12, 18, 22))
        c.rect(0, 200, W, H, (40, 48, 54, 255))
        for x in range(40, W, 120):
            c.rect(x, 120, x + 80, 200, (70, 90, 100, 255))
            c.rect(x + 8, 128, x + 72, 160, (90, 230, 200, 255))
            c.circle(x + 40, 100, 18, (110, 200, 255, 120))
        c.rect(0, 40, W, 48, (200, 230, 255, 255))
    elif kind == "harbour":
        c.vgradient(0, 0, W, 200, (250, 160, 90), (120, 70, 90))
        c.circle(320, 200, 40, (255, 220, 140, 255))
        c.vgradient(0, 200, W, H, (30, 50, 80), (10, 20, 36))
        for k in range(6):  # the sun's glitter on the water
            c.rect(300 - k * 6, 206 + k * 9, 340 + k * 6, 208 + k * 9, (255, 210, 140, 150))
        c.rect(0, 200, W, 201, (255, 220, 160, 255))
        for x, hgt in ((80, 150), (480, 170)):  # cranes
            c.rect(x, 200 - hgt, x + 8, 200, (30, 24, 30, 255))
            c.rect(x - 40, 200 - hgt, x + 90, 200 - hgt + 6, (30, 24, 30, 255))
            c.rect(x + 70, 200 - hgt, x + 72, 200 - hgt + 60, (30, 24, 30, 255))
        for x in range(150, 420, 44):  # containers
            col = rng.choice([(160, 50, 40), (40, 90, 140), (60, 120, 60), (170, 120, 40)])
            c.rect(x, 168, x + 40, 200, col + (255,))
    elif kind == "town":
        c.vgradient(0, 0, W, H, (150, 190, 230), (230, 220, 200))
        c.circle(600, 196, 20, (255, 240, 180, 255))  # low in the east, clear of the text band
        for x in range(-20, W, 110):
            hgt = rng.randrange(90, 140)
            wall = rng.choice([(200, 160, 120), (180, 140, 110), (210, 190, 150)])
            c.rect(x, H - 100 - hgt, x + 96, H - 100, wall + (255,))
            c.polygon([(x - 6, H - 100 - hgt), (x + 48, H - 140 - hgt), (x + 102, H - 100 - hgt)], (140, 60, 50, 255))
            for wx in (x + 14, x + 58):
                c.rect(wx, H - 80 - hgt + 30, wx + 22, H - 80 - hgt + 58, (70, 90, 110, 255))
        c.rect(0, H - 100, W, H, (120, 110, 100, 255))
    elif kind == "siege":
        c.vgradient(0, 0, W, H, (60, 30, 20), (20, 12, 10))
        for _ in range(14):
            x = rng.randrange(W)
            c.circle(x, rng.randrange(150, 260), rng.randrange(30, 70), (70, 50, 40, 110))
        x = 0
        while x < W:
            bw, bh = rng.randrange(40, 90), rng.randrange(40, 150)
            c.polygon([(x, H - 80), (x, H - 80 - bh), (x + bw * 0.6, H - 80 - bh + rng.randrange(0, 30)), (x + bw, H - 80 - bh // 2), (x + bw, H - 80)], (24, 16, 14, 255))
            x += bw
        c.rect(0, H - 80, W, H, (30, 20, 16, 255))
        for _ in range(6):  # fires in the rubble: a glow, a flame, a hot core
            fx, size = rng.randrange(20, W - 20), rng.randrange(10, 20)
            c.circle(fx, H - 84, size * 2.2, (255, 120, 30, 40))
            c.polygon([(fx - size, H - 80), (fx, H - 80 - size * 3), (fx + size, H - 80)], (255, 120, 30, 230))
            c.polygon([(fx - size / 2, H - 80), (fx, H - 80 - size * 1.6), (fx + size / 2, H - 80)], (255, 220, 90, 255))
    return c


def wrap(text, width):
    lines, line = [], ""
    for word in text.split():
        if line and len(line) + 1 + len(word) > width:
            lines.append(line)
            line = word
        else:
            line = (line + " " + word).strip()
    return lines + [line]


def slide(name, kind, title, text, rng):
    """A story picture: the title on top, the text in a band under it, the lower right kept free for the
    menus' "Next" button."""
    c = backdrop(kind, rng)
    # Dark enough that no sky, moon, lamp or crane behind it competes with the words.
    c.rect(0, 0, W, 64, (0, 0, 0, 215))
    draw_centred(c, 18, title, 4, ACCENT)
    lines = wrap(text, 33)
    c.rect(0, 64, W, 80 + 30 * len(lines), (0, 0, 0, 205))
    for i, line in enumerate(lines):
        draw_centred(c, 78 + i * 30, line, 3, INK)
    c.save(CONTENT / "textures" / "slides" / f"{name}.png")


def controls_picture():
    c = Canvas(W, H, (16, 20, 26, 255))
    c.rect(0, 0, W, 4, ACCENT)
    draw_centred(c, 20, "CONTROLS", 5, ACCENT)
    rows = [
        ("W A S D / ARROWS", "WALK", "LEFT STICK"),
        ("MOUSE", "LOOK", "RIGHT STICK"),
        ("E (HOLD)", "USE", "A"),
        ("LEFT BUTTON", "FIRE", "RIGHT TRIGGER"),
        ("SPACE", "JUMP", ""),
        ("ESCAPE / TAB", "PAUSE", "START"),
        ("L", "FREE THE MOUSE", ""),
    ]
    draw_text(c, 30, 80, "KEYBOARD", 2, (150, 200, 255, 255))
    draw_text(c, 262, 80, "ACTION", 2, (150, 200, 255, 255))
    draw_text(c, 450, 80, "GAMEPAD", 2, (150, 200, 255, 255))
    for i, (key, action, pad) in enumerate(rows):
        y = 106 + i * 31
        c.rect(20, y - 6, W - 20, y + 24, (30, 38, 48, 255) if i % 2 == 0 else (22, 28, 36, 255))
        draw_text(c, 30, y, key, 2, INK)
        draw_text(c, 262, y, action, 2, ACCENT)
        draw_text(c, 450, y, pad, 2, INK)
    # The foot note keeps to the left: a slide show's "Next" button sits over the bottom right corner
    # (from 77% across and 83% down).
    draw_text(c, 30, H - 40, "HOLD USE BY KEYCARDS, CIVILIANS,", 2, (200, 210, 220, 255))
    draw_text(c, 30, H - 21, "BOMBS AND DOORS", 2, (200, 210, 220, 255))
    c.save(CONTENT / "textures" / "controls.png")


def loading_picture():
    c = Canvas(W, H, (8, 10, 14, 255))
    for x in range(0, W, 40):
        c.polygon([(x, H - 24), (x + 20, H - 24), (x + 40, H), (x + 20, H)], (250, 200, 40, 255))
    draw_centred(c, 150, "LOADING", 6, INK)
    for i in range(3):
        c.circle(W // 2 - 30 + i * 30, 220, 6, ACCENT)
    c.save(CONTENT / "textures" / "loading.png")


def fade_picture():
    Canvas(8, 8, (0, 0, 0, 255)).save(CONTENT / "textures" / "fade.png")


# --- sounds -------------------------------------------------------------------------------------------

def pda_pickup():
    out = []
    for f in (1568, 2093, 2637):
        out += tone(f, 0.05, 0.3, "square") + silence(0.01)
    return out


def teddy_pickup():
    # a soft squeak: a rising then falling triangle, then a little bell
    n = int(RATE * 0.25)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / n
        f = 600 + 500 * math.sin(math.pi * t)
        phase += f / RATE
        out.append((4 * abs(phase % 1 - 0.5) - 1) * 0.35 * math.sin(math.pi * t))
    return out + tone(1760, 0.3, 0.25, decay=0.1)


def shot(rng):
    crack = noise(0.25, 0.9, 0.04, rng)
    boom = tone(70, 0.3, 0.8, decay=0.06)
    return mix(crack, boom)


def door_open(rng):
    n = int(RATE * 0.9)
    out = []
    phase = 0.0
    for i in range(n):
        t = i / RATE
        f = 110 + 60 * t
        phase += f / RATE
        hum = math.tanh(3 * math.sin(2 * math.pi * phase)) * 0.25
        out.append(hum * min(1, t / 0.05) * min(1, (0.9 - t) / 0.1) + (rng.random() * 2 - 1) * 0.08 * math.exp(-t / 0.4))
    return out + mix(tone(90, 0.15, 0.6, decay=0.04), noise(0.05, 0.3, 0.01, rng))


def subtitle_blip():
    return tone(660, 0.05, 0.25, "triangle") + tone(990, 0.08, 0.25, "triangle", decay=0.04)


def click():
    return tone(1200, 0.02, 0.3, "square", decay=0.006)


def blast(rng):
    """The barricade going: a sharp crack, a deep boom that rolls on, and rubble settling after it."""
    crack = noise(0.4, 0.95, 0.05, rng)
    n = int(RATE * 1.8)
    rumble, low, phase = [], 0.0, 0.0
    for i in range(n):
        t = i / RATE
        # Noise through a one-pole low-pass: the roll of the blast, dying away over a second or so.
        low += 0.04 * ((rng.random() * 2 - 1) - low)
        phase += (55 - 20 * min(1, t)) / RATE
        rumble.append((low * 2.2 + 0.5 * math.sin(2 * math.pi * phase)) * math.exp(-t / 0.5) * min(1, t / 0.01))
    debris = silence(0.5) + [(rng.random() * 2 - 1) * 0.12 * math.exp(-(i / RATE) / 0.3) * (1 if rng.random() < 0.2 else 0.3)
                             for i in range(int(RATE * 1.0))]
    return mix(crack, rumble, debris)


def radio_call(rng):
    """A field radio keyed to call in: a burst of static, the two-tone call sign, and static as it closes."""
    def static(seconds, volume):
        return [(rng.random() * 2 - 1) * volume * min(1, (i / RATE) / 0.02) * min(1, (seconds - i / RATE) / 0.05)
                for i in range(int(RATE * seconds))]
    call = tone(1100, 0.12, 0.3, "triangle") + silence(0.04) + tone(1450, 0.12, 0.3, "triangle") + silence(0.04)
    return static(0.35, 0.22) + call + call + static(0.5, 0.18)


def note(midi):
    return 440.0 * 2 ** ((midi - 69) / 12)


def music_menu():
    """Eight bars of a slow minor progression: soft pad chords and a plucked arpeggio. Loops seamlessly."""
    bar = 2.0
    chords = [(57, 60, 64), (53, 57, 60), (48, 52, 55), (55, 59, 62)] * 2
    total = int(RATE * bar * len(chords))
    out = [0.0] * total
    for b, chord in enumerate(chords):
        start = int(RATE * bar * b)
        length = int(RATE * bar)
        for m in chord:
            f = note(m)
            for i in range(length):
                t = i / RATE
                env = min(1.0, t / 0.4) * min(1.0, (bar - t) / 0.4)
                out[start + i] += 0.07 * env * (math.sin(2 * math.pi * f * t) + 0.3 * math.sin(4 * math.pi * f * t))
        for k in range(8):  # eighth-note arpeggio an octave up
            m = chord[k % 3] + 12 + (12 if k in (3, 7) else 0)
            f = note(m)
            s = start + int(RATE * bar * k / 8)
            for i in range(int(RATE * 0.24)):
                t = i / RATE
                if s + i < total:
                    out[s + i] += 0.12 * math.exp(-t / 0.09) * (4 * abs((f * t) % 1 - 0.5) - 1)
    return out


def music_level(rng):
    """Four bars of tense pulse: a driving bass, a muted hi-hat and a high drone. Loops seamlessly."""
    bpm = 120
    beat = 60 / bpm
    bars = 4
    total = int(RATE * beat * 4 * bars)
    out = [0.0] * total
    bass = [40, 40, 43, 38]
    for b in range(bars):
        for s in range(8):
            f = note(bass[b] + (12 if s == 6 else 0))
            start = int(RATE * (b * 4 + s * 0.5) * beat)
            for i in range(int(RATE * 0.22)):
                t = i / RATE
                if start + i < total:
                    out[start + i] += 0.22 * math.exp(-t / 0.12) * math.tanh(2.5 * math.sin(2 * math.pi * f * t))
        for s in range(16):
            start = int(RATE * (b * 4 + s * 0.25) * beat)
            vol = 0.07 if s % 2 else 0.04
            for i in range(int(RATE * 0.03)):
                if start + i < total:
                    out[start + i] += (rng.random() * 2 - 1) * vol * math.exp(-i / (RATE * 0.008))
        for k in (0, 2):  # kick on 1 and 3
            start = int(RATE * (b * 4 + k) * beat)
            for i in range(int(RATE * 0.2)):
                t = i / RATE
                out[start + i] += 0.35 * math.exp(-t / 0.06) * math.sin(2 * math.pi * (50 + 90 * math.exp(-t / 0.02)) * t)
    for i in range(total):
        t = i / RATE
        out[i] += 0.025 * math.sin(2 * math.pi * note(76) * t) * (0.6 + 0.4 * math.sin(2 * math.pi * t / (beat * 16)))
    return out


# --- the campaign's story, slide by slide ---------------------------------------------------------------

SLIDES = [
    # the "Level" track: the laboratory
    ("lab-1", "city-night", "SORTIE", "A LAB ON THE EDGE OF TOWN WENT DARK. GET IN, FIND THE KEYCARDS, BRING THE SCIENTISTS OUT."),
    ("lab-2", "lab", "THE SERVICE HALL", "THE DOOR CODES ARE DEAD. ONLY THE GREEN DOORS STILL OPEN. WALK INTO ONE TO GO ON."),
    ("lab-3", "lab", "THE KEYCARDS", "THREE KEYCARDS HANG IN THE NEXT ROOM. LOOK AT EACH ONE AND HOLD USE. THEN THE LAB DOOR OPENS."),
    ("lab-4", "lab", "THE HALL", "GUARDS HOLD THE MAIN HALL. FREE THE CIVILIANS, DEFUSE THE BOMBS, TAKE THE BRIEFCASE. THEN LEAVE."),
    ("lab-5", "city-night", "THE COURIER", "A COURIER IS TAKING THE LAB'S FILES OUT OF TOWN. HIS BRIEFCASE MUST NOT LEAVE."),
    ("lab-6", "lab", "THE OUTPOST", "THE LAST OF THEM HOLD THE OUTPOST BEHIND THE LAB. LISTEN TO THE RADIO AND FOLLOW IT IN."),
    ("lab-end", "city-night", "LAB CLEARED", "THE SCIENTISTS ARE SAFE. THE BRIEFCASE HELD A MAP OF THE HARBOUR."),
    # the "LevelNew" track: the harbour
    ("harbour-1", "harbour", "THE HARBOUR", "THE MAP LEADS TO THE DOCKS. THEIR PDAS HOLD THE SHIPPING PLAN. COLLECT THEM ALL."),
    ("harbour-2", "harbour", "THE WAREHOUSE", "THREE BOMBS ARE WIRED IN THE WAREHOUSE. DEFUSE ALL THREE BEFORE THE SHIP SAILS."),
    ("harbour-3", "harbour", "THE OFFICE", "THE HARBOUR MASTER IS HELD IN THE OFFICE. GET HIM OUT AND TAKE THE LEDGER."),
    ("harbour-4", "harbour", "THE PIER", "TWO ARMED MEN GUARD THE LAST PIER AND THEIR CHARGE. CLEAR THEM, THEN DEFUSE IT."),
    ("harbour-end", "harbour", "DOCKS CLEARED", "THE SHIP STAYS IN PORT. BUT THE LEDGER NAMES A HOUSE IN THE OLD TOWN."),
    # the "LevelNew2" track: the old town
    ("town-1", "town", "THE OLD TOWN", "THEY TOOK YOUR SON. HIS TEDDY BEARS MARK THE WAY. PICK THEM UP AS YOU GO."),
    ("town-2", "town", "THE MARKET", "PEOPLE ARE TRAPPED IN THE MARKET. GET THEM OUT BEFORE YOU GO ON."),
    ("town-3", "town", "THE CELLAR", "THE CELLAR IS WIRED. READ THE NOTES ON THE WALLS. THEY TELL YOU WHERE TO GO."),
    ("town-4", "town", "THE HOUSE", "HE IS UPSTAIRS. DEAL WITH THE GUARDS AND FIND YOUR SON !!!"),
    ("town-end", "city-night", "HOME", "YOUR SON IS SAFE. THE CITY SLEEPS. THANK YOU FOR PLAYING."),
    # the "level" track: the siege, told by the level menu's slide shows
    ("training-1", "siege", "BOOT CAMP", "BEFORE THE SIEGE: LEARN TO MOVE. WALK TO THE PAD AT THE FAR WALL."),
    ("training-2", "siege", "BOOT CAMP: FIRE", "TWO TARGETS SHOOT BACK. FIRE UNTIL BOTH ARE DOWN."),
    ("siege-knife-1", "siege", "DAY 1: THE KNIFE", "THE CITY IS UNDER SIEGE. KEEP YOUR HEAD DOWN AND SLIP THROUGH THE RUINS."),
    ("siege-knife-2", "siege", "DAY 1: THE KNIFE", "STAY OUT OF SIGHT. THE WAY OUT IS AT THE FAR END OF THE STREET."),
    ("siege-gun-1", "siege", "DAY 7: THE GUN", "YOU FOUND A RIFLE. THE NEXT BLOCK IS WATCHED. HOLD USE AT THE RADIO TO CALL IN."),
    ("siege-day-1", "siege", "DAY 12", "SUPPLIES ARE LOW. REACH THE DEPOT ACROSS THE SQUARE."),
    ("siege-night-1", "siege", "THE LAST NIGHT", "THEY ARE IN THE COURTYARD. NO ONE OF THEM MAY REMAIN. THEN THE SIEGE IS OVER."),
    ("siege-end", "city-night", "THE SIEGE IS OVER", "THE GUNS ARE SILENT. THE CITY IS FREE. BACK TO THE MENU."),
]


def main():
    rng = random.Random(2412)
    for name, painter in (("concrete", concrete), ("brick", brick), ("floor-tiles", floor_tiles), ("planks", planks),
                          ("crate", crate), ("metal", metal), ("hazard", hazard)):
        surface(name, 64, painter, rng)
    for name, make in (("pda-icon", icon_pda), ("teddy-icon", icon_teddy), ("bomb-icon", icon_bomb),
                       ("briefcase-icon", icon_briefcase), ("civilian-icon", icon_civilian)):
        make().save(CONTENT / "textures" / f"{name}.png")
    lock_picture().save(CONTENT / "textures" / "lock.png")
    button_picture().save(CONTENT / "textures" / "level-button.png")
    for name, kind, title, lines in SLIDES:
        slide(name, kind, title, lines, rng)
    for kind in ("city-night", "lab", "harbour", "town", "siege"):  # the menus' backgrounds: the same scenes, no text
        backdrop(kind, rng).save(CONTENT / "textures" / "backdrops" / f"{kind}.png")
    controls_picture()
    loading_picture()
    fade_picture()

    sounds = CONTENT / "sounds"
    write_wav(sounds / "pda-pickup.wav", pda_pickup())
    write_wav(sounds / "teddy-pickup.wav", teddy_pickup())
    write_wav(sounds / "shot.wav", shot(rng))
    write_wav(sounds / "door-open.wav", door_open(rng))
    write_wav(sounds / "subtitle.wav", subtitle_blip())
    write_wav(sounds / "click.wav", click())
    write_wav(sounds / "music-menu.wav", music_menu())
    write_wav(sounds / "music-level.wav", music_level(rng))
    # Later sounds take their own seeds, so the ones above stay as they were.
    write_wav(sounds / "blast.wav", blast(random.Random(1212)))
    write_wav(sounds / "radio-call.wav", radio_call(random.Random(707)))


if __name__ == "__main__":
    main()
