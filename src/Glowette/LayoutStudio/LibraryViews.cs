using System.Globalization;
using System.Numerics;
using Glowette.App;
using Glowette.Engine;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.LayoutStudio;

/// <summary>The shapes of the library pages: tiles, rows, section heads and the top bar.</summary>
public static class LibraryViews
{
    public const float TileWidth = 480;
    public const float TileHeight = 700;
    public const float PictureHeight = 588;
    public const float RowSpacing = 24;

    /// <summary>A tile with its behaviour <typeparamref name="T"/>; the behaviour is added after the layout, so its fields are set.</summary>
    public static T Tile<T>(UIElement row, string name, Action<T>? init = null) where T : ContentItemController, new()
    {
        var frame = row.Add(new Image(name)
        {
            Color = Color.White,
            CornerRadius = Theme.TileRadius,
            Shadow = Theme.TileShadow,
            SizeDelta = new Vector2(TileWidth, TileHeight),
        });
        var missing = frame.Add(new Image("MissingPicture") { Color = Palette.Track, CornerRadius = 20, RaycastTarget = false }.Place(12, 12, TileWidth - 24, PictureHeight));
        var missingText = missing.Add(UiStyle.Apply(new Label("Label", "No picture"), TextStyle.Body).Stretch());
        missingText.Color = Palette.InkSoft;
        missingText.RaycastTarget = false;
        missing.SetActive(false);
        var picture = frame.Add(new Image("Thumbnail") { ScaleMode = ImageScaleMode.Fill, CornerRadius = 20, RaycastTarget = false }.Place(12, 12, TileWidth - 24, PictureHeight));
        picture.SetActive(false);
        var caption = frame.Add(UiStyle.Apply(new Label("Caption", ""), TextStyle.Caption).Place(24, PictureHeight + 16, TileWidth - 48, TileHeight - PictureHeight - 28));
        caption.Wrap = false;
        caption.AutoShrink = true;
        caption.RaycastTarget = false;
        var tile = new T { Image = picture, MissingPicture = missing };
        init?.Invoke(tile);
        frame.AddComponent(tile);
        caption.Text = Caption(tile);
        return tile;
    }

    /// <summary>Turns a tile into the invisible filler that keeps a lone last tile at half its row's width; it never loads or reacts.</summary>
    public static void Filler(ContentItemController filler)
    {
        filler.Enabled = false;
        var frame = (UIElement)filler.SceneObject;
        frame.GetOrAddCanvasGroup().Alpha = 0;
        frame.RaycastTarget = false;
    }

    /// <summary>"31 Dec 2026, 14:07" from a document's time-stamp name, with the kind of document.</summary>
    public static string Caption(ContentItemController tile)
    {
        string when = DateTime.TryParseExact(tile.DocumentName, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
            ? t.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture)
            : tile.DocumentName;
        return tile switch
        {
            CollageContentItemController c => "Collage · " + when,
            MagazineContentItemController => "Border · " + when,
            _ => when,
        };
    }

    /// <summary>A row of two tiles, laid out left to right.</summary>
    public static UIElement Row(string name)
    {
        var row = new UIElement(name) { RaycastTarget = false, SizeDelta = new Vector2(TileWidth * 2 + RowSpacing, TileHeight) };
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = RowSpacing;
        g.ChildAlignment = Alignment.TopLeft;
        return row;
    }

    /// <summary>A section head: the title on the left, the arrow on the right; the whole bar folds the section.</summary>
    public static (Button head, Label title, ProjectSelectFoldOutButton foldout) SectionHead(string name, string title)
    {
        var head = new Button(name)
        {
            Color = Palette.WithAlpha(Color.White, 0.72f),
            CornerRadius = 36,
            SizeDelta = new Vector2(TileWidth * 2 + RowSpacing, 104),
        };
        var label = head.Add(UiStyle.Apply(new Label("Text", title) { Alignment = Alignment.Left }, TextStyle.Heading).Place(36, 0, 760, 104));
        label.Color = Palette.Berry;
        label.Wrap = false;
        label.AutoShrink = true;
        label.RaycastTarget = false;
        // Turned about its centre.
        var arrow = head.Add(new UIElement("FoldoutImage")
        {
            RaycastTarget = false,
            AnchorMin = new Vector2(1, 0.5f),
            AnchorMax = new Vector2(1, 0.5f),
            Pivot = new Vector2(0.5f, 0.5f),
            AnchoredPosition = new Vector2(-64, 0),
            SizeDelta = new Vector2(80, 80),
        });
        var disc = arrow.Add(new Image("Disc") { Circle = true, Color = Palette.GlowPink, RaycastTarget = false }.Stretch());
        // The chevron points up at 0° (folded out: tap to collapse) and down at 180°.
        var chevron = disc.Add(new ShellIcon("Chevron", ShellIconKind.Back, Color.White, 52).Centered(52, 52));
        chevron.RotationDegrees = 90;
        chevron.RaycastTarget = false;
        var foldout = new ProjectSelectFoldOutButton { FoldoutImage = arrow };
        head.AddComponent(foldout);
        return (head, label, foldout);
    }

    /// <summary>The top bar: a round back button and the page title.</summary>
    public static (Button back, Label title) TopBar(UIElement root, string title)
    {
        var back = root.Add(new Button("BackButton")
        {
            Circle = true,
            Color = Color.White,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.16f), new Vector2(0, 8), 20),
        }.Place(48, 48, 120, 120));
        back.Add(new ShellIcon("Icon", ShellIconKind.Back, Palette.GlowPink, 64) { RaycastTarget = false }.Centered(64, 64));
        var label = root.Add(UiStyle.Apply(new Label("Title", title), TextStyle.Title).Place(192, 48, 696, 120));
        label.Wrap = false;
        label.AutoShrink = true;
        label.RaycastTarget = false;
        return (back, label);
    }
}
