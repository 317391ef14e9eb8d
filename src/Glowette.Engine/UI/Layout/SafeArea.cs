using System.Numerics;

namespace Glowette.Engine.UI;

/// <summary>
/// Keeps its element inside the screen's safe area (the part not covered by system bars or notches)
/// by setting its anchors, and reports each change with the anchors it applied. On the desktop the
/// whole virtual screen is safe unless <see cref="ScreenSafeRect"/> says otherwise.
/// </summary>
public sealed class SafeArea : Component
{
    private static Rect _safe = new(0, 0, UiSystem.ScreenSize.X, UiSystem.ScreenSize.Y);
    private static event Action? SafeRectChanged;

    /// <summary>The safe part of the virtual screen in design pixels.</summary>
    public static Rect ScreenSafeRect
    {
        get => _safe;
        set
        {
            var screen = new Rect(0, 0, UiSystem.ScreenSize.X, UiSystem.ScreenSize.Y);
            var v = value.Intersect(screen);
            if (v.Width <= 0 || v.Height <= 0) v = screen;
            if (v == _safe) return;
            _safe = v;
            SafeRectChanged?.Invoke();
        }
    }

    /// <summary>The safe rectangle as anchors of the screen (0..1, y down).</summary>
    public static (Vector2 min, Vector2 max) ScreenSafeAnchors =>
        (new Vector2(_safe.X / UiSystem.ScreenSize.X, _safe.Y / UiSystem.ScreenSize.Y),
         new Vector2(_safe.Right / UiSystem.ScreenSize.X, _safe.Bottom / UiSystem.ScreenSize.Y));

    /// <summary>Raised with the anchor minimum and maximum after they changed.</summary>
    public event Action<Vector2, Vector2>? Changed;

    public Vector2 AnchorMin { get; private set; }
    public Vector2 AnchorMax { get; private set; } = Vector2.One;

    protected override void Awake()
    {
        SafeRectChanged += Apply;
        Apply();
    }

    protected override void OnDestroy() => SafeRectChanged -= Apply;

    private void Apply()
    {
        if (SceneObject is not UIElement e) return;
        var (min, max) = ScreenSafeAnchors;
        AnchorMin = min;
        AnchorMax = max;
        e.AnchorMin = min;
        e.AnchorMax = max;
        e.SizeDelta = Vector2.Zero;
        e.AnchoredPosition = Vector2.Zero;
        Changed?.Invoke(min, max);
    }
}
