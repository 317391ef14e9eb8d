using System.Globalization;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>The store of collages: "Collages.json", one picture per cell and a thumbnail per collage.</summary>
public static class Collages
{
    public const string FileName = "Collages.json";
    private const string Owner = "Collages";
    public const string ThumbSuffix = "_collage_thumb.jpg";
    /// <summary>The single picture of collages saved by early versions.</summary>
    private const string OldPictureSuffix = "_collage.jpg";
    /// <summary>More cells than any layout has; a larger count read from a file is not trusted.</summary>
    private const int MaxCells = 16;

    public static readonly DocumentStore<Collage, CollageContainer> Store = new(Owner, "Collages",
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
    public static bool SaveWithPictures(Collage collage, Texture2D screenShot, Texture2D[] renders)
    {
        Texture2D? thumb = null;
        try
        {
            if (collage == null) { Log.Error($"{Owner} -> SaveWithPictures without a collage"); return false; }
            if (PicturePath(collage.Name, ThumbSuffix) == null) return false;
            if (screenShot == null || renders == null || renders.Any(r => r == null))
            {
                Log.Error($"{Owner} -> collage {collage.Name} is missing a picture; not saved");
                return false;
            }
            return Store.Save(collage.Name, (record, isNew) => TakeOver(record, collage, isNew), _ =>
            {
                thumb = DocumentFiles.MakeThumbnail(screenShot, "CollageIO");
                var files = new List<(string, byte[])>();
                for (int i = 0; i < renders.Length; i++) files.Add((CellSuffix(i), DocumentFiles.EncodeJpg(renders[i], "cell")));
                files.Add((ThumbSuffix, DocumentFiles.EncodeJpg(thumb, "thumbnail")));
                return files;
            });
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save collage {DocumentFiles.Printable(collage?.Name)}: {e.Message}");
            return false;
        }
        finally
        {
            thumb?.Dispose();
        }
    }

    /// <summary>Saves the description only; a stored collage keeps its type.</summary>
    public static bool SaveWithoutPictures(Collage collage)
    {
        try
        {
            if (collage == null) { Log.Error($"{Owner} -> SaveWithoutPictures without a collage"); return false; }
            return Store.Save(collage.Name, (record, isNew) =>
            {
                record.Name = collage.Name;
                record.Version = AppVersion.Current;
                if (!isNew) return;
                record.Type = collage.Type;
                record.NumTextures = collage.NumTextures;
            });
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save collage {DocumentFiles.Printable(collage?.Name)}: {e.Message}");
            return false;
        }
    }

    /// <summary>A stored collage takes the name and type (its cell count stays as stored); a new one takes the count too.</summary>
    private static void TakeOver(Collage record, Collage collage, bool isNew)
    {
        record.Name = collage.Name;
        record.Type = collage.Type;
        record.Version = AppVersion.Current;
        if (isNew) record.NumTextures = collage.NumTextures;
    }

    /// <summary>Removes the collage and the cell pictures its record counts.</summary>
    public static void DeleteCollage(Collage collage)
    {
        if (collage == null) return;
        Store.Delete(collage.Name, record => Enumerable.Range(0, Math.Clamp(record.NumTextures, 0, MaxCells)).Select(CellSuffix).Append(ThumbSuffix));
    }

    /// <summary>Removes every collage with the pictures of up to four cells and the single picture of early versions.</summary>
    public static void DeleteAllCollages() =>
        Store.DeleteAll(_ => new[] { OldPictureSuffix }.Concat(Enumerable.Range(0, 4).Select(CellSuffix)).Append(ThumbSuffix));
}
