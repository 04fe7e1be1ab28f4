#!/usr/bin/env bash
# Opens the viewer's window on a virtual display, captures frame 120 and checks that the PNG shows something
# (more than one colour). Usage: tests/smoke/window-smoke.sh [OUT.png]   (CONFIGURATION=Release|Debug)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
configuration="${CONFIGURATION:-Release}"
app="$root/src/Orivane/bin/$configuration/net10.0/Orivane.dll"
out="${1:-$(mktemp -d)/window.png}"
mkdir -p "$(dirname "$out")"
out="$(cd "$(dirname "$out")" && pwd)/$(basename "$out")"

if [[ ! -f "$app" ]]; then
    dotnet build "$root/src/Orivane" -c "$configuration" --nologo -v quiet
fi
rm -f "$out"

echo "window smoke: running $app under Xvfb"
timeout 180 xvfb-run -a -s "-screen 0 1600x900x24" \
    dotnet "$app" --size 1600x900 --screenshot "$out" --frames 120

python3 - "$out" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
data = open(path, "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"window smoke: {path} is not a PNG")

pos, idat = 8, b""
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    pos += 12 + length
    if kind == b"IHDR":
        width, height, depth, colour_type = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body

channels = {0: 1, 2: 3, 4: 2, 6: 4}.get(colour_type)
if depth != 8 or channels is None:
    sys.exit(f"window smoke: unexpected PNG format (depth {depth}, colour type {colour_type})")

raw = zlib.decompress(idat)
stride = width * channels
previous = bytearray(stride)
colours = set()
at = 0
for _ in range(height):
    kind = raw[at]
    line = bytearray(raw[at + 1:at + 1 + stride])
    at += 1 + stride
    for x in range(stride):
        left = line[x - channels] if x >= channels else 0
        up = previous[x]
        up_left = previous[x - channels] if x >= channels else 0
        if kind == 1:
            line[x] = (line[x] + left) & 255
        elif kind == 2:
            line[x] = (line[x] + up) & 255
        elif kind == 3:
            line[x] = (line[x] + (left + up) // 2) & 255
        elif kind == 4:
            p = left + up - up_left
            pa, pb, pc = abs(p - left), abs(p - up), abs(p - up_left)
            line[x] = (line[x] + (left if pa <= pb and pa <= pc else up if pb <= pc else up_left)) & 255
    for x in range(0, stride, channels):
        colours.add(bytes(line[x:x + channels]))
    previous = line

print(f"window smoke: {path}: {width}x{height}, {len(colours)} distinct colours")
if len(colours) < 2:
    sys.exit("window smoke: FAILED, the window shows a single flat colour")
print("window smoke: passed")
PY
