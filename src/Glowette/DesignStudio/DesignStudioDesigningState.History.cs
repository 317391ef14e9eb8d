/*
 * Undo and redo for the designing panel. An edit calls BeginEdit before the project is touched and
 * EndEdit afterwards; Screen.History holds the steps, each recorded with the unsaved flag. Undo
 * and redo hand it the present project and get back the one to restore, or null when there is
 * nothing to do. Restore then makes that project the open one.
 */
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;

namespace Glowette.DesignStudio;

public sealed partial class DesignStudioDesigningState
{
    /// <summary>Before an edit: the project as it is now becomes the newest undo step.</summary>
    private void BeginEdit()
    {
        Screen.History.Record(Project!, Controller.NeedsSaving);
        UpdateHistoryButtons(FadeSeconds);
    }

    /// <summary>After an edit.</summary>
    private void EndEdit()
    {
        Screen.History.Trim();
        UpdateHistoryButtons(FadeSeconds);
    }

    private void UpdateHistoryButtons(float seconds)
    {
        var h = Screen.History;
        Fade(Screen.DesigningUndoCanvas, h.CanUndo, seconds);
        Fade(Screen.DesigningRedoCanvas, h.CanRedo, seconds);
    }

    private static void Fade(Engine.UI.CanvasGroupController? c, bool show, float seconds)
    {
        if (c == null) return;
        if (show) c.Show(seconds, null); else c.Hide(seconds, null);
    }

    private void OnUndoKey() { if (IsLive) OnUndoButtonClicked(); }
    private void OnRedoKey() { if (IsLive) OnRedoButtonClicked(); }

    public void OnUndoButtonClicked()
    {
        // Ends a running wheel burst first, so that its change is a step of its own and is the one
        // this undo takes back.
        FinishStickerGestures();
        var project = Project;
        if (project == null) return;
        var restored = Screen.History.Undo(project, Controller.NeedsSaving, out bool unsaved);
        if (restored != null) Restore(restored, unsaved);
    }

    public void OnRedoButtonClicked()
    {
        FinishStickerGestures();
        var project = Project;
        if (project == null) return;
        var restored = Screen.History.Redo(project, Controller.NeedsSaving, out bool unsaved);
        if (restored != null) Restore(restored, unsaved);
    }

    private void Restore(Project restored, bool needsSaving)
    {
        // The change is broadcast only at the end, once the flag and the panel match the restored
        // project.
        ProjectManager.LoadProjectWithoutMessage(restored);
        Controller.NeedsSaving = needsSaving;
        SetToggleOff();
        SetProjectUIState();
        Message.BroadCast(new ProjectItemsChangedMessage());
        UpdateHistoryButtons(FadeSeconds);
    }
}
