/*
 * Follows collages from an empty editor through filling, saving, reopening, leaving and deleting,
 * and compares the files in the data folder with what the editor shows. Start must come first, as
 * it writes the projects before the app reads them; then Open brings up a layout, Fill goes
 * through the picker for one cell, and Save waits for the result. These helpers block by running
 * frames until the screen has settled. The scene, the data folder, CollageManager and the message
 * bus are shared static state, so a test sees whatever its earlier steps left there.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;

namespace Glowette.LayoutStudio.Tests;

/// <summary>The collage editors driven headless through their own buttons, the picker and the library.</summary>
public class CollageEditorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own app
    /// and disposes of it afterwards.
    /// </summary>
    private readonly LibraryApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The scene holds one controller per layout; Single throws if a layout has none or two.
    /// </summary>
    private static LayoutStudioCollageScreenController Editor(CollageTypes type) =>
        Scene.FindComponents<LayoutStudioCollageScreenController>().Single(c => c.CollageType == type);

    /// <summary>
    /// Builds the scene name that prefixes script paths, for example
    /// LayoutStudioCollageScreenControllerTWO. The prefix is needed because the editors use the
    /// same names for their cells and buttons.
    /// </summary>
    private static string Root(CollageTypes type) => nameof(LayoutStudioCollageScreenController) + type;

    /// <summary>
    /// Waits for the name and for the end of the transition, so the next click meets a screen at
    /// rest. The editors share one screen name, so this cannot tell one layout from another.
    /// </summary>
    private void Settle(string screen) =>
        LibraryApp.Until(() => _app.Top == screen && !_app.App.TopScreen!.IsTransitioning, screen);

    /// <summary>Saves <paramref name="n"/> projects and starts the app on them.</summary>
    private void Start(int n = 4)
    {
        for (int i = 0; i < n; i++) LibraryData.SaveProject(i);
        _app.Start();
    }

    private LayoutStudioCollageScreenController Open(CollageTypes type)
    {
        Message.BroadCast(new ShowLayoutStudioCollageScreenMessage(type));
        Settle(nameof(LayoutStudioCollageScreenController));
        // Settle only proves that some collage editor is on top; this proves it is the one for the
        // requested layout.
        Assert.Same(Editor(type), _app.App.TopScreen);
        return Editor(type);
    }

    /// <summary>Taps cell <paramref name="cell"/>, picks the project at <paramref name="tile"/> in the picker and waits for the editor.</summary>
    private void Fill(CollageTypes type, int cell, int tile)
    {
        LibraryApp.Script($"click {Root(type)}/Cell{cell}");
        Settle(nameof(LayoutStudioProjectSelectScreenController));
        var picker = Scene.FindComponent<LayoutStudioProjectSelectScreenController>()!;
        // The order of the conditions matters: the tile is indexed only once the picker has
        // finished building its list.
        LibraryApp.Until(() => !picker.IsBuilding && picker.Tiles[tile].HasArrived, "the tile");
        _app.Tap(picker.Tiles[tile]);
        Settle(nameof(LayoutStudioCollageScreenController));
        LibraryApp.Frames(20);
    }

    private void Save(CollageTypes type)
    {
        LibraryApp.Script($"click {Root(type)}/SaveButton");
        // IsSaving also drops after a failed save, so this returns in both cases and the caller
        // must check the outcome.
        LibraryApp.Until(() => !Editor(type).IsSaving, "the save");
        LibraryApp.Script("wait 0.5");
    }

    /// <summary>
    /// The caller owns the texture and has to dispose of it.
    /// </summary>
    private static Texture2D Load(string name, string suffix) => Texture2D.Load(Path.Combine(DataFolder.Path, name + suffix))!;

    private static void AssertClose((byte r, byte g, byte b, byte a) expected, (byte r, byte g, byte b, byte a) actual, string where)
    {
        // Takes the largest difference among red, green and blue; alpha appears in the message but
        // is not compared. For (200,100,50) against (210,90,66) the differences are 10, 10 and 16,
        // which just passes.
        int d = Math.Max(Math.Abs(expected.r - actual.r), Math.Max(Math.Abs(expected.g - actual.g), Math.Abs(expected.b - actual.b)));
        Assert.True(d <= 16, $"{where}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(CollageTypes.ONE)]
    [InlineData(CollageTypes.TWO)]
    [InlineData(CollageTypes.THREE)]
    [InlineData(CollageTypes.FOUR)]
    public void EachLayoutIsFilledFromThePickerAndSavedWithItsCellPicturesAndRender(CollageTypes type)
    {
        Start();
        var editor = Open(type);
        int cells = CollageLayout.Cells(type);
        Assert.Equal(cells, editor.Cells.Count);
        // The other layouts' controllers exist in the scene as well, but must not be on the screen
        // stack.
        Assert.All(Scene.FindComponents<LayoutStudioCollageScreenController>().Where(e => e != editor), e => Assert.False(e.OnStack));

        // Tile i is project 3 - i (newest first).
        for (int i = 0; i < cells; i++)
        {
            // Checked before each fill, so Save has to stay hidden while even one cell is empty.
            Assert.False(editor.SaveShown);
            // Cell i takes tile i, so with four projects cell 0 shows project 3 and cell 3 shows
            // project 0.
            Fill(type, i, i);
        }
        Assert.True(editor.SaveShown);
        // Trash appears only once the collage is stored, which is why it is false here and true
        // after the save.
        Assert.False(editor.TrashShown);
        Assert.True(editor.SomethingChanged);

        Save(type);
        var stored = Assert.Single(Collages.GetAll());
        Assert.Equal(type, stored.Type);
        Assert.Equal(cells, stored.NumTextures);
        Assert.True(editor.TrashShown);
        Assert.False(editor.SomethingChanged);

        // Cell pictures are the projects' thumbnails; the collage's picture shows each at its cell.
        using var render = Load(stored.Name, Collages.ThumbSuffix);
        // With the variable set to a folder, the render is also written there as a PNG to look at;
        // otherwise this step does nothing.
        if (Environment.GetEnvironmentVariable("GLOWETTE_SHOTS") is { Length: > 0 } shots)
            File.WriteAllBytes(Path.Combine(shots, $"saved-{type}.png"), render.EncodeToPng());
        // The rectangles are computed for the render's own size, so the sample points below are in
        // its pixels.
        var rects = CollageLayout.CellRects(type, render.Width, render.Height);
        for (int i = 0; i < cells; i++)
        {
            string project = LibraryData.NameOf(3 - i);
            using var thumb = Load(project, Projects.ThumbSuffix);
            using var cell = Load(stored.Name, Collages.CellSuffix(i));
            Assert.Equal((thumb.Width, thumb.Height), (cell.Width, cell.Height));
            var c = rects[i];
            // No cell was moved or zoomed, so the middle of the thumbnail must land in the middle
            // of its cell.
            AssertClose(thumb.GetPixel(thumb.Width / 2, thumb.Height / 2), render.GetPixel((int)(c.X + c.Width / 2), (int)(c.Y + c.Height / 2)), $"cell {i} centre");
        }
        // Back without changes goes one page back.
        LibraryApp.Script($"click {Root(type)}/BackButton");
        Settle("HomeScreenController");
        // An alert here would mean the editor still counted the saved collage as changed.
        Assert.Empty(_app.Alerts);
        Assert.False(CollageManager.CollageLoaded);
        Assert.Empty(_app.Errors);
    }

    [Fact]
    public void ASecondCollageInTheSameVisitLeavesTheFirstAloneAndBothAreListed()
    {
        Start();
        Open(CollageTypes.TWO);
        Fill(CollageTypes.TWO, 0, 0);
        Fill(CollageTypes.TWO, 1, 1);
        Save(CollageTypes.TWO);
        var first = Assert.Single(Collages.GetAll());
        // Read before any other collage is saved, to be compared byte for byte at the end.
        var firstFile = File.ReadAllBytes(Path.Combine(DataFolder.Path, first.Name + Collages.ThumbSuffix));
        LibraryApp.Script($"click {Root(CollageTypes.TWO)}/BackButton");
        Settle("HomeScreenController");

        // The same layout again, then another one: each a new collage.
        foreach (var type in new[] { CollageTypes.TWO, CollageTypes.FOUR })
        {
            var editor = Open(type);
            // The controller is reused between visits, so pictures left from the first collage
            // would show up here.
            Assert.All(editor.Cells, c => Assert.Null(c.Texture));
            // Tiles are taken from the other end: the second TWO collage gets tiles 3 and 2 where
            // the first had 0 and 1. Writing over the first collage would therefore change its
            // picture.
            for (int i = 0; i < editor.Cells.Count; i++) Fill(type, i, 3 - i);
            Save(type);
            LibraryApp.Script($"click {Root(type)}/BackButton");
            Settle("HomeScreenController");
        }
        var all = Collages.GetAll();
        Assert.Equal(3, all.Count);
        Assert.Equal(3, all.Select(c => c.Name).Distinct().Count());
        var again = all.Single(c => c.Name == first.Name);
        Assert.Equal((CollageTypes.TWO, 2), (again.Type, again.NumTextures));
        Assert.Equal(firstFile, File.ReadAllBytes(Path.Combine(DataFolder.Path, first.Name + Collages.ThumbSuffix)));
        // The list keeps the order of saving: TWO, TWO, FOUR.
        Assert.Equal(new[] { 2, 2, 4 }, all.Select(c => c.NumTextures));

        // After a restart the library can only show what was written to disk.
        _app.Restart().OpenLibrary();
        Assert.Equal(3, _app.Library.CollagesSection.Count);
        // The library lists the newest first, the reverse of the stored order.
        Assert.Equal(all.Select(c => c.Name).Reverse(), _app.Library.CollagesSection.Tiles.Select(t => t.DocumentName));
    }

    [Fact]
    public void LeavingWithUnsavedChangesAsksFirstAndTheButtonSaysExit()
    {
        Start();
        Open(CollageTypes.THREE);
        // Only the middle cell of three is filled, so the collage counts as changed although it
        // cannot be saved yet.
        Fill(CollageTypes.THREE, 1, 0);
        // The flag survived the picker.
        Assert.True(Editor(CollageTypes.THREE).SomethingChanged);

        // The button and the Escape key must lead to the same question, and Cancel must leave the
        // editor open for the next round.
        foreach (var how in new[] { $"click {Root(CollageTypes.THREE)}/BackButton", "key Escape" })
        {
            LibraryApp.Script(how + "\nwait 0.4");
            // Alerts accumulate over the test, so the last one belongs to this attempt.
            var alert = _app.Alerts[^1];
            Assert.Equal(LayoutStudioCollageScreenController.UnsavedQuestion, alert.DialogText);
            Assert.Equal(("Exit", "Cancel"), (alert.ConfirmButtonText, alert.CancelButtonText));
            LibraryApp.Script("click CancelButton\nwait 0.4");
            Assert.Equal(nameof(LayoutStudioCollageScreenController), _app.Top);
        }
        LibraryApp.Script($"click {Root(CollageTypes.THREE)}/BackButton\nwait 0.4");
        _app.Confirm();
        Settle("HomeScreenController");
        Assert.Empty(Collages.GetAll());
        // Exit also has to empty the cells, since the same controller serves the next visit.
        Assert.All(Editor(CollageTypes.THREE).Cells, c => Assert.Null(c.Texture));
    }

    [Fact]
    public void AFailedSaveSaysSoAndKeepsTheChanges()
    {
        Start();
        Open(CollageTypes.ONE);
        Fill(CollageTypes.ONE, 0, 0);
        // The list cannot be written where a folder stands in its place.
        Directory.CreateDirectory(Path.Combine(DataFolder.Path, Collages.FileName));
        var results = new List<HideSavedLoadedDialogMessage>();
        void OnHide(HideSavedLoadedDialogMessage m) => results.Add(m);
        Message.AddListener<HideSavedLoadedDialogMessage>(OnHide);
        // The listener sits on a static bus and would outlive this test, so it is removed even
        // when Save throws.
        try { Save(CollageTypes.ONE); }
        finally { Message.RemoveListener<HideSavedLoadedDialogMessage>(OnHide); }

        var result = Assert.Single(results);
        Assert.Equal(SavingLoadingDialogResults.ERROR, result.Result);
        Assert.Equal(LayoutStudioCollageScreenController.SaveFailedText, result.Reason);
        var editor = Editor(CollageTypes.ONE);
        // Nothing was stored, so the collage still counts as changed, none is loaded and there is
        // nothing to delete.
        Assert.True(editor.SomethingChanged);
        Assert.False(CollageManager.CollageLoaded);
        Assert.False(editor.TrashShown);
        // Still usable: the save button answers again.
        Assert.True(editor.SaveButton.Interactable);
    }

    [Fact]
    public void ALibraryCollageOpensWithItsCellsAndViewsAndCanBeDeleted()
    {
        Start();
        var editor = Open(CollageTypes.FOUR);
        for (int i = 0; i < 4; i++) Fill(CollageTypes.FOUR, i, i);
        // Move and zoom the first photo: the wheel over it, then a drag.
        var c0 = editor.Cells[0].Button.Center;
        var before = editor.Cells[0].Image.UvRect;
        // Coordinates are rounded to whole numbers for the script. The drag goes 120 across and 60
        // down from the cell's centre.
        LibraryApp.Script($"wheel {c0.X:0} {c0.Y:0} 3\ndrag {c0.X:0} {c0.Y:0} {c0.X + 120:0} {c0.Y + 60:0}\nwait 0.3");
        Assert.Equal(nameof(LayoutStudioCollageScreenController), _app.Top);   // a drag is no tap
        var moved = editor.Cells[0].Image.UvRect;
        // The UV rectangle is the part of the picture on show, so zooming in narrows it; below 0.8
        // of the old width means a zoom of more than 1.25 times.
        Assert.True(moved.Width < before.Width * 0.8f, $"zoomed: {before} -> {moved}");
        Save(CollageTypes.FOUR);
        var name = Assert.Single(Collages.GetAll()).Name;
        var view = editor.Cells[0].View;
        LibraryApp.Script($"click {Root(CollageTypes.FOUR)}/BackButton");
        Settle("HomeScreenController");
        // Deleted while the collage is closed, so that reopening it finds three cell pictures out
        // of four.
        File.Delete(Path.Combine(DataFolder.Path, name + Collages.CellSuffix(3)));

        _app.OpenLibrary();
        var tile = Assert.Single(_app.Library.CollagesSection.Tiles);
        _app.Tap(tile);
        Settle(nameof(LayoutStudioCollageScreenController));
        LibraryApp.Frames(20);
        Assert.Same(editor, _app.App.TopScreen);
        Assert.All(editor.Cells.Take(3), c => Assert.NotNull(c.Texture));
        // Zoom and position must come back from storage, and the rectangle shown must equal the
        // one seen before saving.
        Assert.Equal((view.Zoom, view.X, view.Y), (editor.Cells[0].View.Zoom, editor.Cells[0].View.X, editor.Cells[0].View.Y));
        Assert.Equal(moved, editor.Cells[0].Image.UvRect);
        // The missing photo is said in words and the collage cannot be saved until it is replaced.
        Assert.True(editor.Cells[3].IsMissing);
        Assert.True(editor.Cells[3].Missing.ActiveInHierarchy);
        Assert.False(editor.SaveShown);
        // Trash depends on the collage being stored, not on its cells being complete, so it is
        // offered while Save is hidden.
        Assert.True(editor.TrashShown);

        LibraryApp.Script($"click {Root(CollageTypes.FOUR)}/TrashButton\nwait 0.4");
        Assert.Equal(LayoutStudioCollageScreenController.DeleteQuestion, _app.Alerts[^1].DialogText);
        LibraryApp.Script("click CancelButton\nwait 0.4");
        Assert.Single(Collages.GetAll());
        // The Delete key asks the same.
        LibraryApp.Script("key DELETE\nwait 0.4");
        // One question came from the button and one from the key.
        Assert.Equal(2, _app.Alerts.Count(a => a.DialogText == LayoutStudioCollageScreenController.DeleteQuestion));
        _app.Confirm();
        // Deleting returns to the library, from which the collage was opened.
        Settle(nameof(ProjectSelectScreenController));
        Assert.Empty(Collages.GetAll());
        Assert.False(File.Exists(Path.Combine(DataFolder.Path, name + Collages.ThumbSuffix)));
        Assert.All(editor.Cells, c => Assert.Null(c.Texture));
    }

    [Fact]
    public void TheEditorIsNeverPushedTwice()
    {
        // One project is enough, as nothing is picked in this test.
        Start(1);
        Open(CollageTypes.TWO);
        int depth = _app.App.ScreenStack.Count;
        Message.BroadCast(new ShowLayoutStudioCollageScreenMessage(CollageTypes.TWO));
        LibraryApp.Script("wait 0.5");
        Assert.Equal(depth, _app.App.ScreenStack.Count);
        // A double tap on a cell asks for one picker.
        var c = Editor(CollageTypes.TWO).Cells[0].Button.Center;
        // Both clicks are sent with no wait between them; a second picker would make the depth
        // grow by two.
        LibraryApp.Script($"click-at {c.X:0} {c.Y:0}\nclick-at {c.X:0} {c.Y:0}\nwait 0.6");
        Assert.Equal(depth + 1, _app.App.ScreenStack.Count);
    }
}
