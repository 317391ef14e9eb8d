using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>
/// Green-screen painting over the picture: strokes of the keying green accumulate in a paint
/// target of the picture's size, with one step of undo (the target before the last stroke). At
/// the end the target is written back into the picture.
/// </summary>
public sealed class GreenScreenPainter
{
    private readonly Func<bool> _pointerDown;
    private readonly Func<(int W, int H)> _targetSize;
    private readonly int _screenHeight;
    private readonly ArMaterial _brushMaterial = ArShaderParams.NewBrushMaterial();
    private Texture2D? _picture;
    private bool _firstStamp = true;

    /// <param name="pointerDown">Whether the mouse button is held or a finger is on the screen.</param>
    /// <param name="targetSize">Size of the composite the picture is shown on.</param>
    public GreenScreenPainter(Func<bool> pointerDown, Func<(int W, int H)> targetSize, int screenHeight)
    {
        _pointerDown = pointerDown;
        _targetSize = targetSize;
        _screenHeight = screenHeight;
    }

    /// <summary>Brush radius in screen pixels.</summary>
    public float BrushRadius { get; init; } = 40;

    public Texture2D BrushTexture { get; } = GreenScreenBrush.SoftBrush(64);

    /// <summary>The strokes so far over the picture (null before painting ever started).</summary>
    public Texture2D? Target { get; private set; }

    /// <summary>The undo snapshot.</summary>
    public Texture2D? PreviousState { get; private set; }

    /// <summary>Whether a stroke is under way.</summary>
    public bool BrushOn { get; private set; }

    /// <summary>Where the last stamp of the stroke was (design pixels).</summary>
    public Vector2 LastPosition { get; private set; }

    /// <summary>Stamps made (for tests and benchmarks).</summary>
    public int StampCount { get; private set; }

    /// <summary>Starts painting over <paramref name="picture"/> with a first stamp at the pointer (design pixels).</summary>
    public void Start(Texture2D picture, Vector2 pointer)
    {
        _picture = picture;
        // a stroke cut off by leaving painting does not go on: only a new touch on the picture paints
        BrushOn = false;
        // the paint target follows the picture: a target of an earlier picture's size would be read back mismatched
        if (Target == null || Target.Width != picture.Width || Target.Height != picture.Height)
        {
            Target?.Dispose();
            PreviousState?.Dispose();
            Target = new Texture2D(picture.Width, picture.Height) { Name = "paintRT" };
            PreviousState = new Texture2D(picture.Width, picture.Height) { Name = "paintPreviousStateTexture" };
        }
        _firstStamp = true;
        // the first stamp draws the picture into the target; the snapshot is taken after it, so
        // that an undo before any stroke gives the picture and never a stale target
        Stamp(pointer);
        Snapshot();
    }

    /// <summary>A touch began (design pixels): a new stroke, after the undo snapshot.</summary>
    public void Begin(Vector2 pointer)
    {
        Snapshot();
        BrushOn = true;
        LastPosition = pointer;
    }

    /// <summary>The touch ended (design pixels).</summary>
    public void End(Vector2 pointer)
    {
        LastPosition = pointer;
        BrushOn = false;
    }

    /// <summary>Stamps from the last position to the pointer, never more than half a radius apart.</summary>
    public void Continue(Vector2 p1)
    {
        if (_picture == null) return;
        var p0 = LastPosition;
        float d = Vector2.Distance(p0, p1), h = BrushRadius * 0.5f;
        if (d > h)
        {
            int n = (int)Math.Round(d / h, MidpointRounding.ToEven);
            if (n > 1)
            {
                for (int i = 0; i < n; i++) Stamp(p0 + (p1 - p0) * i / (n - 1));
                LastPosition = p1;
                return;
            }
        }
        Stamp(p1);
        LastPosition = p1;
    }

    /// <summary>
    /// One brush stamp at the pointer (design pixels). The first stamp after a start copies the
    /// picture into the target; stamps while the pointer is down paint the keying green.
    /// </summary>
    public void Stamp(Vector2 position)
    {
        var picture = _picture;
        if (Target == null || picture == null || picture.IsDisposed) return;
        StampCount++;
        if (_firstStamp) Target.SetPixels(picture.Pixels);
        _firstStamp = false;

        var (W, H) = _targetSize();
        float r = BrushRadius;
        var screen = new Vector2(position.X, _screenHeight - position.Y);
        if (_pointerDown())
        {
            _brushMaterial.SetColor(ArShaderParams.UVs, new Vector4((screen.X - r) / W, (screen.Y - r) / H, (screen.X + r) / W, (screen.Y + r) / H));
            _brushMaterial.SetTexture(ArShaderParams.BrushTex, BrushTexture);
            var rect = ArPipeline.PictureRect(W, H, picture.Width, picture.Height);
            var centre = (position - new Vector2(rect.X, rect.Y)) / new Vector2(rect.Width, rect.Height) * new Vector2(Target.Width, Target.Height);
            GreenScreenBrush.Stamp(Target, centre, r * Target.Width / rect.Width, BrushTexture);
        }
        Target.Apply();
    }

    /// <summary>Copies the target into the undo snapshot.</summary>
    public void Snapshot()
    {
        if (Target == null || PreviousState == null) return;
        PreviousState.SetPixels(Target.Pixels);
    }

    /// <summary>Restores the target as it was before the last stroke.</summary>
    public void Undo()
    {
        if (Target == null || PreviousState == null) return;
        Target.SetPixels(PreviousState.Pixels);
    }

    /// <summary>Ends painting: the strokes are written into the picture; false when they could not be.</summary>
    public bool Finish()
    {
        BrushOn = false;
        var picture = _picture;
        _picture = null;
        if (picture is not { IsDisposed: false } || Target == null || Target.Width != picture.Width || Target.Height != picture.Height) return false;
        picture.SetPixels(Target.Pixels);
        return true;
    }

    /// <summary>Forgets the picture (the project is gone); the target stays for the next one.</summary>
    public void Clear()
    {
        _picture = null;
        BrushOn = false;
        _brushMaterial.SetTexture(ArShaderParams.BGTex, null);
    }
}

/// <summary>The green-screen brush: marks the picture with the keying green under a soft round stamp.</summary>
public static class GreenScreenBrush
{
    /// <summary>A round brush, opaque to 70 % of its radius, then fading.</summary>
    public static Texture2D SoftBrush(int size)
    {
        var t = new Texture2D(size, size) { Name = "paintBrushTexture" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp((1 - d) / 0.3f, 0, 1);
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255));
            }
        return t;
    }

    /// <summary>Blends pure green into the picture under a stamp centred at <paramref name="centre"/> (picture pixels).</summary>
    public static void Stamp(Texture2D target, Vector2 centre, float radius, Texture2D? brush)
    {
        if (radius <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - radius)), x1 = Math.Min(target.Width - 1, (int)MathF.Ceiling(centre.X + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius)), y1 = Math.Min(target.Height - 1, (int)MathF.Ceiling(centre.Y + radius));
        var px = target.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float u = (x + 0.5f - centre.X) / (2 * radius) + 0.5f, v = (y + 0.5f - centre.Y) / (2 * radius) + 0.5f;
                if (u < 0 || v < 0 || u >= 1 || v >= 1) continue;
                float a;
                if (brush != null) a = brush.GetPixel((int)(u * brush.Width), (int)(v * brush.Height)).a / 255f;
                else a = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) <= radius ? 1 : 0;
                if (a <= 0) continue;
                int i = (y * target.Width + x) * 4;
                px[i] = (byte)(px[i] * (1 - a));
                px[i + 1] = (byte)(px[i + 1] + (255 - px[i + 1]) * a);
                px[i + 2] = (byte)(px[i + 2] * (1 - a));
            }
    }
}
