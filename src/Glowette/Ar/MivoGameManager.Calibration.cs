using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Engine;

namespace Glowette.Ar;

public partial class MivoGameManager
{
    private void OnManualCalibrationMessage(ManualCalibrationMessage m)
    {
        Log.Info("+--+  " + m);
        SetDollTypeMasksCalibrationModeMaterial();
        manualCalibrationModeON = m.ManualCalibrationEnabled;
    }

    private void OnFinishCalibrationMessage(FinishCalibrationMessage m)
    {
        Log.Info("+--+  " + m);
        zoomCameraEnabled = false;
        _magnifier = null;
        gameState = GameState.DesignStudio;
        var points = CurrentFacePoints();
        // The open project keeps the landmarks the points came with, to fit the mask when it is reopened.
        if (Data.ProjectManager.Project is { } project) project.Landmarks = CurrentLandmarks();
        Message.BroadCast(new UpdateFacePointsMessage(points));
        SetDollTypeMasksMakeupMaterial();
        ResetFFPObjects();
        manualCalibrationModeON = false;
    }

    /// <summary>The 15 normalised image points of the current face data as (x, y, 0).</summary>
    public List<Vector3> CurrentFacePoints()
    {
        var norm = CurrentFaceData?.imagePointsNorm ?? Array.Empty<Vector2>();
        return norm.Select(p => new Vector3(p.X, p.Y, 0)).ToList();
    }

    /// <summary>The 68 landmarks of the picture normalised as the face points are, or null when there are none.</summary>
    public List<Vector3>? CurrentLandmarks()
    {
        if (landmarkImagePoints is not { Length: 68 } lm) return null;
        int W = compositeCameraRT?.Width ?? screenWidth, H = compositeCameraRT?.Height ?? screenHeight;
        return lm.Select(p => new Vector3(p.X / W, p.Y / H, 0)).ToList();
    }

    /// <summary>Landmarks stored with a project, back as image points; null unless there are 68 usable ones.</summary>
    public static Vector2[]? LandmarksFromProject(List<Vector3>? stored, int W, int H)
    {
        if (stored is not { Count: 68 }) return null;
        var pts = new Vector2[68];
        for (int i = 0; i < 68; i++)
        {
            var p = stored[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
            pts[i] = new Vector2(p.X * W, p.Y * H);
        }
        return pts;
    }

    /// <summary>Pick distance for face points: the marker template's width.</summary>
    public float PickDistance => faceFeaturePointMarkerGO.LocalScale.X;

    /// <summary>
    /// The image point nearest to the pointer (screen pixels, y up) within the minimum distance,
    /// or -1. Nearest, so that a point close to a lower-numbered one can still be grabbed.
    /// </summary>
    public bool ManualControl_GetPointUnderFinger(out int index, out Vector2 startPosition, float minDistance, Vector2 pointer, bool faceFound)
    {
        index = -1;
        startPosition = new Vector2(99999, 99999);
        var pts = CurrentFaceData?.imagePoints;
        if (pts == null) return false;
        float best = minDistance;
        for (int i = 0; i < pts.Length; i++)
        {
            float d = Vector2.Distance(new Vector2((float)pts[i].X, (float)pts[i].Y), pointer);
            if (d < best)
            {
                best = d;
                index = i;
                startPosition = new Vector2((float)pts[i].X, (float)pts[i].Y);
            }
        }
        return index >= 0;
    }

    /// <summary>Moves image point <paramref name="index"/> to the pointer (screen pixels, y up) and solves again.</summary>
    public void ManualControl_MovePointUnderFinger(int index, Vector2 startPosition, Vector2 p, float z)
    {
        var face = CurrentFaceData;
        if (face?.imagePoints == null || face.imagePointsNorm == null || index < 0 || index >= face.imagePoints.Length) return;
        float W = screenWidth, H = screenHeight, o = compositeBGCamera.orthographicSize;
        face.imagePoints[index] = new OpenCvSharp.Point2d(p.X, p.Y);
        face.imagePointsNorm[index] = new Vector2(p.X / W, p.Y / H);
        var markers = face.faceFeaturePointMarkerSphereInstances;
        if (markers != null)
            markers[(int)MivoUtils.UsedFeatureIndices[index]].LocalPosition =
                new Vector3((p.X / W * 2 - 1) * (W / H * o), (p.Y / H * 2 - 1) * o, z);
        Solve();
    }

    /// <summary>Rebuilds the solver's image points, solves and poses the root.</summary>
    public void Solve()
    {
        var face = CurrentFaceData;
        if (face == null || opencv == null) return;
        opencv.UpdateImagePointsArrayMat(face);
        opencv.SolvePnP(face);
        ApplyPoseToRoot(face.transformationM);
    }

    private void OnPaintBeginMessage(PaintBeginMessage m) => PaintBegin(m.PointerData?.Position ?? PointerPosition());

    private void OnPaintUpdateMessage(PaintUpdateMessage m) => PaintUpdate(m.PointerData?.Position ?? PointerPosition());

    private void OnPaintEndMessage(PaintEndMessage m) => PaintEnd(m.PointerData?.Position ?? PointerPosition());

    /// <summary>A touch began on the painting surface (design pixels): pick a face point or start a stroke.</summary>
    public void PaintBegin(Vector2 pointer)
    {
        paintCameraEnabled = true;
        selectedImagePointIndex = -1;
        if (gameState == GameState.CalibrationMode && manualCalibrationModeON)
        {
            ManualControl_GetPointUnderFinger(out selectedImagePointIndex, out selectedImagePointStartPos, PickDistance, ToScreen(pointer), wasFaceFound);
        }
        else if (gameState == GameState.GreenScreenPaint)
        {
            SnapshotPaintTarget();
            paintBrushOn = true;
            lastMousePosition = new Vector3(pointer, 0);
        }
    }

    /// <summary>The touch moved (design pixels): a held face point follows it.</summary>
    public void PaintUpdate(Vector2 pointer)
    {
        if (gameState != GameState.CalibrationMode || selectedImagePointIndex < 0) return;
        ManualControl_MovePointUnderFinger(selectedImagePointIndex, selectedImagePointStartPos, ToScreen(pointer), FaceFeaturePointZDepth);
    }

    /// <summary>The touch ended (design pixels).</summary>
    public void PaintEnd(Vector2 pointer)
    {
        paintCameraEnabled = false;
        if (gameState == GameState.CalibrationMode && selectedImagePointIndex >= 0)
        {
            selectedImagePointIndex = -1;
            Solve();
        }
        else if (gameState == GameState.GreenScreenPaint)
        {
            lastMousePosition = new Vector3(pointer, 0);
            paintBrushOn = false;
            paintBrushGO.LocalPosition = OutOfView;
        }
    }
}
