/*
 * Supplies the vision tests with photos, reference results and one loaded model. The photo folder
 * and the loader sit in Lazy fields, so the search and the load start on first use and their
 * outcome is shared. Callers must find FacesDir non-null before using Reference or Load, which
 * build their paths from it. A loaded Mat is then passed through With, which lends its pixels to a
 * callback.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Glowette.Engine.Vision;
using OpenCvSharp;

namespace Glowette.Engine.Tests.Vision;

/// <summary>Finds the shared test photos and holds one loaded landmark model for all tests.</summary>
public static class VisionTestData
{
    private static readonly Lazy<string?> _facesDir = new(FindFacesDir);
    private static readonly Lazy<LandmarkModelLoader> _loader = new(() =>
        LandmarkModelLoader.Start(LandmarkModelLoader.DebianModelPath, CachePath));

    /// <summary>A cache that survives test runs, so that only the first run converts the model.</summary>
    public static string CachePath => Path.Combine(Path.GetTempPath(), "glowette-test-data", LandmarkModelCache.FileName);

    public static string? FacesDir => _facesDir.Value;

    public static bool ModelInstalled => File.Exists(LandmarkModelLoader.DebianModelPath);

    /// <summary>The shared model, or null (with the reason) when it cannot be had.</summary>
    public static LandmarkModel? Model(out string why)
    {
        why = "";
        if (!ModelInstalled) { why = "libdlib-data is not installed"; return null; }
        // Waits for the shared loader. A failed load is not tried again: later calls get the same
        // loader, and so its error.
        var m = _loader.Value.Wait();
        if (m == null) why = _loader.Value.Error ?? "the model did not load";
        return m;
    }

    private static string? FindFacesDir()
    {
        // The search climbs from the build output first, then from the source folder, which helps
        // when the output lies outside the source tree.
        foreach (string start in new[] { AppContext.BaseDirectory, SourceDir() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                // The photos lie beside the solution's folder: /work/app/Glowette.slnx leads to
                // /work/shared/testdata/faces. A solution folder without them does not end the
                // climb.
                if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx")))
                {
                    string faces = Path.GetFullPath(Path.Combine(d.FullName, "..", "shared", "testdata", "faces"));
                    if (Directory.Exists(faces)) return faces;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out, so call it
    /// without one.
    /// </summary>
    private static string SourceDir([CallerFilePath] string file = "") => Path.GetDirectoryName(file) ?? ".";

    /// <summary>
    /// Points holds an x, y pair per landmark; Leaves holds the leaf reached in each tree, in the
    /// order in which Predict reports them.
    /// </summary>
    public sealed record RefFace(FaceBox Box, int[][] Points, byte[] Leaves);
    public sealed record RefImage(string Image, int Width, int Height, List<RefFace> Faces);

    public static List<RefImage> Reference()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(FacesDir!, "landmarks-reference.json")));
        var list = new List<RefImage>();
        foreach (var img in doc.RootElement.GetProperty("images").EnumerateArray())
        {
            var faces = new List<RefFace>();
            foreach (var f in img.GetProperty("faces").EnumerateArray())
            {
                var b = f.GetProperty("box");
                var box = new FaceBox(b.GetProperty("left").GetInt32(), b.GetProperty("top").GetInt32(),
                    b.GetProperty("right").GetInt32(), b.GetProperty("bottom").GetInt32());
                var pts = f.GetProperty("points").EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();
                // The cast keeps only the low eight bits, so leaf numbers in the reference have to
                // lie within 0 to 255.
                var leaves = f.GetProperty("leaves").EnumerateArray().Select(v => (byte)v.GetInt32()).ToArray();
                faces.Add(new RefFace(box, pts, leaves));
            }
            list.Add(new RefImage(img.GetProperty("image").GetString()!, img.GetProperty("width").GetInt32(), img.GetProperty("height").GetInt32(), faces));
        }
        return list;
    }

    /// <summary>Decodes a photo as 8-bit BGR, rows top first.</summary>
    public static Mat Load(string name) => Cv2.ImRead(Path.Combine(FacesDir!, name), ImreadModes.Color);

    /// <summary>
    /// The span points straight into the Mat's native memory, so the Mat must stay undisposed while
    /// the callback runs, and the callback must not keep the pixels.
    /// </summary>
    public static unsafe T With<T>(Mat bgr, Func<PixelSource, T> use)
    {
        var span = new ReadOnlySpan<byte>((void*)bgr.Data, (int)(bgr.Step() * bgr.Rows));
        // Step is the real length of a row in bytes and can exceed Cols × 3 when rows are padded.
        // Passing it as the stride keeps later rows from being read shifted.
        return use(new PixelSource(span, bgr.Cols, bgr.Rows, PixelLayout.Bgr24, (int)bgr.Step()));
    }
}
