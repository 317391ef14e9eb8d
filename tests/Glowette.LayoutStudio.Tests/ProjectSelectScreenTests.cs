/*
 * Drives the library screen inside the app, from the list of saved documents to opening, folding,
 * scrolling and leaving. A test saves its documents through LibraryData first, then starts the app
 * and opens the library, because the sections are built from what the stores hold. Building,
 * transitions and the reading of pictures take several frames, so the tests let frames pass with
 * Until, Frames or scripted waits before they look at the result. LibraryApp also collects events,
 * alerts and errors for the assertions.
 */
using System.Text.Json.Nodes;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Engine.Pages;

namespace Glowette.LayoutStudio.Tests;

/// <summary>
/// The test framework makes a new instance for each test, so each one gets an app of its own,
/// disposed afterwards.
/// </summary>
public class ProjectSelectScreenTests : IDisposable
{
    private readonly LibraryApp _app = new();

    public void Dispose() => _app.Dispose();

    private static void AssertAngle(float expected, float actual)
    {
        // Brings the difference into the range from -180 up to 180, so that equal directions
        // compare as equal. For 359.995 against 0: 359.995 + 540 = 899.995, modulo 360 is 179.995,
        // minus 180 is -0.005. Adding 540 rather than 180 keeps the value positive, since % keeps
        // the sign of a negative difference.
        float d = ((actual - expected) % 360 + 540) % 360 - 180;
        Assert.True(MathF.Abs(d) < 0.01f, $"turned {actual}°, expected {expected}°");
    }

    /// <summary>
    /// Folded rows remain in Rows but are inactive, so this counts what is shown while Rows.Count
    /// counts what is built.
    /// </summary>
    private static int ActiveRows(ProjectSelectScreenController.Section s) => s.Rows.Count(r => r.ActiveSelf);

    [Fact]
    public void AnEmptyLibraryOffersTheCameraAndTheCameraButtonOpensAResetPictureMode()
    {
        _app.Start().OpenLibrary();
        var lib = _app.Library;
        Assert.All(lib.Sections, s => Assert.False(s.Label.ActiveSelf));
        Assert.All(lib.Sections, s => Assert.Empty(s.Rows));
        Assert.True(lib.NoProjectsText.ActiveSelf);
        Assert.True(lib.CameraButton.ActiveSelf);

        LibraryApp.Script("click CameraButton");
        // One click must both reset the picture mode and show the camera, each exactly once.
        Assert.Equal(1, _app.PictureModeReset);
        Assert.Equal(1, _app.CameraShown);
        Assert.Contains(("Projects", "ButtonClick", "Take-Picture clicked"), _app.Events);
    }

    /// <summary>
    /// The cases cover a lone tile, a long odd list, the three kinds together, and an empty
    /// projects section above a filled one.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(25, 0, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(0, 3, 0)]
    public void SectionsListTheirDocumentsNewestFirstInRowsOfTwo(int projects, int magazines, int collages)
    {
        // The number runs on across the kinds, so names never repeat and each section owns a
        // consecutive range. With 3, 2 and 1 documents, projects are 0 to 2, magazines 3 and 4,
        // and the collage is 5.
        int n = 0;
        for (int i = 0; i < projects; i++) LibraryData.SaveProject(n++, 54, 96);
        for (int i = 0; i < magazines; i++) LibraryData.SaveMagazine(n++, 54, 96);
        for (int i = 0; i < collages; i++) LibraryData.SaveCollage(n++, 54, 96);
        _app.Start().OpenLibrary();
        var lib = _app.Library;

        int at = 0;
        foreach (var (section, count) in new[] { (lib.ProjectsSection, projects), (lib.MagazinesSection, magazines), (lib.CollagesSection, collages) })
        {
            Assert.Equal(count > 0, section.Label.ActiveSelf);
            // Integer division rounds up to whole rows: 25 documents give 13 rows, 3 give 2, and 0
            // gives none.
            Assert.Equal((count + 1) / 2, section.Rows.Count);
            Assert.Equal(count, section.Tiles.Count);
            // The document stored last first.
            var names = section.Tiles.Select(t => t.DocumentName).ToList();
            // For two magazines after three projects, at is 3 and count is 2, so the expected
            // names are those of 4 and then 3.
            Assert.Equal(Enumerable.Range(at, count).Reverse().Select(LibraryData.NameOf), names);
            at += count;
            // A lone last tile keeps its half of the row beside an invisible filler.
            if (count % 2 == 1)
            {
                // The filler is a child of the row but is not among section.Tiles, whose count was
                // compared with the number of documents above.
                var last = section.Rows[^1].ChildElements.ToList();
                Assert.Equal(2, last.Count);
                Assert.EndsWith(": invisible", last[1].Name);
                Assert.False(last[1].GetComponent<ContentItemController>()!.Enabled);
            }
            // Collapsed: only the first row shows; the head comes right before its rows.
            Assert.Equal(count > 0 ? 1 : 0, ActiveRows(section));
            if (count > 0) Assert.Equal(section.Label.SiblingIndex + 1, section.Rows[0].SiblingIndex);
        }
        Assert.Equal(projects + magazines + collages == 0, lib.NoProjectsText.ActiveSelf);
        Assert.False(lib.CameraButton.ActiveSelf);
        Assert.Empty(_app.Errors);
    }

    [Fact]
    public void FoldingShowsEveryRowAndStaysWhileADocumentIsOpenButNotAfterLeaving()
    {
        // Seven projects make four rows, the last with a single tile, so one active row and four
        // cannot be mistaken for each other.
        for (int i = 0; i < 7; i++) LibraryData.SaveProject(i, 54, 96);
        _app.Start().OpenLibrary();
        var s = _app.Library.ProjectsSection;
        // The arrow stands at 180 degrees while the section is collapsed and at 0 while it is
        // folded out.
        AssertAngle(180, s.Foldout.FoldoutImage.RotationDegrees);

        LibraryApp.Script("click ProjectLabel");
        Assert.True(s.FoldedOut);
        Assert.Equal(4, ActiveRows(s));
        AssertAngle(0, s.Foldout.FoldoutImage.RotationDegrees);
        Assert.All(s.Tiles, t => Assert.True(t.FoldedOut));

        // Back from a document: rebuilt, still folded out.
        _app.OpenProject(0);
        LibraryApp.Script("click ViewProjectScreenController/BackButton\nexpect-screen ProjectSelectScreenController\nwait 0.5");
        // The tiles are made again over several frames after coming back, so counting earlier
        // could catch a half-built list.
        LibraryApp.Until(() => !_app.Library.IsBuilding, "the rebuild");
        // Four active rows show that the fold outlived the rebuild, and seven tiles show that the
        // new ones replaced the old instead of joining them.
        Assert.Equal(4, ActiveRows(s));
        Assert.Equal(7, s.Tiles.Count);

        LibraryApp.Script("click ProjectLabel");
        Assert.Equal(1, ActiveRows(s));
        AssertAngle(180, s.Foldout.FoldoutImage.RotationDegrees);
        // Folds the section out again, so that finding it collapsed below can only be the effect
        // of leaving.
        LibraryApp.Script("click ProjectLabel");

        // Left with back and opened again: collapsed.
        LibraryApp.Script("click ProjectSelectScreenController/BackButton\nexpect-screen HomeScreenController\nwait 0.5");
        _app.OpenLibrary();
        Assert.False(s.FoldedOut);
        Assert.Equal(1, ActiveRows(s));
        AssertAngle(180, s.Foldout.FoldoutImage.RotationDegrees);
    }

    [Fact]
    public void AShowThatCutsTheHideShortListsEachDocumentOnce()
    {
        for (int i = 0; i < 5; i++) LibraryData.SaveProject(i, 54, 96);
        _app.Start().OpenLibrary();
        // Back starts the slide away; the library is asked for again before the slide ends.
        Message.BroadCast(new BackButtonClickedMessage());
        LibraryApp.Frames(3);
        Message.BroadCast(new ShowProjectLibraryScreenMessage());
        // Building and sliding in can end in different frames, so both have to be over.
        LibraryApp.Until(() => !_app.Library.IsBuilding && !_app.Library.IsTransitioning, "the second show");
        // Leaves time for anything the interrupted hide still had pending, which could add or
        // remove rows after the show seems complete.
        LibraryApp.Frames(30);
        Assert.Equal(5, _app.Library.ProjectsSection.Tiles.Count);
        Assert.Equal(3, _app.Library.ProjectsSection.Rows.Count);
        // Counts the rows in the content element too, because rows left over from the first build
        // could stay there without being listed in Rows.
        Assert.Equal(3, _app.Library.Content.ChildElements.Count(e => e.Name.StartsWith("Project row", StringComparison.Ordinal)));
    }

    [Fact]
    public void ManyDocumentsAreBuiltOverSeveralFramesWithTheFirstRowShownAtOnce()
    {
        // Four projects are saved through the store and the other 296 are copies of them under
        // names of their own.
        LibraryData.Make(300, 0, 0, 54, 96, distinct: 4);
        ProjectSelectScreenController.BuildMillisecondsPerFrame = 0; // ten per frame, whatever the machine
        try
        {
            _app.Start();
            LibraryApp.Script("click ProjectLibraryButton");
            var s = _app.Library.ProjectsSection;
            // No frames are run between the script and these checks, so they see the list while it
            // is still being built.
            Assert.True(_app.Library.IsBuilding);
            Assert.InRange(s.Tiles.Count, 1, 10 * 60);
            Assert.True(s.Rows[0].ActiveSelf);
            LibraryApp.Until(() => !_app.Library.IsBuilding, "the sections");
            Assert.Equal(300, s.Tiles.Count);
        }
        finally
        {
            // The setting is static and would otherwise carry over into the tests that follow, so
            // it is put back even when an assertion fails.
            ProjectSelectScreenController.BuildMillisecondsPerFrame = 4;
        }
    }

    // A wrong count still opens in its layout's editor (missing cells said there); an unknown layout cannot open.
    public static TheoryData<string, string, bool> BadCollages() => new()
    {
        { "NumTextures", "99", true },
        { "NumTextures", "-3", true },
        { "Type", "17", false },
        { "Type", "-1", false },
    };

    [Theory]
    [MemberData(nameof(BadCollages))]
    public void ACollageWithUntrustworthyValuesNeitherCrashesNorLocksTheLibrary(string member, string value, bool opens)
    {
        LibraryData.SaveProject(0, 54, 96);
        LibraryData.SaveCollage(1, 54, 96, CollageTypes.TWO);
        // The value is changed in the stored JSON after the save and before the app starts, so the
        // app meets it as it would a damaged file.
        string path = Path.Combine(DataFolder.Path, Collages.FileName);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        root["Collages"]![0]![member] = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(path, root.ToJsonString());

        _app.Start().OpenLibrary();
        var collage = Assert.Single(_app.Library.CollagesSection.Tiles);
        _app.Tap(collage);
        // Taken from the tile before the outcome is known, because both branches below inspect the
        // textures of this same collage.
        var c = ((CollageContentItemController)collage).Collage;
        if (opens)
        {
            LibraryApp.Until(() => _app.Top == nameof(LayoutStudioCollageScreenController) && !_app.App.TopScreen!.IsTransitioning, "the collage editor");
            // The number of textures is bounded by the layout's cells and not by the stored count,
            // so neither 99 nor -3 may reach the size of the array.
            Assert.InRange(c.Textures.Length, 0, ProjectSelectScreenController.Cells(c.Type));
            var editor = (LayoutStudioCollageScreenController)_app.App.TopScreen!;
            // Every texture that was read must sit in a cell, and the cells left empty must say
            // that their picture is missing.
            Assert.Equal(c.Textures.Length, editor.Cells.Count(cell => cell.Texture != null));
            Assert.All(editor.Cells.Where(cell => cell.Texture == null), cell => Assert.True(cell.IsMissing));
            Assert.DoesNotContain(_app.Errors, e => e.Contains("exception", StringComparison.OrdinalIgnoreCase));
            LibraryApp.Script("key Escape\nexpect-screen ProjectSelectScreenController\nwait 0.6");
            Assert.False(CollageManager.CollageLoaded);
            // Opening a project afterwards shows that the library still accepts taps once the
            // editor has been left.
            _app.OpenProject(0);
            return;
        }
        LibraryApp.Until(() => _app.Alerts.Count > 0, "the library to say it cannot open it");
        Assert.Equal(ProjectSelectScreenController.CannotOpenText, _app.Alerts[^1].DialogText);
        // The loading flag has to be cleared on failure as well, or the library would go on
        // treating an item as being opened.
        Assert.False(_app.Library.IsLoadingItem);
        Assert.False(CollageManager.CollageLoaded);
        // Cells is asked with the unknown type too, so it must return a bound of 0 or more there
        // instead of throwing.
        Assert.InRange(c.Textures.Length, 0, ProjectSelectScreenController.Cells(c.Type));
        Assert.DoesNotContain(_app.Errors, e => e.Contains("exception", StringComparison.OrdinalIgnoreCase));

        // Still usable: another document opens.
        LibraryApp.Script("click SingleCenteredButton\nwait 0.4");
        _app.OpenProject(0);
    }

    [Fact]
    public void TwoQuickTapsOpenOnlyTheFirstDocument()
    {
        LibraryData.SaveProject(0, 54, 96);
        LibraryData.SaveProject(1, 54, 96);
        _app.Start().OpenLibrary();
        var first = _app.ProjectTile(0);
        var second = _app.ProjectTile(1);
        // The handlers are called directly, with no frame between them, so the second tap arrives
        // while the first project is still being opened.
        _app.Library.OnProjectItemClicked(first);
        _app.Library.OnProjectItemClicked(second);
        LibraryApp.Until(() => ProjectManager.ProjectLoaded, "the project");
        Assert.Equal(first.Project.Name, ProjectManager.Project!.Name);
        // A second opening that was merely delayed would replace the project within these frames.
        LibraryApp.Frames(60);
        Assert.Same(first.Project, ProjectManager.Project);
    }

    /// <summary>
    /// A project has a photo and a composite, and a third picture when it was saved with a green
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void OpeningAProjectReadsItsPicturesOneAfterAnother(bool greenScreen, int pictures)
    {
        LibraryData.SaveProject(0, 54, 96, greenScreen: greenScreen);
        _app.Start().OpenLibrary();
        _app.OpenProject(0);
        var p = ProjectManager.Project!;
        Assert.NotNull(p.PhotoTexture);
        Assert.NotNull(p.CompositeTexture);
        Assert.Equal(greenScreen, p.GreenscreenTexture != null);
        Assert.Equal(pictures, new[] { p.PhotoTexture, p.CompositeTexture, p.GreenscreenTexture }.Count(t => t != null));
        // The project's thumbnail is its own copy: the tile keeps its own.
        Assert.NotNull(p.ThumbNailTexture);
        Assert.Contains(("Projects", "ButtonClick", "Project selected"), _app.Events);
    }

    [Fact]
    public void LeavingWhileAProjectsPicturesAreReadDropsThemAndOpensNothing()
    {
        // These pictures have a hundred times the pixels of the 54 by 96 ones used elsewhere,
        // which gives Escape a better chance to arrive while they are being read.
        LibraryData.SaveProject(0, 540, 960, greenScreen: true);
        _app.Start().OpenLibrary();
        // Kept from before leaving, so that the textures of this very object can be checked once
        // the library is gone.
        var p = _app.ProjectTile(0).Project;
        _app.Library.OnProjectItemClicked(_app.ProjectTile(0));
        LibraryApp.Key(Raylib_cs.KeyboardKey.Escape);
        // Covers both the slide back home and any read that finishes late and would still hand its
        // picture to the project.
        LibraryApp.Frames(90);
        Assert.Equal("HomeScreenController", _app.Top);
        Assert.False(ProjectManager.ProjectLoaded);
        Assert.Null(p.PhotoTexture);
        Assert.Null(p.CompositeTexture);
        Assert.Null(p.GreenscreenTexture);
    }
}

/// <summary>
/// Kept to the scrolling of the list, on an app of its own like the tests above.
/// </summary>
public class LibraryScrollingTests : IDisposable
{
    private readonly LibraryApp _app = new();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheWheelAndADragScrollTheList()
    {
        for (int i = 0; i < 10; i++) LibraryData.SaveProject(i, 54, 96);
        _app.Start().OpenLibrary();
        // Ten projects fill five rows, but a collapsed section shows one, so it is folded out to
        // give the list something to scroll.
        LibraryApp.Script("click ProjectLabel\nwait 0.3");
        var scroll = _app.Library.ScrollRect;
        Assert.Equal(0, scroll.ContentPosition.Y);

        LibraryApp.Script("wheel 540 1000 -3\nwait 0.2");
        float afterWheel = scroll.ContentPosition.Y;
        // The content moves towards negative Y as the list goes down. Three notches must move it
        // by at least three wheel steps, less 1 for rounding.
        Assert.True(afterWheel <= -3 * scroll.WheelStep + 1, $"the wheel moved the list to {afterWheel}");

        LibraryApp.Script("drag 540 1500 540 700 0.3\nwait 1");
        // The pointer travels 800 upwards, and the list has to follow by more than half of that
        // beyond where the wheel left it.
        Assert.True(scroll.ContentPosition.Y < afterWheel - 400, $"the drag moved the list to {scroll.ContentPosition.Y}");
        // A drag over the tiles opens nothing.
        Assert.Equal("ProjectSelectScreenController", _app.Top);
        Assert.False(_app.Library.IsLoadingItem);
    }
}
