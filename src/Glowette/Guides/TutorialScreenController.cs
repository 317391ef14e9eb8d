/*
 * Guides are read one page at a time: a ShowTutorialGuideMessage names a guide, the controller
 * looks it up, fills the view with page 0 and makes the screen visible. Buttons, swipes and arrow
 * keys then turn pages through the controller's ShowPage, which clamps the index, swaps the
 * picture and hands both to TutorialView to draw. The controller holds the guide, the page index
 * and the loaded picture; the view holds the elements. RemovedFromStack ends the visit: it
 * releases the picture, reports the achievement step and lets the next message open a guide.
 */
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
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Guides;

/// <summary>
/// One in-app guide, page by page (next, previous, a swipe), with its web page as the further link.
/// A visit in which a guide was opened counts once towards the tutorial achievement.
/// </summary>
public class TutorialScreenController : ScreenController
{
    public TutorialView View = null!;
    private Guide? _guide;
    private int _page;
    private bool _onStack;
    /// <summary>
    /// Set on opening and cleared when the visit is counted, so a second removal without a new
    /// opening adds no progress.
    /// </summary>
    private bool _tutorialOpened;
    /// <summary>
    /// Owned here: unloaded before another page's picture is loaded, on leaving and on destruction.
    /// Null while no picture is loaded.
    /// </summary>
    private Texture2D? _picture;

    public Guide? Guide => _guide;
    public int PageIndex => _page;

    public override void Init() => Lifetime.Listen<ShowTutorialGuideMessage>(OnShowTutorialGuideMessage);

    private void OnShowTutorialGuideMessage(ShowTutorialGuideMessage message)
    {
        // Looked up before any state changes, so an unknown id leaves the screen and the visit as
        // they were.
        var guide = GuideCatalogue.Find(message.Guide);
        if (guide == null)
        {
            Log.Error("TutorialScreenController -> no guide named " + message.Guide);
            return;
        }
        // A second show while the guide is open changes nothing (one page answers one message).
        if (_onStack) return;
        _onStack = true;
        _guide = guide;
        _tutorialOpened = true;
        View.Title.Text = guide.Title;
        // Needs _guide to be set already, since ShowPage returns at once without one; it also runs
        // before the screen is made visible, so the page is filled in by then.
        ShowPage(0);
        Log.Info("TutorialScreenController -> opened guide : " + guide.Id);
        MakeScreenVisible();
    }

    private void ShowPage(int index)
    {
        if (_guide == null) return;
        // Turning past either end stays on the end page: with 4 pages, Next on index 3 asks for 4
        // and gets 3, and Previous on 0 asks for -1 and gets 0. A guide needs at least one page,
        // as Math.Clamp throws when the upper bound is -1.
        _page = Math.Clamp(index, 0, _guide.Pages.Length - 1);
        var page = _guide.Pages[_page];
        Resources.Unload(_picture);
        _picture = GuideUi.TryLoad(page.Picture);
        View.ShowPage(page, _picture, _page, _guide.Pages.Length);
    }

    protected override void Attach(Subscriptions subscriptions)
    {
        subscriptions
            .Click(View.BackButton, OnBack)
            .Click(View.NextButton, OnNext)
            .Click(View.PreviousButton, OnPrevious)
            .Click(View.DoneButton, OnBack)
            .Click(View.MoreButton, OnMore);
        var swipe = View.Swipe;
        subscriptions.On(() => swipe.Swiped += OnSwiped, () => swipe.Swiped -= OnSwiped);
        // The arrow keys turn the pages while the page is shown.
        subscriptions.Key(Shortcut.Next, OnNext).Key(Shortcut.Previous, OnPrevious);
    }

    private void OnBack() => Message.BroadCast(new BackButtonClickedMessage());
    private void OnNext() => ShowPage(_page + 1);
    private void OnPrevious() => ShowPage(_page - 1);

    private void OnSwiped(SwipeDirection direction, System.Numerics.Vector2 velocity)
    {
        if (direction == SwipeDirection.Left) OnNext();
        else if (direction == SwipeDirection.Right) OnPrevious();
    }

    private void OnMore()
    {
        if (_guide == null) return;
        Analytics.LogEvent("Tutorial", "Open_URL", _guide.Url);
        Message.BroadCast(new ShowWebViewMessage(_guide.Url));
    }

    // A visit counts once, when it ends (the achievement pop-up then shows over the list, not over a web page).
    public override void RemovedFromStack()
    {
        _onStack = false;
        Resources.Unload(_picture);
        _picture = null;
        // The view still points at the picture just unloaded, so its reference is dropped too.
        View.Picture.Texture = null;
        if (!_tutorialOpened) return;
        _tutorialOpened = false;
        Achievements.AddAchievementProgress(AchievementTypes.TAKE_A_TUTORIAL, 1);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Resources.Unload(_picture);
        _picture = null;
    }

    public static TutorialScreenController Create(UIElement parent)
    {
        var view = TutorialView.Build(parent);
        var page = new TutorialScreenController { View = view };
        view.Root.AddComponent(page);
        return page;
    }
}

/// <summary>The guide page's layout: the picture, the page's words, the page dots and the buttons.</summary>
public sealed class TutorialView
{
    public UIElement Root = null!;
    public Button BackButton = null!;
    public Label Title = null!;
    public Image Picture = null!;
    public SwipeGesture Swipe = null!;
    public Label Heading = null!;
    public Label Text = null!;
    public Label PageNumber = null!;
    public readonly List<Image> Dots = new();
    public Button PreviousButton = null!;
    public Button NextButton = null!;
    public Button DoneButton = null!;
    public Button MoreButton = null!;

    public void ShowPage(GuidePage page, Texture2D? picture, int index, int count)
    {
        Picture.Texture = picture;
        Picture.Color = picture == null ? Palette.WithAlpha(Palette.Lilac, 0.3f) : Color.White;
        Heading.Text = page.Heading;
        Text.Text = page.Text;
        PageNumber.Text = $"{index + 1} of {count}";
        // Dots are placed again for the current count so the row stays centred on 492, half the
        // card's width of 984: centres are 40 apart, and 12 is half a dot. With 3 pages the left
        // edges are 440, 480 and 520; dots from index 3 on are hidden.
        for (int i = 0; i < Dots.Count; i++)
        {
            Dots[i].SetActive(i < count);
            Dots[i].Place(492 - (count - 1) * 20 + i * 40 - 12, 1160, 24, 24);
            Dots[i].Color = i == index ? Palette.GlowPink : Palette.WithAlpha(Palette.GlowPink, 0.25f);
        }
        PreviousButton.Interactable = index > 0;
        // Next and Done share one rectangle, so exactly one of them is active. A one-page guide
        // shows Done at once, with Previous disabled.
        bool last = index == count - 1;
        NextButton.SetActive(!last);
        DoneButton.SetActive(last);
    }

    public static TutorialView Build(UIElement parent)
    {
        var v = new TutorialView();
        var root = GuideUi.PageRoot(parent, nameof(TutorialScreenController));
        v.Root = root;
        (v.BackButton, v.Title) = GuideUi.TopBar(root, "Tutorial");

        var card = Ui.Panel(root, "Card").Place(48, 220, 984, 1320);
        var picture = Ui.Image(card, "Picture", null, ImageScaleMode.PreserveAspect).Place(12, 12, 960, 640);
        picture.CornerRadius = 32;
        picture.RaycastTarget = true;
        v.Picture = picture;
        v.Swipe = picture.AddComponent<SwipeGesture>();
        v.Heading = GuideUi.Text(card, "Heading", "", TextStyle.Title, 48, 690, 888, 110);
        v.Heading.AutoShrink = true;
        v.Heading.Wrap = false;
        v.Heading.FontSize = 64;
        v.Text = GuideUi.Text(card, "Text", "", TextStyle.Body, 72, 810, 840, 260, Alignment.Top);
        v.Text.FontSize = 40;
        v.PageNumber = GuideUi.Text(card, "PageNumber", "", TextStyle.Caption, 48, 1090, 888, 48);
        v.PageNumber.Color = Palette.InkSoft;
        // Six dots are the most the row can show; these positions hold until ShowPage places them
        // for the real page count.
        for (int i = 0; i < 6; i++)
        {
            var dot = card.Add(new Image($"Dot[{i}]")).Place(492 - 3 * 40 + i * 40 - 12, 1160, 24, 24);
            dot.Circle = true;
            dot.RaycastTarget = false;
            v.Dots.Add(dot);
        }

        v.PreviousButton = GuideUi.RoundButton(root, "PreviousButton", "UI/arrow_left").Place(48, 1600, 120, 120);
        v.NextButton = Ui.PrimaryButton(root, "NextButton", "Next").Place(220, 1600, 640, 120);
        v.DoneButton = Ui.PrimaryButton(root, "DoneButton", "Done").Place(220, 1600, 640, 120);
        v.MoreButton = Ui.TextButton(root, "MoreButton", "Read more on the web").Place(240, 1760, 600, 96);
        return v;
    }
}
