using System.Numerics;
using Glowette.Engine.Graphics;
using Raylib_cs;

namespace Glowette.Engine.UI;

/// <summary>
/// Keeps what an element and its subtree draw in a picture of its own while it stays the same, and
/// draws that picture in one pass instead of every shape, shadow and glyph again (a panel of cards
/// over a live camera). Each frame the subtree is walked without drawing and what it would draw is
/// hashed (vertices, colours, textures and their uploads, clips): a frame that matches the picture
/// uses it; any change is drawn as it is, and the picture is made again once the subtree has held
/// still for a frame. The picture holds premultiplied colour, so translucent content composes over
/// what lies below as when drawn directly (to within a level of rounding).
/// The subtree must draw through <see cref="UiRenderer"/>; a render target shown inside it keeps it live.
/// </summary>
public sealed class LayerCache : Component
{
    private static readonly List<LayerCache> _all = new();

    private RenderTexture2D _picture;
    private int _pictureGeneration = -1;
    private bool _hasPicture;
    private ulong _pictureHash;
    private Rect _pictureBounds;
    private ulong _lastHash;
    private bool _hasLast;

    /// <summary>Times the picture was made, and frames it stood in for the subtree (tests, benchmarks).</summary>
    public int PicturesMade { get; private set; }
    public int FramesFromPicture { get; private set; }

    private UIElement? Element => SceneObject as UIElement;

    protected override void Awake()
    {
        if (Element is { } e) e._layerCache = this;
        _all.Add(this);
    }

    protected override void OnDestroy()
    {
        if (Element is { } e && e._layerCache == this) e._layerCache = null;
        _all.Remove(this);
        Release();
    }

    /// <summary>Before the screen draws: makes the picture of every layer that held still since the last frame.</summary>
    internal static void PrepareAll()
    {
        if (_all.Count == 0) return;
        UiRenderer.NoticeWindow();
        foreach (var layer in _all.ToArray()) layer.Prepare();
    }

    /// <summary>Forgets every picture (the window's GL objects are going).</summary>
    internal static void DropAll()
    {
        foreach (var layer in _all) layer.Release();
    }

    private void Prepare()
    {
        var e = Element;
        if (e == null || !Enabled || !e.ActiveSelf || !UiRenderer.ParentFrame(e, out var pm, out var psize, out float alpha))
        {
            Forget();
            return;
        }
        var (hash, live, bounds, _) = UiRenderer.Fingerprint(e, pm, psize, alpha);
        if (live || bounds.Width <= 0 || bounds.Height <= 0)
        {
            Forget();
            return;
        }
        bool still = _hasLast && hash == _lastHash;
        _lastHash = hash;
        _hasLast = true;
        if (!still || (_hasPicture && _pictureHash == hash && _pictureGeneration == GpuReleaseQueue.ContextGeneration)) return;
        if (!EnsureTarget()) return;
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        try { UiRenderer.DrawLayerContent(e, pm, psize, alpha); }
        finally { Raylib.EndTextureMode(); }
        _hasPicture = true;
        _pictureHash = hash;
        _pictureBounds = PixelBounds(bounds);
        PicturesMade++;
    }

    /// <summary>In the screen's draw: draws the picture when the subtree would draw just what it holds.</summary>
    internal bool TryDrawCached(in Matrix3x2 pm, Vector2 psize, float alpha)
    {
        if (!_hasPicture || !Enabled || _pictureGeneration != GpuReleaseQueue.ContextGeneration) return false;
        var e = Element!;
        var (hash, live, _, elements) = UiRenderer.Fingerprint(e, pm, psize, alpha);
        if (live || hash != _pictureHash) return false;
        UiRenderer.DrawPremultiplied(_picture.Texture, _pictureBounds);
        UiRenderer.CountDrawn(elements);
        FramesFromPicture++;
        return true;
    }

    private static Rect PixelBounds(Rect b)
    {
        var screen = UiSystem.ScreenSize;
        float x0 = MathF.Max(0, MathF.Floor(b.X) - 1), y0 = MathF.Max(0, MathF.Floor(b.Y) - 1);
        float x1 = MathF.Min(screen.X, MathF.Ceiling(b.Right) + 1), y1 = MathF.Min(screen.Y, MathF.Ceiling(b.Bottom) + 1);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private bool EnsureTarget()
    {
        if (_pictureGeneration == GpuReleaseQueue.ContextGeneration && _picture.Id != 0) return true;
        _picture = Raylib.LoadRenderTexture((int)UiSystem.ScreenSize.X, (int)UiSystem.ScreenSize.Y);
        if (!Raylib.IsRenderTextureValid(_picture))
        {
            _picture = default;
            Enabled = false;   // drawn as it is from now on
            Log.Warning("LayerCache -> no render target for " + Element?.Name + "; drawn directly");
            return false;
        }
        Raylib.SetTextureFilter(_picture.Texture, Raylib_cs.TextureFilter.Point);
        _pictureGeneration = GpuReleaseQueue.ContextGeneration;
        return true;
    }

    /// <summary>The subtree is not on screen, or draws something live: the picture goes.</summary>
    private void Forget()
    {
        _hasLast = false;
        if (_hasPicture || _picture.Id != 0) Release();
    }

    private void Release()
    {
        if (_picture.Id != 0 && _pictureGeneration == GpuReleaseQueue.ContextGeneration && GpuReleaseQueue.WindowAlive)
            Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        _hasPicture = false;
        _pictureGeneration = -1;
    }
}
