/*
 * Builds the element tree of the purchase dialog and hands back the parts that change later.
 * UnlockablesController.Create calls Build, adds its components to Root and copies several of the
 * fields. Texts and pictures that depend on the item start empty, and no click handlers are
 * attached here; the controller does both when a dialog opens. Positions inside the card are
 * worked out from its width of 888.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.Store;

/// <summary>The purchase dialog's layout: a dimmed screen, a card with the item, the question and the two answers.</summary>
public sealed class UnlockablesDialogView
{
    public UIElement Root = null!;
    public UIElement Card = null!;
    public Button ConfirmConfirmButton = null!;
    public Button ConfirmCancelButton = null!;
    public Label ConfirmDialogLabel = null!;
    public Label ConfirmButtonText = null!;
    public Image CatagoryImage = null!;
    public Image ItemImage = null!;
    public Label BalanceLabel = null!;
    public Image Scrim = null!;

    public static UnlockablesDialogView Build(UIElement parent)
    {
        var v = new UnlockablesDialogView();
        v.Root = Ui.Overlay(parent, "UnlockablesDialog");
        v.Scrim = Ui.Scrim(v.Root);
        var card = Ui.Panel(v.Root, "UnlockCard").Centered(888, 860, 0, 40);
        v.Card = card;

        // 444 is half the card's width, so x = 444 - 96 = 348 centres the 192 wide badge; y = -96
        // puts its upper half above the card's edge.
        var badge = card.Add(new Image("CatagoryBadge")).Place(444 - 96, -96, 192, 192);
        badge.Circle = true;
        badge.Color = Color.White;
        badge.Shadow = Theme.ButtonShadow;
        badge.RaycastTarget = false;
        v.CatagoryImage = StoreUi.Picture(badge, "CatagoryImage").Place(16, 16, 160, 160);
        v.CatagoryImage.ScaleMode = ImageScaleMode.PreserveAspect;

        // Centred the same way: 444 - 150 = 294. The picture inside has a margin of 22 on each
        // side, 22 + 256 + 22 = 300.
        var well = card.Add(new Image("ItemWell")).Place(444 - 150, 120, 300, 300);
        well.Color = Palette.BlushWhite;
        well.CornerRadius = Theme.TileRadius;
        well.RaycastTarget = false;
        v.ItemImage = StoreUi.Picture(well, "ItemImage").Place(22, 22, 256, 256);
        v.ItemImage.ScaleMode = ImageScaleMode.PreserveAspect;

        v.ConfirmDialogLabel = StoreUi.Text(card, "ConfirmDialogLabel", "", TextStyle.Body, Alignment.Center, Palette.Ink).Place(72, 440, 744, 150);
        v.ConfirmDialogLabel.FontSize = 42;
        v.ConfirmDialogLabel.LineSpacing = 1.25f;

        // The row is centred, 244 + 400 + 244 = 888. The label starts at 68, 12 past the 56 wide
        // coin, and fills the rest.
        var balance = card.Add(new UIElement("Balance") { RaycastTarget = false }).Place(244, 596, 400, 64);
        StoreUi.Picture(balance, "Coin", StoreArt.Load(StoreArt.Coin)).Place(0, 4, 56, 56).ScaleMode = ImageScaleMode.PreserveAspect;
        v.BalanceLabel = StoreUi.Text(balance, "BalanceLabel", "", TextStyle.Body, Alignment.Left, Palette.InkSoft).Place(68, 0, 332, 64);

        // The two buttons span the card: 72 margin, 300, a gap of 24, 420, 72 margin. Changing one
        // width means moving the other.
        v.ConfirmCancelButton = Ui.SecondaryButton(card, "ConfirmCancelButton", "Cancel").Place(72, 690, 300, Theme.ButtonHeight);
        v.ConfirmConfirmButton = Ui.PrimaryButton(card, "ConfirmConfirmButton", "").Place(396, 690, 420, Theme.ButtonHeight);
        // Relies on PrimaryButton creating a label even though the text passed is empty; the
        // controller writes the price into it.
        v.ConfirmButtonText = v.ConfirmConfirmButton.Label!;
        return v;
    }
}
