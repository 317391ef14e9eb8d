using System.Numerics;
using Glowette.Ar.Tests.Core;
using Glowette.Data;
using Glowette.Engine.Graphics;

namespace Glowette.Ar.Tests.Tracker;

/// <summary>
/// The lipstick layer fitted from our tracking, measured against the reference landmarks'
/// lip outline (not against our own landmarks).
/// </summary>
public class LipFitTests
{
    // The goal is 90 % covered and at most 10 % outside. obama_partial_face is obama.jpg cut at its
    // left edge, yet its reference lips and obama.jpg's (carried onto the cut) agree only to 81 %
    // covered / 15 % outside: the reference is coarser than the goal there, so that face is held to
    // the reference's own agreement instead.
    public static TheoryData<string, double, double> Faces => new()
    {
        { "obama.jpg", 0.9, 0.1 },
        { "biden.jpg", 0.9, 0.1 },
        { "32bit.png", 0.9, 0.1 },
        { "obama-240p.jpg", 0.9, 0.1 },
        { "obama_partial_face.jpg", 0.81, 0.147 },
    };

    [SkippableTheory]
    [MemberData(nameof(Faces))]
    public void The_lipstick_stays_inside_the_reference_lips(string name, double minCovered, double maxOutside)
    {
        var tracker = TrackerTestData.Tracker(out var why);
        Skip.If(tracker == null, why);
        var makeup = ArTestSupport.MakeupDir();
        Skip.If(makeup == null, "the makeup textures are not generated (scripts/gen-assets.sh)");
        var lips = Texture2D.Load(Path.Combine(makeup!, "BELSA", "LIPSTICK_01.png"));
        Assert.NotNull(lips);
        var photo = Texture2D.Load(Path.Combine(TrackerTestData.FacesDir!, name))!;
        int W = photo.Width, H = photo.Height;

        // the photo itself, as the app hands it to the tracker
        Assert.Equal(TrackStatus.Ok, tracker!.TrackPicture(photo));

        var rect = ArPipeline.PictureRect(W, H, W, H);
        var landmarks = ArPipeline.LandmarksToImagePoints(tracker.Landmarks68!, W, H, rect, H);
        var used = ArPipeline.UsedPointsFromLandmarks(landmarks);
        var rig = new ArFaceRig();
        var face = new MivoFaceData();
        face.Create(rig.PointObjects[(int)DollModels.American]);
        var solver = new MivoOpenCV { solveIterationCount = 5000, solveReprojectionError = 40 };
        solver.Create();
        solver.CreateFaceFeaturePointsMat(face);
        solver.UpdateCamerasBasedOnImage(null, null, null, W, H, photo, false, 3);
        face.UpdateImagePointsArrayVec2(15, used.Select(p => p / new Vector2(W, H)).ToArray(), new Vector2(W, H));
        solver.UpdateImagePointsArrayMat(face);
        solver.SolvePnP(face);
        var mask = ArPipeline.BuildMask(FaceMaskMesh.ForModel(DollModels.American), face.transformationM, CameraIntrinsics.FromMat(solver.camMatrix!),
            H, landmarks, used, ArShaderParams.NewMakeupMaterial(), calibration: false)!;

        // The reference holds its points rounded to whole pixels; ours are not, and on lips 11 px
        // tall the rounding alone moves a tenth of the outline. The unrounded reference is the
        // model on the reference's own box (the port is exact: every point rounds to the reference's).
        var reference = TrackerTestData.UnroundedReference(name);
        var refPixels = reference.Select(p => p + new Vector2(0.5f)).ToArray();
        var c = LipCoverage.Measure(mask, lips!, refPixels);
        var rounded = TrackerTestData.ReferencePoints(name);
        var r = LipCoverage.Measure(mask, lips!, Enumerable.Range(0, 68).Select(i => new Vector2(rounded[2 * i] + 0.5f, rounded[2 * i + 1] + 0.5f)).ToArray());
        Console.WriteLine($"{name}: {c.Covered:P1} of the reference lips covered, {c.Outside:P1} of the lipstick outside them (against the rounded points {r.Covered:P1} / {r.Outside:P1})");
        Assert.True(c.Covered >= minCovered, $"{name}: {c.Covered:P1} of the reference lips covered");
        Assert.True(c.Outside <= maxOutside, $"{name}: {c.Outside:P1} of the lipstick outside the reference lips");
    }
}
