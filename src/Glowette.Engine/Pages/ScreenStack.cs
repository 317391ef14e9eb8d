using System.Collections;

namespace Glowette.Engine.Pages;

/// <summary>
/// The pages on the way from the first page (index 0, the home page) to the visible one (the last).
/// Pushing hides the top page with a forward slide and shows the new one; going back slides the top
/// page away and calls its RemovedFromStack when it has gone.
/// </summary>
public sealed class ScreenStack : IReadOnlyList<ScreenController>
{
    private readonly List<ScreenController> _pages = new();

    public int Count => _pages.Count;
    public ScreenController this[int index] => _pages[index];

    /// <summary>The visible page, or null when the stack is empty.</summary>
    public ScreenController? Top => _pages.Count > 0 ? _pages[^1] : null;

    /// <summary>Puts the first page on an empty stack and shows it at once.</summary>
    public void Start(ScreenController first)
    {
        if (_pages.Count > 0) throw new InvalidOperationException("ScreenStack -> the stack already has its first page");
        first.Show(TransitionStyle.NONE, null);
        Prepare(first);
        _pages.Add(first);
    }

    /// <summary>Hides the top page (slide forward) and shows <paramref name="page"/> over it with <paramref name="style"/>.</summary>
    public void Push(ScreenController page, TransitionStyle style)
    {
        if (_pages.Count > 0) _pages[^1].Hide(TransitionStyle.LEFT, null);
        _pages.Add(page);
        page.Show(style, null);
        Prepare(page);
    }

    /// <summary>One page back; the first page stays.</summary>
    public void Back()
    {
        if (_pages.Count < 2) return;
        var top = _pages[^1];
        top.Hide(TransitionStyle.RIGHT, top.RemovedFromStack);
        _pages.RemoveAt(_pages.Count - 1);
        _pages[^1].Show(TransitionStyle.RIGHT, null);
        Prepare(_pages[^1]);
    }

    /// <summary>Back to the first page, dropping every page above it (only the visible one slides).</summary>
    public void BackToFirst()
    {
        if (_pages.Count == 0) return;
        var active = _pages[^1];
        for (int i = _pages.Count - 1; i >= 1; i--)
        {
            var page = _pages[i];
            if (page != active) page.RemovedFromStack();
            _pages.RemoveAt(i);
        }
        // With only the first page on the stack there is nothing to slide away.
        if (active == _pages[0]) return;
        active.Hide(TransitionStyle.RIGHT, active.RemovedFromStack);
        _pages[0].Show(TransitionStyle.RIGHT, null);
        Prepare(_pages[0]);
    }

    // after Show, so that what the page set up there is decoded too, and before its first frame
    private static void Prepare(ScreenController page)
    {
        if (page.SceneObject is { } root) UI.PagePictures.Prepare(root);
    }

    public IEnumerator<ScreenController> GetEnumerator() => _pages.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
