namespace Glowette.Engine.Graphics;

/// <summary>Why a picture file cannot be used.</summary>
public enum PictureProblem { None, Missing, Loop, NoPictures, Empty, TooLarge, NotAPicture, CutShort, Damaged, Unreadable }

/// <summary>
/// Picture files read with checks: a file that cannot be used is named with the reason (empty, not a picture,
/// cut short, too large, a folder with no pictures) before anything is decoded.
/// </summary>
public static class PictureFile
{
    public static readonly string[] Extensions = { ".jpg", ".jpeg", ".png", ".bmp", ".webp" };

    /// <summary>Files above this size are refused before they are read.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>How much of a file is read to tell what it is.</summary>
    private const int HeadBytes = 64 * 1024;

    /// <summary>Whether the file is named as a picture.</summary>
    public static bool IsNamedAsPicture(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>
    /// The file's bytes when they look like a whole picture of an accepted size; otherwise null, the problem and
    /// a detail for the message (the size, the system's reason).
    /// </summary>
    public static byte[]? Read(string path, out PictureProblem problem, out string detail)
    {
        detail = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = PictureProblem.NoPictures;
                return null;
            }
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = IsLinkLoop(info) ? PictureProblem.Loop : PictureProblem.Missing;
                return null;
            }
            // Pipes and devices report no length too: they are never read.
            if (info.Length == 0) { problem = PictureProblem.Empty; return null; }
            if (info.Length > MaxBytes)
            {
                problem = PictureProblem.TooLarge;
                detail = $"{info.Length / (1024 * 1024)} MB";
                return null;
            }
            // The head first: a file that is no picture, or says it is too large, is not read further.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var head = new byte[Math.Min(info.Length, HeadBytes)];
            stream.ReadExactly(head);
            var bytes = head;
            if (head.Length < info.Length)
            {
                problem = Check(head, out int hw, out int hh);
                if (problem is PictureProblem.NotAPicture or PictureProblem.TooLarge)
                {
                    if (problem == PictureProblem.TooLarge) detail = $"{hw} × {hh}";
                    return null;
                }
                bytes = new byte[info.Length];
                head.CopyTo(bytes, 0);
                stream.ReadExactly(bytes, head.Length, bytes.Length - head.Length);
            }
            problem = Check(bytes, out int w, out int h);
            if (problem == PictureProblem.TooLarge) detail = $"{w} × {h}";
            return problem == PictureProblem.None ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is IOException && IsLinkLoop(new FileInfo(path)) ? PictureProblem.Loop : PictureProblem.Unreadable;
            detail = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            return null;
        }
    }

    /// <summary>What is wrong with picture bytes, from their header and end, without decoding them.</summary>
    public static PictureProblem Check(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length == 0) return PictureProblem.Empty;
        var kind = PictureHeader.Read(bytes, out width, out height);
        if (kind == PictureKind.Unknown)
        {
            if (!PictureHeader.HasSignature(bytes)) return PictureProblem.NotAPicture;
            return PictureHeader.IsCutShortHeader(bytes) ? PictureProblem.CutShort : PictureProblem.Damaged;
        }
        if (width > ImageCodec.MaxSide || height > ImageCodec.MaxSide || (long)width * height > ImageCodec.MaxPixels)
            return PictureProblem.TooLarge;
        if (PictureHeader.IsCutShort(kind, bytes)) return PictureProblem.CutShort;
        return PictureProblem.None;
    }

    /// <summary>Reads and decodes a picture; on failure null and a message naming the file and the reason.</summary>
    public static Texture2D? Load(string path, out string error, string? shownName = null)
    {
        string name = shownName ?? NameOf(path);
        var bytes = Read(path, out var problem, out string detail);
        if (bytes == null)
        {
            error = Describe(name, problem, detail);
            return null;
        }
        var rgba = ImageCodec.DecodeRgba(bytes, out int w, out int h, path);
        if (rgba == null)
        {
            error = Describe(name, PictureProblem.Damaged);
            return null;
        }
        error = "";
        return new Texture2D(w, h, rgba) { Name = Path.GetFileName(path) };
    }

    /// <summary>The message for a picture that cannot be used.</summary>
    public static string Describe(string name, PictureProblem problem, string detail = "") => problem switch
    {
        PictureProblem.Missing => $"\"{name}\" could not be found.",
        PictureProblem.Loop => $"\"{name}\" is a link that leads back to itself, not to a picture.",
        PictureProblem.NoPictures => $"\"{name}\" is a folder with no pictures.",
        PictureProblem.Empty => $"\"{name}\" is empty.",
        PictureProblem.TooLarge when detail.EndsWith("MB") =>
            $"\"{name}\" is too large to open ({detail}). Files up to {MaxBytes / (1024 * 1024)} MB can be used.",
        PictureProblem.TooLarge =>
            $"\"{name}\" is too large ({detail}). Pictures up to {ImageCodec.MaxSide} pixels a side can be used.",
        PictureProblem.NotAPicture => $"\"{name}\" is not a picture (PNG, JPEG, BMP or WebP).",
        PictureProblem.CutShort => $"\"{name}\" is incomplete: the file was cut short.",
        PictureProblem.Damaged => $"\"{name}\" is damaged and cannot be opened.",
        PictureProblem.Unreadable => $"\"{name}\" could not be read ({detail}).",
        _ => "",
    };

    /// <summary>The last part of a path (a folder's name too).</summary>
    public static string NameOf(string path) => Path.GetFileName(Path.TrimEndingDirectorySeparator(path));

    private static bool IsLinkLoop(FileInfo info)
    {
        try
        {
            if (info.LinkTarget == null) return false;
            info.ResolveLinkTarget(returnFinalTarget: true);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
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

    /// <summary>Whether the bytes start as a PNG, JPEG, BMP or WebP file does.</summary>
    public static bool HasSignature(ReadOnlySpan<byte> b) =>
        (b.Length >= 4 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
        || (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xD8)
        || (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M')
        || (b.Length >= 4 && b[0] == (byte)'R' && b[1] == (byte)'I' && b[2] == (byte)'F' && b[3] == (byte)'F'
            && (b.Length < 12 || (b[8] == (byte)'W' && b[9] == (byte)'E' && b[10] == (byte)'B' && b[11] == (byte)'P')));

    /// <summary>Whether the bytes start as a picture and stop before its size is given (cut short in its header).</summary>
    public static bool IsCutShortHeader(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xD8) return true;   // no frame header before the end
        if (b.Length >= 4 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') return b.Length < 24;
        if (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M') return b.Length < 26;
        if (b.Length >= 4 && b[0] == (byte)'R' && b[1] == (byte)'I' && b[2] == (byte)'F' && b[3] == (byte)'F') return b.Length < 30;
        return false;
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
