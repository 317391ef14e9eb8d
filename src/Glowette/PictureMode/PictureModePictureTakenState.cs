using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Services;
using Glowette.Engine.Pages;
using System.Collections;

namespace Glowette.PictureMode;

/// <summary>The review of a new picture: retake, save into the studio, edit, magazine cover, download.</summary>
public sealed class PictureModePictureTakenState : PictureModeBaseState
{
    public const int JpegQuality = 75;

    public PictureModePictureTakenState(PictureModeController controller) : base(controller) { }

    /// <summary>The gallery file of the last successful download of this visit.</summary>
    public string? LastSavedPath { get; private set; }

    protected override void Enter()
    {
        _unsaved = null;
        PanelFade.HideNow(View.SaveModeSavedBanner);
        Message.BroadCast(new StartCalibrationMessage { doTracking = true });
        View.SaveModeTitle.Text = Controller.FaceDetected ? PictureModeTexts.ReviewTitle : PictureModeTexts.ReviewTitleNoFace;
        PanelFade.Show(View.SaveModeCanvas, PanelFade.Duration, () =>
        {
            if (!IsCurrent) return;
            ArmControls();
            if (Controller.FaceDetected || !Controller.ThrowNoFaceDetectedWarning)
            {
                Analytics.LogEvent("PictureTaken", "FaceDetected", "true");
            }
            else
            {
                Analytics.LogEvent("PictureTaken", "FaceDetected", "false");
                Message.BroadCast(new AlertMessage(PictureModeTexts.NoFace, "Retake", "No",
                    () => { if (IsCurrent && ControlsLive) OnRetake(); }, null, true));
            }
            Controller.ThrowNoFaceDetectedWarning = false;
        });
    }

    protected override void AttachControls(Subscriptions controls) => controls
        .Click(View.SaveModeDownloadToDiskButton, OnDownloadButton)
        .Click(View.SaveModeRetakeButton, OnRetake)
        .Click(View.SaveModeBackButton, OnRetake)
        .Click(View.SaveModeShowInFolderButton, OnShowInFolder)
        .Click(View.SaveModeFunFactoryButton, OnMagazine)
        .Click(View.SaveModeSaveButton, OnSave)
        .Click(View.SaveModeEditButton, OnEdit);

    /// <summary>Esc goes back to the camera, as the back button does.</summary>
    public override bool OnBackKey()
    {
        if (ControlsLive) OnRetake();
        return true;
    }

    private void OpenDesignStudio(bool needsSaving)
    {
        Log.Info("PictureModePictureTakenState -> ShowDesignStudioScreenMessage NeedsSaving = " + needsSaving);
        HandOn(new ShowDesignStudioScreenMessage(needsSaving));
    }

    /// <summary>
    /// Sends the user on to the next page. When no page of this build answers that message,
    /// the panel comes back, so the user is never left on a bare picture with no controls.
    /// </summary>
    private void HandOn<T>(T message) where T : Message
    {
        bool answered = Message.GetBroadcasterInstance<T>().Count > 0;
        Message.BroadCast(message);
        if (!answered)
        {
            Log.Warning($"PictureModePictureTakenState -> no page answers {typeof(T).Name}; the review stays open");
            ComeBack();
        }
    }

    /// <summary>Ends tracking so the face points are published, and puts them into the open project.</summary>
    private void Commit()
    {
        Message.BroadCast(new FinishCalibrationMessage());
        var project = ProjectManager.Project;
        if (project != null) project.FacePoints = Controller.FacePoints;
        Message.BroadCast(new ProjectItemsChangedMessage());
    }

    /// <summary>Commits the face points and the background into the open project, if there is one, and returns it.</summary>
    private Project? CommitWithBackground()
    {
        Commit();
        var project = ProjectManager.Project;
        if (project != null) BackgroundIntoProject(project);
        return project;
    }

    /// <summary>The open project takes the picture-mode background (its own copy) or none.</summary>
    private void BackgroundIntoProject(Project project)
    {
        var background = Controller.GreenScreenTexture;
        if (background == null)
        {
            project.GreenscreenTexture = null;
            project.UsesGreenScreen = false;
            return;
        }
        if (project.GreenscreenTexture == null || project.GreenscreenTexture.IsDisposed)
            project.GreenscreenTexture = background.Clone();
        project.UsesGreenScreen = true;
    }

    /// <summary>Back to this panel with its buttons, after something on the way onward failed.</summary>
    private void ComeBack()
    {
        if (!IsCurrent) return;
        PanelFade.Show(View.SaveModeCanvas, PanelFade.Duration, ArmControls);
    }

    private void OnRetake()
    {
        Analytics.LogEvent("PictureTaken", "ButtonClicked", "RetakePicture");
        DisarmControls();
        Message.BroadCast(new FinishCalibrationMessage());
        PanelFade.Hide(View.SaveModeCanvas, PanelFade.Duration, () =>
        {
            if (IsCurrent) Controller.ChangeState(new PictureModeTakePictureState(Controller));
        });
    }

    private void OnSave()
    {
        DisarmControls();
        Run(SaveFlow());
    }

    /// <summary>Save: the picture as it looks now becomes the project's composite, then on to the studio.</summary>
    private IEnumerator SaveFlow()
    {
        yield return CleanMemory();
        Commit();
        Texture2D? capture = null;
        PictureModeCapture.RenderLook(c => capture = c);
        while (capture == null) yield return null;
        var project = ProjectManager.Project;
        if (project == null) { capture.Dispose(); ComeBack(); yield break; }
        capture.Name = "Rendered Texture";
        project.CompositeTexture = capture;
        BackgroundIntoProject(project);
        yield return CleanMemory();
        PanelFade.Hide(View.SaveModeCanvas, PanelFade.Duration, null);
        OpenDesignStudio(true);
    }

    private void OnEdit()
    {
        DisarmControls();
        Analytics.LogEvent("PictureTaken", "ButtonClicked", "MakeUpSelected");
        Run(EditFlow());
    }

    /// <summary>Edit: into the studio, saving the picture into the album first when it is new.</summary>
    private IEnumerator EditFlow()
    {
        yield return CleanMemory();
        CommitWithBackground();
        yield return CleanMemory();
        bool hidden = false;
        PanelFade.Hide(View.SaveModeCanvas, PanelFade.Duration, () => hidden = true);
        while (!hidden) yield return null;
        if (!Controller.NeedsSaving)
        {
            OpenDesignStudio(false);
            yield break;
        }
        // A refused or failed save brings the panel back, so the user can go on.
        DownloadToGallery(() =>
        {
            Controller.NeedsSaving = false;
            OpenDesignStudio(true);
        }, ComeBack);
    }

    private void OnMagazine()
    {
        Analytics.LogEvent("PictureTaken", "ButtonClicked", "FunFactorySelected");
        DisarmControls();
        Run(MagazineFlow());
    }

    /// <summary>Magazine: a new cover with this picture, then on to the layout studio.</summary>
    private IEnumerator MagazineFlow()
    {
        yield return CleanMemory();
        var composite = CommitWithBackground()?.CompositeTexture;
        var magazine = new Magazine
        {
            Name = Utils.GetDateTimeString(),
            Composite = composite == null ? null : Utils.CopyTexture2D(composite),
            TextFieldOne = LayoutStudio.MagazineTexts.DefaultHeadline,
            Render = null,
        };
        MagazineManager.LoadMagazine(magazine);
        yield return CleanMemory();
        PanelFade.Hide(View.SaveModeCanvas, PanelFade.Duration, null);
        HandOn(new ShowLayoutStudioStartScreenMessage());
    }

    private void OnDownloadButton()
    {
        // The buttons wait while the picture is saved, so one tap saves one picture.
        DisarmControls();
        DownloadToGallery(() =>
        {
            // Saved: editing afterwards does not put a second copy into the album.
            Controller.NeedsSaving = false;
            View.SaveModeSavedLabel.Text = SavedText();
            PanelFade.Show(View.SaveModeSavedBanner, PanelFade.Duration, null);
            ArmControls();
        }, ArmControls);
    }

    /// <summary>Where downloads go, as the banner after a download says it.</summary>
    public static string SavedText() => "Saved to " + GalleryService.AlbumDisplayName();

    private void OnShowInFolder()
    {
        string target = LastSavedPath is { } path && File.Exists(path) ? path : GalleryService.AlbumFolder;
        if (!ShareService.ShowInFolder(target))
            Message.BroadCast(new AlertMessage("The folder " + GalleryService.AlbumFolder + " cannot be shown.", "Ok", "", null, null, false));
    }

    /// <summary>The album picture of a save that failed, kept so that trying again writes it.</summary>
    private byte[]? _unsaved;

    /// <summary>
    /// Saves the look into the album: the saving dialog is up while it is written and ends with the result.
    /// <paramref name="completion"/> runs after a successful save, <paramref name="failed"/> after a refusal
    /// (once the alert is closed) or a failed save (once the dialog has shown why). The JPEG is encoded on a
    /// worker while the dialog comes up.
    /// </summary>
    public void DownloadToGallery(Action? completion, Action? failed)
    {
        var permission = GalleryService.CheckPermission();
        if (permission == GalleryPermission.ShouldAsk) permission = GalleryService.RequestPermission();
        if (permission != GalleryPermission.Granted)
        {
            Log.Warning("PictureModePictureTakenState -> no permission to write the album " + GalleryService.AlbumFolder);
            Message.BroadCast(new AlertMessage(PictureModeTexts.NoGalleryPermission, "Ok", "", failed, null, false));
            return;
        }
        if (_unsaved is { } kept)
        {
            WriteToAlbum(Task.FromResult<byte[]?>(kept), completion, failed);
            return;
        }
        PictureModeCapture.RenderLook(capture =>
        {
            var project = ProjectManager.Project;
            var (pixels, w, h) = (capture.Pixels, capture.Width, capture.Height);
            var encoding = Task.Run(() =>
            {
                try { return (byte[]?)ImageCodec.EncodeRgba(pixels, w, h, ".jpg", JpegQuality); }
                catch (Exception e) { Log.Error("PictureModePictureTakenState -> cannot encode the picture: " + e.Message); return null; }
            });
            if (project != null) { capture.Name = "Composite"; project.CompositeTexture = capture; }
            WriteToAlbum(encoding, completion, failed);
        });
    }

    /// <summary>
    /// Writes the picture as soon as it is encoded, behind the saving dialog, which ends with the result
    /// once it is up and the file is written.
    /// </summary>
    private void WriteToAlbum(Task<byte[]?> encoding, Action? completion, Action? failed)
    {
        bool up = false;
        (string error, string? path, byte[]? bytes)? written = null;
        encoding.ContinueWith(t => MainThread.Post(() =>
        {
            if (t.Result is not { } bytes) { written = ("", null, null); End(); return; }
            GalleryService.SaveImageToGallery(bytes, Utils.GetDateTimeString() + GalleryService.PictureSuffix, (error, path) =>
            {
                if (error.Length > 0) Log.Error("DesignStudioSaveMode -> saving to album failed: " + error);
                else Log.Info("DesignStudioSaveMode -> saving to album succesfull! " + path);
                written = (error, path, bytes);
                End();
            });
        }), TaskScheduler.Default);
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => { up = true; End(); }));

        void End()
        {
            if (!up || written is not { } w) return;
            Message.BroadCast(new CleanMemoryMessage());
            if (w.bytes == null)
            {
                Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, failed));
                return;
            }
            if (w.error.Length > 0)
            {
                _unsaved = w.bytes;
                Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, failed) { Reason = w.error });
                return;
            }
            _unsaved = null;
            LastSavedPath = w.path;
            Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS, completion));
        }
    }
}
