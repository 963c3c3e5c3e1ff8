#!/usr/bin/env bash
# Installs what the teacher dashboard's browser tests need: Debian's Chromium and its WebDriver (chromedriver), and a
# font so pages render text. Meant to be sourced (`. .ci/browser-deps.sh`) or run.

wondertrail_browser_deps() {
    local missing=()
    command -v chromium >/dev/null 2>&1 || missing+=(chromium)
    command -v chromedriver >/dev/null 2>&1 || missing+=(chromium-driver)
    [ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || missing+=(fonts-dejavu-core)
    if [ ${#missing[@]} -gt 0 ]; then
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null ||
            { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null; } ||
            { echo "browser-deps: could not install ${missing[*]}" >&2; return 1; }
    fi
}

wondertrail_browser_deps
