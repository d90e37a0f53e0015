#!/usr/bin/env bash
# Plays one whole drink in each mode through --script in a window under Xvfb, from the home screen
# to "Drink done" and back to the menus, then checks the log for each step in order and the
# screenshots for what each screen shows. No test ad fills here (.ci/no-ads.json): these plays are
# about the drinks, and .ci/ads-check.sh plays the ads. Run from the repository root after a build.
set -euo pipefail
art=artifacts
shots=$art/screenshots
mkdir -p "$shots"
check=.ci/check_screenshot.py
home_cards=(--region 0.32,0.65,0.68,0.88 --expect F8D070,30,5)   # the yellow Buffet card on home
# the cream panel between the selection's slot columns
select_panel=(--region 0.40,0.25,0.60,0.78 --expect FFF7EE,4,30)
# where a glass stands behind home: after a drink it must look as it did before any
glass_stage=0.25,0.33,0.75,0.68

# A player who has answered the rating prompt before: these plays are about the drinks, and
# .ci/screens-check.sh plays the prompt.
rated_folder() {
  local d
  d=$(mktemp -d)
  printf '{"ints":{"IS_SHOW_RATE":1},"strings":{}}' >"$d/prefs.json"
  echo "$d"
}

play() {
  local name=$1
  echo "-- $name"
  xvfb-run -a -s "-screen 0 1080x1920x24 -nolisten tcp" \
    dotnet run --project src/App --no-build -- --script ".ci/play-$name.txt" --data-dir "$(rated_folder)" --services .ci/no-ads.json --log-level debug \
    >"$art/play-$name.log" 2>&1 || { echo "the $name play failed"; tail -n 30 "$art/play-$name.log"; exit 1; }
  grep -E "Drink done|drink started|Buffet step|caught from|ERROR|FAIL" "$art/play-$name.log" || true
  if grep -q "\[ERROR\]" "$art/play-$name.log"; then echo "errors in the $name play:"; grep "\[ERROR\]" "$art/play-$name.log"; exit 1; fi
}

play drink
python3 .ci/check_log.py "$art/play-drink.log" "PanelSelectCocktail shown" "Drink drink started in Glass_1 \(Strawberry Sunrise\)" \
  "Topping .* dropped into the glass*9" "Drink done" "PanelSelectCocktail shown" "PanelHome shown"
python3 $check "$shots/drink-home.png" "${home_cards[@]}"
python3 $check "$shots/drink-select.png" "${select_panel[@]}"
python3 $check "$shots/drink-tutorial.png"
# the automatic fill's three colours are in the highball; the three streams fall as one and mix, so
# the yellow is often seen only blended into the orange: some of the liquid is yellower than the
# orange (hue 27-60 degrees, the orange is 24), which a red and orange pour never is
python3 $check "$shots/drink-filled.png" --region 0.32,0.40,0.68,0.76 --expect E8344E,40 --expect FF8A3D,40 --hue 27,60,0.3
python3 $check "$shots/drink-back-select.png" "${select_panel[@]}"
python3 $check "$shots/drink-back-home.png" "${home_cards[@]}"
python3 $check "$shots/drink-back-home.png" --region $glass_stage --like "$shots/drink-home.png,12"

play pour
python3 .ci/check_log.py "$art/play-pour.log" "PanelSelectCocktail shown" "DIY drink started" "Topping .* dropped into the glass" \
  "Drink done" "PanelSelectCocktail shown" "PanelHome shown"
python3 $check "$shots/play-home.png" "${home_cards[@]}"
python3 $check "$shots/play-select.png" "${select_panel[@]}"
python3 $check "$shots/play-tutorial.png"
python3 $check "$shots/play-start.png"
# both poured colours are inside the glass
python3 $check "$shots/play-poured.png" --region 0.32,0.40,0.68,0.76 --expect E8344E,40 --expect FF8A3D,40
python3 $check "$shots/play-back-select.png" "${select_panel[@]}"
python3 $check "$shots/play-back-home.png" "${home_cards[@]}"
python3 $check "$shots/play-back-home.png" --region $glass_stage --like "$shots/play-home.png,12"

play buffet
python3 .ci/check_log.py "$art/play-buffet.log" "PanelHome hidden" "Buffet drink started" "Straw .* put in" "Buffet step 1" \
  "Topping .* caught from the belt*2" "Buffet step 2" "Drink done" "Scene Gameplay unloaded" "Scene Gameplay loaded"
python3 $check "$shots/buffet-home.png" "${home_cards[@]}"
python3 $check "$shots/buffet-straws.png"
# the colours poured, the belt across the zoomed-out view, then home again after the reload
# the glass is drawn at random: the smallest, the coupe, has room for the first two colours only
python3 $check "$shots/buffet-poured.png" --region 0.20,0.30,0.80,0.82 --expect E8344E,40 --expect FF8A3D,40
python3 $check "$shots/buffet-belt.png" --region 0.0,0.26,1.0,0.31 --expect 686080,24
python3 $check "$shots/buffet-back-home.png" "${home_cards[@]}"

# Back twice at once in Buffet reloads mid-move; the next Buffet drink must still fill, reach the
# belt and be drunk, and home after a DIY drink's Back shows no glass.
play backs
python3 .ci/check_log.py "$art/play-backs.log" "Buffet drink started" "Buffet step 1" "Scene Gameplay unloaded" \
  "Scene Gameplay loaded" "Buffet drink started" "Buffet step 1" "Topping .* caught from the belt" "Buffet step 2" \
  "Drink done" "Scene Gameplay unloaded" "Scene Gameplay loaded" "DIY drink started" "PanelSelectCocktail shown" "PanelHome shown"
python3 $check "$shots/backs-home.png" "${home_cards[@]}"
python3 $check "$shots/backs-reloaded-home.png" --region $glass_stage --like "$shots/backs-home.png,12"
# the second drink's colours in its glass with the camera at rest, then the glass empty; the glass is
# drawn at random, and the smallest (the coupe) is full before the third colour reaches it
python3 $check "$shots/backs-poured.png" --region 0.20,0.45,0.80,0.80 --expect E8344E,40 --expect FF8A3D,40
python3 $check "$shots/backs-belt.png" --region 0.0,0.26,1.0,0.31 --expect 686080,24
python3 $check "$shots/backs-diy.png"
python3 $check "$shots/backs-select.png" "${select_panel[@]}"
python3 $check "$shots/backs-home-after.png" "${home_cards[@]}"
python3 $check "$shots/backs-home-after.png" --region $glass_stage --like "$shots/backs-home.png,12"
echo "all three modes played, and the quick Backs"
