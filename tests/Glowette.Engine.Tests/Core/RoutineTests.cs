/*
 * Checks when routines resume, how they nest and what ends them. A routine runs at once up to its
 * first yield when started; after that it moves on only as the tests step frames, by
 * EngineHost.Step or Frames. Frames last one sixtieth of a second, so waiting times turn into
 * exact frame numbers. Routines started through a component are tied to it, while those from
 * Routines.Start have no owner.
 */
using System.Collections;
using Glowette.Engine.Host;

namespace Glowette.Engine.Tests.Core;

public class RoutineTests : EngineTestBase
{
    private sealed class Holder : Component { }

    /// <summary>Frame (1-based, counted by the clock) on which the routine resumed after its single yield.</summary>
    private static long ResumeFrame(Func<object?> yielded, float timeScale)
    {
        Time.TimeScale = timeScale;
        long resumed = -1;
        IEnumerator R()
        {
            yield return yielded();
            resumed = Time.FrameCount;
        }
        Routines.Start(R());
        for (int i = 0; i < 200 && resumed < 0; i++) EngineHost.Step();
        return resumed;
    }

    /// <summary>
    /// Each row holds the kind of yield, the time scale and the expected frame. A wait of 0.5 s is
    /// 30 frames, and the condition of "until" becomes true on frame 5.
    /// </summary>
    public static TheoryData<string, float, long> Yields => new()
    {
        { "null", 1f, 1 },
        { "seconds", 1f, 30 },              // 0.5 s at 1/60 s per frame
        { "seconds-paused", 0f, -1 },       // scaled time stands still
        { "realtime-paused", 0f, 30 },      // real time runs on with TimeScale 0
        { "until", 1f, 5 },
        { "end-of-frame", 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void EachYieldKindResumesWhenItShould(string kind, float timeScale, long expectedFrame)
    {
        Func<object?> y = kind switch
        {
            "null" => () => null,
            "seconds" or "seconds-paused" => () => new WaitForSeconds(0.5f),
            "realtime-paused" => () => new WaitForSecondsRealtime(0.5f),
            "until" => () => new WaitUntil(() => Time.FrameCount >= 5),
            _ => () => WaitForEndOfFrame.Instance,
        };
        Assert.Equal(expectedFrame, ResumeFrame(y, timeScale));
    }

    [Fact]
    public void EndOfFrameResumesAfterTheSceneUpdateOfTheSameFrame()
    {
        var order = new List<string>();
        var o = Scene.Create("o");
        var c = o.AddComponent<Recorder>();
        // The component and the routine write into one list, so their relative order within the
        // frame can be compared.
        c.Log = order;
        IEnumerator R()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("end-of-frame " + Time.FrameCount);
        }
        Routines.Start(R());
        EngineHost.Step();
        Assert.Equal(new[] { "start", "update 1", "end-of-frame 1" }, order);
    }

    [Fact]
    public void NestedIteratorsRunInsideAndWaitingForAnotherRoutineWorks()
    {
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Other() { yield return new WaitForSeconds(0.1f); log.Add("other done"); }
        IEnumerator Outer()
        {
            // Yielding an iterator directly runs it as part of this routine, whereas the yield
            // below waits for a routine that was started separately.
            yield return Inner();
            log.Add("after inner");
            yield return Routines.Start(Other());
            log.Add("after other");
        }
        Routines.Start(Outer());
        // Plenty of room: one frame for Inner, about six for the 0.1 s wait and a few to hand
        // over.
        Frames(20);
        Assert.Equal(new[] { "inner", "inner done", "after inner", "other done", "after other" }, log);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void RoutinesStopWithTheirOwner(string how)
    {
        var o = Scene.Create("owner");
        var c = o.AddComponent<Holder>();
        int ticks = 0;
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        c.StartRoutine(R());
        Frames(3);
        int before = ticks;
        // Disabling affects the component alone, while the other two act on the object that
        // carries it. All three must end the routine.
        switch (how)
        {
            case "disable": c.Enabled = false; break;
            case "deactivate": o.SetActive(false); break;
            default: o.Destroy(); break;
        }
        Frames(3);
        Assert.Equal(before, ticks);
        // The routine is removed and not merely paused, so enabling the owner again has nothing to
        // resume.
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void ARoutineThatThrowsStopsAndOthersRunOn()
    {
        int other = 0;
        // Gets past its first yield, so the exception is thrown while frames are being stepped and
        // not inside Routines.Start.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = Routines.Start(Bad());
        Routines.Start(Good());
        Frames(3);
        Assert.False(bad.IsRunning);
        // One pass at the start and one in each of the three frames.
        Assert.Equal(4, other);
    }

    internal sealed class Recorder : Component
    {
        public List<string> Log = new();
        protected override void Start() => Log.Add("start");
        protected override void Update() => Log.Add("update " + Time.FrameCount);
    }
}
