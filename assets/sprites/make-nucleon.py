#!/usr/bin/env python3
"""Writes nucleon.png: a white disc, 64 x 64 pixels, with a soft edge and a light rim, tinted per particle by the
sprite renderer. Run from this folder: python3 make-nucleon.py"""
import math
import struct
import zlib

SIZE = 64
RADIUS = 30.0


def pixel(x, y):
    centre = (SIZE - 1) / 2
    d = math.hypot(x - centre, y - centre)
    alpha = max(0.0, min(1.0, RADIUS + 0.5 - d))
    # Darker toward the rim, so touching particles stay apart to the eye.
    shade = 1.0 - 0.45 * (d / RADIUS) ** 3 if d < RADIUS else 0.55
    v = int(round(255 * shade))
    return bytes((v, v, v, int(round(255 * alpha))))


def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


rows = b"".join(b"\x00" + b"".join(pixel(x, y) for x in range(SIZE)) for y in range(SIZE))
png = (b"\x89PNG\r\n\x1a\n"
       + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
       + chunk(b"IDAT", zlib.compress(rows, 9))
       + chunk(b"IEND", b""))
with open("nucleon.png", "wb") as f:
    f.write(png)
