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

/// <summary>
/// The state decides what Update does in a frame: CameraPictureMode lays out the live preview,
/// GreenScreenPaint continues a stroke, and CalibrationMode with editing by hand drives the
/// magnifier.
/// </summary>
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
/// The AR side of the app, as one long-lived component: it routes the bus messages to the parts
/// that do the work (<see cref="PhotoTracker"/>, <see cref="CompositeRenderer"/>,
/// <see cref="GreenScreenPainter"/>, <see cref="CalibrationEditor"/>, <see cref="DollMasks"/>)
/// and holds the state they share: the game state, the picture, the selected doll, the face pose
/// and the green-screen background. Screens never call it; they drive it with bus messages and
/// it answers through the callbacks they carry and with <see cref="UpdateFacePointsMessage"/>.
/// </summary>
public sealed class MivoGameManager : Component
{
    public const string ObjectName = "MivoGameManager";
    public const float kMinGreenScreenIntensity = 0.1f;
    public const float kMaxGreenScreenIntensity = 0.5f;
    /// <summary>
    /// Hides objects by moving them 10000 units along z instead of deactivating them; bringing one
    /// back means restoring its recorded position.
    /// </summary>
    public static readonly Vector3 OutOfView = new(0, 0, 10000);

    // settings
    private const float FaceFeaturePointSizePercentage = 20;
    private const int ARObjectLayer = 8;
    private const float GreenScreenSmoothing = 0.1f;
    private const bool UseVisageCameraParams = false;

    /// <summary>Distance of the face model from the AR camera when no face is found.</summary>
    public float FaceNotTrackedDefaultDistanceFromCamera { get; init; } = 1.5f;

    public SolverSettings Solver { get; init; } = new();

    public static MivoGameManager? Instance => Scene.FindComponent<MivoGameManager>();

    // state
    public GameState gameState { get; internal set; } = GameState.None;
    public DollTypes currentSelectedDollIndex { get; private set; } = DollTypes.UNKOWN;
    /// <summary>The picture in use (owned by the open project once it is opened).</summary>
    public Texture2D? pictureTakenTexture { get; private set; }
    public Texture2D? backgroundGreenScreenTexture { get; private set; }
    public bool applyGreenScreenRemoval { get; private set; }
    public float greenScreenIntensity { get; private set; } = 0.4f;
    public bool wasFaceFound { get; private set; }

    /// <summary>Size of the virtual screen, in pixels.</summary>
    public int ScreenWidth { get; } = VirtualScreen.Width;
    public int ScreenHeight { get; } = VirtualScreen.Height;

    /// <summary>Whether the mouse button is held or a finger is on the screen.</summary>
    internal Func<bool> PointerDown = () => Input.PointerHeld || Input.Touches.Count > 0;

    /// <summary>The pointer in design pixels (top-left origin, y down).</summary>
    internal Func<Vector2> PointerPosition = () => Input.PointerPosition;

    // the parts
    public PhotoTracker Tracker { get; } = new();
    public CompositeRenderer Composite { get; private set; } = null!;
    public GreenScreenPainter Painter { get; private set; } = null!;
    public CalibrationEditor Calibration { get; private set; } = null!;
    public DollMasks Masks { get; private set; } = null!;

    /// <summary>True while a face check or calibration waits for the landmark model to finish loading.</summary>
    public bool IsWaitingForTracker => Tracker.IsWaitingForTracker;

    /// <summary>A face check that runs longer than this shows the progress ring.</summary>
    public const double TrackingProgressAfterSeconds = 0.15;

    /// <summary>What the screen should show: the composite, or the composite with the magnifier over it.</summary>
    public Raylib_cs.RenderTexture2D? OutputRenderTexture => Composite.OutputRenderTexture;

    /// <summary>Root of the face models and masks; its transform is the face pose.</summary>
    internal SceneObject ARObjectsRoot { get; private set; } = null!;

    private readonly MivoCamera _compositeBGCamera = new() { orthographic = true };
    private readonly MivoCamera _compositeARCamera = new();
    private readonly MivoCamera _compositeFGCamera = new() { orthographic = true };
    private readonly SceneObject _markerTemplate = new("faceFeaturePointMarkerGO");
    private ArFaceRig _rig = null!;
    private MivoFaceData[] _faceDataModels = Array.Empty<MivoFaceData>();
    private MivoOpenCV? _opencv;
    private CameraHandler? _camHandler;
    /// <summary>What the picture layer shows: the camera preview, the picture or the paint target (null: nothing).</summary>
    private Texture2D? _pictureLayer;
    private bool _pictureLayerShown;
    private bool _hasPictureBeenTaken, _hasUpdatedCaptureCamera;
    private Action<Texture2D, bool>? _pictureInfoCB;
    /// <summary>The 68 tracked landmarks of the current picture as image points (y up), when known.</summary>
    private Vector2[]? _landmarkImagePoints;
    private bool _started;
    private readonly List<Action> _unsubscribe = new();

    // the live look: the doll's first preset on the camera preview, following the face
    private LiveFaceTracker? _live;
    private LiveMaskPose? _livePose;
    private Texture2D? _liveFrame;
    private LiveFace? _liveFace;
    private MaskDraw? _liveMask;
    private long _liveSent, _liveShownId = -1;
    private float _liveOpacity;
    private bool _liveHasLook;
    // frame buffers the tracker is done with, for the next frames (a camera frame is megabytes, 30 a second)
    private readonly Stack<byte[]> _liveBuffers = new();
    // the makeup layers of the look about to be shown, made ready on the GPU a step a frame
    private readonly MakeupWarmup _warmup = new();

    // the makeup pack the live look made, and for which doll
    private DollFeaturePack? _livePack;
    private DollTypes _livePackDoll = DollTypes.UNKOWN;

    /// <summary>How long the live look takes to fade in when a face is found, and out as it leaves the picture.</summary>
    public const float LiveFadeSeconds = 0.15f;

    /// <summary>Whether the doll's look is drawn on the camera preview (the preview's toggle).</summary>
    public bool LiveLookOn { get; private set; } = true;

    /// <summary>How strongly the live look is drawn now (0: not at all).</summary>
    public float LiveLookOpacity => gameState == GameState.CameraPictureMode && _liveMask != null ? _liveOpacity : 0;

    /// <summary>The tracked camera frame the preview shows now, with its face; null before the first one.</summary>
    public LiveFace? LiveFaceShown => _liveFace;

    /// <summary>Milliseconds from the last tracked camera frame's arrival to its showing, for the benchmark.</summary>
    public double LastLiveLatencyMs { get; private set; }

    /// <summary>The current face data, or null before a doll is selected.</summary>
    public MivoFaceData? CurrentFaceData
    {
        get
        {
            var doll = CurrentDoll;
            if (doll == null || _faceDataModels.Length == 0) return null;
            int m = (int)doll.dollModel;
            return m >= 0 && m < _faceDataModels.Length ? _faceDataModels[m] : null;
        }
    }

    public DollObject? CurrentDoll => Masks.Doll(currentSelectedDollIndex);

    /// <summary>Whether start-up went through (a broken scene leaves the manager inert).</summary>
    public bool IsStarted => _started;

    /// <summary>Orthographic size of the composite's background camera.</summary>
    internal float BackgroundOrthographicSize => _compositeBGCamera.orthographicSize;

    protected override void Awake()
    {
        // the scene content this component expects: masks, face models with their point objects
        _rig = new ArFaceRig(SceneObject);
        ARObjectsRoot = _rig.ARObjectsRoot;
        Masks = new DollMasks(_rig.Dolls);
        var markers = new SceneObject("FaceFeaturePointMarkers");
        markers.SetParent(SceneObject);
        _markerTemplate.SetParent(markers);
        _markerTemplate.SetActive(false);
        Composite = new CompositeRenderer(ScreenWidth, ScreenHeight, BuildCompositeScene)
        {
            // the model loading, or a face check the user would otherwise wait for with no sign
            LoadingProgress = () => Tracker.IsWaitingForTracker ? Tracker.LoadProgress / 100f
                : Tracker.TrackingSeconds > TrackingProgressAfterSeconds ? 0.25f : null,
        };
        Painter = new GreenScreenPainter(() => PointerDown(), () => Composite.Size, ScreenHeight);
        Calibration = new CalibrationEditor(this);
    }

    protected override void Start()
    {
        if (Masks.Problem() is { } problem)
        {
            Log.Error("****  " + problem + "; the AR view stays off");
            return;
        }
        Masks.Create(ARObjectLayer);

        _camHandler = new CameraHandler();
        _camHandler.Create();

        InitCompositeRT();

        float h = ScreenHeight;
        _markerTemplate.LocalScale = new Vector3(ScreenWidth / ((float)ScreenWidth / h), h, 1) * FaceFeaturePointSizePercentage / 100f;
        Calibration.PickDistance = _markerTemplate.LocalScale.X;

        _faceDataModels = new MivoFaceData[(int)DollModels.Count];
        for (int m = 0; m < _faceDataModels.Length; m++)
        {
            _faceDataModels[m] = new MivoFaceData();
            _faceDataModels[m].CreateFFPImagePointsInstances(_markerTemplate);
            _faceDataModels[m].Create(_rig.PointObjects[m]);
        }

        _opencv = new MivoOpenCV { screenWidth = ScreenWidth, screenHeight = ScreenHeight };
        Solver.ApplyTo(_opencv);
        _opencv.Create();
        var firstModel = Masks.Dolls.Count > 0 ? Masks.Dolls[0].dollModel : DollModels.African;
        _opencv.CreateFaceFeaturePointsMat(_faceDataModels[(int)firstModel]);

        // the landmark model (63 MB) loads when the camera or a project first needs it, not at start
        RegisterListeners();
        PhotoCameraController.OnPreviewFrameUpdate().AddListener(OnPreviewFrame);
        _unsubscribe.Add(() => PhotoCameraController.OnPreviewFrameUpdate().RemoveListener(OnPreviewFrame));
        if (!EngineHost.IsHeadless)
        {
            EngineHost.OffscreenPasses.Add(Composite.RenderPass);
            MakeupWarmup.PrepareMipmaps();
        }
        PrepareMakeupCode();
        _started = true;
    }

    private void Listen<T>(Action<T> handler) where T : Message
    {
        Message.AddListener(handler);
        _unsubscribe.Add(() => Message.RemoveListener(handler));
    }

    private void RegisterListeners()
    {
        Listen<ActivateCameraMessage>(OnActivateCameraMessage);
        Listen<StopCameraMessage>(OnStopCameraMessage);
        Listen<LiveLookMessage>(m => SetLiveLook(m.On));
        Listen<TakePictureMessage>(OnTakePictureMessage);
        Listen<RenderLookMessage>(m => Composite.RequestLook(m.Callback));
        Listen<ProjectOpenedMessage>(_ => { if (ProjectManager.Project is { } p) OpenProject(p); });
        Listen<ProjectUnloadedMessage>(OnProjectUnloadedMessage);
        Listen<ProjectItemsChangedMessage>(OnProjectItemsChangedMessage);
        Listen<ShowMakeUpMessage>(_ => Masks.SetActiveDollTypeMaskByIndex((int)currentSelectedDollIndex, true));
        Listen<HideMakeUpMessage>(_ => Masks.SetActiveDollTypeMaskByIndex((int)currentSelectedDollIndex, false));
        Listen<StartCalibrationMessage>(OnStartCalibrationMessage);
        Listen<FinishCalibrationMessage>(OnFinishCalibrationMessage);
        Listen<ManualCalibrationMessage>(OnManualCalibrationMessage);
        Listen<CancelCalibrationMessage>(OnCancelCalibrationMessage);
        Listen<PaintBeginMessage>(m => PaintBegin(m.PointerData?.Position ?? PointerPosition()));
        Listen<PaintUpdateMessage>(m => PaintUpdate(m.PointerData?.Position ?? PointerPosition()));
        Listen<PaintEndMessage>(m => PaintEnd(m.PointerData?.Position ?? PointerPosition()));
        Listen<GreenScreenBrushModeStartMessage>(OnGreenScreenBrushModeStartMessage);
        Listen<GreenScreenBrushModeEndMessage>(OnGreenScreenBrushModeEndMessage);
        Listen<GreenScreenUndoMessage>(_ => Painter.Undo());
        Listen<GreenScreenImageSelectedMessage>(m => OnGreenScreenImage(m, m.Texture));
        Listen<GreenScreenImageChangedMessage>(m => OnGreenScreenImage(m, m.Texture));
        Listen<GreenScreenIntensityChangedMessage>(OnGreenScreenIntensityChangedMessage);
        Listen<BackButtonClickedMessage>(m => Log.Info("+--+  " + m));
        Listen<BackToHomeScreenMessage>(OnBackToHomeScreenMessage);
    }

    protected override void OnDestroy()
    {
        EngineHost.OffscreenPasses.Remove(Composite.RenderPass);
        foreach (var f in _faceDataModels) f.Destroy();
        Tracker.Destroy();
        _opencv?.Destroy();
        _camHandler?.Destroy();
        foreach (var off in _unsubscribe) off();
        _unsubscribe.Clear();
        _live?.Dispose();
        _live = null;
        _livePose?.Dispose();
        _liveFrame?.Dispose();
        Composite.Dispose();
    }

    // ---- frame loop ----

    protected override void Update()
    {
        if (!_started) return;
        _camHandler?.Update();
        // the live preview and the tracker's progress ring change every frame
        if ((_camHandler != null && _camHandler.IsPlaying()) || Tracker.IsWaitingForTracker) Redraw.Request();
        if (gameState == GameState.CameraPictureMode) UpdateLiveLook();
        if (!EngineHost.IsHeadless) _warmup.Step();
        if (_camHandler != null && _camHandler.IsPlaying() && _camHandler.GetCameraTexture() is { } preview && gameState == GameState.CameraPictureMode)
            LayoutLivePreview(LiveShowsTrackedFrames ? _liveFrame! : preview);

        if (_hasPictureBeenTaken && !_hasUpdatedCaptureCamera)
        {
            _hasUpdatedCaptureCamera = true;
            ShowPictureAndReport();
        }

        if (gameState == GameState.GreenScreenPaint && Painter.BrushOn) Painter.Continue(PointerPosition());
        else if (gameState == GameState.CalibrationMode && Calibration.ManualMode && Composite.Target != null)
            Calibration.UpdateZoomQuad(Composite.Target, ToScreen(PointerPosition()), Calibration.SelectedPoint >= 0, PointerDown());
        // the magnifier belongs to editing points by hand: it never stays over another view
        if (Calibration.Magnifier != null && !(gameState == GameState.CalibrationMode && Calibration.ManualMode))
            Calibration.HideMagnifier();
        Composite.Magnifier = Calibration.Magnifier;
    }

    /// <summary>Design pixels (top-left, y down) to screen pixels with the origin at the bottom-left, y up.</summary>
    public Vector2 ToScreen(Vector2 design) => new(design.X, ScreenHeight - design.Y);

    private void InitCompositeRT()
    {
        if (!Composite.Init(ScreenWidth, ScreenHeight)) return;
        _compositeBGCamera.orthographicSize = ScreenHeight * 0.5f;
        _compositeFGCamera.orthographicSize = ScreenHeight * 0.5f;
    }

    private void LayoutLivePreview(Texture2D preview)
    {
        preview.Name = "camTexture";
        InitCompositeRT();
        ShowPicture(preview);
    }

    private void ShowPicture(Texture2D? picture)
    {
        _pictureLayer = picture;
        _pictureLayerShown = true;
        applyGreenScreenRemoval = backgroundGreenScreenTexture != null;
    }

    private void HidePicture()
    {
        _pictureLayer = null;
        _pictureLayerShown = false;
    }

    /// <summary>Starts loading the landmark model in the background, once.</summary>
    private void EnsureTracker()
    {
        if (Tracker.Visage.Loader == null) Tracker.Create();
    }

    // ---- camera ----

    private void OnActivateCameraMessage(ActivateCameraMessage m)
    {
        if (gameState is GameState.CalibrationMode or GameState.DesignStudio or GameState.GreenScreenPaint) ResetARObjects();
        gameState = GameState.CameraPictureMode;
        EnsureTracker();
        Composite.Release();
        _camHandler?.StartCamera();
        currentSelectedDollIndex = m.DollType;
        Log.Info("+--+  Selected Doll: " + m.DollType);
        ResetRootPose();
        RebuildSolver();
        _hasPictureBeenTaken = _hasUpdatedCaptureCamera = false;
        _landmarkImagePoints = null;
        PrepareLiveLook(m.DollType);
        // a camera that sends a frame only when its picture changes (an opened photo) shows the new doll's look too
        if (_camHandler?.IsPlaying() == true) OnPreviewFrame();
        Log.Info("+--+  " + m);
    }

    private void OnStopCameraMessage(StopCameraMessage m)
    {
        if (_camHandler != null && _camHandler.IsPlaying()) _camHandler.StopCamera();
        Log.Info("+--+  " + m);
    }

    private void OnBackToHomeScreenMessage(BackToHomeScreenMessage m)
    {
        if (_camHandler != null && _camHandler.IsPlaying()) _camHandler.StopCamera();
        Masks.ResetFaceMeshMaterials();
        ResetARObjects();
        ReleaseLiveFrames();
        Painter.Clear();
        Tracker.Forget();
        backgroundGreenScreenTexture = null;
        applyGreenScreenRemoval = false;
        Log.Info("+--+  " + m);
    }

    private void OnTakePictureMessage(TakePictureMessage m)
    {
        Log.Info("+--+  " + m);
        if (_camHandler == null)
        {
            Log.Error("****  TakePicture()  no camera");
            return;
        }
        var cb = m.Callback;
        _camHandler.TakePhoto(photo => OnPhotoTaken(photo, cb));
    }

    /// <summary>A photo arrived: it becomes the picture; the face check runs on the next frame.</summary>
    internal void OnPhotoTaken(Texture2D photo, Action<Texture2D, bool>? callback)
    {
        gameState = GameState.PictureTaken;
        // the photo replaces the live frame at once, so no frame shows a released picture
        if (_liveFrame != null && ReferenceEquals(_pictureLayer, _liveFrame)) ShowPicture(photo);
        ReleaseLiveFrames();
        pictureTakenTexture = photo;
        photo.Name = "Picture Taken";
        _hasPictureBeenTaken = true;
        _hasUpdatedCaptureCamera = false;
        _landmarkImagePoints = null;
        ResetRootPose();
        _pictureInfoCB = callback;
    }

    private void ShowPictureAndReport()
    {
        ShowPicture(pictureTakenTexture);
        StartRoutine(FaceCheckAndReport());
    }

    private IEnumerator FaceCheckAndReport()
    {
        yield return Tracker.WaitUntilReady();
        var picture = pictureTakenTexture;
        var cb = _pictureInfoCB;
        _pictureInfoCB = null;
        // tracked on a worker: the frames go on (the flash fades) meanwhile
        var tracking = Tracker.TrackInBackground(picture);
        while (!tracking.IsCompleted) yield return null;
        if (!ReferenceEquals(picture, pictureTakenTexture)) yield break; // another photo came meanwhile
        bool found = Tracker.Track(picture).Found;
        if (found) Log.Info("+--+  FACE WAS DETECTED IN PICTURE");
        else Log.Error("****  FACE NOT DETECTED IN PICTURE");
        if (picture != null) cb?.Invoke(picture, found);
    }

    // ---- the live look ----

    private void SetLiveLook(bool on)
    {
        if (LiveLookOn == on) return;
        LiveLookOn = on;
        Log.Info("+--+  Live look " + (on ? "on" : "off"));
        ForgetLiveFace();
        // a camera that sends a frame only when its picture changes (an opened photo) is tracked again now
        if (on) OnPreviewFrame();
    }

    /// <summary>The doll's first preset goes into its mask's material; the tracker starts afresh.</summary>
    private void PrepareLiveLook(DollTypes doll)
    {
        ForgetLiveFace();
        _liveHasLook = false;
        if (doll == DollTypes.UNKOWN) return;
        var preset = PresetLook.First(doll);
        var items = preset != null ? PresetLook.Items(preset) : new List<SelectedUnlockable>();
        // the pack is made for one doll: the camera's doll may not be the last project's; the pack this
        // made for the same doll is kept (the doll choice and the camera ask for it one after the other)
        if (_livePackDoll != doll || Masks.FeaturePack == null || !ReferenceEquals(Masks.FeaturePack, _livePack))
        {
            Masks.DestroyMakeupTextures();
            _livePack = null;
        }
        Masks.HandleMakeupForSelectedItems(doll, doll, items);
        _livePack = Masks.FeaturePack;
        _livePackDoll = doll;
        _liveHasLook = items.Count > 0;
        _warmup.Clear();
        if (_liveHasLook) _warmup.Add(Masks.MaskMakeupMaterial(doll));
    }

    /// <summary>
    /// Runs the makeup set-up once on a scratch material, so that its first real run (when the camera opens)
    /// does not pay for the code's first use; the layers it names are not decoded.
    /// </summary>
    private void PrepareMakeupCode()
    {
        try
        {
            var doll = Masks.Dolls.Count > 0 ? (DollTypes)0 : DollTypes.UNKOWN;
            if (doll == DollTypes.UNKOWN || PresetLook.First(doll) is not { } preset) return;
            var pack = new DollFeaturePack();
            pack.CreateFromSOs(doll);
            MakeupApplier.Apply(ArShaderParams.NewMakeupMaterial("scratch"), pack, PresetLook.Items(preset));
            pack.Destroy();
        }
        catch (Exception e) { Log.Warning("MivoGameManager -> makeup set-up not prepared: " + e.Message); }
    }

    /// <summary>The camera screen is left: the live frame and the spare buffers go (megabytes each).</summary>
    private void ReleaseLiveFrames()
    {
        ForgetLiveFace();
        _liveFrame?.Dispose();
        _liveFrame = null;
        _liveBuffers.Clear();
    }

    private void ForgetLiveFace()
    {
        _live?.Reset();
        _livePose?.Reset();
        _liveFace = null;
        _liveMask = null;
        _liveShownId = -1;
        _liveOpacity = 0;
    }

    private bool LiveTracking => LiveLookOn && _liveHasLook && gameState == GameState.CameraPictureMode && !EngineHost.IsHeadless;

    /// <summary>
    /// The preview shows the frames the tracker has seen, each with its own face, so the look never lags
    /// behind the picture; a tracker that falls behind (the model still loading) leaves the plain preview.
    /// </summary>
    private bool LiveShowsTrackedFrames => LiveTracking && _liveFace != null && _liveFrame != null && _liveSent - _liveShownId <= 8;

    /// <summary>A new preview frame: a copy goes to the tracker.</summary>
    private void OnPreviewFrame()
    {
        if (!LiveTracking || _camHandler?.GetCameraTexture() is not { IsDisposed: false } preview) return;
        _live ??= LiveFaceTracker.ForApp();
        var pixels = preview.Pixels;
        byte[]? copy = null;
        while (_liveBuffers.Count > 0 && copy == null)
        {
            var b = _liveBuffers.Pop();
            if (b.Length == pixels.Length) copy = b;
        }
        copy ??= new byte[pixels.Length];
        Buffer.BlockCopy(pixels, 0, copy, 0, pixels.Length);
        if (_live.Submit(new LiveFrame(copy, preview.Width, preview.Height, ++_liveSent, Time.RealTimeSinceStart)) is { } skipped) Recycle(skipped.Rgba);
    }

    private void Recycle(byte[] buffer)
    {
        if (_liveBuffers.Count < 3) _liveBuffers.Push(buffer);
    }

    /// <summary>Takes the tracker's newest result, poses the mask on it and moves the fade.</summary>
    private void UpdateLiveLook()
    {
        if (!LiveTracking)
        {
            _liveMask = null;
            _liveOpacity = 0;
            return;
        }
        if (_live?.Latest is { } face && face.Frame.Id > _liveShownId)
        {
            _liveShownId = face.Frame.Id;
            // the frame shown before is done with: the tracker published a newer one
            if (_liveFace != null && !ReferenceEquals(_liveFace.Frame.Rgba, face.Frame.Rgba)) Recycle(_liveFace.Frame.Rgba);
            _liveFace = face;
            var f = face.Frame;
            _liveFrame ??= new Texture2D(f.Width, f.Height) { Name = "liveFrame" };
            if (_liveFrame.Width != f.Width || _liveFrame.Height != f.Height) _liveFrame.Reinitialize(f.Width, f.Height);
            Buffer.BlockCopy(f.Rgba, 0, _liveFrame.Pixels, 0, f.Rgba.Length);
            _liveFrame.Apply();
            LastLiveLatencyMs = System.Diagnostics.Stopwatch.GetElapsedTime(f.SubmittedAt).TotalMilliseconds;
            _liveMask = null;
            if (face is { Found: true, Landmarks: { } lm } && CurrentDoll is { } doll && Masks.MaskMakeupMaterial(currentSelectedDollIndex) is { } material)
            {
                var (W, H) = Composite.Size;
                // the worker poses the look on the faces it tracks from now on
                var look = new LiveLook(doll.dollModel, material, W, H);
                if (_live.Look != look) _live.Look = look;
                if (face.Mask != null && face.Look == look) _liveMask = face.Mask;
                else if (_livePose == null || _livePose.Model != doll.dollModel)
                {
                    _livePose?.Dispose();
                    _livePose = new LiveMaskPose(doll.dollModel);
                }
                _liveMask ??= _livePose!.Build(lm, f.Width, f.Height, W, H, material);
            }
            else _livePose?.Reset();
        }
        // no face on the frame shown: no makeup at once; a face leaving the picture fades it out, a new one fades in
        if (_liveMask == null || _liveFace is not { Found: true } shown) { _liveOpacity = 0; return; }
        float target = Math.Clamp((shown.Inside - 0.6f) / 0.3f, 0, 1);
        float step = Time.UnscaledDeltaTime / LiveFadeSeconds;
        _liveOpacity = _liveOpacity < target ? Math.Min(target, _liveOpacity + step) : Math.Max(target, _liveOpacity - step);
        Redraw.Request();
    }

    /// <summary>The live look for this frame, or null.</summary>
    private MaskDraw? BuildLiveMask()
    {
        if (_liveMask == null || LiveLookOpacity <= 0 || !LiveShowsTrackedFrames) return null;
        _liveMask.Opacity = _liveOpacity;
        return _liveMask;
    }

    // ---- green-screen background ----

    private void OnGreenScreenImage(Message m, Texture2D? texture)
    {
        Log.Info("+--+  " + m);
        backgroundGreenScreenTexture = texture;
        applyGreenScreenRemoval = texture != null;
    }

    private void OnGreenScreenIntensityChangedMessage(GreenScreenIntensityChangedMessage m)
    {
        float v = float.IsFinite(m.Intensity) ? Math.Clamp(m.Intensity, 0, 1) : 0;
        greenScreenIntensity = v * 0.5f * 0.8f + 0.1f;
    }

    // ---- projects ----

    private void OnProjectItemsChangedMessage(ProjectItemsChangedMessage m)
    {
        Log.Info("+--+  " + m);
        var p = ProjectManager.Project;
        if (p == null) return;
        Masks.HandleMakeupForSelectedItems(p.DollType, currentSelectedDollIndex, p.SelectedItems);
    }

    /// <summary>Sets up picture, background, pose and makeup of a project. The project keeps its picture.</summary>
    public void OpenProject(Project project)
    {
        EnsureTracker();
        InitCompositeRT();
        // the picture just taken was tracked by the face check: its project starts fitted to that face
        bool justTaken = _hasPictureBeenTaken && project.PhotoTexture != null && ReferenceEquals(project.PhotoTexture, pictureTakenTexture);
        if (project.PhotoTexture != null)
        {
            project.PhotoTexture.Name = "pictureTakenTexture";
            pictureTakenTexture = project.PhotoTexture;
        }
        // a new picture: what was tracked on an earlier one no longer applies
        _landmarkImagePoints = null;

        backgroundGreenScreenTexture = project.GreenscreenTexture;
        greenScreenIntensity = kMinGreenScreenIntensity + (kMaxGreenScreenIntensity - kMinGreenScreenIntensity) * project.GreenScreenIntensity;

        currentSelectedDollIndex = project.DollType;
        Log.Info("+--+  Open Project with Doll: " + project.DollType);
        Masks.ShowDollTypeMaskByIndex((int)project.DollType);
        Masks.SetDollTypeMasksMakeupMaterial();

        ResetRootPose();
        ResetFaceData();
        RebuildSolver();
        var (W, H) = Composite.Size;
        _opencv?.UpdateCamerasBasedOnImage(_compositeBGCamera, _compositeFGCamera, _compositeARCamera, W, H, pictureTakenTexture, false, 3);

        var face = CurrentFaceData;
        if (face != null && _opencv != null)
        {
            if (project.FacePoints is { Count: > 0 } fp)
            {
                Log.Info("****  OnOpenProjectCB:  FacePoints available. Find transform!!");
                var xy = new float[2 * MivoFaceData.UsedCount];
                for (int i = 0; i < MivoFaceData.UsedCount && i < fp.Count; i++) { xy[2 * i] = fp[i].X; xy[2 * i + 1] = fp[i].Y; }
                face.UpdateImagePointsArray(MivoFaceData.UsedCount, xy, new Vector2(ScreenWidth, ScreenHeight));
            }
            else
            {
                if (justTaken && FitPoseToTrackedFace()) Log.Info("+--+  OnOpenProjectCB:  fitted to the face found on the picture");
                else
                {
                    Log.Info("****  OnOpenProjectCB:  FacePoints NOT available. Use default mask positioning");
                    PlaceDefaultPose();
                }
            }
            Solve();
            // The landmarks stored with the points bend the mask as closely as right after tracking.
            if (project.FacePoints is { Count: > 0 }) _landmarkImagePoints = LandmarksFromProject(project.Landmarks, W, H);
        }
        ResetFFPObjects();

        if (pictureTakenTexture != null)
            Log.Info("+--+  OnOpenProjectCB:  PhotoTexture Size: " + pictureTakenTexture.Width + " x " + pictureTakenTexture.Height + " x RGBA32");
        if (Composite.Target is { } t)
            Log.Info("+--+  OnOpenProjectCB:  Composite RT Size: " + t.Width + " x " + t.Height + " x ARGB32");
        Log.Info("+--+  OnOpenProjectCB:  Screen Size: " + ScreenWidth + " x " + ScreenHeight);

        ShowPicture(pictureTakenTexture);
        Masks.HandleMakeupForSelectedItems(project.DollType, currentSelectedDollIndex, project.SelectedItems);
    }

    private void OnProjectUnloadedMessage(ProjectUnloadedMessage m)
    {
        ResetARObjects();
        gameState = GameState.None;
        backgroundGreenScreenTexture = null;
        pictureTakenTexture = null;
        Tracker.Forget();
        _landmarkImagePoints = null;
        HidePicture();
        Painter.Clear();
        ResetRootPose();
        ResetFaceData();
        applyGreenScreenRemoval = false;
        Masks.DestroyMakeupTextures();
        Composite.Release();
        Log.Info("+--+  " + m);
    }

    private void ResetFaceData()
    {
        foreach (var d in Masks.Dolls)
            if ((int)d.dollModel >= 0 && (int)d.dollModel < _faceDataModels.Length) _faceDataModels[(int)d.dollModel].Reset();
    }

    // ---- the face pose ----

    /// <summary>Back to no state: the mask out of view, all masks hidden, markers reset.</summary>
    public void ResetARObjects()
    {
        gameState = GameState.None;
        var face = CurrentFaceData;
        if (face != null)
        {
            var pose = ArProjection.DefaultPose(10000, out var rot);
            face.transformationM = pose;
            face.transformationRotM = rot;
            ApplyPoseToRoot(face.transformationM);
        }
        else ARObjectsRoot.LocalPosition = OutOfView;
        Masks.HideAllDollTypeMasks();
        ResetFFPObjects();
    }

    private void ResetRootPose()
    {
        ARObjectsRoot.LocalPosition = Vector3.Zero;
        ARObjectsRoot.LocalRotation = Quaternion.Identity;
        ARObjectsRoot.LocalScale = Vector3.One;
    }

    private void ApplyPoseToRoot(in Matrix4x4 m)
    {
        MivoOpenCV.DecomposeTransformation(m, out var t, out var r, out var s);
        ARObjectsRoot.LocalPosition = t;
        ARObjectsRoot.LocalRotation = r;
        ARObjectsRoot.LocalScale = s;
    }

    /// <summary>The root's local transform as a pose matrix (column vectors).</summary>
    private Matrix4x4 RootPose()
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
    private void RebuildSolver()
    {
        var face = CurrentFaceData;
        if (_opencv == null || face == null) return;
        _opencv.Destroy();
        _opencv.Create();
        _opencv.CreateFaceFeaturePointsMat(face);
    }

    /// <summary>Rebuilds the solver's image points, solves and poses the root.</summary>
    internal void Solve()
    {
        var face = CurrentFaceData;
        if (face == null || _opencv == null) return;
        _opencv.UpdateImagePointsArrayMat(face);
        _opencv.SolvePnP(face);
        ApplyPoseToRoot(face.transformationM);
    }

    private void ResetFFPObjects()
    {
        var markers = CurrentFaceData?.faceFeaturePointMarkerSphereInstances;
        if (markers == null) return;
        foreach (var m in markers)
        {
            m.LocalPosition = OutOfView;
            m.SetActive(false);
        }
    }

    private void SetFFPObjectsActiveState(bool active)
    {
        var markers = CurrentFaceData?.faceFeaturePointMarkerSphereInstances;
        if (markers == null) return;
        foreach (var m in markers) m.SetActive(active);
    }

    /// <summary>Fits the pose to what the tracker found on the picture; true when it found a face.</summary>
    private bool FitPoseToTrackedFace()
    {
        var face = CurrentFaceData;
        if (_opencv == null || face == null) return false;
        var (W, H) = Composite.Size;
        _opencv.UpdateCamerasBasedOnImage(_compositeBGCamera, _compositeFGCamera, _compositeARCamera, W, H, pictureTakenTexture, UseVisageCameraParams, Tracker.Visage.focus);
        Log.Info("+--+  (HandleFaceTracking)  DollType : " + currentSelectedDollIndex);
        Log.Info("+--+  (HandleFaceTracking)  DollModel: " + CurrentDoll?.dollModel);
        var track = Tracker.Track(pictureTakenTexture);
        if (!track.Found || track.FeaturePoints is not { } points || pictureTakenTexture == null) return track.Found;
        var norm = new Vector2[MivoFaceData.UsedCount];
        for (int i = 0; i < norm.Length; i++)
        {
            int k = (int)MivoUtils.UsedFeatureIndices[i];
            var screen = TrackerToTarget(points[k], W, H);
            PlaceMarker(face, k, screen, W, H);
            norm[i] = new Vector2(screen.X / W, screen.Y / H);
        }
        _landmarkImagePoints = track.Landmarks68?.Select(p => TrackerToTarget(p, W, H)).ToArray();
        face.UpdateImagePointsArrayVec2(norm.Length, norm, new Vector2(W, H));
        _opencv.UpdateImagePointsArrayMat(face);
        _opencv.SolvePnP(face);
        return true;
    }

    /// <summary>
    /// A tracker point (normalised over the picture, y up) as an image point of the target:
    /// the picture quad is the target's height, centred, at the picture's aspect ratio.
    /// </summary>
    private Vector2 TrackerToTarget(Vector2 p, int W, int H)
    {
        float aspect = pictureTakenTexture != null ? (float)pictureTakenTexture.Width / pictureTakenTexture.Height : (float)W / H;
        return new Vector2(W * 0.5f + aspect * H * (p.X - 0.5f), H * 0.5f + H * (p.Y - 0.5f));
    }

    private static void PlaceMarker(MivoFaceData face, int k, Vector2 imagePoint, int W, int H)
    {
        var markers = face.faceFeaturePointMarkerSphereInstances;
        if (markers == null) return;
        markers[k].SetActive(true);
        markers[k].Name = MivoUtils.FaceFeaturePointNames[k];
        markers[k].LocalPosition = new Vector3(imagePoint.X - W * 0.5f, imagePoint.Y - H * 0.5f, 1);
    }

    /// <summary>The root takes the pose; the markers go to the image points.</summary>
    private void UpdateFace()
    {
        var face = CurrentFaceData;
        if (face == null) return;
        ApplyPoseToRoot(face.transformationM);
        var (W, H) = Composite.Size;
        if (face.imagePointsNorm == null) return;
        for (int i = 0; i < face.imagePointsNorm.Length; i++)
            PlaceMarker(face, (int)MivoUtils.UsedFeatureIndices[i], face.imagePointsNorm[i] * new Vector2(W, H), W, H);
    }

    /// <summary>The default pose in front of the camera and its projected image points.</summary>
    private void PlaceDefaultPose()
    {
        var face = CurrentFaceData;
        if (face == null || _opencv?.camMatrix == null) return;
        var pose = ArProjection.DefaultPose(FaceNotTrackedDefaultDistanceFromCamera, out var rot);
        face.transformationM = pose;
        face.transformationRotM = rot;
        var k = CameraIntrinsics.FromMat(_opencv.camMatrix);
        var xy = new float[2 * MivoFaceData.UsedCount];
        var model = CurrentDoll!.dollModel;
        for (int i = 0; i < MivoFaceData.UsedCount; i++)
        {
            var p = ArProjection.Project(pose, FaceModels.FeaturePoint(model, MivoUtils.UsedFeatureIndices[i]), k);
            xy[2 * i] = p.X / ScreenWidth;
            xy[2 * i + 1] = p.Y / ScreenHeight;
        }
        face.UpdateImagePointsArray(MivoFaceData.UsedCount, xy, new Vector2(ScreenWidth, ScreenHeight));
        _landmarkImagePoints = null;
    }

    // ---- calibration ----

    private void OnStartCalibrationMessage(StartCalibrationMessage m)
    {
        gameState = GameState.CalibrationMode;
        if (!m.doTracking)
        {
            FinishStartCalibration(m);
            return;
        }
        StartRoutine(TrackThenCalibrate(m));
    }

    private IEnumerator TrackThenCalibrate(StartCalibrationMessage m)
    {
        yield return Tracker.WaitUntilReady();
        ResetRootPose();
        wasFaceFound = FitPoseToTrackedFace();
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
        UpdateFace();
        // a tracking that ends after hand editing was switched on (reset) keeps it on
        bool manual = Calibration.ManualMode;
        Calibration.Stop();
        Calibration.ManualMode = manual;
        SetFFPObjectsActiveState(false);
        Log.Info("+--+  " + m);
    }

    private void OnManualCalibrationMessage(ManualCalibrationMessage m)
    {
        Log.Info("+--+  " + m);
        Masks.SetDollTypeMasksCalibrationModeMaterial();
        Calibration.ManualMode = m.ManualCalibrationEnabled;
    }

    private void OnFinishCalibrationMessage(FinishCalibrationMessage m)
    {
        Log.Info("+--+  " + m);
        Calibration.Stop();
        gameState = GameState.DesignStudio;
        // The open project keeps the landmarks the points came with, to fit the mask when it is reopened.
        if (ProjectManager.Project is { } project) project.Landmarks = CurrentLandmarks();
        Message.BroadCast(new UpdateFacePointsMessage(CurrentFacePoints()));
        Masks.SetDollTypeMasksMakeupMaterial();
        ResetFFPObjects();
    }

    /// <summary>
    /// Calibration left without adopting the points: the mask goes back to the open project's points and
    /// makeup material, nothing is held and the magnifier goes.
    /// </summary>
    private void OnCancelCalibrationMessage(CancelCalibrationMessage m)
    {
        Log.Info("+--+  " + m);
        Calibration.Stop();
        if (gameState == GameState.CalibrationMode) gameState = GameState.DesignStudio;
        Masks.SetDollTypeMasksMakeupMaterial();
        if (ProjectManager.Project is { } project) FitToProjectPoints(project);
        ResetFFPObjects();
    }

    /// <summary>Poses the mask from the project's stored face points (and landmarks), or the default pose without points.</summary>
    private void FitToProjectPoints(Project project)
    {
        var face = CurrentFaceData;
        if (face == null || _opencv == null) return;
        var (W, H) = Composite.Size;
        if (project.FacePoints is { Count: > 0 } fp)
        {
            var xy = new float[2 * MivoFaceData.UsedCount];
            for (int i = 0; i < MivoFaceData.UsedCount && i < fp.Count; i++) { xy[2 * i] = fp[i].X; xy[2 * i + 1] = fp[i].Y; }
            face.UpdateImagePointsArray(MivoFaceData.UsedCount, xy, new Vector2(ScreenWidth, ScreenHeight));
            Solve();
            _landmarkImagePoints = LandmarksFromProject(project.Landmarks, W, H);
        }
        else
        {
            PlaceDefaultPose();
            Solve();
        }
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
        if (_landmarkImagePoints is not { Length: 68 } lm) return null;
        var (W, H) = Composite.Size;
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

    // ---- touches: point drags while calibrating, strokes while painting ----

    /// <summary>A touch began on the painting surface (design pixels): pick a face point or start a stroke.</summary>
    internal void PaintBegin(Vector2 pointer)
    {
        if (gameState == GameState.CalibrationMode) Calibration.Begin(ToScreen(pointer));
        else
        {
            Calibration.Drop();
            if (gameState == GameState.GreenScreenPaint) Painter.Begin(pointer);
        }
    }

    /// <summary>The touch moved (design pixels): a held face point follows it.</summary>
    internal void PaintUpdate(Vector2 pointer)
    {
        if (gameState == GameState.CalibrationMode) Calibration.Update(ToScreen(pointer));
    }

    /// <summary>The touch ended (design pixels).</summary>
    internal void PaintEnd(Vector2 pointer)
    {
        if (gameState == GameState.CalibrationMode && Calibration.SelectedPoint >= 0) Calibration.End();
        else if (gameState == GameState.GreenScreenPaint) Painter.End(pointer);
    }

    // ---- green-screen painting ----

    private void OnGreenScreenBrushModeStartMessage(GreenScreenBrushModeStartMessage m)
    {
        Log.Info("+--+  " + m);
        var picture = pictureTakenTexture;
        if (picture == null || picture.IsDisposed)
        {
            Log.Error("****  OnGreenScreenBrushModeStartMessageCB()  pictureTakenTexture is null");
            return;
        }
        gameState = GameState.GreenScreenPaint;
        Painter.Start(picture, PointerPosition());
        ShowPicture(Painter.Target);
    }

    private void OnGreenScreenBrushModeEndMessage(GreenScreenBrushModeEndMessage m)
    {
        Log.Info("+--+  " + m);
        gameState = GameState.DesignStudio;
        if (Painter.Finish() && pictureTakenTexture != null)
        {
            // the picture's pixels changed: what was tracked on it no longer holds
            Tracker.Forget();
            var project = m.Project ?? ProjectManager.Project;
            if (project != null) project.PhotoTexture = pictureTakenTexture;
        }
        ShowPicture(pictureTakenTexture);
    }

    // ---- the composite ----

    /// <summary>The layers of the composite for this frame.</summary>
    public CompositeScene BuildCompositeScene(int W, int H)
    {
        var s = new CompositeScene { Width = W, Height = H };
        var picture = _pictureLayerShown || gameState == GameState.CameraPictureMode ? _pictureLayer : null;
        // a stopped camera disposes its preview, a closed project its pictures: those are not drawn
        picture = Live(picture);
        s.Picture = picture;
        if (picture != null)
        {
            var src = gameState == GameState.GreenScreenPaint ? Live(pictureTakenTexture) ?? picture : picture;
            s.PictureRect = ArPipeline.PictureRect(W, H, src.Width, src.Height);
        }
        s.Background = Live(backgroundGreenScreenTexture);
        s.BackgroundRect = new PixelRect(0, 0, W, H);
        s.ApplyGreenScreenRemoval = applyGreenScreenRemoval && s.Background != null;
        s.ThresholdSensitivity = greenScreenIntensity;
        s.Smoothing = GreenScreenSmoothing;
        // the project's photo look, on the picture the studio edits (never on the live preview)
        if (gameState != GameState.CameraPictureMode && PhotoFilters.Of(ProjectManager.Project?.Filter) is { } filter)
        {
            s.Filter = filter.Look;
            s.FilterStrength = filter.Strength;
        }
        s.Mask = BuildMaskDraw(W, H);
        if (s.Mask == null && s.Picture != null) s.Mask = _warmup.Draw();
        if (s.Mask is { Calibration: true } && CurrentFaceData?.imagePoints is { } pts)
            s.PointMarkers = pts.Select(p => new Vector2((float)p.X, H - (float)p.Y)).ToArray();
        return s;
    }

    private static Texture2D? Live(Texture2D? t) => t is { IsDisposed: false } ? t : null;

    /// <summary>The current doll's mask posed by the root and bent to the tracked points, or null when hidden.</summary>
    public MaskDraw? BuildMaskDraw(int W, int H)
    {
        if (gameState == GameState.CameraPictureMode) return BuildLiveMask();
        var doll = CurrentDoll;
        var face = CurrentFaceData;
        if (doll?.go == null || face == null || _opencv?.camMatrix == null || !doll.go.ActiveInHierarchy) return null;
        var renderer = doll.go.GetComponent<MeshRenderer>();
        var mesh = doll.go.GetComponent<MeshFilter>()?.mesh;
        if (renderer?.material == null || mesh == null) return null;
        var pose = RootPose();
        if (MathF.Abs(pose.M34) > 1000) return null; // moved out of view
        var k = CameraIntrinsics.FromMat(_opencv.camMatrix);
        return ArPipeline.BuildMask(mesh, pose, k, H, _landmarkImagePoints ?? Array.Empty<Vector2>(), ArPipeline.ImagePoints(face),
            renderer.material, calibration: ReferenceEquals(renderer.material, Masks.CalibrationMaterial));
    }
}
