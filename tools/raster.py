"""A tiny vector rasteriser for the game's icons, logo and window icon (standard library only).

Shapes are described in grid units and filled by scanline at a supersampled resolution;
`Canvas.downsample` box-filters the result (premultiplied alpha), which gives anti-aliased
edges. Filling is exact and uses no randomness, so the same drawing always gives the same bytes.
"""
import math
import struct
import zlib


def _arc_points(cx, cy, r, a0, a1, steps=None):
    """Points along an arc, angles in degrees, 0 to the right and clockwise (y points down)."""
    if steps is None:
        steps = max(8, int(abs(a1 - a0) / 6) + 1)
    pts = []
    for i in range(steps + 1):
        a = math.radians(a0 + (a1 - a0) * i / steps)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


class Shape:
    """A region of the plane: its bounding box and, for a row at height y, the spans inside it."""

    def __init__(self, bbox, spans):
        self.bbox = bbox
        self.spans = spans


def circle(cx, cy, r):
    def spans(y):
        dy = y - cy
        if abs(dy) >= r:
            return ()
        dx = math.sqrt(r * r - dy * dy)
        return ((cx - dx, cx + dx),)
    return Shape((cx - r, cy - r, cx + r, cy + r), spans)


def ellipse(cx, cy, rx, ry):
    def spans(y):
        dy = (y - cy) / ry
        if abs(dy) >= 1:
            return ()
        dx = rx * math.sqrt(1 - dy * dy)
        return ((cx - dx, cx + dx),)
    return Shape((cx - rx, cy - ry, cx + rx, cy + ry), spans)


def ring(cx, cy, r, w):
    """A circle's outline of width w centred on radius r."""
    ro, ri = r + w / 2, r - w / 2

    def spans(y):
        dy = y - cy
        if abs(dy) >= ro:
            return ()
        xo = math.sqrt(ro * ro - dy * dy)
        if abs(dy) >= ri:
            return ((cx - xo, cx + xo),)
        xi = math.sqrt(ri * ri - dy * dy)
        return ((cx - xo, cx - xi), (cx + xi, cx + xo))
    return Shape((cx - ro, cy - ro, cx + ro, cy + ro), spans)


def rrect(x0, y0, x1, y1, r=0.0):
    r = max(0.0, min(r, (x1 - x0) / 2, (y1 - y0) / 2))

    def spans(y):
        if y < y0 or y >= y1:
            return ()
        inset = 0.0
        if r > 0:
            d = (y0 + r - y) if y < y0 + r else (y - (y1 - r)) if y > y1 - r else 0.0
            if d > 0:
                inset = r - math.sqrt(max(0.0, r * r - d * d))
        return ((x0 + inset, x1 - inset),)
    return Shape((x0, y0, x1, y1), spans)


def poly(pts):
    """A polygon filled by the even-odd rule (so a contour inside another cuts a hole)."""
    return polys([pts])


def polys(contours):
    edges = []
    xs, ys = [], []
    for pts in contours:
        n = len(pts)
        for i in range(n):
            (xa, ya), (xb, yb) = pts[i], pts[(i + 1) % n]
            xs.append(xa)
            ys.append(ya)
            if ya != yb:
                edges.append((xa, ya, xb, yb))

    def spans(y):
        hits = []
        for xa, ya, xb, yb in edges:
            if (ya <= y < yb) or (yb <= y < ya):
                hits.append(xa + (y - ya) * (xb - xa) / (yb - ya))
        hits.sort()
        return tuple((hits[i], hits[i + 1]) for i in range(0, len(hits) - 1, 2))
    return Shape((min(xs), min(ys), max(xs), max(ys)), spans)


def capsule(p0, p1, w):
    """A straight stroke of width w with round caps."""
    (x0, y0), (x1, y1) = p0, p1
    r = w / 2
    a = math.degrees(math.atan2(y1 - y0, x1 - x0))
    pts = _arc_points(x1, y1, r, a - 90, a + 90, 16) + _arc_points(x0, y0, r, a + 90, a + 270, 16)
    return poly(pts)


def band(cx, cy, r, a0, a1, w):
    """An arc stroke of width w (butt ends); pair with circles for round caps."""
    outer = _arc_points(cx, cy, r + w / 2, a0, a1)
    inner = _arc_points(cx, cy, r - w / 2, a1, a0)
    return poly(outer + inner)


def star(cx, cy, ro, ri, points=5, rot=-90):
    pts = []
    for i in range(points * 2):
        a = math.radians(rot + 180 * i / points)
        rr = ro if i % 2 == 0 else ri
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    return poly(pts)


class Canvas:
    """An RGBA picture of w x h pixels on which shapes given in units (k pixels each) are painted."""

    def __init__(self, w, h, k, ox=0.0, oy=0.0):
        self.w, self.h, self.k = w, h, k
        self.ox, self.oy = ox, oy
        self.px = bytearray(w * h * 4)

    def paint(self, shape, color=None, cut=False):
        """Fills the shape with an (r, g, b[, a]) colour, or with cut=True makes it transparent."""
        k = self.k
        bx0, by0, bx1, by1 = shape.bbox
        py0 = max(0, int(math.floor((by0 + self.oy) * k)))
        py1 = min(self.h, int(math.ceil((by1 + self.oy) * k)) + 1)
        if color is not None and len(color) == 3:
            color = (color[0], color[1], color[2], 255)
        solid = None if cut or color[3] != 255 else bytes(color)
        for py in range(py0, py1):
            y = (py + 0.5) / k - self.oy
            row = py * self.w
            for xa, xb in shape.spans(y):
                a = max(0, int(math.ceil((xa + self.ox) * k - 0.5)))
                b = min(self.w, int(math.ceil((xb + self.ox) * k - 0.5)))
                if b <= a:
                    continue
                i, j = (row + a) * 4, (row + b) * 4
                if cut:
                    self.px[i:j] = bytes(j - i)
                elif solid is not None:
                    self.px[i:j] = solid * (b - a)
                else:
                    self._blend(i, j, color)

    def _blend(self, i, j, c):
        sa = c[3] / 255.0
        px = self.px
        for p in range(i, j, 4):
            da = px[p + 3] / 255.0
            oa = sa + da * (1 - sa)
            if oa <= 0:
                continue
            for ch in range(3):
                px[p + ch] = int((c[ch] * sa + px[p + ch] * da * (1 - sa)) / oa + 0.5)
            px[p + 3] = int(oa * 255 + 0.5)

    def downsample(self, f):
        """A new canvas f times smaller, each pixel the premultiplied average of an f x f block."""
        ow, oh = self.w // f, self.h // f
        out = Canvas(ow, oh, self.k / f, self.ox, self.oy)
        n = f * f
        src, w = self.px, self.w
        for oy in range(oh):
            ar = [0] * ow
            ag = [0] * ow
            ab = [0] * ow
            aa = [0] * ow
            for sy in range(oy * f, oy * f + f):
                base = sy * w * 4
                for x in range(ow * f):
                    p = base + x * 4
                    a = src[p + 3]
                    if a:
                        o = x // f
                        aa[o] += a
                        ar[o] += src[p] * a
                        ag[o] += src[p + 1] * a
                        ab[o] += src[p + 2] * a
            row = oy * ow * 4
            for o in range(ow):
                a = aa[o]
                if a:
                    p = row + o * 4
                    out.px[p] = (ar[o] + a // 2) // a
                    out.px[p + 1] = (ag[o] + a // 2) // a
                    out.px[p + 2] = (ab[o] + a // 2) // a
                    out.px[p + 3] = (a + n // 2) // n
        return out

    def blit(self, other, x, y):
        """Composites another canvas over this one with its top-left corner at pixel (x, y)."""
        for sy in range(other.h):
            ty = y + sy
            if not 0 <= ty < self.h:
                continue
            for sx in range(other.w):
                tx = x + sx
                if not 0 <= tx < self.w:
                    continue
                s = sy * other.w * 4 + sx * 4
                sa = other.px[s + 3]
                if sa == 0:
                    continue
                d = (ty * self.w + tx) * 4
                if sa == 255:
                    self.px[d:d + 4] = other.px[s:s + 4]
                    continue
                a = sa / 255.0
                da = self.px[d + 3] / 255.0
                oa = a + da * (1 - a)
                for ch in range(3):
                    self.px[d + ch] = int((other.px[s + ch] * a + self.px[d + ch] * da * (1 - a)) / oa + 0.5)
                self.px[d + 3] = int(oa * 255 + 0.5)

    def fill(self, color):
        self.px[:] = bytes(color if len(color) == 4 else tuple(color) + (255,)) * (self.w * self.h)

    def png(self, path):
        stride = self.w * 4
        raw = b"".join(b"\x00" + bytes(self.px[y * stride:(y + 1) * stride]) for y in range(self.h))

        def chunk(kind, data):
            body = kind + data
            return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

        data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        data += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(data)
