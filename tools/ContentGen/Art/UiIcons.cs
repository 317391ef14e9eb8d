/*
 * Draws interface icons by name as white shapes on a 96-unit square. Names lists the icons, and
 * Draw picks the matching case and paints it straight onto the given canvas. A case builds on one
 * shared stroke paint, one fill paint and one path, all created afresh per call and disposed at
 * the end. Most geometry is written as absolute coordinates centred near (48, 48), so the caller
 * must scale the canvas for other sizes.
 */
using SkiaSharp;

namespace Glowette.ContentGen.Art;

/// <summary>Rounded line icons, white, 8 px stroke on a 96 px canvas.</summary>
public static class UiIcons
{
    /// <summary>
    /// Must stay in step with the cases in Draw: a name without a case paints nothing and raises no
    /// error.
    /// </summary>
    public static readonly string[] Names =
    [
        "back", "close", "camera", "flip_camera", "flash_on", "flash_off", "gallery", "download", "share", "trash",
        "undo", "redo", "edit", "magazine", "collage", "store", "help", "tutorials", "check", "plus", "settings",
        "before_after", "star", "heart", "home", "library", "filters", "green_screen", "calibrate", "presets",
        "arrow_left", "arrow_right", "play", "brush", "minus", "coins",
    ];

    public static void Draw(SKCanvas c, string name)
    {
        using var s = Sk.Stroke(SKColors.White, 8);
        using var f = Sk.Fill(SKColors.White);
        // Starts empty and gathers the lines of a case before a single DrawPath. A MoveTo begins a
        // separate stroke within it, so detached pieces can share the path.
        using var p = new SKPath();
        switch (name)
        {
            case "back":
            case "arrow_left":
                p.MoveTo(58, 20); p.LineTo(30, 48); p.LineTo(58, 76);
                // The plain arrow is only the chevron; back adds a shaft from x 32 to 76.
                if (name == "back") { p.MoveTo(32, 48); p.LineTo(76, 48); }
                c.DrawPath(p, s); break;
            case "arrow_right":
                p.MoveTo(38, 20); p.LineTo(66, 48); p.LineTo(38, 76); c.DrawPath(p, s); break;
            case "close":
                c.DrawLine(26, 26, 70, 70, s); c.DrawLine(70, 26, 26, 70, s); break;
            case "camera":
                c.DrawRoundRect(new SKRect(12, 28, 84, 78), 14, 14, s);
                p.MoveTo(32, 28); p.LineTo(38, 18); p.LineTo(58, 18); p.LineTo(64, 28);
                c.DrawPath(p, s); c.DrawCircle(48, 53, 14, s); break;
            case "flip_camera":
                c.DrawRoundRect(new SKRect(12, 28, 84, 78), 14, 14, s);
                // Angles run clockwise from the right, so this arc covers 200 to 340 degrees over
                // the top and the next 20 to 160 under the bottom. The 40 degree gaps left at the
                // sides make room for the arrowheads.
                c.DrawArc(new SKRect(32, 37, 64, 69), 200, 140, false, s);
                c.DrawArc(new SKRect(32, 37, 64, 69), 20, 140, false, s);
                p.MoveTo(58, 36); p.LineTo(64, 44); p.LineTo(56, 48);
                p.MoveTo(38, 70); p.LineTo(32, 62); p.LineTo(40, 58);
                c.DrawPath(p, s); break;
            case "flash_on":
            case "flash_off":
                p.MoveTo(54, 12); p.LineTo(28, 52); p.LineTo(48, 52); p.LineTo(42, 84); p.LineTo(68, 42); p.LineTo(48, 42); p.Close();
                c.DrawPath(p, s);
                // Both flash icons share the bolt; the off state only lays a diagonal slash over
                // it.
                if (name == "flash_off") c.DrawLine(18, 18, 78, 78, s);
                break;
            case "gallery":
                c.DrawRoundRect(new SKRect(12, 16, 84, 80), 14, 14, s);
                p.MoveTo(16, 70); p.LineTo(38, 48); p.LineTo(54, 62); p.LineTo(64, 54); p.LineTo(82, 70);
                c.DrawPath(p, s); c.DrawCircle(62, 34, 6, f); break;
            case "download":
                c.DrawLine(48, 14, 48, 58, s);
                p.MoveTo(30, 42); p.LineTo(48, 60); p.LineTo(66, 42);
                // The tray is left open at the top so that the arrow appears to drop into it.
                p.MoveTo(16, 66); p.LineTo(16, 80); p.LineTo(80, 80); p.LineTo(80, 66);
                c.DrawPath(p, s); break;
            case "share":
                c.DrawLine(48, 14, 48, 58, s);
                p.MoveTo(32, 30); p.LineTo(48, 14); p.LineTo(64, 30);
                p.MoveTo(30, 42); p.LineTo(18, 42); p.LineTo(18, 82); p.LineTo(78, 82); p.LineTo(78, 42); p.LineTo(66, 42);
                c.DrawPath(p, s); break;
            case "trash":
                c.DrawLine(16, 26, 80, 26, s);
                p.MoveTo(36, 26); p.LineTo(38, 14); p.LineTo(58, 14); p.LineTo(60, 26);
                p.MoveTo(24, 26); p.LineTo(28, 82); p.LineTo(68, 82); p.LineTo(72, 26);
                p.MoveTo(42, 40); p.LineTo(42, 68); p.MoveTo(54, 40); p.LineTo(54, 68);
                c.DrawPath(p, s); break;
            case "undo":
            case "redo":
                c.Save();
                // Mirrors around x = 48, so a point at x becomes 96 - x and the arrow tip moves
                // from 16 to 80. One set of coordinates thus serves both icons, and the Save and
                // Restore pair keeps the flip from reaching later drawing.
                if (name == "redo") c.Scale(-1, 1, 48, 48);
                p.MoveTo(30, 22); p.LineTo(16, 38); p.LineTo(32, 52);
                p.MoveTo(18, 38); p.LineTo(56, 38); p.CubicTo(88, 38, 88, 80, 56, 80); p.LineTo(34, 80);
                c.DrawPath(p, s);
                c.Restore(); break;
            case "edit":
                p.MoveTo(62, 16); p.LineTo(80, 34); p.LineTo(36, 78); p.LineTo(16, 80); p.LineTo(18, 60); p.Close();
                // Follows Close with a new MoveTo, so this line across the pencil is a stroke of
                // its own and not part of the outline.
                p.MoveTo(54, 24); p.LineTo(72, 42);
                c.DrawPath(p, s); break;
            case "magazine":
                c.DrawRoundRect(new SKRect(18, 10, 78, 86), 10, 10, s);
                c.DrawLine(30, 26, 66, 26, s);
                c.DrawRoundRect(new SKRect(30, 40, 66, 70), 6, 6, s);
                break;
            case "collage":
                // The squares are 8 apart and the stroke adds 4 on either side, so neighbouring
                // outlines meet at 48.
                c.DrawRoundRect(new SKRect(12, 12, 44, 44), 8, 8, s); c.DrawRoundRect(new SKRect(52, 12, 84, 44), 8, 8, s);
                c.DrawRoundRect(new SKRect(12, 52, 44, 84), 8, 8, s); c.DrawRoundRect(new SKRect(52, 52, 84, 84), 8, 8, s);
                break;
            case "store":
                p.MoveTo(16, 36); p.LineTo(80, 36); p.LineTo(74, 82); p.LineTo(22, 82); p.Close();
                p.MoveTo(34, 36); p.CubicTo(34, 10, 62, 10, 62, 36);
                c.DrawPath(p, s); break;
            case "help":
                c.DrawCircle(48, 48, 36, s);
                p.MoveTo(36, 38); p.CubicTo(36, 22, 62, 22, 60, 38); p.CubicTo(58, 48, 48, 48, 48, 58);
                // The hook ends at y 58 and its round cap reaches 62, while the dot starts at 66,
                // which keeps the two visibly apart.
                c.DrawPath(p, s); c.DrawCircle(48, 71, 5, f); break;
            case "tutorials":
                c.DrawRoundRect(new SKRect(10, 20, 86, 76), 14, 14, s);
                p.MoveTo(40, 34); p.LineTo(62, 48); p.LineTo(40, 62); p.Close();
                // Filled, unlike the play icon, which strokes its triangle; inside a frame an
                // 8-wide outline would leave little of the small shape open.
                c.DrawPath(p, f); break;
            case "play":
                p.MoveTo(30, 18); p.LineTo(76, 48); p.LineTo(30, 78); p.Close();
                c.DrawPath(p, s); break;
            case "check":
                p.MoveTo(18, 50); p.LineTo(40, 70); p.LineTo(78, 28); c.DrawPath(p, s); break;
            case "plus":
                c.DrawLine(48, 18, 48, 78, s); c.DrawLine(18, 48, 78, 48, s); break;
            case "minus":
                c.DrawLine(18, 48, 78, 48, s); break;
            case "settings":
                // Eight teeth, 45 degrees apart. They begin at radius 26, inside the band of 20 to
                // 28 covered by the ring's stroke, so ring and teeth join without a gap.
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    c.DrawLine(48 + MathF.Cos(a) * 26, 48 + MathF.Sin(a) * 26, 48 + MathF.Cos(a) * 36, 48 + MathF.Sin(a) * 36, s);
                }
                c.DrawCircle(48, 48, 24, s); c.DrawCircle(48, 48, 9, s); break;
            case "before_after":
                c.DrawRoundRect(new SKRect(12, 16, 84, 80), 14, 14, s);
                c.DrawLine(48, 8, 48, 88, s);
                using (var half = new SKPath())
                {
                    half.AddRoundRect(new SKRect(12, 16, 84, 80), 14, 14);
                    // Fills the same rounded frame but only where x is 48 or more, so the right
                    // half is solid with matching corners. The clip is undone at once because it
                    // would also cut off later drawing.
                    c.Save(); c.ClipRect(new SKRect(48, 0, 96, 96)); c.DrawPath(half, f); c.Restore();
                }
                break;
            case "star":
                // A five-pointed star reaches less far below its centre than above. With the
                // centre at 51, the sharp form spans about 13 to 82, which sits near the middle of
                // the square.
                using (var st = Sk.SoftStar(48, 51, 38, 17)) c.DrawPath(st, f);
                break;
            case "heart":
                using (var h = Sk.Heart(48, 50, 72)) c.DrawPath(h, f);
                break;
            case "home":
                p.MoveTo(12, 46); p.LineTo(48, 14); p.LineTo(84, 46);
                // The walls begin at y 38, just under the roof line, which is at about 37 where x
                // is 22, so the strokes merge.
                p.MoveTo(22, 38); p.LineTo(22, 82); p.LineTo(74, 82); p.LineTo(74, 38);
                p.MoveTo(40, 82); p.LineTo(40, 60); p.LineTo(56, 60); p.LineTo(56, 82);
                c.DrawPath(p, s); break;
            case "library":
                c.DrawRoundRect(new SKRect(24, 12, 84, 72), 10, 10, s);
                // Only the left and bottom edges of the rear sheet are drawn, as the front one
                // would hide the rest.
                p.MoveTo(12, 28); p.LineTo(12, 84); p.LineTo(68, 84);
                c.DrawPath(p, s); break;
            case "filters":
                // The centres are 24 to 25 apart, less than twice the radius of 22, so the three
                // rings overlap pairwise.
                c.DrawCircle(36, 38, 22, s); c.DrawCircle(60, 38, 22, s); c.DrawCircle(48, 60, 22, s); break;
            case "green_screen":
                c.DrawRoundRect(new SKRect(10, 14, 86, 82), 14, 14, s);
                c.DrawCircle(48, 40, 11, s);
                p.MoveTo(26, 80); p.CubicTo(26, 56, 70, 56, 70, 80);
                c.DrawPath(p, s); break;
            case "calibrate":
                c.DrawCircle(48, 48, 26, s);
                // The four ticks cross the ring, whose radius is 26: this one runs from 8 to 28,
                // past the ring's top at 22.
                c.DrawLine(48, 8, 48, 28, s); c.DrawLine(48, 68, 48, 88, s);
                c.DrawLine(8, 48, 28, 48, s); c.DrawLine(68, 48, 88, 48, s);
                c.DrawCircle(48, 48, 6, f); break;
            case "presets":
                using (var tw = Sk.Twinkle(40, 54, 30)) c.DrawPath(tw, s);
                using (var tw2 = Sk.Twinkle(70, 26, 14)) c.DrawPath(tw2, f);
                break;
            case "brush":
                p.MoveTo(78, 14); p.LineTo(44, 52);
                c.DrawPath(p, s);
                // The bristles need their own path because they are filled, while the handle in p
                // has already been stroked as an open line.
                using (var tip = new SKPath())
                {
                    tip.MoveTo(40, 50); tip.CubicTo(28, 50, 22, 60, 22, 70); tip.CubicTo(22, 78, 16, 82, 12, 84);
                    tip.CubicTo(30, 88, 50, 80, 48, 60); tip.Close();
                    c.DrawPath(tip, f);
                }
                break;
            case "coins":
                // Two concentric rings; with strokes of 8 they cover radii 30 to 38 and 14 to 22,
                // leaving a clear band of 8 between them.
                c.DrawCircle(48, 48, 34, s);
                c.DrawCircle(48, 48, 18, s); break;
        }
    }
}
