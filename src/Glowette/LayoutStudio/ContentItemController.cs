using System.Collections;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>Raised by a tile with itself.</summary>
public delegate void ContentItemControllerEvent(ContentItemController tile);

/// <summary>
/// A tile showing one saved document's thumbnail in a scrolling list. It asks the texture loader for
/// the thumbnail only while it is on screen and lets go of it when it has scrolled far away, when its
/// row is hidden and when it is destroyed. The tile owns the thumbnail it holds: nobody else frees it,
/// and whoever wants to keep the picture beyond the tile takes a copy (<see cref="CopyThumb"/>).
/// </summary>
public abstract class ContentItemController : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    /// <summary>Seconds between two on-screen checks.</summary>
    public const float CheckInterval = 0.1f;
    /// <summary>How far (design pixels) past the screen's edge a tile may go before it drops its thumbnail.</summary>
    public static float ReleaseDistance = 960f;

    public static readonly Color Pressed = new(128, 128, 128, 255);

    public event ContentItemControllerEvent? Clicked;
    public event ContentItemControllerEvent? Unloaded;

    /// <summary>The picture of the tile; inactive while no thumbnail is shown.</summary>
    public Image Image = null!;
    /// <summary>Shown instead of the picture when the document's thumbnail could not be read.</summary>
    public UIElement? MissingPicture;
    /// <summary>The fold-out state of the library section holding the tile (written by the library).</summary>
    public bool FoldedOut { get; set; }
    public string TexturePath { get; protected set; } = "";

    private Texture2D? _loadedTexture;
    private UIElement _rectTransform = null!;
    private bool _loaded;
    private bool _down;
    private bool _shown;
    private bool _arrived;
    private readonly WaitForSeconds _wait = new(CheckInterval);
    private Routine? _check;
    private TextureLoaderJob? _activeJob;

    /// <summary>The thumbnail on show, or null. Owned by the tile: copy it to keep it.</summary>
    public Texture2D? Thumb => _loadedTexture is { IsDisposed: false } t ? t : null;

    /// <summary>The loader's answer has arrived for this visit on screen (a picture or the placeholder of a missing file).</summary>
    public bool HasArrived => _arrived;

    /// <summary>The thumbnail could not be read: the tile shows a stand-in and can still be opened.</summary>
    public bool IsMissing => _arrived && (_loadedTexture == null || IsPlaceholder(_loadedTexture));

    /// <summary>On screen and asked for its thumbnail.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>A copy of the thumbnail for a new owner, or null when there is no real picture.</summary>
    public Texture2D? CopyThumb() => Thumb is { } t && !IsPlaceholder(t) ? t.Clone() : null;

    /// <summary>The loader hands a one-pixel picture for a file it could not read.</summary>
    public static bool IsPlaceholder(Texture2D t) => t.Width <= 1 && t.Height <= 1;

    /// <summary>The document's name, for labels and logs.</summary>
    public abstract string DocumentName { get; }

    /// <summary>The thumbnail address of the document; empty when the name is not a document name.</summary>
    protected abstract string ThumbnailUrl();

    protected override void Awake() => _rectTransform = (UIElement)SceneObject;

    protected override void Start() => TexturePath = ThumbnailUrl();

    protected override void OnEnable()
    {
        // On the next frame, so that a row activated by its section has been laid out.
        _check = StartRoutine(CheckOnScreen());
    }

    protected override void OnDisable()
    {
        _check = null;
        if (_loaded || _shown) UnloadTexture();
        else Unloaded?.Invoke(this);
        _loaded = false;
        StopJob();
    }

    protected override void OnDestroy()
    {
        StopJob();
        _check?.Stop();
        _check = null;
        ReleaseTexture();
        Image.Texture = null;
    }

    private IEnumerator CheckOnScreen()
    {
        yield return null;
        if (string.IsNullOrEmpty(TexturePath)) TexturePath = ThumbnailUrl();
        while (true)
        {
            Check();
            yield return _wait;
        }
    }

    /// <summary>
    /// One on-screen test: load when some of the tile is within the screen's height, drop when it is far
    /// above or below. Only the vertical position counts: a page sliding in sideways shows its tiles
    /// a moment later, and they should have their pictures by then.
    /// </summary>
    public void Check()
    {
        var r = _rectTransform.ScreenRect;
        float top = 0, bottom = UiSystem.ScreenSize.Y;
        bool near = r.Bottom > top - ReleaseDistance && r.Top < bottom + ReleaseDistance;
        bool onScreen = r.Bottom > top && r.Top < bottom && r.Width > 0 && r.Height > 0;
        if (_loaded && !near)
        {
            _loaded = false;
            StopJob();
            UnloadTexture();
        }
        else if (!_loaded && onScreen)
        {
            _loaded = true;
            StopJob();
            _activeJob = LoadTexture();
        }
    }

    /// <summary>Queues the thumbnail; the picture is shown when it arrives.</summary>
    public TextureLoaderJob LoadTexture()
    {
        _arrived = false;
        return TextureLoader.LoadTexture(TexturePath, OnTextureArrived);
    }

    private void OnTextureArrived(Texture2D texture)
    {
        _activeJob = null;
        if (IsDestroyed) { texture?.Dispose(); return; }
        _arrived = true;
        if (texture == null) { ShowMissing(true); return; }
        if (!ReferenceEquals(texture, _loadedTexture)) ReleaseTexture();
        texture.Name = TexturePath;
        _loadedTexture = texture;
        bool missing = IsPlaceholder(texture);
        Image.Texture = missing ? null : texture;
        Image.SetActive(!missing);
        ShowMissing(missing);
        _shown = true;
    }

    private void ShowMissing(bool missing) => MissingPicture?.SetActive(missing);

    /// <summary>Hides the thumbnail and frees it; raises <see cref="Unloaded"/>.</summary>
    public void UnloadTexture()
    {
        _shown = false;
        _arrived = false;
        Image.Texture = null;
        Image.SetActive(false);
        ShowMissing(false);
        ReleaseTexture();
        Unloaded?.Invoke(this);
    }

    private void ReleaseTexture()
    {
        _loadedTexture?.Dispose();
        _loadedTexture = null;
    }

    private void StopJob()
    {
        if (_activeJob != null && !_activeJob.Finished) _activeJob.Stop();
        _activeJob = null;
    }

    public void OnPointerDown(PointerEventData e)
    {
        _down = true;
        Image.Color = Pressed;
        if (SceneObject is Image frame) frame.Color = Pressed;
    }

    public void OnPointerUp(PointerEventData e) => Release();
    public void OnPointerExit(PointerEventData e) => Release();

    private void Release()
    {
        _down = false;
        Image.Color = Color.White;
        if (SceneObject is Image frame) frame.Color = Color.White;
    }

    /// <summary>A tap opens the document once the loader has answered (a missing thumbnail still opens it).</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!Enabled || !_arrived) return;
        Clicked?.Invoke(this);
    }

    public bool IsPressed => _down;
}

public sealed class ProjectContentItemController : ContentItemController
{
    public Project Project = null!;
    public override string DocumentName => Project?.Name ?? "";
    protected override string ThumbnailUrl() => Project == null ? "" : Projects.PictureUrl(Project.Name, Projects.ThumbSuffix) ?? "";
}

public sealed class MagazineContentItemController : ContentItemController
{
    public Magazine Magazine = null!;
    public override string DocumentName => Magazine?.Name ?? "";
    protected override string ThumbnailUrl() => Magazine == null ? "" : Magazines.PictureUrl(Magazine.Name, Magazines.ThumbSuffix) ?? "";
}

public sealed class CollageContentItemController : ContentItemController
{
    public Collage Collage = null!;
    public override string DocumentName => Collage?.Name ?? "";
    protected override string ThumbnailUrl() => Collage == null ? "" : Collages.PictureUrl(Collage.Name, Collages.ThumbSuffix) ?? "";
}
