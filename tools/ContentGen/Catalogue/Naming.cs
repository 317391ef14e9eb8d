namespace Glowette.ContentGen.Catalogue;

/// <summary>File-name convention of every catalogue picture (see docs/CONTENT.md).</summary>
public static class Naming
{
    public static string Upper(Doll d) => d.ToString().ToUpperInvariant();

    static string N(int index) => (index + 1).ToString("00");

    /// <summary>Item icon, loaded as "Icons/" + name.</summary>
    public static string ItemIcon(Doll d, Cat c, int index) => $"{Upper(d)}_{c}_{N(index)}";

    public static string Swatch(Doll d, Cat c, int index) => $"SWATCH_{Upper(d)}_{c}_{N(index)}";

    public static string PresetTile(Doll d, int index) => $"PRESET_{Upper(d)}_{N(index)}";

    /// <summary>Sticker picture, loaded as "Stickers/" + name.</summary>
    public static string StickerImage(Doll d, Cat c, int index) => ItemIcon(d, c, index);

    /// <summary>Sticker drawer tile, loaded as "Icons/" + name.</summary>
    public static string StickerTile(Doll d, Cat c, int index) => ItemIcon(d, c, index) + "_TILE";

    /// <summary>Makeup texture names, relative to the "Makeup" resource folder.</summary>
    public static string MakeupShape(Doll d, Cat c, int index) => $"{Upper(d)}/{c}_{N(index)}";

    public static string LipstickStyle(Doll d, int index) => $"{Upper(d)}/LIPSTICK_{N(index)}_STYLE";

    public static string EyeShadowColor(Doll d, int index) => $"{Upper(d)}/EYE_SHADOW_COLOR_{N(index)}";

    public static string AchievementIcon(AchType t) => $"ACH_{t}";

    public static string MagazineStickerImage(string id) => $"MAG_{id}";

    public static string MagazineStickerThumb(string id) => $"MAG_{id}_thumb";
}
