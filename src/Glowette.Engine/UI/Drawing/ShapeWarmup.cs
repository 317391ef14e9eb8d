using System.Numerics;

namespace Glowette.Engine.UI;

/// <summary>
/// Rasterises ahead the shape masks a tree of elements draws with (rounded fills, outlines, shadows),
/// so that a page's first frame adds nothing to the UI atlas: a page update while the frame draws from
/// it makes the renderer finish those draws first.
/// </summary>
public static class ShapeWarmup
{
    /// <summary>Main thread. Walks the whole tree, hidden elements included; returns how many masks were new.</summary>
    public static int Prepare(UIElement root)
    {
        UiSystem.EnsureLayout(root);
        int before = ShapeMasks.Count;
        var m = Matrix3x2.Identity;
        var psize = Vector2.Zero;
        if (root.Parent is UIElement p) p.ComputeTransform(out m, out psize);
        using (UiAtlas.Batch()) Walk(root, m, psize);
        return ShapeMasks.Count - before;
    }

    private static void Walk(UIElement e, in Matrix3x2 pm, Vector2 psize)
    {
        e.ComputeLocal(psize, out var local, out var size, 1f);
        var m = local * pm;
        if (e is Image image) image.PrepareShapes(new DrawContext(m, size, 1f));
        foreach (var child in e.Children)
            if (child is UIElement c) Walk(c, m, size);
    }
}
