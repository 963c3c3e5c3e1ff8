#!/usr/bin/env bash
# Makes the builds users run: the game and the classroom server, self-contained and ahead-of-time compiled, one
# folder and one archive per platform under artifacts/. Usage: scripts/publish.sh [RID ...]
# (default: linux-x64 win-x64 osx-arm64); WONDERTRAIL_APPS="game" (or "classroom") makes only that one.
# Needs only the .NET SDK; the runtime packs come from NuGet.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
out=artifacts
mkdir -p "$out"
for rid in "${rids[@]}"; do
  for app in ${WONDERTRAIL_APPS:-game classroom}; do
    case $app in
      game) project=src/Wondertrail.App ;;
      classroom) project=src/Wondertrail.Classroom ;;
    esac
    dir="$out/wondertrail-$app-$rid"
    rm -rf "$dir"
    # the ahead-of-time step keeps its output between runs; one left by a build with other compile settings
    # (a composite image against separate ones) would be copied in as it is and the game would not start
    rm -rf "$project/obj/Release/net10.0/$rid/R2R"
    echo "== $app for $rid"
    dotnet publish "$project" -c Release -r "$rid" -o "$dir" -p:DebugType=none -nologo -v quiet
    case $rid in
      win-*) (cd "$out" && rm -f "wondertrail-$app-$rid.zip" && python3 -m zipfile -c "wondertrail-$app-$rid.zip" "wondertrail-$app-$rid") ;;
      *) tar -C "$out" -czf "$out/wondertrail-$app-$rid.tar.gz" "wondertrail-$app-$rid" ;;
    esac
  done
done
ls -l "$out"
