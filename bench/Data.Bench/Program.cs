/*
 * Times the project store (saving, listing, splitting one large file) and the texture loader, each
 * in its own subfolder of a temporary root that is removed even if a measurement throws. Setup
 * points the global stores at that subfolder, so the measurements have to run one after another.
 * Described and Picture build their content from fixed formulas and seeds, so repeated runs work
 * on the same input. Goals are only printed beside the figures, but a save that returns false, a
 * list of the wrong length or a stalled loader throws.
 */
using System.Diagnostics;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

// Timing harness for the document stores and the texture loader. Prints figures; asserts nothing.
Log.Console = false;
// The process id keeps two harnesses running at once out of each other's folder.
string root = Path.Combine(Path.GetTempPath(), "glowette-data-bench-" + Environment.ProcessId);
Directory.CreateDirectory(root);
try
{
    // "list": the listing alone (a quick figure while working on it)
    if (args.Contains("list"))
    {
        GetAll(Path.Combine(root, "list"));
        // The finally below still runs on this return and removes the root.
        return;
    }
    SaveWithPictures(Path.Combine(root, "save"));
    foreach (int stored in new[] { 10_000, 100_000 }) SaveWithManyStored(Path.Combine(root, "many-" + stored), stored);
    SplitOfALargeFile(Path.Combine(root, "split"), 10_000);
    GetAll(Path.Combine(root, "list"));
    Loader(Path.Combine(root, "loader"), paced: true);
    Loader(Path.Combine(root, "loader-fast"), paced: false);
}
finally
{
    Directory.Delete(root, true);
}

// The seed fixes the noise, so the same arguments give the same pixels, and different seeds keep
// the pictures from being identical.
static Texture2D Picture(int w, int h, int seed)
{
    var rnd = new Random(seed);
    var t = new Texture2D(w, h);
    var px = t.Pixels;
    // Smooth gradients with some noise: closer to a photo than a flat colour.
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            // The gradient reaches 254 and the noise adds up to 15, so the mask wraps the
            // brightest pixels: at x = 1079 of 1080, 254 + 15 = 269 becomes 13. Blue stops at 126
            // + 15 = 141 and does not wrap.
            px[i] = (byte)((x * 255 / w + rnd.Next(16)) & 255);
            px[i + 1] = (byte)((y * 255 / h + rnd.Next(16)) & 255);
            px[i + 2] = (byte)(((x + y) * 127 / (w + h) + rnd.Next(16)) & 255);
            px[i + 3] = 255;
        }
    return t;
}

static void Report(string what, List<double> ms, string goal)
{
    // Sorts the caller's list in place, which gives min and max at its ends. The median is the
    // element at Count / 2: index 7 of 15 runs, or the upper of the two middle values for an even
    // count.
    ms.Sort();
    Console.WriteLine($"{what}: median {ms[ms.Count / 2]:F1} ms, min {ms[0]:F1} ms, max {ms[^1]:F1} ms over {ms.Count} runs (goal: {goal})");
}

// Switches folder before the reloads, so that they do not pick up the previous measurement's
// folder. Callers write into the folder straight afterwards without creating it, so it has to
// exist once this returns.
static void Setup(string folder)
{
    Scene.Clear();
    DataFolder.Use(folder);
    PreferenceStore.Reload();
    Achievements.Reload();
    CatalogueContainer.Create(achievements: new Achievements
    {
        Goals =
        {
            new Achievement { Type = AchievementTypes.SAVE_1_PROJECT },
            new Achievement { Type = AchievementTypes.SAVE_5_PROJECTS },
            new Achievement { Type = AchievementTypes.SAVE_10_PROJECTS },
        },
    });
}

// Makes a project with 15 face points, six items and three stickers but no pictures, so
// descriptions are of nearly equal size whatever the name. Callers pass 14-digit names and add an
// index to get distinct ones.
static Project Described(string name)
{
    var p = new Project { Name = name, DollType = DollTypes.Belsa, FacePoints = Enumerable.Range(0, 15).Select(i => new System.Numerics.Vector3(i, i * 2, 0)).ToList() };
    for (int i = 0; i < 6; i++)
        p.SelectedItems.Add(new SelectedUnlockable
        {
            Unlockable = new Unlockable { Name = "Item " + i, DollType = DollTypes.Belsa, CatagoryType = (UnlockableCatagoryTypes)i, Cost = 10, IconFileName = "icon_" + i, Assets = new[] { "asset_" + i + "_a", "asset_" + i + "_b" } },
            SelectedColor = new MivoColor { Name = "Colour " + i, DollType = DollTypes.Belsa, CatagoryType = (UnlockableCatagoryTypes)i, IconFileName = "swatch", ColorFileName = "col" },
        });
    for (int i = 0; i < 3; i++)
        p.SelectedStickers.Add(new ProjectStickerInfo { Sticker = new Sticker { Name = "Sticker " + i, ImageFileName = "s" + i, ThumbFileName = "t" + i }, Index = i });
    return p;
}

static void SaveWithPictures(string folder)
{
    Setup(folder);
    var p = Described("20260101000000");
    p.PhotoTexture = Picture(1080, 1920, 1);
    p.CompositeTexture = Picture(1080, 1920, 2);
    p.GreenscreenTexture = Picture(1080, 1920, 3);
    p.UsesGreenScreen = true;
    // A library of 50 other projects in the file.
    for (int i = 1; i <= 50; i++) Projects.SaveWithoutPictures(Described((20250101000000L + i).ToString()));
    Projects.SaveWithPictures(p); // warm-up
    var ms = new List<double>();
    // The warm-up has already saved this project, so the timed runs measure saving it again, not
    // adding a new one.
    for (int i = 0; i < 15; i++)
    {
        var sw = Stopwatch.StartNew();
        if (!Projects.SaveWithPictures(p)) throw new Exception("save failed");
        ms.Add(sw.Elapsed.TotalMilliseconds);
    }
    Report("Projects.SaveWithPictures 1080x1920, 4 JPEG files", ms, "< 150 ms");
}

// A store of many projects, as the app keeps it once large: one description file a project.
static void SaveWithManyStored(string folder, int stored)
{
    Setup(folder);
    var sw = Stopwatch.StartNew();
    Directory.CreateDirectory(Path.Combine(folder, "Projects"));
    // Writes the store's files directly, an empty container plus one file per project, because
    // building it through Projects would cost one full save per project.
    File.WriteAllText(Path.Combine(folder, Projects.FileName), DataJson.Serialize(new ProjectContainer()));
    long bytes = 0;
    for (int i = 0; i < stored; i++)
    {
        var name = (20200101000000L + i).ToString();
        // Each file holds a container with a single project, not a bare project.
        var data = DataJson.SerializeToUtf8Bytes(new ProjectContainer { Projects = { Described(name) } });
        bytes += data.Length;
        File.WriteAllBytes(Path.Combine(folder, "Projects", name + ".json"), data);
    }
    Console.WriteLine($"  {stored} projects stored ({bytes / (1 << 20)} MiB of descriptions), set up in {sw.Elapsed.TotalSeconds:F1} s");
    var p = Described("20260101000000");
    p.PhotoTexture = Picture(1080, 1920, 1);
    p.CompositeTexture = Picture(1080, 1920, 2);
    p.GreenscreenTexture = Picture(1080, 1920, 3);
    p.UsesGreenScreen = true;
    Projects.SaveWithPictures(p); // warm-up, and the first save of a new project
    var with = new List<double>();
    var without = new List<double>();
    for (int i = 0; i < 15; i++)
    {
        sw.Restart();
        if (!Projects.SaveWithPictures(p)) throw new Exception("save failed");
        with.Add(sw.Elapsed.TotalMilliseconds);
        sw.Restart();
        // Picks names that are already stored, 97 apart, so the saves touch different existing
        // projects: i = 3 gives 20200101000291. The remainder keeps the index below the stored
        // count.
        if (!Projects.SaveWithoutPictures(Described((20200101000000L + i * 97 % stored).ToString()))) throw new Exception("save failed");
        without.Add(sw.Elapsed.TotalMilliseconds);
    }
    Report($"Projects.SaveWithPictures with {stored} projects stored, 4 JPEG files", with, stored >= 100_000 ? "< 1000 ms" : "< 150 ms");
    Report($"Projects.SaveWithoutPictures with {stored} projects stored", without, "(no goal)");
    // Removed at once rather than with the root, so that a store of up to 100,000 files does not
    // stay on disk during the later measurements.
    Directory.Delete(folder, true);
}

// A Projects.json written as one file (an earlier version): the first save past the size limit splits it once.
static void SplitOfALargeFile(string folder, int stored)
{
    Setup(folder);
    var c = new ProjectContainer();
    for (int i = 0; i < stored; i++) c.Projects.Add(Described((20200101000000L + i).ToString()));
    File.WriteAllText(Path.Combine(folder, Projects.FileName), DataJson.Serialize(c));
    // Read before the save, which may rewrite this file.
    long size = new FileInfo(Path.Combine(folder, Projects.FileName)).Length;
    var sw = Stopwatch.StartNew();
    // Timed once, with no warm-up or median: the split changes the store, so a second save would
    // measure something else.
    if (!Projects.SaveWithoutPictures(Described("20260101000000"))) throw new Exception("save failed");
    Console.WriteLine($"First save into a {size / (1 << 20)} MiB Projects.json of {stored} projects (splits it, once): {sw.Elapsed.TotalMilliseconds:F0} ms");
    sw.Restart();
    // The count is printed, not checked; compare it with the stored projects plus the one just
    // saved.
    int listed = Projects.GetAll().Count;
    Console.WriteLine($"  Projects.GetAll of the split store: {listed} projects in {sw.Elapsed.TotalMilliseconds:F0} ms");
    Directory.Delete(folder, true);
}

static void GetAll(string folder)
{
    Setup(folder);
    var c = new ProjectContainer();
    for (int i = 0; i < 500; i++) c.Projects.Add(Described((20250101000000L + i).ToString()));
    File.WriteAllText(Path.Combine(folder, Projects.FileName), DataJson.Serialize(c));
    Console.WriteLine($"  Projects.json with 500 projects: {new FileInfo(Path.Combine(folder, Projects.FileName)).Length / 1024} KiB");
    // Untimed first call, so that JIT compilation and other first-call costs stay out of the
    // figures.
    Projects.GetAll();
    var ms = new List<double>();
    for (int i = 0; i < 50; i++)
    {
        var sw = Stopwatch.StartNew();
        if (Projects.GetAll().Count != 500) throw new Exception("list wrong");
        ms.Add(sw.Elapsed.TotalMilliseconds);
    }
    Report("Projects.GetAll, 500 projects", ms, "< 20 ms");
}

// Requests 100 thumbnails together, then ticks the scene until each has come back. Paced, it
// sleeps out the rest of each 60 Hz frame as a running app would; unpaced, it ticks without pause,
// which shows how fast the loader can go.
static void Loader(string folder, bool paced)
{
    Setup(folder);
    var urls = new List<string>();
    for (int i = 0; i < 100; i++)
    {
        // Only the encoded file is needed, so each source picture is disposed before the next is
        // made.
        using var t = Picture(371, 660, 100 + i);
        string name = (20250101000000L + i) + "_thumb.jpg";
        File.WriteAllBytes(Path.Combine(folder, name), t.EncodeToJpg(100));
        urls.Add(TextureLoader.DataFileUrl(name));
    }
    var received = new List<Texture2D>();
    var sw = Stopwatch.StartNew();
    foreach (var u in urls) TextureLoader.LoadTexture(u, t => received.Add(t));
    int frames = 0, slow = 0;
    double worst = 0, total = 0;
    const double frameMs = 1000.0 / 60;
    // Ends on the number of callbacks, so a request whose callback never came would keep it going
    // up to the frame limit below.
    while (received.Count < urls.Count)
    {
        var frameStart = Stopwatch.GetTimestamp();
        Scene.Tick();
        frames++;
        // Read right after the tick, since it describes the last frame only. It is the loader's
        // own time, so the sleep below does not count.
        double loaderMs = TextureLoader.LastFrameMilliseconds;
        total += loaderMs;
        worst = Math.Max(worst, loaderMs);
        if (loaderMs > 4) slow++;
        if (paced)
        {
            // A tick of 5 ms leaves about 11.7 ms to sleep; one longer than 16.7 ms leaves nothing
            // and the next frame starts at once.
            double left = frameMs - Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
        if (frames > 50_000_000) throw new Exception("loader stalled");
    }
    double elapsed = sw.Elapsed.TotalMilliseconds;
    Console.WriteLine($"TextureLoader, 100 thumbnails 371x660 ({(paced ? "frames paced at 60 Hz" : "frames unpaced")}): last callback after {elapsed:F0} ms, {frames} frames; "
        + $"main thread on the loader: worst frame {worst:F2} ms, mean {total / frames:F3} ms, frames over 4 ms: {slow} (goal: none)");
    // The received textures belong to this method, and are disposed after the clock has been read.
    foreach (var t in received) t.Dispose();
}
