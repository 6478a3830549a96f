#!/usr/bin/env python3
"""Draws the game's icon (a small Ludo board) as a 256x256 PNG: src/Korvo.Client/packaging/korvo.png."""
import os, struct, sys, zlib

S = 256
RED, GREEN, YELLOW, BLUE = (220, 48, 48), (40, 170, 70), (245, 190, 20), (40, 100, 220)
WHITE, EDGE = (250, 248, 240), (60, 40, 30)


def colour(x, y):
    cx, cy = x - S / 2 + 0.5, y - S / 2 + 0.5
    r = 28  # rounded corners
    ax, ay = abs(cx), abs(cy)
    if ax > S / 2 - r and ay > S / 2 - r and (ax - (S / 2 - r)) ** 2 + (ay - (S / 2 - r)) ** 2 > r * r:
        return None
    if ax > S / 2 - 8 or ay > S / 2 - 8:
        return EDGE
    if abs(cx) + abs(cy) < 34:  # the home triangles meeting in the middle
        return [[RED, GREEN], [BLUE, YELLOW]][cy > 0][cx > 0]
    if ax < 34 or ay < 34:
        return WHITE
    home = [[RED, GREEN], [BLUE, YELLOW]][cy > 0][cx > 0]
    hx, hy = ax - 78, ay - 78  # a token circle in each home
    if hx * hx + hy * hy < 22 * 22:
        return WHITE
    return home


rows = []
for y in range(S):
    row = bytearray([0])
    for x in range(S):
        c = colour(x, y)
        row += bytes(c + (255,)) if c else b"\0\0\0\0"
    rows.append(bytes(row))


def chunk(kind, data):
    return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)


png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", S, S, 8, 6, 0, 0, 0))
png += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "src/Korvo.Client/packaging/korvo.png")
with open(out, "wb") as f:
    f.write(png)
print(out, len(png), "bytes")
