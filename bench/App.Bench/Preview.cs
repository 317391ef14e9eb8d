using System.Collections;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Host;

namespace App.Bench;

/// <summary>
/// Puts the shell's overlays on screen one after another so a script can photograph them:
/// a two-button alert, the saving dialog, its error ending and a one-button alert.
/// </summary>
public sealed class OverlayTour : Component
{
    protected override void Start() => StartRoutine(Tour());

    private static IEnumerator Tour()
    {
        yield return new WaitForSeconds(1.5f);
        Message.BroadCast(new AlertMessage("You have unsaved changes, are you sure you want to exit Design Studio?",
            "Exit", "Cancel", () => Log.Info("OverlayTour -> confirmed"), () => Log.Info("OverlayTour -> cancelled"), true));
        yield return new WaitForSeconds(1.5f);                                   // t = 3: the script has clicked
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () => Log.Info("OverlayTour -> dialog up")));
        yield return new WaitForSeconds(1.5f);                                   // t = 4.5
        Message.BroadCast(new HideSavedLoadedDialogMessage(SavingLoadingDialogResults.ERROR, () => Log.Info("OverlayTour -> dialog gone")));
        yield return new WaitForSeconds(1.5f);                                   // t = 6
        Message.BroadCast(new AlertMessage("No face detected, do you want to retake the picture ?", "Retake", "No", null, null, false));
    }
}

public static class Preview
{
    // The tour starts about 1.53 s in (the splash loads the main scene at 1.5 s): alert at ~3.0 s,
    // saving at ~4.5 s, its error at ~6.0 s (gone by ~7.0 s), the one-button alert at ~7.5 s.
    public const string Script = """
        # the shell's screens, photographed
        wait 0.3
        screenshot DIR/splash.png
        expect-screen HomeScreenController 10
        wait 1.2
        screenshot DIR/home.png
        wait 0.8
        screenshot DIR/alert_two_buttons.png
        click ConfirmButton
        wait 1.5
        screenshot DIR/saving.png
        wait 1.3
        screenshot DIR/saving_error.png
        wait 1.7
        screenshot DIR/alert_one_button.png
        dump-ui DIR/ui.txt
        """;

    /// <summary>Runs the app with the overlay tour under a script that writes the screenshots into <paramref name="dir"/>.</summary>
    public static int Run(string dir)
    {
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "preview.txt");
        File.WriteAllText(script, Script.Replace("DIR", Path.GetFullPath(dir)));
        var options = EngineOptions.Parse(new[] { "--script", script, "--data-dir", Path.Combine(dir, "data") });
        return EngineHost.Run(options, () =>
        {
            MainScene.BuildWithSplash();
            // The tour starts with the main scene, once the splash has loaded it.
            Scene.Create("OverlayTourStarter").AddComponent<TourStarter>();
        });
    }

    private sealed class TourStarter : Component
    {
        protected override void Update()
        {
            if (MainScene.Application == null) return;
            Scene.Create("OverlayTour").AddComponent<OverlayTour>();
            DestroyObject();
        }
    }
}
