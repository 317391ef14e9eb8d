/*
 * Lets another page borrow a picture from a saved project. A broadcast request stores the callback
 * and the picture kind, Show builds the tile list in a routine spread over frames, and a tap
 * starts a texture load that ends in OnPictureArrived. There the texture goes to the callback
 * first and a back message follows. _visible, _loadingItem and _job decide whether a tap, a
 * repeated request or a late picture still counts. Hide stops the building and the load at once,
 * while the rows are destroyed in HideReady.
 */
using System.Collections;
using System.Diagnostics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.LayoutStudio;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>
/// Picks a saved project's picture for the page that asked: every project as a tile, newest first, two
/// a row. A tap reads the project's thumbnail (for a collage cell) or its composite (for a magazine
/// photo), hands it to the asker's callback and goes back. Back hands nothing.
/// </summary>
public class LayoutStudioProjectSelectScreenController : ScreenController
{
    public const string MissingPictureText = "Sorry, this project's picture can't be found. Please pick another one.";
    public const string TilePrefix = "Project : ";
    public const int TilesPerFrame = 6;
    /// <summary>
    /// Works together with TilesPerFrame: both must be reached before the build pauses. At 0 the
    /// tile count alone ends a frame's work.
    /// </summary>
    public static double BuildMillisecondsPerFrame = 4;

    public Button BackButton = null!;
    public ScrollView ScrollRect = null!;
    public UIElement ScrollViewContent = null!;
    public UIElement NoProjectsText = null!;
    /// <summary>Shown while the chosen picture is read.</summary>
    public UIElement LoadingOverlay = null!;

    /// <summary>Thumbnails dropped since the last release of freed memory.</summary>
    public int UnloadedItems;

    private Routine? _build;
    /// <summary>
    /// Set by an accepted tap and cleared by a failed read. A successful read leaves it set, so no
    /// second tile can be picked while the page goes away; Show and ShowReady reset it.
    /// </summary>
    private bool _loadingItem;
    /// <summary>
    /// Becomes the owner of the texture it is given. It is kept after use until the next accepted
    /// request replaces it.
    /// </summary>
    private Action<Texture2D>? _callback;
    private readonly List<UIElement> _instantiatedLayouts = new();
    private readonly List<ProjectContentItemController> _tiles = new();
    /// <summary>
    /// Limits the memory clean-up to one broadcast per showing, even if HideReady should run again
    /// without a Show between.
    /// </summary>
    private bool _loaded;
    private LayoutStudioProjectSelectScreenType _screenType;
    private TextureLoaderJob? _job;
    /// <summary>
    /// Turns false when hiding begins, not when it ends, so taps and pictures that come during the
    /// way out are already refused.
    /// </summary>
    private bool _visible;

    public bool IsBuilding => _build is { IsRunning: true };
    public bool IsLoadingItem => _loadingItem;
    public LayoutStudioProjectSelectScreenType ScreenType => _screenType;
    public IReadOnlyList<UIElement> Rows => _instantiatedLayouts;
    public IReadOnlyList<ProjectContentItemController> Tiles => _tiles;

    public override void Init() =>
        Lifetime.Listen<ShowLayoutStudioProjectSelectScreenMessage>(OnShowProjectLibraryScreenMessage);

    private void OnShowProjectLibraryScreenMessage(ShowLayoutStudioProjectSelectScreenMessage message)
    {
        // A second ask while the picker is up (a double tap on a cell) would push it twice.
        if (_visible) return;
        // Both values must be in place before the page comes up, because a tap reads them.
        _callback = message.Callback;
        _screenType = message.SelectScreenType;
        MakeScreenVisible();
    }

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        _visible = true;
        _loaded = true;
        _loadingItem = false;
        LoadingOverlay.SetActive(false);
        // The old routine has to stop before its rows are destroyed; otherwise it could go on
        // adding tiles to the freshly cleared lists.
        StopBuild();
        ClearRows();
        var projects = Projects.GetAll();
        // Reverses the list in place, so newest first depends on GetAll returning the oldest
        // project first.
        projects.Reverse();
        NoProjectsText.SetActive(projects.Count == 0);
        // Movement is stopped before the position is reset, or a leftover fling could carry the
        // new list away from its top.
        ScrollRect.StopMovement();
        ScrollRect.ContentPosition = System.Numerics.Vector2.Zero;
        _build = StartRoutine(LoadProjects(projects));
    }

    protected override void ShowReady()
    {
        _loadingItem = false;
        LoadingOverlay.SetActive(false);
    }

    public override void Hide(TransitionStyle transitionStyle, Action? callback)
    {
        base.Hide(transitionStyle, callback);
        // Cleared before the job is stopped: a picture that arrives all the same is then disposed
        // in OnPictureArrived and never reaches the callback.
        _visible = false;
        StopBuild();
        StopJob();
    }

    protected override void HideReady()
    {
        ClearRows();
        LoadingOverlay.SetActive(false);
        if (_loaded)
        {
            _loaded = false;
            Message.BroadCast(new CleanMemoryMessage());
        }
    }

    /// <summary>
    /// Also called directly by OnPictureArrived, to give the back button its handler again after a
    /// failed read.
    /// </summary>
    protected override void Attach(Subscriptions subscriptions) => subscriptions.Click(BackButton, OnBackButtonClicked);

    /// <summary>Esc goes where the back button goes, not while the chosen picture is on its way.</summary>
    public override void OnBackKey()
    {
        if (_loadingItem) return;
        OnBackButtonClicked();
    }

    private void OnBackButtonClicked() => Message.BroadCast(new BackButtonClickedMessage());

    private readonly Stopwatch _frameClock = new();

    /// <summary>Rows of two tiles, newest project first; the first rows at once, the rest a few per frame.</summary>
    private IEnumerator LoadProjects(List<Project> projects)
    {
        _frameClock.Restart();
        int made = 0;
        UIElement? row = null;
        for (int count = 0; count < projects.Count; count++)
        {
            if (count % 2 == 0)
            {
                row = LibraryViews.Row("Row " + count / 2);
                ScrollViewContent.Add(row);
                _instantiatedLayouts.Add(row);
            }
            // The lambda captures the loop variable, which works because Tile runs it before
            // returning. Kept for later, it would read a count that has moved on.
            var tile = LibraryViews.Tile<ProjectContentItemController>(row!, TilePrefix + count, t => t.Project = projects[count]);
            tile.Clicked += OnItemClicked;
            tile.Unloaded += OnItemUnloaded;
            _tiles.Add(tile);
            // Checked after each tile. Six tiles made in 2 ms do not pause the build; if 4 ms are
            // reached at the tenth tile, the frame ends there.
            if (++made >= TilesPerFrame && _frameClock.Elapsed.TotalMilliseconds >= BuildMillisecondsPerFrame)
            {
                yield return null;
                made = 0;
                _frameClock.Restart();
            }
        }
        // With five projects, tile 4 stands alone in Row 2 and gets an invisible neighbour. That
        // filler has no handlers and is not in _tiles, but goes away with its row in ClearRows.
        if (projects.Count % 2 == 1 && row != null)
            LibraryViews.Filler(LibraryViews.Tile<ProjectContentItemController>(row, TilePrefix + "invisible"));
        _build = null;
    }

    private void OnItemUnloaded(ContentItemController tile)
    {
        // The 21st unload triggers the release and restarts the count. Show and Hide leave the
        // count alone, so it adds up over several visits.
        if (++UnloadedItems <= 20) return;
        UnloadedItems = 0;
        ProjectSelectScreenController.ReleaseFreedMemory();
    }

    /// <summary>The address of the picture a tap hands back: the thumbnail for a collage, the composite for a magazine.</summary>
    public static string? PictureUrl(Project project, LayoutStudioProjectSelectScreenType type) =>
        Projects.PictureUrl(project.Name, type == LayoutStudioProjectSelectScreenType.MAGAZINE ? Projects.CompositeSuffix : Projects.ThumbSuffix);

    public void OnItemClicked(ContentItemController tile)
    {
        if (_loadingItem || !_visible || tile is not ProjectContentItemController p || p.Project == null) return;
        _loadingItem = true;
        // Takes the back button out of action during the read, matching the guard in OnBackKey.
        Listeners.Clear();
        LoadingOverlay.SetActive(true);
        var project = p.Project;
        var type = _screenType;
        _job = TextureLoader.LoadTexture(PictureUrl(project, type) ?? "", texture => OnPictureArrived(project, type, texture));
    }

    private void OnPictureArrived(Project project, LayoutStudioProjectSelectScreenType type, Texture2D? texture)
    {
        _job = null;
        // Left meanwhile: nobody would own the picture.
        if (!_visible)
        {
            texture?.Dispose();
            return;
        }
        // A placeholder counts as a failed read, or the asker would receive it as the chosen
        // picture. The page stays open so another tile can be tapped.
        if (texture == null || ContentItemController.IsPlaceholder(texture))
        {
            texture?.Dispose();
            Log.Warning($"LayoutStudioProjectSelectScreenController -> the picture of project {project.Name} could not be read");
            _loadingItem = false;
            LoadingOverlay.SetActive(false);
            // Clearing first keeps the back button from ending up with two handlers, which would
            // send two back messages for one tap.
            Listeners.Clear();
            Attach(Listeners);
            Message.BroadCast(new AlertMessage(MissingPictureText, "OK", "", null, null, false));
            return;
        }
        texture.Name = type == LayoutStudioProjectSelectScreenType.MAGAZINE ? project.Name : project.Name + " Thumb";
        var callback = _callback;
        // The callback runs before the back message, so the asker holds the picture before its
        // page returns. With no callback nobody would own the texture, so it is freed here.
        if (callback != null) callback(texture);
        else texture.Dispose();
        Message.BroadCast(new BackButtonClickedMessage());
    }

    private void StopJob()
    {
        if (_job is { Finished: false }) _job.Stop();
        _job = null;
    }

    private void StopBuild()
    {
        _build?.Stop();
        _build = null;
    }

    /// <summary>Destroys every row with its tiles (which free their thumbnails).</summary>
    private void ClearRows()
    {
        foreach (var r in _instantiatedLayouts) r.Destroy();
        _instantiatedLayouts.Clear();
        _tiles.Clear();
    }

    public static LayoutStudioProjectSelectScreenController Create(UIElement parent)
    {
        var root = new UIElement(nameof(LayoutStudioProjectSelectScreenController)).Stretch();
        parent.Add(root);
        root.Add(new GradientBackground("Background").Stretch());
        var (back, _) = LibraryViews.TopBar(root, "Pick a Picture");

        var scroll = root.Add(new ScrollView("ScrollRect").Place(0, ProjectSelectScreenView.ListTop, 1080, 1920 - ProjectSelectScreenView.ListTop));
        scroll.Movement = ScrollMovement.Elastic;
        var column = scroll.Content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 28;
        // The side padding fits the rows exactly: 48 + 480 + 24 + 480 + 48 gives the full width of
        // 1080.
        column.Padding = new Thickness(48, 16, 48, 120);
        column.ChildAlignment = Alignment.Top;
        column.FitHeight = true;

        var empty = Ui.Label(root, "NoProjectsText", "No saved pictures yet. Take a picture and save it first.", TextStyle.Body).Place(96, 700, 888, 200);
        empty.Wrap = true;
        empty.Color = Palette.InkSoft;
        empty.SetActive(false);

        var overlay = Ui.Scrim(root, "LoadingOverlay");
        Ui.Spinner(overlay, "Spinner");
        overlay.SetActive(false);

        var page = new LayoutStudioProjectSelectScreenController
        {
            BackButton = back,
            ScrollRect = scroll,
            ScrollViewContent = scroll.Content,
            NoProjectsText = empty,
            LoadingOverlay = overlay,
        };
        // Attached only after the initializer has filled the element fields, which are declared
        // non-null without a value.
        root.AddComponent(page);
        return page;
    }
}
