using Glowette.Engine.Pages;
namespace Glowette.PictureMode;

public enum PictureModeStateTypes
{
    IDLE = 0,
    START = 1,
    TAKEPICTURE = 2,
    GREENSCREEN = 3,
    BACKGROUNDSELECT = 4,
    PICTURETAKEN = 5,
    CALIBRATION = 6,
    NOPERMISSION = 7,
    UNKNOWN = 8,
}

/// <summary>One visit to a step of picture mode: entered with Init, ticked with Update, left with Finish.</summary>
public abstract class PictureModeBaseState
{
    private readonly PictureModeStateTypes _type;
    private readonly PictureModeController _controller;

    protected PictureModeBaseState(PictureModeStateTypes type, PictureModeController controller)
    {
        _type = type;
        _controller = controller;
    }

    public PictureModeStateTypes Type => _type;
    public PictureModeController Controller => _controller;
    protected PictureModeScreenController Screen => _controller.ScreenController;

    /// <summary>False once the controller has moved on to another state; late callbacks check it.</summary>
    protected bool IsCurrent => ReferenceEquals(_controller.CurrentState, this);

    public abstract void Init();
    public abstract void Update();
    public abstract void Finish();

    /// <summary>Esc while this step is shown: what its back or close control does, when that control is live.</summary>
    public virtual void OnBackKey() { }
}

public sealed class PictureModeIdleState : PictureModeBaseState
{
    public PictureModeIdleState(PictureModeStateTypes type, PictureModeController controller) : base(type, controller) { }
    public override void Init() { }
    public override void Update() { }
    public override void Finish() { }
}

public sealed class PictureModeBackgroundSelectState : PictureModeBaseState
{
    public PictureModeBackgroundSelectState(PictureModeStateTypes type, PictureModeController controller) : base(type, controller) { }
    public override void Init() { }
    public override void Update() { }
    public override void Finish() { }
}
