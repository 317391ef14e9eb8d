using Glowette.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glowette.App.Tests;

/// <summary>A fresh scene and clock per test; frames are stepped by hand at 60 per second.</summary>
public abstract class SceneTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected SceneTest()
    {
        Scene.Clear();
        Time.Reset();
        Time.FixedStep = Frame;
    }

    /// <summary>Steps the frame loop for about <paramref name="seconds"/> of time.</summary>
    protected static void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < frames; i++) Step();
    }

    protected static void Step()
    {
        Time.Advance(Frame);
        Scene.Tick();
        Scene.EndOfFrame();
    }

    public virtual void Dispose()
    {
        Scene.Clear();
        Time.FixedStep = null;
    }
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
