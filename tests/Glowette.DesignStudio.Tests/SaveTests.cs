/*
 * Runs saving, downloading and story making through the studio's real buttons, then checks the
 * project store, the album folder, the dialog results and the state machine. Each test gets its
 * own harness with a project already open and marked unsaved, and the clock is fixed so that
 * project and file names are predictable. Edit and Save script the clicks; Save also waits until
 * the dialog and the album write have both finished, so the assertions after it see the final
 * files.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Services;

namespace Glowette.DesignStudio.Tests;

/// <summary>
/// Sharing one xUnit collection keeps these classes from running in parallel, which matters because
/// the clock, the open project and the message listeners are static.
/// </summary>
[Collection("Studio")]
public sealed class SaveTests : IDisposable
{
    private readonly StudioHarness _h = new();
    /// <summary>
    /// Names are built from this time as year, month, day, hour, minute and second, so this value
    /// gives 20260304050607. A test moves it forward before saving again to get a different name.
    /// </summary>
    private DateTime _now = new(2026, 3, 4, 5, 6, 7);

    public SaveTests()
    {
        // The lambda reads the field on each call, so changing _now later takes effect without
        // setting the clock again.
        Utils.Clock = () => _now;
        _h.OpenProject();
        _h.Show(needsSaving: true);
    }

    public void Dispose()
    {
        // The clock is static and outlives the test, so it goes back to real time here.
        Utils.Clock = () => DateTime.Now;
        _h.Dispose();
    }

    private static Project P => StudioHarness.Project;
    private string AlbumFolder => GalleryService.AlbumFolder;

    /// <summary>
    /// Selects one lipstick by index: the category is clicked, given time to open, and clicked
    /// again after the item. The waits let the panel's movement end before the next click.
    /// </summary>
    private void Edit(int index) => _h.Script($"click CatagoryItems[LIPSTICK]\nwait 0.8\nclick {StudioHarness.Item(UnlockableCatagoryTypes.LIPSTICK, index)}\nwait 0.1\nclick CatagoryItems[LIPSTICK]\nwait 0.3");

    private void Save()
    {
        int before = _h.DialogResults.Count;
        _h.Script("click DesigningSaveButton");
        // A dialog result alone is not enough, as the album write is logged separately. The count
        // check assumes every earlier dialog result came with one album line, so this helper suits
        // only tests whose earlier dialogs were successful saves.
        _h.Until(() => _h.DialogResults.Count > before && _h.CountLog("saving to album") >= before + 1, "the save");
        _h.Script("wait 0.4");
    }

    [Fact]
    public void A_save_stores_the_project_once_puts_the_picture_in_the_album_and_enters_save_mode()
    {
        Edit(0);
        Save();
        Assert.Equal(SavingLoadingDialogResults.SUCCESS, _h.DialogResults[^1]);
        Assert.Equal(DesignStudioStateTypes.SAVEMODE, _h.States.CurrentDesignStudioType);
        Assert.False(_h.States.NeedsSaving);
        Assert.Equal("20260304050607", P.Name);
        Assert.Equal("Thumbnail", P.ThumbNailTexture!.Name);
        Assert.Equal(new[] { "20260304050607_glowette.jpg" }, StudioHarness.Album(AlbumFolder));
        Assert.Equal("Rendered Texture", P.CompositeTexture!.Name);

        // Back to editing, one more change, and a second save a minute later: still one project.
        _h.Script("click DesignStudioScreenController/SaveModeSaveButton\nwait 0.5");
        Assert.Equal(DesignStudioStateTypes.DESIGNING, _h.States.CurrentDesignStudioType);
        // Going through save mode starts the history afresh, so the first edit can no longer be
        // undone.
        Assert.Empty(_h.Page.UndoHistory);
        Edit(1);
        _now = _now.AddMinutes(1);
        Save();
        var stored = Assert.Single(Projects.GetAll());
        Assert.Equal("20260304050707", stored.Name);
        // The second lipstick took the place of the first instead of joining it, so one item with
        // index 1 is stored.
        Assert.Equal(1, Assert.Single(stored.SelectedItems).Unlockable.Index);
        var files = Directory.GetFiles(Glowette.Engine.Storage.DataFolder.Path).Select(Path.GetFileName).Where(f => f!.EndsWith(".jpg")).OrderBy(f => f).ToArray();
        // The first save's three pictures are removed with its record, while the album below keeps
        // both exports.
        Assert.Equal(new[] { "20260304050707.jpg", "20260304050707_composite.jpg", "20260304050707_thumb.jpg" }, files);
        Assert.Equal(new[] { "20260304050607_glowette.jpg", "20260304050707_glowette.jpg" }, StudioHarness.Album(AlbumFolder).OrderBy(f => f));
        // The project counts once towards the save achievements.
        Assert.Equal(0.2f, Achievements.GetAchievementProgress(AchievementTypes.SAVE_5_PROJECTS).Progress, 3);
    }

    [Fact]
    public void Saving_an_unchanged_project_again_and_again_pays_the_save_reward_once()
    {
        Save();
        // With the save above this makes ten saves of one project. Counted per save, progress
        // would reach 10 of 10 and unlock the achievement; counted per project it stays at 0.1.
        for (int i = 0; i < 9; i++)
        {
            _h.Script("click DesignStudioScreenController/SaveModeSaveButton\nwait 0.5");
            _now = _now.AddSeconds(1);
            Save();
        }
        Assert.Single(Projects.GetAll());
        Assert.Equal(0.1f, Achievements.GetAchievementProgress(AchievementTypes.SAVE_10_PROJECTS).Progress, 3);
        Assert.False(Achievements.GetAchievementProgress(AchievementTypes.SAVE_10_PROJECTS).Achieved);
    }

    [Fact]
    public void A_store_that_fails_ends_with_the_error_and_keeps_the_changes_unsaved()
    {
        Edit(0);
        P.PhotoTexture = null;                       // the store refuses a project without its photo
        string name = P.Name;
        _h.Script("click DesigningSaveButton");
        _h.Until(() => _h.DialogResults.Count == 1, "the dialog");
        _h.Script("wait 0.5");
        Assert.Equal(SavingLoadingDialogResults.ERROR, _h.DialogResults[0]);
        Assert.True(_h.States.NeedsSaving);
        // The name is compared with the one read before the click, since a failed save must not
        // leave the project under a name that was never stored.
        Assert.Equal(name, P.Name);
        Assert.Equal(DesignStudioStateTypes.DESIGNING, _h.States.CurrentDesignStudioType);
        Assert.True(_h.Designing.IsLive, "the panel is back with its buttons");
        // The single entry is the edit made above, so the user can still undo it after the
        // failure.
        Assert.Single(_h.Page.UndoHistory);
        Assert.Empty(Projects.GetAll());
    }

    [Fact]
    public void Without_album_permission_the_alert_shows_and_the_panel_stays()
    {
        // The override makes the permission check answer Denied, and the save stops at the alert
        // before anything reaches the store.
        GalleryService.PermissionOverride = () => GalleryPermission.Denied;
        _h.Script("click DesigningSaveButton\nwait 0.5");
        var alert = Assert.Single(_h.Alerts);
        Assert.Equal(DesignStudioTexts.NoGalleryPermission, alert.DialogText);
        Assert.False(alert.UseCancelButton);
        Assert.True(_h.Designing.IsLive);
        Assert.Empty(Projects.GetAll());
    }

    [Fact]
    public void A_download_exports_the_look_and_leaves_the_flag_and_the_store_alone()
    {
        // The unusual 30 by 40 size lets the exported file be recognised as this texture by its
        // dimensions.
        var look = StudioHarness.Solid(30, 40, 7);
        _h.Look = () => look;
        _h.Script("click DesigningDownloadToDiskButton");
        _h.Until(() => _h.DialogResults.Count == 1, "the download");
        Assert.True(_h.States.NeedsSaving);
        Assert.Same(look, P.CompositeTexture);
        Assert.Empty(Projects.GetAll());
        var file = Assert.Single(StudioHarness.Album(AlbumFolder));
        var saved = Glowette.Engine.Graphics.Texture2D.Load(Path.Combine(AlbumFolder, file))!;
        Assert.Equal((30, 40), (saved.Width, saved.Height));   // the look itself, not a screen with panels
    }

    [Fact]
    public void Save_mode_done_leaves_with_the_project_saved_and_a_story_without_a_layout_studio_comes_back()
    {
        Save();
        Assert.Equal("Done", _h.Page.SaveModeDiscardButton.Text);
        _h.Script("click DesignStudioScreenController/SaveModeCreateStoryButton\nwait 0.6");
        var magazine = MagazineManager.Magazine!;
        Assert.Equal(DesignStudioTexts.StoryHeadline, magazine.TextFieldOne);
        // The story holds its own composite object, separate from the one the project keeps.
        Assert.NotSame(P.CompositeTexture, magazine.Composite);
        Assert.Equal(DesignStudioStateTypes.SAVEMODE, _h.States.CurrentDesignStudioType);
        int resets = 0;
        Action<ResetPictureModeState> onReset = _ => resets++;
        Message.AddListener(onReset);
        // The listener is removed even when the script throws, because Message is static and would
        // go on calling it in later tests.
        try { _h.Script("click DesignStudioScreenController/SaveModeDiscardButton\nwait 0.5"); }
        finally { Message.RemoveListener(onReset); }
        Assert.Equal(1, resets);
        Assert.Equal(1, _h.Backs);
        Assert.Single(Projects.GetAll());
    }
}
