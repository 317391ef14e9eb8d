using Glowette.Data;
using Glowette.Engine;

namespace Glowette.Ar;

/// <summary>
/// The six dolls' face masks and the makeup on them: which mask is shown, which material it
/// wears (makeup or calibration), and the project's makeup selection written into its material.
/// </summary>
public sealed class DollMasks
{
    private readonly DollObject[] _dolls;
    private ArMaterial?[] _makeupMaterials = Array.Empty<ArMaterial?>();

    public DollMasks(DollObject[] dolls) => _dolls = dolls;

    /// <summary>The masks, indexed by <see cref="DollTypes"/>.</summary>
    public IReadOnlyList<DollObject> Dolls => _dolls;

    public ArMaterial CalibrationMaterial { get; } = ArShaderParams.NewCalibrationMaterial();

    /// <summary>The template of every mask's makeup material.</summary>
    public ArMaterial MakeupMaterial { get; } = ArShaderParams.NewMakeupMaterial();

    /// <summary>The makeup layers of the open project's doll (made at its first makeup update).</summary>
    public DollFeaturePack? FeaturePack { get; private set; }

    /// <summary>Why a mask cannot be used, or null when all six are whole.</summary>
    public string? Problem()
    {
        for (int d = 0; d < _dolls.Length; d++)
        {
            var doll = _dolls[d];
            string missing = doll?.go == null ? "mask object"
                : doll.go.GetComponent<MeshFilter>()?.mesh == null ? "mesh"
                : doll.go.GetComponent<MeshRenderer>() == null ? "mesh renderer" : "";
            if (missing.Length > 0) return (doll?.ID ?? ((DollTypes)d).ToString()) + " has no " + missing;
        }
        return null;
    }

    /// <summary>Gives every mask its render layer and its own instance of the makeup material.</summary>
    public void Create(int layer)
    {
        _makeupMaterials = new ArMaterial?[_dolls.Length];
        for (int d = 0; d < _dolls.Length; d++)
        {
            var r = _dolls[d].go!.GetComponent<MeshRenderer>()!;
            r.layer = layer;
            _makeupMaterials[d] = MakeupMaterial.Instance(MakeupMaterial.Name + " (" + _dolls[d].ID + ")");
            r.material = _makeupMaterials[d];
        }
    }

    public DollObject? Doll(DollTypes doll) => (int)doll >= 0 && (int)doll < _dolls.Length ? _dolls[(int)doll] : null;

    public void HideAllDollTypeMasks()
    {
        foreach (var d in _dolls) d.go?.SetActive(false);
    }

    public void ShowDollTypeMaskByIndex(int i)
    {
        if (i < 0 || i > 5 || i >= _dolls.Length)
        {
            Log.Error("****  ShowDollTypeMaskByIndex()  Not a valid mask index");
            return;
        }
        HideAllDollTypeMasks();
        _dolls[i].go?.SetActive(true);
    }

    public void SetActiveDollTypeMaskByIndex(int i, bool active)
    {
        if (i < 0 || i > 5 || i >= _dolls.Length)
        {
            Log.Error("****  SetDollTypeMaskByIndex()  Not a valid mask index");
            return;
        }
        HideAllDollTypeMasks();
        _dolls[i].go?.SetActive(active);
    }

    public void SetDollTypeMasksCalibrationModeMaterial()
    {
        foreach (var d in _dolls)
            if (d.go?.GetComponent<MeshRenderer>() is { } r) r.material = CalibrationMaterial;
    }

    public void SetDollTypeMasksMakeupMaterial()
    {
        for (int i = 0; i < _dolls.Length; i++)
            if (_dolls[i].go?.GetComponent<MeshRenderer>() is { } r)
                r.material = i < _makeupMaterials.Length ? _makeupMaterials[i] : MakeupMaterial;
    }

    /// <summary>The makeup material instance of a doll's mask.</summary>
    public ArMaterial? MaskMakeupMaterial(DollTypes doll) =>
        (int)doll >= 0 && (int)doll < _makeupMaterials.Length ? _makeupMaterials[(int)doll] : null;

    /// <summary>Writes a makeup selection into the mask material of <paramref name="current"/> (the doll in use).</summary>
    public void HandleMakeupForSelectedItems(DollTypes doll, DollTypes current, IReadOnlyList<SelectedUnlockable>? items)
    {
        if (FeaturePack == null)
        {
            FeaturePack = new DollFeaturePack();
            FeaturePack.CreateFromSOs(doll);
        }
        if (current == DollTypes.UNKOWN) return;
        var material = MaskMakeupMaterial(current);
        if (material == null)
        {
            Log.Error("****  ClearOutMakeupFeaturesForMeshMaterial()  dollMat is null");
            return;
        }
        MakeupApplier.Apply(material, FeaturePack, items ?? (IReadOnlyList<SelectedUnlockable>)Array.Empty<SelectedUnlockable>());
    }

    /// <summary>Clears the blush and lipstick textures of every mask.</summary>
    public void ResetFaceMeshMaterials()
    {
        for (int i = 0; i < _dolls.Length; i++)
        {
            var m = i < _makeupMaterials.Length ? _makeupMaterials[i] : null;
            if (_dolls[i].go == null || m == null)
            {
                Log.Error("****  ResetFaceMeshMaterialForGO()  _go is null");
                continue;
            }
            m.SetTexture(ArShaderParams.BlushTex, null);
            m.SetTexture(ArShaderParams.LipsBaseTex, null);
            m.SetTexture(ArShaderParams.LipsStyleTex, null);
        }
    }

    public void DestroyMakeupTextures()
    {
        FeaturePack?.Destroy();
        FeaturePack = null;
        ResetFaceMeshMaterials();
    }
}
