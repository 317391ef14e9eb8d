using Glowette.Ar;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.PictureMode;

/// <summary>Shows the AR view's composite (camera, background, mask) on a full-screen raw image.</summary>
public sealed class ArViewImage : Component
{
    protected override void LateUpdate()
    {
        if (SceneObject is RawImage image) image.RenderTarget = MivoGameManager.Instance?.OutputRenderTexture;
    }
}
