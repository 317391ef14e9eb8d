namespace Glowette.Data;

/// <summary>A makeup item, hair style or accessory of one doll and category.</summary>
public class Unlockable
{
    public string Name = "";
    public DollTypes DollType = DollTypes.UNKOWN;
    public UnlockableCatagoryTypes CatagoryType;
    public int Cost;
    public bool StartsUnlocked = true;
    public int Index;
    public string IconFileName = "";
    public string[] Assets = Array.Empty<string>();
    /// <summary>How a lipstick wears (other categories ignore it); files without it load as satin.</summary>
    public LipFinish Finish = LipFinish.Satin;

    public override string ToString() => $"{Name} [{DollType}][{CatagoryType}]";
}

/// <summary>A lipstick's finish: how much of the lips shows through and how they shine.</summary>
public enum LipFinish
{
    Satin = 0,
    Sheer = 1,
    Matte = 2,
    Gloss = 3,
}

/// <summary>Whether the user has unlocked one item.</summary>
public class UnlockableProgress
{
    public string Name = "";
    public DollTypes DollType;
    public UnlockableCatagoryTypes CatagoryType;
    public bool Unlocked;
}

/// <summary>One colour variant of a makeup item.</summary>
public class MivoColor : ICloneable<MivoColor>
{
    public string Name = "";
    public RgbaColor Color = RgbaColor.Red;
    public DollTypes DollType;
    public UnlockableCatagoryTypes CatagoryType;
    public int Index;
    public string IconFileName = "";
    public string ColorFileName = "";

    /// <summary>
    /// Copies field by field, so a field added to this class must be added here too, or clones
    /// carry its default.
    /// </summary>
    public MivoColor Clone() => new()
    {
        Name = Name,
        Color = Color,
        DollType = DollType,
        CatagoryType = CatagoryType,
        Index = Index,
        IconFileName = IconFileName,
        ColorFileName = ColorFileName,
    };

    public override string ToString() => $"{Name} [{DollType}][{CatagoryType}]";
}

/// <summary>A ready-made look.</summary>
public class Preset
{
    public string Name = "";
    public int Index;
    public DollTypes DollType;
    public string IconFileName = "";
    public List<PresetItem> Items = new();
}

/// <summary>
/// Names one item and its colour within a category; both are plain strings, so nothing here checks
/// that they exist.
/// </summary>
public class PresetItem
{
    public UnlockableCatagoryTypes Catagory;
    public string ItemName = "";
    public string ColorName = "";
}

/// <summary>A hair or accessory sticker of the catalogue; copied into projects.</summary>
public class Sticker
{
    public DollTypes DollType;
    public StickerCatagoryTypes Catagory;
    public string Name = "";
    public string ImageFileName = "";
    public string ThumbFileName = "";
}

/// <summary>A magazine-cover sticker of the catalogue.</summary>
public class MagazineSticker
{
    public string Name = "";
    public string ImageFileName = "";
    public string ThumbFileName = "";
}

/// <summary>An achievement goal of the catalogue.</summary>
public class Achievement
{
    public AchievementCatagories Catagory = AchievementCatagories.UNKOWN;
    public AchievementTypes Type = AchievementTypes.UNKNOWN;
    /// <summary>
    /// The value 10 applies when a catalogue entry gives no coins of its own.
    /// </summary>
    public int Coins = 10;
    public string Name = "";
    public string Description = "";
    public string TypeAsString = "";
    public string IconFile = "";
    public string Comments = "";
}

public class AchievementProgress
{
    public AchievementTypes Type = AchievementTypes.UNKNOWN;
    /// <summary>
    /// Runs from 0 up to 1; AddAchievementProgress caps it there and sets Achieved in the same
    /// step.
    /// </summary>
    public float Progress;
    public bool Achieved;
}
