#!/usr/bin/env python3
"""Writes the main menu's pictures into content/textures/menu/: the three background scenes the menu
cross-fades through and the play and pause pictures of the gallery button.

    python3 tools/make_menu_assets.py

Standard library only (the canvas comes from make_campaign_assets.py); the output is the same on every run.
"""

import random

from make_campaign_assets import Canvas
from make_objective_assets import CONTENT

OUT = CONTENT / "textures" / "menu"
W, H = 640, 360


def skyline(seed, sky_top, sky_bottom, buildings, windows):
    """A city at night: a sky, rows of blocks, and lit windows."""
    rnd = random.Random(seed)
    c = Canvas(W, H)
    c.vgradient(0, 0, W, H, sky_top, sky_bottom)
    for depth, color in enumerate(buildings):
        x = -rnd.randint(0, 40)
        base = H - 40 + depth * 20
        while x < W:
            w = rnd.randint(40, 90)
            top = base - rnd.randint(90, 220) + depth * 40
            c.rect(x, top, x + w, H, color + (255,))
            if depth == len(buildings) - 1:
                for wy in range(top + 10, H - 10, 16):
                    for wx in range(x + 6, x + w - 8, 14):
                        if rnd.random() < 0.35:
                            c.rect(wx, wy, wx + 6, wy + 8, windows + (255,))
            x += w + rnd.randint(2, 12)
    return c


def harbour():
    """A freighter at the quay before dawn, cranes against the sky."""
    c = Canvas(W, H)
    c.vgradient(0, 0, W, 230, (20, 28, 52), (170, 110, 90))
    c.vgradient(0, 230, W, H, (30, 40, 60), (10, 14, 22))
    c.circle(470, 215, 26, (240, 200, 150, 255))
    c.rect(0, 230, W, 236, (60, 70, 90, 255))
    for x, h in ((90, 150), (200, 170)):
        c.rect(x, 230 - h, x + 10, 230, (15, 18, 26, 255))
        c.rect(x - 40, 230 - h, x + 90, 230 - h + 10, (15, 18, 26, 255))
    c.polygon([(260, 235), (600, 235), (580, 285), (280, 285)], (18, 20, 28, 255))
    c.rect(500, 190, 560, 235, (18, 20, 28, 255))
    for x in range(300, 480, 30):
        c.rect(x, 210, x + 26, 235, (120, 40, 30, 255) if x % 60 else (40, 80, 110, 255))
    return c


def warehouse():
    """Inside a cold store: a long hall of shelves under hanging lamps."""
    c = Canvas(W, H)
    c.vgradient(0, 0, W, H, (28, 34, 40), (12, 14, 16))
    c.polygon([(0, H), (W, H), (W // 2 + 40, 200), (W // 2 - 40, 200)], (40, 44, 48, 255))
    for side in (-1, 1):
        for i in range(6):
            x = W // 2 + side * (60 + i * 48)
            top = 180 - i * 22
            c.rect(min(x, x + side * 30), top, max(x, x + side * 30), 200 + i * 26, (60, 66, 60, 255))
            for y in range(top + 8, 200 + i * 26, 18):
                c.rect(min(x, x + side * 30), y, max(x, x + side * 30), y + 3, (150, 110, 40, 255))
    for i in range(4):
        x = W // 2 + (i - 1.5) * 120
        c.rect(x - 1, 0, x + 1, 60 + i * 6, (20, 20, 20, 255))
        c.circle(x, 64 + i * 6, 9, (250, 240, 200, 255))
    return c


def play_icon(paused):
    c = Canvas(64, 64, (30, 34, 40, 200))
    if paused:
        c.polygon([(22, 16), (48, 32), (22, 48)], (240, 240, 240, 255))
    else:
        c.rect(20, 16, 28, 48, (240, 240, 240, 255))
        c.rect(36, 16, 44, 48, (240, 240, 240, 255))
    return c


def main():
    skyline(7, (8, 12, 30), (40, 50, 90), [(24, 28, 44), (14, 16, 26)], (240, 200, 110)).save(OUT / "city.png")
    harbour().save(OUT / "harbour.png")
    warehouse().save(OUT / "warehouse.png")
    # The button shows what pressing it does: "pause" while the pictures move, "play" while they stand.
    play_icon(paused=False).save(OUT / "playing.png")
    play_icon(paused=True).save(OUT / "paused.png")


if __name__ == "__main__":
    main()
