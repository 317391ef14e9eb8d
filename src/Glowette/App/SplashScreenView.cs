/*
 * Lays out the start-up page on a 1080-unit-wide design and hands back the two elements that
 * SplashScreenController needs. The background goes in first because later siblings are drawn over
 * it. Title, tagline, spinner and version are added the same way whether the art or the drawn mark
 * is used.
 */
using System.Numerics;
using Glowette.Engine.UI;
using Resources = Glowette.Engine.Storage.Resources;

namespace Glowette.App;

/// <summary>The splash's layout: the start-up art (or the drawn mark), the name, a spinner and the version.</summary>
public sealed class SplashScreenView
{
    public UIElement Root = null!;
    public Label VersionLabel = null!;

    public static SplashScreenView Build(UIElement parent)
    {
        var v = new SplashScreenView();
        var root = v.Root = Ui.Element(parent, nameof(SplashScreenController));
        // Lets the splash catch touches meant for what lies below, until the controller turns off
        // raycasts on its canvas group.
        root.RaycastTarget = true;
        // Title, tagline and spinner are placed relative to this value, so changing it moves all
        // three together.
        const float titleY = 1210;
        if (Resources.HasTexture("App/splash") && Resources.LoadTexture("App/splash") is { } art)
        {
            // The art carries the app mark in its middle; the name goes below it.
            Ui.PictureBackground(root, "Background", art).IgnoreLayout = false;
        }
        else
        {
            root.Add(new GradientBackground("Background"));
            // Centred across the page: 280 + 520 / 2 = 540. It ends at y 1080, 20 units above the
            // title's box.
            var disc = root.Add(new Image("LogoDisc")
            {
                CornerRadius = 96,
                Color = Palette.GlowPink,
                GradientTo = Palette.Berry,
                Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.35f), new Vector2(0, 16), 40),
                RaycastTarget = false,
            }).Place(280, 560, 520, 520);
            disc.Add(new ShellIcon("LogoHeart", ShellIconKind.Heart, Palette.White, 300)).Centered(300, 300);
            // A child of the page, not of the disc, so its position is in page units.
            root.Add(new ShellIcon("LogoSparkle", ShellIconKind.Sparkle, Palette.White, 110)).Place(640, 610, 110, 110);
        }

        // The box spans y 1100 to 1330, and the tagline starts exactly where it ends.
        var title = Ui.Label(root, "Title", "Glowette", TextStyle.Headline).Place(0, titleY - 110, 1080, 230);
        title.FontSize = 200;
        title.Color = Palette.GlowPink;
        title.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.30f), new Vector2(0, 9), 0);
        Ui.Label(root, "Tagline", "Makeup, looks & photo magic", TextStyle.Script).Place(0, titleY + 120, 1080, 80).FontSize = 62;
        root.Add(new Spinner("Spinner") { Color = Palette.GlowPink }).Place(492, titleY + 290, 96, 96);
        // Left empty here; the controller writes the version text in its Start.
        v.VersionLabel = Ui.Label(root, "VersionLabel", "", TextStyle.Caption).DockBottom(64, 48);
        return v;
    }
}
