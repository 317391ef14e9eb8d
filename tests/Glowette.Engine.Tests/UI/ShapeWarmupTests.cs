using System.Numerics;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Raylib_cs;
using Image = Glowette.Engine.UI.Image;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.Tests.UI;

/// <summary>
/// The warm-up makes every mask the tree's first draw needs, hidden and scaled elements included, so that
/// drawing adds none (needs a display: xvfb-run).
/// </summary>
public class ShapeWarmupTests : EngineTestBase
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void DrawingAfterTheWarmUpAddsNoMask()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "shape-warmup");
        GpuReleaseQueue.WindowAlive = true;
        var screen = Raylib.LoadRenderTexture(1080, 1920);
        try
        {
            UiRenderer.DropGpuCaches();
            var root = UiSystem.Root;
            var page = Ui.Group(root, "Page");
            var card = Ui.Panel(page, "Card").Place(60, 300, 460, 520);
            card.OutlineColor = new Color(255, 79, 154, 255);
            card.OutlineWidth = 10;
            var tint = card.Add(new Image("Tint")).Place(12, 12, 436, 400);
            tint.SetGradient(new Color(255, 200, 220, 255), new Color(220, 200, 255, 255));
            tint.CornerRadius = 30;
            page.Add(new Image("Dot") { Color = new Color(250, 230, 20, 255), Circle = true }).Place(600, 100, 90, 90);
            // a radius larger than half the side is drawn clamped
            page.Add(new Image("Pill") { Color = new Color(20, 20, 20, 255), CornerRadius = 200 }).Place(600, 300, 300, 64);
            var swatch = new Texture2D(4, 4);
            page.Add(new Image("Swatch") { Texture = swatch, CornerRadius = 24, FillBehindTexture = true }).Place(600, 400, 200, 200);
            // a shrunk group draws with masks of its own pixel size
            var small = Ui.Group(page, "Small");
            small.Scale = new Vector2(0.5f, 0.5f);
            Ui.Panel(small, "SmallCard").Place(0, 1000, 400, 300);
            // a hidden panel is shown later: its masks are made too
            var hidden = Ui.Group(page, "Hidden");
            var button = hidden.Add(new Button("Later") { Color = Color.White, CornerRadius = 44, Shadow = new ShadowStyle(new Color(0, 0, 0, 60), new Vector2(0, 8), 24) })
                .Place(100, 1500, 880, 120);
            button.OutlineWidth = 3;
            button.OutlineColor = Color.Black;
            hidden.SetActive(false);

            int made = ShapeWarmup.Prepare(page);
            Assert.True(made > 0);
            int before = ShapeMasks.Count;
            hidden.SetActive(true);
            UiSystem.PrepareLayers();
            Raylib.BeginTextureMode(screen);
            UiSystem.Draw();
            UiGl.ResolveClear();
            Raylib.EndTextureMode();
            Assert.Equal(before, ShapeMasks.Count);
            // a second warm-up finds nothing to do
            Assert.Equal(0, ShapeWarmup.Prepare(page));
        }
        finally
        {
            Raylib.UnloadRenderTexture(screen);
            UiRenderer.DropGpuCaches();
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
    }
}
