using System.Numerics;
using System.Runtime.InteropServices;
using Glowette.Engine;
using Raylib_cs;
using EngineTexture = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar;

/// <summary>A rectangle on the render target in pixels, top-left origin, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Rectangle ToRaylib() => new(X, Y, Width, Height);
}

/// <summary>The posed mask for one frame.</summary>
public sealed class MaskDraw
{
    /// <summary>Vertex positions in target pixels (y down).</summary>
    public required Vector2[] Positions;
    public required Vector2[] Uvs;
    public required int[] Triangles;
    public required ArMaterial Material;
    /// <summary>Draw the calibration look instead of the makeup.</summary>
    public bool Calibration;
    /// <summary>How strongly the makeup is drawn (0..1): the live look fades in and out.</summary>
    public float Opacity = 1;
    /// <summary>The lip line already fitted to the picture this mask is drawn on (the live look fits it off the frame loop), or null.</summary>
    public LipEdge.Fit? Lips;
}

/// <summary>A picture of the foreground layer (stickers, frames) on the target.</summary>
public readonly record struct ForegroundItem(EngineTexture Texture, PixelRect Rect, float RotationDegrees = 0);

/// <summary>Everything the composite draws in one frame, back to front.</summary>
public sealed class CompositeScene
{
    public int Width = 1080, Height = 1920;
    /// <summary>Green-screen background picture, drawn behind the picture layer.</summary>
    public EngineTexture? Background;
    public PixelRect BackgroundRect;
    /// <summary>Camera preview, taken picture or paint target.</summary>
    public EngineTexture? Picture;
    public PixelRect PictureRect;
    /// <summary>Keying parameters of the picture layer.</summary>
    public bool ApplyGreenScreenRemoval;
    public float ThresholdSensitivity = 0.4f, Smoothing = 0.1f;
    /// <summary>The photo look on the picture layer (the makeup over it keeps its colours), or null.</summary>
    public PhotoLook? Filter;
    public float FilterStrength;
    public MaskDraw? Mask;
    /// <summary>Face points shown while calibrating (target pixels, y down).</summary>
    public Vector2[]? PointMarkers;
    public float PointMarkerRadius = 12;
    public readonly List<ForegroundItem> Foreground = new();
}

/// <summary>Where the magnifier is and what it shows (target pixels, y down).</summary>
public readonly record struct MagnifierDraw(Vector2 Center, float Size, Vector4 SourceUvs);

/// <summary>
/// Draws the composite with raylib: background layer (orthographic, picture keyed over the
/// background picture), the AR layer (the posed mask with the makeup shader) and the foreground.
/// Needs a window (GL context); create it on the main thread.
/// </summary>
public sealed class ArCompositor : IDisposable
{
    private Shader _keying, _magnifier;
    private readonly Dictionary<string, int> _keyLocs = new(), _magLocs = new();
    // the makeup shader in one pass, and its parts: the plain layers outside the lips' and eyes'
    // boxes, the full code inside them
    private MakeupProgram _makeup, _makeupPlain, _makeupBlush, _makeupNear, _makeupLips, _makeupEyes;
    private EngineTexture? _clear, _circle;
    private bool _loaded;
    private readonly HashSet<uint> _mipmapped = new();
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private static readonly string[] MakeupSamplers =
    {
        ArShaderParams.EyeShadowDetailsTex, ArShaderParams.EyeShadowColorTex, ArShaderParams.BlushTex,
        ArShaderParams.LipsBaseTex, ArShaderParams.LipsStyleTex, ArShaderParams.EyeLinerTex, ArShaderParams.EyeLashTex,
    };

    private static readonly string[] MouthUniforms =
        { "mouth", "mouthCount", "mouthOpen", "mouthBand", "lips", "lipsBox", "lipEdge", "eyeR", "eyeL", "eyeRBox", "eyeLBox", "maskPart" };

    private struct MakeupProgram
    {
        public Shader Shader;
        public Dictionary<string, int> Locs;
    }

    /// <summary>
    /// Draws the mask's mouth and eye code only over the boxes around the lips and eyes, and the plain
    /// layers over the rest of the face: the same picture as one pass at a fraction of the cost (the
    /// software renderer pays every branch over every pixel). Off: one pass.
    /// </summary>
    public bool SplitMask { get; set; } = true;

    // the lip edge measured on the last picture and mask (measured again when either changes)
    // (the mask is built again every frame: its mouth vertices are compared, not the array)
    private (int picture, PixelRect rect) _lipKey;
    private readonly Vector2[] _lipKeyMouth = new Vector2[MakeupLayout.LandmarkCount - 48];
    private LipEdge.Fit _lipFit;

    // the mask's per-draw buffers: the layers' texture ids and coverage, each triangle's kind
    private readonly uint[] _maskIds = new uint[MakeupSamplers.Length];
    private readonly Coverage?[] _maskLayers = new Coverage?[MakeupSamplers.Length];
    private byte[] _maskKinds = Array.Empty<byte>();

    /// <summary>The folder holding the GLSL files (assets/Shaders next to the program, or in the repository).</summary>
    public static string ShaderFolder()
    {
        var next = Path.Combine(AppContext.BaseDirectory, "assets", "Shaders");
        if (Directory.Exists(next)) return next;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets", "Shaders");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Glowette.slnx"))) return candidate;
        }
        return next;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var dir = ShaderFolder();
        _keying = Load(null, Path.Combine(dir, "ar_keying.fs"), _keyLocs,
            ArShaderParams.ApplyGreenScreenRemoval, ArShaderParams.ThresholdSensitivity, ArShaderParams.Smoothing,
            "filterR", "filterG", "filterB", "filterStrength", "filterVignette");
        _makeup = LoadMakeup(dir, null);
        _makeupPlain = LoadMakeup(dir, "MASK_PLAIN");
        _makeupBlush = LoadMakeup(dir, "MASK_PLAIN\n#define MASK_BLUSH");
        _makeupNear = LoadMakeup(dir, "MASK_NEAR");
        _makeupLips = LoadMakeup(dir, "MASK_NEAR\n#define MASK_LIPS");
        _makeupEyes = LoadMakeup(dir, "MASK_NEAR\n#define MASK_EYES");
        _magnifier = Load(null, Path.Combine(dir, "ar_magnifier.fs"), _magLocs, ArShaderParams.MaskTex, ArShaderParams.ImageUVs);
        _clear = new EngineTexture(1, 1) { Name = "clear" };
        _circle = CircleTexture(128);
    }

    private static Shader Load(string? vs, string fs, Dictionary<string, int> locs, params string[] names)
    {
        if (!File.Exists(fs) || (vs != null && !File.Exists(vs)))
            Log.Error("****  ArCompositor  shader file missing: " + (vs != null && !File.Exists(vs) ? vs : fs));
        var shader = Raylib.LoadShader(vs, fs);
        foreach (var n in names) locs[n] = Raylib.GetShaderLocation(shader, n);
        return shader;
    }

    private static MakeupProgram LoadMakeup(string dir, string? define)
    {
        string vs = Path.Combine(dir, "makeup_mask.vs"), fs = Path.Combine(dir, "makeup_mask.fs");
        var names = MakeupSamplers.Concat(ArShaderParams.MakeupColors).Append("pictureRect").Append("calibration").Concat(MouthUniforms);
        var p = new MakeupProgram { Locs = new Dictionary<string, int>() };
        if (define == null || !File.Exists(fs) || !File.Exists(vs))
        {
            p.Shader = Load(vs, fs, p.Locs, names.ToArray());
            return p;
        }
        // the define goes after the #version line, which must come first
        var source = File.ReadAllText(fs);
        int eol = source.IndexOf('\n');
        source = eol < 0 ? source : source[..(eol + 1)] + "#define " + define + "\n" + source[(eol + 1)..];
        p.Shader = Raylib.LoadShaderFromMemory(File.ReadAllText(vs), source);
        foreach (var n in names) p.Locs[n] = Raylib.GetShaderLocation(p.Shader, n);
        return p;
    }

    /// <summary>A round mask, opaque inside with a soft anti-aliased edge (the magnifier's "circleTexture").</summary>
    public static EngineTexture CircleTexture(int size)
    {
        var t = new EngineTexture(size, size) { Name = "circleTexture" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                byte a = (byte)(Math.Clamp(r - d, 0, 1) * 255);
                t.SetPixel(x, y, 255, 255, 255, a);
            }
        return t;
    }

    /// <summary>Draws the scene into <paramref name="target"/>, replacing its content.</summary>
    public void Render(RenderTexture2D target, CompositeScene s)
    {
        EnsureLoaded();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        DrawLayers(s);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the layers into whatever target is bound.</summary>
    public void DrawLayers(CompositeScene s)
    {
        DrawPictureLayer(s);
        DrawArLayer(s);
        DrawForegroundLayer(s);
    }

    private void SetBlending()
    {
        EnsureLoaded();
        // colour blends as usual, alpha composes "over": translucent makeup, keyed edges and
        // stickers leave an opaque target opaque (the picture read back has no see-through holes)
        Rlgl.DrawRenderBatchActive();
        // raylib applies custom factors only when they or the mode change: after a window was
        // closed and another opened the new context would keep its default blending
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The background layer: the background picture and the keyed picture.</summary>
    public void DrawPictureLayer(CompositeScene s)
    {
        SetBlending();
        if (s.ApplyGreenScreenRemoval && s.Background != null)
            DrawTexture(s.Background, s.BackgroundRect, Color.White);
        if (s.Picture != null)
        {
            Raylib.BeginShaderMode(_keying);
            SetFloat(_keying, _keyLocs, ArShaderParams.ApplyGreenScreenRemoval, s.ApplyGreenScreenRemoval && s.Background != null ? 1 : 0);
            SetFloat(_keying, _keyLocs, ArShaderParams.ThresholdSensitivity, s.ThresholdSensitivity);
            SetFloat(_keying, _keyLocs, ArShaderParams.Smoothing, s.Smoothing);
            SetFilter(s.Filter, s.FilterStrength);
            DrawTexture(s.Picture, s.PictureRect, Color.White);
            Raylib.EndShaderMode();
        }
    }

    /// <summary>The AR layer: the made-up mask and the face points.</summary>
    public void DrawArLayer(CompositeScene s)
    {
        SetBlending();
        if (s.Mask != null && s.Picture != null) DrawMask(s.Mask, s.Picture, s.PictureRect);
        if (s.PointMarkers != null)
            foreach (var p in s.PointMarkers)
            {
                Raylib.DrawCircleV(p, s.PointMarkerRadius + 3, new Color(255, 255, 255, 230));
                Raylib.DrawCircleV(p, s.PointMarkerRadius, new Color(255, 79, 154, 255));
            }
    }

    /// <summary>The foreground layer: stickers and frames.</summary>
    public void DrawForegroundLayer(CompositeScene s)
    {
        SetBlending();
        foreach (var f in s.Foreground)
        {
            var tex = f.Texture.Gpu;
            var dst = new Rectangle(f.Rect.X + f.Rect.Width / 2, f.Rect.Y + f.Rect.Height / 2, f.Rect.Width, f.Rect.Height);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst,
                new Vector2(f.Rect.Width / 2, f.Rect.Height / 2), f.RotationDegrees, Color.White);
        }
    }

    /// <summary>Copies a render target of the bound target's size over it, pixel for pixel (no blending).</summary>
    public static void DrawCopy(RenderTexture2D source)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        var tex = source.Texture;
        // render textures are stored bottom row first: flip the source rectangle
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void SetFilter(PhotoLook? look, float strength)
    {
        var m = look?.Matrix ?? System.Numerics.Matrix4x4.Identity;
        SetVec4(_keying, _keyLocs, "filterR", new Vector4(m.M11, m.M21, m.M31, m.M41));
        SetVec4(_keying, _keyLocs, "filterG", new Vector4(m.M12, m.M22, m.M32, m.M42));
        SetVec4(_keying, _keyLocs, "filterB", new Vector4(m.M13, m.M23, m.M33, m.M43));
        SetFloat(_keying, _keyLocs, "filterStrength", look == null ? 0 : Math.Clamp(strength, 0, 1));
        SetFloat(_keying, _keyLocs, "filterVignette", look?.Vignette ?? 0);
    }

    private static void DrawTexture(EngineTexture t, PixelRect r, Color tint)
    {
        var tex = t.Gpu;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r.ToRaylib(), Vector2.Zero, 0, tint);
    }

    private static unsafe void SetFloat(Shader sh, Dictionary<string, int> locs, string name, float v)
    {
        if (locs.TryGetValue(name, out int loc) && loc >= 0) Raylib.SetShaderValue(sh, loc, &v, ShaderUniformDataType.Float);
    }

    private static unsafe void SetVec4(Shader sh, Dictionary<string, int> locs, string name, Vector4 v)
    {
        if (locs.TryGetValue(name, out int loc) && loc >= 0) Raylib.SetShaderValue(sh, loc, &v, ShaderUniformDataType.Vec4);
    }

    private static unsafe void SetInt(Shader sh, Dictionary<string, int> locs, string name, int v)
    {
        if (locs.TryGetValue(name, out int loc) && loc >= 0) Raylib.SetShaderValue(sh, loc, &v, ShaderUniformDataType.Int);
    }

    // the mouth opening, the lip line and the eye openings, drawn per pixel in the shader (the
    // mask's triangles would break their curves)
    private sealed class MouthShape
    {
        public required Vector2[] Mouth, Lips, EyeR, EyeL;
        public float Open, Band, LipEdge;
        public Vector4 LipsBox, EyeRBox, EyeLBox;
    }

    private void DrawMask(MaskDraw m, EngineTexture picture, PixelRect pictureRect)
    {
        var pictureGpu = picture.Gpu;
        var ids = _maskIds;
        var layers = _maskLayers;
        for (int i = 0; i < MakeupSamplers.Length; i++)
        {
            var tex = m.Material.GetTexture(MakeupSamplers[i]) ?? _clear!;
            // (before the upload, which may let the pixels go)
            layers[i] = CoverageOf(tex);
            var gpu = tex.Gpu;
            // makeup layers are drawn much smaller than their texture: mipmaps keep thin strokes
            // and the lip line smooth instead of jagged on a small face
            if (gpu.Width > 1 && _mipmapped.Add(gpu.Id))
            {
                Raylib.GenTextureMipmaps(ref gpu);
                Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            }
            ids[i] = gpu.Id;
        }

        // the calibration look is one flat colour over the mask: it reads no mouth or eye shape, so
        // the lip line is not fitted while a point is dragged (it is when the makeup shows again)
        var shape = m.Calibration ? null : Shape(m, picture, pictureRect);
        if (!SplitMask || m.Calibration || shape == null)
        {
            DrawMaskPass(_makeup, m, pictureGpu.Id, ids, pictureRect, shape, 0, null);
            return;
        }
        // outside the boxes: nothing where no layer shows, the blush alone where only it can
        if (_maskKinds.Length != m.Triangles.Length / 3) _maskKinds = new byte[m.Triangles.Length / 3];
        var kinds = _maskKinds;
        for (int t = 0; t < kinds.Length; t++)
        {
            int a = m.Triangles[3 * t], b = m.Triangles[3 * t + 1], c = m.Triangles[3 * t + 2];
            kinds[t] = Kind(layers, m.Positions[a], m.Positions[b], m.Positions[c], m.Uvs[a], m.Uvs[b], m.Uvs[c]);
        }
        DrawMaskPass(_makeupPlain, m, pictureGpu.Id, ids, pictureRect, shape, 0, null, kinds, KindAll);
        if (Array.IndexOf(kinds, KindBlush) >= 0) DrawMaskPass(_makeupBlush, m, pictureGpu.Id, ids, pictureRect, shape, 0, null, kinds, KindBlush);
        // the lips' box and the eyes' apart: each leaves out the other's code
        bool apart = !Meet(shape.LipsBox, shape.EyeRBox) && !Meet(shape.LipsBox, shape.EyeLBox);
        for (int k = 0; k < 3; k++)
        {
            var b = k == 0 ? shape.LipsBox : k == 1 ? shape.EyeRBox : shape.EyeLBox;
            // every pixel whose centre is in the box, and a pixel more: the shader decides which are its
            int x0 = Math.Max(0, (int)MathF.Floor(b.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(b.Y) - 1);
            int x1 = (int)MathF.Ceiling(b.Z) + 1, y1 = (int)MathF.Ceiling(b.W) + 1;
            if (x1 <= x0 || y1 <= y0 || !float.IsFinite(b.X + b.Y + b.Z + b.W)) continue;
            var program = !apart ? _makeupNear : k == 0 ? _makeupLips : _makeupEyes;
            DrawMaskPass(program, m, pictureGpu.Id, ids, pictureRect, shape, k + 1, (x0, y0, x1 - x0, y1 - y0));
        }
    }

    // whether two boxes (min x, min y, max x, max y) share a point, or either is not a box
    private static bool Meet(Vector4 a, Vector4 b) =>
        !float.IsFinite(a.X + a.Y + a.Z + a.W + b.X + b.Y + b.Z + b.W) || (a.X <= b.Z && b.X <= a.Z && a.Y <= b.W && b.Y <= a.W);

    private void DrawMaskPass(MakeupProgram p, MaskDraw m, uint pictureId, uint[] ids, PixelRect pictureRect, MouthShape? shape,
        int part, (int X, int Y, int W, int H)? scissor, byte[]? kinds = null, byte kind = 0)
    {
        Rlgl.DrawRenderBatchActive();
        if (scissor is { } sc) Raylib.BeginScissorMode(sc.X, sc.Y, sc.W, sc.H);
        Raylib.BeginShaderMode(p.Shader);
        SetVec4(p.Shader, p.Locs, "pictureRect", new Vector4(pictureRect.X, pictureRect.Y, pictureRect.Width, pictureRect.Height));
        SetFloat(p.Shader, p.Locs, "calibration", m.Calibration ? 1 : 0);
        foreach (var c in ArShaderParams.MakeupColors) SetVec4(p.Shader, p.Locs, c, m.Material.GetColor(c));
        for (int i = 0; i < MakeupSamplers.Length; i++) SetInt(p.Shader, p.Locs, MakeupSamplers[i], i + 1);
        SetMouth(p, shape);
        SetInt(p.Shader, p.Locs, "maskPart", part);

        var tris = m.Triangles;
        Rlgl.Begin(4); // triangles; a new draw call starts on the default texture, so set ours after
        Rlgl.SetTexture(pictureId);
        Rlgl.Color4ub(255, 255, 255, (byte)MathF.Round(255 * Math.Clamp(m.Opacity, 0, 1)));
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector2 a = m.Positions[tris[t]], b = m.Positions[tris[t + 1]], c = m.Positions[tris[t + 2]];
            // a box's pass draws only the triangles that reach into its scissor rectangle
            if (scissor is { } r && (MathF.Max(a.X, MathF.Max(b.X, c.X)) < r.X || MathF.Min(a.X, MathF.Min(b.X, c.X)) > r.X + r.W
                || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < r.Y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > r.Y + r.H)) continue;
            // the plain layers leave a triangle over bare skin untouched: it need not be drawn
            if (kinds != null && kinds[t / 3] != kind) continue;
            for (int v = 0; v < 3; v++)
            {
                var uv = m.Uvs[tris[t + v]];
                var pos = m.Positions[tris[t + v]];
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(pos.X, pos.Y);
            }
        }
        Rlgl.End();
        // the batch binds only the picture; the makeup layers go to units 1..7 by hand
        for (int i = 0; i < ids.Length; i++)
        {
            Rlgl.ActiveTextureSlot(i + 1);
            Rlgl.EnableTexture(ids[i]);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < ids.Length; i++)
        {
            Rlgl.ActiveTextureSlot(i + 1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        if (scissor != null) Raylib.EndScissorMode();
    }

    // which parts of a makeup layer's texture have any coverage (alpha above 0): a grid of cells,
    // each grown by its neighbours (a filtered sample reaches past its texel; repeat wrapping past the edge)
    private sealed class Coverage
    {
        public const int N = 32;
        public required bool[] Cells;
        public int Width, Height;
        public long Version;
        public bool Any;
    }

    // (main thread only)
    private static readonly Dictionary<int, Coverage> _coverage = new();

    /// <summary>
    /// Notes where a makeup layer has any coverage while its pixels are held (before an upload lets them go),
    /// so that masks drawn with it later skip the bare skin. Main thread.
    /// </summary>
    public static void NoteLayer(EngineTexture t) => CoverageOf(t, make: false);

    private static Coverage? CoverageOf(EngineTexture t, bool make = true)
    {
        if (_coverage.TryGetValue(t.InstanceId, out var known) && known.Width == t.Width && known.Height == t.Height
            && known.Version == t.ContentVersion)
            return known;
        // a picture not made yet is made now anyway, for its upload
        if (make) t.MakePixels();
        long version = t.ContentVersion;
        var px = t.PixelsIfHeld;
        if (px.Length < t.Width * t.Height * 4 || t.Width < 1 || t.Height < 1) return null; // not known: drawn everywhere
        const int N = Coverage.N;
        var raw = new bool[N * N];
        bool any = false;
        for (int y = 0; y < t.Height; y++)
        {
            int row = y * t.Width * 4, cy = y * N / t.Height * N;
            for (int x = 0; x < t.Width; x++)
                if (px[row + x * 4 + 3] != 0) { raw[cy + x * N / t.Width] = true; any = true; }
        }
        var cells = new bool[N * N];
        for (int cy = 0; cy < N; cy++)
            for (int cx = 0; cx < N; cx++)
            {
                if (!raw[cy * N + cx]) continue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        cells[(cy + dy + N) % N * N + (cx + dx + N) % N] = true;
            }
        var c = new Coverage { Cells = cells, Width = t.Width, Height = t.Height, Version = version, Any = any };
        if (_coverage.Count > 256) _coverage.Clear();
        _coverage[t.InstanceId] = c;
        return c;
    }

    private const byte KindBare = 0, KindBlush = 1, KindAll = 2;

    // which plain layers can cover a pixel of the triangle: none, the blush alone, or more (eye
    // shadow needs both of its textures, the others their own)
    private static byte Kind(Coverage?[] layers, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var lo = Vector2.Min(ua, Vector2.Min(ub, uc));
        var hi = Vector2.Max(ua, Vector2.Max(ub, uc));
        if (lo.X < 0 || lo.Y < 0 || hi.X > 1 || hi.Y > 1) return KindAll;
        // texels a screen pixel spans (the mipmap level the sampler picks): its filter reaches 4 × that far
        float det = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(det) < 1e-6f) return KindAll;
        var du = ub - ua;
        var dv = uc - ua;
        // d(uv)/dx and d(uv)/dy of the triangle's affine map
        var dx = (du * (c.Y - a.Y) - dv * (b.Y - a.Y)) / det;
        var dy = (dv * (b.X - a.X) - du * (c.X - a.X)) / det;
        bool Empty(int layer)
        {
            var cov = layers[layer];
            if (cov == null) return false;
            if (!cov.Any) return true;
            // (an upper bound of the sampler's scale factor; its filter reads two levels, two texels each way)
            float texels = (MathF.Abs(dx.X) + MathF.Abs(dy.X)) * cov.Width + (MathF.Abs(dx.Y) + MathF.Abs(dy.Y)) * cov.Height;
            float cell = MathF.Min(cov.Width, cov.Height) / (float)Coverage.N;
            if (MathF.Pow(2, MathF.Floor(MathF.Log2(MathF.Max(texels, 1))) + 2) > cell) return false;
            const int N = Coverage.N;
            int x0 = Math.Clamp((int)(lo.X * N), 0, N - 1), x1 = Math.Clamp((int)(hi.X * N), 0, N - 1);
            int y0 = Math.Clamp((int)(lo.Y * N), 0, N - 1), y1 = Math.Clamp((int)(hi.Y * N), 0, N - 1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (cov.Cells[y * N + x]) return false;
            return true;
        }
        // samplers: 0 shadow details, 1 shadow colour, 2 blush, 5 liner, 6 lashes (3, 4: lipstick, drawn in the lips' box)
        bool noEyeLayer = (Empty(0) || Empty(1)) && Empty(5) && Empty(6);
        return !noEyeLayer ? KindAll : Empty(2) ? KindBare : KindBlush;
    }

    private MouthShape? Shape(MaskDraw m, EngineTexture picture, PixelRect pictureRect)
    {
        if (m.Positions.Length < MakeupLayout.LandmarkCount) return null;
        var curve = MaskGeometry.MouthCurve(m.Positions);
        var fit = m.Lips is { Curve: not null } given ? given : LipFit(m, picture, pictureRect, curve);
        var right = MaskGeometry.EyeCurve(m.Positions, left: false);
        var left = MaskGeometry.EyeCurve(m.Positions, left: true);
        return new MouthShape
        {
            Mouth = curve,
            Open = MaskGeometry.MouthOpenness(m.Positions),
            Band = MaskGeometry.MouthBand(m.Positions),
            Lips = fit.Curve,
            LipsBox = Box(fit.Curve, 4 + 2 * fit.Width),
            LipEdge = fit.Width,
            EyeR = right,
            EyeL = left,
            // (grown by the band past the lid where the shadow spares the eye: a tenth of the eye's width)
            EyeRBox = Box(right, 2 + 0.12f * Width(right)),
            EyeLBox = Box(left, 2 + 0.12f * Width(left)),
        };
    }

    private void SetMouth(MakeupProgram p, MouthShape? m)
    {
        SetInt(p.Shader, p.Locs, "mouthCount", m != null ? MaskGeometry.MouthCurvePoints : 0);
        if (m == null) return;
        SetVec2s(p, "mouth", m.Mouth);
        SetFloat(p.Shader, p.Locs, "mouthOpen", m.Open);
        SetFloat(p.Shader, p.Locs, "mouthBand", m.Band);
        SetVec2s(p, "lips", m.Lips);
        SetVec4(p.Shader, p.Locs, "lipsBox", m.LipsBox);
        SetFloat(p.Shader, p.Locs, "lipEdge", m.LipEdge);
        SetVec2s(p, "eyeR", m.EyeR);
        SetVec2s(p, "eyeL", m.EyeL);
        SetVec4(p.Shader, p.Locs, "eyeRBox", m.EyeRBox);
        SetVec4(p.Shader, p.Locs, "eyeLBox", m.EyeLBox);
    }

    /// <summary>The lip line and the photo's lip-edge width for a mask on a picture (measured once per picture and pose).</summary>
    public LipEdge.Fit LipFit(MaskDraw m, EngineTexture picture, PixelRect pictureRect, Vector2[] mouthCurve)
    {
        var key = (picture.InstanceId, pictureRect);
        var mouth = m.Positions.AsSpan(48, MakeupLayout.LandmarkCount - 48);
        if (_lipKey == key && _lipFit.Curve != null && mouth.SequenceEqual(_lipKeyMouth)) return _lipFit;
        mouth.CopyTo(_lipKeyMouth);
        var outer = MaskGeometry.LipCurve(m.Positions);
        var pixels = picture.PixelsIfHeld;
        _lipFit = pixels.Length >= picture.Width * picture.Height * 4
            ? LipEdge.Measure(pixels, picture.Width, picture.Height, pictureRect, outer, mouthCurve)
            : new LipEdge.Fit(outer, LipEdge.DefaultWidth, 0);
        _lipKey = key;
        return _lipFit;
    }

    private static unsafe void SetVec2s(MakeupProgram sh, string name, Vector2[] points)
    {
        if (sh.Locs.TryGetValue(name, out int loc) && loc >= 0)
            fixed (Vector2* p = points) Raylib.SetShaderValueV(sh.Shader, loc, p, ShaderUniformDataType.Vec2, points.Length);
    }

    private static float Width(Vector2[] points) => points.Max(p => p.X) - points.Min(p => p.X);

    // min x, min y, max x, max y of the points, grown by pad pixels
    private static Vector4 Box(Vector2[] points, float pad)
    {
        var min = points.Aggregate(Vector2.Min) - new Vector2(pad);
        var max = points.Aggregate(Vector2.Max) + new Vector2(pad);
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Draws the magnifier over the bound target, sampling <paramref name="source"/>.</summary>
    public unsafe void DrawMagnifier(RenderTexture2D source, MagnifierDraw m)
    {
        EnsureLoaded();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_magnifier);
        // render textures are stored bottom row first: flip the source rectangle
        var uvs = new Vector4(m.SourceUvs.X, 1 - m.SourceUvs.Y, m.SourceUvs.Z, 1 - m.SourceUvs.W);
        SetVec4(_magnifier, _magLocs, ArShaderParams.ImageUVs, uvs);
        SetInt(_magnifier, _magLocs, ArShaderParams.MaskTex, 1);
        var tex = source.Texture;
        float half = m.Size / 2;
        Rlgl.Begin(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        Vertex(0, 0, m.Center.X - half, m.Center.Y - half);
        Vertex(0, 1, m.Center.X - half, m.Center.Y + half);
        Vertex(1, 1, m.Center.X + half, m.Center.Y + half);
        Vertex(0, 0, m.Center.X - half, m.Center.Y - half);
        Vertex(1, 1, m.Center.X + half, m.Center.Y + half);
        Vertex(1, 0, m.Center.X + half, m.Center.Y - half);
        Rlgl.End();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_circle!.Gpu.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();

        static void Vertex(float u, float v, float x, float y) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex2f(x, y); }
    }

    /// <summary>Reads a render target back as a picture (rows top first).</summary>
    public static unsafe EngineTexture ReadBack(RenderTexture2D rt, string name = "")
    {
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height, stride = w * 4;
            var pixels = new byte[stride * h];
            var src = (byte*)image.Data;
            // GL keeps render targets bottom row first
            for (int y = 0; y < h; y++)
                Marshal.Copy((IntPtr)(src + (long)(h - 1 - y) * stride), pixels, y * stride, stride);
            return new EngineTexture(w, h, pixels) { Name = name };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadShader(_keying);
        Raylib.UnloadShader(_makeup.Shader);
        Raylib.UnloadShader(_makeupPlain.Shader);
        Raylib.UnloadShader(_makeupBlush.Shader);
        Raylib.UnloadShader(_makeupNear.Shader);
        Raylib.UnloadShader(_makeupLips.Shader);
        Raylib.UnloadShader(_makeupEyes.Shader);
        Raylib.UnloadShader(_magnifier);
        _clear?.Dispose();
        _circle?.Dispose();
        _loaded = false;
    }
}
