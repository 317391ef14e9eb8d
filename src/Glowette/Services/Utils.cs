using System.Collections;
using System.Globalization;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Storage;

namespace Glowette.Services;

/// <summary>Small services: document names, display names, picture copies, next-frame calls.</summary>
public static class Utils
{
    public const string DateTimeFormat = "yyyyMMddHHmmss";

    private static NextFrameExecutioner? _nextFrameExecutioner;
    private static InternetConnectionCheck? _internetConnection;
    private static DateTime _lastIssued = DateTime.MinValue;
    private static readonly object _lock = new();

    /// <summary>The clock behind <see cref="GetDateTimeString"/> (tests).</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>
    /// The local time as "yyyyMMddHHmmss": the name of a new document. A name this run already gave
    /// out, or one that files in the data folder already use, moves on to the next free second.
    /// </summary>
    public static string GetDateTimeString()
    {
        lock (_lock)
        {
            var t = Clock();
            t = new DateTime(t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second, t.Kind);
            if (t <= _lastIssued) t = _lastIssued.AddSeconds(1);
            for (int i = 0; i < 100_000 && NameTaken(t.ToString(DateTimeFormat, CultureInfo.InvariantCulture)); i++) t = t.AddSeconds(1);
            _lastIssued = t;
            return t.ToString(DateTimeFormat, CultureInfo.InvariantCulture);
        }
    }

    private static bool NameTaken(string name)
    {
        try
        {
            return Directory.Exists(DataFolder.Path) && Directory.EnumerateFiles(DataFolder.Path, name + "*").Any();
        }
        catch
        {
            return false;
        }
    }

    /// <summary>Forgets the names given out so far (tests).</summary>
    public static void ResetIssuedNames()
    {
        lock (_lock) _lastIssued = DateTime.MinValue;
    }

    public static string GetDollNameByType(DollTypes type) => (int)type switch
    {
        0 => "Orvia",
        1 => "Belsa",
        2 => "Cadri",
        3 => "Fenji",
        4 => "Jorra",
        5 => "Kelbi",
        6 => "Unknown",
        _ => "",
    };

    public static string GetCatagoryNameByType(UnlockableCatagoryTypes type) => (int)type switch
    {
        0 => "Eye Liner",
        1 => "Eye Brow",
        2 => "Eye Lash",
        3 => "Foundation",
        4 => "Eye Shadow",
        5 => "Blush",
        6 => "Lipstick",
        7 => "Glasses",
        8 => "Hair",
        _ => "Unknown",
    };

    /// <summary>A new picture of the same size and format with the same pixels.</summary>
    public static Texture2D CopyTexture2D(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsDisposed) throw new ObjectDisposedException(texture.Name, "cannot copy a destroyed picture");
        return texture.Clone();
    }

    /// <summary>Whether the app may use a camera.</summary>
    public static bool HasCameraPermissions() => PermissionService.HasCameraPermissions();

    /// <summary>Calls <paramref name="callback"/> (if any) one frame later.</summary>
    public static void ExecuteNextFrame(Action? callback)
    {
        if (_nextFrameExecutioner == null || _nextFrameExecutioner.IsDestroyed)
            _nextFrameExecutioner = Scene.FindOrCreate<NextFrameExecutioner>(NextFrameExecutioner.ObjectName);
        _nextFrameExecutioner.Run(callback);
    }

    /// <summary>
    /// Reports on a later frame whether the machine has a network connection. No request leaves
    /// the machine: the answer comes from the network interfaces (or <see cref="InternetCheck"/>).
    /// </summary>
    public static void CheckInternetConnection(Action<bool> action)
    {
        if (_internetConnection == null || _internetConnection.IsDestroyed)
            _internetConnection = Scene.FindOrCreate<InternetConnectionCheck>(InternetConnectionCheck.ObjectName);
        _internetConnection.Check(action);
    }

    /// <summary>Replaces the connection test (tests, offline mode).</summary>
    public static Func<bool>? InternetCheck { get; set; }
}

/// <summary>Runs callbacks one frame after they were asked for.</summary>
public sealed class NextFrameExecutioner : Component
{
    public const string ObjectName = "Next Frame Executioner";

    public void Run(Action? callback) => StartRoutine(WaitAndCall(callback));

    private static IEnumerator WaitAndCall(Action? callback)
    {
        yield return null;
        callback?.Invoke();
    }
}

/// <summary>Runs connection checks off the main thread and answers on the main thread.</summary>
public sealed class InternetConnectionCheck : Component
{
    public const string ObjectName = "InternetConnectionCheck";

    public void Check(Action<bool> action) => StartRoutine(Run(action));

    private static IEnumerator Run(Action<bool> action)
    {
        var test = Utils.InternetCheck ?? HasNetwork;
        var task = Task.Run(() => { try { return test(); } catch { return false; } });
        while (!task.IsCompleted) yield return null;
        action?.Invoke(task.Result);
    }

    private static bool HasNetwork()
    {
        if (!System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()) return false;
        return System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
            && n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback);
    }
}
