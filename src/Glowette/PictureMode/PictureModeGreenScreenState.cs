/*
 * Runs the camera page's step in which the user picks a background, drops a picture on the window,
 * chooses none or cancels. Shipped pictures go through ChooseShipped, while picked and dropped
 * files meet in UsePicture and MakeBackground. The chosen texture is stored in the controller,
 * which outlives this state and disposes the background it replaces, and is announced by a
 * message. Each way out fades the panel and then changes to PictureModeTakePictureState. Since
 * dialogs, loads and fades finish later through callbacks, those callbacks check IsCurrent before
 * they leave the step.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using Glowette.Services;
using EngineResources = Glowette.Engine.Storage.Resources;
using EngineInput = Glowette.Engine.Input.Input;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>The background chooser: shipped pictures and one of the user's own.</summary>
public sealed class PictureModeGreenScreenState : PictureModeBaseState
{
    /// <summary>Backgrounds larger than this on either side are scaled down (the screen is 1080 × 1920).</summary>
    public const int MaxBackgroundSide = 3840;

    /// <summary>
    /// True from the choice of a picture until it fails; it blocks further choices, drops and the
    /// back key. Success leaves it set, because the state is then left and the next visit uses a
    /// new object.
    /// </summary>
    private bool _busy;

    public PictureModeGreenScreenState(PictureModeController controller) : base(controller) { }

    protected override void Enter()
    {
        // The controls are armed by the fade's callback, so clicks during the fade-in do nothing.
        PanelFade.Show(View.GreenScreenSelectCanvas, PanelFade.Duration, ArmControls);
        foreach (var item in View.GreenScreenItems) item.Load();
    }

    protected override void AttachControls(Subscriptions controls)
    {
        controls.Click(View.GreenScreenSelectCancelButton, OnCancel)
            .Click(View.GreenScreenNoneButton, OnNone);
        // Each item's handler is added and removed as a pair, so disarming and arming again does
        // not leave it subscribed twice. The loop variable is new in each round, so a pair refers
        // to its own item.
        foreach (var item in View.AllGreenScreenItems())
            controls.On(() => item.Clicked += OnItemChosen, () => item.Clicked -= OnItemChosen);
    }

    protected override void Update(float deltaTime)
    {
        // A picture dropped on the window while the chooser is open becomes the background.
        if (ControlsLive && !_busy && !ImagePicker.IsOpen && EngineInput.DroppedFiles.Count > 0)
        {
            string? path = ImagePickerFiles.PickDropped(EngineInput.DroppedFiles);
            // A drop without a usable file gives null and is ignored.
            if (path != null) UsePicture(path);
        }
    }

    /// <summary>
    /// Returns true even when the press is ignored during a fade or a load, so the key does not act
    /// elsewhere in the meantime.
    /// </summary>
    public override bool OnBackKey()
    {
        if (ControlsLive && !_busy) OnCancel();
        return true;
    }

    protected override void Exit()
    {
        // The view outlives this state, so the button that ChooseCustom hides has to be restored
        // here in case the step ends while the picker is open.
        View.GreenScreenSelectCancelButton.SetActive(true);
        foreach (var item in View.GreenScreenItems) item.Unload();
        Message.BroadCast(new CleanMemoryMessage());
    }

    private void OnCancel()
    {
        // Disarmed before the fade, so a second click cannot start another one. The background
        // chosen earlier is left as it is.
        DisarmControls();
        PanelFade.Hide(View.GreenScreenSelectCanvas, PanelFade.Duration, () =>
        {
            if (IsCurrent) Controller.ChangeState(new PictureModeTakePictureState(Controller));
        });
    }

    /// <summary>No background: the one chosen before goes, and the camera shows its own picture.</summary>
    private void OnNone()
    {
        DisarmControls();
        // The setter disposes the old texture, so the null message has to follow at once to make
        // listeners let go of it.
        Controller.GreenScreenTexture = null;
        Message.BroadCast(new GreenScreenImageSelectedMessage(null));
        Analytics.LogEvent("Camera", "GreenscreenSelected", "None");
        PanelFade.Hide(View.GreenScreenSelectCanvas, PanelFade.Duration, () =>
        {
            if (IsCurrent) Controller.ChangeState(new PictureModeTakePictureState(Controller));
        });
    }

    /// <summary>The lighting tip, the first time a background is chosen while the app runs.</summary>
    private void LightTipOnce()
    {
        if (Controller.LightTipShown) return;
        Controller.LightTipShown = true;
        Message.BroadCast(new AlertMessage(PictureModeTexts.GreenScreenLight, "Ok", "", null, null, false));
    }

    private void OnItemChosen(GreenScreenBackgroundItem item)
    {
        if (_busy) return;
        if (item.Type == GreenScreenBackgroundItemTypes.IMAGE) ChooseShipped(item);
        else ChooseCustom();
    }

    /// <summary>
    /// Loads inside the dialog's callback, so the loading dialog is up before the work starts. When
    /// the picture cannot be loaded, the setter is never reached: the earlier background stays, and
    /// the controls return once the error dialog has closed.
    /// </summary>
    private void ChooseShipped(GreenScreenBackgroundItem item)
    {
        DisarmControls();
        _busy = true;
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.LOADING, () =>
        {
            var tex = EngineResources.LoadTexture(item.BackgroundPath);
            if (tex == null)
            {
                Log.Error("PictureModeGreenScreenState -> cannot load background " + item.BackgroundPath);
                Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, () =>
                {
                    _busy = false;
                    ArmControls();
                }));
                return;
            }
            Analytics.LogEvent("Camera", "GreenscreenSelected", item.FileName);
            tex.Name = "Greenscreen";
            Controller.GreenScreenTexture = tex;   // the one chosen before goes now
            Message.BroadCast(new GreenScreenImageSelectedMessage(tex));
            Message.BroadCast(new CleanMemoryMessage());
            Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS, () =>
            {
                PanelFade.Hide(View.GreenScreenSelectCanvas, PanelFade.Duration, () =>
                {
                    if (!IsCurrent) return;
                    // The step changes first, so the tip opens over the camera step and not over
                    // the chooser. The slider's value is sent afterwards so that the new
                    // background is drawn at the intensity already set.
                    Controller.ChangeState(new PictureModeTakePictureState(Controller));
                    LightTipOnce();
                    Message.BroadCast(new GreenScreenIntensityChangedMessage(View.GreenScreenSlider.Value));
                    Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
                });
            }));
        }));
    }

    /// <summary>
    /// Does not disarm the controls or set _busy, so a refused permission or an empty pick leaves
    /// the chooser usable without further work.
    /// </summary>
    private void ChooseCustom()
    {
        Message.BroadCast(new StopCameraMessage());
        if (!GalleryService.AskOnce())
        {
            Message.BroadCast(new AlertMessage(PictureModeTexts.NoGalleryPermission, "Ok", "", null, null, false));
            return;
        }
        // the picker has its own Cancel: one is enough on screen
        View.GreenScreenSelectCancelButton.SetActive(false);
        ImagePicker.Pick(path =>
        {
            View.GreenScreenSelectCancelButton.SetActive(true);
            if (path == null || !IsCurrent) return;   // nothing picked: the chooser stays
            UsePicture(path);
        });
    }

    /// <summary>Makes a picture file the background; a file that cannot be used is explained and nothing changes.</summary>
    private void UsePicture(string path)
    {
        DisarmControls();
        _busy = true;
        // A picked file had the camera stopped in ChooseCustom, but a dropped one comes straight
        // here.
        Message.BroadCast(new StopCameraMessage());
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.LOADING, () =>
        {
            ImagePickerFiles.LoadPictureAsync(path, (tex, error) =>
            {
                // The load may end after the step has been left. Nobody else has taken the texture
                // by then, so it is disposed here.
                if (!IsCurrent) { tex?.Dispose(); return; }
                if (tex == null)
                {
                    Log.Error("PictureModeGreenScreenState -> cannot use " + path + ": " + error);
                    // The alert waits until the error dialog has closed, and only then are choices
                    // accepted again.
                    Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, () =>
                    {
                        Message.BroadCast(new AlertMessage(error, "Ok", "", null, null, false));
                        _busy = false;
                        ArmControls();
                    }));
                    return;
                }
                MakeBackground(tex);
                Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS));
                Analytics.LogEvent("Camera", "GreenscreenSelected", "Custom");
                PanelFade.Hide(View.GreenScreenSelectCanvas, PanelFade.Duration, () =>
                {
                    if (!IsCurrent) return;
                    // This route stopped the camera, so it has to start it again; ChooseShipped
                    // never stops it.
                    Message.BroadCast(new ActivateCameraMessage(Globals.Instance.LastSelectedDoll));
                    Controller.ChangeState(new PictureModeTakePictureState(Controller));
                    // Without flash support the tip is skipped and not marked as shown, so a
                    // shipped background chosen later can still bring it up.
                    if (PhotoCameraController.FlashSupported()) LightTipOnce();
                    Message.BroadCast(new GreenScreenIntensityChangedMessage(View.GreenScreenSlider.Value));
                    // One background chosen, one credit, however it was chosen.
                    Achievements.AddAchievementProgress(AchievementTypes.USE_LIBRARY_PHOTO, 1f);
                    Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
                });
            });
        }));
    }

    /// <summary>
    /// Takes ownership of the picture: it either becomes the background itself or is disposed once
    /// a smaller copy exists. The open project's own background is dropped first, if there is a
    /// project.
    /// </summary>
    private void MakeBackground(Texture2D picture)
    {
        var project = ProjectManager.Project;
        if (project != null) project.GreenscreenTexture = null;
        Message.BroadCast(new CleanMemoryMessage());
        var tex = picture;
        if (picture.Width > MaxBackgroundSide || picture.Height > MaxBackgroundSide)
        {
            // The smaller ratio keeps both sides within the limit and the proportions intact: 7680
            // × 4320 gives 0.5 and becomes 3840 × 2160. Rounding down could turn a very thin
            // picture's short side into 0, as with 7680 × 1, hence the minimum of 1.
            float s = Math.Min((float)MaxBackgroundSide / picture.Width, (float)MaxBackgroundSide / picture.Height);
            int w = Math.Max(1, (int)(picture.Width * s)), h = Math.Max(1, (int)(picture.Height * s));
            tex = new Texture2D(w, h, ImageCodec.Resize(picture.Pixels, picture.Width, picture.Height, w, h));
            picture.Dispose();
        }
        // Disposes the background held before, so tex must be a different, live texture by now.
        Controller.GreenScreenTexture = tex;
        Log.Info("PictureModeGreenScreenState -> created greenscreentexture with width : " + tex.Width + " and height :" + tex.Height);
        tex.Name = "Greenscreen";
        Message.BroadCast(new GreenScreenImageSelectedMessage(tex));
        Message.BroadCast(new CleanMemoryMessage());
    }
}
