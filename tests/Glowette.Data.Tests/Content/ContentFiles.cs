using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glowette.Data.Tests.Content;

/// <summary>The shipped catalogue JSON and generated pictures, read straight from the repository.</summary>
public static class ContentFiles
{
    public static readonly string? RepoRoot = FindRoot();

    public static string CatalogueDir => Path.Combine(RepoRoot ?? ".", "assets", "Catalogues");
    public static string ResourceDir => Path.Combine(RepoRoot ?? ".", "assets", "Resources");

    // Build output may live outside the repository, so the source folder is tried as well.
    static string? FindRoot()
    {
        // Each start folder is followed up through its parents to the top before the next one is
        // tried; the first hit wins.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), SourceDir() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Glowette.slnx"))) return dir.FullName;
        return null;
    }

    static string SourceDir([CallerFilePath] string file = "") => Path.GetDirectoryName(file) ?? ".";

    public static JsonElement[] List(string file, string member)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(CatalogueDir, file)));
        // Clone detaches each element from doc, and ToArray finishes reading before doc is
        // disposed; without either, the result would fail when used.
        return doc.RootElement.GetProperty(member).EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    public static JsonElement[] ItemList => List("Unlockables.json", "_items");
    public static JsonElement[] ColorList => List("MivoColors.json", "_colors");
    public static JsonElement[] PresetList => List("Presets.json", "ThePresets");
    public static JsonElement[] StickerList => List("MivoStickers.json", "TheStickers");
    public static JsonElement[] MagazineStickerList => List("MivoMagazineStickers.json", "TheStickers");
    public static JsonElement[] GoalList => List("Achievements.json", "Goals");

    /// <summary>
    /// A JSON null becomes an empty text, but a missing member throws.
    /// </summary>
    public static string S(this JsonElement e, string name) => e.GetProperty(name).GetString() ?? "";
    public static int I(this JsonElement e, string name) => e.GetProperty(name).GetInt32();

    public const int EyeLiner = 0, EyeLash = 2, EyeShadow = 4, Blush = 5, Lipstick = 6, Accessory = 7, Hair = 8;
    public static readonly int[] MakeupCats = [EyeLiner, EyeLash, EyeShadow, Blush, Lipstick];
    /// <summary>
    /// Each number is also the position of its name in DollNames: 4 goes with JORRA.
    /// </summary>
    public static readonly int[] Dolls = [0, 1, 2, 3, 4, 5];
    public static readonly string[] DollNames = ["ORVIA", "BELSA", "CADRI", "FENJI", "JORRA", "KELBI"];
}
