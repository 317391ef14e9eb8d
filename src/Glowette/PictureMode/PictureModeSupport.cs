using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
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
/// The picture of the look, drawn by the AR view from the layers that make it (never read back from the
/// screen, so no control is ever in it). Without an AR view (no window) it is a blank screen-sized picture.
/// </summary>
public static class PictureModeCapture
{
    public static void RenderLook(Action<Texture2D> done)
    {
        bool answered = Message.GetBroadcasterInstance<RenderLookMessage>().Count > 0;
        if (answered) Message.BroadCast(new RenderLookMessage(look => done(look ?? Blank())));
        else done(Blank());
    }

    private static Texture2D Blank()
    {
        Log.Warning("PictureModeCapture -> no AR view to draw the look; the picture is blank");
        var blank = new Texture2D(VirtualScreen.Width, VirtualScreen.Height) { Name = "look" };
        for (int i = 3; i < blank.Pixels.Length; i += 4) blank.Pixels[i] = 255;
        return blank;
    }
}
