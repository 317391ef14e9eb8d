using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Services;

namespace Glowette.DesignStudio;

public sealed partial class DesignStudioDesigningState
{
    /// <summary>
    /// Save: the panel fades, the look is drawn without it, the project is stored with its pictures and the
    /// picture put into the album, then save mode. A store that fails ends the dialog with the error and
    /// brings the panel back with the changes still unsaved.
    /// </summary>
    public void OnSaveButtonClicked()
    {
        if (Project == null || !DesignStudioSaving.CheckPermissions()) return;
        SetToggleOff();
        HideState(() => DesignStudioCapture.RenderLook(Controller, look =>
        {
            var project = Project;
            if (!IsCurrent || project == null) { look.Dispose(); return; }
            Analytics.LogEvent("MakeUp", "ButtonClicked", "Save");
            Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () =>
                Message.BroadCast(new CleanMemoryMessage(() => StoreAndFinish(project, look)))));
        }));
    }

    private void StoreAndFinish(Project project, Engine.Graphics.Texture2D look)
    {
        if (!ReferenceEquals(project, Project)) { look.Dispose(); Failed(); return; }
        look.Name = "Rendered Texture";
        project.CompositeTexture = look;
        if (!DesignStudioSaving.Store(project))
        {
            Log.Error("DesignStudioDesigningState -> the project could not be stored");
            Failed();
            return;
        }
        if (project.ThumbNailTexture != null) project.ThumbNailTexture.Name = "Thumbnail";
        Screen.ProjectSaved(project);
        // The album copy does not hold up the flow; its outcome is logged.
        DesignStudioSaving.ToAlbum(look, null, project.Name);
        Message.BroadCast(new CleanMemoryMessage(() =>
            Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS, () =>
            {
                Controller.NeedsSaving = false;
                if (IsCurrent) Controller.ChangeState(DesignStudioStateTypes.SAVEMODE);
            }))));

        void Failed() => Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, ComeBack));
    }

    /// <summary>Download: the look goes into the album; the panel stays, nothing is stored.</summary>
    public void OnDownloadToDiskClicked()
    {
        FinishStickerGestures();
        if (Project == null || !DesignStudioSaving.CheckPermissions()) return;
        // The look is drawn from its layers, so neither this panel nor the dialog is in it.
        DesignStudioCapture.RenderLook(Controller, look =>
            Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => DesignStudioSaving.Export(look))));
    }
}
