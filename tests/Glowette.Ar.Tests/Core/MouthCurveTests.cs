using System.Numerics;
using Xunit;

namespace Glowette.Ar.Tests.Core;

public class MouthCurveTests
{
    // the layout's mean face scaled to a 300 px face, its mouth opened by <open> px more at the middle
    static Vector2[] Face(float open)
    {
        var p = Enumerable.Range(0, MakeupLayout.LandmarkCount).Select(i => MakeupLayout.Landmark(i) * 300).ToArray();
        foreach (int i in new[] { 61, 62, 63 }) p[i].Y -= open / 2;
        foreach (int i in new[] { 65, 66, 67 }) p[i].Y += open / 2;
        return p;
    }

    [Theory]
    [InlineData(-10.98f, 0f, 0.05f)] // the lips' middles meet
    [InlineData(0f, 0.3f, 0.5f)]      // the layout's own slightly open mouth
    [InlineData(60f, 1f, 1f)]
    public void TheCurvePassesThroughTheInnerLipPointsAndHugsTheirPolygon(float open, float minOpen, float maxOpen)
    {
        var p = Face(open);
        var curve = MaskGeometry.MouthCurve(p);
        Assert.Equal(MaskGeometry.MouthCurvePoints, curve.Length);
        int steps = curve.Length / MakeupLayout.InnerLips.Length;
        for (int i = 0; i < MakeupLayout.InnerLips.Length; i++)
            Assert.True(Vector2.Distance(curve[i * steps], p[MakeupLayout.InnerLips[i]]) < 1e-3f);
        // round between the points, yet near the landmark polygon everywhere and never swinging out past the mouth corners
        var polygon = MakeupLayout.InnerLips.Select(i => p[i]).ToArray();
        float width = Vector2.Distance(p[48], p[54]);
        foreach (var c in curve) Assert.True(MathF.Abs(LipCoverage.SignedDistance(polygon, c)) < 0.05f * width, $"{c} strays {LipCoverage.SignedDistance(polygon, c):0.0} px from the polygon");
        Assert.All(curve, c => Assert.InRange(c.X, p[60].X - 0.5f, p[64].X + 0.5f));
        Assert.InRange(MaskGeometry.MouthOpenness(p), minOpen, maxOpen);
    }
}
