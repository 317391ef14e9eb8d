/*
 * Renders the makeup composite in a hidden Raylib window and judges single pixels read back from
 * it. One test paints each layer alone on a flat skin colour and hands the result to a check that
 * returns null or a short complaint. The other draws a synthetic mouth, open and then closed, and
 * probes where the lipstick changed the picture. Both skip without the shaders or a display, and
 * both gather their failures so that one run reports them together.
 */
using System.Numerics;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using static Glowette.Ar.ArShaderParams;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar.Tests.Core;

/// <summary>
/// The makeup shader on flat patches of skin: each layer must show on light and dark skin, powders
/// must tint without turning the skin grey, blush must lighten only deep skin and only with a lighter
/// shade, and the composite read back
/// must stay opaque under translucent makeup.
/// </summary>
[Collection(WindowCollection.Name)]
public class MakeupShadingTests(ITestOutputHelper output)
{
    static readonly Vector3 LightSkin = new(0.85f, 0.65f, 0.55f), DarkSkin = new(0.36f, 0.23f, 0.16f);
    static readonly Vector3 RosePetal = new(0.91f, 0.48f, 0.6f), Champagne = new(0.95f, 0.83f, 0.66f),
        BerryCrush = new(0.69f, 0.09f, 0.42f), RubyRed = new(0.66f, 0.06f, 0.16f);

    enum Layer { Blush, Shadow, Lipstick }

    /// <summary>
    /// Check takes the bare skin first and the rendered colour second. It returns null for a pass,
    /// or a phrase that goes into the failure message.
    /// </summary>
    sealed record Case(string Name, Layer Layer, Vector3 Skin, Vector3 Product, Func<Vector3, Vector3, string?> Check);

    /// <summary>
    /// Weighted brightness: light skin gives 0.699, dark skin 0.261 and RosePetal 0.622, so the
    /// same blush is darker than one skin and lighter than the other.
    /// </summary>
    static float Lum(Vector3 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;
    /// <summary>
    /// Spread between the strongest and weakest channel, 0 for a pure grey; light skin gives 0.85 -
    /// 0.55 = 0.30.
    /// </summary>
    static float Chroma(Vector3 c) => MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z));
    /// <summary>
    /// Takes the largest difference in a single channel, so a shift in one channel is not averaged
    /// away by the other two.
    /// </summary>
    static float Change(Vector3 a, Vector3 b) => MathF.Max(MathF.Abs(a.X - b.X), MathF.Max(MathF.Abs(a.Y - b.Y), MathF.Abs(a.Z - b.Z)));

    /// <summary>
    /// The first condition that holds names the failure. The 1.5 / 255 forgives about one byte step
    /// of brightening. Warmth is the ratio of red to green, which must rise above the skin's own,
    /// 0.85 / 0.65 = 1.31 on light skin.
    /// </summary>
    static string? Flush(Vector3 skin, Vector3 got) =>
        Lum(got) > Lum(skin) + 1.5f / 255 ? "lightened the skin"
        : got.X / got.Y <= skin.X / skin.Y ? "not warmer"
        : Change(skin, got) < 12f / 255 ? "barely visible" : null;

    // a shade lighter than deep skin shows as its own colour: lighter, but never past the shade
    static string? LighterFlush(Vector3 skin, Vector3 got) =>
        Lum(got) > Lum(skin) + 0.6f * (Lum(RosePetal) - Lum(skin)) ? "turned chalky"
        : got.X / got.Y <= skin.X / skin.Y ? "not warmer"
        : Change(skin, got) < 12f / 255 ? "barely visible" : null;

    /// <summary>
    /// Chroma may drop by at most a tenth, on dark skin from 0.20 to 0.18, and some channel must
    /// still move by 12 byte steps.
    /// </summary>
    static string? Tint(Vector3 skin, Vector3 got) =>
        Chroma(got) < Chroma(skin) * 0.9f ? "greyed the skin"
        : Change(skin, got) < 12f / 255 ? "barely visible" : null;

    /// <summary>
    /// Brightness must fall strictly; only then does Tint judge greying and visibility.
    /// </summary>
    static string? Deepen(Vector3 skin, Vector3 got) =>
        Lum(got) >= Lum(skin) ? "not deeper" : Tint(skin, got);

    /// <summary>
    /// Red must be at least twice green and twice blue. Bare lips cannot pass by themselves: on the
    /// light ones 0.7 is less than 2 * 0.45.
    /// </summary>
    static string? Red(Vector3 skin, Vector3 got) =>
        got.X < 2 * got.Y || got.X < 2 * got.Z ? "not the lipstick's red" : Change(skin, got) < 0.15f ? "barely visible" : null;

    /// <summary>
    /// The check depends on how bright the shade is against the skin. BerryCrush (0.306) is darker
    /// than light skin, so it must deepen it, but brighter than dark skin (0.261), where Tint is
    /// used instead. RosePetal on dark skin may raise the brightness to 0.261 + 0.6 * (0.622 -
    /// 0.261) = 0.478 before it counts as chalky.
    /// </summary>
    static readonly Case[] Cases =
    {
        new("blush on light skin", Layer.Blush, LightSkin, RosePetal, Flush),
        new("blush on dark skin", Layer.Blush, DarkSkin, RosePetal, LighterFlush),
        new("pale shadow on dark skin", Layer.Shadow, DarkSkin, Champagne, Tint),
        new("pale shadow on light skin", Layer.Shadow, LightSkin, Champagne, Tint),
        new("deep shadow on light skin", Layer.Shadow, LightSkin, BerryCrush, Deepen),
        new("deep shadow on dark skin", Layer.Shadow, DarkSkin, BerryCrush, Tint),
        new("lipstick on light lips", Layer.Lipstick, new(0.7f, 0.45f, 0.43f), RubyRed, Red),
        new("lipstick on dark lips", Layer.Lipstick, new(0.4f, 0.24f, 0.22f), RubyRed, Red),
    };

    [SkippableFact]
    public void EveryLayerShowsOnLightAndDarkSkinAndKeepsThePictureOpaque()
    {
        // Both skips come before InitWindow, so a skipped run has no window to close.
        Skip.If(ArTestSupport.RepoRoot() == null || !File.Exists(Path.Combine(ArCompositor.ShaderFolder(), "makeup_mask.fs")),
            "the shaders (assets/Shaders) were not found");
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (run under xvfb-run)");
        const int Size = 64;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the config flags when the window is created, so this must come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "makeup-shading");
        GpuReleaseQueue.WindowAlive = true;
        var failures = new List<string>();
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window it depends on.
            using var compositor = new ArCompositor();
            var rt = Raylib.LoadRenderTexture(Size, Size);
            foreach (var c in Cases)
            {
                var picture = Flat(c.Skin, 1);
                var material = NewMakeupMaterial();
                // Cleared before the switch, so that the colour and textures of this case are
                // written last and stay.
                MakeupApplier.ClearOutMakeupFeaturesForMeshMaterial(material, false, false, false, false, false, false, false);
                switch (c.Layer)
                {
                    case Layer.Blush:
                        material.SetColor(BlushColor, new Vector4(c.Product, 1));
                        material.SetTexture(BlushTex, Flat(Vector3.One, 1));
                        break;
                    case Layer.Shadow:
                        // Written as 128 / 255 so that To8 turns it back into exactly the byte
                        // 128.
                        material.SetTexture(EyeShadowDetailsTex, Flat(new Vector3(128 / 255f), 1));
                        material.SetTexture(EyeShadowColorTex, Flat(c.Product, 1));
                        break;
                    case Layer.Lipstick:
                        material.SetColor(LipsBaseColor, new Vector4(c.Product, 1));
                        // A white, opaque layer is the same at every uv, so the probed pixel does
                        // not depend on where it falls in the layout.
                        material.SetTexture(LipsBaseTex, Flat(Vector3.One, 1));
                        material.SetTexture(LipsStyleTex, Flat(Vector3.Zero, 1));
                        break;
                }
                // a quad over the middle of the picture, the whole layout on it
                var mask = new MaskDraw
                {
                    Positions = new[] { new Vector2(8, 8), new Vector2(56, 8), new Vector2(56, 56), new Vector2(8, 56) },
                    Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
                    Triangles = new[] { 0, 2, 1, 0, 3, 2 },
                    Material = material,
                };
                var scene = new CompositeScene { Width = Size, Height = Size, Picture = picture, PictureRect = new PixelRect(0, 0, Size, Size), Mask = mask };
                compositor.Render(rt, scene);
                using var back = ArCompositor.ReadBack(rt);
                // The quad spans 8 to 56 on both axes, so (32, 32) is under the makeup and (3, 3),
                // read below, is bare skin.
                var (r, g, b, a) = back.GetPixel(32, 32);
                var got = new Vector3(r, g, b) / 255;
                var outside = back.GetPixel(3, 3);
                output.WriteLine($"{c.Name}: skin {c.Skin} -> {got}, alpha {a}");
                if (a != 255) failures.Add($"{c.Name}: alpha {a} under the makeup");
                // The tolerance covers up to half a byte step from rounding the skin colour in To8
                // plus one step in rendering.
                if (Change(new Vector3(outside.r, outside.g, outside.b) / 255, c.Skin) > 1.5f / 255) failures.Add($"{c.Name}: bare skin changed");
                // The pattern matches only a non-null result, so a passing check adds nothing.
                if (c.Check(c.Skin, got) is { } why) failures.Add($"{c.Name}: {why} ({c.Skin} -> {got})");
            }
            Raylib.UnloadRenderTexture(rt);
        }
        finally
        {
            // The queue is dropped while the window still exists; CloseWindow takes the graphics
            // context away.
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // a mouth 80 px wide in a 128 px picture of flat lip colour: the opening is an octagon
    // around (64, 64), its upper edge at y 49 and its lower edge at y 79 when open
    static readonly Vector3 Lip = new(0.6f, 0.3f, 0.3f), Teeth = new(0.75f, 0.68f, 0.6f), Mouth = new(0.03f, 0.01f, 0.01f);

    /// <summary>
    /// Builds the landmark array the mask is drawn from. Entries 0 to 3 are the corners of the
    /// drawn quad, 48 to 59 the outer lip line and 60 to 67 the opening; the others stay at (0, 0),
    /// and no triangle uses them.
    /// </summary>
    static Vector2[] MouthPositions(bool open)
    {
        var p = new Vector2[MakeupLayout.LandmarkCount];
        p[0] = new(8, 8); p[1] = new(120, 8); p[2] = new(120, 120); p[3] = new(8, 120); // the quad the mask draws
        p[48] = new(24, 64); p[54] = new(104, 64);
        // the outer lip line around it
        p[49] = new(34, 44); p[50] = new(48, 28); p[51] = new(64, 24); p[52] = new(80, 28); p[53] = new(94, 44);
        p[55] = new(94, 84); p[56] = new(80, 98); p[57] = new(64, 102); p[58] = new(48, 98); p[59] = new(34, 84);
        // Half heights of the opening at its middle and at its sides. Open, the middle runs from
        // 64 - 15 = 49 to 79; closed, a sliver of 1 px remains from 63.5 to 64.5, so the outline
        // never collapses to a line.
        float up = open ? 15 : 0.5f, side = open ? 13 : 0.5f;
        p[60] = new(34, 64); p[61] = new(49, 64 - side); p[62] = new(64, 64 - up); p[63] = new(79, 64 - side);
        p[64] = new(94, 64); p[65] = new(79, 64 + side); p[66] = new(64, 64 + up); p[67] = new(49, 64 + side);
        return p;
    }

    /// <summary>
    /// Paints what a camera would see, deliberately out of step with the landmarks. At x 57 the
    /// tracked upper edge lies near y 50 while the teeth start at y 44, and the dark corner reaches
    /// x 97 while the tracked one ends at x 94.
    /// </summary>
    static Texture2D MouthPicture(bool open)
    {
        var t = new Texture2D(128, 128);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // The first matching branch wins. Teeth therefore cover the dark mouth where they
                // overlap, and the dark corner covers the end of the closed seam from x 86 to 91.
                var c = Lip;
                if (open && x >= 52 && x <= 62 && y >= 44 && y <= 70) c = Teeth;            // teeth reaching past the tracked edge
                else if (open && x >= 71 && x <= 75 && y >= 44 && y <= 45) c = Teeth;       // a pale spot on the lip, lip between it and the opening
                else if (x >= 86 && x <= 97 && y >= 62 && y <= 66) c = Mouth;               // the dark corner, reaching past the tracked one
                else if (open && MathF.Abs(y - 64) < 12 && x > 40 && x < 88) c = Mouth;      // inside the open mouth
                else if (!open && MathF.Abs(y - 64) < 1 && x > 36 && x < 92) c = Mouth * 4; // the seam of a closed mouth
                t.SetPixel(x, y, To8(c.X), To8(c.Y), To8(c.Z), 255);
            }
        return t;
    }

    [SkippableFact]
    public void LipstickSparesTeethAndTheOpenMouthNearTheOpeningButPaintsTheLips()
    {
        Skip.If(ArTestSupport.RepoRoot() == null || !File.Exists(Path.Combine(ArCompositor.ShaderFolder(), "makeup_mask.fs")),
            "the shaders (assets/Shaders) were not found");
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (run under xvfb-run)");
        // (open mouth, probe, painted, what it is)
        var probes = new (bool open, int x, int y, bool painted, string what)[]
        {
            (true, 64, 30, true, "upper lip"),
            (true, 64, 86, true, "lower lip"),
            (true, 57, 46, false, "teeth past the tracked edge"),
            (true, 64, 60, false, "inside the open mouth"),
            (true, 73, 44, true, "pale spot on the lip"),
            (true, 96, 64, false, "dark corner of the open mouth"),
            (false, 64, 56, true, "upper lip of a closed mouth"),
            (false, 96, 64, false, "dark corner of a closed mouth"),
        };
        // The probes above are tied to the shapes in MouthPicture. For example (64, 60) lies just
        // right of the teeth, which end at x 62, and (73, 44) is on the pale spot with lip colour
        // from y 46 to 52 below it. Moving a shape means moving its probe.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "makeup-mouth");
        GpuReleaseQueue.WindowAlive = true;
        var failures = new List<string>();
        try
        {
            using var compositor = new ArCompositor();
            var rt = Raylib.LoadRenderTexture(128, 128);
            foreach (bool open in new[] { true, false })
            {
                var picture = MouthPicture(open);
                var material = NewMakeupMaterial();
                MakeupApplier.ClearOutMakeupFeaturesForMeshMaterial(material, false, false, false, false, false, false, false);
                // Far enough from the lip colour to measure: full cover would move red from 0.6 to
                // 0.85, a change of 0.25 against the 0.15 required.
                material.SetColor(LipsBaseColor, new Vector4(0.85f, 0.1f, 0.45f, 1));
                material.SetTexture(LipsBaseTex, Flat(Vector3.One, 1)); // no opening of its own: the shader cuts it
                material.SetTexture(LipsStyleTex, Flat(Vector3.Zero, 1));
                var mask = new MaskDraw
                {
                    Positions = MouthPositions(open),
                    Uvs = new Vector2[MakeupLayout.LandmarkCount],
                    Triangles = new[] { 0, 2, 1, 0, 3, 2 },
                    Material = material,
                };
                // the quad shows a third of the layout, so the shader's ring of lip samples spans about 7 px, as on a photo
                mask.Uvs[1] = new(0.35f, 0); mask.Uvs[2] = new(0.35f, 0.35f); mask.Uvs[3] = new(0, 0.35f);
                compositor.Render(rt, new CompositeScene { Width = 128, Height = 128, Picture = picture, PictureRect = new PixelRect(0, 0, 128, 128), Mask = mask });
                using var back = ArCompositor.ReadBack(rt);
                // Each picture is measured only at the probes made for its state, six for the open
                // mouth and two for the closed one.
                foreach (var p in probes.Where(p => p.open == open))
                {
                    var (r, g, b, _) = back.GetPixel(p.x, p.y);
                    // Compares with the source picture at the same pixel, because the unpainted
                    // colour differs from probe to probe.
                    var (r0, g0, b0, _) = picture.GetPixel(p.x, p.y);
                    float change = Change(new Vector3(r, g, b) / 255, new Vector3(r0, g0, b0) / 255);
                    output.WriteLine($"{(open ? "open" : "closed")} {p.what}: change {change:0.000}");
                    // The limits leave a gap on purpose: a change of 0.1 fails either way, too
                    // weak for paint and too strong for a spared pixel.
                    if (p.painted ? change < 0.15f : change > 0.04f)
                        failures.Add($"{(open ? "open" : "closed")} mouth, {p.what} at ({p.x}, {p.y}): change {change:0.000}, expected {(p.painted ? "painted" : "its own colour")}");
                }
            }
            Raylib.UnloadRenderTexture(rt);
        }
        finally
        {
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Every pixel is equal, so neither filtering nor the uv can alter the sampled colour.
    /// </summary>
    static Texture2D Flat(Vector3 rgb, float alpha)
    {
        var t = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, To8(rgb.X), To8(rgb.Y), To8(rgb.Z), To8(alpha));
        return t;
    }

    /// <summary>
    /// Rounds to the nearest byte instead of cutting off, and clamps before the cast so that
    /// out-of-range input cannot wrap: 0.65 gives 165.75 and so 166, and 1.2 gives 255.
    /// </summary>
    static byte To8(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
