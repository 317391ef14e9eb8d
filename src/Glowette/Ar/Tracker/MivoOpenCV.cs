using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using OpenCvSharp;

namespace Glowette.Ar;

/// <summary>OpenCV's Perspective-n-Point methods, by their flag values.</summary>
public enum SolveTypes
{
    /// <summary>
    /// The numbers are cast straight to OpenCV's SolvePnPMethod, so renumbering a member would
    /// select a different solver.
    /// </summary>
    SOLVEPNP_ITERATIVE = 0,
    SOLVEPNP_EPNP = 1,
    SOLVEPNP_P3P = 2,
    SOLVEPNP_DLS = 3,
    SOLVEPNP_UPNP = 4,
    SOLVEPNP_AP3P = 5,
}

/// <summary>A camera of the AR composite as the pose solver sets it up.</summary>
public class MivoCamera
{
    public bool orthographic;
    public float orthographicSize = 5;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60;
}

/// <summary>
/// Head pose from the 15 used feature points: a first solve (UPnP by default) refined by an
/// iterative RANSAC solve, then Rodrigues into <see cref="MivoFaceData.transformationM"/>.
/// Image points are pixels of the composite render target, origin bottom-left, y upward.
/// </summary>
public class MivoOpenCV
{
    /// <summary>
    /// When true, each SolvePnP call starts from zero vectors; when false, the vectors of the
    /// previous call remain as the starting values.
    /// </summary>
    public bool resetRvecTvec = true;
    public bool transformBySelectedPointsCenter = false;
    public int solveIterationCount = 15000;
    /// <summary>
    /// Largest distance, in pixels of the render target, at which a reprojected point still counts
    /// as an inlier. Like the iteration count and the confidence, it only affects the RANSAC calls.
    /// </summary>
    public float solveReprojectionError = 100;
    public float solveConfidence = 0.999f;
    public bool runSolvePNPSecondTime = true;
    /// <summary>
    /// Lets a solve start from the vectors already stored. The RANSAC variant of the first run
    /// passes false instead and ignores this setting.
    /// </summary>
    public bool useExtrinsicGuess = true;
    public bool ransacOnFirstRun = false;
    public bool ransacOnSecondRun = true;
    public bool focalLengthFromScreenSize = false;
    public SolveTypes solveTypesFirstRun = SolveTypes.SOLVEPNP_UPNP;
    public SolveTypes solveTypesSecondRun = SolveTypes.SOLVEPNP_ITERATIVE;

    public Mat? objsPointsMat;
    public Mat? imagePointsMat;
    public Mat? camMatrix;
    public Mat? distortionCoeffs;
    public Mat? inliers;
    /// <summary>
    /// Rotation as an axis scaled by its angle in radians, the form OpenCV's solvers use; SolvePnP
    /// expands it to a matrix with Rodrigues.
    /// </summary>
    public Mat? rotationTmp;
    public Mat? translationTmp;
    public Point3d[]? faceModelFaceFeaturePointsArray;
    public float apertureWidth, apertureHeight;
    public float fovx, fovy, focalLength;
    public Vector2 principalPoint;

    /// <summary>Screen size used when <see cref="focalLengthFromScreenSize"/> is set.</summary>
    public int screenWidth = 1080, screenHeight = 1920;

    /// <summary>
    /// Can be called again, since the old matrices are disposed first. The camera matrix stays all
    /// zero until UpdateCamerasBasedOnImage fills it, while the zero distortion coefficients are
    /// final and mean a lens without distortion. The point matrices are not touched.
    /// </summary>
    public void Create()
    {
        camMatrix?.Dispose();
        distortionCoeffs?.Dispose();
        inliers?.Dispose();
        rotationTmp?.Dispose();
        translationTmp?.Dispose();
        camMatrix = new Mat(3, 3, MatType.CV_64FC1, Scalar.All(0));
        distortionCoeffs = new Mat(4, 1, MatType.CV_64FC1, Scalar.All(0));
        inliers = new Mat();
        rotationTmp = new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
        translationTmp = new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
    }

    /// <summary>
    /// Releases the two point matrices, after which SolvePnP logs an error and leaves the pose
    /// alone until they are rebuilt. The model point array is kept, so UpdateModelPointsArrayMat
    /// can rebuild its matrix from it.
    /// </summary>
    public void Destroy()
    {
        objsPointsMat?.Dispose();
        objsPointsMat = null;
        imagePointsMat?.Dispose();
        imagePointsMat = null;
    }

    public void CreateFaceFeaturePointsMat(MivoFaceData faceData)
    {
        if (faceData.objects == null) throw new InvalidOperationException("the face data has no point objects");
        faceModelFaceFeaturePointsArray = new Point3d[faceData.objects.Length];
        for (int i = 0; i < faceData.objects.Length; i++)
        {
            // World positions are read once, here. Moving the point objects later does not change
            // the solve until this method runs again, and the solved pose is relative to these
            // positions.
            var p = MivoUtils.WorldPosition(faceData.objects[i]);
            faceModelFaceFeaturePointsArray[i] = new Point3d(p.X, p.Y, p.Z);
        }
        UpdateModelPointsArrayMat();
        UpdateImagePointsArrayMat(faceData);
    }

    /// <summary>
    /// Gives one row per point, which is what SolvePnP's row count check relies on. With no points
    /// it leaves an empty matrix, which SolvePnP rejects.
    /// </summary>
    public void UpdateModelPointsArrayMat()
    {
        objsPointsMat?.Dispose();
        var pts = (faceModelFaceFeaturePointsArray ?? Array.Empty<Point3d>()).Select(p => new Point3f((float)p.X, (float)p.Y, (float)p.Z)).ToArray();
        objsPointsMat = pts.Length == 0 ? new Mat() : Mat.FromArray(pts);
    }

    public void UpdateImagePointsArrayMat(MivoFaceData faceData)
    {
        imagePointsMat?.Dispose();
        var pts = (faceData.imagePoints ?? Array.Empty<Point2d>()).Select(p => new Point2f((float)p.X, (float)p.Y)).ToArray();
        imagePointsMat = pts.Length == 0 ? new Mat() : Mat.FromArray(pts);
    }

    /// <summary>
    /// Sets the intrinsics for a render target of <paramref name="width"/> × <paramref name="height"/>
    /// and the three cameras: orthographic size H / 2 for background and foreground, the AR camera's
    /// vertical field of view from the tracker's focus or from the intrinsics.
    /// </summary>
    public void UpdateCamerasBasedOnImage(MivoCamera? backgroundCamera, MivoCamera? foregroundCamera, MivoCamera? arCamera,
        int width, int height, Texture2D? picture, bool useTrackerCamera, float trackerFocus)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"****  UpdateCamerasBasedOnImage()  render target size {width} x {height} is not valid");
            return;
        }
        if (camMatrix == null) Create();
        float W = width, H = height;
        if (backgroundCamera != null) backgroundCamera.orthographicSize = H * 0.5f;
        if (foregroundCamera != null) foregroundCamera.orthographicSize = H * 0.5f;

        // The focal length in pixels is taken as the longer side. For 1080 x 1920 it is 1920,
        // which gives a vertical field of view of 2 * atan(960 / 1920), about 53.1 degrees.
        double f = Math.Max(W, H);
        if (focalLengthFromScreenSize) f = Math.Max(screenWidth, screenHeight);
        double cx = W * 0.5, cy = H * 0.5;
        camMatrix!.Set(0, 0, f); camMatrix.Set(0, 1, 0.0); camMatrix.Set(0, 2, cx);
        camMatrix.Set(1, 0, 0.0); camMatrix.Set(1, 1, f); camMatrix.Set(1, 2, cy);
        camMatrix.Set(2, 0, 0.0); camMatrix.Set(2, 1, 0.0); camMatrix.Set(2, 2, 1.0);

        // The aperture only scales focalLength and principalPoint, not the angles. At ten pixels
        // per unit, 1080 x 1920 gives a focalLength of 192 and a principalPoint of (54, 96).
        apertureWidth = W / 10;
        apertureHeight = H / 10;
        Cv2.CalibrationMatrixValues(camMatrix, new Size(width, height), apertureWidth, apertureHeight,
            out double fx, out double fy, out double fl, out Point2d pp, out _);
        fovx = (float)fx;
        fovy = (float)fy;
        focalLength = (float)fl;
        principalPoint = new Vector2((float)pp.X, (float)pp.Y);

        if (arCamera != null)
        {
            if (useTrackerCamera)
            {
                // Half the picture height in units where the shorter side is 2, the unit of the
                // tracker's focus. For 1080 x 1920 and focus 3, r is 1.78 and the angle about 61.3
                // degrees; a landscape picture has r = 1 and gets about 36.9.
                double r = W > H ? 1 : H / W;
                arCamera.fieldOfView = (float)(2 * Math.Atan(r / trackerFocus) * 180 / Math.PI);
            }
            else
            {
                // Ratio of the angle for a centred principal point to the angle for the actual cy.
                // With cy at H / 2 it is 1, so the camera gets fovy unchanged.
                double factor = 2 * Math.Atan(H / (2 * f)) / (Math.Atan2(cy, f) + Math.Atan2(H - cy, f));
                arCamera.fieldOfView = (float)(fovy * factor);
            }
        }
    }

    /// <summary>Solves the pose of the current image points and writes it into the face data.</summary>
    public void SolvePnP(MivoFaceData faceData)
    {
        if (camMatrix == null || distortionCoeffs == null) Create();
        if (objsPointsMat == null || imagePointsMat == null || objsPointsMat.Empty() || imagePointsMat.Empty()
            || objsPointsMat.Rows != imagePointsMat.Rows)
        {
            Log.Error("****  SolvePnP()  model and image points are missing or do not match");
            return;
        }
        // with the pose reset before each solve, the same points, camera and settings give the same pose
        // (the last point of a drag, a held point that did not move): the last one is used again
        var inputs = resetRvecTvec ? SolveInputs() : null;
        if (inputs != null && _solvedInputs != null && inputs.AsSpan().SequenceEqual(_solvedInputs))
        {
            rotationTmp ??= new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
            translationTmp ??= new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
            for (int i = 0; i < 3; i++)
            {
                rotationTmp.Set(i, _solvedPose[i]);
                translationTmp.Set(i, _solvedPose[3 + i]);
            }
            WritePose(faceData);
            return;
        }
        _solvedInputs = null;
        if (resetRvecTvec || rotationTmp == null || translationTmp == null)
        {
            rotationTmp?.Dispose();
            translationTmp?.Dispose();
            rotationTmp = new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
            translationTmp = new Mat(3, 1, MatType.CV_64FC1, Scalar.All(0));
        }
        inliers ??= new Mat();
        try
        {
            if (ransacOnFirstRun)
                Cv2.SolvePnPRansac(objsPointsMat, imagePointsMat, camMatrix!, distortionCoeffs!, rotationTmp, translationTmp,
                    false, solveIterationCount, solveReprojectionError, solveConfidence, inliers, (SolvePnPMethod)solveTypesFirstRun);
            else
                Cv2.SolvePnP(objsPointsMat, imagePointsMat, camMatrix!, distortionCoeffs!, rotationTmp, translationTmp,
                    useExtrinsicGuess, (SolvePnPMethod)solveTypesFirstRun);

            if (runSolvePNPSecondTime)
            {
                if (ransacOnSecondRun)
                {
                    Cv2.SolvePnPRansac(objsPointsMat, imagePointsMat, camMatrix!, distortionCoeffs!, rotationTmp, translationTmp,
                        useExtrinsicGuess, solveIterationCount, solveReprojectionError, solveConfidence, inliers, (SolvePnPMethod)solveTypesSecondRun);
                    Log.Info("+--+  Inliers: " + inliers.Rows + " / " + objsPointsMat.Rows);
                }
                else
                {
                    Cv2.SolvePnP(objsPointsMat, imagePointsMat, camMatrix!, distortionCoeffs!, rotationTmp, translationTmp,
                        useExtrinsicGuess, (SolvePnPMethod)solveTypesSecondRun);
                }
            }
        }
        catch (OpenCVException ex)
        {
            // a degenerate point set: keep the previous pose rather than stop the frame
            Log.Error("****  SolvePnP()  " + ex.Message);
            return;
        }
        if (inputs != null)
        {
            _solvedInputs = inputs;
            for (int i = 0; i < 3; i++)
            {
                _solvedPose[i] = rotationTmp.At<double>(i);
                _solvedPose[3 + i] = translationTmp.At<double>(i);
            }
        }
        WritePose(faceData);
    }

    // what the last solve was given (settings, model and image points, intrinsics) and what it found (rotation, translation)
    private double[]? _solvedInputs;
    private readonly double[] _solvedPose = new double[6];

    private double[]? SolveInputs()
    {
        if (objsPointsMat!.Type() != MatType.CV_32FC3 || imagePointsMat!.Type() != MatType.CV_32FC2
            || camMatrix!.Type() != MatType.CV_64FC1 || distortionCoeffs!.Type() != MatType.CV_64FC1) return null;
        var v = new List<double>(128)
        {
            transformBySelectedPointsCenter ? 1 : 0, solveIterationCount, solveReprojectionError, solveConfidence,
            runSolvePNPSecondTime ? 1 : 0, useExtrinsicGuess ? 1 : 0, ransacOnFirstRun ? 1 : 0, ransacOnSecondRun ? 1 : 0,
            (int)solveTypesFirstRun, (int)solveTypesSecondRun,
        };
        var model = objsPointsMat!;
        int n = model.Rows;
        for (int i = 0; i < n; i++)
        {
            var p = model.At<Point3f>(i);
            v.Add(p.X); v.Add(p.Y); v.Add(p.Z);
        }
        var image = imagePointsMat!;
        n = image.Rows;
        for (int i = 0; i < n; i++)
        {
            var p = image.At<Point2f>(i);
            v.Add(p.X); v.Add(p.Y);
        }
        foreach (var m in new[] { camMatrix!, distortionCoeffs! })
        {
            int rows = m.Rows, cols = m.Cols;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++) v.Add(m.At<double>(r, c));
        }
        return v.ToArray();
    }

    // the solved rotation and translation as the face data's pose matrices
    private void WritePose(MivoFaceData faceData)
    {
        if (rotationTmp == null || translationTmp == null) return;
        using var r = new Mat();
        Cv2.Rodrigues(rotationTmp, r);
        double t0 = translationTmp.At<double>(0), t1 = translationTmp.At<double>(1), t2 = translationTmp.At<double>(2);
        var rot = new Matrix4x4(
            (float)r.At<double>(0, 0), (float)r.At<double>(0, 1), (float)r.At<double>(0, 2), 0,
            (float)r.At<double>(1, 0), (float)r.At<double>(1, 1), (float)r.At<double>(1, 2), 0,
            (float)r.At<double>(2, 0), (float)r.At<double>(2, 1), (float)r.At<double>(2, 2), 0,
            0, 0, 0, 1);
        var t = new Vector3((float)t0, (float)t1, (float)t2);
        faceData.transformationRotM = rot;
        var full = rot;
        full.M14 = t.X; full.M24 = t.Y; full.M34 = t.Z;
        faceData.transformationM = full;
        if (transformBySelectedPointsCenter)
            faceData.transformationM = Translation(t) * rot * Translation(faceData.faceModelsFFPCenter);
    }

    /// <summary>A translation matrix in the column-vector convention of the pose matrices.</summary>
    public static Matrix4x4 Translation(Vector3 t) => new(
        1, 0, 0, t.X,
        0, 1, 0, t.Y,
        0, 0, 1, t.Z,
        0, 0, 0, 1);

    /// <summary>Applies a pose matrix (column vectors, translation in M14, M24, M34) to a point.</summary>
    public static Vector3 TransformPoint(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);

    /// <summary>
    /// Splits a pose matrix into translation, rotation and scale for a scene object's local
    /// transform: TransformPoint(m, p) = rotation × (scale × p) + translation.
    /// </summary>
    public static void DecomposeTransformation(in Matrix4x4 m, out Vector3 translation, out Quaternion rotation, out Vector3 scale)
    {
        translation = new Vector3(m.M14, m.M24, m.M34);
        var c0 = new Vector3(m.M11, m.M21, m.M31);
        var c1 = new Vector3(m.M12, m.M22, m.M32);
        var c2 = new Vector3(m.M13, m.M23, m.M33);
        // With column vectors, each column is the image of one local axis, so its length is the
        // scale along that axis.
        scale = new Vector3(c0.Length(), c1.Length(), c2.Length());
        // A negative determinant means the matrix mirrors, which a quaternion cannot express, so
        // the sign goes into X. For diag(1, 1, -1) the scale becomes (-1, 1, 1) and the rotation a
        // half turn about Y, which together give the same matrix.
        if (Vector3.Dot(Vector3.Cross(c0, c1), c2) < 0) scale.X = -scale.X;
        // A collapsed axis has no direction, and dividing by its scale would put NaN into the
        // rotation. Translation and scale are already set and remain valid.
        if (scale.X == 0 || scale.Y == 0 || scale.Z == 0) { rotation = Quaternion.Identity; return; }
        c0 /= scale.X; c1 /= scale.Y; c2 /= scale.Z;
        // System.Numerics matrices act on row vectors: the rotation's columns become its rows
        var rm = new Matrix4x4(
            c0.X, c0.Y, c0.Z, 0,
            c1.X, c1.Y, c1.Z, 0,
            c2.X, c2.Y, c2.Z, 0,
            0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rm));
    }
}
