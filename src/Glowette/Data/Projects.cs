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

    public static readonly DocumentStore<Project, ProjectContainer> Store = new(Owner, "Projects",
        c => c.Projects, l => new ProjectContainer { Projects = l }, p => p.Name, AllSuffixes.Contains);

    /// <summary>Every project in file order, without textures. Records with a name that is not a time stamp are skipped.</summary>
    public static List<Project> GetAll() => Store.All();

    /// <summary>File name of one of a project's pictures (suffix one of the constants above); null for a bad name.</summary>
    public static string? PicturePath(string name, string suffix) => Store.PicturePath(name, suffix);

    /// <summary>The texture-loader address of one of the pictures; null for a bad name.</summary>
    public static string? PictureUrl(string name, string suffix) => Store.PictureUrl(name, suffix);

    /// <summary>The normal save: the description, the thumbnail and the photo, thumbnail, composite and background pictures, all or none.</summary>
    public static bool SaveWithPictures(Project project)
    {
        try
        {
            if (project == null) { Log.Error($"{Owner} -> SaveWithPictures without a project"); return false; }
            if (PicturePath(project.Name, PhotoSuffix) == null) return false;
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
            return Store.Save(project.Name, (record, _) => TakeOver(record, project, withGreenScreen: true), _ => Pictures(project));
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save project {DocumentFiles.Printable(project?.Name)}: {e.Message}");
            return false;
        }
    }

    private static List<(string, byte[])> Pictures(Project project)
    {
        project.ThumbNailTexture = DocumentFiles.MakeThumbnail(project.CompositeTexture!, "ProjectIO");

        Achievements.AddAchievementProgress(AchievementTypes.SAVE_1_PROJECT, 1f);
        Achievements.AddAchievementProgress(AchievementTypes.SAVE_5_PROJECTS, 0.2f);
        Achievements.AddAchievementProgress(AchievementTypes.SAVE_10_PROJECTS, 0.1f);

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
    public static bool SaveWithoutPictures(Project project)
    {
        try
        {
            if (project == null) { Log.Error($"{Owner} -> SaveWithoutPictures without a project"); return false; }
            project.Version = AppVersion.Current;
            return Store.Save(project.Name, (record, _) => TakeOver(record, project, withGreenScreen: false));
        }
        catch (Exception e)
        {
            Log.Error($"{Owner} -> cannot save project {DocumentFiles.Printable(project?.Name)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Copies the description into the stored (or new) record; the lists are taken over by reference.</summary>
    private static void TakeOver(Project record, Project project, bool withGreenScreen)
    {
        record.Name = project.Name;
        record.SelectedItems = project.SelectedItems;
        record.DollType = project.DollType;
        record.FacePoints = project.FacePoints;
        record.PresetSelected = project.PresetSelected;
        record.PresetIndex = project.PresetIndex;
        record.Version = project.Version;
        if (withGreenScreen) record.UsesGreenScreen = project.UsesGreenScreen;
        record.SelectedStickers = project.SelectedStickers;
        record.GreenScreenIntensity = project.GreenScreenIntensity;
    }

    /// <summary>Removes a project and its pictures; the file is rewritten even when nothing matched.</summary>
    public static void DeleteProject(Project project)
    {
        if (project == null) return;
        Store.Delete(project.Name, _ => AllSuffixes);
    }

    public static void DeleteAllProjects() => Store.DeleteAll(_ => AllSuffixes);
}
