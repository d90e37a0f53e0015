#!/usr/bin/env bash
# How the game starts and ends outside the happy path, each in a real window under Xvfb:
#   - minimised under a window manager, it saves at once, and a close while minimised ends it;
#   - SIGTERM, SIGINT, SIGHUP and a killed X server end it as closing the window does
#     (the quit save, "Quit after N frames", exit 0);
#   - screenshots that cannot be saved give one error each and a non-zero exit, and a missing
#     folder is reported, not created;
#   - a DISPLAY that cannot be opened (no server, refused authorisation) gives a clear message;
#   - with no audio device there is no ALSA chatter and one line about it; --mute opens nothing;
#   - --log-level debug shows the scene-flow lines;
#   - a second copy on a data folder in use says so and exits.
#
#   .ci/lifetime-check.sh dotnet run --project src/App --no-build --
#
# The game command is run with --data-dir and other options appended. LIFETIME_KEEP=DIR keeps
# the logs. Exits non-zero when any check fails.
set -uo pipefail

if [ $# -eq 0 ]; then
    echo "usage: $0 GAME_COMMAND [ARGS...]" >&2
    exit 2
fi
GAME=("$@")

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xauth >/dev/null || need+=(xauth)
command -v openbox >/dev/null || need+=(openbox)
command -v wmctrl >/dev/null || need+=(wmctrl)
command -v xdotool >/dev/null || need+=(xdotool)
command -v xprop >/dev/null || need+=(x11-utils)
if [ ${#need[@]} -gt 0 ]; then
    if [ "$(id -u)" -ne 0 ]; then
        echo "lifetime-check: missing ${need[*]} and not root to install them" >&2
        exit 2
    fi
    echo "lifetime-check: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

WORK="$(mktemp -d /tmp/fizzwell-lifetime.XXXXXX)"
PIDS=()
cleanup() {
    for p in "${PIDS[@]}"; do kill "$p" 2>/dev/null; done
    for p in "${PIDS[@]}"; do wait "$p" 2>/dev/null; done
    if [ -n "${LIFETIME_KEEP:-}" ]; then mkdir -p "$LIFETIME_KEEP"; cp "$WORK"/*.log "$LIFETIME_KEEP"/ 2>/dev/null; fi
    rm -rf "$WORK"
}
trap cleanup EXIT

FAILED=0
pass() { echo "lifetime-check: ok: $*"; }
fail() { echo "lifetime-check: FAIL: $*" >&2; FAILED=1; }

# No sound server and no ALSA device, whatever this machine has: the silent path is the one checked.
echo '# no cards, no default device' >"$WORK/asound-none.conf"
export PULSE_SERVER=/nonexistent ALSA_CONFIG_PATH="$WORK/asound-none.conf"
export XDG_RUNTIME_DIR="$WORK/xdg"
mkdir -m 700 -p "$XDG_RUNTIME_DIR"

free_display() {
    local n=$1
    while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
    echo "$n"
}

# start_x NAME [AUTH_FILE]: starts an X server, sets X_PID and X_DISPLAY; with AUTH_FILE the
# server admits only clients that show the cookie written there.
start_x() {
    local name=$1 auth=${2:-}
    local n args=()
    n=$(free_display $((200 + RANDOM % 300)))
    if [ -n "$auth" ]; then
        xauth -f "$auth" add ":$n" . "$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')" 2>/dev/null
        args=(-auth "$auth")
    fi
    Xvfb ":$n" -screen 0 1080x1920x24 -nolisten tcp "${args[@]}" >"$WORK/$name-xvfb.log" 2>&1 &
    X_PID=$!
    PIDS+=("$X_PID")
    X_DISPLAY=":$n"
    for _ in $(seq 1 100); do
        [ -e "/tmp/.X11-unix/X$n" ] && return 0
        sleep 0.05
    done
    echo "lifetime-check: Xvfb $X_DISPLAY did not start" >&2
    exit 1
}

# start_game NAME DISPLAY [GAME_ARGS...]: runs the game in the background with a data folder of
# its own; sets GAME_JOB (the job to wait for) and DATA. Signals are reset to their defaults, as a
# terminal would have them (a background job of a script starts with SIGINT ignored).
start_game() {
    local name=$1 display=$2; shift 2
    DATA="$WORK/$name-data"
    mkdir -p "$DATA"
    DISPLAY="$display" env --default-signal=INT,HUP,TERM "${GAME[@]}" --data-dir "$DATA" "$@" \
        >"$WORK/$name.log" 2>&1 &
    GAME_JOB=$!
    PIDS+=("$GAME_JOB")
}

# The game's own process (under `dotnet run` it is a child of the job): the newest one named by
# its data folder.
game_pid() { pgrep -n -f -- "--data-dir $DATA" || true; }

# wait_log NAME TEXT SECONDS
wait_log() {
    local end=$((SECONDS + $3))
    while [ $SECONDS -lt $end ]; do
        grep -qF -- "$2" "$WORK/$1.log" 2>/dev/null && return 0
        kill -0 "$GAME_JOB" 2>/dev/null || { grep -qF -- "$2" "$WORK/$1.log"; return $?; }
        sleep 0.1
    done
    return 1
}

# wait_exit SECONDS: waits for the game job; sets RC (124 when it did not end in time, and then
# it is killed).
wait_exit() {
    local end=$((SECONDS + $1))
    while kill -0 "$GAME_JOB" 2>/dev/null; do
        if [ $SECONDS -ge $end ]; then
            kill -KILL "$(game_pid)" "$GAME_JOB" 2>/dev/null
            wait "$GAME_JOB" 2>/dev/null
            RC=124
            return
        fi
        sleep 0.1
    done
    wait "$GAME_JOB"
    RC=$?
}

mtime() { date -r "$1" +%s%N 2>/dev/null || echo 0; }

show_log() { tail -n 15 "$WORK/$1.log" | sed 's/^/    /' >&2; }

# Ready for the checks: a frame drawn and the save record created (the first save).
wait_ready() {
    wait_log "$1" "First frame drawn" 60 && wait_log "$1" "Init data successful" 30 && sleep 0.5
}

start_x main
MAIN_X=$X_DISPLAY
DISPLAY=$MAIN_X openbox >"$WORK/openbox.log" 2>&1 &
PIDS+=("$!")
sleep 0.5

# --- minimise: the pause save comes at once, and a close while minimised is honoured -----------
start_game minimise "$MAIN_X"
if ! wait_ready minimise; then
    fail "minimise: the game did not get going"; show_log minimise
else
    wid=$(DISPLAY=$MAIN_X xdotool search --sync --limit 1 --name '^Fizzwell$' 2>/dev/null | head -n 1)
    before=$(mtime "$DATA/save.mygame")
    DISPLAY=$MAIN_X xdotool windowminimize "$wid"
    saved=0
    for _ in $(seq 1 30); do
        sleep 0.1
        [ "$(mtime "$DATA/save.mygame")" -gt "$before" ] && { saved=1; break; }
    done
    iconic=$(DISPLAY=$MAIN_X xprop -id "$wid" WM_STATE 2>/dev/null | grep -c 'Iconic')
    [ "$iconic" -gt 0 ] || fail "minimise: the window manager did not minimise the window"
    if [ $saved -eq 1 ]; then pass "minimised, the save file was written while the window stayed minimised"
    else fail "minimise: no save within 3 s of minimising"; fi
    sleep 0.5
    DISPLAY=$MAIN_X wmctrl -i -c "$wid"
    wait_exit 10
    if [ $RC -eq 0 ] && grep -q "Quit after" "$WORK/minimise.log"; then pass "closed while minimised, the game quit (exit 0)"
    else fail "minimise: closing the minimised window gave exit $RC"; show_log minimise; fi
fi

# --- signals: quit as closing the window does ----------------------------------------------------
for sig in TERM INT HUP; do
    name="sig$sig"
    extra=()
    # One of the runs is muted at debug level: the audio device stays closed, and the debug lines show.
    [ $sig = HUP ] && extra=(--mute --log-level debug)
    start_game "$name" "$MAIN_X" "${extra[@]}"
    if ! wait_ready "$name"; then fail "SIG$sig: the game did not get going"; show_log "$name"; continue; fi
    if [ $sig = TERM ]; then
        # A second copy on the same data folder stops before it touches anything.
        timeout 60 "${GAME[@]}" --data-dir "$DATA" --headless --frames 5 >"$WORK/second.log" 2>&1
        rc2=$?
        if [ $rc2 -ne 0 ] && grep -q "already running on the data folder" "$WORK/second.log"; then
            pass "a second copy on the same data folder says so and exits ($rc2)"
        else
            fail "a second copy on the same data folder: exit $rc2"; show_log second
        fi
    fi
    before=$(mtime "$DATA/save.mygame")
    kill -"$sig" "$(game_pid)"
    wait_exit 15
    if [ $RC -eq 0 ] && grep -q "Quit after" "$WORK/$name.log" && [ "$(mtime "$DATA/save.mygame")" -gt "$before" ]; then
        pass "SIG$sig: quit save, \"Quit after\", exit 0"
    else
        fail "SIG$sig: exit $RC, save $([ "$(mtime "$DATA/save.mygame")" -gt "$before" ] && echo written || echo not written)"
        show_log "$name"
    fi
done

# --- the X server goes away -----------------------------------------------------------------------
start_x lost
start_game lostx "$X_DISPLAY"
if ! wait_ready lostx; then
    fail "lost display: the game did not get going"; show_log lostx
else
    before=$(mtime "$DATA/save.mygame")
    kill "$X_PID"
    wait_exit 15
    if [ $RC -eq 0 ] && grep -q "Quit after" "$WORK/lostx.log" && [ "$(mtime "$DATA/save.mygame")" -gt "$before" ]; then
        pass "X server killed: quit save, \"Quit after\", exit 0"
    else
        fail "lost display: exit $RC, save $([ "$(mtime "$DATA/save.mygame")" -gt "$before" ] && echo written || echo not written)"
        show_log lostx
    fi
fi

# --- screenshots that cannot be saved --------------------------------------------------------------
# /sys takes no new files, not even from root; the second folder does not exist.
start_game shots "$MAIN_X" --frames 90 --screenshot "$WORK/good.png" \
    --screenshot /sys/fizzwell-shot.png --screenshot "$WORK/missing/deeper/shot.png"
wait_exit 60
errors=$(grep -c '^\[ERROR\]' "$WORK/shots.log")
if [ $RC -ne 0 ] && [ $RC -ne 124 ] && [ "$errors" -eq 2 ] && [ -s "$WORK/good.png" ] && [ ! -e "$WORK/missing" ] \
    && grep -q "Quit after" "$WORK/shots.log" && grep '^\[ERROR\]' "$WORK/shots.log" | grep -q "does not exist"; then
    pass "screenshots: one error per failed shot, the missing folder named and not created, exit $RC"
else
    fail "screenshots: exit $RC, $errors errors, good shot $([ -s "$WORK/good.png" ] && echo saved || echo missing), missing folder $([ -e "$WORK/missing" ] && echo created || echo absent)"
    show_log shots
fi

# --- a display that cannot be opened ---------------------------------------------------------------
start_game nodisplay ":$(free_display 900)" --frames 30
wait_exit 30
if [ $RC -ne 0 ] && [ $RC -lt 128 ] && grep -q "No display found" "$WORK/nodisplay.log"; then
    pass "DISPLAY with no server: \"No display found\", exit $RC"
else
    fail "DISPLAY with no server: exit $RC"; show_log nodisplay
fi

start_x auth "$WORK/server.xauth"
XAUTHORITY=/nonexistent start_game badauth "$X_DISPLAY" --frames 30
wait_exit 30
if [ $RC -ne 0 ] && [ $RC -lt 128 ] && grep -q "No display found" "$WORK/badauth.log"; then
    pass "DISPLAY refusing authorisation: \"No display found\", exit $RC"
else
    fail "DISPLAY refusing authorisation: exit $RC"; show_log badauth
fi

# --- no audio device: no ALSA chatter, one line about it; --mute opens nothing; debug lines -------
alsa=$(cat "$WORK"/minimise.log "$WORK"/sig*.log "$WORK"/shots.log 2>/dev/null | grep -c '^ALSA lib')
[ "$alsa" -eq 0 ] && pass "no ALSA error lines" || fail "$alsa ALSA error lines in the logs"
n=$(grep -c 'No audio device' "$WORK/sigTERM.log")
[ "$n" -eq 1 ] && pass "no audio device: said once" || fail "no audio device: said $n times"
if ! grep -q 'No audio device' "$WORK/sigHUP.log" && grep -q '^\[DEBUG\].*audio device is not opened' "$WORK/sigHUP.log"; then
    pass "--mute: the audio device is not opened"
else
    fail "--mute: the audio device was opened"
fi
grep -q '^\[DEBUG\] Scene' "$WORK/sigHUP.log" && pass "--log-level debug: scene-flow lines" \
    || fail "--log-level debug: no scene-flow lines"

[ $FAILED -eq 0 ] && echo "lifetime-check: passed" || echo "lifetime-check: failed" >&2
exit $FAILED
