/*
 * Reads and sets a fixed set of webcam controls by ioctl on a Linux device node. TryOpen opens the
 * node and queries each id once; the answers fill a dictionary that Has, Get, Read and Write
 * consult, so an id the device did not report counts as absent. The instance owns the descriptor
 * until Dispose sets it to -1; from then on Read gives null and Write false, while Has and Get
 * still answer from the dictionary.
 */
using System.Runtime.InteropServices;
using Glowette.Engine;

namespace Glowette.Ar;

/// <summary>One control a V4L2 device offers.</summary>
public readonly record struct V4L2Control(uint Id, int Minimum, int Maximum, int Step, int Default);

/// <summary>
/// The standard V4L2 controls of a webcam (auto-focus, focus distance, zoom, flash LED), read and set
/// through the device node next to FlashCap's stream. Anything the device lacks is simply absent.
/// </summary>
public sealed class V4L2Controls : IDisposable
{
    public const uint FocusAbsolute = 0x009A090A;
    public const uint FocusAuto = 0x009A090C;
    public const uint ZoomAbsolute = 0x009A090D;
    public const uint FlashLedMode = 0x009C0901;
    public const int FlashLedNone = 0, FlashLedFlash = 1, FlashLedTorch = 2;

    // _IOWR('V', nr, size)
    private const uint VIDIOC_QUERYCTRL = 0xC0445624;
    private const uint VIDIOC_G_CTRL = 0xC008561B;
    private const uint VIDIOC_S_CTRL = 0xC008561C;
    private const uint FlagDisabled = 0x0001;
    private const int O_RDWR = 2, O_NONBLOCK = 0x800;

    /// <summary>
    /// The layout must match the kernel's: 4 + 4 + 32 + 4 × 4 + 4 + 8 = 68 bytes, the size 0x44
    /// encoded in VIDIOC_QUERYCTRL.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct QueryCtrl
    {
        public uint Id;
        public uint Type;
        public fixed byte Name[32];
        public int Minimum;
        public int Maximum;
        public int Step;
        public int DefaultValue;
        public uint Flags;
        public fixed uint Reserved[2];
    }

    /// <summary>
    /// Eight bytes, the size 0x008 encoded in both VIDIOC_G_CTRL and VIDIOC_S_CTRL.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Control
    {
        public uint Id;
        public int Value;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int Open(string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "ioctl")]
    private static extern unsafe int Ioctl(int fd, nuint request, void* arg);

    private int _fd;
    private readonly Dictionary<uint, V4L2Control> _controls = new();

    private V4L2Controls(int fd) { _fd = fd; }

    /// <summary>The controls of the device node, or null when it cannot be opened (not Linux, no such node, no access).</summary>
    public static V4L2Controls? TryOpen(string? devicePath)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(devicePath) || !devicePath.StartsWith("/dev/", StringComparison.Ordinal)) return null;
        try
        {
            int fd = Open(devicePath, O_RDWR | O_NONBLOCK);
            if (fd < 0) return null;
            var c = new V4L2Controls(fd);
            foreach (uint id in new[] { FocusAbsolute, FocusAuto, ZoomAbsolute, FlashLedMode }) c.Query(id);
            return c;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public bool Has(uint id) => _controls.ContainsKey(id);

    public V4L2Control? Get(uint id) => _controls.TryGetValue(id, out var c) ? c : null;

    private unsafe void Query(uint id)
    {
        var q = new QueryCtrl { Id = id };
        if (Ioctl(_fd, VIDIOC_QUERYCTRL, &q) != 0 || (q.Flags & FlagDisabled) != 0) return;
        // Write divides by the step, so a reported step of 0 is stored as 1.
        _controls[id] = new V4L2Control(id, q.Minimum, q.Maximum, Math.Max(1, q.Step), q.DefaultValue);
    }

    public unsafe int? Read(uint id)
    {
        if (_fd < 0 || !Has(id)) return null;
        var c = new Control { Id = id };
        return Ioctl(_fd, VIDIOC_G_CTRL, &c) == 0 ? c.Value : null;
    }

    /// <summary>Sets a control, clamped to its range and step; false when the device refused.</summary>
    public unsafe bool Write(uint id, int value)
    {
        if (_fd < 0 || !_controls.TryGetValue(id, out var info)) return false;
        int v = Math.Clamp(value, info.Minimum, info.Maximum);
        // Integer division rounds down to a step counted from Minimum, not from zero: with minimum
        // 1 and step 5, 13 becomes 1 + 12 / 5 * 5 = 11. The result never exceeds the clamped
        // value.
        v = info.Minimum + (v - info.Minimum) / info.Step * info.Step;
        var c = new Control { Id = id, Value = v };
        if (Ioctl(_fd, VIDIOC_S_CTRL, &c) == 0) return true;
        // The error code is the one saved by SetLastError on Ioctl, so no other such native call
        // may come between.
        Log.Warning($"****  Webcam control 0x{id:X} = {v} refused (error {Marshal.GetLastPInvokeError()})");
        return false;
    }

    public void Dispose()
    {
        // The -1 makes a second Dispose do nothing; closing the old number again could hit a
        // descriptor the system has since reused.
        if (_fd >= 0) Close(_fd);
        _fd = -1;
    }
}
