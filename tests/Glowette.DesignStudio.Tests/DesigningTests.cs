/*
 * Drives the designing page through StudioHarness and checks what taps do to the project's
 * selected items, the undo history, the NeedsSaving flag and the alerts. Tests mostly send script
 * lines through the Open, Tap and Colour helpers, then read the result from the harness, its page
 * and the static project. xUnit builds a new instance per test, so the constructor opens and shows
 * a project before each test and Dispose ends the harness after it. The "Studio" collection keeps
 * these tests from running in parallel with each other, which matters because the project, the
 * item catalogue and the message listeners are reached through static members.
 */
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.DesignStudio;
using Glowette.Engine;

namespace Glowette.DesignStudio.Tests;

[Collection("Studio")]
public sealed class DesigningTests : IDisposable
{
    private readonly StudioHarness _h = new();

    public DesigningTests()
    {
        _h.OpenProject();
        // Starting with the flag down means that a later NeedsSaving of true comes from the test's
        // own edits.
        _h.Show(needsSaving: false);
    }

    public void Dispose() => _h.Dispose();

    private static Project P => StudioHarness.Project;

    /// <summary>
    /// A toggle: the same category clicked again closes its drawer, so call it once before the taps
    /// on that category.
    /// </summary>
    private void Open(UnlockableCatagoryTypes c) => _h.Script($"click CatagoryItems[{c}]\nwait 0.8");
    private void Tap(UnlockableCatagoryTypes c, int index) => _h.Script($"click {StudioHarness.Item(c, index)}\nwait 0.1");
    private void Colour(int slot) => _h.Script($"click ColorItems[{slot}]\nwait 0.1");

    [Fact]
    public void One_item_per_category_carrying_the_last_colour_and_a_second_tap_takes_it_off()
    {
        Open(UnlockableCatagoryTypes.LIPSTICK);
        Colour(2);                                   // no item yet: kept for the next one, nothing changes
        Assert.False(_h.States.NeedsSaving);
        Assert.Empty(_h.Page.UndoHistory);
        Tap(UnlockableCatagoryTypes.LIPSTICK, 0);
        var colours = MivoColors.GetColors(P.DollType, UnlockableCatagoryTypes.LIPSTICK);
        // Slot 2 was pressed before any item existed, so the first item must arrive already
        // wearing colours[2].
        Assert.Equal(colours[2].Name, Assert.Single(P.SelectedItems).SelectedColor.Name);
        Tap(UnlockableCatagoryTypes.LIPSTICK, 1);
        var entry = Assert.Single(P.SelectedItems);
        // Item 1 took the place of item 0 and inherited its colour; the category still holds one
        // entry.
        Assert.Equal(1, entry.Unlockable.Index);
        Assert.Equal(colours[2].Name, entry.SelectedColor.Name);
        Colour(4);
        Assert.Equal(colours[4].Name, Assert.Single(P.SelectedItems).SelectedColor.Name);
        Assert.True(_h.Page.DesigningColorsController.ColorItems[4].Selected);
        Tap(UnlockableCatagoryTypes.LIPSTICK, 1);
        Assert.Empty(P.SelectedItems);
        Assert.True(_h.States.NeedsSaving);
        // Four steps: item 0 on, item 1 in its place, colour 4, item 1 off. The colour pressed
        // before there was an item left no step.
        Assert.Equal(4, _h.Page.UndoHistory.Count);
    }

    [Fact]
    public void The_open_category_tapped_again_closes_the_balloon_and_another_switches_drawers()
    {
        Open(UnlockableCatagoryTypes.BLUSH);
        Assert.True(_h.Page.MakeUpItemControllers[UnlockableCatagoryTypes.BLUSH].Shown);
        Open(UnlockableCatagoryTypes.EYE_LINER);
        Assert.Equal(UnlockableCatagoryTypes.EYE_LINER, _h.Designing.ActiveCatagory);
        Assert.False(_h.Page.MakeUpItemControllers[UnlockableCatagoryTypes.BLUSH].Shown);
        Assert.True(_h.Page.DesigningItemsCanvasGroup.IsShown);
        Open(UnlockableCatagoryTypes.EYE_LINER);
        // UNKOWN is the value that means no category is open.
        Assert.Equal(UnlockableCatagoryTypes.UNKOWN, _h.Designing.ActiveCatagory);
        Assert.False(_h.Page.DesigningItemsCanvasGroup.IsShown);
        Assert.All(_h.Page.MakeUpItemControllers.Values, d => Assert.False(d.Shown));
    }

    [Fact]
    public void A_preset_is_one_step_replacing_the_look_and_a_second_tap_takes_it_off()
    {
        Open(UnlockableCatagoryTypes.EYE_LASH);
        Tap(UnlockableCatagoryTypes.EYE_LASH, 0);
        _h.Script($"click DesigningPresetButton\nwait 0.8\nclick {StudioHarness.PresetName(1)}\nwait 0.1");
        var preset = CatalogueContainer.GetPresets().ThePresets.First(p => p.DollType == P.DollType && p.Index == 1);
        // Both name lists are sorted, so order does not count, but a leftover eye lash that the
        // preset lacks would fail the comparison.
        Assert.Equal(preset.Items.Select(i => i.ItemName).OrderBy(n => n), P.SelectedItems.Select(e => e.Unlockable.Name).OrderBy(n => n));
        Assert.All(P.SelectedItems, e => Assert.Equal(preset.Items.First(i => i.ItemName == e.Unlockable.Name).ColorName, e.SelectedColor.Name));
        Assert.True(P.PresetSelected);
        Assert.Equal(1, P.PresetIndex);
        // One step for the eye lash and one for the whole preset, however many items it brings.
        Assert.Equal(2, _h.Page.UndoHistory.Count);
        _h.Script($"click {StudioHarness.PresetName(1)}\nwait 0.1");
        Assert.Empty(P.SelectedItems);
        Assert.False(P.PresetSelected);
        // The index outlives the preset, so PresetSelected, not PresetIndex, tells whether one is
        // on.
        Assert.Equal(1, P.PresetIndex);
    }

    [Fact]
    public void A_locked_preset_and_a_locked_item_change_nothing_and_the_item_is_offered_in_the_store()
    {
        _h.Script("click DesigningPresetButton\nwait 0.8");
        var locked = _h.Page.DesigningPresetsController.Items.First(p => p.DollType == P.DollType && p.Preset.Index == 4);
        Assert.True(locked.Locked);
        // Pressed directly instead of by a script click; the handler itself has to refuse a locked
        // preset.
        locked.Press();
        Assert.Empty(P.SelectedItems);
        Assert.Empty(_h.Page.UndoHistory);

        // No store in this build: the tap only logs.
        Open(UnlockableCatagoryTypes.LIPSTICK);
        Tap(UnlockableCatagoryTypes.LIPSTICK, 3);
        Assert.Empty(P.SelectedItems);
        Assert.Equal(1, _h.CountLog("no store to buy it from"));

        // With a store that sells it, the same tap chooses it.
        var offers = new List<Unlockable>();
        // Plays the store: it notes the offered item, changes its lock state and then reports
        // success. The callback comes last, so the state is already changed when the studio goes
        // on to choose the item.
        Action<UnlockableStoreItemClickedMessage> store = m =>
        {
            offers.Add(m.Unlockable);
            Unlockables.SetUnlockableLockedState(m.Unlockable, true);
            m.Callback?.Invoke(true);
        };
        Message.AddListener(store);
        try { Tap(UnlockableCatagoryTypes.LIPSTICK, 3); }
        finally { Message.RemoveListener(store); }
        Assert.Equal(3, Assert.Single(offers).Index);
        Assert.Equal(3, Assert.Single(P.SelectedItems).Unlockable.Index);
    }

    [Fact]
    public void The_question_comes_only_after_an_edit_and_exit_leaves_the_look_the_visit_started_with()
    {
        _h.States.NeedsSaving = true;                // a new picture: nothing of it is lost by leaving
        _h.Script("key ESCAPE\nwait 0.5");
        Assert.Empty(_h.Alerts);
        Assert.Equal(1, _h.Backs);

        // A second visit, again with the flag already up, so only the blush tap below can be what
        // brings the question.
        _h.Show(needsSaving: true);
        Open(UnlockableCatagoryTypes.BLUSH);
        Tap(UnlockableCatagoryTypes.BLUSH, 1);
        _h.Script("key ESCAPE\nwait 0.1");
        var alert = Assert.Single(_h.Alerts);
        // Cancelling stays in the studio: the count of Backs is still 1 and the blush is kept.
        alert.CancelCallback?.Invoke();
        Assert.Equal(1, _h.Backs);
        Assert.Single(P.SelectedItems);
        _h.Script("click DesigningCancelButton");
        Assert.Equal(2, _h.Alerts.Count);
        // Alerts pile up over the test, so index 1 is the question from the cancel button.
        // Confirming leaves and brings back the empty look that this visit began with.
        _h.Alerts[1].ConfirmCallback!();
        _h.Script("wait 0.5");
        Assert.Equal(2, _h.Backs);
        Assert.Empty(P.SelectedItems);
    }

    [Fact]
    public void Records_from_a_file_are_resolved_against_the_catalogues()
    {
        var lip = Unlockables.GetUnlockables().First(u => u.DollType == P.DollType && u.CatagoryType == UnlockableCatagoryTypes.LIPSTICK);
        // Name, doll and category match a real lipstick, while the asset path and the colour do
        // not exist in the catalogues.
        P.SelectedItems.Add(new SelectedUnlockable
        {
            Unlockable = new Unlockable { Name = lip.Name, DollType = P.DollType, CatagoryType = lip.CatagoryType, Assets = new[] { "../../../etc/passwd" } },
            SelectedColor = new MivoColor { Name = "no such colour" },
        });
        P.SelectedItems.Add(new SelectedUnlockable { Unlockable = new Unlockable { Name = "Gone", DollType = P.DollType, CatagoryType = UnlockableCatagoryTypes.BLUSH } });
        P.SelectedItems.Add(new SelectedUnlockable { Unlockable = new Unlockable { Name = "Base", DollType = P.DollType, CatagoryType = UnlockableCatagoryTypes.FOUNDATION } });
        P.SelectedItems.Add(new SelectedUnlockable { Unlockable = null!, SelectedColor = null! });
        // Showing the page runs the check, so the four records have to be added before this call.
        _h.Show(needsSaving: false);
        var entry = Assert.Single(P.SelectedItems);
        // Same instance, not merely an equal one: the catalogue's object replaces the record's,
        // and the asset path from the file goes with it.
        Assert.Same(lip, entry.Unlockable);
        // An unknown colour name falls back to the first colour of the category.
        Assert.Equal(MivoColors.GetColors(P.DollType, lip.CatagoryType)[0].Name, entry.SelectedColor.Name);
        // At least one log line for each of the four records: the lipstick that was repaired and
        // the three that were dropped.
        Assert.True(_h.CountLog("DesignStudioProjectCheck") >= 4);
        Open(UnlockableCatagoryTypes.LIPSTICK);
        Assert.True(_h.Page.MakeUpItemControllers[UnlockableCatagoryTypes.LIPSTICK].Find(lip)!.Selected);
    }

    [Fact]
    public void Enter_chooses_the_item_under_the_pointer()
    {
        Open(UnlockableCatagoryTypes.EYE_SHADOW);
        // Takes an item whose scene object is active, since the click needs a tile that is on the
        // screen.
        var item = _h.Page.MakeUpItemControllers[UnlockableCatagoryTypes.EYE_SHADOW].Items.First(i => i.SceneObject.ActiveSelf);
        var c = item.Element.ScreenRect.Center;
        // One script: the pointer stays over the tile after the click.
        _h.Script($"click-at {c.X:F0} {c.Y:F0}\nwait 0.1\nkey ENTER\nwait 0.1");
        // The click puts the item on and Enter, acting as a second tap, takes it off. The empty
        // look alone would also fit two ignored inputs; the two undo steps rule that out.
        Assert.Empty(P.SelectedItems);
        Assert.Equal(2, _h.Page.UndoHistory.Count);
    }
}
