/*
 * Opens a hidden window, times a clear with nothing drawn as a baseline, then passes two screens
 * to Run and prints median and 95th percentile times for each. Run rebuilds the shared UI tree
 * through the builder it is given, lays it out and draws it repeatedly into the one render target
 * made at the start. Each frame gives two times from one stopwatch: when the draw calls were
 * issued, and when a pixel readback had returned. The target and the GPU caches are let go at the
 * end, while the window still exists.
 */
using System.Diagnostics;
using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Tests.UI;
using Glowette.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

// Times UiSystem.Draw() for full screens into a 1080 x 1920 render target (run under xvfb-run for Mesa's software renderer).
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 120;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// The flag must be set before InitWindow, because raylib reads it when it creates the window.
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(64, 64, "ui-bench");
GpuReleaseQueue.WindowAlive = true;
Console.WriteLine($"renderer: {Rlgl.GetVersion()}");
var target = Raylib.LoadRenderTexture(1080, 1920);

// These figures are printed for comparison only and are not subtracted from the later results.
var baseline = new List<double>();
for (int i = 0; i < 100; i++)
{
    var sw = Stopwatch.StartNew();
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(Color.Black);
    Raylib.EndTextureMode();
    // With texture mode ended, this reads the 64 x 64 window and not the large target, so the copy
    // itself stays small.
    var img = Raylib.LoadImageFromScreen();
    Raylib.UnloadImage(img);
    baseline.Add(sw.Elapsed.TotalMilliseconds);
}
Console.WriteLine($"clear and wait, nothing drawn: median {Median(baseline):0.00} ms");
Run("demo screen (every element kind)", root => DemoScreen.Build(root));
Run("dense screen (tiles with pictures and captions)", root =>
{
    var page = Ui.Element(root, "Dense");
    Ui.Background(page);
    var pic = new Glowette.Engine.Graphics.Texture2D(256, 256);
    // The casts do not wrap: x runs from 0 to 255, and 128 + y / 2 from 128 to 255.
    for (int y = 0; y < 256; y++)
        for (int x = 0; x < 256; x++) pic.SetPixel(x, y, (byte)x, (byte)(128 + y / 2), 200, 255);
    pic.Apply();
    var grid = Ui.Element(page, "Grid").Stretch(48, 160, 48, 48);
    var g = grid.AddComponent<GridLayoutGroup>();
    g.CellSize = new Vector2(232, 250);
    g.Spacing = new Vector2(18, 18);
    g.Constraint = GridConstraint.FixedColumnCount;
    // Four cells and three gaps come to 4 * 232 + 3 * 18 = 982 across, and the 28 tiles fill seven
    // rows.
    g.ConstraintCount = 4;
    for (int i = 0; i < 28; i++)
    {
        var tile = Ui.Tile(grid, $"Tile{i}");
        var img = tile.Add(new Glowette.Engine.UI.Image("Picture")).Stretch(12, 12, 12, 60);
        img.Texture = pic;
        img.CornerRadius = 18;
        img.ScaleMode = ImageScaleMode.Fill;
        var badge = img.Add(new Glowette.Engine.UI.Image("Badge")).AnchorAt(new Vector2(1, 0), new Vector2(1, 0), 44, 44, -8, 8);
        badge.Circle = true;
        badge.Color = Palette.Gold;
        badge.Shadow = UiStyle.KnobShadow;
        var cap = Ui.Label(tile, "Caption", $"Look {i + 1}", TextStyle.Caption).DockBottom(8, 44, 12, 12);
        cap.Color = Palette.Ink;
        // The blank fill leaves the picture beneath visible, so this element shows no more than
        // its outline.
        var lockIcon = tile.Add(new Glowette.Engine.UI.Image("Outline")).Stretch();
        lockIcon.Color = Color.Blank;
        lockIcon.CornerRadius = UiStyle.TileRadius;
        lockIcon.OutlineColor = Palette.GlowPink;
        // Tiles 0, 5, 10, 15, 20 and 25 get an outline; the others keep the element with width 0.
        lockIcon.OutlineWidth = i % 5 == 0 ? 6 : 0;
        var price = tile.Add(new Label("Price", "120")).AnchorAt(Vector2.Zero, Vector2.Zero, 80, 36, 20, 20);
        UiStyle.Apply(price, TextStyle.Caption);
    }
    Ui.Title(page, "Title", "Store").DockTop(32, 110, 48, 48);
});

// GPU objects have to be released before CloseWindow, which destroys the graphics context they
// belong to.
Raylib.UnloadRenderTexture(target);
UiRenderer.DropGpuCaches();
GpuReleaseQueue.DropAll();
Raylib.CloseWindow();

void Run(string title, Action<UIElement> build)
{
    // The UI tree and scene are static state, so without clearing them the second screen would be
    // built on top of the first.
    UiSystem.Reset();
    Scene.Clear();
    build(UiSystem.Root);
    UiSystem.UpdateLayout();
    var draw = new List<double>();
    var total = new List<double>();
    // The first 200 rounds are thrown away, so the default of 120 frames draws 320 times and keeps
    // 120 samples.
    for (int i = 0; i < frames + 200; i++)
    {
        var sw = Stopwatch.StartNew();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        UiSystem.Draw();
        Raylib.EndTextureMode();
        // The stopwatch keeps running after this reading, so the total below includes the submit
        // time.
        double submit = sw.Elapsed.TotalMilliseconds;
        // Reading a pixel back waits until the software renderer has finished the frame.
        var img = Raylib.LoadImageFromScreen();
        Raylib.UnloadImage(img);
        double all = sw.Elapsed.TotalMilliseconds;
        if (i >= 200) { draw.Add(submit); total.Add(all); }   // warm-up: uploads of masks and atlases, the JIT's second tier
    }
    // Draws the screen again with one group of elements left out at a time; the drop against the
    // full figures shows what that group costs.
    if (Environment.GetEnvironmentVariable("UI_BENCH_BREAKDOWN") == "1")
    {
        foreach (var name in new[] { "Picture", "Badge", "Outline", "Caption", "Price", "Background" })
        {
            // Collected before the timed loop so that the search is not measured. Names must match
            // exactly, and a screen without such elements gives a count of 0.
            var hidden = UiSystem.AllElements().Where(e => e.Name == name).ToHashSet();
            var t = new List<double>();
            var t2 = new List<double>();
            for (int i = 0; i < 100; i++)
            {
                var sw = Stopwatch.StartNew();
                Raylib.BeginTextureMode(target);
                UiSystem.Draw(hidden);
                Raylib.EndTextureMode();
                t.Add(sw.Elapsed.TotalMilliseconds);
                var img = Raylib.LoadImageFromScreen();
                Raylib.UnloadImage(img);
                t2.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  without {name} ({hidden.Count}): submitted {Median(t):0.00} ms, rendered {Median(t2):0.00} ms");
        }
    }
    int elements = UiSystem.AllElements().Count();
    Console.WriteLine($"{title}: {elements} elements, {UiRenderer.ElementsDrawn} drawn");
    Console.WriteLine($"  draw calls submitted  median {Median(draw):0.00} ms  p95 {P95(draw):0.00} ms");
    Console.WriteLine($"  until rendered        median {Median(total):0.00} ms  p95 {P95(total):0.00} ms");
}

// Needs at least one sample. An even count takes the upper of the two middle values: 120 samples
// give index 60.
static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
// Needs at least one sample. The index is cut to a whole number and stays below the count: 120
// samples give index 114.
static double P95(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.95)]; }
