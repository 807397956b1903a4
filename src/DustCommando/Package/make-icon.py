#!/usr/bin/env python3
"""Draws the game's icon (dust-commando.png, 256x256): a desert sunset behind dunes, seen through a
rifle scope's ring and cross-hair. Only the standard library; run it again after changing the picture."""
import math
import struct
import sys
import zlib

SIZE = 256
SS = 4  # samples per pixel along each axis, for smooth edges


def lerp(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


SKY_TOP = (0.16, 0.10, 0.22)
SKY_LOW = (0.96, 0.55, 0.22)
SUN = (1.00, 0.86, 0.45)
DUNE_FAR = (0.72, 0.42, 0.20)
DUNE_NEAR = (0.45, 0.24, 0.12)
RING = (0.10, 0.09, 0.08)
RETICLE = (0.85, 0.12, 0.10)


def sample(x, y):
    """Colour and coverage (r, g, b, a) at a point of the unit square, y down."""
    cx, cy = x - 0.5, y - 0.5
    r = math.hypot(cx, cy)
    if r > 0.49:
        return (0, 0, 0, 0)
    if r > 0.43:
        return RING + (1,)
    col = lerp(SKY_TOP, SKY_LOW, min(1, max(0, (y - 0.08) / 0.55)))
    if math.hypot(x - 0.5, y - 0.56) < 0.16:
        col = SUN
    far = 0.60 + 0.05 * math.sin(x * 7.0 + 0.8)
    near = 0.72 + 0.07 * math.sin(x * 4.5 + 2.4)
    if y > far:
        col = DUNE_FAR
    if y > near:
        col = DUNE_NEAR
    # cross-hair: thin lines with a gap at the centre, and a small dot
    line = 0.012
    if (abs(cx) < line and 0.06 < abs(cy) < 0.43) or (abs(cy) < line and 0.06 < abs(cx) < 0.43):
        col = RETICLE
    if r < 0.018:
        col = RETICLE
    return col + (1,)


def render():
    rows = []
    for py in range(SIZE):
        row = bytearray([0])  # PNG filter: none
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    c = sample((px + (sx + 0.5) / SS) / SIZE, (py + (sy + 0.5) / SS) / SIZE)
                    for i in range(3):
                        acc[i] += c[i] * c[3]
                    acc[3] += c[3]
            n = SS * SS
            a = acc[3] / n
            rgb = [acc[i] / acc[3] if acc[3] > 0 else 0 for i in range(3)]
            row += bytes(int(round(min(1, max(0, v)) * 255)) for v in rgb + [a])
        rows.append(bytes(row))
    return b"".join(rows)


def png(raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    out = sys.argv[1] if len(sys.argv) > 1 else "dust-commando.png"
    with open(out, "wb") as f:
        f.write(png(render()))
