using System.Numerics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Engine.UI;

/// <summary>
/// Where UI drawing meets raylib's batch. While <see cref="Fingerprinting"/> nothing reaches the GPU:
/// every vertex, texture and clip is folded into a hash instead, so a subtree can tell whether it
/// would draw exactly what it drew before (<see cref="LayerCache"/>).
/// </summary>
internal static class UiGl
{
    private static bool _fingerprinting;
    private static ulong _hash;
    private static bool _volatile;
    private static float _minX, _minY, _maxX, _maxY;

    public static bool Fingerprinting => _fingerprinting;

    private static Color? _pendingClear;
    private static bool _scissor;

    /// <summary>The bound target is to be cleared to <paramref name="color"/> before anything is drawn into it.</summary>
    public static void ClearBeforeDrawing(Color color) => _pendingClear = color;

    /// <summary>Whether a clear still waits for the first drawing.</summary>
    public static bool ClearPending => _pendingClear != null;

    /// <summary>The first drawing covers every pixel of the target opaquely: the clear is not needed.</summary>
    public static void DropClear() => _pendingClear = null;

    /// <summary>Clears the target now if a clear is waiting.</summary>
    public static void ResolveClear()
    {
        if (_pendingClear is not { } c || _fingerprinting) return;
        _pendingClear = null;
        Rlgl.DrawRenderBatchActive();
        if (_scissor) Rlgl.DisableScissorTest();
        Raylib.ClearBackground(c);
        if (_scissor) Rlgl.EnableScissorTest();
    }

    /// <summary>Starts folding what would be drawn into a hash.</summary>
    public static void BeginFingerprint()
    {
        _fingerprinting = true;
        _hash = 14695981039346656037UL;
        _volatile = false;
        _minX = _minY = float.PositiveInfinity;
        _maxX = _maxY = float.NegativeInfinity;
    }

    /// <summary>
    /// Ends the fingerprint: its hash, whether it drew a picture that changes by itself (a render
    /// target), and the screen-space box of its vertices (empty when nothing was drawn).
    /// </summary>
    public static (ulong Hash, bool Volatile, Rect Bounds) EndFingerprint()
    {
        _fingerprinting = false;
        var bounds = _minX <= _maxX ? new Rect(_minX, _minY, _maxX - _minX, _maxY - _minY) : new Rect(0, 0, 0, 0);
        return (_hash, _volatile, bounds);
    }

    private static void Mix(ulong v)
    {
        _hash ^= v;
        _hash *= 1099511628211UL;
    }

    private static void Mix(float f) => Mix((ulong)BitConverter.SingleToUInt32Bits(f));

    /// <summary>The GPU id of an engine texture; its content's version goes into a fingerprint.</summary>
    public static uint TextureId(Texture2D tex)
    {
        var gpu = tex.Gpu;
        if (_fingerprinting)
        {
            Mix(0x7e0000UL | gpu.Id);
            Mix((ulong)tex.ContentVersion);
        }
        return gpu.Id;
    }

    /// <summary>The id of a raylib texture (a render target: its content may change with no sign).</summary>
    public static uint TextureId(Raylib_cs.Texture2D tex)
    {
        if (_fingerprinting) _volatile = true;
        return tex.Id;
    }

    public static void Begin(DrawMode mode)
    {
        if (_fingerprinting) { Mix(0xb0UL + (ulong)mode); return; }
        if (_pendingClear != null) ResolveClear();
        Rlgl.Begin(mode);
    }

    public static void End()
    {
        if (_fingerprinting) { Mix(0xe0UL); return; }
        Rlgl.End();
    }

    public static void SetTexture(uint id)
    {
        if (_fingerprinting) { Mix(0x5e0000000UL | id); return; }
        Rlgl.SetTexture(id);
    }

    public static void CheckLimit(int vertices)
    {
        if (!_fingerprinting) Rlgl.CheckRenderBatchLimit(vertices);
    }

    public static void Flush()
    {
        if (!_fingerprinting) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>One vertex in screen pixels.</summary>
    public static void Vertex(Vector2 screen, Vector2 uv, Color c)
    {
        if (_fingerprinting)
        {
            Mix(screen.X); Mix(screen.Y); Mix(uv.X); Mix(uv.Y);
            Mix(((ulong)c.R << 24) | ((ulong)c.G << 16) | ((ulong)c.B << 8) | c.A);
            if (screen.X < _minX) _minX = screen.X;
            if (screen.X > _maxX) _maxX = screen.X;
            if (screen.Y < _minY) _minY = screen.Y;
            if (screen.Y > _maxY) _maxY = screen.Y;
            return;
        }
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    public static void Scissor(int x, int y, int w, int h)
    {
        if (_fingerprinting) { Mix(0x5c155UL); Mix((ulong)(uint)x << 32 | (uint)y); Mix((ulong)(uint)w << 32 | (uint)h); return; }
        Raylib.BeginScissorMode(x, y, w, h);
        _scissor = true;
    }

    public static void EndScissor()
    {
        if (_fingerprinting) { Mix(0x5c0ffUL); return; }
        Raylib.EndScissorMode();
        _scissor = false;
    }
}
