using System.Text.Json.Serialization;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>Reads and writes the authored catalogue files.</summary>
public static class CatalogueFiles
{
    public const string Folder = "Catalogues";

    /// <summary>
    /// The catalogue in assets/Catalogues/<paramref name="fileName"/>; a missing or unreadable
    /// file logs an error and gives an empty catalogue.
    /// </summary>
    public static T Load<T>(string fileName) where T : class, new()
    {
        string? text = Resources.ReadText(Folder + "/" + fileName);
        if (text == null)
        {
            Log.Error($"CatalogueContainer -> catalogue {fileName} is missing; using an empty {typeof(T).Name}");
            return new T();
        }
        return Parse<T>(text, fileName);
    }

    public static T Parse<T>(string text, string fileName) where T : class, new()
    {
        try
        {
            return DataJson.Deserialize<T>(text);
        }
        catch (Exception e)
        {
            Log.Error($"CatalogueContainer -> catalogue {fileName} cannot be read ({e.Message}); using an empty {typeof(T).Name}");
            return new T();
        }
    }

    /// <summary>Writes a catalogue as JSON into the data folder (an authoring aid).</summary>
    public static bool Export<T>(T catalogue, string fileName)
    {
        try
        {
            AtomicFile.WriteAllText(Path.Combine(DataFolder.Path, fileName), DataJson.Serialize(catalogue));
            Log.Info($"{typeof(T).Name} -> exported {fileName}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{typeof(T).Name} -> cannot export {fileName}: {e.Message}");
            return false;
        }
    }
}

/// <summary>The colour variants of every makeup item.</summary>
public class MivoColors
{
    [JsonInclude] private List<MivoColor> _colors = new();

    [JsonIgnore] public List<MivoColor> Colors { get => _colors; set => _colors = value ?? new(); }

    /// <summary>A plain holder of a colour list, used when colours are imported.</summary>
    public class MivoColorsStub
    {
        public List<MivoColor> _colors = new();
    }

    /// <summary>The colours of one doll and category from the container's catalogue, in catalogue order.</summary>
    public static MivoColor[] GetColors(DollTypes dollType, UnlockableCatagoryTypes catagoryType)
    {
        return GetColorsInternal(CatalogueContainer.GetColors(), dollType, catagoryType);
    }

    public static MivoColor[] GetColorsInternal(MivoColors catalogue, DollTypes dollType, UnlockableCatagoryTypes catagoryType) =>
        catalogue._colors.Where(c => c != null && c.DollType == dollType && c.CatagoryType == catagoryType).ToArray();

    public bool ExportJson() => CatalogueFiles.Export(this, "MivoColors.json");

    /// <summary>Within each group of colours with the same doll, category and name, every colour after the first gets a running number.</summary>
    public static void RenameDuplicates(MivoColorsStub colors)
    {
        var list = colors._colors;
        var collected = new HashSet<MivoColor>(ReferenceEqualityComparer.Instance);
        int number = 0;
        foreach (var c in list)
        {
            if (c == null || collected.Contains(c)) continue;
            var group = list.Where(o => o != null && !ReferenceEquals(o, c) && o.DollType == c.DollType && o.CatagoryType == c.CatagoryType && o.Name == c.Name).ToList();
            collected.Add(c);
            foreach (var other in group)
            {
                collected.Add(other);
                other.Name += number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                number++;
            }
        }
    }

    /// <summary>Importing colours is not provided.</summary>
    public void ImportAndReplace() { }

    /// <summary>Importing colours is not provided.</summary>
    public void ImportAndAdd() { }
}

/// <summary>The ready-made looks.</summary>
public class Presets
{
    public List<Preset> ThePresets = new();
}

/// <summary>The hair and accessory stickers.</summary>
public class Stickers
{
    public List<Sticker> TheStickers = new();

    public bool ExportJSON() => CatalogueFiles.Export(this, "MivoStickers.json");
}

/// <summary>The magazine-cover stickers.</summary>
public class MagazineStickers
{
    public List<MagazineSticker> TheStickers = new();

    public bool ExportJSON() => CatalogueFiles.Export(this, "MivoMagazineStickers.json");
}

/// <summary>
/// The one scene component that holds the six content catalogues and hands them out.
/// It is made from the files in assets/Catalogues on first use (or by <see cref="LoadFromAssets"/>).
/// </summary>
public sealed class CatalogueContainer : Component
{
    public const string ObjectName = "CatalogueContainer";

    public Achievements Achievements = new();
    public Unlockables Unlockables = new();
    public MivoColors Colors = new();
    public Presets Presets = new();
    public Stickers Stickers = new();
    public MagazineStickers MagazineStickers = new();

    private static CatalogueContainer? _instance;

    /// <summary>Creates the container on a persistent scene object with the catalogues from assets/Catalogues.</summary>
    public static CatalogueContainer LoadFromAssets() => Create(
        CatalogueFiles.Load<Achievements>("Achievements.json"),
        CatalogueFiles.Load<Unlockables>("Unlockables.json"),
        CatalogueFiles.Load<MivoColors>("MivoColors.json"),
        CatalogueFiles.Load<Presets>("Presets.json"),
        CatalogueFiles.Load<Stickers>("MivoStickers.json"),
        CatalogueFiles.Load<MagazineStickers>("MivoMagazineStickers.json"));

    /// <summary>Creates (or refills) the container with the given catalogues.</summary>
    public static CatalogueContainer Create(Achievements? achievements = null, Unlockables? unlockables = null, MivoColors? colors = null,
        Presets? presets = null, Stickers? stickers = null, MagazineStickers? magazineStickers = null)
    {
        var c = Scene.FindOrCreate<CatalogueContainer>(ObjectName);
        c.Achievements = achievements ?? new();
        c.Unlockables = unlockables ?? new();
        c.Colors = colors ?? new();
        c.Presets = presets ?? new();
        c.Stickers = stickers ?? new();
        c.MagazineStickers = magazineStickers ?? new();
        _instance = c;
        Log.Info($"CatalogueContainer -> {c.Achievements.Goals.Count} achievements, {c.Unlockables.Items.Count} unlockables, {c.Colors.Colors.Count} colours, "
            + $"{c.Presets.ThePresets.Count} presets, {c.Stickers.TheStickers.Count} stickers, {c.MagazineStickers.TheStickers.Count} magazine stickers");
        return c;
    }

    /// <summary>
    /// The container of the scene. When the scene has none yet it is made from the catalogue files
    /// (the desktop app has no authored scene to hold it), so this never returns null.
    /// </summary>
    public static CatalogueContainer GetInstance()
    {
        if (_instance != null && !_instance.IsDestroyed) return _instance;
        _instance = Scene.FindComponent<CatalogueContainer>();
        if (_instance != null) return _instance;
        Log.Info("CatalogueContainer -> not in the scene yet; loading the catalogues from the assets folder");
        return LoadFromAssets();
    }

    public static Achievements GetAchievements() => GetInstance().Achievements;
    public static Unlockables GetUnlockables() => GetInstance().Unlockables;
    public static MivoColors GetColors() => GetInstance().Colors;
    public static Presets GetPresets() => GetInstance().Presets;
    public static Stickers GetStickers() => GetInstance().Stickers;
    public static MagazineStickers GetMagazineStickers() => GetInstance().MagazineStickers;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
