/*
 * Builds the design studio's screen in code, on a layout whose numbers add up to 1080 by 1920.
 * Build creates the root, attaches the state controller and the page controller, then runs the
 * section builders in turn; each makes its controls and stores them in fields of the page, which
 * is how the rest of the studio reaches them. The small helpers make the repeated pieces (faders,
 * round tools, captions, rings, tiles), and the larger builders fill the balloon's drawers with
 * tiles from the catalogue. Canvases, drawers, rings and locks start hidden, so building shows no
 * finished screen by itself. Inside each section the order matters: a widget gets its references
 * before its init or setup call, and a drawer gets its tiles before they are collected.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine.UI;
using Glowette.PictureMode;
using Glowette.Services;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.DesignStudio;

/// <summary>The layout of the design studio: builds every control and hands them to the page.</summary>
public static partial class DesignStudioView
{
    /// <summary>The makeup categories with a drawer, in the order of their buttons, with their captions and badges.</summary>
    public static readonly (UnlockableCatagoryTypes Category, string Caption, string Badge)[] Categories =
    {
        (UnlockableCatagoryTypes.EYE_LINER, "Liner", "EyeLiner"),
        (UnlockableCatagoryTypes.EYE_LASH, "Lashes", "Eyelash"),
        (UnlockableCatagoryTypes.EYE_SHADOW, "Shadow", "Eyeshadow"),
        (UnlockableCatagoryTypes.BLUSH, "Blush", "Brush"),
        (UnlockableCatagoryTypes.LIPSTICK, "Lips", "Lip"),
    };

    /// <summary>
    /// Eight swatches of 96 with seven gaps of 24 take 768 + 168 = 936, the exact width of the
    /// colour drawer. Another slot or a wider swatch would overflow the row.
    /// </summary>
    public const int ColorSlots = 8;
    /// <summary>
    /// The balloon is as wide as the layout less both margins (1080 - 2 * 48 = 984). Its bottom
    /// edge at 1516 leaves 24 above the category row, which starts at 1540. These values are tied
    /// together, so change them together.
    /// </summary>
    private const float Margin = 48, ToolSize = 120, BalloonBottom = 1516, BalloonWidth = 984;

    /// <summary>
    /// Returns the page with its fields filled in by the builders called here. The two controllers
    /// share the root element, and the state controller is given the page before any control is
    /// built.
    /// </summary>
    public static DesignStudioScreenController Build(UIElement parent)
    {
        var root = parent.Add(new UIElement(nameof(DesignStudioScreenController)) { RaycastTarget = false }).Stretch();
        // Registered before the controls are built, because BuildDesigning asks
        // DesignStudioController.CanCreate whether the calibration and filter states can be made
        // and hides their buttons if not.
        DesignStudioStateMakers.Register();
        var states = root.AddComponent<DesignStudioController>();
        var page = root.AddComponent<DesignStudioScreenController>();
        states.ScreenController = page;
        // The view is added first and the touch surface next, so both come before the stickers,
        // the tools and the panels in sibling order. It ignores raycasts, which leaves pointer
        // input to the other elements.
        var view = root.Add(new RawImage("ArView") { RaycastTarget = false }).Stretch();
        view.AddComponent<ArViewImage>();
        BuildTouchSurface(root, page);
        page.DesigningStickersTransform = Ui.Group(root, nameof(DesignStudioScreenController.DesigningStickersTransform));
        page.StickerLayer = page.DesigningStickersTransform.AddComponent<DesignStudioStickerLayer>();
        BuildDesigning(root, page);
        BuildSaveMode(root, page);
        BuildStatePanels(root, page);
        return page;
    }

    /// <summary>
    /// Puts a fade controller on an element and sets its starting alpha directly, 1 or 0, with no
    /// fade. The default is hidden, so a canvas built with one argument stays invisible until
    /// something shows it through the returned controller. The input state is applied last, once
    /// the alpha is set.
    /// </summary>
    private static CanvasGroupController Fader(UIElement e, bool shown = false)
    {
        var c = e.AddComponent<CanvasGroupController>();
        c.Group.Alpha = shown ? 1f : 0f;
        if (shown) c.Show(0, null);
        c.ApplyInputState();
        return c;
    }

    private static CanvasGroupController HiddenPanel(UIElement root, string name) => Fader(Ui.Group(root, name));

    /// <summary>
    /// A full-width gradient strip behind the controls, to keep white icons and text readable over
    /// the view. Both ends use the same ink colour and differ in alpha alone, so the strip fades
    /// out without a change of hue. With down set the dark end comes first, as the top strips need;
    /// the bottom strips reverse it to be dark at the lower edge. It takes no raycasts, so touches
    /// are not caught by it.
    /// </summary>
    private static Image Shade(UIElement parent, string name, float y, float h, bool down)
    {
        var s = parent.Add(new Image(name) { RaycastTarget = false }).Place(0, y, 1080, h);
        var dark = Palette.WithAlpha(Palette.Ink, 0.40f);
        var clear = Palette.WithAlpha(Palette.Ink, 0f);
        if (down) s.SetGradient(dark, clear); else s.SetGradient(clear, dark);
        return s;
    }

    /// <summary>A round tool: a dark glass disc with a white line icon.</summary>
    private static Button Tool(UIElement parent, string name, string icon, float x, float y, float size = ToolSize)
    {
        // The icon scales with the disc: at the default size of 120 it is 120 * 0.56 = 67.2 wide.
        var b = parent.Add(new Button(name)).Place(x, y, size, size);
        b.Circle = true;
        b.Color = Palette.WithAlpha(Palette.Ink, 0.45f);
        b.HoverTint = Palette.Shade(Palette.White, -0.1f);
        b.Icon = Ui.Icon(b, "Icon", EngineResources.LoadTexture("UI/" + icon), Palette.White, size * 0.56f);
        return b;
    }

    /// <summary>
    /// Places a 40 high, one-line label around a centre instead of a left edge, so callers can pass
    /// the middle of the button it belongs to. For a tool at x 912 the centre is 972 and the
    /// default width of 200 spans 872 to 1072, just inside the 1080 layout. Text that is too long
    /// shrinks, down to size 22, because wrapping is off.
    /// </summary>
    private static Label Caption(UIElement parent, string name, string text, float centreX, float y, Color color, float width = 200)
    {
        var l = Ui.Label(parent, name, text, TextStyle.Caption).Place(centreX - width / 2, y, width, 40);
        l.Face = AppFonts.QuicksandBold;
        l.Color = color;
        l.Wrap = false;
        l.AutoShrink = true;
        l.MinFontSize = 22;
        l.RaycastTarget = false;
        // White captions lie over the view and need a shadow to stand out; the ink captions on the
        // light card go without.
        if (color.Equals(Palette.White)) l.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.6f), new Vector2(0, 2), 6);
        return l;
    }

    /// <summary>
    /// An outline with a fully transparent fill, centred on its parent and inactive until it is
    /// needed. Hover and selection work by switching this element on and off. It takes no raycasts,
    /// so a ring that covers its tile does not steal the tile's clicks. The radius matters for
    /// square tiles; circles leave it at 0.
    /// </summary>
    private static UIElement Ring(UIElement parent, string name, float size, Color color, float width, bool circle, float radius = 0)
    {
        var r = parent.Add(new Image(name) { RaycastTarget = false }).Centered(size, size);
        r.Color = Palette.WithAlpha(color, 0);
        r.OutlineColor = color;
        r.OutlineWidth = width;
        r.Circle = circle;
        r.CornerRadius = radius;
        r.SetActive(false);
        return r;
    }

    /// <summary>
    /// Builds the editing canvas: top row, right-hand tools, item balloon, category row and bottom
    /// row. The whole canvas starts at alpha 0 through its fader.
    /// </summary>
    private static void BuildDesigning(UIElement root, DesignStudioScreenController page)
    {
        var canvas = Ui.Group(root, nameof(page.DesigningCanvas));
        page.DesigningCanvas = Fader(canvas);
        Shade(canvas, "TopShade", 0, 300, down: true);
        Shade(canvas, "BottomShade", 1380, 540, down: false);

        // Top row: leave, whose look it is, undo and redo, help.
        page.DesigningCancelButton = Tool(canvas, nameof(page.DesigningCancelButton), "close", Margin, 56);
        // At 136 high from y 48 the ring shares its centre line, y 116, with the 120 high tools
        // that start at 56. The 120 picture inside leaves a white rim of 8.
        var avatarRing = canvas.Add(new Image("AvatarRing") { RaycastTarget = false, Circle = true, Color = Palette.White }).Place(192, 48, 136, 136);
        avatarRing.Shadow = Theme.ButtonShadow;
        var avatar = avatarRing.Add(new Image(nameof(page.DesigningAvatarImage)) { RaycastTarget = false, Circle = true }).Centered(120, 120);
        avatar.ScaleMode = ImageScaleMode.Fill;
        page.DesigningAvatarImage = avatar;
        // Undo and redo sit on either side of the middle, x 540, with 24 between them: 408 to 528
        // and 552 to 672. Each has its own fader, separate from the canvas fader, and starts
        // invisible, so showing the canvas alone does not reveal them.
        page.DesigningUndoButton = Tool(canvas, nameof(page.DesigningUndoButton), "undo", 540 - 12 - ToolSize, 56);
        page.DesigningUndoCanvas = Fader(page.DesigningUndoButton);
        page.DesigningRedoButton = Tool(canvas, nameof(page.DesigningRedoButton), "redo", 540 + 12, 56);
        page.DesigningRedoCanvas = Fader(page.DesigningRedoButton);
        page.DesigningHelpButton = Tool(canvas, nameof(page.DesigningHelpButton), "help", 1080 - Margin - ToolSize, 56);

        // Tools down the right edge.
        float x = 1080 - Margin - ToolSize, y = 232;
        // Built by hand instead of through Tool because it needs a second look for its on state,
        // but with the same disc size and glass colour so that it matches the tools below it.
        var toggle = canvas.Add(new Toggle(nameof(page.DesigningShowHideMakeupToggle), ToggleStyle.Custom)).Place(x, y, ToolSize, ToolSize);
        toggle.Circle = true;
        toggle.Color = Palette.WithAlpha(Palette.Ink, 0.45f);
        Ui.Icon(toggle, "Icon", EngineResources.LoadTexture("UI/before_after"), Palette.White, 68);
        // The on look is a gradient disc that fills the toggle and covers the glass and its icon,
        // which is why the icon is added again on top of it. It becomes the toggle's graphic
        // below.
        var on = toggle.Add(new Image("On") { RaycastTarget = false, Circle = true }).Stretch();
        on.SetGradient(Palette.GlowPink, Palette.Berry);
        Ui.Icon(on, "Icon", EngineResources.LoadTexture("UI/before_after"), Palette.White, 68);
        toggle.Graphic = on;
        page.DesigningShowHideMakeupToggle = toggle;
        // This caption belongs to the canvas, not to the toggle, so hiding the toggle would leave
        // it on screen.
        Caption(canvas, "BeforeAfterLabel", "Before", x + ToolSize / 2, y + ToolSize + 4, Palette.White);
        // The column steps by 184: 120 for the tool, 4 of space and 40 for the caption leave 20
        // before the next tool. The offsets below are multiples of that step (184, 368, 552).
        page.DesigningCalibrationButton = Tool(canvas, nameof(page.DesigningCalibrationButton), "calibrate", x, y + 184);
        page.DesigningFiltersButton = Tool(canvas, nameof(page.DesigningFiltersButton), "filters", x, y + 368);
        page.DesigningGreenscreenButton = Tool(canvas, nameof(page.DesigningGreenscreenButton), "green_screen", x, y + 552);
        // each tool says what it does; the caption comes and goes with its button
        Caption(page.DesigningCalibrationButton, "Caption", "Fit", ToolSize / 2, ToolSize + 4, Palette.White);
        Caption(page.DesigningFiltersButton, "Caption", "Filters", ToolSize / 2, ToolSize + 4, Palette.White);
        Caption(page.DesigningGreenscreenButton, "Caption", "Background", ToolSize / 2, ToolSize + 4, Palette.White);
        // Shown once their states exist.
        page.DesigningCalibrationButton.SetActive(DesignStudioController.CanCreate(DesignStudioStateTypes.CALIBRATION));
        page.DesigningFiltersButton.SetActive(DesignStudioController.CanCreate(DesignStudioStateTypes.FILTERS));
        // Hidden whatever states can be created; its caption is a child and disappears with it.
        page.DesigningGreenscreenButton.SetActive(false);

        BuildBalloon(canvas, page);
        BuildCategoryRow(canvas, page);

        // Bottom row: fold the categories, save, download.
        float by = 1920 - Margin - ToolSize;
        page.DesigningCatogoryButton = Tool(canvas, nameof(page.DesigningCatogoryButton), "minus", Margin, by);
        // Save fills the space between the two corner tools: they end at 168 and start at 912, so
        // 192 to 888 leaves 24 on each side.
        page.DesigningSaveButton = Ui.PrimaryButton(canvas, nameof(page.DesigningSaveButton), "Save").Place(192, by, 696, Theme.ButtonHeight);
        page.DesigningDownloadToDiskButton = Tool(canvas, nameof(page.DesigningDownloadToDiskButton), "download", 1080 - Margin - ToolSize, by);
    }

    /// <summary>
    /// Builds the white balloon and all its drawers: one per makeup category, then colours, presets
    /// and two kinds of stickers. The drawers overlap inside the balloon and each ends up inactive;
    /// showing one is the job of its DesignStudioItemsAnimation.
    /// </summary>
    private static void BuildBalloon(UIElement canvas, DesignStudioScreenController page)
    {
        var group = Ui.Group(canvas, nameof(page.DesigningItemsCanvasGroup));
        page.DesigningItemsCanvasGroup = Fader(group);
        // Anchored by its lower left corner, so the y given is the bottom edge. A change of height
        // moves the top edge while the bottom stays at 1516, just above the category row. The full
        // height comes from the page.
        var balloon = group.Add(new Image(nameof(page.DesigningItemsBalloon))).AnchorAt(Vector2.Zero, new Vector2(0, 1), BalloonWidth,
            page.DesigningItemFullSizeBalloonHeight, Margin, BalloonBottom);
        balloon.Color = Palette.WithAlpha(Palette.White, 0.96f);
        balloon.CornerRadius = Theme.PanelRadius;
        balloon.Shadow = Theme.PanelShadow;
        // Cuts off drawer content that reaches outside the balloon, such as the colour row when
        // the balloon is lower than its full height.
        balloon.ClipChildren = true;
        page.DesigningItemsBalloon = balloon;

        var catalogue = CatalogueContainer.GetUnlockables();
        foreach (var (category, _, _) in Categories)
        {
            // The 216 high drawer holds a 200 tile plus the list's padding of 8 above and below.
            // With 24 on each side its width is 984 - 48 = 936.
            var drawerRoot = Drawer(balloon, "MakeUpItemControllers[" + category + "]", 24, 24, 936, 216);
            var list = Ui.HorizontalList(drawerRoot, "Items", 24, new Thickness(0, 8, 0, 8));
            var drawer = drawerRoot.AddComponent<DesignStudioItemsController>();
            drawer.Catagory = category;
            drawer.Animation = drawerRoot.GetComponent<DesignStudioItemsAnimation>()!;
            drawer.ContentTransform = list.Content;
            // Makes tiles for every doll at once, grouped by doll and then in index order;
            // DesignStudioItemsController.Init later leaves just the current doll's tiles active.
            // Empty catalogue entries are skipped.
            foreach (var u in catalogue.Items.Where(u => u != null && u.CatagoryType == category).OrderBy(u => u.DollType).ThenBy(u => u.Index))
                ItemTile(list.Content, u);
            // Both calls search the children, so they must come after the tiles are made. Setup
            // also needs ContentTransform, assigned above, and hooks up the clicks, so it runs
            // once per drawer.
            drawer.Animation.CollectItems();
            drawer.Setup();
            drawerRoot.SetActive(false);
        }

        // Starts at 256, which is 16 below the item drawer (24 + 216 = 240), so an item drawer and
        // the colours can be open together.
        var colorsRoot = Drawer(balloon, nameof(page.DesigningColorsAnimation), 24, 256, 936, 112);
        var colors = colorsRoot.AddComponent<DesignStudioColorsController>();
        var row = Ui.Row(colorsRoot, "Swatches", 24, Alignment.Left);
        var swatches = new List<DesignStudioColorItem>();
        // The swatches are made once and reused: DesignStudioColorsController.Show fills as many
        // as the item has colours and hides the others.
        for (int i = 0; i < ColorSlots; i++) swatches.Add(Swatch(row, i));
        colors.ColorItems = swatches.ToArray();
        page.DesigningColorsController = colors;
        page.DesigningColorsAnimation = colorsRoot.GetComponent<DesignStudioItemsAnimation>()!;
        page.DesigningColorsAnimation.CollectItems();
        colorsRoot.SetActive(false);

        // The drawer is as high as its 148 tiles. It begins at y 20 and lies over the same area as
        // the item drawers, so it is meant to be open in their place.
        var presetsRoot = Drawer(balloon, nameof(page.DesigningPresetsAnimation), 24, 20, 936, 148);
        var presetList = Ui.HorizontalList(presetsRoot, "Presets", 24);
        var presets = presetsRoot.AddComponent<DesignStudioPresetsController>();
        presets.ContentTransform = presetList.Content;
        presets.Animation = presetsRoot.GetComponent<DesignStudioItemsAnimation>()!;
        foreach (var p in CatalogueContainer.GetPresets().ThePresets.Where(p => p != null).OrderBy(p => p.DollType).ThenBy(p => p.Index))
            PresetTile(presetList.Content, p);
        // Needs the tiles and ContentTransform in place, since it gathers the preset tiles from
        // the list and forwards their clicks.
        presets.Setup();
        presets.Animation.CollectItems();
        page.DesigningPresetsController = presets;
        page.DesigningPresetsAnimation = presets.Animation;
        presetsRoot.SetActive(false);

        // The sticker drawers have the presets drawer's position and size. The page keeps them in
        // a dictionary by category, so a category added here also needs a button in
        // BuildCategoryRow.
        foreach (var category in new[] { StickerCatagoryTypes.HAIR, StickerCatagoryTypes.ACCESSORY })
        {
            var stickersRoot = Drawer(balloon, "StickerDrawers[" + category + "]", 24, 20, 936, 148);
            var stickerList = Ui.HorizontalList(stickersRoot, "Stickers", 24);
            var drawer = stickersRoot.AddComponent<DesignStudioStickersController>();
            drawer.Catagory = category;
            drawer.ContentTransform = stickerList.Content;
            drawer.Animation = stickersRoot.GetComponent<DesignStudioItemsAnimation>()!;
            // Sorted by doll alone. The sort is stable, so stickers of one doll keep their
            // catalogue order.
            foreach (var s in CatalogueContainer.GetStickers().TheStickers.Where(s => s != null && s.Catagory == category).OrderBy(s => s.DollType))
                StickerTile(stickerList.Content, s);
            drawer.Setup();
            drawer.Animation.CollectItems();
            page.StickerDrawers[category] = drawer;
            stickersRoot.SetActive(false);
        }
    }

    /// <summary>
    /// Attaches the DesignStudioItemsAnimation to every drawer it makes, which is why callers can
    /// fetch it with GetComponent and treat the result as not null.
    /// </summary>
    private static UIElement Drawer(UIElement balloon, string name, float x, float y, float w, float h)
    {
        var d = balloon.Add(new UIElement(name) { RaycastTarget = false }).Place(x, y, w, h);
        d.AddComponent<DesignStudioItemsAnimation>();
        return d;
    }

    /// <summary>
    /// Gives the tile a size but no position, as the list it is added to lays it out.
    /// </summary>
    private static Image Tile(UIElement parent, string name, float size)
    {
        var tile = parent.Add(new Button(name)).WithSize(size, size);
        tile.Color = Palette.BlushWhite;
        tile.CornerRadius = Theme.TileRadius;
        tile.Shadow = Theme.TileShadow;
        return tile;
    }

    /// <summary>
    /// Sits in the lower right corner, 8 in from both edges, and starts hidden. The tile's widget
    /// switches it on when the item turns out to be locked.
    /// </summary>
    private static Image Lock(UIElement tile)
    {
        var l = tile.Add(new Image("Lock") { RaycastTarget = false }).AnchorAt(Vector2.One, Vector2.One, 52, 52, -8, -8);
        l.Texture = EngineResources.LoadTexture("App/lock");
        l.ScaleMode = ImageScaleMode.PreserveAspect;
        l.SetActive(false);
        return l;
    }

    private static void ItemTile(UIElement parent, Unlockable u)
    {
        var tile = Tile(parent, "item", 200);
        var icon = tile.Add(new Image("Icon") { RaycastTarget = false }).Centered(176, 176);
        icon.ScaleMode = ImageScaleMode.PreserveAspect;
        // Transparent until the tile's Show has loaded a picture and set the colour to white; an
        // image without a texture would otherwise appear as a plain white square.
        icon.Color = Palette.WithAlpha(Palette.White, 0);
        var hover = Ring(tile, "Hover", 200, Palette.Lilac, 4, false, Theme.TileRadius);
        var outline = Ring(tile, "Outline", 200, Palette.GlowPink, 6, false, Theme.TileRadius);
        var lockIcon = Lock(tile);
        // The chip covers x 8 to 112 and ends at y 192, on the same line as the lock, which starts
        // at x 140. A wider chip would run into the lock. The widget hides the chip by way of the
        // price label's parent, so the label must stay a direct child of it.
        var chip = tile.Add(new Image("PriceChip") { RaycastTarget = false }).Place(8, 148, 104, 44);
        chip.Color = Palette.WithAlpha(Palette.Ink, 0.72f);
        chip.CornerRadius = 22;
        var coin = chip.Add(new Image("Coin") { RaycastTarget = false }).Place(6, 6, 32, 32);
        coin.Texture = EngineResources.LoadTexture("App/coin");
        coin.ScaleMode = ImageScaleMode.PreserveAspect;
        var price = Ui.Label(chip, "Price", "", TextStyle.Caption).Place(40, 0, 60, 44);
        price.Face = AppFonts.QuicksandBold;
        price.Color = Palette.Gold;
        price.Wrap = false;
        price.AutoShrink = true;
        price.MinFontSize = 20;
        var index = Ui.Label(tile, "Index", "", TextStyle.Caption).Place(8, 8, 48, 40);
        var w = tile.AddComponent<DesignStudioUnlockableItem>();
        w.IconImage = icon;
        w.Hover = hover;
        w.Outline = outline;
        w.LockedIcon = lockIcon;
        w.Price = price;
        w.Index = index;
        // Comes last because it writes to the index and price labels; the index label is used
        // without a null check.
        w.InitFromEditor(u);
    }

    private static void PresetTile(UIElement parent, Preset p)
    {
        // The widget keeps the preset itself and loads the picture when the drawer opens, so
        // building many tiles loads no preset icons.
        var (tile, icon, hover, outline, lockIcon) = IconTile(parent, "preset");
        var w = tile.AddComponent<DesignStudioPresetItem>();
        w.Image = icon;
        w.Hover = hover;
        w.Outline = outline;
        w.LockedIcon = lockIcon;
        w.InitFromEditor(p);
    }

    private static void StickerTile(UIElement parent, Sticker s)
    {
        var (tile, icon, hover, outline, lockIcon) = IconTile(parent, "sticker");
        var w = tile.AddComponent<DesignStudioStickerItem>();
        w.IconImage = icon;
        w.Hover = hover;
        w.Outline = outline;
        w.LockedIcon = lockIcon;
        // Called after the references are set, in the same order as for the other tiles.
        w.Init(s);
    }

    // A square tile with a picture, a hover ring, a chosen ring and a lock: presets and stickers.
    private static (Image Tile, Image Icon, UIElement Hover, UIElement Outline, Image Lock) IconTile(UIElement parent, string name)
    {
        var tile = Tile(parent, name, 148);
        var icon = tile.Add(new Image("Icon") { RaycastTarget = false }).Centered(132, 132);
        icon.ScaleMode = ImageScaleMode.PreserveAspect;
        icon.CornerRadius = 22;
        icon.Color = Palette.WithAlpha(Palette.White, 0);
        var hover = Ring(tile, "Hover", 148, Palette.Lilac, 4, false, Theme.TileRadius);
        var outline = Ring(tile, "Outline", 148, Palette.GlowPink, 6, false, Theme.TileRadius);
        return (tile, icon, hover, outline, Lock(tile));
    }

    /// <summary>
    /// Builds one colour button from two stacked discs of 88: a base that takes a plain colour, and
    /// above it a picture for colours that have their own. The rings are slightly larger than the
    /// 96 button (100 and 104), so they show around the disc.
    /// </summary>
    private static DesignStudioColorItem Swatch(UIElement row, int i)
    {
        var b = row.Add(new Button("ColorItems[" + i + "]")).WithSize(96, 96);
        b.Circle = true;
        // The button itself is invisible but still receives the clicks, since the discs and rings
        // take no raycasts. The colour is set on the base disc instead.
        b.Color = Palette.WithAlpha(Palette.White, 0);
        var baseImage = b.Add(new Image("Base") { RaycastTarget = false, Circle = true }).Centered(88, 88);
        var pattern = b.Add(new Image("Pattern") { RaycastTarget = false, Circle = true }).Centered(88, 88);
        pattern.ScaleMode = ImageScaleMode.Fill;
        pattern.SetActive(false);
        var w = b.AddComponent<DesignStudioColorItem>();
        w.BaseImage = baseImage;
        w.Image = pattern;
        w.Hover = Ring(b, "Hover", 100, Palette.Lilac, 4, true);
        w.Outline = Ring(b, "Outline", 104, Palette.GlowPink, 6, true);
        w.Index = i;
        return w;
    }

    /// <summary>
    /// Lays out one row of round buttons: the makeup categories, then presets, then the two sticker
    /// categories. Each gets a selection ring and a caption, and is handed to the page.
    /// </summary>
    private static void BuildCategoryRow(UIElement canvas, DesignStudioScreenController page)
    {
        var row = canvas.Add(new UIElement("DesigningCatagoryRow") { RaycastTarget = false }).Place(Margin, 1540, 984, 180);
        page.DesigningCatagoryAnimation = row.AddComponent<DesignStudioCatagoryAnimation>();
        // The 3 stands for the preset button and the two sticker buttons. With five categories
        // that makes 8 buttons of 112, 896 in all, and the remaining 88 is split into 7 gaps of
        // about 12.6. The last button then ends at 984, the right edge of the row.
        int count = Categories.Length + 3;
        float size = 112, gap = (984 - count * size) / (count - 1);
        for (int i = 0; i < Categories.Length; i++)
        {
            var (category, caption, badge) = Categories[i];
            var (b, image) = CategoryButton(row, "CatagoryItems[" + category + "]", i * (size + gap), size, "Catagories/Icon_MakeUp_" + badge + "_UnLock");
            var item = b.AddComponent<DesignStudioCatagoryItem>();
            item.Catagory = category;
            // The ring is 16 larger than the button, so it stands out 8 on each side, less than
            // the gap to the next button.
            item.Outline = Ring(b, "Outline", size + 16, Palette.GlowPink, 6, true);
            item.Tinted = b;
            page.CatagoryItems.Add(item);
            // As wide as one button plus one gap, about 124.6, so neighbouring captions meet but
            // do not overlap.
            Caption(row, "Caption" + i, caption, i * (size + gap) + size / 2, size + 6, Palette.White, size + gap);
        }
        float px = Categories.Length * (size + gap);
        // Passing no badge makes CategoryButton draw the gradient disc with the presets icon.
        var (pb, pimage) = CategoryButton(row, nameof(page.DesigningPresetButton), px, size, null);
        var preset = pb.AddComponent<DesignStudioPresetButton>();
        preset.Outline = Ring(pb, "Outline", size + 16, Palette.GlowPink, 6, true);
        preset.Tinted = pb;
        page.DesigningPresetButton = preset;
        Caption(row, "PresetsCaption", "Looks", px + size / 2, size + 6, Palette.White, size + gap);
        // The slot counts places after the makeup categories. Slot 0 is the preset button, so with
        // five categories slot 1 starts at 6 * 124.57 = 747.4 and slot 2 at 872.
        foreach (var (category, caption, badge, slot) in new[] { (StickerCatagoryTypes.HAIR, "Hair", "Hair", 1), (StickerCatagoryTypes.ACCESSORY, "Glasses", "Sunglasses", 2) })
        {
            float sx = (Categories.Length + slot) * (size + gap);
            var (sb, _) = CategoryButton(row, "StickerButtons[" + category + "]", sx, size, "Catagories/Icon_MakeUp_" + badge + "_UnLock");
            var button = sb.AddComponent<DesignStudioStickersButton>();
            button.CatagoryType = category;
            button.Outline = Ring(sb, "Outline", size + 16, Palette.GlowPink, 6, true);
            button.Tinted = sb;
            page.StickerButtons.Add(button);
            Caption(row, "StickerCaption" + slot, caption, sx + size / 2, size + 6, Palette.White, size + gap);
        }
    }

    /// <summary>
    /// Returns the white outer disc, which takes the clicks and the pressed tint, together with the
    /// smaller image on top of it. The image is 16 smaller, so the tint shows on the rim around it.
    /// </summary>
    private static (Button, Image) CategoryButton(UIElement row, string name, float x, float size, string? badge)
    {
        var b = row.Add(new Button(name)).Place(x, 0, size, size);
        b.Circle = true;
        b.Color = Palette.White;
        b.Shadow = Theme.ButtonShadow;
        Image image;
        // The texture is looked up before loading, so a category with no badge picture gets the
        // gradient disc with the presets icon instead of an empty button.
        if (badge != null && EngineResources.HasTexture(badge))
        {
            image = b.Add(new Image("Badge") { RaycastTarget = false, Circle = true }).Centered(size - 16, size - 16);
            image.Texture = EngineResources.LoadTexture(badge);
            image.ScaleMode = ImageScaleMode.Fill;
        }
        else
        {
            image = b.Add(new Image("Badge") { RaycastTarget = false, Circle = true }).Centered(size - 16, size - 16);
            image.SetGradient(Palette.GlowPink, Palette.Berry);
            Ui.Icon(image, "Icon", EngineResources.LoadTexture("UI/presets"), Palette.White, 64);
        }
        return (b, image);
    }

    /// <summary>
    /// Builds the canvas shown after saving: a title at the top and a card of actions that ends at
    /// 1872, one margin above the bottom. Like the editing canvas it starts at alpha 0.
    /// </summary>
    private static void BuildSaveMode(UIElement root, DesignStudioScreenController page)
    {
        var canvas = Ui.Group(root, nameof(page.SaveModeCanvas));
        page.SaveModeCanvas = Fader(canvas);
        Shade(canvas, "TopShade", 0, 300, down: true);
        Shade(canvas, "BottomShade", 1240, 680, down: false);
        var title = Ui.Label(canvas, "SaveModeTitle", DesignStudioTexts.SavedTitle, TextStyle.Script).Place(48, 64, 984, 110);
        title.FontSize = 80;
        title.Color = Palette.White;
        title.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.55f), new Vector2(0, 4), 12);
        title.RaycastTarget = false;
        var card = Ui.Panel(canvas, "SaveModeCard").Place(48, 1412, 984, 460);
        // Centres the two 120 wide buttons at one third and two thirds of the card: 328 - 60 = 268
        // and 656 - 60 = 596. The captions add the 60 back to find those centres.
        float[] xs = { 984 / 3f - 60, 984 * 2 / 3f - 60 };
        page.SaveModeDownloadToDiskButton = Ui.IconButton(card, nameof(page.SaveModeDownloadToDiskButton), EngineResources.LoadTexture("UI/download"), primary: true).Place(xs[0], 40, 120, 120);
        Caption(card, "SaveModeDownloadLabel", "Download", xs[0] + 60, 168, Palette.Ink);
        page.SaveModeCreateStoryButton = Ui.IconButton(card, nameof(page.SaveModeCreateStoryButton), EngineResources.LoadTexture("UI/magazine"), primary: true).Place(xs[1], 40, 120, 120);
        Caption(card, "SaveModeStoryLabel", "Make a story", xs[1] + 60, 168, Palette.Ink, 240);
        // The field names and the captions differ: SaveModeSaveButton reads "Keep editing" and
        // SaveModeDiscardButton reads "Done". Go by the captions when wiring them. The buttons
        // span 48 to 480 and 504 to 936.
        page.SaveModeSaveButton = Ui.SecondaryButton(card, nameof(page.SaveModeSaveButton), "Keep editing").Place(48, 292, 432, Theme.ButtonHeight);
        page.SaveModeDiscardButton = Ui.PrimaryButton(card, nameof(page.SaveModeDiscardButton), "Done").Place(504, 292, 432, Theme.ButtonHeight);
    }
}
