using System.Numerics;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.PictureMode;
using Glowette.Services;

namespace Glowette.DesignStudio;

/// <summary>
/// Moving the face points by hand over the picture: reset tracks the face again, save adopts the dragged
/// points, back keeps the points (and the look) the project had. The painting surface stays on: its drags
/// are what move the points.
/// </summary>
public sealed class DesignStudioCalibrationState : DesignStudioBaseState
{
    public const float FadeSeconds = 0.25f;

    private List<Vector3>? _facePoints;
    private List<Vector3>? _newFacePoints;
    private bool _live;

    public DesignStudioCalibrationState(DesignStudioController controller) : base(DesignStudioStateTypes.CALIBRATION, controller) { }

    /// <summary>Faded in with the buttons on.</summary>
    public bool IsLive => _live && IsCurrent;

    public List<Vector3>? NewFacePoints => _newFacePoints;

    public override void Init()
    {
        _facePoints = ProjectManager.Project?.FacePoints;
        // the stickers would cover the points (and catch their drags) while the face is edited
        ShowStickers(Screen, false);
        Message.BroadCast(new StartCalibrationMessage { doTracking = false });
        Message.BroadCast(new ManualCalibrationMessage(true));
        Screen.ZorvanTouches.SetOn(true);
        PanelFade.HideNow(Screen.CalibrationCanvas);
        PanelFade.Show(Screen.CalibrationCanvas, FadeSeconds, AttachListeners);
    }

    private void AttachListeners()
    {
        if (!IsCurrent) return;
        Subscriptions.Click(Screen.CalibrationResetButton, OnResetClicked)
            .Click(Screen.CalibrationSaveButton, OnSaveClicked)
            .Click(Screen.CalibrationBackButton, OnBackClicked)
            .Listen<UpdateFacePointsMessage>(OnUpdateFacePointsMessage)
            .OnClear(() => _live = false);
        _live = true;
    }

    private void DetachListeners() => Subscriptions.Clear();

    public override void Update() { }

    public override void Finish()
    {
        _live = false;
        Message.BroadCast(new ProjectItemsChangedMessage());
        Screen.ZorvanTouches.SetOn(true);
    }

    /// <summary>Esc is back.</summary>
    public override bool OnBackKey()
    {
        if (IsLive) OnBackClicked();
        return true;
    }

    public void OnResetClicked()
    {
        Message.BroadCast(new StartCalibrationMessage { doTracking = true });
        _newFacePoints = _facePoints;
        if (ProjectManager.Project is { } project) project.FacePoints = _facePoints;
        Message.BroadCast(new ManualCalibrationMessage(true));
    }

    public void OnSaveClicked() => Message.BroadCast(new FinishCalibrationMessage());

    private void OnUpdateFacePointsMessage(UpdateFacePointsMessage message)
    {
        Controller.NeedsSaving = true;
        Utils.ExecuteNextFrame(() => Message.BroadCast(new ProjectItemsChangedMessage()));
        _facePoints = _newFacePoints = message.FacePoints;
        if (ProjectManager.Project is { } project) project.FacePoints = message.FacePoints;
        Leave();
    }

    public void OnBackClicked()
    {
        _newFacePoints = _facePoints;
        if (ProjectManager.Project is { } project) project.FacePoints = _facePoints;
        // the game manager leaves calibration too: the points, the makeup look, no magnifier
        Message.BroadCast(new CancelCalibrationMessage());
        Leave();
    }

    private void Leave()
    {
        DetachListeners();
        ShowStickers(Screen, true);
        PanelFade.Hide(Screen.CalibrationCanvas, FadeSeconds, () => { if (IsCurrent) Controller.ChangeState(DesignStudioStateTypes.DESIGNING); });
    }

    /// <summary>Puts the stickers placed on the picture away while the face is edited, or shows them again.</summary>
    internal static void ShowStickers(DesignStudioScreenController screen, bool shown)
    {
        foreach (var child in screen.DesigningStickersTransform.Children.ToList()) child.SetActive(shown);
    }
}
