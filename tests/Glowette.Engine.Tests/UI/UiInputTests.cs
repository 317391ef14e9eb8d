/*
 * Checks how UiSystem routes pointer input to elements: who gets a click, when a list takes a
 * press over from a button, and what happens when a handler throws or a pressed element
 * disappears. Tests place overlapping or nested elements under the root, count events in local
 * variables, and send frames through UiDriver. PressTarget and DragTarget show who owns the
 * pointer between frames, and several tests end by checking that a press was let go.
 */
using System.Numerics;
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.UI;

public class UiInputTests : EngineTestBase
{
    [Fact]
    public void ClickGoesToTheTopmostTargetOnReleaseOverTheSamePressedElement()
    {
        // The buttons cover x = 100..500 and 300..700. So 400 lies on both, 150 only on the lower
        // one and 650 only on the upper one.
        var under = Ui.PrimaryButton(UiSystem.Root, "Under", "Under").Place(100, 100, 400, 120);
        var over = Ui.SecondaryButton(UiSystem.Root, "Over", "Over").Place(300, 100, 400, 120);
        int underClicks = 0, overClicks = 0;
        under.Clicked += () => underClicks++;
        over.Clicked += () => overClicks++;

        UiDriver.Click(new Vector2(400, 160));                 // overlap: the later sibling is on top
        UiDriver.Click(new Vector2(150, 160));                 // on the label of the lower button: the button clicks
        Assert.Equal((1, 1), (underClicks, overClicks));

        // Pressed on one, released on the other: nobody clicks.
        UiDriver.Frame(new Vector2(150, 160));
        UiDriver.Frame(new Vector2(150, 160), held: true);
        UiDriver.Frame(new Vector2(650, 160), held: true);
        UiDriver.Frame(new Vector2(650, 160));
        Assert.Equal((1, 1), (underClicks, overClicks));
        Assert.Null(UiSystem.PressTarget);
    }

    [Fact]
    public void CanvasGroupsFadeBlockAndDisableTheirSubtrees()
    {
        var back = Ui.PrimaryButton(UiSystem.Root, "Back", "Back").Place(0, 0, 500, 500);
        var panel = Ui.Panel(UiSystem.Root, "Panel").Place(0, 0, 500, 500);
        var group = panel.GetOrAddCanvasGroup();
        var inner = panel.Add(new UIElement("Inner")).Stretch();
        var innerGroup = inner.GetOrAddCanvasGroup();
        var ok = Ui.PrimaryButton(inner, "Ok", "OK").Place(50, 50, 200, 100);
        int backClicks = 0, okClicks = 0;
        back.Clicked += () => backClicks++;
        ok.Clicked += () => okClicks++;

        group.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        // Alphas multiply down the tree: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, ok.AlphaInHierarchy, 4);
        Assert.True(ok.IsVisibleInHierarchy && ok.IsInteractableInHierarchy);
        UiDriver.Click(new Vector2(100, 100));
        Assert.Equal((0, 1), (backClicks, okClicks));

        group.Interactable = false;                             // still blocks, but nothing inside reacts
        Assert.False(ok.IsInteractableInHierarchy);
        UiDriver.Click(new Vector2(100, 100));
        // This point is on the panel but outside the OK button; the panel must stop the click from
        // reaching Back even where it holds no control.
        UiDriver.Click(new Vector2(400, 400));
        Assert.Equal((0, 1), (backClicks, okClicks));

        group.BlocksRaycasts = false;                           // touches fall through to what lies beneath
        // With raycasts off for the outer group, its whole subtree is skipped, so the click at the
        // OK button's place goes to Back.
        UiDriver.Click(new Vector2(100, 100));
        Assert.Equal((1, 1), (backClicks, okClicks));

        group.Alpha = 0;
        // An outer alpha of 0 makes the product 0 whatever the inner group has, so the button
        // counts as hidden.
        Assert.False(ok.IsVisibleInHierarchy);
        Assert.False(ok.IsInteractableInHierarchy);
    }

    [Fact]
    public void AButtonInAListClicksOnATapButTheListTakesADragWithoutAClick()
    {
        var list = Ui.VerticalList(UiSystem.Root, "List").Place(0, 0, 600, 600);
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var b = Ui.PrimaryButton(list.Content, $"Item{i}", $"Item {i}");
            // All ten buttons share one counter, so a click that lands on the wrong item after
            // scrolling would be noticed too.
            b.Clicked += () => clicks++;
        }
        var item = (UIElement)list.Content.Find("Item1")!;
        var p = item.ScreenRect.Center;

        UiDriver.Drag(p, p + new Vector2(0, 8), steps: 2);     // under the drag threshold: still a tap
        Assert.Equal(1, clicks);
        Assert.Equal(0, list.ContentPosition.Y);

        UiDriver.Frame(p);
        UiDriver.Frame(p, held: true);
        Assert.True(UiSystem.IsPressed((UIElement)item));
        // Moves the finger up 30 px a frame, well past the threshold, while the button still owns
        // the press at the start.
        for (int i = 1; i <= 10; i++) UiDriver.Frame(p - new Vector2(0, 30 * i), held: true);
        Assert.Null(UiSystem.PressTarget);                      // the list took over the press
        Assert.Same(list, UiSystem.DragTarget);
        UiDriver.Frame(p - new Vector2(0, 300));
        Assert.Equal(1, clicks);
        // The finger moved 300 px; the looser bound leaves room for the distance used up before
        // the drag was recognised.
        Assert.True(list.ContentPosition.Y < -250, $"content at {list.ContentPosition}");

        // A sideways drag is not for a vertical list: the press stays with the button and no drag starts.
        UiDriver.Idle(120);
        // Read only after the idle frames, because the list is still coasting after its release
        // and the item's centre would move away.
        var q = ((UIElement)list.Content.Find("Item3")!).ScreenRect.Center;
        UiDriver.Frame(q);
        UiDriver.Frame(q, held: true);
        UiDriver.Frame(q + new Vector2(60, 0), held: true);
        Assert.Null(UiSystem.DragTarget);
        // Lets the pointer go so that no press is left over at the end.
        UiDriver.Frame(q + new Vector2(60, 0));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedOnceAndNeverLeavesAPressStuck()
    {
        var b = Ui.PrimaryButton(UiSystem.Root, "Boom", "Boom").Place(0, 0, 400, 120);
        int calls = 0;
        b.Clicked += () => { calls++; throw new InvalidOperationException("handler failed"); };
        var errors = new List<string>();
        // A named local function, so the same handler can be removed in the finally block. Log is
        // shared, and a listener left behind would go on collecting lines from later tests.
        void Listen(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.LineWritten += Listen;
        try
        {
            UiDriver.Click(new Vector2(100, 60));
            UiDriver.Click(new Vector2(100, 60));
        }
        finally { Log.LineWritten -= Listen; }
        // The handler runs on both clicks, so the first exception does not disconnect it; only the
        // repeated log line is held back.
        Assert.Equal(2, calls);
        Assert.Single(errors);
        Assert.Contains("handler failed", errors[0]);
        Assert.Null(UiSystem.PressTarget);
        Assert.False(UiSystem.IsPressed(b));
    }

    [Fact]
    public void APressedElementThatGoesAwayMidPressIsReleasedWithoutAClick()
    {
        var b = Ui.PrimaryButton(UiSystem.Root, "Gone", "Gone").Place(0, 0, 400, 120);
        int clicks = 0, ups = 0;
        b.Clicked += () => clicks++;
        b.PointerUp += _ => ups++;
        UiDriver.Frame(new Vector2(100, 60));
        UiDriver.Frame(new Vector2(100, 60), held: true);
        // Hides the button between press and release, so the release finds no active element to
        // click.
        b.SetActive(false);
        UiDriver.Frame(new Vector2(100, 60));
        Assert.Equal(0, clicks);
        b.SetActive(true);
        // The frame before had the pointer up, so this is a fresh press on the button, which is
        // then destroyed while held.
        UiDriver.Frame(new Vector2(100, 60), held: true);
        b.Destroy();
        UiDriver.Frame(new Vector2(100, 60));
        Assert.Null(UiSystem.PressTarget);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void HoverEnterAndExitFollowThePointer()
    {
        var area = new UIElement("Area") { RaycastTarget = true }.At(UiSystem.Root, 0, 0, 200, 200);
        var log = new List<string>();
        area.PointerEnter += _ => log.Add("enter");
        area.PointerExit += _ => log.Add("exit");
        UiDriver.Frame(new Vector2(50, 50));
        // Moving within the area must not raise a second enter.
        UiDriver.Frame(new Vector2(60, 60));
        UiDriver.Frame(new Vector2(500, 500));
        Assert.Equal(new[] { "enter", "exit" }, log);
    }

    [Fact]
    public void APaintingSurfaceInAListGetsEveryMoveAndSeesThePointerLeaveAndComeBack()
    {
        var list = Ui.VerticalList(UiSystem.Root, "List").Place(0, 0, 1080, 1920);
        // Dragging starts on the first movement, so the canvas claims the pointer before the
        // surrounding list can pass its own threshold and scroll.
        var canvas = list.Content.Add(new Image("Canvas") { DragWithoutThreshold = true }).WithSize(0, 800);
        list.Content.Add(new Image("Filler")).WithSize(0, 2000);
        var log = new List<string>();
        canvas.PointerDown += _ => log.Add("down");
        canvas.Dragged += e => log.Add("drag");
        canvas.PointerExit += _ => log.Add("exit");
        canvas.PointerEnter += _ => log.Add("enter");
        canvas.PointerUp += _ => log.Add("up");
        UiDriver.Frame(new Vector2(500, 400));
        // The first frame already raised an enter by hovering; it is cleared to leave only the
        // stroke's events.
        log.Clear();
        UiDriver.Frame(new Vector2(500, 400), held: true);
        UiDriver.Frame(new Vector2(504, 400), held: true);      // far below the drag threshold: still a stroke
        UiDriver.Frame(new Vector2(504, 900), held: true);      // out of the surface
        UiDriver.Frame(new Vector2(504, 500), held: true);      // back in
        UiDriver.Frame(new Vector2(504, 500));
        // Leaving and coming back are reported before that frame's drag, so a painter can end or
        // begin a line before it gets the new position. Drags go on arriving outside the surface,
        // since the canvas keeps the pointer until release.
        Assert.Equal(new[] { "down", "drag", "exit", "drag", "enter", "drag", "up" }, log);
        Assert.Equal(0, list.ContentPosition.Y);                // the list never scrolled
    }
}
