#!/usr/bin/env bash
# Installs the reading font the game offers in its settings for children who read with dyslexia (OpenDyslexic,
# Debian's fonts-opendyslexic), where fontconfig finds it. Meant to be sourced (`. .ci/reading-font.sh`) or run.

wondertrail_reading_font() {
    fc-list 2>/dev/null | grep -qi opendyslexic && return 0
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonts-opendyslexic fontconfig >/dev/null ||
        { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq fonts-opendyslexic fontconfig >/dev/null; } ||
        { echo "reading-font: could not install fonts-opendyslexic" >&2; return 1; }
}

wondertrail_reading_font
