/*
 * Clicks through the headless page to test what each studio state sends, stores and restores. The
 * constructor subscribes Record to the calibration, paint and green-screen messages once the
 * harness is built, and tests read them back with Sent. The Enter helpers open a project, show the
 * page, click into the wanted state and assert that it was reached. Tests then check the messages,
 * the project's data, the unsaved flag or the state they end in. The remaining filter tests call
 * PhotoFilters and the project storage directly.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.App.Messages.PictureMode;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Glowette.PictureMode;
using Glowette.Services;

namespace Glowette.DesignStudio.Tests;

/// <summary>The filters, green-screen and calibration states and the painting surface, on the headless page.</summary>
[Collection("Studio")]
public sealed class StudioStatesTests : IDisposable
{
    private readonly StudioHarness _h = new();
    /// <summary>
    /// One list for all message types keeps the order between types, which the gesture test reads
    /// as a sequence.
    /// </summary>
    private readonly List<Message> _sent = new();

    public StudioStatesTests()
    {
        // Each type needs its own call, and Dispose must name the same types, or a finished
        // instance's Record stays on the shared bus.
        Message.AddListener<StartCalibrationMessage>(Record);
        Message.AddListener<ManualCalibrationMessage>(Record);
        Message.AddListener<FinishCalibrationMessage>(Record);
        Message.AddListener<CancelCalibrationMessage>(Record);
        Message.AddListener<PaintBeginMessage>(Record);
        Message.AddListener<PaintUpdateMessage>(Record);
        Message.AddListener<PaintEndMessage>(Record);
        Message.AddListener<GreenScreenBrushModeStartMessage>(Record);
        Message.AddListener<GreenScreenBrushModeEndMessage>(Record);
        Message.AddListener<GreenScreenUndoMessage>(Record);
        Message.AddListener<GreenScreenIntensityChangedMessage>(Record);
        Message.AddListener<GreenScreenImageChangedMessage>(Record);
    }

    public void Dispose()
    {
        Message.RemoveListener<StartCalibrationMessage>(Record);
        Message.RemoveListener<ManualCalibrationMessage>(Record);
        Message.RemoveListener<FinishCalibrationMessage>(Record);
        Message.RemoveListener<CancelCalibrationMessage>(Record);
        Message.RemoveListener<PaintBeginMessage>(Record);
        Message.RemoveListener<PaintUpdateMessage>(Record);
        Message.RemoveListener<PaintEndMessage>(Record);
        Message.RemoveListener<GreenScreenBrushModeStartMessage>(Record);
        Message.RemoveListener<GreenScreenBrushModeEndMessage>(Record);
        Message.RemoveListener<GreenScreenUndoMessage>(Record);
        Message.RemoveListener<GreenScreenIntensityChangedMessage>(Record);
        Message.RemoveListener<GreenScreenImageChangedMessage>(Record);
        // The picker override is static and the harness does not clear it, so it is reset here.
        ImagePicker.Override = null;
        _h.Dispose();
    }

    private void Record<T>(T m) where T : Message { lock (_sent) _sent.Add(m); }
    /// <summary>
    /// Returns a copy in sending order, so index 1 is the second message of that type, and later
    /// messages do not change a list already taken.
    /// </summary>
    private List<T> Sent<T>() where T : Message { lock (_sent) return _sent.OfType<T>().ToList(); }

    // ---- the painting surface ----

    public static TheoryData<string, string> Gestures => new()
    {
        // down, drag, up on the surface: one stroke
        { "down drag drag up", "begin update update end" },
        // hovering in and out never paints, and a release after entering from outside ends nothing
        { "enter exit enter drag up", "" },
        // a drag that leaves sends no updates until it comes back; the release still ends it
        { "down drag exit drag enter drag up", "begin update update end" },
    };

    /// <summary>
    /// In the last row, down sends begin, the first drag update, the drag outside nothing, the drag
    /// after re-entry update, and up end. In the second row no press came first, so neither the
    /// drag nor the release sends a message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void The_painting_surface_paints_only_from_a_press_on_it(string gesture, string expected)
    {
        // The handlers are called directly, with one shared event object, because only the order
        // of calls matters here.
        var surface = _h.Page.ZorvanTouches;
        var e = new PointerEventData();
        foreach (var step in gesture.Split(' '))
            switch (step)
            {
                case "down": surface.OnPointerDown(e); break;
                case "drag": surface.OnDrag(e); break;
                case "up": surface.OnPointerUp(e); break;
                case "enter": surface.OnPointerEnter(e); break;
                case "exit": surface.OnPointerExit(e); break;
            }
        // Another recorded type becomes a question mark, so an unexpected message fails the
        // comparison instead of being skipped.
        string got = string.Join(" ", _sent.Select(m => m switch
        {
            PaintBeginMessage => "begin", PaintUpdateMessage => "update", PaintEndMessage => "end", _ => "?",
        }));
        Assert.Equal(expected, got);
    }

    // ---- calibration ----

    private void EnterCalibration(bool withWig = false)
    {
        _h.OpenProject();
        _h.Show(needsSaving: false);
        if (withWig)
        {
            _h.Script("click StickerButtons[HAIR]\nwait 0.8\nclick \"[Noir Waves]\"\nwait 0.1");
            // Placing the wig marked the project changed; clearing the flag lets the test see
            // whether calibration itself sets it.
            _h.States.NeedsSaving = false;
        }
        // The wait covers the change of state, and the type check after it stops a test that never
        // got there.
        _h.Script("click DesigningCalibrationButton\nwait 0.7");
        Assert.IsType<DesignStudioCalibrationState>(_h.States.CurrentState);
    }

    [Fact]
    public void Calibration_calibrates_on_the_stored_points_with_the_surface_on_and_back_keeps_them()
    {
        EnterCalibration(withWig: true);
        // Held by reference: the Assert.Same calls below demand the very same list, not an equal
        // one.
        var entry = StudioHarness.Project.FacePoints;
        Assert.False(Assert.Single(Sent<StartCalibrationMessage>()).doTracking);
        Assert.True(Assert.Single(Sent<ManualCalibrationMessage>()).ManualCalibrationEnabled);
        Assert.True(_h.Page.ZorvanTouches.IsOn);
        // the wig is put away: it would cover the points and catch their drags
        var wig = Assert.Single(_h.Page.DesigningStickersTransform.Children);
        Assert.False(wig.ActiveSelf);

        // reset tracks again and keeps hand editing on; the project keeps the entry points
        _h.Script("click CalibrationResetButton");
        // Index 0 is the message from entering the state, index 1 the one from the reset click.
        Assert.True(Sent<StartCalibrationMessage>()[1].doTracking);
        Assert.True(Sent<ManualCalibrationMessage>()[1].ManualCalibrationEnabled);
        Assert.Same(entry, StudioHarness.Project.FacePoints);

        int items = _h.ItemsChanged;
        _h.Script("click CalibrationBackButton\nwait 0.5");
        Assert.Single(Sent<CancelCalibrationMessage>());
        // Back must cancel and not finish: finishing is what brings new points in, as the save
        // test shows.
        Assert.Empty(Sent<FinishCalibrationMessage>());
        Assert.Same(entry, StudioHarness.Project.FacePoints);
        Assert.False(_h.States.NeedsSaving);
        Assert.IsType<DesignStudioDesigningState>(_h.States.CurrentState);
        Assert.True(_h.Page.ZorvanTouches.IsOn);
        Assert.True(_h.ItemsChanged > items);
        Assert.True(Assert.Single(_h.Page.DesigningStickersTransform.Children).ActiveSelf);
    }

    [Fact]
    public void Saving_calibration_adopts_the_game_managers_points()
    {
        EnterCalibration();
        // These points differ from the project's own in spacing and height (0.4 against 0.5), and
        // this very list object must end up in the project.
        var moved = Enumerable.Range(0, 15).Select(i => new Vector3(i / 20f, 0.4f, 0)).ToList();
        // Plays the game manager: it answers the finish message with the edited points while that
        // message is still being broadcast.
        void Answer(FinishCalibrationMessage _) => Message.BroadCast(new UpdateFacePointsMessage(moved));
        Message.AddListener<FinishCalibrationMessage>(Answer);
        try
        {
            int items = _h.ItemsChanged;
            _h.Script("click CalibrationSaveButton\nwait 0.5");
            Assert.Same(moved, StudioHarness.Project.FacePoints);
            Assert.True(_h.States.NeedsSaving);
            Assert.IsType<DesignStudioDesigningState>(_h.States.CurrentState);
            Assert.Empty(Sent<CancelCalibrationMessage>());
            // once when the state ends and once on the frame after the points came
            Assert.Equal(items + 2, _h.ItemsChanged);
        }
        finally { Message.RemoveListener<FinishCalibrationMessage>(Answer); }
    }

    // ---- green screen ----

    private void EnterGreenScreen(float intensity = 0.8f)
    {
        var p = _h.OpenProject();
        // Set before Show, because the check further down expects the button into this state to be
        // active as soon as the page is up.
        p.UsesGreenScreen = true;
        p.GreenScreenIntensity = intensity;
        p.GreenscreenTexture = StudioHarness.Solid(16, 16, 10);
        _h.Show(needsSaving: false);
        Assert.True(_h.Page.DesigningGreenscreenButton.ActiveSelf);
        _h.Script("click DesigningGreenscreenButton\nwait 0.7");
        Assert.IsType<DesignStudioGreenscreenEditState>(_h.States.CurrentState);
    }

    /// <summary>
    /// Looks up the state anew at each use, so it also fails the test if the page has left
    /// green-screen editing.
    /// </summary>
    private DesignStudioGreenscreenEditState GreenScreen => Assert.IsType<DesignStudioGreenscreenEditState>(_h.States.CurrentState);

    [Fact]
    public void The_green_screen_slider_reads_and_writes_the_projects_strength_and_painting_hides_the_stickers()
    {
        EnterGreenScreen(0.8f);
        Assert.Single(Sent<GreenScreenBrushModeStartMessage>());
        Assert.Equal(0.8f, _h.Page.GreenScreenSlider.Value, 3);
        // Drops the messages from entering, so the check on the intensity message counts only what
        // the slider sends.
        _sent.Clear();
        _h.Page.GreenScreenSlider.Value = 0.3f;
        Assert.Equal(0.3f, StudioHarness.Project.GreenScreenIntensity, 3);
        Assert.Equal(0.3f, Assert.Single(Sent<GreenScreenIntensityChangedMessage>()).Intensity, 3);
        Assert.True(_h.States.NeedsSaving);

        // Broadcast directly rather than drawn on the surface: the stickers must hide when a
        // stroke begins and come back when it ends.
        Message.BroadCast(new PaintBeginMessage(new PointerEventData()));
        Assert.False(_h.Page.DesigningStickersTransform.ActiveSelf);
        Message.BroadCast(new PaintEndMessage(new PointerEventData()));
        Assert.True(_h.Page.DesigningStickersTransform.ActiveSelf);
        _h.Script("click GreenScreenUndoButton");
        Assert.Single(Sent<GreenScreenUndoMessage>());

        var project = StudioHarness.Project;
        // The check runs during the broadcast and so fixes the order: the end message has to go
        // out while the edit state is still current, before the switch to designing.
        Message.AddListener<GreenScreenBrushModeEndMessage>(CheckStillEditing);
        try { _h.Script("click GreenScreenDoneButton\nwait 0.5"); }
        finally { Message.RemoveListener<GreenScreenBrushModeEndMessage>(CheckStillEditing); }
        Assert.Same(project, Assert.Single(Sent<GreenScreenBrushModeEndMessage>()).Project);
        Assert.IsType<DesignStudioDesigningState>(_h.States.CurrentState);

        void CheckStillEditing(GreenScreenBrushModeEndMessage _) => Assert.IsType<DesignStudioGreenscreenEditState>(_h.States.CurrentState);
    }

    private void OpenChooser()
    {
        _h.Script("click GreenScreenSelectButton\nwait 0.5");
        Assert.True(GreenScreen.ChooserOpen);
    }

    [Fact]
    public void A_background_from_a_photo_credits_each_achievement_once_and_a_cancelled_pick_changes_nothing()
    {
        EnterGreenScreen();
        OpenChooser();
        var before = StudioHarness.Project.GreenscreenTexture;
        // A null from the picker stands for a cancelled choice: the chooser stays open and the
        // texture object is the same one.
        ImagePicker.Override = () => null;
        _h.Script("click GreenScreenPhotoItem\nwait 0.3");
        Assert.True(GreenScreen.ChooserOpen);
        Assert.Same(before, StudioHarness.Project.GreenscreenTexture);

        string file = Path.Combine(_h.Tmp, "beach.png");
        // A real PNG in the harness folder. Its 40 x 30 size tells it from the 16 x 16 background
        // set on entry.
        File.WriteAllBytes(file, StudioHarness.Solid(40, 30, 90).EncodeToPng());
        ImagePicker.Override = () => file;
        float green = Achievements.GetAchievementProgress(AchievementTypes.USE_GREEN_SCREEN).Progress;
        float library = Achievements.GetAchievementProgress(AchievementTypes.USE_LIBRARY_PHOTO).Progress;
        _h.Script("click GreenScreenPhotoItem");
        // The number of frames that loading takes is not fixed, so this polls instead of waiting a
        // set time.
        _h.Until(() => !GreenScreen.ChooserOpen, "the chooser to close");
        Assert.Equal((40, 30), (StudioHarness.Project.GreenscreenTexture!.Width, StudioHarness.Project.GreenscreenTexture.Height));
        Assert.Equal(green + 1, Achievements.GetAchievementProgress(AchievementTypes.USE_GREEN_SCREEN).Progress);
        Assert.Equal(library + 1, Achievements.GetAchievementProgress(AchievementTypes.USE_LIBRARY_PHOTO).Progress);
        Assert.True(_h.States.NeedsSaving);
        Assert.Contains(SavingLoadingDialogResults.SUCCESS, _h.DialogResults);
    }

    [Fact]
    public void A_missing_built_in_background_ends_the_loading_dialog_with_an_error_and_keeps_the_background()
    {
        EnterGreenScreen();
        OpenChooser();
        var before = StudioHarness.Project.GreenscreenTexture;
        // Builds a tile for an image that does not exist, on a scene object already there, and
        // hands it to the state's click handler without using the pointer.
        var tile = _h.Page.GreenScreenPhotoItem.SceneObject.AddComponent<GreenScreenBackgroundItem>();
        tile.Type = GreenScreenBackgroundItemTypes.IMAGE;
        tile.FileName = "not-shipped.jpg";
        GreenScreen.OnGreenScreenItemClicked(tile);
        _h.Until(() => _h.DialogResults.Count > 0, "the dialog to end");
        Assert.Equal(SavingLoadingDialogResults.ERROR, Assert.Single(_h.DialogResults));
        Assert.Contains(_h.Alerts, a => a.DialogText == DesignStudioGreenscreenEditState.BackgroundMissing);
        Assert.Same(before, StudioHarness.Project.GreenscreenTexture);
        // A failed load must release the state: Busy is off and the chooser is still open for
        // another choice.
        Assert.False(GreenScreen.Busy);
        Assert.True(GreenScreen.ChooserOpen);
    }

    [Fact]
    public void A_refused_gallery_is_explained_once_and_not_asked_again()
    {
        EnterGreenScreen();
        OpenChooser();
        int asked = 0;
        GalleryService.PermissionOverride = () => { asked++; return GalleryPermission.Denied; };
        int picked = 0;
        ImagePicker.Override = () => { picked++; return null; };
        _h.Script("click GreenScreenPhotoItem\nwait 0.3");
        Assert.Equal(1, asked);
        // The picker must stay closed when permission is refused, so one click gives asked = 1 and
        // picked = 0.
        Assert.Equal(0, picked);
        Assert.Equal(PictureModeTexts.NoGalleryPermission, Assert.Single(_h.Alerts).DialogText);
    }

    // ---- filters ----

    private DesignStudioFiltersState EnterFilters()
    {
        _h.OpenProject();
        _h.Show(needsSaving: false);
        _h.Script("click DesigningFiltersButton\nwait 0.7");
        return Assert.IsType<DesignStudioFiltersState>(_h.States.CurrentState);
    }

    [Fact]
    public void Each_filter_change_is_one_undo_step_and_done_keeps_the_filter()
    {
        var state = EnterFilters();
        Assert.True(PhotoFilters.Looks.Length >= 9);
        // Previews exist while the state is open: they are present here, and the end of the test
        // finds them gone.
        Assert.All(_h.Page.FilterItems, i => Assert.NotNull(i.Preview.Texture));
        Assert.False(_h.Page.FiltersStrengthSlider.Interactable);   // the photo as taken has no strength
        _h.Script("click FilterItems[warm]\nclick FilterItems[bw]");
        Assert.True(_h.Page.FiltersStrengthSlider.Interactable);
        Assert.Equal("bw", StudioHarness.Project.Filter!.Look);
        _h.Page.FiltersStrengthSlider.Value = 0.7f;
        _h.Page.FiltersStrengthSlider.Value = 0.5f;   // the same drag
        _h.Frames(2);
        // Two clicks and one slider drag make three steps: warm, bw, and strength 0.5. The slider
        // values 0.7 and 0.5 count as one, with no frame run between them.
        Assert.Equal(3, state.UndoSteps);
        Assert.Equal(0.5f, StudioHarness.Project.Filter!.Strength, 3);
        _h.Script("key ctrl+Z");
        // Undo skips 0.7 and returns to the full strength the look had when it was clicked; the
        // next undo goes back to warm.
        Assert.Equal(("bw", 1f), (StudioHarness.Project.Filter!.Look, StudioHarness.Project.Filter.Strength));
        _h.Script("click FiltersUndoButton");
        Assert.Equal("warm", StudioHarness.Project.Filter!.Look);
        Assert.True(_h.States.NeedsSaving);
        _h.Script("click FiltersSaveButton\nwait 0.5");
        Assert.IsType<DesignStudioDesigningState>(_h.States.CurrentState);
        Assert.Equal("warm", StudioHarness.Project.Filter!.Look);
        Assert.All(_h.Page.FilterItems, i => Assert.Null(i.Preview.Texture));
    }

    [Fact]
    public void Leaving_filters_with_esc_puts_back_the_projects_filter()
    {
        // Set before the state opens, which must show this look and strength and put them back on
        // Esc.
        _h.OpenProject().Filter = new ProjectFilter { Look = "cool", Strength = 0.4f };
        _h.Show(needsSaving: false);
        _h.Script("click DesigningFiltersButton\nwait 0.7");
        Assert.Equal(0.4f, _h.Page.FiltersStrengthSlider.Value, 3);
        Assert.True(_h.Page.FilterItems.Single(i => i.Look == "cool").Selected);
        // Vintage is picked before Esc, so the return to cool at 0.4 is a real rollback. Nothing
        // has changed in the end, so the unsaved flag stays off.
        _h.Script("click FilterItems[vintage]\nkey ESCAPE\nwait 0.5");
        Assert.IsType<DesignStudioDesigningState>(_h.States.CurrentState);
        Assert.Equal(("cool", 0.4f), (StudioHarness.Project.Filter!.Look, StudioHarness.Project.Filter.Strength));
        Assert.False(_h.States.NeedsSaving);
    }

    [Fact]
    public void The_filter_toggle_closes_and_opens_the_popup()
    {
        var state = EnterFilters();
        _h.Script("click FiltersFilterToggleButton\nwait 0.4");
        // The state's own flag and the widget are checked separately, after 0.4 s for the popup to
        // finish moving.
        Assert.False(state.PopupShown);
        Assert.False(_h.Page.FiltersPopup.IsShown);
        _h.Script("click FiltersFilterToggleButton\nwait 0.4");
        Assert.True(_h.Page.FiltersPopup.IsShown);
    }

    [Fact]
    public void The_filter_is_stored_with_the_project_and_older_files_load_without_one()
    {
        var p = _h.OpenProject();
        p.Filter = new ProjectFilter { Look = "rose", Strength = 0.5f };
        // The harness points storage at its temp folder, so the project is written there and found
        // again by name.
        Assert.True(Projects.SaveWithPictures(p));
        var loaded = Projects.GetAll().Single(x => x.Name == p.Name);
        Assert.Equal(("rose", 0.5f), (loaded.Filter!.Look, loaded.Filter.Strength));

        // a record as an older build wrote it: no filter member
        var node = System.Text.Json.Nodes.JsonNode.Parse(DataJson.Serialize(loaded))!.AsObject();
        // Remove returns false when the member is missing, so this also catches a renamed member,
        // which would leave the old-file case untested.
        Assert.True(node.Remove("Filter"));
        var old = DataJson.Deserialize<Project>(node.ToJsonString());
        Assert.Null(old.Filter);
        Assert.Null(PhotoFilters.Of(old.Filter));
    }

    /// <summary>
    /// Too much strength is clamped (7 becomes 1), while NaN, zero and unknown names give no filter
    /// at all. Those rows expect a null look and 0.
    /// </summary>
    public static TheoryData<string, float, string?, float> StoredFilters => new()
    {
        { "warm", 0.5f, "warm", 0.5f },
        { "warm", 7f, "warm", 1f },
        { "warm", float.NaN, null, 0f },
        { "warm", 0f, null, 0f },
        { "no-such-look", 1f, null, 0f },
        { "", 1f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(StoredFilters))]
    public void A_stored_filter_is_used_only_when_it_makes_sense(string look, float strength, string? expectedLook, float expectedStrength)
    {
        var got = PhotoFilters.Of(new ProjectFilter { Look = look, Strength = strength });
        Assert.Equal(expectedLook, got?.Look.Name);
        // A rejected filter has no strength to read, so the fallback to 0 is what matches the 0 in
        // its row.
        Assert.Equal(expectedStrength, got?.Strength ?? 0f);
    }

    [Fact]
    public void Black_and_white_greys_the_photo_and_the_colour_looks_keep_a_red_red()
    {
        // Red leads green by 0.65 and blue by 0.6 here. A colour look must keep a lead above 0.3
        // over both, while bw must bring the channels to within 0.01 of their neighbours.
        var red = new Vector3(0.8f, 0.15f, 0.2f);
        foreach (var look in PhotoFilters.Looks.Where(l => l.Name.Length > 0))
        {
            var c = PhotoFilters.Apply(look, 1f, red);
            if (look.Name == "bw") Assert.True(MathF.Abs(c.X - c.Y) < 0.01f && MathF.Abs(c.Y - c.Z) < 0.01f, look.Name + " " + c);
            else Assert.True(c.X > c.Y + 0.3f && c.X > c.Z + 0.3f, look.Name + " turns red into " + c);
            // half strength is halfway
            var half = PhotoFilters.Apply(look, 0.5f, red);
            // Strength mixes the photo with the full look. If a look gave (0.3, 0.3, 0.3), half
            // strength would have to give (0.55, 0.225, 0.25), within 0.002.
            Assert.True(Vector3.Distance(half, (red + c) / 2) < 0.002f, look.Name);
        }
    }
}
