using System.Numerics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

/// <summary>Text broken into lines for one font, size and width.</summary>
public sealed class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width)
    {
        public int End => Start + Length;
    }

    public string Text { get; }
    public FontAtlas Font { get; }
    /// <summary>Local units per atlas pixel (1 when the atlas is at the design size).</summary>
    public float Unit { get; }
    public float FontSize { get; }
    public float LineAdvance { get; }
    public IReadOnlyList<Line> Lines => _lines;
    private readonly List<Line> _lines = new();

    public float Width { get; private set; }
    /// <summary>Height of the block: one font size plus a line advance per further line.</summary>
    public float Height => _lines.Count == 0 ? 0 : FontSize + (_lines.Count - 1) * LineAdvance;

    private TextLayout(string text, FontAtlas font, float unit, float fontSize, float lineSpacing)
    {
        Text = text;
        Font = font;
        Unit = unit;
        FontSize = fontSize;
        LineAdvance = fontSize * lineSpacing;
    }

    /// <summary>Lays text out at a font size (design units); the atlas is taken at size × pixelScale.</summary>
    public static TextLayout Build(string text, FontFace face, float fontSize, float maxWidth, bool wrap, float lineSpacing = 1.2f, float pixelScale = 1f)
    {
        var font = Fonts.Get(face, fontSize * pixelScale);
        if (!string.IsNullOrEmpty(text)) font.Ensure(text);
        float unit = fontSize / font.PixelSize;
        var layout = new TextLayout(text ?? "", font, unit, fontSize, lineSpacing);
        layout.Break(wrap ? maxWidth : float.PositiveInfinity);
        return layout;
    }

    /// <summary>Width of a single line of text at a size.</summary>
    public static float Measure(string text, FontFace face, float fontSize)
    {
        var l = Build(text, face, fontSize, 0, false);
        return l.Width;
    }

    internal float AdvanceAt(int index, out int length)
    {
        int cp = CodepointAt(Text, index, out length);
        return Font.Advance(cp) * Unit;
    }

    internal static int CodepointAt(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }

    private void Break(float maxWidth)
    {
        string t = Text;
        int pStart = 0;
        while (true)
        {
            int nl = t.IndexOf('\n', pStart);
            int pEnd = nl < 0 ? t.Length : nl;
            BreakParagraph(pStart, pEnd, maxWidth);
            if (nl < 0) break;
            pStart = nl + 1;
        }
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        Width = w;
    }

    private void BreakParagraph(int start, int end, float maxWidth)
    {
        int lineStart = start, lastSpace = -1;
        float w = 0;
        int i = start;
        while (i < end)
        {
            float adv = AdvanceAt(i, out int len);
            if (w + adv > maxWidth + 0.01f && i > lineStart && Text[i] != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(lineStart, i);
                    lineStart = i;
                }
                lastSpace = -1;
                w = WidthOf(lineStart, i);
            }
            if (Text[i] == ' ') lastSpace = i;
            w += adv;
            i += len;
        }
        AddLine(lineStart, end);
    }

    private void AddLine(int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && Text[visibleEnd - 1] == ' ') visibleEnd--;
        _lines.Add(new Line(start, end - start, WidthOf(start, visibleEnd)));
    }

    /// <summary>Width of the characters [start, end).</summary>
    public float WidthOf(int start, int end)
    {
        float w = 0;
        for (int i = start; i < end;)
        {
            w += AdvanceAt(i, out int len);
            i += len;
        }
        return w;
    }

    /// <summary>The line holding a character index (the caret after the last character is on the last line).</summary>
    public int LineOf(int index)
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            if (index < l.Start) return Math.Max(0, i - 1);
            if (index <= l.End && (i == _lines.Count - 1 || index < _lines[i + 1].Start)) return i;
        }
        return Math.Max(0, _lines.Count - 1);
    }

    /// <summary>Offset of the caret before a character from its line's start.</summary>
    public float CaretX(int index)
    {
        if (_lines.Count == 0) return 0;
        var l = _lines[LineOf(index)];
        return WidthOf(l.Start, Math.Clamp(index, l.Start, l.End));
    }

    /// <summary>The character index nearest to an x offset on a line.</summary>
    public int IndexAt(int line, float x)
    {
        if (_lines.Count == 0) return 0;
        line = Math.Clamp(line, 0, _lines.Count - 1);
        var l = _lines[line];
        float pen = 0;
        int end = l.End;
        // A wrapped line's trailing space belongs to it, but the caret goes before it.
        if (line < _lines.Count - 1 && end > l.Start && end == _lines[line + 1].Start && Text[end - 1] == ' ') end--;
        for (int i = l.Start; i < end;)
        {
            float adv = AdvanceAt(i, out int len);
            if (x < pen + adv * 0.5f) return i;
            pen += adv;
            i += len;
        }
        return end;
    }

    /// <summary>Draws the laid-out text in a box of the element's local frame.</summary>
    public void Draw(in DrawContext ctx, Rect box, Alignment align, Color color)
    {
        if (_lines.Count == 0) return;
        var atlas = Font;
        float h = AlignmentMath.H(align), v = AlignmentMath.V(align);
        float y = box.Y + (box.Height - Height) * v;
        var c = ctx.Fade(color);
        if (c.A == 0) return;
        bool snap = ctx.AxisAligned;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            float x = box.X + (box.Width - line.Width) * h;
            float ly = y + li * LineAdvance;
            if (snap)
            {
                // Snap the pen to whole screen pixels so glyphs stay crisp.
                var s = Vector2.Transform(new Vector2(x, ly), ctx.Transform);
                var snapped = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
                x += (snapped.X - s.X) / ctx.Transform.M11;
                ly += (snapped.Y - s.Y) / ctx.Transform.M22;
            }
            DrawRun(ctx, line.Start, line.End, x, ly, c);
        }
    }

    internal void DrawRun(in DrawContext ctx, int start, int end, float x, float y, Color c)
    {
        float u = Unit;
        Texture2D? current = null;
        for (int i = start; i < end;)
        {
            int cp = CodepointAt(Text, i, out int len);
            i += len;
            if (cp == ' ' || cp == '\t') { x += Font.Advance(cp) * u; continue; }
            if (!Font.TryGlyph(cp, out var g, out var owner) && !Font.TryGlyph('?', out g, out owner))
            {
                x += Font.PixelSize * 0.5f * u;
                continue;
            }
            var tex = g.Page;
            if (tex != null && !tex.IsDisposed && g.Width > 0 && g.Height > 0)
            {
                if (tex != current)
                {
                    if (current != null) UiGl.End();
                    current = tex;
                    UiGl.Begin(DrawMode.Quads); // a change of mode resets the texture: set it after
                    UiGl.SetTexture(UiGl.TextureId(tex));
                }
                UiGl.CheckLimit(4); // a full batch is drawn and continues on the same texture
                float iw = 1f / tex.Width, ih = 1f / tex.Height;
                float gx = x + g.OffsetX * u, gy = y + g.OffsetY * u;
                UiRenderer.GlyphVerts(ctx, gx, gy, gx + g.Width * u, gy + g.Height * u,
                    g.AtlasX * iw, g.AtlasY * ih, (g.AtlasX + g.Width) * iw, (g.AtlasY + g.Height) * ih, c);
            }
            x += g.Advance * u;
        }
        if (current != null) UiGl.End();
    }
}
