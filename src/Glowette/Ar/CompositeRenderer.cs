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
        _pictureRT?.Release();
        _pictureRT = null;
        _baseRT?.Release();
        _baseRT = null;
        _drawnValid = _pictureCacheValid = _baseCacheValid = false;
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

    // what the composite and its cached layers were last drawn from
    private readonly CompositeKey _pictureKey = new(), _arKey = new(), _foregroundKey = new();
    private readonly CompositeKey _drawnPicture = new(), _drawnAr = new(), _drawnForeground = new();
    private readonly CompositeKey _pictureCachePicture = new();
    private readonly CompositeKey _baseCachePicture = new(), _baseCacheAr = new();
    private bool _drawnValid, _pictureCacheValid, _baseCacheValid, _ringDrawn;
    private ArRenderTarget? _drawnTarget, _pictureRT, _baseRT;
    private int _drawnContext;
    private long _compositeVersion;
    private (long version, MagnifierDraw m)? _zoomDrawn;

    /// <summary>Times the composite was drawn (not counting frames that kept it as it was); for tests.</summary>
    public long DrawCount => _compositeVersion;

    /// <summary>
    /// The off-screen pass: draws the composite when anything it is drawn from changed (and the magnifier),
    /// then answers look requests. The background layer and the layers up to the mask are kept in targets of
    /// their own while what is over them changes alone (a sticker dragged, a face point moved).
    /// </summary>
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
        CompositeKey.OfPictureLayer(_pictureKey, scene);
        CompositeKey.OfArLayer(_arKey, scene);
        CompositeKey.OfForegroundLayer(_foregroundKey, scene);
        var progress = LoadingProgress();
        int context = GpuReleaseQueue.ContextGeneration;
        if (context != _drawnContext || !ReferenceEquals(_drawnTarget, composite) || !composite.HasGpu) DropCaches();
        bool pictureSame = _drawnValid && _pictureKey.SameAs(_drawnPicture);
        bool arSame = pictureSame && _arKey.SameAs(_drawnAr);
        bool same = arSame && _foregroundKey.SameAs(_drawnForeground) && !_ringDrawn && progress == null;

        var target = composite.Gpu;
        if (!same)
        {
            Raylib.BeginTextureMode(target);
            try
            {
                if (arSame) DrawFromBase(scene);
                else if (pictureSame) DrawFromPictureLayer(scene);
                else
                {
                    // the picture changed: drawn straight into the composite, nothing kept
                    Raylib.ClearBackground(Color.Black);
                    _compositor.DrawLayers(scene);
                }
            }
            finally
            {
                // a failure must not leave the rest of the frame drawing into the composite
                Raylib.EndShaderMode();
                Raylib.EndTextureMode();
            }
            _drawnPicture.CopyFrom(_pictureKey);
            _drawnAr.CopyFrom(_arKey);
            _drawnForeground.CopyFrom(_foregroundKey);
            _drawnValid = true;
            _drawnTarget = composite;
            _drawnContext = context;
            _compositeVersion++;
        }
        AnswerLookRequests(target);
        _ringDrawn = progress != null;
        if (progress is { } p)
        {
            Raylib.BeginTextureMode(target);
            DrawLoadingIndicator(scene.Width, scene.Height, p);
            Raylib.EndTextureMode();
        }
        if (Magnifier is { } m)
        {
            _zoomRT ??= new ArRenderTarget(composite.Width, composite.Height, "zoomRT");
            if (!_zoomRT.HasGpu || _ringDrawn || _zoomDrawn != (_compositeVersion, m))
            {
                var z = _zoomRT.Gpu;
                Raylib.BeginTextureMode(z);
                Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Color.White);
                _compositor.DrawMagnifier(target, m);
                Raylib.EndTextureMode();
                _zoomDrawn = (_compositeVersion, m);
            }
        }
    }

    // only what is over the mask changed: the layers under it are copied from their target
    private void DrawFromBase(CompositeScene scene)
    {
        if (!_baseCacheValid || !_baseCachePicture.SameAs(_pictureKey) || !_baseCacheAr.SameAs(_arKey))
        {
            var baseRT = _baseRT ??= new ArRenderTarget(scene.Width, scene.Height, "compositeBaseRT");
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(baseRT.Gpu);
            if (PictureCacheHolds()) ArCompositor.DrawCopy(_pictureRT!.Gpu);
            else
            {
                Raylib.ClearBackground(Color.Black);
                _compositor!.DrawPictureLayer(scene);
            }
            _compositor!.DrawArLayer(scene);
            Raylib.EndTextureMode();
            _baseCachePicture.CopyFrom(_pictureKey);
            _baseCacheAr.CopyFrom(_arKey);
            _baseCacheValid = true;
            Raylib.BeginTextureMode(Target!.Gpu);
        }
        ArCompositor.DrawCopy(_baseRT!.Gpu);
        _compositor!.DrawForegroundLayer(scene);
    }

    // the mask (or the face points) changed over the same picture: the background layer is copied from its target
    private void DrawFromPictureLayer(CompositeScene scene)
    {
        if (!PictureCacheHolds())
        {
            var pictureRT = _pictureRT ??= new ArRenderTarget(scene.Width, scene.Height, "compositePictureRT");
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(pictureRT.Gpu);
            Raylib.ClearBackground(Color.Black);
            _compositor!.DrawPictureLayer(scene);
            Raylib.EndTextureMode();
            _pictureCachePicture.CopyFrom(_pictureKey);
            _pictureCacheValid = true;
            Raylib.BeginTextureMode(Target!.Gpu);
        }
        ArCompositor.DrawCopy(_pictureRT!.Gpu);
        _compositor!.DrawArLayer(scene);
        _compositor.DrawForegroundLayer(scene);
    }

    private bool PictureCacheHolds() => _pictureCacheValid && _pictureRT != null && _pictureCachePicture.SameAs(_pictureKey);

    // a new target or GL context: nothing drawn before holds
    private void DropCaches()
    {
        _drawnValid = _pictureCacheValid = _baseCacheValid = false;
        _zoomDrawn = null;
        if (GpuReleaseQueue.ContextGeneration != _drawnContext)
        {
            // targets of a closed window went with its GL objects
            _pictureRT = _baseRT = null;
            return;
        }
        if (_pictureRT is { } p && (p.Width != Target?.Width || p.Height != Target?.Height)) { p.Release(); _pictureRT = null; }
        if (_baseRT is { } b && (b.Width != Target?.Width || b.Height != Target?.Height)) { b.Release(); _baseRT = null; }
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
