#!/usr/bin/env bash
# Installs what a virtual screen needs (Xvfb, Mesa's software GL, the X libraries the window
# layer loads) and the JPEG encoder captures use (libturbojpeg; without it they fall back to a slower
# encoder), and what the real-camera try-on needs (GTK 3 for OpenCV's native library; its models
# come from scripts/models.sh), when something is missing. Needs root for apt-get; otherwise says what is missing.
set -u
packages=(xvfb xauth libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libfontconfig1 libturbojpeg0 libgtk-3-0)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -eq 0 ]; then exit 0; fi
if [ "$(id -u)" -eq 0 ]; then
  echo "setup: installing ${missing[*]}" >&2
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null && apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null \
    || { echo "setup: apt-get failed for ${missing[*]}" >&2; exit 1; }
else
  echo "setup: missing packages ${missing[*]} (run as root, or install them, for display tests and the demo window)" >&2
fi
