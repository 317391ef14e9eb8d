using System.Collections.Concurrent;
using System.Text;

namespace Glowette.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to the console and, once a data folder is known,
/// to the log file there (the app names it). Thread-safe; listeners are called on the thread that logged.
/// </summary>
public static class Log
{
    private static readonly object _lock = new();
    private static StreamWriter? _file;
    private static readonly ConcurrentQueue<string> _early = new();

    /// <summary>Raised for every line (level, text). Used to forward errors to analytics.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>Console echo can be switched off for quiet benchmarks.</summary>
    public static bool Console { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{Tag(level)}] {text}";
        lock (_lock)
        {
            if (Console)
            {
                if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
                else System.Console.WriteLine(line);
            }
            if (_file != null) WriteToFile(line);
            else
            {
                // until a file is open keep the latest lines
                if (_early.Count >= 2000) _early.TryDequeue(out _);
                _early.Enqueue(line);
            }
        }
        try { LineWritten?.Invoke(level, text); }
        catch { /* a listener must never break logging */ }
    }

    // a full disk or a lost folder must not take the caller down: the file is closed and the console keeps the lines
    private static void WriteToFile(string line)
    {
        try { _file!.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            System.Console.Error.WriteLine($"Log -> cannot write the log file ({e.Message}); it is closed");
            DropFile();
        }
    }

    private static void DropFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
    }

    /// <summary>A log file larger than this is moved to NAME.1.log when it is opened, so logs stay small.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Starts writing to a log file; lines logged before are written first.</summary>
    public static void OpenFile(string path)
    {
        lock (_lock)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes)
                    File.Move(path, Path.ChangeExtension(path, null) + ".1" + Path.GetExtension(path), overwrite: true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                DropFile();
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                _file.WriteLine($"---- log opened {DateTime.Now:yyyy-MM-dd HH:mm:ss} ----");
                while (_early.TryDequeue(out var early)) _file.WriteLine(early);
            }
            catch (Exception e)
            {
                System.Console.Error.WriteLine($"Log -> cannot open log file {path}: {e.Message}");
                DropFile();
            }
        }
    }

    public static void CloseFile()
    {
        lock (_lock) DropFile();
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };
}
