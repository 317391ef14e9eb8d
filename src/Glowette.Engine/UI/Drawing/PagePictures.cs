using System.Diagnostics;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

/// <summary>
/// The pictures of whole pages (what their <see cref="Image"/> and <see cref="RawImage"/> elements show). Shipped
/// pictures are decoded only when needed: <see cref="Prepare"/> decodes a page's visible pictures before its first
/// frame (in parallel) and the rest of the page in the background; <see cref="Release"/> frees the pictures of
/// pages that are off screen. A picture neither reached drawing decodes itself on its first draw.
/// </summary>
public static class PagePictures
{
    private static int _generation;

    /// <summary>The textures shown by the elements under <paramref name="root"/>; with <paramref name="activeOnly"/>, only active ones.</summary>
    public static void Collect(SceneObject root, bool activeOnly, HashSet<Texture2D> into)
    {
        if (activeOnly && !root.ActiveSelf) return;
        switch (root)
        {
            case Image { Texture: { } t }: into.Add(t); break;
            case RawImage { Texture: { } r }: into.Add(r); break;
        }
        foreach (var child in root.Children) Collect(child, activeOnly, into);
    }

    /// <summary>
    /// Main thread, when a page has been shown: the pictures of its active elements are decoded before this
    /// returns, on several threads; those of its inactive elements (other states, panels) on a worker thread.
    /// </summary>
    public static void Prepare(SceneObject page)
    {
        var watch = Stopwatch.StartNew();
        _ahead = null;
        Interlocked.Increment(ref _aheadGeneration);
        var visible = new HashSet<Texture2D>();
        Collect(page, activeOnly: true, visible);
        // the largest first, so that the longest decode does not start last
        var now = visible.Where(t => t.NeedsPixels).OrderByDescending(t => (long)t.Width * t.Height).ToList();
        if (now.Count > 0)
        {
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 8) };
            Parallel.ForEach(now, options, t => t.MakePixels());
        }
        var all = new HashSet<Texture2D>();
        Collect(page, activeOnly: false, all);
        all.ExceptWith(visible);
        var later = all.Where(t => t.NeedsPixels).ToList();
        int generation = Interlocked.Increment(ref _generation);
        if (later.Count > 0)
        {
            Task.Run(() =>
            {
                foreach (var t in later)
                {
                    // a newer page or a clean-up since: what is left waits for its first draw
                    if (Volatile.Read(ref _generation) != generation) return;
                    t.MakePixels();
                }
            });
        }
        if (now.Count > 0 || later.Count > 0)
            Log.Info($"PagePictures -> {page.Name}: {now.Count} pictures decoded in {watch.Elapsed.TotalMilliseconds:0} ms, {later.Count} more in the background");
    }

    // the page whose pictures are decoded ahead: clean-ups keep them until a page is shown
    private static SceneObject? _ahead;
    private static int _aheadGeneration;

    /// <summary>
    /// Main thread, while the screen before it is idle: the pictures of the page the user is likely to open next are
    /// decoded on a worker thread and kept through clean-ups, so showing it decodes nothing. The next page shown ends it.
    /// </summary>
    public static void PrepareAhead(SceneObject page)
    {
        _ahead = page;
        var all = new HashSet<Texture2D>();
        Collect(page, activeOnly: false, all);
        // the largest first, as when the page is shown
        var wanted = all.Where(t => t.NeedsPixels).OrderByDescending(t => (long)t.Width * t.Height).ToList();
        if (wanted.Count == 0) return;
        int generation = Volatile.Read(ref _aheadGeneration);
        Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            int done = 0;
            foreach (var t in wanted)
            {
                if (Volatile.Read(ref _aheadGeneration) != generation) break;
                t.MakePixels();
                done++;
            }
            Log.Info($"PagePictures -> {page.Name}: {done} of {wanted.Count} pictures decoded ahead in {watch.Elapsed.TotalMilliseconds:0} ms");
            // and uploaded, one a frame, so the page's first frames do not upload them all at once
            if (done > 0) MainThread.Post(() => UploadAhead(wanted, 0, generation));
        });
    }

    private static void UploadAhead(List<Texture2D> pictures, int next, int generation)
    {
        if (Volatile.Read(ref _aheadGeneration) != generation || !Graphics.GpuReleaseQueue.WindowAlive) return;
        for (; next < pictures.Count; next++)
        {
            var t = pictures[next];
            if (t.IsDisposed || t.HasGpuCopy || t.NeedsPixels) continue;
            _ = t.Gpu;
            break;
        }
        if (++next < pictures.Count) MainThread.Post(() => UploadAhead(pictures, next, generation));
    }

    /// <summary>
    /// Main thread, at a clean-up: frees the pixels and GPU copies of the pictures of <paramref name="pages"/> that
    /// no element under <paramref name="shown"/> shows and the last drawn frame did not use. Returns how many.
    /// Only pictures that can be decoded again are freed (see <see cref="Texture2D.ReleaseMadePixels"/>).
    /// </summary>
    public static int Release(IEnumerable<SceneObject> pages, IEnumerable<SceneObject> shown)
    {
        Interlocked.Increment(ref _generation);
        var keep = new HashSet<Texture2D>();
        foreach (var s in shown) Collect(s, activeOnly: false, keep);
        if (_ahead is { IsDestroyed: false } ahead) Collect(ahead, activeOnly: false, keep);
        var candidates = new HashSet<Texture2D>();
        foreach (var p in pages) Collect(p, activeOnly: false, candidates);
        int released = 0;
        long bytes = 0;
        foreach (var t in candidates)
        {
            if (keep.Contains(t) || t.DrawnInLastFrame) continue;
            long held = t.PixelBytes + (t.HasGpuCopy ? (long)t.Width * t.Height * 4 : 0);
            if (!t.ReleaseMadePixels()) continue;
            released++;
            bytes += held;
        }
        if (released > 0) Log.Info($"PagePictures -> released {released} pictures of pages off screen ({bytes / (1024.0 * 1024.0):0.0} MB)");
        return released;
    }
}
