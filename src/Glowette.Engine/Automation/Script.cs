/*
 * Turns the text of an automation script into a list of typed command records and a list of
 * errors. Parse walks the lines and hands each one that is neither blank nor a comment to
 * ParseLine, which picks the command by its first word and checks the arguments with small
 * helpers. The helpers report bad input by throwing FormatException, which Parse turns into a
 * ScriptError with the line number before it goes on. Commands that take free text cut it from the
 * raw line instead of the split arguments, so its spacing survives. The parser keeps no state
 * between calls.
 */
using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Glowette.Engine.Automation;

/// <summary>One step of an automation script.</summary>
public abstract record ScriptCommand
{
    /// <summary>Line number in the script, from 1.</summary>
    public int Line { get; init; }
    /// <summary>The line as written (trimmed).</summary>
    public string Text { get; init; } = "";
}

public sealed record ClickCommand(string Target) : ScriptCommand;
/// <summary>
/// The record itself checks nothing; ParseLine makes sure that both values are on the virtual
/// screen.
/// </summary>
public sealed record ClickAtCommand(float X, float Y) : ScriptCommand;
/// <summary>A drag; with <see cref="Hold"/> the pointer stays down at the end until the next press or drag.</summary>
public sealed record DragCommand(float X1, float Y1, float X2, float Y2, float Seconds, bool Hold = false) : ScriptCommand;
/// <summary>
/// Delta may be any finite number, negative ones included; only X and Y are held to the screen.
/// </summary>
public sealed record WheelCommand(float X, float Y, float Delta, bool Shift) : ScriptCommand;
public sealed record KeyCommand(KeyboardKey Key, bool Ctrl, bool Shift, bool Alt) : ScriptCommand;
public sealed record TypeCommand(string Value) : ScriptCommand;
public sealed record DropCommand(string File) : ScriptCommand;
public sealed record WaitCommand(float Seconds) : ScriptCommand;
public sealed record WaitForCommand(string Target, float Timeout) : ScriptCommand;
public sealed record ExpectScreenCommand(string Screen, float Timeout) : ScriptCommand;
/// <summary>
/// The parser fills Timeout with DefaultTimeout, since the text runs to the end of the line and
/// leaves no place for a time-out argument.
/// </summary>
public sealed record ExpectTextCommand(string Target, string Expected, float Timeout) : ScriptCommand;
public sealed record ScreenshotCommand(string File) : ScriptCommand;
public sealed record DumpUiCommand(string File) : ScriptCommand;
public sealed record LogCommand(string Message) : ScriptCommand;
public sealed record MemoryCommand : ScriptCommand;
/// <summary>
/// From the parser, Frames lies between 1 and 100000, and Label is "frames" when the line gives
/// none.
/// </summary>
public sealed record TimeFramesCommand(int Frames, string Label) : ScriptCommand;
public sealed record QuitCommand : ScriptCommand;

/// <summary>A script line that cannot be understood.</summary>
public readonly record struct ScriptError(int Line, string Text, string Why)
{
    public override string ToString() => $"line {Line}: {Text}\n  {Why}";
}

/// <summary>
/// Reads automation scripts: one command per line, '#' starts a comment line, arguments split on
/// spaces with "double quotes" around arguments that hold spaces.
/// </summary>
public static class ScriptParser
{
    /// <summary>Seconds a waiting step waits before it fails, when the script gives none.</summary>
    public const float DefaultTimeout = 10f;
    /// <summary>
    /// Used when a drag line stops after its four coordinates.
    /// </summary>
    public const float DefaultDragSeconds = 0.25f;
    /// <summary>Longest wait or time-out accepted, in seconds.</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>
    /// Only the message for an unknown command reads this list. The switch in ParseLine decides
    /// what is accepted, so a new command has to be added in both places.
    /// </summary>
    public static readonly IReadOnlyList<string> Commands = new[]
    {
        "click", "click-at", "drag", "wheel", "key", "type", "drop", "wait", "wait-for",
        "expect-screen", "expect-text", "screenshot", "dump-ui", "log", "memory", "time-frames", "quit",
    };

    /// <summary>Parses the whole script; every bad line is reported, and nothing runs when there is one.</summary>
    public static (List<ScriptCommand> Commands, List<ScriptError> Errors) Parse(string text)
    {
        // Good lines are returned even when others fail, so a caller that wants all or nothing
        // must look at Errors first.
        var commands = new List<ScriptCommand>();
        var errors = new List<ScriptError>();
        // The pair \r\n is replaced first; otherwise it would become two line breaks and the
        // reported line numbers would be too high.
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            // Trim does not count a byte order mark as white space. Left in place, it would hide a
            // leading '#' or become part of the first command name.
            if (i == 0) line = line.TrimStart('\uFEFF');
            // A '#' further along the line is ordinary text and belongs to the arguments.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                // ParseLine knows nothing of line numbers, so they are added here; "with" keeps
                // the concrete command type.
                var c = ParseLine(line) with { Line = i + 1, Text = line };
                commands.Add(c);
            }
            catch (FormatException e)
            {
                errors.Add(new ScriptError(i + 1, line, e.Message));
            }
        }
        return (commands, errors);
    }

    private static ScriptCommand ParseLine(string line)
    {
        int sp = line.IndexOfAny(new[] { ' ', '\t' });
        // Command names ignore case; the arguments keep theirs.
        string name = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
        string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
        // Runs for every command, so an unclosed quote is an error even in the free text of type
        // or log.
        var args = Tokenize(rest);

        switch (name)
        {
            case "click":
                Count(name, args, 1, 1, "click NAME");
                return new ClickCommand(args[0]);
            case "click-at":
                Count(name, args, 2, 2, "click-at X Y");
                return new ClickAtCommand(Coord(args[0], "X", Host.VirtualScreen.Width), Coord(args[1], "Y", Host.VirtualScreen.Height));
            case "drag":
            {
                // The word hold counts only in sixth place, so SECONDS must be given with it. In
                // "drag 0 0 10 10 hold" the word is read as SECONDS and rejected as not being a
                // number.
                bool hold = args.Count == 6;
                if (hold && !args[5].Equals("hold", StringComparison.OrdinalIgnoreCase))
                    throw new FormatException($"the sixth argument of drag can only be \"hold\", not \"{args[5]}\"");
                Count(name, args, 4, 6, "drag X1 Y1 X2 Y2 [SECONDS [hold]]");
                return new DragCommand(Coord(args[0], "X1", Host.VirtualScreen.Width), Coord(args[1], "Y1", Host.VirtualScreen.Height),
                    Coord(args[2], "X2", Host.VirtualScreen.Width), Coord(args[3], "Y2", Host.VirtualScreen.Height),
                    args.Count > 4 ? Seconds(args[4], "SECONDS") : DefaultDragSeconds, hold);
            }
            case "wheel":
            {
                // Count comes before any indexing here, since it is what guarantees that args[0]
                // to args[2] exist.
                Count(name, args, 3, 4, "wheel X Y DELTA [shift]");
                bool shift = false;
                if (args.Count == 4)
                {
                    if (!args[3].Equals("shift", StringComparison.OrdinalIgnoreCase))
                        throw new FormatException($"the fourth argument of wheel can only be \"shift\", not \"{args[3]}\"");
                    shift = true;
                }
                return new WheelCommand(Coord(args[0], "X", Host.VirtualScreen.Width), Coord(args[1], "Y", Host.VirtualScreen.Height), Number(args[2], "DELTA"), shift);
            }
            case "key":
                Count(name, args, 1, 1, "key KEY (for example ESCAPE, ENTER or ctrl+Z)");
                return ParseKey(args[0]);
            case "type":
                // Tests the raw text and not the argument, so type "" is accepted and yields an
                // empty string.
                if (rest.Length == 0) throw new FormatException("type needs the text to type: type TEXT");
                return new TypeCommand(Unquote(rest));
            case "drop":
                Count(name, args, 1, 1, "drop FILE");
                return new DropCommand(args[0]);
            case "wait":
                Count(name, args, 1, 1, "wait SECONDS");
                return new WaitCommand(Seconds(args[0], "SECONDS"));
            case "wait-for":
                Count(name, args, 1, 2, "wait-for NAME [TIMEOUT]");
                return new WaitForCommand(args[0], args.Count > 1 ? Timeout(args[1]) : DefaultTimeout);
            case "expect-screen":
                Count(name, args, 1, 2, "expect-screen NAME [TIMEOUT]");
                return new ExpectScreenCommand(args[0], args.Count > 1 ? Timeout(args[1]) : DefaultTimeout);
            case "expect-text":
            {
                if (args.Count < 2) throw new FormatException("expect-text needs a NAME and the TEXT: expect-text NAME TEXT");
                // Skips the name as written, quotes included, and keeps the remainder untouched.
                // For "My Label" Hello  there, the first ten characters go and both spaces between
                // the words stay.
                string afterName = rest[(rest.IndexOf(RawFirst(rest), StringComparison.Ordinal) + RawFirst(rest).Length)..].Trim();
                return new ExpectTextCommand(args[0], Unquote(afterName), DefaultTimeout);
            }
            case "screenshot":
                Count(name, args, 1, 1, "screenshot FILE.png");
                if (!args[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new FormatException($"screenshot writes PNG files: the name must end in .png, not \"{args[0]}\"");
                return new ScreenshotCommand(args[0]);
            case "dump-ui":
                Count(name, args, 1, 1, "dump-ui FILE");
                return new DumpUiCommand(args[0]);
            case "log":
                // A bare log is allowed and gives an empty message.
                return new LogCommand(Unquote(rest));
            case "memory":
                Count(name, args, 0, 0, "memory");
                return new MemoryCommand();
            case "time-frames":
            {
                if (args.Count < 1) throw new FormatException("time-frames needs a number of frames: time-frames FRAMES [LABEL]");
                // NumberStyles.None takes digits only, so "+5", "1,000" and "2.5" are refused.
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > 100_000)
                    throw new FormatException($"time-frames needs a whole number of frames from 1 to 100000, not \"{args[0]}\"");
                // The label may hold spaces without quotes: time-frames 300 open store gives "open
                // store".
                string label = rest[(rest.IndexOf(RawFirst(rest), StringComparison.Ordinal) + RawFirst(rest).Length)..].Trim();
                return new TimeFramesCommand(frames, label.Length == 0 ? "frames" : Unquote(label));
            }
            case "quit":
                Count(name, args, 0, 0, "quit");
                return new QuitCommand();
            default:
                throw new FormatException($"unknown command \"{name}\" (commands: {string.Join(", ", Commands)})");
        }
    }

    /// <summary>
    /// Throws unless the number of arguments lies from min to max, both included. Equal limits
    /// print as one number, others as a range such as "1 to 2".
    /// </summary>
    private static void Count(string name, List<string> args, int min, int max, string usage)
    {
        if (args.Count < min || args.Count > max)
            throw new FormatException($"{name} takes {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} argument{(max == 1 ? "" : "s")}, got {args.Count}: {usage}");
    }

    /// <summary>
    /// The invariant culture makes 0.5 mean the same on every machine. NaN and infinity are refused
    /// here because NaN would slip through the callers' range checks, where each comparison with it
    /// is false.
    /// </summary>
    private static float Number(string s, string what)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new FormatException($"{what} must be a number, not \"{s}\"");
    }

    /// <summary>A position in design pixels on the 1080 x 1920 screen.</summary>
    private static float Coord(string s, string what, int limit)
    {
        float v = Number(s, what);
        // The limit itself is outside: with a width of 1080, 1079.5 passes and 1080 fails. The
        // message names the last whole pixel.
        if (v < 0 || v >= limit) throw new FormatException($"{what} = {s} is off the {Host.VirtualScreen.Width} x {Host.VirtualScreen.Height} screen (0 to {limit - 1})");
        return v;
    }

    /// <summary>
    /// Both ends are allowed, so a wait or a drag may take 0 seconds.
    /// </summary>
    private static float Seconds(string s, string what)
    {
        float v = Number(s, what);
        if (v < 0 || v > MaxSeconds) throw new FormatException($"{what} must be between 0 and {MaxSeconds} seconds, not {s}");
        return v;
    }

    /// <summary>
    /// Narrows Seconds by refusing 0, leaving values above 0 up to MaxSeconds.
    /// </summary>
    private static float Timeout(string s)
    {
        float v = Seconds(s, "TIMEOUT");
        if (v <= 0) throw new FormatException("TIMEOUT must be more than 0 seconds");
        return v;
    }

    /// <summary>"ESCAPE", "enter", "ctrl+Z", "ctrl+shift+z", "F5", "0"; raylib key names, case ignored.</summary>
    public static KeyCommand ParseKey(string text)
    {
        // The last part is the key and those before it are modifiers, in any order. A '+' cannot
        // itself be named as the key: "ctrl+" leaves an empty key name, which is refused.
        var parts = text.Split('+');
        bool ctrl = false, shift = false, alt = false;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "ctrl": case "control": ctrl = true; break;
                case "shift": shift = true; break;
                case "alt": alt = true; break;
                default: throw new FormatException($"unknown key modifier \"{parts[i]}\" (use ctrl+, shift+ or alt+)");
            }
        }
        string keyName = parts[^1];
        if (!TryKey(keyName, out var key)) throw new FormatException($"unknown key \"{keyName}\" (raylib key names such as ESCAPE, ENTER, BACKSPACE, LEFT, Z, F1, 0)");
        return new KeyCommand(key, ctrl, shift, alt);
    }

    /// <summary>
    /// Finds the key by comparing names without regard to case; on failure it returns false with
    /// key set to Null.
    /// </summary>
    private static bool TryKey(string name, out KeyboardKey key)
    {
        key = KeyboardKey.Null;
        if (name.Length == 0) return false;
        // Lets raylib's C spelling match the enum names: KEY_LEFT_SHIFT becomes LEFTSHIFT, which
        // equals LeftShift in upper case.
        string n = name.ToUpperInvariant().Replace("_", "");
        if (n.StartsWith("KEY")) n = n[3..];
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) n = "D" + n; // no enum member is a bare digit
        // Digits arrive in two steps, for example "5" to "D5" to "FIVE". Input already written as
        // "D5" ends at the same key.
        n = n switch
        {
            "ESC" => "ESCAPE",
            "RETURN" => "ENTER",
            "D0" => "ZERO", "D1" => "ONE", "D2" => "TWO", "D3" => "THREE", "D4" => "FOUR",
            "D5" => "FIVE", "D6" => "SIX", "D7" => "SEVEN", "D8" => "EIGHT", "D9" => "NINE",
            _ => n,
        };
        foreach (var k in Enum.GetValues<KeyboardKey>())
        {
            // Skipped so that the word "null" is an unknown key and not a press of no key.
            if (k == KeyboardKey.Null) continue;
            if (k.ToString().ToUpperInvariant() == n) { key = k; return true; }
        }
        return false;
    }

    /// <summary>Splits on white space; "double quotes" keep spaces, \" and \\ escape inside them.</summary>
    public static List<string> Tokenize(string s)
    {
        var list = new List<string>();
        var sb = new StringBuilder();
        // The flag any records that a quote was opened, so that "" still yields an empty argument
        // though nothing was collected.
        bool inQuotes = false, any = false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (inQuotes)
            {
                // Only \" and \\ are escapes. Any other backslash is kept, so "C:\temp" in quotes
                // needs no doubling.
                if (c == '\\' && i + 1 < s.Length && (s[i + 1] == '"' || s[i + 1] == '\\')) { sb.Append(s[++i]); continue; }
                // A closing quote does not end the argument, only white space does: a"b c"d
                // becomes the single argument ab cd.
                if (c == '"') { inQuotes = false; continue; }
                sb.Append(c);
            }
            else if (c == '"') { inQuotes = true; any = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (any || sb.Length > 0) { list.Add(sb.ToString()); sb.Clear(); any = false; }
            }
            else sb.Append(c);
        }
        if (inQuotes) throw new FormatException("a quoted argument is not closed (missing \")");
        // The last argument has no white space after it to trigger the add in the loop.
        if (any || sb.Length > 0) list.Add(sb.ToString());
        return list;
    }

    /// <summary>
    /// Returns the first argument exactly as written, with quotes and escapes, so that its length
    /// can be used to cut it off the raw text. Tokenize would give a shorter string once these are
    /// removed.
    /// </summary>
    private static string RawFirst(string rest)
    {
        if (rest.StartsWith('"'))
        {
            for (int i = 1; i < rest.Length; i++)
            {
                // Steps over the escaped character, so that \" does not count as the closing
                // quote.
                if (rest[i] == '\\') { i++; continue; }
                if (rest[i] == '"') return rest[..(i + 1)];
            }
            return rest;
        }
        int sp = rest.IndexOfAny(new[] { ' ', '\t' });
        return sp < 0 ? rest : rest[..sp];
    }

    /// <summary>Text to the end of the line: taken as it stands, or unquoted when it is one quoted argument.</summary>
    private static string Unquote(string rest)
    {
        // Quotes at both ends do not prove a single argument: "a" "b" splits into two and is
        // returned as it stands, while "say \"hi\"" becomes say "hi".
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"')
        {
            var t = Tokenize(rest);
            if (t.Count == 1) return t[0];
        }
        return rest;
    }
}
