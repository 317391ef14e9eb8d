/*
 * Builds the widget tree of one collage editor and turns finger and wheel input on a cell into
 * moves and zooms of its photo. Build takes the cell rectangles from CollageLayout, makes a button
 * with its picture, placeholder and missing-photo label for each, and records them in the page in
 * the same order. A CollageCellGesture on the button carries the page and the cell's index,
 * converts screen positions to cell units and calls MoveCell. The page keeps the resulting view;
 * the gesture itself remembers just the last finger distance.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine.UI;
using Glowette.Engine.UI.Gestures;
using Color = Raylib_cs.Color;

namespace Glowette.LayoutStudio;

/// <summary>The layout of a collage editor: top bar, the collage card with its cells, the trash and save buttons.</summary>
public static class CollageScreenView
{
    /// <summary>The collage card on screen, in the proportions of the saved picture.</summary>
    public static readonly Rect Frame = new(135, 210, 810, 1440);
    /// <summary>
    /// Equals CollageLayout.CornerOfWidth times the card's width (24 / 810 × 810), so screen and
    /// saved picture round alike. Change it together with that constant and Frame.
    /// </summary>
    public const float CellRadius = 24;

    /// <summary>
    /// Indexed by cell number; Build wraps the index, so a layout with more cells than colours
    /// would repeat them.
    /// </summary>
    private static readonly (Color top, Color bottom)[] PlaceholderColours =
    {
        (Palette.Shade(Palette.GlowPink, 0.55f), Palette.Shade(Palette.GlowPink, 0.25f)),
        (Palette.Shade(Palette.Lilac, 0.55f), Palette.Shade(Palette.Lilac, 0.3f)),
        (Palette.Shade(Palette.Peach, 0.5f), Palette.Shade(Palette.Peach, 0.25f)),
        (Palette.Shade(Palette.Mint, 0.55f), Palette.Shade(Palette.Mint, 0.3f)),
    };

    public static LayoutStudioCollageScreenController Build(UIElement parent, CollageTypes type)
    {
        var root = new UIElement(nameof(LayoutStudioCollageScreenController) + type).Stretch();
        parent.Add(root);
        root.Add(new GradientBackground("Background").Stretch());
        var (back, _) = LibraryViews.TopBar(root, "My Collage");

        var frame = root.Add(new Image("CollageFrame")
        {
            Color = Color.White,
            CornerRadius = 36,
            Shadow = Theme.PanelShadow,
            RaycastTarget = false,
        }.Place(Frame.X, Frame.Y, Frame.Width, Frame.Height));

        var page = new LayoutStudioCollageScreenController { CollageType = type, CollageFrame = frame };
        // Only the card's size goes in, so the rectangles are relative to its corner and the
        // buttons must be children of the frame. At 810 × 1440 the margin is 53.46 and the gap
        // 35.64, which makes a cell of the two-by-two layout 333.72 × 648.72.
        var rects = CollageLayout.CellRects(type, Frame.Width, Frame.Height);
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            var (top, bottom) = PlaceholderColours[i % PlaceholderColours.Length];
            var button = frame.Add(new Button("Cell" + i)
            {
                Color = top,
                GradientTo = bottom,
                CornerRadius = CellRadius,
                ClipChildren = true,
                DragWithoutThreshold = false,
            }.Place(r.X, r.Y, r.Width, r.Height));
            var placeholder = button.Add(new UIElement("Placeholder") { RaycastTarget = false }.Stretch());
            placeholder.Add(new ShellIcon("Plus", ShellIconKind.Plus, Color.White, 120) { RaycastTarget = false }.Centered(120, 120, 0, -40));
            var hint = placeholder.Add(UiStyle.Apply(new Label("Hint", "Tap to add a photo"), TextStyle.Body).Centered(r.Width - 48, 70, 0, 70));
            hint.Color = Color.White;
            hint.RaycastTarget = false;
            // Stretch does not distort the photo, because the UvRect set later by the page already
            // has the cell's proportions.
            var image = button.Add(new RawImage("Picture") { ScaleMode = ImageScaleMode.Stretch, CornerRadius = CellRadius, RaycastTarget = false }.Stretch());
            image.SetActive(false);
            var missing = button.Add(UiStyle.Apply(new Label("MissingPicture", LayoutStudioCollageScreenController.MissingPictureText), TextStyle.Body)
                .Centered(r.Width - 48, 140, 0, 150));
            missing.Color = Palette.Berry;
            missing.Wrap = true;
            missing.AutoShrink = true;
            missing.RaycastTarget = false;
            missing.SetActive(false);
            // The index given here must equal the cell's place in page.Cells, since MoveCell looks
            // the cell up by it.
            var gesture = button.AddComponent<CollageCellGesture>();
            gesture.Page = page;
            gesture.Index = i;
            page.Cells.Add(new LayoutStudioCollageScreenController.CollageCell
            {
                Button = button,
                Image = image,
                Placeholder = placeholder.GetOrAddCanvasGroup(),
                Missing = missing,
                Hint = hint,
            });
        }

        var trash = root.Add(new Button("TrashButton")
        {
            Circle = true,
            Color = Palette.Coral,
            GradientTo = Palette.Shade(Palette.Coral, -0.2f),
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Coral, 0.3f), new Vector2(0, 10), 24),
        }.Place(135, 1712, 120, 120));
        ShellIcon.OrPicture(trash, "Icon", "UI/trash", ShellIconKind.Error, Color.White, 64);
        var save = Ui.PrimaryButton(root, "SaveButton", "Save Collage").Place(545, 1720, 400, Theme.ButtonHeight);

        page.BackButton = back;
        page.SaveButton = save;
        page.TrashButton = trash;
        page.SaveFade = save.AddComponent<CanvasGroupController>();
        page.TrashFade = trash.AddComponent<CanvasGroupController>();
        // Both buttons start invisible; the page fades them in when there is something to save or
        // delete.
        page.SaveFade.Group.Alpha = 0;
        page.TrashFade.Group.Alpha = 0;
        // Attached last, so that code running from here on finds the buttons, fades and cells
        // already filled in.
        root.AddComponent(page);
        return page;
    }
}

/// <summary>Moves a cell's photo with one finger and zooms it with two fingers or the wheel.</summary>
public sealed class CollageCellGesture : GestureBase, IScrollHandler, IBeginDragHandler, IDragHandler
{
    public LayoutStudioCollageScreenController Page = null!;
    public int Index;
    /// <summary>
    /// Distance between the first two fingers at the last event, in screen pixels; 0 with fewer
    /// than two fingers.
    /// </summary>
    private float _lastDistance;

    public CollageCellGesture() { MaxFingers = 2; }

    /// <summary>
    /// Measures afresh when a finger lands or lifts, so the next zoom factor compares the same pair
    /// of fingers and the photo does not jump.
    /// </summary>
    protected override void OnFingersChanged(List<Vector2> fingers) =>
        _lastDistance = fingers.Count >= 2 ? Vector2.Distance(fingers[0], fingers[1]) : 0;

    protected override bool OnFingersMoved(List<Vector2> fingers, Vector2 delta)
    {
        float factor = 1;
        if (fingers.Count >= 2)
        {
            float d = Vector2.Distance(fingers[0], fingers[1]);
            // Fingers going from 200 to 220 pixels apart give 1.1. Distances of a pixel or less
            // leave the factor at 1, which avoids dividing by zero and wild jumps.
            if (_lastDistance > 1f && d > 1f) factor = d / _lastDistance;
            _lastDistance = d;
        }
        if (delta == Vector2.Zero && factor == 1) return false;
        var centre = fingers.Count >= 2 ? (fingers[0] + fingers[1]) / 2 : fingers[0];
        Page.MoveCell(Index, ToCell(delta), factor, Focus(centre));
        return true;
    }

    public void OnScroll(PointerEventData e)
    {
        if (e.Shift || e.Wheel == 0) return;
        // The power makes notches multiply: two notches up give 1.1 × 1.1 = 1.21, one down gives
        // about 0.91, so equal turns up and down cancel out unless a zoom limit is met.
        Page.MoveCell(Index, Vector2.Zero, MathF.Pow(LayoutStudioCollageScreenController.WheelFactor, e.Wheel), Focus(e.Position));
        // The wheel does not pass through OnFingersMoved, so the change is raised here.
        RaiseChanged();
    }

    /// <summary>A screen movement in the cell's own pixels.</summary>
    private Vector2 ToCell(Vector2 screenDelta)
    {
        // The cell may be drawn at another scale than its design size: 703 units wide but 351.5
        // pixels on screen, a drag of 10 pixels counts as 20. MoveCell measures with the same
        // SizeDelta, so the photo keeps up with the finger.
        var r = Element.ScreenRect;
        var size = Element.SizeDelta;
        return new Vector2(screenDelta.X * size.X / Math.Max(1f, r.Width), screenDelta.Y * size.Y / Math.Max(1f, r.Height));
    }

    /// <summary>A screen point as 0..1 of the cell.</summary>
    private Vector2 Focus(Vector2 screen)
    {
        // Clamped, so a pinch whose centre lies outside the cell zooms about the nearest point on
        // its edge; the lower bound of 1 guards against a cell without size.
        var r = Element.ScreenRect;
        return new Vector2(Math.Clamp((screen.X - r.X) / Math.Max(1f, r.Width), 0, 1), Math.Clamp((screen.Y - r.Y) / Math.Max(1f, r.Height), 0, 1));
    }

    // Claims drags so that a press that moves is a move, not a tap.
    void IBeginDragHandler.OnBeginDrag(PointerEventData e) { }
    void IDragHandler.OnDrag(PointerEventData e) { }
}
