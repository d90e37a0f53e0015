#!/usr/bin/env python3
"""Fails when a PNG screenshot is missing, unreadable or a single flat colour.

Usage: check_screenshot.py FILE [--region x0,y0,x1,y1] [--expect RRGGBB[,tolerance[,percent]]]...
                           [--like OTHER.png[,tolerance[,percent]]] [--hue LO,HI[,percent]]...
Region coordinates are fractions of the image (0..1). --expect asks that at least 0.5% of the
region's pixels (or the percentage given third, --expect RRGGBB,tolerance,percent) are within the
tolerance of the colour. --like asks that the region looks as it does in OTHER (a picture of the
same screen taken earlier): at most 0.2% of its pixels (or the percentage given) differ from
OTHER's by more than the tolerance (default 24) in any channel. --hue asks that at least 0.5% (or
the percentage given) of the region's vivid pixels (saturation and value at least 0.5 and 0.7) have a
hue from LO to HI degrees: a colour that may only be seen blended into its neighbours.
"""
import colorsys, struct, sys, zlib

def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, w = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
            if depth != 8 or ctype not in (2, 6):
                raise ValueError(f"unsupported PNG (depth {depth}, colour type {ctype})")
            bpp = 4 if ctype == 6 else 3
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(idat)
    stride = w * bpp
    rows, prev = [], bytearray(stride)
    for y in range(h):
        ft = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if ft == 1: line[i] = (line[i] + a) & 255
            elif ft == 2: line[i] = (line[i] + b) & 255
            elif ft == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif ft == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pr = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[i] = (line[i] + pr) & 255
        rows.append(bytes(line))
        prev = line
    return w, h, bpp, rows

def main(argv):
    if len(argv) < 2:
        print(__doc__)
        return 2
    path, region, expects, like, hues = argv[1], (0.0, 0.0, 1.0, 1.0), [], None, []
    i = 2
    while i < len(argv):
        if argv[i] == "--region":
            region = tuple(float(v) for v in argv[i + 1].split(",")); i += 2
        elif argv[i] == "--expect":
            parts = argv[i + 1].split(",")
            col = tuple(int(parts[0][k:k + 2], 16) for k in (0, 2, 4))
            expects.append((parts[0], col, int(parts[1]) if len(parts) > 1 else 40,
                            float(parts[2]) / 100 if len(parts) > 2 else 0.005)); i += 2
        elif argv[i] == "--like":
            parts = argv[i + 1].split(",")
            like = (parts[0], int(parts[1]) if len(parts) > 1 else 24,
                    float(parts[2]) / 100 if len(parts) > 2 else 0.002); i += 2
        elif argv[i] == "--hue":
            parts = argv[i + 1].split(",")
            hues.append((float(parts[0]), float(parts[1]),
                         float(parts[2]) / 100 if len(parts) > 2 else 0.005)); i += 2
        else:
            print(f"unknown argument {argv[i]}"); return 2
    try:
        w, h, bpp, rows = read_png(path)
    except FileNotFoundError:
        print(f"FAIL {path}: missing"); return 1
    except Exception as e:
        print(f"FAIL {path}: unreadable ({e})"); return 1
    other = None
    if like:
        try:
            ow, oh, obpp, orows = read_png(like[0])
        except Exception as e:
            print(f"FAIL {like[0]}: unreadable ({e})"); return 1
        if (ow, oh) != (w, h):
            print(f"FAIL {path}: {w}x{h}, but {like[0]} is {ow}x{oh}"); return 1
        other = (obpp, orows)
    x0, y0, x1, y1 = int(region[0] * w), int(region[1] * h), int(region[2] * w), int(region[3] * h)
    differ = 0
    colours, total = {}, 0
    hits = [0] * len(expects)
    vivid, in_band = 0, [0] * len(hues)
    for y in range(y0, y1, 2):
        row = rows[y]
        for x in range(x0, x1, 2):
            px = tuple(row[x * bpp:x * bpp + 3])
            colours[px] = colours.get(px, 0) + 1
            total += 1
            for k, (_, col, tol, _) in enumerate(expects):
                if abs(px[0] - col[0]) <= tol and abs(px[1] - col[1]) <= tol and abs(px[2] - col[2]) <= tol:
                    hits[k] += 1
            if hues:
                hh, ss, vv = colorsys.rgb_to_hsv(px[0] / 255, px[1] / 255, px[2] / 255)
                if ss >= 0.5 and vv >= 0.7:
                    vivid += 1
                    for k, (lo, hi, _) in enumerate(hues):
                        if lo <= hh * 360 <= hi:
                            in_band[k] += 1
            if other:
                op = other[1][y][x * other[0]:x * other[0] + 3]
                if max(abs(px[c] - op[c]) for c in range(3)) > like[1]:
                    differ += 1
    top = max(colours.values()) if colours else 0
    if len(colours) <= 1 or top > 0.995 * total:
        print(f"FAIL {path}: blank (a single colour covers {100 * top / max(1, total):.1f}%)"); return 1
    for k, (name, _, tol, least) in enumerate(expects):
        share = hits[k] / max(1, total)
        if share < least:
            print(f"FAIL {path}: colour #{name} (±{tol}) covers only {100 * share:.2f}% of the region"); return 1
    for k, (lo, hi, least) in enumerate(hues):
        share = in_band[k] / max(1, vivid)
        if share < least:
            print(f"FAIL {path}: hues {lo:g}-{hi:g} degrees are only {100 * share:.2f}% of the region's vivid pixels"); return 1
    if like and differ / max(1, total) > like[2]:
        print(f"FAIL {path}: {100 * differ / max(1, total):.2f}% of the region differs from {like[0]} (±{like[1]})"); return 1
    found = [f"#{name} {100 * hits[k] / max(1, total):.2f}%" for k, (name, _, _, _) in enumerate(expects)]
    found += [f"hues {lo:g}-{hi:g} {100 * in_band[k] / max(1, vivid):.2f}%" for k, (lo, hi, _) in enumerate(hues)]
    print(f"ok {path}: {w}x{h}, {len(colours)} colours sampled" + (f", {100 * differ / max(1, total):.2f}% unlike {like[0]}" if like else "")
          + (f" ({', '.join(found)})" if found else ""))
    return 0

if __name__ == "__main__":
    sys.exit(main(sys.argv))
