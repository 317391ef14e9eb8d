/*
 * Walks through the making of a magazine cover with scripted clicks and then compares three
 * things: the magazine open in MagazineManager, what the pages show, and what the Magazines store
 * holds. The constructor prepares the album, the permission, the achievements and one project
 * before the app starts. StartApp then looks up the three pages, and ToStartScreen, PickBorder,
 * Place and Save carry a test to the state it needs, in that order. Messages arrive in lists
 * through listeners. The listeners and overrides are static, so Dispose takes them back for the
 * next test.
 */
using System.Text.RegularExpressions;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.LayoutStudio;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Glowette.Services;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Glowette.LayoutStudio.Tests;

/// <summary>
/// The layout studio's start screen, the cover page and the headline editor in the whole app (headless): a saved
/// project → Make a Cover → a border, then stickers, save, the editor, download, delete.
/// </summary>
public class ViewMagazineScreenTests : IDisposable
{
    private readonly LibraryApp _app = new();
    /// <summary>
    /// These three are null until StartApp has run, so a test must call it, or ToStartScreen,
    /// before using them.
    /// </summary>
    private LayoutStudioStartScreenController Start = null!;
    private ViewMagazineScreenController View = null!;
    private LayoutStudioMagazineScreenController Editor = null!;
    private readonly string _album;
    private readonly List<ShowLayoutStudioProjectSelectScreenMessage> _picker = new();
    private readonly List<HideSavedLoadedDialogMessage> _results = new();

    public ViewMagazineScreenTests()
    {
        _album = _app.Tmp.File("album");
        // Downloads go to a folder under the test's temporary one, and the permission is answered
        // here instead of by the platform.
        GalleryService.AlbumOverride = _album;
        GalleryService.PermissionOverride = () => GalleryPermission.Granted;
        Message.AddListener<HideSavedLoadedDialogMessage>(OnResult);
        SeedAchievedEverything();
        LibraryData.SaveProject(0, 540, 960);
    }

    // Every achievement already reached, so no reward pop-up covers the pages (the pop-ups have tests of their own).
    private void SeedAchievedEverything()
    {
        // Takes the types from the enum itself, so an achievement added later is covered without a
        // change here.
        var entries = Enum.GetValues<AchievementTypes>().Select(t => new { Type = (int)t, Progress = 1, Achieved = true });
        string progress = System.Text.Json.JsonSerializer.Serialize(new { AchievementsProgress = entries });
        // The preferences map names to strings, so the progress, already JSON, is serialized a
        // second time as a string value.
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["AchievementsProgress"] = progress });
        Directory.CreateDirectory(_app.Tmp.File("data"));
        File.WriteAllText(Path.Combine(_app.Tmp.File("data"), "preferences.json"), prefs);
        // The file was written without going through the store, so the store has to read it again
        // first. The achievements come second because their progress is kept in those preferences.
        Glowette.Engine.Storage.PreferenceStore.Reload();
        Achievements.Reload();
    }

    public void Dispose()
    {
        Message.RemoveListener<HideSavedLoadedDialogMessage>(OnResult);
        // One test adds this listener partway through. It is removed here so that it also goes
        // when that test fails early.
        Message.RemoveListener<ShowLayoutStudioProjectSelectScreenMessage>(OnPicker);
        GalleryService.AlbumOverride = null;
        GalleryService.PermissionOverride = null;
        _app.Dispose();
    }

    private void OnResult(HideSavedLoadedDialogMessage m) => _results.Add(m);
    private void OnPicker(ShowLayoutStudioProjectSelectScreenMessage m) => _picker.Add(m);

    private void StartApp()
    {
        _app.Start();
        // The pages exist once the app has started, so looking them up any earlier would leave the
        // fields null.
        Start = Scene.FindComponent<LayoutStudioStartScreenController>()!;
        View = Scene.FindComponent<ViewMagazineScreenController>()!;
        Editor = Scene.FindComponent<LayoutStudioMagazineScreenController>()!;
    }

    /// <summary>Library → the project → Make a Cover: the start screen with a new magazine open.</summary>
    private void ToStartScreen()
    {
        StartApp();
        _app.OpenLibrary();
        _app.OpenProject(0);
        // The wait lets the page finish sliding in before the next script clicks on it.
        LibraryApp.Script("click CreateStory\nexpect-screen LayoutStudioStartScreenController\nwait 0.6");
    }

    /// <summary>
    /// The word is the number spelled out as in the button's name, so "Two" clicks
    /// CreateMagazineTypeTwoButton and gives MagazineTypes.TWO.
    /// </summary>
    private void PickBorder(string word = "Ten") =>
        LibraryApp.Script($"click CreateMagazineType{word}Button\nexpect-screen ViewMagazineScreenController\nwait 0.6");

    /// <summary>
    /// A sticker's button is found by its name in square brackets. The quotes keep a name with a
    /// space, such as [Gold Star], together as one argument.
    /// </summary>
    private void Place(string sticker) =>
        LibraryApp.Script($"click ShowStickersButton\nwait 0.7\nclick \"[{sticker}]\"\nwait 0.4");

    /// <summary>
    /// The path names the page as well as the button, because the headline editor has a SaveButton
    /// of its own. The wait leaves time for the save and its result dialog.
    /// </summary>
    private static void Save(string button = "ViewMagazineScreenController/SaveButton") => LibraryApp.Script($"click {button}\nwait 2");

    /// <summary>
    /// Drags between the centres as they are at the time of the call. Steps passed in then join the
    /// same script, so they follow the drop directly.
    /// </summary>
    private void DragOntoTrash(MagazineStickerController s, string then = "")
    {
        var from = s.Element.Center;
        var to = View.MagazineTrashButton.Element.Center;
        LibraryApp.Script($"drag {from.X:0} {from.Y:0} {to.X:0} {to.Y:0} 0.3{then}");
    }

    /// <summary>
    /// Indexing from the end throws on an empty list, so read this only after something has raised
    /// an alert.
    /// </summary>
    private AlertMessage LastAlert => _app.Alerts[^1];

    [Fact]
    public void TheStartScreenShowsTheSmallPreviewsAndBackGoesHomeClosingTheMagazine()
    {
        ToStartScreen();
        Assert.NotNull(MagazineManager.Magazine);
        // The index follows the magazine types and not the numbers in the picture names: index 1
        // is Border - 03, and index 9 is a rainbow border.
        Assert.Equal("Borders/Border - 01 - small", Start.MagazineRawImages[0].Texture?.Name);
        Assert.Equal("Borders/Border - 03 - small", Start.MagazineRawImages[1].Texture?.Name);
        Assert.Equal("Borders/Border-Rainbow-01 - Small", Start.MagazineRawImages[9].Texture?.Name);
        LibraryApp.Key(KeyboardKey.Escape);
        LibraryApp.Until(() => _app.Top == nameof(HomeScreenController) && !_app.App.TopScreen!.IsTransitioning, "home");
        LibraryApp.Frames(30);
        Assert.Null(MagazineManager.Magazine);
        // Leaving the page lets go of the preview pictures, so an invisible page does not hold on
        // to ten textures.
        Assert.All(Start.MagazineRawImages, i => Assert.Null(i.Texture));
    }

    [Fact]
    public void ABorderRetypesTheOpenMagazineKeepingItsHeadlineAndStickers()
    {
        ToStartScreen();
        var m = MagazineManager.Magazine!;
        Assert.Equal(MagazineTexts.DefaultHeadline, m.TextFieldOne);
        PickBorder("Two");
        Assert.Equal(MagazineTypes.TWO, m.Type);
        Assert.Equal("Borders/Border - 03", View.BorderTexture?.Name);
        Place("Gold Star");
        Save();
        // Set after the save, so this text exists in the open object alone. Reading the magazine
        // back from the store on the way would bring the default headline back.
        m.TextFieldOne = "Typed by her";
        var photo = m.Composite;
        LibraryApp.Script("click ViewMagazineScreenController/BackButton\nexpect-screen LayoutStudioStartScreenController\nwait 0.6");
        PickBorder("Five");
        // Picking another border must change the open magazine in place. A new object would lose
        // the typed headline, the sticker and the photo checked below.
        Assert.Same(m, MagazineManager.Magazine);
        Assert.Equal((MagazineTypes.FIVE, "Typed by her"), (m.Type, m.TextFieldOne));
        Assert.Same(photo, m.Composite);
        // The last render shows the border of type TWO, so it is dropped while the photo, which
        // does not depend on the border, is kept.
        Assert.Null(m.Render);
        Assert.Single(m.Stickers);
        Assert.Single(View.PlacedStickers);
        Assert.False(View.DownloadToDiskButton.ActiveSelf, "the old render is stale");
    }

    [Fact]
    public void StickersDroppedOnTheTrashAreGoneFromASaveMadeAtOnce()
    {
        ToStartScreen();
        PickBorder();
        Assert.False(View.DeleteButton.ActiveSelf);
        Assert.False(View.DownloadToDiskButton.ActiveSelf);
        Place("Gold Star");
        Place("Big Heart");
        var placed = View.PlacedStickers.ToList();
        Assert.Equal(2, placed.Count);
        Assert.All(placed, s => Assert.Equal("MagazineStickers/" + s.MagazineSticker.ImageFileName, s.Picture?.Name));
        var heart = placed.Single(s => s.MagazineSticker.Name == "Big Heart");
        // saved straight after the drop, while the heart is still shrinking
        DragOntoTrash(heart, "\nclick ViewMagazineScreenController/SaveButton\nwait 2");
        // The heart may still be on the page during its shrinking animation. Being marked as
        // trashed is what has to keep it out of the save.
        Assert.True(heart.Trashed);
        var stored = Magazines.GetAll().Single();
        Assert.Equal("Gold Star", Assert.Single(stored.Stickers).MagazineSticker.Name);
        Assert.True(View.DeleteButton.ActiveSelf, "delete after the first save");
        Assert.True(View.DownloadToDiskButton.ActiveSelf);
        Assert.Equal(SavingLoadingDialogResults.SUCCESS, _results[^1].Result);
        Assert.False(View.NeedsSaving);
        // Nothing is unsaved at this point, so the way back leads straight to the start screen
        // without a question.
        LibraryApp.Script("click ViewMagazineScreenController/BackButton\nexpect-screen LayoutStudioStartScreenController");
        Assert.Empty(_app.Alerts);
    }

    [Fact]
    public void ATapOnAStickerLyingOverTheTrashKeepsIt()
    {
        ToStartScreen();
        PickBorder();
        Place("Gold Star");
        var star = Assert.Single(View.PlacedStickers);
        // the lower edge of the cover, where the trash shows while a sticker is held
        star.Element.AnchoredPosition = new System.Numerics.Vector2(540, 1900);
        LibraryApp.Frames(2);
        var c = star.Element.Center;
        // Establishes that the sticker really lies over the trash. Without this the tap below
        // would prove nothing.
        Assert.True(View.MagazineTrashButton.IsOver(star, null));
        LibraryApp.Script($"click-at {c.X:0} {c.Y:0}\nwait 0.5");
        // Pressing and releasing without moving is not a drop, even when the trash is under the
        // sticker.
        Assert.False(star.Trashed);
        Assert.Single(View.PlacedStickers);
    }

    [Fact]
    public void AFailedSaveSaysSoAndKeepsTheChanges()
    {
        ToStartScreen();
        PickBorder();
        Place("Gold Star");
        // a name the store refuses
        MagazineManager.Magazine!.Name = "../outside";
        Save();
        Assert.Equal(SavingLoadingDialogResults.ERROR, _results[^1].Result);
        Assert.Equal(MagazineTexts.SaveFailed, _results[^1].Reason);
        Assert.True(View.NeedsSaving);
        // A failed save leaves no trace: nothing in the store, no delete button, and no render
        // kept on the magazine as if it had been stored.
        Assert.Empty(Magazines.GetAll());
        Assert.False(View.DeleteButton.ActiveSelf);
        Assert.Null(MagazineManager.Magazine!.Render);
    }

    /// <summary>
    /// The button on the page and the Escape key must lead to the same question.
    /// </summary>
    [Theory]
    [InlineData("click ViewMagazineScreenController/BackButton")]
    [InlineData("key ESCAPE")]
    public void LeavingWithUnsavedStickersAsksFirst(string leave)
    {
        ToStartScreen();
        PickBorder();
        Place("Gold Star");
        LibraryApp.Script(leave + "\nwait 0.4");
        Assert.Equal(MagazineTexts.UnsavedExit, LastAlert.DialogText);
        Assert.Equal(("Exit", "Cancel", true), (LastAlert.ConfirmButtonText, LastAlert.CancelButtonText, LastAlert.UseCancelButton));
        Assert.Equal(nameof(ViewMagazineScreenController), _app.Top);
        _app.Confirm();
        LibraryApp.Until(() => _app.Top == nameof(LayoutStudioStartScreenController), "the start screen");
        // Confirming throws away what was placed since the last save. This cover was never saved,
        // so no sticker remains, but the magazine itself stays open.
        Assert.Empty(MagazineManager.Magazine!.Stickers);
    }

    [Fact]
    public void DeleteAsksThenRemovesTheCoverAndABorderThenStartsANewOne()
    {
        ToStartScreen();
        PickBorder();
        Save();
        // Read before the deletion, since no magazine is open afterwards to ask for its name.
        string name = MagazineManager.Magazine!.Name;
        LibraryApp.Script("click ViewMagazineScreenController/DeleteButton\nwait 0.4");
        Assert.Equal(MagazineTexts.DeleteQuestion, LastAlert.DialogText);
        Assert.Equal(("Delete", "Cancel"), (LastAlert.ConfirmButtonText, LastAlert.CancelButtonText));
        _app.Confirm();
        LibraryApp.Until(() => _app.Top == nameof(LayoutStudioStartScreenController) && !_app.App.TopScreen!.IsTransitioning, "the start screen");
        Assert.False(Magazines.ContainsMagazine(name));
        Assert.Null(MagazineManager.Magazine);
        // Deleting closes the project as well, which is why the next cover starts without a photo.
        Assert.False(ProjectManager.ProjectLoaded);

        // neither a magazine nor a project open: a border opens a new magazine, without a photo
        LibraryApp.Frames(60);
        PickBorder("Three");
        var m = MagazineManager.Magazine!;
        // A new magazine is named with fourteen digits, the same length as the yyyyMMddHHmmss
        // names LibraryData gives.
        Assert.Matches(new Regex("^[0-9]{14}$"), m.Name);
        Assert.Equal((MagazineTypes.THREE, MagazineTexts.DefaultHeadline), (m.Type, m.TextFieldOne));
        Assert.Null(m.Composite);
        // Remembers how many alerts there were, so that the entry at this index is the first one
        // raised by the save that follows.
        int alerts = _app.Alerts.Count;
        Save();
        Assert.Equal(MagazineTexts.NoPhoto, _app.Alerts[alerts].DialogText);
        // A cover without a photo is refused before anything reaches the store.
        Assert.Empty(Magazines.GetAll());
    }

    [Fact]
    public void ThePageIsNeverPushedTwice()
    {
        ToStartScreen();
        PickBorder();
        // One message asks for the page on top and the other for the page beneath it. Pushing
        // either again would make the stack deeper.
        int depth = _app.App.ScreenStack.Count;
        Message.BroadCast(new ShowViewMagazineScreenMessage());
        Message.BroadCast(new ShowLayoutStudioStartScreenMessage());
        // Gives a push that is carried out later the time to show itself.
        LibraryApp.Frames(40);
        Assert.Equal(depth, _app.App.ScreenStack.Count);
        Assert.Equal(nameof(ViewMagazineScreenController), _app.Top);
    }

    [Fact]
    public void TheEditorsBackDropsOnlyItsOwnEditsAndItsSaveStoresTheCoverAsPreviewed()
    {
        ToStartScreen();
        PickBorder();
        Place("Gold Star");
        LibraryApp.Script("click EditButton\nexpect-screen LayoutStudioMagazineScreenController\nwait 0.6");
        Assert.Equal(MagazineTexts.DefaultHeadline, Editor.InputField.Text);
        // Ctrl+A selects the present headline, so that the typed text replaces it instead of being
        // added to it.
        LibraryApp.Script("click InputField\nkey ctrl+A\ntype Summer!\nclick LayoutStudioMagazineScreenController/BackButton\nwait 0.4");
        Assert.Equal(MagazineTexts.UnsavedHeadline, LastAlert.DialogText);
        _app.Confirm();
        LibraryApp.Until(() => _app.Top == nameof(ViewMagazineScreenController) && !_app.App.TopScreen!.IsTransitioning, "the cover page");
        // The headline typed in the editor had not reached the magazine, or was taken back. The
        // sticker belongs to the cover page and survives the editor's exit.
        Assert.Equal(MagazineTexts.DefaultHeadline, MagazineManager.Magazine!.TextFieldOne);
        Assert.Single(View.PlacedStickers);
        Assert.True(View.NeedsSaving, "the sticker placed on the cover is still unsaved");

        // a photo from the project picker and a new headline, saved
        Message.AddListener<ShowLayoutStudioProjectSelectScreenMessage>(OnPicker);
        LibraryApp.Script("click EditButton\nexpect-screen LayoutStudioMagazineScreenController\nwait 0.6\nclick MagazineButton\n"
            + "expect-screen LayoutStudioProjectSelectScreenController\nwait 0.6");
        var picker = Scene.FindComponent<LayoutStudioProjectSelectScreenController>()!;
        // The list is built over several frames and its tiles move into place, so a click before
        // the first tile has arrived could miss it.
        LibraryApp.Until(() => !picker.IsBuilding && picker.Tiles.Count > 0 && picker.Tiles[0].HasArrived, "the picker's first tile");
        LibraryApp.Script("click \"LayoutStudioProjectSelectScreenController/Project : 0\"");
        // the picture is read on a worker: real time counts too
        LibraryApp.Until(() => _app.Top == nameof(LayoutStudioMagazineScreenController) && !_app.App.TopScreen!.IsTransitioning, "the editor with the picked photo");
        LibraryApp.Frames(36);
        Assert.Equal(LayoutStudioProjectSelectScreenType.MAGAZINE, Assert.Single(_picker).SelectScreenType);
        // The picked photo waits in the editor until the save, so leaving without saving need not
        // undo anything on the magazine.
        var photo = Editor.PendingPhoto!;
        Assert.Equal(LibraryData.NameOf(0), photo.Name);
        Assert.Same(photo, Editor.Cover.MagazineImage.Texture);
        // Picking a photo counts as an unsaved change even though the headline has not been
        // touched.
        Assert.False(Editor.Saved);
        LibraryApp.Script("click InputField\nkey ctrl+A\ntype Summer!\nclick LayoutStudioMagazineScreenController/SaveButton\nwait 2\nexpect-screen ViewMagazineScreenController\nwait 0.6");
        var m = MagazineManager.Magazine!;
        Assert.Equal("Summer!", m.TextFieldOne);
        // The very texture picked in the editor becomes the magazine's photo and the one shown on
        // the page. It is shared, so disposing it in one place would break the others.
        Assert.Same(photo, m.Composite);
        Assert.Same(photo, View.Cover.MagazineImage.Texture);
        var stored = Magazines.GetAll().Single();
        Assert.Equal("Summer!", stored.TextFieldOne);
        Assert.Single(stored.Stickers);
        // The editor's save stores the whole cover, including the sticker placed earlier on the
        // page, so nothing is left unsaved there.
        Assert.False(View.NeedsSaving);
        Assert.Equal((1080, 1920), (m.Render!.Width, m.Render.Height));
        Assert.Equal(MagazineHeadline.Layout("Summer!", 840, 208).Lines, new[] { "Summer!" });
    }

    [Fact]
    public void DownloadDrawsTheCoverAfreshAtFullSizeAfterOpeningFromTheLibrary()
    {
        // The render saved here is 270 by 480, so a download of 1080 by 1920 cannot be a copy of
        // the stored picture.
        var stored = LibraryData.SaveMagazine(1);
        StartApp();
        _app.OpenLibrary();
        var tile = _app.Library.MagazinesSection.Tiles[0];
        _app.Tap(tile);
        LibraryApp.Until(() => _app.Top == nameof(ViewMagazineScreenController) && !_app.App.TopScreen!.IsTransitioning, "the cover page");
        var m = MagazineManager.Magazine!;
        Assert.Equal(stored.Name, m.Name);
        Assert.True(m.Render!.Height <= 660, "the library reads the thumbnail only");
        Assert.True(View.DownloadToDiskButton.ActiveSelf);
        LibraryApp.Script("click DownloadToDiskButton");
        // The file and the result message can appear in different frames, so the wait covers both
        // before either is examined.
        LibraryApp.Until(() => Directory.Exists(_album) && Directory.GetFiles(_album).Length == 1 && _results.Count > 0, "the album file");
        var file = Directory.GetFiles(_album).Single();
        Assert.Matches(new Regex("^[0-9]{14}_glowetteMagazine\\.jpg$"), Path.GetFileName(file));
        // Loads the written file again, so the size checked is that of the picture in the album
        // and not of one in memory.
        using var saved = Texture2D.Load(file)!;
        Assert.Equal((1080, 1920), (saved.Width, saved.Height));
        Assert.Equal(SavingLoadingDialogResults.SUCCESS, _results[^1].Result);
    }

    [Fact]
    public void AMissingPhotoFileIsSaidInWords()
    {
        var stored = LibraryData.SaveMagazine(1);
        // Removes the photo and leaves the record and the thumbnail, so the magazine is still
        // listed and can be tapped.
        File.Delete(Magazines.PicturePath(stored.Name, Magazines.CompositeSuffix)!);
        StartApp();
        _app.OpenLibrary();
        _app.Tap(_app.Library.MagazinesSection.Tiles[0]);
        LibraryApp.Until(() => _app.Top == nameof(ViewMagazineScreenController) && !_app.App.TopScreen!.IsTransitioning, "the cover page");
        LibraryApp.Frames(10);
        Assert.Contains(_app.Alerts, a => a.DialogText == MagazineTexts.MissingPhoto);
        // The cover page still opens, but with an empty photo area and an alert that explains it.
        Assert.Null(View.Cover.MagazineImage.Texture);
    }
}
