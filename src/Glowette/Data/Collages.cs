/*
 * Stores collages as records in one JSON file, with their pictures as separate JPG files whose
 * names are built from the collage name and a suffix. Saving and deleting follow one path: load
 * the container, find the record, change it in memory, handle the picture files, then write the
 * JSON through DocumentFiles.Save. Since the name becomes part of file paths, it is checked before
 * files are written or deleted. Failures in the save methods are logged or reported as false
 * rather than thrown.
 */
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>The store of collages: "Collages.json", one picture per cell and a thumbnail per collage.</summary>
public static class Collages
{
    public const string FileName = "Collages.json";
    private const string Owner = "Collages";
    public const string ThumbSuffix = "_collage_thumb.jpg";
    /// <summary>More cells than any layout has; a larger count read from a file is not trusted.</summary>
    private const int MaxCells = 16;

    /// <summary>The file name suffix of cell <paramref name="i"/>: "_collage 0.jpg", "_collage 1.jpg", ...</summary>
    public static string CellSuffix(int i) => "_collage " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg";

    /// <summary>
    /// Lists just the records of the current app version with a valid name; the others are left out
    /// of the result but stay in the file. The version is tested first, so a bad name is logged
    /// only for records of this version.
    /// </summary>
    public static List<Collage> GetAll()
    {
        var list = DocumentFiles.Load<CollageContainer>(Owner, FileName).Container.Collages;
        return list.Where(c => c != null && c.Version == AppVersion.Current && Usable(c)).ToList();
    }

    private static bool Usable(Collage c)
    {
        if (DocumentFiles.IsValidName(c.Name)) return true;
        Log.Error($"{Owner} -> skipping a record named \"{DocumentFiles.Printable(c.Name)}\" in {FileName}: not a document name");
        return false;
    }

    public static string? PicturePath(string name, string suffix) => DocumentFiles.PathFor(Owner, name, suffix);

    /// <summary>The texture-loader address of one of the pictures; null for a bad name.</summary>
    public static string? PictureUrl(string name, string suffix) => DocumentFiles.UrlFor(Owner, name, suffix);

    /// <summary>Saves the description, each cell picture of <paramref name="renders"/> and a thumbnail of <paramref name="screenShot"/>.</summary>
    public static bool SaveWithPictures(Collage collage, Texture2D screenShot, Texture2D[] renders)
    {
        Texture2D? thumb = null;
        try
        {
            if (collage == null) { Log.Error($"{Owner} -> SaveWithPictures without a collage"); return false; }
            // A null path means the name cannot be used for files. Checking it first is what lets
            // the cell paths below, built from the same name, be taken as non-null.
            string? thumbPath = PicturePath(collage.Name, ThumbSuffix);
            if (thumbPath == null) return false;
            if (screenShot == null || renders == null || renders.Any(r => r == null))
            {
                Log.Error($"{Owner} -> collage {collage.Name} is missing a picture; not saved");
                return false;
            }
            var loaded = DocumentFiles.Load<CollageContainer>(Owner, FileName);
            var record = DocumentFiles.FindOne(Owner, loaded.Container.Collages, c => c.Name, collage.Name, out bool duplicate);
            // When FindOne reports a duplicate, the save stops before any picture or record is
            // written.
            if (duplicate) return false;
            if (record != null)
            {
                record.Name = collage.Name;
                record.Type = collage.Type;
                // Stamping the current version makes a record from another version show up in
                // GetAll again.
                record.Version = AppVersion.Current;
            }
            else
            {
                loaded.Container.Collages.Add(new Collage { Name = collage.Name, Type = collage.Type, NumTextures = collage.NumTextures, Version = AppVersion.Current });
            }

            thumb = DocumentFiles.MakeThumbnail(screenShot, "CollageIO");
            // All pictures are encoded into memory before the first is written, so an encoding
            // error leaves the files on disk untouched.
            var files = new List<(string, byte[])>();
            for (int i = 0; i < renders.Length; i++)
                files.Add((PicturePath(collage.Name, CellSuffix(i))!, DocumentFiles.EncodeJpg(renders[i], "cell")));
            files.Add((thumbPath, DocumentFiles.EncodeJpg(thumb, "thumbnail")));
            // Pictures go first: if writing them fails, the JSON is not saved and the record
            // changes above are dropped with the loaded container.
            if (!DocumentFiles.WritePictures(Owner, files)) return false;
            return DocumentFiles.Save(Owner, FileName, loaded);
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save collage {DocumentFiles.Printable(collage?.Name)}: {e.Message}");
            return false;
        }
        finally
        {
            // Runs on early returns and errors too, when thumb may still be null. The screenshot
            // and renders are not disposed by this method and stay with the caller.
            thumb?.Dispose();
        }
    }

    public static bool SaveWithoutPictures(Collage collage)
    {
        try
        {
            if (collage == null) { Log.Error($"{Owner} -> SaveWithoutPictures without a collage"); return false; }
            // The path is built only to check the name; no picture is touched here.
            if (PicturePath(collage.Name, ThumbSuffix) == null) return false;
            var loaded = DocumentFiles.Load<CollageContainer>(Owner, FileName);
            var record = DocumentFiles.FindOne(Owner, loaded.Container.Collages, c => c.Name, collage.Name, out bool duplicate);
            if (duplicate) return false;
            if (record != null)
            {
                record.Name = collage.Name;
                record.Version = AppVersion.Current;
            }
            else
            {
                loaded.Container.Collages.Add(new Collage { Name = collage.Name, Type = collage.Type, NumTextures = collage.NumTextures, Version = AppVersion.Current });
            }
            return DocumentFiles.Save(Owner, FileName, loaded);
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save collage {DocumentFiles.Printable(collage?.Name)}: {e.Message}");
            return false;
        }
    }

    public static void DeleteCollage(Collage collage)
    {
        if (collage == null) return;
        var loaded = DocumentFiles.Load<CollageContainer>(Owner, FileName);
        // If several records share the name, the last one in the file is taken.
        var record = loaded.Container.Collages.LastOrDefault(c => c != null && c.Name == collage.Name);
        if (record != null)
        {
            if (ValidForFiles(record.Name))
            {
                // The count comes from the file, so it is bounded before it drives the loop: 40
                // becomes 16 and removes cells 0 to 15, while -3 becomes 0 and removes none.
                int cells = Math.Clamp(record.NumTextures, 0, MaxCells);
                for (int i = 0; i < cells; i++) DocumentFiles.DeleteIfExists(Owner, PicturePath(record.Name, CellSuffix(i)));
                DocumentFiles.DeleteIfExists(Owner, PicturePath(record.Name, ThumbSuffix));
            }
            loaded.Container.Collages.Remove(record);
        }
        // The container is written back even when no record matched.
        DocumentFiles.Save(Owner, FileName, loaded);
    }

    public static void DeleteAllCollages()
    {
        var loaded = DocumentFiles.Load<CollageContainer>(Owner, FileName);
        foreach (var record in loaded.Container.Collages)
        {
            if (record == null || !ValidForFiles(record.Name)) continue;
            DocumentFiles.DeleteIfExists(Owner, PicturePath(record.Name, "_collage.jpg"));
            for (int i = 0; i < 4; i++) DocumentFiles.DeleteIfExists(Owner, PicturePath(record.Name, CellSuffix(i)));
            DocumentFiles.DeleteIfExists(Owner, PicturePath(record.Name, ThumbSuffix));
        }
        // Clearing waits until the loop is done, because the file names are built from the
        // records. Records with invalid names are cleared as well, though their files were
        // skipped.
        loaded.Container.Collages.Clear();
        DocumentFiles.Save(Owner, FileName, loaded);
    }

    /// <summary>
    /// Guards file deletion only: a false result leaves files alone, while the callers still drop
    /// the record itself.
    /// </summary>
    private static bool ValidForFiles(string name)
    {
        if (DocumentFiles.IsValidName(name)) return true;
        Log.Error($"{Owner} -> not deleting files of a record named \"{DocumentFiles.Printable(name)}\": not a document name");
        return false;
    }
}
