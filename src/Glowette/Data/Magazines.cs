using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>The store of magazine covers: "Magazines.json", the cover and its thumbnail per magazine.</summary>
public static class Magazines
{
    /// <summary>Every stored magazine, whatever version saved it (<see cref="GetAll"/> lists only this version's).</summary>
    public static List<Magazine> All() => Store.All();

    public const string FileName = "Magazines.json";
    public const string CompositeSuffix = "_magazine.jpg";
    public const string ThumbSuffix = "_magazine_thumb.jpg";

    private static readonly string[] AllSuffixes = { CompositeSuffix, ThumbSuffix };

    public static readonly DocumentStore<Magazine, MagazineContainer> Store = new("Magazines", "Magazines",
        c => c.Magazines, l => new MagazineContainer { Magazines = l }, m => m.Name, AllSuffixes.Contains);

    /// <summary>The magazines saved by this version of the app, in file order.</summary>
    public static List<Magazine> GetAll() => Store.All().Where(m => m.Version == AppVersion.Current).ToList();

    /// <summary>
    /// Reads and parses the file on each call. A record of another version gives false, although
    /// TakeOver would still find and update it.
    /// </summary>
    public static bool ContainsMagazine(string name) => GetAll().Any(m => m.Name == name);

    public static string? PicturePath(string name, string suffix) => Store.PicturePath(name, suffix);

    /// <summary>The texture-loader address of one of the pictures; null for a bad name.</summary>
    public static string? PictureUrl(string name, string suffix) => Store.PictureUrl(name, suffix);

    /// <summary>Saves the description, the full cover (<paramref name="composite"/>) and a thumbnail of <paramref name="render"/>, all or none.</summary>
    public static bool SaveWithPictures(Magazine magazine, Texture2D render, Texture2D composite) =>
        Store.Save(magazine, (record, _) => TakeOver(record, magazine, withText: true), _ =>
        {
            using var thumb = DocumentFiles.MakeThumbnail(render, "MagazineIO");
            return new List<(string, byte[])>
            {
                (CompositeSuffix, DocumentFiles.EncodeJpg(composite, "cover")),
                (ThumbSuffix, DocumentFiles.EncodeJpg(thumb, "thumbnail")),
            };
        }, _ => render == null || composite == null ? "has no cover picture" : null);

    /// <summary>Saves the description only; the headline text is not taken over.</summary>
    public static bool SaveWithoutPictures(Magazine magazine) =>
        Store.Save(magazine, (record, _) => TakeOver(record, magazine, withText: false));

    private static void TakeOver(Magazine record, Magazine magazine, bool withText)
    {
        record.Name = magazine.Name;
        if (withText) record.TextFieldOne = magazine.TextFieldOne;
        record.Stickers = magazine.Stickers;
        record.Type = magazine.Type;
        record.Version = AppVersion.Current;
    }

    public static void DeleteMagazine(Magazine magazine)
    {
        if (magazine != null) Store.Delete(magazine.Name, _ => AllSuffixes);
    }

    public static void DeleteAllMagazines() => Store.DeleteAll(_ => AllSuffixes);
}
