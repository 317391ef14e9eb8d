/*
 * Shows the panel that follows a save and carries out the button chosen there. Done, back to
 * editing and story go through Leave, which drops the handlers, fades the panel out and then runs
 * the follow-up if the state is still current. A download keeps the panel on screen and ends in
 * ComeBack, which attaches the handlers again; a story that no page answers ends there too.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.PictureMode;
using Glowette.Services;

namespace Glowette.DesignStudio;

/// <summary>After a save: back to editing, done (leave the studio, the project stays saved), a story, a download.</summary>
public sealed class DesignStudioSaveModeState : DesignStudioBaseState
{
    /// <summary>
    /// The set last given to Attach, kept so that Leave can clear it and ComeBack can fill it
    /// again. Null after Finish, which tells ComeBack to do nothing.
    /// </summary>
    private Subscriptions? _handlers;
    private bool _live;

    public DesignStudioSaveModeState(DesignStudioController controller) : base(DesignStudioStateTypes.SAVEMODE, controller) { }

    public bool IsLive => _live && IsCurrent;

    public override void Init()
    {
        // Esc is swallowed without effect until this fade has completed.
        Screen.SaveModeCanvas.Show(DesignStudioDesigningState.FadeSeconds, () => { if (IsCurrent) _live = true; });
    }

    protected override void Attach(Subscriptions s)
    {
        _handlers = s;
        s.Click(Screen.SaveModeDiscardButton, OnDiscardButtonClicked)
            .Click(Screen.SaveModeSaveButton, OnSaveModeClicked)
            .Click(Screen.SaveModeCreateStoryButton, OnCreateStoryButtonClicked)
            .Click(Screen.SaveModeDownloadToDiskButton, OnDownloadToDiskButtonClicked)
            .OnClear(() => _live = false);
    }

    public override void Update() { }

    public override void Finish()
    {
        _live = false;
        _handlers = null;
        PanelFade.HideNow(Screen.SaveModeCanvas);
    }

    /// <summary>Esc: back to editing.</summary>
    public override bool OnBackKey()
    {
        if (IsLive) OnSaveModeClicked();
        return true;
    }

    private void Leave(Action then)
    {
        _live = false;
        // Cleared before the fade, so a second click cannot start another way out.
        _handlers?.Clear();
        PanelFade.Hide(Screen.SaveModeCanvas, DesignStudioDesigningState.FadeSeconds, () => { if (IsCurrent) then(); });
    }

    /// <summary>"Done": the studio is left with the project saved, and picture mode starts afresh.</summary>
    public void OnDiscardButtonClicked() => Leave(() =>
    {
        Message.BroadCast(new ResetPictureModeState());
        Message.BroadCast(new App.Messages.DesignStudioMode.HideMakeUpMessage());
        Message.BroadCast(new BackButtonClickedMessage());
    });

    /// <summary>Back to editing, with a new history.</summary>
    public void OnSaveModeClicked() => Leave(() => Controller.ChangeState(DesignStudioStateTypes.DESIGNING));

    /// <summary>A new magazine with a copy of the picture, in the layout studio; without one the panel comes back.</summary>
    public void OnCreateStoryButtonClicked() => Leave(() =>
    {
        var project = ProjectManager.Project;
        var composite = project?.CompositeTexture;
        MagazineManager.LoadMagazine(new Magazine
        {
            Name = Utils.GetDateTimeString(),
            Composite = composite == null ? null : Utils.CopyTexture2D(composite),
            TextFieldOne = DesignStudioTexts.StoryHeadline,
        });
        // Counted before the broadcast, because handling the message may change who is listening.
        bool answered = Message.GetBroadcasterInstance<ShowLayoutStudioStartScreenMessage>().Count > 0;
        Message.BroadCast(new ShowLayoutStudioStartScreenMessage());
        if (!answered)
        {
            Log.Warning("DesignStudioSaveModeState -> no page answers ShowLayoutStudioStartScreenMessage; save mode stays open");
            ComeBack();
        }
    });

    /// <summary>Another download of the look; save mode stays.</summary>
    public void OnDownloadToDiskButtonClicked()
    {
        // A refusal has already shown its alert, and the panel stays live with its handlers
        // untouched.
        if (!DesignStudioSaving.CheckPermissions()) return;
        _live = false;
        _handlers?.Clear();
        // Export makes the look the project's composite and hands ComeBack to the closing dialog,
        // on success and on error alike.
        DesignStudioCapture.RenderLook(Controller, look =>
            Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => DesignStudioSaving.Export(look, ComeBack))));
    }

    private void ComeBack()
    {
        if (!IsCurrent || _handlers == null) return;
        // Both callers have cleared the set before, so no button gets its handler twice.
        Attach(_handlers);
        Screen.SaveModeCanvas.Show(DesignStudioDesigningState.FadeSeconds, () => { if (IsCurrent) _live = true; });
        // After a download the panel was not hidden, so at full alpha it counts as live at once,
        // without waiting for the fade callback.
        if (Screen.SaveModeCanvas.IsShown && Screen.SaveModeCanvas.Alpha >= 1f) _live = true;
    }
}
