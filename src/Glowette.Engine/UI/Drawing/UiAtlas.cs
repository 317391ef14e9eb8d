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
    // the coverage of each page: the pages are white, so this is all they hold; the GPU copy is made from it
    private static readonly List<byte[]> _alpha = new();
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
            var alpha = new byte[PageSize * PageSize];
            var fresh = new Texture2D(PageSize, PageSize, Expand(alpha, 0, 0, PageSize, PageSize)) { Name = $"ui-atlas-{_pages.Count}", GrayAlphaOnGpu = true };
            fresh.ReleasePixelsAfterUpload(() => Expand(alpha, 0, 0, PageSize, PageSize));
            _pages.Add(fresh);
            _alpha.Add(alpha);
            _x = _y = 0;
            _rowH = 0;
        }
        var page = _pages[^1];
        var a = _alpha[^1];
        int ox = _x + Pad, oy = _y + Pad;
        for (int y = -Pad; y < h + Pad; y++)
        {
            int sy = Math.Clamp(y, 0, h - 1);
            for (int x = -Pad; x < w + Pad; x++)
            {
                int sx = Math.Clamp(x, 0, w - 1);
                a[(oy + y) * PageSize + ox + x] = (byte)Math.Clamp((int)MathF.Round(coverage(sx, sy) * 255f), 0, 255);
            }
        }
        if (_batchDepth > 0) MarkDirty(_pages.Count - 1, _x, _y, needW, needH);
        else Upload(page, a, _x, _y, needW, needH);
        _x += needW;
        _rowH = Math.Max(_rowH, needH);
        return new Region(page, ox, oy, w, h);
    }

    private static int _batchDepth;
    private static readonly Dictionary<int, (int x0, int y0, int x1, int y1)> _dirty = new();

    /// <summary>
    /// Regions added until the returned scope ends go up in one block per page: each update of a page
    /// that the frame already draws with makes the renderer finish those draws first.
    /// </summary>
    public static BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope();
    }

    public readonly struct BatchScope : IDisposable
    {
        public void Dispose()
        {
            if (--_batchDepth > 0) return;
            foreach (var (index, r) in _dirty)
                if (index < _pages.Count) Upload(_pages[index], _alpha[index], r.x0, r.y0, r.x1 - r.x0, r.y1 - r.y0);
            _dirty.Clear();
        }
    }

    private static void MarkDirty(int page, int x, int y, int w, int h)
    {
        _dirty[page] = _dirty.TryGetValue(page, out var r)
            ? (Math.Min(r.x0, x), Math.Min(r.y0, y), Math.Max(r.x1, x + w), Math.Max(r.y1, y + h))
            : (x, y, x + w, y + h);
    }

    /// <summary>
    /// Copies a changed block into the page's CPU pixels while it holds them, and to the GPU when the page has a
    /// GPU copy; otherwise the first draw uploads it all.
    /// </summary>
    private static unsafe void Upload(Texture2D page, byte[] alpha, int x, int y, int w, int h)
    {
        var block = Expand(alpha, x, y, w, h);
        var px = page.PixelsIfHeld;
        if (px.Length != 0)
        {
            for (int row = 0; row < h; row++)
                Buffer.BlockCopy(block, row * w * 4, px, ((y + row) * PageSize + x) * 4, w * 4);
        }
        if (!page.HasGpuCopy) return;
        fixed (byte* b = Texture2D.ToGrayAlpha(block))
            Rlgl.UpdateTexture(page.Gpu.Id, x, y, w, h, PixelFormat.UncompressedGrayAlpha, b);
    }

    /// <summary>White RGBA pixels of a block of a page, with the coverage in alpha.</summary>
    private static byte[] Expand(byte[] alpha, int x, int y, int w, int h)
    {
        var block = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            int src = (y + row) * PageSize + x, dst = row * w * 4;
            for (int col = 0; col < w; col++, dst += 4)
            {
                block[dst] = block[dst + 1] = block[dst + 2] = 255;
                block[dst + 3] = alpha[src + col];
            }
        }
        return block;
    }

    public static void Clear()
    {
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        _alpha.Clear();
        _dirty.Clear();
        _x = _y = PageSize;
        _rowH = 0;
    }
}
