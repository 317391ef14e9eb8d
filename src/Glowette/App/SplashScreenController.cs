using System.Collections;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.App;

/// <summary>
/// The start-up splash: shows the version, waits 1.5 s of real time, builds the main scene under
/// it, fades out over 1 s and removes itself. Loading and removal each happen once.
/// </summary>
public class SplashScreenController : Component
{
    public const float WaitSeconds = 1.5f;
    public const float FadeSeconds = 1f;

    public CanvasGroup CanvasGroup = null!;
    public Label VersionLabel = null!;
    /// <summary>Builds the main scene (the pages and the application controller).</summary>
    public Action? LoadMainScene;
    private bool _done;
    private bool _loaded;

    public bool IsDone => _done;

    protected override void Start()
    {
        // A desktop display has no sleep time-out of the app's own to switch off.
        VersionLabel.Text = "v" + AppVersion.Current;
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSecondsRealtime(WaitSeconds);
        if (_loaded) yield break;
        _loaded = true;
        LoadMainScene?.Invoke();
        // The main scene's objects were added after the splash: keep the splash on top while it fades.
        SceneObject.SetAsLastSibling();
        // The home screen is in place underneath: let touches through while the splash fades.
        CanvasGroup.BlocksRaycasts = false;
        CanvasGroup.Interactable = false;
        float from = CanvasGroup.Alpha;
        Tweens.Float(from, 0f, FadeSeconds, a => CanvasGroup.Alpha = a, this).SetEase(Ease.Linear).OnComplete(Unload);
    }

    private void Unload()
    {
        if (_done) return;
        _done = true;
        DestroyObject();
    }

    /// <summary>Builds the splash over everything under <paramref name="parent"/>.</summary>
    public static SplashScreenController Build(UIElement parent, Action loadMainScene)
    {
        var v = SplashScreenView.Build(parent);
        return v.Root.AddComponent(new SplashScreenController { CanvasGroup = v.Root.GetOrAddCanvasGroup(), VersionLabel = v.VersionLabel, LoadMainScene = loadMainScene });
    }
}
