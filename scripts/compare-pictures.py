#!/usr/bin/env python3
"""Compares two PNG screenshots of the same size pixel by pixel (8-bit RGB or RGBA, as the app writes them): prints the
pixels that differ at all, those that differ by more than the tolerance in a channel, the worst difference and the
box around the differing pixels. Usage: scripts/compare-pictures.py A.png B.png [--tolerance 3]
Needs: python3 only (its standard library reads the PNGs); runs anywhere, set-up or not."""
import argparse, struct, zlib


def read_png(path):
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", f"{path}: not a PNG"
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            assert depth == 8 and colour in (2, 6) and interlace == 0, f"{path}: only 8-bit RGB/RGBA, not interlaced"
            bpp = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + n
    raw = zlib.decompress(idat)
    stride = width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("a")
    ap.add_argument("b")
    ap.add_argument("--tolerance", type=int, default=3)
    o = ap.parse_args()
    wa, ha, ba, ra = read_png(o.a)
    wb, hb, bb, rb = read_png(o.b)
    assert (wa, ha) == (wb, hb), f"sizes differ: {wa}x{ha} and {wb}x{hb}"
    any_diff = over = worst = 0
    box = None
    for y in range(ha):
        la, lb = ra[y], rb[y]
        if la == lb and ba == bb: continue
        for x in range(wa):
            d = max(abs(la[x * ba + k] - lb[x * bb + k]) for k in range(3))
            if d == 0: continue
            any_diff += 1
            worst = max(worst, d)
            if d > o.tolerance:
                over += 1
                box = (min(box[0], x), min(box[1], y), max(box[2], x), max(box[3], y)) if box else (x, y, x, y)
    print(f"{wa}x{ha}: {any_diff} pixels differ, {over} by more than {o.tolerance} (worst {worst})" + (f", box x {box[0]}-{box[2]} y {box[1]}-{box[3]} (from the top)" if box else ""))


if __name__ == "__main__":
    main()
