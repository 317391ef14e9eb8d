#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need (only those missing).
# "a|b" means either package will do (names differ between Debian releases).
set -euo pipefail
PKGS=(xvfb xauth libgl1-mesa-dri libglx-mesa0 "libgtk-3-0|libgtk-3-0t64" opencv-data libdlib-data
      fonts-quicksand fonts-lobster fonts-dancingscript fonts-dejavu-core xdg-utils)

installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"; }

missing=()
for spec in "${PKGS[@]}"; do
  IFS='|' read -r -a alts <<< "$spec"
  ok=0
  for p in "${alts[@]}"; do installed "$p" && { ok=1; break; }; done
  [ $ok -eq 1 ] || missing+=("$spec")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
  echo "install-deps: missing packages (${missing[*]}) and no apt-get here; install them by hand" >&2
  exit 1
fi
SUDO=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then SUDO=(sudo); else
    echo "install-deps: missing packages (${missing[*]}); run as root or install sudo" >&2
    exit 1
  fi
fi
echo "install-deps: installing ${missing[*]}"
"${SUDO[@]}" apt-get update -qq
# pick, for each alternative, the first name this release knows
chosen=()
for spec in "${missing[@]}"; do
  IFS='|' read -r -a alts <<< "$spec"
  pick="${alts[0]}"
  for p in "${alts[@]}"; do
    if apt-cache policy "$p" 2>/dev/null | grep -q 'Candidate: [^(]'; then pick="$p"; break; fi
  done
  chosen+=("$pick")
done
"${SUDO[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${chosen[@]}"
