using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.UI;

// The engine keeps its scene, clock and input in statics: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glowette.Engine.Tests;

/// <summary>Starts every test from an empty headless engine with a fixed 1/60 s clock.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected EngineTestBase()
    {
        Reset();
    }

    public virtual void Dispose() => Reset();

    private static void Reset()
    {
        UiSystem.Reset();
        Scene.Clear();
        Time.Reset();
        Time.FixedStep = Frame;
        Input.Input.Reset();
        MainThread.Clear();
        KeyShortcuts.ClearHandlers();
        EngineHost.OffscreenPasses.Clear();
        EngineHost.ScreenOverlays.Clear();
        EngineHost.InitHeadless();
    }

    /// <summary>Runs n headless frames.</summary>
    protected static void Frames(int n) => EngineHost.RunFrames(n);

    protected static void Step() => Frames(1);

    /// <summary>Runs frames for about <paramref name="seconds"/> of time.</summary>
    protected static void Run(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame - 1e-3f));
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture() { Log.LineWritten += OnLine; }

    private void OnLine(LogLevel level, string text) { lock (Lines) Lines.Add((level, text)); }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Log.LineWritten -= OnLine;
}
