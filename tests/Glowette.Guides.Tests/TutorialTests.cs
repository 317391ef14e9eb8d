/*
 * Walks the tutorial list and the guide screens through messages, clicks, keys and raw input
 * frames, then reads the screen on top, the stack depth, the launcher's record and the captured
 * log. The base class supplies the screens and the helpers that run frames. A typical path goes
 * from home to the list, an entry, the guide's pages and the web page, and then back the same way.
 * The last test opens no screen and checks only the guide catalogue.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.Input;

namespace Glowette.Guides.Tests;

public class TutorialTests : GuideTestBase
{
    /// <summary>
    /// Credits are observed only through this log text, so a change to the logged wording makes the
    /// counts below fall to 0.
    /// </summary>
    private const string TutorialCredit = "adding [1] to achievement of type : TAKE_A_TUTORIAL";

    /// <summary>
    /// Single throws when no entry, or more than one, carries the guide, so a duplicate fails here
    /// before any click.
    /// </summary>
    private TutorialContentItem Entry(string guide) => Tutorials.View.Items.Single(i => i.Guide == guide);

    [Fact]
    public void OneShowMessageOpensOnlyTheListAndAskingAgainAddsNothing()
    {
        Message.BroadCast(new ShowTutorialMessage(WebSite.TutorialsUrl));
        // The second request goes out before any frame has run, so it meets a list that was only
        // just asked for.
        Message.BroadCast(new ShowTutorialMessage(WebSite.TutorialsUrl));
        Run(0.5f);
        Assert.Same(Tutorials, Top);
        Assert.Equal(2, App.ScreenStack.Count);

        Click(Entry("STICKERS").TargetGraphic);
        // The click and the message both ask for the same guide, yet the stack may grow only from
        // 2 to 3.
        Message.BroadCast(new ShowTutorialGuideMessage("STICKERS"));
        Run(0.5f);
        Assert.Same(Guide, Top);
        Assert.Equal(3, App.ScreenStack.Count);
    }

    [Fact]
    public void AGuideVisitCreditsOnceEvenThroughItsWebPageAndTheAchievementPaysOnce()
    {
        var unlocked = Record<AchievementUnlockedMessage>();
        using var log = new LogCapture();
        // The second visit separates the two rules: the credit count follows the visits (1, then
        // 2), while the unlock message must still have come once after both.
        for (int visit = 1; visit <= 2; visit++)
        {
            Click(Home.View.TutorialButton);
            Assert.Same(Tutorials, Top);
            // The foldout is a toggle, so clicking it when the list is already open would fold it
            // again.
            if (!Tutorials.GettingStartedFoldedOut) Click(Tutorials.View.GettingStartedFoldout);
            Click(Entry("TRY_A_LOOK").TargetGraphic);
            Assert.Same(Guide, Top);
            Assert.Equal("TRY_A_LOOK", Guide.Guide!.Id);
            // Through its pages, out to the web page and back.
            Click(Guide.View.NextButton);
            PressKey(Raylib_cs.KeyboardKey.Right);
            Assert.Equal(2, Guide.PageIndex);
            PressKey(Raylib_cs.KeyboardKey.Right);
            // The index stays at 2 after another Right key, so paging stops at the last page and
            // does not wrap.
            Assert.Equal(2, Guide.PageIndex);
            Assert.True(Guide.View.DoneButton.ActiveSelf);
            Click(Guide.View.MoreButton);
            Assert.Same(WebView, Top);
            // The launcher's record is never cleared between visits, so visit 2 waits for a total
            // of two openings.
            RunUntil(() => Launcher.Opened.Count == visit);
            Click(WebView.View.BackButton);
            Assert.Same(Guide, Top);
            Click(Guide.View.DoneButton);
            Assert.Same(Tutorials, Top);
            Assert.Equal(visit, log.Count(TutorialCredit));
            Click(Tutorials.View.BackButton);
            Assert.Same(Home, Top);
        }
        Assert.Single(unlocked);
        Assert.True(Achievements.GetAchievementProgress(AchievementTypes.TAKE_A_TUTORIAL).Achieved);
        Assert.Equal(new[] { GuideCatalogue.Find("TRY_A_LOOK")!.Url, GuideCatalogue.Find("TRY_A_LOOK")!.Url }, Launcher.Opened);
    }

    [Fact]
    public void FoldingAListShowsOnlyItsFirstEntryAndFoldingOutShowsThemAll()
    {
        Broadcast(new ShowTutorialMessage(WebSite.TutorialsUrl));
        var rows = Tutorials.View.MakeupProLayoutItems;
        Assert.True(rows.Count >= 3);
        // The expected list is one true followed by false for the remaining rows, for example
        // true, false, false for three rows.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, rows.Count - 1)), rows.Select(r => r.ActiveSelf));
        Click(Tutorials.View.MakeupProFoldout);
        Assert.All(rows, r => Assert.True(r.ActiveSelf));
        Click(Tutorials.View.MakeupProFoldout);
        Assert.Equal(1, rows.Count(r => r.ActiveSelf));
        Assert.True(rows[0].ActiveSelf);
        // The other list is untouched.
        Assert.Equal(1, Tutorials.View.GettingStartedLayoutItems.Count(r => r.ActiveSelf));
    }

    [Fact]
    public void PressingAnEntryAndSlidingOffRestoresItsColourAndOpensNothing()
    {
        Broadcast(new ShowTutorialMessage(WebSite.TutorialsUrl));
        var entry = Entry("TAKE_A_PICTURE");
        var at = entry.TargetGraphic.Center;
        EngineHost.Step(new InputFrame { PointerPosition = at, PointerHeld = true });
        Assert.Equal(entry.DownColor, entry.TargetGraphic.Color);
        // Off to the side slowly (no scroll), released outside.
        var outside = new Vector2(at.X, at.Y + 400);
        // Moves 40 units a frame, from 40 at i = 1 to the full 400 at i = 10, with the pointer
        // held throughout.
        for (int i = 1; i <= 10; i++)
            EngineHost.Step(new InputFrame { PointerPosition = Vector2.Lerp(at, outside, i / 10f), PointerHeld = true });
        // Checked before the release: leaving the entry is enough to restore the colour.
        Assert.Equal(entry.UpColor, entry.TargetGraphic.Color);
        EngineHost.Step(new InputFrame { PointerPosition = outside, PointerHeld = false });
        Run(0.5f);
        Assert.Same(Tutorials, Top);
        Assert.False(entry.IsDown);
    }

    [Fact]
    public void EveryGuideHasItsPicturesNamedAndAnAddressOfTheAppsOwnList()
    {
        Assert.True(GuideCatalogue.All.Length >= 6);
        Assert.All(GuideCatalogue.All, g =>
        {
            Assert.InRange(g.Pages.Length, 2, 6);
            Assert.True(WebPages.IsKnown(g.Url), g.Url);
            // Picture names carry the guide's id, so those of TRY_A_LOOK start with
            // "Tutorials/TRY_A_LOOK_".
            Assert.All(g.Pages, p => Assert.StartsWith("Tutorials/" + g.Id + "_", p.Picture));
        });
        Assert.Contains(GuideCatalogue.All, g => g.Section == GuideSection.GettingStarted);
        Assert.Contains(GuideCatalogue.All, g => g.Section == GuideSection.MakeupPro);
    }
}
