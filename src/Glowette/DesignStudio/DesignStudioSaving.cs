using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Services;

namespace Glowette.DesignStudio;

/// <summary>Storing the open project and putting its picture into the album.</summary>
public static class DesignStudioSaving
{
    public const int AlbumJpegQuality = 95;

    /// <summary>
    /// Stores the project under the time of the save. A project stored before under another name (reopened,
    /// or saved earlier in this visit) is the same project: its old record and pictures go once the new ones
    /// are safely stored. On failure the project keeps its old name.
    /// </summary>
    public static bool Store(Project project)
    {
        string previous = project.Name;
        project.Name = Utils.GetDateTimeString();
        if (Projects.SaveWithPictures(project, replacing: previous)) return true;
        project.Name = previous;
        return false;
    }

    /// <summary>Ensures the album may be written: true at once, or the permission alert and false.</summary>
    public static bool CheckPermissions()
    {
        var permission = GalleryService.CheckPermission();
        if (permission == GalleryPermission.ShouldAsk) permission = GalleryService.RequestPermission();
        if (permission == GalleryPermission.Granted) return true;
        Log.Warning("DesignStudioSaving -> no permission to write the album " + GalleryService.AlbumFolder);
        Message.BroadCast(new AlertMessage(DesignStudioTexts.NoGalleryPermission, "Ok", "", null, null, false));
        return false;
    }

    /// <summary>
    /// Encodes the picture on a worker and writes it into the album as "yyyyMMddHHmmss_glowette.jpg";
    /// <paramref name="done"/> gets the error text (empty on success) on the main thread. The bytes are
    /// dropped once written. A save passes the project's own time stamp, so the two are named alike.
    /// </summary>
    public static void ToAlbum(Texture2D picture, Action<string>? done, string? timeStamp = null)
    {
        var (pixels, w, h) = (picture.Pixels, picture.Width, picture.Height);
        string name = (timeStamp ?? Utils.GetDateTimeString()) + GalleryService.PictureSuffix;
        Task.Run(() =>
        {
            byte[]? bytes = null;
            string error = "";
            try { bytes = ImageCodec.EncodeRgba(pixels, w, h, ".jpg", AlbumJpegQuality); }
            catch (Exception e) { error = e.Message; }
            MainThread.Post(() =>
            {
                if (bytes == null)
                {
                    Log.Error("DesignStudioSaveMode -> cannot encode the picture: " + error);
                    done?.Invoke(error.Length > 0 ? error : "the picture could not be encoded");
                    return;
                }
                GalleryService.SaveImageToGallery(bytes, name, (err, path) =>
                {
                    bytes = null;
                    if (err.Length > 0) Log.Error("DesignStudioSaveMode -> saving to album failed: " + err);
                    else Log.Info("DesignStudioSaveMode -> saving to album succesfull! " + path);
                    done?.Invoke(err);
                });
            });
        });
    }

    /// <summary>
    /// The download: the picture becomes the project's composite and goes into the album behind the saving
    /// dialog, which ends with the result. Nothing is stored and the unsaved flag is left as it is.
    /// </summary>
    public static void Export(Texture2D picture, Action? after = null)
    {
        var project = ProjectManager.Project;
        if (project != null) { picture.Name = "Rendered Texture"; project.CompositeTexture = picture; }
        ToAlbum(picture, error =>
        {
            if (project == null) picture.Dispose();
            Message.BroadCast(new CleanMemoryMessage());
            Message.BroadCast(new HideSavedLoadedDialogMessage(error.Length == 0 ? SavingLoadingDialogResults.SUCCESS : SavingLoadingDialogResults.ERROR, after));
        });
    }
}

/// <summary>The studio's own texts.</summary>
public static class DesignStudioTexts
{
    public const string UnsavedChanges = "You have unsaved changes, are you sure you want to exit Design Studio?";
    public const string NoGalleryPermission = "Glowette does not have permission to access your photo library. Please provide permission in settings.";
    public const string StoryHeadline = LayoutStudio.MagazineTexts.DefaultHeadline;
    public const string SavedTitle = "Saved!";
}
