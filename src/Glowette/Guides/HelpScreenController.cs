using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.Guides;

/// <summary>
/// Help for the design studio: a few tips in the app, and the help page of the web site opened in
/// the browser. A visit counts once towards the help achievement.
/// </summary>
public class HelpScreenController : WebViewController
{
    private bool _helpOpened;

    /// <summary>The tips shown under the card, always (they need no network).</summary>
    public static readonly (string Heading, string Text)[] Tips =
    {
        ("Change the look", "Pick a category at the side, then an item and a colour."),
        ("Presets", "A preset puts a whole look on in one tap."),
        ("Stickers", "Drag to move, the wheel or a pinch to size, Shift and the wheel to turn."),
        ("Undo and redo", "Ctrl+Z and Ctrl+Y step back and forward through your changes."),
        ("Save", "Save keeps the project in My Projects and puts the picture in your album."),
    };

    public override void Init() => Lifetime.Listen<ShowHelpMessage>(OnShowHelpMessage);

    private void OnShowHelpMessage(ShowHelpMessage message)
    {
        if (!WebPages.IsKnown(message.URL))
        {
            Log.Error("HelpScreenController -> refusing an address that is not one of the app's pages : " + message.URL);
            return;
        }
        _helpOpened = true;
        OpenPage(message.URL, checkConnection: true);
    }

    // A visit counts once, when it ends.
    public override void RemovedFromStack()
    {
        base.RemovedFromStack();
        if (!_helpOpened) return;
        _helpOpened = false;
        Achievements.AddAchievementProgress(AchievementTypes.USE_HELP_FEATURE, 1);
    }

    public static new HelpScreenController Create(UIElement parent) =>
        Build<HelpScreenController>(parent, nameof(HelpScreenController), "Help", BuildTips);

    private static void BuildTips(UIElement root)
    {
        var panel = Ui.Panel(root, "Tips").Place(48, 860, 984, 1000);
        GuideUi.Text(panel, "TipsTitle", "Quick tips", TextStyle.Heading, 48, 40, 888, 64, Alignment.Left);
        for (int i = 0; i < Tips.Length; i++)
        {
            var (heading, text) = Tips[i];
            var h = GuideUi.Text(panel, $"TipHeading[{i}]", heading, TextStyle.Heading, 48, 140 + i * 170, 888, 56, Alignment.Left);
            h.Color = Palette.GlowPink;
            GuideUi.Text(panel, $"TipText[{i}]", text, TextStyle.Body, 48, 196 + i * 170, 888, 96, Alignment.TopLeft);
        }
    }
}
