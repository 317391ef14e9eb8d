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
        GpuReleaseQueue.WindowAlive = true;
    }

    private static void CloseWindow()
    {
        GpuReleaseQueue.DropAll();
        Raylib.CloseWindow();
    }

    [SkippableFact]
    public void ACopyMadeForAClosedWindowIsMadeAgainForTheNextOne()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        var tex = new Texture2D(4, 4);
        OpenWindow();
        try { _ = tex.Gpu; }
        finally { CloseWindow(); }

        // Changed pixels after the window closed: the old GL name must not be updated in the new window.
        tex.SetPixel(1, 1, 255, 0, 0, 255);
        OpenWindow();
        try
        {
            var gpu = tex.Gpu;
            Assert.True(Raylib.IsTextureValid(gpu));
            var img = Raylib.LoadImageFromTexture(gpu);
            var c = Raylib.GetImageColor(img, 1, 1);
            Raylib.UnloadImage(img);
            Assert.Equal((byte)255, c.R);
        }
        finally
        {
            tex.Dispose();
            CloseWindow();
        }
    }
}
