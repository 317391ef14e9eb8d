/*
 * Sets up the app's pages and controllers for a test and feeds them input frame by frame. The
 * constructor writes the starting coins and doll into a new data folder, and Start then clears the
 * global state, reads everything from disk and builds the pages and overlays. Tests act through
 * Click, PressKey and Run, which all end in EngineHost.Step, and inspect the public fields and the
 * recorded events and messages. Scene, Time, PreferenceStore and the rest are static, so tests
 * must not run in parallel and Dispose has to reset them. LogCapture separately collects log
 * lines.
 */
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
using Glowette.Store;
using Raylib_cs;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Glowette.Store.Tests.Store;

/// <summary>
/// The home page, the store, the purchase dialog and the achievement pop-up with a real application
/// controller and the shipped catalogues, headless, in a data folder of its own; stepped at 60 frames a second.
/// </summary>
public class StoreHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "glowette-store-" + Guid.NewGuid().ToString("N"));
    public ApplicationController App = null!;
    public HomeScreenController Home = null!;
    public StoreScreenController Store = null!;
    public UnlockablesController Dialog = null!;
    public AchievementController Popup = null!;
    public readonly List<(string Event, string? Parameter, string? Value)> Analytics = new();
    /// <summary>
    /// Filled by the listeners that the constructor adds after the first Start, so messages sent
    /// during that start are missing. Restart does not empty the list.
    /// </summary>
    public readonly List<Message> Heard = new();
    private readonly List<Action> _cleanup = new();

    public StoreHarness(int coins = 0, DollTypes lastDoll = DollTypes.Orvia)
    {
        Directory.CreateDirectory(DataDir);
        // Must come before Reload and Save, which then work on the new folder.
        DataFolder.Use(DataDir);
        PreferenceStore.Reload();
        // With 0 coins no entry is written, so the app starts as it does without a stored balance.
        if (coins > 0)
        {
            PreferenceStore.SetString(Coins.Key, "{\"_amount\": " + coins + "}");
        }
        PreferenceStore.SetInt(Globals.LastSelectedDollKey, (int)lastDoll);
        // Start reloads the preferences from disk, so values not saved here would be lost.
        PreferenceStore.Save();
        Start();
        Services.Analytics.EventLogged += OnAnalytics;
        Listen<CoinsUpdatedMessage>();
        Listen<UnlockableStateChangeMessage>();
        Listen<UnlockableStoreItemClickedMessage>();
        Listen<AchievementUnlockedMessage>();
    }

    /// <summary>A fresh run of the app on the same data folder (everything read from disk again).</summary>
    public void Restart()
    {
        // Nothing is saved first: only what the app has already written to disk comes back.
        Scene.Clear();
        Start();
    }

    private void Start()
    {
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
        ApplicationController.OverlayBackHandlers.Clear();
        Time.Reset();
        // Each step counts as 1/60 second however long it really takes, so fades and waits come
        // out the same on any machine.
        Time.FixedStep = Frame;
        EngineHost.InitHeadless();
        // Preferences are reloaded before Coins, whose balance is kept in them.
        PreferenceStore.Reload();
        Coins.Reload();
        Achievements.Reload();
        Unlockables.Reload();
        CatalogueContainer.LoadFromAssets();
        var transitions = ScreenTransitionContainer.Instance;
        // Shorter than the half second that OpenStore waits, so the slide has ended when it checks
        // the top screen.
        transitions.InEaseDuration = transitions.OutEaseDuration = 0.3f;
        var pages = UiSystem.Root.Add(new UIElement("Pages")).Stretch();
        var overlays = UiSystem.Root.Add(new UIElement("Overlays")).Stretch();
        // The app's own home page (the first page the main scene builds).
        Home = (HomeScreenController)MainScene.PageBuilders[0](pages);
        Store = StoreScreenController.Create(pages);
        Dialog = UnlockablesController.Create(overlays);
        Popup = AchievementController.Create(overlays);
        App = Scene.FindOrCreate<ApplicationController>("ApplicationController");
        App.StartUp();
        Run(0.1f);
    }

    private void Listen<T>() where T : Message
    {
        // The delegate is kept in a variable so that the cleanup removes the same instance that
        // was added.
        Action<T> h = m => Heard.Add(m);
        Message.AddListener(h);
        _cleanup.Add(() => Message.RemoveListener(h));
    }

    private void OnAnalytics(string name, string? parameter, string? value) => Analytics.Add((name, parameter, value));

    public List<T> HeardOf<T>() where T : Message => Heard.OfType<T>().ToList();

    /// <summary>Home → the store's own button, slid fully in.</summary>
    public void OpenStore()
    {
        Click((UIElement)UiSystem.FindElement("StoreButton")!);
        Run(0.5f);
        Assert.Same(Store, App.TopScreen);
    }

    /// <summary>A press and a release over the element's centre; fails if it cannot take the tap.</summary>
    public static void Click(UIElement e)
    {
        // Brings positions up to date before the centre is read, in case elements were added or
        // moved since the last frame.
        UiSystem.UpdateLayout();
        Assert.True(e.IsInteractableInHierarchy, e.Name + " is not interactable");
        var at = e.Center;
        // Press and release need a frame each, so a click moves time on by two frames.
        EngineHost.Step(new InputFrame { PointerPosition = at, PointerHeld = true });
        EngineHost.Step(new InputFrame { PointerPosition = at, PointerHeld = false });
    }

    public static void Click(Component tile) => Click((UIElement)tile.SceneObject);

    public static void PressKey(KeyboardKey key)
    {
        var frame = new InputFrame();
        frame.KeysPressed.Add(key);
        EngineHost.Step(frame);
    }

    public static void Run(float seconds)
    {
        // Rounds up to whole frames; the small subtraction absorbs float error. 0.1 seconds is 6
        // frames even if the division gives slightly more than 6, while 0.51 seconds (30.6)
        // becomes 31.
        int frames = (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        // The pointer stays outside the window, so no element is hovered or pressed while time
        // passes.
        for (int i = 0; i < frames; i++) EngineHost.Step(new InputFrame { PointerPosition = new Vector2(-100, -100) });
    }

    public UnlockableStoreItemController Tile(string name) =>
        Store.ItemTiles.Single(t => t.Name == name);

    public CatagoryStoreItemController CatagoryTile(UnlockableCatagoryTypes type) =>
        Store.CatagoryTiles.Single(t => t.CatagoryType == type);

    public static Unlockable Item(string name) => Unlockables.GetUnlockables().Single(i => i.Name == name);

    public void Dispose()
    {
        // The event is static and would otherwise keep this harness alive and recording during
        // later tests.
        Services.Analytics.EventLogged -= OnAnalytics;
        foreach (var c in _cleanup) c();
        Scene.Clear();
        KeyShortcuts.ClearHandlers();
        ApplicationController.OverlayBackHandlers.Clear();
        Time.FixedStep = null;
        PreferenceStore.Reload();
        Coins.Reload();
        Achievements.Reload();
        Unlockables.Reload();
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture() { Log.LineWritten += OnLine; }

    /// <summary>
    /// The lock lets lines logged from several threads be added one at a time.
    /// </summary>
    private void OnLine(LogLevel level, string text) { lock (Lines) Lines.Add((level, text)); }

    /// <summary>
    /// Evaluated anew on each enumeration, so it includes lines logged after the property was read.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Log.LineWritten -= OnLine;
}
