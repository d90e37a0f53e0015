#!/usr/bin/env python3
"""Checks the share of a region's pixels near a colour, from above or below.

Usage: check_regions.py FILE x0,y0,x1,y1 RRGGBB[|RRGGBB...] TOLERANCE (min|max) PERCENT [more checks of five...]
Region coordinates are fractions of the image. A check passes when the share of the region's pixels
within TOLERANCE (in every channel) of any of the colours is at least (min) or at most (max) PERCENT.
"""
import sys
sys.path.insert(0, __file__.rsplit("/", 1)[0])
from check_screenshot import read_png

def share(image, region, colours, tol):
    w, h, bpp, rows = image
    x0, y0, x1, y1 = region
    hit = total = 0
    for y in range(int(y0 * h), max(int(y0 * h) + 1, int(y1 * h))):
        row = rows[y]
        for x in range(int(x0 * w), max(int(x0 * w) + 1, int(x1 * w))):
            p = row[x * bpp:x * bpp + 3]
            total += 1
            if any(all(abs(p[i] - c[i]) <= tol for i in range(3)) for c in colours):
                hit += 1
    return 100.0 * hit / max(1, total)

def main(argv):
    if len(argv) < 7 or (len(argv) - 2) % 5:
        print(__doc__)
        return 2
    image = read_png(argv[1])
    failed = 0
    for i in range(2, len(argv), 5):
        region = tuple(float(v) for v in argv[i].split(","))
        colours = [tuple(int(c[k:k + 2], 16) for k in (0, 2, 4)) for c in argv[i + 1].split("|")]
        tol, bound, want = int(argv[i + 2]), argv[i + 3], float(argv[i + 4])
        got = share(image, region, colours, tol)
        ok = got >= want if bound == "min" else got <= want
        print(f"{argv[1]}: {argv[i + 1]} in {argv[i]}: {got:.1f}% ({bound} {want}%) {'ok' if ok else 'FAILED'}")
        failed += not ok
    return 1 if failed else 0

if __name__ == "__main__":
    sys.exit(main(sys.argv))
