using System.Numerics;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Services;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glowette.Guides.Tests;

/// <summary>Records the addresses it is asked to open; never starts a browser.</summary>
public sealed class FakeLauncher : IBrowserLauncher
{
    public readonly List<string> Opened = new();
    public bool Succeeds = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Succeeds;
    }
}

/// <summary>
/// The home page, the guide pages and the application controller in a fresh headless scene, with a
/// temporary data folder, a fake browser launcher and a connection test the test decides.
/// </summary>
public abstract class GuideTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "glowette-guides-" + Guid.NewGuid().ToString("N"));
    protected readonly FakeLauncher Launcher = new();
    protected bool Connected = true;
    protected readonly ApplicationController App;
    protected readonly HomeScreenController Home;
    protected readonly TutorialSelectScreenController Tutorials;
    protected readonly WebViewController WebView;
    protected readonly TutorialScreenController Guide;
    protected readonly HelpScreenController Help;
    protected readonly MeetTheSquadScreenController Squad;
    private readonly List<Action> _cleanup = new();

    protected GuideTestBase()
    {
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
        Time.Reset();
        Time.FixedStep = Frame;
        EngineHost.InitHeadless();
        Directory.CreateDirectory(DataDir);
        DataFolder.Use(DataDir);
        PreferenceStore.Reload();
        Achievements.Reload();
        Coins.Reload();
        var container = Scene.FindOrCreate<ScreenTransitionContainer>(ScreenTransitionContainer.ObjectName);
        container.InEaseDuration = container.OutEaseDuration = 0.3f;
        container.InEaseType = container.OutEaseType = Ease.Linear;
        CatalogueContainer.Create(achievements: new Achievements
        {
            Goals =
            {
                new Achievement { Type = AchievementTypes.TAKE_A_TUTORIAL, Name = "Tutorial", Coins = 10 },
                new Achievement { Type = AchievementTypes.USE_HELP_FEATURE, Name = "Help", Coins = 10 },
            },
        });
        BrowserLauncher.Current = Launcher;
        Utils.InternetCheck = () => Connected;

        Home = HomeScreenController.Create(UiSystem.Root);
        Tutorials = TutorialSelectScreenController.Create(UiSystem.Root);
        WebView = WebViewController.Create(UiSystem.Root);
        Guide = TutorialScreenController.Create(UiSystem.Root);
        Help = HelpScreenController.Create(UiSystem.Root);
        Squad = MeetTheSquadScreenController.Create(UiSystem.Root);
        App = Scene.Create("ApplicationController").AddComponent<ApplicationController>();
        App.StartUp();
        Run(0.2f);
    }

    /// <summary>Collects the messages of one class until the test ends.</summary>
    protected List<T> Record<T>() where T : Message
    {
        var list = new List<T>();
        Action<T> a = list.Add;
        Message.AddListener(a);
        _cleanup.Add(() => Message.RemoveListener(a));
        return list;
    }

    protected ScreenController? Top => App.TopScreen;

    protected static void Broadcast<T>(T m) where T : Message
    {
        Message.BroadCast(m);
        Run(0.5f);
    }

    /// <summary>A press and a release over the element's centre, then time for any slide.</summary>
    protected static void Click(UIElement e, float settle = 0.5f)
    {
        Assert.True(e.IsInteractableInHierarchy, e.Name + " is not interactable");
        var at = e.Center;
        EngineHost.Step(new InputFrame { PointerPosition = at, PointerHeld = true });
        EngineHost.Step(new InputFrame { PointerPosition = at, PointerHeld = false });
        Run(settle);
    }

    /// <summary>The pointer held from one point to another over <paramref name="frames"/> frames, then released.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int frames)
    {
        for (int i = 0; i <= frames; i++)
            EngineHost.Step(new InputFrame { PointerPosition = Vector2.Lerp(from, to, i / (float)frames), PointerHeld = true });
        EngineHost.Step(new InputFrame { PointerPosition = to, PointerHeld = false });
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (the connection check answers from another thread), at most 10 s.</summary>
    protected static void RunUntil(Func<bool> done)
    {
        // Connection checks answer from a worker thread: bound the wait by real time as well as by
        // frames, so a busy machine does not run out of frames before the answer arrives.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; !done() && (i < 600 || clock.Elapsed < TimeSpan.FromSeconds(20)); i++)
        {
            Run(Frame);
            if (i >= 600) Thread.Sleep(2);
        }
        Run(0.3f);
    }

    protected static void PressKey(Raylib_cs.KeyboardKey key)
    {
        var frame = new InputFrame { PointerPosition = new Vector2(-100, -100) };
        frame.KeysPressed.Add(key);
        EngineHost.Step(frame);
    }

    protected static void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        for (int i = 0; i < frames; i++) EngineHost.Step(new InputFrame { PointerPosition = new Vector2(-100, -100) });
    }

    public virtual void Dispose()
    {
        foreach (var c in _cleanup) c();
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
        Time.FixedStep = null;
        Utils.InternetCheck = null;
        BrowserLauncher.Current = new XdgOpenLauncher();
        Achievements.Reload();
        Coins.Reload();
        PreferenceStore.Reload();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<string> Lines = new();

    public LogCapture() { Log.LineWritten += OnLine; }

    private void OnLine(LogLevel level, string text) { lock (Lines) Lines.Add(text); }

    public int Count(string part) { lock (Lines) return Lines.Count(l => l.Contains(part, StringComparison.Ordinal)); }

    public void Dispose() => Log.LineWritten -= OnLine;
}
