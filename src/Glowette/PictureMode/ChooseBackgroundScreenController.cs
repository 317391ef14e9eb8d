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
    private Texture2D? _selectedBackground;

    public ChooseBackgroundScreenView View { get; private set; } = null!;

    /// <summary>The background shown and shared; the page owns it.</summary>
    public Texture2D? SelectedBackground
    {
        get => _selectedBackground;
        set
        {
            if (_selectedBackground != null && !ReferenceEquals(_selectedBackground, value)) _selectedBackground.Dispose();
            _selectedBackground = value;
            View.BackgroundPreview.Texture = value;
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
        .Click(View.BackButton, OnBack)
        .Click(View.ShareButton, OnShare)
        .Click(View.CameraRollButton, OnCameraRoll);

    private void OnBack() => Message.BroadCast(new BackButtonClickedMessage());

    private void OnCameraRoll() { }

    private void OnShare()
    {
        var bg = SelectedBackground;
        // With no background, or one already disposed, there are no pixels to encode, so the tap
        // does nothing.
        if (bg == null || bg.IsDisposed) return;
        try
        {
            // A copy on disk that the file manager can show and the user can attach anywhere.
            string folder = Path.Combine(DataFolder.Path, "Shared");
            // The path is stored before sharing, so it names the new file even if SharePicture
            // throws; if encoding or saving throws, the earlier path stays.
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
        var view = ChooseBackgroundScreenView.Build(parent);
        return view.Root.AddComponent(new ChooseBackgroundScreenController { View = view });
    }
}
