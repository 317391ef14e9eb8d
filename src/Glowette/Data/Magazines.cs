using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>The store of magazine covers: "Magazines.json", the cover and its thumbnail per magazine.</summary>
public static class Magazines
{
    public const string FileName = "Magazines.json";
    private const string Owner = "Magazines";
    public const string CompositeSuffix = "_magazine.jpg";
    public const string ThumbSuffix = "_magazine_thumb.jpg";

    private static readonly string[] AllSuffixes = { CompositeSuffix, ThumbSuffix };

    public static readonly DocumentStore<Magazine, MagazineContainer> Store = new(Owner, "Magazines",
        c => c.Magazines, l => new MagazineContainer { Magazines = l }, m => m.Name, AllSuffixes.Contains);

    /// <summary>The magazines saved by this version of the app, in file order.</summary>
    public static List<Magazine> GetAll() => Store.All().Where(m => m.Version == AppVersion.Current).ToList();

    public static bool ContainsMagazine(string name) => GetAll().Any(m => m.Name == name);

    public static string? PicturePath(string name, string suffix) => Store.PicturePath(name, suffix);

    /// <summary>The texture-loader address of one of the pictures; null for a bad name.</summary>
    public static string? PictureUrl(string name, string suffix) => Store.PictureUrl(name, suffix);

    /// <summary>Saves the description, the full cover (<paramref name="composite"/>) and a thumbnail of <paramref name="render"/>, all or none.</summary>
    public static bool SaveWithPictures(Magazine magazine, Texture2D render, Texture2D composite)
    {
        Texture2D? thumb = null;
        try
        {
            if (magazine == null) { Log.Error($"{Owner} -> SaveWithPictures without a magazine"); return false; }
            if (PicturePath(magazine.Name, CompositeSuffix) == null) return false;
            if (render == null || composite == null)
            {
                Log.Error($"{Owner} -> magazine {magazine.Name} has no cover picture; not saved");
                return false;
            }
            return Store.Save(magazine.Name, (record, _) => TakeOver(record, magazine, withText: true), _ =>
            {
                thumb = DocumentFiles.MakeThumbnail(render, "MagazineIO");
                return new List<(string, byte[])>
                {
                    (CompositeSuffix, DocumentFiles.EncodeJpg(composite, "cover")),
                    (ThumbSuffix, DocumentFiles.EncodeJpg(thumb, "thumbnail")),
                };
            });
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save magazine {DocumentFiles.Printable(magazine?.Name)}: {e.Message}");
            return false;
        }
        finally
        {
            thumb?.Dispose();
        }
    }

    /// <summary>Saves the description only; the headline text is not taken over.</summary>
    public static bool SaveWithoutPictures(Magazine magazine)
    {
        try
        {
            if (magazine == null) { Log.Error($"{Owner} -> SaveWithoutPictures without a magazine"); return false; }
            return Store.Save(magazine.Name, (record, _) => TakeOver(record, magazine, withText: false));
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save magazine {DocumentFiles.Printable(magazine?.Name)}: {e.Message}");
            return false;
        }
    }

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
        if (magazine == null) return;
        Store.Delete(magazine.Name, _ => AllSuffixes);
    }

    public static void DeleteAllMagazines() => Store.DeleteAll(_ => AllSuffixes);
}
