using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Engine.UI.Gestures;
using Glowette.Services;
using Raylib_cs;
using Image = Glowette.Engine.UI.Image;

namespace Glowette.Guides;

/// <summary>
/// Meet the squad: the six dolls one at a time, with their names and lines, next and previous (or a
/// swipe), the doll's video page and the store. A visit starts at the doll chosen last; coming back
/// from the video page or the store keeps the doll that was shown.
/// </summary>
public class MeetTheSquadScreenController : ScreenController
{
    public const float FadeSeconds = 0.25f;
    public MeetTheSquadView View = null!;
    public readonly Dictionary<DollTypes, MeetTheSquadPicture> PictureDict = new();
    private DollTypes _currentDoll = DollTypes.Orvia;
    private bool _transitioning;
    private bool _onStack;
    private string _url = "";

    public DollTypes CurrentDoll => _currentDoll;
    public bool IsChangingDoll => _transitioning;

    public override void Init()
    {
        foreach (var p in View.Pictures) PictureDict[p.DollType] = p;
        Lifetime.Listen<ShowMeetTheSquadMessage>(OnShowMeetTheSquadMessage);
        Lifetime.Listen<CoinsUpdatedMessage>(OnCoinsUpdated);
        View.CoinAmount.Text = Coins.GetCoinsAmount().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnCoinsUpdated(CoinsUpdatedMessage message) =>
        View.CoinAmount.Text = message.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnShowMeetTheSquadMessage(ShowMeetTheSquadMessage message)
    {
        if (_onStack) return;
        _onStack = true;
        // The doll chosen last, read when the visit starts (it may have changed since start-up).
        var doll = Globals.Instance.LastSelectedDoll;
        _currentDoll = (int)doll is >= 0 and < 6 ? doll : DollTypes.Orvia;
        MakeScreenVisible();
    }

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        View.CanvasGroup.Show(0.1f, null);
        foreach (var (doll, page) in PictureDict)
        {
            if (doll == _currentDoll)
            {
                Analytics.LogEvent("Meet_the_Squad", "Doll_Selected", doll.ToString());
                page.Show(0, null);
                _url = page.URL;
            }
            else
            {
                page.Hide(0, null);
            }
        }
        View.WatchVideoCanvas.Show(FadeSeconds, null);
    }

    protected override void ShowReady() => Analytics.LogEvent("Meet_the_Squad_opened");

    protected override void HideReady() => View.CanvasGroup.Hide(0.1f, null);

    protected override void Attach(Subscriptions subscriptions)
    {
        subscriptions
            .Click(View.NextButton, OnNextButtonClicked)
            .Click(View.PreviousButton, OnPreviousButtonClicked)
            .Click(View.CloseButton, OnCloseButtonClicked)
            .Click(View.WatchVideoButton, OnWatchVideoButtonClicked)
            .Click(View.StoreButton, OnStoreButtonClicked);
        var swipe = View.Swipe;
        subscriptions.On(() => swipe.Swiped += OnSwiped, () => swipe.Swiped -= OnSwiped);
        // The arrow keys step through the dolls while the page is shown.
        subscriptions.Key(Shortcut.Next, OnNextButtonClicked).Key(Shortcut.Previous, OnPreviousButtonClicked);
    }

    public void OnNextButtonClicked() => MoveTo((DollTypes)(((int)_currentDoll + 1) % 6));

    public void OnPreviousButtonClicked() => MoveTo((DollTypes)(((int)_currentDoll + 5) % 6));

    private void MoveTo(DollTypes next)
    {
        if (_transitioning) return;
        _currentDoll = next;
        _transitioning = true;
        View.WatchVideoCanvas.Hide(FadeSeconds, null);
        foreach (var (doll, page) in PictureDict)
        {
            if (doll != next) { page.Hide(FadeSeconds, null); continue; }
            var shown = page;
            // The old page fades out before the new one fades in.
            StartRoutine(AfterRealSeconds(FadeSeconds, () =>
            {
                _transitioning = false;
                shown.Show(FadeSeconds, null);
                _url = shown.URL;
                View.WatchVideoCanvas.Show(FadeSeconds, null);
                Analytics.LogEvent("Meet_the_Squad", "Doll_Selected", doll.ToString());
            }));
        }
    }

    private static System.Collections.IEnumerator AfterRealSeconds(float seconds, Action then)
    {
        double end = Time.RealTimeSinceStart + seconds;
        while (Time.RealTimeSinceStart < end) yield return null;
        then();
    }

    private void OnSwiped(SwipeDirection direction, Vector2 velocity)
    {
        // Design pixels have y down; the angle is measured with y up (0° = up, 90° = right).
        var up = new Vector2(velocity.X, -velocity.Y);
        if (CheckSwipe(up, 90)) OnPreviousButtonClicked();
        else if (CheckSwipe(up, 270)) OnNextButtonClicked();
    }

    /// <summary>
    /// Whether a swipe (x to the right, y up) points within 45° of <paramref name="wantedAngle"/>
    /// (degrees, 0 = up, 90 = right): the signed difference must be at least -45 and below 45.
    /// </summary>
    public static bool CheckSwipe(Vector2 swipe, float wantedAngle)
    {
        if (swipe == Vector2.Zero) return false;
        float angle = MathF.Atan2(swipe.X, swipe.Y) * 180f / MathF.PI;
        float diff = ((wantedAngle - angle) % 360 + 540) % 360 - 180;
        return diff >= -45f && diff < 45f;
    }

    private void OnWatchVideoButtonClicked()
    {
        Analytics.LogEvent("Meet_the_Squad", "Open_URL", _url);
        Message.BroadCast(new ShowWebViewMessage(_url));
    }

    private void OnStoreButtonClicked()
    {
        Log.Info("MeetTheSquadScreenController -> opening the store");
        Message.BroadCast(new ShowStoreScreenMessage());
    }
    private void OnCloseButtonClicked() => Message.BroadCast(new BackButtonClickedMessage());

    public override void RemovedFromStack()
    {
        _onStack = false;
        foreach (var page in PictureDict.Values) page.Hide(0, null);
    }

    public static MeetTheSquadScreenController Create(UIElement parent)
    {
        var view = MeetTheSquadView.Build(parent);
        var page = new MeetTheSquadScreenController { View = view };
        view.Root.AddComponent(page);
        return page;
    }
}

/// <summary>
/// One doll's page: her illustration on her colour, her name and line. The picture is loaded when
/// the page is shown and let go when it has faded out.
/// </summary>
public sealed class MeetTheSquadPicture
{
    public string Path = "";
    public Color Color;
    public Image Background = null!;
    public Image DollPicture = null!;
    public CanvasGroupController CanvasGroupController = null!;
    public DollTypes DollType;
    public Label Label = null!;
    public Label Line = null!;
    public CanvasGroupController LabelCanvas = null!;
    public string URL = "";
    private bool _shown;
    private Glowette.Engine.Graphics.Texture2D? _texture;
    private int _hides;

    public bool IsShown => _shown;
    public bool HasPicture => _texture != null;

    public void Show(float speed, Action? callback)
    {
        if (_shown) return;
        _shown = true;
        _hides++;
        if (_texture == null)
        {
            _texture = GuideUi.TryLoad(Path);
            DollPicture.Texture = _texture;
        }
        Label.Text = Utils.GetDollNameByType(DollType);
        Background.Color = Color;
        CanvasGroupController.Show(speed, callback);
        LabelCanvas.Show(speed, null);
    }

    public void Hide(float speed, Action? callback)
    {
        if (!_shown) return;
        _shown = false;
        int hide = ++_hides;
        // The picture goes once the label has faded, unless the page was shown again meanwhile.
        LabelCanvas.Hide(speed, () =>
        {
            if (hide != _hides) return;
            DollPicture.Texture = null;
            Resources.Unload(_texture);
            _texture = null;
        });
        // The callback runs once, when the page has faded out.
        CanvasGroupController.Hide(speed, callback);
    }
}

/// <summary>The meet-the-squad layout: the six doll pages stacked, the arrows, the name card and the buttons.</summary>
public sealed class MeetTheSquadView
{
    public UIElement Root = null!;
    public CanvasGroupController CanvasGroup = null!;
    public readonly List<MeetTheSquadPicture> Pictures = new();
    public Button NextButton = null!, PreviousButton = null!, CloseButton = null!, WatchVideoButton = null!, StoreButton = null!;
    public CanvasGroupController WatchVideoCanvas = null!;
    public Label CoinAmount = null!;
    public SwipeGesture Swipe = null!;

    /// <summary>Page colours and lines of the six dolls.</summary>
    public static readonly (DollTypes Doll, uint Color, string Line)[] Squad =
    {
        (DollTypes.Orvia, 0xFFD0E6, "The trendsetter: big curls, bigger ideas, and a pink for every mood."),
        (DollTypes.Belsa, 0xE8DEFF, "The dreamer: soft lilac, pearls and poems, always a little bit magical."),
        (DollTypes.Cadri, 0xFFD6DA, "The rebel: a sharp bob, a cherry lip and zero fear of the spotlight."),
        (DollTypes.Fenji, 0xD8FFF2, "The sweetheart: minty buns, a peachy glow and a friend to everyone."),
        (DollTypes.Jorra, 0xFFE6C0, "The sunshine: a crown of coils, golden hoops and the loudest laugh in the room."),
        (DollTypes.Kelbi, 0xDDEEFF, "The adventurer: a copper ponytail, freckles and a map in every pocket."),
    };

    public static MeetTheSquadView Build(UIElement parent)
    {
        var v = new MeetTheSquadView();
        var root = Ui.Element(parent, nameof(MeetTheSquadScreenController));
        v.Root = root;
        var content = Ui.Element(root, "Content");
        v.CanvasGroup = content.AddComponent<CanvasGroupController>();
        content.RaycastTarget = true;
        v.Swipe = content.AddComponent<SwipeGesture>();

        var pages = Ui.Group(content, "Pictures");
        foreach (var (doll, colour, line) in Squad)
        {
            string upper = doll.ToString().ToUpperInvariant();
            var page = Ui.Group(pages, "Picture_" + doll);
            var bg = page.Add(new Image("Background")).Stretch();
            bg.RaycastTarget = false;
            var picture = Ui.Image(page, "DollPicture", null, ImageScaleMode.Fill);
            picture.Color = Color.White;
            picture.RaycastTarget = false;
            var labels = Ui.Group(page, "LabelCanvas");
            var card = Ui.Panel(labels, "NameCard").Place(120, 1370, 840, 300);
            card.Color = Palette.WithAlpha(Color.White, 0.92f);
            card.RaycastTarget = false;
            var name = GuideUi.Text(card, "Label", "", TextStyle.Headline, 40, 20, 760, 120);
            name.Color = Palette.GlowPink;
            var lineLabel = GuideUi.Text(card, "Line", line, TextStyle.Body, 56, 140, 728, 140);
            var p = new MeetTheSquadPicture
            {
                Path = "illustrations/" + upper,
                Color = Palette.Hex(colour),
                Background = bg,
                DollPicture = picture,
                DollType = doll,
                Label = name,
                Line = lineLabel,
                URL = WebPages.DollVideo(doll),
                CanvasGroupController = page.AddComponent<CanvasGroupController>(),
                LabelCanvas = labels.AddComponent<CanvasGroupController>(),
            };
            p.CanvasGroupController.Group.Alpha = 0;
            p.LabelCanvas.Group.Alpha = 0;
            v.Pictures.Add(p);
        }

        v.CloseButton = GuideUi.RoundButton(content, "CloseButton", "UI/close").Place(48, 48, 120, 120);
        (v.StoreButton, v.CoinAmount) = GuideUi.CoinButton(content, "StoreButton");
        v.PreviousButton = GuideUi.RoundButton(content, "PreviousButton", "UI/arrow_left").Place(36, 900, 120, 120);
        v.NextButton = GuideUi.RoundButton(content, "NextButton", "UI/arrow_right").Place(1080 - 36 - 120, 900, 120, 120);
        var watch = Ui.PrimaryButton(content, "WatchVideoButton", "Watch video").Place(220, 1710, 640, 120);
        v.WatchVideoButton = watch;
        v.WatchVideoCanvas = watch.AddComponent<CanvasGroupController>();
        v.WatchVideoCanvas.Group.Alpha = 0;
        return v;
    }
}
