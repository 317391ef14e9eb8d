/*
 * Checks how the studio's states are created, entered and ended as the page is shown, covered,
 * left and shown again. Showing through the harness opens a new designing session with a given
 * unsaved flag, while the page's own Hide and Show only pause the session and must bring it back
 * as it was. Several tests edit a look first, so that the history and the flag have something to
 * lose.
 */
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine.Pages;

namespace Glowette.DesignStudio.Tests;

/// <summary>
/// In the same collection as the other studio tests, so they never run at the same time over the
/// shared static project.
/// </summary>
[Collection("Studio")]
public sealed class StateFrameTests : IDisposable
{
    private readonly StudioHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_controller_starts_idle_and_each_show_enters_a_fresh_designing_state_with_the_last_flag()
    {
        Assert.Equal(DesignStudioStateTypes.IDLE, _h.States.CurrentDesignStudioType);
        _h.OpenProject();
        _h.Show(needsSaving: true);
        var first = _h.Designing;
        Assert.True(_h.States.NeedsSaving);
        _h.Show(needsSaving: false);
        Assert.NotSame(first, _h.Designing);
        Assert.True(first.HasEnded);
        Assert.False(_h.States.NeedsSaving);
        // Two shows log the change twice, and taking one off leaves the single re-entry.
        Assert.Equal(1, _h.CountLog("DesignStudioController -> changing state to : DESIGNING") - 1);
    }

    public static TheoryData<DesignStudioStateTypes> Unbuilt => new()
    {
        DesignStudioStateTypes.UNKNOWN, (DesignStudioStateTypes)42,
    };

    [Theory]
    [MemberData(nameof(Unbuilt))]
    public void States_without_a_maker_are_not_implemented(DesignStudioStateTypes type)
    {
        Assert.Throws<NotImplementedException>(() => DesignStudioController.CreateState(type, _h.States));
        // CanCreate has to agree with CreateState, so that callers can ask first instead of
        // catching the exception.
        Assert.False(DesignStudioController.CanCreate(type));
    }

    [Fact]
    public void The_filters_and_calibration_buttons_show_once_their_states_exist()
    {
        Assert.True(DesignStudioController.CanCreate(DesignStudioStateTypes.FILTERS));
        Assert.True(_h.Page.DesigningFiltersButton.ActiveSelf);
        Assert.True(_h.Page.DesigningCalibrationButton.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_stack_cleans_memory_and_goes_idle()
    {
        _h.OpenProject();
        _h.Show();
        // Cleanups recorded while opening are dropped, so the one found below must come from
        // leaving the stack.
        _h.Cleanups.Clear();
        _h.Page.RemovedFromStack();
        Assert.Equal(DesignStudioStateTypes.IDLE, _h.States.CurrentDesignStudioType);
        Assert.Contains(_h.Cleanups, c => c.Callback == null);
    }

    [Fact]
    public void Coming_back_from_a_page_above_keeps_the_history_and_the_unsaved_flag()
    {
        _h.OpenProject();
        _h.Show(needsSaving: false);
        _h.Script($"click CatagoryItems[LIPSTICK]\nwait 0.8\nclick {StudioHarness.Item(UnlockableCatagoryTypes.LIPSTICK, 1)}\nwait 0.2");
        Assert.True(_h.States.NeedsSaving);
        Assert.Single(_h.Page.UndoHistory);
        _h.Script("click DesigningHelpButton");
        // The harness only counts the help request, so the test plays the covering page itself
        // with Hide and Show.
        Assert.Equal(1, _h.Helps);
        // The help page goes over the studio and comes back.
        _h.Page.Hide(TransitionStyle.LEFT, null);
        _h.Script("wait 0.5");
        Assert.Equal(DesignStudioStateTypes.IDLE, _h.States.CurrentDesignStudioType);
        // This is the page's own Show, not the harness's, so no new flag is passed in and the
        // earlier one has to survive the idle state.
        _h.Page.Show(TransitionStyle.RIGHT, null);
        _h.Script("wait 0.8");
        Assert.Equal(DesignStudioStateTypes.DESIGNING, _h.States.CurrentDesignStudioType);
        Assert.True(_h.States.NeedsSaving);
        Assert.Single(_h.Page.UndoHistory);
        _h.Script("click DesigningUndoButton\nwait 0.1");
        Assert.Empty(StudioHarness.Project.SelectedItems);
        // The history entry was taken before the edit, when the flag was false, and undoing
        // restores that flag along with the empty item list.
        Assert.False(_h.States.NeedsSaving);
    }

    [Fact]
    public void A_state_that_has_finished_keeps_no_handler()
    {
        _h.OpenProject();
        _h.Show(needsSaving: false);
        _h.Script($"click CatagoryItems[BLUSH]\nwait 0.8\nclick {StudioHarness.Item(UnlockableCatagoryTypes.BLUSH, 0)}\nwait 0.2");
        // Cancel, "Exit", and back into the studio.
        _h.Script("click DesigningCancelButton");
        var alert = Assert.Single(_h.Alerts);
        Assert.Equal(DesignStudioTexts.UnsavedChanges, alert.DialogText);
        Assert.Equal(("Exit", "Cancel", true), (alert.ConfirmButtonText, alert.CancelButtonText, alert.UseCancelButton));
        // Calling the callback directly stands for pressing Exit, as the harness records alerts.
        alert.ConfirmCallback!();
        _h.Script("wait 0.5");
        Assert.Equal(1, _h.Backs);
        _h.Show(needsSaving: false);
        int before = _h.ItemsChanged;
        _h.Script($"click CatagoryItems[BLUSH]\nwait 0.8\nclick {StudioHarness.Item(UnlockableCatagoryTypes.BLUSH, 1)}\nwait 0.2");
        // A handler left behind by the ended state would react to the same click, and the count
        // would rise by two.
        Assert.Equal(before + 1, _h.ItemsChanged);
        // Only the new edit is there; the entry from the session that was left is gone.
        Assert.Single(_h.Page.UndoHistory);
    }

    [SkippableFact]
    public void The_avatar_is_the_projects_doll()
    {
        // The last selected doll differs from the project's on purpose, so an avatar taken from
        // the global setting would fail the test.
        Glowette.App.Globals.Instance.LastSelectedDoll = DollTypes.Orvia;
        _h.OpenProject(DollTypes.Kelbi);
        _h.Show();
        Assert.Equal("illustrations/KELBI_avatar", DesignStudioDesigningState.LoadResource(StudioHarness.Project.DollType));
        var shown = _h.Page.DesigningAvatarImage.Texture;
        // The path check above needs no picture files and runs regardless; only the pixel
        // comparison depends on generated assets.
        Skip.If(shown == null, "the app's pictures are not generated (scripts/gen-assets.sh)");
        using var kelbi = Glowette.Engine.Storage.Resources.LoadTexture("illustrations/KELBI_avatar")!;
        // Pixels are compared because the two textures may be separate objects loaded from the
        // same picture.
        Assert.True(shown!.Pixels.AsSpan().SequenceEqual(kelbi.Pixels), "the avatar is not Kelbi's");
        Assert.Equal(DollTypes.Kelbi, StudioHarness.Project.DollType);
        Assert.All(_h.Page.DesigningPresetsController.Items.Where(p => p.SceneObject.ActiveSelf), p => Assert.Equal(DollTypes.Kelbi, p.DollType));
    }
}
