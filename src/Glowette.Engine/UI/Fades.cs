
namespace Glowette.Engine.UI;

/// <summary>
/// Fades a panel in and out, with input tied to its opacity: interactable only when fully opaque,
/// catching touches whenever it is not fully transparent.
/// </summary>
public class CanvasGroupController : Component
{
    private CanvasGroup _canvasGroup = null!;
    private readonly List<Tween> _activeTweens = new();
    public bool ControlInteractable = true;
    public bool ControlBlocksRaycast = true;
    private bool _shown;

    public CanvasGroup Group => _canvasGroup;
    public bool IsShown => _shown;
    public float Alpha => _canvasGroup.Alpha;

    protected override void Awake()
    {
        _canvasGroup = SceneObject is UIElement e ? e.GetOrAddCanvasGroup() : SceneObject.GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException("CanvasGroupController needs a UI element");
    }

    /// <summary>Fades to opaque; does nothing (and calls nothing) when already shown.</summary>
    public void Show(float duration, Action? onCompleteCallback)
    {
        if (_shown) return;
        _shown = true;
        FadeTo(1f, duration, onCompleteCallback);
    }

    /// <summary>Fades to transparent; does nothing (and calls nothing) when not shown.</summary>
    public void Hide(float duration, Action? onCompleteCallback)
    {
        if (!_shown) return;
        _shown = false;
        FadeTo(0f, duration, onCompleteCallback);
    }

    private void FadeTo(float alpha, float duration, Action? onComplete)
    {
        StopFades();
        var tween = Tweens.Float(_canvasGroup.Alpha, alpha, duration, a => _canvasGroup.Alpha = a, this);
        if (onComplete != null) tween.OnComplete(onComplete);
        _activeTweens.Add(tween);
    }

    private void StopFades()
    {
        foreach (var t in _activeTweens) t.Kill();
        _activeTweens.Clear();
    }

    protected override void LateUpdate() => ApplyInputState();

    /// <summary>Ties the group's input switches to its opacity (every frame, and at once on demand).</summary>
    public void ApplyInputState()
    {
        if (ControlInteractable) _canvasGroup.Interactable = _canvasGroup.Alpha >= 1f;
        if (ControlBlocksRaycast) _canvasGroup.BlocksRaycasts = _canvasGroup.Alpha > 0f;
    }

    protected override void OnDestroy() => StopFades();
}

/// <summary>An endless gentle pulse of a panel's opacity between 1 and 0.5.</summary>
public class CanvasGroupFader : Component
{
    private CanvasGroup _canvasGroup = null!;
    private Tween? _activeTween;

    public bool IsPlaying => _activeTween is { IsActive: true };

    protected override void Awake()
    {
        _canvasGroup = SceneObject is UIElement e ? e.GetOrAddCanvasGroup() : SceneObject.GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException("CanvasGroupFader needs a UI element");
    }

    public void Play()
    {
        _canvasGroup.Alpha = 1f;
        _activeTween?.Kill();
        Step(0.5f);
    }

    public void Stop()
    {
        _canvasGroup.Alpha = 1f;
        _activeTween?.Kill();
        _activeTween = null;
    }

    private void Step(float target)
    {
        _activeTween = Tweens.Float(_canvasGroup.Alpha, target, 1f, a => _canvasGroup.Alpha = a, this)
            .SetEase(Ease.InOutCubic)
            .OnComplete(() => Step(target < 1f ? 1f : 0.5f));
    }

    protected override void OnDestroy() => _activeTween?.Kill();
}
