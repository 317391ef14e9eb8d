using System.Globalization;
using Glowette.Engine.Graphics;

namespace Glowette.Engine.Core;

/// <summary>
/// One line on where the process's memory is: resident size and peak, the managed heap, the CPU pixels of live
/// textures, and the parts the app names (a model, a cache) with their sizes.
/// </summary>
public static class MemoryReport
{
    private static readonly List<(string Name, Func<long> Bytes)> _parts = new();

    /// <summary>Names a holder of memory for the report; the function returns its bytes now.</summary>
    public static void Register(string name, Func<long> bytes)
    {
        lock (_parts) _parts.Add((name, bytes));
    }

    /// <summary>VmRSS and VmHWM of this process in bytes (0 where /proc is not there).</summary>
    public static (long Rss, long Peak) ProcessMemory()
    {
        long rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kilobytes(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (rss, peak);
    }

    private static long Kilobytes(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;

    public static string Describe()
    {
        var (rss, peak) = ProcessMemory();
        var gc = GC.GetGCMemoryInfo();
        var parts = new List<string>
        {
            $"rss {Mb(rss)}", $"peak {Mb(peak)}",
            $"managed heap {Mb(gc.HeapSizeBytes)} (committed {Mb(gc.TotalCommittedBytes)}, fragmented {Mb(gc.FragmentedBytes)})",
            $"textures {Texture2D.LiveCount} ({Mb(Texture2D.LivePixelBytes)} of CPU pixels, {Texture2D.LiveGpuCount} on the GPU)",
        };
        lock (_parts)
            foreach (var (name, bytes) in _parts)
            {
                long b;
                try { b = bytes(); } catch (Exception e) { parts.Add($"{name} ({e.Message})"); continue; }
                parts.Add($"{name} {Mb(b)}");
            }
        return string.Join(", ", parts);
    }

    /// <summary>The largest live textures: name, size, and whether they hold CPU pixels and a GPU copy.</summary>
    public static string DescribeTextures(int count = 12)
    {
        var all = Texture2D.LiveTextures();
        var top = all.OrderByDescending(t => t.PixelBytes).Take(count)
            .Select(t => $"{(t.Name.Length == 0 ? "(no name)" : Path.GetFileName(t.Name))} {t.Width}x{t.Height} {Mb(t.PixelBytes)}{(t.HasGpuCopy ? " gpu" : "")}");
        return string.Join("; ", top);
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
