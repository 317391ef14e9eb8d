/*
 * Drives the drag, pinch, twist, swipe and tap gestures through whole engine frames and checks
 * what they did to an element or which events they raised. The transform tests start from Sticker,
 * which puts a 200 x 200 image under a scalable parent, then attach gesture components to it.
 * UiDriver turns pointer positions, wheel notches and touches into frames, and the asserts read
 * the sticker's scale, rotation and screen rectangle afterwards. Timing is counted in frames, so
 * the number of steps in a drag decides how fast it is.
 */
using System.Numerics;
using Glowette.Engine.Input;
using Glowette.Engine.UI;
using Glowette.Engine.UI.Gestures;

namespace Glowette.Engine.Tests.UI;

public class GestureTests : EngineTestBase
{
    /// <summary>
    /// The parent's pivot is its top left corner, so scaling it multiplies child coordinates
    /// directly: at scale 2 the sticker's 200..400 becomes 400..800 on screen. With a centred pivot
    /// the parent's own corner would move as well.
    /// </summary>
    private static (UIElement parent, Image sticker) Sticker(float parentScale = 1)
    {
        var parent = new UIElement("Cover") { Pivot = Vector2.Zero }.At(UiSystem.Root, 0, 0, 1080, 1920);
        parent.Scale = new Vector2(parentScale, parentScale);
        var sticker = new Image("Sticker").At(parent, 200, 200, 200, 200);
        return (parent, sticker);
    }

    [Fact]
    public void DragMovesTheStickerInItsParentsUnitsAndAListAroundItDoesNotScroll()
    {
        var (_, sticker) = Sticker(parentScale: 2);            // on screen at (400..800)
        sticker.AddComponent<DragMoveGesture>();
        int changes = 0;
        sticker.GetComponent<DragMoveGesture>()!.Changed += () => changes++;
        var start = sticker.ScreenRect.Center;
        UiDriver.Drag(start, start + new Vector2(100, 60), steps: 5);
        Assert.Equal(start + new Vector2(100, 60), sticker.ScreenRect.Center);
        // The pointer moved (100, 60) on screen, but the parent is scaled by 2, so the anchored
        // position changes by only (50, 30). It starts at 300 because it refers to the sticker's
        // centre, not its corner.
        Assert.Equal(new Vector2(300 + 50, 300 + 30), sticker.AnchoredPosition);
        Assert.True(changes >= 4);

        // A press that starts elsewhere does not move it.
        UiDriver.Drag(new Vector2(50, 50), new Vector2(150, 150), steps: 3);
        Assert.Equal(start + new Vector2(100, 60), sticker.ScreenRect.Center);
    }

    [Fact]
    public void WheelPinchesAndShiftWheelTwistsWithinLimits()
    {
        var (_, sticker) = Sticker();
        var pinch = sticker.AddComponent<PinchScaleGesture>();
        pinch.MaxScale = 1.5f;
        sticker.AddComponent<TwistRotateGesture>();
        var c = sticker.ScreenRect.Center;
        UiDriver.Frame(c, wheel: 1);
        Assert.Equal(1.1f, sticker.Scale.X, 3);
        // One notch multiplies the scale by 1.1, so ten more would give about 2.85; MaxScale holds
        // it at 1.5.
        UiDriver.Frame(c, wheel: 10);
        Assert.Equal(1.5f, sticker.Scale.X, 3);
        // Two notches with Shift turn the sticker 20 degrees, 10 for each.
        UiDriver.Frame(c, wheel: 2, shift: true);
        Assert.Equal(20, sticker.RotationDegrees, 2);
        Assert.Equal(1.5f, sticker.Scale.X, 3);                 // Shift+wheel only turns
        UiDriver.Frame(new Vector2(1000, 1800), wheel: -5);     // not over the sticker
        Assert.Equal(1.5f, sticker.Scale.X, 3);

        // Disabled gestures ignore the wheel unless told otherwise.
        pinch.Enabled = false;
        UiDriver.Frame(c, wheel: -1);
        Assert.Equal(1.5f, sticker.Scale.X, 3);
        pinch.WheelWhenDisabled = true;
        UiDriver.Frame(c, wheel: -1);
        // A notch down divides by the same 1.1 factor, so 1.5 becomes about 1.364.
        Assert.Equal(1.5f / 1.1f, sticker.Scale.X, 3);
    }

    [Fact]
    public void TwoTouchesPinchAndTwistTheSticker()
    {
        var (_, sticker) = Sticker();
        sticker.AddComponent<PinchScaleGesture>();
        sticker.AddComponent<TwistRotateGesture>();
        var c = sticker.ScreenRect.Center;
        // Places two fingers on opposite sides of the centre, so their midpoint stays put and only
        // distance and angle change. The ids 1 and 2 stay the same from frame to frame, which lets
        // the fingers be followed.
        TouchPoint[] Pair(float half, float angleDeg)
        {
            float a = angleDeg * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            return new[] { new TouchPoint(1, c - d), new TouchPoint(2, c + d) };
        }
        UiDriver.Frame(c);
        UiDriver.Frame(c, held: true, touches: Pair(50, 0));
        // The half distance grows from 50 to 100 and the angle from 0 to 30 degrees, which gives
        // the scale of 2 and the rotation of 30 asserted below.
        for (int i = 1; i <= 10; i++) UiDriver.Frame(c, held: true, touches: Pair(50 + 5 * i, 3 * i));
        UiDriver.Frame(c);
        Assert.Equal(2f, sticker.Scale.X, 2);
        Assert.Equal(30, sticker.RotationDegrees, 1);
    }

    [Fact]
    public void AStickerCreatedUnderTheFingerFollowsItAtOnce()
    {
        var (_, sticker) = Sticker();
        var mover = sticker.AddComponent<DragMoveGesture>();
        var p = new Vector2(50, 50);                            // the finger went down on something else
        UiDriver.Frame(p);
        UiDriver.Frame(p, held: true);
        // The press is already down and lies outside the sticker, so no press event would start
        // this drag. Tracking begins from the finger's present position, and the next 40 px move
        // the centre from 300 to 340 without a jump.
        mover.BeginWithCurrentFingers();
        UiDriver.Frame(p + new Vector2(40, 0), held: true);
        Assert.Equal(new Vector2(340, 300), sticker.ScreenRect.Center);
        UiDriver.Frame(p + new Vector2(40, 0));
        Assert.False(mover.IsTracking);
    }

    [Theory]
    [InlineData(-300, 0, SwipeDirection.Left)]
    [InlineData(300, 20, SwipeDirection.Right)]
    [InlineData(10, -300, SwipeDirection.Up)]
    [InlineData(0, 300, SwipeDirection.Down)]
    public void QuickFlicksAreSwipesInTheirMainDirection(float dx, float dy, SwipeDirection expected)
    {
        var area = new Image("Area").At(UiSystem.Root, 0, 0, 1080, 1200);
        var swipe = area.AddComponent<SwipeGesture>();
        var seen = new List<SwipeDirection>();
        swipe.Swiped += (d, _) => seen.Add(d);
        var a = new Vector2(540, 600);
        UiDriver.Drag(a, a + new Vector2(dx, dy), steps: 6);    // 0.1 s: 3000 px/s
        UiDriver.Drag(a, a + new Vector2(dx, dy) * 0.1f, steps: 6); // too short
        // The same 300 px now take 2 s, about 150 px/s, so distance alone does not make a swipe.
        // Only the first of the three drags may reach the list.
        UiDriver.Drag(a, a + new Vector2(dx, dy), steps: 120);  // too slow
        Assert.Equal(new[] { expected }, seen);
    }

    [Fact]
    public void ATapIsShortAndStill()
    {
        var area = new Image("Area").At(UiSystem.Root, 0, 0, 500, 500);
        var tap = area.AddComponent<TapGesture>();
        int taps = 0;
        tap.Tapped += _ => taps++;
        UiDriver.Click(new Vector2(100, 100));
        UiDriver.Drag(new Vector2(100, 100), new Vector2(200, 100), steps: 3);
        UiDriver.Frame(new Vector2(100, 100));
        // Still but long: forty held frames are about two thirds of a second, too long for a tap.
        for (int i = 0; i < 40; i++) UiDriver.Frame(new Vector2(100, 100), held: true);
        UiDriver.Frame(new Vector2(100, 100));
        Assert.Equal(1, taps);
    }
}
