/*
 * Implements the drawers, tiles and buttons of the design studio as components on UI elements. A
 * DesignStudioItemsAnimation opens and closes a drawer and tells its tiles to load or release
 * their pictures; a drawer controller gathers the same tiles, filters them by doll and passes
 * their clicks on as its own event. A click travels from the element to the tile's Press, which
 * checks locks where there are any, then to the tile's Clicked event and on to the controller's.
 * Selection and, for makeup items, the lock are kept in the active state of the ring or lock
 * element, so those elements must be assigned before the properties are used.
 */
using System.Collections;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Glowette.Services;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.DesignStudio;

/// <summary>A tile of a drawer: loads what it shows when its drawer opens and lets go when it has closed.</summary>
public abstract class DesignStudioItem : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The ring shown while the pointer is over the tile.</summary>
    public UIElement? Hover;

    /// <summary>
    /// The component must sit on a UIElement; on another kind of scene object the cast throws.
    /// </summary>
    public UIElement Element => (UIElement)SceneObject;

    /// <summary>
    /// Called by the drawer: Show as it opens, for active tiles, and Hide once it has closed, for
    /// every collected tile. Hide can therefore reach a tile that was not shown and must cope with
    /// that.
    /// </summary>
    public abstract void Show();
    public abstract void Hide();

    public void OnPointerEnter(PointerEventData e) => Hover?.SetActive(true);
    public void OnPointerExit(PointerEventData e) => Hover?.SetActive(false);

    /// <summary>What a click on the tile does (also Enter while the pointer is over it).</summary>
    public abstract void Press();

    /// <summary>
    /// Press is abstract, so the click ends up in the concrete tile's own check or event.
    /// </summary>
    protected override void Awake() => Element.Clicked += Press;

    /// <summary>
    /// A tile that is deactivated under the pointer may get no exit event; without this its ring
    /// would still be on when the drawer opens again.
    /// </summary>
    protected override void OnDisable() => Hover?.SetActive(false);

    /// <summary>
    /// Clears the image's reference before disposing the texture, so the image is not left pointing
    /// at a disposed one. A missing image or texture is ignored, which makes repeated calls
    /// harmless. The texture is destroyed here, so use this for textures the tile loaded for
    /// itself.
    /// </summary>
    protected static void Release(Image? image)
    {
        if (image?.Texture is { } t)
        {
            image.Texture = null;
            t.Dispose();
        }
    }
}

/// <summary>A drawer: fades in when shown, fades out and goes inactive when hidden, and shows and hides its tiles.</summary>
public sealed class DesignStudioItemsAnimation : Component
{
    public const float ShowSeconds = 0.5f, HideSeconds = 0.15f;

    /// <summary>
    /// Raised as soon as opening starts, whereas HiddenEvent waits until the fade-out is over or
    /// HideNow is called.
    /// </summary>
    public event Action? ShownEvent;
    public event Action? HiddenEvent;
    public CanvasGroup CanvasGroup = null!;
    /// <summary>
    /// The state asked for, not what is on screen: it turns false when Hide starts, while the
    /// drawer is still active and fading.
    /// </summary>
    private bool _shown;
    private readonly List<Tween> _tweens = new();
    private Routine? _activeRoutine;
    private readonly List<DesignStudioItem> _items = new();

    public bool Shown => _shown;
    public IReadOnlyList<DesignStudioItem> Items => _items;

    protected override void Awake()
    {
        CanvasGroup = ((UIElement)SceneObject).GetOrAddCanvasGroup();
        CanvasGroup.Alpha = 0f;
    }

    /// <summary>Collects the tiles below the drawer (inactive ones too); run once the drawer is built.</summary>
    public void CollectItems()
    {
        // Cleared first, so collecting again replaces the list instead of doubling it. Tiles added
        // later are unknown to Show and Hide until this runs again.
        _items.Clear();
        _items.AddRange(SceneObject.GetComponentsInChildren<DesignStudioItem>());
    }

    public void Show()
    {
        if (_shown) return;
        // Must come before the loop at the end: in an inactive drawer no tile counts as active in
        // the hierarchy, so none would load its picture.
        SceneObject.SetActive(true);
        StopRoutine(_activeRoutine);
        _shown = true;
        _activeRoutine = StartRoutine(ShowRoutine());
        SceneObject.SetAsLastSibling();
        ShownEvent?.Invoke();
        // Tiles switched off for another doll are skipped, so their pictures are not loaded.
        foreach (var item in _items) if (item.SceneObject.ActiveInHierarchy) item.Show();
    }

    /// <summary>
    /// Starts the fade and returns; the drawer stays active until the fade completes. Calling it on
    /// a drawer that is hidden or already closing does nothing.
    /// </summary>
    public void Hide()
    {
        if (!_shown) return;
        StopRoutine(_activeRoutine);
        _shown = false;
        _activeRoutine = StartRoutine(HideRoutine());
    }

    /// <summary>Hidden at once, with its tiles let go (the studio leaving).</summary>
    public void HideNow()
    {
        StopRoutine(_activeRoutine);
        StopFades();
        // A drawer in the middle of fading out has _shown false but is still active, and its
        // completion callback has just been cancelled. Testing both makes sure it is still
        // deactivated and its tiles released, while a drawer that is already closed raises no
        // second HiddenEvent.
        bool was = _shown || SceneObject.ActiveSelf;
        _shown = false;
        CanvasGroup.Alpha = 0f;
        if (!was) return;
        HiddenEvent?.Invoke();
        SceneObject.SetActive(false);
        foreach (var item in _items) item.Hide();
    }

    private void StopFades()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    /// <summary>
    /// Stops a running fade-out first, so that its completion does not switch the reopened drawer
    /// off. The fade starts at the current alpha: reopened at 0.4, it goes from 0.4 to 1 over the
    /// full half second.
    /// </summary>
    private IEnumerator ShowRoutine()
    {
        StopFades();
        _tweens.Add(Tweens.Float(CanvasGroup.Alpha, 1f, ShowSeconds, a => CanvasGroup.Alpha = a, this));
        yield return WaitForEndOfFrame.Instance;
    }

    private IEnumerator HideRoutine()
    {
        StopFades();
        // The steps run in order when the fade ends: listeners hear of it while the drawer is
        // still active, then it is deactivated, and then the tiles let go of their pictures, so
        // none vanishes while visible.
        _tweens.Add(Tweens.Float(CanvasGroup.Alpha, 0f, HideSeconds, a => CanvasGroup.Alpha = a, this).OnComplete(() =>
        {
            HiddenEvent?.Invoke();
            SceneObject.SetActive(false);
            foreach (var item in _items) item.Hide();
        }));
        yield return WaitForEndOfFrame.Instance;
    }

    protected override void OnDestroy() => StopFades();
}

/// <summary>The fade of the category row.</summary>
public sealed class DesignStudioCatagoryAnimation : Component
{
    public CanvasGroup CanvasGroup = null!;
    private readonly List<Tween> _tweens = new();

    protected override void Awake() => CanvasGroup = ((UIElement)SceneObject).GetOrAddCanvasGroup();

    public bool IsShown { get; private set; } = true;

    /// <summary>
    /// With showFast the row appears at once, otherwise over half a second. Unlike a drawer, the
    /// row is not deactivated when hidden; it just becomes transparent and stops taking input.
    /// </summary>
    public void Show(bool showFast)
    {
        IsShown = true;
        Fade(1f, showFast ? 0f : 0.5f);
    }

    public void Hide()
    {
        IsShown = false;
        Fade(0f, 0.15f);
    }

    /// <summary>
    /// Input follows the target, not the current alpha, so a row that is fading out ignores clicks
    /// from the first moment. A duration of zero sets the alpha directly without a tween. Earlier
    /// fades are stopped so that two do not write the alpha at once.
    /// </summary>
    private void Fade(float to, float seconds)
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
        CanvasGroup.BlocksRaycasts = to > 0;
        CanvasGroup.Interactable = to > 0;
        if (seconds <= 0) { CanvasGroup.Alpha = to; return; }
        _tweens.Add(Tweens.Float(CanvasGroup.Alpha, to, seconds, a => CanvasGroup.Alpha = a, this));
    }
}

/// <summary>A button with a pink ring while selected and a grey tint while pressed.</summary>
public abstract class DesignStudioSelectableButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Color DownColor = new(200, 200, 200, 255);
    public UIElement Outline = null!;
    public Image? Tinted;

    /// <summary>
    /// The ring's active state is the only record of the selection, so there is no second flag to
    /// keep in step.
    /// </summary>
    public bool Selected
    {
        get => Outline.ActiveSelf;
        set => Outline.SetActive(value);
    }

    /// <summary>
    /// Release and exit both restore plain white rather than a remembered colour, so Tinted must be
    /// an image that is normally white. Exit is handled too because the pointer can leave the
    /// button before it is let go.
    /// </summary>
    public void OnPointerDown(PointerEventData e) { if (Tinted != null) Tinted.Color = DownColor; }
    public void OnPointerUp(PointerEventData e) { if (Tinted != null) Tinted.Color = Palette.White; }
    public void OnPointerExit(PointerEventData e) { if (Tinted != null) Tinted.Color = Palette.White; }
}

/// <summary>A makeup category button.</summary>
public sealed class DesignStudioCatagoryItem : DesignStudioSelectableButton
{
    public UnlockableCatagoryTypes Catagory = UnlockableCatagoryTypes.BLUSH;
    public event Action<DesignStudioCatagoryItem>? Clicked;

    /// <summary>
    /// Turns the element's plain click into an event that carries the button, so one handler can
    /// serve all categories and read Catagory from the sender.
    /// </summary>
    protected override void Awake() => ((UIElement)SceneObject).Clicked += () => Clicked?.Invoke(this);
}

/// <summary>The button that opens the presets drawer.</summary>
public sealed class DesignStudioPresetButton : DesignStudioSelectableButton
{
    public event Action<DesignStudioPresetButton>? Clicked;

    protected override void Awake() => ((UIElement)SceneObject).Clicked += () => Clicked?.Invoke(this);
}

/// <summary>The item drawer of one makeup category.</summary>
public sealed class DesignStudioItemsController : Component
{
    public event Action<DesignStudioItemsController, DesignStudioUnlockableItem>? ItemClicked;
    public UnlockableCatagoryTypes Catagory = UnlockableCatagoryTypes.BLUSH;
    public DesignStudioItemsAnimation Animation = null!;
    public DesignStudioUnlockableItem[] Items = Array.Empty<DesignStudioUnlockableItem>();
    public UIElement ContentTransform = null!;

    public bool Shown => Animation.Shown;

    /// <summary>Collects the items (inactive ones too) and passes their clicks on as the drawer's.</summary>
    public void Setup()
    {
        // Run once, after ContentTransform is set and the tiles exist. A second call would add the
        // click handlers again and report each click twice.
        Items = ContentTransform.GetComponentsInChildren<DesignStudioUnlockableItem>().ToArray();
        foreach (var item in Items)
        {
            item.Init();
            item.Clicked += i => ItemClicked?.Invoke(this, i);
        }
    }

    /// <summary>Only the items of the doll stay visible.</summary>
    public void Init(DollTypes doll)
    {
        // Call it before the drawer is shown, since Show loads pictures for the tiles that are
        // active at that moment.
        foreach (var item in Items) item.SceneObject.SetActive(item.DollType == doll);
    }

    /// <summary>
    /// Compares name, doll and category together, since a name alone need not be unique. Returns
    /// null for a null record or one that has no tile in this drawer.
    /// </summary>
    public DesignStudioUnlockableItem? Find(Unlockable? u) =>
        u == null ? null : Items.FirstOrDefault(i => i.Name == u.Name && i.DollType == u.DollType && i.CatagoryType == u.CatagoryType);
}

/// <summary>One makeup item of a drawer: its icon, a lock and price while it is locked, a ring while chosen.</summary>
public sealed class DesignStudioUnlockableItem : DesignStudioItem
{
    public Image IconImage = null!;
    public UIElement LockedIcon = null!;
    public UIElement Outline = null!;
    public Label Index = null!;
    public Label? Price;
    public UnlockableCatagoryTypes CatagoryType;
    public DollTypes DollType;
    public new string Name = "";
    public int IndexInt;
    public event Action<DesignStudioUnlockableItem>? Clicked;
    private Unlockable _unlockable = new();
    private bool _subscribed;

    public bool Selected
    {
        get => Outline.ActiveSelf;
        set => Outline.SetActive(value);
    }

    /// <summary>
    /// Read from the lock element, so it is as fresh as the last UpdateLock.
    /// </summary>
    public bool Locked => LockedIcon.ActiveSelf;

    /// <summary>
    /// Copies the catalogue record into the tile and writes the price. The lock is left alone; Init
    /// works that out when the drawer is set up.
    /// </summary>
    public void InitFromEditor(Unlockable u)
    {
        SceneObject.Name = "[" + Utils.GetDollNameByType(u.DollType) + " " + u.Name + "]";
        Name = u.Name;
        IndexInt = u.Index;
        DollType = u.DollType;
        CatagoryType = u.CatagoryType;
        _unlockable = u;
        Index.Text = "";
        Index.SetActive(false);
        if (Price != null) Price.Text = u.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// May be called repeatedly: each call refreshes the lock, but the flag keeps the message
    /// listener from being added twice.
    /// </summary>
    public void Init()
    {
        UpdateLock();
        Index.SetActive(false);
        if (_subscribed) return;
        _subscribed = true;
        Message.AddListener<UnlockableStateChangeMessage>(OnUnlockableStateChangeMessage);
    }

    /// <summary>
    /// The null check covers a tile enabled before its label has been assigned. The label shows the
    /// index counted from one, so index 0 reads 1.
    /// </summary>
    protected override void OnEnable() { if (Index != null) Index.Text = (IndexInt + 1).ToString(System.Globalization.CultureInfo.InvariantCulture); }

    private static bool IsOpen(Unlockable? u, string name, DollTypes doll, UnlockableCatagoryTypes cat) =>
        u != null && (u.StartsUnlocked || Unlockables.GetUnlockableIsUnlocked(name, doll, cat));

    /// <summary>
    /// Shows the lock and the price chip together or hides both. An item missing from the catalogue
    /// appears unlocked here, though Press still refuses it.
    /// </summary>
    private void UpdateLock()
    {
        var record = Unlockables.GetUnlockable(Name, DollType, CatagoryType);
        bool locked = record != null && !IsOpen(record, Name, DollType, CatagoryType);
        LockedIcon.SetActive(locked);
        Price?.Parent?.SetActive(locked);
    }

    private void OnUnlockableStateChangeMessage(UnlockableStateChangeMessage message)
    {
        // Compares the name alone. A match from another doll or category costs just a needless
        // refresh, because UpdateLock looks the item up by all three keys.
        if (message.Unlockable?.Name == Name) UpdateLock();
    }

    public override void Show()
    {
        if (string.IsNullOrEmpty(_unlockable.IconFileName)) return;
        try
        {
            // A picture left from an earlier opening is kept. Loading over it would drop the old
            // texture without disposing it.
            if (IconImage.Texture != null) return;
            var t = EngineResources.LoadTexture("Icons/" + _unlockable.IconFileName);
            if (t == null) Log.Error("DesignStudioUnlockableItem -> Couldn't load texture : " + _unlockable.IconFileName);
            IconImage.Texture = t;
            IconImage.Color = t == null ? Palette.WithAlpha(Palette.White, 0) : Palette.White;
        }
        catch (Exception e)
        {
            Log.Error("DesignStudioUnlockableItem -> " + e.Message);
        }
    }

    public override void Hide() => Release(IconImage);

    /// <summary>A locked item is offered in the store first; it is chosen once the store reports it bought.</summary>
    public override void Press()
    {
        // Looks the record up again at each click instead of trusting the lock icon, so a change
        // since the last refresh counts.
        var record = Unlockables.GetUnlockable(Name, DollType, CatagoryType);
        if (record == null) { Log.Warning("DesignStudioUnlockableItem -> " + Name + " is not in the catalogue"); return; }
        if (IsOpen(record, Name, DollType, CatagoryType)) { Clicked?.Invoke(this); return; }
        // With no listener nobody would answer the offer, so the click ends in a log line.
        if (Message.GetBroadcasterInstance<UnlockableStoreItemClickedMessage>().Count == 0)
        {
            Log.Info("DesignStudioUnlockableItem -> " + Name + " is locked (" + record.Cost + " coins); no store to buy it from");
            return;
        }
        Message.BroadCast(new UnlockableStoreItemClickedMessage(record, bought =>
        {
            // The store answers later through this callback, by which time the purchase may have
            // been declined or the tile destroyed; in both cases nothing is chosen.
            if (!bought || IsDestroyed) return;
            UpdateLock();
            Clicked?.Invoke(this);
        }));
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Message.RemoveListener<UnlockableStateChangeMessage>(OnUnlockableStateChangeMessage);
        Release(IconImage);
    }
}

/// <summary>The colour row: a fixed number of swatches.</summary>
public sealed class DesignStudioColorsController : Component
{
    public DesignStudioColorItem[] ColorItems = Array.Empty<DesignStudioColorItem>();

    /// <summary>
    /// Fills the swatches from the left and hides the rest: with 3 colours and 8 swatches, 0 to 2
    /// are shown and 3 to 7 are switched off and deselected. Colours beyond the last swatch are
    /// left out. A name that matches none of them leaves nothing selected.
    /// </summary>
    public void Show(MivoColor[] colors, string? colorName)
    {
        for (int i = 0; i < ColorItems.Length; i++)
        {
            var swatch = ColorItems[i];
            swatch.Index = i;
            bool shown = i < colors.Length;
            swatch.SceneObject.SetActive(shown);
            swatch.Shown = shown;
            if (shown) swatch.Init(colors[i]);
            swatch.Selected = shown && !string.IsNullOrEmpty(colorName) && swatch.MivoColor?.Name == colorName;
        }
        // Without a name the first colour counts as chosen, provided there is at least one.
        if (string.IsNullOrEmpty(colorName) && ColorItems.Length > 0 && colors.Length > 0) ColorItems[0].Selected = true;
    }

    /// <summary>
    /// Hidden swatches keep the colour they had before, so the Shown test stops a stale one from
    /// matching.
    /// </summary>
    public DesignStudioColorItem? Find(MivoColor? c) =>
        c == null ? null : ColorItems.FirstOrDefault(s => s.Shown && s.MivoColor is { } m && m.Name == c.Name && m.DollType == c.DollType && m.CatagoryType == c.CatagoryType);

    public void DeselectAll()
    {
        foreach (var s in ColorItems) s.Selected = false;
    }
}

/// <summary>One colour swatch: a tinted disc, or the colour's own swatch picture.</summary>
public sealed class DesignStudioColorItem : DesignStudioItem
{
    public Image BaseImage = null!;
    public Image Image = null!;
    public UIElement Outline = null!;
    public MivoColor? MivoColor;
    public bool Shown { get; set; }
    public int Index { get; set; }
    public event Action<DesignStudioColorItem>? Clicked;

    public bool Selected
    {
        get => Outline.ActiveSelf;
        set => Outline.SetActive(value);
    }

    public Color Color
    {
        get => BaseImage.Color;
        set => BaseImage.Color = value;
    }

    public void Init(MivoColor c)
    {
        // Skips the work when the same colour object is set again and its picture, if it has one,
        // is loaded. If loading failed before, the texture is still null and it is tried again.
        if (ReferenceEquals(MivoColor, c) && (string.IsNullOrEmpty(c.IconFileName) || Image.Texture != null)) return;
        MivoColor = c;
        Release(Image);
        if (string.IsNullOrEmpty(c.IconFileName))
        {
            Image.SetActive(false);
            Color = ToColor(c.Color);
            return;
        }
        // The base turns white so that no earlier tint shows around or through the picture. If the
        // picture cannot be loaded, the plain colour is used after all.
        Color = Palette.White;
        var t = EngineResources.LoadTexture("Icons/" + c.IconFileName);
        if (t == null)
        {
            Log.Error("DesignStudioColorItem -> error loading : " + c.IconFileName);
            Image.SetActive(false);
            Color = ToColor(c.Color);
            return;
        }
        Image.Texture = t;
        Image.SetActive(true);
    }

    /// <summary>
    /// Opening and closing the drawer changes nothing here: Init loads the picture, and it is
    /// released when another colour takes the swatch or the swatch is destroyed.
    /// </summary>
    public override void Show() { }
    public override void Hide() { }
    public override void Press() => Clicked?.Invoke(this);

    private static Color ToColor(RgbaColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    protected override void OnDestroy() => Release(Image);
}

/// <summary>One preset of the presets drawer.</summary>
public sealed class DesignStudioPresetItem : DesignStudioItem
{
    public Image Image = null!;
    public UIElement LockedIcon = null!;
    public UIElement Outline = null!;
    public DollTypes DollType;
    public new string Name = "";
    public Preset Preset = new();
    private Tween? _activeTween;
    /// <summary>
    /// Holds the result of the last Show. It is passed back into ComputeLocked as the previous
    /// value, and Press relies on it.
    /// </summary>
    private bool _locked;
    public event Action<DesignStudioPresetItem>? Clicked;

    public bool Selected
    {
        get => Outline.ActiveSelf;
        set => Outline.SetActive(value);
    }

    public bool Locked => _locked;

    public void InitFromEditor(Preset preset)
    {
        SceneObject.Name = "[" + Utils.GetDollNameByType(preset.DollType) + " " + preset.Name + "]";
        Name = preset.Name;
        DollType = preset.DollType;
        Preset = preset;
    }

    public override void Show()
    {
        // Cancels a release still pending from Hide, so a drawer reopened within half a second
        // keeps its picture instead of losing it while visible.
        _activeTween?.Kill();
        _activeTween = null;
        if (Image.Texture == null)
        {
            var t = EngineResources.LoadTexture("Icons/" + Preset.IconFileName);
            Image.Texture = t;
            Image.Color = t == null ? Palette.WithAlpha(Palette.White, 0) : Palette.White;
        }
        _locked = ComputeLocked(Preset, _locked);
        LockedIcon.SetActive(_locked);
    }

    /// <summary>Locked while any of its items is still locked in the store.</summary>
    public static bool ComputeLocked(Preset preset, bool previous) => PresetLook.IsLocked(preset, previous);

    /// <summary>
    /// Releases the picture half a second later, in real time, rather than at once. A second Hide
    /// restarts the wait instead of queuing another release.
    /// </summary>
    public override void Hide()
    {
        _activeTween?.Kill();
        _activeTween = Tweens.DelayedCall(0.5f, () => { _activeTween = null; Release(Image); }, realTime: true, target: this);
    }

    public override void Press()
    {
        // A locked preset ignores the click; unlike a locked makeup item it is not offered in the
        // store.
        if (!_locked) Clicked?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        // Stops the pending release before doing it directly, so the delayed call does not run on
        // a destroyed tile.
        _activeTween?.Kill();
        Release(Image);
    }
}

/// <summary>The presets drawer.</summary>
public sealed class DesignStudioPresetsController : Component
{
    public event Action<DesignStudioPresetsController, DesignStudioPresetItem>? ItemClicked;
    public DesignStudioItemsAnimation Animation = null!;
    public DesignStudioPresetItem[] Items = Array.Empty<DesignStudioPresetItem>();
    public UIElement ContentTransform = null!;

    /// <summary>
    /// Run once, after the tiles are in the list, for the same reason as the makeup drawer: each
    /// call adds another click handler.
    /// </summary>
    public void Setup()
    {
        Items = ContentTransform.GetComponentsInChildren<DesignStudioPresetItem>().ToArray();
        foreach (var item in Items) item.Clicked += i => ItemClicked?.Invoke(this, i);
    }

    /// <summary>
    /// Leaves just the presets of this doll active; do it before the drawer is shown, because
    /// inactive tiles get neither a picture nor a lock check.
    /// </summary>
    public void Init(DollTypes doll)
    {
        foreach (var item in Items) item.SceneObject.SetActive(item.DollType == doll);
    }
}
