/*
 * Tests the remembered doll and the home screen's behaviour without starting a separate process.
 * GlobalsTests imitates a restart by clearing the scene and reading the preferences again.
 * HomeScreenTests builds home and a second page, registers listeners that write message names into
 * _heard, and only then starts the ApplicationController, so start-up messages are recorded too.
 * Tests that look at later messages clear _heard first, and Run lets time pass for transitions.
 */
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Raylib_cs;

namespace Glowette.App.Tests;

public class GlobalsTests : ShellTest
{
    /// <summary>
    /// Only a doll that reached the stored file can come back, because the objects and the loaded
    /// preferences are dropped before Globals is asked.
    /// </summary>
    private static DollTypes ReadFresh()
    {
        // A new run: the stored file read again, a new Globals object.
        Scene.Clear();
        PreferenceStore.Reload();
        return Globals.Instance.LastSelectedDoll;
    }

    [Fact]
    public void FreshInstallStoresTheFirstDollAndAWrittenDollSurvivesARestart()
    {
        Assert.Equal(DollTypes.Orvia, Globals.Instance.LastSelectedDoll);
        PreferenceStore.Reload();
        // Reading the property must have stored 0, the number for Orvia. The default of -1 would
        // show that nothing was written.
        Assert.Equal(0, PreferenceStore.GetInt(Globals.LastSelectedDollKey, -1));

        Globals.Instance.LastSelectedDoll = DollTypes.Kelbi;
        Globals.Instance.LastSelectedDoll = DollTypes.UNKOWN; // not a doll: refused
        Assert.Equal(DollTypes.Kelbi, ReadFresh());
    }

    [Theory]
    [InlineData(6)]   // UNKOWN is not a doll
    [InlineData(-3)]
    [InlineData(99)]
    public void AStoredValueThatIsNoDollFallsBackToTheFirstWithAWarning(int stored)
    {
        // The bad number is saved to disk because ReadFresh reloads the file and would lose a
        // value held only in memory.
        PreferenceStore.SetInt(Globals.LastSelectedDollKey, stored);
        PreferenceStore.Save();
        using var log = new LogCapture();
        Assert.Equal(DollTypes.Orvia, ReadFresh());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Globals -> "));
        Assert.Equal(DollTypes.Orvia, ReadFresh()); // healed on disk
    }
}

public class HomeScreenTests : ShellTest
{
    private readonly HomeScreenController _home;
    private readonly RecordingPage _other;
    private readonly ApplicationController _app;
    private readonly List<string> _heard = new();
    private readonly List<Action> _cleanup = new();

    public HomeScreenTests()
    {
        // Coins is used through static calls, so its balance is reloaded here and again in Dispose
        // to keep one test's stars out of the next.
        Coins.Reload();
        _home = HomeScreenController.Create(UiSystem.Root);
        _other = AddPage<RecordingPage>("Other");
        Listen<ResetPictureModeState>();
        Listen<ShowCameraScreenMessage>();
        Listen<ShowProjectLibraryScreenMessage>();
        Listen<ShowStoreScreenMessage>();
        Listen<ShowMeetTheSquadMessage>();
        Listen<StopCameraMessage>();
        Listen<CleanMemoryMessage>();
        // Registered by hand rather than through Listen, because the address carried by the
        // message is recorded along with its name.
        Action<ShowTutorialMessage> tutorial = m => _heard.Add("ShowTutorialMessage " + m.URL);
        Message.AddListener(tutorial);
        _cleanup.Add(() => Message.RemoveListener(tutorial));
        _app = Scene.Create("ApplicationController").AddComponent<ApplicationController>();
        _app.StartUp();
        Run(0.2f);
    }

    private void Listen<T>() where T : Message
    {
        // The delegate is kept in a variable so that the clean-up removes the very one that was
        // added; a second lambda would not be equal to it.
        Action<T> a = _ => _heard.Add(typeof(T).Name);
        Message.AddListener(a);
        _cleanup.Add(() => Message.RemoveListener(a));
    }

    public override void Dispose()
    {
        foreach (var c in _cleanup) c();
        base.Dispose();
        Coins.Reload();
    }

    /// <summary>
    /// The joined text also fixes the order: the camera button must reset the picture mode before
    /// it asks for the camera screen.
    /// </summary>
    [Theory]
    [InlineData("CameraButton", "ResetPictureModeState,ShowCameraScreenMessage")]
    [InlineData("ProjectLibraryButton", "ShowProjectLibraryScreenMessage")]
    [InlineData("StoreButton", "ShowStoreScreenMessage")]
    [InlineData("StarCountButton", "ShowStoreScreenMessage")]
    [InlineData("MeetTheDivasButton", "ShowMeetTheSquadMessage")]
    [InlineData("TutorialButton", "ShowTutorialMessage https://www.glowette.example/tutorials")]
    public void EachButtonBroadcastsItsMessages(string button, string expected)
    {
        // Drops the messages recorded during start-up.
        _heard.Clear();
        Click(UiSystem.FindElement(button)!);
        Assert.Equal(expected, string.Join(",", _heard));
    }

    /// <summary>
    /// No frames are run between a change and its check, so the label has to follow within the
    /// AddCoins or RemoveCoins call.
    /// </summary>
    [Fact]
    public void CoinLabelFollowsTheBalance()
    {
        Assert.Equal("0", _home.View.CoinLabel.Text);
        Coins.AddCoins(125);
        Assert.Equal("125", _home.View.CoinLabel.Text);
        Coins.RemoveCoins(25);
        Assert.Equal("100", _home.View.CoinLabel.Text);
    }

    [Fact]
    public void ReturningHomeClosesDocumentsStopsTheCameraAndCleansOnce()
    {
        // Start-up showed home once and cleaned up what building the pages left.
        Assert.Equal(new[] { "StopCameraMessage", "CleanMemoryMessage" }, _heard);

        _other.MakeScreenVisible();
        Run(0.5f);
        // Opens one document of each kind, so that the null checks after Esc show they were
        // closed.
        ProjectManager.LoadProject(new Project { Name = "20250101120000" });
        MagazineManager.LoadMagazine(new Magazine());
        CollageManager.LoadCollage(new Collage());
        _heard.Clear();

        PressKey(KeyboardKey.Escape);
        Assert.Equal("HomeScreenController", Names(_app.ScreenStack));
        Assert.Null(ProjectManager.Project);
        Assert.Null(MagazineManager.Magazine);
        Assert.Null(CollageManager.Collage);
        // The camera stops in the same step as the return, while the memory clean-up must come
        // later, within the next half second.
        Assert.Equal(new[] { "StopCameraMessage" }, _heard);
        Run(0.5f);
        Assert.Equal(new[] { "StopCameraMessage", "CleanMemoryMessage" }, _heard);
        Assert.True(_home.View.CameraButton.IsInteractableInHierarchy);
    }

    [Fact]
    public void EscGoesBackOnePageAndDoesNothingOnHome()
    {
        PressKey(KeyboardKey.Escape);
        Run(0.5f);
        Assert.Equal("HomeScreenController", Names(_app.ScreenStack));
        Assert.True(_home.SceneObject.ActiveSelf);

        _other.MakeScreenVisible();
        Run(0.5f);
        var alert = AlertController.Build(UiSystem.Root);
        bool cancelled = false;
        Message.BroadCast(new AlertMessage("Leave?", "Exit", "Cancel", null, () => cancelled = true, true));
        Run(0.4f);
        PressKey(KeyboardKey.Escape); // the alert takes it
        Assert.True(cancelled);
        // The stack lists its lowest page first, so Other is still on top: one Esc answered the
        // alert and did not also go back.
        Assert.Equal("HomeScreenController,Other", Names(_app.ScreenStack));
        PressKey(KeyboardKey.Escape);
        Assert.Equal("HomeScreenController", Names(_app.ScreenStack));
        alert.DestroyObject();
    }

    [Fact]
    public void HomeButtonsIgnoreTapsWhileAnotherPageIsOnTop()
    {
        _other.MakeScreenVisible();
        Run(0.5f);
        _heard.Clear();
        Assert.False(_home.View.CameraButton.ActiveInHierarchy);
        var at = _home.View.CameraButton.Center;
        // Two frames make a tap: pointer held, then released at the same point. Stepping the
        // engine sends it through normal input handling at the place where the hidden button was.
        Glowette.Engine.Host.EngineHost.Step(new Glowette.Engine.Input.InputFrame { PointerPosition = at, PointerHeld = true });
        Glowette.Engine.Host.EngineHost.Step(new Glowette.Engine.Input.InputFrame { PointerPosition = at });
        Assert.Empty(_heard);
    }
}
