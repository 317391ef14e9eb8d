using System.Numerics;
using Glowette.Data;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;

namespace Glowette.LayoutStudio.Tests;

public class CollageLayoutTests
{
    // picture and cell sizes: wider picture than cell, taller, the same shape
    [Theory]
    [InlineData(600, 300, 200, 200)]
    [InlineData(300, 900, 400, 300)]
    [InlineData(400, 400, 100, 100)]
    public void MovesAndZoomsKeepThePictureCoveringTheCellAndTheFocusInPlace(int pw, int ph, int cw, int ch)
    {
        var view = new CollageCellView();
        // A zoom about a corner keeps the picture point under it.
        var focus = new Vector2(0.2f, 0.8f);
        var before = CollageLayout.Window(view, pw, ph, cw, ch);
        var zoomed = CollageLayout.Moved(view, pw, ph, cw, ch, Vector2.Zero, 2f, focus);
        var after = CollageLayout.Window(zoomed, pw, ph, cw, ch);
        Assert.Equal(2f, zoomed.Zoom, 3);
        Assert.Equal(before.X + focus.X * before.Width, after.X + focus.X * after.Width, 3);
        Assert.Equal(before.Y + focus.Y * before.Height, after.Y + focus.Y * after.Height, 3);
        // The cell's shape is kept: no stretching.
        Assert.Equal((float)cw / ch, after.Width * pw / (after.Height * ph), 2);

        // Far drags and zooms beyond the limits never show beyond the picture's edges.
        foreach (var (move, factor) in new[] { (new Vector2(5000, -5000), 1f), (new Vector2(-5000, 5000), 1f), (Vector2.Zero, 100f), (Vector2.Zero, 0.001f), (Vector2.Zero, float.NaN) })
        {
            zoomed = CollageLayout.Moved(zoomed, pw, ph, cw, ch, move, factor, new Vector2(0.5f, 0.5f));
            var w = CollageLayout.Window(zoomed, pw, ph, cw, ch);
            Assert.InRange(zoomed.Zoom, 1f, CollageLayout.MaxZoom);
            Assert.True(w.X >= -1e-4f && w.Y >= -1e-4f && w.X + w.Width <= 1 + 1e-4f && w.Y + w.Height <= 1 + 1e-4f, $"{move} x{factor}: {w}");
        }
    }

    [Fact]
    public void TheRenderShowsEachCellAsItsViewShowsIt()
    {
        EngineHost.InitHeadless();
        // Left half red, right half blue: zoomed in on the right, the cell is blue throughout.
        using var picture = new Texture2D(400, 400);
        var p = picture.Pixels;
        for (int y = 0; y < 400; y++)
            for (int x = 0; x < 400; x++)
            {
                int i = (y * 400 + x) * 4;
                (p[i], p[i + 1], p[i + 2], p[i + 3]) = x < 200 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255);
            }
        picture.Apply();
        var views = new[] { new CollageCellView { Zoom = 2, X = 1, Y = 0.5f }, new CollageCellView() };
        using var render = CollageLayout.Render(CollageTypes.TWO, new[] { picture, picture }, views, 540, 960);
        var cells = CollageLayout.CellRects(CollageTypes.TWO, 540, 960);
        var top = cells[0];
        foreach (var fx in new[] { 0.1f, 0.5f, 0.9f })
            Assert.Equal((0, 0, 255), Rgb(render.GetPixel((int)(top.X + fx * top.Width), (int)(top.Y + top.Height / 2))));
        // Unzoomed: red on the left, blue on the right; white between the cells.
        var bottom = cells[1];
        Assert.Equal((255, 0, 0), Rgb(render.GetPixel((int)(bottom.X + bottom.Width * 0.25f), (int)(bottom.Y + bottom.Height / 2))));
        Assert.Equal((0, 0, 255), Rgb(render.GetPixel((int)(bottom.X + bottom.Width * 0.75f), (int)(bottom.Y + bottom.Height / 2))));
        Assert.Equal((255, 255, 255), Rgb(render.GetPixel(270, (int)(top.Y + top.Height + (bottom.Y - top.Y - top.Height) / 2))));
    }

    private static (int, int, int) Rgb((byte r, byte g, byte b, byte a) c) => (c.r, c.g, c.b);
}
