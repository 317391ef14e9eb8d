using System.Numerics;
using Xunit;

namespace Glowette.Ar.Tests.Core;

/// <summary>
/// The lip line moved onto the lips' own colour edge, and that edge's width, on drawn lips whose
/// edge and blur are known: an ellipse of lip colour on skin, blurred by a Gaussian of σ px.
/// </summary>
public class LipEdgeTests
{
    const int W = 240, H = 140;
    static readonly Vector2 Centre = new(120, 70);
    const float A = 70, B = 26;

    // the lips' share of a pixel: the ellipse's edge blurred by σ (the distance to it, near enough for a flat ellipse)
    static byte[] Lips(float sigma, Vector3 lip, Vector3 skin)
    {
        var rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float d = EllipseDistance(new Vector2(x + 0.5f, y + 0.5f));
                float v = 0.5f * (1 - Erf(d / (sigma * MathF.Sqrt(2))));
                var c = Vector3.Lerp(skin, lip, v) * 255;
                int i = (y * W + x) * 4;
                rgba[i] = (byte)MathF.Round(c.X); rgba[i + 1] = (byte)MathF.Round(c.Y); rgba[i + 2] = (byte)MathF.Round(c.Z); rgba[i + 3] = 255;
            }
        return rgba;
    }

    // signed distance to the ellipse (negative inside), from its implicit function and gradient: close enough near the edge
    static float EllipseDistance(Vector2 p)
    {
        var q = p - Centre;
        float f = q.X * q.X / (A * A) + q.Y * q.Y / (B * B) - 1;
        var g = new Vector2(2 * q.X / (A * A), 2 * q.Y / (B * B));
        return f / MathF.Max(g.Length(), 1e-6f) / (1 + 0.25f * f);
    }

    static float Erf(float x)
    {
        float t = 1 / (1 + 0.3275911f * MathF.Abs(x));
        float y = 1 - (((((1.061405429f * t - 1.453152027f) * t) + 1.421413741f) * t - 0.284496736f) * t + 0.254829592f) * t * MathF.Exp(-x * x);
        return x >= 0 ? y : -y;
    }

    static Vector2[] Ellipse(float a, float b, int n) =>
        Enumerable.Range(0, n).Select(i => Centre + new Vector2(-a * MathF.Cos(2 * MathF.PI * i / n), -b * MathF.Sin(2 * MathF.PI * i / n))).ToArray();

    [Theory]
    // σ, how far inside the true edge the given line runs (px), lip colour darker or lighter than the skin
    [InlineData(1.0f, 0.8f, false)]
    [InlineData(2.0f, 0.8f, false)]
    [InlineData(2.0f, -0.8f, true)]
    public void The_line_moves_onto_the_edge_and_the_width_is_the_photos_own(float sigma, float inside, bool lightLips)
    {
        var skin = lightLips ? new Vector3(0.42f, 0.28f, 0.22f) : new Vector3(0.78f, 0.58f, 0.48f);
        var lip = lightLips ? new Vector3(0.62f, 0.36f, 0.36f) : new Vector3(0.62f, 0.3f, 0.32f);
        var rgba = Lips(sigma, lip, skin);
        var given = Ellipse(A - inside, B - inside, MaskGeometry.LipCurvePoints);
        var opening = Ellipse(0.7f * A, 2, MaskGeometry.MouthCurvePoints);
        var fit = LipEdge.Measure(rgba, W, H, new PixelRect(0, 0, W, H), given, opening);

        Assert.True(fit.Found >= 6, $"the edge found on {fit.Found} points");
        Assert.InRange(fit.Width, 0.8f * 2.563f * sigma, 1.25f * 2.563f * sigma);
        // where it was measured (away from the corners) the line lies on the edge, closer than it was given
        for (int i = 0; i < given.Length; i++)
        {
            if (MathF.Abs(given[i].X - Centre.X) > 0.35f * A) continue;
            float before = MathF.Abs(EllipseDistance(given[i])), after = MathF.Abs(EllipseDistance(fit.Curve[i]));
            Assert.True(after < 0.35f && after < before, $"point {i}: {before:0.00} px off the edge as given, {after:0.00} px after");
        }
    }
}
