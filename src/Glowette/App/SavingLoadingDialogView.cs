/*
 * Builds the card shown while something is being saved, with its three states stacked in one
 * square: a turning ring, a success mark and an error mark. Build creates the whole tree once and
 * returns the view, with the ring active and both marks inactive. The caller then switches states
 * through the public fields, which are null until Build has filled them.
 */
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using Resources = Glowette.Engine.Storage.Resources;

namespace Glowette.App;

/// <summary>The saving dialog's layout: a dimmed screen, a small card with a turning ring (or the result's mark) and a word.</summary>
public sealed class SavingLoadingDialogView
{
    public const float LabelSize = 52;
    public const float CardWidth = 560;
    /// <summary>
    /// The pictures end at 56 + 150 = 206, so the word starts 42 units below them and ends at 344
    /// in the 400-high card.
    /// </summary>
    public const float LabelTop = 248;
    public const float LabelHeight = 96;

    public UIElement Root = null!;
    public Label Label = null!;
    public UIElement Icon = null!;
    public UIElement ErrorIcon = null!;
    public UIElement Spinner = null!;

    public static SavingLoadingDialogView Build(UIElement parent)
    {
        var v = new SavingLoadingDialogView();
        var root = v.Root = Ui.Overlay(parent, "SavingLoadingDialog");
        // Lighter than Palette.Scrim, 0.30 against 0.45, so the page stays more visible than the
        // standard dialog backdrop allows.
        Ui.Scrim(root).Color = Palette.WithAlpha(Palette.Ink, 0.30f);
        var card = Ui.Panel(root, "DialogCard").Centered(CardWidth, 400);

        const float iconSize = 150;
        // Centres the square: (560 - 150) / 2 = 205 units remain on each side.
        float iconX = (CardWidth - iconSize) / 2, iconY = 56;
        v.Spinner = (TryLoad("App/dialog_saving") is { } turning
            ? card.Add<UIElement>(new SpinningImage("Spinner") { Texture = turning, ScaleMode = ImageScaleMode.PreserveAspect, RaycastTarget = false })
            : card.Add<UIElement>(new Spinner("Spinner") { Color = Palette.GlowPink })).Place(iconX, iconY, iconSize, iconSize);
        v.Icon = Picture(card, "Icon", "App/dialog_success", Palette.Mint, ShellIconKind.Check).Place(iconX, iconY, iconSize, iconSize);
        v.ErrorIcon = Picture(card, "ErrorIcon", "App/dialog_error", Palette.Coral, ShellIconKind.Error).Place(iconX, iconY, iconSize, iconSize);
        // The three elements share one rectangle, so whoever activates a mark must also deactivate
        // the spinner, or they overlap.
        v.Icon.SetActive(false);
        v.ErrorIcon.SetActive(false);

        v.Label = Ui.Label(card, "Label", "Saving", TextStyle.Button, Alignment.Left).Place(0, LabelTop, CardWidth, LabelHeight);
        v.Label.FontSize = LabelSize;
        v.Label.Wrap = false;
        return v;
    }

    /// <summary>
    /// Checks before loading so that a missing picture comes back as null, which the callers take
    /// as the cue to draw a substitute.
    /// </summary>
    private static Engine.Graphics.Texture2D? TryLoad(string path) => Resources.HasTexture(path) ? Resources.LoadTexture(path) : null;

    /// <summary>A picture, or a coloured disc with a vector mark when the picture is missing.</summary>
    private static UIElement Picture(UIElement parent, string name, string path, Color disc, ShellIconKind mark)
    {
        if (TryLoad(path) is { } tex)
            return parent.Add(new Image(name) { Texture = tex, ScaleMode = ImageScaleMode.PreserveAspect, RaycastTarget = false });
        // The disc fills the 150-unit square and its 90-unit mark is a child, so hiding the
        // returned element hides both.
        var e = parent.Add(new Image(name) { Circle = true, Color = disc, RaycastTarget = false });
        e.Add(new ShellIcon("Mark", mark, Palette.White, 90)).Centered(90, 90);
        return e;
    }
}
