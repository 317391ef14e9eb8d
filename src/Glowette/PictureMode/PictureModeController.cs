using System.Numerics;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>The steps of the camera page: one state object per visit to a step, run by a <see cref="StateMachine"/>.</summary>
public sealed class PictureModeController : Component
{
    public PictureModeScreenView View = null!;
    private readonly StateMachine _states = new(nameof(PictureModeController));
    private readonly Subscriptions _listeners = new();
    private List<Vector3> _facePoints = new();
    private Texture2D? _greenScreenTexture;
    public bool FaceDetected;
    public bool ThrowNoFaceDetectedWarning;
    public bool NeedsSaving;
    /// <summary>Whether the doll's look is drawn on the live preview; it stays as the user left it between pictures.</summary>
    public bool LiveLookOn = true;
    /// <summary>The green-screen lighting tip has been shown while the app runs (it is shown once).</summary>
    public bool LightTipShown;

    public List<Vector3> FacePoints => _facePoints;
    public StateMachine States => _states;
    /// <summary>The step shown, or null before the page is first shown.</summary>
    public PictureModeBaseState? CurrentState => _states.Current as PictureModeBaseState;

    /// <summary>
    /// The background chosen in picture mode. Setting a new one destroys the one held before; a texture
    /// destroyed elsewhere (the AR view frees its background on the way home) reads as none.
    /// </summary>
    public Texture2D? GreenScreenTexture
    {
        // Callers get either a usable texture or null; a disposed one is forgotten on the first
        // read after its disposal.
        get
        {
            if (_greenScreenTexture is { IsDisposed: true }) _greenScreenTexture = null;
            return _greenScreenTexture;
        }
        set
        {
            // The ReferenceEquals test keeps a repeated assignment of the same texture from
            // destroying the one being kept.
            if (_greenScreenTexture != null && !ReferenceEquals(_greenScreenTexture, value) && !_greenScreenTexture.IsDisposed)
                _greenScreenTexture.Dispose();
            _greenScreenTexture = value;
        }
    }

    protected override void Awake() => _listeners.Listen<UpdateFacePointsMessage>(OnUpdateFacePointsMessage);

    protected override void OnDestroy()
    {
        _states.Clear();
        _listeners.Clear();
    }

    /// <summary>
    /// The list is replaced and not refilled, so code that kept the earlier list does not see the
    /// new points.
    /// </summary>
    private void OnUpdateFacePointsMessage(UpdateFacePointsMessage message) => _facePoints = message.FacePoints;

    /// <summary>Ends the shown step and starts <paramref name="next"/>.</summary>
    public void ChangeState(PictureModeBaseState next) => _states.Change(next);

    protected override void Update() => _states.Update(Time.DeltaTime);
}
