using System.Numerics;

namespace Glowette.Engine.UI;

/// <summary>
/// Tweens of UI properties in the style's timings. Each tween targets the element or group, so
/// <see cref="Tweens.KillTweensOf"/> on it stops them.
/// </summary>
public static class UiTween
{
    /// <summary>Fades a canvas group to an opacity (the panel fade: 0.25 s).</summary>
    public static Tween Fade(CanvasGroup group, float to, float? duration = null, Ease ease = Ease.OutQuad) =>
        Tweens.Float(group.Alpha, to, duration ?? UiStyle.PanelFadeSeconds, a => group.Alpha = a, group).SetEase(ease);

    /// <summary>Moves the anchored position.</summary>
    public static Tween Move(UIElement e, Vector2 to, float duration, Ease ease = Ease.OutCubic) =>
        Tweens.Vector2(e.AnchoredPosition, to, duration, p => e.AnchoredPosition = p, e).SetEase(ease);

    /// <summary>Moves the local offset (page slides: 0.35 s ease-out cubic).</summary>
    public static Tween MoveLocal(UIElement e, Vector2 to, float? duration = null, Ease ease = Ease.OutCubic) =>
        Tweens.Vector2(new Vector2(e.LocalPosition.X, e.LocalPosition.Y), to, duration ?? UiStyle.PageSlideSeconds,
            p => e.LocalPosition = new Vector3(p.X, p.Y, e.LocalPosition.Z), e).SetEase(ease);

    public static Tween Size(UIElement e, Vector2 to, float duration, Ease ease = Ease.OutCubic) =>
        Tweens.Vector2(e.SizeDelta, to, duration, s => e.SizeDelta = s, e).SetEase(ease);

    public static Tween Scale(UIElement e, Vector2 to, float duration, Ease ease = Ease.OutCubic) =>
        Tweens.Vector2(e.Scale, to, duration, s => e.Scale = s, e).SetEase(ease);

    /// <summary>The pop-up entrance: scale from 0.85 with ease-out-back over 0.3 s, fading in when it has a group.</summary>
    public static Tween PopIn(UIElement e)
    {
        e.Scale = new Vector2(UiStyle.PopupStartScale, UiStyle.PopupStartScale);
        var group = e.CanvasGroup;
        if (group != null)
        {
            group.Alpha = 0;
            Fade(group, 1, UiStyle.PopupSeconds * 0.6f);
        }
        return Scale(e, Vector2.One, UiStyle.PopupSeconds, Ease.OutBack);
    }
}
