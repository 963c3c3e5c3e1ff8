#!/usr/bin/env bash
# Publishes the game for linux-x64 as users get it (scripts/publish.sh) and exports WONDERTRAIL_PUBLISHED_GAME for
# the window test that starts the published build. Meant to be sourced from .ci/run.

wondertrail_publish() {
    WONDERTRAIL_APPS=game scripts/publish.sh linux-x64 >/dev/null || { echo "publish.sh: the linux-x64 build failed" >&2; return 1; }
    export WONDERTRAIL_PUBLISHED_GAME="$PWD/artifacts/wondertrail-game-linux-x64/wondertrail"
}

wondertrail_publish || echo "publish.sh: the published-build window test will fail under CI" >&2
