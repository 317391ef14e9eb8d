using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>
/// A stand-in camera fed from a picture file, or from a folder whose pictures it shows in turn
/// (sorted by name, <see cref="SecondsPerPicture"/> each, on the app's clock so scripted runs repeat exactly).
/// Pictures are shown as they are: they are already what a camera saw, so they are not mirrored.
/// </summary>
public sealed class VirtualCameraDevice : ICameraDevice
{
    private static readonly string[] _pictureExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".webp" };

    private readonly string _path;
    private List<string> _files = new();
    private int _index;
    private double _shownAt;
    private CameraSink? _sink;
    private CameraFrame? _current;
    private bool _delivered;

    public VirtualCameraDevice(string path)
    {
        _path = path;
    }

    public float SecondsPerPicture { get; set; } = 2f;
    public string Name => "Virtual camera (" + Path.GetFileName(_path.TrimEnd('/')) + ")";
    public bool IsFrontFacing => true;
    public bool MirrorPreview => false;
    public bool HasFlash => false;
    public bool HasFocusControl => false;
    public (int Width, int Height) Resolution => _current == null ? (0, 0) : (_current.Width, _current.Height);
    public bool IsRunning { get; private set; }
    /// <summary>The file of the picture shown now.</summary>
    public string? CurrentFile => _files.Count == 0 ? null : _files[_index];

    /// <summary>Picture files the path stands for: the file itself, or the pictures in the folder by name.</summary>
    public static List<string> ListPictures(string path)
    {
        if (File.Exists(path)) return new List<string> { path };
        if (!Directory.Exists(path)) return new List<string>();
        return Directory.EnumerateFiles(path)
            .Where(f => _pictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Whether the path names a picture or a folder holding one (by the files' first bytes, without decoding).</summary>
    public static bool Exists(string path) => ListPictures(path).Any(LooksLikePicture);

    private static bool LooksLikePicture(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[12];
            using var f = File.OpenRead(file);
            int n = f.Read(head);
            if (n < 4) return false;
            return (head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G')
                || (head[0] == 0xFF && head[1] == 0xD8)
                || (head[0] == (byte)'B' && head[1] == (byte)'M')
                || (n >= 12 && head[0] == (byte)'R' && head[1] == (byte)'I' && head[8] == (byte)'W' && head[9] == (byte)'E');
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Start(int preferredWidth, int preferredHeight, CameraSink sink)
    {
        if (IsRunning) return;
        _sink = sink;
        _files = ListPictures(_path);
        _index = 0;
        _current = null;
        if (_files.Count == 0)
        {
            sink.Failed(Directory.Exists(_path) ? $"The camera folder {_path} holds no pictures."
                                                : $"The camera picture {_path} does not exist.");
            return;
        }
        // Take the first picture that decodes; the rest are tried in turn later.
        for (int tried = 0; tried < _files.Count && _current == null; tried++)
        {
            _current = Decode(_files[_index]);
            if (_current == null) _index = (_index + 1) % _files.Count;
        }
        if (_current == null)
        {
            sink.Failed($"The camera picture {_path} could not be read.");
            return;
        }
        IsRunning = true;
        _delivered = false;
        _shownAt = Time.RealTimeSinceStart;
    }

    public void Stop()
    {
        IsRunning = false;
        _sink = null;
        _current = null;
    }

    public void Pump()
    {
        if (!IsRunning || _sink == null || _current == null) return;
        if (_files.Count > 1 && Time.RealTimeSinceStart - _shownAt >= SecondsPerPicture)
        {
            _shownAt = Time.RealTimeSinceStart;
            for (int tried = 0; tried < _files.Count; tried++)
            {
                _index = (_index + 1) % _files.Count;
                var next = Decode(_files[_index]);
                if (next == null) continue;
                _current = next;
                _delivered = false;
                break;
            }
        }
        // A still picture: the same frame every app frame would only cost uploads, so it is sent once
        // per picture; the controller keeps showing the last frame.
        if (!_delivered)
        {
            _delivered = true;
            _sink.Frame(_current);
        }
    }

    public void SetFlash(FlashMode mode) { }
    public void SetFocusPoint(float x, float y) { }

    public void Dispose() => Stop();

    private static CameraFrame? Decode(string file)
    {
        try
        {
            var rgba = ImageCodec.DecodeRgba(File.ReadAllBytes(file), out int w, out int h, file);
            return rgba == null ? null : new CameraFrame(w, h, rgba);
        }
        catch (Exception e)
        {
            Log.Error("****  VirtualCamera: cannot read " + file + ": " + e.Message);
            return null;
        }
    }
}
