namespace Glowette.Engine.Pages;

/// <summary>
/// A step of a page (choosing a doll, the camera view, the review). A state is entered once and
/// exited once; in between it can be suspended under another state and resumed. Every hook is a
/// no-op by default. What a state attaches in <see cref="Attach"/> is detached for it when it is
/// suspended or exited, and attached again (Attach runs again) when it resumes.
/// </summary>
public abstract class PageState
{
    private readonly Subscriptions _subscriptions = new();

    /// <summary>The machine running this state, from its entry until its exit.</summary>
    public StateMachine? Machine { get; internal set; }

    /// <summary>Entered and not yet exited (also while suspended).</summary>
    public bool IsEntered { get; internal set; }

    /// <summary>Exited: a state object is not entered twice (make a new one for the next visit).</summary>
    public bool HasEnded { get; internal set; }

    /// <summary>The state on top of its machine: late callbacks of a finished visit check it and do nothing.</summary>
    public bool IsCurrent => Machine != null && ReferenceEquals(Machine.Current, this);

    public virtual string Name => GetType().Name;

    /// <summary>The state starts: set up its view. Attach follows.</summary>
    protected virtual void Enter() { }

    /// <summary>Fill the bag with this state's handlers; runs after Enter and after every Resume.</summary>
    protected virtual void Attach(Subscriptions subscriptions) { }

    /// <summary>Another state was pushed over this one (its handlers are already detached).</summary>
    protected virtual void Suspend() { }

    /// <summary>The state over this one has ended; Attach follows.</summary>
    protected virtual void Resume() { }

    /// <summary>The state ends (its handlers are already detached): release what this visit holds.</summary>
    protected virtual void Exit() { }

    /// <summary>Every frame while this state is on top.</summary>
    protected virtual void Update(float deltaTime) { }

    /// <summary>Esc while this state is on top; true when the state took it.</summary>
    public virtual bool OnBackKey() => false;

    /// <summary>
    /// The state's handlers: filled by <see cref="Attach"/> (or later, once its panel is up); cleared when the
    /// state is suspended or exits. A state may clear it itself to take its controls away while it waits.
    /// </summary>
    protected internal Subscriptions Subscriptions => _subscriptions;

    // The machine calls the hooks through these (the hooks stay protected for the states' own classes).
    internal void RunEnter() => Enter();
    internal void RunAttach() => Attach(_subscriptions);
    internal void RunSuspend() => Suspend();
    internal void RunResume() => Resume();
    internal void RunExit() => Exit();
    internal void RunUpdate(float deltaTime) => Update(deltaTime);
}
