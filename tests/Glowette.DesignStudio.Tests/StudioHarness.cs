/*
 * Runs the studio page without a window for the tests in this namespace. The constructor resets
 * the app's shared static state, points storage at a fresh temp folder, subscribes handlers that
 * answer or record bus messages, and only then creates the page. Tests call OpenProject and Show,
 * drive the page with Script, Frames or Until, and read back the recorded messages, counters and
 * log. Dispose has to follow, because the bus, the overrides and the scene are shared with later
 * tests.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.DesignStudio;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Services;

namespace Glowette.DesignStudio.Tests;

/// <summary>Tests that touch the scene, the clock, the bus or the data folder run one at a time.</summary>
[CollectionDefinition("Studio", DisableParallelization = true)]
public class StudioCollection { }

/// <summary>
/// The studio page on its own, headless, with stand-ins for the rest of the app: the memory clean-up and the
/// saving dialog answer at once, alerts are recorded, the screen stack is a list, and the look is a small picture.
/// </summary>
public sealed class StudioHarness : IDisposable
{
    /// <summary>
    /// A GUID in the name gives each instance its own folder, so files left by an earlier run are
    /// not picked up.
    /// </summary>
    public readonly string Tmp = Path.Combine(Path.GetTempPath(), "glowette-ds-" + Guid.NewGuid().ToString("N"));
    public readonly DesignStudioScreenController Page;
    public DesignStudioController States => Page.StateController;
    public readonly List<AlertMessage> Alerts = new();
    public readonly List<SavingLoadingDialogResults> DialogResults = new();
    public readonly List<CleanMemoryMessage> Cleanups = new();
    public int ItemsChanged, Backs, StoreOffers, Stories, Helps;
    public Func<Texture2D?> Look = () => Solid(108, 192, 90);
    public readonly List<string> Log = new();

    public StudioHarness()
    {
        Scene.Clear();
        Time.Reset();
        MainThread.Clear();
        EngineHost.InitHeadless();
        Directory.CreateDirectory(Tmp);
        DataFolder.Use(Path.Combine(Tmp, "data"));
        Achievements.Reload();
        Utils.ResetIssuedNames();
        GalleryService.AlbumOverride = Path.Combine(Tmp, "album");
        GalleryService.PermissionOverride = () => GalleryPermission.Granted;
        CatalogueContainer.LoadFromAssets();
        Unlockables.Reload();
        // Calls Look at each capture rather than storing its result, so a test can swap the
        // picture after construction.
        DesignStudioCapture.Override = () => Look();
        Engine.Log.LineWritten += OnLog;
        // Listeners go on before the page is created, so messages sent while it is being built are
        // answered and recorded too.
        Message.AddListener<CleanMemoryMessage>(OnClean);
        Message.AddListener<ShowSavingLoadingDialogMessage>(OnShowDialog);
        Message.AddListener<HideSavedLoadedDialogMessage>(OnHideDialog);
        Message.AddListener<AlertMessage>(OnAlert);
        Message.AddListener<ScreenBecomesVisibleMessage>(OnVisible);
        Message.AddListener<BackButtonClickedMessage>(OnBack);
        Message.AddListener<ProjectItemsChangedMessage>(OnItems);
        Message.AddListener<ShowHelpMessage>(OnHelp);
        KeyShortcuts.Back += OnBackKey;
        Page = DesignStudioScreenController.Create(UiSystem.Root);
        Page.Init();
        Page.Hide(TransitionStyle.NONE, null);
        Frames(1);
    }

    public void Dispose()
    {
        // A handler left on would keep this instance alive and react to the next test's messages,
        // so each subscription made in the constructor has its counterpart here.
        Engine.Log.LineWritten -= OnLog;
        Message.RemoveListener<CleanMemoryMessage>(OnClean);
        Message.RemoveListener<ShowSavingLoadingDialogMessage>(OnShowDialog);
        Message.RemoveListener<HideSavedLoadedDialogMessage>(OnHideDialog);
        Message.RemoveListener<AlertMessage>(OnAlert);
        Message.RemoveListener<ScreenBecomesVisibleMessage>(OnVisible);
        Message.RemoveListener<BackButtonClickedMessage>(OnBack);
        Message.RemoveListener<ProjectItemsChangedMessage>(OnItems);
        Message.RemoveListener<ShowHelpMessage>(OnHelp);
        KeyShortcuts.Back -= OnBackKey;
        ProjectManager.UnloadProject();
        Scene.Clear();
        DesignStudioCapture.Override = null;
        GalleryService.AlbumOverride = null;
        GalleryService.PermissionOverride = null;
        // An IOException, such as one from a file still open, leaves the temp folder behind
        // instead of failing the test.
        try { Directory.Delete(Tmp, true); } catch (IOException) { }
    }

    public static Texture2D Solid(int w, int h, byte red)
    {
        var t = new Texture2D(w, h);
        // Four bytes per pixel; only the first varies with the argument, so two pictures can be
        // told apart by their red value.
        for (int i = 0; i < t.Pixels.Length; i += 4) { t.Pixels[i] = red; t.Pixels[i + 1] = 80; t.Pixels[i + 2] = 120; t.Pixels[i + 3] = 255; }
        return t;
    }

    /// <summary>A new project of a doll on a small photo, opened.</summary>
    public Project OpenProject(DollTypes doll = DollTypes.Cadri, string name = "20260101120000")
    {
        // The photo and the composite differ in red (200 and 120). The 15 face points lie on one
        // level line from x = 0 to 14 / 15, about 0.93. Tests set further members on the returned
        // project before calling Show.
        var p = new Project
        {
            Name = name, DollType = doll, PhotoTexture = Solid(64, 96, 200), CompositeTexture = Solid(64, 96, 120),
            FacePoints = Enumerable.Range(0, 15).Select(i => new Vector3(i / 15f, 0.5f, 0)).ToList(),
        };
        ProjectManager.LoadProject(p);
        return p;
    }

    public static Project Project => ProjectManager.Project!;

    /// <summary>The studio shown as picture mode shows it, faded in.</summary>
    public void Show(bool needsSaving = true)
    {
        Message.BroadCast(new ShowDesignStudioScreenMessage(needsSaving));
        Script("wait 0.4");
    }

    /// <summary>
    /// Reading this is itself a check: it fails the test when the page is in another state.
    /// </summary>
    public DesignStudioDesigningState Designing => Assert.IsType<DesignStudioDesigningState>(States.CurrentState);

    public void Frames(int n) => EngineHost.RunFrames(n);

    /// <summary>Runs frames until the condition holds; fails after a few seconds of app time or of real time (workers).</summary>
    public void Until(Func<bool> condition, string what, float seconds = 5f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The loop runs on while either budget is left, so it gives up only after both 300 frames
        // (the default 5 s at 60 a second) and 10 s of real time. A condition that already holds
        // returns without running a frame.
        for (int i = 0; i < seconds * 60 || DateTime.UtcNow < deadline; i++)
        {
            if (condition()) return;
            Frames(1);
            // Past the frame budget only real time can help, as with a worker thread, so it sleeps
            // briefly instead of spinning.
            if (i > seconds * 60) Thread.Sleep(5);
        }
        Assert.Fail("timed out waiting for " + what);
    }

    /// <summary>Runs an automation script against the page; fails the test with the script's message.</summary>
    public void Script(string text)
    {
        var output = new StringWriter();
        int code = EngineHost.RunScriptHeadless(text, "test", output);
        Assert.True(code == 0, output.ToString());
    }

    /// <summary>The widget name of a catalogue item of the project's doll ("[Cadri Mirror Shine]").</summary>
    public static string Item(UnlockableCatagoryTypes category, int index)
    {
        // Matches the item's own Index member, not a position in the list, and First throws when
        // nothing matches. The quotes are part of the result because the name has spaces and goes
        // straight into a script line.
        var u = Unlockables.GetUnlockables().First(x => x.DollType == Project.DollType && x.CatagoryType == category && x.Index == index);
        return "\"[" + Utils.GetDollNameByType(u.DollType) + " " + u.Name + "]\"";
    }

    public static string PresetName(int index)
    {
        var p = CatalogueContainer.GetPresets().ThePresets.First(x => x.DollType == Project.DollType && x.Index == index);
        return "\"[" + Utils.GetDollNameByType(p.DollType) + " " + p.Name + "]\"";
    }

    public static string[] Album(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).ToArray() : Array.Empty<string>();

    /// <summary>
    /// Counts matching lines, not occurrences, and is case-sensitive. The lock is the one OnLog
    /// takes, as a line may be written from another thread during the count.
    /// </summary>
    public int CountLog(string part) { lock (Log) return Log.Count(l => l.Contains(part)); }

    private void OnLog(LogLevel level, string line) { lock (Log) Log.Add(line); }
    private void OnClean(CleanMemoryMessage m) { Cleanups.Add(m); m.Callback?.Invoke(); }
    private void OnShowDialog(ShowSavingLoadingDialogMessage m) => m.CompleteCallback?.Invoke();
    private void OnHideDialog(HideSavedLoadedDialogMessage m) { DialogResults.Add(m.Result); m.CompleteCallback?.Invoke(); }
    private void OnAlert(AlertMessage m) => Alerts.Add(m);
    private void OnVisible(ScreenBecomesVisibleMessage m) => m.sender.Show(m.style, null);
    /// <summary>
    /// Plays the screen stack's part: hides the page with no transition and passes RemovedFromStack
    /// as the callback for when it is hidden.
    /// </summary>
    private void OnBack(BackButtonClickedMessage m) { Backs++; Page.Hide(TransitionStyle.NONE, Page.RemovedFromStack); }
    private void OnItems(ProjectItemsChangedMessage m) => ItemsChanged++;
    private void OnHelp(ShowHelpMessage m) => Helps++;
    private void OnBackKey() => Page.OnBackKey();
}
