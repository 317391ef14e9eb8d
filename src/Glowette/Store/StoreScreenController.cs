/*
 * Runs the store page: it decides which doll, category and tab are shown and loads the large
 * picture for them. Create builds the view, fills the lists and attaches the controller; Init then
 * collects the tiles, and Show resets the page for a visit. Clicks change the level, doll index or
 * category and raise _updateNeeded, and the next Update sets the tiles' visibility to match
 * through UpdateTiles. The controller loads and disposes the large picture itself, one at a time,
 * while the art shared by the tiles lives until OnDestroy.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Store;

/// <summary>
/// The store: a doll level (a doll's portrait with previous and next arrows, and her category
/// tiles) and an item level (that doll's items of one category, the arrows stepping through the
/// categories), a coin-earning tab with the achievement list, and the coin balance. Back and Esc
/// step from the item level to the doll level, and from there out of the store.
/// </summary>
public class StoreScreenController : ScreenController
{
    public enum StoreLevel
    {
        GIRLS = 0,
        UNLOCKABLES = 1,
    }

    public StoreScreenView View = null!;
    /// <summary>The dolls in arrow order (enum order: the last doll's value is its index).</summary>
    public List<DollTypes> Avatars = new() { DollTypes.Orvia, DollTypes.Belsa, DollTypes.Cadri, DollTypes.Fenji, DollTypes.Jorra, DollTypes.Kelbi };

    /// <summary>
    /// Copied from Avatars[_currentDollIndex] by ForceLevel and Step at the doll level. The item
    /// level leaves it alone, so stepping through the categories stays with the same doll.
    /// </summary>
    public DollTypes SelectedDoll;
    private DollTypes _prevDoll = DollTypes.UNKOWN;
    /// <summary>
    /// UNKOWN means that no category is chosen. UpdateTiles goes by this field and not by _level,
    /// so the two have to change together.
    /// </summary>
    private UnlockableCatagoryTypes _selectedCatagoryType = UnlockableCatagoryTypes.UNKOWN;
    /// <summary>
    /// In ascending order of cost once Init has run; HasItems also searches it to learn which
    /// categories have items.
    /// </summary>
    private readonly List<UnlockableStoreItemController> _unlockableStoreItems = new();
    private readonly List<CatagoryStoreItemController> _catagoryStoreItems = new();
    /// <summary>
    /// Index into Avatars, kept from 0 to Count - 1 by Show and Step.
    /// </summary>
    private int _currentDollIndex;
    /// <summary>
    /// Raised by whatever changes the level, doll or category, so several changes before the next
    /// Update cost a single pass over the tiles.
    /// </summary>
    private bool _updateNeeded;
    private StoreLevel _level = StoreLevel.GIRLS;
    private StoreTabButton _unlockablesTab = null!;
    private StoreTabButton _achievementTab = null!;
    /// <summary>
    /// The portrait or category icon now in View.AvatarImage; owned here and null once released.
    /// </summary>
    private Texture2D? _avatarTexture;
    /// <summary>The pictures the tiles and rows share; the page owns them.</summary>
    public StoreArtSet? Art;

    public StoreLevel Level => _level;
    public UnlockableCatagoryTypes SelectedCatagory => _selectedCatagoryType;
    public IReadOnlyList<UnlockableStoreItemController> ItemTiles => _unlockableStoreItems;
    public IReadOnlyList<CatagoryStoreItemController> CatagoryTiles => _catagoryStoreItems;
    public bool ShowsAchievements => View.AchievementScrollView.ActiveSelf;

    /// <summary>
    /// Needs the tiles to be under View.Root already, since it collects them from there once and
    /// the rest of the class works on these lists.
    /// </summary>
    public override void Init()
    {
        Lifetime.Listen<ShowStoreScreenMessage>(OnShowStoreScreenMessage);
        _unlockablesTab = View.UnlockablesButton.GetComponent<StoreTabButton>()!;
        _achievementTab = View.AchievementButton.GetComponent<StoreTabButton>()!;
        _unlockableStoreItems.Clear();
        _unlockableStoreItems.AddRange(View.Root.GetComponentsInChildren<UnlockableStoreItemController>());
        _catagoryStoreItems.Clear();
        _catagoryStoreItems.AddRange(View.Root.GetComponentsInChildren<CatagoryStoreItemController>());
        // Stable: items of one cost keep their catalogue order.
        var sorted = _unlockableStoreItems.OrderBy(t => t.Unlockable?.Cost ?? 0).ToList();
        _unlockableStoreItems.Clear();
        _unlockableStoreItems.AddRange(sorted);
        // Sorting the list does not move the tiles in the scene; the sibling index carries the
        // order over. Costs 50, 0, 50 become 0, 50, 50, at indices 0, 1 and 2.
        for (int i = 0; i < sorted.Count; i++) sorted[i].SceneObject.SetSiblingIndex(i);
        // Hidden until UpdateTiles picks the ones to show. An item tile loads its own icon when
        // enabled and frees it when disabled, so hidden tiles hold none.
        foreach (var t in sorted) t.SceneObject.SetActive(false);
        ShowUnlockablesList();
    }

    private void OnShowStoreScreenMessage(ShowStoreScreenMessage _) => MakeScreenVisible();

    /// <summary>
    /// Resumes at the doll selected last elsewhere in the app; a doll that is not in Avatars gives
    /// index -1 and falls back to the first one.
    /// </summary>
    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        var doll = Globals.Instance.LastSelectedDoll;
        int index = Avatars.IndexOf(doll);
        _currentDollIndex = index >= 0 ? index : 0;
        // Each visit starts on the unlockables tab at the doll level, with that doll's portrait and name.
        _unlockablesTab.Select();
        _achievementTab.Deselect();
        ShowUnlockablesList();
        // ForceLevel and not ChangeLevel: the level is often GIRLS already, and ChangeLevel would
        // then return without loading the portrait or resetting the category. The doll index must
        // be set before this call.
        ForceLevel(StoreLevel.GIRLS);
        // Run at once instead of waiting for Update, so the page does not appear with the tiles of
        // the last visit.
        UpdateTiles();
    }

    protected override void ShowReady() => Analytics.LogEvent("Store_opened");

    /// <summary>
    /// The portrait is not kept while the page is hidden; the next Show loads it again through
    /// ForceLevel.
    /// </summary>
    protected override void HideReady() => ReleaseAvatar();

    public override void RemovedFromStack() => ReleaseAvatar();

    /// <summary>
    /// Relies on Init having found the tabs and category tiles. Each On call pairs a subscription
    /// with the matching removal, so both must name the same handler.
    /// </summary>
    protected override void Attach(Subscriptions subscriptions)
    {
        subscriptions
            .Click(View.BackButton, OnBackButtonClicked)
            .Click(View.NextAvatarButton, OnNextClicked)
            .Click(View.PreviousAvatarButton, OnPreviousClicked)
            .On(() => _achievementTab.onClick += OnAchievementTabClicked, () => _achievementTab.onClick -= OnAchievementTabClicked)
            .On(() => _unlockablesTab.onClick += OnUnlockablesTabClicked, () => _unlockablesTab.onClick -= OnUnlockablesTabClicked);
        foreach (var tile in _catagoryStoreItems)
        {
            var t = tile;
            subscriptions.On(() => t.Clicked += OnCatagoryClicked, () => t.Clicked -= OnCatagoryClicked);
        }
    }

    /// <summary>Esc is the back button: the item level steps back to the doll level.</summary>
    public override void OnBackKey() => OnBackButtonClicked();

    public void ChangeLevel(StoreLevel level)
    {
        if (level == _level) return;
        ForceLevel(level);
    }

    /// <summary>
    /// Applies a level even when it is the current one. For UNLOCKABLES the caller must have set
    /// the category first, because the caption is made from it.
    /// </summary>
    private void ForceLevel(StoreLevel level)
    {
        _updateNeeded = true;
        _level = level;
        if (level == StoreLevel.UNLOCKABLES)
        {
            View.DollLabel.SetActive(true);
            View.DollLabel.Text = ItemCaption();
            View.UnlockablesButtonContainer.SetActive(false);
            View.AchievementButtonContainer.SetActive(false);
            View.LayoutItemLevel();
        }
        else
        {
            // Clearing the category is what makes UpdateTiles go back to the category tiles.
            _selectedCatagoryType = UnlockableCatagoryTypes.UNKOWN;
            SelectedDoll = Avatars[_currentDollIndex];
            ShowAvatar(SelectedDoll);
            View.UnlockablesButtonContainer.SetActive(true);
            View.AchievementButtonContainer.SetActive(true);
            View.DollLabel.Text = Utils.GetDollNameByType(SelectedDoll);
            View.DollLabel.SetActive(true);
            View.LayoutDollLevel();
        }
    }

    private string ItemCaption() => Utils.GetDollNameByType(SelectedDoll) + " - " + Utils.GetCatagoryNameByType(_selectedCatagoryType);

    private void OnCatagoryClicked(CatagoryStoreItemController tile)
    {
        // Ignores a click that arrives after the page has already gone to the item level, and
        // tiles without a category.
        if (_level != StoreLevel.GIRLS || tile.CatagoryType == UnlockableCatagoryTypes.UNKOWN) return;
        _selectedCatagoryType = tile.CatagoryType;
        _updateNeeded = true;
        ChangeLevel(StoreLevel.UNLOCKABLES);
        // Follows ChangeLevel, which changes the layout but leaves the doll's portrait in place at
        // the item level.
        ShowCatagoryIcon(_selectedCatagoryType);
    }

    private void OnNextClicked() => Step(+1);

    private void OnPreviousClicked() => Step(-1);

    /// <summary>
    /// The arrows serve both levels: they change the category at the item level and the doll at the
    /// doll level. The level itself stays the same, so caption and picture are updated here and not
    /// by ForceLevel.
    /// </summary>
    private void Step(int direction)
    {
        if (_level == StoreLevel.UNLOCKABLES)
        {
            _selectedCatagoryType = NextCatagory(_selectedCatagoryType, direction);
            View.DollLabel.SetActive(true);
            View.DollLabel.Text = ItemCaption();
            ShowCatagoryIcon(_selectedCatagoryType);
            Analytics.LogEvent("Store", "CatagorySelected", _selectedCatagoryType.ToString());
        }
        else
        {
            int n = Avatars.Count;
            // C#'s % keeps the sign of the left operand, hence the added n. With six dolls, going
            // back from 0 gives -1 % 6 = -1, then (-1 + 6) % 6 = 5; going on from 5 gives 0.
            _currentDollIndex = ((_currentDollIndex + direction) % n + n) % n;
            SelectedDoll = Avatars[_currentDollIndex];
            ShowAvatar(SelectedDoll);
            Analytics.LogEvent("Store", "DollSelected", SelectedDoll.ToString());
            View.DollLabel.Text = Utils.GetDollNameByType(SelectedDoll);
            View.DollLabel.SetActive(true);
        }
        _updateNeeded = true;
    }

    /// <summary>The category after (or before) <paramref name="current"/>, wrapping round; eye brow and foundation have no items and are skipped.</summary>
    public static UnlockableCatagoryTypes NextCatagory(UnlockableCatagoryTypes current, int direction)
    {
        int c = (int)current;
        // Moves at least once, then goes on while it stands on a skipped category. The wrap
        // happens inside the loop, so a value reached by wrapping is tested too. Zero counts as a
        // step back.
        do
        {
            c += direction > 0 ? 1 : -1;
            if (c > (int)UnlockableCatagoryTypes.HAIR) c = 0;
            if (c < 0) c = (int)UnlockableCatagoryTypes.HAIR;
        }
        while (c is (int)UnlockableCatagoryTypes.EYE_BROW or (int)UnlockableCatagoryTypes.FOUNDATION);
        return (UnlockableCatagoryTypes)c;
    }

    private void OnBackButtonClicked()
    {
        if (_level == StoreLevel.UNLOCKABLES) ChangeLevel(StoreLevel.GIRLS);
        else Message.BroadCast(new BackButtonClickedMessage());
    }

    /// <summary>
    /// The clicked tab has already selected and tinted itself; the other one has to be deselected
    /// here. The level needs no change, as the tabs are hidden at the item level.
    /// </summary>
    private void OnAchievementTabClicked()
    {
        Analytics.LogEvent("Store", "ButtonClick", "Earn_Coins");
        _unlockablesTab.Deselect();
        View.UnlockablesPanel.SetActive(false);
        View.AchievementScrollView.SetActive(true);
        View.AchievementScrollView.StopMovement();
    }

    private void OnUnlockablesTabClicked()
    {
        Analytics.LogEvent("Store", "ButtonClick", "Unlockables");
        _achievementTab.Deselect();
        ShowUnlockablesList();
        // Reset here as well as in ForceLevel, because ChangeLevel returns early when the level is
        // already GIRLS.
        _selectedCatagoryType = UnlockableCatagoryTypes.UNKOWN;
        _updateNeeded = true;
        ChangeLevel(StoreLevel.GIRLS);
    }

    private void ShowUnlockablesList()
    {
        View.UnlockablesPanel.SetActive(true);
        View.AchievementScrollView.SetActive(false);
    }

    protected override void Update()
    {
        if (_updateNeeded) UpdateTiles();
    }

    /// <summary>Shows the tiles of the current level: the category tiles, or the chosen doll's items of the chosen category.</summary>
    private void UpdateTiles()
    {
        _updateNeeded = false;
        if (_selectedCatagoryType == UnlockableCatagoryTypes.UNKOWN)
        {
            foreach (var t in _unlockableStoreItems) t.SceneObject.SetActive(false);
            // HasItems looks through the items of all dolls, so the same category tiles appear
            // whichever doll is selected.
            foreach (var t in _catagoryStoreItems) t.SceneObject.SetActive(HasItems(t.CatagoryType));
            View.UnlockablesScrollView.SetActive(false);
            View.CatagoryGrid.SetActive(true);
            return;
        }
        _prevDoll = SelectedDoll;
        foreach (var t in _unlockableStoreItems)
            t.SceneObject.SetActive(t.DollType == _prevDoll && t.CatagoryType == _selectedCatagoryType);
        View.CatagoryGrid.SetActive(false);
        View.UnlockablesScrollView.SetActive(true);
        // The scroll view is reused for each category, so movement and position left from the
        // previous list are cleared.
        View.UnlockablesScrollView.StopMovement();
        View.UnlockablesScrollView.VerticalNormalizedPosition = 1f;
        foreach (var t in _catagoryStoreItems) t.SceneObject.SetActive(false);
    }

    // A category without a single item in the catalogue (eye brows) gets no tile: it could only open an empty list.
    private bool HasItems(UnlockableCatagoryTypes type) => _unlockableStoreItems.Any(t => t.CatagoryType == type);

    private void ShowAvatar(DollTypes doll)
    {
        // Frees the old picture before loading, so two large textures are not held at the same
        // time.
        ReleaseAvatar();
        // The store's portrait card, or the round avatar where there is none.
        _avatarTexture = StoreArt.Load(StoreArt.PortraitPath(doll)) ?? StoreArt.Load(StoreArt.AvatarPath(doll));
        StoreUi.SetPicture(View.AvatarImage, _avatarTexture);
    }

    private void ShowCatagoryIcon(UnlockableCatagoryTypes type)
    {
        ReleaseAvatar();
        _avatarTexture = StoreArt.Load(StoreArt.CatagoryIconPath(type));
        StoreUi.SetPicture(View.AvatarImage, _avatarTexture);
    }

    private void ReleaseAvatar()
    {
        // The image lets go of the texture before it is disposed, so it is not left pointing at a
        // freed one. Calling this again with nothing loaded does no harm.
        StoreUi.SetPicture(View.AvatarImage, null);
        _avatarTexture?.Dispose();
        _avatarTexture = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseAvatar();
        // The tiles and rows were handed this same set in Create and do not own it, so it is
        // disposed here, once for all of them.
        Art?.Dispose();
        Art = null;
    }

    /// <summary>Builds the store page under <paramref name="parent"/>, with its tiles and rows from the catalogues.</summary>
    public static StoreScreenController Create(UIElement parent)
    {
        var view = StoreScreenView.Build(parent, nameof(StoreScreenController));
        var art = new StoreArtSet();
        var lists = view.Root.AddComponent(new UnlockableStoreListController
        {
            Content = view.UnlockablesScrollView.Content,
            CatagoryContent = view.CatagoryGrid,
            Art = art,
        });
        // The lists are filled before the controller is added, so the tiles exist when Init
        // collects them.
        lists.Populate();
        view.Root.AddComponent(new AchievementStoreListController { Content = view.AchievementScrollView.Content, Art = art }).Populate();
        return view.Root.AddComponent(new StoreScreenController { View = view, Art = art });
    }
}
