#!/usr/bin/env bash
# Kills the game with SIGKILL around its saves (the start-up load and restore, the quit save) many
# times, from a good save and from a damaged, empty or missing main file beside a good backup, and
# fails when the launch after a kill loads anything but the record that was on disk.
#
#   .ci/save-kill.sh COMMAND...     e.g. .ci/save-kill.sh dotnet run --project src/App --no-build --
#
# The command gets --headless --frames N --data-dir DIR appended. Each round writes the save files by
# hand with a coin count of its own, runs the game, kills it at a varied moment, then launches it
# once more to the end: the record that launch loads (and writes back at its quit) must carry that
# round's coins; defaults or another round's coins count as a lost record.
# Settings: SAVE_KILL_ROUNDS (default 120), SAVE_KILL_JOBS (parallel rounds, default 4),
# SAVE_KILL_BUDGET (seconds after which no new round starts, default 150).
set -uo pipefail

if [ $# -eq 0 ]; then
  echo "usage: $0 COMMAND... (the command that runs the game)" >&2
  exit 2
fi
command -v setsid >/dev/null 2>&1 || { echo "save-kill: needs setsid (util-linux)" >&2; exit 2; }
game=("$@")
rounds=${SAVE_KILL_ROUNDS:-120}
jobs=${SAVE_KILL_JOBS:-4}
budget=${SAVE_KILL_BUDGET:-150}
frames=30
work=$(mktemp -d)
began=$SECONDS
workers=()

cleanup() {
  local w
  for w in "${workers[@]}"; do kill -TERM "$w" 2>/dev/null; done
}
trap cleanup INT TERM

now_us() { local t=$EPOCHREALTIME; echo $(( 10#${t/./} )); }

# A save file in the game's format with this level and coin count.
record() {
  printf '{"Level":%d,"Coin":%d,"NamePlayer":"","IsRemoveAds":false,"IsHaptic":false,"MusicVolume":0.5,"SoundVolume":1,"MasterVolume":1,"GlassUnlockeds":[2,7]}' "$1" "$2"
}

# The coin count in a save file, or "none".
coins_in() {
  local c
  c=$(grep -o '"Coin":-\{0,1\}[0-9]*' "$1" 2>/dev/null | head -n 1 | cut -d: -f2)
  echo "${c:-none}"
}

# Writes the round's files; the record the next launch must load carries $2 coins.
prepare() {
  local dir=$1 coins=$2 kind=$3
  rm -f "$dir"/save.mygame*
  case $kind in
    good)    record 3 "$coins" >"$dir/save.mygame"; record 2 $((coins - 1)) >"$dir/save.mygame.bak" ;;
    damaged) record 3 "$coins" >"$dir/save.mygame.bak"; record 3 $((coins + 1)) | head -c 37 >"$dir/save.mygame" ;;
    empty)   record 3 "$coins" >"$dir/save.mygame.bak"; : >"$dir/save.mygame" ;;
    missing) record 3 "$coins" >"$dir/save.mygame.bak" ;;
  esac
}

# Runs the game in a session of its own and kills the whole session (a `dotnet run` and the game it
# starts) with SIGKILL: at a moment after the start ("any"), or a delay after the n-th line of the
# log that holds the marker. Prints "killed" or "ended".
run_and_kill() {
  local dir=$1 mode=$2 marker=$3 nth=$4 delay_us=$5 at_us=$6
  local fifo="$dir/.out" log="$dir/kill.log" pid fd line seen=0 end status
  rm -f "$fifo"; mkfifo "$fifo"
  setsid "${game[@]}" --headless --frames "$frames" --data-dir "$dir" --log-level debug >"$fifo" 2>&1 &
  pid=$!
  exec {fd}<"$fifo"
  : >"$log"
  if [ "$mode" = any ]; then
    cat <&"$fd" >>"$log" &
    local reader=$!
    end=$(( $(now_us) + at_us ))
    while kill -0 "$pid" 2>/dev/null && (( $(now_us) < end )); do sleep 0.005; done
    kill -KILL -- "-$pid" 2>/dev/null
    wait "$reader"
  else
    while IFS= read -r -u "$fd" line; do
      printf '%s\n' "$line" >>"$log"
      [[ $line == *"$marker"* ]] || continue
      seen=$((seen + 1))
      if [ "$seen" -eq "$nth" ]; then
        end=$(( $(now_us) + delay_us ))
        while (( $(now_us) < end )); do :; done
        kill -KILL -- "-$pid" 2>/dev/null
        break
      fi
    done
    cat <&"$fd" >>"$log"
  fi
  wait "$pid"; status=$?
  exec {fd}<&-
  rm -f "$fifo"
  if [ "$status" -eq 137 ]; then echo killed; else echo ended; fi
}

# One clean launch as the calibration and the seed of every worker's folder (sound cache, preferences).
seed="$work/seed"; mkdir -p "$seed"
record 1 1 >"$seed/save.mygame"
t0=$(now_us)
if ! "${game[@]}" --headless --frames "$frames" --data-dir "$seed" --log-level debug >"$work/seed.log" 2>&1; then
  echo "save-kill: the game did not run: ${game[*]}" >&2
  tail -n 20 "$work/seed.log" >&2
  exit 2
fi
# The second launch, timed line by line, tells when the load and the quit save come.
stamp() { local line; while IFS= read -r line; do printf '%s %s\n' "$(now_us)" "$line"; done; }
t1=$(now_us)
"${game[@]}" --headless --frames "$frames" --data-dir "$seed" --log-level debug 2>&1 | stamp >"$work/calibration.log"
load_us=$(awk -v t="$t1" '/Loading the save record/ { print $1 - t; exit }' "$work/calibration.log")
save_us=$(awk -v t="$t1" '/Saving the record/ { s = $1 - t } END { print s }' "$work/calibration.log")
[ "$(coins_in "$seed/save.mygame")" = 1 ] && [ -n "$load_us" ] && [ -n "$save_us" ] || { echo "save-kill: a clean launch did not load and keep its record (see $work)" >&2; exit 1; }
# "Any moment" kills fall from a little before the load to a little after the quit save.
from_us=$(( load_us > 100000 ? load_us - 100000 : 0 ))
to_us=$(( save_us + 50000 ))
rm -f "$seed"/save.mygame*

worker() {
  local w=$1 dir="$work/w$1" i kind mode marker nth delay at coins outcome got tmp
  local -a kinds=(good damaged empty missing) modes=(any load save)
  mkdir -p "$dir"; cp -r "$seed"/. "$dir"/
  for (( i = w; i < rounds; i += jobs )); do
    (( SECONDS - began < budget )) || break
    kind=${kinds[i % 4]}
    mode=${modes[(i / 4) % 3]}
    coins=$(( 1000 + 10 * i ))
    # Half the kills come within 5 ms of the marker, where a save's renames are; the rest within 40 ms.
    delay=$(( RANDOM % (i % 2 ? 5000 : 40000) ))
    at=$(( from_us + (RANDOM * 32768 + RANDOM) % (to_us - from_us + 1) ))
    nth=1; marker="Loading the save record"
    if [ "$mode" = save ]; then
      marker="Saving the record"
      # A launch without its main file saves at once, then again at its quit.
      [ "$kind" = missing ] && nth=$(( 1 + RANDOM % 2 ))
    fi
    prepare "$dir" "$coins" "$kind"
    outcome=$(run_and_kill "$dir" "$mode" "$marker" "$nth" "$delay" "$at")
    ls -l "$dir"/save.mygame* >"$dir/after-kill.txt" 2>&1
    if "${game[@]}" --headless --frames 5 --data-dir "$dir" >"$dir/verify.log" 2>&1; then
      got=$(coins_in "$dir/save.mygame")
    else
      got=failed
    fi
    tmp=$(find "$dir" -maxdepth 1 -name 'save.mygame*.tmp' | wc -l)
    echo "$i $kind $mode $nth $delay $at $outcome $coins $got $tmp" >>"$work/results.$w"
    if [ "$got" != "$coins" ] || [ "$tmp" -ne 0 ]; then
      local keep="$work/lost-$i"; mkdir -p "$keep"
      cp "$dir"/kill.log "$dir"/verify.log "$dir"/after-kill.txt "$keep"/ 2>/dev/null
      cp "$dir"/save.mygame* "$keep"/ 2>/dev/null
    fi
  done
}

for (( w = 0; w < jobs; w++ )); do
  worker "$w" &
  workers+=($!)
done
for w in "${workers[@]}"; do wait "$w"; done

cat "$work"/results.* 2>/dev/null | sort -n >"$work/results"
total=$(wc -l <"$work/results")
kills=$(awk '$7 == "killed"' "$work/results" | wc -l)
lost=$(awk '$9 != $8' "$work/results" | wc -l)
tmps=$(awk '$10 != 0' "$work/results" | wc -l)
by_moment=$(awk '$7 == "killed" { n[$3]++ } END { printf "any %d, load %d, save %d", n["any"], n["load"], n["save"] }' "$work/results")
awk '$9 != $8 || $10 != 0 { printf "save-kill: round %d (%s main file, kill at %s #%s, delay %d us / %d us after start, %s): expected %s coins, the next launch had %s; %d temporary files left\n", $1, $2, $3, $4, $5, $6, $7, $8, $9, $10 }' "$work/results" >&2
echo "save-kill: $kills kills, $lost lost ($total rounds, $((total - kills)) ended before their kill; kills at $by_moment; $tmps left temporary files; $((SECONDS - began)) s)"
if [ "$lost" -ne 0 ] || [ "$tmps" -ne 0 ] || [ "$kills" -eq 0 ]; then
  echo "save-kill: evidence kept in $work" >&2
  exit 1
fi
rm -rf "$work"
