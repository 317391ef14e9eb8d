#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need (only those missing).
set -euo pipefail
PKGS=(xvfb xauth libgl1-mesa-dri libglx-mesa0 libgtk-3-0 opencv-data libdlib-data
      fonts-quicksand fonts-lobster fonts-dancingscript fonts-dejavu-core xdg-utils)
missing=()
for p in "${PKGS[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "install-deps: installing ${missing[*]}"
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi
