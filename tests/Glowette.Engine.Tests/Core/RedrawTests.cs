/*
 * Checks which changes mark the screen as needing a new draw. The tests build a small scene, run
 * headless frames until its own requests have passed, clear the pending flag with Redraw.Reset,
 * and then read it after a change or a wait. Redraw.Take both answers and clears, so a second Take
 * returns false. The last theory leaves the scene out and asks EngineHost.HasInput directly
 * whether an input frame differs from the state before it.
 */
using System.Collections;
using System.Numerics;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.UI;

namespace Glowette.Engine.Tests.Core;

/// <summary>What asks a window to draw again, and what leaves a still screen alone.</summary>
public class RedrawTests : EngineTestBase
{
    /// <summary>
    /// The colour, size and text chosen here matter to the tests below: one sets the same values
    /// again and expects no redraw, another changes them and expects one.
    /// </summary>
    private static (Image image, Label label, TextInput input) StillScreen()
    {
        var image = UiSystem.Root.Add(new Image("Picture") { Color = new Raylib_cs.Color(10, 20, 30, 255), SizeDelta = new Vector2(100, 100) });
        var label = UiSystem.Root.Add(new Label("Caption", "hello"));
        var input = UiSystem.Root.Add(new TextInput("Field"));
        return (image, label, input);
    }

    /// <summary>
    /// Returns whether the change asked for a redraw within the given frames. The three frames
    /// before Reset use up the requests made by building the scene; without them Take would return
    /// true whatever the change did.
    /// </summary>
    private static bool AfterSettling(Action change, int frames = 1)
    {
        EngineHost.RunFrames(3);
        Redraw.Reset();
        change();
        EngineHost.RunFrames(frames);
        return Redraw.Take();
    }

    [Fact]
    public void AStillScreenAsksForNothingEvenWithTimersAndConditionsWaiting()
    {
        StillScreen();
        Tweens.DelayedCall(5f, () => { });
        // The condition stays false and the delayed call is 5 s away, while the 123 frames here
        // cover about 2 s, so both are still waiting when the flag is read.
        Routines.Start(Waiting(() => false));
        EngineHost.RunFrames(3);
        Redraw.Reset();
        EngineHost.RunFrames(120);
        Assert.False(Redraw.Take());
    }

    /// <summary>
    /// The ten-second wait after the condition keeps the routine alive once the condition holds, so
    /// it does not end within the few frames a test runs.
    /// </summary>
    private static IEnumerator Waiting(Func<bool> until)
    {
        yield return new WaitUntil(until);
        yield return new WaitForSeconds(10);
    }

    public static TheoryData<string> Changes => new()
    {
        "image colour", "image texture", "label text", "label colour", "moved", "scaled", "hidden", "new element",
        "destroyed", "canvas group alpha", "tween", "delayed call due", "routine", "main-thread callback", "texture pixels",
        "layout", "spinner shown",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryKindOfVisibleChangeAsksForARedraw(string change)
    {
        var (image, label, _) = StillScreen();
        // The group and the texture are made before the settling frames, so that adding or
        // creating them is not mistaken for the change under test.
        var group = image.AddComponent<CanvasGroup>();
        var pixels = new Texture2D(4, 4);
        Action act = change switch
        {
            "image colour" => () => image.Color = new Raylib_cs.Color(200, 20, 30, 255),
            "image texture" => () => image.Texture = pixels,
            "label text" => () => label.Text = "bye",
            "label colour" => () => label.Color = new Raylib_cs.Color(1, 2, 3, 255),
            "moved" => () => image.AnchoredPosition += new Vector2(5, 0),
            "scaled" => () => image.Scale = new Vector2(2, 2),
            "hidden" => () => image.SetActive(false),
            "new element" => () => UiSystem.Root.Add(new Image("Late")),
            "destroyed" => () => label.Destroy(),
            "canvas group alpha" => () => group.Alpha = 0.5f,
            "tween" => () => Tweens.Float(0, 1, 1f, _ => { }),
            "delayed call due" => () => Tweens.DelayedCall(0.02f, () => { }),
            "routine" => () => Routines.Start(Waiting(() => Time.FrameCount > 0)),
            "main-thread callback" => () => MainThread.Post(() => { }),
            "texture pixels" => () => { pixels.SetPixel(0, 0, 1, 2, 3, 255); },
            "layout" => () => image.SizeDelta = new Vector2(120, 100),
            "spinner shown" => () => UiSystem.Root.Add(new Spinner("Busy")),
            _ => throw new ArgumentException(change),
        };
        // Three frames, because the delayed call of 0.02 s is 1.2 frames of 1/60 s away and a
        // single frame would end before it is due.
        Assert.True(AfterSettling(act, frames: 3), change);
    }

    [Fact]
    public void SettingTheValueAlreadyShownAsksForNothing()
    {
        var (image, label, _) = StillScreen();
        Assert.False(AfterSettling(() =>
        {
            image.Color = new Raylib_cs.Color(10, 20, 30, 255);
            label.Text = "hello";
            image.AnchoredPosition = image.AnchoredPosition;
            image.SetActive(true);
        }));
    }

    [Fact]
    public void ATimedRequestFallsDueAtItsTimeAndOnlyOnce()
    {
        StillScreen();
        EngineHost.RunFrames(3);
        Redraw.Reset();
        // 0.53 s is 31.8 frames: the 30 frames below stop short of it at 0.5 s, and three more
        // reach 0.55 s.
        Redraw.RequestIn(0.53); // a caret's next blink
        EngineHost.RunFrames(30); // 0.5 s
        Assert.False(Redraw.IsPending);
        EngineHost.RunFrames(3);
        Assert.True(Redraw.Take());
        Assert.False(Redraw.Take());
    }

    public static TheoryData<string, bool> Inputs => new()
    {
        { "nothing", false }, { "pointer moved", true }, { "held", true }, { "released", true }, { "wheel", true },
        { "key", true }, { "typed", true }, { "file dropped", true }, { "left the window", true },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void AnythingTheUserDoesCountsAsInput(string what, bool expected)
    {
        var before = new Vector2(100, 100);
        // This frame matches the previous state passed to HasInput: same position, inside, not
        // held. A case then alters one thing, so a true result can come only from that.
        var f = new InputFrame { PointerPosition = before, PointerInside = true };
        bool wasHeld = false;
        switch (what)
        {
            case "pointer moved": f.PointerPosition = new Vector2(101, 100); break;
            case "held": f.PointerHeld = true; break;
            // The frame already has the pointer up, so a release shows only as a difference from
            // the previous frame's held state.
            case "released": wasHeld = true; break;
            case "wheel": f.Wheel = 1; break;
            case "key": f.KeysPressed.Add(Raylib_cs.KeyboardKey.Escape); break;
            case "typed": f.Typed.Add('a'); break;
            case "file dropped": f.DroppedFiles.Add("/tmp/x.png"); break;
            case "left the window": f.PointerInside = false; break;
        }
        Assert.Equal(expected, EngineHost.HasInput(f, before, wasHeld, insideBefore: true));
    }
}
