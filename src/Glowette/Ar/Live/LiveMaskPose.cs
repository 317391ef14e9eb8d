using System.Numerics;
using Glowette.Data;

namespace Glowette.Ar;

/// <summary>
/// The doll's mask for the landmarks of one camera frame: the same pose solve (without the still picture's
/// robust search, which costs more and finds nothing new on smoothed landmarks), bend and material as the
/// still picture's. Every frame is solved afresh: going on from the last pose let one bad solve (a cut to
/// another face) carry over into the next frames.
/// </summary>
public sealed class LiveMaskPose : IDisposable
{
    private readonly DollModels _model;
    private readonly MivoFaceData _face = new();
    private readonly MivoOpenCV _solver;
    private readonly FaceMaskMesh _mesh;
    private (int W, int H) _cameraFor;

    public LiveMaskPose(DollModels model)
    {
        _model = model;
        var rig = new ArFaceRig();
        _face.Create(rig.PointObjects[(int)model]);
        _solver = new MivoOpenCV
        {
            resetRvecTvec = true, useExtrinsicGuess = true, runSolvePNPSecondTime = true, ransacOnFirstRun = false, ransacOnSecondRun = false,
            solveTypesFirstRun = SolveTypes.SOLVEPNP_UPNP, solveTypesSecondRun = SolveTypes.SOLVEPNP_ITERATIVE,
        };
        _solver.Create();
        _solver.CreateFaceFeaturePointsMat(_face);
        _mesh = FaceMaskMesh.ForModel(model);
    }

    public DollModels Model => _model;

    /// <summary>Kept for callers that forget a face; every frame is solved afresh anyway.</summary>
    public void Reset() { }

    /// <summary>
    /// The mask for 68 landmarks in pixels of a picture of <paramref name="pw"/> × <paramref name="ph"/>, shown on a
    /// target of <paramref name="W"/> × <paramref name="H"/> at full height, centred; null when it cannot be posed.
    /// </summary>
    public MaskDraw? Build(IReadOnlyList<Vector2> landmarks, int pw, int ph, int W, int H, ArMaterial material)
    {
        if (landmarks.Count < 68 || pw <= 0 || ph <= 0) return null;
        if (_cameraFor != (W, H))
        {
            _cameraFor = (W, H);
            _solver.screenWidth = W;
            _solver.screenHeight = H;
            _solver.UpdateCamerasBasedOnImage(null, null, null, W, H, null, false, MivoVisage.TrackerFocus);
        }
        var rect = ArPipeline.PictureRect(W, H, pw, ph);
        var landmarkPoints = ArPipeline.LandmarksToImagePoints(landmarks, pw, ph, rect, H);
        var imagePoints = ArPipeline.UsedPointsFromLandmarks(landmarkPoints);
        var norm = new Vector2[imagePoints.Length];
        for (int i = 0; i < norm.Length; i++) norm[i] = new Vector2(imagePoints[i].X / W, imagePoints[i].Y / H);
        _face.UpdateImagePointsArrayVec2(norm.Length, norm, new Vector2(W, H));
        _solver.UpdateImagePointsArrayMat(_face);
        _solver.SolvePnP(_face);
        return ArPipeline.BuildMask(_mesh, _face.transformationM, CameraIntrinsics.FromMat(_solver.camMatrix!), H,
            landmarkPoints, imagePoints, material, calibration: false);
    }

    public void Dispose() => _solver.Destroy();
}
