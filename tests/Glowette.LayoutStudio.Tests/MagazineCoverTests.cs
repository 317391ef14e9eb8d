/*
 * Checks the rendered cover by sampling pixels, the headline by its layout and its picture, and
 * the sticker pictures by their reference counts, with no screen involved. The cover test builds
 * textures in flat, clearly different colours, so that a sampled pixel tells which layer reached
 * it. Its positions are written in units of a cover 1080 wide and scaled down to the size being
 * rendered. The sticker container is static, so the second class clears it before and after each
 * of its tests.
 */
using System.Numerics;
using Glowette.Data;
using Glowette.Engine.Graphics;

namespace Glowette.LayoutStudio.Tests;

/// <summary>The cover picture: photo in the window, border over it, stickers where and how they are placed, the headline on the plate.</summary>
public class MagazineCoverTests
{
    /// <summary>
    /// Writes the four bytes of a pixel straight into the array, alpha last. With alpha 0 it gives
    /// the clear base on which Border and HalfSticker paint their opaque parts.
    /// </summary>
    private static Texture2D Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var t = new Texture2D(w, h);
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return t;
    }

    /// <summary>A border: transparent, with an opaque red band along the top.</summary>
    private static Texture2D Border()
    {
        var t = Solid(MagazineCover.Width, MagazineCover.Height, 0, 0, 0, 0);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, 255, 0, 0, 255);
        return t;
    }

    /// <summary>A sticker: its left half green, its right half transparent.</summary>
    private static Texture2D HalfSticker()
    {
        var t = Solid(64, 64, 0, 0, 0, 0);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 32; x++) t.SetPixel(x, y, 0, 200, 0, 255);
        return t;
    }

    /// <summary>
    /// Compares red, green and blue separately and leaves alpha out. The default tolerance of 40
    /// absorbs blending and scaling, yet still keeps the red, green, blue and near-white used here
    /// apart.
    /// </summary>
    private static bool Near((byte r, byte g, byte b, byte a) p, int r, int g, int b, int tol = 40) =>
        Math.Abs(p.r - r) <= tol && Math.Abs(p.g - g) <= tol && Math.Abs(p.b - b) <= tol;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    public void EveryLayerLandsWhereTheCoverPutsIt(int width, int height)
    {
        // Turns cover units into output pixels: 1 at width 1080 and 0.5 at width 540, where
        // At(540, 50) reads pixel (270, 25).
        float k = width / 1080f;
        using var photo = Solid(90, 160, 0, 0, 255);
        using var border = Border();
        using var sticker = HalfSticker();
        // turned a quarter clockwise: the opaque left half ends up on top
        var placed = new[] { new CoverSticker(sticker, new Vector2(540, 900), new Vector2(200, 200), 1.5f, 90) };
        using var cover = MagazineCover.Render(photo, border, placed, "Besties forever!!", width, height);

        Assert.Equal((width, height), (cover.Width, cover.Height));
        (byte, byte, byte, byte) At(float x, float y) => cover.GetPixel((int)(x * k), (int)(y * k));
        Assert.True(Near(At(540, 50), 255, 0, 0), "the border over everything at the top");
        Assert.True(Near(At(200, 600), 0, 0, 255), "the photo in the window");
        Assert.True(Near(At(40, 1000), 0xF6, 0xF0, 0xF4), "outside the window, where the border is clear, no photo");
        // The sticker is 200 units scaled by 1.5, so it reaches 150 units from its centre at (540,
        // 900). After the quarter turn green covers y from 750 to 900 and the clear half 900 to
        // 1050, so the samples at 800 and 1000 lie well inside each half. The one at x 710 lies 20
        // past the right edge at 690.
        Assert.True(Near(At(540, 900 - 100), 0, 200, 0), "the sticker's opaque half, turned to the top");
        Assert.True(Near(At(540, 900 + 100), 0, 0, 255), "its clear half shows the photo");
        Assert.True(Near(At(540 + 170, 900), 0, 0, 255), "scaled 1.5: 150 px each side, no further");

        var band = MagazineCover.HeadlineBand;
        int inked = 0;
        // The steps are 4 cover units, not 4 pixels, so both output sizes take the same number of
        // samples and one threshold of 150 serves for both.
        for (float y = band.Y; y < band.Bottom; y += 4)
            for (float x = band.X; x < band.Right; x += 4)
                if (Near(At(x, y), MagazineCover.HeadlineColor.R, MagazineCover.HeadlineColor.G, MagazineCover.HeadlineColor.B, 30)) inked++;
        Assert.True(inked > 150, $"the headline is drawn on the plate ({inked} samples in its colour)");
    }

    [Fact]
    public void WithoutPhotoBorderOrHeadlineTheCoverIsThePlainPage()
    {
        // Two blanks stand for a headline with nothing to draw, and no size is given, so the
        // default one is used.
        using var cover = MagazineCover.Render(null, null, Array.Empty<CoverSticker>(), "  ");
        Assert.True(Near(cover.GetPixel(540, 900), 0xF6, 0xF0, 0xF4));
        Assert.True(Near(cover.GetPixel(540, 1740), 0xF6, 0xF0, 0xF4));
    }

    /// <summary>
    /// The third text holds a line feed and a tab but must come out as a single line without
    /// control characters, so neither may act as a line break or reach the drawn text.
    /// </summary>
    [Theory]
    [InlineData("Besties forever!!", 1)]
    [InlineData("The best summer holiday of the whole year", 2)]
    [InlineData("Line\nbreak\tand tab", 1)]
    public void TheHeadlineFitsThePlate(string text, int lines)
    {
        var band = MagazineCover.HeadlineBand;
        var (laid, size) = MagazineHeadline.Layout(text, (int)band.Width, (int)band.Height);
        Assert.Equal(lines, laid.Count);
        Assert.All(laid, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
        // Size times line count approximates the height of the whole text block, which may exceed
        // the plate by a tenth at most. The lower bound of 8 catches text shrunk to nothing.
        Assert.InRange(size * laid.Count, 8, band.Height * 1.1f);
        using var picture = MagazineHeadline.Render(text, (int)band.Width, (int)band.Height);
        // nothing is cut at the left and right edges
        for (int y = 0; y < picture.Height; y++)
        {
            Assert.Equal(0, picture.GetPixel(0, y).a);
            Assert.Equal(0, picture.GetPixel(picture.Width - 1, y).a);
        }
    }
}

/// <summary>Sticker pictures shared by name.</summary>
public class MagazineStickerTextureContainerTests : IDisposable
{
    /// <summary>
    /// References left by another test in the same process would otherwise be added to the counts
    /// expected here.
    /// </summary>
    public MagazineStickerTextureContainerTests() => MagazineStickerTextureContainer.Clear();
    public void Dispose() => MagazineStickerTextureContainer.Clear();

    [Fact]
    public void OnePicturePerNameReleasedWithTheLastReference()
    {
        const string name = "MAG_STAR_GOLD";
        var a = MagazineStickerTextureContainer.LoadSprite(name);
        var b = MagazineStickerTextureContainer.LoadSprite(name);
        var c = MagazineStickerTextureContainer.LoadSprite(name);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Same(a, c);
        Assert.Equal(3, MagazineStickerTextureContainer.ReferenceCount(name));
        MagazineStickerTextureContainer.UnloadTexture(name);
        MagazineStickerTextureContainer.UnloadTexture(name);
        // Three loads and two unloads leave one reference, so the shared picture must still be
        // alive. The next unload brings the count to 0 and disposes it.
        Assert.False(a!.IsDisposed);
        MagazineStickerTextureContainer.UnloadTexture(name);
        Assert.True(a.IsDisposed);
        Assert.Equal(0, MagazineStickerTextureContainer.ReferenceCount(name));
        // more unloads than loads stay at 0; the next load reads the picture again
        MagazineStickerTextureContainer.UnloadTexture(name);
        Assert.Equal(0, MagazineStickerTextureContainer.ReferenceCount(name));
        var again = MagazineStickerTextureContainer.LoadSprite(name);
        Assert.False(again!.IsDisposed);
    }

    [Fact]
    public void ANameWithoutAPictureShowsNothingAndCountsAsUsual()
    {
        // A failed load is remembered as an entry without a picture and with a count of 1. Callers
        // can therefore pair each load with an unload without first checking for null.
        Assert.Null(MagazineStickerTextureContainer.LoadSprite("NO_SUCH_STICKER"));
        Assert.True(MagazineStickerTextureContainer.IsCached("NO_SUCH_STICKER"));
        Assert.Equal(1, MagazineStickerTextureContainer.ReferenceCount("NO_SUCH_STICKER"));
        MagazineStickerTextureContainer.UnloadTexture("NO_SUCH_STICKER");
        Assert.False(MagazineStickerTextureContainer.IsCached("NO_SUCH_STICKER"));
    }
}
