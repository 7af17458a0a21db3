#!/usr/bin/env python3
"""Draws the game's icon set (assets/images/icons/<group>/<name>.png and <name>@2x.png).

One visual language for every icon:
- a 16-unit grid: 64 px icons (4 px a unit) and 128 px @2x icons (8 px a unit), drawn once at
  512 px and box-filtered down, so edges on whole units fall on whole pixels at both sizes;
- one stroke weight (1.5 units) with round caps, and one unit of margin on every side;
- colours by role from the game's palette (GamePalette.cs), quality tiles in their quality colours;
- three kinds: coloured glyphs on transparency (header figures, item kinds, task and wealth rows),
  white glyphs the screens may tint (menu entries, equipment categories, drawn to sit on a
  quality tile), and white glyphs on a coloured rounded tile (industries, quality tiles).
Also writes icons.json (name, group, Chinese label, picture names) and README.md beside them.
Run from the repository root:  python3 tools/icongen.py   (--sheet PATH.png adds a contact sheet)
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from raster import Canvas, band, capsule, circle, ellipse, poly, polys, ring, rrect, star  # noqa: E402

OUT = os.path.join("assets", "images", "icons")
GRID = 16
STROKE = 1.5
BIG = 512  # drawing size: 128 px times four

# palette roles (GamePalette.cs) and a few icon-only tones derived from them
BG = (0x1E, 0x24, 0x33)
HEADER = (0x2B, 0x33, 0x48)
PANEL_ALT = (0x38, 0x43, 0x5E)
LINE = (0x4A, 0x56, 0x75)
ACCENT = (0xF2, 0xA9, 0x3B)
ACCENT_TEXT = (0x2A, 0x1A, 0x05)
TEXT = (0xF1, 0xF3, 0xF8)
MUTED = (0x9A, 0xA4, 0xBD)
GOLD = (0xFF, 0xD1, 0x5C)
GOLD_DARK = (0xD9, 0x94, 0x26)
SUCCESS = (0x4C, 0xC3, 0x8A)
DANGER = (0xE5, 0x5B, 0x5B)
GEM = (0x62, 0xCF, 0xF5)
GEM_LIGHT = (0xC4, 0xF0, 0xFF)
GEM_DARK = (0x2B, 0x8F, 0xCB)
SPIRIT = (0xB4, 0x8C, 0xFF)
INK = BG

# the quality tiers' own colours (廉价 ... 私人定制)
QUALITY = {1: (0x00, 0xFF, 0x48), 2: (0x0D, 0x98, 0xBA), 3: (0xFF, 0xD7, 0x00), 4: (0xCD, 0x5C, 0x5C),
           5: (0x31, 0x85, 0xFC), 6: (0xA0, 0x1F, 0xEF), 7: (0xFF, 0x00, 0x0D)}
QUALITY_NAMES = {1: "廉价", 2: "平价", 3: "品牌", 4: "名牌", 5: "奢侈品", 6: "限量", 7: "私人定制"}


def mix(a, b, t):
    return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(3))


class Pen:
    """Draws in grid units on a canvas; every stroke has the set's one weight unless told."""

    def __init__(self, canvas):
        self.c = canvas

    def fill(self, shape, color):
        self.c.paint(shape, color)

    def cut(self, shape):
        self.c.paint(shape, cut=True)

    def line(self, p0, p1, color, w=STROKE, cut=False):
        s = capsule(p0, p1, w)
        self.cut(s) if cut else self.fill(s, color)

    def lines(self, pts, color, w=STROKE, closed=False, cut=False):
        n = len(pts)
        for i in range(n if closed else n - 1):
            self.line(pts[i], pts[(i + 1) % n], color, w, cut)

    def arc(self, cx, cy, r, a0, a1, color, w=STROKE, cut=False):
        shapes = [band(cx, cy, r, a0, a1, w)]
        for a in (a0, a1):
            t = math.radians(a)
            shapes.append(circle(cx + r * math.cos(t), cy + r * math.sin(t), w / 2))
        for s in shapes:
            self.cut(s) if cut else self.fill(s, color)

    def tile(self, color):
        """The rounded tile behind industry and quality icons: the live area, corners of 3 units."""
        self.fill(rrect(1, 1, 15, 15, 3), color)


# ---------------------------------------------------------------- header figures

def gold(d):
    # an old round coin with its square hole: money at a glance, and no letter to read
    d.fill(circle(8, 8, 7), GOLD_DARK)
    d.fill(circle(8, 8, 5.75), GOLD)
    d.fill(rrect(5.25, 5.25, 10.75, 10.75, 0.75), GOLD_DARK)
    d.cut(rrect(6.75, 6.75, 9.25, 9.25, 0.25))
    d.arc(8, 8, 4.5, 200, 250, (255, 240, 190), w=1)


def diamond(d):
    top, mid, tip = 3, 6.5, 14.5
    d.fill(poly([(1, mid), (4.5, top), (11.5, top), (15, mid), (8, tip)]), GEM)
    d.fill(poly([(1, mid), (4.5, top), (11.5, top), (15, mid)]), GEM_LIGHT)
    d.fill(poly([(4.5, top), (8, mid), (11.5, top)]), (0xE6, 0xFA, 0xFF))
    d.fill(poly([(1, mid), (5, mid), (8, tip)]), GEM_DARK)
    d.fill(poly([(11, mid), (15, mid), (8, tip)]), (0x45, 0xB3, 0xE6))
    d.fill(poly([(5, mid), (8, mid), (8, tip)]), (0x4E, 0xC0, 0xEE))


def adcard(d):
    # a ticket with a play sign: a card that stands for a video
    d.fill(rrect(1, 3, 15, 13, 2), DANGER)
    d.cut(circle(1, 8, 1.5))
    d.cut(circle(15, 8, 1.5))
    d.fill(poly([(6.25, 5.25), (11.25, 8), (6.25, 10.75)]), TEXT)


def fame(d):
    d.fill(star(8, 8.6, 7.2, 3.1), ACCENT)
    d.fill(star(8, 8.6, 4.2, 1.8), GOLD)


def age(d):
    # an hourglass: sand running from the top bulb into the bottom one
    d.line((3.5, 2), (12.5, 2), MUTED)
    d.line((3.5, 14), (12.5, 14), MUTED)
    glass = poly([(4.5, 2.5), (11.5, 2.5), (11.5, 4), (8.75, 8), (11.5, 12), (11.5, 13.5), (4.5, 13.5), (4.5, 12),
                  (7.25, 8), (4.5, 4)])
    d.fill(glass, TEXT)
    d.fill(poly([(6.2, 4.8), (9.8, 4.8), (8, 7.4)]), GOLD)
    d.fill(poly([(8, 10), (10.6, 12.8), (5.4, 12.8)]), GOLD)


def rebirth(d):
    # two arrows chasing each other round a circle: the life that starts again
    d.arc(8, 8, 5.25, 200, 320, SPIRIT, w=2)
    d.arc(8, 8, 5.25, 20, 140, SPIRIT, w=2)
    for a in (320, 140):
        t = math.radians(a)
        cx, cy = 8 + 5.25 * math.cos(t), 8 + 5.25 * math.sin(t)
        ux, uy = -math.sin(t), math.cos(t)   # along the turn
        nx, ny = math.cos(t), math.sin(t)
        d.fill(poly([(cx + ux * 2.6, cy + uy * 2.6), (cx + nx * 2.4 - ux * 0.4, cy + ny * 2.4 - uy * 0.4),
                     (cx - nx * 2.4 - ux * 0.4, cy - ny * 2.4 - uy * 0.4)]), SPIRIT)
    d.fill(circle(8, 8, 1.75), GOLD)


def power(d):
    d.fill(poly([(9.5, 1), (3, 9), (7.5, 9), (6, 15), (13, 6.5), (8.5, 6.5)]), SUCCESS)


def vip(d):
    d.fill(poly([(2, 5.5), (5.25, 8.5), (8, 3.5), (10.75, 8.5), (14, 5.5), (12.75, 12.5), (3.25, 12.5)]), GOLD)
    d.fill(rrect(3.25, 12.5, 12.75, 14.5, 0.75), GOLD_DARK)
    for x, y in ((2, 5.5), (8, 3.5), (14, 5.5)):
        d.fill(circle(x, y, 1.25), GOLD)
    d.fill(circle(8, 9.75, 1.25), DANGER)
    d.fill(circle(5.25, 10.5, 0.75), GEM)
    d.fill(circle(10.75, 10.5, 0.75), GEM)


# ---------------------------------------------------------------- menu entries (white, tintable)

W = TEXT


def m_home(d):
    d.lines([(2, 8), (8, 2.25), (14, 8)], W)
    d.fill(poly([(3.75, 7.5), (8, 3.5), (12.25, 7.5), (12.25, 14), (3.75, 14)]), W)
    d.cut(rrect(6.75, 9.5, 9.25, 14, 0.75))


def m_attributes(d):
    # a person: what the attribute points are spent on
    d.fill(circle(8, 5, 3), W)
    d.fill(rrect(2.5, 9.5, 13.5, 17, 4.5), W)
    d.cut(rrect(0, 14.5, 16, 16, 0))


def m_bag(d):
    d.arc(8, 4.5, 2.5, 180, 360, W)
    d.fill(rrect(2.5, 4.5, 13.5, 14.5, 3), W)
    d.cut(rrect(5, 8.25, 11, 9.25, 0.5))


def m_shop(d):
    # a shopping bag with its two handles
    d.fill(poly([(2.5, 5.5), (13.5, 5.5), (14.5, 14.5), (1.5, 14.5)]), W)
    d.arc(8, 6, 2.75, 180, 360, W)
    d.cut(circle(5.25, 7.75, 0.75))
    d.cut(circle(10.75, 7.75, 0.75))
    d.arc(8, 7.75, 2.75, 20, 160, W, w=1.5, cut=True)


def m_tasks(d):
    d.fill(rrect(2.5, 2.5, 13.5, 15, 2), W)
    d.cut(rrect(5, 1, 11, 4.5, 1))
    d.fill(rrect(5.75, 1, 10.25, 3.75, 0.75), W)
    d.lines([(5, 9.25), (7.25, 11.5), (11.25, 7)], W, cut=True)


def m_employees(d):
    # two people: the one in front fully, the one behind peeking out
    d.fill(circle(10.75, 4.75, 2.25), W)
    d.fill(rrect(7, 8.5, 15, 14, 3), W)
    d.cut(circle(5.5, 6, 3.25))
    d.cut(rrect(0.5, 9.25, 11.5, 15.5, 4))
    d.fill(circle(5.5, 6, 2.5), W)
    d.fill(rrect(1.25, 10, 9.75, 14.5, 3), W)


def m_wealth(d):
    # bars that grow, under a rising line
    d.fill(rrect(2, 10, 4.75, 14.5, 0.75), W)
    d.fill(rrect(6.75, 8, 9.25, 14.5, 0.75), W)
    d.fill(rrect(11.25, 5.5, 14, 14.5, 0.75), W)
    d.lines([(2.25, 6.5), (6.25, 3.75), (9, 5), (13.5, 1.5)], W, w=1.25)


def m_adventure(d):
    # a compass: the road to a random city
    d.fill(ring(8, 8, 6.25, STROKE), W)
    d.fill(poly([(11.5, 4.5), (9.25, 9.25), (4.5, 11.5), (6.75, 6.75)]), W)
    d.cut(circle(8, 8, 1))


def m_friends(d):
    d.fill(circle(5.25, 6, 3.25), W)
    d.fill(circle(10.75, 6, 3.25), W)
    d.fill(poly([(2.25, 7.5), (13.75, 7.5), (8, 14)]), W)


def m_system(d):
    teeth = []
    for i in range(8):
        a = math.radians(i * 45)
        c, s = math.cos(a), math.sin(a)
        w, r0, r1 = 1.4, 4.5, 7
        teeth.append([(8 + c * r0 - s * w, 8 + s * r0 + c * w), (8 + c * r1 - s * w, 8 + s * r1 + c * w),
                      (8 + c * r1 + s * w, 8 + s * r1 - c * w), (8 + c * r0 + s * w, 8 + s * r0 - c * w)])
    for t in teeth:
        d.fill(poly(t), W)
    d.fill(circle(8, 8, 5.25), W)
    d.cut(circle(8, 8, 2.25))


# ---------------------------------------------------------------- industries (white on a tile)

def i_internet(d):
    d.tile((0x3B, 0x82, 0xF6))
    d.fill(ring(8, 8, 4.75, 1.25), W)
    d.fill(ellipse(8, 8, 2.25, 4.75), W)
    d.cut(ellipse(8, 8, 1.1, 3.6))
    d.fill(rrect(3.25, 7.4, 12.75, 8.6), W)


def i_telecom(d):
    d.tile((0x8B, 0x5C, 0xF6))
    d.fill(circle(8, 11.5, 1.4), W)
    d.arc(8, 11.5, 3.5, 225, 315, W, w=1.25)
    d.arc(8, 11.5, 6.25, 230, 310, W, w=1.25)


def i_service(d):
    d.tile(ACCENT)
    d.fill(poly([(8 + 5 * math.cos(math.radians(a)), 10.75 + 5 * math.sin(math.radians(a))) for a in range(180, 361, 6)]), W)
    d.fill(circle(8, 5, 1.1), W)
    d.fill(rrect(2.75, 11, 13.25, 12.25, 0.6), W)


def i_realestate(d):
    d.tile((0x14, 0xA8, 0x96))
    d.fill(rrect(3.25, 4, 8.75, 13, 0.5), W)
    d.fill(rrect(9.5, 7, 12.75, 13, 0.5), W)
    for y in (5.5, 8, 10.5):
        d.cut(rrect(4.5, y, 5.5, y + 1))
        d.cut(rrect(6.5, y, 7.5, y + 1))
    d.cut(rrect(10.5, 8.5, 11.75, 9.5))
    d.cut(rrect(10.5, 10.5, 11.75, 11.5))


def i_media(d):
    d.tile((0xE0, 0x4A, 0x8F))
    d.fill(poly([(3.25, 6.5), (6.5, 6.5), (11.5, 3.5), (11.5, 12.5), (6.5, 9.5), (3.25, 9.5)]), W)
    d.fill(rrect(5, 9.5, 7, 13, 0.6), W)
    d.arc(11.5, 8, 2.25, -40, 40, W, w=1.1)


def i_manufacturing(d):
    d.tile((0x5B, 0x6B, 0x85))
    d.fill(poly([(3, 13), (3, 7.5), (6, 9.25), (6, 7.5), (9, 9.25), (9, 7.5), (13, 9.5), (13, 13)]), W)
    d.fill(rrect(10.5, 3.5, 12.25, 9), W)
    d.cut(rrect(4.5, 10.5, 5.75, 11.75))
    d.cut(rrect(7.25, 10.5, 8.5, 11.75))


def i_legal(d):
    # scales: law and the balance of accounts
    d.tile((0xA0, 0x78, 0x48))
    d.fill(rrect(7.4, 3.5, 8.6, 12.5), W)
    d.fill(rrect(5.25, 12, 10.75, 13.1, 0.5), W)
    d.fill(rrect(3.5, 4.6, 12.5, 5.6, 0.5), W)
    for cx in (4.5, 11.5):
        d.lines([(cx, 5.1), (cx - 1.75, 9), (cx + 1.75, 9), (cx, 5.1)], W, w=0.7)
        d.fill(poly([(cx - 2.25, 9), (cx + 2.25, 9), (cx + 1.4, 10.4), (cx - 1.4, 10.4)]), W)


def i_medical(d):
    d.tile(DANGER)
    d.fill(rrect(6.5, 3.5, 9.5, 12.5, 0.75), W)
    d.fill(rrect(3.5, 6.5, 12.5, 9.5, 0.75), W)


def i_auto(d):
    d.tile((0x0E, 0x9C, 0xD8))
    d.fill(poly([(2.75, 11), (2.75, 8.5), (4.5, 8), (6, 5.5), (10.5, 5.5), (12, 8), (13.25, 8.5), (13.25, 11)]), W)
    d.cut(poly([(6.75, 6.5), (9.75, 6.5), (10.75, 8), (5.75, 8)]))
    for cx in (5.25, 10.75):
        d.cut(circle(cx, 11, 2))
        d.fill(circle(cx, 11, 1.4), W)


# ---------------------------------------------------------------- equipment categories (white)

def e_hat(d):
    # a top hat: crown, band and brim read at any size
    d.fill(rrect(4.25, 2, 11.75, 11.5, 1), W)
    d.fill(rrect(1, 11, 15, 13.5, 1.25), W)
    d.cut(rrect(4.25, 8.5, 11.75, 9.75))


def e_top(d):
    d.fill(poly([(5.5, 2), (1.25, 4.75), (2.75, 8.25), (4.25, 7.5), (4.25, 14.5), (11.75, 14.5), (11.75, 7.5),
                 (13.25, 8.25), (14.75, 4.75), (10.5, 2)]), W)
    d.cut(poly([(5.5, 2), (8, 5), (10.5, 2)]))


def e_watch(d):
    d.fill(rrect(5.25, 1, 10.75, 15, 1.5), W)
    d.fill(circle(8, 8, 5), W)
    d.cut(circle(8, 8, 3.6))
    d.line((8, 8), (8, 5.6), W, w=1)
    d.line((8, 8), (9.6, 8.9), W, w=1)
    d.fill(rrect(13, 7.25, 14.25, 8.75, 0.4), W)


def e_belt(d):
    # a strap through a square buckle with its prong, the holes to the right
    d.fill(rrect(1, 6.25, 15, 9.75, 0.75), W)
    d.cut(rrect(2, 3, 10, 13, 2))
    d.fill(rrect(3, 4, 9, 12, 1.5), W)
    d.cut(rrect(4.5, 5.5, 7.5, 10.5, 0.5))
    d.line((5.25, 8), (10, 8), W, w=1.25)
    for x in (11.75, 13.5):
        d.cut(circle(x, 8, 0.6))


def e_trousers(d):
    d.fill(poly([(3.5, 2), (12.5, 2), (13.5, 15), (9.5, 15), (8, 6.5), (6.5, 15), (2.5, 15)]), W)
    d.cut(rrect(3, 3.75, 13, 4.5))


def e_shoes(d):
    d.fill(poly([(1.5, 4), (6, 4), (6.5, 7), (10.5, 8.5), (14.5, 10), (14.5, 12), (1.5, 12)]), W)
    d.cut(rrect(1, 12.75, 15, 16))
    d.fill(rrect(1.5, 12.75, 14.5, 14, 0.6), W)
    d.line((7.5, 8), (8.25, 6.5), W, w=0.9, cut=True)
    d.line((9.25, 8.5), (10, 7), W, w=0.9, cut=True)


def e_house(d):
    d.fill(poly([(1, 8), (8, 2), (15, 8), (13, 8), (13, 14.5), (3, 14.5), (3, 8)]), W)
    d.fill(rrect(11, 2.5, 12.75, 6), W)
    d.cut(rrect(6.75, 10, 9.25, 14.5, 0.5))
    d.cut(rrect(4.5, 9, 6, 10.5))
    d.cut(rrect(10, 9, 11.5, 10.5))


def e_car(d):
    d.fill(poly([(1, 11.5), (1, 8.75), (3, 8), (5, 4.75), (11, 4.75), (13, 8), (15, 8.75), (15, 11.5)]), W)
    d.cut(poly([(5.75, 5.75), (7.6, 5.75), (7.6, 8), (4.4, 8)]))
    d.cut(poly([(8.4, 5.75), (10.25, 5.75), (11.6, 8), (8.4, 8)]))
    for cx in (4.5, 11.5):
        d.cut(circle(cx, 11.5, 2.5))
        d.fill(circle(cx, 11.5, 1.8), W)


def e_yacht(d):
    d.fill(poly([(1, 10), (15, 10), (12.75, 13.5), (3, 13.5)]), W)
    d.fill(poly([(4, 9.25), (5.5, 6), (10.5, 6), (12.5, 9.25)]), W)
    d.fill(poly([(6.5, 5.25), (7.5, 3), (9.5, 3), (10, 5.25)]), W)
    d.cut(rrect(6.5, 7.25, 10, 8.25))
    d.lines([(1, 15), (4, 14.5), (8, 15), (12, 14.5), (15, 15)], W, w=0.9)


def e_plane(d):
    d.fill(poly([(8, 1), (9.1, 2.5), (9.1, 6), (15, 9.5), (15, 11), (9.1, 9.25), (9.1, 12.5), (11, 14), (11, 15),
                 (8, 14.25), (5, 15), (5, 14), (6.9, 12.5), (6.9, 9.25), (1, 11), (1, 9.5), (6.9, 6), (6.9, 2.5)]), W)


# ---------------------------------------------------------------- item kinds (coloured)

def ticket(d, color):
    d.fill(rrect(1, 3.5, 15, 12.5, 1.5), color)
    d.cut(circle(1, 8, 1.5))
    d.cut(circle(15, 8, 1.5))
    for y in (4.5, 6.25, 8, 9.75, 11.5):
        d.cut(circle(11, y, 0.4))


def it_voucher(d):
    ticket(d, GOLD)
    d.fill(circle(6, 8, 2.75), GOLD_DARK)
    d.lines([(4.75, 6.5), (6, 8), (7.25, 6.5)], GOLD, w=0.8)
    d.line((6, 8), (6, 10), GOLD, w=0.8)
    d.line((4.9, 8.6), (7.1, 8.6), GOLD, w=0.7)


def it_friendcard(d):
    ticket(d, (0xF0, 0x7A, 0xA8))
    d.fill(circle(4.9, 7.1, 1.5), TEXT)
    d.fill(circle(7.1, 7.1, 1.5), TEXT)
    d.fill(poly([(3.45, 7.6), (8.55, 7.6), (6, 10.6)]), TEXT)


def it_stone(d):
    d.fill(poly([(8, 1), (13.5, 5), (12.5, 12), (8, 15), (3.5, 12), (2.5, 5)]), (0x8E, 0x6C, 0xF0))
    d.fill(poly([(8, 1), (13.5, 5), (8, 6.5), (2.5, 5)]), (0xC7, 0xB4, 0xFF))
    d.fill(poly([(8, 6.5), (13.5, 5), (12.5, 12), (8, 15)]), (0x6B, 0x4B, 0xD6))
    d.fill(star(5.25, 9.5, 1.6, 0.5, 4, -90), TEXT)


def card(d, color):
    d.fill(rrect(3, 1, 13, 15, 2), color)
    d.fill(rrect(4.5, 2.5, 11.5, 13.5, 1), mix(color, (255, 255, 255), 0.25))


def it_talent(d):
    card(d, SPIRIT)
    d.fill(star(8, 8.4, 3.6, 1.5), TEXT)


def it_recruit(d):
    card(d, SUCCESS)
    d.fill(circle(8, 6.25, 1.9), TEXT)
    d.fill(rrect(4.75, 9, 11.25, 14, 2.2), TEXT)
    d.fill(rrect(4.5, 11.75, 11.5, 13.5), mix(SUCCESS, (255, 255, 255), 0.25))


# ---------------------------------------------------------------- task and wealth rows (coloured)

def r_task(d):
    d.fill(rrect(2.5, 2.5, 13.5, 15, 2), ACCENT)
    d.fill(rrect(5.5, 1, 10.5, 4, 0.75), GOLD_DARK)
    d.lines([(5, 9.25), (7.25, 11.5), (11.25, 7)], TEXT)


def r_achievement(d):
    d.arc(4, 5.75, 2, 90, 270, GOLD_DARK, w=1.2)
    d.arc(12, 5.75, 2, -90, 90, GOLD_DARK, w=1.2)
    cup = [(4, 2), (12, 2), (12, 6)]
    cup += [(8 + 4 * math.cos(math.radians(a)), 6 + 4 * math.sin(math.radians(a))) for a in range(0, 181, 10)]
    d.fill(poly(cup + [(4, 6)]), GOLD)
    d.fill(rrect(7.1, 9.5, 8.9, 12.5), GOLD_DARK)
    d.fill(rrect(4.5, 12.25, 11.5, 14.5, 0.75), GOLD)
    d.fill(star(8, 5.6, 2, 0.85), GOLD_DARK)


def r_wealth(d):
    # a stack of coins with a rising arrow: money working for a term
    for y in (12, 10, 8):
        d.fill(ellipse(6.5, y + 0.9, 5, 1.6), GOLD_DARK)
        d.fill(rrect(1.5, y - 0.2, 11.5, y + 0.9), GOLD_DARK)
        d.fill(ellipse(6.5, y - 0.2, 5, 1.6), GOLD)
    d.lines([(10.25, 7), (14, 3.25)], SUCCESS)
    d.fill(poly([(15, 1.5), (15, 6), (10.5, 1.5)]), SUCCESS)


# ---------------------------------------------------------------- shop goods (coloured)

def chest(body, lid, strap):
    # a chest with a domed lid, two straps and a gold lock: its colours tell the tier
    def draw(d):
        d.fill(rrect(1.5, 2.5, 14.5, 9, 3), lid)
        d.fill(rrect(1.5, 7, 14.5, 14.5, 1.5), body)
        d.fill(rrect(1.5, 7, 14.5, 8.5), strap)
        d.fill(rrect(3.5, 2.75, 5, 14.5), strap)
        d.fill(rrect(11, 2.75, 12.5, 14.5), strap)
        d.fill(rrect(6.5, 6, 9.5, 10.25, 0.75), GOLD)
        d.fill(rrect(6.5, 9.25, 9.5, 10.25, 0.5), GOLD_DARK)
        d.cut(circle(8, 7.6, 0.6))
        d.cut(rrect(7.7, 7.6, 8.3, 9, 0.2))
    return draw


WOOD = (0x9C, 0x6B, 0x3C)


def s_exp(d):
    # two chevrons rising out of a green badge: experience gained
    d.fill(circle(8, 8, 7), SUCCESS)
    d.fill(circle(8, 8, 5.75), mix(SUCCESS, (255, 255, 255), 0.2))
    d.lines([(4.75, 8.25), (8, 5), (11.25, 8.25)], TEXT, w=1.6)
    d.lines([(4.75, 11.75), (8, 8.5), (11.25, 11.75)], TEXT, w=1.6)


def s_attrpoint(d):
    # a plus on a blue gem: a point to put into an attribute
    d.fill(poly([(8, 1), (14.5, 4.75), (14.5, 11.25), (8, 15), (1.5, 11.25), (1.5, 4.75)]), GEM_DARK)
    d.fill(poly([(8, 2.75), (13, 5.6), (13, 10.4), (8, 13.25), (3, 10.4), (3, 5.6)]), GEM)
    d.line((8, 5), (8, 11), TEXT, w=1.8)
    d.line((5, 8), (11, 8), TEXT, w=1.8)


# ---------------------------------------------------------------- quality tiles

def quality_tile(q):
    def draw(d):
        c = QUALITY[q]
        d.fill(rrect(1, 1, 15, 15, 3), c)
        d.fill(rrect(2.25, 2.25, 13.75, 13.75, 2), mix(PANEL_ALT, c, 0.28))
    return draw


ICONS = [
    # group, file name, label, drawing
    ("header", "gold", "金币", gold), ("header", "diamond", "钻石", diamond), ("header", "adcard", "广告卡", adcard),
    ("header", "fame", "声望", fame), ("header", "age", "年龄", age), ("header", "rebirth", "重生", rebirth),
    ("header", "power", "体力", power), ("header", "vip", "VIP", vip),
    ("menu", "home", "首页", m_home), ("menu", "attributes", "属性", m_attributes), ("menu", "bag", "背包", m_bag),
    ("menu", "shop", "商城", m_shop), ("menu", "tasks", "任务", m_tasks), ("menu", "employees", "雇员", m_employees),
    ("menu", "wealth", "理财", m_wealth), ("menu", "adventure", "奇遇", m_adventure), ("menu", "friends", "好友", m_friends),
    ("menu", "system", "系统", m_system),
    ("industry", "1", "互联网", i_internet), ("industry", "2", "电子通信", i_telecom), ("industry", "3", "服务业", i_service),
    ("industry", "4", "地产建筑", i_realestate), ("industry", "5", "广告传媒", i_media), ("industry", "6", "制造业", i_manufacturing),
    ("industry", "7", "法律财务相关", i_legal), ("industry", "8", "制药医疗", i_medical), ("industry", "9", "汽车相关", i_auto),
    ("equipment", "1", "帽子", e_hat), ("equipment", "2", "上衣", e_top), ("equipment", "3", "手表", e_watch),
    ("equipment", "4", "腰带", e_belt), ("equipment", "5", "裤子", e_trousers), ("equipment", "6", "鞋子", e_shoes),
    ("equipment", "7", "住宅", e_house), ("equipment", "8", "汽车", e_car), ("equipment", "9", "游艇", e_yacht),
    ("equipment", "10", "飞机", e_plane),
    ("item", "11", "理财券", it_voucher), ("item", "12", "交友券", it_friendcard), ("item", "13", "洗练石", it_stone),
    ("item", "14", "天赋卡", it_talent), ("item", "15", "人才卡", it_recruit),
    ("row", "task", "日常任务", r_task), ("row", "achievement", "成就", r_achievement), ("row", "wealth", "理财产品", r_wealth),
    ("shop", "chest16", "普通装备宝箱", chest(WOOD, mix(WOOD, (255, 255, 255), 0.18), mix(WOOD, (0, 0, 0), 0.35))),
    ("shop", "chest17", "中级装备宝箱", chest(QUALITY[2], mix(QUALITY[2], (255, 255, 255), 0.2), mix(QUALITY[2], (0, 0, 0), 0.4))),
    ("shop", "chest18", "高级装备宝箱", chest(GOLD_DARK, GOLD, mix(GOLD_DARK, (0, 0, 0), 0.35))),
    ("shop", "chest19", "奢侈品宝箱", chest(QUALITY[6], mix(QUALITY[6], (255, 255, 255), 0.25), mix(QUALITY[6], (0, 0, 0), 0.4))),
    ("shop", "exp", "经验点", s_exp), ("shop", "attrpoint", "属性点", s_attrpoint),
] + [("quality", str(q), QUALITY_NAMES[q], quality_tile(q)) for q in range(1, 8)]

NOTES = {
    "header": "Coloured; beside the header's figures (金币:…, 钻石:…), on any dark panel",
    "menu": "White, tintable with the image colour (e.g. tabOn for the open page); the ten bottom-menu entries in their order",
    "industry": "White on its own coloured tile; named by industry number 1–9 (Trade / ProfessionCategory index + 1)",
    "equipment": "White, meant to sit on the quality tile of the piece; named by equipment Category 1–10",
    "item": "Coloured; named by item Category 11–15 (理财券 … 人才卡)",
    "row": "Coloured; the task list (task), the achievement list (achievement), wealth products (wealth)",
    "shop": "Coloured; shop goods that have no icon of their own elsewhere: the four chests by reward kind 16–19, experience and attribute points",
    "quality": "A tile in the tier's own colour, named by quality 1–7; put an equipment icon on top",
}


def render(draw):
    """The icon at 128 px and at 64 px, both from one drawing at 512 px."""
    big = Canvas(BIG, BIG, BIG / GRID)
    draw(Pen(big))
    return big.downsample(4), big.downsample(8)


def write_index(entries):
    with open(os.path.join(OUT, "icons.json"), "w", encoding="utf-8") as f:
        json.dump({"grid": GRID, "size": 64, "size2x": 128, "stroke": STROKE, "icons": entries}, f, ensure_ascii=False, indent=1)
        f.write("\n")
    lines = ["# Icons", "",
             "Drawn by `tools/icongen.py` (run `python3 tools/build_assets.py` to rebuild every generated asset).",
             "Each icon is `<group>/<name>.png` (64 px) and `<group>/<name>@2x.png` (128 px), drawn on a",
             "16-unit grid with one stroke weight (1.5 units). A layout shows one as a picture by name,",
             "for example `image: {picture: icons/header/gold}`. `icons.json` lists the same set for code."]
    group = None
    for e in entries:
        if e["group"] != group:
            group = e["group"]
            lines += ["", "## " + group, "", NOTES[group], "", "| name | for |", "|---|---|"]
        lines.append("| `%s` | %s |" % (e["picture"], e["label"]))
    with open(os.path.join(OUT, "README.md"), "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")


def contact_sheet(path, rendered):
    """Every icon at 2x and 1x, on the canvas colour, on a panel and on white, to look at them together."""
    cols, cell = 8, 150
    rows = (len(rendered) + cols - 1) // cols
    sheet = Canvas(cols * cell, rows * cell * 2, 1)
    sheet.fill(BG + (255,))
    for n, (big, small) in enumerate(rendered):
        x, y = (n % cols) * cell, (n // cols) * cell * 2
        back = Canvas(cell - 10, cell * 2 - 10, 1)
        back.fill(HEADER + (255,))
        sheet.blit(back, x + 5, y + 5)
        sheet.blit(big, x + 11, y + 11)
        white = Canvas(74, 74, 1)
        white.fill((255, 255, 255, 255))
        sheet.blit(white, x + 6, y + 150)
        sheet.blit(small, x + 11, y + 155)
        sheet.blit(small, x + 80, y + 155)
        tiny = small.downsample(2)
        sheet.blit(tiny, x + 90, y + 230)
    sheet.png(path)


def main():
    sheet = None
    if "--sheet" in sys.argv:
        sheet = sys.argv[sys.argv.index("--sheet") + 1]
    entries, rendered = [], []
    for group, name, label, draw in ICONS:
        folder = os.path.join(OUT, group)
        os.makedirs(folder, exist_ok=True)
        big, small = render(draw)
        big.png(os.path.join(folder, name + "@2x.png"))
        small.png(os.path.join(folder, name + ".png"))
        entries.append({"group": group, "name": name, "label": label,
                        "picture": "icons/%s/%s" % (group, name), "picture2x": "icons/%s/%s@2x" % (group, name)})
        rendered.append((big, small))
    write_index(entries)
    if sheet:
        contact_sheet(sheet, rendered)
    print("icons: %d written to %s" % (len(entries), OUT))


if __name__ == "__main__":
    main()
