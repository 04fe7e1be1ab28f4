#!/usr/bin/env bash
# Captures each view of views.txt under Xvfb and compares it with its reference picture in reference/.
# Usage: tests/pictures/pictures.sh [--update] [NAME...]   (CONFIGURATION=Release|Debug)
#   --update   writes the captures over the reference pictures instead of comparing (then look at them).
# On a failure the capture and a diff picture (differing pixels in magenta) are left in a temporary folder,
# whose paths are printed.
set -euo pipefail

# A pixel differs when a channel is off by more than CHANNEL; a picture fails when more than FRACTION of its
# pixels differ (18 at 1280x720). Repeated runs on an idle and on a fully loaded machine gave identical pictures:
# the margin is only for rounding at a few edges, and stays below one changed digit of the clock (about 120).
CHANNEL=3
FRACTION=0.00002

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
configuration="${CONFIGURATION:-Release}"
app="$root/src/Orivane/bin/$configuration/net10.0/Orivane.dll"
compare="$here/Orivane.Pictures/bin/$configuration/net10.0/Orivane.Pictures.dll"

update=false
if [[ "${1:-}" == "--update" ]]; then update=true; shift; fi

declare -A options
names=()
while read -r name rest; do
    [[ -z "$name" || "$name" == \#* ]] && continue
    options[$name]="$rest"
    names+=("$name")
done < "$here/views.txt"
if (($# > 0)); then
    for name in "$@"; do
        [[ -v "options[$name]" ]] || { echo "pictures: no view \"$name\" in views.txt" >&2; exit 2; }
    done
    names=("$@")
fi

for reference in "$here"/reference/*.png; do
    name="$(basename "$reference" .png)"
    [[ -f "$reference" && ! -v "options[$name]" ]] && { echo "pictures: reference/$name.png has no view in views.txt" >&2; exit 1; }
done

if [[ ! -f "$app" || ! -f "$compare" ]]; then
    dotnet build "$root/src/Orivane" -c "$configuration" --nologo -v quiet
    dotnet build "$here/Orivane.Pictures" -c "$configuration" --nologo -v quiet
fi

out="$(mktemp -d "${TMPDIR:-/tmp}/orivane-pictures.XXXXXX")"
# A sample race and land cache of this run's own, made by the code under test, and out of reach of other viewers
# started meanwhile; no remembered settings (units, selection, favourites) of whoever runs it.
export XDG_DATA_HOME="$out/data"
export XDG_CONFIG_HOME="$out/config"
capture() {
    local name="$1"; shift
    if ! timeout 180 xvfb-run -a -s "-screen 0 1600x900x24" \
        dotnet "$app" --size 1280x720 --screenshot "$out/$name.png" --frames 30 "$@" >"$out/$name.log" 2>&1; then
        echo "pictures: $name: the capture failed, see $out/$name.log" >&2
    fi
}

echo "pictures: capturing ${#names[@]} views into $out"
# The first capture generates the race and the caches alone; the others share them, four at a time.
# shellcheck disable=SC2086 # the options are words
capture "${names[0]}" ${options[${names[0]}]}
running=0
for name in "${names[@]:1}"; do
    # shellcheck disable=SC2086 # the options are words
    capture "$name" ${options[$name]} &
    running=$((running + 1))
    if ((running >= 4)); then wait -n; running=$((running - 1)); fi
done
wait

if $update; then
    mkdir -p "$here/reference"
    for name in "${names[@]}"; do
        [[ -f "$out/$name.png" ]] || { echo "pictures: $name was not captured" >&2; exit 1; }
        cp "$out/$name.png" "$here/reference/$name.png"
    done
    echo "pictures: ${#names[@]} reference pictures written to $here/reference; look at them before committing"
    exit 0
fi

if dotnet "$compare" "$CHANNEL" "$FRACTION" "$here/reference" "$out" "${names[@]}"; then
    echo "pictures: passed"
    rm -rf "$out"
else
    echo "pictures: FAILED; captures, diffs and logs are in $out"
    exit 1
fi
