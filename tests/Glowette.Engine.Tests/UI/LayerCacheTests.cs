/*
 * Draws UI trees into an off-screen target and reads the pixels back, to hold LayerCache and the
 * delayed screen clear to what plain drawing gives. The nested Target opens a hidden window, and
 * its Frame method runs one whole frame and returns the picture as a CPU texture. The first test
 * compares such frames through AssertSame and follows the layer's two counters; the second probes
 * single pixels. Target must exist before anything touches the GPU and be disposed last, because
 * closing the window ends the graphics context.
 */
using System.Numerics;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;
using Image = Glowette.Engine.UI.Image;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.Tests.UI;

/// <summary>
/// A cached layer over a changing picture gives the pixels of drawing it directly, and is drawn
/// afresh whenever anything in it changes (needs a display: xvfb-run).
/// </summary>
public class LayerCacheTests(ITestOutputHelper output) : EngineTestBase
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    // rounding of premultiplied colour: a level or two where translucent shapes overlap
    private const int Tolerance = 4;

    [SkippableFact]
    public void CachedPanelMatchesDirectDrawingAndFollowsEveryChange()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        var root = UiSystem.Root;
        // below the panel: a "camera" that changes every frame
        var below = root.Add(new Image("Below")).Stretch();
        below.SetGradient(new Color(30, 90, 160, 255), new Color(200, 60, 40, 255));
        var spot = root.Add(new Image("Spot") { Color = new Color(250, 230, 20, 255), Circle = true }).Place(100, 100, 300, 300);

        var panel = Ui.Group(root, "Panel");
        Ui.Background(panel, "Veil", 0.96f);
        var card = Ui.Panel(panel, "Card").Place(60, 300, 460, 520);
        card.OutlineColor = new Color(255, 79, 154, 255);
        card.OutlineWidth = 10;
        var tint = card.Add(new Image("Tint")).Place(12, 12, 436, 400);
        tint.SetGradient(new Color(255, 200, 220, 255), new Color(220, 200, 255, 255));
        tint.CornerRadius = 30;
        var name = Ui.Label(card, "Name", "Orvia", TextStyle.Heading).Place(12, 420, 436, 80);
        var glass = panel.Add(new Image("Glass") { Color = new Color(40, 20, 60, 107), CornerRadius = 52 }).Place(48, 1500, 984, 104);
        var swatch = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) swatch.SetPixel(x, y, 0, 160, 80, 255);
        panel.Add(new Image("Swatch") { Texture = swatch, ScaleMode = ImageScaleMode.Stretch }).Place(600, 300, 200, 200);
        // The layer covers the panel's subtree; below and spot are siblings of the panel, so they
        // can change without making its picture stale.
        var layer = panel.AddComponent<LayerCache>();

        using var gl = new Target();
        // Gives the reference: the same tree with the layer switched off. It skips PrepareLayers
        // and turns the layer on again, and the counter checks that follow a call rely on this
        // direct draw leaving both counters as they were.
        Texture2D Live()
        {
            layer.Enabled = false;
            var t = gl.Frame(prepare: false);
            layer.Enabled = true;
            return t;
        }

        // the first frame is drawn as it is; the second, still, makes the picture and uses it
        var first = gl.Frame();
        Assert.Equal((0, 0), (layer.PicturesMade, layer.FramesFromPicture));
        var cached = gl.Frame();
        Assert.Equal((1, 1), (layer.PicturesMade, layer.FramesFromPicture));
        AssertSame(Live(), cached, "still panel");
        AssertSame(first, cached, "first frame");

        // Steps run in order on one tree, so each starts from what the earlier ones left. The flag
        // tells whether the change lies inside the panel.
        var steps = new (string What, Action Change, bool PanelChanged)[]
        {
            ("the camera below moves", () => spot.Place(500, 900, 300, 300), false),
            ("the camera below changes colour", () => below.SetGradient(new Color(10, 200, 90, 255), new Color(90, 20, 200, 255)), false),
            ("a label's text", () => name.Text = "Belsa", true),
            ("a card's outline", () => card.OutlineWidth = 0, true),
            ("a picture's pixels", () => { swatch.SetPixel(1, 1, 250, 0, 0, 255); swatch.Apply(); }, true),
            ("the panel fades", () => panel.GetOrAddCanvasGroup().Alpha = 0.5f, true),
        };
        foreach (var (what, change, panelChanged) in steps)
        {
            // Counts are compared with those at the start of the step. From (made 1, used 1), a
            // change under the panel ends at (1, 3), as both frames use the old picture; a change
            // inside it ends at (2, 2), as the first frame is drawn directly and the second makes
            // a new picture and uses it.
            int made = layer.PicturesMade, used = layer.FramesFromPicture;
            change();
            var now = gl.Frame();
            AssertSame(Live(), now, what);
            // a change inside is drawn as it is, and the picture is made again once it holds still
            Assert.Equal(panelChanged ? used : used + 1, layer.FramesFromPicture);
            var settled = gl.Frame();
            AssertSame(now, settled, what + ", settled");
            Assert.Equal(panelChanged ? made + 1 : made, layer.PicturesMade);
            Assert.Equal(used + (panelChanged ? 1 : 2), layer.FramesFromPicture);
        }
        // Texel (1, 1) of the 4 x 4 swatch spans 0.25 to 0.5 of each side, so 0.375 is its centre:
        // 75 units into a side of 200. The panel is at half alpha by now, hence a loose threshold
        // rather than the full 250.
        var swatchAt = UiSystem.FindElement("Swatch")!.ScreenRect;
        var red = gl.Frame().GetPixel((int)(swatchAt.X + swatchAt.Width * 0.375f), (int)(swatchAt.Y + swatchAt.Height * 0.375f));
        Assert.True(red.r > 100 && red.g < 120, $"the new pixel shows through the cache: {red}");

        // a hidden panel gives its picture up
        panel.SetActive(false);
        // A frame has to run while the panel is hidden, or the layer would not meet that state.
        // Afterwards one frame draws directly and the next makes the picture, which gives the
        // single extra count.
        gl.Frame();
        panel.SetActive(true);
        int before = layer.PicturesMade;
        gl.Frame();
        gl.Frame();
        Assert.Equal(before + 1, layer.PicturesMade);
        swatch.Dispose();
    }

    [SkippableFact]
    public void ScreenClearIsLeftOutOnlyUnderAnOpaquePictureThatCoversIt()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        using var gl = new Target();
        var camera = Raylib.LoadRenderTexture(1080, 1920);
        Raylib.BeginTextureMode(camera);
        Raylib.ClearBackground(new Color(20, 140, 60, 255));
        Raylib.EndTextureMode();
        var view = UiSystem.Root.Add(new RawImage("View") { OpaqueRenderTarget = true, RenderTarget = camera }).Stretch();
        var clear = new Color(255, 244, 248, 255);
        // Green in the fading case: 128/255 is about 0.502, so 140 x 0.502 + 244 x 0.498 is about
        // 192, the view blended over the clear colour. In the margin case the view ends at 1820,
        // so the probe at 1900 sees the clear colour alone.
        var cases = new (string What, Action Set, Vector2 Probe, (byte, byte, byte) Expected)[]
        {
            ("covering the screen", () => { view.Stretch(); view.Color = Color.White; }, new(540, 960), (20, 140, 60)),
            ("leaving a margin", () => view.Stretch(0, 0, 0, 100), new(540, 1900), (255, 244, 248)),
            ("fading", () => { view.Stretch(); view.Color = new Color(255, 255, 255, 128); }, new(540, 960), (138, 192, 154)),
        };
        foreach (var (what, set, probe, expected) in cases)
        {
            set();
            // what the target held before must not show through
            var px = gl.Frame(clear: clear, garbage: new Color(200, 0, 200, 255)).GetPixel((int)probe.X, (int)probe.Y);
            Assert.True(Math.Abs(px.r - expected.Item1) <= 2 && Math.Abs(px.g - expected.Item2) <= 2 && Math.Abs(px.b - expected.Item3) <= 2,
                $"{what}: {px}, expected {expected}");
        }
        Raylib.UnloadRenderTexture(camera);
    }

    /// <summary>
    /// Compares channel by channel and keeps the worst byte, so that a failure names a place. Four
    /// bytes make a pixel: byte 4326 is in pixel 1081, which is (1, 1) at a width of 1080.
    /// </summary>
    private void AssertSame(Texture2D expected, Texture2D actual, string what)
    {
        var a = expected.Pixels;
        var b = actual.Pixels;
        int worst = 0, at = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Abs(a[i] - b[i]);
            if (d > worst) { worst = d; at = i; }
        }
        output.WriteLine($"{what}: largest difference {worst}");
        int px = at / 4;
        Assert.True(worst <= Tolerance, $"{what}: differs by {worst} at ({px % expected.Width}, {px / expected.Width})");
    }

    /// <summary>A hidden window and a 1080 × 1920 target that frames are drawn into as the host does.</summary>
    private sealed class Target : IDisposable
    {
        private readonly RenderTexture2D _screen;

        /// <summary>
        /// The flags must be set before InitWindow to take effect, and the render texture needs the
        /// context that InitWindow creates.
        /// </summary>
        public Target()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "layer-cache");
            GpuReleaseQueue.WindowAlive = true;
            _screen = Raylib.LoadRenderTexture(1080, 1920);
        }

        /// <summary>A frame; with <paramref name="clear"/> the clear waits for the first drawing as the host's does.</summary>
        public unsafe Texture2D Frame(bool prepare = true, Color? clear = null, Color? garbage = null)
        {
            // Done before the target is bound, because raylib's EndTextureMode goes back to the
            // default framebuffer: a layer drawing into its own texture later would unbind this
            // one.
            if (prepare) UiSystem.PrepareLayers();
            Raylib.BeginTextureMode(_screen);
            Raylib.ClearBackground(garbage ?? Color.Black);
            if (clear is { } c) UiGl.ClearBeforeDrawing(c);
            UiSystem.Draw();
            UiGl.ResolveClear();
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(_screen.Texture);
            // Render textures are read bottom row first, so the flip puts row 0 at the top, as in
            // UI coordinates.
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[1080 * 1920 * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImage(img);
            return new Texture2D(1080, 1920, bytes);
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(_screen);
            UiRenderer.DropGpuCaches();
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
    }
}
