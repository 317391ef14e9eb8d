/*
 * Times the store page in one of two ways, picked from the command line: repeated headless builds
 * under a stopwatch, or a run of the main scene with the store opened by a message. Both use a
 * temporary data folder named after the process id and delete it at the end. In the windowed run a
 * small component counts updates down and then taps through to the requested level, since the
 * buttons answer only once the store has slid in.
 */
using System.Diagnostics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Store;

namespace Store.Bench;

/// <summary>
/// Plain timing harness for the store. With no arguments: the time to build the store page (every
/// catalogue tile and achievement row, the start-up cost it adds), headless, several runs.
/// With "--frames N doll|items|achievements": the frame time with the store open at that level, in a window.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Anything but exactly three arguments starting with --frames falls through to the build
        // timing.
        if (args.Length == 3 && args[0] == "--frames") return Frames(args[1], args[2]);
        return BuildTimes();
    }

    private static int BuildTimes()
    {
        string data = Path.Combine(Path.GetTempPath(), "glowette-store-bench-" + Environment.ProcessId);
        Log.Console = false;
        try
        {
            DataFolder.Use(data);
            var ms = new List<double>();
            for (int run = 0; run < 8; run++)
            {
                // Each run starts from a cleared scene and reloaded state. This stays outside the
                // stopwatch, which covers only creation, Init and the first layout.
                Scene.Clear();
                EngineHost.InitHeadless();
                PreferenceStore.Reload();
                Coins.Reload();
                Achievements.Reload();
                Unlockables.Reload();
                CatalogueContainer.LoadFromAssets();
                var sw = Stopwatch.StartNew();
                var store = StoreScreenController.Create(UiSystem.Root);
                store.Init();
                UiSystem.UpdateLayout();
                sw.Stop();
                ms.Add(sw.Elapsed.TotalMilliseconds);
                int tiles = store.ItemTiles.Count, categories = store.CatagoryTiles.Count;
                if (run == 0) Console.WriteLine($"store page: {tiles} item tiles, {categories} category tiles, {Achievements.GetInstance().Goals.Count} achievement rows");
            }
            // The first run also pays for one-time work such as JIT compilation, so it is reported
            // apart. Seven sorted runs remain and index 7 / 2 = 3 is their median.
            var warm = ms.Skip(1).OrderBy(x => x).ToArray();
            Console.WriteLine($"store page build: first {ms[0]:0.0} ms; then median {warm[warm.Length / 2]:0.0} ms, range {warm[0]:0.0} to {warm[^1]:0.0} ms ({warm.Length} runs)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static int Frames(string frames, string level)
    {
        string data = Path.Combine(Path.GetTempPath(), "glowette-store-bench-" + Environment.ProcessId);
        var options = EngineOptions.Parse(new[] { "--bench-frames", frames, "--data-dir", data });
        Log.Console = false;
        try
        {
            return EngineHost.Run(options, () =>
            {
                MainScene.Build();
                Message.BroadCast(new ShowStoreScreenMessage());
                var store = Scene.FindComponent<StoreScreenController>()!;
                // Once the store has slid in (its buttons answer from then on).
                Scene.FindOrCreate<AfterFrames>("BenchStep").Then(40, () =>
                {
                    // A level that matches neither line leaves the store as it opened.
                    if (level == "items") store.CatagoryTiles.First(t => t.CatagoryType == UnlockableCatagoryTypes.HAIR).OnTapped();
                    if (level == "achievements") store.View.AchievementButton.GetComponent<StoreTabButton>()!.Click();
                });
            });
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

/// <summary>Runs an action after a number of frames.</summary>
public sealed class AfterFrames : Component
{
    private int _left = -1;
    private Action? _action;

    public void Then(int frames, Action action) { _left = frames; _action = action; }

    protected override void Update()
    {
        // A negative count means idle. Then(40, ...) fires on the 40th update; the count is reset
        // before the call, so the action may schedule another.
        if (_left < 0 || --_left > 0) return;
        _left = -1;
        _action?.Invoke();
    }
}
