/*
 * Checks the process-wide message bus: who receives a broadcast, in what order, and what happens
 * when listeners are added or removed while one is being delivered. Message keeps one broadcaster
 * per message class, and changes asked for during delivery wait until the outermost delivery has
 * ended. Listener objects write "name:value" into a shared list, so each test can compare the full
 * call order. Because the bus outlives a test, listeners must be removed again at its end.
 */
using Glowette.Engine;

namespace Glowette.Engine.Tests;

public class PingMessage : Message
{
    public int Value;
    public PingMessage(int value = 0) { Value = value; }
}

public class PongMessage : Message
{
}

public class DerivedPingMessage : PingMessage
{
}

/// <summary>A listener object with a bound method, so equality of callbacks can be seen.</summary>
public sealed class Listener(string name, List<string> calls)
{
    /// <summary>
    /// Runs inside the delivery, after the call has been recorded, so a test can change the bus or
    /// throw at that moment.
    /// </summary>
    public Action<PingMessage>? Extra;
    public void OnPing(PingMessage m) { calls.Add(name + ":" + m.Value); Extra?.Invoke(m); }
    public override string ToString() => name;
}

public class MessageBusTests : IDisposable
{
    private readonly List<string> _calls = new();
    private readonly List<Action<PingMessage>> _registered = new();

    // Each test registers through this so that nothing stays on the process-wide bus.
    private void Add(Action<PingMessage> callback)
    {
        Message.AddListener(callback);
        _registered.Add(callback);
    }

    public void Dispose()
    {
        // Removing a callback that has already gone is silent, so tests may remove their own
        // earlier. The count then shows whether a listener was left behind.
        foreach (var c in _registered) Message.RemoveListener(c);
        Assert.Equal(0, Message.GetBroadcasterInstance<PingMessage>().Count);
    }

    [Fact]
    public void ListenersAreCalledInRegistrationOrderAndReRegistrationGoesToTheEnd()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        var c = new Listener("c", _calls);
        Add(a.OnPing); Add(b.OnPing); Add(c.OnPing);
        Message.BroadCast(new PingMessage(1));
        // Each a.OnPing makes a new delegate, but delegates with the same target and method are
        // equal, so this finds the one registered above.
        Message.RemoveListener<PingMessage>(a.OnPing);
        Add(a.OnPing);
        Message.BroadCast(new PingMessage(2));
        Assert.Equal(new[] { "a:1", "b:1", "c:1", "b:2", "c:2", "a:2" }, _calls);
    }

    [Fact]
    public void DuplicateBoundMethodIsRefusedOnceButTwoTargetsBothRegister()
    {
        using var log = new LogCapture();
        var a = new Listener("first", _calls);
        var other = new Listener("second", _calls);
        Add(a.OnPing);
        // Calls the bus directly, not through Add, because this second registration is meant to be
        // refused.
        Message.AddListener<PingMessage>(a.OnPing);
        Add(other.OnPing);
        Message.BroadCast(new PingMessage(7));

        // Both callbacks are the same method, but their targets differ, so they count as two
        // listeners.
        Assert.Equal(new[] { "first:7", "second:7" }, _calls);
        var error = Assert.Single(log.Errors);
        // The name in brackets combines the target's ToString with the method name.
        Assert.Equal("MessageBroadCaster<PingMessage> -> already contains callback [first.OnPing]", error);
    }

    [Fact]
    public void DeliveryIsByExactClassNamedAtTheCall()
    {
        var calls = new List<string>();
        Action<Message> onBase = _ => calls.Add("base");
        Message.AddListener(onBase);
        try
        {
            Add(m => calls.Add("ping"));
            Message.BroadCast(new DerivedPingMessage());      // as DerivedPingMessage: nobody listens
            // The type argument decides, not the object's class: the same derived message now
            // reaches the PingMessage listener. The listener for the Message base class hears
            // neither.
            Message.BroadCast<PingMessage>(new DerivedPingMessage());
            Message.BroadCast(new PongMessage());             // no listener: nothing happens
            Assert.Equal(new[] { "ping" }, calls);
        }
        finally
        {
            Message.RemoveListener(onBase);
        }
    }

    [Fact]
    public void RemovalDuringDeliveryTakesEffectAfterIt()
    {
        var self = new Listener("self", _calls);
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        // One listener removes itself and another removes one still to be called; both must wait,
        // so that the list stays stable during delivery.
        self.Extra = _ => Message.RemoveListener<PingMessage>(self.OnPing);
        a.Extra = _ => Message.RemoveListener<PingMessage>(b.OnPing);
        Add(self.OnPing); Add(a.OnPing); Add(b.OnPing);

        Message.BroadCast(new PingMessage(1));
        Message.BroadCast(new PingMessage(2));

        // self and b still hear the message in flight, not the next one.
        Assert.Equal(new[] { "self:1", "a:1", "b:1", "a:2" }, _calls);
    }

    [Fact]
    public void AdditionDuringDeliveryJoinsAfterItAndAnAddThenRemoveCancels()
    {
        var late = new Listener("late", _calls);
        var gone = new Listener("gone", _calls);
        var first = new Listener("first", _calls);
        bool once = true;
        first.Extra = _ =>
        {
            if (!once) return;
            once = false;
            Message.AddListener<PingMessage>(late.OnPing);
            Message.AddListener<PingMessage>(late.OnPing); // duplicate of a pending addition
            Message.AddListener<PingMessage>(gone.OnPing);
            Message.RemoveListener<PingMessage>(gone.OnPing);
        };
        Add(first.OnPing);
        // Added directly to the bus during delivery, so it is listed here by hand for Dispose to
        // remove.
        _registered.Add(late.OnPing);

        using var log = new LogCapture();
        Message.BroadCast(new PingMessage(1));
        Message.BroadCast(new PingMessage(2));
        // Neither newcomer hears message 1. Then late joins once despite being added twice, and
        // gone never joins because its removal cancelled the pending addition.
        Assert.Equal(new[] { "first:1", "first:2", "late:2" }, _calls);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void InnerBroadcastsCompleteBeforeTheOuterOneContinues()
    {
        var calls = new List<string>();
        Action<PongMessage> onPong = _ => calls.Add("pong");
        Message.AddListener(onPong);
        try
        {
            // Declared before the first listener because that lambda captures it; it is assigned
            // before any broadcast.
            Action<PingMessage>? second = null;
            Add(m =>
            {
                calls.Add("a" + m.Value);
                if (m.Value == 0)
                {
                    Message.BroadCast(new PongMessage());
                    Message.BroadCast(new PingMessage(1));
                }
                else if (m.Value == 1)
                {
                    // Asked for inside the nested delivery: waits for the outer one to end.
                    Message.RemoveListener(second!);
                }
            });
            second = m => calls.Add("b" + m.Value);
            Add(second);
            Message.BroadCast(new PingMessage(0));
            Message.BroadCast(new PingMessage(5));
            // Message 0 reaches a, which sends pong and message 1 before b has seen 0. The removal
            // asked for at a1 stays pending through b1 and b0, and so just a hears 5.
            Assert.Equal(new[] { "a0", "pong", "a1", "b1", "b0", "a5" }, calls);
        }
        finally
        {
            Message.RemoveListener(onPong);
        }
    }

    [Fact]
    public void ThrowingListenerReachesTheSenderAndPendingRemovalsStillApply()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        var thrower = new Listener("thrower", _calls);
        var after = new Listener("after", _calls);
        // This removal is pending when the exception strikes, and has to be carried out all the
        // same.
        a.Extra = _ => Message.RemoveListener<PingMessage>(b.OnPing);
        thrower.Extra = m => { if (m.Value == 1) throw new InvalidOperationException("boom"); };
        Add(a.OnPing); Add(b.OnPing); Add(thrower.OnPing); Add(after.OnPing);

        var e = Assert.Throws<InvalidOperationException>(() => Message.BroadCast(new PingMessage(1)));
        Assert.Equal("boom", e.Message);
        // The exception leaves BroadCast early, yet the broadcaster must not remain marked as
        // delivering.
        Assert.False(Message.GetBroadcasterInstance<PingMessage>().IsBroadCasting);
        Message.BroadCast(new PingMessage(2));
        // In the first round the exception keeps the message from "after"; in the second b is gone
        // and "after" is reached.
        Assert.Equal(new[] { "a:1", "b:1", "thrower:1", "a:2", "thrower:2", "after:2" }, _calls);
    }

    [Fact]
    public void NullCallbackIsReportedAndUnknownRemovalIsSilent()
    {
        using var log = new LogCapture();
        var broadcaster = Message.GetBroadcasterInstance<PingMessage>();
        broadcaster.AddListener(null);
        var a = new Listener("a", _calls);
        Add(a.OnPing);
        Message.RemoveListener<PingMessage>(new Listener("stranger", _calls).OnPing);
        Message.BroadCast(new PingMessage(3));
        broadcaster.RemoveListener(null);

        Assert.Equal(new[] { "a:3" }, _calls);
        // The null addition gives the single error; removing a stranger or null logs nothing.
        Assert.Equal(new[] { "MessageBroadCaster<PingMessage> -> callback == null" }, log.Errors);
    }
}
