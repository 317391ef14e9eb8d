using FlashCap;
using Glowette.Engine;

namespace Glowette.Ar;

/// <summary>
/// The cameras of this machine: the virtual camera when a camera picture is set (it then stands in
/// for every webcam), otherwise the webcams FlashCap finds.
/// </summary>
public static class CameraDevices
{
    /// <summary>A picture or a folder of pictures to use as the camera (the --camera-image option).</summary>
    public static string? VirtualCameraPath { get; set; }

    /// <summary>Whether webcams are looked for at all (tests turn this off).</summary>
    public static bool UseWebcams { get; set; } = true;

    private static string? _reportedMissing;

    /// <summary>Why the camera picture cannot be used (naming the file and the reason), or null.</summary>
    public static string? VirtualCameraProblem { get; private set; }

    /// <summary>Replaces the list (tests).</summary>
    public static Func<IReadOnlyList<ICameraDevice>>? Override { get; set; }

    /// <summary>Looks for cameras now. Never throws; a failing camera library counts as no camera.</summary>
    public static IReadOnlyList<ICameraDevice> Enumerate()
    {
        VirtualCameraProblem = null;
        if (Override != null) return Override();
        var list = new List<ICameraDevice>();
        if (!string.IsNullOrEmpty(VirtualCameraPath))
        {
            VirtualCameraProblem = VirtualCameraDevice.Problem(VirtualCameraPath);
            if (VirtualCameraProblem == null)
            {
                list.Add(new VirtualCameraDevice(VirtualCameraPath));
                return list;
            }
            // A camera picture that cannot be used does not hide the webcams.
            if (_reportedMissing != VirtualCameraPath)
            {
                _reportedMissing = VirtualCameraPath;
                Log.Warning("****  " + VirtualCameraProblem + " Looking for webcams.");
            }
        }
        if (!UseWebcams) return list;
        try
        {
            CaptureDevices devices = OperatingSystem.IsLinux() ? new FlashCap.Devices.V4L2Devices() : new CaptureDevices();
            foreach (var d in devices.EnumerateDescriptors())
            {
                // V4L2 also lists metadata nodes, which offer no picture formats.
                if (d.Characteristics.Any(c => WebcamDevice.CanDecode(c.PixelFormat)))
                    list.Add(new WebcamDevice(d));
            }
        }
        catch (Exception e)
        {
            Log.Warning("****  Looking for webcams failed: " + e.Message);
        }
        return list;
    }
}
