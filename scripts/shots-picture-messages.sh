#!/usr/bin/env bash
# Screenshots of the messages for pictures that cannot be used: a bad camera picture (--camera-image) and
# files or folders dropped on the window. Needs a build (dotnet build -c Release Glowette.slnx) and xvfb-run.
#   scripts/shots-picture-messages.sh [OUT_DIR]     (default: a new folder under /tmp)
set -euo pipefail
cd "$(dirname "$0")/.."
app="$PWD/src/Glowette/bin/Release/net10.0/Glowette.dll"
out=$(realpath -m "${1:-$(mktemp -d /tmp/glowette-picture-messages.XXXXXX)}")
work=$(mktemp -d /tmp/glowette-picture-messages-work.XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out" "$work/files/holiday"
face=../shared/testdata/faces/obama.jpg
: > "$work/files/zero.jpg"
echo "these are my notes, not a picture" > "$work/files/notes.jpg"
head -c $(( $(stat -c %s "$face") / 2 )) "$face" > "$work/files/cut.jpg"
# a PNG whose header says 12000 x 12000
{ head -c 16 ../shared/testdata/faces/32bit.png; printf '\x00\x00\x2e\xe0\x00\x00\x2e\xe0'; tail -c +25 ../shared/testdata/faces/32bit.png; } > "$work/files/huge.png"
ln -s loop.jpg "$work/files/loop.jpg"
echo x > "$work/files/holiday/readme.txt"

run() {  # run NAME CAMERA_IMAGE SCRIPT_TEXT
  printf '%s\n' "$3" > "$work/$1.txt"
  xvfb-run -a -s "-screen 0 1280x2048x24" dotnet "$app" --script "$work/$1.txt" --camera-image "$2" \
    --data-dir "$work/data-$1" --gallery-dir "$work/album" --window 540x960 > "$out/$1.log" 2>&1 \
    || { echo "$1: the script failed (see $out/$1.log)" >&2; return 1; }
}

for f in zero.jpg notes.jpg cut.jpg huge.png loop.jpg holiday; do
  run "camera-$f" "$work/files/$f" "wait-for CameraButton 30
click CameraButton
wait-for NoPermissionText
wait 1.5
screenshot $out/camera-$f.png
dump-ui $out/camera-$f.txt"
done

run drops "$work/files/zero.jpg" "wait-for CameraButton 30
click CameraButton
wait-for NoPermissionOpenSystemSettingsButton
wait 1
drop $work/files/holiday
wait-for SingleCenteredButton
wait 0.6
screenshot $out/drop-folder.png
click SingleCenteredButton
wait 0.6
drop $work/files/notes.jpg
wait-for SingleCenteredButton
wait 0.6
screenshot $out/drop-text.png
click SingleCenteredButton
wait 0.6
click NoPermissionOpenSystemSettingsButton
wait-for ImagePickerCancelButton
wait 0.6
drop $work/files/zero.jpg
wait-for SingleCenteredButton
wait 0.6
screenshot $out/picker-drop-empty.png
dump-ui $out/picker-drop-empty.txt"

run backgrounds "$PWD/$face" "wait-for CameraButton 30
click CameraButton
wait-for WelcomeGirlButtons[0]
click WelcomeGirlButtons[2]
wait-for PictureCameraButton
wait 1
click PictureGreenscreenSelectToggle
wait 1.5
drop $work/files/holiday
wait-for SingleCenteredButton
wait 0.6
screenshot $out/backgrounds-drop-folder.png"

echo "screenshots in $out"
