#!/usr/bin/env python3
"""Paints the UI kit's sliced sprites (standard library only): assets/ui/bar_capsule.png.

The capsule is white (bars tint it), 96x32 with round caps of 16 pixels: the middle stretches, the
caps keep their shape at any fill. Run from the repository root: python3 tools/ui_sprites.py
"""
import math
import struct
import zlib

W, H, R = 96, 32, 16


def coverage(x, y):
    """Share of a pixel inside the capsule, from 4x4 samples (smooth edges)."""
    inside = 0
    for sy in range(4):
        for sx in range(4):
            px, py = x + (sx + 0.5) / 4, y + (sy + 0.5) / 4
            cx = min(max(px, R), W - R)
            if math.hypot(px - cx, py - H / 2) <= R:
                inside += 1
    return inside / 16


def shade(y):
    """Full white on top with a bright line, a little darker towards the bottom: a tube when tinted."""
    t = (y + 0.5) / H
    return 1.0 if t < 0.5 else 1.0 - 0.44 * (t - 0.5)


def png(width, height, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


rows = []
for y in range(H):
    row = []
    for x in range(W):
        v = round(255 * shade(y))
        row += [v, v, v, round(255 * coverage(x, y))]
    rows.append(row)

with open("assets/ui/bar_capsule.png", "wb") as f:
    f.write(png(W, H, rows))
