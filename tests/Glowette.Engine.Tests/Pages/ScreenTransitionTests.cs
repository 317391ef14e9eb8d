/*
 * Checks how a page slides in and out and when its hooks run against the caller's callback.
 * RecordingPage logs its hooks in Calls, and the tests add their callbacks to the same list, so
 * one comparison covers the order of both. The constructor sets the shared transition container to
 * half a second and linear easing before a page is shown, which makes positions predictable. Tests
 * then call Show or Hide and let time pass with Run.
 */
using System.Numerics;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.Pages;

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
        // Dropping the subscriptions is logged through the list itself, so "Detach" marks the
        // moment they are cleared.
        subscriptions.OnClear(() => Calls.Add("Detach"));
    }
    public float X => SceneObject.LocalPosition.X;
    public bool Active => SceneObject.ActiveSelf;
}

/// <summary>A page's slides and the order of its hooks.</summary>
public class ScreenTransitionTests : EngineTestBase
{
    public ScreenTransitionTests()
    {
        var container = Scene.FindOrCreate<ScreenTransitionContainer>(ScreenTransitionContainer.ObjectName);
        container.InEaseDuration = container.OutEaseDuration = 0.5f;
        container.InEaseType = container.OutEaseType = Ease.Linear;
    }

    private static T AddPage<T>(string name, bool active = true) where T : ScreenController, new()
    {
        var root = new UIElement(name) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        UiSystem.Root.Add(root);
        root.SetActive(active);
        return root.AddComponent<T>();
    }

    [Fact]
    public void ShowNoneCompletesInsideTheCallInContractOrder()
    {
        var page = AddPage<RecordingPage>("A");
        // Starts away from its resting place, so an X of 0 after Show proves that a show without a
        // slide still puts the page in position.
        page.SceneObject.LocalPosition = new Vector3(300, 0, 0);
        page.Show(TransitionStyle.NONE, () => page.Calls.Add("callback"));
        Assert.Equal(new[] { "callback", "ShowReady", "Attach" }, page.Calls);
        Assert.Equal(0f, page.X);

        page.Calls.Clear();
        page.Hide(TransitionStyle.NONE, () => page.Calls.Add("callback"));
        // The subscriptions go first, so the page no longer hears input by the time the callback
        // and HideReady run.
        Assert.Equal(new[] { "Detach", "callback", "HideReady" }, page.Calls);
        Assert.False(page.Active);
    }

    [Theory]
    [InlineData(TransitionStyle.RIGHT, -1080f)]
    [InlineData(TransitionStyle.LEFT, 1080f)]
    public void ShowSlidesInFromTheSideOfItsStyle(TransitionStyle style, float startX)
    {
        var page = AddPage<RecordingPage>("A", active: false);
        // Added after the page and so in front of it at first; the check on the last child below
        // proves that Show moved the page to the end.
        var other = AddPage<RecordingPage>("B");
        page.Show(style, () => page.Calls.Add("callback"));
        Assert.True(page.Active);
        Assert.Equal(startX, page.X);
        Assert.Equal(page.SceneObject, UiSystem.Root.Children[^1]); // drawn over its siblings

        Run(0.25f);
        // Accepts anything from the halfway point to rest, with 20 to spare at both ends. A start
        // of -1080 gives -560 to 20, so the page must have covered about half the way.
        Assert.InRange(page.X, Math.Min(startX / 2, 0) - 20, Math.Max(startX / 2, 0) + 20);
        Assert.Empty(page.Calls);
        // Together with the run above this makes 0.51 seconds, just past the slide's 0.5.
        Run(0.26f);
        Assert.Equal(0f, page.X);
        Assert.Equal(new[] { "callback", "ShowReady", "Attach" }, page.Calls);
        Assert.True(other.Active);
    }

    /// <summary>
    /// The style names the direction of travel: a page shown with RIGHT comes from -1080, and one
    /// hidden with RIGHT ends at 1080.
    /// </summary>
    [Theory]
    [InlineData(TransitionStyle.LEFT, -1080f)]
    [InlineData(TransitionStyle.RIGHT, 1080f)]
    public void HideSlidesOutThenDeactivates(TransitionStyle style, float endX)
    {
        var page = AddPage<RecordingPage>("A");
        page.Show(TransitionStyle.NONE, null);
        page.Calls.Clear();
        page.Hide(style, () => page.Calls.Add("callback"));
        // The page lets go of its handlers inside the call, while the callback and HideReady wait
        // for the end of the slide.
        Assert.Equal(new[] { "Detach" }, page.Calls);
        Run(0.51f);
        Assert.Equal(endX, page.X);
        Assert.False(page.Active);
        Assert.Equal(new[] { "Detach", "callback", "HideReady" }, page.Calls);
    }

    [Fact]
    public void ShowDuringAHideSlideWinsAndTheHideNeverCompletes()
    {
        var page = AddPage<RecordingPage>("A");
        page.Hide(TransitionStyle.LEFT, () => page.Calls.Add("hide callback"));
        // Stops 0.2 seconds into a slide of 0.5, so the hide is still under way when Show is
        // called.
        Run(0.2f);
        page.Show(TransitionStyle.RIGHT, null);
        Run(1f);
        Assert.True(page.Active);
        Assert.Equal(0f, page.X);
        // The hide's callback and HideReady are missing although a full second has passed. There
        // is no "Detach" either, because the page had not been shown before and held no
        // subscriptions.
        Assert.Equal(new[] { "ShowReady", "Attach" }, page.Calls);
    }
}

