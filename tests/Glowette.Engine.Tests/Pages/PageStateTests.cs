/*
 * Checks the page state machine and the subscription list by letting states and handlers write
 * what happens to them into one list of strings, then comparing that list with the expected order.
 * RecordingState is the probe: its hooks log "name.hook", and its Attach registers a click and a
 * bus handler through the Subscriptions it is given. StateMachineTests hands one list to the
 * states of a test, so the order across states shows too. SubscriptionsTests works on
 * Subscriptions directly, without a machine. The bus is static, so a handler left behind would be
 * heard beyond its own test.
 */
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.Pages;

/// <summary>
/// A message type kept for these tests, so that a listener count of zero speaks for their handlers
/// alone.
/// </summary>
public sealed class PageBusMessage : Message { }

/// <summary>A state that writes down its hooks as "name.hook" and listens to one button and the bus while attached.</summary>
public sealed class RecordingState(string name, List<string> calls, UIElement? button = null) : PageState
{
    /// <summary>
    /// Runs after the hook has been logged, so hooks set off by a Change made in here land after
    /// "name.Enter".
    /// </summary>
    public Action? OnEnter;
    public Action? OnExit;
    public override string Name => name;
    protected override void Enter() { calls.Add(name + ".Enter"); OnEnter?.Invoke(); }
    protected override void Attach(Subscriptions s)
    {
        // Both handlers are registered through s and never removed here. Whether they are still
        // heard therefore shows whether the machine cleared the subscriptions.
        calls.Add(name + ".Attach");
        if (button != null) s.Click(button, () => calls.Add(name + ".click"));
        s.Listen<PageBusMessage>(_ => calls.Add(name + ".message"));
    }
    protected override void Suspend() => calls.Add(name + ".Suspend");
    protected override void Resume() => calls.Add(name + ".Resume");
    protected override void Exit() { calls.Add(name + ".Exit"); OnExit?.Invoke(); }
    protected override void Update(float dt) => calls.Add(name + ".Update");
}

public class StateMachineTests : EngineTestBase
{
    private readonly List<string> _calls = new();
    private readonly StateMachine _m = new("Test");

    private RecordingState State(string name, UIElement? button = null) => new(name, _calls, button);

    /// <summary>
    /// Several tests end with a state still current. Clear ends it, which takes its listener off
    /// the static bus before the next test runs.
    /// </summary>
    public override void Dispose()
    {
        _m.Clear();
        base.Dispose();
    }

    [Fact]
    public void HooksRunInOrderThroughChangePushPopAndClear()
    {
        var a = State("A");
        var b = State("B");
        var c = State("C");
        _m.Change(a);
        _m.Push(b);
        _m.Update(Frame);
        _m.Pop();
        _m.Change(c);
        _m.Clear();
        // "A.Attach" stands here twice: Push drops A's subscriptions and Pop attaches them anew
        // after Resume. Update reaches B alone while A lies below it, and a state leaves
        // completely before the next one enters.
        Assert.Equal(new[]
        {
            "A.Enter", "A.Attach",
            "A.Suspend", "B.Enter", "B.Attach",
            "B.Update",
            "B.Exit", "A.Resume", "A.Attach",
            "A.Exit", "C.Enter", "C.Attach",
            "C.Exit",
        }, _calls);
        Assert.Null(_m.Current);
        Assert.True(a.HasEnded && b.HasEnded && c.HasEnded);
    }

    [Fact]
    public void OnlyTheTopStateHearsItsHandlersAndAnEndedStateHearsNothing()
    {
        // Both states listen to the same button, so a click tells which of them is attached at
        // that moment.
        var button = UiSystem.Root.Add(new UIElement("Go"));
        var a = State("A", button);
        var b = State("B", button);
        _m.Change(a);
        _m.Push(b);
        button.OnClick(new PointerEventData());
        Message.BroadCast(new PageBusMessage());
        _m.Pop();
        button.OnClick(new PointerEventData());
        _m.Clear();
        button.OnClick(new PointerEventData());
        Message.BroadCast(new PageBusMessage());
        // The first click and message reach B only, the click after Pop reaches A only, and those
        // after Clear add nothing. The filter keeps the hook entries out of the comparison.
        Assert.Equal(new[] { "B.click", "B.message", "A.click" }, _calls.Where(c => c.EndsWith("click") || c.EndsWith("message")));
        Assert.Equal(0, Message.GetBroadcasterInstance<PageBusMessage>().Count);
    }

    [Fact]
    public void AChangeFromEnterHappensAtOnceAndTheLeftStateAttachesNothing()
    {
        var a = State("A");
        var b = State("B");
        // The machine is still inside Change(a) when this runs. A leaves at once, so its own
        // Attach is skipped and "A.Exit" follows "A.Enter" directly.
        a.OnEnter = () => _m.Change(b);
        _m.Change(a);
        Assert.Same(b, _m.Current);
        Assert.Equal(new[] { "A.Enter", "A.Exit", "B.Enter", "B.Attach" }, _calls);
        Assert.False(a.IsCurrent);
    }

    [Fact]
    public void AChangeFromExitRunsAfterTheChangeThatCalledIt()
    {
        var a = State("A");
        var b = State("B");
        var c = State("C");
        // This call comes while Change(b) is taking A off, so it has to wait. B enters and
        // attaches in full, and then C replaces it, which is why the log holds "B.Exit".
        a.OnExit = () => _m.Change(c);
        _m.Change(a);
        _m.Change(b);
        Assert.Same(c, _m.Current);
        Assert.Equal(new[] { "A.Enter", "A.Attach", "A.Exit", "B.Enter", "B.Attach", "B.Exit", "C.Enter", "C.Attach" }, _calls);
    }

    [Fact]
    public void AStateRunsOnce()
    {
        var a = State("A");
        _m.Change(a);
        // Refused while the state is on the stack, and again below once it has ended. Running a
        // page state again takes a new instance.
        Assert.Throws<InvalidOperationException>(() => _m.Push(a));
        _m.Clear();
        Assert.Throws<InvalidOperationException>(() => _m.Change(a));
    }

    [Fact]
    public void ChangedReportsTheNewTop()
    {
        var seen = new List<string?>();
        // Clear leaves no top state, so s is null then and the list gets a null; Pop reports the
        // state that was uncovered.
        _m.Changed += s => seen.Add(s?.Name);
        _m.Change(State("A"));
        _m.Push(State("B"));
        _m.Pop();
        _m.Clear();
        Assert.Equal(new[] { "A", "B", "A", null }, seen);
    }
}

public class SubscriptionsTests : EngineTestBase
{
    [Fact]
    public void ClearDetachesEverythingNewestFirstAndIsSafeToRepeat()
    {
        var calls = new List<string>();
        var button = UiSystem.Root.Add(new UIElement("B"));
        Action undo = () => calls.Add("undo");
        // Each call in the chain adds one entry, five in all. On runs its first action at once,
        // hence "attached" at the head of the log, and keeps the second for Clear. It was added
        // last, so "last-cleared" comes before "first-cleared".
        var subs = new Subscriptions()
            .Click(button, () => calls.Add("click"))
            .Listen<PageBusMessage>(_ => calls.Add("message"))
            .Key(Shortcut.Undo, undo)
            .OnClear(() => calls.Add("first-cleared"))
            .On(() => calls.Add("attached"), () => calls.Add("last-cleared"));
        Assert.Equal(5, subs.Count);
        button.OnClick(new PointerEventData());
        Message.BroadCast(new PageBusMessage());
        subs.Clear();
        // The second call finds nothing left to undo; if it did, the "cleared" entries would
        // appear twice.
        subs.Clear();
        button.OnClick(new PointerEventData());
        Message.BroadCast(new PageBusMessage());
        Assert.Equal(new[] { "attached", "click", "message", "last-cleared", "first-cleared" }, calls);
        Assert.Equal(0, subs.Count);
        Assert.Equal(0, Message.GetBroadcasterInstance<PageBusMessage>().Count);
    }

    [Fact]
    public void ADetachThatThrowsIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        bool other = false;
        // Clearing runs newest first, so the throwing action goes before the one that sets other.
        // A true value thus proves that the run went on after the exception.
        var subs = new Subscriptions().OnClear(() => other = true).OnClear(() => throw new InvalidOperationException("boom"));
        subs.Dispose();
        Assert.True(other);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }
}
