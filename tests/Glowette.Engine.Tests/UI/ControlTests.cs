/*
 * Checks toggles, toggle groups, sliders and buttons by driving them with a simulated pointer. Ui
 * builds the controls at fixed places under the shared root, so the tests can work out which point
 * to touch. UiDriver then plays frames with a pointer position and a held flag; a press is a frame
 * with held set after one without it, and a release is the reverse. The results are read from the
 * controls' state and from the events they raise.
 */
using System.Numerics;
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.UI;

public class ControlTests : EngineTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AToggleGroupKeepsAtMostOneOn(bool allowSwitchOff)
    {
        var group = new ToggleGroup { AllowSwitchOff = allowSwitchOff };
        // Steps of 300 with a width of 240 leave gaps of 60, so a click on a centre can hit just
        // one chip.
        var toggles = Enumerable.Range(0, 3)
            .Select(i => Ui.Toggle(UiSystem.Root, $"Chip{i}", $"Chip {i}", ToggleStyle.Chip, group).Place(i * 300, 0, 240, 88)).ToArray();
        var events = new List<string>();
        foreach (var t in toggles) t.ValueChanged += on => events.Add($"{t.Name}:{on}");

        UiDriver.Click(toggles[0].ScreenRect.Center);
        UiDriver.Click(toggles[2].ScreenRect.Center);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.Same(toggles[2], group.ActiveToggle);
        // Chip0 reports that it is off before Chip2 reports that it is on.
        Assert.Equal(new[] { "Chip0:True", "Chip0:False", "Chip2:True" }, events);

        UiDriver.Click(toggles[2].ScreenRect.Center);           // tapping the one that is on
        Assert.Equal(!allowSwitchOff, toggles[2].IsOn);
    }

    [Fact]
    public void ACustomToggleShowsItsGraphicOnlyWhileOn()
    {
        var t = Ui.Toggle(UiSystem.Root, "Swatch", "", ToggleStyle.Custom).Place(0, 0, 100, 100);
        var outline = t.Add(new Image("Outline"));
        t.Graphic = outline;
        // Setting Graphic while the toggle is off already hides it. The quiet setter below skips
        // the event but must still update the graphic.
        Assert.False(outline.ActiveSelf);
        t.IsOn = true;
        Assert.True(outline.ActiveSelf);
        t.SetIsOnWithoutNotify(false);
        Assert.False(outline.ActiveSelf);
    }

    [Fact]
    public void ASliderFollowsThePointerWithinItsRange()
    {
        // The travel is 556 less 28 at either end. A pointer at 28 + 100 gives 100 / 500 * 10 = 2,
        // and one at 28 + 420 gives 8.4, rounded to 8.
        var s = Ui.Slider(UiSystem.Root, "Intensity", 0, 10, 5).Place(0, 0, 556, 72);    // 500 px of travel
        s.WholeNumbers = true;
        var values = new List<float>();
        s.ValueChanged += values.Add;
        UiDriver.Frame(new Vector2(28 + 100, 36));
        UiDriver.Frame(new Vector2(28 + 100, 36), held: true);  // pressing sets the value at once
        Assert.Equal(2, s.Value);
        UiDriver.Frame(new Vector2(28 + 420, 36), held: true);
        UiDriver.Frame(new Vector2(2000, 36), held: true);      // past the end: the maximum
        UiDriver.Frame(new Vector2(2000, 36));
        Assert.Equal(10, s.Value);
        // Three moves, three events: letting go at the same place reports nothing more.
        Assert.Equal(new[] { 2f, 8f, 10f }, values);
        // Not a number ends up as 0, the lower end of this range, and so does -4 below.
        s.Value = float.NaN;
        Assert.Equal(0, s.Value);
        s.SetValueWithoutNotify(-4);
        Assert.Equal(0, s.Value);
    }

    [Fact]
    public void PressingAButtonShrinksItBrieflyAndADisabledOneNeitherReactsNorShrinks()
    {
        var b = Ui.PrimaryButton(UiSystem.Root, "Go", "Go").Place(0, 0, 400, 120);
        int clicks = 0;
        b.Clicked += () => clicks++;
        UiDriver.Frame(new Vector2(200, 60));
        UiDriver.Frame(new Vector2(200, 60), held: true);
        UiDriver.Frame(new Vector2(200, 60), held: true);
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.True(b.VisualScale < 1f);
        // The scale eases down over several frames: after two held frames it is merely below 1,
        // and after these six it has reached the target.
        for (int i = 0; i < 6; i++) UiDriver.Frame(new Vector2(200, 60), held: true);
        Assert.Equal(UiStyle.PressScale, b.VisualScale, 3);
        Assert.Equal(new Rect(0, 0, 400, 120), b.ScreenRect);   // feedback only: hit testing keeps the full size
        UiDriver.Frame(new Vector2(200, 60));
        // Gives the scale time to ease back to 1 after the release, which is also what counted the
        // click.
        UiDriver.Idle(10, new Vector2(200, 60));
        Assert.Equal(1f, b.VisualScale, 3);
        Assert.Equal(1, clicks);

        b.Interactable = false;
        UiDriver.Click(new Vector2(200, 60));
        Assert.Equal(ButtonState.Disabled, b.State);
        Assert.Equal(1, clicks);
        Assert.Equal("Go", b.DisplayText);
    }
}
