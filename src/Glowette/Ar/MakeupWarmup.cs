using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar;

/// <summary>
/// Gets a look's makeup layers ready on the GPU before the mask first shows them. A layer's upload and
/// its mipmaps take tens of milliseconds each (the software renderer does them on the main thread), and
/// all of a look's layers used to fall into the one frame the look first appeared in. Here a layer is
/// decoded on a worker, uploaded in one frame and its mipmaps made in a later one, through an empty mask draw (a triangle
/// with no area: nothing reaches the picture) that the compositor handles like any other, one step a frame.
/// </summary>
public sealed class MakeupWarmup
{
    private static readonly Vector2[] NoArea = new Vector2[3];
    private static readonly int[] OneTriangle = { 0, 1, 2 };

    private readonly Queue<(string Name, Texture2D Texture, Task Decoded)> _pending = new();
    // weakly held: a look's layers that are dropped must not be kept alive here
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, object> _done = new();
    private readonly ArMaterial _scratch = ArShaderParams.NewMakeupMaterial("warm-up");
    private (string Name, Texture2D Texture, long Frame)? _uploaded;

    /// <summary>Layers still to be made ready.</summary>
    public int Pending => _pending.Count + (_uploaded != null ? 1 : 0);

    /// <summary>Queues the layers of <paramref name="material"/> that are not ready yet.</summary>
    public void Add(ArMaterial? material)
    {
        if (material == null) return;
        foreach (var name in material.TextureNames)
        {
            if (material.GetTexture(name) is not { IsDisposed: false } t || _done.TryGetValue(t, out _) || IsQueued(t)) continue;
            var decoded = t.NeedsPixels ? Task.Run(t.MakePixels) : Task.CompletedTask;
            _pending.Enqueue((name, t, decoded));
        }
        if (Pending > 0) Redraw.Request();
    }

    private bool IsQueued(Texture2D t) =>
        ReferenceEquals(_uploaded?.Texture, t) || _pending.Any(p => ReferenceEquals(p.Texture, t));

    /// <summary>Forgets what was queued (the look is gone).</summary>
    public void Clear()
    {
        _pending.Clear();
        _uploaded = null;
    }

    /// <summary>Uploads the next layer (call once a frame, before the composite is drawn; needs a window).</summary>
    public void Step()
    {
        if (_uploaded != null) return;
        // a layer still being decoded waits for a later frame (the look may draw it first: that waits for the decode)
        while (_pending.TryPeek(out var next) && next.Decoded.IsCompleted)
        {
            _pending.Dequeue();
            if (next.Texture.IsDisposed || _done.TryGetValue(next.Texture, out _)) continue;
            // (where the layer has coverage, read while its pixels are still held)
            ArCompositor.NoteLayer(next.Texture);
            _ = next.Texture.Gpu;
            _uploaded = (next.Name, next.Texture, Time.FrameCount);
            break;
        }
        if (Pending > 0) Redraw.Request();
    }

    /// <summary>
    /// The empty mask that makes the mipmaps of the layer uploaded in an earlier frame, or null. Only for a
    /// frame without a mask of its own (a mask draws all its layers anyway).
    /// </summary>
    public MaskDraw? Draw()
    {
        if (_uploaded is not { } u || u.Frame >= Time.FrameCount) return null;
        _uploaded = null;
        if (u.Texture.IsDisposed) return null;
        _done.AddOrUpdate(u.Texture, this);
        foreach (var name in _scratch.TextureNames) _scratch.SetTexture(name, null);
        _scratch.SetTexture(u.Name, u.Texture);
        if (Pending > 0) Redraw.Request();
        return new MaskDraw { Positions = NoArea, Uvs = NoArea, Triangles = OneTriangle, Material = _scratch, Opacity = 0 };
    }

    /// <summary>
    /// The software renderer builds its mipmap pass the first time one is asked for (about a tenth of a
    /// second): done once at start, on a small texture, instead of in the frame a look first appears.
    /// </summary>
    public static void PrepareMipmaps()
    {
        using var t = new Texture2D(4, 4) { Name = "mipmap warm-up" };
        var gpu = t.Gpu;
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Trilinear);
    }
}
