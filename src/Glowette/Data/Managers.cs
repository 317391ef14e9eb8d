using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Data;

/// <summary>
/// Holds the one open document of a kind and owns its pictures: a named scene object that survives
/// scene changes. Opening another record lets go of the open one's pictures that the new one does
/// not hold; closing destroys them all.
/// </summary>
public abstract class DocumentManager<TSelf, TDoc> : Component where TSelf : DocumentManager<TSelf, TDoc>, new() where TDoc : class
{
    private static TSelf? _instance;
    // each manager names its scene object in a constant ObjectName
    private static readonly string SceneObjectName = (string)typeof(TSelf).GetField("ObjectName")!.GetRawConstantValue()!;
    private TDoc? _active;

    /// <summary>The manager, created on first use.</summary>
    public static TSelf Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = Scene.FindOrCreate<TSelf>(SceneObjectName);
            return _instance;
        }
    }

    protected TDoc? Active => _active;

    /// <summary>Whether opening another record closes the open one (with its message) or only hands the pictures over.</summary>
    protected virtual bool ClosesOnSwitch => true;

    /// <summary>Lets go of the pictures of <paramref name="doc"/>: those <paramref name="keep"/> holds are kept, the rest destroyed.</summary>
    protected abstract void Release(TDoc doc, TDoc? keep);

    protected abstract void Announce(bool opened);

    protected void Open(TDoc doc, bool announce)
    {
        if (doc == null)
        {
            Log.Error($"{GetType().Name} -> asked to open nothing; close the open document instead");
            return;
        }
        var old = _active;
        if (old != null && !ReferenceEquals(old, doc))
        {
            Release(old, doc);
            if (ClosesOnSwitch)
            {
                _active = null;
                Announce(opened: false);
            }
        }
        _active = doc;
        if (announce) Announce(opened: true);
    }

    protected void Close()
    {
        var doc = _active;
        if (doc == null) return;
        Release(doc, null);
        _active = null;
        Announce(opened: false);
    }
}

/// <summary>
/// Holds the open project. Switching to a record that shares pictures with the open one (an undo
/// snapshot) keeps the shared ones and destroys the rest; no message is sent for the one replaced.
/// </summary>
public sealed class ProjectManager : DocumentManager<ProjectManager, Project>
{
    public const string ObjectName = "Project Manager";

    public static Project? Project => Instance.Active;

    public static bool ProjectLoaded => Instance.Active != null;

    public static void LoadProject(Project project) => Instance.Open(project, announce: true);

    public static void LoadProjectWithoutMessage(Project project) => Instance.Open(project, announce: false);

    public static void UnloadProject() => Instance.Close();

    protected override bool ClosesOnSwitch => false;

    // Through the setters: the old record takes the new one's pictures, destroying each it held that differs.
    protected override void Release(Project doc, Project? keep)
    {
        if (!ReferenceEquals(doc.PhotoTexture, keep?.PhotoTexture)) doc.PhotoTexture = keep?.PhotoTexture;
        if (!ReferenceEquals(doc.GreenscreenTexture, keep?.GreenscreenTexture)) doc.GreenscreenTexture = keep?.GreenscreenTexture;
        if (!ReferenceEquals(doc.ThumbNailTexture, keep?.ThumbNailTexture)) doc.ThumbNailTexture = keep?.ThumbNailTexture;
        if (!ReferenceEquals(doc.CompositeTexture, keep?.CompositeTexture)) doc.CompositeTexture = keep?.CompositeTexture;
    }

    protected override void Announce(bool opened)
    {
        if (opened) Message.BroadCast(new ProjectOpenedMessage());
        else Message.BroadCast(new ProjectUnloadedMessage());
    }
}

/// <summary>Holds the open magazine and owns its pictures.</summary>
public sealed class MagazineManager : DocumentManager<MagazineManager, Magazine>
{
    public const string ObjectName = "Magazine Manager";

    public static Magazine? Magazine => Instance.Active;

    /// <summary>True when a magazine is open.</summary>
    public static bool ProjectLoaded => Instance.Active != null;

    public static void LoadMagazine(Magazine magazine) => Instance.Open(magazine, announce: true);

    public static void UnloadMagazine() => Instance.Close();

    protected override void Release(Magazine doc, Magazine? keep)
    {
        // pictures the new record holds too are handed over, not destroyed
        if (keep != null)
        {
            if (IsHeldBy(doc.Composite, keep)) doc.Detach(doc.Composite!);
            if (IsHeldBy(doc.Render, keep)) doc.Detach(doc.Render!);
        }
        doc.Composite = null;
        doc.Render = null;
    }

    /// <summary>
    /// Looks in both slots of the new record, so a texture that was the old Composite and is now
    /// the new Render still counts as held. Null never does, which is why the callers may use the
    /// null-forgiving operator.
    /// </summary>
    private static bool IsHeldBy(Texture2D? t, Magazine m) => t != null && (ReferenceEquals(t, m.Composite) || ReferenceEquals(t, m.Render));

    protected override void Announce(bool opened)
    {
        if (opened) Message.BroadCast(new MagazineOpenedMessage());
        else Message.BroadCast(new MagazineUnloadedMessage());
    }
}

/// <summary>Holds the open collage and owns its cell pictures and thumbnail.</summary>
public sealed class CollageManager : DocumentManager<CollageManager, Collage>
{
    public const string ObjectName = "Collage Manager";

    protected override void Announce(bool opened)
    {
        if (opened) Message.BroadCast(new CollageOpenedMessage());
        else Message.BroadCast(new CollageUnloadedMessage());
    }

    public static Collage? Collage => Instance.Active;

    public static bool CollageLoaded => Instance.Active != null;

    public static void LoadCollage(Collage collage) => Instance.Open(collage, announce: true);

    public static void UnloadCollage() => Instance.Close();

    protected override void Release(Collage doc, Collage? keep)
    {
        var kept = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        if (keep != null)
        {
            foreach (var t in keep.Textures ?? Array.Empty<Texture2D?>()) if (t != null) kept.Add(t);
            if (keep.Thumb != null) kept.Add(keep.Thumb);
        }
        if (doc.Textures != null)
        {
            for (int i = 0; i < doc.Textures.Length; i++)
            {
                var t = doc.Textures[i];
                if (t != null && !kept.Contains(t)) t.Dispose();
                doc.Textures[i] = null;
            }
        }
        if (doc.Thumb != null && !kept.Contains(doc.Thumb)) doc.Thumb.Dispose();
        doc.Thumb = null;
    }
}
