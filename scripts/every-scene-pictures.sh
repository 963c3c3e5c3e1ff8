#!/usr/bin/env bash
# Takes a picture of every scene in the window at each window size asked for (default 1280x720 and 1024x768) and
# puts each size's pictures on one contact sheet, docs/every-scene.jpg for 1280x720 and docs/every-scene-WxH.jpg for
# the others. Needs xvfb-run, Mesa and ImageMagick's montage (.ci/desktop-deps.sh installs the first two).
#
#   scripts/every-scene-pictures.sh [OUT_DIR] [SIZE...]     e.g. scripts/every-scene-pictures.sh /tmp/shots 1024x768
#
# The pictures are kept in OUT_DIR (default: a new temporary folder) as SIZE/SCENE.png; each scene starts with a
# fresh data folder and the unicorn, and is pictured after 90 frames. JOBS runs (default 4) go side by side.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$(mktemp -d)}
shift || true
sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(1280x720 1024x768)
jobs=${JOBS:-4}

dotnet build "$root/src/Wondertrail.App" -c Release -v quiet -nologo >/dev/null
game="$root/src/Wondertrail.App/bin/Release/net10.0/wondertrail.dll"

picture() {
    local size=$1 scene=$2 out=$3 root=$4 game=$5 data
    data=$(mktemp -d)
    LIBGL_ALWAYS_SOFTWARE=1 timeout 180 xvfb-run -a -s "-screen 0 ${size}x24" \
        dotnet "$game" --content "$root/content" --data-dir "$data" --scene "$scene" --window-size "$size" \
        --frames 90 --screenshot "$out/$size/$scene.png" >"$out/$size/$scene.log" 2>&1 ||
        echo "$scene at $size: the run failed (see $out/$size/$scene.log)" >&2
    rm -rf "$data"
}
export -f picture

scenes=$(ls "$root/content/scenes" | sed -n 's/\.yaml$//p' | sort)
for size in "${sizes[@]}"; do
    mkdir -p "$out/$size"
    printf '%s\n' $scenes | xargs -P "$jobs" -I{} bash -c 'picture "$@"' _ "$size" {} "$out" "$root" "$game"
    sheet="$root/docs/every-scene.jpg"
    [ "$size" = 1280x720 ] || sheet="$root/docs/every-scene-$size.jpg"
    montage -label '%t' -pointsize 14 -geometry 320x+4+4 -tile 8x "$out/$size"/*.png -quality 80 "$sheet"
    echo "$sheet: $(ls "$out/$size"/*.png | wc -l) scenes at $size"
done
echo "pictures in $out"
