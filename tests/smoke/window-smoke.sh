#!/usr/bin/env bash
# Opens the viewer's window on a virtual display at a fixed race moment (the fleet in the South Atlantic, Africa at
# the top right), captures it once loaded and checks that it shows the chart's sea and land and the boats' colours.
# Usage: tests/smoke/window-smoke.sh [OUT.png]   (CONFIGURATION=Release|Debug)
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
    dotnet "$app" --size 1600x900 --screenshot "$out" --frames 30 \
    --at 2016-12-05T13:00Z --look vector --center -42,-18 --zoom 0.3 --layers route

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
rows = []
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
    rows.append(line)
    previous = line

def pixels(x0, y0, x1, y1):
    for y in range(y0, y1):
        row = rows[y]
        for x in range(x0, x1):
            yield row[x * channels], row[x * channels + 1], row[x * channels + 2]

def near(colour, target, tolerance):
    return all(abs(a - b) <= tolerance for a, b in zip(colour, target))

def rgb(hex_colour):
    return tuple(int(hex_colour[i:i + 2], 16) for i in (0, 2, 4))

# The vector chart's sea and land, and the sample race's boat colours (hulls and tracks are tinted with them).
SEA, LAND = (164, 202, 224), (243, 238, 224)
BOATS = [rgb(c) for c in """e6194b 3cb44b ffe119 4363d8 f58231 911eb4 46f0f0 f032e6 bcf60c fabebe 008080 e6beff
    9a6324 fffac8 800000 aaffc3 808000 ffd8b1 000075 808080 ff6f61 2ec4b6 c9a227 5f0f40""".split()]

# While the welcome message is open the map behind it is dimmed (black at 45 %): either shade counts.
def dimmed(colour):
    return tuple(round(a * 0.55) for a in colour)

everything = list(pixels(0, 0, width, height))
sea = sum(near(c, SEA, 12) or near(c, dimmed(SEA), 8) for c in everything) / len(everything)
land = sum(near(c, LAND, 12) or near(c, dimmed(LAND), 8) for c in everything) / len(everything)
# The fleet lies right of the welcome box and below the boat's panel: a part of the map no interface covers (the
# ranking shows the boat colours too). A boat colour counts when it has enough pixels there.
fx0, fy0, fx1, fy1 = (round(v * width / 1600) for v in (1130, 445, 1500, 530))
seen = [0] * len(BOATS)
SHADES = [(i, colour) for i, boat in enumerate(BOATS) for colour in (boat, dimmed(boat))]
for c in pixels(fx0, fy0, fx1, fy1):
    best, colour = min(SHADES, key=lambda shade: sum((a - b) ** 2 for a, b in zip(c, shade[1])))
    if sum((a - b) ** 2 for a, b in zip(c, colour)) < 40 ** 2:
        seen[best] += 1
boats = sum(n >= 50 for n in seen)

print(f"window smoke: {path}: {width}x{height}, sea {sea:.1%}, land {land:.1%}, {boats} boat colours in the fleet's area")
problems = []
if sea < 0.20: problems.append("too little sea")
if land < 0.005: problems.append("too little land")
if boats < 4: problems.append("too few boat colours")
if problems:
    sys.exit("window smoke: FAILED, " + ", ".join(problems))
print("window smoke: passed")
PY
