using System.Collections;
using System.Diagnostics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>
/// The library: every saved project, magazine and collage as thumbnail tiles in one scrolling list,
/// in three sections that show their first row until folded out. Tapping a tile loads the document's
/// pictures and opens it on its own page.
/// </summary>
public class ProjectSelectScreenController : ScreenController
{
    public const string CannotOpenText = "Sorry, this can't be opened right now.";
    /// <summary>Tiles made per frame at least; more while the frame's building time lasts.</summary>
    public const int TilesPerFrame = 10;
    public static double BuildMillisecondsPerFrame = 4;

    public Button BackButton = null!;
    public ScrollView ScrollRect = null!;
    public UIElement Content = null!;
    public UIElement NoProjectsText = null!;
    public Button CameraButton = null!;
    public Button ProjectLabel = null!, MagazineLabel = null!, CollageLabel = null!;
    public Label ProjectLabelText = null!, MagazineLabelText = null!, CollageLabelText = null!;
    public ProjectSelectFoldOutButton ProjectsFoldout = null!, MagazineFoldout = null!, CollagesFoldout = null!;

    /// <summary>One section of the list: its head, rows and fold-out state.</summary>
    public sealed class Section
    {
        public readonly string Prefix;
        public readonly string Title;
        public Button Label = null!;
        public Label Text = null!;
        public ProjectSelectFoldOutButton Foldout = null!;
        public bool FoldedOut;
        public readonly List<UIElement> Rows = new();
        public readonly List<ContentItemController> Tiles = new();
        public int Count;
        public Section(string prefix, string title) { Prefix = prefix; Title = title; }
    }

    public readonly Section ProjectsSection = new("Project : ", "My Projects");
    public readonly Section MagazinesSection = new("Magazine : ", "My Borders");
    public readonly Section CollagesSection = new("Collage : ", "My Collages");

    /// <summary>Thumbnails dropped since the last release of freed memory.</summary>
    public int UnloadedItems;

    private Routine? _build;
    private Routine? _open;
    private bool _loadingItem;
    private bool _loaded;
    private bool _visible;
    // The document whose pictures are being read, and the read under way: given up if the page goes.
    private object? _opening;
    private TextureLoaderJob? _openJob;

    public bool IsBuilding => _build is { IsRunning: true };
    public bool IsLoadingItem => _loadingItem;
    public IEnumerable<Section> Sections { get { yield return ProjectsSection; yield return MagazinesSection; yield return CollagesSection; } }

    protected override void OnAwake()
    {
        ProjectsSection.Label = ProjectLabel; ProjectsSection.Text = ProjectLabelText; ProjectsSection.Foldout = ProjectsFoldout;
        MagazinesSection.Label = MagazineLabel; MagazinesSection.Text = MagazineLabelText; MagazinesSection.Foldout = MagazineFoldout;
        CollagesSection.Label = CollageLabel; CollagesSection.Text = CollageLabelText; CollagesSection.Foldout = CollagesFoldout;
    }

    public override void Init() => Lifetime.Listen<ShowProjectLibraryScreenMessage>(OnShowProjectScreenMessage);

    private void OnShowProjectScreenMessage(ShowProjectLibraryScreenMessage message) => MakeScreenVisible();

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        _visible = true;
        _loaded = true;
        // A show that cut the hide slide short never reached HideReady: start from an empty list.
        StopBuild();
        ClearRows();
        var projects = Projects.GetAll();
        projects.Reverse();
        var magazines = Magazines.GetAll();
        magazines.Reverse();
        var collages = Collages.GetAll();
        collages.Reverse();
        bool empty = projects.Count == 0 && magazines.Count == 0 && collages.Count == 0;
        NoProjectsText.SetActive(empty);
        CameraButton.SetActive(empty);
        ScrollRect.StopMovement();
        ScrollRect.ContentPosition = System.Numerics.Vector2.Zero;
        _build = StartRoutine(BuildSections(projects, magazines, collages));
    }

    public override void Hide(TransitionStyle transitionStyle, Action? callback)
    {
        base.Hide(transitionStyle, callback);
        _visible = false;
        StopBuild();
        AbandonOpening();
    }

    protected override void ShowReady()
    {
        _loadingItem = false;
        ProjectManager.UnloadProject();
        CollageManager.UnloadCollage();
        MagazineManager.UnloadMagazine();
        Message.BroadCast(new CleanMemoryMessage());
        Analytics.LogEvent("Projects_opened");
    }

    protected override void HideReady()
    {
        ClearRows();
        if (_loaded)
        {
            Message.BroadCast(new CleanMemoryMessage());
            _loaded = false;
        }
    }

    public override void RemovedFromStack()
    {
        foreach (var s in Sections)
        {
            s.FoldedOut = false;
            s.Foldout.Reset();
        }
    }

    protected override void Attach(Subscriptions subscriptions) => subscriptions
        .Click(BackButton, OnBackButtonClicked)
        .On(() => ProjectsFoldout.Clicked += OnProjectsFoldoutClicked, () => ProjectsFoldout.Clicked -= OnProjectsFoldoutClicked)
        .On(() => MagazineFoldout.Clicked += OnMagazineFoldoutClicked, () => MagazineFoldout.Clicked -= OnMagazineFoldoutClicked)
        .On(() => CollagesFoldout.Clicked += OnCollagesFoldoutClicked, () => CollagesFoldout.Clicked -= OnCollagesFoldoutClicked)
        .Click(CameraButton, OnCameraButtonClicked);

    private void OnBackButtonClicked() => Message.BroadCast(new BackButtonClickedMessage());

    private void OnCameraButtonClicked()
    {
        Analytics.LogEvent("Projects", "ButtonClick", "Take-Picture clicked");
        Message.BroadCast(new ResetPictureModeState());
        Message.BroadCast(new ShowCameraScreenMessage());
    }

    private void OnProjectUnload(ContentItemController tile) => Dropped(10);
    private void OnMagazineUnloaded(ContentItemController tile) => Dropped(10);
    private void OnCollageUnloaded(ContentItemController tile) => Dropped(20);

    /// <summary>
    /// Dropped thumbnails are freed by their tiles at once; their pixel buffers are large and only a full
    /// collection returns them, so every few drops one is started in the background.
    /// </summary>
    private void Dropped(int limit)
    {
        if (++UnloadedItems <= limit) return;
        UnloadedItems = 0;
        ReleaseFreedMemory();
    }

    public static void ReleaseFreedMemory() => GC.Collect(2, GCCollectionMode.Forced, blocking: false);

    private void OnProjectsFoldoutClicked(bool foldOut) => Fold(ProjectsSection, foldOut);
    private void OnMagazineFoldoutClicked(bool foldOut) => Fold(MagazinesSection, foldOut);
    private void OnCollagesFoldoutClicked(bool foldOut) => Fold(CollagesSection, foldOut);

    /// <summary>Shows every row of the section, or only its first.</summary>
    public void Fold(Section section, bool foldOut)
    {
        section.FoldedOut = foldOut;
        for (int i = 0; i < section.Rows.Count; i++) section.Rows[i].SetActive(foldOut || i == 0);
        foreach (var t in section.Tiles) t.FoldedOut = foldOut;
    }

    // ---- building ----

    private readonly Stopwatch _frameClock = new();
    private int _madeThisFrame;

    private IEnumerator BuildSections(List<Project> projects, List<Magazine> magazines, List<Collage> collages)
    {
        _frameClock.Restart();
        _madeThisFrame = 0;
        var plans = new List<IEnumerator>
        {
            BuildSection(ProjectsSection, projects, (row, name, p) =>
                LibraryViews.Tile<ProjectContentItemController>(row, name, t => t.Project = p!), OnProjectItemClicked, OnProjectUnload),
            BuildSection(MagazinesSection, magazines, (row, name, m) =>
                LibraryViews.Tile<MagazineContentItemController>(row, name, t => t.Magazine = m!), OnMagazineClicked, OnMagazineUnloaded),
            BuildSection(CollagesSection, collages, (row, name, c) =>
                LibraryViews.Tile<CollageContentItemController>(row, name, t => t.Collage = c!), OnCollageClicked, OnCollageUnloaded),
        };
        // Every section's head and first row first (the first screen), then the rest in order.
        foreach (var plan in plans) plan.MoveNext();
        foreach (var plan in plans) yield return plan;
        _build = null;
    }

    /// <summary>
    /// The section's rows of two tiles, after its head, in list order. The first step makes the head and
    /// the first row and stops; the rest follow a few tiles per frame.
    /// </summary>
    private IEnumerator BuildSection<TDoc>(Section section, List<TDoc> docs, Func<UIElement, string, TDoc?, ContentItemController> makeTile,
        Action<ContentItemController> onClick, ContentItemControllerEvent onUnload) where TDoc : class
    {
        section.Count = docs.Count;
        section.Text.Text = docs.Count == 0 ? section.Title : section.Title + "  (" + docs.Count + ")";
        section.Label.SetActive(docs.Count > 0);
        section.Label.SetAsLastSibling();
        UIElement? row = null;
        for (int i = 0; i < docs.Count; i++)
        {
            if (i % 2 == 0)
            {
                if (i == 2) yield return null; // the first row is made with the others' first rows
                row = LibraryViews.Row(section.Prefix.TrimEnd(' ', ':') + " row " + (i / 2));
                Content.Add(row);
                // Right after the section's last row, before the next section's head.
                int after = section.Rows.Count > 0 ? section.Rows[^1].SiblingIndex : section.Label.SiblingIndex;
                row.SetSiblingIndex(after + 1);
                // The first row shows at once; the others only in a folded-out section.
                row.SetActive(section.FoldedOut || i == 0);
                section.Rows.Add(row);
            }
            var tile = makeTile(row!, section.Prefix + i, docs[i]);
            tile.Clicked += t => onClick(t);
            tile.Unloaded += onUnload;
            tile.FoldedOut = section.FoldedOut;
            section.Tiles.Add(tile);
            _madeThisFrame++;
            if (i >= 2 && _madeThisFrame >= TilesPerFrame && _frameClock.Elapsed.TotalMilliseconds >= BuildMillisecondsPerFrame)
            {
                yield return null;
                _madeThisFrame = 0;
                _frameClock.Restart();
            }
        }
        if (docs.Count % 2 == 1 && row != null)
        {
            LibraryViews.Filler(makeTile(row, section.Prefix + "invisible", null));
        }
    }

    private void StopBuild()
    {
        _build?.Stop();
        _build = null;
    }

    /// <summary>Destroys every row (and its tiles, which free their thumbnails).</summary>
    public void ClearRows()
    {
        foreach (var s in Sections)
        {
            foreach (var r in s.Rows) r.Destroy();
            s.Rows.Clear();
            s.Tiles.Clear();
            s.Count = 0;
        }
    }

    // ---- opening a document ----

    private bool BeginOpening()
    {
        if (_loadingItem) return false;
        _loadingItem = true;
        Listeners.Clear();
        ReleaseFreedMemory();
        return true;
    }

    public void OnProjectItemClicked(ContentItemController tile)
    {
        if (tile is not ProjectContentItemController p || !BeginOpening()) return;
        var project = p.Project;
        // The project gets a copy: the tile keeps (and frees) its own thumbnail.
        project.ThumbNailTexture = p.CopyThumb();
        _open = StartRoutine(OpenProject(project));
    }

    public void OnMagazineClicked(ContentItemController tile)
    {
        if (tile is not MagazineContentItemController m || !BeginOpening()) return;
        _open = StartRoutine(OpenMagazine(m.Magazine));
    }

    public void OnCollageClicked(ContentItemController tile)
    {
        if (tile is not CollageContentItemController c || !BeginOpening()) return;
        if (!Enum.IsDefined(c.Collage.Type))
        {
            Log.Error($"ProjectSelectScreenController -> collage {c.Collage.Name} has an unknown layout {(int)c.Collage.Type}");
            CannotOpen();
            return;
        }
        _open = StartRoutine(OpenCollage(c.Collage));
    }

    private IEnumerator OpenProject(Project project)
    {
        _opening = project;
        yield return Read(Projects.PictureUrl(project.Name, Projects.PhotoSuffix), project.Name + " photo", t => project.PhotoTexture = t);
        yield return Read(Projects.PictureUrl(project.Name, Projects.CompositeSuffix), project.Name + " composite", t => project.CompositeTexture = t);
        if (project.UsesGreenScreen)
            yield return Read(Projects.PictureUrl(project.Name, Projects.GreenscreenSuffix), project.Name + " greenscreen", t => project.GreenscreenTexture = t);
        _opening = null;
        bool shown = ShowsPage(() => Message.BroadCast(new ShowViewProjectScreenMessage()));
        Analytics.LogEvent("Projects", "ButtonClick", "Project selected");
        if (shown) ProjectManager.LoadProject(project);
        else { Release(project); CannotOpen(); }
    }

    private IEnumerator OpenMagazine(Magazine magazine)
    {
        _opening = magazine;
        yield return Read(Magazines.PictureUrl(magazine.Name, Magazines.CompositeSuffix), magazine.Name + " texture", t => magazine.Composite = t);
        yield return Read(Magazines.PictureUrl(magazine.Name, Magazines.ThumbSuffix), magazine.Name + " texture", t => magazine.Render = t);
        _opening = null;
        MagazineManager.LoadMagazine(magazine);
        if (!ShowsPage(() => Message.BroadCast(new ShowViewMagazineScreenMessage())))
        {
            MagazineManager.UnloadMagazine();
            CannotOpen();
        }
    }

    /// <summary>The number of cell pictures a collage of this layout can hold.</summary>
    public static int Cells(CollageTypes type) => type switch
    {
        CollageTypes.ONE => 1,
        CollageTypes.TWO => 2,
        CollageTypes.THREE => 3,
        CollageTypes.FOUR => 4,
        _ => 0,
    };

    private IEnumerator OpenCollage(Collage collage)
    {
        _opening = collage;
        // A stored count is not trusted: never more pictures than the layout has cells, never fewer than none.
        int n = Math.Clamp(collage.NumTextures, 0, Cells(collage.Type));
        if (n != collage.NumTextures)
            Log.Warning($"ProjectSelectScreenController -> collage {collage.Name} says {collage.NumTextures} pictures for a layout of {Cells(collage.Type)}; reading {n}");
        ReleaseCells(collage);
        collage.Textures = new Texture2D?[n];
        for (int i = 0; i < n; i++)
        {
            int cell = i;
            yield return Read(Collages.PictureUrl(collage.Name, Collages.CellSuffix(i)), "Collage " + i + " tex", t => collage.Textures[cell] = t);
        }
        _opening = null;
        CollageManager.LoadCollage(collage);
        if (!ShowsPage(() => Message.BroadCast(new ShowLayoutStudioCollageScreenMessage(collage.Type))))
        {
            CollageManager.UnloadCollage();
            CannotOpen();
        }
    }

    /// <summary>Reads one picture through the loader queue and hands it over; missing files give the loader's placeholder.</summary>
    private IEnumerator Read(string? url, string name, Action<Texture2D> put)
    {
        Texture2D? got = null;
        _openJob = TextureLoader.LoadTexture(url ?? "", t => got = t);
        while (!_openJob.Finished) yield return null;
        _openJob = null;
        if (got == null) yield break;
        got.Name = name;
        // The page may have gone while the picture was read: then nobody would own it.
        if (_opening == null) { got.Dispose(); yield break; }
        put(got);
    }

    /// <summary>Whether a page asked to be shown while <paramref name="broadcast"/> ran.</summary>
    public static bool ShowsPage(Action broadcast)
    {
        bool shown = false;
        void OnShown(ScreenBecomesVisibleMessage m) => shown = true;
        Message.AddListener<ScreenBecomesVisibleMessage>(OnShown);
        try { broadcast(); }
        finally { Message.RemoveListener<ScreenBecomesVisibleMessage>(OnShown); }
        return shown;
    }

    /// <summary>No page took the document: the library stays usable and says so.</summary>
    private void CannotOpen()
    {
        _loadingItem = false;
        if (_visible)
        {
            Listeners.Clear();
            Attach(Listeners);
        }
        Message.BroadCast(new AlertMessage(CannotOpenText, "OK", "", null, null, false));
    }

    /// <summary>The page left while a document's pictures were being read: drop them.</summary>
    private void AbandonOpening()
    {
        _open?.Stop();
        _open = null;
        if (_openJob is { Finished: false }) _openJob.Stop();
        _openJob = null;
        var doc = _opening;
        _opening = null;
        switch (doc)
        {
            case Project p: Release(p); break;
            case Magazine m: m.Composite = null; m.Render = null; break;
            case Collage c: ReleaseCells(c); break;
        }
    }

    private static void Release(Project p)
    {
        p.PhotoTexture = null;
        p.CompositeTexture = null;
        p.GreenscreenTexture = null;
        p.ThumbNailTexture = null;
    }

    private static void ReleaseCells(Collage c)
    {
        if (c.Textures == null) return;
        for (int i = 0; i < c.Textures.Length; i++)
        {
            c.Textures[i]?.Dispose();
            c.Textures[i] = null;
        }
    }

    /// <summary>Esc goes where the back button goes.</summary>
    public override void OnBackKey() => Message.BroadCast(new BackButtonClickedMessage());

    public static ProjectSelectScreenController Build(UIElement parent) => ProjectSelectScreenView.Build(parent);
}
