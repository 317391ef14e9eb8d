using System.Numerics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

/// <summary>
/// Placing an element in its parent (chainable). One rule for all of them: placing never moves the
/// pivot (the centre unless set); the rectangle lands where it is asked whatever the pivot, and the
/// pivot is only where the element scales and turns about (press feedback, pop-ins, spinners).
/// </summary>
public static class Placement
{
    /// <summary>A fixed rectangle measured from the parent's top-left (pivot stays where it is, usually the centre).</summary>
    public static T Place<T>(this T e, float x, float y, float width, float height) where T : UIElement
    {
        e.AnchorMin = Vector2.Zero;
        e.AnchorMax = Vector2.Zero;
        e.SizeDelta = new Vector2(width, height);
        e.AnchoredPosition = new Vector2(x + e.Pivot.X * width, y + e.Pivot.Y * height);
        return e;
    }

    /// <summary>Fills the parent minus insets on each side.</summary>
    public static T Stretch<T>(this T e, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : UIElement
    {
        e.AnchorMin = Vector2.Zero;
        e.AnchorMax = Vector2.One;
        e.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        e.AnchoredPosition = new Vector2(left * (1 - e.Pivot.X) - right * e.Pivot.X, top * (1 - e.Pivot.Y) - bottom * e.Pivot.Y);
        return e;
    }

    /// <summary>A band along the parent's top edge: full width minus insets, a fixed height.</summary>
    public static T DockTop<T>(this T e, float top, float height, float left = 0, float right = 0) where T : UIElement
    {
        e.AnchorMin = new Vector2(0, 0);
        e.AnchorMax = new Vector2(1, 0);
        e.SizeDelta = new Vector2(-(left + right), height);
        e.AnchoredPosition = new Vector2(left * (1 - e.Pivot.X) - right * e.Pivot.X, top + e.Pivot.Y * height);
        return e;
    }

    /// <summary>A band along the parent's bottom edge.</summary>
    public static T DockBottom<T>(this T e, float bottom, float height, float left = 0, float right = 0) where T : UIElement
    {
        e.AnchorMin = new Vector2(0, 1);
        e.AnchorMax = new Vector2(1, 1);
        e.SizeDelta = new Vector2(-(left + right), height);
        e.AnchoredPosition = new Vector2(left * (1 - e.Pivot.X) - right * e.Pivot.X, -bottom - (1 - e.Pivot.Y) * height);
        return e;
    }

    /// <summary>A fixed size centred on the parent, moved by an offset.</summary>
    public static T Centered<T>(this T e, float width, float height, float dx = 0, float dy = 0) where T : UIElement
    {
        e.AnchorMin = e.AnchorMax = new Vector2(0.5f, 0.5f);
        e.SizeDelta = new Vector2(width, height);
        e.AnchoredPosition = new Vector2(dx + (e.Pivot.X - 0.5f) * width, dy + (e.Pivot.Y - 0.5f) * height);
        return e;
    }

    /// <summary>A fixed size at an anchor point of the parent (0..1), with the element's pivot on it.</summary>
    public static T AnchorAt<T>(this T e, Vector2 anchor, Vector2 pivot, float width, float height, float dx = 0, float dy = 0) where T : UIElement
    {
        e.AnchorMin = e.AnchorMax = anchor;
        e.Pivot = pivot;
        e.SizeDelta = new Vector2(width, height);
        e.AnchoredPosition = new Vector2(dx, dy);
        return e;
    }

    /// <summary>The size used by layout groups (and by fixed anchors).</summary>
    public static T WithSize<T>(this T e, float width, float height) where T : UIElement
    {
        e.SizeDelta = new Vector2(width, height);
        return e;
    }
}

/// <summary>The looks of a round icon button.</summary>
public enum IconButtonStyle
{
    /// <summary>White with a soft shadow (for a dark icon).</summary>
    White,
    /// <summary>The primary gradient with a white icon (the main action).</summary>
    Primary,
    /// <summary>A dark see-through disc with a white icon, over a picture or the camera.</summary>
    Glass,
}

/// <summary>
/// Factories for the standard elements, drawn in the installed <see cref="UiStyle"/>. Each creates the element under
/// a parent with a name; place it with <see cref="Placement"/> (it starts filling its parent unless noted).
/// </summary>
public static class Ui
{
    public static UIElement Element(UIElement parent, string name) => parent.Add(new UIElement(name)).Stretch();

    /// <summary>An element that only groups others: fills its parent and lets touches through to what is under it.</summary>
    public static UIElement Group(UIElement parent, string name)
    {
        var g = Element(parent, name);
        g.RaycastTarget = false;
        return g;
    }

    /// <summary>A panel over its whole parent that starts transparent and lets touches through (pop-ups fade it in).</summary>
    public static UIElement Overlay(UIElement parent, string name)
    {
        var root = Element(parent, name);
        var group = root.GetOrAddCanvasGroup();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return root;
    }

    /// <summary>A picture covering the whole parent (cropped to fill), behind the rest of a page.</summary>
    public static Image PictureBackground(UIElement parent, string name, Texture2D texture)
    {
        var bg = parent.Add(new Image(name)).Stretch();
        bg.Texture = texture;
        bg.ScaleMode = ImageScaleMode.Fill;
        bg.RaycastTarget = false;
        bg.IgnoreLayout = true;
        return bg;
    }

    /// <summary>A tinted icon picture of a fixed size, centred in its parent; touches go through it.</summary>
    public static Image Icon(UIElement parent, string name, Texture2D? texture, Color tint, float size)
    {
        var i = parent.Add(new Image(name)).Centered(size, size);
        i.Texture = texture;
        i.Color = texture == null ? Color.Blank : tint;
        i.ScaleMode = ImageScaleMode.PreserveAspect;
        i.RaycastTarget = false;
        return i;
    }

    /// <summary>The page background: the pink-to-lilac gradient over the whole parent (see-through below an opacity of 1).</summary>
    public static Image Background(UIElement parent, string name = "Background", float opacity = 1f)
    {
        var bg = parent.Add(new Image(name)).Stretch();
        bg.SetGradient(UiColor.WithAlpha(UiStyle.PageTop, opacity), UiColor.WithAlpha(UiStyle.PageBottom, opacity));
        return bg;
    }

    /// <summary>A white card: corner radius 40 and a soft shadow.</summary>
    public static Image Panel(UIElement parent, string name)
    {
        var p = parent.Add(new Image(name)).Stretch();
        p.Color = Color.White;
        p.CornerRadius = UiStyle.PanelRadius;
        p.Shadow = UiStyle.PanelShadow;
        return p;
    }

    /// <summary>A rounded tile (radius 28), white with a light shadow, optionally showing a picture that covers it.</summary>
    public static Image Tile(UIElement parent, string name, Texture2D? picture = null)
    {
        var t = parent.Add(new Image(name)).WithSize(300, 300);
        t.Color = Color.White;
        t.CornerRadius = UiStyle.TileRadius;
        t.Shadow = UiStyle.TileShadow;
        t.Texture = picture;
        t.ScaleMode = ImageScaleMode.Fill;
        return t;
    }

    public static Image Image(UIElement parent, string name, Texture2D? texture, ImageScaleMode mode = ImageScaleMode.PreserveAspect)
    {
        var i = parent.Add(new Image(name)).Stretch();
        i.Texture = texture;
        i.ScaleMode = mode;
        if (texture == null) i.Color = Color.Blank;
        return i;
    }

    public static RawImage RawImage(UIElement parent, string name) => parent.Add(new RawImage(name)).Stretch();

    /// <summary>A text label in one of the text roles; text too long for its box shrinks to fit.</summary>
    public static Label Label(UIElement parent, string name, string text, TextStyle style = TextStyle.Body, Alignment alignment = Alignment.Center,
        Color? color = null)
    {
        var l = UiStyle.Apply(parent.Add(new Label(name, text)).Stretch(), style);
        l.Alignment = alignment;
        l.AutoShrink = true;
        if (color != null) l.Color = color.Value;
        return l;
    }

    /// <summary>A page title (the Title text role), shrinking to fit.</summary>
    public static Label Title(UIElement parent, string name, string text)
    {
        var l = Label(parent, name, text, TextStyle.Title);
        l.AutoShrink = true;
        l.MinFontSize = 48;
        l.Wrap = false;
        l.TextShadow = new ShadowStyle(UiColor.WithAlpha(Color.White, 0.8f), new Vector2(0, 4), 0);
        return l;
    }

    private static Button PillButton(UIElement parent, string name, string text, string labelName)
    {
        var b = parent.Add(new Button(name)).WithSize(640, UiStyle.ButtonHeight);
        b.Circle = true;
        var label = b.Add(new Label(labelName, text)).Stretch();
        UiStyle.Apply(label, TextStyle.Button);
        label.Wrap = false;
        label.AutoShrink = true;
        label.MinFontSize = 28;
        label.RaycastTarget = false;
        b.Label = label;
        return b;
    }

    /// <summary>The main call to action: a pill in the accent gradient, white button text, soft shadow. 640 wide by default.</summary>
    public static Button PrimaryButton(UIElement parent, string name, string text, string labelName = "Label")
    {
        var b = PillButton(parent, name, text, labelName);
        b.SetGradient(UiStyle.Accent, UiStyle.AccentDark);
        b.Shadow = UiStyle.ButtonShadow;
        b.Label!.Color = Color.White;
        return b;
    }

    /// <summary>A white pill with an accent outline and accent text.</summary>
    public static Button SecondaryButton(UIElement parent, string name, string text, string labelName = "Label")
    {
        var b = PillButton(parent, name, text, labelName);
        b.Color = Color.White;
        b.OutlineColor = UiStyle.Accent;
        b.OutlineWidth = UiStyle.OutlineWidth;
        b.Shadow = UiStyle.TileShadow;
        b.Label!.Color = UiStyle.Accent;
        return b;
    }

    /// <summary>A destructive action: a coral pill with white text.</summary>
    public static Button DangerButton(UIElement parent, string name, string text)
    {
        var b = PillButton(parent, name, text, "Label");
        b.SetGradient(UiStyle.Danger, UiColor.Shade(UiStyle.Danger, -0.2f));
        b.Shadow = new ShadowStyle(UiColor.WithAlpha(UiStyle.Danger, 0.3f), new Vector2(0, 10), 24);
        b.Label!.Color = Color.White;
        return b;
    }

    /// <summary>Text only (links such as "Skip"): pink bold text, no background.</summary>
    public static Button TextButton(UIElement parent, string name, string text)
    {
        var b = PillButton(parent, name, text, "Label");
        b.Color = Color.Blank;
        b.Label!.Color = UiStyle.Accent;
        b.Label.Stretch(8, 0, 8, 0);
        b.WithSize(320, 96);
        return b;
    }

    /// <summary>A round 120 px button with an icon: white with a shadow, or the primary gradient.</summary>
    public static Button IconButton(UIElement parent, string name, Texture2D? icon, bool primary = false) =>
        IconButton(parent, name, icon, primary ? IconButtonStyle.Primary : IconButtonStyle.White);

    /// <summary>A round button (120 px unless sized) with an icon at 60 % of its size, in one of the round looks.</summary>
    public static Button IconButton(UIElement parent, string name, Texture2D? icon, IconButtonStyle style, float? size = null)
    {
        float side = size ?? UiStyle.IconButtonSize;
        var b = parent.Add(new Button(name)).WithSize(side, side);
        b.Circle = true;
        switch (style)
        {
            case IconButtonStyle.Primary:
                b.SetGradient(UiStyle.Accent, UiStyle.AccentDark);
                b.Shadow = UiStyle.ButtonShadow;
                break;
            case IconButtonStyle.Glass:
                b.Color = UiColor.WithAlpha(UiStyle.Text, 0.42f);
                break;
            default:
                b.Color = Color.White;
                b.Shadow = new ShadowStyle(UiColor.WithAlpha(UiStyle.Text, 0.16f), new Vector2(0, 8), 20);
                break;
        }
        b.Icon = Icon(b, "Icon", icon, style == IconButtonStyle.White ? UiStyle.Text : Color.White, side * 0.6f);
        return b;
    }

    /// <summary>A labelled toggle: a switch (label left), a check box (label right) or a chip (label centred). 640 × 96 by default.</summary>
    public static Toggle Toggle(UIElement parent, string name, string text, ToggleStyle style = ToggleStyle.Switch, ToggleGroup? group = null)
    {
        var t = parent.Add(new Toggle(name, style)).WithSize(style == ToggleStyle.Chip ? 240 : 640, style == ToggleStyle.Chip ? 88 : 96);
        if (text.Length > 0 || style != ToggleStyle.Custom)
        {
            var l = t.Add(new Label("Label", text));
            UiStyle.Apply(l, style == ToggleStyle.Chip ? TextStyle.Heading : TextStyle.Body);
            l.Wrap = false;
            l.AutoShrink = true;
            l.MinFontSize = 24;
            switch (style)
            {
                case ToggleStyle.Switch: l.Stretch(0, 0, 128, 0); l.Alignment = Alignment.Left; break;
                case ToggleStyle.Checkbox: l.Stretch(80, 0, 0, 0); l.Alignment = Alignment.Left; break;
                default: l.Stretch(24, 0, 24, 0); l.Alignment = Alignment.Center; l.FontSize = 34; break;
            }
            t.Label = l;
        }
        t.Group = group;
        return t;
    }

    /// <summary>A horizontal slider, 640 × 72 by default.</summary>
    public static Slider Slider(UIElement parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var s = parent.Add(new Slider(name)).WithSize(640, 72);
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A rounded text field (112 px high when single-line), 640 wide by default.</summary>
    public static TextInput TextInput(UIElement parent, string name, string placeholder, bool multiLine = false)
    {
        var t = parent.Add(new TextInput(name, multiLine)).WithSize(640, multiLine ? 280 : UiStyle.FieldHeight);
        t.Placeholder = placeholder;
        t.Shadow = new ShadowStyle(UiColor.WithAlpha(UiStyle.Text, 0.06f), new Vector2(0, 4), 12);
        return t;
    }

    /// <summary>A scroll view filling its parent; its content grows with a column layout (spacing, padding).</summary>
    public static ScrollView VerticalList(UIElement parent, string name, float? spacing = null, Thickness padding = default)
    {
        var sv = parent.Add(new ScrollView(name, vertical: true)).Stretch();
        var col = sv.Content.AddComponent<VerticalLayoutGroup>();
        col.Spacing = spacing ?? UiStyle.Gap;
        col.Padding = padding;
        col.ControlChildWidth = true;
        col.ChildForceExpandWidth = true;
        col.ChildAlignment = Alignment.Top;
        col.FitHeight = true;
        return sv;
    }

    /// <summary>A scroll view filling its parent; its content grows with a row layout.</summary>
    public static ScrollView HorizontalList(UIElement parent, string name, float? spacing = null, Thickness padding = default)
    {
        var sv = parent.Add(new ScrollView(name, vertical: false)).Stretch();
        var row = sv.Content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing ?? UiStyle.Gap;
        row.Padding = padding;
        row.ChildAlignment = Alignment.Left;
        row.FitWidth = true;
        return sv;
    }

    /// <summary>A scroll view whose content is a grid of cells (the content grows with its rows).</summary>
    public static ScrollView GridList(UIElement parent, string name, Vector2 cellSize, Vector2 spacing, int columns, Thickness padding = default)
    {
        var sv = parent.Add(new ScrollView(name, vertical: true)).Stretch();
        var g = sv.Content.AddComponent<GridLayoutGroup>();
        g.CellSize = cellSize;
        g.Spacing = spacing;
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = columns;
        g.Padding = padding;
        g.ChildAlignment = Alignment.Top;
        g.FitHeight = true;
        return sv;
    }

    /// <summary>An element laying its children out in a row.</summary>
    public static UIElement Row(UIElement parent, string name, float? spacing = null, Alignment alignment = Alignment.Center)
    {
        var e = Element(parent, name);
        var g = e.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing ?? UiStyle.Gap;
        g.ChildAlignment = alignment;
        return e;
    }

    /// <summary>An element laying its children out in a column.</summary>
    public static UIElement Column(UIElement parent, string name, float? spacing = null, Alignment alignment = Alignment.Top)
    {
        var e = Element(parent, name);
        var g = e.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing ?? UiStyle.Gap;
        g.ChildAlignment = alignment;
        return e;
    }

    /// <summary>A dim full-screen backdrop that catches every touch (behind dialogs).</summary>
    public static Image Scrim(UIElement parent, string name = "Scrim")
    {
        var s = parent.Add(new Image(name)).Stretch();
        s.Color = UiStyle.Scrim;
        return s;
    }

    public static ProgressBar ProgressBar(UIElement parent, string name) => parent.Add(new ProgressBar(name)).WithSize(640, 24);

    public static Spinner Spinner(UIElement parent, string name) => parent.Add(new Spinner(name)).Centered(120, 120);
}
