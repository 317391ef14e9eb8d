/*
 * Runs the whole app from scripts and checks that coins, purchases and rewards outlive the
 * process. Each test first skips when the app cannot run here, then makes a ScriptedStore with its
 * own data folder, seeds the preferences where it needs coins, and calls Run. The expect lines
 * check the screen while the script plays; once the process has ended, the test reads what it left
 * behind: the UI dump, the screenshots or the stored data. A second Run on the same ScriptedStore
 * stands for a restart, because the data folder is kept between them.
 */
using System.Text.Json.Nodes;
using Glowette.Engine.Graphics;

namespace Glowette.Store.Tests.EndToEnd;

/// <summary>The store and the rewards through the app's own buttons, as a user reaches them.</summary>
public class StoreScriptTests
{
    /// <summary>
    /// Leads from the home page to Belsa's eye shadows, so it must start on a freshly opened app. A
    /// raw literal has no line break at its end, so a script appended to it has to begin with an
    /// empty line, or its first command would join the last wait.
    /// </summary>
    private const string ToBelsasEyeShadow = """
        expect-screen HomeScreenController 15
        wait-for StoreButton 5
        wait 1.2
        click StoreButton
        expect-screen StoreScreenController
        click NextAvatarButton
        expect-text DollLabel Belsa
        wait 0.3
        screenshot {shots}/doll-level.png
        click [EYE_SHADOW]
        expect-text DollLabel "Belsa - Eye Shadow"
        wait 0.5
        """;

    /// <summary>
    /// Matches the end of the path, and Single throws when no element or more than one fits. A name
    /// that occurs twice needs its parent in front, as in "UnlockCard/ConfirmConfirmButton".
    /// </summary>
    private static JsonNode Element(Dictionary<string, JsonNode> ui, string pathEnd) =>
        ui.Single(kv => kv.Key.EndsWith(pathEnd, StringComparison.Ordinal)).Value;

    private static bool Visible(Dictionary<string, JsonNode> ui, string pathEnd) => Element(ui, pathEnd)["visible"]!.GetValue<bool>();

    /// <summary>
    /// Checks that the screenshot exists and has twice the 540x960 window size that ScriptedStore
    /// passes to the app; the picture's content is not compared.
    /// </summary>
    private static void AssertDrawn(string file)
    {
        var tex = Texture2D.Load(file);
        Assert.NotNull(tex);
        Assert.Equal((1080, 1920), (tex!.Width, tex.Height));
    }

    [SkippableFact]
    public void FortyCoinsBuyAFortyCoinItemThatStaysBoughtAfterARestart()
    {
        string? why = ScriptedStore.CannotRun();
        Skip.If(why != null, why);
        using var app = new ScriptedStore();
        // The value under Coins is itself JSON text, hence the escaped quotes. Stored parses it a
        // second time when reading it back.
        app.WritePreferences("""{ "Coins": "{\"_amount\": 40}" }""");

        var (code, output) = app.Run("buy", ToBelsasEyeShadow + """

            screenshot {shots}/item-level.png
            click "[Midnight Smoke]"
            expect-text ConfirmConfirmButton "Unlock for 40 stars"
            wait 0.4
            screenshot {shots}/dialog-affordable.png
            click ConfirmConfirmButton
            expect-text CoinBalance/CoinsLabel 0
            wait 0.5
            screenshot {shots}/store-bought.png
            click "[Stardust Halo]"
            expect-text ConfirmConfirmButton "Not enough stars"
            wait 0.4
            screenshot {shots}/dialog-not-enough.png
            dump-ui {shots}/buy.jsonl
            """);
        // The app's output serves as the failure message, so a script that stops early can be
        // followed in the test report.
        Assert.True(code == 0, output);
        var ui = app.ReadUi(Path.Combine(app.Shots, "buy.jsonl"));
        Assert.True(Visible(ui, "[Midnight Smoke]/UnlockedAchievementImage"));
        Assert.False(Visible(ui, "[Midnight Smoke]/LockImage"));
        // The dump is the script's last step, taken while the second dialog is still open. 40 - 40
        // leaves 0 stars, so its button must not take a tap.
        Assert.False(Element(ui, "UnlockCard/ConfirmConfirmButton")["interactable"]!.GetValue<bool>());
        foreach (var shot in new[] { "doll-level.png", "item-level.png", "dialog-affordable.png", "store-bought.png", "dialog-not-enough.png" }) AssertDrawn(Path.Combine(app.Shots, shot));

        // A new run on the same data: still bought, still 0.
        (code, output) = app.Run("after-restart", """
            expect-screen HomeScreenController 15
            expect-text CoinLabel 0
            """ + "\n" + ToBelsasEyeShadow + """

            expect-text CoinBalance/CoinsLabel 0
            dump-ui {shots}/restart.jsonl
            """);
        Assert.True(code == 0, output);
        ui = app.ReadUi(Path.Combine(app.Shots, "restart.jsonl"));
        Assert.True(Visible(ui, "[Midnight Smoke]/UnlockedAchievementImage"));
        // The item that could not be paid for must still be locked, which shows that the refused
        // dialog unlocked nothing.
        Assert.True(Visible(ui, "[Stardust Halo]/LockImage"));
        Assert.Equal(0, app.Stored("Coins")!["_amount"]!.GetValue<int>());
        // The name appears twice because the stored object keeps its list under the same name as
        // the preference key.
        var progress = app.Stored("UnlockablesProgress")!["UnlockablesProgress"]!.AsArray();
        Assert.Contains(progress, p => p!["Name"]!.GetValue<string>() == "Midnight Smoke" && p["Unlocked"]!.GetValue<bool>());
    }

    /// <summary>
    /// Earns two rewards with one dropped photo and kills the app while the second pop-up is up.
    /// The first script is a $$ literal, so C# fills in {{photo}} but leaves {shots} for Run to
    /// replace.
    /// </summary>
    [SkippableFact]
    public void TwoAchievementsShowTwoPopUpsAndAKillDuringTheSecondLeavesBothPaid()
    {
        string? why = ScriptedStore.CannotRun();
        Skip.If(why != null, why);
        // The same photo serves as the camera image and as the dropped background.
        string? photo = ScriptedStore.Face("obama.jpg");
        Skip.If(photo == null, "the shared test photos are not there");
        using var app = new ScriptedStore();

        // A photo of her own as the green-screen background: two achievements at once.
        var (code, output) = app.Run("earn", $$"""
            expect-screen HomeScreenController 15
            wait 1.2
            click CameraButton
            click WelcomeGirlButtons[0]
            click PictureGreenscreenSelectToggle
            wait 0.8
            drop {{photo}}
            wait-for AchievementOKButton 30
            expect-text AchievementCard/Label "Achievement My Own Scene unlocked!"
            wait 0.5
            screenshot {shots}/popup-first.png
            click AchievementOKButton
            wait 0.6
            expect-text AchievementCard/Label "Achievement Scene Stealer unlocked!"
            wait-for AchievementOKButton 5
            screenshot {shots}/popup-second.png
            log SECOND-POP-UP-IS-UP
            wait 60
            """, cameraImage: photo, killOn: "SECOND-POP-UP-IS-UP");
        // Run returns -9 only if it saw the killOn line. The script logs that line after the
        // second screenshot and then waits 60 seconds, so the app is still running when the kill
        // comes.
        Assert.True(code == -9, "the app was to be killed during the second pop-up:\n" + output);
        AssertDrawn(Path.Combine(app.Shots, "popup-first.png"));
        AssertDrawn(Path.Combine(app.Shots, "popup-second.png"));

        // The next run: both paid (20 + 20) and both marked in the store's list.
        (code, output) = app.Run("after-kill", """
            expect-screen HomeScreenController 15
            expect-text CoinLabel 40
            wait 1.2
            click StarCountButton
            expect-screen StoreScreenController
            click AchievementButton
            wait 0.5
            screenshot {shots}/store-achievements.png
            dump-ui {shots}/after-kill.jsonl
            """);
        Assert.True(code == 0, output);
        var ui = app.ReadUi(Path.Combine(app.Shots, "after-kill.jsonl"));
        Assert.True(Visible(ui, "[USE_LIBRARY_PHOTO]/AchievedImage"));
        Assert.True(Visible(ui, "[USE_GREEN_SCREEN]/AchievedImage"));
        // An achievement that was not earned is the counter-check: the medals must not show on
        // every row.
        Assert.False(Visible(ui, "[SAVE_1_PROJECT]/AchievedImage"));
        // The pop-up cut off by the kill is not shown again in the next run.
        Assert.False(Visible(ui, "AchievementPopup/AchievementCard"));
        Assert.Equal(40, app.Stored("Coins")!["_amount"]!.GetValue<int>());
    }

    [SkippableFact]
    public void ALockedItemBoughtInTheDesignStudioIsOnTheLookAtOnce()
    {
        string? why = ScriptedStore.CannotRun();
        Skip.If(why != null, why);
        // The type is looked up by name at run time, so this test compiles even when the design
        // studio is absent, and is then skipped.
        Skip.If(typeof(Glowette.App.MainScene).Assembly.GetType("Glowette.DesignStudio.DesignStudioScreenController") == null,
            "the design studio is not part of this build");
        string? photo = ScriptedStore.Face("obama.jpg");
        Skip.If(photo == null, "the shared test photos are not there");
        using var app = new ScriptedStore();
        // Exactly the price of the lipstick; with less, the dialog would not offer "Unlock for 40
        // stars".
        app.WritePreferences("""{ "Coins": "{\"_amount\": 40}" }""");

        // Cadri's 40-coin lipstick, tapped in the studio's drawer, bought, then the look saved.
        var (code, output) = app.Run("studio", """
            wait-for CameraButton 30
            click CameraButton
            click WelcomeGirlButtons[2]
            wait-for PictureCameraButton
            wait 1
            # the look off the preview: the studio starts bare, with only the bought lipstick to put on
            key L
            click PictureCameraButton
            wait-for SaveModeEditButton 90
            wait 1
            click SaveModeEditButton
            expect-screen DesignStudioScreenController 60
            wait 0.6
            click CatagoryItems[LIPSTICK]
            wait 0.9
            click "[Cadri Blurred Bloom]"
            expect-text ConfirmConfirmButton "Unlock for 40 stars"
            wait 0.4
            screenshot {shots}/studio-dialog.png
            click ConfirmConfirmButton
            wait-for AchievementOKButton 10
            click AchievementOKButton
            wait 0.6
            screenshot {shots}/studio-bought.png
            click DesigningSaveButton
            wait-for DesignStudioScreenController/SaveModeSaveButton 30
            click DesignStudioScreenController/SaveModeSaveButton
            wait 2
            """, cameraImage: photo);
        Assert.True(code == 0, output);

        // The app has ended by now, so this process points its own DataFolder at the app's data
        // and reads the saved projects directly.
        Glowette.Engine.Storage.DataFolder.Use(app.Data);
        var saved = Glowette.Data.Projects.GetAll();
        // The stored name lacks the "Cadri" that the drawer's tile puts in front. A selected item
        // may have no Unlockable, hence the null check.
        Assert.Contains(saved, p => p.SelectedItems.Any(s => s.Unlockable?.Name == "Blurred Bloom"));
    }
}
