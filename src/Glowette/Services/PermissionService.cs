using Glowette.Ar;

namespace Glowette.Services;

/// <summary>
/// Permissions on the desktop. The camera is "permitted" when a camera can be opened: a webcam the
/// user may use, or the virtual camera. The photo library is permitted when the album can be written.
/// </summary>
public static class PermissionService
{
    /// <summary>Replaces the camera answer (tests).</summary>
    public static Func<bool>? CameraOverride { get; set; }

    /// <summary>Whether a camera can be opened; looks for cameras again when none was known.</summary>
    public static bool HasCameraPermissions() => CameraOverride?.Invoke() ?? PhotoCameraController.IsCameraAvailable();

    /// <summary>Looks for cameras again (a webcam plugged in since) and answers as <see cref="HasCameraPermissions"/>.</summary>
    public static bool RecheckCamera()
    {
        if (CameraOverride != null) return CameraOverride();
        PhotoCameraController.RefreshCameras();
        return PhotoCameraController.IsCameraAvailable();
    }

    public static GalleryPermission PhotoLibrary() => GalleryService.CheckPermission();
}
