/*
 * Checks the geometry that places the mask: projecting model points, solving a head pose from
 * image points, and bending the projected mesh onto tracked points. The pose tests make image
 * points from a known pose or from the layout's landmarks, run them through MivoOpenCV and examine
 * the transformation left in the MivoFaceData. The mask tests pass a pose, with or without
 * landmarks and feature points, to MaskGeometry.Compute and compare its vertices with the expected
 * pixels. Projected points have y running upward, while mask vertices are in picture pixels with y
 * running downward, so ArProjection.ToPixel and FromPixel convert between them using the target
 * height.
 */
using System.Numerics;
using Glowette.Data;

namespace Glowette.Ar.Tests.Core;

public class ProjectionTests
{
    /// <summary>
    /// The enum value is the index into the rig's point objects, so the face gets the 3D points of
    /// that one model.
    /// </summary>
    private static MivoFaceData FaceData(DollModels model)
    {
        var rig = new ArFaceRig();
        var face = new MivoFaceData();
        face.Create(rig.PointObjects[(int)model]);
        return face;
    }

    /// <summary>
    /// Angles are in degrees and t is in camera space; a fixed roll of 0.05 radians, about 3
    /// degrees, tilts the head slightly as well.
    /// </summary>
    private static Matrix4x4 Pose(float yawDeg, float pitchDeg, Vector3 t)
    {
        // the face turned a little, in front of the camera (180 degrees about y faces it to the camera)
        var q = Quaternion.CreateFromYawPitchRoll(MathF.PI + yawDeg * MathF.PI / 180, pitchDeg * MathF.PI / 180, 0.05f);
        var r = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics builds rotations for row vectors. Here the rotation is transposed and
        // the translation put in the fourth column, the column-vector layout in which the solved
        // transformation is read too (M34 is the depth).
        return new Matrix4x4(r.M11, r.M21, r.M31, t.X, r.M12, r.M22, r.M32, t.Y, r.M13, r.M23, r.M33, t.Z, 0, 0, 0, 1);
    }

    /// <summary>
    /// A round trip: a known pose gives the image points, the solver finds a pose from them, and
    /// projecting with that pose must land within 1 px of each. Positions are compared, not
    /// matrices.
    /// </summary>
    [Theory]
    [InlineData(DollModels.African, 0f, 0f, 1.2f)]
    [InlineData(DollModels.American, 12f, -6f, 1.5f)]
    [InlineData(DollModels.Asian, -15f, 8f, 0.9f)]
    public void A_solved_pose_projects_the_model_points_onto_the_image_points(DollModels model, float yaw, float pitch, float distance)
    {
        const int W = 1080, H = 1920;
        var face = FaceData(model);
        var solver = new MivoOpenCV { solveIterationCount = 5000, solveReprojectionError = 40 };
        // The calls build on each other: the solver gets the model points and the camera matrix
        // before SolvePnP, and camMatrix is read only after the camera update.
        solver.Create();
        solver.CreateFaceFeaturePointsMat(face);
        solver.UpdateCamerasBasedOnImage(null, null, null, W, H, null, false, 3);
        var k = CameraIntrinsics.FromMat(solver.camMatrix!);

        var truth = Pose(yaw, pitch, new Vector3(0.03f, -0.05f, distance));
        var image = new Vector2[MivoFaceData.UsedCount];
        for (int i = 0; i < image.Length; i++)
            image[i] = ArProjection.Project(truth, FaceModels.FeaturePoint(model, MivoUtils.UsedFeatureIndices[i]), k);
        // Image points go in as fractions of the picture, together with its size. They must keep
        // the order of UsedFeatureIndices, because they are paired with model points by position.
        face.UpdateImagePointsArrayVec2(image.Length, image.Select(p => p / new Vector2(W, H)).ToArray(), new Vector2(W, H));
        solver.UpdateImagePointsArrayMat(face);
        solver.SolvePnP(face);

        for (int i = 0; i < image.Length; i++)
        {
            var p = ArProjection.Project(face.transformationM, FaceModels.FeaturePoint(model, MivoUtils.UsedFeatureIndices[i]), k);
            Assert.True(Vector2.Distance(p, image[i]) < 1f, $"point {i}: {p} vs {image[i]}");
        }
        // the mask drawn without bending puts its feature points where the solver put them
        var verts = MaskGeometry.Compute(model, face.transformationM, k, H, default, default, warp: false)!;
        // The feature's first landmark number serves directly as a vertex index, as the mesh's
        // first 68 vertices are the landmarks.
        var lm = MivoUtils.FeaturePointLandmarks[(int)FaceFeaturePoints.MouthLeftCorner][0];
        var expected = ArProjection.ToPixel(ArProjection.Project(face.transformationM, FaceModels.Vertices(model)[lm], k), H);
        Assert.True(Vector2.Distance(verts[lm], expected) < 1e-3f);
    }

    [Fact]
    public void The_default_pose_shows_an_upright_unmirrored_face()
    {
        var k = CameraIntrinsics.ForTarget(1080, 1920);
        var pose = ArProjection.DefaultPose(1.5f, out _);
        Vector2 P(FaceFeaturePoints f) => ArProjection.Project(pose, FaceModels.FeaturePoint(DollModels.American, f), k);
        // the subject's right eye is on the picture's left; brows above eyes above the mouth (y up)
        Assert.True(P(FaceFeaturePoints.RightEyeOutCorner).X < P(FaceFeaturePoints.LeftEyeOutCorner).X);
        Assert.True(P(FaceFeaturePoints.MouthRightCorner).X < P(FaceFeaturePoints.MouthLeftCorner).X);
        Assert.True(P(FaceFeaturePoints.RightBrowOutCorner).Y > P(FaceFeaturePoints.RightEyeTopCenter).Y);
        Assert.True(P(FaceFeaturePoints.RightEyeTopCenter).Y > P(FaceFeaturePoints.MouthTopCenter).Y);
        // the nose tip is nearer the camera than the eye corners
        var tip = MivoOpenCV.TransformPoint(pose, FaceModels.FeaturePoint(DollModels.American, FaceFeaturePoints.NoseTip));
        var eye = MivoOpenCV.TransformPoint(pose, FaceModels.FeaturePoint(DollModels.American, FaceFeaturePoints.RightEyeOutCorner));
        // Depth grows away from the camera, so the smaller Z is the nearer point.
        Assert.True(tip.Z < eye.Z);
    }

    [Fact]
    public void Tracked_points_of_a_frontal_face_solve_to_an_upright_unmirrored_pose()
    {
        // a frontal face as the tracker reports it: the layout's landmarks on a 1080 x 1920 target
        const int W = 1080, H = 1920;
        // Layout positions are scaled by 500 px and shifted by (290, 700) in picture pixels;
        // FromPixel then turns y upward, as the solver's input needs.
        var landmarks = Enumerable.Range(0, 68)
            .Select(i => ArProjection.FromPixel(new Vector2(290, 700) + MakeupLayout.Landmark(i) * 500, H)).ToArray();
        var face = FaceData(DollModels.American);
        var solver = new MivoOpenCV { solveIterationCount = 5000, solveReprojectionError = 40 };
        solver.Create();
        solver.CreateFaceFeaturePointsMat(face);
        solver.UpdateCamerasBasedOnImage(null, null, null, W, H, null, false, 3);
        // Reduces the 68 landmarks to the fifteen points used for solving, in the solver's order.
        var used = ArPipeline.UsedPointsFromLandmarks(landmarks);
        face.UpdateImagePointsArrayVec2(15, used.Select(p => p / new Vector2(W, H)).ToArray(), new Vector2(W, H));
        solver.UpdateImagePointsArrayMat(face);
        solver.SolvePnP(face);
        var m = face.transformationM;
        // Facing the camera is half a turn about y, whose rotation has the diagonal (-1, 1, -1).
        // The 0.9 limits leave room for a small tilt.
        Assert.True(m.M11 < -0.9f, $"x flips to face the camera: {m.M11}");
        Assert.True(m.M22 > 0.9f, $"upright: {m.M22}");
        Assert.True(m.M33 < -0.9f, $"facing the camera: {m.M33}");
        Assert.True(m.M11 * m.M22 * m.M33 > 0, "a rotation, not a mirror");
        Assert.True(m.M34 > 0, "in front of the camera");
    }

    /// <summary>
    /// Each row pairs a map with a name, which serves as the message when a check fails.
    /// </summary>
    public static TheoryData<string, Func<Vector2, Vector2>> Affine => new()
    {
        { "identity", p => p },
        { "translation", p => p + new Vector2(12, -7) },
        { "scale and shear", p => new Vector2(1.3f * p.X + 0.2f * p.Y + 5, -0.1f * p.X + 0.8f * p.Y) },
    };

    [Theory]
    [MemberData(nameof(Affine))]
    public void The_bend_reproduces_an_affine_map_exactly(string name, Func<Vector2, Vector2> map)
    {
        // An affine map needs no bending, so five anchors that don't lie on one line fix it
        // completely. It must then also hold between them and outside them, as at (-20, 120).
        var src = new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 80), new Vector2(90, 90), new Vector2(40, 30) };
        var tps = new ThinPlateSpline(src, src.Select(map).ToArray());
        foreach (var p in new[] { new Vector2(10, 10), new Vector2(70, 50), new Vector2(-20, 120) })
            Assert.True(Vector2.Distance(tps.Apply(p), map(p)) < 1e-2f, name);
    }

    [Fact]
    public void The_bend_carries_every_anchor_onto_its_target()
    {
        // The fixed seed gives the same anchors on each run. ToArray matters as well: a lazy
        // sequence would draw new numbers whenever it was read. Targets lie -15 to 14 px away on
        // each axis, as Next leaves out its upper bound.
        var rnd = new Random(3);
        var src = Enumerable.Range(0, 20).Select(_ => new Vector2(rnd.Next(500), rnd.Next(500))).ToArray();
        var dst = src.Select(p => p + new Vector2(rnd.Next(-15, 15), rnd.Next(-15, 15))).ToArray();
        var tps = new ThinPlateSpline(src, dst);
        for (int i = 0; i < src.Length; i++) Assert.True(Vector2.Distance(tps.Apply(src[i]), dst[i]) < 0.01f);
    }

    [Fact]
    public void The_mask_meets_the_tracked_landmarks_and_follows_points_moved_by_hand()
    {
        const int H = 1920;
        var k = CameraIntrinsics.ForTarget(1080, H);
        // This pose isn't solved from the landmarks below, so projection alone wouldn't meet them;
        // the bend has to close the gap.
        var pose = ArProjection.DefaultPose(1.5f, out _);
        var landmarks = Enumerable.Range(0, 68).Select(i => ArProjection.FromPixel(new Vector2(300, 600) + MakeupLayout.Landmark(i) * 480, H)).ToArray();
        var used = ArPipeline.UsedPointsFromLandmarks(landmarks);

        var verts = MaskGeometry.Compute(DollModels.Asian, pose, k, H, landmarks, used)!;
        for (int i = 0; i < 68; i++)
            Assert.True(Vector2.Distance(verts[i], ArProjection.ToPixel(landmarks[i], H)) < 0.05f, $"landmark {i}");

        // the mouth's corner dragged 30 px to the right: the lip corner landmark goes with it
        var moved = (Vector2[])used.Clone();
        // Finds the corner's place among the fifteen points, which differs from its enum value.
        int corner = Array.IndexOf(MivoUtils.UsedFeatureIndices, FaceFeaturePoints.MouthLeftCorner);
        moved[corner] += new Vector2(30, 0);
        // The landmarks are passed unchanged, so the drag shows only as a difference between moved
        // and the points derived from them.
        verts = MaskGeometry.Compute(DollModels.Asian, pose, k, H, landmarks, moved)!;
        Assert.True(Vector2.Distance(verts[54], ArProjection.ToPixel(landmarks[54] + new Vector2(30, 0), H)) < 0.5f);
        Assert.True(Vector2.Distance(verts[36], ArProjection.ToPixel(landmarks[36], H)) < 0.5f, "a far point stays");
    }

    [Fact]
    public void Without_landmarks_the_mask_bends_to_the_fifteen_points()
    {
        const int H = 1920;
        var k = CameraIntrinsics.ForTarget(1080, H);
        var pose = ArProjection.DefaultPose(1.5f, out _);
        // Each point is shifted 8 px right and 5 px down (y runs upward here), so an unbent mask
        // would miss the target by more than 9 px.
        var pts = MivoUtils.UsedFeatureIndices.Select(f => ArProjection.Project(pose, FaceModels.FeaturePoint(DollModels.African, f), k) + new Vector2(8, -5)).ToArray();
        var verts = MaskGeometry.Compute(DollModels.African, pose, k, H, default, pts)!;
        int mouthTop = Array.IndexOf(MivoUtils.UsedFeatureIndices, FaceFeaturePoints.MouthTopCenter);
        Assert.True(Vector2.Distance(verts[51], ArProjection.ToPixel(pts[mouthTop], H)) < 0.05f);
    }

    [Fact]
    public void The_mask_is_not_drawn_behind_the_camera()
    {
        var k = CameraIntrinsics.ForTarget(1080, 1920);
        // A negative distance puts the face behind the camera, where Compute returns null instead
        // of vertices.
        var behind = ArProjection.DefaultPose(-1.5f, out _);
        Assert.Null(MaskGeometry.Compute(DollModels.American, behind, k, 1920, default, default));
    }

    [Fact]
    public void The_mesh_covers_every_vertex_with_consistently_wound_triangles()
    {
        var tris = FaceModels.Triangles();
        var uv = FaceModels.Uvs();
        Assert.Equal(0, tris.Length % 3);
        // As many distinct indices as vertices means that no vertex is left out of the triangles.
        Assert.Equal(FaceModels.VertexCount, tris.Distinct().Count());
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector2 a = uv[tris[t]], b = uv[tris[t + 1]], c = uv[tris[t + 2]];
            // The cross product of two edges is negative for one winding direction. With a (0,0),
            // b (0,1), c (1,0) it is 0 * 0 - 1 * 1 = -1, which passes; swapping b and c gives 1. A
            // triangle without area gives 0 and fails too.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0);
        }
        Assert.All(uv, p => Assert.True(p.X is > 0 and < 1 && p.Y is > 0 and < 1));
    }
}
