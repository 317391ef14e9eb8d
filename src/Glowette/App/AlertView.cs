/*
 * Builds the alert's controls once and hands them back as fields, which AlertController.Build
 * copies into the controller; its OnAlertMessage then sets the texts and activates either the
 * button pair or the single button.
 */
using Glowette.Engine.UI;

namespace Glowette.App;

/// <summary>The alert's layout: a dimmed screen, a card with a badge, the text and one or two buttons.</summary>
public sealed class AlertView
{
    public UIElement Root = null!;
    public Image Card = null!;
    public Label DialogLabel = null!;
    public Button ConfirmButton = null!;
    public Button CancelButton = null!;
    public Button SingleCenteredButton = null!;

    public static AlertView Build(UIElement parent)
    {
        var v = new AlertView();
        var root = v.Root = Ui.Overlay(parent, "AlertPanel");
        Ui.Scrim(root);
        var card = v.Card = Ui.Panel(root, "AlertCard").Centered(888, 600, 0, 40);
        // Half the 888 card width less half the badge's 144 centres it; a top of -72 leaves its
        // upper half above the card, its lower half ending 32 before the text.
        var badge = card.Add(new Image("AlertBadge")
        {
            Circle = true,
            Color = Palette.GlowPink,
            GradientTo = Palette.Berry,
            Shadow = Theme.ButtonShadow,
            RaycastTarget = false,
        }).Place(444 - 72, -72, 144, 144);
        badge.Add(new ShellIcon("Icon", ShellIconKind.Sparkle, Palette.White, 80)).Centered(80, 80);

        var text = v.DialogLabel = Ui.Label(card, "DialogLabel", "", TextStyle.Body).Place(72, 104, 744, 272);
        text.FontSize = 42;
        text.MinFontSize = 26;
        text.LineSpacing = 1.3f;

        // The pair fills the text's 744 width: 360 + 24 gap + 360.
        v.CancelButton = Ui.SecondaryButton(card, "CancelButton", "Cancel", "CancelLabel").Place(72, 416, 360, Theme.ButtonHeight);
        v.ConfirmButton = Ui.PrimaryButton(card, "ConfirmButton", "Ok", "ConfirmLabel").Place(456, 416, 360, Theme.ButtonHeight);
        // Overlaps the pair in the same row, so both must not be active together; (888 - 440) / 2
        // = 224 centres it.
        v.SingleCenteredButton = Ui.PrimaryButton(card, "SingleCenteredButton", "Ok", "SingleCenteredButtonLabel").Place(224, 416, 440, Theme.ButtonHeight);
        return v;
    }
}
