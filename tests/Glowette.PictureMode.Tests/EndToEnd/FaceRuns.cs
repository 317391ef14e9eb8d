using System.Collections.Concurrent;
using System.Diagnostics;

namespace Glowette.PictureMode.Tests.EndToEnd;

/// <summary>The suites that run the whole app on the test faces share one app run per face.</summary>
[CollectionDefinition(Name)]
public sealed class FaceRunsCollection : ICollectionFixture<FaceRuns>
{
    public const string Name = "FaceRuns";
}

/// <summary>
/// One run of the app per test face, with --debug, walking the path every face suite needs: home, camera,
/// doll, picture, review (screenshot), the debug panel's fullest preset (screenshots of the panel and of the
/// look), download, edit. Each suite checks its own part of the run. The first face asked for starts every
/// face, a few apps at a time; other runs (a photo without a face) share those slots. Work folders are
/// deleted, and unfinished runs killed, when the collection is done.
/// </summary>
public sealed class FaceRuns : IDisposable
{
    /// <summary>
    /// Where the screenshots of the runs are kept for a look: a folder per test process, so that test runs at
    /// the same time never read each other's screenshots; those of finished processes are removed.
    /// </summary>
    public static string ShotsFolder { get; } = MakeShotsFolder();

    private static string MakeShotsFolder()
    {
        string root = Path.Combine(Path.GetTempPath(), "glowette-face-e2e");
        if (Directory.Exists(root))
            foreach (string dir in Directory.GetDirectories(root))
                if (int.TryParse(Path.GetFileName(dir), out int pid) && !IsRunning(pid))
                    try { Directory.Delete(dir, true); } catch (IOException) { }
        return Path.Combine(root, Environment.ProcessId.ToString());
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
    }

    /// <summary>The review screenshot, before the makeup, and the one after the preset, per face name.</summary>
    public static string ReviewShot(string name) => Path.Combine(ShotsFolder, name + "-3-review.png");
    public static string MadeUpShot(string name) => Path.Combine(ShotsFolder, name + "-5-made-up.png");

    public const string FaceScript = ToShutter + """

        wait-for SaveModeEditButton 60
        wait 1.5
        screenshot {shots}/{name}-3-review.png
        click AppearButton
        wait 0.6
        screenshot {shots}/{name}-4-panel.png
        click DebugApplyPreset[4]
        click DebugCloseButton
        wait 0.8
        screenshot {shots}/{name}-5-made-up.png
        click SaveModeDownloadToDiskButton
        wait 2
        click SaveModeEditButton
        wait 1
        """;

    /// <summary>From home to the shutter pressed, with screenshots of the doll choice and the camera.</summary>
    public const string ToShutter = """
        wait-for CameraButton 30
        click CameraButton
        wait-for WelcomeGirlButtons[0]
        screenshot {shots}/{name}-1-dolls.png
        click WelcomeGirlButtons[2]
        wait-for PictureCameraButton
        wait 1.5
        screenshot {shots}/{name}-2-camera.png
        # the look off the preview: the picture starts bare, as the makeup is measured against it
        key L
        click PictureCameraButton
        """;

    /// <summary>Apps run at once: enough to overlap the runs, few enough for a shared machine.</summary>
    private static readonly int AtOnce = Math.Clamp(Environment.ProcessorCount / 5, 1, 3);

    private readonly SemaphoreSlim _slots = new(AtOnce);
    private readonly CancellationTokenSource _cancel = new();
    private readonly ConcurrentDictionary<string, Lazy<Task<ScriptedApp>>> _runs = new();

    /// <summary>A folder for the runs' inputs, deleted with the runs.</summary>
    public string Scratch { get; } = Directory.CreateTempSubdirectory("glowette-face-runs").FullName;

    /// <summary>The run of the face (a file in the test faces' folder), started with every other face if not yet.</summary>
    public ScriptedApp Face(string face)
    {
        string faces = ScriptedApp.Require();
        foreach (string f in ScriptedApp.Faces()) StartFace(faces, f);
        return StartFace(faces, face).GetAwaiter().GetResult();
    }

    private Task<ScriptedApp> StartFace(string faces, string face) =>
        Start(face, () => Path.Combine(faces, face), FaceScript, Path.GetFileNameWithoutExtension(face), debug: true);

    /// <summary>
    /// Starts a run of its own, kept under <paramref name="key"/>, in turn with the face runs; the camera picture
    /// is made when the run starts. Asking again for the same key gives the same run.
    /// </summary>
    public Task<ScriptedApp> Start(string key, Func<string> cameraImage, string script, string name, bool debug = false) =>
        _runs.GetOrAdd(key, _ => new Lazy<Task<ScriptedApp>>(() => Task.Run(async () =>
        {
            await _slots.WaitAsync(_cancel.Token);
            try { return await ScriptedApp.RunAsync(cameraImage(), script, ShotsFolder, name, debug, _cancel.Token); }
            finally { _slots.Release(); }
        }))).Value;

    public void Dispose()
    {
        _cancel.Cancel();
        foreach (var run in _runs.Values)
        {
            try { run.Value.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { }   // a run that failed to start has nothing to clean; its test has reported it
        }
        _cancel.Dispose();
        try { Directory.Delete(Scratch, true); } catch (IOException) { }
    }
}
