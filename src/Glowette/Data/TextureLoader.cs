using System.Diagnostics;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>
/// Reads saved pictures in the background, one at a time in request order: a file is read and
/// decoded on a worker thread, and the finished picture is handed to the job's callback on the
/// main thread. At most one job starts per frame.
/// </summary>
public sealed class TextureLoader : Component
{
    public const string ObjectName = "TextureLoader";

    private static TextureLoader? _instance;
    private readonly List<TextureLoaderJob> _jobs = new();
    private TextureLoaderJob? _current;
    private Task<Decoded>? _fetch;

    /// <summary>Main-thread time spent by the loader in the last frame, in milliseconds (for measurements).</summary>
    public static double LastFrameMilliseconds { get; private set; }

    private readonly record struct Decoded(byte[]? Pixels, int Width, int Height);

    public static TextureLoader Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = Scene.FindOrCreate<TextureLoader>(ObjectName);
            return _instance;
        }
    }

    /// <summary>The address of a file in the data folder, as the loader takes it.</summary>
    public static string DataFileUrl(string fileName) => "file://" + Path.Combine(DataFolder.Path, fileName);

    /// <summary>Queues a picture ("file://" address or plain path); nothing is loaded in the calling frame.</summary>
    public static TextureLoaderJob LoadTexture(string path, Action<Texture2D> callback)
    {
        var loader = Instance;
        var job = new TextureLoaderJob(loader, path, callback);
        loader._jobs.Add(job);
        return job;
    }

    public static void RemoveJob(TextureLoaderJob job)
    {
        if (_instance != null && !_instance.IsDestroyed) _instance._jobs.Remove(job);
    }

    /// <summary>Jobs waiting (not counting the one loading).</summary>
    public static int WaitingCount => _instance == null || _instance.IsDestroyed ? 0 : _instance._jobs.Count;

    /// <summary>Whether anything is waiting or loading.</summary>
    public static bool IsBusy => _instance != null && !_instance.IsDestroyed && (_instance._jobs.Count > 0 || _instance._current != null);

    protected override void Update()
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            if (_current != null)
            {
                if (_fetch == null || !_fetch.IsCompleted) return;
                Finish();
                return; // the next job starts on a later frame
            }
            if (_jobs.Count == 0) return;
            _current = _jobs[0];
            _jobs.RemoveAt(0);
            string path = _current._path;
            _fetch = Task.Run(() => Fetch(path));
        }
        finally
        {
            LastFrameMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    private void Finish()
    {
        var job = _current!;
        var fetched = _fetch!.IsCompletedSuccessfully ? _fetch.Result : default;
        _current = null;
        _fetch = null;
        Texture2D picture = fetched.Pixels != null
            ? new Texture2D(fetched.Width, fetched.Height, fetched.Pixels) { Name = job._path }
            : Placeholder(job._path);
        if (job.Active)
        {
            try { job._callback?.Invoke(picture); }
            catch (Exception e) { Log.Error($"TextureLoader -> callback for {job._path} failed: {e.Message}"); }
        }
        else
        {
            picture.Dispose();
        }
        job.Finished = true;
    }

    /// <summary>What a job gets when its file is missing or not a picture.</summary>
    private static Texture2D Placeholder(string path)
    {
        var t = new Texture2D(1, 1) { Name = path };
        t.SetPixel(0, 0, 221, 221, 221, 255);
        return t;
    }

    /// <summary>Worker thread: read and decode.</summary>
    private static Decoded Fetch(string address)
    {
        try
        {
            string? path = LocalPath(address);
            if (path == null)
            {
                Log.Error($"TextureLoader -> not a local file address: {address}");
                return default;
            }
            if (!File.Exists(path))
            {
                Log.Error($"TextureLoader -> no such picture: {path}");
                return default;
            }
            var bytes = File.ReadAllBytes(path);
            if (IsCutShortJpeg(bytes)) Log.Warning($"TextureLoader -> {path} is cut short; showing what can be decoded");
            var pixels = ImageCodec.DecodeRgba(bytes, out int w, out int h, path);
            return pixels == null ? default : new Decoded(pixels, w, h);
        }
        catch (Exception e)
        {
            Log.Error($"TextureLoader -> cannot load {address}: {e.Message}");
            return default;
        }
    }

    /// <summary>A JPEG stream without its end marker (trailing padding allowed).</summary>
    internal static bool IsCutShortJpeg(byte[] bytes)
    {
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8) return false;
        int end = bytes.Length;
        while (end > 2 && (bytes[end - 1] == 0x00 || bytes[end - 1] == 0x0A || bytes[end - 1] == 0x0D)) end--;
        return !(bytes[end - 2] == 0xFF && bytes[end - 1] == 0xD9);
    }

    /// <summary>"file:///a/b.jpg", "file:////a/b.jpg" or "/a/b.jpg" → "/a/b.jpg"; other schemes → null.</summary>
    internal static string? LocalPath(string address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        if (address.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            string rest = address["file://".Length..];
            rest = Uri.UnescapeDataString(rest);
            while (rest.StartsWith("//", StringComparison.Ordinal)) rest = rest[1..];
            return rest.Length == 0 ? null : rest;
        }
        if (address.Contains("://", StringComparison.Ordinal)) return null;
        return address;
    }

    protected override void OnDestroy()
    {
        foreach (var j in _jobs) j.Active = false;
        _jobs.Clear();
        if (_current != null) _current.Active = false;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>One requested picture.</summary>
public sealed class TextureLoaderJob
{
    internal readonly TextureLoader _textureLoader;
    internal readonly string _path;
    internal readonly Action<Texture2D>? _callback;

    /// <summary>True when made; false once stopped.</summary>
    public bool Active { get; internal set; } = true;

    /// <summary>True once the loader has dealt with the job.</summary>
    public bool Finished { get; internal set; }

    public string Path => _path;

    internal TextureLoaderJob(TextureLoader loader, string path, Action<Texture2D>? callback)
    {
        _textureLoader = loader;
        _path = path;
        _callback = callback;
    }

    /// <summary>No callback will come; a waiting job leaves the queue.</summary>
    public void Stop()
    {
        Active = false;
        TextureLoader.RemoveJob(this);
    }
}
