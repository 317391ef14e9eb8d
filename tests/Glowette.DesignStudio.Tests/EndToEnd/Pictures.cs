using System.Numerics;
using Glowette.Data;
using Glowette.Engine.Graphics;

namespace Glowette.DesignStudio.Tests.EndToEnd;

/// <summary>Reading what a run left behind: the stored records, screenshots and saved pictures compared by area.</summary>
public static class Pictures
{
    public static List<Project> ReadProjects(string dataDir) =>
        DataJson.Deserialize<ProjectContainer>(File.ReadAllText(Path.Combine(dataDir, Projects.FileName))).Projects;

    public static Texture2D Load(string path) => Texture2D.Load(path) ?? throw new FileNotFoundException("no picture", path);

    /// <summary>Mean difference per channel (0..255) of two same-sized pictures over a box (clipped to the picture), every second pixel.</summary>
    public static float Difference(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        x0 = Math.Clamp(x0, 0, a.Width); x1 = Math.Clamp(x1, 0, a.Width);
        y0 = Math.Clamp(y0, 0, a.Height); y1 = Math.Clamp(y1, 0, a.Height);
        long sum = 0, n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        return n == 0 ? 0 : (float)sum / n;
    }

    public static float Difference(Texture2D a, Texture2D b, Vector2 centre, int half) =>
        Difference(a, b, (int)centre.X - half, (int)centre.Y - half, (int)centre.X + half, (int)centre.Y + half);

    public static float Difference(Texture2D a, Texture2D b) => Difference(a, b, 0, 0, a.Width, a.Height);

    /// <summary>A normalised point (y up) on the 1080 x 1920 screen, y down.</summary>
    public static Vector2 OnScreen(Vector3 p) => new(p.X * 1080, (1 - p.Y) * 1920);

    public static string F(float v) => MathF.Round(v).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
