using System.Numerics;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Texture2D = Glowette.Engine.Graphics.Texture2D;
using Glowette.Engine.Pages;

namespace Glowette.App;

/// <summary>
/// The hub: the camera, the project library, the store, the tutorials and the dolls, and the
/// coin balance. Every return to it closes the open documents, stops the camera and frees memory.
/// </summary>
public class HomeScreenController : ScreenController
{
    public UIElement TutorialButton = null!;
    public UIElement MeetTheDivasButton = null!;
    public UIElement CameraButton = null!;
    public UIElement StoreButton = null!;
    public UIElement ProjectLibraryButton = null!;
    public Label CoinLabel = null!;
    public CanvasGroupController CanvasGroup = null!;
    public UIElement StarCountButton = null!;
    /// <summary>The picture of the doll chosen last, on the camera card.</summary>
    public Image? DollAvatar;
    private bool _firstTimeShown = true;
    private readonly Dictionary<DollTypes, Texture2D?> _avatars = new();

    public override void Init()
    {
        Lifetime.Listen<CoinsUpdatedMessage>(OnCoinsUpdatedMessage);
        CoinLabel.Text = Coins.GetCoinsAmount().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnCoinsUpdatedMessage(CoinsUpdatedMessage message) =>
        CoinLabel.Text = message.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        Message.BroadCast(new StopCameraMessage());
        base.Show(transitionStyle, callback);
        ProjectManager.UnloadProject();
        MagazineManager.UnloadMagazine();
        CollageManager.UnloadCollage();
        ShowLastDoll();
        CanvasGroup.Show(0.05f, null);
    }

    protected override void ShowReady()
    {
        if (!_firstTimeShown) Message.BroadCast(new CleanMemoryMessage());
        _firstTimeShown = false;
    }

    protected override void Attach(Subscriptions subscriptions) => subscriptions
        .Click(CameraButton, OnCameraButtonClicked)
        .Click(ProjectLibraryButton, OnProjectLibraryButtonClicked)
        .Click(StoreButton, OnStoreButtonClicked)
        .Click(StarCountButton, OnStoreButtonClicked)
        .Click(MeetTheDivasButton, OnMeetTheDivasButtonClicked)
        .Click(TutorialButton, OnTutorialButtonClicked);

    /// <summary>Esc on the home screen: there is nothing to go back to.</summary>
    public override void OnBackKey() { }

    private void OnCameraButtonClicked()
    {
        Message.BroadCast(new ResetPictureModeState());
        Message.BroadCast(new ShowCameraScreenMessage());
    }

    private void OnProjectLibraryButtonClicked() => Message.BroadCast(new ShowProjectLibraryScreenMessage());
    private void OnStoreButtonClicked() => Message.BroadCast(new ShowStoreScreenMessage());
    private void OnMeetTheDivasButtonClicked() => Message.BroadCast(new ShowMeetTheSquadMessage());
    private void OnTutorialButtonClicked() => Message.BroadCast(new ShowTutorialMessage(WebSite.TutorialsUrl));

    private void ShowLastDoll()
    {
        if (DollAvatar == null) return;
        var doll = Globals.Instance.LastSelectedDoll;
        if (!_avatars.TryGetValue(doll, out var tex))
        {
            string path = "illustrations/" + doll.ToString().ToUpperInvariant() + "_avatar";
            tex = Resources.HasTexture(path) ? Resources.LoadTexture(path) : null;
            _avatars[doll] = tex;
        }
        DollAvatar.Texture = tex;
        DollAvatar.SetActive(tex != null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var t in _avatars.Values) t?.Dispose();
        _avatars.Clear();
    }

    /// <summary>Builds the home page under <paramref name="parent"/>.</summary>
    public static HomeScreenController Build(UIElement parent)
    {
        var root = ShellUi.Fill(new UIElement(nameof(HomeScreenController)));
        parent.Add(root);
        // The squad over a pink arc at the top; the controls sit below it.
        root.Add(ShellUi.Background("Background", "App/home"));

        // Coin balance, top right: tapping it opens the store.
        var coins = ShellUi.Place(new Button("StarCountButton")
        {
            Color = Palette.White,
            CornerRadius = 48,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.25f), new Vector2(0, 8), 20),
        }, 1080 - 48 - 264, 48, 264, 96);
        root.Add(coins);
        coins.Add(ShellUi.Place(ShellUi.Icon("CoinIcon", "App/coin", ShellIconKind.Coin, Palette.White, 72), 14, 12, 72, 72));
        var coinLabel = ShellUi.Place(ShellUi.Text("CoinLabel", "0", TextStyle.Button, Alignment.Left), 98, 0, 100, 96);
        coinLabel.AutoShrink = true;
        coinLabel.MinFontSize = 24;
        coinLabel.Wrap = false;
        coins.Add(coinLabel);
        var plus = ShellUi.Place(new Image("CoinPlus") { Circle = true, Color = Palette.GlowPink, GradientTo = Palette.Berry, RaycastTarget = false }, 200, 20, 56, 56);
        coins.Add(plus);
        plus.Add(ShellUi.Centre(ShellUi.Icon("Icon", "UI/plus", ShellIconKind.Plus, Palette.White, 40), 40, 40));

        // Title art, below the arc.
        var title = ShellUi.Place(ShellUi.Text("Title", "Glowette", TextStyle.Headline), 0, 676, 1080, 230);
        title.FontSize = 190;
        title.Color = Palette.GlowPink;
        title.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.30f), new Vector2(0, 9), 0);
        root.Add(title);
        var tagline = ShellUi.Place(ShellUi.Text("Tagline", "Makeup, looks & photo magic", TextStyle.Script), 0, 892, 1080, 76);
        tagline.FontSize = 58;
        root.Add(tagline);

        // The camera: the big card, with the doll chosen last.
        var camera = ShellUi.Place(new Button("CameraButton")
        {
            Color = Palette.GlowPink,
            GradientTo = Palette.Berry,
            CornerRadius = 56,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.35f), new Vector2(0, 16), 36),
        }, 48, 1000, 984, 340);
        root.Add(camera);
        camera.Add(ShellUi.Place(new Image("CameraGlow") { Circle = true, Color = Palette.WithAlpha(Palette.White, 0.16f), RaycastTarget = false }, 676, 30, 280, 280));
        camera.Add(ShellUi.Place(new Image("DollAvatarRim") { Circle = true, Color = Palette.White, RaycastTarget = false, Shadow = Theme.KnobShadow }, 692, 46, 248, 248));
        // The avatar pictures are round already (transparent corners).
        var avatar = ShellUi.Place(new Image("DollAvatar") { ScaleMode = ImageScaleMode.PreserveAspect, RaycastTarget = false }, 700, 54, 232, 232);
        camera.Add(avatar);
        camera.Add(ShellUi.Place(new ShellIcon("CameraSparkle", ShellIconKind.Sparkle, Palette.WithAlpha(Palette.White, 0.9f), 48), 920, 32, 48, 48));
        var badge = ShellUi.Place(new Image("CameraIconBadge") { Circle = true, Color = Palette.White, RaycastTarget = false, Shadow = Theme.KnobShadow }, 56, 48, 120, 120);
        camera.Add(badge);
        badge.Add(ShellUi.Centre(ShellUi.Icon("Icon", "UI/camera", ShellIconKind.Camera, Palette.GlowPink, 72), 72, 72));
        var cameraTitle = ShellUi.Place(ShellUi.Text("Label", "Take a Picture", TextStyle.Title, Alignment.Left), 56, 180, 600, 90);
        cameraTitle.Color = Palette.White;
        cameraTitle.AutoShrink = true;
        cameraTitle.Wrap = false;
        camera.Add(cameraTitle);
        camera.Label = cameraTitle;
        var cameraCaption = ShellUi.Place(ShellUi.Text("Caption", "Snap a selfie and try on a doll's look", TextStyle.Body, Alignment.Left), 56, 266, 600, 48);
        cameraCaption.Color = Palette.WithAlpha(Palette.White, 0.92f);
        cameraCaption.AutoShrink = true;
        cameraCaption.Wrap = false;
        camera.Add(cameraCaption);

        // The other four places, two by two.
        var library = Tile(root, "ProjectLibraryButton", "My Projects", "Your saved looks", "UI/library", ShellIconKind.Library, Palette.Lilac, Palette.Shade(Palette.Lilac, -0.22f), 48, 1388);
        var store = Tile(root, "StoreButton", "Store", "Unlock new items", "UI/store", ShellIconKind.Store, Palette.Peach, Palette.GlowPink, 552, 1388);
        var tutorial = Tile(root, "TutorialButton", "Tutorials", "Tips for great photos", "UI/tutorials", ShellIconKind.Tutorial, Palette.Mint, Palette.Shade(Palette.Mint, -0.22f), 48, 1628);
        var dolls = Tile(root, "MeetTheDivasButton", "Meet the Dolls", "Say hi to the squad", "UI/heart", ShellIconKind.Dolls, Palette.Gold, Palette.Peach, 552, 1628);

        var page = new HomeScreenController
        {
            CameraButton = camera,
            ProjectLibraryButton = library,
            StoreButton = store,
            TutorialButton = tutorial,
            MeetTheDivasButton = dolls,
            StarCountButton = coins,
            CoinLabel = coinLabel,
            DollAvatar = avatar,
        };
        page.CanvasGroup = root.AddComponent<CanvasGroupController>();
        root.AddComponent(page);
        return page;
    }

    private static Button Tile(UIElement root, string name, string title, string caption, string iconPath, ShellIconKind icon,
        Raylib_cs.Color from, Raylib_cs.Color to, float x, float y)
    {
        var tile = ShellUi.Place(new Button(name)
        {
            Color = Palette.White,
            CornerRadius = Theme.PanelRadius,
            Shadow = Theme.PanelShadow,
        }, x, y, 480, 216);
        root.Add(tile);
        var disc = ShellUi.Place(new Image("IconDisc")
        {
            Circle = true, Color = from, GradientTo = to, RaycastTarget = false,
            Shadow = new ShadowStyle(Palette.WithAlpha(to, 0.35f), new Vector2(0, 8), 18),
        }, 36, 48, 120, 120);
        tile.Add(disc);
        disc.Add(ShellUi.Centre(ShellUi.Icon("Icon", iconPath, icon, Palette.White, 72), 72, 72));
        var label = ShellUi.Place(ShellUi.Text("Label", title, TextStyle.Button, Alignment.Left), 184, 52, 272, 60);
        label.AutoShrink = true;
        label.MinFontSize = 30;
        label.Wrap = false;
        tile.Add(label);
        tile.Label = label;
        var sub = ShellUi.Place(ShellUi.Text("Caption", caption, TextStyle.Caption, Alignment.TopLeft), 184, 116, 272, 72);
        sub.LineSpacing = 1.15f;
        tile.Add(sub);
        return tile;
    }
}
