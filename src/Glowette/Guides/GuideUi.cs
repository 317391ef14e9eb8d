using Glowette.App;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Raylib_cs;

namespace Glowette.Guides;

/// <summary>Layout pieces the guide pages share: the page root, the top bar, a round icon button.</summary>
internal static class GuideUi
{
    /// <summary>A picture from the resources (the caller owns it), or null when it is not there.</summary>
    public static Glowette.Engine.Graphics.Texture2D? TryLoad(string path) =>
        Resources.HasTexture(path) ? Resources.LoadTexture(path) : null;

    /// <summary>The page's root element (named after its controller) with the page background.</summary>
    public static UIElement PageRoot(UIElement parent, string name)
    {
        var root = Ui.Element(parent, name);
        Ui.Background(root);
        return root;
    }

    /// <summary>A round white button with a line icon (the "UI/..." picture, tinted pink).</summary>
    public static Button RoundButton(UIElement parent, string name, string icon, bool primary = false)
    {
        var b = Ui.IconButton(parent, name, GuideUi.TryLoad(icon), primary);
        if (b.Icon != null && !primary) b.Icon.Color = Palette.GlowPink;
        return b;
    }

    /// <summary>The back button at the top left and the page title beside it.</summary>
    public static (Button Back, Label Title) TopBar(UIElement root, string title)
    {
        var back = RoundButton(root, "BackButton", "UI/back").Place(Theme.ScreenMargin, 48, 120, 120);
        var label = Ui.Title(root, "Title", title).Place(190, 48, 700, 120);
        return (back, label);
    }

    /// <summary>The coin balance at the top right, over an invisible button that opens the store.</summary>
    public static (Button Button, Label Amount) CoinButton(UIElement root, string name)
    {
        var b = root.Add(new Button(name)).Place(1080 - 48 - 220, 60, 220, 96);
        b.Color = Color.White;
        b.CornerRadius = 48;
        b.Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.25f), new System.Numerics.Vector2(0, 8), 20);
        var coin = Ui.Image(b, "CoinIcon", GuideUi.TryLoad("App/coin")).Place(14, 12, 72, 72);
        coin.RaycastTarget = false;
        var amount = Ui.Label(b, "CoinLabel", "0", TextStyle.Button, Alignment.Left).Place(98, 0, 110, 96);
        amount.AutoShrink = true;
        amount.Wrap = false;
        amount.RaycastTarget = false;
        return (b, amount);
    }

    public static Label Text(UIElement parent, string name, string text, TextStyle style, float x, float y, float w, float h, Alignment alignment = Alignment.Center)
    {
        var l = Ui.Label(parent, name, text, style, alignment).Place(x, y, w, h);
        l.RaycastTarget = false;
        return l;
    }
}
