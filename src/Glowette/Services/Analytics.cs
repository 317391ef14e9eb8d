using System.Text.Json;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Services;

/// <summary>
/// Usage events, written as JSON lines to "analytics.jsonl" in the data folder; nothing leaves
/// the machine. The component forwards every error line of the engine log as an event named by
/// the line, of type "error", with its stack trace.
/// </summary>
public sealed class Analytics : Component
{
    public const string ObjectName = "Analytics";
    public const string FileName = "analytics.jsonl";
    public const string LoginEvent = "login";
    public const string ErrorEvent = "error";
    /// <summary>A log larger than this is moved to "analytics.1.jsonl" and started afresh.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly object _lock = new();
    private static Analytics? _forwarding;
    [ThreadStatic] private static bool _writing;

    /// <summary>Called for every event written (name, parameter name, value); for tests and the debug panel.</summary>
    public static event Action<string, string?, string?>? EventLogged;

    /// <summary>Creates the component that forwards log errors (once per app).</summary>
    public static Analytics EnsureCreated() => Scene.FindOrCreate<Analytics>(ObjectName);

    public static void LogEvent(string eventName)
    {
        EnsureForwarding();
        Write(eventName, null, null);
    }

    /// <summary>An event with one parameter; enums are written by name, booleans as "True"/"False".</summary>
    public static void LogEvent(string eventName, string parameterName, object? value)
    {
        EnsureForwarding();
        Write(eventName, parameterName, value?.ToString() ?? "");
    }

    // Main thread: events are logged by screens, so the forwarding component exists from the first one on.
    private static void EnsureForwarding()
    {
        if (_forwarding == null || _forwarding.IsDestroyed) EnsureCreated();
    }

    /// <summary>The login event, logged at start-up.</summary>
    public static void LogLogin()
    {
        EnsureForwarding();
        Write(LoginEvent, null, null);
    }

    protected override void Awake()
    {
        lock (_lock)
        {
            if (_forwarding != null && !_forwarding.IsDestroyed) return;
            _forwarding = this;
            Log.LineWritten += OnLogLine;
        }
    }

    protected override void OnDestroy()
    {
        lock (_lock)
        {
            if (!ReferenceEquals(_forwarding, this)) return;
            Log.LineWritten -= OnLogLine;
            _forwarding = null;
        }
    }

    private static void OnLogLine(LogLevel level, string text)
    {
        if (level != LogLevel.Error || _writing) return;
        Write(text, null, null, Environment.StackTrace);
    }

    private static void Write(string eventName, string? parameterName, string? value, string? stackTrace = null)
    {
        if (_writing) return;
        _writing = true;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("o"));
                w.WriteString("event", eventName);
                if (parameterName != null)
                {
                    w.WriteString("parameter", parameterName);
                    w.WriteString("value", value);
                }
                if (stackTrace != null)
                {
                    w.WriteString("type", ErrorEvent);
                    w.WriteString("stackTrace", stackTrace);
                }
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            // a data folder that cannot be written is reported once; the events are not retried
            if (DataFolder.ReadOnly) return;
            lock (_lock)
            {
                string path = Path.Combine(DataFolder.Path, FileName);
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes)
                    File.Move(path, Path.Combine(DataFolder.Path, "analytics.1.jsonl"), overwrite: true);
                using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                fs.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
            if (stackTrace != null) EventLogged?.Invoke(eventName, "stackTrace", stackTrace);
            else EventLogged?.Invoke(eventName, parameterName, value);
        }
        catch (Exception e)
        {
            // A warning, not an error: an error here would be forwarded again.
            Log.Warning($"Analytics -> cannot write {FileName}: {e.Message}");
            DataFolder.ReportWriteFailure(e);
        }
        finally
        {
            _writing = false;
        }
    }
}
