using System.Text.Json;
using Glowette.Ar.Tests.Core;
using Glowette.Engine;
using Glowette.Engine.Vision;
using OpenCvSharp;
using LogLevel = Glowette.Engine.LogLevel;

namespace Glowette.Ar.Tests.Tracker;

/// <summary>The shared test photos and one landmark model loader for all tracker tests.</summary>
public static class TrackerTestData
{
    private static readonly Lazy<string?> _facesDir = new(ArTestSupport.FacesDir);
    /// <summary>
    /// Lazy delays the start of the model load until the first use of Value and then hands the same
    /// loader to later callers.
    /// </summary>
    private static readonly Lazy<LandmarkModelLoader> _loader = new(() =>
        LandmarkModelLoader.Start(LandmarkModelLoader.DebianModelPath,
            Path.Combine(Path.GetTempPath(), "glowette-test-data", LandmarkModelCache.FileName)));

    public static string? FacesDir => _facesDir.Value;

    /// <summary>The loader, or null with the reason when the model or the photos are not here.</summary>
    public static LandmarkModelLoader? Loader(out string why)
    {
        why = "";
        // Both file checks come before _loader.Value, so no load starts when the model or the
        // photos are absent.
        if (!File.Exists(LandmarkModelLoader.DebianModelPath)) { why = "libdlib-data is not installed"; return null; }
        if (FacesDir == null) { why = "the test photos were not found"; return null; }
        var l = _loader.Value;
        if (l.Wait() == null) { why = l.Error ?? "the model did not load"; return null; }
        return l;
    }

    public static MivoVisage? Tracker(out string why)
    {
        var l = Loader(out why);
        if (l == null) return null;
        var v = new MivoVisage();
        // The shared loader is handed over before Create is called.
        v.UseLoader(l);
        v.Create();
        return v;
    }

    /// <summary>A photo as RGBA bytes, rows top first.</summary>
    public static (byte[] rgba, int width, int height) Rgba(string name)
    {
        using var bgr = Cv2.ImRead(Path.Combine(FacesDir!, name), ImreadModes.Color);
        using var rgba = new Mat();
        // ImRead delivers blue first, so the channels are swapped and an alpha byte is added. The
        // new Mat has no gaps between rows, which lets a single copy of width * height * 4 bytes
        // take the whole image.
        Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
        var bytes = new byte[rgba.Cols * rgba.Rows * 4];
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
        return (bytes, rgba.Cols, rgba.Rows);
    }

    /// <summary>The reference's 68 points of the first face of a photo.</summary>
    public static float[] ReferencePoints(string name)
    {
        // Pairs are flattened to x, y, x, y, so [[10,20],[30,40]] becomes 10, 20, 30, 40. An
        // unlisted photo ends in KeyNotFoundException, and one listed without faces fails at index
        // 0.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(FacesDir!, "landmarks-reference.json")));
        foreach (var img in doc.RootElement.GetProperty("images").EnumerateArray())
            if (img.GetProperty("image").GetString() == name)
                return img.GetProperty("faces")[0].GetProperty("points").EnumerateArray()
                    .SelectMany(p => p.EnumerateArray().Select(v => (float)v.GetInt32())).ToArray();
        throw new KeyNotFoundException(name);
    }

    /// <summary>The reference's box of the first face of a photo (inclusive edges).</summary>
    public static FaceBox ReferenceBox(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(FacesDir!, "landmarks-reference.json")));
        foreach (var img in doc.RootElement.GetProperty("images").EnumerateArray())
            if (img.GetProperty("image").GetString() == name)
            {
                var b = img.GetProperty("faces")[0].GetProperty("box");
                return new FaceBox(b.GetProperty("left").GetInt32(), b.GetProperty("top").GetInt32(), b.GetProperty("right").GetInt32(), b.GetProperty("bottom").GetInt32());
            }
        throw new KeyNotFoundException(name);
    }

    /// <summary>
    /// The reference's 68 points before rounding: the landmark model on the reference's box.
    /// Fails when a point does not round to the reference's own, so it is the reference's fit.
    /// </summary>
    public static System.Numerics.Vector2[] UnroundedReference(string name)
    {
        var model = Loader(out var why)?.Result ?? throw new InvalidOperationException(why);
        var (rgba, w, h) = Rgba(name);
        var pts = new float[136];
        model.Predict(new PixelSource(rgba, w, h, PixelLayout.Rgba32), ReferenceBox(name), pts);
        var rounded = ReferencePoints(name);
        var result = new System.Numerics.Vector2[68];
        for (int i = 0; i < 68; i++)
        {
            result[i] = new(pts[2 * i], pts[2 * i + 1]);
            if (Math.Floor(pts[2 * i] + 0.5) != rounded[2 * i] || Math.Floor(pts[2 * i + 1] + 0.5) != rounded[2 * i + 1])
                throw new InvalidDataException($"{name}: point {i} ({pts[2 * i]}, {pts[2 * i + 1]}) does not round to the reference's");
        }
        return result;
    }

    /// <summary>Collects the log lines written on this thread while it is alive.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly int _thread = Environment.CurrentManagedThreadId;
        public readonly List<(LogLevel level, string text)> Lines = new();
        /// <summary>
        /// The event is static, so the capture goes on receiving lines until Dispose unsubscribes;
        /// hold it in a using.
        /// </summary>
        public LogCapture() => Log.LineWritten += OnLine;
        private void OnLine(LogLevel level, string text)
        {
            // Lines from other threads are dropped, which keeps tests running in parallel out of
            // each other's lists. Work that logs from another thread is therefore not seen here.
            if (Environment.CurrentManagedThreadId == _thread) lock (Lines) Lines.Add((level, text));
        }
        public void Dispose() => Log.LineWritten -= OnLine;
    }
}
