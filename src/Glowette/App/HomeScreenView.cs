/*
 * Builds the home page's element tree at fixed coordinates and returns the elements its owner
 * needs to reach later. Build creates everything in one call, storing references in a new view as
 * it goes, and uses Tile for the four cards of the lower grid. Child positions are relative to
 * their parent, and elements added later lie above earlier siblings. No tap handlers, coin balance
 * or doll picture are set here, so whoever calls Build has to supply them.
 */
using System.Numerics;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.App;

/// <summary>The home page's layout: the squad art, the coin balance, the camera card and four tiles.</summary>
public sealed class HomeScreenView
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: these fields hold null until Build assigns
    /// them, so get a view from Build, not from the constructor.
    /// </summary>
    public UIElement Root = null!;
    public Button TutorialButton = null!;
    public Button MeetTheDivasButton = null!;
    public Button CameraButton = null!;
    public Button StoreButton = null!;
    public Button ProjectLibraryButton = null!;
    public Label CoinLabel = null!;
    public Button StarCountButton = null!;
    /// <summary>The picture of the doll chosen last, on the camera card.</summary>
    public Image DollAvatar = null!;

    public static HomeScreenView Build(UIElement parent)
    {
        var v = new HomeScreenView();
        // The element takes its name from the controller class through nameof, so renaming that
        // class renames the element too.
        var root = v.Root = Ui.Element(parent, nameof(HomeScreenController));
        // The squad over a pink arc at the top; the controls sit below it.
        GradientBackground.OrPicture(root, "Background", "App/home");

        // Coin balance, top right: tapping it opens the store.
        var coins = v.StarCountButton = root.Add(new Button("StarCountButton")
        {
            Color = Palette.White,
            CornerRadius = 48,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.25f), new Vector2(0, 8), 20),
        }).Place(1080 - 48 - 264, 48, 264, 96);
        ShellIcon.OrPicture(coins, "CoinIcon", "App/coin", ShellIconKind.Coin, Palette.White, 72).Place(14, 12, 72, 72);
        // The text box runs from x 98 to 198, just short of the plus disc at 200. Wrapping is off
        // to keep a long balance on one line, and its size may go down to 24. The "0" stands until
        // a balance is written.
        var coinLabel = v.CoinLabel = Ui.Label(coins, "CoinLabel", "0", TextStyle.Button, Alignment.Left).Place(98, 0, 100, 96);
        coinLabel.MinFontSize = 24;
        coinLabel.Wrap = false;
        var plus = coins.Add(new Image("CoinPlus") { Circle = true, Color = Palette.GlowPink, GradientTo = Palette.Berry, RaycastTarget = false })
            .Place(200, 20, 56, 56);
        ShellIcon.OrPicture(plus, "Icon", "UI/plus", ShellIconKind.Plus, Palette.White, 40);

        // Title art, below the arc.
        var title = Ui.Label(root, "Title", "Glowette", TextStyle.Headline).Place(0, 676, 1080, 230);
        title.FontSize = 190;
        title.Color = Palette.GlowPink;
        title.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.30f), new Vector2(0, 9), 0);
        Ui.Label(root, "Tagline", "Makeup, looks & photo magic", TextStyle.Script).Place(0, 892, 1080, 76).FontSize = 58;

        // The camera: the big card, with the doll chosen last.
        var camera = v.CameraButton = root.Add(new Button("CameraButton")
        {
            Color = Palette.GlowPink,
            GradientTo = Palette.Berry,
            CornerRadius = 56,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.35f), new Vector2(0, 16), 36),
        }).Place(48, 1000, 984, 340);
        // Glow, rim and avatar share the centre (816, 170), for example 676 + 280 / 2 = 816, which
        // is mid-height on the 340-high card. Their sizes of 280, 248 and 232 leave a 16-wide glow
        // around an 8-wide white rim. Resize one and its position must shift by half the change;
        // the adding order keeps the avatar on top.
        camera.Add(new Image("CameraGlow") { Circle = true, Color = Palette.WithAlpha(Palette.White, 0.16f), RaycastTarget = false }).Place(676, 30, 280, 280);
        camera.Add(new Image("DollAvatarRim") { Circle = true, Color = Palette.White, RaycastTarget = false, Shadow = Theme.KnobShadow }).Place(692, 46, 248, 248);
        // The avatar pictures are round already (transparent corners).
        v.DollAvatar = camera.Add(new Image("DollAvatar") { ScaleMode = ImageScaleMode.PreserveAspect, RaycastTarget = false }).Place(700, 54, 232, 232);
        camera.Add(new ShellIcon("CameraSparkle", ShellIconKind.Sparkle, Palette.WithAlpha(Palette.White, 0.9f), 48)).Place(920, 32, 48, 48);
        var badge = camera.Add(new Image("CameraIconBadge") { Circle = true, Color = Palette.White, RaycastTarget = false, Shadow = Theme.KnobShadow })
            .Place(56, 48, 120, 120);
        ShellIcon.OrPicture(badge, "Icon", "UI/camera", ShellIconKind.Camera, Palette.GlowPink, 72);
        // Title and caption are 600 wide from x 56, so they end at 656, before the glow begins at
        // 676.
        var cameraTitle = Ui.Label(camera, "Label", "Take a Picture", TextStyle.Title, Alignment.Left, Palette.White).Place(56, 180, 600, 90);
        cameraTitle.Wrap = false;
        camera.Label = cameraTitle;
        Ui.Label(camera, "Caption", "Snap a selfie and try on a doll's look", TextStyle.Body, Alignment.Left, Palette.WithAlpha(Palette.White, 0.92f))
            .Place(56, 266, 600, 48).Wrap = false;

        // The other four places, two by two.
        v.ProjectLibraryButton = Tile(root, "ProjectLibraryButton", "My Projects", "Your saved looks", "UI/library", ShellIconKind.Library, Palette.Lilac, Palette.Shade(Palette.Lilac, -0.22f), 48, 1388);
        v.StoreButton = Tile(root, "StoreButton", "Store", "Unlock new items", "UI/store", ShellIconKind.Store, Palette.Peach, Palette.GlowPink, 552, 1388);
        v.TutorialButton = Tile(root, "TutorialButton", "Tutorials", "Tips for great photos", "UI/tutorials", ShellIconKind.Tutorial, Palette.Mint, Palette.Shade(Palette.Mint, -0.22f), 48, 1628);
        v.MeetTheDivasButton = Tile(root, "MeetTheDivasButton", "Meet the Dolls", "Say hi to the squad", "UI/heart", ShellIconKind.Dolls, Palette.Gold, Palette.Peach, 552, 1628);
        return v;
    }

    /// <summary>
    /// The second colour ends the disc's gradient and also tints its shadow.
    /// </summary>
    private static Button Tile(UIElement root, string name, string title, string caption, string iconPath, ShellIconKind icon,
        Color from, Color to, float x, float y)
    {
        var tile = root.Add(new Button(name)
        {
            Color = Palette.White,
            CornerRadius = Theme.PanelRadius,
            Shadow = Theme.PanelShadow,
        }).Place(x, y, 480, 216);
        var disc = tile.Add(new Image("IconDisc")
        {
            Circle = true, Color = from, GradientTo = to, RaycastTarget = false,
            Shadow = new ShadowStyle(Palette.WithAlpha(to, 0.35f), new Vector2(0, 8), 18),
        }).Place(36, 48, 120, 120);
        ShellIcon.OrPicture(disc, "Icon", iconPath, icon, Palette.White, 72);
        // The text column starts 28 after the disc's right edge at 156 and ends at 456, leaving 24
        // to the tile's edge. A longer title must fit 272 on one line at size 30 or above.
        var label = Ui.Label(tile, "Label", title, TextStyle.Button, Alignment.Left).Place(184, 52, 272, 60);
        label.MinFontSize = 30;
        label.Wrap = false;
        tile.Label = label;
        Ui.Label(tile, "Caption", caption, TextStyle.Caption, Alignment.TopLeft).Place(184, 116, 272, 72).LineSpacing = 1.15f;
        return tile;
    }
}
