/*
 * Checks that an achievement is paid and saved when its progress reaches 1, while the pop-up only
 * presents it. The tests report progress through the static Achievements class, then let
 * StoreHarness step frames and click so that the pop-up, the store rows and the coin label can
 * react. Coins and Achievements are static, so every test works on a fresh StoreHarness, which
 * sets them up from its own data folder and reloads them when disposed.
 */
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Store;
using Raylib_cs;

namespace Glowette.Store.Tests.Store;

public class AchievementControllerTests : IDisposable
{
    /// <summary>
    /// Made without coins, so a balance in these tests comes only from what the test itself earns
    /// or adds.
    /// </summary>
    private readonly StoreHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A property rather than a stored reference, because Restart replaces the harness's pop-up
    /// with a new one.
    /// </summary>
    private AchievementController Popup => _h.Popup;

    /// <summary>
    /// Rewards are read from the catalogue, so the tests hold when an amount there changes.
    /// </summary>
    private static int Reward(AchievementTypes t) => Achievements.GetAchievement(t)!.Coins;

    /// <summary>
    /// Dismisses the pop-up and runs 0.4 seconds beyond its fade, long enough for a waiting
    /// achievement to be presented.
    /// </summary>
    private void Ok()
    {
        StoreHarness.Click(Popup.OKButton);
        StoreHarness.Run(AchievementController.FadeSeconds + 0.4f);
    }

    [Fact]
    public void TwoAchievementsAtOnceArePaidAtOnceAndShownInTurn()
    {
        int expected = Reward(AchievementTypes.USE_LIBRARY_PHOTO) + Reward(AchievementTypes.USE_GREEN_SCREEN);
        Achievements.AddAchievementProgress(AchievementTypes.USE_LIBRARY_PHOTO, 1f);
        Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);

        // Both paid, and both on disk, before the first pop-up is dismissed.
        Assert.Equal(expected, Coins.GetCoinsAmount());
        Assert.Equal(2, _h.Analytics.Count(e => e.Event == "Achievements" && e.Parameter == "AchievementAchieved"));
        Assert.Equal(AchievementTypes.USE_LIBRARY_PHOTO, Popup.Presented!.Type);
        // The achievement being presented is no longer in the queue, so of the two only the second
        // waits there.
        Assert.Equal(AchievementTypes.USE_GREEN_SCREEN, Assert.Single(Popup.Queue).Achievement.Type);
        // Presented and Queue are already right before any frame has run; the texts are read after
        // half a second of frames.
        StoreHarness.Run(0.5f);
        Assert.Equal("Achievement My Own Scene unlocked!", Popup.Label.Text);
        Assert.Equal("+" + Reward(AchievementTypes.USE_LIBRARY_PHOTO), Popup.CoinAmount.Text);

        Ok();
        Assert.True(Popup.IsShown);
        Assert.Equal(AchievementTypes.USE_GREEN_SCREEN, Popup.Presented!.Type);
        Assert.Empty(Popup.Queue);
        Assert.Equal("Achievement Scene Stealer unlocked!", Popup.Label.Text);
        Assert.Equal(expected, Coins.GetCoinsAmount());   // showing it pays nothing more
        Ok();
        Assert.False(Popup.IsShown);
        Assert.Equal(expected, Coins.GetCoinsAmount());
        // The analytics events were not logged a second time when the queued one was shown.
        Assert.Equal(2, _h.Analytics.Count(e => e.Event == "Achievements"));
    }

    [Fact]
    public void AnAppThatEndsWhileTheSecondWaitsHasPaidBoth()
    {
        int expected = Reward(AchievementTypes.SAVE_1_PROJECT) + Reward(AchievementTypes.USE_GREEN_SCREEN);
        Achievements.AddAchievementProgress(AchievementTypes.SAVE_1_PROJECT, 1f);
        Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
        StoreHarness.Run(0.5f);
        Ok();
        Assert.Equal(AchievementTypes.USE_GREEN_SCREEN, Popup.Presented!.Type);

        // Killed now: nothing more is written. The next run reads the file.
        _h.Restart();
        Assert.Equal(expected, Coins.GetCoinsAmount());
        Assert.True(Achievements.GetAchievementProgress(AchievementTypes.SAVE_1_PROJECT).Achieved);
        Assert.True(Achievements.GetAchievementProgress(AchievementTypes.USE_GREEN_SCREEN).Achieved);
        // This is the pop-up built by Restart: an achievement paid in the earlier run is not
        // presented again.
        Assert.False(Popup.IsShown);

        // Reached already: no second payment.
        Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
        Assert.Equal(expected, Coins.GetCoinsAmount());
    }

    [Fact]
    public void EscDismissesThePopUpBeforeThePageUnderIt()
    {
        _h.OpenStore();
        Achievements.AddAchievementProgress(AchievementTypes.TAKE_A_TUTORIAL, 1f);
        StoreHarness.Run(0.5f);
        StoreHarness.PressKey(KeyboardKey.Escape);
        StoreHarness.Run(0.5f);
        Assert.False(Popup.IsShown);
        // Had the key reached the page as well, the store would have closed and would no longer be
        // the top screen.
        Assert.Same(_h.Store, _h.App.TopScreen);
    }

    [Fact]
    public void RowsShowTheMedalWhenReachedLoseItOnResetAndHideWithoutARecord()
    {
        _h.OpenStore();
        StoreHarness.Click(_h.Store.View.AchievementButton);
        StoreHarness.Run(0.1f);
        var rows = _h.Store.View.AchievementScrollView.Content.GetComponentsInChildren<AchievementStoreItemController>().ToList();
        var row = rows.Single(r => r.AchievementType == AchievementTypes.USE_GREEN_SCREEN);
        Assert.Equal("Scene Stealer", row.Label.Text);
        Assert.False(row.AchievedImage.ActiveSelf);
        Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
        // No frame is stepped after the progress call, so the row has to change during the call
        // itself. The same holds for the reset below.
        Assert.True(row.AchievedImage.ActiveSelf);
        Assert.All(rows.Where(r => r != row), r => Assert.False(r.AchievedImage.ActiveSelf));

        Message.BroadCast(new ResetAchievementsMessage());
        Assert.All(rows, r => Assert.False(r.AchievedImage.ActiveSelf));

        // A row for a type the catalogue does not have hides itself.
        var stray = AchievementStoreItemController.Build(_h.Store.View.AchievementScrollView.Content, "[USE_A_FILTER]", _h.Store.Art!);
        // Set before the first frame runs, since the row looks for its record only then.
        stray.AchievementType = AchievementTypes.USE_A_FILTER;
        // Must exist before the frames run, because it collects only lines written after its
        // creation.
        using var log = new LogCapture();
        StoreHarness.Run(0.1f);
        Assert.False(stray.SceneObject.ActiveSelf);
        Assert.Contains(log.Errors, e => e.Contains("USE_A_FILTER"));
    }

    [Fact]
    public void ACoinLabelMadeAfterAChangeShowsTheBalanceAndFollowsIt()
    {
        Coins.AddCoins(35);
        // The "?" proves that CoinsText wrote the balance, even though the coins were added before
        // the label existed.
        var label = UiSystem.Root.Add(new Label("Balance", "?"));
        label.AddComponent<CoinsText>();
        StoreHarness.Run(0.05f);
        Assert.Equal("35", label.Text);
        // Taking 50 from 35 stops at 0 instead of going to -15.
        Coins.RemoveCoins(50);
        Assert.Equal("0", label.Text);
    }
}
