/*
 * Renders one photo per run from the command line and reports the result as a JSON line on
 * standard output. Main checks the options, loads the photo and any given face points, and only
 * then opens a hidden window for the graphics work. OfflineRenderer produces the picture, which is
 * saved as PNG before the optional lip measurement and the report. Bad options go to standard
 * error with exit code 2, while an unreadable photo or points file gives a JSON error and exit
 * code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Raylib_cs;
using EngineTexture = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Render;

/// <summary>
/// Renders a photo with a doll's look exactly as the AR composite draws it, at the photo's
/// resolution, and prints one JSON line per photo.
/// </summary>
public static class Program
{
    const string Usage =
        "usage: Render --image PHOTO --doll N --out OUT.png [--item CATEGORY:ITEMINDEX:COLORINDEX]... [--points FILE.json] [--no-warp] [--coverage]\n" +
        "  CATEGORY    EYE_LINER, EYE_LASH, EYE_SHADOW, BLUSH or LIPSTICK (or its number)\n" +
        "  ITEMINDEX   the doll's item of that category, in catalogue order (from 0)\n" +
        "  COLORINDEX  the doll's colour of that category, in catalogue order (from 0)\n" +
        "  --points    15 normalised face points (x, y upward from the bottom-left) instead of tracking\n" +
        "  --coverage  also print how well the lipstick layer covers the lips (with tracking)\n";

    public static int Main(string[] args)
    {
        string? image = null, output = null, pointsFile = null;
        // Stays out of range until --doll is given, so leaving the option out fails the range
        // check below.
        int doll = -1;
        bool warp = true, coverage = false;
        var items = new List<(UnlockableCatagoryTypes cat, int item, int color)>();
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Takes the following argument and moves i past it, so the loop does not read the
                // value as an option. When none is left, i has not moved and the message names the
                // option itself.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--image": image = Next(); break;
                    case "--out": output = Next(); break;
                    case "--doll": doll = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--points": pointsFile = Next(); break;
                    case "--item": items.Add(ParseItem(Next())); break;
                    case "--no-warp": warp = false; break;
                    case "--coverage": coverage = true; break;
                    case "-h" or "--help": Console.Write(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            if (image == null || output == null) throw new ArgumentException("--image and --out are needed");
            // The range check comes before the cast to DollTypes further down, which would accept
            // any integer.
            if (doll < 0 || doll > 5) throw new ArgumentException("--doll must be 0 to 5");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.Write("Render: " + e.Message + "\n" + Usage);
            return 2;
        }

        Log.Console = false;
        var photo = File.Exists(image) ? EngineTexture.Load(image) : null;
        if (photo == null)
        {
            // A null photo has two causes, and looking for the file again tells them apart in the
            // message.
            Console.WriteLine(JsonSerializer.Serialize(new { image, error = File.Exists(image) ? "not a readable picture" : "no such file" }));
            return 1;
        }

        // Null here means no points were supplied, leaving the renderer to track the face.
        Vector2[]? givenPoints = null;
        if (pointsFile != null)
        {
            // Read before the window opens, so this early return has no graphics state to release.
            givenPoints = ReadPoints(pointsFile, out var error);
            if (givenPoints == null)
            {
                Console.WriteLine(JsonSerializer.Serialize(new { image, error = "points: " + error }));
                return 1;
            }
        }

        // Raylib logs to standard output by default, and its information lines would mix with the
        // JSON. The level must be set before InitWindow, which logs as it starts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Configuration flags take effect only if set before InitWindow. The window is there for
        // its graphics context, not for display.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Glowette render");
        GpuReleaseQueue.WindowAlive = true;
        try
        {
            var result = OfflineRenderer.Render(photo, (DollTypes)doll, items, givenPoints, warp);
            File.WriteAllBytes(output, result.Picture.EncodeToPng());
            object? lips = null;
            // Coverage needs a mask, landmarks and a lips base texture. If any is missing, lips
            // stays null and the report leaves the key out.
            if (coverage && result.Mask != null && result.Landmarks != null
                && result.Mask.Material.GetTexture(ArShaderParams.LipsBaseTex) is { } lipsTex)
            {
                var c = LipCoverage.Measure(result.Mask, lipsTex, result.Landmarks);
                lips = new { covered = Math.Round(c.Covered, 4), outside = Math.Round(c.Outside, 4) };
            }
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                image,
                face = result.Face,
                ms = new { track = Math.Round(result.TrackMs, 1), render = Math.Round(result.RenderMs, 1) },
                lips,
            }, new JsonSerializerOptions { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull }));
            // The exit code does not depend on result.Face, so a caller must read the face value
            // from the JSON.
            return 0;
        }
        finally
        {
            // Runs on success and on exceptions alike. The queue is drained first because graphics
            // objects can be released only while the context that CloseWindow destroys still
            // exists.
            GpuReleaseQueue.Drain();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Turns a value such as "lipstick:0:2" into (LIPSTICK, 0, 2). Its exceptions are caught in
    /// Main, which prints the message with the usage text.
    /// </summary>
    static (UnlockableCatagoryTypes, int, int) ParseItem(string s)
    {
        var parts = s.Split(':');
        if (parts.Length != 3) throw new ArgumentException($"--item {s}: expected CATEGORY:ITEMINDEX:COLORINDEX");
        // A number is tried first and cast directly to the enum; otherwise the name is matched
        // without regard to case.
        UnlockableCatagoryTypes cat = int.TryParse(parts[0], out int n) ? (UnlockableCatagoryTypes)n
            : Enum.TryParse<UnlockableCatagoryTypes>(parts[0], true, out var c) ? c
            : throw new ArgumentException($"--item {s}: unknown category {parts[0]}");
        // A part that is not a number, or is too large for an int, throws here and ends as a usage
        // error.
        return (cat, int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>15 points as [[x, y], ...] or [{"x":..,"y":..}, ...].</summary>
    static Vector2[]? ReadPoints(string path, out string error)
    {
        error = "";
        try
        {
            // The document is disposed on return, which is harmless to the result because the
            // coordinates are copied into Vector2 values.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var list = new List<Vector2>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // Each entry is judged by itself, so both forms may be mixed: [0.4, 0.6] and
                // {"x":0.4,"y":0.6} give the same point. File order is kept.
                if (e.ValueKind == JsonValueKind.Array) list.Add(new Vector2(e[0].GetSingle(), e[1].GetSingle()));
                else list.Add(new Vector2(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle()));
            }
            if (list.Count != 15) { error = $"expected 15 points, found {list.Count}"; return null; }
            return list.ToArray();
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException or UnauthorizedAccessException)
        {
            // Covers an unreadable file, broken JSON, a missing x or y and a value of the wrong
            // kind. Main puts this text into its JSON error.
            error = e.Message;
            return null;
        }
    }
}
