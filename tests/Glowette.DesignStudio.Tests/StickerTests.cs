/*
 * Exercises sticker handling through the headless studio page: choosing, dragging, wheeling,
 * buying and undoing by script, then comparing the project's records with the widgets on the page.
 * Each test gets a fresh StudioHarness and an open project whose landmarks form a known face, so
 * expected places and sizes can be worked out by hand. Helpers find a placed widget, its stored
 * record and a screen point that hits it. The stored-record tests instead hand their own projects
 * straight to DesignStudioProjectCheck.ResolveStickers.
 */
using System.Globalization;
using System.Numerics;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine.UI;

namespace Glowette.DesignStudio.Tests;

[Collection("Studio")]
public sealed class StickerTests : IDisposable
{
    private readonly StudioHarness _h = new();

    public StickerTests()
    {
        var p = _h.OpenProject();
        p.Landmarks = Face();
        _h.Show(needsSaving: false);
    }

    public void Dispose() => _h.Dispose();

    private static Project P => StudioHarness.Project;

    /// <summary>A level face: eyes at (0.4, 0.6) and (0.6, 0.6), jaw sides at 0.3 and 0.7 (normalised, y up).</summary>
    private static List<Vector3> Face()
    {
        // Starts with 68 points at the picture's centre and overrides only those the tests rely
        // on: 36 to 41 for one eye, 42 to 47 for the other, 0 and 16 for the jaw sides. Each pair
        // is level, which is why a placed sticker is expected to have no rotation.
        var lm = Enumerable.Repeat(new Vector3(0.5f, 0.5f, 0), 68).ToList();
        for (int i = 36; i <= 41; i++) lm[i] = new Vector3(0.4f, 0.6f, 0);
        for (int i = 42; i <= 47; i++) lm[i] = new Vector3(0.6f, 0.6f, 0);
        lm[0] = new Vector3(0.3f, 0.6f, 0);
        lm[16] = new Vector3(0.7f, 0.6f, 0);
        return lm;
    }

    /// <summary>
    /// Midpoint of the eyes in 1080 x 1920 picture pixels with y down. The eyes average (0.5, 0.6)
    /// with y up, so x = 0.5 * 1080 = 540 and y = (1 - 0.6) * 1920 = 768.
    /// </summary>
    private static readonly Vector2 Eyes = new(540, 0.4f * 1920);
    /// <summary>
    /// The jaw sides are 0.7 - 0.3 = 0.4 of the width apart, which is 432 pixels, and 432 / 320 =
    /// 1.35.
    /// </summary>
    private const float JawScale = 0.4f * 1080 / 320;

    private DesignStudioStickerController Placed(StickerCatagoryTypes c) => _h.Page.StickerLayer.Stickers.Single(s => s.Sticker.Catagory == c);

    private static ProjectStickerInfo Record(StickerCatagoryTypes c) => P.SelectedStickers.Single(s => s.Sticker.Catagory == c);

    /// <summary>A point on the screen where the pointer lands on this sticker.</summary>
    private static Vector2 On(DesignStudioStickerController s)
    {
        // Scans a 12-pixel grid row by row from the top and returns the first point whose raycast
        // hit is this sticker's element. A sticker partly covered by another is found by a part
        // that sticks out.
        for (int y = 100; y < 1400; y += 12)
            for (int x = 60; x < 1020; x += 12)
                if (UiSystem.Raycast(new Vector2(x, y)) == s.Element) return new Vector2(x, y);
        throw new Xunit.Sdk.XunitException("no point of " + s.Sticker.Name + " is under the pointer");
    }

    private static string F(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first click opens the category's list, and the 0.8 s wait lets it arrive before the
    /// named tile is clicked. The list stays open afterwards, so tests click further tiles of that
    /// category directly.
    /// </summary>
    private void Choose(string category, string name) =>
        _h.Script($"click StickerButtons[{category}]\nwait 0.8\nclick \"[{name}]\"\nwait 0.1");

    [Fact]
    public void A_chosen_sticker_sits_on_the_face_replaces_its_category_and_goes_when_tapped_again()
    {
        Choose("HAIR", "Cadri Sleek Bob");
        var wig = Record(StickerCatagoryTypes.HAIR);
        Assert.True(Vector2.Distance(new Vector2(wig.Position.X, wig.Position.Y), Eyes) < 0.5f, wig.Position.ToString());
        Assert.Equal(JawScale, wig.Scale.X, 3);
        Assert.Equal(0, wig.Rotation.Z, 3);
        Assert.True(_h.States.NeedsSaving);
        Assert.Single(_h.Page.UndoHistory);

        // A second wig replaces the first, at the face's place, not the old one's.
        Placed(StickerCatagoryTypes.HAIR).Element.AnchoredPosition += new Vector2(100, 0);
        _h.Script("click \"[Noir Waves]\"\nwait 0.1");
        var second = Assert.Single(P.SelectedStickers);
        Assert.Equal("Noir Waves", second.Sticker.Name);
        Assert.True(Vector2.Distance(new Vector2(second.Position.X, second.Position.Y), Eyes) < 0.5f);
        Assert.Single(_h.Page.StickerLayer.Stickers);

        // The glasses join it, in front; the picture layer of the composite gets both, back to front.
        Choose("ACCESSORY", "Noir Cat Eye Shades");
        Assert.Equal(2, P.SelectedStickers.Count);
        Assert.True(Record(StickerCatagoryTypes.ACCESSORY).Index > Record(StickerCatagoryTypes.HAIR).Index);

        var composite = new Glowette.Ar.CompositeRenderer(1080, 1920, (w, h) => new Glowette.Ar.CompositeScene());
        // Target is static and outlives the test, hence the finally below that points it back at
        // the game manager's composite. Until then the sticker layer's items go to a composite the
        // test can read.
        DesignStudioStickerLayer.Target = () => composite;
        try
        {
            _h.Frames(1);
            Assert.Equal(2, composite.ForegroundItems.Count);
            Assert.Same(Placed(StickerCatagoryTypes.ACCESSORY).Texture, composite.ForegroundItems[1].Texture);
            _h.Script("click DesigningShowHideMakeupToggle\nwait 0.1");
            Assert.Empty(composite.ForegroundItems);
            _h.Script("click DesigningShowHideMakeupToggle\nwait 0.1");
            Assert.Equal(2, composite.ForegroundItems.Count);
        }
        finally { DesignStudioStickerLayer.Target = () => Glowette.Ar.MivoGameManager.Instance?.Composite; }

        // Clicking the tile of a sticker that is already placed takes it off again, leaving the
        // wig alone.
        _h.Script("click \"[Noir Cat Eye Shades]\"\nwait 0.1");
        Assert.Equal("Noir Waves", Assert.Single(P.SelectedStickers).Sticker.Name);
        Assert.Single(_h.Page.StickerLayer.Stickers);
    }

    [Fact]
    public void A_drag_is_one_undo_step_that_marks_the_project_changed_and_undo_restores_place_and_order()
    {
        Choose("HAIR", "Noir Waves");
        Choose("ACCESSORY", "Noir Cat Eye Shades");
        // Choosing the stickers marked the project changed; clearing the flag makes the later
        // checks show what the drag and its undo do.
        _h.States.NeedsSaving = false;
        int steps = _h.Page.UndoHistory.Count;
        var before = P.Clone();

        // Dragging the wig brings it to the front.
        var wig = Placed(StickerCatagoryTypes.HAIR);
        var from = On(wig);
        // The start is a grid point from On, so rounding loses nothing and the pointer travels
        // exactly (50, 30).
        _h.Script($"drag {F(from.X)} {F(from.Y)} {F(from.X + 50)} {F(from.Y + 30)} 0.3\nwait 0.1");
        Assert.Equal(steps + 1, _h.Page.UndoHistory.Count);
        Assert.True(_h.States.NeedsSaving, "a moved sticker is an unsaved change");
        var moved = Record(StickerCatagoryTypes.HAIR);
        // Index 0 in the snapshot is the wig, as it was chosen first. Its record must move by the
        // pointer's own offset, one to one.
        Assert.True(Vector3.Distance(before.SelectedStickers[0].Position + new Vector3(50, 30, 0), moved.Position) < 0.01f, moved.Position.ToString());
        Assert.True(moved.Index > Record(StickerCatagoryTypes.ACCESSORY).Index, "the dragged wig is in front");

        _h.Script("key ctrl+Z\nwait 0.1");
        foreach (var c in new[] { StickerCatagoryTypes.HAIR, StickerCatagoryTypes.ACCESSORY })
        {
            var old = before.SelectedStickers.Single(s => s.Sticker.Catagory == c);
            Assert.Equal(old.Position, Record(c).Position);
            Assert.Equal(old.Index, Record(c).Index);
        }
        // The stored Index and the scene order are held separately, so undo has to put back both.
        Assert.True(Placed(StickerCatagoryTypes.ACCESSORY).SceneObject.SiblingIndex > Placed(StickerCatagoryTypes.HAIR).SceneObject.SiblingIndex,
            "after undo the glasses are in front again");
        // Undo also returns the flag to its value before the drag.
        Assert.False(_h.States.NeedsSaving);

        // A press that moves nothing is no step.
        var glasses = Placed(StickerCatagoryTypes.ACCESSORY);
        var at = On(glasses);
        int now = _h.Page.UndoHistory.Count;
        _h.Script($"click-at {F(at.X)} {F(at.Y)}\nwait 0.1");
        Assert.Equal(now, _h.Page.UndoHistory.Count);
    }

    [Fact]
    public void A_burst_of_wheel_turns_scales_or_twists_as_one_undo_step()
    {
        Choose("ACCESSORY", "Noir Cat Eye Shades");
        var s = Placed(StickerCatagoryTypes.ACCESSORY);
        var at = On(s);
        int steps = _h.Page.UndoHistory.Count;
        float scale = Record(StickerCatagoryTypes.ACCESSORY).Scale.X;
        string w = $"wheel {F(at.X)} {F(at.Y)} 1";
        // Gaps of 0.1 s keep the three notches in one burst, and the 0.6 s pause ends it, so the
        // next turn opens a new undo step.
        _h.Script($"{w}\nwait 0.1\n{w}\nwait 0.1\n{w}\nwait 0.6");
        Assert.Equal(steps + 1, _h.Page.UndoHistory.Count);
        // Each notch multiplies the scale by 1.05, so three give 1.05 ^ 3 = 1.157625 times the
        // start.
        Assert.Equal(scale * MathF.Pow(1.05f, 3), Record(StickerCatagoryTypes.ACCESSORY).Scale.X, 3);

        _h.Script($"{w} shift\nwait 0.1\n{w} shift\nwait 0.6");
        Assert.Equal(steps + 2, _h.Page.UndoHistory.Count);
        // Two shifted notches add 5 each to Rotation.Z. The undo below takes back both at once and
        // leaves the earlier scaling.
        Assert.Equal(10, Record(StickerCatagoryTypes.ACCESSORY).Rotation.Z, 2);
        _h.Script("key ctrl+Z\nwait 0.1");
        Assert.Equal(0, Record(StickerCatagoryTypes.ACCESSORY).Rotation.Z, 2);
        Assert.Equal(scale * MathF.Pow(1.05f, 3), Record(StickerCatagoryTypes.ACCESSORY).Scale.X, 3);
    }

    [Fact]
    public void A_locked_sticker_goes_to_the_store_and_is_placed_only_when_bought()
    {
        var offers = new List<UnlockableStoreItemClickedMessage>();
        bool buy = false;
        // Answers in the store's place. With buy false it declines through the callback; with buy
        // true it first changes the item's state and then reports the purchase, so the callback
        // runs with the new state in place.
        void Offer(UnlockableStoreItemClickedMessage m)
        {
            offers.Add(m);
            if (buy) Unlockables.SetUnlockableLockedState(m.Unlockable.Name, m.Unlockable.DollType, m.Unlockable.CatagoryType, true);
            m.Callback?.Invoke(buy);
        }
        Engine.Message.AddListener<UnlockableStoreItemClickedMessage>(Offer);
        try
        {
            Choose("HAIR", "Ink Braids");
            var offer = Assert.Single(offers);
            Assert.Equal("Ink Braids", offer.Unlockable.Name);
            Assert.Equal(UnlockableCatagoryTypes.HAIR, offer.Unlockable.CatagoryType);
            Assert.Empty(P.SelectedStickers);
            Assert.Empty(_h.Page.UndoHistory);

            // The local function reads this variable at each call, so the same listener now sells.
            buy = true;
            _h.Script("click \"[Ink Braids]\"\nwait 0.1");
            Assert.Equal("Ink Braids", Assert.Single(P.SelectedStickers).Sticker.Name);
        }
        finally { Engine.Message.RemoveListener<UnlockableStoreItemClickedMessage>(Offer); }
    }

    /// <summary>
    /// A NaN place or scale, or a negative scale, drops the record, while a finite value out of
    /// range is clamped: scale 1e30 becomes 6, and the place (1e9, -5000) becomes (1080, 0). An
    /// infinite rotation costs only the rotation, which is set to 0.
    /// </summary>
    public static TheoryData<string, float, float, float, float, string?, string> StoredRecords() => new()
    {
        // name, x, y, scale, rotation → kept as (x, y, scale) or dropped (null), and the log line's words
        { "Noir Waves", 500, 700, 1.2f, 5, "500,700,1.2", "" },
        { "No Such Wig", 500, 700, 1.2f, 0, null, "is not in the catalogue" },
        { "Noir Waves", float.NaN, 700, 1.2f, 0, null, "no usable place" },
        { "Noir Waves", 500, 700, float.NaN, 0, null, "no usable place" },
        { "Noir Waves", 500, 700, -2, 0, null, "no usable place" },
        { "Noir Waves", 500, 700, 1e30f, 0, "500,700,6", "brought to 6" },
        { "Noir Waves", 1e9f, -5000, 1, 0, "1080,0,1", "brought onto the picture" },
        { "Noir Waves", 500, 700, 1, float.PositiveInfinity, "500,700,1", "set to 0" },
    };

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void Stored_sticker_records_are_checked(string name, float x, float y, float scale, float turn, string? kept, string logged)
    {
        var p = new Project { Name = "check", DollType = DollTypes.Cadri };
        p.SelectedStickers.Add(new ProjectStickerInfo
        {
            Sticker = new Sticker { Name = name, Catagory = StickerCatagoryTypes.HAIR, DollType = DollTypes.Cadri },
            Position = new Vector3(x, y, 0), Scale = new Vector3(scale, scale, 1), Rotation = new Vector3(0, 0, turn),
        });
        // Counted before the check, so the row with no expected words can prove that it logs
        // nothing new.
        int logs = _h.CountLog("DesignStudioProjectCheck");
        DesignStudioProjectCheck.ResolveStickers(p);
        if (kept == null) Assert.Empty(p.SelectedStickers);
        else
        {
            var r = Assert.Single(p.SelectedStickers);
            Assert.Equal(kept, string.Join(",", new[] { r.Position.X, r.Position.Y, r.Scale.X }.Select(v => v.ToString(CultureInfo.InvariantCulture))));
            Assert.True(float.IsFinite(r.Rotation.Z));
            Assert.NotEmpty(r.Sticker.ImageFileName);
        }
        if (logged.Length > 0) Assert.Equal(1, _h.CountLog(logged));
        else Assert.Equal(logs, _h.CountLog("DesignStudioProjectCheck"));
    }

    [Fact]
    public void A_second_sticker_of_a_category_in_a_stored_project_is_dropped()
    {
        var p = new Project { Name = "check", DollType = DollTypes.Cadri };
        // Both entries are wigs at the same place; the earlier one in the list is the one kept.
        foreach (var n in new[] { "Noir Waves", "Ink Braids" })
            p.SelectedStickers.Add(new ProjectStickerInfo { Sticker = new Sticker { Name = n, Catagory = StickerCatagoryTypes.HAIR }, Position = new Vector3(500, 700, 0) });
        DesignStudioProjectCheck.ResolveStickers(p);
        Assert.Equal("Noir Waves", Assert.Single(p.SelectedStickers).Sticker.Name);
    }
}
