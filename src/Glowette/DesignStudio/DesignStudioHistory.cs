using Glowette.Data;

namespace Glowette.DesignStudio;

/// <summary>
/// The undo and redo lists of one stay in the studio: whole-project snapshots (the records are copied, the
/// pictures shared), the newest last, at most <see cref="Limit"/> in both lists together. Each snapshot keeps
/// whether the project had unsaved changes then, so stepping back to the saved look is not "unsaved".
/// </summary>
public sealed class DesignStudioHistory
{
    public const int Limit = 30;

    public readonly List<Project> UndoHistory = new();
    public readonly List<Project> RedoHistory = new();
    private readonly List<bool> _undoUnsaved = new();
    private readonly List<bool> _redoUnsaved = new();

    public bool CanUndo => UndoHistory.Count > 0;
    public bool CanRedo => RedoHistory.Count > 0;

    public void Clear()
    {
        UndoHistory.Clear();
        RedoHistory.Clear();
        _undoUnsaved.Clear();
        _redoUnsaved.Clear();
    }

    /// <summary>Before an edit: the redo list is dropped and the project as it is now is kept.</summary>
    public void Record(Project current, bool needsSaving)
    {
        RedoHistory.Clear();
        _redoUnsaved.Clear();
        UndoHistory.Add(current.Clone());
        _undoUnsaved.Add(needsSaving);
    }

    /// <summary>After an edit: the oldest snapshots beyond the limit go.</summary>
    public void Trim()
    {
        while (UndoHistory.Count > Limit) { UndoHistory.RemoveAt(0); _undoUnsaved.RemoveAt(0); }
    }

    /// <summary>An edit that turned out to change nothing: its snapshot is dropped again.</summary>
    public void DropLast()
    {
        if (UndoHistory.Count == 0) return;
        UndoHistory.RemoveAt(UndoHistory.Count - 1);
        _undoUnsaved.RemoveAt(_undoUnsaved.Count - 1);
    }

    /// <summary>The snapshot before the last edit (taken out of the list), or null; the project as it is now goes to redo.</summary>
    public Project? Undo(Project current, bool needsSaving, out bool restoredNeedsSaving) =>
        Step(UndoHistory, _undoUnsaved, RedoHistory, _redoUnsaved, current, needsSaving, out restoredNeedsSaving);

    /// <summary>The snapshot undone last (taken out of the list), or null; the project as it is now goes to undo.</summary>
    public Project? Redo(Project current, bool needsSaving, out bool restoredNeedsSaving) =>
        Step(RedoHistory, _redoUnsaved, UndoHistory, _undoUnsaved, current, needsSaving, out restoredNeedsSaving);

    private static Project? Step(List<Project> from, List<bool> fromUnsaved, List<Project> to, List<bool> toUnsaved,
        Project current, bool needsSaving, out bool restoredNeedsSaving)
    {
        restoredNeedsSaving = needsSaving;
        if (from.Count == 0) return null;
        to.Add(current.Clone());
        toUnsaved.Add(needsSaving);
        var restored = from[^1];
        restoredNeedsSaving = fromUnsaved[^1];
        from.RemoveAt(from.Count - 1);
        fromUnsaved.RemoveAt(fromUnsaved.Count - 1);
        while (to.Count > Limit) { to.RemoveAt(0); toUnsaved.RemoveAt(0); }
        AdoptPictures(restored, current);
        return restored;
    }

    /// <summary>
    /// A snapshot coming back takes the open project's pictures: they are not part of the history, and one
    /// replaced since (a download renews the composite) has been freed.
    /// </summary>
    public static void AdoptPictures(Project restored, Project current)
    {
        restored.PhotoTexture = current.PhotoTexture;
        restored.ThumbNailTexture = current.ThumbNailTexture;
        restored.CompositeTexture = current.CompositeTexture;
        restored.GreenscreenTexture = current.GreenscreenTexture;
    }
}
