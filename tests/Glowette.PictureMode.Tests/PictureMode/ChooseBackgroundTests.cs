/*
 * Checks the background chooser's share button in the headless app: with no background selected
 * nothing is launched, and with one selected a copy is written to disk and its folder handed to
 * the launcher. The launcher and clipboard are static hooks, so they are saved at construction and
 * put back on disposal.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Engine.UI;
using Glowette.PictureMode;
using Glowette.Services;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode.Tests.PictureMode;

[Collection("PictureMode")]
public sealed class ChooseBackgroundTests : IDisposable
{
    private readonly PictureModeHarness _h = new();
    private readonly Func<string, IReadOnlyList<string>, bool> _launch = ShareService.Launch;
    private readonly Action<string> _clip = ShareService.SetClipboard;

    public void Dispose()
    {
        ShareService.Launch = _launch;
        ShareService.SetClipboard = _clip;
        _h.Dispose();
    }

    [Fact]
    public void SharesACopyOfTheBackgroundOnlyWhenOneIsSelected()
    {
        var launched = new List<string>();
        // Records the first argument and reports success, so no outside program is started.
        ShareService.Launch = (p, a) => { launched.Add(a[0]); return true; };
        ShareService.SetClipboard = _ => { };
        var page = ChooseBackgroundScreenController.Create(UiSystem.Root);
        page.Init();
        page.Show(TransitionStyle.NONE, null);
        _h.Script("click ShareButton\nwait 0.1");
        Assert.Empty(launched);

        page.SelectedBackground = PictureModeHarness.Solid(90, 160, 5);
        _h.Script("click ShareButton\nwait 0.1");
        Assert.True(File.Exists(page.LastSharedFile));
        // The launcher is given the folder that holds the copy, not the copy itself.
        Assert.Equal(Path.GetDirectoryName(page.LastSharedFile), Assert.Single(launched));
        Assert.Matches("[0-9]{14}_background\\.jpg$", page.LastSharedFile);
    }
}
