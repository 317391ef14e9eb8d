using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

/// <summary>
/// A typeface, as registered with <see cref="Fonts.Register"/>. The engine registers DejaVu Sans (the
/// fallback of every face) and DejaVu Sans Bold; the app registers its own faces.
/// </summary>
public readonly record struct FontFace(int Id)
{
    /// <summary>The fallback face: its glyphs stand in for any a face lacks.</summary>
    public static FontFace DejaVuSans => new(0);
    public static FontFace DejaVuSansBold => new(1);

    public string Name => Fonts.NameOf(this);

    public override string ToString() => Name;
}

/// <summary>One glyph of an atlas: metrics in pixels at the atlas size and its place in the atlas.</summary>
internal readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, float Width, float Height, float AtlasX, float AtlasY, Texture2D? Page);

/// <summary>
/// A font rasterised at one pixel size: glyph metrics (available without a window) and glyph
/// bitmaps in the shared UI atlas pages, uploaded the first time text is drawn.
/// </summary>
public sealed class FontAtlas
{
    internal readonly Dictionary<int, Glyph> Glyphs = new();
    internal byte[]? FileData;
    /// <summary>Codepoints asked of this font so far (rasterised, or found missing).</summary>
    internal readonly HashSet<int> Attempted = new();
    public int PixelSize { get; }
    public FontFace Face { get; }
    /// <summary>The file could not be read; glyphs come from the fallback.</summary>
    public bool Missing { get; internal set; }
    internal FontAtlas? Fallback;

    internal FontAtlas(FontFace face, int size)
    {
        Face = face;
        PixelSize = size;
    }

    /// <summary>Rasterises the characters of a text that this font (and its fallback) has not seen yet, in one go.</summary>
    internal void Ensure(string text)
    {
        List<int>? fresh = null;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = TextLayout.CodepointAt(text, i, out int len);
            if (len == 2) i++;
            if (cp < 32 || Attempted.Contains(cp)) continue;
            (fresh ??= new List<int>()).Add(cp);
        }
        if (fresh != null) Add(fresh);
    }

    private void Add(List<int> codepoints)
    {
        Attempted.UnionWith(codepoints);
        if (FileData != null) Fonts.Rasterise(this, FileData, codepoints.ToArray());
        if (Fallback == null) return;
        var missing = new List<int>();
        foreach (var cp in codepoints) if (!Glyphs.ContainsKey(cp) && !Fallback.Attempted.Contains(cp)) missing.Add(cp);
        if (missing.Count > 0) Fallback.Add(missing);
    }

    internal bool TryGlyph(int codepoint, out Glyph g, out FontAtlas owner)
    {
        if (codepoint >= 32 && !Attempted.Contains(codepoint)) Add(new List<int> { codepoint });
        for (var f = this; f != null; f = f.Fallback)
        {
            if (f.Glyphs.TryGetValue(codepoint, out g)) { owner = f; return true; }
        }
        g = default;
        owner = this;
        return false;
    }

    /// <summary>Advance of a character in pixels at this size (estimate when no font could be read).</summary>
    public float Advance(int codepoint)
    {
        if (TryGlyph(codepoint, out var g, out _)) return g.Advance;
        if (TryGlyph('?', out g, out _)) return g.Advance;
        return PixelSize * 0.5f;
    }
}

/// <summary>
/// Font files and their atlases per face and pixel size. Glyph data is read with raylib's CPU-side
/// loader, so text can be measured with no window; a face whose file is missing logs one line and
/// falls back to DejaVu Sans.
/// </summary>
public static class Fonts
{
    private static readonly Dictionary<(FontFace, int), FontAtlas> _atlases = new();
    private static readonly Dictionary<FontFace, byte[]?> _files = new();
    private static readonly HashSet<FontFace> _reported = new();

    private static readonly List<(string Name, string[] Paths)> _faces = new()
    {
        ("DejaVuSans", new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }),
        ("DejaVuSansBold", new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }),
    };

    /// <summary>Registers a face by name and the files it is looked for in (first match wins); the same name gives the same face.</summary>
    public static FontFace Register(string name, params string[] paths)
    {
        for (int i = 0; i < _faces.Count; i++)
        {
            if (_faces[i].Name != name) continue;
            _faces[i] = (name, paths);
            return new FontFace(i);
        }
        _faces.Add((name, paths));
        return new FontFace(_faces.Count - 1);
    }

    /// <summary>The files a face is looked for in; changing them drops what was read of the face.</summary>
    public static string[] PathsOf(FontFace face) => face.Id >= 0 && face.Id < _faces.Count ? _faces[face.Id].Paths : Array.Empty<string>();

    public static void SetPaths(FontFace face, params string[] paths)
    {
        _faces[face.Id] = (_faces[face.Id].Name, paths);
        _files.Remove(face);
        _reported.Remove(face);
        foreach (var key in _atlases.Keys.Where(k => k.Item1 == face).ToList()) _atlases.Remove(key);
        Generation++;
    }

    internal static string NameOf(FontFace face) => face.Id >= 0 && face.Id < _faces.Count ? _faces[face.Id].Name : "face " + face.Id;


    /// <summary>Atlas sizes are rounded so animated sizes reuse a few rasterisations.</summary>
    public static int QuantizeSize(float pixelSize)
    {
        int s = (int)MathF.Round(pixelSize);
        if (s <= 8) return 8;
        if (s <= 64) return s;
        if (s <= 160) return s & ~1;
        return Math.Min(512, s & ~3);
    }

    /// <summary>The atlas of a face at a pixel size (loaded on first use, then cached).</summary>
    public static FontAtlas Get(FontFace face, float pixelSize)
    {
        int size = QuantizeSize(pixelSize);
        if (_atlases.TryGetValue((face, size), out var a)) return a;
        a = Load(face, size);
        _atlases[(face, size)] = a;
        return a;
    }

    /// <summary>Changes whenever the atlases are dropped, so cached layouts know to rebuild.</summary>
    public static int Generation { get; private set; }

    /// <summary>Atlases loaded so far.</summary>
    public static int AtlasCount => _atlases.Count;

    private static FontAtlas Load(FontFace face, int size)
    {
        var atlas = new FontAtlas(face, size);
        bool isFallback = face == FontFace.DejaVuSans;
        var data = ReadFile(face);
        if (!isFallback) atlas.Fallback = Get(FontFace.DejaVuSans, size);
        if (data == null) { atlas.Missing = true; return atlas; }
        // Glyphs are rasterised when a text first uses them: a new size (a title, a fallback) costs
        // only the characters it shows, not a whole character set in the frame it first appears.
        atlas.FileData = data;
        return atlas;
    }

    private static byte[]? ReadFile(FontFace face)
    {
        if (_files.TryGetValue(face, out var cached)) return cached;
        byte[]? data = null;
        foreach (var p in PathsOf(face))
        {
            try
            {
                if (File.Exists(p)) { data = File.ReadAllBytes(p); break; }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (data == null && _reported.Add(face))
            Log.Warning($"Fonts -> font file for {face} not found ({string.Join(", ", PathsOf(face))}); using {(face == FontFace.DejaVuSans ? "estimated metrics" : "DejaVu Sans")}");
        _files[face] = data;
        return data;
    }

    internal static unsafe void Rasterise(FontAtlas atlas, byte[] data, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, atlas.PixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            atlas.Missing = true;
            if (_reported.Add(atlas.Face)) Log.Warning($"Fonts -> cannot read the font file of {atlas.Face}; using the fallback");
            return;
        }
        try
        {
            using var batch = UiAtlas.Batch();
            for (int i = 0; i < codepoints.Length; i++)
            {
                var gi = glyphs[i];
                if (gi.AdvanceX == 0 && gi.Image.Width == 0) continue; // not in this font
                int w = gi.Image.Width, h = gi.Image.Height;
                Texture2D? page = null;
                int ax = 0, ay = 0;
                var src = (byte*)gi.Image.Data;
                // Spaces and other blank glyphs need no bitmap.
                if (src != null && w > 0 && h > 0 && gi.Image.Format == PixelFormat.UncompressedGrayscale && codepoints[i] != ' ')
                {
                    var bytes = new byte[w * h];
                    new ReadOnlySpan<byte>(src, bytes.Length).CopyTo(bytes);
                    var region = UiAtlas.Add(w, h, (x, y) => bytes[y * w + x] / 255f);
                    page = region.Page;
                    ax = region.X;
                    ay = region.Y;
                }
                atlas.Glyphs[codepoints[i]] = new Glyph(gi.AdvanceX, gi.OffsetX, gi.OffsetY, page == null ? 0 : w, page == null ? 0 : h, ax, ay, page);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Drops every atlas (their textures are released on the main thread).</summary>
    public static void Clear()
    {
        Generation++;
        _atlases.Clear();
    }
}
