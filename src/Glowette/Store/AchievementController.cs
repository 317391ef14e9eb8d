using System.Globalization;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Store;

/// <summary>
/// The pop-up that congratulates the user on a reached achievement, over every screen.
/// Achievements reached while one is shown wait in a queue and are shown one after another, first in
/// first out. The coins are not paid here: they are credited when the achievement is reached, so an
/// achievement still waiting when the app ends is paid all the same; the pop-up only shows the reward.
/// </summary>
public class AchievementController : StorePopup
{
    public const float FadeSeconds = 0.25f;

    public AchievementPopupView View = null!;
    public Label Label = null!;
    public CanvasGroupController CanvasGroupController = null!;
    public Button OKButton = null!;
    public Label CoinAmount = null!;
    public Image Image = null!;
    private bool _shown;
    private readonly List<AchievementUnlockedMessage> _achievementMessageStack = new();
    private Texture2D? _icon;

    public static AchievementController? Current { get; private set; }

    public bool IsShown => _shown;
    /// <summary>The achievement on the pop-up, while it is shown.</summary>
    public Achievement? Presented { get; private set; }
    /// <summary>The achievements waiting, first to be shown first.</summary>
    public IReadOnlyList<AchievementUnlockedMessage> Queue => _achievementMessageStack;
    public bool ButtonConnected => Buttons.Count > 0;
    protected override UIElement Card => View.Card;

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        Message.AddListener<AchievementUnlockedMessage>(OnAchievementUnlocked);
    }

    protected override void OnDestroy()
    {
        Message.RemoveListener<AchievementUnlockedMessage>(OnAchievementUnlocked);
        base.OnDestroy();
        ReleaseIcon();
        if (Current == this) Current = null;
    }

    public void OnAchievementUnlocked(AchievementUnlockedMessage message)
    {
        if (message.Achievement == null) return;
        Analytics.LogEvent("Achievements", "AchievementAchieved", message.Achievement.Name);
        if (_shown)
        {
            _achievementMessageStack.Add(message);
            return;
        }
        Present(message);
    }

    private void Present(AchievementUnlockedMessage message)
    {
        var achievement = message.Achievement;
        Log.Info("AchievementController -> achievement " + achievement.Type + " unlocked!");
        Presented = achievement;
        Label.Text = "Achievement " + achievement.Name + " unlocked!";
        CoinAmount.Text = "+" + achievement.Coins.ToString(CultureInfo.InvariantCulture);
        View.Description.Text = achievement.Description;
        ShowIcon(achievement);
        PopIn();
        CanvasGroupController.Show(FadeSeconds, AttachListeners);
        Root.SetAsLastSibling();
        _shown = true;
    }

    public void OnOKButtonClicked()
    {
        if (!_shown || !CanvasGroupController.IsShown) return;
        DetachListeners();
        CanvasGroupController.Hide(FadeSeconds, () =>
        {
            _shown = false;
            Presented = null;
            if (_achievementMessageStack.Count > 0)
            {
                var next = _achievementMessageStack[0];
                _achievementMessageStack.RemoveAt(0);
                Present(next);
                return;
            }
            ReleaseIcon();
            Root.SetAsFirstSibling();
        });
    }

    protected override void Update()
    {
        // Over every overlay that appears later.
        if (_shown && Root.Parent != null && !ReferenceEquals(Root.Parent.Children[^1], Root))
            Root.SetAsLastSibling();
    }

    public void AttachListeners()
    {
        Buttons.Clear();
        Buttons.Click(OKButton, OnOKButtonClicked);
    }

    /// <summary>Esc while the pop-up is up: OK.</summary>
    protected override bool OnBackKey()
    {
        if (!_shown) return false;
        OnOKButtonClicked();
        return true;
    }

    /// <summary>A development hook: a fifth of the tutorial achievement.</summary>
    public void Test() => Achievements.AddAchievementProgress(AchievementTypes.TAKE_A_TUTORIAL, 0.2f);

    private void ShowIcon(Achievement achievement)
    {
        ReleaseIcon();
        _icon = string.IsNullOrEmpty(achievement.IconFile) ? null : StoreArt.Load("Icons/" + achievement.IconFile);
        StoreUi.SetPicture(Image, _icon);
        View.Medal.SetActive(_icon == null);
    }

    private void ReleaseIcon()
    {
        StoreUi.SetPicture(Image, null);
        _icon?.Dispose();
        _icon = null;
    }

    /// <summary>Builds the pop-up under <paramref name="parent"/> (an overlay over every page).</summary>
    public static AchievementController Create(UIElement parent)
    {
        var view = AchievementPopupView.Build(parent);
        var canvas = view.Root.AddComponent<CanvasGroupController>();
        var popup = new AchievementController
        {
            View = view,
            Label = view.Label,
            CanvasGroupController = canvas,
            OKButton = view.OKButton,
            CoinAmount = view.CoinAmount,
            Image = view.Image,
        };
        view.Root.AddComponent(popup);
        view.Root.SetAsFirstSibling();
        return popup;
    }
}
