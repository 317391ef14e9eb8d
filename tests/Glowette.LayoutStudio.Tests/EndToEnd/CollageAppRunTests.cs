/*
 * Checks collages end to end. Each test seeds documents into the run's data folder, builds one
 * automation script as a list of lines, plays it through Run, then reads the stored collages and
 * picture files back. Seeding has to come before the run, because the script clicks on tiles that
 * exist only for saved documents. Seed also wraps the checks after the run, since the stores work
 * on whichever folder DataFolder points at. Screenshots go to _shots, and one of them is compared
 * with the picture the app saved.
 */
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
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the tests do not share this run,
    /// and Dispose ends it after each.
    /// </summary>
    private readonly AppRun _run = new();
    private readonly string _shots;

    public CollageAppRunTests()
    {
        // GLOWETTE_SHOTS names a folder in which to keep the screenshots. Unset or empty, it fails
        // the length pattern and they go under the run's work folder.
        _shots = Environment.GetEnvironmentVariable("GLOWETTE_SHOTS") is { Length: > 0 } keep ? keep : Path.Combine(_run.Work, "shots");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Indexed by layout number to form the start screen's button names: 2 gives
    /// CreateCollageButtonThree.
    /// </summary>
    private static readonly string[] Words = { "One", "Two", "Three", "Four" };

    /// <summary>Saves documents into the app's data folder through the stores, as the app would.</summary>
    private void Seed(Action save)
    {
        EngineHost.InitHeadless();
        // DataFolder is shared by the whole test process, so the earlier path is put back even
        // when the action throws. The checks after a run rely on this too: a failed assertion
        // inside must not leave later tests on this folder.
        string before = DataFolder.Path;
        DataFolder.Use(_run.Data);
        try { save(); }
        finally { DataFolder.Use(before); }
    }

    /// <summary>
    /// The callers treat exit code 0 as a script that passed in full, and use the output as the
    /// failure message.
    /// </summary>
    private (int Code, string Output) Run(string faces, string script) => _run.Run(Path.Combine(faces, "obama.jpg"), script);

    private static void AssertClose((byte r, byte g, byte b, byte a) expected, (byte r, byte g, byte b, byte a) actual, string where)
    {
        // The largest difference of the three colour channels counts and alpha is ignored. The
        // margin leaves room for JPEG loss and scaling: (100, 100, 100) against (110, 116, 95)
        // gives 16 and passes, while 117 in green would fail.
        int d = Math.Max(Math.Abs(expected.r - actual.r), Math.Max(Math.Abs(expected.g - actual.g), Math.Abs(expected.b - actual.b)));
        Assert.True(d <= 16, $"{where}: expected {expected}, got {actual}");
    }

    [SkippableFact]
    public void StoredCollagesOpenFromTheLibraryAndADeleteTakesEachAway()
    {
        // A non-null answer is the reason this machine cannot run the app; the test is then
        // reported as skipped, not failed.
        var why = AppRun.CannotRun(out var faces);
        Skip.If(why != null, why);
        Seed(() =>
        {
            LibraryData.SaveProject(0);
            LibraryData.SaveProject(1);
            // Numbers 10 to 13 get the types ONE to FOUR, so NameOf(10) is the ONE collage and
            // NameOf(11) the TWO collage used below.
            for (int i = 0; i < 4; i++) LibraryData.SaveCollage(10 + i, 540, 960, (CollageTypes)i);
        });
        // The second cell's photo of the TWO collage is gone.
        File.Delete(Path.Combine(_run.Data, LibraryData.NameOf(11) + Collages.CellSuffix(1)));
        // Newest first: FOUR, THREE, TWO, ONE; each but the last is deleted after its screenshot.
        var script = new List<string> { "expect-screen HomeScreenController", "click ProjectLibraryButton", "expect-screen ProjectSelectScreenController", "wait 1" };
        foreach (var type in new[] { "FOUR", "THREE", "TWO", "ONE" })
        {
            // Tile 0 is another collage on each pass, because the delete at the end of a pass
            // moves the next one up. The names in the loop must therefore stay in the order of the
            // tiles.
            script.Add("click \"Collage : 0\"");
            script.Add("expect-screen LayoutStudioCollageScreenController");
            script.Add("wait 1");
            // Cell1 counts from zero, so it is the second cell, whose file was deleted above.
            if (type == "TWO") script.Add($"wait-for LayoutStudioCollageScreenController{type}/Cell1/MissingPicture");
            if (type == "ONE")
            {
                // Zoomed about a point off the centre and moved, then saved: the file shows what the screen shows.
                script.Add("wheel 400 600 4");
                script.Add("drag 500 900 620 820");
                script.Add("wait 0.5");
                // Taken once the drag has settled and before the save, so it shows the very view
                // that the save should write.
                script.Add($"screenshot {_shots}/collage-ONE-moved.png");
                script.Add("key ctrl+S");
                // Gives the save time to write its files before the screen is left.
                script.Add("wait 3");
                script.Add($"click LayoutStudioCollageScreenController{type}/BackButton");
                script.Add("expect-screen ProjectSelectScreenController");
                // Leaves out the trash steps below, so this collage is the one still stored when
                // the checks after the run look for it.
                continue;
            }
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
            // The trash button only asks; the collage goes when ConfirmButton is clicked, and the
            // wait lets the question appear first.
            script.Add("wait 0.5");
            script.Add("click ConfirmButton");
            script.Add("expect-screen ProjectSelectScreenController");
            script.Add("wait 1");
        }
        script.Add($"screenshot {_shots}/library-one-collage-left.png");
        var (code, output) = Run(faces, string.Join("\n", script));
        Assert.True(code == 0, output);
        Seed(() =>
        {
            var left = Assert.Single(Collages.GetAll());
            Assert.Equal(CollageTypes.ONE, left.Type);
            // The wheel step zoomed in, so a stored zoom clearly above 1 shows that ctrl+S wrote
            // the changed view.
            Assert.True(left.Views[0].Zoom > 1.2f, "the zoom was stored");
        });
        AssertSavedAsShown(Path.Combine(_shots, "collage-ONE-moved.png"), Path.Combine(_run.Data, LibraryData.NameOf(10) + Collages.ThumbSuffix));
    }

    /// <summary>The screenshot's cell and the saved picture's cell agree at a grid of points.</summary>
    private void AssertSavedAsShown(string screenshot, string savedCopy)
    {
        using var shot = Texture2D.Load(screenshot)!;
        using var saved = Texture2D.Load(savedCopy)!;
        // The same cell is laid out twice, once at the size of the on-screen frame and once at the
        // size of the saved picture. Points are taken as fractions of the cell, so the two sizes
        // need not match.
        var screenCell = CollageLayout.CellRects(CollageTypes.ONE, CollageScreenView.Frame.Width, CollageScreenView.Frame.Height)[0];
        var savedCell = CollageLayout.CellRects(CollageTypes.ONE, saved.Width, saved.Height)[0];
        int close = 0, all = 0;
        // Nine steps each way, from 0.1 to about 0.9, give 81 points away from the cell's edges.
        // The 0.95 limit keeps the count at nine despite float rounding.
        for (float fy = 0.1f; fy < 0.95f; fy += 0.1f)
            for (float fx = 0.1f; fx < 0.95f; fx += 0.1f)
            {
                // The screen cell is relative to the frame, so the frame's corner is added here;
                // the saved picture has no such offset.
                var a = shot.GetPixel((int)(CollageScreenView.Frame.X + screenCell.X + fx * screenCell.Width), (int)(CollageScreenView.Frame.Y + screenCell.Y + fy * screenCell.Height));
                var b = saved.GetPixel((int)(savedCell.X + fx * savedCell.Width), (int)(savedCell.Y + fy * savedCell.Height));
                all++;
                if (Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))) <= 24) close++;
            }
        // With 81 points the limit is 72.9, so 73 must agree. The other 8 may fall on sharp edges,
        // where scaling alone changes the colour.
        Assert.True(close >= all * 0.9, $"{close} of {all} points agree between the screen and the saved picture");
    }

    [SkippableFact]
    public void EachLayoutIsMadeFromSavedProjectsAndAfterARestartAllAreListed()
    {
        var why = AppRun.CannotRun(out var faces);
        Skip.If(why != null, why);
        // The type is looked up by name, so the test compiles with or without it; GetType gives
        // null for a missing type.
        Skip.If(typeof(LayoutStudioCollageScreenController).Assembly.GetType("Glowette.LayoutStudio.LayoutStudioStartScreenController") == null,
            "the layout studio start screen (its collage buttons are the way in) is not built yet");
        Seed(() => { for (int i = 0; i < 4; i++) LibraryData.SaveProject(i); });

        // Through the view-project page's cover button to the start screen, then its collage buttons.
        var script = new List<string> { "expect-screen HomeScreenController", "click ProjectLibraryButton", "expect-screen ProjectSelectScreenController", "wait 1" };
        for (int t = 0; t < 4; t++)
        {
            string type = ((CollageTypes)t).ToString();
            // Only the first pass comes in through the library and a project. The back click that
            // ends each pass returns to the start screen, where the next one begins.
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
            // Layout t has t + 1 cells. For t = 2, Cell0 to Cell2 take tiles 0 to 2, which are
            // projects 3, 2 and 1.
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
        // The second run uses the same data folder, so the count of 4 it expects has to come from
        // what the first run saved.
        Assert.True(code2 == 0, output2);

        Seed(() =>
        {
            var all = Collages.GetAll();
            Assert.Equal(4, all.Count);
            // The store gives the collages in the order they were made, unlike the library's
            // tiles, which start with the newest.
            Assert.Equal(new[] { CollageTypes.ONE, CollageTypes.TWO, CollageTypes.THREE, CollageTypes.FOUR }, all.Select(c => c.Type));
            foreach (var c in all)
            {
                int cells = (int)c.Type + 1;
                Assert.Equal(cells, c.NumTextures);
                using var render = Texture2D.Load(Path.Combine(_run.Data, c.Name + Collages.ThumbSuffix))!;
                var rects = CollageLayout.CellRects(c.Type, render.Width, render.Height);
                for (int i = 0; i < cells; i++)
                {
                    // Cell i was given tile i, and tile 0 is the newest project, number 3, hence 3
                    // - i. Middles are compared because a centred photo keeps its middle in the
                    // cell's middle at any scale.
                    using var thumb = Texture2D.Load(Path.Combine(_run.Data, LibraryData.NameOf(3 - i) + Projects.ThumbSuffix))!;
                    var r = rects[i];
                    AssertClose(thumb.GetPixel(thumb.Width / 2, thumb.Height / 2), render.GetPixel((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2)), $"{c.Type} cell {i}");
                }
            }
        });
    }
}
