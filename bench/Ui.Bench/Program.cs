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
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(64, 64, "ui-bench");
GpuReleaseQueue.WindowAlive = true;
Console.WriteLine($"renderer: {Rlgl.GetVersion()}");
var target = Raylib.LoadRenderTexture(1080, 1920);

var baseline = new List<double>();
for (int i = 0; i < 100; i++)
{
    var sw = Stopwatch.StartNew();
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(Color.Black);
    Raylib.EndTextureMode();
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
    for (int y = 0; y < 256; y++)
        for (int x = 0; x < 256; x++) pic.SetPixel(x, y, (byte)x, (byte)(128 + y / 2), 200, 255);
    pic.Apply();
    var grid = Ui.Element(page, "Grid").Stretch(48, 160, 48, 48);
    var g = grid.AddComponent<GridLayoutGroup>();
    g.CellSize = new Vector2(232, 250);
    g.Spacing = new Vector2(18, 18);
    g.Constraint = GridConstraint.FixedColumnCount;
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
        badge.Shadow = Theme.KnobShadow;
        var cap = Ui.Label(tile, "Caption", $"Look {i + 1}", TextStyle.Caption).DockBottom(8, 44, 12, 12);
        cap.Color = Palette.Ink;
        var lockIcon = tile.Add(new Glowette.Engine.UI.Image("Outline")).Stretch();
        lockIcon.Color = Color.Blank;
        lockIcon.CornerRadius = Theme.TileRadius;
        lockIcon.OutlineColor = Palette.GlowPink;
        lockIcon.OutlineWidth = i % 5 == 0 ? 6 : 0;
        var price = tile.Add(new Label("Price", "120")).AnchorAt(Vector2.Zero, Vector2.Zero, 80, 36, 20, 20);
        Theme.Apply(price, TextStyle.Caption);
    }
    Ui.Title(page, "Title", "Store").DockTop(32, 110, 48, 48);
});

if (Environment.GetEnvironmentVariable("UI_BENCH_PRIMITIVES") == "1")
{
    var tex = new Glowette.Engine.Graphics.Texture2D(256, 256);
    var ctx = new DrawContext(Matrix3x2.Identity, new Vector2(300, 300), 1f);
    var r = new Rect(10, 10, 232, 250);
    void Time(string name, Action a)
    {
        Raylib.BeginTextureMode(target);
        for (int i = 0; i < 200; i++) a();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 1000; i++) a();
        double us = sw.Elapsed.TotalMilliseconds;
        Raylib.EndTextureMode();
        Console.WriteLine($"  {name}: {us:0.00} us each");
    }
    Time("rounded rect", () => UiRenderer.RoundedRect(ctx, r, 28, Color.White));
    Time("gradient rounded rect", () => UiRenderer.RoundedRect(ctx, r, 28, Color.White, Color.Red));
    Time("shadow", () => UiRenderer.Shadow(ctx, r, 28, 20, new Vector2(0, 8), Color.Black));
    Time("outline", () => UiRenderer.RoundedOutline(ctx, r, 28, 4, Color.Black));
    Time("rounded picture", () => UiRenderer.TextureRounded(ctx, tex, r, new Rect(0, 0, 1, 1), 18, Color.White));
    Time("picture", () => UiRenderer.Texture(ctx, tex, r, new Rect(0, 0, 1, 1), Color.White));
    var label = new Label("L", "Look 12") { FontSize = 28 };
    label.Place(0, 0, 200, 44);
    var lctx = new DrawContext(Matrix3x2.Identity, new Vector2(200, 44), 1f);
    Time("label (7 chars)", () => label.DrawForBench(lctx));
}

// Input and layout with a long list: 300 tiles in rows of three inside a scroll view.
{
    UiSystem.Reset();
    Scene.Clear();
    Glowette.Engine.Host.EngineHost.InitHeadless();
    var list = Ui.VerticalList(UiSystem.Root, "Library", 24, new Thickness(48));
    for (int r = 0; r < 100; r++)
    {
        var row = Ui.Row(list.Content, $"Row{r}", 24, Alignment.Left).WithSize(0, 320);
        for (int c = 0; c < 3; c++)
        {
            var tile = Ui.Tile(row, $"Tile{r * 3 + c}");
            tile.Clicked += () => { };
            Ui.Label(tile, "Caption", "Look", TextStyle.Caption).DockBottom(8, 44, 8, 8);
        }
    }
    UiSystem.UpdateLayout();
    var input = new List<double>();
    var layout = new List<double>();
    var visible = new List<double>();
    var frame = new Glowette.Engine.Input.InputFrame();
    for (int i = 0; i < 400; i++)
    {
        // A drag down the list, then coasting.
        frame.PointerHeld = i % 100 < 40;
        frame.PointerPosition = new Vector2(540, 1500 - (i % 100) * 20);
        var sw = Stopwatch.StartNew();
        Glowette.Engine.Input.Input.BeginFrame(frame);
        Glowette.Engine.Time.Advance(1f / 60f);
        UiSystem.ProcessInput();
        double t1 = sw.Elapsed.TotalMilliseconds;
        UiSystem.MarkLayoutDirty();
        UiSystem.UpdateLayout();
        double t2 = sw.Elapsed.TotalMilliseconds;
        int inView = 0;
        foreach (var tile in list.Content.Descendants().OfType<Glowette.Engine.UI.Image>()) if (tile.IsVisibleInViewport) inView++;
        double t3 = sw.Elapsed.TotalMilliseconds;
        if (i >= 100) { input.Add(t1); layout.Add(t2 - t1); visible.Add(t3 - t2); }
    }
    Console.WriteLine($"library list: {UiSystem.AllElements().Count()} elements");
    Console.WriteLine($"  ProcessInput (hit test, drag, inertia)  median {Median(input):0.000} ms");
    Console.WriteLine($"  full layout pass                         median {Median(layout):0.000} ms");
    Console.WriteLine($"  in-view check of all 300 tiles           median {Median(visible):0.000} ms");
}

Raylib.UnloadRenderTexture(target);
UiRenderer.DropGpuCaches();
GpuReleaseQueue.DropAll();
Raylib.CloseWindow();

void Run(string title, Action<UIElement> build)
{
    UiSystem.Reset();
    Scene.Clear();
    build(UiSystem.Root);
    UiSystem.UpdateLayout();
    var draw = new List<double>();
    var total = new List<double>();
    for (int i = 0; i < frames + 200; i++)
    {
        var sw = Stopwatch.StartNew();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        UiSystem.Draw();
        Raylib.EndTextureMode();
        double submit = sw.Elapsed.TotalMilliseconds;
        // Reading a pixel back waits until the software renderer has finished the frame.
        var img = Raylib.LoadImageFromScreen();
        Raylib.UnloadImage(img);
        double all = sw.Elapsed.TotalMilliseconds;
        if (i >= 200) { draw.Add(submit); total.Add(all); }   // warm-up: uploads of masks and atlases, the JIT's second tier
    }
    if (Environment.GetEnvironmentVariable("UI_BENCH_BREAKDOWN") == "1")
    {
        foreach (var name in new[] { "Picture", "Badge", "Outline", "Caption", "Price", "Background" })
        {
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

static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
static double P95(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[(int)(s.Count * 0.95)]; }
