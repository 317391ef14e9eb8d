using System.Numerics;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;
using Xunit.Abstractions;

namespace Glowette.Engine.Tests.UI;

/// <summary>Draws a full screen of every element kind into a 1080 × 1920 target (needs a display: xvfb-run).</summary>
public class UiRenderTests(ITestOutputHelper output) : EngineTestBase
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Fact]
    public void DemoScreenRendersShapesTextAndClippedScrollContent()
    {
        if (!HasDisplay) { output.WriteLine("skipped: no display (run under xvfb-run)"); return; }
        DemoScreen.Build(UiSystem.Root);
        string png = Path.Combine(Path.GetTempPath(), "glowette-ui-demo.png");
        var pixels = OffscreenRender.RenderToPng(png, () => UiSystem.Draw());
        output.WriteLine($"wrote {png}");

        (byte r, byte g, byte b, byte a) At(Vector2 p) => pixels.GetPixel((int)p.X, (int)p.Y);
        // The primary button's middle is its gradient (pink side), the panel is white, the page is the pale gradient.
        var button = UiSystem.FindElement("TakePictureButton")!.ScreenRect;
        var mid = At(new Vector2(button.X + 30, button.Center.Y));
        Assert.True(mid.r > 200 && mid.g < 120, $"button colour {mid}");
        var panel = UiSystem.FindElement("SettingsPanel")!.ScreenRect;
        Assert.Equal((255, 255, 255), (At(new Vector2(panel.Right - 60, panel.Y + 60)).r, At(new Vector2(panel.Right - 60, panel.Y + 60)).g, At(new Vector2(panel.Right - 60, panel.Y + 60)).b));
        // Rounded corner: the very corner pixel of the panel shows the page, not white.
        var corner = At(new Vector2(panel.X + 2, panel.Y + 2));
        Assert.NotEqual((byte)255, corner.g);
        // Tiles below the list's viewport are clipped away: the area under the list shows the page.
        var list = UiSystem.FindElement("LooksList")!.ScreenRect;
        var below = At(new Vector2(list.X + 160, list.Bottom + 6));
        var tileColour = At(new Vector2(list.X + 160, list.Y + 60));
        Assert.NotEqual(below, tileColour);
    }
}

/// <summary>A hidden window and a render target for drawing tests and captures.</summary>
public static class OffscreenRender
{
    public static Texture2D RenderToPng(string path, Action draw, int width = 1080, int height = 1920)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "ui-render");
        GpuReleaseQueue.WindowAlive = true;
        try
        {
            var target = Raylib.LoadRenderTexture(width, height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            draw();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[width * height * 4];
            unsafe { new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes); }
            Raylib.UnloadImage(img);
            Raylib.UnloadRenderTexture(target);
            var tex = new Texture2D(width, height, bytes);
            File.WriteAllBytes(path, tex.EncodeToPng());
            return tex;
        }
        finally
        {
            UiRenderer.DropGpuCaches();
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
    }
}
