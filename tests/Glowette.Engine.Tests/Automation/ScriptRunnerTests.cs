/*
 * Runs whole scripts through the headless host and checks their effect on UI elements, input and
 * the clock. Run passes the text to EngineHost.RunScriptHeadless, which returns an exit code and
 * writes its messages to _out: 0 when the script succeeds, 1 when a command fails and 2 when the
 * text cannot be parsed. Tests build elements under UiSystem.Root first, and often schedule a
 * tween that changes them while the script is running. Output gathers in _out across several runs
 * of one test, and _clicks counts the clicks on the test buttons.
 */
using System.Numerics;
using System.Text.Json;
using Glowette.Engine.Automation;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.UI;
using InputState = Glowette.Engine.Input.Input;

namespace Glowette.Engine.Tests.Automation;

public class ScriptRunnerTests : EngineTestBase
{
    private readonly StringWriter _out = new();
    private int _clicks;

    public ScriptRunnerTests()
    {
        // The provider is static, so it is cleared before each test and again in Dispose; a
        // leftover one would answer expect-screen in another test.
        ScriptRunner.TopScreenProvider = null;
    }

    public override void Dispose()
    {
        ScriptRunner.TopScreenProvider = null;
        base.Dispose();
    }

    /// <summary>
    /// Anchors and pivot at zero make x and y the button's corner. With the defaults the 300 x 120
    /// button has its centre at (100 + 150, 200 + 60) = (250, 260).
    /// </summary>
    private UIElement AddButton(string name, float x = 100, float y = 200, UIElement? parent = null)
    {
        var b = new UIElement(name)
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(x, y), SizeDelta = new Vector2(300, 120), RaycastTarget = true,
        };
        (parent ?? UiSystem.Root).AddChild(b);
        b.Clicked += () => _clicks++;
        return b;
    }

    /// <summary>
    /// Asks the function again at each read of DisplayText, so a test can change the shown text
    /// while a script waits.
    /// </summary>
    private sealed class LabelElement(string name, Func<string> text) : UIElement(name)
    {
        public override string? DisplayText => text();
    }

    private int Run(string script) => EngineHost.RunScriptHeadless(script, "test.script", _out);

    [Fact]
    public void ClickPressesAndReleasesAtTheCentreOfAVisibleElement()
    {
        var b = AddButton("OkButton");
        var downs = new List<Vector2>();
        b.PointerDown += e => downs.Add(e.Position);
        // The named click and the click at (250, 260) both hit the button; the one at (900, 900)
        // lands outside it, hence two clicks from three commands.
        Assert.Equal(0, Run("click OkButton\nclick-at 250 260\nclick-at 900 900\n"));
        Assert.Equal(2, _clicks);
        Assert.Equal(new Vector2(250, 260), downs[0]);
    }

    [Fact]
    public void ClickWaitsForASlidingElementToComeToRest()
    {
        var b = new UIElement("Sliding")
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(700, 200), SizeDelta = new Vector2(300, 120), RaycastTarget = true,
        };
        UiSystem.Root.AddChild(b);
        // A press is heard from the start, but Clicked gets its handler when the 0.5 s slide
        // completes. A click made too early would therefore leave _clicks at 0.
        b.PointerDown += _ => { };
        // like a page sliding in: its handler is attached when the slide ends
        Tweens.Vector2(new Vector2(700, 200), new Vector2(100, 200), 0.5f, p => b.AnchoredPosition = p)
            .OnComplete(() => b.Clicked += () => _clicks++);
        Assert.Equal(0, Run("click Sliding\n"));
        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData("missing", "no element \"OkButton\"")]
    [InlineData("inactive", "is not visible")]
    [InlineData("transparent", "is not visible")]
    [InlineData("disabled", "is not interactable")]
    [InlineData("group-off", "is not interactable")]
    [InlineData("offscreen", "is off the screen")]
    public void ClickFailsWithTheLineAndWhyAfterTheTimeOut(string state, string why)
    {
        // For "missing" nothing is built, so the lookup itself has to fail.
        if (state != "missing")
        {
            var panel = new UIElement("Panel") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            UiSystem.Root.AddChild(panel);
            // An x of 2000 lies beyond the 1080 wide screen.
            var b = AddButton("OkButton", state == "offscreen" ? 2000 : 100, 200, panel);
            switch (state)
            {
                case "inactive": b.SetActive(false); break;
                // This state and "group-off" are set on the panel, not on the button, so they
                // check that a parent's canvas group counts for its children.
                case "transparent": panel.GetOrAddCanvasGroup().Alpha = 0; break;
                case "disabled": b.Interactable = false; break;
                case "group-off": panel.GetOrAddCanvasGroup().Interactable = false; break;
            }
        }
        long start = Time.FrameCount;
        Assert.Equal(1, Run("log start\n# comment\nclick OkButton\nlog never\n"));
        string output = _out.ToString();
        Assert.Contains("test.script:3: click OkButton", output);
        Assert.Contains(why, output);
        Assert.Equal(0, _clicks);
        Assert.InRange(Time.FrameCount - start, 600, 602); // 10 s at 60 frames a second
    }

    [Fact]
    public void AMisspelledNameGetsASuggestion()
    {
        AddButton("StoreButton");
        Assert.Equal(1, Run("wait-for StoreButon 0.1\n"));
        Assert.Contains("(did you mean StoreButton?)", _out.ToString());
        // A name that resembles no element gives an empty suggestion, not null.
        Assert.Equal("", ScriptRunner.Suggest("Completely/Different"));
    }

    [Fact]
    public void ScriptsThatCannotBeParsedRunNothing()
    {
        AddButton("OkButton");
        Assert.Equal(2, Run("click OkButton\nfly away\n"));
        Assert.Equal(0, _clicks);
        Assert.Contains("test.script:2: fly away", _out.ToString());
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void WaitForSucceedsWhenTheElementAppearsAndTimesOutOtherwise()
    {
        var late = AddButton("Late");
        late.SetActive(false);
        Tweens.DelayedCall(0.2f, () => late.SetActive(true));
        Assert.Equal(0, Run("wait-for Late\n"));
        // The delay of 0.2 s is 12 frames at 60 a second; the range leaves room for up to two more
        // frames before the element is noticed.
        Assert.InRange(Time.FrameCount, 12, 14);

        long start = Time.FrameCount;
        Assert.Equal(1, Run("wait-for Never 0.5\n"));
        // The 0.5 s given on the line replaces the default time-out: 30 frames, with the same
        // small margin.
        Assert.InRange(Time.FrameCount - start, 30, 32);
        Assert.Contains("within 0.5 s", _out.ToString());
    }

    [Fact]
    public void WaitAdvancesTheClockByExactlyOneSixtiethPerFrame()
    {
        // With the fixed step cleared beforehand, the steady sixtieth has to come from the script
        // run: 1.5 s x 60 = 90 frames.
        Time.FixedStep = null;
        Assert.Equal(0, Run("wait 1.5\n"));
        Assert.Equal(90, Time.FrameCount);
        Assert.Equal(1.5, Time.RealTimeSinceStart, 4);
    }

    [Fact]
    public void ExpectScreenAsksTheAppAndWaits()
    {
        // Without a provider the command fails, and the message names what has to be set.
        Assert.Equal(1, Run("expect-screen HomeScreenController\n"));
        Assert.Contains("TopScreenProvider", _out.ToString());

        string top = "HomeScreenController";
        ScriptRunner.TopScreenProvider = () => top;
        // The first expect-screen matches at once; the second has to wait for the change half a
        // second in.
        Tweens.DelayedCall(0.5f, () => top = "StoreScreenController");
        Assert.Equal(0, Run("expect-screen HomeScreenController\nexpect-screen StoreScreenController\n"));
        Assert.Equal(1, Run("expect-screen DesignStudioScreenController 0.1\n"));
        Assert.Contains("the screen on top is \"StoreScreenController\"", _out.ToString());
    }

    [Fact]
    public void ExpectTextComparesTheShownText()
    {
        int coins = 5;
        UiSystem.Root.AddChild(new LabelElement("CoinLabel", () => coins.ToString()));
        // The label starts at "5", so expect-text has to keep comparing until the text turns to
        // "250".
        Tweens.DelayedCall(0.1f, () => coins = 250);
        Assert.Equal(0, Run("expect-text CoinLabel 250\n"));
        Assert.Equal(1, Run("expect-text CoinLabel 999 coins\n"));
        Assert.Contains("shows \"250\", expected \"999 coins\"", _out.ToString());
    }

    [Fact]
    public void KeysTextWheelDragAndDropReachTheInput()
    {
        var seen = new List<string>();
        var probe = Scene.Create("probe").AddComponent<InputProbe>();
        probe.Seen = seen;
        int undo = 0, back = 0;
        KeyShortcuts.Undo += () => undo++;
        KeyShortcuts.Back += () => back++;
        // GetTempFileName also creates the file, which the drop command needs: a missing path
        // makes it fail, as the last check shows.
        string dropped = Path.GetTempFileName();
        try
        {
            // One script sends each kind of input in turn, and the probe notes what a component
            // sees in its Update.
            Assert.Equal(0, Run($"key ctrl+Z\nkey ESCAPE\ntype héllo 🌸\nwheel 300 400 -2 shift\ndrag 100 100 160 100 0.05\ndrop \"{dropped}\"\n"));
        }
        finally { File.Delete(dropped); }
        Assert.Equal((1, 1), (undo, back));
        Assert.Contains("typed héllo 🌸", seen);
        Assert.Contains("wheel -2 shift at <300, 400>", seen);
        Assert.Contains("dropped " + dropped, seen);
        // the drag: a press at the start, held moves, a release at the end
        var held = seen.Where(s => s.StartsWith("held")).ToList();
        Assert.Equal("held <100, 100>", held.First());
        Assert.Equal("held <160, 100>", held.Last());
        Assert.Equal(4, held.Count); // press + 3 moves (0.05 s)
        Assert.Contains("released <160, 100>", seen);

        // a held drag keeps the pointer down through waits; the next drag carries on and lets go
        seen.Clear();
        // The wait of 0.1 s adds about 6 frames with the pointer still down at (160, 100), where
        // the first drag stopped. The single release must come from the second drag, at its end.
        Assert.Equal(0, Run("drag 100 100 160 100 0.05 hold\nwait 0.1\ndrag 160 100 200 100 0.05\n"));
        Assert.DoesNotContain("released <160, 100>", seen);
        Assert.True(seen.Count(s => s == "held <160, 100>") >= 6, string.Join("; ", seen));
        Assert.Equal("released <200, 100>", Assert.Single(seen, s => s.StartsWith("released")));

        Assert.Equal(1, Run("drop /no/such/file.png\n"));
        Assert.Contains("no such file to drop", _out.ToString());
    }

    /// <summary>
    /// Turns the input state of each frame into text entries, so a test can check both the values
    /// and the number of frames they lasted.
    /// </summary>
    private sealed class InputProbe : Component
    {
        public List<string> Seen = new();
        protected override void Update()
        {
            // The characters of one frame are joined into one entry, so finding "typed héllo 🌸"
            // whole shows that the text arrived within a single frame.
            if (InputState.Typed.Count > 0) Seen.Add("typed " + new string(InputState.Typed.ToArray()));
            if (InputState.Wheel != 0) Seen.Add($"wheel {InputState.Wheel} {(InputState.Shift ? "shift" : "")} at {InputState.PointerPosition}");
            foreach (var f in InputState.DroppedFiles) Seen.Add("dropped " + f);
            if (InputState.PointerHeld) Seen.Add($"held {InputState.PointerPosition}");
            if (InputState.PointerReleased) Seen.Add($"released {InputState.PointerPosition}");
        }
    }

    [Fact]
    public void QuitEndsTheScriptAndLaterLinesDoNotRun()
    {
        AddButton("OkButton");
        // Had the script gone on, "click Missing" would have failed and made the exit code 1.
        Assert.Equal(0, Run("click OkButton\nquit\nclick Missing\n"));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void ScreenshotNeedsAWindow()
    {
        // A headless run has no window to capture, so the command fails with exit code 1.
        Assert.Equal(1, Run("screenshot " + Path.Combine(Path.GetTempPath(), "never.png") + "\n"));
        Assert.Contains("headless", _out.ToString());
    }

    [Fact]
    public void DumpUiWritesEveryElementWithItsState()
    {
        var b = AddButton("OkButton");
        var hidden = AddButton("Hidden");
        // Inactive elements must still appear in the dump, marked as not visible.
        hidden.SetActive(false);
        UiSystem.Root.AddChild(new LabelElement("Title", () => "Hello"));
        string dir = Directory.CreateTempSubdirectory("glowette-dump").FullName;
        try
        {
            // The file ending picks the format: .jsonl gives one JSON object per line, .txt gives
            // readable text.
            Assert.Equal(0, Run($"dump-ui \"{dir}/ui.jsonl\"\ndump-ui \"{dir}/ui.txt\"\n"));
            var rows = File.ReadAllLines(Path.Combine(dir, "ui.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var ok = rows.Single(r => r.GetProperty("name").GetString() == "OkButton");
            // The path begins at the root element, whose name is Canvas.
            Assert.Equal("Canvas/OkButton", ok.GetProperty("path").GetString());
            Assert.Equal(100, ok.GetProperty("x").GetSingle());
            Assert.Equal(120, ok.GetProperty("height").GetSingle());
            Assert.True(ok.GetProperty("visible").GetBoolean());
            Assert.True(ok.GetProperty("interactable").GetBoolean());
            Assert.False(rows.Single(r => r.GetProperty("name").GetString() == "Hidden").GetProperty("visible").GetBoolean());
            Assert.Equal("Hello", rows.Single(r => r.GetProperty("name").GetString() == "Title").GetProperty("text").GetString());
            var text = File.ReadAllText(Path.Combine(dir, "ui.txt"));
            Assert.Contains("Canvas/Title", text);
            Assert.Contains("text=\"Hello\"", text);
        }
        finally { Directory.Delete(dir, true); }
    }
}
