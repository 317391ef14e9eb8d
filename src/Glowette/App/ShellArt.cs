/*
 * Draws the shell's backgrounds and icons from code, so pages still have art when a picture
 * resource is absent. Both OrPicture methods try the resource first and add a drawn element only
 * when no texture comes back. ShellIcon.OnDraw fits a 96-unit square into the element and passes
 * it to Draw, which picks the shapes for the kind. Strokes go through Poly and Arc to
 * UiRenderer.Line, while the filled star, sparkle and heart body go through Triangle straight to
 * Rlgl. The drawing helpers are static and keep no state, so other elements can call them with
 * their own context.
 */
using System.Numerics;
using Glowette.Engine.UI;
using Glowette.Engine.Storage;
using Raylib_cs;
using Image = Glowette.Engine.UI.Image;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.App;

/// <summary>The page background: the soft pink-to-lilac gradient with a few blurred light blobs.</summary>
public sealed class GradientBackground : UIElement
{
    /// <summary>
    /// Read on each draw, so switching it off leaves the plain gradient from the next draw on.
    /// </summary>
    public bool Blobs = true;

    public GradientBackground(string name) : base(name)
    {
        // Anchors at both corners with a zero size delta make the element follow its parent's
        // size, and IgnoreLayout keeps a layout parent from placing it as one of its items.
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        IgnoreLayout = true;
    }

    protected override void OnDraw(DrawContext ctx)
    {
        var r = ctx.LocalRect;
        UiRenderer.FillRect(ctx, r, Palette.PageTop, Palette.PageBottom);
        if (!Blobs) return;
        // Positions are fractions of width and height, but radii use width alone, so blobs stay
        // round on any page shape. On a 1080-wide page the first has radius 367.2 and its centre
        // at x 993.6, so it runs off the right edge.
        float w = r.Width, h = r.Height;
        Blob(ctx, new Vector2(w * 0.92f, h * 0.06f), w * 0.34f, Palette.WithAlpha(Palette.White, 0.55f));
        Blob(ctx, new Vector2(w * 0.04f, h * 0.30f), w * 0.26f, Palette.WithAlpha(Palette.Lilac, 0.16f));
        Blob(ctx, new Vector2(w * 0.98f, h * 0.62f), w * 0.30f, Palette.WithAlpha(Palette.GlowPink, 0.10f));
        Blob(ctx, new Vector2(w * 0.10f, h * 0.95f), w * 0.36f, Palette.WithAlpha(Palette.White, 0.40f));
    }

    /// <summary>A full-screen picture background from the resources, or this gradient when the picture is missing.</summary>
    public static UIElement OrPicture(UIElement parent, string name, string path)
    {
        // The result is null both when the resource is not listed and when loading yields nothing,
        // and either case ends in the gradient.
        var tex = Resources.HasTexture(path) ? Resources.LoadTexture(path) : null;
        return tex != null ? Ui.PictureBackground(parent, name, tex) : parent.Add(new GradientBackground(name));
    }

    private static void Blob(in DrawContext ctx, Vector2 c, float radius, Color color)
    {
        // A square of side 2 x radius with corner radius equal to half its side is a circle. Drawn
        // as a shadow with zero offset it gets a soft edge, with the blur set to 0.6 of the
        // radius.
        var rect = new Rect(c.X - radius, c.Y - radius, radius * 2, radius * 2);
        UiRenderer.Shadow(ctx, rect, radius, radius * 0.6f, Vector2.Zero, color);
    }
}

/// <summary>
/// Each member has its own case in ShellIcon.Draw. That switch has no default, so a new member
/// draws nothing until a case is added.
/// </summary>
public enum ShellIconKind { Camera, Library, Store, Tutorial, Dolls, Coin, Sparkle, Check, Error, Heart, Back, Forward, Plus }

/// <summary>
/// The shell's rounded line icons, drawn as vectors in a 96-unit box (8-unit strokes, round caps),
/// so they stay sharp at any size and need no picture.
/// </summary>
public sealed class ShellIcon : UIElement
{
    /// <summary>
    /// Kind and Color are read at draw time, so an icon can be changed in place without being
    /// rebuilt.
    /// </summary>
    public ShellIconKind Kind;
    public Color Color;

    public ShellIcon(string name, ShellIconKind kind, Color color, float size = 96) : base(name)
    {
        Kind = kind;
        Color = color;
        // The size only sets the element's box; OnDraw scales the strokes with it. At size 48 an
        // 8-unit stroke comes out 4 units wide.
        SizeDelta = new Vector2(size, size);
    }

    /// <summary>
    /// A tinted line icon from the resources ("UI/..." or another picture) centred in its parent,
    /// or this vector icon when the picture is missing.
    /// </summary>
    public static UIElement OrPicture(UIElement parent, string name, string path, ShellIconKind fallback, Color color, float size)
    {
        // A null texture leads to the vector icon, which gets the same colour, size and centring
        // as the picture would, so callers need not know which one they received.
        var tex = Resources.HasTexture(path) ? Resources.LoadTexture(path) : null;
        if (tex != null) return Ui.Icon(parent, name, tex, color, size);
        return parent.Add(new ShellIcon(name, fallback, color, size) { RaycastTarget = false }).Centered(size, size);
    }

    protected override void OnDraw(DrawContext ctx)
    {
        // The smaller side sets the scale, so the icon is never stretched, and the offset centres
        // it along the longer side. A 150 by 96 box gives scale 1 and an offset of (27, 0).
        float s = MathF.Min(ctx.Size.X, ctx.Size.Y) / 96f;
        var offset = new Vector2((ctx.Size.X - 96 * s) / 2, (ctx.Size.Y - 96 * s) / 2);
        // System.Numerics applies the left matrix first: scale, then centre, then the element's
        // own transform. Swapping the factors would scale the offset too and move the icon off
        // centre.
        var frame = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(offset);
        var c = new DrawContext(frame * ctx.Transform, new Vector2(96, 96), ctx.Alpha);
        Draw(c, Kind, Color);
    }

    /// <summary>
    /// Coordinates assume a context of 96 by 96 units with y growing downwards; a caller other than
    /// OnDraw must set up that frame itself.
    /// </summary>
    public static void Draw(in DrawContext c, ShellIconKind kind, Color col)
    {
        const float w = 8f;
        switch (kind)
        {
            case ShellIconKind.Camera:
                UiRenderer.RoundedOutline(c, new Rect(8, 26, 80, 58), 16, w, col);
                Poly(c, w, col, new(30, 30), new(37, 16), new(59, 16), new(66, 30));
                // The lens shares its centre with the body: (8 + 80 / 2, 26 + 58 / 2) = (48, 55).
                Arc(c, new Vector2(48, 55), 15, 0, MathF.Tau, w, col);
                UiRenderer.Circle(c, new Vector2(73, 41), 4.5f, col);
                break;
            case ShellIconKind.Library:
                // Only the top and right edges of the rear sheet are drawn. The front sheet is an
                // outline without a fill, so edges behind it would show through.
                Poly(c, w, col, new(28, 12), new(78, 12), new(84, 18), new(84, 64));
                UiRenderer.RoundedOutline(c, new Rect(10, 26, 62, 60), 12, w, col);
                Poly(c, w, col, new(20, 74), new(34, 58), new(45, 68), new(52, 61), new(62, 72));
                UiRenderer.Circle(c, new Vector2(53, 44), 6, col);
                break;
            case ShellIconKind.Store:
                UiRenderer.RoundedOutline(c, new Rect(12, 32, 72, 56), 14, w, col);
                // From pi to tau the arc passes over the top. It ends at x 48 - 15 = 33 and 48 +
                // 15 = 63, which is where the two straight handle pieces begin.
                Arc(c, new Vector2(48, 34), 15, MathF.PI, MathF.Tau, w, col);
                Poly(c, w, col, new(33, 34), new(33, 44));
                Poly(c, w, col, new(63, 34), new(63, 44));
                break;
            case ShellIconKind.Tutorial:
                Arc(c, new Vector2(48, 48), 38, 0, MathF.Tau, w, col);
                // Poly does not close a shape, so the first point is repeated at the end to draw
                // the triangle's third side.
                Poly(c, w, col, new(40, 32), new(64, 48), new(40, 64), new(40, 32));
                break;
            case ShellIconKind.Dolls:
                Arc(c, new Vector2(48, 32), 16, 0, MathF.Tau, w, col);
                // The shoulders stop 3.6 degrees short of a half circle at each end.
                Arc(c, new Vector2(48, 88), 30, MathF.PI * 1.02f, MathF.Tau * 0.99f, w, col);
                Sparkle(c, new Vector2(80, 18), 11, col);
                break;
            case ShellIconKind.Coin:
                // The coin ignores the colour passed in and uses fixed palette colours. The darker
                // disc lies 4 units lower, so it shows as a rim under the gold one, and must be
                // drawn first.
                UiRenderer.Circle(c, new Vector2(48, 50), 44, Palette.Shade(Palette.Gold, -0.14f));
                UiRenderer.Circle(c, new Vector2(48, 46), 44, Palette.Gold);
                Arc(c, new Vector2(48, 46), 32, 0, MathF.Tau, 5, Palette.WithAlpha(Palette.White, 0.7f));
                Star(c, new Vector2(48, 47), 20, 9, Palette.White);
                break;
            case ShellIconKind.Sparkle:
                Sparkle(c, new Vector2(48, 48), 44, col);
                break;
            case ShellIconKind.Check:
                Poly(c, w * 1.5f, col, new(22, 50), new(40, 68), new(74, 30));
                break;
            case ShellIconKind.Error:
                Poly(c, w * 1.5f, col, new(48, 18), new(48, 56));
                UiRenderer.Circle(c, new Vector2(48, 76), 7, col);
                break;
            case ShellIconKind.Heart:
                Heart(c, new Vector2(48, 50), 40, col);
                break;
            case ShellIconKind.Back:
                // Back and Forward mirror each other about x 48 (58 and 30 against 38 and 66), so
                // change both together.
                Poly(c, w * 1.2f, col, new(58, 20), new(30, 48), new(58, 76));
                break;
            case ShellIconKind.Plus:
                Poly(c, w * 1.3f, col, new(48, 22), new(48, 74));
                Poly(c, w * 1.3f, col, new(22, 48), new(74, 48));
                break;
            case ShellIconKind.Forward:
                Poly(c, w * 1.2f, col, new(38, 20), new(66, 48), new(38, 76));
                break;
        }
    }

    public static void Poly(in DrawContext c, float width, Color col, params Vector2[] pts)
    {
        // Joins neighbouring points with separate lines; an array of fewer than two points draws
        // nothing. Each segment is drawn on its own, so a translucent colour can look denser where
        // segments meet.
        for (int i = 0; i + 1 < pts.Length; i++) UiRenderer.Line(c, pts[i], pts[i + 1], width, col);
    }

    public static void Arc(in DrawContext c, Vector2 centre, float radius, float from, float to, float width, Color col)
    {
        // Aims for about 6 units of arc per segment, held between 8 and 64. A full circle of
        // radius 38 gives 39.8, cut to 39, while a half circle of radius 15 gives 7 and is raised
        // to 8.
        int seg = Math.Clamp((int)(radius * MathF.Abs(to - from) / 6f), 8, 64);
        var prev = centre + new Vector2(MathF.Cos(from), MathF.Sin(from)) * radius;
        for (int i = 1; i <= seg; i++)
        {
            // Computed from the start angle each time rather than summed, so rounding does not
            // build up and the last point lands on the end angle.
            float a = from + (to - from) * i / seg;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            UiRenderer.Line(c, prev, p, width, col);
            prev = p;
        }
    }

    /// <summary>A filled five-pointed star.</summary>
    public static void Star(in DrawContext c, Vector2 centre, float outer, float inner, Color col)
    {
        for (int i = 0; i < 10; i++)
        {
            // Ten wedges of 36 degrees fan out from the centre, starting straight up. Even steps
            // run from a tip to a notch and odd ones from a notch to a tip, so each edge meets the
            // next.
            float a0 = -MathF.PI / 2 + i * MathF.PI / 5;
            float a1 = a0 + MathF.PI / 5;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            Triangle(c, centre, p0, p1, col);
        }
    }

    /// <summary>A filled four-pointed sparkle.</summary>
    public static void Sparkle(in DrawContext c, Vector2 centre, float radius, Color col)
    {
        // The notches sit at 28 percent of the radius, which makes the points slim: radius 44
        // gives 12.32. Eight wedges of 45 degrees follow the same tip and notch alternation as
        // Star.
        float inner = radius * 0.28f;
        for (int i = 0; i < 8; i++)
        {
            float a0 = -MathF.PI / 2 + i * MathF.PI / 4;
            float a1 = a0 + MathF.PI / 4;
            float r0 = i % 2 == 0 ? radius : inner, r1 = i % 2 == 0 ? inner : radius;
            Triangle(c, centre, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0,
                centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, col);
        }
    }

    /// <summary>A filled heart.</summary>
    public static void Heart(in DrawContext c, Vector2 centre, float size, Color col)
    {
        // Two circles form the lobes and one triangle the body. For size 40 the lobe radius is
        // 11.6, with centres 11.02 to either side, and the tip lies 20.8 below the centre.
        float r = size * 0.29f;
        UiRenderer.Circle(c, centre + new Vector2(-r * 0.95f, -size * 0.18f), r, col);
        UiRenderer.Circle(c, centre + new Vector2(r * 0.95f, -size * 0.18f), r, col);
        Triangle(c, centre + new Vector2(-r * 1.92f, -size * 0.09f), centre + new Vector2(r * 1.92f, -size * 0.09f),
            centre + new Vector2(0, size * 0.52f), col);
        // Fills the area between the lobes above the triangle's top edge. These shapes overlap, so
        // the heart is meant for an opaque colour; a translucent one shows the overlaps.
        UiRenderer.Circle(c, centre + new Vector2(0, -size * 0.06f), r * 0.9f, col);
    }

    public static void Triangle(in DrawContext c, Vector2 a, Vector2 b, Vector2 d, Color col)
    {
        // Rlgl receives raw vertices, so the context's fade and transform must be applied by hand
        // here.
        var col2 = c.Fade(col);
        // Raylib's default texture is a single white pixel, so sampling its middle leaves the
        // vertex colour unchanged. Without it the triangle would be drawn with whatever texture
        // was bound last.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var p in new[] { a, b, d })
        {
            var s = Vector2.Transform(p, c.Transform);
            Rlgl.Color4ub(col2.R, col2.G, col2.B, col2.A);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex2f(s.X, s.Y);
        }
        Rlgl.End();
        // Releases the texture so that later drawing does not inherit it.
        Rlgl.SetTexture(0);
    }
}
