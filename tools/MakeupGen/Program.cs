/*
 * Reads two JSON catalogues, turns them into a list of named drawing jobs and writes each job's
 * bytes as a PNG. Main parses the options, loads items and colours through Read, and has Jobs pair
 * each texture name with a deferred Painters call. The list is complete before drawing starts; the
 * jobs then run in parallel and share only the failure counter. The exit code is 0 on success, 1
 * if a catalogue can't be read or a job fails, and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Glowette.MakeupGen;

/// <summary>
/// Draws every makeup texture the catalogues name (eye liner, lashes, eye shadow and its
/// colours, blush, lipstick and its styles) in the mask's texture layout, as PNG files under
/// OUT/Makeup/. Deterministic: the same catalogues give the same files.
/// </summary>
public static class Program
{
    const string Usage = "usage: MakeupGen [--out DIR] [--catalogues DIR]\n" +
                         "  --out DIR          resource folder to write into (default assets/Resources)\n" +
                         "  --catalogues DIR   catalogue JSON folder (default assets/Catalogues)\n";

    public static int Main(string[] args)
    {
        string? outDir = null, catDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard requires a following value, so a trailing "--out" falls to the default
                // case and exits with 2.
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--catalogues" when i + 1 < args.Length: catDir = args[++i]; break;
                case "-h" or "--help": Console.Write(Usage); return 0;
                default: Console.Error.Write($"MakeupGen: unknown option {args[i]}\n" + Usage); return 2;
            }
        }
        // Null when no repository root is found; the default folders are then relative to the
        // current directory.
        var root = RepoRoot();
        outDir ??= Path.Combine(root ?? ".", "assets", "Resources");
        catDir ??= Path.Combine(root ?? ".", "assets", "Catalogues");

        List<CatItem> items;
        List<CatColor> colors;
        try
        {
            items = Read<ItemsFile>(Path.Combine(catDir, "Unlockables.json"))._items;
            colors = Read<ColorsFile>(Path.Combine(catDir, "MivoColors.json"))._colors;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"MakeupGen: cannot read the catalogues in {catDir}: {e.Message}");
            return 1;
        }

        // ToList runs the lazy iterator to its end on this thread, so its HashSet is never touched
        // by the parallel workers.
        var jobs = Jobs(items, colors).ToList();
        var watch = Stopwatch.StartNew();
        int failures = 0;
        Parallel.ForEach(jobs, job =>
        {
            // Catching per job lets the others finish; an escaping exception would make
            // Parallel.ForEach stop early and throw.
            try
            {
                var path = Path.Combine(outDir, "Makeup", job.Name + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Drawing comes before writing, so a failed draw leaves any existing file
                // untouched.
                var png = job.Draw();
                File.WriteAllBytes(path, png);
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref failures);
                Console.Error.WriteLine($"MakeupGen: {job.Name}: {e.Message}");
            }
        });
        Console.WriteLine($"MakeupGen: {jobs.Count - failures} makeup textures in {watch.ElapsedMilliseconds} ms under {Path.Combine(outDir, "Makeup")}");
        return failures == 0 ? 0 : 1;
    }

    public sealed record Job(string Name, Func<byte[]> Draw);

    /// <summary>One drawing job per texture name (names repeated in the catalogue are drawn once).</summary>
    public static IEnumerable<Job> Jobs(List<CatItem> items, List<CatColor> colors)
    {
        var seen = new HashSet<string>();
        foreach (var it in items)
        {
            // Clamped first because % keeps the sign in C#: index -1 gives style 0, 5 gives 1.
            int style = Math.Max(0, it.Index) % 4;
            // Dropping blanks shifts positions: ["", "x"] makes "x" the first name.
            var a = it.Assets.Where(s => !string.IsNullOrEmpty(s)).ToArray();
            if (a.Length == 0) continue;
            switch (it.CatagoryType)
            {
                // seen.Add both tests and records the name, so the first item to use it decides
                // the style; later ones match no case and are skipped.
                case 0 when seen.Add(a[0]): yield return new Job(a[0], () => Painters.EyeLiner(style)); break;
                case 2 when seen.Add(a[0]): yield return new Job(a[0], () => Painters.EyeLash(style)); break;
                case 4 when seen.Add(a[0]): yield return new Job(a[0], () => Painters.EyeShadowDetails(style, a[0])); break;
                case 5 when seen.Add(a[0]): yield return new Job(a[0], () => Painters.Blush(style)); break;
                case 6:
                    // Separate ifs, not a case guard, so a repeated base name still lets a new
                    // second name through.
                    if (seen.Add(a[0])) yield return new Job(a[0], () => Painters.LipsBase(style));
                    if (a.Length > 1 && seen.Add(a[1])) { var n = a[1]; int finish = it.Finish; yield return new Job(n, () => Painters.LipsStyle(style, finish, n)); }
                    break;
            }
        }
        // Colours come after items, so an item's texture wins a shared name.
        foreach (var c in colors)
            if (c.CatagoryType == 4 && !string.IsNullOrEmpty(c.ColorFileName) && seen.Add(c.ColorFileName))
            {
                var col = c.Color;
                yield return new Job(c.ColorFileName, () => Painters.EyeShadowColor(col.r, col.g, col.b));
            }
    }

    /// <summary>
    /// The catalogue classes use public fields, which the serializer ignores by default; without
    /// IncludeFields the lists would stay empty and the run would succeed with no textures.
    /// </summary>
    static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true, AllowTrailingCommas = true };

    static T Read<T>(string path) where T : new() => JsonSerializer.Deserialize<T>(File.ReadAllText(path), JsonOptions) ?? new T();

    static string? RepoRoot()
    {
        // Climbs from the current directory, not the executable's, to the nearest folder holding
        // the solution file.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Glowette.slnx"))) return d.FullName;
        return null;
    }

    public sealed class ItemsFile { public List<CatItem> _items = new(); }
    public sealed class ColorsFile { public List<CatColor> _colors = new(); }

    public sealed class CatItem
    {
        public string Name = "";
        public int DollType, CatagoryType, Index;
        public string[] Assets = Array.Empty<string>();
        /// <summary>Lipstick finish: 0 satin (also when missing), 1 sheer, 2 matte, 3 gloss.</summary>
        public int Finish;
    }

    public sealed class CatColor
    {
        public string Name = "";
        public int DollType, CatagoryType, Index;
        public Rgba Color = new();
        public string ColorFileName = "";
    }

    public sealed class Rgba { public float r, g, b, a = 1; }
}
