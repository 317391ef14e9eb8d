/*
 * Checks the path from face points to a head pose. MivoFaceData takes 22 model point objects and
 * keeps 15 for solving, along with the matching image points; MivoOpenCV holds the camera matrix
 * and its own point matrices, and writes the solved pose back into the face data. The calls run in
 * this order: Create, UpdateCamerasBasedOnImage, CreateFaceFeaturePointsMat, then for each picture
 * UpdateImagePointsArrayVec2 on the data, UpdateImagePointsArrayMat on the solver, and SolvePnP.
 * Most expected poses come from projecting the model with a known pose. The last test covers the
 * row order of texture pixels in MivoUtils.
 */
using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using OpenCvSharp;

namespace Glowette.Ar.Tests.Tracker;

public class PoseSolverTests
{
    // a face model's 22 point positions (metres, y up), indexed by FaceFeaturePoints
    private static readonly Vector3[] ModelPoints =
    {
        new(0, -0.01f, -0.03f), new(0.015f, -0.025f, -0.01f), new(-0.015f, -0.025f, -0.01f),
        new(0.015f, 0.03f, 0), new(0.045f, 0.03f, 0.008f), new(0.03f, 0.037f, -0.003f), new(0.03f, 0.024f, -0.002f), new(0.03f, 0.03f, -0.004f),
        new(-0.015f, 0.03f, 0), new(-0.045f, 0.03f, 0.008f), new(-0.03f, 0.037f, -0.003f), new(-0.03f, 0.024f, -0.002f), new(-0.03f, 0.03f, -0.004f),
        new(0.012f, 0.05f, -0.006f), new(0.055f, 0.048f, 0.01f), new(-0.012f, 0.05f, -0.006f), new(-0.055f, 0.048f, 0.01f),
        new(0, -0.045f, -0.012f), new(0, -0.07f, -0.01f), new(0.025f, -0.055f, 0), new(-0.025f, -0.055f, 0), new(0, -0.056f, -0.008f),
    };

    private static (MivoFaceData data, SceneObject root) FaceModel()
    {
        var root = new SceneObject("FaceModel");
        // The objects are created in index order and the root is left at the origin, so a point's
        // world position equals its ModelPoints entry until a test moves the root.
        var objs = ModelPoints.Select((p, i) => { var o = new SceneObject(MivoUtils.MatchingLocatorNames[i]) { LocalPosition = p }; o.SetParent(root); return o; }).ToArray();
        var data = new MivoFaceData();
        data.Create(objs);
        return (data, root);
    }

    [Fact]
    public void CamerasFollowTheRenderTarget()
    {
        var s = new MivoOpenCV();
        s.Create();
        var bg = new MivoCamera { orthographic = true };
        var fg = new MivoCamera { orthographic = true };
        var ar = new MivoCamera();
        s.UpdateCamerasBasedOnImage(bg, fg, ar, 1080, 1920, null, false, 3);
        // For a 1080 × 1920 target the focal length is 1920 px and the principal point is the
        // middle, (540, 960). That gives a vertical field of view of 2 atan(960 / 1920) = 53.13
        // degrees, and the orthographic size is half the height, 960.
        Assert.Equal(1920, s.camMatrix!.At<double>(0, 0));
        Assert.Equal(1920, s.camMatrix.At<double>(1, 1));
        Assert.Equal((540.0, 960.0), (s.camMatrix.At<double>(0, 2), s.camMatrix.At<double>(1, 2)));
        // OpenCV reports the principal point in the units of the aperture (W / 10 by H / 10)
        Assert.Equal(new Vector2(54, 96), s.principalPoint);
        Assert.Equal(53.13f, s.fovy, 2);
        Assert.Equal((960f, 960f), (bg.orthographicSize, fg.orthographicSize));
        Assert.Equal(53.13f, ar.fieldOfView, 2);

        // the tracker's camera: 2 atan(r / focus) with r = H / W for a portrait target
        s.UpdateCamerasBasedOnImage(bg, fg, ar, 1080, 1920, null, true, 3);
        // The true flag switches to the tracker's formula, with the last argument as focus: 2
        // atan(1.7778 / 3) is about 61.3 degrees.
        Assert.Equal(2 * Math.Atan(1920.0 / 1080 / 3) * 180 / Math.PI, ar.fieldOfView, 3);

        // the screen's focal length changes f only
        s.focalLengthFromScreenSize = true;
        s.screenWidth = 1440; s.screenHeight = 2560;
        s.UpdateCamerasBasedOnImage(bg, fg, ar, 1080, 1920, null, false, 3);
        Assert.Equal(2560, s.camMatrix.At<double>(0, 0));
        // The centre stays in the target's pixels although f now comes from the 1440 × 2560
        // screen.
        Assert.Equal((540.0, 960.0), (s.camMatrix.At<double>(0, 2), s.camMatrix.At<double>(1, 2)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(12f, -8f, 5f, false)]
    [InlineData(-20f, 10f, -3f, true)]
    public void SolvingRecoversAKnownPose(float yawDeg, float pitchDeg, float rollDeg, bool aroundCenter)
    {
        var (data, _) = FaceModel();
        var s = new MivoOpenCV { solveIterationCount = 5000, solveReprojectionError = 40, transformBySelectedPointsCenter = aroundCenter };
        s.Create();
        // The three scene cameras may be null; the solver still builds the camera matrix, which
        // SolvePnP needs.
        s.UpdateCamerasBasedOnImage(null, null, null, 1080, 1920, null, false, 3);
        s.CreateFaceFeaturePointsMat(data);

        var q = Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180, pitchDeg * MathF.PI / 180, rollDeg * MathF.PI / 180);
        // The face is 0.45 from the camera and no model point lies more than 0.08 from the model's
        // origin, so p.Z stays positive and the projection below can divide by it.
        var t = new Vector3(0.01f, -0.02f, 0.45f);
        var image = new Vector2[15];
        for (int i = 0; i < 15; i++)
        {
            var p = Vector3.Transform(ModelPoints[(int)MivoUtils.UsedFeatureIndices[i]], q) + t;
            // A pinhole projection with the same f and centre as the solver's matrix, then divided
            // by the target size. The model origin lands at 1920 × 0.01 / 0.45 + 540 = 582.7 px,
            // or 0.54 of the width. The y axis points up in both model and image, so no sign is
            // flipped.
            image[i] = new Vector2((1920 * p.X / p.Z + 540) / 1080, (1920 * p.Y / p.Z + 960) / 1920);
        }
        data.UpdateImagePointsArrayVec2(15, image, new Vector2(1080, 1920));
        s.UpdateImagePointsArrayMat(data);
        s.SolvePnP(data);

        var m = data.transformationM;
        for (int i = 0; i < 15; i++)
        {
            var model = ModelPoints[(int)MivoUtils.UsedFeatureIndices[i]];
            var expected = Vector3.Transform(model, q) + t;
            // The pose is judged by where it puts the points, within a millimetre. When solving
            // around the centre, the matrix applies to points measured from faceModelsFFPCenter,
            // so that offset is subtracted first.
            var got = MivoOpenCV.TransformPoint(m, aroundCenter ? model - data.faceModelsFFPCenter : model);
            Assert.True(Vector3.Distance(expected, got) < 1e-3f, $"point {i}: {got} vs {expected}");
        }
        if (!aroundCenter)
        {
            // exactly [R | t]: the rotation part equals transformationRotM
            Assert.Equal(data.transformationRotM.M11, m.M11);
            Assert.Equal(data.transformationRotM.M23, m.M23);
            // A last row of (0, 0, 0, 1) means the translation sits in the fourth column.
            // System.Numerics expects it in the fourth row, so points must go through
            // MivoOpenCV.TransformPoint and not Vector3.Transform.
            Assert.Equal((0f, 0f, 0f, 1f), (m.M41, m.M42, m.M43, m.M44));
        }

        // the decomposition gives the same placement as the matrix
        MivoOpenCV.DecomposeTransformation(data.transformationM, out var tr, out var rot, out var scale);
        var probe = new Vector3(0.02f, 0.01f, -0.01f);
        // The parts must be applied in this order: scale, then rotate, then add the translation.
        Assert.True(Vector3.Distance(Vector3.Transform(probe * scale, rot) + tr, MivoOpenCV.TransformPoint(m, probe)) < 1e-4f);
    }

    // image points of a face turned a little, normalised over a 1080 x 1920 target
    private static Vector2[] Seen(float yawDeg)
    {
        // Yaw is given in degrees, but the pitch of 0.1 is already in radians, about 5.7 degrees.
        var q = Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180, 0.1f, 0);
        var t = new Vector3(0.01f, -0.02f, 0.45f);
        return Enumerable.Range(0, 15).Select(i =>
        {
            var p = Vector3.Transform(ModelPoints[(int)MivoUtils.UsedFeatureIndices[i]], q) + t;
            return new Vector2((1920 * p.X / p.Z + 540) / 1080, (1920 * p.Y / p.Z + 960) / 1920);
        }).ToArray();
    }

    /// <summary>
    /// Each name switches on one change in Apply below; "nothing" matches no branch, so the second
    /// solve gets identical inputs.
    /// </summary>
    public static TheoryData<string> Changes => new() { "nothing", "a point", "the camera", "a setting", "no reset" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ASolveAfterAnotherGivesWhatAFreshSolverGives(string change)
    {
        // the solver keeps the last pose for the same inputs: it must never keep it once one of them changed
        MivoOpenCV Solver()
        {
            var s = new MivoOpenCV { solveIterationCount = 5000, solveReprojectionError = 40 };
            s.Create();
            s.UpdateCamerasBasedOnImage(null, null, null, 1080, 1920, null, false, 3);
            return s;
        }
        void Apply(MivoOpenCV s, MivoFaceData d, bool changed)
        {
            var points = Seen(12);
            // Moves one point by 21.6 px across and 19.2 px down on the 1080 × 1920 target. Seen
            // returns a new array per call, so the shift does not leak into another solve.
            if (changed && change == "a point") points[7] += new Vector2(0.02f, -0.01f);
            // Only the camera's target height changes; the image points are still scaled by 1080 ×
            // 1920.
            if (changed && change == "the camera") s.UpdateCamerasBasedOnImage(null, null, null, 1080, 1600, null, false, 3);
            if (changed && change == "a setting") s.runSolvePNPSecondTime = false;
            if (changed && change == "no reset") s.resetRvecTvec = false;
            d.UpdateImagePointsArrayVec2(15, points, new Vector2(1080, 1920));
            s.UpdateImagePointsArrayMat(d);
        }

        var (data, _) = FaceModel();
        var solver = Solver();
        solver.CreateFaceFeaturePointsMat(data);
        Apply(solver, data, false);
        solver.SolvePnP(data);
        var first = data.transformationM;
        Apply(solver, data, true);
        solver.SolvePnP(data);

        var (fresh, _) = FaceModel();
        var reference = Solver();
        reference.CreateFaceFeaturePointsMat(fresh);
        // With resetRvecTvec off, the result depends on the earlier pose, so the reference solver
        // has to go through the same first solve before the two can be compared.
        if (change == "no reset")
        {
            // without the reset the solve starts from the last pose
            Apply(reference, fresh, false);
            reference.SolvePnP(fresh);
        }
        Apply(reference, fresh, true);
        reference.SolvePnP(fresh);
        // The comparison is exact: a kept pose and a newly solved one must agree to the last bit.
        Assert.Equal(fresh.transformationM, data.transformationM);
        Assert.Equal(fresh.transformationRotM, data.transformationRotM);
        // Only these two changes must move the pose. A changed setting may still end at the first
        // result.
        if (change is "a point" or "the camera") Assert.NotEqual(first, data.transformationM);

        // the kept pose is written into whichever face data is solved
        var (other, _) = FaceModel();
        other.UpdateImagePointsArrayVec2(15, data.imagePointsNorm!, new Vector2(1080, 1920));
        // UpdateImagePointsArrayMat is not called for the new face data, so the solver's inputs
        // are unchanged and the pose has to be copied into an object that has none yet.
        solver.SolvePnP(other);
        Assert.Equal(data.transformationM, other.transformationM);
    }

    [Fact]
    public void ADegeneratePointSetIsLoggedNotThrown()
    {
        var (data, _) = FaceModel();
        var s = new MivoOpenCV();
        s.Create();
        s.UpdateCamerasBasedOnImage(null, null, null, 1080, 1920, null, false, 3);
        s.CreateFaceFeaturePointsMat(data);
        // All 15 image points fall on the same spot, (540, 960), which no real pose of the model
        // could produce.
        data.UpdateImagePointsArrayVec2(15, Enumerable.Repeat(new Vector2(0.5f, 0.5f), 15).ToArray(), new Vector2(1080, 1920));
        s.UpdateImagePointsArrayMat(data);
        Assert.Null(Record.Exception(() => s.SolvePnP(data)));

        // too few points for OpenCV: logged, and the earlier pose stays
        data.transformationM = MivoOpenCV.Translation(new Vector3(1, 2, 3));
        // Setting the matrices directly bypasses the face data, which would otherwise supply 15
        // points instead of these three.
        s.objsPointsMat = Mat.FromArray(new[] { new Point3f(0, 0, 0), new Point3f(1, 0, 0), new Point3f(0, 1, 0) });
        s.imagePointsMat = Mat.FromArray(new[] { new Point2f(1, 1), new Point2f(2, 1), new Point2f(1, 2) });
        using var log = new TrackerTestData.LogCapture();
        Assert.Null(Record.Exception(() => s.SolvePnP(data)));
        Assert.Contains(log.Lines, l => l.text.StartsWith("****  SolvePnP()  "));
        Assert.Equal(MivoOpenCV.Translation(new Vector3(1, 2, 3)), data.transformationM);
    }

    [Fact]
    public void FaceDataTakesItsPointsAndBox()
    {
        var (data, root) = FaceModel();
        Assert.Equal(15, data.objects!.Length);
        // The centre is the middle of a box over selected points only: the highest point, y =
        // 0.05, and the nose tip, z = -0.03, do not count. It works out as (0, -0.011, -0.001).
        Assert.Equal(new Vector3(0, (0.048f - 0.07f) / 2, (-0.012f + 0.01f) / 2), data.faceModelsFFPCenter);

        // image points: normalised times the scale
        data.UpdateImagePointsArray(15, Enumerable.Repeat(0.5f, 30).ToArray(), new Vector2(1080, 1920));
        Assert.All(data.imagePoints!, p => Assert.Equal(new Point2d(540, 960), p));
        Assert.All(data.imagePointsNorm!, p => Assert.Equal(new Vector2(0.5f, 0.5f), p));

        // world positions include the parents' transforms
        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalScale = new Vector3(2, 2, 2);
        var moved = new MivoFaceData();
        moved.Create(root.Children.ToArray());
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3) + 2 * data.faceModelsFFPCenter, moved.faceModelsFFPCenter) < 1e-5f);

        // fewer than 22 point objects cannot make a model
        Assert.Throws<ArgumentException>(() => new MivoFaceData().Create(root.Children.Take(21).ToArray()));

        // markers: 22 named copies out of view under the template's parent
        var template = new SceneObject("Marker");
        // The template becomes a child of the root only now; added earlier, it would have been
        // among the objects passed to Create above.
        template.SetParent(root);
        data.CreateFFPImagePointsInstances(template);
        Assert.Equal(MivoUtils.FaceFeaturePointNames.Take(22), data.faceFeaturePointMarkerSphereInstances!.Select(m => m.Name));
        Assert.All(data.faceFeaturePointMarkerSphereInstances!, m => { Assert.Same(root, m.Parent); Assert.Equal(new Vector3(0, 0, 10000), m.LocalPosition); });
        data.Destroy();
        Assert.Null(data.imagePoints);
    }

    [Fact]
    public void TexturePixelsComeOutInTheRequestedRowOrder()
    {
        // rows top first: top row (C, D), bottom row (A, B)
        byte[] C = { 3, 0, 0, 255 }, D = { 4, 0, 0, 255 }, A = { 1, 0, 0, 255 }, B = { 2, 0, 0, 255 };
        // The red byte numbers each pixel, so picking every fourth byte below shows the pixel
        // order.
        var tex = new Texture2D(2, 2, C.Concat(D).Concat(A).Concat(B).ToArray());
        byte[]? flipped = null;
        // Passing true yields the rows top first, as the texture stores them, while
        // GetTexturePixelArray32bit returns the bottom row first.
        MivoUtils.GetTexturePixels(ref flipped, tex, true);
        Assert.Equal(new byte[] { 3, 4, 1, 2 }, flipped!.Where((_, i) => i % 4 == 0));
        MivoUtils.GetTexturePixelArray32bit(tex, out var bottomFirst);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, bottomFirst.Where((_, i) => i % 4 == 0));

        var dst = new Texture2D(4, 4);
        // Doubling each side turns every source pixel into a 2 × 2 block with no blending.
        MivoUtils.ResizeTextureFromAnotherTexture(dst, tex);
        Assert.Equal(new byte[] { 3, 3, 4, 4, 3, 3, 4, 4, 1, 1, 2, 2, 1, 1, 2, 2 }, dst.Pixels.Where((_, i) => i % 4 == 0));
        using var log = new TrackerTestData.LogCapture();
        MivoUtils.ResizeTextureFromAnotherTexture(null, tex);
        Assert.Contains(log.Lines, l => l.text == "****  ResizeTextureFromAnotherTexture()  dst texture is null");
    }
}
