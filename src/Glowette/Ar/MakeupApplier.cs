/*
 * Turns a list of chosen makeup items into colour and texture parameters on one material. Apply
 * looks up each item's category in the feature pack, fetches textures by index, writes them
 * straight to the material and notes in a local flag that the category was set. After the loop it
 * hands those flags to ClearOutMakeupFeaturesForMeshMaterial, which resets the categories still
 * unset. Nothing is kept between calls, so the material itself holds the result.
 */
using System.Numerics;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using static Glowette.Ar.ArShaderParams;

namespace Glowette.Ar;

/// <summary>Writes a makeup selection into a mask material and clears what is not selected.</summary>
public static class MakeupApplier
{
    /// <summary>
    /// Writes the items in list order (the last item of a category wins) and clears the five
    /// categories that no item set. Items without a colour are skipped.
    /// </summary>
    public static void Apply(ArMaterial? material, DollFeaturePack pack, IEnumerable<SelectedUnlockable> items)
    {
        bool blush = false, lips = false, liner = false, shadow = false, lash = false;
        foreach (var item in items)
        {
            // A skipped item leaves its category's flag false, so a category whose only item has
            // no colour is reset after the loop.
            if (item?.SelectedColor == null || item.Unlockable == null || material == null) continue;
            var color = ToVector(item.SelectedColor.Color);
            int n = item.Unlockable.Index;
            // The result may be null. The lookups below then yield null textures, yet the flag is
            // still set, so a blush item keeps its own colour on the material instead of going
            // back to white.
            var f = pack.Feature(item.Unlockable.CatagoryType);
            switch (item.Unlockable.CatagoryType)
            {
                case UnlockableCatagoryTypes.BLUSH:
                    {
                        var tex = f?.Shape(n);
                        material.SetColor(BlushColor, color);
                        material.SetTexture(BlushTex, tex);
                        Log.Info("+--+  BLUSH:  ShapeIndex: " + n + "   ShapeTex: " + NameOf(tex));
                        blush = true;
                        break;
                    }
                case UnlockableCatagoryTypes.LIPSTICK:
                    {
                        var tex = f?.Shape(n);
                        // The style texture shares the item's index with the shape, unlike eye
                        // shadow, where the selected colour has its own index.
                        var style = f?.Color(n);
                        material.SetColor(LipsBaseColor, color);
                        material.SetTexture(LipsBaseTex, tex);
                        material.SetTexture(LipsStyleTex, style);
                        Log.Info("+--+  LIPSTICK:  ShapeIndex: " + n + "   ShapeTex: " + NameOf(tex) + "   StyleTex: " + NameOf(style));
                        lips = true;
                        break;
                    }
                case UnlockableCatagoryTypes.EYE_LINER:
                    {
                        var tex = f?.Shape(n);
                        material.SetColor(EyeLinerColor, color);
                        material.SetTexture(EyeLinerTex, tex);
                        Log.Info("+--+  EYE_LINER:  ShapeIndex: " + n + "   ShapeTex: " + NameOf(tex));
                        liner = true;
                        break;
                    }
                case UnlockableCatagoryTypes.EYE_LASH:
                    {
                        var tex = f?.Shape(n);
                        material.SetColor(EyeLashColor, color);
                        material.SetTexture(EyeLashTex, tex);
                        Log.Info("+--+  EYE_LASHES:  ShapeIndex: " + n + "   ShapeTex: " + NameOf(tex));
                        lash = true;
                        break;
                    }
                case UnlockableCatagoryTypes.EYE_SHADOW:
                    {
                        // Two indices are in play: item index 3 with colour index 5 takes Shape(3)
                        // for the details and Color(5) for the colour. The colour vector is not
                        // written, as the tint comes from the texture.
                        int c = item.SelectedColor.Index;
                        var details = f?.Shape(n);
                        var colorTex = f?.Color(c);
                        material.SetTexture(EyeShadowDetailsTex, details);
                        material.SetTexture(EyeShadowColorTex, colorTex);
                        Log.Info("+--+  EYE_SHADOW:  ShapeIndex: " + n + "   ColorIndex: " + c + "   DetailsTex: " + NameOf(details) + "   ColorTex: " + NameOf(colorTex));
                        shadow = true;
                        break;
                    }
            }
        }
        // Returning here keeps a null material from reaching the error log in the clearing method.
        if (material == null) return;
        // The flags are positional booleans, with shadow before lash; swapping two still compiles
        // but clears the wrong category.
        ClearOutMakeupFeaturesForMeshMaterial(material, false, blush, lips, liner, shadow, lash, false);
    }

    /// <summary>
    /// True keeps a category as it is and false resets it, so passing false for blush, lips, liner,
    /// shadow and lash strips all five.
    /// </summary>
    public static void ClearOutMakeupFeaturesForMeshMaterial(ArMaterial? material, bool foundation, bool blush, bool lips,
        bool eyeLiner, bool eyeShadow, bool eyeLash, bool eyeBrow)
    {
        if (material == null)
        {
            Log.Error("****  ClearOutMakeupFeaturesForMeshMaterial()  dollMat is null");
            return;
        }
        if (!blush) { material.SetColor(BlushColor, Vector4.One); material.SetTexture(BlushTex, null); }
        if (!lips) { material.SetColor(LipsBaseColor, Vector4.One); material.SetTexture(LipsBaseTex, null); material.SetTexture(LipsStyleTex, null); }
        if (!eyeLiner) { material.SetColor(EyeLinerColor, Vector4.One); material.SetTexture(EyeLinerTex, null); }
        // No colour is reset here because Apply sets none for eye shadow.
        if (!eyeShadow) { material.SetTexture(EyeShadowColorTex, null); material.SetTexture(EyeShadowDetailsTex, null); }
        if (!eyeLash) { material.SetColor(EyeLashColor, Vector4.One); material.SetTexture(EyeLashTex, null); }
    }

    public static Vector4 ToVector(RgbaColor c) => new(c.R, c.G, c.B, c.A);

    private static string NameOf(Texture2D? t) => t?.Name ?? "";
}
