using System.Globalization;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>The store of collages: "Collages.json", one picture per cell and a thumbnail per collage.</summary>
public static class Collages
{
    /// <summary>More cells than any layout has; a larger count read from a file is not trusted.</summary>
    private const int MaxCells = 16;
    /// <summary>The single picture of collages saved by early versions.</summary>
    private const string OldPictureSuffix = "_collage.jpg";
    public const string ThumbSuffix = "_collage_thumb.jpg";
    public const string FileName = "Collages.json";

    public static readonly DocumentStore<Collage, CollageContainer> Store = new("Collages", "Collages",
        c => c.Collages, l => new CollageContainer { Collages = l }, c => c.Name, IsPictureSuffix);

    /// <summary>The file name suffix of cell <paramref name="i"/>: "_collage 0.jpg", "_collage 1.jpg", ...</summary>
    public static string CellSuffix(int i) => "_collage " + i.ToString(CultureInfo.InvariantCulture) + ".jpg";

    private static bool IsPictureSuffix(string suffix)
    {
        if (suffix == ThumbSuffix || suffix == OldPictureSuffix) return true;
        if (!suffix.StartsWith("_collage ", StringComparison.Ordinal) || !suffix.EndsWith(".jpg", StringComparison.Ordinal)) return false;
        var number = suffix["_collage ".Length..^4];
        return number.Length is > 0 and < 6 && number.All(char.IsAsciiDigit);
    }

    public static List<Collage> GetAll() => Store.All().Where(c => c.Version == AppVersion.Current).ToList();

    public static string? PicturePath(string name, string suffix) => Store.PicturePath(name, suffix);

    /// <summary>The texture-loader address of one of the pictures; null for a bad name.</summary>
    public static string? PictureUrl(string name, string suffix) => Store.PictureUrl(name, suffix);

    /// <summary>Saves the description, each cell picture of <paramref name="renders"/> and a thumbnail of <paramref name="screenShot"/>, all or none.</summary>
    public static bool SaveWithPictures(Collage collage, Texture2D screenShot, Texture2D[] renders) =>
        Store.Save(collage, (record, isNew) => TakeOver(record, collage, isNew, withType: true), _ =>
        {
            using var thumb = DocumentFiles.MakeThumbnail(screenShot, "CollageIO");
            var files = renders.Select((r, i) => (CellSuffix(i), DocumentFiles.EncodeJpg(r, "cell"))).ToList();
            files.Add((ThumbSuffix, DocumentFiles.EncodeJpg(thumb, "thumbnail")));
            return files;
        }, _ => screenShot == null || renders == null || renders.Any(r => r == null) ? "is missing a picture" : null);

    /// <summary>Saves the description only; a stored collage keeps its type.</summary>
    public static bool SaveWithoutPictures(Collage collage) =>
        Store.Save(collage, (record, isNew) => TakeOver(record, collage, isNew, withType: false));

    /// <summary>A stored collage keeps its cell count (and, saved without pictures, its type); a new one takes both.</summary>
    private static void TakeOver(Collage record, Collage collage, bool isNew, bool withType)
    {
        record.Name = collage.Name;
        record.Version = AppVersion.Current;
        if (withType || isNew) record.Type = collage.Type;
        if (isNew) record.NumTextures = collage.NumTextures;
        record.Views = (collage.Views ?? Array.Empty<CollageCellView>()).Select(v => new CollageCellView { Zoom = v.Zoom, X = v.X, Y = v.Y }).ToArray();
    }

    /// <summary>Removes the collage and the cell pictures its record counts.</summary>
    public static void DeleteCollage(Collage collage)
    {
        if (collage != null)
            Store.Delete(collage.Name, record => Enumerable.Range(0, Math.Clamp(record.NumTextures, 0, MaxCells)).Select(CellSuffix).Append(ThumbSuffix));
    }

    /// <summary>Removes every collage with the pictures of up to four cells and the single picture of early versions.</summary>
    public static void DeleteAllCollages() =>
        Store.DeleteAll(_ => new[] { OldPictureSuffix }.Concat(Enumerable.Range(0, 4).Select(CellSuffix)).Append(ThumbSuffix));
}
