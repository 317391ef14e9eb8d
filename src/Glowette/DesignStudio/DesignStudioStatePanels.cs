/*
 * Builds the controls that the filters, green-screen and calibration states work with, and the
 * touch surface over the picture. The page class only declares fields; the static view methods
 * create the elements under the page's root and store them there, so a field is null until its
 * build method has run. Each state gets a canvas group of its own with a fader, which lets one
 * panel be shown without the others. Nothing here subscribes to a button or slider, so pressing
 * them has no effect until other code adds handlers. Positions are design pixels on a 1080 by 1920
 * page.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Ar;
using Glowette.Engine.UI;
using Glowette.PictureMode;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.DesignStudio;

public sealed partial class DesignStudioScreenController
{
    /// <summary>The painting surface over the picture: brush strokes and face-point drags.</summary>
    public ZorvanTouches ZorvanTouches = null!;

    /// <summary>
    /// Has its own fader inside FiltersCanvas: it can fade out alone, but it also goes when the
    /// whole canvas is hidden.
    /// </summary>
    public CanvasGroupController FiltersPopup = null!;
    public Button FiltersFilterToggleButton = null!, FiltersSaveButton = null!, FiltersUndoButton = null!;
    public Slider FiltersStrengthSlider = null!;
    /// <summary>One tile per look, in the order of <see cref="PhotoFilters.Looks"/>.</summary>
    public readonly List<DesignStudioFilterItem> FilterItems = new();

    public Button GreenScreenDoneButton = null!, GreenScreenUndoButton = null!, GreenScreenSelectButton = null!, GreenScreenSelectCancelButton = null!;
    public Slider GreenScreenSlider = null!;
    /// <summary>
    /// A child of the page's root, not of GreenScreenCanvas, so hiding the green-screen panel does
    /// not hide the chooser; each needs its own call.
    /// </summary>
    public CanvasGroupController GreenScreenSelectCanvasGroup = null!;
    /// <summary>The built-in backgrounds of the chooser (the way to a photo is <see cref="GreenScreenPhotoItem"/>).</summary>
    public readonly List<GreenScreenBackgroundItem> GreenScreenItems = new();
    /// <summary>
    /// Kept out of GreenScreenItems, so a loop over that list does not reach this tile.
    /// </summary>
    public GreenScreenBackgroundItem GreenScreenPhotoItem = null!;

    public Button CalibrationResetButton = null!, CalibrationSaveButton = null!, CalibrationBackButton = null!;
}

/// <summary>A look's tile in the filters pop-up: the photo through that look, and its name.</summary>
public sealed class DesignStudioFilterItem : Glowette.Engine.Component
{
    public string Look = "";
    public Button Tile = null!;
    public RawImage Preview = null!;
    public UIElement Outline = null!;

    /// <summary>
    /// The outline's active flag is the only record of the selection, so Outline must be set before
    /// this is read or written.
    /// </summary>
    public bool Selected { get => Outline.ActiveSelf; set => Outline.SetActive(value); }
}

public static partial class DesignStudioView
{
    /// <summary>
    /// Covers the whole root. Siblings added later lie in front, so this has to be built before the
    /// panels or it would take the presses meant for their buttons. DragWithoutThreshold lets a
    /// stroke begin with the first small movement.
    /// </summary>
    private static void BuildTouchSurface(UIElement root, DesignStudioScreenController page)
    {
        var surface = root.Add(new UIElement(nameof(page.ZorvanTouches)) { RaycastTarget = true, DragWithoutThreshold = true }).Stretch();
        page.ZorvanTouches = surface.AddComponent<ZorvanTouches>();
    }

    /// <summary>
    /// The build order is also the stacking order under the root: a group built later lies in front
    /// of the earlier ones.
    /// </summary>
    private static void BuildStatePanels(UIElement root, DesignStudioScreenController page)
    {
        BuildFilters(root, page);
        BuildGreenScreen(root, page);
        BuildCalibration(root, page);
    }

    /// <summary>
    /// The box is centred: 192 + 696 leaves 192 on the right. It takes no raycasts, so a stroke or
    /// drag can start on the words, and the dark shadow keeps white text readable over a bright
    /// photo.
    /// </summary>
    private static Label Hint(UIElement canvas, string name, string text)
    {
        var hint = Ui.Label(canvas, name, text, TextStyle.Body).Place(192, 64, 696, 112);
        hint.Color = Palette.White;
        hint.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.6f), new Vector2(0, 2), 6);
        hint.RaycastTarget = false;
        return hint;
    }

    /// <summary>
    /// Pass the y of the slider it belongs to: both are 84 high, and the label ends at 40 + 220 =
    /// 260, where the sliders start.
    /// </summary>
    private static Label StripLabel(UIElement card, string name, string text, float y)
    {
        var l = Ui.Label(card, name, text, TextStyle.Caption, Alignment.Left, Palette.Berry).Place(40, y, 220, 84);
        l.Face = AppFonts.QuicksandBold;
        return l;
    }

    private static void BuildFilters(UIElement root, DesignStudioScreenController page)
    {
        var canvas = Ui.Group(root, nameof(page.FiltersCanvas));
        page.FiltersCanvas = Fader(canvas);
        Shade(canvas, "TopShade", 0, 300, down: true);
        // Top plus height must stay 1920 for the shade to reach the bottom edge, here 1240 + 680;
        // the other panels split the same sum differently.
        Shade(canvas, "BottomShade", 1240, 680, down: false);
        page.FiltersUndoButton = Tool(canvas, nameof(page.FiltersUndoButton), "undo", Margin, 56);
        Hint(canvas, "FiltersHint", "Pick a look for your photo");
        page.FiltersFilterToggleButton = Tool(canvas, nameof(page.FiltersFilterToggleButton), "filters", 1080 - Margin - ToolSize, 56);

        // The toggle, undo and Done buttons are children of the canvas, not of this panel, so they
        // stay usable while it is faded out.
        var popup = Ui.Panel(canvas, nameof(page.FiltersPopup)).Place(Margin, 1184, 984, 540);
        page.FiltersPopup = Fader(popup);
        // Five columns fill the panel exactly: 5 × 168 + 4 × 24 + 2 × 24 = 984. Change the tile
        // width, gap or padding together.
        var list = Ui.GridList(popup, "FilterLooks", new Vector2(168, 196), new Vector2(24, 16), 5, new Thickness(24, 24, 24, 8)).Place(0, 0, 984, 436);
        foreach (var look in PhotoFilters.Looks)
        {
            // An empty look name becomes "none" in the element's name only; item.Look below keeps
            // the name as it is.
            var tile = list.Content.Add(new Button("FilterItems[" + (look.Name.Length == 0 ? "none" : look.Name) + "]")).WithSize(168, 196);
            tile.Color = Palette.BlushWhite;
            tile.CornerRadius = Theme.TileRadius;
            var preview = tile.Add(new RawImage("Preview") { RaycastTarget = false }).Place(8, 8, 152, 132);
            preview.CornerRadius = Theme.TileRadius - 6;
            var caption = Ui.Label(tile, "Caption", look.Caption, TextStyle.Caption, Alignment.Center, Palette.Ink).Place(4, 142, 160, 50);
            caption.Face = AppFonts.QuicksandBold;
            // A long caption stays on one line and shrinks instead, down to size 20.
            caption.Wrap = false;
            caption.AutoShrink = true;
            caption.MinFontSize = 20;
            caption.RaycastTarget = false;
            var item = tile.AddComponent<DesignStudioFilterItem>();
            item.Look = look.Name;
            item.Tile = tile;
            item.Preview = preview;
            item.Outline = Ring(tile, "Outline", 0, Palette.GlowPink, 6, false, Theme.TileRadius);
            item.Outline.Stretch();
            page.FilterItems.Add(item);
        }
        StripLabel(popup, "FiltersStrengthLabel", "Strength", 440);
        page.FiltersStrengthSlider = popup.Add(new Slider(nameof(page.FiltersStrengthSlider))).Place(260, 440, 684, 84);
        // Sets the starting position without raising the slider's change event.
        page.FiltersStrengthSlider.SetValueWithoutNotify(1f);

        page.FiltersSaveButton = Ui.PrimaryButton(canvas, nameof(page.FiltersSaveButton), "Done").Place(192, 1920 - Margin - ToolSize, 696, Theme.ButtonHeight);
    }

    private static void BuildGreenScreen(UIElement root, DesignStudioScreenController page)
    {
        var canvas = Ui.Group(root, nameof(page.GreenScreenCanvas));
        page.GreenScreenCanvas = Fader(canvas);
        Shade(canvas, "TopShade", 0, 300, down: true);
        Shade(canvas, "BottomShade", 1380, 540, down: false);
        page.GreenScreenUndoButton = Tool(canvas, nameof(page.GreenScreenUndoButton), "undo", Margin, 56);
        Hint(canvas, "GreenScreenHint", "Paint where the background should show");

        var card = Ui.Panel(canvas, "GreenScreenCard").Place(Margin, 1560, 984, 132);
        StripLabel(card, "GreenScreenSliderLabel", "Green removal", 24);
        page.GreenScreenSlider = card.Add(new Slider(nameof(page.GreenScreenSlider))).Place(260, 24, 684, 84);
        page.GreenScreenSlider.SetValueWithoutNotify(0.5f);

        // Top of the button row. It is measured with ToolSize while the buttons are
        // Theme.ButtonHeight high, so the gap below them equals Margin only when those two are
        // equal.
        float by = 1920 - Margin - ToolSize;
        page.GreenScreenSelectButton = Ui.SecondaryButton(canvas, nameof(page.GreenScreenSelectButton), "Background").Place(Margin, by, 468, Theme.ButtonHeight);
        page.GreenScreenDoneButton = Ui.PrimaryButton(canvas, nameof(page.GreenScreenDoneButton), "Done").Place(564, by, 468, Theme.ButtonHeight);

        // Built after the panel's own controls, so the chooser lies over them when it is open.
        BuildBackgroundChooser(root, page);
    }

    private static void BuildBackgroundChooser(UIElement root, DesignStudioScreenController page)
    {
        var chooser = Ui.Group(root, nameof(page.GreenScreenSelectCanvasGroup));
        page.GreenScreenSelectCanvasGroup = Fader(chooser);
        Ui.Background(chooser, "GreenScreenSelectBackground");
        Ui.Label(chooser, "GreenScreenSelectTitle", "Backgrounds", TextStyle.Title).Place(48, 72, 984, 110);
        // Three columns fill the page: 3 × 312 + 2 × 24 + 2 × 48 = 1080. The height 555 is 312 ×
        // 16 / 9 rounded up, so a tile has the shape of the page.
        var scroll = Ui.GridList(chooser, "GreenScreenSelectScrollView", new Vector2(312, 555), new Vector2(24, 24), 3, new Thickness(48, 24, 48, 48))
            .Place(0, 212, 1080, 1480);

        // Added before the loop, so the photo tile takes the first cell, ahead of the built-in
        // backgrounds.
        var custom = scroll.Content.Add(new Image(nameof(page.GreenScreenPhotoItem)));
        custom.SetGradient(Palette.Lilac, Palette.GlowPink);
        custom.CornerRadius = Theme.TileRadius;
        custom.Shadow = Theme.TileShadow;
        var ring = custom.Add(new Image("Ring") { RaycastTarget = false, Circle = true, Color = Palette.WithAlpha(Palette.White, 0.25f) })
            .AnchorAt(new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f), 150, 150);
        Ui.Icon(ring, "Icon", EngineResources.LoadTexture("UI/gallery"), Palette.White, 96);
        Ui.Label(custom, "Label", "Your photos", TextStyle.Button, Alignment.Center, Palette.White).Place(16, 380, 280, 120);
        page.GreenScreenPhotoItem = custom.AddComponent<GreenScreenBackgroundItem>();
        page.GreenScreenPhotoItem.Type = GreenScreenBackgroundItemTypes.CUSTOM;
        page.GreenScreenPhotoItem.ThisImage = custom;
        // Fills the same Image field that the background tiles have. The thumb comes after the
        // icon in the ring, so it is drawn over it.
        page.GreenScreenPhotoItem.Image = ring.Add(new RawImage("Thumb") { RaycastTarget = false });

        int index = 0;
        foreach (string file in PictureModeScreenView.ShippedBackgrounds())
        {
            // Each pass adds one tile and one list entry, so the number in the name is the item's
            // index in GreenScreenItems; the photo tile is not counted.
            var tile = scroll.Content.Add(new Image("GreenScreenItems[" + index++ + "]"));
            tile.Color = Palette.White;
            tile.CornerRadius = Theme.TileRadius;
            tile.Shadow = Theme.TileShadow;
            var item = tile.AddComponent<GreenScreenBackgroundItem>();
            item.Type = GreenScreenBackgroundItemTypes.IMAGE;
            item.FileName = file;
            item.ThisImage = tile;
            // The inset of 8 on each side leaves the white tile visible as a frame around the
            // thumb.
            item.Image = tile.Add(new RawImage("Thumb") { RaycastTarget = false }).Stretch(8, 8, 8, 8);
            page.GreenScreenItems.Add(item);
        }
        page.GreenScreenSelectCancelButton = Ui.SecondaryButton(chooser, nameof(page.GreenScreenSelectCancelButton), "Cancel")
            .Place(192, 1920 - Margin - ToolSize, 696, Theme.ButtonHeight);
    }

    /// <summary>
    /// Creates only the shades, hint and buttons; the face points are not elements of this panel.
    /// </summary>
    private static void BuildCalibration(UIElement root, DesignStudioScreenController page)
    {
        var canvas = Ui.Group(root, nameof(page.CalibrationCanvas));
        page.CalibrationCanvas = Fader(canvas);
        Shade(canvas, "TopShade", 0, 300, down: true);
        Shade(canvas, "BottomShade", 1540, 380, down: false);
        Hint(canvas, "CalibrationHint", "Drag the points onto your brows, eyes and mouth");
        // Three equal buttons with gaps of 24: w = (984 - 48) / 3 = 312. With a Margin of 48 they
        // start at 48, 384 and 720, and the last ends at 1032, again 48 from the edge.
        float by = 1920 - Margin - ToolSize, w = (984 - 2 * 24) / 3f;
        page.CalibrationBackButton = Ui.SecondaryButton(canvas, nameof(page.CalibrationBackButton), "Back").Place(Margin, by, w, Theme.ButtonHeight);
        page.CalibrationResetButton = Ui.SecondaryButton(canvas, nameof(page.CalibrationResetButton), "Reset").Place(Margin + w + 24, by, w, Theme.ButtonHeight);
        page.CalibrationSaveButton = Ui.PrimaryButton(canvas, nameof(page.CalibrationSaveButton), "Save").Place(Margin + 2 * (w + 24), by, w, Theme.ButtonHeight);
    }
}
