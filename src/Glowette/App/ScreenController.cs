using System.Numerics;
using Glowette.App.Messages;
using Glowette.Engine;

namespace Glowette.App;

/// <summary>
/// A full-screen page, driven by the application controller's screen stack. Show activates the
/// page, puts it over its sibling pages and, when its slide has ended, calls the callback, then
/// ShowReady, then AttachListeners. Hide calls DetachListeners first and, when its slide has
/// ended, calls the callback, deactivates the page and calls HideReady. With NONE both finish
/// inside the call. Starting either stops a running slide without its completion.
/// </summary>
public abstract class ScreenController : Component
{
    private readonly List<Tween> _transitionTweens = new();
    protected SceneObject _rectTransform = null!;

    /// <summary>Set-up once at start-up, before the first Show or Hide: register show-message listeners here.</summary>
    public abstract void Init();

    /// <summary>The page has left the screen stack: release what this visit holds.</summary>
    public virtual void RemovedFromStack() { }

    protected abstract void ShowReady();
    protected abstract void HideReady();
    protected abstract void AttachListeners();
    protected abstract void DetachListeners();
    protected virtual void TransitionUpdate() { }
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
            ShowReady();
            AttachListeners();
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
                ShowReady();
                AttachListeners();
            });
        _transitionTweens.Add(tween);
    }

    public virtual void Hide(TransitionStyle transitionStyle, Action? callback)
    {
        StopTransitions();
        DetachListeners();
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
        page is Glowette.Engine.UI.UIElement e && e.Width > 0 ? e.Width : DefaultWidth;

    public static float GetX(SceneObject page) => page.LocalPosition.X;

    public static void SetX(SceneObject page, float x) => page.LocalPosition = new Vector3(x, 0, 0);
}
