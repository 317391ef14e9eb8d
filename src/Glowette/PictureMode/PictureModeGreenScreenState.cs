/*
 * Lets the user pick the picture that goes behind them, from shipped thumbnails, their own files
 * or a file dropped on the window. Each GreenScreenBackgroundItem loads its thumbnail, tints on
 * press and raises Clicked; PictureModeGreenScreenState listens and loads the full picture. Both
 * routes store the texture in the controller, announce it by message, fade the panel out and
 * return to TAKEPICTURE. The work runs through nested callbacks, so the state checks IsCurrent
 * after waits, and _attached and _busy decide when input counts.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using Glowette.Services;
using EngineResources = Glowette.Engine.Storage.Resources;
using EngineInput = Glowette.Engine.Input.Input;

namespace Glowette.PictureMode;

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
    /// The pending thumbnail load; the load callback and StopJob both clear it, which is what
    /// IsLoading reads.
    /// </summary>
    private TextureLoaderJob? _loaderJob;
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

    /// <summary>
    /// Type and Image need their values before this runs, since they decide what is hidden or
    /// cleared. The colours are read before the press handlers are attached, so no tint can be
    /// recorded as the normal colour.
    /// </summary>
    protected override void Start()
    {
        ThisImage ??= SceneObject as UIElement;
        if (Image != null) _imageColor = Image.Color;
        if (ThisImage is Image frame) { _frameColor = frame.Color; _frameGradientTo = frame.GradientTo; }
        if (Type == GreenScreenBackgroundItemTypes.CUSTOM) Image?.SetActive(false);
        else if (Image != null) Image.Texture = null;
        if (ThisImage != null)
        {
            ThisImage.Clicked += OnClick;
            ThisImage.PointerDown += OnPointerDown;
            ThisImage.PointerUp += OnPointerUp;
            // Sliding off the item restores its colours too, as the release may then happen
            // elsewhere.
            ThisImage.PointerExit += OnPointerUp;
        }
    }

    protected override void OnDestroy()
    {
        Unload();
        if (ThisImage != null)
        {
            ThisImage.Clicked -= OnClick;
            ThisImage.PointerDown -= OnPointerDown;
            ThisImage.PointerUp -= OnPointerUp;
            ThisImage.PointerExit -= OnPointerUp;
        }
    }

    public void OnClick() => Clicked?.Invoke(this);

    public void ClearListeners() => Clicked = null;

    private void OnPointerDown(PointerEventData e) => Tint(Grey);
    private void OnPointerUp(PointerEventData e) => Tint(null);

    /// <summary>Darkens the thumbnail (and a custom item's frame) by <paramref name="by"/>, or restores them.</summary>
    private void Tint(Color? by)
    {
        // The tint is worked out from the stored colour and not the current one, so repeated
        // presses do not get darker and darker.
        if (Image != null) Image.Color = Times(_imageColor, by);
        if (Type == GreenScreenBackgroundItemTypes.CUSTOM && ThisImage is Image frame)
        {
            frame.Color = Times(_frameColor, by);
            frame.GradientTo = _frameGradientTo is { } to ? Times(to, by) : null;
        }
    }

    /// <summary>
    /// Scales each channel by the tint over 255 in whole numbers and keeps the alpha: under Grey,
    /// 255 becomes 200 and 200 becomes 40000 / 255 = 156. A null tint returns the colour unchanged.
    /// </summary>
    private static Color Times(Color c, Color? by) => by is not { } t ? c
        : new Color((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), c.A);

    public void Load()
    {
        if (Type != GreenScreenBackgroundItemTypes.IMAGE || Image == null) return;
        // The image stays hidden until its thumbnail arrives, and for good if no file is found.
        Image.SetActive(false);
        // Drops a load still pending from an earlier call, so two results do not compete for the
        // same image.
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
            // The result can arrive after the item is gone; nothing else holds this texture then,
            // so it is disposed here.
            if (IsDestroyed || Image == null) { tex.Dispose(); return; }
            Image.Texture?.Dispose();
            Image.Texture = tex;
            Image.ScaleMode = ImageScaleMode.Fill;
            Image.SetActive(true);
        });
    }

    public void Unload()
    {
        if (Type == GreenScreenBackgroundItemTypes.IMAGE && Image != null)
        {
            var t = Image.Texture;
            // The image lets go of the texture before it is disposed, so it does not point at a
            // freed one.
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

/// <summary>The background chooser: shipped pictures and one of the user's own.</summary>
public sealed class PictureModeGreenScreenState : PictureModeBaseState
{
    /// <summary>Backgrounds larger than this on either side are scaled down (the screen is 1080 × 1920).</summary>
    public const int MaxBackgroundSide = 3840;

    /// <summary>
    /// True only while the chooser takes input: from the end of the fade-in until a choice, a
    /// cancel or Finish.
    /// </summary>
    private bool _attached;
    /// <summary>
    /// True from a choice until it fails and the chooser is usable again. After a success it stays
    /// set, as this object is then left behind.
    /// </summary>
    private bool _busy;

    public PictureModeGreenScreenState(PictureModeStateTypes type, PictureModeController controller) : base(type, controller) { }

    public override void Init()
    {
        // Input waits for the fade-in, and the IsCurrent check covers a state left during it. The
        // thumbnails below start loading without waiting.
        PanelFade.Show(Screen.GreenScreenSelectCanvas, PanelFade.Duration, () => { if (IsCurrent) AttachListeners(); });
        foreach (var item in Screen.GreenScreenItems) item.Load();
    }

    private IEnumerable<GreenScreenBackgroundItem> AllItems() =>
        Screen.SceneObject.GetComponentsInChildren<GreenScreenBackgroundItem>();

    private void AttachListeners()
    {
        // A second subscription would run the choice twice for one tap.
        if (_attached) return;
        _attached = true;
        Screen.GreenScreenSelectCancelButton.Clicked += OnCancel;
        foreach (var item in AllItems()) item.Clicked += OnItemChosen;
    }

    private void DetachListeners()
    {
        _attached = false;
        Screen.GreenScreenSelectCancelButton.ClearClickHandlers();
        foreach (var item in AllItems()) item.Clicked -= OnItemChosen;
    }

    public override void Update()
    {
        // A picture dropped on the window while the chooser is open becomes the background.
        if (_attached && !_busy && !ImagePicker.IsOpen && EngineInput.DroppedFiles.Count > 0)
        {
            string? path = ImagePickerFiles.PickDropped(EngineInput.DroppedFiles);
            if (path != null) UsePicture(path);
        }
    }

    /// <summary>
    /// The back key acts as the cancel button, but not during a fade or while a picture loads.
    /// </summary>
    public override void OnBackKey() { if (_attached && !_busy) OnCancel(); }

    public override void Finish()
    {
        foreach (var item in Screen.GreenScreenItems) item.Unload();
        Message.BroadCast(new CleanMemoryMessage());
        // Often the handlers are already gone, because choosing and cancelling detach first;
        // removing them again does no harm.
        DetachListeners();
    }

    private void OnCancel()
    {
        // Detaching before the fade keeps a second tap from starting another action while the
        // panel disappears.
        DetachListeners();
        PanelFade.Hide(Screen.GreenScreenSelectCanvas, PanelFade.Duration, () =>
        {
            if (IsCurrent) Controller.ChangeState(PictureModeStateTypes.TAKEPICTURE);
        });
    }

    private void OnItemChosen(GreenScreenBackgroundItem item)
    {
        if (_busy) return;
        if (item.Type == GreenScreenBackgroundItemTypes.IMAGE) ChooseShipped(item);
        else ChooseCustom();
    }

    private void ChooseShipped(GreenScreenBackgroundItem item)
    {
        DetachListeners();
        _busy = true;
        // The picture is loaded in the dialog's callback, not straight away, so the loading dialog
        // is asked for first.
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.LOADING, () =>
        {
            var tex = EngineResources.LoadTexture(item.BackgroundPath);
            if (tex == null)
            {
                Log.Error("PictureModeGreenScreenState -> cannot load background " + item.BackgroundPath);
                Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, () =>
                {
                    // After a failed load the chooser becomes usable again once the error dialog
                    // is done, and the earlier background is still in place.
                    _busy = false;
                    if (IsCurrent) AttachListeners();
                }));
                return;
            }
            Analytics.LogEvent("Camera", "GreenscreenSelected", item.FileName);
            tex.Name = "Greenscreen";
            Controller.GreenScreenTexture = tex;   // the one chosen before goes now
            Message.BroadCast(new GreenScreenImageSelectedMessage(tex));
            Message.BroadCast(new CleanMemoryMessage());
            Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS, () =>
            {
                PanelFade.Hide(Screen.GreenScreenSelectCanvas, PanelFade.Duration, () =>
                {
                    if (!IsCurrent) return;
                    // ChangeState runs the next state's Init before it returns, so the messages
                    // below go out with TAKEPICTURE already current.
                    Controller.ChangeState(PictureModeStateTypes.TAKEPICTURE);
                    Message.BroadCast(new AlertMessage(PictureModeTexts.GreenScreenLight, "Ok", "", null, null, false));
                    Message.BroadCast(new GreenScreenIntensityChangedMessage(Screen.GreenScreenSlider.Value));
                    Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
                });
            }));
        }));
    }

    private void ChooseCustom()
    {
        Message.BroadCast(new StopCameraMessage());
        if (!GalleryService.AskOnce())
        {
            Message.BroadCast(new AlertMessage(PictureModeTexts.NoGalleryPermission, "Ok", "", null, null, false));
            return;
        }
        // The picker answers through a callback, and the state may have changed by then; a path is
        // used only while this step is current.
        ImagePicker.Pick(path =>
        {
            if (path == null || !IsCurrent) return;   // nothing picked: the chooser stays
            UsePicture(path);
        });
    }

    /// <summary>Makes a picture file the background; a file that cannot be used is explained and nothing changes.</summary>
    private void UsePicture(string path)
    {
        DetachListeners();
        _busy = true;
        // The camera stops for the load; the success path below starts it again with the last
        // selected doll.
        Message.BroadCast(new StopCameraMessage());
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.LOADING, () =>
        {
            ImagePickerFiles.LoadPictureAsync(path, (tex, error) =>
            {
                // If the user has left this step, the loaded texture has no owner and is freed
                // here.
                if (!IsCurrent) { tex?.Dispose(); return; }
                if (tex == null)
                {
                    Log.Error("PictureModeGreenScreenState -> cannot use " + path + ": " + error);
                    Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, () =>
                    {
                        Message.BroadCast(new AlertMessage(error, "Ok", "", null, null, false));
                        // Input opens only after the error dialog has ended and the alert has been
                        // sent, so the user can pick again.
                        _busy = false;
                        if (IsCurrent) AttachListeners();
                    }));
                    return;
                }
                MakeBackground(tex);
                Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.SUCCESS));
                Analytics.LogEvent("Camera", "GreenscreenSelected", "Custom");
                PanelFade.Hide(Screen.GreenScreenSelectCanvas, PanelFade.Duration, () =>
                {
                    if (!IsCurrent) return;
                    // Undoes the StopCameraMessage sent earlier, before TAKEPICTURE begins.
                    Message.BroadCast(new ActivateCameraMessage(Globals.Instance.LastSelectedDoll));
                    Controller.ChangeState(PictureModeStateTypes.TAKEPICTURE);
                    if (PhotoCameraController.FlashSupported())
                        Message.BroadCast(new AlertMessage(PictureModeTexts.GreenScreenLight, "Ok", "", null, null, false));
                    Message.BroadCast(new GreenScreenIntensityChangedMessage(Screen.GreenScreenSlider.Value));
                    // One background chosen, one credit, however it was chosen.
                    Achievements.AddAchievementProgress(AchievementTypes.USE_LIBRARY_PHOTO, 1f);
                    Achievements.AddAchievementProgress(AchievementTypes.USE_GREEN_SCREEN, 1f);
                });
            });
        }));
    }

    /// <summary>
    /// Takes ownership of the picture: it either becomes the background itself or is disposed once
    /// a smaller copy exists.
    /// </summary>
    private void MakeBackground(Texture2D picture)
    {
        var project = ProjectManager.Project;
        // The review step clones the chosen background only if the project holds none or a
        // disposed one, so the project's earlier one must go for this one to be taken.
        if (project != null) project.GreenscreenTexture = null;
        Message.BroadCast(new CleanMemoryMessage());
        var tex = picture;
        if (picture.Width > MaxBackgroundSide || picture.Height > MaxBackgroundSide)
        {
            // The smaller ratio makes both sides fit and keeps the proportions: 7680 × 4320 gives
            // min(0.5, 0.89) = 0.5, so 3840 × 2160.
            float s = Math.Min((float)MaxBackgroundSide / picture.Width, (float)MaxBackgroundSide / picture.Height);
            // Casting cuts off the fraction, so a very thin picture could reach 0: 7680 × 1 gives
            // a height of 0.5, cut to 0 and raised to 1.
            int w = Math.Max(1, (int)(picture.Width * s)), h = Math.Max(1, (int)(picture.Height * s));
            tex = new Texture2D(w, h, ImageCodec.Resize(picture.Pixels, picture.Width, picture.Height, w, h));
            // Freed only after Resize has read its pixels.
            picture.Dispose();
        }
        // The controller owns the texture from here on, and its setter disposes the background
        // chosen before.
        Controller.GreenScreenTexture = tex;
        Log.Info("PictureModeGreenScreenState -> created greenscreentexture with width : " + tex.Width + " and height :" + tex.Height);
        tex.Name = "Greenscreen";
        Message.BroadCast(new GreenScreenImageSelectedMessage(tex));
        Message.BroadCast(new CleanMemoryMessage());
    }
}
