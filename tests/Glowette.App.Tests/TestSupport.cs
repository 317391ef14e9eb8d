using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.UI;
using Raylib_cs;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glowette.App.Tests;

/// <summary>
/// A fresh scene and clock per test; frames run through the headless host (input, UI, shortcuts,
/// scene) at 60 per second.
/// </summary>
public abstract class SceneTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected SceneTest()
    {
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
        Time.Reset();
        Time.FixedStep = Frame;
        EngineHost.InitHeadless();
    }

    /// <summary>A press and a release over the element's centre, one frame each; fails if it cannot take the tap.</summary>
    protected static void Click(UIElement e)
    {
        Assert.True(e.IsInteractableInHierarchy, e.Name + " is not interactable");
        var at = e.Center;
        var down = new InputFrame { PointerPosition = at, PointerHeld = true };
        EngineHost.Step(down);
        EngineHost.Step(new InputFrame { PointerPosition = at, PointerHeld = false });
    }

    protected static void PressKey(KeyboardKey key)
    {
        var frame = new InputFrame();
        frame.KeysPressed.Add(key);
        EngineHost.Step(frame);
    }

    /// <summary>Steps the frame loop for about <paramref name="seconds"/> of time.</summary>
    protected static void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < frames; i++) Step();
    }

    protected static void Step() => EngineHost.Step(new InputFrame { PointerPosition = new System.Numerics.Vector2(-100, -100) });

    public virtual void Dispose()
    {
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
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
