/*
 * Tests the debug overlay in two groups. The first starts the engine headless, writes build info
 * and a coin balance beforehand, then drives the panel through clicks, messages and field commits.
 * The second calls the preset and clear actions of DebugOptions directly, on a small catalogue
 * built in its constructor. Both work on static state such as DebugOptions.Current, Coins and the
 * open project, so constructors and Dispose reset it around each test.
 */
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Host;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Glowette.Services;

namespace Glowette.App.Tests.Debug;

public class DebugPanelTests : ShellTest
{
    private readonly string _assets;
    /// <summary>
    /// Undo steps that a test registers as it goes. Dispose runs them, so they happen even when an
    /// assertion fails halfway through the test.
    /// </summary>
    private readonly List<Action> _cleanup = new();

    public DebugPanelTests()
    {
        _assets = Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(_assets);
        // Points asset lookups at this test's own folder, so the build info found is whatever
        // WriteBuildInfo put there; a test that writes none gets the missing-file case.
        Resources.UseAssetsFolders(_assets);
        DebugOptions.Reset();
        Coins.Reload();
    }

    public override void Dispose()
    {
        foreach (var c in _cleanup) c();
        Resources.ResetFolders();
        DebugOptions.Reset();
        Coins.Reload();
        base.Dispose();
    }

    private void WriteBuildInfo(string text) => File.WriteAllText(Path.Combine(_assets, BuildInfo.FileName), text);

    /// <summary>
    /// The commit and the build number 12 are repeated in the expected strings of the button test,
    /// so change them together.
    /// </summary>
    private const string GoodBuildInfo = """{ "CommitID": "0123456789abcdef0123456789abcdef01234567", "BuildNumber": 12, "EngineVersion": ".NET 10.0.1" }""";

    /// <summary>
    /// Build info and coins must be in place before this call, because the controller picks them up
    /// while it starts. The short run at the end lets that start-up finish before the caller
    /// asserts.
    /// </summary>
    private static DebugController Start(bool debug)
    {
        EngineHost.InitHeadless(new EngineOptions { Headless = true, Debug = debug });
        var controller = DebugController.Create(UiSystem.Root);
        Run(0.1f);
        return controller;
    }

    private static string[] Texts() =>
        new[] { DebugOptions.Current.CommitID, DebugOptions.Current.EngineVersion, DebugOptions.Current.BuildVersion };

    [Fact]
    public void WithoutDebugThereIsNoButtonAndNoBuildInfoIsRead()
    {
        // A valid file is present on purpose: empty texts then show that it was not loaded, not
        // that there was nothing to load.
        WriteBuildInfo(GoodBuildInfo);
        var controller = Start(debug: false);
        Assert.False(controller.SceneObject.ActiveSelf);
        Assert.Null(UiSystem.FindElement("AppearButton"));
        Assert.Null(UiSystem.FindElement("DebugPanel"));
        Assert.All(Texts(), t => Assert.Equal("", t));
    }

    [Fact]
    public void WithDebugTheButtonOpensThePanelWithTheBuildAndTheBalance()
    {
        WriteBuildInfo(GoodBuildInfo);
        Coins.SetCoinsAmount(250);
        var controller = Start(debug: true);
        Assert.Equal("Commit ID : 0123456789abcdef0123456789abcdef01234567", DebugOptions.Current.CommitID);
        Assert.Equal("Application Version : " + AppVersion.Current + " (build 12)", DebugOptions.Current.BuildVersion);
        // Only the two ends of the engine text are checked, which leaves whatever stands between
        // them open.
        Assert.StartsWith("Engine Version : ", DebugOptions.Current.EngineVersion);
        Assert.EndsWith(".NET 10.0.1", DebugOptions.Current.EngineVersion);

        Click(controller.AppearButton);
        Run(0.5f);
        Assert.True(controller.Panel.IsOpen);
        Assert.Equal("250", controller.Panel.NumberFields[nameof(DebugOptions.CoinsAmount)].Text);
        Assert.Equal(DebugOptions.Current.CommitID, ((Label)UiSystem.FindElement("DebugCommitID")!).Text);

        // A screen capture hides the button and shows it again.
        Message.BroadCast(new HideDebugPanelMessage());
        Assert.False(controller.AppearButton.IsVisibleInHierarchy);
        Message.BroadCast(new ShowDebugPanelMessage());
        Assert.True(controller.AppearButton.IsVisibleInHierarchy);

        Click((UIElement)UiSystem.FindElement("DebugCloseButton")!);
        Run(0.5f);
        Assert.False(controller.Panel.IsOpen);

        // Esc closes the open panel before it reaches the page; a closed panel leaves it to the page.
        Click(controller.AppearButton);
        Run(0.5f);
        Assert.True(ApplicationController.OfferBackToOverlays());
        Run(0.5f);
        Assert.False(controller.Panel.IsOpen);
        Assert.False(ApplicationController.OfferBackToOverlays());
    }

    /// <summary>
    /// Each row starts from 7 coins and gives the typed text and the balance expected afterwards:
    /// -5 ends as 0, 42 is taken as it is, and an expected 7 means no change.
    /// </summary>
    [Theory]
    [InlineData("-5", 0)]
    [InlineData("42", 42)]
    [InlineData("lots", 7)]   // not a number: the balance stays
    public void TheCoinFieldWritesTheBalanceTheStoreKeeps(string typed, int expected)
    {
        WriteBuildInfo(GoodBuildInfo);
        Coins.SetCoinsAmount(7);
        var controller = Start(debug: true);
        controller.OnAppearButtonClicked();
        var heard = new List<int>();
        void OnCoins(CoinsUpdatedMessage m) => heard.Add(m.Coins);
        // Registered after the starting balance is set and the panel is open, so the list holds
        // only what the commit broadcasts. The listener is removed through the cleanup list.
        Message.AddListener<CoinsUpdatedMessage>(OnCoins);
        _cleanup.Add(() => Message.RemoveListener<CoinsUpdatedMessage>(OnCoins));

        var field = controller.Panel.NumberFields[nameof(DebugOptions.CoinsAmount)];
        field.Text = typed;
        controller.Panel.CommitNumber(nameof(DebugOptions.CoinsAmount));

        // The store, the options object and the field must agree. The field is rewritten too: "-5"
        // becomes "0" and "lots" goes back to "7".
        Assert.Equal(expected, Coins.GetCoinsAmount());
        Assert.Equal(expected, DebugOptions.Current.CoinsAmount);
        Assert.Equal(expected.ToString(), field.Text);
        // A changed balance is announced exactly once, with the final value: typing -5 gives a
        // single 0. The unchanged row is left out, so it says nothing about messages.
        if (expected != 7) Assert.Equal(new[] { expected }, heard);
        Coins.Reload();
        Assert.Equal(expected, Coins.GetCoinsAmount());   // stored
    }

    /// <summary>
    /// Null means that no file is written; the other row is JSON that breaks off after its first
    /// key.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"CommitID\": ")]
    public void AMissingOrBrokenBuildInfoLeavesTheTextsEmptyAndLogs(string? content)
    {
        if (content != null) WriteBuildInfo(content);
        // Capturing has to begin before Start, since the error is logged during start-up.
        using var log = new LogCapture();
        Start(debug: true);
        Assert.All(Texts(), t => Assert.Equal("", t));
        Assert.Contains(log.Errors, e => e.StartsWith("DebugController -> LoadBuildInfo"));
    }
}

public class DebugTryOnTests : ShellTest
{
    private const DollTypes Doll = DollTypes.Cadri;
    /// <summary>
    /// Gets one entry for each change message; only the count matters, not the value.
    /// </summary>
    private readonly List<int> _changes = new();

    public DebugTryOnTests()
    {
        DebugOptions.Reset();
        Unlockable Item(string name, UnlockableCatagoryTypes c, DollTypes d = Doll) =>
            new() { Name = name, DollType = d, CatagoryType = c, IconFileName = name + "_icon" };
        MivoColor Colour(string name, UnlockableCatagoryTypes c, int index, DollTypes d = Doll) =>
            new() { Name = name, DollType = d, CatagoryType = c, Index = index };
        var unlockables = new Unlockables();
        unlockables.SetItems(new()
        {
            Item("Velvet", UnlockableCatagoryTypes.LIPSTICK), Item("Gloss", UnlockableCatagoryTypes.LIPSTICK),
            Item("Sweep", UnlockableCatagoryTypes.BLUSH), Item("Wing", UnlockableCatagoryTypes.EYE_LINER),
            // Same name, other doll: must not be picked.
            Item("Velvet", UnlockableCatagoryTypes.LIPSTICK, DollTypes.Orvia),
        });
        // Cherry exists for both lipstick and blush, so a colour looked up by name alone could
        // come from the wrong category.
        var colours = new MivoColors
        {
            Colors = new()
            {
                Colour("Coral", UnlockableCatagoryTypes.LIPSTICK, 0), Colour("Cherry", UnlockableCatagoryTypes.LIPSTICK, 1),
                Colour("Cherry", UnlockableCatagoryTypes.BLUSH, 2), Colour("Peach", UnlockableCatagoryTypes.BLUSH, 3),
                Colour("Jet", UnlockableCatagoryTypes.EYE_LINER, 0),
            },
        };
        // Both presets have index 2 and the other doll's comes first. A lookup by index alone
        // would pick that one and give Velvet in Coral instead of Cherry.
        var presets = new Presets
        {
            ThePresets = new()
            {
                new() { Name = "Other doll", Index = 2, DollType = DollTypes.Orvia, Items = { new() { Catagory = UnlockableCatagoryTypes.LIPSTICK, ItemName = "Velvet", ColorName = "Coral" } } },
                new()
                {
                    Name = "Night", Index = 2, DollType = Doll, Items =
                    {
                        new() { Catagory = UnlockableCatagoryTypes.LIPSTICK, ItemName = "Velvet", ColorName = "Cherry" },
                        new() { Catagory = UnlockableCatagoryTypes.BLUSH, ItemName = "Sweep", ColorName = "Peach" },
                        new() { Catagory = UnlockableCatagoryTypes.EYE_SHADOW, ItemName = "Not in the catalogue", ColorName = "Jet" },
                    },
                },
            },
        };
        // The catalogue must exist before OpenProject, which looks its items and colours up there.
        CatalogueContainer.Create(unlockables: unlockables, colors: colours, presets: presets);
        Message.AddListener<ProjectItemsChangedMessage>(OnChanged);
    }

    private void OnChanged(ProjectItemsChangedMessage m) => _changes.Add(1);

    public override void Dispose()
    {
        // The broadcaster is static, so a listener left behind would go on hearing messages from
        // later tests.
        Message.RemoveListener<ProjectItemsChangedMessage>(OnChanged);
        ProjectManager.UnloadProject();
        DebugOptions.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Opens a project wearing Gloss in Coral and Wing in Jet. Loading sends no change message, so
    /// the counts in the tests start from zero.
    /// </summary>
    private static Project OpenProject()
    {
        var project = new Project { Name = "20260101120000", DollType = Doll };
        SelectedUnlockable Pick(string item, UnlockableCatagoryTypes c, string colour) => new()
        {
            Unlockable = Unlockables.GetUnlockable(item, Doll, c)!,
            SelectedColor = MivoColors.GetColors(Doll, c).First(x => x.Name == colour).Clone(),
        };
        project.SelectedItems.Add(Pick("Gloss", UnlockableCatagoryTypes.LIPSTICK, "Coral"));
        project.SelectedItems.Add(Pick("Wing", UnlockableCatagoryTypes.EYE_LINER, "Jet"));
        ProjectManager.LoadProjectWithoutMessage(project);
        return project;
    }

    /// <summary>
    /// Lists the items in their stored order, so comparisons cover order as well. The colour's own
    /// category is included to expose a colour taken from another category.
    /// </summary>
    private static string Describe(Project p) => string.Join(", ", p.SelectedItems.Select(s =>
        $"{s.Unlockable.CatagoryType}:{s.Unlockable.Name}/{s.Unlockable.DollType}:{s.SelectedColor?.Name}/{s.SelectedColor?.CatagoryType}"));

    [Fact]
    public void APresetPutsExactlyItsItemsAndColoursOnTheProjectAndRedraws()
    {
        var project = OpenProject();
        // The old lipstick goes and the preset's items are appended, so the liner moves from
        // second place to first.
        Assert.True(DebugOptions.Current.ApplyPreset(2));
        // The lipstick is replaced, the liner (not in the preset) stays, the unknown shadow is skipped.
        Assert.Equal("EYE_LINER:Wing/Cadri:Jet/EYE_LINER, LIPSTICK:Velvet/Cadri:Cherry/LIPSTICK, BLUSH:Sweep/Cadri:Peach/BLUSH", Describe(project));
        Assert.True(project.PresetSelected);
        Assert.Equal(2, project.PresetIndex);
        // Two items were put on, yet only one message is sent for the whole preset.
        Assert.Single(_changes);

        // Applying it again does not pile items up.
        DebugOptions.Current.ApplyPreset(2);
        Assert.Equal(3, project.SelectedItems.Count);

        Assert.True(DebugOptions.Current.ClearMakeup());
        Assert.Empty(project.SelectedItems);
        Assert.False(project.PresetSelected);
        // One message each for the first apply, the second apply and the clear.
        Assert.Equal(3, _changes.Count);
    }

    [Fact]
    public void NoPresetOfThatIndexOrNoOpenProjectChangesNothing()
    {
        Assert.False(DebugOptions.Current.ApplyPreset(2));   // no project open
        var project = OpenProject();
        string before = Describe(project);
        // Index 4 is in no preset, while index 2 above does exist and fails only for want of a
        // project.
        Assert.False(DebugOptions.Current.ApplyPreset(4));
        Assert.Equal(before, Describe(project));
        Assert.False(project.PresetSelected);
        Assert.Empty(_changes);
    }
}
