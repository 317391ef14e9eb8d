/*
 * Builds the elements picture mode is made of, with colours and sizes largely from Palette and
 * Theme. Each builder creates an element, adds it to the given parent and returns it, so the
 * caller can wire events or adjust it further. Stretch is the exception: it only sets the layout
 * of an element it is handed. Buttons are composed from the smaller builders, with Primary and
 * Secondary taking their text from ButtonLabel and Round its picture from Icon.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.PictureMode;

/// <summary>The shapes picture mode is built from, in the app's style.</summary>
internal static class W
{
    /// <summary>Fills the parent, less an inset.</summary>
    public static T Stretch<T>(T e, float inset = 0) where T : UIElement
    {
        // The anchors span the whole parent, so SizeDelta is the difference from the parent's
        // size: an inset of 20 in a parent 1000 wide gives -40, hence a width of 960 starting at
        // 20.
        e.AnchorMin = Vector2.Zero;
        e.AnchorMax = Vector2.One;
        e.Pivot = Vector2.Zero;
        e.AnchoredPosition = new Vector2(inset, inset);
        e.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return e;
    }

    /// <summary>
    /// With RaycastTarget off, the full-size group does not itself take clicks meant for what lies
    /// beneath it.
    /// </summary>
    public static UIElement Group(UIElement parent, string name) =>
        parent.Add(Stretch(new UIElement(name) { RaycastTarget = false }));

    public static Image PageBackground(UIElement parent, string name, float alpha = 1f)
    {
        var bg = parent.Add(Stretch(new Image(name)));
        bg.SetGradient(Palette.WithAlpha(Palette.PageTop, alpha), Palette.WithAlpha(Palette.PageBottom, alpha));
        return bg;
    }

    public static Image Card(UIElement parent, string name, float x, float y, float w, float h)
    {
        var card = parent.Add(ShellUi.Place(new Image(name), x, y, w, h));
        card.Color = Palette.White;
        card.CornerRadius = Theme.PanelRadius;
        card.Shadow = Theme.PanelShadow;
        return card;
    }

    public static Label Text(UIElement parent, string name, string text, TextStyle style, float x, float y, float w, float h,
        Alignment align = Alignment.Center, Color? color = null)
    {
        var l = parent.Add(ShellUi.Place(Theme.Apply(new Label(name, text), style), x, y, w, h));
        l.Alignment = align;
        l.Wrap = true;
        l.AutoShrink = true;
        l.RaycastTarget = false;
        // Comes after Theme.Apply so that the caller's colour replaces the style's; null keeps the
        // style's own.
        if (color != null) l.Color = color.Value;
        return l;
    }

    private static Label ButtonLabel(Button b, string text, Color color)
    {
        var l = b.Add(Stretch(Theme.Apply(new Label("Label", text), TextStyle.Button)));
        l.Color = color;
        // The label covers the whole button, so it has to let the pointer through to it.
        l.RaycastTarget = false;
        l.AutoShrink = true;
        b.Label = l;
        return l;
    }

    /// <summary>A pink gradient pill with white bold text.</summary>
    public static Button Primary(UIElement parent, string name, string text, float x, float y, float w)
    {
        var b = parent.Add(ShellUi.Place(new Button(name), x, y, w, Theme.ButtonHeight));
        b.SetGradient(Palette.GlowPink, Palette.Berry);
        b.CornerRadius = Theme.ButtonHeight / 2;
        b.Shadow = Theme.ButtonShadow;
        ButtonLabel(b, text, Palette.White);
        return b;
    }

    /// <summary>A white pill with a pink outline and pink text.</summary>
    public static Button Secondary(UIElement parent, string name, string text, float x, float y, float w)
    {
        var b = parent.Add(ShellUi.Place(new Button(name), x, y, w, Theme.ButtonHeight));
        b.Color = Palette.White;
        b.CornerRadius = Theme.ButtonHeight / 2;
        b.OutlineColor = Palette.GlowPink;
        b.OutlineWidth = Theme.OutlineWidth;
        b.Shadow = Theme.TileShadow;
        ButtonLabel(b, text, Palette.GlowPink);
        return b;
    }

    /// <summary>A round button with a white line icon on a pink gradient (or a dark glass disc over the camera).</summary>
    public static Button Round(UIElement parent, string name, string icon, float x, float y, float size = Theme.IconButtonSize, bool glass = false)
    {
        var b = parent.Add(ShellUi.Place(new Button(name), x, y, size, size));
        b.Circle = true;
        if (glass) b.Color = Palette.WithAlpha(Palette.Ink, 0.42f);
        else { b.SetGradient(Palette.GlowPink, Palette.Berry); b.Shadow = Theme.ButtonShadow; }
        // The icon takes 60% of the diameter, so a button of 100 gets an icon of 60.
        b.Icon = Icon(b, icon, size * 0.6f);
        return b;
    }

    public static Image Icon(UIElement parent, string icon, float size)
    {
        var i = parent.Add(new Image("Icon") { RaycastTarget = false });
        // Anchors and pivot all sit at the middle, which keeps the icon centred whatever the
        // parent's size.
        i.AnchorMin = i.AnchorMax = i.Pivot = new Vector2(0.5f, 0.5f);
        i.SizeDelta = new Vector2(size, size);
        i.Texture = EngineResources.LoadTexture("UI/" + icon);
        i.ScaleMode = ImageScaleMode.PreserveAspect;
        return i;
    }

    /// <summary>A caption under a round button.</summary>
    public static Label Caption(UIElement parent, string name, string text, float centreX, float y, Color color)
    {
        // The box is 220 wide and starts 110 left of the centre: a centreX of 540 spans 430 to
        // 650.
        var l = Text(parent, name, text, TextStyle.Caption, centreX - 110, y, 220, 40, Alignment.Center, color);
        l.Face = FontFace.QuicksandBold;
        // Only captions in exactly Palette.White get the dark shadow; a white with another alpha
        // does not match.
        if (color.Equals(Palette.White)) l.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.6f), new Vector2(0, 2), 6);
        return l;
    }
}
