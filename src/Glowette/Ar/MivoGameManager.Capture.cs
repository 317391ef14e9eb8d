using System.Collections;
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar;

/// <summary>
/// A render target of the AR view. Its size is known at once; the GPU storage is made the first
/// time it is drawn into (on the main thread, with a window).
/// </summary>
public sealed class ArRenderTarget
{
    public int Width { get; }
    public int Height { get; }
    public string Name { get; }
    private RenderTexture2D? _gpu;

    public ArRenderTarget(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render target {width} x {height}");
        Width = width; Height = height; Name = name;
    }

    /// <summary>The raylib render texture (made on first use; needs a window).</summary>
    public RenderTexture2D Gpu
    {
        get
        {
            if (_gpu == null)
            {
                var rt = Raylib.LoadRenderTexture(Width, Height);
                Raylib.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Point);
                Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
                _gpu = rt;
            }
            return _gpu.Value;
        }
    }

    public bool HasGpu => _gpu != null;

    /// <summary>The render texture if it has been made (for UI raw images).</summary>
    public RenderTexture2D? GpuIfMade => _gpu;

    public void Release()
    {
        if (_gpu is { } rt)
        {
            _gpu = null;
            GpuReleaseQueue.Enqueue(() => Raylib.UnloadRenderTexture(rt));
        }
    }
}

public partial class MivoGameManager
{
    private ArCompositor? _compositor;
    private ArRenderTarget? _zoomRT;
    private MagnifierDraw? _magnifier;

    /// <summary>What the screen should show: the composite, or the composite with the magnifier over it.</summary>
    public RenderTexture2D? OutputRenderTexture => (_magnifier != null ? _zoomRT?.GpuIfMade : null) ?? compositeCameraRT?.GpuIfMade;

    public void InitCompositeRT(int width, int height)
    {
        if (compositeCameraRT != null) return;
        compositeCameraRT = new ArRenderTarget(width, height, "compositeCameraRT");
        compositeBGCamera.orthographicSize = height * 0.5f;
        compositeFGCamera.orthographicSize = height * 0.5f;
        Log.Info("+--+  compositeCameraR: " + width + "x" + height);
    }

    public void SetCamerasOrtho()
    {
        mainCamera.orthographicSize = screenHeight * 0.5f;
        ZoomCamera.orthographicSize = screenHeight * 0.5f;
    }

    public void SetGreenScreenRemovalToRenderer(ArMaterial renderer, Texture2D? texture)
    {
        applyGreenScreenRemoval = backgroundGreenScreenTexture != null;
        renderer.MainTexture = texture;
        renderer.SetFloat(ArShaderParams.ApplyGreenScreenRemoval, applyGreenScreenRemoval ? 1 : 0);
        renderer.SetFloat(ArShaderParams.ThresholdSensitivity, greenScreenIntensity);
        renderer.SetFloat(ArShaderParams.Smoothing, greenScreenSmoothing);
    }

    private void OnGreenScreenImage(Message m, Texture2D? texture)
    {
        Log.Info("+--+  " + m);
        backgroundGreenScreenTexture = texture;
        applyGreenScreenRemoval = texture != null;
        compositeBGCameraBGQuadRenderer.MainTexture = texture;
        compositeBGCameraImageRenderer.SetFloat(ArShaderParams.ApplyGreenScreenRemoval, applyGreenScreenRemoval ? 1 : 0);
    }

    private void OnGreenScreenIntensityChangedMessage(GreenScreenIntensityChangedMessage m)
    {
        float v = float.IsFinite(m.Intensity) ? Math.Clamp(m.Intensity, 0, 1) : 0;
        greenScreenIntensity = v * 0.5f * 0.8f + 0.1f;
        if (gameState != GameState.CameraPictureMode)
            compositeBGCameraImageRenderer.SetFloat(ArShaderParams.ThresholdSensitivity, greenScreenIntensity);
    }

    // ---- taking a picture ----

    private void OnTakePictureMessage(TakePictureMessage m)
    {
        Log.Info("+--+  " + m);
        if (camHandler == null)
        {
            Log.Error("****  TakePicture()  no camera");
            return;
        }
        var cb = m.Callback;
        camHandler.TakePhoto(photo => OnPhotoTaken(photo, cb));
    }

    /// <summary>A photo arrived: it becomes the picture; the face check runs on the next frame.</summary>
    public void OnPhotoTaken(Texture2D photo, Action<Texture2D, bool>? callback)
    {
        gameState = GameState.PictureTaken;
        pictureTakenTexture = photo;
        photo.Name = "Picture Taken";
        hasPictureBeenTaken = true;
        hasUpdatedCaptureCamera = false;
        landmarkImagePoints = null;
        ResetRootPose();
        pictureInfoCB = callback;
    }

    public void RenderAndUpdateCaptureCamera(bool report)
    {
        compositeBGCameraImageRenderer.MainTexture = pictureTakenTexture;
        mainCameraImageRenderer.MainTexture = null;
        if (report) StartRoutine(FaceCheckAndReport());
    }

    private IEnumerator FaceCheckAndReport()
    {
        yield return WaitForTracker();
        var picture = pictureTakenTexture;
        var cb = pictureInfoCB;
        pictureInfoCB = null;
        bool found = IfFaceDetected(NumFrameIterations, BreakLoopIfFaceIsFound);
        if (found) Log.Info("+--+  FACE WAS DETECTED IN PICTURE");
        else Log.Error("****  FACE NOT DETECTED IN PICTURE");
        if (picture != null) cb?.Invoke(picture, found);
    }

    // ---- magnifier ----

    /// <summary>
    /// Places the magnifier above the finger (screen pixels, y up) over an e × e square of the
    /// target around it, or hides it.
    /// </summary>
    public void UpdateZoomQuad(ArRenderTarget target, Vector2 finger, bool active)
    {
        float W = target.Width, H = target.Height, Ws = screenWidth, Hs = screenHeight;
        var p = new Vector3((finger.X / Ws * 2 - 1) * W * 0.5f, (finger.Y / Hs * 2 - 1) * H * 0.5f, 1);
        float e = H * ZoomQuadScreenAreaPercent;
        p.Y += 0.75f * e;
        var rect = new Vector4((finger.X - e / 2) / W, (finger.Y - e / 2) / H, (finger.X + e / 2) / W, (finger.Y + e / 2) / H);
        if (active && PointerDown())
        {
            ZoomQuadGO.LocalScale = new Vector3(1.25f * e);
            ZoomQuadGO.LocalPosition = p;
            zoomMaterial.SetTexture(ArShaderParams.BGTex, null);
            zoomMaterial.SetTexture(ArShaderParams.MaskTex, circleTexture);
            zoomMaterial.SetColor(ArShaderParams.ImageUVs, rect);
            // in target pixels, y down, for drawing
            _magnifier = new MagnifierDraw(new Vector2(p.X + W * 0.5f, H * 0.5f - p.Y), 1.25f * e,
                new Vector4(rect.X, 1 - rect.W, rect.Z, 1 - rect.Y));
        }
        else HideMagnifier();
    }

    /// <summary>Moves the magnifier out of view.</summary>
    public void HideMagnifier()
    {
        ZoomQuadGO.LocalScale = Vector3.One;
        ZoomQuadGO.LocalPosition = OutOfView;
        _magnifier = null;
    }

    /// <summary>The magnifier as it will be drawn, or null when hidden.</summary>
    public MagnifierDraw? Magnifier => _magnifier;

    // ---- the composite ----

    /// <summary>The layers of the composite for this frame.</summary>
    public CompositeScene BuildCompositeScene()
    {
        int W = compositeCameraRT?.Width ?? screenWidth, H = compositeCameraRT?.Height ?? screenHeight;
        var s = new CompositeScene { Width = W, Height = H };
        var picture = compositeBGCameraImagePlane.LocalPosition == OutOfView && gameState != GameState.CameraPictureMode
            ? null : compositeBGCameraImageRenderer.MainTexture;
        if (gameState == GameState.GreenScreenPaint && paintRT != null) picture = paintRT;
        // a stopped camera disposes its preview, a closed project its pictures: those are not drawn
        picture = Live(picture);
        s.Picture = picture;
        if (picture != null)
        {
            var src = gameState == GameState.GreenScreenPaint ? Live(pictureTakenTexture) ?? picture : picture;
            s.PictureRect = ArPipeline.PictureRect(W, H, src.Width, src.Height);
        }
        s.Background = Live(compositeBGCameraBGQuadRenderer.MainTexture);
        s.BackgroundRect = new PixelRect(0, 0, W, H);
        s.ApplyGreenScreenRemoval = applyGreenScreenRemoval && s.Background != null;
        s.ThresholdSensitivity = greenScreenIntensity;
        s.Smoothing = greenScreenSmoothing;
        s.Mask = BuildMaskDraw(W, H);
        if (s.Mask is { Calibration: true } && CurrentFaceData?.imagePoints is { } pts)
            s.PointMarkers = pts.Select(p => new Vector2((float)p.X, H - (float)p.Y)).ToArray();
        s.Foreground.AddRange(ForegroundItems.Where(f => !f.Texture.IsDisposed));
        return s;
    }

    private static Texture2D? Live(Texture2D? t) => t is { IsDisposed: false } ? t : null;

    /// <summary>The current doll's mask posed by the root and bent to the tracked points, or null when hidden.</summary>
    public MaskDraw? BuildMaskDraw(int W, int H)
    {
        var doll = CurrentDoll;
        var face = CurrentFaceData;
        if (doll?.go == null || face == null || opencv?.camMatrix == null || !doll.go.ActiveInHierarchy) return null;
        if (gameState == GameState.CameraPictureMode) return null;
        var renderer = doll.go.GetComponent<MeshRenderer>();
        var mesh = doll.go.GetComponent<MeshFilter>()?.mesh;
        if (renderer?.material == null || mesh == null) return null;
        var pose = RootPose();
        if (MathF.Abs(pose.M34) > 1000) return null; // moved out of view
        var k = CameraIntrinsics.FromMat(opencv.camMatrix);
        return ArPipeline.BuildMask(mesh, pose, k, H, landmarkImagePoints ?? Array.Empty<Vector2>(), ArPipeline.ImagePoints(face),
            renderer.material, calibration: ReferenceEquals(renderer.material, calibrationMaterial));
    }

    /// <summary>The off-screen pass: draws the composite (and the magnifier) with raylib.</summary>
    public void RenderCompositePass()
    {
        if (!_started || compositeCameraRT == null) return;
        _compositor ??= new ArCompositor();
        var scene = BuildCompositeScene();
        var target = compositeCameraRT.Gpu;
        Raylib.BeginTextureMode(target);
        try
        {
            Raylib.ClearBackground(Color.Black);
            _compositor.DrawLayers(scene);
            if (IsWaitingForTracker) DrawLoadingIndicator(scene.Width, scene.Height, TrackerLoadProgress / 100f);
        }
        finally
        {
            // a failure must not leave the rest of the frame drawing into the composite
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }
        if (_magnifier is { } m)
        {
            _zoomRT ??= new ArRenderTarget(compositeCameraRT.Width, compositeCameraRT.Height, "zoomRT");
            var z = _zoomRT.Gpu;
            Raylib.BeginTextureMode(z);
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Color.White);
            _compositor.DrawMagnifier(target, m);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>A ring that fills as the face tracker loads.</summary>
    private static void DrawLoadingIndicator(int W, int H, float progress)
    {
        var c = new Vector2(W / 2f, H / 2f);
        Raylib.DrawCircleV(c, 92, new Color(255, 255, 255, 220));
        Raylib.DrawRing(c, 62, 76, 0, 360, 64, new Color(255, 227, 240, 255));
        float spin = (float)(Time.RealTimeSinceStart * 180 % 360);
        float sweep = Math.Clamp(progress, 0.04f, 1f) * 360;
        Raylib.DrawRing(c, 62, 76, spin - 90, spin - 90 + sweep, 64, new Color(255, 79, 154, 255));
    }

    /// <summary>Reads the composite back as a picture (rows top first); needs a window.</summary>
    public Texture2D? CaptureComposite()
    {
        if (compositeCameraRT == null || !compositeCameraRT.HasGpu) return null;
        return ArCompositor.ReadBack(compositeCameraRT.Gpu, "composite");
    }
}
