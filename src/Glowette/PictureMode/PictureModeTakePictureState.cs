using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Services;
using EngineResources = Glowette.Engine.Storage.Resources;
using Glowette.Engine.Pages;
using Glowette.Engine.Input;
using Glowette.Engine.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Glowette.PictureMode;

/// <summary>The live camera: flash, zoom, camera switch, background strength, backgrounds, and the shutter.</summary>
public sealed class PictureModeTakePictureState : PictureModeBaseState
{
    /// <summary>How long to wait for the photo of a camera that sends no frames before giving the controls back.</summary>
    public const float PhotoTimeoutSeconds = 6f;
    /// <summary>The same with a camera that sends frames (the picture may still be on its way).</summary>
    public const float LivePhotoTimeoutSeconds = 30f;

    private bool _showGreenScreenSlider;
    /// <summary>
    /// Loaded in Init and owned here: Finish takes it off the button image before disposing it.
    /// </summary>
    private Texture2D? _avatar;
    private Routine? _photoTimeout;

    public PictureModeTakePictureState(PictureModeController controller) : base(controller) { }

    public bool ShowGreenScreenSlider => _showGreenScreenSlider;

    protected override void Enter()
    {
        if (Controller.GreenScreenTexture != null)
        {
            _showGreenScreenSlider = true;
            View.PictureGreenScreenSliderToggle.SetActive(true);
            PanelFade.Show(View.GreenScreenSliderCanvasGroup, PanelFade.Duration, null);
        }
        else
        {
            _showGreenScreenSlider = false;
            View.PictureGreenScreenSliderToggle.SetActive(false);
            PanelFade.HideNow(View.GreenScreenSliderCanvasGroup);
        }
        View.PictureFeedback.Alpha = 0f;
        PanelFade.Show(View.PictureCanvas, PanelFade.Duration, ArmControls);
        View.ZoomSlider.SetValueWithoutNotify(0f);
        PhotoCameraController.SetZoomRatio(0f);
        var doll = Globals.Instance.LastSelectedDoll;
        // the look can be tried on live when the doll has a preset the user may wear
        bool hasLook = doll != DollTypes.UNKOWN && PresetLook.First(doll) != null;
        View.PictureLiveLookToggle.SetActive(hasLook);
        View.PictureLiveLookToggle.SetIsOnWithoutNotify(Controller.LiveLookOn);
        View.ShowLiveLookState(Controller.LiveLookOn);
        ShowDollLabel();
        Message.BroadCast(new LiveLookMessage(Controller.LiveLookOn));
        Message.BroadCast(new ActivateCameraMessage(doll));
        View.PictureFlashToggle.SetActive(PhotoCameraController.FlashSupported());
        // Switching needs a second camera to switch to.
        View.PictureCameraSwitchToggle.SetActive(PhotoCameraController.CameraCount() > 1);
        View.LayoutCameraTools();
        _avatar = LoadResource(doll);
        View.PictureBackButtonImage.Texture = _avatar;
    }

    /// <summary>"Trying on …'s look" while the look is on the preview; the doll's name alone while it is off.</summary>
    private void ShowDollLabel()
    {
        var doll = Globals.Instance.LastSelectedDoll;
        string name = doll == DollTypes.UNKOWN ? "" : Utils.GetDollNameByType(doll);
        View.PictureDollLabel.Text = name.Length == 0 ? ""
            : Controller.LiveLookOn || !View.PictureLiveLookToggle.ActiveSelf ? "Trying on " + name + "'s look" : name + "'s look is off";
    }

    /// <summary>The preview's look toggle (the button, or the L key).</summary>
    private void OnLiveLookToggle(bool on)
    {
        Controller.LiveLookOn = on;
        View.ShowLiveLookState(on);
        ShowDollLabel();
        Analytics.LogEvent("Camera", "LiveLookToggled", on ? "True" : "False");
        Message.BroadCast(new LiveLookMessage(on));
    }

    /// <summary>
    /// The path uses the enum name in upper case, so renaming a DollTypes member also means
    /// renaming its avatar file; the unknown doll gives null, which leaves the back button without
    /// a picture.
    /// </summary>
    public static Texture2D? LoadResource(DollTypes doll) =>
        doll == DollTypes.UNKOWN ? null : EngineResources.LoadTexture("illustrations/" + doll.ToString().ToUpperInvariant() + "_avatar");

    protected override void AttachControls(Subscriptions controls)
    {
        var v = View;
        controls.Click(v.PictureCameraButton, OnCameraButton)
            .Click(v.PictureGreenscreenSelectToggle, OnGreenScreenButton)
            .Click(v.PictureGreenScreenSliderToggle, OnSliderToggle)
            .On(() => v.PictureFlashToggle.ValueChanged += OnFlashToggle, () => v.PictureFlashToggle.ValueChanged -= OnFlashToggle)
            .On(() => v.PictureLiveLookToggle.ValueChanged += OnLiveLookToggle, () => v.PictureLiveLookToggle.ValueChanged -= OnLiveLookToggle)
            .On(() => v.GreenScreenSlider.ValueChanged += OnStrength, () => v.GreenScreenSlider.ValueChanged -= OnStrength)
            .On(() => v.ZoomSlider.ValueChanged += OnZoom, () => v.ZoomSlider.ValueChanged -= OnZoom)
            .Click(v.ZoomOutButton, () => StepZoom(-ZoomStep))
            .Click(v.ZoomInButton, () => StepZoom(ZoomStep))
            .Click(v.PictureBackButton, OnBack)
            .Click(v.PictureCameraSwitchToggle, OnCameraSwitch)
            .Click(v.PictureModeCloseButton, OnClose);
    }

    public override bool OnBackKey()
    {
        if (ControlsLive) OnBack();
        return true;
    }

    /// <summary>Space or Enter takes the picture, as the shutter does; L turns the look on the preview on and off.</summary>
    protected override void Update(float deltaTime)
    {
        if (!ControlsLive || AlertController.Current?.IsShown == true || SavingLoadingDialog.Current?.IsShown == true) return;
        if (UiSystem.Focused is TextInput) return;
        if (Input.KeyPressed(KeyboardKey.L) && View.PictureLiveLookToggle.ActiveSelf)
        {
            Input.ConsumeKey(KeyboardKey.L);
            View.PictureLiveLookToggle.IsOn = !View.PictureLiveLookToggle.IsOn;
            return;
        }
        foreach (var key in new[] { KeyboardKey.Space, KeyboardKey.Enter, KeyboardKey.KpEnter })
        {
            if (!Input.KeyPressed(key)) continue;
            Input.ConsumeKey(key);
            OnCameraButton();
            return;
        }
    }

    protected override void Exit()
    {
        _photoTimeout?.Stop();
        View.PictureBackButtonImage.Texture = null;
        _avatar?.Dispose();
        _avatar = null;
    }

    private void OnStrength(float v) => Message.BroadCast(new GreenScreenIntensityChangedMessage(v));

    private void OnSliderToggle()
    {
        _showGreenScreenSlider = !_showGreenScreenSlider;
        if (_showGreenScreenSlider) PanelFade.Show(View.GreenScreenSliderCanvasGroup, PanelFade.Duration, null);
        else PanelFade.Hide(View.GreenScreenSliderCanvasGroup, PanelFade.Duration, null);
    }

    private void OnZoom(float v) => PhotoCameraController.SetZoomRatio(v);

    /// <summary>How long the shutter's flash takes to fade.</summary>
    public const float FlashSeconds = 0.45f;

    /// <summary>How far one tap on "−" or "+" moves the zoom slider.</summary>
    public const float ZoomStep = 0.125f;

    private void StepZoom(float by)
    {
        View.ZoomSlider.SetValueWithoutNotify(Math.Clamp(View.ZoomSlider.Value + by, 0f, 1f));
        OnZoom(View.ZoomSlider.Value);
    }

    private void OnFlashToggle(bool on)
    {
        Analytics.LogEvent("Camera", "FlashToggled", on ? "True" : "False");
        Message.BroadCast(new FlashLightMessage(on));
    }

    private void OnCameraSwitch()
    {
        Message.BroadCast(new StopCameraMessage());
        PhotoCameraController.SwitchCamera();
        Message.BroadCast(new ActivateCameraMessage(Globals.Instance.LastSelectedDoll));
        View.PictureFlashToggle.SetActive(PhotoCameraController.FlashSupported());
        View.LayoutCameraTools();
    }

    private void OnBack()
    {
        DisarmControls();
        PanelFade.Hide(View.PictureCanvas, PanelFade.Duration, null);
        Controller.ChangeState(new PictureModeStartState(Controller));
    }

    private void OnClose()
    {
        PanelFade.Hide(View.PictureCanvas, PanelFade.Duration, null);
        Message.BroadCast(new BackToHomeScreenMessage());
    }

    private void OnGreenScreenButton()
    {
        // The current background stays until another one replaces it: cancelling keeps it.
        DisarmControls();
        Analytics.LogEvent("Camera", "ButtonClicked", "GreenScreen");
        PanelFade.Hide(View.PictureCanvas, PanelFade.Duration, null);
        Controller.ChangeState(new PictureModeGreenScreenState(Controller));
    }

    private void OnCameraButton()
    {
        DisarmControls();
        PanelFade.Hide(View.PictureCanvas, 0.1f, null);
        // the shutter: a white flash that fades by itself
        View.PictureFeedback.Alpha = 0.9f;
        PanelFade.FadeGroup(View.PictureFeedback, 0f, FlashSeconds, null);
        Message.BroadCast(new CleanMemoryMessage());
        bool answered = false;
        // A camera that never sends the photo must not leave the user without controls.
        _photoTimeout = Controller.StartRoutine(WaitForPhoto(() => answered, () =>
        {
            answered = true;
            Log.Warning("PictureModeTakePictureState -> no photo from the camera");
            PanelFade.FadeGroup(View.PictureFeedback, 0f, 0.1f, null);
            PanelFade.Show(View.PictureCanvas, PanelFade.Duration, ArmControls);
            Message.BroadCast(new AlertMessage(PictureModeTexts.NoPhotoFromCamera, "Ok", "", null, null, false));
        }));
        Message.BroadCast(new TakePictureMessage((photo, face) =>
        {
            if (answered || !IsCurrent) return;
            answered = true;
            _photoTimeout?.Stop();
            OnPictureTaken(photo, face);
        }));
    }

    /// <summary>
    /// Waits for the photo; gives up after a while without one, not counting the time the AR view spends
    /// loading its face tracker.
    /// </summary>
    private System.Collections.IEnumerator WaitForPhoto(Func<bool> answered, Action giveUp)
    {
        float waited = 0;
        while (!answered())
        {
            yield return null;
            if (!IsCurrent) yield break;
            if (MivoGameManager.Instance?.IsWaitingForTracker == true) continue;
            waited += Time.UnscaledDeltaTime;
            // The limit is read again each frame: with no preview the wait ends at 6 seconds, but
            // if a preview turns up at 5, the same count runs on to 30.
            float limit = PhotoCameraController.Preview() == null ? PhotoTimeoutSeconds : LivePhotoTimeoutSeconds;
            if (waited >= limit && !answered())
            {
                giveUp();
                yield break;
            }
        }
    }

    private void OnPictureTaken(Texture2D photo, bool faceFound)
    {
        DisarmControls();
        // the rest of the flash at its own pace, then on to the review
        PanelFade.FadeGroup(View.PictureFeedback, 0f, Math.Max(0.05f, View.PictureFeedback.Alpha / 0.9f * FlashSeconds), () =>
        {
            if (IsCurrent) Controller.StartRoutine(PrepareReview(photo, faceFound));
        });
    }

    /// <summary>
    /// The new project and its first look, one step a frame, so no single frame holds the clean-up,
    /// the project's set-up, the reading of the look and the review's first drawing at once.
    /// The review opens once the look is read, never with a half-made project.
    /// </summary>
    private System.Collections.IEnumerator PrepareReview(Texture2D photo, bool faceFound)
    {
        // the clean-up's collection gets frames of its own, not the one that sets the project up
        yield return CleanMemory();
        if (!IsCurrent) yield break;
        View.PrepareReviewTexts(faceFound ? PictureModeTexts.ReviewTitle : PictureModeTexts.ReviewTitleNoFace);
        yield return null;
        if (!IsCurrent) yield break;
        var background = Controller.GreenScreenTexture;
        var project = new Project
        {
            Name = Utils.GetDateTimeString(),
            DollType = Globals.Instance.LastSelectedDoll,
            PhotoTexture = photo,
            // The project owns its pictures: it gets its own copy of the background.
            GreenscreenTexture = background?.Clone(),
            UsesGreenScreen = background != null,
            GreenScreenIntensity = View.GreenScreenSlider.Value,
        };
        // the look that was on the preview comes with the picture, as a tap on the preset would put it on;
        // without a face on the picture there was no look to see
        if (Controller.LiveLookOn && faceFound && PresetLook.First(project.DollType) is { } preset) PresetLook.ApplyTo(project, preset);
        ProjectManager.LoadProject(project);
        Controller.FaceDetected = faceFound;
        yield return null;
        if (!IsCurrent) yield break;
        Texture2D? capture = null;
        PictureModeCapture.RenderLook(c =>
        {
            if (IsCurrent) capture = c;
            else c.Dispose();
        });
        while (capture == null)
        {
            if (!IsCurrent) yield break;
            yield return null;
        }
        capture.Name = "Composite";
        project.CompositeTexture = capture;
        Controller.ThrowNoFaceDetectedWarning = true;
        Controller.NeedsSaving = true;
        Controller.ChangeState(new PictureModePictureTakenState(Controller));
    }
}

/// <summary>The texts picture mode shows.</summary>
public static class PictureModeTexts
{
    public const string NoFace = "No face detected, do you want to retake the picture?";
    public const string NoGalleryPermission = "Glowette does not have permission to access your photo library";
    public const string GreenScreenLight = "Use even light and try to avoid hard shadows on the green screen, take a tutorial to get the best results.";
    public const string NoPhotoFromCamera = "The camera did not send a picture. Please try again.";
    public const string NoCameraTitle = "No camera found";
    public const string NoCameraBody = "Glowette could not open a camera on this computer. Plug in a webcam and it will be found by itself, or open a photo instead.";
    public const string BadCameraPictureTitle = "The camera picture cannot be used";
    public const string BadCameraPictureHint = "Open a photo instead, or plug in a webcam.";
    public const string ReviewTitle = "Looking gorgeous!";
    public const string ReviewTitleNoFace = "Your picture";
}
