/*
 * Parses the command line, then shows the usage, hands over to the try-on check, rewrites the
 * catalogue JSON, or reads the catalogues and draws pictures. For drawing, Jobs.All turns the
 * catalogues into Job records; Main filters them by path prefix, refuses repeated paths and calls
 * Job.Render on them in parallel. Each render makes its own surface and output file, so the loop
 * in Main shares just a byte count and two concurrent bags between threads. Main itself returns 0
 * for success, 1 when reading, the duplicate check or a drawing fails, and 2 for a bad command
 * line.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Glowette.ContentGen.Art;
using Glowette.ContentGen.Catalogue;
using SkiaSharp;

namespace Glowette.ContentGen;

public static class Program
{
    const string Usage =
        "usage: ContentGen [--out DIR] [--catalogues DIR] [--write-catalogues] [--only PREFIX] [--contact-sheet OUT.png]\n" +
        "  --out DIR             where the pictures go (default assets/Resources under the repository root)\n" +
        "  --catalogues DIR      catalogue JSON folder to read (default assets/Catalogues)\n" +
        "  --write-catalogues    rewrite the catalogue JSON from the content tables, then exit\n" +
        "  --only PREFIX         draw only pictures whose resource path starts with PREFIX\n" +
        "  --timings             print the ten slowest pictures\n" +
        "  --contact-sheet OUT   after drawing, write contact sheets of the output (OUT.png, OUT-2.png, ...)\n" +
        "  --try-on PHOTO EYE_X EYE_Y FACE_W OUT.png STICKER...\n" +
        "                        place generated stickers (names below Stickers/) on a photo whose eye midpoint\n" +
        "                        and jaw width are given, to check the anchor convention";

    public static int Main(string[] args)
    {
        string? outDir = null, catDir = null, sheet = null, only = null;
        var writeCatalogues = false;
        var timings = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop index on, so the value is consumed and not read as the next option.
            // If "--out" comes last, the index stays put and the message reads "--out needs a
            // value".
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--out": outDir = Next(); break;
                    case "--catalogues": catDir = Next(); break;
                    case "--contact-sheet": sheet = Next(); break;
                    case "--only": only = Next(); break;
                    case "--write-catalogues": writeCatalogues = true; break;
                    case "--timings": timings = true; break;
                    case "--try-on":
                        // The count includes the option itself: 7 is the option, its five fixed
                        // values and at least one sticker.
                        if (args.Length - i < 7) throw new ArgumentException("--try-on needs PHOTO EYE_X EYE_Y FACE_W OUT.png STICKER...");
                        // Runs at once with all the remaining arguments, so --out counts here only
                        // when it comes before --try-on.
                        return TryOn.Run(outDir ?? Path.Combine(FindRepoRoot() ?? ".", "assets", "Resources"), args[(i + 1)..]);
                    case "-h" or "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"ContentGen: {e.Message}\n{Usage}");
                return 2;
            }
        }

        // The root is null outside a checkout; the default folders are then taken relative to the
        // current directory.
        var root = FindRepoRoot();
        catDir ??= Path.Combine(root ?? ".", "assets", "Catalogues");
        outDir ??= Path.Combine(root ?? ".", "assets", "Resources");

        // Returns before the catalogues are read, so unreadable JSON does not stop it from being
        // rewritten.
        if (writeCatalogues)
        {
            Authoring.Build().WriteTo(catDir);
            Console.WriteLine($"ContentGen: catalogues written to {catDir}");
            return 0;
        }

        Catalogues cats;
        try
        {
            cats = Catalogues.ReadFrom(catDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"ContentGen: cannot read the catalogues in {catDir}: {e.Message}");
            return 1;
        }

        var sw = Stopwatch.StartNew();
        var jobs = Jobs.All(cats).Where(j => only == null || j.Path.StartsWith(only, StringComparison.Ordinal)).ToList();
        // Two jobs with one path would write the same temporary and final file from different
        // threads, so the run stops before drawing. The prefix filter has been applied by now, so
        // only the selected pictures are compared.
        var dupes = jobs.GroupBy(j => j.Path).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dupes.Count > 0)
        {
            Console.Error.WriteLine("ContentGen: pictures drawn twice: " + string.Join(", ", dupes));
            return 1;
        }

        long bytes = 0;
        var failures = new ConcurrentBag<string>();
        var took = new ConcurrentBag<(double Ms, string Path)>();
        // Big pictures first so the long ones do not finish last on one core.
        var ordered = jobs.OrderByDescending(j => (long)j.Width * j.Height).ToList();
        // NoBuffering hands out one job at a time. Default chunking would give a worker several
        // big pictures in a row and spoil the order set above.
        Parallel.ForEach(Partitioner.Create(ordered, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            try
            {
                var t0 = Stopwatch.GetTimestamp();
                var n = job.Render(outDir);
                // Workers finish at the same moment on different threads; a plain += could lose a
                // size.
                Interlocked.Add(ref bytes, n);
                took.Add((Stopwatch.GetElapsedTime(t0).TotalMilliseconds, job.Path));
            }
            catch (Exception e)
            {
                // One failed picture does not stop the others; it is reported after the loop and
                // turns the exit code into 1.
                failures.Add($"{job.Path}: {e.Message}");
            }
        });
        // The bag keeps no order, so sorting makes the report the same from run to run.
        foreach (var f in failures.OrderBy(f => f, StringComparer.Ordinal)) Console.Error.WriteLine("ContentGen: failed " + f);

        Console.WriteLine($"ContentGen: {jobs.Count - failures.Count} files, {bytes / 1048576.0:0.0} MB, {sw.Elapsed.TotalSeconds:0.0} s -> {outDir}");

        if (timings)
            foreach (var (ms, path) in took.OrderByDescending(t => t.Ms).Take(10))
                Console.WriteLine($"  {ms,8:0} ms  {path}");

        if (sheet != null)
        {
            var pages = ContactSheet.Write(outDir, jobs.Select(j => j.Path).ToList(), sheet);
            Console.WriteLine($"ContentGen: contact sheet in {pages} page(s) at {sheet}");
        }
        return failures.IsEmpty ? 0 : 1;
    }

    /// <summary>
    /// Climbs from the current directory, then from the program's own folder, until a folder holds
    /// Glowette.slnx. Started in tools/ContentGen, it finds the root two levels up. Returns null
    /// when neither climb meets the file.
    /// </summary>
    static string? FindRepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Glowette.slnx"))) return dir.FullName;
            }
        }
        return null;
    }
}

/// <summary>One picture to draw: resource path (no extension unless it is a ".jpg" file), size and painter.</summary>
public sealed record Job(string Path, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>
    /// Decides the alpha type, background, encoder and file name together. The match is
    /// case-sensitive: "a.jpg" stays as it is, while "a.JPG" becomes "a.JPG.png".
    /// </summary>
    public bool IsJpeg => Path.EndsWith(".jpg", StringComparison.Ordinal);

    public string FilePath(string outDir) => System.IO.Path.Combine(outDir, IsJpeg ? Path : Path + ".png");

    /// <summary>
    /// Draws, encodes and saves the picture under outDir, creating folders as needed, and returns
    /// the encoded size in bytes for Main's total.
    /// </summary>
    public long Render(string outDir)
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, IsJpeg ? SKAlphaType.Opaque : SKAlphaType.Premul);
        // Skia reports a failed allocation as null; the exception lets Main record it against this
        // picture.
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("cannot allocate surface");
        var canvas = surface.Canvas;
        // JPEG has no alpha, so unpainted areas must start white there; a PNG keeps them
        // transparent.
        canvas.Clear(IsJpeg ? SKColors.White : SKColors.Transparent);
        Draw(canvas);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = IsJpeg ? image.Encode(SKEncodedImageFormat.Jpeg, 90) : image.Encode(SKEncodedImageFormat.Png, 100);
        var file = FilePath(outDir);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        // Written beside the target and then renamed, so an interrupted write leaves no half
        // picture under the final name. The stream must be closed before the move, because Windows
        // refuses to rename an open file.
        var tmp = file + ".tmp";
        using (var fs = File.Create(tmp)) data.SaveTo(fs);
        File.Move(tmp, file, true);
        return data.Size;
    }
}
