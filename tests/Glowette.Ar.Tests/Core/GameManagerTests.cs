/*
 * Drives a MivoGameManager through bus messages, direct calls and scene ticks, and checks its
 * state, masks, calibration, painting and tracking. Manager creates and starts one, Open loads a
 * project into it, and tests act as the finger by replacing PointerDown and PointerPosition before
 * a Scene.Tick. The scene, clock, message bus and landmark model setting are static, so the
 * constructor and Dispose reset what they touch around each test, and the shared collection keeps
 * these tests from running in parallel with others in it. Tests that need the real tracker bring
 * their own loader or skip.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Vision;
using Glowette.Engine.Pages;

namespace Glowette.Ar.Tests.Core;

/// <summary>The game manager driven by bus messages, headless (no window, no tracker model).</summary>
[Collection("Camera")]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly string? _savedModel = LandmarkModelLoader.ModelPathSetting;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one. The model path is
    /// set before ResetShared, so that a loader made afterwards looks at a path where no model
    /// exists.
    /// </summary>
    public GameManagerTests()
    {
        Scene.Clear();
        Time.Reset();
        Time.FixedStep = 1f / 60f;
        LandmarkModelLoader.ModelPathSetting = "/nonexistent/landmarks.dat";
        LandmarkModelLoader.ResetShared();
    }

    /// <summary>
    /// Also runs when a test fails. The path is put back before the shared loader is reset, so that
    /// later test classes start with the saved setting.
    /// </summary>
    public void Dispose()
    {
        Scene.Clear();
        Time.FixedStep = null;
        LandmarkModelLoader.ModelPathSetting = _savedModel;
        LandmarkModelLoader.ResetShared();
    }

    /// <summary>
    /// The manager starts in the first tick and not in AddComponent, which leaves beforeStart a
    /// moment to alter it, for example to break a mask.
    /// </summary>
    private static MivoGameManager Manager(Action<MivoGameManager>? beforeStart = null)
    {
        var go = Scene.Create(MivoGameManager.ObjectName);
        var gm = go.AddComponent<MivoGameManager>();
        beforeStart?.Invoke(gm);
        Scene.Tick();
        return gm;
    }

    /// <summary>Ticks the scene until the condition holds: the face check runs on a worker.</summary>
    private static void TickUntil(Func<bool> done)
    {
        // Running out of time only ends the loop without an error, so the caller must assert the
        // condition afterwards.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Scene.Tick();
            // Gives the worker time between ticks instead of spinning.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// One opaque colour over the whole picture, which is never the pure green of the brush, so
    /// painted pixels stand out. The red value lets two pictures differ.
    /// </summary>
    private static Texture2D Picture(int w, int h, byte r = 200)
    {
        var t = new Texture2D(w, h);
        for (int i = 0; i < t.Pixels.Length; i += 4) { t.Pixels[i] = r; t.Pixels[i + 1] = 120; t.Pixels[i + 2] = 100; t.Pixels[i + 3] = 255; }
        return t;
    }

    /// <summary>A project on a picture, opened in the project manager.</summary>
    private static Project Open(MivoGameManager gm, Texture2D picture, List<Vector3>? points = null, DollTypes doll = DollTypes.Belsa)
    {
        var p = new Project { Name = "20260101120000", DollType = doll, FacePoints = points, PhotoTexture = picture };
        // The manager must already be running, because it takes the picture over while the project
        // loads. It keeps the very same texture object, and tests that dispose or paint the
        // picture depend on that.
        ProjectManager.LoadProject(p);
        Assert.Same(p.PhotoTexture, gm.pictureTakenTexture);
        return p;
    }

    /// <summary>
    /// A manager that finds a mask object without a MeshRenderer at start must log it, stay
    /// unstarted and ignore later messages.
    /// </summary>
    [Fact]
    public void A_mask_without_a_renderer_leaves_the_manager_inert()
    {
        List<string> lines = null!;
        MivoGameManager gm = null!;
        // The whole start is run inside Logged because the line is written during the first tick,
        // before Manager returns.
        lines = ArTestSupport.Logged(() => gm = Manager(m =>
        {
            var r = m.Masks.Dolls[2].go!.GetComponent<MeshRenderer>()!;
            r.SceneObject.Components.ToList().ForEach(_ => { });
            m.Masks.Dolls[2].go = new SceneObject("broken");
        }));
        Assert.False(gm.IsStarted);
        Assert.Contains(lines, l => l.StartsWith("****  Cadri has no mesh", StringComparison.Ordinal));
        // A started manager would go to CameraPictureMode here, as the next test shows.
        Message.BroadCast(new ActivateCameraMessage(DollTypes.Orvia));
        Assert.Equal(GameState.None, gm.gameState);
    }

    /// <summary>
    /// Follows one manager from home to camera, to photo taken, back to camera, from the studio to
    /// camera and home again.
    /// </summary>
    [Fact]
    public void Messages_move_the_manager_through_its_states()
    {
        var gm = Manager();
        Message.BroadCast(new ActivateCameraMessage(DollTypes.Fenji));
        Assert.Equal(GameState.CameraPictureMode, gm.gameState);
        Assert.Equal(DollTypes.Fenji, gm.currentSelectedDollIndex);
        Assert.Null(gm.Composite.Target); // made again by the next preview frame

        gm.OnPhotoTaken(Picture(64, 48), null);
        Assert.Equal(GameState.PictureTaken, gm.gameState);
        // An arbitrary offset, set so that the reset to zero below can be seen.
        gm.ARObjectsRoot.LocalPosition = new Vector3(1, 2, 3);
        Message.BroadCast(new ActivateCameraMessage(DollTypes.Fenji));
        Assert.Equal(GameState.CameraPictureMode, gm.gameState);
        Assert.Equal(Vector3.Zero, gm.ARObjectsRoot.LocalPosition); // the root is reset to identity, the objects are not

        // The state is set directly to spare the test a project and calibration; the mask shown
        // next gives the reset something to hide.
        gm.gameState = GameState.DesignStudio;
        gm.Masks.ShowDollTypeMaskByIndex(3);
        Message.BroadCast(new ActivateCameraMessage(DollTypes.Kelbi));
        Assert.False(gm.Masks.Dolls[3].go!.ActiveSelf, "coming from the studio resets the AR objects");

        Message.BroadCast(new BackToHomeScreenMessage());
        Assert.Equal(GameState.None, gm.gameState);
        Assert.False(gm.applyGreenScreenRemoval);
    }

    [Fact]
    public void A_stopped_camera_preview_is_no_longer_drawn()
    {
        var cam = new Camera.FakeCamera("usb");
        // The override is static, so the finally block must clear it or later tests would find the
        // fake camera.
        CameraDevices.Override = () => new ICameraDevice[] { cam };
        try
        {
            var gm = Manager();
            Message.BroadCast(new ActivateCameraMessage(DollTypes.Orvia));
            // The frame is pushed by hand. Sink is there only once the camera message has opened
            // the device, so this cannot come earlier.
            cam.Sink!.Frame(Camera.CameraFrameTests.Gradient(8, 4));
            Scene.Tick();
            Scene.Tick();
            var preview = PhotoCameraController.Preview();
            Assert.NotNull(preview);
            // The scene uses the controller's texture itself and not a copy, which is why its
            // disposal matters to the manager.
            Assert.Same(preview, gm.BuildCompositeScene(1080, 1920).Picture);

            Message.BroadCast(new StopCameraMessage()); // the controller disposes its preview
            Assert.True(preview!.IsDisposed);
            Scene.Tick();
            // The builder must give no picture at all now, since the texture it handed out before
            // is disposed.
            Assert.Null(gm.BuildCompositeScene(1080, 1920).Picture);
        }
        finally { CameraDevices.Override = null; }
    }

    /// <summary>
    /// An invalid index must leave the masks as they were: mask 1 is shown first and has to be
    /// active still after the refused call.
    /// </summary>
    [Fact]
    public void Mask_index_outside_the_dolls_only_logs()
    {
        var gm = Manager();
        gm.Masks.ShowDollTypeMaskByIndex(1);
        var lines = ArTestSupport.Logged(() => gm.Masks.ShowDollTypeMaskByIndex((int)DollTypes.UNKOWN));
        Assert.Contains("****  ShowDollTypeMaskByIndex()  Not a valid mask index", lines);
        Assert.True(gm.Masks.Dolls[1].go!.ActiveSelf);
        lines = ArTestSupport.Logged(() => gm.Masks.SetActiveDollTypeMaskByIndex(-1, true));
        Assert.Contains("****  SetDollTypeMaskByIndex()  Not a valid mask index", lines);
    }

    /// <summary>
    /// The finite rows lie on 0.1 + 0.4 x slider, so 0.5 gives 0.3. NaN has to end at the lower
    /// limit, as a NaN threshold would make each comparison with it false.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(1f, 0.5f)]
    [InlineData(float.NaN, 0.1f)]
    public void The_intensity_slider_sets_the_keying_threshold(float slider, float threshold)
    {
        var gm = Manager();
        Message.BroadCast(new GreenScreenIntensityChangedMessage(slider));
        Assert.Equal(threshold, gm.greenScreenIntensity, 4);
    }

    /// <summary>
    /// Keying follows the background: a picture turns it on, and null turns it off and clears the
    /// texture.
    /// </summary>
    [Fact]
    public void Background_pictures_switch_keying_on_and_off()
    {
        var gm = Manager();
        Message.BroadCast(new GreenScreenImageSelectedMessage(Picture(4, 4)));
        Assert.True(gm.applyGreenScreenRemoval);
        Message.BroadCast(new GreenScreenImageChangedMessage(null));
        Assert.False(gm.applyGreenScreenRemoval);
        Assert.Null(gm.backgroundGreenScreenTexture);
    }

    /// <summary>
    /// With a 1080 x 1920 target and the finger in its centre, the quad sits 288 above the middle
    /// and is 480 across. The uvs reach 192 pixels to each side: 192 / 1080 = 0.1778 gives 0.3222
    /// and 0.6778, and 192 / 1920 = 0.1 gives 0.4 and 0.6. A square of 384 pixels is thus shown
    /// 1.25 times as large.
    /// </summary>
    [Fact]
    public void The_magnifier_floats_above_the_finger_over_a_square_of_the_target()
    {
        var gm = Manager();
        var editor = gm.Calibration;
        editor.UpdateZoomQuad(gm.Composite.Target!, new Vector2(540, 960), active: true, pointerDown: true);
        Assert.Equal(new Vector3(0, 288, 1), editor.ZoomQuadPosition);
        Assert.Equal(480, editor.ZoomQuadScale, 3);
        var uv = editor.ZoomMaterial.GetColor(ArShaderParams.ImageUVs);
        Assert.Equal(0.3222f, uv.X, 4);
        Assert.Equal(0.4f, uv.Y, 4);
        Assert.Equal(0.6778f, uv.Z, 4);
        Assert.Equal(0.6f, uv.W, 4);
        Assert.NotNull(gm.Calibration.Magnifier);

        // a finger near the top (y up): the magnifier goes below it, whole on the screen
        editor.UpdateZoomQuad(gm.Composite.Target!, new Vector2(540, 1570), active: true, pointerDown: true);
        // Above the finger the quad would reach 1570 + 288 + 240 = 2098, past the top at 1920.
        // Below it, the centre is 1570 - 288 = 1282, which is 322 above the middle at 960.
        Assert.Equal(322, editor.ZoomQuadPosition.Y, 3);
        // The same place counted from the top: the finger is at 1920 - 1570 = 350 and the
        // magnifier 288 further down.
        Assert.Equal(350 + 288, gm.Calibration.Magnifier!.Value.Center.Y, 3);

        // Lifting the finger is enough to park the quad out of view, although editing is still
        // active.
        editor.UpdateZoomQuad(gm.Composite.Target!, new Vector2(540, 960), active: true, pointerDown: false); // finger lifted
        Assert.Equal(MivoGameManager.OutOfView, editor.ZoomQuadPosition);
        Assert.Null(gm.Calibration.Magnifier);
    }

    /// <summary>
    /// The pointer stays down throughout, so the magnifier can only vanish because the manager left
    /// manual editing, not because the finger was lifted.
    /// </summary>
    [Fact]
    public void The_magnifier_does_not_stay_after_editing_points_by_hand_stops()
    {
        var gm = Manager();
        Open(gm, Picture(1080, 1920));
        gm.PointerDown = () => true;
        Message.BroadCast(new StartCalibrationMessage { doTracking = false });
        Message.BroadCast(new ManualCalibrationMessage(true));
        var p = gm.CurrentFaceData!.imagePoints![3];
        // Image points count y from the top and the pointer counts it from the bottom, so y is
        // turned over to land exactly on point 3.
        gm.PointerPosition = () => new Vector2((float)p.X, gm.ScreenHeight - (float)p.Y);
        gm.PaintBegin(gm.PointerPosition());
        Assert.Equal(3, gm.Calibration.SelectedPoint);
        Scene.Tick();
        Assert.NotNull(gm.Calibration.Magnifier);

        Message.BroadCast(new ActivateCameraMessage(DollTypes.Belsa)); // left without finishing
        Scene.Tick();
        Assert.Null(gm.Calibration.Magnifier);
    }

    /// <summary>
    /// Two points are put within reach, so that picking the first one found instead of the nearest
    /// would give 0 and not 5.
    /// </summary>
    [Fact]
    public void A_press_holds_the_nearest_face_point_within_reach_and_a_drag_solves_again()
    {
        var gm = Manager();
        Open(gm, Picture(1080, 1920));
        Message.BroadCast(new StartCalibrationMessage { doTracking = false });
        Message.BroadCast(new ManualCalibrationMessage(true));
        // A fifth of the 1920 screen height.
        Assert.Equal(384, gm.Calibration.PickDistance, 3);
        var face = gm.CurrentFaceData!;
        // point 0 and point 5 with the touch 300 px from point 0 and 10 px from point 5
        var p5 = new Vector2((float)face.imagePoints![5].X, (float)face.imagePoints[5].Y);
        // Seen from the touch, this point is 290 across and 80 down, about 301 pixels away: inside
        // the reach of 384 but much farther than the 10 pixels to point 5.
        face.imagePoints[0] = new OpenCvSharp.Point2d(p5.X - 300, p5.Y + 80);
        var touch = p5 + new Vector2(-10, 0);
        Assert.InRange(Vector2.Distance(touch, new Vector2((float)face.imagePoints[0].X, (float)face.imagePoints[0].Y)), 290, 310);
        gm.PaintBegin(new Vector2(touch.X, gm.ScreenHeight - touch.Y));
        Assert.Equal(5, gm.Calibration.SelectedPoint);

        var before = face.transformationM;
        gm.PaintUpdate(new Vector2(touch.X + 40, gm.ScreenHeight - touch.Y));
        // The point jumps to the finger and does not keep its 10 pixel offset, so it ends 30
        // pixels from where it began. The normalised copy must be updated along with it.
        Assert.Equal(touch.X + 40, (float)face.imagePoints[5].X, 3);
        Assert.Equal((touch.X + 40) / gm.ScreenWidth, face.imagePointsNorm![5].X, 4);
        Assert.NotEqual(before, face.transformationM);
        gm.PaintEnd(new Vector2(touch.X + 40, gm.ScreenHeight - touch.Y));
        Assert.Equal(-1, gm.Calibration.SelectedPoint);

        gm.PaintBegin(new Vector2(5, 5)); // far from every point
        Assert.Equal(-1, gm.Calibration.SelectedPoint);
        Assert.Equal(new Vector2(99999, 99999), gm.Calibration.SelectedPointStartPos);
    }

    /// <summary>
    /// Stored points go in as fractions of the screen and must come out of calibration the same to
    /// four decimals when nobody moves them. The mask wears the calibration material meanwhile and
    /// gets its own makeup material back.
    /// </summary>
    [Fact]
    public void Finishing_calibration_publishes_the_points_and_restores_the_makeup_material()
    {
        var gm = Manager();
        // Fifteen different points, x rising from 0.3 to 0.58 and y falling from 0.6 to 0.46, so a
        // swapped index or axis would show.
        var stored = Enumerable.Range(0, 15).Select(i => new Vector3(0.3f + 0.02f * i, 0.6f - 0.01f * i, 0)).ToList();
        Open(gm, Picture(1080, 1920), stored);
        List<Vector3>? published = null;
        // Kept in a variable so that the finally block can take the same delegate off the static
        // bus.
        Action<UpdateFacePointsMessage> listener = m => published = m.FacePoints;
        Message.AddListener(listener);
        try
        {
            Message.BroadCast(new StartCalibrationMessage { doTracking = false });
            Message.BroadCast(new ManualCalibrationMessage(false));
            var renderer = gm.Masks.Dolls[(int)DollTypes.Belsa].go!.GetComponent<MeshRenderer>()!;
            Assert.Same(gm.Masks.CalibrationMaterial, renderer.material);
            // Passes only when Calibration is true, because false yields null.
            Assert.NotNull(gm.BuildMaskDraw(1080, 1920)!.Calibration ? "calibration look" : null);
            Message.BroadCast(new FinishCalibrationMessage());
            Assert.Equal(GameState.DesignStudio, gm.gameState);
            Assert.Same(gm.Masks.MaskMakeupMaterial(DollTypes.Belsa), renderer.material);
        }
        finally { Message.RemoveListener(listener); }
        Assert.NotNull(published);
        Assert.Equal(15, published!.Count);
        for (int i = 0; i < 15; i++)
        {
            Assert.Equal(stored[i].X, published[i].X, 4);
            Assert.Equal(stored[i].Y, published[i].Y, 4);
        }
    }

    /// <summary>
    /// With no stored points the mask still has to appear, upright and near the middle. Hiding the
    /// makeup or unloading the project must then stop it from being drawn.
    /// </summary>
    [Fact]
    public void A_project_without_face_points_shows_the_mask_at_the_default_pose()
    {
        var gm = Manager();
        Open(gm, Picture(720, 1280));
        Assert.Equal(DollTypes.Belsa, gm.currentSelectedDollIndex);
        Assert.True(gm.Masks.Dolls[(int)DollTypes.Belsa].go!.ActiveSelf);
        var mask = gm.BuildMaskDraw(1080, 1920);
        Assert.NotNull(mask);
        // The mean of the first 68 mask points, allowed to lie 100 pixels sideways and 200 up or
        // down from the screen centre at (540, 960).
        var centre = mask!.Positions.Take(68).Aggregate((a, b) => a + b) / 68;
        Assert.InRange(centre.X, 440, 640);
        Assert.InRange(centre.Y, 760, 1160);
        // In the usual 68 point landmark numbering, 36 and 45 are the outer eye corners, 19 is on
        // a brow and 57 on the lower lip. Positions count y downwards, so the brow has the smaller
        // y.
        Assert.True(mask.Positions[36].X < mask.Positions[45].X, "unmirrored");
        Assert.True(mask.Positions[19].Y < mask.Positions[57].Y, "upright");

        Message.BroadCast(new HideMakeUpMessage());
        Assert.Null(gm.BuildMaskDraw(1080, 1920));
        Message.BroadCast(new ShowMakeUpMessage());
        Assert.NotNull(gm.BuildMaskDraw(1080, 1920));

        // Unloading must drop the picture, the composite target and the feature pack together, so
        // nothing of the closed project is drawn.
        Message.BroadCast(new ProjectUnloadedMessage());
        Assert.Equal(GameState.None, gm.gameState);
        Assert.Null(gm.pictureTakenTexture);
        Assert.Null(gm.Composite.Target);
        Assert.Null(gm.Masks.FeaturePack);
        Assert.Null(gm.BuildMaskDraw(1080, 1920));
    }

    /// <summary>
    /// The 300 pixel move takes 15 stamps, one per 20 pixels; 25 and 50 pixels take 1 and 2; and a
    /// move of 5 pixels, shorter than the spacing, still gets one.
    /// </summary>
    [Theory]
    [InlineData(300f, 15)]
    [InlineData(25f, 1)]
    [InlineData(50f, 2)]
    [InlineData(5f, 1)]
    public void A_stroke_stamps_at_most_half_a_radius_apart(float move, int stamps)
    {
        var gm = Manager();
        Open(gm, Picture(1080, 1920));
        gm.PointerDown = () => true;
        Message.BroadCast(new GreenScreenBrushModeStartMessage());
        gm.PaintBegin(new Vector2(200, 500));
        // Counted after PaintBegin, so a stamp made by the press itself is left out.
        int before = gm.Painter.StampCount;
        gm.PointerPosition = () => new Vector2(200 + move, 500);
        Scene.Tick();
        Assert.Equal(stamps, gm.Painter.StampCount - before);
        // The stroke ends exactly at the pointer, so the next tick joins on without a gap.
        Assert.Equal(new Vector2(200 + move, 500), gm.Painter.LastPosition);
    }

    /// <summary>
    /// Two projects with pictures of different sizes are painted in turn. The second needs a target
    /// of its own size, undo must go back one stroke, and ending the mode must hand the painted
    /// pixels to the project.
    /// </summary>
    [Fact]
    public void Painting_follows_the_picture_size_and_undo_restores_the_last_stroke()
    {
        var gm = Manager();
        gm.PointerDown = () => true;
        gm.PointerPosition = () => new Vector2(540, 960);

        // a first picture of one size, painted and finished
        var first = Open(gm, Picture(1080, 1920));
        Message.BroadCast(new GreenScreenBrushModeStartMessage());
        Message.BroadCast(new GreenScreenBrushModeEndMessage(first));

        // a later picture of another size: the target must follow it
        var picture = Picture(600, 400, r: 90);
        var project = Open(gm, picture);
        // Cloned because the comparison needs the pixels as they were before any painting.
        var original = (byte[])gm.pictureTakenTexture!.Pixels.Clone();
        // With the pointer up nothing can be painted at the start, so the target must equal the
        // picture byte for byte.
        gm.PointerDown = () => false;
        Message.BroadCast(new GreenScreenBrushModeStartMessage());
        Assert.Equal((600, 400), (gm.Painter.Target!.Width, gm.Painter.Target.Height));
        Assert.Equal(original, gm.Painter.Target.Pixels);

        Message.BroadCast(new GreenScreenUndoMessage()); // no stroke yet: the picture itself
        Assert.Equal(original, gm.Painter.Target.Pixels);

        gm.PointerDown = () => true;
        gm.PaintBegin(new Vector2(540, 960));
        Scene.Tick();
        gm.PaintEnd(new Vector2(540, 960));
        // A copy taken between the strokes, as the second one goes on drawing into the same
        // target.
        var afterFirst = (byte[])gm.Painter.Target.Pixels.Clone();
        Assert.NotEqual(original, afterFirst);
        // The touch was in the middle of the screen, where the centred picture has its own middle,
        // 300 x 200 of 600 x 400.
        var centre = gm.Painter.Target.GetPixel(300, 200);
        Assert.Equal((0, 255, 0), (centre.r, centre.g, centre.b));

        gm.PaintBegin(new Vector2(300, 960));
        gm.PointerPosition = () => new Vector2(360, 960);
        Scene.Tick();
        gm.PaintEnd(new Vector2(360, 960));
        Message.BroadCast(new GreenScreenUndoMessage());
        // Only the second stroke is taken back; the first must survive.
        Assert.Equal(afterFirst, gm.Painter.Target.Pixels);

        Message.BroadCast(new GreenScreenBrushModeEndMessage(project));
        Assert.Equal(GameState.DesignStudio, gm.gameState);
        Assert.Equal(afterFirst, project.PhotoTexture!.Pixels);
        // The manager and the project must go on sharing one texture after painting, or later
        // edits would reach only one of them.
        Assert.Same(gm.pictureTakenTexture, project.PhotoTexture);
    }

    /// <summary>
    /// The project is unloaded in mid-stroke with no PaintEnd. A stroke still remembered after that
    /// would be carried on by the tick below, since the pointer is down again, and would mark the
    /// new picture.
    /// </summary>
    [Fact]
    public void A_stroke_cut_off_by_leaving_painting_does_not_go_on_at_the_next_start()
    {
        var gm = Manager();
        gm.PointerDown = () => true;
        gm.PointerPosition = () => new Vector2(540, 960);
        Open(gm, Picture(1080, 1920));
        Message.BroadCast(new GreenScreenBrushModeStartMessage());
        gm.PaintBegin(new Vector2(540, 960));
        Message.BroadCast(new ProjectUnloadedMessage()); // no touch end came

        Open(gm, Picture(1080, 1920));
        gm.PointerDown = () => false;
        Message.BroadCast(new GreenScreenBrushModeStartMessage());
        var before = (byte[])gm.Painter.Target!.Pixels.Clone();
        gm.PointerDown = () => true; // a press elsewhere, on a slider, not on the picture
        gm.PointerPosition = () => new Vector2(300, 900);
        // No PaintBegin came before this tick, so a pressed pointer alone must not paint.
        Scene.Tick();
        Assert.Equal(before, gm.Painter.Target.Pixels);
    }

    /// <summary>
    /// One case has no picture at all; in the other the manager still refers to a picture that was
    /// disposed, which must count as none.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Painting_without_a_picture_is_refused(bool released)
    {
        var gm = Manager();
        if (released)
        {
            Open(gm, Picture(64, 48));
            gm.pictureTakenTexture!.Dispose();
            // Loading the project may have moved the state on, so it is set back for the last
            // check to show that the refused message left it alone.
            gm.gameState = GameState.None;
        }
        var lines = ArTestSupport.Logged(() => Message.BroadCast(new GreenScreenBrushModeStartMessage()));
        Assert.Contains("****  OnGreenScreenBrushModeStartMessageCB()  pictureTakenTexture is null", lines);
        Assert.Equal(GameState.None, gm.gameState);
    }

    /// <summary>
    /// The longer side becomes 1024 and the other keeps the proportion: 3024 x 1024 / 4032 = 768
    /// and 1080 x 1024 / 1920 = 576. A smaller picture is enlarged, as 500 becomes 1024.
    /// </summary>
    [Theory]
    [InlineData(3024, 4032, 768, 1024)]
    [InlineData(1920, 1080, 1024, 576)]
    [InlineData(500, 500, 1024, 1024)]
    public void The_tracking_copy_has_the_wanted_longer_side(int w, int h, int cw, int ch)
    {
        var copy = ArPipeline.TrackingCopy(new Texture2D(w, h), 1024);
        Assert.Equal((cw, ch), (copy.Width, copy.Height));
    }

    /// <summary>
    /// Takes a real photo through the face check, project, calibration and publishing, then
    /// compares the published points with the reference landmarks of that photo.
    /// </summary>
    [SkippableFact]
    public void A_photo_with_a_face_is_reported_and_calibration_puts_the_points_on_it()
    {
        var loader = Tracker.TrackerTestData.Loader(out string why);
        Skip.If(loader == null, why);
        var gm = Manager();
        // Replaces the loader for this manager, as the constructor pointed the shared setting at a
        // path without a model.
        gm.Tracker.Visage.UseLoader(loader);
        var (rgba, w, h) = Tracker.TrackerTestData.Rgba("obama.jpg");
        Message.BroadCast(new ActivateCameraMessage(DollTypes.Orvia));
        bool? face = null;
        var photo = new Texture2D(w, h, rgba);
        gm.OnPhotoTaken(photo, (_, f) => face = f);
        TickUntil(() => face != null);
        Assert.True(face);

        Open(gm, photo, doll: DollTypes.Orvia); // the project owns the photo itself
        List<Vector3>? published = null;
        Action<UpdateFacePointsMessage> listener = m => published = m.FacePoints;
        Message.AddListener(listener);
        try
        {
            Message.BroadCast(new StartCalibrationMessage { doTracking = true });
            Assert.True(gm.wasFaceFound);
            // The count stays at 1 because the project holds the same texture object that the face
            // check has already tracked.
            Assert.Equal(1, gm.Tracker.TrackCalls); // the face check and the pose fit share one tracking call
            Assert.All(gm.CurrentFaceData!.faceFeaturePointMarkerSphereInstances!, m => Assert.False(m.ActiveSelf));
            Assert.NotNull(gm.BuildMaskDraw(gm.ScreenWidth, gm.ScreenHeight));
            Message.BroadCast(new FinishCalibrationMessage());
        }
        finally { Message.RemoveListener(listener); }

        // where the reference landmarks of the photo lie on the composite (the picture full height, centred)
        var rect = ArPipeline.PictureRect(gm.ScreenWidth, gm.ScreenHeight, w, h);
        var refPts = Tracker.TrackerTestData.ReferencePoints("obama.jpg");
        // The reference is a flat list of x, y pairs, so landmark i is at 2i and 2i + 1. Each is
        // moved from photo pixels to the target and then to the y direction of the published
        // points.
        var onTarget = Enumerable.Range(0, 68)
            .Select(i => ArProjection.FromPixel(ArPipeline.PictureToTarget(new Vector2(refPts[2 * i], refPts[2 * i + 1]), rect, w, h), gm.ScreenHeight))
            .ToArray();
        var expected = ArPipeline.UsedPointsFromLandmarks(onTarget);
        // The distance between two of the used points serves as the yardstick, so the tolerance
        // grows with the face: at 300 pixels a point may be 30 off.
        float eyes = Vector2.Distance(expected[2], expected[6]);
        Assert.Equal(15, published!.Count);
        for (int i = 0; i < 15; i++)
        {
            var p = new Vector2(published[i].X * gm.ScreenWidth, published[i].Y * gm.ScreenHeight);
            Assert.True(Vector2.Distance(p, expected[i]) < 0.1f * eyes, $"{MivoUtils.UsedFeatureIndices[i]} is {Vector2.Distance(p, expected[i]):F0} px off");
        }
    }

    /// <summary>
    /// An earlier photo leaves a tracked face behind. When the current picture has been disposed,
    /// calibration must not fall back on that face but start from the default pose.
    /// </summary>
    [SkippableFact]
    public void A_released_picture_is_not_tracked_and_calibration_starts_from_the_default_pose()
    {
        var loader = Tracker.TrackerTestData.Loader(out string why);
        Skip.If(loader == null, why);
        var gm = Manager();
        gm.Tracker.Visage.UseLoader(loader);
        var (rgba, w, h) = Tracker.TrackerTestData.Rgba("obama.jpg");
        Message.BroadCast(new ActivateCameraMessage(DollTypes.Orvia));
        bool? face = null;
        gm.OnPhotoTaken(new Texture2D(w, h, rgba), (_, f) => face = f);
        TickUntil(() => face != null);
        Assert.True(face); // the tracking copy of this face is made

        Open(gm, Picture(720, 1280), doll: DollTypes.Orvia);
        gm.pictureTakenTexture!.Dispose(); // released by its owner
        var lines = ArTestSupport.Logged(() => Message.BroadCast(new StartCalibrationMessage { doTracking = true }));
        Assert.Contains("****  pictureTakenTexture is null", lines);
        Assert.False(gm.wasFaceFound, "the face of the earlier picture was tracked");
        // The lost picture does not stop calibration; the user can still place the points by hand.
        Assert.Equal(GameState.CalibrationMode, gm.gameState);
        Assert.Equal(gm.FaceNotTrackedDefaultDistanceFromCamera, gm.ARObjectsRoot.LocalPosition.Z, 3);
        Assert.Contains(lines, l => l.StartsWith("+--+  ", StringComparison.Ordinal) && l.EndsWith(nameof(StartCalibrationMessage), StringComparison.Ordinal));
    }

    /// <summary>
    /// Without a model the photo must still be reported, with face set to false, so that the caller
    /// is not left waiting.
    /// </summary>
    [Fact]
    public void Without_the_tracker_the_picture_is_reported_without_a_face()
    {
        var gm = Manager();
        Message.BroadCast(new ActivateCameraMessage(DollTypes.Orvia));
        (Texture2D pic, bool face)? reported = null;
        var photo = Picture(320, 240);
        gm.OnPhotoTaken(photo, (p, f) => reported = (p, f));
        TickUntil(() => reported != null);
        // Fails when TickUntil ran out of time, since that loop gives no sign of its own.
        Assert.NotNull(reported);
        Assert.Same(photo, reported!.Value.pic);
        Assert.False(reported.Value.face);
        Assert.Equal(GameState.PictureTaken, gm.gameState);

        // the project takes the photo itself; calibration uses what the face check found
        var project = Open(gm, photo, doll: DollTypes.Orvia);
        Assert.Same(photo, project.PhotoTexture);
        Message.BroadCast(new StartCalibrationMessage { doTracking = true });
        Assert.False(gm.wasFaceFound);
        // The attempt made by the face check counts as a call even though no model was there, and
        // calibration reuses its result.
        Assert.Equal(1, gm.Tracker.TrackCalls);
        Assert.Equal(gm.FaceNotTrackedDefaultDistanceFromCamera, gm.ARObjectsRoot.LocalPosition.Z, 3);
    }

    /// <summary>
    /// Two calibrations on an untouched picture share one tracking call. Going through the brush
    /// mode makes the next one track again, even though no stroke was made, so ending the mode is
    /// what discards the earlier result.
    /// </summary>
    [Fact]
    public void Painting_a_picture_has_it_tracked_again()
    {
        var gm = Manager();
        var photo = Picture(320, 240);
        Open(gm, photo, doll: DollTypes.Orvia);
        Message.BroadCast(new StartCalibrationMessage { doTracking = true });
        Message.BroadCast(new StartCalibrationMessage { doTracking = true });
        Assert.Equal(1, gm.Tracker.TrackCalls);
        gm.PointerDown = () => false;
        Message.BroadCast(new GreenScreenBrushModeStartMessage());
        Message.BroadCast(new GreenScreenBrushModeEndMessage(ProjectManager.Project!));
        Message.BroadCast(new StartCalibrationMessage { doTracking = true });
        Assert.Equal(2, gm.Tracker.TrackCalls);
    }
}
