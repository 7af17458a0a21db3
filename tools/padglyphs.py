#!/usr/bin/env python3
"""Draws the gamepad button glyphs the screens show while a pad is in use
(assets/images/icons/pad/<name>.png and <name>@2x.png), in the icon set's visual language:
the same 16-unit grid, margins and round strokes as tools/icongen.py, drawn at 512 px and
box-filtered down. Letters are drawn as strokes, so no font is needed and the bytes are the
same on every machine.

The face buttons wear the colours players know from the common pads (A green, B red); the
shoulder and menu buttons are light pills with dark marks; the sticks are rings with L or R.
Run from the repository root:  python3 tools/padglyphs.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from icongen import DANGER, INK, MUTED, SUCCESS, TEXT, Pen, render  # noqa: E402,F401
from raster import circle, poly, ring, rrect  # noqa: E402

OUT = os.path.join("assets", "images", "icons", "pad")
LIGHT = (0xDD, 0xE2, 0xEE)
LETTER = 1.6  # letters a little bolder than the set's stroke, to read at 20 px


def letter(d, ch, x, y, w, h, color, sw=LETTER):
    """A capital A, B, L or R in the box (x, y, w, h), drawn as strokes."""
    r = x + w
    b = y + h
    mid = y + h * 0.47
    if ch == "A":
        d.lines([(x, b), (x + w / 2, y), (r, b)], color, sw)
        d.line((x + w * 0.22, y + h * 0.66), (r - w * 0.22, y + h * 0.66), color, sw)
    elif ch == "B":
        top_r = (mid - y) / 2
        bot_r = (b - mid) / 2
        d.line((x, y), (x, b), color, sw)
        d.line((x, y), (r - top_r - 0.2, y), color, sw)
        d.line((x, mid), (r - bot_r, mid), color, sw)
        d.line((x, b), (r - bot_r, b), color, sw)
        d.arc(r - top_r - 0.2, y + top_r, top_r, -90, 90, color, sw)
        d.arc(r - bot_r, mid + bot_r, bot_r, -90, 90, color, sw)
    elif ch == "L":
        d.lines([(x, y), (x, b), (r, b)], color, sw)
    elif ch == "R":
        bowl = (mid - y) / 2
        d.line((x, y), (x, b), color, sw)
        d.line((x, y), (r - bowl, y), color, sw)
        d.line((x, mid), (r - bowl, mid), color, sw)
        d.arc(r - bowl, y + bowl, bowl, -90, 90, color, sw)
        d.line((x + w * 0.45, mid), (r, b), color, sw)


def face(fill, ch):
    def draw(d):
        d.fill(circle(8, 8, 7), fill)
        d.fill(circle(8, 8, 5.9), tuple(min(255, int(c * 1.12)) for c in fill))
        letter(d, ch, 5.2, 4.4, 5.6, 7.2, INK)
    return draw


def bumper(side):
    def draw(d):
        # the shoulder button's wedge: higher at the outer end, as it sits on the pad
        left = side == "L"
        d.fill(rrect(1, 4, 15, 12.5, 3.2), LIGHT)
        d.fill(rrect(1, 3 if left else 5.5, 8, 12.5, 3.2) if left else rrect(8, 3, 15, 12.5, 3.2), LIGHT)
        letter(d, side, 3.6, 5.6, 3.2, 5.2, INK)
        letter(d, "B", 8.6, 5.6, 3.6, 5.2, INK)
    return draw


def start(d):
    # the menu button: three lines
    d.fill(rrect(1, 3, 15, 13, 5), LIGHT)
    for y in (5.9, 8, 10.1):
        d.line((5.2, y), (10.8, y), INK, 1.25)


def back(d):
    # the view button: two overlapping windows
    d.fill(rrect(1, 3, 15, 13, 5), LIGHT)
    d.fill(rrect(4.4, 5.2, 9.4, 9.4, 0.8), INK)
    d.fill(rrect(5.4, 6.2, 8.4, 8.4, 0.3), LIGHT)
    d.fill(rrect(6.6, 6.6, 11.6, 10.8, 0.8), INK)


def dpad(d):
    arm = 2.6
    d.fill(rrect(8 - arm, 1, 8 + arm, 15, 1.4), LIGHT)
    d.fill(rrect(1, 8 - arm, 15, 8 + arm, 1.4), LIGHT)
    for tip in ([(8, 2.6), (6.4, 4.6), (9.6, 4.6)], [(8, 13.4), (6.4, 11.4), (9.6, 11.4)],
                [(2.6, 8), (4.6, 6.4), (4.6, 9.6)], [(13.4, 8), (11.4, 6.4), (11.4, 9.6)]):
        d.fill(poly(tip), MUTED)


def stick(side):
    def draw(d):
        d.fill(circle(8, 8, 7), MUTED)
        d.fill(circle(8, 8, 5.6), LIGHT)
        d.fill(ring(8, 8, 4.1, 0.8), MUTED)
        letter(d, side, 6.4, 5.4, 3.4, 5.2, INK)
    return draw


GLYPHS = [
    ("a", "A 键", face(SUCCESS, "A")), ("b", "B 键", face(DANGER, "B")),
    ("lb", "LB 键", bumper("L")), ("rb", "RB 键", bumper("R")),
    ("start", "Start 键", start), ("back", "Back 键", back),
    ("dpad", "十字键", dpad), ("lstick", "左摇杆", stick("L")), ("rstick", "右摇杆", stick("R")),
]


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, _label, draw in GLYPHS:
        big, small = render(draw)
        big.png(os.path.join(OUT, name + "@2x.png"))
        small.png(os.path.join(OUT, name + ".png"))
    lines = ["# Pad glyphs", "",
             "Drawn by `tools/padglyphs.py` (rebuilt with the other assets by `python3 tools/build_assets.py`).",
             "Shown beside the key hints while a pad is the last input: `image: {picture: icons/pad/a}`.", "",
             "| name | for |", "|---|---|"]
    lines += ["| `icons/pad/%s` | %s |" % (name, label) for name, label, _ in GLYPHS]
    with open(os.path.join(OUT, "README.md"), "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")
    print("pad glyphs: %d written to %s" % (len(GLYPHS), OUT))


if __name__ == "__main__":
    main()
