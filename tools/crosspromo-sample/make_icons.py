#!/usr/bin/env python3
"""Draws the sample catalogue's app icons (128 x 128 PNGs) with nothing but the standard library."""
import math, os, struct, zlib

SIZE = 128
HERE = os.path.dirname(os.path.abspath(__file__))

def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in pixels)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))

def rounded(x, y, r=26):
    cx = min(max(x, r), SIZE - 1 - r); cy = min(max(y, r), SIZE - 1 - r)
    return math.hypot(x - cx, y - cy) <= r

def icon(background, shape):
    rows = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            if not rounded(x, y):
                row.append((0, 0, 0, 0)); continue
            shade = 1 - 0.35 * y / SIZE
            c = shape(x, y) or tuple(int(v * shade) for v in background)
            row.append(c + (255,))
        rows.append(row)
    return rows

def moon(x, y):      # a night road under a moon
    if math.hypot(x - 88, y - 36) < 16 and math.hypot(x - 96, y - 30) > 14: return (250, 240, 200)
    if y > 78 and abs(x - 64) < (y - 78) * 1.1: return (60, 60, 70) if (y // 8) % 2 or abs(x - 64) > 2 else (250, 220, 80)
    return None

def boat(x, y):      # a tug on waves
    if 70 < y < 88 and 30 < x < 100 - (y - 70): return (200, 50, 40)
    if 46 < y <= 70 and 50 < x < 76: return (240, 240, 240)
    if y > 92 and math.sin(x / 6 + y / 3) > 0.2: return (230, 240, 255)
    return None

def apple(x, y):     # a blocky fruit
    bx, by = x // 8, y // 8
    if math.hypot(bx - 7.5, by - 8.5) < 4.2: return (220, 40, 60) if (bx + by) % 2 else (200, 30, 50)
    if bx == 8 and 2 <= by <= 3: return (90, 200, 80)
    return None

def peaks(x, y):     # snowy mountains
    h1 = 100 - abs(x - 44) * 1.3; h2 = 108 - abs(x - 92) * 1.1
    top = max(h1, h2)
    if y > 128 - top: return (250, 250, 255) if y < 128 - top + 14 else (120, 130, 150)
    return None

if __name__ == "__main__":
    os.makedirs(os.path.join(HERE, "icons"), exist_ok=True)
    for i, (bg, shape) in enumerate([((30, 40, 90), moon), ((40, 140, 200), boat), ((250, 200, 90), apple), ((90, 170, 230), peaks)]):
        png(os.path.join(HERE, "icons", f"{i}.png"), icon(bg, shape))
    print("icons written to", os.path.join(HERE, "icons"))
