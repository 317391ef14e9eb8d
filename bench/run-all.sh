#!/usr/bin/env bash
# Runs the benchmarks that matter and prints one table: what, median, p95 or range, goal, met.
# Usage: bench/run-all.sh [--quick]     (under a display, or it starts Xvfb itself)
# Figures and the raw output of every benchmark go to $GLOWETTE_BENCH_OUT (default a fresh /tmp folder).
set -uo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
if [[ -z "${DISPLAY:-}" ]]; then exec xvfb-run -a -s "-screen 0 1280x2048x24" "$0" "$@"; fi
quick=0; [[ "${1:-}" == "--quick" ]] && quick=1
out=${GLOWETTE_BENCH_OUT:-$(mktemp -d /tmp/glowette-bench.XXXXXX)}
mkdir -p "$out"
photo="$repo/../shared/testdata/faces/obama.jpg"
app="$repo/src/Glowette/bin/Release/net10.0/Glowette.dll"
bin() { echo "$repo/bench/$1/bin/Release/net10.0/$1.dll"; }
step() { echo "bench: $1 ..." >&2; }

step build
[[ -d assets/Resources ]] || scripts/gen-assets.sh > "$out/gen-assets.txt" 2>&1
dotnet build -c Release Glowette.slnx -v q -nologo > "$out/build.txt" 2>&1 || { cat "$out/build.txt"; exit 1; }

# frames of the main screens and the two moments that used to stall (the real app, a script, 1080 x 1920)
step "screens and stalls"
if [[ -f "$photo" ]]; then
    d=$(mktemp -d)
    dotnet "$app" --data-dir "$d/data" --gallery-dir "$d/album" --window 1080x1920 --camera-image "$photo" \
        --script bench/scripts/screens.script > "$out/screens.txt" 2>&1
    rm -rf "$d"
else
    echo "no test photo at $photo" > "$out/screens.txt"
fi

# CPU time of a still home screen: the app left alone (process CPU time of all its threads)
step "idle CPU (40 s)"
d=$(mktemp -d)
dotnet "$app" --data-dir "$d/data" --gallery-dir "$d/album" --window 1080x1920 > "$out/idle-app.txt" 2>&1 &
pid=$!
sleep 10
tck=$(getconf CLK_TCK)
a=$(awk '{print $14+$15}' /proc/$pid/stat 2>/dev/null)
sleep 30
b=$(awk '{print $14+$15}' /proc/$pid/stat 2>/dev/null)
# an app that is gone (no display, a crash) used no CPU, which must not read as a still app
if [[ -n "$a" && -n "$b" ]] && kill -0 $pid 2>/dev/null; then
    kill $pid; wait $pid 2>/dev/null
    echo "idle $(( (b - a) )) ticks $tck per second over 30 s" > "$out/idle.txt"
else
    wait $pid 2>/dev/null
    echo "idle not run: the app ended early: $(tail -n 1 "$out/idle-app.txt")" > "$out/idle.txt"
fi
rm -rf "$d"

step "window downscale"
dotnet "$(bin Engine.Bench)" --frames 300 > "$out/engine.txt" 2>&1

step "design studio"
[[ -f "$photo" ]] && dotnet "$(bin DesignStudio.Bench)" "$photo" > "$out/studio.txt" 2>&1

step "design studio, dragging a sticker, the brush and a face point at 1080x1920"
[[ -f "$photo" ]] && dotnet "$(bin DesignStudio.Bench)" "$photo" drag > "$out/studio-drag.txt" 2>&1

step "magazine cover: dragging, render and store"
[[ -f "$photo" ]] && dotnet "$(bin Magazine.Bench)" "$photo" > "$out/magazine.txt" 2>&1

step "shutter and download (3 runs)"
[[ -f "$photo" ]] && dotnet "$(bin Capture.Bench)" 3 > "$out/capture.txt" 2>&1

step "live look on the camera preview"
dotnet "$(bin Live.Bench)" all > "$out/live.txt" 2>&1

step "composite frame with makeup"
[[ -f "$photo" ]] && dotnet "$(bin Ar.Bench)" > "$out/ar.txt" 2>&1

# a quality goal kept as a test case: the lipstick against the reference lips of every test face
step "lip coverage against the reference landmarks"
dotnet test tests/Glowette.Ar.Tests -c Release --no-build -nologo --filter "Category=Goal" \
    --logger "console;verbosity=detailed" > "$out/lips.txt" 2>&1

step tracker
dotnet "$(bin Tracker.Bench)" detect > "$out/tracker-detect.txt" 2>&1
dotnet "$(bin Tracker.Bench)" landmarks > "$out/tracker-landmarks.txt" 2>&1

# memory of the real app: the home screen a second after start (3 starts), and the peak over a loop of pictures
pictures=60; [[ $quick == 1 ]] && pictures=10
if [[ -d "$repo/../shared/testdata/faces" ]]; then
    step "memory: home after start (3 runs)"
    for i in 1 2 3; do dotnet "$(bin Memory.Bench)" 0 > "$out/memory-start-$i.txt" 2>&1; done
    step "memory: $pictures pictures"
    dotnet "$(bin Memory.Bench)" $pictures > "$out/memory.txt" 2>&1
else
    echo "no test faces at $repo/../shared/testdata/faces" > "$out/memory.txt"
fi

if [[ $quick == 0 ]]; then
    step "document stores"
    dotnet "$(bin Data.Bench)" > "$out/data.txt" 2>&1
    step "library with 500 and 5,000 documents"
    dotnet "$(bin LayoutStudio.Bench)" > "$out/library.txt" 2>&1
    step "collage editor: panning and saving"
    dotnet "$(bin LayoutStudio.Bench)" --collage > "$out/collage.txt" 2>&1
fi

python3 bench/scripts/table.py "$out"
echo "raw output: $out"
