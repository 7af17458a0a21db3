#!/usr/bin/env python3
"""Makes an animated GIF from PNG frames the game window wrote (the script's `shot` command).

Standard library only: reads 8-bit RGB/RGBA PNGs, halves them (optional), maps every pixel to
one fixed 6x7x6 colour cube plus greys, and writes GIF89a with LZW, a delay per frame and an
endless loop.

    python3 tools/gifmaker.py OUT.gif FRAME1.png FRAME2.png ... [--delay 40] [--half] [--hold 120]

--hold gives the last frame a longer delay (in hundredths of a second, as --delay).
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(path + " is not a PNG")
    pos = 8
    width = height = None
    colour = depth = interlace = None
    idat = []
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if depth != 8 or colour not in (2, 6) or interlace != 0:
        raise ValueError(path + ": only 8-bit RGB or RGBA, not interlaced")
    channels = 3 if colour == 2 else 4
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows = []
    previous = bytearray(stride)
    at = 0
    for _ in range(height):
        kind = raw[at]
        line = bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for i in range(stride):
            left = line[i - channels] if i >= channels else 0
            up = previous[i]
            corner = previous[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + left) & 255
            elif kind == 2:
                line[i] = (line[i] + up) & 255
            elif kind == 3:
                line[i] = (line[i] + ((left + up) >> 1)) & 255
            elif kind == 4:
                p = left + up - corner
                pa, pb, pc = abs(p - left), abs(p - up), abs(p - corner)
                pred = left if pa <= pb and pa <= pc else (up if pb <= pc else corner)
                line[i] = (line[i] + pred) & 255
        rows.append(bytes(line))
        previous = line
    pixels = []
    for line in rows:
        pixels.append([tuple(line[i:i + 3]) for i in range(0, stride, channels)])
    return width, height, pixels


def halve(width, height, pixels):
    out = []
    for y in range(0, height - 1, 2):
        a, b = pixels[y], pixels[y + 1]
        row = []
        for x in range(0, width - 1, 2):
            row.append(tuple((a[x][c] + a[x + 1][c] + b[x][c] + b[x + 1][c]) // 4 for c in range(3)))
        out.append(row)
    return width // 2, height // 2, out


# 6 reds x 7 greens x 6 blues = 252 colours, then four greys: 256 in all.
LEVELS_R = [0, 51, 102, 153, 204, 255]
LEVELS_G = [0, 42, 85, 128, 170, 212, 255]
LEVELS_B = [0, 51, 102, 153, 204, 255]
GREYS = [32, 64, 192, 224]


def palette():
    colours = [(r, g, b) for r in LEVELS_R for g in LEVELS_G for b in LEVELS_B]
    colours += [(v, v, v) for v in GREYS]
    return colours


def nearest_level(value, levels):
    best = 0
    for i, level in enumerate(levels):
        if abs(level - value) < abs(levels[best] - value):
            best = i
    return best


def index_frame(pixels, colours):
    lookup_r = [nearest_level(v, LEVELS_R) for v in range(256)]
    lookup_g = [nearest_level(v, LEVELS_G) for v in range(256)]
    lookup_b = [nearest_level(v, LEVELS_B) for v in range(256)]
    out = bytearray()
    cache = {}
    for row in pixels:
        for p in row:
            i = cache.get(p)
            if i is None:
                i = (lookup_r[p[0]] * 7 + lookup_g[p[1]]) * 6 + lookup_b[p[2]]
                # A near-grey reads better on one of the extra greys.
                if max(p) - min(p) < 10:
                    grey = sum(p) // 3
                    cube = colours[i]
                    for gi, v in enumerate(GREYS):
                        if abs(v - grey) < abs(sum(cube) // 3 - grey):
                            i = 252 + gi
                            cube = colours[i]
                cache[p] = i
            out.append(i)
    return bytes(out)


def lzw(indices, min_code_size=8):
    clear = 1 << min_code_size
    end = clear + 1
    codes = {bytes([i]): i for i in range(clear)}
    next_code = end + 1
    size = min_code_size + 1
    bits = 0
    nbits = 0
    out = bytearray()

    def emit(code):
        nonlocal bits, nbits
        bits |= code << nbits
        nbits += size
        while nbits >= 8:
            out.append(bits & 255)
            bits >>= 8
            nbits -= 8

    emit(clear)
    word = b""
    for i in indices:
        candidate = word + bytes([i])
        if candidate in codes:
            word = candidate
            continue
        emit(codes[word])
        if next_code < 4096:
            codes[candidate] = next_code
            if next_code == (1 << size) and size < 12:
                size += 1
            next_code += 1
        else:
            emit(clear)
            codes = {bytes([j]): j for j in range(clear)}
            next_code = end + 1
            size = min_code_size + 1
        word = bytes([i])
    if word:
        emit(codes[word])
        # The reader adds an entry on this last code too, and may widen before the end code.
        if next_code < 4096 and next_code == (1 << size) and size < 12:
            size += 1
    emit(end)
    if nbits:
        out.append(bits & 255)
    return bytes(out)


def write_gif(path, width, height, frames, delays):
    colours = palette()
    out = bytearray(b"GIF89a")
    out += struct.pack("<HHBBB", width, height, 0xF7, 0, 0)
    for c in colours:
        out += bytes(c)
    out += b"\x21\xFF\x0BNETSCAPE2.0\x03\x01\x00\x00\x00"
    for indices, delay in zip(frames, delays):
        out += struct.pack("<BBBBHBB", 0x21, 0xF9, 4, 0, delay, 0, 0)
        out += struct.pack("<BHHHHB", 0x2C, 0, 0, width, height, 0)
        out.append(8)
        data = lzw(indices)
        for i in range(0, len(data), 255):
            chunk = data[i:i + 255]
            out.append(len(chunk))
            out += chunk
        out.append(0)
    out.append(0x3B)
    open(path, "wb").write(bytes(out))


def main(argv):
    delay, hold, half = 40, None, False
    files = []
    it = iter(argv)
    for a in it:
        if a == "--delay":
            delay = int(next(it))
        elif a == "--hold":
            hold = int(next(it))
        elif a == "--half":
            half = True
        else:
            files.append(a)
    if len(files) < 2:
        print(__doc__)
        return 2
    out, frames_in = files[0], files[1:]
    colours = palette()
    frames = []
    size = None
    for f in frames_in:
        w, h, px = read_png(f)
        if half:
            w, h, px = halve(w, h, px)
        if size is None:
            size = (w, h)
        elif size != (w, h):
            raise ValueError(f + ": frames differ in size")
        frames.append(index_frame(px, colours))
    delays = [delay] * len(frames)
    if hold is not None:
        delays[-1] = hold
    write_gif(out, size[0], size[1], frames, delays)
    print("wrote", out, len(frames), "frames", size)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
