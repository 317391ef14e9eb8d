using System.Collections;
using Glowette.Ar;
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
    public static void RenderLook(Component owner, Action<Texture2D> done) => owner.StartRoutine(Render(done));

    private static IEnumerator Render(Action<Texture2D> done)
    {
        // The composite of this frame has been drawn at its end, with every change made so far.
        yield return WaitForEndOfFrame.Instance;
        var look = Override != null ? Override() : MivoGameManager.Instance?.CaptureComposite();
        done(look ?? Fallback());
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
