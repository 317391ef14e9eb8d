/*
 * Checks how MivoUtils turns 68 pixel landmarks into 22 feature points, written as x, y pairs into
 * a flat array of 44 floats. One test pins the table sizes that this indexing relies on, one
 * checks the points' relative places on a real face, and one checks exact values at the picture's
 * corners.
 */
using System.Numerics;

namespace Glowette.Ar.Tests.Tracker;

public class FeaturePointTests
{
    [Fact]
    public void TablesHaveOneEntryPerPoint()
    {
        // The two name tables hold one entry more than the 22 of the group, index and landmark
        // tables, so a loop over the names would overrun those.
        Assert.Equal(23, MivoUtils.FaceFeaturePointNames.Length);
        Assert.Equal(23, MivoUtils.MatchingLocatorNames.Length);
        Assert.Equal(22, MivoUtils.FaceFeatureGroups.Length);
        Assert.Equal(22, MivoUtils.FaceFeatureIndices.Length);
        Assert.Equal(22, MivoUtils.FeaturePointLandmarks.Length);
        // Distinct counts different indices, so a repeated entry cannot make up for a missing one.
        Assert.Equal(15, MivoUtils.UsedFeatureIndices.Distinct().Count());
    }

    [SkippableFact]
    public void PointsFromTheReferenceLandmarksSitWhereTheirNamesSay()
    {
        Skip.If(TrackerTestData.FacesDir == null, "the test photos were not found");
        // The photo is not opened here; this size must match the pixels its reference landmarks
        // are measured in, since they are divided by it.
        const int w = 910, h = 1137;
        var f = new float[44];
        MivoUtils.FeaturePointsFromLandmarks(TrackerTestData.ReferencePoints("obama.jpg"), w, h, f);
        // The enum value is the point's position in the array: x sits at twice the value and y
        // right after it.
        Vector2 P(FaceFeaturePoints p) => new(f[2 * (int)p], f[2 * (int)p + 1]);

        // (a, b): a lies to the picture's right of b, then: a lies above b (y upward)
        var rightOf = new[]
        {
            (FaceFeaturePoints.LeftEyeOutCorner, FaceFeaturePoints.LeftEyeCenter),
            (FaceFeaturePoints.LeftEyeCenter, FaceFeaturePoints.LeftEyeInCorner),
            (FaceFeaturePoints.LeftEyeInCorner, FaceFeaturePoints.RightEyeInCorner),
            (FaceFeaturePoints.RightEyeInCorner, FaceFeaturePoints.RightEyeCenter),
            (FaceFeaturePoints.RightEyeCenter, FaceFeaturePoints.RightEyeOutCorner),
            (FaceFeaturePoints.LeftBrowOutCorner, FaceFeaturePoints.LeftBrowInCorner),
            (FaceFeaturePoints.RightBrowInCorner, FaceFeaturePoints.RightBrowOutCorner),
            (FaceFeaturePoints.NoseBottomLeft, FaceFeaturePoints.NoseBottomRight),
            (FaceFeaturePoints.MouthLeftCorner, FaceFeaturePoints.MouthCenter),
            (FaceFeaturePoints.MouthCenter, FaceFeaturePoints.MouthRightCorner),
        };
        // Left and right are the pictured person's own, so the left eye has the larger x.
        foreach (var (a, b) in rightOf) Assert.True(P(a).X > P(b).X, $"{a} should be right of {b}");
        var above = new[]
        {
            (FaceFeaturePoints.LeftBrowInCorner, FaceFeaturePoints.LeftEyeTopCenter),
            (FaceFeaturePoints.LeftEyeTopCenter, FaceFeaturePoints.LeftEyeBottomCenter),
            (FaceFeaturePoints.RightEyeTopCenter, FaceFeaturePoints.RightEyeBottomCenter),
            (FaceFeaturePoints.RightEyeBottomCenter, FaceFeaturePoints.NoseTip),
            (FaceFeaturePoints.NoseTip, FaceFeaturePoints.MouthTopCenter),
            (FaceFeaturePoints.MouthTopCenter, FaceFeaturePoints.MouthCenter),
            (FaceFeaturePoints.MouthCenter, FaceFeaturePoints.MouthBottomCenter),
        };
        foreach (var (a, b) in above) Assert.True(P(a).Y > P(b).Y, $"{a} should be above {b}");
        // All 44 values must be normalised, including those of points that no pair above names.
        for (int k = 0; k < 44; k++) Assert.InRange(f[k], 0f, 1f);
    }

    [Fact]
    public void PixelCentresMapToNormalisedYUp()
    {
        var pts = new float[136];
        pts[2 * 30] = 0; pts[2 * 30 + 1] = 0;        // nose tip at the top-left pixel
        pts[2 * 57] = 99; pts[2 * 57 + 1] = 49;      // bottom lip at the bottom-right pixel
        var f = new float[44];
        MivoUtils.FeaturePointsFromLandmarks(pts, 100, 50, f);
        // A pixel counts at its centre: x is (0 + 0.5) / 100 = 0.005, and y, flipped, is 1 - 0.5 /
        // 50 = 0.99.
        Assert.Equal(0.005f, f[0], 5);
        Assert.Equal(0.99f, f[1], 5);
        // The opposite corner gives (99 + 0.5) / 100 = 0.995 and 1 - 49.5 / 50 = 0.01, so pixels
        // inside the picture never reach 0 or 1.
        Assert.Equal(0.995f, f[2 * (int)FaceFeaturePoints.MouthBottomCenter], 5);
        Assert.Equal(0.01f, f[2 * (int)FaceFeaturePoints.MouthBottomCenter + 1], 5);
    }
}
