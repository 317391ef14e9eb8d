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
    public static readonly string[] PictureExtensions = { ".jpg", ".jpeg", ".png", ".bmp", ".webp" };

    /// <summary>The largest side accepted, in pixels.</summary>
    public const int MaxSide = ImageCodec.MaxSide;
    /// <summary>Files above this size are refused before they are read.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    public static bool LooksLikePicture(string path) =>
        PictureExtensions.Contains(Path.GetExtension(path).ToLowerInvariant());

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
                if (first == null) { Log.Info("ImagePickerFiles -> dropped folder holds no picture: " + item); continue; }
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
            else Log.Info("ImagePickerFiles -> dropped item not found: " + item);
        }
        // With no picture among them, the first file is tried so that the user hears why it cannot be used.
        return chosen ?? firstOther;
    }

    /// <summary>Reads and decodes a picture; on failure returns null and a message for the user.</summary>
    public static Texture2D? LoadPicture(string path, out string error)
    {
        error = "";
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"The picture \"{name}\" could not be found."; return null; }
            if (info.Length > MaxFileBytes) { error = $"The file \"{name}\" is too large to open."; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            error = $"The picture \"{name}\" could not be read.";
            Log.Error("ImagePickerFiles -> " + path + ": " + e.Message);
            return null;
        }
        return Decode(bytes, name, out error);
    }

    /// <summary>Decodes picture bytes with the same checks as <see cref="LoadPicture"/>.</summary>
    public static Texture2D? Decode(byte[] bytes, string name, out string error)
    {
        error = "";
        var kind = PictureHeader.Read(bytes, out int w, out int h);
        if (kind == PictureKind.Unknown)
        {
            error = $"\"{name}\" is not a picture Glowette can open.";
            return null;
        }
        if (w > MaxSide || h > MaxSide || (long)w * h > ImageCodec.MaxPixels)
        {
            error = $"\"{name}\" is too large ({w} × {h}). Pictures up to {MaxSide} pixels a side can be used.";
            return null;
        }
        if (PictureHeader.IsCutShort(kind, bytes))
        {
            error = $"\"{name}\" is incomplete: the file was cut short.";
            return null;
        }
        var rgba = ImageCodec.DecodeRgba(bytes, out int dw, out int dh, name);
        if (rgba == null)
        {
            error = $"\"{name}\" is damaged and cannot be opened.";
            return null;
        }
        return new Texture2D(dw, dh, rgba) { Name = name };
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

public enum PictureKind { Unknown, Png, Jpeg, Bmp, Webp }

/// <summary>Picture sizes read from file headers, so that huge pictures are refused before they are decoded.</summary>
public static class PictureHeader
{
    public static PictureKind Read(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
        {
            width = BigEndian(b.Slice(16, 4));
            height = BigEndian(b.Slice(20, 4));
            return width > 0 && height > 0 ? PictureKind.Png : PictureKind.Unknown;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte marker = b[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
                int len = (b[i + 2] << 8) | b[i + 3];
                bool sof = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (sof)
                {
                    height = (b[i + 5] << 8) | b[i + 6];
                    width = (b[i + 7] << 8) | b[i + 8];
                    return width > 0 && height > 0 ? PictureKind.Jpeg : PictureKind.Unknown;
                }
                if (len < 2) return PictureKind.Unknown;
                i += 2 + len;
            }
            return PictureKind.Unknown;   // no frame header: cut short before the picture starts
        }
        if (b.Length >= 26 && b[0] == (byte)'B' && b[1] == (byte)'M')
        {
            width = Math.Abs(LittleEndian(b.Slice(18, 4)));
            height = Math.Abs(LittleEndian(b.Slice(22, 4)));
            return width > 0 && height > 0 ? PictureKind.Bmp : PictureKind.Unknown;
        }
        if (b.Length >= 30 && b[0] == (byte)'R' && b[1] == (byte)'I' && b[2] == (byte)'F' && b[3] == (byte)'F'
            && b[8] == (byte)'W' && b[9] == (byte)'E' && b[10] == (byte)'B' && b[11] == (byte)'P')
        {
            // The decoder checks the size of WebP pictures.
            width = height = 1;
            return PictureKind.Webp;
        }
        return PictureKind.Unknown;
    }

    /// <summary>A JPEG without its end marker or a PNG without its end chunk was cut short.</summary>
    public static bool IsCutShort(PictureKind kind, ReadOnlySpan<byte> b)
    {
        switch (kind)
        {
            case PictureKind.Jpeg:
            {
                // Some cameras pad after the end marker: look for it near the end.
                int from = Math.Max(2, b.Length - 4096);
                for (int i = b.Length - 2; i >= from; i--)
                    if (b[i] == 0xFF && b[i + 1] == 0xD9) return false;
                return true;
            }
            case PictureKind.Png:
            {
                int from = Math.Max(8, b.Length - 64);
                var iend = "IEND"u8;
                for (int i = b.Length - 4; i >= from; i--)
                    if (b.Slice(i, 4).SequenceEqual(iend)) return false;
                return true;
            }
            case PictureKind.Bmp:
                return b.Length >= 6 && LittleEndian(b.Slice(2, 4)) > b.Length;
            default:
                return false;
        }
    }

    private static int BigEndian(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
    private static int LittleEndian(ReadOnlySpan<byte> b) => b[0] | (b[1] << 8) | (b[2] << 16) | (b[3] << 24);
}
