using System.Collections;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;

namespace Glowette.Services;

/// <summary>
/// The debug button over the app and the options panel it opens; only with --debug. Without it the
/// controller switches its own object off and reads nothing.
/// </summary>
public sealed class DebugController : Component
{
    public const string ObjectName = "DebugController";
    public const float ButtonSize = 96;

    public Button AppearButton = null!;
    public DebugOptionsPanel Panel = null!;

    private bool _listening;

    /// <summary>A development run: started with --debug.</summary>
    public static bool IsDevelopmentBuild => EngineHost.Options.Debug;

    protected override void Awake()
    {
        if (!IsDevelopmentBuild)
        {
            SceneObject.SetActive(false);
            return;
        }
        AppearButton.Clicked += OnAppearButtonClicked;
        Message.AddListener<HideDebugPanelMessage>(OnHideDebugPanelMessage);
        Message.AddListener<ShowDebugPanelMessage>(OnShowDebugPanelMessage);
        _listening = true;
        StartRoutine(LoadBuildInfo());
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        AppearButton.Clicked -= OnAppearButtonClicked;
        Message.RemoveListener<HideDebugPanelMessage>(OnHideDebugPanelMessage);
        Message.RemoveListener<ShowDebugPanelMessage>(OnShowDebugPanelMessage);
    }

    // Screen captures hide the button while they read the screen.
    private void OnHideDebugPanelMessage(HideDebugPanelMessage m) => AppearButton.SetActive(false);
    private void OnShowDebugPanelMessage(ShowDebugPanelMessage m) => AppearButton.SetActive(true);

    public void OnAppearButtonClicked()
    {
        DebugOptions.Current.CoinsAmount = Coins.GetCoinsAmount();
        Panel.Open();
    }

    public void OnDeleteSavedProjects() => Projects.DeleteAllProjects();

    /// <summary>Reads the build's BuildInfo.json on the next frame and fills the build texts.</summary>
    public IEnumerator LoadBuildInfo()
    {
        yield return null;
        ApplyBuildInfo(Resources.ReadText(BuildInfo.FileName));
    }

    /// <summary>Fills the build texts from the file's text; a missing or bad file leaves them empty and is logged.</summary>
    public static void ApplyBuildInfo(string? json)
    {
        if (json == null)
        {
            Log.Error("DebugController -> LoadBuildInfo: " + BuildInfo.FileName + " is missing from the assets");
            return;
        }
        BuildInfo? info;
        try
        {
            info = DataJson.Deserialize<BuildInfo>(json);
        }
        catch (Exception e)
        {
            Log.Error("DebugController -> LoadBuildInfo: " + BuildInfo.FileName + " cannot be read (" + e.Message + ")");
            return;
        }
        if (info == null)
        {
            Log.Error("DebugController -> LoadBuildInfo: " + BuildInfo.FileName + " holds no build information");
            return;
        }
        var options = DebugOptions.Current;
        options.CommitID = "Commit ID : " + info.CommitID;
        options.BuildVersion = "Application Version : " + AppVersion.Current
            + (info.BuildNumber >= 0 ? " (build " + info.BuildNumber + ")" : "");
        options.EngineVersion = "Engine Version : raylib " + Raylib_cs.Raylib.RAYLIB_VERSION + ", " + info.EngineVersion;
    }

    /// <summary>Builds the debug overlay under <paramref name="parent"/>; without --debug only the switched-off controller.</summary>
    public static DebugController Create(UIElement parent)
    {
        var root = Ui.Element(parent, ObjectName);
        if (!IsDevelopmentBuild) return root.AddComponent<DebugController>();

        var panel = DebugOptionsPanel.Build(root, DebugOptions.Current);
        var button = root.Add(new Button("AppearButton")
        {
            Circle = true,
            Color = Palette.Lilac,
            GradientTo = Palette.GlowPink,
            Shadow = Theme.ButtonShadow,
        }).Place(VirtualScreen.Width - Theme.ScreenMargin - ButtonSize, 600, ButtonSize, ButtonSize);
        button.Add(new ShellIcon("Icon", ShellIconKind.Sparkle, Palette.White, 56) { RaycastTarget = false }).Centered(56, 56);
        // The panel opens above its button.
        panel.SceneObject.SetAsLastSibling();
        return root.AddComponent(new DebugController { AppearButton = button, Panel = panel });
    }
}
