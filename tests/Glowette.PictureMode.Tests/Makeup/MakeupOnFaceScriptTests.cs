using System.Numerics;
using Glowette.Ar;
using Glowette.Engine.Graphics;
using Glowette.Engine.Vision;
using Xunit.Abstractions;

namespace Glowette.PictureMode.Tests.Makeup;

/// <summary>
/// The app started with --debug and a test photo as the camera (the face runs shared with the picture mode
/// suite): take the picture, put the doll's fullest preset on it from the debug panel, and check on the
/// screen that the makeup landed on the lips and around the eyes, and hardly anywhere away from the face.
/// The landmarks are found on the screenshot itself. Needs a display (xvfb-run); skipped with the reason
/// otherwise.
/// </summary>
[Collection(EndToEnd.FaceRunsCollection.Name)]
public sealed class MakeupOnFaceScriptTests
{
    private readonly ITestOutputHelper _out;
    private readonly EndToEnd.FaceRuns _runs;

    public MakeupOnFaceScriptTests(ITestOutputHelper output, EndToEnd.FaceRuns runs)
    {
        _out = output;
        _runs = runs;
    }

    /// <summary>A pixel counts as changed when its colour moved by more than this (sum over r, g, b).</summary>
    private const int ChangedBy = 36;

    [SkippableTheory]
    [MemberData(nameof(ScriptedApp.Faces), MemberType = typeof(ScriptedApp))]
    public void TheFullestPresetSitsOnTheFace(string face)
    {
        ScriptedApp.Require(needsLandmarkModel: true);
        string name = Path.GetFileNameWithoutExtension(face);
        var run = _runs.Face(face);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("FACE WAS DETECTED IN PICTURE", run.Output);
        Assert.Contains("DebugOptions -> applied preset 4", run.Output);

        var before = Texture2D.Load(EndToEnd.FaceRuns.ReviewShot(name))!;
        var after = Texture2D.Load(EndToEnd.FaceRuns.MadeUpShot(name))!;
        var points = Landmarks(before);
        Assert.True(points != null, "no face found on the screenshot before the makeup");

        var changed = Changed(before, after);
        var lips = points![48..60];
        var mouth = points[60..68];
        double onLips = Share(changed, before.Width, p => Inside(p, lips) && !Inside(p, mouth), Bounds(lips, 0));
        double rightEye = Share(changed, before.Width, _ => true, EyeArea(points[36..42]));
        double leftEye = Share(changed, before.Width, _ => true, EyeArea(points[42..48]));
        var faceBox = Bounds(points, 0);
        var near = Bounds(points, 0.5f * faceBox.W);
        double far = Share(changed, before.Width, p => !near.Contains(p), new Box(0, 0, before.Width, before.Height));
        // Where the colour went around the mouth (the blush kept out): centred on the lips, not beside or below them.
        var lipBox = Bounds(lips, 0);
        var aroundLips = new Box(lipBox.X - 0.2f * lipBox.W, lipBox.Y - 0.3f * lipBox.H, 1.4f * lipBox.W, 1.6f * lipBox.H);
        var lipArea = Centroid(before.Width, before.Height, lipBox, p => Inside(p, lips) && !Inside(p, mouth));
        var colour = Centroid(before.Width, before.Height, aroundLips, p => changed[(int)p.Y * before.Width + (int)p.X]);
        var shift = (colour - lipArea) / lipBox.W;
        _out.WriteLine($"{face}: lips {onLips:P0} changed, eyes {rightEye:P0} / {leftEye:P0}, away from the face {far:P2}, "
            + $"lipstick off centre by ({shift.X:F2}, {shift.Y:F2}) lip widths");

        Assert.True(onLips > 0.6, $"only {onLips:P0} of the lips changed");
        Assert.True(rightEye > 0.12 && leftEye > 0.12, $"around the eyes only {rightEye:P0} and {leftEye:P0} changed");
        Assert.True(shift.Length() < 0.1, $"the lipstick sits off the lips by ({shift.X:F2}, {shift.Y:F2}) lip widths");
        Assert.True(far < 0.002, $"{far:P2} of the screen away from the face changed");
    }

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    }

    private static Box Bounds(Vector2[] pts, float margin)
    {
        float x0 = pts.Min(p => p.X) - margin, y0 = pts.Min(p => p.Y) - margin;
        float x1 = pts.Max(p => p.X) + margin, y1 = pts.Max(p => p.Y) + margin;
        return new Box(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The eye with its liner, lashes and lid up to the brow.</summary>
    private static Box EyeArea(Vector2[] eye)
    {
        var b = Bounds(eye, 0);
        return new Box(b.X - 0.35f * b.W, b.Y - 0.9f * b.W, 1.7f * b.W, b.H + 1.1f * b.W);
    }

    private static bool[] Changed(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var pa = a.Pixels;
        var pb = b.Pixels;
        var changed = new bool[a.Width * a.Height];
        for (int i = 0; i < changed.Length; i++)
        {
            int d = Math.Abs(pa[4 * i] - pb[4 * i]) + Math.Abs(pa[4 * i + 1] - pb[4 * i + 1]) + Math.Abs(pa[4 * i + 2] - pb[4 * i + 2]);
            changed[i] = d > ChangedBy;
        }
        return changed;
    }

    /// <summary>The share of changed pixels among those of the box that pass the test.</summary>
    private static double Share(bool[] changed, int width, Func<Vector2, bool> take, Box box)
    {
        int height = changed.Length / width, total = 0, hits = 0;
        int x0 = Math.Max(0, (int)box.X), y0 = Math.Max(0, (int)box.Y);
        int x1 = Math.Min(width, (int)MathF.Ceiling(box.X + box.W)), y1 = Math.Min(height, (int)MathF.Ceiling(box.Y + box.H));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (!box.Contains(p) || !take(p)) continue;
                total++;
                if (changed[y * width + x]) hits++;
            }
        return total == 0 ? 0 : (double)hits / total;
    }

    /// <summary>The mean position of the pixels of the box that pass the test.</summary>
    private static Vector2 Centroid(int width, int height, Box box, Func<Vector2, bool> take)
    {
        var sum = Vector2.Zero;
        int n = 0;
        for (int y = Math.Max(0, (int)box.Y); y < Math.Min(height, (int)(box.Y + box.H)); y++)
            for (int x = Math.Max(0, (int)box.X); x < Math.Min(width, (int)(box.X + box.W)); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (take(p)) { sum += p; n++; }
            }
        return n == 0 ? new Vector2(float.NaN) : sum / n;
    }

    private static bool Inside(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static readonly Lazy<LandmarkModelLoader> Loader = new(() => LandmarkModelLoader.Start(
        LandmarkModelLoader.DebianModelPath, Path.Combine(Path.GetTempPath(), "glowette-test-data", LandmarkModelCache.FileName)));

    /// <summary>The 68 landmarks of the face on a screenshot, in its pixels; null when none is found.</summary>
    private static Vector2[]? Landmarks(Texture2D shot)
    {
        Assert.True(Loader.Value.Wait() != null, Loader.Value.Error ?? "the landmark model did not load");
        var tracker = new MivoVisage();
        tracker.UseLoader(Loader.Value);
        tracker.Create();
        var status = tracker.Track(shot.Width, shot.Height, shot.Pixels, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA);
        return status == TrackStatus.Ok ? tracker.Landmarks68 : null;
    }
}
