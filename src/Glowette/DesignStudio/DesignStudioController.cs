using Glowette.Engine;
using Glowette.Engine.Pages;

namespace Glowette.DesignStudio;

/// <summary>The state machine of the design studio: a new state object for every change.</summary>
public sealed class DesignStudioController : Component
{
    public DesignStudioScreenController ScreenController = null!;

    /// <summary>The open project has changes that were not saved; leaving asks first.</summary>
    public bool NeedsSaving;

    /// <summary>Set when the page comes back from a page above it: the next designing state keeps the history.</summary>
    public bool Resume;

    /// <summary>Reads and clears <see cref="Resume"/>.</summary>
    public bool TakeResume()
    {
        bool r = Resume;
        Resume = false;
        return r;
    }

    private readonly StateMachine _machine = new(nameof(DesignStudioController));

    /// <summary>
    /// Makers of the states built on this frame (filters, green-screen edit, calibration) register here;
    /// the designing panel shows the way into a state only when it has a maker.
    /// </summary>
    public static readonly Dictionary<DesignStudioStateTypes, Func<DesignStudioController, DesignStudioBaseState>> StateMakers = new();

    public DesignStudioBaseState? CurrentState => _machine.Current as DesignStudioBaseState;

    public DesignStudioStateTypes CurrentDesignStudioType => CurrentState?.Type ?? DesignStudioStateTypes.UNKNOWN;

    protected override void Awake()
    {
        ScreenController ??= SceneObject.GetComponent<DesignStudioScreenController>()!;
        ChangeState(DesignStudioStateTypes.IDLE);
    }

    public void ChangeState(DesignStudioStateTypes type) => _machine.Change(CreateState(type, this));

    public static bool CanCreate(DesignStudioStateTypes type) =>
        type is DesignStudioStateTypes.IDLE or DesignStudioStateTypes.DESIGNING or DesignStudioStateTypes.SAVEMODE || StateMakers.ContainsKey(type);

    public static DesignStudioBaseState CreateState(DesignStudioStateTypes type, DesignStudioController controller) => type switch
    {
        DesignStudioStateTypes.IDLE => new DesignStudioIdleState(controller),
        DesignStudioStateTypes.DESIGNING => new DesignStudioDesigningState(controller),
        DesignStudioStateTypes.SAVEMODE => new DesignStudioSaveModeState(controller),
        _ when type is >= DesignStudioStateTypes.FILTERS and <= DesignStudioStateTypes.CALIBRATION && StateMakers.TryGetValue(type, out var make) => make(controller),
        _ => throw new NotImplementedException("DesignStudioController -> no state for " + type),
    };

    /// <summary>Esc while the studio is on top: the current state's own back.</summary>
    public bool OnBackKey() => _machine.OnBackKey();

    protected override void Update() => _machine.Update(Time.DeltaTime);

    // The current state's handlers (key shortcuts among them) go with the page.
    protected override void OnDestroy() => _machine.Clear();
}
