/*
 * Guides from the catalogue become tappable rows under two fold-out headers, and taps on them
 * become messages. TutorialSelectView.Build creates the headers, rows and buttons once; Create
 * hands that view to the controller before adding it to the root. Init folds both lists and fills
 * in the coin amount, which later follows CoinsUpdatedMessage. A tap travels from the row's
 * TutorialContentItem through its Clicked event to OnContentItemClicked, which broadcasts the
 * guide's id. A header tap flips a flag in the controller and reapplies it to the rows and the
 * arrow.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;

namespace Glowette.Guides;

/// <summary>
/// The tutorials page: the guides in two fold-out lists (getting started, makeup pro). A folded
/// list shows only its first guide. An entry opens its guide in the app; the page's foot links to
/// the tutorials on the web site.
/// </summary>
public class TutorialSelectScreenController : ScreenController
{
    public TutorialSelectView View = null!;
    private bool _gettingStartedFoldout;
    private bool _makeupProFoldout;
    private bool _onStack;

    public bool GettingStartedFoldedOut => _gettingStartedFoldout;
    public bool MakeupProFoldedOut => _makeupProFoldout;

    public override void Init()
    {
        Lifetime.Listen<ShowTutorialMessage>(OnShowTutorialMessage);
        Lifetime.Listen<CoinsUpdatedMessage>(OnCoinsUpdated);
        View.CoinAmount.Text = Coins.GetCoinsAmount().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Both flags start false, so the rows and arrows are brought in line with them here; Build
        // does not fold the lists itself.
        ApplyFoldout(View.GettingStartedLayoutItems, View.GettingStartedFoldout, false);
        ApplyFoldout(View.MakeupProLayoutItems, View.MakeupProFoldout, false);
    }

    private void OnShowTutorialMessage(ShowTutorialMessage message)
    {
        // Asked again while it is open (a double click): the page is already there.
        if (_onStack) return;
        _onStack = true;
        MakeScreenVisible();
    }

    private void OnCoinsUpdated(CoinsUpdatedMessage message) =>
        View.CoinAmount.Text = message.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        // Resets the list's scroll position on every transition but RIGHT, which leaves the list
        // where the user had scrolled it.
        if (transitionStyle != TransitionStyle.RIGHT) View.ScrollRect.VerticalNormalizedPosition = 1;
    }

    protected override void ShowReady() => Analytics.LogEvent("Tutorial_opened");

    protected override void Attach(Subscriptions subscriptions)
    {
        subscriptions
            .Click(View.BackButton, OnBack)
            .Click(View.CoinButton, OnCoinButtonClicked)
            .Click(View.GettingStartedFoldout, OnGettingStartedFoldoutClicked)
            .Click(View.MakeupProFoldout, OnMakeUpProFoldoutClicked)
            .Click(View.WebButton, OnWebButtonClicked);
        // One handler serves all the rows and tells them apart by its arguments. The rows exist by
        // now, because Build fills Items before the controller is created.
        foreach (var item in View.Items)
        {
            var entry = item;
            subscriptions.On(() => entry.Clicked += OnContentItemClicked, () => entry.Clicked -= OnContentItemClicked);
        }
    }

    private void OnBack() => Message.BroadCast(new BackButtonClickedMessage());
    private void OnCoinButtonClicked() => Message.BroadCast(new ShowStoreScreenMessage());

    private void OnWebButtonClicked()
    {
        Analytics.LogEvent("Tutorial", "Open_URL", WebSite.TutorialsUrl);
        Message.BroadCast(new ShowWebViewMessage(WebSite.TutorialsUrl));
    }

    public void OnContentItemClicked(TutorialContentItem entry, string guide)
    {
        // The event carries the guide's web address although the guide opens inside the app; the
        // message carries the guide's id, which is what the catalogue is searched by.
        Analytics.LogEvent("Tutorial", "Open_URL", entry.URL);
        Message.BroadCast(new ShowTutorialGuideMessage(guide));
    }

    public void OnGettingStartedFoldoutClicked()
    {
        // The flag is flipped first and then applied. The two lists fold independently, and
        // leaving the page does not reset them.
        _gettingStartedFoldout = !_gettingStartedFoldout;
        ApplyFoldout(View.GettingStartedLayoutItems, View.GettingStartedFoldout, _gettingStartedFoldout);
    }

    public void OnMakeUpProFoldoutClicked()
    {
        _makeupProFoldout = !_makeupProFoldout;
        ApplyFoldout(View.MakeupProLayoutItems, View.MakeupProFoldout, _makeupProFoldout);
    }

    /// <summary>Folded out: every row of the list; folded: only its first.</summary>
    private static void ApplyFoldout(List<UIElement> rows, FoldOutButton button, bool foldedOut)
    {
        // With 4 rows, folded leaves row 0 active and switches off rows 1 to 3; for an empty list
        // just the arrow turns. A row switched off while pressed resets its own colour in
        // TutorialContentItem.OnDisable.
        for (int i = 0; i < rows.Count; i++) rows[i].SetActive(foldedOut || i == 0);
        button.SetFoldedOut(foldedOut);
    }

    public override void RemovedFromStack() => _onStack = false;

    public static TutorialSelectScreenController Create(UIElement parent)
    {
        var view = TutorialSelectView.Build(parent);
        var page = new TutorialSelectScreenController { View = view };
        view.Root.AddComponent(page);
        return page;
    }
}

/// <summary>The header of a fold-out list: its title and an arrow that points down when folded out.</summary>
public sealed class FoldOutButton : Button
{
    public Image Arrow = null!;
    public bool FoldedOut { get; private set; }

    public FoldOutButton(string name) : base(name) { }

    public void SetFoldedOut(bool foldedOut)
    {
        FoldedOut = foldedOut;
        // The arrow picture points right, so 0 means folded and a quarter turn points it down.
        // Arrow is assigned after construction, so it can still be null here.
        if (Arrow != null) Arrow.RotationDegrees = foldedOut ? 90 : 0;
    }
}

/// <summary>The tutorials page's layout.</summary>
public sealed class TutorialSelectView
{
    public UIElement Root = null!;
    public Button BackButton = null!;
    public Button CoinButton = null!;
    public Label CoinAmount = null!;
    public ScrollView ScrollRect = null!;
    public UIElement Content = null!;
    public FoldOutButton GettingStartedFoldout = null!;
    public FoldOutButton MakeupProFoldout = null!;
    public readonly List<UIElement> GettingStartedLayoutItems = new();
    public readonly List<UIElement> MakeupProLayoutItems = new();
    public readonly List<TutorialContentItem> Items = new();
    public Button WebButton = null!;

    public static TutorialSelectView Build(UIElement parent)
    {
        var v = new TutorialSelectView();
        var root = GuideUi.PageRoot(parent, nameof(TutorialSelectScreenController));
        v.Root = root;
        (v.BackButton, _) = GuideUi.TopBar(root, "Tutorials");
        (v.CoinButton, v.CoinAmount) = GuideUi.CoinButton(root, "CoinButton");

        var listArea = Ui.Element(root, "List").Stretch(0, 200, 0, 0);
        v.ScrollRect = Ui.VerticalList(listArea, "ScrollRect", Theme.Gap, new Thickness(48, 24, 48, 64));
        v.Content = v.ScrollRect.Content;

        // The order of these calls is the order down the list: a header, its rows, the next
        // header, its rows, the foot. A guide with neither section gets no row.
        v.GettingStartedFoldout = Header(v.Content, "GettingStartedFoldout", "Getting started");
        foreach (var g in GuideCatalogue.All.Where(g => g.Section == GuideSection.GettingStarted))
            v.GettingStartedLayoutItems.Add(Row(v, g));
        v.MakeupProFoldout = Header(v.Content, "MakeupProFoldout", "Makeup pro");
        foreach (var g in GuideCatalogue.All.Where(g => g.Section == GuideSection.MakeupPro))
            v.MakeupProLayoutItems.Add(Row(v, g));

        var foot = Ui.Element(v.Content, "Foot").WithSize(984, 140);
        v.WebButton = Ui.TextButton(foot, "WebTutorialsButton", "More tutorials on the web").Centered(640, 96);
        return v;
    }

    private static FoldOutButton Header(UIElement content, string name, string title)
    {
        var b = content.Add(new FoldOutButton(name)).WithSize(984, 120);
        b.Color = Palette.WithAlpha(Palette.White, 0.55f);
        b.CornerRadius = Theme.TileRadius;
        b.PressScale = 1f;
        var label = Ui.Label(b, "Label", title, TextStyle.Title, Alignment.Left).Stretch(40, 0, 140, 0);
        label.FontSize = 60;
        label.RaycastTarget = false;
        b.Label = label;
        // The arrow's left edge is 984 - 40 - 72 = 872, which leaves 40 free at the right; 24
        // above and below its 72 fill the header's height of 120.
        var arrow = Ui.Image(b, "Arrow", GuideUi.TryLoad("UI/arrow_right")).Place(984 - 40 - 72, 24, 72, 72);
        arrow.Color = Palette.Berry;
        arrow.RaycastTarget = false;
        b.Arrow = arrow;
        return b;
    }

    /// <summary>
    /// Builds the row and registers its item in v.Items, but leaves adding the row to a section's
    /// list to the caller. A guide needs at least one page, since the first page's picture is the
    /// thumbnail.
    /// </summary>
    private static UIElement Row(TutorialSelectView v, Guide g)
    {
        var row = Ui.Tile(v.Content, "Tutorial_" + g.Id).WithSize(984, 200);
        row.CornerRadius = Theme.PanelRadius;
        var thumb = Ui.Image(row, "Thumb", GuideUi.TryLoad(g.Pages[0].Picture), ImageScaleMode.Fill).Place(20, 20, 240, 160);
        thumb.CornerRadius = 24;
        thumb.RaycastTarget = false;
        // The disc spans 200 to 272 across, over the thumbnail's right edge at 260; the words
        // start at 300, clear of both.
        var disc = row.Add(new Image("IconDisc")).Place(200, 120, 72, 72);
        disc.Circle = true;
        disc.Color = Palette.GlowPink;
        disc.GradientTo = Palette.Berry;
        disc.RaycastTarget = false;
        var icon = Ui.Icon(disc, "Icon", GuideUi.TryLoad(g.Icon), Raylib_cs.Color.White, 44);
        icon.RaycastTarget = false;
        var title = GuideUi.Text(row, "Label", g.Title, TextStyle.Button, 300, 36, 640, 64, Alignment.Left);
        title.AutoShrink = true;
        title.Wrap = false;
        var caption = GuideUi.Text(row, "Caption", g.Caption, TextStyle.Caption, 300, 104, 640, 60, Alignment.TopLeft);
        caption.Color = Palette.InkSoft;
        // Everything is set before AddComponent, which runs Awake. TargetGraphic is the tile
        // itself, so a press tints the row's background.
        var item = new TutorialContentItem { TargetGraphic = row, Guide = g.Id, URL = g.Url, UpColor = Raylib_cs.Color.White, DownColor = Palette.BlushWhite };
        row.AddComponent(item);
        v.Items.Add(item);
        return row;
    }
}
