/*
 * Applies changes to a small scene and checks, byte for byte, that the pixels kept by a
 * CompositeRenderer equal those a separate ArCompositor draws from scratch. Both sides read the
 * same mutable State through Build, so one edit of the state reaches the reference and the
 * renderer alike. One test walks the Changes table and also checks that an unchanged frame adds
 * nothing to DrawCount; the other covers the loading ring, the magnifier and release followed by
 * Init. Both need the shader files and a display, skip without them, and open a hidden raylib
 * window that is closed in a finally block.
 */
using System.Numerics;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar.Tests.Core;

/// <summary>
/// The composite is drawn again only when what it shows changed, from layers it keeps while only what is
/// over them moves: every kind of change must still show on the next frame, exactly as a fresh draw.
/// </summary>
[Collection(WindowCollection.Name)]
public class CompositeCacheTests(ITestOutputHelper output)
{
    /// <summary>
    /// A readback at this size is 48 x 64 x 4 = 12288 bytes, and it is done twice for each change.
    /// The coordinates in Changes are chosen for this size.
    /// </summary>
    private const int W = 48, H = 64;

    // what the scene is built from; the scene is made anew (with new arrays) every frame, as the app does
    private sealed class State
    {
        /// <summary>
        /// Textures are held by reference, so an entry that edits pixels changes the same object
        /// the renderer drew the frame before. That case differs from putting another texture in
        /// the field, and Changes has entries for both.
        /// </summary>
        public Texture2D Picture = Gradient(W, H, 0), Background = Solid(W, H, 30, 60, 200), Sticker = Solid(8, 8, 250, 220, 0);
        public PixelRect PictureRect = new(0, 0, W, H);
        public bool Keying;
        public float Threshold = 0.4f;
        public PhotoLook? Filter;
        public float FilterStrength = 1;
        /// <summary>
        /// The mask is a quad whose corners run round its edge, split by Build into triangles 0-2-1
        /// and 0-3-2 along the 0-2 diagonal. Moving corner 2 therefore bends both triangles.
        /// </summary>
        public Vector2[] Positions = { new(8, 10), new(40, 10), new(40, 50), new(8, 50) };
        /// <summary>
        /// Paired with Positions by index, so both arrays must keep the same length. Together they
        /// stretch the whole texture over the quad.
        /// </summary>
        public Vector2[] Uvs = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        public ArMaterial Material = ArShaderParams.NewMakeupMaterial();
        public bool Calibration;
        public float Opacity = 1;
        /// <summary>
        /// Null means no face points are drawn; Build passes the null through instead of cloning.
        /// </summary>
        public Vector2[]? Markers;
        public List<ForegroundItem> Foreground = new();

        /// <summary>
        /// Handed to the renderer as a delegate and also called by the reference draws. Position,
        /// uv and marker arrays are cloned on each call, so two frames with the same state hold
        /// different array objects with equal contents. A renderer that compared array references
        /// would see a change each frame and the DrawCount check would catch it.
        /// </summary>
        public CompositeScene Build(int w, int h)
        {
            var s = new CompositeScene
            {
                Width = w, Height = h, Picture = Picture, PictureRect = PictureRect, Background = Background,
                BackgroundRect = new PixelRect(0, 0, w, h), ApplyGreenScreenRemoval = Keying, ThresholdSensitivity = Threshold,
                Filter = Filter, FilterStrength = FilterStrength, PointMarkers = (Vector2[]?)Markers?.Clone(), PointMarkerRadius = 3,
                Mask = new MaskDraw
                {
                    Positions = (Vector2[])Positions.Clone(), Uvs = (Vector2[])Uvs.Clone(), Triangles = new[] { 0, 2, 1, 0, 3, 2 },
                    Material = Material, Calibration = Calibration, Opacity = Opacity,
                },
            };
            // The items are copied into the scene's own list, so clearing or replacing entries in
            // the state later does not alter a scene that was already built.
            s.Foreground.AddRange(Foreground);
            return s;
        }
    }

    private static Texture2D Solid(int w, int h, byte r, byte g, byte b)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, r, g, b, 255);
        return t;
    }

    // a picture with a green band (keyed away when keying is on)
    private static Texture2D Gradient(int w, int h, int shift)
    {
        // The first 8 rows are pure green for the keying entries; below them red follows x and
        // green follows y, so a shifted picture differs in pixels. The byte casts wrap at larger
        // sizes: at x = 66 with no shift, red is 60 + 198 = 258, stored as 2. At 48 wide with
        // shift 40 the largest red is 241.
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (y < 8) t.SetPixel(x, y, 0, 255, 0, 255);
                else t.SetPixel(x, y, (byte)(60 + 3 * x + shift), (byte)(50 + 2 * y), 120, 255);
        return t;
    }

    /// <summary>
    /// The order matters, because each entry edits the state left by those before it. The sticker
    /// entries index Foreground[0], which exists only after the first one ran; moving a face point
    /// needs Markers set; the threshold needs keying on and the strength needs a look. An entry put
    /// in the wrong place throws or is reported as not visible.
    /// </summary>
    private static readonly (string Name, Action<State> Change)[] Changes =
    {
        ("a sticker placed", s => s.Foreground.Add(new ForegroundItem(s.Sticker, new PixelRect(4, 4, 12, 12)))),
        ("the sticker moved", s => s.Foreground[0] = s.Foreground[0] with { Rect = new PixelRect(20, 30, 12, 12) }),
        ("the sticker turned", s => s.Foreground[0] = s.Foreground[0] with { RotationDegrees = 30 }),
        ("the sticker's pixels", s => s.Sticker.SetPixel(3, 3, 0, 0, 0, 255)),
        ("a mask point moved", s => s.Positions[2] = new Vector2(30, 58)),
        ("the sticker moved after the mask", s => s.Foreground[0] = s.Foreground[0] with { Rect = new PixelRect(2, 40, 12, 12) }),
        ("the mask's uvs", s => s.Uvs[1] = new Vector2(0.5f, 0)),
        ("a makeup colour", s => s.Material.SetColor(ArShaderParams.BlushColor, new Vector4(0.1f, 0.9f, 0.2f, 1))),
        ("a makeup texture's pixels", s => s.Material.GetTexture(ArShaderParams.BlushTex)!.SetPixels(new byte[16 * 16 * 4])),
        ("another makeup texture", s => s.Material.SetTexture(ArShaderParams.BlushTex, Solid(16, 16, 255, 255, 255))),
        ("the mask's opacity", s => s.Opacity = 0.4f),
        ("calibration", s => s.Calibration = true),
        ("face points shown", s => s.Markers = new[] { new Vector2(10, 20), new Vector2(30, 40) }),
        ("a face point moved", s => s.Markers![1] = new Vector2(36, 12)),
        ("the picture's pixels", s => s.Picture.SetPixel(20, 30, 255, 255, 255, 255)),
        ("the sticker moved after the picture", s => s.Foreground[0] = s.Foreground[0] with { Rect = new PixelRect(30, 2, 12, 12) }),
        ("another picture", s => s.Picture = Gradient(W, H, 40)),
        ("the picture's place", s => s.PictureRect = new PixelRect(4, -4, W, H)),
        ("keying on", s => s.Keying = true),
        ("the keying threshold", s => s.Threshold = 0.05f),
        ("the background's pixels", s => s.Background.SetPixels(Solid(W, H, 200, 40, 40).Pixels)),
        ("a photo look", s => s.Filter = PhotoFilters.Looks.First(l => l.Name.Length > 0)),
        ("the look's strength", s => s.FilterStrength = 0.3f),
        ("a face point moved with the look on", s => s.Markers![0] = new Vector2(20, 50)),
        ("the sticker taken off", s => s.Foreground.Clear()),
    };

    /// <summary>
    /// Each change is checked three ways: it must be visible in a fresh draw, the renderer's next
    /// frame must match that draw exactly, and one more frame must leave DrawCount as it was.
    /// </summary>
    [SkippableFact]
    public void Every_change_shows_on_the_next_frame_as_a_fresh_draw_and_nothing_else_draws_again()
    {
        // The null check comes first, so the shader folder is asked for only when the repository
        // root was found.
        Skip.If(ArTestSupport.RepoRoot() == null || !File.Exists(Path.Combine(ArCompositor.ShaderFolder(), "makeup_mask.fs")),
            "the shaders (assets/Shaders) were not found");
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (run under xvfb-run)");
        var state = new State();
        // The right half is made transparent because a uniform texture would look the same under
        // any uvs, and the later uv entry, which moves corner 1 from u = 1 to 0.5, would then show
        // nothing. Later entries also fetch this texture from the material and overwrite its 16 x
        // 16 x 4 bytes, so it must be set before the loop.
        var blush = Solid(16, 16, 255, 255, 255);
        for (int y = 0; y < 16; y++)
            for (int x = 8; x < 16; x++) blush.SetPixel(x, y, 255, 255, 255, 0);
        state.Material.SetTexture(ArShaderParams.BlushTex, blush);
        state.Material.SetColor(ArShaderParams.BlushColor, new Vector4(0.9f, 0.1f, 0.3f, 1));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib applies configuration flags when the window is created, so this has to come
        // before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(W, H, "composite-cache");
        GpuReleaseQueue.WindowAlive = true;
        // Problems are gathered instead of asserted at once, so one run names each change that
        // went wrong.
        var failures = new List<string>();
        try
        {
            // The using variables of this block are disposed when the block ends, which is before
            // the finally part closes the window their GPU resources belong to.
            using var reference = new ArCompositor();
            var rt = Raylib.LoadRenderTexture(W, H);
            byte[] Fresh()
            {
                reference.Render(rt, state.Build(W, H));
                using var t = ArCompositor.ReadBack(rt);
                return (byte[])t.Pixels.Clone();
            }
            // The renderer gets the method, not a scene, and so picks up the edited state by
            // itself on each RenderPass.
            using var composite = new CompositeRenderer(W, H, state.Build);
            composite.Init(W, H);
            byte[] Shown()
            {
                composite.RenderPass();
                using var t = ArCompositor.ReadBack(composite.Target!.Gpu);
                return (byte[])t.Pixels.Clone();
            }

            var before = Fresh();
            Assert.Equal(before, Shown());
            foreach (var (name, change) in Changes)
            {
                change(state);
                // Drawn from the state after the change, while before still holds the draw
                // preceding it; comparing the two proves the entry has a visible effect.
                var expected = Fresh();
                // a change that shows nothing would test nothing
                if (expected.AsSpan().SequenceEqual(before)) failures.Add($"{name}: the change is not visible in a fresh draw");
                int worst = Worst(expected, Shown());
                output.WriteLine($"{name}: worst channel difference {worst}");
                if (worst != 0) failures.Add($"{name}: the composite differs from a fresh draw by up to {worst} levels");
                // Changes add up, so the next entry is measured against this state and not against
                // the first frame.
                before = expected;

                // The state is untouched between the two passes, so any rise of the counter is a
                // needless draw.
                long draws = composite.DrawCount;
                composite.RenderPass();
                if (composite.DrawCount != draws) failures.Add($"{name}: drawn again on the next frame with nothing changed");
            }
        }
        finally
        {
            // Runs after a failure too, so the next test of the collection can open its own
            // window.
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The steps share one renderer and follow each other: ring on, ring gone, magnifier on, moved,
    /// over a changed scene, off, and finally release and Init. Each picture is compared with one
    /// the reference compositor draws for the same state.
    /// </summary>
    [SkippableFact]
    public void The_loading_ring_and_the_magnifier_follow_the_composite()
    {
        Skip.If(ArTestSupport.RepoRoot() == null || !File.Exists(Path.Combine(ArCompositor.ShaderFolder(), "ar_magnifier.fs")),
            "the shaders (assets/Shaders) were not found");
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (run under xvfb-run)");
        const int S = 256; // room for the ring (radius 92)
        var state = new State { Picture = Gradient(S, S, 0), PictureRect = new PixelRect(0, 0, S, S) };
        state.Foreground.Add(new ForegroundItem(state.Sticker, new PixelRect(100, 100, 40, 40)));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(S, S, "composite-cache-ring");
        GpuReleaseQueue.WindowAlive = true;
        try
        {
            using var reference = new ArCompositor();
            var rt = Raylib.LoadRenderTexture(S, S);
            // The magnified picture needs a target of its own, since DrawMagnifier takes rt as its
            // source and a texture cannot reliably be read while it is being drawn into.
            var zoom = Raylib.LoadRenderTexture(S, S);
            byte[] Read(RenderTexture2D t)
            {
                using var back = ArCompositor.ReadBack(t);
                return (byte[])back.Pixels.Clone();
            }
            byte[] Fresh()
            {
                reference.Render(rt, state.Build(S, S));
                return Read(rt);
            }
            byte[] FreshZoom(MagnifierDraw m)
            {
                reference.Render(rt, state.Build(S, S));
                Raylib.BeginTextureMode(zoom);
                // The negative height flips the copy, as OpenGL render textures are stored bottom
                // row first.
                Raylib.DrawTextureRec(rt.Texture, new Rectangle(0, 0, S, -S), Vector2.Zero, Color.White);
                reference.DrawMagnifier(rt, m);
                Raylib.EndTextureMode();
                return Read(zoom);
            }
            // The lambda below captures this variable, so assigning it later changes what the
            // renderer reads on its next frame.
            float? progress = 0.5f;
            using var composite = new CompositeRenderer(S, S, state.Build) { LoadingProgress = () => progress };
            composite.Init(S, S);

            composite.RenderPass();
            // The reference has no ring, so a difference here shows that the ring was drawn.
            Assert.NotEqual(Fresh(), Read(composite.Target!.Gpu));
            long draws = composite.DrawCount;
            composite.RenderPass();
            Assert.True(composite.DrawCount > draws, "the spinning ring is drawn every frame");
            progress = null;
            composite.RenderPass();
            Assert.Equal(Fresh(), Read(composite.Target!.Gpu)); // the ring is gone at once

            // The uvs 0.3 to 0.6 span pixels 77 to 154 across the 256 wide target, so the sticker
            // at 100 to 140 lies in that span and moving it later changes the magnified picture.
            var m = new MagnifierDraw(new Vector2(128, 60), 80, new Vector4(0.3f, 0.3f, 0.6f, 0.6f));
            composite.Magnifier = m;
            composite.RenderPass();
            Assert.Equal(FreshZoom(m), Read(composite.OutputRenderTexture!.Value));
            // Only the centre moves here; the uvs and the scene stay, so the old circle must
            // vanish and the new one appear.
            m = m with { Center = new Vector2(100, 180) };
            composite.Magnifier = m;
            composite.RenderPass();
            Assert.Equal(FreshZoom(m), Read(composite.OutputRenderTexture!.Value));
            // what the magnifier shows changes under it
            state.Foreground[0] = state.Foreground[0] with { Rect = new PixelRect(90, 90, 60, 60) };
            composite.RenderPass();
            Assert.Equal(FreshZoom(m), Read(composite.OutputRenderTexture!.Value));
            composite.Magnifier = null;
            composite.RenderPass();
            // Without a magnifier the output is the composite target itself, recognised by its
            // texture id, and not a copy.
            Assert.Equal(composite.Target!.Gpu.Id, composite.OutputRenderTexture!.Value.Id);

            // a released composite is drawn in full when it is made again
            composite.Release();
            // The state has not changed since the last frame, so a renderer that still remembered
            // that frame would skip the draw and leave the new target without its picture.
            composite.Init(S, S);
            composite.RenderPass();
            Assert.Equal(Fresh(), Read(composite.Target!.Gpu));
        }
        finally
        {
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Returns the largest difference of a single channel, so 0 means equal pictures. Bytes widen
    /// to int before the subtraction, so 10 - 250 gives -240 and counts as 240. The second array
    /// must be at least as long as the first.
    /// </summary>
    private static int Worst(byte[] a, byte[] b)
    {
        int worst = 0;
        for (int i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        return worst;
    }
}
