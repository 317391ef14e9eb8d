using System.Numerics;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Glowette.Engine.UI.Gestures;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;
using InputState = Glowette.Engine.Input.Input;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

public enum MagazineStickerMode
{
    IN_PANEL = 0,
    IN_MAGAZINE = 1,
}

/// <summary>
/// Sticker pictures shared by name: one picture however many stickers show it, unloaded when the last one
/// lets go. A name without a picture is remembered as missing (the sticker shows nothing).
/// </summary>
public static class MagazineStickerTextureContainer
{
    public const string ResourceFolder = "MagazineStickers/";
    private static readonly Dictionary<string, int> _referenceCount = new();
    private static readonly Dictionary<string, Texture2D?> _spriteDict = new();

    public static int ReferenceCount(string name) => _referenceCount.GetValueOrDefault(name);
    public static bool IsCached(string name) => _spriteDict.ContainsKey(name);

    /// <summary>Takes one reference to the picture of <paramref name="name"/>; null when it has none.</summary>
    public static Texture2D? LoadSprite(string name)
    {
        _referenceCount[name] = _referenceCount.GetValueOrDefault(name) + 1;
        if (_spriteDict.TryGetValue(name, out var t) && t is not { IsDisposed: true }) return t;
        t = string.IsNullOrEmpty(name) ? null : EngineResources.LoadTexture(ResourceFolder + name);
        if (t == null) Log.Warning("MagazineStickerTextureContainer -> no picture " + ResourceFolder + name);
        _spriteDict[name] = t;
        return t;
    }

    /// <summary>Lets go of one reference; the last one unloads the picture. More unloads than loads leave the count at 0.</summary>
    public static void UnloadTexture(string name)
    {
        if (!_referenceCount.TryGetValue(name, out int n)) return;
        if (n >= 2) { _referenceCount[name] = n - 1; return; }
        if (_spriteDict.Remove(name, out var t)) t?.Dispose();
        _referenceCount[name] = 0;
    }

    /// <summary>Drops every picture (a new scene).</summary>
    public static void Clear()
    {
        foreach (var t in _spriteDict.Values) t?.Dispose();
        _spriteDict.Clear();
        _referenceCount.Clear();
    }
}

/// <summary>
/// One magazine sticker: an entry of the sticker drawer (<see cref="MagazineStickerMode.IN_PANEL"/>, showing the
/// thumbnail; a tap raises <see cref="StickerPressed"/>) or a sticker on the cover (<see cref="MagazineStickerMode.IN_MAGAZINE"/>,
/// showing the full picture, whose opaque pixels catch the pointer). On the cover one finger drags it, the wheel
/// scales it, Shift+wheel turns it, two fingers do both.
/// </summary>
public sealed class MagazineStickerController : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float MinScale = 0.25f, MaxScale = 5f;
    /// <summary>The size of a sticker on the cover before scaling (design pixels of the cover).</summary>
    public const float PlacedSize = 320;

    public bool StartsPressed;
    private MagazineStickerMode _mode;
    public event Action<MagazineStickerController>? StickerPressed, StickerReleased, StickerMoved;
    public MagazineSticker MagazineSticker = new();
    public Image Sticker = null!;
    public PinchScaleGesture? Scaler;
    public DragMoveGesture? Mover;
    public TwistRotateGesture? Rotator;
    private bool _loaded, _pressed;
    private string _loadedName = "";

    /// <summary>Dropped on the trash: leaving the cover, no longer part of it.</summary>
    public bool Trashed { get; private set; }
    public bool IsPressed => _pressed;
    /// <summary>Dragged, scaled or turned since the finger went down (a plain tap never drops it on the trash).</summary>
    public bool MovedSincePress { get; private set; }
    public UIElement Element => (UIElement)SceneObject;
    public bool Loaded => _loaded;
    public Texture2D? Picture => _loaded ? Sticker.Texture : null;

    public MagazineStickerMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value && _loaded) return;
            bool reload = _loaded;
            if (reload) Unload();
            _mode = value;
            if (reload) Load();
        }
    }

    public float Alpha
    {
        get => Element.GetOrAddCanvasGroup().Alpha;
        set => Element.GetOrAddCanvasGroup().Alpha = value;
    }

    /// <summary>The picture name this mode shows: the thumbnail in the drawer, the full picture on the cover.</summary>
    public string PictureName => _mode == MagazineStickerMode.IN_PANEL ? MagazineSticker.ThumbFileName : MagazineSticker.ImageFileName;

    /// <summary>A drawer entry: a tile showing the sticker's thumbnail while the drawer is open.</summary>
    public static MagazineStickerController CreateEntry(UIElement parent, MagazineSticker sticker)
    {
        var tile = parent.Add(new Button("[" + sticker.Name + "]") { Color = Palette.White, CornerRadius = 28 });
        var img = tile.Add(new Image("Picture") { RaycastTarget = false, ScaleMode = ImageScaleMode.PreserveAspect }.Stretch(14, 14, 14, 14));
        var s = tile.AddComponent(new MagazineStickerController { MagazineSticker = sticker, Sticker = img });
        s._mode = MagazineStickerMode.IN_PANEL;
        tile.Clicked += s.OnClicked;
        return s;
    }

    /// <summary>A sticker on the cover at a stored placement (cover design pixels, centre, y down).</summary>
    public static MagazineStickerController CreatePlaced(UIElement parent, MagazineSticker sticker, Vector2 centre, Vector2 size, float scale, float degrees)
    {
        var e = parent.Add(new Image("Sticker[" + sticker.Name + "]") { RaycastTarget = true, ScaleMode = ImageScaleMode.Stretch });
        e.AnchorMin = e.AnchorMax = Vector2.Zero;
        e.Pivot = new Vector2(0.5f, 0.5f);
        e.SizeDelta = size.X > 0 && size.Y > 0 ? size : new Vector2(PlacedSize, PlacedSize);
        e.AnchoredPosition = centre;
        e.Scale = new Vector2(Math.Clamp(float.IsFinite(scale) ? scale : 1, MinScale, MaxScale));
        e.RotationDegrees = float.IsFinite(degrees) ? degrees : 0;
        var s = e.AddComponent(new MagazineStickerController { MagazineSticker = sticker, Sticker = e });
        s._mode = MagazineStickerMode.IN_MAGAZINE;
        s.Mover = e.AddComponent<DragMoveGesture>();
        s.Mover.ClampToParent = true;
        s.Scaler = e.AddComponent<PinchScaleGesture>();
        s.Scaler.MinScale = MinScale;
        s.Scaler.MaxScale = MaxScale;
        s.Scaler.WheelFactor = 1.08f;
        s.Rotator = e.AddComponent<TwistRotateGesture>();
        s.Rotator.WheelDegrees = 5f;
        foreach (var g in new GestureBase[] { s.Mover, s.Scaler, s.Rotator }) g.Changed += s.OnGestureChanged;
        e.HitMask = s.IsOpaque;
        s.Load();
        return s;
    }

    /// <summary>A copy of this drawer entry on the cover, at <paramref name="centre"/>, holding its own picture reference.</summary>
    public MagazineStickerController CloneForMagazine(UIElement parent, Vector2 centre)
    {
        var copy = CreatePlaced(parent, MagazineSticker, centre, FittedSize(), 1, 0);
        copy.StartsPressed = InputState.PointerHeld;
        if (copy.StartsPressed) foreach (var g in new GestureBase?[] { copy.Mover, copy.Scaler, copy.Rotator }) g?.BeginWithCurrentFingers();
        return copy;
    }

    /// <summary>The cover size of a new sticker: <see cref="PlacedSize"/> on its longer side, in the picture's proportions.</summary>
    private Vector2 FittedSize()
    {
        var t = Sticker.Texture;
        if (t == null || t.Width <= 0 || t.Height <= 0) return new Vector2(PlacedSize);
        float k = PlacedSize / Math.Max(t.Width, t.Height);
        return new Vector2(t.Width * k, t.Height * k);
    }

    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _loadedName = PictureName;
        var t = MagazineStickerTextureContainer.LoadSprite(_loadedName);
        Sticker.Texture = t;
        Sticker.Color = t == null ? Palette.WithAlpha(Palette.White, 0) : Palette.White;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        Sticker.Texture = null;
        MagazineStickerTextureContainer.UnloadTexture(_loadedName);
    }

    private bool IsOpaque(Vector2 local)
    {
        var t = Sticker.Texture;
        if (t == null || t.IsDisposed) return false;
        var size = Element.Size;
        if (size.X <= 0 || size.Y <= 0) return false;
        int x = (int)(local.X * t.Width / size.X), y = (int)(local.Y * t.Height / size.Y);
        if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) return false;
        return t.GetPixel(x, y).a > 40;
    }

    private void OnClicked()
    {
        if (_mode != MagazineStickerMode.IN_PANEL) return;
        StickerPressed?.Invoke(this);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (_mode != MagazineStickerMode.IN_MAGAZINE || Trashed) return;
        _pressed = true;
        MovedSincePress = false;
        SetGestures(true);
        SceneObject.SetAsLastSibling();
        StickerPressed?.Invoke(this);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_mode != MagazineStickerMode.IN_MAGAZINE || !_pressed) return;
        _pressed = false;
        StickerReleased?.Invoke(this);
    }

    private void OnGestureChanged()
    {
        if (_pressed || StartsPressed) MovedSincePress = true;
        if (_mode == MagazineStickerMode.IN_MAGAZINE && !Trashed) StickerMoved?.Invoke(this);
    }

    private void SetGestures(bool on)
    {
        if (Mover != null) Mover.Enabled = on;
        // the wheel scales and turns a sticker under the pointer without a press
        if (Scaler != null) Scaler.Enabled = true;
        if (Rotator != null) Rotator.Enabled = true;
    }

    protected override void Update()
    {
        if (_mode != MagazineStickerMode.IN_MAGAZINE || Trashed) return;
        bool fingers = InputState.PointerHeld || InputState.Touches.Count > 0;
        if (fingers) return;
        // the press that made a sticker from the drawer ends over the drawer, or a release lands outside it
        if (StartsPressed) { StartsPressed = false; StickerReleased?.Invoke(this); }
        else if (_pressed) { _pressed = false; StickerReleased?.Invoke(this); }
    }

    /// <summary>Dropped on the trash: out of the cover at once, shrinking away over <paramref name="seconds"/>.</summary>
    public void Trash(float seconds)
    {
        if (Trashed) return;
        Trashed = true;
        StickerPressed = StickerReleased = StickerMoved = null;
        Element.RaycastTarget = false;
        Alpha = 0.5f;
        var start = Element.Scale;
        Tweens.Float(1, 0, seconds, f => { if (!IsDestroyed) Element.Scale = start * f; }, this)
            .OnComplete(() => { if (!IsDestroyed) SceneObject.Destroy(); });
    }

    /// <summary>The placement as the cover stores it.</summary>
    public MagazineStickerInfo ToInfo(int index)
    {
        var e = Element;
        return new MagazineStickerInfo
        {
            MagazineSticker = new MagazineSticker { Name = MagazineSticker.Name, ImageFileName = MagazineSticker.ImageFileName, ThumbFileName = MagazineSticker.ThumbFileName },
            Position = new Vector3(e.AnchoredPosition, 0),
            Rotation = new Vector3(0, 0, Wrap(e.RotationDegrees)),
            Scale = new Vector3(e.Scale.X, e.Scale.X, 1),
            SizeDelta = e.SizeDelta,
            Index = index,
        };
    }

    /// <summary>The sticker as the cover picture draws it; null without a picture.</summary>
    public CoverSticker? ToCover()
    {
        var t = Picture;
        if (t == null || t.IsDisposed || Trashed) return null;
        var e = Element;
        return new CoverSticker(t, e.AnchoredPosition, e.SizeDelta, e.Scale.X, e.RotationDegrees);
    }

    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180) d -= 360;
        if (d <= -180) d += 360;
        return d;
    }

    protected override void OnDestroy()
    {
        Tweens.KillTweensOf(this);
        StickerPressed = StickerReleased = StickerMoved = null;
        Unload();
    }
}

/// <summary>The sliding drawer of magazine stickers: entries hold their thumbnails only while it is open.</summary>
public sealed class MagazineStickersController : Component
{
    public const float SlideSeconds = 0.5f, FadeSeconds = 0.25f;
    public event Action<MagazineStickerController>? StickerSelected;
    public ScrollView ScrollRect = null!;
    public UIElement PanelRectTransform = null!;
    public CanvasGroupController CanvasGroup = null!;
    public float ShownY, HiddenY;
    private List<MagazineStickerController> _stickers = new();
    private bool _shown;
    private Tween? _activeTween;

    public bool Shown => _shown;
    public IReadOnlyList<MagazineStickerController> Stickers => _stickers;

    /// <summary>Fills the drawer with one entry per catalogue sticker.</summary>
    public void Setup(IEnumerable<MagazineSticker> stickers)
    {
        foreach (var s in stickers) _stickers.Add(MagazineStickerController.CreateEntry(ScrollRect.Content, s));
    }

    public void Show()
    {
        if (_shown) return;
        ScrollRect.ContentPosition = Vector2.Zero;
        foreach (var s in _stickers) { s.StickerPressed -= OnStickerPressed; s.StickerPressed += OnStickerPressed; }
        CanvasGroup.Show(0.01f, null);
        _shown = true;
        _activeTween?.Kill();
        foreach (var s in _stickers) s.Load();
        _activeTween = Slide(ShownY, SlideSeconds, null);
    }

    public void HideByMove()
    {
        if (!_shown) return;
        Unsubscribe();
        _shown = false;
        _activeTween?.Kill();
        _activeTween = Slide(HiddenY, SlideSeconds, () => CanvasGroup.Hide(0.01f, UnloadAll));
    }

    public void HideByFade()
    {
        if (!_shown) return;
        Unsubscribe();
        _shown = false;
        _activeTween?.Kill();
        CanvasGroup.Hide(FadeSeconds, () => { if (!_shown) { MoveTo(HiddenY); UnloadAll(); } });
    }

    /// <summary>Closed at once (the page leaving).</summary>
    public void HideNow()
    {
        Unsubscribe();
        _shown = false;
        _activeTween?.Kill();
        CanvasGroup.Hide(0, null);
        MoveTo(HiddenY);
        UnloadAll();
    }

    private void Unsubscribe()
    {
        foreach (var s in _stickers) s.StickerPressed -= OnStickerPressed;
    }

    private void UnloadAll()
    {
        if (_shown) return;
        foreach (var s in _stickers) s.Unload();
    }

    private void MoveTo(float y) => PanelRectTransform.AnchoredPosition = new Vector2(PanelRectTransform.AnchoredPosition.X, y);

    private Tween Slide(float to, float seconds, Action? done)
    {
        var t = Tweens.Float(PanelRectTransform.AnchoredPosition.Y, to, seconds, MoveTo, this).SetEase(Ease.OutCubic);
        if (done != null) t.OnComplete(done);
        return t;
    }

    private void OnStickerPressed(MagazineStickerController s) => StickerSelected?.Invoke(s);

    protected override void OnDestroy()
    {
        Tweens.KillTweensOf(this);
        Unsubscribe();
    }
}

/// <summary>The drop target that deletes placed stickers: fades in while a sticker is held and breathes.</summary>
public sealed class MagazineTrashButton : Component
{
    public float ScaleRange = 0.5f;
    public float Speed = 2f;
    public CanvasGroupController CanvasGroup = null!;
    /// <summary>Shown highlighted while a sticker is over it.</summary>
    public bool Armed { get; set; }

    public UIElement Element => (UIElement)SceneObject;

    public void Show() => CanvasGroup.Show(0.2f, null);

    public void Hide() => CanvasGroup.Hide(0.2f, null);

    /// <summary>Whether a held sticker is over the trash: its centre or the pointer on the trash's screen rectangle, with a margin.</summary>
    public bool IsOver(MagazineStickerController sticker, Vector2? pointer)
    {
        var r = Element.ScreenRect.Inflate(Element.ScreenRect.Width * 0.25f);
        return r.Contains(sticker.Element.Center) || (pointer is { } p && r.Contains(p));
    }

    protected override void Update()
    {
        float t = (float)Time.TimeSinceStart;
        float s = 1 + ScaleRange * (MathF.Sin(t * Speed) + 1) / 2 * (Armed ? 1 : 0.4f);
        Element.VisualScale = s;
        if (Element is Image img) img.Color = Armed ? Palette.Coral : Palette.White;
    }
}
