/*
 * Checks how a ScrollView moves its content by drag, fling, wheel and direct calls, and how it
 * reports which rows are in view. List builds a 500 high view whose top is at y = 100, filled with
 * rows of equal height, so limits can be worked out from the row count. Content position is 0 at
 * the top and grows negative as the list scrolls down, while the normalized position runs from 1
 * at the top to 0 at the bottom.
 */
using System.Numerics;
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.UI;

public class ScrollViewTests : EngineTestBase
{
    private static ScrollView List(int rows, float rowHeight = 100)
    {
        var list = Ui.VerticalList(UiSystem.Root, "List", spacing: 0).Place(0, 100, 500, 500);
        for (int i = 0; i < rows; i++) list.Content.Add(new Image($"Row{i}")).WithSize(0, rowHeight);
        return list;
    }

    [Fact]
    public void AFlingCoastsSlowsDownAndStopsInsideTheContent()
    {
        var list = List(40);                                   // 4000 high in a 500 view: lowest position -3500
        Assert.Equal(-3500, list.MinPosition.Y, 1);
        // Moves 60 px up in each of five frames, so the list is let go at speed and has a velocity
        // to coast with.
        UiDriver.Drag(new Vector2(250, 500), new Vector2(250, 200), steps: 5);
        float released = list.ContentPosition.Y;
        Assert.True(list.Velocity.Y < -1000, $"velocity {list.Velocity}");
        UiDriver.Idle(10);
        float coasting = list.ContentPosition.Y;
        Assert.True(coasting < released - 100, $"{coasting} vs {released}");
        UiDriver.Idle(600);
        Assert.Equal(Vector2.Zero, list.Velocity);
        Assert.InRange(list.ContentPosition.Y, -3500, 0);
        // Position and normalized value must agree wherever the fling stops: -700, for example,
        // would be 1 - 0.2 = 0.8.
        Assert.Equal(1f - list.ContentPosition.Y / -3500f, list.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void PullingPastAnEndStretchesLessThanThePointerAndSpringsBack()
    {
        var list = List(10);
        // The pointer stays down so that the stretched position can be read before the spring
        // pulls it back.
        UiDriver.Drag(new Vector2(250, 200), new Vector2(250, 500), steps: 6, release: false);
        float pulled = list.ContentPosition.Y;
        Assert.InRange(pulled, 1, 299);                        // rubber band: less than the 300 px moved
        UiDriver.Frame(new Vector2(250, 500));
        UiDriver.Idle(60);
        Assert.Equal(0, list.ContentPosition.Y, 1);
    }

    [Fact]
    public void WheelScrollsTheListUnderThePointerAndStopsAtTheEnds()
    {
        var list = List(10);                                   // 1000 high: lowest -500
        var changes = new List<Vector2>();
        list.ValueChanged += changes.Add;
        UiDriver.Frame(new Vector2(250, 300), wheel: -1);
        Assert.Equal(-list.WheelStep, list.ContentPosition.Y, 1);
        // Eleven notches in all ask for more than the 500 px there are, so the position has to
        // stop at the limit.
        for (int i = 0; i < 10; i++) UiDriver.Frame(new Vector2(250, 300), wheel: -1);
        Assert.Equal(-500, list.ContentPosition.Y, 1);
        Assert.Equal(0, list.VerticalNormalizedPosition, 3);
        UiDriver.Frame(new Vector2(900, 300), wheel: 3);        // not over the list
        Assert.Equal(-500, list.ContentPosition.Y, 1);
        Assert.NotEmpty(changes);
        list.VerticalNormalizedPosition = 1;
        Assert.Equal(0, list.ContentPosition.Y, 1);
    }

    [Fact]
    public void RowsKnowWhetherTheyAreInViewAsTheListScrolls()
    {
        // No frame is driven in this test, so row positions and visibility must be right as soon
        // as they are read.
        var list = List(20);
        var first = (UIElement)list.Content.Find("Row0")!;
        var sixth = (UIElement)list.Content.Find("Row5")!;
        var last = (UIElement)list.Content.Find("Row19")!;
        Assert.True(first.IsVisibleInViewport);
        Assert.False(sixth.IsVisibleInViewport);                // starts exactly at the view's bottom edge
        Assert.False(list.IsInView(last));
        // Rows 0 to 4 fill y = 100..600 exactly; Row5 only touches the edge at 600, and touching
        // does not count as in view.
        Assert.Equal(5, list.ElementsInView().Count());
        list.ScrollTo(last, margin: 0);
        Assert.True(list.IsInView(last));
        Assert.False(first.IsVisibleInViewport);
        Assert.Equal(0, list.VerticalNormalizedPosition, 3);
        // Only the part inside the viewport can be hit.
        Assert.Null(UiSystem.Raycast(new Vector2(250, 650)));
    }
}
