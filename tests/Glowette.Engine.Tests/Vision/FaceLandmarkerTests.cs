/*
 * Measures how closely FaceLandmarker's 68 fitted points match the reference points, on the photos
 * as they are and on one turned by known angles. The error is the mean point distance divided by
 * the distance between the eyes, so one limit suits faces of different sizes. The remaining tests
 * check that a flat grey picture gives no face and that PixelSource yields the same intensity for
 * each listed pixel layout. Tests that fit a face skip without the model or the photos, the grey
 * one needs only the model, and the layout test needs neither.
 */
using Glowette.Engine.Vision;

namespace Glowette.Engine.Tests.Vision;

public class FaceLandmarkerTests
{
    [SkippableFact]
    public void OurDetectionAndLandmarksLandNearTheReference()
    {
        var model = VisionTestData.Model(out string why);
        Skip.If(model == null, why);
        Skip.If(VisionTestData.FacesDir == null, "the test photos were not found");
        using var landmarker = new FaceLandmarker(model);

        var errors = new List<string>();
        double sum = 0;
        int n = 0;
        foreach (var img in VisionTestData.Reference())
        {
            using var mat = VisionTestData.Load(img.Image);
            var fit = VisionTestData.With(mat, src => landmarker.FindLargestFace(src));
            Assert.True(fit != null, $"no face found in {img.Image}");
            var refPts = img.Faces[0].Points;
            // Points 36 to 41 outline one eye and 42 to 47 the other, as range ends are exclusive.
            // Their averages are the eye centres, and iod is the distance between them.
            double rx = refPts[36..42].Average(p => p[0]), ry = refPts[36..42].Average(p => p[1]);
            double lx = refPts[42..48].Average(p => p[0]), ly = refPts[42..48].Average(p => p[1]);
            double iod = Math.Sqrt((lx - rx) * (lx - rx) + (ly - ry) * (ly - ry));
            double d = 0;
            // Fitted points lie in one flat array as x, y pairs, so point j is at 2j and 2j + 1,
            // while the reference keeps a pair for each point.
            for (int j = 0; j < 68; j++)
                d += Math.Sqrt(Math.Pow(fit!.Points[2 * j] - refPts[j][0], 2) + Math.Pow(fit.Points[2 * j + 1] - refPts[j][1], 2));
            // With the eyes 100 pixels apart, a mean distance of 3 pixels gives 0.03. That passes
            // the limit of 0.05 for one photo, but the average over the photos must stay below
            // 0.02.
            double e = d / 68 / iod;
            errors.Add($"{img.Image} {e * 100:F2} %");
            Assert.True(e < 0.05, $"{img.Image}: mean error {e * 100:F2} % of the inter-ocular distance");
            sum += e;
            n++;
        }
        // With no reference photos this is 0 / 0, which is NaN; the comparison is then false and
        // the test fails instead of passing on nothing.
        Assert.True(sum / n < 0.02, $"mean error {sum / n * 100:F2} % ({string.Join(", ", errors)})");
    }

    [SkippableTheory]
    [InlineData(-30)]
    [InlineData(20)]
    [InlineData(35)]
    public void ATiltedHeadIsFittedInATurnedBox(double degrees)
    {
        var model = VisionTestData.Model(out string why);
        Skip.If(model == null, why);
        Skip.If(VisionTestData.FacesDir == null, "the test photos were not found");
        using var landmarker = new FaceLandmarker(model);
        var reference = VisionTestData.Reference().First(r => r.Image == "obama.jpg").Faces[0].Points;

        // the photo turned about its centre (counter-clockwise on screen for positive degrees)
        using var mat = VisionTestData.Load("obama.jpg");
        var centre = new OpenCvSharp.Point2f(mat.Cols / 2f, mat.Rows / 2f);
        using var rot = OpenCvSharp.Cv2.GetRotationMatrix2D(centre, degrees, 1);
        using var turned = new OpenCvSharp.Mat();
        // The output keeps the photo's size, so turned corners are cut off and the gaps are filled
        // by repeating edge pixels, which avoids hard black borders.
        OpenCvSharp.Cv2.WarpAffine(mat, turned, rot, mat.Size(), OpenCvSharp.InterpolationFlags.Linear, OpenCvSharp.BorderTypes.Replicate);
        // WarpAffine reads this matrix as source to destination, so the same six numbers carry the
        // reference points into the turned photo.
        double a = rot.At<double>(0, 0), b = rot.At<double>(0, 1), c = rot.At<double>(0, 2);
        double d = rot.At<double>(1, 0), e = rot.At<double>(1, 1), f = rot.At<double>(1, 2);

        var fit = VisionTestData.With(turned, src => landmarker.FindLargestFace(src));
        Assert.NotNull(fit);
        // Image y runs downwards, so a counter-clockwise turn is a negative angle: 20 degrees must
        // give about -0.349 radians. The tolerance of 0.1 radians is about 5.7 degrees.
        Assert.Equal(-degrees * Math.PI / 180, fit!.Angle, 0.1);
        double err = 0;
        for (int j = 0; j < 68; j++)
        {
            double x = a * reference[j][0] + b * reference[j][1] + c, y = d * reference[j][0] + e * reference[j][1] + f;
            err += Math.Sqrt(Math.Pow(fit.Points[2 * j] - x, 2) + Math.Pow(fit.Points[2 * j + 1] - y, 2));
        }
        // Here the eye distance is taken as a fixed share of the fitted box's width, not measured
        // from points. A box 200 pixels wide gives 82.2, so the mean error must stay under 4.11
        // pixels.
        double iod = 0.411 * fit.Box.Width;
        Assert.True(err / 68 / iod < 0.05, $"mean error {err / 68 / iod * 100:F1} % of the inter-ocular distance");
    }

    [SkippableFact]
    public void AUniformPictureHasNoFace()
    {
        var model = VisionTestData.Model(out string why);
        Skip.If(model == null, why);
        using var landmarker = new FaceLandmarker(model);
        var grey = new byte[320 * 240];
        Array.Fill(grey, (byte)90);
        Assert.Null(landmarker.FindLargestFace(new PixelSource(grey, 320, 240, PixelLayout.Gray8)));
    }

    /// <summary>
    /// The two layouts with a fourth byte set it to 0 and to 255, so an intensity that took it into
    /// account would not match in both.
    /// </summary>
    [Theory]
    [InlineData(PixelLayout.Rgb24)]
    [InlineData(PixelLayout.Bgr24)]
    [InlineData(PixelLayout.Rgba32)]
    [InlineData(PixelLayout.Bgra32)]
    [InlineData(PixelLayout.Gray8)]
    public void EveryLayoutGivesTheSameIntensity(PixelLayout layout)
    {
        // one pixel (r, g, b) = (10, 20, 33): intensity (10 + 20 + 33) / 3 = 21, truncated
        byte[] px = layout switch
        {
            PixelLayout.Rgb24 => new byte[] { 10, 20, 33 },
            PixelLayout.Bgr24 => new byte[] { 33, 20, 10 },
            PixelLayout.Rgba32 => new byte[] { 10, 20, 33, 0 },
            PixelLayout.Bgra32 => new byte[] { 33, 20, 10, 255 },
            _ => new byte[] { 21 },
        };
        var src = new PixelSource(px, 1, 1, layout);
        Assert.Equal(21f, src.Intensity(0, 0));
        // Reads beyond the right edge and above the top must give 0. As the only pixel is 21,
        // repeating the nearest edge pixel would fail here.
        Assert.Equal(0f, src.Intensity(1, 0));
        Assert.Equal(0f, src.Intensity(0, -1));
    }
}
