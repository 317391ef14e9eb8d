using Glowette.App;
using Glowette.App.Messages;
using Glowette.Ar;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Glowette.Services;
using EngineInput = Glowette.Engine.Input.Input;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>
/// No camera can be opened: the panel says so and offers to open a photo instead, which then stands in for
/// the camera. The camera is looked for again while the panel is up, so a webcam plugged in is used at once.
/// </summary>
public sealed class PictureModeNoPermissionsState : PictureModeBaseState
{
    private bool _busy;

    public PictureModeNoPermissionsState(PictureModeController controller) : base(controller) { }

    protected override void Enter()
    {
        PanelFade.HideNow(View.PictureCanvas);
        PanelFade.HideNow(View.WelcomeCanvas);
        PanelFade.Show(View.NoPermissionCanvas, PanelFade.Duration, null);
        ShowWhyNoCamera();
    }

    // The buttons answer at once, while the panel fades in.
    protected override void Attach(Subscriptions subscriptions) => ArmControls();

    /// <summary>A camera picture that was given but cannot be used is named with the reason; otherwise no camera was found.</summary>
    private void ShowWhyNoCamera()
    {
        string? problem = CameraDevices.VirtualCameraProblem;
        View.NoPermissionTitle.Text = problem == null ? PictureModeTexts.NoCameraTitle : PictureModeTexts.BadCameraPictureTitle;
        View.NoPermissionText.Text = problem == null ? PictureModeTexts.NoCameraBody : problem + " " + PictureModeTexts.BadCameraPictureHint;
    }

    protected override void AttachControls(Subscriptions controls) => controls
        .Click(View.NoPermissionOpenSystemSettingsButton, OnOpenPhoto)
        .Click(View.NoPermissionButton, OnClose);

    protected override void Update(float deltaTime)
    {
        if (ControlsLive) ShowWhyNoCamera();   // the camera is looked for again while the panel is up
        if (ControlsLive && !_busy && !ImagePicker.IsOpen && EngineInput.DroppedFiles.Count > 0)
        {
            string? path = ImagePickerFiles.PickDropped(EngineInput.DroppedFiles);
            if (path != null) UsePhoto(path);
        }
    }

    public override bool OnBackKey()
    {
        if (ControlsLive && !_busy) OnClose();
        return true;
    }

    protected override void Exit() => PanelFade.Hide(View.NoPermissionCanvas, PanelFade.Duration, null);

    /// <summary>Called when a camera has become available: on to the doll choice.</summary>
    public void CameraFound()
    {
        if (!IsCurrent || _busy) return;
        Log.Info("PictureModeNoPermissionsState -> a camera is available now");
        Controller.ChangeState(new PictureModeStartState(Controller));
    }

    private void OnOpenPhoto()
    {
        if (_busy) return;
        ImagePicker.Pick(path =>
        {
            if (path != null && IsCurrent) UsePhoto(path);
        });
    }

    /// <summary>A photo that can be read becomes the camera's picture; one that cannot is explained and nothing changes.</summary>
    private void UsePhoto(string path)
    {
        _busy = true;
        ImagePickerFiles.LoadPictureAsync(path, (tex, error) =>
        {
            _busy = false;
            tex?.Dispose();   // only checked here; the camera reads the file itself
            if (!IsCurrent) return;
            if (tex == null)
            {
                Log.Error("PictureModeNoPermissionsState -> cannot use " + path + ": " + error);
                Message.BroadCast(new AlertMessage(error, "Ok", "", null, null, false));
                return;
            }
            CameraDevices.VirtualCameraPath = path;
            PhotoCameraController.RefreshCameras();
            Controller.ChangeState(new PictureModeStartState(Controller));
        });
    }

    private void OnClose()
    {
        DisarmControls();
        PanelFade.Hide(View.NoPermissionCanvas, PanelFade.Duration, () => Message.BroadCast(new BackToHomeScreenMessage()));
    }
}

/// <summary>
/// Notices a camera becoming usable while picture mode waits without one: when the window regains focus and
/// every couple of seconds (a webcam plugged in). The camera is simply looked for again; nothing restarts.
/// </summary>
public sealed class CameraPermissionWatcher : Component
{
    public const float RecheckSeconds = 2f;

    public PictureModeController? Controller;
    public bool HasPermissions;
    private bool _focused = true;
    private double _nextCheck;

    protected override void OnEnable() => HasPermissions = PermissionService.HasCameraPermissions();

    protected override void Update()
    {
        bool focused = !GpuReleaseQueue.WindowAlive || Raylib_cs.Raylib.IsWindowFocused();
        bool focusChanged = focused != _focused;
        _focused = focused;
        var state = Controller?.CurrentState as PictureModeNoPermissionsState;
        if (state == null)
        {
            if (focusChanged) HasPermissions = PermissionService.HasCameraPermissions();
            return;
        }
        if (!focusChanged && Time.RealTimeSinceStart < _nextCheck) return;
        _nextCheck = Time.RealTimeSinceStart + RecheckSeconds;
        bool now = PermissionService.RecheckCamera();
        bool gained = !HasPermissions && now;
        HasPermissions = now;
        if (gained || now) state.CameraFound();
    }
}
