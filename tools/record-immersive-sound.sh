#!/usr/bin/env bash
# Records what the immersive scene plays into a private PulseAudio null sink and prints its loudness: the whole
# mix and the bands where the sea (20-250 Hz), the wind (300-2500 Hz) and rain hiss (3-10 kHz) sit.
# Usage: tools/record-immersive-sound.sh BOAT UTC [SECONDS] [OUT.wav]   (needs pulseaudio, pulseaudio-utils, sox, xvfb)
# Example: tools/record-immersive-sound.sh 1 2016-12-03T00:00Z 16   (the Roaring Forties in a gale)
# NO_DEVICE=1 runs the viewer without any sound server, to hear that it stays silent.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
boat="$1"; at="$2"; seconds="${3:-16}"; out="${4:-$(mktemp -d)/immersive.wav}"
app="$root/src/Orivane/bin/Release/net10.0/Orivane.dll"
[[ -f "$app" ]] || dotnet build "$root/src/Orivane" -c Release --nologo -v quiet

# A sound server of our own on its own socket, so that no other program plays into the recording.
runtime="$(mktemp -d)"
pulseaudio --daemonize=no -n --exit-idle-time=-1 --use-pid-file=no \
    -L "module-native-protocol-unix socket=$runtime/native" -L "module-null-sink sink_name=record" 2>/dev/null &
daemon=$!
trap 'kill "$daemon" 2>/dev/null || true; rm -rf "$runtime"' EXIT
export PULSE_SERVER="unix:$runtime/native"
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done

parec --device=record.monitor --format=s16le --rate=44100 --channels=2 --file-format=wav "$out" &
recorder=$!
viewer_server="$PULSE_SERVER"
[[ -n "${NO_DEVICE:-}" ]] && viewer_server="unix:$runtime/none"
PULSE_SERVER="$viewer_server" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$app" --size 1280x720 --scene immersive \
    --boat "$boat" --at "$at" --screenshot "${out%.wav}.png" --after "$seconds" 2>&1 | grep -E "Sound package|audio device" || true
kill "$recorder"; wait "$recorder" 2>/dev/null || true

# The last seconds before the window closed, once every ambience has started.
length="$(soxi -D "$out")"
span="$(awk -v s="$seconds" 'BEGIN { print (s > 4 ? s - 3 : 1) }')"
start="$(awk -v l="$length" -v s="$span" 'BEGIN { t = l - s - 1; print (t > 0 ? t : 0) }')"
rms() { sox "$out" -n trim "$start" "$span" "$@" stats 2>&1 | awk '/^RMS lev dB/ { print $5 " (L) " $6 " (R) dBFS" }'; }
echo "recorded $out, measured ${span} s from ${start} s"
echo "mix:                 $(rms)"
echo "sea band 20-250 Hz:  $(rms sinc 20-250)"
echo "wind band 0.3-2.5k:  $(rms sinc 300-2500)"
echo "rain band 3-10 kHz:  $(rms sinc 3000-10000)"
