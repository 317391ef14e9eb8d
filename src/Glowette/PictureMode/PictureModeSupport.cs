using System.Collections;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.UI;

namespace Glowette.PictureMode;

/// <summary>Panel fades that always finish: a panel already in the asked state calls on at once.</summary>
public static class PanelFade
{
    public const float Duration = 0.25f;

    public static void Show(CanvasGroupController panel, float duration, Action? then)
    {
        if (panel.IsShown) { then?.Invoke(); return; }
        panel.Show(duration, then);
    }

    public static void Hide(CanvasGroupController panel, float duration, Action? then)
    {
        if (!panel.IsShown) { then?.Invoke(); return; }
        panel.Hide(duration, then);
    }

    /// <summary>Hides at once, with no fade.</summary>
    public static void HideNow(CanvasGroupController panel)
    {
        if (panel.IsShown) panel.Hide(0f, null);
        Tweens.KillTweensOf(panel);
        panel.Group.Alpha = 0f;
        panel.ApplyInputState();
    }

    /// <summary>Fades a bare canvas group (the white flash) to an opacity.</summary>
    public static Tween FadeGroup(CanvasGroup group, float to, float duration, Action? then)
    {
        Tweens.KillTweensOf(group);
        var t = Tweens.Float(group.Alpha, to, duration, a => group.Alpha = a, group);
        if (then != null) t.OnComplete(then);
        return t;
    }
}

/// <summary>
/// Captures the composed screen for a picture: the state's panel is left out of the picture and the
/// debug overlay hidden while the screen is read.
/// </summary>
public static class PictureModeCapture
{
    public static void CaptureScreen(Component owner, CanvasGroupController panel, Action<Texture2D> done) =>
        owner.StartRoutine(Capture(panel, done));

    private static IEnumerator Capture(CanvasGroupController panel, Action<Texture2D> done)
    {
        panel.Enabled = false;
        Message.BroadCast(new HideDebugPanelMessage());
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        var hidden = new HashSet<UIElement>();
        if (panel.SceneObject is UIElement e) hidden.Add(e);
        var capture = EngineHost.CaptureScreen(hidden);
        Message.BroadCast(new ShowDebugPanelMessage());
        panel.Enabled = true;
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        done(capture);
    }
}
