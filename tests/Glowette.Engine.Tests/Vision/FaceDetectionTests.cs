/*
 * Checks which faces FaceLandmarker reports, and in what order, on composed fixtures, reference
 * photos and pictures without a face. The picture tests share one lazily loaded model and skip
 * when the model or the photos are missing. Each hands an OpenCV picture to the landmarker through
 * VisionTestData.With and judges the fits by box overlap, count or confidence, taking the first
 * entry of a result list as the main face. The rule test at the end needs neither model nor
 * photos, because it gives hand-made detections straight to MainFaceOrder.Sort.
 */
using Glowette.Engine.Vision;
using OpenCvSharp;

namespace Glowette.Engine.Tests.Vision;

/// <summary>Face finding on composed pictures and the test faces: every face found, the right main face, no faces in the wallpaper.</summary>
public class FaceDetectionTests
{
    /// <summary>
    /// Tuple items are evaluated left to right, so the call has filled why before the second item
    /// reads it. The lazy value keeps a null model together with its reason, so each test that
    /// needs the model skips with the same message.
    /// </summary>
    private static readonly Lazy<(LandmarkModel? model, string why)> _model = new(() => (VisionTestData.Model(out string why), why));

    /// <summary>A landmarker on the neural detector; skips with the reason when the model, the detector or the photos are missing.</summary>
    private static FaceLandmarker Landmarker()
    {
        // Skip.If throws to end the test, so the code after these checks can rely on the model,
        // the photo folder and the detector being there.
        var (model, why) = _model.Value;
        Skip.If(model == null, why);
        Skip.If(VisionTestData.FacesDir == null, "the test photos were not found");
        var detector = BlazeFaceDetector.TryCreate(out string? missing);
        Skip.If(detector == null, missing);
        return new FaceLandmarker(model!, detector);
    }

    private static Rect2d R(FaceBox b) => new(b.Left, b.Top, b.Width, b.Height);

    public static TheoryData<string> FixtureKinds => new() { "multi", "beside-blurred", "busy", "portrait" };

    /// <summary>
    /// The last arm takes any other name, so a kind added to FixtureKinds needs its own arm here or
    /// it runs the portrait again.
    /// </summary>
    private static List<FaceFixture> Compose(string kind) => kind switch
    {
        "multi" => FaceFixtures.MultiFace(VisionTestData.FacesDir!),
        "beside-blurred" => FaceFixtures.BesideBlurredCopy(VisionTestData.FacesDir!),
        "busy" => FaceFixtures.OnBusyBackground(VisionTestData.FacesDir!),
        _ => new List<FaceFixture> { FaceFixtures.PortraitBeforeBlurredRoom(VisionTestData.FacesDir!) },
    };

    /// <summary>
    /// Each kind is a separate run, so the nine-in-ten limit applies per kind. The multi pictures
    /// hold 3 + 2 + 3 + 3 = 11 faces, so 10 must be found (0.9 × 11 = 9.9), while the kinds with
    /// three faces or one allow no miss.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(FixtureKinds))]
    public void The_main_face_is_the_person_and_nine_in_ten_faces_are_found(string kind)
    {
        var landmarker = Landmarker();
        int real = 0, found = 0;
        var problems = new List<string>();
        foreach (var fx in Compose(kind))
        {
            using (fx)
            {
                var fits = VisionTestData.With(fx.Picture, src => landmarker.FindFaces(src));
                real += fx.Faces.Count;
                // Overlap is intersection over union. A concentric square 1.5 times the expected
                // side scores 1 / 2.25 = 0.44 and counts as found; one 1.6 times the side scores
                // 0.39 and does not.
                found += fx.Faces.Count(f => fits.Any(d => FaceFixtures.Overlap(f, R(d.Box)) > 0.4));
                // The empty case is tested first because fits[0] would throw. Failures are
                // collected, not asserted here, so the final message names each failing picture of
                // the kind.
                if (fits.Count == 0 || FaceFixtures.Overlap(fx.Faces[fx.MainFace], R(fits[0].Box)) <= 0.4)
                    problems.Add($"{fx.Name}: main face {(fits.Count == 0 ? "none" : fits[0].Box.ToString())}");
                foreach (var f in fits) Assert.InRange(f.Confidence, 0.0, 1.0);
            }
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
        Assert.True(found >= 0.9 * real, $"{found} of {real} faces found");
    }

    [SkippableFact]
    public void Pictures_without_a_face_give_at_most_one_false_face_in_twenty()
    {
        var landmarker = Landmarker();
        var reported = new List<string>();
        foreach (var fx in FaceFixtures.FaceLess(20))
            using (fx)
            {
                var fits = VisionTestData.With(fx.Picture, src => landmarker.FindFaces(src));
                reported.AddRange(fits.Select(f => $"{fx.Name} {f.Box} {f.Confidence:F2}"));
            }
        // The limit counts reported faces, not pictures: two false faces in a single picture
        // already fail.
        Assert.True(reported.Count <= 1, "false faces: " + string.Join(", ", reported));
    }

    [SkippableFact]
    public void Every_test_face_is_found_as_the_main_face_near_the_reference_box()
    {
        var landmarker = Landmarker();
        foreach (var img in VisionTestData.Reference())
        {
            using var mat = VisionTestData.Load(img.Image);
            var fits = VisionTestData.With(mat, src => landmarker.FindFaces(src));
            Assert.True(fits.Count >= 1, $"no face in {img.Image}");
            // The count must match exactly, so an extra false face fails here even when the main
            // face is right.
            Assert.True(fits.Count == img.Faces.Count, $"{img.Image}: {fits.Count} faces reported, {img.Faces.Count} expected");
            // Stricter than for the composed pictures: a concentric square 1.25 times the
            // reference side scores 0.64 and passes, one 1.3 times scores 0.59 and fails.
            double iou = FaceFixtures.Overlap(R(img.Faces[0].Box), R(fits[0].Box));
            Assert.True(iou > 0.6, $"{img.Image}: main face {fits[0].Box} against the reference {img.Faces[0].Box} (overlap {iou:F2})");
            Assert.InRange(fits[0].Confidence, 0.5, 1.0);
        }
    }

    [SkippableFact]
    public void The_Haar_fallback_still_finds_the_test_faces_with_a_confidence()
    {
        // The model is checked here and not through Landmarker(), which would also skip when the
        // neural detector is missing, and this test does not use that one.
        var (model, why) = _model.Value;
        Skip.If(model == null, why);
        Skip.If(VisionTestData.FacesDir == null, "the test photos were not found");
        using var haar = new FaceDetector();
        using var landmarker = new FaceLandmarker(model!, haar);
        using var mat = VisionTestData.Load("obama.jpg");
        var fit = VisionTestData.With(mat, src => landmarker.FindLargestFace(src));
        Assert.NotNull(fit);
        Assert.InRange(fit!.Confidence, 0.01, 1.0);
        Assert.Null(fit.KeyPoints);
    }

    private static DetectedFace Face(double x, double size, double confidence) => new(new Rect2d(x, 100, size, size), 0, confidence);

    /// <summary>
    /// In the rows with two faces the expected one comes second, so a sort that left the input
    /// order alone would fail. A confidence gap of 0.25 must outweigh size, while one of 0.05 must
    /// count as equal. In the central row the faces are centred at x = 100 and x = 497.5 in a
    /// picture 1000 wide, so the slightly smaller second face wins.
    /// </summary>
    public static TheoryData<string, DetectedFace[], double[]?, int> Orders => new()
    {
        // name, faces, sharpness, index of the expected main face
        { "clearly more confident beats larger", new[] { Face(0, 300, 0.70), Face(400, 120, 0.95) }, null, 1 },
        { "equally confident: the larger", new[] { Face(0, 120, 0.95), Face(400, 300, 0.90) }, null, 1 },
        { "equal in size and confidence: the central", new[] { Face(0, 200, 0.93), Face(400, 195, 0.94) }, null, 1 },
        { "a blurred face is not the person", new[] { Face(0, 300, 0.92), Face(400, 200, 0.90) }, new[] { 5.0, 100.0 }, 1 },
        { "one face: the only one, however soft", new[] { Face(0, 300, 0.6) }, new[] { 0.1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_main_face_rule(string name, DetectedFace[] faces, double[]? sharpness, int main)
    {
        var order = MainFaceOrder.Sort(faces, 1000, 600, sharpness);
        Assert.True(order[0] == faces[main], name);
        // Sorting may only reorder: the faces that lose must stay in the list.
        Assert.Equal(faces.Length, order.Count);
    }
}
