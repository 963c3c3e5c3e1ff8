#!/usr/bin/env bash
# Installs the media tools the device tests drive for real: ffmpeg (video decode) and espeak-ng with its library (read-aloud, the library for word timing).
# Meant to be sourced from .ci/run.

wondertrail_media_deps() {
    command -v ffmpeg >/dev/null 2>&1 && command -v espeak-ng >/dev/null 2>&1 && ldconfig -p | grep -q libespeak-ng.so.1 && return 0
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends ffmpeg espeak-ng libespeak-ng1 >/dev/null ||
        { echo "media-deps: could not install ffmpeg and espeak-ng" >&2; return 1; }
}

wondertrail_media_deps
