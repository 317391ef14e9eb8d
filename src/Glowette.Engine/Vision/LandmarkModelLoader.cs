using System.Diagnostics;
using Glowette.Engine.Storage;

namespace Glowette.Engine.Vision;

/// <summary>
/// Loads the 68-point landmark model on a worker thread: from the cache in the data folder
/// when it is valid, otherwise by converting the model file (and writing a new cache).
/// Poll <see cref="IsDone"/>, <see cref="Progress"/>, <see cref="Error"/> and <see cref="Result"/>
/// from the main thread; nothing here blocks unless <see cref="Wait"/> is called.
/// </summary>
public sealed class LandmarkModelLoader
{
    /// <summary>Where Debian's libdlib-data installs the model.</summary>
    public const string DebianModelPath = "/usr/share/dlib/shape_predictor_68_face_landmarks.dat";
    /// <summary>Environment variable that points to another model file.</summary>
    public const string ModelPathVariable = "GLOWETTE_LANDMARK_MODEL";
    /// <summary>Command-line option that points to another model file.</summary>
    public const string ModelPathOption = "--landmark-model";

    private static readonly object _sharedLock = new();
    private static LandmarkModelLoader? _shared;
    private static bool _reported;

    /// <summary>A model path set by the program (for example from <see cref="ModelPathOption"/>); wins over the environment.</summary>
    public static string? ModelPathSetting { get; set; }

    /// <summary>The model file in use: the setting, else the environment variable, else the Debian path.</summary>
    public static string ResolveModelPath()
    {
        if (!string.IsNullOrWhiteSpace(ModelPathSetting)) return ModelPathSetting!;
        string? env = Environment.GetEnvironmentVariable(ModelPathVariable);
        return string.IsNullOrWhiteSpace(env) ? DebianModelPath : env;
    }

    /// <summary>Takes "--landmark-model PATH" or "--landmark-model=PATH" from the program's arguments.</summary>
    public static void ApplyCommandLine(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == ModelPathOption && i + 1 < args.Count) ModelPathSetting = args[i + 1];
            else if (args[i].StartsWith(ModelPathOption + "=", StringComparison.Ordinal)) ModelPathSetting = args[i][(ModelPathOption.Length + 1)..];
        }
    }

    /// <summary>
    /// The process-wide loader for the configured model and the data folder's cache; started on
    /// first use. After a failure the same failed loader is returned until <see cref="ResetShared"/>.
    /// </summary>
    public static LandmarkModelLoader Shared
    {
        get
        {
            lock (_sharedLock)
            {
                if (!_reported)
                {
                    _reported = true;
                    Core.MemoryReport.Register("landmark model", () => { lock (_sharedLock) return _shared?.IsDone == true ? _shared._result?.MemoryBytes ?? 0 : 0; });
                }
                return _shared ??= Start(ResolveModelPath(), LandmarkModelCache.DefaultPath);
            }
        }
    }

    /// <summary>Forgets a failed shared loader so that the next <see cref="Shared"/> tries again.</summary>
    public static void ResetShared()
    {
        lock (_sharedLock)
        {
            if (_shared != null && _shared.IsDone && _shared.Error != null) _shared = null;
        }
    }

    /// <summary>Starts loading on a worker thread.</summary>
    public static LandmarkModelLoader Start(string modelPath, string? cachePath)
    {
        var loader = new LandmarkModelLoader(modelPath, cachePath);
        loader._task = Task.Factory.StartNew(loader.Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return loader;
    }

    private readonly string _modelPath;
    private readonly string? _cachePath;
    private Task? _task;
    private volatile float _progress;
    private volatile bool _done;
    private volatile string? _error;
    private volatile LandmarkModel? _result;
    private volatile string _stage = "waiting";

    private LandmarkModelLoader(string modelPath, string? cachePath)
    {
        _modelPath = modelPath;
        _cachePath = cachePath;
    }

    public string ModelPath => _modelPath;
    public string? CachePath => _cachePath;
    /// <summary>0..100.</summary>
    public float Progress => _progress;
    public bool IsDone => _done;
    /// <summary>A message for the user when loading failed; null otherwise.</summary>
    public string? Error => _error;
    public LandmarkModel? Result => _result;
    /// <summary>What the loader is doing ("reading the cache", "converting the model", ...).</summary>
    public string Stage => _stage;
    /// <summary>True when the model came from the cache.</summary>
    public bool FromCache { get; private set; }
    /// <summary>Wall time of the whole load.</summary>
    public TimeSpan Elapsed { get; private set; }

    /// <summary>Blocks until loading has finished; returns the model or null on failure.</summary>
    public LandmarkModel? Wait()
    {
        try { _task?.Wait(); } catch (AggregateException) { }
        return _result;
    }

    public Task Completion => _task ?? Task.CompletedTask;

    private void Run()
    {
        var watch = Stopwatch.StartNew();
        try
        {
            _result = Load();
        }
        catch (Exception ex)
        {
            _error = $"The face landmark model could not be loaded ({ex.Message}).";
            Log.Error("LandmarkModelLoader -> " + _error);
        }
        finally
        {
            Elapsed = watch.Elapsed;
            if (_result != null)
            {
                _progress = 100;
                Log.Info($"LandmarkModelLoader -> model ready in {watch.ElapsedMilliseconds} ms ({(FromCache ? "from the cache" : "converted")}, {_result.MemoryBytes / (1024 * 1024)} MB)");
                // the reading and converting left large buffers behind: give them back now, not at the next picture
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect();
                Host.NativeMemory.Trim();
            }
            _stage = _result != null ? "ready" : "failed";
            _done = true;
        }
    }

    private LandmarkModel? Load()
    {
        bool sourceExists = File.Exists(_modelPath);
        LandmarkModelCache.SourceStamp? stamp = null;
        if (sourceExists)
        {
            try { stamp = LandmarkModelCache.SourceStamp.Of(_modelPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Fail($"The face landmark model {_modelPath} cannot be read ({ex.Message}). Reinstall the Debian package libdlib-data.");
            }
        }

        if (_cachePath != null)
        {
            _stage = "reading the cache";
            Log.Info("LandmarkModelLoader -> reading the cache " + _cachePath);
            var cached = LandmarkModelCache.TryRead(_cachePath, stamp, out string reason, p => _progress = (float)(Math.Min(p, 1) * 95));
            if (cached != null)
            {
                FromCache = true;
                if (!sourceExists) Log.Warning($"LandmarkModelLoader -> {_modelPath} is missing; using the cached model");
                return cached;
            }
            Log.Info("LandmarkModelLoader -> cache not used: " + reason);
            _progress = 0;
        }

        if (!sourceExists)
            return Fail($"The face landmark model was not found at {_modelPath}. Install the Debian package libdlib-data " +
                        $"(sudo apt-get install libdlib-data), or point {ModelPathVariable} to the file.");

        _stage = "converting the model";
        Log.Info("LandmarkModelLoader -> converting " + _modelPath);
        FileStream file;
        try { file = new FileStream(_modelPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail($"The face landmark model {_modelPath} cannot be read ({ex.Message}). Reinstall the Debian package libdlib-data.");
        }
        _progress = 10;
        LandmarkModel model;
        // read a block at a time: the 100 MB file is never held whole next to the model it becomes
        using (file)
        {
            try
            {
                int logged = 0;
                model = DlibModelReader.Parse(file, p =>
                {
                    _progress = (float)(10 + p * 80);
                    int quarter = (int)(p * 4);
                    if (quarter > logged && quarter < 4)
                    {
                        logged = quarter;
                        Log.Info($"LandmarkModelLoader -> converting: {_progress:F0} %");
                    }
                });
            }
            catch (Exception ex) when (ex is InvalidDataException or ArgumentException or OverflowException)
            {
                return Fail($"The face landmark model {_modelPath} is damaged ({ex.Message}). Reinstall the Debian package libdlib-data.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Fail($"The face landmark model {_modelPath} cannot be read ({ex.Message}). Reinstall the Debian package libdlib-data.");
            }
        }
        _progress = 90;

        if (_cachePath != null && stamp is { } s)
        {
            _stage = "writing the cache";
            try
            {
                LandmarkModelCache.Write(_cachePath, model, s);
                Log.Info("LandmarkModelLoader -> cache written to " + _cachePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("LandmarkModelLoader -> the cache cannot be written: " + ex.Message);
            }
        }
        return model;
    }

    private LandmarkModel? Fail(string message)
    {
        _error = message;
        Log.Error("LandmarkModelLoader -> " + message);
        return null;
    }
}
