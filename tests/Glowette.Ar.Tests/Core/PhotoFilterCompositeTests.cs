/*
 * Draws one generated picture through ArCompositor for each look and strength, reads the render
 * target back and compares its colours with PhotoFilters.Apply run on a copy of the same pixels.
 * The window must be open before the compositor and the render target are made. Mismatches are
 * collected and asserted only after the window has closed, so one run reports every failing
 * combination.
 */
using System.Numerics;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar.Tests.Core;

/// <summary>
/// The photo look is drawn into the composite, which is what saved pictures are read from: every look at
/// full and half strength gives the colours of the CPU arithmetic, and no look changes the photo when off.
/// </summary>
public class PhotoFilterCompositeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void The_composite_read_back_shows_the_look_as_the_cpu_computes_it()
    {
        Skip.If(ArTestSupport.RepoRoot() == null || !File.Exists(Path.Combine(ArCompositor.ShaderFolder(), "ar_keying.fs")),
            "the shaders (assets/Shaders) were not found");
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (run under xvfb-run)");
        const int Size = 64;
        var picture = new Texture2D(Size, Size);
        // The fixed seed gives the same blue noise on each run. Red runs from 40 to 229 and green
        // from 30 to 219 (63 * 3 added to the start), so the byte casts never wrap.
        var rng = new Random(7);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                picture.SetPixel(x, y, (byte)(40 + x * 3), (byte)(30 + y * 3), (byte)rng.Next(20, 230), 255);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "photo-filters");
        GpuReleaseQueue.WindowAlive = true;
        var failures = new List<string>();
        try
        {
            using var compositor = new ArCompositor();
            var rt = Raylib.LoadRenderTexture(Size, Size);
            foreach (var look in PhotoFilters.Looks)
                foreach (float strength in new[] { 1f, 0.5f, 0f })
                {
                    // A look with an empty name is drawn with no filter, and its expected pixels
                    // then stay the untouched copy.
                    var scene = new CompositeScene { Width = Size, Height = Size, Picture = picture, PictureRect = new PixelRect(0, 0, Size, Size),
                        Filter = look.Name.Length == 0 ? null : look, FilterStrength = strength };
                    compositor.Render(rt, scene);
                    using var back = ArCompositor.ReadBack(rt);
                    // Apply writes into the array it is given, so it gets a clone; the picture
                    // itself is drawn again for the next look.
                    var expected = (byte[])picture.Pixels.Clone();
                    if (scene.Filter != null) PhotoFilters.Apply(look, strength, expected, Size, Size);
                    int worst = 0;
                    // Steps over four bytes a pixel and compares the first three, leaving alpha
                    // out.
                    for (int i = 0; i < expected.Length; i += 4)
                        for (int k = 0; k < 3; k++) worst = Math.Max(worst, Math.Abs(expected[i + k] - back.Pixels[i + k]));
                    output.WriteLine($"{look.Caption} at {strength}: worst channel difference {worst}");
                    if (worst > 4) failures.Add($"{look.Caption} at {strength}: {worst} levels from the CPU result");
                }
        }
        finally
        {
            // The compositor is already disposed here, as its using scope ends with the try block,
            // and the window closes even when a render throws.
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
