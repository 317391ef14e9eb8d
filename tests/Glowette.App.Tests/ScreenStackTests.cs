/*
 * Checks how the application controller initialises, stacks, slides and removes pages. Pages are
 * added to the scene first, then the controller is created and one frame runs its start-up; after
 * that, messages and MakeScreenVisible change the stack, and stepped frames carry the transitions.
 * RecordingPage notes each hook in order, so a test can tell what happens at once from what waits
 * for the end of a slide.
 */
using System.Numerics;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Engine.Pages;

namespace Glowette.App.Tests;

/// <summary>A page that writes down every hook the framework calls on it.</summary>
public class RecordingPage : ScreenController
{
    public readonly List<string> Calls = new();
    public override void Init() => Calls.Add("Init");
    public override void RemovedFromStack() => Calls.Add("Removed");
    protected override void ShowReady() => Calls.Add("ShowReady");
    protected override void HideReady() => Calls.Add("HideReady");
    protected override void Attach(Subscriptions subscriptions)
    {
        Calls.Add("Attach");
        // Notes the moment the subscriptions are dropped, so the order of Detach against the other
        // hooks can be checked.
        subscriptions.OnClear(() => Calls.Add("Detach"));
    }
    public float X => SceneObject.LocalPosition.X;
    public bool Active => SceneObject.ActiveSelf;
}

/// <summary>
/// Start-up hides this page with a slide, unlike the plain recording pages, so its HideReady comes
/// only after more frames.
/// </summary>
public sealed class LayoutStudioStartScreenController : RecordingPage { }

/// <summary>Pages of a scene with a real application controller on top, stepped frame by frame.</summary>
public abstract class ShellTest : SceneTest
{
    /// <summary>
    /// A new name for each test instance keeps stored data from passing between tests.
    /// </summary>
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "glowette-shell-" + Guid.NewGuid().ToString("N"));

    protected ShellTest()
    {
        Directory.CreateDirectory(DataDir);
        DataFolder.Use(DataDir);
        // Must follow the change of folder, so that the preferences are read from the new
        // directory and not from the one used before.
        PreferenceStore.Reload();
        var container = Scene.FindOrCreate<ScreenTransitionContainer>(ScreenTransitionContainer.ObjectName);
        // Half a second is 30 frames of the test clock. Run(0.55f) steps 33 frames and Run(0.6f)
        // steps 36, so both outlast one slide.
        container.InEaseDuration = container.OutEaseDuration = 0.5f;
        container.InEaseType = container.OutEaseType = Ease.Linear;
    }

    protected static T AddPage<T>(string name, bool active = true) where T : ScreenController, new()
    {
        var root = new UIElement(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        UiSystem.Root.Add(root);
        // The active state is set before the page component is added, so an inactive page is
        // already inactive when its component arrives.
        root.SetActive(active);
        return root.AddComponent<T>();
    }

    /// <summary>
    /// Lists the stack from bottom to top: with A pushed over home it gives
    /// "HomeScreenController,A".
    /// </summary>
    protected static string Names(IEnumerable<ScreenController> pages) => string.Join(",", pages.Select(p => p.SceneObject.Name));

    public override void Dispose()
    {
        base.Dispose();
        PreferenceStore.Reload();
        // A directory that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

public class ApplicationControllerTests : ShellTest
{
    private ApplicationController StartApp()
    {
        var app = Scene.Create("ApplicationController").AddComponent<ApplicationController>();
        Step(); // the scene starts: start-up runs
        return app;
    }

    private sealed class Pages
    {
        public HomeScreenController Home = null!;
        public RecordingPage A = null!, B = null!, C = null!;
    }

    /// <summary>
    /// Home is neither the first nor the last page in the scene and B begins inactive, so start-up
    /// cannot pass by relying on scene order or on active pages alone. Call this before StartApp,
    /// whose first frame initialises the pages.
    /// </summary>
    private Pages BuildPages()
    {
        var p = new Pages
        {
            A = AddPage<RecordingPage>("A"),
            Home = HomeScreenController.Create(UiSystem.Root),
            B = AddPage<RecordingPage>("B", active: false),
            C = AddPage<RecordingPage>("C"),
        };
        return p;
    }

    [Fact]
    public void StartUpInitialisesEveryPageHidesItAndShowsHome()
    {
        var p = BuildPages();
        var studio = AddPage<LayoutStudioStartScreenController>("Studio");
        var app = StartApp();

        Assert.Equal("HomeScreenController", Names(app.ScreenStack));
        foreach (var page in new[] { p.A, p.B, p.C })
        {
            // HideReady is there after the single start-up frame, so these pages are hidden
            // without a slide, B included.
            Assert.Equal(new[] { "Init", "HideReady" }, page.Calls);
            Assert.False(page.Active);
        }
        Assert.True(p.Home.SceneObject.ActiveSelf);
        // The layout-studio start screen leaves with a slide to the left.
        Assert.Equal(new[] { "Init" }, studio.Calls);
        Run(0.6f);
        Assert.Equal(new[] { "Init", "HideReady" }, studio.Calls);
        Assert.False(studio.Active);
    }

    [Fact]
    public void PushBackAndBackAtTheBottom()
    {
        var p = BuildPages();
        var app = StartApp();
        Message.BroadCast(new BackButtonClickedMessage()); // only home: ignored
        Assert.Equal("HomeScreenController", Names(app.ScreenStack));
        Assert.True(p.Home.SceneObject.ActiveSelf);

        p.A.Calls.Clear();
        p.A.MakeScreenVisible();
        Assert.Equal("HomeScreenController,A", Names(app.ScreenStack));
        // No frame has run since the push: the new page waits one screen width, 1080, to the right
        // before it slides in.
        Assert.Equal(1080f, p.A.X);
        Run(0.55f);
        Assert.False(p.Home.SceneObject.ActiveSelf);
        // The covered page has slid one width to the left and is switched off once it is out of
        // view.
        Assert.Equal(-1080f, p.Home.SceneObject.LocalPosition.X);
        Assert.Equal(new[] { "ShowReady", "Attach" }, p.A.Calls);

        p.A.Calls.Clear();
        Message.BroadCast(new BackButtonClickedMessage());
        Assert.Equal("HomeScreenController", Names(app.ScreenStack));
        // The stack has changed at once, but home is still at its parked position, from where it
        // slides back in.
        Assert.Equal(-1080f, p.Home.SceneObject.LocalPosition.X);
        Run(0.55f);
        // Handlers go first, so the page takes no more input; HideReady comes last, when the slide
        // has ended.
        Assert.Equal(new[] { "Detach", "Removed", "HideReady" }, p.A.Calls);
        Assert.Equal(1080f, p.A.X);
        Assert.False(p.A.Active);
        Assert.True(p.Home.SceneObject.ActiveSelf);
        Assert.Equal(0f, p.Home.SceneObject.LocalPosition.X);
    }

    [Fact]
    public void PushingTheTopPageAgainStacksItTwice()
    {
        var p = BuildPages();
        var app = StartApp();
        p.A.MakeScreenVisible();
        Run(0.6f);
        p.A.Calls.Clear();
        p.A.MakeScreenVisible();
        Run(0.6f);
        Assert.Equal("HomeScreenController,A,A", Names(app.ScreenStack));
        // The page is both the one covered and the one shown. It drops its handlers once and
        // attaches them again, with no HideReady in between, and must not end up switched off.
        Assert.Equal(new[] { "Detach", "ShowReady", "Attach" }, p.A.Calls);
        Assert.True(p.A.Active);
    }

    [Fact]
    public void BackToHomeDropsTheMiddlePagesAtOnceAndSlidesOnlyTheTop()
    {
        var p = BuildPages();
        var app = StartApp();
        foreach (var page in new[] { p.A, p.B, p.C })
        {
            page.MakeScreenVisible();
            Run(0.6f);
        }
        var order = new List<string>();
        foreach (var page in new[] { p.A, p.B, p.C }) { page.Calls.Clear(); }
        // The marker shows that Removed is the single hook these two pages get, with no Detach,
        // since each lost its handlers when the next page covered it.
        p.A.Calls.Add("-"); p.B.Calls.Add("-");

        Message.BroadCast(new BackToHomeScreenMessage());
        Assert.Equal("HomeScreenController", Names(app.ScreenStack));
        Assert.Equal(new[] { "-", "Removed" }, p.A.Calls);
        Assert.Equal(new[] { "-", "Removed" }, p.B.Calls);
        // The top page has lost only its handlers so far; Removed and HideReady follow when its
        // slide is over.
        Assert.Equal(new[] { "Detach" }, p.C.Calls);
        Assert.True(p.C.Active);
        Run(0.6f);
        Assert.Equal(new[] { "Detach", "Removed", "HideReady" }, p.C.Calls);
        Assert.True(p.Home.SceneObject.ActiveSelf);
        Assert.Equal(0f, p.Home.SceneObject.LocalPosition.X);
    }

    /// <summary>
    /// Home is the top and the bottom page here, so sliding the top page away would leave an empty
    /// screen.
    /// </summary>
    [Fact]
    public void BackToHomeOnTheHomeScreenLeavesItInPlace()
    {
        var p = BuildPages();
        var app = StartApp();
        Message.BroadCast(new BackToHomeScreenMessage());
        Assert.Equal(0f, p.Home.SceneObject.LocalPosition.X);
        Run(0.6f);
        Assert.True(p.Home.SceneObject.ActiveSelf);
        Assert.Equal("HomeScreenController", Names(app.ScreenStack));
    }

    [Fact]
    public void CleanMemoryRunsOverLaterFramesThenCallsBack()
    {
        BuildPages();
        StartApp();
        using var log = new LogCapture();
        int called = 0;
        Message.BroadCast(new CleanMemoryMessage(() => called++));
        Message.BroadCast(new CleanMemoryMessage());
        // The broadcast only starts the work; the callback must not run inside it.
        Assert.Equal(0, called);
        Run(0.1f);
        Assert.Equal(1, called);
        // Both messages are logged, including the one without a callback, while the callback count
        // stays at 1.
        Assert.Equal(2, log.Lines.Count(l => l.Text == "ApplicationController -> OnCleanMemoryMessage"));
    }
}
