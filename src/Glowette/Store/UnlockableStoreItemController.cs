/*
 * Shows one catalogue item as a store tile and keeps its locked or unlocked look up to date. Build
 * makes the view, InitFromEditor gives it the item, and Start reads the unlocked state and begins
 * to listen for changes. From then on a matching message makes the tile read its state again and
 * redraw. The item's own icon is loaded while the tile is enabled and freed when it is disabled;
 * without one, the tile shows a shared category picture that it does not own.
 */
using System.Globalization;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Store;

/// <summary>
/// An item tile of the store: the item's picture, its name, and its price with a lock or the
/// "unlocked" badge. A tap on a locked tile offers the item in the purchase dialog.
/// </summary>
public class UnlockableStoreItemController : Component
{
    public new string Name = "";
    public DollTypes DollType = DollTypes.UNKOWN;
    public UnlockableCatagoryTypes CatagoryType = UnlockableCatagoryTypes.UNKOWN;
    public Label Label = null!;
    public UIElement LockImage = null!;
    public Image UnlockableImage = null!;
    public UIElement CoinsImage = null!;
    public Label CoinsLabel = null!;
    public UIElement UnlockedAchievementImage = null!;
    /// <summary>
    /// The item's own icon, loaded by OnEnable and disposed by ReleasePicture; null while the
    /// category picture is in use.
    /// </summary>
    public Texture2D? MakeUpTexture;
    /// <summary>The category pictures for unlocked and locked tiles without an icon of their own (shared).</summary>
    public IReadOnlyDictionary<UnlockableCatagoryTypes, Texture2D?> CatagoryUnlockedTextures = new Dictionary<UnlockableCatagoryTypes, Texture2D?>();
    /// <summary>
    /// Both sets start empty, so a tile that is given none finds no category picture and the lookup
    /// yields null.
    /// </summary>
    public IReadOnlyDictionary<UnlockableCatagoryTypes, Texture2D?> CatagoryLockedTextures = new Dictionary<UnlockableCatagoryTypes, Texture2D?>();

    private bool _inited;
    /// <summary>
    /// True while MakeUpTexture holds an icon this tile loaded itself. It keeps category pictures
    /// from replacing the icon and tells ReleasePicture that there is something to dispose.
    /// </summary>
    private bool _loadedCustomTexture;
    /// <summary>
    /// Set when Start has subscribed, so that OnDestroy does not remove a listener that was never
    /// added.
    /// </summary>
    private bool _listening;
    private Unlockable? _unlockable;
    /// <summary>
    /// Cached result of ReadUnlocked; false until Init has run, even for an item that is already
    /// unlocked.
    /// </summary>
    private bool _unlocked;

    public Unlockable? Unlockable => _unlockable;
    public bool IsUnlocked => _unlocked;

    private UIElement Element => (UIElement)SceneObject;

    protected override void Awake() => Element.Clicked += OnTapped;

    /// <summary>
    /// Copies the item's identity into the public fields, which the controller filters by. The
    /// picture starts as the locked one; Init corrects it once the real state is read.
    /// </summary>
    public void InitFromEditor(Unlockable unlockable)
    {
        _unlockable = unlockable;
        Name = unlockable.Name;
        DollType = unlockable.DollType;
        CatagoryType = unlockable.CatagoryType;
        if (CatagoryType != UnlockableCatagoryTypes.UNKOWN && !_loadedCustomTexture)
        {
            CatagoryLockedTextures.TryGetValue(CatagoryType, out var locked);
            StoreUi.SetPicture(UnlockableImage, locked);
        }
        Label.Text = unlockable.Name;
        CoinsLabel.Text = unlockable.Cost.ToString(CultureInfo.InvariantCulture);
    }

    public void Init()
    {
        _unlocked = ReadUnlocked();
        SetLockedState(_unlocked);
        _inited = true;
    }

    protected override void Start()
    {
        // An explicit Init call before Start is respected and the state is not read a second time.
        if (!_inited) Init();
        Message.AddListener<UnlockableStateChangeMessage>(OnUnlockableStateChangeMessage);
        _listening = true;
    }

    /// <summary>
    /// A tile without an item counts as locked.
    /// </summary>
    private bool ReadUnlocked() => _unlockable != null && Unlockables.IsUsable(_unlockable);

    /// <summary>
    /// Switches between the price with its lock and the badge. The category picture follows the
    /// _unlocked field and not the argument, so the field has to be set before the call, as Init
    /// and the message handler do.
    /// </summary>
    public void SetLockedState(bool unlocked)
    {
        LockImage.SetActive(!unlocked);
        CoinsImage.SetActive(!unlocked);
        CoinsLabel.SetActive(!unlocked);
        UnlockedAchievementImage.SetActive(unlocked);
        CoinsLabel.Text = (_unlockable?.Cost ?? 0).ToString(CultureInfo.InvariantCulture);
        Label.Text = _unlockable?.Name ?? Name;
        if (!_loadedCustomTexture) ShowCategoryPicture();
    }

    private void OnUnlockableStateChangeMessage(UnlockableStateChangeMessage message)
    {
        if (_unlockable == null || message.Unlockable == null) return;
        var other = message.Unlockable;
        // Matches by name, doll and category and not by reference, so another object describing
        // the same item also counts.
        if (other.Name != Name || other.DollType != DollType || other.CatagoryType != CatagoryType) return;
        // The message only says that something changed; the new state is read from Unlockables.
        _unlocked = ReadUnlocked();
        SetLockedState(_unlocked);
    }

    public void OnTapped()
    {
        // Does nothing without an item or when it is already usable; otherwise it only announces
        // the tap and changes no state here.
        if (_unlockable == null) return;
        // A tile that has not started yet (it was hidden) knows its state only from the store.
        if (_unlocked || ReadUnlocked()) return;
        Message.BroadCast(new UnlockableStoreItemClickedMessage(_unlockable, null));
    }

    protected override void OnEnable()
    {
        if (_unlockable != null && !string.IsNullOrEmpty(_unlockable.IconFileName) && !_loadedCustomTexture)
        {
            MakeUpTexture = StoreArt.Load("Icons/" + _unlockable.IconFileName);
            // Stays false when the icon could not be loaded, so the category picture is shown and
            // the next enable tries again.
            _loadedCustomTexture = MakeUpTexture != null;
            if (MakeUpTexture == null) Log.Warning("UnlockableStoreItemController -> no icon Icons/" + _unlockable.IconFileName);
        }
        if (MakeUpTexture != null) StoreUi.SetPicture(UnlockableImage, MakeUpTexture);
        else ShowCategoryPicture();
    }

    protected override void OnDisable() => ReleasePicture();

    private void ShowCategoryPicture()
    {
        var set = _unlocked ? CatagoryUnlockedTextures : CatagoryLockedTextures;
        // A missing category leaves tex null, and the picture is then cleared instead of keeping
        // an old one.
        set.TryGetValue(CatagoryType, out var tex);
        StoreUi.SetPicture(UnlockableImage, tex);
    }

    private void ReleasePicture()
    {
        // Shared category pictures must survive, since other tiles may be showing them; only an
        // icon loaded by this tile goes further.
        if (!_loadedCustomTexture) return;
        // Taken off the image before disposal, so the image does not keep a freed texture.
        StoreUi.SetPicture(UnlockableImage, null);
        MakeUpTexture?.Dispose();
        MakeUpTexture = null;
        _loadedCustomTexture = false;
    }

    protected override void OnDestroy()
    {
        Element.Clicked -= OnTapped;
        if (_listening) Message.RemoveListener<UnlockableStateChangeMessage>(OnUnlockableStateChangeMessage);
        _listening = false;
        // Frees an icon that is still loaded; after OnDisable has done so, the flag makes this a
        // no-op.
        ReleasePicture();
    }

    /// <summary>The tile's view: the picture on a white card, the name, and the price or the badge.</summary>
    public static UnlockableStoreItemController Build(UIElement parent, string name, StoreArtSet art)
    {
        // The size has to agree with the cell size of the item grid in StoreScreenView.
        var tile = parent.Add(new Button(name)).WithSize(304, 400);
        tile.Color = Color.White;
        tile.CornerRadius = Theme.TileRadius;
        tile.Shadow = Theme.TileShadow;
        var well = tile.Add(new Image("PictureWell")).Place(20, 20, 264, 232);
        well.Color = Palette.BlushWhite;
        well.CornerRadius = 22;
        well.RaycastTarget = false;
        // A square centred in the 264-wide well: (264 - 232) / 2 = 16 on either side.
        var picture = StoreUi.Picture(well, "UnlockableImage").Place(16, 0, 232, 232);
        picture.ScaleMode = ImageScaleMode.PreserveAspect;
        var label = StoreUi.Text(tile, "Label", "", TextStyle.Heading).Place(16, 262, 272, 56);
        label.FontSize = 34;
        label.Wrap = false;
        label.Color = Palette.Ink;

        // The price: a coin and the cost, or the badge once unlocked.
        var coin = StoreUi.Picture(tile, "CoinsImage", art.Coin).Place(84, 326, 56, 56);
        coin.ScaleMode = ImageScaleMode.PreserveAspect;
        var cost = StoreUi.Text(tile, "CoinsLabel", "0", TextStyle.Button, Alignment.Left).Place(150, 322, 120, 64);
        cost.Color = Palette.Berry;
        // Groups badge and caption so that one SetActive switches both. It takes the same strip as
        // the price, which works because SetLockedState shows one or the other.
        var unlocked = tile.Add(new UIElement("UnlockedAchievementImage") { RaycastTarget = false }).Place(32, 322, 240, 64);
        var badge = StoreUi.Picture(unlocked, "Badge", art.Unlocked).Place(0, 4, 56, 56);
        badge.ScaleMode = ImageScaleMode.PreserveAspect;
        var unlockedText = StoreUi.Text(unlocked, "UnlockedLabel", "Unlocked", TextStyle.Heading, Alignment.Left).Place(66, 0, 174, 64);
        unlockedText.FontSize = 34;
        unlockedText.Color = Palette.Mint;

        // The lock sits on the picture's corner.
        var lockDisc = tile.Add(new Image("LockImage")).Place(212, 28, 64, 64);
        lockDisc.Circle = true;
        lockDisc.SetGradient(Palette.GlowPink, Palette.Berry);
        lockDisc.RaycastTarget = false;
        StoreUi.Picture(lockDisc, "Lock", art.Lock).Place(12, 12, 40, 40).ScaleMode = ImageScaleMode.PreserveAspect;

        // The references are filled in before the component is attached; InitFromEditor and
        // SetLockedState use them without null checks. The item itself is still to be supplied
        // through InitFromEditor.
        return tile.AddComponent(new UnlockableStoreItemController
        {
            Label = label,
            LockImage = lockDisc,
            UnlockableImage = picture,
            CoinsImage = coin,
            CoinsLabel = cost,
            UnlockedAchievementImage = unlocked,
        });
    }
}
