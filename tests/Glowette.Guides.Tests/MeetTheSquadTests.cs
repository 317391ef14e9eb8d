/*
 * Drives the squad page in a headless scene by button, arrow key and drag, and checks which doll
 * is shown and which is current. Open goes in from the home page, and Shown reads the doll from
 * the pages themselves. A change of doll takes time, so the tests let 0.8 seconds of frames pass
 * before they look.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;

namespace Glowette.Guides.Tests;

public class MeetTheSquadTests : GuideTestBase
{
    private void Open()
    {
        Click(Home.View.MeetTheDivasButton);
        Assert.Same(Squad, Top);
    }

    /// <summary>
    /// Fails unless exactly one page is shown, so each use also checks that the previous doll has
    /// gone.
    /// </summary>
    private DollTypes Shown => Assert.Single(Squad.PictureDict.Values, p => p.IsShown).DollType;

    [Fact]
    public void OpensOnTheDollChosenLastReadAtShowNotAtStartUp()
    {
        Globals.Instance.LastSelectedDoll = DollTypes.Jorra; // after start-up
        Open();
        Assert.Equal(DollTypes.Jorra, Squad.CurrentDoll);
        Assert.Equal(DollTypes.Jorra, Shown);
        var page = Squad.PictureDict[DollTypes.Jorra];
        Assert.Equal("Jorra", page.Label.Text);
        Assert.StartsWith("The sunshine:", page.Line.Text);
        // A page may lack its picture only when there is no texture at its path.
        Assert.True(page.HasPicture || !Glowette.Engine.Storage.Resources.HasTexture(page.Path));
    }

    [Fact]
    public void NextAndPreviousWrapAndTwoQuickTapsMoveByOne()
    {
        // Kelbi is the last doll and Orvia the first, so one step forward and one back cross the
        // wrap both ways.
        Globals.Instance.LastSelectedDoll = DollTypes.Kelbi;
        Open();
        Click(Squad.View.NextButton, 0.8f);
        Assert.Equal(DollTypes.Orvia, Shown);
        Click(Squad.View.PreviousButton, 0.8f);
        Assert.Equal(DollTypes.Kelbi, Shown);
        // Two taps within the change: the second is ignored.
        Click(Squad.View.NextButton, 0.05f);
        // Only about five frames after the first tap. Click asserts that the button is still
        // interactable, so it is the page that ignores the tap; a second move would end on Belsa.
        Click(Squad.View.NextButton, 0.8f);
        Assert.Equal(DollTypes.Orvia, Squad.CurrentDoll);
        Assert.Equal(DollTypes.Orvia, Shown);
        // The arrow keys do the same.
        PressKey(Raylib_cs.KeyboardKey.Right);
        Run(0.8f);
        Assert.Equal(DollTypes.Belsa, Shown);
        PressKey(Raylib_cs.KeyboardKey.Left);
        Run(0.8f);
        Assert.Equal(DollTypes.Orvia, Shown);
    }

    [Fact]
    public void AFastDragToTheLeftShowsTheNextDollAndToTheRightThePrevious()
    {
        Open();
        Assert.Equal(DollTypes.Orvia, Shown);
        Drag(new Vector2(800, 900), new Vector2(250, 900), 6);
        Run(0.8f);
        Assert.Equal(DollTypes.Belsa, Shown);
        Drag(new Vector2(250, 900), new Vector2(800, 900), 6);
        Run(0.8f);
        Assert.Equal(DollTypes.Orvia, Shown);
        // Straight down does nothing; so does a slow drag.
        Drag(new Vector2(540, 400), new Vector2(540, 1200), 6);
        Run(0.8f);
        // The same 550 pixels as the fast drag, but over 200 frames, about 3.3 seconds instead of
        // 0.1.
        Drag(new Vector2(800, 900), new Vector2(250, 900), 200);
        Run(0.8f);
        Assert.Equal(DollTypes.Orvia, Shown);
    }

    /// <summary>
    /// Angles run clockwise from straight up. The wanted angle minus the swipe's angle must be at
    /// least -45 and below 45, so of two neighbouring directions just one accepts an exact
    /// diagonal.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 90, true)]      // right
    [InlineData(-1, 0, 270, true)]    // left
    [InlineData(-1, 0, 90, false)]
    [InlineData(0, 1, 90, false)]     // straight up
    [InlineData(0, -1, 270, false)]   // straight down
    [InlineData(1, -1, 90, true)]     // 135°: 45° off, difference -45: accepted
    [InlineData(1, 1, 90, false)]     // 45°: difference +45: refused
    [InlineData(-1, 1, 270, true)]    // -45° for 270°: difference -45 across the wrap
    public void CheckSwipeAcceptsWithinTheHalfOpenRange(float x, float y, float wanted, bool accepted) =>
        Assert.Equal(accepted, MeetTheSquadScreenController.CheckSwipe(new Vector2(x, y), wanted));

    [Fact]
    public void VideoAndStoreKeepTheDollAndClosingStartsAgainAtTheLastChosen()
    {
        var store = Record<ShowStoreScreenMessage>();
        Open();
        Click(Squad.View.NextButton, 0.8f);
        Click(Squad.View.NextButton, 0.8f);
        Assert.Equal(DollTypes.Cadri, Shown);
        Click(Squad.View.WatchVideoButton);
        Assert.Same(WebView, Top);
        // The address is opened only after the connection check has answered from another thread,
        // so a fixed number of frames would not be enough.
        RunUntil(() => Launcher.Opened.Count > 0);
        Assert.Equal(new[] { WebPages.DollVideo(DollTypes.Cadri) }, Launcher.Opened);
        Click(WebView.View.BackButton);
        Assert.Same(Squad, Top);
        Assert.Equal(DollTypes.Cadri, Shown);
        Click(Squad.View.StoreButton);
        Assert.Single(store);
        Click(Squad.View.CloseButton);
        Assert.Same(Home, Top);
        Assert.All(Squad.PictureDict.Values, p => Assert.False(p.HasPicture && !p.IsShown && p.DollType != DollTypes.Cadri));
        Open();
        // Paging to Cadri did not count as choosing her, so the page opens on Orvia again.
        Assert.Equal(DollTypes.Orvia, Shown);
    }

    [Fact]
    public void HidingAPageCallsItsCallbackOnce()
    {
        Open();
        var page = Squad.PictureDict[DollTypes.Orvia];
        int calls = 0;
        page.Hide(0.25f, () => calls++);
        // Runs well past the 0.25 seconds of the hide, so a callback that repeats would be counted
        // too.
        Run(0.6f);
        Assert.Equal(1, calls);
        Assert.False(page.HasPicture);
    }
}
