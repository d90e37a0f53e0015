#!/usr/bin/env bash
# Hears the game. Runs the given command (the game, windowed, for a fixed number of frames) while
# a PulseAudio null sink takes its sound and parec records the sink's monitor; fails when the
# recording is silent or clipped. Then runs the same command with no audio server and no ALSA
# device at all, which must still exit 0 (the game carries on silently).
#
#   .ci/audio-check.sh xvfb-run -a dotnet run --project src/App -c Release -- --frames 720 --data-dir DIR
#
# Settings (environment): AUDIO_RMS_FLOOR (default 0.003, of full scale), AUDIO_CLIP_FRACTION
# (default 0.0001: share of samples allowed at full scale), AUDIO_RUN_TIMEOUT (default 180 s),
# AUDIO_KEEP (a folder to keep the recording in).
set -euo pipefail

if [ $# -eq 0 ]; then
    echo "usage: $0 COMMAND [ARGS...]" >&2
    exit 2
fi

RMS_FLOOR="${AUDIO_RMS_FLOOR:-0.003}"
CLIP_FRACTION="${AUDIO_CLIP_FRACTION:-0.0001}"
RUN_TIMEOUT="${AUDIO_RUN_TIMEOUT:-180}"

need=()
command -v pulseaudio >/dev/null || need+=(pulseaudio)
command -v parec >/dev/null || need+=(pulseaudio-utils)
command -v sox >/dev/null || need+=(sox)
if [ "$1" = xvfb-run ] && ! command -v xvfb-run >/dev/null; then need+=(xvfb xauth); fi
if [ ${#need[@]} -gt 0 ]; then
    if [ "$(id -u)" -ne 0 ]; then
        echo "audio-check: missing ${need[*]} and not root to install them" >&2
        exit 2
    fi
    echo "audio-check: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi

WORK="$(mktemp -d /tmp/fizzwell-audio.XXXXXX)"
PA_PID=""
REC_PID=""
cleanup() {
    [ -n "$REC_PID" ] && kill "$REC_PID" 2>/dev/null && wait "$REC_PID" 2>/dev/null || true
    [ -n "$PA_PID" ] && kill "$PA_PID" 2>/dev/null && wait "$PA_PID" 2>/dev/null || true
    if [ -n "${AUDIO_KEEP:-}" ]; then mkdir -p "$AUDIO_KEEP"; cp "$WORK"/*.raw "$WORK"/*.log "$AUDIO_KEEP"/ 2>/dev/null || true; fi
    rm -rf "$WORK"
}
trap cleanup EXIT

# --- 1. with a sound server: the game must be heard, cleanly ---------------------------------
export XDG_RUNTIME_DIR="$WORK/xdg"
mkdir -m 700 -p "$XDG_RUNTIME_DIR"
pulseaudio -n --daemonize=no --exit-idle-time=-1 --disable-shm=yes \
    -L "module-null-sink sink_name=capture" -L module-native-protocol-unix \
    >"$WORK/pulseaudio.log" 2>&1 &
PA_PID=$!
for _ in $(seq 1 100); do
    pactl info >/dev/null 2>&1 && break
    kill -0 "$PA_PID" 2>/dev/null || { cat "$WORK/pulseaudio.log" >&2; echo "audio-check: pulseaudio did not start" >&2; exit 1; }
    sleep 0.1
done
pactl set-default-sink capture

parec -d capture.monitor --latency-msec=20 --format=s16le --rate=48000 --channels=2 >"$WORK/game.raw" &
REC_PID=$!
sleep 0.5

echo "audio-check: running with a null sink: $*"
set +e
timeout "$RUN_TIMEOUT" "$@" >"$WORK/game.log" 2>&1
rc=$?
set -e
sleep 0.5
kill "$REC_PID" 2>/dev/null || true
wait "$REC_PID" 2>/dev/null || true
REC_PID=""
kill "$PA_PID" 2>/dev/null || true
wait "$PA_PID" 2>/dev/null || true
PA_PID=""
if [ $rc -ne 0 ]; then
    tail -n 40 "$WORK/game.log" >&2
    echo "audio-check: the game exited with $rc while a sound server ran" >&2
    exit 1
fi

# One pass over the 16-bit stereo samples: RMS and peak of the whole take, the loudest second, and
# how many samples sit at full scale.
read -r seconds rms peak loudest clipped total < <(
    od -An -v -td2 -w4 "$WORK/game.raw" | awk '
        { for (i = 1; i <= 2; i++) { x = $i / 32768.0; s += x * x; a = (x < 0 ? -x : x); if (a > p) p = a; if ($i >= 32767 || $i <= -32767) c++ }
          f++; w += ($1 / 32768.0) ^ 2 + ($2 / 32768.0) ^ 2
          if (f % 48000 == 0) { r = sqrt(w / 96000); if (r > best) best = r; w = 0 } }
        END { n = 2 * f; if (n == 0) { print 0, 0, 0, 0, 0, 0; exit }
              printf "%.2f %.5f %.5f %.5f %d %d\n", f / 48000, sqrt(s / n), p, best, c, n }')
echo "audio-check: recorded ${seconds} s: RMS ${rms}, peak ${peak}, loudest second RMS ${loudest}, ${clipped} of ${total} samples at full scale"

fail=0
if awk -v r="$rms" -v f="$RMS_FLOOR" 'BEGIN { exit !(r < f) }'; then
    echo "audio-check: FAIL: the recording is silent (RMS ${rms} below ${RMS_FLOOR})" >&2
    fail=1
fi
if awk -v c="$clipped" -v n="$total" -v f="$CLIP_FRACTION" 'BEGIN { exit !(n > 0 && c > f * n) }'; then
    echo "audio-check: FAIL: the recording is clipped (${clipped} samples at full scale)" >&2
    fail=1
fi
[ $fail -eq 0 ] || { tail -n 20 "$WORK/game.log" >&2; exit 1; }

# --- 2. with no sound server and no ALSA device: the game must run on silently ----------------
export XDG_RUNTIME_DIR="$WORK/xdg-none"
mkdir -m 700 -p "$XDG_RUNTIME_DIR"
echo '# no cards, no default device' >"$WORK/asound-none.conf"
echo "audio-check: running with no audio device"
set +e
PULSE_SERVER=/nonexistent ALSA_CONFIG_PATH="$WORK/asound-none.conf" timeout "$RUN_TIMEOUT" "$@" >"$WORK/silent.log" 2>&1
rc=$?
set -e
if [ $rc -ne 0 ]; then
    tail -n 40 "$WORK/silent.log" >&2
    echo "audio-check: FAIL: with no audio device the game exited with $rc" >&2
    exit 1
fi
echo "audio-check: passed"
