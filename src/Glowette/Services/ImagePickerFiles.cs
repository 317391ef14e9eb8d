using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Services;

/// <summary>
/// The files behind the picture picker: pictures in the album and in the user's Pictures folder, the
/// picture taken from files dropped on the window, and loading a chosen file with clear messages for
/// files that cannot be used. Nothing here changes any state of the app.
/// </summary>
public static class ImagePickerFiles
{
    public static readonly string[] PictureExtensions = PictureFile.Extensions;

    public static bool LooksLikePicture(string path) => PictureFile.IsNamedAsPicture(path);

    /// <summary>Pictures of the album and of the Pictures folder (top level of each), newest first, at most <paramref name="max"/>.</summary>
    public static List<string> ListPickable(int max = 300)
    {
        var folders = new List<string> { GalleryService.AlbumFolder, GalleryService.UserPicturesFolder() };
        var files = new List<(string path, DateTime time)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string folder in folders)
        {
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (string f in Directory.EnumerateFiles(folder))
                {
                    if (!LooksLikePicture(f) || Path.GetFileName(f).StartsWith('.')) continue;
                    string full = Path.GetFullPath(f);
                    if (seen.Add(full)) files.Add((full, File.GetLastWriteTimeUtc(full)));
                }
            }
            catch (Exception e)
            {
                Log.Warning($"ImagePickerFiles -> cannot list {folder}: {e.Message}");
            }
        }
        return files.OrderByDescending(f => f.time).ThenBy(f => f.path, StringComparer.Ordinal)
            .Take(max).Select(f => f.path).ToList();
    }

    /// <summary>
    /// The picture to use from files dropped on the window: the first dropped picture file, or the first
    /// picture (by name) in a dropped folder, whichever comes first; everything else is ignored with a log line.
    /// With no picture among them, the first file or folder, so that loading it tells the user why it cannot be used.
    /// </summary>
    public static string? PickDropped(IReadOnlyList<string> dropped)
    {
        string? chosen = null;
        string? firstOther = null;
        foreach (string item in dropped)
        {
            if (chosen != null)
            {
                Log.Info("ImagePickerFiles -> ignored dropped item " + item + " (one picture at a time)");
                continue;
            }
            if (Directory.Exists(item))
            {
                string? first = null;
                try
                {
                    first = Directory.EnumerateFiles(item).Where(LooksLikePicture)
                        .OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
                }
                catch (Exception e) { Log.Warning($"ImagePickerFiles -> cannot list dropped folder {item}: {e.Message}"); }
                if (first == null)
                {
                    Log.Info("ImagePickerFiles -> dropped folder holds no picture: " + item);
                    firstOther ??= item;
                    continue;
                }
                Log.Info($"ImagePickerFiles -> dropped folder {item}: using {Path.GetFileName(first)}, the rest is ignored");
                chosen = first;
            }
            else if (File.Exists(item))
            {
                if (LooksLikePicture(item)) chosen = item;
                else
                {
                    Log.Info("ImagePickerFiles -> dropped file is not named as a picture: " + item);
                    firstOther ??= item;
                }
            }
            else
            {
                Log.Info("ImagePickerFiles -> dropped item not found (or a link that leads nowhere): " + item);
                firstOther ??= item;
            }
        }
        return chosen ?? firstOther;
    }

    /// <summary>Reads and decodes a picture; on failure returns null and a message naming the file and the reason.</summary>
    public static Texture2D? LoadPicture(string path, out string error)
    {
        var tex = PictureFile.Load(path, out error);
        if (tex == null) Log.Warning("ImagePickerFiles -> cannot use " + path + ": " + error);
        return tex;
    }

    /// <summary>Loads on a worker thread; the callback runs on the main thread with the picture or the message.</summary>
    public static void LoadPictureAsync(string path, Action<Texture2D?, string> done)
    {
        Task.Run(() =>
        {
            Texture2D? tex;
            string error;
            try { tex = LoadPicture(path, out error); }
            catch (Exception e) { tex = null; error = $"The picture \"{Path.GetFileName(path)}\" could not be opened."; Log.Error("ImagePickerFiles -> " + e); }
            MainThread.Post(() => done(tex, error));
        });
    }
}
