using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Automation;
using Glowette.Engine.Host;
using Glowette.Engine.UI;
using Glowette.Services;
using Glowette.Engine.Pages;

namespace Glowette.App;

/// <summary>
/// Builds the app's scene: the splash first, then (when the splash asks) the main scene with every
/// page, the overlays and the application controller.
/// </summary>
public static class MainScene
{
    /// <summary>
    /// Builders of the pages, in scene order (the order in which the pages are initialised and
    /// register their listeners). Each adds its page's root under the given parent and returns the
    /// page; a new page adds its builder here.
    /// </summary>
    public static readonly List<Func<UIElement, ScreenController>> PageBuilders = new()
    {
        HomeScreenController.Create,
        Store.StoreScreenController.Create,
        PictureMode.PictureModeScreenController.Create,
        PictureMode.ChooseBackgroundScreenController.Create,
        DesignStudio.DesignStudioScreenController.Create,
        LayoutStudio.ProjectSelectScreenController.Build,
        LayoutStudio.ViewProjectScreenController.Build,
        LayoutStudio.LayoutStudioStartScreenController.Create,
        LayoutStudio.ViewMagazineScreenController.Create,
        LayoutStudio.LayoutStudioMagazineScreenController.Create,
        LayoutStudio.LayoutStudioProjectSelectScreenController.Create,
        LayoutStudio.LayoutStudioCollageScreenController.CreateOne,
        LayoutStudio.LayoutStudioCollageScreenController.CreateTwo,
        LayoutStudio.LayoutStudioCollageScreenController.CreateThree,
        LayoutStudio.LayoutStudioCollageScreenController.CreateFour,
        Guides.TutorialSelectScreenController.Create,
        Guides.WebViewController.Create,
        Guides.TutorialScreenController.Create,
        Guides.HelpScreenController.Create,
        Guides.MeetTheSquadScreenController.Create,
    };

    /// <summary>Builders of scene parts that are not pages (managers, pop-ups over the pages), run after the pages.</summary>
    public static readonly List<Action<UIElement>> OverlayBuilders = new()
    {
        parent => DebugController.Create(parent),
        parent => Store.UnlockablesController.Create(parent),
        parent => Store.AchievementController.Create(parent),
    };

    public static ApplicationController? Application { get; private set; }
    /// <summary>Every page, then the overlays (alert, dialog) above them.</summary>
    public static UIElement? PagesRoot { get; private set; }
    public static UIElement? OverlaysRoot { get; private set; }

    /// <summary>The scene at start: the splash, which loads the main scene after its wait.</summary>
    public static void BuildWithSplash()
    {
        ScriptRunner.TopScreenProvider = TopScreenName;
        SplashScreenController.Build(UiSystem.Root, () => Build());
    }

    /// <summary>The page on top of the screen stack, by class name (automation).</summary>
    public static string? TopScreenName() => Application?.TopScreen?.GetType().Name;

    /// <summary>Builds the main scene under the UI root and starts the application controller.</summary>
    public static ApplicationController Build(bool withCatalogues = true)
    {
        ScriptRunner.TopScreenProvider = TopScreenName;
        if (withCatalogues) CatalogueContainer.LoadFromAssets();
        Analytics.EnsureCreated();
        var transitions = ScreenTransitionContainer.Instance;
        transitions.InEaseDuration = transitions.OutEaseDuration = Theme.PageSlideSeconds;
        transitions.InEaseType = transitions.OutEaseType = Ease.OutCubic;

        var main = Ui.Element(UiSystem.Root, "MainScene");
        // Keep anything already on screen (the splash) above the main scene.
        main.SetAsFirstSibling();
        var pages = Ui.Element(main, "Pages");
        var overlays = Ui.Element(main, "Overlays");
        PagesRoot = pages;
        OverlaysRoot = overlays;

        // The AR core lives with the main scene, whichever page opens a project first.
        if (!EngineHost.IsHeadless) Scene.FindOrCreate<Glowette.Ar.MivoGameManager>(Glowette.Ar.MivoGameManager.ObjectName);
        foreach (var build in PageBuilders) build(pages);
        foreach (var build in OverlayBuilders) build(overlays);
        AlertController.Build(overlays);
        SavingLoadingDialog.Build(overlays);
        // every page's rounded shapes are in the UI atlas before the first of them is shown
        if (!EngineHost.IsHeadless)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            int masks = ShapeWarmup.Prepare(pages) + ShapeWarmup.Prepare(overlays);
            Log.Info($"MainScene -> {masks} shape masks made ahead in {watch.Elapsed.TotalMilliseconds:0} ms");
        }

        var app = Scene.FindOrCreate<ApplicationController>("ApplicationController");
        Application = app;
        app.StartUp();
        return app;
    }
}
