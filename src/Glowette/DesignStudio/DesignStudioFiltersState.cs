/*
 * Lets the user try photo filters on the open project and either keep one or return to the filter
 * found on entry. Init copies that filter and the NeedsSaving flag, builds the tile previews and
 * fades the panel in, after which AttachListeners turns input on. Tile and slider changes go
 * straight into project.Filter, with the earlier value pushed on _undo first. Only the save button
 * sets _kept; without it Finish calls PutBackEntry, so a state change from outside restores the
 * filter too.
 */
using Glowette.Ar;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Pages;
using Glowette.Engine.Input;
using Glowette.PictureMode;
using EngineInput = Glowette.Engine.Input.Input;

namespace Glowette.DesignStudio;

/// <summary>
/// Photo looks: a tile per look and a strength slider, applied to the photo layer live (the composite
/// draws the open project's filter every frame). Each pick and each slider drag is one undo step. Done keeps
/// the filter; leaving any other way puts back the one the project had.
/// </summary>
public sealed class DesignStudioFiltersState : DesignStudioBaseState
{
    public const float FadeSeconds = 0.25f;
    /// <summary>Side of the photo copy the look tiles are made from.</summary>
    public const int PreviewWidth = 160;

    private bool _filterPopupShown = true;
    /// <summary>
    /// _kept is set by the save button and read in Finish. _sliding is true from the first slider
    /// change of a drag until the pointer is released, a look is picked or an undo runs.
    /// </summary>
    private bool _live, _kept, _sliding;
    private ProjectFilter? _entry;
    private bool _entryNeedsSaving;
    /// <summary>
    /// Null is a valid step and means no filter, so emptiness is judged by Count and not by the
    /// popped value.
    /// </summary>
    private readonly Stack<ProjectFilter?> _undo = new();
    private readonly List<Texture2D> _previews = new();

    public DesignStudioFiltersState(DesignStudioController controller) : base(DesignStudioStateTypes.FILTERS, controller) { }

    public bool IsLive => _live && IsCurrent;
    public bool PopupShown => _filterPopupShown;
    public int UndoSteps => _undo.Count;

    public override void Init()
    {
        var project = ProjectManager.Project;
        // A copy, because the slider changes project.Filter in place and would otherwise change
        // the remembered filter too.
        _entry = project?.Filter?.Clone();
        _entryNeedsSaving = Controller.NeedsSaving;
        Screen.FiltersStrengthSlider.SetValueWithoutNotify(PhotoFilters.Of(project?.Filter)?.Strength ?? 1f);
        MakePreviews(project?.PhotoTexture);
        ShowSelection();
        Screen.FiltersPopup.Show(0, null);
        PanelFade.HideNow(Screen.FiltersCanvas);
        PanelFade.Show(Screen.FiltersCanvas, FadeSeconds, AttachListeners);
    }

    private void AttachListeners()
    {
        if (!IsCurrent) return;
        var slider = Screen.FiltersStrengthSlider;
        Subscriptions.Click(Screen.FiltersFilterToggleButton, OnFilterToggleClicked)
            .Click(Screen.FiltersSaveButton, OnFilterSaveClicked)
            .Click(Screen.FiltersUndoButton, Undo)
            .On(() => slider.ValueChanged += OnStrengthChanged, () => slider.ValueChanged -= OnStrengthChanged)
            .Key(Shortcut.Undo, Undo)
            .OnClear(() => _live = false);
        foreach (var item in Screen.FilterItems)
        {
            // Read once per tile, so the handler passes on the look the tile had when it was
            // wired.
            string look = item.Look;
            Subscriptions.Click(item.Tile, () => OnLookClicked(look));
        }
        _live = true;
    }

    private void DetachListeners() => Subscriptions.Clear();

    public override void Update()
    {
        // a drag of the slider is one change: it ends when the pointer is let go
        if (_sliding && !EngineInput.PointerHeld) _sliding = false;
    }

    public override void Finish()
    {
        _live = false;
        DetachListeners();
        // After Esc this restores a second time, which does no harm: PutBackEntry assigns a fresh
        // clone of the same entry.
        if (!_kept) PutBackEntry();
        // The tiles let go of their previews before the textures are disposed, so no tile is left
        // with a dead one.
        foreach (var item in Screen.FilterItems) item.Preview.Texture = null;
        foreach (var t in _previews) t.Dispose();
        _previews.Clear();
    }

    /// <summary>Esc leaves without keeping the filter.</summary>
    public override bool OnBackKey()
    {
        if (!IsLive) return true;
        // Restored before the fade, so the photo shows its old filter while the panel disappears.
        PutBackEntry();
        HideState(() => { if (IsCurrent) Controller.ChangeState(DesignStudioStateTypes.DESIGNING); });
        return true;
    }

    public void HideState(Action? onComplete)
    {
        DetachListeners();
        Screen.FiltersPopup.Hide(FadeSeconds, null);
        PanelFade.Hide(Screen.FiltersCanvas, FadeSeconds, onComplete);
    }

    public void OnFilterToggleClicked()
    {
        bool wasShown = _filterPopupShown;
        _filterPopupShown = !_filterPopupShown;
        if (wasShown) Screen.FiltersPopup.Hide(FadeSeconds, null);
        else Screen.FiltersPopup.Show(FadeSeconds, null);
    }

    public void OnFilterSaveClicked()
    {
        _kept = true;
        HideState(() => { if (IsCurrent) Controller.ChangeState(DesignStudioStateTypes.DESIGNING); });
    }

    /// <summary>A look tile: the photo takes that look at the slider's strength ("" is the photo as taken).</summary>
    public void OnLookClicked(string look)
    {
        var project = ProjectManager.Project;
        if (project == null) return;
        // No filter counts as the look "", so tapping the tile of the look in use adds no undo
        // step, the plain photo included.
        if ((project.Filter?.Look ?? "") == look) return;
        float strength = Screen.FiltersStrengthSlider.Value;
        // At a strength near zero the new look would not be seen, so it starts at full: a slider
        // at 0 gives 1, while one at 0.4 stays at 0.4.
        if (strength <= 0.01f)
        {
            strength = 1f;
            Screen.FiltersStrengthSlider.SetValueWithoutNotify(strength);
        }
        Change(project, look.Length == 0 ? null : new ProjectFilter { Look = look, Strength = strength });
    }

    public void OnStrengthChanged(float value)
    {
        var project = ProjectManager.Project;
        if (project?.Filter == null) return;
        // Only the first change of a drag is pushed. Dragging from 1 over 0.8 to 0.5 stores 1
        // once, and a single undo returns to it.
        if (!_sliding)
        {
            _undo.Push(project.Filter.Clone());
            _sliding = true;
        }
        project.Filter.Strength = Math.Clamp(value, 0f, 1f);
        Controller.NeedsSaving = true;
    }

    private void Change(Project project, ProjectFilter? filter)
    {
        _undo.Push(project.Filter?.Clone());
        _sliding = false;
        project.Filter = filter;
        Controller.NeedsSaving = true;
        ShowSelection();
    }

    public void Undo()
    {
        var project = ProjectManager.Project;
        if (project == null || _undo.Count == 0) return;
        project.Filter = _undo.Pop();
        _sliding = false;
        // With the last step undone the project has its entry filter again, so the flag returns to
        // what it was then; edits made before this visit still count as unsaved.
        if (_undo.Count == 0) Controller.NeedsSaving = _entryNeedsSaving;
        // Set silently, or OnStrengthChanged would push a new step during the undo. With no filter
        // left the slider keeps its position for the next look.
        Screen.FiltersStrengthSlider.SetValueWithoutNotify(project.Filter?.Strength ?? Screen.FiltersStrengthSlider.Value);
        ShowSelection();
    }

    private void PutBackEntry()
    {
        if (ProjectManager.Project is { } project) project.Filter = _entry?.Clone();
        Controller.NeedsSaving = _entryNeedsSaving;
        _undo.Clear();
    }

    private void ShowSelection()
    {
        string current = PhotoFilters.Of(ProjectManager.Project?.Filter)?.Look.Name ?? "";
        foreach (var item in Screen.FilterItems) item.Selected = item.Look == current;
        // the photo as taken has no strength to set
        var slider = Screen.FiltersStrengthSlider;
        // The group is added on the first call and found again on later ones, so the slider does
        // not collect several.
        var group = slider.GetComponent<Glowette.Engine.UI.CanvasGroup>() ?? slider.AddComponent<Glowette.Engine.UI.CanvasGroup>();
        slider.Interactable = current.Length > 0;
        group.Alpha = slider.Interactable ? 1f : 0.4f;
    }

    /// <summary>Each tile shows a small copy of the photo through its look, at full strength.</summary>
    private void MakePreviews(Texture2D? photo)
    {
        if (photo == null || photo.IsDisposed || photo.Width <= 0 || photo.Height <= 0) return;
        // Keeps the photo's proportions and does not enlarge: 640 by 480 becomes 160 by 120, and a
        // photo 100 wide stays 100. Max holds a very flat photo at one row, and long keeps the
        // product from overflowing.
        int w = Math.Min(PreviewWidth, photo.Width), h = Math.Max(1, (int)((long)photo.Height * w / photo.Width));
        byte[] small = ImageCodec.Resize(photo.Pixels, photo.Width, photo.Height, w, h);
        foreach (var item in Screen.FilterItems)
        {
            // The photo is scaled once and each tile works on its own copy, since Apply writes
            // into the array it is given.
            var pixels = (byte[])small.Clone();
            if (PhotoFilters.Find(item.Look) is { } look) PhotoFilters.Apply(look, 1f, pixels, w, h);
            var t = new Texture2D(w, h, pixels) { Name = "filter preview " + item.Look };
            _previews.Add(t);
            item.Preview.Texture = t;
            item.Preview.ScaleMode = Glowette.Engine.UI.ImageScaleMode.Fill;
        }
    }
}
