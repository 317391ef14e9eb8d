using Glowette.Engine.Graphics;

namespace Glowette.Tests.Fixtures;

/// <summary>
/// A landscape photo of two people made from the shared test faces: a small face at the left edge and the main
/// (larger) face at the right edge, nothing in the middle, so a crop around the centre shows no face.
/// </summary>
public static class TwoPeoplePhoto
{
    public const int Width = 2400, Height = 1137;

    /// <summary>Where the main face's picture lies, in pixels of the photo (x, width).</summary>
    public const int MainLeft = Width - 910, MainWidth = 910;

    /// <summary>The photo; null when the test faces are not in <paramref name="facesDir"/>.</summary>
    public static Texture2D? Make(string facesDir)
    {
        using var main = Texture2D.Load(Path.Combine(facesDir, "obama.jpg"));
        using var other = Texture2D.Load(Path.Combine(facesDir, "biden.jpg"));
        if (main == null || other == null) return null;
        var photo = new Texture2D(Width, Height);
        var px = photo.Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = 232; px[i + 1] = 226; px[i + 2] = 220; px[i + 3] = 255; }
        // the second person, at half the main face's size, at the left edge
        int ow = other.Width * (Height / 2) / other.Height, oh = Height / 2;
        var small = ImageCodec.Resize(other.Pixels, other.Width, other.Height, ow, oh);
        Blit(small, ow, oh, px, 0, Height - oh);
        Blit(main.Pixels, main.Width, Math.Min(main.Height, Height), px, MainLeft, 0);
        photo.Apply();
        return photo;
    }

    private static void Blit(byte[] src, int w, int h, byte[] dst, int left, int top)
    {
        for (int y = 0; y < h && top + y < Height; y++)
            Buffer.BlockCopy(src, y * w * 4, dst, ((top + y) * Width + left) * 4, Math.Min(w, Width - left) * 4);
    }
}
