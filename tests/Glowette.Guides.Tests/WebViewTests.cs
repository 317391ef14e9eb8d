/*
 * Checks how the web view and the help screen hand an address to the launcher: which addresses are
 * accepted, what is shown without a connection or when the browser fails, and what is credited.
 * Each test sends a message and runs frames until the launcher's record or a panel changes,
 * because the connection answer can arrive later than the message. Launcher, Connected and the
 * screens come from the base class and must be set up before the message is sent.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Services;

namespace Glowette.Guides.Tests;

public class WebViewTests : GuideTestBase
{
    [Fact]
    public void AKnownPageOpensInTheLauncherAndOpenAgainOpensItOnceMore()
    {
        string url = WebPages.DollVideo(DollTypes.Cadri);
        Broadcast(new ShowWebViewMessage(url));
        RunUntil(() => Launcher.Opened.Count > 0);
        Assert.Same(WebView, Top);
        Assert.Equal(new[] { url }, Launcher.Opened);
        Assert.Equal(1f, WebView.View.CardCanvas.Alpha, 2);
        Assert.Equal(WebViewView.OpenedHeading, WebView.View.CardHeading.Text);
        Click(WebView.View.OpenAgainButton);
        Assert.Equal(1, WebView.View.CardCanvas.Alpha, 2);
        // The second opening is expected straight after the click, with no further wait for the
        // launcher.
        Assert.Equal(new[] { url, url }, Launcher.Opened);
    }

    /// <summary>
    /// The cases differ from a listed address in different ways, among them another host, a file
    /// scheme, text shaped like a command option and a path with a parent step.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://www.glowette.example/tutorials/../x")]
    [InlineData("")]
    public void AnAddressNotOfTheAppsListIsRefused(string url)
    {
        using var log = new LogCapture();
        Broadcast(new ShowWebViewMessage(url));
        Assert.Same(Home, Top);
        Assert.Empty(Launcher.Opened);
        // The refusal must leave exactly one log line, besides opening no screen and no page.
        Assert.Equal(1, log.Count("refusing an address"));
    }

    [Fact]
    public void WithoutAConnectionTheErrorPanelShowsAndNothingOpensUntilTryAgain()
    {
        // Set before the message, since the answer to the connection check decides which panel
        // appears.
        Connected = false;
        Broadcast(new ShowWebViewMessage(WebSite.TutorialsUrl));
        RunUntil(() => WebView.View.ErrorCanvas.IsShown);
        Assert.Same(WebView, Top);
        Assert.Empty(Launcher.Opened);
        Assert.Equal(1f, WebView.View.ErrorCanvas.Alpha, 2);
        Assert.Equal(0f, WebView.View.CardCanvas.Alpha, 2);
        Connected = true;
        // Retry has to ask for the connection again, because only the answer has changed since the
        // error was shown.
        Click(WebView.View.RetryButton);
        RunUntil(() => Launcher.Opened.Count > 0);
        Assert.Equal(new[] { WebSite.TutorialsUrl }, Launcher.Opened);
        Assert.Equal(0f, WebView.View.ErrorCanvas.Alpha, 2);
    }

    [Fact]
    public void AConnectionAnswerAfterTheUserLeftOpensNothing()
    {
        using var gate = new ManualResetEventSlim(false);
        // The check blocks until the gate is set, which keeps the answer pending while the user
        // leaves. The 5000 ms limit stops a failed test from leaving it waiting for ever.
        Utils.InternetCheck = () => { gate.Wait(5000); return true; };
        Message.BroadCast(new ShowWebViewMessage(WebSite.TutorialsUrl));
        Run(0.1f);
        Message.BroadCast(new BackButtonClickedMessage());
        Run(0.5f);
        // Released only after Back has been handled; the frames that follow give the late answer
        // time to take effect, so the empty record means it was ignored.
        gate.Set();
        Run(0.5f);
        Assert.Same(Home, Top);
        Assert.Empty(Launcher.Opened);
    }

    [Fact]
    public void ABrowserThatCannotStartIsSaidOnTheCard()
    {
        Launcher.Succeeds = false;
        Broadcast(new ShowWebViewMessage(WebSite.HelpUrl));
        // The launcher records the attempt even when it reports failure, so the count can be
        // waited on here too.
        RunUntil(() => Launcher.Opened.Count > 0);
        Assert.Equal(WebViewView.FailedHeading, WebView.View.CardHeading.Text);
        Assert.False(WebView.PageStarted);
    }

    [Fact]
    public void HelpOpensItsPageAndEachVisitCreditsOnce()
    {
        using var log = new LogCapture();
        var unlocked = Record<AchievementUnlockedMessage>();
        for (int visit = 1; visit <= 2; visit++)
        {
            Message.BroadCast(new ShowHelpMessage(WebSite.HelpUrl));
            // Two requests before a frame must still give one help screen and one opening, hence
            // the depth of 2 and a count equal to the visit.
            Message.BroadCast(new ShowHelpMessage(WebSite.HelpUrl));
            Run(0.5f);
            Assert.Same(Help, Top);
            RunUntil(() => Launcher.Opened.Count == visit);
            Assert.Equal(2, App.ScreenStack.Count);
            Click(Help.View.BackButton);
            Assert.Same(Home, Top);
            Assert.Equal(visit, log.Count("adding [1] to achievement of type : USE_HELP_FEATURE"));
        }
        // Two credits were logged, but the achievement unlocks only on the first.
        Assert.Single(unlocked);
        // The help page and the general web view answer their own messages only.
        Assert.Equal(new[] { WebSite.HelpUrl, WebSite.HelpUrl }, Launcher.Opened);
        Assert.Equal(0, log.Count("adding [1] to achievement of type : TAKE_A_TUTORIAL"));
    }

    [Fact]
    public void TheDesktopLauncherStartsNoBrowserInAWindowlessRun()
    {
        using var log = new LogCapture();
        // Open answers true although no browser starts, so a caller treats the skipped opening as
        // a success; the log line is the only trace.
        Assert.True(new XdgOpenLauncher().Open(WebSite.HelpUrl));
        Assert.Equal(1, log.Count("not opening a browser in this run : " + WebSite.HelpUrl));
    }
}
