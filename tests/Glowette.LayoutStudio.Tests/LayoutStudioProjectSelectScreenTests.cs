/*
 * Tests the picker that hands a project's picture to whoever asked for it. Each test saves
 * projects, starts the app headless in the test process and calls Open, which broadcasts the
 * request with a callback that adds the answer to _got. The test then taps a tile or goes back,
 * and checks _got, the alerts and the screen on top.
 */
using Glowette.App.Messages;
using Glowette.App.Messages.LayoutStudio;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.LayoutStudio.Tests;

public class LayoutStudioProjectSelectScreenTests : IDisposable
{
    /// <summary>
    /// Its constructor already points DataFolder at a temporary folder, so projects can be saved
    /// before Start.
    /// </summary>
    private readonly LibraryApp _app = new();
    /// <summary>
    /// Holds the pictures handed back; the test disposes of them at its end.
    /// </summary>
    private readonly List<Texture2D> _got = new();

    public void Dispose()
    {
        foreach (var t in _got) t.Dispose();
        _app.Dispose();
    }

    private LayoutStudioProjectSelectScreenController Picker => Scene.FindComponent<LayoutStudioProjectSelectScreenController>()!;

    /// <summary>Asks for a picture from the home screen, the way an editor does, and waits for the tiles on screen.</summary>
    private LayoutStudioProjectSelectScreenController Open(LayoutStudioProjectSelectScreenType type)
    {
        Message.BroadCast(new ShowLayoutStudioProjectSelectScreenMessage(type, t => _got.Add(t)));
        var picker = Picker;
        // Tiles can be tapped reliably only once the screen has stopped moving and its rows are
        // built.
        LibraryApp.Until(() => _app.Top == nameof(LayoutStudioProjectSelectScreenController) && !picker.IsTransitioning && !picker.IsBuilding, "the picker");
        LibraryApp.Until(() => picker.Tiles.Take(4).All(t => t.HasArrived), "the first thumbnails");
        return picker;
    }

    [Theory]
    [InlineData(LayoutStudioProjectSelectScreenType.COLLAGE, "_thumb.jpg", " Thumb")]
    [InlineData(LayoutStudioProjectSelectScreenType.MAGAZINE, "_composite.jpg", "")]
    public void ATapHandsBackThePictureOfTheTypeAskedForAndGoesBack(LayoutStudioProjectSelectScreenType type, string suffix, string nameEnd)
    {
        for (int i = 0; i < 3; i++) LibraryData.SaveProject(i);
        _app.Start();
        var picker = Open(type);

        // Newest first, two a row, the lone third beside an invisible filler.
        Assert.Equal(new[] { LibraryData.NameOf(2), LibraryData.NameOf(1), LibraryData.NameOf(0) }, picker.Tiles.Select(t => t.DocumentName));
        Assert.Equal(2, picker.Rows.Count);
        var last = picker.Rows[1].ChildElements.ToList();
        Assert.Equal(2, last.Count);
        Assert.EndsWith("invisible", last[1].Name);

        // Two taps while the picture is read: one answer.
        _app.Tap(picker.Tiles[1]);
        _app.Tap(picker.Tiles[1]);
        LibraryApp.Until(() => _app.Top == "HomeScreenController" && !_app.App.TopScreen!.IsTransitioning, "the picker to close");
        var got = Assert.Single(_got);
        // The name tells which picture was read: the collage's ends in " Thumb", the magazine's is
        // the bare project name.
        Assert.Equal(LibraryData.NameOf(1) + nameEnd, got.Name);
        using var file = Texture2D.Load(Path.Combine(DataFolder.Path, LibraryData.NameOf(1) + suffix))!;
        Assert.Equal((file.Width, file.Height), (got.Width, got.Height));
        // Both textures come from the same file, so the pixels must match exactly, with no
        // tolerance.
        Assert.Equal(file.GetPixel(file.Width / 2, file.Height / 2), got.GetPixel(got.Width / 2, got.Height / 2));
        Assert.Empty(_app.Errors);
    }

    [Fact]
    public void BackAndEscHandNothingBack()
    {
        LibraryData.SaveProject(0);
        _app.Start();
        // Both ways out run in one scene, so the second pass also shows that the picker opens
        // again after closing.
        foreach (var how in new[] { "click BackButton", "key Escape" })
        {
            Open(LayoutStudioProjectSelectScreenType.COLLAGE);
            LibraryApp.Script(how + "\nwait 0.6\nexpect-screen HomeScreenController");
        }
        Assert.Empty(_got);
    }

    [Fact]
    public void AMissingPictureIsSaidInWordsAndThePickerStaysUsable()
    {
        LibraryData.SaveProject(0);
        LibraryData.SaveProject(1);
        _app.Start();
        // Only the composite goes. The tile still gets its thumbnail, so Open succeeds and the
        // loss shows only when the tile is tapped.
        File.Delete(Path.Combine(DataFolder.Path, LibraryData.NameOf(1) + Projects.CompositeSuffix));
        var picker = Open(LayoutStudioProjectSelectScreenType.MAGAZINE);

        _app.Tap(picker.Tiles[0]);
        LibraryApp.Until(() => _app.Alerts.Count > 0, "the alert");
        Assert.Equal(LayoutStudioProjectSelectScreenController.MissingPictureText, _app.Alerts[0].DialogText);
        Assert.Empty(_got);
        // The alert has to be closed before the next tile can be tapped.
        LibraryApp.Script("click SingleCenteredButton\nwait 0.4");
        Assert.Equal(nameof(LayoutStudioProjectSelectScreenController), _app.Top);

        _app.Tap(picker.Tiles[1]);
        LibraryApp.Until(() => _got.Count == 1, "the other project's picture");
        Assert.Equal(LibraryData.NameOf(0), _got[0].Name);
    }
}
