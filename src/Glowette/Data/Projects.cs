using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>The store of projects: "Projects.json" and each project's JPEG files in the data folder.</summary>
public static class Projects
{
    public const string PhotoSuffix = ".jpg";
    public const string ThumbSuffix = "_thumb.jpg";
    public const string CompositeSuffix = "_composite.jpg";
    public const string GreenscreenSuffix = "_greenscreen.jpg";
    public const string FileName = "Projects.json";

    /// <summary>
    /// Deletion walks this array, so a new kind of picture must be added here or its file stays
    /// behind when the project is deleted.
    /// </summary>
    private static readonly string[] AllSuffixes = { PhotoSuffix, ThumbSuffix, GreenscreenSuffix, CompositeSuffix };

    public static readonly DocumentStore<Project, ProjectContainer> Store = new("Projects", "Projects",
        c => c.Projects, l => new ProjectContainer { Projects = l }, p => p.Name, AllSuffixes.Contains);

    /// <summary>Every project in file order, without textures. Records with a name that is not a time stamp are skipped.</summary>
    public static List<Project> GetAll() => Store.All();

    /// <summary>File name of one of a project's pictures (suffix one of the constants above); null for a bad name.</summary>
    public static string? PicturePath(string name, string suffix) => Store.PicturePath(name, suffix);

    /// <summary>The texture-loader address of one of the pictures; null for a bad name.</summary>
    public static string? PictureUrl(string name, string suffix) => Store.PictureUrl(name, suffix);

    /// <summary>
    /// The normal save: the description, the thumbnail and the photo, thumbnail, composite and background pictures, all or none.
    /// <paramref name="replacing"/> names the record this one supersedes (the same project saved before under another
    /// name): it and its pictures are removed once the new record is stored. A project counts towards the save
    /// achievements once, at its first save.
    /// </summary>
    public static bool SaveWithPictures(Project project, string? replacing = null)
    {
        bool replaces = replacing != null && project != null && replacing != project.Name && IsStored(replacing);
        bool first = false;
        if (!Store.Save(project, (record, isNew) => { first = isNew && !replaces; TakeOver(record, project!, withGreenScreen: true); },
                _ => Pictures(project!, first), Missing))
            return false;
        if (replaces)
        {
            Glowette.Engine.Log.Info($"Projects -> {project!.Name} replaces {replacing}");
            Store.Delete(replacing!, _ => AllSuffixes);
        }
        return true;
    }

    /// <summary>Whether a project of that name has been saved with its pictures.</summary>
    private static bool IsStored(string name) => PicturePath(name, PhotoSuffix) is { } photo && File.Exists(photo);

    private static string? Missing(Project p)
    {
        if (p.PhotoTexture == null || p.CompositeTexture == null) return "has no photo or no composite picture";
        if (p.UsesGreenScreen && p.GreenscreenTexture == null) return "uses a background but has no background picture";
        return null;
    }

    /// <summary>The thumbnail (it becomes the project's), the save achievements of a first save, then the pictures encoded.</summary>
    private static List<(string, byte[])> Pictures(Project project, bool firstSave)
    {
        project.ThumbNailTexture = DocumentFiles.MakeThumbnail(project.CompositeTexture!, "ProjectIO");

        if (firstSave)
        {
            Achievements.AddAchievementProgress(AchievementTypes.SAVE_1_PROJECT, 1f);
            Achievements.AddAchievementProgress(AchievementTypes.SAVE_5_PROJECTS, 0.2f);
            Achievements.AddAchievementProgress(AchievementTypes.SAVE_10_PROJECTS, 0.1f);
        }

        var files = new List<(string, byte[])>
        {
            (PhotoSuffix, DocumentFiles.EncodeJpg(project.PhotoTexture, "photo")),
            (ThumbSuffix, DocumentFiles.EncodeJpg(project.ThumbNailTexture, "thumbnail")),
            (CompositeSuffix, DocumentFiles.EncodeJpg(project.CompositeTexture, "composite")),
        };
        if (project.UsesGreenScreen) files.Add((GreenscreenSuffix, DocumentFiles.EncodeJpg(project.GreenscreenTexture, "background")));
        return files;
    }

    /// <summary>Saves the description only; the background flag is left as stored.</summary>
    public static bool SaveWithoutPictures(Project project) =>
        Store.Save(project, (record, _) => TakeOver(record, project, withGreenScreen: false));

    /// <summary>Sets the version, then copies the description into the stored (or new) record; the lists are taken over by reference.</summary>
    private static void TakeOver(Project record, Project project, bool withGreenScreen)
    {
        project.Version = AppVersion.Current;
        record.Name = project.Name;
        record.SelectedItems = project.SelectedItems;
        record.DollType = project.DollType;
        record.FacePoints = project.FacePoints;
        record.Landmarks = project.Landmarks;
        record.PresetSelected = project.PresetSelected;
        record.PresetIndex = project.PresetIndex;
        record.Version = project.Version;
        if (withGreenScreen) record.UsesGreenScreen = project.UsesGreenScreen;
        record.SelectedStickers = project.SelectedStickers;
        record.GreenScreenIntensity = project.GreenScreenIntensity;
        record.Filter = project.Filter?.Clone();
    }

    /// <summary>Removes a project and its pictures; the file is rewritten even when nothing matched.</summary>
    public static void DeleteProject(Project project)
    {
        if (project != null) Store.Delete(project.Name, _ => AllSuffixes);
    }

    public static void DeleteAllProjects() => Store.DeleteAll(_ => AllSuffixes);
}
