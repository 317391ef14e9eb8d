using System.Numerics;
using Glowette.Engine.Graphics;
using Glowette.Tests.Fixtures;
using Xunit.Abstractions;

namespace Glowette.PictureMode.Tests.EndToEnd;

/// <summary>
/// The doll's look on the live preview, through the app itself: a folder of frames of a moving face is the
/// camera; screenshots with the look on and off at several frames are checked against where each frame's
/// face really is (the reference landmarks carried through the frame's move). Needs a display.
/// </summary>
[Collection(FaceRunsCollection.Name)]
public sealed class LiveLookScriptTests
{
    private const int FrameW = 720, FrameH = 1280, Frames = 5;
    // the frames fill the 1080 x 1920 screen exactly
    private const float ToScreen = 1080f / FrameW;

    private readonly ITestOutputHelper _out;

    public LiveLookScriptTests(ITestOutputHelper output) => _out = output;

    /// <summary>Each frame's border has a colour of its own, so a screenshot tells which frame it shows.</summary>
    private static (byte R, byte G, byte B) Border(int i) => ((byte)(30 + 50 * i), 150, (byte)(230 - 45 * i));

    private static readonly FacePose[] Poses =
    {
        new(0, 0, 0), new(-90, -40, 6, 1.1f), new(80, 50, -7, 0.9f), new(-40, 90, 3, 1.05f), new(90, -70, -4, 0.95f),
    };

    [SkippableFact]
    public void LookFollowsTheFaceTurnsOffAndComesWithThePicture()
    {
        string faces = ScriptedApp.Require(needsLandmarkModel: true);
        string folder = Directory.CreateTempSubdirectory("glowette-live-frames").FullName;
        try
        {
            var frames = FaceSequence.Make(faces, "obama.jpg", FrameW, FrameH, Poses, 200, 2, 7, folder, Border);
            Skip.If(frames == null, "the test face or its reference landmarks are missing");
            string shots = Path.Combine(FaceRuns.ShotsFolder, "live");
            // the camera shows each frame for 2 s: look on, then off (the key), then on again (the button)
            var script = new System.Text.StringBuilder("""
                wait-for CameraButton 30
                click CameraButton
                wait-for WelcomeGirlButtons[0]
                click WelcomeGirlButtons[2]
                wait-for PictureCameraButton
                wait 3
                """).AppendLine();
            for (int k = 0; k < 4; k++)
            {
                script.AppendLine($"screenshot {{shots}}/on-{k}.png");
                script.AppendLine("key L");
                script.AppendLine("wait 0.2");
                script.AppendLine($"screenshot {{shots}}/off-{k}.png");
                script.AppendLine("click PictureLiveLookToggle");
                script.AppendLine("wait 1.6");
            }
            script.AppendLine("screenshot {shots}/before-shutter.png");
            script.AppendLine("click PictureCameraButton");
            script.AppendLine("wait-for SaveModeEditButton 60");
            script.AppendLine("wait 1.5");
            script.AppendLine("screenshot {shots}/review.png");
            // into the studio: the look is the doll's first preset, and a tap on its tile takes it off
            script.AppendLine("click SaveModeSaveButton");
            script.AppendLine("wait-for DesigningPresetButton 60");
            script.AppendLine("wait 1");
            script.AppendLine("screenshot {shots}/studio.png");
            script.AppendLine("click DesigningPresetButton");
            script.AppendLine("wait 1");
            script.AppendLine("click \"[Cadri Coffee Run]\"");
            script.AppendLine("wait 1");
            script.AppendLine("screenshot {shots}/studio-bare.png");
            using var run = ScriptedApp.Run(folder, script.ToString(), shots, "live");
            _out.WriteLine(run.Output.Length > 4000 ? run.Output[^4000..] : run.Output);
            Assert.True(run.ExitCode == 0, run.Output);

            var seen = new HashSet<int>();
            for (int k = 0; k < 4; k++)
            {
                using var on = Texture2D.Load(Path.Combine(shots, $"on-{k}.png"))!;
                using var off = Texture2D.Load(Path.Combine(shots, $"off-{k}.png"))!;
                int f = WhichFrame(on);
                Assert.True(f >= 0, $"on-{k}: the screenshot shows none of the frames");
                Assert.Equal(f, WhichFrame(off));
                seen.Add(f);
                var truth = frames![f].Landmarks.Select(p => (p + new Vector2(0.5f)) * ToScreen).ToArray();
                var (lips, faceShare, changed) = Makeup(on, off, truth);
                _out.WriteLine($"on-{k} (frame {f}): lips made up {lips:P0}, changed pixels on the face {faceShare:P0} of {changed}");
                Assert.True(lips > 0.6, $"on-{k}: only {lips:P0} of the frame's lips are made up");
                Assert.True(faceShare > 0.9, $"on-{k}: {1 - faceShare:P0} of the makeup lies off the frame's face");
                // off: the bare frame, as the camera sent it
                Assert.True(LipChange(off, frames[f], truth).mean < 12, $"off-{k}: the lips are not the camera's");
            }
            Assert.True(seen.Count >= 3, "the screenshots show only frames " + string.Join(", ", seen));

            // the review shows the picture with the look that was on
            using var review = Texture2D.Load(Path.Combine(shots, "review.png"))!;
            int r = WhichFrame(review);
            Assert.True(r >= 0, "the review shows none of the frames");
            var reviewTruth = frames![r].Landmarks.Select(p => (p + new Vector2(0.5f)) * ToScreen).ToArray();
            var (change, covered) = LipChange(review, frames[r], reviewTruth);
            _out.WriteLine($"review (frame {r}): lips changed by {change:F0} on average, {covered:P0} of them made up");
            Assert.True(change > 25, "the review shows the bare picture");
            // the still picture is tracked at its own size: its lipstick covers the face's lips
            Assert.True(covered > 0.7, $"the review's lipstick covers {covered:P0} of the face's lips");
            Assert.Contains("fitted to the face found on the picture", run.Output);

            // the studio shows the same look; the preset's tile takes it off
            using var studio = Texture2D.Load(Path.Combine(shots, "studio.png"))!;
            using var bare = Texture2D.Load(Path.Combine(shots, "studio-bare.png"))!;
            var (studioChange, _) = LipChange(studio, frames[r], reviewTruth);
            var (bareChange, _) = LipChange(bare, frames[r], reviewTruth);
            _out.WriteLine($"studio: lips changed by {studioChange:F0}, after the preset's tap by {bareChange:F0}");
            Assert.True(studioChange > 25, "the studio shows the bare picture");
            Assert.True(bareChange < 12, "the preset's tap did not take the look off");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The frame whose border colour the screenshot shows at the left edge (under the top's shade), or −1.</summary>
    private static int WhichFrame(Texture2D shot)
    {
        var (r, g, b, _) = shot.GetPixel(20, 330);
        int best = -1, bestDistance = 60;
        for (int i = 0; i < Frames; i++)
        {
            var c = Border(i);
            int d = Math.Abs(r - c.R) + Math.Abs(g - c.G) + Math.Abs(b - c.B);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    /// <summary>
    /// Where the look changed the picture: the share of the lips (48–59 minus 60–67) that changed, and the share of
    /// the changed pixels inside the face (the jaw and brows' outline, a little enlarged); the area looked at is
    /// the face's box made twice as large, inside the screen and away from the tools down the right edge.
    /// </summary>
    private static (double lips, double faceShare, int changed) Makeup(Texture2D on, Texture2D off, Vector2[] lm)
    {
        var outline = lm.Take(17).Concat(lm.Skip(17).Take(10).Reverse()).ToArray();
        var centre = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / outline.Length;
        var faceArea = outline.Select(p => centre + (p - centre) * 1.15f).ToArray();
        var outer = lm.Skip(48).Take(12).ToArray();
        var inner = lm.Skip(60).Take(8).ToArray();
        float x0 = lm.Min(p => p.X), x1 = lm.Max(p => p.X), y0 = lm.Min(p => p.Y), y1 = lm.Max(p => p.Y);
        float w = x1 - x0, h = y1 - y0;
        int lipPixels = 0, lipChanged = 0, changed = 0, onFace = 0;
        for (int y = (int)Math.Max(0, y0 - h / 2); y < Math.Min(1920, y1 + h / 2); y++)
            for (int x = (int)Math.Max(0, x0 - w / 2); x < Math.Min(890, x1 + w / 2); x++)
            {
                bool diff = Diff(on, off, x, y) > 30;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (Inside(outer, p) && !Inside(inner, p)) { lipPixels++; if (diff) lipChanged++; }
                if (!diff) continue;
                changed++;
                if (Inside(faceArea, p)) onFace++;
            }
        return (lipPixels > 0 ? (double)lipChanged / lipPixels : 0, changed > 0 ? (double)onFace / changed : 0, changed);
    }

    /// <summary>
    /// The mean colour change over the lips between a screenshot and the frame the camera sent, and the share of
    /// the lips' pixels changed by more than 30 levels.
    /// </summary>
    private static (double mean, double covered) LipChange(Texture2D shot, SequenceFrame frame, Vector2[] lm)
    {
        var outer = lm.Skip(48).Take(12).ToArray();
        var inner = lm.Skip(60).Take(8).ToArray();
        double sum = 0;
        int n = 0, changed = 0;
        for (int y = (int)lm.Skip(48).Min(p => p.Y); y <= lm.Skip(48).Max(p => p.Y); y++)
            for (int x = (int)lm.Skip(48).Min(p => p.X); x <= lm.Skip(48).Max(p => p.X); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (!Inside(outer, p) || Inside(inner, p)) continue;
                int fx = Math.Clamp((int)(p.X / ToScreen), 0, frame.Width - 1), fy = Math.Clamp((int)(p.Y / ToScreen), 0, frame.Height - 1);
                int o = (fy * frame.Width + fx) * 4;
                var (r, g, b, _) = shot.GetPixel(x, y);
                sum += (Math.Abs(r - frame.Rgba[o]) + Math.Abs(g - frame.Rgba[o + 1]) + Math.Abs(b - frame.Rgba[o + 2])) / 3.0;
                if (Math.Max(Math.Abs(r - frame.Rgba[o]), Math.Max(Math.Abs(g - frame.Rgba[o + 1]), Math.Abs(b - frame.Rgba[o + 2]))) > 30) changed++;
                n++;
            }
        return n > 0 ? (sum / n, (double)changed / n) : (0, 0);
    }

    private static int Diff(Texture2D a, Texture2D b, int x, int y)
    {
        var (r1, g1, b1, _) = a.GetPixel(x, y);
        var (r2, g2, b2, _) = b.GetPixel(x, y);
        return Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
