/*
 * Opens the preset drawer and applies a preset as the whole makeup. The category button closes the
 * sticker, colour and item drawers before its own is shown, with _presetsShown telling whether it
 * should be open. A preset tap wraps HandlePresetItemChange in one undo step; that method refills
 * project.SelectedItems, marks the item drawers from it and broadcasts the change.
 */
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.PictureMode;
using Glowette.Services;

namespace Glowette.DesignStudio;

public sealed partial class DesignStudioDesigningState
{
    public void OnPresetCatagoryButtonClicked(DesignStudioPresetButton button)
    {
        var screen = Screen;
        if (button.Selected)
        {
            _presetsShown = false;
            button.Selected = false;
            screen.DesigningPresetsAnimation.Hide();
            PanelFade.Hide(screen.DesigningItemsCanvasGroup, ItemsGroupSeconds, null);
            return;
        }
        PanelFade.Show(screen.DesigningItemsCanvasGroup, ItemsGroupSeconds, null);
        button.Selected = true;
        _stickersShown = false;
        HideStickerDrawers();
        screen.DesigningColorsAnimation.Hide();
        foreach (var d in screen.MakeUpItemControllers.Values) d.Animation.Hide();
        foreach (var c in screen.CatagoryItems) c.Selected = false;
        _activeCatagory = UnlockableCatagoryTypes.UNKOWN;
        _presetsShown = true;
        // The callback can come after the user has closed the presets again or left the state, so
        // both are checked before the drawer is shown.
        ShrinkBalloonSize(() =>
        {
            if (IsCurrent && _presetsShown) screen.DesigningPresetsAnimation.Show();
        });
    }

    /// <summary>A preset tap is one undo step, though it replaces all of the makeup.</summary>
    public void OnPresetItemClicked(DesignStudioPresetItem widget)
    {
        if (Project == null || widget.Locked) return;
        Analytics.LogEvent("MakeUp", "PresetSelected", widget.Name);
        // Must come before HandlePresetItemChange, which clears SelectedItems and sets
        // NeedsSaving; recorded later, the step would hold the new look instead of the old one.
        BeginEdit();
        HandlePresetItemChange(widget);
        EndEdit();
    }

    public void HandlePresetItemChange(DesignStudioPresetItem widget)
    {
        var project = Project!;
        _stickersShown = false;
        SetToggleOff();
        Controller.NeedsSaving = true;
        // Tapping the selected preset takes it off: the list is cleared in both cases and refilled
        // only when the preset is now selected.
        widget.Selected = !widget.Selected;
        project.SelectedItems.Clear();
        var preset = widget.Preset;
        if (widget.Selected)
        {
            project.PresetSelected = true;
            project.PresetIndex = preset.Index;
            SelectPreset(true, preset.Index);
            foreach (var entry in PresetLook.Items(preset))
            {
                _selectedUnlockable = entry;
                project.SelectedItems.Add(entry);
            }
        }
        else
        {
            SelectPreset(false, 0);
            project.PresetSelected = false;
            project.PresetIndex = preset.Index;
            _selectedUnlockable = null;
        }
        RefreshItemDrawers();
        HandleAchievements();
        Message.BroadCast(new ProjectItemsChangedMessage());
    }

    /// <summary>Marks in every item drawer the items the project holds.</summary>
    private void RefreshItemDrawers()
    {
        var project = Project!;
        foreach (var d in Screen.MakeUpItemControllers.Values)
        {
            d.Init(project.DollType);
            foreach (var i in d.Items) i.Selected = false;
        }
        // The marks follow SelectedItems alone, after all of them were cleared above. Entries
        // without a catalogue item, or without a drawer for their category, are passed over.
        foreach (var e in project.SelectedItems)
        {
            if (e?.Unlockable == null) continue;
            if (Screen.MakeUpItemControllers.TryGetValue(e.Unlockable.CatagoryType, out var drawer) && drawer.Find(e.Unlockable) is { } w)
                w.Selected = true;
        }
    }
}
