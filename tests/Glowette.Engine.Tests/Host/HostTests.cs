/*
 * Checks the host's plain calculations without starting an engine: fitting the 1080x1920 design
 * into a window and mapping points both ways, choosing the first window size, summarising frame
 * times and parsing the command line. Expected numbers are given as data rows, so a change to one
 * of these rules shows up as a changed row.
 */
using System.Numerics;
using Glowette.Engine.Host;

namespace Glowette.Engine.Tests.Host;

public class LetterboxTests
{
    [Theory]
    // window, expected scale and offsets
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1920, 1080, 0.5625f, 656, 0)]    // landscape: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]        // tall: bars top and bottom
    [InlineData(1280, 2048, 1.0666667f, 64, 0)]
    public void FitsCentredAndMapsBothWays(int w, int h, float scale, float ox, float oy)
    {
        // The smaller ratio wins: for 1920x1080 it is min(1920/1080, 1080/1920) = 0.5625. The
        // picture is then 607.5 wide, and half of the remaining 1312.5 is 656.25, expected as the
        // whole pixel 656.
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 1);
        Assert.Equal(oy, box.OffsetY, 1);

        var centre = box.ToDesign(new Vector2(w / 2f, h / 2f));
        Assert.Equal(540f, centre.X, 0);
        Assert.Equal(960f, centre.Y, 0);
        var corner = box.ToDesign(new Vector2(ox, oy));
        Assert.Equal(Vector2.Zero, corner);
        var back = box.ToWindow(box.ToDesign(new Vector2(ox + 10, oy + 20)));
        Assert.Equal(ox + 10, back.X, 3);
        Assert.Equal(oy + 20, back.Y, 3);
    }

    [Fact]
    public void PointsOverTheBarsAreOffTheScreen()
    {
        var box = Letterbox.Fit(1920, 1080);
        // x becomes (100 - 656) / 0.5625, about -988, which is left of the design area.
        Assert.False(box.Contains(box.ToDesign(new Vector2(100, 500))));    // left bar
        Assert.False(box.Contains(box.ToDesign(new Vector2(1900, 500))));   // right bar
        // y becomes 1079 / 0.5625, about 1918, just inside the height of 1920.
        Assert.True(box.Contains(box.ToDesign(new Vector2(960, 1079))));
    }

    [Theory]
    [InlineData(1920, 1080, 534, 950)]
    [InlineData(2560, 1440, 712, 1267)]
    [InlineData(3840, 2400, 1080, 1920)]      // never above the design size
    [InlineData(600, 2000, 540, 960)]         // narrow monitor: width limits
    public void TheFirstWindowFitsTheMonitor(int mw, int mh, int w, int h)
    {
        // The rows agree with 88% of the monitor height (1080 gives 950) or 90% of its width (600
        // gives 540), whichever is tighter, in 9:16 and cut to whole pixels.
        Assert.Equal((w, h), EngineHost.WindowSizeFor(mw, mh));
    }

    [Fact]
    public void FrameStatsUseMedianAndNearestRankP95()
    {
        var ms = Enumerable.Range(1, 100).Select(i => (double)i).ToList();
        // For 1 to 100 the median is (50 + 51) / 2 = 50.5 and the 95th of the 100 sorted values is
        // 95.
        Assert.Equal((50.5, 95.0), EngineHost.FrameStats(ms));
        Assert.Equal((3.0, 3.0), EngineHost.FrameStats(new double[] { 3 }));
    }
}

public class EngineOptionsTests
{
    [Fact]
    public void ParsesEngineOptionsAndKeepsTheRestForTheApp()
    {
        // Values are accepted both as the next argument and after an equals sign; unknown
        // arguments go to Extra in their order.
        var o = EngineOptions.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--gallery-dir=/tmp/g", "--camera-image", "face.jpg", "--window", "540x960",
            "--debug", "--script", "s.txt", "--bench-frames", "600", "--app-thing", "x",
        });
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/g", o.GalleryDir);
        Assert.Equal("face.jpg", o.CameraImage);
        Assert.Equal((540, 960), o.Window);
        Assert.True(o.Debug);
        Assert.Equal("s.txt", o.Script);
        Assert.Equal(600, o.BenchFrames);
        Assert.Equal(new[] { "--app-thing", "x" }, o.Extra);
    }

    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "-5x960")]
    [InlineData("--window", "99999x960")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--bench-frames", "ten")]
    [InlineData("--script", null)]
    [InlineData("--data-dir", "")]
    public void BadValuesAreRefusedWithTheOptionNamed(string option, string? value)
    {
        // A null value makes the option the last argument, with nothing after it.
        var args = value == null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<OptionsException>(() => EngineOptions.Parse(args));
        Assert.Contains(option, e.Message);
    }
}
