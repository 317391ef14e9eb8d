using System.Reflection;
using Glowette.Data;
using Glowette.DesignStudio.Tests.EndToEnd;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;

namespace Glowette.LayoutStudio.Tests.EndToEnd;

/// <summary>The app run as a program under a display, over projects and collages saved beforehand.</summary>
public class CollageAppRunTests : IDisposable
{
    private readonly AppRun _run = new();
    private readonly string _shots;

    public CollageAppRunTests()
    {
        _shots = Environment.GetEnvironmentVariable("GLOWETTE_SHOTS") is { Length: > 0 } keep ? keep : Path.Combine(_run.Work, "shots");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose() => _run.Dispose();

    private static readonly string[] Words = { "One", "Two", "Three", "Four" };

    /// <summary>Saves documents into the app's data folder through the stores, as the app would.</summary>
    private void Seed(Action save)
    {
        EngineHost.InitHeadless();
        string before = DataFolder.Path;
        DataFolder.Use(_run.Data);
        try { save(); }
        finally { DataFolder.Use(before); }
    }

    private (int Code, string Output) Run(string faces, string script) => _run.Run(Path.Combine(faces, "obama.jpg"), script);

    private static void AssertClose((byte r, byte g, byte b, byte a) expected, (byte r, byte g, byte b, byte a) actual, string where)
    {
        int d = Math.Max(Math.Abs(expected.r - actual.r), Math.Max(Math.Abs(expected.g - actual.g), Math.Abs(expected.b - actual.b)));
        Assert.True(d <= 16, $"{where}: expected {expected}, got {actual}");
    }

    [SkippableFact]
    public void StoredCollagesOpenFromTheLibraryAndADeleteTakesEachAway()
    {
        var why = AppRun.CannotRun(out var faces);
        Skip.If(why != null, why);
        Seed(() =>
        {
            LibraryData.SaveProject(0);
            LibraryData.SaveProject(1);
            for (int i = 0; i < 4; i++) LibraryData.SaveCollage(10 + i, 540, 960, (CollageTypes)(3 - i));
        });
        // The second cell's photo of the TWO collage is gone.
        File.Delete(Path.Combine(_run.Data, LibraryData.NameOf(12) + Collages.CellSuffix(1)));
        // Newest first: ONE, TWO, THREE, FOUR; each is deleted after its screenshot.
        var script = new List<string> { "expect-screen HomeScreenController", "click ProjectLibraryButton", "expect-screen ProjectSelectScreenController", "wait 1" };
        foreach (var type in new[] { "ONE", "TWO", "THREE", "FOUR" })
        {
            script.Add("click \"Collage : 0\"");
            script.Add("expect-screen LayoutStudioCollageScreenController");
            script.Add("wait 1");
            if (type == "TWO") script.Add($"wait-for LayoutStudioCollageScreenController{type}/Cell1/MissingPicture");
            script.Add($"screenshot {_shots}/library-collage-{type}.png");
            if (type == "FOUR")
            {
                // Another photo in a cell from the picker.
                script.Add($"click LayoutStudioCollageScreenController{type}/Cell0");
                script.Add("expect-screen LayoutStudioProjectSelectScreenController");
                script.Add("wait 1");
                script.Add($"screenshot {_shots}/picker.png");
                script.Add("click \"Project : 1\"");
                script.Add("expect-screen LayoutStudioCollageScreenController");
                script.Add("wait 1");
                script.Add($"screenshot {_shots}/collage-FOUR-changed.png");
            }
            script.Add($"click LayoutStudioCollageScreenController{type}/TrashButton");
            script.Add("wait 0.5");
            script.Add("click ConfirmButton");
            script.Add("expect-screen ProjectSelectScreenController");
            script.Add("wait 1");
        }
        script.Add($"screenshot {_shots}/library-empty-of-collages.png");
        var (code, output) = Run(faces, string.Join("\n", script));
        Assert.True(code == 0, output);
        Seed(() => Assert.Empty(Collages.GetAll()));
    }

    [SkippableFact]
    public void EachLayoutIsMadeFromSavedProjectsAndAfterARestartAllAreListed()
    {
        var why = AppRun.CannotRun(out var faces);
        Skip.If(why != null, why);
        Skip.If(typeof(LayoutStudioCollageScreenController).Assembly.GetType("Glowette.LayoutStudio.LayoutStudioStartScreenController") == null,
            "the layout studio start screen (its collage buttons are the way in) is not built yet");
        Seed(() => { for (int i = 0; i < 4; i++) LibraryData.SaveProject(i); });

        // Through the view-project page's cover button to the start screen, then its collage buttons.
        var script = new List<string> { "expect-screen HomeScreenController", "click ProjectLibraryButton", "expect-screen ProjectSelectScreenController", "wait 1" };
        for (int t = 0; t < 4; t++)
        {
            string type = ((CollageTypes)t).ToString();
            if (t == 0)
            {
                script.Add("click \"Project : 0\"");
                script.Add("expect-screen ViewProjectScreenController");
                script.Add("click CreateStory");
                script.Add("expect-screen LayoutStudioStartScreenController");
                script.Add("wait 1");
            }
            script.Add($"click CreateCollageButton{Words[t]}");
            script.Add("expect-screen LayoutStudioCollageScreenController");
            script.Add("wait 0.6");
            for (int cell = 0; cell <= t; cell++)
            {
                script.Add($"click LayoutStudioCollageScreenController{type}/Cell{cell}");
                script.Add("expect-screen LayoutStudioProjectSelectScreenController");
                script.Add("wait 0.8");
                // Cell i gets the project in tile i: the newest first.
                script.Add($"click \"Project : {cell}\"");
                script.Add("expect-screen LayoutStudioCollageScreenController");
                script.Add("wait 0.6");
            }
            script.Add($"screenshot {_shots}/collage-{type}.png");
            script.Add($"click LayoutStudioCollageScreenController{type}/SaveButton");
            script.Add("wait 3");
            script.Add($"click LayoutStudioCollageScreenController{type}/BackButton");
            script.Add("expect-screen LayoutStudioStartScreenController");
            script.Add("wait 0.6");
        }
        var (code, output) = Run(faces, string.Join("\n", script));
        Assert.True(code == 0, output);

        // A restart: the library lists all four.
        var (code2, output2) = Run(faces, "expect-screen HomeScreenController\nclick ProjectLibraryButton\nexpect-screen ProjectSelectScreenController\nwait 1\n" +
            $"expect-text CollageLabel/Text \"My Collages  (4)\"\nscreenshot {_shots}/library-after-restart.png");
        Assert.True(code2 == 0, output2);

        Seed(() =>
        {
            var all = Collages.GetAll();
            Assert.Equal(4, all.Count);
            Assert.Equal(new[] { CollageTypes.ONE, CollageTypes.TWO, CollageTypes.THREE, CollageTypes.FOUR }, all.Select(c => c.Type));
            foreach (var c in all)
            {
                int cells = (int)c.Type + 1;
                Assert.Equal(cells, c.NumTextures);
                using var render = Texture2D.Load(Path.Combine(_run.Data, c.Name + Collages.ThumbSuffix))!;
                var rects = CollageLayout.CellRects(c.Type, render.Width, render.Height);
                for (int i = 0; i < cells; i++)
                {
                    using var thumb = Texture2D.Load(Path.Combine(_run.Data, LibraryData.NameOf(3 - i) + Projects.ThumbSuffix))!;
                    var r = rects[i];
                    AssertClose(thumb.GetPixel(thumb.Width / 2, thumb.Height / 2), render.GetPixel((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2)), $"{c.Type} cell {i}");
                }
            }
        });
    }
}
