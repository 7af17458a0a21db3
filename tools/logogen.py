#!/usr/bin/env python3
"""Draws the start screen's logo (assets/images/app/logo.png) and the window icon
(assets/images/app/icon-256.png, icon-64.png, icon-32.png).

The logo spells the game's title, "Quorvel", in monoline geometric letters (the icon set's
round caps, two units thick) in the accent colour over a deeper shadow. The window icon is
the same Q, in gold on the game's navy. Each size is drawn from the shapes at four times its
pixels and box-filtered down, so the small icons are drawn, not shrunk.
Run from the repository root:  python3 tools/logogen.py
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from raster import Canvas, band, capsule, circle, rrect  # noqa: E402

OUT = os.path.join("assets", "images", "app")
SS = 4

ACCENT = (0xF2, 0xA9, 0x3B)
SHADOW = (0x8F, 0x55, 0x12)
GOLD = (0xFF, 0xD1, 0x5C)
GOLD_DARK = (0xD9, 0x94, 0x26)
HEADER = (0x2B, 0x33, 0x48)
BG = (0x1E, 0x24, 0x33)
LINE = (0x4A, 0x56, 0x75)

W = 2.0          # the letters' stroke
X_TOP, BASE = 5.0, 12.0   # outer edges of the x-height band
CAP_TOP = 1.5


def arc_shapes(cx, cy, r, a0, a1, w=W):
    out = [band(cx, cy, r, a0, a1, w)]
    for a in (a0, a1):
        t = math.radians(a)
        out.append(circle(cx + r * math.cos(t), cy + r * math.sin(t), w / 2))
    return out


def ring_shapes(cx, cy, r, w=W):
    return arc_shapes(cx, cy, r, 0, 360, w)


# Each letter: a function of its left edge giving (shapes, advance). Stroke centres sit w/2
# inside the band so the letters' outer edges land on X_TOP, BASE and CAP_TOP.
def letter_q(x):
    r = (BASE - CAP_TOP - W) / 2
    cx, cy = x + r + W / 2, CAP_TOP + W / 2 + r
    tail = capsule((cx + r * 0.45, cy + r * 0.45), (cx + r * 1.05, cy + r * 1.2), W)
    return ring_shapes(cx, cy, r) + [tail], 2 * r + W


def letter_u(x):
    r = (BASE - X_TOP - W) / 2 * 0.95
    left, right = x + W / 2, x + W / 2 + 2 * r
    mid = BASE - W / 2 - r
    shapes = [capsule((left, X_TOP + W / 2), (left, mid), W), capsule((right, X_TOP + W / 2), (right, BASE - W / 2), W)]
    shapes += arc_shapes((left + right) / 2, mid, r, 0, 180)
    return shapes, 2 * r + W


def letter_o(x):
    r = (BASE - X_TOP - W) / 2
    return ring_shapes(x + W / 2 + r, X_TOP + W / 2 + r, r), 2 * r + W


def letter_r(x):
    r = (BASE - X_TOP - W) / 2
    stem = x + W / 2
    shapes = [capsule((stem, X_TOP + W / 2), (stem, BASE - W / 2), W)]
    shapes += arc_shapes(stem + r, X_TOP + W / 2 + r, r, 180, 285)
    return shapes, r * 1.35 + W


def letter_v(x):
    h = BASE - X_TOP - W
    half = h * 0.42
    top, bottom = X_TOP + W / 2, BASE - W / 2
    shapes = [capsule((x + W / 2, top), (x + W / 2 + half, bottom), W),
              capsule((x + W / 2 + half, bottom), (x + W / 2 + 2 * half, top), W)]
    return shapes, 2 * half + W


def letter_e(x):
    r = (BASE - X_TOP - W) / 2
    cx, cy = x + W / 2 + r, X_TOP + W / 2 + r
    # Open from the bar's end round to the lower right, wide enough that the round caps
    # leave a clear gap: a closed bowl reads as a theta.
    shapes = arc_shapes(cx, cy, r, 80, 360)
    shapes.append(capsule((cx - r, cy), (cx + r, cy), W * 0.9))
    return shapes, 2 * r + W


def letter_l(x):
    return [capsule((x + W / 2, CAP_TOP + W / 2), (x + W / 2, BASE - W / 2), W)], W


WORD = [letter_q, letter_u, letter_o, letter_r, letter_v, letter_e, letter_l]
GAP = 1.35


def word_shapes(x0):
    shapes, x = [], x0
    for make in WORD:
        s, adv = make(x)
        shapes += s
        x += adv + GAP
    return shapes, x - GAP - x0


def logo():
    k = 8  # pixels a unit in the final picture
    shapes, width = word_shapes(0)
    pad = 1.0
    units_w, units_h = width + 2 * pad + 0.6, BASE - CAP_TOP + 2 * pad + 1.6
    cw, ch = int(math.ceil(units_w * k)), int(math.ceil(units_h * k))
    big = Canvas(cw * SS, ch * SS, k * SS, ox=pad, oy=pad - CAP_TOP)
    # the shadow first, offset down and right, then the letters, then a light line along their tops
    shadow = Canvas(cw * SS, ch * SS, k * SS, ox=pad + 0.45, oy=pad - CAP_TOP + 0.6)
    for s in shapes:
        shadow.paint(s, SHADOW)
    big.blit(shadow, 0, 0)
    for s in shapes:
        big.paint(s, ACCENT)
    return big.downsample(SS)


def window_icon(size):
    k = size / 16 * SS
    big = Canvas(size * SS, size * SS, k)
    # the navy tile with a lighter rim, so it stands out on dark and light panels alike
    big.paint(rrect(0.5, 0.5, 15.5, 15.5, 3.5), LINE)
    big.paint(rrect(1.25, 1.25, 14.75, 14.75, 2.75), HEADER)
    # the gold Q: a thick ring and its tail over a deeper edge
    for dy, color in ((0.35, GOLD_DARK), (0, GOLD)):
        for s in ring_shapes(7.6, 7.4 + dy, 3.5, 2.4):
            big.paint(s, color)
        big.paint(capsule((9.6, 9.5 + dy), (11.9, 12 + dy), 2.4), color)
    return big.downsample(SS)


def main():
    os.makedirs(OUT, exist_ok=True)
    logo().png(os.path.join(OUT, "logo.png"))
    for size in (256, 64, 32):
        window_icon(size).png(os.path.join(OUT, "icon-%d.png" % size))
    print("logo and window icons written to %s" % OUT)


if __name__ == "__main__":
    main()
