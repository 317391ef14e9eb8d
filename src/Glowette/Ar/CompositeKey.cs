using System.Numerics;
using System.Runtime.InteropServices;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar;

/// <summary>
/// Everything one layer of the composite is drawn from, written out as bytes: two keys are equal exactly
/// when the layer would be drawn the same. Textures count by instance and content version, so a change of
/// pixels shows; arrays count by their content, so a mask built anew with the same points does not.
/// </summary>
public sealed class CompositeKey
{
    private byte[] _bytes = new byte[256];
    private int _length;

    public int Length => _length;

    public void Clear() => _length = 0;

    public bool SameAs(CompositeKey other) => _bytes.AsSpan(0, _length).SequenceEqual(other._bytes.AsSpan(0, other._length));

    public void CopyFrom(CompositeKey other)
    {
        if (_bytes.Length < other._length) _bytes = new byte[other._bytes.Length];
        other._bytes.AsSpan(0, other._length).CopyTo(_bytes);
        _length = other._length;
    }

    public void Add<T>(T value) where T : unmanaged => Add(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));

    /// <summary>An array's length and content; null counts apart from empty.</summary>
    public void Add<T>(T[]? values) where T : unmanaged
    {
        Add(values?.Length ?? -1);
        if (values != null) Add(MemoryMarshal.AsBytes(values.AsSpan()));
    }

    public void Add(Texture2D? t)
    {
        if (t == null || t.IsDisposed)
        {
            Add(-1);
            return;
        }
        Add(t.InstanceId);
        Add(t.ContentVersion);
        Add(t.Width);
        Add(t.Height);
        Add((int)t.Filter);
        Add(t.GrayAlphaOnGpu);
    }

    /// <summary>All the colours, numbers and textures a material holds, in a fixed order.</summary>
    public void Add(ArMaterial? m)
    {
        if (m == null)
        {
            Add(-1);
            return;
        }
        Add(m.ColorNames.Count);
        foreach (var n in m.ColorNames.Order(StringComparer.Ordinal)) Add(m.GetColor(n));
        Add(m.FloatNames.Count);
        foreach (var n in m.FloatNames.Order(StringComparer.Ordinal)) Add(m.GetFloat(n));
        Add(m.TextureNames.Count);
        foreach (var n in m.TextureNames.Order(StringComparer.Ordinal)) Add(m.GetTexture(n));
        Add(m.MainTexture);
    }

    private void Add(ReadOnlySpan<byte> bytes)
    {
        if (_length + bytes.Length > _bytes.Length)
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + bytes.Length));
        bytes.CopyTo(_bytes.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>The background layer: the background, the picture, keying, the photo look, the target's size.</summary>
    public static void OfPictureLayer(CompositeKey k, CompositeScene s)
    {
        k.Clear();
        k.Add(s.Width);
        k.Add(s.Height);
        bool background = s.ApplyGreenScreenRemoval && s.Background != null;
        k.Add(background);
        if (background)
        {
            k.Add(s.Background);
            k.Add(s.BackgroundRect);
        }
        k.Add(s.Picture);
        if (s.Picture == null) return;
        k.Add(s.PictureRect);
        k.Add(s.ThresholdSensitivity);
        k.Add(s.Smoothing);
        k.Add(s.Filter != null);
        if (s.Filter != null)
        {
            k.Add(s.Filter.Matrix);
            k.Add(s.Filter.Vignette);
            k.Add(s.FilterStrength);
        }
    }

    /// <summary>The AR layer: the mask (points, uvs, triangles, material, opacity, calibration) and the face points.</summary>
    public static void OfArLayer(CompositeKey k, CompositeScene s)
    {
        k.Clear();
        var m = s.Picture != null ? s.Mask : null;
        k.Add(m != null);
        if (m != null)
        {
            k.Add(m.Positions);
            k.Add(m.Uvs);
            k.Add(m.Triangles);
            k.Add(m.Material);
            k.Add(m.Calibration);
            k.Add(m.Opacity);
        }
        k.Add(s.PointMarkers);
        if (s.PointMarkers != null) k.Add(s.PointMarkerRadius);
    }

    /// <summary>The foreground layer: each item's picture, place and turn, back to front.</summary>
    public static void OfForegroundLayer(CompositeKey k, CompositeScene s)
    {
        k.Clear();
        k.Add(s.Foreground.Count);
        foreach (var f in s.Foreground)
        {
            k.Add(f.Texture);
            k.Add(f.Rect);
            k.Add(f.RotationDegrees);
        }
    }
}
