/*
 * Keeps magazine covers as records in one JSON file, with two JPEG files beside it for each
 * magazine, named after the record. No list is held in memory: each operation loads the whole
 * container through DocumentFiles, and those that change it write it back whole. Both save methods
 * share TakeOver, which merges the caller's magazine into the loaded container. The Loaded object
 * must travel from Load to Save, because its Unreadable flag makes Save keep a damaged file aside
 * first.
 */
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

    /// <summary>The magazines saved by this version of the app, in file order.</summary>
    public static List<Magazine> GetAll()
    {
        var list = DocumentFiles.Load<MagazineContainer>(Owner, FileName).Container.Magazines;
        // Records of another version are only hidden here; they stay in the file, since saving
        // works on the full container. The null test comes first because a JSON array may hold
        // null, and Usable comes last so that it logs only for records of the current version.
        return list.Where(m => m != null && m.Version == AppVersion.Current && Usable(m)).ToList();
    }

    private static bool Usable(Magazine m)
    {
        if (DocumentFiles.IsValidName(m.Name)) return true;
        Log.Error($"{Owner} -> skipping a record named \"{DocumentFiles.Printable(m.Name)}\" in {FileName}: not a document name");
        return false;
    }

    /// <summary>
    /// Reads and parses the file on each call. A record of another version gives false, although
    /// TakeOver would still find and update it.
    /// </summary>
    public static bool ContainsMagazine(string name) => GetAll().Any(m => m.Name == name);

    public static string? PicturePath(string name, string suffix) => DocumentFiles.PathFor(Owner, name, suffix);

    /// <summary>The texture-loader address of one of the pictures; null for a bad name.</summary>
    public static string? PictureUrl(string name, string suffix) => DocumentFiles.UrlFor(Owner, name, suffix);

    /// <summary>Saves the description, the full cover (<paramref name="composite"/>) and a thumbnail of <paramref name="render"/>.</summary>
    public static bool SaveWithPictures(Magazine magazine, Texture2D render, Texture2D composite)
    {
        // Declared outside the try so that the finally block can dispose it on every way out.
        Texture2D? thumb = null;
        try
        {
            if (magazine == null) { Log.Error($"{Owner} -> SaveWithPictures without a magazine"); return false; }
            string? compositePath = PicturePath(magazine.Name, CompositeSuffix);
            if (compositePath == null) return false;
            if (render == null || composite == null)
            {
                Log.Error($"{Owner} -> magazine {magazine.Name} has no cover picture; not saved");
                return false;
            }
            var loaded = DocumentFiles.Load<MagazineContainer>(Owner, FileName);
            // Runs before any picture is written, so a duplicate name ends the save with the files
            // untouched.
            if (!TakeOver(loaded.Container, magazine, withText: true)) return false;

            // The thumbnail comes from render while the full cover comes from composite. A 990 x
            // 1320 render gives f = 2 and a 495 x 660 thumbnail.
            thumb = DocumentFiles.MakeThumbnail(render, "MagazineIO");
            // Both JPEGs are encoded in memory before the first write, so an encoding failure
            // leaves the disk as it was. The second path cannot be null because the name was
            // checked above.
            var files = new List<(string, byte[])>
            {
                (compositePath, DocumentFiles.EncodeJpg(composite, "cover")),
                (PicturePath(magazine.Name, ThumbSuffix)!, DocumentFiles.EncodeJpg(thumb, "thumbnail")),
            };
            if (!DocumentFiles.WritePictures(Owner, files)) return false;
            // Written last, so the JSON does not change when a picture could not be stored.
            return DocumentFiles.Save(Owner, FileName, loaded);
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
            // The path itself is not used; the call checks the name and logs a bad one.
            if (PicturePath(magazine.Name, CompositeSuffix) == null) return false;
            var loaded = DocumentFiles.Load<MagazineContainer>(Owner, FileName);
            if (!TakeOver(loaded.Container, magazine, withText: false)) return false;
            return DocumentFiles.Save(Owner, FileName, loaded);
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save magazine {DocumentFiles.Printable(magazine?.Name)}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Updates the record with this name in place, or appends a new one, and returns false if the
    /// name occurs twice. Without text an existing record keeps its headline and a new one has "".
    /// The sticker list is shared with the caller, not copied, and is serialized right afterwards.
    /// </summary>
    private static bool TakeOver(MagazineContainer container, Magazine magazine, bool withText)
    {
        var record = DocumentFiles.FindOne(Owner, container.Magazines, m => m.Name, magazine.Name, out bool duplicate);
        if (duplicate) return false;
        if (record == null)
        {
            record = new Magazine();
            container.Magazines.Add(record);
        }
        record.Name = magazine.Name;
        if (withText) record.TextFieldOne = magazine.TextFieldOne;
        record.Stickers = magazine.Stickers;
        record.Type = magazine.Type;
        record.Version = AppVersion.Current;
        return true;
    }

    public static void DeleteMagazine(Magazine magazine)
    {
        if (magazine == null) return;
        var loaded = DocumentFiles.Load<MagazineContainer>(Owner, FileName);
        Magazine? last = null;
        foreach (var record in loaded.Container.Magazines)
        {
            if (record == null || record.Name != magazine.Name) continue;
            DeletePictures(record.Name);
            last = record;
        }
        // Removal waits until the loop is over, because changing a List while foreach walks it
        // throws.
        if (last != null) loaded.Container.Magazines.Remove(last);
        DocumentFiles.Save(Owner, FileName, loaded);
    }

    /// <summary>
    /// Also removes the records that GetAll hides, such as those of other versions.
    /// </summary>
    public static void DeleteAllMagazines()
    {
        var loaded = DocumentFiles.Load<MagazineContainer>(Owner, FileName);
        foreach (var record in loaded.Container.Magazines)
            if (record != null) DeletePictures(record.Name);
        loaded.Container.Magazines.Clear();
        DocumentFiles.Save(Owner, FileName, loaded);
    }

    private static void DeletePictures(string name)
    {
        // Names come from the file and may hold anything. PicturePath would refuse a bad one too,
        // but once per suffix; checking here logs a single error.
        if (!DocumentFiles.IsValidName(name))
        {
            Log.Error($"{Owner} -> not deleting files of a record named \"{DocumentFiles.Printable(name)}\": not a document name");
            return;
        }
        DocumentFiles.DeleteIfExists(Owner, PicturePath(name, CompositeSuffix));
        DocumentFiles.DeleteIfExists(Owner, PicturePath(name, ThumbSuffix));
    }
}
