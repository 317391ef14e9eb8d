/*
 * Drives DesignStudioHistory directly, with no studio page, using small Project objects told apart
 * by PresetIndex. The caller owns the current look: it hands that look to Record, Undo or Redo and
 * takes back the one to show.
 */
using Glowette.Data;

namespace Glowette.DesignStudio.Tests;

/// <summary>The history rules on the lists themselves.</summary>
public sealed class HistoryListTests
{
    private static Project Look(int n) => new() { Name = "20260101120000", PresetIndex = n };

    [Fact]
    public void Thirty_one_edits_keep_thirty_and_undo_and_redo_move_one_entry_each()
    {
        var h = new DesignStudioHistory();
        var current = Look(0);
        for (int i = 1; i <= 31; i++)
        {
            // Record stores the look before the edit, so 31 rounds push 0 to 30 and Trim drops 0,
            // leaving 1 to 30 with 31 current.
            h.Record(current, needsSaving: i > 1);
            current = Look(i);
            h.Trim();
        }
        Assert.Equal(30, h.UndoHistory.Count);
        Assert.Equal(1, h.UndoHistory[0].PresetIndex);   // the state after the first edit
        for (int i = 0; i < 30; i++) current = h.Undo(current, true, out _)!;
        Assert.Equal(1, current.PresetIndex);
        Assert.False(h.CanUndo);
        Assert.Null(h.Undo(current, true, out _));
        Assert.Equal(30, h.RedoHistory.Count);
        current = h.Redo(current, true, out bool unsaved)!;
        Assert.Equal(2, current.PresetIndex);
        Assert.True(unsaved);
        Assert.True(h.UndoHistory.Count + h.RedoHistory.Count <= DesignStudioHistory.Limit);
        // A new edit after stepping back discards the 29 redo entries still left.
        h.Record(current, true);
        Assert.Empty(h.RedoHistory);
    }

    [Fact]
    public void A_step_back_gets_the_open_projects_pictures_and_the_flag_it_was_taken_with()
    {
        var h = new DesignStudioHistory();
        var open = Look(0);
        open.CompositeTexture = new Glowette.Engine.Graphics.Texture2D(4, 4);
        h.Record(open, needsSaving: false);
        var replaced = new Glowette.Engine.Graphics.Texture2D(4, 4);
        // The recorded entry predates this texture, so Undo must carry the open project's
        // composite over, or the step back would show a freed picture.
        open.CompositeTexture = replaced;                 // a download: the old composite is freed
        var back = h.Undo(open, needsSaving: true, out bool unsaved)!;
        Assert.False(unsaved);
        Assert.Same(replaced, back.CompositeTexture);
        Assert.False(replaced.IsDisposed);
    }
}
