/*
 * Checks that frame tracing logs a slow frame with its cause, and logs none when the threshold is
 * null. The test plays the host's part: BeginFrame, Scene.Tick, Phase to name the time just spent,
 * then EndFrame.
 */
namespace Glowette.Engine.Tests.Core;

public class FrameTraceTests : EngineTestBase
{
    private sealed class Slow : Component
    {
        /// <summary>
        /// Sleeping for 3 ms puts the frame over the 2 ms threshold set below.
        /// </summary>
        protected override void Update() => Thread.Sleep(3);
    }

    /// <summary>A slow frame is logged with its phases and the component that took the time; off, nothing is logged.</summary>
    [Fact]
    public void A_slow_frame_names_what_took_the_time_and_tracing_off_logs_nothing()
    {
        // The threshold is static, so its old value is put back in the finally block for later
        // tests.
        var before = FrameTrace.ThresholdMs;
        using var log = new LogCapture();
        Scene.Create("busy").AddComponent<Slow>();
        try
        {
            FrameTrace.ThresholdMs = null;
            FrameTrace.BeginFrame();
            Scene.Tick();
            FrameTrace.Phase("scene");
            FrameTrace.EndFrame();
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("slow frame", StringComparison.Ordinal));

            FrameTrace.ThresholdMs = 2;
            FrameTrace.BeginFrame();
            Scene.Tick();
            FrameTrace.Phase("scene");
            FrameTrace.EndFrame();
            string line = Assert.Single(log.Lines, l => l.Text.StartsWith("slow frame", StringComparison.Ordinal)).Text;
            Assert.Contains("| scene ", line);
            Assert.Contains("| update Slow ", line);
            Assert.Contains("main thread cpu ", line);
        }
        finally { FrameTrace.ThresholdMs = before; }
    }
}
