#!/usr/bin/env python3
"""Draws the eight adventure backgrounds (assets/images/主页/city/city1.png ... city8.png).

Standard library only: a pixel buffer, a few shape helpers and a zlib/struct PNG writer.
Every picture comes from a fixed seed, so running it again gives the same files.
Run from the repository root:  python3 tools/citygen.py
"""
import math
import os
import random
import struct
import zlib

W, H = 540, 316


class Canvas:
    def __init__(self):
        self.px = bytearray(W * H * 3)

    def put(self, x, y, c, a=1.0):
        if 0 <= x < W and 0 <= y < H:
            i = (y * W + x) * 3
            if a >= 1.0:
                self.px[i:i + 3] = bytes(c)
            else:
                for k in range(3):
                    self.px[i + k] = int(self.px[i + k] * (1 - a) + c[k] * a)

    def get(self, x, y):
        i = (y * W + x) * 3
        return tuple(self.px[i:i + 3])

    def rect(self, x0, y0, x1, y1, c, a=1.0):
        for y in range(max(0, int(y0)), min(H, int(y1))):
            for x in range(max(0, int(x0)), min(W, int(x1))):
                self.put(x, y, c, a)

    def gradient(self, top, bottom, y0=0, y1=H):
        for y in range(y0, y1):
            t = (y - y0) / max(1, y1 - y0 - 1)
            c = mix(top, bottom, t)
            row = bytes(c) * W
            self.px[y * W * 3:(y + 1) * W * 3] = row

    def disc(self, cx, cy, r, c, a=1.0, glow=0):
        rr = r + glow
        for y in range(int(cy - rr), int(cy + rr) + 1):
            for x in range(int(cx - rr), int(cx + rr) + 1):
                d = math.hypot(x - cx, y - cy)
                if d <= r:
                    self.put(x, y, c, a)
                elif glow and d <= rr:
                    self.put(x, y, c, a * 0.35 * (1 - (d - r) / glow))

    def ridge(self, base, amp, c, seed, rough=0.5, peaks=4):
        rnd = random.Random(seed)
        phases = [(rnd.uniform(0.5, 1.5) * peaks, rnd.uniform(0, 6.3), rnd.uniform(0.3, 1.0)) for _ in range(4)]
        for x in range(W):
            h = 0.0
            for k, (f, p, w) in enumerate(phases):
                h += w * (rough ** k) * math.sin(x / W * math.pi * f * (k + 1) + p)
            top = int(base - amp * (0.6 + 0.4 * h))
            for y in range(max(0, top), H):
                self.put(x, y, c)
        return phases

    def png(self, path):
        raw = b"".join(b"\x00" + bytes(self.px[y * W * 3:(y + 1) * W * 3]) for y in range(H))

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

        data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 2, 0, 0, 0))
        data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(data)


def mix(a, b, t):
    t = max(0.0, min(1.0, t))
    return tuple(int(a[k] + (b[k] - a[k]) * t) for k in range(3))


def skyline(cv, rnd, ground, body, lit, dark, lit_rate, hmin, hmax, wmin=26, wmax=60, spire=0.15):
    """Buildings standing on `ground`, each with a grid of windows, some lit."""
    x = -10
    while x < W:
        w = rnd.randint(wmin, wmax)
        h = rnd.randint(hmin, hmax)
        top = ground - h
        shade = mix(body, (0, 0, 0), rnd.uniform(0, 0.25))
        cv.rect(x, top, x + w, ground, shade)
        if rnd.random() < spire:
            cv.rect(x + w // 2 - 1, top - rnd.randint(12, 30), x + w // 2 + 2, top, shade)
        for wy in range(top + 6, ground - 6, 9):
            for wx in range(x + 4, x + w - 5, 8):
                cv.rect(wx, wy, wx + 4, wy + 5, lit if rnd.random() < lit_rate else dark)
        x += w + rnd.randint(0, 6)


def day(cv, rnd):
    cv.gradient((96, 168, 232), (206, 232, 250), 0, 240)
    cv.disc(440, 60, 26, (255, 244, 200), glow=30)
    for cx, cy in ((110, 70), (300, 45), (200, 110)):
        for k in range(5):
            cv.disc(cx + k * 16, cy + (k % 2) * 4, 16, (255, 255, 255), 0.9)
    skyline(cv, rnd, 260, (120, 140, 170), (210, 230, 245), (90, 110, 140), 0.3, 60, 170)
    cv.rect(0, 260, W, H, (86, 150, 90))
    cv.rect(0, 276, W, 290, (70, 70, 78))
    for x in range(0, W, 40):
        cv.rect(x, 282, x + 20, 284, (240, 240, 240))


def dusk(cv, rnd):
    cv.gradient((58, 44, 110), (250, 150, 90), 0, 250)
    cv.disc(270, 230, 44, (255, 200, 110), glow=50)
    skyline(cv, rnd, 268, (60, 40, 70), (255, 200, 120), (45, 30, 55), 0.35, 70, 190)
    cv.gradient((70, 40, 60), (30, 20, 35), 268, H)


def night(cv, rnd):
    cv.gradient((8, 12, 36), (30, 40, 90), 0, 260)
    for _ in range(160):
        cv.put(rnd.randrange(W), rnd.randrange(200), (255, 255, 230), rnd.uniform(0.3, 1))
    cv.disc(90, 60, 22, (240, 240, 215), glow=24)
    cv.disc(100, 54, 20, (16, 22, 56))
    skyline(cv, rnd, 280, (24, 28, 52), (255, 220, 120), (36, 40, 70), 0.45, 80, 220, spire=0.3)
    cv.rect(0, 280, W, H, (14, 16, 30))


def snow(cv, rnd):
    cv.gradient((150, 170, 196), (226, 232, 240), 0, 250)
    skyline(cv, rnd, 262, (130, 140, 160), (255, 236, 190), (110, 120, 140), 0.4, 60, 160)
    # roofs under snow
    x = 0
    while x < W:
        w = rnd.randint(30, 70)
        cv.rect(x, 250 - rnd.randint(0, 6), x + w, 262, (250, 252, 255))
        x += w
    cv.rect(0, 262, W, H, (240, 244, 250))
    for _ in range(420):
        cv.disc(rnd.randrange(W), rnd.randrange(H), rnd.choice((1, 1, 2)), (255, 255, 255), 0.9)


def harbour(cv, rnd):
    cv.gradient((120, 180, 220), (230, 220, 200), 0, 180)
    skyline(cv, rnd, 180, (90, 110, 140), (240, 230, 200), (70, 90, 120), 0.25, 30, 110, wmax=40)
    cv.gradient((40, 110, 150), (10, 50, 90), 180, H)
    for y in range(180, H):
        for x in range(0, W, 3):
            if rnd.random() < 0.05:
                cv.rect(x, y, x + rnd.randint(6, 18), y + 1, (180, 220, 240), 0.5)
    # a ship with two funnels, and cranes on the quay
    cv.rect(300, 200, 470, 222, (190, 50, 50))
    cv.rect(320, 184, 430, 200, (245, 245, 245))
    for fx in (350, 390):
        cv.rect(fx, 168, fx + 12, 184, (40, 40, 50))
    for cx in (40, 110):
        cv.rect(cx, 110, cx + 6, 180, (230, 160, 40))
        cv.rect(cx - 30, 110, cx + 50, 116, (230, 160, 40))


def neon(cv, rnd):
    cv.gradient((20, 8, 40), (70, 20, 90), 0, 240)
    skyline(cv, rnd, 270, (30, 16, 50), (255, 80, 200), (45, 25, 70), 0.25, 90, 230, wmin=30, wmax=70)
    colours = [(255, 60, 180), (60, 230, 255), (255, 220, 60), (120, 255, 140)]
    for _ in range(14):
        x, y = rnd.randrange(10, W - 70), rnd.randrange(80, 240)
        c = rnd.choice(colours)
        w, h = rnd.randint(30, 70), rnd.randint(10, 20)
        cv.rect(x - 3, y - 3, x + w + 3, y + h + 3, c, 0.25)
        cv.rect(x, y, x + w, y + h, c, 0.9)
    cv.gradient((50, 20, 70), (15, 8, 30), 270, H)
    for _ in range(50):
        x = rnd.randrange(W)
        cv.rect(x, 272, x + 2, H, rnd.choice(colours), 0.3)


def towers(cv, rnd):
    cv.gradient((40, 90, 160), (150, 200, 240), 0, 280)
    skyline(cv, rnd, 290, (110, 150, 190), (220, 240, 255), (90, 130, 170), 0.25, 50, 120)
    # the tall towers in front, with a needle on the tallest
    for x, w, h in ((60, 50, 230), (150, 40, 190), (240, 56, 270), (330, 44, 210), (420, 60, 245)):
        cv.rect(x, 290 - h, x + w, 290, (60, 90, 130))
        cv.rect(x + 4, 290 - h, x + 10, 290, (150, 190, 230), 0.6)
        for wy in range(290 - h + 8, 286, 7):
            cv.rect(x + 12, wy, x + w - 4, wy + 2, (170, 210, 240), 0.5)
    cv.rect(266, 12, 270, 20 + 0, (200, 60, 60))
    cv.rect(264, 20, 272, 290 - 270, (80, 100, 130))
    cv.rect(0, 290, W, H, (50, 60, 80))


def mountains(cv, rnd):
    cv.gradient((120, 170, 220), (230, 236, 240), 0, 220)
    cv.ridge(170, 110, (150, 160, 190), 11, peaks=3)
    phases = cv.ridge(205, 90, (96, 120, 150), 12, peaks=4)
    # snow caps on the nearer range
    for x in range(W):
        for y in range(H):
            if cv.get(x, y) == (96, 120, 150):
                if y < 165:
                    for k in range(int((165 - y) * 0.6) + 3):
                        cv.put(x, y + k, (245, 248, 252))
                break
    cv.ridge(260, 40, (60, 110, 80), 13, peaks=6)
    skyline(cv, rnd, 300, (200, 180, 150), (255, 230, 170), (170, 150, 120), 0.3, 14, 40, wmin=16, wmax=30, spire=0)
    cv.rect(0, 300, W, H, (70, 120, 80))


LOOKS = [day, dusk, night, snow, harbour, neon, towers, mountains]


def main():
    out = os.path.join("assets", "images", "主页", "city")
    os.makedirs(out, exist_ok=True)
    for n, look in enumerate(LOOKS, start=1):
        cv = Canvas()
        look(cv, random.Random(1000 + n))
        path = os.path.join(out, "city%d.png" % n)
        cv.png(path)
        print(path)


if __name__ == "__main__":
    main()
