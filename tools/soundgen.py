#!/usr/bin/env python3
"""Makes the game's sounds: nine short effects (assets/sounds/*.wav) and a calm music loop
(assets/sounds/music-loop.qoa).

Standard library only (wave, math, random with fixed seeds), so running it again writes the
same bytes. Every sound is 16-bit mono at 22050 Hz. The effects stay plain WAV (small, loaded
whole); the minute of music is kept in QOA, the "Quite OK Audio" format raylib streams, at
3.2 bits a sample, a fifth of the WAV. Effects start and end on silence (short
fades, no clicks) and peak a little under full scale; the music is rendered on a ring, so
notes that ring past the end of the loop sound at its start and the loop joins without a seam.
Run from the repository root:  python3 tools/soundgen.py  (add --check to only verify the files)
"""
import math
import os
import random
import struct
import sys
import wave

RATE = 22050
OUT = os.path.join("assets", "sounds")
EFFECT_PEAK = 0.85   # about -1.4 dBFS; the press and the refusal sit lower (heard often / held tone)
MUSIC_PEAK = 0.6     # the loop sits under the effects
TAU = 2 * math.pi


def hz(note):
    """Frequency of a note name such as 'C5', 'F#4', 'Bb3' (A4 = 440 Hz)."""
    names = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}
    n = names[note[0]]
    rest = note[1:]
    if rest[0] == "#":
        n, rest = n + 1, rest[1:]
    elif rest[0] == "b":
        n, rest = n - 1, rest[1:]
    midi = 12 * (int(rest) + 1) + n
    return 440.0 * 2 ** ((midi - 69) / 12)


class Track:
    """A mono float buffer; with ring=True, sound written past the end wraps to the start."""

    def __init__(self, seconds, ring=False):
        self.n = int(round(seconds * RATE))
        self.s = [0.0] * self.n
        self.ring = ring

    def add(self, start, samples):
        i0 = int(round(start * RATE))
        for k, v in enumerate(samples):
            i = i0 + k
            if self.ring:
                i %= self.n
            elif i >= self.n:
                break
            self.s[i] += v

    def normalise(self, peak):
        top = max(abs(v) for v in self.s) or 1.0
        g = peak / top
        self.s = [v * g for v in self.s]

    def fade(self, fade_in, fade_out):
        """Raised-cosine fades so the first and last samples are silence."""
        a = max(1, int(fade_in * RATE))
        b = max(1, int(fade_out * RATE))
        for i in range(min(a, self.n)):
            self.s[i] *= 0.5 - 0.5 * math.cos(math.pi * i / a)
        for i in range(min(b, self.n)):
            self.s[self.n - 1 - i] *= 0.5 - 0.5 * math.cos(math.pi * i / b)

    def pcm(self):
        return b"".join(struct.pack("<h", max(-32767, min(32767, int(round(v * 32767))))) for v in self.s)

    def samples16(self):
        return [max(-32767, min(32767, int(round(v * 32767)))) for v in self.s]

    def write_qoa(self, name):
        path = os.path.join(OUT, name + ".qoa")
        with open(path, "wb") as f:
            f.write(qoa_encode(self.samples16()))
        return path

    def write(self, name):
        path = os.path.join(OUT, name + ".wav")
        with wave.open(path, "wb") as w:
            w.setnchannels(1)
            w.setsampwidth(2)
            w.setframerate(RATE)
            w.writeframes(self.pcm())
        return path


# ---- voices: each returns a list of samples ----

def env_adsr(n, attack, decay, sustain, release):
    a, d, r = int(attack * RATE), int(decay * RATE), int(release * RATE)
    out = []
    for i in range(n):
        if i < a:
            e = i / max(1, a)
        elif i < a + d:
            e = 1 - (1 - sustain) * (i - a) / max(1, d)
        else:
            e = sustain
        if i >= n - r:
            e *= max(0.0, (n - i) / max(1, r))
        out.append(e)
    return out


def bell(f, seconds, amp=1.0, decay=6.0, bright=0.5):
    """A struck tone: a few inharmonic partials dying away at their own speed."""
    n = int(seconds * RATE)
    partials = ((1.0, 1.0, 1.0), (2.0, 0.45 * bright, 1.6), (3.01, 0.22 * bright, 2.4), (4.2, 0.1 * bright, 3.3))
    out = []
    for i in range(n):
        t = i / RATE
        v = 0.0
        for mul, a, dk in partials:
            v += a * math.sin(TAU * f * mul * t) * math.exp(-decay * dk * t)
        att = min(1.0, t / 0.004)
        out.append(amp * att * v)
    return out


def pluck(f, seconds, amp=1.0, decay=3.0):
    """A soft plucked string: a warm triangle-ish tone that fades."""
    n = int(seconds * RATE)
    out = []
    for i in range(n):
        t = i / RATE
        v = math.sin(TAU * f * t) + 0.25 * math.sin(TAU * 2 * f * t) * math.exp(-4 * t) + 0.08 * math.sin(TAU * 3 * f * t)
        att = min(1.0, t / 0.008)
        out.append(amp * att * v * math.exp(-decay * t))
    return out


def pad(freqs, seconds, amp=1.0, attack=1.2, release=1.5):
    """A slow chord: detuned sine pairs under a long swell."""
    n = int(seconds * RATE)
    e = env_adsr(n, attack, 0.5, 0.85, release)
    out = [0.0] * n
    for f in freqs:
        for det in (0.998, 1.002):
            w = TAU * f * det / RATE
            for i in range(n):
                out[i] += math.sin(w * i)
    g = amp / (2 * len(freqs))
    return [out[i] * e[i] * g for i in range(n)]


def tone(f0, f1, seconds, amp=1.0, shape="sine", attack=0.005, release=0.03):
    """A tone gliding from f0 to f1; shape 'soft' adds odd partials for a buzzier refusal."""
    n = int(seconds * RATE)
    e = env_adsr(n, attack, seconds * 0.3, 0.7, release)
    out, ph = [], 0.0
    for i in range(n):
        f = f0 + (f1 - f0) * i / max(1, n - 1)
        ph += TAU * f / RATE
        v = math.sin(ph)
        if shape == "soft":
            v += 0.33 * math.sin(3 * ph) + 0.15 * math.sin(5 * ph)
        out.append(amp * e[i] * v)
    return out


def whoosh(seconds, seed, amp=1.0, lo=0.02, hi=0.35):
    """Noise through a one-pole low-pass whose opening swells and closes: air rushing past."""
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    out, y = [], 0.0
    for i in range(n):
        x = i / max(1, n - 1)
        k = lo + (hi - lo) * math.sin(math.pi * x)
        y += k * (rnd.uniform(-1, 1) - y)
        out.append(amp * y * math.sin(math.pi * x) ** 1.5)
    return out


def noise_burst(seconds, seed, amp=1.0):
    rnd = random.Random(seed)
    n = int(seconds * RATE)
    return [amp * rnd.uniform(-1, 1) * math.exp(-30 * i / RATE) for i in range(n)]


# ---- the effects ----

def effect(seconds, parts, fade_out=0.03, peak=EFFECT_PEAK):
    t = Track(seconds)
    for start, samples in parts:
        t.add(start, samples)
    t.normalise(peak)
    t.fade(0.002, fade_out)
    return t


def press():
    # A short, soft tick: high enough to read as a button, quiet enough to hear a hundred times.
    return effect(0.07, [(0, bell(1500, 0.07, decay=40, bright=0.3)), (0, tone(700, 500, 0.03, 0.4))], fade_out=0.015,
                  peak=0.6)


def coin():
    return effect(0.42, [(0, bell(hz("B5"), 0.4, decay=5)), (0.07, bell(hz("E6"), 0.35, decay=5))])


def diamond():
    notes = ["C6", "E6", "G6", "C7"]
    parts = [(0.05 * k, bell(hz(nm), 0.5 - 0.05 * k, amp=0.8, decay=4.5, bright=0.8)) for k, nm in enumerate(notes)]
    return effect(0.6, parts, fade_out=0.06)


def refuse():
    # a held tone carries more energy than a struck one at the same peak, so it peaks lower
    return effect(0.3, [(0, tone(hz("E3"), hz("D3"), 0.13, shape="soft")), (0.14, tone(hz("C3"), hz("B2"), 0.16, shape="soft"))],
                  peak=0.45)


def level_up():
    notes = ["C5", "E5", "G5", "C6"]
    parts = [(0.08 * k, pluck(hz(nm), 0.7 - 0.08 * k, decay=4)) for k, nm in enumerate(notes)]
    parts.append((0.32, bell(hz("G6"), 0.45, amp=0.35, decay=4)))
    return effect(0.8, parts, fade_out=0.08)


def purchase():
    return effect(0.5, [(0, noise_burst(0.06, 7, 0.5)), (0.03, bell(hz("A5"), 0.45, decay=5)), (0.1, bell(hz("D6"), 0.4, decay=5))],
                  fade_out=0.05)


def travel():
    parts = [(0, whoosh(0.55, 11, 1.4))]
    parts += [(0.45 + 0.07 * k, bell(hz(nm), 0.45, amp=0.6, decay=4)) for k, nm in enumerate(["G5", "B5", "D6"])]
    return effect(1.0, parts, fade_out=0.1)


def rebirth():
    chord = [hz(n) for n in ("C4", "G4", "E5")]
    parts = [(0, pad(chord, 1.8, attack=0.6, release=0.9))]
    parts += [(0.35 + 0.12 * k, bell(hz(nm), 0.9, amp=0.35, decay=2.5)) for k, nm in enumerate(["C6", "E6", "G6", "C7"])]
    return effect(1.9, parts, fade_out=0.3)


def reward():
    parts = [(0.0, pluck(hz("G5"), 0.3, decay=5)), (0.09, pluck(hz("C6"), 0.3, decay=5)),
             (0.18, pluck(hz("E6"), 0.7, decay=2.5)), (0.18, pluck(hz("C5"), 0.7, amp=0.5, decay=2.5)),
             (0.2, bell(hz("G6"), 0.6, amp=0.3, decay=3))]
    return effect(0.95, parts, fade_out=0.1)


EFFECTS = {
    "press": press, "coin": coin, "diamond": diamond, "refuse": refuse, "level-up": level_up,
    "purchase": purchase, "travel": travel, "rebirth": rebirth, "reward": reward,
}


# ---- the music loop ----

BPM = 80
BEAT = 60 / BPM
BARS = 20  # 20 bars of four beats at 80 bpm: one minute exactly

# Four-bar phrase, five times, the last variation resolving so the loop's top follows on.
CHORDS = [
    ("C3", ["C4", "E4", "G4", "B4"]),   # Cmaj7
    ("A2", ["A3", "C4", "E4", "G4"]),   # Am7
    ("F2", ["F3", "A3", "C4", "E4"]),   # Fmaj7
    ("G2", ["G3", "B3", "D4", "A4"]),   # G add9
]
ARP = [0, 2, 1, 3, 2, 1, 3, 2]  # eighth notes over the chord tones
MELODY = [  # (bar, beat, note, beats) a sparse tune over phrases 2-4
    (4, 0, "E5", 2), (4, 2, "D5", 2), (5, 0, "C5", 3), (6, 0, "A4", 2), (6, 2, "C5", 2), (7, 0, "B4", 4),
    (8, 0, "G5", 2), (8, 2, "E5", 2), (9, 0, "E5", 2), (9, 2, "D5", 1), (9, 3, "C5", 1), (10, 0, "C5", 4),
    (11, 0, "D5", 3),
    (12, 0, "E5", 2), (12, 2, "G5", 2), (13, 0, "A5", 3), (14, 0, "G5", 2), (14, 2, "E5", 2), (15, 0, "D5", 4),
]


def music():
    t = Track(BARS * 4 * BEAT, ring=True)
    rnd = random.Random(5)
    for bar in range(BARS):
        root, tones = CHORDS[bar % 4]
        start = bar * 4 * BEAT
        # the pad rings a little past its bar, overlapping the next chord's swell
        t.add(start, pad([hz(n) for n in tones], 4 * BEAT + 1.0, amp=0.5, attack=1.0, release=1.4))
        t.add(start, pluck(hz(root), 4 * BEAT, amp=0.45, decay=0.9))
        if bar >= 2:
            for k, idx in enumerate(ARP):
                vel = 0.16 + 0.04 * rnd.random()
                f = hz(tones[idx]) * 2
                t.add(start + k * BEAT / 2, bell(f, 1.2, amp=vel, decay=2.2, bright=0.3))
    for bar, beat, note, beats in MELODY:
        t.add((bar * 4 + beat) * BEAT, pluck(hz(note), beats * BEAT + 0.8, amp=0.28, decay=1.1))
    # A gentle low-pass keeps the bells from glittering. It runs once around the ring to settle,
    # then again writing, so its state at the loop's top is the one the end leaves behind.
    src = t.s[:]
    y = 0.0
    for lap in range(2):
        for i in range(t.n):
            y += 0.35 * (src[i] - y)
            if lap:
                t.s[i] = y
    t.normalise(MUSIC_PEAK)
    return t


# ---- QOA: the music's file format (https://qoaformat.org), encoder and decoder ----
# A file is an 8-byte header ("qoaf", samples per channel) and frames of up to 256 slices of 20
# samples. Each slice holds a 4-bit scale factor and twenty 3-bit residuals of a sign-sign LMS
# predictor whose state opens every frame. All words are big-endian.

QOA_SLICE = 20
QOA_SLICES_PER_FRAME = 256
QOA_FRAME = QOA_SLICE * QOA_SLICES_PER_FRAME
QOA_SCALE = [round(pow(s + 1, 2.75)) for s in range(16)]
QOA_RECIP = [((1 << 16) + sf - 1) // sf for sf in QOA_SCALE]
QOA_QUANT = [7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6]   # residual -8..8 -> index


def _round_away(x):
    return int(math.floor(abs(x) + 0.5)) * (1 if x >= 0 else -1)


QOA_DEQUANT = [[_round_away(q * sf) for q in (0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7.0, -7.0)] for sf in QOA_SCALE]


def _clamp16(v):
    return -32768 if v < -32768 else 32767 if v > 32767 else v


def _s16(v):
    v &= 0xFFFF
    return v - 0x10000 if v & 0x8000 else v


def _qoa_div(v, sf):
    n = (v * QOA_RECIP[sf] + (1 << 15)) >> 16
    return n + ((v > 0) - (v < 0)) - ((n > 0) - (n < 0))


def qoa_encode(samples):
    """16-bit mono samples -> QOA bytes. Each slice keeps the scale factor whose decoded
    samples lie nearest the source (squared error, with the reference encoder's penalty on
    predictor weights that run away)."""
    out = bytearray(struct.pack(">II", 0x716F6166, len(samples)))
    hist, wts = [0, 0, 0, 0], [0, 0, -(1 << 13), 1 << 14]
    prev_sf = 0
    for f0 in range(0, len(samples), QOA_FRAME):
        frame = samples[f0:f0 + QOA_FRAME]
        slices = (len(frame) + QOA_SLICE - 1) // QOA_SLICE
        size = 8 + 16 + 8 * slices
        out += struct.pack(">BBHHH", 1, RATE >> 16, RATE & 0xFFFF, len(frame), size)
        # The weights are kept in 16 bits in the file: what the decoder starts from is the same.
        wts = [_s16(w) for w in wts]
        out += struct.pack(">4h4h", *hist, *wts)
        for s0 in range(0, len(frame), QOA_SLICE):
            chunk = frame[s0:s0 + QOA_SLICE]
            best = None
            for k in range(16):
                sf = (prev_sf + k) % 16
                h, w = hist[:], wts[:]
                word, rank = sf, 0
                for v in chunk:
                    pred = (w[0] * h[0] + w[1] * h[1] + w[2] * h[2] + w[3] * h[3]) >> 13
                    q = QOA_QUANT[max(-8, min(8, _qoa_div(v - pred, sf))) + 8]
                    dq = QOA_DEQUANT[sf][q]
                    rec = _clamp16(pred + dq)
                    pen = ((w[0] * w[0] + w[1] * w[1] + w[2] * w[2] + w[3] * w[3]) >> 18) - 0x8FF
                    pen = pen if pen > 0 else 0
                    err = v - rec
                    rank += err * err + pen * pen
                    if best is not None and rank > best[0]:
                        break
                    delta = dq >> 4
                    w = [w[i] + (-delta if h[i] < 0 else delta) for i in range(4)]
                    h = [h[1], h[2], h[3], rec]
                    word = (word << 3) | q
                else:
                    if best is None or rank < best[0]:
                        best = (rank, sf, word, h, w)
            _, prev_sf, word, hist, wts = best
            word <<= (QOA_SLICE - len(chunk)) * 3
            out += struct.pack(">Q", word)
    return bytes(out)


def qoa_decode(data):
    """QOA bytes -> (rate, 16-bit samples); refuses anything that is not one mono stream."""
    magic, total = struct.unpack_from(">II", data, 0)
    assert magic == 0x716F6166, "not a QOA file"
    at, out, rate = 8, [], None
    while len(out) < total:
        ch, r_hi, r_lo, n, size = struct.unpack_from(">BBHHH", data, at)
        r = (r_hi << 16) | r_lo
        assert ch == 1 and (rate is None or r == rate) and 0 < n <= QOA_FRAME, "not one mono stream"
        assert size == 8 + 16 + 8 * ((n + QOA_SLICE - 1) // QOA_SLICE), "frame size does not match"
        rate = r
        vals = struct.unpack_from(">4h4h", data, at + 8)
        h, w = list(vals[:4]), list(vals[4:])
        p = at + 24
        left = n
        while left > 0:
            (word,) = struct.unpack_from(">Q", data, p)
            p += 8
            sf = word >> 60
            for i in range(min(QOA_SLICE, left)):
                q = (word >> (57 - 3 * i)) & 7
                pred = (w[0] * h[0] + w[1] * h[1] + w[2] * h[2] + w[3] * h[3]) >> 13
                dq = QOA_DEQUANT[sf][q]
                rec = _clamp16(pred + dq)
                out.append(rec)
                delta = dq >> 4
                w = [w[k] + (-delta if h[k] < 0 else delta) for k in range(4)]
                h = [h[1], h[2], h[3], rec]
            left -= QOA_SLICE
        at += size
    assert at == len(data), "bytes after the last frame"
    return rate, out[:total]


# ---- checks that need no ears ----

def read(path):
    if path.endswith(".qoa"):
        with open(path, "rb") as f:
            rate, s = qoa_decode(f.read())
        assert rate == RATE, path + ": not 22050 Hz"
        return [v / 32767 for v in s]
    with wave.open(path, "rb") as w:
        assert w.getnchannels() == 1 and w.getsampwidth() == 2 and w.getframerate() == RATE, path + ": not 16-bit mono 22050 Hz"
        data = w.readframes(w.getnframes())
    return [v / 32767 for v in struct.unpack("<%dh" % (len(data) // 2), data)]


def check(name, loop=False):
    s = read(os.path.join(OUT, name + (".qoa" if loop else ".wav")))
    peak = max(abs(v) for v in s)
    problems = []
    if peak >= 0.999:
        problems.append("clips (peak %.3f)" % peak)
    if peak < 0.2:
        problems.append("too quiet (peak %.3f)" % peak)
    if loop:
        # the join: the step from the last sample to the first is no bigger than the loop's ordinary steps
        steps = sorted(abs(s[i + 1] - s[i]) for i in range(len(s) - 1))
        typical = steps[int(len(steps) * 0.999)]
        if abs(s[0] - s[-1]) > typical:
            problems.append("the end does not join the start (step %.4f)" % abs(s[0] - s[-1]))
    else:
        if abs(s[0]) > 0.002 or abs(s[-1]) > 0.002:
            problems.append("does not start and end on silence")
        if len(s) > 2.5 * RATE:
            problems.append("longer than 2.5 s")
    seconds = len(s) / RATE
    print("%-12s %5.2f s  peak %5.1f dBFS  %s" % (name, seconds, 20 * math.log10(peak or 1e-9), "; ".join(problems) or "ok"))
    return not problems


def check_all():
    ok = all([check(n) for n in EFFECTS] + [check("music-loop", loop=True)])
    return ok


def main():
    if "--check" not in sys.argv:
        os.makedirs(OUT, exist_ok=True)
        for name, make in EFFECTS.items():
            make().write(name)
        music().write_qoa("music-loop")
        # The loop was a WAV before it was compressed; a stale copy would only ship twice.
        stale = os.path.join(OUT, "music-loop.wav")
        if os.path.exists(stale):
            os.remove(stale)
    return 0 if check_all() else 1


if __name__ == "__main__":
    sys.exit(main())
