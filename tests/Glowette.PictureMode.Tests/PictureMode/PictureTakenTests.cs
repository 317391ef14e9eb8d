/*
 * Checks what the buttons of the review panel do with a picture just taken: write it to the album,
 * hand it to the design studio or the magazine, or return to the camera. The constructor takes the
 * picture, so each test starts in the review with an unsaved project. Saves go through
 * GalleryService, whose overrides choose the album and the permission; the outcome is read from
 * recorded dialogs, alerts and album files. NeedsSaving links the buttons: a successful save
 * clears it, and Edit then opens the studio without writing again.
 */
using Glowette.App;
using Glowette.Data;
using Glowette.PictureMode;
using Glowette.Services;

namespace Glowette.PictureMode.Tests.PictureMode;

[Collection("PictureMode")]
public sealed class PictureTakenTests : IDisposable
{
    private readonly PictureModeHarness _h = new();

    public PictureTakenTests()
    {
        _h.ToCamera();
        _h.TakePicture();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The album folder need not exist before the first save, so a missing one counts as empty
    /// instead of making GetFiles throw.
    /// </summary>
    private string[] AlbumFiles() => Directory.Exists(GalleryService.AlbumFolder)
        ? Directory.GetFiles(GalleryService.AlbumFolder).Select(f => Path.GetFileName(f)).ToArray() : Array.Empty<string>();

    [Fact]
    public void DownloadWritesTheAlbumFileBehindTheSavingDialog()
    {
        _h.Script("click SaveModeDownloadToDiskButton");
        _h.Until(() => _h.DialogResults.Count == 1, "the dialog's result");
        Assert.Equal(1, _h.DialogsShown);
        Assert.Equal(SavingLoadingDialogResults.SUCCESS, _h.DialogResults[0]);
        var file = Assert.Single(AlbumFiles());
        Assert.Matches("^[0-9]{14}_glowette\\.jpg$", file);
        // Loading the file proves that it holds a readable picture, not just that it has the right
        // name.
        Assert.NotNull(Glowette.Engine.Graphics.Texture2D.Load(Path.Combine(GalleryService.AlbumFolder, file)));
        Assert.False(_h.States.NeedsSaving);
        // The review says where the picture went, and shows that folder on request.
        _h.Script("wait 0.5");
        Assert.Equal("Saved to " + GalleryService.AlbumFolder, _h.Page.View.SaveModeSavedLabel.Text);
        Assert.True(_h.Page.View.SaveModeSavedBanner.Group.Alpha > 0.9f);
        var launched = new List<(string program, string[] args)>();
        // Launch is a static delegate. The replacement records the call and reports success, so no
        // file manager starts, and the finally block puts the old one back even when the click
        // fails.
        var launch = ShareService.Launch;
        ShareService.Launch = (p, a) => { launched.Add((p, a.ToArray())); return true; };
        try { _h.Script("click SaveModeShowInFolderButton"); }
        finally { ShareService.Launch = launch; }
        // Single on both lists makes a second launch or an extra argument fail as well.
        Assert.Equal(("xdg-open", GalleryService.AlbumFolder), (launched.Single().program, launched.Single().args.Single()));
        // The panel's buttons work again afterwards; editing now does not save a second copy.
        _h.Script("click SaveModeEditButton");
        _h.Until(() => _h.DesignStudio.Count == 1, "the design studio");
        // False because the download has already saved the picture; for an unsaved one the studio
        // is opened with true.
        Assert.False(_h.DesignStudio[0]);
        Assert.Single(AlbumFiles());
    }

    /// <summary>The album is named as the user knows it: below her home folder without it.</summary>
    [Theory]
    [InlineData("Pictures/Glowette", true, "Pictures/Glowette")]
    [InlineData("Bilder/Glowette", true, "Bilder/Glowette")]
    [InlineData("/srv/album", false, "/srv/album")]
    public void TheSavedMessageNamesTheAlbumFolder(string album, bool underHome, string shown)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var before = GalleryService.AlbumOverride;
        // With the home folder /home/user, the album /home/user/Pictures/Glowette is shown as
        // "Pictures/Glowette", while /srv/album lies outside it and keeps its full path.
        GalleryService.AlbumOverride = underHome ? Path.Combine(home, album) : album;
        try { Assert.Equal("Saved to " + shown, PictureModePictureTakenState.SavedText()); }
        finally { GalleryService.AlbumOverride = before; }
    }

    [Fact]
    public void FailedDownloadSaysWhyInTheDialogItOpenedAndARetryWritesThePicture()
    {
        // A plain file in the place of the album's parent makes creating the folder fail whatever
        // rights the user has. The permission must be overridden too, since the real check would
        // already deny such an album and the write would not be tried.
        File.WriteAllText(_h.Tmp.File("blocker"), "x");
        GalleryService.PermissionOverride = () => GalleryPermission.Granted;   // looks writable, then fails
        GalleryService.AlbumOverride = Path.Combine(_h.Tmp.File("blocker"), "album");
        _h.Script("click SaveModeDownloadToDiskButton");
        _h.Until(() => _h.DialogResults.Count == 1, "the dialog's result");
        Assert.Equal(1, _h.DialogsShown);
        Assert.Equal(SavingLoadingDialogResults.ERROR, _h.DialogResults[0]);
        Assert.False(string.IsNullOrWhiteSpace(_h.DialogReasons[0]), "the dialog says why");
        var composite = ProjectManager.Project!.CompositeTexture;
        Assert.NotNull(composite);

        // the album can be written again: the same picture is saved, without drawing it again
        GalleryService.AlbumOverride = _h.Tmp.File("album");
        _h.Script("wait-for SaveModeDownloadToDiskButton\nclick SaveModeDownloadToDiskButton");
        _h.Until(() => _h.DialogResults.Count == 2, "the second result");
        Assert.Equal(SavingLoadingDialogResults.SUCCESS, _h.DialogResults[1]);
        Assert.Single(AlbumFiles());
        Assert.Same(composite, ProjectManager.Project!.CompositeTexture);
    }

    /// <summary>
    /// The studio gets true when the picture was unsaved at the click, although by the time it
    /// opens the file is in the album and NeedsSaving is cleared.
    /// </summary>
    [Fact]
    public void EditSavesANewPictureFirstAndOpensTheStudioToSave()
    {
        _h.Script("click SaveModeEditButton");
        _h.Until(() => _h.DesignStudio.Count == 1, "the design studio");
        Assert.True(_h.DesignStudio[0]);
        Assert.False(_h.States.NeedsSaving);
        Assert.Single(AlbumFiles());
        var points = ProjectManager.Project!.FacePoints!;
        // The project hands on 15 face points, each flattened to a depth of 0.
        Assert.Equal(15, points.Count);
        Assert.All(points, p => Assert.Equal(0f, p.Z));
    }

    [Fact]
    public void EditOnASavedPictureOpensTheStudioAtOnce()
    {
        // Cleared by hand, without a save, so a file or dialog found below could only come from
        // the Edit button.
        _h.States.NeedsSaving = false;
        _h.Script("click SaveModeEditButton\nwait 0.5");
        Assert.Equal(new[] { false }, _h.DesignStudio);
        Assert.Empty(AlbumFiles());
        Assert.Equal(0, _h.DialogsShown);
    }

    public static TheoryData<string> EditFailures => new() { "refused", "failed" };

    /// <summary>
    /// The two cases fail at different steps: "refused" stops at the permission check and raises an
    /// alert, "failed" passes it and breaks while writing, which the dialog reports. After both,
    /// the picture still counts as unsaved and the studio stays closed.
    /// </summary>
    [Theory]
    [MemberData(nameof(EditFailures))]
    public void EditThatCannotSaveBringsThePanelBack(string how)
    {
        if (how == "refused") GalleryService.PermissionOverride = () => GalleryPermission.Denied;
        else
        {
            File.WriteAllText(_h.Tmp.File("blocker"), "x");
            GalleryService.PermissionOverride = () => GalleryPermission.Granted;
            GalleryService.AlbumOverride = Path.Combine(_h.Tmp.File("blocker"), "album");
        }
        _h.Script("click SaveModeEditButton\nwait 0.5");
        if (how == "refused")
        {
            var alert = Assert.Single(_h.Alerts);
            Assert.Equal("Glowette does not have permission to access your photo library", alert.DialogText);
            Assert.Equal(("Ok", false), (alert.ConfirmButtonText, alert.UseCancelButton));
            alert.ConfirmCallback!();
        }
        else
        {
            _h.Until(() => _h.DialogResults.Count == 1, "the dialog's result");
            Assert.Equal(SavingLoadingDialogResults.ERROR, _h.DialogResults[0]);
        }
        Assert.Empty(_h.DesignStudio);
        Assert.True(_h.States.NeedsSaving);
        // The review is back and its buttons answer: now the save works.
        GalleryService.PermissionOverride = null;
        GalleryService.AlbumOverride = _h.Tmp.File("album");
        _h.Script("wait-for SaveModeEditButton\nclick SaveModeEditButton");
        _h.Until(() => _h.DesignStudio.Count == 1, "the design studio");
        Assert.True(_h.DesignStudio[0]);
    }

    /// <summary>
    /// Save hands the picture to the studio without writing to the album; the magazine button makes
    /// a magazine from the same project's picture.
    /// </summary>
    [Fact]
    public void SaveAndMagazineHandThePictureOn()
    {
        _h.Script("click SaveModeSaveButton\nwait 0.5");
        Assert.Equal(new[] { true }, _h.DesignStudio);
        var p = ProjectManager.Project!;
        Assert.Equal("Rendered Texture", p.CompositeTexture!.Name);
        Assert.Empty(AlbumFiles());

        // Save led out of the review, so it is entered again with a new state object before the
        // next button is clicked.
        _h.States.ChangeState(new PictureModePictureTakenState(_h.States));
        _h.Script("wait 0.4\nclick SaveModeFunFactoryButton\nwait 0.5");
        Assert.Equal(1, _h.LayoutStudio);
        var m = MagazineManager.Magazine!;
        Assert.Equal(Glowette.LayoutStudio.MagazineTexts.DefaultHeadline, m.TextFieldOne);
        // Another object with equal pixels: the magazine has its own copy, so a later change to
        // one picture does not reach the other.
        Assert.NotSame(p.CompositeTexture, m.Composite);
        Assert.Equal(p.CompositeTexture.Pixels, m.Composite!.Pixels);
    }

    public static TheoryData<string> OnwardButtons => new() { "SaveModeSaveButton", "SaveModeEditButton", "SaveModeFunFactoryButton" };

    [Theory]
    [MemberData(nameof(OnwardButtons))]
    public void WithNoPageToGoOnToTheReviewComesBack(string button)
    {
        // Must come before the click, so that the button finds no page to take over and has to
        // bring its own panel back.
        _h.DropOnwardPages();
        _h.Script($"click {button}\nwait 0.5");
        // Being shown is not enough: the panel must also be back at full alpha, and the Retake
        // click below proves that it takes input again.
        _h.Until(() => _h.Page.View.SaveModeCanvas.IsShown && _h.Page.View.SaveModeCanvas.Alpha >= 1f, "the review panel back");
        Assert.IsType<PictureModePictureTakenState>(_h.States.CurrentState);
        _h.Script("click SaveModeRetakeButton\nwait 0.5");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
    }
}
