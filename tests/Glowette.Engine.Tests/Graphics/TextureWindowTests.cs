using Glowette.Engine.Graphics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.Tests.Graphics;

public class TextureWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "texture-window");
        // These windows are opened through raylib directly, so the flag is set here by hand.
        GpuReleaseQueue.WindowAlive = true;
    }

    private static void CloseWindow()
    {
        GpuReleaseQueue.DropAll();
        Raylib.CloseWindow();
    }

    // The window's close is simulated inside one window: a real close and reopen in one process now and then
    // crashes the software renderer. The old GL name stays alive here, so a copy wrongly kept shows as the same id.
    [SkippableFact]
    public void ACopyMadeForAClosedWindowIsMadeAgainForTheNextOne()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        var tex = new Texture2D(4, 4);
        OpenWindow();
        try
        {
            uint before = tex.Gpu.Id;
            GpuReleaseQueue.DropAll();
            GpuReleaseQueue.WindowAlive = true;

            // Changed pixels after the window closed: the old GL name must not be updated for the new window.
            tex.SetPixel(1, 1, 255, 0, 0, 255);
            var gpu = tex.Gpu;
            Assert.True(Raylib.IsTextureValid(gpu));
            Assert.NotEqual(before, gpu.Id);
            var img = Raylib.LoadImageFromTexture(gpu);
            var c = Raylib.GetImageColor(img, 1, 1);
            Raylib.UnloadImage(img);
            Assert.Equal((byte)255, c.R);
            Rlgl.UnloadTexture(before);
        }
        finally
        {
            tex.Dispose();
            CloseWindow();
        }
    }

    private static byte[] Checker() =>
        Enumerable.Range(0, 4 * 4).SelectMany(i => new byte[] { (byte)(i * 10), 0, (byte)(255 - i), 255 }).ToArray();

    // one window: opening many windows in one process is fragile
    [SkippableFact]
    public void AReleasedTextureDropsItsPixelsOnceUploadedUnlessTheyAreHeldOrChanged()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        int made = 0;
        var read = new Texture2D(4, 4, Checker());
        read.ReleasePixelsAfterUpload(() => { made++; return Checker(); });
        var drawn = new Texture2D(4, 4, Checker());
        drawn.ReleasePixelsAfterUpload(Checker);
        var held = new Texture2D(4, 4, Checker());
        held.ReleasePixelsAfterUpload(Checker);
        var array = held.Pixels; // someone may write into this later
        var painted = new Texture2D(4, 4, Checker());
        painted.ReleasePixelsAfterUpload(Checker);
        painted.SetPixel(0, 0, 1, 2, 3, 4); // no longer what the source makes
        long before = Texture2D.LivePixelBytes;
        OpenWindow();
        try
        {
            _ = read.Gpu;
            _ = drawn.Gpu;
            _ = held.Gpu;
            _ = painted.Gpu;
            Assert.False(read.HasCpuPixels);
            Assert.False(drawn.HasCpuPixels);
            Assert.Equal(before - 2 * 64, Texture2D.LivePixelBytes);
            // a reader gets the same pixels back, made once, and the texture keeps them
            Assert.Equal((150, 0, 240, 255), ((int, int, int, int))read.GetPixel(3, 3));
            Assert.Equal(Checker(), read.Pixels);
            Assert.Equal(1, made);
            Assert.Same(array, held.Pixels);
            Assert.Equal((1, 2, 3, 4), ((int, int, int, int))painted.GetPixel(0, 0));
            // the GPU copy of a released texture is whole
            var img = Raylib.LoadImageFromTexture(drawn.Gpu);
            var c = Raylib.GetImageColor(img, 3, 3);
            Raylib.UnloadImage(img);
            Assert.Equal((byte)150, c.R);
        }
        finally
        {
            foreach (var t in new[] { read, drawn, held, painted }) t.Dispose();
            CloseWindow();
        }
    }

    [SkippableFact]
    public void AFreedPictureIsUploadedWholeAgainOnItsNextDraw()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        int made = 0;
        var tex = Texture2D.Deferred(4, 4, () => { made++; return Checker(); }, "deferred");
        OpenWindow();
        try
        {
            var first = tex.Gpu;
            Assert.False(tex.HasCpuPixels);
            Assert.True(tex.ReleaseMadePixels());
            Assert.False(tex.HasGpuCopy);
            Assert.True(tex.NeedsPixels);
            GpuReleaseQueue.Drain(); // the old copy is unloaded at the end of the frame
            var again = tex.Gpu;
            Assert.True(Raylib.IsTextureValid(again));
            var img = Raylib.LoadImageFromTexture(again);
            var c = Raylib.GetImageColor(img, 3, 3);
            Raylib.UnloadImage(img);
            Assert.Equal((150, 0, 240), (c.R, c.G, c.B));
            Assert.Equal(2, made);
            Assert.NotEqual(0u, first.Id);
        }
        finally
        {
            tex.Dispose();
            CloseWindow();
        }
    }
}
