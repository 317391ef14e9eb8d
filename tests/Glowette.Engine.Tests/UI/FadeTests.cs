/*
 * Checks that a fading panel takes input only when fully shown, and that a pulsing one comes to
 * rest at full opacity. NewPanel gives a panel a canvas group with a chosen opacity and then adds
 * the controller that fades it. The tests start a fade, advance time with Step or Run, and read
 * the group's alpha and input flags; callbacks are counted to show that a fade finished.
 */
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.UI;

/// <summary>Panel fades: input follows the opacity.</summary>
public class FadeTests : EngineTestBase
{
    private static (UIElement Panel, CanvasGroupController Fade) NewPanel(float alpha)
    {
        var panel = Ui.Element(UiSystem.Root, "Panel");
        // The group comes before the controller, so the controller starts out with this opacity.
        panel.GetOrAddCanvasGroup().Alpha = alpha;
        return (panel, panel.AddComponent<CanvasGroupController>());
    }

    [Fact]
    public void InputFollowsOpacityDuringAFadeIn()
    {
        var (panel, fade) = NewPanel(0f);
        var group = panel.CanvasGroup!;
        int done = 0;
        fade.Show(0.25f, () => done++);
        Step();
        // Part-way: catches touches but does not react to them yet.
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.True(group.BlocksRaycasts);
        Assert.False(group.Interactable);
        Run(0.25f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
        Assert.Equal(1, done);

        fade.Hide(0.25f, () => done++);
        Step();
        // Hiding switches the controls off in its first frame, but the panel goes on catching
        // touches until it is invisible, so they do not reach what lies behind it.
        Assert.False(group.Interactable);
        Assert.True(group.BlocksRaycasts);
        Run(0.25f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(2, done);
    }

    [Fact]
    public void ShowWhenShownAndHideBeforeAnyShowDoNothing()
    {
        var (panel, fade) = NewPanel(1f);
        int calls = 0;
        fade.Hide(0.1f, () => calls++); // starts "not shown" whatever its opacity
        Run(0.2f);
        Assert.Equal(1f, panel.CanvasGroup!.Alpha);
        fade.Show(0.1f, () => calls++);
        Run(0.2f);
        // Adds 10 where the others add 1, so a total of 1 proves that just the first Show called
        // back.
        fade.Show(0.1f, () => calls += 10);
        Run(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SwitchedOffControlsAreLeftAlone()
    {
        var (panel, fade) = NewPanel(0f);
        fade.ControlInteractable = false;
        panel.CanvasGroup!.Interactable = true;
        // One frame is enough for the flags to follow the opacity: at alpha 0 the panel stops
        // catching touches, while Interactable keeps the value set by hand.
        Step();
        Assert.True(panel.CanvasGroup.Interactable);
        Assert.False(panel.CanvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void PulseSwingsBetweenHalfAndFullAndStopsAtFull()
    {
        var panel = new UIElement("Pulse");
        UiSystem.Root.Add(panel);
        var fader = panel.AddComponent<CanvasGroupFader>();
        // Not added by the test: the fader has made sure that the panel has a group.
        var group = panel.CanvasGroup!;
        fader.Play();
        float low = 1f;
        // Records the lowest alpha over 150 frames, long enough for the pulse to reach its bottom
        // at about one half.
        for (int i = 0; i < 150; i++) { Step(); low = MathF.Min(low, group.Alpha); }
        Assert.InRange(low, 0.49f, 0.51f);
        Assert.True(fader.IsPlaying);
        Run(0.3f);
        fader.Stop();
        // Stop gets half a second to bring the alpha back to 1, wherever in the swing it was
        // called.
        Run(0.5f);
        Assert.Equal(1f, group.Alpha);
        Assert.False(fader.IsPlaying);
    }
}
