using System.Collections.Concurrent;
using OpenCvSharp;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Glowette.Engine.Graphics;

public enum TextureFilter { Bilinear, Point }

/// <summary>
/// A picture whose RGBA32 pixels live on the CPU (rows top first) and whose GPU copy is made
/// lazily on the main thread the first time it is drawn. Tests build and read textures with no window.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private byte[] _pixels;
    private RlTexture _gpu;
    private bool _gpuValid;
    private bool _gpuDirty = true;
    private int _gpuGeneration;
    private static int _nextId = 1;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Name { get; set; } = "";
    public int InstanceId { get; } = Interlocked.Increment(ref _nextId);
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public bool IsDisposed { get; private set; }

    /// <summary>Counts changes of the pixels (set, applied, resized, read back): what is drawn from them is stale when it moves.</summary>
    public long ContentVersion => Interlocked.Read(ref _contentVersion);
    private long _contentVersion;
    private void Changed() => Interlocked.Increment(ref _contentVersion);

    /// <summary>Live textures, for memory reports.</summary>
    public static int LiveCount;

    /// <summary>Bytes of CPU pixels held by live textures, for memory reports.</summary>
    public static long LivePixelBytes => Interlocked.Read(ref _livePixelBytes);
    private static long _livePixelBytes;

    /// <summary>Live textures with a GPU copy, for memory reports.</summary>
    public static int LiveGpuCount => _liveGpuCount;
    private static int _liveGpuCount;

    // every live texture, for the memory report's list (weak: it keeps none alive)
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, object?> _live = new();

    /// <summary>Live textures (not disposed), for memory reports.</summary>
    public static List<Texture2D> LiveTextures()
    {
        var list = new List<Texture2D>();
        lock (_live)
            foreach (var (t, _) in _live)
                if (!t.IsDisposed) list.Add(t);
        return list;
    }

    private void Track()
    {
        Interlocked.Increment(ref LiveCount);
        lock (_live) _live.AddOrUpdate(this, null);
    }

    private void SetPixelArray(byte[] pixels)
    {
        Interlocked.Add(ref _livePixelBytes, (long)pixels.Length - _pixels.Length);
        _pixels = pixels;
    }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height}");
        Width = width;
        Height = height;
        _pixels = Array.Empty<byte>();
        SetPixelArray(new byte[checked(width * height * 4)]);
        Track();
    }

    /// <summary>Wraps RGBA32 pixels (rows top first); the array is taken, not copied.</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}");
        Width = width;
        Height = height;
        _pixels = Array.Empty<byte>();
        SetPixelArray(rgba);
        Track();
    }

    /// <summary>
    /// A picture of a known size whose pixels <paramref name="source"/> makes when first needed (drawn, read or
    /// <see cref="Decode"/>d): nothing is held until then. Once uploaded it holds only its GPU copy, and
    /// <see cref="ReleaseMadePixels"/> takes it back to holding nothing.
    /// </summary>
    public static Texture2D Deferred(int width, int height, Func<byte[]?> source, string name = "")
    {
        ArgumentNullException.ThrowIfNull(source);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width} x {height}");
        return new Texture2D(width, height, source) { Name = name };
    }

    private Texture2D(int width, int height, Func<byte[]?> source)
    {
        Width = width;
        Height = height;
        _pixels = Array.Empty<byte>();
        _source = source;
        Track();
    }

    /// <summary>True when neither the CPU pixels nor a GPU copy are there: the first draw would make them.</summary>
    public bool NeedsPixels => !IsDisposed && _pixels.Length == 0 && !_gpuValid;

    /// <summary>Makes the pixels now if the texture has neither them nor a GPU copy (any thread).</summary>
    public void MakePixels()
    {
        if (!NeedsPixels) return;
        lock (_pixelLock)
        {
            if (NeedsPixels) MakeLocked();
        }
    }

    /// <summary>
    /// Drops the GPU copy and CPU pixels of a texture whose source can make them again (not one whose pixels were
    /// handed out or changed); the next draw makes them anew. Returns whether anything was dropped. Main thread.
    /// </summary>
    public bool ReleaseMadePixels()
    {
        if (IsDisposed || _source == null || _handedOut) return false;
        if (_pixels.Length == 0 && !_gpuValid) return false;
        ReleaseGpu();
        lock (_pixelLock) SetPixelArray(Array.Empty<byte>());
        _gpuDirty = true;
        return true;
    }

    /// <summary>The number of the drawn frame in which the GPU copy was last used (see <see cref="DrawnFrame"/>).</summary>
    public long LastDrawnFrame { get; private set; } = -1;

    /// <summary>The number of the drawn frame now being drawn (counted over the process, every window).</summary>
    public static long DrawnFrame { get; private set; }

    /// <summary>The host, after each drawn frame.</summary>
    internal static void EndDrawnFrame() => DrawnFrame++;

    /// <summary>True when the GPU copy was used by the last drawn frame.</summary>
    public bool DrawnInLastFrame => LastDrawnFrame >= DrawnFrame - 1 && LastDrawnFrame >= 0;

    /// <summary>The pixels, RGBA32, rows top first. Call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels
    {
        get
        {
            // whoever holds the array may change it later: such a texture keeps its pixels for good
            var px = EnsurePixels();
            _handedOut = true;
            return px;
        }
    }

    /// <summary>Bytes of CPU pixels this texture holds.</summary>
    public long PixelBytes => _pixels.Length;

    public Span<byte> Row(int y) => Pixels.AsSpan(y * Width * 4, Width * 4);

    /// <summary>Marks the pixels changed; the GPU copy is refreshed before the next draw.</summary>
    public void Apply() { _gpuDirty = true; Changed(); Redraw.Request(); }

    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != (long)Width * Height * 4) throw new ArgumentException("pixel count differs");
        Buffer.BlockCopy(rgba, 0, EnsurePixels(), 0, rgba.Length);
        _gpuDirty = true;
        _source = null;
        Changed();
        Redraw.Request();
    }

    /// <summary>Resizes the texture, dropping its content.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SetPixelArray(new byte[checked(width * height * 4)]);
        ReleaseGpu();
        _gpuDirty = true;
        _source = null;
        Changed();
        Redraw.Request();
    }

    /// <summary>RGBA of one pixel; (0, 0) is the top-left.</summary>
    public (byte r, byte g, byte b, byte a) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        var px = EnsurePixels();
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * Width + x) * 4;
        var px = EnsurePixels();
        px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        _gpuDirty = true;
        _source = null;
        Changed();
        Redraw.Request();
    }

    public Texture2D Clone()
    {
        var copy = new Texture2D(Width, Height, (byte[])EnsurePixels().Clone()) { Name = Name, Filter = Filter };
        return copy;
    }

    /// <summary>Pixels with rows bottom first (the order some picture formats and shaders expect).</summary>
    public byte[] GetPixelsBottomUp()
    {
        var px = EnsurePixels();
        var result = new byte[px.Length];
        int stride = Width * 4;
        for (int y = 0; y < Height; y++)
            Buffer.BlockCopy(px, y * stride, result, (Height - 1 - y) * stride, stride);
        return result;
    }

    // ---- CPU pixels of textures only drawn ----

    private Func<byte[]?>? _source;
    private bool _handedOut;
    private readonly object _pixelLock = new();

    /// <summary>
    /// Marks the pixels as ones that <paramref name="source"/> can make again (a file decoded anew, say): once
    /// uploaded to the GPU, the CPU copy is dropped, unless code has taken <see cref="Pixels"/>. Anything that
    /// reads the pixels later gets them back from the source (and the texture keeps them from then on).
    /// </summary>
    public void ReleasePixelsAfterUpload(Func<byte[]?> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
    }

    /// <summary>True while the texture holds its CPU pixels.</summary>
    public bool HasCpuPixels => _pixels.Length != 0 || IsDisposed;

    /// <summary>The CPU pixels while held, without making them again or keeping them (main thread).</summary>
    public byte[] PixelsIfHeld => _pixels;

    private byte[] EnsurePixels()
    {
        var px = _pixels;
        if (px.Length != 0 || IsDisposed) return px;
        lock (_pixelLock)
        {
            if (_pixels.Length != 0 || IsDisposed) return _pixels;
            return MakeLocked();
        }
    }

    // under _pixelLock
    private byte[] MakeLocked()
    {
        byte[]? again = null;
        try { again = _source?.Invoke(); }
        catch (Exception e) { Log.Error($"Texture2D -> cannot make the pixels of {Name} again: {e.Message}"); }
        if (again == null || again.Length != (long)Width * Height * 4)
        {
            Log.Error($"Texture2D -> the pixels of {Name} could not be made; it is blank");
            again = new byte[checked(Width * Height * 4)];
        }
        SetPixelArray(again);
        return again;
    }

    private void ReleasePixelsIfUnused()
    {
        if (_source == null || _handedOut || _gpuDirty) return;
        lock (_pixelLock) SetPixelArray(Array.Empty<byte>());
    }

    // ---- GPU side (main thread only) ----

    /// <summary>The GPU texture, uploaded or refreshed if needed. Needs a window.</summary>
    public unsafe RlTexture Gpu
    {
        get
        {
            if (IsDisposed) throw new ObjectDisposedException(Name);
            LastDrawnFrame = DrawnFrame;
            // A copy made for a window that has since closed is gone with that window's GL objects.
            if (_gpuValid && _gpuGeneration != GpuReleaseQueue.ContextGeneration)
            {
                _gpuValid = false;
                Interlocked.Decrement(ref _liveGpuCount);
                _appliedFilter = (TextureFilter)(-1);
            }
            if (!_gpuValid)
            {
                var format = GrayAlphaOnGpu ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
                fixed (byte* p = GpuBytes())
                {
                    uint id = Rlgl.LoadTexture(p, Width, Height, format, 1);
                    _gpu = new RlTexture { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = format };
                }
                _gpuValid = true;
                Interlocked.Increment(ref _liveGpuCount);
                _gpuGeneration = GpuReleaseQueue.ContextGeneration;
                _gpuDirty = false;
                ApplyFilter();
                if (_gpu.Id != 0) ReleasePixelsIfUnused();
            }
            else if (_gpuDirty)
            {
                fixed (byte* p = GpuBytes()) Raylib.UpdateTexture(_gpu, p);
                _gpuDirty = false;
            }
            return _gpu;
        }
    }

    public bool HasGpuCopy => _gpuValid;

    /// <summary>
    /// The GPU copy keeps only red and alpha, sampled as (r, r, r, a): half the memory, for white or grey
    /// pictures whose coverage is in alpha. Set before the first draw.
    /// </summary>
    public bool GrayAlphaOnGpu { get; set; }

    private byte[] GpuBytes()
    {
        var px = EnsurePixels();
        return GrayAlphaOnGpu ? ToGrayAlpha(px) : px;
    }

    /// <summary>RGBA pixels as the two bytes per pixel (red, alpha) of a gray-alpha texture.</summary>
    public static byte[] ToGrayAlpha(ReadOnlySpan<byte> rgba)
    {
        var result = new byte[rgba.Length / 2];
        for (int i = 0, j = 0; j < result.Length; i += 4, j += 2)
        {
            result[j] = rgba[i];
            result[j + 1] = rgba[i + 3];
        }
        return result;
    }

    private TextureFilter _appliedFilter = (TextureFilter)(-1);
    private void ApplyFilter()
    {
        if (_appliedFilter == Filter) return;
        Raylib.SetTextureFilter(_gpu, Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_gpu, TextureWrap.Clamp);
        _appliedFilter = Filter;
    }

    /// <summary>Replaces the CPU pixels with what the GPU holds (after rendering into it).</summary>
    public void ReadBackFromGpu(byte[] pixels)
    {
        if (pixels.Length != (long)Width * Height * 4) throw new ArgumentException("pixel count differs");
        Buffer.BlockCopy(pixels, 0, EnsurePixels(), 0, pixels.Length);
        _source = null;
        Changed();
    }

    private void ReleaseGpu()
    {
        if (!_gpuValid) return;
        var gpu = _gpu;
        _gpuValid = false;
        _appliedFilter = (TextureFilter)(-1); // a new copy starts with the GL defaults
        Interlocked.Decrement(ref _liveGpuCount);
        if (_gpuGeneration == GpuReleaseQueue.ContextGeneration)
            GpuReleaseQueue.Enqueue(() => Raylib.UnloadTexture(gpu));
    }

    // what logs and test failures print (reading the properties would upload to the GPU)
    public override string ToString() => $"{(Name.Length == 0 ? "texture" : Name)} {Width}x{Height}";

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        ReleaseGpu();
        SetPixelArray(Array.Empty<byte>());
        Interlocked.Decrement(ref LiveCount);
        GC.SuppressFinalize(this);
    }

    // A texture dropped without Dispose still frees its GPU copy (on the main thread, via the queue).
    ~Texture2D()
    {
        if (IsDisposed) return;
        ReleaseGpu();
        Interlocked.Add(ref _livePixelBytes, -_pixels.Length);
        Interlocked.Decrement(ref LiveCount);
    }

    // ---- codecs (any thread) ----

    /// <summary>Decodes PNG or JPEG bytes. Returns null (and logs) when the bytes are not a picture.</summary>
    public static Texture2D? Decode(byte[] bytes, string nameForLog = "")
    {
        var rgba = ImageCodec.DecodeRgba(bytes, out int w, out int h, nameForLog);
        return rgba == null ? null : new Texture2D(w, h, rgba) { Name = nameForLog };
    }

    public static Texture2D? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) { Log.Error($"Texture2D -> no such picture: {path}"); return null; }
            return Decode(File.ReadAllBytes(path), path);
        }
        catch (Exception e)
        {
            Log.Error($"Texture2D -> cannot read {path}: {e.Message}");
            return null;
        }
    }

    public byte[] EncodeToJpg(int quality = 100) => ImageCodec.EncodeRgba(EnsurePixels(), Width, Height, ".jpg", quality);
    public byte[] EncodeToPng() => ImageCodec.EncodeRgba(EnsurePixels(), Width, Height, ".png", 0);
}

/// <summary>GPU objects freed from any thread are released on the main thread, once a window exists.</summary>
public static class GpuReleaseQueue
{
    private static readonly ConcurrentQueue<Action> _queue = new();
    public static bool WindowAlive { get; set; }

    public static void Enqueue(Action release)
    {
        if (WindowAlive) _queue.Enqueue(release);
    }

    /// <summary>Main thread, once per frame.</summary>
    public static void Drain()
    {
        while (_queue.TryDequeue(out var a))
        {
            try { a(); } catch (Exception e) { Log.Error($"GpuReleaseQueue -> {e.Message}"); }
        }
    }

    /// <summary>Counts closed windows: GPU copies made before the last close are no longer valid.</summary>
    public static int ContextGeneration => _generation;
    private static int _generation;

    /// <summary>Before a window closes: forgets pending releases and every GPU copy made for it.</summary>
    public static void DropAll()
    {
        while (_queue.TryDequeue(out _)) { }
        WindowAlive = false;
        Interlocked.Increment(ref _generation);
    }
}

/// <summary>PNG/JPEG coding and resampling through OpenCV; RGBA32 rows top first.</summary>
public static class ImageCodec
{
    /// <summary>Largest picture accepted, in pixels (50 MP) and per side.</summary>
    public const long MaxPixels = 50_000_000;
    public const int MaxSide = 10_000;

    /// <summary>
    /// The size a PNG or JPEG file decodes to, read from its header alone; false when the header is not one of
    /// those, is cut short, or gives a size outside the accepted range.
    /// </summary>
    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            Span<byte> head = stackalloc byte[24];
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
            if (head[..8].SequenceEqual(PngSignature))
            {
                if (!head[12..16].SequenceEqual("IHDR"u8)) return false;
                width = BigEndian(head[16..20]);
                height = BigEndian(head[20..24]);
            }
            else if (head[0] == 0xFF && head[1] == 0xD8)
            {
                if (!JpegSize(f, out width, out height)) return false;
            }
            else return false;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        bool ok = width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;
        if (!ok) width = height = 0;
        return ok;
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static int BigEndian(ReadOnlySpan<byte> b) => b[0] >= 0x80 ? -1 : (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];

    // walks the markers up to the first start-of-frame, which holds the size
    private static bool JpegSize(Stream f, out int width, out int height)
    {
        width = height = 0;
        f.Position = 2;
        Span<byte> seg = stackalloc byte[9];
        for (int guard = 0; guard < 1000; guard++)
        {
            int b = f.ReadByte();
            if (b < 0) return false;
            if (b != 0xFF) return false;
            int marker;
            do marker = f.ReadByte(); while (marker == 0xFF);
            if (marker < 0) return false;
            if (marker == 0xD8 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01) continue; // no length
            if (marker == 0xD9 || marker == 0xDA) return false; // the end, or scan data before any frame
            if (f.ReadAtLeast(seg[..2], 2, throwOnEndOfStream: false) < 2) return false;
            int length = (seg[0] << 8) | seg[1];
            if (length < 2) return false;
            bool frame = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (frame)
            {
                if (length < 7 || f.ReadAtLeast(seg[..5], 5, throwOnEndOfStream: false) < 5) return false;
                height = (seg[1] << 8) | seg[2];
                width = (seg[3] << 8) | seg[4];
                return true;
            }
            f.Seek(length - 2, SeekOrigin.Current);
        }
        return false;
    }

    public static byte[]? DecodeRgba(byte[] bytes, out int width, out int height, string nameForLog = "")
    {
        width = height = 0;
        if (bytes.Length == 0) { Log.Error($"ImageCodec -> empty picture file {nameForLog}"); return null; }
        try
        {
            using var raw = Mat.FromImageData(bytes, ImreadModes.Unchanged);
            if (raw.Empty()) { Log.Error($"ImageCodec -> not a picture or cut short: {nameForLog}"); return null; }
            if (raw.Width > MaxSide || raw.Height > MaxSide || (long)raw.Width * raw.Height > MaxPixels)
            {
                Log.Error($"ImageCodec -> picture too large ({raw.Width} x {raw.Height}): {nameForLog}");
                return null;
            }
            using var rgba = ToRgba(raw);
            width = rgba.Width;
            height = rgba.Height;
            var result = new byte[width * height * 4];
            System.Runtime.InteropServices.Marshal.Copy(rgba.Data, result, 0, result.Length);
            return result;
        }
        catch (Exception e)
        {
            Log.Error($"ImageCodec -> cannot decode {nameForLog}: {e.Message}");
            return null;
        }
    }

    private static Mat ToRgba(Mat raw)
    {
        var rgba = new Mat();
        Mat src = raw;
        Mat? converted = null;
        if (raw.Depth() != MatType.CV_8U)
        {
            converted = new Mat();
            double scale = raw.Depth() == MatType.CV_16U ? 1.0 / 257.0 : 1.0;
            raw.ConvertTo(converted, MatType.MakeType(MatType.CV_8U, raw.Channels()), scale);
            src = converted;
        }
        switch (src.Channels())
        {
            case 1: Cv2.CvtColor(src, rgba, ColorConversionCodes.GRAY2RGBA); break;
            case 3: Cv2.CvtColor(src, rgba, ColorConversionCodes.BGR2RGBA); break;
            case 4: Cv2.CvtColor(src, rgba, ColorConversionCodes.BGRA2RGBA); break;
            default: throw new NotSupportedException($"{src.Channels()} channels");
        }
        converted?.Dispose();
        if (!rgba.IsContinuous()) { var c = rgba.Clone(); rgba.Dispose(); rgba = c; }
        return rgba;
    }

    public static unsafe byte[] EncodeRgba(byte[] rgba, int width, int height, string ext, int jpegQuality)
    {
        fixed (byte* p = rgba)
        {
            using var src = Mat.FromPixelData(height, width, MatType.CV_8UC4, (IntPtr)p);
            using var bgr = new Mat();
            if (ext == ".png")
            {
                Cv2.CvtColor(src, bgr, ColorConversionCodes.RGBA2BGRA);
                Cv2.ImEncode(".png", bgr, out var png);
                return png;
            }
            Cv2.CvtColor(src, bgr, ColorConversionCodes.RGBA2BGR);
            Cv2.ImEncode(".jpg", bgr, out var jpg, new ImageEncodingParam(ImwriteFlags.JpegQuality, jpegQuality));
            return jpg;
        }
    }

    /// <summary>Resamples RGBA32 pixels (bilinear or nearest).</summary>
    public static unsafe byte[] Resize(byte[] rgba, int width, int height, int newWidth, int newHeight, bool bilinear = true)
    {
        var result = new byte[newWidth * newHeight * 4];
        fixed (byte* p = rgba)
        fixed (byte* q = result)
        {
            using var src = Mat.FromPixelData(height, width, MatType.CV_8UC4, (IntPtr)p);
            using var dst = Mat.FromPixelData(newHeight, newWidth, MatType.CV_8UC4, (IntPtr)q);
            Cv2.Resize(src, dst, new Size(newWidth, newHeight), 0, 0, bilinear ? InterpolationFlags.Linear : InterpolationFlags.Nearest);
        }
        return result;
    }
}
