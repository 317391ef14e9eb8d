// Prints every face of each picture, main face first: its confidence, box, 68 landmarks and 22 feature points,
// one JSON object per picture and line.
//   dotnet run -c Release --project tools/Landmarks -- [--box X,Y,W,H] [--repeat N] [--landmark-model PATH] IMAGE...
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Glowette.Ar;
using Glowette.Engine;
using Glowette.Engine.Storage;
using Glowette.Engine.Vision;
using OpenCvSharp;

// Standard output carries the JSON lines, while usage text and model or detector problems go to
// standard error. The exit code is 2 for bad arguments and 3 when no model or detector can be had.
// It stays 0 when single pictures fail, so a caller must look for "error" in their lines.
Log.Console = false;
FaceBox? givenBox = null;
int repeat = 1;
var images = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // An option given last, without its value, fails this test and ends up below as an unknown
    // option.
    if (a == "--box" && i + 1 < args.Length)
    {
        var parts = args[++i].Split(',');
        // X and Y may be negative; only the size must be positive. For example, "-5,10,200,240"
        // passes and "0,0,0,50" is refused.
        if (parts.Length != 4 || !parts.All(p => int.TryParse(p, out _)) || int.Parse(parts[2]) <= 0 || int.Parse(parts[3]) <= 0)
            return Usage("--box takes X,Y,W,H in whole pixels with W, H > 0");
        givenBox = FaceBox.FromRect(int.Parse(parts[0]), int.Parse(parts[1]), int.Parse(parts[2]), int.Parse(parts[3]));
    }
    else if (a == "--repeat" && i + 1 < args.Length)
    {
        if (!int.TryParse(args[++i], out repeat) || repeat < 1) return Usage("--repeat takes a whole number of runs, 1 or more");
    }
    else if (a == LandmarkModelLoader.ModelPathOption && i + 1 < args.Length) LandmarkModelLoader.ModelPathSetting = args[++i];
    else if (a == "--data-dir" && i + 1 < args.Length) DataFolder.Use(args[++i]);
    else if (a is "-h" or "--help") return Usage(null);
    else if (a.StartsWith("--", StringComparison.Ordinal)) return Usage("unknown option " + a);
    else images.Add(a);
}
if (images.Count == 0) return Usage("no image given");

// The model is fetched only after the loop, when --landmark-model and --data-dir have been
// applied.
var loader = LandmarkModelLoader.Shared;
var model = loader.Wait();
if (model == null)
{
    Console.Error.WriteLine(loader.Error);
    return 3;
}
IFaceDetector? detector = null;
string detectorName = "given box";
// With --box no detector is created and it stays null; every picture then uses the same box.
if (givenBox == null)
{
    try
    {
        detector = FaceDetection.CreateDefault(out string? note);
        // The name comes from the detector actually returned, so the JSON shows when the cascade
        // was used instead.
        detectorName = detector is BlazeFaceDetector ? "BlazeFace" : "Haar cascade";
        if (note != null) Console.Error.WriteLine("Landmarks: " + note + "; using the Haar cascade");
    }
    catch (Exception ex) { Console.Error.WriteLine(ex.Message); return 3; }
}
using var landmarker = new FaceLandmarker(model, detector, createDetector: false);
var stdout = Console.OpenStandardOutput();
foreach (string path in images)
{
    // Each picture's line is built in memory, then written and flushed at once, so a reader gets
    // every result as soon as it is ready.
    var buffer = new MemoryStream();
    using (var w = new Utf8JsonWriter(buffer))
    {
        // A missing or unreadable picture becomes an object with "image" and "error", and the loop
        // goes on to the next one.
        try { Process(w, path); }
        catch (Exception ex)
        {
            buffer.SetLength(0);
            using var e = new Utf8JsonWriter(buffer);
            e.WriteStartObject();
            e.WriteString("image", path);
            e.WriteString("error", ex.Message);
            e.WriteEndObject();
        }
    }
    buffer.WriteByte((byte)'\n');
    // GetBuffer returns the whole backing array, which can be longer than the content, so Length
    // limits the write.
    stdout.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
    stdout.Flush();
}
detector?.Dispose();
return 0;

unsafe void Process(Utf8JsonWriter w, string path)
{
    if (!File.Exists(path)) throw new FileNotFoundException("file not found");
    using var mat = Cv2.ImRead(path, ImreadModes.Color);
    if (mat.Empty()) throw new InvalidDataException("not a readable image");
    // The span points straight into the Mat's native memory, so mat must stay undisposed while src
    // is in use. Step is the row length in bytes, including any padding.
    var data = new ReadOnlySpan<byte>((void*)mat.Data, (int)(mat.Step() * mat.Rows));
    var src = new PixelSource(data, mat.Cols, mat.Rows, PixelLayout.Bgr24, (int)mat.Step());

    var detectMs = new List<double>();
    var landmarkMs = new List<double>();
    List<FaceFit> fits = new();
    // Every run replaces fits, so the faces printed are those of the last run, while the timings
    // gather over all runs.
    for (int r = 0; r < repeat; r++)
    {
        if (givenBox is { } box) fits = new List<FaceFit> { landmarker.Fit(src, box) };
        else
        {
            long t0 = Stopwatch.GetTimestamp();
            fits = landmarker.FindFaces(src);
            // Without a face there is no fit to carry the detection time, so the whole call is
            // timed instead.
            detectMs.Add(fits.Count > 0 ? fits[0].DetectMs : Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        if (fits.Count > 0) landmarkMs.Add(fits[0].LandmarksMs);
    }

    w.WriteStartObject();
    w.WriteString("image", path);
    w.WriteNumber("width", mat.Cols);
    w.WriteNumber("height", mat.Rows);
    w.WriteString("detector", detectorName);
    w.WriteStartArray("faces");
    foreach (var fit in fits)
    {
        w.WriteStartObject();
        w.WriteNumber("confidence", Math.Round(fit.Confidence, 4));
        w.WriteStartArray("box");
        w.WriteNumberValue(fit.Box.Left); w.WriteNumberValue(fit.Box.Top);
        w.WriteNumberValue(fit.Box.Width); w.WriteNumberValue(fit.Box.Height);
        w.WriteEndArray();
        if (fit.DetectorBox.Width > 0)
        {
            w.WriteStartArray("detectorBox");
            w.WriteNumberValue(Math.Round(fit.DetectorBox.X, 1)); w.WriteNumberValue(Math.Round(fit.DetectorBox.Y, 1));
            w.WriteNumberValue(Math.Round(fit.DetectorBox.Width, 1)); w.WriteNumberValue(Math.Round(fit.DetectorBox.Height, 1));
            w.WriteEndArray();
        }
        w.WriteNumber("angle", Math.Round(fit.Angle * 180 / Math.PI, 2));
        w.WriteStartArray("points68");
        // Points holds x and y in turn: point 3 is at indexes 6 and 7.
        for (int j = 0; j < fit.PointCount; j++) Pair(w, fit.Points[2 * j], fit.Points[2 * j + 1], 2);
        w.WriteEndArray();
        var features = new float[2 * (int)FaceFeaturePoints.Count];
        MivoUtils.FeaturePointsFromLandmarks(fit.Points, mat.Cols, mat.Rows, features);
        w.WriteStartArray("features22");
        // These are normalised, so they need more digits than pixels do: 0.00001 of a 1000 pixel
        // width is 0.01 pixel.
        for (int k = 0; k < (int)FaceFeaturePoints.Count; k++) Pair(w, features[2 * k], features[2 * k + 1], 5);
        w.WriteEndArray();
        w.WriteEndObject();
    }
    w.WriteEndArray();
    w.WriteStartObject("ms");
    w.WriteNumber("detect", Math.Round(Median(detectMs), 3));
    w.WriteNumber("landmarksMainFace", Math.Round(Median(landmarkMs), 3));
    w.WriteEndObject();
    w.WriteEndObject();
}

// Widening to double before rounding keeps the output short: 12.34f prints as 12.34, not
// 12.34000015.
static void Pair(Utf8JsonWriter w, float x, float y, int digits)
{
    w.WriteStartArray();
    w.WriteNumberValue(Math.Round((double)x, digits));
    w.WriteNumberValue(Math.Round((double)y, digits));
    w.WriteEndArray();
}

// Sorts a copy and leaves v as it was. 5, 1, 3 gives 3; 1, 2, 4, 9 gives (2 + 4) / 2 = 3. An empty
// list gives 0, as for "detect" with a given box.
static double Median(List<double> v)
{
    if (v.Count == 0) return 0;
    var s = v.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

// Returns the exit code for the caller to pass on: 0 when help was asked for (null), otherwise 2.
static int Usage(string? problem)
{
    var sb = new StringBuilder();
    if (problem != null) sb.AppendLine("Landmarks: " + problem);
    sb.AppendLine("usage: Landmarks [--box X,Y,W,H] [--repeat N] [--landmark-model PATH] [--data-dir DIR] IMAGE...");
    sb.AppendLine("  prints one JSON object per image with every face, main face first: confidence, box and 68 points");
    sb.AppendLine("  in pixels (origin top-left), 22 feature points normalised with y upward; timings in ms");
    sb.AppendLine("  (medians over --repeat runs)");
    Console.Error.Write(sb.ToString());
    return problem == null ? 0 : 2;
}
