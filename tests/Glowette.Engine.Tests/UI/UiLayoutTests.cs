/*
 * Checks the geometry of the UI tree: anchored placement, hit testing, layout groups, name lookup
 * and safe areas. The tests build small trees and read ScreenRect, Width or Height straight after
 * a change, with no explicit layout call between, so these properties have to bring the layout up
 * to date when read. Expected rectangles are worked out by hand in UI units, with y growing
 * downwards from the top left.
 */
using System.Numerics;
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.UI;

public class UiLayoutTests : EngineTestBase
{
    /// <summary>
    /// The position is the parent's origin plus the anchor fraction of its size plus
    /// anchoredPosition, less pivot times the element's size. Second row: x = 40 + 0 + 10 - 0.5 x
    /// 100 = 0 and y = 60 + 0 + 20 - 0.5 x 50 = 55. Where the anchors differ, sizeDelta is added to
    /// the span between them: the fourth row gives a width of 1000 - 20 = 980.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle inside a 1000 x 500 parent at (40, 60)
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(50, 80, 100, 50) },
        { Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(10, 20), new(100, 50), new Rect(0, 55, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(440, 260, 200, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(50, 80, 980, 460) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 80), new Rect(40, 470, 1000, 80) },
        { new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(60, 60), new Rect(975, 65, 60, 60) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void AnchorsPivotPositionAndSizePlaceTheRectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var parent = new UIElement("Parent").At(UiSystem.Root, 40, 60, 1000, 500);
        var e = parent.Add(new UIElement("E") { AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, AnchoredPosition = pos, SizeDelta = size });
        var r = e.ScreenRect;
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Fact]
    public void HitTestingFollowsRotationScaleAndTheParentChain()
    {
        var parent = new UIElement("Parent").At(UiSystem.Root, 100, 100, 400, 400);
        parent.Scale = new Vector2(2, 2);                        // about its centre (300, 300): covers (-100..700)
        // The child's centre (200, 200) is the parent's own centre, so the scale leaves it at
        // (300, 300) while the side doubles to 200 on screen.
        var e = new UIElement("Rotated") { RaycastTarget = true }.At(parent, 150, 150, 100, 100);
        e.RotationDegrees = 45;
        var c = e.ScreenRect.Center;
        Assert.Equal(300, c.X, 2);
        Assert.Equal(300, c.Y, 2);
        // a 200 x 200 square turned 45°: its bounds are 283 wide, their corners lie outside the square
        Assert.Equal(200 * MathF.Sqrt(2), e.ScreenRect.Width, 1);
        // Turned by 45°, the square holds points whose x and y distances from its centre add up to
        // at most 100 x √2, about 141. So (135, 0) is inside, and (120, 120), with a sum of 240,
        // is outside although the bounds contain it.
        Assert.True(e.ContainsScreenPoint(c + new Vector2(135, 0)));
        Assert.False(e.ContainsScreenPoint(c + new Vector2(120, 120)));
        Assert.Same(e, UiSystem.Raycast(c + new Vector2(0, -135)));
        // The point is still over Parent, but Parent is not a raycast target, so nothing is hit.
        Assert.Null(UiSystem.Raycast(c + new Vector2(-125, -125)));
        // Local points are in the element's own unscaled units from its top left corner, so the
        // centre of 100 x 100 is (50, 50).
        var local = e.ScreenToLocal(c);
        Assert.Equal(50, local.X, 2);
        Assert.Equal(50, local.Y, 2);
    }

    [Fact]
    public void AHitMaskLetsThePointerThroughWhereItSaysNo()
    {
        var below = new UIElement("Below") { RaycastTarget = true }.At(UiSystem.Root, 0, 0, 400, 400);
        var cutOut = new UIElement("CutOut") { RaycastTarget = true }.At(UiSystem.Root, 100, 100, 200, 200);
        cutOut.Scale = new Vector2(2, 2);                        // about its centre (200, 200): covers 0..400
        cutOut.HitMask = p => p.X < 100;                         // only its left half (own units) is solid
        // Screen x 150 is 75 in own units and passes the mask; x 250 is 125, so the hit falls
        // through to the element below.
        Assert.Same(cutOut, UiSystem.Raycast(new Vector2(150, 200)));
        Assert.Same(below, UiSystem.Raycast(new Vector2(250, 200)));
    }

    [Fact]
    public void LinearGroupsApplyPaddingSpacingAlignmentAndSkipInactiveOrIgnoredChildren()
    {
        var row = new UIElement("Row").At(UiSystem.Root, 0, 0, 1000, 200);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        // Left, top, right, bottom: the inner box is 1000 - 10 - 30 = 960 by 200 - 20 - 40 = 140.
        h.Padding = new Thickness(10, 20, 30, 40);
        h.Spacing = 15;
        h.ChildAlignment = Alignment.Center;
        var a = row.Add(new UIElement("A")).WithSize(100, 50);
        var hidden = row.Add(new UIElement("Hidden")).WithSize(500, 50);
        hidden.SetActive(false);
        var ignored = row.Add(new UIElement("Ignored") { IgnoreLayout = true }).Place(0, 0, 10, 10);
        var b = row.Add(new UIElement("B")).WithSize(200, 100);
        // content 100 + 15 + 200 = 315 centred in the 960 x 140 inner box
        Assert.Equal(new Rect(10 + (960 - 315) / 2f, 20 + 45, 100, 50), a.ScreenRect);
        // B starts one width and one gap after A: 100 + 15 = 115. The hidden 500 wide child adds
        // neither width nor gap.
        Assert.Equal(new Rect(10 + (960 - 315) / 2f + 115, 20 + 20, 200, 100), b.ScreenRect);
        Assert.Equal(new Rect(0, 0, 10, 10), ignored.ScreenRect);

        var col = new UIElement("Col").At(UiSystem.Root, 0, 300, 600, 1000);
        var v = col.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Thickness(24);
        v.Spacing = 8;
        // The children's own width of 10 is replaced by the inner width, 600 - 24 - 24 = 552.
        v.ControlChildWidth = v.ChildForceExpandWidth = true;
        var c1 = col.Add(new UIElement("C1")).WithSize(10, 60);
        var c2 = col.Add(new UIElement("C2")).WithSize(10, 40);
        Assert.Equal(new Rect(24, 324, 552, 60), c1.ScreenRect);
        Assert.Equal(new Rect(24, 392, 552, 40), c2.ScreenRect);
    }

    [Fact]
    public void ContentThatFitsItsChildrenGrowsWithNestedRowsAndGrids()
    {
        var list = Ui.VerticalList(UiSystem.Root, "List", spacing: 10, padding: new Thickness(0, 20, 0, 20)).Place(0, 0, 800, 600);
        for (int i = 0; i < 3; i++)
        {
            var row = list.Content.Add(new UIElement($"Row{i}")).WithSize(0, 0);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            // Rows start at 0 x 0: the height comes from the 150 high tile inside, the width from
            // the list.
            h.FitHeight = true;
            row.Add(new UIElement("Tile")).WithSize(100, 150);
        }
        var grid = list.Content.Add(new UIElement("Grid"));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(200, 100);
        g.Spacing = new Vector2(20, 30);
        g.FitHeight = true;
        for (int i = 0; i < 7; i++) grid.Add(new UIElement($"Cell{i}"));

        // Flexible grid: 800 wide fits 3 columns of 200 + 20: 3 rows -> 3 * 100 + 2 * 30
        Assert.Equal(3, g.Columns(7, 800));
        Assert.Equal(360, grid.Height, 2);
        // Cell4 is the fifth cell, so it sits in the second column and second row: 200 + 20 across
        // and 100 + 30 down from the grid's top, which is at 20 + 450 + 30 = 500.
        Assert.Equal(new Rect(220, 20 + 3 * 150 + 3 * 10 + 130, 200, 100), grid.Find("Cell4") is UIElement c4 ? c4.ScreenRect : default);
        Assert.Equal(20 + 3 * 150 + 3 * 10 + 360 + 20, list.Content.Height, 2);
        Assert.Equal(800, ((UIElement)list.Content.Find("Row1")!).Width, 2);

        // Moving a child among its siblings reorders the layout at once.
        var row0 = (UIElement)list.Content.Find("Row0")!;
        row0.SetAsLastSibling();
        Assert.Equal(20, ((UIElement)list.Content.Find("Row1")!).ScreenRect.Y, 2);
        Assert.True(row0.ScreenRect.Y > grid.ScreenRect.Y);
        row0.SetAsFirstSibling();

        // Adding a row grows the content on the next query.
        var extra = list.Content.Add(new UIElement("Extra")).WithSize(0, 90);
        Assert.Equal(20 + 3 * 150 + 4 * 10 + 360 + 90 + 20, list.Content.Height, 2);
        // An inactive child gives back its gap as well as its 90 units, so the height drops from
        // 980 to 880.
        extra.SetActive(false);
        Assert.Equal(20 + 3 * 150 + 3 * 10 + 360 + 20, list.Content.Height, 2);
    }

    [Fact]
    public void LabelsWithAutoHeightGiveTheirWrappedHeightToTheLayout()
    {
        var col = new UIElement("Col").At(UiSystem.Root, 0, 0, 400, 1000);
        var v = col.AddComponent<VerticalLayoutGroup>();
        v.ControlChildWidth = v.ChildForceExpandWidth = true;
        var text = col.Add(new Label("Text", "one two three four five six seven eight nine ten eleven twelve") { AutoHeight = true, FontSize = 36 });
        var after = col.Add(new UIElement("After")).WithSize(0, 10);
        Assert.True(text.Lines.Count >= 2, string.Join("|", text.Lines));
        // The element after the label starts exactly where the label ends, so the column must wrap
        // the text at 400 before it places the next child.
        Assert.Equal(text.Height, after.ScreenRect.Y, 2);
        Assert.True(text.Height >= text.TextSize.Y);
    }

    [Fact]
    public void FindElementMatchesNamesAndPathEndingsPreferringActiveElements()
    {
        var page = Ui.Element(UiSystem.Root, "HomeScreenController");
        var template = page.Add(new UIElement("Tile"));
        template.SetActive(false);
        var panel = page.Add(new UIElement("Panel"));
        var live = panel.Add(new UIElement("Tile"));
        Assert.Same(live, UiSystem.FindElement("Tile"));
        Assert.Same(live, UiSystem.FindElement("Panel/Tile"));
        Assert.Same(live, UiSystem.FindElement("HomeScreenController/Panel/Tile"));
        // Two tiles could match here, since names may skip Panel; the direct child is preferred
        // although it is inactive.
        Assert.Same(template, UiSystem.FindElement("HomeScreenController/Tile"));
        Assert.Null(UiSystem.FindElement("anel/Tile"));
        // Leading names may skip elements between them: the page and its button.
        var button = panel.Add(new UIElement("Card")).Add(new UIElement("SaveButton"));
        Assert.Same(button, UiSystem.FindElement("HomeScreenController/SaveButton"));
        Assert.Null(UiSystem.FindElement("Card/Panel/SaveButton"));
        Assert.Contains(live, UiSystem.AllElements());
        Assert.Contains(template, UiSystem.AllElements());
    }

    [Fact]
    public void ASafeAreaKeepsItsElementClearOfTheSystemBarsAndReportsChanges()
    {
        // ScreenSafeRect is static, so the finally block restores it for other tests.
        var full = SafeArea.ScreenSafeRect;
        try
        {
            var panel = Ui.Element(UiSystem.Root, "Safe");
            var safe = panel.AddComponent<SafeArea>();
            var reports = new List<(Vector2, Vector2)>();
            safe.Changed += (min, max) => reports.Add((min, max));
            Assert.Equal(new Rect(0, 0, 1080, 1920), panel.ScreenRect);
            SafeArea.ScreenSafeRect = new Rect(0, 96, 1080, 1920 - 96 - 192);
            Assert.Equal(new Rect(0, 96, 1080, 1632), panel.ScreenRect);
            // The reports are anchor fractions of the 1920 high screen: 96 / 1920 = 0.05 and (96 +
            // 1632) / 1920 = 0.9.
            Assert.Equal((new Vector2(0, 0.05f), new Vector2(1, 0.9f)), reports.Single());
            SafeArea.ScreenSafeRect = new Rect(0, 96, 1080, 1632);        // unchanged: no report
            Assert.Single(reports);
        }
        finally { SafeArea.ScreenSafeRect = full; }
    }
}
