/*
 * Drives three picture-mode widgets: a doll button and a doll illustration for the welcome panel,
 * and a background item for the chooser. The button and the background item report taps through
 * Clicked events that pass the sender. The illustration and the background item load pictures
 * asynchronously and own the texture that arrives, so they detach and dispose it on hiding or
 * unloading. A load overtaken by a hide must not show its result: the illustration compares a
 * request token, the background item removes its loader job.
 */
using Glowette.Engine.Pages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.PictureMode;

/// <summary>A doll button of the welcome panel: tells which doll it stands for when tapped.</summary>
public sealed class PictureModeGirlButton : Component
{
    public DollTypes DollType = DollTypes.UNKOWN;
    public event Action<PictureModeGirlButton, DollTypes>? Clicked;
    private readonly Subscriptions _handlers = new();

    protected override void Start()
    {
        // Taps are wired only when the component sits on a UIElement; on another object Clicked is
        // raised only by calling OnClick directly.
        if (SceneObject is UIElement e) _handlers.Click(e, OnClick);
    }

    protected override void OnDestroy() => _handlers.Clear();

    /// <summary>Raises <see cref="Clicked"/> as a tap does.</summary>
    public void OnClick() => Clicked?.Invoke(this, DollType);

    public void ClearListeners() => Clicked = null;
}

/// <summary>A doll's illustration on the welcome panel, loaded when the panel shows and freed when it hides.</summary>
public sealed class WelcomScreenGirlSelect : Component
{
    public DollTypes DollType = DollTypes.UNKOWN;
    private CanvasGroupController _canvasGroupController = null!;
    private RawImage _rawImage = null!;
    /// <summary>
    /// Token of the load being waited for, null when there is none. A finished load may show its
    /// texture only while its own token is still stored here.
    /// </summary>
    private object? _activeRequest;
    private bool _shown;

    public bool IsShown => _shown;
    public Texture2D? Illustration => _rawImage.Texture;

    protected override void Awake()
    {
        _rawImage = (RawImage)SceneObject;
        _canvasGroupController = SceneObject.GetComponent<CanvasGroupController>() ?? SceneObject.AddComponent<CanvasGroupController>();
    }

    public static string IllustrationPath(DollTypes doll) =>
        doll == DollTypes.UNKOWN ? "" : "illustrations/" + doll.ToString().ToUpperInvariant();

    public void Show()
    {
        if (_shown) return;
        _shown = true;
        // An unknown doll has nothing to load but still counts as shown, so a later Hide runs its
        // fade and callback as usual.
        if (DollType == DollTypes.UNKOWN) return;
        var request = new object();
        _activeRequest = request;
        EngineResources.LoadTextureAsync(IllustrationPath(DollType), tex =>
        {
            // After Show, Hide, Show in quick succession, the first load finds the second one's
            // token here and disposes its texture instead of displaying it.
            if (!ReferenceEquals(_activeRequest, request) || IsDestroyed)
            {
                tex?.Dispose();   // hidden while loading
                return;
            }
            _activeRequest = null;
            _rawImage.Texture = tex;
            _canvasGroupController.Show(PanelFade.Duration, null);
        });
    }

    public void Hide(Action? callback)
    {
        // A repeated Hide, or one before any Show, returns without invoking the callback.
        if (!_shown) return;
        _shown = false;
        _activeRequest = null;
        // The texture is kept until the fade has ended, since the image still draws it meanwhile.
        // It is detached before it is disposed, and the caller's callback runs last.
        PanelFade.Hide(_canvasGroupController, PanelFade.Duration, () =>
        {
            var tex = _rawImage.Texture;
            _rawImage.Texture = null;
            tex?.Dispose();
            callback?.Invoke();
        });
    }
}

public enum GreenScreenBackgroundItemTypes { CUSTOM = 0, IMAGE = 1 }

/// <summary>One background of the chooser: a picture that ships with the app, or the way to a picture of the user's own.</summary>
public sealed class GreenScreenBackgroundItem : Component
{
    public const string Folder = "Backgrounds";

    public event Action<GreenScreenBackgroundItem>? Clicked;
    public GreenScreenBackgroundItemTypes Type = GreenScreenBackgroundItemTypes.IMAGE;
    public string FileName = "";
    public RawImage? Image;
    public UIElement? ThisImage;
    /// <summary>
    /// Set while a thumbnail is loading; cleared by the job's callback or by StopJob.
    /// </summary>
    private TextureLoaderJob? _loaderJob;
    private readonly Subscriptions _handlers = new();
    private static readonly Color Grey = new(200, 200, 200, 255);
    // The colours the item was made with: a press darkens them, a release puts them back.
    private Color _imageColor = new(255, 255, 255, 255);
    private Color _frameColor = new(255, 255, 255, 255);
    private Color? _frameGradientTo;

    /// <summary>The full picture's resource path.</summary>
    public string BackgroundPath => Folder + "/" + FileName;

    /// <summary>The thumbnail's resource path: beach.jpg has Backgrounds/Thumbs/beach_thumb.jpg.</summary>
    public static string ThumbPath(string fileName) => Folder + "/Thumbs/" + fileName.Replace(".jpg", "_thumb.jpg");

    public bool IsLoading => _loaderJob != null;

    protected override void Start()
    {
        ThisImage ??= SceneObject as UIElement;
        if (Image != null) _imageColor = Image.Color;
        if (ThisImage is Image frame) { _frameColor = frame.Color; _frameGradientTo = frame.GradientTo; }
        // A custom item hides its Image. A picture item starts without a texture and gets one from
        // Load, so Start has to run before a load delivers.
        if (Type == GreenScreenBackgroundItemTypes.CUSTOM) Image?.SetActive(false);
        else if (Image != null) Image.Texture = null;
        if (ThisImage is { } e)
        {
            // Leaving the item restores the colours like a release, so a press dragged off it does
            // not stay dark.
            _handlers.Click(e, OnClick)
                .On(() => e.PointerDown += OnPointerDown, () => e.PointerDown -= OnPointerDown)
                .On(() => e.PointerUp += OnPointerUp, () => e.PointerUp -= OnPointerUp)
                .On(() => e.PointerExit += OnPointerUp, () => e.PointerExit -= OnPointerUp);
        }
    }

    protected override void OnDestroy()
    {
        Unload();
        _handlers.Clear();
    }

    public void OnClick() => Clicked?.Invoke(this);

    public void ClearListeners() => Clicked = null;

    private void OnPointerDown(PointerEventData e) => Tint(Grey);
    private void OnPointerUp(PointerEventData e) => Tint(null);

    /// <summary>Darkens the thumbnail (and a custom item's frame) by <paramref name="by"/>, or restores them.</summary>
    private void Tint(Color? by)
    {
        // Computed from the stored colours, not the current ones, so repeated presses do not
        // darken the item further.
        if (Image != null) Image.Color = Times(_imageColor, by);
        if (Type == GreenScreenBackgroundItemTypes.CUSTOM && ThisImage is Image frame)
        {
            frame.Color = Times(_frameColor, by);
            frame.GradientTo = _frameGradientTo is { } to ? Times(to, by) : null;
        }
    }

    /// <summary>
    /// Scales red, green and blue by t / 255 in whole numbers, rounding down, and keeps alpha. With
    /// Grey, 255 becomes 200 and 100 becomes 78 (20000 / 255); a null factor returns the colour
    /// unchanged.
    /// </summary>
    private static Color Times(Color c, Color? by) => by is not { } t ? c
        : new Color((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), c.A);

    public void Load()
    {
        if (Type != GreenScreenBackgroundItemTypes.IMAGE || Image == null) return;
        Image.SetActive(false);
        // Drops a job still running, so a second Load does not compete with the first. The image
        // is already hidden and stays so if no thumbnail is found.
        StopJob();
        string? file = EngineResources.FindPicture(ThumbPath(FileName));
        if (file == null)
        {
            Log.Warning("GreenScreenBackgroundItem -> no thumbnail for " + FileName);
            return;
        }
        _loaderJob = TextureLoader.LoadTexture(file, tex =>
        {
            _loaderJob = null;
            // The callback receives ownership of the texture, so it must dispose it when there is
            // no longer an image to take it.
            if (IsDestroyed || Image == null) { tex.Dispose(); return; }
            Image.Texture?.Dispose();
            Image.Texture = tex;
            Image.ScaleMode = ImageScaleMode.Fill;
            Image.SetActive(true);
        });
    }

    public void Unload()
    {
        // Custom items are skipped: Load never gives them a texture to free.
        if (Type == GreenScreenBackgroundItemTypes.IMAGE && Image != null)
        {
            var t = Image.Texture;
            Image.Texture = null;
            t?.Dispose();
            Image.SetActive(false);
        }
        StopJob();
    }

    private void StopJob()
    {
        if (_loaderJob != null) TextureLoader.RemoveJob(_loaderJob);
        _loaderJob = null;
    }
}
