namespace Glowette.Engine.Pages;

/// <summary>
/// The sub-states of a page as a stack: <see cref="Change"/> replaces the top state, <see cref="Push"/>
/// suspends it under a new one, <see cref="Pop"/> ends the top and resumes the one below. A state may
/// change the machine from its Enter, Attach, Resume or Update (the change happens at once); a change
/// asked from an Exit or a Suspend runs once the change that called the hook is done.
/// </summary>
public sealed class StateMachine
{
    private readonly List<PageState> _stack = new();
    private readonly Queue<Action> _pending = new();
    private int _leaving;

    public StateMachine(string name = "StateMachine") => Name = name;

    /// <summary>Used in the log lines of state changes.</summary>
    public string Name { get; }

    /// <summary>The state on top, or null when the machine is empty.</summary>
    public PageState? Current => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>Every entered state, the bottom first.</summary>
    public IReadOnlyList<PageState> States => _stack;

    /// <summary>After every change, with the new top state (null when empty).</summary>
    public event Action<PageState?>? Changed;

    /// <summary>Ends the top state (if any) and enters <paramref name="next"/> in its place.</summary>
    public void Change(PageState next) => EnterOver(next, exitTop: true);

    /// <summary>Suspends the top state (if any) and enters <paramref name="next"/> over it.</summary>
    public void Push(PageState next) => EnterOver(next, exitTop: false);

    private void EnterOver(PageState next, bool exitTop)
    {
        Check(next);
        if (Defer(() => EnterOver(next, exitTop))) return;
        if (_stack.Count > 0) Leave(_stack[^1], exitTop);
        Log.Info(Name + (exitTop ? " -> changing state to : " : " -> pushing state : ") + next.Name);
        EnterState(next);
        RunPending();
    }

    /// <summary>Ends the top state and resumes the one below it. Does nothing when empty.</summary>
    public void Pop()
    {
        if (Defer(Pop)) return;
        if (_stack.Count == 0) return;
        Leave(_stack[^1], exit: true);
        if (_stack.Count == 0)
        {
            Changed?.Invoke(null);
        }
        else
        {
            var below = _stack[^1];
            Log.Info(Name + " -> resuming state : " + below.Name);
            below.RunResume();
            AttachIfCurrent(below);
            if (ReferenceEquals(Current, below)) Changed?.Invoke(below);
        }
        RunPending();
    }

    /// <summary>Ends every state, the top first.</summary>
    public void Clear()
    {
        if (Defer(Clear)) return;
        bool any = _stack.Count > 0;
        while (_stack.Count > 0) Leave(_stack[^1], exit: true);
        if (any) Changed?.Invoke(null);
        RunPending();
    }

    /// <summary>Ticks the top state.</summary>
    public void Update(float deltaTime) => Current?.RunUpdate(deltaTime);

    /// <summary>Esc: offered to the top state; true when it took it.</summary>
    public bool OnBackKey() => Current?.OnBackKey() ?? false;

    private static void Check(PageState next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (next.IsEntered || next.HasEnded)
            throw new InvalidOperationException("StateMachine -> " + next.Name + " has already been entered; a state runs once");
    }

    private bool Defer(Action change)
    {
        if (_leaving == 0) return false;
        _pending.Enqueue(change);
        return true;
    }

    private void EnterState(PageState next)
    {
        _stack.Add(next);
        next.Machine = this;
        next.IsEntered = true;
        next.RunEnter();
        AttachIfCurrent(next);
        if (ReferenceEquals(Current, next)) Changed?.Invoke(next);
    }

    // Enter or Resume may already have moved the machine on; a state that is no longer on top attaches nothing.
    private static void AttachIfCurrent(PageState state)
    {
        if (state.IsCurrent) state.RunAttach();
    }

    private void Leave(PageState state, bool exit)
    {
        _leaving++;
        try
        {
            state.Subscriptions.Clear();
            if (exit)
            {
                _stack.RemoveAt(_stack.Count - 1);
                state.IsEntered = false;
                state.HasEnded = true;
                state.RunExit();
                state.Machine = null;
            }
            else
            {
                state.RunSuspend();
            }
        }
        finally
        {
            _leaving--;
        }
    }

    // Changes asked from an Exit or a Suspend, in the order they were asked, once the change that ran them is done.
    private void RunPending()
    {
        while (_leaving == 0 && _pending.Count > 0) _pending.Dequeue()();
    }
}
