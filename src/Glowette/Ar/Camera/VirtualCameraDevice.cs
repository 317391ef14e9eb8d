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
    public bool SendsPhotos => true;
    public (int Width, int Height) Resolution => _current == null ? (0, 0) : (_current.Width, _current.Height);
    public bool IsRunning { get; private set; }
    /// <summary>The file of the picture shown now.</summary>
    public string? CurrentFile => _files.Count == 0 ? null : _files[_index];

    /// <summary>Picture files the path stands for: the file itself, or the pictures in the folder by name.</summary>
    public static List<string> ListPictures(string path)
    {
        if (!Directory.Exists(path)) return new List<string> { path };
        try
        {
            return Directory.EnumerateFiles(path)
                .Where(PictureFile.IsNamedAsPicture)
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("VirtualCamera -> cannot list " + path + ": " + e.Message);
            return new List<string>();
        }
    }

    /// <summary>Whether the path names a usable picture or a folder holding one.</summary>
    public static bool Exists(string path) => Problem(path) == null;

    /// <summary>
    /// Why the path cannot be the camera, naming the file and the reason; null when it names a whole picture
    /// or a folder holding one (the files are checked, not decoded).
    /// </summary>
    public static string? Problem(string path)
    {
        var files = ListPictures(path);
        if (files.Count == 0) return "The camera picture " + PictureFile.Describe(path, PictureProblem.NoPictures);
        string? first = null;
        foreach (string file in files)
        {
            if (PictureFile.Read(file, out var problem, out string detail) != null) return null;
            first ??= PictureFile.Describe(file, problem, detail);
        }
        return "The camera picture " + first;
    }

    /// <summary>
    /// Starts the camera; the pictures are decoded on a worker (a large photo takes tens of milliseconds), and
    /// <see cref="Pump"/> sends each once it is ready. When none of them decodes, the sink hears why.
    /// </summary>
    public void Start(int preferredWidth, int preferredHeight, CameraSink sink)
    {
        if (IsRunning) return;
        _sink = sink;
        _files = ListPictures(_path);
        _index = 0;
        _current = null;
        if (_files.Count == 0)
        {
            sink.Failed("The camera picture " + PictureFile.Describe(_path, PictureProblem.NoPictures));
            return;
        }
        IsRunning = true;
        _delivered = false;
        _shownAt = Time.RealTimeSinceStart;
        // Take the first picture that decodes; the rest are tried in turn later.
        _loading = DecodeFrom(_files, 0);
    }

    public void Stop()
    {
        IsRunning = false;
        _sink = null;
        _current = null;
        _loading = null;
    }

    /// <summary>The picture being decoded: the first that decodes from an index on, with its index, or the first error.</summary>
    private Task<(CameraFrame? frame, int index, string error)>? _loading;

    /// <summary>True while the next picture is being decoded.</summary>
    public bool IsLoading => _loading is { IsCompleted: false };

    private static Task<(CameraFrame? frame, int index, string error)> DecodeFrom(List<string> files, int start) =>
        Task.Run(() =>
        {
            string? firstError = null;
            for (int tried = 0; tried < files.Count; tried++)
            {
                int i = (start + tried) % files.Count;
                var frame = Decode(files[i], out string error);
                if (frame != null) return (frame, i, "");
                firstError ??= error;
            }
            return ((CameraFrame?)null, start, firstError ?? "");
        });

    public void Pump()
    {
        if (!IsRunning || _sink == null) return;
        if (_loading is { } loading)
        {
            if (!loading.IsCompleted) return;
            _loading = null;
            var (frame, index, error) = loading.Result;
            if (frame == null)
            {
                if (_current == null)
                {
                    IsRunning = false;
                    _sink.Failed("The camera picture " + error);
                    return;
                }
            }
            else
            {
                _current = frame;
                _index = index;
                _delivered = false;
            }
            _shownAt = Time.RealTimeSinceStart;
        }
        else if (_files.Count > 1 && _current != null && Time.RealTimeSinceStart - _shownAt >= SecondsPerPicture)
        {
            _loading = DecodeFrom(_files, (_index + 1) % _files.Count);
            return;
        }
        if (_current == null) return;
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

    private static CameraFrame? Decode(string file, out string error)
    {
        using var tex = PictureFile.Load(file, out error, shownName: file);
        if (tex == null)
        {
            Log.Error("****  VirtualCamera: " + error);
            return null;
        }
        return new CameraFrame(tex.Width, tex.Height, tex.Pixels);
    }
}
