#!/usr/bin/env bash
# Installs the fallback fonts the window draws with where its main font has no letter: Noto (the world's scripts:
# Greek, Cyrillic, Arabic, Hebrew, Devanagari, Thai and more), Droid Sans Fallback (Chinese, Japanese, Korean) and
# Symbola (emoji and symbols, as outlines the text renderer can draw). Meant to be sourced or run.

wondertrail_fonts() {
    local missing=()
    [ -e /usr/share/fonts/truetype/noto/NotoSans-Regular.ttf ] || missing+=(fonts-noto-core)
    [ -e /usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf ] || missing+=(fonts-droid-fallback)
    ls /usr/share/fonts/truetype/ancient-scripts/Symbola*.ttf /usr/share/fonts/truetype/Symbola*.ttf >/dev/null 2>&1 || missing+=(fonts-symbola)
    if [ ${#missing[@]} -gt 0 ]; then
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null ||
            { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null; } ||
            { echo "fonts: could not install ${missing[*]}" >&2; return 1; }
    fi
}

wondertrail_fonts
