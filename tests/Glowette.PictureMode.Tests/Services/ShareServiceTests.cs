/*
 * Checks that sharing a picture opens its folder in the file manager and puts the file's path on
 * the clipboard. ShareService reaches the system through two static delegates, which the test
 * replaces with recorders, so no program is started.
 */
using Glowette.Services;

namespace Glowette.PictureMode.Tests.Services;

[Collection("PictureMode")]
public sealed class ShareServiceTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    /// <summary>
    /// Field initialisers run before the test body, so these hold the real delegates until Dispose
    /// puts them back.
    /// </summary>
    private readonly Func<string, IReadOnlyList<string>, bool> _launch = ShareService.Launch;
    private readonly Action<string> _clip = ShareService.SetClipboard;

    public void Dispose()
    {
        ShareService.Launch = _launch;
        ShareService.SetClipboard = _clip;
        _tmp.Dispose();
    }

    [Fact]
    public void RevealsTheFolderWithOneArgumentAndCopiesThePath()
    {
        var launched = new List<(string program, string[] args)>();
        string? clipboard = null;
        ShareService.Launch = (p, a) => { launched.Add((p, a.ToArray())); return true; };
        ShareService.SetClipboard = t => clipboard = t;
        // A name a shell would misread is passed through untouched, as one argument.
        string folder = _tmp.File("my pics; rm -rf $HOME");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "20261224093000_glowette.jpg");
        File.WriteAllBytes(file, new byte[] { 1 });

        Assert.True(ShareService.SharePicture(file));
        Assert.Equal("xdg-open", launched[0].program);
        // One array element equal to the whole folder path shows that nothing was split at the
        // spaces or the semicolon.
        Assert.Equal(new[] { folder }, launched[0].args);
        Assert.Equal(file, clipboard);

        // A missing file is refused before anything is launched, so the list still holds one
        // entry.
        Assert.False(ShareService.SharePicture(_tmp.File("missing.jpg")));
        Assert.Single(launched);
    }
}
