#!/usr/bin/env bash
# The liquid kit's showcase, the camera background on a turned and mirrored test pattern, and the
# camera pop-up in a drink, each in a real window under Xvfb, checked for what it should show.
# Run from the repository root after a build.
set -euo pipefail
art=artifacts
shots=$art/screenshots
mkdir -p "$shots"
regions=.ci/check_regions.py
win=(xvfb-run -a -s "-screen 0 1080x1920x24 -nolisten tcp")

echo "-- kit-shot"
"${win[@]}" dotnet run --project src/App --no-build -- --bench kit-shot --data-dir "$(mktemp -d)" \
  --screenshot "$shots/kit.png" 2>&1 | tee "$art/kit.log"
grep -q "trigger: .* drops inside, filled" "$art/kit.log" || { echo "the fill trigger did not count its shape full"; exit 1; }
moved=$(sed -n 's/^sled moved \([-0-9.]*\) units.*/\1/p' "$art/kit.log")
python3 -c "import sys; sys.exit(0 if float('$moved') > 0.3 else 1)" || { echo "the jets did not push the sled ($moved)"; exit 1; }
# each cup holds its filler's colour; the overlay's red text and its Reload button stand in the top
# strip; the stream's liquid (its colours drawn at random) fills the basin, so little of the
# basin's pale inside shows; the jets' liquid lies on the sled's floor
python3 $regions "$shots/kit.png" \
  0.04,0.28,0.28,0.41 E8344E 30 min 8 \
  0.37,0.28,0.63,0.41 40A8F2 30 min 8 \
  0.72,0.28,0.96,0.41 8BD346 30 min 8 \
  0.50,0.00,1.00,0.16 FF0000 40 min 5 \
  0.00,0.00,0.16,0.06 333333 30 min 30 \
  0.04,0.62,0.50,0.83 FCF3EB 10 max 40 \
  0.56,0.70,0.99,0.84 2FC4B2 60 min 2

echo "-- camera-shot"
"${win[@]}" dotnet run --project src/App --no-build -- --bench camera-shot --data-dir "$(mktemp -d)" \
  --screenshot "$shots/camera.png" 2>&1 | tee "$art/camera.log"
grep -q "stream 1280 x 720, aspect 1.7777778, rotation 90, mirrored True" "$art/camera.log" || { echo "the stream is not the one the showcase asks for"; exit 1; }
grep -q "raw image scale (1, -1, 1), rotation z -90" "$art/camera.log" || { echo "the picture's corrections are not applied"; exit 1; }
# corrected, the pattern stands upright: red top left, green top right, blue bottom left, yellow bottom right
python3 $regions "$shots/camera.png" \
  0.05,0.05,0.30,0.30 E62626 20 min 90 \
  0.70,0.05,0.95,0.30 26BF40 20 min 90 \
  0.05,0.70,0.30,0.95 264CE6 20 min 90 \
  0.70,0.70,0.95,0.95 F2D926 20 min 90

echo "-- the camera pop-up in a drink"
"${win[@]}" dotnet run --project src/App --no-build -- --script .ci/play-camera.txt --data-dir "$(mktemp -d)" --log-level debug \
  >"$art/play-camera.log" 2>&1 || { echo "the camera play failed"; tail -n 30 "$art/play-camera.log"; exit 1; }
grep -E "camera|Camera|ERROR" "$art/play-camera.log" || true
if grep -q "\[ERROR\]" "$art/play-camera.log"; then echo "errors in the camera play:"; grep "\[ERROR\]" "$art/play-camera.log"; exit 1; fi
python3 .ci/check_log.py "$art/play-camera.log" "DIY drink started" "No camera detected"
# open: the pop-up's cream panel left of the camera button, the toast's dark strip above the pour buttons
python3 $regions "$shots/camera-popup.png" \
  0.43,0.21,0.78,0.30 FFF7EE 6 min 20 \
  0.12,0.75,0.30,0.80 373646 16 min 60
# the HUD hidden: the glass button gone from the top right, the pop-up still open
python3 $regions "$shots/camera-hud-hidden.png" \
  0.85,0.02,0.97,0.10 FFFFFF 4 max 1 \
  0.43,0.21,0.78,0.30 FFF7EE 6 min 20
# closed by itself, the HUD back, no toast
python3 $regions "$shots/camera-closed.png" \
  0.85,0.02,0.97,0.10 FFFFFF 4 min 3 \
  0.43,0.21,0.78,0.30 FFF7EE 6 max 2 \
  0.12,0.75,0.30,0.80 373646 16 max 5
echo "the kit, the camera background and the camera pop-up look as they should"
