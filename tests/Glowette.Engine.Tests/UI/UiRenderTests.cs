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

    [SkippableFact]
    public void DemoScreenRendersShapesTextAndClippedScrollContent()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        using var photo = TestPhoto();
        DemoScreen.Build(UiSystem.Root, photo);
        string png = Path.Combine(Path.GetTempPath(), "glowette-ui-demo.png");
        var pixels = OffscreenRender.RenderToPng(png, () => UiSystem.Draw());
        output.WriteLine($"wrote {png}");

        (byte r, byte g, byte b, byte a) At(Vector2 p) => pixels.GetPixel((int)p.X, (int)p.Y);
        // The primary button's middle is its gradient (halfway from the accent to its dark end), the panel is white.
        var button = UiSystem.FindElement("TakePictureButton")!.ScreenRect;
        var mid = At(new Vector2(button.X + 30, button.Center.Y));
        var expect = UiRenderer.Lerp(UiStyle.Accent, UiStyle.AccentDark, 0.5f);
        Assert.True(Math.Abs(mid.r - expect.R) + Math.Abs(mid.g - expect.G) + Math.Abs(mid.b - expect.B) < 90, $"button colour {mid}, expected about {expect}");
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
        // Translucent shadows and fades over the opaque page keep the screen opaque.
        byte minAlpha = 255;
        for (int i = 3; i < pixels.Pixels.Length; i += 4) minAlpha = Math.Min(minAlpha, pixels.Pixels[i]);
        Assert.Equal((byte)255, minAlpha);
    }

    /// <summary>A face photo from the shared test data, or none when it is not there.</summary>
    private static Texture2D? TestPhoto()
    {
        var dir = Glowette.Engine.Tests.Vision.VisionTestData.FacesDir;
        string? path = dir == null ? null : Path.Combine(dir, "obama-240p.jpg");
        return path != null && File.Exists(path) ? Texture2D.Load(path) : null;
    }
}

public class UiRenderFormTests(ITestOutputHelper output) : EngineTestBase
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void RenderTargetsShowUprightAndRotatedTextFieldsAndDialogsDraw()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        var root = UiSystem.Root;
        Ui.Background(root);
        Ui.Title(root, "Title", "Cover text").DockTop(64, 110, 48, 48);
        var single = Ui.TextInput(root, "CoverText", "Type your headline").DockTop(220, UiStyle.FieldHeight, 48, 48);
        single.Text = "BESTIES FOREVER";
        var multi = Ui.TextInput(root, "Notes", "Notes", multiLine: true).DockTop(360, 260, 48, 48);
        multi.Text = "A longer note that wraps onto a second line and keeps going onto a third one.";
        Ui.TextInput(root, "Empty", "Name your look").DockTop(650, UiStyle.FieldHeight, 48, 48);
        var disabled = Ui.PrimaryButton(root, "Disabled", "Not yet").DockTop(800, UiStyle.ButtonHeight, 200, 200);
        disabled.Interactable = false;

        // A sticker and a headline turned on a cover.
        var cover = Ui.Panel(root, "Cover").DockTop(980, 560, 48, 48);
        var sticker = cover.Add(new Glowette.Engine.UI.Image("Sticker")).Place(80, 80, 220, 220);
        sticker.Circle = true;
        sticker.SetGradient(Palette.Gold, Palette.Peach);
        sticker.Shadow = UiStyle.PanelShadow;
        sticker.RotationDegrees = 20;
        sticker.Scale = new Vector2(1.2f, 1.2f);
        var headline = Ui.Label(cover, "Headline", "Besties forever", TextStyle.Headline).Place(260, 320, 700, 140);
        headline.RotationDegrees = -8;

        // A render target shown through a raw image: red on top, blue below, whatever GL's row order.
        RenderTexture2D rt = default;
        var raw = Ui.RawImage(cover, "Composite").Place(620, 60, 240, 240);

        // A rounded picture (triangles) followed by text (quads): each keeps its own texture.
        var swatchTex = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) swatchTex.SetPixel(x, y, 0, 200, 0, 255);
        swatchTex.Apply();
        var swatch = cover.Add(new Glowette.Engine.UI.Image("Swatch")).Place(80, 420, 120, 120);
        swatch.Texture = swatchTex;
        swatch.CornerRadius = 30;
        var swatchLabel = Ui.Label(cover, "SwatchLabel", "Mint", TextStyle.Heading).Place(80, 420, 120, 120);

        // A dialog over a scrim.
        Ui.Scrim(root);
        var dialog = Ui.Panel(root, "Dialog").DockBottom(120, 300, 120, 120);
        dialog.GetOrAddCanvasGroup().Alpha = 0.95f;
        Ui.Label(dialog, "Message", "Are you sure you want to delete this project?", TextStyle.Body).Stretch(48, 40, 48, 150);
        Ui.SecondaryButton(dialog, "Cancel", "Cancel").AnchorAt(new Vector2(0, 1), new Vector2(0, 1), 340, UiStyle.ButtonHeight, 40, -40);
        Ui.DangerButton(dialog, "Delete", "Delete").AnchorAt(new Vector2(1, 1), new Vector2(1, 1), 340, UiStyle.ButtonHeight, -40, -40);

        string png = Path.Combine(Path.GetTempPath(), "glowette-ui-form.png");
        var pixels = OffscreenRender.RenderToPng(png, () =>
        {
            rt = Raylib.LoadRenderTexture(240, 240);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Color.Blue);
            Raylib.DrawRectangle(0, 0, 240, 120, Color.Red);
            Raylib.EndTextureMode();
            raw.RenderTarget = rt;
            single.Focus();
            single.Select(0, 7);
            OffscreenRender.BeginScreen();
            UiSystem.Draw();
        });
        output.WriteLine($"wrote {png}");
        var r = raw.ScreenRect;
        var top = pixels.GetPixel((int)r.Center.X, (int)r.Y + 30);
        var bottom = pixels.GetPixel((int)r.Center.X, (int)r.Bottom - 30);
        // Under the dialog's scrim: what counts is which colour is on top.
        Assert.True(top.r > 100 && top.r > top.b + 60, $"top {top}");
        Assert.True(bottom.b > 100 && bottom.b > bottom.r + 60, $"bottom {bottom}");
        var green = pixels.GetPixel((int)swatch.ScreenRect.X + 20, (int)swatch.ScreenRect.Center.Y);
        Assert.True(green.g > 100 && green.r < 100, $"swatch {green}");
    }
}

/// <summary>A hidden window and a render target for drawing tests and captures.</summary>
public static class OffscreenRender
{
    /// <summary>
    /// Set by RenderToPng just before the callback and not reset afterwards, so BeginScreen is
    /// meaningful only inside that callback, and only one capture can run at a time.
    /// </summary>
    private static RenderTexture2D _screen;

    /// <summary>Binds the capture target again (after drawing into another target).</summary>
    public static void BeginScreen() => Raylib.BeginTextureMode(_screen);

    public static Texture2D RenderToPng(string path, Action draw, int width = 1080, int height = 1920)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag has to be set before InitWindow to take effect on the new window. The 64 × 64
        // size does not limit the capture, since a render texture has its own size.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "ui-render");
        GpuReleaseQueue.WindowAlive = true;
        try
        {
            var target = Raylib.LoadRenderTexture(width, height);
            _screen = target;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            draw();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            // OpenGL keeps a render texture's bottom row first; after the flip, y counts down from
            // the top, as it does in ScreenRect.
            Raylib.ImageFlipVertical(ref img);
            // Forces four bytes per pixel, which the copy below depends on: it reads exactly width
            // × height × 4 bytes from native memory.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // The pixels move to a managed array because UnloadImage frees the native ones. The
            // returned texture is built from that array, so tests can read it after the window has
            // closed.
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
            // Runs even when the callback throws, so a failed draw does not leave its window open
            // for the next test. CloseWindow comes last because it destroys the GL context that
            // the cached GPU objects belong to.
            UiRenderer.DropGpuCaches();
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
    }
}
