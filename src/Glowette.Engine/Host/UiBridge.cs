using Glowette.Engine.UI;

namespace Glowette.Engine.Host;

/// <summary>What the host and the script runner need from the UI toolkit, in one place.</summary>
internal static class UiBridge
{
    public static void ProcessInput() => UiSystem.ProcessInput();

    public static void Draw(IReadOnlySet<UIElement>? hidden) => UiSystem.Draw(hidden);

    public static UIElement? Find(string nameOrPath) => UiSystem.FindElement(nameOrPath);

    public static IEnumerable<UIElement> All() => UiSystem.AllElements();

    public static ElementInfo Describe(UIElement e)
    {
        var r = e.ScreenRect;
        return new ElementInfo(e.Name, e.Path, e.GetType().Name, r.X, r.Y, r.Width, r.Height,
            e.IsVisibleInHierarchy, e.IsInteractableInHierarchy, e.DisplayText);
    }
}

/// <summary>One UI element as scripts and dumps see it; the rectangle is in design pixels.</summary>
public readonly record struct ElementInfo(
    string Name, string Path, string Type, float X, float Y, float Width, float Height,
    bool Visible, bool Interactable, string? Text)
{
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
