using System.Runtime.InteropServices;
using Glowette.Engine.Core;

namespace Glowette.Engine.Host;

/// <summary>
/// The C heap of the process (glibc on Linux). By default every thread that allocates gets its own arena and
/// large blocks stay in the heap once freed, so the render, camera and decoder threads keep hundreds of MB
/// they no longer use. Configure at start: few arenas, large blocks mapped and unmapped on their own;
/// Trim after a clean-up returns free pages to the system. Elsewhere (or without glibc) both do nothing.
/// </summary>
public static partial class NativeMemory
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;
    private static bool _available = OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Call first thing in Main, before the threads that allocate start.</summary>
    public static void Configure()
    {
        Call(() =>
        {
            MallOpt(M_ARENA_MAX, 2);
            MallOpt(M_MMAP_THRESHOLD, 1 << 20);
            MallOpt(M_TRIM_THRESHOLD, 4 << 20);
        });
    }

    /// <summary>Gives the free pages of the C heap back to the system.</summary>
    public static void Trim() => Call(() => MallocTrim(0));

    private static void Call(Action action)
    {
        if (!_available) return;
        try { action(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _available = false;
            Log.Info("NativeMemory -> no glibc heap settings here: " + e.Message);
        }
    }
}
