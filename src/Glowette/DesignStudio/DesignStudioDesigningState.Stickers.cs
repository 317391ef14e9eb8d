/*
 * Places, moves and removes stickers on the picture and keeps the project's sticker records in
 * step with them. A tap in a drawer adds or removes a sticker together with its record. A drag or
 * wheel gesture moves only the sticker on screen; its end handler calls CommitSticker, which
 * records an undo step and then writes the records. RebuildStickers goes the other way and makes
 * the on-screen stickers from the records. Records and placed stickers are matched by sticker
 * name.
 */
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.PictureMode;
using Glowette.Services;

namespace Glowette.DesignStudio;

public sealed partial class DesignStudioDesigningState
{
    /// <summary>
    /// Each read gives a fresh array, so loops may create or destroy stickers while they run; it is
    /// not updated afterwards.
    /// </summary>
    private IEnumerable<DesignStudioStickerController> PlacedStickers => Screen.StickerLayer.Stickers.ToArray();

    private void AttachStickers(Subscriptions s)
    {
        var screen = Screen;
        // Each handler is registered with its own removal, so clearing the subscriptions detaches
        // exactly what was attached here. The loop variable is new in each pass, so each removal
        // reaches its own button or item.
        foreach (var b in screen.StickerButtons)
            s.On(() => b.Clicked += OnStickerCatagoryClicked, () => b.Clicked -= OnStickerCatagoryClicked);
        foreach (var d in screen.StickerDrawers.Values)
            foreach (var w in d.Items)
                s.On(() => w.Clicked += OnStickerItemClicked, () => w.Clicked -= OnStickerItemClicked);
    }

    /// <summary>Both sticker drawers closed and their buttons unmarked.</summary>
    private void HideStickerDrawers(bool now = false)
    {
        foreach (var d in Screen.StickerDrawers.Values)
        {
            if (now) d.Animation.HideNow();
            else d.Animation.Hide();
        }
        foreach (var b in Screen.StickerButtons) b.Selected = false;
    }

    public void OnStickerCatagoryClicked(DesignStudioStickersButton button)
    {
        var screen = Screen;
        if (button.Selected)
        {
            button.Selected = false;
            _stickersShown = false;
            screen.StickerDrawers[button.CatagoryType].Animation.Hide();
            PanelFade.Hide(screen.DesigningItemsCanvasGroup, ItemsGroupSeconds, null);
            return;
        }
        // Marks the tapped button alone; the callback below relies on this mark to tell whether
        // the tap still counts.
        foreach (var b in screen.StickerButtons) b.Selected = ReferenceEquals(b, button);
        PanelFade.Show(screen.DesigningItemsCanvasGroup, ItemsGroupSeconds, null);
        screen.DesigningColorsAnimation.Hide();
        if (_presetsShown) _presetsShown = false;
        screen.DesigningPresetsAnimation.Hide();
        screen.DesigningPresetButton.Selected = false;
        foreach (var d in screen.MakeUpItemControllers.Values) d.Animation.Hide();
        foreach (var c in screen.CatagoryItems) c.Selected = false;
        _activeCatagory = UnlockableCatagoryTypes.UNKOWN;
        _stickersShown = true;
        var category = button.CatagoryType;
        ShrinkBalloonSize(() =>
        {
            // If another sticker button, the presets or a second tap took over in the meantime,
            // this button is no longer selected and its drawer must stay closed.
            if (!IsCurrent || !button.Selected) return;
            foreach (var (key, d) in screen.StickerDrawers)
            {
                if (key == category) d.Animation.Show();
                else d.Animation.Hide();
            }
        });
    }

    /// <summary>Choosing a sticker places it on the face (replacing the one of its category); tapping the placed one removes it.</summary>
    public void OnStickerItemClicked(DesignStudioStickerItem widget)
    {
        var project = Project;
        if (project == null) return;
        var sticker = widget.Sticker;
        Analytics.LogEvent("MakeUp", "ItemSelected", sticker.Name);
        SetToggleOff();
        Controller.NeedsSaving = true;
        BeginEdit();
        if (_presetsShown)
        {
            _presetsShown = false;
            Screen.DesigningPresetsAnimation.Hide();
        }
        widget.Selected = !widget.Selected;
        project.SelectedStickers ??= new();
        if (widget.Selected)
        {
            // One sticker per category: with wig A placed, tapping wig B destroys A, unmarks its
            // drawer item and drops its record before B is added. A placed accessory is left
            // alone.
            foreach (var s in PlacedStickers.Where(s => s.Sticker.Catagory == sticker.Catagory)) DestroySticker(s);
            foreach (var d in Screen.StickerDrawers.Values)
                foreach (var w in d.Items)
                    if (!ReferenceEquals(w, widget) && w.Sticker.Catagory == sticker.Catagory) w.Selected = false;
            // Records without a sticker go as well, which is why the category count further down
            // can read r.Sticker without a null check.
            project.SelectedStickers.RemoveAll(r => r?.Sticker == null || r.Sticker.Catagory == sticker.Catagory);
            Achievements.AddAchievementProgress(sticker.Catagory == StickerCatagoryTypes.HAIR ? AchievementTypes.ADD_A_WIG : AchievementTypes.ADD_ACCESSORY_ITEM, 1);
            // A new sticker starts where StickerPlacement puts it for this project: the eye
            // position, one scale for both axes and a turn about z only.
            var placed = MakeSticker(sticker);
            var (eyes, scale, degrees) = StickerPlacement.ForProject(project);
            placed.Place(new System.Numerics.Vector3(eyes, 0), new System.Numerics.Vector3(0, 0, degrees), new System.Numerics.Vector3(scale, scale, 1));
            // The record takes its values back from the placed sticker, not from the placement, so
            // CommitSticker later compares like with like and sees no change until the user makes
            // one.
            project.SelectedStickers.Add(new ProjectStickerInfo
            {
                Sticker = sticker,
                Position = placed.Position,
                Rotation = placed.Rotation,
                Scale = placed.ScaleValue,
                Index = placed.SceneObject.SiblingIndex,
            });
            // Counts categories, not stickers: a wig alone gives 1, a wig with an accessory gives
            // 2 and counts towards the achievement.
            if (project.SelectedStickers.Select(r => r.Sticker.Catagory).Distinct().Count() >= 2)
                Achievements.AddAchievementProgress(AchievementTypes.ADD_TWO_ACCESSORY_ITEMS, 1);
        }
        else
        {
            project.SelectedStickers.RemoveAll(r => r?.Sticker?.Name == sticker.Name);
            foreach (var s in PlacedStickers.Where(s => s.Sticker.Name == sticker.Name)) DestroySticker(s);
        }
        EndEdit();
        Screen.StickerLayer.Sync();
    }

    /// <summary>
    /// Used for new and rebuilt stickers alike, so both report their gestures to this state.
    /// </summary>
    private DesignStudioStickerController MakeSticker(Sticker sticker)
    {
        var s = DesignStudioStickerController.Create(Screen.DesigningStickersTransform, sticker);
        s.DragBegin += OnStickerDragBegin;
        s.DragEnd += OnStickerDragEnd;
        s.WheelBegin += OnStickerWheelBegin;
        s.WheelEnd += OnStickerWheelEnd;
        return s;
    }

    private static void DestroySticker(DesignStudioStickerController s)
    {
        s.RemoveListeners();
        s.SceneObject.Destroy();
    }

    /// <summary>
    /// The panel fades out of the way during a drag, and the other stickers stop reacting so that
    /// only one is moved at a time.
    /// </summary>
    public void OnStickerDragBegin(DesignStudioStickerController sticker)
    {
        if (!IsCurrent) return;
        // The record keeps the old placement and order until the release, so that the undo step holds them.
        PanelFade.Hide(Screen.DesigningCanvas, ItemsGroupSeconds, null);
        foreach (var other in PlacedStickers) if (!ReferenceEquals(other, sticker)) other.Selectable = false;
    }

    /// <summary>
    /// Undoes what the drag's start did to the panel and the other stickers, then commits. The
    /// handler does nothing once the state has been left.
    /// </summary>
    public void OnStickerDragEnd(DesignStudioStickerController sticker)
    {
        if (!IsCurrent) return;
        Screen.DesigningCanvas.Show(ItemsGroupSeconds, null);
        foreach (var other in PlacedStickers) other.Selectable = true;
        CommitSticker();
    }

    /// <summary>
    /// Like the start of a drag, but the panel stays visible.
    /// </summary>
    public void OnStickerWheelBegin(DesignStudioStickerController sticker)
    {
        if (!IsCurrent) return;
        foreach (var other in PlacedStickers) if (!ReferenceEquals(other, sticker)) other.Selectable = false;
    }

    public void OnStickerWheelEnd(DesignStudioStickerController sticker)
    {
        if (!IsCurrent) return;
        foreach (var other in PlacedStickers) other.Selectable = true;
        CommitSticker();
    }

    /// <summary>
    /// A gesture ended: the project as it was becomes an undo step, then every placed sticker's place and order
    /// are written into its record. A press that changed nothing leaves no step.
    /// </summary>
    private void CommitSticker()
    {
        var project = Project;
        if (project == null) return;
        project.SelectedStickers ??= new();
        bool changed = false;
        var placed = PlacedStickers.ToArray();
        // First pass only compares, so that the undo step can be recorded before a record is
        // changed. All stickers are checked because one gesture can shift the order of others: if
        // A at index 0 moves in front of B at 1, both records change.
        foreach (var s in placed)
        {
            var r = project.SelectedStickers.FirstOrDefault(x => x?.Sticker?.Name == s.Sticker.Name);
            if (r == null) continue;
            changed |= r.Position != s.Position || r.Rotation != s.Rotation || r.Scale != s.ScaleValue || r.Index != s.SceneObject.SiblingIndex;
        }
        if (!changed) return;
        bool wasUnsaved = Controller.NeedsSaving;
        // Takes the project while its records still hold the old values, with the flag as it was
        // before this gesture. For a saved project the step therefore carries false, although
        // NeedsSaving becomes true below.
        Screen.History.Record(project, wasUnsaved);
        foreach (var s in placed)
        {
            var r = project.SelectedStickers.FirstOrDefault(x => x?.Sticker?.Name == s.Sticker.Name);
            if (r == null) continue;
            r.Position = s.Position;
            r.Rotation = s.Rotation;
            r.Scale = s.ScaleValue;
            r.Index = s.SceneObject.SiblingIndex;
        }
        Controller.NeedsSaving = true;
        EndEdit();
    }

    /// <summary>The stickers on the picture made again from the project's records, back to front by their order.</summary>
    private void RebuildStickers()
    {
        var project = Project;
        var screen = Screen;
        // Taken before new stickers are made; otherwise the old ones could not be told from the
        // new at the end.
        var old = PlacedStickers.ToArray();
        foreach (var d in screen.StickerDrawers.Values)
        {
            d.Init(project?.DollType ?? DollTypes.UNKOWN);
            foreach (var w in d.Items) w.Selected = false;
        }
        if (project?.SelectedStickers is { } records)
        {
            // Stickers are created in this order, so the lowest index ends up at the back: records
            // with indices 2, 0, 1 are made as 0, 1, 2. The project's own list is reordered.
            records.Sort((a, b) => a.Index.CompareTo(b.Index));
            foreach (var r in records)
            {
                if (r?.Sticker == null) continue;
                DesignStudioStickerItem? w = null;
                // Looks in the hair drawer first, then among the accessories, and stops at the
                // first match. A sticker found in neither is still placed, only without a marked
                // item.
                foreach (var c in new[] { StickerCatagoryTypes.HAIR, StickerCatagoryTypes.ACCESSORY })
                    if (w == null && screen.StickerDrawers.TryGetValue(c, out var d)) w = d.Find(r.Sticker);
                if (w != null) w.Selected = true;
                var s = MakeSticker(r.Sticker);
                s.Place(r.Position, r.Rotation, r.Scale);
            }
        }
        // the new stickers share the pictures of the old ones before these let go
        foreach (var s in old) DestroySticker(s);
        // The stickers were just made anew, so the hidden state is applied again from the toggle.
        bool hidden = screen.DesigningShowHideMakeupToggle.IsOn;
        foreach (var s in PlacedStickers) s.ImageHidden = hidden;
        screen.StickerLayer.Sync();
    }

    /// <summary>
    /// Touches only the images on screen; the project's records, and so the undo history, stay as
    /// they are.
    /// </summary>
    private void SetStickerImagesHidden(bool hidden)
    {
        foreach (var s in PlacedStickers) s.ImageHidden = hidden;
        Screen.StickerLayer.Sync();
    }

    /// <summary>A wheel burst still running ends now, as its own step, before what comes next.</summary>
    private void FinishStickerGestures()
    {
        foreach (var s in PlacedStickers) s.FinishGesture();
    }

    /// <summary>Leaving the designing state: the stickers stay on the picture but no longer react.</summary>
    private void FreezeStickers()
    {
        foreach (var s in PlacedStickers)
        {
            // Must come before RemoveListeners and while this state is still current: the end
            // handlers ignore a gesture once IsCurrent is false, and its change would not reach
            // the records.
            s.FinishGesture();
            s.RemoveListeners();
            s.Selectable = false;
        }
    }
}
