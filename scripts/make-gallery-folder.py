#!/usr/bin/env python3
"""Makes a persistent folder holding N saved pictures (the gallery's files and index), for measuring the gallery:
scripts/make-gallery-folder.py DIR [N]   (then: scripts/measure-idle.py --persistent-dir DIR ...).
Pictures are 1280x720 and thumbnails 588x331, colourful bands drawn here (no picture files are kept in the repo)."""
import json, os, struct, sys, zlib


def png(path, w, h, rows):
    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)
    raw = b"".join(b"\0" + rows(y) for y in range(h))
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b"")
    with open(path, "wb") as f: f.write(data)


PALETTE = [(240, 98, 146), (255, 202, 40), (79, 195, 247), (129, 199, 132), (186, 104, 200), (255, 138, 101)]


def picture(n, w, h):
    a, b, c = PALETTE[n % 6], PALETTE[(n + 2) % 6], PALETTE[(n + 4) % 6]
    cache = {}

    def rows(y):
        band = (y * 6 // h + n) % 3
        key = band
        if key not in cache:
            left, right = [a, b, c][band], [b, c, a][band]
            split = w * (2 + (n % 5)) // 8
            cache[key] = bytes(left) * split + bytes(right) * (w - split)
        return cache[key]
    return rows


def main():
    if len(sys.argv) < 2: sys.exit(__doc__)
    folder, count = sys.argv[1], int(sys.argv[2]) if len(sys.argv) > 2 else 50
    for d in ("Gallery", "Thumbs"): os.makedirs(os.path.join(folder, d), exist_ok=True)
    for n in range(1, count + 1):
        png(os.path.join(folder, "Gallery", f"{n}.png"), 1280, 720, picture(n, 1280, 720))
        png(os.path.join(folder, "Thumbs", f"{n}.png"), 588, 331, picture(n, 588, 331))
    settings_path = os.path.join(folder, "settings.json")
    settings = json.load(open(settings_path)) if os.path.exists(settings_path) else {}
    settings["GalleryCounter"] = {"type": "int", "value": count}
    settings["GalleryList"] = {"type": "string", "value": ",".join(str(n) for n in range(1, count + 1))}
    with open(settings_path, "w") as f: json.dump(settings, f, indent=2)


if __name__ == "__main__":
    main()
