/*
 * Times single calls of the camera frame, picture coding and album code on made-up pixels. Each
 * line passes an action to Measure, which runs it once untimed, then the given number of times,
 * and prints the spread and the allocation. The album lines write real files to a temporary
 * folder, removed once both are done.
 */
using System.Diagnostics;
using Glowette.Ar;
using Glowette.Engine.Graphics;
using Glowette.Services;

// Timings of the camera frame path and the album save, in milliseconds per call (median of the runs).
static void Measure(string name, int runs, Action action)
{
    action();   // warm-up
    // Allocated before the counter is read, so it isn't charged to the action.
    var times = new double[runs];
    // Counts this thread only; what an action allocates on other threads is missing from the
    // figure.
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < runs; i++)
    {
        long t = Stopwatch.GetTimestamp();
        action();
        times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    long allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
    Array.Sort(times);
    // With 200 runs these are the sorted values at index 100 and 190; with 10 runs p95 is the
    // slowest.
    Console.WriteLine($"{name,-44} median {times[runs / 2],8:0.000} ms   p95 {times[(int)(runs * 0.95)],8:0.000} ms   {allocated / 1024.0,9:0.0} KiB/call");
}

// The fixed seed gives the same noise on each run, which keeps runs comparable.
var rng = new Random(7);
var frameBytes = new byte[1280 * 720 * 4];
rng.NextBytes(frameBytes);
var frame = new CameraFrame(1280, 720, frameBytes);
var preview = new Texture2D(1280, 720);
var jpeg720 = new Texture2D(1280, 720, (byte[])frameBytes.Clone()).EncodeToJpg(85);

Measure("preview 1280x720, mirrored, no zoom", 200, () => CameraFrameOps.CropMirrorInto(frame, 1f, true, preview));
Measure("preview 1280x720, mirrored, zoom 2", 200, () => CameraFrameOps.CropMirrorInto(frame, 2f, true, preview));
Measure("photo 1280x720, mirrored, zoom 2 (scaled back)", 100, () => CameraFrameOps.Photo(frame, 2f, true).Dispose());
Measure("webcam JPEG frame 1280x720 decode", 100, () => ImageCodec.DecodeRgba(jpeg720, out _, out _));

var slot = new LatestFrameSlot();
Measure("frame slot put + take", 10000, () => { slot.Put(frame); slot.Take(); });

var screen = new Texture2D(1080, 1920, new byte[1080 * 1920 * 4]);
rng.NextBytes(screen.Pixels);
string album = Path.Combine(Path.GetTempPath(), "glowette-bench-album-" + Environment.ProcessId);
byte[] jpg = screen.EncodeToJpg(75);
Measure("screen 1080x1920 JPEG encode (quality 75)", 30, () => screen.EncodeToJpg(75));
int n = 0;
// The warm-up takes number 0000 and the runs 0001 to 0030, so no name is met twice.
Measure("album save, no overwrite (1 file each)", 30, () => GalleryService.SaveNoOverwrite(album, $"2026122409{n++:0000}_glowette.jpg", jpg));
// The warm-up creates the first file, so each timed call finds one more copy than the call before.
Measure("album save, name taken by up to 11 copies", 10, () => GalleryService.SaveNoOverwrite(album, "20261224090000_glowette.jpg", jpg));
Directory.Delete(album, true);

var huge = new byte[64];
// Only the start of a PNG is filled in and no picture data follows, so the answer has to come from
// the header.
new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x2E, 0xE0, 0, 0, 0x2E, 0xE0 }.CopyTo(huge, 0);
Measure("12000x12000 PNG refused from its header", 1000, () => PictureFile.Check(huge, out _, out _));
