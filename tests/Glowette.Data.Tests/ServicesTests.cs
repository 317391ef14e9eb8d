/*
 * Covers the helpers around the data code: display names, time-stamp names, texture copies, calls
 * put off to a later frame, the connection check and analytics. Work that is put off runs when
 * Scene.Tick is called, so those tests check that nothing has happened yet, then tick. Several
 * helpers have static hooks or events, which the tests replace and, for the connection check and
 * analytics, put back in a finally block.
 */
using Glowette.Engine;
using Glowette.Services;

namespace Glowette.Data.Tests;

public class ServicesTests : DataTestBase
{
    /// <summary>
    /// One number is cast to both enums. Doll value 6 is named "Unknown", while values outside the
    /// doll range give an empty string; categories outside their range give "Unknown".
    /// </summary>
    [Theory]
    [InlineData(0, "Orvia", "Eye Liner")]
    [InlineData(3, "Fenji", "Foundation")]
    [InlineData(6, "Unknown", "Lipstick")]
    [InlineData(7, "", "Glasses")]
    [InlineData(8, "", "Hair")]
    [InlineData(9, "", "Unknown")]
    [InlineData(-1, "", "Unknown")]
    public void DisplayNames(int value, string doll, string catagory)
    {
        Assert.Equal(doll, Utils.GetDollNameByType((DollTypes)value));
        Assert.Equal(catagory, Utils.GetCatagoryNameByType((UnlockableCatagoryTypes)value));
    }

    [Fact]
    public void NewNamesAreTimeStampsThatNeverRepeat()
    {
        var now = new DateTime(2026, 12, 24, 9, 5, 7, 300);
        // The lambda captures the variable, not its value, so assigning to now later moves the
        // clock.
        Utils.Clock = () => now;
        Assert.Equal("20261224090507", Utils.GetDateTimeString());
        Assert.Equal("20261224090508", Utils.GetDateTimeString()); // same second: the next free one
        // A name that files already use is taken too.
        now = now.AddSeconds(10);
        // Any file that starts with the stamp takes the name, whatever its suffix. The clock now
        // reads 09:05:17, so the next free name ends in 18.
        File.WriteAllText(FileIn("20261224090517_magazine.jpg"), "x");
        Assert.Equal("20261224090518", Utils.GetDateTimeString());
        now = new DateTime(2026, 12, 24, 23, 59, 59);
        Assert.Equal("20261224235959", Utils.GetDateTimeString());
        // The step to the next name is taken as time, not as a number: adding 1 to 20261224235959
        // would give 60 seconds instead of midnight.
        Assert.Equal("20261225000000", Utils.GetDateTimeString());
        Assert.True(DocumentFiles.IsValidName(Utils.GetDateTimeString()));
    }

    [Fact]
    public void CopyTexture2DIsAnIndependentCopy()
    {
        var src = Fixtures.Picture(5, 3);
        var copy = Utils.CopyTexture2D(src);
        Assert.NotSame(src, copy);
        Assert.Equal(src.Pixels, copy.Pixels);
        // Changing the copy must leave the source pixel alone, which shows that the pixel data is
        // not shared.
        copy.SetPixel(0, 0, 1, 2, 3, 4);
        Assert.NotEqual(src.GetPixel(0, 0), copy.GetPixel(0, 0));
        src.Dispose();
        Assert.Throws<ObjectDisposedException>(() => Utils.CopyTexture2D(src));
    }

    [Fact]
    public void ExecuteNextFrameCallsOneFrameLater()
    {
        int calls = 0;
        Utils.ExecuteNextFrame(() => calls++);
        // A null callback is accepted, and the tick below must get past it.
        Utils.ExecuteNextFrame(null);
        Assert.Equal(0, calls);
        Scene.Tick();
        Assert.Equal(1, calls);
        Scene.Tick();
        // A callback runs once and is then dropped.
        Assert.Equal(1, calls);
        Assert.NotNull(Scene.Find("Next Frame Executioner"));
    }

    [Fact]
    public void InternetCheckAnswersOnALaterFrame()
    {
        Utils.InternetCheck = () => true;
        try
        {
            bool? answer = null;
            Utils.CheckInternetConnection(ok => answer = ok);
            // Even with an instant check, the answer must not arrive inside the call itself.
            Assert.Null(answer);
            // The check may finish at any time, but its answer is delivered during a tick. The
            // limit of 1000 rounds makes a lost answer fail the test instead of hanging it.
            for (int i = 0; i < 1000 && answer == null; i++) { Scene.Tick(); Thread.Sleep(1); }
            Assert.True(answer);
        }
        finally
        {
            Utils.InternetCheck = null;
        }
    }

    [Fact]
    public void AnalyticsWritesEventsAndForwardsEachErrorLineOnce()
    {
        var events = new List<(string Name, string? Param, string? Value)>();
        Action<string, string?, string?> listener = (n, p, v) => events.Add((n, p, v));
        Analytics.EventLogged += listener;
        try
        {
            Analytics.EnsureCreated();
            // The second call must not add another listener, or the error below would be forwarded
            // twice and fail the Single check.
            Analytics.EnsureCreated();
            Analytics.LogLogin();
            Analytics.LogEvent("Store_opened");
            Analytics.LogEvent("Store", "DollSelected", DollTypes.Belsa);
            Analytics.LogEvent("MakeUp", "BeforeAfterToggled", true);
            Log.Info("a plain line");
            Log.Warning("a warning");
            Log.Error("Projects -> cannot write Projects.json: disk full");
            Assert.Equal(new[]
            {
                ("login", (string?)null, (string?)null),
                ("Store_opened", null, null),
                ("Store", "DollSelected", "Belsa"),
                ("MakeUp", "BeforeAfterToggled", "True"),
            }, events.Take(4));
            // After the four events comes the error alone, so the plain line and the warning were
            // not forwarded.
            var error = Assert.Single(events.Skip(4));
            Assert.Equal(("Projects -> cannot write Projects.json: disk full", "stackTrace"), (error.Name, error.Param));

            var lines = File.ReadAllLines(FileIn("analytics.jsonl"));
            // Four events and one error, one JSON object per line, so index 4 is the error and
            // index 2 the doll selection.
            Assert.Equal(5, lines.Length);
            var last = System.Text.Json.JsonDocument.Parse(lines[4]).RootElement;
            Assert.Equal("error", last.GetProperty("type").GetString());
            Assert.Equal("Projects -> cannot write Projects.json: disk full", last.GetProperty("event").GetString());
            Assert.Equal("Belsa", System.Text.Json.JsonDocument.Parse(lines[2]).RootElement.GetProperty("value").GetString());

            // Gone with its object: errors are no longer forwarded.
            Scene.Clear();
            Log.Error("after");
            Assert.Equal(5, events.Count);
        }
        finally
        {
            // The event is static, so a listener left attached would go on receiving events from
            // later tests.
            Analytics.EventLogged -= listener;
        }
    }
}
