using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Services;
using Raylib_cs;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glowette.LayoutStudio.Tests;

/// <summary>A temporary folder deleted when the test ends.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glowette-lib-" + Guid.NewGuid().ToString("N"));
    public TempFolder() { Directory.CreateDirectory(Path); }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

/// <summary>
/// The whole app's main scene, headless, over a data folder of its own: the home screen, the library,
/// the view page and the rest of the pages built so far. Alerts, analytics events and the pages asked
/// for are recorded.
/// </summary>
public sealed class LibraryApp : IDisposable
{
    public readonly TempFolder Tmp = new();
    public ApplicationController App = null!;
    public ProjectSelectScreenController Library = null!;
    public ViewProjectScreenController View = null!;
    public readonly List<AlertMessage> Alerts = new();
    public readonly List<(string Name, string? Parameter, string? Value)> Events = new();
    public readonly List<string> Log = new();
    public int CameraShown, PictureModeReset;

    public LibraryApp()
    {
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
        Time.Reset();
        Time.FixedStep = 1f / 60f;
        MainThread.Clear();
        EngineHost.InitHeadless();
        DataFolder.Use(Tmp.File("data"));
        PreferenceStore.Reload();
        Achievements.Reload();
        Utils.ResetIssuedNames();
        Engine.Log.LineWritten += OnLog;
        Analytics.EventLogged += OnEvent;
        Message.AddListener<AlertMessage>(OnAlert);
        Message.AddListener<ShowCameraScreenMessage>(OnCamera);
        Message.AddListener<ResetPictureModeState>(OnReset);
    }

    /// <summary>Builds the scene and lets the home screen settle.</summary>
    public LibraryApp Start()
    {
        App = MainScene.Build(withCatalogues: false);
        Library = Scene.FindComponent<ProjectSelectScreenController>()!;
        View = Scene.FindComponent<ViewProjectScreenController>()!;
        Frames(2);
        return this;
    }

    /// <summary>The scene thrown away and built again over the same data folder, as a new start of the app.</summary>
    public LibraryApp Restart()
    {
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
        MainThread.Clear();
        PreferenceStore.Reload();
        return Start();
    }

    public void Dispose()
    {
        Engine.Log.LineWritten -= OnLog;
        Analytics.EventLogged -= OnEvent;
        Message.RemoveListener<AlertMessage>(OnAlert);
        Message.RemoveListener<ShowCameraScreenMessage>(OnCamera);
        Message.RemoveListener<ResetPictureModeState>(OnReset);
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
        Time.FixedStep = null;
        PreferenceStore.Reload();
        Tmp.Dispose();
    }

    public string? Top => App.TopScreen?.GetType().Name;

    public static void Frames(int n) => EngineHost.RunFrames(n);

    /// <summary>Runs frames until the condition holds (pictures are read on worker threads: real time counts too).</summary>
    public static void Until(Func<bool> condition, string what, float seconds = 5f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        for (int i = 0; ; i++)
        {
            if (condition()) return;
            if (i > seconds * 60 && DateTime.UtcNow > deadline) break;
            Frames(1);
            if (i > seconds * 60) Thread.Sleep(5);
        }
        Assert.Fail("timed out waiting for " + what);
    }

    /// <summary>Runs an automation script; fails the test with the script's message.</summary>
    public static void Script(string text)
    {
        var output = new StringWriter();
        int code = EngineHost.RunScriptHeadless(text, "test", output);
        Assert.True(code == 0, output.ToString());
    }

    public static void Key(KeyboardKey key)
    {
        var frame = new InputFrame { PointerPosition = new Vector2(-100, -100) };
        frame.KeysPressed.Add(key);
        EngineHost.Step(frame);
    }

    /// <summary>The home screen's own button, then until the first screen of tiles has its pictures.</summary>
    public void OpenLibrary()
    {
        Script("click ProjectLibraryButton\nexpect-screen ProjectSelectScreenController");
        Until(() => !Library.IsBuilding && !Library.IsTransitioning, "the sections to be built");
        Until(() => OnScreenTiles().All(t => t.HasArrived), "the thumbnails on screen");
    }

    public IEnumerable<ContentItemController> Tiles(ProjectSelectScreenController.Section s) => s.Tiles;

    /// <summary>Tiles of shown rows overlapping the screen.</summary>
    public IEnumerable<ContentItemController> OnScreenTiles() => Library.Sections.SelectMany(s => s.Tiles)
        .Where(t => t.IsActiveAndEnabled && ((UIElement)t.SceneObject).ScreenRect.Overlaps(new Rect(0, 0, 1080, 1920)));

    public ProjectContentItemController ProjectTile(int i) => (ProjectContentItemController)Library.ProjectsSection.Tiles[i];

    /// <summary>Taps a tile (it must be on screen) and waits for the page that opens.</summary>
    public void Tap(ContentItemController tile)
    {
        var e = (UIElement)tile.SceneObject;
        var c = e.Center;
        Script($"click-at {c.X:0} {c.Y:0}");
    }

    public void OpenProject(int i, string expectedScreen = nameof(ViewProjectScreenController))
    {
        Tap(ProjectTile(i));
        Until(() => Top == expectedScreen && !App.TopScreen!.IsTransitioning && ProjectManager.ProjectLoaded, "the project to open");
    }

    /// <summary>Confirms the alert on show, as its button does.</summary>
    public void Confirm() => Script("click ConfirmButton\nwait 0.4");

    private void OnLog(LogLevel level, string line) { lock (Log) Log.Add(level + " " + line); }
    private void OnEvent(string name, string? p, string? v) => Events.Add((name, p, v));
    private void OnAlert(AlertMessage m) => Alerts.Add(m);
    private void OnCamera(ShowCameraScreenMessage m) => CameraShown++;
    private void OnReset(ResetPictureModeState m) => PictureModeReset++;

    public IEnumerable<string> Errors => Log.Where(l => l.StartsWith("Error", StringComparison.Ordinal));
}
