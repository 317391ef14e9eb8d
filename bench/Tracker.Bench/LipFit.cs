/*
 * Measures how well the lipstick layer covers a reference lip outline. Pictures go through the
 * tracker to 68 landmarks, the landmarks through pose solving to a face mask, and the mask is
 * compared with the reference as a covered and an outside share. Run does this for tracker
 * settings and ways of handing over the picture, while Sensitivity leaves the tracker out and
 * feeds shifted boxes straight to the landmark model. Landmarks and reference must be in the
 * pixels of the same picture, so a step that resizes, flips or turns a picture moves its points
 * too.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine.Graphics;
using Glowette.Engine.Vision;
using OpenCvSharp;

/// <summary>
/// The lipstick against the reference lip outline, on the test faces and on held-out variants of
/// them (scaled, mirrored, turned, blurred), for the tracker's settings and for both ways of
/// handing it the picture (the app's nearest-pixel 1024-px copy, or the photo itself).
/// </summary>
static class LipFit
{
    public sealed record Face(string Name, Mat Rgba, Vector2[] Reference);

    /// <summary>The reference lips unrounded: the landmark model on the reference's own box (rounds to the reference's points).</summary>
    public static Vector2[] UnroundedReference(LandmarkModel model, Mat rgba, FaceBox box, int[][] rounded)
    {
        // 68 points as x, y pairs: point i sits at 2 * i and 2 * i + 1.
        var pts = new float[136];
        Predict(model, rgba, box, pts);
        var v = Enumerable.Range(0, 68).Select(i => new Vector2(pts[2 * i], pts[2 * i + 1])).ToArray();
        // Rounds halves up, so 2.5 gives 3, where MathF.Round would give 2. One mismatch throws,
        // because then the model, picture or box differs from what produced the reference and the
        // scores would mean nothing.
        for (int i = 0; i < 68; i++)
            if (MathF.Floor(v[i].X + 0.5f) != rounded[i][0] || MathF.Floor(v[i].Y + 0.5f) != rounded[i][1])
                throw new InvalidDataException($"point {i} does not round to the reference's");
        return v;
    }

    static unsafe void Predict(LandmarkModel model, Mat rgba, FaceBox box, float[] pts)
    {
        // Wraps the Mat's own memory without a copy, so the Mat must stay alive during the call
        // and hold 8-bit RGBA. The row step is passed on because rows may be padded.
        var span = new ReadOnlySpan<byte>((void*)rgba.Data, (int)(rgba.Step() * rgba.Rows));
        model.Predict(new PixelSource(span, rgba.Cols, rgba.Rows, PixelLayout.Rgba32, (int)rgba.Step()), box, pts);
    }

    /// <summary>The test faces' variants: the picture and the reference points carried along.</summary>
    public static IEnumerable<Face> Variants(Face f)
    {
        yield return f;
        foreach (double s in new[] { 0.7, 1.4 })
        {
            var m = new Mat();
            Cv2.Resize(f.Rgba, m, new Size((int)Math.Round(f.Rgba.Cols * s), (int)Math.Round(f.Rgba.Rows * s)), 0, 0, s < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
            // Taken from the rounded size rather than from s, so the points follow the real
            // picture. The half pixel keeps centres aligned: from 100 to 70 columns, the middle
            // 49.5 becomes 50 * 0.7 - 0.5 = 34.5, again the middle.
            float sx = (float)m.Cols / f.Rgba.Cols, sy = (float)m.Rows / f.Rgba.Rows;
            yield return new Face($"{f.Name} x{s}", m, f.Reference.Select(p => new Vector2((p.X + 0.5f) * sx - 0.5f, (p.Y + 0.5f) * sy - 0.5f)).ToArray());
        }
        {
            var m = new Mat();
            Cv2.Flip(f.Rgba, m, FlipMode.Y);
            // FlipMode.Y swaps left and right, so column 0 becomes Cols - 1. Points keep their
            // index, which makes the outline run the other way round.
            yield return new Face($"{f.Name} mirrored", m, f.Reference.Select(p => new Vector2(f.Rgba.Cols - 1 - p.X, p.Y)).ToArray());
        }
        foreach (double a in new[] { 4.0, -4.0 })
        {
            var centre = new Point2f((f.Rgba.Cols - 1) / 2f, (f.Rgba.Rows - 1) / 2f);
            using var rot = Cv2.GetRotationMatrix2D(centre, a, 1);
            var m = new Mat();
            Cv2.WarpAffine(f.Rgba, m, rot, f.Rgba.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            // WarpAffine reads this matrix as source to destination, so the same six numbers carry
            // the points forward without inverting it.
            double m00 = rot.At<double>(0, 0), m01 = rot.At<double>(0, 1), m02 = rot.At<double>(0, 2), m10 = rot.At<double>(1, 0), m11 = rot.At<double>(1, 1), m12 = rot.At<double>(1, 2);
            yield return new Face($"{f.Name} turned {a:+0;-0}°", m, f.Reference.Select(p => new Vector2((float)(m00 * p.X + m01 * p.Y + m02), (float)(m10 * p.X + m11 * p.Y + m12))).ToArray());
        }
        {
            var m = new Mat();
            // Blur grows with the picture: 1200 columns give a sigma of 2, and 480 or fewer stay
            // at 0.8. The empty size lets OpenCV derive the kernel from sigma. Blurring moves
            // nothing, so the reference is reused as it is.
            double sigma = Math.Max(0.8, f.Rgba.Cols / 600.0);
            Cv2.GaussianBlur(f.Rgba, m, new Size(0, 0), sigma);
            yield return new Face($"{f.Name} blurred", m, f.Reference);
        }
    }

    /// <summary>
    /// Loaded by whichever of Sensitivity or Run comes first and kept; a later call with another
    /// path still gets this texture.
    /// </summary>
    static Texture2D? _lips;

    /// <summary>The lipstick layer's fit against <paramref name="reference"/> for landmarks in the picture's pixels.</summary>
    public static LipCoverage.Result Paint(Texture2D lipsTexture, Vector2[] landmarks68, int W, int H, Vector2[] reference)
    {
        var rect = ArPipeline.PictureRect(W, H, W, H);
        var landmarks = ArPipeline.LandmarksToImagePoints(landmarks68, W, H, rect, H);
        var used = ArPipeline.UsedPointsFromLandmarks(landmarks);
        var rig = new ArFaceRig();
        var face = new MivoFaceData();
        face.Create(rig.PointObjects[(int)DollModels.American]);
        // The order matters from here on: the model points, the camera for this picture size and
        // the image points must all be set before SolvePnP, and the mask is built from the pose
        // and camera matrix that result.
        var solver = new MivoOpenCV { solveIterationCount = 5000, solveReprojectionError = 40 };
        solver.Create();
        solver.CreateFaceFeaturePointsMat(face);
        solver.UpdateCamerasBasedOnImage(null, null, null, W, H, new Texture2D(1, 1), false, 3);
        // The points go in as fractions of the picture, with its size alongside.
        face.UpdateImagePointsArrayVec2(15, used.Select(p => p / new Vector2(W, H)).ToArray(), new Vector2(W, H));
        solver.UpdateImagePointsArrayMat(face);
        solver.SolvePnP(face);
        var mask = ArPipeline.BuildMask(FaceMaskMesh.ForModel(DollModels.American), face.transformationM, CameraIntrinsics.FromMat(solver.camMatrix!),
            H, landmarks, used, ArShaderParams.NewMakeupMaterial(), calibration: false)!;
        // Landmarks count from pixel centres; adding half a pixel counts from the picture's corner
        // instead, so (0, 0) becomes (0.5, 0.5).
        return LipCoverage.Measure(mask, lipsTexture, reference.Select(p => p + new Vector2(0.5f)).ToArray());
    }

    /// <summary>Tracks the picture as the app would: "copy" = nearest-pixel copy of 1024 px, "photo" = the picture itself.</summary>
    public static Vector2[]? Track(MivoVisage tracker, Mat rgba, string how)
    {
        var bytes = new byte[rgba.Cols * rgba.Rows * 4];
        // A clone has no padding between rows, which the single copy of W * H * 4 bytes depends
        // on.
        using (var c = rgba.IsContinuous() ? rgba.Clone() : rgba.Clone()) Marshal.Copy(c.Data, bytes, 0, bytes.Length);
        int W = rgba.Cols, H = rgba.Rows;
        if (how == "photo")
        {
            if (tracker.Track(W, H, bytes, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA) != TrackStatus.Ok) return null;
            return tracker.Landmarks68!.ToArray();
        }
        var photo = new Texture2D(W, H, bytes);
        var copy = ArPipeline.TrackingCopy(photo, 1024);
        byte[]? px = null;
        MivoUtils.GetTexturePixels(ref px, copy, true);
        if (tracker.Track(copy.Width, copy.Height, px, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA) != TrackStatus.Ok) return null;
        // Carries the copy's points back to the photo. For 4032 columns tracked at 1024 the factor
        // is 3.9375, and 511.5 becomes 512 * 3.9375 - 0.5 = 2015.5, the middle of both.
        float sx = (float)W / copy.Width, sy = (float)H / copy.Height;
        return tracker.Landmarks68!.Select(p => new Vector2((p.X + 0.5f) * sx - 0.5f, (p.Y + 0.5f) * sy - 0.5f)).ToArray();
    }

    /// <summary>
    /// How finely the goal asks: the model on the reference's own box moved by 1 % and 2 % of its
    /// side, made square, and the mean over 75 such boxes, measured against the reference.
    /// </summary>
    public static void Sensitivity(LandmarkModelLoader loader, string facesDir, string lipsPng, List<(string image, List<FaceBox> boxes, List<int[][]> points)> reference)
    {
        _lips ??= Texture2D.Load(lipsPng) ?? throw new FileNotFoundException(lipsPng);
        var model = loader.Wait()!;
        foreach (var r in reference)
        {
            using var bgr = Cv2.ImRead(Path.Combine(facesDir, r.image), ImreadModes.Color);
            using var rgba = new Mat();
            Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            var rb = r.boxes[0];
            var refPts = UnroundedReference(model, rgba, rb, r.points[0]);
            var pts = new float[136];
            // Scores one box as whole per cents, covered/outside. It overwrites the shared pts, so
            // each score has to be formed before the next prediction.
            string Score(FaceBox b)
            {
                Predict(model, rgba, b, pts);
                var c = Paint(_lips!, V(pts), rgba.Cols, rgba.Rows, refPts);
                return $"{c.Covered * 100:F0}/{c.Outside * 100:F0}";
            }
            double w = rb.Width;
            var parts = new List<string> { $"own box {Score(rb)}", $"square {Score(FaceBox.Square(rb.CenterX, rb.CenterY, w))}" };
            if (rb.Height != rb.Width) parts.Add($"square of its height {Score(FaceBox.Square(rb.CenterX, rb.CenterY, rb.Height))}");
            foreach (double f in new[] { 0.01, 0.02 })
            {
                var moved = new List<string>();
                // With f = 0.01 and a 200 px box, the centre moves by 2 px, or the side changes by
                // 4 px, which also moves each edge by 2 px.
                foreach (var (dx, dy, ds) in new[] { (f, 0.0, 0.0), (-f, 0, 0), (0, f, 0), (0, -f, 0), (0, 0, 2 * f), (0, 0, -2 * f) })
                    moved.Add(Score(FaceBox.Square(rb.CenterX + dx * w, rb.CenterY + dy * w, w * (1 + ds))));
                parts.Add($"moved {f:P0} (x+ x- y+ y- side+{2 * f:P0} side-{2 * f:P0}) {string.Join(" ", moved)}");
            }
            var sum = new float[136]; int n = 0;
            // 5 x 5 centres times 3 sides make the 75 boxes. The landmarks are averaged first and
            // painted once, so this scores the mean outline, not the mean of 75 scores.
            for (int i = -2; i <= 2; i++) for (int j = -2; j <= 2; j++) for (int k = -1; k <= 1; k++)
            {
                Predict(model, rgba, FaceBox.Square(rb.CenterX + i * 0.01 * w, rb.CenterY + j * 0.01 * w, w * (1 + k * 0.04)), pts);
                for (int q = 0; q < 136; q++) sum[q] += pts[q];
                n++;
            }
            var mean = Paint(_lips!, V(sum.Select(v => v / n).ToArray()), rgba.Cols, rgba.Rows, refPts);
            parts.Add($"mean of {n} boxes within 2 % {mean.Covered * 100:F0}/{mean.Outside * 100:F0}");
            Console.WriteLine($"{r.image} (box {rb.Width} x {rb.Height}; covered/outside %): {string.Join("; ", parts)}");
        }
    }

    static Vector2[] V(float[] p) => Enumerable.Range(0, p.Length / 2).Select(i => new Vector2(p[2 * i], p[2 * i + 1])).ToArray();

    public static void Run(LandmarkModelLoader loader, string facesDir, string lipsPng, List<(string image, List<FaceBox> boxes, List<int[][]> points)> reference,
        IEnumerable<(string label, Action<FaceLandmarker> set)> configs, string[] hows, bool variants)
    {
        _lips ??= Texture2D.Load(lipsPng) ?? throw new FileNotFoundException(lipsPng);
        var model = loader.Wait()!;
        // The list is built once, so the references are checked up front and the same pictures
        // serve all settings.
        var faces = reference.Select(r =>
        {
            using var bgr = Cv2.ImRead(Path.Combine(facesDir, r.image), ImreadModes.Color);
            var rgba = new Mat();
            Cv2.CvtColor(bgr, rgba, ColorConversionCodes.BGR2RGBA);
            return new Face(r.image, rgba, UnroundedReference(model, rgba, r.boxes[0], r.points[0]));
        }).ToList();
        var all = variants ? faces.SelectMany(Variants).ToList() : faces;
        foreach (var (label, set) in configs)
        foreach (var how in hows)
        {
            // A new tracker for each combination, so neither settings nor tracking state carry
            // over from the last one.
            var tracker = new MivoVisage();
            tracker.UseLoader(loader);
            tracker.Create();
            tracker.Configure = set;
            // The worst values start at the best possible ones, so the first measured picture can
            // replace them.
            int met = 0, n = 0; double worstCov = 1, worstOut = 0, sumCov = 0, sumOut = 0;
            var lines = new List<string>();
            foreach (var f in all)
            {
                var lm = Track(tracker, f.Rgba, how);
                n++;
                // Still counted in n: a missed face lowers the goal rate and adds nothing to the
                // sums, while the worst values stay as they were.
                if (lm == null) { lines.Add($"    {f.Name}: no face"); continue; }
                var r = Paint(_lips, lm, f.Rgba.Cols, f.Rgba.Rows, f.Reference);
                bool ok = r.Covered >= 0.9 && r.Outside <= 0.1;
                if (ok) met++;
                worstCov = Math.Min(worstCov, r.Covered); worstOut = Math.Max(worstOut, r.Outside); sumCov += r.Covered; sumOut += r.Outside;
                lines.Add($"    {f.Name}: {r.Covered:P1} covered, {r.Outside:P1} outside{(ok ? "" : "  (goal missed)")}");
            }
            Console.WriteLine($"{label}, {how}: goal met on {met}/{n}; covered mean {sumCov / n:P1}, worst {worstCov:P1}; outside mean {sumOut / n:P1}, worst {worstOut:P1}");
            foreach (var l in lines) Console.WriteLine(l);
        }
    }
}
