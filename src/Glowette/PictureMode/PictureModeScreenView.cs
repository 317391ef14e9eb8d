/*
 * Builds the camera page's element tree once, at fixed coordinates on a 1080 by 1920 page, and
 * keeps the elements that other classes need in public fields. PictureModeScreenController.Create
 * calls Build, which adds the AR view and then one panel after another under the page's root, and
 * gives the finished view to the state controller and to the page. The panels start at alpha 0,
 * and the states bring them in with PanelFade. The handlers attached here only keep looks in step:
 * the flash icon, the look toggle's colours and the zoom slider's position. After building, the
 * internal methods restyle or restack what exists and create nothing.
 */
using Glowette.App;
using System.Numerics;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Glowette.Services;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.PictureMode;

/// <summary>
/// The camera page's layout: the AR view and one panel per step (camera controls, the shutter flash,
/// the review, the background chooser, the doll choice, no camera). The states fade the panels and
/// attach to their controls; nothing here decides what a tap does.
/// </summary>
public sealed class PictureModeScreenView
{
    /// <summary>
    /// These fields are null until their Build method has run, despite the null! initialisers that
    /// quiet the compiler. Code inside the builders must therefore assign a field before it calls a
    /// helper that reads it.
    /// </summary>
    public Button WelcomeCloseButton = null!;
    /// <summary>
    /// Starts as an empty array rather than null, so a loop over it does nothing until BuildWelcome
    /// fills it with six entries.
    /// </summary>
    public PictureModeGirlButton[] WelcomeGirlButtons = Array.Empty<PictureModeGirlButton>();
    public CanvasGroupController WelcomeCanvas = null!;
    public Button PictureCameraButton = null!;
    public Toggle PictureFlashToggle = null!;
    /// <summary>Shows or hides the doll's look on the live preview.</summary>
    public Toggle PictureLiveLookToggle = null!;
    public Image LiveLookImage = null!;
    public Button PictureGreenscreenSelectToggle = null!;
    public Button PictureGreenScreenSliderToggle = null!;
    public Slider GreenScreenSlider = null!;
    public CanvasGroupController GreenScreenSliderCanvasGroup = null!;
    public CanvasGroupController PictureCanvas = null!;
    /// <summary>
    /// The icon inside the flash toggle. The white flash over the screen when a picture is taken is
    /// PictureFeedback.
    /// </summary>
    public Image FlashImage = null!;
    public Slider ZoomSlider = null!;
    public Button ZoomOutButton = null!;
    public Button ZoomInButton = null!;
    public Button PictureBackButton = null!;
    public CanvasGroup PictureFeedback = null!;
    public Button PictureCameraSwitchToggle = null!;
    public RawImage PictureBackButtonImage = null!;
    public Button PictureModeCloseButton = null!;
    /// <summary>Says whose look is being tried on.</summary>
    public Label PictureDollLabel = null!;
    public Button SaveModeRetakeButton = null!;
    public Button SaveModeSaveButton = null!;
    public Button SaveModeFunFactoryButton = null!;
    public CanvasGroupController SaveModeCanvas = null!;
    public Button SaveModeDownloadToDiskButton = null!;
    public Button SaveModeEditButton = null!;
    /// <summary>Says where a downloaded picture went, with the way to its folder.</summary>
    public CanvasGroupController SaveModeSavedBanner = null!;
    public Label SaveModeSavedLabel = null!;
    public Button SaveModeShowInFolderButton = null!;
    /// <summary>Back from the review to the camera (the picture is dropped, as with Retake).</summary>
    public Button SaveModeBackButton = null!;
    /// <summary>The review's heading.</summary>
    public Label SaveModeTitle = null!;
    public GreenScreenBackgroundItem GreenScreenPhotoRollItem = null!;
    /// <summary>
    /// Refers to the same element as GreenScreenScrollViewContent, so removing the children of one
    /// empties the other, including the "Your photos" and "None" tiles.
    /// </summary>
    public UIElement GreenScreenGlowetteBackgroundItems = null!;
    public UIElement GreenScreenScrollViewContent = null!;
    public Button GreenScreenSelectCancelButton = null!;
    /// <summary>No background: the camera picture as it is.</summary>
    public Button GreenScreenNoneButton = null!;
    public CanvasGroupController GreenScreenSelectCanvas = null!;
    /// <summary>The shipped backgrounds (the way to the user's own picture is <see cref="GreenScreenPhotoRollItem"/>).</summary>
    public readonly List<GreenScreenBackgroundItem> GreenScreenItems = new();
    public CanvasGroupController CalibrationCanvas = null!;
    public Button CalibrationContinueButton = null!;
    public Toggle CalibrationToggle = null!;
    public CanvasGroupController NoPermissionCanvas = null!;
    public Button NoPermissionButton = null!;
    /// <summary>
    /// Opens the photo picker: PictureModeNoPermissionsState attaches OnOpenPhoto to it.
    /// NoPermissionButton is the one that leads back to the home screen.
    /// </summary>
    public Button NoPermissionOpenSystemSettingsButton = null!;
    public Label NoPermissionTitle = null!;
    public Label NoPermissionText = null!;

    private readonly UIElement _root;
    /// <summary>
    /// One entry per doll card, filled by BuildWelcome, so that all the illustrations can be shown
    /// or hidden together.
    /// </summary>
    private readonly List<WelcomScreenGirlSelect> _illustrations = new();
    // The flash icons live as long as the page.
    private Texture2D? _flashOn, _flashOff;

    /// <summary>
    /// Top of the tool column on the right edge, in page coordinates. BuildPictureCanvas and
    /// LayoutCameraTools both start from it, so the column moves as a whole when it changes.
    /// </summary>
    private const float ToolsTop = 232;

    /// <summary>
    /// Private, so that other classes get a view only through Build, with its fields already
    /// filled.
    /// </summary>
    private PictureModeScreenView(UIElement root) => _root = root;

    /// <summary>Builds every panel under the page's root, each starting hidden.</summary>
    public static PictureModeScreenView Build(UIElement root)
    {
        var v = new PictureModeScreenView(root);
        // the composite is opaque (cleared black, layers composed "over")
        root.Add(new RawImage("ArView") { RaycastTarget = false, OpaqueRenderTarget = true }).Stretch().AddComponent<ArViewImage>();
        // The order of these calls is the stacking order, because later children of the root lie
        // over earlier ones. The shutter flash therefore covers the camera controls but stays
        // below the review, and the doll choice and the no-camera panel lie over both.
        v.BuildPictureCanvas(root);
        v.BuildFeedback(root);
        v.BuildSaveMode(root);
        v.BuildGreenScreenSelect(root);
        v.BuildWelcome(root);
        v.BuildCalibration(root);
        v.BuildNoPermission(root);
        return v;
    }

    /// <summary>Every background of the chooser, the way to the user's own picture first.</summary>
    public IEnumerable<GreenScreenBackgroundItem> AllGreenScreenItems() =>
        _root.GetComponentsInChildren<GreenScreenBackgroundItem>();

    /// <summary>The look toggle is berry while the look is on the preview, glass while it is off.</summary>
    internal void ShowLiveLookState(bool on)
    {
        PictureLiveLookToggle.Color = on ? Palette.WithAlpha(Palette.Berry, 0.9f) : Palette.WithAlpha(Palette.Ink, 0.42f);
        LiveLookImage.Color = on ? Color.White : Palette.WithAlpha(Palette.White, 0.7f);
    }

    /// <summary>Stacks the camera tools that are shown down the right edge, without gaps.</summary>
    internal void LayoutCameraTools()
    {
        float y = ToolsTop;
        foreach (UIElement tool in new UIElement[] { PictureLiveLookToggle, PictureFlashToggle, PictureCameraSwitchToggle, PictureGreenscreenSelectToggle, PictureGreenScreenSliderToggle })
        {
            // A hidden tool is skipped before y advances, so it takes no slot. With all five shown
            // they start at 232, 376, 520, 664 and 808; with the flash toggle hidden, the camera
            // switch moves up from 520 to 376. Call this again after showing or hiding a tool, as
            // nothing here reacts to that by itself.
            if (!tool.ActiveSelf) continue;
            tool.Place(1080 - 48 - 120, y, 120, 120);
            y += 144;
        }
    }

    /// <summary>Rings the card of the doll chosen last (none for <see cref="DollTypes.UNKOWN"/>).</summary>
    internal void HighlightDoll(DollTypes doll)
    {
        // Every card is written, not just the chosen one, so the ring of an earlier choice goes
        // back to width 0.
        foreach (var b in WelcomeGirlButtons)
        {
            // The cast holds because BuildWelcome adds each PictureModeGirlButton to the card's
            // Button. Putting the component on a child element instead would make this throw.
            var card = (Button)b.SceneObject;
            bool chosen = b.DollType == doll;
            card.OutlineColor = Palette.GlowPink;
            card.OutlineWidth = chosen ? 10 : 0;
        }
    }

    internal void ShowWelcomeIllustrations()
    {
        foreach (var i in _illustrations) i.Show();
    }

    /// <summary>
    /// Passes no callback to Hide, so the caller is not told when the illustrations have gone.
    /// </summary>
    internal void HideWelcomeIllustrations()
    {
        foreach (var i in _illustrations) i.Hide(null);
    }

    /// <summary>
    /// Turns an element into a fadeable panel that starts invisible. ApplyInputState comes after
    /// the alpha is set, so that it acts on the hidden panel; keep that order. Panels may be
    /// nested: the strength bar and the saved banner have their own group inside a larger panel and
    /// are faded separately from it.
    /// </summary>
    private static CanvasGroupController Panel(UIElement e)
    {
        var c = e.AddComponent<CanvasGroupController>();
        c.Group.Alpha = 0f;
        c.ApplyInputState();
        return c;
    }

    /// <summary>
    /// Takes the bare icon name, so "flash_on" is loaded as "UI/flash_on". The result can be null
    /// and is passed on to the icon as it is.
    /// </summary>
    private static Texture2D? UiIcon(string icon) => EngineResources.LoadTexture("UI/" + icon);

    /// <summary>
    /// The coordinates are relative to the parent, not the page. The glass style is used for
    /// buttons that lie straight on the camera picture, the primary style for those on a card or a
    /// filled background.
    /// </summary>
    private static Button Round(UIElement parent, string name, string icon, float x, float y, bool glass = false) =>
        Ui.IconButton(parent, name, UiIcon(icon), glass ? IconButtonStyle.Glass : IconButtonStyle.Primary).Place(x, y, Theme.IconButtonSize, Theme.IconButtonSize);

    /// <summary>A bold caption centred under a round button.</summary>
    private static Label Caption(UIElement parent, string name, string text, float centreX, float y, Color color)
    {
        // The label is 220 wide and begins 110 left of the centre, so a centre of 116 gives a box
        // from 6 to 226. Round buttons whose centres are closer than 220 would get overlapping
        // captions.
        var l = Ui.Label(parent, name, text, TextStyle.Caption, Alignment.Center, color).Place(centreX - 110, y, 220, 40);
        l.Face = AppFonts.QuicksandBold;
        // White captions lie straight on the camera picture and need the dark shadow to stay
        // readable on bright scenes. Ink captions on a card go without it.
        if (color.Equals(Palette.White)) l.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.6f), new Vector2(0, 2), 6);
        return l;
    }

    private void BuildPictureCanvas(UIElement root)
    {
        var canvas = Ui.Group(root, nameof(PictureCanvas));
        PictureCanvas = Panel(canvas);
        // The live picture under the controls: tap to focus, pinch or wheel to zoom.
        var touch = canvas.Add(new Image("CameraTouchArea") { Color = Color.Blank, RaycastTarget = true }).Stretch();
        touch.AddComponent<TapFocuser>();
        var pinch = touch.AddComponent<PinchCam>();
        // Maps the zoom ratio onto the slider's 0 to 1: with a maximum of 5, a ratio of 3 gives (3
        // - 1) / (5 - 1) = 0.5. The lower bound of 0.001 prevents a division by zero when the
        // camera cannot zoom and the maximum is 1. The value is set without notifying, so a pinch
        // does not come back as a slider change. ZoomSlider is created further down, which works
        // because the lambda reads the field only when a pinch happens.
        pinch.Zoomed += z => ZoomSlider.SetValueWithoutNotify((z - 1f) / Math.Max(0.001f, PhotoCameraController.MaxZoomRatio() - 1f));
        // The shades lie over the touch area and cover much of the screen, so they must not be
        // raycast targets, or tap to focus and pinch would stop working beneath them.
        var topShade = canvas.Add(new Image("TopShade") { RaycastTarget = false }).Place(0, 0, 1080, 320);
        topShade.SetGradient(Palette.WithAlpha(Palette.Ink, 0.38f), Palette.WithAlpha(Palette.Ink, 0f));
        var bottomShade = canvas.Add(new Image("BottomShade") { RaycastTarget = false }).Place(0, 1380, 1080, 540);
        bottomShade.SetGradient(Palette.WithAlpha(Palette.Ink, 0f), Palette.WithAlpha(Palette.Ink, 0.45f));

        // Back: the doll's avatar in a white ring.
        PictureBackButton = canvas.Add(new Button(nameof(PictureBackButton))).Place(48, 48, 136, 136);
        PictureBackButton.Circle = true;
        PictureBackButton.Color = Palette.White;
        PictureBackButton.Shadow = Theme.ButtonShadow;
        // The avatar is 120 wide inside a button of 136, and the 8 left on each side show the
        // button's white as the ring.
        PictureBackButtonImage = PictureBackButton.Add(new RawImage(nameof(PictureBackButtonImage)) { RaycastTarget = false }).Place(8, 8, 120, 120);
        PictureBackButtonImage.ScaleMode = ImageScaleMode.Fill;
        // Spans 88 to 144 in a button 136 wide, so the badge deliberately sticks out by 8 at the
        // lower right.
        var backBadge = PictureBackButton.Add(new Image("BackBadge") { RaycastTarget = false, Circle = true }).Place(88, 88, 56, 56);
        backBadge.SetGradient(Palette.GlowPink, Palette.Berry);
        Ui.Icon(backBadge, "Icon", UiIcon("back"), Color.White, 36);
        Caption(canvas, "PictureBackLabel", "Dolls", 48 + 68, 196, Palette.White);

        PictureModeCloseButton = Round(canvas, nameof(PictureModeCloseButton), "close", 1080 - 48 - 120, 56, glass: true);
        var chip = canvas.Add(new Image("PictureDollChip") { RaycastTarget = false }).Place(540 - 240, 76, 480, 80);
        chip.Color = Palette.WithAlpha(Palette.Ink, 0.42f);
        chip.CornerRadius = 40;
        // The text is empty here because the chosen doll is not known while the page is built.
        PictureDollLabel = Ui.Label(chip, nameof(PictureDollLabel), "", TextStyle.Caption, Alignment.Center, Palette.White).Place(24, 0, 432, 80);
        PictureDollLabel.Face = AppFonts.QuicksandBold;
        PictureDollLabel.FontSize = 32;

        // Camera tools down the right edge.
        float x = 1080 - 48 - 120, y = ToolsTop;
        // The positions given to the tools here are provisional. The flash toggle and the look
        // toggle are both placed at ToolsTop, and LayoutCameraTools has to run to give each shown
        // tool a slot of its own.
        PictureFlashToggle = canvas.Add(new Toggle(nameof(PictureFlashToggle), ToggleStyle.Custom)).Place(x, y, 120, 120);
        PictureFlashToggle.Circle = true;
        PictureFlashToggle.Color = Palette.WithAlpha(Palette.Ink, 0.42f);
        // Both icons are loaded once and kept, so that switching the flash only swaps a texture
        // reference.
        _flashOff = UiIcon("flash_off");
        _flashOn = UiIcon("flash_on");
        FlashImage = Ui.Icon(PictureFlashToggle, "Icon", _flashOff, Color.White, 72);
        PictureFlashToggle.ValueChanged += on => FlashImage.Texture = on ? _flashOn : _flashOff;
        PictureCameraSwitchToggle = Round(canvas, nameof(PictureCameraSwitchToggle), "flip_camera", x, y + 144, glass: true);
        PictureLiveLookToggle = canvas.Add(new Toggle(nameof(PictureLiveLookToggle), ToggleStyle.Custom)).Place(x, y, 120, 120);
        PictureLiveLookToggle.Circle = true;
        LiveLookImage = Ui.Icon(PictureLiveLookToggle, "Icon", UiIcon("presets"), Color.White, 72);
        PictureLiveLookToggle.ValueChanged += ShowLiveLookState;
        // Gives the toggle its off colours, since ValueChanged has not been raised yet. It must
        // stay below the creation of both PictureLiveLookToggle and LiveLookImage, as
        // ShowLiveLookState uses them.
        ShowLiveLookState(false);
        PictureGreenscreenSelectToggle = Round(canvas, nameof(PictureGreenscreenSelectToggle), "green_screen", x, y + 288, glass: true);
        PictureGreenScreenSliderToggle = Round(canvas, nameof(PictureGreenScreenSliderToggle), "settings", x, y + 432, glass: true);

        // Background strength, shown while a background is set.
        var strength = canvas.Add(new Image(nameof(GreenScreenSliderCanvasGroup))).Place(48, 1372, 984, 132);
        strength.Color = Palette.WithAlpha(Palette.White, 0.92f);
        strength.CornerRadius = 66;
        strength.Shadow = Theme.TileShadow;
        GreenScreenSliderCanvasGroup = Panel(strength);
        var strengthLabel = Ui.Label(strength, "GreenScreenSliderLabel", "Green removal", TextStyle.Caption, Alignment.Left, Palette.Berry).Place(40, 0, 260, 132);
        strengthLabel.Face = AppFonts.QuicksandBold;
        GreenScreenSlider = strength.Add(new Slider(nameof(GreenScreenSlider))).Place(300, 24, 644, 84);
        // Sets the starting position without raising a change. Whatever uses the strength has to
        // read the slider's value, as this line announces nothing.
        GreenScreenSlider.SetValueWithoutNotify(0.5f);

        // Zoom.
        var zoom = canvas.Add(new Image("ZoomBar")).Place(48, 1528, 984, 104);
        zoom.Color = Palette.WithAlpha(Palette.Ink, 0.42f);
        zoom.CornerRadius = 52;
        // Lets touches on the bar's empty parts fall through to the touch area, while its buttons
        // and slider still take their own.
        zoom.RaycastTarget = false;
        ZoomOutButton = zoom.Add(new Button(nameof(ZoomOutButton)) { Color = Color.Blank, Circle = true }).Place(8, 8, 88, 88);
        Ui.Icon(ZoomOutButton, "Icon", UiIcon("minus"), Color.White, 56);
        ZoomInButton = zoom.Add(new Button(nameof(ZoomInButton)) { Color = Color.Blank, Circle = true }).Place(984 - 96, 8, 88, 88);
        Ui.Icon(ZoomInButton, "Icon", UiIcon("plus"), Color.White, 56);
        // Fits between the two buttons: minus ends at 96, the slider runs from 104 to 880 and plus
        // starts at 888. Changing one width means moving the others.
        ZoomSlider = zoom.Add(new Slider(nameof(ZoomSlider))).Place(104, 10, 776, 84);
        ZoomSlider.FillFrom = Palette.White;
        ZoomSlider.FillTo = Palette.Peach;

        // The shutter: a white ring round a pink disc.
        PictureCameraButton = canvas.Add(new Button(nameof(PictureCameraButton))).Place(540 - 104, 1660, 208, 208);
        PictureCameraButton.Circle = true;
        PictureCameraButton.Color = Palette.WithAlpha(Palette.White, 0.35f);
        PictureCameraButton.OutlineColor = Palette.White;
        PictureCameraButton.OutlineWidth = 12;
        // A disc of 152 at offset 28 is centred in the 208 wide button (28 + 152 + 28). It takes
        // no raycasts, so a tap in the middle reaches the button itself.
        var disc = PictureCameraButton.Add(new Image("Shutter") { RaycastTarget = false, Circle = true }).Place(28, 28, 152, 152);
        disc.SetGradient(Palette.GlowPink, Palette.Berry);
        disc.Shadow = Theme.ButtonShadow;
        Ui.Icon(disc, "Icon", UiIcon("camera"), Color.White, 84);
    }

    private void BuildFeedback(UIElement root)
    {
        // A white sheet over the whole page, invisible at alpha 0. It takes no input at any alpha,
        // so the controls underneath keep answering while it flashes. It is a plain CanvasGroup
        // without the controller the panels have, so its alpha is set directly.
        var flash = root.Add(new Image(nameof(PictureFeedback)) { RaycastTarget = false, Color = Palette.White }).Stretch();
        PictureFeedback = flash.GetOrAddCanvasGroup();
        PictureFeedback.Alpha = 0f;
        PictureFeedback.BlocksRaycasts = false;
        PictureFeedback.Interactable = false;
    }

    /// <summary>
    /// Lays out the review's texts with <paramref name="title"/> before the review opens: a text at a size not
    /// drawn before has its glyphs rasterised, which would otherwise fall in the review's first frame.
    /// </summary>
    public void PrepareReviewTexts(string title)
    {
        // The title is set before anything is measured, so that the glyphs prepared are those of
        // the text about to be shown. Its parent is the review panel, so the walk below reaches
        // every label of the review.
        SaveModeTitle.Text = title;
        var canvas = SaveModeTitle.ParentElement;
        if (canvas != null) Prepare(canvas);

        static void Prepare(UIElement e)
        {
            // Reading TextSize is what makes the text get laid out; the value itself is not
            // needed, so do not remove this as dead code. Empty labels are skipped, which includes
            // the saved banner's label until a download has filled it.
            if (e is Label { Text.Length: > 0 } label) _ = label.TextSize;
            foreach (var c in e.ChildElements) Prepare(c);
        }
    }

    private void BuildSaveMode(UIElement root)
    {
        var canvas = Ui.Group(root, nameof(SaveModeCanvas));
        SaveModeCanvas = Panel(canvas);
        var shade = canvas.Add(new Image("BottomShade") { RaycastTarget = false }).Place(0, 1240, 1080, 680);
        shade.SetGradient(Palette.WithAlpha(Palette.Ink, 0f), Palette.WithAlpha(Palette.Ink, 0.40f));
        var topShade = canvas.Add(new Image("TopShade") { RaycastTarget = false }).Place(0, 0, 1080, 300);
        topShade.SetGradient(Palette.WithAlpha(Palette.Ink, 0.38f), Palette.WithAlpha(Palette.Ink, 0f));
        var title = SaveModeTitle = Ui.Label(canvas, nameof(SaveModeTitle), PictureModeTexts.ReviewTitle, TextStyle.Script, Alignment.Center, Palette.White)
            .Place(48, 64, 984, 110);
        title.FontSize = 80;
        title.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.55f), new Vector2(0, 4), 12);
        // The 120 wide button plus a gap of 24 takes 144 from the title's left. The title gives up
        // the same on its right, running from 192 to 888, so it stays centred on 540.
        SaveModeBackButton = Round(canvas, nameof(SaveModeBackButton), "back", 48, 56, glass: true);
        // the title keeps clear of the back button
        title.Place(48 + 120 + 24, 64, 984 - 2 * (120 + 24), 110);
        var card = Ui.Panel(canvas, "SaveModeCard").Place(48, 1412, 984, 460);
        // Three round actions with captions, then the two ways into the studio.
        float[] xs = { 492 / 2f - 60 + 24, 492 - 60, 984 - 492 / 2f - 60 - 24 };
        // The offsets work out as 210, 432 and 654, which puts the centres at 270, 492 and 714.
        // The shift of 24 draws the outer buttons inwards, and the spacing of 222 just leaves room
        // for captions 220 wide.
        SaveModeRetakeButton = Round(card, nameof(SaveModeRetakeButton), "camera", xs[0], 40);
        Caption(card, "SaveModeRetakeLabel", "Retake", xs[0] + 60, 168, Palette.Ink);
        SaveModeDownloadToDiskButton = Round(card, nameof(SaveModeDownloadToDiskButton), "download", xs[1], 40);
        Caption(card, "SaveModeDownloadLabel", "Download", xs[1] + 60, 168, Palette.Ink);
        SaveModeFunFactoryButton = Round(card, nameof(SaveModeFunFactoryButton), "magazine", xs[2], 40);
        Caption(card, "SaveModeMagazineLabel", "Magazine", xs[2] + 60, 168, Palette.Ink);
        SaveModeSaveButton = Ui.SecondaryButton(card, nameof(SaveModeSaveButton), "Save").Place(48, 292, 360, Theme.ButtonHeight);
        SaveModeEditButton = Ui.PrimaryButton(card, nameof(SaveModeEditButton), "Edit makeup").Place(432, 292, 504, Theme.ButtonHeight);

        // Ends at 1384, just above the card at 1412. It has a group of its own, so the review can
        // open without it and fade it in after a successful download.
        var banner = Ui.Panel(canvas, nameof(SaveModeSavedBanner)).Place(48, 1236, 984, 148);
        SaveModeSavedBanner = Panel(banner);
        var tick = banner.Add(new Image("SavedBadge") { RaycastTarget = false, Circle = true }).Place(28, 34, 80, 80);
        tick.SetGradient(Palette.Mint, Palette.Shade(Palette.Mint, 0.25f));
        Ui.Icon(tick, "Icon", UiIcon("download"), Color.White, 48);
        // Filled with SavedText after a download. It ends at 628, just before the folder button at
        // 636, so a longer album name has to fit within 500 by 120.
        SaveModeSavedLabel = Ui.Label(banner, nameof(SaveModeSavedLabel), "", TextStyle.Body, Alignment.Left, Palette.Ink).Place(128, 14, 500, 120);
        SaveModeSavedLabel.Face = AppFonts.QuicksandBold;
        SaveModeShowInFolderButton = Ui.SecondaryButton(banner, nameof(SaveModeShowInFolderButton), "Show in folder").Place(984 - 28 - 320, 24, 320, 100);
    }

    private void BuildGreenScreenSelect(UIElement root)
    {
        var canvas = Ui.Group(root, nameof(GreenScreenSelectCanvas));
        GreenScreenSelectCanvas = Panel(canvas);
        Ui.Background(canvas, "GreenScreenBackground");
        Ui.Label(canvas, "GreenScreenTitle", "Backgrounds", TextStyle.Title).Place(48, 72, 984, 110);
        Ui.Label(canvas, "GreenScreenHint", "Pick a picture to show behind you. It replaces the green of a green screen.", TextStyle.Body,
            Alignment.Center, Palette.InkSoft).Place(96, 190, 888, 100);
        var scroll = Ui.GridList(canvas, "GreenScreenScrollView", new Vector2(312, 555), new Vector2(24, 24), 3, new Thickness(48, 24, 48, 48))
            .Place(0, 312, 1080, 1380);
        GreenScreenScrollViewContent = scroll.Content;
        // The children are laid out in the order they are added: the user's own photos, then
        // "None", then the shipped pictures. Three cells of 312 with two gaps of 24 and margins of
        // 48 fill the width of 1080 exactly.
        GreenScreenGlowetteBackgroundItems = scroll.Content;

        // The way to a picture of the user's own comes first.
        var custom = scroll.Content.Add(new Image(nameof(GreenScreenPhotoRollItem)));
        custom.SetGradient(Palette.Lilac, Palette.GlowPink);
        custom.CornerRadius = Theme.TileRadius;
        custom.Shadow = Theme.TileShadow;
        var ring = custom.Add(new Image("Ring") { RaycastTarget = false, Circle = true, Color = Palette.WithAlpha(Palette.White, 0.25f) })
            .AnchorAt(new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f), 150, 150);
        Ui.Icon(ring, "Icon", UiIcon("gallery"), Color.White, 96);
        Ui.Label(custom, "Label", "Your photos", TextStyle.Button, Alignment.Center, Palette.White).Place(16, 380, 280, 120);
        GreenScreenPhotoRollItem = custom.AddComponent<GreenScreenBackgroundItem>();
        GreenScreenPhotoRollItem.Type = GreenScreenBackgroundItemTypes.CUSTOM;
        GreenScreenPhotoRollItem.ThisImage = custom;
        GreenScreenPhotoRollItem.Image = ring.Add(new RawImage("Thumb") { RaycastTarget = false });

        // A plain button without a GreenScreenBackgroundItem, so neither GreenScreenItems nor
        // AllGreenScreenItems contains it and its click is attached separately.
        var none = GreenScreenNoneButton = scroll.Content.Add(new Button(nameof(GreenScreenNoneButton)));
        none.Color = Palette.White;
        none.CornerRadius = Theme.TileRadius;
        none.Shadow = Theme.TileShadow;
        none.OutlineColor = Palette.WithAlpha(Palette.InkSoft, 0.35f);
        none.OutlineWidth = 4;
        var noneRing = none.Add(new Image("Ring") { RaycastTarget = false, Circle = true, Color = Palette.WithAlpha(Palette.InkSoft, 0.12f) })
            .AnchorAt(new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f), 150, 150);
        Ui.Icon(noneRing, "Icon", UiIcon("close"), Palette.InkSoft, 80);
        Ui.Label(none, "Label", "None", TextStyle.Button, Alignment.Center, Palette.Ink).Place(16, 380, 280, 120);

        int index = 0;
        // With no shipped pictures the loop adds nothing, and the chooser still offers the user's
        // own photos and "None".
        foreach (string file in ShippedBackgrounds())
        {
            var tile = scroll.Content.Add(new Image("GreenScreenItems[" + index + "]"));
            tile.Color = Palette.White;
            tile.CornerRadius = Theme.TileRadius;
            tile.Shadow = Theme.TileShadow;
            var thumb = tile.Add(new RawImage("Thumb") { RaycastTarget = false }).Stretch(8, 8, 8, 8);
            var item = tile.AddComponent<GreenScreenBackgroundItem>();
            item.Type = GreenScreenBackgroundItemTypes.IMAGE;
            // Only the file name, without a folder, as ShippedBackgrounds returns it.
            item.FileName = file;
            item.ThisImage = tile;
            item.Image = thumb;
            GreenScreenItems.Add(item);
            index++;
        }
        GreenScreenSelectCancelButton = Ui.SecondaryButton(canvas, nameof(GreenScreenSelectCancelButton), "Cancel")
            .Place(270, 1920 - 48 - 120 - 16, 540, Theme.ButtonHeight);
    }

    /// <summary>The background pictures that ship with the app (file names below "Backgrounds"), by name.</summary>
    public static List<string> ShippedBackgrounds()
    {
        // Sorts by character code and drops duplicates. The order is not numeric: "10.jpg" comes
        // before "2.jpg", which matters when naming new pictures.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string folder in EngineResources.SearchFolders)
        {
            string dir = Path.Combine(folder, "Resources", GreenScreenBackgroundItem.Folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string f in Directory.EnumerateFiles(dir, "*.jpg")) names.Add(Path.GetFileName(f));
            // The first search folder that holds any picture wins and later ones are not looked
            // at, so sets from two folders are never mixed. A folder that is missing or has no
            // .jpg does not end the search.
            if (names.Count > 0) break;
        }
        return names.ToList();
    }

    private void BuildWelcome(UIElement root)
    {
        var canvas = Ui.Group(root, nameof(WelcomeCanvas));
        WelcomeCanvas = Panel(canvas);
        // the panel is drawn from one picture while it holds still over the moving camera
        canvas.AddComponent<LayerCache>();
        var bg = Ui.Background(canvas, "WelcomeBackground", 0.96f);
        bg.RaycastTarget = true;   // the camera behind does not take taps
        WelcomeCloseButton = Round(canvas, nameof(WelcomeCloseButton), "back", 48, 56);
        Ui.Label(canvas, "WelcomeTitle", "Choose your doll", TextStyle.Title).Place(180, 48, 720, 120);
        Ui.Label(canvas, "WelcomeHint", "Whose look do you want to try on?", TextStyle.Body, Alignment.Center, Palette.InkSoft).Place(96, 176, 888, 60);
        var buttons = new List<PictureModeGirlButton>();
        // Two columns and three rows: i % 2 picks the column and i / 2, an integer division, the
        // row. Card 3 is in column 1 and row 1, at x = 48 + 516 = 564 and y = 272 + 544 = 816. The
        // last row starts at 1360 and ends at 1880, so a fourth row would not fit on the page.
        for (int i = 0; i < 6; i++)
        {
            // Relies on the values 0 to 5 of DollTypes being the six dolls, and their numeric
            // order is the order of the cards. Reordering the enum rearranges this panel.
            var doll = (DollTypes)i;
            float cx = 48 + (i % 2) * (468 + 48), cy = 272 + (i / 2) * (520 + 24);
            var card = canvas.Add(new Button("WelcomeGirlButtons[" + i + "]")).Place(cx, cy, 468, 520);
            card.Color = Palette.White;
            card.CornerRadius = Theme.PanelRadius;
            card.Shadow = Theme.PanelShadow;
            var tint = card.Add(new Image("Tint") { RaycastTarget = false }).Place(12, 12, 444, 416);
            tint.SetGradient(Palette.Shade(Palette.GlowPink, 0.55f), Palette.Shade(Palette.Lilac, 0.45f));
            tint.CornerRadius = Theme.PanelRadius - 10;
            var art = card.Add(new RawImage("Illustration") { RaycastTarget = false }).Place(12, 12, 444, 416);
            art.ScaleMode = ImageScaleMode.Fill;
            // hair to neck: the whole face, chin included, in the card's shape
            art.UvRect = new Rect(0, 0.14f, 1, 0.527f);
            var select = art.AddComponent<WelcomScreenGirlSelect>();
            select.DollType = doll;
            _illustrations.Add(select);
            var name = Ui.Label(card, "Name", Utils.GetDollNameByType(doll), TextStyle.Heading, Alignment.Center, Palette.Berry).Place(12, 428, 444, 80);
            name.Face = AppFonts.LobsterTwo;
            name.FontSize = 56;
            // Must be added to the card itself, because HighlightDoll casts this component's
            // SceneObject back to Button.
            var b = card.AddComponent<PictureModeGirlButton>();
            b.DollType = doll;
            buttons.Add(b);
        }
        WelcomeGirlButtons = buttons.ToArray();
    }

    private void BuildCalibration(UIElement root)
    {
        // Built although it is switched off at the end, so the calibration fields hold real
        // elements and code that touches them does not meet null.
        var canvas = Ui.Group(root, nameof(CalibrationCanvas));
        CalibrationCanvas = Panel(canvas);
        CalibrationContinueButton = Ui.PrimaryButton(canvas, nameof(CalibrationContinueButton), "Continue").Place(270, 1700, 540, Theme.ButtonHeight);
        CalibrationToggle = canvas.Add(new Toggle(nameof(CalibrationToggle))).Place(270, 1560, 540, 100);
        canvas.SetActive(false);   // no step of picture mode uses it
    }

    private void BuildNoPermission(UIElement root)
    {
        var canvas = Ui.Group(root, nameof(NoPermissionCanvas));
        NoPermissionCanvas = Panel(canvas);
        var bg = Ui.Background(canvas, "NoPermissionBackground");
        // Stops taps from reaching the camera controls that lie beneath this panel.
        bg.RaycastTarget = true;
        var card = Ui.Panel(canvas, "NoPermissionCard").Place(48, 420, 984, 1020);
        var badge = card.Add(new Image("CameraBadge") { RaycastTarget = false, Circle = true }).Place(492 - 110, 72, 220, 220);
        badge.SetGradient(Palette.GlowPink, Palette.Berry);
        badge.Shadow = Theme.ButtonShadow;
        Ui.Icon(badge, "Icon", UiIcon("camera"), Color.White, 132);
        // The texts here are only a start. PictureModeNoPermissionsState sets both labels again
        // when it is entered and while its controls are live, so a change made here alone would
        // not last on screen.
        NoPermissionTitle = Ui.Label(card, nameof(NoPermissionTitle), PictureModeTexts.NoCameraTitle, TextStyle.Title).Place(48, 330, 888, 110);
        NoPermissionText = Ui.Label(card, nameof(NoPermissionText), PictureModeTexts.NoCameraBody, TextStyle.Body, Alignment.Center, Palette.Ink)
            .Place(72, 460, 840, 200);
        NoPermissionOpenSystemSettingsButton = Ui.PrimaryButton(card, nameof(NoPermissionOpenSystemSettingsButton), "Open a photo").Place(132, 700, 720, Theme.ButtonHeight);
        NoPermissionButton = Ui.SecondaryButton(card, nameof(NoPermissionButton), "Back").Place(132, 844, 720, Theme.ButtonHeight);
        Ui.Label(canvas, "NoPermissionDropHint", "Tip: you can also drop a photo on this window.", TextStyle.Caption).Place(96, 1480, 888, 60);
    }
}
