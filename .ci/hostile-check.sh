#!/usr/bin/env bash
# The game against hostile files and displays, each checked for the clear message and the exit
# status, and for nothing outside the data folder being touched:
#   - a truncated font and a file that is no font (--font): one line, the system font used, exit 0;
#   - a display whose X server has no GLX extension: "has no OpenGL", exit 3, no crash;
#   - art.cache a link to another folder (a windowed run): the folder's files all stay;
#   - save.mygame, sounds.cache and prefs.json as FIFOs, save.mygame a link to /dev/zero (headless):
#     start-up does not hang, the save is written as a file of its own, exit 0;
#   - a read-only data folder holding an old fizzwell.lock: "cannot be written", exit 5, not
#     "already running" (a read-only bind mount, since root ignores permission bits; skipped with
#     a message where mounting is not allowed).
#
#   .ci/hostile-check.sh dotnet run --project src/App --no-build --
#
# The game command is run with --data-dir and other options appended. HOSTILE_KEEP=DIR keeps the
# logs. Exits non-zero when any check fails.
set -uo pipefail

if [ $# -eq 0 ]; then
    echo "usage: $0 GAME_COMMAND [ARGS...]" >&2
    exit 2
fi
GAME=("$@")
cd "$(dirname "$0")/.."
FONT=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
SCREEN=(-screen 0 1080x1920x24 -nolisten tcp)

WORK="$(mktemp -d /tmp/fizzwell-hostile.XXXXXX)"
XPID=""
MOUNTED=""
cleanup() {
    [ -n "$MOUNTED" ] && umount "$MOUNTED" 2>/dev/null
    [ -n "$XPID" ] && { kill "$XPID" 2>/dev/null; wait "$XPID" 2>/dev/null; }
    if [ -n "${HOSTILE_KEEP:-}" ]; then mkdir -p "$HOSTILE_KEEP"; cp "$WORK"/*.log "$HOSTILE_KEEP"/ 2>/dev/null; fi
    rm -rf "$WORK"
}
trap cleanup EXIT

FAILED=0
pass() { echo "hostile-check: ok: $*"; }
fail() { echo "hostile-check: FAIL: $*" >&2; FAILED=1; }
show_log() { echo "--- $1.log"; tail -n 20 "$WORK/$1.log"; }

# run NAME SECONDS COMMAND...: runs it with its log in $WORK/NAME.log; sets RC (124 when it had to be stopped).
run() {
    local name=$1 secs=$2; shift 2
    timeout -k 5 "$secs" "$@" >"$WORK/$name.log" 2>&1
    RC=$?
}
WINDOWED=(xvfb-run -a -s "${SCREEN[*]}")

# --- fonts: a truncated TTF and a file that is no font -------------------------------------------
if [ -f "$FONT" ]; then
    head -c 30000 "$FONT" >"$WORK/truncated.ttf"
    head -c 40000 /dev/urandom >"$WORK/garbage.ttf"
    for f in truncated garbage; do
        mkdir -p "$WORK/$f.data"
        run "font-$f" 120 "${WINDOWED[@]}" "${GAME[@]}" --frames 90 --data-dir "$WORK/$f.data" --font "$WORK/$f.ttf"
        if [ $RC -eq 0 ] && grep -q "The font file $WORK/$f.ttf is not used: .*; using the system font" "$WORK/font-$f.log" \
            && grep -q "^\[INFO\] Font: /usr/share/fonts" "$WORK/font-$f.log" && ! grep -q "Font: $WORK/$f.ttf" "$WORK/font-$f.log"; then
            pass "--font $f: one line, the system font used, exit 0"
        else
            fail "--font $f: exit $RC"; show_log "font-$f"
        fi
    done
else
    fail "no DejaVu font to cut short ($FONT)"
fi

# --- a display without GLX ------------------------------------------------------------------------
disp=""
for n in $(seq 120 199); do
    if [ ! -e "/tmp/.X$n-lock" ] && [ ! -e "/tmp/.X11-unix/X$n" ]; then disp=$n; break; fi
done
Xvfb ":$disp" "${SCREEN[@]}" -extension GLX >"$WORK/xvfb.log" 2>&1 &
XPID=$!
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$disp" ] && break; sleep 0.1; done
mkdir -p "$WORK/noglx.data"
DISPLAY=":$disp" run noglx 60 "${GAME[@]}" --frames 60 --data-dir "$WORK/noglx.data"
if [ $RC -eq 3 ] && grep -q "has no OpenGL (its X server offers no GLX extension)" "$WORK/noglx.log"; then
    pass "no GLX: a clear message, exit 3"
else
    fail "no GLX: exit $RC"; show_log noglx
fi
kill "$XPID" 2>/dev/null; wait "$XPID" 2>/dev/null; XPID=""

# --- art.cache a link to a folder of someone else's files (windowed: the cache is used there) -----
mkdir -p "$WORK/elsewhere" "$WORK/artlink.data"
for i in 1 2 3; do echo "keep me" >"$WORK/elsewhere/decoy-$i.txt"; done
ln -s "$WORK/elsewhere" "$WORK/artlink.data/art.cache"
run artlink 180 "${WINDOWED[@]}" "${GAME[@]}" --frames 600 --data-dir "$WORK/artlink.data"
left=$(ls "$WORK/elsewhere" | wc -l)
if [ $RC -eq 0 ] && [ "$left" -eq 3 ] && [ -d "$WORK/artlink.data/art.cache" ] && [ ! -L "$WORK/artlink.data/art.cache" ] \
    && [ "$(grep -c 'picture cache .* is a link, not a folder; it is set aside' "$WORK/artlink.log")" -eq 1 ]; then
    pass "art.cache a link: set aside with one line, the other folder keeps its $left files, exit 0"
else
    fail "art.cache a link: exit $RC, $left of 3 files left in the other folder"; show_log artlink
fi

# --- special files and links at the data folder's names (headless) --------------------------------
for what in fifo zero; do
    data="$WORK/$what.data"
    mkdir -p "$data"
    if [ $what = fifo ]; then
        mkfifo "$data/save.mygame" "$data/sounds.cache" "$data/prefs.json"
    else
        ln -s /dev/zero "$data/save.mygame"
    fi
    start=$(date +%s%N)
    run "special-$what" 60 "${GAME[@]}" --headless --frames 120 --data-dir "$data"
    ms=$(( ($(date +%s%N) - start) / 1000000 ))
    if [ $RC -eq 0 ] && [ -f "$data/save.mygame" ] && [ ! -L "$data/save.mygame" ] && [ -s "$data/save.mygame" ] \
        && grep -q "Save file $data/save.mygame is .*, not a regular file; it is not read and is set aside" "$WORK/special-$what.log"; then
        pass "save.mygame a $what: start-up went on (${ms} ms), the save written as a file of its own, exit 0"
    else
        fail "save.mygame a $what: exit $RC after ${ms} ms"; show_log "special-$what"
    fi
done

# --- a read-only data folder holding an old lock ---------------------------------------------------
mkdir -p "$WORK/ro.src" "$WORK/ro"
echo 12345 >"$WORK/ro.src/fizzwell.lock"
if mount --bind "$WORK/ro.src" "$WORK/ro" 2>/dev/null; then
    MOUNTED="$WORK/ro"
    if mount -o remount,bind,ro "$WORK/ro" 2>/dev/null; then
        run readonly 60 "${GAME[@]}" --headless --frames 5 --data-dir "$WORK/ro"
        if [ $RC -eq 5 ] && grep -q "The data folder $WORK/ro cannot be written" "$WORK/readonly.log" && ! grep -q "already running" "$WORK/readonly.log"; then
            pass "a read-only data folder with an old lock: \"cannot be written\", exit 5"
        else
            fail "a read-only data folder with an old lock: exit $RC"; show_log readonly
        fi
    else
        echo "hostile-check: skipped: a read-only mount is not allowed here"
    fi
    umount "$WORK/ro" && MOUNTED=""
else
    echo "hostile-check: skipped: the read-only data folder needs a bind mount, which is not allowed here"
fi

[ $FAILED -eq 0 ] && echo "hostile-check: passed" || echo "hostile-check: failed" >&2
exit $FAILED
