using System.Numerics;
using Glowette.Ar.Tests.Tracker;
using Glowette.Data;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar.Tests.Core;

/// <summary>
/// The mask drawn in parts (the mouth and eye code only over the boxes around them) must give the
/// picture of the one-pass draw: a seam, a box that misses pixels, or a pixel drawn twice shows here.
/// </summary>
[Collection(WindowCollection.Name)]
public class MaskSplitTests(MaskSplitTests.Window window, ITestOutputHelper output) : IClassFixture<MaskSplitTests.Window>
{
    /// <summary>One window for every case (a window closed and opened again in one process now and then crashes the software renderer).</summary>
    public sealed class Window : IDisposable
    {
        public readonly string? Why;

        public Window()
        {
            if (TrackerTestData.Tracker(out var why) == null) { Why = why; return; }
            if (ArTestSupport.MakeupDir() == null) { Why = "the makeup textures are not generated (scripts/gen-assets.sh)"; return; }
            if (Environment.GetEnvironmentVariable("DISPLAY") is null or "") { Why = "no display (run under xvfb-run)"; return; }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "mask-split");
            GpuReleaseQueue.WindowAlive = true;
        }

        public void Dispose()
        {
            if (Why != null) return;
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
    }

    static readonly (UnlockableCatagoryTypes, int, int)[] FullLook =
    {
        (UnlockableCatagoryTypes.EYE_SHADOW, 0, 4), (UnlockableCatagoryTypes.EYE_LINER, 1, 5), (UnlockableCatagoryTypes.EYE_LASH, 1, 0),
        (UnlockableCatagoryTypes.BLUSH, 0, 3), (UnlockableCatagoryTypes.LIPSTICK, 1, 0),
    };

    /// <summary>The largest channel difference allowed (the parts are compiled apart: a rounding step).</summary>
    const int Tolerance = 1;

    // photo; the composite it is placed on (0: the photo's own size); the look's opacity (the live fade)
    public static TheoryData<string, int, int, float> Cases => new()
    {
        { "obama.jpg", 0, 0, 1f },
        { "biden.jpg", 0, 0, 1f },
        { "obama-240p.jpg", 0, 0, 1f },
        { "obama_partial_face.jpg", 0, 0, 1f },
        { "obama.jpg", 1080, 1920, 0.6f },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_split_mask_draws_the_picture_of_one_pass(string name, int width, int height, float opacity)
    {
        Skip.If(window.Why != null, window.Why);
        var photo = Texture2D.Load(Path.Combine(TrackerTestData.FacesDir!, name))!;
        var fitted = OfflineRenderer.Render(photo, DollTypes.Orvia, FullLook, null);
        Assert.True(fitted.Face && fitted.Mask != null, $"{name}: no face tracked");
        int W = width > 0 ? width : photo.Width, H = height > 0 ? height : photo.Height;
        var rect = ArPipeline.PictureRect(W, H, photo.Width, photo.Height);
        var m = fitted.Mask!;
        var mask = new MaskDraw
        {
            Positions = m.Positions.Select(p => new Vector2(rect.X + p.X / photo.Width * rect.Width, rect.Y + p.Y / photo.Height * rect.Height)).ToArray(),
            Uvs = m.Uvs, Triangles = m.Triangles, Material = m.Material, Opacity = opacity,
        };
        var rt = Raylib.LoadRenderTexture(W, H);
        using var compositor = new ArCompositor();
        Texture2D Draw(MaskDraw? mk, bool split)
        {
            compositor.SplitMask = split;
            compositor.Render(rt, new CompositeScene { Width = W, Height = H, Picture = photo, PictureRect = rect, Mask = mk });
            return ArCompositor.ReadBack(rt);
        }
        using var bare = Draw(null, true);
        using var one = Draw(mask, false);
        using var split = Draw(mask, true);
        Raylib.UnloadRenderTexture(rt);

        int worst = 0, differ = 0, painted = 0;
        for (int i = 0; i < one.Pixels.Length; i++)
        {
            int d = Math.Abs(one.Pixels[i] - split.Pixels[i]);
            worst = Math.Max(worst, d);
            if (d > 0) differ++;
            if (Math.Abs(one.Pixels[i] - bare.Pixels[i]) > 6) painted++;
        }
        output.WriteLine($"{name} on {W}x{H}: {painted} channels painted, {differ} differ, worst by {worst}");
        Assert.True(painted > 300, $"{name}: the look was hardly drawn ({painted} channels changed), the comparison says nothing");
        Assert.True(worst <= Tolerance, $"{name}: the split mask differs from one pass by up to {worst} on {differ} channels");
    }
}
