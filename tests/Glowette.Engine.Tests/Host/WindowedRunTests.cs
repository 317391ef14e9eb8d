/*
 * Runs EngineHost.Run with a real window and checks what reaches the screen. The build callback
 * passed to Run sets up the scene and schedules delayed calls, which read pixels and counters
 * while the loop runs and leave them in local variables; the assertions follow once Run has
 * returned. The first test is driven and ended by a script, the second by its own call to Quit.
 * Without a display both are skipped.
 */
using System.Numerics;
using Glowette.Engine.Host;
using Glowette.Engine.UI;
using Raylib_cs;

namespace Glowette.Engine.Tests.Host;

/// <summary>The real window and frame loop, under a display (test.sh runs the tests under Xvfb).</summary>
public class WindowedRunTests : EngineTestBase
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void AScriptDrivesTheWindowAndItsScreenshotIsTheWholeVirtualScreen()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("glowette-window").FullName;
        try
        {
            // The shots folder is not created here, so the picture can be loaded below only if the
            // screenshot step makes the folder.
            string shot = Path.Combine(dir, "shots", "screen.png");
            string script = Path.Combine(dir, "run.script");
            // The path is quoted in the script. The two waits add up to 0.15 s, which is nine
            // frames of 1/60 s; the frame count checked below allows up to three more for the
            // other steps.
            File.WriteAllText(script, $"wait 0.1\nclick OkButton\nwait 0.05\nscreenshot \"{shot}\"\n");
            int clicks = 0;
            (byte r, byte g, byte b, byte a) greenHidden = default, greenShown = default;
            var options = EngineOptions.Parse(new[] { "--window", "300x400", "--script", script, "--data-dir", dir });
            int code = EngineHost.Run(options, () =>
            {
                // The click step finds this element by its name, OkButton. It lies at x 0 to 200,
                // clear of the columns sampled at x 500.
                var b = new UIElement("OkButton")
                {
                    AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
                    AnchoredPosition = new Vector2(0, 1700), SizeDelta = new Vector2(200, 200), RaycastTarget = true,
                };
                UiSystem.Root.AddChild(b);
                b.Clicked += () => clicks++;
                // a green square that a capture leaves out when asked to
                var green = new Glowette.Engine.UI.Image("Green")
                {
                    AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
                    AnchoredPosition = new Vector2(400, 800), SizeDelta = new Vector2(200, 200), Color = new Raylib_cs.Color(0, 200, 0, 255),
                };
                UiSystem.Root.AddChild(green);
                // Captures are taken while the loop runs. Both textures are disposed at the end of
                // the callback, so only the sampled pixels are kept for the assertions.
                Tweens.DelayedCall(0.1f, () =>
                {
                    using var without = EngineHost.CaptureScreen(new HashSet<UIElement> { green });
                    using var with = EngineHost.CaptureScreen();
                    // The square covers x 400 to 600 and y 800 to 1000, so (500, 900) is its
                    // centre.
                    greenHidden = without.GetPixel(500, 900);
                    greenShown = with.GetPixel(500, 900);
                });
                // a red band over the top 100 rows shows the row order of the capture
                EngineHost.ScreenOverlays.Add(() => { Raylib.DrawRectangle(0, 0, VirtualScreen.Width, 100, Raylib_cs.Color.Red); });
            });
            Assert.Equal(0, code);
            Assert.Equal(1, clicks);
            Assert.InRange(Time.FrameCount, 9, 12);
            Assert.True(File.Exists(Path.Combine(dir, new EngineOptions().LogFileName)));

            using var png = Glowette.Engine.Graphics.Texture2D.Load(shot);
            Assert.NotNull(png);
            Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (png!.Width, png.Height));
            Assert.Equal((byte)230, png.GetPixel(500, 50).r);       // raylib's red is (230, 41, 55)
            Assert.Equal((byte)41, png.GetPixel(500, 50).g);
            var clear = EngineHost.ScreenClearColor;
            // Row 1200 is below the green square and the red band, so the bare clear colour must
            // show there, with full alpha.
            Assert.Equal((clear.R, clear.G, clear.B, (byte)255), png.GetPixel(500, 1200));
            Assert.Equal(((byte)0, (byte)200, (byte)0, (byte)255), png.GetPixel(500, 900));
            Assert.Equal(((byte)0, (byte)200, (byte)0, (byte)255), greenShown);
            // With the square left out of the capture, the same point shows the background
            // instead.
            Assert.Equal((clear.R, clear.G, clear.B, (byte)255), greenHidden);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
    [SkippableFact]
    public void AStillWindowSkipsItsFramesAndDrawsWhenSomethingChanges()
    {
        Skip.IfNot(HasDisplay, "no display (run under xvfb-run)");
        string dir = Directory.CreateTempSubdirectory("glowette-window").FullName;
        try
        {
            // Starting at -1 makes the test fail if the delayed calls never run: -1 is not above
            // 10, and the difference of the two draw counts would be 0, outside 1 to 4.
            long drawnAtChange = -1, drawnAfterChange = -1, skippedBeforeChange = -1;
            (byte r, byte g, byte b, byte a) shown = default;
            // No script is given, so the run lasts until the second delayed call quits it.
            var options = EngineOptions.Parse(new[] { "--window", "300x400", "--data-dir", dir });
            int code = EngineHost.Run(options, () =>
            {
                var square = UiSystem.Root.Add(new Glowette.Engine.UI.Image("Square")
                {
                    AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
                    AnchoredPosition = new Vector2(400, 800), SizeDelta = new Vector2(200, 200), Color = new Raylib_cs.Color(0, 0, 200, 255),
                });
                Tweens.DelayedCall(0.6f, () =>
                {
                    // Both counters are read before the colour is set, so the draw this change
                    // causes is counted as coming after it.
                    skippedBeforeChange = EngineHost.FramesSkipped;
                    drawnAtChange = EngineHost.FramesDrawn;
                    square.Color = new Raylib_cs.Color(0, 200, 0, 255);
                }, realTime: true);
                Tweens.DelayedCall(1.0f, () =>
                {
                    // Read before the capture, so that nothing the capture draws can enter the
                    // count.
                    drawnAfterChange = EngineHost.FramesDrawn;
                    using var screen = EngineHost.CaptureScreen();
                    shown = screen.GetPixel(500, 900);
                    EngineHost.Quit();
                }, realTime: true);
            });
            Assert.Equal(0, code);
            // the first frames draw; after that a still screen skips until the colour changes
            Assert.True(skippedBeforeChange > 10, $"skipped {skippedBeforeChange} frames before the change");
            // At least one draw shows that the change reached the screen; at most four shows that
            // the window went still again during the remaining 0.4 s.
            Assert.InRange(drawnAfterChange - drawnAtChange, 1, 4);
            // The square started with no green at all, so 200 can come only from the new colour.
            Assert.Equal((byte)200, shown.g);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
