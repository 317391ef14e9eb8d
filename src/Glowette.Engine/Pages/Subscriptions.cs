using Glowette.Engine.Input;
using Glowette.Engine.UI;

namespace Glowette.Engine.Pages;

/// <summary>
/// The handlers a page or a page state attached: button clicks, bus listeners, key shortcuts and
/// anything else with an undo. <see cref="Clear"/> detaches them all at once, newest first, so a
/// page that has hidden or a state that has ended can never keep a handler.
/// </summary>
public sealed class Subscriptions : IDisposable
{
    private readonly List<Action> _detach = new();

    /// <summary>Number of attached handlers.</summary>
    public int Count => _detach.Count;

    /// <summary>Runs <paramref name="attach"/> now and <paramref name="detach"/> at the next <see cref="Clear"/>.</summary>
    public Subscriptions On(Action attach, Action detach)
    {
        attach();
        _detach.Add(detach);
        return this;
    }

    /// <summary>Something already attached elsewhere, undone at the next <see cref="Clear"/> (a tween's Kill, a timer).</summary>
    public Subscriptions OnClear(Action detach)
    {
        _detach.Add(detach);
        return this;
    }

    public Subscriptions Add(IDisposable disposable) => OnClear(disposable.Dispose);

    /// <summary>A click of an element (a button, a tile).</summary>
    public Subscriptions Click(UIElement element, Action handler) =>
        On(() => element.Clicked += handler, () => element.Clicked -= handler);

    /// <summary>A listener of one message class on the bus.</summary>
    public Subscriptions Listen<T>(Action<T> handler) where T : Message =>
        On(() => Message.AddListener(handler), () => Message.RemoveListener(handler));

    /// <summary>An app-wide key shortcut (undo, redo, the arrow keys' next and previous). Esc goes to the page's OnBackKey instead.</summary>
    public Subscriptions Key(Shortcut shortcut, Action handler) => shortcut switch
    {
        Shortcut.Back => On(() => KeyShortcuts.Back += handler, () => KeyShortcuts.Back -= handler),
        Shortcut.Undo => On(() => KeyShortcuts.Undo += handler, () => KeyShortcuts.Undo -= handler),
        Shortcut.Redo => On(() => KeyShortcuts.Redo += handler, () => KeyShortcuts.Redo -= handler),
        Shortcut.Next => On(() => KeyShortcuts.Next += handler, () => KeyShortcuts.Next -= handler),
        Shortcut.Previous => On(() => KeyShortcuts.Previous += handler, () => KeyShortcuts.Previous -= handler),
        _ => throw new ArgumentOutOfRangeException(nameof(shortcut), shortcut, "no such shortcut"),
    };

    /// <summary>Detaches everything, newest first. A detach that throws is logged and the rest still run.</summary>
    public void Clear()
    {
        for (int i = _detach.Count - 1; i >= 0; i--)
        {
            var d = _detach[i];
            _detach.RemoveAt(i);
            try { d(); }
            catch (Exception e) { Log.Error("Subscriptions -> a detach failed: " + e); }
        }
    }

    public void Dispose() => Clear();
}
