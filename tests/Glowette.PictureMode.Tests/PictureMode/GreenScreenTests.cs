/*
 * Drives the green-screen chooser of the camera page through the harness and checks which
 * background texture is kept, replaced or freed. The constructor runs before each test: it puts a
 * known background in place, goes to the live camera and opens the chooser. Tests then cancel,
 * pick, drop a file or choose none, mostly by script, and compare the page state with the messages
 * and achievement log lines that the harness recorded.
 */
using Glowette.App;
using Glowette.Engine.Graphics;
using Glowette.PictureMode;
using Glowette.Services;

namespace Glowette.PictureMode.Tests.PictureMode;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the harness needs because it
/// replaces static state of the app.
/// </summary>
[Collection("PictureMode")]
public sealed class GreenScreenTests : IDisposable
{
    private readonly PictureModeHarness _h = new();
    private readonly Texture2D _old = PictureModeHarness.Solid(16, 16, 33);

    public GreenScreenTests()
    {
        // Set before the chooser opens, so that there is a previous background for a cancel to
        // keep and for a new choice to dispose.
        _h.States.GreenScreenTexture = _old;
        _h.ToCamera();
        _h.Script("click PictureGreenscreenSelectToggle\nwait 0.4");
        Assert.IsType<PictureModeGreenScreenState>(_h.States.CurrentState);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Achievements are observed through the log: each matching line since the harness began
    /// listening stands for one step of progress.
    /// </summary>
    private int Credits(string type) => _h.CountLog("adding [1] to achievement of type : " + type);

    [Fact]
    public void TheOldBackgroundStaysUntilANewOneReplacesIt()
    {
        Assert.Same(_old, _h.States.GreenScreenTexture);
        Assert.False(_old.IsDisposed);
        _h.Script("click GreenScreenSelectCancelButton\nwait 0.4");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
        Assert.Same(_old, _h.States.GreenScreenTexture);
        // The slider's toggle stays because a background is still set; choosing none hides it.
        Assert.True(_h.Page.View.PictureGreenScreenSliderToggle.ActiveSelf);
    }

    [Fact]
    public void PictureOfTheUsersOwnReplacesItAndCountsOnce()
    {
        string file = _h.Tmp.File("beach.png");
        File.WriteAllBytes(file, PictureModeHarness.Solid(90, 160, 77).EncodeToPng());
        ImagePicker.Override = () => file;
        _h.Script("click GreenScreenPhotoRollItem");
        _h.Until(() => _h.States.CurrentState is PictureModeTakePictureState, "the camera view");
        var bg = _h.States.GreenScreenTexture!;
        Assert.Equal(("Greenscreen", 90, 160), (bg.Name, bg.Width, bg.Height));
        // The message must carry the very texture that the state holds, not a second decoding of
        // the file.
        Assert.Same(bg, _h.BackgroundsSent[^1]);
        Assert.True(_old.IsDisposed);
        Assert.Equal(1, Credits("USE_GREEN_SCREEN"));
        Assert.Equal(1, Credits("USE_LIBRARY_PHOTO"));
        Assert.Equal(SavingLoadingDialogResults.SUCCESS, Assert.Single(_h.DialogResults));
    }

    [Fact]
    public void ShippedBackgroundReplacesTheOldOneAndCountsOnce()
    {
        if (_h.Page.View.GreenScreenItems.Count == 0) return;   // no generated backgrounds next to the tests
        _h.Script("click GreenScreenItems[0]");
        _h.Until(() => _h.States.CurrentState is PictureModeTakePictureState, "the camera view");
        Assert.Equal("Greenscreen", _h.States.GreenScreenTexture!.Name);
        Assert.True(_old.IsDisposed);
        Assert.Equal(1, Credits("USE_GREEN_SCREEN"));
        // A shipped background counts for the green screen but not for the use of the user's own
        // photo.
        Assert.Equal(0, Credits("USE_LIBRARY_PHOTO"));
        Assert.Equal(PictureModeTexts.GreenScreenLight, Assert.Single(_h.Alerts).DialogText);
        Assert.Equal(0.5f, _h.Intensities[^1]);
    }

    [Fact]
    public void NoneTakesTheBackgroundAway()
    {
        _h.Script("click GreenScreenNoneButton\nwait 0.4");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
        Assert.Null(_h.States.GreenScreenTexture);
        Assert.True(_old.IsDisposed);
        // The harness records null textures too, so this is a real message telling listeners to
        // drop the background, not a missing entry.
        Assert.Null(_h.BackgroundsSent[^1]);
        Assert.False(_h.Page.View.PictureGreenScreenSliderToggle.ActiveSelf);
        Assert.Empty(_h.Alerts);
    }

    [SkippableFact]
    public void TheLightingTipIsShownForTheFirstBackgroundOnly()
    {
        Skip.If(_h.Page.View.GreenScreenItems.Count < 2, "no generated backgrounds next to the tests (scripts/gen-assets.sh)");
        _h.Script("click GreenScreenItems[0]");
        _h.Until(() => _h.States.CurrentState is PictureModeTakePictureState, "the camera view");
        _h.Script("wait 0.5\nclick PictureGreenscreenSelectToggle\nwait 0.4\nclick GreenScreenItems[1]");
        // The camera state was already reached once, so a second intensity message is also
        // required before the alerts are counted.
        _h.Until(() => _h.States.CurrentState is PictureModeTakePictureState && _h.Intensities.Count >= 2, "the camera view again");
        Assert.Equal(PictureModeTexts.GreenScreenLight, Assert.Single(_h.Alerts).DialogText);
    }

    [Fact]
    public void PickerCancelledKeepsTheChooserOpen()
    {
        ImagePicker.Override = () => null;
        _h.Script("click GreenScreenPhotoRollItem\nwait 0.3");
        Assert.IsType<PictureModeGreenScreenState>(_h.States.CurrentState);
        Assert.Same(_old, _h.States.GreenScreenTexture);
        // The count runs from the harness's construction, so another stop caused by the cancelled
        // picker would show up here.
        Assert.Equal(1, _h.StopCamera);
    }

    public static TheoryData<string, byte[], string> BadPictures()
    {
        var png = PictureModeHarness.Solid(20, 20, 1).EncodeToPng();
        var huge = new byte[33];
        // The first 33 bytes of a PNG are its 8-byte signature and 25-byte header chunk, so this
        // file ends before any pixel data.
        png.AsSpan(0, 33).CopyTo(huge);
        // Width is the big-endian number at bytes 16 to 19 and height the one at 20 to 23: 0x2E ×
        // 256 + 0xE0 = 46 × 256 + 224 = 12000. The header's checksum is left unchanged, so the
        // expected message relies on the size being judged before the checksum or the missing
        // pixels.
        huge[16] = 0; huge[17] = 0; huge[18] = 0x2E; huge[19] = 0xE0;   // 12000
        huge[20] = 0; huge[21] = 0; huge[22] = 0x2E; huge[23] = 0xE0;
        return new()
        {
            { "text.jpg", "hello"u8.ToArray(), "is not a picture" },
            { "cut.png", png[..(png.Length / 2)], "cut short" },
            { "huge.png", huge, "too large (12000 × 12000)" },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void UnusablePictureIsExplainedAndNothingChanges(string name, byte[] bytes, string message)
    {
        string file = _h.Tmp.File(name);
        File.WriteAllBytes(file, bytes);
        _h.Script($"drop {file}");
        _h.Until(() => _h.Alerts.Count == 1, "the message");
        Assert.Contains(message, _h.Alerts[0].DialogText);
        Assert.IsType<PictureModeGreenScreenState>(_h.States.CurrentState);
        Assert.Same(_old, _h.States.GreenScreenTexture);
        Assert.False(_old.IsDisposed);
        Assert.Equal(0, Credits("USE_GREEN_SCREEN"));
        // Still usable: cancel works.
        _h.Script("click GreenScreenSelectCancelButton\nwait 0.4");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
    }

    [Fact]
    public void ThumbnailsAreFreedWhenTheChooserCloses()
    {
        var items = _h.Page.View.GreenScreenItems;
        if (items.Count == 0) return;   // no generated backgrounds next to the tests
        _h.Until(() => items.All(i => i.Image!.Texture != null), "the thumbnails");
        // Holds the textures themselves, because closing clears the tiles' references and their
        // disposal could not be checked afterwards.
        var thumbs = items.Select(i => i.Image!.Texture!).ToList();
        _h.Script("click GreenScreenSelectCancelButton\nwait 0.4");
        Assert.All(items, i => Assert.Null(i.Image!.Texture));
        Assert.All(thumbs, t => Assert.True(t.IsDisposed));
    }

    [Fact]
    public void APressDarkensTheYourPhotosTileAndTheReleaseRestoresItsColours()
    {
        // Letting go over the tile completes a click, which asks for a picture; null answers as a
        // cancelled picker.
        ImagePicker.Override = () => null;
        var frame = (Glowette.Engine.UI.Image)_h.Page.View.GreenScreenPhotoRollItem.ThisImage!;
        var before = (frame.Color, frame.GradientTo);
        var at = frame.Center;
        // Frames are stepped by hand here because the colours must be read between the press and
        // the release.
        Glowette.Engine.Host.EngineHost.Step(new Glowette.Engine.Input.InputFrame { PointerPosition = at, PointerHeld = true });
        Assert.NotEqual(before, (frame.Color, frame.GradientTo));
        Glowette.Engine.Host.EngineHost.Step(new Glowette.Engine.Input.InputFrame { PointerPosition = at, PointerHeld = false });
        _h.Frames(5);
        Assert.Equal(before, (frame.Color, frame.GradientTo));
    }

    [Fact]
    public void ThumbnailNameFollowsTheBackgroundName()
    {
        Assert.Equal("Backgrounds/Thumbs/beach_thumb.jpg", GreenScreenBackgroundItem.ThumbPath("beach.jpg"));
    }
}
