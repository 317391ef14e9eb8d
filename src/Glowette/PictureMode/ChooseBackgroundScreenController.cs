using Glowette.App;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Services;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>
/// A page that previews a chosen background and shares it. It appears on <see cref="ShowBackgroundScreenMessage"/>.
/// </summary>
public sealed class ChooseBackgroundScreenController : ScreenController
{
    public Button ShareButton = null!;
    public Button CameraRollButton = null!;
    public Button BackButton = null!;
    public RawImage BackgroundPreview = null!;
    private Texture2D? _selectedBackground;

    /// <summary>The background shown and shared; the page owns it.</summary>
    public Texture2D? SelectedBackground
    {
        get => _selectedBackground;
        set
        {
            if (_selectedBackground != null && !ReferenceEquals(_selectedBackground, value)) _selectedBackground.Dispose();
            _selectedBackground = value;
            BackgroundPreview.Texture = value;
        }
    }

    /// <summary>The file the last share wrote, if any.</summary>
    public string? LastSharedFile { get; private set; }

    public override void Init() => Lifetime.Listen<ShowBackgroundScreenMessage>(OnShow);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SelectedBackground = null;
    }

    private void OnShow(ShowBackgroundScreenMessage m) => MakeScreenVisible();

    protected override void Attach(Subscriptions subscriptions) => subscriptions
        .Click(BackButton, OnBack)
        .Click(ShareButton, OnShare)
        .Click(CameraRollButton, OnCameraRoll);

    private void OnBack() => Message.BroadCast(new BackButtonClickedMessage());

    private void OnCameraRoll() { }

    private void OnShare()
    {
        var bg = SelectedBackground;
        if (bg == null || bg.IsDisposed) return;
        try
        {
            // A copy on disk that the file manager can show and the user can attach anywhere.
            string folder = Path.Combine(DataFolder.Path, "Shared");
            LastSharedFile = GalleryService.SaveNoOverwrite(folder, Utils.GetDateTimeString() + "_background.jpg", bg.EncodeToJpg(90));
            ShareService.SharePicture(LastSharedFile);
        }
        catch (Exception e)
        {
            Log.Error("ChooseBackgroundScreenController -> cannot share the background: " + e.Message);
        }
    }

    public static ChooseBackgroundScreenController Create(UIElement parent)
    {
        var root = parent.Add(W.Stretch(new UIElement(nameof(ChooseBackgroundScreenController)) { RaycastTarget = false }));
        W.PageBackground(root, "ChooseBackgroundBackground").RaycastTarget = true;
        var page = root.AddComponent<ChooseBackgroundScreenController>();
        page.BackButton = W.Round(root, nameof(BackButton), "back", 48, 56);
        W.Text(root, "ChooseBackgroundTitle", "Your background", TextStyle.Title, 180, 48, 720, 120);
        var frame = W.Card(root, "BackgroundFrame", 150, 220, 780, 1386);
        page.BackgroundPreview = frame.Add(W.Stretch(new RawImage(nameof(BackgroundPreview)) { RaycastTarget = false, ScaleMode = ImageScaleMode.Fill }, 16));
        page.CameraRollButton = W.Secondary(root, nameof(CameraRollButton), "Photos", 150, 1680, 366);
        page.ShareButton = W.Primary(root, nameof(ShareButton), "Share", 564, 1680, 366);
        return page;
    }
}
