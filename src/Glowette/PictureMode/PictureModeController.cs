using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>The state machine of the camera page: one state object per visit to a step.</summary>
public sealed class PictureModeController : Component
{
    public PictureModeScreenController ScreenController = null!;
    private List<Vector3> _facePoints = new();
    private PictureModeBaseState? _currentState;
    private Texture2D? _greenScreenTexture;
    public bool FaceDetected;
    public bool ThrowNoFaceDetectedWarning;
    public bool NeedsSaving;
    public PictureModeStateTypes LastState = PictureModeStateTypes.UNKNOWN;

    public List<Vector3> FacePoints => _facePoints;
    public PictureModeBaseState? CurrentState => _currentState;
    public PictureModeStateTypes CurrentPictureModeType => _currentState?.Type ?? PictureModeStateTypes.UNKNOWN;

    /// <summary>
    /// The background chosen in picture mode. Setting a new one destroys the one held before; a texture
    /// destroyed elsewhere (the AR view frees its background on the way home) reads as none.
    /// </summary>
    public Texture2D? GreenScreenTexture
    {
        get
        {
            if (_greenScreenTexture is { IsDisposed: true }) _greenScreenTexture = null;
            return _greenScreenTexture;
        }
        set
        {
            if (_greenScreenTexture != null && !ReferenceEquals(_greenScreenTexture, value) && !_greenScreenTexture.IsDisposed)
                _greenScreenTexture.Dispose();
            _greenScreenTexture = value;
        }
    }

    protected override void Awake()
    {
        ChangeState(PictureModeStateTypes.IDLE);
        Message.AddListener<UpdateFacePointsMessage>(OnUpdateFacePointsMessage);
    }

    protected override void OnDestroy()
    {
        Message.RemoveListener<UpdateFacePointsMessage>(OnUpdateFacePointsMessage);
    }

    private void OnUpdateFacePointsMessage(UpdateFacePointsMessage message) => _facePoints = message.FacePoints;

    public void ChangeState(PictureModeStateTypes type)
    {
        var next = CreateState(type, this);   // an unknown type fails before anything changes
        _currentState?.Finish();
        Log.Info("PictureModeController -> changing state to : " + type);
        _currentState = next;
        LastState = type;
        next.Init();
    }

    public static PictureModeBaseState CreateState(PictureModeStateTypes type, PictureModeController controller) => type switch
    {
        PictureModeStateTypes.IDLE => new PictureModeIdleState(type, controller),
        PictureModeStateTypes.START => new PictureModeStartState(type, controller),
        PictureModeStateTypes.TAKEPICTURE => new PictureModeTakePictureState(type, controller),
        PictureModeStateTypes.GREENSCREEN => new PictureModeGreenScreenState(type, controller),
        PictureModeStateTypes.BACKGROUNDSELECT => new PictureModeBackgroundSelectState(type, controller),
        PictureModeStateTypes.PICTURETAKEN => new PictureModePictureTakenState(type, controller),
        PictureModeStateTypes.NOPERMISSION => new PictureModeNoPermissionsState(type, controller),
        _ => throw new NotImplementedException("PictureModeController -> no state for " + type),
    };

    protected override void Update() => _currentState?.Update();
}
