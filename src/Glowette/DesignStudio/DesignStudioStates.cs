using Glowette.Engine.Pages;

namespace Glowette.DesignStudio;

public enum DesignStudioStateTypes
{
    IDLE = 0,
    DESIGNING = 1,
    SAVEMODE = 2,
    FILTERS = 3,
    GREENSCREENEDIT = 4,
    CALIBRATION = 5,
    UNKNOWN = 6,
}

/// <summary>
/// One visit to a state of the studio: entered with Init, ticked with Update, left with Finish. Handlers go
/// into the bag of <see cref="PageState.Attach"/>, which the machine fills only while the state is current and
/// empties when it ends, so a finished state never keeps one.
/// </summary>
public abstract class DesignStudioBaseState : PageState
{
    private readonly DesignStudioStateTypes _type = DesignStudioStateTypes.UNKNOWN;
    private readonly DesignStudioController _controller;

    protected DesignStudioBaseState(DesignStudioStateTypes type, DesignStudioController controller)
    {
        _type = type;
        _controller = controller;
    }

    public DesignStudioStateTypes Type => _type;
    public DesignStudioController Controller => _controller;
    protected DesignStudioScreenController Screen => _controller.ScreenController;

    /// <summary>The enumerator name: the machine logs "changing state to : DESIGNING".</summary>
    public override string Name => _type.ToString();

    public abstract void Init();
    public abstract void Update();
    public abstract void Finish();

    protected sealed override void Enter() => Init();
    protected sealed override void Exit() => Finish();
    protected sealed override void Update(float deltaTime) => Update();
}

/// <summary>The state while the studio is not on screen.</summary>
public sealed class DesignStudioIdleState : DesignStudioBaseState
{
    public DesignStudioIdleState(DesignStudioController controller) : base(DesignStudioStateTypes.IDLE, controller) { }
    public override void Init() { }
    public override void Update() { }
    public override void Finish() { }
}
