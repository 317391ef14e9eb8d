using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.UI;
using Glowette.Services;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>
/// The camera page. Its panels are driven by <see cref="PictureModeController"/>; this class holds the
/// controls the states use and passes the page through the camera check each time it is shown.
/// </summary>
public sealed class PictureModeScreenController : ScreenController
{
    public Button WelcomeCloseButton = null!;
    public PictureModeGirlButton[] WelcomeGirlButtons = Array.Empty<PictureModeGirlButton>();
    public CanvasGroupController WelcomeCanvas = null!;
    public Button PictureCameraButton = null!;
    public Toggle PictureFlashToggle = null!;
    public Button PictureGreenscreenSelectToggle = null!;
    public Button PictureGreenScreenSliderToggle = null!;
    public Slider GreenScreenSlider = null!;
    public CanvasGroupController GreenScreenSliderCanvasGroup = null!;
    public CanvasGroupController PictureCanvas = null!;
    public Image FlashImage = null!;
    public Slider ZoomSlider = null!;
    public Button PictureBackButton = null!;
    public CanvasGroup PictureFeedback = null!;
    public Button PictureCameraSwitchToggle = null!;
    public RawImage PictureBackButtonImage = null!;
    public Button PictureModeCloseButton = null!;
    public Button SaveModeRetakeButton = null!;
    public Button SaveModeSaveButton = null!;
    public Button SaveModeFunFactoryButton = null!;
    public CanvasGroupController SaveModeCanvas = null!;
    public Button SaveModeDownloadToDiskButton = null!;
    public Button SaveModeEditButton = null!;
    public GreenScreenBackgroundItem GreenScreenPhotoRollItem = null!;
    public UIElement GreenScreenGlowetteBackgroundItems = null!;
    public UIElement GreenScreenScrollViewContent = null!;
    public Button GreenScreenSelectCancelButton = null!;
    public CanvasGroupController GreenScreenSelectCanvas = null!;
    public readonly List<GreenScreenBackgroundItem> GreenScreenItems = new();
    public CanvasGroupController CalibrationCanvas = null!;
    public Button CalibrationContinueButton = null!;
    public Toggle CalibrationToggle = null!;
    public CanvasGroupController NoPermissionCanvas = null!;
    public Button NoPermissionButton = null!;
    public Button NoPermissionOpenSystemSettingsButton = null!;
    public bool StartActive;
    /// <summary>The review's heading.</summary>
    public Label SaveModeTitle = null!;
    /// <summary>Says whose look is being tried on.</summary>
    public Label PictureDollLabel = null!;
    private PictureModeController _stateController = null!;
    private readonly List<WelcomScreenGirlSelect> _illustrations = new();
    private Texture2D? _flashOn, _flashOff;

    public PictureModeController StateController => _stateController;

    protected override void OnAwake() => _stateController = SceneObject.GetComponent<PictureModeController>()!;

    public override void Init()
    {
        _stateController = SceneObject.GetComponent<PictureModeController>()!;
        Lifetime.Listen<ShowCameraScreenMessage>(OnShowCameraScreenMessage)
            .Listen<ResetPictureModeState>(OnResetPictureModeState)
            .On(() => PhotoCameraController.CameraFailed += OnCameraFailed, () => PhotoCameraController.CameraFailed -= OnCameraFailed);
        // The AR view behind the page: made here when the scene has none yet (tests bring their own).
        if (!EngineHost.IsHeadless && MivoGameManager.Instance == null)
            Scene.FindOrCreate<MivoGameManager>(MivoGameManager.ObjectName);
    }

    private void OnShowCameraScreenMessage(ShowCameraScreenMessage m) => MakeScreenVisible();

    private void OnResetPictureModeState(ResetPictureModeState m) => _stateController.LastState = PictureModeStateTypes.TAKEPICTURE;

    protected override void OnStart()
    {
        if (!StartActive) return;
        _stateController.ChangeState(Globals.Instance.LastSelectedDoll == DollTypes.UNKOWN
            ? PictureModeStateTypes.START : PictureModeStateTypes.TAKEPICTURE);
    }

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        // The camera check, every time the page is shown: a webcam plugged in since is found here.
        _stateController.ChangeState(PermissionService.HasCameraPermissions()
            ? PictureModeStateTypes.START : PictureModeStateTypes.NOPERMISSION);
    }

    /// <summary>Esc closes the picture picker if it is open, else goes back as the shown step's own back control does.</summary>
    public override void OnBackKey()
    {
        if (ImagePicker.Current is { } picker) { picker.Close(null); return; }
        _stateController.CurrentState?.OnBackKey();
    }


    /// <summary>A camera that fails or goes away while the page is up: say so, and wait for one when none is left.</summary>
    private void OnCameraFailed(string message)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        Message.BroadCast(new AlertMessage(message, "Ok", "", null, null, false));
        var state = _stateController.CurrentPictureModeType;
        if ((state == PictureModeStateTypes.START || state == PictureModeStateTypes.TAKEPICTURE) && !PermissionService.HasCameraPermissions())
            _stateController.ChangeState(PictureModeStateTypes.NOPERMISSION);
    }

    /// <summary>Stacks the camera tools that are shown down the right edge, without gaps.</summary>
    internal void LayoutCameraTools()
    {
        float y = ToolsTop;
        foreach (UIElement tool in new UIElement[] { PictureFlashToggle, PictureCameraSwitchToggle, PictureGreenscreenSelectToggle, PictureGreenScreenSliderToggle })
        {
            if (!tool.ActiveSelf) continue;
            tool.AnchoredPosition = new Vector2(tool.AnchoredPosition.X, y);
            y += 144;
        }
    }

    private const float ToolsTop = 232;

    internal void ShowWelcomeIllustrations()
    {
        foreach (var i in _illustrations) i.Show();
    }

    internal void HideWelcomeIllustrations()
    {
        foreach (var i in _illustrations) i.Hide(null);
    }

    private void OnFlashChanged(bool on) => FlashImage.Texture = on ? _flashOn : _flashOff;

    // ---- the page ----

    /// <summary>Builds the page under <paramref name="parent"/> (the UI root) and returns its controller.</summary>
    public static PictureModeScreenController Create(UIElement parent)
    {
        var root = parent.Add(W.Stretch(new UIElement(nameof(PictureModeScreenController)) { RaycastTarget = false }));
        var state = root.AddComponent<PictureModeController>();
        var page = root.AddComponent<PictureModeScreenController>();
        state.ScreenController = page;
        var view = root.Add(W.Stretch(new RawImage("ArView") { RaycastTarget = false }));
        view.AddComponent<ArViewImage>();
        page.BuildPictureCanvas(root);
        page.BuildFeedback(root);
        page.BuildSaveMode(root);
        page.BuildGreenScreenSelect(root);
        page.BuildWelcome(root);
        page.BuildCalibration(root);
        page.BuildNoPermission(root);
        root.AddComponent<CameraPermissionWatcher>().Controller = state;
        return page;
    }

    private static CanvasGroupController Panel(UIElement e)
    {
        var c = e.AddComponent<CanvasGroupController>();
        c.Group.Alpha = 0f;
        c.ApplyInputState();
        return c;
    }

    private void BuildPictureCanvas(UIElement root)
    {
        var canvas = W.Group(root, nameof(PictureCanvas));
        PictureCanvas = Panel(canvas);
        // The live picture under the controls: tap to focus, pinch or wheel to zoom.
        var touch = canvas.Add(W.Stretch(new Image("CameraTouchArea") { Color = Color.Blank, RaycastTarget = true }));
        touch.AddComponent<TapFocuser>();
        var pinch = touch.AddComponent<PinchCam>();
        pinch.Zoomed += z => ZoomSlider.SetValueWithoutNotify((z - 1f) / Math.Max(0.001f, PhotoCameraController.MaxZoomRatio() - 1f));
        var topShade = canvas.Add(ShellUi.Place(new Image("TopShade") { RaycastTarget = false }, 0, 0, 1080, 320));
        topShade.SetGradient(Palette.WithAlpha(Palette.Ink, 0.38f), Palette.WithAlpha(Palette.Ink, 0f));
        var bottomShade = canvas.Add(ShellUi.Place(new Image("BottomShade") { RaycastTarget = false }, 0, 1380, 1080, 540));
        bottomShade.SetGradient(Palette.WithAlpha(Palette.Ink, 0f), Palette.WithAlpha(Palette.Ink, 0.45f));

        // Back: the doll's avatar in a white ring.
        PictureBackButton = canvas.Add(ShellUi.Place(new Button(nameof(PictureBackButton)), 48, 48, 136, 136));
        PictureBackButton.Circle = true;
        PictureBackButton.Color = Palette.White;
        PictureBackButton.Shadow = Theme.ButtonShadow;
        PictureBackButtonImage = PictureBackButton.Add(ShellUi.Place(new RawImage(nameof(PictureBackButtonImage)) { RaycastTarget = false }, 8, 8, 120, 120));
        PictureBackButtonImage.ScaleMode = ImageScaleMode.Fill;
        var backBadge = PictureBackButton.Add(ShellUi.Place(new Image("BackBadge") { RaycastTarget = false, Circle = true }, 88, 88, 56, 56));
        backBadge.SetGradient(Palette.GlowPink, Palette.Berry);
        var backIcon = W.Icon(backBadge, "back", 36);
        backIcon.RaycastTarget = false;
        W.Caption(canvas, "PictureBackLabel", "Dolls", 48 + 68, 196, Palette.White);

        PictureModeCloseButton = W.Round(canvas, nameof(PictureModeCloseButton), "close", 1080 - 48 - 120, 56, glass: true);
        var chip = canvas.Add(ShellUi.Place(new Image("PictureDollChip") { RaycastTarget = false }, 540 - 240, 76, 480, 80));
        chip.Color = Palette.WithAlpha(Palette.Ink, 0.42f);
        chip.CornerRadius = 40;
        PictureDollLabel = W.Text(chip, nameof(PictureDollLabel), "", TextStyle.Caption, 24, 0, 432, 80, Alignment.Center, Palette.White);
        PictureDollLabel.Face = FontFace.QuicksandBold;
        PictureDollLabel.FontSize = 32;

        // Camera tools down the right edge.
        float x = 1080 - 48 - 120, y = ToolsTop;
        PictureFlashToggle = canvas.Add(ShellUi.Place(new Toggle(nameof(PictureFlashToggle), ToggleStyle.Custom), x, y, 120, 120));
        PictureFlashToggle.Circle = true;
        PictureFlashToggle.Color = Palette.WithAlpha(Palette.Ink, 0.42f);
        _flashOff = EngineResources.LoadTexture("UI/flash_off");
        _flashOn = EngineResources.LoadTexture("UI/flash_on");
        FlashImage = W.Icon(PictureFlashToggle, "flash_off", 72);
        FlashImage.Texture = _flashOff;
        PictureFlashToggle.ValueChanged += OnFlashChanged;
        PictureCameraSwitchToggle = W.Round(canvas, nameof(PictureCameraSwitchToggle), "flip_camera", x, y + 144, glass: true);
        PictureGreenscreenSelectToggle = W.Round(canvas, nameof(PictureGreenscreenSelectToggle), "green_screen", x, y + 288, glass: true);
        PictureGreenScreenSliderToggle = W.Round(canvas, nameof(PictureGreenScreenSliderToggle), "settings", x, y + 432, glass: true);

        // Background strength, shown while a background is set.
        var strength = canvas.Add(ShellUi.Place(new Image(nameof(GreenScreenSliderCanvasGroup)), 48, 1372, 984, 132));
        strength.Color = Palette.WithAlpha(Palette.White, 0.92f);
        strength.CornerRadius = 66;
        strength.Shadow = Theme.TileShadow;
        GreenScreenSliderCanvasGroup = Panel(strength);
        W.Text(strength, "GreenScreenSliderLabel", "Background", TextStyle.Caption, 40, 0, 220, 132, Alignment.Left, Palette.Berry).Face = FontFace.QuicksandBold;
        GreenScreenSlider = strength.Add(ShellUi.Place(new Slider(nameof(GreenScreenSlider)), 260, 24, 684, 84));
        GreenScreenSlider.SetValueWithoutNotify(0.5f);

        // Zoom.
        var zoom = canvas.Add(ShellUi.Place(new Image("ZoomBar"), 48, 1528, 984, 104));
        zoom.Color = Palette.WithAlpha(Palette.Ink, 0.42f);
        zoom.CornerRadius = 52;
        zoom.RaycastTarget = false;
        var minus = W.Icon(zoom, "minus", 56); minus.AnchorMin = minus.AnchorMax = minus.Pivot = new Vector2(0, 0.5f); minus.AnchoredPosition = new Vector2(28, 0);
        var plus = W.Icon(zoom, "plus", 56); plus.AnchorMin = plus.AnchorMax = plus.Pivot = new Vector2(1, 0.5f); plus.AnchoredPosition = new Vector2(-28, 0);
        ZoomSlider = zoom.Add(ShellUi.Place(new Slider(nameof(ZoomSlider)), 104, 10, 776, 84));
        ZoomSlider.FillFrom = Palette.White;
        ZoomSlider.FillTo = Palette.Peach;

        // The shutter: a white ring round a pink disc.
        PictureCameraButton = canvas.Add(ShellUi.Place(new Button(nameof(PictureCameraButton)), 540 - 104, 1660, 208, 208));
        PictureCameraButton.Circle = true;
        PictureCameraButton.Color = Palette.WithAlpha(Palette.White, 0.35f);
        PictureCameraButton.OutlineColor = Palette.White;
        PictureCameraButton.OutlineWidth = 12;
        var disc = PictureCameraButton.Add(ShellUi.Place(new Image("Shutter") { RaycastTarget = false, Circle = true }, 28, 28, 152, 152));
        disc.SetGradient(Palette.GlowPink, Palette.Berry);
        disc.Shadow = Theme.ButtonShadow;
        W.Icon(disc, "camera", 84);
    }

    private void BuildFeedback(UIElement root)
    {
        var flash = root.Add(W.Stretch(new Image(nameof(PictureFeedback)) { RaycastTarget = false, Color = Palette.White }));
        PictureFeedback = flash.GetOrAddCanvasGroup();
        PictureFeedback.Alpha = 0f;
        PictureFeedback.BlocksRaycasts = false;
        PictureFeedback.Interactable = false;
    }

    private void BuildSaveMode(UIElement root)
    {
        var canvas = W.Group(root, nameof(SaveModeCanvas));
        SaveModeCanvas = Panel(canvas);
        var shade = canvas.Add(ShellUi.Place(new Image("BottomShade") { RaycastTarget = false }, 0, 1240, 1080, 680));
        shade.SetGradient(Palette.WithAlpha(Palette.Ink, 0f), Palette.WithAlpha(Palette.Ink, 0.40f));
        var topShade = canvas.Add(ShellUi.Place(new Image("TopShade") { RaycastTarget = false }, 0, 0, 1080, 300));
        topShade.SetGradient(Palette.WithAlpha(Palette.Ink, 0.38f), Palette.WithAlpha(Palette.Ink, 0f));
        var title = SaveModeTitle = W.Text(canvas, nameof(SaveModeTitle), PictureModeTexts.ReviewTitle, TextStyle.Script, 48, 64, 984, 110, Alignment.Center, Palette.White);
        title.FontSize = 80;
        title.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.55f), new Vector2(0, 4), 12);
        var card = W.Card(canvas, "SaveModeCard", 48, 1412, 984, 460);
        // Three round actions with captions, then the two ways into the studio.
        float[] xs = { 492 / 2f - 60 + 24, 492 - 60, 984 - 492 / 2f - 60 - 24 };
        SaveModeRetakeButton = W.Round(card, nameof(SaveModeRetakeButton), "camera", xs[0], 40);
        W.Caption(card, "SaveModeRetakeLabel", "Retake", xs[0] + 60, 168, Palette.Ink);
        SaveModeDownloadToDiskButton = W.Round(card, nameof(SaveModeDownloadToDiskButton), "download", xs[1], 40);
        W.Caption(card, "SaveModeDownloadLabel", "Download", xs[1] + 60, 168, Palette.Ink);
        SaveModeFunFactoryButton = W.Round(card, nameof(SaveModeFunFactoryButton), "magazine", xs[2], 40);
        W.Caption(card, "SaveModeMagazineLabel", "Magazine", xs[2] + 60, 168, Palette.Ink);
        SaveModeSaveButton = W.Secondary(card, nameof(SaveModeSaveButton), "Save", 48, 292, 360);
        SaveModeEditButton = W.Primary(card, nameof(SaveModeEditButton), "Edit makeup", 432, 292, 504);
    }

    private void BuildGreenScreenSelect(UIElement root)
    {
        var canvas = W.Group(root, nameof(GreenScreenSelectCanvas));
        GreenScreenSelectCanvas = Panel(canvas);
        W.PageBackground(canvas, "GreenScreenBackground");
        W.Text(canvas, "GreenScreenTitle", "Backgrounds", TextStyle.Title, 48, 72, 984, 110);
        W.Text(canvas, "GreenScreenHint", "Pick a picture to show behind you. It replaces the green of a green screen.", TextStyle.Body, 96, 190, 888, 100, Alignment.Center, Palette.InkSoft);
        var scroll = canvas.Add(ShellUi.Place(new ScrollView("GreenScreenScrollView"), 0, 312, 1080, 1380));
        GreenScreenScrollViewContent = scroll.Content;
        var grid = scroll.Content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(312, 555);
        grid.Spacing = new Vector2(24, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = new Thickness(48, 24, 48, 48);
        grid.FitHeight = true;
        GreenScreenGlowetteBackgroundItems = scroll.Content;

        // The way to a picture of the user's own comes first.
        var custom = scroll.Content.Add(new Image(nameof(GreenScreenPhotoRollItem)));
        custom.SetGradient(Palette.Lilac, Palette.GlowPink);
        custom.CornerRadius = Theme.TileRadius;
        custom.Shadow = Theme.TileShadow;
        var ring = custom.Add(new Image("Ring") { RaycastTarget = false, Circle = true, Color = Palette.WithAlpha(Palette.White, 0.25f) });
        ring.AnchorMin = ring.AnchorMax = ring.Pivot = new Vector2(0.5f, 0.42f);
        ring.SizeDelta = new Vector2(150, 150);
        W.Icon(ring, "gallery", 96);
        var customLabel = W.Text(custom, "Label", "Your photos", TextStyle.Button, 16, 380, 280, 120, Alignment.Center, Palette.White);
        customLabel.RaycastTarget = false;
        GreenScreenPhotoRollItem = custom.AddComponent<GreenScreenBackgroundItem>();
        GreenScreenPhotoRollItem.Type = GreenScreenBackgroundItemTypes.CUSTOM;
        GreenScreenPhotoRollItem.ThisImage = custom;
        GreenScreenPhotoRollItem.Image = ring.Add(new RawImage("Thumb") { RaycastTarget = false });

        int index = 0;
        foreach (string file in ShippedBackgrounds())
        {
            var tile = scroll.Content.Add(new Image("GreenScreenItems[" + index + "]"));
            tile.Color = Palette.White;
            tile.CornerRadius = Theme.TileRadius;
            tile.Shadow = Theme.TileShadow;
            var thumb = tile.Add(W.Stretch(new RawImage("Thumb") { RaycastTarget = false }, 8));
            var item = tile.AddComponent<GreenScreenBackgroundItem>();
            item.Type = GreenScreenBackgroundItemTypes.IMAGE;
            item.FileName = file;
            item.ThisImage = tile;
            item.Image = thumb;
            GreenScreenItems.Add(item);
            index++;
        }
        GreenScreenSelectCancelButton = W.Secondary(canvas, nameof(GreenScreenSelectCancelButton), "Cancel", 270, 1920 - 48 - 120 - 16, 540);
    }

    /// <summary>The background pictures that ship with the app (file names below "Backgrounds"), by name.</summary>
    public static List<string> ShippedBackgrounds()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string folder in EngineResources.SearchFolders)
        {
            string dir = Path.Combine(folder, "Resources", GreenScreenBackgroundItem.Folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string f in Directory.EnumerateFiles(dir, "*.jpg")) names.Add(Path.GetFileName(f));
            if (names.Count > 0) break;
        }
        return names.ToList();
    }

    private void BuildWelcome(UIElement root)
    {
        var canvas = W.Group(root, nameof(WelcomeCanvas));
        WelcomeCanvas = Panel(canvas);
        var bg = W.PageBackground(canvas, "WelcomeBackground", 0.96f);
        bg.RaycastTarget = true;   // the camera behind does not take taps
        WelcomeCloseButton = W.Round(canvas, nameof(WelcomeCloseButton), "back", 48, 56);
        W.Text(canvas, "WelcomeTitle", "Choose your doll", TextStyle.Title, 180, 48, 720, 120);
        W.Text(canvas, "WelcomeHint", "Whose look do you want to try on?", TextStyle.Body, 96, 176, 888, 60, Alignment.Center, Palette.InkSoft);
        var buttons = new List<PictureModeGirlButton>();
        for (int i = 0; i < 6; i++)
        {
            var doll = (DollTypes)i;
            float cx = 48 + (i % 2) * (468 + 48), cy = 272 + (i / 2) * (520 + 24);
            var card = canvas.Add(ShellUi.Place(new Button("WelcomeGirlButtons[" + i + "]"), cx, cy, 468, 520));
            card.Color = Palette.White;
            card.CornerRadius = Theme.PanelRadius;
            card.Shadow = Theme.PanelShadow;
            var tint = card.Add(ShellUi.Place(new Image("Tint") { RaycastTarget = false }, 12, 12, 444, 416));
            tint.SetGradient(Palette.Shade(Palette.GlowPink, 0.55f), Palette.Shade(Palette.Lilac, 0.45f));
            tint.CornerRadius = Theme.PanelRadius - 10;
            var art = card.Add(ShellUi.Place(new RawImage("Illustration") { RaycastTarget = false }, 12, 12, 444, 416));
            art.ScaleMode = ImageScaleMode.Fill;
            art.UvRect = new Rect(0, 0.04f, 1, 0.54f);
            var select = art.AddComponent<WelcomScreenGirlSelect>();
            select.DollType = doll;
            _illustrations.Add(select);
            var name = W.Text(card, "Name", Utils.GetDollNameByType(doll), TextStyle.Heading, 12, 428, 444, 80, Alignment.Center, Palette.Berry);
            name.Face = FontFace.LobsterTwo;
            name.FontSize = 56;
            var b = card.AddComponent<PictureModeGirlButton>();
            b.DollType = doll;
            buttons.Add(b);
        }
        WelcomeGirlButtons = buttons.ToArray();
    }

    private void BuildCalibration(UIElement root)
    {
        var canvas = W.Group(root, nameof(CalibrationCanvas));
        CalibrationCanvas = Panel(canvas);
        CalibrationContinueButton = W.Primary(canvas, nameof(CalibrationContinueButton), "Continue", 270, 1700, 540);
        CalibrationToggle = canvas.Add(ShellUi.Place(new Toggle(nameof(CalibrationToggle)), 270, 1560, 540, 100));
        canvas.SetActive(false);   // no step of picture mode uses it
    }

    private void BuildNoPermission(UIElement root)
    {
        var canvas = W.Group(root, nameof(NoPermissionCanvas));
        NoPermissionCanvas = Panel(canvas);
        var bg = W.PageBackground(canvas, "NoPermissionBackground");
        bg.RaycastTarget = true;
        var card = W.Card(canvas, "NoPermissionCard", 48, 420, 984, 1020);
        var badge = card.Add(ShellUi.Place(new Image("CameraBadge") { RaycastTarget = false, Circle = true }, 492 - 110, 72, 220, 220));
        badge.SetGradient(Palette.GlowPink, Palette.Berry);
        badge.Shadow = Theme.ButtonShadow;
        W.Icon(badge, "camera", 132);
        W.Text(card, "NoPermissionTitle", PictureModeTexts.NoCameraTitle, TextStyle.Title, 48, 330, 888, 110);
        W.Text(card, "NoPermissionText", PictureModeTexts.NoCameraBody, TextStyle.Body, 72, 460, 840, 200, Alignment.Center, Palette.Ink);
        NoPermissionOpenSystemSettingsButton = W.Primary(card, nameof(NoPermissionOpenSystemSettingsButton), "Open a photo", 132, 700, 720);
        NoPermissionButton = W.Secondary(card, nameof(NoPermissionButton), "Back", 132, 844, 720);
        W.Text(canvas, "NoPermissionDropHint", "Tip: you can also drop a photo on this window.", TextStyle.Caption, 96, 1480, 888, 60);
    }
}
