using System.Diagnostics;
using Glowette.Engine;
using Glowette.Engine.Host;

namespace Glowette.Guides;

/// <summary>Opens a web page outside the app.</summary>
public interface IBrowserLauncher
{
    /// <summary>True when the page was handed to a browser.</summary>
    bool Open(string url);
}

/// <summary>
/// The desktop's browser through xdg-open. The address is one argument of an argument list (no
/// shell sees it). Automation runs and windowless runs only log the address: they never start a browser.
/// </summary>
public sealed class XdgOpenLauncher : IBrowserLauncher
{
    public bool Open(string url)
    {
        if (EngineHost.Options.Script != null || EngineHost.IsHeadless)
        {
            Log.Info("BrowserLauncher -> not opening a browser in this run : " + url);
            return true;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Error("BrowserLauncher -> could not start xdg-open for " + url + " : " + e.Message);
            return false;
        }
    }
}

/// <summary>The launcher the web view uses; tests put a fake in its place.</summary>
public static class BrowserLauncher
{
    public static IBrowserLauncher Current { get; set; } = new XdgOpenLauncher();
}
