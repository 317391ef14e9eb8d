using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar;

/// <summary>
/// A render target of the AR view. Its size is known at once; the GPU storage is made the first
/// time it is drawn into (on the main thread, with a window).
/// </summary>
public sealed class ArRenderTarget
{
    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    private RenderTexture2D? _gpu;

    public ArRenderTarget(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render target {width} x {height}");
        Width = width; Height = height; Name = name;
    }

    /// <summary>The raylib render texture (made on first use; needs a window).</summary>
    public RenderTexture2D Gpu
    {
        get
        {
            if (_gpu == null)
            {
                var rt = Raylib.LoadRenderTexture(Width, Height);
                Raylib.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Point);
                Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
                _gpu = rt;
            }
            return _gpu.Value;
        }
    }

    public bool HasGpu => _gpu != null;

    /// <summary>The render texture if it has been made (for UI raw images).</summary>
    public RenderTexture2D? GpuIfMade => _gpu;

    public void Release()
    {
        if (_gpu is { } rt)
        {
            _gpu = null;
            GpuReleaseQueue.Enqueue(() => Raylib.UnloadRenderTexture(rt));
        }
    }
}

/// <summary>
/// Draws the layers that make the look into the composite target, once per frame before the UI:
/// the background and the picture (keyed), the made-up mask, then the foreground layer. The same
/// target is what the saved and exported pictures are read from (<see cref="RequestLook"/>), so a
/// saved picture is exactly the look, without controls.
/// </summary>
public sealed class CompositeRenderer : IDisposable
{
    private readonly int _screenWidth, _screenHeight;
    private readonly Func<int, int, CompositeScene> _scene;
    private ArCompositor? _compositor;
    private ArRenderTarget? _zoomRT;
    private readonly List<Action<Texture2D?>> _lookRequests = new();

    /// <param name="scene">The layers of the frame for a target of the given size.</param>
    public CompositeRenderer(int screenWidth, int screenHeight, Func<int, int, CompositeScene> scene)
    {
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _scene = scene;
    }

    /// <summary>The composite, screen-sized; null between a release and the next time it is needed.</summary>
    public ArRenderTarget? Target { get; private set; }

    /// <summary>
    /// The foreground layer, drawn over the mask on screen and in every saved picture. The studio's
    /// sticker layer goes here (back to front), so that stickers are part of the look that is saved.
    /// </summary>
    public List<ForegroundItem> ForegroundItems { get; } = new();

    /// <summary>Where the magnifier is drawn, or null when hidden.</summary>
    public MagnifierDraw? Magnifier { get; set; }

    /// <summary>Draws the loading ring over the composite while set (0..1 is the progress).</summary>
    public Func<float?> LoadingProgress { get; set; } = () => null;

    /// <summary>Width and height of the composite, or of the screen when there is none.</summary>
    public (int W, int H) Size => Target is { } t ? (t.Width, t.Height) : (_screenWidth, _screenHeight);

    /// <summary>What the screen should show: the composite, or the composite with the magnifier over it.</summary>
    public RenderTexture2D? OutputRenderTexture => (Magnifier != null ? _zoomRT?.GpuIfMade : null) ?? Target?.GpuIfMade;

    /// <summary>Makes the target when there is none; true when it was made now.</summary>
    public bool Init(int width, int height)
    {
        if (Target != null) return false;
        Target = new ArRenderTarget(width, height, "compositeCameraRT");
        Log.Info("+--+  compositeCameraR: " + width + "x" + height);
        return true;
    }

    public void Release()
    {
        Target?.Release();
        Target = null;
    }

    /// <summary>
    /// Asks for the look as a picture (rows top first, composite-sized). It is read at the end of the
    /// next composite pass, on the main thread; null when there is no composite to read (no window).
    /// </summary>
    public void RequestLook(Action<Texture2D?> done)
    {
        if (EngineHost.IsHeadless)
        {
            done(null);
            return;
        }
        _lookRequests.Add(done);
        Redraw.Request(); // answered by the next drawn frame
    }

    /// <summary>The off-screen pass: draws the composite (and the magnifier) with raylib, then answers look requests.</summary>
    public void RenderPass()
    {
        if (Target == null)
        {
            if (_lookRequests.Count > 0) Init(_screenWidth, _screenHeight);
            else return;
        }
        var composite = Target!;
        _compositor ??= new ArCompositor();
        var scene = _scene(composite.Width, composite.Height);
        scene.Foreground.AddRange(ForegroundItems.Where(f => !f.Texture.IsDisposed));
        var target = composite.Gpu;
        Raylib.BeginTextureMode(target);
        try
        {
            Raylib.ClearBackground(Color.Black);
            _compositor.DrawLayers(scene);
        }
        finally
        {
            // a failure must not leave the rest of the frame drawing into the composite
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }
        AnswerLookRequests(target);
        if (LoadingProgress() is { } progress)
        {
            Raylib.BeginTextureMode(target);
            DrawLoadingIndicator(scene.Width, scene.Height, progress);
            Raylib.EndTextureMode();
        }
        if (Magnifier is { } m)
        {
            _zoomRT ??= new ArRenderTarget(composite.Width, composite.Height, "zoomRT");
            var z = _zoomRT.Gpu;
            Raylib.BeginTextureMode(z);
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Color.White);
            _compositor.DrawMagnifier(target, m);
            Raylib.EndTextureMode();
        }
    }

    private void AnswerLookRequests(RenderTexture2D target)
    {
        if (_lookRequests.Count == 0) return;
        var requests = _lookRequests.ToArray();
        _lookRequests.Clear();
        var look = ArCompositor.ReadBack(target, "composite");
        for (int i = 0; i < requests.Length; i++)
        {
            // every caller owns its picture
            var picture = i == 0 ? look : look.Clone();
            try { requests[i](picture); }
            catch (Exception e) { Log.Error("CompositeRenderer -> look callback failed: " + e); }
        }
    }

    /// <summary>A ring that fills as the face tracker loads.</summary>
    private static void DrawLoadingIndicator(int W, int H, float progress)
    {
        var c = new Vector2(W / 2f, H / 2f);
        Raylib.DrawCircleV(c, 92, new Color(255, 255, 255, 220));
        Raylib.DrawRing(c, 62, 76, 0, 360, 64, new Color(255, 227, 240, 255));
        float spin = (float)(Time.RealTimeSinceStart * 180 % 360);
        float sweep = Math.Clamp(progress, 0.04f, 1f) * 360;
        Raylib.DrawRing(c, 62, 76, spin - 90, spin - 90 + sweep, 64, new Color(255, 79, 154, 255));
    }

    /// <summary>Answers waiting look requests with nothing (the view is going away).</summary>
    public void Dispose()
    {
        var requests = _lookRequests.ToArray();
        _lookRequests.Clear();
        foreach (var r in requests) r(null);
        Release();
        _zoomRT?.Release();
        _zoomRT = null;
        _compositor?.Dispose();
        _compositor = null;
    }
}
