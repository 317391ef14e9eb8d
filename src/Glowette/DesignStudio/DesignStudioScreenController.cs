using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;

namespace Glowette.DesignStudio;

/// <summary>
/// The design studio page: the controls its states use (built by <see cref="DesignStudioView"/>) and the
/// history of the visit. A visit starts with <see cref="ShowDesignStudioScreenMessage"/>; coming back to the
/// page from one above it (help) goes on with the same history and unsaved flag.
/// </summary>
public sealed partial class DesignStudioScreenController : ScreenController
{
    public CanvasGroupController DesigningCanvas = null!;
    public Button DesigningSaveButton = null!, DesigningCatogoryButton = null!, DesigningCancelButton = null!, DesigningGreenscreenButton = null!,
        DesigningHelpButton = null!, DesigningFiltersButton = null!, DesigningCalibrationButton = null!, DesigningUndoButton = null!,
        DesigningRedoButton = null!, DesigningDownloadToDiskButton = null!;
    public CanvasGroupController? DesigningUndoCanvas, DesigningRedoCanvas;
    public DesignStudioCatagoryAnimation DesigningCatagoryAnimation = null!;
    public DesignStudioItemsAnimation DesigningColorsAnimation = null!, DesigningPresetsAnimation = null!;
    public DesignStudioColorsController DesigningColorsController = null!;
    public DesignStudioPresetButton DesigningPresetButton = null!;
    public DesignStudioPresetsController DesigningPresetsController = null!;
    public Toggle DesigningShowHideMakeupToggle = null!;
    public CanvasGroupController DesigningItemsCanvasGroup = null!;
    /// <summary>Parent of the stickers placed on the picture.</summary>
    public UIElement DesigningStickersTransform = null!;
    public DesignStudioStickerLayer StickerLayer = null!;
    public readonly Dictionary<StickerCatagoryTypes, DesignStudioStickersController> StickerDrawers = new();
    public readonly List<DesignStudioStickersButton> StickerButtons = new();
    public Image DesigningAvatarImage = null!;
    public UIElement DesigningItemsBalloon = null!;
    public float DesigningItemFullSizeBalloonHeight = 384;
    public float DesigningItemSmallSizeBalloonHeight = 188;
    public Button SaveModeDiscardButton = null!, SaveModeSaveButton = null!, SaveModeCreateStoryButton = null!, SaveModeDownloadToDiskButton = null!;
    public CanvasGroupController SaveModeCanvas = null!;
    // The panels of the filters, green-screen and calibration states.
    public CanvasGroupController FiltersCanvas = null!, GreenScreenCanvas = null!, CalibrationCanvas = null!;
    public bool StartActive;
    public readonly List<DesignStudioCatagoryItem> CatagoryItems = new();
    public readonly Dictionary<UnlockableCatagoryTypes, DesignStudioItemsController> MakeUpItemControllers = new();
    public readonly DesignStudioHistory History = new();
    private DesignStudioController _stateController = null!;
    private bool _newVisit;
    private Project? _entry;

    public List<Project> UndoHistory => History.UndoHistory;
    public List<Project> RedoHistory => History.RedoHistory;

    /// <summary>The unsaved flag the last show message brought.</summary>
    public bool NeedsSaving { get; set; }

    public DesignStudioController StateController => _stateController;

    protected override void OnAwake() => _stateController = SceneObject.GetComponent<DesignStudioController>()!;

    public override void Init()
    {
        _stateController = SceneObject.GetComponent<DesignStudioController>()!;
        _stateController.ScreenController = this;
        Lifetime.Listen<ShowDesignStudioScreenMessage>(OnShowDesignStudioScreenMessage)
            .Listen<ProjectOpenedMessage>(OnOpenProjectMessage);
        MakeUpItemControllers.Clear();
        foreach (var d in SceneObject.GetComponentsInChildren<DesignStudioItemsController>()) MakeUpItemControllers[d.Catagory] = d;
    }

    protected override void OnStart()
    {
        if (StartActive) _stateController.ChangeState(DesignStudioStateTypes.DESIGNING);
    }

    private void OnOpenProjectMessage(ProjectOpenedMessage m) { }

    public void OnShowDesignStudioScreenMessage(ShowDesignStudioScreenMessage message)
    {
        History.Clear();
        NeedsSaving = message.NeedsSaving;
        _newVisit = true;
        // Already the page on top: a new visit without pushing the page a second time.
        if (MainScene.Application?.TopScreen == this) Show(TransitionStyle.NONE, null);
        else MakeScreenVisible();
    }

    /// <summary>The studio appears without a slide.</summary>
    public override void MakeScreenVisible() => Message.BroadCast(new ScreenBecomesVisibleMessage(this, TransitionStyle.NONE));

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        if (_newVisit)
        {
            _newVisit = false;
            _stateController.NeedsSaving = NeedsSaving;
            _entry = ProjectManager.Project?.Clone();
        }
        else
        {
            _stateController.Resume = true;
        }
        _stateController.ChangeState(DesignStudioStateTypes.DESIGNING);
    }

    /// <summary>Hidden under another page or leaving: no state of the studio keeps a handler meanwhile.</summary>
    public override void Hide(TransitionStyle transitionStyle, Action? callback)
    {
        base.Hide(transitionStyle, callback);
        if (_stateController.CurrentDesignStudioType != DesignStudioStateTypes.IDLE) _stateController.ChangeState(DesignStudioStateTypes.IDLE);
    }

    public override void OnBackKey()
    {
        if (!_stateController.OnBackKey()) base.OnBackKey();
    }

    public override void RemovedFromStack() => Clean();

    public void Clean()
    {
        Message.BroadCast(new CleanMemoryMessage());
        _stateController.ChangeState(DesignStudioStateTypes.IDLE);
        foreach (var s in StickerLayer.Stickers.ToArray()) s.SceneObject.Destroy();
        History.Clear();
        _entry = null;
    }

    /// <summary>The project as saved becomes what leaving without saving goes back to.</summary>
    public void ProjectSaved(Project project) => _entry = project.Clone();

    /// <summary>Whether the open project differs from the look the visit started with (or last saved).</summary>
    public bool HasEditsToLose()
    {
        var project = ProjectManager.Project;
        return project != null && (_entry == null || !DesignStudioLook.Same(project, _entry));
    }

    /// <summary>"Exit" without saving: the open project goes back to the look the visit started with.</summary>
    public void DiscardEdits()
    {
        var project = ProjectManager.Project;
        if (project == null || _entry == null) return;
        var restored = _entry.Clone();
        DesignStudioHistory.AdoptPictures(restored, project);
        ProjectManager.LoadProjectWithoutMessage(restored);
        _stateController.NeedsSaving = NeedsSaving;
        History.Clear();
        Message.BroadCast(new ProjectItemsChangedMessage());
    }

    public static DesignStudioScreenController Create(UIElement parent) => DesignStudioView.Build(parent);
}

/// <summary>Compares two projects by what the user sees and edits.</summary>
public static class DesignStudioLook
{
    public static bool Same(Project a, Project b)
    {
        if (a.DollType != b.DollType || a.PresetSelected != b.PresetSelected || (a.PresetSelected && a.PresetIndex != b.PresetIndex)) return false;
        if (a.UsesGreenScreen != b.UsesGreenScreen || a.GreenScreenIntensity != b.GreenScreenIntensity) return false;
        if (!Items(a).SequenceEqual(Items(b))) return false;
        if (!Stickers(a).SequenceEqual(Stickers(b))) return false;
        if ((a.Filter?.ToString() ?? "") != (b.Filter?.ToString() ?? "")) return false;
        return (a.FacePoints ?? new()).SequenceEqual(b.FacePoints ?? new());
    }

    private static IEnumerable<string> Items(Project p) => p.SelectedItems
        .Where(e => e?.Unlockable != null)
        .Select(e => e.Unlockable.CatagoryType + "/" + e.Unlockable.Name + "/" + e.SelectedColor?.Name)
        .OrderBy(s => s, StringComparer.Ordinal);

    private static IEnumerable<string> Stickers(Project p) => (p.SelectedStickers ?? new())
        .Where(s => s?.Sticker != null)
        .Select(s => s.Sticker.Name + "/" + s.Position + "/" + s.Rotation + "/" + s.Scale + "/" + s.Index)
        .OrderBy(s => s, StringComparer.Ordinal);
}
