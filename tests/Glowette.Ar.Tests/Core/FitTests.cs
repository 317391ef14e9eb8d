/*
 * Runs the photo pipeline by hand on five test photos and measures how well the projected lipstick
 * layer matches the lips. Landmarks are tracked on a scaled copy, mapped onto a target of the
 * photo's own size, reduced to the 15 points the pose solver uses, and the solved pose then
 * projects the mask. It skips when the tracker or the generated textures are not available.
 */
using System.Numerics;
using Glowette.Data;
using Glowette.Engine.Graphics;
using Glowette.Engine.Vision;
using Glowette.Ar.Tests.Tracker;

namespace Glowette.Ar.Tests.Core;

/// <summary>The mask fitted to the test photos: the lipstick layer must sit on the lips.</summary>
public class FitTests
{
    public static TheoryData<string> Faces => new() { "obama.jpg", "biden.jpg", "obama_partial_face.jpg", "32bit.png", "obama-240p.jpg" };

    [SkippableTheory]
    [MemberData(nameof(Faces))]
    public void The_lipstick_layer_covers_the_lips_and_little_else(string name)
    {
        var tracker = TrackerTestData.Tracker(out var why);
        var makeup = ArTestSupport.MakeupDir();
        Skip.If(tracker == null, why);
        Skip.If(makeup == null, "the makeup textures are not generated (scripts/gen-assets.sh)");
        var lips = Texture2D.Load(Path.Combine(makeup, "BELSA", "LIPSTICK_01.png"));
        Assert.NotNull(lips);
        var photo = Texture2D.Load(Path.Combine(TrackerTestData.FacesDir!, name))!;
        int W = photo.Width, H = photo.Height;

        var copy = ArPipeline.TrackingCopy(photo, 1024);
        byte[]? px = null;
        MivoUtils.GetTexturePixels(ref px, copy, true);
        Assert.Equal(TrackStatus.Ok, tracker.Track(copy.Width, copy.Height, px, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));

        var rect = ArPipeline.PictureRect(W, H, W, H);
        // The landmarks are in pixels of the tracking copy, so the copy's size goes in here, while
        // rect and H describe the full-size target.
        var landmarks = ArPipeline.LandmarksToImagePoints(tracker.Landmarks68!, copy.Width, copy.Height, rect, H);
        var used = ArPipeline.UsedPointsFromLandmarks(landmarks);
        var rig = new ArFaceRig();
        var face = new MivoFaceData();
        face.Create(rig.PointObjects[(int)DollModels.American]);
        var solver = new MivoOpenCV { solveIterationCount = 5000, solveReprojectionError = 40 };
        solver.Create();
        solver.CreateFaceFeaturePointsMat(face);
        solver.UpdateCamerasBasedOnImage(null, null, null, W, H, photo, false, 3);
        // The solver input is given as fractions of the target together with its size, hence the
        // division by W and H.
        face.UpdateImagePointsArrayVec2(15, used.Select(p => p / new Vector2(W, H)).ToArray(), new Vector2(W, H));
        solver.UpdateImagePointsArrayMat(face);
        solver.SolvePnP(face);

        var mask = ArPipeline.BuildMask(FaceMaskMesh.ForModel(DollModels.American), face.transformationM, CameraIntrinsics.FromMat(solver.camMatrix!),
            H, landmarks, used, ArShaderParams.NewMakeupMaterial(), calibration: false)!;
        var landmarkPixels = landmarks.Select(p => ArProjection.ToPixel(p, H)).ToArray();
        var c = LipCoverage.Measure(mask, lips!, landmarkPixels);
        Console.WriteLine($"{name}: covered {c.Covered:P1}, outside {c.Outside:P1}");
        // The two limits work as a pair: an oversized layer would pass the first and fail the
        // second, and a tiny one the reverse.
        Assert.True(c.Covered >= 0.9, $"{name}: {c.Covered:P1} of the lips covered");
        Assert.True(c.Outside <= 0.1, $"{name}: {c.Outside:P1} of the lipstick outside the lips");
    }
}
