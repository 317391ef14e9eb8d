using Glowette.Engine.Vision;

namespace Glowette.Engine.Tests.Vision;

public class FaceLandmarkerTests
{
    [Fact]
    public void OurDetectionAndLandmarksLandNearTheReference()
    {
        var model = VisionTestData.Model(out string why);
        if (model == null || VisionTestData.FacesDir == null) { Console.WriteLine("skipped: " + (model == null ? why : "test photos not found")); return; }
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
            double rx = refPts[36..42].Average(p => p[0]), ry = refPts[36..42].Average(p => p[1]);
            double lx = refPts[42..48].Average(p => p[0]), ly = refPts[42..48].Average(p => p[1]);
            double iod = Math.Sqrt((lx - rx) * (lx - rx) + (ly - ry) * (ly - ry));
            double d = 0;
            for (int j = 0; j < 68; j++)
                d += Math.Sqrt(Math.Pow(fit!.Points[2 * j] - refPts[j][0], 2) + Math.Pow(fit.Points[2 * j + 1] - refPts[j][1], 2));
            double e = d / 68 / iod;
            errors.Add($"{img.Image} {e * 100:F2} %");
            Assert.True(e < 0.05, $"{img.Image}: mean error {e * 100:F2} % of the inter-ocular distance");
            sum += e;
            n++;
        }
        Assert.True(sum / n < 0.02, $"mean error {sum / n * 100:F2} % ({string.Join(", ", errors)})");
    }

    [Fact]
    public void AUniformPictureHasNoFace()
    {
        var model = VisionTestData.Model(out string why);
        if (model == null) { Console.WriteLine("skipped: " + why); return; }
        using var landmarker = new FaceLandmarker(model);
        var grey = new byte[320 * 240];
        Array.Fill(grey, (byte)90);
        Assert.Null(landmarker.FindLargestFace(new PixelSource(grey, 320, 240, PixelLayout.Gray8)));
    }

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
        Assert.Equal(0f, src.Intensity(1, 0));
        Assert.Equal(0f, src.Intensity(0, -1));
    }
}
