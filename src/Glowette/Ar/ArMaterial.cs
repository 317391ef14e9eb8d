/*
 * Holds per-material shader values by name and defines the name strings that the compositor also
 * uses to look up uniforms. A material's declared names are fixed at construction; each setter
 * checks its name against them, stores the value and raises Version, while getters fall back to a
 * default. The factories in ArShaderParams build materials with matching name sets. When drawing
 * the mask, ArCompositor reads the makeup colours and textures back through GetColor and
 * GetTexture under the same constants.
 */
using System.Numerics;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>
/// A material instance with a fixed set of named shader parameters (colours, textures, floats).
/// Setting a name the material does not declare is a programming error; reading an unset
/// parameter gives its cleared value.
/// </summary>
public class ArMaterial
{
    private readonly Dictionary<string, Vector4> _colors = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Dictionary<string, float> _floats = new();
    /// <summary>
    /// Names the material accepts, one set per kind, compared case-sensitively; the dictionaries
    /// above hold only values that were really set.
    /// </summary>
    private readonly HashSet<string> _colorNames, _textureNames, _floatNames;

    public string Name { get; }
    /// <summary>The picture a quad shows ("main texture").</summary>
    public Texture2D? MainTexture { get; set; }
    /// <summary>Bumped on every change, so renderers can cache what they derive.</summary>
    public int Version { get; private set; }

    public ArMaterial(string name, IEnumerable<string>? colors = null, IEnumerable<string>? textures = null, IEnumerable<string>? floats = null)
    {
        Name = name;
        // Copying into a new set keeps this material's names independent of the caller's
        // collection, which matters for the shared static arrays and for Instance.
        _colorNames = new HashSet<string>(colors ?? Array.Empty<string>());
        _textureNames = new HashSet<string>(textures ?? Array.Empty<string>());
        _floatNames = new HashSet<string>(floats ?? Array.Empty<string>());
    }

    public IReadOnlyCollection<string> ColorNames => _colorNames;
    public IReadOnlyCollection<string> TextureNames => _textureNames;
    public IReadOnlyCollection<string> FloatNames => _floatNames;

    /// <summary>
    /// True for a declared name even if no value has been set yet.
    /// </summary>
    public bool HasProperty(string name) => _colorNames.Contains(name) || _textureNames.Contains(name) || _floatNames.Contains(name);

    /// <summary>
    /// The check runs first, so a rejected name changes neither the stored value nor Version.
    /// Setting an equal value still raises Version.
    /// </summary>
    public void SetColor(string name, Vector4 value) { Check(_colorNames, name); _colors[name] = value; Version++; }
    /// <summary>
    /// Getters do not check the name: an unset or undeclared colour reads as (1, 1, 1, 1). The
    /// compositor can therefore draw with the calibration material, which declares nothing.
    /// </summary>
    public Vector4 GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Vector4.One;

    public void SetTexture(string name, Texture2D? value) { Check(_textureNames, name); _textures[name] = value; Version++; }
    /// <summary>
    /// Null means unset or set to null; the compositor then binds its 1x1 clear texture instead.
    /// </summary>
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void SetFloat(string name, float value) { Check(_floatNames, name); _floats[name] = value; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0;

    private void Check(HashSet<string> set, string name)
    {
        if (!set.Contains(name)) throw new ArgumentException($"material {Name} has no parameter \"{name}\"", nameof(name));
    }

    public ArMaterial Instance(string name)
    {
        // Values are written straight into the copy's dictionaries, so its Version starts at 0.
        // Later sets on either material leave the other alone, but the Texture2D objects
        // themselves are shared.
        var m = new ArMaterial(name, _colorNames, _textureNames, _floatNames) { MainTexture = MainTexture };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        foreach (var kv in _textures) m._textures[kv.Key] = kv.Value;
        foreach (var kv in _floats) m._floats[kv.Key] = kv.Value;
        return m;
    }
}

/// <summary>Parameter names of the AR materials.</summary>
public static class ArShaderParams
{
    public const string EyeLinerColor = "_EyeLinerColor";
    public const string EyeLinerTex = "_EyeLinerTex";
    public const string EyeLashColor = "_EyeLashColor";
    public const string EyeLashTex = "_EyeLashTex";
    public const string EyeShadowDetailsTex = "_EyeShadowDetailsTex";
    public const string EyeShadowColorTex = "_EyeShadowColorTex";
    public const string BlushColor = "_BlushColor";
    public const string BlushTex = "_BlushTex";
    public const string LipsBaseColor = "_LipsBaseColor";
    public const string LipsBaseTex = "_LipsBaseTex";
    public const string LipsStyleTex = "_LipsStyleTex";

    /// <summary>
    /// ArCompositor looks up and uploads every name listed here, whereas its texture units follow
    /// its own MakeupSamplers array, so a new makeup texture must be added there too.
    /// </summary>
    public static readonly string[] MakeupColors = { EyeLinerColor, EyeLashColor, BlushColor, LipsBaseColor };
    public static readonly string[] MakeupTextures =
        { EyeLinerTex, EyeLashTex, EyeShadowDetailsTex, EyeShadowColorTex, BlushTex, LipsBaseTex, LipsStyleTex };

    /// <summary>
    /// Uniforms are found by these exact strings; one the shader lacks gets location -1 and its
    /// upload is skipped silently. The switch is sent as a float, 1 or 0.
    /// </summary>
    public const string ApplyGreenScreenRemoval = "_ApplyGreenScreenRemoval";
    public const string ThresholdSensitivity = "thresholdSensitivity";
    public const string Smoothing = "smoothing";

    public const string BGTex = "_BGTex";
    public const string MaskTex = "_MaskTex";
    /// <summary>
    /// Four numbers packed in a Vector4, which is why the magnifier material declares it among its
    /// colours.
    /// </summary>
    public const string ImageUVs = "_ImageUVs";
    public const string UVs = "_UVs";
    public const string BrushTex = "_BrushTex";

    /// <summary>The mask material: exactly the eleven makeup parameters.</summary>
    public static ArMaterial NewMakeupMaterial(string name = "makeupMaterial") => new(name, MakeupColors, MakeupTextures);

    /// <summary>The mask material while face points are calibrated (no parameters).</summary>
    public static ArMaterial NewCalibrationMaterial(string name = "calibrationMaterial") => new(name);

    /// <summary>The picture quad's material with the keying parameters.</summary>
    public static ArMaterial NewKeyingMaterial(string name = "compositeBGCameraImagePlane") =>
        new(name, floats: new[] { ApplyGreenScreenRemoval, ThresholdSensitivity, Smoothing });

    /// <summary>The magnifier's material.</summary>
    public static ArMaterial NewMagnifierMaterial() => new("ZoomQuad", colors: new[] { ImageUVs }, textures: new[] { BGTex, MaskTex });

    /// <summary>The green-screen brush's material.</summary>
    public static ArMaterial NewBrushMaterial() => new("paintBrush", colors: new[] { UVs }, textures: new[] { BrushTex, BGTex });
}
