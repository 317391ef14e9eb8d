/*
 * Checks that PagePictures makes the deferred pictures of a page about to be shown, and frees
 * those it can rebuild once no shown page uses them. Picture builds textures whose pixels come
 * from a callback, and that callback counts its runs in _made, which the tests read through Made.
 * Prepare can leave hidden pictures to a background thread, so the counts are guarded by a lock
 * and the tests wait for the pixels or force them before checking.
 */
using Glowette.Engine.UI;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.Tests.UI;

public class PagePicturesTests : EngineTestBase
{
    private readonly Dictionary<Texture2D, int> _made = new();

    // a 2 x 2 picture whose pixels are made from its number, counting how often they are made
    private Texture2D Picture(byte n)
    {
        // Declared before the call so that the callback can capture it; the callback must not run
        // until Deferred has returned, as t would still be null as a dictionary key.
        Texture2D? t = null;
        t = Texture2D.Deferred(2, 2, () =>
        {
            lock (_made) _made[t!] = _made.GetValueOrDefault(t!) + 1;
            return Enumerable.Repeat(new byte[] { n, n, n, 255 }, 4).SelectMany(p => p).ToArray();
        }, "picture " + n);
        return t;
    }

    private int Made(Texture2D t)
    {
        lock (_made) return _made.GetValueOrDefault(t);
    }

    private static Image Show(UIElement parent, Texture2D? t) => parent.Add(new Image("image") { Texture = t });

    [Fact]
    public void AShownPageHasItsVisiblePicturesAtOnceAndItsHiddenOnesSoonAfter()
    {
        var page = new UIElement("Page");
        var visible = Picture(1);
        var hidden = Picture(2);
        var elsewhere = Picture(3);
        Show(page, visible);
        var panel = page.Add(new UIElement("Panel"));
        Show(panel, hidden);
        panel.SetActive(false);
        Show(new UIElement("Other"), elsewhere);

        PagePictures.Prepare(page);

        Assert.True(visible.HasCpuPixels);
        Assert.Equal((1, 1, 1, 255), ((int, int, int, int))visible.GetPixel(1, 1));
        // Polls for up to about 5 seconds (500 x 10 ms), as the hidden picture may be made after
        // Prepare returns.
        for (int i = 0; i < 500 && !hidden.HasCpuPixels; i++) Thread.Sleep(10);
        Assert.True(hidden.HasCpuPixels);
        Assert.True(elsewhere.NeedsPixels);
        // a second show finds them made
        PagePictures.Prepare(page);
        Assert.Equal((1, 1, 0), (Made(visible), Made(hidden), Made(elsewhere)));
    }

    [Fact]
    public void ACleanUpFreesOnlyPicturesOfPagesOffScreenThatCanBeMadeAgain()
    {
        var shown = new UIElement("Shown");
        var away = new UIElement("Away");
        var own = Picture(10);
        var shared = Picture(11);
        var handedOut = Picture(12);
        var inShownPanel = Picture(13);
        var painted = new Texture2D(2, 2); // made by code: nothing could make it again
        foreach (var t in new[] { own, shared, handedOut, painted }) Show(away, t);
        Show(shown, shared);
        var panel = shown.Add(new UIElement("Panel"));
        Show(panel, inShownPanel);
        panel.SetActive(false);
        PagePictures.Prepare(away);
        PagePictures.Prepare(shown);
        inShownPanel.MakePixels(); // the background may not have reached it yet
        _ = handedOut.Pixels; // whoever holds the array may write into it
        painted.SetPixel(0, 0, 9, 9, 9, 255);

        // The first list holds the pages to search, the second those on screen. Only own
        // qualifies: shared and inShownPanel belong to the shown page, handedOut's array is in
        // other hands, and painted has no callback to rebuild it.
        int released = PagePictures.Release([shown, away], [shown]);

        Assert.Equal(1, released);
        Assert.True(own.NeedsPixels);
        Assert.All(new[] { shared, handedOut, painted, inShownPanel }, t => Assert.True(t.HasCpuPixels, t.Name));
        Assert.Equal((9, 9, 9, 255), ((int, int, int, int))painted.GetPixel(0, 0));
        // shown again, the freed picture is made again, whole
        PagePictures.Prepare(away);
        Assert.Equal((10, 10, 10, 255), ((int, int, int, int))own.GetPixel(0, 1));
        // Once for the first Prepare and once after the release.
        Assert.Equal(2, Made(own));
        Assert.Equal(0, PagePictures.Release([shown, away], [shown, away]));
    }
}
