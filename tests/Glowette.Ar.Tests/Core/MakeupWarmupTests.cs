/*
 * Drives MakeupWarmup frame by frame in a hidden window and compares the composite with one
 * rendered before any warmup. Add queues the textures of a material, Step advances the work, and
 * Draw returns a mask only on frames where mipmaps are due. That mask has to be rendered, and the
 * picture must come out byte for byte the same.
 */
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Xunit;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar.Tests.Core;

/// <summary>
/// The makeup layers made ready ahead of the look: one layer a frame, each uploaded a frame before its
/// mipmaps, and the empty mask that makes them leaves the composite exactly as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public class MakeupWarmupTests
{
    [SkippableFact]
    public void Layers_are_made_ready_a_step_a_frame_without_changing_the_picture()
    {
        Skip.If(ArTestSupport.RepoRoot() == null || !File.Exists(Path.Combine(ArCompositor.ShaderFolder(), "makeup_mask.fs")),
            "the shaders (assets/Shaders) were not found");
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (run under xvfb-run)");
        const int Size = 64;
        // A fixed seed gives the same noise on every run.
        var rng = new Random(3);
        // Alpha runs from 1 to 255, never 0, so no texel is fully transparent and a layer that
        // leaked into the picture could show.
        Texture2D Noise(int size)
        {
            var t = new Texture2D(size, size);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++) t.SetPixel(x, y, (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(1, 256));
            return t;
        }
        var picture = Noise(Size);
        // Pixels holds four bytes per pixel with alpha last; the base picture is made opaque.
        for (int i = 0; i < picture.Pixels.Length; i += 4) picture.Pixels[i + 3] = 255;
        var material = ArShaderParams.NewMakeupMaterial();
        var blush = Noise(32);
        var lips = Noise(32);
        material.SetTexture(ArShaderParams.BlushTex, blush);
        material.SetTexture(ArShaderParams.LipsBaseTex, lips);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "makeup-warmup");
        GpuReleaseQueue.WindowAlive = true;
        try
        {
            using var compositor = new ArCompositor();
            var rt = Raylib.LoadRenderTexture(Size, Size);
            var scene = new CompositeScene { Width = Size, Height = Size, Picture = picture, PictureRect = new PixelRect(0, 0, Size, Size) };
            compositor.Render(rt, scene);
            using var plain = ArCompositor.ReadBack(rt);

            var warmup = new MakeupWarmup();
            warmup.Add(material);
            warmup.Add(material); // asked again before it is done: nothing twice
            // Two layers, one for each texture set on the material.
            Assert.Equal(2, warmup.Pending);
            var steps = new List<string>();
            // Two layers take two frames each, and two more frames show that it then stays idle.
            for (int frame = 0; frame < 6; frame++)
            {
                Time.Advance(1 / 60f);
                warmup.Step();
                var draw = warmup.Draw();
                // A null draw means either an upload or nothing left, and Pending tells them
                // apart: a layer stays pending until its mipmap step.
                if (draw == null) { steps.Add(warmup.Pending > 0 ? "upload" : "none"); continue; }
                steps.Add("mipmaps");
                compositor.Render(rt, new CompositeScene { Width = Size, Height = Size, Picture = picture, PictureRect = scene.PictureRect, Mask = draw });
                using var back = ArCompositor.ReadBack(rt);
                // Exact equality, with no tolerance for rounding.
                Assert.Equal(plain.Pixels, back.Pixels);
            }
            // the upload of a layer and its mipmaps never share a frame
            Assert.Equal(new[] { "upload", "mipmaps", "upload", "mipmaps", "none", "none" }, steps);
            Assert.Equal(0, warmup.Pending);
            warmup.Add(material);
            Assert.Equal(0, warmup.Pending); // done layers are not queued again
        }
        finally
        {
            // Same order as in any window teardown here: the queue first, while the graphics
            // context is alive, then the window.
            GpuReleaseQueue.DropAll();
            Raylib.CloseWindow();
        }
    }
}
