/*
 * Offers ten border buttons and four collage buttons, each tied to its type by casting its array
 * index to the enum. Show loads the border previews and HideReady frees them, whereas _onStack
 * lasts until RemovedFromStack, which also unloads the magazine held by MagazineManager. A border
 * tap first changes or creates that shared magazine and then asks for the cover page; a collage
 * tap just sends its type along. Both requests go through ProjectSelectScreenController.ShowsPage,
 * and a false result keeps the user here with an alert.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using Color = Raylib_cs.Color;
using EngineResources = Glowette.Engine.Storage.Resources;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>
/// The layout studio's first page: ten cover borders (small previews, loaded while the page shows) and four
/// collage layouts. A border makes the open magazine a cover of that type (or opens a new one) and shows it.
/// Leaving the page's stack closes the open magazine.
/// </summary>
public class LayoutStudioStartScreenController : ScreenController
{
    public const string CannotContinueText = "Sorry, that can't be done right now.";

    public Button BackButton = null!;
    /// <summary>
    /// Index i stands for (MagazineTypes)i here, in MagazineRawImages and in _previews, so the
    /// three must keep the same order as the enum.
    /// </summary>
    public Button[] MagazineButtons = new Button[10];
    public RawImage[] MagazineRawImages = new RawImage[10];
    public Button[] CollageButtons = new Button[4];

    /// <summary>
    /// Owned by this page. A null entry means not loaded, or that the type has no preview resource.
    /// </summary>
    private readonly Texture2D?[] _previews = new Texture2D?[10];
    /// <summary>
    /// Stays true while the page is merely hidden; only RemovedFromStack clears it.
    /// </summary>
    private bool _onStack;

    public bool OnStack => _onStack;

    /// <summary>
    /// A request is dropped while the page is on the stack, even if it is hidden at that moment, so
    /// it cannot be pushed twice.
    /// </summary>
    public override void Init() => Lifetime
        .Listen<ShowLayoutStudioStartScreenMessage>(_ => { if (!_onStack) MakeScreenVisible(); })
        .Listen<MagazineOpenedMessage>(_ => { });

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        // Set before base.Show, so a show request arriving during that call already finds the page
        // on the stack.
        _onStack = true;
        base.Show(transitionStyle, callback);
        for (int i = 0; i < _previews.Length; i++)
        {
            // A preview that is still loaded is reused, so a second Show without a HideReady
            // between neither reads it again nor loses hold of the old texture.
            if (_previews[i] == null && MagazineBorders.PreviewResource((MagazineTypes)i) is { } r)
                _previews[i] = EngineResources.LoadTexture(r);
            MagazineRawImages[i].Texture = _previews[i];
        }
        Message.BroadCast(new StopCameraMessage());
        Message.BroadCast(new CleanMemoryMessage());
    }

    protected override void HideReady()
    {
        for (int i = 0; i < _previews.Length; i++)
        {
            // The image lets go of the texture before it is disposed, so it is not left pointing
            // at a freed one.
            MagazineRawImages[i].Texture = null;
            _previews[i]?.Dispose();
            _previews[i] = null;
        }
        Message.BroadCast(new CleanMemoryMessage());
    }

    public override void RemovedFromStack()
    {
        _onStack = false;
        // Unloading waits for the removal instead of HideReady, because the cover page opened from
        // here works on this magazine while this page is hidden.
        MagazineManager.UnloadMagazine();
    }

    protected override void Attach(Subscriptions s)
    {
        s.Click(BackButton, OnBackButtonClicked);
        for (int i = 0; i < MagazineButtons.Length; i++)
        {
            // A new variable for each turn, captured by the lambda. Capturing i itself would give
            // every button its final value, 10, which is past the last border; the collage loop
            // below does the same.
            var type = (MagazineTypes)i;
            s.Click(MagazineButtons[i], () => OnMagazineButtonClicked(type));
        }
        for (int i = 0; i < CollageButtons.Length; i++)
        {
            var type = (CollageTypes)i;
            s.Click(CollageButtons[i], () => OnCreateCollageButtonClicked(type));
        }
    }

    public override void OnBackKey() => OnBackButtonClicked();

    /// <summary>
    /// Asks for the home screen outright, not for one step back.
    /// </summary>
    private void OnBackButtonClicked() => Message.BroadCast(new BackToHomeScreenMessage());

    public void OnCreateCollageButtonClicked(CollageTypes type)
    {
        Analytics.LogEvent("FunFactory", "CollageSelecte", "Type" + CollageWord(type));
        // The listeners stay attached on this path, so a refusal needs nothing restored before the
        // alert.
        if (!ProjectSelectScreenController.ShowsPage(() => Message.BroadCast(new ShowLayoutStudioCollageScreenMessage(type))))
            CannotContinue("the collage editor");
    }

    /// <summary>
    /// Used for the analytics label only. A value outside the four names gives its number, so
    /// (CollageTypes)7 becomes "7".
    /// </summary>
    private static string CollageWord(CollageTypes t) => t switch
    {
        CollageTypes.ONE => "One",
        CollageTypes.TWO => "Two",
        CollageTypes.THREE => "Three",
        CollageTypes.FOUR => "Four",
        _ => ((int)t).ToString(),
    };

    public void OnMagazineButtonClicked(MagazineTypes type)
    {
        Analytics.LogEvent("FunFactory", "BorderSelected", MagazineBorders.TypeWord(type));
        // Detached before any change, so a quick second tap cannot alter the magazine again or
        // request the page twice.
        Listeners.Clear();
        // Must come before the page request, since that message carries no magazine and relies on
        // the one in MagazineManager.
        CreateMagazine(type);
        if (!ProjectSelectScreenController.ShowsPage(() => Message.BroadCast(new ShowViewMagazineScreenMessage())))
        {
            // Only a refused request brings the buttons back; the border chosen by the tap remains
            // on the open magazine.
            Attach(Listeners);
            CannotContinue("the cover page");
        }
    }

    /// <summary>
    /// Gives the open magazine the border (its render is stale then; its name, photo, stickers and headline stay), or
    /// opens a new magazine with a copy of the open project's picture and the default headline; with neither
    /// open, a new magazine without a photo (one is picked in the headline editor).
    /// </summary>
    public static void CreateMagazine(MagazineTypes type)
    {
        var open = MagazineManager.Magazine;
        if (open != null)
        {
            open.Type = type;
            open.Render = null;
            MagazineManager.LoadMagazine(open);
            return;
        }
        var composite = ProjectManager.Project?.CompositeTexture;
        // The magazine gets a texture of its own, so it does not depend on how long the project
        // keeps its composite. No project, a disposed composite or a placeholder all give null,
        // which means a magazine without a photo.
        var copy = composite is { IsDisposed: false } && !ContentItemController.IsPlaceholder(composite) ? Utils.CopyTexture2D(composite) : null;
        MagazineManager.LoadMagazine(new Magazine
        {
            Name = Utils.GetDateTimeString(),
            Composite = copy,
            Render = null,
            Type = type,
            TextFieldOne = MagazineTexts.DefaultHeadline,
            Version = AppVersion.Current,
        });
    }

    /// <summary>
    /// The argument goes to the log only; the user sees the same text whichever page failed to
    /// open.
    /// </summary>
    private static void CannotContinue(string what)
    {
        Log.Warning($"LayoutStudioStartScreenController -> {what} is not there; staying on the start screen");
        Message.BroadCast(new AlertMessage(CannotContinueText, "OK", "", null, null, false));
    }

    public static LayoutStudioStartScreenController Create(UIElement parent)
    {
        var root = new UIElement(nameof(LayoutStudioStartScreenController)).Stretch();
        parent.Add(root);
        root.Add(new GradientBackground("Background").Stretch());
        var (back, _) = LibraryViews.TopBar(root, "Layout Studio");
        var page = new LayoutStudioStartScreenController { BackButton = back };

        string[] words = { "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten" };
        Ui.Label(root, "BordersHeading", "Borders", TextStyle.Heading, Alignment.Left).Place(48, 200, 900, 60);
        const float bw = 180, bh = 320, gap = 24;
        for (int i = 0; i < 10; i++)
        {
            // Five to a row, using integer division for the row. Button 7 is column 2 of row 1: x
            // = 48 + 2 * 204 = 456 and y = 276 + 344 = 620.
            float x = 48 + (i % 5) * (bw + gap), y = 276 + (i / 5) * (bh + gap);
            var b = root.Add(new Button($"CreateMagazineType{words[i]}Button")
            {
                Color = Color.White,
                CornerRadius = 20,
                Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.14f), new Vector2(0, 8), 20),
            }.Place(x, y, bw, bh));
            page.MagazineButtons[i] = b;
            // Ignores raycasts, so a tap on the preview reaches the button under it.
            page.MagazineRawImages[i] = b.Add(new RawImage($"CreateMagazineType{words[i]}RawImage") { ScaleMode = ImageScaleMode.PreserveAspect, CornerRadius = 16, RaycastTarget = false }.Stretch(6, 6, 6, 6));
        }

        Ui.Label(root, "CollagesHeading", "Collages", TextStyle.Heading, Alignment.Left).Place(48, 990, 900, 60);
        const float cw = 222, ch = 395, cgap = 32;
        // These complete the resource names, such as Layouts/Collage_ONE, and must follow the
        // order of CollageTypes so that picture and action agree.
        string[] collageNames = { "ONE", "TWO", "THREE", "FOUR" };
        for (int i = 0; i < 4; i++)
        {
            var b = root.Add(new Button($"CreateCollageButton{words[i]}")
            {
                Color = Color.White,
                CornerRadius = 20,
                Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Ink, 0.14f), new Vector2(0, 8), 20),
            }.Place(48 + i * (cw + cgap), 1066, cw, ch));
            // the layout pictures stay for the page's life (four small ones)
            b.Add(new Image("Preview") { Texture = EngineResources.LoadTexture("Layouts/Collage_" + collageNames[i]), ScaleMode = ImageScaleMode.PreserveAspect, RaycastTarget = false }.Stretch(10, 10, 10, 10));
            page.CollageButtons[i] = b;
        }
        // Attached after both loops have filled the arrays, because Show and Attach go through
        // every slot without a null check.
        root.AddComponent(page);
        return page;
    }
}
