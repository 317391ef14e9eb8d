/*
 * Runs the camera page headless for the tests and plays the part of the app around it. The
 * constructor resets the static state, redirects data and album to a temporary folder, subscribes
 * to the page's messages and only then creates the page. Tests move the page with scripts and
 * frames; the message handlers either record what was sent or answer it, and the tests read the
 * recorded lists and counters. Dispose must run after each test, because the listeners and service
 * overrides are static and would otherwise reach the next one.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.App.Messages.PictureMode;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.PictureMode;
using Glowette.Services;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode.Tests.PictureMode;

/// <summary>
/// The camera page on its own, headless, with stand-ins for the rest of the app: the memory clean-up and
/// the saving dialog answer at once, alerts are recorded, and the AR view answers the photo request.
/// </summary>
public sealed class PictureModeHarness : IDisposable
{
    public readonly TempFolder Tmp = new();
    public readonly PictureModeScreenController Page;
    public PictureModeController States => Page.StateController;
    /// <summary>
    /// Read anew at each permission check, so a test can change it while the page is running.
    /// </summary>
    public bool CameraAvailable = true;
    /// <summary>The AR view's answer to a photo request (null: it never answers).</summary>
    public Func<(Texture2D photo, bool face)>? Photo = () => (Solid(64, 48, 200), true);

    public readonly List<AlertMessage> Alerts = new();
    public int DialogsShown;
    public readonly List<SavingLoadingDialogResults> DialogResults = new();
    public readonly List<string?> DialogReasons = new();
    public readonly List<bool> DesignStudio = new();
    public int LayoutStudio, BackHome, StopCamera;
    public readonly List<DollTypes> Activations = new();
    public readonly List<float> Intensities = new();
    public readonly List<Texture2D?> BackgroundsSent = new();
    public readonly List<string> Log = new();
    /// <summary>
    /// Fifteen points in a row at half height, x going from 0 to 14/15; point 3, for example, is at
    /// (0.2, 0.5, 0).
    /// </summary>
    public List<Vector3> TrackedPoints = Enumerable.Range(0, 15).Select(i => new Vector3(i / 15f, 0.5f, 0)).ToList();

    public PictureModeHarness()
    {
        // Leftovers of an earlier test are cleared first, so that no old object or queued
        // main-thread work runs in this one.
        Scene.Clear();
        Time.Reset();
        MainThread.Clear();
        EngineHost.InitHeadless();
        // The data folder is switched before the achievements are reloaded, so that they start
        // from this test's empty folder.
        DataFolder.Use(Tmp.File("data"));
        Achievements.Reload();
        Utils.ResetIssuedNames();
        GalleryService.AlbumOverride = Tmp.File("album");
        GalleryService.PermissionOverride = null;
        PermissionService.CameraOverride = () => CameraAvailable;
        CameraDevices.VirtualCameraPath = null;
        // Keeps a webcam on the test machine from being used; Dispose turns webcams on again.
        CameraDevices.UseWebcams = false;
        ImagePicker.Override = null;
        // Written with its namespace part because the field Log hides the class of the same name
        // here.
        Engine.Log.LineWritten += OnLog;
        Message.AddListener<CleanMemoryMessage>(OnClean);
        Message.AddListener<ShowSavingLoadingDialogMessage>(OnShowDialog);
        Message.AddListener<HideSavedLoadedDialogMessage>(OnHideDialog);
        Message.AddListener<AlertMessage>(OnAlert);
        Message.AddListener<TakePictureMessage>(OnTakePicture);
        Message.AddListener<FinishCalibrationMessage>(OnFinishCalibration);
        Message.AddListener<ShowDesignStudioScreenMessage>(OnDesignStudio);
        Message.AddListener<ShowLayoutStudioStartScreenMessage>(OnLayoutStudio);
        Message.AddListener<BackToHomeScreenMessage>(OnBackHome);
        Message.AddListener<ActivateCameraMessage>(OnActivate);
        Message.AddListener<StopCameraMessage>(OnStopCamera);
        Message.AddListener<GreenScreenIntensityChangedMessage>(OnIntensity);
        Message.AddListener<GreenScreenImageSelectedMessage>(OnBackground);
        // Created after the listeners are in place, so messages sent while the page starts up are
        // answered and recorded too.
        Page = PictureModeScreenController.Create(UiSystem.Root);
        Page.Init();
        Page.Hide(TransitionStyle.NONE, null);
        Frames(1);
    }

    public void Dispose()
    {
        // Mirrors the subscriptions in the constructor; a listener added there needs its removal
        // here, or this harness would go on answering later tests.
        Engine.Log.LineWritten -= OnLog;
        Message.RemoveListener<CleanMemoryMessage>(OnClean);
        Message.RemoveListener<ShowSavingLoadingDialogMessage>(OnShowDialog);
        Message.RemoveListener<HideSavedLoadedDialogMessage>(OnHideDialog);
        Message.RemoveListener<AlertMessage>(OnAlert);
        Message.RemoveListener<TakePictureMessage>(OnTakePicture);
        Message.RemoveListener<FinishCalibrationMessage>(OnFinishCalibration);
        Message.RemoveListener<ShowDesignStudioScreenMessage>(OnDesignStudio);
        Message.RemoveListener<ShowLayoutStudioStartScreenMessage>(OnLayoutStudio);
        Message.RemoveListener<BackToHomeScreenMessage>(OnBackHome);
        Message.RemoveListener<ActivateCameraMessage>(OnActivate);
        Message.RemoveListener<StopCameraMessage>(OnStopCamera);
        Message.RemoveListener<GreenScreenIntensityChangedMessage>(OnIntensity);
        Message.RemoveListener<GreenScreenImageSelectedMessage>(OnBackground);
        Scene.Clear();
        PermissionService.CameraOverride = null;
        GalleryService.AlbumOverride = null;
        GalleryService.PermissionOverride = null;
        ImagePicker.Override = null;
        CameraDevices.UseWebcams = true;
        // Comes last, once the scene is cleared and the album no longer points into the folder.
        Tmp.Dispose();
    }

    /// <summary>
    /// Fills the texture four bytes at a time as red, green, blue and alpha. Only red varies, which
    /// is enough to give pictures different contents.
    /// </summary>
    public static Texture2D Solid(int w, int h, byte red)
    {
        var t = new Texture2D(w, h);
        for (int i = 0; i < t.Pixels.Length; i += 4) { t.Pixels[i] = red; t.Pixels[i + 1] = 80; t.Pixels[i + 2] = 120; t.Pixels[i + 3] = 255; }
        return t;
    }

    public void Frames(int n) => EngineHost.RunFrames(n);

    /// <summary>Runs frames until the condition holds; fails after a few seconds of app time or of real time (worker threads).</summary>
    public void Until(Func<bool> condition, string what, float seconds = 5f)
    {
        // A separate allowance of ten seconds of real time, because headless frames can pass
        // faster than a worker thread loads a file.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Goes on while either allowance is left: with the default of 5 seconds it gives up only
        // after at least 300 frames and ten real seconds. The condition is tested before the
        // frame, so one that already holds costs no frame.
        for (int i = 0; i < seconds * 60 || DateTime.UtcNow < deadline; i++)
        {
            if (condition()) return;
            Frames(1);
            // Once the frame allowance is used up, only worker threads are being waited for, so
            // the loop sleeps instead of spinning.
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

    public void ShowPage() => Page.Show(TransitionStyle.NONE, null);

    /// <summary>As in a build without the design and layout studios: nobody answers their show messages.</summary>
    public void DropOnwardPages()
    {
        // Dispose removes these two again, so by then the listeners are already gone.
        Message.RemoveListener<ShowDesignStudioScreenMessage>(OnDesignStudio);
        Message.RemoveListener<ShowLayoutStudioStartScreenMessage>(OnLayoutStudio);
    }

    /// <summary>From the page shown to the live camera with the doll chosen.</summary>
    public void ToCamera(int doll = 2)
    {
        ShowPage();
        // The wait lets the page move on before the state is checked; a failed check here points
        // at the setup rather than at the test's own subject.
        Script($"click WelcomeGirlButtons[{doll}]\nwait 0.4");
        Assert.IsType<PictureModeTakePictureState>(States.CurrentState);
    }

    /// <summary>From the live camera to the review of a new picture.</summary>
    public void TakePicture()
    {
        Script("click PictureCameraButton");
        // The photo arrives through a delayed callback, so the state is polled instead of being
        // checked right after the click.
        Until(() => States.CurrentState is PictureModePictureTakenState, "the review");
        Script("wait 0.4");
    }

    public int CountLog(string part) => Log.Count(l => l.Contains(part));

    private void OnLog(LogLevel level, string line) { lock (Log) Log.Add(line); }
    /// <summary>
    /// The callback runs inside the broadcast, so the sender continues before its own call returns.
    /// </summary>
    private void OnClean(CleanMemoryMessage m) => m.Callback?.Invoke();
    private void OnShowDialog(ShowSavingLoadingDialogMessage m) { DialogsShown++; m.CompleteCallback?.Invoke(); }
    /// <summary>
    /// Result and reason are added together, so equal indexes in the two lists belong to the same
    /// dialog.
    /// </summary>
    private void OnHideDialog(HideSavedLoadedDialogMessage m) { DialogResults.Add(m.Result); DialogReasons.Add(m.Reason); m.CompleteCallback?.Invoke(); }
    private void OnAlert(AlertMessage m) => Alerts.Add(m);
    private void OnDesignStudio(ShowDesignStudioScreenMessage m) => DesignStudio.Add(m.NeedsSaving);
    private void OnLayoutStudio(ShowLayoutStudioStartScreenMessage m) => LayoutStudio++;
    private void OnBackHome(BackToHomeScreenMessage m) => BackHome++;
    private void OnActivate(ActivateCameraMessage m) => Activations.Add(m.DollType);
    private void OnStopCamera(StopCameraMessage m) => StopCamera++;
    private void OnIntensity(GreenScreenIntensityChangedMessage m) => Intensities.Add(m.Intensity);
    private void OnBackground(GreenScreenImageSelectedMessage m) => BackgroundsSent.Add(m.Texture);
    /// <summary>
    /// Answers the end of calibration with the current points; a test that replaces the list
    /// beforehand decides what the page receives.
    /// </summary>
    private void OnFinishCalibration(FinishCalibrationMessage m) => Message.BroadCast(new UpdateFacePointsMessage(TrackedPoints));

    private void OnTakePicture(TakePictureMessage m)
    {
        // With no answer set the request is dropped and its callback never runs, which leaves the
        // page waiting.
        if (Photo == null) return;
        var (photo, face) = Photo();
        // The photo is made at once but delivered 0.1 seconds later, so the page has to cope with
        // an answer that comes after its request has returned.
        Tweens.DelayedCall(0.1f, () => m.Callback?.Invoke(photo, face), realTime: true);
    }
}
