using Glowette.App;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;

namespace Glowette.Guides;

/// <summary>
/// Shows a page of the app's web site: after a connection check the page opens in the desktop's
/// browser and this screen says so, with a button to open it again; without a connection it shows
/// the no-connection panel instead. Only addresses of the app's own list are opened.
/// </summary>
public class WebViewController : ScreenController
{
    public WebViewView View = null!;
    private string _url = "";
    // Each opening is a visit; a connection answer for an earlier visit (or after the page left) does nothing.
    private int _visit;
    private bool _onStack;
    private bool _shown;

    /// <summary>The address of this visit.</summary>
    public string Url => _url;

    /// <summary>The page was handed to the browser during this visit.</summary>
    public bool PageStarted { get; private set; }

    public override void Init() => Lifetime.Listen<ShowWebViewMessage>(OnShowWebViewMessage);

    private void OnShowWebViewMessage(ShowWebViewMessage message) => OpenPage(message.URL, checkConnection: true);

    /// <summary>Shows the screen (once, however many times it is asked) and opens <paramref name="url"/>.</summary>
    protected void OpenPage(string url, bool checkConnection)
    {
        if (!WebPages.IsKnown(url))
        {
            Log.Error(GetType().Name + " -> refusing an address that is not one of the app's pages : " + url);
            return;
        }
        _url = url;
        View.Address.Text = url;
        int visit = ++_visit;
        if (!_onStack)
        {
            _onStack = true;
            MakeScreenVisible();
        }
        View.ShowChecking();
        if (checkConnection) Utils.CheckInternetConnection(connected => OnConnectionChecked(visit, connected));
        else OnConnectionChecked(visit, true);
    }

    private void OnConnectionChecked(int visit, bool connected)
    {
        // The user may have left before the answer: nothing opens over another screen.
        if (visit != _visit || !_shown) return;
        if (!connected)
        {
            Log.Info(GetType().Name + " -> no internet connection for " + _url);
            View.ShowNoConnection();
            return;
        }
        Launch();
    }

    private void Launch()
    {
        if (BrowserLauncher.Current.Open(_url))
        {
            View.ShowOpened();
            PageStarted = true;
            OnPageStarted(_url);
        }
        else
        {
            View.ShowLaunchFailed();
        }
    }

    /// <summary>The page was handed to the browser.</summary>
    protected virtual void OnPageStarted(string url) => Log.Info(GetType().Name + " -> opened webview : " + url);

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        _shown = true;
        base.Show(transitionStyle, callback);
    }

    public override void Hide(TransitionStyle transitionStyle, Action? callback)
    {
        _shown = false;
        base.Hide(transitionStyle, callback);
    }

    protected override void Attach(Subscriptions subscriptions) => subscriptions
        .Click(View.BackButton, OnBackButtonClicked)
        .Click(View.OpenAgainButton, OnOpenAgainClicked)
        .Click(View.RetryButton, OnRetryClicked);

    private void OnBackButtonClicked() => Message.BroadCast(new BackButtonClickedMessage());

    private void OnOpenAgainClicked() => Launch();

    private void OnRetryClicked()
    {
        int visit = ++_visit;
        View.ShowChecking();
        Utils.CheckInternetConnection(connected => OnConnectionChecked(visit, connected));
    }

    public override void RemovedFromStack()
    {
        _onStack = false;
        _visit++;
        PageStarted = false;
    }

    /// <summary>Builds the general web view page.</summary>
    public static WebViewController Create(UIElement parent) => Build<WebViewController>(parent, nameof(WebViewController), "Web page", null);

    protected static T Build<T>(UIElement parent, string name, string title, Action<UIElement>? extra) where T : WebViewController, new()
    {
        var view = WebViewView.Build(parent, name, title, extra);
        var page = new T { View = view };
        view.Root.AddComponent(page);
        return page;
    }
}

/// <summary>The web view page's layout: the card that says the page opened, and the no-connection panel.</summary>
public sealed class WebViewView
{
    public UIElement Root = null!;
    public Button BackButton = null!;
    public Label TitleLabel = null!;
    public UIElement Card = null!;
    public Label Address = null!;
    public Label CardHeading = null!;
    public Label CardText = null!;
    public Button OpenAgainButton = null!;
    public Label Checking = null!;
    public UIElement ErrorPanel = null!;
    public CanvasGroupController ErrorCanvas = null!;
    public CanvasGroupController CardCanvas = null!;
    public Button RetryButton = null!;

    public const string OpenedHeading = "Opened in your browser";
    public const string OpenedText = "The page is open in your web browser. Come back here when you are done.";
    public const string FailedHeading = "The browser did not open";
    public const string FailedText = "No web browser could be started for this page. Press Open again to try once more.";
    public const string NoConnectionHeading = "No internet connection";
    public const string NoConnectionText = "This page needs the internet. Connect, then try again.";

    public void ShowChecking()
    {
        Checking.SetActive(true);
        ErrorCanvas.Hide(Theme.PanelFadeSeconds, null);
        CardCanvas.Hide(0, null);
    }

    public void ShowOpened() => ShowCard(OpenedHeading, OpenedText);

    public void ShowLaunchFailed() => ShowCard(FailedHeading, FailedText);

    private void ShowCard(string heading, string text)
    {
        Checking.SetActive(false);
        CardHeading.Text = heading;
        CardText.Text = text;
        ErrorCanvas.Hide(Theme.PanelFadeSeconds, null);
        CardCanvas.Show(Theme.PanelFadeSeconds, null);
    }

    public void ShowNoConnection()
    {
        Checking.SetActive(false);
        CardCanvas.Hide(0, null);
        ErrorCanvas.Show(Theme.PanelFadeSeconds, null);
    }

    /// <summary>Builds the page under <paramref name="parent"/>; <paramref name="extra"/> adds content under the card.</summary>
    public static WebViewView Build(UIElement parent, string name, string title, Action<UIElement>? extra)
    {
        var v = new WebViewView();
        var root = GuideUi.PageRoot(parent, name);
        v.Root = root;
        (v.BackButton, v.TitleLabel) = GuideUi.TopBar(root, title);

        v.Checking = GuideUi.Text(root, "Checking", "Opening the page…", TextStyle.Body, 48, 300, 984, 80);
        v.Checking.Color = Palette.InkSoft;

        var card = Ui.Panel(root, "Card").Place(48, 220, 984, 600);
        v.Card = card;
        v.CardCanvas = card.AddComponent<CanvasGroupController>();
        var icon = GuideUi.RoundButton(card, "BrowserIcon", "UI/share", primary: true).Place(432, 48, 120, 120);
        icon.Interactable = false;
        icon.DisabledAlpha = 1;
        v.CardHeading = GuideUi.Text(card, "Heading", OpenedHeading, TextStyle.Heading, 48, 196, 888, 64);
        v.CardText = GuideUi.Text(card, "Text", OpenedText, TextStyle.Body, 64, 270, 856, 120);
        v.Address = GuideUi.Text(card, "Address", "", TextStyle.Caption, 48, 396, 888, 48);
        v.Address.Color = Palette.InkSoft;
        v.Address.Wrap = false;
        v.Address.Ellipsis = true;
        v.OpenAgainButton = Ui.PrimaryButton(card, "OpenAgainButton", "Open again").Place(172, 456, 640, 120);

        var error = Ui.Panel(root, "ErrorCanvas").Place(48, 220, 984, 600);
        v.ErrorPanel = error;
        v.ErrorCanvas = error.AddComponent<CanvasGroupController>();
        var errIcon = GuideUi.RoundButton(error, "ErrorIcon", "UI/close").Place(432, 48, 120, 120);
        errIcon.Interactable = false;
        errIcon.DisabledAlpha = 1;
        GuideUi.Text(error, "Heading", NoConnectionHeading, TextStyle.Heading, 48, 196, 888, 64);
        GuideUi.Text(error, "Text", NoConnectionText, TextStyle.Body, 64, 270, 856, 120);
        v.RetryButton = Ui.SecondaryButton(error, "RetryButton", "Try again").Place(172, 456, 640, 120);

        extra?.Invoke(root);
        // Both panels start hidden at once (the controllers fade them from transparent).
        v.CardCanvas.Group.Alpha = 0;
        v.ErrorCanvas.Group.Alpha = 0;
        return v;
    }
}
