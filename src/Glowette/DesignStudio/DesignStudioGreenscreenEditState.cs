/*
 * Runs the green-screen editing step of the studio, from the panel's fade-in to the change back to
 * designing. Init starts brush mode, and AttachListeners connects slider, buttons and paint
 * messages once the fade has completed. Opening the chooser clears those handlers and CloseChooser
 * attaches them again, so panel and chooser do not listen together. Built-in tiles, picked photos
 * and dropped files all succeed through SetBackground followed by CloseChooser. Fades and loads
 * finish later, so their callbacks test IsCurrent before they act.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Pages;
using Glowette.Engine.Input;
using Glowette.PictureMode;
using Glowette.Services;
using EngineInput = Glowette.Engine.Input.Input;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.DesignStudio;

/// <summary>
/// Editing the replaced background of a green-screen project: the brush paints keying green over the
/// picture (undo takes back the last stroke), the slider sets the keying strength of the project, and the
/// chooser swaps the background for a built-in one or a photo. Done ends painting.
/// </summary>
public sealed class DesignStudioGreenscreenEditState : DesignStudioBaseState
{
    public const float FadeSeconds = 0.25f;
    public const string BackgroundMissing = "This background could not be loaded. Please pick another one.";

    /// <summary>
    /// Kept apart from the panel's Subscriptions, so closing the chooser can clear its handlers
    /// alone.
    /// </summary>
    private readonly Subscriptions _chooser = new();
    /// <summary>
    /// _live holds while the panel's handlers are attached. _chooserOpen runs from the click that
    /// opens the chooser to the end of its fade-out. _busy runs from the choice of a picture until
    /// the chooser has closed or the error dialog is gone.
    /// </summary>
    private bool _live, _chooserOpen, _busy;

    public DesignStudioGreenscreenEditState(DesignStudioController controller) : base(DesignStudioStateTypes.GREENSCREENEDIT, controller) { }

    public bool IsLive => _live && IsCurrent;
    public bool ChooserOpen => _chooserOpen;
    public bool Busy => _busy;

    public override void Init()
    {
        var project = ProjectManager.Project;
        // the slider shows the project's strength
        if (project != null) Screen.GreenScreenSlider.SetValueWithoutNotify(Math.Clamp(project.GreenScreenIntensity, 0f, 1f));
        Message.BroadCast(new GreenScreenBrushModeStartMessage());
        Screen.ZorvanTouches.SetOn(true);
        PanelFade.HideNow(Screen.GreenScreenCanvas);
        PanelFade.HideNow(Screen.GreenScreenSelectCanvasGroup);
        // Handlers come only after the fade, so clicks on a half-visible panel do nothing.
        PanelFade.Show(Screen.GreenScreenCanvas, FadeSeconds, AttachListeners);
    }

    /// <summary>
    /// Also called when the chooser has closed. Subscriptions must be empty at this point, or one
    /// click would run its handler twice.
    /// </summary>
    private void AttachListeners()
    {
        if (!IsCurrent) return;
        // Held in a local so that adding and removing the handler act on the same slider.
        var slider = Screen.GreenScreenSlider;
        Subscriptions.Listen<PaintBeginMessage>(OnPaintBeginMessage)
            .Listen<PaintEndMessage>(OnPaintEndMessage)
            .Click(Screen.GreenScreenDoneButton, OnDoneButtonClicked)
            .Click(Screen.GreenScreenUndoButton, OnGreenscreenUndoClicked)
            .Click(Screen.GreenScreenSelectButton, OnGreenScreenSelectClicked)
            .On(() => slider.ValueChanged += OnGreenScreenValueChanged, () => slider.ValueChanged -= OnGreenScreenValueChanged)
            .Key(Shortcut.Undo, OnUndoKey)
            .OnClear(() => _live = false);
        _live = true;
    }

    private void DetachListeners()
    {
        Subscriptions.Clear();
        _chooser.Clear();
    }

    public override void Update()
    {
        // a picture dropped on the window while the chooser is open becomes the background
        if (_chooserOpen && !_busy && !ImagePicker.IsOpen && EngineInput.DroppedFiles.Count > 0)
        {
            string? path = ImagePickerFiles.PickDropped(EngineInput.DroppedFiles);
            if (path != null) UsePicture(path);
        }
    }

    public override void Finish()
    {
        _live = false;
        DetachListeners();
        // Leaving in the middle of a stroke means no PaintEndMessage is heard any more, so the
        // hidden stickers are shown here.
        ShowStickerImages(true);
        // A chooser fade still running returns early once this state is not current, so its
        // thumbnails are unloaded here instead.
        if (_chooserOpen) foreach (var item in Screen.GreenScreenItems) item.Unload();
        _chooserOpen = false;
        PanelFade.HideNow(Screen.GreenScreenSelectCanvasGroup);
    }

    /// <summary>Esc closes the chooser, or ends painting as done does.</summary>
    public override bool OnBackKey()
    {
        // The key is swallowed while a picture loads, and true is returned in the other cases too,
        // even when nothing happens during a fade.
        if (_busy) return true;
        if (_chooserOpen) OnGreenScreenSelectCancelClicked();
        else if (IsLive) OnDoneButtonClicked();
        return true;
    }

    public void HideState(Action? onComplete)
    {
        // Detached before the fade, so a second click on Done cannot send the end message again.
        DetachListeners();
        PanelFade.Hide(Screen.GreenScreenCanvas, FadeSeconds, onComplete);
    }

    // ---- painting and strength ----

    private void OnPaintBeginMessage(PaintBeginMessage m)
    {
        Controller.NeedsSaving = true;
        ShowStickerImages(false);
    }

    private void OnPaintEndMessage(PaintEndMessage m) => ShowStickerImages(true);

    private void ShowStickerImages(bool shown) => Screen.DesigningStickersTransform.SetActive(shown);

    public void OnGreenScreenValueChanged(float value)
    {
        Controller.NeedsSaving = true;
        // The project gets the value before the broadcast, so a listener that reads the project
        // finds the new strength.
        if (ProjectManager.Project is { } project) project.GreenScreenIntensity = value;
        Message.BroadCast(new GreenScreenIntensityChangedMessage(value));
    }

    public void OnGreenscreenUndoClicked() => Message.BroadCast(new GreenScreenUndoMessage());

    private void OnUndoKey() { if (!_chooserOpen) OnGreenscreenUndoClicked(); }

    public void OnDoneButtonClicked()
    {
        // Sent before the fade starts. Without an open project it is skipped, but the state still
        // changes.
        if (ProjectManager.Project is { } project) Message.BroadCast(new GreenScreenBrushModeEndMessage(project));
        HideState(() => { if (IsCurrent) Controller.ChangeState(DesignStudioStateTypes.DESIGNING); });
    }

    // ---- the background chooser ----

    public void OnGreenScreenSelectClicked()
    {
        if (_chooserOpen) return;
        // Set before the fade, so a second click is ignored and the back key already means the
        // chooser.
        _chooserOpen = true;
        Subscriptions.Clear();
        PanelFade.Show(Screen.GreenScreenSelectCanvasGroup, FadeSeconds, () =>
        {
            if (!IsCurrent) return;
            foreach (var item in Screen.GreenScreenItems) item.Load();
            _chooser.Click(Screen.GreenScreenSelectCancelButton, OnGreenScreenSelectCancelClicked);
            // Each pass has its own item, so adding and removing the handler concern the same
            // tile.
            foreach (var item in Screen.SceneObject.GetComponentsInChildren<GreenScreenBackgroundItem>())
                _chooser.On(() => item.Clicked += OnGreenScreenItemClicked, () => item.Clicked -= OnGreenScreenItemClicked);
        });
    }

    public void OnGreenScreenSelectCancelClicked() => CloseChooser(null);

    /// <summary>Fades the chooser out, unloads its thumbnails and gives the panel its buttons back.</summary>
    private void CloseChooser(Action? then)
    {
        // Cleared before the fade, so no further tile or cancel click arrives while the chooser
        // disappears.
        _chooser.Clear();
        PanelFade.Hide(Screen.GreenScreenSelectCanvasGroup, FadeSeconds, () =>
        {
            if (!IsCurrent) return;
            foreach (var item in Screen.GreenScreenItems) item.Unload();
            // Both flags drop before the follow-up runs, so it finds the panel attached and
            // usable. If the state was left during the fade, the follow-up does not run.
            _chooserOpen = false;
            _busy = false;
            AttachListeners();
            then?.Invoke();
        });
    }

    public void OnGreenScreenItemClicked(GreenScreenBackgroundItem tile)
    {
        if (_busy) return;
        if (tile.Type == GreenScreenBackgroundItemTypes.IMAGE) ChooseBuiltIn(tile);
        else ChoosePhoto();
    }

    private void ChooseBuiltIn(GreenScreenBackgroundItem tile)
    {
        // Set before the dialog appears, so another tile, a dropped file or the back key cannot
        // interfere with the load.
        _busy = true;
        string path = GreenScreenBackgroundItem.Folder + "/" + tile.FileName;
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.LOADING, () =>
        {
            EngineResources.LoadTextureAsync(path, tex =>
            {
                // Nobody else holds the texture yet, so it is disposed here when the state was
                // left during loading.
                if (!IsCurrent) { tex?.Dispose(); return; }
                if (tex == null)
                {
                    Log.Error("DesignStudioGreenscreenEditState -> cannot load background " + path);
                    // The chooser stays open after this failure, and clearing _busy lets another
                    // tile be picked.
                    Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, () =>
                    {
                        _busy = false;
                        Message.BroadCast(new AlertMessage(BackgroundMissing, "Ok", "", null, null, false));
                    }));
                    return;
                }
                Analytics.LogEvent("MakeUp", "GreenscreenSelected", tile.FileName);
                SetBackground(tex);
                // The steps are chained: the dialog goes, the chooser fades out, and only then is
                // the project marked as changed and the unchanged strength announced again for the
                // new background.
                Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS, () => CloseChooser(() =>
                {
                    Controller.NeedsSaving = true;
                    Message.BroadCast(new GreenScreenIntensityChangedMessage(Screen.GreenScreenSlider.Value));
                    Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
                })));
            });
        }));
    }

    private void ChoosePhoto()
    {
        // asked once: a refusal is explained, never asked again in a loop
        if (!GalleryService.AskOnce())
        {
            Message.BroadCast(new AlertMessage(PictureModeTexts.NoGalleryPermission, "Ok", "", null, null, false));
            return;
        }
        ImagePicker.Pick(path =>
        {
            // The picker answers later, so the state and the chooser are checked again.
            if (string.IsNullOrEmpty(path) || !IsCurrent || !_chooserOpen) return;   // cancelled: the chooser stays
            UsePicture(path);
        });
    }

    /// <summary>Makes a picture file the background; a file that cannot be used is explained and the background stays.</summary>
    private void UsePicture(string path)
    {
        _busy = true;
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.LOADING, () =>
        {
            ImagePickerFiles.LoadPictureAsync(path, (tex, error) =>
            {
                if (!IsCurrent) { tex?.Dispose(); return; }
                if (tex == null)
                {
                    Log.Error("DesignStudioGreenscreenEditState -> cannot use " + path + ": " + error);
                    // Unlike a failed built-in background, this closes the chooser first and shows
                    // the error text over the panel.
                    Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, () => CloseChooser(() =>
                        Message.BroadCast(new AlertMessage(error, "Ok", "", null, null, false)))));
                    return;
                }
                // Fit may dispose tex, so only its result is used from here on.
                SetBackground(Fit(tex));
                Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS, () => CloseChooser(() =>
                {
                    Controller.NeedsSaving = true;
                    Message.BroadCast(new GreenScreenIntensityChangedMessage(Screen.GreenScreenSlider.Value));
                    // one background chosen, one credit, however it was chosen
                    Achievements.AddAchievementProgress(AchievementTypes.USE_LIBRARY_PHOTO, 1f);
                    Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
                })));
            });
        }));
    }

    /// <summary>
    /// Shrinks a picture to the side limit, keeping its proportions. One that already fits is
    /// returned as the same object; otherwise the caller's picture is disposed and a new one
    /// returned.
    /// </summary>
    private static Texture2D Fit(Texture2D picture)
    {
        const int max = PictureModeGreenScreenState.MaxBackgroundSide;
        if (picture.Width <= max && picture.Height <= max) return picture;
        // The smaller ratio makes both sides fit. Were the limit 1024, a 2048 x 1024 picture would
        // give 0.5 and become 1024 x 512.
        float s = Math.Min((float)max / picture.Width, (float)max / picture.Height);
        // The floor of 1 matters for very narrow pictures: at a scale of 0.25, a height of 2 would
        // be cut to 0.
        int w = Math.Max(1, (int)(picture.Width * s)), h = Math.Max(1, (int)(picture.Height * s));
        var fitted = new Texture2D(w, h, ImageCodec.Resize(picture.Pixels, picture.Width, picture.Height, w, h));
        picture.Dispose();
        return fitted;
    }

    /// <summary>The picture becomes the project's background (the one before it goes).</summary>
    private static void SetBackground(Texture2D tex)
    {
        Log.Info("DesignStudioGreenscreenEditState -> created greenscreentexture with width : " + tex.Width + " and height :" + tex.Height);
        tex.Name = "Greenscreen";
        // Stored before the broadcast, so listeners can also read it from the project. The
        // clean-up message goes last, when the new picture has been handed round.
        if (ProjectManager.Project is { } project) project.GreenscreenTexture = tex;
        Message.BroadCast(new GreenScreenImageChangedMessage(tex));
        Message.BroadCast(new CleanMemoryMessage());
    }
}
