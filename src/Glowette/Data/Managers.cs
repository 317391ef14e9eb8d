using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>
/// Holds the open project and owns its pictures. Switching to a record that shares pictures
/// with the open one (an undo snapshot) keeps the shared ones and destroys the rest.
/// </summary>
public sealed class ProjectManager : Component
{
    public const string ObjectName = "Project Manager";

    private static ProjectManager? _instance;
    private Project? _activeProject;

    public static ProjectManager Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = Scene.FindOrCreate<ProjectManager>(ObjectName);
            return _instance;
        }
    }

    public static Project? Project => Instance._activeProject;

    public static bool ProjectLoaded => Instance._activeProject != null;

    public static void LoadProject(Project project)
    {
        if (project == null)
        {
            Log.Error("ProjectManager -> LoadProject without a project; use UnloadProject to close");
            return;
        }
        LoadProjectWithoutMessage(project);
        Message.BroadCast(new ProjectOpenedMessage());
    }

    public static void LoadProjectWithoutMessage(Project project)
    {
        if (project == null)
        {
            Log.Error("ProjectManager -> LoadProject without a project; use UnloadProject to close");
            return;
        }
        var m = Instance;
        var old = m._activeProject;
        if (old != null && project != null && !ReferenceEquals(old, project))
        {
            // Through the setters: each picture the new record does not hold is destroyed.
            if (!ReferenceEquals(old.PhotoTexture, project.PhotoTexture)) old.PhotoTexture = project.PhotoTexture;
            if (!ReferenceEquals(old.GreenscreenTexture, project.GreenscreenTexture)) old.GreenscreenTexture = project.GreenscreenTexture;
            if (!ReferenceEquals(old.ThumbNailTexture, project.ThumbNailTexture)) old.ThumbNailTexture = project.ThumbNailTexture;
            if (!ReferenceEquals(old.CompositeTexture, project.CompositeTexture)) old.CompositeTexture = project.CompositeTexture;
        }
        m._activeProject = project;
    }

    public static void UnloadProject()
    {
        var m = Instance;
        var p = m._activeProject;
        if (p == null) return;
        p.GreenscreenTexture = null;
        p.PhotoTexture = null;
        p.ThumbNailTexture = null;
        p.CompositeTexture = null;
        m._activeProject = null;
        Message.BroadCast(new ProjectUnloadedMessage());
    }
}

/// <summary>Holds the open magazine and owns its pictures.</summary>
public sealed class MagazineManager : Component
{
    public const string ObjectName = "Magazine Manager";

    private static MagazineManager? _instance;
    private Magazine? _activeMagazine;

    public static MagazineManager Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = Scene.FindOrCreate<MagazineManager>(ObjectName);
            return _instance;
        }
    }

    public static Magazine? Magazine => Instance._activeMagazine;

    /// <summary>True when a magazine is open.</summary>
    public static bool ProjectLoaded => Instance._activeMagazine != null;

    public static void LoadMagazine(Magazine magazine)
    {
        if (magazine == null)
        {
            Log.Error("MagazineManager -> LoadMagazine without a magazine; use UnloadMagazine to close");
            return;
        }
        var m = Instance;
        var old = m._activeMagazine;
        if (old != null && !ReferenceEquals(old, magazine))
        {
            // Pictures the new record holds too are handed over, not destroyed.
            if (IsHeldBy(old.Composite, magazine)) old.Detach(old.Composite!);
            if (IsHeldBy(old.Render, magazine)) old.Detach(old.Render!);
            UnloadMagazine();
        }
        m._activeMagazine = magazine;
        Message.BroadCast(new MagazineOpenedMessage());
    }

    private static bool IsHeldBy(Texture2D? t, Magazine m) => t != null && (ReferenceEquals(t, m.Composite) || ReferenceEquals(t, m.Render));

    public static void UnloadMagazine()
    {
        var m = Instance;
        var mag = m._activeMagazine;
        if (mag == null) return;
        mag.Composite = null;
        mag.Render = null;
        m._activeMagazine = null;
        Message.BroadCast(new MagazineUnloadedMessage());
    }
}

/// <summary>Holds the open collage and owns its pictures.</summary>
public sealed class CollageManager : Component
{
    public const string ObjectName = "Collage Manager";

    private static CollageManager? _instance;
    private Collage? _activeCollage;

    public static CollageManager Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = Scene.FindOrCreate<CollageManager>(ObjectName);
            return _instance;
        }
    }

    public static Collage? Collage => Instance._activeCollage;

    public static bool CollageLoaded => Instance._activeCollage != null;

    public static void LoadCollage(Collage collage)
    {
        if (collage == null)
        {
            Log.Error("CollageManager -> LoadCollage without a collage; use UnloadCollage to close");
            return;
        }
        var m = Instance;
        var old = m._activeCollage;
        if (old != null && !ReferenceEquals(old, collage)) Close(m, keep: collage);
        m._activeCollage = collage;
        Message.BroadCast(new CollageOpenedMessage());
    }

    public static void UnloadCollage()
    {
        var m = Instance;
        if (m._activeCollage == null) return;
        Close(m, keep: null);
    }

    private static void Close(CollageManager m, Collage? keep)
    {
        var c = m._activeCollage!;
        var kept = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        if (keep != null)
        {
            foreach (var t in keep.Textures ?? Array.Empty<Texture2D?>()) if (t != null) kept.Add(t);
            if (keep.Thumb != null) kept.Add(keep.Thumb);
        }
        if (c.Textures != null)
        {
            for (int i = 0; i < c.Textures.Length; i++)
            {
                var t = c.Textures[i];
                if (t != null && !kept.Contains(t)) t.Dispose();
                c.Textures[i] = null;
            }
        }
        if (c.Thumb != null && !kept.Contains(c.Thumb)) c.Thumb.Dispose();
        c.Thumb = null;
        m._activeCollage = null;
        Message.BroadCast(new CollageUnloadedMessage());
    }
}
