/*
 * Drives the design studio through scripted clicks and key presses and checks its undo and redo
 * history. Each test gets a new StudioHarness whose constructor call opens a project and shows the
 * page with nothing unsaved, and Dispose releases it. The tests then run short scripts through the
 * harness and compare the static project, the page's two histories and its buttons with what the
 * edits should have left. The waits inside the scripts let the page advance before the next step
 * or check.
 */
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;

namespace Glowette.DesignStudio.Tests;

[Collection("Studio")]
public sealed class UndoRedoTests : IDisposable
{
    private readonly StudioHarness _h = new();

    public UndoRedoTests()
    {
        _h.OpenProject();
        _h.Show(needsSaving: false);
    }

    public void Dispose() => _h.Dispose();

    private static Project P => StudioHarness.Project;

    /// <summary>
    /// Flattens the selection and preset state into one string, so that two moments can be compared
    /// with a single Equal. Item order counts, and an item without a colour leaves nothing after
    /// its colon; with preset 0 marked, the string ends in "|True0".
    /// </summary>
    private static string Key(Project p) => string.Join(",", p.SelectedItems.Select(e => e.Unlockable.Name + ":" + e.SelectedColor?.Name))
        + "|" + p.PresetSelected + p.PresetIndex;

    [Fact]
    public void Undo_and_redo_walk_the_edits_with_buttons_and_keys_keeping_preset_marks_and_the_selection()
    {
        _h.Script("click CatagoryItems[LIPSTICK]\nwait 0.8\nclick " + StudioHarness.Item(UnlockableCatagoryTypes.LIPSTICK, 0) + "\nwait 0.1\nclick ColorItems[5]\nwait 0.1");
        string afterColour = Key(P);
        // Opening the category adds no entry: the item and the colour make the two.
        Assert.Equal(2, _h.Page.UndoHistory.Count);
        _h.Script($"click DesigningPresetButton\nwait 0.8\nclick {StudioHarness.PresetName(0)}\nwait 0.1");
        string withPreset = Key(P);
        Assert.True(P.PresetSelected);
        Assert.Equal(3, _h.Page.UndoHistory.Count);

        _h.Script("key ctrl+Z\nwait 0.1");
        Assert.Equal(afterColour, Key(P));
        _h.Script("key ctrl+Y\nwait 0.1");
        Assert.Equal(withPreset, Key(P));
        Assert.True(P.PresetSelected, "redo keeps the preset mark");
        Assert.True(_h.Page.DesigningPresetsController.Items.Single(p => p.DollType == P.DollType && p.Preset.Index == 0).Selected);
        // Undo by button, redo by ctrl+shift+Z, then undo by key: the net effect is one step back,
        // to the colour edit.
        _h.Script("click DesigningUndoButton\nwait 0.1\nkey ctrl+shift+Z\nwait 0.1\nkey ctrl+Z\nwait 0.1");
        Assert.Equal(afterColour, Key(P));
        Assert.True(_h.Page.DesigningRedoButton.IsVisibleInHierarchy);

        // After the undo, the open lipstick drawer works on the restored entry.
        _h.Script("click CatagoryItems[LIPSTICK]\nwait 0.8\nclick ColorItems[1]\nwait 0.1");
        var colours = MivoColors.GetColors(P.DollType, UnlockableCatagoryTypes.LIPSTICK);
        Assert.Equal(colours[1].Name, Assert.Single(P.SelectedItems).SelectedColor.Name);
        // A new edit after an undo drops the steps that could have been redone.
        Assert.Empty(_h.Page.RedoHistory);
        Assert.False(_h.Page.DesigningRedoCanvas!.IsShown);

        // Back to the start: nothing is unsaved there, and the undo button goes.
        while (_h.Page.UndoHistory.Count > 0) _h.Script("key ctrl+Z\nwait 0.05");
        Assert.Empty(P.SelectedItems);
        Assert.False(_h.States.NeedsSaving);
        Assert.False(_h.Page.DesigningUndoCanvas!.IsShown);
    }

    [Fact]
    public void Undo_after_a_download_brings_back_no_freed_picture()
    {
        _h.Script("click CatagoryItems[BLUSH]\nwait 0.8\nclick " + StudioHarness.Item(UnlockableCatagoryTypes.BLUSH, 1) + "\nwait 0.1");
        _h.Script("click DesigningDownloadToDiskButton");
        _h.Until(() => _h.DialogResults.Count == 1, "the download");
        Assert.Equal(Glowette.App.SavingLoadingDialogResults.SUCCESS, _h.DialogResults[0]);
        Assert.True(_h.States.NeedsSaving, "a download leaves the edit unsaved");
        var composite = P.CompositeTexture!;
        _h.Script("key ctrl+Z\nwait 0.1");
        Assert.Empty(P.SelectedItems);
        // The undo must keep the very same composite object, still undisposed, after the download
        // has used it.
        Assert.Same(composite, P.CompositeTexture);
        Assert.False(P.CompositeTexture!.IsDisposed);
        Assert.False(P.PhotoTexture!.IsDisposed);
    }

    [Fact]
    public void Thirty_snapshots_share_the_pictures()
    {
        var photo = P.PhotoTexture;
        // Alternating between items 0 and 1 makes each click a change, and 35 clicks are enough to
        // reach the history's limit.
        for (int i = 0; i < 35; i++)
            _h.Script((i == 0 ? "click CatagoryItems[EYE_LINER]\nwait 0.8\n" : "") + "click " + StudioHarness.Item(UnlockableCatagoryTypes.EYE_LINER, i % 2) + "\nwait 0.02");
        Assert.Equal(DesignStudioHistory.Limit, _h.Page.UndoHistory.Count);
        Assert.All(_h.Page.UndoHistory, s => Assert.Same(photo, s.PhotoTexture));
    }
}
