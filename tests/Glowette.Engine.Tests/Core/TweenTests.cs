/*
 * Steps the static Tweens engine through headless frames and checks values, completion callbacks,
 * kills and time scale. Each tween writes into captured locals, which are asserted after Frames
 * has advanced the clock. A frame lasts 1/60 s, so the frame counts decide how far a tween has got
 * when it is examined.
 */
namespace Glowette.Engine.Tests.Core;

public class TweenTests : EngineTestBase
{
    [Fact]
    public void ReachesTheEndValueAndCompletesOnce()
    {
        float value = 0;
        int completed = 0;
        Tweens.Float(0, 10, 0.5f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completed++);
        // 15 frames are 0.25 s, half of the 0.5 s duration, so linear easing gives about 5.
        Frames(15);
        Assert.InRange(value, 4.9f, 5.1f);
        Assert.Equal(0, completed);
        // 45 frames in total make 0.75 s, well past the end, so a repeated completion would show
        // in the count.
        Frames(30);
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillStopsWithoutCompletionUnlessAsked()
    {
        float a = 0, b = 0;
        int doneA = 0, doneB = 0;
        var ta = Tweens.Float(0, 1, 1f, v => a = v).OnComplete(() => doneA++);
        var tb = Tweens.Float(0, 1, 1f, v => b = v).OnComplete(() => doneB++);
        // 0.1 s into a 1 s tween, so both are killed part way.
        Frames(6);
        float aAtKill = a;
        ta.Kill();
        tb.Kill(complete: true);
        Frames(60);
        Assert.Equal(aAtKill, a);
        Assert.Equal(0, doneA);
        Assert.Equal(1f, b);
        Assert.Equal(1, doneB);
        Assert.Equal(0, Tweens.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void WithTimeScaleZeroOnlyRealTimeTweensAndCallsRun(bool realTime, bool expectDone)
    {
        Time.TimeScale = 0;
        float value = 0;
        bool called = false;
        Tweens.Float(0, 1, 0.25f, v => value = v).SetRealTime(realTime);
        Tweens.DelayedCall(0.25f, () => called = true, realTime);
        // 20 frames are 0.33 s, longer than both 0.25 s delays.
        Frames(20);
        Assert.Equal(expectDone, called);
        Assert.Equal(expectDone ? 1f : 0f, value);
    }

    [Fact]
    public void KillTweensOfStopsOnlyThatTarget()
    {
        var mine = new object();
        var other = new object();
        int completions = 0;
        Tweens.Float(0, 1, 0.1f, _ => { }, mine).OnComplete(() => completions++);
        Tweens.DelayedCall(0.1f, () => completions += 10, target: mine);
        Tweens.Float(0, 1, 0.1f, _ => { }, other).OnComplete(() => completions += 100);
        Assert.Equal(2, Tweens.KillTweensOf(mine));
        Assert.False(Tweens.IsTweening(mine));
        Frames(10);
        // The weights 1, 10 and 100 show which callback ran: exactly 100 means the other target's,
        // once.
        Assert.Equal(100, completions);
    }

    [Fact]
    public void KillingWithCompletionThatStartsANewTweenIsSafe()
    {
        var target = new object();
        bool chained = false;
        Tweens.Float(0, 1, 1f, _ => { }, target).OnComplete(() => Tweens.DelayedCall(0.05f, () => chained = true));
        Tweens.KillTweensOf(target, complete: true);
        Frames(5);
        Assert.True(chained);
    }
}
