using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.LayoutStudio;

/// <summary>
/// The fold-out toggle at the head of a library section: a tap flips <see cref="FoldedOut"/>, turns the
/// arrow (0° folded out, 180° collapsed) and raises <see cref="Clicked"/> with the new state.
/// </summary>
public sealed class ProjectSelectFoldOutButton : Component
{
    public event Action<bool>? Clicked;
    public UIElement FoldoutImage = null!;
    public bool FoldedOut { get; private set; }

    private UIElement _button = null!;

    protected override void Awake()
    {
        _button = (UIElement)SceneObject;
        _button.Clicked += OnTap;
        FoldoutImage.RotationDegrees = 180;
    }

    protected override void OnDestroy() => _button.Clicked -= OnTap;

    private void OnTap()
    {
        FoldedOut = !FoldedOut;
        FoldoutImage.RotationDegrees = FoldedOut ? 0 : 180;
        Clicked?.Invoke(FoldedOut);
    }

    /// <summary>Collapsed, with the arrow at 180°; raises nothing.</summary>
    public void Reset()
    {
        FoldedOut = false;
        FoldoutImage.RotationDegrees = 180;
    }
}
