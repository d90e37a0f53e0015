#!/usr/bin/env bash
# The settings panel, the rating prompt, the no-internet panel, the notification plan and the
# native ad, in a real window under Xvfb:
#   1. .ci/play-settings.txt: the settings panel from a Drink-mode drink, its sound and feel board
#      rolled open, the music off and on again, Reset, then Home (the scene reloads onto home);
#      the save record ends with the music on;
#   2. .ci/play-rating.txt: a finished drink shows the rating prompt, whose Never is pressed; the
#      preferences keep "IS_SHOW_RATE" at 1;
#   3. a launch with --offline: the no-internet panel covers the game;
#   4. --notifications on that launch's data folder lists a plan of 76 to 80 notifications;
#   5. a launch whose test ads fill: the native test ad shows on home beside the Buffet card.
# The plays of 1 and 2 run with .ci/no-ads.json, so no test ad covers them. Screenshots land in
# artifacts/screenshots. Run from the repository root after a build.
set -euo pipefail
cd "$(dirname "$0")/.."
art=artifacts
shots=$art/screenshots
mkdir -p "$shots"
check=.ci/check_screenshot.py
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game=(dotnet run --project src/App --no-build --)
windowed=(xvfb-run -a -s "-screen 0 1080x1920x24 -nolisten tcp")

run() {
    local name=$1; shift
    "${windowed[@]}" "${game[@]}" "$@" --log-level debug >"$art/screens-$name.log" 2>&1 \
        || { echo "screens-check: the $name run failed"; tail -n 30 "$art/screens-$name.log"; exit 1; }
    if grep -q "\[ERROR\]" "$art/screens-$name.log"; then echo "screens-check: errors in the $name run:"; grep "\[ERROR\]" "$art/screens-$name.log"; exit 1; fi
}

echo "-- the settings panel"
mkdir "$work/settings"
run settings --script .ci/play-settings.txt --data-dir "$work/settings" --services .ci/no-ads.json
python3 .ci/check_log.py "$art/screens-settings.log" "PanelSetting shown" "Setting TooggleMusic off" "Setting TooggleMusic on" \
    "Ads: interstitial \"home\" requested" "Scene Gameplay unloaded" "Scene Gameplay loaded"
if grep -q "Drink done" "$art/screens-settings.log"; then echo "screens-check: the reset glass was taken for a finished drink"; exit 1; fi
# the rolled-open board (its pale pink under the four rows) with the plum row labels, shut before the header was pressed
python3 $check "$shots/settings-panel.png" --region 0.2,0.36,0.6,0.58 --expect F8E0D0,16,60 --expect 482850,24,1
python3 $check "$shots/settings-shut.png" --region 0.15,0.25,0.85,0.58 --expect FFF7EE,10,60
# the music switch shows its struck-through note
python3 $check "$shots/settings-music-off.png" --region 0.64,0.34,0.76,0.41 --expect FF4D6D,50,1
python3 $check "$shots/settings-reset.png"
# home again after the reload: the yellow Buffet card
python3 $check "$shots/settings-back-home.png" --region 0.32,0.65,0.68,0.88 --expect F8D070,30,5
python3 - "$work/settings/save.mygame" <<'PY'
import json, sys
record = json.load(open(sys.argv[1]))
for field in ("MusicVolume", "SoundVolume", "MasterVolume"):
    if record.get(field) != 1:
        sys.exit(f"screens-check: the save record's {field} is {record.get(field)}, not 1 (the music was switched on again)")
print("screens-check: the save record holds the music on again")
PY

echo "-- the rating prompt"
mkdir "$work/rating"
run rating --script .ci/play-rating.txt --data-dir "$work/rating" --services .ci/no-ads.json
python3 .ci/check_log.py "$art/screens-rating.log" "Drink done" "PanelRating shown" "Rating prompt: never" "PanelRating hidden"
# five gold stars on the cream card, then the card gone
python3 $check "$shots/rating-prompt.png" --region 0.15,0.38,0.85,0.44 --expect E48C00,24,5 --expect FFF7EE,10,30
python3 $check "$shots/rating-prompt.png" --region 0.2,0.58,0.8,0.64 --expect FF809C,40,10
python3 - "$work/rating/prefs.json" "$shots/rating-after.png" <<'PY'
import json, sys
sys.path.insert(0, ".ci")
from check_screenshot import read_png
prefs = json.load(open(sys.argv[1]))
if prefs.get("ints", {}).get("IS_SHOW_RATE") != 1:
    sys.exit(f"screens-check: IS_SHOW_RATE is {prefs.get('ints', {}).get('IS_SHOW_RATE')}, not 1, after Never")
w, h, bpp, rows = read_png(sys.argv[2])
gold = sum(1 for y in range(int(0.38 * h), int(0.44 * h)) for x in range(int(0.15 * w), int(0.85 * w))
           if abs(rows[y][x * bpp] - 0xE4) < 24 and abs(rows[y][x * bpp + 1] - 0x8C) < 24 and rows[y][x * bpp + 2] < 40)
if gold > 50:
    sys.exit(f"screens-check: the stars are still on screen after Never ({gold} gold pixels)")
print("screens-check: Never kept IS_SHOW_RATE at 1 and the prompt is gone")
PY

echo "-- offline"
mkdir "$work/offline"
run offline --offline --frames 700 --data-dir "$work/offline" --screenshot "$shots/offline-panel.png" --at 10.5
python3 .ci/check_log.py "$art/screens-offline.log" "Network: offline" "Offline: the no-internet panel covers the game"
if grep -q "Online again" "$art/screens-offline.log"; then echo "screens-check: the panel went though the game stayed offline"; exit 1; fi
# the cream card and its pink Wi-Fi button over the dimmed game
python3 $check "$shots/offline-panel.png" --region 0.3,0.4,0.7,0.5 --expect FFF7EE,10,40
python3 $check "$shots/offline-panel.png" --region 0.3,0.62,0.7,0.68 --expect FF809C,40,20
python3 $check "$shots/offline-panel.png" --region 0.0,0.9,1.0,1.0 --expect 3C3844,30,50

echo "-- the notification plan"
"${game[@]}" --notifications --data-dir "$work/offline" >"$art/screens-notifications.txt" 2>&1
head -n 4 "$art/screens-notifications.txt"
n=$(grep -cE '^[A-Z][a-z]{2} [0-9]{4}-[0-9]{2}-[0-9]{2} (11|15|18|19|20|22):00 ' "$art/screens-notifications.txt" || true)
{ [ "$n" -ge 76 ] && [ "$n" -le 80 ]; } || { echo "screens-check: --notifications listed $n notifications, not 76 to 80"; exit 1; }
grep -q "^$n notifications planned" "$art/screens-notifications.txt" || { echo "screens-check: the listing's count is not $n"; exit 1; }
echo "screens-check: $n notifications planned"

echo "-- the native ad"
mkdir "$work/native"
run native --frames 720 --data-dir "$work/native" --services .ci/ads-services.json --screenshot "$shots/native-ad.png" --at 11
python3 .ci/check_log.py "$art/screens-native.log" "Test native ad loaded" "Test native ad: impression recorded" "Native ad shown"
# the card right of Buffet: cream, the pink call to action, the test creative's teal
python3 $check "$shots/native-ad.png" --region 0.74,0.67,0.99,0.91 --expect FFF7EE,10,25 --expect FF809C,40,4 --expect 5CC6C9,40,1
echo "screens-check: passed"
