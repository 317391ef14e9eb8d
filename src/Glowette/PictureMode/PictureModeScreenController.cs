using Glowette.App;
using Glowette.App.Messages;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;

namespace Glowette.PictureMode;

/// <summary>
/// The camera page. Its steps are the states of <see cref="PictureModeController"/> on the panels of
/// <see cref="PictureModeScreenView"/>; the page itself passes through the camera check each time it is
/// shown and hands Esc to the step on top.
/// </summary>
public sealed class PictureModeScreenController : ScreenController
{
    private PictureModeController _stateController = null!;
    /// <summary>Starts on its first step without being shown (tests that build the page alone).</summary>
    public bool StartActive;

    public PictureModeScreenView View { get; private set; } = null!;
    public PictureModeController StateController => _stateController;

    /// <summary>
    /// The lookup needs the state controller on the same scene object, which is why Create adds
    /// that component before this one.
    /// </summary>
    protected override void OnAwake() => _stateController = SceneObject.GetComponent<PictureModeController>()!;

    public override void Init()
    {
        _stateController = SceneObject.GetComponent<PictureModeController>()!;
        Lifetime.Listen<ShowCameraScreenMessage>(OnShowCameraScreenMessage)
            .On(() => PhotoCameraController.CameraFailed += OnCameraFailed, () => PhotoCameraController.CameraFailed -= OnCameraFailed);
    }

    private void OnShowCameraScreenMessage(ShowCameraScreenMessage m) => MakeScreenVisible();

    protected override void OnStart()
    {
        if (!StartActive) return;
        _stateController.ChangeState(Globals.Instance.LastSelectedDoll == DollTypes.UNKOWN
            ? new PictureModeStartState(_stateController) : new PictureModeTakePictureState(_stateController));
    }

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        // The camera check, every time the page is shown: a webcam plugged in since is found here.
        _stateController.ChangeState(PermissionService.HasCameraPermissions()
            ? new PictureModeStartState(_stateController) : new PictureModeNoPermissionsState(_stateController));
    }

    /// <summary>Esc closes the picture picker if it is open, else goes back as the shown step's own back control does.</summary>
    public override void OnBackKey()
    {
        if (ImagePicker.Current is { } picker) { picker.Close(null); return; }
        _stateController.States.OnBackKey();
    }

    /// <summary>A camera that fails or goes away while the page is up: say so, and wait for one when none is left.</summary>
    private void OnCameraFailed(string message)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        Message.BroadCast(new AlertMessage(message, "Ok", "", null, null, false));
        var state = _stateController.CurrentState;
        if (state is PictureModeStartState or PictureModeTakePictureState && !PermissionService.HasCameraPermissions())
            _stateController.ChangeState(new PictureModeNoPermissionsState(_stateController));
    }

    /// <summary>Builds the page under <paramref name="parent"/> (the pages' root) and returns its controller.</summary>
    public static PictureModeScreenController Create(UIElement parent)
    {
        var root = parent.Add(new UIElement(nameof(PictureModeScreenController)) { RaycastTarget = false }).Stretch();
        var view = PictureModeScreenView.Build(root);
        var states = root.AddComponent(new PictureModeController { View = view });
        var page = root.AddComponent(new PictureModeScreenController { View = view });
        root.AddComponent(new CameraPermissionWatcher { Controller = states });
        return page;
    }
}
