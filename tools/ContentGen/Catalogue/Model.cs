/*
 * Defines the catalogue records and moves them to and from JSON. Catalogues holds six wrapper
 * objects, each with a single list, and WriteTo and ReadFrom map each wrapper to one file through
 * CatalogueJson. Both directions share the same options and file-name constants, which keeps them
 * matched. There is no naming policy, so field names are the JSON keys exactly as spelled, and
 * renaming one stops it being filled from files already written. Field initialisers double as the
 * values used when a key is absent.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glowette.ContentGen.Catalogue;

// Catalogue records as they are written to assets/Catalogues: public fields in declaration order,
// enums as integers, colours as {"r","g","b","a"}.

public enum Doll { Orvia = 0, Belsa = 1, Cadri = 2, Fenji = 3, Jorra = 4, Kelbi = 5 }

/// <summary>
/// Values are explicit because the numbers go into the JSON; renumbering would change the meaning
/// of existing files.
/// </summary>
public enum Cat { EYE_LINER = 0, EYE_BROW = 1, EYE_LASH = 2, FOUNDATION = 3, EYE_SHADOW = 4, BLUSH = 5, LIPSTICK = 6, ACCESSORY = 7, HAIR = 8 }

/// <summary>
/// Numbered apart from Cat, where HAIR is 8 and ACCESSORY is 7, so one cannot be cast to the other.
/// </summary>
public enum StickerCat { HAIR = 0, ACCESSORY = 1 }

/// <summary>
/// Value 4 is not used. The member names matter as well as the numbers, since Build writes
/// ToString() into TypeAsString.
/// </summary>
public enum AchType
{
    TAKE_A_TUTORIAL = 0, USE_HELP_FEATURE = 1, USE_LIPSTICK = 2, ADD_A_WIG = 3, USE_BLUSH = 5, CHANGE_CONTOUR = 6,
    ADD_FAKE_EYE_LASH = 7, ADD_EYE_SHADOW = 8, USE_A_FILTER = 9, USE_A_LAYOUT = 10, USE_A_PRESET_1 = 11,
    USE_A_PRESET_2 = 12, USE_A_PRESET_3 = 13, USE_A_PRESET_4 = 14, USE_A_PRESET_5 = 15, ADD_ACCESSORY_ITEM = 16,
    ADD_TWO_ACCESSORY_ITEMS = 17, LOOK_1_TWO_COMBOS = 18, LOOK_2_TWO_COMBOS = 19, LOOK_3_TWO_COMBOS = 20,
    LOOK_4_THREE_COMBOS = 21, LOOK_5_THREE_COMBOS = 22, LOOK_6_THREE_COMBOS = 23, LOOK_7_FOUR_COMBOS = 24,
    LOOK_8_FOUR_COMBOS = 25, LOOK_9_FOUR_COMBOS = 26, LOOK_10_FIVE_COMBOS = 27, SAVE_1_PROJECT = 28,
    SAVE_5_PROJECTS = 29, SAVE_10_PROJECTS = 30, USE_GREEN_SCREEN = 31, SHOOT_MAGAZINE_COVER = 32,
    USE_LIBRARY_PHOTO = 33, UNKNOWN = 34,
}

public enum AchCat { LEARNING = 0, USE_CUSTOM_FEATURES = 1, CREATE_LOOKS = 2, SAVE_PROJECT = 3, USE_CAMERA = 4 }

public sealed class Rgba
{
    /// <summary>
    /// The initialiser applies to a alone; r, g and b start at 0, so a new Rgba is opaque black.
    /// </summary>
    public float r, g, b, a = 1f;

    /// <summary>
    /// Reads RRGGBB into channels from 0 to 1: FF4F9A gives r 1, g 0.3098 and b 0.6039. Alpha comes
    /// from the parameter, not the string. Short forms are not expanded: FFF would be read as
    /// 000FFF. Text that is not hex throws.
    /// </summary>
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        var v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return new Rgba { r = Round(((v >> 16) & 255) / 255f), g = Round(((v >> 8) & 255) / 255f), b = Round((v & 255) / 255f), a = alpha };
    }

    /// <summary>
    /// Four decimals keep the JSON short and still separate neighbouring levels, which are about
    /// 0.0039 apart.
    /// </summary>
    static float Round(float f) => MathF.Round(f, 4);
}

public sealed class Unlockable
{
    public string Name = "";
    public Doll DollType;
    public Cat CatagoryType;
    public int Cost;
    public bool StartsUnlocked = true;
    public int Index;
    public string IconFileName = "";
    public string[] Assets = [];
}

public sealed class MivoColor
{
    public string Name = "";
    /// <summary>
    /// Opaque red unless set, as alpha keeps its own default of 1.
    /// </summary>
    public Rgba Color = new() { r = 1 };
    public Doll DollType;
    public Cat CatagoryType;
    public int Index;
    public string IconFileName = "";
    public string ColorFileName = "";
}

public sealed class PresetItem
{
    public Cat Catagory;
    public string ItemName = "";
    public string ColorName = "";
}

public sealed class Preset
{
    public string Name = "";
    public int Index;
    public Doll DollType;
    public string IconFileName = "";
    public List<PresetItem> Items = [];
}

public sealed class Sticker
{
    public Doll DollType;
    public StickerCat Catagory;
    public string Name = "";
    public string ImageFileName = "";
    public string ThumbFileName = "";
}

public sealed class MagazineSticker
{
    public string Name = "";
    public string ImageFileName = "";
    public string ThumbFileName = "";
}

public sealed class Achievement
{
    public AchCat Catagory;
    public AchType Type = AchType.UNKNOWN;
    public int Coins = 10;
    public string Name = "";
    public string Description = "";
    public string TypeAsString = "";
    public string IconFile = "";
    public string Comments = "";
}

public sealed class UnlockablesFile { public List<Unlockable> _items = []; }
public sealed class ColorsFile { public List<MivoColor> _colors = []; }
public sealed class PresetsFile { public List<Preset> ThePresets = []; }
public sealed class StickersFile { public List<Sticker> TheStickers = []; }
public sealed class MagazineStickersFile { public List<MagazineSticker> TheStickers = []; }
public sealed class AchievementsFile { public List<Achievement> Goals = []; }

public static class CatalogueJson
{
    /// <summary>
    /// IncludeFields is essential: the records have fields, not properties, and would otherwise
    /// serialise as empty objects. The encoder leaves characters such as apostrophes and accented
    /// letters unescaped.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options) + "\n";

    /// <summary>
    /// A file holding just the JSON value null yields a new T; a missing file or malformed JSON
    /// throws.
    /// </summary>
    public static T Read<T>(string path) where T : new()
        => JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? new T();
}

/// <summary>All six catalogues, as written to or read from one folder.</summary>
public sealed class Catalogues
{
    public const string UnlockablesFileName = "Unlockables.json";
    public const string ColorsFileName = "MivoColors.json";
    public const string PresetsFileName = "Presets.json";
    public const string StickersFileName = "MivoStickers.json";
    public const string MagazineStickersFileName = "MivoMagazineStickers.json";
    public const string AchievementsFileName = "Achievements.json";

    public UnlockablesFile Unlockables = new();
    public ColorsFile Colors = new();
    public PresetsFile Presets = new();
    public StickersFile Stickers = new();
    public MagazineStickersFile MagazineStickers = new();
    public AchievementsFile Achievements = new();

    /// <summary>
    /// The folder is created first because WriteAllText does not make it; existing files are
    /// replaced.
    /// </summary>
    public void WriteTo(string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, UnlockablesFileName), CatalogueJson.Write(Unlockables));
        File.WriteAllText(Path.Combine(dir, ColorsFileName), CatalogueJson.Write(Colors));
        File.WriteAllText(Path.Combine(dir, PresetsFileName), CatalogueJson.Write(Presets));
        File.WriteAllText(Path.Combine(dir, StickersFileName), CatalogueJson.Write(Stickers));
        File.WriteAllText(Path.Combine(dir, MagazineStickersFileName), CatalogueJson.Write(MagazineStickers));
        File.WriteAllText(Path.Combine(dir, AchievementsFileName), CatalogueJson.Write(Achievements));
    }

    /// <summary>
    /// All six files must exist, since the first missing one throws and no partial result is
    /// returned.
    /// </summary>
    public static Catalogues ReadFrom(string dir) => new()
    {
        Unlockables = CatalogueJson.Read<UnlockablesFile>(Path.Combine(dir, UnlockablesFileName)),
        Colors = CatalogueJson.Read<ColorsFile>(Path.Combine(dir, ColorsFileName)),
        Presets = CatalogueJson.Read<PresetsFile>(Path.Combine(dir, PresetsFileName)),
        Stickers = CatalogueJson.Read<StickersFile>(Path.Combine(dir, StickersFileName)),
        MagazineStickers = CatalogueJson.Read<MagazineStickersFile>(Path.Combine(dir, MagazineStickersFileName)),
        Achievements = CatalogueJson.Read<AchievementsFile>(Path.Combine(dir, AchievementsFileName)),
    };
}
