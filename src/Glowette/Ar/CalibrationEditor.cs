using System.Numerics;
using Glowette.Engine;

namespace Glowette.Ar;

/// <summary>
/// Moving the face points by hand: a touch near a point holds it, a drag moves it and solves the
/// head pose again, so the mask follows; a magnifier above the finger shows the area being edited.
/// Works on the game manager's current face data and solver.
/// </summary>
public sealed class CalibrationEditor
{
    private readonly MivoGameManager _gm;

    public CalibrationEditor(MivoGameManager gm) => _gm = gm;

    /// <summary>Whether points can be dragged by hand.</summary>
    public bool ManualMode { get; set; }

    /// <summary>The held image point (0..14), or -1.</summary>
    public int SelectedPoint { get; private set; } = -1;

    /// <summary>Position of the held point when it was picked (screen pixels, y up); (99999, 99999) when none.</summary>
    public Vector2 SelectedPointStartPos { get; private set; }

    /// <summary>Pick distance for face points, screen pixels.</summary>
    public float PickDistance { get; set; }

    /// <summary>z of a marker dragged by hand.</summary>
    public float FaceFeaturePointZDepth { get; init; } = 1;

    /// <summary>Side of the square the magnifier shows, as a share of the target's height.</summary>
    public float ZoomQuadScreenAreaPercent { get; init; } = 0.2f;

    /// <summary>The round mask of the magnifier.</summary>
    public Glowette.Engine.Graphics.Texture2D CircleTexture { get; } = ArCompositor.CircleTexture(128);

    /// <summary>The magnifier's material: what it shows and through which mask.</summary>
    public ArMaterial ZoomMaterial { get; } = ArShaderParams.NewMagnifierMaterial();

    /// <summary>Where the magnifier quad is (zoom camera coordinates) and its size; out of view when hidden.</summary>
    public Vector3 ZoomQuadPosition { get; private set; } = MivoGameManager.OutOfView;
    public float ZoomQuadScale { get; private set; } = 1;

    /// <summary>The magnifier as it will be drawn, or null when hidden.</summary>
    public MagnifierDraw? Magnifier { get; private set; }

    /// <summary>A touch began (screen pixels, y up): hold the point under it, if any.</summary>
    public void Begin(Vector2 pointer)
    {
        SelectedPoint = -1;
        if (!ManualMode) return;
        SelectedPoint = PointUnderFinger(out var start, PickDistance, pointer);
        SelectedPointStartPos = start;
    }

    /// <summary>Lets go of the held point without solving (a touch outside calibration).</summary>
    public void Drop() => SelectedPoint = -1;

    /// <summary>The touch moved (screen pixels, y up): the held point follows it.</summary>
    public void Update(Vector2 pointer)
    {
        if (SelectedPoint >= 0) MovePoint(SelectedPoint, pointer, FaceFeaturePointZDepth);
    }

    /// <summary>The touch ended: the point is let go and the pose solved again.</summary>
    public void End()
    {
        if (SelectedPoint < 0) return;
        SelectedPoint = -1;
        _gm.Solve();
    }

    /// <summary>Leaves hand editing: nothing held, the magnifier hidden.</summary>
    public void Stop()
    {
        ManualMode = false;
        SelectedPoint = -1;
        HideMagnifier();
    }

    /// <summary>
    /// The image point nearest to the pointer (screen pixels, y up) within the minimum distance,
    /// or -1. Nearest, so that a point close to a lower-numbered one can still be grabbed.
    /// </summary>
    public int PointUnderFinger(out Vector2 startPosition, float minDistance, Vector2 pointer)
    {
        int index = -1;
        startPosition = new Vector2(99999, 99999);
        var pts = _gm.CurrentFaceData?.imagePoints;
        if (pts == null) return -1;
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
        return index;
    }

    /// <summary>Moves image point <paramref name="index"/> to the pointer (screen pixels, y up) and solves again.</summary>
    public void MovePoint(int index, Vector2 p, float z)
    {
        var face = _gm.CurrentFaceData;
        if (face?.imagePoints == null || face.imagePointsNorm == null || index < 0 || index >= face.imagePoints.Length) return;
        float W = _gm.ScreenWidth, H = _gm.ScreenHeight, o = _gm.BackgroundOrthographicSize;
        face.imagePoints[index] = new OpenCvSharp.Point2d(p.X, p.Y);
        face.imagePointsNorm[index] = new Vector2(p.X / W, p.Y / H);
        var markers = face.faceFeaturePointMarkerSphereInstances;
        if (markers != null)
            markers[(int)MivoUtils.UsedFeatureIndices[index]].LocalPosition =
                new Vector3((p.X / W * 2 - 1) * (W / H * o), (p.Y / H * 2 - 1) * o, z);
        _gm.Solve();
    }

    /// <summary>
    /// Places the magnifier above the finger (screen pixels, y up) over an e × e square of the
    /// target around it, or hides it.
    /// </summary>
    public void UpdateZoomQuad(ArRenderTarget target, Vector2 finger, bool active, bool pointerDown)
    {
        float W = target.Width, H = target.Height, Ws = _gm.ScreenWidth, Hs = _gm.ScreenHeight;
        var p = new Vector3((finger.X / Ws * 2 - 1) * W * 0.5f, (finger.Y / Hs * 2 - 1) * H * 0.5f, 1);
        float e = H * ZoomQuadScreenAreaPercent;
        p.Y += 0.75f * e;
        // no room above the finger (a brow near the top): below it, so the magnifier is not cut off
        if (p.Y + 0.625f * e > H * 0.5f) p.Y -= 1.5f * e;
        var rect = new Vector4((finger.X - e / 2) / W, (finger.Y - e / 2) / H, (finger.X + e / 2) / W, (finger.Y + e / 2) / H);
        if (active && pointerDown)
        {
            ZoomQuadScale = 1.25f * e;
            ZoomQuadPosition = p;
            ZoomMaterial.SetTexture(ArShaderParams.BGTex, null);
            ZoomMaterial.SetTexture(ArShaderParams.MaskTex, CircleTexture);
            ZoomMaterial.SetColor(ArShaderParams.ImageUVs, rect);
            // in target pixels, y down, for drawing
            Magnifier = new MagnifierDraw(new Vector2(p.X + W * 0.5f, H * 0.5f - p.Y), 1.25f * e,
                new Vector4(rect.X, 1 - rect.W, rect.Z, 1 - rect.Y));
        }
        else HideMagnifier();
    }

    /// <summary>Moves the magnifier out of view.</summary>
    public void HideMagnifier()
    {
        ZoomQuadScale = 1;
        ZoomQuadPosition = MivoGameManager.OutOfView;
        Magnifier = null;
    }
}
