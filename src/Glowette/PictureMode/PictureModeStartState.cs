using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Services;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>The welcome panel: the user picks the doll whose look she wants to try.</summary>
public sealed class PictureModeStartState : PictureModeBaseState
{
    public PictureModeStartState(PictureModeController controller) : base(controller) { }

    protected override void Enter()
    {
        Message.BroadCast(new ActivateCameraMessage(Globals.Instance.LastSelectedDoll));
        // the panel covers the camera: no look drawn or tracked under it (the camera step turns it back on)
        Message.BroadCast(new LiveLookMessage(false));
        // Panels of a visit left before it ended (the page shown again from elsewhere) go at once.
        PanelFade.HideNow(View.PictureCanvas);
        PanelFade.HideNow(View.SaveModeCanvas);
        PanelFade.HideNow(View.GreenScreenSelectCanvas);
        View.PictureGreenScreenSliderToggle.SetActive(false);
        View.GreenScreenSlider.SetValueWithoutNotify(0.5f);
        View.HighlightDoll(Globals.Instance.LastSelectedDoll);
        View.ShowWelcomeIllustrations();
        PanelFade.Show(View.WelcomeCanvas, PanelFade.Duration, ArmControls);
    }

    protected override void AttachControls(Subscriptions controls)
    {
        controls.Click(View.WelcomeCloseButton, OnClose);
        foreach (var b in View.WelcomeGirlButtons)
            controls.On(() => b.Clicked += OnDollChosen, () => b.Clicked -= OnDollChosen);
    }

    public override bool OnBackKey()
    {
        if (ControlsLive) OnClose();
        return true;
    }

    private void OnDollChosen(PictureModeGirlButton button, DollTypes doll)
    {
        Globals.Instance.LastSelectedDoll = doll;
        Message.BroadCast(new ActivateCameraMessage(doll));
        DisarmControls();
        Analytics.LogEvent("Camera", "SelectedDoll", Utils.GetDollNameByType(doll));
        View.HideWelcomeIllustrations();
        PanelFade.Hide(View.WelcomeCanvas, PanelFade.Duration, () =>
        {
            if (IsCurrent) Controller.ChangeState(new PictureModeTakePictureState(Controller));
        });
    }

    private void OnClose()
    {
        DisarmControls();
        View.HideWelcomeIllustrations();
        PanelFade.Hide(View.WelcomeCanvas, PanelFade.Duration, () => Message.BroadCast(new BackToHomeScreenMessage()));
    }
}
