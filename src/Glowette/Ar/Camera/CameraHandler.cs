/*
 * Forwards camera calls to the static PhotoCameraController and keeps no state of its own. Create
 * and Destroy belong together: one adds the preview listener, the other removes it.
 */
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>The game manager's thin door to <see cref="PhotoCameraController"/>.</summary>
public sealed class CameraHandler
{
    public void Create() => PhotoCameraController.OnPreviewFrameUpdate().AddListener(OnPreviewFrame);

    public void Update() => IsPlaying();

    public bool IsPlaying() => PhotoCameraController.IsPlaying();

    public void StartCamera() => PhotoCameraController.Play();

    public void StopCamera() => PhotoCameraController.Stop();

    public Texture2D? GetCameraTexture() => PhotoCameraController.Preview();

    /// <summary>
    /// The callback runs in a later controller Update, once a frame exists. With the camera
    /// stopped, the request is dropped and the callback never runs.
    /// </summary>
    public void TakePhoto(Action<Texture2D> callback)
    {
        PhotoCameraController.TakePicture(photo =>
        {
            Log.Info("+--+  TakePhoto()  Original photo res: " + photo.Width + "x" + photo.Height + " - RGBA32");
            callback(photo);
            Log.Info("+--+  Photo taken");
        });
    }

    public void Destroy() => PhotoCameraController.OnPreviewFrameUpdate().RemoveListener(OnPreviewFrame);

    private static void OnPreviewFrame() { }
}
