using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.UI;
using Glowette.Engine.UI.Gestures;
using Glowette.Services;
using EngineResources = Glowette.Engine.Storage.Resources;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.DesignStudio;

/// <summary>
/// Where a sticker goes on a face. Every sticker picture is drawn for one face placement: the eye midpoint at
/// <see cref="Anchor"/>, the eye line level, the jaw <see cref="JawWidth"/> pixels wide at eye height.
/// </summary>
public static class StickerPlacement
{
    public const float PictureSize = 1024, JawWidth = 320;
    public static readonly Vector2 Anchor = new(512, 470);
    public const float MinScale = 0.1f, MaxScale = 6f;
    /// <summary>Without tracked landmarks: a face of this jaw width, a little above the middle of the screen.</summary>
    public static readonly Vector2 DefaultEyes = new(540, 820);
    public const float DefaultJaw = 440;

    /// <summary>
    /// The anchor point in design pixels, the uniform scale and the turn in degrees (clockwise on screen) that put a
    /// sticker on the face of the 68 landmarks (normalised, y up, as projects store them); null without 68 usable points.
    /// </summary>
    public static (Vector2 Eyes, float Scale, float Degrees)? FromLandmarks(IReadOnlyList<Vector3>? landmarks, float width, float height)
    {
        if (landmarks is not { Count: 68 }) return null;
        var p = new Vector2[68];
        for (int i = 0; i < 68; i++)
        {
            var l = landmarks[i];
            if (!float.IsFinite(l.X) || !float.IsFinite(l.Y)) return null;
            p[i] = new Vector2(l.X * width, (1 - l.Y) * height);
        }
        Vector2 Mean(int from, int to)
        {
            var s = Vector2.Zero;
            for (int i = from; i <= to; i++) s += p[i];
            return s / (to - from + 1);
        }
        var a = Mean(36, 41);
        var b = Mean(42, 47);
        if (a.X > b.X) (a, b) = (b, a);
        float jaw = Vector2.Distance(p[0], p[16]);
        if (jaw < 8) return null;
        float degrees = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
        return ((a + b) / 2, Math.Clamp(jaw / JawWidth, MinScale, MaxScale), degrees);
    }

    /// <summary>The placement of a new sticker on the open project's face.</summary>
    public static (Vector2 Eyes, float Scale, float Degrees) ForProject(Project? project) =>
        FromLandmarks(project?.Landmarks, VirtualScreen.Width, VirtualScreen.Height) ?? (DefaultEyes, DefaultJaw / JawWidth, 0f);

    /// <summary>Turns any angle into (-180, 180].</summary>
    public static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180) d -= 360;
        if (d <= -180) d += 360;
        return d;
    }
}

/// <summary>
/// A sticker on the picture: an invisible element of the picture's size whose opaque pixels catch the pointer.
/// The picture itself is drawn in the composite's foreground layer (<see cref="DesignStudioStickerLayer"/>), so it
/// is part of every saved picture. One finger drags it; the wheel scales it, Shift+wheel turns it, two fingers do both.
/// A press and its release is one gesture; so is a burst of wheel turns.
/// </summary>
public sealed class DesignStudioStickerController : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Wheel turns closer together than this are one gesture.</summary>
    public const float WheelBurstSeconds = 0.4f;

    public event Action<DesignStudioStickerController>? DragBegin, DragEnd, WheelBegin, WheelEnd;
    public Sticker Sticker = new();
    public DragMoveGesture Translate = null!;
    public TwistRotateGesture Rotate = null!;
    public PinchScaleGesture Scale = null!;
    private Texture2D? _loadedTexture;
    private string _key = "";
    private bool _selectable = true, _pressed, _selected, _wheeling;
    private double _lastWheel;

    private static readonly Dictionary<string, (Texture2D Texture, int Count)> _referenceCount = new();

    public UIElement Element => (UIElement)SceneObject;
    public Texture2D? Texture => _loadedTexture;
    public bool IsPressed => _pressed;
    public bool IsWheeling => _wheeling;
    /// <summary>Hidden by the before/after toggle: not drawn.</summary>
    public bool ImageHidden { get; set; }

    /// <summary>How many placed stickers hold the picture at a resource path (0 when it is not loaded).</summary>
    public static int ReferenceCount(string key) => _referenceCount.TryGetValue(key, out var e) ? e.Count : 0;

    /// <summary>A sticker that is not selectable ignores presses and the wheel.</summary>
    public bool Selectable
    {
        get => _selectable;
        set
        {
            _selectable = value;
            if (Translate != null) Translate.Enabled = value;
            if (Rotate != null) Rotate.Enabled = value;
            if (Scale != null) Scale.Enabled = value;
        }
    }

    /// <summary>A new sticker object below <paramref name="parent"/>, in front of the others, showing <paramref name="sticker"/>.</summary>
    public static DesignStudioStickerController Create(UIElement parent, Sticker sticker)
    {
        var e = parent.Add(new UIElement("Sticker[" + sticker.Catagory + "]") { RaycastTarget = true });
        e.AnchorMin = e.AnchorMax = Vector2.Zero;
        e.SizeDelta = new Vector2(StickerPlacement.PictureSize, StickerPlacement.PictureSize);
        e.Pivot = StickerPlacement.Anchor / StickerPlacement.PictureSize;
        var s = e.AddComponent<DesignStudioStickerController>();
        s.Translate = e.AddComponent<DragMoveGesture>();
        s.Rotate = e.AddComponent<TwistRotateGesture>();
        s.Rotate.WheelDegrees = 5f;
        s.Scale = e.AddComponent<PinchScaleGesture>();
        s.Scale.MinScale = StickerPlacement.MinScale;
        s.Scale.MaxScale = StickerPlacement.MaxScale;
        s.Scale.WheelFactor = 1.05f;
        s.Translate.Changed += s.OnGestureChanged;
        s.Rotate.Changed += s.OnGestureChanged;
        s.Scale.Changed += s.OnGestureChanged;
        s.Load(sticker);
        e.HitMask = s.IsOpaque;
        e.SetAsLastSibling();
        return s;
    }

    private void Load(Sticker sticker)
    {
        Sticker = sticker;
        _key = "Stickers/" + sticker.ImageFileName;
        if (_referenceCount.TryGetValue(_key, out var held))
        {
            _referenceCount[_key] = (held.Texture, held.Count + 1);
            _loadedTexture = held.Texture;
            return;
        }
        var t = EngineResources.LoadTexture(_key);
        if (t == null)
        {
            Log.Error("DesignStudioStickerController -> no picture " + _key);
            return;
        }
        _referenceCount[_key] = (t, 1);
        _loadedTexture = t;
    }

    /// <summary>Lets go of the picture; the last sticker holding it unloads it.</summary>
    public void Release()
    {
        var t = _loadedTexture;
        _loadedTexture = null;
        if (t == null || !_referenceCount.TryGetValue(_key, out var held)) return;
        if (held.Count <= 1)
        {
            _referenceCount.Remove(_key);
            held.Texture.Dispose();
        }
        else _referenceCount[_key] = (held.Texture, held.Count - 1);
    }

    private bool IsOpaque(Vector2 local)
    {
        var t = _loadedTexture;
        if (t == null || t.IsDisposed) return false;
        int x = (int)(local.X * t.Width / StickerPlacement.PictureSize), y = (int)(local.Y * t.Height / StickerPlacement.PictureSize);
        if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) return false;
        return t.GetPixel(x, y).a > 40;
    }

    /// <summary>Puts the sticker where a stored record says.</summary>
    public void Place(Vector3 position, Vector3 rotation, Vector3 scale)
    {
        var e = Element;
        e.AnchoredPosition = new Vector2(position.X, position.Y);
        e.RotationDegrees = rotation.Z;
        e.LocalScale = new Vector3(scale.X, scale.X, 1);
    }

    public Vector3 Position => new(Element.AnchoredPosition, 0);
    public Vector3 Rotation => new(0, 0, StickerPlacement.Wrap(Element.RotationDegrees));
    public Vector3 ScaleValue => new(Element.LocalScale.X, Element.LocalScale.X, 1);

    /// <summary>The picture as the composite draws it, or null when it has none or is hidden.</summary>
    public ForegroundItem? Draw()
    {
        var t = _loadedTexture;
        if (t == null || t.IsDisposed || ImageHidden || !SceneObject.ActiveInHierarchy) return null;
        var e = Element;
        float s = e.LocalScale.X;
        // the centre of the picture, turned about the anchor
        float a = e.RotationDegrees * MathF.PI / 180f;
        var off = (new Vector2(StickerPlacement.PictureSize / 2) - StickerPlacement.Anchor) * s;
        var centre = e.AnchoredPosition + new Vector2(off.X * MathF.Cos(a) - off.Y * MathF.Sin(a), off.X * MathF.Sin(a) + off.Y * MathF.Cos(a));
        float size = StickerPlacement.PictureSize * s;
        return new ForegroundItem(t, new PixelRect(centre.X - size / 2, centre.Y - size / 2, size, size), e.RotationDegrees);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!_selectable || _pressed) return;
        if (_wheeling) EndWheel();
        _pressed = true;
        SceneObject.SetAsLastSibling();
        _selected = true;
        DragBegin?.Invoke(this);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_pressed) return;
        _pressed = false;
        if (_selected) DragEnd?.Invoke(this);
    }

    private void OnGestureChanged()
    {
        if (_pressed || !_selectable) return;
        // A wheel turn over a sticker that is not held: the start or the continuation of a burst.
        _lastWheel = Time.RealTimeSinceStart;
        if (_wheeling) return;
        _wheeling = true;
        WheelBegin?.Invoke(this);
    }

    private void EndWheel()
    {
        _wheeling = false;
        WheelEnd?.Invoke(this);
    }

    protected override void Update()
    {
        if (_wheeling && Time.RealTimeSinceStart - _lastWheel > WheelBurstSeconds) EndWheel();
        // a release outside every element still ends the drag
        if (_pressed && !Engine.Input.Input.PointerHeld && Engine.Input.Input.Touches.Count == 0) OnPointerUp(null!);
    }

    /// <summary>Ends a wheel burst now (the studio leaving, an undo).</summary>
    public void FinishGesture()
    {
        if (_wheeling) EndWheel();
    }

    public void RemoveListeners()
    {
        DragBegin = null;
        DragEnd = null;
        WheelBegin = null;
        WheelEnd = null;
    }

    protected override void OnDestroy()
    {
        RemoveListeners();
        Release();
    }
}

/// <summary>
/// The sticker container: hands the pictures of its active stickers, back to front, to the composite's
/// foreground layer every frame, and takes them out again when it goes inactive.
/// </summary>
public sealed class DesignStudioStickerLayer : Component
{
    private readonly List<ForegroundItem> _mine = new();

    /// <summary>The composite the layer draws into (the AR view's, unless a test sets one).</summary>
    public static Func<CompositeRenderer?> Target = () => MivoGameManager.Instance?.Composite;

    public IEnumerable<DesignStudioStickerController> Stickers =>
        SceneObject.Children.Select(c => c.GetComponent<DesignStudioStickerController>()).Where(s => s != null && !s.IsDestroyed)!;

    protected override void LateUpdate() => Sync();

    public void Sync()
    {
        var composite = Target();
        if (composite == null) return;
        var list = composite.ForegroundItems;
        foreach (var f in _mine) list.Remove(f);
        _mine.Clear();
        foreach (var s in Stickers)
            if (s.Draw() is { } f) _mine.Add(f);
        list.AddRange(_mine);
    }

    protected override void OnDisable() => Clear();

    protected override void OnDestroy() => Clear();

    private void Clear()
    {
        var composite = Target();
        if (composite != null) foreach (var f in _mine) composite.ForegroundItems.Remove(f);
        _mine.Clear();
    }
}

/// <summary>One sticker of a sticker drawer: its icon (loaded while the drawer is open), a lock while locked, a ring while placed.</summary>
public sealed class DesignStudioStickerItem : DesignStudioItem
{
    public event Action<DesignStudioStickerItem>? Clicked;
    public UIElement Outline = null!;
    public Image IconImage = null!;
    public UIElement LockedIcon = null!;
    public Sticker Sticker = new();
    private bool _loaded;

    public bool Selected
    {
        get => Outline.ActiveSelf;
        set => Outline.SetActive(value);
    }

    public bool Locked => LockedIcon.ActiveSelf;

    public static UnlockableCatagoryTypes UnlockableCategory(StickerCatagoryTypes c) =>
        c == StickerCatagoryTypes.HAIR ? UnlockableCatagoryTypes.HAIR : UnlockableCatagoryTypes.ACCESSORY;

    public void Init(Sticker sticker)
    {
        Sticker = sticker;
        SceneObject.Name = "[" + sticker.Name + "]";
        UpdateLock();
    }

    private Unlockable? Record => Unlockables.GetUnlockable(Sticker.Name, Sticker.DollType, UnlockableCategory(Sticker.Catagory));

    /// <summary>Open when the store has no item for it, when it starts unlocked or when it was bought.</summary>
    public static bool IsOpen(Sticker s)
    {
        var u = Unlockables.GetUnlockable(s.Name, s.DollType, UnlockableCategory(s.Catagory));
        return u == null || u.StartsUnlocked || Unlockables.GetUnlockableIsUnlocked(s.Name, s.DollType, UnlockableCategory(s.Catagory));
    }

    public void UpdateLock() => LockedIcon.SetActive(!IsOpen(Sticker));

    public override void Show()
    {
        _loaded = true;
        UpdateLock();
        if (IconImage.Texture != null) return;
        var t = EngineResources.LoadTexture("Icons/" + Sticker.ThumbFileName);
        IconImage.Texture = t;
        IconImage.Color = t == null ? Palette.WithAlpha(Palette.White, 0) : Palette.White;
    }

    public override void Hide()
    {
        _loaded = false;
        Release(IconImage);
    }

    public bool IconLoaded => _loaded && IconImage.Texture != null;

    /// <summary>A locked sticker is offered in the store first; it is placed once the store reports it bought.</summary>
    public override void Press()
    {
        if (IsOpen(Sticker)) { Clicked?.Invoke(this); return; }
        var record = Record!;
        if (Message.GetBroadcasterInstance<UnlockableStoreItemClickedMessage>().Count == 0)
        {
            Log.Info("DesignStudioStickerItem -> " + Sticker.Name + " is locked (" + record.Cost + " coins); no store to buy it from");
            return;
        }
        Message.BroadCast(new UnlockableStoreItemClickedMessage(record, bought =>
        {
            if (!bought || IsDestroyed) return;
            UpdateLock();
            if (IsOpen(Sticker)) Clicked?.Invoke(this);
        }));
    }

    protected override void OnDestroy() => Release(IconImage);
}

/// <summary>A sticker drawer (hair or glasses): one tile per catalogue sticker of its category, those of the project's doll shown.</summary>
public sealed class DesignStudioStickersController : Component
{
    public StickerCatagoryTypes Catagory;
    public DesignStudioItemsAnimation Animation = null!;
    public DesignStudioStickerItem[] Items = Array.Empty<DesignStudioStickerItem>();
    public UIElement ContentTransform = null!;

    public void Setup() => Items = ContentTransform.GetComponentsInChildren<DesignStudioStickerItem>().ToArray();

    public void Init(DollTypes doll)
    {
        foreach (var item in Items) item.SceneObject.SetActive(item.Sticker.DollType == doll);
    }

    public DesignStudioStickerItem? Find(Sticker? s) =>
        s == null ? null : Items.FirstOrDefault(i => i.Sticker.Name == s.Name && i.Sticker.DollType == s.DollType);
}

/// <summary>The button of a sticker drawer.</summary>
public sealed class DesignStudioStickersButton : DesignStudioSelectableButton
{
    public StickerCatagoryTypes CatagoryType = StickerCatagoryTypes.ACCESSORY;
    public event Action<DesignStudioStickersButton>? Clicked;

    protected override void Awake() => ((UIElement)SceneObject).Clicked += () => Clicked?.Invoke(this);
}
