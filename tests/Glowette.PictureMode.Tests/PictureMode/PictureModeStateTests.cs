/*
 * Drives the picture page through its states with scripted clicks, keys, drags and waits, then
 * checks which state object is current and what the view, the alerts and the project hold. The
 * tests share one kind of harness, which supplies the page, a camera that can be switched off and
 * the photo to deliver, and records alerts and doll activations. The usual path is start, camera,
 * review; a page shown without a camera waits in the no-permissions state first. Message bus,
 * project and camera path are static, so these tests must not run beside others that use them.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.PictureMode;
using Glowette.Services;
using Glowette.Engine;

namespace Glowette.PictureMode.Tests.PictureMode;

[Collection("PictureMode")]
public sealed class PictureModeStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the states or
    /// recorded alerts of another; Dispose then releases the harness, also after a failed case.
    /// </summary>
    private readonly PictureModeHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Showing the page again must end the running state and build a new one, not reuse it. The
    /// first state object is kept to prove all three parts: another object is current, the old one
    /// is marked as ended, and it cannot be entered again.
    /// </summary>
    [Fact]
    public void ChangingStateFinishesTheOldOneFirstAndRefusesAnEndedState()
    {
        Assert.Null(new PictureModeController().CurrentState);
        Assert.Null(_h.States.CurrentState);

        _h.ShowPage();
        var first = _h.States.CurrentState;
        _h.ShowPage();   // shown twice: START again, in a new state object
        Assert.IsType<PictureModeStartState>(_h.States.CurrentState);
        Assert.NotSame(first, _h.States.CurrentState);
        Assert.True(first!.HasEnded);
        _h.Script("click WelcomeGirlButtons[1]\nwait 0.4");   // the second visit's listeners are attached
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);

        // A state object runs once: entering an ended one again is refused and changes nothing.
        var before = _h.States.CurrentState;
        // ChangeState has to check the new state before it replaces the current one: a throw after
        // the swap would leave the ended state current and fail the next check.
        Assert.Throws<InvalidOperationException>(() => _h.States.ChangeState(first));
        Assert.Same(before, _h.States.CurrentState);
    }

    /// <summary>
    /// One press goes back one level. The first answers the open picker, the second leaves the
    /// green screen for the camera, the third returns to the doll choice and the fourth leaves the
    /// page, which BackHome counts.
    /// </summary>
    [Fact]
    public void EscapeGoesBackOneStepAndClosesThePickerFirst()
    {
        _h.ToCamera();
        _h.Script("click PictureGreenscreenSelectToggle\nwait 0.4");
        // The starting text tells a callback that ran with null from one that never ran.
        string? picked = "unset";
        ImagePicker.Pick(p => picked = p);
        // No script step runs between the key and the checks, so the picker must call back inside
        // OnBackKey, and the same press must not leave the green screen as well.
        _h.Page.OnBackKey();
        Assert.Null(picked);
        Assert.IsType<PictureModeGreenScreenState>(_h.States.CurrentState);
        _h.Page.OnBackKey();
        _h.Script("wait 0.8");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
        _h.Page.OnBackKey();
        _h.Script("wait 0.4");
        Assert.IsType<PictureModeStartState>(_h.States.CurrentState);
        _h.Page.OnBackKey();
        _h.Script("wait 0.4");
        Assert.Equal(1, _h.BackHome);
    }

    /// <summary>
    /// ShowPage is not called here: the controller must already listen once the harness is built,
    /// and it keeps the very list it was sent, not a copy.
    /// </summary>
    [Fact]
    public void FacePointsAreTakenEvenWhileThePageIsHidden()
    {
        var points = new List<Vector3> { new(0.1f, 0.2f, 0) };
        Message.BroadCast(new UpdateFacePointsMessage(points));
        Assert.Same(points, _h.States.FacePoints);
    }

    [Fact]
    public void PageShownWithoutACameraOffersAPhotoAndFindsAWebcamPluggedInLater()
    {
        _h.CameraAvailable = false;
        _h.ShowPage();
        Assert.IsType<PictureModeNoPermissionsState>(_h.States.CurrentState);
        // The extra second and the check after it show that the state stays put while there is
        // still no camera.
        _h.Script("wait-for NoPermissionOpenSystemSettingsButton\nexpect-text NoPermissionOpenSystemSettingsButton \"Open a photo\"\nwait 1");
        Assert.IsType<PictureModeNoPermissionsState>(_h.States.CurrentState);

        _h.CameraAvailable = true;   // plugged in: found at the next look, no restart
        // Nothing is clicked, so the state has to look for a camera by itself. The 2.5 s must
        // cover the time between two looks; a longer interval there needs a longer wait here.
        _h.Script("wait 2.5");
        Assert.IsType<PictureModeStartState>(_h.States.CurrentState);
    }

    /// <summary>
    /// CameraAvailable stays false throughout, so only the opened photo can lead on to the doll
    /// choice. A bad file must change nothing but raise one alert; a good one becomes the virtual
    /// camera's path.
    /// </summary>
    [Fact]
    public void PhotoOpenedInsteadOfACameraBecomesTheCamera()
    {
        _h.CameraAvailable = false;
        _h.ShowPage();
        // The name ends in .jpg but the content is text, so a check of the extension alone would
        // let it through.
        string bad = _h.Tmp.File("notes.jpg");
        File.WriteAllText(bad, "not a picture");
        _h.Script($"wait 0.3\ndrop {bad}");
        _h.Until(() => _h.Alerts.Count == 1, "the bad file's message");
        Assert.Contains("is not a picture", _h.Alerts[0].DialogText);
        Assert.IsType<PictureModeNoPermissionsState>(_h.States.CurrentState);
        Assert.Null(Glowette.Ar.CameraDevices.VirtualCameraPath);

        string good = _h.Tmp.File("me.png");
        File.WriteAllBytes(good, PictureModeHarness.Solid(40, 30, 10).EncodeToPng());
        // The picker takes its answer from this function, so the click needs no file dialog.
        ImagePicker.Override = () => good;
        _h.Script("click NoPermissionOpenSystemSettingsButton");
        _h.Until(() => _h.States.CurrentState is PictureModeStartState, "the doll choice");
        Assert.Equal(good, Glowette.Ar.CameraDevices.VirtualCameraPath);
        // The path is static and would outlive this test, so it is cleared for the next one.
        Glowette.Ar.CameraDevices.VirtualCameraPath = null;
    }

    [Fact]
    public void ChoosingADollRemembersItAndActivatesTheCameraForIt()
    {
        // The remembered doll must differ from the chosen one, or the list of activations could
        // not show which step caused which entry.
        Globals.Instance.LastSelectedDoll = DollTypes.Belsa;
        _h.ToCamera(doll: 4);
        Assert.Equal(DollTypes.Jorra, Globals.Instance.LastSelectedDoll);
        // At the welcome panel with the doll of last time, then for the chosen one (and the camera view).
        Assert.Equal(new[] { DollTypes.Belsa, DollTypes.Jorra, DollTypes.Jorra }, _h.Activations);
    }

    [Fact]
    public void StrengthSliderShowsOnlyWithABackground()
    {
        _h.ToCamera();
        Assert.False(_h.Page.View.PictureGreenScreenSliderToggle.ActiveSelf);
        Assert.Equal(0f, _h.Page.View.GreenScreenSliderCanvasGroup.Group.Alpha);

        _h.States.GreenScreenTexture = PictureModeHarness.Solid(8, 8, 1);
        // Enters the camera state anew, with a new object because a state runs once, so that it
        // sets up the view with the background present. The wait gives the slider's alpha time to
        // reach 1.
        _h.States.ChangeState(new PictureModeTakePictureState(_h.States));
        _h.Script("wait 0.4");
        Assert.True(_h.Page.View.PictureGreenScreenSliderToggle.ActiveSelf);
        Assert.Equal(1f, _h.Page.View.GreenScreenSliderCanvasGroup.Group.Alpha);
    }

    [Fact]
    public void TakingAPictureMakesTheProjectAndTheReview()
    {
        // Must be set before the camera opens: the strength slider dragged below shows only with a
        // background.
        _h.States.GreenScreenTexture = PictureModeHarness.Solid(8, 8, 1);
        _h.ToCamera(doll: 3);
        _h.Script("drag 370 1438 800 1438 0.2");   // the strength slider, towards 0.7
        float slider = _h.Page.View.GreenScreenSlider.Value;
        // The drag lands only roughly at 0.7, so the range is wide; the exact value is read from
        // the slider and compared with what was sent and what the project keeps.
        Assert.InRange(slider, 0.6f, 0.9f);
        Assert.Equal(slider, _h.Intensities[^1]);
        _h.TakePicture();

        var p = ProjectManager.Project!;
        Assert.Matches("^[0-9]{14}$", p.Name);
        Assert.Equal(DollTypes.Fenji, p.DollType);
        Assert.True(p.UsesGreenScreen);
        Assert.NotSame(_h.States.GreenScreenTexture, p.GreenscreenTexture);   // its own copy
        Assert.Equal(slider, p.GreenScreenIntensity);                          // the slider's value, not the threshold
        Assert.Equal((1080, 1920), (p.CompositeTexture!.Width, p.CompositeTexture.Height));
        Assert.True(_h.States.NeedsSaving);
        Assert.False(_h.States.ThrowNoFaceDetectedWarning);   // asked (not needed: a face was found)
        Assert.Empty(_h.Alerts);
        Assert.Equal(1f, _h.Page.View.SaveModeCanvas.Group.Alpha);
        Assert.Equal(0f, _h.Page.View.PictureFeedback.Alpha);
    }

    /// <summary>
    /// The question belongs to the picture, not to the visit: the count of alerts goes 1 after the
    /// first picture, 2 after the second, and stays 2 when the same picture's review is entered
    /// again.
    /// </summary>
    [Fact]
    public void PictureWithoutAFaceAsksOnceAndRetakeGoesBackToTheCamera()
    {
        // The second value of the pair says whether a face was found in the photo.
        _h.Photo = () => (PictureModeHarness.Solid(64, 48, 9), false);
        _h.ToCamera();
        _h.TakePicture();
        var alert = Assert.Single(_h.Alerts);
        Assert.Equal("No face detected, do you want to retake the picture?", alert.DialogText);
        Assert.Equal(("Retake", "No", true), (alert.ConfirmButtonText, alert.CancelButtonText, alert.UseCancelButton));

        alert.ConfirmCallback!();
        _h.Script("wait 0.4");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);

        // A new picture without a face asks again; entering its review once more does not.
        _h.TakePicture();
        Assert.Equal(2, _h.Alerts.Count);
        _h.States.ChangeState(new PictureModePictureTakenState(_h.States));
        _h.Script("wait 0.4");
        Assert.Equal(2, _h.Alerts.Count);
        _h.Script("click SaveModeRetakeButton\nwait 0.4");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
    }

    /// <summary>The keys and the back button of the camera and the review, each from a fresh camera.</summary>
    [Theory]
    [InlineData("key SPACE", true)]
    [InlineData("key ENTER", true)]
    [InlineData("key A", false)]
    public void SpaceOrEnterTakesThePicture(string key, bool takes)
    {
        _h.ToCamera();
        _h.Script("wait-for PictureCameraButton\nwait 0.5\n" + key + "\nwait 0.1");
        if (takes) _h.Until(() => _h.States.CurrentState is PictureModePictureTakenState, "the review");
        else
        {
            // A key that does nothing gives no event to wait for, so the test allows half a second
            // in which a wrongly taken picture could change the state.
            _h.Script("wait 0.5");
            Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
        }
    }

    [Fact]
    public void TheReviewGoesBackToTheCameraWithEscOrItsBackButtonAlsoAfterNoFace()
    {
        _h.ToCamera();
        _h.TakePicture();
        _h.Script("wait 0.5");
        _h.Page.OnBackKey();
        _h.Script("wait 1");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
        // The right state is not enough: the camera panel must be fully visible again too.
        Assert.Equal(1f, _h.Page.View.PictureCanvas.Group.Alpha);

        // No face, the user answers "No": the review's buttons still work, the back button among them.
        _h.Photo = () => (PictureModeHarness.Solid(64, 48, 9), false);
        _h.TakePicture();
        // Single counts the alerts of the whole test, so it also shows that the first picture,
        // which had a face, raised none.
        var alert = Assert.Single(_h.Alerts);
        // "No" may come without a callback; the review must stay usable either way.
        alert.CancelCallback?.Invoke();
        _h.Script("click SaveModeBackButton\nwait 0.4");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
    }

    /// <summary>
    /// Without a photo function the shutter gets no answer, so the camera state must give up by
    /// itself, raise one alert and stay. The 7 s must be longer than its time limit; raising that
    /// limit means raising this wait.
    /// </summary>
    [Fact]
    public void CameraThatNeverSendsThePhotoGivesTheControlsBack()
    {
        _h.Photo = null;
        _h.ToCamera();
        _h.Script("click PictureCameraButton\nwait 7");
        Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
        Assert.Equal(PictureModeTexts.NoPhotoFromCamera, Assert.Single(_h.Alerts).DialogText);
        // The working back button is the proof that the controls were given back.
        _h.Script("click PictureBackButton\nwait 0.4");
        Assert.IsType<PictureModeStartState>(_h.States.CurrentState);
    }

    /// <summary>
    /// After the shutter the review waits for the look to be read: until then the camera state stays, a second
    /// press is ignored, and the review then opens once, with the photo and the look in the new project.
    /// </summary>
    [Fact]
    public void TheReviewOpensOnceTheLookIsReadAndASecondPressMeanwhileIsIgnored()
    {
        // The callbacks are kept instead of called, so the test decides when the look arrives.
        var requests = new List<Action<Engine.Graphics.Texture2D?>>();
        int shutters = 0;
        // Both listeners are held in variables because RemoveListener needs the same delegate;
        // left on the static bus, they would go on receiving the messages of later tests.
        Action<App.Messages.PictureMode.RenderLookMessage> onLook = m => requests.Add(m.Callback);
        Action<App.Messages.PictureMode.TakePictureMessage> onShutter = _ => shutters++;
        Message.AddListener(onLook);
        Message.AddListener(onShutter);
        try
        {
            var photo = PictureModeHarness.Solid(64, 48, 120);
            _h.Photo = () => (photo, true);
            _h.ToCamera();
            // The first SPACE takes the picture. The second SPACE and the ENTER come while the
            // look is still awaited and must be dropped, so shutters and requests both stay at
            // one.
            _h.Script("wait-for PictureCameraButton\nwait 0.5\nkey SPACE\nwait 1\nkey SPACE\nwait 0.3\nkey ENTER\nwait 0.3");
            Assert.Equal(1, shutters);
            Assert.Single(requests);
            Assert.IsType<PictureModeTakePictureState>(_h.States.CurrentState);
            // The project already exists while the look is awaited; only its composite is missing.
            Assert.Null(ProjectManager.Project!.CompositeTexture);

            var look = PictureModeHarness.Solid(108, 192, 30);
            requests[0](look);
            _h.Until(() => _h.States.CurrentState is PictureModePictureTakenState, "the review");
            Assert.Same(photo, ProjectManager.Project.PhotoTexture);
            Assert.Same(look, ProjectManager.Project.CompositeTexture);
            // Waits on to show that the ignored presses were dropped, not queued and replayed once
            // the review opened.
            _h.Script("wait 0.5");
            Assert.Equal(1, shutters);
        }
        finally
        {
            Message.RemoveListener(onLook);
            Message.RemoveListener(onShutter);
        }
    }
}
