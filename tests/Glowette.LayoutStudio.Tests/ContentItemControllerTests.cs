/*
 * Checks when a library tile loads, keeps and frees its thumbnail, and how it behaves while it has
 * none. Documents are written to disk first, then the app is started and the library opened; tiles
 * load as they come near the screen, so tests run frames until the pictures arrive. Scrolling and
 * folding are what make tiles let go of their textures, which is seen through the Unloaded event,
 * IsDisposed and the count of live textures. The last test repeats this over 200 documents to
 * check that nothing piles up.
 */
using System.Numerics;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.LayoutStudio.Tests;

public class ContentItemControllerTests : IDisposable
{
    private readonly LibraryApp _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// The label is a toggle, so this expects a folded section; clicking it once more folds the
    /// section again.
    /// </summary>
    private void FoldOutProjects()
    {
        LibraryApp.Script("click ProjectLabel\nwait 0.3");
        // Waits only for tiles on screen, since those further down do not ask for a picture and
        // would never arrive.
        LibraryApp.Until(() => _app.OnScreenTiles().All(t => t.HasArrived), "the thumbnails on screen");
    }

    private void ScrollTo(float y)
    {
        // Movement left over from earlier scrolling would shift the position that is set next.
        _app.Library.ScrollRect.StopMovement();
        // Content moves up as the list scrolls down, so y = 1100 becomes a position of -1100.
        _app.Library.ScrollRect.ContentPosition = new Vector2(0, -y);
        LibraryApp.Frames(8);
    }

    [Fact]
    public void ATileHoldsItsThumbnailOnlyNearTheScreenAndFreesItWhenFarAway()
    {
        for (int i = 0; i < 12; i++) LibraryData.SaveProject(i, 54, 96);
        _app.Start().OpenLibrary();
        FoldOutProjects();
        var first = _app.ProjectTile(0);
        var last = _app.ProjectTile(11);
        Assert.NotNull(first.Thumb);
        Assert.Equal(first.TexturePath, first.Thumb!.Name);
        Assert.Null(last.Thumb);                 // six rows down: off screen, never asked for
        Assert.False(last.IsLoaded);
        // Keeps its own reference, because the tile drops its one and the disposal could not be
        // checked otherwise.
        var held = first.Thumb;
        int unloaded = 0;
        first.Unloaded += _ => unloaded++;

        ScrollTo(1100);                          // the first row just off screen: kept for a while
        Assert.NotNull(first.Thumb);
        ScrollTo(3000);                          // far away: dropped and freed, once
        Assert.Equal(1, unloaded);
        Assert.Null(first.Thumb);
        Assert.True(held.IsDisposed);
        Assert.False(first.Image.ActiveSelf);
        LibraryApp.Until(() => last.Thumb != null, "the last tile's thumbnail");

        ScrollTo(0);                             // back: asked for again
        LibraryApp.Until(() => first.Thumb != null, "the thumbnail again");
        // Loading again must not raise Unloaded, so the count stays at 1.
        Assert.Equal(1, unloaded);
    }

    [Fact]
    public void CollapsingASectionDropsTheThumbnailsOfItsHiddenRows()
    {
        for (int i = 0; i < 6; i++) LibraryData.SaveProject(i, 54, 96);
        _app.Start().OpenLibrary();
        FoldOutProjects();
        var tiles = _app.Library.ProjectsSection.Tiles.ToList();
        // Counts per tile, so that one tile unloading twice cannot hide another that did not
        // unload.
        var counts = tiles.ToDictionary(t => t, _ => 0);
        foreach (var t in tiles) t.Unloaded += x => counts[x]++;
        var thumbs = tiles.Skip(2).Select(t => t.Thumb).Where(t => t != null).ToList();
        LibraryApp.Script("click ProjectLabel\nwait 0.3");
        // A folded section still shows its first row of two tiles, which keep their pictures; the
        // other four must each unload once.
        Assert.All(tiles.Take(2), t => Assert.Equal(0, counts[t]));
        Assert.All(tiles.Skip(2), t => Assert.Equal(1, counts[t]));
        Assert.All(tiles.Skip(2), t => Assert.Null(t.Thumb));
        Assert.All(thumbs, t => Assert.True(t!.IsDisposed));
    }

    [Fact]
    public void PressingGreysATileAndAwayRestoresIt_ATapBeforeItsPictureDoesNothing()
    {
        LibraryData.SaveProject(0, 54, 96);
        _app.Start().OpenLibrary();
        var tile = _app.ProjectTile(0);
        var frame = (UIElement)tile.SceneObject;
        var at = frame.Center;
        EngineHost.Step(new InputFrame { PointerPosition = at, PointerHeld = true });
        Assert.Equal(ContentItemController.Pressed, tile.Image.Color);
        // Moves away while still held and releases there, so the press must not become a click.
        EngineHost.Step(new InputFrame { PointerPosition = new Vector2(at.X, 1900), PointerHeld = true });
        EngineHost.Step(new InputFrame { PointerPosition = new Vector2(at.X, 1900), PointerHeld = false });
        Assert.Equal(Color.White, tile.Image.Color);
        Assert.Equal("ProjectSelectScreenController", _app.Top);

        // Before the loader answered: no reaction.
        tile.UnloadTexture();
        // Calls the handler directly, so the refusal has to come from the tile itself and not from
        // input handling.
        tile.OnPointerClick(new PointerEventData());
        LibraryApp.Frames(30);
        Assert.False(_app.Library.IsLoadingItem);
        Assert.Equal("ProjectSelectScreenController", _app.Top);
    }

    [Fact]
    public void ADocumentWhoseThumbnailCannotBeReadStillOpensAndItsCoverUsesTheComposite()
    {
        var saved = LibraryData.SaveProject(0, 270, 480);
        // Removed before the app starts, so the tile finds its thumbnail missing on the first
        // load.
        File.Delete(Projects.PicturePath(saved.Name, Projects.ThumbSuffix)!);
        _app.Start().OpenLibrary();
        var tile = _app.ProjectTile(0);
        Assert.True(tile.IsMissing);
        Assert.True(tile.MissingPicture!.ActiveSelf);
        Assert.Null(tile.CopyThumb());

        _app.OpenProject(0);
        var p = ProjectManager.Project!;
        Assert.Null(p.ThumbNailTexture);
        Assert.Equal((270, 480), (p.CompositeTexture!.Width, p.CompositeTexture.Height));
        var cover = ViewProjectScreenController.NewMagazineFrom(p);
        Assert.Equal(p.CompositeTexture.Pixels, cover.Composite!.Pixels);
        // The pixels are equal but the texture is another object, so the cover does not share the
        // project's composite.
        Assert.NotSame(p.CompositeTexture, cover.Composite);
        cover.Composite = null;

        // And it can be deleted.
        LibraryApp.Script("click DeleteButton");
        _app.Confirm();
        Assert.Empty(Projects.GetAll());
    }

    [Fact]
    public void BrowsingTwoHundredDocumentsUpAndDownTwiceKeepsTexturesAndMemoryBounded()
    {
        LibraryData.Make(120, 50, 30, 108, 192, distinct: 6);
        _app.Start().OpenLibrary();
        foreach (var s in _app.Library.Sections)
        {
            // Sections opened earlier push the later labels down, so each label is scrolled into
            // view before it is clicked.
            _app.Library.ScrollRect.ScrollTo(s.Label);
            LibraryApp.Frames(2);
            LibraryApp.Script($"click {s.Label.Name}\nwait 0.2");
        }
        LibraryApp.Until(() => !_app.Library.IsBuilding, "the sections");
        // 120 + 50 + 30 documents make 200 tiles.
        Assert.Equal(200, _app.Library.Sections.Sum(s => s.Tiles.Count));

        var scroll = _app.Library.ScrollRect;
        // The lowest scroll position is negative, so its sign is turned to get a distance.
        float bottom = -scroll.MinPosition.Y;
        var live = new List<int>();
        var managed = new List<long>();
        int maxHeld = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var (from, to) in new[] { (0f, bottom), (bottom, 0f) })
            {
                // The direction sets both the step and the end test. With a bottom of 1000 it
                // visits 0, 240, 480, 720, 960 on the way down and 1000, 760, 520, 280, 40 on the
                // way up.
                for (float y = from; from < to ? y <= to : y >= to; y += from < to ? 240 : -240)
                {
                    scroll.ContentPosition = new Vector2(0, -y);
                    LibraryApp.Frames(3);
                    maxHeld = Math.Max(maxHeld, _app.Library.Sections.Sum(s => s.Tiles.Count(t => t.Thumb != null)));
                }
                // Pictures still being loaded would make the counts below depend on timing.
                LibraryApp.Until(() => !TextureLoader.IsBusy, "the loader to settle");
                LibraryApp.Frames(10);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // The second collection frees objects that were only waiting for their finalizers.
            GC.Collect();
            live.Add(Texture2D.LiveCount);
            managed.Add(GC.GetTotalMemory(true));
        }
        // A screen and a half of rows either side at most: never the whole library.
        Assert.InRange(maxHeld, 2, 40);
        // Compares the second pass with the first, so whatever is loaded once and kept does not
        // count as growth.
        Assert.InRange(live[1] - live[0], -8, 8);
        // Shifting by 20 turns the numbers into mebibytes: memory may fall by up to 16 MiB or grow
        // by up to 8 MiB.
        Assert.InRange(managed[1] - managed[0], -16L << 20, 8L << 20);
    }
}
