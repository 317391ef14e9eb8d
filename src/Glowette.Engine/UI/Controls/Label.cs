/*
 * Lays out and draws a string inside a box. Setters that affect the layout go through Changed,
 * which drops the cached layout, while colour, alignment and shadow only ask for a redraw. OnDraw
 * calls Layout, which picks the size through FitSize, then cuts the text if an ellipsis applies,
 * and reuses the cached TextLayout while its key still matches. TextSize and Lines take the same
 * path at scale 1, but PreferredLayoutSize builds its own layout at the full font size.
 */
using System.Numerics;
using Raylib_cs;

namespace Glowette.Engine.UI;

/// <summary>
/// Text in a box: a face and size, colour, alignment, word wrapping, and optional shrinking to fit.
/// Glyphs are rasterised at the size they are drawn, so text stays crisp when scaled.
/// </summary>
public class Label : UIElement, ILayoutSelfSizing
{
    private string _text = "";
    private FontFace _face = UiStyle.BodyFace;
    private float _fontSize = 36;
    private bool _wrap = true, _autoShrink, _autoHeight;
    private float _minFontSize = 16, _lineSpacing = 1.2f;
    private TextLayout? _cached;
    /// <summary>
    /// What the cached layout was built from; Fonts.Generation is part of it, so a change of that
    /// number forces a rebuild even when no property changed.
    /// </summary>
    private (string text, FontFace face, float size, float width, bool wrap, float spacing, float scale, int generation) _cacheKey;

    public Label(string name, string text = "") : base(name) { _text = text ?? ""; }

    public string Text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; Changed(); }
    }
    public FontFace Face { get => _face; set { _face = value; Changed(); } }
    public float FontSize { get => _fontSize; set { _fontSize = MathF.Max(1, value); Changed(); } }
    public Color Color { get; set => Redraw.Set(ref field, value); } = UiStyle.Text;
    public Alignment Alignment { get; set => Redraw.Set(ref field, value); } = Alignment.Center;
    public bool Wrap { get => _wrap; set { _wrap = value; Changed(); } }
    /// <summary>Shrink the size (down to <see cref="MinFontSize"/>) until the text fits the box.</summary>
    public bool AutoShrink { get => _autoShrink; set { _autoShrink = value; Changed(); } }
    public float MinFontSize { get => _minFontSize; set { _minFontSize = MathF.Max(1, value); Changed(); } }
    /// <summary>Line advance as a multiple of the size.</summary>
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; Changed(); } }
    /// <summary>In a layout group, the height follows the wrapped text.</summary>
    public bool AutoHeight { get => _autoHeight; set { _autoHeight = value; Changed(); } }
    /// <summary>Cut a line that does not fit and end it with "…" (single line, no shrinking).</summary>
    public bool Ellipsis { get; set => Redraw.Set(ref field, value); }
    public ShadowStyle? TextShadow { get; set => Redraw.Set(ref field, value); }

    public override string? DisplayText => _text;

    private void Changed()
    {
        _cached = null;
        Redraw.Request();
        if (_autoHeight) UiSystem.MarkLayoutDirty();
    }

    /// <summary>The size used after shrinking to fit the current box.</summary>
    public float EffectiveFontSize => FitSize(SizeNoLayout());

    /// <summary>Size of the text at the current settings, wrapped to the current width.</summary>
    public Vector2 TextSize
    {
        get
        {
            var l = Layout(SizeNoLayout(), 1f);
            return new Vector2(l.Width, l.Height);
        }
    }

    /// <summary>Lines of the text as laid out in the current box.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var l = Layout(SizeNoLayout(), 1f);
            // The indices refer to the laid-out text, which may be the shortened one with the
            // ellipsis, so the substring comes from l.Text and not from _text.
            return l.Lines.Select(x => l.Text.Substring(x.Start, x.Length).TrimEnd(' ')).ToList();
        }
    }

    Vector2 ILayoutSelfSizing.PreferredLayoutSize(Vector2 current)
    {
        if (!_autoHeight) return current;
        var l = TextLayout.Build(_text, _face, _fontSize, current.X, _wrap, _lineSpacing);
        // The width is handed back as given and only the height follows the text, with a quarter
        // of the font size as slack: a layout 86.4 high at size 36 gives 86.4 + 9, rounded up to
        // 96.
        return new Vector2(current.X, MathF.Ceiling(l.Height + _fontSize * 0.25f));
    }

    private (string text, FontFace face, float size, float min, Vector2 box, bool wrap, float spacing, int generation) _fitKey;
    private float _fitSize;
    private (string text, float size, float width) _truncKey;
    private string _truncated = "";

    private float FitSize(Vector2 box)
    {
        if (!_autoShrink || _text.Length == 0) return _fontSize;
        var key = (_text, _face, _fontSize, _minFontSize, box, _wrap, _lineSpacing, Fonts.Generation);
        if (_fitKey == key) return _fitSize;
        _fitSize = SearchFitSize(box);
        _fitKey = key;
        return _fitSize;
    }

    private float SearchFitSize(Vector2 box)
    {
        if (Fits(_fontSize, box)) return _fontSize;
        // Binary search over whole sizes, which relies on a smaller size fitting whenever a larger
        // one does. With a size of 36 and a minimum of 16 it tries 25 first, then 30 if that fits
        // or 20 if not; when nothing fits, best stays at 16 and the text overflows.
        int lo = (int)MathF.Ceiling(_minFontSize), hi = (int)MathF.Floor(_fontSize) - 1;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid, box)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private bool Fits(float size, Vector2 box)
    {
        var l = TextLayout.Build(_text, _face, size, box.X, _wrap, _lineSpacing);
        // Half a pixel of tolerance keeps small rounding differences from rejecting a text that
        // just fits.
        if (l.Height > box.Y + 0.5f) return false;
        return l.Width <= box.X + 0.5f;
    }

    internal TextLayout Layout(Vector2 box, float pixelScale)
    {
        float size = FitSize(box);
        string text = _text;
        // Cut after the size is settled, since the number of characters that fit depends on it;
        // the key below then holds the cut text.
        if (Ellipsis && !_wrap) text = Truncate(text, size, box.X);
        var key = (text, _face, size, box.X, _wrap, _lineSpacing, pixelScale, Fonts.Generation);
        if (_cached != null && _cacheKey == key) return _cached;
        _cached = TextLayout.Build(text, _face, size, box.X, _wrap, _lineSpacing, pixelScale);
        _cacheKey = key;
        return _cached;
    }

    private string Truncate(string text, float size, float width)
    {
        if (_truncKey == (text, size, width)) return _truncated;
        _truncated = TruncateUncached(text, size, width);
        _truncKey = (text, size, width);
        return _truncated;
    }

    private string TruncateUncached(string text, float size, float width)
    {
        if (TextLayout.Measure(text, _face, size) <= width) return text;
        const string dots = "…";
        // Drops one character at a time until the rest plus the dots fits. Spaces before the cut
        // are trimmed, so "Hello world" cut after six characters reads "Hello…". At zero the dots
        // alone are returned, even if they are wider than the box.
        int n = text.Length;
        while (n > 0 && TextLayout.Measure(text[..n].TrimEnd() + dots, _face, size) > width) n--;
        return text[..n].TrimEnd() + dots;
    }

    protected internal override void OnDraw(DrawContext ctx)
    {
        if (_text.Length == 0) return;
        float scale = ctx.PixelScale;
        var layout = Layout(ctx.Size, scale);
        // The shadow is the same layout drawn first at an offset, so the text covers it.
        if (TextShadow is { } sh)
        {
            var box = new Rect(sh.Offset.X, sh.Offset.Y, ctx.Size.X, ctx.Size.Y);
            layout.Draw(ctx, box, Alignment, sh.Color);
        }
        layout.Draw(ctx, ctx.LocalRect, Alignment, Color);
    }
}
