using System.Globalization;

namespace Glowette.Engine.Host;

/// <summary>A command line that cannot be used; the message says which option and why.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>
/// The program's command line. Engine options are parsed here; anything else is kept in
/// <see cref="Extra"/>, in order, for the app.
/// </summary>
public sealed class EngineOptions
{
    public string? DataDir { get; set; }
    public string? GalleryDir { get; set; }
    public string? CameraImage { get; set; }
    /// <summary>Window size in screen pixels; null picks a size that fits the monitor.</summary>
    public (int Width, int Height)? Window { get; set; }
    public bool Debug { get; set; }
    public string? Script { get; set; }
    /// <summary>Run this many frames, print frame-time figures and quit.</summary>
    public int? BenchFrames { get; set; }
    /// <summary>No window at all: frames are stepped by code (tests).</summary>
    public bool Headless { get; set; }
    public List<string> Extra { get; } = new();
    /// <summary>The window's title (the app sets its name).</summary>
    public string Title { get; set; } = "App";
    /// <summary>The log file's name in the data folder.</summary>
    public string LogFileName { get; set; } = "app.log";

    public const string Usage =
        "options: --data-dir DIR  --gallery-dir DIR  --camera-image PATH  --window WxH  --debug\n" +
        "         --script FILE  --bench-frames N  --headless";

    /// <summary>Parses the command line; throws <see cref="OptionsException"/> for a bad value.</summary>
    public static EngineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new EngineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a, value = "";
            bool inline = false;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--") && eq > 2) { name = a[..eq]; value = a[(eq + 1)..]; inline = true; }

            string Value()
            {
                if (inline) return value;
                if (i + 1 >= args.Count) throw new OptionsException($"{name} needs a value");
                return args[++i];
            }

            switch (name)
            {
                case "--data-dir": o.DataDir = NonEmpty(name, Value()); break;
                case "--gallery-dir": o.GalleryDir = NonEmpty(name, Value()); break;
                case "--camera-image": o.CameraImage = NonEmpty(name, Value()); break;
                case "--window": o.Window = ParseSize(Value()); break;
                case "--debug": o.Debug = true; break;
                case "--headless": o.Headless = true; break;
                case "--script": o.Script = NonEmpty(name, Value()); break;
                case "--bench-frames":
                {
                    string v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new OptionsException($"--bench-frames needs a positive whole number, not \"{v}\"");
                    o.BenchFrames = n;
                    break;
                }
                default: o.Extra.Add(a); break;
            }
        }
        return o;
    }

    private static string NonEmpty(string name, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new OptionsException($"{name} needs a value") : v;

    /// <summary>"WxH" (also "W×H"); each side 100 to 16384 pixels.</summary>
    public static (int, int) ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
            return (w, h);
        throw new OptionsException($"--window needs WIDTHxHEIGHT in pixels (100 to 16384 each), for example 540x960, not \"{text}\"");
    }
}
