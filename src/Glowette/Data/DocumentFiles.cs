using System.Text.Json;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>
/// What the document stores share: document names, picture files and thumbnails. Every picture
/// path is a plain file name directly in the data folder.
/// </summary>
public static class DocumentFiles
{
    public const int ThumbnailHeight = 660;
    public const int JpegQuality = 100;

    /// <summary>Only 14-digit time stamps name documents; nothing else may form a file path.</summary>
    public static bool IsValidName(string? name)
    {
        if (name == null || name.Length != 14) return false;
        foreach (char c in name) if (c < '0' || c > '9') return false;
        return true;
    }

    /// <summary>The path of a document's file, or null (and an error log) when the name is not a document name.</summary>
    internal static string? PathFor(string owner, string name, string suffix)
    {
        if (!IsValidName(name))
        {
            Log.Error($"{owner} -> refusing document name \"{Printable(name)}\": names are 14-digit time stamps");
            return null;
        }
        return DataFolder.FilePath(name + suffix);
    }

    /// <summary>The loader address of a document's file, or null (and an error log) for a name that is not a document name.</summary>
    internal static string? UrlFor(string owner, string name, string suffix)
    {
        var path = PathFor(owner, name, suffix);
        return path == null ? null : "file://" + path;
    }

    internal static string Printable(string? s)
    {
        if (s == null) return "(null)";
        if (s.Length > 40) s = s[..40] + "…";
        return new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    internal static byte[] EncodeJpg(Texture2D? texture, string what)
    {
        if (texture == null || texture.IsDisposed) throw new InvalidOperationException($"no {what} picture to store");
        return texture.EncodeToJpg(JpegQuality);
    }

    /// <summary>Deletes a file where it exists; a missing file is skipped silently.</summary>
    internal static void DeleteIfExists(string owner, string? path)
    {
        if (path == null) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Error($"{owner} -> cannot delete {Path.GetFileName(path)}: {e.Message}");
        }
    }

    /// <summary>
    /// A copy resampled bilinearly by f = height / 660 to (int)(width / f) × (int)(height / f),
    /// so that thumbnails are 660 pixels high whatever the source size.
    /// </summary>
    public static Texture2D MakeThumbnail(Texture2D source, string logPrefix)
    {
        if (source == null || source.IsDisposed) throw new InvalidOperationException("no picture to make a thumbnail from");
        float f = (float)source.Height / ThumbnailHeight;
        Log.Info(logPrefix + " : Scaling original texture by : " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int w = Math.Max(1, (int)(source.Width / f));
        int h = Math.Max(1, (int)(source.Height / f));
        if (w > ImageCodec.MaxSide)
        {
            Log.Warning($"{logPrefix} : thumbnail of a {source.Width} x {source.Height} picture capped at {ImageCodec.MaxSide} pixels wide");
            w = ImageCodec.MaxSide;
        }
        var pixels = ImageCodec.Resize(source.Pixels, source.Width, source.Height, w, h, bilinear: true);
        return new Texture2D(w, h, pixels) { Name = source.Name + "_thumb", Filter = source.Filter };
    }
}
