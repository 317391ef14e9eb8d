using System.Collections;
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Host;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;

namespace Glowette.Ar;

public enum GameState
{
    None = 0,
    CameraPictureMode = 1,
    PictureTaken = 2,
    CalibrationMode = 3,
    DesignStudio = 4,
    GreenScreenPaint = 5,
}

/// <summary>
/// The AR side of the app: camera feed, the taken picture, face tracking, the pose of the
/// doll's face mask, the makeup on it, the composite, calibration by hand and green-screen
/// painting. Driven only by bus messages; it answers through the callbacks they carry and
/// with <see cref="UpdateFacePointsMessage"/>.
/// </summary>
public partial class MivoGameManager : Component
{
    public const string ObjectName = "MivoGameManager";

    // tracker configuration names (our tracker reads the landmark model instead)
    public string ConfigFileEditor = "Facial Features Tracker - High.cfg";
    public string ConfigFileStandalone = "Facial Features Tracker - High.cfg";
    public string ConfigFileIOS = "Facial Features Tracker - High.cfg";
    public string ConfigFileAndroid = "Facial Features Tracker - High.cfg";
    public string ConfigFileOSX = "Facial Features Tracker - High.cfg";

    // cameras and quads of the composite
    public MivoCamera mainCamera = new() { orthographic = true };
    public SceneObject mainCameraImagePlane = new("mainCameraImagePlane");
    public MivoCamera compositeBGCamera = new() { orthographic = true };
    public MivoCamera compositeARCamera = new();
    public MivoCamera compositeFGCamera = new() { orthographic = true };
    public SceneObject compositeBGCameraImagePlane = new("compositeBGCameraImagePlane");
    public SceneObject compositeBGCameraBGQuad = new("compositeBGCameraBGQuad");
    public float faceFeaturePointSizePercentage = 20;

    // green-screen painting
    public bool paintCameraEnabled = true;
    public SceneObject paintCameraImagePlane = new("paintCameraImagePlane");
    public SceneObject paintBrushGO = new("paintBrushGO");
    public float brushRadius = 40;
    public Texture2D? paintBrushTexture;

    public SceneObject ARObjectsRoot = null!;
    public DollObject[] ARDollObjectsArray = Array.Empty<DollObject>();
    public ArMaterial calibrationMaterial = ArShaderParams.NewCalibrationMaterial();
    public ArMaterial makeupMaterial = ArShaderParams.NewMakeupMaterial();
    public SceneObject faceFeaturePointMarkerGO = new("faceFeaturePointMarkerGO");
    public float FaceNotTrackedDefaultDistanceFromCamera = 1.5f;
    public float FaceFeaturePointZDepth = 1;
    public int NumFrameIterations = 10;
    public bool BreakLoopIfFaceIsFound = false;
    public int WantedTrackImageMaxSide = 1024;
    public bool trackImageFlipVertically = true;
    public bool useVisageCameraParams = false;
    public bool transformBySelectedPointsCenter = false;
    public int ARObjectLayer = 8;
    public FFPObject[] faceFeaturePointsObjectsAfrican = Array.Empty<FFPObject>();
    public FFPObject[] faceFeaturePointsObjectsAmerican = Array.Empty<FFPObject>();
    public FFPObject[] faceFeaturePointsObjectsAsian = Array.Empty<FFPObject>();

    // solver settings, copied into the solver every frame
    public bool resetRvecTvec = true;
    public int solveIterationCount = 5000;
    public float solveReprojectionError = 40;
    public float solveConfidence = 0.999f;
    public bool runSolvePNPSecondTime = true;
    public bool useExtrinsicGuess = true;
    public bool ransacOnSecondRun = true;
    public SolveTypes solveTypesFirstRun = SolveTypes.SOLVEPNP_UPNP;
    public SolveTypes solveTypesSecondRun = SolveTypes.SOLVEPNP_ITERATIVE;
    public bool focalLengthFromScreenSize = false;

    public float greenScreenIntensity = 0.4f;
    public float greenScreenSmoothing = 0.1f;
    public bool applyGreenScreenRemoval = false;

    // magnifier
    public bool zoomCameraEnabled = true;
    public MivoCamera ZoomCamera = new() { orthographic = true };
    public SceneObject ZoomQuadGO = new("ZoomQuadGO");
    public float ZoomQuadScreenAreaPercent = 0.2f;
    public Texture2D? circleTexture;
    public readonly ArMaterial zoomMaterial = ArShaderParams.NewMagnifierMaterial();

    public GameState gameState = GameState.None;
    public CameraHandler? camHandler;
    public ArMaterial mainCameraImageRenderer = new("mainCameraImagePlane");
    public ArMaterial compositeBGCameraImageRenderer = ArShaderParams.NewKeyingMaterial();
    public ArMaterial compositeBGCameraBGQuadRenderer = new("compositeBGCameraBGQuad");
    public ArMaterial paintCameraImagePlaneRenderer = new("paintCameraImagePlane");
    public ArMaterial paintBrushMaterial = ArShaderParams.NewBrushMaterial();
    public ArRenderTarget? compositeCameraRT;
    public Texture2D? pictureTakenTexture;
    public Texture2D? trackPhotoTex;
    public byte[]? trackedImagePixels;
    public int trackImageWidth, trackImageHeight;
    public MivoFaceData[] faceDataModels = Array.Empty<MivoFaceData>();
    public MivoVisage? visage;
    public MivoOpenCV? opencv;
    public Vector3 compositeBGCameraImagePlaneOriginalPosition, mainCameraImagePlaneOriginalPosition;
    public Texture2D? backgroundGreenScreenTexture;
    public bool isPaintFirstFrame = true;
    public Texture2D? paintRT;
    public Texture2D? paintPreviousStateTexture;
    public bool paintBrushOn;
    public Vector3 lastMousePosition;
    public bool manualCalibrationModeON;
    public int selectedImagePointIndex = -1;
    public Vector2 selectedImagePointStartPos;
    public bool wasFaceFound;
    public DollTypes currentSelectedDollIndex = DollTypes.UNKOWN;
    public bool hasPictureBeenTaken, hasUpdatedCaptureCamera;
    public Action<Texture2D, bool>? pictureInfoCB;
    public DollFeaturePack? dollFeaturePack;

    public const float kMinGreenScreenIntensity = 0.1f;
    public const float kMaxGreenScreenIntensity = 0.5f;

    /// <summary>Size of the virtual screen, in pixels.</summary>
    public int screenWidth = VirtualScreen.Width, screenHeight = VirtualScreen.Height;

    /// <summary>Whether the mouse button is held or a finger is on the screen.</summary>
    public Func<bool> PointerDown = () => Input.PointerHeld || Input.Touches.Count > 0;

    /// <summary>The pointer in design pixels (top-left origin, y down).</summary>
    public Func<Vector2> PointerPosition = () => Input.PointerPosition;

    /// <summary>Pictures of the foreground layer (stickers, frames), drawn over the mask.</summary>
    public readonly List<ForegroundItem> ForegroundItems = new();

    /// <summary>True while a face check or calibration waits for the landmark model to finish loading.</summary>
    public bool IsWaitingForTracker { get; private set; }

    /// <summary>Loading progress of the landmark model, 0..100.</summary>
    public float TrackerLoadProgress => visage?.LoadProgress ?? 0;

    /// <summary>The 68 tracked landmarks of the current picture as image points (y up), when known.</summary>
    public Vector2[]? landmarkImagePoints;

    private ArFaceRig? _rig;
    private bool _started;
    private bool _registered;
    private readonly List<(Type type, Delegate handler)> _listeners = new();
    private ArMaterial?[] _maskMakeupMaterials = Array.Empty<ArMaterial?>();

    public static MivoGameManager? Instance => Scene.FindComponent<MivoGameManager>();

    /// <summary>The current face data, or null before a doll is selected.</summary>
    public MivoFaceData? CurrentFaceData
    {
        get
        {
            int d = (int)currentSelectedDollIndex;
            if (d < 0 || d >= ARDollObjectsArray.Length || faceDataModels.Length == 0) return null;
            int m = (int)ARDollObjectsArray[d].dollModel;
            return m >= 0 && m < faceDataModels.Length ? faceDataModels[m] : null;
        }
    }

    public DollObject? CurrentDoll
    {
        get
        {
            int d = (int)currentSelectedDollIndex;
            return d >= 0 && d < ARDollObjectsArray.Length ? ARDollObjectsArray[d] : null;
        }
    }

    protected override void Awake()
    {
        // the scene content this component expects: masks, face models with their point objects, quads
        _rig = new ArFaceRig(SceneObject);
        ARObjectsRoot = _rig.ARObjectsRoot;
        ARDollObjectsArray = _rig.Dolls;
        faceFeaturePointsObjectsAfrican = _rig.PointObjects[(int)DollModels.African];
        faceFeaturePointsObjectsAmerican = _rig.PointObjects[(int)DollModels.American];
        faceFeaturePointsObjectsAsian = _rig.PointObjects[(int)DollModels.Asian];
        foreach (var o in new[] { mainCameraImagePlane, compositeBGCameraImagePlane, compositeBGCameraBGQuad, paintCameraImagePlane, paintBrushGO, ZoomQuadGO })
            o.SetParent(SceneObject);
        var markers = new SceneObject("FaceFeaturePointMarkers");
        markers.SetParent(SceneObject);
        faceFeaturePointMarkerGO.SetParent(markers);
        faceFeaturePointMarkerGO.SetActive(false);
        circleTexture ??= ArCompositor.CircleTexture(128);
        paintBrushTexture ??= GreenScreenBrush.SoftBrush(64);
    }

    protected override void Start()
    {
        paintCameraEnabled = false;
        zoomCameraEnabled = false;

        for (int d = 0; d < ARDollObjectsArray.Length; d++)
        {
            var doll = ARDollObjectsArray[d];
            string missing = doll?.go == null ? "mask object"
                : doll.go.GetComponent<MeshFilter>()?.mesh == null ? "mesh"
                : doll.go.GetComponent<MeshRenderer>() == null ? "mesh renderer" : "";
            if (missing.Length > 0)
            {
                Log.Error("****  " + (doll?.ID ?? ((DollTypes)d).ToString()) + " has no " + missing + "; the AR view stays off");
                return;
            }
        }
        _maskMakeupMaterials = new ArMaterial?[ARDollObjectsArray.Length];
        for (int d = 0; d < ARDollObjectsArray.Length; d++)
        {
            var r = ARDollObjectsArray[d].go!.GetComponent<MeshRenderer>()!;
            r.layer = ARObjectLayer;
            _maskMakeupMaterials[d] = makeupMaterial.Instance(makeupMaterial.Name + " (" + ARDollObjectsArray[d].ID + ")");
            r.material = _maskMakeupMaterials[d];
        }

        mainCameraImagePlaneOriginalPosition = mainCameraImagePlane.LocalPosition;
        compositeBGCameraImagePlaneOriginalPosition = compositeBGCameraImagePlane.LocalPosition;
        mainCameraImagePlane.LocalPosition = OutOfView;
        compositeBGCameraImagePlane.LocalPosition = OutOfView;

        camHandler = new CameraHandler();
        camHandler.Create();

        InitCompositeRT(screenWidth, screenHeight);

        float h = screenHeight;
        faceFeaturePointMarkerGO.LocalScale = new Vector3(screenWidth / ((float)screenWidth / h), h, 1) * faceFeaturePointSizePercentage / 100f;

        faceDataModels = new MivoFaceData[(int)DollModels.Count];
        var pointSets = new[] { faceFeaturePointsObjectsAfrican, faceFeaturePointsObjectsAmerican, faceFeaturePointsObjectsAsian };
        for (int m = 0; m < faceDataModels.Length; m++)
        {
            faceDataModels[m] = new MivoFaceData();
            faceDataModels[m].CreateFFPImagePointsInstances(faceFeaturePointMarkerGO);
            faceDataModels[m].Create(pointSets[m]);
        }

        opencv = new MivoOpenCV { screenWidth = screenWidth, screenHeight = screenHeight };
        visage = new MivoVisage();
        CopySolverSettings();
        opencv.Create();
        var firstModel = ARDollObjectsArray.Length > 0 ? ARDollObjectsArray[0].dollModel : DollModels.African;
        opencv.CreateFaceFeaturePointsMat(faceDataModels[(int)firstModel]);

        visage.Create(ConfigFileEditor, ConfigFileStandalone, ConfigFileIOS, ConfigFileAndroid, ConfigFileOSX);
        visage.Reset();

        RegisterListeners();
        if (!EngineHost.IsHeadless) EngineHost.OffscreenPasses.Add(RenderCompositePass);
        _started = true;
    }

    /// <summary>Whether start-up went through (a broken scene leaves the manager inert).</summary>
    public bool IsStarted => _started;

    private void Listen<T>(Action<T> handler) where T : Message
    {
        Message.AddListener(handler);
        _listeners.Add((typeof(T), handler));
    }

    private void RegisterListeners()
    {
        if (_registered) return;
        _registered = true;
        Listen<ActivateCameraMessage>(OnActivateCameraMessage);
        Listen<StopCameraMessage>(OnStopCameraMessage);
        Listen<TakePictureMessage>(OnTakePictureMessage);
        Listen<ProjectOpenedMessage>(OnProjectOpenedMessage);
        Listen<ProjectUnloadedMessage>(OnProjectUnloadedMessage);
        Listen<ProjectItemsChangedMessage>(OnProjectItemsChangedMessage);
        Listen<ShowMakeUpMessage>(OnShowMakeUpMessage);
        Listen<HideMakeUpMessage>(OnHideMakeUpMessage);
        Listen<StartCalibrationMessage>(OnStartCalibrationMessage);
        Listen<FinishCalibrationMessage>(OnFinishCalibrationMessage);
        Listen<ManualCalibrationMessage>(OnManualCalibrationMessage);
        Listen<PaintBeginMessage>(OnPaintBeginMessage);
        Listen<PaintUpdateMessage>(OnPaintUpdateMessage);
        Listen<PaintEndMessage>(OnPaintEndMessage);
        Listen<GreenScreenBrushModeStartMessage>(OnGreenScreenBrushModeStartMessage);
        Listen<GreenScreenBrushModeEndMessage>(OnGreenScreenBrushModeEndMessage);
        Listen<GreenScreenUndoMessage>(OnGreenScreenUndoMessage);
        Listen<GreenScreenImageSelectedMessage>(m => OnGreenScreenImage(m, m.Texture));
        Listen<GreenScreenImageChangedMessage>(m => OnGreenScreenImage(m, m.Texture));
        Listen<GreenScreenIntensityChangedMessage>(OnGreenScreenIntensityChangedMessage);
        Listen<BackButtonClickedMessage>(m => Log.Info("+--+  " + m));
        Listen<BackToHomeScreenMessage>(OnBackToHomeScreenMessage);
    }

    private void RemoveListeners()
    {
        foreach (var (type, handler) in _listeners)
        {
            var method = typeof(Message).GetMethod(nameof(Message.RemoveListener))!.MakeGenericMethod(type);
            method.Invoke(null, new object[] { handler });
        }
        _listeners.Clear();
        _registered = false;
    }

    protected override void OnDestroy()
    {
        EngineHost.OffscreenPasses.Remove(RenderCompositePass);
        foreach (var f in faceDataModels) f.Destroy();
        visage?.Destroy();
        opencv?.Destroy();
        camHandler?.Destroy();
        RemoveListeners();
        compositeCameraRT?.Release();
        _zoomRT?.Release();
        _compositor?.Dispose();
    }

    public static readonly Vector3 OutOfView = new(0, 0, 10000);

    // ---- frame loop ----

    protected override void Update()
    {
        if (!_started) return;
        CopySolverSettings();
        camHandler?.Update();
        if (camHandler != null && camHandler.IsPlaying() && camHandler.GetCameraTexture() is { } preview && gameState == GameState.CameraPictureMode)
            LayoutLivePreview(preview);

        if (hasPictureBeenTaken && !hasUpdatedCaptureCamera)
        {
            hasUpdatedCaptureCamera = true;
            RenderAndUpdateCaptureCamera(true);
        }

        if (gameState == GameState.GreenScreenPaint && paintBrushOn) ContinueStroke(PointerPosition());
        else if (gameState == GameState.CalibrationMode && manualCalibrationModeON && compositeCameraRT != null)
            UpdateZoomQuad(compositeCameraRT, ToScreen(PointerPosition()), selectedImagePointIndex >= 0);
        // the magnifier belongs to editing points by hand: it never stays over another view
        if (Magnifier != null && !(gameState == GameState.CalibrationMode && manualCalibrationModeON))
            HideMagnifier();
    }

    public void CopySolverSettings()
    {
        if (opencv == null) return;
        opencv.resetRvecTvec = resetRvecTvec;
        opencv.focalLengthFromScreenSize = focalLengthFromScreenSize;
        opencv.transformBySelectedPointsCenter = transformBySelectedPointsCenter;
        opencv.solveIterationCount = solveIterationCount;
        opencv.solveReprojectionError = solveReprojectionError;
        opencv.solveConfidence = solveConfidence;
        opencv.runSolvePNPSecondTime = runSolvePNPSecondTime;
        opencv.useExtrinsicGuess = useExtrinsicGuess;
        opencv.ransacOnSecondRun = ransacOnSecondRun;
        opencv.solveTypesFirstRun = solveTypesFirstRun;
        opencv.solveTypesSecondRun = solveTypesSecondRun;
    }

    /// <summary>Design pixels (top-left, y down) to screen pixels with the origin at the bottom-left, y up.</summary>
    public Vector2 ToScreen(Vector2 design) => new(design.X, screenHeight - design.Y);

    private void LayoutLivePreview(Texture2D preview)
    {
        preview.Name = "camTexture";
        SetCamerasOrtho();
        InitCompositeRT(screenWidth, screenHeight);
        float H = compositeCameraRT!.Height;
        compositeBGCameraBGQuad.LocalScale = new Vector3(H * screenWidth / screenHeight, H, 1);
        compositeBGCameraBGQuad.LocalPosition = compositeBGCameraImagePlaneOriginalPosition;
        compositeBGCameraBGQuadRenderer.MainTexture = backgroundGreenScreenTexture;
        compositeBGCameraImagePlane.LocalScale = new Vector3(H * preview.Width / preview.Height, H, 1);
        compositeBGCameraImagePlane.LocalPosition = compositeBGCameraImagePlaneOriginalPosition;
        SetGreenScreenRemovalToRenderer(compositeBGCameraImageRenderer, preview);
        mainCameraImagePlane.LocalPosition = mainCameraImagePlaneOriginalPosition;
        mainCameraImageRenderer.MainTexture = null;
        mainCameraImagePlane.LocalScale = new Vector3(screenWidth, screenHeight, 1);
    }

    // ---- camera messages ----

    private void OnActivateCameraMessage(ActivateCameraMessage m)
    {
        if (gameState is GameState.CalibrationMode or GameState.DesignStudio or GameState.GreenScreenPaint) ResetARObjects();
        gameState = GameState.CameraPictureMode;
        compositeCameraRT?.Release();
        compositeCameraRT = null;
        camHandler?.StartCamera();
        currentSelectedDollIndex = m.DollType;
        Log.Info("+--+  Selected Doll: " + m.DollType);
        ResetRootPose();
        RebuildSolver();
        hasPictureBeenTaken = hasUpdatedCaptureCamera = false;
        landmarkImagePoints = null;
        Log.Info("+--+  " + m);
    }

    private void OnStopCameraMessage(StopCameraMessage m)
    {
        if (camHandler != null && camHandler.IsPlaying()) camHandler.StopCamera();
        Log.Info("+--+  " + m);
    }

    private void OnBackToHomeScreenMessage(BackToHomeScreenMessage m)
    {
        if (camHandler != null && camHandler.IsPlaying()) camHandler.StopCamera();
        ResetFaceMeshMaterials();
        ResetARObjects();
        paintBrushMaterial.SetTexture(ArShaderParams.BGTex, null);
        backgroundGreenScreenTexture = null;
        compositeBGCameraBGQuadRenderer.MainTexture = null;
        applyGreenScreenRemoval = false;
        Log.Info("+--+  " + m);
    }

    /// <summary>Back to no state: the mask out of view, all masks hidden, markers reset.</summary>
    public void ResetARObjects()
    {
        gameState = GameState.None;
        mainCameraImageRenderer.MainTexture = null;
        var face = CurrentFaceData;
        if (face != null)
        {
            var pose = ArProjection.DefaultPose(10000, out var rot);
            face.transformationM = pose;
            face.transformationRotM = rot;
            ApplyPoseToRoot(face.transformationM);
        }
        else ARObjectsRoot.LocalPosition = OutOfView;
        HideAllDollTypeMasks();
        ResetFFPObjects();
    }

    public void ResetRootPose()
    {
        ARObjectsRoot.LocalPosition = Vector3.Zero;
        ARObjectsRoot.LocalRotation = Quaternion.Identity;
        ARObjectsRoot.LocalScale = Vector3.One;
    }

    public void ApplyPoseToRoot(in Matrix4x4 m)
    {
        MivoOpenCV.DecomposeTransformation(m, out var t, out var r, out var s);
        ARObjectsRoot.LocalPosition = t;
        ARObjectsRoot.LocalRotation = r;
        ARObjectsRoot.LocalScale = s;
    }

    /// <summary>The root's local transform as a pose matrix (column vectors).</summary>
    public Matrix4x4 RootPose()
    {
        var rm = Matrix4x4.CreateFromQuaternion(ARObjectsRoot.LocalRotation);
        var s = ARObjectsRoot.LocalScale;
        var t = ARObjectsRoot.LocalPosition;
        // System.Numerics rotation matrices act on row vectors: transpose into columns
        return new Matrix4x4(
            rm.M11 * s.X, rm.M21 * s.Y, rm.M31 * s.Z, t.X,
            rm.M12 * s.X, rm.M22 * s.Y, rm.M32 * s.Z, t.Y,
            rm.M13 * s.X, rm.M23 * s.Y, rm.M33 * s.Z, t.Z,
            0, 0, 0, 1);
    }

    /// <summary>Rebuilds the solver's model points for the current face model (root at the identity pose).</summary>
    public void RebuildSolver()
    {
        var face = CurrentFaceData;
        if (opencv == null || face == null) return;
        opencv.Destroy();
        opencv.Create();
        opencv.CreateFaceFeaturePointsMat(face);
    }

    // ---- masks ----

    public void HideAllDollTypeMasks()
    {
        foreach (var d in ARDollObjectsArray) d.go?.SetActive(false);
    }

    public void ShowDollTypeMaskByIndex(int i)
    {
        if (i < 0 || i > 5 || i >= ARDollObjectsArray.Length)
        {
            Log.Error("****  ShowDollTypeMaskByIndex()  Not a valid mask index");
            return;
        }
        HideAllDollTypeMasks();
        ARDollObjectsArray[i].go?.SetActive(true);
    }

    public void SetActiveDollTypeMaskByIndex(int i, bool active)
    {
        if (i < 0 || i > 5 || i >= ARDollObjectsArray.Length)
        {
            Log.Error("****  SetDollTypeMaskByIndex()  Not a valid mask index");
            return;
        }
        HideAllDollTypeMasks();
        ARDollObjectsArray[i].go?.SetActive(active);
    }

    public void SetDollTypeMasksCalibrationModeMaterial()
    {
        foreach (var d in ARDollObjectsArray)
            if (d.go?.GetComponent<MeshRenderer>() is { } r) r.material = calibrationMaterial;
    }

    public void SetDollTypeMasksMakeupMaterial()
    {
        for (int i = 0; i < ARDollObjectsArray.Length; i++)
            if (ARDollObjectsArray[i].go?.GetComponent<MeshRenderer>() is { } r)
                r.material = i < _maskMakeupMaterials.Length ? _maskMakeupMaterials[i] : makeupMaterial;
    }

    /// <summary>The makeup material instance of a doll's mask.</summary>
    public ArMaterial? MaskMakeupMaterial(DollTypes doll) =>
        (int)doll >= 0 && (int)doll < _maskMakeupMaterials.Length ? _maskMakeupMaterials[(int)doll] : null;

    public void ResetFFPObjects()
    {
        var markers = CurrentFaceData?.faceFeaturePointMarkerSphereInstances;
        if (markers == null) return;
        foreach (var m in markers)
        {
            m.LocalPosition = OutOfView;
            m.SetActive(false);
        }
    }

    public void SetFFPObjectsActiveState(bool active)
    {
        var markers = CurrentFaceData?.faceFeaturePointMarkerSphereInstances;
        if (markers == null) return;
        foreach (var m in markers) m.SetActive(active);
    }

    // ---- tracking ----

    /// <summary>Makes the tracker's copy of the picture; false when the picture is not usable.</summary>
    public bool CreateTexturesForTracking(Texture2D? picture)
    {
        if (picture == null || picture.IsDisposed)
        {
            Log.Error("****  pictureTakenTexture is null");
            // the copy of an earlier picture must not be tracked in its place
            trackedImagePixels = null;
            trackImageWidth = trackImageHeight = 0;
            return false;
        }
        trackPhotoTex = ArPipeline.TrackingCopy(picture, WantedTrackImageMaxSide, trackPhotoTex);
        trackImageWidth = trackPhotoTex.Width;
        trackImageHeight = trackPhotoTex.Height;
        Log.Info("+--+  Resize photo for tracking: " + trackImageWidth + "x" + trackImageHeight);
        Log.Info("+--+  Get track photo pixels");
        MivoUtils.GetTexturePixels(ref trackedImagePixels, trackPhotoTex, trackImageFlipVertically);
        return true;
    }

    /// <summary>Runs the tracker on the tracking copy up to n times; true when any call found a face.</summary>
    public bool IfFaceDetected(int n, bool stopAtFirst)
    {
        if (visage == null || !CreateTexturesForTracking(pictureTakenTexture)) return false;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            if (visage.Track(trackImageWidth, trackImageHeight, trackedImagePixels, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA) == TrackStatus.Ok)
            {
                Log.Info("+--+  Face has been tracked");
                found = true;
                if (stopAtFirst) return true;
            }
        }
        return found;
    }

    /// <summary>Waits across frames until the landmark model has loaded (or failed).</summary>
    private IEnumerator WaitForTracker()
    {
        if (visage == null) yield break;
        if (visage.Loader == null) visage.Create(ConfigFileEditor, ConfigFileStandalone, ConfigFileIOS, ConfigFileAndroid, ConfigFileOSX);
        if (visage.Loader is { IsDone: false })
        {
            IsWaitingForTracker = true;
            Log.Info("+--+  Waiting for the face tracker to load");
            while (visage.Loader is { IsDone: false }) yield return null;
            IsWaitingForTracker = false;
        }
    }

    /// <summary>
    /// Tracks the picture up to n times, solving the pose for every success; true when any call
    /// found a face.
    /// </summary>
    public bool HandleFaceTracking(int n, bool stopAtFirst)
    {
        var face = CurrentFaceData;
        if (opencv == null || visage == null || face == null) return false;
        int W = compositeCameraRT?.Width ?? screenWidth, H = compositeCameraRT?.Height ?? screenHeight;
        opencv.UpdateCamerasBasedOnImage(compositeBGCamera, compositeFGCamera, compositeARCamera, W, H, pictureTakenTexture, useVisageCameraParams, visage.focus);
        Log.Info("+--+  (HandleFaceTracking)  DollType : " + currentSelectedDollIndex);
        Log.Info("+--+  (HandleFaceTracking)  DollModel: " + CurrentDoll?.dollModel);
        if (n <= 0) return false;
        bool found = false;
        for (int it = 0; it < n; it++)
        {
            if (visage.Track(trackImageWidth, trackImageHeight, trackedImagePixels, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA) != TrackStatus.Ok) continue;
            Log.Info("+--+  Face has been tracked");
            found = true;
            if (!visage.GetFaceFeaturePoints2D(face)) continue;
            visage.GetCameraInfo();
            if (pictureTakenTexture == null) { Log.Error("****  pictureTakenTexture is null"); continue; }
            var norm = new Vector2[MivoFaceData.UsedCount];
            for (int i = 0; i < norm.Length; i++)
            {
                int k = (int)MivoUtils.UsedFeatureIndices[i];
                var p = visage.GetFeaturePoint((FaceFeaturePoints)k);
                var screen = TrackerToTarget(p, W, H);
                PlaceMarker(face, k, screen, W, H);
                norm[i] = new Vector2(screen.X / W, screen.Y / H);
            }
            var lm = visage.GetLandmarks68Normalized();
            landmarkImagePoints = lm?.Select(p => TrackerToTarget(p, W, H)).ToArray();
            face.UpdateImagePointsArrayVec2(norm.Length, norm, new Vector2(W, H));
            opencv.UpdateImagePointsArrayMat(face);
            opencv.SolvePnP(face);
            if (stopAtFirst) return true;
        }
        return found;
    }

    /// <summary>
    /// A tracker point (normalised over the picture, y up) as an image point of the target:
    /// the picture quad is the target's height, centred, at the picture's aspect ratio.
    /// </summary>
    public Vector2 TrackerToTarget(Vector2 p, int W, int H)
    {
        float aspect = pictureTakenTexture != null ? (float)pictureTakenTexture.Width / pictureTakenTexture.Height : (float)W / H;
        return new Vector2(W * 0.5f + aspect * H * (p.X - 0.5f), H * 0.5f + H * (p.Y - 0.5f));
    }

    private void PlaceMarker(MivoFaceData face, int k, Vector2 imagePoint, int W, int H)
    {
        var markers = face.faceFeaturePointMarkerSphereInstances;
        if (markers == null) return;
        markers[k].SetActive(true);
        markers[k].Name = MivoUtils.FaceFeaturePointNames[k];
        markers[k].LocalPosition = new Vector3(imagePoint.X - W * 0.5f, imagePoint.Y - H * 0.5f, 1);
    }

    /// <summary>The root takes the pose; the markers go to the image points.</summary>
    public void UpdateFace(bool found)
    {
        var face = CurrentFaceData;
        if (face == null) return;
        ApplyPoseToRoot(face.transformationM);
        int W = compositeCameraRT?.Width ?? screenWidth, H = compositeCameraRT?.Height ?? screenHeight;
        if (face.imagePointsNorm == null) return;
        for (int i = 0; i < face.imagePointsNorm.Length; i++)
            PlaceMarker(face, (int)MivoUtils.UsedFeatureIndices[i], face.imagePointsNorm[i] * new Vector2(W, H), W, H);
    }

    /// <summary>The default pose in front of the camera and its projected image points.</summary>
    public void PlaceDefaultPose()
    {
        var face = CurrentFaceData;
        if (face == null || opencv?.camMatrix == null) return;
        var pose = ArProjection.DefaultPose(FaceNotTrackedDefaultDistanceFromCamera, out var rot);
        face.transformationM = pose;
        face.transformationRotM = rot;
        var k = CameraIntrinsics.FromMat(opencv.camMatrix);
        var xy = new float[2 * MivoFaceData.UsedCount];
        var model = CurrentDoll!.dollModel;
        for (int i = 0; i < MivoFaceData.UsedCount; i++)
        {
            var p = ArProjection.Project(pose, FaceModels.FeaturePoint(model, MivoUtils.UsedFeatureIndices[i]), k);
            xy[2 * i] = p.X / screenWidth;
            xy[2 * i + 1] = p.Y / screenHeight;
        }
        face.UpdateImagePointsArray(MivoFaceData.UsedCount, xy, new Vector2(screenWidth, screenHeight));
        landmarkImagePoints = null;
    }

    // ---- calibration entry ----

    private void OnStartCalibrationMessage(StartCalibrationMessage m)
    {
        zoomCameraEnabled = true;
        gameState = GameState.CalibrationMode;
        if (!m.doTracking)
        {
            CreateTexturesForTracking(pictureTakenTexture);
            FinishStartCalibration(m);
            return;
        }
        visage?.Create(ConfigFileEditor, ConfigFileStandalone, ConfigFileIOS, ConfigFileAndroid, ConfigFileOSX);
        visage?.Reset();
        StartRoutine(TrackThenCalibrate(m));
    }

    private IEnumerator TrackThenCalibrate(StartCalibrationMessage m)
    {
        yield return WaitForTracker();
        CreateTexturesForTracking(pictureTakenTexture);
        ResetRootPose();
        wasFaceFound = HandleFaceTracking(NumFrameIterations, BreakLoopIfFaceIsFound);
        if (wasFaceFound) Log.Info("+--+  Face Found!");
        else
        {
            Log.Error("****  Face NOT Found!  Failed to find a face on the picture. Go to manual mode");
            PlaceDefaultPose();
        }
        FinishStartCalibration(m);
    }

    private void FinishStartCalibration(StartCalibrationMessage m)
    {
        UpdateFace(wasFaceFound);
        manualCalibrationModeON = false;
        SetFFPObjectsActiveState(false);
        Log.Info("+--+  " + m);
    }
}
