using System.Diagnostics;
using Glowette.Engine;

namespace Glowette.Services;

/// <summary>
/// Sharing on the desktop: the saved picture is shown in the system's file manager and its path is put on
/// the clipboard, so it can be pasted into a mail or a chat.
/// </summary>
public static class ShareService
{
    public const string Subject = "MakeUp";
    public const string Text = "Look how beautiful I am!";

    /// <summary>Starts a program with an argument list (tests replace it).</summary>
    public static Func<string, IReadOnlyList<string>, bool> Launch { get; set; } = StartProcess;

    /// <summary>Puts text on the clipboard (tests replace it; without a window it does nothing).</summary>
    public static Action<string> SetClipboard { get; set; } = text =>
    {
        if (Engine.Graphics.GpuReleaseQueue.WindowAlive) Raylib_cs.Raylib.SetClipboardText(text);
    };

    /// <summary>Reveals the file in the file manager and copies its path. False when there is no such file.</summary>
    public static bool SharePicture(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) { Log.Error("ShareService -> bad path: " + e.Message); return false; }
        if (!File.Exists(full))
        {
            Log.Error("ShareService -> nothing to share at " + full);
            return false;
        }
        SetClipboard(full);
        string folder = Path.GetDirectoryName(full)!;
        bool opened = Launch("xdg-open", new[] { folder });
        Log.Info($"ShareService -> {(opened ? "shown" : "could not show")} {full} (\"{Subject}\": {Text})");
        return opened;
    }

    /// <summary>Opens the folder of a saved file in the file manager. False when the folder is not there or cannot be shown.</summary>
    public static bool ShowInFolder(string path)
    {
        string folder;
        try { folder = Directory.Exists(path) ? Path.GetFullPath(path) : Path.GetDirectoryName(Path.GetFullPath(path)) ?? ""; }
        catch (Exception e) { Log.Error("ShareService -> bad path: " + e.Message); return false; }
        if (!Directory.Exists(folder))
        {
            Log.Error("ShareService -> no folder to show at " + folder);
            return false;
        }
        bool opened = Launch("xdg-open", new[] { folder });
        Log.Info($"ShareService -> {(opened ? "shown" : "could not show")} {folder}");
        return opened;
    }

    private static bool StartProcess(string program, IReadOnlyList<string> args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            var p = Process.Start(info);
            if (p == null) return false;
            // Reap it in the background so no zombie is left.
            _ = p.WaitForExitAsync().ContinueWith(_ => p.Dispose());
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"ShareService -> cannot start {program}: {e.Message}");
            return false;
        }
    }
}
