using System.Numerics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

public enum GradientDirection { Vertical, Horizontal }

/// <summary>The frame of one element while it draws: its local-to-screen transform, size and opacity.</summary>
public readonly struct DrawContext
{
    public readonly Matrix3x2 Transform;
    public readonly Vector2 Size;
    public readonly float Alpha;

    public DrawContext(Matrix3x2 transform, Vector2 size, float alpha)
    {
        Transform = transform;
        Size = size;
        Alpha = alpha;
    }

    public Rect LocalRect => new(0, 0, Size.X, Size.Y);

    /// <summary>Screen pixels per local unit (the larger axis).</summary>
    public float PixelScale => MathF.Max(new Vector2(Transform.M11, Transform.M12).Length(), new Vector2(Transform.M21, Transform.M22).Length());

    /// <summary>No rotation or shear: local axes follow the screen's.</summary>
    public bool AxisAligned => MathF.Abs(Transform.M12) < 1e-4f && MathF.Abs(Transform.M21) < 1e-4f && Transform.M11 > 0 && Transform.M22 > 0;

    public Color Fade(Color c) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * Alpha + 0.5f), 0, 255));
}

/// <summary>
/// Immediate drawing of UI primitives through raylib's batch: every shape is textured quads
/// (corner masks sliced nine ways, glyphs, pictures) with per-vertex colours for gradients.
/// </summary>
public static class UiRenderer
{
    private static readonly Stack<Rect> _clips = new();
    private static Rect _clip;
    private static int _drawn;

    /// <summary>Elements drawn in the last frame.</summary>
    public static int ElementsDrawn { get; private set; }

    private static IntPtr _window;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>A new window means new GL objects: cached masks and glyph atlases must be uploaded again.</summary>
    internal static unsafe void NoticeWindow()
    {
        var handle = (IntPtr)Raylib.GetWindowHandle();
        if (handle != _window)
        {
            if (_window != IntPtr.Zero) DropGpuCaches();
            _window = handle;
        }
    }

    internal static void BeginFrame()
    {
        NoticeWindow();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Colour blends as usual, but alpha composes "over": an opaque target stays opaque under translucent shapes.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _clips.Clear();
        _clip = new Rect(0, 0, UiSystem.ScreenSize.X, UiSystem.ScreenSize.Y);
        _drawn = 0;
    }

    /// <summary>Forgets the textures of shape masks and glyph atlases (call before closing the window).</summary>
    public static void DropGpuCaches()
    {
        ShapeMasks.Clear();
        Fonts.Clear();
        UiAtlas.Clear();
        LayerCache.DropAll();
    }

    internal static void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count > 0) UiGl.EndScissor();
        _clips.Clear();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        ElementsDrawn = _drawn;
    }

    internal static void DrawTree(UIElement top, IReadOnlySet<UIElement>? hidden)
    {
        Matrix3x2 m = Matrix3x2.Identity;
        Vector2 psize = Vector2.Zero;
        if (top.Parent is UIElement p) p.ComputeTransform(out m, out psize);
        DrawNode(top, m, psize, top.ParentElement?.AlphaInHierarchy ?? 1f, hidden);
    }

    private static void DrawNode(UIElement e, in Matrix3x2 pm, Vector2 psize, float alpha, IReadOnlySet<UIElement>? hidden)
    {
        if (!e.ActiveSelf) return;
        // a layer that would draw what its cache holds is one picture
        if (e._layerCache is { } layer && hidden == null && !UiGl.Fingerprinting && _clips.Count == 0 && !ReferenceEquals(_renderingLayer, e)
            && layer.TryDrawCached(pm, psize, alpha)) return;
        if (hidden != null && hidden.Contains(e)) return;
        var g = e.CanvasGroup;
        if (g != null && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        alpha *= e.DrawAlpha;
        if (alpha <= 0.002f) return;
        e.ComputeLocal(psize, out var local, out var size, e.VisualScale);
        var m = local * pm;
        var bounds = UIElement.Bounds(m, size);
        // Elements well outside the current clip (rows scrolled away, pages slid off) are skipped with their subtree.
        if (!bounds.Inflate(80).Overlaps(_clip)) return;
        _drawn++;
        var ctx = new DrawContext(m, size, alpha);
        // a waiting clear goes before the first element that draws, unless that one covers the whole target opaquely
        if (UiGl.ClearPending && !UiGl.Fingerprinting && DrawsItself(e))
        {
            if (e is RawImage raw && raw.CoversTargetOpaquely(ctx, UiSystem.ScreenSize)) UiGl.DropClear();
            else UiGl.ResolveClear();
        }
        long t = FrameTrace.Start();
        try { e.OnDraw(ctx); }
        catch (Exception ex) { UiSystem.Report(e.Name, "OnDraw", ex); }
        FrameTrace.Item(t, "draw", e);

        bool clip = e.ClipChildren;
        if (clip)
        {
            if (!PushClip(bounds)) { PopClip(); return; }
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is UIElement c) DrawNode(c, m, size, alpha, hidden);
        if (clip) PopClip();
        try { e.OnDrawAfterChildren(ctx); }
        catch (Exception ex) { UiSystem.Report(e.Name, "OnDrawAfterChildren", ex); }
    }

    private static readonly Dictionary<Type, bool> _drawsItself = new();

    /// <summary>Whether the element's type draws anything of its own, before or after its children (plain groups do not).</summary>
    private static bool DrawsItself(UIElement e)
    {
        var type = e.GetType();
        if (!_drawsItself.TryGetValue(type, out bool draws))
        {
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            bool Overrides(string name) => type.GetMethod(name, flags, null, new[] { typeof(DrawContext) }, null) is not { } m || m.DeclaringType != typeof(UIElement);
            draws = Overrides("OnDraw") || Overrides("OnDrawAfterChildren");
            _drawsItself[type] = draws;
        }
        return draws;
    }

    private static UIElement? _renderingLayer;

    /// <summary>
    /// What <paramref name="e"/> and its subtree would draw in the frame of a parent (transform, size,
    /// opacity), as a hash; nothing is drawn. Also counts the elements it would draw.
    /// </summary>
    internal static (ulong Hash, bool Volatile, Rect Bounds, int Elements) Fingerprint(UIElement e, in Matrix3x2 pm, Vector2 psize, float alpha)
    {
        var clip = _clip;
        int drawn = _drawn;
        var saved = _clips.ToArray();
        _clips.Clear();
        _clip = new Rect(0, 0, UiSystem.ScreenSize.X, UiSystem.ScreenSize.Y);
        _drawn = 0;
        UiGl.BeginFingerprint();
        try { DrawNode(e, pm, psize, alpha, null); }
        finally
        {
            var (hash, vol, bounds) = UiGl.EndFingerprint();
            int n = _drawn;
            _clips.Clear();
            for (int i = saved.Length - 1; i >= 0; i--) _clips.Push(saved[i]);
            _clip = clip;
            _drawn = drawn;
            _fingerprint = (hash, vol, bounds, n);
        }
        return _fingerprint;
    }

    private static (ulong, bool, Rect, int) _fingerprint;

    /// <summary>Draws a layer's subtree as it is, into whatever target is bound (its cache).</summary>
    internal static void DrawLayerContent(UIElement e, in Matrix3x2 pm, Vector2 psize, float alpha)
    {
        BeginFrame();
        _renderingLayer = e;
        try { DrawNode(e, pm, psize, alpha, null); }
        finally
        {
            _renderingLayer = null;
            EndFrame();
        }
    }

    /// <summary>Counts elements a cached layer stood in for.</summary>
    internal static void CountDrawn(int elements) => _drawn += elements;

    /// <summary>
    /// The frame DrawNode gives <paramref name="e"/>'s parent: its transform, size and opacity, or
    /// false when something above leaves it undrawn.
    /// </summary>
    internal static bool ParentFrame(UIElement e, out Matrix3x2 m, out Vector2 size, out float alpha)
    {
        m = Matrix3x2.Identity;
        size = Vector2.Zero;
        alpha = 1f;
        var chain = new List<UIElement>();
        for (var p = e.ParentElement; p != null; p = p.ParentElement) chain.Add(p);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var a = chain[i];
            if (!a.ActiveSelf) return false;
            var g = a.CanvasGroup;
            if (g != null && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            alpha *= a.DrawAlpha;
            if (alpha <= 0.002f) return false;
            a.ComputeLocal(size, out var local, out var s, a.VisualScale);
            m = local * m;
            size = s;
            if (a.ClipChildren) return false; // a clipped layer is drawn as it is
        }
        return true;
    }

    /// <summary>A premultiplied picture (a layer's cache) over a screen rectangle, texel for pixel.</summary>
    internal static void DrawPremultiplied(Raylib_cs.Texture2D tex, Rect screen)
    {
        if (tex.Id == 0 || screen.Width <= 0 || screen.Height <= 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        float w = tex.Width, h = tex.Height;
        // render targets hold their rows bottom-up
        var uv = new Rect(screen.X / w, 1f - screen.Y / h, screen.Width / w, -screen.Height / h);
        var ctx = new DrawContext(Matrix3x2.Identity, UiSystem.ScreenSize, 1f);
        Quad(ctx, tex.Id, screen, uv, Color.White, Color.White, GradientDirection.Vertical, screen);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    internal static bool PushClip(Rect r)
    {
        _clips.Push(_clip);
        _clip = _clip.Intersect(r);
        UiGl.Flush();
        int x = (int)MathF.Floor(_clip.X), y = (int)MathF.Floor(_clip.Y);
        int w = (int)MathF.Ceiling(_clip.Right) - x, h = (int)MathF.Ceiling(_clip.Bottom) - y;
        if (w <= 0 || h <= 0) return false;
        UiGl.Scissor(x, y, w, h);
        return true;
    }

    internal static void PopClip()
    {
        UiGl.Flush();
        _clip = _clips.Pop();
        if (_clips.Count == 0) UiGl.EndScissor();
        else
        {
            int x = (int)MathF.Floor(_clip.X), y = (int)MathF.Floor(_clip.Y);
            UiGl.Scissor(x, y, (int)MathF.Ceiling(_clip.Right) - x, (int)MathF.Ceiling(_clip.Bottom) - y);
        }
    }

    // ---- primitives (local coordinates of the context) ----

    /// <summary>A rectangle filled with one colour or a two-colour gradient.</summary>
    public static void FillRect(in DrawContext ctx, Rect r, Color from, Color to, GradientDirection dir = GradientDirection.Vertical)
    {
        var white = ShapeMasks.White;
        float u = (white.X + white.Size * 0.5f) / white.Texture.Width, v = (white.Y + white.Size * 0.5f) / white.Texture.Height;
        Quad(ctx, UiGl.TextureId(white.Texture), r, new Rect(u, v, 0, 0), ctx.Fade(from), ctx.Fade(to), dir, r);
    }

    public static void FillRect(in DrawContext ctx, Rect r, Color color) => FillRect(ctx, r, color, color);

    /// <summary>A rounded rectangle (radius clamped to half the shorter side; a circle at the limit).</summary>
    public static void RoundedRect(in DrawContext ctx, Rect r, float radius, Color from, Color to, GradientDirection dir = GradientDirection.Vertical)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f) { FillRect(ctx, r, from, to, dir); return; }
        var mask = FillMask(ctx, radius);
        NineSlice(ctx, mask, r, radius, ctx.Fade(from), ctx.Fade(to), dir, r, 0);
    }

    public static void RoundedRect(in DrawContext ctx, Rect r, float radius, Color color) => RoundedRect(ctx, r, radius, color, color);

    /// <summary>A ring of the given thickness along the inside of a rounded rectangle.</summary>
    public static void RoundedOutline(in DrawContext ctx, Rect r, float radius, float thickness, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        var mask = OutlineMask(ctx, radius, thickness);
        var c = ctx.Fade(color);
        NineSlice(ctx, mask, r, radius, c, c, GradientDirection.Vertical, r, 0);
    }

    /// <summary>A soft drop shadow of a rounded rectangle, offset and blurred (blur = how far it spreads).</summary>
    public static void Shadow(in DrawContext ctx, Rect r, float radius, float blur, Vector2 offset, Color color) =>
        Shadow(ctx, r, radius, blur, offset, color, false);

    /// <summary>A shadow whose middle is left out when an opaque shape will cover it (saves filling it twice).</summary>
    public static void Shadow(in DrawContext ctx, Rect r, float radius, float blur, Vector2 offset, Color color, bool coveredMiddle)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        var mask = ShadowMask(ctx, radius, blur);
        var c = ctx.Fade(color);
        var shifted = new Rect(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);
        bool skip = coveredMiddle && radius + 2 > MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y));
        NineSlice(ctx, mask, shifted, radius, c, c, GradientDirection.Vertical, shifted, blur, skip);
    }

    /// <summary>A picture stretched over a rectangle, with a source rectangle in 0..1 texture coordinates.</summary>
    public static void Texture(in DrawContext ctx, Texture2D tex, Rect dest, Rect uv, Color tint)
    {
        if (tex.IsDisposed || dest.Width <= 0 || dest.Height <= 0) return;
        var c = ctx.Fade(tint);
        Quad(ctx, UiGl.TextureId(tex), dest, uv, c, c, GradientDirection.Vertical, dest);
    }

    /// <summary>A raylib texture (render targets: flipVertical for their bottom-up rows).</summary>
    public static void Texture(in DrawContext ctx, Raylib_cs.Texture2D tex, Rect dest, Rect uv, Color tint, bool flipVertical)
    {
        if (tex.Id == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        if (flipVertical) uv = new Rect(uv.X, uv.Bottom, uv.Width, -uv.Height);
        var c = ctx.Fade(tint);
        Quad(ctx, UiGl.TextureId(tex), dest, uv, c, c, GradientDirection.Vertical, dest);
    }

    /// <summary>An opaque raylib texture copied over the target without blending (the same pixels as blending it at full opacity).</summary>
    public static void TextureUnblended(in DrawContext ctx, Raylib_cs.Texture2D tex, Rect dest, Rect uv, Color tint, bool flipVertical)
    {
        if (UiGl.Fingerprinting) { Texture(ctx, tex, dest, uv, tint, flipVertical); return; }
        UiGl.Flush();
        Rlgl.DisableColorBlend();
        try
        {
            Texture(ctx, tex, dest, uv, tint, flipVertical);
            UiGl.Flush();
        }
        finally { Rlgl.EnableColorBlend(); }
    }

    /// <summary>A picture clipped to a rounded rectangle (the rounded edge is anti-aliased by a one-pixel fringe).</summary>
    public static void TextureRounded(in DrawContext ctx, Texture2D tex, Rect dest, Rect uv, float radius, Color tint)
    {
        if (tex.IsDisposed || dest.Width <= 0 || dest.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(dest.Width, dest.Height) * 0.5f);
        if (radius < 1f) { Texture(ctx, tex, dest, uv, tint); return; }
        uint id = UiGl.TextureId(tex);
        var c = ctx.Fade(tint);
        float px = 1f / MathF.Max(0.01f, ctx.PixelScale);
        int seg = Math.Clamp((int)(radius * ctx.PixelScale / 3f), 4, 24);
        // Outline points of the rounded rectangle, clockwise from the top-left corner's start.
        Span<Vector2> pts = stackalloc Vector2[(seg + 1) * 4];
        Span<Vector2> nrm = stackalloc Vector2[(seg + 1) * 4];
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new Vector2(dest.X + radius, dest.Y + radius), new Vector2(dest.Right - radius, dest.Y + radius),
            new Vector2(dest.Right - radius, dest.Bottom - radius), new Vector2(dest.X + radius, dest.Bottom - radius),
        };
        int k = 0;
        for (int q = 0; q < 4; q++)
        {
            float a0 = MathF.PI + q * MathF.PI * 0.5f;
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + i * (MathF.PI * 0.5f) / seg;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                nrm[k] = n;
                pts[k++] = centres[q] + n * (radius - px * 0.5f);
            }
        }
        Vector2 UvOf(Vector2 p) => new(uv.X + (p.X - dest.X) / dest.Width * uv.Width, uv.Y + (p.Y - dest.Y) / dest.Height * uv.Height);
        void Q(in DrawContext cx, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3)
        {
            Vertex(cx, p0, UvOf(p0), c0);
            Vertex(cx, p1, UvOf(p1), c1);
            Vertex(cx, p2, UvOf(p2), c2);
            Vertex(cx, p3, UvOf(p3), c3);
        }
        int n2 = k;
        UiGl.CheckLimit((5 + 4 * seg + n2) * 4 + 8);
        UiGl.Begin(DrawMode.Quads); // a change of mode resets the texture: set it after
        UiGl.SetTexture(id);
        var cTransparent = new Color(c.R, c.G, c.B, (byte)0);
        // The body: a cross of five rectangles (large quads are cheap to rasterise)...
        float e = px * 0.5f;
        float l = dest.X, t = dest.Y, rr = dest.Right, bb = dest.Bottom;
        float il = l + radius, it = t + radius, ir = rr - radius, ib = bb - radius;
        void Box(in DrawContext cx, float x0, float y0, float x1, float y1)
        {
            if (x1 - x0 <= 0.001f || y1 - y0 <= 0.001f) return;
            Q(cx, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), c, c, c, c);
        }
        Box(ctx, il, it, ir, ib);
        Box(ctx, il, t + e, ir, it);
        Box(ctx, il, ib, ir, bb - e);
        Box(ctx, l + e, it, il, ib);
        Box(ctx, ir, it, rr - e, ib);
        // ...small fans at the corners...
        for (int q = 0; q < 4; q++)
        {
            for (int i = 0; i < seg; i++)
            {
                var a = pts[q * (seg + 1) + i];
                var b = pts[q * (seg + 1) + i + 1];
                Q(ctx, centres[q], a, b, b, c, c, c, c);
            }
        }
        // ...and a one-pixel fringe all round that fades to transparent.
        for (int i = 0; i < n2; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n2];
            Q(ctx, a, a + nrm[i] * px, b + nrm[(i + 1) % n2] * px, b, c, cTransparent, cTransparent, c);
        }
        UiGl.End();
        UiGl.SetTexture(0);
    }

    /// <summary>A filled circle of the given radius around a local point.</summary>
    public static void Circle(in DrawContext ctx, Vector2 centre, float radius, Color color) =>
        RoundedRect(ctx, new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), radius, color);

    /// <summary>A line with round caps.</summary>
    public static void Line(in DrawContext ctx, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 0.01f) { Circle(ctx, a, width * 0.5f, color); return; }
        var dir = d / len;
        // A rounded rectangle along the segment, drawn in a rotated frame.
        var frame = Matrix3x2.CreateRotation(MathF.Atan2(dir.Y, dir.X)) * Matrix3x2.CreateTranslation(a);
        var sub = new DrawContext(frame * ctx.Transform, ctx.Size, ctx.Alpha);
        RoundedRect(sub, new Rect(-width * 0.5f, -width * 0.5f, len + width, width), width * 0.5f, color);
    }

    /// <summary>Connected line segments with round joints and caps (icons).</summary>
    public static void Polyline(in DrawContext ctx, ReadOnlySpan<Vector2> points, float width, Color color, bool closed = false)
    {
        if (points.Length == 0) return;
        if (points.Length == 1) { Circle(ctx, points[0], width * 0.5f, color); return; }
        for (int i = 0; i + 1 < points.Length; i++) Line(ctx, points[i], points[i + 1], width, color);
        if (closed && points.Length > 2) Line(ctx, points[^1], points[0], width, color);
    }

    /// <summary>An arc of a circle drawn as a stroke (degrees clockwise from the right, y down).</summary>
    public static void Arc(in DrawContext ctx, Vector2 centre, float radius, float width, float startDegrees, float sweepDegrees, Color color)
    {
        int steps = Math.Clamp((int)(MathF.Abs(sweepDegrees) / 6f), 2, 90);
        Span<Vector2> pts = stackalloc Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + sweepDegrees * i / steps) * MathF.PI / 180f;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        Polyline(ctx, pts, width, color);
    }

    /// <summary>A filled convex polygon (points in order), with hard edges.</summary>
    public static void ConvexPolygon(in DrawContext ctx, ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        var c = ctx.Fade(color);
        var white = ShapeMasks.White;
        var uv = new Vector2((white.X + white.Size * 0.5f) / white.Texture.Width, (white.Y + white.Size * 0.5f) / white.Texture.Height);
        UiGl.CheckLimit(points.Length * 4);
        UiGl.Begin(DrawMode.Quads); // a change of mode resets the texture: set it after
        UiGl.SetTexture(UiGl.TextureId(white.Texture));
        // Each fan triangle as a quad with a repeated corner, so shapes stay in one batch of quads.
        for (int i = 1; i + 1 < points.Length; i++)
        {
            Vertex(ctx, points[0], uv, c);
            Vertex(ctx, points[i], uv, c);
            Vertex(ctx, points[i + 1], uv, c);
            Vertex(ctx, points[i + 1], uv, c);
        }
        UiGl.End();
        UiGl.SetTexture(0);
    }

    // ---- internals ----

    private static float ScaleFor(in DrawContext ctx) => MathF.Max(0.25f, ctx.PixelScale);

    // the masks the shapes draw with (radius already clamped to the rectangle)
    private static ShapeMasks.Mask FillMask(in DrawContext ctx, float radius) =>
        ShapeMasks.Fill((int)MathF.Round(radius * ScaleFor(ctx)));

    private static ShapeMasks.Mask OutlineMask(in DrawContext ctx, float radius, float thickness)
    {
        float s = ScaleFor(ctx);
        return ShapeMasks.Outline((int)MathF.Round(radius * s), Math.Max(1, (int)MathF.Round(thickness * s)));
    }

    private static ShapeMasks.Mask ShadowMask(in DrawContext ctx, float radius, float blur)
    {
        float s = ScaleFor(ctx);
        return ShapeMasks.Shadow((int)MathF.Round(radius * s), Math.Max(1, (int)MathF.Round(blur * s)));
    }

    /// <summary>
    /// Makes the masks that <see cref="RoundedRect(in DrawContext, Rect, float, Color, Color, GradientDirection)"/>,
    /// <see cref="RoundedOutline"/> and <see cref="Shadow(in DrawContext, Rect, float, float, Vector2, Color)"/> would
    /// draw this rectangle with, without drawing.
    /// </summary>
    internal static void PrepareShapes(in DrawContext ctx, Rect r, float radius, bool fill, float outline, float? shadowBlur)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (fill) { if (radius >= 0.5f) FillMask(ctx, radius); else _ = ShapeMasks.White; }
        if (outline > 0) OutlineMask(ctx, radius, outline);
        if (shadowBlur is { } blur) ShadowMask(ctx, radius, blur);
    }

    private static void NineSlice(in DrawContext ctx, ShapeMasks.Mask mask, Rect shape, float radius, Color from, Color to,
        GradientDirection dir, Rect gradientRect, float outset, bool skipMiddle = false)
    {
        float s = ScaleFor(ctx);
        var tex = mask.Texture;
        float texSize = tex.Width;
        // Corner slice in local units: the mask's corner texels at the current pixel scale.
        float corner = mask.Corner / s;
        var outer = outset > 0 ? shape.Inflate(outset) : shape;
        float cw = MathF.Min(corner, outer.Width * 0.5f), ch = MathF.Min(corner, outer.Height * 0.5f);
        float u0 = mask.X / texSize, v0 = mask.Y / texSize, u1 = (mask.X + mask.Size) / texSize, v1 = (mask.Y + mask.Size) / texSize;
        float uw = cw * s / texSize, vh = ch * s / texSize;
        Span<float> xs = stackalloc float[] { outer.X, outer.X + cw, outer.Right - cw, outer.Right };
        Span<float> ys = stackalloc float[] { outer.Y, outer.Y + ch, outer.Bottom - ch, outer.Bottom };
        Span<float> us = stackalloc float[] { u0, u0 + uw, u1 - uw, u1 };
        Span<float> vs = stackalloc float[] { v0, v0 + vh, v1 - vh, v1 };
        uint id = UiGl.TextureId(tex);
        UiGl.CheckLimit(36);
        UiGl.Begin(DrawMode.Quads); // a change of mode resets the texture: set it after
        UiGl.SetTexture(id);
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0.001f) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0.001f || (skipMiddle && i == 1 && j == 1)) continue;
                QuadVerts(ctx, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], from, to, dir, gradientRect);
            }
        }
        UiGl.End();
        UiGl.SetTexture(0);
    }

    private static void Quad(in DrawContext ctx, uint texId, Rect r, Rect uv, Color from, Color to, GradientDirection dir, Rect gradientRect)
    {
        UiGl.CheckLimit(4);
        UiGl.Begin(DrawMode.Quads); // a change of mode resets the texture: set it after
        UiGl.SetTexture(texId);
        QuadVerts(ctx, r.X, r.Y, r.Right, r.Bottom, uv.X, uv.Y, uv.Right, uv.Bottom, from, to, dir, gradientRect);
        UiGl.End();
        UiGl.SetTexture(0);
    }

    private static void QuadVerts(in DrawContext ctx, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        Color from, Color to, GradientDirection dir, Rect g)
    {
        Color At(float x, float y)
        {
            if (Same(from, to)) return from;
            float t = dir == GradientDirection.Vertical ? (g.Height > 0 ? (y - g.Y) / g.Height : 0) : (g.Width > 0 ? (x - g.X) / g.Width : 0);
            return Lerp(from, to, Math.Clamp(t, 0, 1));
        }
        Vertex(ctx, new Vector2(x0, y0), new Vector2(u0, v0), At(x0, y0));
        Vertex(ctx, new Vector2(x0, y1), new Vector2(u0, v1), At(x0, y1));
        Vertex(ctx, new Vector2(x1, y1), new Vector2(u1, v1), At(x1, y1));
        Vertex(ctx, new Vector2(x1, y0), new Vector2(u1, v0), At(x1, y0));
    }

    private static void Vertex(in DrawContext ctx, Vector2 p, Vector2 uv, Color c)
    {
        var s = Vector2.Transform(p, ctx.Transform);
        UiGl.Vertex(s, uv, c);
    }

    internal static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    public static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
        (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));

    /// <summary>The four vertices of one glyph inside an open quad batch on its atlas.</summary>
    internal static void GlyphVerts(in DrawContext ctx, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c) =>
        QuadVerts(ctx, x0, y0, x1, y1, u0, v0, u1, v1, c, c, GradientDirection.Vertical, default);
}

public static class UiRendererNineSlice
{
    /// <summary>A picture drawn in nine slices: borders (texture pixels) keep their size, the middle stretches.</summary>
    public static void TextureNineSlice(in DrawContext ctx, Texture2D tex, Rect dest, Thickness border, Color tint)
    {
        if (tex.IsDisposed || dest.Width <= 0 || dest.Height <= 0) return;
        float l = MathF.Min(border.Left, dest.Width * 0.5f), r = MathF.Min(border.Right, dest.Width * 0.5f);
        float t = MathF.Min(border.Top, dest.Height * 0.5f), b = MathF.Min(border.Bottom, dest.Height * 0.5f);
        float[] xs = { dest.X, dest.X + l, dest.Right - r, dest.Right };
        float[] ys = { dest.Y, dest.Y + t, dest.Bottom - b, dest.Bottom };
        float[] us = { 0, border.Left / tex.Width, 1 - border.Right / tex.Width, 1 };
        float[] vs = { 0, border.Top / tex.Height, 1 - border.Bottom / tex.Height, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0.001f || ys[j + 1] - ys[j] <= 0.001f) continue;
                UiRenderer.Texture(ctx, tex, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), tint);
            }
    }
}
