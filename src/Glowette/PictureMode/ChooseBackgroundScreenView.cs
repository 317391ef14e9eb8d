/*
 * Builds the elements of the background page and returns them as fields, without any behaviour.
 * ChooseBackgroundScreenController.Create calls Build, attaches the controller to Root and gives
 * it this view; the controller then subscribes to the buttons and puts the chosen texture into
 * BackgroundPreview.
 */
using Glowette.App;
using Glowette.Engine.UI;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.PictureMode;

/// <summary>The background page's layout: the chosen picture in a frame, a way back, share and photos.</summary>
public sealed class ChooseBackgroundScreenView
{
    public UIElement Root = null!;
    public Button ShareButton = null!;
    public Button CameraRollButton = null!;
    public Button BackButton = null!;
    public RawImage BackgroundPreview = null!;

    public static ChooseBackgroundScreenView Build(UIElement parent)
    {
        var v = new ChooseBackgroundScreenView();
        var root = v.Root = parent.Add(new UIElement(nameof(ChooseBackgroundScreenController)) { RaycastTarget = false }).Stretch();
        // The root takes no raycasts, so the background does it instead and keeps clicks between
        // the buttons from reaching whatever lies beneath the page.
        Ui.Background(root, "ChooseBackgroundBackground").RaycastTarget = true;
        v.BackButton = Ui.IconButton(root, nameof(BackButton), EngineResources.LoadTexture("UI/back"), IconButtonStyle.Primary)
            .Place(48, 56, Theme.IconButtonSize, Theme.IconButtonSize);
        Ui.Label(root, "ChooseBackgroundTitle", "Your background", TextStyle.Title).Place(180, 48, 720, 120);
        var frame = Ui.Panel(root, "BackgroundFrame").Place(150, 220, 780, 1386);
        v.BackgroundPreview = frame.Add(new RawImage(nameof(BackgroundPreview)) { RaycastTarget = false, ScaleMode = ImageScaleMode.Fill }).Stretch(16, 16, 16, 16);
        // The two buttons line up with the frame above: 150 to 516 and 564 to 930, with 48 px
        // between them.
        v.CameraRollButton = Ui.SecondaryButton(root, nameof(CameraRollButton), "Photos").Place(150, 1680, 366, Theme.ButtonHeight);
        v.ShareButton = Ui.PrimaryButton(root, nameof(ShareButton), "Share").Place(564, 1680, 366, Theme.ButtonHeight);
        return v;
    }
}
