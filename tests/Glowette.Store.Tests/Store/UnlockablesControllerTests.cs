/*
 * Follows the unlock dialog from an offer to its outcome: what it asks, when its buttons answer,
 * what is charged and who is told. An offer arrives as an UnlockableStoreItemClickedMessage, sent
 * by a test itself or by tapping a tile in the open store. After the fade the buttons are
 * connected, and a confirm unlocks the item, takes the coins and then calls the callback, in that
 * order. The tests read the outcome from Coins, Unlockables and the messages and analytics the
 * harness recorded.
 */
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Storage;
using Glowette.Store;
using Raylib_cs;

namespace Glowette.Store.Tests.Store;

public class UnlockablesControllerTests : IDisposable
{
    /// <summary>
    /// Has no default because each test picks its own starting balance. A test must assign it
    /// before it uses Dialog or Offer, and Dispose relies on it as well.
    /// </summary>
    private StoreHarness _h = null!;

    public void Dispose() => _h.Dispose();

    private UnlockablesController Dialog => _h.Dialog;

    /// <summary>Opens the dialog the way the design studio does: the message alone.</summary>
    private List<bool> Offer(string name)
    {
        // The list stays connected to the offer: a later click on the dialog adds its answer to
        // the list the caller already holds.
        var answers = new List<bool>();
        Message.BroadCast(new UnlockableStoreItemClickedMessage(StoreHarness.Item(name), answers.Add));
        // Waits past the fade, since the buttons are not connected before it ends and a click
        // would come too early.
        StoreHarness.Run(UnlockablesController.FadeSeconds + 0.35f);
        return answers;
    }

    /// <summary>
    /// The item costs 40, so the rows are the exact price, one coin short of it, and nothing at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(40, true, "Unlock for 40 stars")]
    [InlineData(39, false, "Not enough stars")]
    [InlineData(0, false, "Not enough stars")]
    public void TheDialogAsksAndOffersOnlyWhatTheBalancePays(int coins, bool offered, string caption)
    {
        _h = new StoreHarness(coins);
        Offer("Midnight Smoke");
        Assert.True(Dialog.IsOpen);
        Assert.Equal("Do you want to unlock Midnight Smoke for 40 stars?", Dialog.ConfirmDialogLabel.Text);
        Assert.Equal(caption, Dialog.ConfirmButtonText.Text);
        Assert.Equal(offered, Dialog.ConfirmConfirmButton.IsInteractableInHierarchy);
        Assert.NotNull(Dialog.CatagoryImage.Texture);

        // Even a confirm that reaches the dialog some other way charges nothing it cannot pay.
        Dialog.OnConfirmClicked();
        // With 40 coins the direct call is a real purchase and leaves 40 - 40 = 0; with 39 or 0
        // the balance stays and the item remains locked.
        Assert.Equal(offered ? 0 : coins, Coins.GetCoinsAmount());
        Assert.Equal(offered, Unlockables.IsUsable(StoreHarness.Item("Midnight Smoke")));
    }

    [Fact]
    public void BuyingWithExactlyTheCostUnlocksFirstLeavesZeroAndSurvivesARestart()
    {
        _h = new StoreHarness(40, DollTypes.Belsa);
        _h.OpenStore();
        StoreHarness.Click(_h.CatagoryTile(UnlockableCatagoryTypes.EYE_SHADOW));
        StoreHarness.Run(0.1f);
        var tile = _h.Tile("Midnight Smoke");
        StoreHarness.Click(tile);
        StoreHarness.Run(0.5f);
        // Drops the messages of opening the store and tapping the tile, so that Heard[0] below is
        // the first message caused by the confirm.
        _h.Heard.Clear();
        StoreHarness.Click(Dialog.ConfirmConfirmButton);

        // The item is stored unlocked before the coins are taken.
        Assert.IsType<UnlockableStateChangeMessage>(_h.Heard[0]);
        Assert.Equal(0, Assert.Single(_h.HeardOf<CoinsUpdatedMessage>()).Coins);
        Assert.True(_h.Heard.FindIndex(m => m is UnlockableStateChangeMessage) < _h.Heard.FindIndex(m => m is CoinsUpdatedMessage));
        // The tile that was tapped must change in place, without the store being reopened.
        Assert.True(tile.IsUnlocked);
        Assert.True(tile.UnlockedAchievementImage.ActiveSelf);
        Assert.Equal("0", FindCoinsText());
        Assert.Contains(("Store", "ItemBought", "[Belsa][EYE_SHADOW][Midnight Smoke]"), _h.Analytics);
        StoreHarness.Run(0.5f);
        Assert.False(Dialog.IsOpen);

        // After the restart both facts must come from storage. The second item, never bought,
        // shows that the restart does not simply unlock everything.
        _h.Restart();
        Assert.Equal(0, Coins.GetCoinsAmount());
        Assert.True(Unlockables.IsUsable(StoreHarness.Item("Midnight Smoke")));
        Assert.False(Unlockables.IsUsable(StoreHarness.Item("Stardust Halo")));
    }

    /// <summary>
    /// Finds the label by its name in the scene, so renaming it there ends the test with an
    /// exception rather than a failed comparison.
    /// </summary>
    private string FindCoinsText() => ((Engine.UI.Label)_h.Store.View.CoinBalance.Find("CoinsLabel")!).Text;

    [Fact]
    public void TheStudiosCallbackLearnsOfThePurchaseInTheSameTapAndCancelCallsNothing()
    {
        _h = new StoreHarness(100);
        var item = StoreHarness.Item("Midnight Smoke");
        var answers = Offer("Midnight Smoke");
        StoreHarness.Click(Dialog.ConfirmCancelButton);
        StoreHarness.Run(0.5f);
        // Cancelling does not answer false; the callback is not called at all.
        Assert.Empty(answers);
        Assert.False(Dialog.IsOpen);
        Assert.Equal(100, Coins.GetCoinsAmount());

        // Reopened and confirmed: charged once, and the callback runs while the tap is handled,
        // with the item already usable and paid for.
        var seen = new List<(bool answer, bool usable, int coins)>();
        // Records the item's state and the balance at the moment the callback runs, which a check
        // after the click could not tell apart from a later change.
        Message.BroadCast(new UnlockableStoreItemClickedMessage(item, ok => seen.Add((ok, Unlockables.IsUsable(item), Coins.GetCoinsAmount()))));
        StoreHarness.Run(0.5f);
        StoreHarness.Click(Dialog.ConfirmConfirmButton);
        // Read before any frame runs, so the callback must have run inside the click. The balance
        // is 100 - 40 = 60.
        Assert.Equal(new[] { (true, true, 60) }, seen);
        StoreHarness.Run(0.5f);
        Assert.Equal(60, Coins.GetCoinsAmount());

        // An item that is already usable: answered at once, nothing opened or charged.
        var again = new List<bool>();
        Message.BroadCast(new UnlockableStoreItemClickedMessage(item, again.Add));
        Assert.Equal(new[] { true }, again);
        Assert.False(Dialog.IsOpen);
        Assert.Equal(60, Coins.GetCoinsAmount());
    }

    [Fact]
    public void TheButtonsAnswerOnlyOnceTheDialogIsUpAndOneConfirmBuysOnce()
    {
        _h = new StoreHarness(200);
        Message.BroadCast(new UnlockableStoreItemClickedMessage(StoreHarness.Item("Midnight Smoke"), null));
        Assert.True(Dialog.IsOpen);
        // The dialog counts as open from the message on, but its buttons are still unconnected
        // while it fades in.
        Assert.False(Dialog.ButtonsConnected);
        StoreHarness.Run(UnlockablesController.FadeSeconds + 0.35f);
        Assert.True(Dialog.ButtonsConnected);
        StoreHarness.Click(Dialog.ConfirmConfirmButton);
        Assert.False(Dialog.ButtonsConnected);
        Assert.False(Dialog.ConfirmConfirmButton.IsInteractableInHierarchy); // fading out
        Dialog.OnConfirmClicked();   // a late second answer
        StoreHarness.Run(0.5f);
        // One charge only: 200 - 40 = 160, where a second one would have left 120.
        Assert.Equal(160, Coins.GetCoinsAmount());
    }

    [Fact]
    public void AnUnlockThatFailsChargesNothingAndAThrowingCallbackIsLogged()
    {
        _h = new StoreHarness(100);
        // Not in the catalogue: the unlock cannot be stored, so it must not be paid for.
        var stray = new Unlockable { Name = "Nowhere", DollType = DollTypes.Orvia, CatagoryType = UnlockableCatagoryTypes.BLUSH, Cost = 30, StartsUnlocked = false };
        var answers = new List<bool>();
        using var log = new LogCapture();
        // Notes its answer before throwing, so the test can check both that it was told false and
        // that its exception ended in the log instead of leaving the click.
        Message.BroadCast(new UnlockableStoreItemClickedMessage(stray, ok => { answers.Add(ok); throw new InvalidOperationException("studio fault"); }));
        StoreHarness.Run(0.5f);
        StoreHarness.Click(Dialog.ConfirmConfirmButton);
        // The balance of 100 would cover the cost of 30, so only the failed unlock can have
        // stopped the charge.
        Assert.Equal(100, Coins.GetCoinsAmount());
        Assert.Equal(new[] { false }, answers);
        Assert.Contains(log.Errors, e => e.Contains("nothing was charged"));
        Assert.Contains(log.Errors, e => e.Contains("studio fault"));
        StoreHarness.Run(0.5f);
        Assert.False(Dialog.IsOpen);
    }

    [Fact]
    public void EscClosesTheDialogAndNotThePageAndABalanceThatGrowsWhileOpenIsOffered()
    {
        _h = new StoreHarness(30);
        _h.OpenStore();
        Offer("Midnight Smoke");
        Assert.False(Dialog.ConfirmConfirmButton.IsInteractableInHierarchy);
        // Brings the balance to 30 + 10 = 40, the exact price. The open dialog must follow at
        // once, as no frame runs before the checks.
        Coins.AddCoins(10);
        Assert.True(Dialog.ConfirmConfirmButton.IsInteractableInHierarchy);
        Assert.Equal("Unlock for 40 stars", Dialog.ConfirmButtonText.Text);

        StoreHarness.PressKey(KeyboardKey.Escape);
        StoreHarness.Run(0.5f);
        Assert.False(Dialog.IsOpen);
        // The dialog uses up the key press; had it also reached the page, the store would no
        // longer be on top.
        Assert.Same(_h.Store, _h.App.TopScreen);
        Assert.Equal(40, Coins.GetCoinsAmount());
        Assert.False(Unlockables.IsUsable(StoreHarness.Item("Midnight Smoke")));
    }
}
