/*
 * Checks how a doll's makeup items become texture layers in a DollFeaturePack and how
 * MakeupApplier writes a selected look into the mask material. No picture files are read: the
 * constructor swaps the static MakeupFeature.Loader for a fake that records each path, and Dispose
 * puts the saved one back. Pack builds the shared set of items and colours, and the tests compare
 * texture names and colours on the material afterwards. A cleared slot means a null texture and a
 * colour of all ones.
 */
using System.Numerics;
using Glowette.Data;
using Glowette.Engine.Graphics;
using static Glowette.Ar.ArShaderParams;

namespace Glowette.Ar.Tests.Core;

[Collection("Camera")]
public sealed class MakeupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the loader from before the
    /// swap.
    /// </summary>
    private readonly Func<string, Texture2D?> _savedLoader = MakeupFeature.Loader;
    /// <summary>
    /// Paths in the order they were requested. xUnit creates a new instance for each test, so the
    /// list starts empty.
    /// </summary>
    private readonly List<string> _loaded = new();

    public MakeupTests()
    {
        // every texture "loads" as a 1 x 1 picture named by its path, except those named MISSING
        MakeupFeature.Loader = path =>
        {
            // Recorded before the MISSING check, so failed loads are counted too.
            _loaded.Add(path);
            return path.Contains("MISSING") ? null : new Texture2D(1, 1) { Name = path };
        };
    }

    /// <summary>
    /// The loader is static and would otherwise stay replaced for tests that run later.
    /// </summary>
    public void Dispose() => MakeupFeature.Loader = _savedLoader;

    private static Unlockable Item(UnlockableCatagoryTypes c, int index, params string[] assets) =>
        new() { Name = $"{c} {index}", DollType = DollTypes.Belsa, CatagoryType = c, Index = index, Assets = assets };

    /// <summary>
    /// Only red varies; green 0.5, blue 0.25 and alpha 1 are fixed, so the tests can tell by red
    /// alone which colour reached the material.
    /// </summary>
    private static MivoColor Color(UnlockableCatagoryTypes c, int index, float r, string file = "") =>
        new() { Name = $"{c} colour {index}", DollType = DollTypes.Belsa, CatagoryType = c, Index = index, Color = new RgbaColor { R = r, G = 0.5f, B = 0.25f, A = 1 }, ColorFileName = file };

    /// <summary>
    /// Tests pick items by list position, so the order matters: 0 to 4 are blush, 5 to 8 lipstick,
    /// 9 and 10 eye shadow, 11 liner, 12 lash, and 13 belongs to another doll.
    /// </summary>
    private static DollFeaturePack Pack(out List<Unlockable> items, out List<MivoColor> colors)
    {
        items = new List<Unlockable>();
        colors = new List<MivoColor>();
        for (int i = 0; i < 5; i++) items.Add(Item(UnlockableCatagoryTypes.BLUSH, i, $"BELSA/BLUSH_{i}"));
        // Lipstick carries two assets: the first becomes the shape layer and the second the style,
        // which is read back through Color.
        for (int i = 0; i < 4; i++) items.Add(Item(UnlockableCatagoryTypes.LIPSTICK, i, $"BELSA/LIPS_{i}", $"BELSA/LIPS_{i}_STYLE"));
        for (int i = 0; i < 2; i++) items.Add(Item(UnlockableCatagoryTypes.EYE_SHADOW, i, $"BELSA/SHADOW_{i}"));
        items.Add(Item(UnlockableCatagoryTypes.EYE_LINER, 0, "BELSA/LINER_0"));
        items.Add(Item(UnlockableCatagoryTypes.EYE_LASH, 0, "BELSA/LASH_0"));
        // Another doll's item in the same list, which CreateFrom has to leave out.
        items.Add(new Unlockable { DollType = DollTypes.Kelbi, CatagoryType = UnlockableCatagoryTypes.BLUSH, Assets = new[] { "KELBI/BLUSH" } });
        for (int i = 0; i < 4; i++) colors.Add(Color(UnlockableCatagoryTypes.EYE_SHADOW, i, 0.1f * i, $"BELSA/SHADOW_COLOR_{i}"));
        var pack = new DollFeaturePack();
        pack.CreateFrom(DollTypes.Belsa, items, colors);
        return pack;
    }

    /// <summary>
    /// The null-forgiving mark lets a test pass a missing colour on purpose.
    /// </summary>
    private static SelectedUnlockable Sel(Unlockable u, MivoColor? c) => new() { Unlockable = u, SelectedColor = c! };

    [Fact]
    public void The_pack_indexes_layers_by_item_and_pairs_lipstick_shapes_with_styles()
    {
        var pack = Pack(out _, out _);
        var lips = pack.Feature(UnlockableCatagoryTypes.LIPSTICK)!;
        // The path asked for has the Makeup folder in front, but the texture handed out is named
        // by the asset alone.
        Assert.Equal("BELSA/LIPS_3", lips.Shape(3)!.Name);
        Assert.Contains("Makeup/BELSA/LIPS_3", _loaded);
        Assert.Equal("BELSA/LIPS_3_STYLE", lips.Color(3)!.Name);
        Assert.Contains("Makeup/BELSA/LIPS_3_STYLE", _loaded);
        Assert.Equal("BELSA/SHADOW_COLOR_2", pack.Feature(UnlockableCatagoryTypes.EYE_SHADOW)!.Color(2)!.Name);
        // Six blush items went in and five layers came out, as the Kelbi one is filtered away.
        Assert.Equal(5, pack.Feature(UnlockableCatagoryTypes.BLUSH)!.shapeTextureArray!.Length);
        Assert.DoesNotContain(_loaded, p => p.Contains("KELBI"));
        // These categories have no feature at all, unlike a makeup category without items, which
        // gets an empty one.
        foreach (var empty in new[] { UnlockableCatagoryTypes.EYE_BROW, UnlockableCatagoryTypes.FOUNDATION, UnlockableCatagoryTypes.HAIR, UnlockableCatagoryTypes.ACCESSORY })
            Assert.Null(pack.Feature(empty));
    }

    [Fact]
    public void A_doll_without_items_of_a_category_still_gets_an_empty_feature()
    {
        var pack = new DollFeaturePack();
        pack.CreateFrom(DollTypes.Jorra, Array.Empty<Unlockable>(), Array.Empty<MivoColor>());
        // The feature exists with zero layers, and asking for layer 0 gives null instead of
        // throwing.
        Assert.Empty(pack.Feature(UnlockableCatagoryTypes.BLUSH)!.shapeTextureArray!);
        Assert.Null(pack.Feature(UnlockableCatagoryTypes.BLUSH)!.Shape(0));
    }

    [Fact]
    public void Layers_load_once_when_first_used_and_a_missing_texture_leaves_its_slot_empty_with_a_log_line()
    {
        var f = new MakeupFeature();
        f.LoadShapeLayers(new[] { "A", "MISSING" }, "Makeup", "");
        // Naming the layers loads nothing yet; the first call to Shape does.
        Assert.DoesNotContain("Makeup/A", _loaded);
        var lines = ArTestSupport.Logged(() =>
        {
            Assert.NotNull(f.Shape(0));
            Assert.Null(f.Shape(1));
            // Asked a second time on purpose: the failure is remembered, so the log below holds a
            // single line for it.
            Assert.Null(f.Shape(1));
        });
        Assert.Single(lines, l => l == "****  Failed to load shape texture: Makeup/MISSING");
        int before = _loaded.Count;
        // A second list is ignored once layers are set: nothing is loaded and slot 0 still gives
        // A, not B.
        f.LoadShapeLayers(new[] { "B" }, "Makeup", "");
        Assert.Equal(before, _loaded.Count);
        Assert.Equal("A", f.Shape(0)!.Name);
    }

    [Fact]
    public void The_last_item_of_a_category_wins_and_unselected_categories_are_cleared()
    {
        var pack = Pack(out var items, out _);
        var m = NewMakeupMaterial();
        // something left over from an earlier look
        m.SetTexture(EyeLinerTex, new Texture2D(1, 1));
        m.SetColor(EyeLashColor, new Vector4(0, 0, 0, 1));
        var pink = Color(UnlockableCatagoryTypes.BLUSH, 0, 1f);
        var red = Color(UnlockableCatagoryTypes.LIPSTICK, 0, 0.9f);
        var peach = Color(UnlockableCatagoryTypes.BLUSH, 1, 0.7f);
        // Blush 2, lipstick 0, then blush 4. The later blush replaces the earlier one in both
        // texture and colour, and the lipstick between them is untouched. Peach has colour index
        // 1, yet the texture is BLUSH_4: the layer follows the item's index.
        MakeupApplier.Apply(m, pack, new[] { Sel(items[2], pink), Sel(items[5], red), Sel(items[4], peach) });

        Assert.Equal("BELSA/BLUSH_4", m.GetTexture(BlushTex)!.Name);
        Assert.Equal(new Vector4(0.7f, 0.5f, 0.25f, 1), m.GetColor(BlushColor));
        Assert.Equal("BELSA/LIPS_0", m.GetTexture(LipsBaseTex)!.Name);
        Assert.Equal("BELSA/LIPS_0_STYLE", m.GetTexture(LipsStyleTex)!.Name);
        Assert.Equal(new Vector4(0.9f, 0.5f, 0.25f, 1), m.GetColor(LipsBaseColor));
        foreach (var t in new[] { EyeLinerTex, EyeLashTex, EyeShadowDetailsTex, EyeShadowColorTex }) Assert.Null(m.GetTexture(t));
        Assert.Equal(Vector4.One, m.GetColor(EyeLinerColor));
        Assert.Equal(Vector4.One, m.GetColor(EyeLashColor));
    }

    [Fact]
    public void Eye_shadow_takes_its_colour_layer_from_the_colour_index_and_writes_no_colour()
    {
        var pack = Pack(out var items, out var colors);
        var m = NewMakeupMaterial();
        // Item index 1 and colour index 3 differ, so a mix-up of the two would show in the texture
        // names.
        var shadow = items.First(u => u.CatagoryType == UnlockableCatagoryTypes.EYE_SHADOW && u.Index == 1);
        MakeupApplier.Apply(m, pack, new[] { Sel(shadow, colors[3]) });
        Assert.Equal("BELSA/SHADOW_1", m.GetTexture(EyeShadowDetailsTex)!.Name);
        Assert.Equal("BELSA/SHADOW_COLOR_3", m.GetTexture(EyeShadowColorTex)!.Name);
        // The colour's red of 0.3 must reach none of the material's colours; for eye shadow the
        // choice is carried by the texture.
        Assert.Equal(ArShaderParams.MakeupColors.Select(_ => Vector4.One), ArShaderParams.MakeupColors.Select(m.GetColor));
    }

    [Fact]
    public void Items_without_a_colour_are_skipped_and_indices_outside_the_layers_set_no_texture()
    {
        var pack = Pack(out var items, out _);
        var m = NewMakeupMaterial();
        // Blush has layers 0 to 4, so index 9 has no texture to give.
        var beyond = new Unlockable { DollType = DollTypes.Belsa, CatagoryType = UnlockableCatagoryTypes.BLUSH, Index = 9 };
        var liner = items.First(u => u.CatagoryType == UnlockableCatagoryTypes.EYE_LINER);
        MakeupApplier.Apply(m, pack, new[] { Sel(beyond, Color(UnlockableCatagoryTypes.BLUSH, 0, 0.3f)), Sel(liner, null) });
        Assert.Null(m.GetTexture(BlushTex));
        Assert.Equal(new Vector4(0.3f, 0.5f, 0.25f, 1), m.GetColor(BlushColor)); // found: its colour is applied
        // Without a colour the whole item is skipped, so its texture stays unset although LINER_0
        // exists.
        Assert.Null(m.GetTexture(EyeLinerTex));
        Assert.Equal(Vector4.One, m.GetColor(EyeLinerColor));
    }

    [Fact]
    public void An_empty_selection_clears_all_five_categories_and_repeats_write_the_same()
    {
        var pack = Pack(out var items, out _);
        var m = NewMakeupMaterial();
        var look = new[] { Sel(items[0], Color(UnlockableCatagoryTypes.BLUSH, 0, 0.4f)) };
        MakeupApplier.Apply(m, pack, look);
        var first = m.GetTexture(BlushTex);
        MakeupApplier.Apply(m, pack, look);
        // Same object, not just an equal name: the layer is kept after its first load.
        Assert.Same(first, m.GetTexture(BlushTex));
        MakeupApplier.Apply(m, pack, Array.Empty<SelectedUnlockable>());
        Assert.All(MakeupTextures, t => Assert.Null(m.GetTexture(t)));
        Assert.All(MakeupColors, c => Assert.Equal(Vector4.One, m.GetColor(c)));
    }

    [Fact]
    public void The_mask_material_has_exactly_the_eleven_makeup_parameters()
    {
        var m = NewMakeupMaterial();
        // Float names are included so that a stray float parameter would break the match. Sorting
        // is ordinal, and the expected list must be kept in that order: four colours and seven
        // textures.
        var names = m.ColorNames.Concat(m.TextureNames).Concat(m.FloatNames).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "_BlushColor", "_BlushTex", "_EyeLashColor", "_EyeLashTex", "_EyeLinerColor", "_EyeLinerTex",
            "_EyeShadowColorTex", "_EyeShadowDetailsTex", "_LipsBaseColor", "_LipsBaseTex", "_LipsStyleTex" }, names);
        // Names outside the set are rejected, even when the value is null.
        Assert.Throws<ArgumentException>(() => m.SetColor("_EyeShadowColor", Vector4.Zero));
        Assert.Throws<ArgumentException>(() => m.SetTexture("_FoundationTex", null));
    }
}
