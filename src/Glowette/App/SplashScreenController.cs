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
        var root = ShellUi.Fill(new UIElement(nameof(SplashScreenController)) { RaycastTarget = true });
        parent.Add(root);
        var group = root.GetOrAddCanvasGroup();
        var art = ShellUi.TryLoad("App/splash");
        float titleY;
        if (art != null)
        {
            // The art carries the app mark in its middle; the name goes below it.
            root.Add(ShellUi.Fill(new Image("Background") { Texture = art, ScaleMode = ImageScaleMode.Fill, RaycastTarget = false }));
            titleY = 1210;
        }
        else
        {
            root.Add(new GradientBackground("Background"));
            var disc = ShellUi.Place(new Image("LogoDisc")
            {
                CornerRadius = 96,
                Color = Palette.GlowPink,
                GradientTo = Palette.Berry,
                Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.35f), new System.Numerics.Vector2(0, 16), 40),
                RaycastTarget = false,
            }, 280, 560, 520, 520);
            root.Add(disc);
            disc.Add(ShellUi.Centre(new ShellIcon("LogoHeart", ShellIconKind.Heart, Palette.White, 300), 300, 300));
            root.Add(ShellUi.Place(new ShellIcon("LogoSparkle", ShellIconKind.Sparkle, Palette.White, 110), 640, 610, 110, 110));
            titleY = 1210;
        }

        var title = ShellUi.Place(ShellUi.Text("Title", "Glowette", TextStyle.Headline), 0, titleY - 110, 1080, 230);
        title.FontSize = 200;
        title.Color = Palette.GlowPink;
        title.TextShadow = new ShadowStyle(Palette.WithAlpha(Palette.Berry, 0.30f), new System.Numerics.Vector2(0, 9), 0);
        root.Add(title);
        var tagline = ShellUi.Place(ShellUi.Text("Tagline", "Makeup, looks & photo magic", TextStyle.Script), 0, titleY + 120, 1080, 80);
        tagline.FontSize = 62;
        root.Add(tagline);
        root.Add(ShellUi.Place(new Spinner("Spinner") { Color = Palette.GlowPink }, 492, titleY + 290, 96, 96));

        var version = ShellUi.Text("VersionLabel", "", TextStyle.Caption);
        version.AnchorMin = new System.Numerics.Vector2(0, 1);
        version.AnchorMax = new System.Numerics.Vector2(1, 1);
        version.Pivot = new System.Numerics.Vector2(0.5f, 1);
        version.AnchoredPosition = new System.Numerics.Vector2(0, -64);
        version.SizeDelta = new System.Numerics.Vector2(0, 48);
        root.Add(version);

        var splash = new SplashScreenController { CanvasGroup = group, VersionLabel = version, LoadMainScene = loadMainScene };
        root.AddComponent(splash);
        return splash;
    }
}
