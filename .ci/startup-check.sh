#!/usr/bin/env bash
# Watches the game start. Runs the given command (the game in a window, with a fresh data folder,
# so this is a first start: sounds rendered, every picture drawn) and takes screenshots at fixed
# times after start; fails unless the loading screen is on screen in the first one and it animates
# from shot to shot: the spinner has turned and the progress bar has grown between every two. A main
# thread that stalls shows up as two shots of one frame (a shot is taken at the first frame drawn
# after its time). The window opens 0.15-0.3 s after start, so the first shot, at 0.7 s, asks for
# the loading screen within 0.5 s of the window appearing.
#
#   .ci/startup-check.sh xvfb-run -a -s "-screen 0 1080x1920x24 -nolisten tcp" dotnet run --project src/App --no-build --
#
# Settings (environment): STARTUP_SHOTS (where the screenshots and log go, default
# artifacts/screenshots), STARTUP_TIMES (default "0.7 1.2 1.7", seconds after start),
# STARTUP_RUN_TIMEOUT (default 120 s).
set -euo pipefail

if [ $# -eq 0 ]; then
    echo "usage: $0 COMMAND [ARGS...]" >&2
    exit 2
fi

cd "$(dirname "$0")/.."
shots="${STARTUP_SHOTS:-artifacts/screenshots}"
times=(${STARTUP_TIMES:-0.7 1.2 1.7})
timeout="${STARTUP_RUN_TIMEOUT:-120}"
mkdir -p "$shots"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

args=(--frames 240 --data-dir "$data")
files=()
for t in "${times[@]}"; do
    f="$shots/startup-$t.png"
    rm -f "$f"
    files+=("$f")
    args+=(--screenshot "$f" --at "$t")
done

log="$shots/startup.log"
set +e
timeout "$timeout" "$@" "${args[@]}" >"$log" 2>&1
status=$?
set -e
grep -E "First frame drawn|Content ready|Screenshot" "$log" || true
if [ "$status" -ne 0 ]; then
    echo "startup-check: the game exited with $status (log: $log)"
    exit 1
fi

python3 - "${files[@]}" <<'EOF'
import sys
sys.path.insert(0, ".ci")
from check_screenshot import read_png

# Fractions of the window. The loading screen's backdrop is pink at the top and lilac at the bottom
# (ui/loading_bg.svg); neither the black cover nor the gameplay backdrop looks like that.
TOP, BOTTOM = (0.3, 0.005, 0.7, 0.03), (0.3, 0.96, 0.7, 0.995)
TOP_COLOUR, BOTTOM_COLOUR, TOLERANCE = (255, 198, 214), (221, 202, 252), 30
SPINNER, BAR = (0.42, 0.68, 0.58, 0.78), (0.13, 0.81, 0.87, 0.845)

def region(img, box):
    w, h, bpp, rows = img
    x0, y0, x1, y1 = int(box[0] * w), int(box[1] * h), int(box[2] * w), int(box[3] * h)
    return [rows[y][x * bpp:x * bpp + 3] for y in range(y0, y1) for x in range(x0, x1)]

def mean(px):
    return tuple(sum(p[c] for p in px) / len(px) for c in range(3))

def near(a, b):
    return all(abs(a[c] - b[c]) <= TOLERANCE for c in range(3))

def change(a, b):
    """Mean absolute difference per channel between two same-sized regions."""
    return sum(abs(p[c] - q[c]) for p, q in zip(a, b) for c in range(3)) / (3 * len(a))

failed = False
images = []
for path in sys.argv[1:]:
    try:
        img = read_png(path)
    except Exception as e:
        print(f"FAIL {path}: {e}")
        sys.exit(1)
    images.append((path, img))
    top, bottom = mean(region(img, TOP)), mean(region(img, BOTTOM))
    if near(top, TOP_COLOUR) and near(bottom, BOTTOM_COLOUR):
        print(f"ok {path}: the loading screen is up")
    else:
        print(f"FAIL {path}: no loading screen (top {tuple(round(v) for v in top)}, bottom {tuple(round(v) for v in bottom)})")
        failed = True

for (pa, a), (pb, b) in zip(images, images[1:]):
    spin, bar = change(region(a, SPINNER), region(b, SPINNER)), change(region(a, BAR), region(b, BAR))
    verdict = "ok" if spin > 1.0 and bar > 0.5 else "FAIL"
    print(f"{verdict} {pa} -> {pb}: spinner changed by {spin:.1f}, progress bar by {bar:.1f}")
    failed |= verdict == "FAIL"

sys.exit(1 if failed else 0)
EOF
echo "startup-check: the loading screen shows at once and animates"
