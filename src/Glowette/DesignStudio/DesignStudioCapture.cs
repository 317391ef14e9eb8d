using System.Collections;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;

namespace Glowette.DesignStudio;

/// <summary>
/// The picture of the look: the AR view's composite (the photo, the background, the made-up mask and the
/// stickers), never the screen, so no panel or dialog is ever in it.
/// </summary>
public static class DesignStudioCapture
{
    /// <summary>Stand-in for tests: answers in place of the AR view.</summary>
    public static Func<Texture2D?>? Override { get; set; }

    /// <summary>Calls <paramref name="done"/> on a later frame with a new picture the caller owns.</summary>
    public static void RenderLook(Component owner, Action<Texture2D> done)
    {
        if (Override != null) { owner.StartRoutine(Later(done)); return; }
        if (Message.GetBroadcasterInstance<RenderLookMessage>().Count > 0) Message.BroadCast(new RenderLookMessage(look => done(look ?? Fallback())));
        else done(Fallback());
    }

    private static IEnumerator Later(Action<Texture2D> done)
    {
        yield return WaitForEndOfFrame.Instance;
        done(Override?.Invoke() ?? Fallback());
    }

    /// <summary>Without an AR view: the project's photo, or a black screen-sized picture.</summary>
    private static Texture2D Fallback()
    {
        Log.Warning("DesignStudioCapture -> no AR view to draw the look; the picture is the bare photo");
        if (ProjectManager.Project?.PhotoTexture is { IsDisposed: false } photo) return photo.Clone();
        var blank = new Texture2D(VirtualScreen.Width, VirtualScreen.Height) { Name = "look" };
        for (int i = 3; i < blank.Pixels.Length; i += 4) blank.Pixels[i] = 255;
        return blank;
    }
}
