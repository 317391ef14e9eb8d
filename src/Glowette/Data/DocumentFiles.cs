using System.Text.Json;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>
/// What the three document stores share: document names, the container file (read whole,
/// written atomically, an unreadable one kept aside before a new one is written), picture files
/// and thumbnails. Every path is a plain file name directly in the data folder.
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

    internal static string ContainerPath(string fileName) => Path.Combine(DataFolder.Path, fileName);

    /// <summary>The result of reading a container file.</summary>
    internal sealed class Loaded<T> where T : class, new()
    {
        public T Container = new();
        /// <summary>The file exists but could not be read or parsed: keep it aside before writing.</summary>
        public bool Unreadable;
    }

    internal static Loaded<T> Load<T>(string owner, string fileName) where T : class, new()
    {
        var result = new Loaded<T>();
        string path = ContainerPath(fileName);
        byte[]? bytes = null;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"{owner} -> no {fileName} yet, starting with an empty list");
                return result;
            }
            bytes = File.ReadAllBytes(path);
            if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty) throw new JsonException("the file is empty");
            result.Container = DataJson.Deserialize<T>(bytes);
        }
        catch (Exception e)
        {
            Log.Error($"{owner} -> cannot read {fileName}: {e.Message}");
            result.Container = Salvage<T>(owner, fileName, bytes) ?? new T();
            result.Unreadable = true;
        }
        return result;
    }

    /// <summary>
    /// The records of a damaged file that still read whole (those before a cut, and all but the
    /// ones with wrong member types), so that they stay listed and are written into the new file.
    /// </summary>
    private static T? Salvage<T>(string owner, string fileName, byte[]? bytes) where T : class, new()
    {
        if (bytes == null || bytes.Length == 0) return null;
        object? container = null;
        int recovered = 0, bad = 0;
        if (typeof(T) == typeof(ProjectContainer))
            container = new ProjectContainer { Projects = SalvageList<Project>(bytes, "Projects", out recovered, out bad) };
        else if (typeof(T) == typeof(MagazineContainer))
            container = new MagazineContainer { Magazines = SalvageList<Magazine>(bytes, "Magazines", out recovered, out bad) };
        else if (typeof(T) == typeof(CollageContainer))
            container = new CollageContainer { Collages = SalvageList<Collage>(bytes, "Collages", out recovered, out bad) };
        return Report(recovered, bad) ? container as T : null;

        bool Report(int recovered, int bad)
        {
            if (recovered == 0) return false;
            Log.Error($"{owner} -> recovered {recovered} record(s) from the damaged {fileName}" + (bad > 0 ? $"; {bad} unreadable record(s) left out" : ""));
            return true;
        }
    }

    private static List<TRecord> SalvageList<TRecord>(byte[] bytes, string member, out int recovered, out int bad) where TRecord : class
    {
        var list = new List<TRecord>();
        recovered = bad = 0;
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return list;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool wanted = reader.ValueTextEquals(member);
                if (!reader.Read()) break;
                if (!wanted || reader.TokenType != JsonTokenType.StartArray) { reader.Skip(); continue; }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip(); // throws where the text is cut
                    var slice = span[start..(int)reader.BytesConsumed];
                    try
                    {
                        var record = JsonSerializer.Deserialize<TRecord>(slice, DataJson.Options);
                        if (record != null) { list.Add(record); recovered++; }
                    }
                    catch (JsonException) { bad++; }
                }
                break;
            }
        }
        catch (JsonException)
        {
            // the rest of the file is cut or broken
        }
        return list;
    }

    /// <summary>Writes a container file atomically; an unreadable file there is kept aside first.</summary>
    internal static bool Save<T>(string owner, string fileName, Loaded<T> loaded) where T : class, new()
    {
        string path = ContainerPath(fileName);
        try
        {
            if (loaded.Unreadable && File.Exists(path))
            {
                string? aside = AtomicFile.KeepAside(path);
                if (aside == null)
                {
                    Log.Error($"{owner} -> cannot keep the unreadable {fileName} aside; not writing over it");
                    return false;
                }
                Log.Warning($"{owner} -> kept the unreadable {fileName} as {Path.GetFileName(aside)}");
                loaded.Unreadable = false;
            }
            AtomicFile.WriteAllText(path, DataJson.Serialize(loaded.Container));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{owner} -> cannot write {fileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes picture files in order; the first failure ends the attempt.</summary>
    internal static bool WritePictures(string owner, IEnumerable<(string path, byte[] bytes)> files)
    {
        foreach (var (path, bytes) in files)
        {
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch (Exception e)
            {
                Log.Error($"{owner} -> cannot write {Path.GetFileName(path)}: {e.Message}");
                return false;
            }
        }
        return true;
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

    /// <summary>The records of a list whose name matches, refusing (with an error) more than one.</summary>
    internal static T? FindOne<T>(string owner, List<T> list, Func<T, string> name, string key, out bool duplicate) where T : class
    {
        T? found = null;
        duplicate = false;
        foreach (var r in list)
        {
            if (r == null || name(r) != key) continue;
            if (found != null)
            {
                duplicate = true;
                Log.Error($"{owner} -> more than one record named {key} in the file");
                return null;
            }
            found = r;
        }
        return found;
    }
}
