using System.Collections;
using Glowette.Engine;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>
/// One visit to a step of picture mode. The step's controls go live with <see cref="ArmControls"/> once
/// its panel is up and are disarmed while it waits (a fade, a save), so one tap does one thing; the state
/// machine disarms them for good when the step ends.
/// </summary>
public abstract class PictureModeBaseState : PageState
{
    protected PictureModeBaseState(PictureModeController controller) => Controller = controller;

    public PictureModeController Controller { get; }

    /// <summary>The panels and controls of the page.</summary>
    protected PictureModeScreenView View => Controller.View;

    /// <summary>The step's controls answer taps (and Esc).</summary>
    protected bool ControlsLive => Subscriptions.Count > 0;

    /// <summary>Attaches the step's controls, once, while the step is on top.</summary>
    protected void ArmControls()
    {
        if (IsCurrent && !ControlsLive) AttachControls(Subscriptions);
    }

    /// <summary>Detaches the step's controls while it waits for something.</summary>
    protected void DisarmControls() => Subscriptions.Clear();

    /// <summary>The step's buttons, sliders and toggles.</summary>
    protected abstract void AttachControls(Subscriptions controls);

    /// <summary>Runs a step-by-step flow on the page (it stops with the page); a flow checks IsCurrent after each wait.</summary>
    protected Routine Run(IEnumerator flow) => Controller.StartRoutine(flow);

    /// <summary>Asks the app to free what nothing holds any more; the flow goes on when that is done.</summary>
    protected static IEnumerator CleanMemory()
    {
        bool done = false;
        Message.BroadCast(new App.Messages.CleanMemoryMessage(() => done = true));
        while (!done) yield return null;
    }
}
