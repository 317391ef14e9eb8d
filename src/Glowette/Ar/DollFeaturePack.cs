using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.Ar;

/// <summary>The texture layers of one makeup category, indexed so that an item's Index picks its texture.</summary>
public class MakeupFeature
{
    public Texture2D?[]? shapeTextureArray;
    public Texture2D?[]? colorTextureArray;

    /// <summary>Loads a texture by resource path; null when it cannot be loaded.</summary>
    public static Func<string, Texture2D?> Loader = Resources.LoadTexture;

    // Layers are read from disk when an item first asks for them: a doll has some twenty 1024 x 1024 layers and
    // a look uses a few.
    private (string Path, string Name)?[]? _shapePaths, _colorPaths;

    public void LoadShapeLayers(IReadOnlyList<string> names, string folder, string prefix)
    {
        if (shapeTextureArray != null) return;
        _shapePaths = Paths(names, folder, prefix);
        shapeTextureArray = new Texture2D?[names.Count];
    }

    public void LoadColorLayers(IReadOnlyList<string> names, string folder, string prefix)
    {
        if (colorTextureArray != null) return;
        _colorPaths = Paths(names, folder, prefix);
        colorTextureArray = new Texture2D?[names.Count];
    }

    private static (string, string)?[] Paths(IReadOnlyList<string> names, string folder, string prefix) =>
        names.Select(n => ((string, string)?)(folder + "/" + prefix + n, n)).ToArray();

    private static Texture2D? Load(string path, string name, string kind)
    {
        Texture2D? t = null;
        try { t = Loader(path); }
        catch (Exception e) { Log.Error("****  " + path + ": " + e.Message); }
        if (t == null) Log.Error($"****  Failed to load {kind} texture: " + path);
        else t.Name = name;
        return t;
    }

    /// <summary>Shape layer n, or null when n is outside the layers or its texture cannot be loaded.</summary>
    public Texture2D? Shape(int n) => Layer(shapeTextureArray, _shapePaths, n, "shape");

    /// <summary>Colour layer n, or null when n is outside the layers or its texture cannot be loaded.</summary>
    public Texture2D? Color(int n) => Layer(colorTextureArray, _colorPaths, n, "color");

    private static Texture2D? Layer(Texture2D?[]? layers, (string Path, string Name)?[]? paths, int n, string kind)
    {
        if (layers == null || n < 0 || n >= layers.Length) return null;
        if (layers[n] == null && paths != null && n < paths.Length && paths[n] is { } layer)
        {
            paths[n] = null; // tried once: a missing layer is logged once
            layers[n] = Load(layer.Path, layer.Name, kind);
        }
        return layers[n];
    }

    public void Destroy()
    {
        if (shapeTextureArray != null) Array.Clear(shapeTextureArray);
        if (colorTextureArray != null) Array.Clear(colorTextureArray);
        shapeTextureArray = null;
        colorTextureArray = null;
        _shapePaths = _colorPaths = null;
    }
}

/// <summary>Every makeup texture of one doll: eye liner, lashes, eye shadow, blush and lipstick.</summary>
public class DollFeaturePack
{
    public const string Folder = "Makeup";

    /// <summary>Never loaded here; kept for the pack's shape.</summary>
    public object? assetBundle;
    /// <summary>
    /// Indexed by the category's enum value; categories that CreateFrom does not fill stay null.
    /// </summary>
    public MakeupFeature?[]? features;

    /// <summary>Fills the pack for a doll from the catalogue container's unlockables and colours.</summary>
    public void CreateFromSOs(DollTypes doll)
    {
        // The fallback applies only when the container or its list is null; an empty list is used
        // as it is.
        var items = CatalogueContainer.GetUnlockables()?.Items ?? Unlockables.GetUnlockables().ToList();
        var colors = CatalogueContainer.GetColors()?.Colors ?? new List<MivoColor>();
        CreateFrom(doll, items, colors);
    }

    /// <summary>Fills the pack for a doll from the given catalogue items and colours.</summary>
    public void CreateFrom(DollTypes doll, IEnumerable<Unlockable> allItems, IEnumerable<MivoColor> allColors)
    {
        features = new MakeupFeature?[9];
        var items = allItems.ToList();
        var colors = allColors.ToList();
        // Where keeps the source order, which becomes the layer order.
        Unlockable[] Select(UnlockableCatagoryTypes c) => items.Where(u => u.DollType == doll && u.CatagoryType == c).ToArray();

        foreach (var c in new[] { UnlockableCatagoryTypes.BLUSH, UnlockableCatagoryTypes.EYE_LASH, UnlockableCatagoryTypes.EYE_LINER })
        {
            var f = new MakeupFeature();
            f.LoadShapeLayers(GetUnlockablesAssetsArray(Select(c)), Folder, "");
            features[(int)c] = f;
        }

        var shadow = new MakeupFeature();
        shadow.LoadShapeLayers(GetUnlockablesAssetsArray(Select(UnlockableCatagoryTypes.EYE_SHADOW)), Folder, "");
        shadow.LoadColorLayers(GetMivoColorsArray(colors.Where(c => c.DollType == doll && c.CatagoryType == UnlockableCatagoryTypes.EYE_SHADOW).ToArray()), Folder, "");
        features[(int)UnlockableCatagoryTypes.EYE_SHADOW] = shadow;

        var all = GetUnlockablesAssetsArray(Select(UnlockableCatagoryTypes.LIPSTICK));
        // Lipstick assets alternate shape, colour across the flattened list. Five assets give 2
        // pairs: shapes 0 and 2, colours 1 and 3, and the unpaired fifth is left out.
        int pairs = all.Count / 2;
        var lips = new MakeupFeature();
        lips.LoadShapeLayers(Enumerable.Range(0, pairs).Select(i => all[2 * i]).ToList(), Folder, "");
        lips.LoadColorLayers(Enumerable.Range(0, pairs).Select(i => all[2 * i + 1]).ToList(), Folder, "");
        features[(int)UnlockableCatagoryTypes.LIPSTICK] = lips;
    }

    public MakeupFeature? Feature(UnlockableCatagoryTypes c) =>
        features != null && (int)c >= 0 && (int)c < features.Length ? features[(int)c] : null;

    /// <summary>
    /// Places count assets, not items: an item with two assets takes two places, and one with none
    /// takes no place.
    /// </summary>
    public static List<string> GetUnlockablesAssetsArray(IEnumerable<Unlockable> items)
    {
        var list = new List<string>();
        foreach (var u in items)
            foreach (var a in u.Assets ?? Array.Empty<string>())
                if (!string.IsNullOrEmpty(a)) list.Add(a);
        return list;
    }

    public static List<string> GetMivoColorsArray(IEnumerable<MivoColor> colors) =>
        colors.Where(c => !string.IsNullOrEmpty(c.ColorFileName)).Select(c => c.ColorFileName).ToList();

    public void Destroy()
    {
        assetBundle = null;
        if (features != null)
        {
            for (int i = 0; i < features.Length; i++)
            {
                features[i]?.Destroy();
                features[i] = null;
            }
        }
        features = null;
    }
}
