#!/usr/bin/env bash
# Installs what the window smoke test and the window benchmark need: a virtual X server, software OpenGL (Mesa),
# a TrueType font that fontconfig finds, and the X test extension's library through which the click test sends
# real mouse events. Meant to be sourced (`. .ci/desktop-deps.sh`) or run.

wondertrail_desktop_deps() {
    local missing=()
    command -v Xvfb >/dev/null 2>&1 || missing+=(xvfb)
    command -v xauth >/dev/null 2>&1 || missing+=(xauth)
    command -v glxinfo >/dev/null 2>&1 || missing+=(mesa-utils)
    [ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || missing+=(fonts-dejavu-core)
    ls /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || missing+=(libgl1-mesa-dri)
    ls /usr/lib/*/libGLX_mesa.so.0 >/dev/null 2>&1 || missing+=(libglx-mesa0)
    ls /usr/lib/*/libXtst.so.6 >/dev/null 2>&1 || missing+=(libxtst6)
    if [ ${#missing[@]} -gt 0 ]; then
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libglx-mesa0 mesa-utils fonts-dejavu-core libxtst6 >/dev/null ||
            { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libglx-mesa0 mesa-utils fonts-dejavu-core libxtst6 >/dev/null; } ||
            { echo "desktop-deps: could not install ${missing[*]}" >&2; return 1; }
    fi
    export LIBGL_ALWAYS_SOFTWARE=1
}

wondertrail_desktop_deps
