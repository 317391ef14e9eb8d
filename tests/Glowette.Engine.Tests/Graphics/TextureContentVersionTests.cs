/*
 * Pins down when Texture2D.ContentVersion moves. One theory changes the pixels in a different way
 * per case and expects another version number; the fact makes, reads and clones unchanged pixels
 * and expects the same one.
 */
using Glowette.Engine.Graphics;
using Xunit;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.Tests.Graphics;

/// <summary>What is drawn from a texture is kept while its content version stands: every way of changing the pixels moves it.</summary>
public class TextureContentVersionTests
{
    public static TheoryData<string> Changes => new() { "SetPixel", "SetPixels", "Apply", "Reinitialize", "ReadBackFromGpu" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_the_pixels_moves_the_version(string change)
    {
        var t = new Texture2D(4, 4);
        long before = t.ContentVersion;
        switch (change)
        {
            case "SetPixel": t.SetPixel(1, 1, 9, 9, 9, 255); break;
            // 4 by 4 pixels at four bytes each, 64 bytes for the whole texture.
            case "SetPixels": t.SetPixels(new byte[4 * 4 * 4]); break;
            case "Apply": t.Pixels[0] = 7; t.Apply(); break;
            case "Reinitialize": t.Reinitialize(8, 4); break;
            case "ReadBackFromGpu": t.ReadBackFromGpu(new byte[4 * 4 * 4]); break;
        }
        Assert.NotEqual(before, t.ContentVersion);
    }

    [Fact]
    public void Reading_the_pixels_and_making_them_again_keep_the_version()
    {
        // The delegate supplies the pixels on demand, so the version is noted before MakePixels
        // asks for them and must survive that.
        var t = Texture2D.Deferred(2, 2, () => new byte[2 * 2 * 4]);
        long before = t.ContentVersion;
        t.MakePixels();
        _ = t.GetPixel(0, 0);
        _ = t.Clone();
        Assert.Equal(before, t.ContentVersion);
    }
}
