#!/usr/bin/env bash
# Plays each lab's first room in the window up to its first question (the continue button pressed as often as the
# table below says) and puts the pictures, at 1280x720 and 1024x768, on the contact sheets
# docs/lab-questions.jpg and docs/lab-questions-1024x768.jpg, to look at the props beside the question's answers.
# Needs xvfb-run, Mesa and ImageMagick's montage (.ci/desktop-deps.sh installs the first two).
#
#   scripts/lab-question-pictures.sh [OUT_DIR]
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
# shellcheck source=contact-sheet.sh
source "$root/scripts/contact-sheet.sh"
out=${1:-$(mktemp -d)}
# lab scene and the presses of its continue button before its first question
labs="AstroPhysics:7 Biophysics:6 Flight:6 GalileoScope:3 HilltopScope:3 KeplerSpace:3 Magnetic:6 NuclearPhysics:5
OpticsGeometric:6 OpticsPhysical:2 PlasmaPhysics:6 StaticElectricity:7 ThermoD:5 Traits:6"

dotnet build "$root/src/Wondertrail.App" -c Release -v quiet -nologo >/dev/null
game="$root/src/Wondertrail.App/bin/Release/net10.0/wondertrail.dll"

for size in 1280x720 1024x768; do
    mkdir -p "$out/$size"
    for lab in $labs; do
        scene=${lab%%:*} presses=${lab##*:}
        script="$out/$scene.yaml"
        { printf 'name: %s\nscene: %s\nsteps:\n  - frames: 5\n' "$scene" "$scene"
          for _ in $(seq "$presses"); do printf '  - click: Continue\n  - frames: 3\n'; done
          printf '  - frames: 30\n'; } >"$script"
        data=$(mktemp -d)
        LIBGL_ALWAYS_SOFTWARE=1 timeout 180 xvfb-run -a -s "-screen 0 ${size}x24" \
            dotnet "$game" --content "$root/content" --data-dir "$data" --window-size "$size" \
            --scenario "$script" --screenshot "$out/$size/$scene.png" >"$out/$size/$scene.log" 2>&1 ||
            echo "$scene at $size: the run failed (see $out/$size/$scene.log)" >&2
        rm -rf "$data"
    done
    contact_sheet lab-questions "$size" "$out/$size" 480 4
done
echo "pictures in $out"
