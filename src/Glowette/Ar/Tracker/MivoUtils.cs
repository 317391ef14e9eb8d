using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

public static partial class MivoUtils
{
    /// <summary>Position of a scene object in the world (its local transforms composed up to the root).</summary>
    public static Vector3 WorldPosition(SceneObject o)
    {
        var p = o.LocalPosition;
        for (var parent = o.Parent; parent != null; parent = parent.Parent)
            p = Vector3.Transform(p * parent.LocalScale, parent.LocalRotation) + parent.LocalPosition;
        return p;
    }

    /// <summary>Resamples the source into the destination at the destination's size (nearest pixel).</summary>
    public static void ResizeTextureFromAnotherTexture(Texture2D? dst, Texture2D src, int width = 0, int height = 0)
    {
        if (dst == null)
        {
            Log.Error("****  ResizeTextureFromAnotherTexture()  dst texture is null");
            return;
        }
        int dw = dst.Width, dh = dst.Height, sw = src.Width, sh = src.Height;
        var s = src.Pixels;
        var d = dst.Pixels;
        for (int y = 0; y < dh; y++)
        {
            int sy = Math.Min(sh - 1, (int)((y + 0.5) * sh / dh));
            for (int x = 0; x < dw; x++)
            {
                int sx = Math.Min(sw - 1, (int)((x + 0.5) * sw / dw));
                Buffer.BlockCopy(s, (sy * sw + sx) * 4, d, (y * dw + x) * 4, 4);
            }
        }
        dst.Apply();
    }

    /// <summary>
    /// The texture's RGBA bytes. Rows are counted from the bottom; with <paramref name="flip"/>
    /// the array holds the picture top row first (the tracker's order), otherwise bottom row first.
    /// The array is (re)allocated when absent or of the wrong size.
    /// </summary>
    public static void GetTexturePixels(ref byte[]? pixels, Texture2D texture, bool flip)
    {
        int w = texture.Width, h = texture.Height, stride = w * 4;
        if (pixels == null || pixels.Length != stride * h) pixels = new byte[stride * h];
        var src = texture.Pixels; // top row first
        for (int i = 0; i < h; i++)
        {
            int srcRow = h - 1 - i; // row i counted from the bottom
            int r = flip ? h - 1 - i : i;
            Buffer.BlockCopy(src, srcRow * stride, pixels, r * stride, stride);
        }
    }

    /// <summary>A new array of the texture's pixels, bottom row first, R, G, B, A.</summary>
    public static void GetTexturePixelArray32bit(Texture2D texture, out byte[] pixels)
    {
        byte[]? p = null;
        GetTexturePixels(ref p, texture, false);
        pixels = p!;
    }
}
