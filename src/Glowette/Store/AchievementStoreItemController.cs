/*
 * Shows one goal by combining its catalogue record with the stored progress.
 * AchievementStoreListController builds a row, sets AchievementType and calls InitFromEditor for
 * the texts; Start reads the record itself, and Init applies the reached or pending state. Unlock
 * and reset messages lead back to Init. The icon texture belongs to the row, which loads and
 * releases it as it is enabled and disabled, while the coin and medal pictures come from a shared
 * StoreArtSet.
 */
using System.Globalization;
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Store;

/// <summary>
/// One row of the store's achievement list: the goal's icon, name, what to do and its reward, and
/// the medal once it is reached. Refreshes itself when an achievement is reached or reset.
/// </summary>
public class AchievementStoreItemController : Component
{
    /// <summary>
    /// Must be set before Start, which looks up the record by this value and hides the row when
    /// there is none.
    /// </summary>
    public AchievementTypes AchievementType = AchievementTypes.UNKNOWN;
    public Label Label = null!;
    public Label? DescriptionLabel;
    public Label? CoinsLabel;
    public Image Image = null!;
    public UIElement AchievedImage = null!;
    /// <summary>Shown while the goal is not reached (the reward still to earn).</summary>
    public UIElement? PendingImage;
    private Achievement? _achievementInfo;
    private Texture2D? _icon;
    /// <summary>
    /// Kept after the icon is released, so OnEnable can load the same picture again; empty until
    /// ShowDetails has run, which makes LoadIcon do nothing.
    /// </summary>
    private string _iconFile = "";
    private bool _achieved;
    /// <summary>
    /// True once Start has added both listeners, so OnDestroy skips the removal for a row destroyed
    /// before Start.
    /// </summary>
    private bool _listening;

    public Achievement? AchievementInfo => _achievementInfo;

    protected override void Start()
    {
        try
        {
            _achievementInfo = Achievements.GetAchievement(AchievementType);
            if (_achievementInfo == null) Log.Error("AchievementStoreItemController -> no catalogue record for " + AchievementType);
        }
        catch (Exception e)
        {
            Log.Error("AchievementStoreItemController -> cannot read the record of " + AchievementType + ": " + e.Message);
            _achievementInfo = null;
        }
        // A missing or unreadable record has left _achievementInfo null here, and Init then hides
        // the row.
        Init(AchievementType);
        Message.AddListener<ResetAchievementsMessage>(OnResetAchievementsMessage);
        Message.AddListener<AchievementUnlockedMessage>(OnAchievementUnlockedMessage);
        _listening = true;
    }

    /// <summary>
    /// Rereads the progress but not the record, which Start fetched, so it can run again whenever a
    /// message arrives.
    /// </summary>
    public void Init(AchievementTypes type)
    {
        bool achieved = _achieved = Achievements.GetAchievementProgress(type).Achieved;
        AchievedImage.SetActive(achieved);
        PendingImage?.SetActive(!achieved);
        if (_achievementInfo == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (Label.Text != _achievementInfo.Name) Label.Text = _achievementInfo.Name;
        ShowDetails(_achievementInfo);
        // Needed although LoadIcon tints too: with the icon already loaded, LoadIcon returns
        // early, and a newly reached goal would stay faded.
        Tint();
    }

    public void InitFromEditor(Achievement achievement)
    {
        Label.Text = achievement.Name;
        ShowDetails(achievement);
    }

    private void ShowDetails(Achievement achievement)
    {
        if (DescriptionLabel != null) DescriptionLabel.Text = achievement.Description;
        if (CoinsLabel != null) CoinsLabel.Text = "+" + achievement.Coins.ToString(CultureInfo.InvariantCulture);
        _iconFile = achievement.IconFile;
        // A hidden row just remembers the file name; OnEnable loads the picture when the row
        // appears.
        if (SceneObject.ActiveInHierarchy) LoadIcon();
    }

    // The icon is loaded while the row is on screen only.
    protected override void OnEnable() => LoadIcon();

    protected override void OnDisable() => ReleaseIcon();

    private void LoadIcon()
    {
        if (_icon != null || string.IsNullOrEmpty(_iconFile)) return;
        _icon = StoreArt.Load("Icons/" + _iconFile);
        StoreUi.SetPicture(Image, _icon);
        // SetPicture has just set the colour to full white, so the fading of an unreached goal
        // must be applied after it.
        Tint();
    }

    // Reached goals in full colour, the others faded.
    private void Tint()
    {
        // Without a texture the colour stays Blank, as SetPicture leaves it; tinting it white
        // would make the empty image visible.
        if (Image.Texture != null) Image.Color = _achieved ? Color.White : Palette.WithAlpha(Color.White, 0.5f);
    }

    private void ReleaseIcon()
    {
        if (_icon == null) return;
        // Detached before the disposal, so the image is not left holding a disposed texture.
        StoreUi.SetPicture(Image, null);
        _icon.Dispose();
        _icon = null;
    }

    private void OnResetAchievementsMessage(ResetAchievementsMessage _) => Init(AchievementType);

    private void OnAchievementUnlockedMessage(AchievementUnlockedMessage message)
    {
        if (message.Achievement != null && message.Achievement.Type == AchievementType) Init(AchievementType);
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Message.RemoveListener<ResetAchievementsMessage>(OnResetAchievementsMessage);
            Message.RemoveListener<AchievementUnlockedMessage>(OnAchievementUnlockedMessage);
        }
        _listening = false;
        ReleaseIcon();
    }

    /// <summary>The row's view: the icon, name and task on a white card; the reward and the medal on the right.</summary>
    public static AchievementStoreItemController Build(UIElement parent, string name, StoreArtSet art)
    {
        var row = parent.Add(new Image(name)).WithSize(984, 176);
        row.Color = Color.White;
        row.CornerRadius = Theme.TileRadius;
        row.Shadow = Theme.TileShadow;
        var disc = row.Add(new Image("IconDisc")).Place(24, 24, 128, 128);
        disc.Circle = true;
        disc.Color = Palette.BlushWhite;
        disc.RaycastTarget = false;
        var icon = StoreUi.Picture(disc, "Image").Place(8, 8, 112, 112);
        icon.ScaleMode = ImageScaleMode.PreserveAspect;
        var title = StoreUi.Text(row, "Label", "", TextStyle.Heading, Alignment.Left, Palette.Ink).Place(176, 28, 560, 60);
        title.Wrap = false;
        var task = StoreUi.Text(row, "Description", "", TextStyle.Caption, Alignment.TopLeft, Palette.InkSoft).Place(176, 92, 560, 64);

        var reward = row.Add(new Image("Reward")).Place(752, 28, 208, 64);
        reward.Circle = true;
        reward.Color = Palette.WithAlpha(Palette.Gold, 0.22f);
        reward.RaycastTarget = false;
        StoreUi.Picture(reward, "Coin", art.Coin).Place(8, 6, 52, 52).ScaleMode = ImageScaleMode.PreserveAspect;
        var coins = StoreUi.Text(reward, "CoinsLabel", "", TextStyle.Heading, Alignment.Left, Palette.Berry).Place(68, 0, 128, 64);
        coins.Wrap = false;

        // The medal and the "To do" text share the space under the reward, centred on x = 856 (812
        // + 88 / 2 and 752 + 208 / 2); Init shows one and hides the other.
        var medal = StoreUi.Picture(row, "AchievedImage", art.Medal).Place(812, 96, 88, 72);
        medal.ScaleMode = ImageScaleMode.PreserveAspect;
        var pending = StoreUi.Text(row, "PendingLabel", "To do", TextStyle.Caption, Alignment.Center, Palette.InkSoft).Place(752, 104, 208, 56);

        return row.AddComponent(new AchievementStoreItemController
        {
            Label = title,
            DescriptionLabel = task,
            CoinsLabel = coins,
            Image = icon,
            AchievedImage = medal,
            PendingImage = pending,
        });
    }
}
