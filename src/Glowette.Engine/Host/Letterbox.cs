using System.Numerics;

namespace Glowette.Engine.Host;

/// <summary>
/// Where the virtual screen sits in the window: scaled to fit, centred, bars around it.
/// Maps window positions to design pixels and back.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int VirtualWidth, int VirtualHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth = VirtualScreen.Width, int virtualHeight = VirtualScreen.Height)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1f, 0, 0, virtualWidth, virtualHeight);
        float s = Math.Min(windowWidth / (float)virtualWidth, windowHeight / (float)virtualHeight);
        float w = virtualWidth * s, h = virtualHeight * s;
        return new Letterbox(s, MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), virtualWidth, virtualHeight);
    }

    /// <summary>The rectangle the virtual screen fills in the window.</summary>
    public (float X, float Y, float Width, float Height) Target => (OffsetX, OffsetY, VirtualWidth * Scale, VirtualHeight * Scale);

    /// <summary>A window position in design pixels (outside the screen when over a bar).</summary>
    public Vector2 ToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 design) => new(design.X * Scale + OffsetX, design.Y * Scale + OffsetY);

    /// <summary>True when the design position lies on the virtual screen.</summary>
    public bool Contains(Vector2 design) => design.X >= 0 && design.Y >= 0 && design.X < VirtualWidth && design.Y < VirtualHeight;
}

/// <summary>The size of the app's portrait screen in design pixels.</summary>
public static class VirtualScreen
{
    public const int Width = 1080;
    public const int Height = 1920;
}
