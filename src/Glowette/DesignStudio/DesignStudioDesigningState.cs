/*
 * Turns taps on the category, item, colour and leaving controls into edits of
 * ProjectManager.Project, as one state of a controller-driven screen. Init fills the panel from
 * the project and fades it in, Attach wires the controls, and Enter and Esc are ignored until the
 * fade sets _live. A category tap grows the balloon and then opens that category's drawer and
 * colours; a colour tap afterwards works on the entry held in _selectedUnlockable. Item and colour
 * edits call BeginEdit before touching the project. Cancel and the moves to other states go
 * through HideState, which detaches the handlers first and moves on only after the fade.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.PictureMode;
using Glowette.Services;
using Raylib_cs;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.DesignStudio;

/// <summary>
/// The main editing state: categories with their items and colours, presets, the before/after toggle,
/// undo and redo, saving and downloading. Every change is written into the open project at once and
/// announced with <see cref="ProjectItemsChangedMessage"/>, upon which the AR view redraws the makeup.
/// </summary>
public sealed partial class DesignStudioDesigningState : DesignStudioBaseState
{
    public const float FadeSeconds = 0.25f, BalloonSeconds = 0.25f, ItemsGroupSeconds = 0.1f;

    private bool _itemsShown;
    /// <summary>
    /// UNKOWN means that no category is open. OpenCategory compares this field with the category it
    /// was asked for, so resetting it also cancels an opening that still waits for the balloon.
    /// </summary>
    private UnlockableCatagoryTypes _activeCatagory = UnlockableCatagoryTypes.UNKOWN;
    private bool _presetsShown;
    private bool _stickersShown;
    /// <summary>
    /// The open category's entry in project.SelectedItems, the object itself and not a copy; null
    /// when nothing is chosen there. Once the project's entries are replaced it has to be looked up
    /// again through EntryOf, or HandleColorChange no longer finds it in the list and recolours
    /// nothing.
    /// </summary>
    private SelectedUnlockable? _selectedUnlockable;
    /// <summary>
    /// Colour the next chosen item will get. After an item is added or recoloured this is the
    /// entry's own colour object, which is why a new entry receives a clone: two entries must not
    /// share one colour.
    /// </summary>
    private MivoColor? _selectedColor;
    private Tween? _balloonTween;
    /// <summary>
    /// Kept from Attach so that ComeBack can fill the same set again after DetachListeners has
    /// emptied it. Finish sets it to null, which turns a late ComeBack into a no-op.
    /// </summary>
    private Subscriptions? _handlers;
    private bool _live;

    public DesignStudioDesigningState(DesignStudioController controller) : base(DesignStudioStateTypes.DESIGNING, controller) { }

    public UnlockableCatagoryTypes ActiveCatagory => _activeCatagory;
    public SelectedUnlockable? SelectedUnlockable => _selectedUnlockable;
    public MivoColor? SelectedColor => _selectedColor;
    /// <summary>A sticker drawer is open.</summary>
    public bool StickersShown => _stickersShown;

    /// <summary>Faded in with its handlers on: the buttons and keys react.</summary>
    public bool IsLive => _live && IsCurrent;

    private static Project? Project => ProjectManager.Project;

    // ---- entering and leaving ----

    public override void Init()
    {
        Message.BroadCast(new StopCameraMessage());
        var project = Project;
        if (project == null) Log.Error("DesignStudioDesigningState -> no project is open");
        // With no project open the panel still comes up: the doll falls back to UNKOWN,
        // LoadResource returns null for it, and the avatar image stays empty.
        LoadAvatar(project?.DollType ?? DollTypes.UNKOWN);
        Screen.DesigningCatogoryButton.RotationDegrees = 0;
        // The handler is a toggle, so it is called only when the row is folded; the visit then
        // begins with the row open and the minus icon.
        if (!Screen.DesigningCatagoryAnimation.IsShown) OnCatogoryButtonClicked();
        var canvas = Screen.DesigningCanvas;
        PanelFade.HideNow(canvas);
        // The state can be left while the fade still runs, so the callback checks IsCurrent before
        // it lets input in.
        canvas.Show(FadeSeconds, () => { if (IsCurrent) _live = true; });
        // Has to come before SetProjectUIState, which reads the project's entries as Resolve
        // leaves them.
        if (project != null) DesignStudioProjectCheck.Resolve(project);
        SetProjectUIState();
        if (project is { UsesGreenScreen: true }) Message.BroadCast(new GreenScreenIntensityChangedMessage(project.GreenScreenIntensity));
        // Set silently, so that entering the panel is not logged as a before/after tap. Nothing is
        // lost by that, as SetProjectUIState has just broadcast ShowMakeUpMessage.
        Screen.DesigningShowHideMakeupToggle.SetIsOnWithoutNotify(false);
        // When TakeResume returns true the undo steps survive the visit to another state;
        // otherwise they are cleared. The undo and redo buttons are refreshed after this, once the
        // history is settled.
        if (!Controller.TakeResume()) Screen.History.Clear();
        UpdateHistoryButtons(0.01f);
    }

    /// <summary>
    /// Event subscriptions are passed together with their removal, so clearing the set takes off
    /// what was added and ComeBack can call Attach again without doubling handlers. The lambdas
    /// capture the foreach variable, which C# creates anew for each pass, so a removal reaches the
    /// same control as its subscription.
    /// </summary>
    protected override void Attach(Subscriptions s)
    {
        _handlers = s;
        var screen = Screen;
        foreach (var c in screen.CatagoryItems)
            s.On(() => c.Clicked += OnCatagoryItemClicked, () => c.Clicked -= OnCatagoryItemClicked);
        foreach (var d in screen.MakeUpItemControllers.Values)
            s.On(() => d.ItemClicked += OnUnlockableItemClicked, () => d.ItemClicked -= OnUnlockableItemClicked);
        foreach (var sw in screen.DesigningColorsController.ColorItems)
            s.On(() => sw.Clicked += OnColorItemClicked, () => sw.Clicked -= OnColorItemClicked);
        foreach (var p in screen.DesigningPresetsController.Items)
            s.On(() => p.Clicked += OnPresetItemClicked, () => p.Clicked -= OnPresetItemClicked);
        s.Click(screen.DesigningSaveButton, OnSaveButtonClicked)
            .Click(screen.DesigningCancelButton, OnCancelButtonClicked)
            .Click(screen.DesigningGreenscreenButton, OnGreenscreenClicked)
            .Click(screen.DesigningHelpButton, OnHelpButtonClicked)
            .Click(screen.DesigningFiltersButton, OnFiltersClicked)
            .Click(screen.DesigningCalibrationButton, OnCalibrationButtonClicked)
            .Click(screen.DesigningRedoButton, OnRedoButtonClicked)
            .Click(screen.DesigningUndoButton, OnUndoButtonClicked)
            .Click(screen.DesigningDownloadToDiskButton, OnDownloadToDiskClicked)
            .Click(screen.DesigningCatogoryButton, OnCatogoryButtonClicked)
            .Key(Shortcut.Undo, OnUndoKey)
            .Key(Shortcut.Redo, OnRedoKey);
        var presetButton = screen.DesigningPresetButton;
        s.On(() => presetButton.Clicked += OnPresetCatagoryButtonClicked, () => presetButton.Clicked -= OnPresetCatagoryButtonClicked);
        AttachStickers(s);
        var toggle = screen.DesigningShowHideMakeupToggle;
        s.On(() => toggle.ValueChanged += OnShowHideValueChanged, () => toggle.ValueChanged -= OnShowHideValueChanged);
        // Ties _live to the handlers: clearing the set by whatever route also stops Enter and Esc.
        s.OnClear(() => _live = false);
    }

    public override void Update()
    {
        if (!IsLive) return;
        // Enter chooses the tile under the pointer.
        if (!Input.KeyPressed(KeyboardKey.Enter) && !Input.KeyPressed(KeyboardKey.KpEnter)) return;
        // Climbs from the hovered object through its parents, since the pointer may rest on
        // something inside the tile. The nearest DesignStudioItem ends the search: it is pressed
        // only if interactable, but Enter is consumed either way. If no item is met, the key is
        // left unconsumed.
        for (var e = UiSystem.Hovered as SceneObject; e != null; e = e.Parent)
        {
            var item = e.GetComponent<DesignStudioItem>();
            if (item == null) continue;
            if (item.Element.IsInteractableInHierarchy) item.Press();
            Input.ConsumeKey(KeyboardKey.Enter);
            return;
        }
    }

    public override void Finish()
    {
        _live = false;
        _handlers = null;
        // Stops the growth before the drawers are hidden below. Should its callback still arrive,
        // OpenCategory turns it away through its IsCurrent check.
        _balloonTween?.Kill();
        // The next visit starts with the balloon closed, whichever way this one ended.
        var screen = Screen;
        foreach (var d in screen.MakeUpItemControllers.Values) d.Animation.HideNow();
        screen.DesigningColorsAnimation.HideNow();
        screen.DesigningPresetsAnimation.HideNow();
        PanelFade.HideNow(screen.DesigningItemsCanvasGroup);
        foreach (var c in screen.CatagoryItems) c.Selected = false;
        screen.DesigningPresetButton.Selected = false;
        HideStickerDrawers(now: true);
        FreezeStickers();
    }

    /// <summary>Esc: the cancel button, question included.</summary>
    public override bool OnBackKey()
    {
        // During a fade the key does nothing, yet the method still returns true, so a second Esc
        // cannot start a second way out.
        if (IsLive) OnCancelButtonClicked();
        return true;
    }

    private void DetachListeners()
    {
        _live = false;
        _handlers?.Clear();
    }

    /// <summary>The panel back with its handlers, after a way on (a save) did not go through.</summary>
    private void ComeBack()
    {
        if (!IsCurrent || _handlers == null) return;
        Attach(_handlers);
        // Attach does not make the panel live. As in Init, that waits for the end of the fade-in.
        _live = false;
        Screen.DesigningCanvas.Show(FadeSeconds, () => { if (IsCurrent) _live = true; });
    }

    private void LoadAvatar(DollTypes doll)
    {
        // The image holds one texture that this state loads and disposes, so the previous one goes
        // first, even when the new doll has no picture.
        ReleaseAvatar();
        string? path = LoadResource(doll);
        if (path != null) Screen.DesigningAvatarImage.Texture = EngineResources.LoadTexture(path);
    }

    /// <summary>The avatar picture of a doll, or none.</summary>
    public static string? LoadResource(DollTypes doll) => doll switch
    {
        DollTypes.Orvia => "illustrations/ORVIA_avatar",
        DollTypes.Belsa => "illustrations/BELSA_avatar",
        DollTypes.Cadri => "illustrations/CADRI_avatar",
        DollTypes.Fenji => "illustrations/FENJI_avatar",
        DollTypes.Jorra => "illustrations/JORRA_avatar",
        DollTypes.Kelbi => "illustrations/KELBI_avatar",
        _ => null,
    };

    private void ReleaseAvatar()
    {
        var image = Screen.DesigningAvatarImage;
        var t = image.Texture;
        // Taken off the image before it is disposed, so that the image is not left holding a dead
        // texture.
        image.Texture = null;
        t?.Dispose();
    }

    /// <summary>Leaves the designing panel: handlers off, drawers closed, then the fade-out and <paramref name="onComplete"/>.</summary>
    public void HideState(Action? onComplete)
    {
        // Ends a sticker gesture in progress before the handlers that serve it are taken off.
        FinishStickerGestures();
        DetachListeners();
        var screen = Screen;
        PanelFade.Hide(screen.DesigningCanvas, FadeSeconds, () =>
        {
            // Waits for the end of the fade, because the avatar is still visible until then. It
            // also comes before onComplete, which may change the state.
            ReleaseAvatar();
            onComplete?.Invoke();
        });
        foreach (var c in screen.CatagoryItems) c.Selected = false;
        screen.DesigningColorsController.DeselectAll();
        PanelFade.Hide(screen.DesigningItemsCanvasGroup, ItemsGroupSeconds, null);
        screen.DesigningPresetButton.Selected = false;
        // Also makes a category opening that is still waiting for the balloon do nothing, since
        // OpenCategory finds a different active category.
        _activeCatagory = UnlockableCatagoryTypes.UNKOWN;
        if (_itemsShown)
        {
            foreach (var d in screen.MakeUpItemControllers.Values) d.Animation.Hide();
            screen.DesigningColorsAnimation.Hide();
            _itemsShown = false;
        }
        if (_presetsShown)
        {
            _presetsShown = false;
            screen.DesigningPresetsAnimation.Hide();
        }
        if (_stickersShown) HideStickerDrawers();
        _stickersShown = false;
    }

    // ---- the project on screen ----

    /// <summary>Makes the whole panel show the open project (on entry, and after every undo and redo).</summary>
    public void SetProjectUIState()
    {
        var project = Project;
        var screen = Screen;
        var doll = project?.DollType ?? DollTypes.UNKOWN;
        foreach (var d in screen.MakeUpItemControllers.Values)
        {
            // The drawer is set up for the doll first, then its marks are cleared, and only
            // afterwards are the project's entries marked. After an undo, a tile whose entry is
            // gone would otherwise stay marked.
            d.Init(doll);
            foreach (var i in d.Items) i.Selected = false;
        }
        if (project != null)
        {
            foreach (var entry in project.SelectedItems)
            {
                // Entries without an Unlockable are skipped here and in the other loops over
                // SelectedItems, so such an entry marks no tile and counts for no achievement.
                if (entry?.Unlockable == null) continue;
                if (screen.MakeUpItemControllers.TryGetValue(entry.Unlockable.CatagoryType, out var drawer))
                {
                    var item = drawer.Find(entry.Unlockable);
                    if (item != null) item.Selected = true;
                }
            }
        }
        // The open category follows the project: its entry is the one a colour tap recolours.
        if (_activeCatagory != UnlockableCatagoryTypes.UNKOWN)
        {
            // Undo and redo may have put other entry objects in the list, so the old reference is
            // not reused. If the category has no entry now, _selectedColor keeps its last value
            // for the next item.
            _selectedUnlockable = EntryOf(_activeCatagory);
            if (_selectedUnlockable != null) _selectedColor = _selectedUnlockable.SelectedColor;
            if (screen.DesigningColorsAnimation.Shown)
                screen.DesigningColorsController.Show(MivoColors.GetColors(doll, _activeCatagory), _selectedColor?.Name ?? "");
        }
        SelectPreset(project is { PresetSelected: true }, project?.PresetIndex ?? 0);
        screen.DesigningPresetsController.Init(doll);
        RebuildStickers();
        // Shown only when the project uses a green screen and the edit state can be created;
        // otherwise the button would lead nowhere.
        screen.DesigningGreenscreenButton.SetActive(project is { UsesGreenScreen: true } && DesignStudioController.CanCreate(DesignStudioStateTypes.GREENSCREENEDIT));
        Message.BroadCast(new ShowMakeUpMessage());
    }

    /// <summary>
    /// Returns the live entry from the list, or null when there is no project or the category is
    /// empty. HandleUnlockableItemChange keeps one entry per category, so the first match is the
    /// one wanted.
    /// </summary>
    private SelectedUnlockable? EntryOf(UnlockableCatagoryTypes category) =>
        Project?.SelectedItems.FirstOrDefault(e => e?.Unlockable != null && e.Unlockable.CatagoryType == category);

    /// <summary>Marks the project's preset in the presets drawer, or none.</summary>
    public void SelectPreset(bool show, int index)
    {
        var doll = Project?.DollType ?? DollTypes.UNKOWN;
        // Index alone does not identify a preset, so the doll must match too: for Orvia with index
        // 2, only Orvia's preset 2 is marked. With show false the index is ignored and the marks
        // are cleared.
        foreach (var p in Screen.DesigningPresetsController.Items)
            p.Selected = show && p.DollType == doll && p.Preset.Index == index;
    }

    // ---- categories ----

    private void OnCatogoryButtonClicked()
    {
        // The small arrow folds the category row away and back.
        var row = Screen.DesigningCatagoryAnimation;
        if (row.IsShown) row.Hide(); else row.Show(false);
        if (Screen.DesigningCatogoryButton.Icon is { } icon)
        {
            var old = icon.Texture;
            // IsShown is read after the row was flipped, so the icon names the next tap: minus
            // while the row is open, plus while it is folded. The old texture is disposed only
            // after the new one is in place.
            icon.Texture = EngineResources.LoadTexture(row.IsShown ? "UI/minus" : "UI/plus");
            old?.Dispose();
        }
    }

    public void OnCatagoryItemClicked(DesignStudioCatagoryItem item)
    {
        Analytics.LogEvent("MakeUp", "CatagorySelected", item.Catagory.ToString());
        var screen = Screen;
        // A tap on the open category closes it. The return matters: going on would mark the
        // category and open it again.
        if (item.Catagory == _activeCatagory)
        {
            PanelFade.Hide(screen.DesigningItemsCanvasGroup, ItemsGroupSeconds, null);
            foreach (var d in screen.MakeUpItemControllers.Values) d.Animation.Hide();
            screen.DesigningColorsAnimation.Hide();
            screen.DesigningPresetsAnimation.Hide();
            foreach (var c in screen.CatagoryItems) c.Selected = false;
            _activeCatagory = UnlockableCatagoryTypes.UNKOWN;
            return;
        }
        foreach (var c in screen.CatagoryItems) c.Selected = ReferenceEquals(c, item);
        if (_stickersShown) _stickersShown = false;
        HideStickerDrawers();
        PanelFade.Show(screen.DesigningItemsCanvasGroup, ItemsGroupSeconds, null);
        _itemsShown = true;
        // Has to be set before ExpandBalloonSize, which runs its callback at once when the balloon
        // already has its full height; OpenCategory would then compare against the old category
        // and stop.
        _activeCatagory = item.Catagory;
        if (_presetsShown)
        {
            _presetsShown = false;
            screen.DesigningPresetsAnimation.Hide();
        }
        screen.DesigningPresetButton.Selected = false;
        var category = item.Catagory;
        // The drawer opens only once the balloon has grown. The category is copied into a local so
        // that the callback can tell whether it is still the wanted one.
        ExpandBalloonSize(() => OpenCategory(category));
    }

    private void OpenCategory(UnlockableCatagoryTypes category)
    {
        // The callback can be out of date. If lipstick is tapped and then blush while the balloon
        // grows, a late call for lipstick finds blush active and opens nothing.
        if (!IsCurrent || category != _activeCatagory) return;
        var screen = Screen;
        foreach (var (key, d) in screen.MakeUpItemControllers)
        {
            if (key == category) d.Animation.Show();
            else d.Animation.Hide();
        }
        var project = Project;
        if (project == null) return;
        var colors = MivoColors.GetColors(project.DollType, category);
        _selectedUnlockable = EntryOf(category);
        string colorName;
        if (_selectedUnlockable != null)
        {
            _selectedColor = _selectedUnlockable.SelectedColor;
            colorName = _selectedColor?.Name ?? "";
        }
        else if (colors.Length > 0)
        {
            // Nothing is chosen in this category yet, so its first colour becomes the one the next
            // tapped item gets.
            _selectedColor = colors[0];
            colorName = _selectedColor.Name;
        }
        else
        {
            // A category without an entry and without colours keeps its item drawer but shows no
            // swatches. _selectedColor is left as it was.
            screen.DesigningColorsAnimation.Hide();
            return;
        }
        screen.DesigningColorsController.Show(colors, colorName);
        screen.DesigningColorsAnimation.Show();
    }

    // ---- items ----

    public void OnUnlockableItemClicked(DesignStudioItemsController sender, DesignStudioUnlockableItem item)
    {
        if (Project == null) return;
        Analytics.LogEvent("MakeUp", "ItemSelected", item.Name);
        // Opened before the change, so that the history can hold the project as it was.
        // HandleUnlockableItemChange has no null check of its own and relies on the one above.
        BeginEdit();
        HandleUnlockableItemChange(sender, item);
        EndEdit();
    }

    /// <summary>One item per category; tapping the chosen item takes the category off the face.</summary>
    public void HandleUnlockableItemChange(DesignStudioItemsController sender, DesignStudioUnlockableItem item)
    {
        var project = Project!;
        SetToggleOff();
        Controller.NeedsSaving = true;
        // A preset stands for a whole look, so changing one item or colour means the project no
        // longer matches it, and its mark goes as well.
        if (project.PresetSelected)
        {
            project.PresetSelected = false;
            SelectPreset(false, 0);
        }
        // The tile's own mark decides what the tap means. With A chosen, a tap on B marks B,
        // clears A and swaps the category's entry; a second tap on B clears it and leaves the
        // category empty.
        item.Selected = !item.Selected;
        foreach (var other in sender.Items) if (!ReferenceEquals(other, item) && other.Selected) other.Selected = false;
        var unlockable = Unlockables.GetUnlockable(item.Name, item.DollType, item.CatagoryType);
        if (item.Selected && unlockable != null)
        {
            // One entry per category: the new one replaces whatever the category had.
            project.SelectedItems.RemoveAll(e => e?.Unlockable == null || e.Unlockable.CatagoryType == item.CatagoryType);
            // The colour is cloned because _selectedColor may still belong to the entry just
            // removed or to another category's entry. With no colour picked the entry gets null.
            var entry = new SelectedUnlockable { Unlockable = unlockable, SelectedColor = _selectedColor?.Clone()! };
            _selectedUnlockable = entry;
            project.SelectedItems.Add(entry);
            _selectedColor = entry.SelectedColor;
            if (sender.Shown)
            {
                Screen.DesigningColorsController.Show(MivoColors.GetColors(project.DollType, unlockable.CatagoryType), _selectedColor?.Name ?? "");
                Screen.DesigningColorsAnimation.Show();
            }
        }
        else
        {
            // Reached when the item was tapped off, and also when GetUnlockable finds nothing for
            // it. In that second case the mark set above is taken back, so the tile does not show
            // something the project lacks.
            item.Selected = false;
            project.SelectedItems.RemoveAll(e => e?.Unlockable == null || e.Unlockable.CatagoryType == item.CatagoryType);
            if (_selectedUnlockable != null && _selectedUnlockable.Unlockable.CatagoryType == item.CatagoryType) _selectedUnlockable = null;
        }
        HandleAchievements();
        Message.BroadCast(new ProjectItemsChangedMessage());
    }

    // ---- colours ----

    public void OnColorItemClicked(DesignStudioColorItem item)
    {
        if (Project == null) return;
        // The step is opened before it is known whether anything will change, because the old
        // colour has to be caught first; a false result then drops that step again.
        BeginEdit();
        bool changed = HandleColorChange(item);
        if (changed) EndEdit();
        else Screen.History.DropLast();   // nothing recoloured: no step to undo
    }

    /// <summary>
    /// Marks the swatch and recolours the chosen item of the open category; true when the project changed.
    /// With no item chosen the colour is only kept for the next item.
    /// </summary>
    public bool HandleColorChange(DesignStudioColorItem item)
    {
        var project = Project!;
        foreach (var s in Screen.DesigningColorsController.ColorItems) s.Selected = ReferenceEquals(s, item);
        var colour = item.MivoColor;
        if (colour == null) return false;
        _selectedColor = colour;
        var chosen = _selectedUnlockable;
        // The contains check guards against an entry that has left the project since it was
        // picked, for instance through an undo. Returning false tells OnColorItemClicked to drop
        // its history step.
        if (chosen == null || !project.SelectedItems.Contains(chosen)) return false;
        // Compared by name, doll and category rather than by reference, since entries hold clones.
        // Tapping the colour already worn therefore adds no undo step and does not mark the
        // project as unsaved.
        if (chosen.SelectedColor is { } current && current.Name == colour.Name && current.DollType == colour.DollType && current.CatagoryType == colour.CatagoryType)
            return false;
        SetToggleOff();
        Controller.NeedsSaving = true;
        if (project.PresetSelected)
        {
            project.PresetSelected = false;
            SelectPreset(false, 0);
        }
        var u = chosen.Unlockable;
        foreach (var e in project.SelectedItems)
        {
            if (e?.Unlockable == null) continue;
            // Each matching entry gets its own clone, so entries do not share a colour object with
            // one another or with the swatch.
            if (e.Unlockable.CatagoryType == u.CatagoryType && e.Unlockable.DollType == u.DollType && e.Unlockable.Name == u.Name)
                e.SelectedColor = colour.Clone();
        }
        // The loop has given chosen a fresh clone; pointing at it keeps _selectedColor in step
        // with the entry instead of with the swatch.
        _selectedColor = chosen.SelectedColor;
        Message.BroadCast(new ProjectItemsChangedMessage());
        return true;
    }

    // ---- the balloon ----

    public void ExpandBalloonSize(Action? callback) => BalloonTo(Screen.DesigningItemFullSizeBalloonHeight, callback);

    public void ShrinkBalloonSize(Action? callback) => BalloonTo(Screen.DesigningItemSmallSizeBalloonHeight, callback);

    private void BalloonTo(float height, Action? callback)
    {
        var balloon = Screen.DesigningItemsBalloon;
        // One size tween at a time, or two of them would pull the balloon towards different
        // heights.
        _balloonTween?.Kill();
        _balloonTween = null;
        // Already at the wanted height within 0.01, so the callback runs right here, inside the
        // caller's click, and not a quarter of a second later. Callers must have their state ready
        // before they call.
        if (MathF.Abs(balloon.Height - height) < 0.01f) { callback?.Invoke(); return; }
        _balloonTween = UiTween.Size(balloon, new System.Numerics.Vector2(balloon.Width, height), BalloonSeconds).OnComplete(() =>
        {
            _balloonTween = null;
            callback?.Invoke();
        });
    }

    // ---- before and after ----

    private void SetToggleOff()
    {
        var t = Screen.DesigningShowHideMakeupToggle;
        // Editing while the makeup is hidden would show no result, so the toggle is switched back
        // first. This goes through IsOn and not the silent setter, so that OnShowHideValueChanged
        // brings the makeup and the stickers back.
        if (t.IsOn) t.IsOn = false;
    }

    public void OnShowHideValueChanged(bool on)
    {
        Analytics.LogEvent("MakeUp", "BeforeAfterToggled", on ? "True" : "False");
        if (on) Message.BroadCast(new HideMakeUpMessage());
        else Message.BroadCast(new ShowMakeUpMessage());
        SetStickerImagesHidden(on);
    }

    // ---- achievements ----

    public void HandleAchievements()
    {
        var project = Project;
        if (project == null) return;
        int n = 0, accessories = 0;
        foreach (var e in project.SelectedItems)
        {
            if (e?.Unlockable == null) continue;
            n++;
            var type = e.Unlockable.CatagoryType switch
            {
                UnlockableCatagoryTypes.EYE_LASH => AchievementTypes.ADD_FAKE_EYE_LASH,
                UnlockableCatagoryTypes.EYE_SHADOW => AchievementTypes.ADD_EYE_SHADOW,
                UnlockableCatagoryTypes.BLUSH => AchievementTypes.USE_BLUSH,
                UnlockableCatagoryTypes.LIPSTICK => AchievementTypes.USE_LIPSTICK,
                UnlockableCatagoryTypes.HAIR => AchievementTypes.ADD_A_WIG,
                _ => AchievementTypes.UNKNOWN,
            };
            if (type != AchievementTypes.UNKNOWN) Achievements.AddAchievementProgress(type, 1);
            if (e.Unlockable.CatagoryType is UnlockableCatagoryTypes.ACCESSORY or UnlockableCatagoryTypes.HAIR) accessories++;
        }
        if (n >= 2) Achievements.AddAchievementProgress(AchievementTypes.LOOK_1_TWO_COMBOS, 1);
        if (n >= 3) Achievements.AddAchievementProgress(AchievementTypes.LOOK_4_THREE_COMBOS, 1);
        if (n >= 4) Achievements.AddAchievementProgress(AchievementTypes.LOOK_7_FOUR_COMBOS, 1);
        if (n >= 5) Achievements.AddAchievementProgress(AchievementTypes.LOOK_10_FIVE_COMBOS, 1);
        // An item tap has already cleared PresetSelected by the time it gets here, so this applies
        // only to callers that leave the preset set.
        if (project.PresetSelected)
        {
            var preset = project.PresetIndex switch
            {
                0 => AchievementTypes.USE_A_PRESET_1,
                1 => AchievementTypes.USE_A_PRESET_2,
                2 => AchievementTypes.USE_A_PRESET_3,
                3 => AchievementTypes.USE_A_PRESET_4,
                _ => AchievementTypes.UNKNOWN,
            };
            if (preset != AchievementTypes.UNKNOWN) Achievements.AddAchievementProgress(preset, 1);
        }
        // the hair and accessory stickers are accessories too
        accessories += (project.SelectedStickers ?? new()).Count(s => s?.Sticker != null);
        if (accessories >= 1) Achievements.AddAchievementProgress(AchievementTypes.ADD_ACCESSORY_ITEM, 1);
        if (accessories >= 2) Achievements.AddAchievementProgress(AchievementTypes.ADD_TWO_ACCESSORY_ITEMS, 1);
    }

    // ---- leaving ----

    public void OnCancelButtonClicked()
    {
        // A sticker gesture still in progress is finished first, so that the check for unsaved
        // edits below sees its result.
        FinishStickerGestures();
        if (Controller.NeedsSaving && Screen.HasEditsToLose())
        {
            Message.BroadCast(new AlertMessage(DesignStudioTexts.UnsavedChanges, "Exit", "Cancel", () =>
            {
                // The question can stay open while the state changes; an answer that comes too
                // late must not discard anything.
                if (!IsCurrent) return;
                Screen.DiscardEdits();
                HideState(Leave);
            }, null, true));
            return;
        }
        HideState(Leave);
    }

    private static void Leave()
    {
        // The makeup is hidden before the way back is announced, so it does not stay on the view
        // after the panel has gone.
        Message.BroadCast(new HideMakeUpMessage());
        Message.BroadCast(new BackButtonClickedMessage());
    }

    public void OnHelpButtonClicked() => Message.BroadCast(new ShowHelpMessage(WebSite.HelpUrl));

    public void OnGreenscreenClicked()
    {
        Analytics.LogEvent("MakeUp", "ButtonClicked", "Tweak");
        GoTo(DesignStudioStateTypes.GREENSCREENEDIT);
    }

    public void OnCalibrationButtonClicked()
    {
        Analytics.LogEvent("MakeUp", "ButtonClicked", "RefreshMaskFit");
        GoTo(DesignStudioStateTypes.CALIBRATION);
    }

    public void OnFiltersClicked() => GoTo(DesignStudioStateTypes.FILTERS);

    private void GoTo(DesignStudioStateTypes type)
    {
        // Checked before HideState, because that takes the handlers off and fades the panel out;
        // with no state to go to, the user would be left without any controls.
        if (!DesignStudioController.CanCreate(type)) { Log.Warning("DesignStudioDesigningState -> no " + type + " state in this build"); return; }
        HideState(() => { if (IsCurrent) Controller.ChangeState(type); });
    }
}
