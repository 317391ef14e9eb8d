/*
 * Plays a parsed list of commands through nested lazy iterators: each NextFrame call advances
 * Steps, which advances Execute for the current command, and each yield hands one frame of input
 * to the host. Step code writes its input into the frame object the host passed in, after Idle has
 * reset it, so a step sets only what differs from an idle frame. The pointer position and a held
 * button outlive a frame in their own fields. Steps turns exceptions thrown by a command into a
 * failure or a successful early end, and NextFrame then keeps returning false. The UiDump class at
 * the end formats element descriptions for the dump command.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Input;

namespace Glowette.Engine.Automation;

/// <summary>
/// Plays an automation script, one frame at a time: before each frame the host asks for the input
/// the script injects (<see cref="NextFrame"/>). Waiting steps check their condition once per frame
/// and fail after their time-out; frames are counted at 60 per second of script time.
/// </summary>
public sealed class ScriptRunner
{
    public const int FramesPerSecond = 60;

    /// <summary>The name of the page on top of the app's screen stack; set by the app for expect-screen.</summary>
    public static Func<string?>? TopScreenProvider { get; set; }

    private readonly IReadOnlyList<ScriptCommand> _commands;
    /// <summary>
    /// Created once and never restarted, so a runner plays its script a single time.
    /// </summary>
    private readonly IEnumerator<bool> _steps;
    /// <summary>
    /// Replaced by the caller's object in each NextFrame call, so step code must go through this
    /// field again after a yield instead of keeping a local copy.
    /// </summary>
    private InputFrame _frame = new();
    /// <summary>
    /// Starts at the centre of the virtual screen and stays where the last step left it, because
    /// Idle copies it into each new frame.
    /// </summary>
    private Vector2 _pointer = new(VirtualScreen.Width / 2f, VirtualScreen.Height / 2f);
    // a drag with "hold" keeps the pointer down until the next press
    private bool _held;

    public string Name { get; }
    public bool IsFinished { get; private set; }
    /// <summary>0 when every step succeeded, 1 when one failed.</summary>
    public int ExitCode { get; private set; }
    /// <summary>The failed step: line number, the line and why.</summary>
    public string? Failure { get; private set; }
    /// <summary>
    /// Null until the first NextFrame call, then the step in progress. It keeps its value after the
    /// script ends.
    /// </summary>
    public ScriptCommand? Current { get; private set; }
    /// <summary>
    /// Counts the NextFrame calls that returned true, so the call in which the script ends is not
    /// included.
    /// </summary>
    public int FramesRun { get; private set; }
    /// <summary>
    /// A quit command counts as done, a failed step does not.
    /// </summary>
    public int StepsDone { get; private set; }

    /// <summary>Reads the virtual screen for screenshots; null when there is none (no window).</summary>
    public Func<Texture2D?> Capture { get; set; } = () => EngineHost.IsHeadless ? null : EngineHost.CaptureScreen();

    /// <summary>Folder that relative file names in the script are resolved against (the working folder by default).</summary>
    public string BaseFolder { get; set; } = Environment.CurrentDirectory;

    /// <summary>Where progress and failures are printed.</summary>
    public TextWriter Output { get; set; } = Console.Out;
    public TextWriter ErrorOutput { get; set; } = Console.Error;

    /// <summary>
    /// Steps is an iterator, so no command runs here. Output, BaseFolder and Capture can still be
    /// set before the first NextFrame call.
    /// </summary>
    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, string name = "script")
    {
        _commands = commands;
        Name = name;
        _steps = Steps().GetEnumerator();
    }

    /// <summary>Parses a script text; null with the errors when it cannot be parsed.</summary>
    public static ScriptRunner? FromText(string text, string name, out List<ScriptError> errors)
    {
        var (commands, errs) = ScriptParser.Parse(text);
        errors = errs;
        return errs.Count > 0 ? null : new ScriptRunner(commands, name);
    }

    /// <summary>Reads and parses a script file; null with the errors when it cannot be read or parsed.</summary>
    public static ScriptRunner? FromFile(string path, out List<ScriptError> errors)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            errors = new List<ScriptError> { new(0, path, $"cannot read the script: {e.Message}") };
            return null;
        }
        return FromText(text, path, out errors);
    }

    /// <summary>
    /// The input of the next frame. Returns false once the script has ended (then see
    /// <see cref="ExitCode"/>); the frame is then left idle.
    /// </summary>
    // when this and the previous call began, by the clock and by the main thread's CPU time
    private long _callAt, _lastCallAt;
    private double _callCpu, _lastCallCpu;

    /// <summary>
    /// One call can run several commands: those that need no frame, such as log or a wait that is
    /// already met, run through until some step yields. A log followed by a click-at writes the
    /// message and presses the button in the same call.
    /// </summary>
    public bool NextFrame(InputFrame into)
    {
        if (IsFinished) { Idle(into); return false; }
        _frame = into;
        Idle(into);
        // The stamps move on before new ones are taken. In the first call _lastCallAt therefore
        // stays 0, which the time-frames step reads as "no frame before this one".
        _lastCallAt = _callAt;
        _lastCallCpu = _callCpu;
        _callAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _callCpu = FrameTrace.ThreadCpuMs();
        bool more;
        // Catches whatever Steps lets through, for instance an exception from the app's
        // TopScreenProvider, so that it fails the script instead of reaching the host's loop.
        try { more = _steps.MoveNext(); }
        catch (Exception e)
        {
            Fail($"unexpected error: {e.Message}");
            more = false;
        }
        if (!more)
        {
            // A failure or a quit command has already set IsFinished by now. Only a script that
            // ran out of commands is finished here.
            if (!IsFinished) Finish();
            // Clears input that a step may have written before it failed, so that a half-built
            // frame is not played.
            Idle(into);
            return false;
        }
        FramesRun++;
        return true;
    }

    /// <summary>The app quit by itself; the script fails when steps were still left.</summary>
    public void AppQuit()
    {
        if (IsFinished) return;
        // The step in progress counts as reached, so the search starts one after it. With five
        // commands and the third current, the index is 3 and the fourth is reported; with the last
        // one current, or with an empty script, nothing is left and the run succeeds.
        int index = Current == null ? 0 : IndexOf(Current) + 1;
        if (index < _commands.Count)
        {
            var next = _commands[index];
            // Fail takes the line number and text from Current, so it has to point at the step
            // that was not reached.
            Current = next;
            Fail("the app quit before this step could run");
        }
        else Finish();
    }

    /// <summary>
    /// Compares references, so that a command repeated with the same content is still found at its
    /// own place in the list.
    /// </summary>
    private int IndexOf(ScriptCommand c)
    {
        for (int i = 0; i < _commands.Count; i++) if (ReferenceEquals(_commands[i], c)) return i;
        return -1;
    }

    /// <summary>
    /// Idle does not mean released: after a drag with hold the button stays down here, through
    /// waits and other steps, until Press clears _held.
    /// </summary>
    private void Idle(InputFrame f)
    {
        f.Clear();
        f.PointerPosition = _pointer;
        f.PointerHeld = _held;
        f.PointerInside = true;
        f.Shift = f.Ctrl = f.Alt = false;
    }

    private void Finish()
    {
        IsFinished = true;
        ExitCode = 0;
        Output.WriteLine($"{Name}: ok, {StepsDone} steps in {FramesRun} frames");
        Log.Info($"ScriptRunner -> {Name} finished: {StepsDone} steps, {FramesRun} frames");
    }

    /// <summary>
    /// Only records the failure. Code inside the iterator must also stop yielding after calling it,
    /// as Steps does with yield break.
    /// </summary>
    private void Fail(string why)
    {
        IsFinished = true;
        ExitCode = 1;
        int line = Current?.Line ?? 0;
        Failure = $"{Name}:{line}: {Current?.Text}\n  {why}";
        ErrorOutput.WriteLine(Failure);
        Log.Error($"ScriptRunner -> step failed at line {line} ({Current?.Text}): {why}");
    }

    /// <summary>
    /// Lets a step or one of its helpers give up from any depth. The message becomes the reason
    /// shown in Failure.
    /// </summary>
    private sealed class StepFailed(string why) : Exception(why);

    /// <summary>
    /// Advances the inner iterator by hand because C# does not allow yield return inside a try
    /// block that has a catch clause. Only MoveNext is guarded, and the yield stands outside.
    /// </summary>
    private IEnumerable<bool> Steps()
    {
        foreach (var command in _commands)
        {
            Current = command;
            using var frames = Execute(command).GetEnumerator();
            while (true)
            {
                bool more;
                bool quit = false;
                try { more = frames.MoveNext(); }
                catch (StepFailed f) { Fail(f.Message); yield break; }
                catch (QuitRequested) { more = false; quit = true; }
                // Quit ends the script as a success, even when more commands follow it.
                if (quit) { StepsDone++; Finish(); yield break; }
                if (!more) break;
                yield return true;
            }
            StepsDone++;
        }
    }

    private sealed class QuitRequested : Exception;

    /// <summary>
    /// Rounds to the nearest frame: 0.5 s gives 30 frames, 0.01 s gives 0.6 and so 1, and 0.001 s
    /// gives 0.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds * FramesPerSecond);

    /// <summary>The frames of one step: each yield is one frame whose input is in _frame.</summary>
    private IEnumerable<bool> Execute(ScriptCommand command)
    {
        switch (command)
        {
            case ClickCommand c:
            {
                ElementInfo? found = null;
                string why = "";
                int limit = Frames(ScriptParser.DefaultTimeout);
                // The element is looked up before the time-out is tested, so a limit of N frames
                // means up to N + 1 look-ups, and even a limit of 0 looks once. The other waiting
                // steps use the same order.
                for (int i = 0; ; i++)
                {
                    found = Clickable(c.Target, out why);
                    if (found != null || i >= limit) break;
                    yield return true;
                }
                if (found == null) throw new StepFailed($"after {ScriptParser.DefaultTimeout:0.#} s: {why}");
                // A page sliding in attaches its handlers when it stops: wait (up to a second) for the
                // element to hold still, then click where it is.
                for (int i = 0; i < SettleFrames; i++)
                {
                    var last = found.Value;
                    yield return true;
                    var now = Clickable(c.Target, out why);
                    // No second time-out here: an element that stops being clickable while it
                    // settles fails the step at once.
                    if (now == null) throw new StepFailed(why);
                    found = now;
                    if (SameRect(last, now.Value)) break;
                }
                foreach (var f in Click(found.Value.Center)) yield return f;
                break;
            }
            case ClickAtCommand c:
                foreach (var f in Click(new Vector2(c.X, c.Y))) yield return f;
                break;
            // Takes one frame to press at the start, n frames to move and one to let go or hold,
            // so 0.5 s gives 30 + 2 frames. With 0 seconds n is 1 and the pointer jumps to the end
            // in a single held frame.
            case DragCommand d:
            {
                var from = new Vector2(d.X1, d.Y1);
                var to = new Vector2(d.X2, d.Y2);
                _pointer = from;
                Press(true);
                yield return true;
                int n = Math.Max(1, Frames(d.Seconds));
                for (int i = 1; i <= n; i++)
                {
                    _pointer = Vector2.Lerp(from, to, i / (float)n);
                    Press(true);
                    yield return true;
                }
                _pointer = to;
                Press(d.Hold);
                // Must come after Press, which clears _held whenever it presses.
                _held = d.Hold;
                yield return true;
                break;
            }
            case WheelCommand w:
                _pointer = new Vector2(w.X, w.Y);
                // Idle has already copied the old position into this frame, so the new one must be
                // written to the frame as well as to _pointer.
                _frame.PointerPosition = _pointer;
                _frame.Wheel = w.Delta;
                _frame.Shift = w.Shift;
                // Shift is given both as a flag and as a held key, so code that reads either one
                // sees it.
                if (w.Shift) _frame.KeysHeld.Add(Raylib_cs.KeyboardKey.LeftShift);
                yield return true;
                break;
            case KeyCommand k:
                _frame.Ctrl = k.Ctrl;
                _frame.Shift = k.Shift;
                _frame.Alt = k.Alt;
                if (k.Ctrl) _frame.KeysHeld.Add(Raylib_cs.KeyboardKey.LeftControl);
                if (k.Shift) _frame.KeysHeld.Add(Raylib_cs.KeyboardKey.LeftShift);
                if (k.Alt) _frame.KeysHeld.Add(Raylib_cs.KeyboardKey.LeftAlt);
                // The key itself counts as newly pressed and as held in the same frame, while the
                // modifiers are only held.
                _frame.KeysPressed.Add(k.Key);
                _frame.KeysHeld.Add(k.Key);
                yield return true;
                break;
            case TypeCommand t:
                // The whole text goes into one frame. Going by runes keeps a surrogate pair
                // together, so an emoji is added as one code point and not as two halves.
                foreach (var rune in t.Value.EnumerateRunes()) RaylibInput.AppendCodepoint(_frame.Typed, rune.Value);
                yield return true;
                break;
            case DropCommand d:
            {
                string path = Resolve(d.File);
                if (!File.Exists(path) && !Directory.Exists(path)) throw new StepFailed($"no such file to drop: {path}");
                _frame.DroppedFiles.Add(path);
                yield return true;
                break;
            }
            case WaitCommand w:
                // A wait that rounds to 0 frames yields nothing, and the next command acts in the
                // same call.
                for (int i = Frames(w.Seconds); i > 0; i--) yield return true;
                break;
            case WaitForCommand w:
            {
                int limit = Frames(w.Timeout);
                for (int i = 0; ; i++)
                {
                    var e = UiBridge.Find(w.Target);
                    // An element that exists but is hidden keeps the step waiting, and the
                    // time-out message tells the two cases apart.
                    if (e != null && e.IsVisibleInHierarchy) break;
                    if (i >= limit)
                        throw new StepFailed(e == null
                            ? $"no element \"{w.Target}\" appeared within {w.Timeout:0.##} s" + Suggest(w.Target)
                            : $"\"{w.Target}\" exists but was still not visible after {w.Timeout:0.##} s");
                    yield return true;
                }
                break;
            }
            case ExpectScreenCommand s:
            {
                // Read once when the step starts, so a provider that is set or replaced during the
                // wait is not noticed.
                var provider = TopScreenProvider ?? throw new StepFailed("the app tells no screen stack (ScriptRunner.TopScreenProvider is not set)");
                int limit = Frames(s.Timeout);
                for (int i = 0; ; i++)
                {
                    string? top = provider();
                    if (string.Equals(top, s.Screen, StringComparison.Ordinal)) break;
                    if (i >= limit) throw new StepFailed($"the screen on top is \"{top ?? "(none)"}\", expected \"{s.Screen}\" (waited {s.Timeout:0.##} s)");
                    yield return true;
                }
                break;
            }
            case ExpectTextCommand t:
            {
                int limit = Frames(t.Timeout);
                for (int i = 0; ; i++)
                {
                    var e = UiBridge.Find(t.Target);
                    string? text = e?.DisplayText;
                    // The text must match exactly, including case and spaces. Visibility is not
                    // tested here, unlike in the wait-for step.
                    if (e != null && string.Equals(text, t.Expected, StringComparison.Ordinal)) break;
                    if (i >= limit)
                        throw new StepFailed(e == null
                            ? $"no element \"{t.Target}\"" + Suggest(t.Target)
                            : $"\"{t.Target}\" shows \"{text ?? "(no text)"}\", expected \"{t.Expected}\" (waited {t.Timeout:0.##} s)");
                    yield return true;
                }
                break;
            }
            case ScreenshotCommand s:
                // Takes no frame of its own: it runs when the host asks for the input that follows
                // the previous step's last frame.
                Screenshot(Resolve(s.File));
                break;
            case DumpUiCommand d:
                DumpUi(Resolve(d.File));
                break;
            case LogCommand l:
                Log.Info("script: " + l.Message);
                break;
            case MemoryCommand:
                Log.Info("memory: " + Core.MemoryReport.Describe());
                Log.Info("memory: largest textures: " + Core.MemoryReport.DescribeTextures());
                break;
            case TimeFramesCommand t:
            {
                // whole frames, drawing and presenting included: the time between two of the script's frames,
                // from the frame in which the previous command acted (a click's handler runs in it)
                var times = new List<double>(t.Frames);
                var cpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                long last = _callAt;
                double lastCpu = _callCpu, worstCpu = 0;
                // The interval between the previous call and this one is already complete and
                // serves as the first sample. For 3 frames the loop then starts at 1 and yields
                // twice; without a previous call it yields three times.
                bool previous = _lastCallAt != 0;
                double mainStart = previous ? _lastCallCpu : _callCpu;
                if (previous)
                {
                    times.Add((_callAt - _lastCallAt) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
                    worstCpu = _callCpu - _lastCallCpu;
                }
                for (int i = previous ? 1 : 0; i < t.Frames; i++)
                {
                    yield return true;
                    long now = System.Diagnostics.Stopwatch.GetTimestamp();
                    // Stopwatch ticks to milliseconds: at 10,000,000 ticks per second, 166,667
                    // ticks are about 16.67 ms.
                    times.Add((now - last) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
                    last = now;
                    double cpuNow = FrameTrace.ThreadCpuMs();
                    worstCpu = Math.Max(worstCpu, cpuNow - lastCpu);
                    lastCpu = cpuNow;
                }
                // Processor time of the whole process, summed over its threads, so it can exceed
                // the length of a frame. The main thread figures below read 0 where ThreadCpuMs
                // cannot tell.
                double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / t.Frames;
                double mainCpu = (FrameTrace.ThreadCpuMs() - mainStart) / t.Frames;
                var (median, p95) = EngineHost.FrameStats(times);
                string line = FormattableString.Invariant($"frames {t.Label}: {t.Frames} frames, median {median:0.00} ms, p95 {p95:0.00} ms, max {times.Max():0.00} ms, cpu {cpu:0.0} ms a frame, main thread cpu {mainCpu:0.0} ms a frame, worst {worstCpu:0.0} ms");
                Output.WriteLine(line);
                Log.Info("script: " + line);
                break;
            }
            case QuitCommand:
                throw new QuitRequested();
        }
    }

    /// <summary>Longest wait for a moving element to come to rest before a click.</summary>
    private const int SettleFrames = FramesPerSecond;

    // exact: eased slides move by tiny amounts just before they end
    private static bool SameRect(ElementInfo a, ElementInfo b) =>
        a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>
    /// Two frames at the same point, one with the button down and one with it up.
    /// </summary>
    private IEnumerable<bool> Click(Vector2 at)
    {
        _pointer = at;
        Press(true);
        yield return true;
        Press(false);
        yield return true;
    }

    private void Press(bool held)
    {
        // A new press takes over from an earlier hold, so the release that follows really lets the
        // button go.
        if (held) _held = false;
        _frame.PointerPosition = _pointer;
        _frame.PointerHeld = held;
    }

    private static ElementInfo? Clickable(string target, out string why)
    {
        var e = UiBridge.Find(target);
        if (e == null) { why = $"no element \"{target}\"" + Suggest(target); return null; }
        var info = UiBridge.Describe(e);
        if (!info.Visible) { why = $"\"{target}\" is not visible"; return null; }
        if (!info.Interactable) { why = $"\"{target}\" is not interactable"; return null; }
        var c = info.Center;
        // Only the centre has to be on the screen, since that is where the click lands. The far
        // edges are exclusive: a centre at exactly x = Width is off.
        if (c.X < 0 || c.Y < 0 || c.X >= VirtualScreen.Width || c.Y >= VirtualScreen.Height)
        {
            why = $"\"{target}\" is off the screen (centre at {c.X:0}, {c.Y:0})";
            return null;
        }
        why = "";
        return info;
    }

    /// <summary>" (did you mean X?)" when an element's name is close to the one asked for.</summary>
    internal static string Suggest(string target)
    {
        // Only the last part of a path is compared: "Menu/Play" gives "Play", and without a slash
        // the index is -1 + 1 = 0, the whole name.
        string wanted = target[(target.LastIndexOf('/') + 1)..];
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var e in UiBridge.All())
        {
            int d = Distance(wanted.ToLowerInvariant(), e.Name.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = e.Name; }
        }
        // Allows one edit per four letters, but at least one: 1 for a name of 4 letters, 3 for one
        // of 12. When no element came close enough to be measured, best is still null and nothing
        // is suggested.
        return best != null && bestDistance <= Math.Max(1, wanted.Length / 4) ? $" (did you mean {best}?)" : "";
    }

    /// <summary>
    /// Counts the single-letter insertions, deletions and replacements that turn a into b, keeping
    /// only two rows of the table. Swapped letters cost two: "plya" to "play" is 2, too far for a
    /// suggestion at that length.
    /// </summary>
    private static int Distance(string a, string b)
    {
        // The result can never be smaller than the difference in length, so very different lengths
        // skip the work.
        if (Math.Abs(a.Length - b.Length) > 8) return int.MaxValue;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The swap at the end of each round leaves the finished row in prev. With an empty a no
        // round runs, and the answer is the length of b.
        return prev[b.Length];
    }

    /// <summary>
    /// An absolute path in the script replaces BaseFolder, and GetFullPath resolves any ".." parts.
    /// </summary>
    private string Resolve(string file) => Path.GetFullPath(Path.Combine(BaseFolder, file));

    /// <summary>
    /// The runner owns the texture it gets from Capture and disposes it even when writing fails, so
    /// a custom Capture must not return one that is still in use elsewhere.
    /// </summary>
    private void Screenshot(string path)
    {
        Texture2D? shot;
        try { shot = Capture(); }
        catch (Exception e) { throw new StepFailed($"cannot read the screen: {e.Message}"); }
        if (shot == null) throw new StepFailed("there is no window to take a screenshot from (headless run)");
        try
        {
            Storage.AtomicFile.WriteAllBytes(path, shot.EncodeToPng());
            Output.WriteLine($"{Name}: screenshot {path} ({shot.Width} x {shot.Height})");
        }
        catch (Exception e) { throw new StepFailed($"cannot write {path}: {e.Message}"); }
        finally { shot.Dispose(); }
    }

    /// <summary>
    /// The extension picks the format, ignoring case: .json and .jsonl both give one object per
    /// line, anything else the readable table.
    /// </summary>
    private void DumpUi(string path)
    {
        try
        {
            Storage.AtomicFile.WriteAllText(path, UiDump.Write(UiBridge.All().Select(UiBridge.Describe),
                path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".jsonl", StringComparison.OrdinalIgnoreCase)));
        }
        catch (Exception e) { throw new StepFailed($"cannot write {path}: {e.Message}"); }
    }
}

/// <summary>Every UI element as JSON lines (one object per line) or as a readable table.</summary>
public static class UiDump
{
    /// <summary>
    /// The relaxed encoder leaves characters such as é, &lt; and &amp; as they are, while line
    /// breaks are still escaped, so each object stays on one line.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(IEnumerable<ElementInfo> elements, bool json)
    {
        var sb = new StringBuilder();
        foreach (var e in elements)
        {
            if (json)
            {
                sb.Append(JsonSerializer.Serialize(new
                {
                    name = e.Name,
                    path = e.Path,
                    type = e.Type,
                    x = e.X,
                    y = e.Y,
                    width = e.Width,
                    height = e.Height,
                    visible = e.Visible,
                    interactable = e.Interactable,
                    text = e.Text,
                }, Json)).Append('\n');
            }
            else
            {
                // Numbers use a decimal point whatever the system's culture, with at most one
                // decimal, as in (10, 20.5, 100 x 40).
                sb.Append(e.Path).Append("  [").Append(e.Type).Append("]  ")
                  .Append(string.Create(CultureInfo.InvariantCulture, $"({e.X:0.#}, {e.Y:0.#}, {e.Width:0.#} x {e.Height:0.#})"))
                  .Append(e.Visible ? "  visible" : "  hidden")
                  .Append(e.Interactable ? "  interactable" : "");
                // No text at all leaves the field out, while an empty text shows as two quotes.
                // Writing it as a JSON string keeps a text with line breaks on its own row.
                if (e.Text != null) sb.Append("  text=").Append(JsonSerializer.Serialize(e.Text, Json));
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }
}
