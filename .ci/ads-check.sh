#!/usr/bin/env bash
# The test ads, analytics and attribution in a real window under Xvfb, on one data folder:
#   1. a first launch plays .ci/play-ads.txt: a drink to its end, then Back, whose test interstitial
#      the script closes (a press under the ad must not reach the game); then the glass picker's
#      first locked glass, whose rewarded test video is watched to its reward: the glass is then
#      unlocked in the save record;
#   2. a second launch plays .ci/play-app-open.txt: the app-open test ad shows and is closed;
#   3. every line of analytics.jsonl is one whole JSON object, and "inter_ad", "reward_ad" and
#      "ad_impression" are among them; the account keys (set in the environment here) appear in no
#      log line and no event;
#   4. headless, hostile files at the services' names: services.json and remote-config.json FIFOs,
#      analytics.jsonl a folder: one line each, start-up and play go on, exit 0.
# Screenshots land in artifacts/screenshots (ads-*.png). Run from the repository root after a build:
#
#   .ci/ads-check.sh
set -euo pipefail
cd "$(dirname "$0")/.."
art=artifacts
shots=$art/screenshots
mkdir -p "$shots"
check=.ci/check_screenshot.py
settings=.ci/ads-services.json
data=$(mktemp -d)
work=$(mktemp -d)
trap 'rm -rf "$data" "$work"' EXIT
# The player has answered the rating prompt before, so the finished drink leads straight on to Back
# (.ci/screens-check.sh plays the prompt).
printf '{"ints":{"IS_SHOW_RATE":1},"strings":{}}' >"$data/prefs.json"
game=(dotnet run --project src/App --no-build --)
windowed=(xvfb-run -a -s "-screen 0 1080x1920x24 -nolisten tcp")

# Keys that look like nothing the game writes by itself, so that finding one anywhere is a leak.
export FIZZWELL_MEDIATION_SDK_KEY=ci-secret-mediation-key-7f3a9c FIZZWELL_INTERSTITIAL_UNIT_ID=ci-secret-inter-2b8e \
    FIZZWELL_REWARDED_UNIT_ID=ci-secret-reward-5d1f FIZZWELL_BANNER_UNIT_ID=ci-secret-banner-9c4a \
    FIZZWELL_OPEN_AD_UNIT_ID=ci-secret-open-3e7b FIZZWELL_ATTRIBUTION_DEV_KEY=ci-secret-devkey-8a2d
secrets=("$FIZZWELL_MEDIATION_SDK_KEY" "$FIZZWELL_INTERSTITIAL_UNIT_ID" "$FIZZWELL_REWARDED_UNIT_ID" \
    "$FIZZWELL_BANNER_UNIT_ID" "$FIZZWELL_OPEN_AD_UNIT_ID" "$FIZZWELL_ATTRIBUTION_DEV_KEY")

play() {
    local name=$1 script=$2
    echo "-- $name"
    "${windowed[@]}" "${game[@]}" --script "$script" --data-dir "$data" --services "$settings" --log-level debug >"$art/ads-$name.log" 2>&1 \
        || { echo "ads-check: the $name run failed"; tail -n 30 "$art/ads-$name.log"; exit 1; }
    grep -E "Test ad|Drink done|miss time|App open ad|Rewarded ad" "$art/ads-$name.log" || true
    if grep -q "\[ERROR\]" "$art/ads-$name.log"; then echo "ads-check: errors in the $name run:"; grep "\[ERROR\]" "$art/ads-$name.log"; exit 1; fi
}

play first .ci/play-ads.txt
python3 .ci/check_log.py "$art/ads-first.log" "Drink done" "Ads: interstitial \"back\" requested" "ad ready, show ad" \
    "Test ad shown: Interstitial" "Test ad closed: Interstitial" "Ads: rewarded video \"unlock_glass\" requested" \
    "Test ad shown: Rewarded" "Test ad closed: Rewarded \(rewarded\)"
# the test banner under home; the interstitial (the teal creative on the cream card, the pink badge)
python3 $check "$shots/ads-home.png" --region 0.0,0.945,1.0,1.0 --expect FFF7ED,8,30
python3 $check "$shots/ads-interstitial.png" --region 0.25,0.27,0.75,0.55 --expect 9BE7E0,40,5 --expect 5CC6C9,40,5
python3 $check "$shots/ads-interstitial.png" --region 0.15,0.12,0.65,0.17 --expect FF809C,40,10
python3 $check "$shots/ads-interstitial.png" --region 0.15,0.58,0.85,0.7 --expect FFF7EE,8,40
# closed: the selection again, not home, so the press made under the ad reached nothing
python3 $check "$shots/ads-after-interstitial.png" --region 0.40,0.25,0.60,0.78 --expect FFF7EE,4,30
# the rewarded video counting down (its bar partly filled), then earned
python3 $check "$shots/ads-rewarded.png" --region 0.25,0.27,0.75,0.55 --expect 9BE7E0,40,5
python3 $check "$shots/ads-rewarded.png" --region 0.22,0.757,0.78,0.772 --expect FF5460,45,15 --expect 957E92,24,15
python3 $check "$shots/ads-rewarded-earned.png" --region 0.22,0.757,0.78,0.772 --expect FF5460,45,80
python3 $check "$shots/ads-unlocked.png"
python3 - "$data/save.mygame" <<'EOF'
import json, sys
record = json.load(open(sys.argv[1]))
glasses = record.get("GlassUnlockeds")
if glasses != [4]:
    sys.exit(f"ads-check: the save record's GlassUnlockeds is {glasses}, not [4] (the first locked glass)")
print("ads-check: the save record holds the unlocked glass:", glasses)
EOF

play second .ci/play-app-open.txt
python3 .ci/check_log.py "$art/ads-second.log" "App open ad is loaded." "Test ad shown: AppOpen" "Displayed app open ad" \
    "Received paid event" "Test ad closed: AppOpen"
python3 $check "$shots/ads-app-open.png" --region 0.25,0.27,0.75,0.55 --expect 9BE7E0,40,5
python3 $check "$shots/ads-app-open.png" --region 0.15,0.12,0.65,0.17 --expect FF809C,40,10
python3 $check "$shots/ads-app-open-closed.png" --region 0.32,0.65,0.68,0.88 --expect F8D070,30,5

python3 - "$data/analytics.jsonl" "$art/ads-first.log" "$art/ads-second.log" "${secrets[@]}" <<'EOF'
import json, sys
path, logs, secrets = sys.argv[1], sys.argv[2:4], sys.argv[4:]
raw = open(path, "rb").read()
if not raw.endswith(b"\n"):
    sys.exit("ads-check: analytics.jsonl does not end with a whole line")
events = []
for n, line in enumerate(raw.decode("utf-8").splitlines(), 1):
    try:
        e = json.loads(line)
    except ValueError as x:
        sys.exit(f"ads-check: analytics.jsonl line {n} is not one JSON object: {x}")
    for k in ("time", "source", "event", "params"):
        if k not in e:
            sys.exit(f"ads-check: analytics.jsonl line {n} has no {k}")
    events.append(e)
names = {e["event"] for e in events}
for want in ("inter_ad", "reward_ad", "ad_impression", "af_inters_displayed", "af_rewarded_ad_displayed"):
    if want not in names:
        sys.exit(f"ads-check: no {want} event in analytics.jsonl")
placements = {e["params"].get("placement") for e in events}
for want in ("InterstitialAdClosedEvent_back", "RewardedVideoAdRewardedEvent_unlock_glass"):
    if want not in placements:
        sys.exit(f"ads-check: no event with the placement {want}")
if not any(e["source"] == "attribution" for e in events):
    sys.exit("ads-check: no attribution line")
texts = [("analytics.jsonl", raw.decode("utf-8"))] + [(l, open(l, encoding="utf-8", errors="replace").read()) for l in logs]
for name, text in texts:
    for s in secrets:
        if s in text:
            sys.exit(f"ads-check: an account key is written in {name}")
print(f"ads-check: {len(events)} whole event lines; inter_ad, reward_ad and ad_impression among them; no key in the events or logs")
EOF

echo "-- hostile files at the services' names"
hostile="$work/hostile"
mkdir -p "$hostile/analytics.jsonl"
mkfifo "$hostile/services.json" "$hostile/remote-config.json"
timeout -k 5 120 "${game[@]}" --headless --frames 900 --data-dir "$hostile" >"$art/ads-hostile.log" 2>&1 || { echo "ads-check: the hostile run failed"; tail -n 30 "$art/ads-hostile.log"; exit 1; }
for want in "Service settings $hostile/services.json cannot be read" "Remote configuration: $hostile/remote-config.json cannot be read" \
        "Fetch failed for unknown reason" "Analytics: events cannot be written to $hostile/analytics.jsonl"; do
    n=$(grep -c -F "$want" "$art/ads-hostile.log" || true)
    [ "$n" -eq 1 ] || { echo "ads-check: \"$want\" is in the hostile run's log $n times, not once"; tail -n 40 "$art/ads-hostile.log"; exit 1; }
done
[ -d "$hostile/analytics.jsonl" ] && [ -p "$hostile/services.json" ] && [ -p "$hostile/remote-config.json" ] \
    || { echo "ads-check: a hostile file was replaced or removed"; exit 1; }
echo "ads-check: FIFOs and a folder at the services' names: one line each, play went on"
echo "ads-check: passed"
