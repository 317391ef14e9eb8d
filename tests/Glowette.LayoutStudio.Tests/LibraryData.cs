using System.Globalization;
using System.Text.Json.Nodes;
using Glowette.Data;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.LayoutStudio.Tests;

/// <summary>
/// Fills the data folder in use with saved projects, magazines and collages through the stores, the
/// way the app saves them. Large libraries save a few documents for real and repeat their records and
/// files under new names (saving thousands one by one rewrites the list thousands of times).
/// </summary>
public static class LibraryData
{
    public static readonly DateTime First = new(2026, 1, 1, 9, 0, 0);

    /// <summary>The name of the n-th document made here: one minute after the one before.</summary>
    public static string NameOf(int n) => First.AddMinutes(n).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>A picture with a hue of its own, a lighter disc and a band, so that tiles differ.</summary>
    public static Texture2D Picture(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        var p = t.Pixels;
        float hue = seed * 0.137f % 1f;
        var (r, g, b) = Hsv(hue, 0.45f, 0.95f);
        var (r2, g2, b2) = Hsv((hue + 0.5f) % 1f, 0.35f, 1f);
        float cx = w * 0.5f, cy = h * 0.42f, rad = w * 0.3f;
        for (int y = 0; y < h; y++)
        {
            float shade = 0.75f + 0.25f * y / h;
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                float dx = x - cx, dy = y - cy;
                bool disc = dx * dx + dy * dy < rad * rad;
                bool band = y > h * 0.78f && y < h * 0.86f;
                p[i] = (byte)((disc || band ? r2 : r) * shade);
                p[i + 1] = (byte)((disc || band ? g2 : g) * shade);
                p[i + 2] = (byte)((disc || band ? b2 : b) * shade);
                p[i + 3] = 255;
            }
        }
        t.Apply();
        return t;
    }

    private static (float, float, float) Hsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        var (r, g, b) = (h * 6) switch
        {
            < 1 => (c, x, 0f), < 2 => (x, c, 0f), < 3 => (0f, c, x), < 4 => (0f, x, c), < 5 => (x, 0f, c), _ => (c, 0f, x),
        };
        return ((r + m) * 255, (g + m) * 255, (b + m) * 255);
    }

    /// <summary>Saves one project through <see cref="Projects.SaveWithPictures"/>; the photo, if given, is used for both pictures.</summary>
    public static Project SaveProject(int n, int w = 270, int h = 480, Texture2D? photo = null, bool greenScreen = false)
    {
        var project = new Project
        {
            Name = NameOf(n),
            DollType = (DollTypes)(n % 6),
            PhotoTexture = photo?.Clone() ?? Picture(w, h, n),
            CompositeTexture = photo?.Clone() ?? Picture(w, h, n + 1000),
            UsesGreenScreen = greenScreen,
        };
        if (greenScreen) project.GreenscreenTexture = Picture(w, h, n + 2000);
        if (!Projects.SaveWithPictures(project)) throw new InvalidOperationException("could not save project " + project.Name);
        return project;
    }

    public static Magazine SaveMagazine(int n, int w = 270, int h = 480)
    {
        var magazine = new Magazine { Name = NameOf(n), Type = (MagazineTypes)(n % 10), TextFieldOne = "Cover " + n, Version = AppVersion.Current };
        using var render = Picture(w, h, n + 3000);
        using var composite = Picture(w, h, n + 4000);
        if (!Magazines.SaveWithPictures(magazine, render, composite)) throw new InvalidOperationException("could not save magazine " + magazine.Name);
        return magazine;
    }

    public static Collage SaveCollage(int n, int w = 270, int h = 480, CollageTypes type = CollageTypes.TWO)
    {
        int cells = (int)type + 1;
        var collage = new Collage { Name = NameOf(n), Type = type, NumTextures = cells, Version = AppVersion.Current };
        using var shot = Picture(w, h, n + 5000);
        var renders = Enumerable.Range(0, cells).Select(i => Picture(w / 2, h / 2, n + 6000 + i)).ToArray();
        try
        {
            if (!Collages.SaveWithPictures(collage, shot, renders)) throw new InvalidOperationException("could not save collage " + collage.Name);
        }
        finally
        {
            foreach (var r in renders) r.Dispose();
        }
        return collage;
    }

    /// <summary>
    /// A library of the given size in the data folder in use. Names follow <see cref="NameOf"/>: projects
    /// first, then magazines, then collages. At most <paramref name="distinct"/> documents of each kind are
    /// saved for real; the rest repeat their records and pictures.
    /// </summary>
    public static void Make(int projects, int magazines, int collages, int w = 540, int h = 960, int distinct = 24, Action<string>? progress = null)
    {
        int n = 0;
        n = MakeKind(projects, distinct, n, i => SaveProject(i, w, h), Projects.FileName, "Projects",
            new[] { Projects.PhotoSuffix, Projects.ThumbSuffix, Projects.CompositeSuffix });
        progress?.Invoke($"{projects} projects");
        n = MakeKind(magazines, distinct, n, i => SaveMagazine(i, w, h), Magazines.FileName, "Magazines",
            new[] { Magazines.CompositeSuffix, Magazines.ThumbSuffix });
        progress?.Invoke($"{magazines} magazines");
        MakeKind(collages, distinct, n, i => SaveCollage(i, w, h, (CollageTypes)(i % 4)), Collages.FileName, "Collages",
            new[] { Collages.ThumbSuffix, Collages.CellSuffix(0), Collages.CellSuffix(1), Collages.CellSuffix(2), Collages.CellSuffix(3) });
        progress?.Invoke($"{collages} collages");
    }

    private static int MakeKind(int count, int distinct, int first, Action<int> save, string fileName, string listName, string[] suffixes)
    {
        int real = Math.Min(count, distinct);
        for (int i = 0; i < real; i++) save(first + i);
        if (count > real)
        {
            string path = Path.Combine(DataFolder.Path, fileName);
            var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            var list = root[listName]!.AsArray();
            var originals = list.Select(x => x!.DeepClone()).ToList();
            for (int i = real; i < count; i++)
            {
                var src = originals[i % real];
                string srcName = (string)src["Name"]!;
                string name = NameOf(first + i);
                var copy = src.DeepClone();
                copy["Name"] = name;
                list.Add(copy);
                foreach (var s in suffixes)
                {
                    string from = Path.Combine(DataFolder.Path, srcName + s);
                    if (File.Exists(from)) File.Copy(from, Path.Combine(DataFolder.Path, name + s), overwrite: true);
                }
            }
            File.WriteAllText(path, root.ToJsonString());
        }
        return first + count;
    }
}
