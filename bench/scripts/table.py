#!/usr/bin/env python3
"""Reads the raw output of bench/run-all.sh from a folder and prints one table."""
import os, re, statistics, sys

out = sys.argv[1]
rows = []  # (what, median, spread, goal, met)


def read(name):
    p = os.path.join(out, name)
    return open(p, encoding="utf-8", errors="replace").read() if os.path.exists(p) else ""


def met(ok):
    return "—" if ok is None else ("met" if ok else "NOT MET")


num = r"([0-9]+(?:\.[0-9]+)?)"

# screens and stalls
screens = read("screens.txt")
for m in re.finditer(r"^frames (\S+): (\d+) frames, median " + num + r" ms, p95 " + num + r" ms, max " + num + r" ms, cpu " + num
                     + r" ms a frame(?:, main thread cpu " + num + r" ms a frame, worst " + num + " ms)?", screens, re.M):
    label, _, med, p95, mx, cpu, main, worst = m.groups()
    med, p95, mx = float(med), float(p95), float(mx)
    if label in ("shutter", "camera-opening"):
        spread = f"max {mx:.1f} ms" + (f" (main thread cpu, worst frame {worst} ms)" if worst else "")
        rows.append((f"worst frame, {label}", f"{med:.1f} ms", spread, "max < 50 ms", met(mx < 50)))
    else:
        spread = f"p95 {p95:.1f} ms (cpu {cpu} ms" + (f", main thread {main} ms" if main else "") + ")"
        rows.append((f"frame, {label} 1080x1920", f"{med:.1f} ms", spread, "p95 < 16.7 ms", met(p95 < 16.7)))
if not re.search(r"frames \S+:", screens):
    rows.append(("frames of the screens", "—", "—", "p95 < 16.7 ms", "not run: " + (screens.strip().splitlines() or ["no output"])[-1][:60]))

# the design studio with every layer
for m in re.finditer(r"^designing, (\d+) layers[^:]*: (\d+) frames, median " + num + r" ms, p95 " + num + r" ms, max " + num + r" ms(?:, cpu " + num + " ms a frame)?", read("studio.txt"), re.M):
    layers, _, med, p95, mx, cpu = m.groups()
    spread = f"p95 {p95} ms" + (f" (cpu {cpu} ms)" if cpu else "")
    rows.append((f"frame, design studio, {layers} layers 1080x1920", f"{med} ms", spread, "p95 < 16.7 ms", met(float(p95) < 16.7)))
# dragging in the studio with a green-screen background, two stickers and a look on
for m in re.finditer(r"^drag (\S+) 1080x1920[^:]*: (\d+) frames, median " + num + r" ms, p95 " + num + r" ms, max " + num + r" ms, cpu " + num + r" ms a frame, main thread cpu " + num + r" ms a frame; (.*)$", read("studio-drag.txt"), re.M):
    what, _, med, p95, mx, cpu, main, moved = m.groups()
    rows.append((f"frame, studio, dragging the {what} 1080x1920", f"{med} ms", f"p95 {p95} ms (cpu {cpu}, main thread {main} ms)", "p95 < 16.7 ms", met(float(p95) < 16.7)))
m = re.search(r"^undo/redo step[^:]*: median " + num + r" ms, p95 " + num + " ms", read("studio.txt"), re.M)
if m:
    rows.append(("undo/redo step, 30 snapshots", f"{m.group(1)} ms", f"p95 {m.group(2)} ms", "(no goal)", "—"))

# the composite with all five makeup layers (wall clock, and process CPU time of the frame)
m = re.search(r"^composite frame 1080x1920, 5 layers[^:]*: median " + num + r" ms, p95 " + num + r" ms, n \d+(?:, cpu median " + num + r" ms, cpu p95 " + num + " ms)?", read("ar.txt"), re.M)
if m:
    med, p95, cmed, cp95 = m.groups()
    cpu = f" (cpu p95 {cp95} ms)" if cp95 else ""
    rows.append(("composite frame, 5 makeup layers 1080x1920", f"{med} ms", f"p95 {p95} ms{cpu}", "p95 < 16.7 ms", met(float(p95) < 16.7)))
# lipstick against the reference lips (a test case of the Goal category)
lips = read("lips.txt")
seen = set()
for m in re.finditer(r"^\s*(\S+): covered " + num + r" ?%, outside " + num + r" ?%", lips, re.M):
    face, cov, outside = m.group(1), float(m.group(2)), float(m.group(3))
    if face in seen:
        continue  # the console logger repeats a case's output
    seen.add(face)
    rows.append((f"lip coverage vs reference, {face}", f"{cov:.1f} % covered", f"{outside:.1f} % outside", ">= 90 % / <= 10 %", met(cov >= 90 and outside <= 10)))
if not re.search(r"covered " + num, lips):
    rows.append(("lip coverage vs reference", "—", "—", ">= 90 % / <= 10 %", "not run: " + (lips.strip().splitlines() or ["no output"])[-1][:60]))
m = re.search(r"^lip edge fit[^:]*: median " + num + r" ms, p95 " + num + " ms", read("ar.txt"), re.M)
if m:
    rows.append(("lip edge fit (once a picture or pose)", f"{m.group(1)} ms", f"p95 {m.group(2)} ms", "(no goal)", "—"))

# idle CPU
m = re.search(r"idle (\d+) ticks (\d+) per second over (\d+) s", read("idle.txt"))
if m:
    ticks, hz, secs = map(int, m.groups())
    pct = ticks / hz / secs * 100
    rows.append(("CPU, still home screen", f"{pct:.2f} % of a core", f"over {secs} s", "< 3 % of a core", met(pct < 3)))
elif "not run" in read("idle.txt"):
    rows.append(("CPU, still home screen", "—", "—", "< 3 % of a core", read("idle.txt").strip()[:70]))

# window downscale: CPU a frame when it is printed (steadier on a busy machine), else the wall clock
engine = read("engine.txt")
fit = re.search(r"fitted to the monitor: bench: .*?median " + num + r" ms, p95 " + num + r" ms(?:, cpu " + num + ")?", engine)
small = re.search(r"window 540x960[^:]*: bench: .*?median " + num + r" ms, p95 " + num + r" ms(?:, cpu " + num + ")?", engine)
if fit and small:
    if fit.group(3) and small.group(3):
        f, s = float(fit.group(3)), float(small.group(3))
        rows.append(("empty UI, 540x960 window vs fitted (cpu a frame)", f"{s:.1f} vs {f:.1f} ms", f"wall {small.group(1)} vs {fit.group(1)} ms", "small <= full", met(s <= f * 1.05)))
    else:
        f, s = float(fit.group(1)), float(small.group(1))
        rows.append(("empty UI, 540x960 window vs fitted", f"{s:.1f} vs {f:.1f} ms", "", "small <= full", met(s <= f * 1.05)))

# shutter and download, wall time of the user's waits
for m in re.finditer(r"^(shutter to review panel|download to file on disk): median " + num + r" ms, range (\S+) ms", read("capture.txt"), re.M):
    rows.append((m.group(1), f"{m.group(2)} ms", f"range {m.group(3)} ms", "(no goal)", "—"))

# the live look on the camera preview (bench/Live.Bench)
live = read("live.txt")
def live_row(label, what, goal, test):
    m = re.search(r"^" + re.escape(label) + r"[^:]*: median " + num + r", p95 " + num + r", max " + num, live, re.M)
    if m:
        med, p95, mx = map(float, m.groups())
        rows.append((what, f"{med:.2f}", f"p95 {p95:.2f}, max {mx:.2f}", goal, met(test(med, p95, mx))))
live_row("preview frame with the live look", "frame, live look, 1280x720 camera on 1080x1920 (ms)", "p95 < 16.7 ms", lambda med, p95, mx: p95 < 16.7)
live_row("preview frame plain", "frame, plain preview, same loop (ms)", "(for comparison)", lambda *a: None)
live_row("camera frame to the look drawn", "camera frame to the look drawn on it (ms)", "< 50 ms", lambda med, p95, mx: p95 < 50)
live_row("jitter, still face with noise: smoothed", "live landmark jitter, still noisy face (px a frame)", "median < 0.5 px", lambda med, p95, mx: med < 0.5)
live_row("face at 300 px/s: smoothed face centre", "live face at 300 px/s, smoothed from true (px)", "< 5 px", lambda med, p95, mx: p95 < 5)
live_row("face gone: frames still showing the look", "look shown after the face went (ms)", "fade out < 300 ms", lambda med, p95, mx: mx < 300)
live_row("tracking a 1280x720 frame", "live tracking of a 1280x720 frame, worker (ms)", "(< 33 ms: the camera's rate)", lambda med, p95, mx: p95 < 33)

# magazine cover: frames while a sticker is dragged among ten, drawing and storing the cover
mag = read("magazine.txt")
m = re.search(r"^frames cover-drag: (\d+) frames, median " + num + r" ms, p95 " + num + r" ms, max " + num + r" ms, cpu " + num + r" ms a frame, main thread " + num, mag, re.M)
if m:
    rows.append(("frame, cover page, dragging 1 of 10 stickers", f"{m.group(2)} ms", f"p95 {m.group(3)} ms (cpu {m.group(5)}, main thread {m.group(6)} ms)", "p95 < 16.7 ms", met(float(m.group(3)) < 16.7)))
m = re.search(r"^cover render\+store[^:]*: median " + num + r" ms, p95 " + num + r" ms, cpu median " + num, mag, re.M)
if m:
    rows.append(("cover render + store, 10 stickers + headline", f"{m.group(1)} ms", f"p95 {m.group(2)} ms (cpu {m.group(3)} ms)", "< 200 ms", met(float(m.group(1)) < 200)))
elif mag:
    rows.append(("cover render + store", "—", "—", "< 200 ms", "not run: " + (mag.strip().splitlines() or ["no output"])[-1][:60]))
m = re.search(r"^cover download[^:]*: median " + num + r" ms, p95 " + num, mag, re.M)
if m:
    rows.append(("cover download, drawn + written", f"{m.group(1)} ms", f"p95 {m.group(2)} ms", "(no goal)", "—"))

# tracker
det = [float(x) for x in re.findall(r"detection \+ landmarks, \S+ at \d+ x \d+: median " + num, read("tracker-detect.txt"))]
if det:
    rows.append(("detection + landmarks, ~1024 px", f"{statistics.median(det):.1f} ms", f"{min(det):.1f}-{max(det):.1f} ms over {len(det)} faces", "< 25 ms", met(statistics.median(det) < 25)))
lm = [float(x) for x in re.findall(r"landmarks given the box, \S+: median " + num, read("tracker-landmarks.txt"))]
if lm:
    rows.append(("landmarks given the box", f"{statistics.median(lm):.2f} ms", f"{min(lm):.2f}-{max(lm):.2f} ms over {len(lm)} faces", "< 1.5 ms", met(statistics.median(lm) < 1.5)))

# document stores: the lines that carry a goal
for m in re.finditer(r"^(\S[^\n]*?): median " + num + r" ms, min " + num + r" ms, max " + num + r" ms over \d+ runs \(goal: < " + num + r" ms\)", read("data.txt"), re.M):
    what, med, lo, hi, goal = m.groups()
    rows.append((what, f"{med} ms", f"{lo}-{hi} ms", f"< {goal} ms", met(float(med) < float(goal))))

# the library: each run names its documents, then its still and scrolling frames
lib = None
for l in read("library.txt").splitlines():
    m = re.match(r"library of (\d+) projects, (\d+) magazines, (\d+) collages", l)
    if m:
        lib = sum(map(int, m.groups()))
    m = re.match(r"\s+(standing still|scrolling)[^:]*: median " + num + r" ms, p95 " + num + r" ms", l)
    if m and lib is not None:
        p95 = float(m.group(3))
        rows.append((f"frame, library of {lib} documents, {m.group(1)}", f"{m.group(2)} ms", f"p95 {p95:.1f} ms", "p95 < 16.7 ms", met(p95 < 16.7)))

# the collage editor
collage = read("collage.txt")
for m in re.finditer(r"^collage editor, (standing still|panning a cell), \d+ frames: median " + num + r" ms, p95 " + num + r" ms, cpu " + num, collage, re.M):
    p95 = float(m.group(3))
    rows.append((f"frame, collage editor, {m.group(1)}", f"{m.group(2)} ms", f"p95 {p95:.1f} ms (cpu {m.group(4)} ms)", "p95 < 16.7 ms", met(p95 < 16.7)))
m = re.search(r"^collage save at 1080 x 1920[^:]*: median " + num + r" ms, range (\S+) ms", collage, re.M)
if m:
    rows.append(("collage save at 1080x1920", f"{m.group(1)} ms", f"range {m.group(2)} ms", "< 200 ms", met(float(m.group(1)) < 200)))

# memory: VmRSS of the home screen a second after start (several starts), the peak over the picture loop
starts = []
for name in sorted(os.listdir(out)):
    if name.startswith("memory-start-"):
        m = re.search(r"^rss at start \(home\): " + num + " MB", read(name), re.M)
        if m:
            starts.append(float(m.group(1)))
if starts:
    med = statistics.median(starts)
    rows.append((f"memory, home right after start ({len(starts)} starts)", f"{med:.0f} MB", f"{min(starts):.0f}-{max(starts):.0f} MB", "< 450 MB", met(max(starts) < 450)))
else:
    rows.append(("memory, home right after start", "—", "—", "< 450 MB", "not run"))
memory = read("memory.txt")
peak = re.search(r"^rss peak \(the process's high-water mark\): " + num + " MB", memory, re.M)
sampled = re.search(r"^rss peak \(sampled every 50 ms\): " + num + " MB, during picture (\d+)", memory, re.M)
count = re.search(r"^pictures: (\d+) in (\d+) s", memory, re.M)
if peak:
    n = count.group(1) if count else "?"
    spread = f"sampled {sampled.group(1)} MB at picture {sampled.group(2)}" if sampled else ""
    rows.append((f"memory, peak over {n} pictures", f"{float(peak.group(1)):.0f} MB", spread, "< 600 MB", met(float(peak.group(1)) < 600)))
else:
    rows.append(("memory, peak over the picture loop", "—", "—", "< 600 MB", "not run: " + (memory.strip().splitlines() or ["no output"])[-1][:60]))

w = [max(len(r[i]) for r in rows + [("what", "median", "p95 / range", "goal", "met")]) for i in range(5)]
line = lambda r: "  ".join(c.ljust(w[i]) for i, c in enumerate(r))
print(line(("what", "median", "p95 / range", "goal", "met")))
print("  ".join("-" * x for x in w))
for r in rows:
    print(line(r))
