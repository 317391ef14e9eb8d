/*
 * Lays out the page that shows a magazine cover and wires its controls to a controller.
 * ViewMagazineScreenView.Build makes the elements from back to front, gets the cover from
 * MagazineCoverView.Build, then fills a ViewMagazineScreenController and attaches it to the root.
 * Nothing here reacts to input or loads the magazine's pictures; the cover's RawImages start
 * without a texture and are exposed as fields for other code to fill. Positions are fixed pixels
 * on a 1080 × 1920 page, so a change to one size usually means moving its neighbours.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.LayoutStudio;

/// <summary>The cover as the pages show it: photo, border, stickers and headline in cover design pixels, scaled.</summary>
public sealed class MagazineCoverView
{
    /// <summary>
    /// Clips its children and carries the scale, so whatever is put under it is positioned in
    /// unscaled cover pixels.
    /// </summary>
    public UIElement MagazineContainer = null!;
    public RawImage MagazineImage = null!;
    public RawImage CoverImage = null!;
    /// <summary>
    /// Sits between the border and the headline: stickers added here cover the border but go under
    /// the headline.
    /// </summary>
    public UIElement StickersParent = null!;
    public RawImage HeadlineImage = null!;

    /// <summary>A cover of <paramref name="scale"/> × 1080 × 1920 with its top-left at (x, y).</summary>
    public static MagazineCoverView Build(UIElement parent, float x, float y, float scale)
    {
        var v = new MagazineCoverView();
        // The white frame is a sibling of the container, not a child, because the container would
        // clip and scale it. Its 6 px rim is therefore in page pixels at any scale: at 0.7 the
        // cover is 756 × 1344 and the frame 768 × 1356.
        var frame = parent.Add(new Image("MagazineFrame")
        {
            Color = Color.White,
            CornerRadius = 12,
            Shadow = Theme.PanelShadow,
            RaycastTarget = false,
        }.Place(x - 6, y - 6, MagazineCover.Width * scale + 12, MagazineCover.Height * scale + 12));
        var c = v.MagazineContainer = parent.Add(new UIElement("MagazineContainer") { RaycastTarget = false, ClipChildren = true });
        // Anchors and pivot at zero make (x, y) the top-left corner and let the scale grow from
        // there. With a centred pivot the scaled cover would drift away from the frame, which is
        // placed from the same corner.
        c.AnchorMin = c.AnchorMax = Vector2.Zero;
        c.Pivot = Vector2.Zero;
        // The size stays the full design size; only Scale shrinks it. Multiplying the size by
        // scale as well would shrink the cover twice and put the photo window and headline band in
        // the wrong place.
        c.SizeDelta = new Vector2(MagazineCover.Width, MagazineCover.Height);
        c.AnchoredPosition = new Vector2(x, y);
        c.Scale = new Vector2(scale, scale);
        var w = MagazineCover.PhotoWindow;
        // Fills the same window as the photo and lies under it, so it is seen wherever the photo
        // draws nothing.
        c.Add(new Image("PhotoBackdrop") { Color = Palette.BlushWhite, RaycastTarget = false }.Place(w.X, w.Y, w.Width, w.Height));
        v.MagazineImage = c.Add(new RawImage("MagazineImage") { ScaleMode = ImageScaleMode.Fill, RaycastTarget = false }.Place(w.X, w.Y, w.Width, w.Height));
        // Spans the whole cover above the photo, so the border picture has to be transparent over
        // the photo window for the photo to be seen.
        v.CoverImage = c.Add(new RawImage("CoverImage") { ScaleMode = ImageScaleMode.Stretch, RaycastTarget = false }.Stretch());
        v.StickersParent = c.Add(new UIElement("StickersParent") { RaycastTarget = false }.Stretch());
        var b = MagazineCover.HeadlineBand;
        v.HeadlineImage = c.Add(new RawImage("HeadlineImage") { ScaleMode = ImageScaleMode.Stretch, RaycastTarget = false }.Place(b.X, b.Y, b.Width, b.Height));
        _ = frame;
        return v;
    }
}

/// <summary>The layout of the view-magazine page: top bar, the cover, the action bar, the trash and the sticker drawer.</summary>
public static class ViewMagazineScreenView
{
    /// <summary>
    /// At 0.7 the cover runs from y 196 to 1540 (196 + 1920 × 0.7), which leaves 180 px before the
    /// action bar at 1720.
    /// </summary>
    public const float CoverScale = 0.7f, CoverY = 196;
    public const float DrawerHeight = 780;

    public static ViewMagazineScreenController Build(UIElement parent)
    {
        var root = new UIElement(nameof(ViewMagazineScreenController)).Stretch();
        parent.Add(root);
        root.Add(new GradientBackground("Background").Stretch());
        // Holds the parts that fade together through the page's CanvasGroup. The background and
        // the drawer hang on the root instead, so that group leaves them alone.
        var content = root.Add(new UIElement("Content") { RaycastTarget = false }.Stretch());

        var (back, _) = LibraryViews.TopBar(content, "My Border");
        var download = content.Add(new Button("DownloadToDiskButton")
        {
            Circle = true,
            Color = Color.White,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.16f), new Vector2(0, 8), 20),
        }.Place(912, 48, 120, 120));
        ShellIcon.OrPicture(download, "Icon", "UI/download", ShellIconKind.Check, Palette.GlowPink, 64);

        // Centres the scaled cover: (1080 - 756) / 2 = 162 px on each side.
        float coverX = (1080 - MagazineCover.Width * CoverScale) / 2;
        var cover = MagazineCoverView.Build(content, coverX, CoverY, CoverScale);

        var actions = content.Add(new UIElement("ActionGroup") { RaycastTarget = false }.Stretch());
        var delete = actions.Add(new Button("DeleteButton")
        {
            Circle = true,
            Color = Palette.Coral,
            GradientTo = Palette.Shade(Palette.Coral, -0.2f),
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Coral, 0.3f), new Vector2(0, 10), 24),
        }.Place(48, 1720, 120, 120));
        ShellIcon.OrPicture(delete, "Icon", "UI/trash", ShellIconKind.Error, Color.White, 64);
        // The bar fills the width between 48 px margins: delete ends at 168, Stickers covers 192
        // to 456, Headline 476 to 740 and Save 760 to 1032. Widening one button means shifting
        // those to its right.
        var stickers = Ui.SecondaryButton(actions, "ShowStickersButton", "Stickers").Place(192, 1720, 264, Theme.ButtonHeight);
        var edit = Ui.SecondaryButton(actions, "EditButton", "Headline").Place(476, 1720, 264, Theme.ButtonHeight);
        var save = Ui.PrimaryButton(actions, "SaveButton", "Save").Place(760, 1720, 272, Theme.ButtonHeight);

        // the trash, over the cover's lower edge, shown while a sticker is held
        var trash = content.Add(new Image("MagazineTrashButton")
        {
            Circle = true,
            Color = Color.White,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.25f), new Vector2(0, 8), 24),
            RaycastTarget = false,
        }.Place(465, 1470, 150, 150));
        ShellIcon.OrPicture(trash, "Icon", "UI/trash", ShellIconKind.Error, Palette.Coral, 80);
        var trashGroup = trash.AddComponent<CanvasGroupController>();
        trashGroup.ControlBlocksRaycast = false;
        trashGroup.ControlInteractable = false;
        // The trash is an Image that takes no raycasts, so it gets no clicks of its own; this
        // component is what the page controller receives as its trash.
        var trashButton = trash.AddComponent(new MagazineTrashButton { CanvasGroup = trashGroup });

        // the drawer slides up from the bottom edge
        var drawer = root.Add(new Image("StickersDrawer")
        {
            Color = Palette.BlushWhite,
            CornerRadius = Theme.PanelRadius,
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.25f), new Vector2(0, -8), 32),
        }.Place(0, 1920 - DrawerHeight, 1080, DrawerHeight + 40));
        // Added to the root after the content, so the drawer covers the action bar and the lower
        // part of the cover. It is 40 px taller than DrawerHeight, and the surplus hangs below the
        // screen to hide the rounded bottom corners.
        Ui.Label(drawer, "DrawerTitle", "Stickers", TextStyle.Title, Alignment.Left).Place(48, 24, 700, 110).RaycastTarget = false;
        var close = drawer.Add(new Button("CloseStickersButton") { Circle = true, Color = Color.White }.Place(912, 24, 120, 120));
        ShellIcon.OrPicture(close, "Icon", "UI/close", ShellIconKind.Back, Palette.GlowPink, 56);
        var scrollHost = drawer.Add(new UIElement("StickerList").Place(24, 150, 1032, DrawerHeight - 170));
        // Six 152 px cells, five 16 px gaps and 12 px of padding at each side need 1016 px, which
        // fits the 1032 px host. Larger cells or gaps need fewer columns or a wider host.
        var list = Ui.GridList(scrollHost, "StickerScroll", new Vector2(152, 152), new Vector2(16, 16), 6, new Thickness(12));
        var drawerGroup = drawer.AddComponent<CanvasGroupController>();
        var drawerController = drawer.AddComponent(new MagazineStickersController
        {
            ScrollRect = list,
            PanelRectTransform = drawer,
            CanvasGroup = drawerGroup,
        });
        // Read from the placed drawer, so the open position follows DrawerHeight. The hidden one
        // lies 840 px lower, 60 px more than the visible height, which takes the shadow above the
        // top edge off the screen too.
        drawerController.ShownY = drawer.AnchoredPosition.Y;
        drawerController.HiddenY = drawer.AnchoredPosition.Y + DrawerHeight + 60;
        drawerController.Setup(CatalogueContainer.GetMagazineStickers().TheStickers);

        var page = new ViewMagazineScreenController
        {
            BackButton = back,
            DeleteButton = delete,
            SaveButton = save,
            DownloadToDiskButton = download,
            EditButton = edit,
            ShowStickersButton = stickers,
            CloseStickersButton = close,
            Cover = cover,
            StickersController = drawerController,
            MagazineTrashButton = trashButton,
        };
        // Set before the controller is added to the root, so the component is complete by the time
        // it joins the tree.
        page.CanvasGroup = content.AddComponent<CanvasGroupController>();
        root.AddComponent(page);
        // Must come after ShownY and HiddenY are set. The drawer and the trash then start
        // invisible, while the cover and buttons are left as built.
        drawerController.HideNow();
        drawerGroup.Group.Alpha = 0;
        trashGroup.Group.Alpha = 0;
        return page;
    }
}
