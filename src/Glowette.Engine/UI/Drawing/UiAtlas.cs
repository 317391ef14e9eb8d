using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

/// <summary>
/// Shared texture pages for everything the UI draws from its own pixels: shape masks and glyphs.
/// One page serves most screens, so shapes and text batch into few draw calls. Pages are white with
/// the coverage in alpha; regions are packed in shelves and copied to the GPU as they are added.
/// </summary>
internal static class UiAtlas
{
    public const int PageSize = 2048;
    public const int Pad = 2;
    private static readonly List<Texture2D> _pages = new();
    private static int _x = PageSize, _y = PageSize, _rowH;

    public static int PageCount => _pages.Count;
    public static IReadOnlyList<Texture2D> Pages => _pages;

    public readonly record struct Region(Texture2D Page, int X, int Y, int Width, int Height);

    /// <summary>
    /// Reserves a w × h region and fills its alpha from a coverage function (0..1 per texel); the
    /// region's border texels are repeated into the padding so bilinear sampling never bleeds.
    /// </summary>
    public static Region Add(int w, int h, Func<int, int, float> coverage)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        int needW = w + 2 * Pad, needH = h + 2 * Pad;
        if (needW > PageSize || needH > PageSize) throw new ArgumentOutOfRangeException(nameof(w), "region larger than an atlas page");
        if (_x + needW > PageSize) { _x = 0; _y += _rowH; _rowH = 0; }
        if (_pages.Count == 0 || _y + needH > PageSize)
        {
            var fresh = new Texture2D(PageSize, PageSize) { Name = $"ui-atlas-{_pages.Count}" };
            var p = fresh.Pixels;
            for (int i = 0; i < p.Length; i += 4) { p[i] = p[i + 1] = p[i + 2] = 255; p[i + 3] = 0; }
            _pages.Add(fresh);
            _x = _y = 0;
            _rowH = 0;
        }
        var page = _pages[^1];
        int ox = _x + Pad, oy = _y + Pad;
        var px = page.Pixels;
        for (int y = -Pad; y < h + Pad; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -Pad; x < w + Pad; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                px[((oy + y) * PageSize + ox + x) * 4 + 3] = (byte)Math.Clamp((int)MathF.Round(coverage(sx, sy) * 255f), 0, 255);
            }
        }
        Upload(page, _x, _y, needW, needH);
        _x += needW;
        _rowH = Math.Max(_rowH, needH);
        return new Region(page, ox, oy, w, h);
    }

    /// <summary>Copies a changed block to the GPU when the page already has a GPU copy; otherwise the first draw uploads it all.</summary>
    private static unsafe void Upload(Texture2D page, int x, int y, int w, int h)
    {
        if (!page.HasGpuCopy) return;
        var block = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(page.Pixels, ((y + row) * PageSize + x) * 4, block, row * w * 4, w * 4);
        fixed (byte* b = block)
            Rlgl.UpdateTexture(page.Gpu.Id, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, b);
    }

    public static void Clear()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        _x = _y = PageSize;
        _rowH = 0;
    }
}
