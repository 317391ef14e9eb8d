/*
 * Builds the pop-up's element tree and hands back references to the parts that change later. Build
 * leaves the texts empty and the badge without a picture; AchievementController.Create copies
 * references into its own fields, and its Present method fills them in for the achievement being
 * shown. Input is not wired here: the OK button gets its handler from the controller.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.Store;

/// <summary>The achievement pop-up's layout: a dimmed screen, a card with the medal, the achievement, its reward and OK.</summary>
public sealed class AchievementPopupView
{
    public UIElement Root = null!;
    public UIElement Card = null!;
    public Label Label = null!;
    public Label Description = null!;
    public Label CoinAmount = null!;
    public Image Image = null!;
    public Image Medal = null!;
    public Button OKButton = null!;

    public static AchievementPopupView Build(UIElement parent)
    {
        var v = new AchievementPopupView();
        v.Root = Ui.Overlay(parent, "AchievementPopup");
        Ui.Scrim(v.Root);
        // The card is 888 wide, so its centre is x = 444: the 300 wide badge starts at 444 - 150 =
        // 294 and the 440 wide button at 444 - 220 = 224.
        var card = Ui.Panel(v.Root, "AchievementCard").Centered(888, 980, 0, 20);
        v.Card = card;

        var ribbon = card.Add(new Image("Ribbon")).Place(0, 0, 888, 120);
        ribbon.SetGradient(Palette.GlowPink, Palette.Berry);
        ribbon.GradientDirection = GradientDirection.Horizontal;
        ribbon.CornerRadius = Theme.PanelRadius;
        ribbon.RaycastTarget = false;
        var heading = StoreUi.Text(ribbon, "Heading", "Well done!", TextStyle.Title, Alignment.Center, Color.White).Place(0, 8, 888, 104);
        heading.Wrap = false;

        // The achievement's own badge (the medal when it has none).
        v.Medal = StoreUi.Picture(card, "Medal", StoreArt.Load(StoreArt.Medal)).Place(444 - 150, 150, 300, 300);
        v.Medal.ScaleMode = ImageScaleMode.PreserveAspect;
        // Takes the same rectangle as the medal; the controller's ShowIcon hides the medal when an
        // icon was loaded and shows it when the load gave null.
        v.Image = StoreUi.Picture(card, "Image").Place(444 - 150, 150, 300, 300);
        v.Image.ScaleMode = ImageScaleMode.PreserveAspect;

        // Ends at 500 + 130 = 630, exactly where the description starts, so a taller box needs the
        // rows below moved too.
        v.Label = StoreUi.Text(card, "Label", "", TextStyle.Heading, Alignment.Center, Palette.Ink).Place(64, 500, 760, 130);
        v.Label.FontSize = 48;
        v.Description = StoreUi.Text(card, "Description", "", TextStyle.Body, Alignment.Center, Palette.InkSoft).Place(64, 630, 760, 60);

        var reward = card.Add(new Image("Reward")).Place(444 - 150, 712, 300, 104);
        reward.Circle = true;
        reward.Color = Palette.WithAlpha(Palette.Gold, 0.25f);
        reward.RaycastTarget = false;
        StoreUi.Picture(reward, "Coin", StoreArt.Load(StoreArt.CoinLarge)).Place(20, 12, 80, 80).ScaleMode = ImageScaleMode.PreserveAspect;
        v.CoinAmount = StoreUi.Text(reward, "CoinAmount", "", TextStyle.Title, Alignment.Left, Palette.Berry).Place(112, 0, 176, 104);
        v.CoinAmount.Wrap = false;

        v.OKButton = Ui.PrimaryButton(card, "AchievementOKButton", "OK").Place(444 - 220, 836, 440, Theme.ButtonHeight);
        return v;
    }
}
