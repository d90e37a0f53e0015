#!/usr/bin/env python3
"""Checks a screenshot of liquid resting in a glass: every liquid colour is inside the glass, none
outside it, and the top edge of the liquid is level across the glass.

Usage: check_liquid.py FILE --inner x0,y0,x1,y1 --liquid RRGGBB[,tolerance]... --drop PIXELS
                       [--max-spread DROPS] [--layers [--layer-spread DROPS]] [--span FRACTION]

--inner is the glass's inner region (inside its walls, from the rim down to the floor) in fractions
of the image (0..1). Each --liquid is one liquid's colour on screen, the bottom layer first; a pixel
within the tolerance (default 40) of it on every channel is that liquid. --drop is the size of one
drop in pixels. Checks:
  - every liquid covers at least 2% of the inner region;
  - outside the inner region grown by two drops, at most 0.1% of the pixels are liquid;
  - the top edge of the liquid (per pixel column, the first row where three liquid pixels start,
    the liquid also seen through the glass's white highlights), across the inner width less one
    drop at either wall (with --span, the middle FRACTION of the inner width instead), spreads over at most --max-spread drops (default 3) top to bottom, leaving
    out the 5% of columns furthest either way (stray drops, the edges of highlights); at most 10%
    of those columns may hold no liquid at all;
  - with --layers, the top edge of every liquid but the last is level in the same way (within
    --layer-spread drops, default --max-spread) and lies below the top edge of the liquid after it:
    the liquids rest in horizontal layers.
"""
import os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from check_screenshot import read_png  # noqa: E402

# The most white a glass highlight lays over the liquid that the top edges still see through.
Highlight = 0.6


def parse(argv):
    opts = {"inner": None, "liquids": [], "drop": None, "max_spread": 3.0, "layer_spread": None, "layers": False, "span": None}
    if len(argv) < 2:
        raise ValueError("no file given")
    opts["path"] = argv[1]
    i = 2
    while i < len(argv):
        a = argv[i]
        if a == "--inner":
            opts["inner"] = tuple(float(v) for v in argv[i + 1].split(",")); i += 2
        elif a == "--liquid":
            parts = argv[i + 1].split(",")
            col = tuple(int(parts[0][k:k + 2], 16) for k in (0, 2, 4))
            opts["liquids"].append((parts[0], col, int(parts[1]) if len(parts) > 1 else 40)); i += 2
        elif a == "--drop":
            opts["drop"] = float(argv[i + 1]); i += 2
        elif a == "--max-spread":
            opts["max_spread"] = float(argv[i + 1]); i += 2
        elif a == "--layer-spread":
            opts["layer_spread"] = float(argv[i + 1]); i += 2
        elif a == "--span":
            opts["span"] = float(argv[i + 1]); i += 2
        elif a == "--layers":
            opts["layers"] = True; i += 1
        else:
            raise ValueError(f"unknown argument {a}")
    if opts["inner"] is None or len(opts["inner"]) != 4:
        raise ValueError("--inner x0,y0,x1,y1 is needed")
    if not opts["liquids"]:
        raise ValueError("at least one --liquid is needed")
    if not opts["drop"] or opts["drop"] <= 0:
        raise ValueError("--drop PIXELS is needed")
    if opts["span"] is not None and not 0 < opts["span"] <= 1:
        raise ValueError("--span FRACTION lies in (0, 1]")
    if opts["layer_spread"] is None:
        opts["layer_spread"] = opts["max_spread"]
    return opts


def nearest(px, liquids, lighten):
    """The liquid this pixel shows (-1: none): within the tolerance of its colour on every channel,
    or, with lighten, of its colour under white laid over it at up to that opacity (the glass's
    highlights cover the liquid so); the nearest wins where tolerances overlap."""
    r, g, b = px
    best, best_d = -1, None
    for k, (_, c, tol) in enumerate(liquids):
        t = 0.0
        if lighten > 0:
            span = [255 - c[0], 255 - c[1], 255 - c[2]]
            n = span[0] * span[0] + span[1] * span[1] + span[2] * span[2]
            if n > 0:
                t = ((r - c[0]) * span[0] + (g - c[1]) * span[1] + (b - c[2]) * span[2]) / n
                t = min(max(t, 0.0), lighten)
        d = max(abs(r - (c[0] + t * (255 - c[0]))), abs(g - (c[1] + t * (255 - c[1]))), abs(b - (c[2] + t * (255 - c[2]))))
        if d <= tol and (best_d is None or d < best_d):
            best, best_d = k, d
    return best


def classify(w, h, bpp, rows, liquids, lighten=0.0, box=None):
    """A grid of liquid indices per pixel (-1: no liquid), inside box (x0, y0, x1, y1) only when given."""
    x0, y0, x1, y1 = box or (0, 0, w, h)
    grid = [None] * h
    for y in range(y0, y1):
        row, out = rows[y], [-1] * w
        for x in range(x0, x1):
            out[x] = nearest((row[x * bpp], row[x * bpp + 1], row[x * bpp + 2]), liquids, lighten)
        grid[y] = out
    return grid


def top_edges(grid, x0, x1, y0, y1, match):
    """Per column, the first row from the top where three pixels in a row match; None for a dry column."""
    edges = []
    for x in range(x0, x1):
        run, top = 0, None
        for y in range(y0, y1):
            if match(grid[y][x]):
                run += 1
                if run == 3:
                    top = y - 2
                    break
            else:
                run = 0
        edges.append(top)
    return edges


def level(edges, drop, max_spread, what):
    """(ok, message, median row) for one top edge."""
    wet = sorted(e for e in edges if e is not None)
    dry = len(edges) - len(wet)
    if not edges or dry > 0.1 * len(edges):
        return False, f"{what}: {dry} of {len(edges)} columns hold none of it", None
    cut = int(len(wet) * 0.05)
    kept = wet[cut:len(wet) - cut] if len(wet) - 2 * cut > 0 else wet
    spread = kept[-1] - kept[0]
    median = wet[len(wet) // 2]
    msg = f"{what}: top edge spreads {spread} px = {spread / drop:.1f} drops (limit {max_spread:g}, {max_spread * drop:g} px)"
    return spread <= max_spread * drop, msg, median


def main(argv):
    try:
        o = parse(argv)
    except (ValueError, IndexError) as e:
        print(f"check_liquid: {e}")
        print(__doc__)
        return 2
    path = o["path"]
    try:
        w, h, bpp, rows = read_png(path)
    except FileNotFoundError:
        print(f"FAIL {path}: missing"); return 1
    except Exception as e:
        print(f"FAIL {path}: unreadable ({e})"); return 1

    f = o["inner"]
    x0, y0, x1, y1 = int(f[0] * w), int(f[1] * h), int(f[2] * w), int(f[3] * h)
    if not (0 <= x0 < x1 <= w and 0 <= y0 < y1 <= h):
        print(f"FAIL {path}: the inner region {f} lies outside the {w}x{h} image"); return 1
    liquids, drop = o["liquids"], o["drop"]
    grid = classify(w, h, bpp, rows, liquids)
    # The top edges see the liquid also where a highlight of the glass lies over it.
    seen = classify(w, h, bpp, rows, liquids, Highlight, (x0, y0, x1, y1))
    failed = []

    # Every liquid is in the glass.
    area = (x1 - x0) * (y1 - y0)
    counts = [0] * len(liquids)
    for y in range(y0, y1):
        for x in range(x0, x1):
            k = grid[y][x]
            if k >= 0:
                counts[k] += 1
    for k, (name, _, tol) in enumerate(liquids):
        share = counts[k] / area
        line = f"#{name} (±{tol}) covers {100 * share:.1f}% of the glass"
        print(("  " if share >= 0.02 else "  FAIL ") + line)
        if share < 0.02:
            failed.append(line)

    # And none of it outside.
    m = int(round(2 * drop))
    gx0, gy0, gx1, gy1 = max(0, x0 - m), max(0, y0 - m), min(w, x1 + m), min(h, y1 + m)
    outside = total = 0
    for y in range(h):
        for x in range(w):
            if gx0 <= x < gx1 and gy0 <= y < gy1:
                continue
            total += 1
            if grid[y][x] >= 0:
                outside += 1
    line = f"{outside} liquid pixels outside the glass ({100 * outside / max(1, total):.3f}%)"
    ok = outside <= 0.001 * total
    print(("  " if ok else "  FAIL ") + line)
    if not ok:
        failed.append(line)

    # The free surface is level.
    d = int(round(drop))
    cx0, cx1 = x0 + d, x1 - d
    if o["span"] is not None:
        # Away from the walls, where drops cling and the meniscus bends.
        margin = int(round((x1 - x0) * (1 - o["span"]) / 2))
        cx0, cx1 = x0 + margin, x1 - margin
    if cx1 - cx0 < 3:
        print(f"FAIL {path}: the inner region is narrower than two drops"); return 1
    ok, line, _ = level(top_edges(seen, cx0, cx1, y0, y1, lambda k: k >= 0), drop, o["max_spread"], "surface")
    print(("  " if ok else "  FAIL ") + line)
    if not ok:
        failed.append(line)

    # Each liquid lies flat on the one below, under the one above.
    if o["layers"]:
        medians = []
        for k in range(len(liquids) - 1):
            name = liquids[k][0]
            # The top of this liquid: where it starts below whatever lies above it.
            ok, line, med = level(top_edges(seen, cx0, cx1, y0, y1, lambda v, k=k: v == k), drop, o["layer_spread"], f"layer #{name}")
            print(("  " if ok else "  FAIL ") + line)
            if not ok:
                failed.append(line)
            medians.append(med)
        for k in range(len(liquids) - 1):
            upper = liquids[k + 1][0]
            above = top_edges(seen, cx0, cx1, y0, y1, lambda v, k=k: v == k + 1)
            wet = sorted(e for e in above if e is not None)
            if medians[k] is None or not wet:
                continue
            if wet[len(wet) // 2] >= medians[k]:
                line = f"#{upper} does not lie above #{liquids[k][0]}"
                print("  FAIL " + line)
                failed.append(line)

    if failed:
        print(f"FAIL {path}: " + "; ".join(failed))
        return 1
    print(f"ok {path}: {w}x{h}, liquid level in the glass")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
