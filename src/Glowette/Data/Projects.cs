using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>The store of projects: "Projects.json" and each project's JPEG files in the data folder.</summary>
public static class Projects
{
    public const string FileName = "Projects.json";
    private const string Owner = "Projects";
    public const string PhotoSuffix = ".jpg";
    public const string ThumbSuffix = "_thumb.jpg";
    public const string CompositeSuffix = "_composite.jpg";
    public const string GreenscreenSuffix = "_greenscreen.jpg";

    private static readonly string[] AllSuffixes = { PhotoSuffix, ThumbSuffix, GreenscreenSuffix, CompositeSuffix };

    /// <summary>Every project in file order, without textures. Records with a name that is not a time stamp are skipped.</summary>
    public static List<Project> GetAll()
    {
        var list = DocumentFiles.Load<ProjectContainer>(Owner, FileName).Container.Projects;
        return list.Where(p => Usable(p)).ToList();
    }

    internal static bool Usable(Project? p)
    {
        if (p == null) return false;
        if (DocumentFiles.IsValidName(p.Name)) return true;
        Log.Error($"{Owner} -> skipping a record named \"{DocumentFiles.Printable(p.Name)}\" in {FileName}: not a document name");
        return false;
    }

    /// <summary>File name of one of a project's pictures (suffix one of the constants above); null for a bad name.</summary>
    public static string? PicturePath(string name, string suffix) => DocumentFiles.PathFor(Owner, name, suffix);

    /// <summary>The texture-loader address of one of the pictures; null for a bad name.</summary>
    public static string? PictureUrl(string name, string suffix) => DocumentFiles.UrlFor(Owner, name, suffix);

    /// <summary>
    /// The normal save: the description, the thumbnail and the photo, thumbnail, composite and background pictures.
    /// <paramref name="replacing"/> names the record this one supersedes (the same project saved before under
    /// another name): it and its pictures are removed once the new record is stored. A project counts towards the
    /// save achievements once, at its first save.
    /// </summary>
    public static bool SaveWithPictures(Project project, string? replacing = null)
    {
        var stored = GetAll();
        bool firstSave = project != null && !stored.Any(p => p.Name == project.Name || (replacing != null && p.Name == replacing));
        if (!SaveWithPicturesOnce(project!, firstSave)) return false;
        if (replacing != null && replacing != project!.Name && stored.Any(p => p.Name == replacing))
        {
            Log.Info($"{Owner} -> {project.Name} replaces {replacing}");
            DeleteProject(new Project { Name = replacing });
        }
        return true;
    }

    private static bool SaveWithPicturesOnce(Project project, bool countAchievements)
    {
        try
        {
            if (project == null) { Log.Error($"{Owner} -> SaveWithPictures without a project"); return false; }
            string? photoPath = PicturePath(project.Name, PhotoSuffix);
            if (photoPath == null) return false;
            if (project.PhotoTexture == null || project.CompositeTexture == null)
            {
                Log.Error($"{Owner} -> project {project.Name} has no photo or no composite picture; not saved");
                return false;
            }
            if (project.UsesGreenScreen && project.GreenscreenTexture == null)
            {
                Log.Error($"{Owner} -> project {project.Name} uses a background but has no background picture; not saved");
                return false;
            }

            project.Version = AppVersion.Current;
            var loaded = DocumentFiles.Load<ProjectContainer>(Owner, FileName);
            if (!TakeOver(loaded.Container, project, withGreenScreen: true)) return false;

            project.ThumbNailTexture = DocumentFiles.MakeThumbnail(project.CompositeTexture, "ProjectIO");

            if (countAchievements)
            {
                Achievements.AddAchievementProgress(AchievementTypes.SAVE_1_PROJECT, 1f);
                Achievements.AddAchievementProgress(AchievementTypes.SAVE_5_PROJECTS, 0.2f);
                Achievements.AddAchievementProgress(AchievementTypes.SAVE_10_PROJECTS, 0.1f);
            }

            var files = new List<(string, byte[])>
            {
                (photoPath, DocumentFiles.EncodeJpg(project.PhotoTexture, "photo")),
                (PicturePath(project.Name, ThumbSuffix)!, DocumentFiles.EncodeJpg(project.ThumbNailTexture, "thumbnail")),
                (PicturePath(project.Name, CompositeSuffix)!, DocumentFiles.EncodeJpg(project.CompositeTexture, "composite")),
            };
            if (project.UsesGreenScreen)
                files.Add((PicturePath(project.Name, GreenscreenSuffix)!, DocumentFiles.EncodeJpg(project.GreenscreenTexture, "background")));

            if (!DocumentFiles.WritePictures(Owner, files)) return false;
            return DocumentFiles.Save(Owner, FileName, loaded);
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save project {DocumentFiles.Printable(project?.Name)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves the description only; the background flag is left as stored.</summary>
    public static bool SaveWithoutPictures(Project project)
    {
        try
        {
            if (project == null) { Log.Error($"{Owner} -> SaveWithoutPictures without a project"); return false; }
            if (PicturePath(project.Name, PhotoSuffix) == null) return false;
            project.Version = AppVersion.Current;
            var loaded = DocumentFiles.Load<ProjectContainer>(Owner, FileName);
            if (!TakeOver(loaded.Container, project, withGreenScreen: false)) return false;
            return DocumentFiles.Save(Owner, FileName, loaded);
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save project {DocumentFiles.Printable(project?.Name)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Copies the description into the stored record, or appends a new record.</summary>
    private static bool TakeOver(ProjectContainer container, Project project, bool withGreenScreen)
    {
        var record = DocumentFiles.FindOne(Owner, container.Projects, p => p.Name, project.Name, out bool duplicate);
        if (duplicate) return false;
        if (record == null)
        {
            record = new Project();
            container.Projects.Add(record);
        }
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
        return true;
    }

    /// <summary>Removes a project and its pictures; the file is rewritten even when nothing matched.</summary>
    public static void DeleteProject(Project project)
    {
        if (project == null) return;
        var loaded = DocumentFiles.Load<ProjectContainer>(Owner, FileName);
        Project? last = null;
        foreach (var record in loaded.Container.Projects)
        {
            if (record == null || record.Name != project.Name) continue;
            DeletePictures(record.Name);
            last = record;
        }
        if (last != null) loaded.Container.Projects.Remove(last);
        DocumentFiles.Save(Owner, FileName, loaded);
    }

    public static void DeleteAllProjects()
    {
        var loaded = DocumentFiles.Load<ProjectContainer>(Owner, FileName);
        foreach (var record in loaded.Container.Projects)
            if (record != null) DeletePictures(record.Name);
        loaded.Container.Projects.Clear();
        DocumentFiles.Save(Owner, FileName, loaded);
    }

    private static void DeletePictures(string name)
    {
        if (!DocumentFiles.IsValidName(name))
        {
            Log.Error($"{Owner} -> not deleting files of a record named \"{DocumentFiles.Printable(name)}\": not a document name");
            return;
        }
        foreach (var suffix in AllSuffixes) DocumentFiles.DeleteIfExists(Owner, PicturePath(name, suffix));
    }
}
