/*
 * Builds the store page's elements and holds references to them for the controller. Build creates
 * everything once, with both tabs' content in the same area below the tab row, and ends in the
 * doll-level layout. LayoutDollLevel and LayoutItemLevel then move the same panel, picture and
 * arrows between two arrangements, without creating or hiding anything. Positions are plain
 * numbers on a page 1080 units wide, so a change to one size usually means recalculating its
 * neighbours.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.Store;

/// <summary>
/// The store page's layout: the title bar with the coin balance, the two tabs, the doll caption,
/// the large picture with its arrows, the category tiles, the item list and the achievement list.
/// It places things; the controller decides what is shown.
/// </summary>
public sealed class StoreScreenView
{
    /// <summary>
    /// The page's top element. The controller and the list controllers are added to it as
    /// components, and the tiles are searched for beneath it.
    /// </summary>
    public UIElement Root = null!;
    public Button BackButton = null!;
    public Button NextAvatarButton = null!;
    public Button PreviousAvatarButton = null!;
    public Image AvatarImage = null!;
    public Image AvatarFrame = null!;
    public Button UnlockablesButton = null!;
    public Button AchievementButton = null!;
    /// <summary>
    /// The tabs are hidden through their containers, which leaves the active state of the buttons
    /// themselves alone.
    /// </summary>
    public UIElement UnlockablesButtonContainer = null!;
    public UIElement AchievementButtonContainer = null!;
    public UIElement UnlockablesPanel = null!;
    public ScrollView AchievementScrollView = null!;
    public ScrollView UnlockablesScrollView = null!;
    public UIElement CatagoryGrid = null!;
    public Label DollLabel = null!;
    public UIElement CoinBalance = null!;
    public UIElement UnlockablesViewPort = null!;

    /// <summary>
    /// Children are added in order under a root that fills the parent. Containers and captions have
    /// RaycastTarget off so that they do not take taps meant for the controls.
    /// </summary>
    public static StoreScreenView Build(UIElement parent, string name)
    {
        var v = new StoreScreenView();
        var root = parent.Add(new UIElement(name)).Stretch();
        v.Root = root;
        Ui.Background(root);

        v.BackButton = StoreUi.RoundButton(root, "BackButton", "back", Theme.ScreenMargin, 48);
        var title = Ui.Title(root, "StoreTitle", "Store").Place(200, 48, 560, 120);
        title.RaycastTarget = false;
        // Aligned to the right: 264 is the width set aside for the balance, which leaves the
        // screen margin beside it.
        v.CoinBalance = StoreUi.CoinBalance(root, "CoinBalance", 1080 - Theme.ScreenMargin - 264, 60);

        // The tabs.
        v.UnlockablesButtonContainer = root.Add(new UIElement("UnlockablesButtonContainer") { RaycastTarget = false }).Place(Theme.ScreenMargin, 200, 480, 112);
        // Ends at 552 + 480 = 1032, which leaves 48 to the page's right edge.
        v.AchievementButtonContainer = root.Add(new UIElement("AchievementButtonContainer") { RaycastTarget = false }).Place(552, 200, 480, 112);
        v.UnlockablesButton = Tab(v.UnlockablesButtonContainer, "UnlockablesButton", "Unlockables", "UI/store");
        v.AchievementButton = Tab(v.AchievementButtonContainer, "AchievementButton", "Earn Coins", "UI/coins");

        // The unlockables tab.
        v.UnlockablesPanel = root.Add(new UIElement("UnlockablesPanel") { RaycastTarget = false }).Stretch(0, 320, 0, 0);
        v.DollLabel = Ui.Title(v.UnlockablesPanel, "DollLabel", "").Place(Theme.ScreenMargin, 16, 984, 96);
        v.DollLabel.RaycastTarget = false;
        // The frame gets no place here, and the arrows below only a provisional 0, 0; the layout
        // methods position them for each level.
        v.AvatarFrame = v.UnlockablesPanel.Add(new Image("AvatarFrame"));
        v.AvatarFrame.Color = Palette.WithAlpha(Color.White, 0.55f);
        v.AvatarFrame.CornerRadius = Theme.PanelRadius;
        v.AvatarFrame.RaycastTarget = false;
        v.AvatarImage = StoreUi.Picture(v.AvatarFrame, "AvatarImage");
        v.AvatarImage.ScaleMode = ImageScaleMode.PreserveAspect;
        v.PreviousAvatarButton = StoreUi.RoundButton(v.UnlockablesPanel, "PreviousAvatarButton", "arrow_left", 0, 0);
        v.NextAvatarButton = StoreUi.RoundButton(v.UnlockablesPanel, "NextAvatarButton", "arrow_right", 0, 0);

        var grid = v.UnlockablesPanel.Add(new UIElement("CatagoryGrid") { RaycastTarget = false }).Place(Theme.ScreenMargin, 760, 984, 600);
        var g = grid.AddComponent<GridLayoutGroup>();
        // Four columns fill the grid's width exactly: 4 * 222 + 3 * 32 = 984. Two rows take 2 *
        // 270 + 36 = 576 of the 600 in height.
        g.CellSize = new Vector2(222, 270);
        g.Spacing = new Vector2(32, 36);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 4;
        g.ChildAlignment = Alignment.Top;
        v.CatagoryGrid = grid;

        // Starts 20 below the item level's picture, which ends at 120 + 300 = 420 in the same
        // panel.
        var listHolder = v.UnlockablesPanel.Add(new UIElement("UnlockablesViewPort") { RaycastTarget = false }).Place(0, 440, 1080, 1280);
        v.UnlockablesViewPort = listHolder;
        // The cell must match the size UnlockableStoreItemController.Build gives its tile, 304 by
        // 400. Three columns take 3 * 304 + 2 * 36 = 984.
        v.UnlockablesScrollView = Ui.GridList(listHolder, "UnlockablesScrollView", new Vector2(304, 400), new Vector2(36, 36), 3,
            new Thickness(Theme.ScreenMargin, 16, Theme.ScreenMargin, 48));
        v.UnlockablesScrollView.Color = Color.Blank;

        // The coin-earning tab.
        var achievements = root.Add(new UIElement("AchievementListHolder") { RaycastTarget = false }).Stretch(0, 336, 0, 0);
        // Outside UnlockablesPanel, so the controller can switch the two tabs' content
        // independently.
        v.AchievementScrollView = Ui.VerticalList(achievements, "AchievementScrollView", 24, new Thickness(Theme.ScreenMargin, 16, Theme.ScreenMargin, 64));
        v.AchievementScrollView.Color = Color.Blank;

        // Gives the frame and arrows their first real positions, so the view is usable as soon as
        // it is returned.
        v.LayoutDollLevel();
        return v;
    }

    /// <summary>
    /// Makes a tab that fills its container. The colours given here are provisional, because
    /// StoreTabButton tints the background, caption and icon by its state.
    /// </summary>
    private static Button Tab(UIElement parent, string name, string text, string icon)
    {
        var b = parent.Add(new Button(name)).Stretch();
        b.Circle = true;
        b.Shadow = Theme.TileShadow;
        var i = Ui.Icon(b, "Icon", StoreArt.Load(icon), Color.White, 56);
        // Centred in the height of 112: (112 - 56) / 2 = 28. The caption starts 8 after the icon's
        // right edge at 96.
        i.Place(40, 28, 56, 56);
        var l = StoreUi.Text(b, "Label", text, TextStyle.Button).Place(104, 0, 340, 112);
        l.Wrap = false;
        b.Label = l;
        // The controller's Init fetches this component from the button, so it has to sit on the
        // button itself.
        var tab = b.AddComponent(new StoreTabButton { Graphics = { b }, Foreground = { l, i } });
        return b;
    }

    /// <summary>The doll level: the portrait large, the arrows beside it, the category tiles below.</summary>
    public void LayoutDollLevel()
    {
        UnlockablesPanel.Stretch(0, 320, 0, 0);
        // Centred on the page: 309 + 462 / 2 = 540. It ends at 720, 40 above the category grid.
        AvatarFrame.Place(309, 120, 462, 600);
        AvatarImage.Stretch(24, 24, 24, 24);
        PreviousAvatarButton.Place(Theme.ScreenMargin + 40, 120 + 240, Theme.IconButtonSize, Theme.IconButtonSize);
        // Mirrors the previous arrow: the button's own width is subtracted too, because Place
        // takes the left edge.
        NextAvatarButton.Place(1080 - Theme.ScreenMargin - 40 - Theme.IconButtonSize, 120 + 240, Theme.IconButtonSize, Theme.IconButtonSize);
    }

    /// <summary>The item level: the category badge smaller, the arrows beside it, the item list below.</summary>
    public void LayoutItemLevel()
    {
        // The tabs are hidden at this level: the panel moves up into their place.
        UnlockablesPanel.Stretch(0, 200, 0, 0);
        // Also centred, 390 + 300 / 2 = 540. Each value set in LayoutDollLevel is set here too, so
        // either method can follow the other.
        AvatarFrame.Place(390, 120, 300, 300);
        AvatarImage.Stretch(20, 20, 20, 20);
        PreviousAvatarButton.Place(Theme.ScreenMargin + 120, 120 + 90, Theme.IconButtonSize, Theme.IconButtonSize);
        NextAvatarButton.Place(1080 - Theme.ScreenMargin - 120 - Theme.IconButtonSize, 120 + 90, Theme.IconButtonSize, Theme.IconButtonSize);
    }
}
