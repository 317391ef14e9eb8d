using System.Numerics;

namespace Glowette.Engine.Pages;

/// <summary>
/// A full-screen page, driven by the screen stack. Show activates the page, puts it over its
/// sibling pages and, when its slide has ended, calls the callback, then ShowReady, then Attach.
/// Hide detaches what Attach attached first and, when its slide has ended, calls the callback,
/// deactivates the page and calls HideReady. With NONE both finish inside the call. Starting
/// either stops a running slide without its completion. Every hook is a no-op by default.
/// </summary>
public abstract class ScreenController : Component
{
    private readonly List<Tween> _transitionTweens = new();
    private readonly Subscriptions _listeners = new();
    private readonly Subscriptions _lifetime = new();
    protected SceneObject _rectTransform = null!;

    /// <summary>
    /// Handlers that live as long as the page (the message that shows it): fill it in <see cref="Init"/>;
    /// it is cleared when the page is destroyed.
    /// </summary>
    protected Subscriptions Lifetime => _lifetime;

    /// <summary>Handlers attached while the page is shown (the bag <see cref="Attach"/> fills).</summary>
    protected Subscriptions Listeners => _listeners;

    /// <summary>Set-up once at start-up, before the first Show or Hide: listen for the page's show message here.</summary>
    public virtual void Init() { }

    /// <summary>The page has left the screen stack: release what this visit holds.</summary>
    public virtual void RemovedFromStack() { }

    /// <summary>The page is fully shown (its slide has ended); Attach follows.</summary>
    protected virtual void ShowReady() { }

    /// <summary>The page is fully hidden and inactive.</summary>
    protected virtual void HideReady() { }

    /// <summary>Fill the bag with the page's handlers (clicks, listeners, shortcuts); they are detached when it hides.</summary>
    protected virtual void Attach(Subscriptions subscriptions) { }

    protected virtual void OnAwake() { }
    protected virtual void OnStart() { }

    /// <summary>True while a slide of this page is running.</summary>
    public bool IsTransitioning
    {
        get
        {
            foreach (var t in _transitionTweens) if (t.IsActive) return true;
            return false;
        }
    }

    protected sealed override void Awake()
    {
        _rectTransform = SceneObject;
        OnAwake();
    }

    protected sealed override void Start() => OnStart();

    protected override void OnDestroy()
    {
        _listeners.Clear();
        _lifetime.Clear();
    }

    /// <summary>The slide distance: the width of the page's own rectangle.</summary>
    protected virtual float PageWidth => ScreenSlide.Width(_rectTransform);

    public virtual void Show(TransitionStyle transitionStyle, Action? callback)
    {
        StopTransitions();
        _rectTransform.SetActive(true);
        _rectTransform.SetAsLastSibling();
        if (transitionStyle == TransitionStyle.NONE)
        {
            callback?.Invoke();
            SetSlideX(0);
            Shown();
            return;
        }
        float w = PageWidth;
        SetSlideX(transitionStyle == TransitionStyle.RIGHT ? -w : w);
        var container = ScreenTransitionContainer.Instance;
        var tween = Tweens.Float(GetSlideX(), 0f, container.InEaseDuration, SetSlideX, this)
            .SetEase(container.InEaseType)
            .OnComplete(() =>
            {
                callback?.Invoke();
                Shown();
            });
        _transitionTweens.Add(tween);
    }

    public virtual void Hide(TransitionStyle transitionStyle, Action? callback)
    {
        StopTransitions();
        _listeners.Clear();
        _rectTransform.SetActive(true);
        if (transitionStyle == TransitionStyle.NONE)
        {
            callback?.Invoke();
            _rectTransform.SetActive(false);
            HideReady();
            return;
        }
        SetSlideX(0);
        float w = PageWidth;
        var container = ScreenTransitionContainer.Instance;
        var tween = Tweens.Float(0f, transitionStyle == TransitionStyle.RIGHT ? w : -w, container.OutEaseDuration, SetSlideX, this)
            .SetEase(container.OutEaseType)
            .OnComplete(() =>
            {
                callback?.Invoke();
                _rectTransform.SetActive(false);
                HideReady();
            });
        _transitionTweens.Add(tween);
    }

    private void Shown()
    {
        ShowReady();
        // A second show without a hide in between attaches once.
        _listeners.Clear();
        Attach(_listeners);
    }

    /// <summary>Asks the screen stack to push this page with a forward slide.</summary>
    public virtual void MakeScreenVisible() =>
        Message.BroadCast(new ScreenBecomesVisibleMessage(this, TransitionStyle.LEFT));

    /// <summary>Esc on this page while it is on top; goes back one page unless the page knows better.</summary>
    public virtual void OnBackKey() => Message.BroadCast(new BackButtonClickedMessage());

    private void StopTransitions()
    {
        foreach (var t in _transitionTweens) t.Kill();
        _transitionTweens.Clear();
    }

    /// <summary>The page's horizontal offset from its resting place.</summary>
    public float GetSlideX() => ScreenSlide.GetX(_rectTransform);

    private void SetSlideX(float x) => ScreenSlide.SetX(_rectTransform, x);
}

/// <summary>Where a page's slide offset lives on its root object.</summary>
internal static class ScreenSlide
{
    public const float DefaultWidth = 1080f;

    public static float Width(SceneObject page) =>
        page is UI.UIElement e && e.Width > 0 ? e.Width : DefaultWidth;

    public static float GetX(SceneObject page) => page.LocalPosition.X;

    public static void SetX(SceneObject page, float x) => page.LocalPosition = new Vector3(x, 0, 0);
}
