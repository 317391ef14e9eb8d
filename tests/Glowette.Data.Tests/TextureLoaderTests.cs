/*
 * Checks that TextureLoader loads pictures over later frames, one callback per frame and in
 * request order, and that stopped jobs stay silent. Tests write files into the data folder from
 * DataTestBase, queue loads by address, and then drive Scene.Tick themselves, since nothing is
 * delivered without frames. Broken, missing or oversized pictures must still produce a callback,
 * with a 1 x 1 placeholder and a log line. The address mapping is tested on its own, without
 * frames.
 */
using Glowette.Engine;
using Glowette.Engine.Graphics;
using OpenCvSharp;

namespace Glowette.Data.Tests;

public class TextureLoaderTests : DataTestBase
{
    /// <summary>
    /// Writes a gradient picture as JPEG into the test's folder and returns the address that
    /// LoadTexture takes.
    /// </summary>
    private string SaveJpg(string name, int w, int h)
    {
        using var t = Fixtures.Picture(w, h);
        File.WriteAllBytes(FileIn(name), t.EncodeToJpg());
        return TextureLoader.DataFileUrl(name);
    }

    /// <summary>Runs frames until the loader is idle; returns the frame count used.</summary>
    private static int RunFrames(int max = 2000)
    {
        // Ticks before it looks at IsBusy, so the result is at least 1. The short sleep gives work
        // outside the frame loop time to finish; after max frames it throws, so a stuck loader
        // cannot hang the test run.
        for (int i = 1; i <= max; i++)
        {
            Scene.Tick();
            if (!TextureLoader.IsBusy) return i;
            Thread.Sleep(1);
        }
        throw new TimeoutException("loader did not finish");
    }

    [Fact]
    public void CallbacksComeInRequestOrderOnDifferentLaterFrames()
    {
        var urls = new[] { SaveJpg("a.jpg", 30, 20), SaveJpg("b.jpg", 10, 40), SaveJpg("c.jpg", 5, 5) };
        var got = new List<(string, int, int, long)>();
        long frame = 0;
        // ToList makes the lazy Select issue the requests now and in order. The callback reads
        // frame when it runs, so it records the delivery frame and not the request frame.
        var jobs = urls.Select(u => TextureLoader.LoadTexture(u, t => got.Add((Path.GetFileName(u), t.Width, t.Height, frame)))).ToList();
        Assert.Empty(got); // nothing in the calling frame
        Assert.Equal("TextureLoader", Assert.Single(Scene.Roots, r => r.Name == "TextureLoader").Name);
        for (int i = 0; i < 2000 && TextureLoader.IsBusy; i++) { frame++; Scene.Tick(); Thread.Sleep(1); }
        Assert.Equal(new[] { ("a.jpg", 30, 20), ("b.jpg", 10, 40), ("c.jpg", 5, 5) }, got.Select(g => (g.Item1, g.Item2, g.Item3)));
        // Three distinct frame numbers mean that no two callbacks shared a frame.
        Assert.Equal(3, got.Select(g => g.Item4).Distinct().Count());
        Assert.All(jobs, j => Assert.True(j.Finished));
    }

    [Fact]
    public void StoppingAWaitingJobDropsItAndStoppingALoadingJobSuppressesTheCallback()
    {
        string url = SaveJpg("a.jpg", 8, 8);
        int calls = 0;
        var loading = TextureLoader.LoadTexture(url, _ => calls++);
        var waiting = TextureLoader.LoadTexture(url, _ => calls++);
        var last = TextureLoader.LoadTexture(url, _ => calls++);
        Scene.Tick(); // the first job starts
        Assert.False(loading.Finished);
        // The first job has already started, so it runs to its end and counts as Finished, but its
        // callback is dropped. The second is still queued, so it leaves the queue and never
        // becomes Finished.
        loading.Stop();
        waiting.Stop();
        RunFrames();
        Assert.Equal(1, calls); // only the last
        Assert.True(loading.Finished);
        Assert.False(waiting.Finished);
        Assert.False(waiting.Active);
        Assert.True(last.Finished);
    }

    [Fact]
    public void BadPicturesGiveAPlaceholderAndALogLine()
    {
        File.WriteAllBytes(FileIn("empty.jpg"), Array.Empty<byte>());
        SaveJpg("whole.jpg", 64, 64);
        var whole = File.ReadAllBytes(FileIn("whole.jpg"));
        // Keeps the first third of the bytes: the header may be readable while picture data is
        // missing.
        File.WriteAllBytes(FileIn("cut.jpg"), whole[..(whole.Length / 3)]);
        File.WriteAllText(FileIn("text.jpg"), "not a picture");
        // 8000 x 8000 is 64 million pixels, which the loader is expected to refuse although the
        // JPEG itself is valid.
        using (var big = new Mat(8000, 8000, MatType.CV_8UC1, Scalar.All(128)))
            File.WriteAllBytes(FileIn("big.jpg"), big.ImEncode(".jpg"));

        var cases = new[] { "missing.jpg", "empty.jpg", "cut.jpg", "text.jpg", "big.jpg", "whole.jpg" };
        var got = new Dictionary<string, Texture2D>();
        foreach (var c in cases) TextureLoader.LoadTexture(TextureLoader.DataFileUrl(c), t => got[c] = t);
        TextureLoader.LoadTexture("https://example.invalid/x.jpg", t => got["web"] = t);
        RunFrames();
        // Failed loads call back too: six files and one web address make seven entries.
        Assert.Equal(cases.Length + 1, got.Count);
        foreach (var (name, t) in got)
        {
            if (name == "whole.jpg" || (name == "cut.jpg" && t.Width == 64)) continue; // a decoder may fill in the missing rows
            Assert.Equal((1, 1), (t.Width, t.Height));
        }
        foreach (var c in new[] { "missing.jpg", "empty.jpg", "text.jpg", "big.jpg", "example.invalid" })
            Assert.Contains(Errors, e => e.Contains(c));
        // Either outcome for the cut file is accepted, so the log line may be a warning or an
        // error.
        Assert.Contains(Lines, l => l.Text.Contains("cut.jpg") && l.Level >= Engine.LogLevel.Warning);
        Assert.Equal(64, got["whole.jpg"].Width);
        Assert.DoesNotContain(Lines, l => l.Text.Contains("whole.jpg"));
    }

    /// <summary>
    /// Three or four slashes after the scheme give the same path, %20 becomes a space and a plain
    /// path passes through. A web address or an empty string has no local file and gives null.
    /// </summary>
    [Theory]
    [InlineData("file:///home/u/a.jpg", "/home/u/a.jpg")]
    [InlineData("file:////home/u/a.jpg", "/home/u/a.jpg")]
    [InlineData("file:///home/u/my%20pic.jpg", "/home/u/my pic.jpg")]
    [InlineData("/home/u/a.jpg", "/home/u/a.jpg")]
    [InlineData("http://x/a.jpg", null)]
    [InlineData("", null)]
    public void AddressesMapToLocalFiles(string address, string? expected) =>
        Assert.Equal(expected, TextureLoader.LocalPath(address));
}
