/*
 * Drives the store screen with simulated clicks and key presses and checks what it then shows: the
 * doll level, the item level of one category and the achievement tab. xUnit creates the class anew
 * for each test case, so no harness state passes from one case to the next, and Dispose releases
 * it. Most tests open the store, click, let frames run where the result needs time, and then read
 * the controller's state, the visible tiles and the analytics collected by the harness. The
 * category arrow test calls the static NextCatagory directly and opens nothing.
 */
using Glowette.Data;
using Glowette.Engine.UI;
using Glowette.Store;
using Raylib_cs;
using static Glowette.Store.StoreScreenController;

namespace Glowette.Store.Tests.Store;

public class StoreScreenTests : IDisposable
{
    /// <summary>
    /// The expected labels and arrow steps below all start from Belsa, so another last doll here
    /// would change them.
    /// </summary>
    private readonly StoreHarness _h = new(lastDoll: DollTypes.Belsa);

    public void Dispose() => _h.Dispose();

    private StoreScreenController Store => _h.Store;

    /// <summary>
    /// Tests the whole hierarchy, so a tile under a hidden parent does not count as shown. The
    /// query is lazy: each call and each enumeration reads the tiles as they are at that moment.
    /// </summary>
    private IEnumerable<UnlockableStoreItemController> ShownTiles() => Store.ItemTiles.Where(t => t.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// The rows cover both directions over a gap and over the ends. With direction -1 EYE_LINER
    /// goes to HAIR, and with 1 HAIR comes back to EYE_LINER, so the two steps undo each other.
    /// </summary>
    [Theory]
    [InlineData(UnlockableCatagoryTypes.EYE_LASH, 1, UnlockableCatagoryTypes.EYE_SHADOW)]   // foundation skipped
    [InlineData(UnlockableCatagoryTypes.EYE_LINER, 1, UnlockableCatagoryTypes.EYE_LASH)]    // eye brow skipped
    [InlineData(UnlockableCatagoryTypes.EYE_LINER, -1, UnlockableCatagoryTypes.HAIR)]       // wraps
    [InlineData(UnlockableCatagoryTypes.HAIR, 1, UnlockableCatagoryTypes.EYE_LINER)]
    [InlineData(UnlockableCatagoryTypes.EYE_SHADOW, -1, UnlockableCatagoryTypes.EYE_LASH)]
    [InlineData(UnlockableCatagoryTypes.EYE_LASH, -1, UnlockableCatagoryTypes.EYE_LINER)]
    public void CategoryArrowsSkipTheEmptyCategoriesAndWrap(UnlockableCatagoryTypes from, int direction, UnlockableCatagoryTypes expected) =>
        Assert.Equal(expected, NextCatagory(from, direction));

    [Fact]
    public void OpensAtTheLastDollsDollLevelAndTheDollArrowsWrapBothWays()
    {
        _h.OpenStore();
        Assert.Equal(StoreLevel.GIRLS, Store.Level);
        Assert.Equal(DollTypes.Belsa, Store.SelectedDoll);
        Assert.Equal("Belsa", Store.View.DollLabel.Text);
        Assert.NotNull(Store.View.AvatarImage.Texture);
        Assert.Empty(ShownTiles());
        // Every category with items has a tile; eye brows and foundation have none.
        var shownCategories = Store.CatagoryTiles.Where(t => t.SceneObject.ActiveInHierarchy).Select(t => t.CatagoryType).ToArray();
        // Comparing arrays checks the order of the tiles too, not only which categories are
        // present.
        Assert.Equal(new[] { UnlockableCatagoryTypes.EYE_LINER, UnlockableCatagoryTypes.EYE_LASH, UnlockableCatagoryTypes.EYE_SHADOW,
            UnlockableCatagoryTypes.BLUSH, UnlockableCatagoryTypes.LIPSTICK, UnlockableCatagoryTypes.ACCESSORY, UnlockableCatagoryTypes.HAIR }, shownCategories);

        // Stepping back from Belsa passes Orvia and ends on Kelbi; the one step forward after that
        // returns to Orvia.
        StoreHarness.Click(Store.View.PreviousAvatarButton);
        StoreHarness.Click(Store.View.PreviousAvatarButton);
        Assert.Equal(DollTypes.Kelbi, Store.SelectedDoll);
        Assert.Equal("Kelbi", Store.View.DollLabel.Text);
        StoreHarness.Click(Store.View.NextAvatarButton);
        Assert.Equal(DollTypes.Orvia, Store.SelectedDoll);
        Assert.Contains(("Store", "DollSelected", "Orvia"), _h.Analytics);
        Assert.Contains(_h.Analytics, e => e.Event == "Store_opened");
    }

    [Fact]
    public void ACategoryShowsThatDollsItemsByCostAndTheArrowsThenStepCategories()
    {
        _h.OpenStore();
        StoreHarness.Click(_h.CatagoryTile(UnlockableCatagoryTypes.EYE_SHADOW));
        // Frames must pass before the item level is read, while the doll arrows are checked
        // straight after their click.
        StoreHarness.Run(0.1f);
        Assert.Equal(StoreLevel.UNLOCKABLES, Store.Level);
        Assert.Equal("Belsa - Eye Shadow", Store.View.DollLabel.Text);
        // Both tab buttons are hidden on the item level; they come back with the doll level.
        Assert.False(Store.View.UnlockablesButtonContainer.ActiveInHierarchy);
        Assert.False(Store.View.AchievementButtonContainer.ActiveInHierarchy);
        var shown = ShownTiles().ToList();
        Assert.Equal(4, shown.Count);
        Assert.All(shown, t => Assert.Equal((DollTypes.Belsa, UnlockableCatagoryTypes.EYE_SHADOW), (t.DollType, t.CatagoryType)));
        // Comparing the costs with a sorted copy of themselves proves ascending order without
        // fixing any price here; items of equal cost may stand in either order.
        Assert.Equal(shown.Select(t => t.Unlockable!.Cost).OrderBy(c => c), shown.Select(t => t.Unlockable!.Cost));
        Assert.All(Store.CatagoryTiles, t => Assert.False(t.SceneObject.ActiveInHierarchy));

        // The same two arrow buttons that change the doll on the doll level change the category
        // here, and the doll stays Belsa.
        StoreHarness.Click(Store.View.NextAvatarButton);
        StoreHarness.Run(0.1f);
        Assert.Equal(UnlockableCatagoryTypes.BLUSH, Store.SelectedCatagory);
        Assert.Equal("Belsa - Blush", Store.View.DollLabel.Text);
        Assert.All(ShownTiles(), t => Assert.Equal(UnlockableCatagoryTypes.BLUSH, t.CatagoryType));
        Assert.Contains(("Store", "CatagorySelected", "BLUSH"), _h.Analytics);
        // Two steps back from BLUSH: first EYE_SHADOW, then over the empty foundation to EYE_LASH.
        StoreHarness.Click(Store.View.PreviousAvatarButton);
        StoreHarness.Click(Store.View.PreviousAvatarButton);
        StoreHarness.Run(0.1f);
        Assert.Equal(UnlockableCatagoryTypes.EYE_LASH, Store.SelectedCatagory);
        Assert.Equal(4, ShownTiles().Count());
        // Visible item tiles show their own pictures; hidden ones hold none.
        Assert.All(ShownTiles(), t => Assert.NotNull(t.MakeUpTexture));
        Assert.All(Store.ItemTiles.Where(t => !t.SceneObject.ActiveInHierarchy), t => Assert.Null(t.MakeUpTexture));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackAndEscStepFromTheItemLevelToTheDollLevelThenLeaveTheStore(bool useEsc)
    {
        _h.OpenStore();
        StoreHarness.Click(_h.CatagoryTile(UnlockableCatagoryTypes.LIPSTICK));
        // One step back by either input, followed by half a second of frames so that a change of
        // screen is finished before TopScreen is read.
        void Back()
        {
            if (useEsc) StoreHarness.PressKey(KeyboardKey.Escape);
            else StoreHarness.Click(Store.View.BackButton);
            StoreHarness.Run(0.5f);
        }
        Back();
        // The first step must be used up inside the store; only the second one may uncover the
        // home screen.
        Assert.Same(Store, _h.App.TopScreen);
        Assert.Equal(StoreLevel.GIRLS, Store.Level);
        Assert.Equal("Belsa", Store.View.DollLabel.Text);
        Assert.True(Store.View.UnlockablesButtonContainer.ActiveInHierarchy);
        Assert.Empty(ShownTiles());
        Back();
        Assert.Same(_h.Home, _h.App.TopScreen);
    }

    [Fact]
    public void TheTabsSwitchBetweenTheItemsAndTheAchievementList()
    {
        _h.OpenStore();
        StoreHarness.Click(Store.View.AchievementButton);
        Assert.True(Store.ShowsAchievements);
        Assert.False(Store.View.UnlockablesPanel.ActiveInHierarchy);
        Assert.Contains(("Store", "ButtonClick", "Earn_Coins"), _h.Analytics);
        // Rows are counted under the scroll view's content, one for each goal of the catalogue.
        // Nothing has been achieved in a fresh harness, so no row may show its achieved picture.
        var rows = Store.View.AchievementScrollView.Content.GetComponentsInChildren<AchievementStoreItemController>().ToList();
        Assert.Equal(Achievements.GetInstance().Goals.Count, rows.Count);
        Assert.All(rows, r => Assert.False(r.AchievedImage.ActiveSelf));

        StoreHarness.Click(Store.View.UnlockablesButton);
        Assert.False(Store.ShowsAchievements);
        Assert.True(Store.View.UnlockablesPanel.ActiveInHierarchy);
        Assert.Equal(StoreLevel.GIRLS, Store.Level);
        Assert.True(Store.View.UnlockablesButton.GetComponent<StoreTabButton>()!.Selected);
        Assert.False(Store.View.AchievementButton.GetComponent<StoreTabButton>()!.Selected);
    }

    [Fact]
    public void AFreeItemShowsTheBadgeAndATapOnItOffersNothing()
    {
        _h.OpenStore();
        StoreHarness.Click(_h.CatagoryTile(UnlockableCatagoryTypes.EYE_SHADOW));
        StoreHarness.Run(0.1f);
        var free = _h.Tile("Petal Wash");
        Assert.True(free.UnlockedAchievementImage.ActiveSelf);
        Assert.False(free.LockImage.ActiveSelf);
        Assert.False(free.CoinsLabel.ActiveSelf);
        StoreHarness.Click(free);
        // Gives a dialog time to appear, so that the two checks below do not pass merely because
        // they look too early.
        StoreHarness.Run(0.3f);
        Assert.Empty(_h.HeardOf<App.Messages.UnlockableStoreItemClickedMessage>());
        Assert.False(_h.Dialog.IsOpen);

        var paid = _h.Tile("Midnight Smoke");
        Assert.False(paid.UnlockedAchievementImage.ActiveSelf);
        Assert.True(paid.LockImage.ActiveSelf);
        Assert.Equal("40", paid.CoinsLabel.Text);
        StoreHarness.Click(paid);
        // Single also proves that the earlier tap on the free tile sent nothing. The dialog is
        // open without any frames run in between, so the message is handled within the click.
        var offered = Assert.Single(_h.HeardOf<App.Messages.UnlockableStoreItemClickedMessage>());
        Assert.Same(paid.Unlockable, offered.Unlockable);
        Assert.Null(offered.Callback);
        Assert.True(_h.Dialog.IsOpen);
    }
}
